using Game;
using Game.Tests.Layout;
using Platform;

namespace Viewer.Tests;

/// <summary>The offline native ad as the page draws it under a window: in its own dark band over the tab bar.</summary>
public sealed class AdBandTests
{
    [BrowserFact]
    public async Task The_native_ad_lies_on_its_own_dark_band_and_no_tab_shows_beside_or_under_its_texts()
    {
        await using var view = await InGamePage.OpenAsync(Display.DefaultWidth, Display.DefaultHeight + 34);
        var (game, page) = (view.Game, view.Page);
        // The first window asks for the native ad; the window after it shows the one that came.
        await game.OnMainAsync(() => { PopUpManager.ExecutePopUp(PopUpType.MESSAGE)!.DirectClose(); return true; });
        await game.WaitUntilAsync(() => AdsManager.Instance!.bNativeLoad && !AdsManager.Instance.unifiedNativeAdLoaded, "the native ad the first window asked for");
        await game.OnMainAsync(() => { UIManager.Instance!.MainUI!.OnClick_MemberManage(); return true; });
        await game.WaitUntilAsync(() => PopUpManager.Top is PopUpCharacter { bInputPossible: true } && AdsManager.Instance!.Obj_Native!.OBJ_Panel!.ActiveInHierarchy, "the member list with the native ad");
        await page.WaitForFunctionAsync("() => new Promise(r => { const f = document.body.dataset.frames; setTimeout(() => r(document.body.dataset.frames === f), 300); })");
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("native-ad-band.png") });

        var (band, parts, tabs, margin) = await game.OnMainAsync(() =>
        {
            var panel = AdsManager.Instance!.Obj_Native!.OBJ_Panel!;
            var elements = CanvasRegistry.Active.Where(e => e.IsVisible && e.GameObject.IsDescendantOf(panel)).ToList();
            var back = elements.Single(e => e.GameObject.Name == "Back");
            var others = elements.Where(e => e != back).Select(e => Rect(LayoutCheck.Page(e))).ToArray();
            // The tab captions the band lies over, beneath the window and its dim.
            var captions = WidgetRegistry.Active.OfType<Label>()
                .Where(l => l.PlainText.Trim().Length > 0 && !LayoutCheck.InScope(l, LayoutCheck.Scope()) && LayoutCheck.Page(l.WorldBounds).Center.Y > LayoutCheck.Page(back).Y)
                .Select(l => Rect(LayoutCheck.Page(LayoutCheck.Printed(l)))).ToArray();
            var window = LayoutCheck.Page(PopUpManager.Top!.GameObject.GetComponentInChildren<SpriteWidget>()!.WorldBounds);
            return (Rect(LayoutCheck.Page(back)), others, captions, new double[] { window.X / 2f, window.Center.Y });
        });
        Assert.NotEmpty(tabs);

        // Every pixel of a tab caption's place that no part of the ad covers is the band's own colour; and the
        // band is no brighter than the dimmed screen in the margin beside the window.
        var found = await page.EvaluateAsync<double[]>(
            """
            ([band, parts, tabs, margin]) => {
              const c = document.getElementById("screen"), g = c.getContext("2d"), s = c.width / 720;
              const at = (x, y) => Array.from(g.getImageData(Math.round(x * s), Math.round(y * s), 1, 1).data).slice(0, 3);
              const bandColour = at(band[0] + 10, band[1] + band[3] - 12);
              const inPart = (x, y) => parts.some(([px, py, pw, ph]) => x >= px - 1 && y >= py - 1 && x <= px + pw + 1 && y <= py + ph + 1);
              let showing = 0;
              for (const [x, y, w, h] of tabs) {
                for (let py = y; py < y + h; py += 1) for (let px = x; px < x + w; px += 1) {
                  if (inPart(px, py)) continue;
                  const p = at(px, py);
                  if (p.some((v, i) => Math.abs(v - bandColour[i]) > 6)) showing++;
                }
              }
              return [showing, luminance(bandColour), luminance(at(margin[0], margin[1]))];
            }
            """,
            new object[] { band, parts, tabs, margin });

        Assert.True(found[0] == 0, found[0] + " pixels of the tab captions show beside or under the ad");
        Assert.True(found[1] <= found[2] + 0.01, "the band (luminance " + found[1] + ") is brighter than the dimmed screen (" + found[2] + ")");
    }

    private static double[] Rect(Bounds2 r) => [r.X, r.Y, r.Width, r.Height];
}
