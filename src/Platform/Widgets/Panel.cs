using System.Numerics;

namespace Platform;

/// <summary>
/// A group of widgets drawn together: its depth orders it against other panels, its alpha fades everything
/// below it, and with <see cref="Clipping"/> on only what lies inside its clip range is drawn and takes input.
/// The clip range is in the panel's own units: centre x, centre y, width, height, moved by <see cref="ClipOffset"/>
/// (a scroll view slides the panel and moves the offset the other way, so the window stays in place).
/// </summary>
public sealed class Panel : Widget
{
    public const int DefaultRenderQueue = 3000;

    private bool _clipping;
    private Vector4 _clipRange = new(0f, 0f, 720f, 1280f);
    private Vector2 _clipOffset;
    private Vector2 _clipSoftness;
    private int _sortingOrder;
    private int _startingRenderQueue = DefaultRenderQueue;

    public bool Clipping
    {
        get => _clipping;
        set => Set(ref _clipping, value);
    }

    /// <summary>Centre x, centre y, width, height of the clip area in the panel's own units.</summary>
    public Vector4 ClipRange
    {
        get => _clipRange;
        set => Set(ref _clipRange, value);
    }

    public Vector2 ClipOffset
    {
        get => _clipOffset;
        set => Set(ref _clipOffset, value);
    }

    public Vector2 ClipSoftness
    {
        get => _clipSoftness;
        set => Set(ref _clipSoftness, value);
    }

    /// <summary>Order against renderers that are not widgets (figures, skeletons).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => Set(ref _sortingOrder, value);
    }

    public int StartingRenderQueue
    {
        get => _startingRenderQueue;
        set => Set(ref _startingRenderQueue, value);
    }

    /// <summary>The clip area in world units (the whole plane when the panel does not clip).</summary>
    public Bounds2 WorldClip
    {
        get
        {
            if (!_clipping)
            {
                return new Bounds2(float.MinValue / 4f, float.MinValue / 4f, float.MaxValue / 2f, float.MaxValue / 2f);
            }
            var p = GameObject.Position;
            var s = GameObject.LossyScale;
            var cx = p.X + ((_clipRange.X + _clipOffset.X) * s.X);
            var cy = p.Y + ((_clipRange.Y + _clipOffset.Y) * s.Y);
            var w = _clipRange.Z * s.X;
            var h = _clipRange.W * s.Y;
            return new Bounds2(cx - (w / 2f), cy - (h / 2f), w, h);
        }
    }

    /// <summary>A panel covers its clip area.</summary>
    public override Bounds2 WorldBounds => WorldClip;

    /// <summary>A panel sits below everything it holds.</summary>
    public override (int PanelDepth, int Depth) DrawKey => (Depth, int.MinValue);

    /// <summary>The clip area in the panel's own units (its offset included).</summary>
    public Bounds2 LocalClip => new(
        _clipRange.X + _clipOffset.X - (_clipRange.Z / 2f),
        _clipRange.Y + _clipOffset.Y - (_clipRange.W / 2f),
        _clipRange.Z,
        _clipRange.W);

    /// <summary>
    /// How far a rectangle in the panel's own units must move to lie inside the clip area (one larger than the
    /// area: to cover it). Zero when it already does, or when the panel does not clip.
    /// </summary>
    public Vector2 ConstrainOffset(Bounds2 bounds)
    {
        if (!_clipping)
        {
            return Vector2.Zero;
        }
        var clip = LocalClip;
        return new Vector2(
            Axis(bounds.X, bounds.Right, clip.X, clip.Right),
            Axis(bounds.Y, bounds.Top, clip.Y, clip.Top));
    }

    /// <summary>The rectangle of every visible widget at or below <paramref name="of"/>, in the units of <paramref name="relativeTo"/>; none when there is none.</summary>
    public static Bounds2? RelativeBounds(GameObject relativeTo, GameObject of, bool includeRoot = true)
    {
        Bounds2? all = null;
        var p = relativeTo.Position;
        var s = relativeTo.LossyScale;
        foreach (var w in of.GetComponentsInChildren<Widget>())
        {
            if ((!includeRoot && ReferenceEquals(w.GameObject, of)) || !w.IsVisible || w is Panel)
            {
                continue;
            }
            var b = w.WorldBounds;
            var local = new Bounds2(Div(b.X - p.X, s.X), Div(b.Y - p.Y, s.Y), Div(b.Width, s.X), Div(b.Height, s.Y));
            all = all is { } a ? a.Union(local) : local;
        }
        return all;
    }

    /// <summary>Slides the panel by a local offset and moves the clip the other way, as dragging a list does.</summary>
    public void MoveBy(Vector2 delta)
    {
        if (delta == Vector2.Zero)
        {
            return;
        }
        GameObject.LocalPosition += new Vector3(delta, 0f);
        ClipOffset -= delta;
    }

    /// <summary>Offset that brings [lo, hi] inside [clipLo, clipHi], or a longer range over it.</summary>
    private static float Axis(float lo, float hi, float clipLo, float clipHi)
    {
        if (hi - lo <= clipHi - clipLo)
        {
            if (lo < clipLo)
            {
                return clipLo - lo;
            }
            return hi > clipHi ? clipHi - hi : 0f;
        }
        if (lo > clipLo)
        {
            return clipLo - lo;
        }
        return hi < clipHi ? clipHi - hi : 0f;
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
