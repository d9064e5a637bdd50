using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>
/// Plays the game for a number of days from a seed: each day ends with a restart on the same store, the game is
/// killed in a child process at random moments and started again, and once the state is backed up and restored
/// on a second device where play goes on. After every step it checks the invariants and stops on the first breach
/// with the seed and the step.
/// </summary>
internal sealed class LongPlayRun
{
    /// <summary>09:00 in Seoul on the first day.</summary>
    public static readonly DateTimeOffset Begin = new(2026, 12, 18, 0, 0, 0, TimeSpan.Zero);

    private readonly LongPlayOptions _options;
    private readonly string _cloud;
    private readonly Ledger _ledger = new();
    private readonly HashSet<string> _features = new(StringComparer.Ordinal);
    private readonly HashSet<string> _workarounds = new(StringComparer.Ordinal);
    private readonly Dictionary<(MissionType, int), (int Mission, DateTimeOffset Due)> _deadlines = [];
    private readonly Random _plan;
    private LocalQuillfair _quillfair;
    private string _device;
    private LongWorld? _world;
    private ScriptedPlayer? _player;
    private int _step;
    private long _checks;
    private int _restarts;
    private int _kills;
    private int _restores;
    private int _days;
    private double _longestFrame;
    private string _slowFrame = "";
    private double _longestLoad;

    public LongPlayRun(LongPlayOptions options)
    {
        _options = options;
        _cloud = Path.Combine(options.Folder, "cloud");
        _device = Path.Combine(options.Folder, "device-a");
        _plan = new Random(options.Seed);
        _quillfair = new LocalQuillfair(LocalDay);
    }

    private static DateTime LocalDay() => Engine.Now.Date;

    public static int StepSeed(int seed, int step) => unchecked((seed * 1_000_003) + step);

    public static int GameSeed(int seed, int step) => unchecked((seed * 7919) + step);

    public LongPlaySummary Run()
    {
        var watch = Stopwatch.StartNew();
        string? breach = null;
        try
        {
            Play();
        }
        catch (Breach e)
        {
            breach = "seed " + _options.Seed.ToString(CultureInfo.InvariantCulture) + ", step " + _step.ToString(CultureInfo.InvariantCulture)
                + " (" + (_player?.LastAction ?? "start") + "): " + e.Message;
        }
        finally
        {
            _world?.Dispose();
            _world = null;
        }
        return new LongPlaySummary(_options.Seed, _days, [.. _features.Order(StringComparer.Ordinal)], _restarts, _kills, _restores,
            _checks, _step, _ledger, breach, watch.Elapsed, _longestFrame, _slowFrame, _longestLoad, [.. _workarounds]);
    }

    private void Play()
    {
        var kills = PlanKills();
        var restoreDay = _options.Restore ? _plan.Next(_options.Days) : -1;
        Open(Begin);
        for (var day = 0; day < _options.Days; day++)
        {
            var end = Begin.AddDays(day + 1);
            while (_world!.Clock.GetUtcNow() < end)
            {
                if (kills.Remove(_step))
                {
                    KillAndStartAgain();
                    continue;
                }
                PlayOneStep();
            }
            if (day == restoreDay)
            {
                BackUpAndRestoreElsewhere();
            }
            RestartAndCompare();
            _days = day + 1;
        }
    }

    /// <summary>Kill moments: steps spread over the run, never in the first steps of the game.</summary>
    private HashSet<int> PlanKills()
    {
        var steps = new HashSet<int>();
        var span = Math.Max(10, _options.Days * 30);
        while (steps.Count < _options.Kills)
        {
            steps.Add(5 + _plan.Next(span));
        }
        return steps;
    }

    private void Open(DateTimeOffset utc)
    {
        _world = LongWorld.Start(_device, _cloud, GameSeed(_options.Seed, _step), utc, _quillfair);
        _player = new ScriptedPlayer(_world, _ledger, _features, _workarounds);
        _player.EnterTheGame();
        Check();
    }

    private void Close()
    {
        var world = _world!;
        Note(world);
        // The player quits the game: its quit callbacks run and the store is flushed, as the host does.
        if (!Engine.IsQuitting)
        {
            Engine.Quit();
        }
        world.Dispose();
        _world = null;
    }

    private void PlayOneStep()
    {
        _player!.Reseed(StepSeed(_options.Seed, _step));
        _player.PlayStep();
        _step++;
        Check();
    }

    private void Note(LongWorld world)
    {
        _longestLoad = Math.Max(_longestLoad, world.LongestLoadMs);
        if (world.LongestFrameMs > _longestFrame)
        {
            _longestFrame = world.LongestFrameMs;
            _slowFrame = world.SlowFrame ?? "";
        }
    }

