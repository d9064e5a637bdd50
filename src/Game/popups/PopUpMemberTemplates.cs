using System.Numerics;

namespace Game;

/// <summary>Builds in code the member card and the windows that list members: crew picker, member list, retirement, promotion and experience.</summary>
public static class PopUpMemberTemplates
{
    public const float CARD_WIDTH = 600f;
    public const float CARD_HEIGHT = 150f;

    public static void Register()
    {
        PopUpTemplates.Add(PopUpType.EXP_GAIN, ExpGain());
        PopUpTemplates.Add(PopUpType.CHARACTER_SELECT, CharacterSelect());
        PopUpTemplates.Add(PopUpType.CHARACTER, Character());
        PopUpTemplates.Add(PopUpType.CHARACTER_SELL, CharacterSell());
        PopUpTemplates.Add(PopUpType.CHARACTER_UPGRADE, CharacterUpgrade());
    }

    /// <summary>Top and bottom edge of the tall member windows: they end above the native ad's band at the foot of the screen.</summary>
    private const float TallTop = 590f;
    private const float TallBottom = -500f;

    /// <summary>Height of the buttons' row along the foot of a tall window.</summary>
    private const float FootRow = -445f;

    /// <summary>A window root with its panel, its background and an exit button at the top right.</summary>
    private static GameObject Frame(string name, float width, float height, out Button exit) => Frame(name, width, height / 2f, -height / 2f, out exit);

    private static GameObject Frame(string name, float width, float top, float bottom, out Button exit)
    {
        var go = GameObject.CreateTemplate(name);
        UIBuild.Panel(go, 0);
        UIBuild.Sprite(go, "Background", "UI_popup_bg", width, top - bottom, 0, 0f, (top + bottom) / 2f);
        exit = UIBuild.Button(go, "BTN_Exit", "UI_button_close", "", 64f, 64f, 3, (width / 2f) - 40f, top - 40f);
        return go;
    }

    private static GameObject Tall(string name, out Button exit) => Frame(name, 700f, TallTop, TallBottom, out exit);

    /// <summary>A card list between two heights of the window.</summary>
    private static void CardsBetween(PopUpCardList window, GameObject go, float top, float bottom) => CardList(window, go, (top + bottom) / 2f, top - bottom);

    /// <summary>The clipping scroll panel with its grid and the hidden template card.</summary>
    private static void CardList(PopUpCardList window, GameObject go, float y, float height)
    {
        // The view rests at the window's origin, so a list dragged down lies below 0 and springs back up.
        var scroll = UIBuild.Node(go, "SCROLL_Character");
        var panel = UIBuild.Panel(scroll, 1);
        panel.Clipping = true;
        panel.ClipRange = new Vector4(0f, y, CARD_WIDTH + 20f, height);
        window.SCROLL_Character = scroll.AddComponent<ScrollView>();
        var grid = UIBuild.Node(scroll, "GRID_Character", 0f, y + (height / 2f) - (CARD_HEIGHT / 2f)).AddComponent<Grid>();
        grid.MaxPerLine = 1;
        grid.CellWidth = CARD_WIDTH;
        grid.CellHeight = CARD_HEIGHT + 10f;
        window.GRID_Character = grid;
        window.cCharacterSlot = Card(go);
    }

