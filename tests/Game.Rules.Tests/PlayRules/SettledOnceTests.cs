/*
 * Drives a recruit mission on the PLAN screen to its result, presses the row's reward button, and
 * compares the game before and after a restart on the same SQLite file. FinishRecruitMission
 * prepares the result, Row finds the slot's row on screen, and RunUntil runs frames until the
 * result window is up. One test restarts with that window still open; the other makes a write or
 * the commit fail through FailingWrites, then restarts and presses again. State compares within
 * one run, while Held compares across a restart.
 */
using Game;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// A mission's result is decided and saved at the roll, before a window shows it: a quit with a result window
/// open, or a save that fails, leaves the result settled exactly once or not at all, and the game's state equal to
/// what the store holds after a restart on the same file.
/// </summary>
public sealed class SettledOnceTests : IDisposable
{
    private readonly string _store = Path.Combine(Path.GetTempPath(), "settled-once-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly PlayWorld _world;

    public SettledOnceTests() => _world = PlayWorld.Start(screens: true, storeFile: _store);

    public void Dispose()
    {
        // The world goes first, so that the game has let go of the store before its file is
        // deleted.
        _world.Dispose();
        StoreFile.Delete(_store);
    }

    /// <summary>
    /// Looked up afresh at each call, so a test reads the row of the screen as it stands after a
    /// restart or a redraw.
    /// </summary>
    private static UIDefaultSlot Row(UIType eType)
        => UIManager.Instance!.GetUI(eType)!.GameObject.GetComponentInChildren<UIDefaultSlotManager>()!.SlotList[0];

    private static string State() => new RecordData(false).ToJson();

    /// <summary>What a restart must find as it was: the balances, the members, the slots, the milestones and the book.</summary>
    private static string Held()
    {
        var p = PlayerInfo.Instance!;
        return string.Join("|",
            p.uCoin, p.nStar,
            string.Join(",", p.SoldierList.Select(m => (m.nIndex, m.nTableIndex, m.nLevel, m.nExp, m.cMissionInfo.eMissionType))),
            string.Join(",", p.dicSlot.SelectMany(k => k.Value.Select(v => (k.Key, v.nIndex, v.eProgressType, v.nMissionIndex)))),
            string.Join(",", p.dicMiddleComplete.Select(k => (k.Key, k.Value.nTableIndex, k.Value.nCompleteNumber))),
            string.Join(",", new[] { LibraryType.ERRAND, LibraryType.WORK, LibraryType.TRAINING, LibraryType.PLAN, LibraryType.SOLDIER }.SelectMany(t => p.cLibraryInfo.GetList(t)!.Select(e => (int)e.eReceiveState))));
    }

    /// <summary>Tactic mission 2 rewards a recruit; its slot 1 is run to its result with the first member as crew.</summary>
    private SoldierInfo FinishRecruitMission(bool bSuccess)
    {
        _world.Slot(MissionType.PLAN, 1).nMissionIndex = 2;
        var member = _world.Player.SoldierList[0];
        // A work of 1 against an attack of 1000 is finished by the single Advance below.
        _world.StartMission(MissionType.PLAN, 1, 1000, 1, member.nIndex);
        member.cMissionInfo.eMissionType = MissionType.PLAN;
        RecordManager.Instance!.Save_Soldier(member, false, false);
        // Rate 0 makes the roll a sure failure; the success cases rely on the rate StartMission
        // leaves.
        if (!bSuccess)
        {
            _world.Slot(MissionType.PLAN, 1).nSuccessRate = 0;
        }
        _world.Advance(1);
        // Opened only after the mission has ended, so the row is drawn with its reward button.
        ShowPlan();
        Assert.Equal(UIDefaultSlotType.MISSION_COMPLETE, Row(UIType.PLAN).eType);
        return member;
    }

    private void ShowPlan()
    {
        UIManager.Instance!.NextUI(UIType.PLAN, UIType.NONE);
        _world.Tick(2);
    }

    private void RunUntil(Func<bool> condition)
    {
        for (var i = 0; i < 600 && !condition(); i++)
        {
            _world.Tick();
        }
        // Asked once more after the loop, so a condition that comes true on the 600th frame still
        // passes.
        Assert.True(condition(), "the condition did not come true in time");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recruit_mission_closed_with_its_result_window_open_is_settled_once_after_the_restart(bool bSuccess)
    {
        var member = FinishRecruitMission(bSuccess);
        var members = _world.Player.SoldierList.Count;

        Row(UIType.PLAN).BTN_Reward!.PerformClick();
        RunUntil(() => PlayWorld.TopPopUp() is PopUpMissionSuccess or PopUpMissionFail);
        Assert.Equal(bSuccess, PlayWorld.TopPopUp() is PopUpMissionSuccess);
        // Taken while the window is still open. It is never closed, so whatever the restart finds
        // was saved without help from its closing.
        var shown = Held();

        _world.Restart();
        ShowPlan();

        Assert.Equal(shown, Held());
        // The count was taken before the press: a success adds the recruit once, and a second
        // payment at the restart would show as two.
        Assert.Equal(members + (bSuccess ? 1 : 0), _world.Player.SoldierList.Count);
        Assert.Equal((ProgressType.READY, UIDefaultSlotType.MISSION_READY), (_world.Slot(MissionType.PLAN, 1).eProgressType, Row(UIType.PLAN).eType));
        Assert.Equal(MissionType.NONE, _world.Player.SoldierList.Single(m => m.nIndex == member.nIndex).cMissionInfo.eMissionType);
        Assert.Equal(bSuccess ? 1 : 0, _world.Player.dicMiddleComplete[MissionType.PLAN].nCompleteNumber);
    }

    [Theory]
    [InlineData("slot", false)]
    [InlineData("member", false)]
    [InlineData("", true)]
    public void A_result_whose_save_fails_shows_nothing_changes_nothing_and_the_next_press_settles_it(string failing, bool failCommit)
    {
        FinishRecruitMission(true);
        // Both are taken before the failing store is installed: one for the check in this run, the
        // other for the check after the restart.
        var (before, held) = (State(), Held());
        var records = RecordManager.Instance!;
        var store = FailingWrites.Install();
        var slotRecord = RecordManager.StorageKey(records.SlotName(MissionType.PLAN, 1));
        // The recruit does not exist yet, so his record is foretold as the last member's index
        // plus one. Were indexes given out otherwise, this key would match no write and the check
        // on Failures would catch it.
        var memberRecord = RecordManager.StorageKey(records.SoldierName(_world.Player.SoldierList[^1].nIndex + 1));
        store.FailOn = key => failing switch
        {
            "slot" => key == slotRecord,
            "member" => key == memberRecord,
            _ => false,
        };
        store.FailCommit = failCommit;

        Row(UIType.PLAN).BTN_Reward!.PerformClick();
        _world.Tick(5);

        // Without a failure counted, the checks below would prove nothing about a failed save.
        Assert.True(store.Failures > 0);
        Assert.Null(PlayWorld.TopPopUp());
        // The dimmed background must not stay behind when no window comes.
        Assert.False(Dim.Instance!.TEX_BG!.GameObject.ActiveSelf);
        Assert.Equal(before, State());
        Assert.Equal(ProgressType.RESULT, _world.Slot(MissionType.PLAN, 1).eProgressType);
        // The row still offers the same mission 2, not a new one, so the player can press again.
        Assert.Equal((UIDefaultSlotType.MISSION_COMPLETE, 2), (Row(UIType.PLAN).eType, Row(UIType.PLAN).SlotData.TableInfo.nId));

        // Removed before the restart, so the second press writes to a working store.
        store.Remove();
        _world.Restart();
        Assert.Equal(held, Held());
        ShowPlan();
        var members = _world.Player.SoldierList.Count;
        Row(UIType.PLAN).BTN_Reward!.PerformClick();
        RunUntil(() => PlayWorld.TopPopUp() is PopUpMissionSuccess);
        Assert.Equal(members + 1, _world.Player.SoldierList.Count);
    }
}
