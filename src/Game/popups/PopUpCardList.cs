using System.Numerics;

namespace Game;

/// <summary>
/// The scrolling card list every member window shares: the template card copied once per member under the
/// grid, the check whether the cards fit the scroll panel, the spring back to the top of a list that fits,
/// and the scroll panel drawn one depth above the window.
/// </summary>
public abstract class PopUpCardList : IPopUp
{
    public ScrollView? SCROLL_Character;
    public Grid? GRID_Character;

    /// <summary>The template card; it stays hidden and is copied once per member.</summary>
    public CharacterSlot? cCharacterSlot;

    /// <summary>The cards made, in list order.</summary>
    public List<CharacterSlot> cCharacterSlotList = [];

    public ScrollView? SV;

    /// <summary>Every card fits inside the scroll panel: the list springs back to its top after a drag.</summary>
    public bool bEmpty = true;

    /// <summary>The scroll panel draws above the window's own panel.</summary>
    public override void Direction()
    {
        if (SCROLL_Character?.Panel is { } panel)
        {
            panel.Depth = DEPTH + 1;
        }
    }

    /// <summary>Sets up the list: drags report their end here, and a card lying outside the panel by more than its height makes the list a scrolling one.</summary>
    public void ScrollSet(ScrollView? _cScroll, List<CharacterSlot> _cList)
    {
        ArgumentNullException.ThrowIfNull(_cList);
        SV = _cScroll;
        if (SV is null)
        {
            return;
        }
        SV.DragFinished.Add(EndDrag);
        var panel = SV.Panel;
        for (var i = 0; i < _cList.Count; i++)
        {
            if (panel is null || Panel.RelativeBounds(SV.GameObject, _cList[i].GameObject) is not { } bounds)
            {
                continue;
            }
            var offset = panel.ConstrainOffset(bounds);
            if (bounds.Height < MathF.Abs(offset.Y))
            {
                bEmpty = false;
            }
        }
    }

    /// <summary>The end of a drag: a list that fits springs back to the origin instead of staying where it was dropped.</summary>
    public void EndDrag()
    {
        if (!bEmpty || SV is null)
        {
            return;
        }
        if (SV.GameObject.Position.Y < 0f)
        {
            SV.RestrictWithinPanel = false;
            SV.SpringTo(Vector3.Zero, 13f).Strength = 8f;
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

    /// <summary>Copies the template card under the grid at scale 1 and shows it; the caller gives it its owner and fills it.</summary>
    protected CharacterSlot? CopyCard()
    {
        if (cCharacterSlot is null)
        {
            return null;
        }
        var go = Engine.Instantiate(cCharacterSlot.GameObject, GRID_Character?.GameObject ?? GameObject, scale: Vector3.One);
        var card = go.GetComponent<CharacterSlot>()!;
        cCharacterSlotList.Add(card);
        go.SetActive(true);
        return card;
    }

    /// <summary>Idle members first, then busy ones, each group in roster order.</summary>
    protected static void IdleFirst(List<SoldierInfo> _cOut)
    {
        _cOut.Clear();
        var cRoster = PlayerInfo.Instance?.SoldierList;
        if (cRoster is null)
        {
            return;
        }
        foreach (var m in cRoster)
        {
            if (m.cMissionInfo.eMissionType == MissionType.NONE)
            {
                _cOut.Add(m);
            }
        }
        foreach (var m in cRoster)
        {
            if (m.cMissionInfo.eMissionType != MissionType.NONE)
            {
                _cOut.Add(m);
            }
        }
    }

    protected static void Enable(Button? button, bool on)
    {
        if (button is not null)
        {
            button.IsEnabled = on;
        }
    }

    protected static void Show(Widget? w, bool on) => w?.GameObject.SetActive(on);
}
