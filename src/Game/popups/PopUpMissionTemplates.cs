namespace Game;

/// <summary>Builds in code the obtained-item window and the tap-to-see-result overlay the player state opens.</summary>
public static class PopUpMissionTemplates
{
    /// <summary>Registers the obtained-item window under its kind.</summary>
    public static void Register()
        => Engine.Templates.Register("PopUp/" + PopUpType.MISSION_SUCCESS, Success());

    /// <summary>The template of the tap-to-see-result overlay, for the pop-up manager to hold.</summary>
    public static GameObject MissionComplete()
    {
        var go = GameObject.CreateTemplate("PopUpMissionComplete");
        var overlay = go.AddComponent<PopUpMissionComplete>();
        overlay.BTN_Check = new GameObject("BTN_Check", go).AddComponent<Button>();
        overlay.UI_Icon = new GameObject("UI_Icon", go).AddComponent<SpriteWidget>();
        overlay.TXT_Reward = new GameObject("TXT_Reward", go).AddComponent<Label>();
        return go;
    }

    private static GameObject Success()
    {
        var go = GameObject.CreateTemplate("PopUpMissionSuccess");
        var window = go.AddComponent<PopUpMissionSuccess>();
        window.UI_RewardBG = new GameObject("UI_RewardBG", go).AddComponent<SpriteWidget>();
        window.TXT_Reward = new GameObject("TXT_Reward", go).AddComponent<Label>();
        window.TXT_Message = new GameObject("TXT_Message", go).AddComponent<Label>();
        return go;
    }
}
