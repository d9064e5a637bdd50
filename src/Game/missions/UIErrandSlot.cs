/*
 * Draws one row of the errand list and passes its button clicks to the player state. SetData
 * stores the row's values without drawing them, and UpdateType then picks the state and runs
 * Apply, which hides the widgets and shows the fixed parts of that state. From then on OnUpdate
 * calls DrawFrame, which branches on the same eType to refresh prices against the player's coins,
 * or the time left of a running errand. Both paths read cErrandSlotData, so SetData has to come
 * before UpdateType when a row gets new content.
 */
using System.Globalization;

namespace Game;

/// <summary>
/// One row of the errand list, and the list's header row: a state machine over its widgets. Switching the
/// state hides every widget of the row and shows those of the new state; the priced states and the running
/// state draw themselves every frame, the others only when switched.
/// </summary>
public class UIErrandSlot : Behaviour
{
    /// <summary>
    /// Each purchase has two buttons, one for enough coins and an OFF one for too few; DrawPrice
    /// shows exactly one of the pair while its state is active.
    /// </summary>
    public Button? BTN_AutoPurchase;
    public Button? BTN_AutoPurchaseOFF;
    public Button? BTN_MissionStart;
    public Button? BTN_SlotPurchase;
    public Button? BTN_SlotPurchaseOFF;

    public Label? TXT_AP_Price;
    public Label? TXT_AP_Price_OFF;
    public Label? TXT_AP_Desc;
    public Label? TXT_MS_Desc;
    public Label? TXT_MS_LeadTime;
    public Label? TXT_ING_Desc;
    public Label? TXT_ING_Time;
    public Label? TXT_SP_Price;
    public Label? TXT_SP_Price_OFF;
    public Label? TXT_SP_Desc;
    public Label? TXT_SP_DescDetail;
    public Label? TXT_Reward;
    public Label? TXT_AutoPurchase_Wait;

    public SpriteWidget? UI_BG;
    public SpriteWidget? UI_AP_DescBG;
    public SpriteWidget? UI_MS_DescBG;
    public SpriteWidget? UI_ING_Title;
    public SpriteWidget? UI_ING_DescBG;
    public SpriteWidget? UI_SP_DescBG;
    public SpriteWidget? UI_RewardBG;
    public SpriteWidget? UI_AutoPurchase_Sold_Out;
    public SpriteWidget? UI_AutoPurchase_Wait;

    public ProgressBar? PB_ING_Time;

    /// <summary>
    /// Written by UpdateType and read by both Apply and DrawFrame. Setting it directly would change
    /// the per-frame drawing while the old state's widgets stayed on screen.
    /// </summary>
    public UIErrandSlotType eType;

    /// <summary>What the row shows; the list gives every row its own when it makes it.</summary>
    public ErrandSlotData cErrandSlotData = new();

    /// <summary>
    /// Remembers the last price drawn. Both purchase states share it, which works because a row is
    /// in only one state at a time and SetData clears it.
    /// </summary>
    private TextCache _priceText;
    private TextCache _timeText;

    protected override void OnCreate()
    {
        // Only the buttons that can act get a handler; the OFF variants are for display.
        BTN_AutoPurchase?.Click.Add(this, nameof(OnClick_AutoPurchase));
        BTN_MissionStart?.Click.Add(this, nameof(OnClick_MissionStart));
        BTN_SlotPurchase?.Click.Add(this, nameof(OnClick_SlotPurchase));
    }

    // The list rebuilds its rows before they are enabled with the screen, and enabling hides every widget,
    // so an enabled row draws its state again.
    protected override void OnEnable() => Apply();

    public void SetData(ErrandSlotData _cData)
    {
        cErrandSlotData = _cData;
        // Forgetting the drawn values makes the next frame write its labels again, even if the new
        // data happens to carry the same price or time.
        _priceText.Clear();
        _timeText.Clear();
    }

    /// <summary>Switches the row to a state and draws the parts of it that do not move.</summary>
    public void UpdateType(UIErrandSlotType _eType)
    {
        eType = _eType;
        Apply();
    }

