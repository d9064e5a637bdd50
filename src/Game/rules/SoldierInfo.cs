namespace Game;

/// <summary>One guild member.</summary>
public class SoldierInfo
{
    /// <summary>The member's unique number: the starting members are 1 to 3, a recruit the last number plus 1.</summary>
    public int nIndex;

    /// <summary>The character id, the row of the character table.</summary>
    public int nTableIndex;

    public SoldierGrade eGrade;
    public int nLevel;
    public int nExp;

    /// <summary>Base attack: the power of the level's row in the grade's experience table.</summary>
    public int nAttack;

    public AbilityType eAbilityType;
    public MissionInfo cMissionInfo;

    /// <summary>Attack with the flat medal bonuses, written by the attack formula; never stored.</summary>
    public int nAttackFinal;

    /// <summary>Never set by any rule; stays NONE and is not stored.</summary>
    public MissionType eMissionType;

    public SoldierInfo() => cMissionInfo = new MissionInfo();

    /// <summary>
    /// Takes over the stored fields of <paramref name="member"/>. The assignment object is shared, not duplicated,
    /// so the promotion window's preview stays busy or idle with the member it shows.
    /// </summary>
    public void Copy(SoldierInfo member)
    {
        nIndex = member.nIndex;
        nTableIndex = member.nTableIndex;
        eGrade = member.eGrade;
        nLevel = member.nLevel;
        nExp = member.nExp;
        nAttack = member.nAttack;
        eAbilityType = member.eAbilityType;
        cMissionInfo = member.cMissionInfo;
    }
}
