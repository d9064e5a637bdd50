using Game;
using Microsoft.Playwright;

namespace Viewer.Tests;

/// <summary>The game started in its in-game scene and one Chromium page showing it, both closed together.</summary>
internal sealed class InGamePage : IAsyncDisposable
{
    private readonly IPlaywright _playwright;
    private readonly IBrowser _browser;

    private InGamePage(GameRunner game, IPlaywright playwright, IBrowser browser, IPage page)
    {
        Game = game;
        _playwright = playwright;
        _browser = browser;
        Page = page;
    }

    public GameRunner Game { get; }

    public IPage Page { get; }

    /// <summary>Opens the page (540 x 960 unless told) once the game's screens and player state stand.</summary>
    public static Task<InGamePage> OpenAsync(int width = 540, int height = 960)
        => OpenAsync(new BrowserNewPageOptions { ViewportSize = new() { Width = width, Height = height } });

    /// <summary>Opens the page with the browser's options (a phone's size, pixel ratio and touch) once the game's screens and player state stand.</summary>
    public static async Task<InGamePage> OpenAsync(BrowserNewPageOptions options)
    {
        var game = await GameRunner.StartAsync(TestGame.InGame, TestGame.Options());
        IPlaywright? playwright = null;
        IBrowser? browser = null;
        try
        {
            (playwright, browser) = await Browser.LaunchAsync();
            var page = await Browser.OpenPageAsync(browser, options);
            await page.GotoAsync(game.Address.ToString());
            await game.WaitUntilAsync(() => UIManager.Instance?.MainUI is not null && PlayerInfo.Instance is not null, "the in-game scene");
            return new InGamePage(game, playwright, browser, page);
        }
        catch
        {
            // A page that never came up still closes its browser and stops the game for the next test.
            if (browser is not null)
            {
                await browser.DisposeAsync();
            }
            playwright?.Dispose();
            await game.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _browser.DisposeAsync();
        _playwright.Dispose();
        await Game.DisposeAsync();
    }
}
