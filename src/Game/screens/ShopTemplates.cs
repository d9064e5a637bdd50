/*
 * Assembles widget trees in code and wires them into the components that run them, so each widget
 * made here is usually also stored in a field of its screen, list or row. Register hands the
 * finished medal and PX screens to the engine's templates, while PXList attaches a list straight
 * to a parent its caller gives. Medal and PXList share Scroll for the list frame, the rows and the
 * PX panel share Plate for pressable buttons, and Function lays out one guild card. The medal
 * list, the PX list and the PX panel stay inactive until their fields are filled. Positions are
 * offsets from the parent node.
 */
using System.Globalization;

namespace Game;

/// <summary>
/// Builds in code the medal screen and the PX screen the screen manager registers, and the PX list that the
/// PX screen and the shop and recruit windows hold.
/// </summary>
public static class ShopTemplates
{
    /// <summary>Pictures on the medal board, one per medal of the medal table.</summary>
    public const int MEDAL_BOARD_SIZE = 30;

    /// <summary>
    /// Scroll uses this width for the grid cell and the row builders use it for the row background,
    /// so the two stay equal. Child offsets inside a row are written for a half width of 320 and do
    /// not follow a change here.
    /// </summary>
    private const float ROW_WIDTH = 640f;
    private const float ROW_HEIGHT = 150f;

    /// <summary>
    /// Builds both trees anew on each call and files them under the UIManager keys, so a screen
    /// lookup has to use the same keys.
    /// </summary>
    public static void Register()
    {
        Engine.Templates.Register(UIManager.MedalUITemplate, Medal());
        Engine.Templates.Register(UIManager.PXUITemplate, PX());
    }

    /// <summary>
    /// Builds the board and the list side by side under one screen, then joins them: the list
    /// manager gets the board node and the two row objects, and the screen gets the manager.
    /// </summary>
    private static GameObject Medal()
    {
        var go = GameObject.CreateTemplate("UIMedal");
        UIBuild.Panel(go, depth: 10);
        var screen = go.AddComponent<UIMedal>();
        // The pet walks between the medal board and the list, clear of the HUD's side buttons.
        BonusTemplates.Pet(go, UIType.MEDAL, 0f, 280f);
        screen.UIBarrackObj = UIBuild.Node(go, "UIBarrackObj", x: 0f, y: 360f).AddComponent<UIMedalBarrack>();
        // The strolling members stand in field units, as on every other field; their lanes run below the pet.
        var field = UIBuild.Node(go, "UIEtcField");
        field.LocalScale = new System.Numerics.Vector3(MissionFieldTemplates.FieldScale, MissionFieldTemplates.FieldScale, 1f);
        screen.UIEtcField = field.AddComponent<EtcField>();
        var board = UIBuild.Node(go, "MedalBoard", x: -270f, y: 500f);
        for (var i = 1; i <= MEDAL_BOARD_SIZE; i++)
        {
            // Ten cells to a line, 60 units apart, with names counted from 1. The integer division
            // gives the line: medal_1 lies at (0, 0), medal_11 at (0, -60) and medal_30 at (540,
            // -120). With the board at x -270 the columns run from -270 to 270, centred on the
            // screen.
            var cell = UIBuild.Node(board, "medal_" + i.ToString(CultureInfo.InvariantCulture), x: ((i - 1) % 10) * 60f, y: -((i - 1) / 10) * 60f);
            cell.AddComponent<SpriteVisual>();
        }
        var listGo = UIBuild.Node(go, "UISlotManager", x: 0f, y: 150f);
        // The list is switched off before its manager is added and on again once the scroll, clip,
        // board and rows are set, so the manager is not active while its fields are still empty.
        listGo.SetActive(false);
        var list = listGo.AddComponent<UIMedalSlotManager>();
        (list.SCROLL_Medal, list.GRID_Medal) = Scroll(listGo, "SCROLL_Medal", "GRID_Medal");
        // The rows scroll from below the pet down to the tab bar's top edge and are clipped there.
        var clip = list.SCROLL_Medal.Panel!;
        clip.Clipping = true;
        // The centre comes first, then the size. The list edges are in screen units while the clip
        // is in the list node's, so the node's own y of 150 is taken off: (228 - 510) / 2 - 150
        // gives a centre of -291, and 228 + 510 gives a height of 738. Moving the list node means
        // changing the 150 here too.
        clip.ClipRange = new System.Numerics.Vector4(0f, ((MedalListTop + MedalListBottom) / 2f) - 150f, 720f, MedalListTop - MedalListBottom);
        list.MedalObjectParent = board;
        // The buy row is a live child of the grid and scrolls with the medals, whereas cMedalSlot
        // on the next line is a template outside the tree. Both come from MedalRow, so a layout
        // change reaches both.
        list.BuyMedalSlot = MedalRow(UIBuild.Node(list.GRID_Medal.GameObject, "BuyMedalSlot"));
        list.cMedalSlot = MedalRow(GameObject.CreateTemplate("UIMedalSlot"));
        listGo.SetActive(true);
        screen.UISlotManager = list;
        return go;
    }

