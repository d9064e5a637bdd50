using System.Globalization;

namespace Game;

/// <summary>The local calendar dates the reward-points client keeps as three integer keys (year, month, day; all 0: none).</summary>
internal static class QFDays
{
    /// <summary>Whole days from the stored date to today's local date; false, with the reason, when the three make no date.</summary>
    public static bool TryDaysSince(int y, int m, int d, out int days, out string error)
    {
        days = 0;
        error = "";
        if (y < 1 || y > 9999 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m))
        {
            error = "not a date: " + Text(y, m, d);
            return false;
        }
        days = (Engine.Now.Date - new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Unspecified)).Days;
        return true;
    }

    public static string Text(int y, int m, int d)
        => y.ToString(CultureInfo.InvariantCulture) + " / " + m.ToString(CultureInfo.InvariantCulture) + " / " + d.ToString(CultureInfo.InvariantCulture);

    /// <summary>Today's local date as "yyyy-MM-dd".</summary>
    public static string TodayText() => Engine.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static void StoreToday(string yearKey, string monthKey, string dayKey)
    {
        var today = Engine.Now;
        var prefs = Engine.Prefs;
        prefs.SetInt(yearKey, today.Year);
        prefs.SetInt(monthKey, today.Month);
        prefs.SetInt(dayKey, today.Day);
    }
}
