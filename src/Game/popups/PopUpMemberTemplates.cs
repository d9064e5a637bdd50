/*
 * Builds the widget trees of five member windows in code and hands each finished tree to
 * PopUpTemplates under its kind; PopUpManager opens a window by instantiating the template of its
 * kind. Register is the entry point and calls one builder per window. A builder makes the root
 * with Frame or Tall, adds the window component to it and stores the widgets it creates in that
 * component's fields. The scrolling list and its card come from one shared path, CardList and
 * Card, which also fill fields of the window. Positions are centres relative to the parent node,
 * so moving one row means checking the edges of its neighbours.
 */
using System.Numerics;

namespace Game;

/// <summary>Builds in code the member card and the windows that list members: crew picker, member list, retirement, promotion and experience.</summary>
public static class PopUpMemberTemplates
{
    /// <summary>
    /// The card's size also drives the list: the clip area is 20 wider (620), a grid row is 10
    /// taller (160), and the first card's position uses half the height. Changing it moves the rows
    /// of each window that lists cards, while the offsets inside Card are fixed numbers and stay
    /// put.
    /// </summary>
    public const float CARD_WIDTH = 600f;
    public const float CARD_HEIGHT = 150f;

    /// <summary>
    /// A tree is complete before Add receives it, since the builder runs as the argument. A kind
    /// with no template cannot open: PopUpManager.Make logs it and returns null.
    /// </summary>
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
    /// <summary>
    /// The edges are not symmetric about the window's origin: the background is 1090 high and
    /// centred at y 45, so y 0 is not the middle of the picture.
    /// </summary>
    private const float TallBottom = -500f;

    /// <summary>Height of the buttons' row along the foot of a tall window.</summary>
    private const float FootRow = -445f;

    /// <summary>A window root with its panel, its background and an exit button at the top right.</summary>
    private static GameObject Frame(string name, float width, float height, out Button exit) => Frame(name, width, height / 2f, -height / 2f, out exit);

