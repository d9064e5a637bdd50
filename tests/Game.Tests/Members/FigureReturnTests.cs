/*
 * Follows pooled figures and monsters through the windows that borrow them. The usual pattern is
 * to note the free count, open a window, use and close it, and expect the same count again; a
 * figure not handed back shows up as a lower number. Other tests cover allocation on idle frames,
 * the monster's drawing order under a dialog and the preview monsters. The counts depend on
 * timing, so closing animations are ticked through before they are compared.
 */
using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Members;

/// <summary>The member windows in the full in-game scene, where figures come from the fixed pools.</summary>
public sealed class FigureReturnTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Sums the free objects of both figure pools, so a test need not know from which of the two a
    /// member's figure is drawn.
    /// </summary>
    private static int FreeFigures()
    {
        var pool = ObjectPool.Instance!;
        return pool.FreeCount(Engine.Templates.Get(ObjectPoolManager.CharMixType1Template)!)
            + pool.FreeCount(Engine.Templates.Get(ObjectPoolManager.CharMixType2Template)!);
    }

    private static int FreeMonsters() => ObjectPool.Instance!.FreeCount(Engine.Templates.Get(ObjectPoolManager.MonsterTypeTemplate)!);

    [Fact]
    public void Every_card_stands_its_member_as_a_figure_and_the_closed_list_hands_them_all_back()
    {
        // Taken before the window opens, as the baseline for both later comparisons.
        var free = FreeFigures();
        var w = _world.Open<PopUpCharacter>(PopUpType.CHARACTER);

        Assert.All(w.cCharacterSlotList, c => Assert.Equal(c.cSoldierInfo!.nTableIndex, c.Character!.nIndex));
        // One figure is out per roster member, which also shows that no card borrows two.
        Assert.Equal(free - _world.Player.SoldierList.Count, FreeFigures());

        _world.Press(w.BTN_Exit);

        Assert.Equal(free, FreeFigures());
    }

    [Fact]
    public void A_still_card_list_with_figures_allocates_nothing_per_frame()
    {
        for (var i = 0; i < 40; i++)
        {
            _world.Member(1 + (i % 3));
        }
        _world.Open<PopUpCharacter>(PopUpType.CHARACTER);
        // Further frames after the opening animation, so that borrowing figures and first layout
        // stay outside the measurement.
        _world.Tick(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Tick(60);

        Assert.True((GC.GetAllocatedBytesForCurrentThread() - before) / 60 < 256);
    }

    [Fact]
    public void Promotions_and_failures_in_a_row_each_show_the_figure_and_give_it_back()
    {
        var free = FreeFigures();
        // Repeating the pair of windows makes a leak add up: one figure lost per window would
        // leave the pools six short at the end.
        for (var i = 0; i < 3; i++)
        {
            var success = Assert.IsType<PopUpMissionSuccess>(PopUpManager.ExecutePopUp(PopUpType.MISSION_SUCCESS));
            success.SetData("장교");
            success.SetInfo(PopUpShowType.UPGRADE_SUCCESS, 1, SoldierGrade.OFFICER);
            // The figure stands for table index 1 and is enlarged threefold for this window.
            Assert.Equal((1, 3f), (success.Character!.nIndex, success.Character.GameObject.LocalScale.X));
            _world.Tick(MemberWorld.AnimationFrames);
            _world.Press(success.BTN_Check);
            _world.Tick(MemberWorld.AnimationFrames);
            var fail = Assert.IsType<PopUpMissionFail>(PopUpManager.ExecutePopUp(PopUpType.MISSION_FAIL));
            fail.SetInfo(PopUpShowType.UPGRADE_FAIL, 2);
            Assert.NotNull(fail.Character);
            _world.Tick(MemberWorld.AnimationFrames);
            _world.Press(fail.BTN_Check);
        }

        Assert.Empty(PopUpManager.cStack);
        Assert.Equal(free, FreeFigures());
    }

    [Fact]
    public void The_picker_places_the_crew_on_the_mission_view_and_the_back_key_hands_every_figure_and_the_monster_back()
    {
        // Counted before the picker exists, because opening it already borrows a monster and
        // figures for its cards.
        var (figures, monsters) = (FreeFigures(), FreeMonsters());
        var slot = _world.Slot(MissionType.WORK, 1);
        var tables = TableManager.Instance!;
        var mission = new Table_Main { nId = slot.nMissionIndex, nMember = 2, nWorkAmount = 100 };
        var w = Assert.IsType<PopUpCharacterSelect>(PopUpManager.ExecutePopUp(PopUpType.CHARACTER_SELECT));
        w.SetData(MissionType.WORK, mission, slot, tables.GetField(slot.nFieldID)!);
        _world.Tick(MemberWorld.AnimationFrames);
        Assert.NotNull(w.cMonster);
        var (a, b) = (_world.Player.SoldierList[0], _world.Player.SoldierList[1]);

        w.Card(a).Tick(true);
        w.Card(b).Tick(true);
        // Unticking the first pick frees place 0 while the second keeps place 1. Ticking it again
        // fills the lowest free place, so the figures do not shift and the order of places differs
        // from the order of picks.
        w.Card(a).Tick(false);
        w.Card(a).Tick(true);

        Assert.Equal([b.nIndex, a.nIndex], new[] { w.dicCharSelectAni[1]!.nIndex, w.dicCharSelectAni[0]!.nIndex });
        // The crew figure hangs under the background picture of the mission view and not under its
        // card.
        Assert.Same(w.TEX_BG!.GameObject, w.dicCharSelectAni[0]!.CharAni!.GameObject.Parent);
        // Leaves by the back key instead of the exit button; this path has to return the card
        // figures, the placed crew and the monster as well.
        PopUpManager.Instance!.BackKey();
        _world.Tick(MemberWorld.AnimationFrames);

        Assert.False(w.Exists());
        Assert.Equal((figures, monsters), (FreeFigures(), FreeMonsters()));
    }

    [Fact]
    public void A_dialog_over_the_picker_sends_its_monster_behind_until_it_closes()
    {
        // Comes before the picker opens, since the monster it shows is made while SetData runs.
        FigureContent.RegisterPlaceholders();
        var slot = _world.Slot(MissionType.WORK, 1);
        var w = Assert.IsType<PopUpCharacterSelect>(PopUpManager.ExecutePopUp(PopUpType.CHARACTER_SELECT));
        w.SetData(MissionType.WORK, TableManager.Instance!.GetMission(MissionType.WORK, slot.nMissionIndex)!, slot, TableManager.Instance.GetField(slot.nFieldID)!);
        _world.Tick(MemberWorld.AnimationFrames);
        var order = w.GetComponent<Panel>()!.SortingOrder;
        // The monster is drawn by its own renderer, so it needs an order relative to the panel:
        // one above it normally, one below while a dialog is open.
        Assert.Equal(order + 1, w.cMonster!.MR!.SortingOrder);

        var message = Assert.IsType<PopUpMessage>(PopUpManager.ExecutePopUp(PopUpType.MESSAGE));
        // Checked without a tick in between: the change has to happen as the dialog opens, not a
        // frame later.
        Assert.Equal(order - 1, w.cMonster.MR.SortingOrder);
        _world.Tick(MemberWorld.AnimationFrames);
        _world.Press(message.BTN_Exit);

        Assert.Equal(order + 1, w.cMonster.MR.SortingOrder);
    }

    [Fact]
    public void With_the_developer_switch_four_fingers_show_the_preview_monsters_in_turn()
    {
        var slot = _world.Slot(MissionType.WORK, 1);
        var w = Assert.IsType<PopUpCharacterSelect>(PopUpManager.ExecutePopUp(PopUpType.CHARACTER_SELECT));
        w.SetData(MissionType.WORK, TableManager.Instance!.GetMission(MissionType.WORK, slot.nMissionIndex)!, slot, TableManager.Instance.GetField(slot.nFieldID)!);
        _world.Tick(MemberWorld.AnimationFrames);
        // Counted while the picker already holds one monster, so an equal count later means that
        // each preview replaced the one before it.
        var monsters = FreeMonsters();

        InputState.TouchCount = 4;
        _world.Tick();
        // Four touches alone do nothing while CHEAT is off.
        Assert.Equal(0, w.nCnt);
        _world.Player.CHEAT = true;
        // The preview moves on by one per frame while the touches last, so two frames lead to
        // count 2 and sprite monster_002.
        _world.Tick(2);
        // TouchCount is static, so it is put back before the last checks, which could otherwise
        // end the test with the touches still set.
        InputState.TouchCount = 0;

        Assert.Equal((2, monsters), (w.nCnt, FreeMonsters()));
        Assert.Equal("monster_002", w.cMonster!.MyWidget!.SpriteName);
    }
}
