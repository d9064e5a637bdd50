/*
 * Checks small scene components by setting up a few objects, advancing the engine and reading back
 * what the components wrote. Most act once per frame, so a test builds the hierarchy first, ticks
 * the world and only then asserts. Several tests alter a value between two ticks to tell a
 * component that writes again from one that leaves the value alone. The dim is the exception: it
 * is driven by direct calls and needs no tick.
 */
using System.Numerics;
using Game;
using Platform;

namespace Game.Tests.Figures;

public sealed class SceneHelperTests : IDisposable
{
    private readonly TestWorld _world = TestWorld.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Both alpha and depth differ between the two calls, so values kept from the first showing
    /// would fail the last assertion.
    /// </summary>
    [Fact]
    public void The_dim_shows_again_with_the_alpha_and_depth_it_is_given()
    {
        FigureTemplates.RegisterDim();
        var dim = Dim.Instance!;
        dim.EnableDim(0.3f, 40);
        dim.DisableDim();
        Assert.False(dim.TEX_BG!.IsVisible);

        dim.EnableDim(0.8f, 100);

        Assert.Equal((true, 0.8f, 100), (dim.TEX_BG.IsVisible, dim.TEX_BG.Alpha, dim.TEX_BG.Depth));
    }

    /// <summary>
    /// The expected queue is 3000 plus the widget's depth plus 5: 3005 at the starting depth, and
    /// 3012 once the depth is 7.
    /// </summary>
    [Fact]
    public void Particles_under_a_widget_take_its_render_queue_plus_five_once()
    {
        var parent = new GameObject("Widget");
        var widget = parent.AddComponent<SpriteWidget>();
        var fx = new GameObject("Fx", parent).AddComponent<ParticleEmitter>();
        fx.GameObject.AddComponent<ParticleDepthController>();

        _world.Tick();
        Assert.Equal((3005, ParticleRenderMode.VerticalBillboard), (fx.Material.RenderQueue, fx.RenderMode));

        // A marker value the controller would never compute. It survives the next tick because the
        // widget's queue has not changed, and is replaced only after the depth does.
        fx.Material.RenderQueue = 1;
        _world.Tick();
        Assert.Equal(1, fx.Material.RenderQueue);

        widget.Depth = 7;
        _world.Tick();
        Assert.Equal(3012, fx.Material.RenderQueue);
    }

    /// <summary>
    /// The last queue staying at -1 and the shared material staying null show that the controller
    /// did nothing at all, rather than writing a default.
    /// </summary>
    [Fact]
    public void Sprite_renderers_whose_parent_has_no_widget_are_left_alone()
    {
        var parent = new GameObject("Plain");
        var part = new GameObject("Part", parent).AddComponent<SpriteVisual>();
        var keeper = part.GameObject.AddComponent<UIDepthController>();

        _world.Tick();

        Assert.Null(part.SharedMaterial);
        Assert.Equal(-1, keeper.nLastRenderQueue);
    }

    /// <summary>
    /// From 50 the object climbs to 60 in one second and turns (direction -1), then drops 20 to 40
    /// in two seconds and turns again. That is 10 units per second, swinging 10 either side of the
    /// start.
    /// </summary>
    [Fact]
    public void A_bobbing_object_rises_ten_then_falls_twenty_in_two_seconds()
    {
        var go = new GameObject("Arrow") { LocalPosition = new Vector3(0f, 50f, 0f) };
        var bob = go.AddComponent<RepeatPosition>();

        Engine.RunFor(1f, 0.1f);
        Assert.Equal((60f, -1), (go.LocalPosition.Y, bob.nDir), new ApproxComparer());

        Engine.RunFor(2f, 0.1f);
        Assert.Equal((40f, 1), (go.LocalPosition.Y, bob.nDir), new ApproxComparer());
    }

    /// <summary>
    /// With clipping on, the 360 by 640 clip gives 0.5 for each size, its share of the 720 by 1280
    /// frame, and the vertical sharpness 32 equals 640 over the softness of 20. With clipping off
    /// the values read as zero, so HasProperty is what proves they were not set.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 0f, 0f)]
    [InlineData(true, 0.5f, 0.5f, 0.25f, 32f)]
    public void A_clipped_model_hands_its_panels_clip_area_to_the_shader(bool bClip, float fSizeX, float fSizeY, float fOffsetX, float fSharpY)
    {
        var panel = new GameObject("Scroll").AddComponent<Panel>();
        panel.Clipping = bClip;
        panel.ClipRange = new Vector4(0f, 0f, 360f, 640f);
        panel.ClipSoftness = new Vector2(0f, 20f);
        var mesh = new GameObject("Model", panel.GameObject).AddComponent<MeshVisual>();
        mesh.GameObject.AddComponent<ClippedModel>();

        _world.Tick();

        Assert.Equal(fSizeX, mesh.Material.GetFloat("_PanelSizeX"));
        Assert.Equal(fSizeY, mesh.Material.GetFloat("_PanelSizeY"));
        var v = mesh.Material.GetVector("_PanelOffsetAndSharpness");
        Assert.Equal((fOffsetX, fSharpY), (v.X, v.W));
        Assert.Equal(bClip, mesh.Material.HasProperty("_PanelSizeX"));
    }

    [Fact]
    public void A_held_row_goes_back_to_its_place_each_frame_and_a_fixed_queue_gets_its_own_material()
    {
        var row = new GameObject("Row").AddComponent<InitPosController>();
        row.vPos = new Vector3(0f, -120f, 0f);
        var shared = new Material("Glow");
        var fx = new GameObject("Fx").AddComponent<ParticleEmitter>();
        fx.SharedMaterial = shared;
        fx.GameObject.AddComponent<SetRenderQueue>().renderQueue = 3100;

        _world.Tick();
        // Moves the row away between ticks, so the second tick has to put it back. The same test
        // checks that queue 3100 lands on the emitter's own material while the shared one keeps
        // 3000.
        row.GameObject.LocalPosition = Vector3.Zero;
        _world.Tick();

        Assert.Equal(new Vector3(0f, -120f, 0f), row.GameObject.LocalPosition);
        Assert.Equal((3100, 3000), (fx.Material.RenderQueue, shared.RenderQueue));
    }

    /// <summary>
    /// Summing steps of 0.1 leaves rounding error, so heights match within 0.01 while the direction
    /// must be exact. The hash uses the direction alone, because nearly equal heights must not
    /// produce different hashes.
    /// </summary>
    private sealed class ApproxComparer : IEqualityComparer<(float, int)>
    {
        public bool Equals((float, int) a, (float, int) b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && a.Item2 == b.Item2;

        public int GetHashCode((float, int) obj) => obj.Item2;
    }
}
