using System.Diagnostics;
using System.Globalization;
using Platform;

namespace Game.Tests.KillSeries;

/// <summary>
/// The kill series: for each priced action kind, a child process runs the game on one store file and repeats
/// the action until it is killed with SIGKILL after a drawn number of frames; then the game starts again on the
/// file in this process, settles what the start settles, and the kind's rule is checked. The next child goes on
/// from there, so every kill lands on whatever the kills before it left. An error line of the developer log, in
/// the child or in the start after it, is a breach, as in the long play.
/// </summary>
internal static class KillSeriesRun
{
    public const string SeriesArgument = "--kill-series";
    public const string ChildArgument = "--kill-child";

    /// <summary>How one kind ended: the kills made and the breaches found, each with its kill and frame.</summary>
    public sealed record Outcome(string Kind, int Kills, IReadOnlyList<string> Breaches)
    {
        public override string ToString() => Kind + ": " + Kills.ToString(CultureInfo.InvariantCulture) + " kills, "
            + Breaches.Count.ToString(CultureInfo.InvariantCulture) + " breaches" + string.Concat(Breaches.Select(b => "\n  " + b));
    }

    /// <param name="progress">Told each kind's outcome as soon as its kills are done.</param>
    public static List<Outcome> Run(IEnumerable<KillKind> kinds, int kills, int seed, string folder, Action<string>? progress = null)
    {
        var outcomes = new List<Outcome>();
        var n = 0;
        foreach (var kind in kinds)
        {
            var dir = Path.Combine(folder, kind.Name);
            Directory.CreateDirectory(dir);
            var random = new Random(seed + (1000 * n++));
            var ledger = new KillLedger();
            var breaches = new List<string>();
            using (var w = KillWorld.Start(dir, kind.FailCompletions))
            {
                kind.Setup(w);
                w.Tick();
                KillKinds.Baseline(w, ledger);
                if (ErrorLines(kind, w.Errors, "as the kind was set up") is { } setup)
                {
                    breaches.Add(setup);
                }
            }
            for (var i = 1; i <= kills; i++)
            {
                var frames = random.Next(1, 90);
                var (lines, error) = RunChildAndKill(frames, ChildArgument, kind.Name, dir);
                ledger.Seen = lines.LastOrDefault(l => l is "seen" or "start");
                using var w = KillWorld.Start(dir, kind.FailCompletions);
                w.Tick(3);
                var breach = error ?? ErrorLines(kind, lines.Where(l => l.StartsWith(ErrorPrefix, StringComparison.Ordinal)).Select(l => l[ErrorPrefix.Length..]), "in the killed child")
                    ?? kind.Check(w, ledger) ?? ErrorLines(kind, w.Errors, "at the start after the kill");
                if (breach is not null)
                {
                    breaches.Add("kill " + i.ToString(CultureInfo.InvariantCulture) + " after frame " + frames.ToString(CultureInfo.InvariantCulture) + ": " + breach);
                }
            }
            outcomes.Add(new Outcome(kind.Name, kills, breaches));
            progress?.Invoke(outcomes[^1].ToString());
        }
        return outcomes;
    }

    private const string ErrorPrefix = "error ";

    /// <summary>
    /// A breach naming the first error lines of the developer log, or null when there are none but the one the
    /// kind's own fault makes.
    /// </summary>
    private static string? ErrorLines(KillKind kind, IEnumerable<string> lines, string where)
    {
        var errors = lines.Where(e => !Array.Exists(kind.ExpectedErrors, expected => e.Contains(expected, StringComparison.Ordinal))).ToList();
        return errors.Count == 0 ? null : errors.Count.ToString(CultureInfo.InvariantCulture) + " error lines in the developer log "
            + where + ": " + string.Join(" | ", errors.Take(3));
    }

