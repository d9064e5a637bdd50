namespace Game;

public static partial class PopUpGuildTemplates
{
    /// <summary>The tab toggles in their shown order, named for the item type they select.</summary>
    private static readonly string[] OperateTabs = ["Toggle_Room", "Toggle_BG", "Toggle_Person", "Toggle_Etc"];

    private static GameObject Operate()
    {
        const float w = 680f, h = 1080f, centre = LowestEdge + (h / 2f);
        var go = Window("PopUpOperate", w, h, centre);
        var p = go.AddComponent<PopUpOperate>();
        p.BTN_Exit = Exit(go, w, h, centre);
        p.TXT_Title = Text(go, "TXT_Title", 0f, 530f, 400f, 32);
        p.TXT_Info = Text(go, "TXT_Info", 0f, 480f, 560f);
        var room = UIBuild.Sprite(go, "Room", "UI_operate_room", 620f, 420f, 1, 0f, 240f).GameObject;
        p.OBJ_EquipPos = new GameObject[10];
        p.TEX_Equip = new TextureWidget[10];
        for (var i = 0; i < 10; i++)
        {
            var x = -240f + (120f * (i % 5));
            // Two rows of five spots inside the room's picture.
            var y = 100f - (170f * (i / 5));
            var spot = UIBuild.Node(room, "TEX_Equip_" + (i + 1), x, y).AddComponent<TextureWidget>();
            spot.Depth = 2 + i;
            p.TEX_Equip[i] = spot;
            var marker = UIBuild.Sprite(room, "OBJ_EquipPos_" + (i + 1), "UI_operate_pos", 100f, 100f, 13, x, y).GameObject;
            marker.SetActive(false);
            p.OBJ_EquipPos[i] = marker;
        }
        p.TOG_Operate = new Toggle[OperateTabs.Length];
        p.TXT_Operate = new Label[OperateTabs.Length];
        for (var i = 0; i < OperateTabs.Length; i++)
        {
            var plate = UIBuild.Sprite(go, OperateTabs[i], "UI_tab", 150f, 70f, 3, -240f + (160f * i), -10f);
            var toggle = plate.GameObject.AddComponent<Toggle>();
            toggle.Group = 26;
            toggle.Checkmark = UIBuild.Sprite(plate.GameObject, "Checkmark", "UI_tab_on", 150f, 70f, 4);
            p.TOG_Operate[i] = toggle;
            p.TXT_Operate[i] = UIBuild.Label(plate.GameObject, "TXT_Operate", "", 24, 5, width: 140f);
        }
        var scroll = UIBuild.Node(go, "SCROLL_Operate", 0f, -250f);
        // The items slide sideways inside the window and are clipped at its sides.
        var panel = UIBuild.Panel(scroll, 1);
        panel.Clipping = true;
        panel.ClipRange = new System.Numerics.Vector4(0f, 0f, w - 20f, 270f);
        p.SCROLL_Operate = scroll.AddComponent<ScrollView>();
        p.SCROLL_Operate.Movement = ScrollMovement.Horizontal;
        p.GRID_Operate = UIBuild.Node(scroll, "GRID_Operate", -250f, 0f).AddComponent<Grid>();
        p.GRID_Operate.CellWidth = 170f;
        p.GRID_Operate.CellHeight = 260f;
        p.TXT_Ask = Text(go, "TXT_Ask", -100f, -440f, 360f);
        (p.BTN_Equip, p.TXT_Equip) = Captioned(go, "BTN_Equip", "TXT_Equip", 200f, -440f, 200f);
        p.TXT_Equip.Text = "확인";
        p.cOperate = OperateRow();
        p.UI_Create = UIBuild.Sprite(room, "UI_Create", "", 10f, 10f, 20, 0f, 0f);
        p.BTN_Left = UIBuild.Button(go, "BTN_Left", "UI_arrow_left", "", 64f, 64f, 5, -290f, 240f);
        p.BTN_Right = UIBuild.Button(go, "BTN_Right", "UI_arrow_right", "", 64f, 64f, 5, 290f, 240f);
        return go;
    }

    private static GameObject OperateRow()
    {
        var go = GameObject.CreateTemplate("OperateSlot");
        var row = go.AddComponent<OperateSlot>();
        var plate = UIBuild.Sprite(go, "TOG_Slot", "UI_operate_slot", 160f, 250f, 0);
        row.TOG_Slot = plate.GameObject.AddComponent<Toggle>();
        row.TOG_Slot.Group = 27;
        row.TOG_Slot.Checkmark = UIBuild.Sprite(plate.GameObject, "Checkmark", "UI_operate_slot_on", 160f, 250f, 1);
        row.UI_Item = UIBuild.Sprite(go, "UI_Item", "", 120f, 120f, 2, 0f, 40f);
        row.TXT_Name = UIBuild.Label(go, "TXT_Name", "", 20, 2, 0f, -50f, 150f);
        row.UI_Coin = UIBuild.Sprite(go, "UI_Coin", "", 30f, 30f, 2, -50f, -95f);
        row.TXT_Price = UIBuild.Label(go, "TXT_Price", "", 20, 2, 15f, -95f, 110f);
        row.TXT_Equip = UIBuild.Label(go, "TXT_Equip", "", 20, 3, 0f, -95f, 150f);
        row.OBJ_Lock = UIBuild.Sprite(go, "OBJ_Lock", "UI_lock", 160f, 250f, 4).GameObject;
        return go;
    }
}
