using Game;
using Game.Tests.Save;
using Platform;
using static Game.Tests.PlayRules.ZoneGames;

namespace Game.Tests.PlayRules;

/// <summary>
/// The PX day on the phone's clock, through restarts on SQLite stores with the zone set as a phone sets it: no
/// zone set by hand, on one phone or across two with a restore a day, brings more PX days than the days passed and
/// two (the span of the zones), and a player at home just west of the date line who is elsewhere at the next 06:00
/// gets that day then, however his PX day was made.
/// </summary>
public sealed class PXDayClockTests : IDisposable
{
    // 09:00 on 18 December 2026 at +09:00.
    private static readonly DateTimeOffset Start = new(PlayWorld.Morning, PlayWorld.Zone.BaseUtcOffset);

    private static readonly TimeSpan Quarter = TimeSpan.FromMinutes(15);

    private readonly ZoneGames _games = new("px-day-clock-");

    public void Dispose() => _games.Dispose();

    /// <summary>Every zone there is, from twelve hours behind universal time to fourteen ahead, a quarter apart.</summary>
    private static readonly TimeZoneInfo[] EveryZone = [.. Enumerable.Range(-48, 105).Select(q => Zone(TimeSpan.FromMinutes(15 * q)))];

    /// <summary>Starts the game again on the store at an instant in a zone, or first, a new game.</summary>
    private PlayWorld StartIn(DateTimeOffset at, TimeZoneInfo zone) => _games.StartIn(at, zone);

    /// <summary>Makes the refresh as the PX screen does, when due; true when it was made.</summary>
    private static bool Refresh()
    {
        if (!PXRefresh.Run())
        {
            return false;
        }
        PXRefresh.ClearCounts(PlayerInfo.Instance!);
        return true;
    }

