using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Connects the running game to the viewer page: at the end of a frame it sends what the widgets draw (only the
/// widgets whose picture changed, at most <see cref="SendRate"/> times a second), and it feeds the page's
/// pointer, key and touch messages into the input state on the main thread.
/// </summary>
public sealed class ViewerBridge : IDisposable
{
    private readonly ViewerServer _server;
    private readonly Dictionary<Behaviour, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Behaviour> _gone = [];
    private readonly List<Behaviour> _changed = [];
    private readonly List<int> _joined = [];
    private readonly JsonText _json = new(64 * 1024);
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
    private int _nextId;
    private double _lastSent = double.NegativeInfinity;
    private long _frame;
    private string _scene = "";
    private int _touches;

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
    public int LastSentCount { get; private set; }

    public void Dispose()
    {
        _server.MessageReceived -= OnMessage;
        _device?.UrlOpened -= _open;
        _server.MessageRefused -= OnMessageRefused;
        _server.PageClosed -= OnPageClosed;
        Engine.RemoveFrameHook(FramePhase.EndOfFrame, _hook);
    }

    private void Install()
    {
        _device?.UrlOpened -= _open;
        _device = Engine.Device;
        _device.UrlOpened += _open;
        _entries.Clear();
        // A reset empties the main-thread queue, and with it a posted drain: input starts afresh.
        _input.Clear();
        _pages.Clear();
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
        var j = _json;
        j.Clear();
        j.Raw("{\"t\":\"open\",\"url\":"u8);
        j.String(url);
        j.Raw("}"u8);
        _server.Broadcast(j.Written);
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
        if (Interlocked.Exchange(ref _drainPosted, 1) == 0)
        {
            MainThread.Post(_drain);
        }
    }

    private void OnMessageRefused(int pageId, string why)
        => _pages.GetOrAdd(pageId, _newPage).WarnOnce(BadInput.Refused, "sent a message that is " + why);

    private void OnPageClosed(int pageId) => _pages.TryRemove(pageId, out _);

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
                    input = new Input(InputKind.Down, root.GetProperty("x").GetSingle(), root.GetProperty("y").GetSingle(), 0);
                    return true;
                case "move":
                    input = new Input(InputKind.Move, root.GetProperty("x").GetSingle(), root.GetProperty("y").GetSingle(), 0);
                    return true;
                case "up":
                    input = new Input(InputKind.Up, root.GetProperty("x").GetSingle(), root.GetProperty("y").GetSingle(), 0);
                    return true;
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

    /// <summary>Runs on the main thread before the frame's input is read: at most a budget of messages a page.</summary>
    private void Drain()
    {
        Volatile.Write(ref _drainPosted, 0);
        // Only what waited when the frame began: input that comes in meanwhile is the next frame's.
        var n = Math.Min(_input.Count, ViewerServer.MaxPages * InputBudget);
        while (n-- > 0 && _input.TryDequeue(out var item))
        {
            Interlocked.Decrement(ref item.Page.Pending);
            Apply(item.Input);
        }
        if (!_input.IsEmpty && Interlocked.Exchange(ref _drainPosted, 1) == 0)
        {
            MainThread.Post(_drain);
        }
    }

    private void Apply(Input input)
    {
        switch (input.Kind)
        {
            case InputKind.Back:
                InputState.PressBack();
                break;
            case InputKind.Touches:
                _touches = input.Touches;
                break;
            default:
                Pointer(input.Kind, input.X, input.Y);
                break;
        }
    }

    private void Pointer(InputKind type, float pageX, float pageY)
    {
        // The page measures from the top-left corner; the screen from the bottom-left.
        var screen = new Vector2(pageX * Display.Width / Display.DefaultWidth, (Display.DefaultHeight - pageY) * Display.Height / Display.DefaultHeight);
        switch (type)
        {
            case InputKind.Down:
                InputState.Press(screen);
                break;
            case InputKind.Move:
                InputState.MoveTo(screen);
                break;
            default:
                InputState.MoveTo(screen);
                InputState.Release();
                break;
        }
        InputState.TouchCount = Math.Max(_touches, InputState.PointerHeld ? 1 : 0);
    }

    private void OnEndOfFrame()
    {
        _frame++;
        if (_touches > 0)
        {
            InputState.TouchCount = Math.Max(_touches, InputState.PointerHeld ? 1 : 0);
        }
        if (_server.ClientCount == 0)
        {
            return;
        }
        _server.TakeClientsNeedingSnapshot(_joined);
        var due = GameTime.UnscaledTime - _lastSent >= (1.0 / Math.Max(1, SendRate)) - 1e-6;
        if (!due && _joined.Count == 0)
        {
            return;
        }
        _lastSent = GameTime.UnscaledTime;
        Collect();
        if (!string.Equals(_scene, Engine.Scenes.ActiveSceneName, StringComparison.Ordinal))
        {
            _scene = Engine.Scenes.ActiveSceneName;
            _server.Broadcast(SceneMessage());
        }
        if (_changed.Count > 0 || _gone.Count > 0)
        {
            _server.Broadcast(Diff());
        }
        LastSentCount = _changed.Count;
        if (_joined.Count > 0)
        {
            // Each page gets the whole picture, then the scene it belongs to.
            var snapshot = Snapshot();
            foreach (var id in _joined)
            {
                _server.Send(id, snapshot);
            }
            var scene = SceneMessage();
            foreach (var id in _joined)
            {
                _server.Send(id, scene);
            }
        }
    }

    /// <summary>Finds the widgets and canvas elements whose picture changed since the last pass, and those that went away.</summary>
    private void Collect()
    {
        _changed.Clear();
        _gone.Clear();
        var widgets = WidgetRegistry.Active;
        for (var i = 0; i < widgets.Count; i++)
        {
            Observe(widgets[i], Picture(widgets[i]));
        }
        var elements = CanvasRegistry.Active;
        for (var i = 0; i < elements.Count; i++)
        {
            Observe(elements[i], Picture(elements[i]));
        }
        foreach (var (w, e) in _entries)
        {
            if (e.Seen != _frame)
            {
                _gone.Add(w);
            }
        }
    }

    private void Observe(Behaviour b, PictureKey picture)
    {
        if (!_entries.TryGetValue(b, out var e))
        {
            e = new Entry { Id = ++_nextId };
            _entries[b] = e;
        }
        e.Seen = _frame;
        if (!e.Sent || !picture.Equals(e.Picture))
        {
            e.Picture = picture;
            e.Sent = true;
            _changed.Add(b);
        }
    }

    private static PictureKey Picture(Widget w)
    {
        var clip = Clip(w) is { } c ? ToPage(c) : (Bounds2?)null;
        var button = w.GetComponent<Button>();
        var enabled = button is null || button.IsEnabled;
        var turn = w.WorldRotation;
        var at = turn == 0f ? Vector2.Zero : PagePoint(w.WorldPosition);
        return new PictureKey(w.Version, ToPage(w.WorldBounds), w.FinalAlpha, w.DrawKey, w.EnableSerial, clip, enabled, turn, at, Kind(w, button));
    }

    /// <summary>Canvas overlays (toasts, the native-ad view, the developer panel) draw above every widget, by their canvas's order.</summary>
    private static PictureKey Picture(CanvasElement e)
    {
        var enabled = e is not CanvasButton button || button.Interactable;
        var order = (CanvasLayer + (e.Canvas?.SortingOrder ?? 0), 0);
        return new PictureKey(e.Version, CanvasPage(e), e.FinalAlpha, order, e.EnableSerial, null, enabled, 0f, Vector2.Zero, Kind(e, null));
    }

    private const int CanvasLayer = 1_000_000;

    /// <summary>A canvas element's rectangle in the page's frame: the canvas spans the whole screen at its reference size.</summary>
    private static Bounds2 CanvasPage(CanvasElement e)
    {
        var world = e.WorldBounds;
        if (e.Canvas is not { } canvas)
        {
            return world;
        }
        var origin = canvas.GameObject.Position;
        var sx = Display.DefaultWidth / Math.Max(1f, canvas.ReferenceWidth);
        var sy = Display.DefaultHeight / Math.Max(1f, canvas.ReferenceHeight);
        var left = ((world.X - origin.X) * sx) + (Display.DefaultWidth / 2f);
        var top = Display.DefaultHeight - (((world.Top - origin.Y) * sy) + (Display.DefaultHeight / 2f));
        return new Bounds2(left, top, world.Width * sx, world.Height * sy);
    }

    private static Bounds2? Clip(Widget w)
    {
        Bounds2? clip = null;
        for (var p = w is Panel own ? own.Panel : w.Panel; p is not null; p = p.Panel)
        {
            if (p.Clipping)
            {
                clip = clip is { } c ? c.Intersect(p.WorldClip) : p.WorldClip;
            }
        }
        return clip;
    }

    // The page parses the text with JSON.parse and never puts it into markup, so Korean goes out as it is.
    // A message's span lives until the next message is written.
    private ReadOnlySpan<byte> Diff()
    {
        var j = _json;
        j.Clear();
        j.Raw("{\"t\":\"diff\",\"set\":["u8);
        var first = true;
        foreach (var w in _changed)
        {
            WriteItem(j, w, _entries[w], first);
            first = false;
        }
        j.Raw("],\"del\":["u8);
        first = true;
        foreach (var w in _gone)
        {
            if (!first)
            {
                j.Raw(","u8);
            }
            first = false;
            j.Integer(_entries[w].Id);
            _entries.Remove(w);
        }
        j.Raw("]}"u8);
        return j.Written;
    }

    private ReadOnlySpan<byte> Snapshot()
    {
        var j = _json;
        j.Clear();
        j.Raw("{\"t\":\"snap\",\"w\":"u8);
        j.Integer(Display.DefaultWidth);
        j.Raw(",\"h\":"u8);
        j.Integer(Display.DefaultHeight);
        j.Raw(",\"items\":["u8);
        var first = true;
        foreach (var (b, e) in _entries)
        {
            if (b.IsActiveAndEnabled)
            {
                WriteItem(j, b, e, first);
                first = false;
            }
        }
        j.Raw("]}"u8);
        return j.Written;
    }

    private ReadOnlySpan<byte> SceneMessage()
    {
        var j = _json;
        j.Clear();
        j.Raw("{\"t\":\"scene\",\"name\":"u8);
        j.String(_scene);
        j.Raw("}"u8);
        return j.Written;
    }

    private static void WriteItem(JsonText j, Behaviour b, Entry e, bool first)
    {
        if (!first)
        {
            j.Raw(","u8);
        }
        var p = e.Picture;
        var colour = b is CanvasElement ce ? ce.Colour : ((Widget)b).Color;
        var fill = b is Widget w ? w.FillAmount : 1f;
        // Most changes are a new text or picture on a widget that stays put: its place and colour are copied as last written.
        var head = new ItemHead(p.Kind, p.Bounds, p.DrawKey, p.Serial, p.Alpha, colour, p.Turn, p.TurnAt, p.Clip, fill);
        if (e.Head is null || !head.Equals(e.HeadOf))
        {
            var start = j.Length;
            WriteHead(j, e.Id, head);
            e.Keep(head, j.Written[start..]);
        }
        else
        {
            j.Raw(e.Head.AsSpan(0, e.HeadLength));
        }
        switch (b)
        {
            case Label label:
                WriteText(j, label.Text, label.FontSize, label.Alignment);
                break;
            case CanvasText text:
                WriteText(j, text.Text, text.FontSize, text.Alignment);
                break;
            case SpriteWidget sprite:
                j.Raw(",\"sp\":"u8);
                j.String(sprite.SpriteName);
                break;
            case TextureWidget texture:
                j.Raw(",\"sp\":"u8);
                j.String(texture.TextureName);
                break;
            case CanvasImage image:
                j.Raw(",\"sp\":"u8);
                j.String(image.PictureName);
                break;
            default:
                break;
        }
        if (!p.Enabled)
        {
            j.Raw(",\"en\":false"u8);
        }
        j.Raw("}"u8);
    }

    private static void WriteHead(JsonText j, int id, ItemHead h)
    {
        var page = h.Bounds;
        j.Raw("{\"i\":"u8);
        j.Integer(id);
        j.Raw(h.Kind switch
        {
            ItemKind.Label => ",\"k\":\"label\",\"x\":"u8,
            ItemKind.Panel => ",\"k\":\"panel\",\"x\":"u8,
            ItemKind.Button => ",\"k\":\"button\",\"x\":"u8,
            _ => ",\"k\":\"sprite\",\"x\":"u8,
        });
        j.Number(page.X);
        j.Raw(",\"y\":"u8);
        j.Number(page.Y);
        j.Raw(",\"w\":"u8);
        j.Number(page.Width);
        j.Raw(",\"h\":"u8);
        j.Number(page.Height);
        j.Raw(",\"o\":["u8);
        j.Integer(h.DrawKey.PanelDepth);
        j.Raw(","u8);
        j.Integer(h.DrawKey.Depth);
        j.Raw(","u8);
        j.Integer(h.Serial);
        j.Raw("],\"a\":"u8);
        j.Number(h.Alpha);
        j.Raw(",\"c\":"u8);
        j.Colour(Byte(h.Colour.R), Byte(h.Colour.G), Byte(h.Colour.B));
        if (h.Turn != 0f)
        {
            // The page turns the rectangle about this point; its y runs down, so a counter-clockwise turn is negative there.
            j.Raw(",\"r\":"u8);
            j.Number(-h.Turn);
            j.Raw(",\"rp\":["u8);
            j.Number(h.TurnAt.X);
            j.Raw(","u8);
            j.Number(h.TurnAt.Y);
            j.Raw("]"u8);
        }
        if (h.Clip is { } c)
        {
            j.Raw(",\"cl\":["u8);
            j.Number(c.X);
            j.Raw(","u8);
            j.Number(c.Y);
            j.Raw(","u8);
            j.Number(c.Width);
            j.Raw(","u8);
            j.Number(c.Height);
            j.Raw("]"u8);
        }
        if (h.Fill < 1f)
        {
            j.Raw(",\"f\":"u8);
            j.Number(h.Fill);
        }
    }

    private static void WriteText(JsonText j, string text, int fontSize, TextAlignment alignment)
    {
        j.Raw(",\"tx\":"u8);
        j.String(text);
        j.Raw(",\"fs\":"u8);
        j.Integer(fontSize);
        j.Raw(alignment switch
        {
            TextAlignment.Left => ",\"al\":\"l\""u8,
            TextAlignment.Right => ",\"al\":\"r\""u8,
            _ => ",\"al\":\"c\""u8,
        });
    }

    private static ItemKind Kind(Behaviour b, Button? button) => b switch
    {
        Label or CanvasText => ItemKind.Label,
        Panel => ItemKind.Panel,
        CanvasButton => ItemKind.Button,
        Widget w when button is not null && ReferenceEquals(button.Target, w) => ItemKind.Button,
        _ => ItemKind.Sprite,
    };

    /// <summary>Where the page draws the widget: a rectangle in its 720 × 1280 frame, from the top-left corner.</summary>
    public static Bounds2 PageRect(Widget widget) => ToPage(widget.WorldBounds);

    /// <summary>A world rectangle in the page's 720 × 1280 frame, from the top-left corner.</summary>
    public static Bounds2 PageRect(Bounds2 world) => ToPage(world);

    /// <summary>Where the page draws a canvas element: a rectangle in its frame, from the top-left corner.</summary>
    public static Bounds2 PageRect(CanvasElement element) => CanvasPage(element);

    /// <summary>World rectangle to the page's 720 × 1280 frame, top-left origin.</summary>
    private static Bounds2 ToPage(Bounds2 world)
    {
        var cam = ViewCamera.Interface;
        Vector2 a;
        Vector2 b;
        if (cam is not null)
        {
            a = cam.WorldToScreenPoint(new Vector3(world.X, world.Y, 0f));
            b = cam.WorldToScreenPoint(new Vector3(world.Right, world.Top, 0f));
        }
        else
        {
            a = new Vector2(world.X + (Display.Width / 2f), world.Y + (Display.Height / 2f));
            b = new Vector2(world.Right + (Display.Width / 2f), world.Top + (Display.Height / 2f));
        }
        var sx = (float)Display.DefaultWidth / Math.Max(1, Display.Width);
        var sy = (float)Display.DefaultHeight / Math.Max(1, Display.Height);
        return new Bounds2(a.X * sx, Display.DefaultHeight - (b.Y * sy), (b.X - a.X) * sx, (b.Y - a.Y) * sy);
    }

    /// <summary>A world point in the page's frame, top-left origin.</summary>
    private static Vector2 PagePoint(Vector3 world)
    {
        var page = ToPage(new Bounds2(world.X, world.Y, 0f, 0f));
        return new Vector2(page.X, page.Y);
    }

    private static int Byte(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private enum InputKind
    {
        Down,
        Move,
        Up,
        Back,
        Touches,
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
                Engine.Console.Warning("Viewer: page " + id.ToString(CultureInfo.InvariantCulture) + " " + what + "; more like it from any page are not logged.");
            }
        }
    }

    private sealed class Entry
    {
        public int Id;
        public long Seen;
        public bool Sent;
        public PictureKey Picture;

        /// <summary>The start of the item as last written, up to its text or picture, and what it was written from.</summary>
        public byte[]? Head;
        public int HeadLength;
        public ItemHead HeadOf;

        public void Keep(ItemHead of, ReadOnlySpan<byte> written)
        {
            if (Head is null || Head.Length < written.Length)
            {
                Head = new byte[Math.Max(written.Length, 128)];
            }
            written.CopyTo(Head);
            HeadLength = written.Length;
            HeadOf = of;
        }
    }

    private readonly record struct ItemHead(ItemKind Kind, Bounds2 Bounds, (int PanelDepth, int Depth) DrawKey, long Serial, float Alpha, Rgba Colour, float Turn, Vector2 TurnAt, Bounds2? Clip, float Fill);

    /// <summary>What the page draws of one item; <paramref name="Turn"/> is the world turn in degrees about <paramref name="TurnAt"/> (page frame).</summary>
    private readonly record struct PictureKey(int Version, Bounds2 Bounds, float Alpha, (int PanelDepth, int Depth) DrawKey, long Serial, Bounds2? Clip, bool Enabled, float Turn, Vector2 TurnAt, ItemKind Kind);

    private enum ItemKind
    {
        Label,
        Panel,
        Button,
        Sprite,
    }

}
