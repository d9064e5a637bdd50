/*
 * Builds the template of the operate window and the template of the rows its item list holds.
 * Operate makes the root through the shared Window, Exit, Text and Captioned helpers, adds a
 * PopUpOperate component and stores each created widget in that component's fields, so the
 * window's own code finds them without a search. OperateRow builds a second, separate template
 * that is kept in cOperate and is not a child of the window. Positions under the root are
 * absolute, so a change of width or height needs the numbers below rechecked by hand.
 */
namespace Game;

public static partial class PopUpGuildTemplates
{
    /// <summary>The tab toggles in their shown order, named for the item type they select.</summary>
    private static readonly string[] OperateTabs = ["Toggle_Room", "Toggle_BG", "Toggle_Person", "Toggle_Etc"];

    private static GameObject Operate()
    {
        // The centre is -500 + 540 = 40, so the window spans -500 to 580 and its foot rests
        // exactly on LowestEdge. Window and Exit both need this centre; the other positions
        // already allow for it.
        const float w = 680f, h = 1080f, centre = LowestEdge + (h / 2f);
        var go = Window("PopUpOperate", w, h, centre);
        var p = go.AddComponent<PopUpOperate>();
        p.BTN_Exit = Exit(go, w, h, centre);
        p.TXT_Title = Text(go, "TXT_Title", 0f, 530f, 400f, 32);
        p.TXT_Info = Text(go, "TXT_Info", 0f, 480f, 560f);
        var room = UIBuild.Sprite(go, "Room", sprite: "UI_operate_room", width: 620f, height: 420f, depth: 1, x: 0f, y: 240f).GameObject;
        p.OBJ_EquipPos = new GameObject[10];
        p.TEX_Equip = new TextureWidget[10];
        for (var i = 0; i < 10; i++)
        {
            // The spot's number splits into column i % 5 and row i / 5. Spot 7, for example, gets
            // column 2 and row 1, which gives x = 0 and y = -70, measured from the room's centre.
            var x = -240f + (120f * (i % 5));
            // Two rows of five spots inside the room's picture.
            var y = 100f - (170f * (i / 5));
            var spot = UIBuild.Node(room, "TEX_Equip_" + (i + 1), x, y).AddComponent<TextureWidget>();
            // Spots take depths 2 to 11, so later ones draw over earlier ones and the markers at
            // 13 stay above them all.
            spot.Depth = 2 + i;
            p.TEX_Equip[i] = spot;
            var marker = UIBuild.Sprite(room, "OBJ_EquipPos_" + (i + 1), sprite: "UI_operate_pos", width: 100f, height: 100f, depth: 13, x, y).GameObject;
            marker.SetActive(false);
            p.OBJ_EquipPos[i] = marker;
        }
        // Both arrays take their length from OperateTabs, so an index means the same tab in each.
        // The tabs stand at x -240, -80, 80 and 240; a fifth would land at 400, outside the
        // window's half width of 340.
        p.TOG_Operate = new Toggle[OperateTabs.Length];
        p.TXT_Operate = new Label[OperateTabs.Length];
        for (var i = 0; i < OperateTabs.Length; i++)
        {
            var plate = UIBuild.Sprite(go, OperateTabs[i], sprite: "UI_tab", width: 150f, height: 70f, depth: 3, x: -240f + (160f * i), y: -10f);
            var toggle = plate.GameObject.AddComponent<Toggle>();
            // The four tabs share group 26 while the item rows use 27, which keeps the choice of a
            // tab apart from the choice of an item.
            toggle.Group = 26;
            toggle.Checkmark = UIBuild.Sprite(plate.GameObject, "Checkmark", sprite: "UI_tab_on", width: 150f, height: 70f, depth: 4);
            p.TOG_Operate[i] = toggle;
            p.TXT_Operate[i] = UIBuild.Label(plate.GameObject, "TXT_Operate", text: "", fontSize: 24, depth: 5, width: 140f);
        }
        var scroll = UIBuild.Node(go, "SCROLL_Operate", x: 0f, y: -250f);
        // The items slide sideways inside the window and are clipped at its sides.
        var panel = UIBuild.Panel(scroll, depth: 1);
        panel.Clipping = true;
        panel.ClipRange = new System.Numerics.Vector4(0f, 0f, w - 20f, 270f);
        p.SCROLL_Operate = scroll.AddComponent<ScrollView>();
        p.SCROLL_Operate.Movement = ScrollMovement.Horizontal;
        p.GRID_Operate = UIBuild.Node(scroll, "GRID_Operate", x: -250f, y: 0f).AddComponent<Grid>();
        // A cell is 10 wider and 10 taller than the row's 160 by 250 plate, which leaves a gap
        // between items and keeps a row within the 270 high clip.
        p.GRID_Operate.CellWidth = 170f;
        p.GRID_Operate.CellHeight = 260f;
        p.TXT_Ask = Text(go, "TXT_Ask", -100f, -440f, 360f);
        (p.BTN_Equip, p.TXT_Equip) = Captioned(go, "BTN_Equip", "TXT_Equip", 200f, -440f, 200f);
        p.TXT_Equip.Text = "확인";
        p.cOperate = OperateRow();
        p.UI_Create = UIBuild.Sprite(room, "UI_Create", sprite: "", width: 10f, height: 10f, depth: 20, x: 0f, y: 0f);
        // The developer's preview arrows stand between the tabs and the item list, clear of the room's spots.
        p.BTN_Left = UIBuild.Button(go, "BTN_Left", sprite: "UI_arrow_left", caption: "", width: 56f, height: 56f, depth: 5, x: -290f, y: -80f);
        p.BTN_Right = UIBuild.Button(go, "BTN_Right", sprite: "UI_arrow_right", caption: "", width: 56f, height: 56f, depth: 5, x: 290f, y: -80f);
        return go;
    }

