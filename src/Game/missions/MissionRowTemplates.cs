/*
 * Builds the row templates of the errand and mission lists. ErrandRow and DefaultRow each create a
 * template object, add the row component and store the widgets it must reach later in that
 * component's fields. The states of a row (for sale, ready, running, waiting) are stacked in the
 * same two areas, a text plate on the left and a button on the right. No state is hidden here, so
 * code using a row has to switch the groups itself. The private and internal helpers place the
 * shared pieces from one set of constants, so moving a constant moves that piece in every state.
 */
namespace Game;

/// <summary>Builds in code the rows and spacers of the errand and mission lists.</summary>
public static class MissionRowTemplates
{
    /// <summary>Width and height of a row, and the grid cell a row takes.</summary>
    public const float RowWidth = 680f;
    public const float RowHeight = 120f;
    /// <summary>
    /// Eight units more than the row height, which leaves a gap of 8 between neighbouring rows in
    /// the grid.
    /// </summary>
    public const float CellHeight = 128f;

    /// <summary>
    /// Centre of the button column. A button 170 wide spans 150 to 320, inside the row's right edge
    /// at 340 and clear of the text plate, which ends at 105.
    /// </summary>
    private const float ButtonX = 235f;
    /// <summary>
    /// Centre of the text plate. At a width of 420 it spans -315 to 105, inside the row's left edge
    /// at -340.
    /// </summary>
    private const float DescX = -105f;

    // The reward box sits in the plate's lower right corner, the progress bar left of it, so neither covers the other or the texts.
    private const float RewardX = DescX + 135f;
    /// <summary>
    /// Centre line of the foot items. A reward box 36 high spans -50 to -14 here, so its bottom is
    /// level with that of the plate, which is 100 high.
    /// </summary>
    private const float FootY = -32f;

