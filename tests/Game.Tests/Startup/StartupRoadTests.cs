/*
 * Plays the whole start of the game frame by frame, from the title scene through consent and the
 * logo into the game scene, and checks the state at each stop. The tests drive a GameWorld with
 * Load, Tick, RunFor and RunUntil, then read the result through static entry points such as Engine
 * and TopData.Instance. Because that state is static, the world is disposed after each test. The
 * order of steps matters: each stage relies on the scene and objects the previous one left behind.
 */
using Platform;

namespace Game.Tests.Startup;

public sealed class StartupRoadTests : IDisposable
{
    private readonly GameWorld _world = GameWorld.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>Every text shown from the title through consent, the logo and its caption into the game is in the game's language: no English word.</summary>
    [Fact]
    public void The_start_road_shows_no_English_word()
    {
        var shown = new HashSet<string>();
        // Adds to one set across many frames, so a text that shows only briefly is still caught.
        // Labels faded to an alpha of 0.001 or less are passed over.
        void Look()
        {
            foreach (var root in Engine.Roots)
            {
                foreach (var label in root.GetComponentsInChildren<Label>())
                {
                    if (label.IsVisible && label.FinalAlpha > 0.001f && !string.IsNullOrWhiteSpace(label.Text))
                    {
                        shown.Add(label.Text);
                    }
                }
            }
        }

        _world.Load(GameScenes.TitleScene);
        // Look runs inside the condition, so the screen is sampled whenever RunUntil asks whether
        // to stop.
        _world.RunUntil(() => { Look(); return Engine.Find("Title/Terms") is { ActiveInHierarchy: true }; });
        var terms = Engine.Find("Title/Terms")!.GetComponent<Terms>()!;
        _world.Tick();
        Look();
        terms.tog_PrivacyStatement!.Value = true;
        terms.tog_TermsOfService!.Value = true;
        _world.RunUntil(() => { Look(); return Engine.Scenes.ActiveSceneName == GameScenes.InGameScene; }, 10f);

        // Proves that texts really were collected; with an empty set the next check would pass
        // without testing anything.
        Assert.Contains(shown, t => t.Contains("개인정보", StringComparison.Ordinal));
        // Two Latin letters in a row count as a word: "OK" fails, a lone "A" passes.
        Assert.DoesNotContain(shown, t => System.Text.RegularExpressions.Regex.IsMatch(t, "[A-Za-z]{2,}"));
    }

    [Fact]
    public void A_first_start_goes_from_the_title_through_consent_and_the_logo_into_the_game()
    {
        _world.Load(GameScenes.TitleScene);
        Assert.NotNull(TopData.Instance);

        // One frame, the dependency check, its answer on the main loop, then the gate 0.5 s later.
        _world.RunFor(0.4f);
        Assert.True(TopData.Instance!.bAnalyticsReady);
        var terms = Engine.Find("Title/Terms")!;
        Assert.False(terms.ActiveSelf);
        // Brings the total to 0.7 s, past the 0.5 s delay that had not yet run out at 0.4 s.
        _world.RunFor(0.3f);
        Assert.True(terms.ActiveInHierarchy);

        var panel = terms.GetComponent<Terms>()!;
        _world.Tick();
        panel.tog_PrivacyStatement!.Value = true;
        // One toggle alone stores nothing; the second stores consent within its own setter, before
        // another frame runs.
        Assert.Equal(0, _world.Prefs.GetInt(Terms.AgreeKey));
        panel.tog_TermsOfService!.Value = true;
        Assert.Equal(1, _world.Prefs.GetInt(Terms.AgreeKey));
        _world.Tick();

        Assert.Equal(GameScenes.DontDestroyScene, Engine.Scenes.ActiveSceneName);
        Assert.NotNull(DontDestroyObject.Instance);
        Assert.True(Engine.Device.NeverSleep && Engine.Device.RunInBackground);
        Assert.NotNull(TopData.Instance);

        _world.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.LogoScene);
        var logo = Engine.FindObjectOfType<LogoUI>()!;
        Assert.NotNull(logo);
        _world.Tick();
        Assert.True(logo.GameObject.IsDescendantOf(DontDestroyObject.Instance!.GameObject));

        _world.RunFor(1f);
        Assert.Equal(1f, logo.fAlpha);
        // Waits on the logo's own step counter rather than a fixed time, then expects the fade to
        // be all but finished.
        _world.RunUntil(() => logo.nRevers == 4, 3f);
        Assert.True(logo.fAlpha <= 0.05f);
        Assert.Contains("SignIn", _world.Games.Calls);

        _world.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.InGameScene);
        _world.Tick();
        // The local variable still holds the reference after the logo is destroyed, so Exists is
        // asked instead of comparing with null.
        Assert.False(logo.Exists());
        Assert.True(SocialManager.Instance!.mAuthenticating);
        Assert.NotNull(UIManager.Instance);
        Assert.True(UIManager.Instance!.GameObject.IsDescendantOf(DontDestroyObject.Instance.GameObject));
        Assert.NotNull(PopUpManager.Instance);
        Assert.Contains(SoundManager.Instance!.SoundDic.Values, s => s.STD!.eType == ESoundType.BGM);

        var answers = new List<PopUpResultType>();
        var message = (PopUpMessage)PopUpManager.ExecutePopUp(PopUpType.MESSAGE)!;
        message.SetMessage("알림", "확인", "시작합니다.");
        message.PopUpDelegate(PopUpResultType.CHECK, (r, _) =>
        {
            answers.Add(r);
            // The pop-up must have left the stack before its answer is delivered. The list of
            // answers proves that this callback ran, and only once.
            Assert.Empty(PopUpManager.cStack);
        });
        // The pop-up takes presses only after its opening time, so the click has to wait for
        // bInputPossible.
        _world.RunFor(0.3f);
        Assert.True(message.bInputPossible);
        message.BTN_Check!.PerformClick();
        _world.RunFor(0.3f);
        Assert.Equal([PopUpResultType.CHECK], answers);
        Assert.False(message.Exists());
        Assert.False(PopUpManager.CheckActivePopUp());

        var quit = false;
        Engine.QuitRequested += () => quit = true;
        // With no pop-up open, Back brings up the quit question; quitting itself happens only
        // after its check button is pressed.
        InputState.PressBack();
        _world.Tick();
        var question = Assert.IsType<PopUpMessage>(PopUpManager.Top);
        Assert.Equal("게임을 종료하시겠습니까?", question.TXT_Info!.Text);
        _world.RunFor(0.3f);
        question.BTN_Check!.PerformClick();
        _world.RunFor(0.3f);
        Assert.True(quit);
        Assert.DoesNotContain(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Error);
    }

    [Fact]
    public void A_second_start_with_consent_stored_skips_the_panel()
    {
        // Must be set before the scene loads, because the gate reads it while the title runs.
        _world.Prefs.SetInt(Terms.AgreeKey, 1);
        _world.Load(GameScenes.TitleScene);

        _world.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.DontDestroyScene, 2f);

        Assert.Null(Engine.Find("Title"));
    }
}
