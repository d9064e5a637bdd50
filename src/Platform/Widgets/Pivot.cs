using System.Numerics;

namespace Platform;

/// <summary>The point of a widget that sits at its object's position.</summary>
public enum Pivot
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

public static class PivotExtensions
{
    /// <summary>The pivot as a fraction of the size from the bottom-left corner: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public static Vector2 Offset(this Pivot pivot) => pivot switch
    {
        Pivot.TopLeft => new(0f, 1f),
        Pivot.Top => new(0.5f, 1f),
        Pivot.TopRight => new(1f, 1f),
        Pivot.Left => new(0f, 0.5f),
        Pivot.Center => new(0.5f, 0.5f),
        Pivot.Right => new(1f, 0.5f),
        Pivot.BottomLeft => new(0f, 0f),
        Pivot.Bottom => new(0.5f, 0f),
        _ => new(1f, 0f),
    };
}

/// <summary>An axis-aligned rectangle: left and bottom edge, width and height.</summary>
public readonly record struct Bounds2(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Top => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;

    public Bounds2 Intersect(Bounds2 other)
    {
        var x = MathF.Max(X, other.X);
        var y = MathF.Max(Y, other.Y);
        var r = MathF.Min(Right, other.Right);
        var t = MathF.Min(Top, other.Top);
        return new Bounds2(x, y, MathF.Max(0f, r - x), MathF.Max(0f, t - y));
    }

    public Bounds2 Union(Bounds2 other)
    {
        var x = MathF.Min(X, other.X);
        var y = MathF.Min(Y, other.Y);
        return new Bounds2(x, y, MathF.Max(Right, other.Right) - x, MathF.Max(Top, other.Top) - y);
    }
}
