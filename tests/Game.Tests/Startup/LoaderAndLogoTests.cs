/*
 * Follows the start of the game from the persistent root scene through the logo to the in-game
 * scene, and checks the loader's timing, the logo's fades and what may be touched before the load.
 * Tests run the world to the scene they need, then step frames and read the state of
 * LoadingManager and LogoUI. One test starts two more worlds on a shared in-memory store, so that
 * the second finds the records the first wrote. The camera frame and the restart scene are checked
 * on their own at the end.
 */
using Platform;

namespace Game.Tests.Startup;

public sealed class LoaderAndLogoTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets a fresh world, closed
    /// again by Dispose.
    /// </summary>
    private readonly GameWorld _world = GameWorld.Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_logo_scene_comes_no_sooner_than_half_a_second_after_the_root()
    {
        _world.Load(GameScenes.DontDestroyScene);
        var loader = LoadingManager.Instance!;
        Assert.False(loader.bLoading);
        Assert.False(loader.NoClick!.ActiveSelf);

        // 0.45 s stays just short of the half second, so the root scene must still be active; the
        // change then has one more second to come.
        _world.RunFor(0.45f);
        Assert.Equal(GameScenes.DontDestroyScene, Engine.Scenes.ActiveSceneName);
        _world.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.LogoScene, 1f);

        Assert.Same(loader, LoadingManager.Instance);
        // The loader outlives the scene change because it hangs below the persistent root.
        Assert.True(loader.GameObject.IsDescendantOf(DontDestroyObject.Instance!.UIRootTrm!));
    }

    [Fact]
    public void The_indicator_turns_only_while_a_shown_load_runs()
    {
        _world.Load(GameScenes.DontDestroyScene);
        _world.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.LogoScene, 2f);
        _world.Tick();
        var loader = LoadingManager.Instance!;

        loader.LoadingStart(GameScenes.DontDestroyScene);
        Assert.True(loader.NoClick!.ActiveSelf && loader.TXT_Loading!.GameObject.ActiveSelf);
        _world.Tick(3);
        // The angle is frames times frame length times TurnSpeed, compared to two decimals.
        Assert.Equal(3 * GameWorld.Frame * LoadingManager.TurnSpeed, loader.trmLoadingObj!.LocalRotation, 2);

        _world.RunUntil(() => !loader.bLoading, 2f);
        // The end of the load also puts the angle back to zero, so the next one starts upright.
        Assert.Equal(0f, loader.trmLoadingObj.LocalRotation);
        Assert.False(loader.NoClick.ActiveSelf);
    }

    [Fact]
    public void The_logo_fades_in_holds_and_fades_out_before_it_hands_over()
    {
        _world.Load(GameScenes.DontDestroyScene);
        _world.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.LogoScene, 2f);
        var logo = Engine.FindObjectOfType<LogoUI>()!;
        var start = GameTime.Time;

        _world.Tick(10);
        // Alpha rises by the elapsed seconds, so ten frames give ten frame lengths and a full fade
        // takes about one second.
        Assert.Equal(10 * GameWorld.Frame, logo.fAlpha, 3);
        Assert.Equal(logo.fAlpha, logo.TEX_Logo!.Alpha);
        Assert.Equal(logo.fAlpha, logo.TXT_Copy!.Alpha);

        // nRevers tells the stage: 1 is reached when the logo is fully shown, 2 when the hold is
        // over, and 4 after the fade-out.
        _world.RunUntil(() => logo.nRevers == 1, 2f);
        _world.Tick();
        Assert.Equal(1f, logo.fAlpha);
        _world.RunUntil(() => logo.nRevers == 2, 2f);
        Assert.Equal(1f, logo.fAlpha);
        _world.RunUntil(() => logo.nRevers == 4, 2f);

        Assert.True(GameTime.Time - start >= 3.0);
        // The last fade step may go below zero by up to one frame length; the upper bound leaves
        // room for rounding.
        Assert.InRange(logo.fAlpha, -GameWorld.Frame, 0.001f);
        Assert.Equal(GameScenes.LogoScene, Engine.Scenes.ActiveSceneName);
        // The logo scene stays for the loader's wait as well, probed again just short of half a
        // second.
        _world.RunFor(0.45f);
        Assert.Equal(GameScenes.LogoScene, Engine.Scenes.ActiveSceneName);
        _world.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.InGameScene, 1f);
        _world.Tick();
        Assert.False(logo.Exists());
    }

    [Fact]
    public void A_logo_handed_over_early_runs_no_callback_of_the_game_before_the_load_and_the_load_does_all()
    {
        _world.Load(GameScenes.DontDestroyScene);
        _world.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.LogoScene, 2f);
        var logo = Engine.FindObjectOfType<LogoUI>()!;
        _world.Tick(5);
        Assert.Null(TableManager.Instance);

        // Setting the stage by hand skips the rest of the fades. TableManager must still be
        // missing two frames later, since only the load creates it.
        logo.nRevers = 3;
        _world.Tick(2);
        Assert.Null(TableManager.Instance);
        _world.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.InGameScene, 2f);
        _world.Tick();
        Assert.NotEmpty(TableManager.Instance!.cTableShopList);
        Assert.DoesNotContain(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Error);
    }

    [Fact]
    public void The_logo_and_the_loaders_wait_write_nothing_and_leave_a_damaged_record_to_the_load()
    {
        var prefs = new MemoryPreferences();
        using (var first = GameWorld.Start(prefs: prefs))
        {
            first.Load(GameScenes.DontDestroyScene);
            first.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.InGameScene, 6f);
            first.Tick(3);
            Engine.Prefs.Save();
        }
        // A record is picked by its form, a 32-character key with text under it. First throws if
        // there is none, so the test cannot pass without damaging something.
        var damaged = prefs.Keys.First(k => k.Length == 32 && prefs.GetString(k).Length > 0);
        prefs.SetString(damaged, "not a cipher text");
        // Taken after the damage, so the damaged text belongs to the expected state. Text and
        // number are both kept, as either may be in use under a key.
        var stored = prefs.Keys.ToDictionary(k => k, k => (prefs.GetString(k), prefs.GetInt(k)));
        // The write count catches what the snapshot cannot: a write that stores the same value
        // again.
        var writes = prefs.WriteCount;

        using var world = GameWorld.Start(prefs: prefs);
        world.Load(GameScenes.DontDestroyScene);
        world.RunUntil(() => Engine.FindObjectOfType<LogoUI>() is { nRevers: >= 4 }, 6f);
        // The wait, in which the loader reads the records ahead, all but its last frame.
        world.RunFor(0.45f);
        Assert.Equal(GameScenes.LogoScene, Engine.Scenes.ActiveSceneName);

        Assert.Equal(writes, prefs.WriteCount);
        Assert.Equal(stored, prefs.Keys.ToDictionary(k => k, k => (prefs.GetString(k), prefs.GetInt(k))));
        Assert.DoesNotContain(Engine.DevConsole.Recent, l => l.Level is ConsoleLevel.Error or ConsoleLevel.Warning);
        world.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.InGameScene, 2f);
        world.Tick(2);
        // The damage is reported only once the load itself reads the record; until then the
        // console held neither error nor warning.
        Assert.Contains(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Error);
    }

    [Theory]
    [InlineData(1080f, 1920f, 0f, 0f, 1f, 1f)]
    [InlineData(1080f, 2400f, 0f, 0.1f, 1f, 0.8f)]
    [InlineData(1536f, 2048f, 0.125f, 0f, 0.75f, 1f)]
    public void The_camera_keeps_the_portrait_frame(float w, float h, float x, float y, float width, float height)
    {
        // The frame is 1080:1920 = 0.5625. A 1080x2400 screen is 0.45, so the height becomes 0.45
        // / 0.5625 = 0.8 with a margin of 0.1 at each end. 1536x2048 is 0.75, so the width becomes
        // 0.75 with 0.125 at each side.
        var fit = CameraResolution.Fit(new Bounds2(0f, 0f, 1f, 1f), w, h);

        Assert.Equal(x, fit.X, 4);
        Assert.Equal(y, fit.Y, 4);
        Assert.Equal(width, fit.Width, 4);
        Assert.Equal(height, fit.Height, 4);
    }

    [Fact]
    public void A_restart_scene_loads_the_persistent_root_again()
    {
        // The scene exists for this test only and holds nothing but the restart component, so the
        // scene change must come from it.
        Engine.Scenes.Register("Replay", () => new GameObject("Replay").AddComponent<RePlayScripts>());
        _world.Load("Replay");
        _world.Tick();

        Assert.Equal(GameScenes.DontDestroyScene, Engine.Scenes.ActiveSceneName);
    }
}
