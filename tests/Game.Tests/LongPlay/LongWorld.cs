using System.Diagnostics;
using System.Numerics;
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
        Clock = new LongClock(utc);
        _prefs.Wrote = NoteStats;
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

    /// <summary>The longest frame so far without a collection, less its store time, in milliseconds, and when it ran.</summary>
    public double LongestFrameMs { get; private set; }

    public long Frames { get; private set; }

    public string? SlowFrame { get; private set; }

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
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var collections = GC.CollectionCount(0);
            var start = ThreadClock.Milliseconds();
            var wall = Stopwatch.GetTimestamp();
            Engine.Tick(Frame);
            // The thread's own clock leaves out other programs on a busy machine; the wall clock is the bound.
            var spent = Math.Min(ThreadClock.Milliseconds() - start, Stopwatch.GetElapsedTime(wall).TotalMilliseconds);
            var ms = Math.Max(0.0, spent - Stopwatch.GetElapsedTime(0, _prefs.StoreTicks - store).TotalMilliseconds);
            Frames++;
            // A scene load builds a whole scene in one frame, and a frame that first runs a piece of code waits for
            // the runtime to compile it on this thread: neither is the game's frame. A collection is the game's
            // own garbage and pays for many frames at once: it is measured and told apart.
            var jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != compiled;
            // The frame after a load runs the first-frame callbacks of the whole new scene: it is loading too.
            var loading = _sceneLoaded || _loadedFrames < 2;
            if (loading && !jitted)
            {
                LongestLoadMs = Math.Max(LongestLoadMs, ms);
            }
            if (!loading && !jitted)
            {
                if (GC.CollectionCount(0) != collections)
                {
                    CollectionFrames++;
                    LongestCollectionMs = Math.Max(LongestCollectionMs, ms);
                }
                else if (ms > LongestFrameMs)
                {
                    LongestFrameMs = ms;
                    SlowFrame = Engine.Scenes.ActiveSceneName + " frame " + Frames;
                }
            }
            _loadedFrames = _sceneLoaded ? 0 : _loadedFrames + 1;
            _sceneLoaded = false;
        }
    }

    private bool _sceneLoaded;
    private int _loadedFrames = 2;

    /// <summary>The longest frame that loaded a scene or ran its first frame, in milliseconds.</summary>
    public double LongestLoadMs { get; private set; }

    /// <summary>The frames in which a collection ran, and the longest of them, less its store time.</summary>
    public long CollectionFrames { get; private set; }

    public double LongestCollectionMs { get; private set; }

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
        _prefs.Dispose();
    }
}
