/*
 * Creates popup windows as template objects and hands each to PopUpTemplates under its PopUpType.
 * Register runs the builders; the ones here share one pattern: make a root with Window, add the
 * popup's component, then create widgets with the small helpers and store them in the component's
 * fields. Labels start empty, since the popup components write the texts. Nothing is laid out
 * automatically, so the positions are plain numbers measured from the root and depend on the
 * window's size.
 */
namespace Game;

/// <summary>Builds in code the templates of the re-founding, settings and statistics windows and registers them.</summary>
public static partial class PopUpGuildTemplates
{
    /// <summary>
    /// The builders run as soon as this is called, not when a window is first opened. A popup type
    /// gets its template only through a line here.
    /// </summary>
    public static void Register()
    {
        PopUpTemplates.Add(PopUpType.RE_TROOPS, ReTroops());
        PopUpTemplates.Add(PopUpType.OPTION, Option());
        PopUpTemplates.Add(PopUpType.STATS, Stats());
        PopUpTemplates.Add(PopUpType.LIBRARY, Library());
        PopUpTemplates.Add(PopUpType.OPERATE, Operate());
    }

    /// <summary>The lowest edge a window reaches: the native ad's band along the foot of the screen stays clear.</summary>
    private const float LowestEdge = -500f;

    /// <summary>A window root with its panel and its background, raised by <paramref name="y"/>.</summary>
    private static GameObject Window(string name, float width, float height, float y = 0f)
    {
        // Only the background moves by y; the root and its panel stay at the origin. A caller that
        // raises its window must therefore pass the same y to Exit and choose the other positions
        // with the raise included.
        var go = GameObject.CreateTemplate(name);
        UIBuild.Panel(go, depth: 0);
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width, height, depth: 0, x: 0f, y);
        return go;
    }

    /// <summary>
    /// The centre lies 40 inside the top right corner, so the 64 wide button keeps 8 clear of both
    /// edges. A 640 by 900 window with y 0 puts it at 280, 410.
    /// </summary>
    private static Button Exit(GameObject go, float width, float height, float y = 0f)
        => UIBuild.Button(go, "BTN_Exit", sprite: "UI_button_close", caption: "", width: 64f, height: 64f, depth: 3, x: (width / 2f) - 40f, y: y + (height / 2f) - 40f);

    /// <summary>
    /// The default depth 3 is enough on the plain background. Text on a plate at depth 4 must pass
    /// a higher depth, as TXT_ReStar_Value does with 5.
    /// </summary>
    private static Label Text(GameObject parent, string name, float x, float y, float width = 400f, int size = 24, int depth = 3)
    {
        var label = UIBuild.Label(parent, name, text: "", fontSize: size, depth, x, y, width);
        // Thirty lines let one label carry a whole wrapped paragraph or a column of figures.
        label.MaxLines = 30;
        return label;
    }

    /// <summary>A button with its own label, as the windows set their captions themselves.</summary>
    private static (Button, Label) Captioned(GameObject parent, string name, string label, float x, float y, float width = 200f, float height = 76f)
    {
        var button = UIBuild.Button(parent, name, sprite: "UI_errand_button_1", caption: "", width, height, depth: 3, x, y);
        // The label is a child of the button, so it moves and hides with it, and its position
        // counts from the button's centre. It is 10 narrower than the button to keep the text off
        // the edges.
        var caption = UIBuild.Label(button.GameObject, label, text: "", fontSize: 24, depth: 4, width: width - 10f);
        caption.MaxLines = 2;
        return (button, caption);
    }

    private static GameObject ReTroops()
    {
        // At 900 high and centred on 0 the window ends at -450, above LowestEdge, so it needs no
        // raise.
        const float w = 640f, h = 900f;
        var go = Window("PopUpReTroops", w, h);
        var p = go.AddComponent<PopUpReTroops>();
        p.BTN_Exit = Exit(go, w, h);
        p.TXT_Title = Text(go, "TXT_Title", 0f, 400f, 400f, 32);
        p.TXT_Info = Text(go, "TXT_Info", 0f, 290f, 580f);
        p.TXT_Bonus_Name = Text(go, "TXT_Bonus_Name", -100f, 120f, 380f);
        p.TXT_Bonus_Value = Text(go, "TXT_Bonus_Value", 220f, 120f, 160f);
        p.TXT_GBonus_Name = Text(go, "TXT_GBonus_Name", -100f, 20f, 380f);
        p.TXT_GBonus_Value = Text(go, "TXT_GBonus_Value", 220f, 20f, 160f);
        p.TXT_Honor_Name = Text(go, "TXT_Honor_Name", -100f, -60f, 380f);
        p.TXT_Honor_Value = Text(go, "TXT_Honor_Value", 220f, -60f, 200f);
        // The two buttons are 260 wide at x -140 and 140, which leaves a gap of 20 between them.
        p.BTN_Re_Star = UIBuild.Button(go, "BTN_Re_Star", sprite: "UI_errand_button_1", caption: "", width: 260f, height: 110f, depth: 3, x: -140f, y: -300f);
        // The price plate is a child of the button, and the value and icon are children of the
        // plate, so the depths climb 3, 4, 5 to keep each layer visible above the one it lies on.
        p.UI_Re_Star = UIBuild.Sprite(p.BTN_Re_Star.GameObject, "UI_Re_Star", sprite: "UI_errand_button_2", width: 220f, height: 36f, depth: 4, x: 0f, y: -24f);
        p.TXT_ReStar_Name = Text(p.BTN_Re_Star.GameObject, "TXT_ReStar_Name", 0f, 20f, 240f);
        p.TXT_ReStar_Value = Text(p.UI_Re_Star.GameObject, "TXT_ReStar_Value", 10f, 0f, 160f, 22, 5);
        // The price says what it is paid in.
        UIBuild.Sprite(p.UI_Re_Star.GameObject, "UI_Re_Star_Icon", sprite: SC.ICON_STAR, width: 28f, height: 28f, depth: 5, x: -80f, y: 0f);
        p.BTN_Re_Free = UIBuild.Button(go, "BTN_Re_Free", sprite: "UI_errand_button_1", caption: "", width: 260f, height: 110f, depth: 3, x: 140f, y: -300f);
        p.TXT_ReFree_Name = Text(p.BTN_Re_Free.GameObject, "TXT_ReFree_Name", 0f, 0f, 240f);
        return go;
    }

    private static GameObject Option()
    {
        // The lower edge falls exactly on LowestEdge at -500. Any more height needs a raised
        // centre, as in Stats.
        const float w = 640f, h = 1000f;
        var go = Window("PopUpOption", w, h);
        var p = go.AddComponent<PopUpOption>();
        p.BTN_Exit = Exit(go, w, h);
        p.TXT_Title = Text(go, "TXT_Title", 0f, 450f, 400f, 32);
        (p.TOG_BGM, p.TXT_BGM) = Switch(go, "TOG_BGM", "TXT_BGM", 320f);
        (p.TOG_SNEF, p.TXT_SNEF) = Switch(go, "TOG_SNEF", "TXT_SNEF", 240f);
        (p.TOG_Alert, p.TXT_Alert) = Switch(go, "TOG_Alert", "TXT_Alert", 160f);
        (p.BTN_Achievemnet, p.TXT_Achievemnet) = Captioned(go, "BTN_Achievemnet", "TXT_Achievemnet", -200f, 40f, 180f);
        (p.BTN_Rank, p.TXT_Rank) = Captioned(go, "BTN_Rank", "TXT_Rank", 0f, 40f, 180f);
        (p.BTN_Stats, p.TXT_Stats) = Captioned(go, "BTN_Stats", "TXT_Stats", 200f, 40f, 180f);
        (p.BTN_Upload, p.TXT_Upload) = Captioned(go, "BTN_Upload", "TXT_Upload", -200f, -70f, 180f);
        (p.BTN_Download, p.TXT_Download) = Captioned(go, "BTN_Download", "TXT_Download", 0f, -70f, 180f);
        (p.BTN_Reset, p.TXT_Reset) = Captioned(go, "BTN_Reset", "TXT_Reset", 200f, -70f, 180f);
        (p.BTN_Guide, p.TXT_Guide) = Captioned(go, "BTN_Guide", "TXT_Guide", -200f, -180f, 180f);
        (p.BTN_Contact, p.TXT_Contact) = Captioned(go, "BTN_Contact", "TXT_Contact", 0f, -180f, 180f);
        (p.BTN_Language, p.TXT_Language) = Captioned(go, "BTN_Language", "TXT_Language", 200f, -180f, 180f);
        (p.BTN_Terms, p.TXT_Terms) = Captioned(go, "BTN_Terms", "TXT_Terms", -100f, -290f, 280f);
        (p.BTN_Quit, p.TXT_Quit) = Captioned(go, "BTN_Quit", "TXT_Quit", 160f, -290f, 180f);
        return go;
    }

    /// <summary>A switch: a toggle box with its label beside it; a press on the label works the switch.</summary>
    private static (Toggle, Label) Switch(GameObject go, string toggle, string label, float y)
    {
        // UIBuild.Toggle has to give the box a SpriteWidget as its checkmark: the cast below
        // throws on another widget type, and a missing mark fails when its sprite name is set.
        var box = UIBuild.Toggle(go, toggle, caption: "", depth: 3, x: -200f, y);
        // A switch's mark shows while it is on, and on means the sound or the notice is off: it is a cross, no tick.
        ((SpriteWidget)box.Checkmark!).SpriteName = "UI_check_off";
        var text = UIBuild.Label(go, label, text: "", fontSize: 26, depth: 3, x: 40f, y, width: 300f);
        box.AddArea(text);
        return (box, text);
    }

    private static GameObject Stats()
    {
        // The centre becomes -500 + 530 = 30, so the window spans -500 to 560 and the exit button
        // lands at y 520.
        const float w = 640f, h = 1060f, y = LowestEdge + (h / 2f);
        var go = Window("PopUpStats", w, h, y);
        var p = go.AddComponent<PopUpStats>();
        p.BTN_Exit = Exit(go, w, h, y);
        p.TXT_Title = Text(go, "TXT_Title", 0f, 500f, 400f, 32);
        // TXT_Sub and TXT_Desc form two columns, the left spanning -280 to 20 and the right 40 to
        // 280. They share y 0 and size 22, so their lines stay level only while both texts have
        // the same number of lines.
        p.TXT_Sub = Text(go, "TXT_Sub", -130f, 0f, 300f, 22);
        p.TXT_Sub.Alignment = TextAlignment.Left;
        p.TXT_Desc = Text(go, "TXT_Desc", 160f, 0f, 240f, 22);
        p.TXT_Desc.Alignment = TextAlignment.Right;
        return go;
    }
}
