namespace Game;

/// <summary>
/// The daily refresh of the PX counters, made by whichever of the PX screen and the PX lists finds it due
/// first: the next refresh moment becomes 06:00 of the day after now and every item's count goes back to 0.
/// Buffs and waits run on. A refresh moment names a calendar day, the one at whose 06:00 it lies in the zone it was
/// made in, and falls due when the device's clock, in whatever zone it is set to then, shows that day's 06:00: a
/// zone chosen at a refresh cannot bring the next day sooner than the days pass.
/// </summary>
public static class PXRefresh
{
    /// <summary>The hour of the local day at which the counters are cleared.</summary>
    public const int REFRESH_HOUR = 6;

    /// <summary>
    /// The store key of the zone the last refresh was made in: its moment and the device's offset then
    /// ("2026-12-19T06:00:00.0000000 -10:00"). It tells a day made just west of the date line from the one the same
    /// 06:00 names just east of it; without it, or for another moment, the eastern is taken.
    /// </summary>
    public const string MadeInKey = "PX_REFRESH_ZONE";

    private const string MomentFormat = "yyyy-MM-ddTHH:mm:ss.fffffff";

    /// <summary>The refresh has fallen due.</summary>
    public static bool IsDue()
        => PlayerInfo.Instance is { } p && Utility.Instance is { } u && u.TimeCheck(Due(p.tTomorrowTime));

    private static readonly TimeSpan RefreshTime = TimeSpan.FromHours(REFRESH_HOUR);

    private static readonly TimeSpan OneDay = TimeSpan.FromDays(1);

    /// <summary>
    /// Two PX days that share more than the hour summer time moves are the same day of the player's, whatever zones
    /// they were made in: one zone's days, summer time or not, share none.
    /// </summary>
    private static readonly TimeSpan Apart = TimeSpan.FromHours(23);

    // The moment the last refresh of this run made, and the one a restore in it took from its backup: each read as
    // it stands.
    private static DateTime? s_made;
    private static DateTime? s_restored;

    static PXRefresh() => Engine.OnReset(() => (s_made, s_restored) = (null, null));

    /// <summary>
    /// The furthest a refresh moment lies after the moment it was made at, in any zone: from midnight to 06:00 of
    /// the next day, and the hour summer time may add.
    /// </summary>
    private static readonly TimeSpan Reach = TimeSpan.FromHours(24 + REFRESH_HOUR + 1);

    /// <summary>
    /// The refresh moment as the game reads it. One not made in this run and further after the furthest moment this
    /// run found than any refresh made at it reaches, in whatever zone, cannot come from this game's clock, whatever
    /// its distance, and is read as made at that moment; it stays stored until the next refresh replaces it.
    /// </summary>
    public static DateTime Moment(DateTime stored)
    {
        if (stored == s_made || stored == s_restored)
        {
            return stored;
        }
        var found = GameClock.Found;
        return GameClock.Read(stored, found + Reach, NextAfter(found), "the PX refresh moment");
    }

    /// <summary>
    /// A backup's refresh moment as a restore reads it: the backup was taken by now, on a device whose clock agrees
    /// with this one, so one further after the game's now than any refresh reaches cannot come from such a clock, and
    /// is read as made now. The furthest moment this run found says nothing of it: the device may have been left
    /// unplayed for days before this run.
    /// </summary>
    private static DateTime Restored(DateTime stored)
    {
        var now = GameClock.Now;
        return GameClock.Read(stored, now + Reach, NextAfter(now), "the PX refresh moment");
    }

    /// <summary>
    /// The moment the refresh falls due in the device's zone now: when its clock shows 06:00 of the day the stored
    /// refresh moment names. Where the moment was made it is that moment itself; a zone west of it shows that
    /// 06:00 later, one east of it sooner.
    /// </summary>
    public static DateTime Due(DateTime stored) => GameClock.FromLocal(Day(Moment(stored)));

