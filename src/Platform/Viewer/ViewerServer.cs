using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Reflection;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.WebSockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Platform;

/// <summary>
/// A local web page that shows the running game: it serves the page on 127.0.0.1 and keeps one WebSocket per
/// open page. The main thread hands it messages to broadcast and writes each into the connection of a page that
/// keeps up; each page has its own send queue for what must wait, so a slow or closed page never holds the frame
/// loop up. Messages from pages arrive on pool threads.
/// </summary>
/// <remarks>
/// Only the page itself may play: a request must name 127.0.0.1 or localhost as its host (a rebinding site
/// sends its own name), and a socket must come from the page's own origin, or it is refused with 403 before
/// the upgrade. No other site may frame the page, and a refused request's connection is closed at once.
/// At most <see cref="MaxPages"/> pages are open at once; one more takes the slot of the page that has been
/// quiet longest, once that one has sent nothing for <see cref="QuietBeforeTakeover"/>, and is otherwise told
/// so and when it may take over, then closed; the page sends <see cref="KeepAlive"/> now and then, so an idle player keeps the slot. A page
/// that starts a message must finish it within <see cref="MessageTime"/>.
/// </remarks>
public sealed class ViewerServer : IAsyncDisposable
{
    /// <summary>Pages open at once; a player needs one or two, so more is someone else's doing.</summary>
    public const int MaxPages = 4;

    private const int QueueLimit = 240;
    // Well above what a browser opens to one server (a few hundred sockets at most), so that a foreign page's
    // flood of connections meets the short time-outs below and not this cap.
    private const int MaxConnections = 1024;
    private const int MaxMessageLength = 65536;

    /// <summary>The page's keep-alive: it only says the page is still there, and is not passed on as input.</summary>
    public const string KeepAlive = """{"t":"alive"}""";

    // Four times the page's keep-alive interval: a background tab's timers may be held back to one a minute.
    public static readonly TimeSpan DefaultQuietBeforeTakeover = TimeSpan.FromSeconds(60);

    private static readonly byte[] KeepAliveBytes = Encoding.UTF8.GetBytes(KeepAlive);
    // On loopback a request's headers come at once and the page asks its few files together: a connection
    // slower than this, or idle this long between requests, is someone holding it on purpose.
    private static readonly TimeSpan HeadersTime = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan IdleConnectionTime = TimeSpan.FromSeconds(5);
    // A page that has gone away without a word (a sleeping laptop, a killed tab) is noticed by its missing pong.
    private static readonly TimeSpan PingInterval = TimeSpan.FromSeconds(10);
    private readonly Lock _clientsLock = new();
    // Replaced whole on every join and leave, so the frame reads it without a lock or an allocation.
    private volatile Client[] _clients = [];
    private readonly int _port;
    private readonly TimeProvider _clock;
    private KestrelServer? _server;
    private byte[] _page = [];
    private int _nextId;
    // Page slots taken, sockets still being accepted included; guarded by _clientsLock.
    private int _open;
    private int _refusalsLogged;

