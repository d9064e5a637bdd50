using Game;
using Game.Tests.Layout;
using Microsoft.Playwright;
using Platform;

namespace Viewer.Tests;

/// <summary>
/// Every screen and window drawn by the page as a player meets it, a screenshot of each kept in one folder
/// (artefacts/layout); every text of it, and every picture that carries a word, is drawn and stands out from
/// what it is printed on; and with the native ad shown the centre of every button of a window lands on that
/// button and lies under no overlay.
/// </summary>
public sealed class LayoutInBrowserTests
{
    [BrowserFact]
    public async Task Every_screen_and_window_is_kept_as_a_picture_its_texts_read_and_no_button_of_a_window_lies_under_the_native_ad()
    {
        // The frame is drawn at its own size, one page pixel a frame pixel, so a text's strokes are measured whole.
        await using var view = await InGamePage.OpenAsync(Display.DefaultWidth, Display.DefaultHeight + 34);
        var (game, page) = (view.Game, view.Page);
        await game.OnMainAsync(() => new GameObject("SocialManager").AddComponent<SocialManager>());
        await page.WaitForFunctionAsync("() => document.body.dataset.scene === 'InGameScene'");
        var folder = Path.GetDirectoryName(Browser.ArtefactPath(Path.Combine("layout", "x")))!;
        Directory.CreateDirectory(folder);

        // The first window asks for the native ad; every window after it shows the one that came.
        await game.OnMainAsync(() => Run(() => PopUpManager.ExecutePopUp(PopUpType.MESSAGE)!.DirectClose()));
        await Settle(game, page);
        var covered = new List<string>();
        var unreadable = new List<string>();
        var filled = false;
        foreach (var scene in LayoutScenes.All.OrderBy(s => s.Filled))
        {
            if (scene.Filled && !filled)
            {
                filled = true;
                await game.OnMainAsync(() => Run(LayoutScenes.Fill));
                await Settle(game, page);
            }
            await game.OnMainAsync(CloseAll);
            if (scene.Before is { } before)
            {
                await game.OnMainAsync(() => Run(before));
                await Settle(game, page);
            }
            await game.OnMainAsync(() => Run(scene.Open));
            await Settle(game, page);
            await page.ScreenshotAsync(new() { Path = Path.Combine(folder, scene.Name + ".png") });
            unreadable.AddRange(await Unreadable(page, game, scene.Name));
            unreadable.AddRange(await Blank(page, game, scene.Name));
            // The tap-to-see-result overlay is no window of the stack and asks for no ad.
            if (await game.OnMainAsync(() => PopUpManager.Top is not null))
            {
                Assert.True(await game.OnMainAsync(() => AdsManager.Instance!.Obj_Native!.OBJ_Panel!.ActiveInHierarchy || scene.Name == "window-unlock"), scene.Name + " shows no native ad");
                covered.AddRange(await game.OnMainAsync(() => CentresMissed(scene.Name)));
            }
        }

        Assert.True(covered.Count == 0, string.Join('\n', covered));
        Assert.True(unreadable.Count == 0, string.Join('\n', unreadable));
    }

    /// <summary>The least a text must stand out from what it is printed on, as the web's accessibility rules ask.</summary>
    private const double Readable = 4.5;

    /// <summary>
    /// The texts a player reads now (of the window on top, or of every screen) and the pictures that carry a
    /// word, each measured on the page: the colour most of its rectangle has is what it is printed on, and its
    /// strokes are the pixels that differ most from that. A text not drawn, or drawn in its plate's colour, fails.
    /// </summary>
    private static async Task<List<string>> Unreadable(IPage page, GameRunner game, string scene)
    {
        var (texts, pictures) = await game.OnMainAsync(Reads);
        var worded = await page.EvaluateAsync<bool[]>("names => names.map((n) => { const l = lookFor(n); return !!(l && l.text); })", pictures.Select(p => p.Name).ToArray());
        var all = texts.Concat(pictures.Where((_, i) => worded[i]).Select(p => (What: "picture " + p.Name, p.Rect))).ToList();
        var measured = await page.EvaluateAsync<double[][]>(
            """
            (rects) => {
              const c = document.getElementById("screen");
              const s = c.width / 720;
              return rects.map(([x, y, w, h]) => {
                const d = c.getContext("2d").getImageData(Math.round(x * s), Math.round(y * s), Math.max(1, Math.round(w * s)), Math.max(1, Math.round(h * s))).data;
                const counts = new Map();
                let mode = 0, most = 0;
                for (let i = 0; i < d.length; i += 4) {
                  const k = (d[i] << 16) | (d[i + 1] << 8) | d[i + 2];
                  const n = (counts.get(k) || 0) + 1;
                  counts.set(k, n);
                  if (n > most) { most = n; mode = k; }
                }
                const under = [(mode >> 16) & 255, (mode >> 8) & 255, mode & 255];
                let best = 1, at = under;
                for (let i = 0; i < d.length; i += 4) {
                  const p = [d[i], d[i + 1], d[i + 2]];
                  const r = contrast(p, under);
                  if (r > best) { best = r; at = p; }
                }
                return [best, ...under, ...at];
              });
            }
            """,
            all.Select(t => new double[] { t.Rect.X, t.Rect.Y, t.Rect.Width, t.Rect.Height }).ToArray());
        var found = new List<string>();
        for (var i = 0; i < all.Count; i++)
        {
            var m = measured[i];
            if (m[0] < Readable)
            {
                found.Add(FormattableString.Invariant($"{scene}: {all[i].What} stands out {m[0]:0.00}:1 from rgb({m[1]},{m[2]},{m[3]}) (its strongest stroke rgb({m[4]},{m[5]},{m[6]}))"));
            }
        }
        return found;
    }