    /// <summary>
    /// Top and bottom edge of the visible rows, measured in the screen's frame and not from the
    /// list node. The top must stay above the bottom, because their difference is the clip height.
    /// </summary>
    private const float MedalListTop = 228f;
    private const float MedalListBottom = -510f;

    /// <summary>
    /// Makes a scroll view with its grid inside and returns both for the caller to store. The panel
    /// sits on the scroll's own object at depth 11, one above the screens' panel at 10, and Medal
    /// reads it back through the scroll to set clipping. Clipping is not set here.
    /// </summary>
    private static (ScrollView, Grid) Scroll(GameObject parent, string scrollName, string gridName)
    {
        var scrollGo = UIBuild.Node(parent, scrollName);
        UIBuild.Panel(scrollGo, depth: 11);
        var scroll = scrollGo.AddComponent<ScrollView>();
        var grid = UIBuild.Node(scrollGo, gridName).AddComponent<Grid>();
        grid.CellWidth = ROW_WIDTH;
        // A row of 150 plus a gap of 10 puts the rows 160 apart; one cell per line makes the grid
        // a single column.
        grid.CellHeight = ROW_HEIGHT + 10f;
        grid.MaxPerLine = 1;
        grid.Pivot = Pivot.Top;
        return (scroll, grid);
    }

    /// <summary>A pressable plate whose first child is its face, with a press-scale effect.</summary>
    private static (Button, SpriteWidget) Plate(GameObject parent, string name, float x, float width = 200f, float height = 110f)
    {
        // The plate is the object that takes the press and the face is a separate picture one
        // depth above it. Labels and icons added by callers use depth 4 and 5 to stay in front of
        // the face.
        var plate = UIBuild.Sprite(parent, name, sprite: "UI_blank", width, height, depth: 2, x, y: 0f);
        var button = plate.GameObject.AddComponent<Button>();
        // ShopLooks.Button looks the effect up through the button, so both have to sit on the same
        // object.
        plate.GameObject.AddComponent<PressScaleEffect>();
        var face = UIBuild.Sprite(plate.GameObject, "Face", sprite: SC.BUTTON_ON, width, height, depth: 3);
        // The PX row and the guild upgrade button keep the face in a field; the medal row discards
        // it.
        return (button, face);
    }

