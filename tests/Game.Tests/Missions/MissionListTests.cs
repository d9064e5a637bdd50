/*
 * Checks the work, training and tactic lists, from the text of their rows to the outcome of a
 * mission. The constructor starts a PlayWorld with a scripted ads service and shows the work list,
 * which Row reads. A mission is put under way with StartMission, run out by moving the clock and
 * claimed with the row's reward button; the result window is up one tick later. Closing that
 * window runs the end action, which settles the slot and crew and, on success, opens the
 * experience window.
 */
using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Missions;

/// <summary>The work, training and tactic lists as the player sees and presses them.</summary>
public sealed class MissionListTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that the tests can count the calls made on the same service the world was
    /// given.
    /// </summary>
    private readonly ScriptedAdsService _ads = new();
    private readonly PlayWorld _world;

    public MissionListTests()
    {
        _world = PlayWorld.Start(screens: true, ads: _ads);
        Show(UIType.WORK);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The three screens share no type that exposes the slot manager, so each is matched by its
    /// class. The errand screen has a different kind of manager, so it ends in the exception, as
    /// does a screen that is not found.
    /// </summary>
    private static UIDefaultSlotManager List(UIType eType) => PlayWorld.Screen<IUIBase>(eType) switch
    {
        UIWork s => s.UISlotManger!,
        UITraining s => s.UISlotManger!,
        UIPlan s => s.UISlotManger!,
        _ => throw new InvalidOperationException(),
    };

    private static UIDefaultSlot Row(int n) => List(UIType.WORK).SlotList[n - 1];

    private void Show(UIType eType)
    {
        // Passing through the errand screen makes the second call a real change of screen even
        // when eType is already showing, so the list is brought up afresh.
        UIManager.Instance!.NextUI(UIType.ERRAND, UIType.NONE);
        UIManager.Instance.NextUI(eType, UIType.NONE);
        _world.Tick();
    }

    private static IPopUp Top() => PlayWorld.TopPopUp() ?? throw new InvalidOperationException("no window");

    /// <summary>
    /// The result given here decides what the window's owner does next; CHECK stands for the
    /// confirm button. The 30 ticks let the closing run to its end before the test reads any state.
    /// </summary>
    private void CloseTop(PopUpResultType eResult = PopUpResultType.CHECK)
    {
        Top().Close(eResult);
        _world.Tick(30);
    }

    [Fact]
    public void The_work_list_shows_the_troop_row_the_slot_the_purchase_row_and_the_reset_row_in_that_order()
    {
        var list = List(UIType.WORK);
        // Cells without a UIDefaultSlot come out as null; these are the two spacers at the end of
        // the grid. The troop row is not a grid cell, so it is checked on its own.
        var cells = list.Grid!.Cells.Select(c => c.GetComponent<UIDefaultSlot>()?.eType).ToList();

        Assert.Equal(UIDefaultSlotType.UPGRADE, list.TroopSlot!.eType);
        Assert.Equal([UIDefaultSlotType.MISSION_READY, UIDefaultSlotType.SLOT_PURCHASE, UIDefaultSlotType.RESET, null, null], cells);
        Assert.Equal(("청소", "훈련량 : 1.00K", "1명 필요", "100"), (Row(1).TXT_SM_Desc!.Text, Row(1).TXT_SM_Work!.Text, Row(1).TXT_Member!.Text, Row(1).TXT_Reward!.Text));
        Assert.True(Row(1).BTN_Select_Member!.GameObject.ActiveInHierarchy);
        Assert.Equal(("1.00K", false, SC.PRICE_NAME_OFF), (Row(2).TXT_SP_Price!.Text, Row(2).BTN_Slot_Purchase!.IsEnabled, Row(2).UI_SP_Price_BG!.SpriteName));
    }

    [Fact]
    public void The_spacers_of_the_work_and_errand_lists_hold_their_places_whatever_the_grid_lays_out()
    {
        var work = List(UIType.WORK);
        // Repositions the grid by hand, which could move the spacers along with the other cells,
        // and ticks before their places are read.
        work.Grid!.Reposition();
        _world.Tick();
        Show(UIType.ERRAND);
        var errands = PlayWorld.Screen<UIErrand>(UIType.ERRAND)!.UISlotManager!.Grid!;
        errands.Reposition();
        _world.Tick();

        System.Numerics.Vector3[] held = [new(0f, -360f, 0f), new(0f, -464f, 0f)];
        Assert.Equal(held, new[] { work.DummyObj!.LocalPosition, work.DummyObj2!.LocalPosition });
        // The errand list's spacers are picked out by the InitPosController they carry, and must
        // stand where the work list's do.
        Assert.Equal(held, errands.Cells.Where(c => c.GetComponent<InitPosController>() is not null).Select(c => c.LocalPosition));
    }

    [Fact]
    public void The_tactic_list_never_offers_a_slot()
    {
        Show(UIType.PLAN);

        Assert.DoesNotContain(List(UIType.PLAN).SlotList, r => r.eType == UIDefaultSlotType.SLOT_PURCHASE);
    }

    [Fact]
    public void A_bought_slot_turns_the_purchase_row_into_its_ready_row_and_offers_the_next()
    {
        // 1000 is exactly the price shown as 1.00K, so this also checks that an equal balance is
        // enough.
        _world.Player.uCoin = 1000;
        _world.Tick();
        Assert.Equal((true, SC.PRICE_NAME_ON), (Row(2).BTN_Slot_Purchase!.IsEnabled, Row(2).UI_SP_Price_BG!.SpriteName));

        Row(2).BTN_Slot_Purchase!.PerformClick();
        _world.Tick();

        Assert.Equal([UIDefaultSlotType.MISSION_READY, UIDefaultSlotType.MISSION_READY, UIDefaultSlotType.SLOT_PURCHASE], List(UIType.WORK).SlotList.Take(3).Select(r => r.eType));
        Assert.Equal("1.50K", Row(3).TXT_SP_Price!.Text);
    }

    [Fact]
    public void The_reset_row_prices_every_ready_slot_and_its_dialog_redraws_them_for_that_price()
    {
        // 2500 pays for slot 2 at 1000 and slot 3 at 1500. That makes three ready slots, whose
        // reset costs 6 stars, exactly what the player is given.
        _world.Player.uCoin = 2500;
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 2);
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 3);
        _world.Player.nStar = 6;
        _world.Tick();
        var reset = List(UIType.WORK).ResetSlot!;
        Assert.Equal(("6", true), (reset.TXT_Reset_Price!.Text, reset.BTN_Slot_Reset!.IsEnabled));

        // One pick for each slot, used in slot order. Picks count from zero and mission indices
        // from one, so 1, 2, 0 become missions 2, 3, 1.
        _world.Random.QueueInts(1, 2, 0);
        reset.BTN_Slot_Reset.PerformClick();
        var dialog = Assert.IsType<PopUpDefault>(Top());
        Assert.Equal("6스타를 소모하여\n리셋하시겠습니까?\n(3개의 슬롯이 리셋됩니다.)", dialog.cPopUpSetData.sInfo);
        Assert.Equal(("다시받기 확인", "즉시리셋"), (dialog.cPopUpSetData.sTitle, dialog.cPopUpSetData.sCheck_1));
        // Closing with CHECK is what confirms the reset; only then are the stars spent and the
        // missions replaced.
        CloseTop();

        Assert.Equal(0, _world.Player.nStar);
        Assert.Equal([2, 3, 1], _world.Player.dicSlot[MissionType.WORK].Select(s => s.nMissionIndex));
        Assert.Equal("경비", Row(1).TXT_SM_Desc!.Text);
    }

    [Fact]
    public void With_no_ready_slot_the_reset_row_shows_nothing()
    {
        // The work list starts with one owned slot, so setting it running leaves none ready. The
        // reset row then hides its background and button.
        _world.StartMission(MissionType.WORK, 1, 10, 1000, 1);
        _world.Tick();

        var reset = List(UIType.WORK).ResetSlot!;
        Assert.False(reset.UI_BG!.Enabled);
        Assert.False(reset.BTN_Slot_Reset!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_troop_upgrade_opens_the_next_tier_for_its_price_and_then_shows_the_line_complete()
    {
        var troop = List(UIType.WORK).TroopSlot!;
        Assert.Equal(("1단계", "2.00K", false), (troop.TXT_UpgradeDesc!.Text, troop.TXT_UpgradePrice!.Text, troop.BTN_Upgrade!.IsEnabled));

        // 2500 less the price of 2000 leaves 500. The second tier is the last of this line, so the
        // complete mark takes the place of the upgrade button.
        _world.Player.uCoin = 2500;
        _world.Tick();
        troop.BTN_Upgrade.PerformClick();
        _world.Tick();

        Assert.Equal(500L, _world.Player.uCoin);
        Assert.Equal("2단계", troop.TXT_UpgradeDesc.Text);
        Assert.True(troop.UI_UpgradeComplete!.GameObject.ActiveSelf);
        Assert.False(troop.BTN_Upgrade.GameObject.ActiveSelf);
        Assert.Equal(2, Utility.Instance!.GetSelectTroopIndex(MissionType.WORK)!.nId);
    }

    [Fact]
    public void A_running_row_shows_work_time_and_progress_and_draws_without_allocating_while_nothing_moves()
    {
        // 1000 units of work at 10 a second take 100 seconds. After 25 of them 250 units are done,
        // so 750 and 75 seconds remain and the bar stands at 0.25.
        _world.StartMission(MissionType.WORK, 1, 10, 1000, 1);
        _world.Advance(25);
        _world.Tick();

        Assert.Equal(("청소(100%)", "750", "1분 15초", 0.25f), (Row(1).TXT_ING_Desc!.Text, Row(1).TXT_ING_Work!.Text, Row(1).TXT_ING_Time!.Text, Row(1).PB_ING_Time!.Value));
        Assert.True(Row(1).UI_Supporting!.GameObject.ActiveSelf);

        // The tick above has already drawn these values. Redrawing a running, a purchase and a
        // troop row must not allocate a single byte, so none of them may rebuild its text while
        // the values stand still.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Row(1).DrawFrame();
            Row(2).DrawFrame();
            List(UIType.WORK).TroopSlot!.DrawFrame();
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Rates of 100 and 0 settle the roll in advance, so no random numbers need to be queued. On
    /// failure no window follows the first one, hence the null.
    /// </summary>
    [Theory]
    [InlineData(100, nameof(UIDefaultSlot.MakePopUpExpGain), typeof(PopUpMissionSuccess), typeof(PopUpExpGain))]
    [InlineData(0, nameof(UIDefaultSlot.UpdateMissionFail), typeof(PopUpMissionFail), null)]
    public void The_row_hands_its_result_sequence_the_end_action_of_the_outcome_and_it_runs_once_when_the_window_closes(int nRate, string sEnd, Type tResult, Type? tAfter)
    {
        _world.StartMission(MissionType.WORK, 1, 1000, 1000, 1);
        _world.Slot(MissionType.WORK, 1).nSuccessRate = nRate;
        // 1000 units at 1000 a second take one second, so two are enough to finish the mission.
        _world.Advance(2);
        _world.Tick();

        Row(1).BTN_Reward!.PerformClick();
        var sequence = Row(1).RewardActionUI!;
        // Compares both the method and its target, so the sequence must hold the end action of
        // this very row and not that of another one.
        Assert.Equal((sEnd, (object)Row(1)), (sequence.ExitFunc!.Method.Name, sequence.ExitFunc.Target!));
        // Row and sequence share one result object. The row lets go of it when the end action
        // runs, and that is how a second run is recognised.
        Assert.Same(Row(1).cSettledResult, sequence.cResult);
        _world.Tick();
        Assert.IsType(tResult, Top());
        CloseTop(PopUpResultType.EXIT);

        Assert.Null(Row(1).cSettledResult);
        Assert.Equal(tAfter, PlayWorld.TopPopUp()?.GetType());
        Assert.Equal((ProgressType.READY, UIDefaultSlotType.MISSION_READY), (_world.Slot(MissionType.WORK, 1).eProgressType, Row(1).eType));
        // An end action run again finds its result gone: no second window.
        Row(1).MakePopUpExpGain(PopUpResultType.CHECK, []);
        _world.Tick();
        Assert.Equal(tAfter, PlayWorld.TopPopUp()?.GetType());
    }

    [Fact]
    public void A_sure_success_dims_settles_the_slot_at_the_roll_shows_the_reward_counts_the_interstitial_and_opens_the_experience_window()
    {
        _world.StartMission(MissionType.WORK, 1, 1000, 1000, 1);
        _world.Advance(2);
        _world.Tick();

        Row(1).BTN_Reward!.PerformClick();
        // The dimming goes up during the press itself, while the result window needs one more
        // tick.
        Assert.True(Dim.Instance!.TEX_BG!.GameObject.ActiveSelf);
        _world.Tick();

        var success = Assert.IsType<PopUpMissionSuccess>(Top());
        Assert.Equal("100", success.TXT_Reward!.Text);
        // One claimed result moves the work counter by one step towards the interstitial.
        Assert.Equal(1, AdsManager.Instance!.nWorkCnt);
        // Closing the success window lifts the dimming and opens the experience window; the reward
        // of 100 has been paid by then.
        CloseTop(PopUpResultType.EXIT);

        Assert.False(Dim.Instance.TEX_BG.GameObject.ActiveSelf);
        var exp = Assert.IsType<PopUpExpGain>(Top());
        Assert.Equal(100L, _world.Player.uCoin);
        _world.Tick(30);
        exp.BTN_Check!.PerformClick();
        _world.Tick(30);

        // After the experience window closes, the slot is ready for a new mission and its soldier
        // is no longer assigned to one.
        Assert.Equal(ProgressType.READY, _world.Slot(MissionType.WORK, 1).eProgressType);
        Assert.Equal(UIDefaultSlotType.MISSION_READY, Row(1).eType);
        Assert.Equal(MissionType.NONE, _world.Player.SoldierList[0].cMissionInfo.eMissionType);
    }

    [Fact]
    public void A_failed_mission_opens_the_fail_window_and_frees_the_crew_without_paying()
    {
        _world.StartMission(MissionType.WORK, 1, 1000, 1000, 1);
        // Set after the start but before the reward button, because the roll is made when that
        // button is pressed.
        _world.Slot(MissionType.WORK, 1).nSuccessRate = 0;
        _world.Advance(2);
        _world.Tick();

        Row(1).BTN_Reward!.PerformClick();
        _world.Tick();
        Assert.IsType<PopUpMissionFail>(Top());
        CloseTop();

        // A failure has no experience window, so nothing is left open. The slot and soldier are
        // freed as after a success, but no coins are paid and the completed count stays at 0.
        Assert.Null(PlayWorld.TopPopUp());
        Assert.Equal(0L, _world.Player.uCoin);
        Assert.Equal((ProgressType.READY, MissionType.NONE), (_world.Slot(MissionType.WORK, 1).eProgressType, _world.Player.SoldierList[0].cMissionInfo.eMissionType));
        Assert.Equal(0, _world.Player.dicMiddleComplete[MissionType.WORK].nCompleteNumber);
    }

    [Theory]
    [InlineData(MissionType.WORK, 10)]
    [InlineData(MissionType.TRAINING, 5)]
    [InlineData(MissionType.PLAN, 2)]
    public void Every_so_many_results_of_a_kind_bring_one_interstitial(MissionType eType, int nDue)
    {
        // Counts from the calls already made, so ads shown during start-up do not disturb the
        // result.
        var shown = _ads.Count("ShowInterstitial");

        // For work, nine calls show nothing, the tenth shows the ad, and the eleventh shows no
        // second one because the count has begun again.
        for (var i = 1; i < nDue; i++)
        {
            RewardAction.WaitAds(eType);
        }
        Assert.Equal(shown, _ads.Count("ShowInterstitial"));
        RewardAction.WaitAds(eType);
        RewardAction.WaitAds(eType);

        Assert.Equal(shown + 1, _ads.Count("ShowInterstitial"));
    }

    [Fact]
    public void A_member_reward_adds_one_member_named_in_the_success_window_and_the_settling_adds_none()
    {
        Show(UIType.PLAN);
        var plan = List(UIType.PLAN).SlotList[0];
        var slot = _world.Slot(MissionType.PLAN, 1);
        // Mission 2 of the tactic list is the one that rewards a member. It is chosen before the
        // start, so that the run and its result belong to it.
        slot.nMissionIndex = 2;
        _world.StartMission(MissionType.PLAN, 1, 1000, 1000, 1);
        _world.Advance(2);
        _world.Tick();
        // Brings the list up again so that the row shows the finished mission before its reward
        // button is pressed.
        Show(UIType.PLAN);
        var nMembers = _world.Player.SoldierList.Count;

        plan.BTN_Reward!.PerformClick();
        _world.Tick();

        var success = Assert.IsType<PopUpMissionSuccess>(Top());
        // The member has already joined when the success window opens, which lets the window show
        // the new name.
        Assert.Equal(nMembers + 1, _world.Player.SoldierList.Count);
        Assert.Equal("이병 송연우", success.TXT_Message!.Text);
        CloseTop();
        var exp = Assert.IsType<PopUpExpGain>(Top());
        _world.Tick(30);
        exp.BTN_Check!.PerformClick();
        _world.Tick(30);

        // Checks the count again after the end action has settled the slot: the reward must not be
        // given a second time there.
        Assert.Equal(nMembers + 1, _world.Player.SoldierList.Count);
        Assert.Equal(ProgressType.READY, slot.eProgressType);
    }
}

