namespace Platform;

/// <summary>
/// The real-time loop's pace. Frames are due on a grid of one frame length, and each runs with the time since the
/// frame before it. A frame that nothing will show (no page is open, or the page's next picture is not due by its
/// end) while nothing is held or waits for the main thread is put off to the next frame's wake and runs there at once
/// before it, with its own length: the game runs the same frames, the page gets the same pictures at the same
/// moments, and the loop wakes only for the frames that are shown, 30 times a second beside the page's 30 pictures.
/// </summary>
/// <remarks>
/// A press that comes while a frame is put off is taken by that frame, which runs just before the frame whose picture
/// answers it: no later, in frames or in the picture's moment, than when every frame woke. A held pointer, a finger on
/// the screen or posted work has every frame wake at its own time, as a drag's moves are spread over its frames.
/// </remarks>
public sealed class FrameLoop
{
    /// <summary>The longest a frame counts: after a stall (a debugger, a slow disk) timers do not leap.</summary>
    public static readonly TimeSpan LongestFrame = TimeSpan.FromSeconds(0.25);

    private readonly TimeSpan _frame;
    private readonly Func<TimeSpan> _clock;
    private readonly Action<TimeSpan> _wait;
    private readonly Action<float> _tick;
    private TimeSpan _next;
    private TimeSpan _last;
    private TimeSpan? _putOff;

    /// <param name="frame">The frame length.</param>
    /// <param name="clock">A steady clock: the time since a fixed start.</param>
    /// <param name="wait">Sleeps for a positive time; it may end early.</param>
    /// <param name="tick">Runs one frame of the given seconds.</param>
    public FrameLoop(TimeSpan frame, Func<TimeSpan> clock, Action<TimeSpan> wait, Action<float> tick)
    {
        _frame = frame;
        _clock = clock;
        _wait = wait;
        _tick = tick;
        _next = _last = clock();
    }

    /// <summary>
    /// Whether the end of a frame of the given seconds, run next, would send a page its picture; unset, no frame is
    /// shown. <see cref="ViewerBridge.ShowsFrame"/> answers it for the page.
    /// </summary>
    public Func<float, bool>? Shown { get; set; }

    /// <summary>Wakes made so far: each runs the frame due, after the one put off before it when there is one.</summary>
    public long Wakes { get; private set; }

    /// <summary>
    /// Runs the frame put off at the last wake, if there is one, and then the frame due now, unless a quit began in the
    /// first; then waits for the next wake, unless a quit began. A loop that has fallen behind runs its next frame at once.
    /// </summary>
    public void Step()
    {
        Wakes++;
        if (_putOff is { } at)
        {
            _putOff = null;
            Run(at);
            if (Engine.IsQuitting)
            {
                return;
            }
        }
        Run(_clock());
        if (Engine.IsQuitting)
        {
            return;
        }
        _next += _frame;
        var now = _clock();
        if (_next <= now)
        {
            _next = now;
            return;
        }
        if (CanPutOff(Length(_next - _last)))
        {
            _putOff = _next;
            _next += _frame;
        }
        _wait(_next - now);
    }

    private void Run(TimeSpan at)
    {
        var dt = Length(at - _last);
        _last = at;
        _tick(dt);
    }

    private bool CanPutOff(float dt) => InputState.IsIdle && MainThread.IsEmpty && !(Shown?.Invoke(dt) ?? false);

    private static float Length(TimeSpan span) => (float)(span < LongestFrame ? span : LongestFrame).TotalSeconds;
}
