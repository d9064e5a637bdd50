namespace Game;

/// <summary>
/// The errand list: one row per errand slot in slot order and the purchase row of the next slot. The player
/// state refills a row when its errand completes or its slot is bought, shown or not; the list rebuilds every
/// row from the slots when it is shown.
/// </summary>
public class UIErrandSlotManager : Behaviour
{
    /// <summary>The errand rows in slot order.</summary>
    public List<UIErrandSlot> SlotList = [];

    protected override void OnCreate()
    {
        for (var i = 0; i < NC.ERRAND_SLOT_NUMBER; i++)
        {
            var goRow = new GameObject("Errand" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), GameObject);
            var cRow = goRow.AddComponent<UIErrandSlot>();
            cRow.UpdateType(UIErrandSlotType.NONE);
            SlotList.Add(cRow);
        }
    }

    protected override void OnEnable()
    {
        var cPlayer = PlayerInfo.Instance;
        if (cPlayer is null || !cPlayer.dicSlot.TryGetValue(MissionType.ERRAND, out var slots))
        {
            return;
        }
        for (var i = 0; i < SlotList.Count; i++)
        {
            SlotList[i].SetData(new ErrandSlotData());
            SlotList[i].UpdateType(UIErrandSlotType.NONE);
        }
        for (var i = 0; i < slots.Count && i < SlotList.Count; i++)
        {
            CreateErrand(i + 1, slots[i].nMissionIndex, slots[i].eProgressType);
        }
        CreateCloseSlot();
    }

    /// <summary>Gives row <paramref name="_nSlotIndex"/> − 1 the errand at <paramref name="_nMissionIndex"/> and the state of its progress.</summary>
    public void CreateErrand(int _nSlotIndex, int _nMissionIndex, ProgressType _eProgressType)
    {
        var cRow = RowOf(_nSlotIndex);
        if (cRow is null)
        {
            return;
        }
        var cData = new ErrandSlotData { nIndex = _nSlotIndex, nMissionIndex = _nMissionIndex };
        var cErrand = TableManager.Instance?.GetErrand(_nMissionIndex);
        if (cErrand is not null)
        {
            cData.sMSDesc = cErrand.sName;
            cData.nMSLeadTime = cErrand.nTime;
            cData.nReward = MedalManager.RewardCalculate(MissionType.ERRAND, cErrand.nCoinReward);
        }
        cRow.SetData(cData);
        if (_eProgressType == ProgressType.PLAY)
        {
            cRow.UpdateType(UIErrandSlotType.MISSION_PLAYING);
        }
        else if (_eProgressType == ProgressType.READY)
        {
            cRow.UpdateType(UIErrandSlotType.MISSION_READY);
        }
    }

    /// <summary>Shows row <paramref name="_nSlotIndex"/> − 1 as playing.</summary>
    public void StartSlotAuto(int _nSlotIndex) => RowOf(_nSlotIndex)?.UpdateType(UIErrandSlotType.MISSION_PLAYING);

    /// <summary>Shows the purchase row of the next errand slot while the price table has a row for it.</summary>
    public void CreateCloseSlot()
    {
        var cPlayer = PlayerInfo.Instance;
        var cTables = TableManager.Instance;
        if (cPlayer is null || cTables is null || !cPlayer.dicSlot.TryGetValue(MissionType.ERRAND, out var slots))
        {
            return;
        }
        var nCount = slots.Count;
        if (nCount >= cTables.cTablePriceErrandSlotList.Count || nCount >= SlotList.Count)
        {
            return;
        }
        var cPrice = cTables.cTablePriceErrandSlotList[nCount];
        var cRow = SlotList[nCount];
        cRow.SetData(new ErrandSlotData
        {
            nIndex = nCount + 1,
            nSlotPrice = cPrice.nMoneyAmount,
            sSPDesc = cPrice.sInfo1,
            sSPDescDetail = cPrice.sInfo2,
        });
        cRow.UpdateType(UIErrandSlotType.SLOT_PURCHASE);
    }

    private UIErrandSlot? RowOf(int nSlotIndex) => nSlotIndex >= 1 && nSlotIndex <= SlotList.Count ? SlotList[nSlotIndex - 1] : null;
}
