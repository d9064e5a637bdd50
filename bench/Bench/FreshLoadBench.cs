using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text.RegularExpressions;
using Game;
using Game.Tests.LongPlay;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Bench;

/// <summary>
/// Every frame of the in-game load as a run meets it, each launch a fresh process: the host's start on a store of
/// a guild at the member cap, the persistent root, the logo's fades and hold, and the loader's own load of the
/// in-game scene from the logo's hand-over to half a second after the scene's first frame; then, a second later,
/// a second load through the loader in the warmed runtime (the first load's screen manager, which lives under the
/// persistent root until the run ends, is taken away first, so the second load builds the same screens). Each
/// frame's main-thread CPU time is measured, with the time and count of the methods compiled in it apart.
/// Budgets: the first load, behind the still picture, at most 400 ms of the main thread from the loader's start
/// after its half-second wait to the end of the in-game scene's first frame, on the first start after an update
/// (<c>--stored-guild</c>); the frames after it are play frames, and every frame of the second load, with the
/// loading indicator turning, a frame the player sees move: each at most 16.7 ms.
/// A launch writes its guild itself, as the first start after an install; <c>--stored-guild</c> runs the start a
/// player meets after an update and at every later start: the guild stored by an earlier process, which has ended.
/// The guild is written with the clock set <see cref="DaysSinceStore"/> days back and the launch runs on the
/// system's clock, so the start meets the time passed since the guild was stored, as a player's start does.
/// <c>--as-host</c> starts as the host does: its settings file, the developer console
/// echoing every line, the offline purchases' ledger, the title scene first and the page served (no browser on it).
/// <c>dotnet run -c Release --project bench/Bench -- --fresh-load [--launches 12] [--stored-guild] [--as-host]</c>
/// </summary>
public static partial class FreshLoadBench
{
    public const string Argument = "--fresh-load";
    private const string ChildArgument = "--fresh-load-launch";
    private const float Frame = 1f / 60f;
    private const int FramesAfter = 30;
    private const string AsHost = "--as-host";
    private const string StoredGuild = "--stored-guild";
    private const string WriteGuild = "--write-guild";
    private const int DaysSinceStore = 3;

    [GeneratedRegex(@"^(first|second) (\d+) cpu ([0-9.]+) jit ([0-9.]+) (\d+) faults (\d+)$")]
    private static partial Regex FrameLine();

    [GeneratedRegex(@"^(first|second) scene (\d+) after (\d+)$")]
    private static partial Regex SceneLine();

    private sealed record Measured(string Load, int Frame, double CpuMs, double JitMs, int Compiled, long Faults);

    /// <summary>
    /// A load's frames in one launch, and the frame at whose end its scene was made: the loader's wait ended the given
    /// frames before it, when the scene's load was asked for, and the scene's first frame is the one after it.
    /// </summary>
    private sealed record LoadFrames(List<Measured> Frames, Dictionary<string, (int Made, int AsyncFrames)> Scenes)
    {
        public IEnumerable<Measured> Of(string load) => Frames.Where(m => m.Load == load);

        /// <summary>The frames of the wait behind the still picture: from the scene's load asked for to its first frame.</summary>
        public IEnumerable<Measured> Wait(string load)
            => Scenes.TryGetValue(load, out var s) ? Of(load).Where(m => m.Frame >= s.Made - s.AsyncFrames && m.Frame <= s.Made + 1) : [];

        /// <summary>The frames after the scene's first: play.</summary>
        public IEnumerable<Measured> After(string load)
            => Scenes.TryGetValue(load, out var s) ? Of(load).Where(m => m.Frame > s.Made + 1) : [];
    }

