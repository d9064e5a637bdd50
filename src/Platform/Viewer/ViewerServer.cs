using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Reflection;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Platform;

/// <summary>
/// A local web page that shows the running game: it serves the page on 127.0.0.1 and keeps one WebSocket per
/// open page. The main thread hands it messages to broadcast; each page has its own send queue, so a slow or
/// closed page never holds the frame loop up. Messages from pages arrive on pool threads.
/// </summary>
/// <remarks>
/// Only the page itself may play: a request must name 127.0.0.1 or localhost as its host (a rebinding site
/// sends its own name), and a socket must come from the page's own origin, or it is refused with 403 before
/// the upgrade. At most <see cref="MaxPages"/> pages are open at once; one more is refused with 503.
/// </remarks>
public sealed class ViewerServer : IAsyncDisposable
{
    /// <summary>Pages open at once; a player needs one or two, so more is someone else's doing.</summary>
    public const int MaxPages = 4;

    private const int QueueLimit = 240;
    private const int MaxConnections = 32;
    private const int MaxMessageLength = 65536;
    private readonly Lock _clientsLock = new();
    // Replaced whole on every join and leave, so the frame reads it without a lock or an allocation.
    private volatile Client[] _clients = [];
    private readonly int _port;
    private WebApplication? _app;
    private int _nextId;
    private int _open;
    private int _refusalsLogged;

    public ViewerServer(int port) => _port = port;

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

    public async Task StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, _port);
            k.Limits.MaxConcurrentConnections = MaxConnections;
        });
        var app = builder.Build();
        app.Use(RefuseForeignHost);
        app.UseWebSockets();
        var page = LoadPage();
        app.MapGet("/", () => Results.Content(page, "text/html; charset=utf-8"));
        app.MapGet("/looks.json", () => Results.Content(Looks, "application/json; charset=utf-8"));
        app.Map("/ws", HandleSocket);
        await app.StartAsync().ConfigureAwait(false);
        _app = app;
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var address = addresses?.FirstOrDefault() ?? $"http://127.0.0.1:{_port}";
        Address = new Uri(address);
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

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients)
        {
            c.Close();
        }
        if (_app is not null)
        {
            await _app.StopAsync().ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
            _app = null;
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
        if (IsLocalHost(context.Request.Host.Host))
        {
            return next(context);
        }
        LogRefusalOnce(1, "a request for another host name (" + context.Request.Host.Host + ")");
        context.Response.StatusCode = StatusCodes.Status403Forbidden;
        return Task.CompletedTask;
    }

    /// <summary>One console line per kind of refusal for the server's life, so a flood of them writes no flood of lines.</summary>
    private void LogRefusalOnce(int kind, string what)
    {
        var before = Interlocked.Or(ref _refusalsLogged, kind);
        if ((before & kind) == 0)
        {
            Engine.Console.Warning("Viewer: refused " + what + "; more like it are not logged.");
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
        if (Interlocked.Increment(ref _open) > MaxPages)
        {
            Interlocked.Decrement(ref _open);
            LogRefusalOnce(4, "a page over the " + MaxPages.ToString(CultureInfo.InvariantCulture) + " open at once");
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        try
        {
            await ServeAsync(context).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _open);
        }
    }

    private async Task ServeAsync(HttpContext context)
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
        var client = new Client(id, socket);
        lock (_clientsLock)
        {
            _clients = [.. _clients, client];
        }
        try
        {
            var sending = client.PumpAsync(context.RequestAborted);
            await ReceiveAsync(id, socket, context.RequestAborted).ConfigureAwait(false);
            client.Close();
            await sending.ConfigureAwait(false);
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

    private async Task ReceiveAsync(int id, WebSocket socket, CancellationToken cancel)
    {
        var buffer = new byte[4096];
        var bytes = new MemoryStream();
        while (socket.State == WebSocketState.Open)
        {
            var r = await socket.ReceiveAsync(buffer, cancel).ConfigureAwait(false);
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
                continue;
            }
            if (r.MessageType == WebSocketMessageType.Text)
            {
                MessageReceived?.Invoke(id, Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length));
            }
            else
            {
                MessageRefused?.Invoke(id, "not text");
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

    private sealed class Client(int id, WebSocket socket) : IDisposable
    {
        public int Id => id;

        private readonly ConcurrentQueue<PooledMessage> _queue = new();
        private readonly SemaphoreSlim _signal = new(0);
        private volatile bool _closed;
        public int NeedsSnapshot = 1;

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
            _signal.Release();
        }

        public void Clear()
        {
            while (_queue.TryDequeue(out var message))
            {
                message.Release();
            }
        }

        public void Close()
        {
            if (_closed)
            {
                return;
            }
            _closed = true;
            _signal.Release();
        }

        public void Dispose()
        {
            Clear();
            _signal.Dispose();
        }

        public async Task PumpAsync(CancellationToken cancel)
        {
            try
            {
                while (!_closed && !cancel.IsCancellationRequested)
                {
                    await _signal.WaitAsync(cancel).ConfigureAwait(false);
                    while (_queue.TryDequeue(out var message))
                    {
                        try
                        {
                            if (socket.State != WebSocketState.Open)
                            {
                                return;
                            }
                            await socket.SendAsync(message.Bytes, WebSocketMessageType.Text, true, cancel).ConfigureAwait(false);
                        }
                        finally
                        {
                            message.Release();
                        }
                    }
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
            {
                // The page went away.
            }
        }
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
