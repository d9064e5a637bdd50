using System.Globalization;

namespace Game;

/// <summary>
/// The daily refresh of the PX counters, made by whichever of the PX screen and the PX lists finds it due
/// first: every item's count goes back to 0; buffs and waits run on. The refresh moment is a date and time of the
/// phone's clock, of no zone: the first 06:00 after the refresh as the phone's clock shows it then (that same
/// morning's for a refresh made before 06:00), and the refresh falls due when the phone's local date and time
/// reaches it, in whatever zone the phone is set to by then. So a player at home has one PX day for each 06:00 of
/// his clock, however early he rises. A zone set east brings the next refresh sooner and the refresh sets the one
/// after on that same clock: each refresh, and each restore that brings a later day, moves the moment on by a whole
/// 06:00 of the clock, and none can lie beyond the first 06:00 after the latest clock of now, so in any span of days
/// no sequence of zones brings more refreshes than the days passed and two, the span of the zones (26 hours); a
/// flight west waits longer and the flight back gives it back; summer time needs nothing.
/// </summary>
public static class PXRefresh
{
    /// <summary>The hour of the local day at which the counters are cleared.</summary>
    public const int REFRESH_HOUR = 6;

    /// <summary>
    /// The store key where older builds kept, beside a refresh moment of theirs, the moment and the phone's offset
    /// when their last refresh made it ("2026-12-19T06:00:00.0000000 -10:00"). A start reads the moment it names
    /// in that zone's clock and removes it (see <see cref="FromOlderMoment"/>).
    /// </summary>
    public const string OlderZoneKey = "PX_REFRESH_ZONE";

    /// <summary>The stored form of the phone's clock in a refresh moment, before the store's offset.</summary>
    private const string ClockFormat = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF";

    private const string OlderMomentFormat = "yyyy-MM-ddTHH:mm:ss.fffffff";

    // The refresh moment the last refresh of this run made, and the one a restore in it took from its backup: each
    // read as it stands.
    private static DateTime? s_made;
    private static DateTime? s_restored;

    static PXRefresh() => Engine.OnReset(() => (s_made, s_restored) = (null, null));

    /// <summary>The refresh has fallen due.</summary>
    public static bool IsDue()
        => PlayerInfo.Instance is { } p && Utility.Instance is { } u && u.TimeCheck(Due(p.tTomorrowTime));

    /// <summary>
    /// The refresh moment as the game reads it. One not made nor restored in this run and later than any refresh
    /// made at the furthest moment this run found could set, in whatever zone, cannot come from this game's clock,
    /// whatever its distance, and is read as made at that moment in the zone the phone is set to; it stays stored
    /// until the next refresh replaces it.
    /// </summary>
    public static DateTime Due(DateTime stored)
    {
        if (stored == s_made || stored == s_restored)
        {
            return stored;
        }
        var found = GameClock.Found;
        return GameClock.Read(stored, Latest(found), NextAfter(found), "the PX refresh moment");
    }

    /// <summary>
    /// A backup's refresh moment as a restore reads it: the backup was taken by now, on a phone whose clock agrees
    /// with this one but for its zone, so one later than any refresh made now could set, in whatever zone, cannot
    /// come from such a clock (its phone's clock ran ahead), and is read as that latest moment, whatever zone this
    /// phone is set to: the day the backup's counts were used is taken for the latest day there is now, and the wait
    /// for the next (a day longer than this phone's own next day at most, two for a phone set far west) is the cost
    /// of the clock that ran ahead. The furthest moment this run found says nothing of it: the phone may have been
    /// left unplayed for days before this run.
    /// </summary>
    private static DateTime Restored(DateTime stored)
    {
        var latest = Latest(GameClock.Now);
        return GameClock.Read(stored, latest, latest, "the PX refresh moment");
    }

    /// <summary>
    /// A refresh moment as a start finds it in the store: older builds set 06:00 of the day after their refresh, a
    /// day past this rule's for one made before 06:00, so one later than any refresh made at the furthest moment
    /// could set, in whatever zone, and no later than an older build's could, is such a day, made before 06:00 on
    /// the clock of the zone furthest east; it stands for the latest moment a refresh of this rule then could set
    /// in any zone, which the start stores, wherever the phone is set. Null for any other moment.
    /// </summary>
    public static DateTime? OlderMorning(DateTime stored)
    {
        var found = GameClock.Found;
        var latest = Latest(found);
        return stored > latest && stored <= GameClock.LatestDate(found).AddDays(1).AddHours(REFRESH_HOUR) ? latest : null;
    }

    /// <summary>The latest refresh moment a refresh made at <paramref name="moment"/> sets in any zone.</summary>
    private static DateTime Latest(DateTime moment) => FirstAfter(GameClock.LatestLocal(moment));

    /// <summary>
    /// The refresh moment a refresh made at the moment <paramref name="t"/> sets: the first 06:00 after the date and
    /// time the phone's clock shows then.
    /// </summary>
    public static DateTime NextAfter(DateTime t) => FirstAfter(GameClock.Local(t));

