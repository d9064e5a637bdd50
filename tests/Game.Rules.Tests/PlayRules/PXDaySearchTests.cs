using Game;
using Microsoft.Extensions.Time.Testing;
using Platform;
using static Game.Tests.PlayRules.ZoneGames;

namespace Game.Tests.PlayRules;

/// <summary>
/// The PX day's rule searched on the game's own refresh functions (the refresh moment's reading, the moment a refresh
/// sets, the due test and a restore's choice of day): a phone played as a cheat plays it, with every zone at every
/// refresh and a second phone's backup restored at any moment, gets no more PX days than the days passed and three
/// (the day it starts in, and the span of the zones); a player at home in any zone of the zone database, and one
/// who flies across the date line and back, gets exactly one PX day for each day of his clock.
/// </summary>
public sealed class PXDaySearchTests : IDisposable
{
    private static readonly TimeSpan Quarter = TimeSpan.FromMinutes(15);

    // The store writes its times at +05:30, an offset none of the searches sets the phone to.
    private static readonly TimeSpan StoreOffset = TimeSpan.FromHours(5.5);

    // Midnight of 14 December 2026 in universal time, where each search begins.
    private static readonly DateTimeOffset Origin = new(2026, 12, 14, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Every zone a phone can be set to, twelve hours behind universal time to fourteen ahead, a quarter apart, west to east.</summary>
    private static readonly TimeZoneInfo[] EveryZone = [.. Enumerable.Range(-48, 105).Select(q => Zone(TimeSpan.FromMinutes(15 * q)))];

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// One phone's game on a memory store, reduced to what the PX day reads: the device clock, set by hand to any
    /// instant and zone, and the furthest moment the game has seen, kept in the store at each start.
    /// </summary>
    private sealed class Phone
    {
        private readonly FakeTimeProvider _clock;
        private readonly MemoryPreferences _prefs = new();
        private Utility _util = null!;

        public Phone(DateTimeOffset at, TimeZoneInfo zone)
        {
            _clock = new FakeTimeProvider(at);
            _clock.SetLocalTimeZone(zone);
            _prefs.SetString(GameClock.OffsetKey, GameClock.OffsetText(StoreOffset));
            Begin();
        }

        /// <summary>Ends the run and starts the game again on the same store, as a phone's next start does.</summary>
        public void Restart()
        {
            GameClock.Keep();
            Begin();
        }

        /// <summary>Sets the device clock to an instant, later than the last, and the phone to a zone.</summary>
        public void Set(DateTimeOffset at, TimeZoneInfo zone)
        {
            if (at != _clock.GetUtcNow())
            {
                _clock.SetUtcNow(at);
            }
            _clock.SetLocalTimeZone(zone);
        }

        /// <summary>The refresh of a stored moment has fallen due, as the PX screen asks it.</summary>
        public bool IsDue(DateTime stored) => _util.TimeCheck(PXRefresh.Due(stored));

        /// <summary>The refresh of a moment made in this run has fallen due: such a moment is read as it stands.</summary>
        public bool IsDueMade(DateTime made) => _util.TimeCheck(made);

        /// <summary>The moment a refresh made now sets.</summary>
        public static DateTime Made() => PXRefresh.NextAfter(GameClock.Now);

        private void Begin()
        {
            Engine.Reset(new EngineOptions { Clock = _clock, Prefs = _prefs });
            _util = new Utility();
        }
    }

    /// <summary>
    /// The earliest refresh moment a refresh made now sets in any zone where a refresh of <paramref name="stored"/>
    /// is due, or none; the phone is left set to the zone furthest east. Of two moments a refresh sets, the earlier
    /// falls due first, and a restore finds it no later than the phone's own day more often, so the cheat sets it.
    /// </summary>
    private static DateTime? EarliestRefresh(Phone phone, DateTimeOffset at, DateTime stored)
    {
        phone.Set(at, EveryZone[^1]);
        if (!phone.IsDue(stored))
        {
            return null;
        }
        DateTime? earliest = null;
        foreach (var zone in EveryZone)
        {
            phone.Set(at, zone);
            if (phone.IsDue(stored) && Phone.Made() is var made && (earliest is null || made < earliest))
            {
                earliest = made;
            }
        }
        phone.Set(at, EveryZone[^1]);
        return earliest;
    }

    // The player state a restore puts the backup's day in; only its refresh moment is read.
    private static readonly PlayerInfo Restoring = new();

    /// <summary>
    /// The earliest refresh moment a restore now makes stand over <paramref name="stored"/> with its unused counts: a
    /// day of a second phone's backup later than the phone's own, one 06:00 on from it, or one of a phone whose clock
    /// runs two days or a week ahead; or none.
    /// </summary>
    private static DateTime? EarliestRestore(DateTime stored)
    {
        DateTime? earliest = null;
        var now = Phone.Made();
        var device = new RecordData(true) { tTomorrowTime = stored };
        foreach (var backup in (ReadOnlySpan<DateTime>)[stored.AddDays(1), now.AddDays(2), now.AddDays(7)])
        {
            var p = Restoring;
            p.tTomorrowTime = backup;
            PXRefresh.KeepRefreshedDay(p, device);
            if (p.tTomorrowTime > stored && (earliest is null || p.tTomorrowTime < earliest))
            {
                earliest = p.tTomorrowTime;
            }
        }
        return earliest;
    }

    /// <summary>
    /// The most PX days one phone gets in <paramref name="nDays"/> days from its new game at <paramref name="start"/>,
    /// played at every quarter hour as a cheat plays it: the day the new game starts in, then a refresh as soon as one
    /// is due in any zone, in the zone whose next day comes first, and, with <paramref name="bRestores"/>, a restore of
    /// a second phone's backup whenever one brings a later unused day; the phone is started again after each.
    /// </summary>
    private static int MostPXDays(DateTimeOffset start, int nDays, bool bRestores)
    {
        // The new game's first day is the shortest in the zone furthest west.
        var phone = new Phone(start, EveryZone[0]);
        var stored = Phone.Made();
        var days = 1;
        for (var at = start; at <= start + TimeSpan.FromDays(nDays); at += Quarter)
        {
            var next = EarliestRefresh(phone, at, stored);
            // The restore is made with the phone set furthest east, where the refresh search leaves it, and furthest west.
            foreach (var zone in bRestores ? [EveryZone[^1], EveryZone[0]] : Array.Empty<TimeZoneInfo>())
            {
                phone.Set(at, zone);
                if (EarliestRestore(stored) is { } restored && (next is null || restored < next))
                {
                    next = restored;
                }
            }
            if (next is { } day)
            {
                (stored, days) = (day, days + 1);
                phone.Restart();
            }
        }
        return days;
    }

    /// <summary>The most PX days of <see cref="MostPXDays"/> from each quarter hour of a day as the start.</summary>
    private static int[] FromEveryQuarter(int nDays, bool bRestores)
        => [.. Enumerable.Range(0, 96).Select(q => MostPXDays(Origin + q * Quarter, nDays, bRestores))];

    // A phone set by hand to any zone at every refresh, and with a second phone's backup restored at any moment
    // where it brings an unused day, from a new game at any quarter hour of the day: no more than the days passed and
    // three, reached from a start in the west just before its 06:00 (a day that ends a minute on) with the phone set
    // to the furthest east at the end.
    [Theory]
    [InlineData(7, false)]
    [InlineData(30, false)]
    [InlineData(7, true)]
    [InlineData(30, true)]
    public void No_zone_set_at_a_refresh_nor_a_restore_at_any_moment_brings_more_PX_days_than_pass_and_three(int nDays, bool bRestores)
    {
        var days = FromEveryQuarter(nDays, bRestores);

        Assert.All(days, d => Assert.InRange(d, nDays + 1, nDays + 3));
        Assert.Equal(nDays + 3, days.Max());
    }

    /// <summary>
    /// The PX days of a player at home in <paramref name="zone"/> who opens the game once a day at each quarter hour
    /// of his clock (ninety-six players, one a quarter), from <paramref name="from"/> for <paramref name="nDays"/> days;
    /// each opening is checked to find its refresh due exactly when it is the first in a day of his clock that begins
    /// at 06:00. The openings with their days counted, per player.
    /// </summary>
    private static int[] AtHome(TimeZoneInfo zone, DateTimeOffset from, int nDays)
    {
        var phone = new Phone(from, zone);
        var stored = new DateTime?[96];
        var lastDay = new DateTime[96];
        var days = new int[96];
        for (var at = from; at < from + TimeSpan.FromDays(nDays); at += Quarter)
        {
            phone.Set(at, zone);
            var clock = GameClock.Local(GameClock.Now);
            var q = (int)(clock.TimeOfDay / Quarter);
            var day = clock.AddHours(-PXRefresh.REFRESH_HOUR).Date;
            if (stored[q] is not { } moment)
            {
                (stored[q], lastDay[q], days[q]) = (Phone.Made(), day, 1);
                continue;
            }
            // One quarter hour of the clock shown twice, when summer time ends, is one opening of that day. Each
            // player's moment was made in this run, so it is read as it stands.
            var due = phone.IsDueMade(moment);
            Assert.True(due == (day > lastDay[q]), $"{zone.Id}: opened at {clock:yyyy-MM-dd HH:mm}, the refresh {(due ? "was" : "was not")} due; the last day was {lastDay[q]:yyyy-MM-dd}");
            if (due)
            {
                (stored[q], lastDay[q]) = (Phone.Made(), day);
                days[q]++;
            }
        }
        return days;
    }

    /// <summary>
    /// The zone database's zones, each once by the offsets it has from <paramref name="from"/> for
    /// <paramref name="nDays"/> days (its offset then and each change, an hour apart).
    /// </summary>
    private static TimeZoneInfo[] DatabaseZones(DateTimeOffset from, int nDays)
    {
        var zones = TimeZoneInfo.GetSystemTimeZones();
        Assert.True(zones.Count > 300, $"the machine's zone database holds {zones.Count} zones; the search needs it (tzdata)");
        string Offsets(TimeZoneInfo zone)
        {
            var text = new System.Text.StringBuilder();
            var last = TimeSpan.MinValue;
            for (var hour = 0; hour <= nDays * 24; hour++)
            {
                var offset = zone.GetUtcOffset(from.AddHours(hour));
                if (offset != last)
                {
                    text.Append(hour).Append('=').Append(offset.TotalMinutes).Append(';');
                    last = offset;
                }
            }
            return text.ToString();
        }
        return [.. zones.DistinctBy(Offsets)];
    }

    // A player at home in each zone of the zone database opens the game once a day, at any quarter hour of his
    // clock, for 125 days from 20 September 2026, across the starts of summer time in the south and its ends in the
    // north: every day of his clock is one PX day, and the quarter hour shown twice when summer time ends is no
    // second; a day whose quarter hour summer time skips has no opening.
    [Fact]
    public void A_player_at_home_in_any_zone_gets_one_PX_day_for_every_day_of_his_clock_across_summer_time()
    {
        const int nDays = 125;
        var from = new DateTimeOffset(2026, 9, 20, 0, 0, 0, TimeSpan.Zero);
        foreach (var zone in DatabaseZones(from, nDays))
        {
            var days = AtHome(zone, from, nDays);

            Assert.All(days, d => Assert.InRange(d, nDays - 2, nDays + 1));
        }
    }

    /// <summary>
    /// The PX days of a traveller who opens the game at every quarter hour from <see cref="Origin"/> for ten days,
    /// at home in <paramref name="home"/>, then away in <paramref name="away"/> from a nine-hour flight that departs on
    /// the second day at <paramref name="nOut"/>:00 of universal time to a flight back that departs on the sixth at
    /// <paramref name="nBack"/>:00; in the air, and as it lands, the phone keeps the zone it left, and it is set to
    /// the zone it lands in by its next opening. Without a flight, the days of a player who stays at home.
    /// </summary>
    private static int Traveller(TimeZoneInfo home, TimeZoneInfo away, int? nOut, int nBack)
    {
        var outbound = Origin.AddDays(1).AddHours(nOut ?? 0);
        var back = Origin.AddDays(5).AddHours(nBack);
        var flight = TimeSpan.FromHours(9);
        TimeZoneInfo ZoneAt(DateTimeOffset at)
            => nOut is null || at <= outbound + flight ? home
            : at <= back + flight ? away
            : home;
        var phone = new Phone(Origin, home);
        var stored = Phone.Made();
        var days = 1;
        for (var at = Origin; at <= Origin.AddDays(10); at += Quarter)
        {
            phone.Set(at, ZoneAt(at));
            if (phone.IsDue(stored))
            {
                (stored, days) = (Phone.Made(), days + 1);
                phone.Restart();
            }
        }
        return days;
    }

    public static TheoryData<int, int> AcrossTheDateLine() => new()
    {
        { -10, 9 },
        { 9, -10 },
        { -8, 13 },
        { 12, -8 },
        { -11, 13 },
        { 14, -10 },
        { 1, -5 },
    };

    // A traveller between homes on either side of the date line, from nineteen to twenty-four hours apart (and one
    // trip that does not cross it), departs at every hour of a day and flies back four days on at every hour of a
    // day, playing at every quarter hour, in the air and on the ground: ten days bring him the days they bring the
    // player who stays at home, none more, none fewer.
    [Theory]
    [MemberData(nameof(AcrossTheDateLine))]
    public void A_trip_there_and_back_across_the_date_line_at_any_hour_brings_the_PX_days_of_staying_at_home(int nHome, int nAway)
    {
        var (home, away) = (Zone(nHome), Zone(nAway));
        var atHome = Traveller(home, away, null, 0);

        for (var nOut = 0; nOut < 24; nOut++)
        {
            for (var nBack = 0; nBack < 24; nBack++)
            {
                Assert.True(Traveller(home, away, nOut, nBack) == atHome, $"out at {nOut}:00, back at {nBack}:00");
            }
        }
    }
    /// <summary>
    /// A zone <paramref name="nHours"/> from universal time whose summer time, <paramref name="delta"/> ahead, begins
    /// on 4 October at <paramref name="begins"/> and ends on 15 November at <paramref name="ends"/> of its summer clock.
    /// </summary>
    private static TimeZoneInfo SummerAt(string id, int nHours, TimeSpan delta, TimeSpan begins, TimeSpan ends)
    {
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), delta,
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(DateTime.MinValue + begins, 10, 4),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(DateTime.MinValue + ends, 11, 15));
        return TimeZoneInfo.CreateCustomTimeZone(id, TimeSpan.FromHours(nHours), id, id, id + " summer", [rule]);
    }

    public static TheoryData<string, string, int> SummerEdges() => new()
    {
        // 06:00 itself skipped and shown twice; 05:30 to 06:30 skipped; two hours skipped over it; midnight skipped and shown twice.
        { "06:00", "2026-09-25", 60 },
        { "05:30", "2026-09-25", 60 },
        { "05:00 by two", "2026-09-25", 60 },
        { "00:00", "2026-09-25", 60 },
        // Zones of the database whose summer time begins at midnight, in the north's spring and Chile's.
        { "America/Havana", "2027-03-01", 20 },
        { "Asia/Beirut", "2027-03-20", 20 },
        { "Atlantic/Azores", "2027-03-20", 20 },
        { "America/Santiago", "2026-08-30", 20 },
        // The 29th of February, at each end of the zones.
        { "Pacific/Kiritimati", "2028-02-20", 15 },
        { "Pacific/Pago_Pago", "2028-02-20", 15 },
    };

    // A player at home in a zone whose summer time skips or doubles 06:00 itself, the half hour either side of it, two
    // hours over it, or midnight, and in the zone database's zones that begin summer time at midnight, opening the game
    // at any quarter hour of his clock: each day of his clock is one PX day, a skipped 06:00 brings the day at the
    // first moment after it, and an hour shown twice brings none twice.
    [Theory]
    [MemberData(nameof(SummerEdges))]
    public void A_player_at_home_gets_one_PX_day_a_day_where_summer_time_skips_or_doubles_06_00_or_midnight(string zoneOrHour, string from, int nDays)
    {
        var zone = zoneOrHour switch
        {
            "06:00" => SummerAt("S0600", 3, TimeSpan.FromHours(1), TimeSpan.FromHours(6), TimeSpan.FromHours(7)),
            "05:30" => SummerAt("S0530", 3, TimeSpan.FromHours(1), TimeSpan.FromHours(5.5), TimeSpan.FromHours(6.5)),
            "05:00 by two" => SummerAt("S0500", -4, TimeSpan.FromHours(2), TimeSpan.FromHours(5), TimeSpan.FromHours(7.5)),
            "00:00" => SummerAt("S0000", 11, TimeSpan.FromHours(1), TimeSpan.Zero, TimeSpan.FromHours(1)),
            _ => TimeZoneInfo.FindSystemTimeZoneById(zoneOrHour),
        };
        var days = AtHome(zone, DateTimeOffset.Parse(from + "T00:00:00Z", System.Globalization.CultureInfo.InvariantCulture), nDays);

        Assert.All(days, d => Assert.InRange(d, nDays - 1, nDays + 1));
    }
}