    public static int Run(string[] args)
    {
        if (args.Length >= 1 && args[0] == ChildArgument)
        {
            var child = new BenchArguments(args);
            if (child.Value(WriteGuild) is { } guildFolder)
            {
                WriteStore(guildFolder);
            }
            else
            {
                Launch(asHost: child.Has(AsHost), child.Value(StoredGuild));
            }
            return 0;
        }
        var options = new BenchArguments(args);
        var launches = options.Int("--launches", 12);
        var stored = options.Has(StoredGuild);
        var asHost = options.Has(AsHost);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fresh load: {launches} launches, {(stored ? "on a guild an earlier process stored" : "the guild stored in the launch")}, {(asHost ? "started as the host" : "the bench's own start")}, load average {BenchArguments.LoadAverage()}"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"budgets: {Budgets.Text(BudgetPath.InGameLoad)}{(stored ? "" : " (measured with --stored-guild)")}; {Budgets.Text(BudgetPath.MovingFrame)}"));
        var guild = stored ? StoredGuildFolder() : null;
        var all = new List<LoadFrames>();
        try
        {
            for (var i = 0; i < launches; i++)
            {
                all.Add(guild is null ? Child(asHost) : OnStoredGuild(guild, asHost));
            }
        }
        finally
        {
            if (guild is not null)
            {
                Directory.Delete(guild, recursive: true);
            }
        }
        foreach (var load in new[] { "first", "second" })
        {
            Console.Out.WriteLine(load + " load: frame  mean cpu ms  worst cpu ms  worst's compile ms (methods)  worst's fresh pages");
            var frames = all.SelectMany(l => l.Of(load)).GroupBy(m => m.Frame).OrderBy(g => g.Key);
            foreach (var g in frames)
            {
                var worst = g.MaxBy(m => m.CpuMs)!;
                if (g.Max(m => m.CpuMs) >= 1.0)
                {
                    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {g.Key,5}  {g.Average(m => m.CpuMs),11:0.00}  {worst.CpuMs,12:0.00}  {worst.JitMs,8:0.00} ({worst.Compiled})  {worst.Faults,8}"));
                }
            }
            var worsts = all.Select(l => l.Of(load).Max(m => m.CpuMs)).ToList();
            var totals = all.Select(l => l.Of(load).Sum(m => m.CpuMs)).ToList();
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  slowest frame of a launch: mean {worsts.Average():0.00} ms, worst {worsts.Max():0.00} ms; the load's frames together: mean {totals.Average():0.0} ms"));
            if (load == "first")
            {
                var waits = all.Select(l => l.Wait(load).Sum(m => m.CpuMs)).ToList();
                var plays = all.Select(l => l.After(load).Select(m => m.CpuMs).DefaultIfEmpty().Max()).ToList();
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  the wait, from the loader's wait's end to the scene's first frame: mean {waits.Average():0.0} ms, least {waits.Min():0.0}, most {waits.Max():0.0} (each {string.Join(' ', waits.Select(w => w.ToString("0", CultureInfo.InvariantCulture)))}); launches over the budget of {Budgets.InGameLoadMs:0} ms: {waits.Count(w => w > Budgets.InGameLoadMs)} of {waits.Count}"));
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  play after it, slowest frame of a launch: mean {plays.Average():0.00} ms, worst {plays.Max():0.00}; launches with a frame over {Budgets.MovingFrameMs} ms: {plays.Count(p => p > Budgets.MovingFrameMs)} of {plays.Count}"));
            }
            else
            {
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  with the indicator turning, launches with a frame over {Budgets.MovingFrameMs} ms: {worsts.Count(w => w > Budgets.MovingFrameMs)} of {worsts.Count}"));
            }
        }
        return 0;
    }

    /// <summary>A data folder holding the guild, written by a process of its own that then ended.</summary>
    private static string StoredGuildFolder()
    {
        var folder = NewFolder("fresh-load-guild-");
        var start = ChildStart(WriteGuild, folder);
        start.RedirectStandardOutput = false;
        using var writer = Process.Start(start) ?? throw new InvalidOperationException("the guild's writer did not start");
        writer.WaitForExit();
        if (writer.ExitCode != 0)
        {
            throw new InvalidOperationException("the guild's writer failed: " + writer.ExitCode.ToString(CultureInfo.InvariantCulture));
        }
        return folder;
    }

