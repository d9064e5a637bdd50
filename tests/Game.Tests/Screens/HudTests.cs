/*
 * Drives the HUD in a running PlayWorld: a test sets player state directly, lets frames run with
 * Tick or calls UpdateUI itself, then reads labels, sprites and active flags. Clicks go through
 * PerformClick, while presses that must hit a place on the screen go through InputState. The test
 * runner builds a new instance for each case, so the constructor starts a world and Dispose ends
 * it; this matters because UIManager, PopUpManager, TableManager and InputState are reached
 * statically.
 */
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Screens;

/// <summary>The HUD over the game's own in-game scene: counters, tab locks and choice, badges, side buttons, the ad button.</summary>
public sealed class HudTests : IDisposable
{
    /// <summary>
    /// Built by the field initializer, so it exists when the constructor hands it to the world; the
    /// video tests script and count calls on this same object.
    /// </summary>
    private readonly ScriptedAdsService _ads = new();
    private readonly PlayWorld _world;

    public HudTests()
    {
        _world = PlayWorld.Start(screens: true, ads: _ads);
        _world.Tick();
    }

    public void Dispose() => _world.Dispose();

    private static UIMain Hud => UIManager.Instance!.MainUI!;

    /// <summary>A stand-in window for the kinds whose own windows are not part of this test.</summary>
    private sealed class ProbeWindow : IPopUp
    {
        public override void StartDirection()
        {
        }
    }

    /// <summary>
    /// Must run before the window of that type is opened, because the pop-up manager is then given
    /// this bare template, a panel with a ProbeWindow on it, to show.
    /// </summary>
    private static void RegisterProbe(PopUpType type)
    {
        var t = GameObject.CreateTemplate("Probe" + type);
        UIBuild.Panel(t, depth: 0);
        t.AddComponent<ProbeWindow>();
        PopUpTemplates.Add(type, t);
    }

    private static void Hold(Button button, bool held)
    {
        // Widget positions are measured from the middle of the display and input from its corner,
        // so half the display size is added: a button at (0, 0) is pressed at the centre.
        var p = button.GameObject.Position;
        if (held)
        {
            InputState.Press((Display.Width / 2f) + p.X, (Display.Height / 2f) + p.Y);
        }
        else
        {
            InputState.Release();
        }
    }

    [Fact]
    public void The_top_bar_shows_members_against_places_honour_stars_and_the_short_gold()
    {
        _world.Player.nHonor = 1500;
        _world.Player.nStar = 12345;
        _world.Player.uCoin = 1_234_567;
        _world.Tick();

        // Three members at the start against 50 places give "3/50". Gold is shortened, 1,234,567
        // to "1.23M", while 999 below is shown in full.
        Assert.Equal(("3/50", "1500", "12345", "1.23M"), (Hud.TXT_Member!.Text, Hud.TXT_Medal!.Text, Hud.TXT_Star!.Text, Hud.TXT_Gold!.Text));

        _world.Player.nMaxSoldier = 60;
        _world.Player.uCoin = 999;
        _world.Tick();
        Assert.Equal(("3/60", "999"), (Hud.TXT_Member.Text, Hud.TXT_Gold.Text));
    }

