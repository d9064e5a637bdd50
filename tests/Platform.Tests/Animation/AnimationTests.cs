/*
 * Tests frame animators, skeleton players, materials and particle emitters by advancing engine
 * time and reading their state. A test registers or builds its animation data, attaches the
 * component to an object, runs the engine for a chosen time and checks what has played by then.
 * The run times stop a little before or after the end of a clip, so changing a length or a speed
 * means working them out again.
 */
namespace Platform.Tests.Animation;

public sealed class AnimationTests : IDisposable
{
    /// <summary>
    /// The engine's state is static, including content and time scale, so it is reset before and
    /// after each test.
    /// </summary>
    public AnimationTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Receives the calls of the attack clip. The clip names these methods in strings, so renaming
    /// one here means changing it in MakeFigure too.
    /// </summary>
    private sealed class Figure : Behaviour
    {
        public int AttackEnds;
        public float Speed;

        public void AttackEnd() => AttackEnds++;

        public void SetAniSpeed(float s) => Speed = s;
    }

    /// <summary>
    /// Builds a figure with a looping one-second idle, an attack of half a second that goes on to
    /// idle, and enter, which blends in over 0.1 seconds. The set must be registered before it can
    /// be loaded by name.
    /// </summary>
    private static FrameAnimator MakeFigure(out Figure figure)
    {
        var set = FrameAnimationSet.Register("anim/figure");
        set.Add("idle", 1f, loop: true);
        var attack = new FrameClip("attack", 0.5f).Call(0.5f, "AttackEnd").Call(0.25f, "SetAniSpeed", 2f);
        set.Add("attack", attack).Next = "idle";
        set.Add("enter", 0.2f).TransitionDuration = 0.1f;
        var go = new GameObject("figure");
        figure = go.AddComponent<Figure>();
        var anim = go.AddComponent<FrameAnimator>();
        anim.States = Engine.Content.Load<FrameAnimationSet>("anim/figure");
        return anim;
    }

