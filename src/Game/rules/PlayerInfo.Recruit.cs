namespace Game;

// Recruits: the one way a member joins the guild.
public partial class PlayerInfo
{
    /// <summary>
    /// Adds a new member of the character: numbered after the highest number in use, grade and abilities from the
    /// character table, attack from the grade's level-1 row (neither abilities nor attack for a grade outside
    /// the four), counted in the statistics, its book entry made receivable, member and entry saved, and the
    /// HUD's new-member badge raised. The member places are not tested here. None, and nothing changes, when
    /// the character is not in the table.
    /// </summary>
    public SoldierInfo? AddSoldier(int _nIndex)
    {
        var row = TableManager.Instance?.GetCharacter(_nIndex);
        if (row is null)
        {
            HDL.LogError("AddSoldier: no character", _nIndex);
            return null;
        }
        var member = new SoldierInfo
        {
            nIndex = NextSoldierNumber(),
            nTableIndex = row.nId,
            eGrade = (SoldierGrade)row.nGrade,
            nLevel = 1,
            nExp = 0,
        };
        // Only the four grades have a rule; a member of any other grade gets no attack, no ability and no count.
        if (member.eGrade is >= SoldierGrade.SOLDIER and <= SoldierGrade.GENERAL)
        {
            member.eAbilityType = (AbilityType)row.nAbility;
            GradeRule(member);
            cStatsInfo.CheckAchievement(RecruitStatistic(member.eGrade), 0);
        }
        member.cMissionInfo.nIndex = 0;
        member.cMissionInfo.eMissionType = MissionType.NONE;
        SoldierList.Add(member);
        SoldierIndexList.Add(member.nIndex);

        var entry = cLibraryInfo.Find(LibraryType.SOLDIER, member.nTableIndex);
        entry?.Earn();
        var records = RecordManager.Instance;
        if (records is not null && records.Save_Soldier(member, false, false) && entry is not null)
        {
            records.Save_Library(LibraryType.SOLDIER, entry.nArrayIndex, false);
        }
        if (UIManager.Instance?.MainUI is { } hud)
        {
            hud.bManageNew = true;
        }
        return member;
    }

    /// <summary>
    /// One more than the highest number among the roster, the index and the members the load kept out of play, past
    /// any number whose record is stored: a roster read out of number order never hands out a number in use.
    /// </summary>
    private int NextSoldierNumber()
    {
        var records = RecordManager.Instance;
        var n = Math.Max(records?.HighestSoldierOutOfPlay() ?? 0, Highest(SoldierIndexList));
        foreach (var member in SoldierList)
        {
            n = Math.Max(n, member.nIndex);
        }
        n++;
        while (records is not null && (records.IsSoldierOutOfPlay(n) || records.HoldsSoldier(n)))
        {
            n++;
        }
        return n;
    }

    private static int Highest(List<int> numbers)
    {
        var n = 0;
        foreach (var number in numbers)
        {
            n = Math.Max(n, number);
        }
        return n;
    }

    private static AchievementType RecruitStatistic(SoldierGrade grade) => grade switch
    {
        SoldierGrade.SOLDIER => AchievementType.SOLDIER,
        SoldierGrade.NONCOM => AchievementType.NONCOM,
        SoldierGrade.OFFICER => AchievementType.OFFICER,
        _ => AchievementType.GENERAL,
    };
}
