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

    /// <summary>The elapsed time in ticks up to the game's local time <paramref name="now"/>; negative for a start after it.</summary>
    public long GetPassedTicks(DateTime now) => ToUtcTicks(now, ref _nowOffset) - ToUtcTicks(StartTime, ref _startOffset);

    // Both ends are local wall-clock times, now being the game's (see GameClock); each is taken with its own
    // offset from universal time, so the hour that summer time skips does not shorten a running timer.
    private long ElapsedTicks() => GetPassedTicks(GameClock.Now);

    private static long ToUtcTicks(DateTime local, ref Offset cache)
    {
        if (local.Kind == DateTimeKind.Utc)
        {
            return local.Ticks;
        }
        var ticks = local.Ticks - cache.At(local).Ticks;
        return Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
    }

    // The per-frame checks ask for the same now, and for start times of the same minute, again and again, and a
    // zone's offset never changes inside a minute (its changes fall on whole minutes), so each end keeps its last
    // minute's answer.
    private Offset _nowOffset = new(null, long.MinValue, TimeSpan.Zero);
    private Offset _startOffset = new(null, long.MinValue, TimeSpan.Zero);

    private record struct Offset(TimeZoneInfo? Zone, long Minute, TimeSpan Value)
    {
        public TimeSpan At(DateTime local)
        {
            var zone = Engine.Clock.LocalTimeZone;
            var minute = local.Ticks / TimeSpan.TicksPerMinute;
            if (!ReferenceEquals(zone, Zone) || minute != Minute)
            {
                (Zone, Minute, Value) = (zone, minute, zone.GetUtcOffset(local));
            }
            return Value;
        }
    }
}
