using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// The launch as a player meets it: the host started, its settings read, its store opened, its page served and the
/// title's first frame run, then the quit (<c>--frames 1</c>), as a whole process: the time of all its threads on
/// the cores and the time on the clock. Each launch meets the compile profile a session that reached the main
/// screen left (each host plays one such session first, and its profile is put back before every launch, since a
/// launch writes its own), and the hosts take turns with a .NET hello world, the budget's yardstick: a launch may take
/// at most 8 times its CPU. The page's
/// looks, once made at the launch, are made when the first page asks: in two runs of 12 launches each, 0.519 against
/// 0.515 s median (least 0.479 against 0.480) at load 65-70 and 0.532 against 0.513 s (least 0.494 against 0.448) at
/// load 42-74, where 4c1048e's launch took 0.637 and 0.624 s: 0.81-0.82 of it, not yet half.
/// The launch then only takes the page's port, and the web server starts when the first page knocks (it was 100-140 ms
/// of the pool's time); the settings file is read by the platform's own reader (27 ms less of the main thread). In
/// one run of 12 launches each at load 57-72: 4c1048e 0.651 s, main before both 0.509, with the port alone 0.386,
/// with both 0.368 (0.57 of 4c1048e's). What stands, on the main thread (about 315 ms of it): the store's first
/// opening 97 ms, the runtime before the first line of the program 55, the title's first frame 37, the settings 27,
/// the page's port 27 (the sockets' and the console's first use), the save secret tried on a record 26, the settings'
/// checks with the engine's first use 18 and the engine's start with the title scene 15, nearly all of it code
/// compiled on its first call.
/// The host's Release build now leaves machine code made ahead for the engine layer, the store's library and the
/// host itself (the game's assembly and the mail's libraries compile as before), so a launch compiles 182 methods
/// where it compiled 636 (95 of those left are the runtime's collections over the game's value types). Six runs of
/// 12-16 launches each, at load 6-24 (three of them beside the whole test suite), medians of the cores' time: 4c1048e
/// 0.595-0.653 s, main before 0.370-0.391, made ahead 0.270-0.305 (0.45-0.48 of 4c1048e's); on the clock 4c1048e
/// 0.398-0.473 s, made ahead 0.220-0.275 (0.54-0.60). Without the engine layer made ahead (the store's library and the
/// host alone; both with the library readied as below) 0.347 s against 0.286 with it, 4c1048e 0.601 (0.58 and 0.48). Resident memory after 200 s without a
/// page (idle, two runs of two rounds, load 6-24): the build before 85.7-86.6 MB, made ahead 86.3-90.0 (0.6-3.9 above
/// it, 1.0 the median), 4c1048e 89.8-91.9. The fresh-load bench runs the game in its own process and so does not meet
/// the host's made-ahead code; with it copied into the bench's folder, as host, alternating: before the loader backed
/// fresh memory ahead, ten rounds of 4-6 launches at load 3-20, the first load's slowest frame 26.0-34.2 ms (mean
/// 29.9) against 27.5-30.7 (28.9), the second's 16.7-21.2 (18.5) against 14.6-21.3 (17.9); after it, three rounds of 6
/// at load 5-16, the first load's 24.6-26.4 against 22.6-24.4 (2.0-2.4 above in each round, the scene's build frame),
/// the second's 12.7-16.3 against 11.7-15.0 (-1.6 to +3.3). Since the pools' copies are taken off their holders
/// from the end (ef7d8f1), the same comparison, six rounds of 3 launches at load 0.4-1.7: the first load's slowest
/// frame with the engine layer made ahead 19.4-27.6 ms (means of a round; 19.4, 19.5, 19.9, 21.8, 21.9, 27.6)
/// against 19.9-22.8 without (19.9, 20.0, 20.8, 22.0, 22.6, 22.8), the second's 9.8-13.6 against 10.3-12.1: level,
/// so the engine layer stays made ahead; without it the launch measured 0.328 s against 0.263, 4c1048e 0.583
/// (12 launches, load 3.3). Tried and left: the game's assembly made ahead too,
/// 0.290-0.327 s (0.42-0.44), but the first load's slowest frame took 32-39 ms against 28-33 in five rounds of 4
/// launches; the store's library readied on a pool thread while the settings are read, 12-44 ms sooner on the clock
/// (0.191-0.217 s, 0.46-0.52 of 4c1048e's) for about the same time of the cores (0.271-0.309 against 0.270-0.305),
/// but 1.0-1.8 MB more resident memory in three of four rounds; the record cipher readied there as well, more of the
/// cores (0.313 against 0.291 s) and no sooner. What stands on the main thread with the code made ahead (its time at
/// marks, median of 9 launches to the title's terms): the runtime before the program's first line 68 ms, the
/// settings 48 (the system's text library is loaded with them), the store's first opening 76 (its connection
/// settings 24-28 and the library's setup 26-36 of it), the secret's try 20, the page's port 15 and the title's first
/// frame 15.
/// </summary>
/// <remarks><c>dotnet run -c Release --project bench/Bench -- launch [--old HOST] [--host NAME=HOST] [--runs N]</c></remarks>
internal static class LaunchBench
{
    /// <summary>The budget: a launch's CPU at most this many times a hello world's, measured in the same run.</summary>
    public const double BudgetTimesHello = 8;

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
                $"{name}: launch CPU {launch:F0} ms = {times:F1} times a hello world's {hello:F0} ms (budget: at most {BudgetTimesHello:F0} times){(times > BudgetTimesHello ? ": OVER BUDGET" : "")}"));
        }
        return 0;
    }

    private static double MedianCpuMs(List<(TimeSpan Cpu, TimeSpan Wall)> figures)
        => Median([.. figures.Select(f => f.Cpu.TotalMilliseconds).Order()]);

    /// <summary>The hello world started and waited for as a launch is, its CPU and clock time.</summary>
    private static (TimeSpan Cpu, TimeSpan Wall) HelloWorld()
    {
        var before = HostProcess.EndedChildrenCpu();
        var clock = Stopwatch.StartNew();
        using var hello = Process.Start(new ProcessStartInfo(HostProcess.HelloWorld) { RedirectStandardOutput = true, UseShellExecute = false })!;
        var output = hello.StandardOutput.ReadToEnd();
        if (!hello.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            hello.Kill();
            throw new TimeoutException("The hello world did not end within a minute.");
        }
        var wall = clock.Elapsed;
        hello.WaitForExit();
        if (hello.ExitCode != 0 || !output.Contains("Hello", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"The hello world {HostProcess.HelloWorld} did not run (exit code {hello.ExitCode}): {output}");
        }
        return (HostProcess.EndedChildrenCpu() - before, wall);
    }

    private const string Profile = "startup.jitprofile";

    /// <summary>Fifteen seconds of frames: the title, the logo, the loader and the main screen; the profile they leave is kept aside.</summary>
    private static void PlayASession(string program, string dataFolder)
    {
        Run(program, dataFolder, 15 * 60);
        File.Copy(Path.Combine(dataFolder, Profile), Path.Combine(dataFolder, Profile + ".session"));
    }

    private static (TimeSpan Cpu, TimeSpan Wall) Launch(string program, string dataFolder)
    {
        File.Copy(Path.Combine(dataFolder, Profile + ".session"), Path.Combine(dataFolder, Profile), overwrite: true);
        return Run(program, dataFolder, 1);
    }

    private static (TimeSpan Cpu, TimeSpan Wall) Run(string program, string dataFolder, int frames)
    {
        var before = HostProcess.EndedChildrenCpu();
        var clock = Stopwatch.StartNew();
        using var host = Process.Start(HostProcess.StartInfo(program, dataFolder, "--frames", frames.ToString(CultureInfo.InvariantCulture)))!;
        var output = host.StandardOutput.ReadToEndAsync();
        var error = host.StandardError.ReadToEndAsync();
        if (!host.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            host.Kill();
            throw new TimeoutException("The host did not quit after its frames within a minute.");
        }
        var wall = clock.Elapsed;
        host.WaitForExit();
        if (host.ExitCode != 0 || !(output.Result + error.Result).Contains("Open the game in a browser", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"The host {program} did not start with its page (exit code {host.ExitCode}): {output.Result}{error.Result}");
        }
        return (HostProcess.EndedChildrenCpu() - before, wall);
    }

    private static double Median(double[] sorted) => sorted.Length % 2 == 1
        ? sorted[sorted.Length / 2]
        : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
}