    private void Apply()
    {
        // Must run before the switch: it hides what the previous state left visible, and it turns
        // a row hidden by NONE back on.
        Init();
        var d = cErrandSlotData;
        switch (eType)
        {
            case UIErrandSlotType.NONE:
                // Init has just activated the row, so this state has to switch the whole object
                // off again.
                GameObject.SetActive(false);
                break;
            case UIErrandSlotType.AUTO_PURCHASE:
                // Only the description is drawn here. The button, the price and the background
                // follow from DrawFrame, since they depend on coins that can change at any time.
                Show(UI_AP_DescBG);
                SetText(TXT_AP_Desc, d.sAPDesc);
                break;
            case UIErrandSlotType.SLOT_PURCHASE:
                Show(UI_SP_DescBG);
                SetText(TXT_SP_Desc, d.sSPDesc);
                SetText(TXT_SP_DescDetail, d.sSPDescDetail);
                break;
            case UIErrandSlotType.MISSION_READY:
                Show(BTN_MissionStart);
                Show(UI_MS_DescBG);
                Show(UI_RewardBG);
                SetSprite(UI_BG, SC.UI_ERRAND_SLOT_1);
                SetText(TXT_MS_Desc, d.sMSDesc);
                // The lead time is in milliseconds and is shown in seconds: 30000 gives "30초".
                SetText(TXT_MS_LeadTime, (d.nMSLeadTime / 1000).ToString(CultureInfo.InvariantCulture) + "초");
                SetText(TXT_Reward, Utility.Instance!.GetChangeCoin(d.nReward));
                break;
            case UIErrandSlotType.MISSION_PLAYING:
                // The time label and the bar are left to DrawPlaying. No background is set, so
                // UI_BG keeps the sprite it had, such as UI_ERRAND_SLOT_1 after the ready state.
                Show(UI_ING_Title);
                Show(UI_ING_DescBG);
                Show(UI_RewardBG);
                SetText(TXT_ING_Desc, d.sMSDesc);
                SetText(TXT_Reward, Utility.Instance!.GetChangeCoin(d.nReward));
                break;
            case UIErrandSlotType.AUTO_PURCHASE_WAIT:
                // The shown number is one above the stored index, so an nAutoIndex of 2 reads
                // "3번째".
                var n = (d.nAutoIndex + 1).ToString(CultureInfo.InvariantCulture);
                Show(UI_AutoPurchase_Wait);
                Show(UI_AP_DescBG);
                SetSprite(UI_BG, SC.UI_ERRAND_SLOT_5);
                SetText(TXT_AutoPurchase_Wait, n + "번째 슬롯\n우선 구입");
                SetText(TXT_AP_Desc, n + "번째 심부름 슬롯을 자동으로 진행합니다.");
                break;
            case UIErrandSlotType.AUTO_PURCHASE_SOLD_OUT:
                Show(UI_AutoPurchase_Sold_Out);
                Show(UI_AP_DescBG);
                SetSprite(UI_BG, SC.UI_ERRAND_SLOT_5);
                SetText(TXT_AP_Desc, "모든 심부름이 자동으로 진행됩니다.");
                break;
            // A value without a case leaves the row active but with its state widgets hidden.
            default:
                break;
        }
    }

    protected override void OnUpdate() => DrawFrame();

    /// <summary>The per-frame drawing of the priced and running states; it allocates only when a shown value moved.</summary>
    internal void DrawFrame()
    {
        switch (eType)
        {
            case UIErrandSlotType.AUTO_PURCHASE:
                SetSprite(UI_BG, SC.UI_ERRAND_SLOT_5);
                DrawPrice(BTN_AutoPurchase, BTN_AutoPurchaseOFF, TXT_AP_Price, TXT_AP_Price_OFF, cErrandSlotData.nAutoPrice);
                break;
            case UIErrandSlotType.SLOT_PURCHASE:
                DrawPrice(BTN_SlotPurchase, BTN_SlotPurchaseOFF, TXT_SP_Price, TXT_SP_Price_OFF, cErrandSlotData.nSlotPrice);
                SetSprite(UI_BG, SC.UI_ERRAND_SLOT_4);
                break;
            case UIErrandSlotType.MISSION_PLAYING:
                DrawPlaying();
                break;
            default:
                break;
        }
    }

    private void DrawPrice(Button? cOn, Button? cOff, Label? cOnText, Label? cOffText, int nPrice)
    {
        var cPlayer = PlayerInfo.Instance;
        // Having exactly the price is enough: at a price of 100, 100 coins show the buy button and
        // 99 the OFF one. Without a player state the row counts as too expensive.
        var bShort = cPlayer is null || cPlayer.uCoin < nPrice;
        Show(cOn, !bShort);
        Show(cOff, bShort);
        // The buttons are checked each frame because coins move, but the price text is formatted
        // only when the price did. Both labels are written together, so either button is right
        // when it appears.
        if (_priceText.Moved(cErrandSlotData, nPrice))
        {
            var sPrice = Utility.Instance!.GetChangeCoin(nPrice);
            SetText(cOnText, sPrice);
            SetText(cOffText, sPrice);
        }
    }

