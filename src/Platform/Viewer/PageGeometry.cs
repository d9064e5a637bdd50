using System.Numerics;

namespace Platform;

/// <summary>
/// The viewer page's frame: 720 × 1280 units from the top-left corner, y running down, whatever size the page
/// draws it at. Turns world rectangles into that frame and page points back into screen pixels.
/// </summary>
public static class PageGeometry
{
    /// <summary>
    /// How far past the frame's edges a page point may lie: a finger dragged off the canvas keeps reporting
    /// beyond it, but a point more than a whole frame away is no finger's.
    /// </summary>
    private const float Reach = 1f;

    /// <summary>Where the page draws the widget: a rectangle in its frame, from the top-left corner.</summary>
    public static Bounds2 PageRect(Widget widget) => ToPage(widget.WorldBounds);

    /// <summary>Where the page draws a canvas element: a rectangle in its frame, from the top-left corner.</summary>
    public static Bounds2 PageRect(CanvasElement element)
    {
        var world = element.WorldBounds;
        if (element.Canvas is not { } canvas)
        {
            return world;
        }
        // The canvas spans the whole screen at its reference size.
        var origin = canvas.GameObject.Position;
        var sx = Display.DefaultWidth / Math.Max(1f, canvas.ReferenceWidth);
        var sy = Display.DefaultHeight / Math.Max(1f, canvas.ReferenceHeight);
        var left = ((world.X - origin.X) * sx) + (Display.DefaultWidth / 2f);
        var top = Display.DefaultHeight - (((world.Top - origin.Y) * sy) + (Display.DefaultHeight / 2f));
        return new Bounds2(left, top, world.Width * sx, world.Height * sy);
    }

    /// <summary>
    /// How many frame units one of the widget's own units is drawn at, through every parent's scale and the camera:
    /// 1 at rest for the interface, 0 at the start of a window's opening, and 100 for a figure at rest on a field's
    /// ground, whose units are the field's. Its box is already that size; what it draws at a size of its own (a
    /// label's font) must be drawn that much larger too, while the page's own edges and corners only shrink with it. Taken from the height, as a font's size is;
    /// rounded to hundredths, as the page is sent it, so a scale that sends nothing new counts no change.
    /// </summary>
    public static float Scale(Widget widget)
        => Hundredths(ToPage(new Bounds2(0f, 0f, 0f, MathF.Abs(widget.WorldScale.Y))).Height);

    /// <summary>The same for a canvas element, through its canvas's reference size.</summary>
    public static float Scale(CanvasElement element)
    {
        var s = MathF.Abs(element.GameObject.LossyScale.Y);
        return Hundredths(element.Canvas is { } canvas ? s * Display.DefaultHeight / Math.Max(1f, canvas.ReferenceHeight) : s);
    }

    private static float Hundredths(float v) => float.IsFinite(v) ? MathF.Round(v * 100f) / 100f : 1f;

    /// <summary>A world rectangle in the page's frame, from the top-left corner.</summary>
    public static Bounds2 ToPage(Bounds2 world)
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

    /// <summary>A world point in the page's frame, from the top-left corner.</summary>
    public static Vector2 ToPage(Vector3 world)
    {
        var page = ToPage(new Bounds2(world.X, world.Y, 0f, 0f));
        return new Vector2(page.X, page.Y);
    }

    /// <summary>A point the page sent, in screen pixels from the bottom-left corner.</summary>
    public static Vector2 ToScreen(float pageX, float pageY)
        => new(pageX * Display.Width / Display.DefaultWidth, (Display.DefaultHeight - pageY) * Display.Height / Display.DefaultHeight);

    /// <summary>Whether a point the page sent is a number near enough the frame to be a pointer's.</summary>
    public static bool IsWithinReach(double pageX, double pageY)
        => double.IsFinite(pageX) && double.IsFinite(pageY)
            && pageX >= -Reach * Display.DefaultWidth && pageX <= (1 + Reach) * Display.DefaultWidth
            && pageY >= -Reach * Display.DefaultHeight && pageY <= (1 + Reach) * Display.DefaultHeight;

    /// <summary>
    /// What the page's picture of every widget depends on beyond the widgets themselves: the interface camera
    /// and the screen. Equal keys draw every unchanged widget in the same place.
    /// </summary>
    internal static ViewKey View()
    {
        var cam = ViewCamera.Interface;
        return cam is null
            ? new ViewKey(null, 0, default, 0f, Display.Width, Display.Height)
            : new ViewKey(cam, cam.GameObject.ChangedAtInChain, cam.Viewport, cam.HalfHeight, Display.Width, Display.Height);
    }

    internal readonly record struct ViewKey(ViewCamera? Camera, long CameraChangedAt, Bounds2 Viewport, float HalfHeight, int Width, int Height);
}
