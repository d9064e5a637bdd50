using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>
/// The medal list: the buy row, then one row per owned medal in the order the medals were received, and the
/// board with a picture of every owned medal. One row per medal-table row is made when the list is created and
/// reused; a purchase, an upgrade or a resale only shows, hides and refills rows.
/// </summary>
public class UIMedalSlotManager : Behaviour
{
    public ScrollView? SCROLL_Medal;
    public Grid? GRID_Medal;

    /// <summary>The row template of an owned medal.</summary>
    public UIMedalSlot? cMedalSlot;

    /// <summary>The medal board: one child per medal named "medal_" + medal id.</summary>
    public GameObject? MedalObjectParent;

    /// <summary>The buy row, placed on the template.</summary>
    public UIMedalSlot? BuyMedalSlot;

    /// <summary>Medal id to its picture on the board.</summary>
    public Dictionary<int, SpriteVisual> dicSR = [];

    /// <summary>The owned-medal rows, one per medal-table row; row i shows the i-th owned medal.</summary>
    public List<UIMedalSlot> cMedalSlotList = [];

    /// <summary>Switches the drag-end behaviour on; never changed.</summary>
    public bool bEmpty = true;

    /// <summary>The scroll view whose drag end is watched.</summary>
    public ScrollView? SV;

    protected override void OnCreate()
    {
        var cTables = TableManager.Instance;
        if (cTables is null || cMedalSlot is null)
        {
            return;
        }
        var parent = GRID_Medal?.GameObject ?? GameObject;
        foreach (var row in cTables.cTableMedalList)
        {
            var go = Engine.Instantiate(cMedalSlot.GameObject, parent, scale: Vector3.One);
            go.SetActive(false);
            if (go.GetComponent<UIMedalSlot>() is { } cRow)
            {
                cMedalSlotList.Add(cRow);
            }
            var picture = MedalObjectParent?.Find("medal_" + row.nId.ToString(CultureInfo.InvariantCulture))?.GetComponent<SpriteVisual>();
            if (picture is not null)
            {
                dicSR[row.nId] = picture;
            }
        }
    }

    protected override void OnEnable()
    {
        Init(true);
        ScrollSet(SCROLL_Medal, cMedalSlotList);
    }

    /// <summary>Rebuilds the whole list; with <paramref name="bScroll"/> false the scroll view returns to its start.</summary>
    public void Init(bool bScroll)
    {
        var cPlayer = PlayerInfo.Instance;
        var cTables = TableManager.Instance;
        if (cPlayer is null || cTables is null)
        {
            return;
        }
        var medals = cPlayer.MedalList;
        if (BuyMedalSlot is not null)
        {
            BuyMedalSlot.GameObject.SetActive(true);
            BuyMedalSlot.SetBuyInfo(this, medals.Count < cTables.cTableMedalList.Count);
        }
        foreach (var cRow in cMedalSlotList)
        {
            cRow.GameObject.SetActive(false);
        }
        foreach (var picture in dicSR.Values)
        {
            picture.GameObject.SetActive(false);
        }
        for (var i = 0; i < medals.Count && i < cMedalSlotList.Count; i++)
        {
            cMedalSlotList[i].GameObject.SetActive(true);
            cMedalSlotList[i].SetInfo(this, medals[i]);
            if (dicSR.TryGetValue(medals[i].nIndex, out var picture))
            {
                picture.GameObject.SetActive(true);
            }
        }
        GRID_Medal?.Reposition();
        if (!bScroll)
        {
            SCROLL_Medal?.ResetPosition();
        }
    }

    /// <summary>Refills every owned-medal row in place.</summary>
    public void DataInit()
    {
        var medals = PlayerInfo.Instance?.MedalList;
        if (medals is null)
        {
            return;
        }
        for (var i = 0; i < medals.Count && i < cMedalSlotList.Count; i++)
        {
            cMedalSlotList[i].SetInfo(this, medals[i]);
        }
    }

    /// <summary>Watches the scroll view's drag end; the list argument is not used.</summary>
    public void ScrollSet(ScrollView? sv, List<UIMedalSlot> list)
    {
        SV = sv;
        sv?.DragFinished.Set(EndDrag);
    }

    /// <summary>A list dragged below its start springs back to the origin instead of being held by the panel.</summary>
    public void EndDrag()
    {
        if (!bEmpty || SV is null)
        {
            return;
        }
        if (SV.GameObject.Position.Y < 0f)
        {
            SV.RestrictWithinPanel = false;
            SV.SpringTo(Vector3.Zero, ScrollView.RestrictStrength).Strength = 8f;
        }
        else
        {
            SV.RestrictWithinPanel = true;
        }
        if (SV.Spring is { } spring && spring.Target.Y < 0f)
        {
            spring.Target = Vector3.Zero;
        }
    }
}
