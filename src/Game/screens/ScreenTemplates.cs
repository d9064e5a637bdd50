/*
 * Builds two object trees in code and registers them as templates, so that screens can later be
 * made from them by name. One is the HUD with its counters, tabs, side buttons and badges; the
 * other is the milestone bar. Small helpers each build one kind of button with its label and
 * tooltip and hand the parts back as a tuple, which the HUD builder stores in the fields of its
 * UIMain component. Positions are offsets from the parent's centre, on a field 720 wide and 1280
 * high, so the root's edges lie at 360 and 640 either way.
 */
namespace Game;

/// <summary>Builds in code the HUD the screen manager makes when the in-game scene starts, and the milestone bar.</summary>
public static class ScreenTemplates
{
    /// <summary>The milestone bar the errand and mission screens make for their kind.</summary>
    public const string MiddleCompleteTemplate = "UI/MiddleComplete";

    /// <summary>The milestone bar's height, about its centre.</summary>
    public const float MiddleCompleteHeight = 90f;

    /// <summary>
    /// The tab bar is 130 high, so centred here it spans -640 to -510 and rests on the bottom edge
    /// of the 1280-high field.
    /// </summary>
    private const float TabY = -575f;
    /// <summary>
    /// The tabs stand 120 apart, so this width leaves a gap of 4 between neighbours, and the
    /// outermost one ends at 300 + 58 = 358, just inside 360.
    /// </summary>
    private const float TabWidth = 116f;

    /// <summary>
    /// Has to run before anything makes the HUD or a milestone bar by template name. Each tree is
    /// built once per call, here, and not when a screen is made.
    /// </summary>
    public static void Register()
    {
        Engine.Templates.Register(UIManager.MainUITemplate, Main());
        Engine.Templates.Register(MiddleCompleteTemplate, MiddleComplete());
    }

