using System.Numerics;

namespace Game;

/// <summary>Builds in code the milestone, unlock, recruit-frame, shop-frame and guide windows.</summary>
public static class PopUpFeatureTemplates
{
    public static void Register()
    {
        PopUpTemplates.Add(PopUpType.MIDDLE_COMPLETE, MiddleComplete());
        PopUpTemplates.Add(PopUpType.UNLOCK, UnLock());
        PopUpTemplates.Add(PopUpType.ADDSOLDIER, Frame<PopUpAddSoldier>("PopUpAddSoldier", EPXSLOT.ADDSOLDIER));
        PopUpTemplates.Add(PopUpType.SHOP, Frame<PopUpShop>("PopUpShop", EPXSLOT.SHOP));
        PopUpTemplates.Add(PopUpType.GUIDE, Guide());
    }

    /// <summary>The states the unlock window plays: it enters (its transition is the entering), stays, and leaves.</summary>
    public static FrameAnimationSet UnLockAnimation()
    {
        var set = new FrameAnimationSet("anim_unlock");
        set.Add("anim_get_1", 0.5f).TransitionDuration = 0.5f;
        set.Add(PopUpUnLock.ANIM_STAY, 1f, loop: true);
        set.Add(PopUpUnLock.ANIM_EXIT, 0.3f).TransitionDuration = 0.3f;
        set.DefaultState = "anim_get_1";
        return set;
    }

    private static Button Exit(GameObject go, float width, float height)
        => UIBuild.Button(go, "BTN_Exit", "UI_button_close", "", 64f, 64f, 3, (width / 2f) - 40f, (height / 2f) - 40f);

    private static GameObject MiddleComplete()
    {
        var go = GameObject.CreateTemplate("PopUpMiddleComplete");
        UIBuild.Panel(go, 0);
        UIBuild.Sprite(go, "Background", "UI_popup_bg", 560f, 440f, 0);
        UIBuild.Label(go, "TXT_Title", "달성 보상", 32, 2, 0f, 170f, 440f);
        var w = go.AddComponent<PopUpMiddleComplete>();
        w.BTN_Exit = Exit(go, 560f, 440f);
        w.UI_Icon = UIBuild.Sprite(go, "UI_Icon", "", 100f, 100f, 2, 0f, 50f);
        w.TXT_Reward = UIBuild.Label(go, "TXT_Reward", "", 32, 2, 0f, -40f, 400f);
        w.BTN_Check = UIBuild.Button(go, "BTN_Check", "UI_errand_button_1", "받기", 220f, 76f, 3, 0f, -140f);
        return go;
    }

    private static GameObject UnLock()
    {
        var go = GameObject.CreateTemplate("PopUpUnLock");
        UIBuild.Panel(go, 0);
        var w = go.AddComponent<PopUpUnLock>();
        // The whole screen takes the tap that ends the window.
        var check = UIBuild.Sprite(go, "BTN_Check", "UI_blank", 720f, 1280f, 0);
        check.Alpha = 0f;
        w.BTN_Check = check.GameObject.AddComponent<Button>();
        // The window's own plate under its picture, title and message, so the rows beneath do not show through.
        UIBuild.Sprite(go, "UI_Back", "UI_popup_bg", 680f, 700f, 0, 0f, 110f);
        var mask = UIBuild.Node(go, "PN_Mask");
        w.PN_Mask = UIBuild.Panel(mask, 1);
        UIBuild.Sprite(mask, "UI_Mask_Frame", "UI_unlock_mask", NC.MASK_SIZE, NC.MASK_SIZE, 0);
        var texture = UIBuild.Node(go, "TEX_Main", 0f, 120f).AddComponent<TextureWidget>();
        texture.Size = new Vector2(520f, 420f);
        texture.Depth = 1;
        w.TEX_Main = texture;
        w.SR_Title = UIBuild.Sprite(go, "SR_Title", "", 420f, 90f, 2, 0f, 380f);
        w.TXT_Message = UIBuild.Label(go, "TXT_Message", "", 26, 2, 0f, -170f, 640f);
        w.TXT_Message.MaxLines = 3;
        w.Anim = go.AddComponent<FrameAnimator>();
        w.Anim.States = UnLockAnimation();
        return go;
    }

    /// <summary>A titled frame with an exit button around the PX rows of one page.</summary>
    private static GameObject Frame<T>(string name, EPXSLOT ePage) where T : IPopUp, new()
    {
        var go = GameObject.CreateTemplate(name);
        UIBuild.Panel(go, 0);
        UIBuild.Sprite(go, "Background", "UI_popup_bg", 680f, 1000f, 0);
        var w = go.AddComponent<T>();
        var title = UIBuild.Label(go, "TXT_Title", "", 32, 2, 0f, 450f, 500f);
        var exit = Exit(go, 680f, 1000f);
        // The rows scroll inside the frame, between its title and its foot.
        const float top = 400f, bottom = -480f, y = top - 80f;
        var list = ShopTemplates.PXList(go, ePage, y);
        var panel = list.SCROLL_PX!.Panel!;
        panel.Clipping = true;
        panel.ClipRange = new Vector4(0f, ((top + bottom) / 2f) - y, 660f, top - bottom);
        switch (w)
        {
            case PopUpAddSoldier a:
                (a.TXT_Title, a.BTN_Exit) = (title, exit);
                break;
            case PopUpShop s:
                (s.TXT_Title, s.BTN_Exit) = (title, exit);
                break;
            default:
                break;
        }
        return go;
    }

    private static GameObject Guide()
    {
        var go = GameObject.CreateTemplate("PopUpGuide");
        UIBuild.Panel(go, 0);
        UIBuild.Sprite(go, "Background", "UI_popup_bg", 680f, 1000f, 0);
        var w = go.AddComponent<PopUpGuide>();
        w.TXT_Title = UIBuild.Label(go, "TXT_Title", "", 32, 2, 0f, 450f, 500f);
        w.BTN_Exit = Exit(go, 680f, 1000f);
        w.SPR_Guide = UIBuild.Sprite(go, "SPR_Guide", PopUpGuide.GUIDE_1, 600f, 760f, 1, 0f, 0f);
        w.BTN_Guide = UIBuild.Button(go, "BTN_Guide", "UI_errand_button_1", "다음", 200f, 70f, 3, 0f, -430f);
        return go;
    }
}
