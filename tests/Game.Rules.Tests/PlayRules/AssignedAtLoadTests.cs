/*
 * Runs a crew's result through the real screens on a SQLite file after the slot and the member's
 * own record were saved in disagreement. Each case starts a mission, overwrites the member's
 * stored assignment and restarts, so the load has to put him back to the crew that names him. The
 * reward is then claimed by button and popup, and a second restart shows what was stored. The
 * steps build on each other: the saves must come before the first restart, and the paid totals are
 * taken before the second.
 */
using Game;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// A member the start put to the crew that names him is freed by that crew's result like any other member, on a
/// durable store: the result is paid once, and the starts after it find nothing to mend.
/// </summary>
public sealed class AssignedAtLoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the Guid gives every case its own file.
    /// </summary>
    private readonly string _store = Path.Combine(Path.GetTempPath(), "assigned-at-load-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly PlayWorld _world;

    public AssignedAtLoadTests() => _world = PlayWorld.Start(screens: true, storeFile: _store);

    public void Dispose()
    {
        // The world runs on this file, so it is disposed before the file is deleted.
        _world.Dispose();
        StoreFile.Delete(_store);
    }

    private static RecordManager R => RecordManager.Instance!;

    private void RunUntil(Func<bool> condition)
    {
        // The condition is tested before each tick and once more in the assert, so it must be
        // repeatable without side effects.
        for (var i = 0; i < 600 && !condition(); i++)
        {
            _world.Tick();
        }
        Assert.True(condition(), "the condition did not come true in time");
    }

    // The crew's kind, how its slot stands when the game closes (supported, running beside the supported one, or
    // finished and awaiting its result), and the assignment member 1's own record holds.
    public static TheoryData<MissionType, ProgressType, MissionType> Cases => new()
    {
        { MissionType.WORK, ProgressType.TAB, MissionType.NONE },
        { MissionType.WORK, ProgressType.PLAY, MissionType.TRAINING },
        { MissionType.TRAINING, ProgressType.TAB, MissionType.WORK },
        { MissionType.PLAN, ProgressType.RESULT, MissionType.NONE },
        { MissionType.PLAN, ProgressType.TAB, MissionType.WORK },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_member_put_to_his_crew_at_the_start_is_freed_by_its_result_which_pays_once(MissionType kind, ProgressType state, MissionType recorded)
    {
        var p = _world.Player;
        var member = p.SoldierList[0];
        _world.StartMission(kind, 1, 1000, 2, member.nIndex);
        var slot = _world.Slot(kind, 1);
        if (state != ProgressType.TAB)
        {
            slot.eProgressType = state;
            slot.uTraningValue = state == ProgressType.RESULT ? 0 : slot.uTraningValue;
            R.Save_Slot(kind, slot);
        }
        // Makes the record contradict the slot: with WORK, TAB, NONE the crew names member 1 while
        // his own record says idle.
        member.cMissionInfo = new MissionInfo { nIndex = recorded == MissionType.NONE ? 0 : 1, eMissionType = recorded };
        R.Save_Soldier(member, false, false);

        _world.Restart();
        p = _world.Player;
        Assert.Equal(kind, p.SoldierList[0].cMissionInfo.eMissionType);
        Assert.Equal(1, Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(R.SoldierName(1), StringComparison.Ordinal)));
        // The mission lasts 2 / 1000 = 0.002 seconds, so five seconds finish any crew still
        // running.
        _world.Advance(5);
        UIManager.Instance!.NextUI(MissionScreens.Of(kind), UIType.NONE);
        _world.Tick(2);
        Assert.Equal(UIDefaultSlotType.MISSION_COMPLETE, MissionScreens.FirstRow(kind).eType);
        var before = (p.uCoin, p.nStar, p.nHonor, p.SoldierList.Count);

        MissionScreens.FirstRow(kind).BTN_Reward!.PerformClick();
        RunUntil(() => PlayWorld.TopPopUp() is PopUpMissionSuccess { bInputPossible: true });
        ((PopUpMissionSuccess)PlayWorld.TopPopUp()!).BTN_Check!.PerformClick();
        RunUntil(() => PlayWorld.TopPopUp() is PopUpExpGain);
        var paid = (p.uCoin, p.nStar, p.nHonor, p.SoldierList.Count);
        Assert.NotEqual(before, paid);
        Assert.Equal(MissionType.NONE, p.SoldierList[0].cMissionInfo.eMissionType);
        // Claims again without the button; the totals compared after the restart would differ if
        // this paid.
        MissionScreens.FirstRow(kind).OnClick_Reward();
        _world.Tick(30);

        _world.Restart();
        p = _world.Player;
        Assert.Equal(paid, (p.uCoin, p.nStar, p.nHonor, p.SoldierList.Count));
        Assert.Equal(1, p.dicMiddleComplete[kind].nCompleteNumber);
        Assert.Equal((MissionType.NONE, ProgressType.READY), (p.SoldierList[0].cMissionInfo.eMissionType, _world.Slot(kind, 1).eProgressType));
        Assert.DoesNotContain(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Error);
    }
}
