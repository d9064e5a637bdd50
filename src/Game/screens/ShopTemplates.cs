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

    private const float ROW_WIDTH = 640f;
    private const float ROW_HEIGHT = 150f;

    public static void Register()
    {
        Engine.Templates.Register(UIManager.MedalUITemplate, Medal());
        Engine.Templates.Register(UIManager.PXUITemplate, PX());
    }

    private static GameObject Medal()
    {
        var go = GameObject.CreateTemplate("UIMedal");
        UIBuild.Panel(go, 10);
        var screen = go.AddComponent<UIMedal>();
        // The pet walks between the medal board and the list, clear of the HUD's side buttons.
        BonusTemplates.Pet(go, UIType.MEDAL, 0f, 280f);
        screen.UIBarrackObj = UIBuild.Node(go, "UIBarrackObj", 0f, 360f).AddComponent<UIMedalBarrack>();
        screen.UIEtcField = UIBuild.Node(go, "UIEtcField").AddComponent<EtcField>();
        var board = UIBuild.Node(go, "MedalBoard", -270f, 500f);
        for (var i = 1; i <= MEDAL_BOARD_SIZE; i++)
        {
            var cell = UIBuild.Node(board, "medal_" + i.ToString(CultureInfo.InvariantCulture), ((i - 1) % 10) * 60f, -((i - 1) / 10) * 60f);
            cell.AddComponent<SpriteVisual>();
        }
        var listGo = UIBuild.Node(go, "UISlotManager", 0f, 150f);
        listGo.SetActive(false);
        var list = listGo.AddComponent<UIMedalSlotManager>();
        (list.SCROLL_Medal, list.GRID_Medal) = Scroll(listGo, "SCROLL_Medal", "GRID_Medal");
        // The rows scroll from below the pet down to the tab bar's top edge and are clipped there.
        var clip = list.SCROLL_Medal.Panel!;
        clip.Clipping = true;
        clip.ClipRange = new System.Numerics.Vector4(0f, ((MedalListTop + MedalListBottom) / 2f) - 150f, 720f, MedalListTop - MedalListBottom);
        list.MedalObjectParent = board;
        list.BuyMedalSlot = MedalRow(UIBuild.Node(list.GRID_Medal.GameObject, "BuyMedalSlot"));
        list.cMedalSlot = MedalRow(GameObject.CreateTemplate("UIMedalSlot"));
        listGo.SetActive(true);
        screen.UISlotManager = list;
        return go;
    }

    private const float MedalListTop = 228f;
    private const float MedalListBottom = -510f;

    private static (ScrollView, Grid) Scroll(GameObject parent, string scrollName, string gridName)
    {
        var scrollGo = UIBuild.Node(parent, scrollName);
        UIBuild.Panel(scrollGo, 11);
        var scroll = scrollGo.AddComponent<ScrollView>();
        var grid = UIBuild.Node(scrollGo, gridName).AddComponent<Grid>();
        grid.CellWidth = ROW_WIDTH;
        grid.CellHeight = ROW_HEIGHT + 10f;
        grid.MaxPerLine = 1;
        grid.Pivot = Pivot.Top;
        return (scroll, grid);
    }

    /// <summary>A pressable plate whose first child is its face, with a press-scale effect.</summary>
    private static (Button, SpriteWidget) Plate(GameObject parent, string name, float x, float width = 200f, float height = 110f)
    {
        var plate = UIBuild.Sprite(parent, name, "UI_blank", width, height, 2, x, 0f);
        var button = plate.GameObject.AddComponent<Button>();
        plate.GameObject.AddComponent<PressScaleEffect>();
        var face = UIBuild.Sprite(plate.GameObject, "Face", SC.BUTTON_ON, width, height, 3);
        return (button, face);
    }

    private static UIMedalSlot MedalRow(GameObject go)
    {
        var bg = go.AddComponent<SpriteWidget>();
        bg.SpriteName = SC.UI_ERRAND_SLOT_5;
        bg.Size = new System.Numerics.Vector2(ROW_WIDTH, ROW_HEIGHT);
        var row = go.AddComponent<UIMedalSlot>();

        var buy = UIBuild.Node(go, "OBJ_Buy");
        row.OBJ_Buy = buy;
        // The two-line offer ends left of the buy button.
        row.TXT_Buy_Descript = UIBuild.Label(buy, "TXT_Buy_Descript", "", 18, 2, -100f, 0f, 430f);
        row.TXT_Buy_Descript.MaxLines = 3;
        row.TXT_Buy_Descript.Alignment = TextAlignment.Left;
        (row.BTN_Buy, _) = Plate(buy, "BTN_Buy", 215f, 180f, 110f);
        var buyButton = row.BTN_Buy.GameObject;
        row.TXT_Buy_Title = UIBuild.Label(buyButton, "TXT_Buy_Title", "", 24, 5, 0f, 17f, 190f);
        row.UI_Buy_Price_BG = UIBuild.Sprite(buyButton, "UI_Buy_Price_BG", SC.PRICE_NAME_ON, 160f, 34f, 4, 0f, -22f);
        row.UI_Buy_Icon = UIBuild.Sprite(buyButton, "UI_Buy_Icon", "", 30f, 30f, 5, -65f, -22f);
        row.TXT_Buy_Price = UIBuild.Label(buyButton, "TXT_Buy_Price", "", 22, 5, 15f, -22f, 120f);

        var upgrade = UIBuild.Node(go, "OBJ_Upgrade");
        upgrade.SetActive(false);
        row.OBJ_Upgrade = upgrade;
        row.UI_Medal = UIBuild.Sprite(upgrade, "UI_Medal", "", 88f, 88f, 2, -260f, 0f);
        row.TXT_Upgrade_Descript = UIBuild.Label(upgrade, "TXT_Upgrade_Descript", "", 24, 2, -70f, 40f, 260f);
        row.TXT_Upgrade_Descript_Detail = UIBuild.Label(upgrade, "TXT_Upgrade_Descript_Detail", "", 20, 2, -70f, -20f, 260f);
        row.TXT_Upgrade_Descript_Detail.MaxLines = 2;
        // The resell button stands a finger's gap apart from the upgrade button.
        (row.BTN_Sell, _) = Plate(upgrade, "BTN_Sell", 100f, 92f, 90f);
        UIBuild.Label(row.BTN_Sell.GameObject, "TXT_Sell", "재판매", 22, 5, width: 86f);
        (row.BTN_Upgrade, _) = Plate(upgrade, "BTN_Upgrade", 235f, 150f, 110f);
        var upgradeButton = row.BTN_Upgrade.GameObject;
        row.TXT_Upgrade_Title = UIBuild.Label(upgradeButton, "TXT_Upgrade_Title", "", 24, 5, 0f, 17f, 140f);
        var price = UIBuild.Sprite(upgradeButton, "OBJ_Upgrade_Price", SC.PRICE_NAME_ON, 140f, 34f, 4, 0f, -22f);
        row.OBJ_Upgrade_Price = price.GameObject;
        row.UI_Upgrade_Icon = UIBuild.Sprite(price.GameObject, "UI_Upgrade_Icon", "UI_icon_honor_coin", 30f, 30f, 5, -50f, 0f);
        row.TXT_Upgrade_Price = UIBuild.Label(price.GameObject, "TXT_Upgrade_Price", "", 22, 5, 15f, 0f, 100f);
        return row;
    }

    private static GameObject PX()
    {
        var go = GameObject.CreateTemplate("UIPX");
        UIBuild.Panel(go, 10);
        var screen = go.AddComponent<UIPX>();
        screen.UIBarrackObj = UIBuild.Node(go, "UIBarrackObj", 0f, 360f).AddComponent<UIPXBarrack>();
        // The PX items are sold from the shop and recruit windows; the screen itself holds no list of them.
        // From the top: the guild-upgrade header between the HUD's side buttons, the guild building with the
        // mini game's places around it, and the six function cards above the tab bar.
        PXPanel(UIBuild.Node(go, "UIPXMain"));
        BonusTemplates.MiniGame(UIBuild.Node(go, "MiniGameField", 0f, -MiniGameDrop));
        BonusTemplates.Pet(go, UIType.PX, -270f, -40f);
        return go;
    }

    /// <summary>How far below their own frame the mini game's places are laid: into the band between the header and the cards.</summary>
    private const float MiniGameDrop = 400f;

    private const float CardsTop = -200f;
    private const float CardsBottom = -360f;

    private static void PXPanel(GameObject go)
    {
        go.SetActive(false);
        var panel = go.AddComponent<UIPXMain>();
        var building = UIBuild.Node(go, "SA", 0f, 40f);
        panel.SDA = new SkeletonData("PX/guild");
        for (var g = 1; g <= NC.MAX_UPGRADE; g++)
        {
            panel.SDA.Add("level" + g.ToString(CultureInfo.InvariantCulture), 1f);
        }
        panel.SA = building.AddComponent<SkeletonPlayer>();
        panel.SA.Data = panel.SDA;

        Function(go, "AddSoldier", -220f, CardsTop, out panel.BTN_AddSoldier, out panel.TXT_AddSoldier, out _, out _, out _, out panel.UI_New_AddSoldier);
        Function(go, "Operate", 0f, CardsTop, out panel.BTN_Operate, out panel.TXT_Operate, out _, out _, out _, out _);
        Function(go, "Shop", 220f, CardsTop, out panel.BTN_Shop, out var shopTitle, out _, out _, out _, out panel.UI_New_Shop);
        shopTitle.Text = "상점";
        Function(go, "Lap", -220f, CardsBottom, out panel.BTN_Lap, out panel.TXT_Lap, out panel.TXT_Lap_Desc, out panel.UI_BLap, out panel.UI_Lap, out panel.UI_New_Lap);
        Function(go, "Alert", 0f, CardsBottom, out panel.BTN_Alert, out panel.TXT_Alert, out panel.TXT_Alert_Desc, out panel.UI_BAlert, out panel.UI_Alert, out _);
        Function(go, "Roulette", 220f, CardsBottom, out panel.BTN_Roulette, out panel.TXT_Roulette, out panel.TXT_Roulette_Desc, out panel.UI_BRoulette, out panel.UI_Roulette, out panel.UI_New_Roulette);

        (panel.BTN_Upgrade, panel.UI_Upgrade_BG) = Plate(go, "BTN_Upgrade", 200f, 180f, 110f);
        panel.BTN_Upgrade.GameObject.LocalPosition = new System.Numerics.Vector3(110f, 470f, 0f);
        var upgrade = panel.BTN_Upgrade.GameObject;
        panel.TXT_Upgrade_Title = UIBuild.Label(upgrade, "TXT_Upgrade_Title", "", 24, 5, 0f, 17f, 170f);
        panel.UI_Upgrade_Price_BG = UIBuild.Sprite(upgrade, "UI_Upgrade_Price_BG", SC.PRICE_NAME_ON, 170f, 34f, 4, 0f, -22f);
        panel.UI_Upgrade_Price_Icon = UIBuild.Sprite(upgrade, "UI_Upgrade_Price_Icon", "", 30f, 30f, 5, -60f, -22f);
        panel.TXT_Upgrade_Price = UIBuild.Label(upgrade, "TXT_Upgrade_Price", "", 22, 5, 15f, -22f, 120f);
        panel.TXT_Upgrade_Descript = UIBuild.Label(go, "TXT_Upgrade_Descript", "", 24, 2, -120f, 520f, 240f);
        panel.TXT_Upgrade_Descript_Detail = UIBuild.Label(go, "TXT_Upgrade_Descript_Detail", "", 20, 2, -120f, 485f, 240f);
        panel.TXT_Upgrade_Lv = UIBuild.Label(go, "TXT_Upgrade_Lv", "", 40, 2, -120f, 425f, 120f);
        panel.TXT_Upgrade_Lv_Descript = UIBuild.Label(go, "TXT_Upgrade_Lv_Descript", "", 20, 2, -120f, 378f, 160f);
        go.SetActive(true);
    }

    // A function button of the guild-shop panel: background and picture, title, description and "new" badge.
    private static void Function(
        GameObject parent, string name, float x, float y,
        out Button button, out Label title, out Label desc, out SpriteWidget background, out SpriteWidget picture, out SpriteWidget badge)
    {
        var plate = UIBuild.Sprite(parent, "BTN_" + name, "UI_blank", 200f, 140f, 2, x, y);
        button = plate.GameObject.AddComponent<Button>();
        plate.GameObject.AddComponent<PressScaleEffect>();
        background = UIBuild.Sprite(plate.GameObject, "UI_B" + name, "UI_errand_slot_1", 200f, 140f, 3);
        // Picture, title and a two-line description stacked inside the card.
        picture = UIBuild.Sprite(plate.GameObject, "UI_" + name, "UI_icon_px_" + name.ToLowerInvariant(), 56f, 56f, 4, 0f, 34f);
        title = UIBuild.Label(plate.GameObject, "TXT_" + name, "", 22, 5, 0f, -8f, 190f);
        desc = UIBuild.Label(plate.GameObject, "TXT_" + name + "_Desc", "", 17, 5, 0f, -46f, 190f);
        desc.MaxLines = 2;
        badge = UIBuild.Sprite(plate.GameObject, "UI_New_" + name, "UI_icon_new", 36f, 36f, 6, 80f, 55f);
    }

    /// <summary>A PX list of a page under a parent, with its row template; the shop and recruit windows hold one too.</summary>
    public static UIPXSlotManager PXList(GameObject parent, EPXSLOT ePage, float y = 0f)
    {
        var go = UIBuild.Node(parent, "UISlotManager", 0f, y);
        go.SetActive(false);
        var list = go.AddComponent<UIPXSlotManager>();
        list.eSlot = ePage;
        (list.SCROLL_PX, list.GRID_PX) = Scroll(go, "SCROLL_PX", "GRID_PX");
        list.cPXSlot = PXRow(GameObject.CreateTemplate("UIPXSlot"));
        go.SetActive(true);
        return list;
    }

    private static UIPXSlot PXRow(GameObject go)
    {
        var bg = go.AddComponent<SpriteWidget>();
        bg.SpriteName = SC.UI_ERRAND_SLOT_1;
        bg.Size = new System.Numerics.Vector2(ROW_WIDTH, ROW_HEIGHT);
        var row = go.AddComponent<UIPXSlot>();
        row.UI_Icon = UIBuild.Sprite(go, "UI_Icon", "", 88f, 88f, 2, -260f, 0f);
        row.UI_Icon_AD = UIBuild.Sprite(go, "UI_Icon_AD", "UI_icon_ad", 32f, 32f, 3, -230f, 35f);
        // The texts start right of the icon and end left of the buy button.
        row.TXT_Buy_Descript = UIBuild.Label(go, "TXT_Buy_Descript", "", 24, 2, -58f, 40f, 300f);
        row.TXT_Buy_Descript.Alignment = TextAlignment.Left;
        row.TXT_Buy_Descript_Detail = UIBuild.Label(go, "TXT_Buy_Descript_Detail", "", 20, 2, -58f, -20f, 300f);
        row.TXT_Buy_Descript_Detail.Alignment = TextAlignment.Left;
        row.TXT_Buy_Descript_Detail.MaxLines = 2;
        (row.BTN_Buy, row.UI_Buy_BG) = Plate(go, "BTN_Buy", 200f, 180f, 110f);
        var button = row.BTN_Buy.GameObject;
        row.TXT_Buy_Title = UIBuild.Label(button, "TXT_Buy_Title", "", 24, 5, 0f, 17f, 170f);
        row.TXT_Buy_Title.MaxLines = 2;
        row.UI_Buy_Price_BG = UIBuild.Sprite(button, "UI_Buy_Price_BG", SC.PRICE_NAME_ON, 170f, 34f, 4, 0f, -22f);
        row.UI_Buy_Price_Icon = UIBuild.Sprite(row.UI_Buy_Price_BG.GameObject, "UI_Buy_Price_Icon", "", 30f, 30f, 5, -60f, 0f);
        row.TXT_Buy_Price = UIBuild.Label(row.UI_Buy_Price_BG.GameObject, "TXT_Buy_Price", "", 22, 5, 15f, 0f, 120f);
        return row;
    }
}
