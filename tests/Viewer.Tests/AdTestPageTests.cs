/*
 * Checks in a real browser that a click on the drawn ad panel reaches the ad network. GameRunner
 * resets the engine with the scripted network and runs StartAdTest before its loop starts, so the
 * first frame already has the scene. The test then waits for a load request, clicks the canvas and
 * waits for the recorded show call.
 */
using Game;
using Platform;

namespace Viewer.Tests;

public sealed class AdTestPageTests
{
    private static readonly ScriptedAdNetwork Network = new();

    private static void StartAdTest()
    {
        // The static network outlives a run, so calls left in it could satisfy the waits below too
        // early.
        Network.Calls.Clear();
        GameScenes.Register();
        Engine.Scenes.Load(GameScenes.AdTestScene);
    }

    [BrowserFact]
    public async Task The_ad_test_panel_draws_its_four_buttons_on_the_page_and_a_click_shows_an_interstitial()
    {
        await using var game = await GameRunner.StartAsync(StartAdTest, new EngineOptions { AdNetwork = Network });
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = 450, Height = 800 } });

        await page.GotoAsync(game.Address.ToString());
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.drawn || 0) >= 8");
        await game.WaitUntilAsync(() => Network.Calls.Exists(c => c.StartsWith("LoadInterstitial", StringComparison.Ordinal)), "the interstitial was requested");
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("ad-test-panel.png") });

        // "Show Interstitial" is the second of four buttons a quarter of the 720-wide frame wide, 98 high, at the top.
        var box = await page.Locator("canvas").BoundingBoxAsync();
        // Frame units to page pixels: a canvas 450 wide gives 0.625, so the button's middle (270,
        // 49) lies 168.75 right and 30.625 down from the canvas corner.
        var scale = box!.Width / Display.DefaultWidth;
        await page.Mouse.ClickAsync((float)(box.X + (270 * scale)), (float)(box.Y + (49 * scale)));
        // Contains compares whole entries, so the trailing space must match.
        await game.WaitUntilAsync(() => Network.Calls.Contains("ShowInterstitial "), "the interstitial was shown");
    }
}
