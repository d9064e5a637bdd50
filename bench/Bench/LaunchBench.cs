using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// The launch as a player meets it: the host started, its settings read, its store opened, its page served and the
/// title's first frame run, then the quit (<c>--frames 1</c>), as a whole process: the time of all its threads on
/// the cores and the time on the clock. Each host plays one session to the main screen first, so every launch
/// meets a guild it stored, and the hosts take turns with a .NET hello world, the budget's yardstick. Budget: a
/// launch's CPU at most 8 times the hello world's, measured in the same run.
/// </summary>
/// <remarks><c>dotnet run -c Release --project bench/Bench -- launch [--old HOST] [--host NAME=HOST] [--runs N]</c></remarks>
internal static class LaunchBench
{
    private const string Hello = "hello";

    public static int Run(BenchArguments args)
    {
        var hosts = args.Hosts();
        var runs = args.Int("--runs", 10);
        var folders = hosts.ToDictionary(h => h.Name, _ => HostProcess.NewDataFolder(consented: true));
        var figures = hosts.ToDictionary(h => h.Name, _ => new List<(TimeSpan Cpu, TimeSpan Wall)>());
        figures[Hello] = [];
        try
        {
            foreach (var (name, program) in hosts)
            {
                PlayASession(program, folders[name]);
            }
            for (var i = 0; i < runs; i++)
            {
                // Who goes first changes every round, so neither always meets the other's leftovers.
                foreach (var (name, program) in i % 2 == 0 ? hosts : [.. hosts.AsEnumerable().Reverse()])
                {
                    figures[name].Add(Launch(program, folders[name]));
                }
                figures[Hello].Add(HelloWorld());
            }
        }
        finally
        {
            foreach (var folder in folders.Values)
            {
                HostProcess.DeleteFolder(folder);
            }
        }
        Console.WriteLine($"Launch to the title's first frame and quit, {runs} launches each, load average {BenchArguments.LoadAverage()}:");
        Console.WriteLine($"{"host",-6} {"CPU median",11} {"CPU min",9} {"wall median",12} {"wall min",9}");
        foreach (var (name, list) in figures)
        {
            var cpu = list.Select(f => f.Cpu.TotalSeconds).Order().ToArray();
            var wall = list.Select(f => f.Wall.TotalSeconds).Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-6} {Median(cpu),9:F3} s {cpu[0],7:F3} s {Median(wall),10:F3} s {wall[0],7:F3} s"));
        }
        var hello = MedianCpuMs(figures[Hello]);
        foreach (var (name, _) in hosts)
        {
            var launch = MedianCpuMs(figures[name]);
            var times = launch / hello;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: launch CPU {launch:F0} ms = {times:F1} times a hello world's {hello:F0} ms (budget: at most {Budgets.LaunchTimesHelloWorld:F0} times){(times > Budgets.LaunchTimesHelloWorld ? ": OVER BUDGET" : "")}"));
        }
        return 0;
    }

    private static double MedianCpuMs(List<(TimeSpan Cpu, TimeSpan Wall)> figures)
        => Median([.. figures.Select(f => f.Cpu.TotalMilliseconds).Order()]);

    /// <summary>The hello world started and waited for as a launch is, its CPU and clock time.</summary>
    private static (TimeSpan Cpu, TimeSpan Wall) HelloWorld()
    {
        var (cpu, wall, exitCode, said) = Timed(new ProcessStartInfo(HostProcess.HelloWorld) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false }, "The hello world");
        if (exitCode != 0 || !said.Contains("Hello", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"The hello world {HostProcess.HelloWorld} did not run (exit code {exitCode}): {said}");
        }
        return (cpu, wall);
    }

    /// <summary>Fifteen seconds of frames: the title, the logo, the loader and the main screen.</summary>
    private static void PlayASession(string program, string dataFolder) => Run(program, dataFolder, 15 * 60);

    private static (TimeSpan Cpu, TimeSpan Wall) Launch(string program, string dataFolder) => Run(program, dataFolder, 1);

    private static (TimeSpan Cpu, TimeSpan Wall) Run(string program, string dataFolder, int frames)
    {
        var (cpu, wall, exitCode, said) = Timed(HostProcess.StartInfo(program, dataFolder, "--frames", frames.ToString(CultureInfo.InvariantCulture)), "The host");
        if (exitCode != 0 || !said.Contains("Open the game in a browser", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"The host {program} did not start with its page (exit code {exitCode}): {said}");
        }
        return (cpu, wall);
    }

    /// <summary>
    /// Runs a program, its two streams redirected, to its end within a minute: the time of all its threads on the
    /// cores and on the clock, its exit code and all it wrote.
    /// </summary>
    private static (TimeSpan Cpu, TimeSpan Wall, int ExitCode, string Said) Timed(ProcessStartInfo start, string what)
    {
        var before = HostProcess.EndedChildrenCpu();
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var error = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            child.Kill();
            throw new TimeoutException(what + " did not end within a minute.");
        }
        var wall = clock.Elapsed;
        child.WaitForExit();
        return (HostProcess.EndedChildrenCpu() - before, wall, child.ExitCode, output.Result + error.Result);
    }

    private static double Median(double[] sorted) => sorted.Length % 2 == 1
        ? sorted[sorted.Length / 2]
        : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
}
