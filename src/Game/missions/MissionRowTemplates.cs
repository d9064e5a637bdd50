namespace Game;

/// <summary>Builds in code the rows and spacers of the errand and mission lists.</summary>
public static class MissionRowTemplates
{
    /// <summary>Width and height of a row, and the grid cell a row takes.</summary>
    public const float RowWidth = 680f;
    public const float RowHeight = 120f;
    public const float CellHeight = 128f;

    private const float ButtonX = 235f;
    private const float DescX = -105f;

    // The reward box sits in the plate's lower right corner, the progress bar left of it, so neither covers the other or the texts.
    private const float RewardX = DescX + 135f;
    private const float FootY = -32f;

    /// <summary>An errand row; the list's header is made from it too.</summary>
    public static GameObject ErrandRow()
    {
        var go = GameObject.CreateTemplate("UI_Errand_Slot");
        var row = go.AddComponent<UIErrandSlot>();
        row.UI_BG = UIBuild.Sprite(go, "UI_BG", SC.UI_ERRAND_SLOT_1, RowWidth, RowHeight, 1);

        row.BTN_AutoPurchase = PriceButton(go, "BTN_AutoPurchase", SC.PRICE_NAME_ON, "자동 진행", out row.TXT_AP_Price);
        row.BTN_AutoPurchaseOFF = PriceButton(go, "BTN_AutoPurchaseOFF", SC.PRICE_NAME_OFF, "자동 진행", out row.TXT_AP_Price_OFF);
        row.UI_AP_DescBG = DescPlate(go, "UI_AP_DescBG");
        row.TXT_AP_Desc = DescLabel(row.UI_AP_DescBG, "TXT_AP_Desc", 0f);

        row.BTN_MissionStart = UIBuild.Button(go, "BTN_MissionStart", SC.BUTTON_ON, "시작", 170f, 90f, 4, ButtonX, 0f);
        row.UI_MS_DescBG = DescPlate(go, "UI_MS_DescBG");
        row.TXT_MS_Desc = DescLabel(row.UI_MS_DescBG, "TXT_MS_Desc", 22f);
        row.TXT_MS_LeadTime = DescLabel(row.UI_MS_DescBG, "TXT_MS_LeadTime", -22f);

        row.UI_ING_Title = UIBuild.Sprite(go, "UI_ING_Title", SC.PRICE_NAME_HALF, 170f, 90f, 4, ButtonX, 0f);
        UIBuild.Label(row.UI_ING_Title.GameObject, "Label", "진행중", 26, 5, width: 170f);
        row.UI_ING_DescBG = DescPlate(go, "UI_ING_DescBG");
        row.TXT_ING_Desc = DescLabel(row.UI_ING_DescBG, "TXT_ING_Desc", 26f);
        row.TXT_ING_Time = DescLabel(row.UI_ING_DescBG, "TXT_ING_Time", -2f);
        row.PB_ING_Time = Bar(row.UI_ING_DescBG.GameObject, FootY);

        row.BTN_SlotPurchase = PriceButton(go, "BTN_SlotPurchase", SC.PRICE_NAME_ON, "슬롯 구입", out row.TXT_SP_Price);
        row.BTN_SlotPurchaseOFF = PriceButton(go, "BTN_SlotPurchaseOFF", SC.PRICE_NAME_OFF, "슬롯 구입", out row.TXT_SP_Price_OFF);
        row.UI_SP_DescBG = DescPlate(go, "UI_SP_DescBG");
        row.TXT_SP_Desc = DescLabel(row.UI_SP_DescBG, "TXT_SP_Desc", 18f);
        row.TXT_SP_DescDetail = DescLabel(row.UI_SP_DescBG, "TXT_SP_DescDetail", -18f);

        row.UI_RewardBG = RewardBox(go, "UI_RewardBG");
        UIBuild.Sprite(row.UI_RewardBG.GameObject, "Icon", SC.ICON_COIN, 28f, 28f, 4, -45f);
        row.TXT_Reward = UIBuild.Label(row.UI_RewardBG.GameObject, "TXT_Reward", "", 22, 4, 15f, 0f, 90f);

        row.UI_AutoPurchase_Sold_Out = UIBuild.Sprite(go, "UI_AutoPurchase_Sold_Out", SC.PRICE_NAME_HALF, 170f, 90f, 4, ButtonX, 0f);
        UIBuild.Label(row.UI_AutoPurchase_Sold_Out.GameObject, "Label", "매진", 26, 5, width: 170f);
        row.UI_AutoPurchase_Wait = UIBuild.Sprite(go, "UI_AutoPurchase_Wait", SC.PRICE_NAME_HALF, 170f, 90f, 4, ButtonX, 0f);
        row.TXT_AutoPurchase_Wait = UIBuild.Label(row.UI_AutoPurchase_Wait.GameObject, "TXT_AutoPurchase_Wait", "", 20, 5, width: 170f);
        return go;
    }

