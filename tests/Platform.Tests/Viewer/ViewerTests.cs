using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Platform.Tests.Viewer;

public sealed class ViewerTests : IAsyncLifetime
{
    private ViewerServer _server = null!;
    private ViewerBridge _bridge = null!;
    private readonly ClientWebSocket _socket = new();

    public async Task InitializeAsync()
    {
        Engine.Reset();
        _server = new ViewerServer(0);
        await _server.StartAsync();
        _bridge = new ViewerBridge(_server);
    }

    public async Task DisposeAsync()
    {
        _socket.Dispose();
        _bridge.Dispose();
        await _server.DisposeAsync();
        Engine.Reset();
    }

    private async Task ConnectAsync()
    {
        var ws = new UriBuilder(_server.Address!) { Scheme = "ws", Path = "/ws" }.Uri;
        _socket.Options.SetRequestHeader("Origin", _server.Address!.GetLeftPart(UriPartial.Authority));
        await _socket.ConnectAsync(ws, CancellationToken.None);
        var deadline = DateTime.UtcNow + PageServerTest.Hang;
        while (_server.ClientCount == 0 && DateTime.UtcNow < deadline)
        {
            await Task.Yield();
        }
    }

    /// <summary>Runs frames until the page side has a message of the type, or gives up.</summary>
    private async Task<JsonElement> NextAsync(string type)
    {
        var buffer = new byte[1 << 20];
        using var cts = new CancellationTokenSource(PageServerTest.Hang);
        while (true)
        {
            Engine.Tick(1f / 30f);
            var receive = _socket.ReceiveAsync(buffer, cts.Token);
            var text = new StringBuilder();
            var r = await receive;
            text.Append(Encoding.UTF8.GetString(buffer, 0, r.Count));
            while (!r.EndOfMessage)
            {
                r = await _socket.ReceiveAsync(buffer, cts.Token);
                text.Append(Encoding.UTF8.GetString(buffer, 0, r.Count));
            }
            var doc = JsonDocument.Parse(text.ToString()).RootElement;
            if (doc.GetProperty("t").GetString() == type)
            {
                return doc;
            }
        }
    }

    private static (Button Button, Label Label) BuildScreen(List<string> clicks)
    {
        var root = new GameObject("UI");
        root.AddComponent<Panel>();
        var go = new GameObject("BTN_OK", root) { LocalPosition = new Vector3(0, -200, 0) };
        var sprite = go.AddComponent<SpriteWidget>();
        sprite.SpriteName = "btn_yellow";
        sprite.Size = new Vector2(200, 80);
        var button = go.AddComponent<Button>();
        button.Click.Add(() => clicks.Add("ok"));
        var text = new GameObject("TXT_Title", root);
        var label = text.AddComponent<Label>();
        label.Text = "[ff0000]확인[-] <coin>100";
        return (button, label);
    }

