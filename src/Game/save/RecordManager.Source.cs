namespace Game;

// What the storage keys of the records are worked out from: the live state and store, or copies of both taken at a
// backup's press, which the press's worker reads while the game goes on.
public partial class RecordManager
{
    /// <summary>
    /// The player state's lists that name records, the store, the medal table's rows and the memo of keys by number
    /// that one working out reads. The live one's memo is the main thread's; the presses' is their workers'.
    /// </summary>
    internal sealed class RecordSource
    {
        public required IPreferences Store { get; init; }

        public required LibraryInfo Book { get; init; }

        public required IEnumerable<int> TroopUppers { get; init; }

        public required IReadOnlyList<PXInfo> PX { get; init; }

        public required IReadOnlyList<PetInfo> Pets { get; init; }

        public required IReadOnlyList<SoldierInfo> Members { get; init; }

        public required IReadOnlyList<int> MembersOutOfPlay { get; init; }

        public required IReadOnlyList<int> MedalsOutOfPlay { get; init; }

        public required IReadOnlyList<int> MedalRows { get; init; }

        public required Dictionary<string, NumberedKeys> Keys { get; init; }
    }

    /// <summary>The live state and store, read as they are when the keys are worked out.</summary>
    internal RecordSource Live()
    {
        var p = Player;
        return new()
        {
            Store = Engine.Prefs,
            Book = p.cLibraryInfo,
            TroopUppers = p.dicTroops.Keys,
            PX = p.PXList,
            Pets = p.PetList,
            Members = p.SoldierList,
            MembersOutOfPlay = _soldiersOutOfPlay,
            MedalsOutOfPlay = _medalsOutOfPlay,
            MedalRows = MedalRows(),
            Keys = _numberedKeys,
        };
    }

    /// <summary>
    /// The store's rows and the medal table's as they stand now, with the lists of a snapshot of this same moment
    /// that shares no object with the live state: what a worker may read while the game goes on.
    /// </summary>
    internal RecordSource AtPress(RecordData snapshot) => new()
    {
        Store = Engine.Prefs.Snapshot(),
        Book = snapshot.cLibraryInfo,
        TroopUppers = snapshot.dicTroops.Keys,
        PX = snapshot.PXList,
        Pets = snapshot.PetList,
        Members = snapshot.SoldierList,
        MembersOutOfPlay = snapshot.SoldierOutOfPlayList.ConvertAll(static r => r.nIndex),
        MedalsOutOfPlay = snapshot.MedalOutOfPlayList.ConvertAll(static r => r.nIndex),
        MedalRows = MedalRows(),
        Keys = _pressKeys,
    };

    // The keys memo of the presses' workers, never the main thread's: each worker holds it while it gathers.
    private readonly Dictionary<string, NumberedKeys> _pressKeys = new(StringComparer.Ordinal);

    private static int[] MedalRows() => [.. (TableManager.Instance?.cTableMedalList ?? []).Select(static row => row.nId)];
}