    /// <summary>A row of a work, training or tactic list; the troop, purchase and reset rows are made from it too.</summary>
    public static GameObject DefaultRow(GameObject rewardAction)
    {
        var go = GameObject.CreateTemplate("UI_Default_Slot");
        var row = go.AddComponent<UIDefaultSlot>();
        row.RewardActionPrb = rewardAction;
        row.UI_BG = UIBuild.Sprite(go, "UI_BG", SC.UI_ERRAND_SLOT_1, RowWidth, RowHeight, 1);
        // The row takes part in the tap test of the supported field: a tap through a row onto the board counts.
        go.AddComponent<HitBox>().Size = new System.Numerics.Vector3(RowWidth, RowHeight, 0f);

        row.UI_UpgradeDesc = DescPlate(go, "UI_UpgradeDesc");
        row.TXT_UpgradeTitle = UpgradeLabel(row.UI_UpgradeDesc, "TXT_UpgradeTitle", 35f, 22);
        row.TXT_UpgradeTitle.Text = "부대 업그레이드";
        row.TXT_UpgradeTitle.Color = new Rgba(1f, 0.85f, 0.4f);
        row.TXT_UpgradeDesc = UpgradeLabel(row.UI_UpgradeDesc, "TXT_UpgradeDesc", 10f, 20);
        // The detail runs over two lines, so it sits low enough for its first line to clear the text above.
        row.TXT_UpgradeDescDetail = UpgradeLabel(row.UI_UpgradeDesc, "TXT_UpgradeDescDetail", -26f, 17);
        row.UI_UpgradeMark = UIBuild.Sprite(go, "UI_UpgradeMark", "", 64f, 64f, 3, -290f, 0f);
        row.UI_UpgradeComplete = UIBuild.Sprite(go, "UI_UpgradeComplete", SC.PRICE_NAME_HALF, 170f, 90f, 4, ButtonX, 0f);
        UIBuild.Label(row.UI_UpgradeComplete.GameObject, "Label", "최고 단계", 24, 5, width: 170f);
        row.BTN_Upgrade = MissionButton(go, "BTN_Upgrade", "업그레이드", out row.UI_UpgradePriceBG, out row.TXT_UpgradePrice, out row.BS_Upgrade_ANI);

        row.UI_SP_Desc = DescPlate(go, "UI_SP_Desc");
        row.TXT_SP_Desc = DescLabel(row.UI_SP_Desc, "TXT_SP_Desc", 18f);
        row.TXT_SP_Desc_Detail = DescLabel(row.UI_SP_Desc, "TXT_SP_Desc_Detail", -18f);
        row.BTN_Slot_Purchase = MissionButton(go, "BTN_Slot_Purchase", "슬롯 구입", out row.UI_SP_Price_BG, out row.TXT_SP_Price, out row.BS_SP_ANI);

        row.UI_SR_Desc = DescPlate(go, "UI_SR_Desc");
        DescLabel(row.UI_SR_Desc, "TXT_SR_Desc", 0f).Text = "대기 중인 임무를 다시 받습니다.";
        row.BTN_Slot_Reset = MissionButton(go, "BTN_Slot_Reset", "다시받기", out row.UI_SR_Price_BG, out row.TXT_Reset_Price, out row.BS_SR_ANI);

        row.UI_SM_Desc = DescPlate(go, "UI_SM_Desc");
        row.TXT_SM_Desc = DescLabel(row.UI_SM_Desc, "TXT_SM_Desc", 26f);
        row.TXT_SM_Work = DescLabel(row.UI_SM_Desc, "TXT_SM_Work", 0f);
        row.UI_Member = UIBuild.Sprite(go, "UI_Member", "UI_member_bg", 120f, 36f, 2, -240f, FootY);
        row.TXT_Member = UIBuild.Label(row.UI_Member.GameObject, "TXT_Member", "", 22, 3, width: 120f);
        row.BTN_Select_Member = UIBuild.Button(go, "BTN_Select_Member", SC.BUTTON_ON, "병력 선택", 170f, 90f, 4, ButtonX, 0f);

        row.UI_ING_Desc = DescPlate(go, "UI_ING_Desc");
        // The work left and the time left share a line, the one from the left and the other from the right.
        row.TXT_ING_Desc = DescLabel(row.UI_ING_Desc, "TXT_ING_Desc", 26f);
        row.TXT_ING_Work = DescLabel(row.UI_ING_Desc, "TXT_ING_Work", 0f);
        row.TXT_ING_Time = DescLabel(row.UI_ING_Desc, "TXT_ING_Time", 0f);
        row.TXT_ING_Time.Alignment = TextAlignment.Right;
        row.PB_ING_Time = Bar(row.UI_ING_Desc.GameObject, FootY);
        row.BTN_Support = UIBuild.Button(go, "BTN_Support", SC.BUTTON_ON, "지원", 170f, 90f, 4, ButtonX, 0f);
        row.UI_Supporting = UIBuild.Sprite(go, "UI_Supporting", SC.PRICE_NAME_HALF, 170f, 90f, 4, ButtonX, 0f);
        UIBuild.Label(row.UI_Supporting.GameObject, "Label", "지원중", 26, 5, width: 170f);
        row.BTN_Reward = UIBuild.Button(go, "BTN_Reward", SC.PRICE_NAME_ON, "보상 받기", 170f, 90f, 4, ButtonX, 0f);

        row.UI_Reward = RewardBox(go, "UI_Reward");
        row.UI_Reward_Icon = UIBuild.Sprite(row.UI_Reward.GameObject, "UI_Reward_Icon", SC.ICON_COIN, 28f, 28f, 4, -45f);
        row.TXT_Reward = UIBuild.Label(row.UI_Reward.GameObject, "TXT_Reward", "", 22, 4, 15f, 0f, 90f);

        row.UI_Waiting = UIBuild.Sprite(go, "UI_Waiting", SC.PRICE_NAME_HALF, 170f, 90f, 4, ButtonX, 0f);
        row.UI_Waiting_Desc = UIBuild.Sprite(go, "UI_Waiting_Desc", "UI_desc_bg", 420f, 100f, 2, DescX, 0f);
        row.UI_Waiting_Time = RewardBox(go, "UI_Waiting_Time");
        return go;
    }

