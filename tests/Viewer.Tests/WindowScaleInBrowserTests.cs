using System.Numerics;
using System.Text.Json;
using Game;
using Microsoft.Playwright;
using Platform;

namespace Viewer.Tests;

/// <summary>
/// A window's words and edges are drawn at its scale while it opens from nothing and closes back to it, on a
/// phone's page: each of its texts and each picture's edge keeps the size it has against its box at rest, so no
/// word stands at full size piled at the window's centre. The moments are kept as screenshots in artefacts/window-scale.
/// </summary>
public sealed class WindowScaleInBrowserTests
{
    private static readonly BrowserNewPageOptions Phone = new() { ViewportSize = new() { Width = 390, Height = 844 }, DeviceScaleFactor = 2, HasTouch = true, IsMobile = true };

    private static bool Run(Action a)
    {
        a();
        return true;
    }

    private static string Shot(string name)
    {
        var path = Browser.ArtefactPath(Path.Combine("window-scale", name + ".png"));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>
    /// One text or edge as the page drew it: its words (or its picture's name), its box's height and the size it was
    /// drawn at (a text's font, an edge's width), both in frame units, and the scale it was told.
    /// </summary>
    private sealed record Drawn(string Name, double Height, double Size, double Scale);

    /// <summary>Draws the picture again and notes the font each text is drawn at and the width of each picture's edge, as the page sets them.</summary>
    private static async Task<List<Drawn>> DrawnAsync(IPage page)
    {
        var found = await page.EvaluateAsync<JsonElement>(
            """
            async () => {
              const sizes = new Map();
              const [text, look] = [drawText, drawLook];
              drawText = (it, under) => { text(it, under); sizes.set(it.i, [it.tx, parseFloat(ctx.font)]); };
              drawLook = (it, l, x, y, w, h) => { look(it, l, x, y, w, h); if (l.stroke) sizes.set(it.i, ["edge " + it.sp, ctx.lineWidth]); };
              try {
                dirty = true;
                await new Promise((r) => requestAnimationFrame(() => requestAnimationFrame(r)));
              } finally {
                [drawText, drawLook] = [text, look];
              }
              return [...items.values()].filter((it) => sizes.has(it.i) && it.h > 0.5 && sizes.get(it.i)[0])
                .map((it) => [sizes.get(it.i)[0], it.h, sizes.get(it.i)[1] / scale, it.s ?? 1]);
            }
            """);
        return [.. found.EnumerateArray().Select(d => new Drawn(d[0].GetString()!, d[1].GetDouble(), d[2].GetDouble(), d[3].GetDouble()))];
    }

    /// <summary>
    /// The settings window stopped at a share of its opening or of its closing: its tween (which runs on the
    /// unscaled clock, as a window's does) is stopped where it stands and put at the share, and the frame clock held.
    /// </summary>
    private static async Task HoldAsync(GameRunner game, bool closing, float share)
    {
        await game.OnMainAsync(() => Run(() =>
        {
            GameTime.TimeScale = 0f;
            if (closing)
            {
                PopUpManager.Top!.Close(PopUpResultType.EXIT);
            }
            else
            {
                PopUpManager.ExecutePopUp(PopUpType.OPTION);
            }
        }));
        await game.WaitUntilAsync(() => PopUpManager.Top?.GetComponent<ScaleTween>() is { IsPlaying: true } t && (t.To == Vector3.Zero) == closing, "the window's tween");
        await game.OnMainAsync(() => Run(() =>
        {
            var tween = PopUpManager.Top!.GetComponent<ScaleTween>()!;
            tween.Stop();
            tween.Sample(share);
        }));
        var from = await game.OnMainAsync(() => GameTime.FrameCount);
        await game.WaitUntilAsync(() => GameTime.FrameCount > from + 2, "the held moment's frames");
    }

    /// <summary>Lets the held window's tween run on to its end.</summary>
    private static Task<bool> LetGoAsync(GameRunner game) => game.OnMainAsync(() => Run(() =>
    {
        GameTime.TimeScale = 1f;
        PopUpManager.Top?.GetComponent<ScaleTween>()?.Play(forward: true, restart: false);
    }));

    /// <summary>
    /// Every picture as the page drew it: its name, the scale it was told, its box's smaller side, the corner radius
    /// and edge width it was drawn with, and the widest edge the page gives a picture at rest, all in frame units.
    /// </summary>
    private sealed record Outline(string Name, double Scale, double Side, double Corner, double Edge, double WidestEdge);

    private static async Task<List<Outline>> OutlinesAsync(IPage page)
    {
        var found = await page.EvaluateAsync<JsonElement>(
            """
            async () => {
              const seen = new Map();
              let at = null;
              const [item, round, stroke] = [drawItem, roundRect, ctx.stroke];
              drawItem = (it) => { at = it; item(it); at = null; };
              roundRect = (x, y, w, h, r) => { if (at) seen.set(at.i, { corner: Math.min(r, w / 2, h / 2), edge: null }); round(x, y, w, h, r); };
              // The first stroke after the box's outline is its edge; a mark drawn inside strokes lines of its own.
              ctx.stroke = function () { if (at && seen.get(at.i)?.edge === null) seen.get(at.i).edge = ctx.lineWidth; stroke.call(ctx); };
              try {
                dirty = true;
                await new Promise((r) => requestAnimationFrame(() => requestAnimationFrame(r)));
              } finally {
                [drawItem, roundRect] = [item, round];
                delete ctx.stroke;
              }
              return [...items.values()].filter((it) => seen.has(it.i) && it.sp)
                .map((it) => [it.sp, it.s ?? 1, Math.min(it.w, it.h), seen.get(it.i).corner / scale, (seen.get(it.i).edge ?? 0) / scale, Math.max(2 * dpr, 3 * scale) / scale]);
            }
            """);
        return [.. found.EnumerateArray().Select(d => new Outline(d[0].GetString()!, d[1].GetDouble(), d[2].GetDouble(), d[3].GetDouble(), d[4].GetDouble(), d[5].GetDouble()))];
    }

    [BrowserFact]
    public async Task A_fields_figures_drawn_in_field_units_keep_the_corners_and_edges_of_any_picture_at_rest_on_a_phone()
    {
        await using var view = await InGamePage.OpenAsync(Phone);
        var (game, page) = (view.Game, view.Page);
        await page.WaitForFunctionAsync("() => document.body.dataset.scene === 'InGameScene'");
        await Browser.SettledAsync(page);
        await page.ScreenshotAsync(new() { Path = Shot("field-at-rest") });

        var drawn = await OutlinesAsync(page);

        // The figures stand on a ground scaled to field units, so the page is told a scale far above 1 for them.
        Assert.Contains(drawn, d => d.Scale > 10);
        // At rest every picture has the page's own corner and edge, whatever units its parents draw it in: a figure
        // is a small rounded box with a thin edge, not a disc in a ring as wide as the field.
        var wrong = drawn.Where(d => d.Corner > 8.01 || d.Edge > d.WidestEdge + 0.01)
            .Select(d => FormattableString.Invariant($"{d.Name} told {d.Scale}: corner {d.Corner:0.0}, edge {d.Edge:0.0} on a box {d.Side:0.0} wide"))
            .ToList();
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    [BrowserFact]
    public async Task A_windows_words_and_edges_shrink_and_grow_with_it_while_it_opens_and_closes_on_a_phone()
    {
        await using var view = await InGamePage.OpenAsync(Phone);
        var (game, page) = (view.Game, view.Page);
        await page.WaitForFunctionAsync("() => document.body.dataset.scene === 'InGameScene'");

        await game.OnMainAsync(() => PopUpManager.ExecutePopUp(PopUpType.OPTION) is not null);
        await game.WaitUntilAsync(() => PopUpManager.Top is PopUpOption { bInputPossible: true }, "the settings window open");
        await Browser.SettledAsync(page);
        await page.ScreenshotAsync(new() { Path = Shot("settings-open") });
        var rest = await DrawnAsync(page);
        Assert.Contains(rest, d => d.Name == "설정");
        Assert.Contains(rest, d => d.Name.StartsWith("edge ", StringComparison.Ordinal));
        await game.OnMainAsync(() => Run(() => PopUpManager.Top!.DirectClose()));
        await game.WaitUntilAsync(() => PopUpManager.Top is null, "the settings window closed");

        var wrong = new List<string>();
        foreach (var (moment, closing, share) in new[] { ("opening-start", false, 0.1f), ("opening", false, 0.3f), ("closing", true, 0.5f) })
        {
            if (!closing && await game.OnMainAsync(() => PopUpManager.Top is not null))
            {
                await game.OnMainAsync(() => Run(() => PopUpManager.Top!.DirectClose()));
                await game.WaitUntilAsync(() => PopUpManager.Top is null, "the settings window closed");
            }
            await HoldAsync(game, closing, share);
            try
            {
                await Browser.SettledAsync(page);
                await page.ScreenshotAsync(new() { Path = Shot("settings-" + moment) });
                var held = await DrawnAsync(page);
                var window = held.Where(d => d.Scale is > 0.05 and < 0.95).ToList();
                Assert.Contains(window, d => d.Name == "설정");
                Assert.Contains(window, d => d.Name.StartsWith("edge ", StringComparison.Ordinal));
                foreach (var d in window)
                {
                    // The same words (or edge) at rest, each at the size it has against its box there.
                    var atRest = rest.Where(r => r.Name == d.Name).Select(r => r.Size / r.Height).ToList();
                    var now = d.Size / d.Height;
                    // The scale is sent to hundredths: a small one is off by up to half a hundredth of itself.
                    if (atRest.Count > 0 && !atRest.Any(r => Math.Abs((now / r) - 1) < 0.02 + (0.006 / d.Scale)))
                    {
                        wrong.Add(FormattableString.Invariant($"{moment} at {d.Scale}: \"{d.Name}\" drawn at {d.Size:0.0} in a box {d.Height:0.0} high, at rest {string.Join(" or ", atRest.Select(r => (r * d.Height).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}"));
                    }
                }
            }
            finally
            {
                await LetGoAsync(game);
            }
            if (!closing)
            {
                await game.WaitUntilAsync(() => PopUpManager.Top is PopUpOption { bInputPossible: true }, "the settings window open");
            }
        }

        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }
}
