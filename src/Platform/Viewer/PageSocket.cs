using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;

namespace Platform;

/// <summary>
/// One open page's socket: what it sends is read as whole messages, each within the message time once begun, and
/// what the game sends it waits in a queue of its own, so a slow page holds up neither the frame nor another page.
/// A page that waits for a place (<see cref="PageSlots"/>) is told so on this socket and plays on it once it has one.
/// </summary>
/// <param name="pageId">The id the page names itself by, kept across its reloads; null when it names none.</param>
internal sealed class PageSocket(int id, WebSocket socket, string? pageId, TimeProvider clock) : IDisposable
{
    private const int QueueLimit = 240;
    private const int MaxMessageLength = 65536;

    private static readonly byte[] KeepAliveBytes = Encoding.UTF8.GetBytes(ViewerServer.KeepAlive);

    private readonly ConcurrentQueue<PooledMessage> _queue = new();
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long _lastHeard = clock.GetTimestamp();
    // 1 while a thread sends the queue out; the thread that sets it sends until the queue is empty.
    private int _sending;
    private volatile bool _closed;
    private volatile bool _playing;
    // The send that had to wait for the page, with what follows it; done when none waits.
    private Task _waitingSend = Task.CompletedTask;
    public int NeedsSnapshot = 1;

    public int Id => id;

    public WebSocket Socket => socket;

    public string? PageId => pageId;

    /// <summary>Whether the page holds a place and plays: what it sends is input for the game only then. Set by <see cref="PageSlots"/>.</summary>
    public bool Playing
    {
        get => _playing;
        set => _playing = value;
    }

    /// <summary>What the page was told last while it waited for a place; guarded by <see cref="PageSlots"/>' lock.</summary>
    public PageTold? Told { get; set; }

    /// <summary>Called when a page that had missed its keep-alive is heard from again.</summary>
    public Action? Woke { get; init; }

    /// <summary>When the page's last whole message came (or it joined), as a timestamp of the server's clock.</summary>
    public long LastHeard => Volatile.Read(ref _lastHeard);

    /// <summary>The page was given a place now: it counts as just heard from.</summary>
    public void Joined() => Volatile.Write(ref _lastHeard, clock.GetTimestamp());

    /// <summary>The page was heard from now: a whole message came.</summary>
    public void Heard()
    {
        var now = clock.GetTimestamp();
        var before = Interlocked.Exchange(ref _lastHeard, now);
        if (clock.GetElapsedTime(before, now) >= PageSlots.MissedKeepAlive)
        {
            Woke?.Invoke();
        }
    }

    /// <summary>Done once the send that had to wait for the page (if any) has ended.</summary>
    public Task WaitingSend => Volatile.Read(ref _waitingSend);

