/*
 * Checks how a component's steps, written as C# iterators, start, wait, nest, stop and fail inside
 * the engine's frame loop. Runner's iterators and its two frame callbacks append to the shared
 * Calls log, so the order of entries shows where in a frame a step resumed. A test hands an
 * iterator to StartStep, which on an active object runs it to its first wait before returning,
 * then advances frames with Engine.Tick or RunFor and compares the log. Entries with an @ carry
 * GameTime.FrameCount, which is 1 during a test's first frame. Entries written in finally blocks
 * show when an iterator ended or was disposed.
 */
using System.Collections;

namespace Platform.Tests;

public sealed class StepTests : EngineTest
{
    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Resumes once per requested frame. With 2 it logs .begin at the start, then .1 and .2 on
        /// the two resumes, and .finally in the same resume as .2, because the loop ends there
        /// without another wait.
        /// </summary>
        public IEnumerator Frames(string tag, int frames)
        {
            try
            {
                Calls.Add(tag + ".begin");
                for (var i = 1; i <= frames; i++)
                {
                    yield return null;
                    Calls.Add(tag + "." + i);
                }
            }
            finally
            {
                Calls.Add(tag + ".finally");
            }
        }

        public IEnumerator Seconds(float seconds)
        {
            yield return new WaitSeconds(seconds);
            Calls.Add("waited@" + GameTime.FrameCount);
        }

        public IEnumerator Outer()
        {
            try
            {
                Calls.Add("outer.begin");
                // Inner waits twice and is entered at once, so when the step starts before frame 1
                // it ends in frame 2, and this routine goes on within that same frame.
                yield return Inner();
                Calls.Add("outer.after@" + GameTime.FrameCount);
                yield return NoWait();
                Calls.Add("outer.end@" + GameTime.FrameCount);
            }
            finally
            {
                Calls.Add("outer.finally");
            }
        }

        private static IEnumerator Inner()
        {
            try
            {
                yield return null;
                yield return null;
                Calls.Add("inner.end@" + GameTime.FrameCount);
            }
            finally
            {
                Calls.Add("inner.finally");
            }
        }

        /// <summary>
        /// The yield break makes this an iterator that ends without ever waiting. The parent must
        /// lose no frame over it, so outer.after and outer.end carry the same frame number.
        /// </summary>
        private static IEnumerator NoWait()
        {
            Calls.Add("nowait");
            yield break;
        }

        public IEnumerator WaitFor(Step other)
        {
            // Yielding the handle of a step that is already running waits for its end; it does not
            // run that step's iterator a second time.
            yield return other;
            Calls.Add("after-other@" + GameTime.FrameCount);
        }

        public IEnumerator Load(string scene)
        {
            yield return new WaitSeconds(0.5f);
            Calls.Add("load " + scene);
        }

        public IEnumerator StopsItself(bool destroy)
        {
            try
            {
                yield return null;
                if (destroy)
                {
                    Engine.DestroyImmediate(GameObject);
                }
                else
                {
                    StopAllSteps();
                }
                // A running iterator cannot be unwound from inside its own body, so this line is
                // still reached after the stop or the destroy. The step ends once the next yield
                // hands control back, and then the finally block runs.
                Calls.Add("after stop");
                yield return null;
                Calls.Add("never");
            }
            finally
            {
                Calls.Add("finally");
            }
        }

        public IEnumerator StopsFromInside()
        {
            try
            {
                yield return StopOwner();
                Calls.Add("never");
            }
            finally
            {
                Calls.Add("outer finally");
            }
        }

        /// <summary>
        /// Stops the steps of the component before reaching a wait of its own, so the stop arrives
        /// while the parent is suspended on the very yield that entered this routine.
        /// </summary>
        private IEnumerator StopOwner()
        {
            StopAllSteps();
            yield return null;
        }

        public IEnumerator Broken()
        {
            // The wait moves the exception out of StartStep and into the frame loop, which is
            // where the test needs it to be caught.
            yield return null;
            throw new InvalidOperationException("step broke");
        }

        protected internal override void OnUpdate() => Calls.Add("update");

