using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>
/// One row of a PX list: an item sold for free, for a rewarded video, for coins or another currency, or in
/// the store for money; or the recall row that sends every member home for 5 stars. The row redraws itself
/// once a second from its own step.
/// </summary>
public class UIPXSlot : Behaviour
{
    public enum BTNState
    {
        ON = 0,
        OFF = 1,
        HALF = 2,
    }

    private const string LIMIT_TITLE = "구입한도 초과\n(06시 초기화)";
    private const string FAIL_TITLE = "상품 구입 실패";

    /// <summary>The advertisement star item, whose grant grows with each video of the day.</summary>
    public const int AD_STAR_ID = 13;

    /// <summary>The shop id of the other item whose description also shows the next grant.</summary>
    public const int NEXT_GRANT_ID = 2;

    public UIPXSlotManager? cUPSM;
    public Table_Shop? TS;
    // TPC and eBTN belong to the row's record and are not used by it.
    public Table_Prob_Character? TPC;
    public PXInfo cPXInfo = new();
    public bool bSoldierMissionReset;
    public BTNState eBTN;

    public Button? BTN_Buy;
    public SpriteWidget? UI_Buy_BG;
    public SpriteWidget? UI_Icon;
    public SpriteWidget? UI_Icon_AD;
    public SpriteWidget? UI_Buy_Price_BG;
    public SpriteWidget? UI_Buy_Price_Icon;
    public Label? TXT_Buy_Title;
    public Label? TXT_Buy_Price;
    public Label? TXT_Buy_Descript;
    public Label? TXT_Buy_Descript_Detail;

    protected override void OnStart()
    {
        BTN_Buy?.Click.Add(Buy);
        StartStep(Redraw());
    }

    private IEnumerator Redraw()
    {
        while (true)
        {
            BuyCheck();
            yield return new WaitSeconds(1f);
        }
    }

    /// <summary>Fills the row for an item, or makes it the recall row when the item is none.</summary>
    public void SetInfo(UIPXSlotManager _cUPSM, PXInfo? _cPXInfo)
    {
        cUPSM = _cUPSM;
        if (_cPXInfo is null)
        {
            bSoldierMissionReset = true;
            TS = null;
            ShopLooks.Sprite(UI_Icon, SC.ICON_COMEBACK);
            ShopLooks.Text(TXT_Buy_Descript, "모든 병력 복귀");
            ShopLooks.Text(TXT_Buy_Descript_Detail, "현재 임무 중인 모든 병력을\n부대로 복귀시킵니다.");
            ShopLooks.Text(TXT_Buy_Title, "병력 복귀");
            ShopLooks.Place(TXT_Buy_Title, ShopLooks.TitleUp);
            ShopLooks.Sprite(UI_Buy_Price_Icon, Utility.Instance?.GetInconName(ItemType.STAR) ?? "");
            ShopLooks.Text(TXT_Buy_Price, "5");
            ShopLooks.Show(UI_Buy_Price_BG, true);
            return;
        }
        bSoldierMissionReset = false;
        cPXInfo = _cPXInfo;
        TS = TableManager.Instance?.GetShop(_cPXInfo.nIndex);
        if (TS is null)
        {
            HDL.LogError("UIPXSlot", "no shop row", _cPXInfo.nIndex);
            return;
        }
        _cPXInfo.nLimit = TS.nBuyLimit;
        ShopLooks.Sprite(UI_Icon, SC.ICON_PX + ShopLooks.Number(_cPXInfo.nIndex));
        var eMoney = (ItemType)TS.nMoneyType;
        ShopLooks.Sprite(UI_Buy_Price_Icon, Utility.Instance?.GetInconName(eMoney) ?? "");
        ShopLooks.Text(TXT_Buy_Price, eMoney == ItemType.COIN ? Utility.Instance?.GetChangeCoin((long)TS.nMoneyAmount) ?? "" : ShopLooks.Number(TS.nMoneyAmount));
        ShopLooks.Show(UI_Buy_Price_BG, false);
        if (_cPXInfo.nIndex == AD_STAR_ID)
        {
            UIManager.Instance?.MainUI?.Set_Ad(_cPXInfo);
        }
        BuyCheck();
    }

