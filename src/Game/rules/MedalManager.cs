namespace Game;

/// <summary>
/// The bonus formulas over the owned medals, the troop grid and the developer switch. Nothing is cached: every
/// call reads the medals and the grid again, so a purchase, an upgrade or an opened cell counts at once.
/// Medal amounts of the percent kinds are thousandths; a percent p is applied to x as
/// x + trunc((p / 100) x x), in single precision and in that order.
/// </summary>
public static class MedalManager
{
    private const int Free = 1_000_000;

    /// <summary>A reward with the coin medal of the kind (and, for errands, the troop errand bonus) applied.</summary>
    public static int RewardCalculate(MissionType _eType, int _nValue)
    {
        var p = _eType switch
        {
            MissionType.ERRAND => ErrandCalculate(),
            MissionType.WORK => Value(MedalType.WORK_COIN),
            MissionType.TRAINING => Value(MedalType.TRAINING_COIN),
            MissionType.PLAN => Value(MedalType.PLAN_COIN),
            _ => 0,
        };
        return PlayerInfo.DoubleRewardCheck(Percent(_nValue, p));
    }

    /// <summary>The success-rate points of the kind's success medal.</summary>
    public static int SuccessRate(MissionType _eType) => _eType switch
    {
        MissionType.WORK => Value(MedalType.WORK_SUC_RATE),
        MissionType.TRAINING => Value(MedalType.TRAINING_SUC_RATE),
        MissionType.PLAN => Value(MedalType.PLAN_SUC_RATE),
        _ => 0,
    };

    /// <summary>An experience amount with the grade's experience medal applied.</summary>
    public static int ExpRate(SoldierGrade _eType, int _nValue)
    {
        if (IsFree())
        {
            return Free;
        }
        var p = _eType switch
        {
            SoldierGrade.SOLDIER => Value(MedalType.SOLDIER_EXP),
            SoldierGrade.NONCOM => Value(MedalType.NONCOM_EXP),
            SoldierGrade.OFFICER => Value(MedalType.OFFICER_EXP),
            SoldierGrade.GENERAL => Value(MedalType.GENERAL_EXP),
            _ => 0,
        };
        return Percent(_nValue, p);
    }

    /// <summary>A promotion coin price with the price medal applied.</summary>
    public static int UpgradePay(int _nValue) => Percent(_nValue, Value(MedalType.RANK_UP_PRICE));

    /// <summary>A promotion success rate (whole percent) plus the rate medal's points.</summary>
    public static int UpgradeRate(int _nValue) => Clamp((long)_nValue + Value(MedalType.RANK_UP_RATE));

    /// <summary>
    /// A member's attack with every medal. <see cref="SoldierInfo.nAttackFinal"/> gets the flat total; the grade
    /// and ability percents enter only the result. <paramref name="_b"/> lets the mission-kind medals count
    /// for a member on no mission (the leaderboard total).
    /// </summary>
    public static int AttackCalculate(SoldierInfo _cSoldierInfo, bool _b)
    {
        if (IsFree())
        {
            return Free;
        }
        long flat = _cSoldierInfo.nAttack;
        long p = 0;
        var medals = Medals();
        if (medals is not null)
        {
            foreach (var m in medals)
            {
                flat += Second(m);
                var kind = m.eMedalType;
                switch (kind)
                {
                    case MedalType.WORK_ATK:
                    case MedalType.TRAINING_ATK:
                    case MedalType.PLAN_ATK:
                        var mission = (MissionType)((int)kind + 1);
                        if (_cSoldierInfo.eMissionType == mission || (_cSoldierInfo.eMissionType == MissionType.NONE && _b))
                        {
                            flat += FirstAmount(m);
                        }
                        break;
                    case >= MedalType.SOLDIER_ATK and <= MedalType.GENERAL_ATK:
                        if ((int)_cSoldierInfo.eGrade == (int)kind - (int)MedalType.SOLDIER_ATK + 1)
                        {
                            p += ValueOf(m);
                        }
                        break;
                    case >= MedalType.INFANTRY_ATK and <= MedalType.MUSIC_ATK:
                        var flag = 1 << ((int)kind - (int)MedalType.INFANTRY_ATK);
                        if (((int)_cSoldierInfo.eAbilityType & flag) != 0)
                        {
                            p += ValueOf(m);
                        }
                        break;
                    default:
                        break;
                }
            }
        }
        var final = Clamp(flat);
        _cSoldierInfo.nAttackFinal = final;
        return Percent(final, Clamp(p));
    }

