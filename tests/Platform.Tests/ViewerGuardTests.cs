using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Numerics;
using System.Text;

namespace Platform.Tests;

/// <summary>The viewer page plays only for its own page, a handful of pages at a time, and a bounded share of input a frame.</summary>
public sealed class ViewerGuardTests : IAsyncLifetime
{
    private readonly List<ClientWebSocket> _sockets = [];
    private ViewerServer _server = null!;
    private ViewerBridge _bridge = null!;

    public async Task InitializeAsync()
    {
        Engine.Reset();
        _server = new ViewerServer(0);
        await _server.StartAsync();
        _bridge = new ViewerBridge(_server);
    }

    public async Task DisposeAsync()
    {
        foreach (var s in _sockets)
        {
            s.Dispose();
        }
        _bridge.Dispose();
        await _server.DisposeAsync();
        Engine.Reset();
    }

    private int Port => _server.Address!.Port;

    private string OwnOrigin => "http://127.0.0.1:" + Port;

    /// <summary>A handler that reaches this server whatever host name the request carries, as a rebinding site's name would.</summary>
    private SocketsHttpHandler Loopback() => new()
    {
        ConnectCallback = async (_, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, Port), cancel);
            return new NetworkStream(socket, ownsSocket: true);
        },
    };

    /// <summary>Opens a socket as a browser would: to the host named, with the Origin header given (none when null).</summary>
    private async Task<(ClientWebSocket Socket, HttpStatusCode Status)> OpenAsync(string? origin, string host = "127.0.0.1")
    {
        var socket = new ClientWebSocket();
        _sockets.Add(socket);
        socket.Options.CollectHttpResponseDetails = true;
        if (origin is not null)
        {
            socket.Options.SetRequestHeader("Origin", origin);
        }
        using var invoker = new HttpMessageInvoker(Loopback());
        try
        {
            await socket.ConnectAsync(new Uri("ws://" + host + ":" + Port + "/ws"), invoker, CancellationToken.None);
        }
        catch (WebSocketException)
        {
            // Refused: the status says how.
        }
        return (socket, socket.HttpStatusCode);
    }

    private async Task WaitForPagesAsync(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (_server.ClientCount != count && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.Equal(count, _server.ClientCount);
    }

    private static Task SendAsync(ClientWebSocket socket, string text)
        => socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    private static async Task WaitForLineAsync(string fragment)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!Engine.Console.Contains(fragment) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.True(Engine.Console.Contains(fragment), "no console line with: " + fragment);
    }

    private static int Lines(string fragment) => Engine.Console.Recent.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    [Theory]
    [InlineData("http://evil.example")]
    [InlineData("http://127.0.0.1.evil.example")]
    [InlineData("https://127.0.0.1:{port}")]
    [InlineData("http://127.0.0.1:1")]
    [InlineData("http://localhost:{port}.evil.example")]
    [InlineData("null")]
    [InlineData(null)]
    public async Task A_socket_from_another_site_is_refused_before_the_upgrade(string? origin)
    {
        var (socket, status) = await OpenAsync(origin?.Replace("{port}", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.NotEqual(WebSocketState.Open, socket.State);
        Assert.Equal(0, _server.ClientCount);
    }

    [Theory]
    [InlineData("evil.example")]
    [InlineData("127.0.0.1.nip.example")]
    public async Task A_request_naming_another_host_is_refused_even_from_the_pages_origin(string host)
    {
        var (_, status) = await OpenAsync(OwnOrigin, host);
        Assert.Equal(HttpStatusCode.Forbidden, status);

        using var client = new HttpClient(Loopback());
        using var page = await client.GetAsync(new Uri("http://" + host + ":" + Port + "/"));
        Assert.Equal(HttpStatusCode.Forbidden, page.StatusCode);
        Assert.Equal(0, _server.ClientCount);
    }

    [Theory]
    [InlineData("http://127.0.0.1:{port}", "127.0.0.1")]
    [InlineData("http://localhost:{port}", "localhost")]
    public async Task The_pages_own_origin_on_either_name_plays(string origin, string host)
    {
        var (socket, status) = await OpenAsync(origin.Replace("{port}", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), host);

        Assert.Equal(HttpStatusCode.SwitchingProtocols, status);
        Assert.Equal(WebSocketState.Open, socket.State);
        await WaitForPagesAsync(1);
    }

    [Fact]
    public async Task Pages_beyond_the_cap_are_refused_until_one_closes()
    {
        for (var i = 0; i < ViewerServer.MaxPages; i++)
        {
            Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
        }
        await WaitForPagesAsync(ViewerServer.MaxPages);

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await OpenAsync(OwnOrigin)).Status);
        }
        Assert.Equal(ViewerServer.MaxPages, _server.ClientCount);
        Assert.Equal(1, Lines("open at once"));

        await _sockets[0].CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        await WaitForPagesAsync(ViewerServer.MaxPages - 1);
        Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
        await WaitForPagesAsync(ViewerServer.MaxPages);
    }

    [Fact]
    public async Task Bad_messages_are_logged_once_per_page_and_kind_and_the_page_still_plays()
    {
        var clicks = 0;
        var go = new GameObject("BTN");
        go.AddComponent<SpriteWidget>().Size = new Vector2(200, 200);
        go.AddComponent<Button>().Click.Add(() => clicks++);
        var (first, _) = await OpenAsync(OwnOrigin);
        var (second, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(2);

        foreach (var socket in new[] { first, second })
        {
            for (var i = 0; i < 10; i++)
            {
                await SendAsync(socket, "{not json");
                await SendAsync(socket, """{"t":"down"}""");
                await SendAsync(socket, """{"t":"jump","x":1,"y":2}""");
                await socket.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, CancellationToken.None);
                Engine.Tick(1f / 60f);
            }
        }
        await WaitForLineAsync("of a kind the game does not know");
        await SendAsync(second, """{"t":"down","x":360,"y":640}""");
        await SendAsync(second, """{"t":"up","x":360,"y":640}""");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (clicks == 0 && DateTime.UtcNow < deadline)
        {
            Engine.Tick(1f / 60f);
            await Task.Delay(5);
        }

        Assert.Equal(1, clicks);
        Assert.Equal(2, Lines("that is not JSON"));
        Assert.Equal(2, Lines("missing or wrong field"));
        Assert.Equal(2, Lines("of a kind the game does not know"));
        Assert.Equal(2, Lines("that is not text"));
    }

    [Fact]
    public async Task A_page_flooding_input_gets_a_frames_budget_and_the_rest_is_dropped()
    {
        var (socket, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(1);

        // No frame runs while the flood arrives: the first budget waits, the rest is dropped unread.
        for (var x = 0; x < 1000; x++)
        {
            await SendAsync(socket, "{\"t\":\"move\",\"x\":" + x + ",\"y\":640}");
        }
        await WaitForLineAsync("more input than a frame takes");
        Engine.Tick(1f / 60f);

        Assert.Equal(ViewerBridge.InputBudget - 1, InputState.PointerPosition.X);
        Assert.Equal(1, Lines("more input than a frame takes"));

        // Once the flood is over the page plays again.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (InputState.PointerPosition.X != 500 && DateTime.UtcNow < deadline)
        {
            await SendAsync(socket, """{"t":"move","x":500,"y":640}""");
            Engine.Tick(1f / 60f);
            await Task.Delay(5);
        }
        Assert.Equal(500, InputState.PointerPosition.X);
    }
}
