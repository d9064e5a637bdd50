using Game.Tests.Startup;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// The in-game scene with its windows, the games-service object and the reward-points client on a given store,
/// with a scripted games service whose saved games live in a given folder; 09:00 on 18 December 2026 in Seoul.
/// </summary>
internal sealed class CloudWorld
{
    public const string PlayerId = "Player1";
    public const string ErrandAchievement = "ach.errand";
    public const string MedalAchievement = "ach.medal";

    private CloudWorld(FakeTimeProvider clock, ScriptedGamesService games)
    {
        Clock = clock;
        Games = games;
    }

    public FakeTimeProvider Clock { get; }

    public ScriptedGamesService Games { get; }

    public SocialManager Social => SocialManager.Instance!;

    public PlayerInfo Player => PlayerInfo.Instance!;

    public bool QuitRequested { get; private set; }

    public static CloudWorld Start(IPreferences prefs, string gamesFolder, DateTime? local = null, Action<Settings>? configure = null, ScriptedWebTransport? web = null)
    {
        var clock = SaveWorld.Clock(local ?? new DateTime(2026, 12, 18, 9, 0, 0));
        var settings = new Settings()
            .Set("Save:SecretKey", SaveWorld.Secret)
            .Set("Cipher:Password", "uO7eKce6qkG6EMfRXZEaXTQ9vpqRTmpg4")
            .Set("Device:Culture", "ko-KR")
            .Set("GamesService:AttackLeaderboardId", "board.attack")
            .Set("GamesService:TabLeaderboardId", "board.tap")
            .Set("GamesService:AchievementErrand", ErrandAchievement)
            .Set("GamesService:AchievementMedal", MedalAchievement);
        configure?.Invoke(settings);
        var games = new ScriptedGamesService(gamesFolder, PlayerId, [ErrandAchievement, MedalAchievement]);
        TestWorld.Start(new() { Clock = clock, Prefs = prefs, Settings = settings, Games = games, Web = web ?? new ScriptedWebTransport() });
        var world = new CloudWorld(clock, games);
        Engine.QuitRequested += () => world.QuitRequested = true;
        GameScenes.Register();
        Engine.Scenes.Load(GameScenes.InGameScene);
        world.Tick();
        var root = new GameObject("Services");
        root.AddComponent<SocialManager>();
        root.AddComponent<QFManager>();
        world.Tick();
        return world;
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(TestWorld.Frame);
        }
    }

    /// <summary>Signs the player in through the games-service object and lets the answers arrive.</summary>
    public void SignIn()
    {
        Social.Authenticate(null);
        Tick(2);
        Assert.True(Games.IsSignedIn);
    }

    /// <summary>The message window on top, with its title, button label and text.</summary>
    public (string Title, string Check, string Info)? TopMessage() => SettingsWindow.Top();

    /// <summary>Runs frames until a message window shows, closes it by its button and returns what it said.</summary>
    public (string Title, string Check, string Info) AwaitMessage() => SettingsWindow.AwaitMessage(Tick);

    /// <summary>Backs the game up from the settings window and returns the final message once closed.</summary>
    public (string Title, string Check, string Info) BackUp() => SettingsWindow.BackUp(Tick);

    /// <summary>Restores the backup from the settings window and returns the final message once closed, which quits the game.</summary>
    public (string Title, string Check, string Info) Restore() => SettingsWindow.Restore(Tick);

    public static bool WaitShown => PopUpManager.cStack.Any(w => w is PopUpWait);

    /// <summary>Every key and value of the store, to compare it byte for byte.</summary>
    public static string Dump(IPreferences prefs)
        => string.Join("\n", prefs.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + prefs.GetString(k, "#" + prefs.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture))));
}
