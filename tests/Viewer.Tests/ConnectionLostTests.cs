namespace Viewer.Tests;

/// <summary>A page that loses its game without a word (the host killed) dims as a stop does, takes no press, and comes back with the game.</summary>
public sealed class ConnectionLostTests
{
    private const string Canvas = "() => { const s = getComputedStyle(document.querySelector('canvas')); return s.opacity + ' ' + s.filter; }";

    [BrowserFact]
    public async Task A_page_whose_host_is_killed_dims_takes_no_press_and_brightens_when_the_host_runs_again()
    {
        using var host = new HostProcess();
        await host.StartAsync();
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = 450, Height = 800 } });
        // Every press the page hands its socket, whatever the socket's state.
        await page.AddInitScriptAsync(
            """
            window.pressesSent = 0;
            const sendOf = WebSocket.prototype.send;
            WebSocket.prototype.send = function (data) { if (/"t":"(down|up)"/.test(data)) window.pressesSent++; return sendOf.call(this, data); };
            """);
        await page.GotoAsync(host.Address.ToString());
        await page.WaitForFunctionAsync("() => document.body.dataset.status === 'connected' && Number(document.body.dataset.drawn || 0) > 5");
        await Browser.SettledAsync(page);
        Assert.Equal("1 none", await page.EvaluateAsync<string>(Canvas));

        host.Kill();
        await page.WaitForFunctionAsync("() => document.body.dataset.status === 'disconnected'");
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("connection-lost.png") });
        Assert.Equal("연결이 끊겼습니다. 다시 연결하는 중…", await page.Locator("#status").TextContentAsync());
        Assert.Equal("0.3 grayscale(1)", await page.EvaluateAsync<string>(Canvas));
        // A press on the dimmed picture goes to no socket, and none waits to be sent once the game is back.
        var box = (await page.Locator("canvas").BoundingBoxAsync())!;
        await page.Mouse.ClickAsync(box.X + (box.Width / 2), box.Y + (box.Height / 2));
        Assert.Equal(0, await page.EvaluateAsync<int>("() => window.pressesSent"));
        Assert.Equal("disconnected", await page.EvaluateAsync<string>("() => document.body.dataset.status"));

        await host.StartAsync();
        await page.WaitForFunctionAsync("() => document.body.dataset.status === 'connected' && Number(document.body.dataset.drawn || 0) > 5");
        await Browser.SettledAsync(page);
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("connection-back.png") });
        Assert.Equal("연결됨", await page.Locator("#status").TextContentAsync());
        Assert.Equal("1 none", await page.EvaluateAsync<string>(Canvas));
        Assert.Equal(0, await page.EvaluateAsync<int>("() => window.pressesSent"));
    }
}