    private static GameObject OperateRow()
    {
        var go = GameObject.CreateTemplate("OperateSlot");
        var row = go.AddComponent<OperateSlot>();
        var plate = UIBuild.Sprite(go, "TOG_Slot", sprite: "UI_operate_slot", width: 160f, height: 250f, depth: 0);
        row.TOG_Slot = plate.GameObject.AddComponent<Toggle>();
        row.TOG_Slot.Group = 27;
        row.TOG_Slot.Checkmark = UIBuild.Sprite(plate.GameObject, "Checkmark", sprite: "UI_operate_slot_on", width: 160f, height: 250f, depth: 1);
        row.UI_Item = UIBuild.Sprite(go, "UI_Item", sprite: "", width: 120f, height: 120f, depth: 2, x: 0f, y: 40f);
        row.TXT_Name = UIBuild.Label(go, "TXT_Name", text: "", fontSize: 20, depth: 2, x: 0f, y: -50f, width: 150f);
        row.UI_Coin = UIBuild.Sprite(go, "UI_Coin", sprite: "", width: 30f, height: 30f, depth: 2, x: -50f, y: -95f);
        row.TXT_Price = UIBuild.Label(go, "TXT_Price", text: "", fontSize: 20, depth: 2, x: 15f, y: -95f, width: 110f);
        // This label sits on the same line as the coin and the price, one depth higher, so showing
        // them together would draw one over the other.
        row.TXT_Equip = UIBuild.Label(go, "TXT_Equip", text: "", fontSize: 20, depth: 3, x: 0f, y: -95f, width: 150f);
        // The lock covers the item's picture, its mark in the middle; the name and "잠김" below stay on the plate and read.
        row.OBJ_Lock = UIBuild.Sprite(go, "OBJ_Lock", sprite: "UI_lock", width: 160f, height: 150f, depth: 4, x: 0f, y: 50f).GameObject;
        return go;
    }
}