    /// <summary>The invariants after a step.</summary>
    private void Check()
    {
        var w = _world!;
        var p = PlayerInfo.Instance ?? throw new Breach("no player state");
        Count(p.uCoin >= 0 && p.nStar >= 0 && p.nHonor >= 0 && p.nFreePass >= 0,
            () => "a balance is below zero: coins " + p.uCoin + ", stars " + p.nStar + ", honour " + p.nHonor + ", passes " + p.nFreePass);
        var now = w.Clock.GetUtcNow();
        foreach (var (kind, slots) in p.dicSlot)
        {
            if (kind == MissionType.ERRAND)
            {
                continue;
            }
            foreach (var slot in slots)
            {
                var key = (kind, slot.nIndex);
                if (slot.eProgressType is not (ProgressType.PLAY or ProgressType.TAB) || slot.nTotalAttack <= 0)
                {
                    _deadlines.Remove(key);
                    continue;
                }
                var due = now.AddSeconds(Math.Ceiling((double)slot.uTraningValue / slot.nTotalAttack) + 1);
                if (_deadlines.TryGetValue(key, out var known) && known.Mission == slot.nMissionIndex)
                {
                    Count(now <= known.Due, () => kind + " slot " + slot.nIndex + " (mission " + slot.nMissionIndex + ") should have finished by "
                        + known.Due.ToString("u", CultureInfo.InvariantCulture) + " but still has " + slot.uTraningValue + " work at attack " + slot.nTotalAttack);
                    due = due < known.Due ? due : known.Due;
                }
                _deadlines[key] = (slot.nMissionIndex, due);
            }
        }
        Count(w.Errors.Count == 0, () => "error lines in the developer log: " + string.Join(" | ", w.Errors.Take(3)));
        Count(w.LongestFrameMs <= _options.FrameBudgetMs, () => "a frame took " + w.LongestFrameMs.ToString("0.0", CultureInfo.InvariantCulture)
            + " ms of the game's own work (" + w.SlowFrame + ")");
    }

    private void Count(bool holds, Func<string> breach)
    {
        _checks++;
        if (!holds)
        {
            throw new Breach(breach());
        }
    }

    /// <summary>The whole saved state as the game holds it: the snapshot's text and the device-only parts.</summary>
    public static string LiveState()
    {
        var p = PlayerInfo.Instance ?? throw new Breach("no player state");
        var json = System.Text.Json.Nodes.JsonNode.Parse(new RecordData(false).ToJson())!.AsObject();
        // A member's attack with medals is worked out when it is shown and is no saved value.
        foreach (var member in json["SoldierList"]!.AsArray())
        {
            member!.AsObject().Remove("nAttackFinal");
        }
        // A pet whose bonus waits to be taken has no use for its time; a start that never saw it gives it the start's.
        foreach (var pet in json["PetList"]!.AsArray())
        {
            if (pet!["bBonus"]!.GetValue<bool>())
            {
                pet.AsObject().Remove("dTime");
            }
        }
        var sb = new StringBuilder(json.ToJsonString());
        sb.Append("|noads=").Append(p.bNoAds);
        foreach (var (id, owned) in p.dicOperate.OrderBy(e => e.Key))
        {
            sb.Append("|op").Append(id).Append('=').Append(owned);
        }
        foreach (var (id, equip) in p.dicOperateEquip.OrderBy(e => e.Key))
        {
            sb.Append("|eq").Append(id).Append('=').Append(equip);
        }
        return sb.ToString();
    }

    /// <summary>The end of a game day: the game quits and starts again on the same store at the same moment, and reads back what it held.</summary>
    private void RestartAndCompare()
    {
        var due = PXRefresh.IsDue();
        var before = WithoutRefresh(LiveState(), due);
        var at = _world!.Clock.GetUtcNow();
        Close();
        Open(at);
        _restarts++;
        var after = WithoutRefresh(LiveState(), due);
        // The play seconds go out with the next save of the statistics; those counted since are not kept.
        var (secondsBefore, secondsAfter) = (PlaySeconds(ref before), PlaySeconds(ref after));
        Count(before == after, () => "after a restart the state differs from the saved one: " + Difference(before, after));
        Count(secondsAfter <= secondsBefore, () => "a restart counted " + secondsAfter + " play seconds of " + secondsBefore);
    }

    /// <summary>
    /// A start makes the PX screen's daily refresh when it is due, which a game that never showed that screen
    /// did not; then the refresh moment and the PX counts are left out of the comparison.
    /// </summary>
    private static string WithoutRefresh(string state, bool due)
    {
        if (!due)
        {
            return state;
        }
        var cut = state.IndexOf("|noads=", StringComparison.Ordinal);
        var json = System.Text.Json.Nodes.JsonNode.Parse(state[..cut])!.AsObject();
        json.Remove("tTomorrowTime");
        json.Remove("PXList");
        return json.ToJsonString() + state[cut..];
    }

