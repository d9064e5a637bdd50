namespace Game;

/// <summary>
/// The errand list: the header that sells automatic running slot by slot, one row per errand slot in slot
/// order, the purchase row of the next slot and two spacers. The player state refills a row when its errand
/// completes or its slot is bought, shown or not; the list rebuilds every row when it is shown and recounts
/// the slots every frame to redecide the header.
/// </summary>
public class UIErrandSlotManager : Behaviour
{
    public Grid? Grid;
    public ScrollView? ScrollView;

    /// <summary>The row template (the header uses it too) and the two spacer templates.</summary>
    public GameObject? SlotPrb;
    public GameObject? MiddleDummyPrb;
    public GameObject? SmallDummyPrb;

    /// <summary>The header row.</summary>
    public UIErrandSlot? PurchaseSlot;

    /// <summary>The errand rows in slot order.</summary>
    public List<UIErrandSlot> SlotList = [];

    public int nSlotCount;
    public int nAutoCount;

    /// <summary>The header must be decided again.</summary>
    public bool bUpdateAutoPS;

    protected override void OnCreate()
    {
        PurchaseSlot = MakeRow(GameObject, "PurchaseSlot");
        if (PurchaseSlot is not null)
        {
            PurchaseSlot.GameObject.LocalPosition = new System.Numerics.Vector3(0f, 15f, 0f);
        }
        var goGrid = Grid is null ? GameObject : Grid.GameObject;
        for (var i = 0; i < NC.ERRAND_SLOT_NUMBER; i++)
        {
            var cRow = MakeRow(goGrid, null);
            if (cRow is not null)
            {
                SlotList.Add(cRow);
            }
        }
        MakeSpacer(MiddleDummyPrb, goGrid, UIDefaultSlotManager.MiddleSpacerPos);
        MakeSpacer(SmallDummyPrb, goGrid, UIDefaultSlotManager.SmallSpacerPos);
    }

    protected override void OnEnable()
    {
        PurchaseSlot?.SetData(new ErrandSlotData());
        PurchaseSlot?.UpdateType(UIErrandSlotType.NONE);
        for (var i = 0; i < SlotList.Count; i++)
        {
            SlotList[i].SetData(new ErrandSlotData());
            SlotList[i].UpdateType(UIErrandSlotType.NONE);
        }
        bUpdateAutoPS = true;
        Recount();
        UpdateAutoPurchase();

        var cPlayer = PlayerInfo.Instance;
        var cTables = TableManager.Instance;
        if (cPlayer is not null && cTables is not null && cPlayer.dicSlot.TryGetValue(MissionType.ERRAND, out var slots))
        {
            for (var i = 0; i < slots.Count && i < SlotList.Count; i++)
            {
                FillOpenSlot(SlotList[i], slots[i].nIndex, slots[i], cTables);
            }
        }
        CreateCloseSlot();
        RepositionGrid();
        ResetPositionView();
    }

    protected override void OnUpdate()
    {
        Recount();
        UpdateAutoPurchase();
    }

