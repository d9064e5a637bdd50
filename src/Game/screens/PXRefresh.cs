namespace Game;

/// <summary>
/// The daily refresh of the PX counters, made by whichever of the PX screen and the PX lists finds it due
/// first: the next refresh moment becomes 06:00 of the day after now and every item's count goes back to 0.
/// Buffs and waits run on.
/// </summary>
public static class PXRefresh
{
    /// <summary>The hour of the local day at which the counters are cleared.</summary>
    public const int REFRESH_HOUR = 6;

    /// <summary>The refresh moment has been reached.</summary>
    public static bool IsDue()
        => PlayerInfo.Instance is { } p && Utility.Instance is { } u && u.TimeCheck(p.tTomorrowTime);

    /// <summary>
    /// When due, moves the refresh moment to 06:00 of the day after now and saves it; true when it moved, and
    /// the caller then clears the counts. However long the game was away, one refresh is made.
    /// </summary>
    public static bool Run()
    {
        if (!IsDue())
        {
            return false;
        }
        PlayerInfo.Instance!.tTomorrowTime = Engine.Now.Date.AddDays(1).AddHours(REFRESH_HOUR);
        RecordManager.Instance?.Save_Base(SaveCategory.TOMORROWTIME, false, false);
        return true;
    }

    /// <summary>Sets every PX item's count to 0 and saves every item.</summary>
    public static void ClearCounts(PlayerInfo p)
    {
        ArgumentNullException.ThrowIfNull(p);
        foreach (var item in p.PXList)
        {
            item.nCount = 0;
        }
        RecordManager.Instance?.Save_PX(false);
    }
}
