/*
 * Checks in a real browser what passes between the game's page and other sites (framing, opened
 * tabs, opener handles, the referrer) and what two buttons do when they have no address to open.
 * Tests that need a second site answer for it with ServeAsync on a loopback listener; its
 * different port makes it another origin. Its loop ends only by an exception, so a test leaves the
 * task running, stops the listener and only then awaits it. Game state is read through the
 * GameRunner and page state through the browser, and each test waits for the state it needs before
 * it asserts.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Game;
using Microsoft.Playwright;
using Platform;

namespace Viewer.Tests;

/// <summary>The page in a real browser: no other site can frame it, and a link with nowhere to go says so.</summary>
public sealed class PageGuardTests
{
    /// <summary>
    /// Waits for the browser's error page in the frame before it counts clients: a count of zero
    /// taken while the frame was still loading would prove nothing.
    /// </summary>
    [BrowserFact]
    public async Task Another_site_that_frames_the_page_gets_no_game_and_no_socket()
    {
        await using var game = await GameRunner.StartAsync(TestGame.FromTitle, TestGame.Options());
        // Another page on this machine (a local tool, a page of another port), which the browser lets frame local pages.
        using var foreign = new TcpListener(IPAddress.Loopback, 0);
        // Must come before ServeAsync and before the port is read: port 0 becomes a real port only
        // on binding, and accepting on a listener that is not started throws an exception that
        // ServeAsync swallows, so no page would be served.
        foreign.Start();
        // Kept as a task, not awaited here, since it runs until the listener stops.
        var serving = ServeAsync(foreign, "<iframe id=\"game\" src=\"" + game.Address + "\" width=\"400\" height=\"700\"></iframe>");
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser);

        await page.GotoAsync("http://127.0.0.1:" + ((IPEndPoint)foreign.LocalEndpoint).Port + "/");
        await page.WaitForLoadStateAsync(LoadState.Load);
        // The browser refuses the frame and shows its own error page there; a framed game page is never loaded.
        await WaitForFrameErrorPageAsync(page);

        Assert.Equal(0, game.Server.ClientCount);
        // The browser shows its own error page in the frame instead.
        Assert.NotEqual(game.Address, new Uri(page.Frames.Single(f => f != page.MainFrame).Url));
        // Stopping first makes the pending accept throw, which ends the serving loop; awaiting the
        // task before this would hang.
        foreign.Stop();
        await serving;
    }

    [BrowserFact]
    public async Task The_settings_contact_button_without_an_address_shows_a_message_window()
    {
        await using var view = await InGamePage.OpenAsync();
        var (game, page) = (view.Game, view.Page);
        await game.OnMainAsync(() => PopUpManager.ExecutePopUp(PopUpType.OPTION));
        // The click waits for bInputPossible, not just for the window to be on top, so that it
        // meets a window that takes input.
        await game.WaitUntilAsync(() => PopUpManager.Top is PopUpOption { bInputPossible: true }, "the settings window stands open");

        await game.ClickAsync(page, () => (PopUpManager.Top as PopUpOption)?.BTN_Contact?.GameObject.GetComponent<Widget>());
        await game.WaitUntilAsync(() => PopUpManager.Top is PopUpMessage { bInputPossible: true }, "the message window stands open");
        await Browser.SettledAsync(page);
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("settings-no-contact.png") });

        Assert.Equal(PopUpOption.NoMailNotice, await game.OnMainAsync(() => ((PopUpMessage)PopUpManager.Top!).TXT_Info!.Text));
        // The list is copied inside the main-thread call, so the assertion reads a snapshot and
        // not a list the game may be changing.
        Assert.Empty(await game.OnMainAsync(() => Engine.Device.OpenedUrls.ToList()));
    }

    [BrowserFact]
    public async Task A_tab_the_game_opens_gets_no_hold_on_the_page_and_no_word_of_where_it_came_from()
    {
        const string HelpPage = "http://127.0.0.1:9/help";
        // Builds a scene of one button in place of the game's own, so the click leads straight to
        // OpenUrl with a known address.
        await using var game = await GameRunner.StartAsync(() =>
        {
            var root = new GameObject("UI");
            root.AddComponent<Panel>();
            var go = new GameObject("BTN_Page", root);
            var sprite = go.AddComponent<SpriteWidget>();
            sprite.SpriteName = "btn_yellow";
            sprite.Size = new Vector2(240, 90);
            go.AddComponent<Platform.Button>().Click.Add(() => Engine.Device.OpenUrl(HelpPage));
        });
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = 450, Height = 800 } });
        string? referer = null;
        // The route is set on the context because the tab is a new page, which a route on the
        // first page would not cover. It must stand before the click, and it answers the request
        // itself, so nothing has to listen at that address.
        await page.Context.RouteAsync(HelpPage + "**", route =>
        {
            referer = route.Request.Headers.TryGetValue("referer", out var r) ? r : null;
            return route.FulfillAsync(new() { Status = 200, ContentType = "text/html", Body = "<p>help</p>" });
        });
        await page.GotoAsync(game.Address.ToString());
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.drawn || 0) >= 1");

        // The wait for the popup is set up before the click runs, so a tab that opens at once is
        // not missed.
        var tab = await page.RunAndWaitForPopupAsync(() => game.ClickAsync(page, () => Engine.Find("UI/BTN_Page")?.GetComponent<Widget>()));
        await tab.WaitForLoadStateAsync();

        // Checked before the referer, which is null also when the handler has not run: the address
        // shows that the tab got there.
        Assert.Equal(HelpPage, tab.Url);
        Assert.Null(referer);
        Assert.Equal("", await tab.EvaluateAsync<string>("() => document.referrer"));
        Assert.True(await tab.EvaluateAsync<bool>("() => window.opener === null"));
    }

    [BrowserFact]
    public async Task A_tab_another_site_opens_on_the_game_leaves_that_site_no_handle_on_it()
    {
        await using var game = await GameRunner.StartAsync(TestGame.FromTitle, TestGame.Options());
        using var foreign = new TcpListener(IPAddress.Loopback, 0);
        foreign.Start();
        var serving = ServeAsync(foreign, "<p>another site</p>");
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser);
        await page.GotoAsync("http://127.0.0.1:" + ((IPEndPoint)foreign.LocalEndpoint).Port + "/");

        // The handle is kept on the opener's window so a later evaluation can ask whether it reads
        // as closed.
        var tab = await page.RunAndWaitForPopupAsync(() => page.EvaluateAsync("url => { window.opened = window.open(url, '_blank'); }", game.Address.ToString()));
        // A new tab starts on a blank document that still belongs to its opener, so the handle is
        // judged only once the game has drawn there.
        await tab.WaitForFunctionAsync("() => Number(document.body.dataset.drawn || 0) >= 1");
        await tab.ScreenshotAsync(new() { Path = Browser.ArtefactPath("opened-by-another-site.png") });

        // The opener's handle is cut off: it reads as closed and can neither send the tab elsewhere nor reach into it.
        Assert.True(await page.EvaluateAsync<bool>("() => window.opened.closed"));
        Assert.True(await tab.EvaluateAsync<bool>("() => window.opener === null"));
        Assert.Equal(game.Address, new Uri(tab.Url));
        foreign.Stop();
        await serving;
    }

    /// <summary>Waits until the page's one frame shows the browser's error page, as it does for a page that may not be framed.</summary>
    private static async Task WaitForFrameErrorPageAsync(IPage page)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The main frame is in Frames too, so it is left out of the search.
        while (!page.Frames.Any(f => f != page.MainFrame && f.Url.StartsWith("chrome-error:", StringComparison.Ordinal)))
        {
            if (clock.Elapsed > Browser.Hang)
            {
                throw new TimeoutException("The frame never showed the browser's error page: " + string.Join(", ", page.Frames.Select(f => f.Url)));
            }
            await Task.Delay(20);
        }
    }

    /// <summary>Answers every request on the listener with the page, until the listener stops.</summary>
    private static async Task ServeAsync(TcpListener listener, string html)
    {
        // Encoded first because Content-Length counts bytes, not characters: "<p>another site</p>"
        // gives 19, but a Korean letter would add three.
        var body = Encoding.UTF8.GetBytes(html);
        var head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: " + body.Length + "\r\nConnection: close\r\n\r\n");
        try
        {
            while (true)
            {
                // Connections are served one after another, and each is closed at the end of its
                // turn, as the header promises.
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var buffer = new byte[8192];
                var request = new StringBuilder();
                // A request may arrive in pieces. The search runs over all the text so far, so a
                // blank line split between two reads is still found.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var n = await stream.ReadAsync(buffer);
                    // Zero bytes means the other side has finished sending. The break leaves only
                    // the reading loop, and the answer is still written.
                    if (n == 0)
                    {
                        break;
                    }
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                await stream.WriteAsync(head);
                await stream.WriteAsync(body);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // The listener stopped: while it waited for a connection, or (no longer listening) before its next one.
        }
    }

    /// <summary>
    /// Starts at the title with a new in-memory preference store and waits for the consent panel
    /// before it presses anything.
    /// </summary>
    [BrowserFact]
    public async Task The_consent_view_button_without_an_address_shows_a_notice_over_the_panel()
    {
        await using var game = await GameRunner.StartAsync(TestGame.FromTitle, TestGame.Options(new MemoryPreferences()));
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = 450, Height = 800 } });
        await page.GotoAsync(game.Address.ToString());
        await game.WaitUntilAsync(() => Engine.FindObjectOfType<Terms>()?.btn_PrivacyStatement is not null, "the consent panel is shown");
        await page.WaitForFunctionAsync("() => document.body.dataset.scene === 'TitleScene' && Number(document.body.dataset.drawn || 0) > 5");

        // Read before the click, so the later wait asks for a newer picture: with 12 here, it ends
        // at 13 or more.
        var drawn = await page.EvaluateAsync<int>("() => Number(document.body.dataset.drawn || 0)");
        await game.ClickAsync(page, () => Engine.FindObjectOfType<Terms>()?.btn_PrivacyStatement?.GameObject.GetComponent<Widget>());
        await game.WaitUntilAsync(() => Engine.FindObjectOfType<Terms>()?.obj_Notice?.ActiveInHierarchy == true, "the notice is shown");
        await page.WaitForFunctionAsync("n => Number(document.body.dataset.drawn || 0) > n", drawn);
        await Browser.SettledAsync(page);
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("consent-no-address.png") });

        // The toggle beneath the notice takes no click; "확인" closes the notice.
        await game.ClickAsync(page, () => Engine.FindObjectOfType<Terms>()?.tog_PrivacyStatement?.GameObject.GetComponent<Widget>());
        await game.ClickAsync(page, () => Engine.FindObjectOfType<Terms>()?.btn_NoticeCheck?.GameObject.GetComponent<Widget>());
        // The toggle was pressed before this button, so once the notice has closed, the earlier
        // press has had its chance to act and the toggle's value can be judged.
        await game.WaitUntilAsync(() => Engine.FindObjectOfType<Terms>()?.obj_Notice?.ActiveInHierarchy == false, "the notice is closed");
        Assert.False(await game.OnMainAsync(() => Engine.FindObjectOfType<Terms>()!.tog_PrivacyStatement!.Value));
        Assert.Empty(await game.OnMainAsync(() => Engine.Device.OpenedUrls.ToList()));
    }
}
