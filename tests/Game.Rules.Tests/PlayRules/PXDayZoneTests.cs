using Game;
using Game.Tests.Save;
using static Game.Tests.PlayRules.ZoneGames;

namespace Game.Tests.PlayRules;

/// <summary>
/// The PX day across time zones, through restarts on SQLite stores with the zone set as a phone sets it: a zone
/// chosen at each refresh brings no more PX days than the days that pass, a traveller keeps his count, and a
/// restore of a backup made in another zone gives back no use of a day that overlaps the device's own.
/// </summary>
public sealed class PXDayZoneTests : IDisposable
{
    // 09:00 on 18 December 2026 at +09:00, where the week begins.
    private static readonly DateTimeOffset Start = new(PlayWorld.Morning, PlayWorld.Zone.BaseUtcOffset);

    private static readonly TimeSpan Week = TimeSpan.FromDays(7);

    private readonly ZoneGames _games = new("px-day-zone-");

    public void Dispose() => _games.Dispose();

    /// <summary>
    /// The zone a phone set by hand shows 23:00 in at the instant, the eastern where two do: a refresh made there has
    /// its next 06:00 seven hours on.
    /// </summary>
    private static TimeZoneInfo ElevenAtNight(DateTimeOffset at, bool bWestern = false)
    {
        var hours = (23 - at.UtcDateTime.Hour + 24) % 24;
        return Zone(hours > 14 || (bWestern && hours >= 12) ? hours - 24 : hours);
    }

    /// <summary>The zone the phone is in at each instant of the week, by the name of the player's week.</summary>
    private static TimeZoneInfo ZoneOf(string week, DateTimeOffset at)
    {
        var day = (at - Start).TotalDays;
        return week switch
        {
            "a zone set to 23:00 at every start" => ElevenAtNight(at),
            "a zone set to 23:00 at every start, the western where two do" => ElevenAtNight(at, bWestern: true),
            "zones set to +14:00 and +01:00 in turn" => Zone(at.UtcDateTime.Hour % 2 == 0 ? 14 : 1),
            "one zone" => PlayWorld.Zone,
            "one zone at the date line, ten hours behind" => Zone(-10),
            "a flight east on the third day" => day < 3 ? PlayWorld.Zone : Zone(14),
            "a flight west on the third day" => day < 3 ? PlayWorld.Zone : Zone(-5),
            "a flight west and back" => day is >= 2 and < 5 ? Zone(-5) : PlayWorld.Zone,
            "a trip from ten hours behind to eight behind and back" => day is >= 2 and < 5 ? Zone(-8) : Zone(-10),
            "a trip from eleven hours behind to ten behind and back" => day is >= 2 and < 5 ? Zone(-10) : Zone(-11),
            "a flight east from ten hours behind on the third day" => day < 3 ? Zone(-10) : PlayWorld.Zone,
            _ => throw new ArgumentOutOfRangeException(nameof(week), week, null),
        };
    }

    /// <summary>
    /// Plays a week from a new game, starting the game every <paramref name="nHours"/> hours in the zone the week
    /// has then and making the refresh as the PX screen does; the refreshes made.
    /// </summary>
    private int PXDays(string week, int nHours)
    {
        var days = 0;
        for (var at = Start; at <= Start + Week; at += TimeSpan.FromHours(nHours))
        {
            var w = _games.StartIn(at, ZoneOf(week, at));
            if (PXRefresh.Run())
            {
                PXRefresh.ClearCounts(w.Player);
                days++;
            }
            var roulette = w.Player.PXList[1];
            roulette.nCount = 1;
            RecordManager.Instance!.Save_PX(roulette, false, false);
        }
        return days;
    }

