namespace Game;

// The records the load kept out of play, as the cloud backup carries them and a restore puts them back.
public partial class RecordManager
{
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
