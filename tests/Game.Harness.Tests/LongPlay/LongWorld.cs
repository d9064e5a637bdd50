using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>
/// One device running the game: its own SQLite store and data folder, the offline ads and store stand-ins, the
/// local games service whose saved games sit in a folder both devices share, the local reward-points service,
/// a fake clock in Seoul and a seeded random source. It times every frame on the thread's clock without the store's commits,
/// into the run's frame log and before the run's frame judge, and keeps every error line of the developer log.
/// </summary>
internal sealed class LongWorld : IDisposable
{
    public const float Frame = TestWorld.Frame;
    public const string PlayerId = "LongPlayer";
    public const string Secret = "LONGPLAY";

    private readonly WatchedPreferences _prefs;
    private readonly FrameBudget? _budget;
    private bool _disposed;

    private LongWorld(string device, string cloud, int seed, DateTimeOffset utc, LocalQuillfair quillfair, FrameLog log, FrameBudget? budget)
    {
        Device = device;
        Directory.CreateDirectory(device);
        Store = new SqlitePreferences(StorePath(device));
        _prefs = new WatchedPreferences(Store) { Wrote = NoteStats };
        Clock = new LongClock(utc);
        Log = log;
        _budget = budget;
        var settings = new Settings()
            .Set("Save:SecretKey", Secret)
            .Set("Cipher:Password", "uO7eKce6qkG6EMfRXZEaXTQ9vpqRTmpg4")
            .Set("Device:DataPath", device)
            .Set("Device:Culture", "ko-KR")
            .Set("TopData:Quillfair", "true")
            .Set("QF:FrontHost", "127.0.0.1").Set("QF:ApiHost", "127.0.0.1").Set("QF:LoginHost", "127.0.0.1")
            .Set("QF:CompanySerial", "11").Set("QF:GameSerial", "22")
            .Set("QF:Key", "0123456789abcdef0123456789abcdef")
            .Set("QF:AppPackage", "app.quill").Set("QF:AppURL", "https://127.0.0.1/store/quill")
            .Set("GamesService:PlayerId", PlayerId);
        var console = new DevConsole();
        console.Logged += (level, text) =>
        {
            if (level == ConsoleLevel.Error)
            {
                Errors.Add(text);
            }
        };
        Engine.Reset(new EngineOptions
        {
            Settings = settings,
            Prefs = _prefs,
            Clock = Clock,
            Random = new SeededRandom(seed),
            Device = new Platform.Device(settings),
            DevConsole = console,
            // The backup's packing runs at the press, as in the other test worlds, so a seed plays the same frames.
            Workers = new ManualTaskScheduler(),
        });
        // The log file is the mailed log's; this run keeps its lines in memory only.
        HDL.bLogSendMail = false;
        Quillfair = quillfair;
        Engine.Device.UrlOpened += quillfair.OnUrl;
        Platform.Services.Web = quillfair;
        // The phone's check of the messaging service answers from a worker thread at a moment of its own; here it
        // answers on the main thread, so two runs of the same steps count the same frames.
        Platform.Services.Messaging = new ScriptedMessagingService();
        // As on the host: the offline store keeps its unfinished purchases and transaction numbers in the data folder.
        Services.Store = new OfflinePurchasingService(ledgerFile: PurchaseFile(device));
        Games = new LocalGamesService(cloud, PlayerId);
        Services.Games = Games;
        Engine.QuitRequested += () => QuitRequested = true;
        GameScenes.Register();
        StartedOn = Engine.Now.Date;
    }

    public string Device { get; }

    /// <summary>The local date this game started on.</summary>
    public DateTime StartedOn { get; }

    public LongClock Clock { get; }

    public LocalQuillfair Quillfair { get; }

    public LocalGamesService Games { get; }

    public List<string> Errors { get; } = [];

    public bool QuitRequested { get; private set; }

    /// <summary>The durable store the game runs on; it tells its own commits.</summary>
    public SqlitePreferences Store { get; }

    /// <summary>The run's frames of the game's own work, less the store's commits, those with a collection apart.</summary>
    public FrameLog Log { get; }

    /// <summary>The first frame the judge called a breach, with its reason, or null.</summary>
    public string? OverBudget { get; private set; }

