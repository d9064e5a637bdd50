namespace Game;

/// <summary>
/// One kind of stored record and what the cloud backup does with it: the snapshot field that carries it, or none
/// when the record stays on the device (a restore keeps the device's own).
/// </summary>
/// <param name="Prefix">The start of every record name of the kind; a name belongs to the longest prefix it starts with.</param>
/// <param name="Field">The field of <see cref="RecordData"/> that carries the kind, or null when it is not carried.</param>
/// <param name="OutOfPlayField">The field that carries the records of the kind the store keeps out of play, if any.</param>
public sealed record BackupOfKind(string Prefix, string? Field, string? OutOfPlayField = null);

// What the cloud backup carries of each kind of record.
public partial class RecordManager
{
    /// <summary>Every kind of record the store holds, each with the snapshot field that carries it or none.</summary>
    internal IReadOnlyList<BackupOfKind> BackupKinds() =>
    [
        new(BaseName(SaveCategory.BGM), nameof(RecordData.bBGM)),
        new(BaseName(SaveCategory.SNEF), nameof(RecordData.bSNEF)),
        new(BaseName(SaveCategory.ALERT), nameof(RecordData.bAlert)),
        new(BaseName(SaveCategory.COIN), nameof(RecordData.uCoin)),
        new(BaseName(SaveCategory.STAR), nameof(RecordData.nStar)),
        new(BaseName(SaveCategory.HONOR), nameof(RecordData.nHonor)),
        new(BaseName(SaveCategory.FREEPASS), nameof(RecordData.nFreePass)),
        new(BaseName(SaveCategory.TIMECHECK), nameof(RecordData.bTimeCheck)),
        new(BaseName(SaveCategory.TOMORROWTIME), nameof(RecordData.tTomorrowTime)),
        new(BaseName(SaveCategory.ADDSOLDIER), nameof(RecordData.nMaxSoldier)),
        new(BaseName(SaveCategory.GUILDGRADE), nameof(RecordData.nGuildGrade)),
        // The operations room's items and the no-ads purchase belong to the device: a restore keeps its own.
        new(BaseName(SaveCategory.OPERATE_EQUIP), null),
        new(BaseName(SaveCategory.OPERATE), null),
        new(BaseName(SaveCategory.NOADS), null),
        new(K(SaveType.UNLOCK), nameof(RecordData.dicUnLock)),
        new(K(SaveType.TROOPS), nameof(RecordData.dicTroops)),
        new(SC.SAVE_SLOT_INDEX, nameof(RecordData.SlotIndexList)),
        new(K(SaveType.MIDDLE_COMPLETE), nameof(RecordData.dicMiddleComplete)),
        // A slot's taps travel inside its slot.
        new(K(SaveType.SLOT), nameof(RecordData.dicSlot)),
        new(K(SaveType.TAP), nameof(RecordData.dicSlot)),
        new(SC.SAVE_SOLDIER_INDEX, nameof(RecordData.SoldierIndexList), nameof(RecordData.SoldierOutOfPlayList)),
        new(K(SaveType.SOLDIER), nameof(RecordData.SoldierList), nameof(RecordData.SoldierOutOfPlayList)),
        new(SC.SAVE_MEDAL_INDEX, nameof(RecordData.MedalIndexList), nameof(RecordData.MedalOutOfPlayList)),
        new(K(SaveType.MEDAL), nameof(RecordData.MedalList), nameof(RecordData.MedalOutOfPlayList)),
        new(K(SaveType.LIBRARY), nameof(RecordData.cLibraryInfo)),
        new(K(SaveType.PX), nameof(RecordData.PXList)),
        // The touch count is a statistic, carried with the others.
        new(StatsName, nameof(RecordData.cStatsInfo)),
        new(TouchName, nameof(RecordData.cStatsInfo)),
        new(K(SaveType.PET), nameof(RecordData.PetList)),
        new(K(SaveType.MINI_GAME), nameof(RecordData.cMiniGameInfo)),
        new(SettleName, nameof(RecordData.cSettleInfo)),
    ];

    /// <summary>The kind a record name belongs to: the longest declared prefix it starts with, or none.</summary>
    internal BackupOfKind? BackupOf(string recordName)
    {
        BackupOfKind? found = null;
        foreach (var kind in BackupKinds())
        {
            if (recordName.StartsWith(kind.Prefix, StringComparison.Ordinal) && (found is null || kind.Prefix.Length > found.Prefix.Length))
            {
                found = kind;
            }
        }
        return found;
    }

    /// <summary>The member numbers the load left out of play, in the stored index's order, each with its stored entry.</summary>
    internal List<OutOfPlayRecord> SoldiersOutOfPlay() => OutOfPlay(_soldiersOutOfPlay, SoldierName);

    /// <summary>The medal numbers the load left out of play, in the stored index's order, each with its stored entry.</summary>
    internal List<OutOfPlayRecord> MedalsOutOfPlay() => OutOfPlay(_medalsOutOfPlay, MedalName);

    private static List<OutOfPlayRecord> OutOfPlay(List<int> numbers, Func<int, string> name)
    {
        var kept = new List<OutOfPlayRecord>(numbers.Count);
        foreach (var n in numbers)
        {
            var stored = Engine.Prefs.GetString(StorageKey(name(n)));
            kept.Add(new OutOfPlayRecord { nIndex = n, sStored = stored.Length == 0 ? null : stored });
        }
        return kept;
    }

    /// <summary>
    /// The first record kept out of play whose entry a snapshot cannot carry (a number where its text belongs),
    /// or null: a backup without it would lose the record at its restore.
    /// </summary>
    internal string? FirstUncarriedOutOfPlay()
    {
        foreach (var name in _soldiersOutOfPlay.Select(SoldierName).Concat(_medalsOutOfPlay.Select(MedalName)))
        {
            var key = StorageKey(name);
            var prefs = Engine.Prefs;
            // A number row answers with its own value whatever the default; a text row or none with the default.
            if (prefs.HasKey(key) && prefs.GetString(key).Length == 0 && prefs.GetInt(key, 1) == prefs.GetInt(key, 2))
            {
                return name;
            }
        }
        return null;
    }

    /// <summary>
    /// The restore's write-back of the records a snapshot kept out of play: each entry as it stood, and its number
    /// kept out of play, so the index written next lists it after those in play.
    /// </summary>
    internal void PutBackOutOfPlay(RecordData snapshot)
    {
        PutBack(snapshot.SoldierOutOfPlayList, SoldierName, _soldiersOutOfPlay, _soldiersOutOfPlaySet);
        PutBack(snapshot.MedalOutOfPlayList, MedalName, _medalsOutOfPlay, _medalsOutOfPlaySet);
    }

    private static void PutBack(List<OutOfPlayRecord> kept, Func<int, string> name, List<int> list, HashSet<int> set)
    {
        ClearOutOfPlay(list, set);
        foreach (var record in kept)
        {
            if (record.sStored is { } stored)
            {
                Engine.Prefs.SetString(StorageKey(name(record.nIndex)), stored);
            }
            AddOutOfPlay(list, set, record.nIndex);
        }
    }
}