    /// <summary>
    /// Reads the page's messages until it closes, goes away, sends what no page sends, or takes longer than
    /// <paramref name="messageTime"/> to finish a message it began. Text messages other than the keep-alive go to
    /// <paramref name="received"/> while the page plays (a waiting page's are no input); binary and overlong ones
    /// to <paramref name="refused"/>, with the reason.
    /// </summary>
    public async Task ReceiveAsync(TimeSpan messageTime, ViewerWarnings warnings, Action<int, string> received, Action<int, string> refused, CancellationToken cancel)
    {
        var buffer = new byte[4096];
        var bytes = new MemoryStream();
        // Armed once the rest of a begun message keeps the page waiting: it must come within the message time.
        using var timer = new CancellationTokenSource(Timeout.InfiniteTimeSpan, clock);
        using var bounded = CancellationTokenSource.CreateLinkedTokenSource(cancel, timer.Token);
        var (started, armed) = (false, false);
        while (socket.State == WebSocketState.Open)
        {
            // Between messages a page may be silent as long as it likes; the first byte alone is read, since a
            // read for more would wait for a whole buffer of a frame sent a byte at a time.
            ValueWebSocketReceiveResult r;
            try
            {
                var read = started ? socket.ReceiveAsync(buffer.AsMemory(), bounded.Token) : socket.ReceiveAsync(buffer.AsMemory(0, 1), cancel);
                // A message that came whole is read at once and never sets the timer going.
                if (started && !armed && !read.IsCompleted)
                {
                    armed = true;
                    timer.CancelAfter(messageTime);
                }
                r = await read.ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (timer.IsCancellationRequested)
            {
                warnings.Once(ViewerWarning.SlowMessage, "dropped a page too slow to finish a message");
                return;
            }
            if (r.MessageType == WebSocketMessageType.Close)
            {
                break;
            }
            bytes.Write(buffer, 0, r.Count);
            if (bytes.Length > MaxMessageLength)
            {
                // A page never sends so much; stop reading from it.
                refused(id, "too long");
                break;
            }
            if (!r.EndOfMessage)
            {
                started = true;
                continue;
            }
            if (armed)
            {
                timer.CancelAfter(Timeout.InfiniteTimeSpan);
            }
            (started, armed) = (false, false);
            Heard();
            var message = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
            if (r.MessageType != WebSocketMessageType.Text)
            {
                refused(id, "not text");
            }
            // A keep-alive has said all it has to say by coming; it is not passed on.
            else if (_playing && !message.SequenceEqual(KeepAliveBytes))
            {
                received(id, Encoding.UTF8.GetString(message));
            }
            bytes.SetLength(0);
        }
    }

    public void Enqueue(PooledMessage message)
    {
        if (_closed)
        {
            return;
        }
        if (_queue.Count >= QueueLimit)
        {
            // Too far behind: drop the backlog and send the whole picture again.
            Interlocked.Exchange(ref NeedsSnapshot, 1);
            return;
        }
        message.AddRef();
        _queue.Enqueue(message);
        SendQueued();
    }

    /// <summary>
    /// Sends what is queued on the calling thread for as long as each send is taken at once, as a page that keeps
    /// up takes a message straight into its connection's buffer: a picture costs no other thread's wake-up. When
    /// a send must wait for the page, the rest follows from that send's end, so the caller never waits on a page.
    /// </summary>
    private void SendQueued()
    {
        while (Interlocked.CompareExchange(ref _sending, 1, 0) == 0)
        {
            while (_queue.TryDequeue(out var message))
            {
                var send = StartSend(message);
                if (!send.IsCompleted)
                {
                    Volatile.Write(ref _waitingSend, FinishAsync(send, message));
                    return;
                }
                Finish(send, message);
            }
            Volatile.Write(ref _sending, 0);
            // A message queued after the last look and before the flag came down is sent by this thread too.
            if (_queue.IsEmpty)
            {
                return;
            }
        }
    }

    private ValueTask StartSend(PooledMessage message)
    {
        if (_closed || socket.State != WebSocketState.Open)
        {
            return ValueTask.CompletedTask;
        }
        try
        {
            return socket.SendAsync(message.Bytes, WebSocketMessageType.Text, true, CancellationToken.None);
        }
        catch (Exception e) when (IsGone(e))
        {
            return ValueTask.FromException(e);
        }
    }

    private static void Finish(ValueTask send, PooledMessage message)
    {
        try
        {
            send.GetAwaiter().GetResult();
        }
        catch (Exception e) when (IsGone(e))
        {
            // The page went away; its receive ends it.
        }
        finally
        {
            message.Release();
        }
    }

    private async Task FinishAsync(ValueTask send, PooledMessage message)
    {
        try
        {
            await send.ConfigureAwait(false);
        }
        catch (Exception e) when (IsGone(e))
        {
            // The page went away; its receive ends it.
        }
        finally
        {
            message.Release();
        }
        Volatile.Write(ref _sending, 0);
        SendQueued();
    }

    private static bool IsGone(Exception e)
        => e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException or InvalidOperationException;

    public void Clear()
    {
        while (_queue.TryDequeue(out var message))
        {
            message.Release();
        }
    }

    /// <summary>
    /// Sends no more pictures and closes the socket with <paramref name="status"/>, then waits for the page's answer
    /// until <paramref name="bound"/> ends; a page that went away, or has not answered by then, is left to its caller.
    /// </summary>
    public async Task CloseAsync(WebSocketCloseStatus status, string reason, CancellationToken bound)
    {
        Close();
        try
        {
            await socket.CloseOutputAsync(status, reason, bound).ConfigureAwait(false);
            await _ended.Task.WaitAsync(bound).ConfigureAwait(false);
        }
        catch (Exception e) when (IsGone(e))
        {
            // Gone already, or too slow to answer: the caller drops it.
        }
    }

    /// <summary>
    /// Closes the socket with <paramref name="status"/> as <see cref="CloseAsync"/> does, within
    /// <paramref name="time"/>, and then drops the page, answered or not.
    /// </summary>
    public async Task CloseWithinAsync(WebSocketCloseStatus status, string reason, TimeSpan time)
    {
        using var bound = new CancellationTokenSource(time);
        await CloseAsync(status, reason, bound.Token).ConfigureAwait(false);
        Abort();
    }

    /// <summary>Sends no more; what is queued is dropped at <see cref="Dispose"/>.</summary>
    public void Close() => _closed = true;

    /// <summary>Drops the page at once: its receive and send both end, without waiting on the other side.</summary>
    public void Abort()
    {
        Close();
        socket.Abort();
    }

    /// <summary>Drops what is still queued; the page's socket has ended.</summary>
    public void Dispose()
    {
        Clear();
        _ended.TrySetResult();
    }
}
