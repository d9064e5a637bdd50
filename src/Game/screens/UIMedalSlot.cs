using System.Numerics;

namespace Game;

/// <summary>
/// One row of the medal list. The buy row shows its buy face and receives a medal drawn at random from those
/// the guild does not own; a medal row shows its medal face, raises the medal a level with honour and resells
/// it for stars, refunding honour. Prices are looked up when the row is filled; each frame only compares a
/// balance with the cached price.
/// </summary>
public class UIMedalSlot : Behaviour
{
    /// <summary>Which figure <see cref="GetNeedItem"/> returns.</summary>
    public enum NeedItem
    {
        Need_Honor = 0,
        Need_Star = 1,
        Get_Honor = 2,
    }

    private const string BUY_TITLE = "훈장받기";
    private const string UPGRADE_TITLE = "업그레이드";
    private const string MAX_TITLE = "최대 레벨";

    public UIMedalSlotManager? cUMSM;
    public MedalInfo cMedalInfo = new();
    public Table_Medal? TM;
    public Table_Price_Medal? TPM;
    public Table_Price_Medal? _TPM;
    public Table_Price_Medal_Upgrade? TPMU;

    public GameObject? OBJ_Buy;
    public Button? BTN_Buy;
    public SpriteWidget? UI_Buy_Icon;
    public SpriteWidget? UI_Buy_Price_BG;
    public Label? TXT_Buy_Title;
    public Label? TXT_Buy_Price;
    public Label? TXT_Buy_Descript;

    public GameObject? OBJ_Upgrade;
    public Button? BTN_Upgrade;
    public Button? BTN_Sell;
    public SpriteWidget? UI_Medal;
    public SpriteWidget? UI_Upgrade_Icon;
    public GameObject? OBJ_Upgrade_Price;
    public Label? TXT_Upgrade_Title;
    public Label? TXT_Upgrade_Price;
    public Label? TXT_Upgrade_Descript;
    public Label? TXT_Upgrade_Descript_Detail;

    public bool bBuySlot;
    public bool bMaxBuy;

    // The upgrade price as a plain number, written when the row is filled, so the per-frame restore makes no text.
    private string _sUpgradePrice = "";

    protected override void OnStart()
    {
        BTN_Buy?.Click.Add(Buy);
        BTN_Upgrade?.Click.Add(Upgrade);
        BTN_Sell?.Click.Add(Sell);
    }

    protected override void OnUpdate()
    {
        if (!bBuySlot)
        {
            UpgradeCheck();
        }
        else if (!bMaxBuy)
        {
            BuyCheck();
        }
    }

    /// <summary>Makes the row the buy row; <paramref name="bEnable"/> false means every medal is owned.</summary>
    public void SetBuyInfo(UIMedalSlotManager _cUMSM, bool bEnable)
    {
        bMaxBuy = !bEnable;
        bBuySlot = true;
        cUMSM = _cUMSM;
        ShopLooks.Show(OBJ_Buy, true);
        ShopLooks.Show(OBJ_Upgrade, false);
        ShopLooks.Button(BTN_Buy, bEnable, bEnable ? ButtonState.Normal : ButtonState.Disabled);
        ShopLooks.Sprite(FirstChildSprite(BTN_Buy), bEnable ? SC.BUTTON_ON : SC.BUTTON_HALF);
        ShopLooks.Show(UI_Buy_Price_BG, bEnable);
        ShopLooks.Show(UI_Buy_Icon, bEnable);
        ShopLooks.Show(TXT_Buy_Price, bEnable);
        ShopLooks.Sprite(GameObject.GetComponent<SpriteWidget>(), bEnable ? SC.UI_ERRAND_SLOT_5 : SC.UI_ERRAND_SLOT_4);
        if (!bEnable)
        {
            ShopLooks.Place(TXT_Buy_Title, Vector3.Zero);
            ShopLooks.Text(TXT_Buy_Title, "완료");
            ShopLooks.Text(TXT_Buy_Descript, "모든 훈장을 획득하였습니다.");
            return;
        }
        ShopLooks.Place(TXT_Buy_Title, ShopLooks.TitleUp);
        ShopLooks.Text(TXT_Buy_Title, BUY_TITLE);
        var n = OwnedCount();
        TPM = TableManager.Instance?.GetPriceMedal(n + 1);
        _TPM = TableManager.Instance?.GetPriceMedal(n);
        if (TPM is not null)
        {
            ShopLooks.Sprite(UI_Buy_Icon, Utility.Instance?.GetInconName((ItemType)TPM.nBuyMoneyType) ?? "");
            ShopLooks.Text(TXT_Buy_Price, ShopLooks.Number(TPM.nBuyMoenyAmount));
        }
        else
        {
            HDL.LogError("UIMedalSlot", "no medal price row", n + 1);
        }
        ShopLooks.Text(TXT_Buy_Descript, "획득한 명예를 소모하여 훈장을 수여받습니다.\n훈장을 통해 병력들이 특별한 효과를 얻습니다!");
    }

