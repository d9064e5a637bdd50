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

    /// <summary>The elapsed time in ticks up to <paramref name="now"/>; negative for a start after it.</summary>
    public long GetPassedTicks(DateTimeOffset now) => now.UtcTicks - ToUtcTicks(StartTime);

    // Both ends are local wall-clock times; each is taken with its own offset from universal time, so a
    // daylight-saving change does not stretch or shorten a running timer.
    private long ElapsedTicks()
    {
        var now = Engine.Clock.GetUtcNow().UtcTicks;
        return now - ToUtcTicks(StartTime);
    }

    private long ToUtcTicks(DateTime local)
    {
        if (local.Kind == DateTimeKind.Utc)
        {
            return local.Ticks;
        }
        var ticks = local.Ticks - OffsetAt(local).Ticks;
        return Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
    }

    // The per-frame checks ask for start times of the same minute again and again, and a zone's offset never
    // changes inside a minute (its changes fall on whole minutes), so the last minute's answer is kept.
    private TimeZoneInfo? _offsetZone;
    private long _offsetMinute = long.MinValue;
    private TimeSpan _offset;

    private TimeSpan OffsetAt(DateTime local)
    {
        var zone = Engine.Clock.LocalTimeZone;
        var minute = local.Ticks / TimeSpan.TicksPerMinute;
        if (!ReferenceEquals(zone, _offsetZone) || minute != _offsetMinute)
        {
            _offset = zone.GetUtcOffset(local);
            _offsetZone = zone;
            _offsetMinute = minute;
        }
        return _offset;
    }
}