    /// <summary>Buttons that are a place to tap on what lies under or beside them, not a box of their own, and why.</summary>
    private static readonly (string Path, string Why)[] TapAreas =
    [
        ("BonusPet/BTN_Reward", "the pet itself is tapped: the button lies on the pet's figure"),
        ("PopUpMissionComplete(Clone)/BTN_Check", "the whole screen takes the tap that shows the result; its words lie on it"),
    ];

    /// <summary>
    /// The buttons a player sees (of the window on top, or of every screen) that show nothing: no text on them and
    /// no picture of theirs that the page draws with a word, a mark or a symbol. A blank box says nothing of what
    /// it does or why it waits.
    /// </summary>
    private static async Task<List<string>> Blank(IPage page, GameRunner game, string scene)
    {
        var buttons = await game.OnMainAsync(() =>
        {
            var scope = LayoutCheck.Scope();
            var found = new List<(string Path, string[] Pictures)>();
            foreach (var b in WidgetRegistry.ActiveTargets.OfType<Button>())
            {
                if (b.Area is not SpriteWidget { SpriteName.Length: > 0 } area || area.FinalAlpha <= 0.05f || !LayoutCheck.InScope(area, scope)
                    || LayoutCheck.Seen(area) is { Width: < 4f } or { Height: < 4f } || TapAreas.Any(t => LayoutCheck.Path(area).EndsWith(t.Path, StringComparison.Ordinal)))
                {
                    continue;
                }
                var face = b.GameObject.GetComponentsInChildren<Widget>().Where(w => w.IsActiveAndEnabled && w.FinalAlpha > 0.05f).ToList();
                if (face.OfType<Label>().Any(l => l.PlainText.Trim().Length > 0))
                {
                    continue;
                }
                found.Add((LayoutCheck.Path(area), [.. face.OfType<SpriteWidget>().Select(w => w.SpriteName).Where(n => n.Length > 0)]));
            }
            return found;
        });
        var shows = await page.EvaluateAsync<bool[]>(
            "all => all.map((names) => names.some((n) => { const l = lookFor(n); return !!((l && (l.text || l.mark)) || iconFor(n)); }))",
            buttons.Select(b => b.Pictures).ToArray());
        return [.. buttons.Where((_, i) => !shows[i]).Select(b => scene + ": button " + b.Path + " is a blank box (" + string.Join(", ", b.Pictures) + ")")];
    }

    /// <summary>The texts of the window on top (of every screen when none is open) and its named pictures, where the page draws them.</summary>
    private static (List<(string What, Bounds2 Rect)> Texts, List<(string Name, Bounds2 Rect)> Pictures) Reads()
    {
        var scope = LayoutCheck.Scope();
        var texts = new List<(string, Bounds2)>();
        var pictures = new List<(string, Bounds2)>();
        foreach (var w in WidgetRegistry.Active)
        {
            if (w.FinalAlpha <= 0.05f || !LayoutCheck.InScope(w, scope))
            {
                continue;
            }
            switch (w)
            {
                case Label label when label.PlainText.Trim().Length > 0:
                    var shown = LayoutCheck.Page(LayoutCheck.Printed(label).Intersect(LayoutCheck.Clip(label))).Intersect(LayoutCheck.Frame);
                    if (shown.Width >= 4f && shown.Height >= 4f)
                    {
                        texts.Add(("label " + LayoutCheck.Path(label) + " \"" + label.PlainText + "\"", shown));
                    }
                    break;
                case SpriteWidget { SpriteName.Length: > 0 } sprite:
                    pictures.Add((sprite.SpriteName, LayoutCheck.Page(LayoutCheck.Seen(sprite)).Intersect(LayoutCheck.Frame)));
                    break;
                case TextureWidget { TextureName.Length: > 0 } texture:
                    pictures.Add((texture.TextureName, LayoutCheck.Page(LayoutCheck.Seen(texture)).Intersect(LayoutCheck.Frame)));
                    break;
                default:
                    break;
            }
        }
        return (texts, pictures.Where(p => p.Item2.Width >= 4f && p.Item2.Height >= 4f).ToList());
    }