    /// <summary>Redraws the button and the texts from the item's state.</summary>
    public void BuyCheck()
    {
        ShopLooks.Show(UI_Icon_AD, false);
        if (bSoldierMissionReset)
        {
            ButtonEnable(PlayerInfo.Instance is { } p && p.ItemCheck(ItemType.STAR, UIPXMain.ALERT_PRICE) ? BTNState.ON : BTNState.OFF);
            return;
        }
        if (TS is null || Utility.Instance is not { } u)
        {
            return;
        }
        var item = cPXInfo;
        switch (item.ePayType)
        {
            case PayType.FREE:
            case PayType.AD:
                FreeCheck(item, u, item.ePayType == PayType.FREE);
                break;
            case PayType.COIN:
                CoinCheck(item);
                break;
            case PayType.CASH:
                ShopLooks.Text(TXT_Buy_Title, TS.nMoneyAmount.ToString("#,#", CultureInfo.InvariantCulture) + "원");
                ShopLooks.Place(TXT_Buy_Title, Vector3.Zero);
                break;
            default:
                break;
        }
        TextSet();
    }

    private void FreeCheck(PXInfo item, Utility u, bool bFree)
    {
        ShopLooks.Text(TXT_Buy_Title, bFree ? "무료받기" : "무료받기\n(광고)");
        ShopLooks.Place(TXT_Buy_Title, Vector3.Zero);
        if (item.bBuff)
        {
            ButtonEnable(BTNState.HALF);
            var nLimit = Utility.SaturatingMultiply(u.UpgradeTime(PlayerInfo.Instance?.nGuildGrade ?? 0), 1000);
            ShopLooks.Text(TXT_Buy_Title, "버프 적용 중\n" + Remaining(u, item.tBuffStartTime, nLimit));
            if (u.cTimeChecker.IsPassedTime())
            {
                item.bBuff = false;
                RecordManager.Instance?.Save_PX(item, false, false);
            }
        }
        else if (!item.bWait)
        {
            var bOpen = item.nLimit <= 0 || item.nCount < item.nLimit;
            ButtonEnable(bOpen ? BTNState.ON : BTNState.OFF);
            if (!bOpen)
            {
                ShopLooks.Text(TXT_Buy_Title, LIMIT_TITLE);
            }
        }
        else
        {
            ButtonEnable(BTNState.HALF);
            var nLimit = Utility.SaturatingMultiply(TS!.nWaitTime, 1000);
            ShopLooks.Text(TXT_Buy_Title, (bFree ? "무료 대기 중\n" : "광고 대기 중\n") + Remaining(u, item.tWaitTime, nLimit));
            if (u.cTimeChecker.IsPassedTime())
            {
                item.bWait = false;
            }
        }
    }

    // Arms the shared timer and gives the time left of it as text.
    private static string Remaining(Utility u, DateTime tStart, int nLimitMs)
    {
        u.cTimeChecker.Reset(tStart, nLimitMs);
        return u.GetTime(Math.Max(0L, nLimitMs - u.cTimeChecker.GetPassedMilliseconds()) / 1000f);
    }

    private void CoinCheck(PXInfo item)
    {
        ShopLooks.Text(TXT_Buy_Title, "구입");
        ShopLooks.Place(TXT_Buy_Title, ShopLooks.TitleUp);
        ShopLooks.Show(UI_Buy_Price_BG, true);
        if (item.nLimit <= 0 || item.nCount < item.nLimit)
        {
            var bPay = PlayerInfo.Instance is { } p && p.ItemCheck((ItemType)TS!.nMoneyType, TS.nMoneyAmount);
            ButtonEnable(bPay ? BTNState.ON : BTNState.OFF);
            return;
        }
        ButtonEnable(BTNState.OFF);
        ShopLooks.Text(TXT_Buy_Title, LIMIT_TITLE);
        ShopLooks.Place(TXT_Buy_Title, Vector3.Zero);
        ShopLooks.Show(UI_Buy_Price_BG, false);
    }

