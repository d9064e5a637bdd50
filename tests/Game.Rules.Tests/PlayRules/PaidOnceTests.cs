using Game;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// Rewards taken through the game's own screens on a durable store: each one is paid once together with what
/// marks it taken, whether the game is closed, started again or pressed twice in the middle.
/// </summary>
public sealed class PaidOnceTests : IDisposable
{
    private readonly string _store = Path.Combine(Path.GetTempPath(), "paid-once-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly PlayWorld _world;

    public PaidOnceTests() => _world = PlayWorld.Start(screens: true, storeFile: _store);

    public void Dispose()
    {
        _world.Dispose();
        StoreFile.Delete(_store);
    }

    private static UIDefaultSlot WorkRow => ((UIWork)UIManager.Instance!.GetUI(UIType.WORK)).UISlotManger!.SlotList[0];

    private void RunUntil(Func<bool> condition)
    {
        for (var i = 0; i < 600 && !condition(); i++)
        {
            _world.Tick();
        }
        Assert.True(condition(), "the condition did not come true in time");
    }

    [Fact]
    public void A_mission_whose_experience_window_was_open_when_the_game_closed_is_not_paid_again_after_the_restart()
    {
        var member = _world.Player.SoldierList[0];
        _world.StartMission(MissionType.WORK, 1, 1000, 1, member.nIndex);
        member.cMissionInfo.eMissionType = MissionType.WORK;
        RecordManager.Instance!.Save_Soldier(member, false, false);
        _world.Advance(1);
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        _world.Tick(2);
        Assert.Equal(UIDefaultSlotType.MISSION_COMPLETE, WorkRow.eType);
        var coins = _world.Player.uCoin;

        WorkRow.BTN_Reward!.PerformClick();
        RunUntil(() => PlayWorld.TopPopUp() is PopUpMissionSuccess { bInputPossible: true });
        ((PopUpMissionSuccess)PlayWorld.TopPopUp()!).BTN_Check!.PerformClick();
        RunUntil(() => PlayWorld.TopPopUp() is PopUpExpGain);
        var paid = _world.Player.uCoin;
        Assert.True(paid > coins);
        // A second press while the window is open starts no second result sequence.
        WorkRow.OnClick_Reward();
        _world.Tick(30);
        Assert.Equal(paid, _world.Player.uCoin);

        _world.Restart();
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        _world.Tick(2);

        Assert.Equal(paid, _world.Player.uCoin);
        Assert.Equal((ProgressType.READY, UIDefaultSlotType.MISSION_READY), (_world.Slot(MissionType.WORK, 1).eProgressType, WorkRow.eType));
        Assert.Equal(MissionType.NONE, _world.Player.SoldierList.Single(m => m.nIndex == member.nIndex).cMissionInfo.eMissionType);
        Assert.Equal(1, _world.Player.dicMiddleComplete[MissionType.WORK].nCompleteNumber);
    }
}
