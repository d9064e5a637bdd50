using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Platform.Tests.Viewer;

/// <summary>
/// A window that scales (its opening from nothing, its overshoot, its closing) is drawn at that scale whole: the
/// page is told the scale every parent gives an item, so its words, edges and corners shrink and grow with its box
/// instead of standing at their set size piled at the window's centre.
/// </summary>
public sealed class ViewerScaleTests : IAsyncLifetime
{
    private const int Font = 32;
    private const float TitleWidth = 300f;

    private readonly ClientWebSocket _socket = new();
    private readonly byte[] _buffer = new byte[1 << 20];
    private ViewerServer _server = null!;
    private ViewerBridge _bridge = null!;

    public async Task InitializeAsync()
    {
        Engine.Reset();
        _server = new ViewerServer(0);
        await _server.StartAsync();
        _bridge = new ViewerBridge(_server) { SendRate = 60 };
    }

    public async Task DisposeAsync()
    {
        _socket.Dispose();
        _bridge.Dispose();
        await _server.DisposeAsync();
        Engine.Reset();
    }

    /// <summary>A window far from the centre, with a title at font 32, a plate, and a toast on a canvas of its own.</summary>
    private static Window Build()
    {
        new GameObject("Camera").AddComponent<ViewCamera>();
        var root = new GameObject("UI");
        root.AddComponent<Panel>();
        var window = new GameObject("Window", root) { LocalPosition = new Vector3(-90, 210, 0) };
        window.AddComponent<Panel>().Depth = 4;
        var plate = new GameObject("BG", window).AddComponent<SpriteWidget>();
        plate.SpriteName = "UI_popup_bg";
        plate.Size = new Vector2(560, 700);
        var title = new GameObject("Title", window) { LocalPosition = new Vector3(0, 300, 0) }.AddComponent<Label>();
        title.Text = "설정";
        title.FontSize = Font;
        title.Size = new Vector2(TitleWidth, 40);
        var canvas = new GameObject("Toast").AddComponent<Canvas>();
        var toast = new GameObject("Text", canvas.GameObject) { LocalPosition = new Vector3(0, -300, 0) }.AddComponent<CanvasText>();
        toast.Text = "토스트";
        toast.Size = new Vector2(400, 60);
        return new Window(window, title, plate, toast);
    }

    public sealed record Window(GameObject Root, Label Title, SpriteWidget Plate, CanvasText Toast);

    private async Task ConnectAsync()
    {
        _socket.Options.SetRequestHeader("Origin", _server.Address!.GetLeftPart(UriPartial.Authority));
        await _socket.ConnectAsync(new UriBuilder(_server.Address!) { Scheme = "ws", Path = "/ws" }.Uri, CancellationToken.None);
        var deadline = DateTime.UtcNow + PageServerTest.Hang;
        while (_server.ClientCount == 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(2);
        }
    }

    private async Task<JsonElement> ReceiveAsync()
    {
        using var cts = new CancellationTokenSource(PageServerTest.Hang);
        var text = new StringBuilder();
        WebSocketReceiveResult r;
        do
        {
            r = await _socket.ReceiveAsync(_buffer, cts.Token);
            text.Append(Encoding.UTF8.GetString(_buffer, 0, r.Count));
        }
        while (!r.EndOfMessage);
        return JsonDocument.Parse(text.ToString()).RootElement;
    }

    /// <summary>Runs a frame, then reads messages until its picture comes: the whole picture the first time.</summary>
    private async Task<List<JsonElement>> FrameAsync(string type)
    {
        Engine.Tick(1f / 60f);
        while (true)
        {
            var m = await ReceiveAsync();
            if (m.GetProperty("t").GetString() == type)
            {
                return [.. m.GetProperty(type == "snap" ? "items" : "set").EnumerateArray()];
            }
        }
    }

    private static JsonElement Find(List<JsonElement> items, string field, string value)
        => items.Single(i => i.TryGetProperty(field, out var v) && v.GetString() == value);

    /// <summary>The scale the page is told, 1 when it is told none.</summary>
    private static double Told(JsonElement item) => item.TryGetProperty("s", out var s) ? s.GetDouble() : 1;

