using System.Globalization;

namespace Game;

/// <summary>The local calendar dates the reward-points client keeps as three integer keys (year, month, day; all 0: none).</summary>
internal static class QFDays
{
    // The dates stored in this run, by year key: the game's own, read as they stand.
    private static readonly HashSet<string> StoredThisRun = new(StringComparer.Ordinal);

    static QFDays() => Engine.OnReset(StoredThisRun.Clear);

    /// <summary>
    /// Whole days from the date stored under <paramref name="yearKey"/> and its two keys to the game's date, the
    /// local date of its now in the device's zone; false, with the reason, when the three make no date. A date not
    /// stored in this run and after the latest date any zone showed at the furthest moment this run found cannot
    /// come from this game's clock, whatever its distance, and is read as that moment's date here: that day is
    /// done, the next one is new.
    /// </summary>
    public static bool TryDaysSince(string yearKey, int y, int m, int d, out int days, out string error)
    {
        days = 0;
        error = "";
        if (y < 1 || y > 9999 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m))
        {
            error = "not a date: " + Text(y, m, d);
            return false;
        }
        var day = new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Unspecified);
        if (!StoredThisRun.Contains(yearKey))
        {
            var found = GameClock.Found;
            day = GameClock.Read(day, GameClock.LatestDate(found), GameClock.Local(found).Date, yearKey);
        }
        days = (GameClock.Today - day).Days;
        return true;
    }

    public static string Text(int y, int m, int d)
        => y.ToString(CultureInfo.InvariantCulture) + " / " + m.ToString(CultureInfo.InvariantCulture) + " / " + d.ToString(CultureInfo.InvariantCulture);

    /// <summary>The game's local date as "yyyy-MM-dd".</summary>
    public static string TodayText() => GameClock.Today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Stores the game's date as the day done under the three keys, unless the day stored is later as the game reads
    /// it: the phone set to a zone further west, where it is still yesterday, takes no day back, so setting it east
    /// again brings no second new day in one.
    /// </summary>
    public static void StoreToday(string yearKey, string monthKey, string dayKey)
    {
        var today = GameClock.Today;
        GameClock.Keep();
        var prefs = Engine.Prefs;
        if (TryDaysSince(yearKey, prefs.GetInt(yearKey), prefs.GetInt(monthKey), prefs.GetInt(dayKey), out var days, out _) && days < 0)
        {
            return;
        }
        prefs.SetInt(yearKey, today.Year);
        prefs.SetInt(monthKey, today.Month);
        prefs.SetInt(dayKey, today.Day);
        StoredThisRun.Add(yearKey);
    }
}
