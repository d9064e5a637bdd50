using Platform;
using Settlement = (long Coins, long Stars, long Honor, int Members, Game.ProgressType Slot, Game.MissionType Crew, long Count);

namespace Game.Tests.PlayRules;

/// <summary>
/// A finished mission's result is rolled and settled in one saved step at the reward press, before its window
/// shows: on a durable store the file holds the settled slot, the freed crew and what the result paid the moment
/// the step returns, however the rest of that frame ends. A game killed once the window is up has nothing to roll
/// again and nothing to pay twice.
/// </summary>
public sealed class ResultOnDiskTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "result-on-disk-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly string _lostFrame = Path.Combine(Path.GetTempPath(), "result-on-disk-lost-" + Guid.NewGuid().ToString("N") + ".db");

    public void Dispose()
    {
        Engine.Reset();
        StoreFile.Delete(_file);
        StoreFile.Delete(_lostFrame);
    }

    // What a result settles: the purse, the roster, the slot, the crew member and the milestone count.
    private static Settlement Settled(PlayerInfo p, MissionType kind, int member)
        => (p.uCoin, p.nStar, p.nHonor, p.SoldierList.Count, p.dicSlot[kind].Single(s => s.nIndex == 1).eProgressType,
            p.SoldierList.Single(m => m.nIndex == member).cMissionInfo.eMissionType, p.dicMiddleComplete[kind].nCompleteNumber);

    [Theory]
    [InlineData(MissionType.WORK, true)]
    [InlineData(MissionType.WORK, false)]
    [InlineData(MissionType.TRAINING, true)]
    [InlineData(MissionType.TRAINING, false)]
    [InlineData(MissionType.PLAN, true)]
    [InlineData(MissionType.PLAN, false)]
    public void A_result_is_on_disk_settled_when_its_window_shows_though_the_rest_of_the_press_s_frame_is_lost(MissionType kind, bool success)
    {
        int member;
        Settlement shown;
        using (var world = PlayWorld.Start(screens: true, storeFile: _file))
        {
            var p = world.Player;
            p.nMaxSoldier = NC.MAX_SOLDIER;
            RecordManager.Instance!.Save_Base(false);
            member = p.SoldierList[0].nIndex;
            world.StartMission(kind, 1, 1000, 1, member);
            var slot = world.Slot(kind, 1);
            slot.nSuccessRate = success ? 100 : 0;
            RecordManager.Instance.Save_Slot(kind, slot);
            world.Advance(5);
            UIManager.Instance!.NextUI(MissionScreens.Of(kind), UIType.NONE);
            world.Tick(2);
            Assert.Equal(UIDefaultSlotType.MISSION_COMPLETE, MissionScreens.FirstRow(kind).eType);
            var before = Settled(p, kind, member);

            var lost = FrameLostAfterUnit.Install(_lostFrame);
            // Pressed inside a frame, as a player's press is: a write beside the step waits for the frame's commit.
            MainThread.Post(() => MissionScreens.FirstRow(kind).BTN_Reward!.PerformClick());
            world.Tick();
            lost.Remove();
            Assert.True(lost.Copied);
            for (var i = 0; i < 300 && PlayWorld.TopPopUp() is not (PopUpMissionSuccess or PopUpMissionFail); i++)
            {
                world.Tick();
            }
            Assert.IsType(success ? typeof(PopUpMissionSuccess) : typeof(PopUpMissionFail), PlayWorld.TopPopUp());
            shown = Settled(p, kind, member);
            Assert.Equal((ProgressType.READY, MissionType.NONE, before.Count + (success ? 1 : 0)), (shown.Slot, shown.Crew, shown.Count));
        }

        using var again = PlayWorld.Start(screens: true, storeFile: _lostFrame);
        again.Tick();

        Assert.Equal(shown, Settled(again.Player, kind, member));
    }
}