    private static CharacterSlot Card(GameObject parent)
    {
        var go = UIBuild.Node(parent, "CharacterSlot");
        go.SetActive(false);
        UIBuild.Sprite(go, "Background", "UI_character_slot", CARD_WIDTH, CARD_HEIGHT, 0);
        var card = go.AddComponent<CharacterSlot>();
        card.bCharacterUI = false;
        // The card stands a live figure on this mark; it has no whole-body picture.
        UIBuild.Sprite(go, "UI_CharacterBG", "UI_character_bg", 110f, 130f, 1, -240f, 0f);
        card.CharTrm = UIBuild.Label(go, "CharTrm", "", 10, 2, -240f, -50f, 10f);
        card.UI_Grade_BG = UIBuild.Sprite(go, "UI_Grade_BG", "grade_back_0", 50f, 50f, 3, -160f, 40f);
        card.UI_Grade = UIBuild.Sprite(go, "UI_Grade", "grade_0", 40f, 40f, 4, -160f, 40f);
        card.TXT_Name = UIBuild.Label(go, "TXT_Name", "", 26, 3, -20f, 45f, 220f);
        card.UI_Tribe = UIBuild.Sprite(go, "UI_Tribe", "tribe_0", 30f, 30f, 3, 110f, 45f);
        card.TXT_Family = UIBuild.Label(go, "TXT_Family", "", 20, 3, 180f, 45f, 100f);
        card.TXT_Grade = UIBuild.Label(go, "TXT_Grade", "", 22, 3, -20f, 10f, 220f);
        card.PROG_Grade = Bar(go, "PROG_Grade", 140f, 10f, "경험치");
        card.TXT_Attack = UIBuild.Label(go, "TXT_Attack", "", 22, 3, -20f, -25f, 220f);
        card.PROG_Attack = Bar(go, "PROG_Attack", 140f, -25f, "전투력");
        (card.UI_Ability_1, card.TXT_Ability_1) = Ability(go, 1, -100f);
        (card.UI_Ability_2, card.TXT_Ability_2) = Ability(go, 2, 0f);
        (card.UI_Ability_3, card.TXT_Ability_3) = Ability(go, 3, 100f);
        card.UI_Mission = Hidden(UIBuild.Sprite(go, "UI_Mission", "UI_mission_mark", 80f, 40f, 5, 240f, 45f));
        card.UI_ExpGain = Hidden(UIBuild.Sprite(go, "UI_ExpGain", "UI_exp_gain", 76f, 30f, 5, MarkX, 0f));
        card.UI_LevelUp = Hidden(UIBuild.Sprite(go, "UI_LevelUp", "UI_level_up", 76f, 30f, 6, MarkX, -30f));
        card.UI_CheckGlow = Hidden(UIBuild.Sprite(go, "UI_CheckGlow", "UI_check_glow", CARD_WIDTH, CARD_HEIGHT, 1));
        card.TXT_MedalBonus = Hidden(UIBuild.Label(go, "TXT_MedalBonus", "", 20, 5, 200f, -55f, 160f));
        card.TOG_Check = UIBuild.Toggle(go, "TOG_Check", "", 5, 260f, 0f);
        return card;
    }

    /// <summary>The gain and level-up marks stand right of the bars' ends.</summary>
    private const float MarkX = 260f;

    private static T Hidden<T>(T w) where T : Widget
    {
        w.GameObject.SetActive(false);
        return w;
    }

    /// <summary>A bar with what it measures written small at its left end.</summary>
    private static ProgressBar Bar(GameObject parent, string name, float x, float y, string caption)
    {
        UIBuild.Sprite(parent, name + "_BG", "UI_bar_bg", 160f, 16f, 3, x, y);
        var fill = UIBuild.Sprite(parent, name, "UI_bar", 160f, 16f, 4, x, y);
        fill.FillStyle = SpriteFill.Filled;
        UIBuild.Label(parent, name + "_Caption", caption, 13, 5, x + 4f, y, 152f).Alignment = TextAlignment.Left;
        var bar = fill.GameObject.AddComponent<ProgressBar>();
        bar.Value = 0f;
        return bar;
    }

    private static (SpriteWidget, Label) Ability(GameObject parent, int k, float x)
    {
        var icon = Hidden(UIBuild.Sprite(parent, "UI_Ability_" + k, "", 30f, 30f, 3, x - 30f, -60f));
        var label = UIBuild.Label(parent, "TXT_Ability_" + k, "", 20, 3, x + 15f, -60f, 60f);
        return (icon, label);
    }

    private static GameObject ExpGain()
    {
        var go = Frame("PopUpExpGain", 680f, 1000f, out var exit);
        var w = go.AddComponent<PopUpExpGain>();
        w.BTN_Exit = exit;
        UIBuild.Label(go, "TXT_Title", "임무 완료", 32, 2, 0f, 450f);
        w.TXT_ExpGain = UIBuild.Label(go, "TXT_ExpGain", "", 28, 2, 0f, 390f, 500f);
        CardList(w, go, -20f, 720f);
        w.BTN_Check = UIBuild.Button(go, "BTN_Check", "UI_errand_button_1", "확인", 220f, 76f, 3, 0f, -440f);
        return go;
    }