    /// <summary>The name line with today's count against the limit, and the description.</summary>
    public void TextSet()
    {
        if (TS is null)
        {
            return;
        }
        var item = cPXInfo;
        var sName = TS.sName;
        if (item.nLimit > 0)
        {
            sName += " [4D743C](" + ShopLooks.Number(item.nCount) + "/" + ShopLooks.Number(item.nLimit) + ")";
        }
        ShopLooks.Text(TXT_Buy_Descript, sName);
        if (item.nIndex is AD_STAR_ID or NEXT_GRANT_ID)
        {
            var sInfo = TS.sInfo;
            if (item.nCount < item.nLimit)
            {
                sInfo += "+" + ShopLooks.Number(TS.nRewardAmount + ((long)item.nCount * TS.nRewardAmountAdd));
            }
            ShopLooks.Text(TXT_Buy_Descript_Detail, sInfo + "\n" + TS.sDesc);
            if (item.nIndex == AD_STAR_ID)
            {
                UIManager.Instance?.MainUI?.Update_Ad();
            }
            return;
        }
        ShopLooks.Text(TXT_Buy_Descript_Detail, TS.sInfo + "\n" + TS.sDesc);
    }

    /// <summary>Looks of the buy button.</summary>
    public void ButtonEnable(BTNState eState)
        => ShopLooks.PriceButton(BTN_Buy, UI_Buy_BG, UI_Buy_Price_BG, TXT_Buy_Title, eState == BTNState.ON, eState == BTNState.OFF);

