using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>
/// The list of a work, training or tactic screen: the troop-upgrade row, eight slot rows (shown up to the
/// kind's slot count), the purchase row of the next slot, the reset row and two spacers. The rows are made
/// once and refilled from the player state's slots each time the list is shown.
/// </summary>
public class UIDefaultSlotManager : Behaviour
{
    public Grid? Grid;
    public ScrollView? ScrollView;

    /// <summary>The row template and the two spacer templates.</summary>
    public GameObject? SlotPrb;
    public GameObject? MiddleDummyPrb;
    public GameObject? SmallDummyPrb;

    /// <summary>The kind of the list: WORK, TRAINING or PLAN.</summary>
    public MissionType eMissionType;

    public UIDefaultSlot? TroopSlot;

    /// <summary>The slot rows in slot order; rows past the kind's slot count stay hidden.</summary>
    public List<UIDefaultSlot> SlotList = [];

    /// <summary>The places the middle and the small spacer hold in the list, whatever the grid lays out.</summary>
    public static readonly Vector3 MiddleSpacerPos = new(0f, -360f, 0f);
    public static readonly Vector3 SmallSpacerPos = new(0f, -464f, 0f);

    public UIDefaultSlot? ResetSlot;
    public GameObject? DummyObj;
    public GameObject? DummyObj2;

    /// <summary>Every object the list made, for its reset.</summary>
    public List<GameObject> ObjList = [];

    /// <summary>Set once the screen manager has registered the screen (the first time the list is hidden).</summary>
    public bool bRegistUIManager;

    protected override void OnCreate() => FirstInit();

    protected override void OnEnable()
    {
        Refill();
        ResetPositionView();
    }

    /// <summary>Fills every row again from the player state's slots, the scroll where it stands.</summary>
    public void Refill()
    {
        var cPlayer = PlayerInfo.Instance;
        if (cPlayer is null || !cPlayer.dicSlot.TryGetValue(eMissionType, out var slots))
        {
            return;
        }
        var goGrid = GridObject;
        if (TroopSlot is not null)
        {
            var cData = new DefaultSlotData();
            SetUpgradeData(cData);
            Place(TroopSlot.GameObject, GameObject);
            TroopSlot.GameObject.LocalPosition = new Vector3(0f, 15f, 0f);
            TroopSlot.SetData(cData, eMissionType, UIDefaultSlotType.UPGRADE);
        }
        for (var i = 0; i < SlotList.Count; i++)
        {
            SlotList[i].eType = UIDefaultSlotType.NONE;
            SlotList[i].GameObject.SetActive(false);
        }
        for (var i = 0; i < slots.Count && i < SlotList.Count; i++)
        {
            FillOpenSlot(cPlayer, SlotList[i], slots[i].nIndex, slots[i], goGrid);
        }
        MoveToEnd();
        CreateCloseSlot();
        if (ResetSlot is not null)
        {
            var cData = new DefaultSlotData();
            SetResetSlotData(cData);
            Place(ResetSlot.GameObject, goGrid);
            ResetSlot.SetData(cData, eMissionType, UIDefaultSlotType.RESET);
        }
        MoveToEnd();
        RepositionView();
    }

    protected override void OnDisable()
    {
        bRegistUIManager = true;
        PlayerInfo.Instance?.PopUpExit();
    }

    /// <summary>Makes every row, hidden: the troop row, eight slot rows, the reset row and the two spacers.</summary>
    public void FirstInit()
    {
        ObjList.Clear();
        bRegistUIManager = false;
        TroopSlot = MakeRow(GameObject);
        SlotList.Clear();
        var goGrid = GridObject;
        for (var i = 0; i < NC.WORK_SLOT_NUMBER; i++)
        {
            var cRow = MakeRow(goGrid);
            if (cRow is not null)
            {
                SlotList.Add(cRow);
            }
        }
        ResetSlot = MakeRow(goGrid);
        DummyObj = MakeSpacer(MiddleDummyPrb, goGrid, MiddleSpacerPos);
        DummyObj2 = MakeSpacer(SmallDummyPrb, goGrid, SmallSpacerPos);
    }

    /// <summary>Destroys every row and makes them anew; they are filled again when the list is next shown.</summary>
    public void Reset()
    {
        for (var i = 0; i < ObjList.Count; i++)
        {
            if (ObjList[i].Exists())
            {
                Engine.DestroyImmediate(ObjList[i]);
            }
        }
        ObjList.Clear();
        FirstInit();
    }