    /// <summary>The tint of the plate under the crew picker's success rate.</summary>
    public static readonly Rgba SuccessRatePlate = new(0.1f, 0.1f, 0.12f, 0.9f);

    // The count checkmarks stand left of their counts, and the member boxes a little apart, so none covers another.
    private const float CheckX = -318f;

    private static GameObject CharacterSelect()
    {
        var go = Tall("PopUpCharacterSelect", out var exit);
        var w = go.AddComponent<PopUpCharacterSelect>();
        w.BTN_Exit = exit;
        var bg = UIBuild.Node(go, "TEX_BG", 0f, 340f).AddComponent<TextureWidget>();
        bg.Size = new Vector2(640f, 360f);
        bg.Depth = 1;
        w.TEX_BG = bg;
        w.UI_BG = bg;
        // The monster stands on a ground scaled like the fields', whose figures are sized in field units.
        w.UI_BG2 = UIBuild.Node(go, "UI_BG2", 0f, 340f);
        w.UI_BG2.LocalScale = new Vector3(MissionFieldTemplates.FieldScale, MissionFieldTemplates.FieldScale, 1f);
        w.trmMonPos = UIBuild.Node(w.UI_BG2, "trmMonPos", 200f / MissionFieldTemplates.FieldScale, -40f / MissionFieldTemplates.FieldScale);
        for (var i = 0; i < 8; i++)
        {
            w.listCharPos.Add(UIBuild.Label(bg.GameObject, "CharPos_" + i, "", 10, 2, -260f + (60f * (i % 4)), -60f - (70f * (i / 4)), 10f));
        }
        w.UI_RewardIcon = UIBuild.Sprite(go, "UI_RewardIcon", "", 40f, 40f, 3, -250f, 130f);
        w.TXT_MissionReward = UIBuild.Label(go, "TXT_MissionReward", "", 24, 3, -160f, 130f, 140f);
        w.TXT_MissionTime = UIBuild.Label(go, "TXT_MissionTime", "", 24, 3, 20f, 130f, 140f);
        // The rate, white or green, reads on a dark plate of its own whatever the window's picture.
        UIBuild.Sprite(go, "UI_SuccessRateBG", "UI_member_bg", 140f, 40f, 2, 220f, 130f).Color = SuccessRatePlate;
        w.TXT_SuccessRate = UIBuild.Label(go, "TXT_SuccessRate", "", 24, 3, 200f, 130f, 100f);
        w.UI_Success_Rate_Checkmark = UIBuild.Sprite(go, "UI_Success_Rate_Checkmark", "UI_check", 30f, 30f, 4, 270f, 130f);
        w.TXT_Soldier_Number = UIBuild.Label(go, "TXT_Soldier_Number", "", 22, 3, -250f, 80f, 90f);
        w.UI_Soldier_Checkmark = UIBuild.Sprite(go, "UI_Soldier_Checkmark", "UI_check", 30f, 30f, 4, CheckX, 80f);
        w.TXT_Ability_Number = UIBuild.Label(go, "TXT_Ability_Number", "", 22, 3, -250f, 40f, 90f);
        w.UI_Ability_Checkmark = UIBuild.Sprite(go, "UI_Ability_Checkmark", "UI_check", 30f, 30f, 4, CheckX, 40f);
        // One place a needed member fills, and one needed specialty each, with its icon: places to fill, no tick boxes.
        for (var i = 0; i < 8; i++)
        {
            var t = UIBuild.Toggle(go, "TG_Member_" + i, "", 3, -180f + (52f * i), 80f);
            Face(t, "UI_member_mark", "UI_member_mark_on", 4);
            w.TG_MemberList.Add(t);
        }
        for (var i = 0; i < 10; i++)
        {
            var t = UIBuild.Toggle(go, "TG_Ability_" + i, "", 3, 90f + (56f * i), 40f);
            UIBuild.Sprite(t.GameObject, "Background", "", 30f, 30f, 4);
            // The ring of a matched specialty lies over its icon.
            Face(t, "UI_ability_slot", "UI_ability_met", 5);
            w.TG_AbilityList.Add(t);
        }
        // The cards start below the count and ability rows of the header.
        CardsBetween(w, go, 15f, FootRow + 50f);
        var start = UIBuild.Button(go, "BTN_Start", "UI_errand_button_1", "", 260f, 90f, 3, 0f, FootRow);
        w.BTN_Start = start;
        w.BS_Start_ANI = start.GameObject.AddComponent<PressScaleEffect>();
        w.UI_WorkStartGlow = Hidden(UIBuild.Sprite(start.GameObject, "UI_WorkStartGlow", "UI_button_glow", 280f, 110f, 2));
        w.TXT_WorkStart = UIBuild.Label(start.GameObject, "TXT_WorkStart", "임무 시작", 28, 4, 0f, 13f, 240f);
        w.TXT_WorkStartDesc = UIBuild.Label(start.GameObject, "TXT_WorkStartDesc", "", 20, 4, 0f, -20f, 240f);
        return go;
    }

