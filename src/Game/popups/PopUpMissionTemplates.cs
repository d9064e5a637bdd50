namespace Game;

/// <summary>Builds in code the result windows, the tap-to-see-result overlay and the member windows.</summary>
public static class PopUpMissionTemplates
{
    /// <summary>
    /// A result window's title stands on its top edge, clear of the member's figure below it: the figure stands
    /// at 75 and is 156 tall, so its head reaches 231, and the 100-high plate starts just above.
    /// </summary>
    private const float TitleY = 285f;

    public static void Register()
    {
        PopUpTemplates.Add(PopUpType.MISSION_SUCCESS, Success());
        PopUpTemplates.Add(PopUpType.MISSION_FAIL, Fail());
        PopUpTemplates.Add(PopUpType.MISSION_COMPLETE, MissionComplete());
        PopUpMemberTemplates.Register();
    }

    /// <summary>The clips of the obtained-item window: enter, the three stays and the exit, each entered with a short blend.</summary>
    public static FrameAnimationSet SuccessClips()
    {
        var set = new FrameAnimationSet("anim_get");
        set.Add(SC.EFT_GET_ANI_ENTER, 0.5f).TransitionDuration = 0.1f;
        set.Add(SC.EFT_GET_ANI_STAY, 1f, loop: true).TransitionDuration = 0.1f;
        set.Add(SC.EFT_GET_ANI_STAY_1, 1f, loop: true).TransitionDuration = 0.1f;
        set.Add(SC.EFT_GET_ANI_STAY_2, 1f, loop: true).TransitionDuration = 0.1f;
        set.Add(SC.EFT_GET_ANI_EXIT, 0.3f).TransitionDuration = 0.2f;
        set.DefaultState = null;
        return set;
    }

    private static GameObject Success()
    {
        var go = GameObject.CreateTemplate("PopUpMissionSuccess");
        UIBuild.Panel(go, depth: 0);
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width: 560f, height: 520f, depth: 0);
        var window = go.AddComponent<PopUpMissionSuccess>();
        window.Anim = go.AddComponent<FrameAnimator>();
        window.Anim.States = SuccessClips();
        window.SR_Title = UIBuild.Sprite(go, "SR_Title", sprite: PopUpMissionSuccess.TEXTURE_ETC + SC.MISSION_SUCCESS_TITLE, width: 400f, height: 100f, depth: 2, x: 0f, y: TitleY);
        window.UI_RewardIcon = UIBuild.Sprite(go, "UI_RewardIcon", sprite: "", width: 64f, height: 64f, depth: 2, x: 0f, y: 60f);
        window.UI_RewardBG = UIBuild.Sprite(go, "UI_RewardBG", sprite: "UI_reward_bg", width: 160f, height: 160f, depth: 1, x: 0f, y: 60f);
        window.TXT_Reward = UIBuild.Label(go, "TXT_Reward", text: "", fontSize: 30, depth: 2, x: 0f, y: -50f);
        window.TXT_Message = UIBuild.Label(go, "TXT_Message", text: "", fontSize: 28, depth: 2, x: 0f, y: -110f, width: 480f);
        window.BTN_Check = UIBuild.Button(go, "BTN_Check", sprite: "UI_errand_button_1", caption: "확인", width: 220f, height: 76f, depth: 3, x: 0f, y: -200f);
        return go;
    }

    private static GameObject Fail()
    {
        var go = GameObject.CreateTemplate("PopUpMissionFail");
        UIBuild.Panel(go, depth: 0);
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width: 560f, height: 520f, depth: 0);
        var window = go.AddComponent<PopUpMissionFail>();
        var title = UIBuild.Node(go, "TEX_Title", x: 0f, y: TitleY).AddComponent<TextureWidget>();
        title.Size = new System.Numerics.Vector2(400f, 100f);
        title.Depth = 2;
        window.TEX_Title = title;
        window.BTN_Check = UIBuild.Button(go, "BTN_Check", sprite: "UI_errand_button_1", caption: "확인", width: 220f, height: 76f, depth: 3, x: 0f, y: -200f);
        return go;
    }

    // The overlay sits below every window layer and covers the field of the mission screen.
    private static GameObject MissionComplete()
    {
        var go = GameObject.CreateTemplate("PopUpMissionComplete");
        UIBuild.Panel(go, depth: 90);
        var overlay = go.AddComponent<PopUpMissionComplete>();
        overlay.BTN_Check = UIBuild.Button(go, "BTN_Check", sprite: "UI_mission_complete_bg", caption: "", width: 720f, height: 560f, depth: 0, x: 0f, y: 200f);
        overlay.UI_Icon = UIBuild.Sprite(go, "UI_Icon", sprite: "", width: 64f, height: 64f, depth: 1, x: -60f, y: 200f);
        overlay.TXT_Reward = UIBuild.Label(go, "TXT_Reward", text: "", fontSize: 30, depth: 1, x: 40f, y: 200f, width: 200f);
        overlay.TXT_Info = UIBuild.Label(go, "TXT_Info", text: "화면을 탭하여\n임무 결과 확인!", fontSize: 28, depth: 1, x: 0f, y: 120f, width: 400f);
        return go;
    }
}
