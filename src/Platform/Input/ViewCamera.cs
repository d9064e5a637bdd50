using System.Numerics;

namespace Platform;

/// <summary>
/// An orthographic camera looking down the z axis: the part of the screen it fills (<see cref="Viewport"/>,
/// normalised 0 to 1 from the bottom-left) shows a world area <see cref="HalfHeight"/> × 2 high around its
/// object's position. The interface camera also maps pointer presses onto widgets.
/// </summary>
public sealed class ViewCamera : Behaviour
{
    private static readonly List<ViewCamera> Live = [];

    /// <summary>Normalised screen rectangle the camera draws into.</summary>
    public Bounds2 Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Half the world height in view; 640 shows the 1280-unit interface frame one unit to a pixel.</summary>
    public float HalfHeight { get; set; } = Display.DefaultHeight / 2f;

    /// <summary>The camera the widgets are drawn with and pointer presses are mapped through.</summary>
    public bool IsInterface { get; set; } = true;

    /// <summary>The last enabled interface camera, or none.</summary>
    public static ViewCamera? Interface
    {
        get
        {
            for (var i = Live.Count - 1; i >= 0; i--)
            {
                if (Live[i].IsInterface)
                {
                    return Live[i];
                }
            }
            return null;
        }
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<ViewCamera> All => Live;

    public Vector2 ScreenToViewportPoint(Vector2 screen) => ToViewport(screen, Viewport);

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ToWorld(screen, Viewport, HalfHeight, GameObject.Position);

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = GameObject.Position;
        var aspect = Aspect(Viewport);
        var vx = ((world.X - c.X) / (2f * HalfHeight * aspect)) + 0.5f;
        var vy = ((world.Y - c.Y) / (2f * HalfHeight)) + 0.5f;
        return new Vector2((Viewport.X + (vx * Viewport.Width)) * Display.Width, (Viewport.Y + (vy * Viewport.Height)) * Display.Height);
    }

    /// <summary>The ray from the screen point straight into the scene (the camera is orthographic).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var p = ScreenToWorldPoint(screen);
        return new Ray(new Vector3(p.X, p.Y, GameObject.Position.Z), Vector3.UnitZ);
    }

    /// <summary>A screen point in world units through the interface camera, or through the full-screen default when there is none.</summary>
    public static Vector2 ScreenToInterfaceWorld(Vector2 screen)
    {
        var cam = Interface;
        if (cam is not null)
        {
            var w = cam.ScreenToWorldPoint(screen);
            return new Vector2(w.X, w.Y);
        }
        var d = ToWorld(screen, new Bounds2(0f, 0f, 1f, 1f), Display.DefaultHeight / 2f, Vector3.Zero);
        return new Vector2(d.X, d.Y);
    }

    protected internal override void OnEnable()
    {
        UiSystem.Ensure();
        Live.Add(this);
    }

    protected internal override void OnDisable() => Live.Remove(this);

    internal static void Clear() => Live.Clear();

    private static float Aspect(Bounds2 vp)
    {
        var h = vp.Height * Display.Height;
        return h <= 0f ? 1f : vp.Width * Display.Width / h;
    }

    private static Vector2 ToViewport(Vector2 screen, Bounds2 vp)
    {
        var w = vp.Width * Display.Width;
        var h = vp.Height * Display.Height;
        return new Vector2(
            w <= 0f ? 0f : (screen.X - (vp.X * Display.Width)) / w,
            h <= 0f ? 0f : (screen.Y - (vp.Y * Display.Height)) / h);
    }

    private static Vector3 ToWorld(Vector2 screen, Bounds2 vp, float halfHeight, Vector3 centre)
    {
        var v = ToViewport(screen, vp);
        var aspect = Aspect(vp);
        return new Vector3(centre.X + ((v.X - 0.5f) * 2f * halfHeight * aspect), centre.Y + ((v.Y - 0.5f) * 2f * halfHeight), centre.Z);
    }
}