    /// <param name="port">The loopback port; 0 takes a free one.</param>
    /// <param name="clock">The clock of the page time limits; the system's unless a test gives its own.</param>
    public ViewerServer(int port, TimeProvider? clock = null)
    {
        _port = port;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>How long a page must have sent nothing before a new page may take its slot when all are taken.</summary>
    public TimeSpan QuietBeforeTakeover { get; init; } = DefaultQuietBeforeTakeover;

    /// <summary>How long a page may take from the first part of a message to its end.</summary>
    public TimeSpan MessageTime { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The page's address once started.</summary>
    public Uri? Address { get; private set; }

    public int ClientCount => _clients.Length;

    /// <summary>
    /// How the page draws named pictures, as JSON: <c>{"looks": {look: {...}}, "sprites": {"name" or "prefix*": look}}</c>,
    /// a look having "fill", "stroke", "mark" (tick, cross, box, lock, clock, dot), "markColour", "markAt" ("corner") and "bright".
    /// The game gives its own; without one the page draws a box in a colour of the name.
    /// </summary>
    public string Looks { get; set; } = "{}";

    /// <summary>A page (by its id) sent a message (input); raised on a pool thread.</summary>
    public event Action<int, string>? MessageReceived;

    /// <summary>A page (by its id) sent a message that is no text or too long to read; raised on a pool thread.</summary>
    public event Action<int, string>? MessageRefused;

    /// <summary>A page went away; raised on a pool thread after its last message.</summary>
    public event Action<int>? PageClosed;

    /// <summary>
    /// Starts serving. The server is Kestrel alone: no host, no configuration sources, no file watchers and no
    /// routing, whose building the game would pay for at every launch; the three addresses are told apart here.
    /// </summary>
    public async Task StartAsync()
    {
        var options = new KestrelServerOptions();
        options.Listen(IPAddress.Loopback, _port);
        options.Limits.MaxConcurrentConnections = MaxConnections;
        options.Limits.RequestHeadersTimeout = HeadersTime;
        options.Limits.KeepAliveTimeout = IdleConnectionTime;
        // The page's few messages a second are passed on by the thread that has them rather than handed to another
        // pool thread at each step; nothing here blocks, so no connection waits on another's work.
        var transport = new SocketTransportFactory(Options.Create(new SocketTransportOptions { UnsafePreferInlineScheduling = true }), NullLoggerFactory.Instance);
        var server = new KestrelServer(Options.Create(options), transport, NullLoggerFactory.Instance);
        var sockets = new WebSocketMiddleware(ServePathAsync,
            Options.Create(new WebSocketOptions { KeepAliveInterval = PingInterval, KeepAliveTimeout = PingInterval }), NullLoggerFactory.Instance);
        _page = Encoding.UTF8.GetBytes(LoadPage());
        try
        {
            await server.StartAsync(new Application(context => RefuseForeignHost(context, sockets.Invoke)), CancellationToken.None).ConfigureAwait(false);
        }
        catch
        {
            server.Dispose();
            throw;
        }
        _server = server;
        var address = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? $"http://127.0.0.1:{_port}";
        Address = new Uri(address);
    }

    /// <summary>The page, its looks and its socket; anything else is not here. Paths are matched without regard to case or a closing slash.</summary>
    private Task ServePathAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        if (path.Length > 1 && path.EndsWith('/'))
        {
            path = path[..^1];
        }
        if (string.Equals(path, "/ws", StringComparison.OrdinalIgnoreCase))
        {
            return HandleSocket(context);
        }
        if (path == "/")
        {
            return AnswerAsync(context, _page, "text/html; charset=utf-8");
        }
        if (string.Equals(path, "/looks.json", StringComparison.OrdinalIgnoreCase))
        {
            return AnswerAsync(context, Encoding.UTF8.GetBytes(Looks), "application/json; charset=utf-8");
        }
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }

    private static Task AnswerAsync(HttpContext context, byte[] body, string type)
    {
        if (!HttpMethods.IsGet(context.Request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = HttpMethods.Get;
            return Task.CompletedTask;
        }
        context.Response.ContentType = type;
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body).AsTask();
    }

    /// <summary>Fills <paramref name="ids"/> with the pages that joined or fell behind and need the whole picture again.</summary>
    public void TakeClientsNeedingSnapshot(List<int> ids)
    {
        ids.Clear();
        foreach (var c in _clients)
        {
            if (Interlocked.Exchange(ref c.NeedsSnapshot, 0) == 1)
            {
                c.Clear();
                ids.Add(c.Id);
            }
        }
    }

    /// <summary>Queues a message (UTF-8 JSON text) for one page; the bytes are copied.</summary>
    public void Send(int clientId, ReadOnlySpan<byte> utf8)
    {
        foreach (var c in _clients)
        {
            if (c.Id == clientId)
            {
                var message = PooledMessage.Rent(utf8);
                c.Enqueue(message);
                message.Release();
                return;
            }
        }
    }

    /// <summary>Queues a message (UTF-8 JSON text) for every page that is up to date; the bytes are copied once for all.</summary>
    public void Broadcast(ReadOnlySpan<byte> utf8)
    {
        PooledMessage? message = null;
        foreach (var c in _clients)
        {
            if (Volatile.Read(ref c.NeedsSnapshot) == 0)
            {
                message ??= PooledMessage.Rent(utf8);
                c.Enqueue(message);
            }
        }
        message?.Release();
    }

    /// <summary>Drops every open page at once and stops serving: the game is going away and waits for no page.</summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients)
        {
            c.Abort();
        }
        if (_server is not null)
        {
            // The pages are gone; only a request half way through its headers could hold the stop up.
            using var bound = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));
            await _server.StopAsync(bound.Token).ConfigureAwait(false);
            _server.Dispose();
            _server = null;
        }
    }

    /// <summary>Whether a request's Host header names this machine's loopback by name or number.</summary>
    public static bool IsLocalHost(string host)
        => string.Equals(host, "127.0.0.1", StringComparison.Ordinal) || string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a socket's Origin header is the page's own: http on 127.0.0.1 or localhost at this server's port.</summary>
    public bool IsOwnOrigin(string origin)
    {
        if (Address is not { } address)
        {
            return false;
        }
        var port = ":" + address.Port.ToString(CultureInfo.InvariantCulture);
        return string.Equals(origin, "http://127.0.0.1" + port, StringComparison.OrdinalIgnoreCase)
            || string.Equals(origin, "http://localhost" + port, StringComparison.OrdinalIgnoreCase);
    }

    private Task RefuseForeignHost(HttpContext context, RequestDelegate next)
    {
        context.Response.OnStarting(GuardResponse, context.Response);
        if (IsLocalHost(context.Request.Host.Host))
        {
            return next(context);
        }
        LogRefusalOnce(1, "a request for another host name (" + context.Request.Host.Host + ")");
        context.Response.StatusCode = StatusCodes.Status403Forbidden;
        return Task.CompletedTask;
    }

    /// <summary>
    /// What every answer carries, refusals too: no other site may frame the page, keep a handle on the tab it
    /// opened it in or read where it came from, no answer is taken for another type, and after a refusal the
    /// connection is closed so it holds no slot.
    /// </summary>
    private static Task GuardResponse(object state)
    {
        var response = (HttpResponse)state;
        var headers = response.Headers;
        headers.XFrameOptions = "DENY";
        headers.ContentSecurityPolicy = "frame-ancestors 'none'";
        headers["Referrer-Policy"] = "no-referrer";
        headers["Cross-Origin-Opener-Policy"] = "same-origin";
        headers.XContentTypeOptions = "nosniff";
        if (response.StatusCode >= StatusCodes.Status400BadRequest)
        {
            headers.Connection = "close";
        }
        return Task.CompletedTask;
    }

    /// <summary>One console line per kind of refusal for the server's life, so a flood of them writes no flood of lines.</summary>
    private void LogRefusalOnce(int kind, string what) => LogOnce(kind, "refused " + what);

    private void LogOnce(int kind, string what)
    {
        var before = Interlocked.Or(ref _refusalsLogged, kind);
        if ((before & kind) == 0)
        {
            Engine.DevConsole.Warning("Viewer: " + what + "; more like it are not logged.");
        }
    }

    private async Task HandleSocket(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        if (!IsOwnOrigin(context.Request.Headers.Origin.ToString()))
        {
            LogRefusalOnce(2, "a socket from another site (" + context.Request.Headers.Origin + ")");
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        var slot = TakeSlot(out var wait);
        if (slot is null)
        {
            LogRefusalOnce(4, "a page over the " + MaxPages.ToString(CultureInfo.InvariantCulture) + " open at once");
            await RefuseFullAsync(context, wait).ConfigureAwait(false);
            return;
        }
        try
        {
            await ServeAsync(context, slot).ConfigureAwait(false);
        }
        finally
        {
            ReleaseSlot(slot);
        }
    }

    /// <summary>
    /// A free page slot, or the slot of the page quiet longest once it has been quiet long enough (that page is
    /// dropped), or null. Silent sockets thus hold no slot for ever, while a player's page that plays keeps its own.
    /// With none, <paramref name="wait"/> is how long the quietest page has left before its slot may be taken, if
    /// it stays quiet (a page still joining counts as just heard from).
    /// </summary>
    private PageSlot? TakeSlot(out TimeSpan wait)
    {
        Client? taken = null;
        wait = TimeSpan.Zero;
        lock (_clientsLock)
        {
            if (_open < MaxPages)
            {
                _open++;
                return new PageSlot();
            }
            var now = _clock.GetTimestamp();
            foreach (var c in _clients)
            {
                if (_clock.GetElapsedTime(c.LastHeard, now) >= QuietBeforeTakeover && (taken is null || c.LastHeard < taken.LastHeard))
                {
                    taken = c;
                }
            }
            if (taken is null)
            {
                var quietest = _clients.Length < _open || _clients.Length == 0 ? now : _clients.Min(c => c.LastHeard);
                wait = QuietBeforeTakeover - _clock.GetElapsedTime(quietest, now);
                return null;
            }
            // The slot passes to the newcomer: the dropped page's own release must not free it again.
            taken.Slot.Released = true;
            _clients = Array.FindAll(_clients, c => c != taken);
        }
        LogOnce(16, "dropped a page quiet for " + QuietBeforeTakeover.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s to make room for a new one");
        taken.Abort();
        return new PageSlot();
    }

    /// <summary>
    /// Tells a page that found every slot taken why, and when it may have one: the socket is opened only to say
    /// so in one message (see <see cref="FullMessage"/>) and is closed at once with "try again later".
    /// </summary>
    private async Task RefuseFullAsync(HttpContext context, TimeSpan wait)
    {
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        bound.CancelAfter(MessageTime);
        try
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            await socket.SendAsync(Encoding.UTF8.GetBytes(FullMessage(wait)), WebSocketMessageType.Text, true, bound.Token).ConfigureAwait(false);
            await socket.CloseOutputAsync(TryAgainLater, "full", bound.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            // A page that went away meanwhile needs no reason.
        }
    }

    /// <summary>The close status a refused page gets: the server is full, the page may come back later.</summary>
    public const WebSocketCloseStatus TryAgainLater = (WebSocketCloseStatus)1013;

    /// <summary>
    /// The message to a page refused for want of a slot: <c>{"t":"full","pages":4,"wait":s}</c>, the pages open
    /// and the whole seconds, rounded up, until the quietest of them may be replaced if it stays quiet.
    /// </summary>
    public static string FullMessage(TimeSpan wait)
    {
        var seconds = Math.Max(0, (int)Math.Ceiling(wait.TotalSeconds));
        return "{\"t\":\"full\",\"pages\":" + MaxPages.ToString(CultureInfo.InvariantCulture) + ",\"wait\":" + seconds.ToString(CultureInfo.InvariantCulture) + "}";
    }

    private void ReleaseSlot(PageSlot slot)
    {
        lock (_clientsLock)
        {
            if (!slot.Released)
            {
                slot.Released = true;
                _open--;
            }
        }
    }

    private async Task ServeAsync(HttpContext context, PageSlot slot)
    {
        WebSocket socket;
        try
        {
            socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            return;
        }
        using var owned = socket;
        var id = Interlocked.Increment(ref _nextId);
        var client = new Client(id, socket, slot) { LastHeard = _clock.GetTimestamp() };
        lock (_clientsLock)
        {
            _clients = [.. _clients, client];
        }
        try
        {
            await ReceiveAsync(client, context.RequestAborted).ConfigureAwait(false);
            client.Close();
            await client.WaitingSend.ConfigureAwait(false);
            if (socket.State == WebSocketState.CloseReceived)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", context.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // A page that went away just stops getting frames.
        }
        finally
        {
            lock (_clientsLock)
            {
                _clients = Array.FindAll(_clients, c => c != client);
            }
            client.Close();
            client.Dispose();
            PageClosed?.Invoke(id);
        }
    }

    private async Task ReceiveAsync(Client client, CancellationToken cancel)
    {
        var (id, socket) = (client.Id, client.Socket);
        var buffer = new byte[4096];
        var bytes = new MemoryStream();
        // Armed once the rest of a begun message keeps the page waiting: it must come within the message time.
        using var timer = new CancellationTokenSource(Timeout.InfiniteTimeSpan, _clock);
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
                    timer.CancelAfter(MessageTime);
                }
                r = await read.ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (timer.IsCancellationRequested)
            {
                LogOnce(8, "dropped a page too slow to finish a message");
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
                MessageRefused?.Invoke(id, "too long");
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
            client.LastHeard = _clock.GetTimestamp();
            var message = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
            if (r.MessageType != WebSocketMessageType.Text)
            {
                MessageRefused?.Invoke(id, "not text");
            }
            // A keep-alive has said all it has to say by coming; it is not passed on.
            else if (!message.SequenceEqual(KeepAliveBytes))
            {
                MessageReceived?.Invoke(id, Encoding.UTF8.GetString(message));
            }
            bytes.SetLength(0);
        }
    }

    private static string LoadPage()
    {
        var asm = Assembly.GetExecutingAssembly();
        using var stream = asm.GetManifestResourceStream("Platform.Viewer.viewer.html")
            ?? throw new InvalidOperationException("The viewer page is missing from the platform assembly.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>Each request as a plain context over the server's own features, handed to one request handler.</summary>
    private sealed class Application(RequestDelegate handle) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public Task ProcessRequestAsync(HttpContext context) => handle(context);

        public void DisposeContext(HttpContext context, Exception? exception)
        {
        }
    }

    /// <summary>One of the <see cref="MaxPages"/> page slots; released once, by its page or by the page that took it over.</summary>
    private sealed class PageSlot
    {
        public bool Released;
    }

    private sealed class Client(int id, WebSocket socket, PageSlot slot) : IDisposable
    {
        public int Id => id;

        public WebSocket Socket => socket;

        public PageSlot Slot => slot;

        /// <summary>When the page's last whole message came (or it joined), as a timestamp of the server's clock.</summary>
        public long LastHeard
        {
            get => Volatile.Read(ref _lastHeard);
            set => Volatile.Write(ref _lastHeard, value);
        }

        private long _lastHeard;

        private readonly ConcurrentQueue<PooledMessage> _queue = new();
        // 1 while a thread sends the queue out; the thread that sets it sends until the queue is empty.
        private int _sending;
        private volatile bool _closed;
        // The send that had to wait for the page, with what follows it; done when none waits.
        private Task _waitingSend = Task.CompletedTask;
        public int NeedsSnapshot = 1;

        /// <summary>Done once the send that had to wait for the page (if any) has ended.</summary>
        public Task WaitingSend => Volatile.Read(ref _waitingSend);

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

        /// <summary>Sends no more; what is queued is dropped at <see cref="Dispose"/>.</summary>
        public void Close() => _closed = true;

        /// <summary>Drops the page at once: its receive and send both end, without waiting on the other side.</summary>
        public void Abort()
        {
            Close();
            socket.Abort();
        }

        public void Dispose() => Clear();
    }

    /// <summary>
    /// A message's bytes in a pooled array, shared by every page that sends it: each queue holds a reference, and
    /// the array goes back to the pool when the last page has sent it, so a frame's picture allocates nothing.
    /// </summary>
    private sealed class PooledMessage
    {
        private static readonly ConcurrentQueue<PooledMessage> Free = new();
        private byte[] _array = [];
        private int _length;
        private int _refs;

        public ReadOnlyMemory<byte> Bytes => new(_array, 0, _length);

        public static PooledMessage Rent(ReadOnlySpan<byte> utf8)
        {
            if (!Free.TryDequeue(out var m))
            {
                m = new PooledMessage();
            }
            m._array = ArrayPool<byte>.Shared.Rent(Math.Max(1, utf8.Length));
            utf8.CopyTo(m._array);
            m._length = utf8.Length;
            m._refs = 1;
            return m;
        }

        public void AddRef() => Interlocked.Increment(ref _refs);

        public void Release()
        {
            if (Interlocked.Decrement(ref _refs) != 0)
            {
                return;
            }
            ArrayPool<byte>.Shared.Return(_array);
            _array = [];
            _length = 0;
            Free.Enqueue(this);
        }
    }
}