    [BrowserFact]
    public async Task A_press_on_the_operations_room_under_its_price_dialog_moves_nothing()
    {
        await using var view = await InGamePage.OpenAsync();
        var (game, page) = (view.Game, view.Page);
        await page.WaitForFunctionAsync("() => document.body.dataset.scene === 'InGameScene'");
        await game.OnMainAsync(() => Run(LayoutScenes.Fill));
        var scene = LayoutScenes.Named("window-operations-room-buy");
        await game.OnMainAsync(() => Run(scene.Before!));
        await Settle(game, page);
        await game.OnMainAsync(() => Run(scene.Open));
        await Settle(game, page);
        var (chosen, other) = await game.OnMainAsync(() =>
        {
            var room = Engine.FindObjectOfType<PopUpOperate>()!;
            var another = room.cOperateList.First(s => !ReferenceEquals(s, room.cSelectSlot));
            return (room.cSelectSlot, LayoutCheck.Page(LayoutCheck.Seen(another.TOG_Slot!.Area!)));
        });
        Assert.IsType<PopUpButtonValue>(await game.OnMainAsync(() => PopUpManager.Top));

        var box = (await page.Locator("canvas").BoundingBoxAsync())!;
        var scale = box.Width / Display.DefaultWidth;
        await page.Mouse.ClickAsync((float)(box.X + (other.Center.X * scale)), (float)(box.Y + (other.Center.Y * scale)));
        var frames = await page.EvaluateAsync<int>("() => Number(document.body.dataset.frames || 0)");
        await page.WaitForFunctionAsync("n => Number(document.body.dataset.frames || 0) > n + 5", frames);

        Assert.Same(chosen, await game.OnMainAsync(() => Engine.FindObjectOfType<PopUpOperate>()!.cSelectSlot));
        Assert.IsType<PopUpButtonValue>(await game.OnMainAsync(() => PopUpManager.Top));
    }

    private static bool Run(Action a)
    {
        a();
        return true;
    }

    private static bool CloseAll()
    {
        LayoutScenes.Release();
        foreach (var w in PopUpManager.cStack.ToList())
        {
            w.DirectClose();
        }
        if (Engine.FindObjectOfType<PopUpMissionComplete>() is { } overlay)
        {
            Engine.DestroyImmediate(overlay.GameObject);
        }
        return true;
    }

    /// <summary>
    /// Lets the window's opening animation end, every fade run out (a floating score number, a tab's ring) and the
    /// page draw what came of it, so a text is judged as it stands, never mid-fade.
    /// </summary>
    private static async Task Settle(GameRunner game, IPage page)
    {
        await game.WaitUntilAsync(() => PopUpManager.Top is not { bInputPossible: false }, "the window has opened");
        // Steady: no widget's alpha has moved over ten of the game's frames, however long the machine takes for them.
        var (since, alphas) = await game.OnMainAsync(Alphas);
        await game.WaitUntilAsync(
            () =>
            {
                var (frame, now) = Alphas();
                if (!now.SequenceEqual(alphas))
                {
                    (since, alphas) = (frame, now);
                }
                return frame >= since + 10;
            },
            "every fade has run out");
        await Browser.SettledAsync(page);
    }

    private static (long Frame, float[] Alphas) Alphas() => (GameTime.FrameCount, WidgetRegistry.Active.Select(w => w.FinalAlpha).ToArray());

    /// <summary>The buttons of the window on top whose centre a press would not land on, or which an overlay covers there.</summary>
    private static List<string> CentresMissed(string scene)
    {
        var missed = new List<string>();
        var top = PopUpManager.Top!.GameObject;
        var overlays = CanvasRegistry.Active.Where(e => e.IsVisible && e.FinalAlpha > 0.05f).ToList();
        foreach (var button in top.GetComponentsInChildren<Button>())
        {
            if (button.Area is not { IsVisible: true } area || LayoutCheck.Seen(area).Width < 1f || LayoutCheck.Seen(area).Height < 1f)
            {
                continue;
            }
            var centre = LayoutCheck.Seen(area).Center;
            var hit = WidgetRegistry.TargetAt(centre);
            if (!ReferenceEquals(hit, button))
            {
                missed.Add(scene + ": the centre of " + LayoutCheck.Path(area) + " presses " + (hit is null ? "nothing" : LayoutCheck.Path(hit)));
            }
            var page = LayoutCheck.Page(new Bounds2(centre.X, centre.Y, 0f, 0f));
            foreach (var e in overlays)
            {
                if (LayoutCheck.Page(e).Contains(new System.Numerics.Vector2(page.X, page.Y)))
                {
                    missed.Add(scene + ": the centre of " + LayoutCheck.Path(area) + " lies under " + LayoutCheck.Path(e));
                }
            }
        }
        return missed;
    }
}
