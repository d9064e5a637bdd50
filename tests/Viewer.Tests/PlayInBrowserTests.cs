/*
 * Plays the consent gate through a browser page with mouse clicks, then reads the game's own state
 * for the result. ToggleBox finds a toggle's widget, ClickAsync turns its place into page pixels,
 * and the test waits for the first tick to register before it sends the second. Once both boxes
 * are ticked the game must move on to the in-game scene.
 */
using Game;
using Microsoft.Playwright;
using Platform;

namespace Viewer.Tests;

public sealed class PlayInBrowserTests
{
    private const int PageWidth = 450;
    private const int PageHeight = 800;

    /// <summary>A click at the middle of the widget, in the page's own pixels (the frame is drawn at page scale).</summary>
    private static async Task ClickAsync(IPage page, GameRunner game, Func<Widget?> find)
    {
        var rect = await game.OnMainAsync(() => find() is { } w ? PageGeometry.PageRect(w) : (Bounds2?)null);
        Assert.NotNull(rect);
        var box = await page.Locator("canvas").BoundingBoxAsync();
        // With a 720-unit frame on a canvas 450 pixels wide the scale is 0.625, so a centre at x
        // 360 is pressed 225 pixels from the canvas's left edge.
        var scale = box!.Width / Display.DefaultWidth;
        var centre = rect.Value.Center;
        await page.Mouse.ClickAsync((float)(box.X + (centre.X * scale)), (float)(box.Y + (centre.Y * scale)));
    }

    /// <summary>
    /// Null while the panel, the toggle or its widget is missing, which lets the test poll it until
    /// the panel is up.
    /// </summary>
    private static Widget? ToggleBox(Func<Terms, Toggle?> pick)
        => Engine.FindObjectOfType<Terms>() is { } terms && pick(terms) is { } t ? t.GameObject.GetComponent<Widget>() : null;

    [BrowserFact]
    public async Task A_player_ticks_both_consent_boxes_on_the_page_and_reaches_the_game()
    {
        await using var game = await GameRunner.StartAsync(TestGame.FromTitle, TestGame.Options());
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = PageWidth, Height = PageHeight } });
        await page.GotoAsync(game.Address.ToString());

        // A drawn count not yet set reads as 0, so the wait holds until the page has drawn more
        // than five times.
        await page.WaitForFunctionAsync("() => document.body.dataset.scene === 'TitleScene' && Number(document.body.dataset.drawn || 0) > 5");
        await game.WaitUntilAsync(() => ToggleBox(t => t.tog_PrivacyStatement) is not null, "the consent panel is shown");
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("consent.png") });

        await ClickAsync(page, game, () => ToggleBox(t => t.tog_PrivacyStatement));
        await game.WaitUntilAsync(() => Engine.FindObjectOfType<Terms>()?.tog_PrivacyStatement?.Value == true, "the first box reads ticked");
        await ClickAsync(page, game, () => ToggleBox(t => t.tog_TermsOfService));

        await game.WaitUntilAsync(() => Engine.Scenes.ActiveSceneName == "InGameScene", "the in-game scene");
        await page.WaitForFunctionAsync("() => document.body.dataset.scene === 'InGameScene'");
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("in-game.png") });
        Assert.Equal(1, await game.OnMainAsync(() => Engine.Prefs.GetInt("Agree")));
    }
}
