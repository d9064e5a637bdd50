namespace Game;

// The index records of slots, members and medals: written from their lists, read back and rebuilt from the
// records present.
public partial class RecordManager
{
    // How far past the last record found a rebuilt index still looks: members are numbered one after another, a
    // gap is a run of members sold; a kind has a few bought slots at most.
    private const int SoldierGap = 10_000;
    private const int SlotGap = 100;

    public void Save_SlotIndex(MissionType _eMission, bool _bWating)
    {
        if (Gated(_bWating) || !Player.SlotIndexList.TryGetValue(_eMission, out var numbers) || numbers.Count == 0)
        {
            return;
        }
        SaveInfo(SlotIndexName(_eMission), RecordText.Index(numbers));
    }

    /// <summary>Writes the member index record, members left out of the roster included; an empty list deletes it.</summary>
    public void Save_SoldierIndex(bool _bWating) => SaveIndex(SC.SAVE_SOLDIER_INDEX, Player.SoldierIndexList, _soldiersOutOfPlay, _bWating);

    /// <summary>Writes the medal index record, medals left out of play included; an empty list deletes it.</summary>
    public void Save_MedalIndex(bool _bWating) => SaveIndex(SC.SAVE_MEDAL_INDEX, Player.MedalIndexList, _medalsOutOfPlay, _bWating);

    public bool Load_SlotIndex(MissionType _eMission)
        => LoadIndex(SlotIndexName(_eMission), listed => Unlisted(Rebuild(n => SlotName(_eMission, n), SlotGap), listed), list => Refill(Player.SlotIndexList, _eMission, list));

    public bool Load_SoldierIndex()
        => LoadIndex(SC.SAVE_SOLDIER_INDEX, RebuildMembers, list => Refill(Player.SoldierIndexList, list));

    public bool Load_MedalIndex()
        => LoadIndex(SC.SAVE_MEDAL_INDEX, listed => Unlisted(RebuildMedals(), listed), list => Refill(Player.MedalIndexList, list));

    private void SaveIndex(string name, List<int> list, List<int> outOfPlay, bool _bWating)
    {
        if (Gated(_bWating))
        {
            return;
        }
        if (list.Count == 0 && outOfPlay.Count == 0)
        {
            DeleteData(name);
            return;
        }
        if (outOfPlay.Count == 0)
        {
            SaveInfo(name, RecordText.Index(list));
            return;
        }
        // The numbers left out of play go after the roster's, each once; a set keeps this linear in both.
        var all = new List<int>(list.Count + outOfPlay.Count);
        var seen = new HashSet<int>(list.Count + outOfPlay.Count);
        foreach (var n in list)
        {
            if (seen.Add(n))
            {
                all.Add(n);
            }
        }
        foreach (var n in outOfPlay)
        {
            if (seen.Add(n))
            {
                all.Add(n);
            }
        }
        SaveInfo(name, RecordText.Index(all));
    }

    /// <summary>Replaces a list's contents in place, so whoever holds the list sees the loaded entries.</summary>
    private static void Refill<T>(List<T> list, List<T> loaded)
    {
        list.Clear();
        list.AddRange(loaded);
    }

    private static void Refill<TKey, T>(Dictionary<TKey, List<T>> map, TKey key, List<T> loaded)
        where TKey : notnull
    {
        if (map.TryGetValue(key, out var list))
        {
            Refill(list, loaded);
        }
        else
        {
            map[key] = loaded;
        }
    }

    /// <summary>
    /// Reads an index record into its list. An index that cannot be read for any reason (absent, an empty text, a
    /// row of a kind the store does not know, damaged, a count that is not the number of its numbers) while records
    /// of its kind are stored is rebuilt from them, with one line, and written at once; with no record beside it the
    /// result is false and the list built before stays (a new guild). A readable index that leaves out stored
    /// records of its kind gets them back after its own numbers, with one line, and is written at once. A number
    /// listed twice counts once, where it first stands, with one line.
    /// </summary>
    /// <param name="stored">The numbers of the kind's stored records that are not among those given, in rising order.</param>
    private static bool LoadIndex(string name, Func<IReadOnlySet<int>, List<int>> stored, Action<List<int>> apply)
    {
        List<int>? list = null;
        var key = StorageKey(name);
        var result = Engine.Prefs.HasKey(key) && Engine.Prefs.GetString(key).Length == 0 && Engine.Prefs.GetInt(key, 1) != Engine.Prefs.GetInt(key, 2)
            ? ReadResult.Absent
            : Read(name, text => list = RecordText.ReadIndex(text), "damaged index rebuilt from the records present");
        if (result != ReadResult.Read)
        {
            var found = stored(new HashSet<int>());
            if (found.Count == 0)
            {
                if (result == ReadResult.Damaged)
                {
                    HDL.LogError("damaged index has no record beside it; the list built before stays", name);
                }
                return false;
            }
            if (result == ReadResult.Absent)
            {
                s_damagedCount++;
                HDL.LogError("unreadable index rebuilt from the records present", name, "found " + RecordText.Number(found.Count));
            }
            list = found;
            SaveInfo(name, RecordText.Index(list));
        }
        list = FirstOfEach(name, list!);
        if (result == ReadResult.Read && stored(new HashSet<int>(list)) is { Count: > 0 } left)
        {
            s_damagedCount++;
            HDL.LogError("stored records the index left out taken back", name, "count " + RecordText.Number(left.Count), "first " + RecordText.Number(left[0]));
            list.AddRange(left);
            SaveInfo(name, RecordText.Index(list));
        }
        apply(list);
        return true;
    }

    private static List<int> Unlisted(List<int> found, IReadOnlySet<int> listed) => found.FindAll(n => !listed.Contains(n));

    private static List<int> FirstOfEach(string name, List<int> list)
    {
        var seen = new HashSet<int>(list.Count);
        var kept = new List<int>(list.Count);
        foreach (var n in list)
        {
            if (seen.Add(n))
            {
                kept.Add(n);
            }
        }
        if (kept.Count < list.Count)
        {
            HDL.LogError("index lists numbers more than once; each counts where it first stands", name, "repeats " + RecordText.Number(list.Count - kept.Count));
        }
        return kept;
    }

    /// <summary>
    /// The numbers from 1 up whose record is in the store. Numbers are given in rising order and a gap is left only
    /// by a record removed since, so the search stops <paramref name="gap"/> numbers past the last one found.
    /// </summary>
    private static List<int> Rebuild(Func<int, string> recordName, int gap)
    {
        // The store's own look-up, not a copy of its keys: the start asks this of every kind.
        var prefs = Engine.Prefs;
        var found = new List<int>();
        for (long n = 1, last = 0; n <= last + gap && n <= int.MaxValue; n++)
        {
            if (prefs.HasKey(StorageKey(recordName((int)n))))
            {
                found.Add((int)n);
                last = n;
            }
        }
        return found;
    }

    /// <summary>A medal's number is its table row's, so the rows name every medal there can be.</summary>
    private List<int> RebuildMedals()
    {
        var prefs = Engine.Prefs;
        var found = new List<int>();
        foreach (var row in TableManager.Instance?.cTableMedalList ?? [])
        {
            if (prefs.HasKey(StorageKey(MedalName(row.nId))))
            {
                found.Add(row.nId);
            }
        }
        return found;
    }
}
