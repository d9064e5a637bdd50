/*
 * Exercises AdsManager inside the in-game scene against scripted ads and games services: rewarded
 * videos, interstitials due after a number of events, the native ad view with its banner, and the
 * ranking button. Requests go in through AdsManager.Instance, the scripted service decides the
 * outcome, and a tick delivers it to the requester, whose answers Record collects. Tests that need
 * other preferences, consent or no scene at all dispose the world and start another, and Dispose
 * cleans up whichever is current.
 */
using Platform;

namespace Game.Tests.Startup;

public sealed class AdsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests replace it; the old world is disposed first in those tests.
    /// </summary>
    private GameWorld _world;
    private readonly List<(AdsResultType Result, object[] Values)> _results = [];

    public AdsTests() => _world = StartInGame();

    public void Dispose() => _world.Dispose();

    private static GameWorld StartInGame(MemoryPreferences? prefs = null)
    {
        // The native unit and test device ids are set before the scene loads, as the start-up
        // native ad request already uses both.
        var world = GameWorld.Start(s => s.Set("Ads:NativeAdUnitId", "native-unit").Set("Ads:TestDeviceId", "device-1"), prefs);
        world.Load(GameScenes.InGameScene);
        world.Tick();
        return world;
    }

    private static AdsManager Ads => AdsManager.Instance!;

    private ScriptedAdsService Service => _world.Ads;

    private void Record(AdsResultType result, object[] values) => _results.Add((result, values));

    private static NativeAd SampleAd(string headline) => new(
        headline, "Maker", "Install",
        new TextureAsset("icon"), new TextureAsset("choices"),
        [new TextureAsset("image1"), new TextureAsset("image2")]);

    [Fact]
    public void The_service_starts_with_consent_given_and_loads_a_native_ad_for_the_set_unit()
    {
        // The order matters here: consent is settled before the service starts, and the loader is
        // created before its first load.
        Assert.Equal(
            ["Consent Granted", "Start", "CreateNativeAdLoader native-unit", "LoadNativeAd device-1"],
            Service.Calls);
        Assert.Equal(AdsConsent.Granted, Service.Consent);
    }

    [Fact]
    public void A_consent_the_user_already_gave_or_refused_is_left_alone()
    {
        _world.Dispose();
        // The world is started without loading the scene, so the refusal is in place before
        // AdsManager comes up and looks at the consent.
        _world = GameWorld.Start();
        _world.Ads.Consent = AdsConsent.Denied;
        _world.Load(GameScenes.InGameScene);
        _world.Tick();

        Assert.Equal(AdsConsent.Denied, _world.Ads.Consent);
        Assert.Equal(1, _world.Ads.Count("Start"));
    }

    [Theory]
    [InlineData("complete", AdsResultType.SUCCESS)]
    [InlineData("skip", AdsResultType.SKIP)]
    [InlineData("fail", AdsResultType.FAIL)]
    public void A_video_hands_its_outcome_and_kind_to_the_requester_on_a_later_frame(string ending, AdsResultType expected)
    {
        // The outcome is queued before the request, because the service applies it to the next
        // video shown.
        _ = ending switch
        {
            "complete" => Service.CompleteNextVideo("Net"),
            "skip" => Service.SkipNextVideo("Net"),
            _ => Service.FailNextVideo(),
        };

        Assert.True(Ads.AdsDelegate(EAdsType.BUFF, Record));
        // Still empty right after the request: the answer comes with a frame, not from inside
        // AdsDelegate, so callers may finish their own work first.
        Assert.Empty(_results);
        _world.Tick();

        var (result, values) = Assert.Single(_results);
        Assert.Equal(expected, result);
        Assert.Equal([EAdsType.BUFF], values);
    }

    [Fact]
    public void Two_requests_in_one_frame_show_one_video_and_only_the_first_requester_hears_of_it()
    {
        var second = new List<AdsResultType>();

        Assert.True(Ads.AdsDelegate(EAdsType.STAR, Record));
        // The refused requester's callback must be dropped, not queued. The three frames below
        // leave room for a late answer that would show up in the second list.
        Assert.False(Ads.AdsDelegate(EAdsType.SOLDIER, (r, _) => second.Add(r)));
        _world.Tick(3);

        Assert.Equal(AdsResultType.SUCCESS, Assert.Single(_results).Result);
        Assert.Empty(second);
        Assert.Equal(1, Service.Count("ShowRewardedVideo"));
    }

    [Fact]
    public void A_video_still_on_screen_refuses_every_further_request_until_it_closes()
    {
        // Holding the answers keeps the video on screen across frames; Release then lets it close.
        Service.HoldAnswers = true;
        Assert.True(Ads.AdsDelegate(EAdsType.STAR, Record));
        _world.Tick(5);
        Assert.False(Ads.AdsDelegate(EAdsType.STAR, Record));

        Service.Release();
        _world.Tick();

        Assert.Single(_results);
        Assert.True(Ads.AdsDelegate(EAdsType.STAR, Record));
    }

    [Fact]
    public void Two_videos_past_their_time_out_each_pay_their_own_requester_once_when_they_report()
    {
        var first = new List<(AdsResultType, object[])>();
        var second = new List<(AdsResultType, object[])>();
        Service.HoldAnswers = true;

        Assert.True(Ads.AdsDelegate(EAdsType.STAR, (r, v) => first.Add((r, v))));
        // Running one second past the time-out makes AdsManager accept a new request although the
        // first video has not reported.
        _world.RunFor(AdsManager.VIDEO_TIMEOUT + 1f);
        Assert.True(Ads.AdsDelegate(EAdsType.BUFF, (r, v) => second.Add((r, v))));
        _world.RunFor(AdsManager.VIDEO_TIMEOUT + 1f);
        Assert.Empty(first);
        Assert.Empty(second);

        // Both held videos report now. Each answer has to reach the callback given with its own
        // request, so STAR must land in the first list and BUFF in the second, once each.
        Service.Release();
        _world.Tick(3);

        Assert.Equal(AdsResultType.SUCCESS, Assert.Single(first).Item1);
        Assert.Equal([EAdsType.STAR], first[0].Item2);
        Assert.Equal(AdsResultType.SUCCESS, Assert.Single(second).Item1);
        Assert.Equal([EAdsType.BUFF], second[0].Item2);
    }

    [Fact]
    public void With_no_video_ready_the_request_is_refused_and_nothing_is_shown()
    {
        Service.RewardedReady = false;

        // AdsCheck and AdsDelegate both have to refuse, and the refused requester gets no FAIL
        // answer either.
        Assert.False(Ads.AdsCheck());
        Assert.False(Ads.AdsDelegate(EAdsType.STAR, Record));
        _world.Tick();

        Assert.Empty(_results);
        Assert.Equal(0, Service.Count("ShowRewardedVideo"));
    }

    [Theory]
    [InlineData(MissionType.WORK, AdsManager.KEY_WORK, 10)]
    [InlineData(MissionType.TRAINING, AdsManager.KEY_TRAINING, 5)]
    [InlineData(MissionType.PLAN, AdsManager.KEY_TACTIC, 2)]
    public void The_due_mission_result_shows_an_interstitial_and_starts_the_count_again(MissionType kind, string key, int due)
    {
        // Stops one short of the due count. For WORK with 10, nine calls store 9 and show nothing;
        // the tenth shows the interstitial and stores 0.
        for (var i = 1; i < due; i++)
        {
            Ads.AddMissionCount(kind);
        }
        Assert.Equal(due - 1, _world.Prefs.GetInt(key));
        Assert.Equal(0, Service.Count("ShowInterstitial"));

        Ads.AddMissionCount(kind);

        Assert.Equal(0, _world.Prefs.GetInt(key));
        Assert.Equal(1, Service.Count("ShowInterstitial"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_closed_interstitial_is_logged_and_put_on_the_debug_text_only_while_the_services_debug_switch_is_on(bool debug)
    {
        Service.DebugMode = debug;

        Ads.Interstitial();
        _world.Tick();

        const string line = "Interstitial closed from: TestNetwork -> Resume Game ";
        Assert.Equal(debug, HDL.sLog.Contains(line, StringComparison.Ordinal));
        // With the switch off, both the log and the debug text must stay without the line.
        Assert.Equal(debug ? [line] : [], Service.DebugText);
    }

    [Fact]
    public void With_the_no_ads_purchase_the_counters_still_run_but_no_interstitial_is_shown()
    {
        PlayerInfo.Instance!.bNoAds = true;
        // Runs exactly one full round, so the stored counter is back at zero while the purchase
        // holds back the interstitial.
        for (var i = 0; i < AdsManager.ROULETTE_DUE; i++)
        {
            Ads.AddCount(ref Ads.nRouletteCnt, AdsManager.ROULETTE_DUE);
        }

        Assert.Equal(0, _world.Prefs.GetInt(AdsManager.KEY_ROULETTE));
        Assert.Equal(0, Service.Count("ShowInterstitial"));
    }

    [Fact]
    public void The_counters_come_back_from_the_store_and_the_unused_one_keeps_its_value()
    {
        var prefs = new MemoryPreferences();
        // This key must come through a restart and a count on another counter unchanged, which the
        // last assertion checks.
        prefs.SetInt(AdsManager.KEY_INTERSTITIAL, 41);
        prefs.SetInt(AdsManager.KEY_ERRAND, 7);
        _world.Dispose();
        _world = StartInGame(prefs);

        // The stored 7 is one short of due, so a single count shows the interstitial only if the
        // counter was restored from the store.
        Ads.AddCount(ref Ads.nErrandCnt, AdsManager.ERRAND_DUE);

        Assert.Equal(1, _world.Ads.Count("ShowInterstitial"));
        Assert.Equal(0, prefs.GetInt(AdsManager.KEY_ERRAND));
        Assert.Equal(41, prefs.GetInt(AdsManager.KEY_INTERSTITIAL));
    }

    [Theory]
    [InlineData(true, false, "ShowLeaderboard")]
    [InlineData(false, false, "SignIn ShowLeaderboard")]
    [InlineData(false, true, "SignIn")]
    public void The_ranking_button_signs_in_only_when_this_run_has_not_and_shows_the_board_on_success(bool signedInBefore, bool signInFails, string expected)
    {
        var games = _world.Games;
        // Remembers how many calls start-up made, so a sign-in made by the scene itself is not
        // counted for the button.
        var before = games.Calls.Count;
        var screens = new List<string>();
        games.ScreenRequested += screens.Add;
        var social = new GameObject("Social").AddComponent<SocialManager>();
        social.AttackLeaderboardId = "board.attack";
        // This flag stands for a sign-in already made in this run; when it is true the button goes
        // straight to the board.
        social.mAuthenticating = signedInBefore;
        if (signInFails)
        {
            games.FailNextSignIn();
        }

        Ads.ClickToRanking(SocialManager.LeaderBoardType.TOTAL_ATTACK);
        _world.Tick(2);

        // Sign-ins come from the call log and boards from the screen event. They are joined with
        // sign-ins first, so the text tells which happened and how often.
        var seen = games.Calls.Skip(before).Where(c => c == "SignIn").Concat(screens.Select(_ => "ShowLeaderboard"));
        Assert.Equal(expected, string.Join(" ", seen));
        Assert.All(screens, s => Assert.Equal("leaderboard:board.attack", s));
    }

    [Fact]
    public void The_first_window_before_any_ad_has_loaded_shows_the_view_with_its_panel_hidden()
    {
        // Taken before the call because the view exists from the start; Banner switches it on but
        // leaves its inner panel off until an ad has arrived.
        var view = Ads.Obj_Native!;

        Ads.Banner(true, true, true);

        Assert.True(view.GameObject.ActiveSelf);
        Assert.False(view.OBJ_Panel!.ActiveSelf);
        Assert.Equal(BannerPosition.Top, Service.BannerPosition);
    }

    [Fact]
    public void Each_window_shows_the_ad_loaded_before_it_registers_its_widgets_and_asks_for_the_next()
    {
        var first = SampleAd("First");
        // The served ads wait in a queue and each later load takes the next one.
        Service.ServeNativeAd(first).ServeNativeAd(SampleAd("Second"));
        // The start-up load found nothing; the first window asks again.
        _world.Tick();
        Ads.Banner(true, true, true);
        _world.Tick();
        Ads.Banner(false, true, true);

        // This second opening shows the ad the first one requested, and requests another. Together
        // with the start-up load that makes the three loads counted below.
        Ads.Banner(true, true, true);

        var view = Ads.Obj_Native!;
        Assert.True(view.OBJ_Panel!.ActiveSelf);
        Assert.Equal("First", view.TXT_Headline!.Text);
        Assert.Equal("image1", view.TEX_Main!.PictureName);
        Assert.Equal("choices", view.TEX_Info!.PictureName);
        Assert.Same(view.TXT_Call, first.RegisteredViews[NativeAdAsset.CallToAction]);
        // Six widgets are registered with the ad, the call-to-action text among them.
        Assert.Equal(6, first.RegisteredViews.Count);
        Assert.Equal(3, Service.Calls.Count(c => c.StartsWith("LoadNativeAd", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_unlock_window_shows_the_banner_but_leaves_the_view_as_the_last_close_left_it()
    {
        Ads.Banner(true, true, true);
        Ads.Banner(false, true, true);

        // The third argument is false here, so the banner appears while the native view stays
        // inactive from the preceding close.
        Ads.Banner(true, true, false);

        Assert.True(Service.IsBannerShown);
        Assert.False(Ads.Obj_Native!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_closed_view_is_gone_and_later_windows_still_show_the_banner()
    {
        Service.ServeNativeAd(SampleAd("Only"));
        _world.Tick();
        Ads.Banner(true, true, true);
        _world.Tick();
        Ads.Banner(true, true, true);
        // The close button destroys the view, so the later Banner calls must manage the banner
        // without touching it.
        Ads.Obj_Native!.BTN_Close!.PerformClick();
        _world.Tick();

        Ads.Banner(true, true, true);
        Ads.Banner(false, true, true);

        Assert.False(Ads.Obj_Native.Exists());
        Assert.False(Service.IsBannerShown);
    }

    [Fact]
    public void The_banner_changes_nothing_before_the_player_state_exists()
    {
        _world.Dispose();
        _world = GameWorld.Start();
        // No scene is loaded in this world, so AdsManager is added by hand and runs without a
        // PlayerInfo.
        var ads = new GameObject("Ads").AddComponent<AdsManager>();
        _world.Tick();

        ads.Banner(true, true, true);

        Assert.False(_world.Ads.IsBannerShown);
        Assert.DoesNotContain(_world.Ads.Calls, c => c.StartsWith("ShowBanner", StringComparison.Ordinal));
    }
}