    /// <summary>An errand row; the list's header is made from it too.</summary>
    public static GameObject ErrandRow()
    {
        var go = GameObject.CreateTemplate("UI_Errand_Slot");
        var row = go.AddComponent<UIErrandSlot>();
        row.UI_BG = UIBuild.Sprite(go, "UI_BG", sprite: SC.UI_ERRAND_SLOT_1, width: RowWidth, height: RowHeight, depth: 1);

        // The ON and OFF buttons take the same place and depth and differ in their plate sprite.
        // Each has its own price label, so a price change has to reach both labels.
        row.BTN_AutoPurchase = PriceButton(go, "BTN_AutoPurchase", SC.PRICE_NAME_ON, "자동 진행", out row.TXT_AP_Price);
        row.BTN_AutoPurchaseOFF = PriceButton(go, "BTN_AutoPurchaseOFF", SC.PRICE_NAME_OFF, "자동 진행", out row.TXT_AP_Price_OFF);
        row.UI_AP_DescBG = DescPlate(go, "UI_AP_DescBG");
        // Parented to the plate, so the text is shown and hidden with it; the y values of these
        // labels count from the plate's centre, not the row's.
        row.TXT_AP_Desc = DescLabel(row.UI_AP_DescBG, "TXT_AP_Desc", 0f);

        row.BTN_MissionStart = UIBuild.Button(go, "BTN_MissionStart", sprite: SC.BUTTON_ON, caption: "시작", width: 170f, height: 90f, depth: 4, x: ButtonX, y: 0f);
        row.UI_MS_DescBG = DescPlate(go, "UI_MS_DescBG");
        row.TXT_MS_Desc = DescLabel(row.UI_MS_DescBG, "TXT_MS_Desc", 22f);
        row.TXT_MS_LeadTime = DescLabel(row.UI_MS_DescBG, "TXT_MS_LeadTime", -22f);

        // A plain sprite without a Button component: it fills the button's place while the errand
        // runs but takes no click of its own.
        row.UI_ING_Title = UIBuild.Sprite(go, "UI_ING_Title", sprite: SC.PRICE_NAME_HALF, width: 170f, height: 90f, depth: 4, x: ButtonX, y: 0f);
        UIBuild.Label(row.UI_ING_Title.GameObject, "Label", text: "진행중", fontSize: 26, depth: 5, width: 170f);
        row.UI_ING_DescBG = DescPlate(go, "UI_ING_DescBG");
        row.TXT_ING_Desc = DescLabel(row.UI_ING_DescBG, "TXT_ING_Desc", 26f);
        row.TXT_ING_Time = DescLabel(row.UI_ING_DescBG, "TXT_ING_Time", -2f);
        // The texts above stand at 26 and -2 to keep this foot line free. The bar's top edge is at
        // -25, from the centre -32 and half of its height of 14.
        row.PB_ING_Time = Bar(row.UI_ING_DescBG.GameObject, FootY);

        row.BTN_SlotPurchase = PriceButton(go, "BTN_SlotPurchase", SC.PRICE_NAME_ON, "슬롯 구입", out row.TXT_SP_Price);
        row.BTN_SlotPurchaseOFF = PriceButton(go, "BTN_SlotPurchaseOFF", SC.PRICE_NAME_OFF, "슬롯 구입", out row.TXT_SP_Price_OFF);
        row.UI_SP_DescBG = DescPlate(go, "UI_SP_DescBG");
        row.TXT_SP_Desc = DescLabel(row.UI_SP_DescBG, "TXT_SP_Desc", 18f);
        row.TXT_SP_DescDetail = DescLabel(row.UI_SP_DescBG, "TXT_SP_DescDetail", -18f);

        // A child of the row, not of a description plate, so it keeps its own visibility when the
        // plates are switched.
        row.UI_RewardBG = RewardBox(go, "UI_RewardBG");
        // Inside the box, 130 wide, the icon spans -59 to -31 and the amount label -30 to 60, so
        // the two do not overlap.
        UIBuild.Sprite(row.UI_RewardBG.GameObject, "Icon", sprite: SC.ICON_COIN, width: 28f, height: 28f, depth: 4, x: -45f);
        row.TXT_Reward = UIBuild.Label(row.UI_RewardBG.GameObject, "TXT_Reward", text: "", fontSize: 22, depth: 4, x: 15f, y: 0f, width: 90f);

        // The sold-out and waiting plates also stand in the button's place. The first has a fixed
        // caption, so only the second needs its label kept in a field.
        row.UI_AutoPurchase_Sold_Out = UIBuild.Sprite(go, "UI_AutoPurchase_Sold_Out", sprite: SC.PRICE_NAME_HALF, width: 170f, height: 90f, depth: 4, x: ButtonX, y: 0f);
        UIBuild.Label(row.UI_AutoPurchase_Sold_Out.GameObject, "Label", text: "매진", fontSize: 26, depth: 5, width: 170f);
        row.UI_AutoPurchase_Wait = UIBuild.Sprite(go, "UI_AutoPurchase_Wait", sprite: SC.PRICE_NAME_HALF, width: 170f, height: 90f, depth: 4, x: ButtonX, y: 0f);
        row.TXT_AutoPurchase_Wait = UIBuild.Label(row.UI_AutoPurchase_Wait.GameObject, "TXT_AutoPurchase_Wait", text: "", fontSize: 20, depth: 5, width: 170f);
        return go;
    }

