namespace Game;

/// <summary>The window that shows what was obtained: an item and its amount, or a new member.</summary>
public class PopUpMissionSuccess : IPopUp
{
    /// <summary>The tap that ends the window.</summary>
    public Button? BTN_Check;

    /// <summary>The background behind the reward icon; hidden while a member's figure is shown.</summary>
    public SpriteWidget? UI_RewardBG;

    public Label? TXT_Reward;
    public Label? TXT_Message;

    /// <summary>What the window shows, and the member it shows in the recruit mode.</summary>
    public PopUpShowType eShowType;
    public int nCharacterId;
    public SoldierGrade eGrade;

    /// <summary>The window has started its entering animation.</summary>
    public bool bEnter;

    public override void StartDirection() => SetDelegate(BTN_Check, OnClick_Check);

    public void OnClick_Check() => ClickClose(PopUpResultType.CHECK);

    /// <summary>Shows the text as the message, with no amount, and starts the entering animation.</summary>
    public void SetData(string _sText)
    {
        if (TXT_Reward is not null)
        {
            TXT_Reward.Text = "";
        }
        if (TXT_Message is not null)
        {
            TXT_Message.Text = _sText;
        }
        bEnter = true;
    }

    /// <summary>In the recruit mode the window hides its reward background and shows the member of that character.</summary>
    public void SetInfo(PopUpShowType _eType, int _nCharacterId, SoldierGrade _eGrade)
    {
        eShowType = _eType;
        if (_eType != PopUpShowType.BUY_SOLDIER)
        {
            return;
        }
        UI_RewardBG?.GameObject.SetActive(false);
        nCharacterId = _nCharacterId;
        eGrade = _eGrade;
    }
}