    // Seven days pass in each week. The player who sets the zone by hand starts the game every hour, in a zone that
    // shows 23:00 then, or in turn at +14:00, where a 06:00 is also one of -10:00 a day before, and at +01:00, nearer
    // that one; the others start it every three hours. A flight east may bring the next local day once;
    // one west makes one local day longer, which has its one refresh; there and back, the count is the days'. Just
    // west of the date line, where each 06:00 is also one of the zone a day ahead, the days are those of the zone the
    // refresh was made in.
    [Theory]
    [InlineData("a zone set to 23:00 at every start", 1, 6, 8)]
    [InlineData("a zone set to 23:00 at every start, the western where two do", 1, 6, 8)]
    [InlineData("zones set to +14:00 and +01:00 in turn", 1, 6, 8)]
    [InlineData("one zone", 3, 7, 7)]
    [InlineData("one zone at the date line, ten hours behind", 3, 7, 7)]
    [InlineData("a flight east on the third day", 3, 7, 8)]
    [InlineData("a flight west on the third day", 3, 6, 7)]
    [InlineData("a flight west and back", 3, 7, 7)]
    [InlineData("a trip from ten hours behind to eight behind and back", 3, 7, 7)]
    [InlineData("a trip from eleven hours behind to ten behind and back", 3, 7, 7)]
    [InlineData("a flight east from ten hours behind on the third day", 3, 7, 8)]
    public void No_zone_set_at_a_refresh_brings_more_PX_days_than_pass_and_a_traveller_keeps_his(string week, int nHours, int nFewest, int nMost)
    {
        var days = PXDays(week, nHours);

        Assert.InRange(days, nFewest, nMost);
    }

    /// <summary>Starts the game on a device's store at an instant in a zone, as a player's next start there does.</summary>
    private PlayWorld Device(string device, DateTimeOffset instant, TimeZoneInfo zone) => _games.Device(device, instant, zone);

    private static void Spin(PlayWorld w, int nUsed)
    {
        var roulette = w.Player.PXList[1];
        roulette.nCount = nUsed;
        RecordManager.Instance!.Save_PX(roulette, false, false);
        w.Tick();
    }

    // Device a, at +09:00, backs up at 09:00 or at 21:00 on its new game's first day, or at 02:00 the night after;
    // device b, whose own day began when its store did, restores the backup an hour later in its zone: one hour west,
    // fourteen west, five east, the same. The five spins were used either on a before its backup or on b before the
    // restore. The later of the two refresh moments on the clock stands with its counts, and where both name the same
    // 06:00 the five stay used: through b's next start, until b's next day comes. Fourteen west at 09:00, b's day is
    // the one before a's, which takes its place with the backup's counts; five east at 02:00, 08:00 there an hour
    // later, b's day is the one after a's, and stands with its own; five east at 21:00, 03:00 there an hour later,
    // b's day is still a's.
    public static TheoryData<int, bool, int, int> Restores()
    {
        var data = new TheoryData<int, bool, int, int>();
        foreach (var nOffset in new[] { 8, -5, 14, 9 })
        {
            foreach (var nHour in new[] { 9, 21, 26 })
            {
                foreach (var bSpunBeforeBackup in new[] { true, false })
                {
                    var bOwnDay = (nOffset, nHour) == (14, 26);
                    var bBackupDay = (nOffset, nHour) == (-5, 9);
                    var nUsed = (bOwnDay && bSpunBeforeBackup) || (bBackupDay && !bSpunBeforeBackup) ? 0 : 5;
                    data.Add(nOffset, bSpunBeforeBackup, nHour, nUsed);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Restores))]
    public void A_restore_across_zones_keeps_the_later_PX_day_and_gives_back_no_spin_of_the_same(int nOffset, bool bSpunBeforeBackup, int nBackupHour, int nUsed)
    {
        var zone = Zone(nOffset);
        var backedUp = Start.AddHours(nBackupHour - Start.Hour);
        var restored = backedUp.AddHours(1);
        Device("b", restored - TimeSpan.FromMinutes(1), zone);
        var a = Device("a", backedUp, PlayWorld.Zone);
        Spin(a, bSpunBeforeBackup ? 5 : 0);
        Assert.Equal("저장하기 완료", SettingsWindow.BackUp(a.Tick).Title);

        var b = Device("b", restored, zone);
        Spin(b, bSpunBeforeBackup ? 0 : 5);
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(b.Tick).Title);

        b = Device("b", restored.AddHours(1), zone);
        Assert.False(PXRefresh.Run());
        Assert.Equal(nUsed, b.Player.PXList[1].nCount);

        // The in-game scene's PX lists make the refresh as the start finds it due.
        b = Device("b", restored.AddHours(36), zone);
        Assert.Equal(0, b.Player.PXList[1].nCount);
        Assert.False(PXRefresh.Run());
    }

