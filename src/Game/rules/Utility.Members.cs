namespace Game;

// Member rules: grade word, experience and level-ups, the recruit draw and the affordability test.
public partial class Utility
{
    /// <summary>The experience list of a grade; none for a value that is not a member grade.</summary>
    internal static List<Table_EXP_Grade>? ExpTable(SoldierGrade eGrade)
    {
        var tables = TableManager.Instance;
        if (tables is null)
        {
            return null;
        }
        return eGrade switch
        {
            SoldierGrade.SOLDIER => tables.cTableExpGradeList1,
            SoldierGrade.NONCOM => tables.cTableExpGradeList2,
            SoldierGrade.OFFICER => tables.cTableExpGradeList3,
            SoldierGrade.GENERAL => tables.cTableExpGradeList4,
            _ => null,
        };
    }

    /// <summary>The grade word of a member: the first word of his level's title.</summary>
    public string GetGradeName(SoldierInfo m)
    {
        var row = ExpTable(m.eGrade)?.Find(r => r.nId == m.nLevel);
        if (row is null)
        {
            return "";
        }
        var blank = row.sName.IndexOf(' ', StringComparison.Ordinal);
        return blank < 0 ? row.sName : row.sName[..blank];
    }

    /// <summary>The member card's ability name of a character (by its one ability flag).</summary>
    public string GetAbilityName(int nCharacterId)
    {
        var row = TableManager.Instance?.GetCharacter(nCharacterId);
        return row is null ? "" : AbilityFlagName(row.nAbility);
    }

    /// <summary>Adds experience with the table of the member's grade; true when he gained a level.</summary>
    public bool UpdateSoldierExp(SoldierInfo m, int amount)
    {
        var table = ExpTable(m.eGrade);
        return table is not null && AddSoldierExp(m, amount, table);
    }

    /// <summary>
    /// Adds experience and levels up while it exceeds the level's row; at the top level it stops at the top
    /// row's value. Changes only level, experience and attack; the caller saves the member.
    /// </summary>
    public bool AddSoldierExp(SoldierInfo m, int amount, List<Table_EXP_Grade> table)
    {
        if (table.Count == 0)
        {
            return false;
        }
        var last = table[^1];
        if (m.nLevel == last.nId)
        {
            if (m.nExp < last.nExp)
            {
                m.nExp = (int)Math.Min((long)m.nExp + amount, last.nExp);
            }
            return false;
        }
        m.nExp = SaturatingAdd(m.nExp, amount);
        var levelled = false;
        while (true)
        {
            var row = table.Find(r => r.nId == m.nLevel);
            // A level the table does not hold cannot be judged: the member stays where he is.
            if (row is null || m.nExp <= row.nExp)
            {
                return levelled;
            }
            m.nLevel++;
            m.nExp -= row.nExp;
            var power = ExpTable(m.eGrade)?.Find(r => r.nId == m.nLevel);
            if (power is not null)
            {
                m.nAttack = power.nPower;
            }
            levelled = true;
            if (m.nLevel == last.nId)
            {
                m.nExp = Math.Min(m.nExp, last.nExp);
                return true;
            }
        }
    }

    /// <summary>The member is at his grade's top level with full experience.</summary>
    public bool CheckSoldierMax(SoldierInfo m)
    {
        var table = ExpTable(m.eGrade);
        if (table is null || table.Count == 0)
        {
            return false;
        }
        var last = table[^1];
        return m.nLevel == last.nId && m.nExp >= last.nExp;
    }

    /// <summary>Plays the recruit sound and draws the character id of a new member of the kind (0 for other kinds); adds nobody.</summary>
    public int AddSoldier(ItemType kind)
    {
        SoundManager.Instance?.CreateSound(SC.GET_SOLDIER);
        switch (kind)
        {
            case ItemType.RAND_SOLDIER:
                return ChoiceSoldier();
            case ItemType.RAND_NONCOM:
                return ChoiceNoncom();
            case ItemType.RAND_OFFICER:
                return ChoiceOfficer();
            case ItemType.SECOND_APP_FORM:
                return Engine.Random.Range(0, 100) <= 94 ? ChoiceSoldier() : ChoiceNoncom();
            case ItemType.FIRST_APP_FORM:
                return Engine.Random.Range(0, 100) <= 94 ? ChoiceNoncom() : ChoiceOfficer();
            case ItemType.SPECIAL_APP_FORM:
                return Engine.Random.Range(0, 100) >= 95 ? ChoiceNoncom() : ChoiceOfficer();
            default:
                return 0;
        }
    }

    public int ChoiceSoldier() => Choice(1);

    public int ChoiceNoncom() => Choice(2);

    public int ChoiceOfficer() => Choice(3);

    /// <summary>Whether the player could pay the amount of the kind now; kinds that are not currencies always can.</summary>
    public bool CheckPurchaseProduct(ItemType kind, long amount)
    {
        var p = PlayerInfo.Instance;
        if (p is null)
        {
            return false;
        }
        return kind switch
        {
            ItemType.COIN => p.uCoin >= amount,
            ItemType.STAR => p.nStar >= amount,
            ItemType.HONOR => p.nHonor >= amount,
            ItemType.FREE_PASS => p.nFreePass >= amount,
            _ => true,
        };
    }

    /// <summary>The same test for a kind as the tables store it (a reward or price type number).</summary>
    public bool CheckPurchaseProduct(int kind, long amount) => CheckPurchaseProduct((ItemType)kind, amount);

    // A random character of the grade, in table order; 0 when the table has none of that grade.
    private static int Choice(int nGrade)
    {
        var tables = TableManager.Instance;
        if (tables is null)
        {
            return 0;
        }
        var ids = new List<int>();
        foreach (var row in tables.cTableCharacterList)
        {
            if (row.nGrade == nGrade)
            {
                ids.Add(row.nId);
            }
        }
        if (ids.Count == 0)
        {
            HDL.LogError("no character of grade", nGrade);
            return 0;
        }
        return ids[Engine.Random.Range(0, ids.Count)];
    }

    internal static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
