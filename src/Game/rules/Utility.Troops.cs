namespace Game;

// The troop grid, the feature checks, the lab buff by guild grade and the daily-refresh test.
// Line l of the grid belongs to mission kind l + 1 (WORK 1, TRAINING 2, PLAN 3); a line's open cells run from tier 1 up.
public partial class Utility
{
    private const int PxLabBuff = 0;
    private const int PxRoulette = 1;
    private const int PxFreeRecruit = 2;
    private const int PxVideoItem = 12;

    /// <summary>The field row of the highest opened tier of the kind's line; none for kinds without a line.</summary>
    public Table_Field? GetSelectTroopIndex(MissionType type)
    {
        var tier = HighestOpenTier(type, out var line);
        return tier > 0 ? TableManager.Instance?.GetField(tier, line) : null;
    }

    /// <summary>The field row of the tier just above the highest opened one; none at the top tier.</summary>
    public Table_Field? GetNextTroopIndex(MissionType type)
    {
        var tier = HighestOpenTier(type, out var line);
        if (tier <= 0 || !Troops().ContainsKey(tier + 1))
        {
            return null;
        }
        return TableManager.Instance?.GetField(tier + 1, line);
    }

    /// <summary>Opens the cell above the highest opened one of the kind's line; saves nothing.</summary>
    public void SetNextTroop(MissionType type)
    {
        var tier = HighestOpenTier(type, out var line);
        if (tier > 0 && Troops().TryGetValue(tier + 1, out var next))
        {
            next[line] = true;
            PlayerInfo.Instance?.NoteTroopsChanged();
        }
    }

    /// <summary>The number of opened cells of the whole grid.</summary>
    public int OpenTroops()
    {
        var n = 0;
        foreach (var lines in Troops().Values)
        {
            foreach (var open in lines.Values)
            {
                if (open)
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>Each of the three lines has at least 10 opened tiers.</summary>
    /// <remarks>
    /// The badges and the unlock watcher ask every frame; the answer is worked out again only when the grid
    /// changed (<see cref="PlayerInfo.TroopsChanges"/>) or is another grid.
    /// </remarks>
    public bool OpenCheck()
    {
        var grid = Troops();
        var changes = PlayerInfo.Instance?.TroopsChanges ?? -1;
        if (ReferenceEquals(grid, _openCheckGrid) && changes == _openCheckChanges)
        {
            return _bOpenCheck;
        }
        int line1 = 0, line2 = 0, line3 = 0;
        foreach (var lines in grid.Values)
        {
            line1 += IsOpen(lines, 1) ? 1 : 0;
            line2 += IsOpen(lines, 2) ? 1 : 0;
            line3 += IsOpen(lines, 3) ? 1 : 0;
        }
        (_openCheckGrid, _openCheckChanges) = (grid, changes);
        _bOpenCheck = line1 >= 10 && line2 >= 10 && line3 >= 10;
        return _bOpenCheck;
    }

    // The grid and its change count the last answer of OpenCheck was worked out from.
    private Dictionary<int, Dictionary<int, bool>>? _openCheckGrid;
    private int _openCheckChanges;
    private bool _bOpenCheck;

    /// <summary>
    /// The PX tab badge: a free recruit or video item whose wait is over (its wait is cleared in memory), a
    /// roulette spin left today, or, while no lab buff runs, a lab buff left today.
    /// </summary>
    public bool OpenPXCheck()
    {
        var p = PlayerInfo.Instance;
        if (p is null || p.PXList.Count <= PxRoulette)
        {
            return false;
        }
        var badge = WaitOver(p.PXList, PxFreeRecruit);
        if (AdsManager.Instance is { } ads && ads.AdsCheck())
        {
            badge |= WaitOver(p.PXList, PxVideoItem);
        }
        var spinLeft = p.PXList[PxRoulette].nCount < p.nGuildGrade;
        var buff = p.PXList[PxLabBuff];
        if (buff.bBuff)
        {
            return badge || spinLeft;
        }
        return badge || spinLeft || buff.nCount < buff.nLimit;
    }

    /// <summary>How long the lab buff runs at a guild grade, in seconds.</summary>
    public int UpgradeTime(int nGuildGrade) => nGuildGrade switch
    {
        1 => 300,
        2 => 480,
        3 => 600,
        4 => 900,
        5 => 1200,
        _ => 0,
    };

    /// <summary>How many times a tap counts while the lab buff runs, at a guild grade.</summary>
    public int UpgradePower(int nGuildGrade) => nGuildGrade switch
    {
        1 or 2 or 3 => 2,
        4 or 5 => 3,
        _ => 0,
    };

    /// <summary>The daily refresh is due: the phone's local date and time now is at or after t.</summary>
    public bool TimeCheck(DateTime t) => GameClock.Local(GameClock.Now) >= t;

    private static Dictionary<int, Dictionary<int, bool>> Troops()
        => PlayerInfo.Instance?.dicTroops ?? EmptyGrid;

    private static readonly Dictionary<int, Dictionary<int, bool>> EmptyGrid = new();

    private static bool IsOpen(Dictionary<int, bool> lines, int line) => lines.TryGetValue(line, out var open) && open;

    // The highest opened tier of the kind's line, 0 when none is open or the kind has no line.
    private static int HighestOpenTier(MissionType type, out int line)
    {
        line = (int)type - 1;
        if (type is not (MissionType.WORK or MissionType.TRAINING or MissionType.PLAN))
        {
            return 0;
        }
        var grid = Troops();
        var best = 0;
        foreach (var (tier, lines) in grid)
        {
            if (tier > best && IsOpen(lines, line))
            {
                best = tier;
            }
        }
        return best;
    }

    private bool WaitOver(List<PXInfo> list, int position)
    {
        if (position >= list.Count)
        {
            return false;
        }
        var item = list[position];
        if (item.nCount >= item.nLimit)
        {
            return false;
        }
        var row = TableManager.Instance?.GetShop(item.nIndex);
        if (row is null)
        {
            return false;
        }
        cTimeChecker.Reset(item.tWaitTime, SaturatingMultiply(row.nWaitTime, 1000));
        if (!cTimeChecker.IsPassedTime())
        {
            return false;
        }
        item.bWait = false;
        return true;
    }

    internal static int SaturatingMultiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
