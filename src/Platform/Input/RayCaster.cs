using System.Numerics;

namespace Platform;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 PointAt(float distance) => Origin + (Vector3.Normalize(Direction) * distance);
}

/// <summary>One collider a ray passed through, with where it entered.</summary>
public readonly record struct RayHit(HitBox Box, Vector3 Point, float Distance)
{
    public GameObject GameObject => Box.GameObject;
}

/// <summary>
/// A box that rays can hit: <see cref="Size"/> around <see cref="Center"/>, both in the object's own units; it
/// turns with its object about the z axis.
/// </summary>
public sealed class HitBox : Behaviour
{
    private static readonly List<HitBox> Live = [];

    public Vector3 Center { get; set; }

    /// <summary>Edge lengths; a depth of 0 is a flat board, which rays along z still hit.</summary>
    public Vector3 Size { get; set; } = new(100f, 100f, 0f);

    internal static IReadOnlyList<HitBox> All => Live;

    /// <summary>Makes the box cover the widget on the same object (a flat board), its pivot taken into account.</summary>
    public void FitToWidget()
    {
        var w = GameObject.GetComponent<Widget>();
        if (w is null)
        {
            return;
        }
        var o = w.Pivot.Offset();
        Size = new Vector3(w.Width, w.Height, 0f);
        Center = new Vector3((0.5f - o.X) * w.Width, (0.5f - o.Y) * w.Height, 0f);
    }

    /// <summary>The box in world units before its object's turn (<see cref="GameObject.Rotation"/> about the object's position).</summary>
    public (Vector3 Min, Vector3 Max) WorldBox
    {
        get
        {
            var p = GameObject.Position;
            var s = GameObject.LossyScale;
            var c = p + (Center * s);
            var half = Vector3.Abs(Size * s) / 2f;
            return (c - half, c + half);
        }
    }

    protected internal override void OnEnable()
    {
        UiSystem.Ensure();
        Live.Add(this);
    }

    protected internal override void OnDisable() => Live.Remove(this);

    internal static void Clear() => Live.Clear();
}

/// <summary>Ray casts against every enabled <see cref="HitBox"/>.</summary>
public static class RayCaster
{
    /// <summary>Every box the ray passes through within the distance, nearest first.</summary>
    public static RayHit[] CastAll(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var dir = ray.Direction == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(ray.Direction);
        var hits = new List<RayHit>();
        foreach (var box in HitBox.All)
        {
            var (min, max) = box.WorldBox;
            // A turned box is met in its own frame: the ray turns back about the object's position; lengths stay.
            var rotation = box.GameObject.Rotation;
            var pivot = box.GameObject.Position;
            var origin = rotation == 0f ? ray.Origin : pivot + GameObject.Turn(ray.Origin - pivot, -rotation);
            var along = rotation == 0f ? dir : GameObject.Turn(dir, -rotation);
            if (Slab(origin, along, min, max, out var t) && t <= maxDistance)
            {
                hits.Add(new RayHit(box, ray.Origin + (dir * t), t));
            }
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return [.. hits];
    }

    private static bool Slab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float entry)
    {
        var tmin = 0f;
        var tmax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < min[axis] || oa > max[axis])
                {
                    entry = 0f;
                    return false;
                }
                continue;
            }
            var t1 = (min[axis] - oa) / da;
            var t2 = (max[axis] - oa) / da;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
            {
                entry = 0f;
                return false;
            }
        }
        entry = tmin;
        return true;
    }
}
