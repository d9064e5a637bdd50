using System.Globalization;

namespace Game;

// The counts, percentages and reward checks that the book and statistics windows show.
public partial class LibraryInfo
{
    /// <summary>The list of a book kind; none for kinds that name no list.</summary>
    public List<LibRewardInfo>? GetList(LibraryType _eType) => _eType switch
    {
        LibraryType.SOLDIER => SoldierIndexList,
        LibraryType.ERRAND => ErrandIndexList,
        LibraryType.WORK => WorkIndexList,
        LibraryType.TRAINING => TrainningIndexList,
        LibraryType.PLAN => TacticIndexList,
        _ => null,
    };

    /// <summary>The first entry of the kind's list with that row id, or none.</summary>
    public LibRewardInfo? Find(LibraryType _eType, int _nIndex)
    {
        var list = GetList(_eType);
        if (list is null)
        {
            return null;
        }
        foreach (var entry in list)
        {
            if (entry.nIndex == _nIndex)
            {
                return entry;
            }
        }
        return null;
    }

    /// <summary>The list's completion percentage as whole-number text (truncated).</summary>
    public string Complete(LibraryType _eType)
    {
        var list = GetList(_eType);
        if (list is null)
        {
            return "";
        }
        if (list.Count == 0)
        {
            return "0";
        }
        var percent = Percent(Earned(list), list.Count);
        return ((int)percent).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Over the whole book: 0 the percentage with two decimals, 1 the earned entries, else all entries.</summary>
    public string Complete(int _nType)
    {
        var earned = 0;
        var total = 0;
        foreach (var list in AllLists())
        {
            earned += Earned(list);
            total += list.Count;
        }
        return _nType switch
        {
            0 => total == 0 ? "0.00" : Percent(earned, total).ToString("0.#0", CultureInfo.InvariantCulture),
            1 => earned.ToString(CultureInfo.InvariantCulture),
            _ => total.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>"earned/entries" of one list.</summary>
    public string CompleteCount(LibraryType _eType)
    {
        var list = GetList(_eType);
        if (list is null)
        {
            return "";
        }
        return Earned(list).ToString(CultureInfo.InvariantCulture) + "/" + list.Count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the list holds an entry whose reward waits to be taken.</summary>
    public bool RewardCheck(LibraryType _eType)
    {
        var list = GetList(_eType);
        if (list is null)
        {
            return false;
        }
        foreach (var entry in list)
        {
            if (entry.eReceiveState == ReceiveState.RECEPTIABLE)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The number of entries whose reward waits to be taken, over the whole book.</summary>
    public int PossibleRewardEA()
    {
        var count = 0;
        foreach (var list in AllLists())
        {
            foreach (var entry in list)
            {
                if (entry.eReceiveState == ReceiveState.RECEPTIABLE)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>Developer operation: every entry becomes receivable (rewarded ones too); nothing is saved.</summary>
    public void MaxLibrary()
    {
        foreach (var entry in SoldierIndexList)
        {
            HDL.Log(entry.nArrayIndex, Array.Empty<object?>());
            entry.eReceiveState = ReceiveState.RECEPTIABLE;
        }
        foreach (var list in new[] { ErrandIndexList, WorkIndexList, TrainningIndexList, TacticIndexList })
        {
            foreach (var entry in list)
            {
                entry.eReceiveState = ReceiveState.RECEPTIABLE;
            }
        }
    }

    private IEnumerable<List<LibRewardInfo>> AllLists()
    {
        yield return SoldierIndexList;
        yield return ErrandIndexList;
        yield return WorkIndexList;
        yield return TrainningIndexList;
        yield return TacticIndexList;
    }

    private static int Earned(List<LibRewardInfo> list)
    {
        var n = 0;
        foreach (var entry in list)
        {
            if (entry.eReceiveState != ReceiveState.NONE)
            {
                n++;
            }
        }
        return n;
    }

    // Single precision, in the order the book has always computed it.
    private static float Percent(int earned, int total)
    {
        var ratio = (float)earned / total;
        return ratio * 100f;
    }
}
