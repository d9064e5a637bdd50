using Game;
using Platform;

namespace Viewer.Tests;

/// <summary>A page outlives its game: it shows that the game has stopped, and takes the game back once it runs again.</summary>
public sealed class GameStopTests
{
    private const string StoppedText = "게임이 멈췄습니다. 게임을 다시 시작하면 이 페이지로 돌아옵니다.";

    private const string Canvas = "() => { const s = getComputedStyle(document.querySelector('canvas')); return s.opacity + ' ' + s.filter; }";

    /// <summary>The game's two quits a player meets: "게임종료" with yes to its question, and the end of a restore.</summary>
    public enum Quit
    {
        FromSettings,
        AfterRestore,
    }

    [BrowserTheory]
    [InlineData(Quit.FromSettings)]
    [InlineData(Quit.AfterRestore)]
    public async Task After_the_game_quits_the_page_dims_says_the_game_stopped_and_takes_it_back_when_it_runs_again(Quit quit)
    {
        var cloud = Path.Combine(Path.GetTempPath(), "game-stop-" + Guid.NewGuid().ToString("N"));
        var game = await GameRunner.StartAsync(() =>
        {
            Services.Games = new LocalGamesService(cloud, "Player1");
            TestGame.InGame();
        }, TestGame.Options());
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

            if (quit == Quit.FromSettings)
            {
                // "게임종료" in the settings window, and yes to its question.
                await game.OnMainAsync(() => PopUpManager.ExecutePopUp(PopUpType.OPTION));
                await game.WaitUntilAsync(() => PopUpManager.Top is PopUpOption { bInputPossible: true }, "the settings window stands open");
                await game.ClickAsync(page, () => (PopUpManager.Top as PopUpOption)?.BTN_Quit?.GameObject.GetComponent<Widget>());
                await ConfirmAsync(game, page, "게임 종료");
            }
            else
            {
                // The games-service object and the reward-points client, which the title builds for the run; then a
                // backup and its restore, whose last message ends the game.
                await game.OnMainAsync(() =>
                {
                    var services = new GameObject("Services");
                    services.AddComponent<SocialManager>();
                    services.AddComponent<QFManager>();
                    return 0;
                });
                await game.WaitUntilAsync(() => SocialManager.Instance is not null, "the games-service object");
                await game.OnMainAsync(() => { SocialManager.Instance!.Authenticate(null); return 0; });
                await game.WaitUntilAsync(() => Services.Games.IsSignedIn, "the player is signed in");
                await game.OnMainAsync(() => { SocialManager.Instance!.DataSave(); return 0; });
                await ConfirmAsync(game, page, "저장하기 완료");
                await game.WaitUntilAsync(() => PopUpManager.Top is not PopUpMessage, "the backup's message has closed");
                await game.OnMainAsync(() => { SocialManager.Instance!.DataLoad(); return 0; });
                await ConfirmAsync(game, page, "불러오기 완료");
            }
            await game.WaitUntilAsync(() => Engine.IsQuitting, "the game quits");
            // As the host does once its loop has seen the quit.
            running = false;
            await StopAndSeeItSaidAsync(game, page, StoppedText, "game-stopped-" + quit + ".png");

            game = await GameRunner.StartAsync(TestGame.InGame, TestGame.Options(), port);
            running = true;
            await page.WaitForFunctionAsync("() => document.body.dataset.status === 'connected' && Number(document.body.dataset.drawn || 0) > 5");
            await game.WaitUntilAsync(() => game.Server.ClientCount == 1, "the page plays the game again");
            await Browser.SettledAsync(page);
            await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("game-taken-back-" + quit + ".png") });
            Assert.Equal("연결됨", await page.Locator("#status").TextContentAsync());
            Assert.Equal("1 none", await page.EvaluateAsync<string>(Canvas));
        }
        finally
        {
            if (running)
            {
                await game.DisposeAsync();
            }
            if (Directory.Exists(cloud))
            {
                Directory.Delete(cloud, recursive: true);
            }
        }
    }

    /// <summary>A stop whose cause the host knows is said on the page in the page's words: the disk full, or the store taking no more writes; either way what was saved is kept.</summary>
    [BrowserTheory]
    [InlineData(ViewerStop.Quit, StoppedText)]
    [InlineData(ViewerStop.DiskFull, "디스크가 가득 차서 게임이 멈췄습니다. 그때까지 저장된 것은 그대로 있습니다. 디스크에 자리를 만들고 게임을 다시 시작하면 이 페이지로 돌아옵니다.")]
    [InlineData(ViewerStop.Unsaved, "저장할 수 없어서 게임이 멈췄습니다. 그때까지 저장된 것은 그대로 있습니다. 게임을 다시 시작하면 이 페이지로 돌아옵니다.")]
    public async Task A_stop_of_a_known_cause_says_it_on_the_dimmed_page_through_the_tries_that_follow(ViewerStop cause, string said)
    {
        var game = await GameRunner.StartAsync(TestGame.InGame, TestGame.Options());
        var running = true;
        try
        {
            var (playwright, browser) = await Browser.LaunchAsync();
            using var _ = playwright;
            await using var __ = browser;
            var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = 540, Height = 960 } });
            await page.GotoAsync(game.Address.ToString());
            await page.WaitForFunctionAsync("() => document.body.dataset.status === 'connected' && Number(document.body.dataset.drawn || 0) > 5");

            // As the host does when a frame's writes could not be kept, before it stops the page's server.
            game.Server.StopCause = cause;
            running = false;
            await StopAndSeeItSaidAsync(game, page, said, "game-stopped-by-" + cause + ".png");
        }
        finally
        {
            if (running)
            {
                await game.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Stops the game under the open page, which then dims its picture and says <paramref name="said"/>, and keeps
    /// saying it through its tries to reach the stopped game.
    /// </summary>
    private static async Task StopAndSeeItSaidAsync(GameRunner game, Microsoft.Playwright.IPage page, string said, string screenshot)
    {
        var tries = 0;
        page.WebSocket += (_, _) => Interlocked.Increment(ref tries);
        await game.DisposeAsync();

        await page.WaitForFunctionAsync("() => document.body.dataset.status === 'stopped'");
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath(screenshot) });
        Assert.Equal(said, await page.Locator("#status").TextContentAsync());
        Assert.Equal("0.3 grayscale(1)", await page.EvaluateAsync<string>(Canvas));
        await Browser.WaitForAsync(() => Volatile.Read(ref tries) >= 2, "the page tried the stopped game twice");
        await page.WaitForFunctionAsync("() => document.body.dataset.status === 'stopped'");
        Assert.Equal(said, await page.Locator("#status").TextContentAsync());
    }

    /// <summary>Presses the check button of the message window that stands open with <paramref name="title"/>, on the page.</summary>
    private static async Task ConfirmAsync(GameRunner game, Microsoft.Playwright.IPage page, string title)
    {
        await game.WaitUntilAsync(() => PopUpManager.Top is PopUpMessage { bInputPossible: true } m && m.TXT_Title?.Text == title, "the message " + title + " stands open");
        await game.ClickAsync(page, () => (PopUpManager.Top as PopUpMessage)?.BTN_Check?.GameObject.GetComponent<Widget>());
    }
}
