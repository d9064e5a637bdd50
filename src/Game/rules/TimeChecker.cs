namespace Game;

/// <summary>
/// The one wall-clock timer of the game, shared through <see cref="Utility.cTimeChecker"/>. Every user arms it
/// with <see cref="Reset"/> right before its queries, in the same call, and keeps nothing across calls.
/// </summary>
public class TimeChecker
{
    public DateTime StartTime = DateTime.MinValue;

    /// <summary>The limit in whole seconds.</summary>
    public int nLimitSec;

    /// <summary>Arms the timer; the limit is given in milliseconds and kept in whole seconds (truncated).</summary>
    public void Reset(DateTime _StartTime, int _nLimitSec)
    {
        StartTime = _StartTime;
        nLimitSec = _nLimitSec / 1000;
    }

    /// <summary>
    /// Whether the whole seconds elapsed since the start have reached the limit. A start in the future
    /// (the device clock moved back) has a negative elapsed time and has not passed.
    /// </summary>
    public bool IsPassedTime()
    {
        var elapsed = ElapsedTicks();
        return elapsed >= 0 && elapsed / TimeSpan.TicksPerSecond >= nLimitSec;
    }

    /// <summary>The elapsed whole milliseconds, truncated toward zero; negative for a start after now.</summary>
    public long GetPassedMilliseconds() => ElapsedTicks() / TimeSpan.TicksPerMillisecond;

    /// <summary>The elapsed time in ticks; negative for a start after now.</summary>
    public long GetPassedTicks() => ElapsedTicks();

    /// <summary>
    /// The elapsed time in ticks up to the game's moment <paramref name="now"/>; negative for a start after it. Both
    /// ends are moments of the store's offset (see <see cref="GameClock"/>), so their distance is the time passed
    /// between the two instants, whatever zone the device was in at either.
    /// </summary>
    public long GetPassedTicks(DateTime now) => now.Ticks - StartTime.Ticks;

    private long ElapsedTicks() => GetPassedTicks(GameClock.Now);
}