    /// <summary>A backup from the settings window, then on a second device a restore, a quit and a start on the restored store.</summary>
    private void BackUpAndRestoreElsewhere()
    {
        var player = _player!;
        player.BackUp();
        var due = PXRefresh.IsDue();
        var backedUp = WithoutRefresh(LiveState(), due);
        var at = _world!.Clock.GetUtcNow();
        Close();
        _device = Path.Combine(_options.Folder, "device-b");
        Open(at);
        player = _player!;
        player.Restore();
        Count(_world!.QuitRequested, () => "the restore did not end the run");
        Close();
        Open(at);
        _restarts++;
        _restores++;
        var restored = WithoutRefresh(LiveState(), due);
        // The second device keeps its own no-ads flag and operations-room items, which a backup does not carry;
        // the backup took the play seconds when it was asked for, a moment before the state here was read.
        var (a, b) = (Strip(backedUp), Strip(restored));
        var (secondsA, secondsB) = (PlaySeconds(ref a), PlaySeconds(ref b));
        Count(a == b, () => "the restored state differs from the backed-up one: " + Difference(a, b));
        Count(secondsB <= secondsA && secondsB + 10 >= secondsA, () => "the restore brought back " + secondsB + " play seconds of " + secondsA);
    }

    /// <summary>Takes the play seconds out of a state's text and gives them.</summary>
    private static ulong PlaySeconds(ref string state)
    {
        var cut = state.IndexOf("|noads=", StringComparison.Ordinal);
        var (head, tail) = cut < 0 ? (state, "") : (state[..cut], state[cut..]);
        var json = System.Text.Json.Nodes.JsonNode.Parse(head)!.AsObject();
        var stats = json["cStatsInfo"]!.AsObject();
        var seconds = stats["nTotalPlayTime"]!.GetValue<ulong>();
        stats.Remove("nTotalPlayTime");
        state = json.ToJsonString() + tail;
        return seconds;
    }

    private static string Strip(string state) => state[..state.IndexOf("|noads=", StringComparison.Ordinal)];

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

    /// <summary>
    /// Quits here, runs the game in a child process on the same store and kills it with SIGKILL a few steps on,
    /// at whatever it was doing. The same steps are replayed here on a copy of the store, noting the stored
    /// records at every commit: the killed store must hold exactly what one of those commits left, never a
    /// frame's saves in part.
    /// </summary>
    private void KillAndStartAgain()
    {
        var at = _world!.Clock.GetUtcNow();
        Close();
        var from = _step;
        var copy = Path.Combine(_options.Folder, "replay");
        CopyDevice(_device, copy);
        var target = 1 + _plan.Next(3);
        var reports = RunChildAndKill(from, at, target);
        _kills++;
        _features.Add("killed mid-step");

        SortedDictionary<string, string> killed;
        using (var store = new TimedPreferences(new SqlitePreferences(LongWorld.StorePath(_device))))
        {
            killed = store.Dump();
        }
        var wanted = Hash(killed);

        // The replay: the same start and steps on the copy, to the end of the step the child was killed in.
        var steps = new List<(string Hash, string Action)>();
        (int Step, DateTimeOffset At)? match = null;
        var nearest = (Differ: int.MaxValue, Keys: "");
        var replayQuill = _quillfair.Copy();
        using (var replay = LongWorld.Start(copy, _cloud, GameSeed(_options.Seed, from), at, replayQuill))
        {
            var p = new ScriptedPlayer(replay, new Ledger(), [], []);
            var current = from - 1;
            replay.Committed = () =>
            {
                var dump = replay.Dump();
                if (Hash(dump) == wanted)
                {
                    match = (current, replay.Clock.GetUtcNow());
                    return;
                }
                var differ = dump.Keys.Union(killed.Keys).Where(k => dump.GetValueOrDefault(k) != killed.GetValueOrDefault(k)).ToList();
                if (current >= from + reports.Count - 2 && differ.Count < nearest.Differ)
                {
                    nearest = (differ.Count, string.Join(", ", differ.Select(RecordName)));
                }
            };
            p.EnterTheGame();
            steps.Add((Hash(replay.Dump()), "start"));
            for (var n = from; n < from + reports.Count; n++)
            {
                current = n;
                p.Reseed(StepSeed(_options.Seed, n));
                p.PlayStep();
                steps.Add((Hash(replay.Dump()), p.LastAction));
            }
            if (Hash(replay.Dump()) == wanted)
            {
                match = (from + reports.Count - 1, replay.Clock.GetUtcNow());
            }
            replay.Committed = null;
        }
        Directory.Delete(copy, true);
        _quillfair.Linked = replayQuill.Linked;
        for (var i = 0; i < reports.Count; i++)
        {
            Count(reports[i] == steps[i].Hash, () => "the child's step " + (from + i - 1) + " saved other records than the same step here; the play is not deterministic");
        }
        _checks++;
        if (match is not { } kept)
        {
            throw new Breach("a kill during " + steps[^1].Action + " left a store that no commit of the replay left: a frame's saves were kept in part"
                + " (the nearest commit differs in " + nearest.Keys + ")");
        }
        // Play goes on from the step after the one the kill cut short, at the moment of the commit the store kept.
        _step = kept.Step + 1;
        Open(kept.At);
        _restarts++;
    }

