/*
 * Exercises the work done ahead of a scene load: object copies kept under a "LoadPreparation"
 * holder, and stored records read by RecordManager.ReadAhead. The scene tests step a GameWorld
 * frame by frame, watch the holder from outside and check what became of the copies once the load
 * ended or was stopped. The record test needs no scene; it reads ahead, changes one of the inputs
 * and then loads. Shape turns an object tree into text, so that two worlds can be compared
 * although the first is gone by then.
 */
using Platform;

namespace Game.Tests.Startup;

public sealed class LoadPreparationTests
{
    [Fact]
    public void The_in_game_scene_takes_the_copies_made_in_the_loaders_wait_and_is_the_scene_a_direct_load_makes()
    {
        // Kept as text because the direct world is disposed before the second one starts, and the
        // static Instance properties then lead to the second world's objects.
        string expected;
        using (var direct = GameWorld.Start())
        {
            direct.Load(GameScenes.InGameScene);
            direct.Tick(2);
            expected = Shape(UIManager.Instance!.GameObject) + Shape(ObjectPool.Instance!.GameObject);
        }

        using var world = GameWorld.Start();
        world.Load(GameScenes.DontDestroyScene);
        // At nRevers 4 the logo has faded out and the loader's wait is running, so the holder is
        // watched from here on.
        world.RunUntil(() => Engine.FindObjectOfType<LogoUI>() is { nRevers: >= 4 }, 6f);
        var made = new HashSet<GameObject>();
        world.RunUntil(() =>
        {
            // The condition also collects. Copies sit two levels below the holder, and the set
            // keeps each one once however many checks see it, so they can still be traced after
            // they leave the holder.
            if (Engine.Find("LoadPreparation") is { } holder)
            {
                made.UnionWith(holder.Children.SelectMany(h => h.Children));
            }
            return Engine.Scenes.ActiveSceneName == GameScenes.InGameScene;
        }, 2f);
        world.Tick(2);

        Assert.Null(Engine.Find("LoadPreparation"));
        Assert.Contains(made, m => m.Name == Engine.Templates.Get(UIManager.MainUITemplate)!.Name + "(Clone)");
        Assert.Contains(made, m => m.Name == Engine.Templates.Get(ObjectPoolManager.ScoreActionTemplate)!.Name + "(Clone)");
        var pool = ObjectPool.Instance!;
        var ui = UIManager.Instance!;
        // Every copy made ahead is now a screen or a pool instance, parked or out on a field; none was left or destroyed.
        var pooled = pool.dicObjectPool.Values.SelectMany(l => l).Concat(pool.dicSpawnObject.Keys).ToHashSet();
        Assert.All(made, m => Assert.True(m.Exists() && (m.Parent == ui.GameObject || pooled.Contains(m)), m.Name));
        Assert.Equal(expected, Shape(ui.GameObject) + Shape(pool.GameObject));
    }

    [Fact]
    public void A_load_stopped_in_its_wait_leaves_no_copy_made_ahead()
    {
        using var world = GameWorld.Start();
        world.Load(GameScenes.DontDestroyScene);
        world.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.LogoScene, 2f);
        world.Tick();
        var loader = LoadingManager.Instance!;

        loader.NoUILoadingStart(GameScenes.InGameScene);
        // A missing holder gives null, which compares as not true. Waiting for a real copy makes
        // sure the destruction below interrupts work that has begun.
        world.RunUntil(() => Engine.Find("LoadPreparation")?.Children.Any(h => h.ChildCount > 0) == true, 1f);
        Engine.Destroy(loader.GameObject);
        world.Tick();

        Assert.Null(Engine.Find("LoadPreparation"));
        // A further second shows that the stopped load does not switch scenes later on.
        world.RunFor(1f);
        Assert.Equal(GameScenes.LogoScene, Engine.Scenes.ActiveSceneName);
    }

    public enum Change
    {
        None,
        RecordWritten,
        SecretChanged,
    }

    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.RecordWritten)]
    [InlineData(Change.SecretChanged)]
    public void A_record_read_ahead_serves_the_load_only_while_the_store_and_the_secret_hold_what_it_was_read_from(Change change)
    {
        using var world = TestWorld.Start();
        RecordManager.SaveInfo("AheadPlain", "1");
        RecordManager.SaveInfo("AheadObject", "{\"A\":\"1\"}");
        // Only the enumeration matters, so the body is empty; it runs to its end before anything
        // is changed.
        foreach (var _ in RecordManager.ReadAhead())
        {
        }

        switch (change)
        {
            case Change.RecordWritten:
                RecordManager.SaveInfo("AheadPlain", "2");
                Assert.Equal("2", RecordManager.LoadInfo("AheadPlain"));
                break;
            case Change.SecretChanged:
                world.Settings.Set(SC.SAVE_SECRET_KEY_SETTING, "OTHERKEY");
                // Getting "1" here would mean that the value read ahead was served although the
                // secret had changed.
                Assert.Throws<RecordDamagedException>(() => RecordManager.LoadInfo("AheadPlain"));
                break;
            default:
                Assert.Equal("1", RecordManager.LoadInfo("AheadPlain"));
                // The first reader may change the members it was given; the next read still finds them whole.
                RecordManager.GetLoadData("AheadObject")!.Clear();
                Assert.Equal("1", RecordManager.GetLoadData("AheadObject")!["A"]);
                break;
        }
    }

    /// <summary>The tree as names, active flags and parts, in child order: what a player could see or press.</summary>
    private static string Shape(GameObject go)
    {
        var text = new System.Text.StringBuilder();
        Write(go, 0);
        return text.ToString();

        void Write(GameObject o, int depth)
        {
            text.Append(' ', depth).Append(o.Name).Append(o.ActiveSelf ? " on " : " off ");
            // A disabled part gets a trailing "-". An inactive child "A" at depth 1 with one
            // disabled part X is written as " A off X-".
            text.AppendJoin(',', o.GetComponents<Behaviour>().Select(c => c.GetType().Name + (c.Enabled ? "" : "-"))).Append('\n');
            foreach (var child in o.Children)
            {
                Write(child, depth + 1);
            }
        }
    }
}
