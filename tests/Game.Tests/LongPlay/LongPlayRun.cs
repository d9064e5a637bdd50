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
    private readonly HashSet<(MissionType, int)> _started = [];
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
    private int _refoundings;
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
        // About 29 steps make a game day; the kills fall inside the steps the run will play.
        var span = Math.Max(10, _options.Days * 25);
        while (steps.Count < _options.Kills)
        {
            steps.Add(5 + _plan.Next(span));
        }
        return steps;
    }

    private void Open(DateTimeOffset utc)
    {
        _world = LongWorld.Start(_device, _cloud, GameSeed(_options.Seed, _step), utc, _quillfair);
        _player = new ScriptedPlayer(_world, _ledger, _features, _workarounds) { SlotStarted = key => _started.Add(key), Refounded = Refounded };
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

    private void Refounded()
    {
        _refoundings++;
        if (_refoundings == 2)
        {
            _features.Add("re-founding twice");
        }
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
                // A slot the player started again since the last look runs a new mission.
                if (_started.Remove(key))
                {
                    _deadlines.Remove(key);
                }
                if (_deadlines.TryGetValue(key, out var known) && known.Mission == slot.nMissionIndex)
                {
                    Count(now <= known.Due, () => kind + " slot " + slot.nIndex + " (mission " + slot.nMissionIndex + ") should have finished by "
                        + known.Due.ToString("u", CultureInfo.InvariantCulture) + " but still has " + slot.uTraningValue + " work at attack " + slot.nTotalAttack);
                    due = due < known.Due ? due : known.Due;
                }
                _deadlines[key] = (slot.nMissionIndex, due);
            }
        }
        _started.Clear();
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
        // Nor is the mission number a busy member holds in memory: the crew picker stores the slot's number and
        // the slot's start sets the mission's id without a save; nothing reads either.
        foreach (var member in json["SoldierList"]!.AsArray())
        {
            member!.AsObject().Remove("nAttackFinal");
            member["cMissionInfo"]!.AsObject().Remove("nIndex");
        }
        // Which running slot is the supported one is not saved, by design: a start supports the first of its kind.
        foreach (var (_, slots) in json["dicSlot"]!.AsObject())
        {
            foreach (var slot in slots!.AsArray())
            {
                if (slot!["eProgressType"]!.GetValue<int>() == (int)ProgressType.TAB)
                {
                    slot["eProgressType"] = (int)ProgressType.PLAY;
                }
            }
        }
        // A PX item's wait and refresh moment are not stored, by design: a start begins them anew.
        foreach (var item in json["PXList"]!.AsArray())
        {
            item!.AsObject().Remove("bWait");
            item.AsObject().Remove("tWaitTime");
            item.AsObject().Remove("tTomorrowTime");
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
        // The play seconds go out with the next save of the statistics, and the start counts its own: they are
        // not compared.
        WithoutPlaySeconds(ref before);
        WithoutPlaySeconds(ref after);
        Count(before == after, () => "after a restart the state differs from the saved one: " + Difference(before, after));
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
        // the play seconds are left out as at a restart.
        var (a, b) = (Strip(backedUp), Strip(restored));
        WithoutPlaySeconds(ref a);
        WithoutPlaySeconds(ref b);
        Count(a == b, () => "the restored state differs from the backed-up one: " + Difference(a, b));
    }

    /// <summary>Takes the play seconds out of a state's text.</summary>
    private static void WithoutPlaySeconds(ref string state)
    {
        var cut = state.IndexOf("|noads=", StringComparison.Ordinal);
        var (head, tail) = cut < 0 ? (state, "") : (state[..cut], state[cut..]);
        var json = System.Text.Json.Nodes.JsonNode.Parse(head)!.AsObject();
        var stats = json["cStatsInfo"]!.AsObject();
        stats.Remove("nTotalPlayTime");
        state = json.ToJsonString() + tail;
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
    /// at whatever it was doing. The same steps are replayed in a second child on a copy of the store, which
    /// tells the stored records at every commit: the killed store must hold exactly what one of those commits
    /// left, never a frame's saves in part. Both children start fresh, so nothing this process ran before them
    /// can make them differ.
    /// </summary>
    private void KillAndStartAgain()
    {
        var at = _world!.Clock.GetUtcNow();
        Close();
        var from = _step;
        var copy = Path.Combine(_options.Folder, "replay");
        CopyDevice(_device, copy);
        // The games service keeps its player's achievements and scores in its folder: the replay starts from the same.
        var cloudCopy = Path.Combine(_options.Folder, "replay-cloud");
        CopyDevice(_cloud, cloudCopy);
        var target = 1 + _plan.Next(3);
        var killedRun = RunChild(_device, _cloud, from, at, steps: 50, commits: false, killAfter: target);
        _kills++;
        _features.Add("killed mid-step");

        SortedDictionary<string, string> killed;
        using (var store = new TimedPreferences(new SqlitePreferences(LongWorld.StorePath(_device))))
        {
            killed = store.Dump();
        }
        var wanted = Hash(killed);

        // The replay: the same start and steps on the copy, to the end of the step the child was killed in.
        var replay = RunChild(copy, cloudCopy, from, at, steps: killedRun.States.Count, commits: true, killAfter: int.MaxValue);
        Directory.Delete(copy, true);
        Directory.Delete(cloudCopy, true);
        _quillfair.Linked = replay.Linked;
        for (var i = 0; i < killedRun.States.Count; i++)
        {
            var n = i;
            Count(n < replay.States.Count && killedRun.States[n].Hash == replay.States[n].Hash, () => "the killed child's step " + (from + n - 1)
                + " saved other records than the same step of the replay (" + (n < replay.States.Count ? string.Join(", ", DifferentRecords(killedRun.States[n].Digest, replay.States[n].Digest)) : "no such step")
                + "); the play is not deterministic");
        }
        _checks++;
        var kept = replay.Commits.FindLast(c => c.Hash == wanted);
        if (kept.Hash is null)
        {
            throw new Breach("a kill during step " + (from + killedRun.States.Count - 1) + " left a store that no commit of the replay left: a frame's saves were kept in part");
        }
        // The child started missions this process did not see.
        _deadlines.Clear();
        // Play goes on from the step after the one the kill cut short, at the moment of the commit the store kept.
        _step = kept.Step + 1;
        Open(kept.At);
        _restarts++;
    }

    private sealed record ChildRun(List<(string Hash, string Digest)> States, List<(string Hash, int Step, DateTimeOffset At)> Commits, bool Linked);

    /// <summary>
    /// Runs the game in a child process on a store from a step: it reports the stored records after the start and
    /// after each step, and, when asked, at every commit. It is killed with SIGKILL once it has reported so many steps.
    /// </summary>
    private ChildRun RunChild(string device, string cloud, int from, DateTimeOffset at, int steps, bool commits, int killAfter)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(LongPlayRun).Assembly.Location);
        start.ArgumentList.Add(LongPlayProgram.ChildArgument);
        foreach (var a in new[]
        {
            device, cloud, _options.Seed.ToString(CultureInfo.InvariantCulture), from.ToString(CultureInfo.InvariantCulture),
            at.UtcTicks.ToString(CultureInfo.InvariantCulture), _quillfair.Linked ? "linked" : "unlinked",
            steps.ToString(CultureInfo.InvariantCulture), commits ? "commits" : "steps",
        })
        {
            start.ArgumentList.Add(a);
        }
        var run = new ChildRun([], [], _quillfair.Linked);
        var linked = run.Linked;
        using var child = Process.Start(start) ?? throw new Breach("the game's child process did not start");
        var errors = child.StandardError.ReadToEndAsync();
        var read = new List<string>();
        try
        {
            while (run.States.Count <= killAfter)
            {
                var line = child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(120)).GetAwaiter().GetResult();
                if (line is null)
                {
                    break;
                }
                Take(line);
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
        // Reports written before the kill are still in the pipe; a line cut by the kill is left out.
        for (var line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
        {
            if (line.EndsWith('.'))
            {
                Take(line);
            }
        }
        if (run.States.Count == 0)
        {
            throw new Breach("the game's child process reported nothing: " + errors.GetAwaiter().GetResult());
        }
        return run with { Linked = linked };

        void Take(string line)
        {
            var parts = line.TrimEnd('.').Split(' ');
            switch (parts[0])
            {
                case "state" when parts.Length == 3:
                    run.States.Add((parts[1], parts[2]));
                    break;
                case "commit" when parts.Length == 4:
                    run.Commits.Add((parts[1], int.Parse(parts[2], CultureInfo.InvariantCulture),
                        new DateTimeOffset(long.Parse(parts[3], CultureInfo.InvariantCulture), TimeSpan.Zero)));
                    break;
                case "linked" when parts.Length == 2:
                    linked = parts[1] == "true";
                    break;
                case "breach":
                    throw new Breach("in the child process: " + line["breach ".Length..]);
                default:
                    break;
            }
        }
    }

    /// <summary>
    /// The child's side: plays so many steps from the step on the store, telling the stored records after the start
    /// and after each step (and at every commit when asked), each line closed by a full stop.
    /// </summary>
    public static int PlayChild(string device, string cloud, int seed, int from, DateTimeOffset at, bool linked, int steps, bool commits)
    {
        var quill = new LocalQuillfair(LocalDay) { Linked = linked };
        using var world = LongWorld.Start(device, cloud, GameSeed(seed, from), at, quill);
        var player = new ScriptedPlayer(world, new Ledger(), [], []);
        var current = from - 1;
        if (commits)
        {
            world.Committed = () => Say("commit " + Hash(world.Dump()) + " " + current.ToString(CultureInfo.InvariantCulture) + " "
                + world.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture));
        }
        try
        {
            player.EnterTheGame();
            Say("state " + Hash(world.Dump()) + " " + Digest(world.Dump()));
            for (var n = from; n < from + steps; n++)
            {
                current = n;
                player.Reseed(StepSeed(seed, n));
                player.PlayStep();
                Say("state " + Hash(world.Dump()) + " " + Digest(world.Dump()));
            }
            if (commits)
            {
                Say("commit " + Hash(world.Dump()) + " " + current.ToString(CultureInfo.InvariantCulture) + " "
                    + world.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture));
            }
            Say("linked " + (quill.Linked ? "true" : "false"));
        }
        catch (Breach e)
        {
            Say("breach " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }
        finally
        {
            world.Committed = null;
        }
        return 0;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line + ".");
        Console.Out.Flush();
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

    /// <summary>Each record's key with a short digest of its value, to name the records two stores differ in.</summary>
    public static string Digest(SortedDictionary<string, string> dump)
        => string.Join(",", dump.Select(e => e.Key + ":" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(e.Value)))[..8]));

    private static IEnumerable<string> DifferentRecords(string a, string b)
    {
        static Dictionary<string, string> Read(string d) => d.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split(':')).ToDictionary(e => e[0], e => e[1], StringComparer.Ordinal);
        var (x, y) = (Read(a), Read(b));
        return x.Keys.Union(y.Keys).Where(k => x.GetValueOrDefault(k) != y.GetValueOrDefault(k)).Select(RecordName);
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
        if (!Directory.Exists(from))
        {
            return;
        }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Starts the child on the store and kills it once it has reported so many steps; returns the hashes it reported, the start first.</summary>
    private List<(string Hash, string Digest)> RunChildAndKill(int from, DateTimeOffset at, int steps)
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
        var reports = new List<(string Hash, string Digest)>();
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
                    reports.Add(Report(line));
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
            if (line.StartsWith("state ", StringComparison.Ordinal) && line.Split(' ').Length == 3)
            {
                reports.Add(Report(line));
            }
        }
        if (reports.Count == 0)
        {
            throw new Breach("the game's child process reported nothing: " + errors.GetAwaiter().GetResult());
        }
        return reports;
    }

    private static (string Hash, string Digest) Report(string line)
    {
        var parts = line.Split(' ');
        return (parts[1], parts.Length > 2 ? parts[2] : "");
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
            Console.Out.WriteLine("state " + Hash(world.Dump()) + " " + Digest(world.Dump()));
            Console.Out.Flush();
            for (var n = from; n < from + 50; n++)
            {
                player.Reseed(StepSeed(seed, n));
                player.PlayStep();
                Console.Out.WriteLine("state " + Hash(world.Dump()) + " " + Digest(world.Dump()));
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
