/*
 * Clicks on the captions of toggles, in the consent panel and in the settings window, and checks
 * that the toggle itself answers. Each test first proves with ClearOfBox that the caption's middle
 * lies outside the box, because a click that also landed on the box would pass without the words
 * doing anything. The results are read from the game's state on its main thread, while the clicks
 * go through the page.
 */
using Game;
using Platform;

namespace Viewer.Tests;

/// <summary>The words beside a toggle are part of it: a click on them in the page works the toggle, as one on its box does.</summary>
public sealed class ToggleWordsInBrowserTests
{
    private const int PageWidth = 450;
    private const int PageHeight = 800;

    /// <summary>
    /// The caption is looked up by the name "Label" under the toggle's own object. The result is
    /// null until panel, toggle and caption all exist, so the first wait can poll it.
    /// </summary>
    private static Widget? CaptionOf(Func<Terms, Toggle?> pick)
        => Engine.FindObjectOfType<Terms>() is { } terms && pick(terms) is { } t ? t.GameObject.Find("Label")?.GetComponent<Widget>() : null;

    /// <summary>Where the words are pressed: the middle of the words is well right of the box, clear of it.</summary>
    private static bool ClearOfBox(Toggle toggle, Widget words)
        => !toggle.GameObject.GetComponent<Widget>()!.WorldBounds.Contains(words.WorldBounds.Center);

    [BrowserFact]
    public async Task A_new_player_agrees_to_both_consent_sentences_by_a_click_on_their_words()
    {
        await using var game = await GameRunner.StartAsync(TestGame.FromTitle, TestGame.Options());
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await Browser.OpenPageAsync(browser, new() { ViewportSize = new() { Width = PageWidth, Height = PageHeight } });
        await page.GotoAsync(game.Address.ToString());
        await game.WaitUntilAsync(() => CaptionOf(t => t.tog_PrivacyStatement) is not null, "the consent panel is shown");
        await page.WaitForFunctionAsync("() => document.body.dataset.scene === 'TitleScene' && Number(document.body.dataset.drawn || 0) > 5");
        Assert.True(await game.OnMainAsync(() => Engine.FindObjectOfType<Terms>() is { } t
            && ClearOfBox(t.tog_PrivacyStatement!, CaptionOf(x => x.tog_PrivacyStatement)!)
            && ClearOfBox(t.tog_TermsOfService!, CaptionOf(x => x.tog_TermsOfService)!)));

        // The second sentence is pressed only after the first box reads ticked, so a failure shows
        // which of the two clicks was lost.
        await game.ClickAsync(page, () => CaptionOf(t => t.tog_PrivacyStatement));
        await game.WaitUntilAsync(() => Engine.FindObjectOfType<Terms>()?.tog_PrivacyStatement?.Value == true, "the first sentence's box reads ticked");
        await Browser.SettledAsync(page);
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("consent-words-pressed.png") });
        await game.ClickAsync(page, () => CaptionOf(t => t.tog_TermsOfService));

        await game.WaitUntilAsync(() => Engine.Scenes.ActiveSceneName == "InGameScene", "the in-game scene");
        Assert.Equal(1, await game.OnMainAsync(() => Engine.Prefs.GetInt("Agree")));
    }

    /// <summary>
    /// Names the switch under test, so that Parts and Setting pick the same one for a given case.
    /// </summary>
    public enum Switch
    {
        Music,
        Effects,
        Notices,
    }

    /// <summary>
    /// The last arm stands for Notices, so a switch added to the enum without an arm here would be
    /// tested as the notices one. The same holds for Setting.
    /// </summary>
    private static (Toggle? Box, Label? Words) Parts(PopUpOption w, Switch which) => which switch
    {
        Switch.Music => (w.TOG_BGM, w.TXT_BGM),
        Switch.Effects => (w.TOG_SNEF, w.TXT_SNEF),
        _ => (w.TOG_Alert, w.TXT_Alert),
    };

    /// <summary>
    /// Reads the player's setting, not the toggle's tick, so the test shows that the click reached
    /// what the game keeps.
    /// </summary>
    private static bool Setting(Switch which) => which switch
    {
        Switch.Music => PlayerInfo.Instance!.bBGM,
        Switch.Effects => PlayerInfo.Instance!.bSNEF,
        _ => PlayerInfo.Instance!.bAlert,
    };

    /// <summary>Each of the settings' three switches goes off by a click on its words and on again by a second one, its words following.</summary>
    [BrowserTheory]
    [InlineData(Switch.Music, "배경음")]
    [InlineData(Switch.Effects, "효과음")]
    [InlineData(Switch.Notices, "알림")]
    public async Task A_click_on_a_settings_switchs_words_works_the_switch_both_ways(Switch which, string name)
    {
        await using var run = await InGamePage.OpenAsync();
        var (game, page) = (run.Game, run.Page);
        await game.OnMainAsync(() => PopUpManager.ExecutePopUp(PopUpType.OPTION));
        await game.WaitUntilAsync(() => PopUpManager.Top is PopUpOption { bInputPossible: true }, "the settings window stands open");
        // The switch has to start on: were it already off, the wait after the first click would be
        // met without the click having worked.
        Assert.True(await game.OnMainAsync(() => Setting(which)));
        // Looks the caption up afresh on each call, and gives null if another window is on top.
        Widget? Words() => PopUpManager.Top is PopUpOption w ? Parts(w, which).Words : null;
        Assert.True(await game.OnMainAsync(() => PopUpManager.Top is PopUpOption w && ClearOfBox(Parts(w, which).Box!, Parts(w, which).Words!)));

        await game.ClickAsync(page, Words);
        await game.WaitUntilAsync(() => !Setting(which), name + " goes off");
        // The caption carries the state after the name, so the music switch must read "배경음 off"
        // here and "배경음 on" after the second click.
        Assert.Equal(name + " off", await game.OnMainAsync(() => ((Label)Words()!).Text));
        await Browser.SettledAsync(page);
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("settings-words-" + which + ".png") });

        await game.ClickAsync(page, Words);
        await game.WaitUntilAsync(() => Setting(which), name + " comes on again");
        Assert.Equal(name + " on", await game.OnMainAsync(() => ((Label)Words()!).Text));
    }
}
