using System.Globalization;

namespace Game;

/// <summary>Errand operations: draw an errand for a slot, start a slot, buy automatic running, buy a slot.</summary>
public partial class PlayerInfo
{
    /// <summary>
    /// Draws the next errand of slot <paramref name="_nSlotIndex"/> among the rows meant for it, each equally
    /// likely, and returns its 0-based position (its id − 1). With no row for the slot the first row is used.
    /// </summary>
    public int GetNewErrandMission(int _nSlotIndex)
    {
        var list = TableManager.Instance!.cTableErrandList;
        var nCount = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].nSlot == _nSlotIndex)
            {
                nCount++;
            }
        }
        if (nCount == 0)
        {
            HDL.LogError("no errand for slot", _nSlotIndex);
            return 0;
        }
        var nPick = Engine.Random.Range(0, nCount);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].nSlot == _nSlotIndex && nPick-- == 0)
            {
                return list[i].nId - 1;
            }
        }
        return 0;
    }

    /// <summary>The ready errand slot starts now; nothing is paid.</summary>
    public void ErrandStart(int _nSlotIndex)
    {
        var cSlot = FindSlot(MissionType.ERRAND, _nSlotIndex);
        if (cSlot is null)
        {
            return;
        }
        cSlot.eProgressType = ProgressType.PLAY;
        cSlot.MSTime = GameClock.Now;
        SaveSlot(MissionType.ERRAND, cSlot);
    }

    /// <summary>
    /// Buys automatic running for an errand slot: from then on it starts its next errand by itself. The price and the
    /// flag are one saved step.
    /// </summary>
    public void PurchaseErrandAutoStart(int _nSlotIndex)
    {
        var cSlot = FindSlot(MissionType.ERRAND, _nSlotIndex);
        if (cSlot is null || cSlot.bAutoPurchase)
        {
            return;
        }
        var cPrice = PriceAt(TableManager.Instance!.cTablePriceErrandAutoList, _nSlotIndex - 1);
        if (cPrice is null)
        {
            return;
        }
        var bStarted = false;
        if (!RecordManager.RunUnit("errand automatic start " + _nSlotIndex.ToString(CultureInfo.InvariantCulture), () =>
        {
            if (!PurchaseProduct(ItemType.COIN, cPrice.nMoneyAmount))
            {
                return;
            }
            cSlot.bAutoPurchase = true;
            if (cSlot.eProgressType == ProgressType.READY)
            {
                cSlot.eProgressType = ProgressType.PLAY;
                cSlot.MSTime = GameClock.Now;
                bStarted = true;
            }
            SaveSlot(MissionType.ERRAND, cSlot);
        }))
        {
            return;
        }
        if (bStarted)
        {
            GetErrandSlotManager()?.StartSlotAuto(_nSlotIndex);
        }
    }

    /// <summary>
    /// Buys errand slot <paramref name="_nSlotIndex"/> at the price of the next slot by count; a slot already owned or
    /// stored is not sold again.
    /// </summary>
    public void PurchaseErrandSlot(int _nSlotIndex)
    {
        if (SlotTaken(MissionType.ERRAND, _nSlotIndex))
        {
            return;
        }
        var cPrice = NextErrandSlotPrice();
        if (cPrice is null)
        {
            HDL.LogError("no errand slot price for", _nSlotIndex);
            return;
        }
        SlotInfo? cSlot = null;
        if (!RecordManager.RunUnit("errand slot purchase " + _nSlotIndex.ToString(CultureInfo.InvariantCulture), () =>
        {
            if (!PurchaseProduct(ItemType.COIN, cPrice.nMoneyAmount))
            {
                return;
            }
            cSlot = new SlotInfo
            {
                eMissionType = MissionType.ERRAND,
                eProgressType = ProgressType.READY,
                bPurchase = true,
                nIndex = _nSlotIndex,
                nMissionIndex = GetNewErrandMission(_nSlotIndex),
            };
            dicSlot[MissionType.ERRAND].Add(cSlot);
            SaveSlot(MissionType.ERRAND, cSlot);
        }) || cSlot is null)
        {
            return;
        }
        var cList = GetErrandSlotManager();
        if (cList is not null)
        {
            cList.CreateErrand(_nSlotIndex, cSlot.nMissionIndex, ProgressType.READY);
            cList.CreateCloseSlot();
        }
    }

    /// <summary>
    /// The errand row of a running errand slot. A stored position outside the table is logged and the slot
    /// gets a newly drawn errand, which starts again from now when the slot runs by itself: the damaged errand
    /// pays nothing, since nobody can tell what it was.
    /// </summary>
    private Table_Errand? GetErrandRow(SlotInfo cSlot)
    {
        var list = TableManager.Instance!.cTableErrandList;
        if (cSlot.nMissionIndex >= 0 && cSlot.nMissionIndex < list.Count)
        {
            return list[cSlot.nMissionIndex];
        }
        HDL.LogError("errand position outside its table, errand drawn again", cSlot.nIndex, cSlot.nMissionIndex);
        if (list.Count == 0)
        {
            return null;
        }
        cSlot.nMissionIndex = GetNewErrandMission(cSlot.nIndex);
        cSlot.eProgressType = cSlot.bAutoPurchase ? ProgressType.PLAY : ProgressType.READY;
        cSlot.MSTime = GameClock.Now;
        GetErrandSlotManager()?.CreateErrand(cSlot.nIndex, cSlot.nMissionIndex, cSlot.eProgressType);
        SaveSlot(MissionType.ERRAND, cSlot);
        return null;
    }

    private SlotInfo? FindSlot(MissionType eType, int nIndex)
    {
        if (!dicSlot.TryGetValue(eType, out var list))
        {
            return null;
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].nIndex == nIndex)
            {
                return list[i];
            }
        }
        return null;
    }

    private static T? PriceAt<T>(List<T> list, int nPosition) where T : class
    {
        if (nPosition >= 0 && nPosition < list.Count)
        {
            return list[nPosition];
        }
        HDL.LogError("no price row at", nPosition);
        return null;
    }

    private static UIErrandSlotManager? GetErrandSlotManager()
    {
        var cErrand = GetScreen<UIErrand>(UIType.ERRAND);
        return cErrand is null ? null : cErrand.UISlotManager;
    }

    /// <summary>The registered screen of a tab, or none while the screen manager or that screen is not there.</summary>
    private static T? GetScreen<T>(UIType eType) where T : IUIBase
    {
        var cManager = UIManager.Instance;
        if (cManager is null || !cManager.dicUI.TryGetValue(eType, out var cScreen))
        {
            return null;
        }
        return cScreen as T;
    }
}
