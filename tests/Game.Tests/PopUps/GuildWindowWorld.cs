using Game.Tests.Startup;
using Platform;

namespace Game.Tests.PopUps;

/// <summary>The game's in-game scene with its shipped tables, for the guild windows opened from the HUD.</summary>
internal sealed class GuildWindowWorld : IDisposable
{
    private GuildWindowWorld(GameWorld world)
    {
        World = world;
        Boot();
    }

    public GameWorld World { get; private set; }

    public PlayerInfo Player => PlayerInfo.Instance!;

    public static GuildWindowWorld Start(Action<Settings>? configure = null, IPreferences? prefs = null, IMessagingService? messaging = null)
        => new(GameWorld.Start(
            s =>
            {
                Configure(s);
                configure?.Invoke(s);
            },
            prefs,
            messaging: messaging));

    /// <summary>Opens a window and runs its opening animation, so its input gate is open.</summary>
    public T Open<T>(PopUpType type) where T : IPopUp
    {
        var w = (T)PopUpManager.ExecutePopUp(type)!;
        World.RunFor(0.3f);
        return w;
    }

    /// <summary>The message window on top, once it has opened.</summary>
    public PopUpMessage TopMessage()
    {
        var message = Assert.IsType<PopUpMessage>(PopUpManager.Top);
        World.RunFor(0.3f);
        return message;
    }

    /// <summary>Presses the top message's confirm or exit button and lets it close.</summary>
    public void Answer(bool check)
    {
        var message = TopMessage();
        (check ? message.BTN_Check : message.BTN_Exit)!.PerformClick();
        World.RunFor(0.3f);
    }

    /// <summary>Ends the run and starts the game again on the same store.</summary>
    public void Restart()
    {
        var prefs = World.Prefs;
        World.Dispose();
        World = GameWorld.Start(s => Configure(s), prefs);
        Boot();
    }

    public void Dispose() => World.Dispose();

    private static Settings Configure(Settings s) => s
        .Set("Cipher:Password", "uO7eKce6qkG6EMfRXZEaXTQ9vpqRTmpg4")
        .Set("GamesService:TabLeaderboardId", "board.tap")
        .Set("GamesService:AttackLeaderboardId", "board.attack");

    // The games-service object lives in the persistent root, which this world leaves out.
    private void Boot()
    {
        World.Load(GameScenes.InGameScene);
        new GameObject("SocialManager").AddComponent<SocialManager>();
        World.Tick();
    }
}
