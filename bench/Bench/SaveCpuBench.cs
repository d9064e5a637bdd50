using System.Diagnostics;
using System.Globalization;
using Game.Tests.LongPlay;

namespace Bench;

/// <summary>
/// The start, a priced step and the backup press of large guilds as main-thread CPU time, and when asked the two
/// guild-wide priced presses (recall, refound), this build and an older one side by side: each case runs in fresh
/// processes of each build in turn, a few rounds, and each process prints the median and the least of its runs, and
/// the median of the whole process's CPU time over each run (the work of other threads with it), so a busy machine
/// slows both sides alike. The load average is printed beside. Budgets, printed on each row: the start a part of the
/// in-game load's wait behind the still picture (at most 400 ms in all); the priced step and the press's main-thread share within one frame (16.7 ms) at 8,000 members;
/// the recall and the re-founding a frame the player sees move (at most 16.7 ms).
/// <c>dotnet run -c Release --project bench/Bench -- save-cpu [--old OLD/Bench.dll] [--rounds 3] [--runs 15] [--rows start,step,press,recall,refound] [--sizes 110,1000]</c>
/// </summary>
public static class SaveCpuBench
{
    public const string Argument = "save-cpu";
    private const string Child = "--child";

    private static readonly (string Row, int[] Members, string[] Strays, double BudgetMs)[] Cases =
    [
        ("start", [110, 1000, 8000], ["none", "tier 999", "new kind"], Budgets.InGameLoadMs),
        ("step", [110, 2000, 8000], ["none"], Budgets.OneFrameMs),
        ("press", [110, 1000, 8000], ["none"], Budgets.OneFrameMs),
        ("recall", [110, 2000, 8000], ["none"], Budgets.MovingFrameMs),
        ("refound", [110, 2000, 8000], ["none"], Budgets.MovingFrameMs),
    ];

    public static int Run(string[] args)
    {
        var options = new BenchArguments(args);
        var runs = options.Int("--runs", 15);
        if (options.Has(Child))
        {
            Measure(options.Value("--row")!, options.Int("--members", 110), options.Value("--stray") ?? "none", runs);
            return 0;
        }
        var rounds = options.Int("--rounds", 3);
        var rows = (options.Value("--rows") ?? "start,step,press").Split(',');
        var sizes = options.Value("--sizes")?.Split(',').Select(static t => int.Parse(t, CultureInfo.InvariantCulture)).ToHashSet();
        var builds = new List<(string Name, string Dll)>();
        if (options.Value("--old") is { } old)
        {
            builds.Add(("old", Path.GetFullPath(old)));
        }
        builds.Add(("new", typeof(SaveCpuBench).Assembly.Location));
        Console.Out.WriteLine("row    members  stray      build  median ms (each round)          least ms  all threads ms  budget ms  load average");
        foreach (var (row, members, strays, budget) in Cases.Where(c => rows.Contains(c.Row)))
        {
            foreach (var m in members.Where(m => sizes is null || sizes.Contains(m)))
            {
                foreach (var stray in strays)
                {
                    var medians = builds.ToDictionary(b => b.Name, _ => new List<double>());
                    var least = builds.ToDictionary(b => b.Name, _ => double.MaxValue);
                    var totals = builds.ToDictionary(b => b.Name, _ => new List<double>());
                    for (var r = 0; r < rounds; r++)
                    {
                        foreach (var (name, dll) in builds)
                        {
                            var (median, min, total) = Launch(dll, row, m, stray, runs);
                            medians[name].Add(median);
                            totals[name].Add(total);
                            least[name] = Math.Min(least[name], min);
                        }
                    }
                    foreach (var (name, _) in builds)
                    {
                        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{row,-6} {m,7}  {stray,-9}  {name,-5}  {medians[name].Order().ElementAt(medians[name].Count / 2),9:0.00} ({string.Join(' ', medians[name].Select(x => x.ToString("0.0", CultureInfo.InvariantCulture)))}){"",-4}  {least[name],8:0.00}  {totals[name].Order().ElementAt(totals[name].Count / 2),14:0.00}  {"at most " + budget.ToString("0.0", CultureInfo.InvariantCulture),9}  {BenchArguments.LoadAverage()}"));
                    }
                }
            }
        }
        return 0;
    }

    private static (double Median, double Least, double Total) Launch(string dll, string row, int members, string stray, int runs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { dll, Argument, Child, "--row", row, "--members", members.ToString(CultureInfo.InvariantCulture), "--stray", stray, "--runs", runs.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
        var last = "";
        for (var line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
        {
            last = line;
        }
        child.WaitForExit();
        var parts = last.Split(' ');
        // An older child may give no total.
        var total = parts.Length > 3 ? double.Parse(parts[3], CultureInfo.InvariantCulture) : double.NaN;
        return (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), total);
    }

    /// <summary>One process: the case set up once, three runs to warm it, then the runs timed.</summary>
    private static void Measure(string row, int members, string stray, int runs)
    {
        Func<object?> work;
        Action cleanup;
        Action? prepare = null;
        switch (row)
        {
            case "start":
                var start = new StartUpLoadBench { Members = members, Stray = stray };
                start.Setup();
                (work, cleanup) = (() => start.StartUpOverLargeSave(), start.Cleanup);
                break;
            case "step":
                var step = new PricedStepBench { Members = members };
                step.Setup();
                (work, cleanup) = (() => step.PricedStep(), step.Cleanup);
                break;
            case "recall" or "refound":
                var priced = new PricedPressBench { Members = members };
                priced.Setup();
                Action pressed = row == "recall" ? priced.Recall : priced.Refound;
                (work, cleanup, prepare) = (() =>
                {
                    pressed();
                    return null;
                }, priced.Cleanup, row == "recall" ? priced.Busy : priced.Open);
                break;
            default:
                var press = new BackupPressBench { Members = members };
                press.Setup();
                (work, cleanup) = (press.Press, press.Cleanup);
                break;
        }
        var times = new List<double>();
        var totals = new List<double>();
        using var process = Process.GetCurrentProcess();
        for (var i = 0; i < runs + 3; i++)
        {
            prepare?.Invoke();
            process.Refresh();
            var all = process.TotalProcessorTime;
            var cpu = ThreadClock.Milliseconds();
            work();
            var ms = ThreadClock.Milliseconds() - cpu;
            process.Refresh();
            if (i >= 3)
            {
                times.Add(ms);
                totals.Add((process.TotalProcessorTime - all).TotalMilliseconds);
            }
        }
        cleanup();
        times.Sort();
        totals.Sort();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu {times[times.Count / 2]:0.000} {times[0]:0.000} {totals[totals.Count / 2]:0.000}"));
    }
}