    /// <summary>The flat attack that the second bonuses of all owned medals give every member.</summary>
    public static int AttackCalculate()
    {
        long sum = 0;
        var medals = Medals();
        if (medals is not null)
        {
            foreach (var m in medals)
            {
                sum += Second(m);
            }
        }
        return Clamp(sum);
    }

    /// <summary>The errand coin percentage: the errand coin medal plus the troop errand bonus of all three lines.</summary>
    public static int ErrandCalculate()
        => Clamp((long)Value(MedalType.ERRAND_COIN) + TroopBonus(1, 3));

    /// <summary>The errand coin medal plus the troop errand bonus of the kind's own line.</summary>
    public static int ErrandCalculate(MissionType _eType)
    {
        long p = Value(MedalType.ERRAND_COIN);
        if (_eType is MissionType.WORK or MissionType.TRAINING or MissionType.PLAN)
        {
            p += TroopBonus((int)_eType - 1, (int)_eType - 1);
        }
        return Clamp(p);
    }

    /// <summary>Applies p percent to x: x + trunc((p / 100) x x), in single precision.</summary>
    public static int Percent(int x, int p)
    {
        var q = (float)p / 100f;
        var r = q * (float)x;
        return Clamp(x + (long)r);
    }

    /// <summary>The value of the first medal of a kind: (base + per-level x level) / 1000, 0 when none is owned.</summary>
    public static int Value(MedalType k)
    {
        var medals = Medals();
        if (medals is null)
        {
            return 0;
        }
        foreach (var m in medals)
        {
            if (m.eMedalType == k)
            {
                return ValueOf(m);
            }
        }
        return 0;
    }

    private static int ValueOf(MedalInfo m) => Clamp(FirstAmount(m) / 1000);

    private static long FirstAmount(MedalInfo m) => m.nFirstAbility + ((long)(m.TM?.nBonusAmountPerLevel1 ?? 0) * m.nLevel);

    private static long Second(MedalInfo m) => m.nSecondAbility + ((long)(m.TM?.nBonusAmountPerLevel2 ?? 0) * m.nLevel);

    // The errand bonus of lines first..last: on each line the open cells from tier 1 up add their amount / 1000
    // each, and the first closed cell ends that line's walk. One pass over the field table serves every line.
    private static int TroopBonus(int first, int last)
    {
        var p = PlayerInfo.Instance;
        var tables = TableManager.Instance;
        if (p is null || tables is null)
        {
            return 0;
        }
        // One walk up the tiers finds how far each line's run of open cells reaches.
        Span<int> run = stackalloc int[4];
        Span<bool> walking = stackalloc bool[4];
        var longest = 0;
        var pending = last - first + 1;
        for (var line = first; line <= last; line++)
        {
            walking[line] = true;
        }
        for (var j = 1; pending > 0 && j <= p.dicTroops.Count && p.dicTroops.TryGetValue(j, out var lines); j++)
        {
            for (var line = first; line <= last; line++)
            {
                if (!walking[line])
                {
                    continue;
                }
                if (lines.TryGetValue(line, out var open) && open)
                {
                    run[line] = j;
                    longest = j;
                }
                else
                {
                    walking[line] = false;
                    pending--;
                }
            }
        }
        if (longest == 0)
        {
            return 0;
        }
        // Only the first field row of a cell counts, as a lookup in row order would find it.
        var cells = 4 * (longest + 1);
        Span<bool> seen = cells <= 1024 ? stackalloc bool[cells] : new bool[cells];
        long sum = 0;
        foreach (var row in tables.cTableFieldList)
        {
            var line = row.nLine;
            if (line < first || line > last || row.nUpper < 1 || row.nUpper > run[line])
            {
                continue;
            }
            var cell = (row.nUpper * 4) + line;
            if (!seen[cell])
            {
                seen[cell] = true;
                sum += row.nErrandBonusAmount / 1000;
            }
        }
        return Clamp(sum);
    }

    private static List<MedalInfo>? Medals() => PlayerInfo.Instance?.MedalList;

    private static bool IsFree() => PlayerInfo.Instance is { bFree: true };

    private static int Clamp(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);
}
