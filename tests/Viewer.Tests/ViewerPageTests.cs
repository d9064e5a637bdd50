using System.Numerics;
using Platform;

namespace Viewer.Tests;

public sealed class ViewerPageTests
{
    private static readonly List<string> Clicks = [];

    private static void BuildScreen()
    {
        Clicks.Clear();
        var root = new GameObject("UI");
        root.AddComponent<Panel>();
        var go = new GameObject("BTN_OK", root) { LocalPosition = new Vector3(0, -200, 0) };
        var sprite = go.AddComponent<SpriteWidget>();
        sprite.SpriteName = "btn_yellow";
        sprite.Size = new Vector2(240, 90);
        go.AddComponent<Button>().Click.Add(() => Clicks.Add("ok"));
        var label = new GameObject("TXT_Title", root).AddComponent<Label>();
        label.Text = "[ffcc00]길드[-] <coin>1,000";
        label.FontSize = 40;
    }

    [BrowserFact]
    public async Task A_click_on_the_page_presses_the_button_under_it()
    {
        await using var game = await GameRunner.StartAsync(BuildScreen);
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await browser.NewPageAsync(new() { ViewportSize = new() { Width = 360, Height = 640 } });

        await page.GotoAsync(game.Address.ToString());
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.drawn || 0) >= 3");
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("viewer-button.png") });

        // The button's centre is 200 units below the middle of the 720 x 1280 frame, drawn at the page's scale.
        var box = await page.Locator("canvas").BoundingBoxAsync();
        var scale = box!.Width / 720;
        await page.Mouse.ClickAsync((float)(box.X + (360 * scale)), (float)(box.Y + (840 * scale)));
        await game.WaitUntilAsync(() => Clicks.Count > 0, "the button was clicked");
        Assert.Equal(["ok"], Clicks);
    }
}
