/*
 * Checks what the player sees and is paid when a mission or a promotion ends: the success and fail
 * windows, the experience window and the overlay. The first tests open a window directly and hand
 * it data. The later ones bring a slot to its result, press its reward button and follow the
 * windows that open. Pressing that button pays the reward, frees the crew and readies the slot, so
 * the experience window only displays a settled result. Windows move by animation clips, so the
 * tests run AnimationFrames frames to let one settle.
 */
using System.Numerics;
using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Members;

public sealed class ResultWindowTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);
    /// <summary>
    /// Holds the result of each CHECK close of a window opened by Success. It stays empty until the
    /// window has really closed.
    /// </summary>
    private readonly List<PopUpResultType> _results = [];

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Opens the success window and listens for its CHECK result. The window has no content yet, so
    /// the caller goes on to SetData and, where the title matters, SetInfo.
    /// </summary>
    private PopUpMissionSuccess Success()
    {
        var w = Assert.IsType<PopUpMissionSuccess>(PopUpManager.ExecutePopUp(PopUpType.MISSION_SUCCESS));
        w.PopUpDelegate(PopUpResultType.CHECK, (r, _) => _results.Add(r));
        return w;
    }

    [Fact]
    public void A_coin_reward_shows_its_icon_amount_and_the_obtained_line()
    {
        var w = Success();
        w.SetData(ItemType.COIN, "1.50K");
        w.SetInfo(PopUpShowType.MISSION_SUCCESS, 0, (SoldierGrade)5);

        // The item type picks the icon, and the amount text is used twice: alone beside the icon,
        // and inside the message line.
        Assert.Equal(("UI_icon_money_coin", "1.50K", "<coin> 1.50K 획득!"), (w.UI_RewardIcon!.SpriteName, w.TXT_Reward!.Text, w.TXT_Message!.Text));
        Assert.Equal("Texture/Z_Etc/UI_mission_text_1", w.SR_Title!.SpriteName);
    }

    [Fact]
    public void A_medal_shows_its_icon_at_88_by_88_in_the_centre_and_its_name_without_an_amount()
    {
        // The expected icon and name are built from the table's own first row, so the test does
        // not depend on which medal comes first.
        var medal = TableManager.Instance!.cTableMedalList[0];
        var w = Success();
        // Only the id is passed. The window finds the medal's name from it, and there is no amount
        // to show.
        w.SetData(medal.nId);

        Assert.Equal("UI_icon_medal_" + medal.nId, w.UI_RewardIcon!.SpriteName);
        Assert.Equal((Vector2.One * 88f, Vector3.Zero), (w.UI_RewardIcon.Size, w.UI_RewardIcon.GameObject.LocalPosition));
        Assert.Equal((medal.sName, ""), (w.TXT_Message!.Text, w.TXT_Reward!.Text));
    }

    [Fact]
    public void A_promoted_officer_shows_his_title_without_the_reward_background_and_stays_in_the_promotion_clip()
    {
        var w = Success();
        // The overload with a single text is for a promotion. The text is a title and a name, with
        // no item behind it, hence no reward background.
        w.SetData("장교 이서준");
        w.SetInfo(PopUpShowType.UPGRADE_SUCCESS, 2, SoldierGrade.OFFICER);
        // After these frames the opening clip has finished, so the state is STAY and the clip is
        // the one kept for promotions.
        _world.Tick(MemberWorld.AnimationFrames);

        Assert.Equal("Texture/Effect/UI_promote_text_3", w.SR_Title!.SpriteName);
        Assert.False(w.UI_RewardBG!.GameObject.ActiveSelf);
        Assert.Equal((MissionSuccessState.STAY, "anim_get_2_1"), (w.eState, w.Anim!.CurrentStateName));
    }

    [Fact]
    public void The_tap_counts_only_once_the_window_has_opened_and_it_closes_with_check_when_the_exit_clip_settles()
    {
        var w = Success();
        w.SetData(ItemType.STAR, "5");
        // A single frame leaves the window in its opening clip, so the click that follows has to
        // be ignored.
        _world.Tick();
        w.BTN_Check!.PerformClick();
        Assert.Equal(MissionSuccessState.ENTER, w.eState);

        _world.Tick(MemberWorld.AnimationFrames);
        // This second click comes after the opening clip and starts the exit clip. The callback
        // waits for that clip, so one frame later no result has been reported.
        w.BTN_Check.PerformClick();
        Assert.Equal((MissionSuccessState.EXIT, "anim_get_3"), (w.eState, w.Anim!.CurrentStateName));
        _world.Tick();
        Assert.Empty(_results);

        _world.Tick(MemberWorld.AnimationFrames);
        // One entry after two clicks shows that the early click was dropped and not remembered.
        Assert.Equal([PopUpResultType.CHECK], _results);
        Assert.False(w.Exists());
    }

    /// <summary>
    /// Both rows pass the same second argument to SetInfo, so the show type alone decides the
    /// title.
    /// </summary>
    [Theory]
    [InlineData(PopUpShowType.MISSON_FAIL, "Texture/Z_Etc/UI_mission_text_2")]
    [InlineData(PopUpShowType.UPGRADE_FAIL, "Texture/Effect/UI_promote_text_1")]
    public void The_fail_window_shows_the_title_of_what_failed(PopUpShowType eType, string sTitle)
    {
        var w = Assert.IsType<PopUpMissionFail>(PopUpManager.ExecutePopUp(PopUpType.MISSION_FAIL));
        w.SetInfo(eType, 1);

        Assert.Equal(sTitle, w.TEX_Title!.TextureName);
    }

    /// <summary>Work slot 1 (work 1, 10 experience, 100 coins) completed by a maxed soldier and a fresh one.</summary>
    private (SlotInfo, SoldierInfo, SoldierInfo) CompletedMission()
    {
        // Level 20 is a soldier's last level, so this member can take no more experience. The
        // fresh one starts at 15, close enough to gain a level from the mission's 10.
        var maxed = _world.Member(1, SoldierGrade.SOLDIER, 20, 285);
        var fresh = _world.Member(2, SoldierGrade.SOLDIER, 1, 15);
        _world.StartMission(MissionType.WORK, 1, 1000, 1, maxed.nIndex, fresh.nIndex);
        // The members are marked as working by hand, so that a later check for NONE shows that the
        // crew was really freed.
        maxed.cMissionInfo.eMissionType = MissionType.WORK;
        fresh.cMissionInfo.eMissionType = MissionType.WORK;
        // Moving the clock is not enough by itself: a frame has to run for the slot to take up its
        // result. The assertion below stops the test here if it did not.
        _world.Advance(1);
        _world.Tick();
        var slot = _world.Slot(MissionType.WORK, 1);
        Assert.Equal(ProgressType.RESULT, slot.eProgressType);
        return (slot, maxed, fresh);
    }

    /// <summary>The row of the slot, as the player reaches it: its list's screen shown.</summary>
    private UIDefaultSlot Row(MissionType eType, int nIndex)
    {
        // A type other than WORK or TRAINING falls through to the plan screen.
        var ui = eType switch { MissionType.WORK => UIType.WORK, MissionType.TRAINING => UIType.TRAINING, _ => UIType.PLAN };
        UIManager.Instance!.NextUI(ui, UIType.NONE);
        _world.Tick();
        // Slot numbers start at 1 and the list at 0, so slot 1 is SlotList[0]. The search includes
        // inactive objects.
        return UIManager.Instance.GetUI(ui)!.GameObject.GetComponentInChildren<UIDefaultSlotManager>(true)!.SlotList[nIndex - 1];
    }

    /// <summary>The row's reward taken with a sure success, and its success window closed: the experience window opens.</summary>
    private PopUpExpGain ExpGain(SlotInfo slot)
    {
        // This press settles everything: the roll, the payment, the freed crew and the next
        // mission. The steps after it only move through the windows.
        Row(slot.eMissionType, slot.nIndex).BTN_Reward!.PerformClick();
        _world.Tick(MemberWorld.AnimationFrames);
        // The window is closed by a direct call, so the tap rule of its opening clip plays no part
        // here.
        Assert.IsType<PopUpMissionSuccess>(PlayWorld.TopPopUp()).Close(PopUpResultType.CHECK);
        _world.Tick(MemberWorld.AnimationFrames);
        return Assert.IsType<PopUpExpGain>(PlayWorld.TopPopUp());
    }

    [Fact]
    public void The_experience_window_shows_the_paid_reward_the_freed_crew_and_the_experience_except_for_a_maxed_member()
    {
        var (slot, maxed, fresh) = CompletedMission();
        var mission = TableManager.Instance!.GetMission(MissionType.WORK, slot.nMissionIndex)!;
        // Read before ExpGain, because the coins are paid inside it, ahead of the window it
        // returns.
        var coins = _world.Player.uCoin;

        var w = ExpGain(slot);

        Assert.Equal(coins + mission.nRewardAmount, _world.Player.uCoin);
        Assert.Equal((MissionType.NONE, MissionType.NONE), (maxed.cMissionInfo.eMissionType, fresh.cMissionInfo.eMissionType));
        Assert.Equal((20, 285), (maxed.nLevel, maxed.nExp));
        // The fresh soldier had 15 and gains 10, which makes 25. Leaving level 1 costs 20, so he
        // is at level 2 with 5 left over.
        Assert.Equal((2, 15 + mission.nExpReward - 20), (fresh.nLevel, fresh.nExp));
        Assert.Equal("경험치 + " + mission.nExpReward, w.TXT_ExpGain!.Text);
        // The maxed member still gets a card, but without the gain mark, because his experience
        // did not change.
        Assert.False(w.Card(maxed).UI_ExpGain!.GameObject.ActiveSelf);
        Assert.True(w.Card(fresh).UI_LevelUp!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The window is given the slot and the finished mission's rows, and shows the result the roll settled; a
    /// second window given the same slot has nothing left to show, and pays, frees and saves nothing.
    /// </summary>
    [Fact]
    public void The_experience_window_is_given_the_slot_and_its_rows_and_a_second_one_shows_and_pays_nothing()
    {
        var (slot, maxed, fresh) = CompletedMission();
        var mission = TableManager.Instance!.GetMission(MissionType.WORK, slot.nMissionIndex)!;
        var field = TableManager.Instance.GetField(slot.nFieldID)!;

        // The mission and field rows were read before this call, since the slot takes a new
        // mission index when the reward is taken.
        var w = ExpGain(slot);

        Assert.Same(slot, w.SlotData);
        Assert.Equal(mission.nId, w.TableData.nId);
        Assert.Equal(2, w.cCharacterSlotList.Count);
        w.BTN_Check!.PerformClick();
        _world.Tick(MemberWorld.AnimationFrames);
        // Taken after the first window has closed, so a change found below can only come from the
        // second one. The slot's index already belongs to the next mission.
        var (coins, levels, next) = (_world.Player.uCoin, (maxed.nLevel, fresh.nLevel, fresh.nExp), slot.nMissionIndex);
        var again = Assert.IsType<PopUpExpGain>(PopUpManager.ExecutePopUp(PopUpType.EXP_GAIN));
        // The second window gets the finished mission's row although the slot has moved on. The
        // crew left the slot at the roll, so there are no cards to make.
        again.SetData(slot, mission, field);
        _world.Tick(MemberWorld.AnimationFrames);

        Assert.Empty(again.cCharacterSlotList);
        Assert.Equal((coins, levels, next), (_world.Player.uCoin, (maxed.nLevel, fresh.nLevel, fresh.nExp), slot.nMissionIndex));
        Assert.Equal(ProgressType.READY, slot.eProgressType);
    }

    [Fact]
    public void A_member_reward_adds_one_member_at_the_roll_and_the_experience_window_after_it_adds_none()
    {
        var slot = _world.Slot(MissionType.PLAN, 1);
        _world.StartMission(MissionType.PLAN, 1, 1000, 1);
        // Plan mission 2 is the one this test relies on for a member as its reward. No crew is
        // sent, so no freed member affects the count.
        slot.nMissionIndex = 2;
        _world.Advance(1);
        _world.Tick();
        // Counted before the roll. Since it is compared only after both windows have closed, a
        // member added twice would show up as a count of 2 more.
        var count = _world.Player.SoldierList.Count;

        var w = ExpGain(slot);
        w.BTN_Check!.PerformClick();
        _world.Tick(MemberWorld.AnimationFrames);

        Assert.Equal(count + 1, _world.Player.SoldierList.Count);
        Assert.Null(PlayWorld.TopPopUp());
    }

    [Fact]
    public void The_milestone_is_counted_once_and_one_new_mission_drawn_at_the_roll_and_either_button_closes_the_window()
    {
        var (slot, _, _) = CompletedMission();
        var before = _world.Player.dicMiddleComplete[MissionType.WORK].nCompleteNumber;
        var w = ExpGain(slot);
        // The count has gone up and the slot is READY while the window is still open, so neither
        // button has work left to do on the slot.
        Assert.Equal((before + 1, ProgressType.READY), (_world.Player.dicMiddleComplete[MissionType.WORK].nCompleteNumber, slot.eProgressType));

        // Both buttons are pressed with no frame between them, so the second press reaches a
        // window that is already closing.
        w.BTN_Exit!.PerformClick();
        w.BTN_Check!.PerformClick();
        _world.Tick(MemberWorld.AnimationFrames);

        Assert.Equal(before + 1, _world.Player.dicMiddleComplete[MissionType.WORK].nCompleteNumber);
        Assert.Equal((ProgressType.READY, 0), (slot.eProgressType, slot.SoldierList.Count));
        Assert.False(w.Exists());
    }

    [Fact]
    public void The_back_key_closes_the_window_on_the_paid_slot_so_its_reward_cannot_be_taken_twice()
    {
        var (slot, _, _) = CompletedMission();
        var w = ExpGain(slot);

        // Leaving by the back key must end the same way as a button press. The slot is READY
        // already, so no result is left to collect again.
        w.BackKeyExit();
        _world.Tick(MemberWorld.AnimationFrames);

        Assert.Equal(ProgressType.READY, slot.eProgressType);
        Assert.False(w.Exists());
    }

    [Fact]
    public void The_overlay_tells_the_player_to_tap_and_sits_below_every_window_layer()
    {
        _world.Player.PopUpCreate("UI_icon_star_coin", MissionType.WORK, ItemType.STAR, 5);
        _world.Tick();

        var overlay = Engine.FindObjectOfType<PopUpMissionComplete>()!;
        // The overlay's panel has depth 90, the value that keeps it under the windows. The amount
        // of 5 is shown with its counting word.
        Assert.Equal(("화면을 탭하여\n임무 결과 확인!", "5개", 90), (overlay.TXT_Info!.Text, overlay.TXT_Reward!.Text, overlay.GetComponent<Panel>()!.Depth));
    }

    /// <summary>
    /// However the player hurries the result (two presses in one frame, the back key as the success window or the
    /// experience window opens) or quits between the roll and the window, the settled result is paid once and
    /// shown by at most one experience window, with the freed crew.
    /// </summary>
    [Theory]
    [InlineData("two presses")]
    [InlineData("back key on the success window")]
    [InlineData("back key on the experience window")]
    [InlineData("restart")]
    public void A_settled_result_is_paid_once_and_shown_by_one_experience_window_at_most(string how)
    {
        var (slot, _, _) = CompletedMission();
        var mission = TableManager.Instance!.GetMission(MissionType.WORK, slot.nMissionIndex)!;
        var coins = _world.Player.uCoin;
        var row = Row(MissionType.WORK, 1);

        row.BTN_Reward!.PerformClick();
        if (how == "two presses")
        {
            // No frame has run since the first press, so this one arrives before a success window
            // could cover the button.
            row.BTN_Reward.PerformClick();
        }
        if (how == "restart")
        {
            // The restart follows the press directly, before a window appears. From here the slot
            // must be fetched again from the world, as is done at the end.
            _world.Restart();
        }
        else
        {
            // Two frames bring the success window up but leave it in its opening clip, which is
            // when the back key is pressed.
            _world.Tick(2);
            if (how == "back key on the success window")
            {
                InputState.PressBack();
            }
            _world.Tick(MemberWorld.AnimationFrames);
            // The back key may already have closed the success window, so it is closed here only
            // if it is still on top.
            if (PlayWorld.TopPopUp() is PopUpMissionSuccess success)
            {
                success.Close(PopUpResultType.CHECK);
                // Again only two frames, so that the next back key meets the experience window
                // while it is opening.
                _world.Tick(2);
            }
            if (how == "back key on the experience window")
            {
                InputState.PressBack();
            }
        }
        _world.Tick(MemberWorld.AnimationFrames);

        // The stack can still hold windows that have been destroyed, so only those alive are
        // counted.
        var windows = PopUpManager.cStack.OfType<PopUpExpGain>().Where(w => w.IsAlive).ToList();
        // After a restart the payment stands but no window tells of it. In the other cases exactly
        // one is left, even when the back key was pressed as it opened.
        Assert.Equal(how == "restart" ? 0 : 1, windows.Count);
        // The slot has let its crew go by now, yet the window still shows both members.
        Assert.All(windows, w => Assert.Equal(2, w.cCharacterSlotList.Count));
        Assert.Equal(coins + mission.nRewardAmount, _world.Player.uCoin);
        // Starting again from the save shows that the payment was stored, and that loading does
        // not pay it a second time.
        _world.Restart();
        Assert.Equal(coins + mission.nRewardAmount, _world.Player.uCoin);
        Assert.Equal(ProgressType.READY, _world.Slot(MissionType.WORK, 1).eProgressType);
    }
}
