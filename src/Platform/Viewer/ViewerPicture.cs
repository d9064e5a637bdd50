using System.Numerics;

namespace Platform;

/// <summary>
/// The page's picture of the game: which widgets and canvas elements it shows, what each was last sent as, and
/// the messages that bring a page up to date (the whole picture, what changed, the scene's name). A widget is
/// looked at again only when it, its object or an object above it changed since it was last looked at, and only
/// those are visited (<see cref="DrawChanges"/>), so a frame costs what changed in it and one in which nothing
/// changed sends nothing.
/// </summary>
/// <remarks>
/// Messages are written by hand into one reused buffer: a general JSON writer into reused buffers took four
/// times as long a frame. A message's bytes live until the next message is written.
/// </remarks>
internal sealed class ViewerPicture : IDisposable
{
    private const int CanvasLayer = 1_000_000;

    private readonly Dictionary<Behaviour, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Behaviour> _gone = [];
    private readonly List<Behaviour> _changed = [];
    private readonly DrawChanges _drawChanges = new();
    private readonly List<GameObject> _walk = [];
    private readonly JsonText _json = new(64 * 1024);
    private int _nextId;
    private long _pass;
    private long _widgetChanges = -1;
    private long _canvasChanges = -1;
    private long _treeClock = -1;
    private PageGeometry.ViewKey _view;

    /// <summary>Items whose picture went out in the last pass.</summary>
    public int LastSentCount { get; private set; }

    public void Dispose() => _drawChanges.Dispose();

    /// <summary>Forgets every item: the next pass looks at each of them afresh.</summary>
    public void Clear()
    {
        _entries.Clear();
        _drawChanges.Forget();
        _widgetChanges = -1;
        _canvasChanges = -1;
        _treeClock = -1;
    }

    /// <summary>Finds what changed since the last pass and went away; true when a page must be told.</summary>
    public bool Collect()
    {
        _pass++;
        _changed.Clear();
        _gone.Clear();
        var view = PageGeometry.View();
        var viewMoved = !view.Equals(_view);
        _view = view;
        // Nothing shown, hidden, changed or moved anywhere: no widget needs a look. Canvas overlays are few,
        // and their canvas's own settings count no change, so they are looked at every pass.
        var widgetsQuiet = !viewMoved && WidgetRegistry.ChangeCount == _widgetChanges && GameObject.TreeClock == _treeClock;
        var shownOrHidden = WidgetRegistry.ChangeCount != _widgetChanges || CanvasRegistry.ChangeCount != _canvasChanges;
        _widgetChanges = WidgetRegistry.ChangeCount;
        _canvasChanges = CanvasRegistry.ChangeCount;
        _treeClock = GameObject.TreeClock;
        var noted = _drawChanges.Take(out var objects, out var noticed);
        if (!noted || viewMoved)
        {
            var widgets = WidgetRegistry.Active;
            for (var i = 0; i < widgets.Count; i++)
            {
                Observe(widgets[i], viewMoved);
            }
        }
        else if (!widgetsQuiet)
        {
            for (var i = 0; i < noticed.Count; i++)
            {
                if (WidgetRegistry.IsShown(noticed[i]))
                {
                    Observe(noticed[i], false);
                }
            }
            for (var i = 0; i < objects.Count; i++)
            {
                ObserveUnder(objects[i]);
            }
        }
        var elements = CanvasRegistry.Active;
        for (var i = 0; i < elements.Count; i++)
        {
            Mark(elements[i], Look(elements[i]), Picture(elements[i]));
        }
        if (shownOrHidden)
        {
            // A widget is gone once it is no longer shown; a canvas element when this pass did not see it.
            foreach (var (b, e) in _entries)
            {
                if (b is Widget w ? !WidgetRegistry.IsShown(w) : e.Seen != _pass)
                {
                    _gone.Add(b);
                }
            }
        }
        LastSentCount = _changed.Count;
        return _changed.Count > 0 || _gone.Count > 0;
    }

