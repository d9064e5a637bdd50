using Platform;

namespace Game;

/// <summary>Registers the game's scenes with the engine; the host loads the title scene first.</summary>
public static class GameScenes
{
    public const string TitleScene = "TitleScene";

    public static void Register()
    {
        Engine.Scenes.Register(TitleScene, () => _ = new GameObject("Title"));
    }
}
