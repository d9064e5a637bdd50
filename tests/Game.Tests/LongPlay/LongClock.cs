namespace Game.Tests.LongPlay;

/// <summary>
/// The long play's wall clock: it stands still until the run moves it, in Seoul, and its steady clock with it, so
/// the game's time is the run's whatever the machine's pace. The game asks it the time many times a frame and only
/// the main thread moves it, so it takes no lock.
/// </summary>
internal sealed class LongClock(DateTimeOffset start) : TimeProvider
{
    private static readonly TimeZoneInfo Seoul = TimeZoneInfo.CreateCustomTimeZone("KST", TimeSpan.FromHours(9), "KST", "KST");

    private long _utcTicks = start.UtcTicks;

    public override TimeZoneInfo LocalTimeZone => Seoul;

    public override DateTimeOffset GetUtcNow() => new(Volatile.Read(ref _utcTicks), TimeSpan.Zero);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Volatile.Read(ref _utcTicks);

    public void Advance(TimeSpan time)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(time, TimeSpan.Zero);
        Volatile.Write(ref _utcTicks, _utcTicks + time.Ticks);
    }
}
