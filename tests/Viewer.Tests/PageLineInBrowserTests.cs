using System.Net.WebSockets;
using Microsoft.Extensions.Time.Testing;
using Microsoft.Playwright;
using Platform;

namespace Viewer.Tests;

/// <summary>
/// A page that finds every place taken waits in the line on its open socket: what its bar says is true at every
/// moment, it never says it is connected before the game plays for it, and a waiting tab that closes holds up no
/// page behind it. On a wide screen and on a phone's.
/// </summary>
public sealed class PageLineInBrowserTests
{
    private static readonly List<string> Clicks = [];

    private static void BuildScreen() => TestGame.ButtonScreen(Clicks).AddComponent<BackCounter>();

    /// <summary>Notes each frame that has the back key in <see cref="Clicks"/>, in order with the button's clicks.</summary>
    private sealed class BackCounter : Behaviour
    {
        protected override void OnUpdate()
        {
            if (InputState.BackPressed)
            {
                Clicks.Add("back");
            }
        }
    }

    /// <summary>A wide screen, and a phone's: narrow, touch, two screen pixels to a page pixel.</summary>
    public static TheoryData<string> Screens => ["wide", "phone"];

    private static BrowserNewPageOptions Screen(string name) => name == "phone"
        ? new() { ViewportSize = new() { Width = 390, Height = 844 }, DeviceScaleFactor = 2, HasTouch = true, IsMobile = true }
        : new() { ViewportSize = new() { Width = 1280, Height = 800 } };

    // Every line the bar shows, in order, from the page's first moment.
    private const string NoteSaid =
        """
        window.said = [];
        new MutationObserver(() => {
          const s = document.getElementById("status");
          const t = s ? s.textContent : "";
          if (t && window.said[window.said.length - 1] !== t) window.said.push(t);
        }).observe(document, { childList: true, subtree: true, characterData: true });
        """;

    private const string Playing = "() => document.body.dataset.status === 'connected' && Number(document.body.dataset.drawn || 0) >= 3";

    /// <summary>
    /// Four pages hold every place and say nothing more. The page waits: all four are in use; once they have missed
    /// their keep-alives it counts down to the take-over of the quietest, whatever the computer's time does; when one
    /// closes it plays at once. Until then its bar never said it was connected.
    /// </summary>
    [BrowserTheory]
    [MemberData(nameof(Screens))]
    public async Task A_waiting_page_is_told_only_what_is_true_and_says_connected_only_once_it_plays(string screen)
    {
        var clock = new FakeTimeProvider();
        await using var game = await GameRunner.StartAsync(BuildScreen, clock: clock);
        var holders = new List<ClientWebSocket>();
        for (var i = 0; i < ViewerServer.MaxPages; i++)
        {
            holders.Add(await OpenSocketAsync(game));
        }
        await game.WaitUntilAsync(() => game.Server.ClientCount == ViewerServer.MaxPages, "every place is taken");
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser, Screen(screen));
        await page.AddInitScriptAsync(NoteSaid + "window.tripped = 0; const wallClock = Date.now; Date.now = () => wallClock() + window.tripped;");