    /// <summary>A row of a work, training or tactic list; the troop, purchase and reset rows are made from it too.</summary>
    public static GameObject DefaultRow(GameObject rewardAction)
    {
        var go = GameObject.CreateTemplate("UI_Default_Slot");
        var row = go.AddComponent<UIDefaultSlot>();
        // Only the reference is stored. The object comes from the caller, and nothing is created
        // from it while the template is built.
        row.RewardActionPrb = rewardAction;
        row.UI_BG = UIBuild.Sprite(go, "UI_BG", sprite: SC.UI_ERRAND_SLOT_1, width: RowWidth, height: RowHeight, depth: 1);
        // The row takes part in the tap test of the supported field: a tap through a row onto the board counts.
        go.AddComponent<HitBox>().Size = new System.Numerics.Vector3(RowWidth, RowHeight, 0f);

        row.UI_UpgradeDesc = DescPlate(go, "UI_UpgradeDesc");
        row.TXT_UpgradeTitle = UpgradeLabel(row.UI_UpgradeDesc, "TXT_UpgradeTitle", 35f, 22);
        row.TXT_UpgradeTitle.Text = "부대 업그레이드";
        row.TXT_UpgradeTitle.Color = new Rgba(1f, 0.85f, 0.4f);
        row.TXT_UpgradeDesc = UpgradeLabel(row.UI_UpgradeDesc, "TXT_UpgradeDesc", 10f, 20);
        // The detail runs over two lines, so it sits low enough for its first line to clear the text above.
        row.TXT_UpgradeDescDetail = UpgradeLabel(row.UI_UpgradeDesc, "TXT_UpgradeDescDetail", -26f, 17);
        // Spans -322 to -258, over the plate's left end; UpgradeLabel keeps its texts out of this
        // room.
        row.UI_UpgradeMark = UIBuild.Sprite(go, "UI_UpgradeMark", sprite: "", width: 64f, height: 64f, depth: 3, x: -290f, y: 0f);
        row.UI_UpgradeComplete = UIBuild.Sprite(go, "UI_UpgradeComplete", sprite: SC.PRICE_NAME_HALF, width: 170f, height: 90f, depth: 4, x: ButtonX, y: 0f);
        UIBuild.Label(row.UI_UpgradeComplete.GameObject, "Label", text: "최고 단계", fontSize: 24, depth: 5, width: 170f);
        // The helper also hands back the price plate and the press effect, because the row
        // component holds these in fields besides the button.
        row.BTN_Upgrade = MissionButton(go, "BTN_Upgrade", "업그레이드", out row.UI_UpgradePriceBG, out row.TXT_UpgradePrice, out row.BS_Upgrade_ANI);

        row.UI_SP_Desc = DescPlate(go, "UI_SP_Desc");
        row.TXT_SP_Desc = DescLabel(row.UI_SP_Desc, "TXT_SP_Desc", 18f);
        row.TXT_SP_Desc_Detail = DescLabel(row.UI_SP_Desc, "TXT_SP_Desc_Detail", -18f);
        row.BTN_Slot_Purchase = MissionButton(go, "BTN_Slot_Purchase", "슬롯 구입", out row.UI_SP_Price_BG, out row.TXT_SP_Price, out row.BS_SP_ANI);

        row.UI_SR_Desc = DescPlate(go, "UI_SR_Desc");
        // This text is constant, so the label is not kept in a field, unlike the texts of the
        // other states.
        DescLabel(row.UI_SR_Desc, "TXT_SR_Desc", 0f).Text = "대기 중인 임무를 다시 받습니다.";
        row.BTN_Slot_Reset = MissionButton(go, "BTN_Slot_Reset", "다시받기", out row.UI_SR_Price_BG, out row.TXT_Reset_Price, out row.BS_SR_ANI);

        row.UI_SM_Desc = DescPlate(go, "UI_SM_Desc");
        row.TXT_SM_Desc = DescLabel(row.UI_SM_Desc, "TXT_SM_Desc", 26f);
        row.TXT_SM_Work = DescLabel(row.UI_SM_Desc, "TXT_SM_Work", 0f);
        // Spans -300 to -180 on the foot line, the stretch where the running state's bar begins,
        // so the two states cannot be shown together. It hangs on the row, not on the plate, and
        // must be switched separately from UI_SM_Desc.
        row.UI_Member = UIBuild.Sprite(go, "UI_Member", sprite: "UI_member_bg", width: 120f, height: 36f, depth: 2, x: -240f, y: FootY);
        row.TXT_Member = UIBuild.Label(row.UI_Member.GameObject, "TXT_Member", text: "", fontSize: 22, depth: 3, width: 120f);
        row.BTN_Select_Member = UIBuild.Button(go, "BTN_Select_Member", sprite: SC.BUTTON_ON, caption: "병력 선택", width: 170f, height: 90f, depth: 4, x: ButtonX, y: 0f);

        row.UI_ING_Desc = DescPlate(go, "UI_ING_Desc");
        // The work left and the time left share a line, the one from the left and the other from the right.
        row.TXT_ING_Desc = DescLabel(row.UI_ING_Desc, "TXT_ING_Desc", 26f);
        row.TXT_ING_Work = DescLabel(row.UI_ING_Desc, "TXT_ING_Work", 0f);
        row.TXT_ING_Time = DescLabel(row.UI_ING_Desc, "TXT_ING_Time", 0f);
        // Replaces the left alignment DescLabel sets. Both labels are 400 wide at the same height,
        // so without this the time would be drawn over the work left.
        row.TXT_ING_Time.Alignment = TextAlignment.Right;
        row.PB_ING_Time = Bar(row.UI_ING_Desc.GameObject, FootY);
        row.BTN_Support = UIBuild.Button(go, "BTN_Support", sprite: SC.BUTTON_ON, caption: "지원", width: 170f, height: 90f, depth: 4, x: ButtonX, y: 0f);
        row.UI_Supporting = UIBuild.Sprite(go, "UI_Supporting", sprite: SC.PRICE_NAME_HALF, width: 170f, height: 90f, depth: 4, x: ButtonX, y: 0f);
        UIBuild.Label(row.UI_Supporting.GameObject, "Label", text: "지원중", fontSize: 26, depth: 5, width: 170f);
        row.BTN_Reward = UIBuild.Button(go, "BTN_Reward", sprite: SC.PRICE_NAME_ON, caption: "보상 받기", width: 170f, height: 90f, depth: 4, x: ButtonX, y: 0f);

        // Hangs on the row like the errand row's box, so hiding a state's plate does not hide the
        // reward.
        row.UI_Reward = RewardBox(go, "UI_Reward");
        row.UI_Reward_Icon = UIBuild.Sprite(row.UI_Reward.GameObject, "UI_Reward_Icon", sprite: SC.ICON_COIN, width: 28f, height: 28f, depth: 4, x: -45f);
        row.TXT_Reward = UIBuild.Label(row.UI_Reward.GameObject, "TXT_Reward", text: "", fontSize: 22, depth: 4, x: 15f, y: 0f, width: 90f);

        row.UI_Waiting = UIBuild.Sprite(go, "UI_Waiting", sprite: SC.PRICE_NAME_HALF, width: 170f, height: 90f, depth: 4, x: ButtonX, y: 0f);
        row.UI_Waiting_Desc = UIBuild.Sprite(go, "UI_Waiting_Desc", sprite: "UI_desc_bg", width: 420f, height: 100f, depth: 2, x: DescX, y: 0f);
        row.UI_Waiting_Time = RewardBox(go, "UI_Waiting_Time");
        return go;
    }

