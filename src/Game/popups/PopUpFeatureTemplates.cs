/*
 * Assembles window templates from UIBuild widgets and hands them to PopUpTemplates under their
 * popup types. Register is the entry point and runs the builders at once; a builder creates a
 * template object, adds the window component and stores the widgets in that component's fields,
 * through which the window later reaches them. The recruit and shop windows share the generic
 * Frame, which differs only in component, name and page. Positions are offsets from the window's
 * centre, so sizes and offsets within a builder have to be changed together.
 */
using System.Numerics;

namespace Game;

/// <summary>Builds in code the milestone, unlock, recruit-frame, shop-frame and guide windows.</summary>
public static class PopUpFeatureTemplates
{
    /// <summary>
    /// A window built here can be found by its type only after this has run; a new builder needs
    /// its own line here.
    /// </summary>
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
        // Entering and leaving have transitions as long as the states themselves, 0.5 and 0.3,
        // while the stay state loops until another state is played. The default must repeat the
        // entering state's name exactly.
        var set = new FrameAnimationSet("anim_unlock");
        set.Add("anim_get_1", 0.5f).TransitionDuration = 0.5f;
        set.Add(PopUpUnLock.ANIM_STAY, 1f, loop: true);
        set.Add(PopUpUnLock.ANIM_EXIT, 0.3f).TransitionDuration = 0.3f;
        set.DefaultState = "anim_get_1";
        return set;
    }

    /// <summary>
    /// Takes the size of the caller's background and puts the button's centre 40 inside its top
    /// right corner. A 560 by 440 frame gives (240, 180); with half a button being 32, a margin of
    /// 8 remains. A resized background needs the same numbers passed here.
    /// </summary>
    private static Button Exit(GameObject go, float width, float height)
        => UIBuild.Button(go, "BTN_Exit", sprite: "UI_button_close", caption: "", width: 64f, height: 64f, depth: 3, x: (width / 2f) - 40f, y: (height / 2f) - 40f);

    private static GameObject MiddleComplete()
    {
        var go = GameObject.CreateTemplate("PopUpMiddleComplete");
        UIBuild.Panel(go, depth: 0);
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width: 560f, height: 440f, depth: 0);
        UIBuild.Label(go, "TXT_Title", text: "달성 보상", fontSize: 32, depth: 2, x: 0f, y: 170f, width: 440f);
        var w = go.AddComponent<PopUpMiddleComplete>();
        w.BTN_Exit = Exit(go, 560f, 440f);
        w.UI_Icon = UIBuild.Sprite(go, "UI_Icon", sprite: "", width: 100f, height: 100f, depth: 2, x: 0f, y: 50f);
        w.TXT_Reward = UIBuild.Label(go, "TXT_Reward", text: "", fontSize: 32, depth: 2, x: 0f, y: -40f, width: 400f);
        w.BTN_Check = UIBuild.Button(go, "BTN_Check", sprite: "UI_errand_button_1", caption: "받기", width: 220f, height: 76f, depth: 3, x: 0f, y: -140f);
        return go;
    }

    private static GameObject UnLock()
    {
        var go = GameObject.CreateTemplate("PopUpUnLock");
        UIBuild.Panel(go, depth: 0);
        var w = go.AddComponent<PopUpUnLock>();
        // The whole screen takes the tap that ends the window.
        var check = UIBuild.Sprite(go, "BTN_Check", sprite: "UI_blank", width: 720f, height: 1280f, depth: 0);
        // Fully transparent, so the sprite serves only as the touch area of the button added to
        // it.
        check.Alpha = 0f;
        w.BTN_Check = check.GameObject.AddComponent<Button>();
        // The window's own plate under its picture, title and message, so the rows beneath do not show through.
        UIBuild.Sprite(go, "UI_Back", sprite: "UI_popup_bg", width: 680f, height: 700f, depth: 0, x: 0f, y: 110f);
        var mask = UIBuild.Node(go, "PN_Mask");
        w.PN_Mask = UIBuild.Panel(mask, depth: 1);
        UIBuild.Sprite(mask, "UI_Mask_Frame", sprite: "UI_unlock_mask", width: NC.MASK_SIZE, height: NC.MASK_SIZE, depth: 0);
        var texture = UIBuild.Node(go, "TEX_Main", x: 0f, y: 120f).AddComponent<TextureWidget>();
        texture.Size = new Vector2(520f, 420f);
        texture.Depth = 1;
        w.TEX_Main = texture;
        w.SR_Title = UIBuild.Sprite(go, "SR_Title", sprite: "", width: 420f, height: 90f, depth: 2, x: 0f, y: 380f);
        w.TXT_Message = UIBuild.Label(go, "TXT_Message", text: "", fontSize: 26, depth: 2, x: 0f, y: -170f, width: 640f);
        // The message is centred at -170 and the plate ends at 110 - 350 = -240, so only a few
        // lines fit before the text would leave it.
        w.TXT_Message.MaxLines = 3;
        w.Anim = go.AddComponent<FrameAnimator>();
        w.Anim.States = UnLockAnimation();
        return go;
    }

    /// <summary>A titled frame with an exit button around the PX rows of one page.</summary>
    private static GameObject Frame<T>(string name, EPXSLOT ePage) where T : IPopUp, new()
    {
        // T decides only which component is added; the title and exit button are built before the
        // switch because both windows need them.
        var go = GameObject.CreateTemplate(name);
        UIBuild.Panel(go, depth: 0);
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width: 680f, height: 1000f, depth: 0);
        var w = go.AddComponent<T>();
        var title = UIBuild.Label(go, "TXT_Title", text: "", fontSize: 32, depth: 2, x: 0f, y: 450f, width: 500f);
        var exit = Exit(go, 680f, 1000f);
        // The rows scroll inside the frame, between its title and its foot.
        const float top = 400f, bottom = -480f, y = top - 80f;
        // The list is placed at y = 320, which is 80 below the top of the visible area.
        var list = ShopTemplates.PXList(go, ePage, y);
        var panel = list.SCROLL_PX!.Panel!;
        panel.Clipping = true;
        // The clip range is relative to the list's own position, so y is subtracted. The centre is
        // (400 - 480) / 2 - 320 = -360 and the height 880, which in the window spans 400 down to
        // -480. Without the subtraction the visible area would sit 320 too high.
        panel.ClipRange = new Vector4(0f, ((top + bottom) / 2f) - y, 660f, top - bottom);
        // The fields are assigned through the concrete types. Using Frame with another window type
        // needs a case here, or its title and exit fields stay unassigned without any error.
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
        UIBuild.Panel(go, depth: 0);
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width: 680f, height: 1000f, depth: 0);
        var w = go.AddComponent<PopUpGuide>();
        w.TXT_Title = UIBuild.Label(go, "TXT_Title", text: "", fontSize: 32, depth: 2, x: 0f, y: 450f, width: 500f);
        w.BTN_Exit = Exit(go, 680f, 1000f);
        // Starts on the same picture that PopUpGuide.StartDirection shows. It reaches down to
        // -380, and the flip button's top edge is at -395, so a taller picture would run under the
        // button.
        w.SPR_Guide = UIBuild.Sprite(go, "SPR_Guide", sprite: PopUpGuide.GUIDE_1, width: 600f, height: 760f, depth: 1, x: 0f, y: 0f);
        w.BTN_Guide = UIBuild.Button(go, "BTN_Guide", sprite: "UI_errand_button_1", caption: "다음", width: 200f, height: 70f, depth: 3, x: 0f, y: -430f);
        return go;
    }
}
