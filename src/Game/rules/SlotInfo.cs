namespace Game;

/// <summary>One slot of the errand list or of the work, training or tactic list.</summary>
public class SlotInfo
{
    /// <summary>The slot's number within its kind, from 1; the key of its slot and tap records.</summary>
    public int nIndex;

    /// <summary>Errands: the 0-based position of the errand row; missions: the row's id in its kind's table.</summary>
    public int nMissionIndex;

    public MissionType eMissionType;
    public ProgressType eProgressType;
    public bool bPurchase;

    /// <summary>Errand slots only: the slot starts its next errand by itself.</summary>
    public bool bAutoPurchase;

    /// <summary>Work left.</summary>
    public long uTraningValue;

    /// <summary>
    /// Running missions: the work left beyond <see cref="uTraningValue"/>, in thousandths, which the next frame goes
    /// on from. Not stored: a record keeps the whole work of its moment.
    /// </summary>
    internal int nWorkLeftMilli;

    /// <summary>Errands: when the errand started; missions: the moment up to which work was taken off.</summary>
    public DateTime MSTime;

    public int nTotalAttack;
    public int nSuccessRate;

    /// <summary>The member numbers of the crew.</summary>
    public List<int> SoldierList;

    /// <summary>Work taken off by taps since the slot started; kept in its own tap record.</summary>
    public long uTapValue;

    public int nFieldID;

    public SlotInfo() => SoldierList = [];
}
