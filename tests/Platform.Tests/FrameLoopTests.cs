namespace Platform.Tests;

/// <summary>
/// The real-time loop on a clock of the test's own: a frame nothing shows runs at the next frame's wake, with its own
/// length, unless something is held or waits; frames keep their grid and their lengths, and a quit ends the wake.
/// </summary>
public sealed class FrameLoopTests : IDisposable
{
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 60);

    private readonly List<(long Frame, float Seconds, TimeSpan At)> _frames = [];
    private TimeSpan _now = TimeSpan.FromSeconds(100);
    private FrameLoop _loop = null!;

    public FrameLoopTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    private FrameLoop Start(Action? eachFrame = null)
    {
        _loop = new FrameLoop(Frame, () => _now, wait => _now += wait, dt =>
        {
            Engine.Tick(dt);
            _frames.Add((GameTime.FrameCount, dt, _now));
            eachFrame?.Invoke();
        });
        return _loop;
    }

    private void RunUntilFrame(long frame)
    {
        while (GameTime.FrameCount < frame)
        {
            _loop.Step();
        }
    }

    /// <summary>The first frame, which counts the time since the loop was made, then <paramref name="wakes"/> more wakes.</summary>
    private void RunWakes(int wakes)
    {
        _loop.Step();
        _frames.Clear();
        for (var i = 0; i < wakes; i++)
        {
            _loop.Step();
        }
    }

    public static TheoryData<string, Action<FrameLoop>, int> Conditions => new()
    {
        { "nothing shows a frame and nothing is held", _ => { }, 2 },
        { "the pointer is held", _ => InputState.Press(100, 100), 1 },
        { "a finger is on the screen", _ => InputState.TouchCount = 1, 1 },
        { "taps wait for frames of their own", _ => TapTimes(10), 1 },
        { "every frame is shown", loop => loop.Shown = _ => true, 1 },
        { "every other frame is shown", loop => loop.Shown = _ => GameTime.FrameCount % 2 == 0, 2 },
    };

    private static void TapTimes(int taps)
    {
        for (var i = 0; i < taps; i++)
        {
            InputState.Tap(100, 100);
        }
    }

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Frames_run_at_their_own_lengths_and_wake_alone_only_while_shown_or_held(string what, Action<FrameLoop> condition, int framesAWake)
    {
        condition(Start());

        RunWakes(6);

        Assert.True(_frames.Count == 6 * framesAWake, $"{what}: {_frames.Count} frames in 6 wakes");
        Assert.All(_frames, f => Assert.Equal((float)Frame.TotalSeconds, f.Seconds));
        // The last frame runs on the grid; a frame put off runs at the wake of the one after it.
        Assert.Equal(TimeSpan.FromSeconds(100) + (_frames.Count * Frame), _frames[^1].At);
    }

    [Fact]
    public void Work_posted_in_a_frame_has_the_next_frame_wake_at_its_own_time()
    {
        var loop = Start(() => MainThread.Post(() => { }));

        RunUntilFrame(6);

        Assert.Equal(6, loop.Wakes);
    }

    [Fact]
    public void A_frame_that_runs_past_its_time_has_the_next_one_run_at_once_and_none_put_off()
    {
        var loop = Start(() => _now += TimeSpan.FromMilliseconds(40));

        RunUntilFrame(4);

        Assert.Equal(4, loop.Wakes);
        Assert.All(_frames.Skip(1), f => Assert.Equal(0.04f, f.Seconds, 0.0001f));
    }

    [Fact]
    public void A_stall_counts_as_the_longest_frame_at_most()
    {
        var loop = Start();
        loop.Step();
        _now += TimeSpan.FromSeconds(3);

        loop.Step();

        Assert.Equal([(float)Frame.TotalSeconds, (float)FrameLoop.LongestFrame.TotalSeconds], _frames.Skip(1).Select(f => f.Seconds));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_quit_ends_the_wake_with_its_frame_whether_put_off_or_not(long quitIn)
    {
        var loop = Start(() =>
        {
            if (GameTime.FrameCount == quitIn)
            {
                Engine.Quit();
            }
        });

        while (!Engine.IsQuitting)
        {
            loop.Step();
        }

        Assert.Equal(quitIn, _frames[^1].Frame);
        Assert.Equal(2, loop.Wakes);
        Assert.Equal(_frames[^1].At, _now);
    }
}
