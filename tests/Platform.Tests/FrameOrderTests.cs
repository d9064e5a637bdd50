/*
 * Fixes the order of work inside one engine frame and what happens when part of it throws. Small
 * behaviours log their callbacks to the shared Calls list, the tests run frames with Engine.Tick,
 * and the list is compared with the expected sequence. Further tests cover when a new object gets
 * its first frame, how scaled and unscaled time add up, and that a settled frame allocates no
 * memory. Creating an object already logs lines, so several tests clear the list before the frame
 * they measure.
 */
using System.Collections;

namespace Platform.Tests;

public sealed class FrameOrderTests : EngineTest
{
    private sealed class Everything : Behaviour
    {
        protected internal override void OnStart() => Calls.Add("start");

        protected internal override void OnUpdate() => Calls.Add("update");

        protected internal override void OnLateUpdate() => Calls.Add("late");

        protected internal override void OnDestroy() => Calls.Add("destroy");

        public IEnumerator NextFrame()
        {
            // The enumerator must reach this yield when StartStep is called, not in the frame;
            // otherwise "step" would come one frame too late for the phase test.
            yield return null;
            Calls.Add("step");
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitEndOfFrame.Instance;
            Calls.Add("end-of-frame step");
        }

        private void Later() => Calls.Add("delayed");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        var c = Make<Everything>("a");
        c.StartStep(c.NextFrame());
        c.StartStep(c.EndOfFrame());
        c.Invoke("Later", 0f);
        Engine.AddFrameHook(FramePhase.Input, () => Calls.Add("input"));
        Engine.AddFrameHook(FramePhase.Tweens, () => Calls.Add("tweens"));
        Engine.AddFrameHook(FramePhase.EndOfFrame, () => Calls.Add("end-of-frame hook"));
        MainThread.Post(() => Calls.Add("main thread"));
        Engine.Scenes.Register("next", () => Calls.Add("scene"));
        Engine.Scenes.Load("next");
        // Destroy is deferred: the object still goes through the whole frame, and its destroy
        // callback comes after the end-of-frame hook. The scene load requested above waits longer
        // still, until the destroyed object is gone.
        Engine.Destroy(c.GameObject);

        Engine.Tick();

        Assert.Equal(
            ["main thread", "input", "start", "update", "step", "delayed", "tweens", "late", "end-of-frame step", "end-of-frame hook", "destroy", "scene"],
            Calls);
    }

    [Fact]
    public void First_frame_comes_on_the_next_tick_before_the_first_update_and_only_once()
    {
        Make<Probe>("a");
        Assert.Equal(["a.create", "a.enable"], Calls);

        Engine.Tick();
        Engine.Tick();

        Assert.Equal(["a.create", "a.enable", "a.start", "a.update", "a.late", "a.update", "a.late"], Calls);
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? Made;

        protected internal override void OnUpdate()
        {
            // Spawns once only, so the second frame shows the new object's callbacks without a
            // second object mixed in.
            if (Made is null)
            {
                Made = new GameObject("spawned");
                Made.AddComponent<Probe>();
            }
        }
    }

    [Fact]
    public void An_object_made_during_a_frame_has_its_first_frame_on_the_next_one()
    {
        Make<Spawner>("spawner");
        Engine.Tick();
        // The object was made in the update phase, yet neither its start nor its late update joins
        // the frame already running.
        Assert.Equal(["spawned.create", "spawned.enable"], Calls);

        Engine.Tick();
        Assert.Equal(["spawned.create", "spawned.enable", "spawned.start", "spawned.update", "spawned.late"], Calls);
    }

    [Fact]
    public void First_frames_run_in_creation_order()
    {
        Make<LifeProbe>("b");
        Make<LifeProbe>("a");
        // Made last but placed under "b", so a walk down the hierarchy would give b, c, a. The
        // expected b, a, c shows that creation order decides.
        Make<LifeProbe>("c", Engine.Find("b"));
        Calls.Clear();

        Engine.Tick();

        Assert.Equal(["b.start", "a.start", "c.start"], Calls);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnStart() => throw new InvalidOperationException("start broke");

        protected internal override void OnUpdate() => throw new InvalidOperationException("update broke");
    }

    [Fact]
    public void An_exception_in_a_callback_goes_to_the_console_and_the_frame_goes_on()
    {
        Make<Thrower>("bad");
        Make<Probe>("good");
        Calls.Clear();

        Engine.Tick();
        Engine.Tick();

        Assert.True(Engine.DevConsole.Contains("start broke", ConsoleLevel.Error));
        // The update error shows that a component whose start threw still gets its updates.
        Assert.True(Engine.DevConsole.Contains("update broke", ConsoleLevel.Error));
        Assert.Equal(["good.start", "good.update", "good.late", "good.update", "good.late"], Calls);
    }

