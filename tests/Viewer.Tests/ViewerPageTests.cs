using System.Numerics;
using Platform;

namespace Viewer.Tests;

public sealed class ViewerPageTests
{
    private static readonly List<string> Clicks = [];

    private static void BuildScreen() => TestGame.ButtonScreen(Clicks);

    /// <summary>The bar's longest words (the word that another page took the game) wrap on a narrow page, and the picture moves down below them.</summary>
    [BrowserFact]
    public async Task The_bars_long_words_wrap_above_the_picture_never_over_it()
    {
        await using var game = await GameRunner.StartAsync(BuildScreen);
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        foreach (var width in new[] { 320, 360, 540 })
        {
            var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = width, Height = 640 } });
            await page.GotoAsync(game.Address.ToString());
            await page.WaitForFunctionAsync("() => Number(document.body.dataset.drawn || 0) >= 3");
            var oneLine = (await page.Locator("canvas").BoundingBoxAsync())!;
            await page.EvaluateAsync(
                """
                () => { document.getElementById("status").textContent = say.taken; }
                """);
            await page.WaitForFunctionAsync("() => new Promise(r => requestAnimationFrame(() => requestAnimationFrame(() => r(true))))");
            await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("viewer-bar-" + width + ".png") });

            var bar = (await page.Locator("#bar").BoundingBoxAsync())!;
            var canvas = (await page.Locator("canvas").BoundingBoxAsync())!;
            Assert.True(bar.Height > 30, width + ": the long words took one line");
            Assert.True(canvas.Y >= bar.Y + bar.Height, FormattableString.Invariant($"{width}: the bar ends at {bar.Y + bar.Height:0}, the picture starts at {canvas.Y:0}"));
            Assert.True(canvas.Y + canvas.Height <= 640.5 && canvas.Width <= width + 0.5, width + ": the picture runs off the page");
            Assert.True(oneLine.Y >= 34 - 0.5, width + ": a one-line bar moved the picture up");
            await page.CloseAsync();
        }
    }

    /// <summary>
    /// Every word the page shows of its own (its name, the bar's buttons and their tips, the bar's line) is one of its
    /// <c>say</c> table, so a word written straight into the page shows up here; and the buttons stand in one row, each
    /// on one line, on a small phone's page and on the frame's.
    /// </summary>
    [BrowserFact]
    public async Task The_pages_own_words_all_come_from_its_table_and_its_buttons_keep_one_row()
    {
        await using var game = await GameRunner.StartAsync(BuildScreen);
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        foreach (var width in new[] { 320, 720 })
        {
            var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = width, Height = 640 } });
            await page.GotoAsync(game.Address.ToString());
            await page.WaitForFunctionAsync("() => Number(document.body.dataset.drawn || 0) >= 3");
            await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("viewer-buttons-" + width + ".png") });

            var stray = await page.EvaluateAsync<string[]>(
                """
                () => {
                  const words = new Set(Object.values(say).filter(v => typeof v === "string"));
                  const stray = [];
                  const texts = document.createTreeWalker(document.body, NodeFilter.SHOW_TEXT);
                  for (let n; (n = texts.nextNode());) {
                    const t = n.textContent.trim();
                    if (t && !n.parentElement.closest("script, style") && !words.has(t)) stray.push("text: " + t);
                  }
                  for (const name of ["title", "aria-label", "alt", "placeholder"]) {
                    for (const el of document.querySelectorAll("[" + name + "]")) {
                      if (!words.has(el.getAttribute(name))) stray.push(name + ": " + el.getAttribute(name));
                    }
                  }
                  if (!document.title.startsWith(say.page) || /[A-Za-z]/.test(document.title)) stray.push("page: " + document.title);
                  return stray;
                }
                """);
            Assert.Empty(stray);

            var buttons = await page.EvaluateAsync<double[][]>(
                "() => [...document.querySelectorAll('#bar button')].map(b => { const r = b.getBoundingClientRect(); return [r.top, r.height]; })");
            Assert.Equal(3, buttons.Length);
            Assert.All(buttons, b => Assert.Equal(buttons[0], b));
            Assert.True(buttons[0][1] < 30, FormattableString.Invariant($"{width}: a button's word took two lines ({buttons[0][1]:0} px tall)"));
            await page.CloseAsync();
        }
    }

    /// <summary>
    /// Each line the page says of the connection that holds a number, laid out in every bar width from a small
    /// phone's to the frame's: a number and its unit ("20초", "4개", "1분") are never parted across two lines.
    /// </summary>
    [BrowserFact]
    public async Task The_bars_lines_never_part_a_number_from_its_unit()
    {
        await using var game = await GameRunner.StartAsync(BuildScreen);
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = 720, Height = 640 } });
        await page.GotoAsync(game.Address.ToString());
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.drawn || 0) >= 1");

        var parted = await page.EvaluateAsync<string[]>(
            """
            () => {
              const parted = [];
              for (const line of [say.taken, say.full(4, null), say.full(4, 20), say.full(4, 0), say.kept(3, 1, 8), say.kept(0, 4, 10), say.behind(4, 1), say.behind(2, 2)]) {
                statusEl.textContent = line;
                const text = statusEl.firstChild;
                const numbers = [...line.matchAll(/\d+[초분개]/g)];
                if (numbers.length === 0) parted.push("no number in: " + line);
                barEl.style.right = "auto";
                for (let width = 200; width <= 720; width += 2) {
                  barEl.style.width = width + "px";
                  for (const n of numbers) {
                    const range = document.createRange();
                    range.setStart(text, n.index);
                    range.setEnd(text, n.index + n[0].length);
                    const lines = new Set([...range.getClientRects()].map(r => Math.round(r.top)));
                    if (lines.size > 1) parted.push(width + " px: " + n[0] + " in " + line);
                  }
                }
              }
              return parted;
            }
            """);

        Assert.Empty(parted);
    }

    [BrowserFact]
    public async Task A_click_on_the_page_presses_the_button_under_it()
    {
        await using var game = await GameRunner.StartAsync(BuildScreen);
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = 360, Height = 640 } });
        var errors = new List<string>();
        page.Console += (_, m) =>
        {
            if (m.Type == "error")
            {
                lock (errors)
                {
                    errors.Add(m.Text);
                }
            }
        };

        await page.GotoAsync(game.Address.ToString());
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.drawn || 0) >= 3");
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("viewer-button.png") });
        // The page loads without an error in the browser's console (no request for a missing icon).
        lock (errors)
        {
            Assert.Empty(errors);
        }

        // The button's centre is 200 units below the middle of the 720 x 1280 frame, drawn at the page's scale.
        var box = await page.Locator("canvas").BoundingBoxAsync();
        var scale = box!.Width / 720;
        await page.Mouse.ClickAsync((float)(box.X + (360 * scale)), (float)(box.Y + (840 * scale)));
        await game.WaitUntilAsync(() => Clicks.Count > 0, "the button was clicked");
        Assert.Equal(["ok"], Clicks);
    }

    private static void BuildTurnedBar()
    {
        Clicks.Clear();
        var go = new GameObject("BTN_Bar") { LocalRotation = 90f };
        var sprite = go.AddComponent<SpriteWidget>();
        sprite.SpriteName = "bar";
        sprite.Color = new Rgba(1f, 0f, 0f, 1f);
        sprite.Size = new Vector2(400, 40);
        go.AddComponent<Button>().Click.Add(() => Clicks.Add("bar"));
    }

    [BrowserFact]
    public async Task A_turned_widget_is_drawn_turned_and_pressed_where_it_is_drawn()
    {
        await using var game = await GameRunner.StartAsync(BuildTurnedBar);
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = 360, Height = 640 } });

        await page.GotoAsync(game.Address.ToString());
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.drawn || 0) >= 1");
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("viewer-turned-bar.png") });

        // Upright, the 400-long bar runs 150 units above the frame's middle, and no longer 150 units right of it.
        const string red = "([x, y]) => { const c = document.querySelector('canvas'); const s = c.width / 720; return c.getContext('2d').getImageData(Math.round(x * s), Math.round(y * s), 1, 1).data[0]; }";
        Assert.True(await page.EvaluateAsync<int>(red, new[] { 360, 490 }) > 200);
        Assert.True(await page.EvaluateAsync<int>(red, new[] { 510, 640 }) < 100);

        var box = await page.Locator("canvas").BoundingBoxAsync();
        var scale = box!.Width / 720;
        await page.Mouse.ClickAsync((float)(box.X + (510 * scale)), (float)(box.Y + (640 * scale)));
        await page.Mouse.ClickAsync((float)(box.X + (360 * scale)), (float)(box.Y + (490 * scale)));
        await game.WaitUntilAsync(() => Clicks.Count > 0, "the turned bar was clicked");
        Assert.Equal(["bar"], await game.OnMainAsync(() => Clicks.ToList()));
    }

    [BrowserFact]
    public async Task A_page_whose_place_a_new_page_took_says_so_and_stays_out()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        await using var game = await GameRunner.StartAsync(BuildScreen, clock: clock);
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = 720, Height = 640 } });
        // The page's keep-alive is held back, as a tab's timers are while it sleeps in the background.
        await page.AddInitScriptAsync("const every = window.setInterval; window.setInterval = (f, ms, ...a) => ms === 15000 ? 0 : every(f, ms, ...a);");
        await page.GotoAsync(game.Address.ToString());
        await page.WaitForFunctionAsync("() => document.body.dataset.status === 'connected' && Number(document.body.dataset.drawn || 0) >= 3");
        var tries = 0;
        page.WebSocket += (_, _) => Interlocked.Increment(ref tries);

        // Three more pages, opened a second later, fill the places; a minute on, a fifth takes the place of the page quiet longest.
        clock.Advance(TimeSpan.FromSeconds(1));
        var others = new List<System.Net.WebSockets.ClientWebSocket>();
        for (var i = 0; i < ViewerServer.MaxPages; i++)
        {
            if (i == ViewerServer.MaxPages - 1)
            {
                await game.WaitUntilAsync(() => game.Server.ClientCount == ViewerServer.MaxPages, "every place is taken");
                clock.Advance(ViewerServer.DefaultQuietBeforeTakeover);
            }
            others.Add(await OpenSocketAsync(game));
        }

        await page.WaitForFunctionAsync("() => document.body.dataset.status === 'taken'");
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("viewer-place-taken-over.png") });
        Assert.Equal("이 페이지를 쓰지 않는 사이 다른 페이지가 게임을 가져갔습니다. 여기서 하려면 새로 고치세요. 페이지 4개가 모두 쓰이는 동안에는 새로 고쳐도 하나가 닫힐 때까지 기다립니다.",
            await page.Locator("#status").TextContentAsync());
        Assert.Equal("0.3 grayscale(1)", await page.EvaluateAsync<string>("() => { const s = getComputedStyle(document.querySelector('canvas')); return s.opacity + ' ' + s.filter; }"));
        // It does not come back for a place by itself: seconds later it has not tried again.
        await page.WaitForTimeoutAsync(2500);
        Assert.Equal(0, Volatile.Read(ref tries));
        Assert.Equal(ViewerServer.MaxPages, game.Server.ClientCount);

        // A reload plays here again once a place is free.
        await others[0].CloseAsync(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        await page.ReloadAsync();
        await page.WaitForFunctionAsync("() => document.body.dataset.status === 'connected' && Number(document.body.dataset.drawn || 0) >= 3");
        foreach (var o in others)
        {
            o.Dispose();
        }
    }

    /// <summary>
    /// A playing page reloads four times while another page waits for a place: the reload gets its own place back
    /// each time, and meanwhile the waiting page is told that a place is kept for a page that closed, and then
    /// that all four are in use again.
    /// </summary>
    [BrowserFact]
    public async Task A_reloaded_page_keeps_its_place_while_another_waits_and_the_waiting_page_is_told_so()
    {
        await using var game = await GameRunner.StartAsync(BuildScreen);
        var holders = new List<System.Net.WebSockets.ClientWebSocket>();
        for (var i = 0; i < ViewerServer.MaxPages - 1; i++)
        {
            holders.Add(await OpenSocketAsync(game));
        }
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var playing = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = 720, Height = 640 } });
        // A reload stops, before its page asks for its place, until the test lets it go on.
        await playing.AddInitScriptAsync(
            """
            if (performance.getEntriesByType("navigation")[0]?.type === "reload") { const x = new XMLHttpRequest(); x.open("GET", "/hold", false); x.send(); }
            """);
        var held = new SemaphoreSlim(0);
        var release = new SemaphoreSlim(0);
        await playing.RouteAsync("**/hold", async route =>
        {
            held.Release();
            await release.WaitAsync();
            await route.FulfillAsync(new() { Status = 200, Body = "" });
        });
        await playing.GotoAsync(game.Address.ToString());
        await playing.WaitForFunctionAsync("() => document.body.dataset.status === 'connected' && Number(document.body.dataset.drawn || 0) >= 3");
        await game.WaitUntilAsync(() => game.Server.ClientCount == ViewerServer.MaxPages, "every place is taken");
        using var waiting = await OpenSocketAsync(game, "waiting-first");
        Assert.Equal("""{"t":"full","pages":4}""", await NextAsync(waiting));

        for (var n = 0; n < 4; n++)
        {
            var reload = playing.ReloadAsync();
            Assert.True(await held.WaitAsync(Browser.Hang), "the reload never came to its hold");
            // The old page has gone; its place is kept for it, and the page waiting is told so.
            Assert.Matches("""^\{"t":"full","pages":3,"wait":([1-9]|10),"kept":1\}$""", await NextAsync(waiting));
            release.Release();
            await reload;
            await playing.WaitForFunctionAsync("() => document.body.dataset.status === 'connected' && Number(document.body.dataset.drawn || 0) >= 3");
            Assert.Equal("""{"t":"full","pages":4}""", await NextAsync(waiting));
        }
        foreach (var h in holders)
        {
            h.Dispose();
        }
    }

    /// <summary>The next message a socket is sent.</summary>
    private static async Task<string> NextAsync(System.Net.WebSockets.ClientWebSocket socket)
    {
        using var bound = new CancellationTokenSource(Browser.Hang);
        var buffer = new byte[1 << 20];
        var r = await socket.ReceiveAsync(buffer, bound.Token);
        return System.Text.Encoding.UTF8.GetString(buffer, 0, r.Count);
    }

    /// <summary>A page's socket from the page's own origin that says nothing unless told, as a page whose player has gone away.</summary>
    private static async Task<System.Net.WebSockets.ClientWebSocket> OpenSocketAsync(GameRunner game, string? id = null)
    {
        var socket = new System.Net.WebSockets.ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", "http://127.0.0.1:" + game.Address.Port);
        await socket.ConnectAsync(new Uri("ws://127.0.0.1:" + game.Address.Port + "/ws" + (id is null ? "" : "?page=" + id)), CancellationToken.None);
        return socket;
    }
}
