/*
 * Plays one mission end to end and checks slot, member, coins and milestone count at the stages
 * where they change. The constructor brings up the work screen, Row reads its first row, and
 * WaitFor ticks until the wanted window is on top. The steps depend on their order, since each
 * window appears only after the one before it is answered.
 */
using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Members;

/// <summary>One work mission from its list row to its next mission, through the crew picker and the result windows.</summary>
public sealed class MissionRoadTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public MissionRoadTests()
    {
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        _world.Tick();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up again on each call, so a check after the mission reads the row the screen holds at
    /// that time.
    /// </summary>
    private static UIDefaultSlot Row() => ((UIWork)PlayWorld.Screen<IUIBase>(UIType.WORK)!).UISlotManger!.SlotList[0];

    private T WaitFor<T>() where T : IPopUp
    {
        // Gives up after 600 frames; the type check below then fails with the window actually on
        // top instead of looping forever.
        for (var i = 0; i < 600 && PlayWorld.TopPopUp() is not T; i++)
        {
            _world.Tick();
        }
        var w = Assert.IsType<T>(PlayWorld.TopPopUp());
        _world.Tick(MemberWorld.AnimationFrames);
        return w;
    }

    [Fact]
    public void A_mission_runs_from_its_row_through_the_picker_and_the_result_windows_to_its_next_mission()
    {
        var slot = _world.Slot(MissionType.WORK, 1);
        var mission = TableManager.Instance!.GetMission(MissionType.WORK, slot.nMissionIndex)!;
        var (coins, milestone) = (_world.Player.uCoin, _world.Player.dicMiddleComplete[MissionType.WORK].nCompleteNumber);

        Row().BTN_Select_Member!.PerformClick();
        var picker = WaitFor<PopUpCharacterSelect>();
        var member = picker.cSoldierInfoList[0];
        picker.cCharacterSlotList[0].Tick(true);
        _world.Press(picker.BTN_Start);
        Assert.Equal((ProgressType.TAB, MissionType.WORK), (slot.eProgressType, member.cMissionInfo.eMissionType));

        // Duration is work divided by attack, so advancing by the whole work amount is long enough
        // for this crew.
        _world.Advance(mission.nWorkAmount);
        _world.Tick();
        Assert.Equal(ProgressType.RESULT, slot.eProgressType);
        // The completion notice is found by type, not as the top window; pressing it leads on to
        // the result.
        Engine.FindObjectOfType<PopUpMissionComplete>()!.CheckButton();

        var success = WaitFor<PopUpMissionSuccess>();
        success.BTN_Check!.PerformClick();
        var exp = WaitFor<PopUpExpGain>();
        Assert.Equal(coins + mission.nRewardAmount, _world.Player.uCoin);
        Assert.Equal(MissionType.NONE, member.cMissionInfo.eMissionType);
        Assert.Null(Engine.FindObjectOfType<PopUpMissionComplete>());

        _world.Press(exp.BTN_Check);

        Assert.Equal((ProgressType.READY, milestone + 1), (slot.eProgressType, _world.Player.dicMiddleComplete[MissionType.WORK].nCompleteNumber));
        Assert.Equal(UIDefaultSlotType.MISSION_READY, Row().eType);
        // Repeats the earlier coin check, so that closing the last window cannot pay the reward a
        // second time.
        Assert.Equal(coins + mission.nRewardAmount, _world.Player.uCoin);
    }
}