    /// <summary>The plain object the result sequence runs on.</summary>
    public static GameObject RewardAction()
    {
        var go = GameObject.CreateTemplate("RewardAction");
        go.AddComponent<RewardAction>();
        return go;
    }

    /// <summary>An empty cell that keeps room below the last row, so it can be scrolled clear of the tabs.</summary>
    public static GameObject Spacer(string sName, float fHeight)
    {
        var go = GameObject.CreateTemplate(sName);
        UIBuild.Sprite(go, "UI_Blank", "UI_blank", RowWidth, fHeight, 0).Alpha = 0f;
        return go;
    }

    internal static Button PriceButton(GameObject go, string sName, string sPlate, string sCaption, out Label? cPrice)
    {
        var button = UIBuild.Sprite(go, sName, sPlate, 170f, 90f, 4, ButtonX, 0f).GameObject.AddComponent<Button>();
        UIBuild.Label(button.GameObject, "Caption", sCaption, 22, 5, 0f, 20f, 170f);
        UIBuild.Sprite(button.GameObject, "Icon", SC.ICON_COIN, 28f, 28f, 5, -50f, -18f);
        cPrice = UIBuild.Label(button.GameObject, "Price", "", 24, 5, 12f, -18f, 120f);
        return button;
    }

    // A priced button of a mission row: its caption, the price plate the price look switches and the press scale.
    private static Button MissionButton(GameObject go, string sName, string sCaption, out SpriteWidget? cPlate, out Label? cPrice, out PressScaleEffect? cAni)
    {
        var button = UIBuild.Sprite(go, sName, SC.BUTTON_ON, 170f, 90f, 4, ButtonX, 0f).GameObject.AddComponent<Button>();
        UIBuild.Label(button.GameObject, "Caption", sCaption, 22, 5, 0f, 20f, 170f);
        cPlate = UIBuild.Sprite(button.GameObject, "UI_PriceBG", SC.PRICE_NAME_ON, 150f, 36f, 5, 0f, -18f);
        UIBuild.Sprite(cPlate.GameObject, "Icon", SC.ICON_COIN, 28f, 28f, 6, -50f);
        cPrice = UIBuild.Label(cPlate.GameObject, "Price", "", 24, 6, 12f, 0f, 120f);
        cAni = button.GameObject.AddComponent<PressScaleEffect>();
        return button;
    }

    private static SpriteWidget RewardBox(GameObject go, string sName)
        => UIBuild.Sprite(go, sName, "UI_reward_bg", 130f, 36f, 3, RewardX, FootY);

    internal static SpriteWidget DescPlate(GameObject go, string sName)
        => UIBuild.Sprite(go, sName, "UI_desc_bg", 420f, 100f, 2, DescX, 0f);

    internal static Label DescLabel(SpriteWidget plate, string sName, float y)
    {
        var label = UIBuild.Label(plate.GameObject, sName, "", 24, 3, 0f, y, 400f);
        label.Alignment = TextAlignment.Left;
        return label;
    }

    // The troop mark stands at the plate's left end; the upgrade texts start right of it.
    private static Label UpgradeLabel(SpriteWidget plate, string sName, float y, int fontSize)
    {
        const float MarkRoom = 70f;
        var label = DescLabel(plate, sName, y);
        label.FontSize = fontSize;
        label.Height = fontSize + 8f;
        label.GameObject.LocalPosition = new System.Numerics.Vector3(MarkRoom / 2f, y, 0f);
        label.Width -= MarkRoom;
        return label;
    }

    /// <summary>The progress bar along a plate's foot, from its left end to the reward box.</summary>
    internal static ProgressBar Bar(GameObject parent, float y)
    {
        const float left = -195f, right = RewardX - DescX - 75f;
        UIBuild.Sprite(parent, "PB_Back", "UI_bar_bg", right - left, 14f, 3, (left + right) / 2f, y);
        var fill = UIBuild.Sprite(parent, "PB_ING_Time", "UI_bar", right - left, 14f, 4, (left + right) / 2f, y);
        fill.Pivot = Pivot.Center;
        var bar = fill.GameObject.AddComponent<ProgressBar>();
        bar.Value = 0f;
        return bar;
    }
}
