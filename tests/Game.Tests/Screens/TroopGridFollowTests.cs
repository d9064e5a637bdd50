using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Screens;

/// <summary>
/// The re-founding badge and the medal unlock, which are worked out from the troop grid only when it changed,
/// follow each kind of change the game makes to it.
/// </summary>
public sealed class TroopGridFollowTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true, tables: new Dictionary<string, string> { ["table_field"] = TenTiers() });

    public TroopGridFollowTests() => _world.Tick();

    public void Dispose() => _world.Dispose();

    private static bool Badge => UIManager.Instance!.MainUI!.dicNewUI[UIType.STAGE_ADD].GameObject.ActiveSelf;

    private bool MedalOpen => _world.Player.dicUnLock.TryGetValue(UnLockType.MEDAL, out var open) && open;

    /// <summary>The play tables' troop field with tiers 1 to 10 on each line, the first two as they are there.</summary>
    private static string TenTiers()
    {
        var rows = new List<string> { "id,line,upper,field,background,name,script1,script2,errand_bonus_amount,open_money_type,open_money_amount,multi_amount" };
        for (var line = 1; line <= 3; line++)
        {
            for (var tier = 1; tier <= 10; tier++)
            {
                rows.Add(FormattableString.Invariant($"{((line - 1) * 60) + tier},{line},{tier},{(line * 10) + tier},bg_{line},{tier}단계,,,0,1,{tier * 1000},{(tier * 2) - 1}"));
            }
        }
        return string.Join("\n", rows);
    }

    /// <summary>Opens tiers 1 to 10 of lines 1 and 2 and 1 to <paramref name="lastLine"/> of line 3 through the troop upgrade, saved.</summary>
    private void OpenGrid(int lastLine)
    {
        var u = Utility.Instance!;
        for (var tier = 2; tier <= 10; tier++)
        {
            u.SetNextTroop(MissionType.WORK);
            u.SetNextTroop(MissionType.TRAINING);
            if (tier <= lastLine)
            {
                u.SetNextTroop(MissionType.PLAN);
            }
        }
        RecordManager.Instance!.Save_Troops(false);
    }

    /// <summary>The tactic tab's troop row, with the coins for its upgrade.</summary>
    private UIDefaultSlot PlanTroopRow()
    {
        _world.Player.uCoin = 1_000_000_000;
        UIManager.Instance!.MainUI!.OnClick_Plan();
        _world.Tick();
        return PlayWorld.Screen<UIPlan>(UIType.PLAN)!.UISlotManger!.TroopSlot!;
    }

    /// <summary>Runs frames until the unlock window of the medal screen, if it opened, is tapped away.</summary>
    private void Settle()
    {
        _world.Tick(20);
        if (PlayWorld.TopPopUp() is PopUpUnLock window)
        {
            window.BTN_Check!.PerformClick();
            _world.Tick(40);
        }
    }

    public static TheoryData<string, int, bool> Changes => new()
    {
        // What the change is, how far line 3 stands open before it, whether the badge shows after it.
        { "the troop upgrade press on the tactic line", 9, true },
        { "a restart, which reads the grid from the store", 10, true },
        { "the re-founding, which sets the grid afresh", 10, false },
        { "a troop upgrade whose save fails, which puts the grid back", 9, false },
        { "a re-founding whose save fails, which puts the grid back", 10, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_refounding_badge_and_the_medal_unlock_follow_a_change_of_the_troop_grid(string change, int lastLine, bool shownAfter)
    {
        OpenGrid(lastLine);
        Settle();
        var shownBefore = lastLine >= 10;
        Assert.Equal(shownBefore, Badge);
        Assert.Equal(shownBefore, MedalOpen);

        switch (change)
        {
            case "the troop upgrade press on the tactic line":
                PlanTroopRow().OnClick_Upgrade();
                break;
            case "a restart, which reads the grid from the store":
                _world.Restart();
                break;
            case "the re-founding, which sets the grid afresh":
                _world.Player.nStar = 0;
                var w = (PopUpReTroops)PopUpManager.ExecutePopUp(PopUpType.RE_TROOPS)!;
                _world.Tick(20);
                w.BTN_Re_Free!.PerformClick();
                break;
            case "a re-founding whose save fails, which puts the grid back":
                _world.Player.nStar = 0;
                var refound = (PopUpReTroops)PopUpManager.ExecutePopUp(PopUpType.RE_TROOPS)!;
                _world.Tick(20);
                var failing = FailingWrites.Install();
                failing.FailCommit = true;
                refound.BTN_Re_Free!.PerformClick();
                failing.Remove();
                Assert.Equal(1, failing.Failures);
                refound.BTN_Exit!.PerformClick();
                break;
            default:
                var row = PlanTroopRow();
                var store = FailingWrites.Install();
                store.FailCommit = true;
                row.OnClick_Upgrade();
                store.Remove();
                Assert.Equal(1, store.Failures);
                break;
        }
        Settle();

        Assert.Equal(shownAfter, Badge);
        Assert.Equal(shownBefore || shownAfter, MedalOpen);
    }

    [Fact]
    public void A_failed_step_that_asked_about_the_grid_it_had_changed_leaves_the_answer_as_the_grid_put_back()
    {
        OpenGrid(lastLine: 9);
        var u = Utility.Instance!;
        Assert.False(u.OpenCheck());
        var store = FailingWrites.Install();
        store.FailCommit = true;

        var saved = RecordManager.RunUnit("troop upgrade", () =>
        {
            u.SetNextTroop(MissionType.PLAN);
            Assert.True(u.OpenCheck());
            RecordManager.Instance!.Save_Troops(false);
        });
        store.Remove();

        Assert.False(saved);
        Assert.False(u.OpenCheck());
        Settle();
        Assert.False(Badge);
    }

    [Fact]
    public void A_load_into_the_grid_in_place_is_followed_by_the_answer()
    {
        OpenGrid(lastLine: 10);
        var u = Utility.Instance!;
        // The grid as it stood before the store's cells were read into it.
        _world.Player.dicTroops[10][3] = false;
        _world.Player.NoteTroopsChanged();
        Assert.False(u.OpenCheck());

        RecordManager.Instance!.Load_Troops();

        Assert.True(u.OpenCheck());
    }
}