    private static readonly Lazy<Dictionary<string, string>> Names = new(KnownNames);

    private static string RecordName(string key) => Names.Value.TryGetValue(key, out var name) ? name : key;

    /// <summary>The names of the records a guild of this size can have, by their store keys, for breach reports.</summary>
    private static Dictionary<string, string> KnownNames()
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var kind in Enum.GetNames<SaveType>())
        {
            var name = "SaveLoader" + kind;
            names[RecordManager.StorageKey(name)] = name;
            for (var i = 0; i < 400; i++)
            {
                var numbered = name + i.ToString(CultureInfo.InvariantCulture);
                names[RecordManager.StorageKey(numbered)] = numbered;
            }
        }
        foreach (var kind in Enum.GetNames<MissionType>())
        {
            names[RecordManager.StorageKey("Slot_Index" + kind)] = "Slot_Index" + kind;
        }
        names[RecordManager.StorageKey("Soldier_Index")] = "Soldier_Index";
        names[RecordManager.StorageKey("Medal_Index")] = "Medal_Index";
        return names;
    }

    public static string Hash(SortedDictionary<string, string> dump)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in dump)
        {
            sb.Append(k).Append('=').Append(v).Append('\n');
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    private static void CopyDevice(string from, string to)
    {
        if (Directory.Exists(to))
        {
            Directory.Delete(to, true);
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }

    /// <summary>Starts the child on the store and kills it once it has reported so many steps; returns the hashes it reported, the start first.</summary>
    private List<string> RunChildAndKill(int from, DateTimeOffset at, int steps)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(LongPlayRun).Assembly.Location);
        start.ArgumentList.Add(LongPlayProgram.ChildArgument);
        start.ArgumentList.Add(_device);
        start.ArgumentList.Add(_cloud);
        start.ArgumentList.Add(_options.Seed.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(from.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(at.UtcTicks.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(_quillfair.Linked ? "linked" : "unlinked");
        var reports = new List<string>();
        using var child = Process.Start(start) ?? throw new Breach("the game's child process did not start");
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            while (reports.Count <= steps)
            {
                var line = child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(120)).GetAwaiter().GetResult();
                if (line is null)
                {
                    break;
                }
                if (line.StartsWith("state ", StringComparison.Ordinal))
                {
                    reports.Add(line["state ".Length..]);
                }
                else if (line.StartsWith("breach ", StringComparison.Ordinal))
                {
                    throw new Breach("in the child process: " + line["breach ".Length..]);
                }
            }
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }
            child.WaitForExit();
        }
        // Reports written before the kill are still in the pipe.
        for (var line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
        {
            if (line.StartsWith("state ", StringComparison.Ordinal))
            {
                reports.Add(line["state ".Length..]);
            }
        }
        if (reports.Count == 0)
        {
            throw new Breach("the game's child process reported nothing: " + errors.GetAwaiter().GetResult());
        }
        return reports;
    }

    /// <summary>The child's side: plays from the step on the store and reports the stored records' hash after the start and after each step, until killed.</summary>
    public static int PlayChild(string device, string cloud, int seed, int from, DateTimeOffset at, bool linked)
    {
        var quill = new LocalQuillfair(LocalDay) { Linked = linked };
        using var world = LongWorld.Start(device, cloud, GameSeed(seed, from), at, quill);
        var player = new ScriptedPlayer(world, new Ledger(), [], []);
        try
        {
            player.EnterTheGame();
            Console.Out.WriteLine("state " + Hash(world.Dump()));
            Console.Out.Flush();
            for (var n = from; n < from + 50; n++)
            {
                player.Reseed(StepSeed(seed, n));
                player.PlayStep();
                Console.Out.WriteLine("state " + Hash(world.Dump()));
                Console.Out.Flush();
            }
        }
        catch (Breach e)
        {
            Console.Out.WriteLine("breach " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }
        return 0;
    }
}
