using BenchmarkDotNet.Attributes;
using Game;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Bench;

/// <summary>
/// The in-game scene loaded as the host loads it: the frame at whose end the old scene goes and the new one is
/// built, and the next frame, whose first-frame callbacks fill the pools (1,480 copies) and show the first
/// screen. Budget: both a part of the in-game load's wait behind the still picture, at most 400 ms in all.
/// </summary>
[Budget(BudgetPath.InGameLoad)]
[MemoryDiagnoser]
public class InGameSceneLoadBench
{
    [GlobalSetup]
    public void Setup() => InGameWorld.Start();

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark]
    public int Load_the_in_game_scene_with_its_pools() => InGameWorld.Load();
}

/// <summary>One copy of a field figure's template (a figure, its animator, its widget and ten parts), as the pools make them in the in-game scene's first frame. Budget: a part of the in-game load's wait behind the still picture, at most 400 ms in all.</summary>
[Budget(BudgetPath.InGameLoad)]
[MemoryDiagnoser]
public class FigureCopyBench
{
    private const int CopiesPerIteration = 2000;
    private readonly List<GameObject> _copies = new(CopiesPerIteration);
    private GameObject _template = null!;
    private GameObject _parent = null!;

    [GlobalSetup]
    public void Setup()
    {
        InGameWorld.Start();
        InGameWorld.Load();
        _template = Engine.Templates.Get(ObjectPoolManager.CharType1Template)!;
        _parent = new GameObject("Copies");
        _parent.SetActive(false);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [IterationCleanup]
    public void DropCopies()
    {
        foreach (var copy in _copies)
        {
            Engine.DestroyImmediate(copy);
        }
        _copies.Clear();
    }

    [Benchmark]
    [InvocationCount(CopiesPerIteration)]
    public void Copy_one_figure() => _copies.Add(Engine.Instantiate(_template, _parent));
}

/// <summary>
/// The host's engine with the game's scenes on a fixed clock and a memory store. The persistent root is left out:
/// the screen manager moves under it, so each load would leave the last one's screens behind.
/// </summary>
public static class InGameWorld
{
    private const float Frame = 1f / 60f;

    public static void Start()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 18, 0, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Bench+9", TimeSpan.FromHours(9), "Bench+9", "Bench+9"));
        Engine.Reset(new EngineOptions
        {
            Clock = clock,
            Prefs = new MemoryPreferences(),
            Random = new SeededRandom(7),
            Settings = new Settings().Set("Save:SecretKey", "BENCHKEY"),
        });
        GameScenes.Register();
    }

    /// <summary>Loads the in-game scene and runs the frame that builds it and the one that fills its pools.</summary>
    public static int Load()
    {
        Engine.Scenes.Load(GameScenes.InGameScene);
        Engine.Tick(Frame);
        Engine.Tick(Frame);
        return ObjectPool.Instance!.dicObjectPool.Count;
    }
}
