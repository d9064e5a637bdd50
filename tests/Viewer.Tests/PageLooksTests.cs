/*
 * Runs the game in-process, opens its page in a real browser and checks what the player ends up
 * seeing. Each test starts a `GameRunner` on a small built screen or from the title, then calls
 * `OpenAsync` for a page on that game. Widgets are read or changed through `OnMainAsync`, and
 * their rectangles, in the game's own units, are scaled to the canvas to aim a click or to average
 * the pixels drawn there. Game and page run apart, so a test waits for the state on the game's
 * side and for drawn frames on the page's side before it measures.
 */
using System.Numerics;
using Game;
using Microsoft.Playwright;
using Platform;

namespace Viewer.Tests;

/// <summary>The page as a player sees it: no debug names, marks that tell states apart, and addresses that open.</summary>
public sealed class PageLooksTests
{
    /// <summary>
    /// Nothing has to listen at this address: `OpenAsync` answers it, and whatever follows it such
    /// as a query, from inside the browser.
    /// </summary>
    private const string PrivacyPage = "http://127.0.0.1:9/privacy";

    /// <summary>
    /// Each call starts from fresh in-memory preferences, so no test sees another's consent. With
    /// `agreed` the consent is stored before the game starts, which the tests that go on to the
    /// in-game scene use; without it the consent panel comes up. The privacy setting points at
    /// `PrivacyPage`, the address the consent test expects in the new tab.
    /// </summary>
    private static EngineOptions Options(bool agreed = false)
    {
        var prefs = new MemoryPreferences();
        if (agreed)
        {
            prefs.SetInt(Terms.AgreeKey, 1);
        }
        return TestGame.Options(prefs, s => s.Set("Terms:PrivacyStatementUrl", PrivacyPage));
    }

    /// <summary>
    /// Two buttons with centres 200 units apart and 90 tall, so they span -245 to -155 and -45 to
    /// 45 and a click on one cannot land on the other. Tests find them by path, such as
    /// "UI/BTN_Page", so the names must stay in step.
    /// </summary>
    private static void BuildScreen()
    {
        var root = new GameObject("UI");
        root.AddComponent<Panel>();
        // The query marks the part of the address that the new tab must receive in full and the
        // console line must leave out.
        Button(root, "BTN_Page", -200f, () => Engine.Device.OpenUrl(PrivacyPage + "?serial=S3CRET"));
        Button(root, "BTN_Mail", 0f, () => Engine.Device.OpenUrl("mailto:dev@example.test?subject=hello"));
    }

    private static void Button(GameObject root, string name, float y, Action click)
    {
        var go = new GameObject(name, root) { LocalPosition = new Vector3(0, y, 0) };
        var sprite = go.AddComponent<SpriteWidget>();
        sprite.SpriteName = "btn_yellow";
        sprite.Size = new Vector2(240, 90);
        go.AddComponent<Platform.Button>().Click.Add(click);
    }