    /// <summary>The plain object the result sequence runs on.</summary>
    public static GameObject RewardAction()
    {
        // Holds just the component and no widget. DefaultRow accepts such an object as its
        // argument.
        var go = GameObject.CreateTemplate("RewardAction");
        go.AddComponent<RewardAction>();
        return go;
    }

    /// <summary>An empty cell that keeps room below the last row, so it can be scrolled clear of the tabs.</summary>
    public static GameObject Spacer(string sName, float fHeight)
    {
        var go = GameObject.CreateTemplate(sName);
        // Zero alpha makes the sprite invisible while it keeps its width and height, and that size
        // is what makes the room.
        UIBuild.Sprite(go, "UI_Blank", sprite: "UI_blank", width: RowWidth, height: fHeight, depth: 0).Alpha = 0f;
        return go;
    }

    /// <summary>
    /// The button component sits on the plate sprite itself, and caption, coin and price are its
    /// children, so switching the button's object switches them too. The price starts empty and is
    /// returned for the caller to fill.
    /// </summary>
    internal static Button PriceButton(GameObject go, string sName, string sPlate, string sCaption, out Label? cPrice)
    {
        var button = UIBuild.Sprite(go, sName, sprite: sPlate, width: 170f, height: 90f, depth: 4, x: ButtonX, y: 0f).GameObject.AddComponent<Button>();
        UIBuild.Label(button.GameObject, "Caption", text: sCaption, fontSize: 22, depth: 5, x: 0f, y: 20f, width: 170f);
        UIBuild.Sprite(button.GameObject, "Icon", sprite: SC.ICON_COIN, width: 28f, height: 28f, depth: 5, x: -50f, y: -18f);
        cPrice = UIBuild.Label(button.GameObject, "Price", text: "", fontSize: 24, depth: 5, x: 12f, y: -18f, width: 120f);
        return button;
    }

