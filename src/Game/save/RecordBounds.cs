namespace Game;

/// <summary>
/// One bound of a stored field: its value lies from <see cref="Min"/> to <see cref="Max"/>, both included, which may
/// depend on the item (a member's level on its grade's table). The game never stores a value outside, so one
/// outside is damage, in a record and in a cloud snapshot alike.
/// </summary>
/// <param name="Field">The record member's name part, as the record writes it.</param>
public sealed record Bound<T>(string Field, Func<T, long> Get, Action<T, long> Set, Func<T, long> Min, Func<T, long> Max)
{
    public bool Holds(T item)
    {
        var value = Get(item);
        return value >= Min(item) && value <= Max(item);
    }
}

/// <summary>
/// The bounds of every stored field that has any, item kind by item kind, taken from the design tables where a
/// table names them; without the tables a table's bound is open. Each is the bounds of a row of
/// <see cref="StoredState.Kinds"/>, by which the load marks a record damaged and the restore refuses a snapshot.
/// </summary>
public static class RecordBounds
{
    /// <summary>The base items with a bound: balances never negative, member places and the guild grade within their steps.</summary>
    public static readonly IReadOnlyDictionary<SaveCategory, (long Min, long Max)> Base = new Dictionary<SaveCategory, (long, long)>
    {
        [SaveCategory.COIN] = (0, long.MaxValue),
        [SaveCategory.STAR] = (0, int.MaxValue),
        [SaveCategory.HONOR] = (0, int.MaxValue),
        [SaveCategory.FREEPASS] = (0, int.MaxValue),
        [SaveCategory.ADDSOLDIER] = (PlayerInfo.START_SOLDIER, NC.MAX_SOLDIER),
        [SaveCategory.GUILDGRADE] = (1, NC.MAX_UPGRADE),
    };

    /// <summary>The touch count only grows from 0.</summary>
    public static readonly (long Min, long Max) Touch = (0, long.MaxValue);

    public static readonly IReadOnlyList<Bound<SoldierInfo>> Member =
    [
        new("GRADE", static m => (int)m.eGrade, static (m, v) => m.eGrade = (SoldierGrade)v, static _ => (int)SoldierGrade.SOLDIER, static _ => (int)SoldierGrade.GENERAL),
        new("LEVEL", static m => m.nLevel, static (m, v) => m.nLevel = (int)v, static _ => 1, static m => MaxLevel(m.eGrade)),
        new("EXP", static m => m.nExp, static (m, v) => m.nExp = (int)v, static _ => 0, static _ => int.MaxValue),
        // Every character has an ability, and no flag lies beyond the ones the game has.
        new("ABILITYTYPE", static m => (int)m.eAbilityType, static (m, v) => m.eAbilityType = (AbilityType)v, static _ => 1, static _ => AllAbilities),
        new("MISSIONTYPE", static m => (int)m.cMissionInfo.eMissionType, static (m, v) => m.cMissionInfo.eMissionType = (MissionType)v, static _ => (int)MissionType.NONE, static _ => (int)MissionType.PLAN),
    ];

    public static readonly IReadOnlyList<Bound<MedalInfo>> Medal =
    [
        new("LEVEL", static m => m.nLevel, static (m, v) => m.nLevel = (int)v, static _ => 1, static _ => NC.MEDAL_MAX_UPGRADE),
        // A medal's number is its row's and its type.
        new("MEDALTYPE", static m => (int)m.eMedalType, static (m, v) => m.eMedalType = (MedalType)v, static m => m.nIndex, static m => m.nIndex),
        // The base amounts are copied from the row when the medal is bought.
        new("FIRSTABILITY", static m => m.nFirstAbility, static (m, v) => m.nFirstAbility = (int)v, static _ => MedalAmounts(static r => r.nBonusAmount1).Min, static _ => MedalAmounts(static r => r.nBonusAmount1).Max),
        new("SECONDABILITY", static m => m.nSecondAbility, static (m, v) => m.nSecondAbility = (int)v, static _ => MedalAmounts(static r => r.nBonusAmount2).Min, static _ => MedalAmounts(static r => r.nBonusAmount2).Max),
    ];

