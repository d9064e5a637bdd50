using System.Numerics;

namespace Game;

/// <summary>
/// The scrolling card list every member window shares: the template card copied once per member under the
/// grid, the check whether the cards fit the scroll panel, the spring back to the top of a list that fits,
/// and the scroll panel drawn one depth above the window. A list opens with more than a screenful of cards and
/// makes the rest a few a frame, so that opening it costs the same whatever the size of the guild.
/// </summary>
public abstract class PopUpCardList : IPopUp
{
    /// <summary>The cards made in the frame a list opens: more than the panel shows, so the list knows at once whether it scrolls.</summary>
    public const int CARDS_AT_ONCE = 16;

    /// <summary>The cards made in each frame after the opening one, until every member has his.</summary>
    public const int CARDS_PER_FRAME = 8;

    private Step? _cMaking;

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

    /// <summary>
    /// Makes a card for each member of the list, in order, owned and filled by <paramref name="fill"/>: the first
    /// <see cref="CARDS_AT_ONCE"/> now, the rest <see cref="CARDS_PER_FRAME"/> a frame. The card list starts empty
    /// and its n-th card is the list's n-th member; the list is read as it is when each card is made, so a member
    /// taken off it together with his card meanwhile (<see cref="RemoveCard"/>) leaves the rest in step.
    /// </summary>
    protected void MakeCards(List<SoldierInfo> _cMembers, Action<CharacterSlot, SoldierInfo> fill)
    {
        ArgumentNullException.ThrowIfNull(_cMembers);
        StopStep(_cMaking);
        _cMaking = MakeSome(_cMembers, fill, CARDS_AT_ONCE) ? StartStep(MakeRest(_cMembers, fill)) : null;
    }

    /// <summary>Whether some cards are still to be made.</summary>
    public bool bMakingCards => _cMaking is { IsDone: false };

    private System.Collections.IEnumerator MakeRest(List<SoldierInfo> cMembers, Action<CharacterSlot, SoldierInfo> fill)
    {
        do
        {
            yield return null;
        }
        while (MakeSome(cMembers, fill, CARDS_PER_FRAME));
    }

    /// <summary>
    /// Makes up to so many of the cards still missing; answers whether some are still missing after. A member who
    /// has left the guild since the list was read (sold in a window over this one) is taken off the list, not carded.
    /// </summary>
    private bool MakeSome(List<SoldierInfo> cMembers, Action<CharacterSlot, SoldierInfo> fill, int nCount)
    {
        var cRoster = PlayerInfo.Instance?.SoldierList;
        for (var k = 0; k < nCount && cCharacterSlotList.Count < cMembers.Count;)
        {
            var m = cMembers[cCharacterSlotList.Count];
            if (cRoster is not null && !cRoster.Contains(m))
            {
                cMembers.RemoveAt(cCharacterSlotList.Count);
                continue;
            }
            k++;
            var card = CopyCard();
            if (card is null)
            {
                return false;
            }
            fill(card, m);
        }
        GRID_Character?.Reposition();
        return cCharacterSlotList.Count < cMembers.Count;
    }

    /// <summary>Takes a card off the list together with its member, so the cards still to be made stay in step with the list.</summary>
    protected void RemoveCard(CharacterSlot _cCard, List<SoldierInfo> _cMembers)
    {
        ArgumentNullException.ThrowIfNull(_cCard);
        ArgumentNullException.ThrowIfNull(_cMembers);
        var nAt = cCharacterSlotList.IndexOf(_cCard);
        if (nAt < 0)
        {
            return;
        }
        cCharacterSlotList.RemoveAt(nAt);
        if (nAt < _cMembers.Count && ReferenceEquals(_cMembers[nAt], _cCard.cSoldierInfo))
        {
            _cMembers.RemoveAt(nAt);
        }
        else if (_cCard.cSoldierInfo is { } m)
        {
            _cMembers.Remove(m);
        }
        Engine.Destroy(_cCard.GameObject);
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
