using Game.Tests.Startup;
using Platform;

namespace Game.Tests.Layout;

/// <summary>Every screen and window, opened as a player meets it with the native ad shown, has no control or label covered, cut or off the frame.</summary>
public sealed class LayoutTests : IDisposable
{
    private GameWorld _world;

    public LayoutTests() => _world = InGame();

    public void Dispose() => _world.Dispose();

    /// <summary>A game in its in-game scene.</summary>
    private static GameWorld InGame()
    {
        // The offline ads serve a native ad on every load, as a network with fill does.
        var world = GameWorld.Start(s => s.Set("Cipher:Password", "uO7eKce6qkG6EMfRXZEaXTQ9vpqRTmpg4"), ads: new OfflineAdsService());
        world.Load(GameScenes.InGameScene);
        new GameObject("SocialManager").AddComponent<SocialManager>();
        world.Tick(3);
        return world;
    }

    public static TheoryData<string> Scenes => [.. LayoutScenes.All.Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Nothing_covers_cuts_or_pushes_out_a_control_or_a_label(string name)
    {
        var scene = LayoutScenes.Named(name);
        Reach(scene);

        var problems = LayoutCheck.Problems(MeantOverlaps.All);

        Assert.True(problems.Count == 0, name + ":\n" + string.Join('\n', problems));
    }

    /// <summary>
    /// Every kind of window the game can open, a kind with a template under the pop-up manager, is the top window of
    /// one scene at least, each scene reached in a game of its own: a window left out of the scenes fails here.
    /// </summary>
    [Fact]
    public void Every_window_the_game_can_open_is_laid_out_in_a_scene()
    {
        var windows = Enum.GetValues<PopUpType>().Where(t => PopUpManager.TemplateOf(t) is not null).ToList();
        Assert.NotEmpty(windows);

        var shown = new HashSet<PopUpType>();
        foreach (var scene in LayoutScenes.All.Where(s => s.Name.StartsWith("window-", StringComparison.Ordinal)))
        {
            _world.Dispose();
            _world = InGame();
            Reach(scene);
            if (PopUpManager.Top is { } top)
            {
                shown.Add(top.TYPE);
            }
            // The mission-complete overlay is the one window the game shows outside the stack (PlayerInfo.PopUpCreate).
            else if (Engine.FindObjectOfType<PopUpMissionComplete>() is not null)
            {
                shown.Add(PopUpType.MISSION_COMPLETE);
            }
        }

        var unlaid = windows.Except(shown).ToList();
        Assert.True(unlaid.Count == 0, "no layout scene shows the window " + string.Join(", ", unlaid));
    }

    [Fact]
    public void A_crew_members_speech_bubble_is_never_hidden_under_the_milestone_banner()
    {
        Reach(LayoutScenes.Named("screen-work-filled"));
        var field = UIManager.Instance!.GetUI(UIType.WORK)!.GameObject.GetComponentInChildren<UIWork>(true)!.UIField!;
        Assert.NotEmpty(field.CharacterList);

        // Every member of the crew speaks in turn, the top one too.
        var problems = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            field.UpdateMent();
            _world.Tick();
            problems.AddRange(LayoutCheck.Problems(MeantOverlaps.All).Where(p => p.Contains("CharMent", StringComparison.Ordinal)));
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems.Distinct()));
    }

    [Theory]
    [InlineData("screen-work-filled", UIType.WORK)]
    [InlineData("screen-training-filled", UIType.TRAINING)]
    [InlineData("screen-tactic-filled", UIType.PLAN)]
    public void A_hits_number_rises_and_fades_never_hidden_under_the_milestone_banner_nor_printed_over_it(string scene, UIType type)
    {
        Reach(LayoutScenes.Named(scene));
        var screen = UIManager.Instance!.GetUI(type)!.GameObject;
        var field = screen.GetComponentInChildren<DefaultField>(true)!;
        Assert.NotNull(field.TabSlotInfo);
        var bar = LayoutCheck.Seen(screen.GetComponentInChildren<UIMiddleComplete>()!.GameObject.Find("UI_MC_BG")!.GetComponent<Widget>()!);

        // Taps bring numbers one after the other; each rises for its whole life.
        var problems = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            if (i % 4 == 0)
            {
                field.CreateNumberAction(true);
            }
            _world.Tick();
            problems.AddRange(LayoutCheck.Problems(MeantOverlaps.All).Where(p => p.Contains("ScoreAction", StringComparison.Ordinal)));
            foreach (var number in field.SCList.Where(n => n.GameObject.ActiveInHierarchy && n.ScoreText!.FinalAlpha > 0.05f))
            {
                var printed = LayoutCheck.Printed(number.ScoreText!);
                if (printed.Top > bar.Y + 2f && printed.X < bar.Right && printed.Right > bar.X)
                {
                    problems.Add("number \"" + number.ScoreText!.PlainText + "\" rises into the milestone banner at " + LayoutCheck.Page(printed));
                }
            }
        }

        Assert.NotEmpty(field.SCList);
        Assert.True(problems.Count == 0, string.Join('\n', problems.Distinct()));
    }

    [Theory]
    [InlineData(UnLockType.WORK, "Work")]
    [InlineData(UnLockType.TRAINING, "Training")]
    [InlineData(UnLockType.PLAN, "Plan")]
    [InlineData(UnLockType.MEDAL, "Medal")]
    [InlineData(UnLockType.PX, "PX")]
    public void The_unlock_windows_frame_rings_the_new_tab_whole_on_the_screen_and_its_message_lies_on_its_own_plate(UnLockType type, string tab)
    {
        Reach(new LayoutScene("unlock", false, () => ((PopUpUnLock)PopUpManager.ExecutePopUp(PopUpType.UNLOCK)!).SetData(type)));
        var window = (PopUpUnLock)PopUpManager.Top!;

        var frame = LayoutCheck.Page(LayoutCheck.Seen(window.PN_Mask!.GameObject.GetChild(0).GetComponent<Widget>()!));
        var button = LayoutCheck.Page(UIManager.Instance!.MainUI!.GameObject.Find("BTN_" + tab)!.GetComponent<Widget>()!.WorldBounds);
        Assert.True(frame.X <= button.X && frame.Right >= button.Right && frame.Y <= button.Y && frame.Top >= button.Top, "the frame " + frame + " does not ring the tab " + button);
        Assert.True(frame.X >= 0f && frame.Y >= 0f && frame.Right <= LayoutCheck.Frame.Right && frame.Top <= LayoutCheck.Frame.Top, "the frame runs off the screen: " + frame);
        var plate = window.GameObject.Find("UI_Back")!.GetComponent<Widget>()!;
        Assert.True(plate.WorldBounds.Contains(LayoutCheck.Printed(window.TXT_Message!).Center) && WidgetRegistry.CompareDrawOrder(window.TXT_Message!, plate) > 0);
    }

    [Fact]
    public void The_experience_window_shows_its_cards_without_tick_boxes()
    {
        Reach(LayoutScenes.Named("window-experience"));

        var cards = PopUpManager.Top!.GameObject.GetComponentsInChildren<CharacterSlot>().Where(c => c.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(cards);
        Assert.All(cards, c => Assert.False(c.TOG_Check!.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void The_crew_pickers_success_rate_reads_on_its_dark_plate_in_either_colour()
    {
        Reach(LayoutScenes.Named("window-crew-picker"));
        var picker = (PopUpCharacterSelect)PopUpManager.Top!;

        var rate = picker.TXT_SuccessRate!;
        var plate = picker.GameObject.Find("UI_SuccessRateBG")!.GetComponent<SpriteWidget>()!;
        Assert.True(LayoutCheck.Seen(plate).Contains(LayoutCheck.Printed(rate).Center) && WidgetRegistry.CompareDrawOrder(rate, plate) > 0);
        // White at a full rate, the shortfall colour under it.
        Assert.All(new[] { Rgba.White, PopUpCharacterSelect.RateShortColour }, c => Assert.True(Contrast(c, plate.Color) >= 4.5f, c + " does not stand out from the plate"));
    }

    [Fact]
    public void The_side_buttons_captions_lie_below_their_pictures()
    {
        Reach(LayoutScenes.Named("screen-errand-empty"));
        var hud = UIManager.Instance!.MainUI!;

        foreach (var button in new[] { hud.BTN_MissionLib!, hud.BTN_MemberManage!, hud.BTN_StageAdd! })
        {
            var picture = button.GetComponent<SpriteWidget>()!.WorldBounds;
            var caption = LayoutCheck.Printed(button.GameObject.Find("Label")!.GetComponent<Label>()!);
            Assert.True(caption.Top <= picture.Y, button.GameObject.Name + "'s caption lies on its picture");
        }
    }

    /// <summary>The ratio of the lighter colour's relative luminance to the darker's, each plus 0.05.</summary>
    private static float Contrast(Rgba a, Rgba b)
    {
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Rgba c) => (0.2126f * Channel(c.R)) + (0.7152f * Channel(c.G)) + (0.0722f * Channel(c.B));
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private void Reach(LayoutScene scene)
    {
        if (scene.Filled)
        {
            LayoutScenes.Fill();
            _world.RunFor(0.5f);
        }
        // The first window asks for the native ad; every window after it shows the one that came.
        PopUpManager.ExecutePopUp(PopUpType.MESSAGE)!.DirectClose();
        _world.RunFor(0.2f);
        if (scene.Before is { } before)
        {
            before();
            _world.RunFor(0.5f);
        }
        scene.Open();
        _world.RunFor(1f);
    }
}
