using Game;
using Game.Tests.Layout;
using Microsoft.Playwright;
using Platform;

namespace Viewer.Tests;

/// <summary>
/// Every screen and window drawn by the page as a player meets it, a screenshot of each kept in one folder
/// (artefacts/layout), and with the native ad shown the centre of every button of a window lands on that
/// button and lies under no overlay.
/// </summary>
public sealed class LayoutInBrowserTests
{
    [BrowserFact]
    public async Task Every_screen_and_window_is_kept_as_a_picture_and_no_button_of_a_window_lies_under_the_native_ad()
    {
        await using var view = await InGamePage.OpenAsync();
        var (game, page) = (view.Game, view.Page);
        await game.OnMainAsync(() => new GameObject("SocialManager").AddComponent<SocialManager>());
        await page.WaitForFunctionAsync("() => document.body.dataset.scene === 'InGameScene'");
        var folder = Path.GetDirectoryName(Browser.ArtefactPath(Path.Combine("layout", "x")))!;
        Directory.CreateDirectory(folder);

        // The first window asks for the native ad; every window after it shows the one that came.
        await game.OnMainAsync(() => Run(() => PopUpManager.ExecutePopUp(PopUpType.MESSAGE)!.DirectClose()));
        await Settle(game);
        var covered = new List<string>();
        var filled = false;
        foreach (var scene in LayoutScenes.All.OrderBy(s => s.Filled))
        {
            if (scene.Filled && !filled)
            {
                filled = true;
                await game.OnMainAsync(() => Run(LayoutScenes.Fill));
                await Settle(game);
            }
            await game.OnMainAsync(CloseAll);
            if (scene.Before is { } before)
            {
                await game.OnMainAsync(() => Run(before));
                await Settle(game);
            }
            await game.OnMainAsync(() => Run(scene.Open));
            await Settle(game);
            await page.ScreenshotAsync(new() { Path = Path.Combine(folder, scene.Name + ".png") });
            // The tap-to-see-result overlay is no window of the stack and asks for no ad.
            if (await game.OnMainAsync(() => PopUpManager.Top is not null))
            {
                Assert.True(await game.OnMainAsync(() => AdsManager.Instance!.Obj_Native!.OBJ_Panel!.ActiveInHierarchy || scene.Name == "window-unlock"), scene.Name + " shows no native ad");
                covered.AddRange(await game.OnMainAsync(() => CentresMissed(scene.Name)));
            }
        }

        Assert.True(covered.Count == 0, string.Join('\n', covered));
    }

    private static bool Run(Action a)
    {
        a();
        return true;
    }

    private static bool CloseAll()
    {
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

    /// <summary>Lets the window's opening animation end and the page draw what came of it.</summary>
    private static async Task Settle(GameRunner game)
    {
        await game.WaitUntilAsync(() => PopUpManager.Top is not { bInputPossible: false }, "the window has opened");
        await Task.Delay(400);
    }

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
