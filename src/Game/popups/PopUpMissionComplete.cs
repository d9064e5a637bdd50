namespace Game;

/// <summary>
/// The tap-to-see-result overlay of the supported mission. It is not a stacked window: the player state makes
/// it and removes it; tapping it presses the supported row's reward button.
/// </summary>
public class PopUpMissionComplete : Behaviour
{
    /// <summary>The button that covers the overlay.</summary>
    public Button? BTN_Check;

    public SpriteWidget? UI_Icon;
    public Label? TXT_Reward;
    public Label? TXT_Info;

    public MissionType eMissionType;

    public const string INFO = "화면을 탭하여\n임무 결과 확인!";

    /// <summary>The overlay's panel depth: below every window layer.</summary>
    public const int PANEL_DEPTH = 90;

    protected override void OnStart()
    {
        if (BTN_Check is not null)
        {
            BTN_Check.Click.Add(this, nameof(CheckButton));
        }
        if (TXT_Info is not null)
        {
            TXT_Info.Text = INFO;
        }
        if (GetComponent<Panel>() is { } panel)
        {
            panel.Depth = PANEL_DEPTH;
        }
    }

    /// <summary>Shows the reward to be taken.</summary>
    public void SetData(string _sIconName, MissionType _eMissionType, ItemType _eItemType, long _uReward)
    {
        eMissionType = _eMissionType;
        if (UI_Icon is not null)
        {
            UI_Icon.SpriteName = _sIconName;
        }
        if (TXT_Reward is not null)
        {
            TXT_Reward.Text = RewardText(_eItemType, _uReward);
        }
    }

    /// <summary>The amount text of a reward: coins in the short form, currencies counted in 개, one member for a recruit.</summary>
    public static string RewardText(ItemType _eItemType, long _uReward) => _eItemType switch
    {
        ItemType.COIN => Utility.Instance!.GetChangeCoin(_uReward),
        ItemType.STAR or ItemType.HONOR or ItemType.FREE_PASS
            => _uReward.ToString(System.Globalization.CultureInfo.InvariantCulture) + "개",
        _ when PlayerInfo.IsSoldierItem(_eItemType) => "1",
        _ => "",
    };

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
