using Microsoft.Extensions.Time.Testing;
using Platform;

namespace TestSupport;

/// <summary>
/// One fresh engine for a test: a fake wall clock in a fixed +09:00 zone, a seeded (or scripted) random source,
/// a memory or SQLite store, settings with the test save secret, and either the offline stand-ins of the phone's
/// services or a scripted double of each (<c>scripted: true</c>) that records its calls and answers on a later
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

    private TestWorld(Parts parts)
    {
        Clock = parts.Clock;
        Random = parts.Random;
        Settings = parts.Settings;
        if (parts.StoreFile is not null)
        {
            _ownStore = new SqlitePreferences(parts.StoreFile);
        }
        Prefs = parts.Prefs ?? (IPreferences?)_ownStore ?? new MemoryPreferences();
        if (parts.Scripted)
        {
            // The scripted games service keeps its saved games under the data folder the engine is about to get.
            var data = parts.Device?.DataPath ?? (Settings.Get("Device:DataPath") is { Length: > 0 } path ? path : Engine.ScratchDataPath);
            _games = parts.Games as ScriptedGamesService ?? new ScriptedGamesService(Path.Combine(data, "games-" + Guid.NewGuid().ToString("N")));
            _ads = parts.Ads as ScriptedAdsService ?? new ScriptedAdsService();
            _adNetwork = new ScriptedAdNetwork();
            _store = parts.Store as ScriptedPurchasingService ?? new ScriptedPurchasingService();
            _messaging = parts.Messaging as ScriptedMessagingService ?? new ScriptedMessagingService();
            _web = parts.Web as ScriptedWebTransport ?? new ScriptedWebTransport();
        }
        Engine.Reset(new EngineOptions
        {
            Clock = Clock,
            Random = Random,
            Prefs = Prefs,
            Settings = Settings,
            Device = parts.Device,
            DevConsole = parts.DevConsole,
            Content = parts.Content,
            Games = parts.Games ?? _games,
            Ads = parts.Ads ?? _ads,
            AdNetwork = _adNetwork,
            Store = parts.Store ?? _store,
            Messaging = parts.Messaging ?? _messaging,
            Web = parts.Web ?? _web,
            Mail = parts.Mail,
        });
    }

    public FakeTimeProvider Clock { get; }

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

    /// <summary>
    /// Starts a world. The clock starts at <paramref name="local"/> (local time of <see cref="Zone"/>, default
    /// <see cref="Morning"/>) unless a <paramref name="clock"/> is given to go on from; the random source is seeded
    /// with 7 unless given; the store is <paramref name="prefs"/>, a SQLite file at <paramref name="storeFile"/>
    /// or a fresh memory store; <paramref name="configure"/> adds settings to the test save secret.
    /// </summary>
    public static TestWorld Start(
        DateTime? local = null,
        FakeTimeProvider? clock = null,
        IRandomSource? random = null,
        IPreferences? prefs = null,
        string? storeFile = null,
        Action<Settings>? configure = null,
        Settings? settings = null,
        bool scripted = false,
        IGamesService? games = null,
        IPurchasingService? store = null,
        IAdsService? ads = null,
        IMessagingService? messaging = null,
        IWebTransport? web = null,
        IMailTransport? mail = null,
        Device? device = null,
        DevConsole? console = null,
        Content? content = null)
    {
        if (settings is null)
        {
            settings = new Settings().Set("Save:SecretKey", Secret);
            configure?.Invoke(settings);
        }
        return new TestWorld(new Parts(
            clock ?? ClockAt(local ?? Morning),
            random ?? new SeededRandom(7),
            prefs,
            storeFile,
            settings,
            scripted,
            games,
            store,
            ads,
            messaging,
            web,
            mail,
            device,
            console,
            content));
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

    private static InvalidOperationException NotScripted() => new("This world runs the offline services; start it with scripted: true for the doubles.");

    private sealed record Parts(
        FakeTimeProvider Clock,
        IRandomSource Random,
        IPreferences? Prefs,
        string? StoreFile,
        Settings Settings,
        bool Scripted,
        IGamesService? Games,
        IPurchasingService? Store,
        IAdsService? Ads,
        IMessagingService? Messaging,
        IWebTransport? Web,
        IMailTransport? Mail,
        Device? Device,
        DevConsole? DevConsole,
        Content? Content);
}
