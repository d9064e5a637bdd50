using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Connects the running game to the viewer page: at the end of a frame it sends what the widgets draw (only the
/// widgets whose picture changed, at most <see cref="SendRate"/> times a second, written by
/// <see cref="ViewerPicture"/>), and it feeds the page's pointer, key and touch messages into the input state on
/// the main thread, one press a frame. What the two sides say is written down in docs/viewer-protocol.md.
/// </summary>
public sealed class ViewerBridge : IDisposable
{
    private readonly ViewerServer _server;
    private readonly ViewerPicture _picture = new();
    private readonly List<int> _joined = [];
    private readonly Action _hook;
    private readonly Action _drain;
    private readonly Action<string> _open;
    private Device? _device;
    private readonly ConcurrentDictionary<int, PageInput> _pages = new();
    private readonly Func<int, PageInput> _newPage;
    // The kinds of bad input already logged, for every page of this run: a page that reconnects starts no new lines.
    private readonly StrongBox<int> _warned = new();
    private readonly ConcurrentQueue<(PageInput Page, Input Input)> _input = new();
    private int _drainPosted;
    // When the next picture is due, on a grid of the send rate's period that a late frame does not move.
    private double _due = double.NegativeInfinity;
    private string _scene = "";
    private int _touches;
    private PageInput? _touchesFrom;
    private PageInput? _pointerFrom;

    public ViewerBridge(ViewerServer server)
    {
        _server = server;
        _hook = OnEndOfFrame;
        _drain = Drain;
        _open = OnUrlOpened;
        _newPage = id => new PageInput(id, _warned);
        _server.MessageReceived += OnMessage;
        _server.MessageRefused += OnMessageRefused;
        _server.PageClosed += OnPageClosed;
        Install();
        Engine.OnReset(Install);
    }

    /// <summary>Pictures sent a second at most; the game keeps its own frame rate whatever this is.</summary>
    public int SendRate { get; set; } = 30;

    /// <summary>Messages a page may have waiting for the next frame; more than that is dropped unread.</summary>
    public const int InputBudget = 32;

    /// <summary>Widgets whose picture was sent in the last pass, for tests and measurements.</summary>
    public int LastSentCount => _picture.LastSentCount;

    public void Dispose()
    {
        _server.MessageReceived -= OnMessage;
        _device?.UrlOpened -= _open;
        _server.MessageRefused -= OnMessageRefused;
        _server.PageClosed -= OnPageClosed;
        Engine.RemoveFrameHook(FramePhase.EndOfFrame, _hook);
        _picture.Dispose();
    }

    private void Install()
    {
        _device?.UrlOpened -= _open;
        _device = Engine.Device;
        _device.UrlOpened += _open;
        _picture.Clear();
        // A reset empties the main-thread queue, and with it a posted drain: input starts afresh.
        _input.Clear();
        _pages.Clear();
        _touches = 0;
        _touchesFrom = null;
        _pointerFrom = null;
        Volatile.Write(ref _drainPosted, 0);
        Engine.RemoveFrameHook(FramePhase.EndOfFrame, _hook);
        Engine.AddFrameHook(FramePhase.EndOfFrame, _hook);
    }

    /// <summary>An address the game opens goes to the open pages too, which open it in a new tab.</summary>
    private void OnUrlOpened(string url)
    {
        if (_server.ClientCount == 0)
        {
            return;
        }
        _server.Broadcast(_picture.OpenMessage(url));
    }

    private void OnMessage(int pageId, string text)
    {
        var page = _pages.GetOrAdd(pageId, _newPage);
        // Counted before it is read: a flood is dropped without the work of reading it.
        if (Interlocked.Increment(ref page.Pending) > InputBudget)
        {
            Interlocked.Decrement(ref page.Pending);
            page.WarnOnce(BadInput.OverBudget, "sent more input than a frame takes; the rest is dropped");
            return;
        }
        if (!TryRead(page, text, out var input))
        {
            Interlocked.Decrement(ref page.Pending);
            return;
        }
        _input.Enqueue((page, input));
        PostDrain();
    }

    private void OnMessageRefused(int pageId, string why)
        => _pages.GetOrAdd(pageId, _newPage).WarnOnce(BadInput.Refused, "sent a message that is " + why);

    /// <summary>A page that goes away lets go of its pointer and its touches in the next frame, whatever it sent last.</summary>
    private void OnPageClosed(int pageId)
    {
        if (_pages.TryRemove(pageId, out var page))
        {
            _input.Enqueue((page, new Input(InputKind.Gone, 0, 0, 0)));
            PostDrain();
        }
    }

    private void PostDrain()
    {
        if (Interlocked.Exchange(ref _drainPosted, 1) == 0)
        {
            MainThread.Post(_drain);
        }
    }

    private static bool TryRead(PageInput page, string text, out Input input)
    {
        input = default;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            switch (root.GetProperty("t").GetString())
            {
                case "down":
                    return TryReadPointer(page, root, InputKind.Down, out input);
                case "move":
                    return TryReadPointer(page, root, InputKind.Move, out input);
                case "up":
                    return TryReadPointer(page, root, InputKind.Up, out input);
                case "key":
                    // Only the back key is a key the game knows; the page sends no other.
                    if (root.GetProperty("k").GetString() != "Escape")
                    {
                        return false;
                    }
                    input = new Input(InputKind.Back, 0, 0, 0);
                    return true;
                case "touches":
                    input = new Input(InputKind.Touches, 0, 0, Math.Clamp(root.GetProperty("n").GetInt32(), 0, 10));
                    return true;
                default:
                    page.WarnOnce(BadInput.UnknownKind, "sent a message of a kind the game does not know");
                    return false;
            }
        }
        catch (JsonException)
        {
            page.WarnOnce(BadInput.Unreadable, "sent a message that is not JSON");
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            page.WarnOnce(BadInput.MissingField, "sent a message with a missing or wrong field");
        }
        return false;
    }

    private static bool TryReadPointer(PageInput page, JsonElement root, InputKind kind, out Input input)
    {
        var x = root.GetProperty("x").GetDouble();
        var y = root.GetProperty("y").GetDouble();
        if (!PageGeometry.IsWithinReach(x, y))
        {
            // A list dragged to a point no finger reaches would be laid out there until the next start. The
            // point is refused; a press still comes up where it was, so the next press is not taken for a drag.
            page.WarnOnce(BadInput.MissingField, "sent a message with a missing or wrong field");
            input = new Input(InputKind.Up, float.NaN, float.NaN, 0);
            return kind == InputKind.Up;
        }
        input = new Input(kind, (float)x, (float)y, 0);
        return true;
    }

    /// <summary>
    /// Runs on the main thread before the frame's input is read. A frame takes what waited when it began, up to
    /// a budget a page, and at most one press: input holds one press a frame, so two clicks that came in during
    /// one frame would be one click at the second place. The rest waits for the next frame, in order.
    /// </summary>
    private void Drain()
    {
        Volatile.Write(ref _drainPosted, 0);
        // Only what waited when the frame began: input that comes in meanwhile is the next frame's.
        var n = Math.Min(_input.Count, ViewerServer.MaxPages * (InputBudget + 1));
        var take = FrameTake.Open;
        while (n-- > 0 && _input.TryPeek(out var item) && Admit(ref take, item.Input.Kind))
        {
            _input.TryDequeue(out _);
            if (item.Input.Kind != InputKind.Gone)
            {
                Interlocked.Decrement(ref item.Page.Pending);
            }
            Apply(item.Page, item.Input);
        }
        if (!_input.IsEmpty)
        {
            PostDrain();
        }
    }

    /// <summary>
    /// Whether the frame takes this input after what it took already. Moves come freely until a press goes down;
    /// a press may come up in the frame it went down (a tap), and a press coming up, the back key, a touch count
    /// or a page going away ends the frame's input, so each is seen in a frame of its own.
    /// </summary>
    private static bool Admit(ref FrameTake take, InputKind kind)
    {
        switch (take, kind)
        {
            case (FrameTake.Open, InputKind.Move):
                return true;
            case (FrameTake.Open, InputKind.Down):
                take = FrameTake.Pressed;
                return true;
            case (FrameTake.Open or FrameTake.Pressed, InputKind.Up or InputKind.Gone):
                take = FrameTake.Full;
                return true;
            case (FrameTake.Open, InputKind.Back or InputKind.Touches):
                take = FrameTake.Full;
                return true;
            default:
                return false;
        }
    }

    private void Apply(PageInput page, Input input)
    {
        var screen = PageGeometry.ToScreen(input.X, input.Y);
        switch (input.Kind)
        {
            case InputKind.Back:
                InputState.PressBack();
                return;
            case InputKind.Touches:
                _touches = input.Touches;
                _touchesFrom = page;
                break;
            case InputKind.Down:
                InputState.Press(screen);
                _pointerFrom = page;
                break;
            case InputKind.Move:
                InputState.MoveTo(screen);
                break;
            case InputKind.Up:
                if (!float.IsNaN(input.X))
                {
                    InputState.MoveTo(screen);
                }
                InputState.Release();
                break;
            case InputKind.Gone:
                if (ReferenceEquals(_touchesFrom, page))
                {
                    _touches = 0;
                    _touchesFrom = null;
                }
                if (ReferenceEquals(_pointerFrom, page))
                {
                    InputState.Release();
                    _pointerFrom = null;
                }
                break;
        }
        InputState.TouchCount = Math.Max(_touches, InputState.PointerHeld ? 1 : 0);
    }

    /// <summary>
    /// Whether the end of a frame of <paramref name="seconds"/>, run next, would send the pages its picture: a page is
    /// open and its next picture is due by then, or a page waits for the whole picture. The real-time loop puts off a
    /// frame no page is shown (<see cref="FrameLoop.Shown"/>).
    /// </summary>
    public bool ShowsFrame(float seconds)
        => _server.ClientCount > 0 && (_server.WaitsForSnapshot || IsDue(GameTime.UnscaledTime + seconds, seconds));

    private double Period => 1.0 / Math.Max(1, SendRate);

    /// <summary>
    /// A picture is due at the first frame that ends no more than half a frame before its moment on the grid: a frame
    /// that woke a little late or a little early then neither skips a picture nor sends one a frame early, so the
    /// pictures come at an even pace.
    /// </summary>
    private bool IsDue(double at, double frame) => at >= _due - (frame / 2);

    /// <summary>
    /// The next picture's moment: one period on along the grid, or one period after this one when this one was sent
    /// before its moment (to a page that joined) or the grid fell behind (a stall, the first picture).
    /// </summary>
    private void Sent(double at, bool due) => _due = !due || at - _due > Period / 2 ? at + Period : _due + Period;

    private void OnEndOfFrame()
    {
        if (_server.ClientCount == 0)
        {
            return;
        }
        _server.TakeClientsNeedingSnapshot(_joined);
        var due = IsDue(GameTime.UnscaledTime, GameTime.UnscaledDeltaTime);
        if (!due && _joined.Count == 0)
        {
            return;
        }
        Sent(GameTime.UnscaledTime, due);
        if (_picture.Collect())
        {
            _server.Broadcast(_picture.Diff());
        }
        if (!string.Equals(_scene, Engine.Scenes.ActiveSceneName, StringComparison.Ordinal))
        {
            _scene = Engine.Scenes.ActiveSceneName;
            _server.Broadcast(_picture.SceneMessage(_scene, Engine.Scenes.TitleOf(_scene)));
        }
        if (_joined.Count > 0)
        {
            // Each page gets the whole picture, then the scene it belongs to.
            var snapshot = _picture.Snapshot();
            foreach (var id in _joined)
            {
                _server.Send(id, snapshot);
            }
            var scene = _picture.SceneMessage(_scene, Engine.Scenes.TitleOf(_scene));
            foreach (var id in _joined)
            {
                _server.Send(id, scene);
            }
        }
    }

    /// <summary>How much of its input a frame has taken: one press at most, and nothing after it comes up.</summary>
    private enum FrameTake
    {
        Open,
        Pressed,
        Full,
    }

    private enum InputKind
    {
        Down,
        Move,
        Up,
        Back,
        Touches,
        Gone,
    }

    private readonly record struct Input(InputKind Kind, float X, float Y, int Touches);

    [Flags]
    private enum BadInput
    {
        Unreadable = 1,
        MissingField = 2,
        UnknownKind = 4,
        OverBudget = 8,
        Refused = 16,
    }

    /// <summary>One open page's input: what waits for the main thread, and which kinds of bad input were logged.</summary>
    private sealed class PageInput(int id, StrongBox<int> warned)
    {
        public int Pending;

        /// <summary>One console line per kind for the run: pages that send garbage all day, reconnecting or not, write it once.</summary>
        public void WarnOnce(BadInput kind, string what)
        {
            var before = Interlocked.Or(ref warned.Value, (int)kind);
            if ((before & (int)kind) == 0)
            {
                Engine.DevConsole.Warning("Viewer: page " + id.ToString(CultureInfo.InvariantCulture) + " " + what + "; more like it from any page are not logged.");
            }
        }
    }
}
