using Game;
using Platform;

namespace Viewer.Tests;

/// <summary>A page outlives its game: it shows that the game has stopped, and takes the game back once it runs again.</summary>
public sealed class GameStopTests
{
    private const string StoppedText = "The game has stopped: start it again, and this page takes it back.";

    private const string Canvas = "() => { const s = getComputedStyle(document.querySelector('canvas')); return s.opacity + ' ' + s.filter; }";

    [BrowserFact]
    public async Task After_the_player_quits_the_page_dims_says_the_game_stopped_and_takes_it_back_when_it_runs_again()
    {
        var game = await GameRunner.StartAsync(TestGame.InGame, TestGame.Options());
        var running = true;
        try
        {
            var port = game.Address.Port;
            var (playwright, browser) = await Browser.LaunchAsync();
            using var _ = playwright;
            await using var __ = browser;
            var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = 540, Height = 960 } });
            await page.GotoAsync(game.Address.ToString());
            await game.WaitUntilAsync(() => UIManager.Instance?.MainUI is not null, "the in-game scene");
            await page.WaitForFunctionAsync("() => document.body.dataset.status === 'connected' && Number(document.body.dataset.drawn || 0) > 5");
            Assert.Equal("1 none", await page.EvaluateAsync<string>(Canvas));

            // "게임종료" in the settings window, and yes to its question.
            await game.OnMainAsync(() => PopUpManager.ExecutePopUp(PopUpType.OPTION));
            await game.WaitUntilAsync(() => PopUpManager.Top is PopUpOption { bInputPossible: true }, "the settings window stands open");
            await game.ClickAsync(page, () => (PopUpManager.Top as PopUpOption)?.BTN_Quit?.GameObject.GetComponent<Widget>());
            await game.WaitUntilAsync(() => PopUpManager.Top is PopUpMessage { bInputPossible: true }, "the quit question stands open");
            await game.ClickAsync(page, () => (PopUpManager.Top as PopUpMessage)?.BTN_Check?.GameObject.GetComponent<Widget>());
            await game.WaitUntilAsync(() => Engine.IsQuitting, "the game quits");
            // As the host does once its loop has seen the quit.
            var tries = 0;
            page.WebSocket += (_, _) => Interlocked.Increment(ref tries);
            running = false;
            await game.DisposeAsync();

            await page.WaitForFunctionAsync("() => document.body.dataset.status === 'stopped'");
            await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("game-stopped.png") });
            Assert.Equal(StoppedText, await page.Locator("#status").TextContentAsync());
            Assert.Equal("0.3 grayscale(1)", await page.EvaluateAsync<string>(Canvas));
            // Its tries to reach the game while none runs leave it saying so.
            await WaitForAsync(() => Volatile.Read(ref tries) >= 2, "the page tried the stopped game twice");
            await page.WaitForFunctionAsync("() => document.body.dataset.status === 'stopped'");
            Assert.Equal(StoppedText, await page.Locator("#status").TextContentAsync());

            game = await GameRunner.StartAsync(TestGame.InGame, TestGame.Options(), port);
            running = true;
            await page.WaitForFunctionAsync("() => document.body.dataset.status === 'connected' && Number(document.body.dataset.drawn || 0) > 5");
            await game.WaitUntilAsync(() => game.Server.ClientCount == 1, "the page plays the game again");
            await Browser.SettledAsync(page);
            await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("game-taken-back.png") });
            Assert.Equal("connected", await page.Locator("#status").TextContentAsync());
            Assert.Equal("1 none", await page.EvaluateAsync<string>(Canvas));
        }
        finally
        {
            if (running)
            {
                await game.DisposeAsync();
            }
        }
    }

    private static async Task WaitForAsync(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Browser.Hang)
            {
                throw new TimeoutException("Never came: " + what);
            }
            await Task.Delay(20);
        }
    }
}