        protected internal override void OnLateUpdate() => Calls.Add("late");
    }

    [Fact]
    public void A_step_runs_to_its_first_wait_at_once_then_resumes_each_frame_after_the_updates()
    {
        var r = Make<Runner>("r");
        r.StartStep(r.Frames("s", 2));
        Assert.Equal(["s.begin"], Calls);

        Engine.Tick();
        Engine.Tick();

        // Each resume falls between update and late of its frame. The second one logs s.2 and
        // s.finally together, since no wait is left.
        Assert.Equal(["s.begin", "update", "s.1", "late", "update", "s.2", "s.finally", "late"], Calls);
    }

    /// <summary>
    /// The frame is the wait divided by the frame time: 1 / 0.1 gives 10, and 0.5 at 60 frames a
    /// second gives 30. A wait of zero still costs one frame, so it resumes in frame 1 and not
    /// inside StartStep.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(0f, 0.1f, 1)]
    public void Waiting_seconds_resumes_on_the_first_frame_at_which_that_much_scaled_time_has_passed(float seconds, float dt, int frame)
    {
        var r = Make<Runner>("r");
        r.StartStep(r.Seconds(seconds));

        Engine.RunFor(2f, dt);

        Assert.Equal(["waited@" + frame], Calls.Where(c => c.StartsWith("waited", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_time_scale_of_zero_holds_a_seconds_wait()
    {
        var r = Make<Runner>("r");
        r.StartStep(r.Seconds(0.5f));
        GameTime.TimeScale = 0f;
        // These 50 frames advance the frame count but add no scaled time, so the wait of half a
        // second has made no progress when they end.
        Engine.RunFor(5f, 0.1f);
        Assert.DoesNotContain(Calls, c => c.StartsWith("waited", StringComparison.Ordinal));

        GameTime.TimeScale = 1f;
        Engine.RunFor(0.5f, 0.1f);
        // 50 held frames plus 5 frames of 0.1 seconds at normal scale make 55.
        Assert.Contains("waited@55", Calls);
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_parent_and_hands_back_in_the_same_frame()
    {
        var r = Make<Runner>("r");
        r.StartStep(r.Outer());
        Engine.Tick();
        Engine.Tick();

        Assert.Equal(
            ["outer.begin", "update", "late", "update", "inner.end@2", "inner.finally", "outer.after@2", "nowait", "outer.end@2", "outer.finally", "late"],
            Calls);
    }


    [Fact]
    public void A_step_can_wait_for_another_step_and_goes_on_in_the_frame_that_one_ends()
    {
        var r = Make<Runner>("r");
        var other = r.StartStep(r.Frames("o", 3));
        // The waiting step is started second. The awaited one ends on its third resume, in frame
        // 3, and the waiting one must go on in that frame and not in frame 4.
        r.StartStep(r.WaitFor(other));

        Engine.RunFor(5f / 60f);

        Assert.True(other.IsDone);
        Assert.Contains("after-other@3", Calls);
    }

    [Fact]
    public void Waiting_for_the_end_of_the_frame_resumes_after_the_late_callbacks()
    {
        var r = Make<Runner>("r");
        r.StartStep(EndOfFrame());
        Engine.Tick();

        Assert.Equal(["update", "late", "eof@1"], Calls);

        static IEnumerator EndOfFrame()
        {
            yield return WaitEndOfFrame.Instance;
            Calls.Add("eof@" + GameTime.FrameCount);
        }
    }

    [Fact]
    public void Stopping_a_step_disposes_it_so_its_finally_runs_inner_first()
    {
        var r = Make<Runner>("r");
        var s = r.StartStep(r.Outer());
        // One frame takes Inner from its first wait to its second, so both routines are suspended
        // inside their try blocks when the stop comes.
        Engine.Tick();
        Calls.Clear();

        r.StopStep(s);
        Engine.Tick();

        Assert.True(s.IsDone);
        // Both finally entries come before update because StopStep disposes the routines during
        // the call; the frame after it adds only the callbacks.
        Assert.Equal(["inner.finally", "outer.finally", "update", "late"], Calls);
    }

    [Fact]
    public void Stop_all_ends_every_step_of_the_component_and_only_those()
    {
        var r = Make<Runner>("r");
        var other = Make<Runner>("other");
        r.StartStep(r.Frames("a", 5));
        r.StartStep(r.Frames("b", 5));
        var kept = other.StartStep(other.Frames("c", 5));

        // The finally entries are checked with no frame in between, so stopping has to dispose the
        // iterators at once. The step on the other component must stay unfinished.
        r.StopAllSteps();

        Assert.Contains("a.finally", Calls);
        Assert.Contains("b.finally", Calls);
        Assert.False(kept.IsDone);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Steps_end_when_their_object_is_deactivated_or_destroyed(bool destroy)
    {
        var parent = new GameObject("p");
        var r = Make<Runner>("r", parent);
        var s = r.StartStep(r.Frames("s", 5));

        if (destroy)
        {
            Engine.Destroy(parent);
        }
        else
        {
            parent.SetActive(false);
        }
        Engine.Tick();
        // Activating the object again must not revive the step: ending it is final, not a pause.
        parent.SetActive(true);
        Engine.Tick();

        Assert.True(s.IsDone);
        Assert.Contains("s.finally", Calls);
        // Only s.2 is ruled out. The test leaves open whether s.1 is logged in the frame in which
        // a destroy takes effect.
        Assert.DoesNotContain("s.2", Calls);
    }

    [Fact]
    public void A_step_started_by_method_name_gets_its_argument_and_is_stopped_by_that_name()
    {
        var r = Make<Runner>("r");
        r.StartStep("Load", "LogoScene");
        Engine.RunFor(0.5f, 0.1f);
        Assert.Contains("load LogoScene", Calls);

        r.StartStep("Frames", "f", 3);
        // The name given to StopStep is the one the step was started with. Frames is still at its
        // first wait here, so its finally block runs through disposal.
        r.StopStep("Frames");
        Assert.Contains("f.finally", Calls);

        // An unknown method name does not throw: the caller gets a step that is already done, and
        // the name goes to the console as an error.
        Assert.True(r.StartStep("Missing").IsDone);
        Assert.True(Engine.DevConsole.Contains("Missing", ConsoleLevel.Error));
    }

    [Fact]
    public void A_step_on_an_inactive_object_does_not_start()
    {
        var r = Make<Runner>("r");
        r.GameObject.SetActive(false);

        var s = r.StartStep(r.Frames("s", 1));

        // The caller still gets a usable handle, already done, and the iterator body is not
        // entered.
        Assert.True(s.IsDone);
        Assert.DoesNotContain("s.begin", Calls);
    }

    [Fact]
    public void An_exception_in_a_step_ends_that_step_only_and_is_written_to_the_console()
    {
        var r = Make<Runner>("r");
        var broken = r.StartStep(r.Broken());
        var fine = r.StartStep(r.Frames("f", 2));

        Engine.Tick();
        Engine.Tick();

        Assert.True(broken.IsDone);
        Assert.True(Engine.DevConsole.Contains("step broke", ConsoleLevel.Error));
        // The broken step throws in frame 1, and f.2 is logged in frame 2, so the loop carries on
        // with the other step afterwards.
        Assert.Contains("f.2", Calls);
    }

    [Fact]
    public void A_step_waits_on_a_condition_tested_each_frame()
    {
        var r = Make<Runner>("r");
        var open = false;
        r.StartStep(Until());
        Engine.Tick();
        // The condition is false in frame 1 and true when it is tested in frame 2, hence opened@2.
        open = true;
        Engine.Tick();

        Assert.Contains("opened@2", Calls);

        IEnumerator Until()
        {
            yield return new WaitUntil(() => open);
            Calls.Add("opened@" + GameTime.FrameCount);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_that_stops_itself_or_destroys_its_object_runs_its_finally_once(bool destroy)
    {
        var r = Make<Runner>("r");
        var s = r.StartStep(r.StopsItself(destroy));
        Engine.Tick();
        Engine.Tick();

        Assert.True(s.IsDone);
        // The callbacks are filtered out because destroying the object changes how many of them
        // run, while the step's own entries must be the same in both cases.
        Assert.Equal(["after stop", "finally"], Calls.Where(c => c is not ("update" or "late")));
    }

    [Fact]
    public void A_nested_routine_that_stops_its_parent_at_once_still_gets_the_parent_s_finally_run()
    {
        var r = Make<Runner>("r");
        var s = r.StartStep(r.StopsFromInside());
        Engine.Tick();

        Assert.True(s.IsDone);
        // StopOwner runs within StartStep, so the stop comes before the caller even holds the
        // handle. The parent must still be disposed, exactly once.
        Assert.Equal(["outer finally"], Calls.Where(c => c is not ("update" or "late")));
    }
}