    /// <summary>
    /// Fills one object with both forms of a medal row, the buy offer and the owned medal with its
    /// upgrade, each under its own node so that one can be switched on in place of the other. It
    /// starts in the buy form.
    /// </summary>
    private static UIMedalSlot MedalRow(GameObject go)
    {
        var bg = go.AddComponent<SpriteWidget>();
        bg.SpriteName = SC.UI_ERRAND_SLOT_5;
        bg.Size = new System.Numerics.Vector2(ROW_WIDTH, ROW_HEIGHT);
        var row = go.AddComponent<UIMedalSlot>();

        // Offsets count from the middle of the row. The text is 430 wide around -100 and so ends
        // at 115, and the button is 180 wide around 215 and so starts at 125, which leaves 10
        // between them.
        var buy = UIBuild.Node(go, "OBJ_Buy");
        row.OBJ_Buy = buy;
        // The two-line offer ends left of the buy button.
        row.TXT_Buy_Descript = UIBuild.Label(buy, "TXT_Buy_Descript", text: "", fontSize: 18, depth: 2, x: -100f, y: 0f, width: 430f);
        row.TXT_Buy_Descript.MaxLines = 3;
        row.TXT_Buy_Descript.Alignment = TextAlignment.Left;
        (row.BTN_Buy, _) = Plate(buy, "BTN_Buy", 215f, 180f, 110f);
        var buyButton = row.BTN_Buy.GameObject;
        row.TXT_Buy_Title = UIBuild.Label(buyButton, "TXT_Buy_Title", text: "", fontSize: 24, depth: 5, x: 0f, y: 17f, width: 190f);
        row.UI_Buy_Price_BG = UIBuild.Sprite(buyButton, "UI_Buy_Price_BG", sprite: SC.PRICE_NAME_ON, width: 160f, height: 34f, depth: 4, x: 0f, y: -22f);
        row.UI_Buy_Icon = UIBuild.Sprite(buyButton, "UI_Buy_Icon", sprite: "", width: 30f, height: 30f, depth: 5, x: -65f, y: -22f);
        row.TXT_Buy_Price = UIBuild.Label(buyButton, "TXT_Buy_Price", text: "", fontSize: 22, depth: 5, x: 15f, y: -22f, width: 120f);

        var upgrade = UIBuild.Node(go, "OBJ_Upgrade");
        // Off from the start, because it covers the same area as the buy node.
        upgrade.SetActive(false);
        row.OBJ_Upgrade = upgrade;
        row.UI_Medal = UIBuild.Sprite(upgrade, "UI_Medal", sprite: "", width: 88f, height: 88f, depth: 2, x: -260f, y: 0f);
        row.TXT_Upgrade_Descript = UIBuild.Label(upgrade, "TXT_Upgrade_Descript", text: "", fontSize: 24, depth: 2, x: -70f, y: 40f, width: 260f);
        row.TXT_Upgrade_Descript_Detail = UIBuild.Label(upgrade, "TXT_Upgrade_Descript_Detail", text: "", fontSize: 20, depth: 2, x: -70f, y: -20f, width: 260f);
        row.TXT_Upgrade_Descript_Detail.MaxLines = 2;
        // The resell button stands a finger's gap apart from the upgrade button.
        (row.BTN_Sell, _) = Plate(upgrade, "BTN_Sell", 100f, 92f, 90f);
        UIBuild.Label(row.BTN_Sell.GameObject, "TXT_Sell", text: "재판매", fontSize: 22, depth: 5, width: 86f);
        (row.BTN_Upgrade, _) = Plate(upgrade, "BTN_Upgrade", 235f, 150f, 110f);
        var upgradeButton = row.BTN_Upgrade.GameObject;
        row.TXT_Upgrade_Title = UIBuild.Label(upgradeButton, "TXT_Upgrade_Title", text: "", fontSize: 24, depth: 5, x: 0f, y: 17f, width: 140f);
        // The icon and the price hang under this plate, so switching OBJ_Upgrade_Price off takes
        // all three away together. Their y is 0 because it counts from the plate, which already
        // sits 22 below the button's middle.
        var price = UIBuild.Sprite(upgradeButton, "OBJ_Upgrade_Price", sprite: SC.PRICE_NAME_ON, width: 140f, height: 34f, depth: 4, x: 0f, y: -22f);
        row.OBJ_Upgrade_Price = price.GameObject;
        row.UI_Upgrade_Icon = UIBuild.Sprite(price.GameObject, "UI_Upgrade_Icon", sprite: "UI_icon_honor_coin", width: 30f, height: 30f, depth: 5, x: -50f, y: 0f);
        row.TXT_Upgrade_Price = UIBuild.Label(price.GameObject, "TXT_Upgrade_Price", text: "", fontSize: 22, depth: 5, x: 15f, y: 0f, width: 100f);
        return row;
    }

