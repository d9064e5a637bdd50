using System.Numerics;

namespace Game;

/// <summary>
/// A list of PX items as rows: every item after the recall row, the shop page or the recruit page. Rows are
/// made once when the list is created and row i always shows PX item i. While shown, the list makes the daily
/// refresh of the PX counters as soon as it is due.
/// </summary>
public class UIPXSlotManager : Behaviour
{
    public EPXSLOT eSlot = EPXSLOT.DEFAULT;
    public ScrollView? SCROLL_PX;
    public Grid? GRID_PX;

    /// <summary>The row template.</summary>
    public UIPXSlot? cPXSlot;

    /// <summary>One row per PX item, in PX-list order; the recall row is not in it.</summary>
    public List<UIPXSlot> cPXSlotList = [];

    protected override void OnCreate()
    {
        if (cPXSlot is null || PlayerInfo.Instance is not { } p)
        {
            return;
        }
        if (eSlot == EPXSLOT.DEFAULT)
        {
            ReSetSoldierMission();
        }
        for (var i = 0; i < p.PXList.Count; i++)
        {
            var cRow = MakeRow();
            if (cRow is null)
            {
                continue;
            }
            cPXSlotList.Add(cRow);
            if (!InPage(i))
            {
                cRow.GameObject.SetActive(false);
            }
        }
    }

    protected override void OnEnable() => Init();

    protected override void OnUpdate()
    {
        if (PXRefresh.IsDue())
        {
            Init();
        }
    }

    /// <summary>Fills the page's rows, making the daily refresh first when it is due.</summary>
    public void Init()
    {
        TomorrowCheck();
        var list = PlayerInfo.Instance?.PXList;
        if (list is null)
        {
            return;
        }
        for (var i = 0; i < list.Count && i < cPXSlotList.Count; i++)
        {
            if (!InPage(i))
            {
                continue;
            }
            cPXSlotList[i].GameObject.SetActive(true);
            cPXSlotList[i].SetInfo(this, list[i]);
        }
        GRID_PX?.Reposition();
        SCROLL_PX?.ResetPosition();
    }

    /// <summary>Clears every PX item's count, refills the page's rows and saves every item.</summary>
    public void DataInit()
    {
        if (PlayerInfo.Instance is not { } p)
        {
            return;
        }
        PXRefresh.ClearCounts(p);
        for (var i = 0; i < p.PXList.Count && i < cPXSlotList.Count; i++)
        {
            if (InPage(i))
            {
                cPXSlotList[i].SetInfo(this, p.PXList[i]);
            }
        }
    }

    /// <summary>The daily refresh, when due: the next moment is the first 06:00 after now, saved, and the counts are cleared.</summary>
    public void TomorrowCheck()
    {
        if (PXRefresh.Run())
        {
            DataInit();
        }
    }

    public bool UpdateTomorrowCheck() => PXRefresh.IsDue();

    /// <summary>Makes the recall row, which is not one of the item rows.</summary>
    public void ReSetSoldierMission() => MakeRow()?.SetInfo(this, null);

    /// <summary>Whether the item at a PX-list position belongs on this list's page.</summary>
    public bool InPage(int nPosition) => eSlot switch
    {
        EPXSLOT.SHOP => nPosition is >= 6 and <= 12,
        EPXSLOT.ADDSOLDIER => nPosition is >= 2 and <= 5,
        _ => true,
    };

    private UIPXSlot? MakeRow()
    {
        var go = Engine.Instantiate(cPXSlot!.GameObject, GRID_PX?.GameObject ?? GameObject, scale: Vector3.One);
        go.SetActive(true);
        return go.GetComponent<UIPXSlot>();
    }
}
