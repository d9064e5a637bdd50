/*
 * Assembles game object trees for the reward-points service and stores them for later lookup, so
 * Register has to run before either toast property gives anything but null. Each builder makes a
 * root, adds the component that drives it, and puts the created buttons, labels and images into
 * that component's public fields. Several texts are left empty here because the component sets
 * them at run time, as QFPopUp does in StartDirection. Both toasts take their canvas from
 * ToastCanvas and their child elements from Element.
 */
using System.Numerics;

namespace Game;

/// <summary>Builds the reward-points windows and toasts in code: the two windows under their kinds, the two toasts under their names.</summary>
public static class QFTemplates
{
    public const string ToastName = "QF/QFToast";
    public const string ErrorToastName = "QF/QFErrorToast";

    /// <summary>
    /// Asks Has before Get, so a caller gets null instead of a lookup of an unregistered name;
    /// callers have to handle that null.
    /// </summary>
    public static GameObject? Toast => Engine.Templates.Has(ToastName) ? Engine.Templates.Get(ToastName) : null;

    public static GameObject? ErrorToast => Engine.Templates.Has(ErrorToastName) ? Engine.Templates.Get(ErrorToastName) : null;

    public static void Register()
    {
        PopUpTemplates.Add(PopUpType.QUILLFAIR, Window());
        PopUpTemplates.Add(PopUpType.QUILLFAIR_ALERT, Alert());
        Engine.Templates.Register(ToastName, PointToast());
        Engine.Templates.Register(ErrorToastName, TextToast());
    }

