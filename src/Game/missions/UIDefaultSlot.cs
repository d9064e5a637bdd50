using System.Globalization;

namespace Game;

/// <summary>
/// One row of a work, training or tactic list: a state machine over its widgets that redraws itself every
/// frame from its slot. The list and the player state set its state when its slot is drawn, started,
/// supported, completed or bought; switching state hides every widget first and then shows the new state's.
/// </summary>
public class UIDefaultSlot : Behaviour
{
    public Button? BTN_Select_Member;
    public Button? BTN_Support;
    public Button? BTN_Reward;
    public Button? BTN_Slot_Purchase;
    public Button? BTN_Slot_Reset;
    public Button? BTN_Upgrade;

    public SpriteWidget? UI_BG;
    public SpriteWidget? UI_Supporting;
    public SpriteWidget? UI_SP_Desc;
    public SpriteWidget? UI_SP_Price_BG;
    public SpriteWidget? UI_SM_Desc;
    public SpriteWidget? UI_ING_Desc;
    public SpriteWidget? UI_SR_Desc;
    public SpriteWidget? UI_SR_Price_BG;
    public SpriteWidget? UI_Reward;
    public SpriteWidget? UI_Reward_Icon;
    public SpriteWidget? UI_Member;
    public SpriteWidget? UI_UpgradeComplete;
    public SpriteWidget? UI_UpgradeDesc;
    public SpriteWidget? UI_UpgradeMark;
    public SpriteWidget? UI_UpgradePriceBG;
    public SpriteWidget? UI_Waiting;
    public SpriteWidget? UI_Waiting_Desc;
    public SpriteWidget? UI_Waiting_Time;

    public Label? TXT_SP_Price;
    public Label? TXT_SP_Desc;
    public Label? TXT_SP_Desc_Detail;
    public Label? TXT_Reset_Price;
    public Label? TXT_SM_Desc;
    public Label? TXT_SM_Work;
    public Label? TXT_Member;
    public Label? TXT_Reward;
    public Label? TXT_ING_Desc;
    public Label? TXT_ING_Work;
    public Label? TXT_ING_Time;
    public Label? TXT_UpgradeTitle;
    public Label? TXT_UpgradePrice;
    public Label? TXT_UpgradeDesc;
    public Label? TXT_UpgradeDescDetail;

    public ProgressBar? PB_ING_Time;

    public PressScaleEffect? BS_SP_ANI;
    public PressScaleEffect? BS_SR_ANI;
    public PressScaleEffect? BS_Upgrade_ANI;

    /// <summary>The template of the result sequence.</summary>
    public GameObject? RewardActionPrb;

    /// <summary>The state the row shows, and the one it drew last frame.</summary>
    public UIDefaultSlotType eType;
    public UIDefaultSlotType ePrevType;

    /// <summary>The kind of the list the row belongs to.</summary>
    public MissionType eMissionType;

    /// <summary>What the row shows; the list gives every row its own when it makes it.</summary>
    public DefaultSlotData SlotData = new();

    public RewardAction? RewardActionUI;
    public bool bMissionSuccess;

    /// <summary>The result the last roll settled, until the end action of its sequence has run.</summary>
    public MissionResult? cSettledResult;
    public UIDefaultSlotManager? cParent;

    private TextCache _rewardText;
    private TextCache _priceText;
    private TextCache _descText;
    private TextCache _workText;
    private TextCache _timeText;
    private TextCache _staticText;

    protected override void OnCreate()
    {
        BTN_Upgrade?.Click.Add(this, nameof(OnClick_Upgrade));
        BTN_Select_Member?.Click.Add(this, nameof(OnClick_SelectMember));
        BTN_Support?.Click.Add(this, nameof(OnClick_Support));
        BTN_Reward?.Click.Add(this, nameof(OnClick_Reward));
        BTN_Slot_Purchase?.Click.Add(this, nameof(OnClick_SlotPurchase));
        BTN_Slot_Reset?.Click.Add(this, nameof(OnClick_SlotReset));
    }

    protected override void OnEnable() => Init();

    /// <summary>Sets the row's view data, kind and state at once; the next frame draws the new state.</summary>
    public void SetData(DefaultSlotData _cData, MissionType _eMissionType, UIDefaultSlotType _eType)
    {
        SlotData = _cData;
        eMissionType = _eMissionType;
        eType = _eType;
    }