    private static GameObject Main()
    {
        var go = GameObject.CreateTemplate("UIMain");
        UIBuild.Panel(go, depth: 20);
        var hud = go.AddComponent<UIMain>();

        // The field background draws under the tab screens, whose panels sit above this one.
        var bg = UIBuild.Node(go, "obj_bg");
        UIBuild.Panel(bg, depth: 5);
        UIBuild.Sprite(bg, "UI_field_bg", sprite: "UI_field_bg", width: 720f, height: 1280f, depth: 0);
        hud.obj_bg = bg;

        UIBuild.Sprite(go, "UI_TopBar", sprite: "UI_top_bar", width: 720f, height: 80f, depth: 0, x: 0f, y: 600f);
        (hud.BTN_Member, hud.TXT_Member, hud.OBJ_Member, hud.Sub_Member) = Counter(go, "Member", SC.ICON_MEMBER, -270f);
        (hud.BTN_Honor, hud.TXT_Medal, hud.OBJ_Honor, hud.Sub_Honor) = Counter(go, "Honor", SC.ICON_HONOR, -90f);
        (hud.BTN_Star, hud.TXT_Star, hud.OBJ_Star, hud.Sub_Star) = Counter(go, "Star", SC.ICON_STAR, 90f);
        (hud.BTN_Gold, hud.TXT_Gold, hud.OBJ_Gold, hud.Sub_Gold) = Counter(go, "Gold", SC.ICON_COIN, 270f);

        UIBuild.Sprite(go, "UI_TabBar", sprite: "UI_tab_bar", width: 720f, height: 130f, depth: 0, x: 0f, y: TabY);
        (hud.BTN_Errand, hud.TXT_Title_Errand, hud.OBJ_Errand, hud.Sub_Errand) = Tab(go, "Errand", "업무", 1, "UI_tab_button_7", -300f);
        (hud.BTN_Work, hud.TXT_Title_Work, hud.OBJ_Work, hud.Sub_Work) = Tab(go, "Work", "훈련", 2, "UI_tab_button_lock", -180f);
        (hud.BTN_Training, hud.TXT_Title_Training, hud.OBJ_Training, hud.Sub_Training) = Tab(go, "Training", "작전", 3, "UI_tab_button_lock", -60f);
        (hud.BTN_Plan, hud.TXT_Title_Plan, hud.OBJ_Plan, hud.Sub_Plan) = Tab(go, "Plan", "전투", 4, "UI_tab_button_lock", 60f);
        (hud.BTN_Medal, hud.TXT_Title_Medal, hud.OBJ_Medal, hud.Sub_Medal) = Tab(go, "Medal", "훈장", 5, "UI_tab_button_lock", 180f);
        // The PX tab sits at the right edge; its tooltip moves in so that it stays on screen.
        (hud.BTN_PX, hud.TXT_Title_PX, hud.OBJ_PX, hud.Sub_PX) = Tab(go, "PX", "길드", 6, "UI_tab_button_lock", 300f);
        // A tooltip is 220 wide, so centred over the PX tab it would reach 300 + 110 = 410, past
        // the edge at 360. Moved in by 60 it spans 130 to 350; the Errand tab mirrors this on the
        // left.
        hud.OBJ_PX!.LocalPosition = new System.Numerics.Vector3(-60f, 130f, 0f);
        hud.OBJ_Errand!.LocalPosition = new System.Numerics.Vector3(60f, 130f, 0f);

        (hud.BTN_MissionLib, hud.OBJ_Lib, hud.Sub_Lib) = Side(go, "MissionLib", "도감", -300f, 500f, 1f);
        (hud.BTN_MemberManage, hud.OBJ_Manager, hud.Sub_Manager) = Side(go, "MemberManage", "병력", -300f, 390f, 1f);
        (hud.BTN_StageAdd, hud.OBJ_StageAdd, hud.Sub_StageAdd) = Side(go, "StageAdd", "재창단", -300f, 280f, 1f);
        (hud.BTN_QF, hud.OBJ_QF, hud.Sub_QF) = Side(go, "QF", "", 300f, 400f, -1f);
        // These two connection sprites start inactive, and the button's own picture is set to the
        // disconnected one, replacing the name that Side worked out from "QF".
        hud.tex_QFConnect = UIBuild.Sprite(hud.BTN_QF!.GameObject, "tex_QFConnect", sprite: "UI_qf_connect", width: 0f, height: 0f, depth: 0);
        hud.tex_QFDisconnect = UIBuild.Sprite(hud.BTN_QF.GameObject, "tex_QFDisconnect", sprite: "UI_qf_disconnect", width: 0f, height: 0f, depth: 0);
        hud.tex_QFConnect.GameObject.SetActive(false);
        hud.tex_QFDisconnect.GameObject.SetActive(false);
        hud.BTN_QF.GetComponent<SpriteWidget>()!.SpriteName = "UI_qf_disconnect";
        hud.BTN_Set = UIBuild.Button(go, "BTN_Set", sprite: "UI_button_option", caption: "설정", width: 80f, height: 80f, depth: 2, x: 300f, y: 500f);

        // Wider than the 80-wide side buttons, so it is centred at 285: its right edge falls at
        // 345, where 300 would put it on the screen edge.
        var ad = UIBuild.Button(go, "BTN_Ad", sprite: "UI_button_ad", caption: "", width: 120f, height: 100f, depth: 2, x: 285f, y: 290f);
        ad.GameObject.AddComponent<PressScaleEffect>();
        hud.BTN_Ad = ad;
        UIBuild.Sprite(ad.GameObject, "UI_Ad_Icon", sprite: SC.ICON_STAR, width: 36f, height: 36f, depth: 3, x: -30f, y: 20f);
        hud.TXT_Ad_Value = UIBuild.Label(ad.GameObject, "TXT_Ad_Value", text: "", fontSize: 20, depth: 3, x: 15f, y: 20f, width: 110f);
        hud.TXT_Ad_Max = UIBuild.Label(ad.GameObject, "TXT_Ad_Max", text: "", fontSize: 18, depth: 3, x: 0f, y: -25f, width: 110f);

        // Badges in badge order: the six tabs but PX, then members, book, re-founding, and PX last.
        Button?[] owners = [hud.BTN_Errand, hud.BTN_Work, hud.BTN_Training, hud.BTN_Plan, hud.BTN_Medal, hud.BTN_MemberManage, hud.BTN_MissionLib, hud.BTN_StageAdd, hud.BTN_PX];
        foreach (var owner in owners)
        {
            // The list position is the badge number, Errand at 0 up to PX at 8, so reordering the
            // owners moves every later badge to another button. Each badge starts inactive, near
            // its button's top right corner.
            var badge = UIBuild.Sprite(owner!.GameObject, "UI_New", sprite: "UI_icon_new", width: 30f, height: 30f, depth: 6, x: 38f, y: 38f);
            badge.GameObject.SetActive(false);
            hud.UI_NewList.Add(badge);
        }
        return go;
    }

