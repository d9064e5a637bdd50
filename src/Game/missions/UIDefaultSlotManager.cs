namespace Game;

/// <summary>
/// The list of a work, training or tactic screen: one row per slot in slot order, then the purchase row of
/// the next slot. The rows are made once and filled from the player state's slots whenever the list is shown.
/// </summary>
public class UIDefaultSlotManager : Behaviour
{
    /// <summary>The kind of the list: WORK, TRAINING or PLAN.</summary>
    public MissionType eMissionType;

    /// <summary>The slot rows in slot order; rows past the kind's slot count stay hidden.</summary>
    public List<UIDefaultSlot> SlotList = [];

    // The first showing happens while the screen manager registers the screen; no slot is supported then.
    private bool bRegistUIManager;

    protected override void OnCreate() => FirstInit();

    protected override void OnEnable() => Refill();

    protected override void OnDisable()
    {
        bRegistUIManager = true;
        PlayerInfo.Instance?.PopUpExit();
    }

    /// <summary>Destroys every row and builds them anew; they are filled again when the list is next shown.</summary>
    public void Reset()
    {
        for (var i = 0; i < SlotList.Count; i++)
        {
            Engine.Destroy(SlotList[i].GameObject);
        }
        SlotList.Clear();
        FirstInit();
    }

    /// <summary>Shows the purchase row of the next slot while the kind has fewer slots than its list holds.</summary>
    public void CreateCloseSlot()
    {
        var cPlayer = PlayerInfo.Instance;
        if (cPlayer is null || !cPlayer.dicSlot.TryGetValue(eMissionType, out var slots))
        {
            return;
        }
        var nCount = slots.Count;
        if (nCount >= GetMaxSlot() || nCount >= SlotList.Count)
        {
            return;
        }
        var cData = new DefaultSlotData { nIndex = nCount + 1 };
        var cPrice = TableManager.Instance?.GetPriceSlot(eMissionType, nCount + 1);
        if (cPrice is not null)
        {
            cData.nSlotPrice = cPrice.nMoneyAmount;
        }
        var cRow = SlotList[nCount];
        cRow.GameObject.SetActive(true);
        cRow.SetData(cData, eMissionType, UIDefaultSlotType.SLOT_PURCHASE);
    }

    /// <summary>How many slots the kind's list holds.</summary>
    public int GetMaxSlot() => eMissionType switch
    {
        MissionType.WORK => NC.WORK_SLOT_NUMBER,
        MissionType.TRAINING => NC.TRAINING_SLOT_NUMBER,
        MissionType.PLAN => NC.PLAN_SLOT_NUMBER,
        _ => 0,
    };

    private void FirstInit()
    {
        bRegistUIManager = false;
        for (var i = 0; i < NC.WORK_SLOT_NUMBER; i++)
        {
            var goRow = new GameObject("Slot" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), GameObject);
            var cRow = goRow.AddComponent<UIDefaultSlot>();
            cRow.eMissionType = eMissionType;
            goRow.SetActive(false);
            SlotList.Add(cRow);
        }
    }

    private void Refill()
    {
        var cPlayer = PlayerInfo.Instance;
        if (cPlayer is null || !cPlayer.dicSlot.TryGetValue(eMissionType, out var slots))
        {
            return;
        }
        for (var i = 0; i < SlotList.Count; i++)
        {
            SlotList[i].eType = UIDefaultSlotType.NONE;
            SlotList[i].GameObject.SetActive(false);
        }
        for (var i = 0; i < slots.Count && i < SlotList.Count; i++)
        {
            var cSlot = slots[i];
            var cRow = SlotList[i];
            cRow.GameObject.SetActive(true);
            var cData = new DefaultSlotData
            {
                nIndex = i + 1,
                nMissionIndex = cSlot.nMissionIndex,
                Info = cSlot,
                TableInfo = cPlayer.GetMissionTable(eMissionType, cSlot.nMissionIndex) ?? new Table_Main(),
                FieldTable = TableManager.Instance?.GetField(cSlot.nFieldID) ?? new Table_Field(),
            };
            cRow.SetData(cData, eMissionType, RowState(cSlot));
            if (cRow.eType == UIDefaultSlotType.MISSION_TAB && bRegistUIManager)
            {
                cRow.UpdateSupportTab();
            }
        }
        CreateCloseSlot();
    }

    // A running slot stands for the supported one while no row holds a supported slot, so after a rebuild
    // exactly one running slot of the kind is supported.
    private UIDefaultSlotType RowState(SlotInfo cSlot) => cSlot.eProgressType switch
    {
        ProgressType.READY => UIDefaultSlotType.MISSION_READY,
        ProgressType.PLAY => AnyRowSupported() ? UIDefaultSlotType.MISSION_PLAYING : UIDefaultSlotType.MISSION_TAB,
        ProgressType.TAB => UIDefaultSlotType.MISSION_TAB,
        ProgressType.RESULT => UIDefaultSlotType.MISSION_COMPLETE,
        _ => UIDefaultSlotType.NONE,
    };

    private bool AnyRowSupported()
    {
        for (var i = 0; i < SlotList.Count; i++)
        {
            if (SlotList[i].eType != UIDefaultSlotType.NONE && SlotList[i].SlotData.Info.eProgressType == ProgressType.TAB)
            {
                return true;
            }
        }
        return false;
    }
}
