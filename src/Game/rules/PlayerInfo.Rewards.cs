namespace Game;

/// <summary>The reward of a finished work, training or tactic mission, paid when its result is settled.</summary>
public partial class PlayerInfo
{
    /// <summary>
    /// Records the mission in the collection book, counts it and pays its reward: coins times the field's
    /// multiplier, every kind with the medal bonus of the mission kind. A member reward is not drawn here: the
    /// settling adds the member in the same saved step.
    /// </summary>
    public void UpdateDefaultSlotReward(SlotInfo _SlotInfo, Table_Field _FieldTable) => PayDefaultSlotReward(_SlotInfo, _FieldTable, true);

    /// <summary>
    /// The same payment inside a mission's settling, which shows nothing: true when a member reward finds the guild
    /// full, for the experience window to say so when it opens.
    /// </summary>
    internal bool SettleDefaultSlotReward(SlotInfo _SlotInfo, Table_Field _FieldTable) => PayDefaultSlotReward(_SlotInfo, _FieldTable, false);

    private bool PayDefaultSlotReward(SlotInfo _SlotInfo, Table_Field _FieldTable, bool bShowFull)
    {
        List<LibRewardInfo> cBook;
        LibraryType eBook;
        AchievementType eStat;
        switch (_SlotInfo.eMissionType)
        {
            case MissionType.WORK:
                (cBook, eBook, eStat) = (cLibraryInfo.WorkIndexList, LibraryType.WORK, AchievementType.WORK);
                break;
            case MissionType.TRAINING:
                (cBook, eBook, eStat) = (cLibraryInfo.TrainningIndexList, LibraryType.TRAINING, AchievementType.TRAINNING);
                break;
            case MissionType.PLAN:
                (cBook, eBook, eStat) = (cLibraryInfo.TacticIndexList, LibraryType.PLAN, AchievementType.TACTIC);
                break;
            default:
                HDL.LogError("error reward");
                return false;
        }

        var cMission = GetMissionTable(_SlotInfo.eMissionType, _SlotInfo.nMissionIndex);
        if (cMission is not null)
        {
            var cEntry = FindLibraryEntry(cBook, cMission.nId);
            if (cEntry is not null && cEntry.eReceiveState == ReceiveState.NONE)
            {
                cEntry.eReceiveState = ReceiveState.RECEPTIABLE;
                RecordManager.Instance?.Save_Library(eBook, cEntry.nArrayIndex, false);
            }
        }

        cStatsInfo.CheckAchievement(eStat, 0);

        if (cMission is null)
        {
            HDL.LogError("error reward");
            return false;
        }
        // A member reward adds nobody here (the result added him); the gain tests the member places and says
        // when the guild is full.
        var eReward = (ItemType)cMission.nRewardType;
        if (IsSoldierItem(eReward))
        {
            return !ReceiveSoldier(eReward, false, bShowFull);
        }
        ReceiveItem(eReward, GetSlotReward(_SlotInfo.eMissionType, cMission, _FieldTable), false);
        return false;
    }

    /// <summary>The reward a mission pays and its row and overlay show: coins times the field's multiplier, then the medal bonus.</summary>
    public static int GetSlotReward(MissionType eType, Table_Main cMission, Table_Field cField)
    {
        var nAmount = cMission.nRewardAmount;
        if ((ItemType)cMission.nRewardType == ItemType.COIN)
        {
            nAmount = (int)Math.Clamp((long)nAmount * cField.nMultiAmount, int.MinValue, int.MaxValue);
        }
        return MedalManager.RewardCalculate(eType, nAmount);
    }
}
