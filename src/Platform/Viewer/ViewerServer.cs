using System.Globalization;
using System.Net;
using System.Net.Sockets;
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
/// This file answers the page's requests and runs each page's socket from its opening to its end. Who may be
/// served is <see cref="PageGuard"/>'s to say, the slots and their take-over are <see cref="PageSlots"/>', and
/// one page's reading and sending are <see cref="PageSocket"/>'s. At most <see cref="MaxPages"/> pages are open at
/// once; the page sends <see cref="KeepAlive"/> now and then, so an idle player keeps the slot. A page that starts
/// a message must finish it within <see cref="MessageTime"/>.
/// </remarks>
public sealed class ViewerServer : IAsyncDisposable
{
    /// <summary>Pages open at once; a player needs one or two, so more is someone else's doing.</summary>
    public const int MaxPages = 4;

    // Well above what a browser opens to one server (a few hundred sockets at most), so that a foreign page's
    // flood of connections meets the short time-outs below and not this cap.
    private const int MaxConnections = 1024;

    /// <summary>The page's keep-alive: it only says the page is still there, and is not passed on as input.</summary>
    public const string KeepAlive = """{"t":"alive"}""";

    /// <summary>The close status a refused page gets: every place is taken and the line is full, the page may come back later.</summary>
    public const WebSocketCloseStatus TryAgainLater = (WebSocketCloseStatus)1013;

    /// <summary>The close status every open page gets when the game stops: the page may take the game back once it runs again.</summary>
    public const WebSocketCloseStatus Stopped = WebSocketCloseStatus.EndpointUnavailable;

    /// <summary>
    /// The close status of a page whose slot a new page took once it had been quiet too long: the page does not
    /// come back by itself, as it would only take a slot from another.
    /// </summary>
    public const WebSocketCloseStatus TakenOver = (WebSocketCloseStatus)4000;

    /// <summary>
    /// How long a stop may take: a page on this machine answers its close at once, so only a page that reads nothing
    /// more (a hung tab) waits for all of it.
    /// </summary>
    public static readonly TimeSpan StopTime = TimeSpan.FromMilliseconds(250);

    // Once the pages are done, only a request half way through its headers could hold the stop up; it gets this
    // much (within the stop's time), not the web server's header time-out.
    private static readonly TimeSpan UnfinishedRequestTime = TimeSpan.FromMilliseconds(100);

    /// <summary>How often the page sends <see cref="KeepAlive"/> (its own timer says so too).</summary>
    public static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(15);

    // Four times the page's keep-alive interval: a background tab's timers may be held back to one a minute.
    public static readonly TimeSpan DefaultQuietBeforeTakeover = 4 * KeepAliveInterval;

    // On loopback a request's headers come at once and the page asks its few files together: a connection
    // slower than this, or idle this long between requests, is someone holding it on purpose.
    private static readonly TimeSpan HeadersTime = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan IdleConnectionTime = TimeSpan.FromSeconds(5);
    // A page that has gone away without a word (a sleeping laptop, a killed tab) is noticed by its missing pong,
    // within a minute, as a quiet page's slot is taken over. The socket's timer looks at the pings four times an
    // interval on a pool thread, whose wake and spin cost an idle game on one shared core a fifth of its budget at
    // 10 s.
    private static readonly TimeSpan PingInterval = TimeSpan.FromSeconds(30);

    // Connections the system holds for the server before it accepts them (the web server's own default).
    private const int Backlog = 512;
    private readonly int _port;
    private readonly TimeProvider _clock;
    private readonly ViewerWarnings _warnings = new();
    private readonly PageGuard _guard;
    private readonly PageSlots _slots;
    private readonly Action<int, string> _received;
    private readonly Action<int, string> _refused;
    private readonly Lazy<byte[]> _looks;
    // The port taken by Listen, until the web server takes it over.
    private Socket? _listener;
    private KestrelServer? _server;
    private byte[] _page = [];
    private int _nextId;

    /// <param name="port">The loopback port; 0 takes a free one.</param>
    /// <param name="clock">The clock of the page time limits; the system's unless a test gives its own.</param>
    public ViewerServer(int port, TimeProvider? clock = null)
    {
        _port = port;
        _clock = clock ?? TimeProvider.System;
        _guard = new PageGuard(_warnings);
        _slots = new PageSlots(_clock, _warnings);
        _received = (id, text) => MessageReceived?.Invoke(id, text);
        _refused = (id, reason) => MessageRefused?.Invoke(id, reason);
        _looks = new Lazy<byte[]>(MakeLooks);
    }

    /// <summary>How long a page must have sent nothing before a new page may take its slot when all are taken.</summary>
    public TimeSpan QuietBeforeTakeover
    {
        get => _slots.QuietBeforeTakeover;
        init => _slots.QuietBeforeTakeover = value;
    }

    /// <summary>Why the game stops, as every open page is told when the server stops; a quit unless set before.</summary>
    public ViewerStop StopCause { get; set; }

