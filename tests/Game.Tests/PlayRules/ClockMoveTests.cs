using Game;

namespace Game.Tests.PlayRules;

/// <summary>
/// Every stored time with the device clock set back across a restart, as a player does who corrects a clock that
/// ran fast, or who hopes to take a bonus again: the trip back pays nothing and stops nothing that runs; each timer
/// waits at most its full length from the new time, restarts included, and then pays once.
/// </summary>
public sealed class ClockMoveTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A timer the player starts, the stored time it keeps, whether it still waits (or runs), what it has paid so
    /// far, and its full length.
    /// </summary>
    internal sealed record Timer(string Time, Action<PlayWorld> Start, Func<PlayWorld, bool> Waiting, Func<PlayWorld, long> Paid, TimeSpan Length);

    private static readonly string SlotTime = nameof(SlotInfo) + "." + nameof(SlotInfo.MSTime);

    private static SlotInfo First(PlayWorld w, MissionType eType) => w.Slot(eType, 1);

    private static PetInfo Pet(PlayWorld w, UIType eType) => w.Player.PetList.Single(p => p.eType == eType);

    private static Timer Mission(MissionType eType, int nMember) => new(
        SlotTime,
        w => w.StartMission(eType, 1, 50, 1000, nMember),
        w => First(w, eType).eProgressType is ProgressType.PLAY or ProgressType.TAB,
        w => First(w, eType).eProgressType == ProgressType.RESULT ? 1 : 0,
        TimeSpan.FromSeconds(1000 / 50));

    private static Timer PetTimer(UIType eType) => new(
        nameof(PetInfo) + "." + nameof(PetInfo.dTime),
        w => w.Player.CompletePet(eType),
        w => !Pet(w, eType).bBonus,
        w => Pet(w, eType).bBonus ? 1 : 0,
        TimeSpan.FromMilliseconds(NC.PET_BONUS_TIME));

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
            TimeSpan.FromSeconds(60)),
        ["work"] = Mission(MissionType.WORK, 1),
        ["training"] = Mission(MissionType.TRAINING, 2),
        ["tactic"] = Mission(MissionType.PLAN, 3),
        ["medal pet"] = PetTimer(UIType.MEDAL),
        ["PX pet"] = PetTimer(UIType.PX),
        ["mini game"] = new(
            nameof(MiniGameInfo) + "." + nameof(MiniGameInfo.dTime),
            w =>
            {
                (w.Player.cMiniGameInfo.bActive, w.Player.cMiniGameInfo.dTime) = (false, w.Now);
                RecordManager.Instance!.Save_MiniGame();
            },
            w => !w.Player.cMiniGameInfo.bActive,
            w => w.Player.cMiniGameInfo.bActive ? 1 : 0,
            TimeSpan.FromMilliseconds(NC.PX_MINI_GAME_ACTIVE_TIME)),
        // The lab buff runs 300 seconds at guild grade 1; a tap finds it ended once its time has passed.
        ["lab buff"] = new(
            nameof(PXInfo) + "." + nameof(PXInfo.tBuffStartTime),
            w =>
            {
                (w.Player.PXList[0].bBuff, w.Player.PXList[0].tBuffStartTime) = (true, w.Now);
                RecordManager.Instance!.Save_PX(w.Player.PXList[0], false, false);
            },
            w => BuffRuns(w),
            w => BuffRuns(w) ? 0 : 1,
            TimeSpan.FromSeconds(300)),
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

    [Fact]
    public void Every_stored_timer_start_has_its_case_here()
    {
        Assert.Empty(StoredTimes.Named(AheadOfClock.StartsAgain).Except(Timers.Values.Select(t => t.Time)));
    }

    [Theory]
    [MemberData(nameof(Trips))]
    public void A_clock_set_back_across_a_restart_pays_nothing_stops_nothing_and_the_timer_waits_its_length_from_then(string name, int nHoursBack)
    {
        var timer = Timers[name];
        timer.Start(_world);
        _world.Tick();
        var paid = timer.Paid(_world);
        Assert.True(timer.Waiting(_world));

        _world.RestartAt(_world.Now.AddHours(-nHoursBack));
        _world.Tick();
        Assert.True(timer.Waiting(_world));
        Assert.Equal(paid, timer.Paid(_world));

        // Another restart before it is due keeps the wait counted from the first start after the trip.
        _world.Advance(timer.Length.TotalSeconds - 2);
        _world.Tick();
        _world.RestartAt(_world.Now);
        _world.Tick();
        Assert.True(timer.Waiting(_world));
        Assert.Equal(paid, timer.Paid(_world));

        _world.Advance(3);
        _world.Tick(2);
        Assert.False(timer.Waiting(_world));
        Assert.Equal(paid + 1, timer.Paid(_world));
        _world.RestartAt(_world.Now);
        _world.Tick();
        Assert.Equal(paid + 1, timer.Paid(_world));
    }

    [Fact]
    public void A_refresh_made_while_the_clock_stood_ahead_is_not_made_again_after_it_is_set_back()
    {
        var today = _world.Now.Date;
        _world.RestartAt(today.AddDays(1).AddHours(7));
        Assert.True(Refresh());
        var roulette = _world.Player.PXList[1];
        roulette.nCount = 1;
        RecordManager.Instance!.Save_PX(roulette, false, false);

        _world.RestartAt(today.AddHours(9));
        Assert.False(Refresh());
        Assert.Equal(today.AddDays(2).AddHours(6), _world.Player.tTomorrowTime);
        _world.RestartAt(today.AddDays(1).AddHours(8));
        Assert.False(Refresh());
        Assert.Equal(1, _world.Player.PXList[1].nCount);

        _world.RestartAt(today.AddDays(2).AddHours(6));
        Assert.True(Refresh());
        Assert.Equal(0, _world.Player.PXList[1].nCount);
    }

    // A refresh kept ahead of the clock up to a year of days; further, it is damage to its record alone and the
    // first start's refresh moment stands in for it.
    [Theory]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void A_stored_refresh_is_kept_up_to_a_year_ahead_and_damage_beyond(int nMinutesPastTheBound, bool bKept)
    {
        var stored = _world.Now + RecordLimits.RefreshKept + TimeSpan.FromMinutes(nMinutesPastTheBound);
        _world.Player.tTomorrowTime = stored;
        RecordManager.Instance!.Save_Base(SaveCategory.TOMORROWTIME, false, false);

        _world.Restart();

        Assert.Equal(bKept ? stored.AddTicks(-(stored.Ticks % TimeSpan.TicksPerSecond)) : _world.Now.Date.AddDays(1).AddHours(6), _world.Player.tTomorrowTime);
    }

    [Fact]
    public void A_video_wait_whose_start_lies_ahead_after_the_clock_was_set_back_ends_its_full_length_from_then()
    {
        var item = _world.Player.PXList[2];
        var nWait = TableManager.Instance!.GetShop(item.nIndex)!.nWaitTime;
        (item.bWait, item.tWaitTime) = (true, _world.Now.AddHours(2));
        _world.Tick();

        Assert.True(nWait > 2);
        _world.Advance(nWait - 2);
        Utility.Instance!.OpenPXCheck();
        Assert.True(item.bWait);
        _world.Advance(3);
        Utility.Instance.OpenPXCheck();
        Assert.False(item.bWait);
    }

    private bool Refresh()
    {
        _world.Tick();
        if (!PXRefresh.Run())
        {
            return false;
        }
        PXRefresh.ClearCounts(_world.Player);
        return true;
    }
}
