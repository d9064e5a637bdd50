namespace Game;

/// <summary>
/// What the game does with a stored time that lies ahead of the device clock (the clock was set back) or beyond the
/// furthest moment the game has seen (see <see cref="GameClock"/>), beyond which no time this game's clock wrote can lie.
/// </summary>
public enum AheadOfClock
{
    /// <summary>
    /// A timer's start: one between the clock and the furthest moment keeps its timer as stored, since the game's
    /// time runs on from that moment. One beyond it is read as written at the furthest moment the run found, and
    /// saved so. What runs goes on (an errand, a mission from the work it stored, a buff).
    /// </summary>
    WaitsAsStored,

    /// <summary>
    /// The next daily refresh, a date and time of the phone's clock: kept as stored whatever its distance, since the
    /// days before it have had their refresh. One after any refresh the furthest moment would make, in whatever zone,
    /// is read as made at the furthest moment the run found; only the refresh itself writes over it.
    /// </summary>
    RefreshOfFurthest,

    /// <summary>
    /// A day of the reward-points client: not a new day, so nothing of it (the login, the day's counts) is done
    /// again. One after the furthest day is read as the furthest day the run found: that day is done, the next is new.
    /// </summary>
    NotANewDay,

    /// <summary>The furthest moment itself: kept whatever its distance, so a clock set back waits until it passes it again.</summary>
    Furthest,

    /// <summary>Kept only while the game runs, so a restart ends it; one beyond the furthest moment is read as written then.</summary>
    NotStored,

    /// <summary>Never set or read by the game; stored as it stands.</summary>
    Unused,
}

/// <summary>
/// One stored time: a date-time field of the saved state (type and field), or the year key of a stored day; with
/// <paramref name="InBackup"/>, how a backup's snapshot carries it: it changes each of the time's values the
/// snapshot holds by the function given. A time without it is the device's own, which no backup carries.
/// </summary>
public sealed record StoredTime(string Name, AheadOfClock Rule, Action<RecordData, Func<DateTime, DateTime>>? InBackup = null);

/// <summary>
/// Every time the game keeps, each once, with what it does when the device clock is set back below it. The
/// clock-move tests check their timers against this list and the reward-points day tests are built from its days;
/// a date-time of the saved state that it does not name fails a test.
/// </summary>
public static class StoredTimes
{
    public static readonly IReadOnlyList<StoredTime> All =
    [
        // Errands and the work, training and tactic missions.
        new(nameof(SlotInfo) + "." + nameof(SlotInfo.MSTime), AheadOfClock.WaitsAsStored, SlotTimes),
        new(nameof(PetInfo) + "." + nameof(PetInfo.dTime), AheadOfClock.WaitsAsStored, PetTimes),
        new(nameof(MiniGameInfo) + "." + nameof(MiniGameInfo.dTime), AheadOfClock.WaitsAsStored, static (d, f) => d.cMiniGameInfo.dTime = f(d.cMiniGameInfo.dTime)),
        new(nameof(PXInfo) + "." + nameof(PXInfo.tBuffStartTime), AheadOfClock.WaitsAsStored, static (d, f) => ShopTimes(d, x => x.tBuffStartTime = f(x.tBuffStartTime))),
        new(nameof(PXInfo) + "." + nameof(PXInfo.tWaitTime), AheadOfClock.NotStored, static (d, f) => ShopTimes(d, x => x.tWaitTime = f(x.tWaitTime))),
        new(nameof(PXInfo) + "." + nameof(PXInfo.tTomorrowTime), AheadOfClock.Unused, static (d, f) => ShopTimes(d, x => x.tTomorrowTime = f(x.tTomorrowTime))),
        // The roulette's spins and every PX count are cleared by this refresh. The phone's clock, which no offset
        // moves: only an older build's instant is moved (see PhoneClockJson).
        new(nameof(RecordData) + "." + nameof(RecordData.tTomorrowTime), AheadOfClock.RefreshOfFurthest, static (d, f) => d.tTomorrowTime = f(d.tTomorrowTime)),
        // Plain entries of the device (see StoredEntries.Plain), which no backup carries.
        new(QFManager.DailyYearKey, AheadOfClock.NotANewDay),
        new(QFData.DayYearKey, AheadOfClock.NotANewDay),
        new(QFData.InterlockYearKey, AheadOfClock.NotANewDay),
        new(GameClock.FurthestKey, AheadOfClock.Furthest),
    ];

    public static IEnumerable<string> Named(AheadOfClock rule) => All.Where(t => t.Rule == rule).Select(static t => t.Name);

    private static void SlotTimes(RecordData d, Func<DateTime, DateTime> f)
    {
        foreach (var slots in d.dicSlot.Values)
        {
            foreach (var slot in slots)
            {
                slot.MSTime = f(slot.MSTime);
            }
        }
    }

    private static void PetTimes(RecordData d, Func<DateTime, DateTime> f)
    {
        foreach (var pet in d.PetList)
        {
            pet.dTime = f(pet.dTime);
        }
    }

    private static void ShopTimes(RecordData d, Action<PXInfo> change)
    {
        foreach (var item in d.PXList)
        {
            change(item);
        }
    }
}
