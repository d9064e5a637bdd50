namespace Game;

/// <summary>
/// The experience window that settles a successful mission: filling it pays the reward, frees the crew, gives
/// each member the mission's experience, counts the milestone and draws the slot's next mission, all saved as
/// one step, so a quit or a crash with the window open leaves nothing to take twice; either button closes it.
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

    /// <summary>Pays and settles the slot in one saved step, then shows each freed crew member's experience.</summary>
    public void SetData(SlotInfo _cSlot, Table_Main _cTable, Table_Field _cField)
    {
        SlotData = _cSlot ?? throw new ArgumentNullException(nameof(_cSlot));
        TableData = _cTable ?? throw new ArgumentNullException(nameof(_cTable));
        ArgumentNullException.ThrowIfNull(_cField);
        var cPlayer = PlayerInfo.Instance!;
        var cUtility = Utility.Instance!;
        var nExp = unchecked(_cTable.nExpReward * _cField.nMultiAmount);
        Engine.Prefs.RunInTransaction(() =>
        {
            cPlayer.UpdateDefaultSlotReward(_cSlot, _cField);
            foreach (var nIndex in _cSlot.SoldierList)
            {
                var cMember = cPlayer.SoldierList.Find(m => m.nIndex == nIndex);
                if (cMember is null)
                {
                    HDL.LogError("crew member missing", nIndex);
                    continue;
                }
                cMember.cMissionInfo.nIndex = 0;
                cMember.cMissionInfo.eMissionType = MissionType.NONE;
                var card = CopyCard();
                card?.SetFunParent(this);
                var bMax = cUtility.CheckSoldierMax(cMember);
                var bLevelUp = !bMax && cUtility.UpdateSoldierExp(cMember, MedalManager.ExpRate(cMember.eGrade, nExp));
                card?.SetInfo(cMember, bLevelUp, bMax);
                RecordManager.Instance?.Save_Soldier(cMember, false, false);
            }
            cPlayer.UpdateMiddleComplete(_cSlot.eMissionType);
            cPlayer.CreateDefaultSlot(_cSlot.eMissionType, _cSlot);
        });
        GRID_Character?.Reposition();
        SetText(TXT_ExpGain, SC.UI_EXP + " + " + cUtility.GetChangeCoin(nExp));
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
