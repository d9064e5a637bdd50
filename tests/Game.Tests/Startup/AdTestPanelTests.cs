/*
 * Drives the ad test scene through simulated taps and checks the exact calls that reach the
 * scripted ad network. The constructor sets the device and unit ids before it loads the scene, so
 * the panel finds them when it starts. A test then ticks until the panel is ready, taps a button
 * by its column and ticks once more for the tap to be handled. The network's call log keeps
 * growing, so CallsAfter cuts out the calls one step caused.
 */
using Platform;

namespace Game.Tests.Startup;

/// <summary>The developer's ad test scene: the panel, its ad requests and its four immediate-mode buttons.</summary>
public sealed class AdTestPanelTests : IDisposable
{
    private readonly GameWorld _world;

    public AdTestPanelTests()
    {
        _world = GameWorld.Start(s => s
            .Set("Ads:TestDeviceId", "device-1")
            .Set(AdTestPanel.BannerUnitSetting, "banner-unit")
            .Set(AdTestPanel.InterstitialUnitSetting, "interstitial-unit")
            .Set(AdTestPanel.RewardedVideoUnitSetting, "video-unit"));
        _world.Load(GameScenes.AdTestScene);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up anew on each use, so it follows the scene that is loaded now; the null-forgiving
    /// mark means a test must use it only while the panel exists.
    /// </summary>
    private static AdTestPanel Panel => Engine.FindObjectOfType<AdTestPanel>()!;

    /// <summary>The screen pixel (bottom-left origin) in the middle of the panel's button in the column.</summary>
    private static void Press(int column)
    {
        var r = AdTestPanel.ButtonRect(column);
        // ButtonRect measures down from the top while taps measure up from the bottom, so y is
        // flipped. Column 2 with rectangle (360, 0, 180, 98) is tapped at x 450 and y
        // Display.Height - 49.
        InputState.Tap(r.X + (r.Width / 2f), Display.Height - (r.Y + (r.Height / 2f)));
    }

    private List<string> CallsAfter(Action act)
    {
        // The count is taken before the action runs, so calls from start-up or earlier presses are
        // left out of the result.
        var before = _world.AdNetwork.Calls.Count;
        act();
        return _world.AdNetwork.Calls.Skip(before).ToList();
    }

    [Fact]
    public void Once_started_it_requests_both_banners_an_interstitial_and_a_video_for_the_test_device_and_hides_the_banners()
    {
        _world.Tick(2);

        // The whole log is compared in order. Both banners share one unit id, so the two hide
        // lines read the same and the banner objects are checked separately below.
        Assert.Equal(
            [
                "Start",
                "CreateBanner banner-unit Banner Top", "LoadBanner banner-unit device-1",
                "CreateBanner banner-unit MediumRectangle Center", "LoadBanner banner-unit device-1",
                "CreateInterstitial interstitial-unit", "LoadInterstitial interstitial-unit device-1",
                "CreateRewardedVideo video-unit", "LoadRewardedVideo video-unit device-1",
                "HideBanner banner-unit", "HideBanner banner-unit",
            ],
            _world.AdNetwork.Calls);
        Assert.False(Panel.bannerView!.IsShown || Panel.rectangleView!.IsShown);
    }

    [Fact]
    public void Four_buttons_a_quarter_of_the_width_and_a_thirteenth_of_the_height_stand_in_a_row_at_the_top_left()
    {
        _world.Tick();

        // Immediate-mode buttons are drawn as canvas texts on their own sorting order, which is
        // what separates them from other texts.
        var buttons = CanvasRegistry.Active.OfType<CanvasText>().Where(t => t.Canvas?.SortingOrder == ImmediateGui.SortingOrder).ToList();
        Assert.Equal(["Show Rewarded", "Show Interstitial", "Show Banner", "Hide Banner"], buttons.Select(b => b.Text));
        Assert.Equal([new ScreenRect(0, 0, 180, 98), new ScreenRect(180, 0, 180, 98), new ScreenRect(360, 0, 180, 98), new ScreenRect(540, 0, 180, 98)], Enumerable.Range(0, 4).Select(AdTestPanel.ButtonRect));
        Assert.All(buttons, b => Assert.Equal(new System.Numerics.Vector2(180, 98), b.Size));
    }

    [Fact]
    public void The_banner_buttons_show_and_hide_both_banners()
    {
        _world.Tick(2);

        Press(2);
        _world.Tick();
        Assert.True(Panel.bannerView!.IsShown && Panel.rectangleView!.IsShown);
        Press(3);
        _world.Tick();
        Assert.False(Panel.bannerView.IsShown || Panel.rectangleView.IsShown);
    }

    [Fact]
    public void A_shown_interstitial_is_destroyed_when_closed_and_a_new_one_requested_and_without_one_a_press_requests_it()
    {
        // The third frame gives the requested interstitial time to load, so the first press shows
        // it instead of requesting another.
        _world.Tick(3);
        var first = Panel.interstitial!;

        Assert.Equal(["ShowInterstitial interstitial-unit"], CallsAfter(() => { Press(1); _world.Tick(); }));
        // From here on load requests stay unanswered, so the replacement interstitial is not ready
        // when the button is pressed again.
        _world.AdNetwork.HoldAnswers = true;
        // No press happens in this step: the frame after the showing brings the close, and the
        // close alone causes the destroy and the new request.
        Assert.Equal(
            ["DestroyInterstitial interstitial-unit", "CreateInterstitial interstitial-unit", "LoadInterstitial interstitial-unit device-1"],
            CallsAfter(() => _world.Tick()));
        Assert.NotSame(first, Panel.interstitial);

        Assert.Equal(
            ["DestroyInterstitial interstitial-unit", "CreateInterstitial interstitial-unit", "LoadInterstitial interstitial-unit device-1"],
            CallsAfter(() => { Press(1); _world.Tick(); }));
    }

    [Fact]
    public void The_video_button_shows_a_loaded_video_loads_one_otherwise_and_a_closed_video_loads_the_next()
    {
        _world.Tick(3);

        Assert.Equal(["ShowRewardedVideo video-unit"], CallsAfter(() => { Press(0); _world.Tick(); }));
        // With answers held, the video requested after the close never finishes loading, so the
        // second press has to take the loading branch.
        _world.AdNetwork.HoldAnswers = true;
        Assert.Equal(["LoadRewardedVideo video-unit device-1"], CallsAfter(() => _world.Tick()));
        Assert.Equal(["LoadRewardedVideo video-unit device-1"], CallsAfter(() => { Press(0); _world.Tick(); }));
        Assert.False(Panel.rewardBasedVideo!.IsLoaded);
    }

    [Fact]
    public void The_game_itself_never_reaches_the_test_scene()
    {
        Engine.Scenes.Load(GameScenes.TitleScene);
        _world.Tick(2);

        Assert.Null(Engine.FindObjectOfType<AdTestPanel>());
        // Checks that no immediate-mode element is still active as well, since buttons could
        // outlast the panel that drew them.
        Assert.Equal(0, CanvasRegistry.Active.Count(e => e.IsActiveAndEnabled && e.Canvas?.SortingOrder == ImmediateGui.SortingOrder));
    }
}
