using Game;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// Every stored time with the device clock set back and forward across restarts on one SQLite store, as a player
/// does who corrects a clock that ran fast, travels across time zones, or hopes to take a bonus again: time passes
/// on instants and counts only once, so no trip pays a wait twice or refreshes a day twice, a flight or the end of
/// summer time moves no timer, and a clock once far ahead stops nothing in play.
/// </summary>
public sealed class ClockMoveTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "clock-moves-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly PlayWorld _world;

    public ClockMoveTests() => _world = PlayWorld.Start(storeFile: _file);

    public void Dispose()
    {
        _world.Dispose();
        StoreFile.Delete(_file);
    }

    /// <summary>
    /// A timer the player starts, the stored time it keeps, whether it still waits (or runs), what it has paid so
    /// far, its full length, and how its start is set (then saved with every record).
    /// </summary>
    internal sealed record Timer(string Time, Action<PlayWorld> Start, Func<PlayWorld, bool> Waiting, Func<PlayWorld, long> Paid, TimeSpan Length, Action<PlayWorld, DateTime> SetStart);

    private static readonly string SlotTime = nameof(SlotInfo) + "." + nameof(SlotInfo.MSTime);

    private static SlotInfo First(PlayWorld w, MissionType eType) => w.Slot(eType, 1);

    private static PetInfo Pet(PlayWorld w, UIType eType) => w.Player.PetList.Single(p => p.eType == eType);

    /// <summary>A mission of the kind: the first one started is the tapped one, in the supported field.</summary>
    private static Timer Mission(MissionType eType, int nMember) => new(
        SlotTime,
        w => w.StartMission(eType, 1, 50, 1000, nMember),
        w => First(w, eType).eProgressType is ProgressType.PLAY or ProgressType.TAB,
        w => First(w, eType).eProgressType == ProgressType.RESULT ? 1 : 0,
        TimeSpan.FromSeconds(1000 / 50),
        (w, t) => First(w, eType).MSTime = t);

    private static Timer PetTimer(UIType eType) => new(
        nameof(PetInfo) + "." + nameof(PetInfo.dTime),
        w => w.Player.CompletePet(eType),
        w => !Pet(w, eType).bBonus,
        w => Pet(w, eType).bBonus ? 1 : 0,
        TimeSpan.FromMilliseconds(NC.PET_BONUS_TIME),
        (w, t) => Pet(w, eType).dTime = t);

    internal static readonly IReadOnlyDictionary<string, Timer> Timers = new Dictionary<string, Timer>
    {
        // The third errand row runs 60 seconds.
        ["errand"] = new(
            SlotTime,
            w =>
            {
                First(w, MissionType.ERRAND).nMissionIndex = 2;
                w.Player.ErrandStart(1);
            },
            w => First(w, MissionType.ERRAND).eProgressType == ProgressType.PLAY,
            w => (long)w.Player.cStatsInfo.nErrandCount,
            TimeSpan.FromSeconds(60),
            (w, t) => First(w, MissionType.ERRAND).MSTime = t),
        ["work"] = Mission(MissionType.WORK, 1),
        ["training"] = Mission(MissionType.TRAINING, 2),
        ["tactic"] = Mission(MissionType.PLAN, 3),
        ["medal pet"] = PetTimer(UIType.MEDAL),
        ["PX pet"] = PetTimer(UIType.PX),
        ["mini game"] = new(
            nameof(MiniGameInfo) + "." + nameof(MiniGameInfo.dTime),
            w =>
            {
                (w.Player.cMiniGameInfo.bActive, w.Player.cMiniGameInfo.dTime) = (false, GameClock.Now);
                RecordManager.Instance!.Save_MiniGame();
            },
            w => !w.Player.cMiniGameInfo.bActive,
            w => w.Player.cMiniGameInfo.bActive ? 1 : 0,
            TimeSpan.FromMilliseconds(NC.PX_MINI_GAME_ACTIVE_TIME),
            (w, t) => w.Player.cMiniGameInfo.dTime = t),
        // The lab buff runs 300 seconds at guild grade 1; a tap finds it ended once its time has passed.
        ["lab buff"] = new(
            nameof(PXInfo) + "." + nameof(PXInfo.tBuffStartTime),
            w =>
            {
                (w.Player.PXList[0].bBuff, w.Player.PXList[0].tBuffStartTime) = (true, GameClock.Now);
                RecordManager.Instance!.Save_PX(w.Player.PXList[0], false, false);
            },
            w => BuffRuns(w),
            w => BuffRuns(w) ? 0 : 1,
            TimeSpan.FromSeconds(300),
            (w, t) => w.Player.PXList[0].tBuffStartTime = t),
    };

    private static bool BuffRuns(PlayWorld w)
    {
        w.Player.TabBuffCheck(1);
        return w.Player.PXList[0].bBuff;
    }

    public static TheoryData<string, int> Trips()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in Timers.Keys)
        {
            // Two hours back, and three days: further than any timer's length, as after a clock that ran fast.
            data.Add(name, 2);
            data.Add(name, 72);
        }
        return data;
    }

    public static TheoryData<string> TimerNames => [.. Timers.Keys];

    [Fact]
    public void Every_stored_timer_start_has_its_case_here()
    {
        Assert.Empty(StoredTimes.Named(AheadOfClock.WaitsAsStored).Except(Timers.Values.Select(t => t.Time)));
    }

    // Time counts only past the furthest moment the game has seen: a trip back and forward again, however often,
    // gives back no wait, and a clock corrected back waits out the correction.
    [Theory]
    [MemberData(nameof(Trips))]
    public void A_trip_of_the_clock_back_and_forward_across_restarts_pays_no_wait_twice(string name, int nHoursBack)
    {
        var timer = Timers[name];
        var start = _world.Now;
        var back = start.AddHours(-nHoursBack);
        timer.Start(_world);
        _world.Tick();
        var paid = timer.Paid(_world);
        Assert.True(timer.Waiting(_world));

        // Back, forward to where it was, back half way, and forward to where the trip back would have ended it.
        foreach (var moment in new[] { back, start, start.AddHours(-nHoursBack / 2.0), back + timer.Length + TimeSpan.FromSeconds(1), start + timer.Length - TimeSpan.FromSeconds(2) })
        {
            RestartAt(moment);
            Assert.True(timer.Waiting(_world), "waiting at " + moment.ToString("O"));
            Assert.Equal(paid, timer.Paid(_world));
        }

        RestartAt(start + timer.Length + TimeSpan.FromSeconds(1));
        Assert.False(timer.Waiting(_world));
        Assert.Equal(paid + 1, timer.Paid(_world));
        RestartAt(back);
        RestartAt(start + timer.Length + TimeSpan.FromSeconds(1));
        Assert.Equal(paid + 1, timer.Paid(_world));
    }

    public static TheoryData<string, int> Flights()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in Timers.Keys)
        {
            // From +09:00 to universal time, nine hours west, and to +14:00, five hours east.
            data.Add(name, -9);
            data.Add(name, 5);
        }
        return data;
    }

    // A flight changes the zone, not the instant: a timer started before it ends after its own length of real
    // time, in play and across restarts, west or east, and the flight home pays nothing again.
    [Theory]
    [MemberData(nameof(Flights))]
    public void A_timer_started_before_a_flight_ends_after_its_own_length_of_real_time(string name, int nHours)
    {
        var timer = Timers[name];
        var zone = TimeZoneInfo.CreateCustomTimeZone("Away", PlayWorld.Zone.BaseUtcOffset + TimeSpan.FromHours(nHours), "Away", "Away");
        var start = Clock.GetUtcNow();
        timer.Start(_world);
        _world.Tick();
        var paid = timer.Paid(_world);

        Clock.SetLocalTimeZone(zone);
        _world.Advance((timer.Length - TimeSpan.FromSeconds(2)).TotalSeconds);
        _world.Tick();
        Assert.True(timer.Waiting(_world));
        Assert.Equal(paid, timer.Paid(_world));
        RestartIn(start + timer.Length - TimeSpan.FromSeconds(1), zone);
        Assert.True(timer.Waiting(_world));

        RestartIn(start + timer.Length + TimeSpan.FromSeconds(1), zone);
        Assert.Equal(paid + 1, timer.Paid(_world));
        RestartIn(start + timer.Length + TimeSpan.FromSeconds(2), PlayWorld.Zone);
        Assert.Equal(paid + 1, timer.Paid(_world));
    }

    // When summer time ends the local clock goes back from 03:00 to 02:00: the hour it shows again is time passing
    // like any other, counted once, so a timer across it ends after its own length, neither an hour late nor early.
    [Theory]
    [MemberData(nameof(TimerNames))]
    public void A_timer_across_the_hour_shown_again_when_summer_time_ends_ends_after_its_own_length(string name)
    {
        var timer = Timers[name];
        // 02:59:50 of summer time (+10:00), ten seconds before the clock goes back to 02:00 (+09:00).
        var start = new DateTimeOffset(2027, 10, 31, 2, 59, 50, TimeSpan.FromHours(10));
        RestartIn(start, SummerTime);
        timer.Start(_world);
        _world.Tick();
        var paid = timer.Paid(_world);

        _world.Advance((timer.Length - TimeSpan.FromSeconds(2)).TotalSeconds);
        _world.Tick();
        Assert.True(timer.Waiting(_world));
        RestartIn(start + timer.Length - TimeSpan.FromSeconds(1), SummerTime);
        Assert.True(timer.Waiting(_world));
        Assert.Equal(paid, timer.Paid(_world));

        RestartIn(start + timer.Length + TimeSpan.FromSeconds(1), SummerTime);
        Assert.Equal(paid + 1, timer.Paid(_world));
    }

    // +09:00, and +10:00 from 02:00 on 28 March to 03:00 on 31 October 2027.
    private static readonly TimeZoneInfo SummerTime = TimeZoneInfo.CreateCustomTimeZone("Summer+9", TimeSpan.FromHours(9), "Summer+9", "Summer+9", "Summer+10",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2027, 1, 1), new DateTime(2027, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 28),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 31)),
    ]);

    public static TheoryData<string, int> FarStarts()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in Timers.Keys)
        {
            data.Add(name, 1);
            data.Add(name, 3);
        }
        return data;
    }

    // A phone that boots with a date years ahead, then gets the right one: the game's time runs on from the far
    // moment while the player plays, so every timer ends after its own length of play; a trip forward to the far
    // date finds the game's time already there and pays nothing again.
    [Theory]
    [MemberData(nameof(FarStarts))]
    public void After_a_start_years_ahead_play_at_the_right_date_ends_every_timer_after_its_own_length(string name, int nYears)
    {
        var timer = Timers[name];
        var right = _world.Now.AddMinutes(1);
        var far = _world.Now.AddYears(nYears);
        RestartAt(far);
        RestartAt(right);
        timer.Start(_world);
        _world.Tick();
        var paid = timer.Paid(_world);

        _world.Advance((timer.Length - TimeSpan.FromSeconds(2)).TotalSeconds);
        _world.Tick();
        Assert.True(timer.Waiting(_world));
        Assert.Equal(paid, timer.Paid(_world));
        _world.Advance(3);
        _world.Tick();
        Assert.Equal(paid + 1, timer.Paid(_world));

        RestartAt(right.AddDays(1));
        Assert.Equal(paid + 1, timer.Paid(_world));
        RestartAt(far + timer.Length + TimeSpan.FromSeconds(2));
        Assert.Equal(paid + 1, timer.Paid(_world));
    }

    // Below the furthest moment each start counts only the time it runs: the time away is what the clock set back
    // costs, and the developer log says once a run how far behind the clock is.
    [Fact]
    public void Starts_below_the_furthest_moment_count_only_the_time_each_runs_and_the_log_says_how_far_behind_the_clock_is()
    {
        var timer = Timers["PX pet"];
        var right = _world.Now.AddMinutes(1);
        RestartAt(right.AddYears(1));
        RestartAt(right);
        Assert.Single(Engine.DevConsole.Recent, l => l.Text.Contains("the device clock is behind", StringComparison.Ordinal)
            && l.Text.Contains("31536000 s behind", StringComparison.Ordinal));
        timer.Start(_world);
        _world.Tick();
        _world.Advance(600);
        _world.Tick();

        // Two hours away, the clock still behind: the pet has the 20 minutes it had, not 20 minus two hours.
        RestartAt(right.AddHours(2));
        Assert.True(timer.Waiting(_world));
        _world.Advance(1198);
        _world.Tick(30);
        Assert.True(timer.Waiting(_world));
        Assert.Single(Engine.DevConsole.Recent, l => l.Text.Contains("the device clock is behind", StringComparison.Ordinal));
        _world.Advance(3);
        _world.Tick();
        Assert.False(timer.Waiting(_world));
    }

    // A start beyond the furthest moment (a backup from a device whose clock ran ahead) cannot come from this game's
    // clock: it is read as written at the furthest moment the start found, saved so, and its timer runs its length
    // from there, however far ahead it was.
    [Theory]
    [MemberData(nameof(TimerNames))]
    public void A_start_beyond_the_furthest_moment_is_read_as_written_at_it_and_saved_so(string name)
    {
        var timer = Timers[name];
        var start = _world.Now;
        timer.Start(_world);
        _world.Tick();
        var paid = timer.Paid(_world);
        var beyond = RecordText.Date(start.AddDays(2));
        timer.SetStart(_world, start.AddDays(2));
        Assert.True(RecordManager.Instance!.Save(false));
        Assert.Contains(RecordManager.Instance.RecordNames(), n => RecordManager.LoadInfo(n)?.Contains(beyond, StringComparison.Ordinal) == true);

        RestartAt(start);
        Assert.DoesNotContain(RecordManager.Instance.RecordNames(), n => RecordManager.LoadInfo(n)?.Contains(beyond, StringComparison.Ordinal) == true);
        RestartAt(start + timer.Length - TimeSpan.FromSeconds(2));
        Assert.True(timer.Waiting(_world));
        Assert.Equal(paid, timer.Paid(_world));
        RestartAt(start + timer.Length + TimeSpan.FromSeconds(1));
        Assert.Equal(paid + 1, timer.Paid(_world));
    }

    // The furthest moment goes into the commit of every record write; left alone, the game commits it at most once
    // a minute, and at a pause or a quit, which may be the last the game sees, at once.
    [Fact]
    public void An_idle_game_commits_the_furthest_moment_at_most_once_a_minute_and_at_once_at_a_pause_and_a_quit()
    {
        var commits = 0;
        ((SqlitePreferences)Engine.Prefs).Committed += (_, _) => commits++;
        _world.Advance(60);
        _world.Tick();
        Assert.Equal(_world.Now, StoredFurthest());

        commits = 0;
        _world.Advance(59);
        _world.Tick();
        Assert.Equal(0, commits);
        _world.Advance(1);
        _world.Tick();
        Assert.Equal((1, _world.Now), (commits, StoredFurthest()));
        for (var i = 0; i < 600; i++)
        {
            _world.Advance(1);
            _world.Tick();
        }
        Assert.Equal(11, commits);

        _world.Advance(30);
        _world.Tick();
        Assert.NotEqual(_world.Now, StoredFurthest());
        Engine.SetPaused(true);
        Assert.Equal(_world.Now, StoredFurthest());
        Engine.SetPaused(false);
        _world.Advance(30);
        _world.Tick();
        Engine.Quit();
        Assert.Equal(_world.Now, StoredFurthest());
    }

    private static DateTime StoredFurthest() => DateTime.Parse(Engine.Prefs.GetString(GameClock.FurthestKey), System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_timer_started_while_the_clock_is_behind_the_furthest_moment_counts_from_that_moment()
    {
        var start = _world.Now;
        RestartAt(start.AddHours(-2));
        var timer = Timers["PX pet"];
        timer.Start(_world);
        _world.Tick();

        RestartAt(start.AddHours(-2) + timer.Length + TimeSpan.FromSeconds(1));
        Assert.True(timer.Waiting(_world));
        RestartAt(start + timer.Length + TimeSpan.FromSeconds(1));
        Assert.False(timer.Waiting(_world));
    }

    // The furthest moment itself cannot be read (damage): one error line, the clock's time stands in for it as on a
    // first run, and the next write keeps a readable one.
    [Fact]
    public void A_furthest_moment_that_cannot_be_read_leaves_one_error_line_and_the_clocks_time_stands_in()
    {
        var timer = Timers["PX pet"];
        Engine.Prefs.SetString(GameClock.FurthestKey, "not a moment");

        RestartAt(_world.Now.AddMinutes(1));
        Assert.Equal(1, Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains("furthest moment", StringComparison.Ordinal)));
        timer.Start(_world);
        _world.Tick();
        Assert.Equal(RecordText.Date(_world.Now), Engine.Prefs.GetString(GameClock.FurthestKey)[..19]);

        RestartAt(_world.Now.AddMinutes(-10));
        Assert.True(timer.Waiting(_world));
        RestartAt(_world.Now.AddMinutes(10) + timer.Length + TimeSpan.FromSeconds(1));
        Assert.False(timer.Waiting(_world));
    }

    // A store from before the offset was kept wrote its times in the device's zone: they are read in the zone the
    // device has at the start that finds the entry missing (or damaged, with one error line), which then stays.
    [Theory]
    [InlineData("")]
    [InlineData("nine")]
    public void A_store_without_a_readable_offset_reads_its_times_in_the_devices_zone_and_keeps_that_offset(string stored)
    {
        var timer = Timers["PX pet"];
        var start = Clock.GetUtcNow();
        timer.Start(_world);
        _world.Tick();
        Assert.Equal("+09:00", Engine.Prefs.GetString(GameClock.OffsetKey));
        if (stored.Length == 0)
        {
            Engine.Prefs.DeleteKey(GameClock.OffsetKey);
        }
        else
        {
            Engine.Prefs.SetString(GameClock.OffsetKey, stored);
        }

        RestartIn(start + TimeSpan.FromMinutes(10), PlayWorld.Zone);
        Assert.Equal(stored.Length == 0 ? 0 : 1, Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains("offset", StringComparison.Ordinal)));
        Assert.True(timer.Waiting(_world));
        Assert.Equal("+09:00", Engine.Prefs.GetString(GameClock.OffsetKey));
        RestartIn(start + timer.Length - TimeSpan.FromSeconds(2), TimeZoneInfo.Utc);
        Assert.True(timer.Waiting(_world));
        RestartIn(start + timer.Length + TimeSpan.FromSeconds(1), TimeZoneInfo.Utc);
        Assert.False(timer.Waiting(_world));
    }

    [Fact]
    public void A_video_wait_whose_start_lies_beyond_the_furthest_moment_ends_its_full_length_from_that_moment()
    {
        var item = _world.Player.PXList[2];
        var nWait = TableManager.Instance!.GetShop(item.nIndex)!.nWaitTime;
        // The wait is not stored: only a restored snapshot brings one from beyond, and the restore has it looked at.
        (item.bWait, item.tWaitTime) = (true, _world.Now.AddHours(2));
        _world.Player.CheckStampsNextFrame();
        _world.Tick();

        Assert.True(nWait > 2);
        _world.Advance(nWait - 2);
        Utility.Instance!.OpenPXCheck();
        Assert.True(item.bWait);
        _world.Advance(3);
        Utility.Instance.OpenPXCheck();
        Assert.False(item.bWait);
    }

    private FakeTimeProvider Clock => _world.Clock;

    private void RestartAt(DateTime local)
    {
        _world.RestartAt(local);
        _world.Tick(2);
    }

    private void RestartIn(DateTimeOffset instant, TimeZoneInfo zone)
    {
        _world.RestartIn(instant, zone);
        _world.Tick(2);
    }
}
