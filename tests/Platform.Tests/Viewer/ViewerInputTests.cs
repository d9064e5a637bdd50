/*
 * Runs a viewer server, a bridge and one real WebSocket page together, and checks what the page's
 * messages make of InputState. InitializeAsync connects the page; each test then sends through
 * SendAsync, runs frames with Engine.Tick or Engine.RunFor, and reads the pointer, the touches or
 * the clicks. Sending and running frames are kept apart on purpose: SendAsync returns when the
 * messages have arrived but runs no frame, so a test decides exactly which messages wait for the
 * same frame. Engine and InputState are static, so the engine is reset before and after each test.
 */
using System.Net.WebSockets;
using System.Numerics;
using System.Text;

namespace Platform.Tests.Viewer;

/// <summary>What a page sends reaches the input state as the player meant it: each press in a frame of its own, touches let go when the page says so or goes away, and no point far off the frame.</summary>
public sealed class ViewerInputTests : IAsyncLifetime
{
    private readonly ClientWebSocket _socket = new();
    private ViewerServer _server = null!;
    private ViewerBridge _bridge = null!;
    /// <summary>
    /// Both counters go up in server event handlers, which may run on another thread than the test,
    /// so they are raised with Interlocked and read with Volatile.
    /// </summary>
    private int _received;
    private int _closed;

    /// <summary>
    /// xUnit makes a new instance for each case and awaits this first, so every row of a theory has
    /// its own server, bridge and page. The checks that a console line is absent rely on that fresh
    /// start.
    /// </summary>
    public async Task InitializeAsync()
    {
        Engine.Reset();
        _server = new ViewerServer(0);
        await _server.StartAsync();
        // The bridge hears each message first, so a count taken here is of messages it has already queued.
        _bridge = new ViewerBridge(_server);
        _server.MessageReceived += (_, _) => Interlocked.Increment(ref _received);
        _server.PageClosed += _ => Interlocked.Increment(ref _closed);
        // The page claims the server's own origin: scheme, host and port of its address, without
        // the path.
        _socket.Options.SetRequestHeader("Origin", _server.Address!.GetLeftPart(UriPartial.Authority));
        await _socket.ConnectAsync(new UriBuilder(_server.Address!) { Scheme = "ws", Path = "/ws" }.Uri, CancellationToken.None);
        // The client's connect can return before the server has counted the page, so the count is
        // what is waited for.
        await UntilAsync(() => _server.ClientCount == 1, "the page is open");
    }

    public async Task DisposeAsync()
    {
        // Taken down in reverse: the page, the bridge, then the server the bridge was built on.
        // The engine is reset last, when no message can come in any more.
        _socket.Dispose();
        _bridge.Dispose();
        await _server.DisposeAsync();
        Engine.Reset();
    }

