using Game.Tests.Startup;
using Platform;

namespace Game.Tests.Missions;

/// <summary>
/// The game's in-game scene with the scripted ads service, and a stand-in screen that carries the tap mini game
/// and the PX pet as the PX screen does; hiding the screen is leaving it.
/// </summary>
internal sealed class BonusWorld : IDisposable
{
    private BonusWorld(GameWorld world)
    {
        World = world;
        world.Load(GameScenes.InGameScene);
        world.Tick();
        Screen = new GameObject("UIPX");
        UIBuild.Panel(Screen, 10);
        Game = BonusTemplates.MiniGame(Screen);
        Pet = BonusTemplates.Pet(Screen, UIType.PX, -250f, 380f).BonusPet!;
        world.Tick();
    }

    public GameWorld World { get; }

    public GameObject Screen { get; }

    public MiniGame Game { get; }

    public PetAni Pet { get; }

    public static PlayerInfo Player => PlayerInfo.Instance!;

    public ScriptedAdsService Ads => World.Ads;

    public static BonusWorld Start(MemoryPreferences? prefs = null) => new(GameWorld.Start(prefs: prefs));

    public bool ButtonShown => Game.BTN_Reward!.GameObject.ActiveInHierarchy;

    public void Tap() => Game.BTN_Reward!.PerformClick();

    public void Advance(double seconds) => World.Clock.Advance(TimeSpan.FromSeconds(seconds));

    public void Dispose() => World.Dispose();
}
