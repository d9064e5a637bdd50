/*
 * Checks what a re-founding and its smaller resets take back, and what they leave alone. Each test
 * moves a fresh world away from its starting form, calls the reset on the player and compares the
 * live state. The tests of state then restart the world and compare again, which shows that the
 * reset reached the store, since no test saves anything itself.
 */
using Game;

namespace Game.Tests.PlayRules;

public sealed class RefoundTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's changes. The screens
    /// are needed by the test that looks up the errand and work tabs.
    /// </summary>
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Re_founding_takes_coins_slots_members_and_milestones_back_to_their_start_and_keeps_the_rest()
    {
        var player = _world.Player;
        player.uCoin = 5000;
        player.PurchaseErrandSlot(2);
        player.PurchaseErrandAutoStart(1);
        player.PurchaseDefaultSlot(MissionType.WORK, 2);
        // Gives the reset a running slot and a busy member to clear, besides the bought slots.
        _world.StartMission(MissionType.WORK, 1, 10, 1000, 1);
        player.dicMiddleComplete[MissionType.WORK].nCompleteNumber = 2;
        player.UpdateMiddleComplete(MissionType.WORK);
        var member = player.SoldierList[0];
        (member.nLevel, member.nExp) = (7, 55);
        player.ReceiveItem(ItemType.STAR, 50, false);

        player.ResetData();

        AssertStartingForm();
        // Stars are outside the reset, so the balance must be 200 both here and after the restart.
        Assert.Equal(200, player.nStar);
        _world.Restart();
        AssertStartingForm();
        Assert.Equal(200, _world.Player.nStar);
    }

    private void AssertStartingForm()
    {
        // Read anew on each call, so the second call checks the player as it stands after the
        // restart.
        var player = _world.Player;
        Assert.Equal(0, player.uCoin);
        foreach (var eType in new[] { MissionType.ERRAND, MissionType.WORK, MissionType.TRAINING, MissionType.PLAN })
        {
            // A single slot with index 1 proves that the bought slot 2 is gone, not merely
            // emptied.
            var slot = Assert.Single(player.dicSlot[eType]);
            Assert.Equal((1, ProgressType.READY, false), (slot.nIndex, slot.eProgressType, slot.bAutoPurchase));
            Assert.Equal((1, 0), (player.dicMiddleComplete[eType].nTableIndex, player.dicMiddleComplete[eType].nCompleteNumber));
        }
        Assert.All(player.SoldierList, m => Assert.Equal((1, 0, MissionType.NONE), (m.nLevel, m.nExp, m.cMissionInfo.eMissionType)));
    }

    [Fact]
    public void Re_founding_returns_to_the_errand_tab()
    {
        // Leaves the errand tab first, or the return to it would prove nothing.
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);

        _world.Player.ResetData();
        _world.Player.ShowReset();

        Assert.True(PlayWorld.Screen<UIErrand>(UIType.ERRAND)!.GameObject.ActiveSelf);
        Assert.False(PlayWorld.Screen<UIWork>(UIType.WORK)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_mission_reset_makes_every_started_slot_ready_and_sends_only_the_busy_members_home()
    {
        var player = _world.Player;
        player.uCoin = 1000;
        player.PurchaseDefaultSlot(MissionType.WORK, 2);
        _world.StartMission(MissionType.WORK, 1, 10, 1000, 1);
        _world.StartMission(MissionType.TRAINING, 1, 10, 1000, 2);

        player.SlotInit();
        player.SoldierMissionReSet();

        foreach (var slot in player.dicSlot[MissionType.WORK].Concat(player.dicSlot[MissionType.TRAINING]))
        {
            Assert.Equal((ProgressType.READY, 0L, 0, 0L), (slot.eProgressType, slot.uTraningValue, slot.nTotalAttack, slot.uTapValue));
            Assert.Empty(slot.SoldierList);
        }
        // The reset clears a slot's progress but leaves it on mission 1.
        Assert.Equal(1, _world.Slot(MissionType.WORK, 1).nMissionIndex);
        Assert.All(player.SoldierList, m => Assert.Equal(MissionType.NONE, m.cMissionInfo.eMissionType));
        _world.Restart();
        Assert.Equal(ProgressType.READY, _world.Slot(MissionType.TRAINING, 1).eProgressType);
    }

    [Fact]
    public void A_promoted_member_comes_back_as_its_characters_grade_at_level_one_and_is_saved()
    {
        var member = _world.Player.SoldierList[0];
        (member.eGrade, member.nLevel, member.nExp, member.nAttack) = (SoldierGrade.GENERAL, 20, 9, 900);
        // Three abilities go in and INFANTRY alone must come back, as attack falls from 900 to 10.
        member.eAbilityType = AbilityType.INFANTRY | AbilityType.MEDIC | AbilityType.TANK;
        member.cMissionInfo.eMissionType = MissionType.WORK;

        _world.Player.SoldierReSet();

        Assert.Equal((SoldierGrade.SOLDIER, 1, 0, 10, AbilityType.INFANTRY, MissionType.NONE),
            (member.eGrade, member.nLevel, member.nExp, member.nAttack, member.eAbilityType, member.cMissionInfo.eMissionType));
        _world.Restart();
        Assert.Equal(SoldierGrade.SOLDIER, _world.Player.SoldierList[0].eGrade);
    }
}
