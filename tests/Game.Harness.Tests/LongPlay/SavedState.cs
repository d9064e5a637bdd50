using System.Text.Json.Nodes;
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>
/// The saved-state comparison of a restart: the state's text as the records keep it, the play seconds, and the
/// records and the file the game keeps outside the snapshot (consent, the reward-points link and counts, the
/// credited purchases, the store's unfinished purchases), which must come back row by row.
/// </summary>
internal static class SavedState
{
    /// <summary>The plain entries beside the records that a restart must find as the quit left them.</summary>
    public static readonly string[] OutsideKeys = [.. StoredEntries.Starting(AtStart.Kept)];

    /// <summary>The plain entries a restart on the same local day must find as the quit left them; a later day renews them.</summary>
    public static readonly string[] DayKeys = [.. StoredEntries.Starting(AtStart.NewDay)];

    /// <summary>What a restart is judged by.</summary>
    /// <param name="State">The saved state's text, play seconds left out.</param>
    /// <param name="Outside">The outside records and the store's purchase file, by name.</param>
    /// <param name="Day">The plain entries of the day, once the game has renewed them today; else empty.</param>
    public sealed record Picture(string State, ulong PlaySeconds, SortedDictionary<string, string> Outside, string Day = "");

    /// <summary>The state as the game holds it now; when the PX refresh is due, without what the refresh changes.</summary>
    public static Picture Take(LongWorld world, bool refreshDue)
    {
        var state = WithoutPlaySeconds(LiveState.Saved());
        var outside = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var dump = world.Dump();
        foreach (var key in OutsideKeys)
        {
            outside[key] = dump.GetValueOrDefault(key, "(none)");
        }
        var file = LongWorld.PurchaseFile(world.Device);
        outside["purchase file"] = File.Exists(file) ? File.ReadAllText(file) : "(none)";
        // A game that started on an earlier day has not renewed the day's entries yet: the restart will.
        var day = world.StartedOn != Engine.Now.Date ? "" : string.Join("|", DayKeys.Select(k => k + "=" + dump.GetValueOrDefault(k, "(none)")));
        return new Picture(refreshDue ? WithoutRefresh(state) : state, PlayerInfo.Instance!.cStatsInfo.nTotalPlayTime, outside, day);
    }

    /// <summary>
    /// A start makes the PX daily refresh when it is due, which a game that never showed the PX screen did not:
    /// then the refresh moment and the PX items' counts are left out, and nothing else.
    /// </summary>
    public static string WithoutRefresh(string state)
    {
        var (json, tail) = Split(state);
        json.Remove("tTomorrowTime");
        foreach (var item in json["PXList"]!.AsArray())
        {
            item!.AsObject().Remove("nCount");
        }
        return json.ToJsonString() + tail;
    }

    /// <summary>The play seconds go out with the next save of the statistics: they are judged apart.</summary>
    public static string WithoutPlaySeconds(string state)
    {
        var (json, tail) = Split(state);
        json["cStatsInfo"]!.AsObject().Remove("nTotalPlayTime");
        return json.ToJsonString() + tail;
    }

    /// <summary>The snapshot's part of the state: the device's own no-ads flag and operations-room items left out.</summary>
    public static string SnapshotPart(string state) => state[..state.IndexOf(LiveState.DevicePart, StringComparison.Ordinal)];

    /// <summary>
    /// The snapshot's part as a restore on another device carries it over: the ledger of settled money keeps the
    /// name of the device it is on, which numbers that device's own settlements.
    /// </summary>
    public static string RestoredPart(string state)
    {
        var json = JsonNode.Parse(SnapshotPart(state))!.AsObject();
        json["cSettleInfo"]!.AsObject().Remove("sDevice");
        return json.ToJsonString();
    }

    /// <summary>
    /// Judges a restart: the same state and outside records, and play seconds no fewer than the store held at the
    /// quit and no more than the game had then and the new start counted since.
    /// </summary>
    public static void Judge(Invariants checks, Picture before, ulong stored, Picture after, double startSeconds)
    {
        checks.Holds(before.State == after.State, () => "after a restart the state differs from the saved one: " + Difference(before.State, after.State));
        foreach (var (name, value) in before.Outside)
        {
            var back = after.Outside.GetValueOrDefault(name, "(none)");
            checks.Holds(value == back, () => "after a restart the record " + name + " reads " + Short(back) + " where it was " + Short(value));
        }
        if (before.Day.Length > 0)
        {
            checks.Holds(before.Day == after.Day, () => "after a restart on the same day the day's records read " + Short(after.Day) + " where they were " + Short(before.Day));
        }
        var most = before.PlaySeconds + (ulong)Math.Ceiling(startSeconds) + 1;
        checks.Holds(stored <= after.PlaySeconds && after.PlaySeconds <= most, () => "after a restart the play seconds read "
            + after.PlaySeconds + " where the store held " + stored + " and the game had " + before.PlaySeconds + " (at most " + most + ")");
    }

    /// <summary>The first place two states part, with a little of each around it.</summary>
    public static string Difference(string a, string b)
    {
        var i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i])
        {
            i++;
        }
        var from = Math.Max(0, i - 80);
        return "saved …" + a[from..Math.Min(a.Length, i + 80)] + "… read back …" + b[from..Math.Min(b.Length, i + 80)] + "…";
    }

    private static string Short(string s) => s.Length <= 120 ? "\"" + s + "\"" : "\"" + s[..120] + "…\"";

    private static (JsonObject Json, string Tail) Split(string state)
    {
        var cut = state.IndexOf(LiveState.DevicePart, StringComparison.Ordinal);
        var (head, tail) = cut < 0 ? (state, "") : (state[..cut], state[cut..]);
        return (JsonNode.Parse(head)!.AsObject(), tail);
    }
}