    /// <summary>
    /// The tuple holds two labels, the counter's value first and the tooltip's text last; swapping
    /// them still compiles but sends each text to the wrong place. The tooltip hangs from the root,
    /// not the button, so its position is a screen one: the counter's own x, 100 below it.
    /// </summary>
    private static (Button, Label, GameObject, Label) Counter(GameObject parent, string name, string icon, float x)
    {
        var button = UIBuild.Button(parent, "BTN_" + name, sprite: "UI_counter_bg", caption: "", width: 170f, height: 56f, depth: 1, x, y: 600f);
        UIBuild.Sprite(button.GameObject, "UI_Icon", sprite: icon, width: 40f, height: 40f, depth: 2, x: -60f, y: 0f);
        var label = UIBuild.Label(button.GameObject, "TXT_" + name, text: "", fontSize: 26, depth: 2, x: 20f, y: 0f, width: 120f);
        var (box, sub) = Tooltip(parent, name, x, 500f);
        return (button, label, box, sub);
    }

    /// <summary>
    /// The number picks the enabled picture, so 3 gives "UI_tab_button_3", while the disabled
    /// picture is passed in because Errand's differs from the others. The tooltip is a child of the
    /// button, so its 130 is measured up from the tab.
    /// </summary>
    private static (Button, Label, GameObject, Label) Tab(GameObject parent, string name, string title, int n, string disabledSprite, float x)
    {
        var sprite = "UI_tab_button_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var button = UIBuild.Button(parent, "BTN_" + name, sprite, caption: "", width: TabWidth, height: 110f, depth: 2, x, y: TabY);
        button.DisabledSprite = disabledSprite;
        button.GameObject.AddComponent<PressScaleEffect>();
        var label = UIBuild.Label(button.GameObject, "TXT_Title_" + name, text: title, fontSize: 24, depth: 3, x: 0f, y: -35f, width: TabWidth);
        var (box, sub) = Tooltip(button.GameObject, name, 0f, 130f);
        return (button, label, box, sub);
    }

    /// <summary>
    /// A side button: its picture, and its caption under it so that the caption never lies on the picture. The
    /// caption is part of the button: a press on it is a press on the button.
    /// </summary>
    private static (Button, GameObject, Label) Side(GameObject parent, string name, string caption, float x, float y, float side)
    {
        // The picture's name follows from the button's, so "MissionLib" needs a sprite called
        // "UI_button_missionlib"; renaming a button changes the picture it asks for.
        var button = UIBuild.Button(parent, "BTN_" + name, sprite: "UI_button_" + name.ToLowerInvariant(), caption: "", width: 80f, height: 80f, depth: 2, x, y);
        if (caption.Length > 0)
        {
            // The button reaches 40 below its centre and the next one down starts at 70 below, so
            // a caption of size 20 centred at 52 fits between them.
            button.AddArea(UIBuild.Label(button.GameObject, "Label", text: caption, fontSize: 20, depth: 3, x: 0f, y: -52f, width: 90f));
        }
        // The sign points towards the middle of the screen: 1 for the left column, -1 for the
        // right. From -300 the box spans -260 to -40, starting where the button ends.
        var (box, sub) = Tooltip(button.GameObject, name, side * 150f, 0f);
        return (button, box, sub);
    }

