using Game;
using Game.Tests.Save;
using static Game.Tests.PlayRules.ZoneGames;

namespace Game.Tests.PlayRules;

/// <summary>
/// Every PX day for the honest player, through restarts on SQLite stores with the zone set as a phone sets it: one
/// who opens the game before 06:00 each morning gets each morning's day, a flight that lands between midnight and
/// 06:00 costs no day, and a second phone whose clock runs ahead brings the guild no day of its own by a restore each
/// way each day.
/// </summary>
public sealed class PXEveryDayTests : IDisposable
{
    // A grown guild: grade 4, so four spins of the roulette a day.
    private const int Grade = 4;

    private readonly ZoneGames _games = new("px-every-day-");

    public void Dispose() => _games.Dispose();

    private static DateTimeOffset At(DateTime local, TimeZoneInfo zone) => new(local, zone.GetUtcOffset(local));

    /// <summary>The guild is raised to <see cref="Grade"/> and saved.</summary>
    private static void Grow(PlayWorld w)
    {
        w.Player.nGuildGrade = Grade;
        RecordManager.Instance!.Save_Base(SaveCategory.GUILDGRADE, false, false);
    }

    /// <summary>
    /// Makes the refresh as the PX screen does when due, then spins the roulette as often as the day has left; true
    /// when the day had spins left, a PX day.
    /// </summary>
    private static bool PlayDay()
    {
        var p = PlayerInfo.Instance!;
        if (PXRefresh.Run())
        {
            PXRefresh.ClearCounts(p);
        }
        var roulette = p.PXList[1];
        if (roulette.nCount >= p.nGuildGrade)
        {
            return false;
        }
        roulette.nCount = p.nGuildGrade;
        RecordManager.Instance!.Save_PX(roulette, false, false);
        return true;
    }

    /// <summary>
    /// From a grown guild's new game at the first opening, the PX days of a player who starts the game again at each
    /// of the openings, in the zone the phone is set to then.
    /// </summary>
    private static int PXDays(ZoneGames games, IEnumerable<(DateTime Local, TimeZoneInfo Zone)> openings)
    {
        var days = 0;
        foreach (var (local, zone) in openings)
        {
            var w = games.StartIn(At(local, zone), zone);
            if (w.Player.nGuildGrade != Grade)
            {
                Grow(w);
            }
            days += PlayDay() ? 1 : 0;
        }
        return days;
    }

    // A player at home at +09:00 makes his new game one morning and opens it again each of the seven mornings after,
    // always at the same time: before 06:00 (the night shift's and the early riser's), at it, or after. Each morning
    // is a PX day of its own.
    [Theory]
    [InlineData("01:00")]
    [InlineData("03:15")]
    [InlineData("05:30")]
    [InlineData("05:59")]
    [InlineData("06:00")]
    [InlineData("06:30")]
    public void A_player_at_home_gets_a_PX_day_every_morning_whatever_the_hour_he_opens_the_game(string hour)
    {
        var time = TimeSpan.Parse(hour, System.Globalization.CultureInfo.InvariantCulture);

        var days = PXDays(_games, Enumerable.Range(0, 8).Select(d => (PlayWorld.Morning.Date.AddDays(d) + time, PlayWorld.Zone)));

        Assert.Equal(8, days);
    }

    /// <summary>
    /// The openings of eleven days from 09:00 of the first at home: every day at 09:00 on the phone's clock, in the
    /// zone the phone is in then, with a trip away on the third day's evening and back on the seventh's, opened at each
    /// departure and each landing (on the phone's clock of each end), the phone set to the zone it lands in.
    /// </summary>
    private static IEnumerable<(DateTime, TimeZoneInfo)> Trip(int nHome, int nAway, string outbound, string inbound)
    {
        var (home, away) = (Zone(nHome), Zone(nAway));
        var first = PlayWorld.Morning;
        var (outDepart, outLand) = Flight(first.Date.AddDays(2), outbound);
        var (backDepart, backLand) = Flight(first.Date.AddDays(6), inbound);
        var (leave, landed, back, returned) = (At(outDepart, home), At(outLand, away), At(backDepart, away), At(backLand, home));
        TimeZoneInfo? ZoneAt(DateTimeOffset at) => at <= leave ? home : at < landed ? null : at <= back ? away : at < returned ? null : home;
        var openings = new List<(DateTimeOffset At, DateTime Local, TimeZoneInfo Zone)>
        {
            (leave, outDepart, home), (landed, outLand, away), (back, backDepart, away), (returned, backLand, home),
        };
        for (var day = first.Date.AddDays(-1); day <= first.Date.AddDays(11); day = day.AddDays(1))
        {
            foreach (var zone in new[] { home, away })
            {
                var at = At(day.AddHours(9), zone);
                if (at >= At(first, home) && at <= At(first.AddDays(10), home) && ZoneAt(at) == zone)
                {
                    openings.Add((at, day.AddHours(9), zone));
                }
            }
        }
        return openings.OrderBy(o => o.At).Select(o => (o.Local, o.Zone));
    }

