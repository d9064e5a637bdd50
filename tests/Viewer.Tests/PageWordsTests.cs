using Game;
using Game.Tests.Layout;
using Platform;

namespace Viewer.Tests;

/// <summary>The page shows the game in the game's language: its tab names the scene in Korean, and the offline ad stand-in says no English word.</summary>
public sealed class PageWordsTests
{
    [BrowserTheory]
    [InlineData(GameScenes.TitleScene, "게임 화면 — 시작")]
    [InlineData(GameScenes.InGameScene, "게임 화면 — 길드")]
    public async Task The_tab_names_the_scene_in_the_games_own_words_never_by_its_code_name(string scene, string title)
    {
        await using var game = await GameRunner.StartAsync(scene == GameScenes.TitleScene ? TestGame.FromTitle : TestGame.InGame, TestGame.Options());
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = 450, Height = 800 } });
        await page.GotoAsync(game.Address.ToString());

        await page.WaitForFunctionAsync("s => document.body.dataset.scene === s", scene);
        Assert.Equal(title, await page.TitleAsync());
    }

    [BrowserFact]
    public async Task The_offline_ad_under_a_window_says_no_English_word_and_offers_no_press_it_would_not_answer()
    {
        await using var view = await InGamePage.OpenAsync(Display.DefaultWidth, Display.DefaultHeight + 34);
        var (game, page) = (view.Game, view.Page);
        // The first window asks for the native ad; the window after it shows the one that came.
        await game.OnMainAsync(() => { PopUpManager.ExecutePopUp(PopUpType.MESSAGE)!.DirectClose(); return true; });
        await game.WaitUntilAsync(() => AdsManager.Instance!.bNativeLoad && !AdsManager.Instance.unifiedNativeAdLoaded, "the native ad the first window asked for");
        await game.OnMainAsync(() => { PopUpManager.ExecutePopUp(PopUpType.OPTION); return true; });
        await game.WaitUntilAsync(() => PopUpManager.Top is PopUpOption { bInputPossible: true } && AdsManager.Instance!.Obj_Native!.OBJ_Panel!.ActiveInHierarchy, "the settings with the native ad");
        await Browser.SettledAsync(page);
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("native-ad-words.png") });
        var top = await game.OnMainAsync(() => (double)LayoutCheck.Page(AdsManager.Instance!.Obj_Native!.OBJ_Panel!.GetComponentInChildren<CanvasImage>()!).Y);

        // Every word the page draws in the ad's band: the texts, and the words the looks put on pictures.
        var words = await page.EvaluateAsync<string[]>(
            """
            top => [...items.values()].filter(it => it.y >= top - 1 && it.a > 0.001).flatMap(it => {
              const look = it.sp ? lookFor(it.sp) : null;
              return [it.tx, look && look.text].filter(w => typeof w === "string" && w.trim().length > 0);
            })
            """,
            top);
        Assert.Contains("광고 자리", words);
        Assert.DoesNotContain(words, w => System.Text.RegularExpressions.Regex.IsMatch(w, "[A-Za-z]{2,}"));
        // The stand-in leads nowhere, so it draws no call to action a press would not answer.
        Assert.Equal("", await game.OnMainAsync(() => AdsManager.Instance!.Obj_Native!.TXT_Call!.Text));
    }
}