    /// <summary>
    /// Depths 10 and 11 put the box and its text above the badges at 6. The text is 210 wide in a
    /// 220 box, which leaves 5 at each side.
    /// </summary>
    private static (GameObject, Label) Tooltip(GameObject parent, string name, float x, float y)
    {
        var box = UIBuild.Node(parent, "OBJ_" + name, x, y);
        UIBuild.Sprite(box, "UI_Tooltip", sprite: "UI_tooltip_bg", width: 220f, height: 110f, depth: 10);
        var sub = UIBuild.Label(box, "Sub_" + name, text: "", fontSize: 20, depth: 11, width: 210f);
        sub.MaxLines = 3;
        return (box, sub);
    }

    private static GameObject MiddleComplete()
    {
        var go = GameObject.CreateTemplate("UIMiddleComplete");
        var bar = go.AddComponent<UIMiddleComplete>();
        UIBuild.Sprite(go, "UI_MC_BG", sprite: "UI_mc_bg", width: 500f, height: MiddleCompleteHeight, depth: 1);
        bar.TXT_MC_Title = UIBuild.Label(go, "TXT_MC_Title", text: "", fontSize: 24, depth: 3, x: -80f, y: 20f, width: 300f);
        var fill = UIBuild.Sprite(go, "PB_MC_Bar", sprite: "UI_mc_bar", width: 300f, height: 20f, depth: 2, x: -80f, y: -18f);
        fill.FillStyle = SpriteFill.Filled;
        bar.PB_MC_Bar = fill.GameObject.AddComponent<ProgressBar>();
        bar.TXT_MC_State = UIBuild.Label(go, "TXT_MC_State", text: "", fontSize: 20, depth: 3, x: -80f, y: -18f, width: 200f);
        // The plate and the reward button below share one place and size. The button starts
        // inactive, so a new bar shows the plate; whoever switches the button on covers it.
        var plate = UIBuild.Sprite(go, "UI_Reward_BG", sprite: "UI_mc_reward_bg", width: 160f, height: 70f, depth: 2, x: 160f, y: 0f);
        bar.UI_Reward_BG = plate;
        bar.UI_Reward_Icon = UIBuild.Sprite(plate.GameObject, "UI_Reward_Icon", sprite: "", width: 40f, height: 40f, depth: 3, x: -50f, y: 0f);
        bar.TXT_Reward = UIBuild.Label(plate.GameObject, "TXT_Reward", text: "", fontSize: 24, depth: 3, x: 20f, y: 0f, width: 100f);
        var button = UIBuild.Button(go, "BTN_Reward", sprite: "UI_errand_button_1", caption: "", width: 160f, height: 70f, depth: 2, x: 160f, y: 0f);
        bar.BTN_Reward = button;
        bar.UI_Reward_Button_Gradation = UIBuild.Sprite(button.GameObject, "UI_Reward_Button_Gradation", sprite: "UI_mc_glow", width: 160f, height: 70f, depth: 1);
        bar.UI_Reward_Button_Icon = UIBuild.Sprite(button.GameObject, "UI_Reward_Button_Icon", sprite: "", width: 40f, height: 40f, depth: 4, x: -50f, y: 0f);
        UIBuild.Label(button.GameObject, "TXT_Receive", text: "보상받기", fontSize: 22, depth: 4, x: 20f, y: 0f, width: 100f);
        button.GameObject.SetActive(false);
        return go;
    }
}