    /// <summary>Every shown widget on the object and under it.</summary>
    private void ObserveUnder(GameObject top)
    {
        var walk = _walk;
        walk.Clear();
        walk.Add(top);
        while (walk.Count > 0)
        {
            var go = walk[^1];
            walk.RemoveAt(walk.Count - 1);
            if (!go.ActiveInHierarchy)
            {
                continue;
            }
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Widget w && WidgetRegistry.IsShown(w))
                {
                    Observe(w, false);
                }
            }
            walk.AddRange(go.ChildList);
        }
    }

    private void Observe(Widget w, bool viewMoved)
    {
        var e = Look(w);
        var changedAt = w.GameObject.ChangedAtInChain;
        if (e.Sent && !viewMoved && e.Version == w.Version && e.EnableSerial == w.EnableSerial && changedAt <= e.LookedAt)
        {
            e.Seen = _pass;
            return;
        }
        e.Version = w.Version;
        e.EnableSerial = w.EnableSerial;
        e.LookedAt = GameObject.TreeClock;
        Mark(w, e, Picture(w));
    }

    private Entry Look(Behaviour b)
    {
        if (!_entries.TryGetValue(b, out var e))
        {
            e = new Entry { Id = ++_nextId };
            _entries[b] = e;
        }
        return e;
    }

    private void Mark(Behaviour b, Entry e, PictureKey picture)
    {
        e.Seen = _pass;
        if (!e.Sent || !picture.Equals(e.Picture))
        {
            e.Picture = picture;
            e.Sent = true;
            _changed.Add(b);
        }
    }

    private static PictureKey Picture(Widget w)
    {
        var clip = Clip(w) is { } c ? PageGeometry.ToPage(c) : (Bounds2?)null;
        var button = w.GetComponent<Button>();
        var enabled = button is null || button.IsEnabled;
        var turn = w.WorldRotation;
        var at = turn == 0f ? Vector2.Zero : PageGeometry.ToPage(w.WorldPosition);
        return new PictureKey(w.Version, PageGeometry.ToPage(w.WorldBounds), PageGeometry.Scale(w), w.FinalAlpha, w.DrawKey, w.EnableSerial, clip, enabled, turn, at, Kind(w, button));
    }

    /// <summary>Canvas overlays (toasts, the native-ad view, the developer panel) draw above every widget, by their canvas's order.</summary>
    private static PictureKey Picture(CanvasElement e)
    {
        var enabled = e is not CanvasButton button || button.Interactable;
        var order = (CanvasLayer + (e.Canvas?.SortingOrder ?? 0), 0);
        return new PictureKey(e.Version, PageGeometry.PageRect(e), PageGeometry.Scale(e), e.FinalAlpha, order, e.EnableSerial, null, enabled, 0f, Vector2.Zero, Kind(e, null));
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

    /// <summary>What changed since the last pass, and what went away.</summary>
    public ReadOnlySpan<byte> Diff()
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

    /// <summary>The whole picture, for a page that joined or fell behind.</summary>
    public ReadOnlySpan<byte> Snapshot()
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

    /// <summary>The scene by its name, with the name it goes by for the player when it has one.</summary>
    public ReadOnlySpan<byte> SceneMessage(string scene, string title)
    {
        var j = _json;
        j.Clear();
        j.Raw("{\"t\":\"scene\",\"name\":"u8);
        j.String(scene);
        if (title.Length > 0)
        {
            j.Raw(",\"title\":"u8);
            j.String(title);
        }
        j.Raw("}"u8);
        return j.Written;
    }

    public ReadOnlySpan<byte> OpenMessage(string url) => TextMessage("{\"t\":\"open\",\"url\":"u8, url);

    /// <summary>A message of one text field, <paramref name="head"/> being everything up to that field's value.</summary>
    private ReadOnlySpan<byte> TextMessage(ReadOnlySpan<byte> head, string text)
    {
        var j = _json;
        j.Clear();
        j.Raw(head);
        j.String(text);
        j.Raw("}"u8);
        return j.Written;
    }

    // The page parses the text with JSON.parse and never puts it into markup, so Korean goes out as it is.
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
        var head = new ItemHead(p.Kind, p.Bounds, p.Scale, p.DrawKey, p.Serial, p.Alpha, colour, p.Turn, p.TurnAt, p.Clip, fill);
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
        if (h.Scale != 1f)
        {
            j.Raw(",\"s\":"u8);
            j.Number(h.Scale);
        }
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

    private static int Byte(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private sealed class Entry
    {
        public int Id;
        public long Seen;
        public bool Sent;
        public PictureKey Picture;

        /// <summary>What the widget was last looked at with: its version, its showing, and the tree's clock.</summary>
        public int Version;
        public long EnableSerial;
        public long LookedAt;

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

    private readonly record struct ItemHead(ItemKind Kind, Bounds2 Bounds, float Scale, (int PanelDepth, int Depth) DrawKey, long Serial, float Alpha, Rgba Colour, float Turn, Vector2 TurnAt, Bounds2? Clip, float Fill);

    /// <summary>
    /// What the page draws of one item; <paramref name="Scale"/> is what every parent's scale makes of its set sizes
    /// (<see cref="PageGeometry.Scale(Widget)"/>), <paramref name="Turn"/> the world turn in degrees about <paramref name="TurnAt"/> (page frame).
    /// </summary>
    private readonly record struct PictureKey(int Version, Bounds2 Bounds, float Scale, float Alpha, (int PanelDepth, int Depth) DrawKey, long Serial, Bounds2? Clip, bool Enabled, float Turn, Vector2 TurnAt, ItemKind Kind);

    private enum ItemKind
    {
        Label,
        Panel,
        Button,
        Sprite,
    }
}
