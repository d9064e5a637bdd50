namespace Game;

/// <summary>
/// One row of a work, training or tactic list. It draws itself from its state and view data; the list and
/// the player state set both when its slot is drawn, started, supported, completed or bought.
/// </summary>
public class UIDefaultSlot : Behaviour
{
    /// <summary>The state the row shows.</summary>
    public UIDefaultSlotType eType;

    /// <summary>The kind of the list the row belongs to.</summary>
    public MissionType eMissionType;

    public DefaultSlotData SlotData = new();

    /// <summary>Sets the row's view data, kind and state at once.</summary>
    public void SetData(DefaultSlotData _cData, MissionType _eMissionType, UIDefaultSlotType _eType)
    {
        SlotData = _cData;
        eMissionType = _eMissionType;
        eType = _eType;
    }

    /// <summary>Makes this row's slot the supported one of its kind.</summary>
    public void UpdateSupportTab() => PlayerInfo.Instance?.SupportDefaultSlot(eMissionType, SlotData.Info);

    /// <summary>The reward button, also pressed by the tap-to-see-result overlay of the supported row.</summary>
    public void OnClick_Reward() => PlayerInfo.Instance?.PopUpExit(this);

    // While the supported row shows its completion it keeps the tap-to-see-result overlay open; the player
    // state opens it on the first call and ignores the later ones.
    protected override void OnUpdate()
    {
        var cPlayer = PlayerInfo.Instance;
        if (eType != UIDefaultSlotType.MISSION_COMPLETE || cPlayer is null || cPlayer.cSupportSlot != this)
        {
            return;
        }
        var eReward = (ItemType)SlotData.TableInfo.nRewardType;
        var nReward = PlayerInfo.GetSlotReward(eMissionType, SlotData.TableInfo, SlotData.FieldTable);
        cPlayer.PopUpCreate(Utility.Instance!.GetInconName(eReward), eMissionType, eReward, nReward);
    }
}
