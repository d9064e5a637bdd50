namespace Game;

/// <summary>
/// The tap-to-see-result overlay of the supported mission. It is not a stacked window: the player state makes
/// it and removes it; tapping it presses the supported row's reward button.
/// </summary>
public class PopUpMissionComplete : Behaviour
{
    /// <summary>The reward icon sprite and the reward amount text.</summary>
    public string sIconName = "";
    public string sReward = "";

    public MissionType eMissionType;

    /// <summary>Shows the reward to be taken.</summary>
    public void SetData(string _sIconName, MissionType _eMissionType, ItemType _eItemType, long _uReward)
    {
        sIconName = _sIconName;
        eMissionType = _eMissionType;
        sReward = _eItemType switch
        {
            ItemType.COIN => Utility.Instance!.GetChangeCoin(_uReward),
            ItemType.STAR or ItemType.HONOR or ItemType.FREE_PASS
                => _uReward.ToString(System.Globalization.CultureInfo.InvariantCulture) + "개",
            _ when PlayerInfo.IsSoldierItem(_eItemType) => "1",
            _ => "",
        };
    }

    /// <summary>Removes the overlay at once and forgets the supported row.</summary>
    public void ExitButton()
    {
        if (PlayerInfo.Instance is not null)
        {
            PlayerInfo.Instance.cSupportSlot = null;
        }
        Engine.DestroyImmediate(GameObject);
    }

    /// <summary>The overlay's tap: presses the reward button of the supported row.</summary>
    public void CheckButton()
    {
        SoundManager.Instance?.CreateSound(SC.CLICK);
        var cRow = PlayerInfo.Instance?.cSupportSlot;
        if (cRow.Exists())
        {
            cRow!.OnClick_Reward();
        }
    }
}
