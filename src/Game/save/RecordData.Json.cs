using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Game;

// The snapshot's JSON text: one compact object, public fields in declaration order, enums as numbers (map keys
// of enums by member name), date-times in the round-trip form. Reading starts from a copy of the live state.
public partial class RecordData
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,

        // A null where the records hold none (a member's assignment, a table text) is a damaged text.
        RespectNullableAnnotations = true,

        // The medal rows carry Korean texts; they go into the enciphered text as they are, not as \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly, StartFromLiveState } },
    };

    /// <summary>The snapshot as one JSON text.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>The UTF-8 bytes of <see cref="ToJson"/>, written as they are, with no text between.</summary>
    public byte[] ToJsonUtf8() => JsonSerializer.SerializeToUtf8Bytes(this, JsonOptions);

    /// <summary>A value of the player state as the snapshot would write it.</summary>
    internal static string FieldText(object? value, Type type) => JsonSerializer.Serialize(value, type, JsonOptions);

    /// <summary>A value written by <see cref="FieldText"/>, read back.</summary>
    internal static object? FieldValue(string text, Type type) => JsonSerializer.Deserialize(text, type, JsonOptions);

    /// <summary>
    /// Reads a snapshot text over a copy of the live state: a member present replaces its field, a missing member
    /// keeps the device's. Throws <see cref="RecordDamagedException"/> when the text is not JSON of a snapshot, when
    /// a map, list or record in it is null or holds a null, or when its content does not hold together: an index
    /// number without its slot, member or medal, or a member of a character the table does not have.
    /// </summary>
    public static RecordData FromJson(string text)
    {
        var data = Read(text);
        data.CheckContent();
        return data;
    }

    /// <summary>The checks <see cref="FromJson"/> makes of a snapshot it reads, made on this one as it stands.</summary>
    internal void CheckAsRestored()
    {
        CheckForm();
        CheckContent();
    }

    private static RecordData Read(string text)
    {
        RecordData? data;
        try
        {
            data = JsonSerializer.Deserialize<RecordData>(text, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new RecordDamagedException("the snapshot text cannot be read: " + e.Message, e);
        }
        if (data is null)
        {
            throw new RecordDamagedException("the snapshot text is null");
        }
        data.CheckForm();
        return data;
    }

    /// <summary>No map, list or record is null, nor any item in one.</summary>
    private void CheckForm()
    {
        Present(dicUnLock, nameof(dicUnLock));
        Present(SlotIndexList, nameof(SlotIndexList));
        Items(SlotIndexList.Values, nameof(SlotIndexList));
        Present(dicSlot, nameof(dicSlot));
        foreach (var slots in Items(dicSlot.Values, nameof(dicSlot)))
        {
            foreach (var slot in Items(slots, nameof(dicSlot)))
            {
                Present(slot.SoldierList, nameof(dicSlot));
            }
        }
        Present(SoldierIndexList, nameof(SoldierIndexList));
        foreach (var member in Items(SoldierList, nameof(SoldierList)))
        {
            Present(member.cMissionInfo, nameof(SoldierList));
        }
        Present(MedalIndexList, nameof(MedalIndexList));
        Items(MedalList, nameof(MedalList));
        Items(SoldierOutOfPlayList, nameof(SoldierOutOfPlayList));
        Items(MedalOutOfPlayList, nameof(MedalOutOfPlayList));
        Items(RecordOutOfPlayList, nameof(RecordOutOfPlayList));
        Present(cLibraryInfo, nameof(cLibraryInfo));
        Items(cLibraryInfo.ErrandIndexList, nameof(cLibraryInfo));
        Items(cLibraryInfo.WorkIndexList, nameof(cLibraryInfo));
        Items(cLibraryInfo.TrainningIndexList, nameof(cLibraryInfo));
        Items(cLibraryInfo.TacticIndexList, nameof(cLibraryInfo));
        Items(cLibraryInfo.SoldierIndexList, nameof(cLibraryInfo));
        Present(dicMiddleComplete, nameof(dicMiddleComplete));
        Items(dicMiddleComplete.Values, nameof(dicMiddleComplete));
        Present(dicTroops, nameof(dicTroops));
        Items(dicTroops.Values, nameof(dicTroops));
        Items(PXList, nameof(PXList));
        Present(cStatsInfo, nameof(cStatsInfo));
        Items(PetList, nameof(PetList));
        Present(cMiniGameInfo, nameof(cMiniGameInfo));
        Present(cSettleInfo, nameof(cSettleInfo));
        Present(cSettleInfo.dicSeen, nameof(cSettleInfo));
        Items(cSettleInfo.SettleList, nameof(cSettleInfo));
    }

    /// <summary>
    /// Every listed number has its slot, member or medal, once; every member's character, crew member, troop tier,
    /// shop item and pet is one the game has: the restore writes the index records as they stand, and a number
    /// without its record comes back as a ghost. A number kept out of play is listed once and is none in play. No
    /// value lies outside the bounds the records are held to (see <see cref="CheckValues"/>). The number of members
    /// has no bound: member rewards join past the places.
    /// </summary>
    private void CheckContent()
    {
        CheckValues();
        foreach (var (kind, numbers) in SlotIndexList)
        {
            var slots = Once(dicSlot.TryGetValue(kind, out var list) ? list.ConvertAll(static s => s.nIndex) : [], $"{kind} slots");
            Listed(Once(numbers, $"{kind} slot index"), slots, $"{kind} slot");
        }
        var members = Once(SoldierList.ConvertAll(static m => m.nIndex), "members");
        var memberIndex = Once(SoldierIndexList, "member index");
        Listed(memberIndex, members, "member");
        var medals = Once(MedalList.ConvertAll(static m => m.nIndex), "medals");
        var medalIndex = Once(MedalIndexList, "medal index");
        Listed(medalIndex, medals, "medal");
        var membersOut = OutOfPlay(SoldierOutOfPlayList, members, memberIndex, "member");
        OutOfPlay(MedalOutOfPlayList, medals, medalIndex, "medal");
        OutOfPlay(RecordOutOfPlayList);
        foreach (var (kind, slots) in dicSlot)
        {
            foreach (var slot in slots)
            {
                // A crew may still name a member kept out of play, as the store does.
                if (slot.SoldierList.Exists(n => !members.Contains(n) && !membersOut.Contains(n)))
                {
                    throw new RecordDamagedException($"the snapshot's {kind} slot {slot.nIndex} has a crew member the guild does not have");
                }
            }
        }
        if (!cSettleInfo.HoldsTogether())
        {
            throw new RecordDamagedException("the snapshot's ledger of settled money does not hold together");
        }
        Once(PXList.ConvertAll(static x => x.nIndex), "shop items");
        Once(PetList.ConvertAll(static pet => (int)pet.eType), "pets");
        if (PetList.Exists(static pet => pet.eType is not (UIType.MEDAL or UIType.PX)))
        {
            throw new RecordDamagedException("the snapshot holds a pet of a kind the game does not have");
        }
        if (TableManager.Instance is not { } tables)
        {
            return;
        }
        var characters = tables.cTableCharacterList.Select(static r => r.nId).ToHashSet();
        foreach (var member in SoldierList)
        {
            if (!characters.Contains(member.nTableIndex))
            {
                throw new RecordDamagedException($"the snapshot's member {member.nIndex} is of character {member.nTableIndex}, which the table does not have");
            }
        }
        foreach (var item in PXList)
        {
            if (tables.cTableShopList.Count > 0 && tables.GetShop(item.nIndex) is null)
            {
                throw new RecordDamagedException($"the snapshot holds shop item {item.nIndex}, which the table does not have");
            }
        }
        foreach (var upper in dicTroops.Keys)
        {
            if (tables.cTableFieldList.Count > 0 && !tables.cTableFieldList.Exists(r => r.nUpper == upper))
            {
                throw new RecordDamagedException($"the snapshot holds troop tier {upper}, which the table does not have");
            }
        }
    }

    /// <summary>
    /// Every slot of the kind it is filed under, and every value within the bounds of its kind's row (see
    /// <see cref="StoredKind.Bounds"/>), which the load holds the records to. A stored time ahead of this device's clock is no damage, whatever its distance: one
    /// beyond the furthest moment this device has seen is read as written at that moment.
    /// </summary>
    private void CheckValues()
    {
        // A slot's bounds depend on its kind.
        foreach (var (kind, slots) in dicSlot)
        {
            foreach (var slot in slots)
            {
                if (slot.eMissionType != kind || slot.uTapValue < 0)
                {
                    throw new RecordDamagedException($"the snapshot's {kind} slot {slot.nIndex} is of another kind or holds negative taps");
                }
            }
        }
        RecordBounds.OverSteadyTables(CheckBounds);
    }

    private void CheckBounds()
    {
        foreach (var kind in StoredState.Kinds)
        {
            kind.Bounds?.CheckSnapshot(this);
        }
    }

    /// <summary>The numbers kept out of play, each once and none of them in play, as a set.</summary>
    private static HashSet<int> OutOfPlay(List<OutOfPlayRecord> kept, HashSet<int> items, HashSet<int> listed, string what)
    {
        var numbers = Once(kept.ConvertAll(static r => r.nIndex), what + "s kept out of play");
        foreach (var record in kept)
        {
            if (items.Contains(record.nIndex) || listed.Contains(record.nIndex))
            {
                throw new RecordDamagedException($"the snapshot keeps {what} {record.nIndex} out of play and in play");
            }
            if (record.sStored is { Length: 0 })
            {
                throw new RecordDamagedException($"the snapshot keeps {what} {record.nIndex} out of play with an empty record");
            }
        }
        return numbers;
    }

    /// <summary>
    /// The other records kept out of play: each under a storage key, once, with its text. A restore writes them
    /// before the records of the snapshot's own fields, which win where a key is both.
    /// </summary>
    private static void OutOfPlay(List<OutOfPlayEntry> kept)
    {
        var keys = new HashSet<string>(kept.Count, StringComparer.Ordinal);
        foreach (var entry in kept)
        {
            if (!RecordManager.IsStorageKey(entry.sKey) || !keys.Add(entry.sKey) || entry.sStored.Length == 0)
            {
                throw new RecordDamagedException("the snapshot keeps a record out of play under a key that is no record's, twice or empty");
            }
        }
    }

    /// <summary>Every listed number has its item.</summary>
    private static void Listed(HashSet<int> listed, HashSet<int> items, string what)
    {
        foreach (var n in listed)
        {
            if (!items.Contains(n))
            {
                throw new RecordDamagedException($"the snapshot lists {what} {n} without the {what}");
            }
        }
    }

    /// <summary>The numbers as a set; a number twice is damage.</summary>
    private static HashSet<int> Once(List<int> numbers, string what)
    {
        var seen = new HashSet<int>(numbers.Count);
        foreach (var n in numbers)
        {
            if (!seen.Add(n))
            {
                throw new RecordDamagedException($"the snapshot's {what} hold {n} more than once");
            }
        }
        return seen;
    }

    private static void Present(object? value, string name)
    {
        if (value is null)
        {
            throw new RecordDamagedException("the snapshot's " + name + " is null");
        }
    }

    private static IEnumerable<T> Items<T>(IEnumerable<T> items, string name)
    {
        Present(items, name);
        foreach (var item in items)
        {
            Present(item, name);
        }
        return items;
    }

    /// <summary>Records are their public fields only.</summary>
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo)
            {
                info.Properties.RemoveAt(i);
            }
        }
    }

    private static RecordData FromLiveFields()
    {
        var data = new RecordData(true);
        data.TakeFields();
        return data;
    }

    private static void StartFromLiveState(JsonTypeInfo info)
    {
        if (info.Type == typeof(RecordData))
        {
            // What the device keeps out of play is its own: a snapshot without the lists keeps none.
            info.CreateObject = static () => FromLiveFields();
        }
    }
}
