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

    /// <summary>
    /// Reads a snapshot text over a copy of the live state: a member present replaces its field, a missing member
    /// keeps the device's. Throws <see cref="RecordDamagedException"/> when the text is not JSON of a snapshot, when
    /// a map, list or record in it is null or holds a null, or when its content does not hold together: an index
    /// number without its slot, member or medal, or a member of a character the table does not have.
    /// </summary>
    public static RecordData FromJson(string text)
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
        data.CheckContent();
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
    }

    /// <summary>
    /// Every listed number has its slot, member or medal, once, and every member's character is in the table: the
    /// restore writes the index records as they stand, and a number without its record comes back as a ghost. No
    /// value lies where the game never puts one (see <see cref="CheckValues"/>).
    /// </summary>
    private void CheckContent()
    {
        CheckValues();
        foreach (var (kind, numbers) in SlotIndexList)
        {
            Once(numbers, $"{kind} slot index");
        }
        foreach (var (kind, slots) in dicSlot)
        {
            Once(slots.ConvertAll(static s => s.nIndex), $"{kind} slots");
        }
        Once(SoldierIndexList, "member index");
        Once(SoldierList.ConvertAll(static m => m.nIndex), "members");
        Once(MedalIndexList, "medal index");
        Once(MedalList.ConvertAll(static m => m.nIndex), "medals");
        foreach (var (kind, numbers) in SlotIndexList)
        {
            var slots = dicSlot.TryGetValue(kind, out var list) ? list : [];
            foreach (var n in numbers)
            {
                if (!slots.Exists(s => s.nIndex == n))
                {
                    throw new RecordDamagedException($"the snapshot lists {kind} slot {n} without the slot");
                }
            }
        }
        foreach (var n in SoldierIndexList)
        {
            if (!SoldierList.Exists(m => m.nIndex == n))
            {
                throw new RecordDamagedException($"the snapshot lists member {n} without the member");
            }
        }
        foreach (var n in MedalIndexList)
        {
            if (!MedalList.Exists(m => m.nIndex == n))
            {
                throw new RecordDamagedException($"the snapshot lists medal {n} without the medal");
            }
        }
        if (TableManager.Instance is not { } tables)
        {
            return;
        }
        foreach (var member in SoldierList)
        {
            if (tables.GetCharacter(member.nTableIndex) is null)
            {
                throw new RecordDamagedException($"the snapshot's member {member.nIndex} is of character {member.nTableIndex}, which the table does not have");
            }
        }
    }

    /// <summary>
    /// Balances are never negative, a refresh never further ahead than a year of days, and every kind, grade and
    /// progress is one the game has. A timer's start ahead of this device's clock is no damage: the first frame
    /// starts its wait again.
    /// </summary>
    private void CheckValues()
    {
        if (uCoin < 0 || nStar < 0 || nHonor < 0 || nFreePass < 0)
        {
            throw new RecordDamagedException("the snapshot holds a negative balance");
        }
        if (RecordLimits.IsBeyond(tTomorrowTime, RecordLimits.RefreshKept))
        {
            throw new RecordDamagedException("the snapshot's refresh time lies further ahead than a year of days");
        }
        foreach (var (kind, slots) in dicSlot)
        {
            foreach (var slot in slots)
            {
                if (!RecordLimits.IsMissionType(slot.eMissionType) || !RecordLimits.IsProgress(slot.eProgressType)
                    || slot.uTraningValue < 0 || slot.uTapValue < 0)
                {
                    throw new RecordDamagedException($"the snapshot's {kind} slot {slot.nIndex} holds a kind, a progress or work the game never has");
                }
            }
        }
        foreach (var member in SoldierList)
        {
            if (!RecordLimits.IsGrade(member.eGrade) || !RecordLimits.IsMissionType(member.cMissionInfo.eMissionType))
            {
                throw new RecordDamagedException($"the snapshot's member {member.nIndex} holds a grade or a mission kind the game never has");
            }
        }
    }

    private static void Once(List<int> numbers, string what)
    {
        var seen = new HashSet<int>(numbers.Count);
        foreach (var n in numbers)
        {
            if (!seen.Add(n))
            {
                throw new RecordDamagedException($"the snapshot's {what} hold {n} more than once");
            }
        }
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

    private static void StartFromLiveState(JsonTypeInfo info)
    {
        if (info.Type == typeof(RecordData))
        {
            info.CreateObject = () => new RecordData(false);
        }
    }
}