    /// <summary>
    /// Lays out the PX screen from the panel, the mini game places and the pet. UIPXMain is not
    /// stored in a screen field here; it hangs under the screen as the child UIPXMain.
    /// </summary>
    private static GameObject PX()
    {
        var go = GameObject.CreateTemplate("UIPX");
        UIBuild.Panel(go, depth: 10);
        var screen = go.AddComponent<UIPX>();
        screen.UIBarrackObj = UIBuild.Node(go, "UIBarrackObj", x: 0f, y: 360f).AddComponent<UIPXBarrack>();
        // The PX items are sold from the shop and recruit windows; the screen itself holds no list of them.
        // From the top: the guild-upgrade header between the HUD's side buttons, the guild building with the
        // mini game's places around it, and the six function cards above the tab bar.
        PXPanel(UIBuild.Node(go, "UIPXMain"));
        BonusTemplates.MiniGame(UIBuild.Node(go, "MiniGameField", x: 0f, y: -MiniGameDrop));
        BonusTemplates.Pet(go, UIType.PX, -270f, -40f);
        return go;
    }

    /// <summary>How far below their own frame the mini game's places are laid: into the band between the header and the cards.</summary>
    private const float MiniGameDrop = 400f;

    /// <summary>
    /// Heights of the two card lines. Cards are 140 high, so the 160 between the lines leaves a gap
    /// of 20, the same as between the columns, which are 220 apart for cards 200 wide.
    /// </summary>
    private const float CardsTop = -200f;
    private const float CardsBottom = -360f;