    /// <summary>Makes this row's slot the supported one of its kind.</summary>
    public void UpdateSupportTab() => PlayerInfo.Instance?.SupportDefaultSlot(eMissionType, SlotData.Info);

    protected override void OnUpdate() => DrawFrame();

    /// <summary>One frame of drawing: the state's widgets, texts and looks; it allocates only when a shown value moved.</summary>
    internal void DrawFrame()
    {
        if (eType != ePrevType)
        {
            ePrevType = eType;
            Init();
        }
        switch (eType)
        {
            case UIDefaultSlotType.UPGRADE:
                DrawUpgrade();
                break;
            case UIDefaultSlotType.SLOT_PURCHASE:
                DrawPurchase();
                break;
            case UIDefaultSlotType.RESET:
                DrawReset();
                break;
            case UIDefaultSlotType.MISSION_READY:
                DrawReady();
                break;
            case UIDefaultSlotType.MISSION_PLAYING:
            case UIDefaultSlotType.MISSION_TAB:
                DrawPlaying(eType == UIDefaultSlotType.MISSION_TAB);
                break;
            case UIDefaultSlotType.MISSION_COMPLETE:
                DrawComplete();
                break;
            default:
                break;
        }
    }

    /// <summary>Shows the row and hides every widget a state may show.</summary>
    private void Init()
    {
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }
        Show(BTN_Select_Member, false);
        Show(BTN_Support, false);
        Show(BTN_Reward, false);
        Show(BTN_Slot_Purchase, false);
        Show(BTN_Slot_Reset, false);
        Show(BTN_Upgrade, false);
        Show(UI_Supporting, false);
        Show(UI_Waiting, false);
        Show(UI_SP_Desc, false);
        Show(UI_SM_Desc, false);
        Show(UI_ING_Desc, false);
        Show(UI_SR_Desc, false);
        Show(UI_Waiting_Desc, false);
        Show(UI_Reward, false);
        Show(UI_Waiting_Time, false);
        Show(UI_Member, false);
        Show(UI_UpgradeComplete, false);
        Show(UI_UpgradeDesc, false);
        Show(UI_UpgradeMark, false);
        if (UI_BG is not null)
        {
            UI_BG.Enabled = true;
        }
        _rewardText.Clear();
        _priceText.Clear();
        _descText.Clear();
        _workText.Clear();
        _timeText.Clear();
        _staticText.Clear();
    }

    private void DrawUpgrade()
    {
        var d = SlotData;
        Show(UI_UpgradeDesc);
        Show(UI_UpgradeMark);
        Show(UI_UpgradeComplete, d.bUpgradeComplete);
        Show(BTN_Upgrade, !d.bUpgradeComplete);
        SetSprite(UI_UpgradeMark, d.sUpgradeMark);
        SetText(TXT_UpgradeDesc, d.sUpgradeDesc);
        SetText(TXT_UpgradeDescDetail, d.sUpgradeDescDetail);
        if (d.bUpgradeComplete)
        {
            return;
        }
        Show(UI_UpgradePriceBG);
        SetSprite(UI_BG, SC.UI_ERRAND_SLOT_5);
        if (TXT_UpgradeTitle is not null)
        {
            TXT_UpgradeTitle.Color = Rgba.White;
        }
        if (_priceText.Moved(d, d.nUpgradePrice))
        {
            SetText(TXT_UpgradePrice, Utility.Instance!.GetChangeCoin(d.nUpgradePrice));
        }
        var cPlayer = PlayerInfo.Instance;
        PriceLook(BTN_Upgrade, BS_Upgrade_ANI, UI_UpgradePriceBG, cPlayer is not null && cPlayer.uCoin >= d.nUpgradePrice);
    }

    private void DrawPurchase()
    {
        var d = SlotData;
        Show(BTN_Slot_Purchase);
        Show(UI_SP_Desc);
        SetSprite(UI_BG, SC.UI_ERRAND_SLOT_4);
        if (_priceText.Moved(d, d.nSlotPrice))
        {
            SetText(TXT_SP_Price, Utility.Instance!.GetChangeCoin(d.nSlotPrice));
        }
        SetText(TXT_SP_Desc, d.sSPDesc);
        SetText(TXT_SP_Desc_Detail, d.sSPDescDetail);
        var cPlayer = PlayerInfo.Instance;
        PriceLook(BTN_Slot_Purchase, BS_SP_ANI, UI_SP_Price_BG, cPlayer is not null && cPlayer.uCoin >= d.nSlotPrice);
    }

    private void DrawReset()
    {
        var nReady = CountReady();
        var bAny = nReady > 0;
        if (UI_BG is not null)
        {
            UI_BG.Enabled = bAny;
        }
        Show(BTN_Slot_Reset, bAny);
        Show(UI_SR_Desc, bAny);
        if (!bAny)
        {
            return;
        }
        var d = SlotData;
        SetSprite(UI_BG, SC.UI_ERRAND_SLOT_1);
        var nPrice = (long)nReady * d.nResetPrice;
        if (_priceText.Moved(d, nPrice))
        {
            SetText(TXT_Reset_Price, Utility.Instance!.GetChangeCoin(nPrice));
        }
        var cPlayer = PlayerInfo.Instance;
        PriceLook(BTN_Slot_Reset, BS_SR_ANI, UI_SR_Price_BG, cPlayer is not null && cPlayer.ItemCheck((ItemType)d.nResetPriceType, nPrice));
    }

    private void DrawReady()
    {
        var d = SlotData;
        Show(BTN_Select_Member);
        Show(UI_Reward);
        Show(UI_SM_Desc);
        Show(UI_Member);
        SetSprite(UI_BG, SC.UI_ERRAND_SLOT_1);
        DrawReward();
        if (_staticText.Moved(d, d.TableInfo.nId))
        {
            SetText(TXT_SM_Desc, d.TableInfo.sName);
            SetText(TXT_SM_Work, "훈련량 : " + Utility.Instance!.GetChangeCoin((long)d.TableInfo.nWorkAmount * d.FieldTable.nMultiAmount));
            SetText(TXT_Member, d.TableInfo.nMember.ToString(CultureInfo.InvariantCulture) + "명 필요");
        }
    }

    private void DrawPlaying(bool bSupported)
    {
        var d = SlotData;
        var cSlot = d.Info;
        Show(BTN_Support, !bSupported);
        Show(UI_Supporting, bSupported);
        Show(UI_Reward);
        Show(UI_ING_Desc);
        DrawReward();
        var nRate = cSlot.nSuccessRate + MedalManager.SuccessRate(eMissionType);
        if (_descText.Moved(d, nRate))
        {
            SetText(TXT_ING_Desc, d.TableInfo.sName + "(" + nRate.ToString(CultureInfo.InvariantCulture) + "%)");
        }
        var uLeft = cSlot.uTraningValue;
        if (_workText.Moved(d, uLeft))
        {
            SetText(TXT_ING_Work, Utility.Instance!.GetChangeCoin(uLeft));
        }
        var fSeconds = (float)uLeft / cSlot.nTotalAttack;
        if (_timeText.Moved(d, fSeconds))
        {
            // A crew without attack never finishes: its time is unknown, as in the crew picker.
            SetText(TXT_ING_Time, cSlot.nTotalAttack > 0 ? Utility.Instance!.GetTime(fSeconds) : PopUpCharacterSelect.TXT_TIME_UNKNOWN);
        }
        SetBar(Progress(d.TableInfo, d.FieldTable, uLeft));
    }

    private void DrawComplete()
    {
        var d = SlotData;
        Show(BTN_Reward);
        Show(UI_Reward);
        Show(UI_ING_Desc);
        DrawReward();
        if (_staticText.Moved(d, d.TableInfo.nId))
        {
            SetText(TXT_ING_Desc, d.TableInfo.sName);
            SetText(TXT_ING_Work, "");
            SetText(TXT_ING_Time, "완료" + "!");
        }
        SetBar(1f);

        // While the supported row shows its completion it keeps the tap-to-see-result overlay open; the player
        // state opens it on the first call and ignores the later ones.
        var cPlayer = PlayerInfo.Instance;
        if (cPlayer is not null && cPlayer.cSupportSlot == this)
        {
            var eReward = (ItemType)d.TableInfo.nRewardType;
            var nReward = PlayerInfo.GetSlotReward(eMissionType, d.TableInfo, d.FieldTable);
            cPlayer.PopUpCreate(Utility.Instance!.GetInconName(eReward), eMissionType, eReward, nReward);
        }
    }

    private void DrawReward()
    {
        var d = SlotData;
        var nReward = PlayerInfo.GetSlotReward(eMissionType, d.TableInfo, d.FieldTable);
        if (_rewardText.Moved(d, nReward))
        {
            SetText(TXT_Reward, Utility.Instance!.GetChangeCoin(nReward));
            SetSprite(UI_Reward_Icon, Utility.Instance.GetInconName((ItemType)d.TableInfo.nRewardType));
        }
    }

    /// <summary>Share of the mission's work done: 0 until some work is done, in 64 bits as the work is counted.</summary>
    public static float Progress(Table_Main cMission, Table_Field cField, long uLeft)
    {
        var nTotal = (long)cMission.nWorkAmount * cField.nMultiAmount;
        var nDone = nTotal - uLeft;
        return nDone > 0 && nTotal > 0 ? (float)nDone / nTotal : 0f;
    }

    private void SetBar(float fValue)
    {
        if (PB_ING_Time is not null)
        {
            PB_ING_Time.Value = fValue;
        }
    }

    private int CountReady()
    {
        var cPlayer = PlayerInfo.Instance;
        if (cPlayer is null || !cPlayer.dicSlot.TryGetValue(eMissionType, out var slots))
        {
            return 0;
        }
        var n = 0;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].eProgressType == ProgressType.READY)
            {
                n++;
            }
        }
        return n;
    }

    // The affordable look: enabled, its press animation on and the payable plate; otherwise the toolkit's
    // disabled look. The button is switched only when the look changes, so a press in progress is kept.
    private static void PriceLook(Button? cButton, PressScaleEffect? cAni, SpriteWidget? cPlate, bool bPay)
    {
        if (cButton is not null && cButton.IsEnabled != bPay)
        {
            cButton.IsEnabled = bPay;
        }
        if (cAni is not null)
        {
            cAni.Enabled = bPay;
        }
        SetSprite(cPlate, bPay ? SC.PRICE_NAME_ON : SC.PRICE_NAME_OFF);
    }

    public void OnClick_SelectMember()
    {
        SoundManager.Instance?.CreateSound(SC.CLICK);
        HDL.Log("현재 슬롯의 필드 테이블 아이디 : " + SlotData.FieldTable.nId.ToString(CultureInfo.InvariantCulture));
        // The crew picker starts the slot on its confirmation.
        if (PopUpManager.ExecutePopUp(PopUpType.CHARACTER_SELECT) is PopUpCharacterSelect cPicker)
        {
            cPicker.SetData(eMissionType, SlotData.TableInfo, SlotData.Info, SlotData.FieldTable);
        }
    }

    public void OnClick_Support()
    {
        SoundManager.Instance?.CreateSound(SC.CLICK);
        PlayerInfo.Instance?.PopUpExit();
        UpdateSupportTab();
    }

    /// <summary>The reward button, also pressed by the tap-to-see-result overlay of the supported row.</summary>
    public void OnClick_Reward()
    {
        SoundManager.Instance?.CreateSound(SC.CLICK);
        UpdateReward();
        PlayerInfo.Instance?.PopUpExit(this);
    }

    /// <summary>
    /// Dims the screen, rolls success and settles the mission with the outcome in one saved step, then starts the
    /// result sequence that shows it. A settling that fails shows nothing and leaves the slot for another press.
    /// </summary>
    public void UpdateReward()
    {
        // One result sequence at a time, and only for a slot not settled yet.
        if (RewardActionUI.Exists() || SlotData.Info.eProgressType != ProgressType.RESULT || RewardActionPrb is null)
        {
            return;
        }
        var cDim = Dim.Instance;
        cDim?.EnableDim(0.8f, 100);
        var goParent = cDim?.PN_Child?.GameObject;
        var nRate = SlotData.Info.nSuccessRate + MedalManager.SuccessRate(eMissionType);
        bMissionSuccess = Utility.Instance!.GetResultCalcProbability(nRate);
        // Drawing the next mission replaces the row's tables, so the finished mission's are kept for the windows.
        var cFinished = SlotData;
        var (cMission, cField) = (cFinished.TableInfo, cFinished.FieldTable);
        if (MissionResult.Settle(cFinished.Info, cMission, cField, bMissionSuccess) is not { } cResult)
        {
            // The slot is back in its result state, so the row shows its finished mission again.
            SetData(cFinished, eMissionType, UIDefaultSlotType.MISSION_COMPLETE);
            cDim?.DisableDim();
            return;
        }
        var goAction = Engine.Instantiate(RewardActionPrb, goParent, System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
        RewardActionUI = goAction.GetComponent<RewardAction>();
        cSettledResult = cResult;
        RewardAction.ActionFunc cEnd = cResult.bSuccess ? MakePopUpExpGain : UpdateMissionFail;
        RewardActionUI?.SetData(eMissionType, cEnd, cResult.bSuccess, cMission, cField, cResult);
    }

    /// <summary>
    /// The end of a success: the experience window opens on the result the roll settled (the reward paid, the
    /// crew freed with its experience, the milestone counted and the next mission drawn), and only shows it.
    /// </summary>
    public void MakePopUpExpGain(PopUpResultType _eResult, object[] _values)
    {
        if (TakeSettledResult() is { bSuccess: true } cResult && PopUpManager.ExecutePopUp(PopUpType.EXP_GAIN) is PopUpExpGain cWindow)
        {
            cWindow.SetData(cResult.cSlot, cResult.cMission, cResult.cField);
        }
    }

    /// <summary>
    /// The end of a failure: the roll has freed and saved the crew and drawn the next mission, and a failure pays
    /// nothing, so nothing is left to do but let the result go.
    /// </summary>
    public void UpdateMissionFail(PopUpResultType _eResult, object[] _values) => TakeSettledResult();

    // Each settled result ends once: a second end action finds nothing to show.
    private MissionResult? TakeSettledResult()
    {
        var cResult = cSettledResult;
        cSettledResult = null;
        return cResult;
    }

    /// <summary>The experience a mission gives each crew member before the medal bonus.</summary>
    public static int MissionExp(Table_Main cMission, Table_Field cField) => cMission.nExpReward * cField.nMultiAmount;

    public void OnClick_SlotPurchase()
    {
        SoundManager.Instance?.CreateSound(SC.CLICK);
        PlayerInfo.Instance?.PurchaseDefaultSlot(eMissionType, SlotData.nIndex);
    }

    public void OnClick_SlotReset()
    {
        SoundManager.Instance?.CreateSound(SC.CLICK);
        var nReady = CountReady();
        var nPrice = (long)nReady * SlotData.nResetPrice;
        if (PopUpManager.ExecutePopUp(PopUpType.DEFAULT) is not PopUpDefault cDialog)
        {
            return;
        }
        var sPrice = nPrice.ToString(CultureInfo.InvariantCulture);
        cDialog.SetMessage(new PopUpSetData
        {
            sTitle = "다시받기 확인",
            sInfo = sPrice + "스타를 소모하여\n리셋하시겠습니까?" + "\n(" + nReady.ToString(CultureInfo.InvariantCulture) + "개의 슬롯이 리셋됩니다." + ")",
            sCheck_1 = "즉시리셋",
            eType_1 = (ItemType)SlotData.nResetPriceType,
            sValue_1 = Utility.Instance!.GetChangeCoin(nPrice),
        });
        cDialog.PopUpDelegate(PopUpResultType.CHECK, MakePopUpResetConfirm);
    }

    public void MakePopUpResetConfirm(PopUpResultType _eResult, object[] _values)
    {
        if (_eResult == PopUpResultType.CHECK)
        {
            PlayerInfo.Instance?.ResetDefaultSlot(eMissionType, SlotData);
        }
    }

    public void OnClick_Upgrade()
    {
        SoundManager.Instance?.CreateSound(SC.CLICK);
        var cUtility = Utility.Instance!;
        var cNext = cUtility.GetNextTroopIndex(eMissionType);
        var cPlayer = PlayerInfo.Instance;
        if (cNext is null || cPlayer is null)
        {
            return;
        }
        // The button is offered only while the price is payable; a payment that fails opens nothing. The price and
        // the opened tier are one saved step, and the row shows the new tier only once it is on disk.
        var bOpened = false;
        if (!RecordManager.RunUnit("troop upgrade " + eMissionType, () =>
        {
            if (cPlayer.PurchaseProduct(ItemType.COIN, cNext.nOpenPriceAmonut))
            {
                cUtility.SetNextTroop(eMissionType);
                RecordManager.Instance?.Save_Troops(cNext.nUpper, cNext.nLine);
                bOpened = true;
            }
        }) || !bOpened)
        {
            return;
        }
        if (cParent.Exists())
        {
            cParent!.SetUpgradeData(SlotData);
        }
        _priceText.Clear();
    }

    internal static void Show(Behaviour? c, bool bShow = true) => UIErrandSlot.Show(c, bShow);

    private static void SetText(Label? l, string s) => UIErrandSlot.SetText(l, s);

    private static void SetSprite(SpriteWidget? w, string s) => UIErrandSlot.SetSprite(w, s);
}
