/*
 * Drives errand slots through a started world: a test sets coins or a slot, calls the player's own
 * purchase or start method, moves the clock with Advance and lets Tick or Restart apply the passed
 * time. Advance alone completes nothing, so a check on payment comes after one of those two.
 * Restart replaces what is in memory with what was stored, which is why slots are read afresh
 * through Errand(n) after it and why many tests repeat their checks there. Queued random numbers
 * fix which errand is drawn next.
 */
using Game;
using Platform;

namespace Game.Tests.PlayRules;

public sealed class ErrandTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    private SlotInfo Errand(int n) => _world.Slot(MissionType.ERRAND, n);

    /// <summary>
    /// The errand at position 0 lasts one second: 0.9 leaves it in PLAY, and exactly 1.0 is enough
    /// to finish it. The errand at position 1 is done at the first tick with no time passed, so a
    /// length of no whole seconds must still complete.
    /// </summary>
    [Theory]
    [InlineData(0, 0.9, false)]
    [InlineData(0, 1.0, true)]
    [InlineData(1, 0.0, true)]
    public void An_errand_completes_when_its_whole_seconds_have_passed(int nPosition, double fWait, bool bDone)
    {
        Errand(1).nMissionIndex = nPosition;
        _world.Player.ErrandStart(1);

        _world.Advance(fWait);
        _world.Tick();

        Assert.Equal(bDone ? ProgressType.READY : ProgressType.PLAY, Errand(1).eProgressType);
    }

    [Fact]
    public void A_finished_errand_pays_counts_and_draws_the_next_errand_of_its_slot()
    {
        _world.Player.ErrandStart(1);
        // The draw happens when the errand is paid, so the number has to be queued before the
        // tick. Here the queued 1 gives table position 1.
        _world.Random.QueueInts(1);

        _world.Advance(2);
        _world.Tick();

        var slot = Errand(1);
        Assert.Equal(100, _world.Player.uCoin);
        Assert.Equal(1ul, _world.Player.cStatsInfo.nErrandCount);
        Assert.Equal(1, _world.Player.dicMiddleComplete[MissionType.ERRAND].nCompleteNumber);
        Assert.Equal(ReceiveState.RECEPTIABLE, _world.Player.cLibraryInfo.ErrandIndexList[0].eReceiveState);
        Assert.Equal((ProgressType.READY, 1), (slot.eProgressType, slot.nMissionIndex));

        _world.Restart();
        Assert.Equal((ProgressType.READY, 1, 100L), (Errand(1).eProgressType, Errand(1).nMissionIndex, _world.Player.uCoin));
    }

    /// <summary>
    /// Ten hours hold thousands of one-second errands, yet only one payment of 100 arrives. The new
    /// start is the present moment, not the old start moved on by whole lengths, so no backlog is
    /// left to pay out on later frames.
    /// </summary>
    [Fact]
    public void An_automatic_errand_left_for_ten_hours_pays_once_and_restarts_at_the_first_frame()
    {
        _world.Player.uCoin = 100;
        _world.Player.PurchaseErrandAutoStart(1);
        Assert.Equal((ProgressType.PLAY, 0L), (Errand(1).eProgressType, _world.Player.uCoin));

        _world.Advance(10 * 3600);
        _world.Restart();

        Assert.Equal(100, _world.Player.uCoin);
        Assert.Equal(ProgressType.PLAY, Errand(1).eProgressType);
        Assert.Equal(_world.Clock.GetLocalNow().DateTime, Errand(1).MSTime);
    }

    /// <summary>
    /// The price of 100 leaves 50 of the 150 coins. Resetting MSTime on purchase would cost the
    /// player the half second already run.
    /// </summary>
    [Fact]
    public void Buying_automatic_running_for_a_running_errand_keeps_its_start()
    {
        _world.Player.uCoin = 150;
        _world.Player.ErrandStart(1);
        var started = Errand(1).MSTime;
        _world.Advance(0.5);

        _world.Player.PurchaseErrandAutoStart(1);

        Assert.Equal((50L, true, started), (_world.Player.uCoin, Errand(1).bAutoPurchase, Errand(1).MSTime));
    }

    /// <summary>
    /// The price for slot 1 is 100: 99 coins buy nothing and 100 buy it with none left. In the last
    /// row there are coins enough, but slot 2 is not owned, so nothing is charged and slot 1 is not
    /// switched on in its place.
    /// </summary>
    [Theory]
    [InlineData(99, 1, false)]
    [InlineData(100, 1, true)]
    [InlineData(1000, 2, false)]
    public void Automatic_running_is_granted_only_when_paid_and_only_for_an_owned_slot(long nCoins, int nSlot, bool bGranted)
    {
        _world.Player.uCoin = nCoins;

        _world.Player.PurchaseErrandAutoStart(nSlot);

        Assert.Equal(bGranted, Errand(1).bAutoPurchase);
        Assert.Equal(bGranted ? nCoins - 100 : nCoins, _world.Player.uCoin);
    }

    [Fact]
    public void A_bought_errand_slot_is_ready_with_an_errand_meant_for_it()
    {
        _world.Player.uCoin = 2000;
        _world.Player.PurchaseErrandSlot(2);
        // Queued only after slot 2 is bought, so that the number is there for slot 3's draw. The
        // same 1 that gives position 1 for slot 1 gives position 4 here, because the draw depends
        // on the slot.
        _world.Random.QueueInts(1);

        _world.Player.PurchaseErrandSlot(3);

        Assert.Equal(2000 - 500 - 700, _world.Player.uCoin);
        var slot = Errand(3);
        Assert.Equal((ProgressType.READY, true, 4), (slot.eProgressType, slot.bPurchase, slot.nMissionIndex));
        _world.Restart();
        Assert.Equal([1, 2, 3], _world.Player.dicSlot[MissionType.ERRAND].Select(s => s.nIndex));
    }

    /// <summary>
    /// Slot 2 costs 500, so 499 is one coin short; slot 1 is owned from the start, so even 5000
    /// coins must not be taken for it.
    /// </summary>
    [Theory]
    [InlineData(499, 2)]
    [InlineData(5000, 1)]
    public void An_errand_slot_short_of_coins_or_already_owned_is_not_sold(long nCoins, int nSlot)
    {
        _world.Player.uCoin = nCoins;

        _world.Player.PurchaseErrandSlot(nSlot);

        Assert.Equal(nCoins, _world.Player.uCoin);
        Assert.Single(_world.Player.dicSlot[MissionType.ERRAND]);
    }

    [Fact]
    public void A_stored_errand_position_outside_the_table_pays_nothing_and_the_slot_gets_a_new_errand()
    {
        _world.Player.ErrandStart(1);
        Errand(1).nMissionIndex = 40;
        RecordManager.Instance!.Save_Slot(MissionType.ERRAND, Errand(1), false);
        // Two seconds would finish the errand the slot held before its position was spoilt, so the
        // zero coins checked below show that the bad position was not paid, rather than that time
        // was too short.
        _world.Advance(2);
        _world.Restart();
        _world.Tick();

        Assert.True(Engine.DevConsole.Contains("SaveLoaderSLOTERRAND.1", ConsoleLevel.Error));
        var drawn = TableManager.Instance!.GetErrand(Errand(1).nMissionIndex);
        Assert.Equal((0L, ProgressType.READY, 1), (_world.Player.uCoin, Errand(1).eProgressType, drawn?.nSlot));
        _world.Restart();
        // Table ids run one ahead of positions, hence nId - 1. The second restart shows that the
        // replacement errand was stored and is not drawn anew at each start.
        Assert.Equal((0L, drawn!.nId - 1), (_world.Player.uCoin, Errand(1).nMissionIndex));
    }

    // How the slot's record stands at the restart: with a member out of bounds (drawn again), or read whole but waiting.
    [Theory]
    [InlineData("damaged member")]
    [InlineData("stored waiting")]
    public void A_slot_with_its_automatic_start_bought_found_waiting_at_a_restart_starts_its_errand_and_pays_within_the_hour(string record)
    {
        var p = _world.Player;
        // Exactly enough for both steps: 500 for slot 2 and 200 for its automatic start, which
        // costs more than slot 1's 100.
        p.uCoin = 700;
        p.PurchaseErrandSlot(2);
        p.PurchaseErrandAutoStart(2);
        Assert.Equal((0L, ProgressType.PLAY), (p.uCoin, Errand(2).eProgressType));
        var name = RecordManager.Instance!.SlotName(MissionType.ERRAND, 2);
        if (record == "damaged member")
        {
            var members = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(RecordManager.LoadInfo(name)!)!;
            // The record is a map of texts whose keys begin with the slot's name. Only this member
            // is spoilt, so the purchase and automatic-start flags stay readable and must survive
            // the repair.
            members[name + "field_id"] = "-7";
            RecordManager.SaveInfo(name, System.Text.Json.JsonSerializer.Serialize(members));
        }
        else
        {
            Errand(2).eProgressType = ProgressType.READY;
            RecordManager.Instance.Save_Slot(MissionType.ERRAND, Errand(2));
        }

        _world.Advance(5);
        _world.Restart();

        var slot = Errand(2);
        // The start is the moment of the restart, not five seconds earlier: time spent waiting
        // does not count towards the errand.
        Assert.Equal((true, ProgressType.PLAY, _world.Now), (slot.bAutoPurchase, slot.eProgressType, slot.MSTime));
        // The start has to reach the store as well; otherwise the next restart would find the slot
        // waiting and begin its errand again.
        Assert.Contains(name + "PROGRESSTYPE\":\"2", RecordManager.LoadInfo(name)!, StringComparison.Ordinal);
        _world.Advance(3600);
        _world.Tick();
        Assert.True(_world.Player.uCoin > 0);
        Assert.Equal((ProgressType.PLAY, _world.Now), (Errand(2).eProgressType, Errand(2).MSTime));
    }

    [Fact]
    public void A_slot_with_its_automatic_start_bought_found_waiting_after_the_clock_was_set_back_starts_at_the_furthest_moment_and_runs_its_length_in_play()
    {
        var p = _world.Player;
        p.uCoin = 100;
        p.PurchaseErrandAutoStart(1);
        Errand(1).eProgressType = ProgressType.READY;
        RecordManager.Instance!.Save_Slot(MissionType.ERRAND, Errand(1));
        _world.Advance(60);
        _world.Tick();
        var furthest = _world.Now;

        _world.RestartAt(furthest.AddHours(-1));

        // The clock now reads an hour before furthest, but the errand starts at furthest, so game
        // time does not run backwards with the clock.
        Assert.Equal((ProgressType.PLAY, furthest), (Errand(1).eProgressType, Errand(1).MSTime));
        var duration = TableManager.Instance!.cTableErrandList[Errand(1).nMissionIndex].nTime / 1000;
        _world.Advance(duration - 1);
        _world.Tick();
        Assert.Equal((0L, furthest), (_world.Player.uCoin, Errand(1).MSTime));
        _world.Advance(1);
        _world.Tick();
        Assert.True(_world.Player.uCoin > 0);
        // The next start is furthest plus the errand's length although the clock is still about an
        // hour behind, so time played is added to the furthest moment and the player need not wait
        // for the clock to catch up.
        Assert.Equal((ProgressType.PLAY, furthest.AddSeconds(duration)), (Errand(1).eProgressType, Errand(1).MSTime));
    }
}
