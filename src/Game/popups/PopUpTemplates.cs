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

    public static void Add(PopUpType type, GameObject template)
        => Engine.Templates.Register(PopUpManager.TemplatePrefix + type, template);

    /// <summary>A window root: its panel, its background, its title and its text.</summary>
    private static GameObject Frame(string name, float width, float height, out Label title, out Label info)
    {
        var go = GameObject.CreateTemplate(name);
        UIBuild.Panel(go, 0);
        UIBuild.Sprite(go, "Background", "UI_popup_bg", width, height, 0);
        title = UIBuild.Label(go, "TXT_Title", "", 32, 2, 0f, (height / 2f) - 50f, width - 120f);
        info = UIBuild.Label(go, "TXT_Info", "", 26, 2, 0f, 30f, width - 80f);
        info.MaxLines = 6;
        return go;
    }

    private static Button Exit(GameObject go, float width, float height)
        => UIBuild.Button(go, "BTN_Exit", "UI_button_close", "", 64f, 64f, 3, (width / 2f) - 40f, (height / 2f) - 40f);

    private static GameObject Message()
    {
        var go = Frame("PopUpMessage", 600f, 420f, out var title, out var info);
        var w = go.AddComponent<PopUpMessage>();
        w.TXT_Title = title;
        w.TXT_Info = info;
        w.BTN_Exit = Exit(go, 600f, 420f);
        w.BTN_Check = UIBuild.Button(go, "BTN_Check", "UI_errand_button_1", "", 220f, 76f, 3, 0f, -140f);
        w.TXT_Check = UIBuild.Label(w.BTN_Check.GameObject, "TXT_Check", "", 26, 4, width: 200f);
        return go;
    }

    private static GameObject Default()
    {
        var go = Frame("PopUpDefault", 620f, 460f, out var title, out var info);
        var w = go.AddComponent<PopUpDefault>();
        w.TXT_Title = title;
        w.TXT_Info = info;
        w.BTN_Exit = Exit(go, 620f, 460f);
        var grid = UIBuild.Node(go, "GRID_Check", 0f, -150f).AddComponent<Grid>();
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
        var button = UIBuild.Button(grid, name, "UI_errand_button_1", "", 230f, 84f, 3);
        var label = UIBuild.Label(button.GameObject, "TXT_Check", "", 26, 4, width: 220f);
        var plate = UIBuild.Sprite(button.GameObject, "UI_Check", PopUpDefault.PlateOn, 200f, 34f, 4, 0f, -18f);
        var icon = UIBuild.Sprite(plate.GameObject, "UI_Icon", "", 30f, 30f, 5, -70f, 0f);
        var value = UIBuild.Label(plate.GameObject, "TXT_Value", "", 22, 5, 20f, 0f, 140f);
        return (button, label, plate, icon, value);
    }

    private static GameObject ButtonValue()
    {
        var go = Frame("PopUpButtonValue", 600f, 440f, out var title, out var info);
        var w = go.AddComponent<PopUpButtonValue>();
        w.TXT_Title = title;
        w.TXT_Info = info;
        w.BTN_Exit = Exit(go, 600f, 440f);
        var check = UIBuild.Button(go, "BTN_Check", "UI_errand_button_1", "", 240f, 90f, 3, 0f, -150f);
        w.BTN_Check = check;
        w.TXT_Check = UIBuild.Label(check.GameObject, "TXT_Check", "", 26, 4, 0f, 17f, 220f);
        var plate = UIBuild.Sprite(check.GameObject, "UI_Price", PopUpDefault.PlateOn, 200f, 34f, 4, 0f, -18f);
        w.UI_Coin = UIBuild.Sprite(plate.GameObject, "UI_Coin", "UI_icon_money_coin", 30f, 30f, 5, -70f, 0f);
        w.UI_FreePass = UIBuild.Sprite(plate.GameObject, "UI_FreePass", "UI_icon_freepass", 30f, 30f, 5, -70f, 0f);
        w.UI_Star = UIBuild.Sprite(plate.GameObject, "UI_Star", "UI_icon_star_coin", 30f, 30f, 5, -70f, 0f);
        w.UI_Honor = UIBuild.Sprite(plate.GameObject, "UI_Honor", "UI_icon_honor_coin", 30f, 30f, 5, -70f, 0f);
        w.TXT_Value = UIBuild.Label(plate.GameObject, "TXT_Value", "", 22, 5, 20f, 0f, 140f);
        return go;
    }

    private static GameObject Wait()
    {
        var go = GameObject.CreateTemplate("PopUpWait");
        UIBuild.Panel(go, 0);
        UIBuild.Sprite(go, "Background", "UI_popup_bg", 420f, 200f, 0);
        UIBuild.Label(go, "TXT_Info", "잠시만 기다려주세요.", 28, 2);
        var w = go.AddComponent<PopUpWait>();
        // A cloud save or load must not be left by the back key half-way.
        w.bNotClose = true;
        return go;
    }
}
