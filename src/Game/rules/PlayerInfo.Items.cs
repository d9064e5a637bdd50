namespace Game;

/// <summary>Gains and payments: the one way any currency or recruit reaches the guild or leaves it.</summary>
public partial class PlayerInfo
{
    /// <summary>The title and text of the message shown when every member place is taken.</summary>
    internal const string SOLDIER_FULL_TITLE = "병력 구입 실패";
    internal const string SOLDIER_FULL_TEXT = "더 이상 병력을 구입 할 수 없습니다.\n구입을 원하실 경우 병력을 전출시켜주십시오.";
    internal const string MESSAGE_CHECK = "확인";

    /// <summary>
    /// Adds what the player gains and saves the base item it touched. A recruit kind draws one member
    /// whatever the amount; with <paramref name="_bPopUp"/> the member is added and shown, without it the
    /// caller adds the member itself.
    /// </summary>
    public void ReceiveItem(ItemType _eType, long _uValue, bool _bPopUp)
    {
        // A gain never takes: a negative amount would lower the balance, even below 0, which the next start reads as damage.
        if (IsNegativePrice(_eType, _uValue))
        {
            HDL.LogError("gain of a negative amount refused", _eType, _uValue);
            return;
        }
        if (IsSoldierItem(_eType))
        {
            ReceiveSoldier(_eType, _bPopUp, true);
            return;
        }
        if (_eType == ItemType.COIN)
        {
            cStatsInfo.CheckAchievement(AchievementType.REWARD, _uValue);
        }
        AddCurrency(_eType, _uValue);
    }

    public void PlusItem(ItemType _eType, long _uValue, bool _bPopUp) => ReceiveItem(_eType, _uValue, _bPopUp);

    /// <summary>
    /// Takes a payment; false, and nothing changes, when the balance is short or the price is negative (a
    /// negative price would pay the player).
    /// </summary>
    public bool PurchaseProduct(ItemType _eType, long _uValue)
    {
        if (IsNegativePrice(_eType, _uValue))
        {
            HDL.LogError("payment of a negative amount refused", _eType, _uValue);
            return false;
        }
        switch (_eType)
        {
            case ItemType.COIN:
                if (uCoin < _uValue)
                {
                    return false;
                }
                uCoin -= _uValue;
                SaveBase(SaveCategory.COIN);
                return true;
            case ItemType.STAR:
                if (!Pay32(ref nStar, _uValue))
                {
                    return false;
                }
                SaveBase(SaveCategory.STAR);
                return true;
            case ItemType.HONOR:
                if (!Pay32(ref nHonor, _uValue))
                {
                    return false;
                }
                SaveBase(SaveCategory.HONOR);
                return true;
            case ItemType.FREE_PASS:
                if (!Pay32(ref nFreePass, _uValue))
                {
                    return false;
                }
                SaveBase(SaveCategory.FREEPASS);
                return true;
            default:
                return true;
        }
    }

    public void MinusItem(ItemType _eType, long _uValue) => PurchaseProduct(_eType, _uValue);

    /// <summary>Gives back a payment just taken whose purchase could not be granted; it is no gain of the player.</summary>
    public void RefundProduct(ItemType _eType, long _uValue)
    {
        if (!IsNegativePrice(_eType, _uValue))
        {
            AddCurrency(_eType, _uValue);
        }
    }

    // Adds to a currency, saturating at its range, and saves the base item it touched; other kinds change nothing.
    private void AddCurrency(ItemType _eType, long _uValue)
    {
        switch (_eType)
        {
            case ItemType.COIN:
                uCoin = AddSaturated(uCoin, _uValue);
                SaveBase(SaveCategory.COIN);
                break;
            case ItemType.STAR:
                nStar = AddSaturated(nStar, (int)_uValue);
                SaveBase(SaveCategory.STAR);
                break;
            case ItemType.HONOR:
                nHonor = AddSaturated(nHonor, (int)_uValue);
                SaveBase(SaveCategory.HONOR);
                break;
            case ItemType.FREE_PASS:
                nFreePass = AddSaturated(nFreePass, (int)_uValue);
                SaveBase(SaveCategory.FREEPASS);
                break;
            default:
                break;
        }
    }

