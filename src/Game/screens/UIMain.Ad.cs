using System.Globalization;

namespace Game;

public partial class UIMain
{
    /// <summary>The shop row whose PX item the ad-for-stars button mirrors.</summary>
    public const int AD_STAR_SHOP_ID = 13;

    /// <summary>Binds the ad-for-stars button to its PX item.</summary>
    public void Set_Ad(PXInfo _cPXInfo)
    {
        cPXInfo = _cPXInfo;
        TS = TableManager.Instance?.GetShop(_cPXInfo.nIndex);
    }

    /// <summary>Redraws today's count, the next pay, and whether the daily limit still allows a video.</summary>
    public void Update_Ad()
    {
        if (cPXInfo is null || TS is null)
        {
            return;
        }
        var c = cPXInfo.nCount;
        var nLimit = cPXInfo.nLimit;
        _nShownAdCount = c;
        _nShownAdLimit = nLimit;
        SetLabel(TXT_Ad_Max, "(" + c.ToString(CultureInfo.InvariantCulture) + "/" + nLimit.ToString(CultureInfo.InvariantCulture) + ")");
        SetLabel(TXT_Ad_Value, "+" + AdPay().ToString(CultureInfo.InvariantCulture));
        if (nLimit <= 0 || BTN_Ad is null)
        {
            return;
        }
        var bOpen = c < nLimit;
        if (!bOpen)
        {
            SetLabel(TXT_Ad_Value, "한도 초과\n06시 초기화");
        }
        BTN_Ad.IsEnabled = bOpen;
        BTN_Ad.SetState(bOpen ? ButtonState.Normal : ButtonState.Disabled);
        SetPressEffect(BTN_Ad, bOpen);
    }

    /// <summary>
    /// Redraws the ad-for-stars button when its item's count or limit moved elsewhere (a purchase on the PX
    /// row it mirrors, the daily refresh); a quiet frame formats nothing.
    /// </summary>
    private void FollowAdItem()
    {
        if (cPXInfo is not null && (cPXInfo.nCount != _nShownAdCount || cPXInfo.nLimit != _nShownAdLimit))
        {
            Update_Ad();
        }
    }

    /// <summary>Asks for a rewarded video; a refused request (none ready, one pending) does nothing.</summary>
    public void OnClick_Ad()
    {
        PlayClick();
        if (cPXInfo is null || TS is null)
        {
            HDL.Log("UIMain", "ad-for-stars button not bound");
            return;
        }
        var (ts, item) = (TS, cPXInfo);
        AdsManager.Instance?.AdsDelegate(EAdsType.STAR, MsgReturn_BuyItem_AD_Result, () => Grants.PayAdStars(ts, item));
    }

    public void MsgReturn_BuyItem_AD_Result(AdsResultType _eResult, object[] _values)
    {
        if (cPXInfo is null || TS is null)
        {
            return;
        }
        switch (_eResult)
        {
            case AdsResultType.SUCCESS:
                Grants.PayAdStars(TS, cPXInfo);
                Update_Ad();
                break;
            case AdsResultType.FAIL:
                AdFailed("\n오류가 발생하여\n구입에 실패하였습니다.");
                break;
            case AdsResultType.SKIP:
                AdFailed("\n광고를 스킵하여\n구입에 실패하였습니다.");
                break;
            default:
                break;
        }
    }

    private int AdPay() => TS is null || cPXInfo is null ? 0 : Grants.AdStars(TS, cPXInfo);

    private void AdFailed(string sWhy)
    {
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage message)
        {
            message.SetMessage("상품 구입 실패", "확인", TS!.sName + sWhy);
        }
    }

    /// <summary>
    /// Until the PX shop rows bind the button, it mirrors the player state's own item of shop row 13, so the
    /// button works from the first frame.
    /// </summary>
    private void BindAdItem()
    {
        var p = PlayerInfo.Instance;
        if (p is null || cPXInfo is not null)
        {
            return;
        }
        foreach (var item in p.PXList)
        {
            if (item.nIndex == AD_STAR_SHOP_ID)
            {
                Set_Ad(item);
                Update_Ad();
                return;
            }
        }
    }
}
