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

    /// <summary>Height of the band at the foot of the screen that the native ad fills; every window ends above it.</summary>
    public const float NATIVE_BAND = 120f;

    /// <summary>The look of the band's back: as dark as the dimmed screen around the window above it.</summary>
    public const string NATIVE_BACK = "native_band";

    /// <summary>The ad's texts: muted, so the ad reads without outshining the window above it.</summary>
    public static readonly Rgba NativeText = new(0.72f, 0.74f, 0.78f, 1f);

    /// <summary>
    /// The native-ad view in a band along the foot of the screen, over the tab bar a window's dim covers and
    /// below every window, so it hides none of a window's controls; hidden until a window opens. Its back covers
    /// the whole tab bar, so no tab shows through or beside the ad, and is as dark as the dim, so the ad lies in
    /// the dimmed screen rather than shining above it.
    /// </summary>
    private static KX_NativeObj NativeView(GameObject parent)
    {
        var root = new GameObject("NativeCanvas", parent);
        root.AddComponent<Canvas>().SortingOrder = 10;
        var go = new GameObject("Obj_Native", root);
        go.SetActive(false);
        var view = go.AddComponent<KX_NativeObj>();
        var panel = Node(go, "Panel", 0f, (-Display.DefaultHeight / 2f) + 10f + (NATIVE_BAND / 2f));
        // From the windows' foot to the screen's, the tab bar's whole height.
        var back = Element<CanvasImage>(panel, "Back", 0f, -5f, Display.DefaultWidth, NATIVE_BAND + 10f);
        back.Sprite = new SpriteAsset(NATIVE_BACK, Display.DefaultWidth, (int)NATIVE_BAND + 10);
        view.OBJ_Panel = panel;
        view.TEX_Main = Element<CanvasImage>(panel, "TEX_Main", -225f, 0f, 180f, 100f);
        view.TEX_Logo = Element<CanvasImage>(panel, "TEX_Logo", -100f, 20f, 48f, 48f);
        view.TEX_Info = Element<CanvasImage>(panel, "TEX_Info", -335f, 45f, 20f, 20f);
        view.TXT_Headline = Text(panel, "TXT_Headline", 90f, 30f, 26);
        view.TXT_Advertiser = Text(panel, "TXT_Advertiser", 90f, -5f, 20);
        view.TXT_Call = Text(panel, "TXT_Call", 90f, -38f, 24);
        view.BTN_Close = Element<CanvasButton>(panel, "BTN_Close", 325f, 35f, 40f, 40f);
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
        var t = Element<CanvasText>(parent, name, x, y, 300f, fontSize + 6f);
        t.FontSize = fontSize;
        t.Colour = NativeText;
        return t;
    }
}