    /// <summary>
    /// Polls by the wall clock, not by engine time, and runs no frame, so waiting does not use up
    /// input. A condition that stays false fails the test with the name given in what.
    /// </summary>
    private static async Task UntilAsync(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + PageServerTest.Hang;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "never: " + what);
            await Task.Delay(2);
        }
    }

    /// <summary>Sends the messages and waits until the bridge holds all of them, without running a frame.</summary>
    private async Task SendAsync(params string[] messages)
    {
        // Read before the first send, because messages may be counted while later ones are still
        // going out. With 2 counted so far and 4 to send, the wait is for 6; read afterwards, it
        // could wait for messages that are not coming.
        var expected = Volatile.Read(ref _received) + messages.Length;
        foreach (var m in messages)
        {
            await _socket.SendAsync(Encoding.UTF8.GetBytes(m), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        await UntilAsync(() => Volatile.Read(ref _received) >= expected, "the bridge has the messages");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point on any machine, and "R" keeps the
    /// value exact: -720.5 goes out as -720.5, and 3e38 as 3E+38, which is still valid JSON.
    /// </summary>
    private static string Pointer(string kind, double x, double y)
        => "{\"t\":\"" + kind + "\",\"id\":1,\"x\":" + x.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + ",\"y\":" + y.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "}";

    /// <summary>Two buttons side by side: "A" left of the middle, "B" right of it, both at page y 640.</summary>
    private static List<string> TwoButtons()
    {
        // The list is returned live: the click handlers go on adding names to it while the test
        // runs its frames.
        var clicks = new List<string>();
        foreach (var (name, x) in new[] { ("A", -200f), ("B", 200f) })
        {
            var go = new GameObject(name) { LocalPosition = new Vector3(x, 0, 0) };
            go.AddComponent<SpriteWidget>().Size = new Vector2(200, 200);
            go.AddComponent<Button>().Click.Add(() => clicks.Add(name));
        }
        Engine.Tick(1f / 60f);
        return clicks;
    }

    // Page x 160 is over "A", 560 over "B".
    [Theory]
    [InlineData("down 160,up 160,down 560,up 560", "A,B")]
    [InlineData("down 160,move 560,up 560", "A")]
    [InlineData("move 560,down 160,up 160,down 160,up 160", "A,A")]
    public async Task Clicks_that_come_in_between_two_frames_are_pressed_in_frames_of_their_own(string sent, string clicked)
    {
        var clicks = TwoButtons();
        // Each step is a kind and a page x, so "down 160" becomes a down message at (160, 640).
        // All of them are sent before any frame runs.
        await SendAsync(sent.Split(',').Select(m => m.Split(' ')).Select(m => Pointer(m[0], double.Parse(m[1], System.Globalization.CultureInfo.InvariantCulture), 640)).ToArray());

        // One frame must bring the first click and not yet the second: for "A,B" the list reads
        // "A" here. In the row that slides from 160 to 560 the click belongs to "A", where the
        // press began, not to "B", where it came up.
        Engine.Tick(1f / 60f);
        Assert.Equal(clicked.Split(',')[0], string.Join(",", clicks));
        // Frames enough for the presses still waiting, and some to spare, so that a click counted
        // twice would show as well.
        for (var i = 0; i < 4; i++)
        {
            Engine.Tick(1f / 60f);
        }

        Assert.Equal(clicked, string.Join(",", clicks));
        Assert.False(InputState.PointerHeld);
    }

    [Fact]
    public async Task Four_fingers_let_go_in_the_frame_after_the_page_says_none()
    {
        await SendAsync("""{"t":"touches","n":4}""");
        Engine.Tick(1f / 60f);
        Assert.Equal(4, InputState.TouchCount);

        // The fingers rest for a while with no word from the page; the release must then show
        // after a single frame.
        Engine.RunFor(0.4f);
        await SendAsync("""{"t":"touches","n":0}""");
        Engine.Tick(1f / 60f);

        Assert.Equal(0, InputState.TouchCount);
    }

    [Fact]
    public async Task A_page_that_closes_lets_go_of_its_touches_and_its_press()
    {
        await SendAsync("""{"t":"touches","n":4}""", Pointer("down", 360, 640));
        Engine.RunFor(0.1f);
        Assert.Equal((4, true), (InputState.TouchCount, InputState.PointerHeld));

        await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        // The server learns of the close in its own time. A frame run before that could still find
        // the touches and the press held.
        await UntilAsync(() => Volatile.Read(ref _closed) == 1, "the page is closed");
        Engine.Tick(1f / 60f);

        Assert.Equal((0, false), (InputState.TouchCount, InputState.PointerHeld));
    }

    /// <summary>
    /// Each row is bad in its own way: 3e38 fits a float but lies far off, 1e400 is too big for a
    /// double, y 2600 is 40 past the lower reach of 2560, and "NaN" is a string. The pointer must
    /// stay put, and the bad down must not leave it held.
    /// </summary>
    [Theory]
    [InlineData("""{"t":"move","x":360,"y":3e38}""")]
    [InlineData("""{"t":"down","x":1e400,"y":640}""")]
    [InlineData("""{"t":"move","x":-1000000,"y":640}""")]
    [InlineData("""{"t":"up","x":360,"y":2600}""")]
    [InlineData("""{"t":"move","x":"NaN","y":640}""")]
    public async Task A_point_that_is_no_number_or_lies_far_off_the_frame_is_a_wrong_field(string message)
    {
        await SendAsync(Pointer("move", 100, 640));
        Engine.Tick(1f / 60f);
        var before = InputState.PointerPosition;

        await SendAsync(message);
        Engine.RunFor(0.1f);

        Assert.Equal(before, InputState.PointerPosition);
        Assert.False(InputState.PointerHeld);
        Assert.True(Engine.DevConsole.Contains("missing or wrong field"));
    }

    [Fact]
    public async Task A_press_coming_up_far_off_the_frame_comes_up_where_it_was()
    {
        await SendAsync(Pointer("down", 100, 640));
        Engine.Tick(1f / 60f);
        var at = InputState.PointerPosition;

        // Unlike a bad move, a bad up cannot just be ignored, or the press would stay held. It
        // ends the press at the last good point, and the wrong field is still logged.
        await SendAsync(Pointer("up", 100, 3e38));
        Engine.Tick(1f / 60f);

        Assert.Equal((at, false), (InputState.PointerPosition, InputState.PointerHeld));
        Assert.True(Engine.DevConsole.Contains("missing or wrong field"));
    }

    /// <summary>
    /// The reach is a whole frame beyond each edge: x from -720 to 1440, y from -1280 to 2560 (page pixels, y
    /// down). Each bound, just inside and just outside, with the other axis in the middle of the frame.
    /// </summary>
    [Theory]
    [InlineData(-720, 640, true)]
    [InlineData(-720.5, 640, false)]
    [InlineData(1440, 640, true)]
    [InlineData(1440.5, 640, false)]
    [InlineData(360, -1280, true)]
    [InlineData(360, -1280.5, false)]
    [InlineData(360, 2560, true)]
    [InlineData(360, 2560.5, false)]
    public async Task A_point_counts_up_to_a_frame_beyond_each_edge_and_not_past_it(double x, double y, bool reached)
    {
        // A good point that none of the rows uses, so a refused point, which leaves the pointer
        // here, can be told from one that counts.
        await SendAsync(Pointer("move", 100, 640));
        Engine.Tick(1f / 60f);
        var before = InputState.PointerPosition;

        await SendAsync(Pointer("move", x, y));
        Engine.Tick(1f / 60f);

        Assert.Equal(reached ? PageGeometry.ToScreen((float)x, (float)y) : before, InputState.PointerPosition);
        Assert.Equal(!reached, Engine.DevConsole.Contains("missing or wrong field"));
    }

    /// <summary>
    /// One point 50 left of the frame, one 120 below its 1280 height, and one corner where both
    /// axes are at the end of their reach at once.
    /// </summary>
    [Theory]
    [InlineData(-50, 640)]
    [InlineData(360, 1400)]
    [InlineData(1440, -1280)]
    public async Task A_finger_dragged_past_the_frames_edge_still_counts(double x, double y)
    {
        await SendAsync(Pointer("move", x, y));
        Engine.Tick(1f / 60f);

        Assert.Equal(PageGeometry.ToScreen((float)x, (float)y), InputState.PointerPosition);
        Assert.False(Engine.DevConsole.Contains("missing or wrong field"));
    }
}
