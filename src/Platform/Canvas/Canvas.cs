using System.Numerics;

namespace Platform;

/// <summary>
/// The root of the second toolkit, for overlays kept apart from the widget tree (toasts, the native-ad view,
/// the developer panel): its elements are laid out in a frame of <see cref="ReferenceWidth"/> by
/// <see cref="ReferenceHeight"/> units centred on the canvas object, drawn above the widgets in
/// <see cref="SortingOrder"/>, and its buttons get a press before any widget does.
/// </summary>
public sealed class Canvas : Behaviour
{
    public float ReferenceWidth { get; set; } = Display.DefaultWidth;

    public float ReferenceHeight { get; set; } = Display.DefaultHeight;

    public int SortingOrder { get; set; }

    /// <summary>Drawn through a camera rather than over the screen; the toasts ask for this.</summary>
    public ViewCamera? RenderCamera { get; set; }

    /// <summary>Fades every element of the canvas.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>A screen pixel (origin bottom-left) as a point in world units on this canvas.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var p = GameObject.Position;
        var w = Display.Width <= 0 ? 1 : Display.Width;
        var h = Display.Height <= 0 ? 1 : Display.Height;
        return new Vector2(p.X + (((screen.X / w) - 0.5f) * ReferenceWidth), p.Y + (((screen.Y / h) - 0.5f) * ReferenceHeight));
    }
}

/// <summary>
/// Base of the canvas toolkit's elements: a rectangle of <see cref="Size"/> placed at its object's position by
/// its <see cref="Pivot"/>, a colour with alpha, and a <see cref="Version"/> that rises on every change.
/// </summary>
public abstract class CanvasElement : Behaviour
{
    private Vector2 _size = new(100f, 100f);
    private Pivot _pivot = Pivot.Center;
    private Rgba _colour = Rgba.White;

    internal long EnableSerial;

    public int Version { get; private set; }

    public Vector2 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    public Pivot Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Rgba Colour
    {
        get => _colour;
        set => Set(ref _colour, value);
    }

    /// <summary>The canvas this element belongs to: the nearest one on its object or above.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    public Bounds2 WorldBounds
    {
        get
        {
            var p = GameObject.Position;
            var s = GameObject.LossyScale;
            var w = _size.X * s.X;
            var h = _size.Y * s.Y;
            var o = _pivot.Offset();
            return new Bounds2(p.X - (o.X * w), p.Y - (o.Y * h), w, h);
        }
    }

    public float FinalAlpha => _colour.A * (Canvas?.Alpha ?? 1f);

    public bool IsVisible => IsActiveAndEnabled;

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        Version++;
        CanvasRegistry.NoteChange();
    }

    protected internal override void OnEnable() => CanvasRegistry.Add(this);

    protected internal override void OnDisable() => CanvasRegistry.Remove(this);
}

/// <summary>A line or block of plain text on a canvas.</summary>
public sealed class CanvasText : CanvasElement
{
    private string _text = string.Empty;
    private int _fontSize = 24;
    private TextAlignment _alignment = TextAlignment.Center;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? string.Empty);
    }

    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }
}

/// <summary>A picture on a canvas: a sprite by name, or a whole texture.</summary>
public sealed class CanvasImage : CanvasElement
{
    private SpriteAsset? _sprite;
    private TextureAsset? _texture;

    public SpriteAsset? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    public TextureAsset? Texture
    {
        get => _texture;
        set => Set(ref _texture, value);
    }

    /// <summary>The sprite's name, else the texture's, else empty.</summary>
    public string PictureName => _sprite?.Name ?? _texture?.Name ?? string.Empty;
}

/// <summary>A pressable canvas element: a press over its rectangle runs <see cref="Click"/> while it is interactable.</summary>
public sealed class CanvasButton : CanvasElement
{
    private bool _interactable = true;

    public WidgetEvent Click { get; private set; } = new();

    public bool Interactable
    {
        get => _interactable;
        set => Set(ref _interactable, value);
    }

    public void PerformClick()
    {
        if (_interactable && IsActiveAndEnabled)
        {
            Click.Invoke(this);
        }
    }
}

/// <summary>The live canvas elements, kept apart from the widgets so each toolkit can be drawn on its own.</summary>
public static class CanvasRegistry
{
    private static readonly List<CanvasElement> Elements = [];
    private static long _serial;

    public static IReadOnlyList<CanvasElement> Active => Elements;

    public static long ChangeCount { get; private set; }

    internal static void NoteChange() => ChangeCount++;

    /// <summary>Draw order, bottom first: canvas sorting order, then the order the elements were shown in.</summary>
    public static int CompareDrawOrder(CanvasElement a, CanvasElement b)
    {
        var c = (a.Canvas?.SortingOrder ?? 0).CompareTo(b.Canvas?.SortingOrder ?? 0);
        return c != 0 ? c : a.EnableSerial.CompareTo(b.EnableSerial);
    }

    /// <summary>The topmost canvas element under the screen point that catches presses (a button), or none.</summary>
    public static CanvasButton? ButtonAt(Vector2 screen)
    {
        CanvasButton? best = null;
        foreach (var e in Elements)
        {
            if (e is not CanvasButton b || b.Canvas is not { } canvas || !canvas.IsActiveAndEnabled)
            {
                continue;
            }
            if (!b.WorldBounds.Contains(canvas.ScreenToCanvas(screen)))
            {
                continue;
            }
            if (best is null || CompareDrawOrder(b, best) > 0)
            {
                best = b;
            }
        }
        return best;
    }

    internal static void Add(CanvasElement e)
    {
        UiSystem.Ensure();
        if (!Elements.Contains(e))
        {
            e.EnableSerial = ++_serial;
            Elements.Add(e);
            ChangeCount++;
        }
    }

    internal static void Remove(CanvasElement e)
    {
        if (Elements.Remove(e))
        {
            ChangeCount++;
        }
    }

    internal static void Clear()
    {
        Elements.Clear();
        ChangeCount = 0;
        _serial = 0;
    }
}
