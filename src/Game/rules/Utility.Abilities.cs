namespace Game;

// Ability flags and the success roll. Abilities are numbered 1 to 10 by bit position (INFANTRY 1 .. MUSIC 10).
public partial class Utility
{
    private const int AbilityCount = 10;

    /// <summary>True when the two sets share at least one ability.</summary>
    public bool AbilityTypeCompare(AbilityType a, AbilityType b) => (a & b) != 0;

    /// <summary>The bit numbers of the set abilities, ascending, in the shared list (refilled on every call).</summary>
    public List<int> GetAbilityTypeList(AbilityType flags)
    {
        cAbilityTypeList.Clear();
        for (var i = 0; i < AbilityCount; i++)
        {
            if (((int)flags & (1 << i)) != 0)
            {
                cAbilityTypeList.Add(i + 1);
            }
        }
        return cAbilityTypeList;
    }

    /// <summary>Appends the flag of every set ability, ascending, to the caller's list.</summary>
    public void GetAddAbilityTypeList(AbilityType flags, List<AbilityType> list)
    {
        for (var i = 0; i < AbilityCount; i++)
        {
            if (((int)flags & (1 << i)) != 0)
            {
                list.Add((AbilityType)(1 << i));
            }
        }
    }

    /// <summary>The bit number of the lowest set ability; 0 when none is set.</summary>
    public int GetAbilityType(AbilityType flags)
    {
        for (var i = 0; i < AbilityCount; i++)
        {
            if (((int)flags & (1 << i)) != 0)
            {
                return i + 1;
            }
        }
        return 0;
    }

    /// <summary>The set with one more ability, drawn at random among those not held; unchanged when all ten are held.</summary>
    public AbilityType AddAbility(AbilityType flags)
    {
        var held = GetAbilityTypeList(flags);
        if (held.Count >= AbilityCount)
        {
            return flags;
        }
        int n;
        do
        {
            n = Engine.Random.Range(1, AbilityCount + 1);
        }
        while (held.Contains(n));
        return flags | (AbilityType)(1 << (n - 1));
    }

    /// <summary>
    /// The success roll of a mission: k = percent x 100 in single precision, truncated; a draw r from 1 to
    /// 9999 succeeds when r is at most k.
    /// </summary>
    public bool GetResultCalcProbability(float percent)
    {
        var scaled = percent * 100f;
        var k = (int)scaled;
        var r = Engine.Random.Range(1, 10000);
        return r <= k;
    }
}
