/*
 * Builds a small scene, connects a real WebSocket page to it and reads the JSON the bridge sends
 * after each change. OpenAsync takes in the first whole picture ("snap") and the scene's name, so
 * what a test reads next comes from its own frames. Later pictures are "diff" messages, with
 * changed widgets under "set" and vanished ones under "del". Messages queue on the socket in
 * order, so an unwanted one from a quiet frame would be read in place of the expected one and fail
 * the test. The engine is static and is reset around each test.
 */
using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Platform.Tests.Viewer;

/// <summary>
/// The page is sent a widget again exactly when what it draws changed, whatever changed it: the widget, its
/// object, an object or a panel above it, the button on it, or the camera. A frame with nothing changed sends nothing.
/// </summary>
public sealed class ViewerPictureTests : IAsyncLifetime
{
    private readonly ClientWebSocket _socket = new();
    private readonly byte[] _buffer = new byte[1 << 20];
    private ViewerServer _server = null!;
    private ViewerBridge _bridge = null!;

    public async Task InitializeAsync()
    {
        Engine.Reset();
        _server = new ViewerServer(0);
        await _server.StartAsync();
        // Sixty sends a second match the frames of 1/60 s the tests run, so the send rate does not
        // hold back a change.
        _bridge = new ViewerBridge(_server) { SendRate = 60 };
    }

    public async Task DisposeAsync()
    {
        _socket.Dispose();
        _bridge.Dispose();
        await _server.DisposeAsync();
        Engine.Reset();
    }

