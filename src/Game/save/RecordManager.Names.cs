namespace Game;

// Every record name the store can hold, kind by kind: what the start reads, and nothing else.
public partial class RecordManager
{
    /// <summary>The mission kinds that have slots, in the order the player state builds them.</summary>
    internal static readonly MissionType[] SlotKinds = [MissionType.ERRAND, MissionType.WORK, MissionType.TRAINING, MissionType.PLAN];

    /// <summary>
    /// The name of every record the store may hold now: the fixed records, the items the design tables and the
    /// player state make (book entries, PX items, troop cells, pets), and the numbered slots, members and medals
    /// whose records are in the store, found the way a lost index is rebuilt.
    /// </summary>
    public IEnumerable<string> RecordNames() => RecordNames(true);

    private IEnumerable<string> RecordNames(bool members)
    {
        var p = Player;
        for (var c = SaveCategory.BGM; c <= SaveCategory.NOADS; c++)
        {
            yield return BaseName(c);
        }
        for (var t = UnLockType.WORK; t <= UnLockType.PX; t++)
        {
            yield return UnLockName(t);
        }
        foreach (var upper in p.dicTroops.Keys)
        {
            for (var line = 1; line <= 3; line++)
            {
                yield return TroopName(upper, line);
            }
        }
        foreach (var kind in SlotKinds)
        {
            yield return SlotIndexName(kind);
            yield return MiddleCompleteName(kind);
            foreach (var n in Rebuild(n => SlotName(kind, n), SlotGap))
            {
                yield return SlotName(kind, n);
                yield return TapName(kind, n);
            }
            foreach (var n in Rebuild(n => TapName(kind, n), SlotGap))
            {
                yield return TapName(kind, n);
            }
        }
        yield return SC.SAVE_SOLDIER_INDEX;
        foreach (var n in members ? Rebuild(SoldierName, SoldierGap) : [])
        {
            yield return SoldierName(n);
        }
        yield return SC.SAVE_MEDAL_INDEX;
        foreach (var n in RebuildMedals())
        {
            yield return MedalName(n);
        }
        foreach (var type in BookOrder)
        {
            for (var i = 0; i < BookList(type)!.Count; i++)
            {
                yield return LibraryName(type, i);
            }
        }
        foreach (var item in p.PXList)
        {
            yield return PXName(item.nIndex);
        }
        yield return StatsName;
        yield return TouchName;
        foreach (var pet in p.PetList)
        {
            yield return PetName(pet.eType);
        }
        yield return K(SaveType.MINI_GAME);
        yield return SettleName;
    }

    /// <summary>
    /// The member numbers whose record is in the store, but those given. Member numbers are searched far past the
    /// last one found, so the search runs only when the store holds a record that no other kind and none of the
    /// members given explain.
    /// </summary>
    private List<int> RebuildMembers(IReadOnlySet<int> listed)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in Engine.Prefs.Keys)
        {
            if (IsStorageKey(key))
            {
                keys.Add(key);
            }
        }
        foreach (var name in RecordNames(false))
        {
            keys.Remove(StorageKey(name));
        }
        foreach (var n in listed)
        {
            keys.Remove(StorageKey(SoldierName(n)));
        }
        if (keys.Count > 0)
        {
            RemoveRowsGone(keys);
        }
        return keys.Count == 0 ? [] : Unlisted(Rebuild(SoldierName, SoldierGap), listed);
    }

    /// <summary>
    /// Takes out of <paramref name="keys"/> the records of rows a design table no longer has (a medal, a PX item, a
    /// book entry, a troop tier), which the store keeps: a short search over each table's numbers and a little past
    /// them finds them, so that such a record alone does not send the member search, thousands of numbers long, at
    /// every start.
    /// </summary>
    private void RemoveRowsGone(HashSet<string> keys)
    {
        var p = Player;
        RemoveNumbered(keys, MedalName, 1, TableManager.Instance?.cTableMedalList.Select(static r => r.nId).DefaultIfEmpty().Max() ?? 0);
        RemoveNumbered(keys, PXName, 1, p.PXList.Select(static item => item.nIndex).DefaultIfEmpty().Max());
        foreach (var type in BookOrder)
        {
            RemoveNumbered(keys, position => LibraryName(type, position), 0, BookList(type)!.Count - 1);
        }
        var tiers = p.dicTroops.Keys.DefaultIfEmpty().Max();
        for (var line = 1; line <= 3; line++)
        {
            RemoveNumbered(keys, upper => TroopName(upper, line), 1, tiers);
        }
    }

    private static void RemoveNumbered(HashSet<string> keys, Func<int, string> name, int first, int last)
    {
        for (var n = first; n <= last + SlotGap && keys.Count > 0; n++)
        {
            keys.Remove(StorageKey(name(n)));
        }
    }
}