    /// <summary>A flight's departure and landing on their own clocks from "21:00 +2 00:30": the day given, and the landing that many dates on.</summary>
    private static (DateTime Depart, DateTime Land) Flight(DateTime day, string text)
    {
        var parts = text.Split(' ');
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return (day + TimeSpan.Parse(parts[0], culture), day.AddDays(int.Parse(parts[1], culture)) + TimeSpan.Parse(parts[2], culture));
    }

    // A player at home ten hours behind universal time, or at +09:00, opens the game at 09:00 every day for eleven
    // days, as he does at home; on the third evening he flies out and opens it at the departure and on landing, and
    // on the seventh day he flies back. A red-eye across the date line that lands between midnight and 06:00 (ten
    // behind to +09:00, landing at 00:30 two dates on) brings that date's day at the landing and the next at 09:00;
    // the flight back gives the one it brought back. A flight that lands before 06:00 without crossing it, and one
    // east across the line, which lands on an earlier date, neither gain nor lose a day.
    [Theory]
    [InlineData(-10, 9, "21:00 2 00:30", "21:00 0 08:30")]
    [InlineData(-10, 9, "21:00 2 05:59", "21:00 0 08:30")]
    [InlineData(9, -10, "21:00 0 09:30", "21:00 2 00:30")]
    [InlineData(1, -5, "21:00 0 23:30", "19:00 1 05:30")]
    [InlineData(-5, 1, "17:00 1 05:30", "19:00 0 21:30")]
    public void A_trip_there_and_back_costs_no_PX_day_and_brings_none_however_early_it_lands(int nHome, int nAway, string outbound, string inbound)
    {
        int atHome;
        using (var stay = new ZoneGames("px-every-day-home-"))
        {
            atHome = PXDays(stay, Enumerable.Range(0, 11).Select(d => (PlayWorld.Morning.AddDays(d), Zone(nHome))));
        }

        var away = PXDays(_games, Trip(nHome, nAway, outbound, inbound));

        Assert.Equal(11, atHome);
        Assert.Equal(atHome, away);
    }

    /// <summary>Starts the game with the cloud on a phone's store at an instant in a zone.</summary>
    private PlayWorld Phone(string name, DateTimeOffset at, TimeZoneInfo zone) => _games.Device(name, at, zone);

    // One guild on two phones at home at +09:00, the second's clock a week or two days ahead. Each morning the guild
    // is played on the second phone at 08:00 of its clock, then moved to the first by a backup and a restore made at
    // 09:00 with the first phone set five or twelve hours behind, and played there at home. The second phone's day
    // is the guild's day, whose counts it used: the first phone takes it as the latest day there is, whatever zone it
    // is set to, so its own next day waits, and in six days the guild gets the days of one phone.
    [Theory]
    [InlineData(7, -5)]
    [InlineData(7, -12)]
    [InlineData(2, -5)]
    [InlineData(2, -12)]
    public void A_phone_set_ahead_brings_the_guild_no_PX_day_of_its_own_by_a_restore_each_way_each_day(int nDaysAhead, int nAtRestore)
    {
        const int nDays = 6;
        var (home, atRestore) = (PlayWorld.Zone, Zone(nAtRestore));
        var first = At(PlayWorld.Morning, home);
        var a = Phone("a", first, home);
        Grow(a);
        var days = PlayDay() ? 1 : 0;
        for (var day = 1; day <= nDays; day++)
        {
            var morning = first.AddDays(day);
            Assert.Equal("저장하기 완료", SettingsWindow.BackUp(Phone("a", morning - TimeSpan.FromHours(1.5), home).Tick).Title);
            var b = Phone("b", morning.AddDays(nDaysAhead) - TimeSpan.FromHours(1), home);
            Assert.Equal("불러오기 완료", SettingsWindow.Restore(b.Tick).Title);
            Phone("b", morning.AddDays(nDaysAhead) - TimeSpan.FromMinutes(55), home);
            days += PlayDay() ? 1 : 0;
            Assert.Equal("저장하기 완료", SettingsWindow.BackUp(_games.World!.Tick).Title);

            Assert.Equal("불러오기 완료", SettingsWindow.Restore(Phone("a", morning, atRestore).Tick).Title);
            Phone("a", morning.AddMinutes(5), home);
            days += PlayDay() ? 1 : 0;
        }

        Assert.InRange(days, nDays, nDays + 2);
    }
}
