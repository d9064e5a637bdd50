namespace Game;

// The storage keys of numbered records, kept by the start of their names: a large guild's backup asks for the key of
// every member, slot, book place and troop cell, and working out each name and its digest again costs more than the
// rest of the gathering. A name's key never changes, so nothing here is ever put out of date.
public partial class RecordManager
{
    private readonly Dictionary<string, NumberedKeys> _numberedKeys = new(StringComparer.Ordinal);

    /// <summary>The keys of the records named <paramref name="start"/> and a number.</summary>
    private NumberedKeys KeysOf(string start)
    {
        if (!_numberedKeys.TryGetValue(start, out var keys))
        {
            keys = new NumberedKeys(start);
            _numberedKeys[start] = keys;
        }
        return keys;
    }

    /// <summary>
    /// The storage keys of the records of every kind, in the order of <see cref="RecordNames()"/>: a kind that gives
    /// its keys gives them, another's names are digested; without <paramref name="members"/>, but the member records.
    /// </summary>
    private IEnumerable<string> RecordKeys(bool members)
    {
        foreach (var kind in NamedKinds(members))
        {
            if (kind.Keys is { } keys)
            {
                foreach (var key in keys(this))
                {
                    yield return key;
                }
                continue;
            }
            foreach (var name in kind.Names(this))
            {
                yield return StorageKey(name);
            }
        }
    }

    /// <summary>
    /// The storage keys of <see cref="SlotAndTapNames"/>: the slots and the taps of a kind are searched as there,
    /// each as far past its own last one found, in one walk.
    /// </summary>
    internal IEnumerable<string> SlotAndTapKeys()
    {
        var prefs = Engine.Prefs;
        foreach (var kind in SlotKinds)
        {
            var slots = KeysOf(SlotStart(kind));
            var taps = KeysOf(TapStart(kind));
            List<int> slotsFound = [], tapsFound = [];
            for (int n = 1, lastSlot = 0, lastTap = 0; n <= lastSlot + SlotGap || n <= lastTap + SlotGap; n++)
            {
                if (n <= lastSlot + SlotGap && prefs.HasKey(slots[n]))
                {
                    slotsFound.Add(n);
                    lastSlot = n;
                }
                if (n <= lastTap + SlotGap && prefs.HasKey(taps[n]))
                {
                    tapsFound.Add(n);
                    lastTap = n;
                }
            }
            foreach (var n in slotsFound)
            {
                yield return slots[n];
                yield return taps[n];
            }
            foreach (var n in tapsFound)
            {
                yield return taps[n];
            }
        }
    }

    /// <summary>The storage keys of <see cref="MedalNames"/>.</summary>
    internal IEnumerable<string> MedalKeys()
    {
        var prefs = Engine.Prefs;
        var medals = KeysOf(K(SaveType.MEDAL));
        foreach (var row in TableManager.Instance?.cTableMedalList ?? [])
        {
            if (prefs.HasKey(medals[row.nId]))
            {
                yield return medals[row.nId];
            }
        }
    }

    /// <summary>The storage keys of <see cref="BookNames"/>.</summary>
    internal IEnumerable<string> BookKeys()
    {
        foreach (var type in BookOrder)
        {
            var places = KeysOf(LibraryStart(type));
            for (var i = 0; i < BookList(type)!.Count; i++)
            {
                yield return places[i];
            }
        }
    }

    /// <summary>The storage keys of <see cref="TroopNames"/>.</summary>
    internal IEnumerable<string> TroopKeys()
    {
        foreach (var upper in Player.dicTroops.Keys)
        {
            var lines = KeysOf(TroopStart(upper));
            for (var line = 1; line <= 3; line++)
            {
                yield return lines[line];
            }
        }
    }

    /// <summary>The storage keys of <see cref="PXNames"/>.</summary>
    internal IEnumerable<string> PXKeys()
    {
        var items = KeysOf(K(SaveType.PX));
        return Player.PXList.Select(item => items[item.nIndex]);
    }

    /// <summary>The storage key of the name a start and a number make: from 0 to the key cache's bound kept, past it worked out each time.</summary>
    private sealed class NumberedKeys(string start)
    {
        private readonly List<string?> _keys = [];

        public string this[int n]
        {
            get
            {
                if (n is < 0 or >= StorageKeyCacheSize)
                {
                    return StorageKey(start + RecordText.Number(n));
                }
                while (_keys.Count <= n)
                {
                    _keys.Add(null);
                }
                return _keys[n] ??= StorageKey(start + RecordText.Number(n));
            }
        }
    }
}
