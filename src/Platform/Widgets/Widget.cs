using System.Numerics;

namespace Platform;

/// <summary>
/// Base of every drawn widget: a rectangle of <see cref="Width"/> by <see cref="Height"/> placed at its object's
/// world position by its <see cref="Pivot"/>, with a depth, a colour with alpha and a fill amount. Nothing is
/// rendered here: all of it is plain state, and <see cref="Version"/> rises on every change so that a viewer
/// can send only the widgets that changed.
/// </summary>
public abstract class Widget : Behaviour
{
    private int _depth;
    private float _width = 100f;
    private float _height = 100f;
    private Pivot _pivot = Pivot.Center;
    private Rgba _colour = Rgba.White;
    private float _fill = 1f;

    internal int RegistrySlot = -1;
    internal long EnableSerial;

    /// <summary>Rises each time something this widget draws changes (not its object's placement).</summary>
    public int Version { get; private set; }

    /// <summary>Draw order inside the widget's panel: higher draws above.</summary>
    public int Depth
    {
        get => _depth;
        set => Set(ref _depth, value);
    }

    public float Width
    {
        get => _width;
        set => Set(ref _width, value);
    }

    public float Height
    {
        get => _height;
        set => Set(ref _height, value);
    }

    public Vector2 Size
    {
        get => new(_width, _height);
        set
        {
            Width = value.X;
            Height = value.Y;
        }
    }

    public Pivot Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Rgba Color
    {
        get => _colour;
        set => Set(ref _colour, value);
    }

    public float Alpha
    {
        get => _colour.A;
        set => Color = _colour with { A = value };
    }

    /// <summary>Share of the widget that is drawn, 0 to 1, from the left (progress bars fill this way).</summary>
    public float FillAmount
    {
        get => _fill;
        set => Set(ref _fill, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The nearest panel above this widget (a panel's own panel is the one above it).</summary>
    public Panel? Panel
    {
        get
        {
            for (var o = GameObject.Parent; o is not null; o = o.Parent)
            {
                var p = o.GetComponent<Panel>();
                if (p is not null)
                {
                    return p;
                }
            }
            return null;
        }
    }

    public Vector3 WorldPosition => GameObject.Position;

    public Vector3 WorldScale => GameObject.LossyScale;

    /// <summary>Turn about the z axis in the world, in degrees, counter-clockwise: the rectangle turns about the object's position.</summary>
    public float WorldRotation => GameObject.Rotation;

    /// <summary>
    /// The rectangle the widget covers in world units, through every parent's position and scale, before its
    /// turn: a turned widget covers this rectangle turned by <see cref="WorldRotation"/> about its object's position.
    /// </summary>
    public virtual Bounds2 WorldBounds
    {
        get
        {
            var p = GameObject.Position;
            var s = GameObject.LossyScale;
            var w = _width * s.X;
            var h = _height * s.Y;
            var o = _pivot.Offset();
            var x = p.X - (o.X * w);
            var y = p.Y - (o.Y * h);
            // A mirrored widget (negative scale) still covers a rectangle of positive size.
            return new Bounds2(w < 0f ? x + w : x, h < 0f ? y + h : y, MathF.Abs(w), MathF.Abs(h));
        }
    }

    /// <summary>The alpha it is drawn with: its own times that of every panel above it.</summary>
    public float FinalAlpha
    {
        get
        {
            var a = _colour.A;
            for (var p = Panel; p is not null; p = p.Panel)
            {
                a *= p.Alpha;
            }
            return a;
        }
    }

    /// <summary>Drawn at all: enabled, on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The panel depth it draws in, then its own depth: the larger key draws above.</summary>
    public virtual (int PanelDepth, int Depth) DrawKey => (Panel?.Depth ?? 0, _depth);

    /// <summary>The render queue of the draw call this widget lands in: its panel's first queue plus its depth.</summary>
    public int RenderQueue => (Panel?.StartingRenderQueue ?? Panel.DefaultRenderQueue) + Math.Max(0, _depth);

    /// <summary>Whether the world point lies inside this widget and inside the clip area of every clipping panel above it.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!WorldBounds.Contains(Unturned(world)))
        {
            return false;
        }
        for (var p = Panel; p is not null; p = p.Panel)
        {
            if (p.Clipping && !p.WorldClip.Contains(world))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A world point turned back about the object's position, so it can be tested against <see cref="WorldBounds"/>.</summary>
    private Vector2 Unturned(Vector2 world)
    {
        var rotation = GameObject.Rotation;
        if (rotation == 0f)
        {
            return world;
        }
        var p = GameObject.Position;
        var back = GameObject.Turn(new Vector3(world.X - p.X, world.Y - p.Y, 0f), -rotation);
        return new Vector2(p.X + back.X, p.Y + back.Y);
    }

    /// <summary>Sets the size to the sprite's or texture's own size where the widget shows one.</summary>
    public virtual void MakePixelPerfect()
    {
    }

    /// <summary>Counts a change of what the widget draws.</summary>
    protected void MarkChanged()
    {
        Version++;
        WidgetRegistry.NoteChange();
        DrawChanges.Note(this);
        // Everything under a panel draws through its depth, alpha and clip, as through its object's placement.
        if (this is Panel)
        {
            GameObject?.NoteChange();
        }
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        MarkChanged();
    }

    protected internal override void OnEnable() => WidgetRegistry.Add(this);

    protected internal override void OnDisable() => WidgetRegistry.Remove(this);
}