    /// <summary>Whether <see cref="PurchaseProduct"/> would succeed; changes nothing.</summary>
    public bool ItemCheck(ItemType _eType, long _uValue) => !IsNegativePrice(_eType, _uValue) && _eType switch
    {
        ItemType.COIN => uCoin >= _uValue,
        ItemType.STAR => nStar >= (int)_uValue,
        ItemType.HONOR => nHonor >= (int)_uValue,
        ItemType.FREE_PASS => nFreePass >= (int)_uValue,
        _ => true,
    };

    // A currency price below 0, the 32-bit currencies judged by the low 32 bits they use.
    private static bool IsNegativePrice(ItemType _eType, long _uValue) => _eType switch
    {
        ItemType.COIN => _uValue < 0,
        ItemType.STAR or ItemType.HONOR or ItemType.FREE_PASS => (int)_uValue < 0,
        _ => false,
    };

    /// <summary>The recruit kinds of <see cref="ItemType"/>: each brings one member, whatever the amount.</summary>
    public static bool IsSoldierItem(ItemType _eType) => _eType is ItemType.RAND_SOLDIER or ItemType.RAND_NONCOM
        or ItemType.RAND_OFFICER or ItemType.SECOND_APP_FORM or ItemType.FIRST_APP_FORM or ItemType.SPECIAL_APP_FORM;

    // A gain that would pass a currency's range stops at its end instead of wrapping round.
    private static long AddSaturated(long count, long amount)
    {
        var sum = unchecked(count + amount);
        if (((count ^ sum) & (amount ^ sum)) < 0)
        {
            return amount > 0 ? long.MaxValue : long.MinValue;
        }
        return sum;
    }

    private static int AddSaturated(int count, int amount) => (int)Math.Clamp((long)count + amount, int.MinValue, int.MaxValue);

    // The 32-bit currencies use the low 32 bits of the amount, read as a signed number.
    private static bool Pay32(ref int count, long amount)
    {
        var v = (int)amount;
        if (count < v)
        {
            return false;
        }
        count -= v;
        return true;
    }

    /// <summary>False, and nothing drawn, when the members fill their places; the capacity message then shows unless told not to.</summary>
    private bool ReceiveSoldier(ItemType _eType, bool _bPopUp, bool _bShowFull)
    {
        if (SoldierList.Count >= nMaxSoldier)
        {
            if (_bShowFull)
            {
                ShowSoldierFull();
            }
            return false;
        }
        var nId = Utility.Instance!.AddSoldier(_eType);
        if (_bPopUp)
        {
            AddSoldierAndShow(nId);
        }
        return true;
    }

    /// <summary>Adds the drawn character as a member and shows it in the obtained-item window when that opens.</summary>
    private void AddSoldierAndShow(int nCharacterId)
    {
        var cSoldier = AddSoldier(nCharacterId);
        if (cSoldier is null || PopUpManager.ExecutePopUp(PopUpType.MISSION_SUCCESS) is not PopUpMissionSuccess cPopUp)
        {
            return;
        }
        var sName = TableManager.Instance!.GetCharacter(nCharacterId)?.sName ?? "";
        cPopUp.SetData(Utility.Instance!.GetGradeName(cSoldier) + " " + sName);
        cPopUp.SetInfo(PopUpShowType.BUY_SOLDIER, nCharacterId, cSoldier.eGrade);
        cPopUp.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_Quillfair);
    }

    /// <summary>The capacity message: every member place is taken.</summary>
    internal static void ShowSoldierFull()
    {
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage cMessage)
        {
            cMessage.SetMessage(SOLDIER_FULL_TITLE, MESSAGE_CHECK, SOLDIER_FULL_TEXT);
        }
    }

    private static void SaveBase(SaveCategory eCategory) => RecordManager.Instance?.Save_Base(eCategory, false, false);
}