    /// <summary>Throws from the per-frame callbacks its name lists ("update", "late"), after logging the call.</summary>
    private sealed class BrokenProbe : Probe
    {
        protected internal override void OnUpdate()
        {
            // The call is logged before the throw, so a throwing probe leaves the same entries in
            // Calls as a healthy one.
            base.OnUpdate();
            if (Tag.Contains("!u", StringComparison.Ordinal))
            {
                throw new InvalidOperationException(Tag + " update broke");
            }
        }

        protected internal override void OnLateUpdate()
        {
            base.OnLateUpdate();
            if (Tag.Contains("!l", StringComparison.Ordinal))
            {
                throw new InvalidOperationException(Tag + " late broke");
            }
        }
    }

    [Theory]
    [InlineData("a!u b c d")]
    [InlineData("a b!u c!u d")]
    [InlineData("a b c d!u!l")]
    [InlineData("a!u!l b!u!l c!u!l d!u!l")]
    [InlineData("a!l b c!u d!l")]
    public void A_callback_that_throws_is_logged_and_every_other_still_runs_once_in_order(string names)
    {
        var tags = names.Split(' ');
        foreach (var tag in tags)
        {
            Make<BrokenProbe>(tag);
        }
        // The first frame uses up the start callbacks and produces errors of its own; both logs
        // are cleared so that just the second frame is compared.
        Engine.Tick();
        Calls.Clear();
        Engine.DevConsole.ClearRecent();

        Engine.Tick();

        Assert.Equal([.. tags.Select(t => t + ".update"), .. tags.Select(t => t + ".late")], Calls);
        // Errors are expected by phase, then by creation order. For "a!l b c!u d!l" that is the
        // update error of c!u, then the late errors of a!l and d!l.
        var broke = tags.Where(t => t.Contains("!u", StringComparison.Ordinal)).Select(t => t + " update broke")
            .Concat(tags.Where(t => t.Contains("!l", StringComparison.Ordinal)).Select(t => t + " late broke"));
        // Keeps what follows the first ": " and cuts it at the first line break, leaving the bare
        // exception message.
        Assert.Equal(broke, Engine.DevConsole.Recent.Where(l => l.Level == ConsoleLevel.Error).Select(l => l.Text.Split(": ", 2)[1].Split(Environment.NewLine)[0]));
    }

    [Fact]
    public void A_frame_cannot_be_run_from_inside_a_frame()
    {
        Engine.AddFrameHook(FramePhase.Input, () => Engine.Tick());
        Engine.Tick();
        // The inner call ends as an error line in the console, and the outer Tick still returns
        // normally.
        Assert.True(Engine.DevConsole.Contains("inside a frame", ConsoleLevel.Error));
    }

    [Fact]
    public void Frame_time_is_scaled_and_time_scale_zero_freezes_scaled_time_only()
    {
        Engine.Tick(0.5f);
        GameTime.TimeScale = 0.5f;
        Engine.Tick(0.5f);
        Assert.Equal(0.25f, GameTime.DeltaTime);
        GameTime.TimeScale = 0f;
        Engine.Tick(0.5f);

        Assert.Equal(0f, GameTime.DeltaTime);
        Assert.Equal(0.5f, GameTime.UnscaledDeltaTime);
        // Scaled time is 0.5 + 0.5 × 0.5 + 0 = 0.75, while unscaled time is 3 × 0.5 = 1.5. The
        // frozen frame still counts as a frame.
        Assert.Equal(0.75, GameTime.Time, 6);
        Assert.Equal(1.5, GameTime.UnscaledTime, 6);
        Assert.Equal(3, GameTime.FrameCount);
    }

    /// <summary>
    /// Works by counting rather than logging, because building log strings would allocate and spoil
    /// the measurement.
    /// </summary>
    private sealed class Busy : Behaviour
    {
        public int Frames;

        protected internal override void OnUpdate() => Frames++;

        protected internal override void OnLateUpdate() => Frames--;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
            }
        }

        private void Tick() => Frames++;
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        for (var i = 0; i < 100; i++)
        {
            var b = Make<Busy>("b" + i);
            b.StartStep(b.EveryFrame());
            b.InvokeRepeating("Tick", 0f, 0.01f);
        }
        // Warms up first, so that one-time costs such as JIT compilation, first callbacks and
        // growing lists fall before the reading.
        Engine.RunFor(0.5f);

        // Counts this thread's allocations only, so the frames have to run on the thread that
        // takes both readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Engine.RunFor(1f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
