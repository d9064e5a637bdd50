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
    /// Reads a snapshot text over a copy of the live state: a member present replaces its field, a missing value
    /// or record keeps the device's. Throws <see cref="RecordDamagedException"/> when the text is not JSON of a
    /// snapshot, when a map or list is missing or null, or when any record or list item in it is null.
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
        data.Check();
        return data;
    }

    /// <summary>Every map and list must come from the text (a read always makes new ones) and hold no null.</summary>
    private void Check()
    {
        var p = Player;
        FromText(dicUnLock, p.dicUnLock, nameof(dicUnLock));
        FromText(SlotIndexList, p.SlotIndexList, nameof(SlotIndexList));
        Items(SlotIndexList.Values, nameof(SlotIndexList));
        FromText(dicSlot, p.dicSlot, nameof(dicSlot));
        foreach (var slots in Items(dicSlot.Values, nameof(dicSlot)))
        {
            Items(slots, nameof(dicSlot));
        }
        FromText(SoldierIndexList, p.SoldierIndexList, nameof(SoldierIndexList));
        FromText(SoldierList, p.SoldierList, nameof(SoldierList));
        Items(SoldierList, nameof(SoldierList));
        FromText(MedalIndexList, p.MedalIndexList, nameof(MedalIndexList));
        FromText(MedalList, p.MedalList, nameof(MedalList));
        Items(MedalList, nameof(MedalList));
        Present(cLibraryInfo, nameof(cLibraryInfo));
        Items(cLibraryInfo.ErrandIndexList, nameof(cLibraryInfo));
        Items(cLibraryInfo.WorkIndexList, nameof(cLibraryInfo));
        Items(cLibraryInfo.TrainningIndexList, nameof(cLibraryInfo));
        Items(cLibraryInfo.TacticIndexList, nameof(cLibraryInfo));
        Items(cLibraryInfo.SoldierIndexList, nameof(cLibraryInfo));
        FromText(dicMiddleComplete, p.dicMiddleComplete, nameof(dicMiddleComplete));
        Items(dicMiddleComplete.Values, nameof(dicMiddleComplete));
        FromText(dicTroops, p.dicTroops, nameof(dicTroops));
        Items(dicTroops.Values, nameof(dicTroops));
        FromText(PXList, p.PXList, nameof(PXList));
        Items(PXList, nameof(PXList));
        Present(cStatsInfo, nameof(cStatsInfo));
        FromText(PetList, p.PetList, nameof(PetList));
        Items(PetList, nameof(PetList));
        Present(cMiniGameInfo, nameof(cMiniGameInfo));
    }

    private static void Present(object? value, string name)
    {
        if (value is null)
        {
            throw new RecordDamagedException("the snapshot's " + name + " is null");
        }
    }

    private static void FromText(object? value, object live, string name)
    {
        Present(value, name);
        if (ReferenceEquals(value, live))
        {
            throw new RecordDamagedException("the snapshot has no " + name);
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