    private static void Face(Toggle t, string off, string on, int onDepth)
    {
        t.GameObject.GetComponent<SpriteWidget>()!.SpriteName = off;
        var mark = (SpriteWidget)t.Checkmark!;
        mark.SpriteName = on;
        mark.Depth = onDepth;
        mark.Size = new Vector2(48f, 48f);
    }

    private static GameObject Character()
    {
        var go = Tall("PopUpCharacter", out var exit);
        var w = go.AddComponent<PopUpCharacter>();
        w.BTN_Exit = exit;
        w.TXT_Title = UIBuild.Label(go, "TXT_Title", "", 32, 2, 0f, 540f);
        w.UI_EA = UIBuild.Sprite(go, "UI_EA", "UI_icon_member", 40f, 40f, 2, -260f, 470f);
        w.TXT_EA = UIBuild.Label(go, "TXT_EA", "", 26, 2, -170f, 470f, 140f);
        w.BTN_EA = UIBuild.Button(go, "BTN_EA", "UI_errand_button_1", "", 200f, 64f, 3, 200f, 470f);
        UIBuild.Label(w.BTN_EA.GameObject, "Label", PopUpCharacter.EA_TITLE, 24, 4, width: 190f);
        CardsBetween(w, go, 410f, FootRow + 50f);
        w.BTN_Upgrade = UIBuild.Button(go, "BTN_Upgrade", "UI_errand_button_1", "", 240f, 80f, 3, -140f, FootRow);
        w.TXT_Upgrade = UIBuild.Label(w.BTN_Upgrade.GameObject, "TXT_Upgrade", "", 26, 4, width: 220f);
        w.BTN_Sell = UIBuild.Button(go, "BTN_Sell", "UI_errand_button_1", "", 240f, 80f, 3, 140f, FootRow);
        w.TXT_Sell = UIBuild.Label(w.BTN_Sell.GameObject, "TXT_Sell", "", 26, 4, width: 220f);
        return go;
    }

    private static GameObject CharacterSell()
    {
        var go = Tall("PopUpCharacterSell", out var exit);
        var w = go.AddComponent<PopUpCharacterSell>();
        w.BTN_Exit = exit;
        w.TXT_Title = UIBuild.Label(go, "TXT_Title", "", 32, 2, 0f, 540f);
        w.TXT_Info = UIBuild.Label(go, "TXT_Info", "", 22, 2, 0f, 450f, 620f);
        w.TXT_Info.MaxLines = 3;
        CardsBetween(w, go, 350f, FootRow + 50f);
        w.BTN_Sell = UIBuild.Button(go, "BTN_Sell", "UI_errand_button_1", "", 260f, 90f, 3, 0f, FootRow);
        w.TXT_Sell = UIBuild.Label(w.BTN_Sell.GameObject, "TXT_Sell", "", 24, 4, width: 240f);
        w.TXT_Select = UIBuild.Label(go, "TXT_Select", "", 22, 2, 230f, FootRow, 160f);
        return go;
    }