    /// <summary>A slot's bounds; its kind is the one its record name gives (see <see cref="RecordManager"/>).</summary>
    public static readonly IReadOnlyList<Bound<SlotInfo>> Slot =
    [
        new("MISSIONINDEX", static s => s.nMissionIndex, static (s, v) => s.nMissionIndex = (int)v, static s => Missions(s.eMissionType).Min, static s => Missions(s.eMissionType).Max),
        new("PROGRESSTYPE", static s => (int)s.eProgressType, static (s, v) => s.eProgressType = (ProgressType)v, static _ => (int)ProgressType.READY, static _ => (int)ProgressType.RESULT),
        new("TRAININGVALUE", static s => s.uTraningValue, static (s, v) => s.uTraningValue = v, static _ => 0, static _ => long.MaxValue),
        new("totalattack", static s => s.nTotalAttack, static (s, v) => s.nTotalAttack = (int)v, static _ => 0, static _ => int.MaxValue),
        new("successrate", static s => s.nSuccessRate, static (s, v) => s.nSuccessRate = (int)v, static _ => 0, static _ => int.MaxValue),
        // An errand has no field: a bought errand slot keeps 0.
        new("field_id", static s => s.nFieldID, static (s, v) => s.nFieldID = (int)v, static s => s.eMissionType == MissionType.ERRAND ? Math.Min(0, Fields().Min) : Fields().Min, static _ => Fields().Max),
        new("SOLDIERCOUNT", static s => s.SoldierList.Count, static (s, v) => Resize(s.SoldierList, (int)v), static _ => 0, static s => MaxCrew(s.eMissionType)),
    ];

    public static readonly IReadOnlyList<Bound<PXInfo>> PX =
    [
        new("PXINFOCOUNT", static x => x.nCount, static (x, v) => x.nCount = (int)v, static _ => 0, static _ => int.MaxValue),
        new("PXINFOPAYTYPE", static x => (int)x.ePayType, static (x, v) => x.ePayType = (PayType)v, static _ => (int)PayType.FREE, static _ => (int)PayType.CASH),
    ];

    public static readonly IReadOnlyList<Bound<LibRewardInfo>> Book =
    [
        new("RECEIVESTATE", static e => (int)e.eReceiveState, static (e, v) => e.eReceiveState = (ReceiveState)v, static _ => (int)ReceiveState.NONE, static _ => (int)ReceiveState.RECEIVE),
    ];

    public static readonly IReadOnlyList<Bound<MiddleComplete>> Milestone =
    [
        new("COMPLETENUMBER", static m => m.nCompleteNumber, static (m, v) => m.nCompleteNumber = (int)v, static _ => 0, static _ => int.MaxValue),
    ];

    private const int AllAbilities = (int)(AbilityType.INFANTRY | AbilityType.ARTILLERY | AbilityType.KITCHEN | AbilityType.DRIVER | AbilityType.ENGINEER
        | AbilityType.SIGNAL | AbilityType.TANK | AbilityType.MP | AbilityType.MEDIC | AbilityType.MUSIC);

    /// <summary>Throws <see cref="RecordDamagedException"/> naming the first field outside its bound.</summary>
    public static void Check<T>(IReadOnlyList<Bound<T>> bounds, T item)
    {
        foreach (var bound in bounds)
        {
            if (!bound.Holds(item))
            {
                throw new RecordDamagedException($"the {bound.Field} lies outside its bounds");
            }
        }
    }

    /// <summary>The bound of a record that is one number: the number is the item, and nothing is set through it.</summary>
    public static Bound<long> Number(string field, (long Min, long Max) bound)
        => new(field, static n => n, static (_, _) => { }, _ => bound.Min, _ => bound.Max);

    private static TableManager? Tables => TableManager.Instance;

    // The ranges below are asked for every item a load reads and a snapshot holds, thousands for a large guild:
    // each walks its small table once, with no list made.
    private static long MaxLevel(SoldierGrade grade)
    {
        if (Tables is not { } tables || grade is < SoldierGrade.SOLDIER or > SoldierGrade.GENERAL)
        {
            return int.MaxValue;
        }
        var rows = tables.GetExpGradeList(grade);
        return rows.Count == 0 ? int.MaxValue : Range(rows, static r => r.nId).Max;
    }

