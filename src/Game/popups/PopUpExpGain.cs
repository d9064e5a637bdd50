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

    /// <summary>The slot whose result the window shows; an empty slot until it is given one.</summary>
    public SlotInfo SlotData = new();

    /// <summary>The slot's finished mission row; an empty row until it is given one.</summary>
    public Table_Main TableData = new();

    /// <summary>
    /// Shows the slot's result as the roll settled it: each freed crew member's card with his level-up, the
    /// experience the mission row and the field row give, and the capacity message when the mission's recruit
    /// filled the guild. It settles nothing: a slot with no settled result shows no crew.
    /// </summary>
    public void SetData(SlotInfo _SlotData, Table_Main _TableData, Table_Field _FieldTable)
    {
        ArgumentNullException.ThrowIfNull(_SlotData);
        ArgumentNullException.ThrowIfNull(_TableData);
        ArgumentNullException.ThrowIfNull(_FieldTable);
        SlotData = _SlotData;
        TableData = _TableData;
        SetText(TXT_ExpGain, SC.UI_EXP + " + " + Utility.Instance!.GetChangeCoin(UIDefaultSlot.MissionExp(_TableData, _FieldTable)));
        if (MissionResult.TakeUnshown(_SlotData) is not { } cResult)
        {
            HDL.LogError("experience window without a settled result", _SlotData.eMissionType, _SlotData.nIndex);
            return;
        }
        foreach (var (cMember, bLevelUp, bMax) in cResult.Crew)
        {
            var card = CopyCard();
            card?.SetFunParent(this);
            card?.SetInfo(cMember, bLevelUp, bMax);
        }
        GRID_Character?.Reposition();
        if (cResult.bSoldierFull)
        {
            PlayerInfo.ShowSoldierFull();
        }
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
