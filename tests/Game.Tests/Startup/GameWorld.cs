using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Game.Tests.Startup;

/// <summary>
/// The scripted test world with the game's scenes, on a memory store (or the store given, with the purchasing
/// service of an earlier run given, as when the game is started again).
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const float Frame = TestWorld.Frame;

    private readonly TestWorld _world;

    private GameWorld(TestWorld world)
    {
        _world = world;
        GameScenes.Register();
    }

    public Settings Settings => _world.Settings;

    public IPreferences Prefs => _world.Prefs;

    public FakeTimeProvider Clock => _world.Clock;

    public ScriptedMessagingService Messaging => _world.Messaging;

    public ScriptedWebTransport Web => _world.Web;

    public ScriptedGamesService Games => _world.Games;

    public ScriptedAdsService Ads => _world.Ads;

    public ScriptedPurchasingService Store => _world.Store;

    public ScriptedAdNetwork AdNetwork => _world.AdNetwork;

    public static GameWorld Start(
        Action<Settings>? configure = null,
        IPreferences? prefs = null,
        ScriptedPurchasingService? store = null,
        DevConsole? console = null,
        IAdsService? ads = null,
        IMessagingService? messaging = null,
        IMailTransport? mail = null,
        ScriptedGamesService? games = null)
        => new(TestWorld.Start(new() { Configure = configure, Prefs = prefs, Scripted = true, Store = store, Ads = ads, Messaging = messaging, Mail = mail, Console = console, Games = games }));

    /// <summary>Loads a scene and runs the frame at whose end it is made.</summary>
    public GameWorld Load(string scene)
    {
        Engine.Scenes.Load(scene);
        Tick();
        return this;
    }

    public void Tick(int frames = 1) => _world.Tick(frames);

    public void RunFor(float seconds) => _world.RunFor(seconds);

    /// <summary>Runs frames until the condition holds, failing after a bound.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 10f)
        => Assert.True(_world.RunUntil(condition, maxSeconds), "the condition did not come true in time");

    public static T Find<T>(string path) where T : class
        => Engine.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException(path + " has no " + typeof(T).Name);

    public void Dispose() => _world.Dispose();
}
