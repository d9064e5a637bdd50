using System.Text;
using System.Text.Json.Nodes;

namespace Game;

/// <summary>
/// The player state as its records keep it: the backup snapshot's text, then the fields kept on the device and
/// those a start works out (see <see cref="StoredState"/>), less the few values inside the records that the game
/// holds in memory only. A game that reads its records back shows the same text as the game that wrote them.
/// </summary>
public static class LiveState
{
    /// <summary>Where the fields kept on the device begin, after the snapshot's text.</summary>
    public const string DevicePart = "|device=";

    /// <summary>Where the fields a start works out begin, after those kept on the device.</summary>
    public const string StartPart = "|start=";

    /// <summary>The state's text without the values that are not saved, each left out for the reason beside it.</summary>
    public static string Saved()
    {
        var p = PlayerInfo.Instance ?? throw new InvalidOperationException("There is no player state to read.");
        var json = JsonNode.Parse(new RecordData(false).ToJson())!.AsObject();
        foreach (var member in json["SoldierList"]!.AsArray())
        {
            // A member's attack with medals is worked out whenever it is shown.
            member!.AsObject().Remove("nAttackFinal");
            // The crew picker stores the slot's number and the slot's start sets the mission's own without a
            // save; nothing reads it back.
            member["cMissionInfo"]!.AsObject().Remove("nIndex");
        }
        foreach (var (_, slots) in json["dicSlot"]!.AsObject())
        {
            foreach (var slot in slots!.AsArray())
            {
                // Which running slot the field supports is chosen again at a start: the first of its kind.
                if (slot!["eProgressType"]!.GetValue<int>() == (int)ProgressType.TAB)
                {
                    slot["eProgressType"] = (int)ProgressType.PLAY;
                }
            }
        }
        foreach (var item in json["PXList"]!.AsArray())
        {
            // A PX item's wait and its own refresh moment begin anew at a start.
            item!.AsObject().Remove("bWait");
            item.AsObject().Remove("tWaitTime");
            item.AsObject().Remove("tTomorrowTime");
        }
        foreach (var pet in json["PetList"]!.AsArray())
        {
            // A pet whose bonus waits to be taken has no use for its time; a start that never saw it gives it
            // the start's.
            if (pet!["bBonus"]!.GetValue<bool>())
            {
                pet.AsObject().Remove("dTime");
            }
        }
        var sb = new StringBuilder(json.ToJsonString());
        foreach (var (mark, group) in (ReadOnlySpan<(string, PlayerGroup)>)[(DevicePart, PlayerGroup.OnDevice), (StartPart, PlayerGroup.WorkedOutAtStart)])
        {
            var fields = new JsonObject();
            foreach (var name in StoredState.Fields(group))
            {
                var field = PlayerFields.Field(name);
                fields[name] = JsonNode.Parse(RecordData.FieldText(field.GetValue(p), field.FieldType));
            }
            sb.Append(mark).Append(fields.ToJsonString());
        }
        return sb.ToString();
    }
}
