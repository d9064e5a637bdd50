using Game;
using Game.Tests.Layout;
using Platform;

namespace Viewer.Tests;

/// <summary>
/// Every picture the game shows, on every screen and window a player meets, is drawn by the page as what it
/// stands for: by a look (a mark, or a word such as a title's or a specialty's), as a currency's symbol, or it is
/// declared here as one that means nothing on its own (a plate, a bar, a background, a figure's stand-in) or
/// whose meaning a text beside it says. A new picture that is none of these fails, so it gets its look or word.
/// </summary>
public sealed class PictureWordsTests
{
    /// <summary>The pictures drawn as a plain box of their name's colour, and why that is enough: a name, or a name and "*" for all that begin so.</summary>
    private static readonly (string Name, string Why)[] Plain =
    [
        ("UI_bar", "a bar's fill: the caption on the bar says what it measures"),
        ("UI_bar_bg", "a bar's groove"),
        ("UI_mc_bar", "the milestone bar's fill, its count printed on it"),
        ("UI_progress_bar", "a running mission's progress, its time printed beside it"),
        ("UI_blank", "an empty place"),
        ("UI_character_bg", "the mark a member card's figure stands on"),
        ("UI_character_slot", "a member card's plate"),
        ("UI_counter_bg", "the plate of a HUD counter, its symbol and number on it"),
        ("UI_desc_bg", "a text's plate"),
        ("UI_dim", "the dim under a window"),
        ("UI_errand_bg", "a screen's background"),
        ("UI_field_bg", "the mission field's ground"),
        ("UI_field_message", "a speech bubble's plate, its words on it"),
        ("UI_list_bg", "a list's plate"),
        ("UI_mc_bg", "the milestone bar's plate"),
        ("UI_mc_reward_bg", "the plate of the milestone's reward, its symbol and amount on it"),
        ("UI_member_bg", "a text's plate"),
        ("UI_mission_complete_bg", "the finished mission overlay's plate, its words on it"),
        ("UI_operate_pos", "a place of the operations room's preview"),
        ("UI_operate_room", "the operations room's preview"),
        ("UI_reward_bg", "the plate of a result's reward, its symbol and amount on it"),
        ("UI_roulette_slot", "a roulette field, its prize's symbol and amount on it"),
        ("UI_tab", "the tab bar's frame"),
        ("UI_tab_bar", "the tab bar's plate"),
        ("UI_top_bar", "the HUD's plate"),
        ("bg_*", "a mission field's background"),
        ("op_icon_*", "an operations room card's picture, the item's name on the card"),
        ("op_*", "an item set in the operations room's preview, its name on its card in the list"),
        ("UI_button_ad", "the HUD's button of stars for a video, its star and amount on it"),
        ("UI_button_missionlib", "a HUD button, captioned below it"),
        ("UI_button_option", "a HUD button, captioned on it"),
        ("UI_button_stageadd", "a HUD button, captioned below it"),
        ("UI_icon_mark_*", "the troop's insignia, the troop's name beside it"),
        ("UI_icon_px_*", "a PX menu button's picture, captioned below it"),
        ("UI_icon_shop_*", "a shop item's picture, the item's name beside it"),
        ("grade_*", "a member's rank insignia, the rank's name beside it"),
        ("ch_all_*", "a soldier's figure, drawn as the stand-in of its whole-figure picture"),
        ("monster_*", "the mission's monster, a stand-in figure"),
        ("boss_*", "the mission's boss, a stand-in figure"),
        ("tex_pet*", "the bonus pet, a stand-in figure"),
    ];

    [BrowserFact]
    public async Task Every_picture_the_game_shows_has_a_look_or_a_word_on_the_page_or_is_declared_plain()
    {
        var names = ShownPictures();
        await using var server = new ViewerServer(0) { Looks = PageLooks.WhenAsked() };
        await server.StartAsync();
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await browser.NewPageAsync();
        await page.GotoAsync(server.Address!.ToString());
        await page.WaitForFunctionAsync("() => Object.keys(looks).length > 0");

        var bare = await page.EvaluateAsync<string[]>("names => names.filter((n) => !lookFor(n) && !iconFor(n))", names);

        var undeclared = bare.Where(n => !Plain.Any(p => Names(p.Name, n))).ToList();
        Assert.True(undeclared.Count == 0, "pictures with no look and no word:\n" + string.Join('\n', undeclared));
        var stale = Plain.Where(p => !bare.Any(n => Names(p.Name, n))).Select(p => p.Name).ToList();
        Assert.True(stale.Count == 0, "declared plain but drawn with a look or shown nowhere:\n" + string.Join('\n', stale));
    }

    private static bool Names(string declared, string name)
    {
        var own = name[(name.LastIndexOf('/') + 1)..];
        return declared.EndsWith('*') ? own.StartsWith(declared[..^1], StringComparison.Ordinal) : own == declared;
    }

    /// <summary>The names of every picture shown on the layout's screens and windows, the game stepped here frame by frame.</summary>
    private static string[] ShownPictures()
    {
        Engine.Reset(TestGame.Options());
        try
        {
            TestGame.InGame();
            new GameObject("SocialManager").AddComponent<SocialManager>();
            Run(0.1f);
            var names = new SortedSet<string>(StringComparer.Ordinal);
            var filled = false;
            foreach (var scene in LayoutScenes.All.OrderBy(s => s.Filled))
            {
                if (scene.Filled && !filled)
                {
                    filled = true;
                    LayoutScenes.Fill();
                    Run(0.5f);
                }
                LayoutScenes.Release();
                foreach (var w in PopUpManager.cStack.ToList())
                {
                    w.DirectClose();
                }
                if (Engine.FindObjectOfType<PopUpMissionComplete>() is { } overlay)
                {
                    Engine.DestroyImmediate(overlay.GameObject);
                }
                Run(0.2f);
                if (scene.Before is { } before)
                {
                    before();
                    Run(0.5f);
                }
                scene.Open();
                Run(1f);
                foreach (var w in WidgetRegistry.Active)
                {
                    if (w.FinalAlpha > 0.05f && w switch { SpriteWidget s => s.SpriteName, TextureWidget t => t.TextureName, _ => "" } is { Length: > 0 } name)
                    {
                        names.Add(name);
                    }
                }
            }
            return [.. names];
        }
        finally
        {
            Engine.Reset();
        }
    }

    private static void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            Engine.Tick(1f / 60f);
        }
    }
}