    private void DrawPlaying()
    {
        var cPlayer = PlayerInfo.Instance;
        var d = cErrandSlotData;
        if (cPlayer is null || !cPlayer.dicSlot.TryGetValue(MissionType.ERRAND, out var slots))
        {
            return;
        }
        // The slot is searched by nIndex, not by its position in the list. If none matches, the
        // label and the bar keep what they last showed.
        SlotInfo? cSlot = null;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].nIndex == d.nIndex)
            {
                cSlot = slots[i];
                break;
            }
        }
        if (cSlot is null)
        {
            return;
        }
        var cTimeChecker = Utility.Instance!.cTimeChecker;
        // The checker belongs to Utility and is not this row's own, so it has to be loaded with
        // this slot's start and lead time right before it is read.
        cTimeChecker.Reset(cSlot.MSTime, d.nMSLeadTime);
        var nPassed = (int)cTimeChecker.GetPassedMilliseconds();
        d.nINGPassedTime = nPassed;
        // The seconds left, rounded to hundredths by the format; the text is made again only when they moved.
        var fLeft = Math.Max(0, d.nMSLeadTime - nPassed) / 1000f;
        if (_timeText.Moved(d, fLeft))
        {
            // With a lead time of 5000 and 1250 passed, 3750 are left and the label reads "3.75초".
            // The final 0 in the format keeps two decimals, so 3.5 reads "3.50초"; an overrun stops
            // at "0.00초".
            SetText(TXT_ING_Time, fLeft.ToString("###0.#0", CultureInfo.InvariantCulture) + "초");
        }
        if (PB_ING_Time is not null)
        {
            // The bar takes the passed share, 1250 of 5000 being 0.25. The checks give 0 before
            // the start time and avoid dividing by a zero lead time.
            PB_ING_Time.Value = nPassed > 0 && d.nMSLeadTime > 0 ? (float)nPassed / d.nMSLeadTime : 0f;
        }
    }

    /// <summary>Shows the row and hides every widget a state may show.</summary>
    private void Init()
    {
        // A widget that a new state shows must also be added to this list, or it will stay visible
        // after the row leaves that state.
        GameObject.SetActive(true);
        Show(BTN_AutoPurchase, false);
        Show(BTN_AutoPurchaseOFF, false);
        Show(BTN_MissionStart, false);
        Show(BTN_SlotPurchase, false);
        Show(BTN_SlotPurchaseOFF, false);
        Show(UI_AP_DescBG, false);
        Show(UI_MS_DescBG, false);
        Show(UI_ING_Title, false);
        Show(UI_ING_DescBG, false);
        Show(UI_SP_DescBG, false);
        Show(UI_RewardBG, false);
        Show(UI_AutoPurchase_Sold_Out, false);
        Show(UI_AutoPurchase_Wait, false);
    }

    public void OnClick_MissionStart()
    {
        SoundManager.Instance?.CreateSound(SC.CLICK);
        PlayerInfo.Instance?.ErrandStart(cErrandSlotData.nIndex);
        // The row switches itself once the player state has been told; DrawPlaying then finds the
        // slot by the same nIndex.
        UpdateType(UIErrandSlotType.MISSION_PLAYING);
    }

    public void OnClick_SlotPurchase()
    {
        SoundManager.Instance?.CreateSound(SC.CLICK);
        // The row does not change its own state here; it only hands the purchase on.
        PlayerInfo.Instance?.PurchaseErrandSlot(cErrandSlotData.nIndex);
    }

    public void OnClick_AutoPurchase()
    {
        SoundManager.Instance?.CreateSound(SC.CLICK);
        PlayerInfo.Instance?.PurchaseErrandAutoStart(cErrandSlotData.nAutoIndex);
        // The purchase goes by nAutoIndex, not the row's nIndex. The layout is asked for 0.02
        // seconds later, by method name, so ViewReposition must stay callable without arguments.
        Invoke(nameof(ViewReposition), 0.02f);
    }

    /// <summary>Lays the errand list out again once the bought row has changed its state.</summary>
    public void ViewReposition()
    {
        // Does nothing when the errand screen is not registered or its list no longer exists,
        // which can matter because the call arrives delayed.
        if (UIManager.Instance?.dicUI.GetValueOrDefault(UIType.ERRAND) is UIErrand cErrand && cErrand.UISlotManager.Exists())
        {
            cErrand.UISlotManager!.RepositionGrid();
        }
    }

    internal static void Show(Behaviour? c, bool bShow = true)
    {
        // Comparing first avoids needless activation switches, as DrawPrice calls this every
        // frame. An unassigned widget is skipped, so a row may lack some of them.
        if (c is not null && c.GameObject.ActiveSelf != bShow)
        {
            c.GameObject.SetActive(bShow);
        }
    }

    internal static void SetText(Label? l, string s)
    {
        if (l is not null)
        {
            l.Text = s;
        }
    }

    internal static void SetSprite(SpriteWidget? w, string s)
    {
        if (w is not null)
        {
            w.SpriteName = s;
        }
    }
}
