/*
 * Pins down when calls scheduled by method name run, in which order, and how they are cancelled.
 * Caller's methods write to the shared Calls list, mostly with the frame number, so one comparison
 * checks both order and timing. A test schedules calls on a Caller, steps the engine by a fixed
 * frame length and compares the log. Frame numbers count from the fresh world that the base class
 * starts.
 */
namespace Platform.Tests;

public sealed class DelayedCallTests : EngineTest
{
    private sealed class Caller : Behaviour
    {
        private void A() => Calls.Add("A@" + GameTime.FrameCount);

        private void B() => Calls.Add("B@" + GameTime.FrameCount);

        private void Again()
        {
            Calls.Add("again@" + GameTime.FrameCount);
            // Schedules itself from inside its own call with no delay, which would spin forever
            // within one frame if new calls joined the batch now running.
            Invoke(nameof(Again), 0f);
        }

        private void Pending() => Calls.Add("pending inside: " + IsInvoking(nameof(Pending)));

        private void StopRepeat()
        {
            Calls.Add("stop");
            CancelInvoke(nameof(StopRepeat));
        }
    }

    [Fact]
    public void A_delayed_call_runs_once_on_the_first_frame_at_which_its_delay_has_passed()
    {
        var c = Make<Caller>("c");
        c.Invoke("A", 0.25f);
        Assert.True(c.IsInvoking("A"));

        // Frames end at 0.1, 0.2 and 0.3 seconds, so a delay of 0.25 is first passed on frame 3.
        Engine.RunFor(1f, 0.1f);

        Assert.Equal(["A@3"], Calls);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_by_due_time_then_by_order_of_scheduling()
    {
        var c = Make<Caller>("c");
        c.Invoke("B", 0.2f);
        c.Invoke("A", 0.15f);
        c.Invoke("A", 0.2f);
        c.Invoke("B", 0.15f);

        Engine.Tick(0.25f);

        // The 0.15 calls come first, A before B as scheduled, then the 0.2 calls, B before A. A
        // single frame of 0.25 makes all four due together.
        Assert.Equal(["A@1", "B@1", "B@1", "A@1"], Calls);
    }

    [Fact]
    public void A_repeating_call_runs_every_rate_seconds_until_cancelled()
    {
        var c = Make<Caller>("c");
        c.InvokeRepeating("A", 0.1f, 0.2f);

        Engine.RunFor(0.6f, 0.1f);
        c.CancelInvoke("A");
        Engine.RunFor(1f, 0.1f);

        // Due times are 0.1, 0.3 and 0.5, so frames 1, 3 and 5. The next would be 0.7, after the
        // cancel at 0.6.
        Assert.Equal(["A@1", "A@3", "A@5"], Calls);
        Assert.False(c.IsInvoking("A"));
    }

    [Fact]
    public void A_repeat_can_cancel_itself_from_inside_its_call()
    {
        var c = Make<Caller>("c");
        c.InvokeRepeating("StopRepeat", 0f, 0.1f);

        Engine.RunFor(1f, 0.1f);

        Assert.Equal(["stop"], Calls);
    }

    [Fact]
    public void Cancel_by_name_keeps_the_others_and_cancel_all_clears_the_component()
    {
        var c = Make<Caller>("c");
        c.Invoke("A", 0.1f);
        c.Invoke("B", 0.1f);

        c.CancelInvoke("A");
        Assert.False(c.IsInvoking("A"));
        Assert.True(c.IsInvoking("B"));

        c.CancelInvoke();
        Engine.RunFor(1f, 0.1f);
        Assert.Empty(Calls);
    }

    [Fact]
    public void Delayed_calls_are_frozen_while_the_time_scale_is_zero()
    {
        var c = Make<Caller>("c");
        c.Invoke("A", 0.5f);
        GameTime.TimeScale = 0f;
        Engine.RunFor(3f, 0.1f);
        Assert.Empty(Calls);

        GameTime.TimeScale = 1f;
        Engine.RunFor(0.5f, 0.1f);
        // The 3 frozen seconds still count 30 frames but use up none of the delay; the full 0.5
        // seconds then takes 5 more.
        Assert.Equal(["A@35"], Calls);
    }

    [Fact]
    public void A_call_that_schedules_itself_without_delay_runs_again_on_the_next_frame_not_in_a_loop()
    {
        var c = Make<Caller>("c");
        c.Invoke("Again", 0f);

        Engine.Tick();
        Engine.Tick();

        Assert.Equal(["again@1", "again@2"], Calls);
    }

    [Fact]
    public void A_one_shot_call_is_no_longer_pending_while_it_runs()
    {
        var c = Make<Caller>("c");
        c.Invoke("Pending", 0f);
        Engine.Tick();
        Assert.Equal(["pending inside: False"], Calls);
    }

    [Fact]
    public void Calls_of_a_destroyed_component_never_run_and_an_unknown_name_is_an_error_line()
    {
        var c = Make<Caller>("c");
        c.Invoke("A", 0.1f);
        Engine.DestroyImmediate(c.GameObject);
        Engine.RunFor(1f, 0.1f);
        Assert.Empty(Calls);

        var d = Make<Caller>("d");
        d.Invoke("Nope", 0f);
        Assert.True(Engine.DevConsole.Contains("Nope", ConsoleLevel.Error));
        Assert.False(d.IsInvoking());
    }

    [Fact]
    public void A_teardown_drops_the_pending_calls_of_the_components_it_destroys_at_once_and_keeps_the_others()
    {
        var kept = Make<Caller>("kept");
        kept.Invoke("A", 0.5f);
        var parent = Make<Caller>("parent");
        var child = new GameObject("child", parent.GameObject).AddComponent<Caller>();
        var idle = new GameObject("idle", parent.GameObject).AddComponent<Caller>();
        parent.InvokeRepeating("A", 0.1f, 0.1f);
        child.Invoke("B", 0.2f);

        Engine.DestroyImmediate(parent.GameObject);

        // Only the call of "kept" is left: destroying the parent takes the child's call with it,
        // before any frame has run.
        Assert.Equal(1, Engine.World.Delayed.Count);
        Assert.False(idle.IsInvoking());
        Engine.RunFor(1f, 0.1f);
        Assert.Equal(["A@5"], Calls);
    }
}