    [Fact]
    public void A_figure_plays_its_states_without_restarting_the_one_that_plays()
    {
        var anim = MakeFigure(out var figure);
        Assert.Equal("idle", anim.CurrentStateName);

        Engine.RunFor(0.5f);
        // Asking for the state already playing changes nothing: after 0.5 of idle's 1 second the
        // position stays at 0.5.
        anim.Play("idle");
        Assert.Equal(0.5f, anim.NormalizedTime, 2);

        anim.Play("attack");
        Engine.RunFor(0.3f);
        Assert.Equal(2f, figure.Speed);
        // 0.3 + 0.25 = 0.55 seconds, past the attack's 0.5, so its end call has run once and Next
        // has led back to idle.
        Engine.RunFor(0.25f);
        Assert.Equal(1, figure.AttackEnds);
        Assert.Equal("idle", anim.CurrentStateName);

        // Unlike the call without a time, an explicit start time rewinds even the state that is
        // playing.
        anim.Play("idle", 0f);
        Assert.Equal(0f, anim.NormalizedTime);
        anim.Stop();
        Engine.RunFor(0.5f);
        Assert.Equal(0f, anim.StateTime);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void The_animator_reports_a_transition_while_it_blends_into_a_state()
    {
        var anim = MakeFigure(out _);
        anim.Play("enter");
        Assert.True(anim.IsInTransition);
        Engine.RunFor(0.1f);
        Assert.False(anim.IsInTransition);
        // An unknown state leaves the current one in place and writes its name to the console
        // instead of throwing.
        anim.Play("missing");
        Assert.Equal("enter", anim.CurrentStateName);
        Assert.True(Engine.DevConsole.Contains("missing"));
    }

    [Fact]
    public void Animator_speed_and_the_time_scale_slow_the_clip()
    {
        var anim = MakeFigure(out _);
        anim.Speed = 0.5f;
        GameTime.TimeScale = 0.5f;
        Engine.RunFor(1f);
        // Both factors multiply: 1 second × 0.5 × 0.5 = 0.25 of the one-second idle.
        Assert.Equal(0.25f, anim.NormalizedTime, 2);
    }

    /// <summary>
    /// Each case runs 0.95 + 2.1 = 3.05 seconds against a one-second animation. At scale 1 that is
    /// one completion, or three when looping; at 0.5 it is 1.525 scaled seconds and one loop; at
    /// 0.25 only about 0.76, so none.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1)]
    [InlineData(0.25f, false, 0)]
    [InlineData(1f, true, 3)]
    [InlineData(0.5f, true, 1)]
    public void A_skeleton_completes_its_animation_after_its_length_in_scaled_time(float timeScale, bool loop, int expected)
    {
        SkeletonData.Register("Monster/slime_SkeletonData").Add("idle2", 1f).Add("die", 0.8f);
        var go = new GameObject("monster");
        go.AddComponent<MeshVisual>().SortingOrder = 2;
        var skeleton = go.AddComponent<SkeletonPlayer>();
        skeleton.Data = Engine.Content.Load<SkeletonData>("Monster/slime_SkeletonData");
        var completed = new List<string>();
        skeleton.AnimationCompleted += t => completed.Add(t.Animation);
        GameTime.TimeScale = timeScale;

        skeleton.SetAnimation(0, "idle2", loop);
        Engine.RunFor(0.95f);
        Assert.Empty(completed);
        Engine.RunFor(2.1f);

        Assert.Equal(expected, completed.Count);
        Assert.Equal("idle2", skeleton.GetCurrent(0)!.Animation);
        Assert.Equal(2, go.GetComponent<MeshVisual>()!.SortingOrder);
    }

    [Fact]
    public void A_completion_handler_can_start_the_next_animation()
    {
        var data = new SkeletonData("m").Add("hit", 0.5f).Add("idle2", 1f);
        var skeleton = new GameObject("m").AddComponent<SkeletonPlayer>();
        skeleton.Data = data;
        var seen = new List<string>();
        // The handler replaces the animation from inside its own completion notice. Hit ends at
        // 0.5 seconds and idle2 at about 1.5, within the 1.6 that are run; the next loop would end
        // only at about 2.5.
        skeleton.AnimationCompleted += t =>
        {
            seen.Add(t.Animation);
            if (t.Animation == "hit")
            {
                skeleton.SetAnimation(0, "idle2", loop: true);
            }
        };
        skeleton.SetAnimation(0, "hit", loop: false);
        Engine.RunFor(1.6f);
        Assert.Equal(["hit", "idle2"], seen);
        // A name the skeleton data does not hold gives null rather than an error.
        Assert.Null(skeleton.SetAnimation(0, "attack", loop: false));
    }

    [Fact]
    public void A_skeleton_template_loaded_by_name_makes_a_working_instance()
    {
        var template = GameObject.CreateTemplate("SkeletonPrefab(slime)");
        template.AddComponent<MeshVisual>();
        template.AddComponent<SkeletonPlayer>().Data = new SkeletonData("slime").Add("idle2", 1f);
        Engine.Content.Register("Monster/SkeletonPrefab(slime)", template);

        // The instance must carry over the skeleton data set on the template, or idle2 could not
        // play and complete once in 1.05 seconds.
        var instance = Engine.Instantiate(Engine.Content.Load<GameObject>("Monster/SkeletonPrefab(slime)")!);
        var player = instance.GetComponent<SkeletonPlayer>()!;
        var done = 0;
        player.AnimationCompleted += _ => done++;
        player.SetAnimation(0, "idle2", loop: true);
        Engine.RunFor(1.05f);
        Assert.Equal(1, done);
        Assert.Null(Engine.Content.Load<GameObject>("Monster/none"));
    }

    [Fact]
    public void Particles_and_materials_are_state()
    {
        var go = new GameObject("fx");
        var shared = new Material("figure") { Colour = Rgba.White };
        var a = go.AddComponent<SpriteVisual>();
        var b = go.AddComponent<SpriteVisual>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Changed through the shared material, so b sees the new alpha without being touched.
        shared.Colour = shared.Colour.WithAlpha(0.5f);
        Assert.Equal(0.5f, b.SharedMaterial.Colour.A);

        // Material, unlike SharedMaterial, gives this visual a material of its own: its queue
        // becomes 3005 while the shared one stays at 3000. Later reads return that same material,
        // so the float set on it can be read back.
        a.Material.RenderQueue = 3005;
        a.Material.SetFloat("_PanelSizeX", 720f);
        Assert.Equal(3000, shared.RenderQueue);
        Assert.Equal(720f, a.Material.GetFloat(Material.PropertyId("_PanelSizeX")));

        var fx = go.AddComponent<ParticleEmitter>();
        fx.Duration = 0.5f;
        fx.Play();
        Engine.RunFor(0.25f);
        Assert.True(fx.IsPlaying);
        // 0.25 + 0.3 = 0.55 seconds, just past the 0.5 duration, so the emitter has stopped by
        // itself.
        Engine.RunFor(0.3f);
        Assert.False(fx.IsPlaying);
    }
}
