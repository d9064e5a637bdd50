using System.Numerics;

namespace Game;

/// <summary>Puts the ad service and the purchase manager into the in-game scene, with the native-ad view.</summary>
public static class AdsBuild
{
    public static AdsManager Build()
    {
        var go = new GameObject("AdsManager");
        var ads = go.AddComponent<AdsManager>();
        ads.Obj_Native = NativeView(go);
        new GameObject("IapManager").AddComponent<IapManager>();
        return ads;
    }

    /// <summary>The native-ad view at the foot of the screen, over the widgets; hidden until a window opens.</summary>
    private static KX_NativeObj NativeView(GameObject parent)
    {
        var root = new GameObject("NativeCanvas", parent);
        root.AddComponent<Canvas>().SortingOrder = 10;
        var go = new GameObject("Obj_Native", root);
        go.SetActive(false);
        var view = go.AddComponent<KX_NativeObj>();
        var panel = Node(go, "Panel", 0f, -480f);
        Element<CanvasImage>(panel, "Back", 0f, 0f, 700f, 300f).Colour = new Rgba(1f, 1f, 1f, 0.9f);
        view.OBJ_Panel = panel;
        view.TEX_Main = Element<CanvasImage>(panel, "TEX_Main", -170f, 0f, 320f, 180f);
        view.TEX_Logo = Element<CanvasImage>(panel, "TEX_Logo", 60f, 80f, 64f, 64f);
        view.TEX_Info = Element<CanvasImage>(panel, "TEX_Info", 330f, 130f, 24f, 24f);
        view.TXT_Headline = Text(panel, "TXT_Headline", 180f, 80f, 28);
        view.TXT_Advertiser = Text(panel, "TXT_Advertiser", 180f, 20f, 22);
        view.TXT_Call = Text(panel, "TXT_Call", 180f, -80f, 26);
        view.BTN_Close = Element<CanvasButton>(panel, "BTN_Close", 320f, 130f, 48f, 48f);
        return view;
    }

    private static GameObject Node(GameObject parent, string name, float x, float y)
        => new(name, parent) { LocalPosition = new Vector3(x, y, 0f) };

    private static T Element<T>(GameObject parent, string name, float x, float y, float width, float height) where T : CanvasElement, new()
    {
        var e = Node(parent, name, x, y).AddComponent<T>();
        e.Size = new Vector2(width, height);
        return e;
    }

    private static CanvasText Text(GameObject parent, string name, float x, float y, int fontSize)
    {
        var t = Element<CanvasText>(parent, name, x, y, 300f, fontSize + 10f);
        t.FontSize = fontSize;
        return t;
    }
}
