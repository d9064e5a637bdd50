namespace Game;

/// <summary>What the game does with a stored time that lies ahead of the device clock (the clock was set back).</summary>
public enum AheadOfClock
{
    /// <summary>
    /// A timer's start: the first frame starts it again now and saves it so. It waits its full length from now,
    /// never longer and never less, and what runs goes on (an errand, a mission from the work it stored, a buff).
    /// </summary>
    StartsAgain,

    /// <summary>
    /// The next daily refresh: kept as stored, since the days before it have had their refresh; only one further
    /// ahead than a year of days is damage to its record.
    /// </summary>
    KeptUpToAYear,

    /// <summary>A day of the reward-points client: not a new day, so nothing of it (the login, the day's counts) is done again.</summary>
    NotANewDay,

    /// <summary>Kept only while the game runs, so a restart ends it; set back below it in a run, it starts again now.</summary>
    NotStored,

    /// <summary>Never set or read by the game; stored as it stands.</summary>
    Unused,
}

/// <summary>One stored time: a date-time field of the saved state (type and field), or the year key of a stored day.</summary>
public sealed record StoredTime(string Name, AheadOfClock Rule);

/// <summary>
/// Every time the game keeps, each once, with what it does when the device clock is set back below it. The clock
/// tests and the clock-move series are built from this list, and a time of the saved state that it does not name
/// is a fault.
/// </summary>
public static class StoredTimes
{
    public static readonly IReadOnlyList<StoredTime> All =
    [
        // Errands and the work, training and tactic missions.
        new(nameof(SlotInfo) + "." + nameof(SlotInfo.MSTime), AheadOfClock.StartsAgain),
        new(nameof(PetInfo) + "." + nameof(PetInfo.dTime), AheadOfClock.StartsAgain),
        new(nameof(MiniGameInfo) + "." + nameof(MiniGameInfo.dTime), AheadOfClock.StartsAgain),
        new(nameof(PXInfo) + "." + nameof(PXInfo.tBuffStartTime), AheadOfClock.StartsAgain),
        new(nameof(PXInfo) + "." + nameof(PXInfo.tWaitTime), AheadOfClock.NotStored),
        new(nameof(PXInfo) + "." + nameof(PXInfo.tTomorrowTime), AheadOfClock.Unused),
        // The roulette's spins and every PX count are cleared by this refresh.
        new(nameof(RecordData) + "." + nameof(RecordData.tTomorrowTime), AheadOfClock.KeptUpToAYear),
        new(QFManager.DailyYearKey, AheadOfClock.NotANewDay),
        new(QFData.DayYearKey, AheadOfClock.NotANewDay),
        new(QFData.InterlockYearKey, AheadOfClock.NotANewDay),
    ];

    public static IEnumerable<string> Named(AheadOfClock rule) => All.Where(t => t.Rule == rule).Select(static t => t.Name);
}
