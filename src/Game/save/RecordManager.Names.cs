using System.Globalization;
using System.Security.Cryptography;
using System.Text;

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
    private IEnumerable<string> RecordNames(bool members) => NamedKinds(members).SelectMany(kind => kind.Names(this));

    /// <summary>Every kind; without <paramref name="members"/>, but the member records.</summary>
    private IEnumerable<StoredKind> NamedKinds(bool members)
    {
        var memberKind = K(SaveType.SOLDIER);
        foreach (var kind in StoredState.Kinds)
        {
            if (members || kind.Name != memberKind)
            {
                yield return kind;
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
    /// The member numbers whose record is in the store, but those given, in rising order. A record that no other kind
    /// and none of the members given explain tells whose it is by its own text; only one that cannot be read sends
    /// the search for member numbers, which runs far past the last one found.
    /// </summary>
    private List<int> RebuildMembers(IReadOnlySet<int> listed)
    {
        var stored = Engine.Prefs.Keys;
        var keys = new HashSet<string>(stored.Count, StringComparer.Ordinal);
        foreach (var key in stored)
        {
            if (IsStorageKey(key))
            {
                keys.Add(key);
            }
        }
        foreach (var key in RecordKeys(false, Live()))
        {
            keys.Remove(key);
        }
        var members = KeysOf(K(SaveType.SOLDIER));
        foreach (var n in listed)
        {
            keys.Remove(members[n]);
        }
        var found = new SortedSet<int>();
        var unread = false;
        foreach (var key in keys)
        {
            switch (MemberOf(key))
            {
                case > 0 and var n:
                    found.Add(n);
                    break;
                case null:
                    unread = true;
                    break;
            }
        }
        if (unread)
        {
            found.UnionWith(Unlisted(Rebuild(SoldierName, SoldierGap), listed));
        }
        return [.. found];
    }

    /// <summary>
    /// Whose record the entry under <paramref name="key"/> is, by its text: the member's number when it is that
    /// member's record, 0 when it reads and is no member's (a row a table lost, a kind a newer build writes), and
    /// null when it cannot tell: an entry that does not decipher, a number or an empty text, or a member's text
    /// under another key.
    /// </summary>
    private int? MemberOf(string key)
    {
        var stored = Engine.Prefs.GetString(key);
        if (stored.Length == 0)
        {
            return null;
        }
        byte[] plain;
        if (Ahead(key, stored) is { } ahead)
        {
            plain = ahead.Plain;
        }
        else
        {
            try
            {
                var cipherText = Convert.FromBase64String(stored);
                plain = Cipher().TransformFinalBlock(cipherText, 0, cipherText.Length);
            }
            catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
            {
                return null;
            }
        }
        // Every member record names its number under this member, whatever else it holds.
        var marker = Encoding.UTF8.GetBytes("\"" + K(SaveType.SOLDIER) + "SOLDIERINFOINDEX.");
        var at = plain.AsSpan().IndexOf(marker);
        if (at < 0)
        {
            return 0;
        }
        var digits = plain.AsSpan(at + marker.Length);
        var end = digits.IndexOf((byte)'"');
        return end > 0 && int.TryParse(digits[..end], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            && string.Equals(KeysOf(K(SaveType.SOLDIER))[n], key, StringComparison.Ordinal) ? n : null;
    }
}