    /// <summary>
    /// The caller owns the returned Playwright and browser and must dispose both. The route is set
    /// on the page's context before the page loads, so tabs the page opens later are answered by it
    /// too.
    /// </summary>
    private static async Task<(IPlaywright, IBrowser, IPage)> OpenAsync(GameRunner game)
    {
        var (playwright, browser) = await Browser.LaunchAsync();
        var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = 450, Height = 800 } });
        // The privacy statement is served here, so its tab loads without any network.
        await page.Context.RouteAsync(PrivacyPage + "**", route => route.FulfillAsync(new() { Status = 200, ContentType = "text/html", Body = "<p>privacy</p>" }));
        await page.GotoAsync(game.Address.ToString());
        return (playwright, browser, page);
    }

    /// <summary>
    /// Clicks the centre of a widget as the page draws it. The rectangle comes in game units, so it
    /// is scaled by the canvas width over the default width and moved by the canvas's offset: with
    /// 720 units on a canvas 450 wide the scale is 0.625, and a centre at 360 lands 225 from the
    /// canvas's left edge.
    /// </summary>
    private static async Task ClickAsync(IPage page, GameRunner game, Func<Widget?> find)
    {
        // The lookup runs on the game's main thread. A widget that isn't there gives null, which
        // fails the test on the next line instead of clicking somewhere else.
        var rect = await game.OnMainAsync(() => find() is { } w ? PageGeometry.PageRect(w) : (Bounds2?)null);
        Assert.NotNull(rect);
        var box = await page.Locator("canvas").BoundingBoxAsync();
        var scale = box!.Width / Display.DefaultWidth;
        await page.Mouse.ClickAsync((float)(box.X + (rect.Value.Center.X * scale)), (float)(box.Y + (rect.Value.Center.Y * scale)));
    }

    /// <summary>The mean colour the page drew over a widget's rectangle, as red, green and blue.</summary>
    private static async Task<double[]> MeanColourAsync(IPage page, Bounds2 rect)
        => await page.EvaluateAsync<double[]>(
            """
            ({ x, y, w, h }) => {
              const c = document.getElementById("screen");
              const s = c.width / 720;
              const d = c.getContext("2d").getImageData(Math.round(x * s), Math.round(y * s), Math.max(1, Math.round(w * s)), Math.max(1, Math.round(h * s))).data;
              const m = [0, 0, 0];
              for (let i = 0; i < d.length; i += 4) { m[0] += d[i]; m[1] += d[i + 1]; m[2] += d[i + 2]; }
              const n = d.length / 4;
              return [m[0] / n, m[1] / n, m[2] / n];
            }
            """,
            new { x = (double)rect.X, y = (double)rect.Y, w = (double)rect.Width, h = (double)rect.Height });

    /// <summary>
    /// Straight-line distance between two colours, from 0 to about 442 for black against white. For
    /// example (10, 20, 30) and (10, 50, 70) differ by 0, 30 and 40, which gives 50.
    /// </summary>
    private static double Distance(double[] a, double[] b) => Math.Sqrt(a.Zip(b, (p, q) => (p - q) * (p - q)).Sum());

    [BrowserFact]
    public async Task Names_are_hidden_until_the_toolbar_switch_shows_them()
    {
        await using var game = await GameRunner.StartAsync(BuildScreen);
        var (playwright, browser, page) = await OpenAsync(game);
        // Disposal runs in reverse order of declaration: the browser closes first, then
        // Playwright, then the game that serves the page.
        using var _ = playwright;
        await using var __ = browser;

        // Without this wait a count of no names could simply mean that nothing had been drawn yet.
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.drawn || 0) >= 2");
        Assert.Equal("0", await page.EvaluateAsync<string>("() => document.body.dataset.namesDrawn"));

        await page.ClickAsync("#names");
        // The screen has two named buttons, so at least two names must appear; the second click
        // must bring the count back to zero.
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.namesDrawn || 0) >= 2");
        await page.ClickAsync("#names");
        await page.WaitForFunctionAsync("() => document.body.dataset.namesDrawn === '0'");
    }

    [BrowserFact]
    public async Task An_address_the_game_opens_opens_in_a_new_tab_and_a_mail_as_mailto_and_the_console_line_stays()
    {
        await using var game = await GameRunner.StartAsync(BuildScreen);
        var (playwright, browser, page) = await OpenAsync(game);
        using var _ = playwright;
        await using var __ = browser;
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.drawn || 0) >= 2");

        // The wait for the tab is set up before the click runs, so a tab that opens at once is not
        // missed.
        var popup = await page.RunAndWaitForPopupAsync(() => ClickAsync(page, game, () => Engine.Find("UI/BTN_Page")?.GetComponent<Widget>()));
        await popup.WaitForLoadStateAsync();
        Assert.Equal(PrivacyPage + "?serial=S3CRET", popup.Url);
        await game.WaitUntilAsync(() => Engine.DevConsole.Contains("Open URL: " + PrivacyPage), "the console line");
        // Checked only after the console line has been seen, so the missing query means it was
        // left out and not that the line was still to come.
        Assert.False(await game.OnMainAsync(() => Engine.DevConsole.Contains("S3CRET")));

        // A mail address is checked through what the page records as opened, not through a new
        // tab.
        await ClickAsync(page, game, () => Engine.Find("UI/BTN_Mail")?.GetComponent<Widget>());
        await page.WaitForFunctionAsync("() => (document.body.dataset.opened || '').startsWith('mailto:')");
        Assert.Equal("mailto:dev@example.test?subject=hello", await page.EvaluateAsync<string>("() => document.body.dataset.opened"));
        Assert.True(await game.OnMainAsync(() => Engine.DevConsole.Contains("Open URL: mailto:dev@example.test")));
    }

    [BrowserFact]
    public async Task The_consent_panels_view_button_opens_the_privacy_statement_in_a_new_tab()
    {
        // Started without a stored consent, so that the panel with the view button comes up.
        await using var game = await GameRunner.StartAsync(TestGame.FromTitle, Options());
        var (playwright, browser, page) = await OpenAsync(game);
        using var _ = playwright;
        await using var __ = browser;
        await game.WaitUntilAsync(() => Engine.FindObjectOfType<Terms>()?.btn_PrivacyStatement is not null, "the consent panel is shown");
        // The button existing in the game is not enough: the page must also have drawn the title
        // scene before it is clicked.
        await page.WaitForFunctionAsync("() => document.body.dataset.scene === 'TitleScene' && Number(document.body.dataset.drawn || 0) > 5");

        var popup = await page.RunAndWaitForPopupAsync(
            () => ClickAsync(page, game, () => Engine.FindObjectOfType<Terms>()?.btn_PrivacyStatement?.GameObject.GetComponent<Widget>()));

        await popup.WaitForLoadStateAsync();
        Assert.Equal(PrivacyPage, popup.Url);
    }

    [BrowserFact]
    public async Task The_books_entries_not_yet_earned_waiting_and_taken_are_drawn_apart()
    {
        await using var game = await GameRunner.StartAsync(TestGame.FromTitle, Options(agreed: true));
        var (playwright, browser, page) = await OpenAsync(game);
        using var _ = playwright;
        await using var __ = browser;
        await game.WaitUntilAsync(() => Engine.Scenes.ActiveSceneName == GameScenes.InGameScene && PlayerInfo.Instance is not null, "the in-game scene");

        var book = await game.OnMainAsync(() =>
        {
            // All entries are reset first and then two are changed, so rows 0, 1 and 2 hold one
            // state each. This happens before the book opens, so its rows are filled from these
            // states.
            var entries = PlayerInfo.Instance!.cLibraryInfo.GetList(LibraryType.ERRAND)!;
            entries.ForEach(e => e.eReceiveState = ReceiveState.NONE);
            entries[1].eReceiveState = ReceiveState.RECEPTIABLE;
            entries[2].eReceiveState = ReceiveState.RECEIVE;
            return (PopUpLibrary)PopUpManager.ExecutePopUp(PopUpType.LIBRARY)!;
        });
        // Row 1's reward button being active shows that the rows have taken on their states, not
        // just that they exist.
        await game.WaitUntilAsync(() => book.cErrandSlotList.Count > 2 && book.cErrandSlotList[1].BTN_Reward!.GameObject.ActiveInHierarchy, "the book's rows");
        // The window grows in as it opens; the rows are measured once it stands still.
        var last = 0f;
        await game.WaitUntilAsync(
            () =>
            {
                // Still means the same width at two checks running. The floor of 20 keeps a window
                // that has barely begun to grow from counting: widths of 0 and 0 match but are
                // refused, 150 and 150 pass.
                var width = PageGeometry.PageRect(book.cErrandSlotList[0].UI_Reward!).Width;
                var still = width > 20f && width == last;
                last = width;
                return still;
            },
            "the book stands open");
        var rects = await game.OnMainAsync(() => new[]
        {
            PageGeometry.PageRect(book.cErrandSlotList[0].UI_Reward!),
            PageGeometry.PageRect(book.cErrandSlotList[1].BTN_Reward!.GameObject.GetComponent<Widget>()!),
            PageGeometry.PageRect(book.cErrandSlotList[2].UI_Reward!),
        });
        // A few pictures later the page shows the open book.
        var frames = await page.EvaluateAsync<int>("() => Number(document.body.dataset.frames || 0)");
        // Counts on from the frame number just read, so the pixels come from pictures drawn after
        // the window stood still: from 100 it waits for 106.
        await page.WaitForFunctionAsync("n => Number(document.body.dataset.frames || 0) > n + 5", frames);
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("book-entry-states.png") });

        var notYet = await MeanColourAsync(page, rects[0]);
        var waiting = await MeanColourAsync(page, rects[1]);
        var taken = await MeanColourAsync(page, rects[2]);
        // All three pairs are compared, since two states could each differ from the third and
        // still look like one another.
        Assert.True(Distance(notYet, taken) > 40, "not yet and taken look alike: " + string.Join(",", notYet) + " / " + string.Join(",", taken) + " / " + string.Join(",", waiting) + " at " + string.Join(";", rects));
        Assert.True(Distance(notYet, waiting) > 40, "not yet and waiting look alike");
        Assert.True(Distance(waiting, taken) > 40, "waiting and taken look alike");
    }

    /// <summary>
    /// One plate with the half-button picture and nothing drawn on it by the screen itself, so any
    /// mark in its pixels comes from how the page draws that picture. Tests that only question the
    /// page's script use it as a minimal screen.
    /// </summary>
    private static void BuildWaitingPlate()
    {
        var root = new GameObject("UI");
        root.AddComponent<Panel>();
        var plate = new GameObject("BTN_Wait", root).AddComponent<SpriteWidget>();
        plate.SpriteName = SC.BUTTON_HALF;
        plate.Size = new Vector2(240, 110);
    }

    [BrowserFact]
    public async Task A_waiting_plate_carries_no_clock_for_the_same_picture_means_cannot_afford_on_a_price()
    {
        await using var game = await GameRunner.StartAsync(BuildWaitingPlate);
        var (playwright, browser, page) = await OpenAsync(game);
        using var _ = playwright;
        await using var __ = browser;
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.drawn || 0) >= 1");
        var plate = await game.OnMainAsync(() => PageGeometry.PageRect(Engine.Find("UI/BTN_Wait")!.GetComponent<Widget>()!));

        // The corner where a mark would sit is the plate's own colour, as its middle is.
        var middle = new Bounds2(plate.X + (plate.Width * 0.25f), plate.Y + (plate.Height * 0.2f), plate.Width * 0.5f, plate.Height * 0.6f);
        // A square set 6 units in from the top left, 49.5 a side on a plate 110 high.
        var corner = new Bounds2(plate.X + 6f, plate.Y + 6f, plate.Height * 0.45f, plate.Height * 0.45f);
        // The plate's expected colour, 107, 90, 52. The limit of 4 leaves room for rounding, yet a
        // white mark over just 5% of a patch would shift its mean by about 15.
        var fill = new double[] { 0x6b, 0x5a, 0x34 };
        Assert.True(Distance(await MeanColourAsync(page, middle), fill) < 4, "the middle of the plate carries a mark");
        Assert.True(Distance(await MeanColourAsync(page, corner), fill) < 4, "the corner of the plate carries a mark");
    }

    [BrowserFact]
    public async Task Every_picture_that_holds_a_title_or_a_word_is_drawn_with_its_word_found_by_its_own_name()
    {
        await using var game = await GameRunner.StartAsync(BuildWaitingPlate);
        var (playwright, browser, page) = await OpenAsync(game);
        using var _ = playwright;
        await using var __ = browser;
        // Waits until the page's lookup answers for one name, so an empty word below means a
        // missing one and not a page still loading.
        await page.WaitForFunctionAsync("() => lookFor('UI_popup_bg') !== null");
        // Sent with the folders the windows load them from, or bare, as each window names it.
        string[] pictures =
        [
            PopUpMissionSuccess.TEXTURE_ETC + SC.MISSION_SUCCESS_TITLE, PopUpMissionSuccess.TEXTURE_ETC + SC.MISSION_FAIL_TITLE,
            SC.TEXTURE_EFFECT + SC.UPGRADE_FAIL, SC.TEXTURE_EFFECT + SC.UPGRADE_NONCOM, SC.TEXTURE_EFFECT + SC.UPGRADE_OFFICER, SC.TEXTURE_EFFECT + SC.UPGRADE_GENERAL,
            SC.TEXTURE_EFFECT + SC.BUY_MEDAL, SC.TEXTURE_EFFECT + SC.BUY_SOLDIER, SC.TEXTURE_EFFECT + SC.BUY_NONCOM, SC.TEXTURE_EFFECT + SC.BUY_OFFICER,
            SC.UNLOCK_WORK_TITLE, SC.UNLOCK_TRAINING_TITLE, SC.UNLOCK_PLAN_TITLE, SC.UNLOCK_MEDAL_TITLE, SC.UNLOCK_PX_TITLE,
            SC.TEXTURE_EFFECT + SC.UNLOCK_WORK_MAIN, SC.TEXTURE_EFFECT + SC.UNLOCK_TRAINING_MAIN, SC.TEXTURE_EFFECT + SC.UNLOCK_PLAN_MAIN,
            SC.TEXTURE_EFFECT + SC.UNLOCK_MEDAL_MAIN, SC.TEXTURE_EFFECT + SC.UNLOCK_PX_MAIN,
            PopUpGuide.GUIDE_1, PopUpGuide.GUIDE_2,
        ];

        // A name the page doesn't know and a picture without text both become an empty string, so
        // the check below catches either and names the picture.
        var words = await page.EvaluateAsync<string[]>("names => names.map((n) => (lookFor(n) || {}).text || '')", pictures);

        Assert.All(pictures.Zip(words), p => Assert.False(string.IsNullOrWhiteSpace(p.Second), p.First + " carries no word"));
        // Each title says its own thing: no two pictures of a kind share a word.
        Assert.Equal(words.Length, words.Distinct().Count());
    }

    [BrowserFact]
    public async Task The_success_rate_warning_heads_its_rate_with_a_note_mark_not_a_tick()
    {
        await using var game = await GameRunner.StartAsync(BuildWaitingPlate);
        var (playwright, browser, page) = await OpenAsync(game);
        using var _ = playwright;
        await using var __ = browser;
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.drawn || 0) >= 1");

        // The page's own text splitter is asked directly; the first run it returns for the tagged
        // text is the mark.
        var mark = await page.EvaluateAsync<string>("t => runs(t, '#ffffff')[0].s", PopUpCharacterSelect.CHECK_TAG + "성공률: 50%");

        Assert.NotEqual("✓", mark);
        // Needed beside the check above, because an empty mark would also differ from a tick.
        Assert.False(string.IsNullOrWhiteSpace(mark));
    }

    /// <summary>The contrast of two colours as the web's accessibility rules measure it (1 to 21).</summary>
    private static double Contrast(double[] a, double[] b)
    {
        static double Luminance(double[] c)
        {
            // Brings each channel from 0–255 to 0–1 and undoes the screen's gamma, so that 0 stays
            // 0 and 255 becomes 1.
            var l = c.Select(v => v / 255.0).Select(v => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4)).ToArray();
            // The weights add up to 1, with green counting most and blue least, so white comes to
            // 1 and black to 0.
            return (0.2126 * l[0]) + (0.7152 * l[1]) + (0.0722 * l[2]);
        }
        var (x, y) = (Luminance(a), Luminance(b));
        // The lighter colour goes on top, so the order of the arguments doesn't matter. White on
        // black gives 1.05 / 0.05 = 21, and two equal colours give 1.
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    [BrowserFact]
    public async Task A_switched_off_setting_reads_against_the_window_behind_it()
    {
        await using var game = await GameRunner.StartAsync(TestGame.FromTitle, Options(agreed: true));
        var (playwright, browser, page) = await OpenAsync(game);
        using var _ = playwright;
        await using var __ = browser;
        await game.WaitUntilAsync(() => Engine.Scenes.ActiveSceneName == GameScenes.InGameScene && PlayerInfo.Instance is not null, "the in-game scene");

        var window = await game.OnMainAsync(() => (PopUpOption)PopUpManager.ExecutePopUp(PopUpType.OPTION)!);
        // The window grows in as it opens; it is measured once it stands still.
        var last = 0f;
        await game.WaitUntilAsync(
            () =>
            {
                var width = PageGeometry.PageRect(window.GameObject.Find("Background")!.GetComponent<Widget>()!).Width;
                var still = width > 20f && width == last;
                last = width;
                return still;
            },
            "the settings window stands open");
        // Measured again after the wait, as the strip sampled below is placed by fractions of the
        // window's final size.
        var body = await game.OnMainAsync(() => PageGeometry.PageRect(window.GameObject.Find("Background")!.GetComponent<Widget>()!));
        var frames = await page.EvaluateAsync<int>("() => Number(document.body.dataset.frames || 0)");
        await page.WaitForFunctionAsync("n => Number(document.body.dataset.frames || 0) > n + 5", frames);

        // An empty strip at the bottom of the window is the colour every label of it is read against.
        var behind = await MeanColourAsync(page, new Bounds2(body.X + (body.Width * 0.3f), body.Y + (body.Height * 0.9f), body.Width * 0.4f, body.Height * 0.05f));
        var off = PopUpOption.OffColour;
        // The setting's colour runs from 0 to 1 per channel and is scaled to 0–255 to match the
        // mean read from the canvas.
        var offColour = new double[] { off.R * 255, off.G * 255, off.B * 255 };
        // Compares the defined off colour with the window's drawn background. Luminances of 0.5
        // and 0.1 give 0.55 / 0.15, about 3.7, and pass; 0.3 and 0.1 give about 2.3 and fail.
        Assert.True(Contrast(offColour, behind) >= 3, "the off colour is lost against the window: " + string.Join(",", behind));
    }
}
