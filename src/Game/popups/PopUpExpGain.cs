namespace Game;

/// <summary>
/// The experience window that settles a successful mission: filling it pays the reward, frees the crew and
/// gives each member the mission's experience; either button then counts the milestone and draws the slot's
/// next mission.
/// </summary>
public class PopUpExpGain : PopUpCardList
{
    public Button? BTN_Exit;
    public Button? BTN_Check;
    public Label? TXT_ExpGain;

    /// <summary>The slot being settled and its mission row.</summary>
    public SlotInfo SlotData = new();
    public Table_Main TableData = new();

    /// <summary>The slot has been finished by a button: the milestone is counted once.</summary>
    private bool _finished;

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, ExitButton);
        SetDelegate(BTN_Check, CheckButton);
        ScrollSet(SCROLL_Character, cCharacterSlotList);
    }

    /// <summary>Pays and settles the slot: the reward, then each crew member freed, given experience and saved.</summary>
    public void SetData(SlotInfo _cSlot, Table_Main _cTable, Table_Field _cField)
    {
        SlotData = _cSlot ?? throw new ArgumentNullException(nameof(_cSlot));
        TableData = _cTable ?? throw new ArgumentNullException(nameof(_cTable));
        ArgumentNullException.ThrowIfNull(_cField);
        var cPlayer = PlayerInfo.Instance!;
        cPlayer.UpdateDefaultSlotReward(_cSlot, _cField);

        var cUtility = Utility.Instance!;
        var nExp = unchecked(_cTable.nExpReward * _cField.nMultiAmount);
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
        GRID_Character?.Reposition();
        SetText(TXT_ExpGain, SC.UI_EXP + " + " + cUtility.GetChangeCoin(nExp));
    }

    public void ExitButton() => Finish(PopUpResultType.EXIT, bBackKey: false);

    public void CheckButton() => Finish(PopUpResultType.CHECK, bBackKey: false);

    /// <summary>
    /// The back key finishes the slot as the buttons do: its reward is already paid, and a slot left in its
    /// result state would let the reward button pay it a second time.
    /// </summary>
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
        var cPlayer = PlayerInfo.Instance;
        if (cPlayer is null)
        {
            return;
        }
        cPlayer.UpdateMiddleComplete(SlotData.eMissionType);
        cPlayer.CreateDefaultSlot(SlotData.eMissionType, SlotData);
    }
}
