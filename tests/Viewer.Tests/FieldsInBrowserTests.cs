using Game;
using Game.Tests.Layout;
using Microsoft.Playwright;
using Platform;

namespace Viewer.Tests;

/// <summary>
/// What the fields draw on the page, as a player sees it: the medal screen's strolling members at the size the
/// other fields draw, and a pet's star reward rising beside the pet, inside the frame, readable. Each is kept as a
/// screenshot in artefacts/fields.
/// </summary>
public sealed class FieldsInBrowserTests
{
    private static string Shot(string name)
    {
        var path = Browser.ArtefactPath(Path.Combine("fields", name + ".png"));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    private static bool Run(Action a)
    {
        a();
        return true;
    }

    /// <summary>The page's drawn items whose picture's name begins so, as x, y, width and height in frame pixels.</summary>
    private static Task<double[][]> Drawn(IPage page, string prefix)
        => page.EvaluateAsync<double[][]>(
            "p => [...items.values()].filter((it) => it.a > 0.05 && it.sp && it.sp.slice(it.sp.lastIndexOf('/') + 1).startsWith(p)).map((it) => [it.x, it.y, it.w, it.h])",
            prefix);

    /// <summary>The page at the frame's own size over a guild that has played a while, showing the screen after <paramref name="more"/>.</summary>
    private static async Task<InGamePage> OpenFilledAsync(UIType screen, Action? more = null)
    {
        var view = await InGamePage.OpenAsync(Display.DefaultWidth, Display.DefaultHeight + 34);
        await view.Page.WaitForFunctionAsync("() => document.body.dataset.scene === 'InGameScene'");
        await view.Game.OnMainAsync(() => Run(() =>
        {
            LayoutScenes.Fill();
            more?.Invoke();
            UIManager.Instance!.NextUI(screen, UIType.NONE);
        }));
        return view;
    }

    /// <summary>Lets a rising number run a few frames, then stops the frame clock while <paramref name="look"/> looks at the page.</summary>
    private static async Task HeldAsync(GameRunner game, IPage page, Func<Task> look)
    {
        var from = await game.OnMainAsync(() => GameTime.FrameCount);
        await game.WaitUntilAsync(() => GameTime.FrameCount > from + 6, "the number's first frames");
        await game.OnMainAsync(() => GameTime.TimeScale = 0f);
        try
        {
            await Browser.SettledAsync(page);
            await look();
        }
        finally
        {
            await game.OnMainAsync(() => GameTime.TimeScale = 1f);
        }
    }

    [BrowserFact]
    public async Task The_medal_screens_members_are_drawn_as_large_as_the_errand_fields()
    {
        await using var view = await OpenFilledAsync(UIType.ERRAND);
        var (game, page) = (view.Game, view.Page);
        await Browser.SettledAsync(page);
        var errand = await Drawn(page, "ch_all_");
        Assert.NotEmpty(errand);

        await game.OnMainAsync(() => Run(() => UIManager.Instance!.NextUI(UIType.MEDAL, UIType.NONE)));
        await game.WaitUntilAsync(() => Engine.FindObjectOfType<UIMedal>()!.UIEtcField!.CharacterList.Count > 0, "the medal screen's members");
        await Browser.SettledAsync(page);
        await page.ScreenshotAsync(new() { Path = Shot("medal-members") });
        var medal = await Drawn(page, "ch_all_");

        Assert.Equal(await game.OnMainAsync(() => Engine.FindObjectOfType<UIMedal>()!.UIEtcField!.CharacterList.Count), medal.Length);
        var (w, h) = (errand.Min(r => r[2]), errand.Min(r => r[3]));
        Assert.All(medal, r =>
        {
            Assert.True(r[2] >= w - 1 && r[3] >= h - 1, FormattableString.Invariant($"a member drawn {r[2]:0} x {r[3]:0}, the errand field's {w:0} x {h:0}"));
            Assert.True(r[0] >= 0 && r[1] >= 0 && r[0] + r[2] <= Display.DefaultWidth && r[1] + r[3] <= Display.DefaultHeight, "a member drawn off the frame");
        });
    }

    [BrowserFact]
    public async Task A_pets_star_reward_rises_beside_the_pet_inside_the_frame_and_reads()
    {
        await using var view = await OpenFilledAsync(UIType.PX, () => PlayerInfo.Instance!.PetList.Single(p => p.eType == UIType.PX).bBonus = true);
        var (game, page) = (view.Game, view.Page);
        await game.WaitUntilAsync(() => Engine.FindObjectOfType<PetAni>() is { } p && p.GameObject.ActiveInHierarchy, "the PX screen's pet");
        var pet = await game.OnMainAsync(() => LayoutCheck.Page(Engine.FindObjectOfType<PetAni>()!.SR_Main!.WorldBounds));

        // The video watched: the stars are paid and their number rises; the frame clock stops a moment into its rise.
        await game.OnMainAsync(() => Run(() => Engine.FindObjectOfType<PetAni>()!.MsgReturn_Medal_AD_Result(AdsResultType.SUCCESS, [])));
        await HeldAsync(game, page, async () =>
        {
            await page.ScreenshotAsync(new() { Path = Shot("pet-star-reward") });
            var number = await page.EvaluateAsync<double[]?>(
                """
                () => {
                  const it = [...items.values()].find((i) => i.k === "label" && /^\+\d+스타$/.test(i.tx || ""));
                  if (!it) return null;
                  const c = document.getElementById("screen");
                  const s = c.width / 720;
                  const d = c.getContext("2d").getImageData(Math.round(it.x * s), Math.round(it.y * s), Math.round(it.w * s), Math.round(it.h * s)).data;
                  let best = 1;
                  const under = [d[0], d[1], d[2]];
                  for (let i = 0; i < d.length; i += 4) best = Math.max(best, contrast([d[i], d[i + 1], d[i + 2]], under));
                  return [it.x, it.y, it.w, it.h, best];
                }
                """);
            Assert.NotNull(number);
            var (x, y, w, h) = (number[0], number[1], number[2], number[3]);
            Assert.True(x >= 0 && y >= 0 && x + w <= Display.DefaultWidth && y + h <= Display.DefaultHeight, FormattableString.Invariant($"the number is drawn at ({x:0},{y:0}) off the frame"));
            Assert.True(x + w >= pet.X - pet.Width && x <= pet.Right + pet.Width && y <= pet.Top, FormattableString.Invariant($"the number at ({x:0},{y:0}) is not beside the pet at {pet}"));
            Assert.True(number[4] >= 4.5, FormattableString.Invariant($"the number stands out only {number[4]:0.00}:1"));
        });
    }

    [BrowserFact]
    public async Task A_wide_hit_number_on_the_work_field_rises_clear_of_the_ad_button()
    {
        await using var view = await OpenFilledAsync(UIType.WORK);
        var (game, page) = (view.Game, view.Page);
        await game.WaitUntilAsync(() => Engine.FindObjectOfType<UIWork>()?.UIField?.TabSlotInfo is not null, "the work field's supported mission");
        await game.OnMainAsync(() => Run(() =>
        {
            // A number as wide as a strong crew's, shown once; the mission's own attack stays, so it does not end.
            var field = Engine.FindObjectOfType<UIWork>()!.UIField!;
            var attack = field.TabSlotInfo!.nTotalAttack;
            field.TabSlotInfo.nTotalAttack = 1_234_567;
            field.CreateNumberAction(false);
            field.TabSlotInfo.nTotalAttack = attack;
        }));
        await HeldAsync(game, page, async () =>
        {
            await page.ScreenshotAsync(new() { Path = Shot("work-hit-number") });
            // The number as the page prints it (its measured width, centred on its widget) and the ad button's box.
            var found = await page.EvaluateAsync<double[][]>(
                """
                () => {
                  const it = [...items.values()].find((i) => i.k === "label" && i.tx === "1234567" && i.a > 0.05);
                  const ad = [...items.values()].find((i) => i.sp === "UI_button_ad");
                  ctx.font = it.fs + "px 'Noto Sans CJK KR', sans-serif";
                  const w = ctx.measureText(it.tx).width;
                  return [[it.x + it.w / 2 - w / 2, it.y, w, it.h], [ad.x, ad.y, ad.w, ad.h]];
                }
                """);
            var (number, button) = (found[0], found[1]);
            Assert.True(number[0] + number[2] <= button[0], FormattableString.Invariant($"the number ends at x {number[0] + number[2]:0}, the ad button starts at {button[0]:0}"));
        });
    }
}