    /// <summary>From the lowest to the highest amount the medal table gives, and 0, the amount of a medal not yet bought.</summary>
    private static (long Min, long Max) MedalAmounts(Func<Table_Medal, int> amount)
        => Tables?.cTableMedalList is { Count: > 0 } rows && Range(rows, amount) is var (min, max) ? (Math.Min(0, min), Math.Max(0, max)) : (int.MinValue, int.MaxValue);

    /// <summary>An errand slot keeps its row's position in the errand table, a mission slot its row's id.</summary>
    private static (long Min, long Max) Missions(MissionType kind)
    {
        if (Tables is not { } tables)
        {
            return (int.MinValue, int.MaxValue);
        }
        if (kind == MissionType.ERRAND)
        {
            return tables.cTableErrandList.Count == 0 ? (int.MinValue, int.MaxValue) : (0, tables.cTableErrandList.Count - 1);
        }
        var rows = MissionRows(tables, kind);
        return rows.Count == 0 ? (int.MinValue, int.MaxValue) : Range(rows, static r => r.nId);
    }

    private static (long Min, long Max) Fields()
        => Tables?.cTableFieldList is { Count: > 0 } rows ? Range(rows, static r => r.nId) : (int.MinValue, int.MaxValue);

    /// <summary>A crew is as large as its mission asks at most; an errand has none.</summary>
    private static long MaxCrew(MissionType kind)
    {
        if (kind == MissionType.ERRAND)
        {
            return 0;
        }
        var rows = Tables is { } tables ? MissionRows(tables, kind) : [];
        return rows.Count == 0 ? int.MaxValue : Range(rows, static r => r.nMember).Max;
    }

    private static IReadOnlyList<Table_Main> MissionRows(TableManager tables, MissionType kind) => kind switch
    {
        MissionType.WORK => tables.cTableWorkList,
        MissionType.TRAINING => tables.cTableTrainningList,
        MissionType.PLAN => tables.cTableTacticList,
        _ => [],
    };

    /// <summary>
    /// Runs <paramref name="check"/> with the tables held still: each table range a bound asks for is worked out once
    /// in it, not once an item, so a snapshot of thousands of members walks each small table once.
    /// </summary>
    internal static void OverSteadyTables(Action check)
    {
        var outer = t_ranges;
        t_ranges ??= [];
        try
        {
            check();
        }
        finally
        {
            t_ranges = outer;
        }
    }

    // The ranges worked out while the tables are held still, by the rows and the value taken of each; none outside.
    // A dozen at most, each asked for every item: a walk comparing references beats hashing a pair with a delegate.
    [ThreadStatic]
    private static List<HeldRange>? t_ranges;

    private sealed record HeldRange(object Rows, Delegate Value, long Min, long Max);

    /// <summary>The lowest and the highest value of the rows, which are at least one.</summary>
    private static (long Min, long Max) Range<T>(IReadOnlyList<T> rows, Func<T, int> value)
    {
        var ranges = t_ranges;
        if (ranges is null)
        {
            return Walk(rows, value);
        }
        for (var i = 0; i < ranges.Count; i++)
        {
            var held = ranges[i];
            if (ReferenceEquals(held.Rows, rows) && ReferenceEquals(held.Value, value))
            {
                return (held.Min, held.Max);
            }
        }
        var range = Walk(rows, value);
        ranges.Add(new HeldRange(rows, value, range.Min, range.Max));
        return range;
    }

    private static (long Min, long Max) Walk<T>(IReadOnlyList<T> rows, Func<T, int> value)
    {
        long min = value(rows[0]), max = min;
        for (var i = 1; i < rows.Count; i++)
        {
            var v = value(rows[i]);
            (min, max) = (Math.Min(min, v), Math.Max(max, v));
        }
        return (min, max);
    }

    private static void Resize(List<int> crew, int count)
    {
        while (crew.Count > count && crew.Count > 0)
        {
            crew.RemoveAt(crew.Count - 1);
        }
        // A crew grows with the guild's first members, numbered from 1.
        while (crew.Count < count)
        {
            crew.Add(crew.Count + 1);
        }
    }
}