    /// <summary>One launch on a copy of the stored guild's folder, as the first start after an update.</summary>
    private static LoadFrames OnStoredGuild(string guild, bool asHost)
    {
        var folder = NewFolder("fresh-load-");
        try
        {
            foreach (var file in Directory.GetFiles(guild))
            {
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }
            return Child(asHost, storedGuild: folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string NewFolder(string prefix)
    {
        var folder = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The guild at the member cap, agreed to the terms, written into the store of <paramref name="folder"/>.</summary>
    private static void WriteStore(string folder)
    {
        using var seed = new SqlitePreferences(Path.Combine(folder, StoreFile));
        LargeSave.Write(seed, StoreClock(), NC.MAX_SOLDIER);
        seed.SetInt(Terms.AgreeKey, 1);
        seed.Save();
        Engine.Reset();
    }

    /// <summary>The clock the guild is written on: the system's, <see cref="DaysSinceStore"/> days back, in the machine's zone.</summary>
    private static FakeTimeProvider StoreClock()
    {
        var clock = new FakeTimeProvider(TimeProvider.System.GetUtcNow() - TimeSpan.FromDays(DaysSinceStore));
        clock.SetLocalTimeZone(TimeZoneInfo.Local);
        return clock;
    }

    private const string StoreFile = "prefs.db";

    private static ProcessStartInfo ChildStart(params string[] args)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(FreshLoadBench).Assembly.Location, Argument, ChildArgument }.Concat(args))
        {
            start.ArgumentList.Add(a);
        }
        return start;
    }

    private static LoadFrames Child(bool asHost, string? storedGuild = null)
    {
        var args = new List<string>();
        if (asHost)
        {
            args.Add(AsHost);
        }
        if (storedGuild is not null)
        {
            args.AddRange([StoredGuild, storedGuild]);
        }
        var start = ChildStart([.. args]);
        // The host's console echoes every line to standard error: read and dropped here, as a pipe takes them.
        start.RedirectStandardError = asHost;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the launch did not start");
        if (asHost)
        {
            child.ErrorDataReceived += static (_, _) => { };
            child.BeginErrorReadLine();
        }
        var list = new List<Measured>();
        var scenes = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (var line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
        {
            if (SceneLine().Match(line) is { Success: true } scene)
            {
                scenes[scene.Groups[1].Value] = (int.Parse(scene.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(scene.Groups[3].Value, CultureInfo.InvariantCulture));
                continue;
            }
            var m = FrameLine().Match(line);
            if (m.Success)
            {
                list.Add(new Measured(m.Groups[1].Value, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                    double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
                    int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture)));
            }
        }
        child.WaitForExit();
        return new LoadFrames(list, scenes);
    }

    /// <summary>
    /// One launch: the host's start, the first load from the logo's hand-over, a second, each frame printed. The
    /// guild is the one stored in <paramref name="storedGuild"/> by an earlier process, or else written here first.
    /// </summary>
    private static void Launch(bool asHost, string? storedGuild)
    {
        var folder = storedGuild ?? Path.Combine(Path.GetTempPath(), "fresh-load-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, StoreFile);
            if (storedGuild is null)
            {
                using var seed = new SqlitePreferences(file);
                LargeSave.Write(seed, StoreClock(), NC.MAX_SOLDIER);
                seed.SetInt(Terms.AgreeKey, 1);
                seed.Save();
            }
            if (asHost)
            {
                StartAsHost(folder, file);
                return;
            }
            using var prefs = new SqlitePreferences(file);
            Bench.StoredGuild.StartOn(prefs, TimeProvider.System);
            BothLoads(null);
        }
        finally
        {
            if (storedGuild is null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// The host's own start on the same store: its settings file (the bench's save secret and data folder over
    /// it), the console that echoes every line, the store opened after it, the offline purchases' ledger, the
    /// title scene, and the page served on a free port and joined to the game once it serves, as the host's
    /// frame loop does, on the system's clock as the host runs.
    /// </summary>
    private static void StartAsHost(string folder, string file)
    {
        var settings = Settings.Load(Path.Combine(Path.GetDirectoryName(HostProcess.ThisBuild)!, Settings.FileName))
            .Set(SC.SAVE_SECRET_KEY_SETTING, LargeSave.Secret).Set("Device:DataPath", folder);
        var device = new Device(settings);
        var console = new DevConsole { Echo = true };
        (Engine.Settings, Engine.DevConsole) = (settings, console);
        using var prefs = new SqlitePreferences(file);
        RecordManager.SecretOpensStore(prefs, LargeSave.Secret);
        Engine.Reset(new EngineOptions
        {
            Settings = settings,
            Device = device,
            Prefs = prefs,
            DevConsole = console,
            Clock = TimeProvider.System,
            Random = new SeededRandom(3),
            Store = new OfflinePurchasingService(ledgerFile: Path.Combine(folder, "store-purchases.txt")),
        });
        GameScenes.Register();
        Engine.Scenes.Load(GameScenes.TitleScene);
        var server = new ViewerServer(0) { Looks = PageLooks.WhenAsked() };
        var serving = Task.Run(server.StartAsync);
        ViewerBridge? bridge = null;
        try
        {
            BothLoads(() =>
            {
                if (bridge is null && serving.IsCompleted)
                {
                    serving.GetAwaiter().GetResult();
                    bridge = new ViewerBridge(server);
                }
            });
        }
        finally
        {
            bridge?.Dispose();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>The first load from the logo's hand-over, a second a second later; <paramref name="poll"/> runs after every frame, as the host's page does.</summary>
    private static void BothLoads(Action? poll)
    {
        s_poll = poll;
        PacedUntil(() => Engine.FindObjectOfType<LogoUI>() is { nRevers: >= 3 }, null);
        Measure("first");
        PacedUntil(() => false, 60);
        if (UIManager.Instance is { } first)
        {
            Engine.Destroy(first.GameObject);
        }
        Engine.Tick(Frame);
        LoadingManager.Instance!.LoadingStart(GameScenes.InGameScene);
        Measure("second");
        s_poll = null;
        Engine.Reset();
    }

    private static Action? s_poll;

    /// <summary>The load's frames: until the scene's first frame has run and <see cref="FramesAfter"/> frames more.</summary>
    private static void Measure(string load)
    {
        var loads = 0;
        void Loaded(string _) => loads++;
        Engine.Scenes.SceneLoaded += Loaded;
        var after = -1;
        for (var f = 0; after < FramesAfter && f < 600; f++)
        {
            var jit = JitInfo.GetCompilationTime(currentThread: true);
            var compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            var faults = ThreadFaults.Count();
            var cpu = ThreadClock.Milliseconds();
            var start = Stopwatch.GetTimestamp();
            Engine.Tick(Frame);
            s_poll?.Invoke();
            var cpuMs = ThreadClock.Milliseconds() - cpu;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{load} {f} cpu {cpuMs:0.000} jit {(JitInfo.GetCompilationTime(true) - jit).TotalMilliseconds:0.000} {JitInfo.GetCompiledMethodCount(true) - compiled} faults {ThreadFaults.Count() - faults}"));
            if (after < 0 && loads > 0)
            {
                // The scene was made at this frame's end; its load was asked for, when the loader's wait ended, the
                // scene manager's frames of progress before.
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{load} scene {f} after {Engine.Scenes.AsyncLoadFrames}"));
            }
            if (after >= 0 || loads > 0)
            {
                after++;
            }
            Rest(start);
        }
        Engine.Scenes.SceneLoaded -= Loaded;
    }

    private static void PacedUntil(Func<bool> done, int? frames)
    {
        for (var f = 0; !done() && (frames is null || f < frames) && f < 2000; f++)
        {
            var start = Stopwatch.GetTimestamp();
            Engine.Tick(Frame);
            s_poll?.Invoke();
            Rest(start);
        }
    }

    /// <summary>What a frame leaves of its 1/60 s is waited out, as the host does.</summary>
    private static void Rest(long start)
    {
        var rest = TimeSpan.FromSeconds(Frame) - Stopwatch.GetElapsedTime(start);
        if (rest > TimeSpan.Zero)
        {
            Thread.Sleep(rest);
        }
    }
}
