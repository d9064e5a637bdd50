namespace Game;

/// <summary>The window that shows what was obtained: an item and its amount, or a new member.</summary>
public class PopUpMissionSuccess : IPopUp
{
    /// <summary>The message line and the reward amount.</summary>
    public string sMessage = "";
    public string sReward = "";

    /// <summary>What the window shows, and the member it shows in the recruit mode.</summary>
    public PopUpShowType eShowType;
    public int nCharacterId;
    public SoldierGrade eGrade;

    /// <summary>The reward background is hidden while a member's figure is shown.</summary>
    public bool bRewardBG = true;

    /// <summary>The window has started its entering animation.</summary>
    public bool bEnter;

    public override void StartDirection()
    {
    }

    /// <summary>Shows the text as the message, with no amount, and starts the entering animation.</summary>
    public void SetData(string _sText)
    {
        sReward = "";
        sMessage = _sText;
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
        bRewardBG = false;
        nCharacterId = _nCharacterId;
        eGrade = _eGrade;
    }
}