    /// <summary>
    /// The local 06:00 a refresh moment names: the device's clock at the moment when it shows 06:00 then, as it does
    /// for every moment made in the zone the device is in; else the clock of the zone, of those from 12 hours behind
    /// universal time to 14 ahead, that shows 06:00 at the moment. Where two do, a day apart across the date line,
    /// the western is taken for the moment this device's last refresh made there (<see cref="MadeInKey"/>), so a
    /// player at home just west of the line keeps his days when he travels; else the eastern: its day is the later,
    /// so no zone set between two refreshes reads the day as one sooner.
    /// </summary>
    private static DateTime Day(DateTime moment)
    {
        var local = GameClock.Local(moment);
        if (local.TimeOfDay == RefreshTime)
        {
            return local;
        }
        var utc = Shift(moment, -GameClock.Offset);
        var east = RefreshTime - utc.TimeOfDay;
        if (east < TimeSpan.Zero)
        {
            east += OneDay;
        }
        if (east > GameClock.EastmostOffset || (east - OneDay >= WestmostOffset && MadeIn(moment) == east - OneDay))
        {
            east -= OneDay;
        }
        return Shift(utc, east);
    }

    /// <summary>The earliest local time anywhere is 12 hours behind universal time.</summary>
    private static readonly TimeSpan WestmostOffset = TimeSpan.FromHours(-12);

    /// <summary>The device's offset when the last refresh was made, if <paramref name="moment"/> is the one it made.</summary>
    private static TimeSpan? MadeIn(DateTime moment)
    {
        var text = Engine.Prefs.GetString(MadeInKey);
        var space = text.IndexOf(' ', StringComparison.Ordinal);
        if (space < 0
            || !DateTime.TryParseExact(text.AsSpan(0, space), MomentFormat, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var made)
            || made != moment
            || !GameClock.TryReadOffset(text[(space + 1)..], out var offset))
        {
            return null;
        }
        return offset;
    }

    /// <summary>Keeps the zone a refresh moment is made in, beside the moment.</summary>
    private static void KeepMadeIn(DateTime made)
    {
        var offset = GameClock.Local(made) - Shift(made, -GameClock.Offset);
        Engine.Prefs.SetString(MadeInKey, made.ToString(MomentFormat, System.Globalization.CultureInfo.InvariantCulture) + " " + GameClock.OffsetText(offset));
    }

    private static DateTime Shift(DateTime t, TimeSpan span)
        => new(Math.Clamp(t.Ticks + span.Ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Unspecified);

    /// <summary>
    /// The refresh moment a refresh made at the moment <paramref name="t"/> sets: 06:00 of the next local day in the
    /// device's current zone.
    /// </summary>
    public static DateTime NextAfter(DateTime t) => GameClock.FromLocal(GameClock.Local(t).Date.AddDays(1).AddHours(REFRESH_HOUR));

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
        var made = NextAfter(GameClock.Now);
        (PlayerInfo.Instance!.tTomorrowTime, s_made) = (made, made);
        KeepMadeIn(made);
        RecordManager.Instance?.RenewRefresh();
        return true;
    }

    /// <summary>
    /// At a restore, after the backup's state is put in play over <paramref name="device"/>'s: of the backup's PX
    /// day and the device's, the one whose day is the later as this device's clock reads them stands with its
    /// refresh moment (on the same day, the later moment), so a day this device has refreshed since the backup was
    /// taken is not refreshed again. When the two days overlap, in one zone or two, each item keeps the higher count
    /// of the two, so no use of the day comes back; else the day that stands keeps its own counts.
    /// </summary>
    public static void KeepRefreshedDay(PlayerInfo p, RecordData device)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(device);
        var kept = Moment(device.tTomorrowTime);
        var backup = Restored(p.tTomorrowTime);
        var (backupDay, keptDay) = (Day(backup), Day(kept));
        var sameDay = (backup - kept).Duration() < Apart;
        if (backupDay > keptDay || (backupDay == keptDay && backup > kept))
        {
            // The backup's day stands: the rest of this run reads its moment as it stands, as one made in it.
            if (backup == p.tTomorrowTime)
            {
                s_restored = backup;
            }
            if (sameDay)
            {
                KeepHigherCounts(p.PXList, device.PXList);
            }
            return;
        }
        p.tTomorrowTime = device.tTomorrowTime;
        foreach (var item in p.PXList)
        {
            var count = Count(device.PXList, item.nIndex);
            item.nCount = sameDay ? Math.Max(item.nCount, count) : count;
        }
    }

    private static void KeepHigherCounts(List<PXInfo> items, List<PXInfo> other)
    {
        foreach (var item in items)
        {
            item.nCount = Math.Max(item.nCount, Count(other, item.nIndex));
        }
    }

    private static int Count(List<PXInfo> items, int nIndex) => items.Find(i => i.nIndex == nIndex)?.nCount ?? 0;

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
