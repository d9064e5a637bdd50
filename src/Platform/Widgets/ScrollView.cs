using System.Numerics;

namespace Platform;

public enum ScrollMovement
{
    Horizontal,
    Vertical,
    Free,
}

/// <summary>
/// A draggable list: it sits on a clipping panel, and dragging anywhere on the panel (or on a button inside
/// it) slides the panel's contents along <see cref="Movement"/>. When the drag ends and
/// <see cref="RestrictWithinPanel"/> is on, the contents spring back inside the clip area;
/// <see cref="DragFinished"/> is told after every drag.
/// </summary>
public sealed class ScrollView : PointerTarget
{
    /// <summary>The spring strength used to bring contents back inside the panel.</summary>
    public const float RestrictStrength = 13f;

    private Vector3 _homePosition;
    private Vector2 _homeOffset;
    private bool _homeTaken;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Vertical;

    /// <summary>Keeps the contents inside the panel's clip area after a drag.</summary>
    public bool RestrictWithinPanel { get; set; } = true;

    public WidgetEvent DragStarted { get; private set; } = new();

    public WidgetEvent DragFinished { get; private set; } = new();

    public bool IsDragging { get; private set; }

    public Panel? Panel => GameObject.GetComponent<Panel>();

    /// <summary>The spring moving the panel now, or none.</summary>
    public SpringMotion? Spring
    {
        get
        {
            var s = GameObject.GetComponent<SpringMotion>();
            return s is not null && s.Enabled ? s : null;
        }
    }

    /// <summary>Moves the contents back to where they were when the view was made, stopping any spring.</summary>
    public void ResetPosition()
    {
        TakeHome();
        StopSpring();
        var panel = Panel;
        GameObject.LocalPosition = _homePosition;
        if (panel is not null)
        {
            panel.ClipOffset = _homeOffset;
        }
    }

    /// <summary>Springs the panel to a local position with the given strength.</summary>
    public SpringMotion SpringTo(Vector3 localTarget, float strength) => SpringMotion.Begin(GameObject, localTarget, strength);

    /// <summary>Moves the contents by a world offset along the allowed axes.</summary>
    public void MoveContents(Vector2 worldDelta)
    {
        var panel = Panel;
        var s = GameObject.Parent?.LossyScale ?? Vector3.One;
        var d = new Vector2(s.X == 0 ? 0 : worldDelta.X / s.X, s.Y == 0 ? 0 : worldDelta.Y / s.Y);
        d = Movement switch
        {
            ScrollMovement.Horizontal => d with { Y = 0f },
            ScrollMovement.Vertical => d with { X = 0f },
            _ => d,
        };
        if (panel is not null)
        {
            panel.MoveBy(d);
        }
        else
        {
            GameObject.LocalPosition += new Vector3(d, 0f);
        }
    }

    /// <summary>The rectangle of every visible widget below the panel, in the panel's own units.</summary>
    public Bounds2? ContentBounds() => Panel.RelativeBounds(GameObject, GameObject, includeRoot: false);

    /// <summary>How far the contents must move (in the panel's units) to lie inside the clip area, or to cover it when they are larger, along the allowed axes.</summary>
    public Vector2 ConstrainOffset()
    {
        var panel = Panel;
        if (panel is null || ContentBounds() is not { } c)
        {
            return Vector2.Zero;
        }
        var off = panel.ConstrainOffset(c);
        return Movement switch
        {
            ScrollMovement.Horizontal => off with { Y = 0f },
            ScrollMovement.Vertical => off with { X = 0f },
            _ => off,
        };
    }

    /// <summary>Brings the contents inside the clip area: by a spring, or at once.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var off = ConstrainOffset();
        if (off.LengthSquared() < 0.01f)
        {
            return false;
        }
        if (instant)
        {
            StopSpring();
            Panel?.MoveBy(off);
        }
        else
        {
            SpringTo(GameObject.LocalPosition + new Vector3(off, 0f), RestrictStrength);
        }
        return true;
    }

    internal void BeginDrag()
    {
        StopSpring();
        IsDragging = true;
        DragStarted.Invoke(this);
    }

    internal void DragBy(Vector2 worldDelta) => MoveContents(worldDelta);

    internal void EndDrag()
    {
        IsDragging = false;
        if (RestrictWithinPanel)
        {
            RestrictWithinBounds(instant: false);
        }
        DragFinished.Invoke(this);
    }

    protected internal override void OnCreate() => TakeHome();

    private void TakeHome()
    {
        if (_homeTaken)
        {
            return;
        }
        _homeTaken = true;
        _homePosition = GameObject.LocalPosition;
        _homeOffset = Panel?.ClipOffset ?? Vector2.Zero;
    }

    private void StopSpring()
    {
        var s = GameObject.GetComponent<SpringMotion>();
        if (s is not null)
        {
            s.Enabled = false;
        }
    }
}
