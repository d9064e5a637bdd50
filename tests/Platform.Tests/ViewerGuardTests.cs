using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using Microsoft.Extensions.Time.Testing;

namespace Platform.Tests;

/// <summary>The viewer page plays only for its own page, a handful of pages at a time, and a bounded share of input a frame.</summary>
public sealed class ViewerGuardTests : IAsyncLifetime
{
    /// <summary>How long an exchange that takes milliseconds may take before it counts as hung, on any machine.</summary>
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(60);

    private readonly List<ClientWebSocket> _sockets = [];
    private readonly List<TcpClient> _connections = [];
    // The page time limits run on this clock; the web server's own connection time-outs run on the real one.
    private readonly FakeTimeProvider _clock = new();
    private ViewerServer _server = null!;
    private ViewerBridge _bridge = null!;

    public async Task InitializeAsync()
    {
        Engine.Reset();
        _server = new ViewerServer(0, _clock);
        await _server.StartAsync();
        _bridge = new ViewerBridge(_server);
    }

    public async Task DisposeAsync()
    {
        foreach (var s in _sockets)
        {
            s.Dispose();
        }
        foreach (var c in _connections)
        {
            c.Dispose();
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
        var deadline = DateTime.UtcNow + Hang;
        while (_server.ClientCount != count && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.Equal(count, _server.ClientCount);
    }

    /// <summary>
    /// Opens one page more than there are slots: it is told in one message that the game is full and how many
    /// seconds remain before it may take the quietest page's slot (none while every page keeps alive), then
    /// closed with "try again later".
    /// </summary>
    private async Task<int?> RefusedFullAsync()
    {
        var (socket, status) = await OpenAsync(OwnOrigin);
        Assert.Equal(HttpStatusCode.SwitchingProtocols, status);
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var buffer = new byte[1024];
        var said = await socket.ReceiveAsync(buffer, bound.Token);
        Assert.Equal(WebSocketMessageType.Text, said.MessageType);
        using var message = System.Text.Json.JsonDocument.Parse(buffer.AsMemory(0, said.Count));
        Assert.Equal(("full", ViewerServer.MaxPages), (message.RootElement.GetProperty("t").GetString(), message.RootElement.GetProperty("pages").GetInt32()));
        var closed = await socket.ReceiveAsync(buffer, bound.Token);
        Assert.Equal((WebSocketMessageType.Close, ViewerServer.TryAgainLater), (closed.MessageType, socket.CloseStatus));
        return message.RootElement.TryGetProperty("wait", out var wait) ? wait.GetInt32() : null;
    }

    private static Task SendAsync(ClientWebSocket socket, string text)
        => socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    private static async Task WaitForLineAsync(string fragment)
    {
        var deadline = DateTime.UtcNow + Hang;
        while (!Engine.DevConsole.Contains(fragment) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.True(Engine.DevConsole.Contains(fragment), "no console line with: " + fragment);
    }

    private static int Lines(string fragment) => Engine.DevConsole.Recent.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));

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
            await RefusedFullAsync();
        }
        Assert.Equal(ViewerServer.MaxPages, _server.ClientCount);
        Assert.Equal(1, Lines("open at once"));

