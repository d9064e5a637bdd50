namespace Game;

/// <summary>The crew picker's request to start a work, training or tactic slot; never stored.</summary>
public class MissionStart
{
    public int nSlotIndex;
    public MissionType eMissionType;
    public int nTotalAttack;

    /// <summary>Success rate in percent.</summary>
    public int nSuccessRate;

    /// <summary>The mission row's work amount times the troop field's multiplier.</summary>
    public long uTrainingValue;

    /// <summary>Member numbers of the chosen crew, in the order chosen; the slot takes this list over.</summary>
    public List<int> SoldierList;

    public MissionStart() => SoldierList = [];
}
