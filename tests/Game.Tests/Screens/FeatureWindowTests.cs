/*
 * Opens windows by type through the static PopUpManager, in a world started with screens on, and
 * works them by their buttons or the back key. OpenAndSettle runs 20 frames after opening, and the
 * tests run 20 more after closing before they expect an empty window stack. The constructor's
 * first tick lets the world run a frame before a window is asked for.
 */
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Screens;

/// <summary>The guide, the recruit and shop frames and the milestone window's back key, opened through the pop-up manager.</summary>
public sealed class FeatureWindowTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public FeatureWindowTests() => _world.Tick();

    public void Dispose() => _world.Dispose();

    private T OpenAndSettle<T>(PopUpType type) where T : IPopUp
    {
        var window = Assert.IsAssignableFrom<T>(PopUpManager.ExecutePopUp(type));
        _world.Tick(20);
        return window;
    }

    [Fact]
    public void The_guide_button_pressed_twice_shows_the_first_picture_again_and_leaving_saves_the_base_record()
    {
        var guide = OpenAndSettle<PopUpGuide>(PopUpType.GUIDE);
        Assert.Equal(("게임방법", "ui_12"), (guide.TXT_Title!.Text, guide.SPR_Guide!.SpriteName));

        guide.BTN_Guide!.PerformClick();
        Assert.Equal(("ui_13", false), (guide.SPR_Guide.SpriteName, guide.bFirst));
        guide.BTN_Guide.PerformClick();
        Assert.Equal(("ui_12", true), (guide.SPR_Guide.SpriteName, guide.bFirst));

        // The stars are set in memory only. Reading 4321 after the restart shows that leaving the
        // guide wrote them to the store.
        _world.Player.nStar = 4321;
        guide.BTN_Exit!.PerformClick();
        _world.Tick(20);
        Assert.Empty(PopUpManager.cStack);
        _world.Restart();
        Assert.Equal(4321, _world.Player.nStar);
    }

    [Theory]
    [InlineData(PopUpType.ADDSOLDIER, "병력충원", 4)]
    [InlineData(PopUpType.SHOP, "상점", 7)]
    public void A_frame_shows_its_title_and_its_page_of_PX_rows_and_its_exit_closes_it(PopUpType type, string sTitle, int nRows)
    {
        var window = OpenAndSettle<IPopUp>(type);
        var title = window.GameObject.Find("TXT_Title")!.GetComponent<Label>()!;
        var list = Assert.Single(window.GameObject.GetComponentsInChildren<UIPXSlotManager>());
        // Only active rows count, because the list may hold more row objects than the page shows.
        var rows = list.cPXSlotList.Count(r => r.GameObject.ActiveSelf);
        Assert.Equal((sTitle, nRows), (title.Text, rows));
        var result = PopUpResultType.NONE;
        // The delegate is set before the click, as the result reaches the test only through this
        // callback; NONE would mean it never ran.
        window.PopUpDelegate(PopUpResultType.EXIT, (r, _) => result = r);

        window.GameObject.Find("BTN_Exit")!.GetComponent<Button>()!.PerformClick();
        _world.Tick(20);

        Assert.Equal(PopUpResultType.EXIT, result);
        Assert.Empty(PopUpManager.cStack);
    }

    [Fact]
    public void The_back_key_on_the_open_milestone_window_pays_as_its_buttons_do()
    {
        var progress = _world.Player.dicMiddleComplete[MissionType.ERRAND];
        progress.nTableIndex = 2;
        progress.nCompleteNumber = 3;
        var window = OpenAndSettle<PopUpMiddleComplete>(PopUpType.MIDDLE_COMPLETE);
        window.SetData(SC.ICON_STAR, MissionType.ERRAND, ItemType.STAR, 30);
        Assert.Equal("30개", window.TXT_Reward!.Text);
        // Read after SetData and before the back key, so the difference of 30 is the payout alone.
        var stars = _world.Player.nStar;

        InputState.PressBack();
        _world.Tick(20);

        Assert.Equal(stars + 30, _world.Player.nStar);
        Assert.Equal(0, progress.nCompleteNumber);
        Assert.Empty(PopUpManager.cStack);
    }
}
