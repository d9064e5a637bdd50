using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Game.Tests.Startup;

/// <summary>
/// A fresh engine with the game's scenes, scripted platform services, a fixed clock and a memory store (or the
/// store given, with the purchasing service of an earlier run given, as when the game is started again).
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 30f;

    private GameWorld(Settings settings, IPreferences prefs, ScriptedPurchasingService? store)
    {
        Settings = settings;
        Prefs = prefs;
        // The fake clock keeps the offset it is given; its local time is right only when it is given universal time.
        Clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 18, 9, 0, 0, TimeSpan.FromHours(9)).ToUniversalTime());
        Clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("KST", TimeSpan.FromHours(9), "KST", "KST"));
        Engine.Reset(new EngineOptions
        {
            Settings = settings,
            Prefs = prefs,
            Clock = Clock,
            Random = new SeededRandom(7),
        });
        Messaging = new ScriptedMessagingService();
        Platform.Messaging.Service = Messaging;
        Web = new ScriptedWebTransport();
        Platform.Web.Transport = Web;
        Games = new ScriptedGamesService(Path.Combine(Engine.Device.DataPath, "games-" + Guid.NewGuid().ToString("N")));
        Services.Games = Games;
        Ads = new ScriptedAdsService();
        Services.Ads = Ads;
        Store = store ?? new ScriptedPurchasingService();
        Services.Store = Store;
        GameScenes.Register();
    }

    public Settings Settings { get; }

    public IPreferences Prefs { get; }

    public FakeTimeProvider Clock { get; }

    public ScriptedMessagingService Messaging { get; }

    public ScriptedWebTransport Web { get; }

    public ScriptedGamesService Games { get; }

    public ScriptedAdsService Ads { get; }

    public ScriptedPurchasingService Store { get; }

    public static GameWorld Start(Action<Settings>? configure = null, IPreferences? prefs = null, ScriptedPurchasingService? store = null)
    {
        var settings = new Settings().Set("Save:SecretKey", "TESTKEY1");
        configure?.Invoke(settings);
        return new GameWorld(settings, prefs ?? new MemoryPreferences(), store);
    }

    /// <summary>Loads a scene and runs the frame at whose end it is made.</summary>
    public GameWorld Load(string scene)
    {
        Engine.Scenes.Load(scene);
        Tick();
        return this;
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(Frame);
        }
    }

    public void RunFor(float seconds) => Engine.RunFor(seconds, Frame);

    /// <summary>Runs frames until the condition holds, failing after a bound.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)(maxSeconds / Frame);
        for (var i = 0; i < frames && !condition(); i++)
        {
            Tick();
        }
        Assert.True(condition(), "the condition did not come true in time");
    }

    public static T Find<T>(string path) where T : class
        => Engine.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException(path + " has no " + typeof(T).Name);

    public void Dispose() => Engine.Reset();
}