    /// <summary>
    /// Turns the node into the guild panel: the building, six function cards, then the upgrade
    /// header. It is inactive throughout and comes on at the last line, when the fields set here
    /// are filled.
    /// </summary>
    private static void PXPanel(GameObject go)
    {
        go.SetActive(false);
        var panel = go.AddComponent<UIPXMain>();
        var building = UIBuild.Node(go, "SA", x: 0f, y: 40f);
        panel.SDA = new SkeletonData("PX/guild");
        // Adds one animation per guild level, level1 up to and including NC.MAX_UPGRADE, before
        // the data is given to the player. The names have to match the animations in the PX/guild
        // skeleton.
        for (var g = 1; g <= NC.MAX_UPGRADE; g++)
        {
            panel.SDA.Add("level" + g.ToString(CultureInfo.InvariantCulture), 1f);
        }
        panel.SA = building.AddComponent<SkeletonPlayer>();
        panel.SA.Data = panel.SDA;

        // The out arguments write straight into the panel's members, which C# allows for fields
        // but not for ordinary properties. A discarded part is still built on the card; the panel
        // just keeps no reference to it.
        Function(go, "AddSoldier", -220f, CardsTop, out panel.BTN_AddSoldier, out panel.TXT_AddSoldier, out _, out _, out _, out panel.UI_New_AddSoldier);
        Function(go, "Operate", 0f, CardsTop, out panel.BTN_Operate, out panel.TXT_Operate, out _, out _, out _, out _);
        // The panel keeps no field for this title, so its text is set once here.
        Function(go, "Shop", 220f, CardsTop, out panel.BTN_Shop, out var shopTitle, out _, out _, out _, out panel.UI_New_Shop);
        shopTitle.Text = "상점";
        Function(go, "Lap", -220f, CardsBottom, out panel.BTN_Lap, out panel.TXT_Lap, out panel.TXT_Lap_Desc, out panel.UI_BLap, out panel.UI_Lap, out panel.UI_New_Lap);
        Function(go, "Alert", 0f, CardsBottom, out panel.BTN_Alert, out panel.TXT_Alert, out panel.TXT_Alert_Desc, out panel.UI_BAlert, out panel.UI_Alert, out _);
        Function(go, "Roulette", 220f, CardsBottom, out panel.BTN_Roulette, out panel.TXT_Roulette, out panel.TXT_Roulette_Desc, out panel.UI_BRoulette, out panel.UI_Roulette, out panel.UI_New_Roulette);

        (panel.BTN_Upgrade, panel.UI_Upgrade_BG) = Plate(go, "BTN_Upgrade", 200f, 180f, 110f);
        // Plate places its button at y 0, so the header position is set afterwards and replaces
        // the x of 200 passed above.
        panel.BTN_Upgrade.GameObject.LocalPosition = new System.Numerics.Vector3(110f, 470f, 0f);
        var upgrade = panel.BTN_Upgrade.GameObject;
        panel.TXT_Upgrade_Title = UIBuild.Label(upgrade, "TXT_Upgrade_Title", text: "", fontSize: 24, depth: 5, x: 0f, y: 17f, width: 170f);
        panel.UI_Upgrade_Price_BG = UIBuild.Sprite(upgrade, "UI_Upgrade_Price_BG", sprite: SC.PRICE_NAME_ON, width: 170f, height: 34f, depth: 4, x: 0f, y: -22f);
        panel.UI_Upgrade_Price_Icon = UIBuild.Sprite(upgrade, "UI_Upgrade_Price_Icon", sprite: "", width: 30f, height: 30f, depth: 5, x: -60f, y: -22f);
        panel.TXT_Upgrade_Price = UIBuild.Label(upgrade, "TXT_Upgrade_Price", text: "", fontSize: 22, depth: 5, x: 15f, y: -22f, width: 120f);
        panel.TXT_Upgrade_Descript = UIBuild.Label(go, "TXT_Upgrade_Descript", text: "", fontSize: 24, depth: 2, x: -120f, y: 520f, width: 240f);
        panel.TXT_Upgrade_Descript_Detail = UIBuild.Label(go, "TXT_Upgrade_Descript_Detail", text: "", fontSize: 20, depth: 2, x: -120f, y: 485f, width: 240f);
        panel.TXT_Upgrade_Lv = UIBuild.Label(go, "TXT_Upgrade_Lv", text: "", fontSize: 40, depth: 2, x: -120f, y: 425f, width: 120f);
        panel.TXT_Upgrade_Lv_Descript = UIBuild.Label(go, "TXT_Upgrade_Lv_Descript", text: "", fontSize: 20, depth: 2, x: -120f, y: 378f, width: 160f);
        go.SetActive(true);
    }

    // A function button of the guild-shop panel: background and picture, title, description and "new" badge.
    private static void Function(
        GameObject parent, string name, float x, float y,
        out Button button, out Label title, out Label desc, out SpriteWidget background, out SpriteWidget picture, out SpriteWidget badge)
    {
        // The name is the stem for every child and for the picture: "Lap" gives BTN_Lap, UI_BLap,
        // UI_Lap, TXT_Lap, TXT_Lap_Desc, UI_New_Lap and the sprite UI_icon_px_lap. Renaming a card
        // therefore also changes which sprite is asked for.
        var plate = UIBuild.Sprite(parent, "BTN_" + name, sprite: "UI_blank", width: 200f, height: 140f, depth: 2, x, y);
        button = plate.GameObject.AddComponent<Button>();
        plate.GameObject.AddComponent<PressScaleEffect>();
        background = UIBuild.Sprite(plate.GameObject, "UI_B" + name, sprite: "UI_errand_slot_1", width: 200f, height: 140f, depth: 3);
        // Picture, title and a two-line description stacked inside the card.
        picture = UIBuild.Sprite(plate.GameObject, "UI_" + name, sprite: "UI_icon_px_" + name.ToLowerInvariant(), width: 56f, height: 56f, depth: 4, x: 0f, y: 34f);
        title = UIBuild.Label(plate.GameObject, "TXT_" + name, text: "", fontSize: 22, depth: 5, x: 0f, y: -8f, width: 190f);
        desc = UIBuild.Label(plate.GameObject, "TXT_" + name + "_Desc", text: "", fontSize: 17, depth: 5, x: 0f, y: -46f, width: 190f);
        desc.MaxLines = 2;
        badge = UIBuild.Sprite(plate.GameObject, "UI_New_" + name, sprite: "UI_icon_new", width: 36f, height: 36f, depth: 6, x: 80f, y: 55f);
    }