    /// <summary>Shows the purchase row of the next slot number while the kind has fewer slots than its limit.</summary>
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
        var cData = new DefaultSlotData { nIndex = cPlayer.NextSlotNumber(eMissionType) };
        SetPurchaseSlotData(cPlayer, cData);
        var cRow = SlotList[nCount];
        Place(cRow.GameObject, GridObject);
        cRow.SetData(cData, eMissionType, UIDefaultSlotType.SLOT_PURCHASE);
        MoveToEnd();
        RepositionView();
    }

    /// <summary>Fills the troop-upgrade fields of a row's data from the kind's current and next troop field.</summary>
    public void SetUpgradeData(DefaultSlotData _cData)
    {
        var cUtility = Utility.Instance!;
        var cNow = cUtility.GetSelectTroopIndex(eMissionType);
        var cNext = cUtility.GetNextTroopIndex(eMissionType);
        _cData.nUpgradePrice = cNext?.nOpenPriceAmonut ?? 0;
        _cData.bUpgradeComplete = cNext is null;
        if (cNow is null)
        {
            return;
        }
        _cData.sUpgradeDesc = cNow.sName;
        _cData.sUpgradeDescDetail = cNow.sScript1 + " +" + MedalManager.ErrandCalculate(eMissionType).ToString("#,0", CultureInfo.InvariantCulture) + "%\n" + cNow.sScript2;
        _cData.sUpgradeMark = "UI_icon_mark_" + cNow.nId.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>How many slots the kind's list holds.</summary>
    public int GetMaxSlot() => eMissionType switch
    {
        MissionType.WORK => NC.WORK_SLOT_NUMBER,
        MissionType.TRAINING => NC.TRAINING_SLOT_NUMBER,
        MissionType.PLAN => NC.PLAN_SLOT_NUMBER,
        _ => 0,
    };

    public void RepositionView() => Grid?.Reposition();

    public void ResetPositionView() => ScrollView?.ResetPosition();

    private GameObject GridObject => Grid is null ? GameObject : Grid.GameObject;

    private void FillOpenSlot(PlayerInfo cPlayer, UIDefaultSlot cRow, int nIndex, SlotInfo cSlot, GameObject goGrid)
    {
        cRow.GameObject.SetActive(true);
        var cData = new DefaultSlotData
        {
            nIndex = nIndex,
            nMissionIndex = cSlot.nMissionIndex,
            Info = cSlot,
            TableInfo = cPlayer.GetMissionTable(eMissionType, cSlot.nMissionIndex) ?? new Table_Main(),
            FieldTable = TableManager.Instance?.GetField(cSlot.nFieldID) ?? new Table_Field(),
        };
        Place(cRow.GameObject, goGrid);
        // A running slot stands for the supported one while no row holds a supported slot; supporting it makes
        // it TAB at once, so the later running rows of this pass show as playing.
        switch (cSlot.eProgressType)
        {
            case ProgressType.READY:
                cRow.SetData(cData, eMissionType, UIDefaultSlotType.MISSION_READY);
                break;
            case ProgressType.PLAY when AnyRowSupported():
                cRow.SetData(cData, eMissionType, UIDefaultSlotType.MISSION_PLAYING);
                break;
            case ProgressType.PLAY:
            case ProgressType.TAB:
                cRow.SetData(cData, eMissionType, UIDefaultSlotType.MISSION_TAB);
                if (bRegistUIManager)
                {
                    cRow.UpdateSupportTab();
                }
                break;
            case ProgressType.RESULT:
                cRow.SetData(cData, eMissionType, UIDefaultSlotType.MISSION_COMPLETE);
                break;
            default:
                cRow.SetData(cData, eMissionType, UIDefaultSlotType.NONE);
                break;
        }
    }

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

    private void SetPurchaseSlotData(PlayerInfo cPlayer, DefaultSlotData cData)
    {
        if (cPlayer.NextSlotPrice(eMissionType) is not { } cPrice)
        {
            return;
        }
        cData.nSlotPrice = cPrice.nMoneyAmount;
        cData.sSPDesc = cPrice.sInfo1;
        cData.sSPDescDetail = cPrice.sInfo2;
    }

    private void SetResetSlotData(DefaultSlotData cData)
    {
        var cPrice = TableManager.Instance?.GetPriceReset(eMissionType);
        if (cPrice is null)
        {
            return;
        }
        cData.nResetPriceType = cPrice.nMoneyType;
        cData.nResetPrice = cPrice.nAmountPerSlot;
    }

    // The reset row and the spacers are taken out of the grid and put back, so they stay its last cells.
    private void MoveToEnd()
    {
        var goGrid = GridObject;
        MoveLast(ResetSlot?.GameObject, goGrid);
        MoveLast(DummyObj, goGrid);
        MoveLast(DummyObj2, goGrid);
    }

    private void MoveLast(GameObject? go, GameObject goGrid)
    {
        if (go is null)
        {
            return;
        }
        go.SetParent(GameObject);
        Place(go, goGrid);
    }

    private static void Place(GameObject go, GameObject goParent)
    {
        if (go.Parent != goParent)
        {
            go.SetParent(goParent);
        }
        go.LocalScale = Vector3.One;
        if (!go.ActiveSelf)
        {
            go.SetActive(true);
        }
    }

    private UIDefaultSlot? MakeRow(GameObject goParent)
    {
        UIDefaultSlot? cRow;
        GameObject goRow;
        if (SlotPrb is null)
        {
            goRow = new GameObject("UI_Default_Slot", goParent);
            cRow = goRow.AddComponent<UIDefaultSlot>();
        }
        else
        {
            goRow = Engine.Instantiate(SlotPrb, goParent, scale: Vector3.One);
            cRow = goRow.GetComponent<UIDefaultSlot>();
        }
        ObjList.Add(goRow);
        if (cRow is null)
        {
            return null;
        }
        cRow.cParent = this;
        cRow.SetData(new DefaultSlotData(), eMissionType, UIDefaultSlotType.NONE);
        goRow.SetActive(false);
        return cRow;
    }

    private GameObject? MakeSpacer(GameObject? goTemplate, GameObject goParent, Vector3 vPos)
    {
        if (goTemplate is null)
        {
            return null;
        }
        var go = Engine.Instantiate(goTemplate, goParent, scale: Vector3.One);
        go.AddComponent<InitPosController>().vPos = vPos;
        go.SetActive(false);
        ObjList.Add(go);
        return go;
    }
}