    /// <summary>The buy button.</summary>
    public void Buy()
    {
        ShopLooks.Click();
        if (bSoldierMissionReset)
        {
            AskRecall();
            return;
        }
        var p = PlayerInfo.Instance;
        if (TS is null || p is null)
        {
            return;
        }
        var item = cPXInfo;
        if (TS.nRewardType is 101 or 102 or 103 && p.SoldierList.Count >= p.nMaxSoldier)
        {
            ShopLooks.Message(PlayerInfo.SOLDIER_FULL_TITLE, PlayerInfo.SOLDIER_FULL_TEXT);
            return;
        }
        if (item.bBuff || (item.nLimit > 0 && item.nCount >= item.nLimit))
        {
            return;
        }
        switch (item.ePayType)
        {
            case PayType.FREE:
                if (PopUpManager.ExecutePopUp(PopUpType.DEFAULT) is PopUpDefault cPopUp)
                {
                    cPopUp.SetMessage(new PopUpSetData { sTitle = "상품 구입 확인", sCheck_1 = "무료 받기", sInfo = "무료 아이템을 받으시겠습니까?" });
                    cPopUp.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_BuyItem_Free);
                }
                break;
            case PayType.AD:
                if (!item.bWait)
                {
                    MsgReturn_BuyItem_AD();
                }
                break;
            case PayType.COIN:
                MsgReturn_BuyItem_Coin();
                break;
            case PayType.CASH:
                BuyProductID(InAppProductID());
                break;
            default:
                break;
        }
    }

    private static void AskRecall()
    {
        if (PopUpManager.ExecutePopUp(PopUpType.DEFAULT) is not PopUpDefault cPopUp)
        {
            return;
        }
        cPopUp.SetMessage(new PopUpSetData
        {
            sTitle = "임무 중인 병력 복귀",
            eType_1 = ItemType.STAR,
            nValue_1 = UIPXMain.ALERT_PRICE,
            sCheck_1 = "병력 복귀",
            sValue_1 = "5",
            sInfo = "현재 진행 중인 모든 임무는\n자동으로 종료됩니다.",
        });
        cPopUp.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_SoldierMissionReset);
    }

    /// <summary>The confirmed recall: paid first, then every slot and member is freed.</summary>
    public static void MsgReturn_SoldierMissionReset(PopUpResultType _eResult, object[] _values) => UIPXMain.SoldierMissionReset(_eResult);

    /// <summary>The confirmed free item; an item whose limit was reached meanwhile is not given again.</summary>
    public void MsgReturn_BuyItem_Free(PopUpResultType _eResult, object[] _values)
    {
        if (_eResult == PopUpResultType.CHECK && Open())
        {
            ReceiveReward();
        }
    }

    /// <summary>Asks for the rewarded video of the item's kind; other reward kinds ask for none.</summary>
    public void MsgReturn_BuyItem_AD()
    {
        var eAds = TS?.nRewardType switch
        {
            0 => EAdsType.BUFF,
            2 => EAdsType.STAR,
            101 => EAdsType.SOLDIER,
            _ => EAdsType.NONE,
        };
        if (eAds != EAdsType.NONE && TS is { } ts)
        {
            var item = cPXInfo;
            AdsManager.Instance?.AdsDelegate(eAds, MsgReturn_BuyItem_AD_Result, () => Grants.ShopItem(ts, item, ts.bWait && ts.nRewardType != 0));
        }
    }

    /// <summary>
    /// Pays the price in its currency, then grants, as one saved step; nothing when the balance is short, and
    /// the price back when the grant cannot be made.
    /// </summary>
    public void MsgReturn_BuyItem_Coin()
    {
        if (TS is null || PlayerInfo.Instance is not { } p)
        {
            return;
        }
        var (eMoney, nPrice) = ((ItemType)TS.nMoneyType, (long)TS.nMoneyAmount);
        RecordManager.RunUnit("PX purchase " + TS.nId, () =>
        {
            if (p.PurchaseProduct(eMoney, nPrice) && !ReceiveReward())
            {
                p.RefundProduct(eMoney, nPrice);
            }
        });
    }

    /// <summary>The video's outcome: a watched video grants the item (and starts its wait); a failed or skipped one says why.</summary>
    public void MsgReturn_BuyItem_AD_Result(AdsResultType _eResult, object[] _values)
    {
        if (TS is null)
        {
            return;
        }
        switch (_eResult)
        {
            case AdsResultType.FAIL:
                ShopLooks.Message(FAIL_TITLE, TS.sName + "\n오류가 발생하여\n구입에 실패하였습니다.");
                break;
            case AdsResultType.SKIP:
                ShopLooks.Message(FAIL_TITLE, TS.sName + "\n광고를 스킵하여\n구입에 실패하였습니다.");
                break;
            case AdsResultType.SUCCESS:
                if (!ReceiveReward(TS.bWait && TS.nRewardType != 0))
                {
                    break;
                }
                if (_values is { Length: > 0 } && _values[0] is EAdsType eAds)
                {
                    var sEvent = eAds switch
                    {
                        EAdsType.BUFF => "무료연구소버프",
                        EAdsType.STAR => "무료스타",
                        EAdsType.SOLDIER => "무료병력전입",
                        _ => "",
                    };
                    if (sEvent.Length > 0)
                    {
                        Utility.SetEvent(sEvent, EAnalType.DEFAULT);
                    }
                }
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Grants the item by its reward kind, counts the purchase against the daily limit (starting the row's wait
    /// when asked) and saves the item; false, with nothing counted, when a recruit cannot join.
    /// </summary>
    public bool ReceiveReward(bool bStartWait = false)
    {
        if (TS is null || !Grants.ShopItem(TS, cPXInfo, bStartWait))
        {
            return false;
        }
        BuyCheck();
        return true;
    }

    /// <summary>The store product of a cash row, by its shop id.</summary>
    public string InAppProductID() => TS?.nId switch
    {
        10 => IapManager.iap2,
        11 => IapManager.iap3,
        12 => IapManager.iap4,
        _ => IapManager.iap1,
    };

    /// <summary>Starts the store purchase of a product; the outcome comes to <see cref="ProcessPurchase"/>.</summary>
    public void BuyProductID(string sProductId) => IapManager.Instance?.BuyProductID(sProductId, ProcessPurchase);

    /// <summary>
    /// The store's outcome: a success credits the pack (its stars and, for the two largest packs, interstitials
    /// off for good) and answers true; a failure forgets the callback and says so.
    /// </summary>
    public bool ProcessPurchase(bool bSuccess, EIAP eType)
    {
        if (TS is null || PlayerInfo.Instance is null)
        {
            return false;
        }
        if (!bSuccess)
        {
            IapManager.Instance?.InitEvent();
            ShopLooks.Message(FAIL_TITLE, TS.sName + "\n아이템을 구입에 실패하였습니다.");
            return false;
        }
        // The pack pays as its product's row gives it, as one delivered in a later run does.
        return IapManager.CreditPack(eType);
    }

    // Today's limit still allows the item, and no buff of it runs.
    private bool Open() => !cPXInfo.bBuff && (cPXInfo.nLimit <= 0 || cPXInfo.nCount < cPXInfo.nLimit);
}
