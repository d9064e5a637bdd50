/*
 * Assembles the message, two-choice, priced-button and wait windows from widgets and hands each
 * finished tree to the engine's template store. Register runs the builders; the first three start
 * from Frame, add their window component and put the widgets they create into its fields, while
 * the wait window is built on its own. Positions count from the parent's centre with y upward, and
 * depth sets the layering: background 0, text 2, buttons 3, what lies on a button 4, what lies on
 * a price plate 5. Texts left empty here are for the window to fill.
 */
namespace Game;

/// <summary>Builds the templates of the generic dialogs in code and registers each under its kind.</summary>
public static class PopUpTemplates
{
    public static void Register()
    {
        Add(PopUpType.MESSAGE, Message());
        Add(PopUpType.DEFAULT, Default());
        Add(PopUpType.BUTTON_VALUE, ButtonValue());
        Add(PopUpType.WAIT, Wait());
    }

    /// <summary>
    /// The key is the prefix followed by the enum member's name, for example MESSAGE, so renaming a
    /// member changes the key. RouletteTemplates registers through here too, which keeps the keys
    /// in one form.
    /// </summary>
    public static void Add(PopUpType type, GameObject template)
        => Engine.Templates.Register(PopUpManager.TemplatePrefix + type, template);

    /// <summary>A window root: its panel, its background, its title and its text.</summary>
    private static GameObject Frame(string name, float width, float height, out Label title, out Label info)
    {
        // Title and text are placed from the size given: a 600 by 420 window gets its title at y
        // 160, 480 wide, and its text 520 wide.
        var go = GameObject.CreateTemplate(name);
        UIBuild.Panel(go, depth: 0);
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width, height, depth: 0);
        title = UIBuild.Label(go, "TXT_Title", text: "", fontSize: 32, depth: 2, x: 0f, y: (height / 2f) - 50f, width: width - 120f);
        info = UIBuild.Label(go, "TXT_Info", text: "", fontSize: 26, depth: 2, x: 0f, y: 30f, width: width - 80f);
        info.MaxLines = 6;
        return go;
    }

    /// <summary>
    /// Puts the close button in the top right corner. It needs the same size as was given to Frame:
    /// for 600 by 420 the centre is at (260, 170), which leaves 8 between the 64-wide button and
    /// both edges.
    /// </summary>
    private static Button Exit(GameObject go, float width, float height)
        => UIBuild.Button(go, "BTN_Exit", sprite: "UI_button_close", caption: "", width: 64f, height: 64f, depth: 3, x: (width / 2f) - 40f, y: (height / 2f) - 40f);

    /// <summary>
    /// One confirm button under the text; its caption is a separate label held in TXT_Check, so the
    /// window can set it each time it opens.
    /// </summary>
    private static GameObject Message()
    {
        var go = Frame("PopUpMessage", 600f, 420f, out var title, out var info);
        var w = go.AddComponent<PopUpMessage>();
        w.TXT_Title = title;
        w.TXT_Info = info;
        w.BTN_Exit = Exit(go, 600f, 420f);
        w.BTN_Check = UIBuild.Button(go, "BTN_Check", sprite: "UI_errand_button_1", caption: "", width: 220f, height: 76f, depth: 3, x: 0f, y: -140f);
        w.TXT_Check = UIBuild.Label(w.BTN_Check.GameObject, "TXT_Check", text: "", fontSize: 26, depth: 4, width: 200f);
        return go;
    }

    private static GameObject Default()
    {
        var go = Frame("PopUpDefault", 620f, 460f, out var title, out var info);
        var w = go.AddComponent<PopUpDefault>();
        w.TXT_Title = title;
        w.TXT_Info = info;
        w.BTN_Exit = Exit(go, 620f, 460f);
        // Two cells of 250 take 500 of the window's 620, and the 230-wide buttons leave a gap of
        // 20 between them.
        var grid = UIBuild.Node(go, "GRID_Check", x: 0f, y: -150f).AddComponent<Grid>();
        grid.CellWidth = 250f;
        grid.CellHeight = 90f;
        grid.Pivot = Pivot.Center;
        w.GRID_Check = grid;
        (w.BTN_Check_1, w.TXT_Check_1, w.UI_Check_1, w.UI_Icon_1, w.TXT_Value_1) = Choice(grid.GameObject, "BTN_Check_1");
        (w.BTN_Check_2, w.TXT_Check_2, w.UI_Check_2, w.UI_Icon_2, w.TXT_Value_2) = Choice(grid.GameObject, "BTN_Check_2");
        return go;
    }

    /// <summary>A choice button with its label and, beneath the label, a price plate with a currency icon and the price.</summary>
    private static (Button, Label, SpriteWidget, SpriteWidget, Label) Choice(GameObject grid, string name)
    {
        var button = UIBuild.Button(grid, name, sprite: "UI_errand_button_1", caption: "", width: 230f, height: 84f, depth: 3);
        var label = UIBuild.Label(button.GameObject, "TXT_Check", text: "", fontSize: 26, depth: 4, width: 220f);
        var plate = UIBuild.Sprite(button.GameObject, "UI_Check", sprite: PopUpDefault.PlateOn, width: 200f, height: 34f, depth: 4, x: 0f, y: -18f);
        // No sprite yet, since the currency comes with the data of each opening.
        var icon = UIBuild.Sprite(plate.GameObject, "UI_Icon", sprite: "", width: 30f, height: 30f, depth: 5, x: -70f, y: 0f);
        var value = UIBuild.Label(plate.GameObject, "TXT_Value", text: "", fontSize: 22, depth: 5, x: 20f, y: 0f, width: 140f);
        // The order must match the assignments in Default: label and value share one type, as do
        // plate and icon, so a swap would still compile and fill the wrong fields.
        return (button, label, plate, icon, value);
    }

    /// <summary>
    /// A single button that carries its own price. Unlike a choice button, it has one ready-made
    /// icon for each currency instead of one icon whose sprite is set later.
    /// </summary>
    private static GameObject ButtonValue()
    {
        var go = Frame("PopUpButtonValue", 600f, 440f, out var title, out var info);
        var w = go.AddComponent<PopUpButtonValue>();
        w.TXT_Title = title;
        w.TXT_Info = info;
        w.BTN_Exit = Exit(go, 600f, 440f);
        var check = UIBuild.Button(go, "BTN_Check", sprite: "UI_errand_button_1", caption: "", width: 240f, height: 90f, depth: 3, x: 0f, y: -150f);
        w.BTN_Check = check;
        // The caption sits 17 above the button's centre and the 34-high plate 18 below it, so the
        // plate reaches from -35 to -1 and leaves the upper half to the caption.
        w.TXT_Check = UIBuild.Label(check.GameObject, "TXT_Check", text: "", fontSize: 26, depth: 4, x: 0f, y: 17f, width: 220f);
        var plate = UIBuild.Sprite(check.GameObject, "UI_Price", sprite: PopUpDefault.PlateOn, width: 200f, height: 34f, depth: 4, x: 0f, y: -18f);
        // The four icons share one spot on the plate and none is hidden here; each has its own
        // field, so the window can switch them one by one.
        w.UI_Coin = UIBuild.Sprite(plate.GameObject, "UI_Coin", sprite: "UI_icon_money_coin", width: 30f, height: 30f, depth: 5, x: -70f, y: 0f);
        w.UI_FreePass = UIBuild.Sprite(plate.GameObject, "UI_FreePass", sprite: "UI_icon_freepass", width: 30f, height: 30f, depth: 5, x: -70f, y: 0f);
        w.UI_Star = UIBuild.Sprite(plate.GameObject, "UI_Star", sprite: "UI_icon_star_coin", width: 30f, height: 30f, depth: 5, x: -70f, y: 0f);
        w.UI_Honor = UIBuild.Sprite(plate.GameObject, "UI_Honor", sprite: "UI_icon_honor_coin", width: 30f, height: 30f, depth: 5, x: -70f, y: 0f);
        w.TXT_Value = UIBuild.Label(plate.GameObject, "TXT_Value", text: "", fontSize: 22, depth: 5, x: 20f, y: 0f, width: 140f);
        return go;
    }

    /// <summary>
    /// Has neither an exit button nor widget fields to fill.
    /// </summary>
    private static GameObject Wait()
    {
        var go = GameObject.CreateTemplate("PopUpWait");
        UIBuild.Panel(go, depth: 0);
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width: 420f, height: 200f, depth: 0);
        // The text is final here because PopUpWait's StartDirection sets nothing.
        UIBuild.Label(go, "TXT_Info", text: "잠시만 기다려주세요.", fontSize: 28, depth: 2);
        var w = go.AddComponent<PopUpWait>();
        // A cloud save or load must not be left by the back key half-way.
        w.bNotClose = true;
        return go;
    }
}
