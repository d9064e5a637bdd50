namespace Game;

/// <summary>The script of a restart scene: loads the persistent-root scene again on its first frame.</summary>
public class RePlayScripts : Behaviour
{
    protected override void OnStart() => Engine.Scenes.Load(GameScenes.DontDestroyScene);
}
