using Game.Tests.Startup;
using Platform;

namespace Game.Tests.Missions;

/// <summary>
/// The game's in-game scene with the scripted ads service, showing the PX screen with its tap mini game and its
/// pet; showing the errand screen is leaving it.
/// </summary>
internal sealed class BonusWorld : IDisposable
{
    private BonusWorld(GameWorld world)
    {
        World = world;
        world.Load(GameScenes.InGameScene);
        world.Tick();
        ShowScreen(UIType.PX);
        world.Tick();
    }

    public GameWorld World { get; }

    public static GameObject Screen => UIManager.Instance!.GetUI(UIType.PX).GameObject;

    public static MiniGame Game => Screen.GetComponentInChildren<MiniGame>(true)!;

    public static PetAni Pet => Screen.GetComponentInChildren<PetAni>(true)!;

    public static PlayerInfo Player => PlayerInfo.Instance!;

    public ScriptedAdsService Ads => World.Ads;

    public static BonusWorld Start(IPreferences? prefs = null) => new(GameWorld.Start(prefs: prefs));

    public static bool ButtonShown => Game.BTN_Reward!.GameObject.ActiveInHierarchy;

    public static void Tap() => Game.BTN_Reward!.PerformClick();

    public static void ShowScreen(UIType eType) => UIManager.Instance!.NextUI(eType, UIType.NONE);

    public void Advance(double seconds) => World.Clock.Advance(TimeSpan.FromSeconds(seconds));

    public void Dispose() => World.Dispose();
}
