namespace Game;

// Recruits: the one way a member joins the guild.
public partial class PlayerInfo
{
    /// <summary>
    /// Adds a new member of the character: numbered after the newest member, grade and abilities from the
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

    /// <summary>The newest member's number plus 1, past any number whose record the load kept out of the roster.</summary>
    private int NextSoldierNumber()
    {
        var n = SoldierList.Count == 0 ? 1 : SoldierList[^1].nIndex + 1;
        while (RecordManager.Instance?.IsSoldierOutOfPlay(n) == true)
        {
            n++;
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
