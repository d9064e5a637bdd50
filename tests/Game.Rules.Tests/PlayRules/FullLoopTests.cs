/*
 * Plays a fresh world through four kinds of mission against one store file and checks the balances
 * at each stop. Time moves in two steps: Advance moves the clock, and the following Tick applies
 * it to the slots. Work reads what is left in the three mission slots, and Settle does by hand the
 * payout of a finished slot. Restart replaces the player, so the player and its slots have to be
 * fetched again from the world afterwards.
 */
using Game;

namespace Game.Tests.PlayRules;

/// <summary>One errand and one mission of each kind played from their start to the paid reward and milestone, with the game closed and reopened on the same store in the middle.</summary>
public sealed class FullLoopTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own file, and Restart has to find the same file
    /// again.
    /// </summary>
    private readonly string _store = Path.Combine(Path.GetTempPath(), "playrules-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly PlayWorld _world;

    public FullLoopTests() => _world = PlayWorld.Start(storeFile: _store);

    public void Dispose()
    {
        // The world goes first, since a file it still holds open may not be deletable.
        _world.Dispose();
        File.Delete(_store);
    }

    [Fact]
    public void An_errand_and_a_work_training_and_tactic_mission_run_across_a_restart_and_pay()
    {
        var player = _world.Player;
        player.ReceiveItem(ItemType.COIN, 500, false);
        player.PurchaseErrandSlot(2);
        player.ErrandStart(2);
        _world.StartMission(MissionType.WORK, 1, 100, 1000, 1);
        _world.StartMission(MissionType.TRAINING, 1, 50, 1000, 2);
        _world.StartMission(MissionType.PLAN, 1, 10, 1000, 3);
        // Each tap takes one full attack of 100 off the work slot, on top of what the clock takes.
        player.TabDefaultSlot(MissionType.WORK, 1);
        player.TabDefaultSlot(MissionType.WORK, 1);

        _world.Advance(4);
        _world.Tick();
        // Work: 1000 - 4 * 100 - 2 taps * 100 = 400. Training: 1000 - 4 * 50 = 800. Plan: 1000 - 4
        // * 10 = 960.
        Assert.Equal((400L, 800L, 960L), Work());

        _world.Restart();
        Assert.Equal((400L, 800L, 960L), Work());
        Assert.Equal(0, _world.Player.uCoin);

        _world.Advance(56);
        _world.Tick();
        Assert.Equal(200, _world.Player.uCoin);
        Assert.Equal(ProgressType.READY, _world.Slot(MissionType.ERRAND, 2).eProgressType);
        // 56,000 ms of an attack of 10 is exactly 560.
        Assert.Equal((0L, 0L, 400L), Work());

        _world.Advance(40);
        _world.Tick();
        Assert.Equal(ProgressType.RESULT, _world.Slot(MissionType.PLAN, 1).eProgressType);

        // Each Settle uses two rolls in call order: 0 draws mission 1, then 60 draws milestone row
        // 2. The seventh value is for the errand milestone, which is claimed without Settle.
        _world.Random.QueueInts(0, 60, 0, 60, 0, 60, 60);
        Settle(MissionType.WORK);
        Settle(MissionType.TRAINING);
        Settle(MissionType.PLAN);
        _world.Player.ReceiveReward_MiddleComplete(MissionType.ERRAND);

        _world.Restart();
        player = _world.Player;
        // 200 from the errand, 100 from the missions and 600 from each of the four milestones make
        // 2700, read after a restart and so from the store.
        Assert.Equal(200 + 100 + 4 * 600, player.uCoin);
        Assert.Equal((155, 357), (player.nStar, player.nHonor));
        Assert.Equal((1u, 1u, 1u, 1ul), (player.cStatsInfo.nWorkCount, player.cStatsInfo.nTrainningCount, player.cStatsInfo.nTacticCount, player.cStatsInfo.nErrandCount));
        foreach (var eType in new[] { MissionType.ERRAND, MissionType.WORK, MissionType.TRAINING, MissionType.PLAN })
        {
            Assert.Equal((2, 0), (player.dicMiddleComplete[eType].nTableIndex, player.dicMiddleComplete[eType].nCompleteNumber));
        }
        foreach (var eType in new[] { MissionType.WORK, MissionType.TRAINING, MissionType.PLAN })
        {
            var slot = _world.Slot(eType, 1);
            Assert.Equal((ProgressType.READY, 1, 0L), (slot.eProgressType, slot.nMissionIndex, slot.uTapValue));
        }
        Assert.All(player.cLibraryInfo.WorkIndexList.Take(1).Concat(player.cLibraryInfo.ErrandIndexList.Skip(2).Take(1)),
            e => Assert.Equal(ReceiveState.RECEPTIABLE, e.eReceiveState));
    }

    private (long, long, long) Work() => (
        _world.Slot(MissionType.WORK, 1).uTraningValue,
        _world.Slot(MissionType.TRAINING, 1).uTraningValue,
        _world.Slot(MissionType.PLAN, 1).uTraningValue);

    // What the roll settles for a finished slot: pay, free the crew, count the milestone, draw
    // the next mission; then the milestone bar pays the milestone it completed.
    private void Settle(MissionType eType)
    {
        var player = _world.Player;
        var slot = _world.Slot(eType, 1);
        player.UpdateDefaultSlotReward(slot, TableManager.Instance!.GetField(slot.nFieldID)!);
        foreach (var n in slot.SoldierList)
        {
            // The slot lists its crew by nIndex, not by position in the player's list.
            var member = player.SoldierList.Single(m => m.nIndex == n);
            (member.cMissionInfo.nIndex, member.cMissionInfo.eMissionType) = (0, MissionType.NONE);
            RecordManager.Instance!.Save_Soldier(member, false, false);
        }
        player.UpdateMiddleComplete(eType);
        player.CreateDefaultSlot(eType, slot);
        player.ReceiveReward_MiddleComplete(eType);
    }
}
