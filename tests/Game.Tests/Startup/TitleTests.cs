/*
 * Tests the title screen on its own: the templates it registers over several frames, the
 * dependency check that starts the gate, and the consent panel with its toggles, links, notice and
 * exit button. Most tests go through OpenPanel, which plays the title until the panel is up, then
 * act on the panel and read the effects from the world's preferences, messaging double and
 * console. Anything that changes the check itself has to be set on the world before the title
 * loads.
 */
using Platform;

namespace Game.Tests.Startup;

public sealed class TitleTests : IDisposable
{
    /// <summary>
    /// The page addresses are given as settings at the start, so the link tests can compare them
    /// with the list of opened addresses.
    /// </summary>
    private readonly GameWorld _world = GameWorld.Start(s => s
        .Set("Terms:PrivacyStatementUrl", "http://127.0.0.1/privacy")
        .Set("Terms:TermsOfServiceUrl", "http://127.0.0.1/terms"));

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Relies on no consent being stored, since the panel is skipped otherwise. Waits up to 2 s for
    /// the gate, then runs one more frame before handing the panel over.
    /// </summary>
    private Terms OpenPanel()
    {
        _world.Load(GameScenes.TitleScene);
        _world.RunUntil(() => Engine.Find("Title/Terms")?.ActiveInHierarchy == true, 2f);
        _world.Tick();
        return Engine.Find("Title/Terms")!.GetComponent<Terms>()!;
    }

    [Fact]
    public void The_titles_first_frame_leaves_the_templates_to_its_next_frames()
    {
        _world.Load(GameScenes.TitleScene);
        _world.Tick();
        // More than one group is still put off: running one leaves some.
        Assert.True(Engine.Templates.RegisterNextLater());

        // The following frames must empty the queue, after which RegisterNextLater has nothing
        // left and returns false.
        _world.RunFor(0.3f);
        Assert.False(Engine.Templates.RegisterNextLater());
        Assert.NotNull(Engine.Templates.Get(ObjectPoolManager.CharType1Template));
    }

    [Fact]
    public void The_gate_runs_half_a_second_after_the_check_answers_however_late()
    {
        // Holds the answer back until CompleteCheck is called, so the test decides when the delay
        // begins.
        _world.Messaging.HoldCheck = true;
        _world.Load(GameScenes.TitleScene);
        _world.RunFor(3f);
        Assert.Equal(1, _world.Messaging.CheckCount);
        // Three seconds is far beyond the delay, so a closed gate shows that the time counts from
        // the answer and not from the load.
        Assert.False(Engine.Find("Title/Terms")!.ActiveSelf);

        // The answer may come from a worker thread; it reaches the title screen through the main loop.
        var worker = new Thread(() => _world.Messaging.CompleteCheck(DependencyStatus.Available));
        worker.Start();
        // Join makes sure the answer has been handed in before the main loop runs the two frames
        // that pick it up.
        worker.Join();
        _world.Tick(2);
        Assert.True(TopData.Instance!.bAnalyticsReady);
        // 0.4 s after the answer is still short of the 0.5 s delay; the further 0.15 s makes 0.55
        // s and passes it.
        _world.RunFor(0.4f);
        Assert.False(Engine.Find("Title/Terms")!.ActiveSelf);
        _world.RunFor(0.15f);
        Assert.True(Engine.Find("Title/Terms")!.ActiveSelf);
    }

    [Fact]
    public void A_failed_check_keeps_analytics_off_and_still_runs_the_gate()
    {
        // Set before OpenPanel, because the check is made while the title runs. OpenPanel
        // returning at all shows that the gate still opened.
        _world.Messaging.Status = DependencyStatus.UnavailableMissing;

        var panel = OpenPanel();

        Assert.False(TopData.Instance!.bAnalyticsReady);
        Assert.False(_world.Messaging.HasTokenHandler);
        Assert.True(Engine.DevConsole.Contains("UnavailableMissing", ConsoleLevel.Error));
        Assert.NotNull(panel);
    }

    [Fact]
    public void Tokens_and_messages_are_logged_with_the_token_masked()
    {
        OpenPanel();

        _world.Messaging.RaiseToken("fGh7Xk2pQwErTy0987654321");
        _world.Messaging.RaiseMessage("guild-news");
        _world.Tick();

        // The first four characters stay readable and the rest becomes asterisks; the next check
        // makes sure the full token appears nowhere in the console.
        Assert.True(Engine.DevConsole.Contains("Received Registration Token: fGh7****"));
        Assert.False(Engine.DevConsole.Contains("fGh7Xk2pQwErTy0987654321"));
        Assert.True(Engine.DevConsole.Contains("Received a new message from: guild-news"));
    }