    /// <summary>
    /// Joins the pieces of one message until its end is flagged. If none comes within the time
    /// limit, the token cancels the read and the test fails instead of hanging. The buffer is
    /// shared, so one read must end before the next begins.
    /// </summary>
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
        // The document is left undisposed because the returned element reads from it and would
        // throw once it was disposed.
        return JsonDocument.Parse(text.ToString()).RootElement;
    }

    /// <summary>A list panel holding a row with a picture and a button, under a moving root; the page has the whole picture.</summary>
    private async Task<Scene> OpenAsync()
    {
        var root = new GameObject("UI");
        root.AddComponent<Panel>();
        new GameObject("Camera").AddComponent<ViewCamera>();
        var list = new GameObject("List", root) { LocalPosition = new Vector3(0, 100, 0) };
        var panel = list.AddComponent<Panel>();
        panel.Clipping = true;
        // A centre and a size, relative to the list. With the list 100 above the middle of a 720
        // by 1280 page, the clip starts at x 360 - 300 = 60 and y 640 - 100 - 200 = 340. Scrolling
        // it by 100 gives the 240 that Changes expects.
        panel.ClipRange = new Vector4(0, 0, 600, 400);
        var row = new GameObject("Row", list);
        // The values in Changes follow from this place. The icon's left edge is 360 - 100 - 40 =
        // 220 and its top is 640 - 100 - 40 = 500. Raising the root by 50 makes y 450, and moving
        // the camera right by 100 makes x 120. Under Other, 400 below the middle, the icon keeps
        // its local offset and y is 640 + 400 - 40 = 1000.
        var icon = new GameObject("Icon", row) { LocalPosition = new Vector3(-100, 0, 0) };
        var sprite = icon.AddComponent<SpriteWidget>();
        sprite.SpriteName = "UI_icon";
        sprite.Size = new Vector2(80, 80);
        var ok = new GameObject("OK", row) { LocalPosition = new Vector3(100, 0, 0) };
        ok.AddComponent<SpriteWidget>().SpriteName = "UI_ok";
        ok.AddComponent<Button>();
        // Has no widget, so moving it changes nothing on the page. It serves as a new parent for
        // the icon and as an object to move about.
        var other = new GameObject("Other") { LocalPosition = new Vector3(0, -400, 0) };

        _socket.Options.SetRequestHeader("Origin", _server.Address!.GetLeftPart(UriPartial.Authority));
        await _socket.ConnectAsync(new UriBuilder(_server.Address!) { Scheme = "ws", Path = "/ws" }.Uri, CancellationToken.None);
        var deadline = DateTime.UtcNow + PageServerTest.Hang;
        while (_server.ClientCount == 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(2);
        }
        // This frame must come after the server has counted the page, since it is the one that
        // sends the newcomer its picture.
        Engine.Tick(1f / 60f);
        // A page that joins gets the whole picture, then the scene's name.
        while ((await ReceiveAsync()).GetProperty("t").GetString() != "snap")
        {
        }
        // Reading the name here also takes it off the socket; left there, it would be the first
        // message a test reads.
        Assert.Equal("scene", (await ReceiveAsync()).GetProperty("t").GetString());
        return new Scene(root, panel, row, sprite, ok.GetComponent<Button>()!, other, Engine.FindObjectOfType<ViewCamera>()!);
    }

    public sealed record Scene(GameObject Root, Panel List, GameObject Row, SpriteWidget Icon, Button Ok, GameObject Other, ViewCamera Camera);

    /// <summary>A change, and what the icon (or the button's picture) must then be sent with: a field and its new value.</summary>
    public static TheoryData<string, Action<Scene>, string, string> Changes => new()
    {
        { "the root moves", s => s.Root.LocalPosition = new Vector3(0, 50, 0), "y", "450" },
        { "the root moves, then more objects than are noted", MovesPastTheNotes, "y", "450" },
        { "the row is scaled", s => s.Row.LocalScale = new Vector3(2, 2, 1), "w", "160" },
        { "the row turns", s => s.Row.LocalRotation = 90f, "r", "-90" },
        { "the icon is moved to another parent", s => s.Icon.GameObject.SetParent(s.Other), "y", "1000" },
        { "the list fades", s => s.List.Alpha = 0.5f, "a", "0.5" },
        { "the list goes above", s => s.List.Depth = 7, "o", "[7,0,3]" },
        { "the list scrolls its clip", s => s.List.ClipOffset = new Vector2(0, 100), "cl", "[60,240,600,400]" },
        { "the camera moves", s => s.Camera.GameObject.LocalPosition = new Vector3(100, 0, 0), "x", "120" },
        { "the icon becomes a button", s => s.Icon.GameObject.AddComponent<Button>(), "k", "\"button\"" },
        { "the button is disabled, untinted", s => { s.Ok.DisabledColour = Rgba.White; s.Ok.IsEnabled = false; }, "en", "false" },
        { "the button is taken off", s => Engine.Destroy(s.Ok), "k", "\"sprite\"" },
    };

    /// <summary>
    /// The root moves first, then Limit more moves follow it, so the one that matters is the
    /// oldest. Two objects without widgets take turns, and each move has a new x, so none of them
    /// sets a value already there. The icon must still be sent at its new place.
    /// </summary>
    private static void MovesPastTheNotes(Scene s)
    {
        s.Root.LocalPosition = new Vector3(0, 50, 0);
        var another = new GameObject("Another");
        for (var i = 1; i <= DrawChanges.Limit; i++)
        {
            (i % 2 == 0 ? s.Other : another).LocalPosition = new Vector3(i, -400, 0);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task A_change_above_a_widget_sends_it_again_after_quiet_frames(string what, Action<Scene> change, string field, string value)
    {
        var scene = await OpenAsync();
        for (var i = 0; i < 5; i++)
        {
            Engine.Tick(1f / 60f);
        }

        change(scene);
        Engine.Tick(1f / 60f);
        Engine.Tick(1f / 60f);

        // Nothing went out in the quiet frames: the first message after them is this change.
        var diff = await ReceiveAsync();
        Assert.Equal("diff", diff.GetProperty("t").GetString());
        // The wording of the case picks the widget: "button" without "icon" means the button's
        // picture, anything else the icon. "the icon becomes a button" has both words and so
        // checks the icon. A new case must be worded to fit.
        var sprite = what.Contains("button", StringComparison.Ordinal) && !what.Contains("icon", StringComparison.Ordinal) ? "UI_ok" : "UI_icon";
        // Single fails when the widget is missing from the message and also when it is in there
        // twice. Items without a sprite name are passed over.
        var item = diff.GetProperty("set").EnumerateArray().Single(i => i.TryGetProperty("sp", out var s) && s.GetString() == sprite);
        Assert.True(item.TryGetProperty(field, out var got), what + ": no " + field + " in " + item);
        // Compares the raw JSON text, so expected strings carry their quotes and arrays have no
        // spaces.
        Assert.Equal(value, got.GetRawText());
    }

    [Fact]
    public async Task A_copy_of_a_shown_widget_under_a_hidden_object_is_not_sent_when_it_changes()
    {
        var scene = await OpenAsync();
        var pool = new GameObject("Pool");
        pool.SetActive(false);
        var copy = Engine.Instantiate(scene.Icon.GameObject, pool).GetComponent<SpriteWidget>()!;
        Engine.Tick(1f / 60f);

        // The new name tells the copy from the icon it was made from. The root moves in the same
        // frame so that a message is sure to go out; without it there would be nothing to read and
        // no way to see that the copy is missing.
        copy.SpriteName = "UI_copy";
        scene.Root.LocalPosition = new Vector3(0, 50, 0);
        Engine.Tick(1f / 60f);

        var diff = await ReceiveAsync();
        var sent = diff.GetProperty("set").EnumerateArray().Select(static i => i.TryGetProperty("sp", out var s) ? s.GetString() : null).ToList();
        Assert.Contains("UI_icon", sent);
        Assert.DoesNotContain("UI_copy", sent);
    }

    [Fact]
    public async Task Frames_with_nothing_changed_send_nothing_and_a_hidden_widget_is_deleted_and_sent_again_when_shown()
    {
        var scene = await OpenAsync();
        for (var i = 0; i < 30; i++)
        {
            Engine.Tick(1f / 60f);
            // The bridge's own count shows silence at once, where reading the socket would have to
            // wait for the time limit.
            Assert.Equal(0, _bridge.LastSentCount);
        }

        scene.Icon.GameObject.SetActive(false);
        Engine.Tick(1f / 60f);

        var diff = await ReceiveAsync();
        Assert.Equal("diff", diff.GetProperty("t").GetString());
        // Hiding the icon deletes one item and sends none again: the button beside it has not
        // changed.
        Assert.Empty(diff.GetProperty("set").EnumerateArray());
        Assert.Single(diff.GetProperty("del").EnumerateArray());

        // Quiet frames while the icon is hidden: a deletion sent a second time would be read below
        // in place of the icon's return.
        for (var i = 0; i < 5; i++)
        {
            Engine.Tick(1f / 60f);
        }
        scene.Icon.GameObject.SetActive(true);
        Engine.Tick(1f / 60f);

        diff = await ReceiveAsync();
        // Single also proves that the icon comes back alone, without its neighbours being sent
        // again.
        Assert.Equal("UI_icon", Assert.Single(diff.GetProperty("set").EnumerateArray()).GetProperty("sp").GetString());
        Assert.Empty(diff.GetProperty("del").EnumerateArray());
    }
}
