/*
 * Checks how UIManager makes, shows and switches the tab screens, by the order in which it calls
 * them. The constructor registers a ProbeScreen template for each of the six tabs, then loads the
 * scenes, and the probes write their lifecycle calls to the shared Calls list. Tests read that
 * list, the current screen and each screen's ePrevUI after NextUI and BackUI. One test drops this
 * world for a plain one to see the game's own templates, and the last tries the press listener on
 * a button of its own.
 */
using Game.Tests.Startup;
using Platform;

namespace Game.Tests.Screens;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// Static because the probes are made from templates and hold no reference to the test. It
    /// outlives each test instance, so the constructor has to clear it.
    /// </summary>
    private static readonly List<string> Calls = [];
    private readonly GameWorld _world = GameWorld.Start();
    private readonly UIManager _ui;

    private sealed class ProbeScreen : IUIBase, IUIUpdateable
    {
        /// <summary>
        /// Set on the template and carried over to the screen made from it; the expected logs
        /// depend on that.
        /// </summary>
        public string sTag = "";
        public int nUpdates;

        public override void CreateUI() => Calls.Add(sTag + ".create");

        public override void DeleteUI() => Calls.Add(sTag + ".delete");

        public override void EnableUI() => Calls.Add(sTag + ".enable");

        public override void DisableUI() => Calls.Add(sTag + ".disable");

        public override void Init() => Calls.Add(sTag + ".init");

        /// <summary>
        /// Counted and not logged, so that ticking frames adds nothing to Calls.
        /// </summary>
        public void UpdateUI() => nUpdates++;
    }

    public UIManagerTests()
    {
        Calls.Clear();
        string[] names = [UIManager.ErrandUITemplate, UIManager.WorkUITemplate, UIManager.TrainingUITemplate, UIManager.PlanUITemplate, UIManager.MedalUITemplate, UIManager.PXUITemplate];
        foreach (var name in names)
        {
            var t = GameObject.CreateTemplate(name);
            // Drops the first three characters of the template name, which leaves tags such as
            // ErrandUI.
            t.AddComponent<ProbeScreen>().sTag = name[3..];
            Engine.Templates.Register(name, t);
        }
        var hud = GameObject.CreateTemplate("HUD");
        hud.AddComponent<UIMain>();
        Engine.Templates.Register(UIManager.MainUITemplate, hud);
        // The templates have to be registered by now, because the manager makes its screens from
        // them while the in-game scene starts.
        _world.Load(GameScenes.DontDestroyScene);
        _world.Load(GameScenes.InGameScene);
        _world.Tick();
        _ui = UIManager.Instance!;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The cast holds only while the probe templates are in use, and a type without a screen
    /// throws.
    /// </summary>
    private ProbeScreen Screen(UIType type) => (ProbeScreen)_ui.GetUI(type);

    [Fact]
    public void The_start_makes_every_screen_once_shows_the_errand_screen_and_starts_a_tune()
    {
        // Each screen is switched off before the next is made, and the errand screen is enabled
        // only after all six exist, so no two are on at once.
        Assert.Equal(
            [
                "ErrandUI.create", "ErrandUI.disable", "WorkUI.create", "WorkUI.disable", "TrainingUI.create", "TrainingUI.disable",
                "PlanUI.create", "PlanUI.disable", "MedalUI.create", "MedalUI.disable", "PXUI.create", "PXUI.disable", "ErrandUI.enable",
            ],
            Calls);
        Assert.Equal(UIType.ERRAND, _ui.eNowUI);
        Assert.Same(Screen(UIType.ERRAND), _ui.NOW_UI);
        Assert.Equal(UIType.NONE, Screen(UIType.ERRAND).ePrevUI);
        Assert.True(_ui.MainUI!.GameObject.ActiveSelf && _ui.MainUI.bInitialized);
        Assert.Single(_ui.dicUI.Values, s => s.GameObject.ActiveSelf);
        Assert.True(_ui.GameObject.IsDescendantOf(DontDestroyObject.Instance!.UIRootTrm!));
        Assert.Equal([SC.MUSIC, SC.MUSIC2], SoundManager.Instance!.BGMList);
        Assert.Single(SoundManager.Instance.SoundDic.Values, s => s.STD!.eType == ESoundType.BGM);
        // The HUD is held in MainUI and is not one of the registered screens.
        Assert.Throws<KeyNotFoundException>(() => _ui.GetUI(UIType.MAIN));
    }

    [Fact]
    public void Switching_remembers_where_each_screen_came_from_and_back_walks_it_home()
    {
        _ui.NextUI(UIType.WORK, UIType.NONE);
        // The screen being left becomes the previous one of the screen being shown: errand to work
        // to medal gives work the errand screen and medal the work screen.
        _ui.NextUI(UIType.MEDAL, UIType.NONE);
        Assert.Equal((UIType.ERRAND, UIType.WORK), (Screen(UIType.WORK).ePrevUI, Screen(UIType.MEDAL).ePrevUI));

        Assert.True(_ui.BackUI());
        Assert.Equal(UIType.WORK, _ui.eNowUI);
        // Going back also clears the link of the screen that was left.
        Assert.Equal(UIType.NONE, Screen(UIType.MEDAL).ePrevUI);
        Assert.True(_ui.BackUI());
        Assert.Equal(UIType.ERRAND, _ui.eNowUI);
        // The errand screen has NONE as its previous, so there is nowhere to go: the call returns
        // false and the screen stays.
        Assert.False(_ui.BackUI());
        Assert.Equal(UIType.ERRAND, _ui.eNowUI);
    }

    [Theory]
    [InlineData(UIType.NONE)]
    [InlineData(UIType.MISSION_LIB)]
    [InlineData(UIType.MAIN)]
    public void An_unregistered_type_changes_nothing_and_logs_nothing(UIType type)
    {
        // Start-up has already written to both the console and Calls, so they are emptied to see
        // this call alone.
        Engine.DevConsole.ClearRecent();
        Calls.Clear();

        _ui.NextUI(type, UIType.NONE);

        Assert.Equal(UIType.ERRAND, _ui.eNowUI);
        Assert.Empty(Calls);
        Assert.False(Engine.DevConsole.Contains("NextUI"));
    }

    [Fact]
    public void Showing_the_shown_screen_again_rebuilds_it_and_makes_it_its_own_previous()
    {
        Calls.Clear();

        _ui.NextUI(UIType.ERRAND, UIType.NONE);

        // The screen object is kept: it is disabled and enabled again, with no create or delete.
        Assert.Equal(["ErrandUI.disable", "ErrandUI.enable"], Calls);
        Assert.Equal(UIType.ERRAND, Screen(UIType.ERRAND).ePrevUI);
        Assert.True(Engine.DevConsole.Contains("UIManager::NextUI() - Type: ERRAND"));
    }

    [Fact]
    public void The_game_comes_with_a_template_for_every_tab_screen()
    {
        // The constructor's world has probes in place of the tab screens. A new world without them
        // shows which templates the game registers itself.
        _world.Dispose();
        using var world = GameWorld.Start();
        world.Load(GameScenes.InGameScene);
        world.Tick();

        Assert.Equal([UIType.ERRAND, UIType.WORK, UIType.TRAINING, UIType.PLAN, UIType.MEDAL, UIType.PX], UIManager.Instance!.dicUI.Keys);
        Assert.Equal(UIType.ERRAND, UIManager.Instance.eNowUI);
    }

    [Fact]
    public void A_press_listener_hears_the_press_and_the_release_and_a_second_one_replaces_it()
    {
        var root = new GameObject("Probe Panel");
        UIBuild.Panel(root, depth: 900);
        var button = UIBuild.Button(root, "BTN_Probe", sprite: "UI_errand_button_1", caption: "", width: 200f, height: 200f, depth: 1);
        var first = new List<bool>();
        var second = new List<(string, bool)>();
        IUIBase.PressDelegate(button, (_, held) => first.Add(held));
        // A button holds one press listener, so this call takes the place of the one above and the
        // first list stays empty.
        IUIBase.PressDelegate(button, (go, held) => second.Add((go.Name, held)));
        _world.Tick();

        // The middle of the display is where the 200 by 200 button lies. Press and release each
        // get a frame of their own, so that both are heard.
        InputState.Press(Display.Width / 2f, Display.Height / 2f);
        _world.Tick();
        InputState.Release();
        _world.Tick();

        Assert.Empty(first);
        Assert.Equal([("BTN_Probe", true), ("BTN_Probe", false)], second);
    }
}
