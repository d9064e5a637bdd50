namespace Game;

// Every record name the store can hold, kind by kind: what the start reads, and nothing else.
public partial class RecordManager
{
    /// <summary>The mission kinds that have slots, in the order the player state builds them.</summary>
    internal static readonly MissionType[] SlotKinds = [MissionType.ERRAND, MissionType.WORK, MissionType.TRAINING, MissionType.PLAN];

    /// <summary>
    /// The name of every record the store may hold now, kind by kind as the table of stored kinds names them: the
    /// fixed records, the items the design tables and the player state make (book entries, PX items, troop cells,
    /// pets), and the numbered slots, members and medals whose records are in the store, found the way a lost index
    /// is rebuilt.
    /// </summary>
    public IEnumerable<string> RecordNames() => RecordNames(true);

    /// <summary>The names of every kind's records; without <paramref name="members"/>, but the member records, whose search is long.</summary>
    private IEnumerable<string> RecordNames(bool members)
    {
        var memberKind = K(SaveType.SOLDIER);
        foreach (var kind in StoredState.Kinds)
        {
            if (!members && kind.Name == memberKind)
            {
                continue;
            }
            foreach (var name in kind.Names(this))
            {
                yield return name;
            }
        }
    }

    /// <summary>The slot records of every kind that are in the store with their tap records, and the tap records stored without their slot.</summary>
    internal IEnumerable<string> SlotAndTapNames()
    {
        foreach (var kind in SlotKinds)
        {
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
    }

    internal IEnumerable<string> MemberNames() => Rebuild(SoldierName, SoldierGap).Select(SoldierName);

    internal IEnumerable<string> MedalNames() => RebuildMedals().Select(MedalName);

    internal IEnumerable<string> BookNames()
    {
        foreach (var type in BookOrder)
        {
            for (var i = 0; i < BookList(type)!.Count; i++)
            {
                yield return LibraryName(type, i);
            }
        }
    }

    internal IEnumerable<string> TroopNames()
    {
        foreach (var upper in Player.dicTroops.Keys)
        {
            for (var line = 1; line <= 3; line++)
            {
                yield return TroopName(upper, line);
            }
        }
    }

    internal IEnumerable<string> PXNames() => Player.PXList.Select(item => PXName(item.nIndex));

    internal IEnumerable<string> PetNames() => Player.PetList.Select(pet => PetName(pet.eType));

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
