using Game.Tests.PlayRules;
using Game.Tests.Startup;
using Platform;

namespace Game.Tests.KillSeries;

/// <summary>
/// The whole game on a store file in a series folder, with the offline store keeping its purchases in a ledger
/// file beside it and the reward-points client on the test address, so that a killed process leaves both for the
/// next start. The clock stands at the same morning at every start. It keeps every error line of the developer
/// log, as the long play does.
/// </summary>
internal sealed class KillWorld : IDisposable
{
    public const int PackStars = 100;

    private readonly GameWorld _game;
    private readonly SqlitePreferences _prefs;

    private KillWorld(string folder, bool failCompletions)
    {
        _prefs = new SqlitePreferences(Path.Combine(folder, "game.db"));
        var console = new DevConsole();
        console.Logged += (level, text) =>
        {
            if (level == ConsoleLevel.Error)
            {
                Errors.Add(text);
                ErrorLogged?.Invoke(text);
            }
        };
        _game = GameWorld.Start(s => s.Set("Device:InstallerPackageName", "com.android.vending")
            .Set("QF:ApiHost", "127.0.0.1").Set("QF:CompanySerial", "11").Set("QF:GameSerial", "22"), _prefs, console: console);
        Store = failCompletions ? new UnfinishingStore(Path.Combine(folder, "store.txt")) : new OfflinePurchasingService("GooglePlay", 2, Path.Combine(folder, "store.txt"));
        Services.Store = Store;
        new GameObject("TopData").AddComponent<TopData>().bQuillfair = true;
        _game.Load(GameScenes.InGameScene);
        var root = new GameObject("Services");
        root.AddComponent<SocialManager>();
        root.AddComponent<QFManager>();
        Services.Games.SignIn(_ => { });
        _game.Tick(3);
    }

    public OfflinePurchasingService Store { get; }

    /// <summary>The error lines of the developer log so far, from the start on.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>Told of each error line as it is logged.</summary>
    public Action<string>? ErrorLogged { get; set; }

    public ScriptedWebTransport Web => _game.Web;

    public Microsoft.Extensions.Time.Testing.FakeTimeProvider Clock => _game.Clock;

    public PlayerInfo Player => PlayerInfo.Instance!;

    /// <summary>Called after every frame: the child process reports it, so that its killer can pick a frame.</summary>
    public Action? AfterFrame { get; set; }

    public static KillWorld Start(string folder, bool failCompletions = false) => new(folder, failCompletions);

    /// <summary>Starts the game again in this process, as a player's next start does: the in-game scene is made anew and reads the store.</summary>
    public void StartAgain()
    {
        Engine.Scenes.Load(GameScenes.InGameScene);
        Tick(3);
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _game.Tick();
            AfterFrame?.Invoke();
        }
    }

    public bool TickUntil(Func<bool> condition, int frames = 300)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            Tick();
        }
        return condition();
    }

    public static T? Top<T>() where T : IPopUp => PlayWorld.TopPopUp() as T;

    /// <summary>Closes every window, as the back key would one after another.</summary>
    public void CloseAll()
    {
        for (var i = 0; i < 20 && PlayWorld.TopPopUp() is { } top; i++)
        {
            Engine.DestroyImmediate(top.GameObject);
            Tick();
        }
    }

    public void Dispose()
    {
        _game.Dispose();
        _prefs.Dispose();
    }

    /// <summary>A store that never takes a completion: every credited pack stays with it, to be handed over again.</summary>
    private sealed class UnfinishingStore(string ledger) : OfflinePurchasingService("GooglePlay", 2, ledger)
    {
        public override void CompletePurchase(DeliveredPurchase purchase) => throw new InvalidOperationException("the store is unreachable");
    }
}