    /// <summary>A PX list of a page under a parent, with its row template; the shop and recruit windows hold one too.</summary>
    public static UIPXSlotManager PXList(GameObject parent, EPXSLOT ePage, float y = 0f)
    {
        // Each call builds a list of its own with its own row template, so two windows do not
        // share rows. The page is set before the list is switched on, and no clip range is set
        // here, unlike on the medal list.
        var go = UIBuild.Node(parent, "UISlotManager", x: 0f, y);
        go.SetActive(false);
        var list = go.AddComponent<UIPXSlotManager>();
        list.eSlot = ePage;
        (list.SCROLL_PX, list.GRID_PX) = Scroll(go, "SCROLL_PX", "GRID_PX");
        list.cPXSlot = PXRow(GameObject.CreateTemplate("UIPXSlot"));
        go.SetActive(true);
        return list;
    }

    /// <summary>
    /// Builds the row on the object it is given and returns its component. The icon ends at -216,
    /// the texts run from -208 to 92 and the button starts at 110, so widening one part means
    /// moving its neighbour.
    /// </summary>
    private static UIPXSlot PXRow(GameObject go)
    {
        var bg = go.AddComponent<SpriteWidget>();
        bg.SpriteName = SC.UI_ERRAND_SLOT_1;
        bg.Size = new System.Numerics.Vector2(ROW_WIDTH, ROW_HEIGHT);
        var row = go.AddComponent<UIPXSlot>();
        row.UI_Icon = UIBuild.Sprite(go, "UI_Icon", sprite: "", width: 88f, height: 88f, depth: 2, x: -260f, y: 0f);
        row.UI_Icon_AD = UIBuild.Sprite(go, "UI_Icon_AD", sprite: "UI_icon_ad", width: 32f, height: 32f, depth: 3, x: -230f, y: 35f);
        // The texts start right of the icon and end left of the buy button.
        row.TXT_Buy_Descript = UIBuild.Label(go, "TXT_Buy_Descript", text: "", fontSize: 24, depth: 2, x: -58f, y: 40f, width: 300f);
        row.TXT_Buy_Descript.Alignment = TextAlignment.Left;
        row.TXT_Buy_Descript_Detail = UIBuild.Label(go, "TXT_Buy_Descript_Detail", text: "", fontSize: 20, depth: 2, x: -58f, y: -20f, width: 300f);
        row.TXT_Buy_Descript_Detail.Alignment = TextAlignment.Left;
        row.TXT_Buy_Descript_Detail.MaxLines = 2;
        (row.BTN_Buy, row.UI_Buy_BG) = Plate(go, "BTN_Buy", 200f, 180f, 110f);
        var button = row.BTN_Buy.GameObject;
        row.TXT_Buy_Title = UIBuild.Label(button, "TXT_Buy_Title", text: "", fontSize: 24, depth: 5, x: 0f, y: 17f, width: 170f);
        row.TXT_Buy_Title.MaxLines = 2;
        row.UI_Buy_Price_BG = UIBuild.Sprite(button, "UI_Buy_Price_BG", sprite: SC.PRICE_NAME_ON, width: 170f, height: 34f, depth: 4, x: 0f, y: -22f);
        // Icon and price are children of the price plate and follow it when it is moved or hidden,
        // hence the y of 0 here against -22 for the plate.
        row.UI_Buy_Price_Icon = UIBuild.Sprite(row.UI_Buy_Price_BG.GameObject, "UI_Buy_Price_Icon", sprite: "", width: 30f, height: 30f, depth: 5, x: -60f, y: 0f);
        row.TXT_Buy_Price = UIBuild.Label(row.UI_Buy_Price_BG.GameObject, "TXT_Buy_Price", text: "", fontSize: 22, depth: 5, x: 15f, y: 0f, width: 120f);
        return row;
    }
}