    /// <summary>How long a page may take from the first part of a message to its end.</summary>
    public TimeSpan MessageTime { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The page's address once the port is taken (<see cref="Listen"/>, or <see cref="StartAsync"/> without it).</summary>
    public Uri? Address { get; private set; }

    public int ClientCount => _slots.Pages.Length;

    /// <summary>
    /// How the page draws named pictures, as JSON: <c>{"looks": {look: {...}}, "sprites": {"name" or "prefix*": look}}</c>,
    /// a look having "fill", "stroke", "mark" (tick, cross, box, lock, clock, dot), "markColour", "markAt" ("corner") and "bright".
    /// The game gives its own; without one the page draws a box in a colour of the name. They are made once, when
    /// the first page asks for them, on that request's thread: the launch does not wait on them. Given before
    /// <see cref="StartAsync"/>; a game that takes its port before its content is read gives them after <see cref="Listen"/>.
    /// </summary>
    public Func<string> Looks { get; set; } = static () => "{}";

    /// <summary>A page (by its id) sent a message (input); raised on a pool thread.</summary>
    public event Action<int, string>? MessageReceived;

    /// <summary>A page (by its id) sent a message that is no text or too long to read; raised on a pool thread.</summary>
    public event Action<int, string>? MessageRefused;

    /// <summary>A page went away; raised on a pool thread after its last message.</summary>
    public event Action<int>? PageClosed;

    /// <summary>
    /// Takes the port and listens on it, without serving yet: a page that connects now waits until
    /// <see cref="StartAsync"/> serves it. Once it returns, <see cref="Address"/> is known; a port another program
    /// holds throws here (a <see cref="SocketException"/>). Taking the port costs a few sockets' calls, serving it
    /// the web server's whole start, so a game can take the port at once and start serving when a page comes.
    /// </summary>
    public void Listen()
    {
        if (Address is not null)
        {
            return;
        }
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, _port));
            socket.Listen(Backlog);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        _listener = socket;
        Address = new Uri(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}/"));
        _guard.Address = Address;
    }

    /// <summary>Whether a connection waits on the port taken by <see cref="Listen"/> for the server to start; false once <see cref="StartAsync"/> has handed the port to the web server.</summary>
    public bool HasWaitingConnection => _listener is { } socket && socket.Poll(0, SelectMode.SelectRead);

    /// <summary>
    /// Starts serving, on the port <see cref="Listen"/> took (taking it first if it has not). The server is Kestrel
    /// alone: no host, no configuration sources, no file watchers and no routing, whose building the game would pay
    /// for at every launch; the three addresses are told apart here.
    /// </summary>
    public async Task StartAsync()
    {
        Listen();
        var options = new KestrelServerOptions();
        options.Listen(IPAddress.Loopback, _port);
        options.Limits.MaxConcurrentConnections = MaxConnections;
        options.Limits.RequestHeadersTimeout = HeadersTime;
        options.Limits.KeepAliveTimeout = IdleConnectionTime;
        // The page's few messages a second are passed on by the thread that has them rather than handed to another
        // pool thread at each step; nothing here blocks, so no connection waits on another's work. The server
        // listens on the port already taken, with the connections already waiting on it.
        var transport = new SocketTransportFactory(Options.Create(new SocketTransportOptions
        {
            UnsafePreferInlineScheduling = true,
            Backlog = Backlog,
            CreateBoundListenSocket = _ => Interlocked.Exchange(ref _listener, null)
                ?? throw new InvalidOperationException("The viewer's port was given to the web server once already."),
        }), NullLoggerFactory.Instance);
        var server = new KestrelServer(Options.Create(options), transport, NullLoggerFactory.Instance);
        var sockets = new WebSocketMiddleware(ServePathAsync,
            Options.Create(new WebSocketOptions { KeepAliveInterval = PingInterval, KeepAliveTimeout = PingInterval }), NullLoggerFactory.Instance);
        _page = Encoding.UTF8.GetBytes(LoadPage());
        try
        {
            await server.StartAsync(new Application(context => _guard.RefuseForeignHost(context, sockets.Invoke)), CancellationToken.None).ConfigureAwait(false);
        }
        catch
        {
            server.Dispose();
            throw;
        }
        _server = server;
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
            return AnswerAsync(context, _looks.Value, "application/json; charset=utf-8");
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

    private async Task HandleSocket(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        if (!_guard.AdmitsSocket(context))
        {
            return;
        }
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
        var page = new PageSocket(id, socket, PageIdOf(context), _clock) { Woke = _slots.Woke };
        switch (_slots.Enter(page))
        {
            case PageEntry.LineFull:
                _warnings.Refused(ViewerWarning.Full, "a page over the " + MaxPages.ToString(CultureInfo.InvariantCulture) + " open at once and the " + PageSlots.MaxWaiting.ToString(CultureInfo.InvariantCulture) + " waiting");
                await RefuseAsync(context, socket).ConfigureAwait(false);
                page.Dispose();
                return;
            case PageEntry.Waiting:
                _warnings.Once(ViewerWarning.Full, "a page over the " + MaxPages.ToString(CultureInfo.InvariantCulture) + " open at once waits for a place");
                break;
            case PageEntry.Stopping:
                // Opened while the game stops, after the others were told: told the same.
                _ = page.CloseWithinAsync(Stopped, StopReason(StopCause), StopTime);
                break;
        }
        try
        {
            await page.ReceiveAsync(MessageTime, _warnings, _received, _refused, context.RequestAborted).ConfigureAwait(false);
            page.Close();
            await page.WaitingSend.ConfigureAwait(false);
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
            _slots.Leave(page);
            page.Close();
            page.Dispose();
            PageClosed?.Invoke(id);
        }
    }

    /// <summary>Tells a page that found every place taken and the line full so, in one message, and closes it with "try again later".</summary>
    private async Task RefuseAsync(HttpContext context, WebSocket socket)
    {
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        bound.CancelAfter(MessageTime);
        try
        {
            var told = _slots.FullMessage(new PageTold(_slots.Pages.Length, PageSlots.MaxWaiting, null, 0), 0);
            await socket.SendAsync(Encoding.UTF8.GetBytes(told), WebSocketMessageType.Text, true, bound.Token).ConfigureAwait(false);
            await socket.CloseOutputAsync(TryAgainLater, "full", bound.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            // A page that went away meanwhile needs no reason.
        }
    }

    /// <summary>
    /// The id the page names itself by (<c>/ws?page=</c>), kept across its own reloads: 8 to 64 letters, digits,
    /// '-' or '_'. Anything else names no page, which then waits in no line and has no place kept for it.
    /// </summary>
    internal static string? PageIdOf(HttpContext context)
    {
        var given = context.Request.Query["page"];
        if (given.Count != 1 || given[0] is not { Length: >= 8 and <= 64 } id)
        {
            return null;
        }
        foreach (var ch in id)
        {
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '-' && ch != '_')
            {
                return null;
            }
        }
        return id;
    }

    /// <summary>Whether a page joined or fell behind and waits for the whole picture.</summary>
    public bool WaitsForSnapshot
    {
        get
        {
            foreach (var c in _slots.Pages)
            {
                if (Volatile.Read(ref c.NeedsSnapshot) == 1)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Fills <paramref name="ids"/> with the pages that joined or fell behind and need the whole picture again.</summary>
    public void TakeClientsNeedingSnapshot(List<int> ids)
    {
        ids.Clear();
        foreach (var c in _slots.Pages)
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
        foreach (var c in _slots.Pages)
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
        foreach (var c in _slots.Pages)
        {
            if (Volatile.Read(ref c.NeedsSnapshot) == 0)
            {
                message ??= PooledMessage.Rent(utf8);
                c.Enqueue(message);
            }
        }
        message?.Release();
    }

    /// <summary>
    /// Stops serving within <see cref="StopTime"/>: every open page is told that the game stops (<see cref="Stopped"/>,
    /// with <see cref="StopCause"/>'s reason) and may answer within that time; a page that has not is dropped, and so is a request half
    /// way through its headers. The game is going away and waits for no page beyond that.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        using var bound = new CancellationTokenSource(StopTime);
        var pages = _slots.Stop();
        var reason = StopReason(StopCause);
        var closing = new Task[pages.Length];
        for (var i = 0; i < pages.Length; i++)
        {
            closing[i] = pages[i].CloseAsync(Stopped, reason, bound.Token);
        }
        await Task.WhenAll(closing).ConfigureAwait(false);
        foreach (var c in pages)
        {
            c.Abort();
        }
        Interlocked.Exchange(ref _listener, null)?.Dispose();
        if (_server is not null)
        {
            using var requests = CancellationTokenSource.CreateLinkedTokenSource(bound.Token);
            requests.CancelAfter(UnfinishedRequestTime);
            await _server.StopAsync(requests.Token).ConfigureAwait(false);
            _server.Dispose();
            _server = null;
        }
    }

    /// <summary>The reason a stopping game's close gives the page, which says the cause in its own words.</summary>
    internal static string StopReason(ViewerStop cause) => cause switch
    {
        ViewerStop.DiskFull => "disk-full",
        ViewerStop.Unsaved => "unsaved",
        _ => "stopped",
    };

    /// <summary>The looks' bytes; looks that cannot be made leave the page drawing boxes, and say so once.</summary>
    private byte[] MakeLooks()
    {
        try
        {
            return Encoding.UTF8.GetBytes(Looks());
        }
        catch (Exception e)
        {
            Engine.DevConsole.Warning("Viewer: the page's looks could not be made (" + e.Message + "); the page draws every picture as a box of its name's colour.");
            return "{}"u8.ToArray();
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
}
