/*
 * Checks rotation about z in three places: the world position and turn of children, presses on a
 * button, and rays against a box. The screen point (360, 640) corresponds to the world's origin,
 * so presses and rays are given as offsets from it.
 */
using System.Numerics;

namespace Platform.Tests;

/// <summary>Objects turned about the z axis: where their children land and what presses and rays find.</summary>
public sealed class RotationTests : EngineTest
{
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Turning by sines and cosines leaves small rounding errors, so positions are compared by
        // distance and not for equality.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_child_of_a_turned_parent_is_carried_round_and_keeps_its_world_turn_when_moved()
    {
        var root = new GameObject("r") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 1), LocalRotation = 90f };
        var child = new GameObject("c", root) { LocalPosition = new Vector3(1, 0, 3), LocalRotation = 30f };

        // The local (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2) and moved by (10,
        // 0), giving (10, 2). The turns add up to 90 + 30 = 120.
        AssertNear(new Vector3(10, 2, 3), child.Position);
        Assert.Equal(120f, child.Rotation, 3);

        child.Position = new Vector3(6, 0, 3);
        // The way back: (6, 0) less (10, 0) is (-4, 0), turned back by 90 degrees is (0, 4), and
        // halved is (0, 2).
        AssertNear(new Vector3(0, 2, 3), child.LocalPosition);

        child.SetParent(null, keepWorldPosition: true);
        AssertNear(new Vector3(6, 0, 3), child.Position);
        Assert.Equal(120f, child.Rotation, 3);

        var mirrored = new GameObject("m") { LocalScale = new Vector3(-1, 1, 1) };
        var figure = new GameObject("f", mirrored) { LocalRotation = 30f };
        // A negative scale on one axis mirrors the picture, which reverses the sense of the
        // child's turn.
        Assert.Equal(-30f, figure.Rotation, 3);
    }

    [Fact]
    public void A_turned_button_takes_presses_inside_its_turned_rectangle_only()
    {
        var clicks = 0;
        var go = new GameObject("bar") { LocalRotation = 90f };
        var sprite = go.AddComponent<SpriteWidget>();
        sprite.Size = new Vector2(400, 40);
        go.AddComponent<Button>().Click.Add(() => clicks++);

        // Turned upright, the long bar covers (0, 150) but no longer (150, 0).
        InputState.Tap(360 + 150, 640);
        Engine.Tick();
        Assert.Equal(0, clicks);
        InputState.Tap(360, 640 + 150);
        Engine.Tick();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_ray_meets_a_turned_box_in_its_own_frame()
    {
        var board = new GameObject("board") { LocalRotation = 90f }.AddComponent<HitBox>();
        board.Size = new Vector3(400, 40, 0);
        var cam = new GameObject("cam") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<ViewCamera>();

        Assert.Empty(RayCaster.CastAll(cam.ScreenPointToRay(new Vector2(360 + 150, 640))));
        var hit = Assert.Single(RayCaster.CastAll(cam.ScreenPointToRay(new Vector2(360, 640 + 150))));
        // The camera stands at z = -10 and the box lies at z = 0, hence a distance of 10.
        Assert.Equal(10f, hit.Distance, 3);
        AssertNear(new Vector3(0, 150, 0), hit.Point);
    }
}