    /// <summary>Makes the row show an owned medal: its level, its upgrade price and its two bonuses.</summary>
    public void SetInfo(UIMedalSlotManager _cUMSM, MedalInfo _cMedalInfo)
    {
        ArgumentNullException.ThrowIfNull(_cMedalInfo);
        cUMSM = _cUMSM;
        cMedalInfo = _cMedalInfo;
        bBuySlot = false;
        ShopLooks.Show(OBJ_Buy, false);
        ShopLooks.Show(OBJ_Upgrade, true);
        TM = TableManager.Instance?.GetMedal(_cMedalInfo.nIndex);
        var nLevel = _cMedalInfo.nLevel;
        if (nLevel < NC.MEDAL_MAX_UPGRADE)
        {
            ShopLooks.Button(BTN_Upgrade, true, ButtonState.Normal);
            ShopLooks.Text(TXT_Upgrade_Title, UPGRADE_TITLE);
            ShopLooks.Place(TXT_Upgrade_Title, ShopLooks.TitleUp);
            ShopLooks.Show(OBJ_Upgrade_Price, true);
            TPMU = TableManager.Instance?.GetPriceMedalUpgrade(nLevel + 1);
            var nPrice = TPMU?.nMoneyAmount ?? 0;
            _sUpgradePrice = ShopLooks.Number(nPrice);
            ShopLooks.Text(TXT_Upgrade_Price, Utility.Instance?.GetChangeCoin((long)nPrice) ?? _sUpgradePrice);
        }
        else
        {
            ShowMaxLevel();
        }
        if (TM is null)
        {
            HDL.LogError("UIMedalSlot", "no medal row", _cMedalInfo.nIndex);
            return;
        }
        ShopLooks.Text(TXT_Upgrade_Descript, TM.sName + "(Lv." + ShopLooks.Number(nLevel) + ")");
        ShopLooks.Text(TXT_Upgrade_Descript_Detail, BonusText(TM, nLevel));
        ShopLooks.Sprite(UI_Medal, "UI_icon_medal_" + ShopLooks.Number(_cMedalInfo.nIndex));
    }

    /// <summary>The two bonus lines of a medal at a level; the sign of the first amount stands before both values.</summary>
    public static string BonusText(Table_Medal tm, int nLevel)
    {
        ArgumentNullException.ThrowIfNull(tm);
        var sSign = tm.nBonusAmount1 >= 0 ? "+" : "";
        var sFirst = "";
        if (tm.nBonusAttribute1 is 1 or 2)
        {
            var v = tm.nBonusAmount1 + (nLevel * tm.nBonusAmountPerLevel1);
            if (tm.nBonusAttribute1 == 2)
            {
                v /= 1000;
            }
            sFirst = tm.sBonusInfo1 + sSign + ShopLooks.Number(v) + (tm.nBonusAttribute1 == 2 ? "%" : "") + "\n";
        }
        var v2 = tm.nBonusAmount2 + (nLevel * tm.nBonusAmountPerLevel2);
        return sFirst + tm.sBonusInfo2 + sSign + ShopLooks.Number(v2) + (tm.nBonusAttribute2 == 1 ? "" : "%");
    }