    /// <summary>Gives the row of slot <paramref name="_nSlotIndex"/> the errand at <paramref name="_nMissionIndex"/> and the state of its progress.</summary>
    public void CreateErrand(int _nSlotIndex, int _nMissionIndex, ProgressType _eProgressType)
    {
        var cRow = RowOf(_nSlotIndex);
        if (cRow is null)
        {
            return;
        }
        var cData = new ErrandSlotData { nIndex = _nSlotIndex, nMissionIndex = _nMissionIndex };
        FillErrand(cData, TableManager.Instance?.GetErrand(_nMissionIndex));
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

    /// <summary>Shows the row of slot <paramref name="_nSlotIndex"/> as playing.</summary>
    public void StartSlotAuto(int _nSlotIndex) => RowOf(_nSlotIndex)?.UpdateType(UIErrandSlotType.MISSION_PLAYING);

    /// <summary>Shows the purchase row of the next errand slot number while the price table has a row for one more slot.</summary>
    public void CreateCloseSlot()
    {
        var cPlayer = PlayerInfo.Instance;
        var cTables = TableManager.Instance;
        if (cPlayer is null || cTables is null || !cPlayer.dicSlot.TryGetValue(MissionType.ERRAND, out var slots))
        {
            return;
        }
        var nCount = slots.Count;
        if (cPlayer.NextErrandSlotPrice() is not { } cPrice || nCount >= SlotList.Count)
        {
            return;
        }
        var cRow = SlotList[nCount];
        cRow.SetData(new ErrandSlotData
        {
            nIndex = cPlayer.NextSlotNumber(MissionType.ERRAND),
            nSlotPrice = cPrice.nMoneyAmount,
            sSPDesc = cPrice.sInfo1,
            sSPDescDetail = cPrice.sInfo2,
        });
        cRow.UpdateType(UIErrandSlotType.SLOT_PURCHASE);
        RepositionGrid();
    }

    public void RepositionGrid() => Grid?.Reposition();

    public void ResetPositionView() => ScrollView?.ResetPosition();

    private void Recount()
    {
        var cPlayer = PlayerInfo.Instance;
        if (cPlayer is null || !cPlayer.dicSlot.TryGetValue(MissionType.ERRAND, out var slots))
        {
            return;
        }
        if (slots.Count != nSlotCount)
        {
            nSlotCount = slots.Count;
            bUpdateAutoPS = true;
        }
        var nAuto = 0;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].bAutoPurchase)
            {
                nAuto++;
            }
        }
        if (nAuto != nAutoCount)
        {
            nAutoCount = nAuto;
            bUpdateAutoPS = true;
        }
    }

    // Automatic running is sold slot by slot in slot order: the header offers the first owned slot without
    // it (a slot drawn again after its record was lost may be one below others that have it), at that slot's
    // price, asks for the next slot to be bought when every owned slot has it, and is sold out from the 11th on.
    private void UpdateAutoPurchase()
    {
        if (!bUpdateAutoPS || PurchaseSlot is null)
        {
            return;
        }
        bUpdateAutoPS = false;
        var prices = TableManager.Instance?.cTablePriceErrandAutoList;
        var nNext = FirstSlotWithoutAutoStart();
        var nRow = nNext > 0 ? nNext - 1 : nAutoCount;
        var cPrice = prices is not null && nRow < prices.Count ? prices[nRow] : null;
        if (nNext > 0 && cPrice is not null)
        {
            PurchaseSlot.SetData(new ErrandSlotData { nAutoIndex = nNext, nAutoPrice = cPrice.nMoneyAmount, sAPDesc = cPrice.sInfo });
            PurchaseSlot.UpdateType(UIErrandSlotType.AUTO_PURCHASE);
        }
        else if (nAutoCount + 1 < NC.ERRAND_SLOT_NUMBER && cPrice is not null)
        {
            PurchaseSlot.SetData(new ErrandSlotData { nAutoIndex = nAutoCount, nAutoPrice = cPrice.nMoneyAmount, sAPDesc = cPrice.sInfo });
            PurchaseSlot.UpdateType(UIErrandSlotType.AUTO_PURCHASE_WAIT);
        }
        else
        {
            PurchaseSlot.UpdateType(UIErrandSlotType.AUTO_PURCHASE_SOLD_OUT);
        }
    }

    /// <summary>The lowest number among the owned errand slots without automatic running; 0 when every one has it.</summary>
    private static int FirstSlotWithoutAutoStart()
    {
        var nFirst = 0;
        if (PlayerInfo.Instance is { } cPlayer && cPlayer.dicSlot.TryGetValue(MissionType.ERRAND, out var slots))
        {
            foreach (var slot in slots)
            {
                if (!slot.bAutoPurchase && (nFirst == 0 || slot.nIndex < nFirst))
                {
                    nFirst = slot.nIndex;
                }
            }
        }
        return nFirst;
    }

    private static void FillOpenSlot(UIErrandSlot cRow, int nIndex, SlotInfo cSlot, TableManager cTables)
    {
        var cData = new ErrandSlotData { nIndex = nIndex, nMissionIndex = cSlot.nMissionIndex };
        var cErrand = cTables.GetErrand(cSlot.nMissionIndex);
        if (cSlot.eProgressType == ProgressType.PLAY)
        {
            cData.nMSLeadTime = cErrand?.nTime ?? 0;
            var cTimeChecker = Utility.Instance!.cTimeChecker;
            cTimeChecker.Reset(cSlot.MSTime, cData.nMSLeadTime);
            if (!cTimeChecker.IsPassedTime())
            {
                FillErrand(cData, cErrand);
                cData.nINGPassedTime = (int)cTimeChecker.GetPassedMilliseconds();
            }
            cRow.SetData(cData);
            cRow.UpdateType(UIErrandSlotType.MISSION_PLAYING);
        }
        else if (cSlot.eProgressType == ProgressType.READY)
        {
            FillErrand(cData, cErrand);
            cRow.SetData(cData);
            cRow.UpdateType(UIErrandSlotType.MISSION_READY);
        }
    }

    private static void FillErrand(ErrandSlotData cData, Table_Errand? cErrand)
    {
        if (cErrand is null)
        {
            return;
        }
        cData.sMSDesc = cErrand.sName;
        cData.nMSLeadTime = cErrand.nTime;
        cData.nReward = MedalManager.RewardCalculate(MissionType.ERRAND, cErrand.nCoinReward);
    }

    private UIErrandSlot? MakeRow(GameObject goParent, string? sName)
    {
        UIErrandSlot? cRow;
        if (SlotPrb is null)
        {
            cRow = new GameObject(sName ?? "UI_Errand_Slot", goParent).AddComponent<UIErrandSlot>();
        }
        else
        {
            var goRow = Engine.Instantiate(SlotPrb, goParent, scale: System.Numerics.Vector3.One);
            if (sName is not null)
            {
                goRow.Name = sName;
            }
            cRow = goRow.GetComponent<UIErrandSlot>();
        }
        if (cRow is null)
        {
            return null;
        }
        cRow.SetData(new ErrandSlotData());
        cRow.UpdateType(UIErrandSlotType.NONE);
        return cRow;
    }

    private static void MakeSpacer(GameObject? goTemplate, GameObject goParent, System.Numerics.Vector3 vPos)
    {
        if (goTemplate is not null)
        {
            var go = Engine.Instantiate(goTemplate, goParent, scale: System.Numerics.Vector3.One);
            go.AddComponent<InitPosController>().vPos = vPos;
            go.SetActive(true);
        }
    }

    /// <summary>The row that shows the slot, or offers it for sale: rows follow the slot list, whatever its numbers.</summary>
    private UIErrandSlot? RowOf(int nSlotIndex) => nSlotIndex >= 1 ? SlotList.Find(r => r.cErrandSlotData.nIndex == nSlotIndex) : null;
}