    [Theory]
    [InlineData(UIType.ERRAND)]
    [InlineData(UIType.WORK)]
    public void A_quiet_frame_neither_rewrites_a_counter_nor_allocates(UIType eScreen)
    {
        // The HUD, the screen's milestone bar and the unlock watcher all run in these frames.
        UIManager.Instance!.NextUI(eScreen, UIType.NONE);
        // The coin change and the 30 frames come before the baseline, so the one rewrite it causes
        // and any first-use allocations are not measured.
        _world.Player.uCoin = 5000;
        _world.Tick(30);
        var versions = (Hud.TXT_Member!.Version, Hud.TXT_Gold!.Version, Hud.TXT_Star!.Version);

        // The counter is a running total for this thread, so only the difference over the 100
        // frames counts. Nothing else may stand between the two reads, as any allocation by the
        // test itself would break the expected zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Tick(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(versions, (Hud.TXT_Member.Version, Hud.TXT_Gold.Version, Hud.TXT_Star.Version));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_locked_tab_is_grey_takes_no_click_but_shows_its_tooltip_and_opens_once_unlocked()
    {
        var work = Hud.BTN_Work!;
        Assert.Equal((false, UIMain.LockedTitle), (work.IsEnabled, Hud.TXT_Title_Work!.Color));

        // The click must be ignored and the press still noticed: the screen stays on ERRAND while
        // the tooltip object becomes active for as long as the button is held.
        work.PerformClick();
        Hold(work, true);
        _world.Tick();
        Assert.Equal(UIType.ERRAND, UIManager.Instance!.eNowUI);
        Assert.True(Hud.OBJ_Work!.ActiveSelf);
        Assert.Equal("업무 슬롯 2개\n구입 시 오픈", Hud.Sub_Work!.Text);
        Hold(work, false);
        _world.Tick();
        Assert.False(Hud.OBJ_Work.ActiveSelf);

        _world.Player.dicUnLock[UnLockType.WORK] = true;
        _world.Tick();
        // The disabled sprite changes to the chosen look on unlocking, since from now on the tab
        // is disabled only while it is the chosen one.
        Assert.Equal((true, Rgba.White, UIMain.CHOSEN_WORK), (work.IsEnabled, Hud.TXT_Title_Work.Color, work.DisabledSprite));

        work.PerformClick();
        _world.Tick();
        Assert.Equal(UIType.WORK, UIManager.Instance.eNowUI);
        Assert.False(work.IsEnabled);
    }

    [Theory]
    [InlineData("enabled")]
    [InlineData("normal state")]
    [InlineData("white title")]
    public void A_locked_tab_whose_look_was_undone_is_locked_again_in_the_next_frame(string sUndone)
    {
        var work = Hud.BTN_Work!;
        _world.Tick();
        // Each case undoes one part of the locked look and leaves the others. The check after one
        // frame covers enabled flag, state and title colour together, so the HUD has to notice a
        // change in any one of them.
        switch (sUndone)
        {
            case "enabled": work.IsEnabled = true; break;
            case "normal state": work.SetState(ButtonState.Normal); break;
            default: Hud.TXT_Title_Work!.Color = Rgba.White; break;
        }

        _world.Tick();

        Assert.Equal((false, ButtonState.Disabled, UIMain.LockedTitle), (work.IsEnabled, work.State, Hud.TXT_Title_Work!.Color));
    }

    [Fact]
    public void Choosing_a_tab_shows_its_chosen_look_and_gives_the_errand_tab_back()
    {
        _world.Player.dicUnLock[UnLockType.WORK] = true;
        _world.Tick();

        Hud.BTN_Work!.PerformClick();
        _world.Tick();

        Assert.Equal((false, ButtonState.Disabled, "UI_tab_button_8"), (Hud.BTN_Work.IsEnabled, Hud.BTN_Work.State, Hud.BTN_Work.GetComponent<SpriteWidget>()!.SpriteName));
        Assert.Equal((true, Rgba.White), (Hud.BTN_Errand!.IsEnabled, Hud.TXT_Title_Errand!.Color));
        Assert.Equal((UIType.WORK, UIType.WORK), (Hud.eType, UIManager.Instance!.eNowUI));
        // A second click on the chosen tab does nothing, because choosing it disabled the button.
        Hud.BTN_Work.PerformClick();
        Assert.Equal(UIType.WORK, UIManager.Instance.eNowUI);
    }

    /// <summary>
    /// With 12 slots the next is 13, which has no price row, so even 1,000,000 coins light nothing.
    /// With 11 the next is 12 at 900 coins: 900 lights the badge and 899 does not. In the last case
    /// slot 1 is ready, which is enough with no coins at all.
    /// </summary>
    [Theory]
    [InlineData(12, false, 1_000_000, false)]
    [InlineData(11, false, 900, true)]
    [InlineData(11, false, 899, false)]
    [InlineData(2, true, 0, true)]
    public void The_errand_badge_shows_a_ready_slot_or_an_affordable_next_slot(int nSlots, bool bReady, long uCoin, bool bShown)
    {
        var slots = _world.Player.dicSlot[MissionType.ERRAND];
        slots.Clear();
        for (var i = 1; i <= nSlots; i++)
        {
            slots.Add(new SlotInfo { nIndex = i, eMissionType = MissionType.ERRAND, eProgressType = bReady && i == 1 ? ProgressType.READY : ProgressType.PLAY, MSTime = Engine.Now });
        }
        // The next slot's price: the test table prices slot 12 like slot 4 (900 coins); a missing row is never affordable.
        TableManager.Instance!.cTablePriceErrandSlotList.Add(new Table_Price_Errand_Slot { nId = 12, nMoneyType = 1, nMoneyAmount = 900 });
        _world.Player.uCoin = uCoin;
        Hud.eType = UIType.WORK;

        Hud.UpdateUI();

        Assert.Equal(bShown, Hud.dicNewUI[UIType.ERRAND].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_work_badge_counts_a_finished_slot_only_away_from_the_work_tab_and_while_unlocked()
    {
        // No coins, so an affordable next slot cannot light the badge and only the finished slot
        // is left to do it. The three checks then change one condition at a time: locked,
        // unlocked, and unlocked with the work tab chosen.
        _world.Player.uCoin = 0;
        var slot = _world.Slot(MissionType.WORK, 1);
        slot.eProgressType = ProgressType.RESULT;
        Hud.UpdateUI();
        Assert.False(Hud.dicNewUI[UIType.WORK].GameObject.ActiveSelf);

        _world.Player.dicUnLock[UnLockType.WORK] = true;
        Hud.UpdateUI();
        Assert.True(Hud.dicNewUI[UIType.WORK].GameObject.ActiveSelf);

        Hud.eType = UIType.WORK;
        Hud.UpdateUI();
        Assert.False(Hud.dicNewUI[UIType.WORK].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_medal_badge_follows_the_medal_pet_once_no_medal_is_affordable()
    {
        _world.Player.dicUnLock[UnLockType.MEDAL] = true;
        var pet = _world.Player.PetList.Single(p => p.eType == UIType.MEDAL);
        // 150 honour is enough for a medal, so the badge shows whatever the pet does. At 0 honour
        // that reason is gone and the badge follows bBonus alone.
        _world.Player.nHonor = 150;
        Hud.UpdateUI();
        Assert.True(Hud.dicNewUI[UIType.MEDAL].GameObject.ActiveSelf);

        _world.Player.nHonor = 0;
        pet.bBonus = false;
        Hud.UpdateUI();
        Assert.False(Hud.dicNewUI[UIType.MEDAL].GameObject.ActiveSelf);
        pet.bBonus = true;
        Hud.UpdateUI();
        Assert.True(Hud.dicNewUI[UIType.MEDAL].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_recruit_lights_the_member_badge_and_opening_the_member_window_clears_it_for_good()
    {
        RegisterProbe(PopUpType.CHARACTER);
        _world.Player.AddSoldier(TableManager.Instance!.cTableCharacterList[0].nId);
        _world.Tick();
        Assert.True(Hud.dicNewUI[UIType.MEMBER_MANAGE].GameObject.ActiveSelf);

        Hud.BTN_MemberManage!.PerformClick();
        _world.Tick();
        Assert.Equal((UIType.MEMBER_MANAGE, false, false), (Hud.eType, Hud.bManageNew, Hud.dicNewUI[UIType.MEMBER_MANAGE].GameObject.ActiveSelf));

        // The badge is checked again after closing, when the chosen tab is back to ERRAND; this
        // shows that the recruit's mark was cleared and not just hidden while the member window
        // was up.
        PopUpManager.Top!.DirectClose();
        _world.Tick();
        Assert.Equal((UIType.ERRAND, false), (Hud.eType, Hud.dicNewUI[UIType.MEMBER_MANAGE].GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData("MissionLib", PopUpType.LIBRARY, UIType.MISSION_LIB)]
    [InlineData("MemberManage", PopUpType.CHARACTER, UIType.MEMBER_MANAGE)]
    [InlineData("StageAdd", PopUpType.RE_TROOPS, UIType.STAGE_ADD)]
    public void A_press_on_a_side_buttons_caption_under_its_picture_shows_its_tooltip_and_opens_its_window(string name, PopUpType window, UIType chosen)
    {
        RegisterProbe(window);
        var button = Hud.GameObject.Find("BTN_" + name)!;
        var caption = button.Find("Label")!.GetComponent<Label>()!.WorldBounds;
        // A point on the caption, centred and 4 units in from its Y edge. The check that follows
        // makes sure it lies outside the picture, otherwise the press would not prove that the
        // caption takes input too.
        var below = new System.Numerics.Vector2(caption.Center.X, caption.Y + 4f);
        Assert.False(button.GetComponent<SpriteWidget>()!.WorldBounds.Contains(below));

        InputState.Press((Display.Width / 2f) + below.X, (Display.Height / 2f) + below.Y);
        _world.Tick();
        Assert.True(button.Find("OBJ_" + name)!.ActiveSelf);
        // The tooltip belongs to the held press and the window to its release, so a frame runs
        // after each.
        InputState.Release();
        _world.Tick();

        Assert.False(button.Find("OBJ_" + name)!.ActiveSelf);
        Assert.Equal(chosen, Hud.eType);
        Assert.NotNull(PopUpManager.Top?.GetComponent<ProbeWindow>());
    }

    [Fact]
    public void A_side_button_whose_window_is_refused_leaves_the_tab_chosen()
    {
        RegisterProbe(PopUpType.OPTION);
        // The same window is already open, so the button's request for it is refused. The chosen
        // tab must stay ERRAND and the top window must be the same instance, not a second one.
        var open = PopUpManager.ExecutePopUp(PopUpType.OPTION);

        Hud.BTN_Set!.PerformClick();

        Assert.Equal(UIType.ERRAND, Hud.eType);
        Assert.Same(open, PopUpManager.Top);
    }

    [Fact]
    public void The_PX_tab_hides_the_book_member_and_refounding_buttons_and_the_field_background()
    {
        _world.Player.dicUnLock[UnLockType.PX] = true;
        _world.Tick();
        // These four must go and come back together, while the settings and ad buttons stay
        // visible on that tab.
        GameObject[] side = [Hud.BTN_MissionLib!.GameObject, Hud.BTN_MemberManage!.GameObject, Hud.BTN_StageAdd!.GameObject, Hud.obj_bg!];

        Hud.BTN_PX!.PerformClick();
        Assert.All(side, o => Assert.False(o.ActiveSelf));
        Assert.True(Hud.BTN_Set!.GameObject.ActiveSelf && Hud.BTN_Ad!.GameObject.ActiveSelf);

        Hud.BTN_Errand!.PerformClick();
        Assert.All(side, o => Assert.True(o.ActiveSelf));
        Assert.False(Hud.BTN_QF!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Videos_for_stars_pay_more_each_time_until_the_daily_limit_disables_the_button()
    {
        Assert.Equal(("(0/3)", "+10"), (Hud.TXT_Ad_Max!.Text, Hud.TXT_Ad_Value!.Text));
        // The reward rises by 5 with each video, 45 stars over the three. Stars are read anew in
        // each pass, so each payment is checked by itself, and the two frames after the click give
        // the video's result time to arrive.
        int[] pays = [10, 15, 20];
        foreach (var pay in pays)
        {
            var stars = _world.Player.nStar;
            Hud.BTN_Ad!.PerformClick();
            _world.Tick(2);
            Assert.Equal(stars + pay, _world.Player.nStar);
        }

        Assert.Equal(("(3/3)", "한도 초과\n06시 초기화"), (Hud.TXT_Ad_Max.Text, Hud.TXT_Ad_Value.Text));
        Assert.False(Hud.BTN_Ad!.IsEnabled);
        Assert.Equal(3, _world.Player.PXList.Single(p => p.nIndex == UIMain.AD_STAR_SHOP_ID).nCount);
        Assert.Equal(3, _ads.Count("ShowRewardedVideo"));
    }

    [Fact]
    public void The_ad_button_follows_its_item_when_the_daily_refresh_clears_the_count()
    {
        var item = _world.Player.PXList.Single(p => p.nIndex == UIMain.AD_STAR_SHOP_ID);
        // The count is written straight into the item, with no video played, so the button can
        // only follow it by reading the item again in a later frame.
        item.nCount = 3;
        _world.Tick();
        Assert.False(Hud.BTN_Ad!.IsEnabled);

        item.nCount = 0;
        _world.Tick();

        Assert.Equal(("(0/3)", "+10", true), (Hud.TXT_Ad_Max!.Text, Hud.TXT_Ad_Value!.Text, Hud.BTN_Ad.IsEnabled));
    }

    [Theory]
    [InlineData(false, "무료 스타\n광고를 스킵하여\n구입에 실패하였습니다.")]
    [InlineData(true, "무료 스타\n오류가 발생하여\n구입에 실패하였습니다.")]
    public void A_skipped_or_failed_video_pays_nothing_and_says_why(bool bFail, string sText)
    {
        // The outcome is scripted before the click, as it applies to the next video shown.
        if (bFail)
        {
            _ads.FailNextVideo();
        }
        else
        {
            _ads.SkipNextVideo();
        }

        var stars = _world.Player.nStar;

        Hud.BTN_Ad!.PerformClick();
        _world.Tick(2);

        var message = Assert.IsType<PopUpMessage>(PopUpManager.Top);
        Assert.Equal(("상품 구입 실패", sText), (message.TXT_Title!.Text, message.TXT_Info!.Text));
        // Neither outcome uses up one of the three daily videos: the counter stays at (0/3) and
        // the stars are unchanged.
        Assert.Equal(("(0/3)", stars), (Hud.TXT_Ad_Max!.Text, _world.Player.nStar));
    }
}
