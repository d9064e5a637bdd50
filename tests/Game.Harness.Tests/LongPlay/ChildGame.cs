using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>
/// The game in a child process, and this side of it. The child plays steps from a store, judges the invariants
/// after each, and tells the stored records after its start and after each step (and at every commit when
/// asked), each line closed by a full stop; a child that is not killed quits as a player would and is judged
/// once more. This side starts it and reads what it told. The child kills itself with SIGKILL at a point of its
/// play the run drew: right after a given write of the store counted from the start of a given step, in the
/// middle of whatever frame or saved step makes it; or right after the first frame of a given step that ended
/// with plain writes after its last unit, having told what the game then read, so that a store which keeps a
/// frame's writes past the frame's end is caught there. The play is the same from the same store, so the same
/// draw kills it at the same write and leaves the same store, however busy the machine: a kill from this side
/// would land wherever the child had got to by then.
/// </summary>
internal static class ChildGame
{
    /// <summary>
    /// What a child told: the stored records after its start and after each step, the commits, the link, its
    /// slowest frame, and the records the game read when it killed itself after a frame, or null.
    /// </summary>
    public sealed record ChildRun(List<(string Hash, string Digest)> States, List<Commit> Commits, bool Linked, double LongestFrameMs, string SlowFrame, FrameEnd? KilledAfter, KilledWrite? KilledAt);

    /// <summary>The frame a child killed itself after: its step and frame, and the records the game read then.</summary>
    public sealed record FrameEnd(int Step, long Frame, string Hash, string Digest);

    /// <summary>The write a child killed itself after: its step, its number in the writes from that step on, and the frame under way.</summary>
    public sealed record KilledWrite(int Step, int Write, long Frame);

    /// <summary>A point of the play at which a child kills itself: right after the given write of the store, counted from the start of the given step (1 for its first).</summary>
    public readonly record struct WriteKill(int Step, int Write);

    /// <summary>A commit of the store: the records' hash, the step under way and the game's moment.</summary>
    public readonly record struct Commit(string Hash, int Step, DateTimeOffset At);

