/*
 * Decides which tabs and side windows show a new-item badge. Update_NewUI runs one test per entry
 * on the player's slots, medals, pets and library, and passes each answer to SetBadge, which finds
 * the widget in dicNewUI and hides it while its own screen is open. The slot tests look for a slot
 * that needs attention first and then ask whether the next slot is affordable. The tests only
 * answer; eType and bManageNew are state shared with the rest of the class.
 */
namespace Game;

public partial class UIMain
{
    /// <summary>
    /// The new-item badges, worked out each frame from the player state. The chosen tab or open side window
    /// shows no badge; a locked tab's badge keeps its last state.
    /// </summary>
    public void Update_NewUI(PlayerInfo p)
    {
        // Without the tables or the utility nothing is touched, so the badges stay as they were
        // last drawn.
        var tables = TableManager.Instance;
        var utility = Utility.Instance;
        if (tables is null || utility is null)
        {
            return;
        }
        SetBadge(UIType.ERRAND, ErrandBadge(p, tables, utility));
        if (IsUnlocked(UnLockType.WORK))
        {
            SetBadge(UIType.WORK, MissionBadge(p, MissionType.WORK, NC.WORK_SLOT_NUMBER, tables.cTablePriceWorkSlotList, utility));
        }
        if (IsUnlocked(UnLockType.TRAINING))
        {
            SetBadge(UIType.TRAINING, MissionBadge(p, MissionType.TRAINING, NC.TRAINING_SLOT_NUMBER, tables.cTablePriceTrainningSlotList, utility));
        }
        if (IsUnlocked(UnLockType.PLAN))
        {
            // With no price list and a limit of 0, only a waiting or finished slot can light this
            // badge.
            SetBadge(UIType.PLAN, MissionBadge(p, MissionType.PLAN, 0, null, utility));
        }
        if (IsUnlocked(UnLockType.MEDAL))
        {
            SetBadge(UIType.MEDAL, MedalBadge(p, tables, utility));
        }
        // Opening the member window uses the flag up, so the badge stays off after leaving until
        // bManageNew is set again.
        if (eType == UIType.MEMBER_MANAGE)
        {
            bManageNew = false;
        }
        SetBadge(UIType.MEMBER_MANAGE, bManageNew);
        SetBadge(UIType.MISSION_LIB, LibraryBadge(p));
        SetBadge(UIType.STAGE_ADD, utility.OpenCheck());
        // The PX test runs even on the PX tab: it also ends the waits that are over.
        SetBadge(UIType.PX, utility.OpenPXCheck());
    }

    private void SetBadge(UIType eBadge, bool bShow)
    {
        // A type with no entry in dicNewUI is passed over.
        if (dicNewUI.TryGetValue(eBadge, out var badge))
        {
            badge.GameObject.SetActive(bShow && eType != eBadge);
        }
    }

    private static bool ErrandBadge(PlayerInfo p, TableManager tables, Utility utility)
    {
        if (!p.dicSlot.TryGetValue(MissionType.ERRAND, out var slots))
        {
            return false;
        }
        for (var i = 0; i < slots.Count; i++)
        {
            // Only READY counts here; MissionBadge also accepts RESULT.
            if (slots[i].eProgressType == ProgressType.READY)
            {
                return true;
            }
        }
        if (slots.Count >= NC.ERRAND_SLOT_NUMBER)
        {
            return false;
        }
        var list = tables.cTablePriceErrandSlotList;
        for (var i = 0; i < list.Count; i++)
        {
            // Price rows are numbered from 1, so with 3 slots owned the row with nId 4 is the next
            // purchase. That row alone decides; if there is none, the answer is false.
            if (list[i].nId == slots.Count + 1)
            {
                return utility.CheckPurchaseProduct((ItemType)list[i].nMoneyType, list[i].nMoneyAmount);
            }
        }
        return false;
    }

    /// <summary>A waiting or finished slot of the kind, or, below <paramref name="nMaxSlot"/> slots, an affordable next slot.</summary>
    private static bool MissionBadge(PlayerInfo p, MissionType eKind, int nMaxSlot, List<Table_Price_Slot>? prices, Utility utility)
    {
        if (!p.dicSlot.TryGetValue(eKind, out var slots))
        {
            return false;
        }
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].eProgressType is ProgressType.READY or ProgressType.RESULT)
            {
                return true;
            }
        }
        // Has to come before the loop, which reads prices.Count.
        if (prices is null || slots.Count >= nMaxSlot)
        {
            return false;
        }
        for (var i = 0; i < prices.Count; i++)
        {
            if (prices[i].nId == slots.Count + 1)
            {
                return utility.CheckPurchaseProduct((ItemType)prices[i].nMoneyType, prices[i].nMoneyAmount);
            }
        }
        return false;
    }

    /// <summary>An affordable next medal; with no medal left to buy, or none affordable, the medal pet's waiting bonus.</summary>
    private static bool MedalBadge(PlayerInfo p, TableManager tables, Utility utility)
    {
        var list = tables.cTablePriceMedalList;
        for (var i = 0; i < list.Count; i++)
        {
            // Both tests share one condition, so an unaffordable medal does not end the method but
            // falls through to the pet below. With 4 medals owned, nId 5 is looked for.
            if (list[i].nId == p.MedalList.Count + 1 && utility.CheckPurchaseProduct((ItemType)list[i].nBuyMoneyType, list[i].nBuyMoenyAmount))
            {
                return true;
            }
        }
        for (var i = 0; i < p.PetList.Count; i++)
        {
            // The first medal pet found decides, whether or not its bonus is waiting.
            if (p.PetList[i].eType == UIType.MEDAL)
            {
                return p.PetList[i].bBonus;
            }
        }
        return false;
    }

    private static bool LibraryBadge(PlayerInfo p)
    {
        // Walks the enum by value from SOLDIER to PLAN inclusive, so a kind numbered outside that
        // range is not checked.
        for (var t = LibraryType.SOLDIER; t <= LibraryType.PLAN; t++)
        {
            if (p.cLibraryInfo.RewardCheck(t))
            {
                return true;
            }
        }
        return false;
    }
}