    private static GameObject Window()
    {
        var go = GameObject.CreateTemplate("QFPopUp");
        UIBuild.Panel(go, depth: 0);
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width: 600f, height: 520f, depth: 0);
        UIBuild.Label(go, "TXT_Title", text: "퀼페어", fontSize: 32, depth: 2, x: 0f, y: 210f);
        var w = go.AddComponent<QFPopUp>();
        w.btn_exit = UIBuild.Button(go, "btn_exit", sprite: "UI_button_close", caption: "", width: 64f, height: 64f, depth: 3, x: 260f, y: 220f);
        UIBuild.Label(go, "TXT_SN", text: "회원번호", fontSize: 24, depth: 2, x: -150f, y: 110f, width: 200f);
        w.txt_userSN = UIBuild.Label(go, "txt_userSN", text: "", fontSize: 26, depth: 2, x: 100f, y: 110f, width: 300f);
        UIBuild.Label(go, "TXT_Today", text: "오늘 획득", fontSize: 24, depth: 2, x: -150f, y: 40f, width: 200f);
        w.txt_todayQF = UIBuild.Label(go, "txt_todayQF", text: "", fontSize: 26, depth: 2, x: 100f, y: 40f, width: 300f);
        // The caption is fixed text, while the purchase in QFPopUp.ClickBuyQF uses EQF.Price_Buy
        // and EQF.Buy; a change to either amount has to be repeated here by hand.
        w.btn_buy = UIBuild.Button(go, "btn_buy", sprite: "UI_errand_button_1", caption: "<star>50 → 3QF", width: 260f, height: 76f, depth: 3, x: 0f, y: -60f);
        w.btn_qf = UIBuild.Button(go, "btn_qf", sprite: "UI_errand_button_1", caption: "", width: 320f, height: 80f, depth: 3, x: 0f, y: -170f);
        // The label is a child of the button and one depth above it (4 over 3), so it belongs to
        // the button and is drawn over its sprite. The button's own caption stays empty to leave
        // room for it.
        w.txt_Join = UIBuild.Label(w.btn_qf.GameObject, "txt_Join", text: "", fontSize: 26, depth: 4, width: 300f);
        return go;
    }

    private static GameObject Alert()
    {
        var go = GameObject.CreateTemplate("POP_QFAlert");
        UIBuild.Panel(go, depth: 0);
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width: 600f, height: 480f, depth: 0);
        var w = go.AddComponent<POP_QFAlert>();
        w.txt_Title = UIBuild.Label(go, "txt_Title", text: "", fontSize: 32, depth: 2, x: 0f, y: 190f, width: 480f);
        w.txt_Info = UIBuild.Label(go, "txt_Info", text: "", fontSize: 26, depth: 2, x: 0f, y: 70f, width: 520f);
        // Limits the message to three lines; the first button below it is placed at y -50.
        w.txt_Info.MaxLines = 3;
        w.BTN_Exit = UIBuild.Button(go, "BTN_Exit", sprite: "UI_button_close", caption: "", width: 64f, height: 64f, depth: 3, x: 260f, y: 200f);
        w.btn_Interlock = UIBuild.Button(go, "btn_Interlock", sprite: "UI_errand_button_1", caption: "", width: 300f, height: 76f, depth: 3, x: 0f, y: -50f);
        w.txt_Interlock = UIBuild.Label(w.btn_Interlock.GameObject, "txt_Interlock", text: "", fontSize: 26, depth: 4, width: 280f);
        w.btn_AlwaysNot = UIBuild.Button(go, "btn_AlwaysNot", sprite: "UI_un_button_2", caption: "", width: 220f, height: 64f, depth: 3, x: -125f, y: -160f);
        w.txt_AlwaysNot = UIBuild.Label(w.btn_AlwaysNot.GameObject, "txt_AlwaysNot", text: "", fontSize: 22, depth: 4, width: 200f);
        // Mirrors btn_AlwaysNot around the centre: the two stand 250 apart and are 220 wide, which
        // leaves a gap of 30 between them.
        w.btn_TodayNot = UIBuild.Button(go, "btn_TodayNot", sprite: "UI_un_button_2", caption: "", width: 220f, height: 64f, depth: 3, x: 125f, y: -160f);
        w.txt_TodayNot = UIBuild.Label(w.btn_TodayNot.GameObject, "txt_TodayNot", text: "", fontSize: 22, depth: 4, width: 200f);
        return go;
    }

    private static GameObject PointToast()
    {
        var go = GameObject.CreateTemplate("QFToast");
        var toast = go.AddComponent<QFToast>();
        toast.cvs_Toast = ToastCanvas(go);
        toast.img_GetQF = Element<CanvasImage>(go, "img_GetQF", new Vector2(360f, 140f));
        toast.txt_Message = Element<CanvasText>(go, "txt_Message", new Vector2(340f, 120f));
        toast.txt_Message.Colour = Rgba.Black;
        // The four pictures share the 360 by 140 size of img_GetQF, so QFToast can swap one for
        // another without resizing the element.
        toast.tex_Get1QF = new SpriteAsset("UI_qf_get_1", 360, 140);
        toast.tex_Get2QF = new SpriteAsset("UI_qf_get_2", 360, 140);
        toast.tex_Get3QF = new SpriteAsset("UI_qf_get_3", 360, 140);
        toast.tex_GetWhite = new SpriteAsset("UI_qf_get_white", 360, 140);
        return go;
    }

    private static GameObject TextToast()
    {
        var go = GameObject.CreateTemplate("QFErrorToast");
        var toast = go.AddComponent<QFErrorToast>();
        toast.cvs_Toast = ToastCanvas(go);
        // Black at 0.7 opacity, so the scene behind stays partly visible. No field keeps this
        // image; it is coloured here once.
        Element<CanvasImage>(go, "img_Back", new Vector2(440f, 80f)).Colour = new Rgba(0f, 0f, 0f, 0.7f);
        toast.TXT_Message = Element<CanvasText>(go, "TXT_Message", new Vector2(420f, 60f));
        return go;
    }

    private static Canvas ToastCanvas(GameObject go)
    {
        var canvas = go.AddComponent<Canvas>();
        // Above the windows, so a toast is seen over an open window.
        canvas.SortingOrder = 200;
        // Moves the toast's root, so the elements parented to it follow; both toasts appear at the
        // same place.
        go.LocalPosition = new Vector3(0f, -300f, 0f);
        return canvas;
    }

    /// <summary>
    /// Creates a named child of the parent holding one canvas element of the given width and
    /// height. It sets no position, so the place on screen comes from the parent.
    /// </summary>
    private static T Element<T>(GameObject parent, string name, Vector2 size) where T : CanvasElement, new()
    {
        var e = new GameObject(name, parent).AddComponent<T>();
        e.Size = size;
        return e;
    }
}
