namespace Game;

/// <summary>
/// The experience window of a successful mission: it shows the result the roll settled (the crew freed with
/// the mission's experience) and settles nothing itself; either button closes it.
/// </summary>
public class PopUpExpGain : PopUpCardList
{
    public Button? BTN_Exit;
    public Button? BTN_Check;
    public Label? TXT_ExpGain;

    /// <summary>A button has closed the window.</summary>
    private bool _finished;

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, ExitButton);
        SetDelegate(BTN_Check, CheckButton);
        ScrollSet(SCROLL_Character, cCharacterSlotList);
    }

    /// <summary>Shows a settled result: each freed crew member's card with his level-up, and the experience given.</summary>
    public void ShowResult(MissionResult _cResult)
    {
        ArgumentNullException.ThrowIfNull(_cResult);
        foreach (var (cMember, bLevelUp, bMax) in _cResult.Crew)
        {
            var card = CopyCard();
            card?.SetFunParent(this);
            card?.SetInfo(cMember, bLevelUp, bMax);
        }
        GRID_Character?.Reposition();
        SetText(TXT_ExpGain, SC.UI_EXP + " + " + Utility.Instance!.GetChangeCoin(_cResult.nExp));
    }

    public void ExitButton() => Finish(PopUpResultType.EXIT, bBackKey: false);

    public void CheckButton() => Finish(PopUpResultType.CHECK, bBackKey: false);

    /// <summary>The back key closes the window as the buttons do, even while it opens: the slot is settled already.</summary>
    public override void BackKeyExit() => Finish(PopUpResultType.EXIT, bBackKey: true);

    private void Finish(PopUpResultType eResult, bool bBackKey)
    {
        if ((!bInputPossible && !bBackKey) || _finished)
        {
            return;
        }
        _finished = true;
        SoundManager.Instance?.CreateSound(SC.CLICK);
        Close(eResult);
    }
}
