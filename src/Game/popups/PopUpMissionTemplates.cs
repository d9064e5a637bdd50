namespace Game;

/// <summary>Builds in code the result windows, the tap-to-see-result overlay and the member windows.</summary>
public static class PopUpMissionTemplates
{
    /// <summary>A result window's title stands on its top edge, clear of the member's figure below it.</summary>
    private const float TitleY = 270f;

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
        UIBuild.Panel(go, 0);
        UIBuild.Sprite(go, "Background", "UI_popup_bg", 560f, 520f, 0);
        var window = go.AddComponent<PopUpMissionSuccess>();
        window.Anim = go.AddComponent<FrameAnimator>();
        window.Anim.States = SuccessClips();
        window.SR_Title = UIBuild.Sprite(go, "SR_Title", PopUpMissionSuccess.TEXTURE_ETC + SC.MISSION_SUCCESS_TITLE, 400f, 100f, 2, 0f, TitleY);
        window.UI_RewardIcon = UIBuild.Sprite(go, "UI_RewardIcon", "", 64f, 64f, 2, 0f, 60f);
        window.UI_RewardBG = UIBuild.Sprite(go, "UI_RewardBG", "UI_reward_bg", 160f, 160f, 1, 0f, 60f);
        window.TXT_Reward = UIBuild.Label(go, "TXT_Reward", "", 30, 2, 0f, -50f);
        window.TXT_Message = UIBuild.Label(go, "TXT_Message", "", 28, 2, 0f, -110f, 480f);
        window.BTN_Check = UIBuild.Button(go, "BTN_Check", "UI_errand_button_1", "확인", 220f, 76f, 3, 0f, -200f);
        return go;
    }

    private static GameObject Fail()
    {
        var go = GameObject.CreateTemplate("PopUpMissionFail");
        UIBuild.Panel(go, 0);
        UIBuild.Sprite(go, "Background", "UI_popup_bg", 560f, 520f, 0);
        var window = go.AddComponent<PopUpMissionFail>();
        var title = UIBuild.Node(go, "TEX_Title", 0f, TitleY).AddComponent<TextureWidget>();
        title.Size = new System.Numerics.Vector2(400f, 100f);
        title.Depth = 2;
        window.TEX_Title = title;
        window.BTN_Check = UIBuild.Button(go, "BTN_Check", "UI_errand_button_1", "확인", 220f, 76f, 3, 0f, -200f);
        return go;
    }

    // The overlay sits below every window layer and covers the field of the mission screen.
    private static GameObject MissionComplete()
    {
        var go = GameObject.CreateTemplate("PopUpMissionComplete");
        UIBuild.Panel(go, 90);
        var overlay = go.AddComponent<PopUpMissionComplete>();
        overlay.BTN_Check = UIBuild.Button(go, "BTN_Check", "UI_mission_complete_bg", "", 720f, 560f, 0, 0f, 200f);
        overlay.UI_Icon = UIBuild.Sprite(go, "UI_Icon", "", 64f, 64f, 1, -60f, 200f);
        overlay.TXT_Reward = UIBuild.Label(go, "TXT_Reward", "", 30, 1, 40f, 200f, 200f);
        overlay.TXT_Info = UIBuild.Label(go, "TXT_Info", "화면을 탭하여\n임무 결과 확인!", 28, 1, 0f, 120f, 400f);
        return go;
    }
}
