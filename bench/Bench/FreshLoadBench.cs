using System.Runtime;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// The in-game load as a run meets it, each figure from a fresh process: the first load of the run, after the
/// logo has shown for its three seconds at the host's 60 frames a second, and the second, a few frames after
/// the first. Each load is two frames: the one at whose end the scene is built, and the next, whose
/// first-frame callbacks start the player state, fill the pools and show the first screen. Both loads run
/// inside the scene loader's region without collections, and with the compile profile the earlier launches
/// left, as the host's loads do; one figure is the first load's second frame without a profile, as on the
/// first start after an install. Goals: no frame over 50 ms, and the second load under 16 ms. (No memory
/// figures: a cold start runs the measured frame once, and the diagnoser's extra run would measure another
/// frame.)
/// </summary>
[Config(typeof(HostRuntime))]
public class FreshLoadBench
{
    /// <summary>Each figure from a fresh process run as the host runs, without profile-guided tiering.</summary>
    private sealed class HostRuntime : ManualConfig
    {
        public HostRuntime() => AddJob(Job.Default
            .WithStrategy(RunStrategy.ColdStart)
            .WithLaunchCount(12)
            .WithWarmupCount(0)
            .WithIterationCount(1)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredPGO", "0")));
    }

    private const float Frame = 1f / 60f;

    [GlobalSetup(Targets = [nameof(First_load_frame_that_builds)])]
    public void BeforeFirstLoad()
    {
        AfterTheLogo(withProfile: true);
        BeginQuiet();
    }

    [GlobalSetup(Targets = [nameof(First_load_frame_that_starts)])]
    public void InFirstLoad() => IntoFirstLoad(withProfile: true);

    /// <summary>As on the first start after an install: no compile profile yet, the logo's warm-up alone.</summary>
    [GlobalSetup(Targets = [nameof(First_load_frame_that_starts_on_a_first_ever_run)])]
    public void InFirstLoadOfAFirstEverRun() => IntoFirstLoad(withProfile: false);

    [GlobalSetup(Targets = [nameof(Second_load_frame_that_builds)])]
    public void BeforeSecondLoad()
    {
        InFirstLoad();
        Engine.Tick(Frame);
        EndQuiet();
        PacedFrames(29);
        BeginQuiet();
    }

    [GlobalSetup(Targets = [nameof(Second_load_frame_that_starts)])]
    public void InSecondLoad()
    {
        BeforeSecondLoad();
        BuildFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EndQuiet();
        Engine.Reset();
    }

    [Benchmark]
    public void First_load_frame_that_builds() => BuildFrame();

    [Benchmark]
    public void First_load_frame_that_starts() => Engine.Tick(Frame);

    [Benchmark]
    public void First_load_frame_that_starts_on_a_first_ever_run() => Engine.Tick(Frame);

    [Benchmark]
    public void Second_load_frame_that_builds() => BuildFrame();

    [Benchmark]
    public void Second_load_frame_that_starts() => Engine.Tick(Frame);

    private static void IntoFirstLoad(bool withProfile)
    {
        AfterTheLogo(withProfile);
        BeginQuiet();
        BuildFrame();
    }

    private static void BuildFrame()
    {
        Engine.Scenes.Load(GameScenes.InGameScene);
        Engine.Tick(Frame);
    }

    /// <summary>
    /// The scene loader holds collections off from the frame it starts a load in until the scene's first frame
    /// has run; opening that region collects once, here in the setup as in the frame the loader starts in.
    /// </summary>
    private static void BeginQuiet()
    {
        if (!GC.TryStartNoGCRegion(LoadingManager.QUIET_LOAD_BYTES))
        {
            throw new InvalidOperationException("The runtime would not hold collections off for the load.");
        }
    }

    private static void EndQuiet()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }
    }

    /// <summary>
    /// The host's start: the compile profile started (the first launch writes it, the later ones meet it), the store
    /// opened with the save secret, the scenes registered, the logo shown out.
    /// </summary>
    private static void AfterTheLogo(bool withProfile)
    {
        if (withProfile)
        {
            ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
            ProfileOptimization.StartProfile("FreshLoadBench.jitprofile");
        }
        InGameWorld.Start();
        RecordManager.SecretOpensStore(Engine.Prefs, "BENCHKEY");
        Engine.Scenes.Load(GameScenes.LogoScene);
        PacedFrames(3 * 60 + 10);
    }

    /// <summary>Frames at the host's pace: what a frame leaves of its 1/60 s is waited out, as the host does.</summary>
    private static void PacedFrames(int count)
    {
        var frame = TimeSpan.FromSeconds(Frame);
        for (var i = 0; i < count; i++)
        {
            var start = DateTime.UtcNow;
            Engine.Tick(Frame);
            var rest = frame - (DateTime.UtcNow - start);
            if (rest > TimeSpan.Zero)
            {
                Thread.Sleep(rest);
            }
        }
    }
}
