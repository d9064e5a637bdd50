/*
 * Scene loads are tested through the order of the lines that behaviours and scene builders add to
 * Calls. A test registers a builder under a name, asks for a load by that name and then drives
 * frames by hand, since the load takes place in a frame and not in the call that asks for it.
 * BuildPersistent makes the tree shared by several tests: Root keeps its own object across loads,
 * and Loader has a coroutine that follows an asynchronous load to its end.
 */
using System.Collections;

namespace Platform.Tests;

public sealed class SceneTests : EngineTest
{
    private sealed class Root : Behaviour
    {
        public GameObject? UiRoot;

        protected internal override void OnCreate()
        {
            // UiRoot is assigned after AddComponent returns, so this line can name UIRoot only if
            // creation waits for that assignment; run at once, it would log "none".
            Calls.Add("root.create with ui root " + (UiRoot?.Name ?? "none"));
            Engine.KeepAcrossLoads(GameObject);
        }

        protected internal override void OnStart() => Calls.Add("root.start");
    }

    private sealed class Loader : Behaviour
    {
        protected internal override void OnCreate() => Calls.Add("loader.create");

        protected internal override void OnStart() => Calls.Add("loader.start");

        public IEnumerator Load(string scene)
        {
            var op = Engine.Scenes.LoadAsync(scene);
            while (!op.IsDone)
            {
                Calls.Add($"progress {op.Progress:0.0}");
                yield return null;
            }
            Calls.Add("done in " + Engine.Scenes.ActiveSceneName);
        }
    }

    private static void BuildPersistent()
    {
        var go = new GameObject("Persistent");
        var root = go.AddComponent<Root>();
        root.UiRoot = new GameObject("UIRoot", go);
        new GameObject("Loader").AddComponent<Loader>();
        var panel = new GameObject("Panel");
        panel.AddComponent<Probe>();
        // The panel is switched off before the builder ends, and the lists the first test expects
        // hold no line from its probe.
        panel.SetActive(false);
    }

    [Fact]
    public void A_scene_s_objects_are_all_created_in_order_with_their_fields_set_before_any_first_frame()
    {
        Engine.Scenes.Register("Persistent", BuildPersistent);
        Engine.Scenes.Load("Persistent");
        Assert.Equal("", Engine.Scenes.ActiveSceneName);

        Engine.Tick();
        Assert.Equal("Persistent", Engine.Scenes.ActiveSceneName);
        Assert.Equal(["root.create with ui root UIRoot", "loader.create"], Calls);

        Engine.Tick();
        Assert.Equal(["root.create with ui root UIRoot", "loader.create", "root.start", "loader.start"], Calls);
    }

    [Fact]
    public void A_load_replaces_every_object_but_those_under_a_kept_root()
    {
        Engine.Scenes.Register("Persistent", BuildPersistent);
        Engine.Scenes.Register("Next", () => _ = new GameObject("NextThing"));
        Engine.Scenes.Load("Persistent");
        Engine.Tick();
        var ui = Engine.Find("Persistent/UIRoot")!;
        var moved = Engine.Find("Loader")!;
        // Loader is a root of its own and would go with the load. Under the kept UIRoot it
        // survives, while Stray, made outside that tree, does not.
        moved.SetParent(ui);
        var stray = new GameObject("Stray");

        Engine.Scenes.Load("Next");
        Engine.Tick();

        Assert.True(moved.Exists());
        Assert.True(ui.IsKeptAcrossLoads);
        Assert.False(stray.Exists());
        Assert.NotNull(Engine.Find("NextThing"));
        Assert.Null(Engine.Find("Panel"));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_after_that_frame_s_destroys()
    {
        var p = Make<Probe>("old");
        Engine.Scenes.Register("Next", () => Calls.Add("next built"));
        Engine.Tick();
        Calls.Clear();

        Engine.Scenes.Load("Next");
        Engine.Tick();

        // The old object still gets its full frame, then its disable and destroy; the builder
        // comes last, so its objects are made after the old ones are gone.
        Assert.Equal(["old.update", "old.late", "old.disable", "old.destroy", "next built"], Calls);
        Assert.False(p.Exists());
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_each_frame_and_is_done_once_the_scene_is_made()
    {
        Engine.Scenes.Register("Persistent", BuildPersistent);
        Engine.Scenes.Register("Logo", () => Calls.Add("logo built"));
        Engine.Scenes.Load("Persistent");
        Engine.Tick();
        Engine.Tick();
        Calls.Clear();
        var loader = Engine.FindObjectOfType<Loader>()!;
        // The coroutine runs on Loader, which the load of Logo would otherwise destroy in
        // mid-wait; under the kept tree it reaches its last line.
        loader.GameObject.SetParent(Engine.Find("Persistent/UIRoot"));

        loader.StartStep(loader.Load("Logo"));
        Engine.RunFor(10f / 60f);

        Assert.Equal(
            ["progress 0.0", "progress 0.0", "progress 0.3", "progress 0.6", "progress 0.9", "logo built", "done in Logo"],
            Calls);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_line_and_nothing_changes()
    {
        var keep = new GameObject("keep");

        Engine.Scenes.Load("Nowhere");
        var op = Engine.Scenes.LoadAsync("Nowhere");
        Engine.Tick();

        // The operation counts as done although nothing was loaded, so a loop like the one in
        // Loader.Load ends instead of waiting for ever.
        Assert.True(op.IsDone);
        Assert.True(keep.Exists());
        Assert.True(Engine.DevConsole.Contains("Nowhere", ConsoleLevel.Error));
    }
}
