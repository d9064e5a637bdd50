namespace Game;

/// <summary>What a cloud restore does with a plain entry of the store.</summary>
public enum OnRestore
{
    /// <summary>The restore's erase of the whole store takes it: the next start finds none, as on a new device.</summary>
    Erase,

    /// <summary>The device keeps it across the restore: a note of money already settled, which the backup knows nothing of.</summary>
    Keep,
}

/// <summary>What a start of the game does with a plain entry the last run left.</summary>
public enum AtStart
{
    /// <summary>Read back as it is: a restart at the moment of the quit finds what the quit left.</summary>
    Kept,

    /// <summary>Read back as it is on the same local day; a start on a later day renews it (the day's login, the day's counts).</summary>
    NewDay,

    /// <summary>Settled by the start itself: a purchase still waiting for its answer or for its completion with the store, an award not sent yet.</summary>
    Settled,
}

/// <summary>One plain entry the game keeps beside its records, under a readable key.</summary>
/// <param name="Key">The store key, never 32 hexadecimal digits, so never taken for a record.</param>
/// <param name="Owner">The class that reads and writes it.</param>
/// <param name="Restore">What a cloud restore does with it.</param>
/// <param name="Start">What a start does with it.</param>
public sealed record PlainEntry(string Key, string Owner, OnRestore Restore, AtStart Start);

/// <summary>
/// Everything the game keeps in the preferences store beside its enciphered records: each plain entry once, with
/// what a restore and a restart do with it. The restore's keep list and the restart checks are read from here, and
/// a key the game writes without a line here is a fault.
/// </summary>
public static class StoredEntries
{
    public static readonly IReadOnlyList<PlainEntry> Plain =
    [
        new(Terms.AgreeKey, nameof(Terms), OnRestore.Erase, AtStart.Kept),
        new(AdsManager.KEY_INTERSTITIAL, nameof(AdsManager), OnRestore.Erase, AtStart.Kept),
        new(AdsManager.KEY_ERRAND, nameof(AdsManager), OnRestore.Erase, AtStart.Kept),
        new(AdsManager.KEY_WORK, nameof(AdsManager), OnRestore.Erase, AtStart.Kept),
        new(AdsManager.KEY_TRAINING, nameof(AdsManager), OnRestore.Erase, AtStart.Kept),
        new(AdsManager.KEY_TACTIC, nameof(AdsManager), OnRestore.Erase, AtStart.Kept),
        new(AdsManager.KEY_ROULETTE, nameof(AdsManager), OnRestore.Erase, AtStart.Kept),

        // Without them a pack credited but not yet completed with the store would be credited again after a restore.
        new(IapManager.KEY_CREDITED, nameof(IapManager), OnRestore.Keep, AtStart.Kept),
        new(IapManager.KEY_UNFINISHED, nameof(IapManager), OnRestore.Keep, AtStart.Settled),

        // The furthest moment this device's clock has shown the game; a backup's times are read against it.
        new(GameClock.FurthestKey, nameof(GameClock), OnRestore.Keep, AtStart.Kept),
        // The offset the furthest moment and every stored time of this device are written in.
        new(GameClock.OffsetKey, nameof(GameClock), OnRestore.Keep, AtStart.Kept),

        // The zone an older build made its last PX refresh in, beside that refresh's moment: the start reads it with
        // the moment and removes it, and a restore erases it with the rest.
        new(PXRefresh.OlderZoneKey, nameof(PXRefresh), OnRestore.Erase, AtStart.Settled),

        new(QFManager.SerialKey, nameof(QFManager), OnRestore.Erase, AtStart.Kept),
        new(QFManager.LinkAccountKey, nameof(QFManager), OnRestore.Erase, AtStart.Kept),
        // The days this device has done with the reward-points service (the login, the day's counts): a backup
        // knows nothing of them, and a restore that took them would do the day again.
        new(QFManager.DailyYearKey, nameof(QFManager), OnRestore.Keep, AtStart.NewDay),
        new(QFManager.DailyMonthKey, nameof(QFManager), OnRestore.Keep, AtStart.NewDay),
        new(QFManager.DailyDayKey, nameof(QFManager), OnRestore.Keep, AtStart.NewDay),
        new(QFData.DataKey, nameof(QFData), OnRestore.Keep, AtStart.NewDay),
        new(QFData.DayYearKey, nameof(QFData), OnRestore.Keep, AtStart.NewDay),
        new(QFData.DayMonthKey, nameof(QFData), OnRestore.Keep, AtStart.NewDay),
        new(QFData.DayDayKey, nameof(QFData), OnRestore.Keep, AtStart.NewDay),
        // The day the player hid the link alert: a restore erases it with the rest, so the alert may show once more.
        new(QFData.InterlockYearKey, nameof(QFData), OnRestore.Erase, AtStart.Kept),
        new(QFData.InterlockMonthKey, nameof(QFData), OnRestore.Erase, AtStart.Kept),
        new(QFData.InterlockDayKey, nameof(QFData), OnRestore.Erase, AtStart.Kept),
        new(QFData.AlwaysNotKey, nameof(QFData), OnRestore.Erase, AtStart.Kept),
        new(QFData.PendingBuyKey, nameof(QFData), OnRestore.Erase, AtStart.Settled),

        // Awards earned by play on this device and not sent yet: the service knows nothing of them, nor does a backup.
        new(QFManager.OwedKey, nameof(QFManager), OnRestore.Keep, AtStart.Settled),
    ];

    private static readonly HashSet<string> PlainKeys = new(Plain.Select(static e => e.Key), StringComparer.Ordinal);

    /// <summary>The plain entries a cloud restore keeps.</summary>
    public static IEnumerable<string> KeptAcrossRestore => Plain.Where(static e => e.Restore == OnRestore.Keep).Select(static e => e.Key);

    /// <summary>The plain entries a start treats as <paramref name="start"/> says.</summary>
    public static IEnumerable<string> Starting(AtStart start) => Plain.Where(e => e.Start == start).Select(static e => e.Key);

    public static bool IsPlain(string key) => PlainKeys.Contains(key);
}
