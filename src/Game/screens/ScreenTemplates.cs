namespace Game;

/// <summary>Builds in code the HUD the screen manager makes when the in-game scene starts.</summary>
public static class ScreenTemplates
{
    public static void Register()
    {
        var go = GameObject.CreateTemplate("UIMain");
        UIBuild.Panel(go, 20);
        go.AddComponent<UIMain>();
        Engine.Templates.Register(UIManager.MainUITemplate, go);
    }
}