    /// <summary>
    /// A figure of the price row with id = owned medals + <paramref name="next"/>: its buy price for
    /// <see cref="NeedItem.Need_Honor"/> and <see cref="NeedItem.Get_Honor"/>, its resale price for
    /// <see cref="NeedItem.Need_Star"/>; 0 without the row.
    /// </summary>
    public int GetNeedItem(NeedItem eKind, int next)
    {
        var row = TableManager.Instance?.GetPriceMedal(OwnedCount() + next);
        if (eKind == NeedItem.Get_Honor)
        {
            _TPM = row;
        }
        else
        {
            TPM = row;
        }
        if (row is null)
        {
            return 0;
        }
        return eKind switch
        {
            NeedItem.Need_Honor or NeedItem.Get_Honor => row.nBuyMoenyAmount,
            NeedItem.Need_Star => row.nSellMoneyAmount,
            _ => 0,
        };
    }

    /// <summary>The honour that raises this medal one level.</summary>
    public int UpgradePay()
    {
        TPMU = TableManager.Instance?.GetPriceMedalUpgrade(cMedalInfo.nLevel + 1);
        return TPMU?.nMoneyAmount ?? 0;
    }

    /// <summary>Everything paid to raise a medal from level 1 to <paramref name="nLevel"/>.</summary>
    public int TotalUpgradePay(int nLevel)
    {
        var nSum = 0;
        for (var l = nLevel; l >= 2; l--)
        {
            nSum += TableManager.Instance?.GetPriceMedalUpgrade(l)?.nMoneyAmount ?? 0;
        }
        return nSum;
    }

    /// <summary>
    /// Draws a free medal, every one with the same chance, adds it at level 1 and saves it; 0 when none is free. A
    /// medal is free when it is not owned and has no stored record to write over (one the load kept out of play); a
    /// number kept out of play for want of its record is free, and its purchase brings it into play.
    /// </summary>
    public int BuyMedal()
    {
        var cPlayer = PlayerInfo.Instance;
        var rows = TableManager.Instance?.cTableMedalList;
        if (cPlayer is null || rows is null || !rows.Exists(r => Free(cPlayer, r.nId)))
        {
            return 0;
        }
        int nId;
        do
        {
            nId = rows[Engine.Random.Range(0, rows.Count)].nId;
        }
        while (!Free(cPlayer, nId));
        var cMedal = new MedalInfo(nId);
        cPlayer.MedalList.Add(cMedal);
        RecordManager.Instance?.Save_Medal(cMedal, false);
        return nId;
    }

    /// <summary>Per frame: the buy button follows whether the honour covers the cached buy price.</summary>
    public void BuyCheck()
    {
        var bPay = TPM is not null && PlayerInfo.Instance is { } p && p.ItemCheck(ItemType.HONOR, TPM.nBuyMoenyAmount);
        ShopLooks.Button(BTN_Buy, bPay, bPay ? ButtonState.Normal : ButtonState.Disabled);
        ShopLooks.Sprite(UI_Buy_Price_BG, bPay ? SC.PRICE_NAME_ON : SC.PRICE_NAME_OFF);
    }

    /// <summary>Per frame: the upgrade button follows the honour below level 30 and stays disabled at it.</summary>
    public void UpgradeCheck()
    {
        if (cMedalInfo.nLevel >= NC.MEDAL_MAX_UPGRADE)
        {
            if (BTN_Upgrade is { IsEnabled: true })
            {
                ShowMaxLevel();
            }
            return;
        }
        if (BTN_Upgrade is { IsEnabled: false })
        {
            ShopLooks.Button(BTN_Upgrade, true, ButtonState.Normal);
            ShopLooks.Text(TXT_Upgrade_Title, UPGRADE_TITLE);
            ShopLooks.Place(TXT_Upgrade_Title, ShopLooks.TitleUp);
            ShopLooks.Show(OBJ_Upgrade_Price, true);
            ShopLooks.Text(TXT_Upgrade_Price, _sUpgradePrice);
        }
        var bPay = TPMU is not null && PlayerInfo.Instance is { } p && p.ItemCheck(ItemType.HONOR, TPMU.nMoneyAmount);
        ShopLooks.Button(BTN_Upgrade, bPay, bPay ? ButtonState.Normal : ButtonState.Disabled);
        ShopLooks.Sprite(OBJ_Upgrade_Price?.GetComponent<SpriteWidget>(), bPay ? SC.PRICE_NAME_ON : SC.PRICE_NAME_OFF);
    }