    /// <summary>
    /// The window component is added by the caller only after this returns, which is why the exit
    /// button comes back through the out parameter and must be stored in BTN_Exit there. The button
    /// sits 40 in from the right and top edges: at (310, 550) for a tall window 700 wide, and at
    /// (300, 460) for the 680 by 1000 one.
    /// </summary>
    private static GameObject Frame(string name, float width, float top, float bottom, out Button exit)
    {
        var go = GameObject.CreateTemplate(name);
        UIBuild.Panel(go, depth: 0);
        // The sprite is placed by its centre, so the two edges turn into a height and a midpoint:
        // 590 and -500 give 1090 and 45.
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width, height: top - bottom, depth: 0, x: 0f, y: (top + bottom) / 2f);
        exit = UIBuild.Button(go, "BTN_Exit", sprite: "UI_button_close", caption: "", width: 64f, height: 64f, depth: 3, x: (width / 2f) - 40f, y: top - 40f);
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
        // The list needs a panel of its own because clipping applies to a panel. Depth 1 puts it
        // just above the root panel's 0, and it is the second of the two depths PopUpManager
        // reserves for a window, so a deeper panel here would reach into the next window's range.
        var panel = UIBuild.Panel(scroll, depth: 1);
        panel.Clipping = true;
        // The range is a centre followed by a size. In the crew picker the edges 15 and -395
        // arrive as y -190 and height 410.
        panel.ClipRange = new Vector4(0f, y, CARD_WIDTH + 20f, height);
        window.SCROLL_Character = scroll.AddComponent<ScrollView>();
        // Half the height up and half a card down puts the top edge of the first card on the top
        // edge of the clip area: with y -190 and height 410 the first centre is -60, and that card
        // reaches from 15 down to -135.
        var grid = UIBuild.Node(scroll, "GRID_Character", x: 0f, y: y + (height / 2f) - (CARD_HEIGHT / 2f)).AddComponent<Grid>();
        grid.MaxPerLine = 1;
        grid.CellWidth = CARD_WIDTH;
        grid.CellHeight = CARD_HEIGHT + 10f;
        window.GRID_Character = grid;
        // The card hangs on the window root, not in the grid, so the grid does not lay it out as a
        // row. Code that adjusts cCharacterSlot has to run after this call.
        window.cCharacterSlot = Card(go);
    }

    /// <summary>
    /// Makes the one card layout shared by the member windows and fills the fields of its
    /// CharacterSlot. The marks that apply only in some states are created here too, switched off
    /// through Hidden, so showing one is a matter of activating its object.
    /// </summary>
    private static CharacterSlot Card(GameObject parent)
    {
        var go = UIBuild.Node(parent, "CharacterSlot");
        // The card is switched off because it sits at the window's origin, where it would
        // otherwise be drawn over the window's own content.
        go.SetActive(false);
        UIBuild.Sprite(go, "Background", sprite: "UI_character_slot", width: CARD_WIDTH, height: CARD_HEIGHT, depth: 0);
        var card = go.AddComponent<CharacterSlot>();
        card.bCharacterUI = false;
        // The card stands a live figure on this mark; it has no whole-body picture.
        UIBuild.Sprite(go, "UI_CharacterBG", sprite: "UI_character_bg", width: 110f, height: 130f, depth: 1, x: -240f, y: 0f);
        // This label serves as a position, 15 above the lower edge of the figure's background,
        // which ends at y -65.
        card.CharTrm = UIBuild.Label(go, "CharTrm", text: "", fontSize: 10, depth: 2, x: -240f, y: -50f, width: 10f);
        card.UI_Grade_BG = UIBuild.Sprite(go, "UI_Grade_BG", sprite: "grade_back_0", width: 50f, height: 50f, depth: 3, x: -160f, y: 40f);
        card.UI_Grade = UIBuild.Sprite(go, "UI_Grade", sprite: "grade_0", width: 40f, height: 40f, depth: 4, x: -160f, y: 40f);
        card.TXT_Name = UIBuild.Label(go, "TXT_Name", text: "", fontSize: 26, depth: 3, x: -20f, y: 45f, width: 220f);
        // Wide enough for the tribe's word the page prints on it.
        card.UI_Tribe = UIBuild.Sprite(go, "UI_Tribe", sprite: "tribe_0", width: 56f, height: 30f, depth: 3, x: 100f, y: 45f);
        card.TXT_Family = UIBuild.Label(go, "TXT_Family", text: "", fontSize: 20, depth: 3, x: 180f, y: 45f, width: 100f);
        card.TXT_Grade = UIBuild.Label(go, "TXT_Grade", text: "", fontSize: 22, depth: 3, x: -20f, y: 10f, width: 220f);
        // The bar is 160 wide around x 140, so it runs from 60 to 220. The marks at MarkX start at
        // 222, which leaves 2 between them; widening either one makes them overlap.
        card.PROG_Grade = Bar(go, "PROG_Grade", 140f, 10f, "경험치");
        card.TXT_Attack = UIBuild.Label(go, "TXT_Attack", text: "", fontSize: 22, depth: 3, x: -20f, y: -25f, width: 220f);
        card.PROG_Attack = Bar(go, "PROG_Attack", 140f, -25f, "전투력");
        (card.UI_Ability_1, card.TXT_Ability_1) = Ability(go, 1, -100f);
        (card.UI_Ability_2, card.TXT_Ability_2) = Ability(go, 2, 0f);
        (card.UI_Ability_3, card.TXT_Ability_3) = Ability(go, 3, 100f);
        // The badge sits in the card's lower right corner, clear of the tribe's word at the top and of the tick box.
        card.UI_Mission = Hidden(UIBuild.Sprite(go, "UI_Mission", sprite: "UI_mission_mark", width: 80f, height: 32f, depth: 5, x: 240f, y: -56f));
        card.UI_ExpGain = Hidden(UIBuild.Sprite(go, "UI_ExpGain", sprite: "UI_exp_gain", width: 76f, height: 30f, depth: 5, x: MarkX, y: 0f));
        // The two marks are each 30 high and 30 apart, so the level-up mark begins at y -15
        // exactly where the gain mark ends, and both can show at once.
        card.UI_LevelUp = Hidden(UIBuild.Sprite(go, "UI_LevelUp", sprite: "UI_level_up", width: 76f, height: 30f, depth: 6, x: MarkX, y: -30f));
        // The glow is as large as the card and lies at depth 1, above the background at 0 and
        // below the texts, so it lights the card without covering what is written on it.
        card.UI_CheckGlow = Hidden(UIBuild.Sprite(go, "UI_CheckGlow", sprite: "UI_check_glow", width: CARD_WIDTH, height: CARD_HEIGHT, depth: 1));
        card.TXT_MedalBonus = Hidden(UIBuild.Label(go, "TXT_MedalBonus", text: "", fontSize: 20, depth: 5, x: 200f, y: -55f, width: 160f));
        card.TOG_Check = UIBuild.Toggle(go, "TOG_Check", caption: "", depth: 5, x: 260f, y: 0f);
        return card;
    }

    /// <summary>The gain and level-up marks stand right of the bars' ends.</summary>
    private const float MarkX = 260f;

    /// <summary>
    /// Returns the same widget with its own type, so a field can be assigned and switched off in
    /// one expression. The whole object is deactivated, which hides its children too; enabling the
    /// widget alone does not bring it back.
    /// </summary>
    private static T Hidden<T>(T w) where T : Widget
    {
        w.GameObject.SetActive(false);
        return w;
    }

    /// <summary>A bar with what it measures written small at its left end.</summary>
    private static ProgressBar Bar(GameObject parent, string name, float x, float y, string caption)
    {
        // Track and fill share place and size, and the fill lies one depth higher, so the track
        // shows wherever the fill is cut short.
        UIBuild.Sprite(parent, name + "_BG", sprite: "UI_bar_bg", width: 160f, height: 16f, depth: 3, x, y);
        var fill = UIBuild.Sprite(parent, name, sprite: "UI_bar", width: 160f, height: 16f, depth: 4, x, y);
        fill.FillStyle = SpriteFill.Filled;
        // The caption's centre is moved 4 right and its width cut by 8, so its left edge lies 8
        // inside the bar while its right edge still meets the bar's end: for x 140 it runs from 68
        // to 220.
        UIBuild.Label(parent, name + "_Caption", text: caption, fontSize: 13, depth: 5, x: x + 4f, y, width: 152f).Alignment = TextAlignment.Left;
        // The ProgressBar goes on the fill sprite's object, not on the track's, so hiding the
        // bar's object leaves the track and the caption in place.
        var bar = fill.GameObject.AddComponent<ProgressBar>();
        bar.Value = 0f;
        return bar;
    }

    /// <summary>
    /// x is the middle of the pair, not of the icon: the icon covers x - 45 to x - 15 and the label
    /// goes on to x + 45. A pair is thus 90 wide, and the card's spacing of 100 leaves 10 between
    /// pairs. k only numbers the object names.
    /// </summary>
    private static (SpriteWidget, Label) Ability(GameObject parent, int k, float x)
    {
        // Only the icon starts switched off; the label stays active, so code that fills an ability
        // has to activate the icon but not the text.
        var icon = Hidden(UIBuild.Sprite(parent, "UI_Ability_" + k, sprite: "", width: 30f, height: 30f, depth: 3, x: x - 30f, y: -60f));
        var label = UIBuild.Label(parent, "TXT_Ability_" + k, text: "", fontSize: 20, depth: 3, x: x + 15f, y: -60f, width: 60f);
        return (icon, label);
    }

    private static GameObject ExpGain()
    {
        var go = Frame("PopUpExpGain", 680f, 1000f, out var exit);
        var w = go.AddComponent<PopUpExpGain>();
        w.BTN_Exit = exit;
        UIBuild.Label(go, "TXT_Title", text: "임무 완료", fontSize: 32, depth: 2, x: 0f, y: 450f);
        w.TXT_ExpGain = UIBuild.Label(go, "TXT_ExpGain", text: "", fontSize: 28, depth: 2, x: 0f, y: 390f, width: 500f);
        // Here the list is given by centre and height: it runs from 340 down to -380, and the
        // button below starts at -402, leaving 22 between them.
        CardList(w, go, -20f, 720f);
        w.BTN_Check = UIBuild.Button(go, "BTN_Check", sprite: "UI_errand_button_1", caption: "확인", width: 220f, height: 76f, depth: 3, x: 0f, y: -440f);
        return go;
    }

    /// <summary>The tint of the plate under the crew picker's success rate.</summary>
    public static readonly Rgba SuccessRatePlate = new(0.1f, 0.1f, 0.12f, 0.9f);

    // The count checkmarks stand left of their counts, and the member boxes a little apart, so none covers another.
    private const float CheckX = -318f;

    /// <summary>
    /// Stacks the crew picker from top to bottom: the picture from 520 to 160, the reward, time and
    /// rate row at 130, the member count at 80, the specialties at 40, the cards from 15 to -395,
    /// and the start button from -400. The gaps are small, so a taller row needs the ones below it
    /// moved as well.
    /// </summary>
    private static GameObject CharacterSelect()
    {
        var go = Tall("PopUpCharacterSelect", out var exit);
        var w = go.AddComponent<PopUpCharacterSelect>();
        w.BTN_Exit = exit;
        var bg = UIBuild.Node(go, "TEX_BG", x: 0f, y: 340f).AddComponent<TextureWidget>();
        bg.Size = new Vector2(640f, 360f);
        bg.Depth = 1;
        // Both fields hold the same widget, so a texture, size or colour set through one shows
        // through the other.
        w.TEX_BG = bg;
        w.UI_BG = bg;
        // The monster stands on a ground scaled like the fields', whose figures are sized in field units.
        w.UI_BG2 = UIBuild.Node(go, "UI_BG2", x: 0f, y: 340f);
        w.UI_BG2.LocalScale = new Vector3(MissionFieldTemplates.FieldScale, MissionFieldTemplates.FieldScale, 1f);
        // The parent's scale multiplies a child's position, so dividing by the same scale keeps
        // the monster at (200, 300) in window units whatever FieldScale is. With a scale of 2, for
        // example, 200 is stored as 100 and drawn at 200.
        w.trmMonPos = UIBuild.Node(w.UI_BG2, "trmMonPos", x: 200f / MissionFieldTemplates.FieldScale, y: -40f / MissionFieldTemplates.FieldScale);
        for (var i = 0; i < 8; i++)
        {
            // The marks form two rows of four and are children of the picture, so they move with
            // it. Integer division picks the row: i = 5 gives column 1, row 1, which is (-200,
            // -130) from the picture's centre, or y 210 in the window. List order is left to
            // right, then down.
            w.listCharPos.Add(UIBuild.Label(bg.GameObject, "CharPos_" + i, text: "", fontSize: 10, depth: 2, x: -260f + (60f * (i % 4)), y: -60f - (70f * (i / 4)), width: 10f));
        }
        w.UI_RewardIcon = UIBuild.Sprite(go, "UI_RewardIcon", sprite: "", width: 40f, height: 40f, depth: 3, x: -250f, y: 130f);
        w.TXT_MissionReward = UIBuild.Label(go, "TXT_MissionReward", text: "", fontSize: 24, depth: 3, x: -160f, y: 130f, width: 140f);
        // The expected duration reads after a clock, so "?" is an unknown time, not an unknown reward.
        UIBuild.Sprite(go, "UI_TimeIcon", sprite: "UI_icon_time", width: 30f, height: 30f, depth: 3, x: -40f, y: 130f);
        w.TXT_MissionTime = UIBuild.Label(go, "TXT_MissionTime", text: "", fontSize: 24, depth: 3, x: 45f, y: 130f, width: 130f);
        // With left alignment the text starts at the label's left edge, 45 - 65 = -20, which is 5
        // right of the clock's edge at -25 however long the text is.
        w.TXT_MissionTime.Alignment = TextAlignment.Left;
        // The rate, white or green, reads on a dark plate of its own whatever the window's picture.
        UIBuild.Sprite(go, "UI_SuccessRateBG", sprite: "UI_member_bg", width: 140f, height: 40f, depth: 2, x: 220f, y: 130f).Color = SuccessRatePlate;
        w.TXT_SuccessRate = UIBuild.Label(go, "TXT_SuccessRate", text: "", fontSize: 24, depth: 3, x: 200f, y: 130f, width: 100f);
        // The plate runs from 150 to 290, so it lies behind both the rate, which ends at 250, and
        // this checkmark, which covers 255 to 285.
        w.UI_Success_Rate_Checkmark = UIBuild.Sprite(go, "UI_Success_Rate_Checkmark", sprite: "UI_check", width: 30f, height: 30f, depth: 4, x: 270f, y: 130f);
        w.TXT_Soldier_Number = UIBuild.Label(go, "TXT_Soldier_Number", text: "", fontSize: 22, depth: 3, x: -250f, y: 80f, width: 90f);
        // At CheckX the mark covers -333 to -303, 8 left of the count label, which starts at -295.
        w.UI_Soldier_Checkmark = UIBuild.Sprite(go, "UI_Soldier_Checkmark", sprite: "UI_check", width: 30f, height: 30f, depth: 4, x: CheckX, y: 80f);
        w.TXT_Ability_Number = UIBuild.Label(go, "TXT_Ability_Number", text: "", fontSize: 22, depth: 3, x: -250f, y: 40f, width: 90f);
        w.UI_Ability_Checkmark = UIBuild.Sprite(go, "UI_Ability_Checkmark", sprite: "UI_check", width: 30f, height: 30f, depth: 4, x: CheckX, y: 40f);
        // One place a needed member fills, and one needed specialty each, with its icon: places to fill, no tick boxes.
        for (var i = 0; i < 8; i++)
        {
            // Steps of 52 leave 4 between marks that Face makes 48 wide. The first mark starts at
            // -204, just right of the count label's edge at -205.
            var t = UIBuild.Toggle(go, "TG_Member_" + i, caption: "", depth: 3, x: -180f + (52f * i), y: 80f);
            Face(t, "UI_member_mark", "UI_member_mark_on", 4);
            w.TG_MemberList.Add(t);
        }
        for (var i = 0; i < 10; i++)
        {
            var t = UIBuild.Toggle(go, "TG_Ability_" + i, caption: "", depth: 3, x: 90f + (56f * i), y: 40f);
            // The icon takes depth 4, above the slot's face at 3, so the lit ring has to go to 5
            // here while the member boxes, which have no icon, use 4.
            UIBuild.Sprite(t.GameObject, "Background", sprite: "", width: 40f, height: 40f, depth: 4);
            // The ring of a matched specialty lies over its icon.
            Face(t, "UI_ability_slot", "UI_ability_met", 5);
            w.TG_AbilityList.Add(t);
        }
        // The cards start below the count and ability rows of the header.
        CardsBetween(w, go, 15f, FootRow + 50f);
        var start = UIBuild.Button(go, "BTN_Start", sprite: "UI_errand_button_1", caption: "", width: 260f, height: 90f, depth: 3, x: 0f, y: FootRow);
        w.BTN_Start = start;
        w.BS_Start_ANI = start.GameObject.AddComponent<PressScaleEffect>();
        // The glow is a child of the button and so moves with it. It is 10 larger on each side and
        // one depth lower, so only its rim shows around the button.
        w.UI_WorkStartGlow = Hidden(UIBuild.Sprite(start.GameObject, "UI_WorkStartGlow", sprite: "UI_button_glow", width: 280f, height: 110f, depth: 2));
        w.TXT_WorkStart = UIBuild.Label(start.GameObject, "TXT_WorkStart", text: "임무 시작", fontSize: 28, depth: 4, x: 0f, y: 13f, width: 240f);
        w.TXT_WorkStartDesc = UIBuild.Label(start.GameObject, "TXT_WorkStartDesc", text: "", fontSize: 20, depth: 4, x: 0f, y: -20f, width: 240f);
        return go;
    }

    /// <summary>
    /// Gives a toggle its two pictures: the off one on the toggle's own sprite, the on one on its
    /// checkmark. The toggle must carry a SpriteWidget and its checkmark must be one too, otherwise
    /// this throws while the templates are being built. Only the on mark is resized.
    /// </summary>
    private static void Face(Toggle t, string off, string on, int onDepth)
    {
        t.GameObject.GetComponent<SpriteWidget>()!.SpriteName = off;
        var mark = (SpriteWidget)t.Checkmark!;
        mark.SpriteName = on;
        mark.Depth = onDepth;
        mark.Size = new Vector2(48f, 48f);
    }

    /// <summary>
    /// The list takes the height between the count row at 470 and the foot buttons, from 410 to
    /// -395. The two foot buttons are 240 wide at -140 and 140, which leaves 40 between them.
    /// </summary>
    private static GameObject Character()
    {
        var go = Tall("PopUpCharacter", out var exit);
        var w = go.AddComponent<PopUpCharacter>();
        w.BTN_Exit = exit;
        w.TXT_Title = UIBuild.Label(go, "TXT_Title", text: "", fontSize: 32, depth: 2, x: 0f, y: 540f);
        w.UI_EA = UIBuild.Sprite(go, "UI_EA", sprite: "UI_icon_member", width: 40f, height: 40f, depth: 2, x: -260f, y: 470f);
        w.TXT_EA = UIBuild.Label(go, "TXT_EA", text: "", fontSize: 26, depth: 2, x: -170f, y: 470f, width: 140f);
        w.BTN_EA = UIBuild.Button(go, "BTN_EA", sprite: "UI_errand_button_1", caption: "", width: 200f, height: 64f, depth: 3, x: 200f, y: 470f);
        // The label is a child of the button, at a higher depth, so it moves and hides with the
        // button. The button field must therefore be assigned before its label is made, as for the
        // other buttons here.
        UIBuild.Label(w.BTN_EA.GameObject, "Label", text: PopUpCharacter.EA_TITLE, fontSize: 24, depth: 4, width: 190f);
        CardsBetween(w, go, 410f, FootRow + 50f);
        w.BTN_Upgrade = UIBuild.Button(go, "BTN_Upgrade", sprite: "UI_errand_button_1", caption: "", width: 240f, height: 80f, depth: 3, x: -140f, y: FootRow);
        w.TXT_Upgrade = UIBuild.Label(w.BTN_Upgrade.GameObject, "TXT_Upgrade", text: "", fontSize: 26, depth: 4, width: 220f);
        w.BTN_Sell = UIBuild.Button(go, "BTN_Sell", sprite: "UI_errand_button_1", caption: "", width: 240f, height: 80f, depth: 3, x: 140f, y: FootRow);
        w.TXT_Sell = UIBuild.Label(w.BTN_Sell.GameObject, "TXT_Sell", text: "", fontSize: 26, depth: 4, width: 220f);
        return go;
    }

    private static GameObject CharacterSell()
    {
        var go = Tall("PopUpCharacterSell", out var exit);
        var w = go.AddComponent<PopUpCharacterSell>();
        w.BTN_Exit = exit;
        w.TXT_Title = UIBuild.Label(go, "TXT_Title", text: "", fontSize: 32, depth: 2, x: 0f, y: 540f);
        w.TXT_Info = UIBuild.Label(go, "TXT_Info", text: "", fontSize: 22, depth: 2, x: 0f, y: 450f, width: 620f);
        // The text is centred at 450 and the cards start at 350, so three lines of size 22 fit
        // above them; more lines or a larger font need the list lowered.
        w.TXT_Info.MaxLines = 3;
        CardsBetween(w, go, 350f, FootRow + 50f);
        w.BTN_Sell = UIBuild.Button(go, "BTN_Sell", sprite: "UI_errand_button_1", caption: "", width: 260f, height: 90f, depth: 3, x: 0f, y: FootRow);
        w.TXT_Sell = UIBuild.Label(w.BTN_Sell.GameObject, "TXT_Sell", text: "", fontSize: 24, depth: 4, width: 240f);
        // The selection count stands beside the button, not on it: it starts at 150, and the
        // button ends at 130.
        w.TXT_Select = UIBuild.Label(go, "TXT_Select", text: "", fontSize: 22, depth: 2, x: 230f, y: FootRow, width: 160f);
        return go;
    }

    private static GameObject CharacterUpgrade()
    {
        var go = Tall("PopUpCharacterUpgrade", out var exit);
        var w = go.AddComponent<PopUpCharacterUpgrade>();
        w.BTN_Exit = exit;
        w.TXT_Title = UIBuild.Label(go, "TXT_Title", text: "", fontSize: 32, depth: 2, x: 0f, y: 540f);
        w.TXT_Info = UIBuild.Label(go, "TXT_Info", text: "", fontSize: 20, depth: 2, x: 0f, y: 470f, width: 620f);
        w.TXT_Info.MaxLines = 3;
        w.TXT_Caution = UIBuild.Label(go, "TXT_Caution", text: "", fontSize: 26, depth: 2, x: 0f, y: 100f, width: 500f);
        // The two previews and the rate hang on one node, so they can be shown or hidden together.
        // Their positions count from this node: the rate at -100 stands at y 190 in the window.
        var info = UIBuild.Node(go, "OBJ_SelectInfo", x: 0f, y: 290f);
        w.OBJ_SelectInfo = info;
        w.cCurrentCharacterSlot = Preview(info, "cCurrentCharacterSlot", -170f);
        w.cNextCharacterSlot = Preview(info, "cNextCharacterSlot", 170f);
        w.TXT_Rate = UIBuild.Label(info, "TXT_Rate", text: "", fontSize: 24, depth: 3, x: 0f, y: -100f, width: 240f);
        // The list ends at -365, 30 higher than in the other tall windows, to make room for the
        // free-pass count, whose icon covers -368 to -398 above buttons that start at -400. This
        // call also creates the card whose tick group is set next, so it has to come first.
        CardsBetween(w, go, 130f, FootRow + 80f);
        // One member is selected at a time: ticking another card clears the last one's tick.
        w.cCharacterSlot!.TOG_Check!.Group = PopUpCharacterUpgrade.TICK_GROUP;
        // The free-pass count stands at the left end of the list's foot, above the two promotion buttons.
        UIBuild.Sprite(go, "UI_Freepass_EA", sprite: SC.ICON_FREE_PASS, width: 30f, height: 30f, depth: 2, x: -300f, y: FootRow + 62f);
        w.TXT_Freepass_EA = UIBuild.Label(go, "TXT_Freepass_EA", text: "", fontSize: 22, depth: 2, x: -245f, y: FootRow + 62f, width: 80f);
        w.BTN_Freepass = UIBuild.Button(go, "BTN_Freepass", sprite: "UI_errand_button_1", caption: "", width: 240f, height: 90f, depth: 3, x: -140f, y: FootRow);
        w.TXT_Freepass = UIBuild.Label(w.BTN_Freepass.GameObject, "TXT_Freepass", text: "프리패스 진급", fontSize: 24, depth: 4, x: 0f, y: 17f, width: 220f);
        // The price plate is a child of the button and carries the price texts and icon as its own
        // children, so hiding the plate hides the whole price while the button's title stays.
        // Offsets add up: x -80 in the plate is -220 in the window.
        w.UI_Freepass = UIBuild.Sprite(w.BTN_Freepass.GameObject, "UI_Freepass", sprite: SC.PRICE_NAME_ON, width: 200f, height: 34f, depth: 4, x: 0f, y: -18f);
        w.TXT_Freepass_Use = UIBuild.Label(w.UI_Freepass.GameObject, "TXT_Freepass_Use", text: "", fontSize: 20, depth: 5, x: -60f, y: 0f, width: 80f);
        w.TXT_Freepass_Value = UIBuild.Label(w.UI_Freepass.GameObject, "TXT_Freepass_Value", text: "", fontSize: 22, depth: 5, x: 20f, y: 0f, width: 140f);
        UIBuild.Sprite(w.UI_Freepass.GameObject, "UI_Freepass_Icon", sprite: SC.ICON_FREE_PASS, width: 28f, height: 28f, depth: 5, x: -80f, y: 0f);
        w.BTN_Upgrade = UIBuild.Button(go, "BTN_Upgrade", sprite: "UI_errand_button_1", caption: "", width: 240f, height: 90f, depth: 3, x: 140f, y: FootRow);
        w.TXT_Upgrade = UIBuild.Label(w.BTN_Upgrade.GameObject, "TXT_Upgrade", text: "코인 진급", fontSize: 24, depth: 4, x: 0f, y: 17f, width: 220f);
        w.UI_Upgrade = UIBuild.Sprite(w.BTN_Upgrade.GameObject, "UI_Upgrade", sprite: SC.PRICE_NAME_ON, width: 200f, height: 34f, depth: 4, x: 0f, y: -18f);
        // The amount starts at -50 in the plate, and the coin icon ends at -66, which leaves 16
        // between them.
        w.TXT_Coin_Value = UIBuild.Label(w.UI_Upgrade.GameObject, "TXT_Coin_Value", text: "", fontSize: 22, depth: 5, x: 20f, y: 0f, width: 140f);
        // Each price says what it is paid in.
        UIBuild.Sprite(w.UI_Upgrade.GameObject, "UI_Coin_Icon", sprite: SC.ICON_COIN, width: 28f, height: 28f, depth: 5, x: -80f, y: 0f);
        return go;
    }

    /// <summary>
    /// Builds one side of the before-and-after pair. The picture covers y 90 to -50 on a grade
    /// background from 100 to -100, and the grade's text uses the strip left free below the
    /// picture. Depths 2, 3 and 4 keep background, picture and text in that order.
    /// </summary>
    private static UpgradeSlot Preview(GameObject parent, string name, float x)
    {
        var go = UIBuild.Node(parent, name, x, y: 0f);
        var slot = go.AddComponent<UpgradeSlot>();
        var picture = UIBuild.Node(go, "SPR_Character", x: 0f, y: 20f).AddComponent<TextureWidget>();
        picture.Size = new Vector2(120f, 140f);
        picture.Depth = 3;
        slot.SPR_Character = picture;
        slot.UI_Grade_BG = UIBuild.Sprite(go, "UI_Grade_BG", sprite: "", width: 160f, height: 200f, depth: 2);
        slot.TXT_Grade = UIBuild.Label(go, "TXT_Grade", text: "", fontSize: 22, depth: 4, x: 0f, y: -70f, width: 200f);
        return slot;
    }
}
