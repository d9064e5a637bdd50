using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>
/// One device running the game: its own SQLite store and data folder, the offline ads and store stand-ins, the
/// local games service whose saved games sit in a folder both devices share, the local reward-points service,
/// a fake clock in Seoul and a seeded random source. It times every frame without the store's disk waits and
/// keeps every error line of the developer log.
/// </summary>
internal sealed class LongWorld : IDisposable
{
    public const float Frame = TestWorld.Frame;
    public const string PlayerId = "LongPlayer";
    public const string Secret = "LONGPLAY";

    private readonly TimedPreferences _prefs;
    private bool _disposed;

    private LongWorld(string device, string cloud, int seed, DateTimeOffset utc, LocalQuillfair quillfair)
    {
        Device = device;
        Directory.CreateDirectory(device);
        _prefs = new TimedPreferences(new SqlitePreferences(StorePath(device)));
        Clock = new FakeTimeProvider(utc);
        Clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("KST", TimeSpan.FromHours(9), "KST", "KST"));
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
            Console = console,
        });
        // The log file is the mailed log's; this run keeps its lines in memory only.
        HDL.bLogSendMail = false;
        Quillfair = quillfair;
        Engine.Device.UrlOpened += quillfair.OnUrl;
        Platform.Web.Transport = quillfair;
        // The phone's check of the messaging service answers from a worker thread at a moment of its own; here it
        // answers on the main thread, so two runs of the same steps count the same frames.
        Platform.Messaging.Service = new ScriptedMessagingService();
        // As on the host: the offline store keeps its unfinished purchases and transaction numbers in the data folder.
        Services.Store = new OfflinePurchasingService(ledgerFile: Path.Combine(device, "store-purchases.txt"));
        Games = new LocalGamesService(cloud, PlayerId);
        Services.Games = Games;
        Engine.QuitRequested += () => QuitRequested = true;
        GameScenes.Register();
    }

    public string Device { get; }

    public FakeTimeProvider Clock { get; }

    public LocalQuillfair Quillfair { get; }

    public LocalGamesService Games { get; }

    public List<string> Errors { get; } = [];

    public bool QuitRequested { get; private set; }

    /// <summary>The longest frame so far, less its store time, in milliseconds, and when it ran.</summary>
    public double LongestFrameMs { get; private set; }

    public long Frames { get; private set; }

    public string? SlowFrame { get; private set; }

    public static string StorePath(string device) => Path.Combine(device, "prefs.db");

    public static LongWorld Start(string device, string cloud, int seed, DateTimeOffset utc, LocalQuillfair quillfair)
        => new(device, cloud, seed, utc, quillfair);

    public SortedDictionary<string, string> Dump() => _prefs.Dump();

    /// <summary>Told after every commit of the store.</summary>
    public Action? Committed
    {
        get => _prefs.Committed;
        set => _prefs.Committed = value;
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var store = _prefs.StoreTicks;
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            var collections = GC.CollectionCount(0);
            var start = ThreadTime();
            var wall = Stopwatch.GetTimestamp();
            Engine.Tick(Frame);
            // The scheduler counts in its own ticks and the wall clock counts other programs too: the smaller is nearer.
            var spent = Math.Min(ThreadTime() - start, (Stopwatch.GetTimestamp() - wall) * 1000.0 / Stopwatch.Frequency);
            var ms = Math.Max(0.0, spent - ((_prefs.StoreTicks - store) * 1000.0 / Stopwatch.Frequency));
            Frames++;
            // A scene load builds a whole scene in one frame, a frame that first runs a piece of code waits for
            // the runtime to compile it, and a collection pays for the garbage of this whole test process; none
            // of them is the game's own work.
            var jitted = System.Runtime.JitInfo.GetCompiledMethodCount() != compiled;
            var collected = GC.CollectionCount(0) != collections;
            // The frame after a load runs the first-frame callbacks of the whole new scene: it is loading too.
            var loading = _sceneLoaded || _loadedFrames < 2;
            if (loading && !jitted && !collected)
            {
                LongestLoadMs = Math.Max(LongestLoadMs, ms);
            }
            if (ms > LongestFrameMs && !loading && !jitted && !collected)
            {
                LongestFrameMs = ms;
                SlowFrame = Engine.Scenes.ActiveSceneName + " frame " + Frames;
            }
            _loadedFrames = _sceneLoaded ? 0 : _loadedFrames + 1;
            _sceneLoaded = false;
        }
    }

    private bool _sceneLoaded;
    private int _loadedFrames = 2;

    /// <summary>The longest frame that loaded a scene or ran its first frame, in milliseconds.</summary>
    public double LongestLoadMs { get; private set; }

    private static readonly bool HasSchedStat = File.Exists("/proc/thread-self/schedstat");

    /// <summary>
    /// Milliseconds this thread has run: the scheduler's own count where the system gives it, so that other
    /// programs on a busy machine do not count as the game's work; the wall clock elsewhere.
    /// </summary>
    private static double ThreadTime()
    {
        if (HasSchedStat)
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            var end = text.IndexOf(' ', StringComparison.Ordinal);
            return long.Parse(text.AsSpan(0, end), System.Globalization.CultureInfo.InvariantCulture) / 1e6;
        }
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Marks the next frame as one that loads a scene.</summary>
    public void LoadsScene() => _sceneLoaded = true;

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

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Engine.Reset();
        _prefs.Dispose();
    }
}
