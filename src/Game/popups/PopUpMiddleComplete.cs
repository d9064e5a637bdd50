namespace Game;

/// <summary>
/// The milestone window: shows the currency reward of a full milestone bar; either button pays it through the
/// player state and sets the bar back to open.
/// </summary>
public class PopUpMiddleComplete : IPopUp
{
    public Button? BTN_Exit;
    public Button? BTN_Check;
    public SpriteWidget? UI_Icon;
    public Label? TXT_Reward;

    /// <summary>The bar the reward belongs to.</summary>
    public MissionType eMissionType = MissionType.NONE;

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, OnClick_Exit);
        SetDelegate(BTN_Check, OnClick_Check);
        eMissionType = MissionType.NONE;
    }

    /// <summary>Shows the reward: coins in the short amount form, the other currencies counted in 개.</summary>
    public void SetData(string _sIcon, MissionType _eMissionType, ItemType _eItemType, long _nAmount)
    {
        if (UI_Icon is not null)
        {
            UI_Icon.SpriteName = _sIcon;
        }
        eMissionType = _eMissionType;
        SetText(TXT_Reward, _eItemType switch
        {
            ItemType.COIN => Utility.Instance?.GetChangeCoin(_nAmount) ?? "",
            ItemType.STAR or ItemType.HONOR or ItemType.FREE_PASS => _nAmount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "개",
            _ => "",
        });
    }

    /// <summary>The exit button pays just as the check button does.</summary>
    public void OnClick_Exit() => OnClick_Check();

    /// <summary>
    /// Closes, then sets the bar back to open and pays the milestone while the window is closing; the payment
    /// and the milestone's side effects (its ad count among them) are saved as one step.
    /// </summary>
    public void OnClick_Check()
    {
        if (!bInputPossible)
        {
            return;
        }
        Close(PopUpResultType.EXIT);
        SoundManager.Instance?.CreateSound(SC.CLICK);
        var eType = eMissionType;
        if (eType is MissionType.ERRAND or MissionType.WORK or MissionType.TRAINING or MissionType.PLAN)
        {
            RecordManager.RunUnit("milestone " + eType, () =>
            {
                UIMiddleComplete.SetHostReceiveState(eType, ReceiveState.NONE);
                PlayerInfo.Instance?.ReceiveReward_MiddleComplete(eType);
                UIMiddleComplete.WaitAds(eType);
            });
        }
    }

    /// <summary>
    /// The back key takes the exit button's path once the window is open, so the milestone is paid and the bar
    /// reset; before that it only closes, nothing is paid and nothing of the milestone has happened yet, and the
    /// bar keeps its reward for another press.
    /// </summary>
    public override void BackKeyExit()
    {
        if (bInputPossible)
        {
            OnClick_Exit();
        }
        else
        {
            Close(PopUpResultType.EXIT);
        }
    }
}
