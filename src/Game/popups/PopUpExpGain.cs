namespace Game;

/// <summary>
/// The experience window of a successful mission: it shows the result the roll settled (the crew freed with
/// the mission's experience), or, filled straight from a slot, settles it first in one saved step; either
/// button closes it.
/// </summary>
public class PopUpExpGain : PopUpCardList
{
    public Button? BTN_Exit;
    public Button? BTN_Check;
    public Label? TXT_ExpGain;

    /// <summary>The slot being settled and its mission row.</summary>
    public SlotInfo SlotData = new();
    public Table_Main TableData = new();

    /// <summary>A button has closed the window.</summary>
    private bool _finished;

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, ExitButton);
        SetDelegate(BTN_Check, CheckButton);
        ScrollSet(SCROLL_Character, cCharacterSlotList);
    }

    /// <summary>Settles the slot's successful mission in one saved step, then shows each freed crew member's experience.</summary>
    public void SetData(SlotInfo _cSlot, Table_Main _cTable, Table_Field _cField)
    {
        SlotData = _cSlot ?? throw new ArgumentNullException(nameof(_cSlot));
        TableData = _cTable ?? throw new ArgumentNullException(nameof(_cTable));
        ArgumentNullException.ThrowIfNull(_cField);
        if (MissionResult.Settle(_cSlot, _cTable, _cField, true) is not { } cResult)
        {
            // Nothing was settled, so there is nothing to show; the slot keeps its result for another press.
            DirectClose();
            return;
        }
        ShowResult(cResult);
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
