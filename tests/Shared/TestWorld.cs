using Microsoft.Extensions.Time.Testing;
using Platform;

namespace TestSupport;

/// <summary>
/// One fresh engine for a test: a fake wall clock in a fixed +09:00 zone, a seeded (or scripted) random source,
/// a memory or SQLite store, settings with the test save secret, and either the offline stand-ins of the phone's
/// services or a scripted double of each (<c>Scripted = true</c>) that records its calls and answers on a later
/// frame; a service given by name takes its slot either way. Every fixture of the test projects is a thin wrapper of it; a frame is always <see cref="Frame"/> long.
/// Disposing it resets the engine and closes a store it opened.
/// </summary>
public sealed class TestWorld : IDisposable
{
    /// <summary>The length of a test frame in seconds: the same in every fixture.</summary>
    public const float Frame = 1f / 30f;

    /// <summary>The save secret every test store is keyed with.</summary>
    public const string Secret = "TESTKEY1";

    /// <summary>The local zone of every test clock: +09:00 all year, as in Seoul.</summary>
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("KST", TimeSpan.FromHours(9), "KST", "KST");

    /// <summary>Where a test clock starts unless told: 09:00 local on 18 December 2026.</summary>
    public static readonly DateTime Morning = new(2026, 12, 18, 9, 0, 0);

    private readonly ScriptedGamesService? _games;
    private readonly ScriptedAdsService? _ads;
    private readonly ScriptedAdNetwork? _adNetwork;
    private readonly ScriptedPurchasingService? _store;
    private readonly ScriptedMessagingService? _messaging;
    private readonly ScriptedWebTransport? _web;
    private readonly SqlitePreferences? _ownStore;
    private bool _disposed;

    private TestWorld(WorldOptions options, FakeTimeProvider clock, IRandomSource random, Settings settings)
    {
        Clock = clock;
        Random = random;
        Settings = settings;
        if (options.StoreFile is not null)
        {
            _ownStore = new SqlitePreferences(options.StoreFile);
        }
        Prefs = options.Prefs ?? (IPreferences?)_ownStore ?? new MemoryPreferences();
        if (options.Scripted)
        {
            // The scripted games service keeps its saved games under the data folder the engine is about to get.
            var data = options.Device?.DataPath ?? (PlatformSettings.DataPath.Read(Settings) ?? Engine.ScratchDataPath);
            _games = options.Games as ScriptedGamesService ?? new ScriptedGamesService(Path.Combine(data, "games-" + Guid.NewGuid().ToString("N")));
            _ads = options.Ads as ScriptedAdsService ?? new ScriptedAdsService();
            _adNetwork = new ScriptedAdNetwork();
            _store = options.Store as ScriptedPurchasingService ?? new ScriptedPurchasingService();
            _messaging = options.Messaging as ScriptedMessagingService ?? new ScriptedMessagingService();
            _web = options.Web as ScriptedWebTransport ?? new ScriptedWebTransport();
        }
        Engine.Reset(new EngineOptions
        {
            Clock = Clock,
            Random = Random,
            Prefs = Prefs,
            Settings = Settings,
            Device = options.Device,
            DevConsole = options.Console,
            Content = options.Content,
            Games = options.Games ?? _games,
            Ads = options.Ads ?? _ads,
            AdNetwork = _adNetwork,
            Store = options.Store ?? _store,
            Messaging = options.Messaging ?? _messaging,
            Web = options.Web ?? _web,
            Mail = options.Mail,
            Workers = Workers,
        });
    }

    public FakeTimeProvider Clock { get; }

    /// <summary>Work the game hands off the main thread, run at once on the test's thread unless held.</summary>
    public ManualTaskScheduler Workers { get; } = new();

    public IRandomSource Random { get; }

    public IPreferences Prefs { get; }

    public Settings Settings { get; }

    /// <summary>The scripted games service (a scripted world only).</summary>
    public ScriptedGamesService Games => _games ?? throw NotScripted();

    public ScriptedAdsService Ads => _ads ?? throw NotScripted();

    public ScriptedAdNetwork AdNetwork => _adNetwork ?? throw NotScripted();

    public ScriptedPurchasingService Store => _store ?? throw NotScripted();

    public ScriptedMessagingService Messaging => _messaging ?? throw NotScripted();

    public ScriptedWebTransport Web => _web ?? throw NotScripted();

    /// <summary>Starts a world with what <paramref name="options"/> gives, and the defaults for the rest (see <see cref="WorldOptions"/>).</summary>
    public static TestWorld Start(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        var settings = options.Settings;
        if (settings is null)
        {
            settings = new Settings().Set("Save:SecretKey", Secret);
            options.Configure?.Invoke(settings);
        }
        return new TestWorld(options, options.Clock ?? ClockAt(options.Local ?? Morning), options.Random ?? new SeededRandom(7), settings);
    }

    /// <summary>A fake clock in <see cref="Zone"/> at a local date-time.</summary>
    public static FakeTimeProvider ClockAt(DateTime local)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(local, Zone.BaseUtcOffset).ToUniversalTime());
        clock.SetLocalTimeZone(Zone);
        return clock;
    }

    /// <summary>Sets the clock to a local date-time of <see cref="Zone"/> (a fake clock only moves forward).</summary>
    public void SetNow(DateTime local) => Clock.SetUtcNow(new DateTimeOffset(local, Zone.BaseUtcOffset).ToUniversalTime());

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(Frame);
        }
    }

    /// <summary>Runs frames for this many seconds of frame time; the wall clock stays.</summary>
    public void RunFor(float seconds) => Engine.RunFor(seconds, Frame);

    /// <summary>Runs frames until the condition holds, for at most <paramref name="maxSeconds"/>; whether it holds.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var frames = (int)(maxSeconds / Frame);
        for (var i = 0; i < frames && !condition(); i++)
        {
            Tick();
        }
        return condition();
    }

    /// <summary>Moves the wall clock on without running a frame.</summary>
    public void Advance(TimeSpan time) => Clock.Advance(time);

    /// <summary>Moves the wall clock and the frame clock on together.</summary>
    public void Pass(TimeSpan time)
    {
        Clock.Advance(time);
        RunFor((float)time.TotalSeconds);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Engine.Reset();
        _ownStore?.Dispose();
    }

    private static InvalidOperationException NotScripted() => new("This world runs the offline services; start it with Scripted = true for the doubles.");
}