        await page.GotoAsync(game.Address.ToString());
        await page.WaitForFunctionAsync("() => document.body.dataset.status === 'full'");
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("line-all-in-use-" + screen + ".png") });
        Assert.Equal("다른 페이지에서 게임을 하고 있습니다 (4개 열림, 모두 사용 중). 하나가 닫히면 이 페이지로 넘어옵니다.", await page.Locator("#status").TextContentAsync());

        // 40 s on, they have missed their keep-alives: the game says when the page takes over, without being asked.
        clock.Advance(TimeSpan.FromSeconds(40));
        await page.WaitForFunctionAsync("() => document.getElementById('status').textContent.includes('초 뒤에')");
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("line-countdown-" + screen + ".png") });
        const string countdown = @"^다른 페이지에서 게임을 하고 있습니다 \(4개 열림\)\. 쓰지 않는 페이지가 그대로면 (1\d|20)초 뒤에 이 페이지로 넘어옵니다\.$";
        Assert.Matches(countdown, await page.Locator("#status").TextContentAsync());
        // The computer's time set back an hour, then on two: the count goes on as before.
        foreach (var hours in new[] { -1, 2 })
        {
            Assert.Matches(countdown, await page.EvaluateAsync<string>("h => { tripped += h * 3600000; showFull(); return statusEl.textContent; }", hours));
        }

        await holders[0].CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        await page.WaitForFunctionAsync(Playing);
        Assert.Equal("연결됨", await page.Locator("#status").TextContentAsync());
        var said = await page.EvaluateAsync<string[]>("() => window.said");
        Assert.Equal("연결됨", said[^1]);
        Assert.DoesNotContain("연결됨", said[..^1]);
        foreach (var h in holders)
        {
            h.Dispose();
        }
    }

    /// <summary>
    /// Two tabs wait; the first closes, and the second is next at once. A playing page closes and its place is kept
    /// a moment for its reload: the waiting tab is told so, with three pages open, and plays when the place is no
    /// longer kept.
    /// </summary>
    [BrowserTheory]
    [MemberData(nameof(Screens))]
    public async Task A_closed_waiting_tab_leaves_the_line_and_a_place_kept_for_a_reload_is_said_as_such(string screen)
    {
        var clock = new FakeTimeProvider();
        await using var game = await GameRunner.StartAsync(BuildScreen, clock: clock);
        var holders = new List<ClientWebSocket>();
        for (var i = 0; i < ViewerServer.MaxPages; i++)
        {
            holders.Add(await OpenSocketAsync(game, "holder-page-" + i));
        }
        await game.WaitUntilAsync(() => game.Server.ClientCount == ViewerServer.MaxPages, "every place is taken");
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var first = await Browser.OpenPageAsync(browser, Screen(screen));
        await first.GotoAsync(game.Address.ToString());
        await first.WaitForFunctionAsync("() => document.body.dataset.status === 'full'");
        var second = await Browser.OpenPageAsync(browser, Screen(screen));
        await second.AddInitScriptAsync(NoteSaid);
        await second.GotoAsync(game.Address.ToString());
        await second.WaitForFunctionAsync("() => document.getElementById('status').textContent.includes('먼저 기다리는')");
        await second.ScreenshotAsync(new() { Path = Browser.ArtefactPath("line-behind-" + screen + ".png") });
        Assert.Equal("다른 페이지에서 게임을 하고 있습니다 (4개 열림). 이 페이지보다 먼저 기다리는 페이지가 1개 있어, 그 페이지가 넘어간 뒤에 이 페이지로 넘어옵니다.",
            await second.Locator("#status").TextContentAsync());
        Assert.Equal("0.3 grayscale(1)", await second.EvaluateAsync<string>("() => { const s = getComputedStyle(document.querySelector('canvas')); return s.opacity + ' ' + s.filter; }"));

        await first.CloseAsync();
        await second.WaitForFunctionAsync("() => document.getElementById('status').textContent.includes('모두 사용 중')");

        await holders[0].CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        await second.WaitForFunctionAsync("() => document.getElementById('status').textContent.includes('남겨 두었습니다')");
        await second.ScreenshotAsync(new() { Path = Browser.ArtefactPath("line-kept-" + screen + ".png") });
        Assert.Matches(@"^다른 페이지에서 게임을 하고 있습니다 \(3개 열림\)\. 방금 닫힌 페이지가 다시 열릴 때를 위해 그 자리를 잠시 남겨 두었습니다\. 그 페이지가 돌아오지 않으면 ([1-9]|10)초 뒤에 이 페이지로 넘어옵니다\.$",
            await second.Locator("#status").TextContentAsync());

        clock.Advance(TimeSpan.FromSeconds(10));
        await second.WaitForFunctionAsync(Playing);
        await second.ScreenshotAsync(new() { Path = Browser.ArtefactPath("line-playing-" + screen + ".png") });
        Assert.DoesNotContain("연결됨", (await second.EvaluateAsync<string[]>("() => window.said"))[..^1]);
        foreach (var h in holders)
        {
            h.Dispose();
        }
    }

    /// <summary>
    /// The picture is drawn at the screen's own pixels, so its words are sharp on a phone, and a press lands on the
    /// widget drawn under it: just beside the button nothing, on it the button.
    /// </summary>
    [BrowserTheory]
    [MemberData(nameof(Screens))]
    public async Task The_picture_is_drawn_at_the_screens_pixels_and_a_press_lands_where_it_is_drawn(string screen)
    {
        await PlayOnAsync(screen, async (game, page, options) =>
        {
            await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("sharp-" + screen + ".png") });

            var box = (await page.Locator("canvas").BoundingBoxAsync())!;
            var pixels = await page.EvaluateAsync<double[]>("() => [screen.width, canvas.width, canvas.height, devicePixelRatio]");
            var ratio = options.DeviceScaleFactor ?? 1;
            Assert.Equal(ratio, pixels[3]);
            Assert.InRange(pixels[1], Math.Round(box.Width * ratio) - 1, Math.Round(box.Width * ratio) + 1);
            Assert.InRange(pixels[2], Math.Round(box.Height * ratio) - 1, Math.Round(box.Height * ratio) + 1);

            // The button's centre is 200 units below the middle of the 720 x 1280 frame, 90 tall: 60 units below it is beside it.
            var scale = box.Width / 720;
            foreach (var y in new[] { 900, 840 })
            {
                var (x, at) = ((float)(box.X + (360 * scale)), (float)(box.Y + (y * scale)));
                await PressAsync(page, options, x, at);
            }
            await game.WaitUntilAsync(() => Clicks.Count > 0, "the button was pressed");
            Assert.Equal(["ok"], await game.OnMainAsync(() => Clicks.ToList()));
        });
    }

    /// <summary>
    /// The back key reaches the game once for each time the player presses it, as a phone's does: Escape pressed, Escape
    /// held until the keyboard repeats it, Enter held on the bar's "뒤로" button and a press of that button, each one
    /// back key, in order with the presses.
    /// </summary>
    [BrowserTheory]
    [MemberData(nameof(Screens))]
    public async Task The_back_key_reaches_the_game_once_for_each_press_however_long_it_is_held(string screen)
    {
        await PlayOnAsync(screen, async (game, page, options) =>
        {
            var box = (await page.Locator("canvas").BoundingBoxAsync())!;
            var scale = box.Width / 720;
            var (x, y) = ((float)(box.X + (360 * scale)), (float)(box.Y + (840 * scale)));
            var back = (await page.Locator("#back").BoundingBoxAsync())!;

            await page.Keyboard.PressAsync("Escape");
            // Held: the keyboard sends the key again and again, each marked as a repeat, until it comes up; Escape, and
            // Enter on the "뒤로" button once it has the focus.
            foreach (var key in new[] { "Escape", "Enter" })
            {
                if (key == "Enter")
                {
                    await page.Locator("#back").FocusAsync();
                }
                await page.Keyboard.DownAsync(key);
                await page.Keyboard.DownAsync(key);
                await page.Keyboard.DownAsync(key);
                await page.Keyboard.UpAsync(key);
            }
            await PressAsync(page, options, x, y);
            await PressAsync(page, options, (float)(back.X + (back.Width / 2)), (float)(back.Y + (back.Height / 2)));
            await PressAsync(page, options, x, y);

            // The page's input comes in order: once the last press has reached the game, so has every back key before it.
            await game.WaitUntilAsync(() => Clicks.Count(c => c == "ok") == 2, "both presses came");
            Assert.Equal(["back", "back", "back", "ok", "back", "ok"], await game.OnMainAsync(() => Clicks.ToList()));
        });
    }

    /// <summary>
    /// Starts the button screen, opens a page on the screen named and hands the game, the page and the screen's
    /// options to <paramref name="play"/> once the page plays.
    /// </summary>
    private static async Task PlayOnAsync(string screen, Func<GameRunner, IPage, BrowserNewPageOptions, Task> play)
    {
        await using var game = await GameRunner.StartAsync(BuildScreen);
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var options = Screen(screen);
        var page = await Browser.OpenPageAsync(browser, options);
        await page.GotoAsync(game.Address.ToString());
        await page.WaitForFunctionAsync(Playing);
        await play(game, page, options);
    }

    /// <summary>A tap on a touch screen, else a click, at the page's point given.</summary>
    private static Task PressAsync(IPage page, BrowserNewPageOptions options, float x, float y) =>
        options.HasTouch == true ? page.Touchscreen.TapAsync(x, y) : page.Mouse.ClickAsync(x, y);

    /// <summary>A page's socket from the page's own origin (as the page of the id given) that says nothing unless told, as a page whose player has gone away.</summary>
    private static async Task<ClientWebSocket> OpenSocketAsync(GameRunner game, string? id = null)
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", "http://127.0.0.1:" + game.Address.Port);
        await socket.ConnectAsync(new Uri("ws://127.0.0.1:" + game.Address.Port + "/ws" + (id is null ? "" : "?page=" + id)), CancellationToken.None);
        return socket;
    }
}
