namespace Game;

/// <summary>The field of a work, training or tactic screen: it shows the crew of the kind's supported slot.</summary>
public class DefaultField : Behaviour
{
    /// <summary>The kind and the slot of the last summon.</summary>
    public MissionType eMission;
    public SlotInfo? SlotData;

    /// <summary>The supported slot whose crew is shown, none while the field is empty.</summary>
    public SlotInfo? TabSlotInfo;

    /// <summary>The member numbers of the figures on the field.</summary>
    public List<int> CharacterIndexList = [];

    /// <summary>The field shows its empty message: no slot of the kind is supported, or it has no crew.</summary>
    public bool bEmpty;

    /// <summary>The last monster this field made.</summary>
    public MonsterAni? cMonster;

    /// <summary>A crew shot has hit: the field's monster flinches.</summary>
    public void HitMonster() => cMonster?.Touch();

    /// <summary>Refills the field with the crew of the kind's first supported slot.</summary>
    public void SummonCharacter(MissionType _eType, SlotInfo? _cSlot)
    {
        eMission = _eType;
        SlotData = _cSlot;
        CharacterIndexList.Clear();
        TabSlotInfo = null;
        var cPlayer = PlayerInfo.Instance;
        if (cPlayer is not null && cPlayer.dicSlot.TryGetValue(_eType, out var slots))
        {
            TabSlotInfo = slots.Find(s => s.eProgressType == ProgressType.TAB);
        }
        bEmpty = TabSlotInfo is null || TabSlotInfo.SoldierList.Count == 0;
        if (!bEmpty)
        {
            CharacterIndexList.AddRange(TabSlotInfo!.SoldierList);
        }
    }
}