    /// <summary>The child's side: the game on the kind's store, the action again and again, a line after every frame.</summary>
    public static int Child(string kindName, string dir)
    {
        var kind = Array.Find(KillKinds.All, k => k.Name == kindName);
        if (kind is null)
        {
            return 2;
        }
        var output = Console.Out;
        using var w = KillWorld.Start(dir, kind.FailCompletions);
        void Error(string text)
        {
            output.WriteLine(ErrorPrefix + text.ReplaceLineEndings(" "));
            output.Flush();
        }
        w.Errors.ForEach(Error);
        w.ErrorLogged = Error;
        w.AfterFrame = () =>
        {
            output.WriteLine("f");
            output.Flush();
        };
        output.WriteLine("ready");
        output.Flush();
        while (true)
        {
            kind.Cycle(w, line =>
            {
                output.WriteLine(line);
                output.Flush();
            });
        }
    }

    /// <summary>Starts this assembly as a child with the arguments and kills it as <see cref="KillAfterFrames"/> does.</summary>
    internal static (List<string> Lines, string? Error) RunChildAndKill(int frames, params string[] arguments)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host);
        start.ArgumentList.Add(typeof(KillSeriesRun).Assembly.Location);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        return KillAfterFrames(start, frames);
    }

    /// <summary>
    /// Starts the child, reads its lines until it has reported the frames (a line "ready", then a line "f" after
    /// each frame), and kills it there with SIGKILL. The child does not wait for its reader, so it may have gone on
    /// past that frame before the kill lands: the lines are every one it wrote before it died, those past the
    /// frame too, so what it said it had shown or begun is known whenever it said it.
    /// </summary>
    internal static (List<string> Lines, string? Error) KillAfterFrames(ProcessStartInfo start, int frames)
    {
        ArgumentNullException.ThrowIfNull(start);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        var lines = new List<string>();
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the child process did not start");
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            var seen = -1;
            while (seen < frames)
            {
                // A guard against a child that hangs, not a pause: the child reports every frame.
                var line = child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
                if (line is null)
                {
                    break;
                }
                lines.Add(line);
                if (line == "ready" || line == "f")
                {
                    seen++;
                }
            }
        }
        catch (TimeoutException)
        {
            return (lines, "the child reported nothing for a minute");
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }
            child.WaitForExit();
        }
        using (var rest = new StringReader(child.StandardOutput.ReadToEnd()))
        {
            while (rest.ReadLine() is { } line)
            {
                lines.Add(line);
            }
        }
        return lines.Contains("ready") ? (lines, null) : (lines, "the child did not start: " + errors.GetAwaiter().GetResult());
    }

    /// <summary>The command: <c>--kill-series [--kills N] [--seed S] [--kinds a,b]</c>, or the child's <c>--kill-child kind folder</c>.</summary>
    public static int Command(string[] args)
    {
        if (args.Length == 3 && args[0] == ChildArgument)
        {
            return Child(args[1], args[2]);
        }
        var kills = Option(args, "--kills", 20);
        var seed = Option(args, "--seed", 1);
        var i = Array.IndexOf(args, "--kinds");
        var names = i >= 0 && i + 1 < args.Length ? args[i + 1].Split(',', StringSplitOptions.TrimEntries) : null;
        var unknown = names?.Where(n => !Array.Exists(KillKinds.All, k => k.Name == n)).ToList() ?? [];
        if (unknown.Count > 0 || (i >= 0 && names is null))
        {
            Console.Error.WriteLine((unknown.Count > 0 ? "Unknown kill kinds: " + string.Join(", ", unknown) : "--kinds names no kinds")
                + ". The kinds are: " + string.Join(", ", KillKinds.All.Select(k => k.Name)) + ".");
            return 2;
        }
        var kinds = KillKinds.All.Where(k => names is null || names.Contains(k.Name)).ToList();
        var folder = Path.Combine(Path.GetTempPath(), "kill-series-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var outcomes = Run(kinds, kills, seed, folder, Console.Out.WriteLine);
            var total = outcomes.Sum(o => o.Breaches.Count);
            Console.Out.WriteLine(outcomes.Sum(o => o.Kills).ToString(CultureInfo.InvariantCulture) + " kills, " + total.ToString(CultureInfo.InvariantCulture) + " breaches");
            return total == 0 ? 0 : 1;
        }
        finally
        {
            Engine.Reset();
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    internal static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture) : fallback;
    }
}
