using System.Numerics;

namespace Game;

/// <summary>Builds the reward-points windows and toasts in code: the two windows under their kinds, the two toasts under their names.</summary>
public static class QFTemplates
{
    public const string ToastName = "QF/QFToast";
    public const string ErrorToastName = "QF/QFErrorToast";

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
        UIBuild.Panel(go, 0);
        UIBuild.Sprite(go, "Background", "UI_popup_bg", 600f, 520f, 0);
        UIBuild.Label(go, "TXT_Title", "퀼페어", 32, 2, 0f, 210f);
        var w = go.AddComponent<QFPopUp>();
        w.btn_exit = UIBuild.Button(go, "btn_exit", "UI_button_close", "", 64f, 64f, 3, 260f, 220f);
        UIBuild.Label(go, "TXT_SN", "회원번호", 24, 2, -150f, 110f, 200f);
        w.txt_userSN = UIBuild.Label(go, "txt_userSN", "", 26, 2, 100f, 110f, 300f);
        UIBuild.Label(go, "TXT_Today", "오늘 획득", 24, 2, -150f, 40f, 200f);
        w.txt_todayQF = UIBuild.Label(go, "txt_todayQF", "", 26, 2, 100f, 40f, 300f);
        w.btn_buy = UIBuild.Button(go, "btn_buy", "UI_errand_button_1", "<star>50 → 3QF", 260f, 76f, 3, 0f, -60f);
        w.btn_qf = UIBuild.Button(go, "btn_qf", "UI_errand_button_1", "", 320f, 80f, 3, 0f, -170f);
        w.txt_Join = UIBuild.Label(w.btn_qf.GameObject, "txt_Join", "", 26, 4, width: 300f);
        return go;
    }

    private static GameObject Alert()
    {
        var go = GameObject.CreateTemplate("POP_QFAlert");
        UIBuild.Panel(go, 0);
        UIBuild.Sprite(go, "Background", "UI_popup_bg", 600f, 480f, 0);
        var w = go.AddComponent<POP_QFAlert>();
        w.txt_Title = UIBuild.Label(go, "txt_Title", "", 32, 2, 0f, 190f, 480f);
        w.txt_Info = UIBuild.Label(go, "txt_Info", "", 26, 2, 0f, 70f, 520f);
        w.txt_Info.MaxLines = 3;
        w.BTN_Exit = UIBuild.Button(go, "BTN_Exit", "UI_button_close", "", 64f, 64f, 3, 260f, 200f);
        w.btn_Interlock = UIBuild.Button(go, "btn_Interlock", "UI_errand_button_1", "", 300f, 76f, 3, 0f, -50f);
        w.txt_Interlock = UIBuild.Label(w.btn_Interlock.GameObject, "txt_Interlock", "", 26, 4, width: 280f);
        w.btn_AlwaysNot = UIBuild.Button(go, "btn_AlwaysNot", "UI_un_button_2", "", 220f, 64f, 3, -125f, -160f);
        w.txt_AlwaysNot = UIBuild.Label(w.btn_AlwaysNot.GameObject, "txt_AlwaysNot", "", 22, 4, width: 200f);
        w.btn_TodayNot = UIBuild.Button(go, "btn_TodayNot", "UI_un_button_2", "", 220f, 64f, 3, 125f, -160f);
        w.txt_TodayNot = UIBuild.Label(w.btn_TodayNot.GameObject, "txt_TodayNot", "", 22, 4, width: 200f);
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
        Element<CanvasImage>(go, "img_Back", new Vector2(440f, 80f)).Colour = new Rgba(0f, 0f, 0f, 0.7f);
        toast.TXT_Message = Element<CanvasText>(go, "TXT_Message", new Vector2(420f, 60f));
        return go;
    }

    private static Canvas ToastCanvas(GameObject go)
    {
        var canvas = go.AddComponent<Canvas>();
        // Above the windows, so a toast is seen over an open window.
        canvas.SortingOrder = 200;
        go.LocalPosition = new Vector3(0f, -300f, 0f);
        return canvas;
    }

    private static T Element<T>(GameObject parent, string name, Vector2 size) where T : CanvasElement, new()
    {
        var e = new GameObject(name, parent).AddComponent<T>();
        e.Size = size;
        return e;
    }
}
