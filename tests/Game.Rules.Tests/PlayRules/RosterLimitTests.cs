using Game;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// A member reward (a milestone's, a mission's) joins the guild whatever the member places say, and the step that
/// pays then tells the player when the guild is full, the new member counted: once the places are filled, the
/// capacity message follows; with a place still free, it does not.
/// </summary>
public sealed class RosterLimitTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("milestone", 2, false)]
    [InlineData("milestone", 1, true)]
    [InlineData("milestone", 0, true)]
    [InlineData("mission", 2, false)]
    [InlineData("mission", 1, true)]
    [InlineData("mission", 0, true)]
    public void A_member_reward_joins_and_the_capacity_message_follows_once_he_fills_the_places(string reward, int nFreePlaces, bool bFull)
    {
        _world.Tick();
        var p = _world.Player;
        var members = p.SoldierList.Count;
        p.nMaxSoldier = members + nFreePlaces;

        if (reward == "milestone")
        {
            TakeRecruitMilestone();
        }
        else
        {
            PayRecruitMission();
        }

        Assert.Equal(members + 1, p.SoldierList.Count);
        var message = PopUpManager.cStack.OfType<PopUpMessage>().SingleOrDefault(w => w.IsAlive);
        Assert.Equal(bFull, message is not null);
        if (message is not null)
        {
            Assert.Equal(PlayerInfo.SOLDIER_FULL_TITLE, message.TXT_Title!.Text);
            // A mission's comes with its experience window, over it.
            Assert.Same(message, PlayWorld.TopPopUp());
            if (reward == "mission")
            {
                Assert.IsType<PopUpExpGain>(PopUpManager.cStack.Where(w => w.IsAlive).SkipLast(1).Last());
            }
        }
        _world.Restart();
        Assert.Equal(members + 1, _world.Player.SoldierList.Count);
    }

    [Fact]
    public void A_milestone_member_whose_commit_fails_joins_nobody_and_the_milestone_waits()
    {
        _world.Tick();
        var p = _world.Player;
        var members = p.SoldierList.Count;
        var store = FailingWrites.Install();
        store.FailCommit = true;

        TakeRecruitMilestone();

        Assert.True(store.Failures > 0);
        Assert.Equal(members, p.SoldierList.Count);
        Assert.Equal((3, 1), (Errands.nTableIndex, Errands.nCompleteNumber));
        store.Remove();
        TakeRecruitMilestone();
        Assert.Equal(members + 1, p.SoldierList.Count);
    }

    private MiddleComplete Errands => _world.Player.dicMiddleComplete[MissionType.ERRAND];

    // Row 3 of the test errand milestones pays a recruit; its button pays at once, with no window of its own.
    private void TakeRecruitMilestone()
    {
        Errands.nTableIndex = 3;
        Errands.nCompleteNumber = 1;
        RecordManager.Instance!.Save_MiddleComplete(MissionType.ERRAND, Errands, false);
        _world.Tick(3);
        PlayWorld.Screen<UIErrand>(UIType.ERRAND)!.UIBarrackObj!.UIMC!.OnClick_Reward();
        _world.Tick(3);
    }

    // Mission 2 of the test tactic list pays a recruit; its row's reward button rolls a sure success, whose window
    // shows the recruit alone; its closing opens the experience window.
    private void PayRecruitMission()
    {
        _world.StartMission(MissionType.PLAN, 1, 1000, 1);
        _world.Slot(MissionType.PLAN, 1).nMissionIndex = 2;
        _world.Advance(1);
        _world.Tick();
        UIManager.Instance!.NextUI(UIType.PLAN, UIType.NONE);
        _world.Tick();
        UIManager.Instance.GetUI(UIType.PLAN)!.GameObject.GetComponentInChildren<UIDefaultSlotManager>(true)!.SlotList[0].BTN_Reward!.PerformClick();
        _world.Tick(Members.MemberWorld.AnimationFrames);
        var success = Assert.IsType<PopUpMissionSuccess>(PlayWorld.TopPopUp());
        Assert.DoesNotContain(PopUpManager.cStack, w => w.IsAlive && w is PopUpMessage);
        success.Close(PopUpResultType.CHECK);
        _world.Tick(Members.MemberWorld.AnimationFrames);
    }
}
