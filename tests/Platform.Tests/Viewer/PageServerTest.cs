using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Microsoft.Extensions.Time.Testing;

namespace Platform.Tests.Viewer;

/// <summary>
/// A page server on a free port with its bridge, the page time limits on a test clock, and the ways a page, a
/// browser or a script reach it: a socket from any origin under any host name, a plain connection, and waits
/// for what the server does on its own threads.
/// </summary>
public abstract class PageServerTest : IAsyncLifetime
{
    /// <summary>How long an exchange that takes milliseconds may take before it counts as hung, on any machine.</summary>
    internal static readonly TimeSpan Hang = TimeSpan.FromSeconds(60);

    private readonly List<TcpClient> _connections = [];
    private ViewerBridge _bridge = null!;

    /// <summary>Every socket a test opened, in the order it opened them.</summary>
    protected List<ClientWebSocket> Sockets { get; } = [];

    // The page time limits run on this clock; the web server's own connection time-outs run on the real one.
    protected FakeTimeProvider Clock { get; } = new();

    protected ViewerServer Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Engine.Reset();
        Server = new ViewerServer(0, Clock);
        await Server.StartAsync();
        _bridge = new ViewerBridge(Server);
    }

    public async Task DisposeAsync()
    {
        foreach (var s in Sockets)
        {
            s.Dispose();
        }
        foreach (var c in _connections)
        {
            c.Dispose();
        }
        _bridge.Dispose();
        await Server.DisposeAsync();
        Engine.Reset();
    }

    protected int Port => Server.Address!.Port;

    protected string OwnOrigin => "http://127.0.0.1:" + Port;

    protected const string WebSocketHeaders = "Upgrade: websocket|Connection: Upgrade|Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==|Sec-WebSocket-Version: 13";

    /// <summary>A handler that reaches this server whatever host name the request carries, as a rebinding site's name would.</summary>
    protected SocketsHttpHandler Loopback() => new()
    {
        ConnectCallback = async (_, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, Port), cancel);
            return new NetworkStream(socket, ownsSocket: true);
        },
    };

    /// <summary>Opens a socket as a browser would: to the host named, with the Origin header given (none when null), as the page of the id given (none when null).</summary>
    protected async Task<(ClientWebSocket Socket, HttpStatusCode Status)> OpenAsync(string? origin, string host = "127.0.0.1", string? page = null)
    {
        var socket = new ClientWebSocket();
        Sockets.Add(socket);
        socket.Options.CollectHttpResponseDetails = true;
        if (origin is not null)
        {
            socket.Options.SetRequestHeader("Origin", origin);
        }
        using var invoker = new HttpMessageInvoker(Loopback());
        try
        {
            await socket.ConnectAsync(new Uri("ws://" + host + ":" + Port + "/ws" + (page is null ? "" : "?page=" + page)), invoker, CancellationToken.None);
        }
        catch (WebSocketException)
        {
            // Refused: the status says how.
        }
        return (socket, socket.HttpStatusCode);
    }

    protected async Task WaitForPagesAsync(int count)
    {
        var deadline = DateTime.UtcNow + Hang;
        while (Server.ClientCount != count && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.Equal(count, Server.ClientCount);
    }

    protected static Task SendAsync(ClientWebSocket socket, string text)
        => socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    protected static async Task WaitForLineAsync(string fragment)
    {
        var deadline = DateTime.UtcNow + Hang;
        while (!Engine.DevConsole.Contains(fragment) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.True(Engine.DevConsole.Contains(fragment), "no console line with: " + fragment);
    }

    protected static int Lines(string fragment) => Engine.DevConsole.Recent.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>A plain connection to the server, nothing sent yet.</summary>
    protected async Task<NetworkStream> ConnectRawAsync()
    {
        var tcp = new TcpClient();
        _connections.Add(tcp);
        await tcp.ConnectAsync(IPAddress.Loopback, Port);
        return tcp.GetStream();
    }

    /// <summary>The bytes read, or 0 when the server closed or reset the connection.</summary>
    protected static async Task<int> ReadOrEndAsync(NetworkStream stream, byte[] buffer, CancellationToken bound)
    {
        try
        {
            return await stream.ReadAsync(buffer, bound);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Whether the server drops the socket (or closes it) before it counts as hung; the socket is of no more use after.</summary>
    protected static async Task<bool> DroppedAsync(ClientWebSocket socket)
    {
        var buffer = new byte[65536];
        using var cts = new CancellationTokenSource(Hang);
        try
        {
            while (true)
            {
                var r = await socket.ReceiveAsync(buffer, cts.Token);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    return true;
                }
            }
        }
        catch (WebSocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Reads a page's socket to its close and answers it, as a browser does: the status and reason it was given.</summary>
    protected static async Task<(WebSocketCloseStatus?, string?)> AnswerCloseAsync(ClientWebSocket socket)
    {
        var buffer = new byte[65536];
        using var bound = new CancellationTokenSource(Hang);
        while ((await socket.ReceiveAsync(buffer, bound.Token)).MessageType != WebSocketMessageType.Close)
        {
        }
        try
        {
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", bound.Token);
        }
        catch (WebSocketException)
        {
            // The server waits for the answer only its stop time on the real clock; on a busy machine the answer
            // may come after it has let the page go, and what the page was told is known already.
        }
        return (socket.CloseStatus, socket.CloseStatusDescription);
    }
}
