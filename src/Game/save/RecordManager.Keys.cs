namespace Game;

// The storage keys of numbered records, kept by the start of their names: a large guild's backup asks for the key of
// every member, slot, book place and troop cell, and working out each name and its digest again costs more than the
// rest of the gathering. A name's key never changes, so nothing here is ever put out of date. This memo is the main
// thread's; the backup presses' workers keep one of their own (see RecordSource).
public partial class RecordManager
{
    private readonly Dictionary<string, NumberedKeys> _numberedKeys = new(StringComparer.Ordinal);

    /// <summary>The keys of the records named <paramref name="start"/> and a number.</summary>
    private NumberedKeys KeysOf(string start) => KeysOf(_numberedKeys, start);

    private static NumberedKeys KeysOf(Dictionary<string, NumberedKeys> memo, string start)
    {
        if (!memo.TryGetValue(start, out var keys))
        {
            keys = new NumberedKeys(start);
            memo[start] = keys;
        }
        return keys;
    }

    /// <summary>
    /// The storage keys of the records of every kind, in the order of <see cref="RecordNames()"/>: a kind that gives
    /// its keys gives them from the source, another's names are digested; without <paramref name="members"/>, but the
    /// member records.
    /// </summary>
    private IEnumerable<string> RecordKeys(bool members, RecordSource source)
    {
        foreach (var kind in NamedKinds(members))
        {
            if (kind.Keys is { } keys)
            {
                foreach (var key in keys(this, source))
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
    internal IEnumerable<string> SlotAndTapKeys(RecordSource source)
    {
        var prefs = source.Store;
        foreach (var kind in SlotKinds)
        {
            var slots = KeysOf(source.Keys, SlotStart(kind));
            var taps = KeysOf(source.Keys, TapStart(kind));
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
    internal IEnumerable<string> MedalKeys(RecordSource source)
    {
        var medals = KeysOf(source.Keys, K(SaveType.MEDAL));
        foreach (var row in source.MedalRows)
        {
            if (source.Store.HasKey(medals[row]))
            {
                yield return medals[row];
            }
        }
    }

    /// <summary>The storage keys of <see cref="BookNames"/>.</summary>
    internal IEnumerable<string> BookKeys(RecordSource source)
    {
        foreach (var type in BookOrder)
        {
            var places = KeysOf(source.Keys, LibraryStart(type));
            for (var i = 0; i < source.Book.GetList(type)!.Count; i++)
            {
                yield return places[i];
            }
        }
    }

    /// <summary>The storage keys of <see cref="TroopNames"/>.</summary>
    internal IEnumerable<string> TroopKeys(RecordSource source)
    {
        foreach (var upper in source.TroopUppers)
        {
            var lines = KeysOf(source.Keys, TroopStart(upper));
            for (var line = 1; line <= 3; line++)
            {
                yield return lines[line];
            }
        }
    }

    /// <summary>The storage keys of <see cref="PXNames"/>.</summary>
    internal IEnumerable<string> PXKeys(RecordSource source)
    {
        var items = KeysOf(source.Keys, K(SaveType.PX));
        return source.PX.Select(item => items[item.nIndex]);
    }

    /// <summary>The storage keys of <see cref="PetNames"/>.</summary>
    internal IEnumerable<string> PetKeys(RecordSource source) => source.Pets.Select(pet => StorageKey(PetName(pet.eType)));

    /// <summary>The storage key of the name a start and a number make: from 0 to the key cache's bound kept, past it worked out each time.</summary>
    internal sealed class NumberedKeys(string start)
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