    /// <summary>The first 06:00 after a date and time of the clock: that day's before 06:00, else the next day's.</summary>
    private static DateTime FirstAfter(DateTime clock)
    {
        var morning = clock.Date.AddHours(REFRESH_HOUR);
        return clock < morning ? morning : morning.AddDays(1);
    }

    /// <summary>
    /// When due, moves the refresh moment to the first 06:00 after now and saves it; true when it moved, and the
    /// caller then clears the counts. However long the game was away, one refresh is made.
    /// </summary>
    public static bool Run()
    {
        if (!IsDue())
        {
            return false;
        }
        var made = NextAfter(GameClock.Now);
        (PlayerInfo.Instance!.tTomorrowTime, s_made) = (made, made);
        RecordManager.Instance?.RenewRefresh();
        return true;
    }

    /// <summary>
    /// At a restore, after the backup's state is put in play over <paramref name="device"/>'s: the later of the two
    /// refresh moments stands with its own counts, so a day this phone has refreshed since the backup was taken is
    /// not refreshed again, nor one the backup's phone refreshed; when both name the same moment, each item keeps the
    /// higher count of the two, so no use of the day comes back. A backup from a phone a day ahead across the date
    /// line waits for that day. A backup's moment no clock of now can make (its phone's clock ran ahead) stands as
    /// the latest moment a refresh of now could set in any zone.
    /// </summary>
    public static void KeepRefreshedDay(PlayerInfo p, RecordData device)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(device);
        var kept = Due(device.tTomorrowTime);
        var backup = Restored(p.tTomorrowTime);
        if (backup < kept)
        {
            p.tTomorrowTime = device.tTomorrowTime;
            foreach (var item in p.PXList)
            {
                item.nCount = Count(device.PXList, item.nIndex);
            }
            return;
        }
        // The backup's moment stands as this restore reads it, and is stored so: one read as the latest of now stays
        // that moment of the clock wherever the phone is set next, rather than read again at each start. The rest of
        // this run reads it as it stands, as one made in it.
        (p.tTomorrowTime, s_restored) = (backup, backup);
        if (backup == kept)
        {
            foreach (var item in p.PXList)
            {
                item.nCount = Math.Max(item.nCount, Count(device.PXList, item.nIndex));
            }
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

    /// <summary>
    /// A refresh moment in its stored form: the phone's clock to the tick, trailing zeros of the fraction left out,
    /// then the offset the store writes its times in ("2026-12-21T06:00:00+09:00", see <see cref="GameClock.Offset"/>),
    /// so an older build, a reader of instants, finds the instant it would have made for that day, and the text is
    /// the same wherever the phone is when it is written; the reader of this build takes the clock and leaves the
    /// offset.
    /// </summary>
    public static string Text(DateTime moment)
        => moment.ToString(ClockFormat, CultureInfo.InvariantCulture) + GameClock.OffsetText(GameClock.Offset);

    /// <summary>
    /// A refresh moment read from the form <see cref="Text"/> writes: the phone's clock, the offset left, whatever
    /// instant the two would make, even one beyond the calendar's ends.
    /// </summary>
    public static bool TryRead(string text, out DateTime moment)
    {
        moment = default;
        var clock = text.Length - OffsetLength;
        return clock > 0
            && GameClock.TryReadOffset(text[clock..], out _)
            && DateTime.TryParseExact(text.AsSpan(0, clock), ClockFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment);
    }

    /// <summary>The length of an offset's stored form, "+09:00".</summary>
    private const int OffsetLength = 6;

    /// <summary>
    /// The refresh moment an older build's store holds, an instant written in the store's offset (or, older still,
    /// the phone's clock of its zone then, which that offset stands for), on the phone's clock: the clock of the zone
    /// the last refresh made it in where <see cref="OlderZoneKey"/> names that moment, else of the zone the phone is
    /// in now, so the day falls due when it would have, and none is lost.
    /// </summary>
    public static DateTime FromOlderMoment(DateTime moment)
    {
        var text = Engine.Prefs.GetString(OlderZoneKey);
        var space = text.IndexOf(' ', StringComparison.Ordinal);
        if (space > 0
            && DateTime.TryParseExact(text.AsSpan(0, space), OlderMomentFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var made)
            && made == moment
            && GameClock.TryReadOffset(text[(space + 1)..], out var offset))
        {
            return new DateTime(Math.Clamp(moment.Ticks + (offset - GameClock.Offset).Ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Unspecified);
        }
        return GameClock.Local(moment);
    }

    /// <summary>
    /// A backup's refresh moment as the snapshot read it, on the phone's clock: one read with its offset
    /// (<see cref="PhoneClockJson"/> marks it local) is the clock as it stands; one of an older build, an instant of
    /// the store's offset by now, is that instant on the clock of the zone this phone is in.
    /// </summary>
    internal static DateTime FromSnapshot(DateTime read) => read.Kind switch
    {
        DateTimeKind.Local => DateTime.SpecifyKind(read, DateTimeKind.Unspecified),
        _ when read == DateTime.MinValue || read == DateTime.MaxValue => read,
        _ => GameClock.Local(GameClock.Stamp(read)),
    };
}
