using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// The frames of a long run, day by day: the thirty-day scripted play of the test assembly, without kills, run for
/// each build given at the same moment, so that a busy machine weighs on all of them alike. Each build prints a
/// line per game day with its frames' mean and slowest; the table puts the builds side by side, and a cost that
/// grows with the days played shows as a slowest frame that climbs down the table.
/// <c>dotnet run -c Release --project bench/Bench -- --long-run [--seed 7] [--days 30] [--build name=path/Game.Harness.Tests.dll ...]</c>;
/// without <c>--build</c> it runs the test assembly built beside this tree (<c>dotnet build -c Release</c> first).
/// An old build to set beside it is the test assembly of a tree with the old game and today's long play.
/// Budget: a play frame, at most 16.7 ms, which the slowest frame of each day is set against.
/// </summary>
public static partial class LongRunFrameBench
{
    public const string Argument = "--long-run";

    [GeneratedRegex(@"^day (\d+)/\d+: .*; (\d+) frames, mean ([0-9.]+) ms, slowest ([0-9.]+) ms at step (\d+)")]
    private static partial Regex DayLine();

    private sealed record Day(int Number, long Frames, double MeanMs, double SlowestMs, int Step);

    public static int Run(string[] args)
    {
        var seed = Option(args, "--seed", "7");
        var days = Option(args, "--days", "30");
        var builds = Builds(args);
        if (builds.Count == 0)
        {
            Console.Error.WriteLine("No test assembly to run: build it with 'dotnet build -c Release' or name one with --build name=path.");
            return 2;
        }
        Console.Out.WriteLine("long run: seed " + seed + ", " + days + " days, no kills; " + string.Join(", ", builds.Select(b => b.Name + " = " + b.Path)));
        var runs = builds.Select(b => (b.Name, Task: Task.Run(() => Play(b.Path, seed, days)))).ToList();
        Task.WaitAll([.. runs.Select(r => r.Task)]);
        var results = runs.Select(r => (r.Name, Days: r.Task.Result)).ToList();
        Console.Out.WriteLine("day  " + string.Concat(results.Select(r => r.Name.PadLeft(12) + " mean ms  slowest ms (step)   ")));
        var most = results.Max(r => r.Days.Count);
        for (var d = 0; d < most; d++)
        {
            var line = (d + 1).ToString(CultureInfo.InvariantCulture).PadLeft(3) + "  ";
            foreach (var (_, list) in results)
            {
                line += d < list.Count
                    ? string.Create(CultureInfo.InvariantCulture, $"{list[d].Frames,12} {list[d].MeanMs,7:0.000}  {list[d].SlowestMs,10:0.00} ({list[d].Step,5})   ")
                    : new string(' ', 44);
            }
            Console.Out.WriteLine(line);
        }
        foreach (var (name, list) in results.Where(r => r.Days.Count > 0))
        {
            var slowest = list.MaxBy(d => d.SlowestMs)!;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: slowest frame {slowest.SlowestMs:0.00} ms on day {slowest.Number} (budget: at most {Budgets.MovingFrameMs} ms)"));
        }
        return 0;
    }

    private static List<Day> Play(string assembly, string seed, string days)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { assembly, "--long-play", "--seed", seed, "--days", days, "--kills", "0" })
        {
            start.ArgumentList.Add(a);
        }
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the long play did not start");
        var errors = child.StandardError.ReadToEndAsync();
        var list = new List<Day>();
        for (var line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
        {
            var m = DayLine().Match(line);
            if (m.Success)
            {
                list.Add(new Day(Int(m.Groups[1].Value), long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                    double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), Int(m.Groups[5].Value)));
            }
            else if (line.StartsWith("breaches 1", StringComparison.Ordinal))
            {
                Console.Error.WriteLine(assembly + ": " + line);
            }
        }
        child.WaitForExit();
        if (errors.Result.Length > 0)
        {
            Console.Error.WriteLine(assembly + ": " + errors.Result);
        }
        return list;
    }

    private static List<(string Name, string Path)> Builds(string[] args)
    {
        var builds = new List<(string, string)>();
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--build" && args[i + 1].Split('=', 2) is [var name, var path])
            {
                builds.Add((name, Path.GetFullPath(path)));
            }
        }
        if (builds.Count == 0 && Here() is { } here)
        {
            builds.Add(("this tree", here));
        }
        return builds;
    }

    /// <summary>The test assembly built in the tree this bench runs from.</summary>
    private static string? Here()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.sln")))
            {
                var built = Path.Combine(dir.FullName, "tests", "Game.Harness.Tests", "bin", "Release", "net10.0", "Game.Harness.Tests.dll");
                return File.Exists(built) ? built : null;
            }
        }
        return null;
    }

    private static string Option(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
