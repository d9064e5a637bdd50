namespace Game.Tests.LongPlay;

/// <summary>
/// The long play's wall clock: it stands still until the run moves it, in Seoul unless the player has flown since
/// the game started, and its steady clock with it, so the game's time is the run's whatever the machine's pace. The
/// game asks it the time many times a frame and only the main thread moves it or its zone, so it takes no lock.
/// </summary>
internal sealed class LongClock(DateTimeOffset start) : TimeProvider
{
    /// <summary>Seoul, where every game of the run starts.</summary>
    public static readonly TimeZoneInfo Seoul = TimeZoneInfo.CreateCustomTimeZone("KST", TimeSpan.FromHours(9), "KST", "KST");

    private long _utcTicks = start.UtcTicks;

    /// <summary>The device's time zone: Seoul until a flight lands elsewhere.</summary>
    public TimeZoneInfo Zone { get; set; } = Seoul;

    public override TimeZoneInfo LocalTimeZone => Zone;

    public override DateTimeOffset GetUtcNow() => new(Volatile.Read(ref _utcTicks), TimeSpan.Zero);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Volatile.Read(ref _utcTicks);

    public void Advance(TimeSpan time)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(time, TimeSpan.Zero);
        Volatile.Write(ref _utcTicks, _utcTicks + time.Ticks);
    }
}
