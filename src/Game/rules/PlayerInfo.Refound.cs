namespace Game;

/// <summary>
/// The re-founding, which takes coins, troop grid, slots, members and milestones back to their starting
/// form, and the mission reset, which ends every running mission and sends every member home.
/// </summary>
public partial class PlayerInfo
{
    /// <summary>
    /// The state side of the re-founding, with its saves: coins, troop grid, slots, milestones and members back to
    /// their start. No screen is touched, so that the re-founding's payment and this can be one saved step; the
    /// screens follow with <see cref="ShowReset"/> once the step is on disk.
    /// </summary>
    public void ResetData()
    {
        var cRecord = RecordManager.Instance;
        uCoin = 0;
        cRecord?.Save_Base(SaveCategory.COIN, false, false);

        TroopsSet();
        cRecord?.Save_Troops(false);

        SlotSet();
        cRecord?.Save_Slot(false);
        // The slots let go leave the store with their index entries, or a rebuilt index would bring them back.
        cRecord?.Remove_UnlistedSlots();
        // The milestones went back to their first row with the slots; save them so a restart keeps that.
        cRecord?.Save_MiddleComplete(false);

        SoldierReSet();
    }

    /// <summary>The screens after a re-founding: the errand tab, and the work, training and tactic lists built again from the slots.</summary>
    public void ShowReset()
    {
        var cUI = UIManager.Instance;
        if (cUI is null)
        {
            return;
        }
        if (cUI.MainUI.Exists())
        {
            cUI.MainUI!.OnClick_Errand();
        }
        GetDefaultSlotManager(MissionType.WORK)?.Reset();
        GetDefaultSlotManager(MissionType.TRAINING)?.Reset();
        GetDefaultSlotManager(MissionType.PLAN)?.Reset();
    }

    /// <summary>Every member back to its character's grade and abilities at level 1, idle; all members saved.</summary>
    public void SoldierReSet()
    {
        for (var i = 0; i < SoldierList.Count; i++)
        {
            var cSoldier = SoldierList[i];
            var cRow = TableManager.Instance!.GetCharacter(cSoldier.nTableIndex);
            if (cRow is not null)
            {
                cSoldier.eGrade = (SoldierGrade)cRow.nGrade;
                cSoldier.eAbilityType = (AbilityType)cRow.nAbility;
            }
            else
            {
                HDL.LogError("no character row for member", cSoldier.nIndex, cSoldier.nTableIndex);
            }
            cSoldier.cMissionInfo.nIndex = 0;
            cSoldier.cMissionInfo.eMissionType = MissionType.NONE;
            cSoldier.nAttack = 0;
            cSoldier.nLevel = 1;
            cSoldier.nExp = 0;
            GradeRule(cSoldier);
        }
        RecordManager.Instance?.Save_Soldier(false);
    }

    /// <summary>Every busy member made idle and saved, with the member index written once; idle members are not written.</summary>
    public void SoldierMissionReSet()
    {
        var cSent = new List<SoldierInfo>();
        for (var i = 0; i < SoldierList.Count; i++)
        {
            var cSoldier = SoldierList[i];
            if (cSoldier.cMissionInfo.eMissionType == MissionType.NONE)
            {
                continue;
            }
            cSoldier.cMissionInfo.nIndex = 0;
            cSoldier.cMissionInfo.eMissionType = MissionType.NONE;
            cSent.Add(cSoldier);
        }
        RecordManager.Instance?.Save_Soldiers(cSent, false);
    }

    /// <summary>Every work, training and tactic slot that is not ready becomes ready again, keeping its mission; a waiting reward is lost.</summary>
    public void SlotInit()
    {
        SlotInitKind(MissionType.WORK);
        SlotInitKind(MissionType.TRAINING);
        SlotInitKind(MissionType.PLAN);
    }

    private void SlotInitKind(MissionType eType)
    {
        if (!dicSlot.TryGetValue(eType, out var slots))
        {
            return;
        }
        for (var i = 0; i < slots.Count; i++)
        {
            var cSlot = slots[i];
            if (cSlot.eProgressType == ProgressType.READY)
            {
                continue;
            }
            cSlot.eProgressType = ProgressType.READY;
            cSlot.uTraningValue = 0;
            cSlot.nTotalAttack = 0;
            cSlot.nSuccessRate = 0;
            cSlot.SoldierList.Clear();
            cSlot.uTapValue = 0;
            SaveSlot(eType, cSlot);
        }
    }
}