    /// <summary>
    /// A zone an hour ahead of universal time whose summer time, an hour more, begins at 02:00 on 19 December
    /// 2026: that day's 06:00 comes 23 hours after the one before.
    /// </summary>
    private static readonly TimeZoneInfo SummerFrom19December = TimeZoneInfo.CreateCustomTimeZone("summer", TimeSpan.FromHours(1), "summer", "winter", "summer",
        [TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2026, 1, 1), new DateTime(2027, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 12, 19),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 6, 1))]);

    private static TimeZoneInfo ZoneNamed(string name) => name == "summer" ? SummerFrom19December : Zone(int.Parse(name, System.Globalization.CultureInfo.InvariantCulture));

    private static DateTimeOffset At(string local, TimeZoneInfo zone)
    {
        var t = DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture);
        return new DateTimeOffset(t, zone.GetUtcOffset(t));
    }

    // Each device's new game makes its day the local date it starts on. Device a backs up that day with five spins
    // used; device b starts a minute before it restores the backup. At +14:00 and at -08:00 or -09:00 the two days
    // are both 18 December on the clock, however few hours they share, and the five stay used; one zone's days
    // across the start of summer time are two days, and b's own, the later, keeps its counts.
    [Theory]
    [InlineData("14", "2026-12-18 20:00", "-8", "2026-12-18 06:59", 5)]
    [InlineData("14", "2026-12-18 20:00", "-9", "2026-12-18 06:59", 5)]
    [InlineData("summer", "2026-12-17 20:00", "summer", "2026-12-18 06:59", 0)]
    public void Two_PX_days_of_one_date_on_the_clock_are_one_at_a_restore(string zoneA, string localA, string zoneB, string localB, int nUsed)
    {
        var (a0, b0) = (ZoneNamed(zoneA), ZoneNamed(zoneB));
        var started = At(localB, b0);
        Device("b", started, b0);
        var a = Device("a", At(localA, a0), a0);
        Spin(a, 5);
        Assert.Equal("저장하기 완료", SettingsWindow.BackUp(a.Tick).Title);

        var b = Device("b", started.AddMinutes(1), b0);
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(b.Tick).Title);
        b = Device("b", started.AddMinutes(30), b0);

        Assert.False(PXRefresh.Run());
        Assert.Equal(nUsed, b.Player.PXList[1].nCount);
    }

    /// <summary>
    /// A zone an hour ahead of universal time whose summer time begins at <paramref name="nBegins"/>:00 on 20 December
    /// 2026 and ends at <paramref name="nEnds"/>:00 on 27 December, summer time's clock.
    /// </summary>
    private static TimeZoneInfo SummerWeek(int nBegins, int nEnds) => TimeZoneInfo.CreateCustomTimeZone("summer " + nBegins, TimeSpan.FromHours(1), "summer", "winter", "summer",
        [TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2026, 1, 1), new DateTime(2027, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, nBegins, 0, 0), 12, 20),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, nEnds, 0, 0), 12, 27))]);

    // A player who never leaves home starts the game every three hours for thirty days from 09:00 of his first day,
    // in a zone half an hour or three quarters off the hour, or one whose summer time begins and ends within them,
    // at 02:00 as most do, or at the refresh hour itself, which the clock skips once and shows twice once.
    [Theory]
    [InlineData("+05:30")]
    [InlineData("+05:45")]
    [InlineData("-03:30")]
    [InlineData("+13:45")]
    [InlineData("-09:30")]
    [InlineData("summer at 02:00")]
    [InlineData("summer at 06:00")]
    public void A_player_at_home_gets_one_PX_day_for_each_of_thirty(string home)
    {
        var zone = home switch
        {
            "summer at 02:00" => SummerWeek(2, 3),
            "summer at 06:00" => SummerWeek(6, 7),
            _ => Zone(TimeSpan.Parse(home.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture)),
        };
        var start = new DateTimeOffset(PlayWorld.Morning, zone.GetUtcOffset(PlayWorld.Morning));
        var days = 0;
        for (var at = start; at <= start + TimeSpan.FromDays(30); at += TimeSpan.FromHours(3))
        {
            var w = _games.StartIn(at, zone);
            if (PXRefresh.Run())
            {
                PXRefresh.ClearCounts(w.Player);
                days++;
            }
        }

        Assert.Equal(30, days);
    }
}