    /// <summary>
    /// The first quarter hour from the running game's now, up to two days on, at which the refresh is due with the
    /// phone set to one of <paramref name="zones"/>, asked of the game itself as the clock runs on and the zone is
    /// set; the instant and the zone, or none.
    /// </summary>
    private (DateTimeOffset At, TimeZoneInfo Zone)? FirstDue(IReadOnlyList<TimeZoneInfo> zones)
    {
        var clock = _games.World!.Clock;
        var from = clock.GetUtcNow();
        for (var at = from; at <= from + TimeSpan.FromDays(2); at += Quarter)
        {
            clock.SetUtcNow(at);
            foreach (var zone in zones)
            {
                clock.SetLocalTimeZone(zone);
                if (PXRefresh.IsDue())
                {
                    return (at, zone);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// From a new game at <see cref="Start"/>, the refreshes a phone gets in <paramref name="days"/> days when, at
    /// each, it is set to the zone and restarted at the instant of the first refresh <paramref name="next"/> finds;
    /// counted until the next would be beyond the days or would make more than <paramref name="nMost"/>.
    /// </summary>
    private int PXDays(TimeSpan days, int nMost, Func<int, (DateTimeOffset At, TimeZoneInfo Zone)?> next)
    {
        StartIn(Start, PlayWorld.Zone);
        var refreshes = 0;
        while (refreshes <= nMost && next(refreshes) is { } due && due.At <= Start + days)
        {
            StartIn(due.At, due.Zone);
            Assert.True(Refresh());
            refreshes++;
        }
        return refreshes;
    }

    private static readonly TimeZoneInfo[] Hops = [Zone(-10), Zone(13), Zone(-11), Zone(14)];

    // The phone set by hand to ten hours behind, thirteen ahead, eleven behind and fourteen ahead in turn, each when
    // the refresh falls due there: no more than the days passed and the span of the zones allow, and a day each
    // day all the same, but for the days the flights west make longer.
    [Theory]
    [InlineData(7)]
    [InlineData(30)]
    public void A_phone_set_to_zones_on_both_sides_of_the_date_line_in_turn_gets_no_more_PX_days_than_pass_and_two(int nDays)
    {
        var days = PXDays(TimeSpan.FromDays(nDays), nDays + 3, n => FirstDue([Hops[n % Hops.Length]]));

        Assert.InRange(days, nDays - 2, nDays + 2);
    }

    // At each refresh every zone there is is tried, and the phone is set to the one where the next refresh falls
    // due first, and restarted then.
    [Fact]
    public void No_zone_chosen_at_each_refresh_for_thirty_days_brings_more_than_thirty_two_PX_days()
    {
        var days = PXDays(TimeSpan.FromDays(30), 33, _ => FirstDue(EveryZone));

        Assert.InRange(days, 30, 32);
    }

    /// <summary>Starts the game with the cloud on a phone's store at an instant in a zone.</summary>
    private PlayWorld Phone(string name, DateTimeOffset at, TimeZoneInfo zone) => _games.Device(name, at, zone);

    /// <summary>Uses the roulette's spin when the day has one left; true when it had.</summary>
    private static bool SpinIfLeft()
    {
        var roulette = PlayerInfo.Instance!.PXList[1];
        if (roulette.nCount >= PlayerInfo.Instance.nGuildGrade)
        {
            return false;
        }
        roulette.nCount++;
        RecordManager.Instance!.Save_PX(roulette, false, false);
        return true;
    }

    /// <summary>Starts the phone in hand at an instant in a zone, makes the refresh when due and uses the day's spin; true when it did.</summary>
    private bool Play(string phone, DateTimeOffset at, TimeZoneInfo zone)
    {
        Phone(phone, at, zone);
        Refresh();
        return SpinIfLeft();
    }

    // One guild on two phones, each set by hand to ten hours behind, thirteen ahead, eleven behind and fourteen
    // ahead in turn, each when the refresh falls due there; every day at 09:00 at home the guild moves to the other
    // phone by a backup and a restore. Each start makes the refresh when due and uses the day's spin when there is
    // one. In six days the guild uses no more spins than the days passed and two.
    [Fact]
    public void A_guild_moved_between_two_phones_by_a_restore_a_day_beside_a_zone_hop_gets_no_more_PX_days_than_pass_and_two()
    {
        const int nDays = 6;
        Phone("b", Start - TimeSpan.FromHours(1), Hops[0]);
        var (spins, hops) = (0, 0);
        for (var day = 0; day < nDays; day++)
        {
            var (phone, from) = (day % 2 == 0 ? "a" : "b", Start.AddDays(day));
            if (day > 0)
            {
                Assert.Equal("저장하기 완료", SettingsWindow.BackUp(_games.World!.Tick).Title);
                Assert.Equal("불러오기 완료", SettingsWindow.Restore(Phone(phone, from, Hops[hops % Hops.Length]).Tick).Title);
            }
            spins += Play(phone, from, Hops[hops % Hops.Length]) ? 1 : 0;
            while (FirstDue([Hops[hops % Hops.Length]]) is { } due && due.At < from.AddDays(1))
            {
                spins += Play(phone, due.At, due.Zone) ? 1 : 0;
                hops++;
            }
            Phone(phone, from.AddDays(1), Hops[hops % Hops.Length]);
        }

        Assert.InRange(spins, nDays - 2, nDays + 2);
    }

    // A guild's backup from a phone whose clock runs ahead, by hand or by fault, holds a refresh moment no clock of
    // now can make; restored on a phone that refreshed its day and used the spin, it is read as the latest a refresh
    // then could set in any zone, 06:00 of tomorrow on the phone's clock. The phone set to another zone at its next
    // start waits for that 06:00 there, not for the first 06:00 after the restore in the zone it is set to.
    [Theory]
    [InlineData(7, -12)]
    [InlineData(2, -10)]
    [InlineData(7, 9)]
    public void A_backup_from_a_phone_ahead_is_read_at_the_restore_as_made_then_whatever_zone_the_phone_is_set_to_next(int nDaysAhead, int nNext)
    {
        Phone("b", Start.AddDays(nDaysAhead), PlayWorld.Zone);
        Assert.Equal("저장하기 완료", SettingsWindow.BackUp(_games.World!.Tick).Title);
        Phone("a", Start, PlayWorld.Zone);
        var morning = Start.AddHours(22);
        Assert.True(Play("a", morning, PlayWorld.Zone));
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(Phone("a", morning.AddMinutes(1), PlayWorld.Zone).Tick).Title);

        var next = Zone(nNext);
        Phone("a", morning.AddMinutes(2), next);
        Assert.False(SpinIfLeft());
        var tomorrow = new DateTimeOffset(PlayWorld.Morning.Date.AddDays(2).AddHours(PXRefresh.REFRESH_HOUR), next.BaseUtcOffset);
        Assert.InRange(FirstDue([next])!.Value.At, tomorrow, tomorrow + Quarter);
    }

    // A player at home ten, eleven or twelve hours behind universal time starts the game there at 06:30; his PX day
    // comes from a new game, from a refresh moment whose record was damaged, or from a backup restored onto a new
    // phone, and he uses the day's spin. The game runs on through a flight east and the phone sets its zone on
    // landing: at 06:00 there, not a minute sooner, the next PX day has come, and the next start there makes it
    // no more.
    public static TheoryData<string, int, int> HomesWest()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var origin in new[] { "a new game", "a damaged refresh moment", "a restore onto a new phone" })
        {
            data.Add(origin, -10, 1);
            data.Add(origin, -11, 9);
            data.Add(origin, -12, 1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(HomesWest))]
    public void A_player_from_just_west_of_the_date_line_gets_his_next_PX_day_at_06_00_where_he_lands(string origin, int nHome, int nLanding)
    {
        var (home, landing) = (Zone(nHome), Zone(nLanding));
        var atHome = new DateTimeOffset(PlayWorld.Morning.Date.AddHours(PXRefresh.REFRESH_HOUR).AddMinutes(30), home.BaseUtcOffset);
        var w = Phone("a", atHome, home);
        switch (origin)
        {
            case "a new game":
                break;
            case "a damaged refresh moment":
                RecordManager.SaveInfo(SC.SAVE_KEY + nameof(SaveType.BASE) + nameof(SaveCategory.TOMORROWTIME), "not a date");
                w = Phone("a", atHome, home);
                break;
            default:
                Assert.Equal("저장하기 완료", SettingsWindow.BackUp(w.Tick).Title);
                Assert.Equal("불러오기 완료", SettingsWindow.Restore(Phone("new", atHome.AddMinutes(1), home).Tick).Title);
                w = Phone("new", atHome.AddMinutes(2), home);
                break;
        }
        Assert.False(PXRefresh.IsDue());
        Assert.True(SpinIfLeft());
        var nextDay = PlayWorld.Morning.Date.AddDays(1).AddHours(PXRefresh.REFRESH_HOUR);

        w.Clock.SetLocalTimeZone(landing);
        w.Clock.SetUtcNow(new DateTimeOffset(nextDay.AddMinutes(-1), landing.BaseUtcOffset));
        w.Tick();
        Assert.False(Refresh());
        Assert.False(SpinIfLeft());
        w.Clock.SetUtcNow(new DateTimeOffset(nextDay, landing.BaseUtcOffset));
        w.Tick();
        Refresh();
        Assert.True(SpinIfLeft());

        Phone(origin == "a restore onto a new phone" ? "new" : "a", new DateTimeOffset(nextDay.AddMinutes(5), landing.BaseUtcOffset), landing);
        Assert.False(Refresh());
        Assert.False(SpinIfLeft());
    }

    private static string RefreshRecord => SC.SAVE_KEY + nameof(SaveType.BASE) + nameof(SaveCategory.TOMORROWTIME);

    // A store an older build wrote at +09:00 holds its refresh moment as an instant of that offset, the zone of its
    // last refresh beside it where the refresh made it: made at home, or ten hours behind on 18 December and kept
    // so, with the zone or without. Started again at home or ten hours behind, the day falls due at 06:00 of the
    // clock it was made on where the zone says it, else at the instant it named; the record is stored in this
    // build's form, which an older build reads as that clock at the store's offset, as it read its own, and the
    // zone goes. The refresh then made sets the first 06:00 after it.
    [Theory]
    [InlineData("2026-12-19T06:00:00", "", 9, "2026-12-19 06:00")]
    [InlineData("2026-12-19T06:00:00", "2026-12-19T06:00:00.0000000 +09:00", -10, "2026-12-19 06:00")]
    [InlineData("2026-12-20T01:00:00", "2026-12-20T01:00:00.0000000 -10:00", 9, "2026-12-19 06:00")]
    [InlineData("2026-12-20T01:00:00", "2026-12-20T01:00:00.0000000 -10:00", -10, "2026-12-19 06:00")]
    [InlineData("2026-12-20T01:00:00", "", 9, "2026-12-20 01:00")]
    [InlineData("2026-12-20T01:00:00", "", -10, "2026-12-19 06:00")]
    [InlineData("2026-12-20T01:00:00", "2026-12-19T06:00:00.0000000 +09:00", -10, "2026-12-19 06:00")]
    [InlineData("2026. 12. 20. 오전 1:00:00", "", 9, "2026-12-20 01:00")]
    public void A_refresh_moment_an_older_build_stored_falls_due_on_the_clock_it_was_made_on(string stored, string zone, int nNow, string due)
    {
        // 08:00 on 18 December ten hours behind, 03:00 on the 19th at home: after either refresh was made.
        var at = Start.AddHours(18);
        var w = StartIn(at, PlayWorld.Zone);
        RecordManager.SaveInfo(RefreshRecord, stored);
        if (zone.Length > 0)
        {
            Engine.Prefs.SetString(PXRefresh.OlderZoneKey, zone);
        }
        var clock = DateTime.Parse(due, System.Globalization.CultureInfo.InvariantCulture);
        var now = Zone(nNow);

        w = StartIn(at, now);
        Assert.Equal(clock, w.Player.tTomorrowTime);
        Assert.False(Engine.Prefs.HasKey(PXRefresh.OlderZoneKey));
        var written = PlayWorld.Stored(RefreshRecord)!;
        Assert.Equal(PXRefresh.Text(clock), written);
        Assert.Equal(clock, RecordText.ReadDate(written));

        w = StartIn(new DateTimeOffset(clock.AddMinutes(-1), now.BaseUtcOffset), now);
        Assert.False(Refresh());
        w = StartIn(new DateTimeOffset(clock, now.BaseUtcOffset), now);
        Assert.True(Refresh());
        var morning = clock.Date.AddHours(PXRefresh.REFRESH_HOUR);
        Assert.Equal(clock < morning ? morning : morning.AddDays(1), w.Player.tTomorrowTime);
    }
    // An older build set 06:00 of the day after its refresh, so one made at 00:20 at +09:00 named the 20th though
    // this build's refresh then names the 19th. Started again by this build twenty minutes on, before that 06:00
    // has come anywhere, at home, set far west or furthest east, the moment is one an older build made: no line
    // calls it beyond the furthest moment, and it stands for the latest 06:00 a refresh then could set, the 19th's,
    // stored so, and falls due on the phone's clock in whatever zone, as a refresh of this build would have. Set far
    // west, the phone gets no day at the 18th's 06:00 of its clock.
    [Theory]
    [InlineData(9)]
    [InlineData(-12)]
    [InlineData(14)]
    public void An_older_builds_refresh_made_after_midnight_falls_due_at_that_mornings_06_00_in_any_zone(int nNow)
    {
        var made = new DateTimeOffset(2026, 12, 19, 0, 20, 0, PlayWorld.Zone.BaseUtcOffset);
        StartIn(made, PlayWorld.Zone);
        RecordManager.SaveInfo(RefreshRecord, "2026-12-20T06:00:00+09:00");
        var now = Zone(nNow);
        var morning = new DateTime(2026, 12, 19, 6, 0, 0);

        StartIn(made.AddMinutes(20), now);
        Assert.DoesNotContain(Engine.DevConsole.Recent, l => l.Text.Contains("beyond the furthest moment", StringComparison.Ordinal));
        Assert.Equal(PXRefresh.Text(morning), PlayWorld.Stored(RefreshRecord));
        // The 18th's 06:00 on the phone's clock where it comes after the refresh (set far west), else ten minutes on.
        var dayBefore = new DateTimeOffset(morning.AddDays(-1), now.BaseUtcOffset);
        StartIn(dayBefore > made ? dayBefore : made.AddMinutes(30), now);
        Assert.False(Refresh());
        StartIn(new DateTimeOffset(morning.AddMinutes(-1), now.BaseUtcOffset), now);
        Assert.False(Refresh());
        StartIn(new DateTimeOffset(morning, now.BaseUtcOffset), now);
        Assert.True(Refresh());
        Assert.Equal(morning.AddDays(1), PlayerInfo.Instance!.tTomorrowTime);
    }
}