    /// <summary>
    /// Runs the game in a child process on a store from a step, so many steps; it kills itself with SIGKILL at
    /// <paramref name="atWrite"/>, or after the first frame from step <paramref name="frameEndStep"/> on whose
    /// plain writes the frame's end alone must keep, or plays the steps and quits.
    /// </summary>
    /// <param name="late">Whether this side takes in what the child told only once the child has ended, as a run held up
    /// by a busy machine would: the child plays the same.</param>
    public static ChildRun Run(string device, string cloud, int seed, bool linked, int from, DateTimeOffset at, int steps, bool commits, WriteKill? atWrite = null, int frameEndStep = -1, bool late = false)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(ChildGame).Assembly.Location);
        start.ArgumentList.Add(LongPlayProgram.ChildArgument);
        foreach (var a in new[]
        {
            device, cloud, seed.ToString(CultureInfo.InvariantCulture), from.ToString(CultureInfo.InvariantCulture),
            at.UtcTicks.ToString(CultureInfo.InvariantCulture), linked ? "linked" : "unlinked",
            steps.ToString(CultureInfo.InvariantCulture), commits ? "commits" : "steps", frameEndStep.ToString(CultureInfo.InvariantCulture),
            (atWrite?.Step ?? -1).ToString(CultureInfo.InvariantCulture), (atWrite?.Write ?? 0).ToString(CultureInfo.InvariantCulture),
        })
        {
            start.ArgumentList.Add(a);
        }
        var states = new List<(string Hash, string Digest)>();
        var committed = new List<Commit>();
        var (longest, slow) = (0.0, "");
        FrameEnd? frameEnd = null;
        KilledWrite? killedAt = null;
        using var child = Process.Start(start) ?? throw new Breach("the game's child process did not start");
        var errors = child.StandardError.ReadToEndAsync();
        var heard = new List<string>();
        try
        {
            while (child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(120)).GetAwaiter().GetResult() is { } line)
            {
                // A line the kill cut short is left out.
                if (!line.EndsWith('.'))
                {
                    continue;
                }
                if (late)
                {
                    heard.Add(line);
                }
                else
                {
                    Take(line);
                }
            }
        }
        finally
        {
            // Only a child that hangs is still running here.
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }
            child.WaitForExit();
        }
        heard.ForEach(Take);
        if (states.Count == 0)
        {
            throw new Breach("the game's child process reported nothing: " + errors.GetAwaiter().GetResult());
        }
        return new ChildRun(states, committed, linked, longest, slow, frameEnd, killedAt);

        void Take(string line)
        {
            var parts = line.TrimEnd('.').Split(' ');
            switch (parts[0])
            {
                case "state" when parts.Length == 3:
                    states.Add((parts[1], parts[2]));
                    break;
                case "commit" when parts.Length == 4:
                    committed.Add(new Commit(parts[1], int.Parse(parts[2], CultureInfo.InvariantCulture),
                        new DateTimeOffset(long.Parse(parts[3], CultureInfo.InvariantCulture), TimeSpan.Zero)));
                    break;
                case "frame-end" when parts.Length == 5:
                    frameEnd = new FrameEnd(int.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture), parts[3], parts[4]);
                    break;
                case "killed-at" when parts.Length == 4:
                    killedAt = new KilledWrite(int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture), long.Parse(parts[3], CultureInfo.InvariantCulture));
                    break;
                case "linked" when parts.Length == 2:
                    linked = parts[1] == "true";
                    break;
                case "frame" when parts.Length == 3:
                    var ms = double.Parse(parts[1], CultureInfo.InvariantCulture);
                    if (ms > longest)
                    {
                        (longest, slow) = (ms, "child " + parts[2]);
                    }
                    break;
                case "breach":
                    throw new Breach("in the child process: " + line.TrimEnd('.')["breach ".Length..]);
                default:
                    break;
            }
        }
    }

    /// <summary>
    /// The commit a killed store must be: one at or after the store's state when the last step the child told
    /// finished (a crash may cut the step under way, never undo a finished one), the latest such that matches.
    /// </summary>
    /// <param name="commits">The replay's commits, in order.</param>
    /// <param name="killed">The hash of the killed store.</param>
    /// <param name="lastFinished">The last step the killed child told finished.</param>
    public static Commit KeptCommit(IReadOnlyList<Commit> commits, string killed, int lastFinished)
    {
        var floor = -1;
        for (var i = 0; i < commits.Count && commits[i].Step <= lastFinished; i++)
        {
            floor = i;
        }
        for (var i = commits.Count - 1; i >= Math.Max(0, floor); i--)
        {
            if (commits[i].Hash == killed)
            {
                return commits[i];
            }
        }
        for (var i = floor - 1; i >= 0; i--)
        {
            if (commits[i].Hash == killed)
            {
                throw new Breach("a kill after step " + lastFinished + " left the store of a commit in step " + commits[i].Step
                    + ": a step the game had finished was lost");
            }
        }
        throw new Breach("a kill during step " + (lastFinished + 1) + " left a store that no commit of the replay left: a frame's saves were kept in part");
    }

    /// <summary>
    /// The child's side: plays so many steps from the step on the store, judging the invariants after each and
    /// the developer log at its quit; see <see cref="Run"/>.
    /// </summary>
    public static int Play(string device, string cloud, int seed, int from, DateTimeOffset at, bool linked, int steps, bool commits, int frameEndStep, WriteKill? atWrite)
    {
        var quill = new LocalQuillfair(LongPlayRun.LocalDay) { Linked = linked };
        // A child is a fresh process whose code runs before the runtime has tuned it: its frames have no budget.
        var world = LongWorld.Start(device, cloud, LongPlayRun.GameSeed(seed, from), at, quill, new FrameLog(), budget: null);
        var checks = new Invariants();
        var player = new ScriptedPlayer(world, new Ledger(), []) { SlotStarted = checks.Started };
        var current = from - 1;
        void Told(object? sender, PreferencesCommittedEventArgs e) => Say("commit " + Hash(world.Dump()) + " " + current.ToString(CultureInfo.InvariantCulture) + " "
            + world.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture));
        if (commits)
        {
            world.Store.Committed += Told;
        }
        if (frameEndStep >= 0)
        {
            KillAfterAFrameOfPlainWrites(world, () => current >= frameEndStep ? current : null);
        }
        if (atWrite is { } kill)
        {
            KillAtAWrite(world, kill, () => current);
        }
        try
        {
            player.EnterTheGame();
            checks.After(world);
            Say("state " + Hash(world.Dump()) + " " + Digest(world.Dump()));
            for (var n = from; n < from + steps; n++)
            {
                current = n;
                player.Reseed(LongPlayRun.StepSeed(seed, n));
                player.PlayStep();
                checks.After(world);
                if (world.Log.Slowest.Count > 0)
            {
                var slowest = world.Log.Slowest[0];
                Say("frame " + slowest.Ms.ToString("0.000", CultureInfo.InvariantCulture) + " " + slowest.Where.Replace(' ', '_'));
            }
                Say("state " + Hash(world.Dump()) + " " + Digest(world.Dump()));
            }
            if (commits)
            {
                Say("commit " + Hash(world.Dump()) + " " + current.ToString(CultureInfo.InvariantCulture) + " "
                    + world.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture));
            }
            Say("linked " + (quill.Linked ? "true" : "false"));
            world.Store.Committed -= Told;
            world.AfterFrame = null;
            world.AfterWrite = null;
            world.Quit();
            checks.NoErrors(world, "at the quit");
        }
        catch (Breach e)
        {
            Say("breach " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }
        finally
        {
            world.Store.Committed -= Told;
            world.Dispose();
        }
        return 0;
    }

    /// <summary>
    /// From the step the callback names on, after each frame: when the frame wrote to the store after its last
    /// unit and save, only the frame's end can have made those writes durable. The child then tells what the game
    /// reads and kills itself with SIGKILL, before anything else can reach the disk.
    /// </summary>
    private static void KillAfterAFrameOfPlainWrites(LongWorld world, Func<int?> step)
    {
        var settled = 0L;
        world.Store.Committed += (_, e) =>
        {
            if (e.Kind is PreferencesCommitKind.Unit or PreferencesCommitKind.Save)
            {
                settled = world.Writes;
            }
        };
        var before = world.Writes;
        world.AfterFrame = () =>
        {
            var plain = world.Writes > Math.Max(before, settled);
            before = world.Writes;
            if (!plain || step() is not { } n)
            {
                return;
            }
            var dump = world.Dump();
            Say("frame-end " + n.ToString(CultureInfo.InvariantCulture) + " " + world.Frames.ToString(CultureInfo.InvariantCulture) + " " + Hash(dump) + " " + Digest(dump));
            Die();
        };
    }

    /// <summary>
    /// From the start of the kill's step on, counts the game's writes on the store; right after the kill's one the
    /// child tells where it is and kills itself with SIGKILL, in the middle of the frame, and of the saved step if
    /// one is under way.
    /// </summary>
    private static void KillAtAWrite(LongWorld world, WriteKill kill, Func<int> step)
    {
        var written = 0;
        world.AfterWrite = () =>
        {
            if (step() < kill.Step || ++written < kill.Write)
            {
                return;
            }
            Say("killed-at " + step().ToString(CultureInfo.InvariantCulture) + " " + written.ToString(CultureInfo.InvariantCulture) + " " + world.Frames.ToString(CultureInfo.InvariantCulture));
            Die();
        };
    }

    /// <summary>SIGKILL to this process: nothing after it runs, nor reaches the disk.</summary>
    private static void Die()
    {
        Process.GetCurrentProcess().Kill();
        Thread.Sleep(Timeout.Infinite);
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

    public static IEnumerable<string> DifferentRecords(string a, string b)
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

    public static void CopyDevice(string from, string to)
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
}
