namespace Game;

// Game events update the statistics through CheckAchievement, which reports the kinds with a games-service
// achievement and saves the statistics record.
public partial class StatsInfo
{
    /// <summary>Counts one event of the kind (ATTACK and REWARD keep the best value), reports its achievement and saves.</summary>
    public void CheckAchievement(AchievementType _eType, long _nValue)
    {
        switch (_eType)
        {
            case AchievementType.ATTACK:
                if (!RaiseBest(ref nBestAttack, _nValue))
                {
                    return;
                }
                break;
            case AchievementType.REWARD:
                if (!RaiseBest(ref nBestCoinReward, _nValue))
                {
                    return;
                }
                break;
            case AchievementType.ERRAND:
                nErrandCount = Inc(nErrandCount);
                Hundredth(_eType, nErrandCount);
                break;
            case AchievementType.WORK:
                nWorkCount = Inc(nWorkCount);
                Hundredth(_eType, nWorkCount);
                break;
            case AchievementType.TRAINNING:
                nTrainningCount = Inc(nTrainningCount);
                Hundredth(_eType, nTrainningCount);
                break;
            case AchievementType.TACTIC:
                nTacticCount = Inc(nTacticCount);
                Hundredth(_eType, nTacticCount);
                break;
            case AchievementType.MEDAL:
                First(_eType, nTotalMedal);
                nTotalMedal = Inc(nTotalMedal);
                break;
            case AchievementType.PROMOTION_NONCOM:
                First(_eType, nPromotionNoncomCount);
                nPromotionNoncomCount = Inc(nPromotionNoncomCount);
                break;
            case AchievementType.PROMOTION_OFFICER:
                First(_eType, nPromotionOfficerCount);
                nPromotionOfficerCount = Inc(nPromotionOfficerCount);
                break;
            case AchievementType.PROMOTION_GENERAL:
                First(_eType, nPromotionGeneralCount);
                nPromotionGeneralCount = Inc(nPromotionGeneralCount);
                break;
            case AchievementType.SOLDIER:
                nTotalSoldier = Inc(nTotalSoldier);
                nTotalStrength = Inc(nTotalStrength);
                break;
            case AchievementType.NONCOM:
                nTotalNoncom = Inc(nTotalNoncom);
                nTotalStrength = Inc(nTotalStrength);
                break;
            case AchievementType.OFFICER:
                nTotalOfficer = Inc(nTotalOfficer);
                nTotalStrength = Inc(nTotalStrength);
                break;
            case AchievementType.GENERAL:
                nTotalGeneral = Inc(nTotalGeneral);
                nTotalStrength = Inc(nTotalStrength);
                break;
        }
        Save();
    }

    // A best value above what the record's unsigned 32-bit field holds is kept at its maximum.
    private static bool RaiseBest(ref uint best, long value)
    {
        var clamped = (uint)Math.Clamp(value, 0L, uint.MaxValue);
        if (clamped <= best)
        {
            return false;
        }
        best = clamped;
        return true;
    }

    /// <summary>The 100th completion reports the kind's achievement complete; every later one checks it.</summary>
    private static void Hundredth(AchievementType type, ulong count)
    {
        if (count == 100)
        {
            SocialManager.Instance?.ReportProgress(type, 100.0);
        }
        else if (count > 100)
        {
            SocialManager.Instance?.AchievementCheck(type);
        }
    }

    /// <summary>The first one (counted before it) reports the kind's achievement complete; every later one checks it.</summary>
    private static void First(AchievementType type, uint before)
    {
        if (before == 0)
        {
            SocialManager.Instance?.ReportProgress(type, 100.0);
        }
        else
        {
            SocialManager.Instance?.AchievementCheck(type);
        }
    }

    private static uint Inc(uint n) => n == uint.MaxValue ? n : n + 1;

    private static ulong Inc(ulong n) => n == ulong.MaxValue ? n : n + 1;

    private static void Save() => RecordManager.Instance?.Save_Stats(SaveCategory.NONE, false);
}