        await _sockets[0].CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        await WaitForPagesAsync(ViewerServer.MaxPages - 1);
        Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
        await WaitForPagesAsync(ViewerServer.MaxPages);
    }

    /// <summary>Opens every slot's page, one after the other, so that their ids are in the order of <see cref="_sockets"/>.</summary>
    private async Task<List<ClientWebSocket>> FillAsync()
    {
        for (var i = 0; i < ViewerServer.MaxPages; i++)
        {
            Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
            await WaitForPagesAsync(i + 1);
        }
        return [.. _sockets];
    }

    private int _inputs;

    /// <summary>
    /// The page is heard from now: its keep-alive, then an input, which the server is seen to have read, so the
    /// keep-alive before it is read too before the clock moves on.
    /// </summary>
    private async Task HeardAsync(ClientWebSocket socket)
    {
        if (_inputs == 0)
        {
            _server.MessageReceived += (_, _) => Interlocked.Increment(ref _inputs);
        }
        var before = Volatile.Read(ref _inputs);
        await SendAsync(socket, ViewerServer.KeepAlive);
        await SendAsync(socket, """{"t":"move","x":1,"y":1}""");
        var deadline = DateTime.UtcNow + Hang;
        while (Volatile.Read(ref _inputs) == before && DateTime.UtcNow < deadline)
        {
            await Task.Delay(2);
        }
        Assert.NotEqual(before, Volatile.Read(ref _inputs));
    }

    [Fact]
    public async Task The_page_keeps_alive_at_the_interval_the_take_over_counts_on()
    {
        using var client = new HttpClient { Timeout = Hang };
        var page = await client.GetStringAsync(_server.Address);

        var ms = ((int)ViewerServer.KeepAliveInterval.TotalMilliseconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains("setInterval(() => send({ t: \"alive\" }), " + ms + ");", page, StringComparison.Ordinal);
    }

    [Fact]
    public async Task While_every_page_keeps_alive_a_refused_page_is_told_to_wait_for_one_to_close_however_long_they_have_been_open()
    {
        var pages = await FillAsync();

        // Each page sends its keep-alive every interval, each at another moment of it, for two and a half minutes.
        var step = ViewerServer.KeepAliveInterval / 3;
        for (var n = 1; n <= 30; n++)
        {
            _clock.Advance(step);
            for (var i = 0; i < pages.Count; i++)
            {
                if ((n + i) % 3 == 0)
                {
                    await HeardAsync(pages[i]);
                }
            }
            Assert.Null(await RefusedFullAsync());
        }
        Assert.Equal(ViewerServer.MaxPages, _server.ClientCount);
    }

    [Fact]
    public async Task A_page_that_stops_keeping_alive_is_counted_down_to_its_take_over_second_by_second_whatever_the_others_send()
    {
        var pages = await FillAsync();
        var (silent, others) = (pages[1], pages.Where(p => p != pages[1]).ToList());
        var closed = new System.Collections.Concurrent.ConcurrentQueue<int>();
        _server.PageClosed += closed.Enqueue;

        var said = new List<int?>();
        var now = 0;
        foreach (var t in new[] { 5, 15, 30, 31, 45, 50, 55 })
        {
            _clock.Advance(TimeSpan.FromSeconds(t - now));
            now = t;
            foreach (var p in others)
            {
                await HeardAsync(p);
            }
            said.Add(await RefusedFullAsync());
        }
        // Until it has missed a keep-alive nothing says it is going; from then on each second counts.
        Assert.Equal([null, null, null, 29, 15, 10, 5], said);

        _clock.Advance(TimeSpan.FromSeconds(4.5));
        Assert.Equal(1, await RefusedFullAsync());

        _clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
        await WaitForLineAsync("to make room for a new one");
        // It is told why, so that it does not say it lost the game, nor come back for another's slot.
        Assert.Equal((ViewerServer.TakenOver, "taken"), await AnswerCloseAsync(silent));
        await WaitForPagesAsync(ViewerServer.MaxPages);
        Assert.Equal([2], closed);
    }

    [Fact]
    public async Task A_page_that_comes_back_just_before_its_take_over_keeps_its_slot_and_the_count_is_withdrawn()
    {
        var pages = await FillAsync();
        var (silent, others) = (pages[1], pages.Where(p => p != pages[1]).ToList());
        for (var n = 0; n < 3; n++)
        {
            _clock.Advance(TimeSpan.FromSeconds(15));
            foreach (var p in others)
            {
                await HeardAsync(p);
            }
        }
        _clock.Advance(TimeSpan.FromSeconds(14));
        Assert.Equal(1, await RefusedFullAsync());

        // Its keep-alive comes a second before its slot would go: the count said "if it stays quiet", and it did not.
        await HeardAsync(silent);
        Assert.Null(await RefusedFullAsync());
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Null(await RefusedFullAsync());
        Assert.Equal(WebSocketState.Open, silent.State);
        Assert.Equal(ViewerServer.MaxPages, _server.ClientCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Two_new_pages_in_the_same_moment_take_the_slots_of_the_pages_quiet_longest_each_once(int quiet)
    {
        var pages = await FillAsync();
        var closed = new System.Collections.Concurrent.ConcurrentQueue<int>();
        _server.PageClosed += closed.Enqueue;
        // The first page is never heard from, the second last at 5 s, the third at 10 s; the rest throughout.
        for (var t = 5; t <= 75; t += 5)
        {
            _clock.Advance(TimeSpan.FromSeconds(5));
            for (var i = 0; i < pages.Count; i++)
            {
                if (i >= quiet || t == 5 * i)
                {
                    await HeardAsync(pages[i]);
                }
            }
        }

        var newcomers = await Task.WhenAll(OpenAsync(OwnOrigin), OpenAsync(OwnOrigin));
        Assert.All(newcomers, n => Assert.Equal(HttpStatusCode.SwitchingProtocols, n.Status));
        var taken = Math.Min(quiet, newcomers.Length);
        foreach (var p in pages.Take(taken))
        {
            Assert.Equal((ViewerServer.TakenOver, "taken"), await AnswerCloseAsync(p));
        }
        var deadline = DateTime.UtcNow + Hang;
        while (closed.Count < taken && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.Equal(Enumerable.Range(1, taken), closed.Order());
        await WaitForPagesAsync(ViewerServer.MaxPages);
        Assert.All(pages.Skip(taken), p => Assert.Equal(WebSocketState.Open, p.State));

        // Every slot was passed on once: with all of today's pages closed, four open again and a fifth is refused.
        foreach (var s in _sockets.Where(s => s.State == WebSocketState.Open))
        {
            await s.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        }
        await WaitForPagesAsync(0);
        await FillAsync();
        Assert.Null(await RefusedFullAsync());
    }

    [Fact]
    public async Task New_pages_take_the_slots_of_quiet_pages_in_the_order_they_fell_quiet()
    {
        var pages = await FillAsync();
        var closed = new System.Collections.Concurrent.ConcurrentQueue<int>();
        _server.PageClosed += closed.Enqueue;

        // The second page is never heard from, the third last at 5 s, the first last at 10 s, the fourth throughout.
        for (var t = 5; t <= 75; t += 5)
        {
            _clock.Advance(TimeSpan.FromSeconds(5));
            if (t == 5)
            {
                await HeardAsync(pages[2]);
            }
            if (t == 10)
            {
                await HeardAsync(pages[0]);
            }
            await HeardAsync(pages[3]);
        }

        var expected = new List<int>();
        foreach (var id in new[] { 2, 3, 1 })
        {
            Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
            expected.Add(id);
            var deadline = DateTime.UtcNow + Hang;
            while (closed.Count < expected.Count && DateTime.UtcNow < deadline)
            {
                await Task.Delay(5);
            }
            Assert.Equal(expected, closed);
        }
        // Now the pages that hold the slots are the one that kept alive and three just opened.
        Assert.Null(await RefusedFullAsync());
        await WaitForPagesAsync(ViewerServer.MaxPages);
    }

    [Fact]
    public async Task Bad_messages_are_logged_once_per_kind_for_the_run_whichever_page_sends_them_and_the_page_still_plays()
    {
        var clicks = 0;
        var go = new GameObject("BTN");
        go.AddComponent<SpriteWidget>().Size = new Vector2(200, 200);
        go.AddComponent<Button>().Click.Add(() => clicks++);
        var (first, _) = await OpenAsync(OwnOrigin);
        var (second, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(2);

        async Task SendBadAsync(ClientWebSocket socket)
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
        await SendBadAsync(first);
        await SendBadAsync(second);
        await WaitForLineAsync("of a kind the game does not know");
        // A page that comes back as a new one starts no new lines either.
        await first.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        await WaitForPagesAsync(1);
        var (again, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(2);
        await SendBadAsync(again);
        await SendAsync(second, """{"t":"down","x":360,"y":640}""");
        await SendAsync(second, """{"t":"up","x":360,"y":640}""");
        var deadline = DateTime.UtcNow + Hang;
        while (clicks == 0 && DateTime.UtcNow < deadline)
        {
            Engine.Tick(1f / 60f);
            await Task.Delay(5);
        }

        Assert.Equal(1, clicks);
        Assert.Equal(1, Lines("that is not JSON"));
        Assert.Equal(1, Lines("missing or wrong field"));
        Assert.Equal(1, Lines("of a kind the game does not know"));
        Assert.Equal(1, Lines("that is not text"));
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
        var deadline = DateTime.UtcNow + Hang;
        while (InputState.PointerPosition.X != 500 && DateTime.UtcNow < deadline)
        {
            await SendAsync(socket, """{"t":"move","x":500,"y":640}""");
            Engine.Tick(1f / 60f);
            await Task.Delay(5);
        }
        Assert.Equal(500, InputState.PointerPosition.X);
    }

    /// <summary>A plain connection to the server, nothing sent yet.</summary>
    private async Task<NetworkStream> ConnectRawAsync()
    {
        var tcp = new TcpClient();
        _connections.Add(tcp);
        await tcp.ConnectAsync(IPAddress.Loopback, Port);
        return tcp.GetStream();
    }

    /// <summary>
    /// One request on a connection of its own, as a browser or a script would send it: the answer's head, and
    /// whether the server closed the connection after it. A connection kept open answers what comes next on it (the
    /// same request again, or a ping on an opened page), so neither answer waits on a time-out.
    /// </summary>
    private async Task<(string Head, bool Closed)> RequestRawAsync(string path, string host, params string[] headers)
    {
        var stream = await ConnectRawAsync();
        var request = Encoding.ASCII.GetBytes("GET " + path + " HTTP/1.1\r\nHost: " + host + ":" + Port + "\r\n" + string.Concat(headers.Select(h => h + "\r\n")) + "\r\n");
        await stream.WriteAsync(request);
        using var bound = new CancellationTokenSource(Hang);
        var received = new List<byte>();
        var buffer = new byte[16384];
        int end;
        while ((end = HeadEnd(received)) < 0)
        {
            var n = await ReadOrEndAsync(stream, buffer, bound.Token);
            if (n == 0)
            {
                return (Encoding.ASCII.GetString(received.ToArray()), true);
            }
            received.AddRange(buffer.AsSpan(0, n));
        }
        var head = Encoding.ASCII.GetString(received.ToArray(), 0, end);
        var upgraded = head.StartsWith("HTTP/1.1 101", StringComparison.Ordinal);
        try
        {
            // A masked ping with no payload; an open page's socket answers it with a pong.
            await stream.WriteAsync(upgraded ? new byte[] { 0x89, 0x80, 1, 2, 3, 4 } : request, bound.Token);
        }
        catch (IOException)
        {
            return (head, true);
        }
        var after = received.Skip(end + 4).ToList();
        while (!Answered(after, upgraded))
        {
            var n = await ReadOrEndAsync(stream, buffer, bound.Token);
            if (n == 0)
            {
                return (head, true);
            }
            after.AddRange(buffer.AsSpan(0, n));
        }
        return (head, false);
    }

    private static int HeadEnd(List<byte> received)
    {
        for (var i = 0; i + 3 < received.Count; i++)
        {
            if (received[i] == '\r' && received[i + 1] == '\n' && received[i + 2] == '\r' && received[i + 3] == '\n')
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Whether what came after the first answer holds the answer to what was sent next.</summary>
    private static bool Answered(List<byte> after, bool upgraded)
        => upgraded ? after.Contains(0x8A) : Encoding.ASCII.GetString(after.ToArray()).Contains("HTTP/1.1 ", StringComparison.Ordinal);

    /// <summary>The bytes read, or 0 when the server closed or reset the connection.</summary>
    private static async Task<int> ReadOrEndAsync(NetworkStream stream, byte[] buffer, CancellationToken bound)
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
    private static async Task<bool> DroppedAsync(ClientWebSocket socket)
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

    private const string WebSocketHeaders = "Upgrade: websocket|Connection: Upgrade|Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==|Sec-WebSocket-Version: 13";

    [Theory]
    [InlineData("/", "127.0.0.1", "", "200", false)]
    [InlineData("/looks.json", "localhost", "", "200", false)]
    [InlineData("/ws", "127.0.0.1", WebSocketHeaders + "|Origin: http://127.0.0.1:{port}", "101", false)]
    [InlineData("/", "evil.example", "", "403", true)]
    [InlineData("/ws", "127.0.0.1", WebSocketHeaders + "|Origin: http://evil.example", "403", true)]
    [InlineData("/ws", "127.0.0.1", "", "400", true)]
    [InlineData("/nothing-here", "127.0.0.1", "", "404", true)]
    public async Task Every_answer_forbids_framing_and_an_openers_handle_and_a_refusal_closes_its_connection(string path, string host, string headers, string status, bool closes)
    {
        var port = Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (head, closed) = await RequestRawAsync(path, host, headers.Replace("{port}", port, StringComparison.Ordinal).Split('|', StringSplitOptions.RemoveEmptyEntries));

        Assert.StartsWith("HTTP/1.1 " + status, head, StringComparison.Ordinal);
        Assert.Contains("X-Frame-Options: DENY", head, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("Content-Security-Policy: frame-ancestors 'none'", head, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("Referrer-Policy: no-referrer", head, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("X-Content-Type-Options: nosniff", head, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("Cross-Origin-Opener-Policy: same-origin", head, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(closes, closed);
    }

    [Fact]
    public async Task Silent_and_slow_connections_neither_lock_the_page_out_nor_stay_open()
    {
        var silent = new List<NetworkStream>();
        for (var i = 0; i < 40; i++)
        {
            var s = await ConnectRawAsync();
            if (i % 2 == 1)
            {
                // A request whose headers never end.
                await s.WriteAsync("GET / HTTP/1.1\r\nHost: 127.0.0.1\r\n"u8.ToArray());
            }
            silent.Add(s);
        }

        using var client = new HttpClient { Timeout = Hang };
        using var page = await client.GetAsync(_server.Address);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);

        // A connection that sends no whole request is let go after a few seconds.
        using var bound = new CancellationTokenSource(Hang);
        var buffer = new byte[4096];
        foreach (var s in silent)
        {
            // A request half sent may first get its time-out answer.
            while (await s.ReadAsync(buffer, bound.Token) > 0)
            {
            }
        }
    }

    [Fact]
    public async Task A_new_page_takes_the_slot_of_a_page_long_silent_but_never_of_an_idle_one_that_keeps_alive()
    {
        var heard = 0;
        _server.MessageReceived += (_, _) => Interlocked.Increment(ref heard);
        for (var i = 0; i < ViewerServer.MaxPages; i++)
        {
            Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
        }
        await WaitForPagesAsync(ViewerServer.MaxPages);
        var (idle, silent) = (_sockets[0], _sockets[1..]);

        // A moment's quiet is no reason to lose a slot.
        _clock.Advance(TimeSpan.FromSeconds(5));
        await RefusedFullAsync();

        // The idle player's page sends only its keep-alive, as the page does while nobody touches it.
        var step = TimeSpan.FromSeconds(15);
        for (var t = TimeSpan.Zero; t <= ViewerServer.DefaultQuietBeforeTakeover; t += step)
        {
            _clock.Advance(step);
            await SendAsync(idle, ViewerServer.KeepAlive);
            await Task.Delay(20);
        }
        for (var i = 0; i < silent.Count; i++)
        {
            Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
        }
        // Now every slot holds a page heard from lately.
        await RefusedFullAsync();

        foreach (var s in silent)
        {
            Assert.True(await DroppedAsync(s));
        }
        Assert.Equal(WebSocketState.Open, idle.State);
        await WaitForPagesAsync(ViewerServer.MaxPages);
        Assert.Equal(1, Lines("to make room for a new one"));
        // The keep-alive is no input for the game.
        Assert.Equal(0, heard);
        Assert.Equal(0, Lines("Viewer: page"));
    }

    [Fact]
    public async Task A_page_that_starts_a_message_and_never_finishes_it_is_dropped()
    {
        var (socket, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(1);

        await socket.SendAsync("{\"t\":\"mo"u8.ToArray(), WebSocketMessageType.Text, endOfMessage: false, CancellationToken.None);
        var dropped = DroppedAsync(socket);
        for (var i = 0; i < 100 && !dropped.IsCompleted; i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(1));
            await Task.Delay(20);
        }

        Assert.True(await dropped);
        await WaitForPagesAsync(0);
        Assert.Equal(1, Lines("too slow to finish a message"));
    }

    [Fact]
    public async Task A_page_that_finishes_a_split_message_in_time_plays_on()
    {
        var heard = new System.Collections.Concurrent.ConcurrentQueue<string>();
        _server.MessageReceived += (_, text) => heard.Enqueue(text);
        var (socket, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(1);

        await socket.SendAsync("{\"t\":\"mo"u8.ToArray(), WebSocketMessageType.Text, endOfMessage: false, CancellationToken.None);
        await Task.Delay(50);
        _clock.Advance(TimeSpan.FromSeconds(3));
        await socket.SendAsync("ve\",\"x\":1,\"y\":2}"u8.ToArray(), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
        var deadline = DateTime.UtcNow + Hang;
        while (heard.IsEmpty && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        // Long after, the time limit of that message is no limit on the next one.
        _clock.Advance(TimeSpan.FromSeconds(20));
        await socket.SendAsync("{\"t\":\"mo"u8.ToArray(), WebSocketMessageType.Text, endOfMessage: false, CancellationToken.None);
        await Task.Delay(50);
        await socket.SendAsync("ve\",\"x\":3,\"y\":4}"u8.ToArray(), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
        while (heard.Count < 2 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }

        Assert.Equal(["""{"t":"move","x":1,"y":2}""", """{"t":"move","x":3,"y":4}"""], heard);
        // Still open: what the page sends next is heard.
        await SendAsync(socket, """{"t":"move","x":5,"y":6}""");
        while (heard.Count < 3 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public async Task A_page_that_announces_a_huge_frame_and_sends_it_a_byte_at_a_time_is_dropped()
    {
        var stream = await ConnectRawAsync();
        var upgrade = "GET /ws HTTP/1.1\r\nHost: 127.0.0.1:" + Port + "\r\n" + WebSocketHeaders.Replace("|", "\r\n", StringComparison.Ordinal)
            + "\r\nOrigin: " + OwnOrigin + "\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(upgrade));
        var head = new StringBuilder();
        var buffer = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(buffer) == 1)
        {
            head.Append((char)buffer[0]);
        }
        Assert.StartsWith("HTTP/1.1 101", head.ToString(), StringComparison.Ordinal);
        await WaitForPagesAsync(1);

        // A masked text frame of 100 MB, by its 64-bit length, and the first byte of it.
        byte[] frame = [0x81, 0x80 | 127, 0, 0, 0, 0, 0x05, 0xF5, 0xE1, 0x00, 1, 2, 3, 4, (byte)'{' ^ 1];
        await stream.WriteAsync(frame);
        var closed = stream.ReadAsync(new byte[4096]).AsTask();
        var reset = false;
        var deadline = DateTime.UtcNow + Hang;
        for (var i = 0; !closed.IsCompleted && !reset && DateTime.UtcNow < deadline; i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(1));
            if (i % 2 == 0)
            {
                try
                {
                    await stream.WriteAsync(new byte[] { (byte)'"' ^ 2 });
                }
                catch (IOException)
                {
                    // The server dropped the page between our last look and this byte.
                    reset = true;
                }
            }
            await Task.Delay(20);
        }

        Assert.True(closed.IsCompleted || reset, "the page still holds its slot");
        await WaitForPagesAsync(0);
    }

    [Fact]
    public async Task Stopping_tells_every_page_the_game_stopped_and_drops_a_page_that_reads_nothing_and_a_half_sent_request()
    {
        // How fast it stops is measured in the benchmarks (ViewerStopBench); here only a hang fails.
        var (first, _) = await OpenAsync(OwnOrigin);
        var (second, _) = await OpenAsync(OwnOrigin);
        var (deaf, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(3);
        var slow = await ConnectRawAsync();
        await slow.WriteAsync("GET / HTTP/1.1\r\nHost: 127.0.0.1\r\n"u8.ToArray());

        var stop = _server.DisposeAsync().AsTask();
        // The two pages answer the close as a browser does; the third reads nothing until the stop is over.
        var answers = new[] { AnswerCloseAsync(first), AnswerCloseAsync(second) };
        await stop.WaitAsync(Hang);

        foreach (var (status, reason) in await Task.WhenAll(answers))
        {
            Assert.Equal((ViewerServer.Stopped, "stopped"), (status, reason));
        }
        Assert.True(await DroppedAsync(deaf));
        using var bound = new CancellationTokenSource(Hang);
        Assert.Equal(0, await ReadOrEndAsync(slow, new byte[4096], bound.Token));
    }

    [Fact]
    public async Task A_page_that_opens_while_the_game_stops_is_told_the_game_stopped_too()
    {
        // A page that reads nothing holds the stop for its whole time; meanwhile a page's request ends its headers.
        var (deaf, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(1);
        var late = await ConnectRawAsync();
        var upgrade = "GET /ws HTTP/1.1\r\nHost: 127.0.0.1:" + Port + "\r\n" + WebSocketHeaders.Replace("|", "\r\n", StringComparison.Ordinal)
            + "\r\nOrigin: " + OwnOrigin + "\r\n";
        await late.WriteAsync(Encoding.ASCII.GetBytes(upgrade));

        var stop = _server.DisposeAsync().AsTask();
        await late.WriteAsync("\r\n"u8.ToArray());
        var answer = new List<byte>();
        var buffer = new byte[4096];
        using var bound = new CancellationTokenSource(Hang);
        for (int n; (n = await ReadOrEndAsync(late, buffer, bound.Token)) > 0;)
        {
            answer.AddRange(buffer.AsSpan(0, n));
        }
        await stop.WaitAsync(Hang);

        // Refused outright if it came after the server stopped listening; if it was let in, it heard why it ends.
        var text = Encoding.ASCII.GetString([.. answer]);
        if (text.StartsWith("HTTP/1.1 101", StringComparison.Ordinal))
        {
            var frame = answer.Skip(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4).ToArray();
            // An unmasked close frame: its status, then the reason.
            Assert.True(frame.Length >= 4 && frame[0] == 0x88, "no close frame after the upgrade: " + Convert.ToHexString(frame));
            Assert.Equal(((int)ViewerServer.Stopped, "stopped"), ((frame[2] << 8) | frame[3], Encoding.UTF8.GetString(frame, 4, frame[1] - 2)));
        }
        Assert.True(await DroppedAsync(deaf));
    }

    /// <summary>Reads a page's socket to its close and answers it, as a browser does: the status and reason it was given.</summary>
    private static async Task<(WebSocketCloseStatus?, string?)> AnswerCloseAsync(ClientWebSocket socket)
    {
        var buffer = new byte[65536];
        using var bound = new CancellationTokenSource(Hang);
        while ((await socket.ReceiveAsync(buffer, bound.Token)).MessageType != WebSocketMessageType.Close)
        {
        }
        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", bound.Token);
        return (socket.CloseStatus, socket.CloseStatusDescription);
    }
}