    public long Frames { get; private set; }

    /// <summary>The game's writes and deletions on the store so far.</summary>
    public long Writes => _prefs.Writes;

    /// <summary>Called after every write and deletion the game makes on the store, inside the frame that makes it.</summary>
    public Action? AfterWrite
    {
        get => _prefs.AfterWrite;
        set => _prefs.AfterWrite = value;
    }

    /// <summary>Called after every frame, once the frame's end has committed what it had to.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Told of every frame that compiled no code: its number in this game and its own work in milliseconds.</summary>
    public Action<long, double>? Timed { get; set; }

    /// <summary>The play seconds the statistics record held when this game last wrote it, or null before its first write.</summary>
    public ulong? SavedPlaySeconds { get; private set; }

    private string? _statsKey;

    private void NoteStats(string key)
    {
        if (RecordManager.Instance is not { } records || PlayerInfo.Instance is not { } player)
        {
            return;
        }
        if (_statsKey is null && records.dicKey.TryGetValue(SaveType.STATS, out var name))
        {
            _statsKey = RecordManager.StorageKey(name);
        }
        if (key == _statsKey)
        {
            SavedPlaySeconds = player.cStatsInfo.nTotalPlayTime;
        }
    }

    public static string StorePath(string device) => Path.Combine(device, "prefs.db");

    /// <summary>Where the offline store keeps its unfinished purchases and transaction numbers.</summary>
    public static string PurchaseFile(string device) => Path.Combine(device, "store-purchases.txt");

    /// <param name="budget">The frame budget to hold the frames to, or null for none.</param>
    public static LongWorld Start(string device, string cloud, int seed, DateTimeOffset utc, LocalQuillfair quillfair, FrameLog log, FrameBudget? budget)
        => new(device, cloud, seed, utc, quillfair, log, budget);

    public SortedDictionary<string, string> Dump() => Dump(Store);