    public static TheoryData<string, Action<Window>, double, double, double> Scales => new()
    {
        { "a window at the start of its opening", w => w.Root.LocalScale = Vector3.Zero, 0, 0, 1 },
        { "a window half open", w => w.Root.LocalScale = new Vector3(0.5f, 0.5f, 1f), 0.5, 0.5, 1 },
        { "a window at its overshoot", w => w.Root.LocalScale = new Vector3(1.2f, 1.2f, 1f), 1.2, 1.2, 1 },
        { "a window mirrored", w => w.Root.LocalScale = new Vector3(-1f, 1f, 1f), 1, 1, 1 },
        { "a window upside down at a third", w => w.Root.LocalScale = new Vector3(0.33f, -0.33f, 1f), 0.33, 0.33, 1 },
        { "a title of half its size in a window at 0.4", w => { w.Root.LocalScale = new Vector3(0.4f, 0.4f, 1f); w.Title.GameObject.LocalScale = new Vector3(0.5f, 0.5f, 1f); }, 0.2, 0.4, 1 },
        { "a camera that sees twice the height", w => Engine.FindObjectOfType<ViewCamera>()!.HalfHeight = Display.DefaultHeight, 0.5, 0.5, 1 },
        { "a toast at a quarter", w => w.Toast.GameObject.LocalScale = new Vector3(0.25f, 0.25f, 1f), 1, 1, 0.25 },
        { "a toast on a canvas laid out for twice the height", w => w.Toast.Canvas!.ReferenceHeight = 2 * Display.DefaultHeight, 1, 1, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public async Task The_page_is_told_the_scale_every_parent_draws_an_item_at(string what, Action<Window> scale, double title, double plate, double toast)
    {
        var w = Build();
        scale(w);
        await ConnectAsync();

        var items = await FrameAsync("snap");

        var label = Find(items, "tx", "설정");
        Assert.True(Math.Abs(title - Told(label)) < 1e-9, what + ": the title is told " + label);
        Assert.True(Math.Abs(plate - Told(Find(items, "sp", "UI_popup_bg"))) < 1e-9, what + ": the plate is told " + Find(items, "sp", "UI_popup_bg"));
        Assert.True(Math.Abs(toast - Told(Find(items, "tx", "토스트"))) < 1e-9, what + ": the toast is told " + Find(items, "tx", "토스트"));
        // The font is sent as set: the page draws it at the scale it is told, as it draws the box.
        Assert.Equal(Font, label.GetProperty("fs").GetInt32());
    }

    [Fact]
    public async Task A_window_opening_and_closing_tells_its_title_the_scale_of_its_box_in_every_frame()
    {
        var w = Build();
        w.Root.LocalScale = Vector3.Zero;
        await ConnectAsync();
        await FrameAsync("snap");
        var opening = ScaleTween.Begin(w.Root, 0.3f, Vector3.One);
        opening.Curve = new Curve(new CurveKey(0f, 0f, 0f, 1f), new CurveKey(0.7f, 1.2f, 1f, 1f), new CurveKey(1f, 1f, 1f, 0f));

        var seen = new List<double>();
        var closing = false;
        for (var i = 0; seen.Count == 0 || seen[^1] > 0 || !closing; i++)
        {
            Assert.True(i < 200, "the window never closed");
            if (!closing && w.Root.LocalScale == Vector3.One)
            {
                // Closed the frame it came to rest, so every frame moves it and sends it.
                ScaleTween.Begin(w.Root, 0.3f, Vector3.Zero).Easing = Easing.EaseInOut;
                closing = true;
            }
            var set = await FrameAsync("diff");
            var title = Find(set, "tx", "설정");
            var told = Told(title);
            seen.Add(told);
            // The box and the scale agree to the hundredths they are sent in.
            Assert.True(Math.Abs(title.GetProperty("w").GetDouble() - (told * TitleWidth)) <= (0.005 * TitleWidth) + 0.01, FormattableString.Invariant($"frame {i}: told {told}, drawn {title}"));
        }

        Assert.Contains(seen, s => s is > 0.1 and < 0.9);
        Assert.Contains(seen, s => s > 1.1);
        Assert.Contains(1, seen);
    }
}