    [Fact]
    public async Task A_page_gets_the_whole_picture_then_only_what_changed_and_its_press_clicks_a_button()
    {
        var clicks = new List<string>();
        var (_, label) = BuildScreen(clicks);
        await ConnectAsync();

        var snap = await NextAsync("snap");
        var items = snap.GetProperty("items").EnumerateArray().ToList();
        Assert.Contains(items, i => i.TryGetProperty("tx", out var t) && t.GetString() == "[ff0000]확인[-] <coin>100");
        var button = items.Single(i => i.GetProperty("k").GetString() == "button");
        Assert.Equal(260, button.GetProperty("x").GetDouble());
        Assert.Equal(800, button.GetProperty("y").GetDouble());

        label.Text = "바뀜";
        var diff = await NextAsync("diff");
        var set = Assert.Single(diff.GetProperty("set").EnumerateArray());
        Assert.Equal("바뀜", set.GetProperty("tx").GetString());

        foreach (var m in new[] { """{"t":"down","id":1,"x":360,"y":840}""", """{"t":"up","id":1,"x":360,"y":840}""" })
        {
            await _socket.SendAsync(Encoding.UTF8.GetBytes(m), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        var deadline = DateTime.UtcNow + PageServerTest.Hang;
        while (clicks.Count == 0 && DateTime.UtcNow < deadline)
        {
            await Task.Yield();
            Engine.Tick(1f / 60f);
        }
        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public async Task Canvas_overlays_are_drawn_above_every_widget()
    {
        BuildScreen([]);
        var canvas = new GameObject("Toast").AddComponent<Canvas>();
        var text = new GameObject("Text", canvas.GameObject) { LocalPosition = new Vector3(0, 300, 0) }.AddComponent<CanvasText>();
        text.Text = "토스트";
        text.Size = new Vector2(400, 60);
        await ConnectAsync();

        var items = (await NextAsync("snap")).GetProperty("items").EnumerateArray().ToList();
        var toast = items.Single(i => i.TryGetProperty("tx", out var t) && t.GetString() == "토스트");
        Assert.Equal(160, toast.GetProperty("x").GetDouble());
        Assert.Equal(310, toast.GetProperty("y").GetDouble());
        var top = items.Where(i => i.GetProperty("k").GetString() != "label" || i.GetProperty("tx").GetString() != "토스트")
            .Max(i => i.GetProperty("o")[0].GetInt32());
        Assert.True(toast.GetProperty("o")[0].GetInt32() > top);
    }

    [Fact]
    public void Without_a_page_the_bridge_does_no_work()
    {
        BuildScreen([]);
        Engine.RunFor(0.5f);
        Assert.Equal(0, _bridge.LastSentCount);
    }

    [Fact]
    public async Task The_page_is_told_each_turn_and_the_point_it_turns_about()
    {
        var go = new GameObject("Indicator") { LocalPosition = new Vector3(0, -500, 0) };
        var sprite = go.AddComponent<SpriteWidget>();
        sprite.SpriteName = "UI_loading";
        sprite.Size = new Vector2(80, 80);
        await ConnectAsync();

        var first = Item(await NextAsync("snap"), "items");
        Assert.False(first.TryGetProperty("r", out _));

        go.LocalRotation = 45f;
        var turned = Item(await NextAsync("diff"), "set");
        Assert.Equal(-45, turned.GetProperty("r").GetDouble());
        Assert.Equal([360d, 1140d], turned.GetProperty("rp").EnumerateArray().Select(v => v.GetDouble()));
        Assert.Equal((320d, 1100d, 80d, 80d), (turned.GetProperty("x").GetDouble(), turned.GetProperty("y").GetDouble(), turned.GetProperty("w").GetDouble(), turned.GetProperty("h").GetDouble()));
    }

    private static JsonElement Item(JsonElement message, string list)
        => message.GetProperty(list).EnumerateArray().Single(i => i.TryGetProperty("sp", out var s) && s.GetString() == "UI_loading");
}

public sealed class ViewerPagesTests : IAsyncLifetime
{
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
        _bridge.Dispose();
        await _server.DisposeAsync();
        Engine.Reset();
    }

    private async Task<ClientWebSocket> OpenAsync(int expected)
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", _server.Address!.GetLeftPart(UriPartial.Authority));
        await socket.ConnectAsync(new UriBuilder(_server.Address!) { Scheme = "ws", Path = "/ws" }.Uri, CancellationToken.None);
        var deadline = DateTime.UtcNow + PageServerTest.Hang;
        while (_server.ClientCount < expected && DateTime.UtcNow < deadline)
        {
            await Task.Yield();
        }
        return socket;
    }

    private static async Task<string> ReceiveTypeAsync(ClientWebSocket socket, string type)
    {
        var buffer = new byte[1 << 20];
        using var cts = new CancellationTokenSource(PageServerTest.Hang);
        while (true)
        {
            var text = new StringBuilder();
            WebSocketReceiveResult r;
            do
            {
                r = await socket.ReceiveAsync(buffer, cts.Token);
                text.Append(Encoding.UTF8.GetString(buffer, 0, r.Count));
            }
            while (!r.EndOfMessage);
            var s = text.ToString();
            if (JsonDocument.Parse(s).RootElement.GetProperty("t").GetString() == type)
            {
                return s;
            }
        }
    }

    [Fact]
    public async Task Two_pages_show_the_same_game_and_a_closed_page_does_not_stop_it()
    {
        var label = new GameObject("TXT").AddComponent<Label>();
        label.Text = "하나";
        using var first = await OpenAsync(1);
        using var second = await OpenAsync(2);
        Engine.Tick(1f / 30f);
        Assert.Contains("하나", await ReceiveTypeAsync(first, "snap"), StringComparison.Ordinal);
        Assert.Contains("하나", await ReceiveTypeAsync(second, "snap"), StringComparison.Ordinal);

        await first.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
        var deadline = DateTime.UtcNow + PageServerTest.Hang;
        while (_server.ClientCount > 1 && DateTime.UtcNow < deadline)
        {
            await Task.Yield();
        }
        var frame = GameTime.FrameCount;
        label.Text = "둘";
        Engine.RunFor(0.1f, 1f / 30f);

        Assert.True(GameTime.FrameCount > frame);
        Assert.Contains("둘", await ReceiveTypeAsync(second, "diff"), StringComparison.Ordinal);
    }
}
