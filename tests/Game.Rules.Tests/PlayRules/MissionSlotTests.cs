/*
 * Checks the life of a mission slot: bought, started, worked down by the clock, finished, redrawn
 * and reloaded. A slot goes from READY to TAB when it is the supported one, or to PLAY beside it,
 * and then to RESULT when its work reaches zero. Work left falls by attack times elapsed seconds
 * and is kept as a whole number with a fraction in thousandths. Most tests start a mission through
 * the world, move the clock and Tick, then read the slot again through Work.
 */
using Game;
using Platform;

namespace Game.Tests.PlayRules;

public sealed class MissionSlotTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    private SlotInfo Work(int n) => _world.Slot(MissionType.WORK, n);

    /// <summary>
    /// 16 ms at an attack of 7 is 112 thousandths, so 10 becomes 9 and 888. Work below zero ends at
    /// 0, no time changes nothing, and the last case has a product beyond 64 bits that must still
    /// end at 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 2000, 50, 900, 0)]
    [InlineData(10, 16, 7, 9, 888)]
    [InlineData(10_000_000, 16, 7, 9_999_999, 888)]
    [InlineData(-3, 16, 7, 0, 0)]
    [InlineData(40, 0, 7, 40, 0)]
    [InlineData(5_000_000_000, 400_000_000_000, int.MaxValue, 0, 0)]
    public void Work_left_falls_by_the_elapsed_milliseconds_times_the_attack_and_keeps_its_fraction(long nLeft, long nMs, int nAttack, long nExpected, int nFraction)
    {
        Assert.Equal((nExpected, nFraction), PlayerInfo.LowerWork(nLeft, 0, nMs, nAttack));
    }

    /// <summary>
    /// At 7,000 ticks a frame lasts 0.7 ms, so rounding each frame to whole milliseconds would lose
    /// all of its time. The remainder has to be carried from frame to frame.
    /// </summary>
    [Theory]
    [InlineData(41_005_800, 100, 166_667, 3_600)]
    [InlineData(518_985_000, 900, 166_667, 3_600)]
    [InlineData(518_985_000, 900, 69_444, 1_440)]
    [InlineData(1_000, 7, 7_000, 1_430)]
    [InlineData(20_000_000, 3, 10_000, 2_000)]
    public void Every_millisecond_of_a_running_mission_counts_whatever_its_size_and_the_frame_rate(long nWork, int nAttack, long nFrameTicks, int nFrames)
    {
        _world.StartMission(MissionType.WORK, 1, nAttack, nWork, 1);

        for (var i = 0; i < nFrames; i++)
        {
            _world.Clock.Advance(TimeSpan.FromTicks(nFrameTicks));
            _world.Tick();
        }

        var nMs = nFrameTicks * nFrames / TimeSpan.TicksPerMillisecond;
        // The loss is rounded up because the slot shows only the whole part of what is left. 1,430
        // frames of 0.7 ms are 1,001 ms; times 7 that is 7.007 work, leaving 992.993, shown as
        // 992.
        Assert.Equal(nWork - (nMs * nAttack + 999) / 1000, Work(1).uTraningValue);
    }

    [Fact]
    public void A_running_mission_loses_work_each_frame_and_becomes_a_result_at_zero()
    {
        _world.StartMission(MissionType.WORK, 1, 50, 1000, 1);

        _world.Advance(2);
        _world.Tick();
        Assert.Equal(900, Work(1).uTraningValue);

        // 18 more seconds at 50 take exactly the 900 left, so reaching zero precisely is enough to
        // finish.
        _world.Advance(18);
        _world.Tick();
        Assert.Equal((0L, ProgressType.RESULT), (Work(1).uTraningValue, Work(1).eProgressType));
        _world.Restart();
        Assert.Equal(ProgressType.RESULT, Work(1).eProgressType);
    }

    [Fact]
    public void Time_away_counts_in_full_on_the_next_start()
    {
        _world.StartMission(MissionType.WORK, 1, 5, 1000, 1);
        _world.Advance(60);

        // No Tick runs before the restart, so the 60 * 5 = 300 work can only come off while the
        // saved game is loaded.
        _world.Restart();

        Assert.Equal(700, Work(1).uTraningValue);
    }

    [Fact]
    public void The_first_started_mission_of_a_kind_is_supported_and_the_next_runs_beside_it()
    {
        _world.Player.uCoin = 1000;
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 2);

        _world.StartMission(MissionType.WORK, 1, 30, 1000, 1);
        _world.StartMission(MissionType.WORK, 2, 20, 1000, 2);

        Assert.Equal((ProgressType.TAB, ProgressType.PLAY), (Work(1).eProgressType, Work(2).eProgressType));
        Assert.Equal(MissionType.WORK, _world.Player.SoldierList[1].cMissionInfo.eMissionType);
        // The best attack keeps the higher 30 when the later mission starts with 20.
        Assert.Equal(30u, _world.Player.cStatsInfo.nBestAttack);
    }

    [Fact]
    public void Starting_a_slot_that_is_not_ready_changes_nothing()
    {
        _world.StartMission(MissionType.WORK, 1, 30, 1000, 1);

        // Slot 1 is already running, so neither the new attack and work nor member 2 may be taken.
        _world.StartMission(MissionType.WORK, 1, 99, 5, 2);

        Assert.Equal((30, 1000L), (Work(1).nTotalAttack, Work(1).uTraningValue));
        Assert.Equal(MissionType.NONE, _world.Player.SoldierList[1].cMissionInfo.eMissionType);
    }

    [Fact]
    public void Supporting_another_running_slot_moves_the_support_and_saves_nothing()
    {
        _world.Player.uCoin = 1000;
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 2);
        _world.StartMission(MissionType.WORK, 1, 30, 1000, 1);
        _world.StartMission(MissionType.WORK, 2, 20, 1000, 2);

        _world.Player.SupportDefaultSlot(MissionType.WORK, Work(2));

        Assert.Equal((ProgressType.PLAY, ProgressType.TAB), (Work(1).eProgressType, Work(2).eProgressType));
        // After the restart slot 1 is supported again, which shows that the move lived in memory
        // only.
        _world.Restart();
        Assert.Equal((ProgressType.TAB, ProgressType.PLAY), (Work(1).eProgressType, Work(2).eProgressType));
    }

    [Fact]
    public void Supporting_a_slot_that_is_not_running_changes_nothing()
    {
        _world.Player.uCoin = 1000;
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 2);
        _world.StartMission(MissionType.WORK, 1, 30, 1000, 1);

        // Slot 2 is owned but READY, and the support stays with slot 1.
        _world.Player.SupportDefaultSlot(MissionType.WORK, Work(2));

        Assert.Equal((ProgressType.TAB, ProgressType.READY), (Work(1).eProgressType, Work(2).eProgressType));
    }

    /// <summary>
    /// The roll counts from 0 and the mission ids of field 1 from 1, so roll 2 gives mission 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void A_new_mission_is_drawn_among_the_missions_of_the_current_field(int nRoll, int nMission)
    {
        var slot = Work(1);
        slot.eProgressType = ProgressType.RESULT;
        _world.Random.QueueInts(nRoll);

        _world.Player.CreateDefaultSlot(MissionType.WORK, slot);

        Assert.Equal((ProgressType.READY, nMission, 1, 1), (slot.eProgressType, slot.nMissionIndex, slot.nFieldID, slot.nIndex));
        Assert.True(slot.bPurchase);
    }

    [Fact]
    public void A_bought_slot_is_ready_with_its_first_mission_and_survives_a_restart()
    {
        _world.Player.uCoin = 3000;
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 2);

        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 3);

        // Slot 2 costs 1000 and slot 3 costs 1500, which leaves 500 of the 3000.
        Assert.Equal(500, _world.Player.uCoin);
        Assert.Equal((ProgressType.READY, true), (Work(3).eProgressType, Work(3).bPurchase));
        _world.Restart();
        Assert.Equal([1, 2, 3], _world.Player.dicSlot[MissionType.WORK].Select(s => s.nIndex));
    }

    /// <summary>
    /// One coin short of the price of 1000, a slot owned from the start, and a kind that sells no
    /// slots at any balance.
    /// </summary>
    [Theory]
    [InlineData(MissionType.WORK, 2, 999)]
    [InlineData(MissionType.WORK, 1, 5000)]
    [InlineData(MissionType.PLAN, 2, 5000)]
    public void A_slot_short_of_coins_owned_already_or_of_a_kind_without_prices_is_not_sold(MissionType eType, int nSlot, long nCoins)
    {
        _world.Player.uCoin = nCoins;

        _world.Player.PurchaseDefaultSlot(eType, nSlot);

        Assert.Equal(nCoins, _world.Player.uCoin);
        Assert.Single(_world.Player.dicSlot[eType]);
    }

    [Theory]
    [InlineData(150, 100, 50, true)]
    [InlineData(150, 200, 150, false)]
    public void Redrawing_the_ready_missions_is_paid_first_and_done_only_when_paid(int nStars, int nPrice, int nLeft, bool bRedrawn)
    {
        _world.Player.nStar = nStars;
        _world.Player.uCoin = 2500;
        // Both bought slots draw mission 1, so that a later 3 can only come from the redraw.
        _world.Random.QueueInts(0, 0);
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 2);
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 3);
        // Slot 3 is running and so is left out of the redraw, which makes two slots to pay for.
        _world.StartMission(MissionType.WORK, 3, 10, 1000, 1);
        _world.Random.QueueInts(2, 2);

        // The price is per ready slot: 2 * 50 = 100 of the 150 stars is paid, while 2 * 100 = 200
        // is refused and no slot is redrawn.
        _world.Player.ResetDefaultSlot(MissionType.WORK, new DefaultSlotData { nResetPriceType = (int)ItemType.STAR, nResetPrice = nPrice / 2 });

        Assert.Equal(nLeft, _world.Player.nStar);
        Assert.Equal(bRedrawn ? 3 : 1, Work(1).nMissionIndex);
        Assert.Equal(bRedrawn ? 3 : 1, Work(2).nMissionIndex);
    }

    [Fact]
    public void A_stored_mission_id_outside_its_table_is_logged_and_moved_to_the_first_row()
    {
        _world.StartMission(MissionType.WORK, 1, 10, 1000, 1);
        Work(1).nMissionIndex = 77;

        // The call asks for the slot that is supported already; it is made for the check of the
        // mission id on its way.
        _world.Player.SupportDefaultSlot(MissionType.WORK, Work(1));

        Assert.True(Engine.DevConsole.Contains("mission id outside its table"));
        Assert.Equal(1, Work(1).nMissionIndex);
    }
}
