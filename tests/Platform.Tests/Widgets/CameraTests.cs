/*
 * Checks how a camera converts between screen pixels and world units, and how rays cast from it
 * meet boxes. Each test builds its own scene in global engine state. xUnit creates a new instance
 * per case, so the constructor and Dispose reset that state around every one.
 */
using System.Numerics;

namespace Platform.Tests.Widgets;

public sealed class CameraTests : IDisposable
{
    public CameraTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Theory]
    [InlineData(360f, 640f, 0f, 0f)]
    [InlineData(0f, 0f, -360f, -640f)]
    [InlineData(720f, 1280f, 360f, 640f)]
    public void The_interface_camera_maps_screen_pixels_to_the_720_by_1280_frame(float sx, float sy, float wx, float wy)
    {
        var cam = new GameObject("cam").AddComponent<ViewCamera>();
        var w = cam.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(new Vector2(wx, wy), new Vector2(w.X, w.Y));
        // Converts the world point back, so both directions must agree exactly; no tolerance is
        // given.
        Assert.Equal(new Vector2(sx, sy), cam.WorldToScreenPoint(w));
    }

    [Fact]
    public void A_letterboxed_viewport_maps_its_own_part_of_a_wider_screen()
    {
        Display.Width = 1440;
        Display.Height = 1280;
        var cam = new GameObject("cam").AddComponent<ViewCamera>();
        // On a 1440 pixel wide screen this covers x 360 to 1080. Pixel 720 is therefore its middle
        // (0.5), and pixel 360 its left edge, world x -360.
        cam.Viewport = new Bounds2(0.25f, 0f, 0.5f, 1f);
        Assert.Equal(new Vector2(0.5f, 0.5f), cam.ScreenToViewportPoint(new Vector2(720, 640)));
        Assert.Equal(-360f, cam.ScreenToWorldPoint(new Vector2(360, 0)).X);
    }

    [Fact]
    public void A_ray_from_the_camera_hits_every_box_on_its_line_nearest_first()
    {
        var cam = new GameObject("cam") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<ViewCamera>();
        HitBox Box(string name, float x, float z)
        {
            var b = new GameObject(name) { LocalPosition = new Vector3(x, 0, z) }.AddComponent<HitBox>();
            b.Size = new Vector3(100, 100, 0);
            return b;
        }
        Box("board", 0, 5);
        // Spans x -30 to 70, so the ray at x 0 hits it off centre; "aside" starts at 250 and is
        // missed.
        Box("row", 20, 1);
        Box("aside", 300, 1);
        var hidden = Box("hidden", 0, 2);
        // Lies on the ray between the two expected hits, so only its inactive state keeps it out.
        hidden.GameObject.SetActive(false);

        var hits = RayCaster.CastAll(cam.ScreenPointToRay(new Vector2(360, 640)));

        Assert.Equal(["row", "board"], hits.Select(h => h.GameObject.Name));
        // From camera z -10 to box z 1.
        Assert.Equal(11f, hits[0].Distance, 3);
    }

    [Fact]
    public void A_box_fitted_to_a_widget_covers_the_widget_from_its_pivot()
    {
        var board = new GameObject("board") { LocalPosition = new Vector3(0, -100, 0) };
        var w = board.AddComponent<SpriteWidget>();
        w.Size = new Vector2(720, 400);
        w.Pivot = Pivot.Top;
        var box = board.AddComponent<HitBox>();
        // With a top pivot at y -100 and height 400, the box must span y -100 to -500. World y
        // -450 hits; -50 lies above it and misses.
        box.FitToWidget();
        var cam = new GameObject("cam").AddComponent<ViewCamera>();

        Assert.Single(RayCaster.CastAll(cam.ScreenPointToRay(new Vector2(360, 640 - 450))));
        Assert.Empty(RayCaster.CastAll(cam.ScreenPointToRay(new Vector2(360, 640 - 50))));
    }
}