    /// <summary>Every key and value of a store, in key order: what a restart reads back.</summary>
    public static SortedDictionary<string, string> Dump(IPreferences store)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var k in store.Keys)
        {
            all[k] = store.GetString(k, "\u0000") is var s && s != "\u0000"
                ? "s:" + s
                : "i:" + store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return all;
    }

    /// <summary>What a store file holds, read by a connection of its own.</summary>
    public static SortedDictionary<string, string> DumpFile(string device)
    {
        using var store = new SqlitePreferences(StorePath(device));
        return Dump(store);
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var committed = _prefs.CommitMs;
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var collections = GC.CollectionCount(0);
            var paused = GC.GetTotalPauseDuration();
            WatchScenes();
            var indicator = LoadingManager.Instance is { bLoading: true };
            var firstOfScene = _sceneMade;
            _sceneMade = false;
            var start = ThreadClock.Milliseconds();
            var wall = Stopwatch.GetTimestamp();
            Engine.Tick(Frame);
            // The thread's own clock leaves out other programs on a busy machine; the wall clock is the bound.
            var spent = Math.Min(ThreadClock.Milliseconds() - start, Stopwatch.GetElapsedTime(wall).TotalMilliseconds);
            var ms = Math.Max(0.0, spent - (_prefs.CommitMs - committed));
            Frames++;
            // A scene load builds a whole scene in one frame, and a frame that first runs a piece of code waits for
            // the runtime to compile it on this thread: neither is the game's frame.
            var jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != compiled;
            // The frame that makes a scene and the scene's first frame, which runs the first-frame callbacks of the
            // whole new scene, are behind a still picture unless the loader's indicator turns: their work counts in
            // the load's wait, not as a frame of its own.
            var still = !indicator && (_sceneMade || firstOfScene);
            BehindStillPicture = still;
            if (!jitted)
            {
                // A frame a collection ran in is counted apart, so that the days' figures stay the frames' own. The
                // collector's pause is set by the whole heap and, on a busy machine, by when the runtime's threads
                // get to run: it is left out of what is held to the budget. The allocating work that made the
                // garbage is the frame's own and is held to it as any other.
                var collected = GC.CollectionCount(0) != collections;
                var pauseMs = collected ? (GC.GetTotalPauseDuration() - paused).TotalMilliseconds : 0.0;
                var own = Math.Max(0.0, ms - pauseMs);
                var scene = Engine.Scenes.ActiveSceneName;
                if (still)
                {
                    LongestLoadMs = Math.Max(LongestLoadMs, ms);
                }
                else if (collected)
                {
                    Log.AddCollected(ms, pauseMs, scene, Frames);
                }
                else
                {
                    Log.Add(ms, scene, Frames);
                }
                Timed?.Invoke(Frames, own);
                if (!still && OverBudget is null && _budget is not null
                    && _budget.Judge(Log.Frame(own, scene, Frames), Frames, scene + " " + Log.Action, Log.ActionRun, out var reason) == FrameVerdict.Breach)
                {
                    OverBudget = Log.Frame(own, scene, Frames) + " of the game's own work"
                        + (collected ? " beside a collection's pause of " + pauseMs.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " ms" : "")
                        + ", " + reason;
                }
            }
            AfterFrame?.Invoke();
        }
    }

    /// <summary>
    /// Plants a fault for the judge to find: the next frame spins the thread for so many milliseconds of its own
    /// clock in a frame callback, as a slow path of the game would. Real work, not a wait: a wait costs the
    /// thread no time, as the store's disk waits cost none.
    /// </summary>
    public void PlantSlowFrame(double ms)
    {
        if (_planted is null)
        {
            _planted = Planted;
            // Compiled here, so that the frame it runs in compiles nothing and is judged as any other.
            Planted();
            Spin(0.0);
            Engine.AddFrameHook(FramePhase.Tweens, _planted);
        }
        // A collection due in the planted frame would be left out of it with its pause, and on a busy machine that
        // pause can hide the planted work: the collection runs now, between frames.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        _plantMs = ms;
    }

    private Action? _planted;
    private double _plantMs;

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private void Planted()
    {
        if (_plantMs > 0)
        {
            Spin(_plantMs);
            _plantMs = 0;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void Spin(double ms)
    {
        var start = ThreadClock.Milliseconds();
        while (ThreadClock.Milliseconds() - start < ms)
        {
        }
    }

    private SceneManager? _scenes;
    private bool _sceneMade;

    /// <summary>The longest frame behind a still picture (a scene made, or its first frame), in milliseconds.</summary>
    public double LongestLoadMs { get; private set; }

    /// <summary>Whether the last frame run was behind a still picture: it made a scene, or was a new scene's first, with no loading indicator turning.</summary>
    public bool BehindStillPicture { get; private set; }

    /// <summary>Hears the scene loads of the engine's world of the moment: a game's start makes a world of its own.</summary>
    private void WatchScenes()
    {
        if (!ReferenceEquals(_scenes, Engine.Scenes))
        {
            if (_scenes is not null)
            {
                _scenes.SceneLoaded -= SceneMade;
            }
            _scenes = Engine.Scenes;
            _scenes.SceneLoaded += SceneMade;
        }
    }

    private void SceneMade(string name) => _sceneMade = true;

    /// <summary>Runs frames until the condition holds; false after the bound.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)(maxSeconds / Frame);
        for (var i = 0; i < frames && !condition(); i++)
        {
            Tick();
        }
        return condition();
    }

    public void RunFor(float seconds) => Tick((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Lets wall-clock time pass and runs a frame.</summary>
    public void Pass(TimeSpan time)
    {
        Clock.Advance(time);
        Tick();
    }

    /// <summary>What the screen shows at a world point: the widget that would take a press there.</summary>
    public static GameObject? TargetAt(Vector2 world) => WidgetRegistry.TargetAt(world)?.GameObject;

    public static Vector2 ToScreen(Vector2 world)
        => ViewCamera.Interface is { } cam
            ? cam.WorldToScreenPoint(new Vector3(world, 0f))
            : new Vector2(world.X + (Display.Width / 2f), world.Y + (Display.Height / 2f));

    /// <summary>The player quits: the quit callbacks run and the store is flushed, as the host does.</summary>
    public void Quit()
    {
        if (!Engine.IsQuitting)
        {
            Engine.Quit();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Engine.Reset();
        Store.Dispose();
    }
}
