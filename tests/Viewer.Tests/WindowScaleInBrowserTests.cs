using System.Numerics;
using System.Text.Json;
using Game;
using Microsoft.Playwright;
using Platform;

namespace Viewer.Tests;

/// <summary>
/// A window's words are drawn at its scale while it opens from nothing and closes back to it, on a phone's page:
/// each of its texts keeps the size it has against its box at rest, so none stands at full size piled at the
/// window's centre. The moments are kept as screenshots in artefacts/window-scale.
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

    /// <summary>One text as the page drew it: its words, its box's height and the font it was drawn at, both in frame units, and the scale it was told.</summary>
    private sealed record Drawn(string Text, double Height, double Font, double Scale);

    /// <summary>Draws the picture again and notes the font each text is drawn at, as the page sets it.</summary>
    private static async Task<List<Drawn>> DrawnTextsAsync(IPage page)
    {
        var found = await page.EvaluateAsync<JsonElement>(
            """
            async () => {
              const fonts = new Map();
              const original = drawText;
              drawText = (it, under) => { original(it, under); fonts.set(it.i, parseFloat(ctx.font)); };
              try {
                dirty = true;
                await new Promise((r) => requestAnimationFrame(() => requestAnimationFrame(r)));
              } finally {
                drawText = original;
              }
              return [...items.values()].filter((it) => fonts.has(it.i) && it.h > 0.5 && it.tx)
                .map((it) => [it.tx, it.h, fonts.get(it.i) / scale, it.s ?? 1]);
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

    [BrowserFact]
    public async Task A_windows_words_shrink_and_grow_with_it_while_it_opens_and_closes_on_a_phone()
    {
        await using var view = await InGamePage.OpenAsync(Phone);
        var (game, page) = (view.Game, view.Page);
        await page.WaitForFunctionAsync("() => document.body.dataset.scene === 'InGameScene'");

        await game.OnMainAsync(() => PopUpManager.ExecutePopUp(PopUpType.OPTION) is not null);
        await game.WaitUntilAsync(() => PopUpManager.Top is PopUpOption { bInputPossible: true }, "the settings window open");
        await Browser.SettledAsync(page);
        await page.ScreenshotAsync(new() { Path = Shot("settings-open") });
        var rest = await DrawnTextsAsync(page);
        Assert.Contains(rest, d => d.Text == "설정");
        await game.OnMainAsync(() => Run(() => PopUpManager.Top!.DirectClose()));
        await game.WaitUntilAsync(() => PopUpManager.Top is null, "the settings window closed");

        var wrong = new List<string>();
        foreach (var (moment, closing, share) in new[] { ("opening", false, 0.3f), ("closing", true, 0.5f) })
        {
            await HoldAsync(game, closing, share);
            try
            {
                await Browser.SettledAsync(page);
                await page.ScreenshotAsync(new() { Path = Shot("settings-mid-" + moment) });
                var held = await DrawnTextsAsync(page);
                var window = held.Where(d => d.Scale is > 0.05 and < 0.95).ToList();
                Assert.Contains(window, d => d.Text == "설정");
                foreach (var d in window)
                {
                    // The same words at rest, each at the size it has against its box there.
                    var atRest = rest.Where(r => r.Text == d.Text).Select(r => r.Font / r.Height).ToList();
                    var now = d.Font / d.Height;
                    if (atRest.Count > 0 && !atRest.Any(r => Math.Abs((now / r) - 1) < 0.05))
                    {
                        wrong.Add(FormattableString.Invariant($"{moment} at {d.Scale}: \"{d.Text}\" drawn at font {d.Font:0.0} in a box {d.Height:0.0} high, at rest {string.Join(" or ", atRest.Select(r => (r * d.Height).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}"));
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