    // A priced button of a mission row: its caption, the price plate the price look switches and the press scale.
    private static Button MissionButton(GameObject go, string sName, string sCaption, out SpriteWidget? cPlate, out Label? cPrice, out PressScaleEffect? cAni)
    {
        // Differs from PriceButton in that the button sprite stays the same and the price has a
        // plate of its own. Depths rise from button (4) to plate and caption (5) to coin and price
        // (6); a price left at 5 would share the plate's depth.
        var button = UIBuild.Sprite(go, sName, sprite: SC.BUTTON_ON, width: 170f, height: 90f, depth: 4, x: ButtonX, y: 0f).GameObject.AddComponent<Button>();
        UIBuild.Label(button.GameObject, "Caption", text: sCaption, fontSize: 22, depth: 5, x: 0f, y: 20f, width: 170f);
        cPlate = UIBuild.Sprite(button.GameObject, "UI_PriceBG", sprite: SC.PRICE_NAME_ON, width: 150f, height: 36f, depth: 5, x: 0f, y: -18f);
        UIBuild.Sprite(cPlate.GameObject, "Icon", sprite: SC.ICON_COIN, width: 28f, height: 28f, depth: 6, x: -50f);
        cPrice = UIBuild.Label(cPlate.GameObject, "Price", text: "", fontSize: 24, depth: 6, x: 12f, y: 0f, width: 120f);
        cAni = button.GameObject.AddComponent<PressScaleEffect>();
        return button;
    }

    /// <summary>
    /// Placed by row coordinates, so the parent has to be the row itself. Passing a plate would add
    /// the plate's own offset of -105.
    /// </summary>
    private static SpriteWidget RewardBox(GameObject go, string sName)
        => UIBuild.Sprite(go, sName, sprite: "UI_reward_bg", width: 130f, height: 36f, depth: 3, x: RewardX, y: FootY);

    /// <summary>
    /// Like RewardBox it expects the row as parent. Its depth of 2 lies between the background (1)
    /// and the texts (3).
    /// </summary>
    internal static SpriteWidget DescPlate(GameObject go, string sName)
        => UIBuild.Sprite(go, sName, sprite: "UI_desc_bg", width: 420f, height: 100f, depth: 2, x: DescX, y: 0f);

    /// <summary>
    /// The width of 400 leaves a margin of 10 on each side of the plate. The text starts empty, and
    /// callers override alignment, size or text on the returned label where they differ.
    /// </summary>
    internal static Label DescLabel(SpriteWidget plate, string sName, float y)
    {
        var label = UIBuild.Label(plate.GameObject, sName, text: "", fontSize: 24, depth: 3, x: 0f, y, width: 400f);
        label.Alignment = TextAlignment.Left;
        return label;
    }

    // The troop mark stands at the plate's left end; the upgrade texts start right of it.
    private static Label UpgradeLabel(SpriteWidget plate, string sName, float y, int fontSize)
    {
        // The width shrinks by 70 and the centre moves right by 35, so a label reaching from -200
        // to 200 on the plate then reaches from -130 to 200: the left end gives way and the right
        // end stays. Changing only one of the two would break this.
        const float MarkRoom = 70f;
        var label = DescLabel(plate, sName, y);
        label.FontSize = fontSize;
        // The height follows the font size, since DescLabel built the label for size 24; a size of
        // 17 gives 25.
        label.Height = fontSize + 8f;
        label.GameObject.LocalPosition = new System.Numerics.Vector3(MarkRoom / 2f, y, 0f);
        label.Width -= MarkRoom;
        return label;
    }

    /// <summary>The progress bar along a plate's foot, from its left end to the reward box.</summary>
    internal static ProgressBar Bar(GameObject parent, float y)
    {
        // Both ends count from the plate's centre, so the parent has to be a plate at DescX.
        // RewardX - DescX turns the box's centre into plate coordinates, 135; taking off half its
        // width (65) and a gap of 10 gives 60. The bar is thus 255 wide around -67.5.
        const float left = -195f, right = RewardX - DescX - 75f;
        UIBuild.Sprite(parent, "PB_Back", sprite: "UI_bar_bg", width: right - left, height: 14f, depth: 3, x: (left + right) / 2f, y);
        // The fill has the size and place of its back and is drawn one depth above it. The two are
        // siblings, so hiding the bar's own object leaves the back visible; hiding the plate hides
        // both.
        var fill = UIBuild.Sprite(parent, "PB_ING_Time", sprite: "UI_bar", width: right - left, height: 14f, depth: 4, x: (left + right) / 2f, y);
        fill.Pivot = Pivot.Center;
        var bar = fill.GameObject.AddComponent<ProgressBar>();
        bar.Value = 0f;
        return bar;
    }
}
