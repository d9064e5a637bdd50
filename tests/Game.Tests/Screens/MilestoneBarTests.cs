/*
 * Exercises the milestone bars from filling up to paying out. A test writes a table row and a
 * completion count into the player's dicMiddleComplete, then ticks the world so that the bar
 * notices them. Pressing the reward opens a window whose button pays, except for a recruit, which
 * is paid by the press itself. Paying moves the bar's state back to NONE and, for errand
 * milestones taken through the window, raises a stored counter that leads to an interstitial. The
 * scripted ads and messaging services record the calls the tests count.
 */
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Screens;

/// <summary>
/// The milestone bars of the errand and mission screens and the milestone window they open. The test tables
/// give every kind three rows: 1 completion for 100 coins × 2 per member, 3 for 30 stars, 5 for a recruit.
/// </summary>
public sealed class MilestoneBarTests : IDisposable
{
    /// <summary>
    /// Handed to the world in the constructor and kept here, so tests can read back what the game
    /// asked of them.
    /// </summary>
    private readonly ScriptedAdsService _ads = new();
    private readonly ScriptedMessagingService _analytics = new();
    private readonly PlayWorld _world;

    public MilestoneBarTests()
    {
        _world = PlayWorld.Start(screens: true, ads: _ads, messaging: _analytics);
        _world.Tick();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up again at each use, so it needs the errand screen to exist at that moment.
    /// </summary>
    private static UIMiddleComplete ErrandBar => PlayWorld.Screen<UIErrand>(UIType.ERRAND)!.UIBarrackObj!.UIMC!;

    /// <summary>
    /// The live record of one kind, not a test copy: writing nTableIndex (1 to 3 here) and
    /// nCompleteNumber changes what the bar shows from the next tick.
    /// </summary>
    private MiddleComplete Progress(MissionType eType) => _world.Player.dicMiddleComplete[eType];

    private static bool ButtonShown(UIMiddleComplete bar) => bar.BTN_Reward!.GameObject.ActiveSelf;

    [Fact]
    public void The_bar_fills_with_the_completions_and_swaps_the_plate_for_the_button_the_frame_after_the_need_is_met()
    {
        // Row 3 needs 5 completions, so 4 of them fill the bar to 4 / 5 = 0.8.
        Progress(MissionType.ERRAND).nTableIndex = 3;
        Progress(MissionType.ERRAND).nCompleteNumber = 4;
        _world.Tick();

        Assert.Equal((0.8f, "셋째 목표", "(4/5)"), (ErrandBar.PB_MC_Bar!.Value, ErrandBar.TXT_MC_Title!.Text, ErrandBar.TXT_MC_State!.Text));
        Assert.Equal(("1", SC.ICON_MEMBER), (ErrandBar.TXT_Reward!.Text, ErrandBar.UI_Reward_Icon!.SpriteName));
        Assert.True(ErrandBar.UI_Reward_BG!.GameObject.ActiveSelf);

        Progress(MissionType.ERRAND).nCompleteNumber = 5;
        _world.Tick();
        // The first tick after the need is met changes just the state; the button replaces the
        // plate on the following one. That is why other tests tick at least twice before pressing.
        Assert.Equal((ReceiveState.RECEPTIABLE, false), (ErrandBar.eMCReceiveState, ButtonShown(ErrandBar)));
        _world.Tick();
        Assert.True(ButtonShown(ErrandBar));
        Assert.False(ErrandBar.UI_Reward_BG.GameObject.ActiveSelf);
    }

    /// <summary>
    /// For zero and below zero alike the bar must stand at exactly 0 and not take on a negative
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_or_a_negative_count_leaves_the_bar_empty(int nCount)
    {
        Progress(MissionType.ERRAND).nTableIndex = 2;
        Progress(MissionType.ERRAND).nCompleteNumber = nCount;

        _world.Tick();

        Assert.Equal(0f, ErrandBar.PB_MC_Bar!.Value);
    }

    [Fact]
    public void A_coin_milestone_shows_and_pays_the_reward_per_member_through_the_window_and_counts_an_errand_ad()
    {
        // Twelve added members bring the guild to fifteen, so the coin row pays 100 × 2 × 15 =
        // 3000.
        for (var i = 0; i < 12; i++)
        {
            _world.Player.SoldierList.Add(new SoldierInfo { nIndex = 100 + i });
        }
        // Fifteen members have opened the training and tactic tabs already.
        _world.Player.dicUnLock[UnLockType.TRAINING] = true;
        _world.Player.dicUnLock[UnLockType.PLAN] = true;
        Progress(MissionType.ERRAND).nTableIndex = 1;
        Progress(MissionType.ERRAND).nCompleteNumber = 1;
        _world.Tick(3);
        var coins = _world.Player.uCoin;
        var shown = Utility.Instance!.GetChangeCoin(3000);

        ErrandBar.OnClick_Reward();
        _world.Tick();
        var window = Assert.IsType<PopUpMiddleComplete>(PopUpManager.Top);
        Assert.Equal((shown, SC.ICON_COIN, MissionType.ERRAND), (window.TXT_Reward!.Text, window.UI_Icon!.SpriteName, window.eMissionType));
        // Opening the window must not count towards the interstitial yet; the counter rises to 1
        // when the reward is taken.
        Assert.Equal(0, Engine.Prefs.GetInt(AdsManager.KEY_ERRAND));

        // Gives the window time to finish opening before its button is pressed.
        _world.Tick(15);
        _world.Random.QueueInts(60);
        // Leaving by the exit button pays the reward just as the check button does in the other
        // tests.
        window.BTN_Exit!.PerformClick();

        Assert.Equal(coins + 3000, _world.Player.uCoin);
        Assert.Equal(1, Engine.Prefs.GetInt(AdsManager.KEY_ERRAND));
        // Payment moves on to row 2 and restarts its count from 0, which puts the bar back to
        // NONE.
        Assert.Equal((ReceiveState.NONE, 2, 0), (ErrandBar.eMCReceiveState, Progress(MissionType.ERRAND).nTableIndex, Progress(MissionType.ERRAND).nCompleteNumber));
        _world.Tick(15);
        Assert.Null(PopUpManager.Top);
        Assert.False(ButtonShown(ErrandBar));
    }

    [Fact]
    public void The_back_key_while_the_window_opens_leaves_the_milestone_untouched_and_a_later_press_pays_it_once()
    {
        Progress(MissionType.ERRAND).nTableIndex = 2;
        Progress(MissionType.ERRAND).nCompleteNumber = 3;
        _world.Tick(2);
        var stars = _world.Player.nStar;

        // Three rounds, so that a reward leaking out on back would add up. The single tick between
        // the press and the back key catches the window while it is still opening.
        for (var round = 0; round < 3; round++)
        {
            ErrandBar.BTN_Reward!.PerformClick();
            _world.Tick();
            InputState.PressBack();
            _world.Tick(15);
            Assert.Null(PopUpManager.Top);
        }
        // After the three rounds the stars and the ad counter are unchanged and the milestone can
        // still be taken.
        Assert.Equal((stars, 0, ReceiveState.RECEPTIABLE), (_world.Player.nStar, Engine.Prefs.GetInt(AdsManager.KEY_ERRAND), ErrandBar.eMCReceiveState));

        ErrandBar.BTN_Reward!.PerformClick();
        _world.Tick(15);
        _world.Random.QueueInts(60);
        ((PopUpMiddleComplete)PopUpManager.Top!).BTN_Check!.PerformClick();
        _world.Tick(15);

        Assert.Equal((stars + 30, 1, 0), (_world.Player.nStar, Engine.Prefs.GetInt(AdsManager.KEY_ERRAND), Progress(MissionType.ERRAND).nCompleteNumber));
    }

    [Fact]
    public void A_member_milestone_adds_the_member_at_once_without_the_milestone_window()
    {
        Progress(MissionType.ERRAND).nTableIndex = 3;
        Progress(MissionType.ERRAND).nCompleteNumber = 5;
        _world.Tick(2);
        var members = _world.Player.SoldierList.Count;

        // No ticks follow the press: the member has to be there as soon as the call returns, and
        // the ad counter stays at 0 because no window was used.
        ErrandBar.OnClick_Reward();

        Assert.Equal(members + 1, _world.Player.SoldierList.Count);
        Assert.Equal(ReceiveState.NONE, ErrandBar.eMCReceiveState);
        Assert.IsNotType<PopUpMiddleComplete>(PopUpManager.Top);
        Assert.Equal(0, Engine.Prefs.GetInt(AdsManager.KEY_ERRAND));
    }

    [Fact]
    public void Every_eighth_taken_errand_milestone_shows_an_interstitial_and_starts_the_count_again()
    {
        // Interstitials shown so far are taken as a baseline, so the check below counts those of
        // the loop alone.
        var shown = _ads.Count("ShowInterstitial");
        for (var i = 0; i < 8; i++)
        {
            // Set again in each round, because taking the reward moves to another row and clears
            // the count.
            Progress(MissionType.ERRAND).nTableIndex = 2;
            Progress(MissionType.ERRAND).nCompleteNumber = 3;
            _world.Tick(2);
            ErrandBar.OnClick_Reward();
            _world.Tick(15);
            ((PopUpMiddleComplete)PopUpManager.Top!).BTN_Check!.PerformClick();
            _world.Tick(15);
        }

        Assert.Equal(shown + 1, _ads.Count("ShowInterstitial"));
        // The eighth reward brings up the ad and sets the counter back to 0 instead of leaving it
        // at 8.
        Assert.Equal(0, Engine.Prefs.GetInt(AdsManager.KEY_ERRAND));
    }

    [Fact]
    public void The_glow_grows_for_a_fifth_of_a_second_after_a_press()
    {
        Progress(MissionType.ERRAND).nTableIndex = 2;
        Progress(MissionType.ERRAND).nCompleteNumber = 3;
        _world.Tick(2);
        var glow = ErrandBar.UI_Reward_Button_Gradation!.GameObject;

        ErrandBar.OnClick_Reward();
        _world.Tick();
        Assert.Equal(1.5f, glow.LocalScale.X);

        // A quarter of a second in steps of 1/60 is 15 frames, just past the fifth of a second the
        // glow lasts, so the scale is back at 1.
        Engine.RunFor(0.25f, 1f / 60f);
        Assert.Equal(1f, glow.LocalScale.X);
    }

    [Theory]
    [InlineData(MissionType.WORK, "훈련완료보상")]
    [InlineData(MissionType.TRAINING, "작전완료보상")]
    [InlineData(MissionType.PLAN, "전투완료보상")]
    public void A_mission_screen_bar_pays_its_own_kind_through_its_window(MissionType eType, string sEvent)
    {
        // Counted before the screen is opened, so an event logged by opening it would also break
        // the Single check at the end.
        var before = _analytics.Events.Count;
        // The ready flag is set before the reward is taken, as the payout is expected to log an
        // event.
        new GameObject("TopData").AddComponent<TopData>().bAnalyticsReady = true;
        // The double cast relies on these mission kinds having the same numeric values as their
        // screens in UIType; renumbering either enum would open the wrong screen.
        UIManager.Instance!.NextUI((UIType)(int)eType, UIType.NONE);
        Progress(eType).nTableIndex = 2;
        Progress(eType).nCompleteNumber = 3;
        _world.Tick(2);
        var bar = MissionBar(eType);
        var stars = _world.Player.nStar;

        bar.OnClick_Reward();
        _world.Tick(15);
        ((PopUpMiddleComplete)PopUpManager.Top!).BTN_Check!.PerformClick();

        Assert.Equal(stars + 30, _world.Player.nStar);
        Assert.Equal(ReceiveState.NONE, bar.eMCReceiveState);
        Assert.Equal(0, Progress(eType).nCompleteNumber);
        Assert.Equal(sEvent, Assert.Single(_analytics.Events.Skip(before)).Name);
    }

    /// <summary>
    /// The last arm takes PLAN and whatever else is passed, so a new kind needs its own arm or it
    /// will get the plan screen's bar. The matching screen must already be open.
    /// </summary>
    private static UIMiddleComplete MissionBar(MissionType eType) => (eType switch
    {
        MissionType.WORK => PlayWorld.Screen<UIWork>(UIType.WORK)!.UIMTG,
        MissionType.TRAINING => PlayWorld.Screen<UITraining>(UIType.TRAINING)!.UIMTG,
        _ => PlayWorld.Screen<UIPlan>(UIType.PLAN)!.UIMTG,
    })!.UIMiddleComplete!;
}
