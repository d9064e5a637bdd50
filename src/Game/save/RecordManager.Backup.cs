
namespace Game;

// The records the load kept out of play, as the cloud backup carries them and a restore puts them back.
public partial class RecordManager
{
    /// <summary>The member numbers the load left out of play, in the stored index's order, each with its stored entry.</summary>
    internal List<OutOfPlayRecord> SoldiersOutOfPlay() => OutOfPlay(_soldiersOutOfPlay, SoldierName);

    /// <summary>The medal numbers the load left out of play, in the stored index's order, each with its stored entry.</summary>
    internal List<OutOfPlayRecord> MedalsOutOfPlay() => OutOfPlay(_medalsOutOfPlay, MedalName);

    private List<OutOfPlayRecord> OutOfPlay(List<int> numbers, Func<int, string> name)
    {
        var prefs = Engine.Prefs;
        var kept = new List<OutOfPlayRecord>(numbers.Count);
        foreach (var n in numbers)
        {
            var key = StorageKey(name(n));
            var stored = prefs.GetString(key);
            // A number there is no record's: the backup carries the number alone, as it carries a listed number
            // whose record is gone, so one damaged row never fails every backup to come.
            if (stored.Length == 0 && IsNumberRow(prefs, key) && _saidNumberRows.Add(key))
            {
                HDL.LogError("a number under a record's key is no record; the backup carries its number alone", name(n));
            }
            kept.Add(new OutOfPlayRecord { nIndex = n, sStored = stored.Length == 0 ? null : stored });
        }
        return kept;
    }

    /// <summary>
    /// Every other record the source's store keeps: each row under a record's key that is neither a record its
    /// player state writes nor a member or medal it keeps out of play (a shop item, book entry or troop cell whose
    /// row the tables lack), with its entry as it stands, in key order. Worked out for a backup only: it reads every
    /// key. Every member record the load found is in the roster or kept out of play, so the roster names them without
    /// a search. An empty text is an absent record; a number there is no record's and stays out of the backup, and
    /// its key is among the number rows, for <see cref="SayNumberRows"/>. Reads the source alone, so a backup's
    /// worker may run it over the copies of its press.
    /// </summary>
    internal (List<OutOfPlayEntry> Entries, List<string> NumberRows) RecordsOutOfPlay(RecordSource source)
    {
        // One press runs at a time and ends after its worker; held all the same, so that the presses' memo stays
        // whole whatever ends a press.
        lock (source.Keys)
        {
            return Gathered(source);
        }
    }

    private (List<OutOfPlayEntry> Entries, List<string> NumberRows) Gathered(RecordSource source)
    {
        var prefs = source.Store;
        // The store's keys, read once; nearly every one is a known record's, so the set is sized for them.
        var stored = prefs.Keys;
        var known = new HashSet<string>(stored.Count, StringComparer.Ordinal);
        foreach (var key in RecordKeys(false, source))
        {
            known.Add(key);
        }
        var members = KeysOf(source.Keys, K(SaveType.SOLDIER));
        foreach (var member in source.Members)
        {
            known.Add(members[member.nIndex]);
        }
        foreach (var n in source.MembersOutOfPlay)
        {
            known.Add(members[n]);
        }
        var medals = KeysOf(source.Keys, K(SaveType.MEDAL));
        foreach (var n in source.MedalsOutOfPlay)
        {
            known.Add(medals[n]);
        }
        var others = new List<string>();
        foreach (var key in stored)
        {
            if (IsStorageKey(key) && !known.Contains(key))
            {
                others.Add(key);
            }
        }
        others.Sort(StringComparer.Ordinal);
        var kept = new List<OutOfPlayEntry>(others.Count);
        var numberRows = new List<string>();
        foreach (var key in others)
        {
            var entry = prefs.GetString(key);
            if (entry.Length > 0)
            {
                kept.Add(new OutOfPlayEntry { sKey = key, sStored = entry });
            }
            else if (IsNumberRow(prefs, key))
            {
                numberRows.Add(key);
            }
        }
        return (kept, numberRows);
    }

    /// <summary>Says each number row a backup left out, once a run.</summary>
    internal void SayNumberRows(List<string> keys)
    {
        foreach (var key in keys)
        {
            if (_saidNumberRows.Add(key))
            {
                HDL.LogError("a number under a record's key is no record; the backup leaves it out", key);
            }
        }
    }

    // The number rows under a record's key already reported: each is said once a run, not at every backup.
    private readonly HashSet<string> _saidNumberRows = new(StringComparer.Ordinal);

    /// <summary>A number row answers with its own value whatever the default; a text row or none with the default.</summary>
    private static bool IsNumberRow(IPreferences prefs, string key)
        => prefs.HasKey(key) && prefs.GetString(key).Length == 0 && prefs.GetInt(key, 1) == prefs.GetInt(key, 2);

    /// <summary>
    /// The restore's write-back of the records a snapshot kept out of play in one of its fields: each entry as it
    /// stood, the members' and medals' numbers kept out of play, so the index written next lists them after those in
    /// play. Called before the whole save of the snapshot's state, whose records win where a key is both.
    /// </summary>
    internal void PutBackOutOfPlay(RecordData snapshot, string field)
    {
        switch (field)
        {
            case nameof(RecordData.SoldierOutOfPlayList):
                PutBack(snapshot.SoldierOutOfPlayList, SoldierName, _soldiersOutOfPlay, _soldiersOutOfPlaySet);
                break;
            case nameof(RecordData.MedalOutOfPlayList):
                PutBack(snapshot.MedalOutOfPlayList, MedalName, _medalsOutOfPlay, _medalsOutOfPlaySet);
                break;
            case nameof(RecordData.RecordOutOfPlayList):
                foreach (var entry in snapshot.RecordOutOfPlayList)
                {
                    Engine.Prefs.SetString(entry.sKey, entry.sStored);
                }
                break;
            default:
                throw new InvalidOperationException("A snapshot keeps nothing out of play in " + field + ".");
        }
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