    private static GameObject CharacterUpgrade()
    {
        var go = Tall("PopUpCharacterUpgrade", out var exit);
        var w = go.AddComponent<PopUpCharacterUpgrade>();
        w.BTN_Exit = exit;
        w.TXT_Title = UIBuild.Label(go, "TXT_Title", "", 32, 2, 0f, 540f);
        w.TXT_Info = UIBuild.Label(go, "TXT_Info", "", 20, 2, 0f, 470f, 620f);
        w.TXT_Info.MaxLines = 3;
        w.TXT_Caution = UIBuild.Label(go, "TXT_Caution", "", 26, 2, 0f, 100f, 500f);
        var info = UIBuild.Node(go, "OBJ_SelectInfo", 0f, 290f);
        w.OBJ_SelectInfo = info;
        w.cCurrentCharacterSlot = Preview(info, "cCurrentCharacterSlot", -170f);
        w.cNextCharacterSlot = Preview(info, "cNextCharacterSlot", 170f);
        w.TXT_Rate = UIBuild.Label(info, "TXT_Rate", "", 24, 3, 0f, -100f, 240f);
        CardsBetween(w, go, 130f, FootRow + 80f);
        // One member is selected at a time: ticking another card clears the last one's tick.
        w.cCharacterSlot!.TOG_Check!.Group = PopUpCharacterUpgrade.TICK_GROUP;
        // The free-pass count stands at the left end of the list's foot, above the two promotion buttons.
        UIBuild.Sprite(go, "UI_Freepass_EA", SC.ICON_FREE_PASS, 30f, 30f, 2, -300f, FootRow + 62f);
        w.TXT_Freepass_EA = UIBuild.Label(go, "TXT_Freepass_EA", "", 22, 2, -245f, FootRow + 62f, 80f);
        w.BTN_Freepass = UIBuild.Button(go, "BTN_Freepass", "UI_errand_button_1", "", 240f, 90f, 3, -140f, FootRow);
        w.TXT_Freepass = UIBuild.Label(w.BTN_Freepass.GameObject, "TXT_Freepass", "프리패스 진급", 24, 4, 0f, 17f, 220f);
        w.UI_Freepass = UIBuild.Sprite(w.BTN_Freepass.GameObject, "UI_Freepass", SC.PRICE_NAME_ON, 200f, 34f, 4, 0f, -18f);
        w.TXT_Freepass_Use = UIBuild.Label(w.UI_Freepass.GameObject, "TXT_Freepass_Use", "", 20, 5, -60f, 0f, 80f);
        w.TXT_Freepass_Value = UIBuild.Label(w.UI_Freepass.GameObject, "TXT_Freepass_Value", "", 22, 5, 20f, 0f, 140f);
        UIBuild.Sprite(w.UI_Freepass.GameObject, "UI_Freepass_Icon", SC.ICON_FREE_PASS, 28f, 28f, 5, -80f, 0f);
        w.BTN_Upgrade = UIBuild.Button(go, "BTN_Upgrade", "UI_errand_button_1", "", 240f, 90f, 3, 140f, FootRow);
        w.TXT_Upgrade = UIBuild.Label(w.BTN_Upgrade.GameObject, "TXT_Upgrade", "코인 진급", 24, 4, 0f, 17f, 220f);
        w.UI_Upgrade = UIBuild.Sprite(w.BTN_Upgrade.GameObject, "UI_Upgrade", SC.PRICE_NAME_ON, 200f, 34f, 4, 0f, -18f);
        w.TXT_Coin_Value = UIBuild.Label(w.UI_Upgrade.GameObject, "TXT_Coin_Value", "", 22, 5, 20f, 0f, 140f);
        // Each price says what it is paid in.
        UIBuild.Sprite(w.UI_Upgrade.GameObject, "UI_Coin_Icon", SC.ICON_COIN, 28f, 28f, 5, -80f, 0f);
        return go;
    }

    private static UpgradeSlot Preview(GameObject parent, string name, float x)
    {
        var go = UIBuild.Node(parent, name, x, 0f);
        var slot = go.AddComponent<UpgradeSlot>();
        var picture = UIBuild.Node(go, "SPR_Character", 0f, 20f).AddComponent<TextureWidget>();
        picture.Size = new Vector2(120f, 140f);
        picture.Depth = 3;
        slot.SPR_Character = picture;
        slot.UI_Grade_BG = UIBuild.Sprite(go, "UI_Grade_BG", "", 160f, 200f, 2);
        slot.TXT_Grade = UIBuild.Label(go, "TXT_Grade", "", 22, 4, 0f, -70f, 200f);
        return slot;
    }
}