    /// <summary>The buy button: asks to spend the next medal's honour price.</summary>
    public void Buy()
    {
        ShopLooks.Click();
        if (AllOwned())
        {
            ShopLooks.Message("훈장 받기 실패", "모든 훈장을\n보유하고 있습니다.");
            return;
        }
        var nPrice = GetNeedItem(NeedItem.Need_Honor, 1);
        if (PopUpManager.ExecutePopUp(PopUpType.DEFAULT) is not PopUpDefault cPopUp)
        {
            return;
        }
        var sPrice = ShopLooks.Number(nPrice);
        cPopUp.SetMessage(new PopUpSetData
        {
            sTitle = "훈장 받기 확인",
            eType_1 = ItemType.HONOR,
            sCheck_1 = "훈장받기!",
            nValue_1 = nPrice,
            sValue_1 = sPrice,
            sInfo = sPrice + " 명예를 소모하여\n훈장을 구입하시겠습니까?",
        });
        cPopUp.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_BuyMedal);
    }

    /// <summary>
    /// The confirmed purchase. The price is taken, with the count of owned medals as it is now, and the medal drawn
    /// only when the honour was really paid, the two as one saved step: a step that fails pays nothing and shows nothing.
    /// </summary>
    public void MsgReturn_BuyMedal(PopUpResultType _eResult, object[] _values)
    {
        var cPlayer = PlayerInfo.Instance;
        if (_eResult != PopUpResultType.CHECK || cPlayer is null || AllOwned())
        {
            return;
        }
        var nPrice = GetNeedItem(NeedItem.Need_Honor, 1);
        var nId = 0;
        if (TPM is null || !RecordManager.RunUnit("medal purchase", () =>
        {
            if (cPlayer.PurchaseProduct(ItemType.HONOR, nPrice))
            {
                nId = BuyMedal();
            }
        }) || nId == 0)
        {
            return;
        }
        Utility.SetEvent("훈장획득", EAnalType.DEFAULT);
        SoundManager.Instance?.CreateSound(SC.SUCCESS);
        cUMSM?.Init(false);
        if (PopUpManager.ExecutePopUp(PopUpType.MISSION_SUCCESS) is PopUpMissionSuccess cSuccess)
        {
            cSuccess.SetData(nId);
            // A medal has no grade: the window reads the grade only for a new member.
            cSuccess.SetInfo(PopUpShowType.BUY_MEDAL, 0, SoldierGrade.MAX);
        }
        cPlayer.cStatsInfo.CheckAchievement(AchievementType.MEDAL, 0);
    }

    /// <summary>The upgrade button: asks to spend the next level's honour price.</summary>
    public void Upgrade()
    {
        ShopLooks.Click();
        if (cMedalInfo.nLevel >= NC.MEDAL_MAX_UPGRADE || PopUpManager.ExecutePopUp(PopUpType.DEFAULT) is not PopUpDefault cPopUp)
        {
            return;
        }
        var sPrice = ShopLooks.Number(UpgradePay());
        cPopUp.SetMessage(new PopUpSetData
        {
            sTitle = UPGRADE_TITLE,
            eType_1 = ItemType.HONOR,
            sCheck_1 = UPGRADE_TITLE,
            nValue_1 = TPMU?.nMoneyAmount ?? 0,
            sValue_1 = sPrice,
            sInfo = "<honor> " + sPrice + " 명예를 소모하여\n업그레이드 하시겠습니까?",
        });
        cPopUp.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_Upgrade);
    }

    /// <summary>
    /// The confirmed upgrade: paid, then the level rises, once, and only for a medal still owned below the top level,
    /// the two as one saved step.
    /// </summary>
    public void MsgReturn_Upgrade(PopUpResultType _eResult, object[] _values)
    {
        var cPlayer = PlayerInfo.Instance;
        var cMedal = cMedalInfo;
        if (_eResult != PopUpResultType.CHECK || cPlayer is null || cMedal.nLevel >= NC.MEDAL_MAX_UPGRADE || !Owned(cPlayer, cMedal))
        {
            return;
        }
        var nPrice = UpgradePay();
        var bRaised = false;
        if (TPMU is null || !RecordManager.RunUnit("medal upgrade", () =>
        {
            if (cPlayer.PurchaseProduct(ItemType.HONOR, nPrice))
            {
                cMedal.nLevel++;
                RecordManager.Instance?.Save_Medal(cMedal, false);
                bRaised = true;
            }
        }) || !bRaised)
        {
            return;
        }
        cUMSM?.DataInit();
    }

    /// <summary>The resale button: asks to spend stars for the honour refund.</summary>
    public void Sell()
    {
        ShopLooks.Click();
        if (PopUpManager.ExecutePopUp(PopUpType.DEFAULT) is not PopUpDefault cPopUp)
        {
            return;
        }
        var nPrice = GetNeedItem(NeedItem.Need_Star, 0);
        var nRefund = Refund();
        var sPrice = ShopLooks.Number(nPrice);
        cPopUp.SetMessage(new PopUpSetData
        {
            sTitle = "재판매 확인",
            eType_1 = ItemType.STAR,
            sCheck_1 = "재판매",
            nValue_1 = nPrice,
            sValue_1 = sPrice,
            sInfo = sPrice + "스타를 소모하여\n재판매하시겠습니까?\n\n<honor> 획득 가능 : " + ShopLooks.Number(nRefund) + "개",
        });
        cPopUp.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_Sell);
    }

    /// <summary>
    /// The confirmed resale: the stars are taken first; only then is the honour refunded and the medal removed, the
    /// three as one saved step, and the message shows once it is on disk. A medal no longer owned (a second
    /// confirmation) is not sold again.
    /// </summary>
    public void MsgReturn_Sell(PopUpResultType _eResult, object[] _values)
    {
        var cPlayer = PlayerInfo.Instance;
        var cMedal = cMedalInfo;
        if (_eResult != PopUpResultType.CHECK || cPlayer is null || !Owned(cPlayer, cMedal))
        {
            return;
        }
        var nPrice = GetNeedItem(NeedItem.Need_Star, 0);
        var nRefund = Refund();
        var bSold = false;
        if (TPM is null || !RecordManager.RunUnit("medal resale", () =>
        {
            if (cPlayer.PurchaseProduct(ItemType.STAR, nPrice))
            {
                cPlayer.PlusItem(ItemType.HONOR, nRefund, false);
                RecordManager.Instance?.Remove_Medal(cMedal);
                cPlayer.MedalList.Remove(cMedal);
                bSold = true;
            }
        }) || !bSold)
        {
            return;
        }
        ShopLooks.Message("재판매 완료", "<honor> 획득 명예 : " + ShopLooks.Number(nRefund) + "개");
        cUMSM?.Init(true);
    }

    // The price of the most recent purchase plus everything paid to raise this medal.
    private int Refund() => GetNeedItem(NeedItem.Get_Honor, 0) + TotalUpgradePay(cMedalInfo.nLevel);

    private void ShowMaxLevel()
    {
        ShopLooks.Button(BTN_Upgrade, false, ButtonState.Disabled);
        ShopLooks.Text(TXT_Upgrade_Title, MAX_TITLE);
        ShopLooks.Place(TXT_Upgrade_Title, Vector3.Zero);
        ShopLooks.Show(OBJ_Upgrade_Price, false);
    }

    private static int OwnedCount() => PlayerInfo.Instance?.MedalList.Count ?? 0;

    private static bool AllOwned()
        => PlayerInfo.Instance is not { } cPlayer || TableManager.Instance?.cTableMedalList.Exists(r => Free(cPlayer, r.nId)) != true;

    private static bool Free(PlayerInfo cPlayer, int nId)
    {
        if (cPlayer.MedalList.Exists(m => m.nIndex == nId))
        {
            return false;
        }
        return RecordManager.Instance is not { } records || !records.HoldsMedal(nId);
    }

    private static bool Owned(PlayerInfo cPlayer, MedalInfo cMedal) => cPlayer.MedalList.Exists(m => ReferenceEquals(m, cMedal));

    private static SpriteWidget? FirstChildSprite(Button? button)
        => button is not null && button.GameObject.Children.Count > 0 ? button.GameObject.Children[0].GetComponent<SpriteWidget>() : null;
}