    [Fact]
    public void Consent_is_stored_only_while_both_toggles_are_on_together()
    {
        var panel = OpenPanel();

        // Each toggle has been on by the end of these three lines, but never both at once, so only
        // their present values may count.
        panel.tog_TermsOfService!.Value = true;
        panel.tog_TermsOfService.Value = false;
        panel.tog_PrivacyStatement!.Value = true;
        Assert.Equal(0, _world.Prefs.GetInt(Terms.AgreeKey));
        Assert.True(panel.Exists());

        panel.tog_TermsOfService.Value = true;
        Assert.Equal(1, _world.Prefs.GetInt(Terms.AgreeKey));
        // The panel goes away at once with the second toggle, while the scene change needs the
        // next frame.
        Assert.False(panel.Exists());
        _world.Tick();
        Assert.Equal(GameScenes.DontDestroyScene, Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_links_open_their_pages_and_leave_the_panel_open()
    {
        var panel = OpenPanel();

        panel.btn_PrivacyStatement!.PerformClick();
        panel.btn_TermsOfService!.PerformClick();

        Assert.Equal(["http://127.0.0.1/privacy", "http://127.0.0.1/terms"], Engine.Device.OpenedUrls);
        Assert.True(panel.Exists());
    }

    [Fact]
    public void The_exit_button_quits_without_storing_consent()
    {
        var panel = OpenPanel();
        var quit = false;
        Engine.QuitRequested += () => quit = true;

        panel.btn_exit!.PerformClick();

        Assert.True(quit);
        // HasKey is stricter than GetInt here, which gives 0 for a missing key and for a stored 0
        // alike.
        Assert.False(_world.Prefs.HasKey(Terms.AgreeKey));
        Assert.False(panel.Exists());
    }

    [Fact]
    public void A_person_taps_both_boxes_and_the_game_goes_on()
    {
        var panel = OpenPanel();

        foreach (var toggle in new[] { panel.tog_PrivacyStatement!, panel.tog_TermsOfService! })
        {
            // Widget positions are measured from the middle of the screen and taps from its edge,
            // so half the display size is added: a widget at 0, 0 is tapped at the exact centre.
            var p = toggle.GameObject.Position;
            InputState.Tap((Display.Width / 2f) + p.X, (Display.Height / 2f) + p.Y);
            // Each tap gets its own frame, so the second does not replace the first before it is
            // handled.
            _world.Tick();
        }
        _world.Tick();

        Assert.Equal(1, _world.Prefs.GetInt(Terms.AgreeKey));
        Assert.Equal(GameScenes.DontDestroyScene, Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("Terms:PrivacyStatementUrl")]
    [InlineData("Terms:TermsOfServiceUrl")]
    public void A_link_without_an_address_says_so_in_a_notice_that_takes_the_presses_until_confirmed(string setting)
    {
        var panel = OpenPanel();
        // Cleared after the panel is already open, so the link has to look its address up at the
        // moment of the press.
        Engine.Settings.Set(setting, null);
        void Tap(Widget? w)
        {
            var p = w!.GameObject.Position;
            InputState.Tap((Display.Width / 2f) + p.X, (Display.Height / 2f) + p.Y);
            _world.Tick();
        }

        Tap((setting == "Terms:PrivacyStatementUrl" ? panel.btn_PrivacyStatement : panel.btn_TermsOfService)!.GameObject.GetComponent<Widget>());
        Assert.True(panel.obj_Notice!.ActiveInHierarchy);
        Assert.Equal(Terms.NoPageNotice, panel.TXT_Notice!.Text);
        Assert.Empty(Engine.Device.OpenedUrls);

        // The toggle beneath the notice takes no press until it is confirmed.
        Tap(panel.tog_PrivacyStatement!.GameObject.GetComponent<Widget>());
        Assert.False(panel.tog_PrivacyStatement.Value);
        Tap(panel.btn_NoticeCheck!.GameObject.GetComponent<Widget>());
        Assert.False(panel.obj_Notice.ActiveInHierarchy);
        // The same tap that did nothing before now works, which shows that the notice was what
        // held it back.
        Tap(panel.tog_PrivacyStatement.GameObject.GetComponent<Widget>());
        Assert.True(panel.tog_PrivacyStatement.Value);
    }
}
