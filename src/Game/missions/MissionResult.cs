using System.Runtime.CompilerServices;

namespace Game;

/// <summary>
/// The result of a finished work, training or tactic mission, decided and saved at the roll as one step: on a
/// success the reward or the recruit, the crew's experience, the milestone count; either way the crew freed and
/// the slot's next mission drawn. The result windows only show what this holds, so a quit, a crash or the back
/// key while they are open leaves nothing to roll again or to take twice.
/// </summary>
public sealed class MissionResult
{
    public bool bSuccess;

    /// <summary>The reward kind of the mission, and the amount paid when it is a currency.</summary>
    public ItemType eReward;
    public int nRewardAmount;

    /// <summary>The member a recruit reward added; none when the reward is a currency or the character is unknown.</summary>
    public SoldierInfo? cRecruit;

    /// <summary>The experience the mission gives each member before the medal bonus; 0 after a failure.</summary>
    public int nExp;

    /// <summary>Each freed crew member, whether he went up a level and whether he was at his grade's top already.</summary>
    public readonly List<(SoldierInfo Member, bool bLevelUp, bool bMax)> Crew = [];

    /// <summary>The slot settled and its finished mission's rows, which the experience window is given.</summary>
    public SlotInfo cSlot = new();
    public Table_Main cMission = new();
    public Table_Field cField = new();

    /// <summary>A member reward found the guild full: the capacity message comes with the experience window.</summary>
    public bool bSoldierFull;

    // The successes settled and not shown yet, by slot: the experience window takes its slot's once.
    private static readonly ConditionalWeakTable<SlotInfo, MissionResult> Unshown = [];

    /// <summary>The settled success of the slot that no window has shown yet, taken so no second window shows it.</summary>
    public static MissionResult? TakeUnshown(SlotInfo cSlot)
    {
        ArgumentNullException.ThrowIfNull(cSlot);
        return Unshown.TryGetValue(cSlot, out var cResult) && Unshown.Remove(cSlot) ? cResult : null;
    }

    /// <summary>
    /// Settles the slot's mission with the rolled outcome in one saved unit. None, with nothing paid or changed in
    /// memory or in the store, when the unit fails.
    /// </summary>
    public static MissionResult? Settle(SlotInfo cSlot, Table_Main cMission, Table_Field cField, bool bSuccess)
    {
        if (PlayerInfo.Instance is not { } cPlayer || Utility.Instance is not { } cUtility)
        {
            return null;
        }
        var eType = cSlot.eMissionType;
        var cResult = new MissionResult
        {
            cSlot = cSlot,
            cMission = cMission,
            cField = cField,
            bSuccess = bSuccess,
            eReward = (ItemType)cMission.nRewardType,
            nExp = bSuccess ? UIDefaultSlot.MissionExp(cMission, cField) : 0,
        };
        var bSettled = RecordManager.RunUnit("mission result " + eType + " " + cSlot.nIndex, () =>
        {
            cResult.Crew.Clear();
            cResult.cRecruit = null;
            cResult.bSoldierFull = false;
            if (bSuccess)
            {
                // The recruit joins first, so that the payment's test of the member places counts him.
                if (PlayerInfo.IsSoldierItem(cResult.eReward))
                {
                    cResult.cRecruit = cPlayer.AddSoldier(cUtility.AddSoldier(cResult.eReward));
                }
                else
                {
                    cResult.nRewardAmount = PlayerInfo.GetSlotReward(eType, cMission, cField);
                }
                cResult.bSoldierFull = cPlayer.SettleDefaultSlotReward(cSlot, cField);
            }
            FreeCrew(cPlayer, cUtility, cSlot, cResult);
            if (bSuccess)
            {
                cPlayer.UpdateMiddleComplete(eType);
            }
            cPlayer.CreateDefaultSlot(eType, cSlot);
        });
        if (!bSettled)
        {
            return null;
        }
        if (bSuccess)
        {
            Unshown.AddOrUpdate(cSlot, cResult);
        }
        return cResult;
    }

    // Each crew member's mission is cleared, and the crew's records are saved with the member index written once;
    // with experience, a member below his grade's top gains it with the medal bonus first.
    private static void FreeCrew(PlayerInfo cPlayer, Utility cUtility, SlotInfo cSlot, MissionResult cResult)
    {
        var cFreed = new List<SoldierInfo>(cSlot.SoldierList.Count);
        foreach (var nIndex in cSlot.SoldierList)
        {
            var cMember = cPlayer.SoldierList.Find(m => m.nIndex == nIndex);
            if (cMember is null)
            {
                HDL.LogError("crew member missing", nIndex);
                continue;
            }
            cMember.cMissionInfo.nIndex = 0;
            cMember.cMissionInfo.eMissionType = MissionType.NONE;
            var bMax = cUtility.CheckSoldierMax(cMember);
            var bLevelUp = cResult.nExp > 0 && !bMax && cUtility.UpdateSoldierExp(cMember, MedalManager.ExpRate(cMember.eGrade, cResult.nExp));
            cResult.Crew.Add((cMember, bLevelUp, bMax));
            cFreed.Add(cMember);
        }
        RecordManager.Instance?.Save_Soldiers(cFreed, false);
    }
}
