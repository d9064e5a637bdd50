using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// The host left alone in the game's main screen, with and without a page open in a headless Chromium, as a whole
/// process: its share of one core over a stretch of seconds. Every host of a round runs at once, so all meet the
/// same machine, and each host's resident memory at the end. Goal: under 1 % of a core with a page at rest.
/// </summary>
/// <remarks>
/// <para>
/// <c>dotnet run -c Release --project bench/Bench -- idle [--old HOST] [--host NAME=HOST]... [--seconds S] [--settle S] [--rounds R] [--title] [--threads]</c>:
/// <c>--title</c> stays at the title's terms panel; <c>--threads</c> shows where each page host's time went, by thread;
/// <c>--settle</c> is how long the hosts run before the measured stretch (20 s unless given).
/// </para>
/// <para>
/// Resident memory after 200 s without a page (--seconds 180), five runs at load 28-117, each with 4c1048e and
/// main beside builds of main with one thing undone; the figures move by some 5 MB from run to run. 4c1048e:
/// 83.8-90.7 MB; main: 108.3-117.8 MB. Main without the logo's compiling worker: 89.1-89.3 MB (runtime heaps 10.7
/// against 17.4, anonymous 26.4 against 33.4-40.9); with the worker compiling the game's methods but not the
/// collections over value types: 102.3 MB; without the game's methods: 110.4 MB; without the load's two sweeps:
/// 106.0-113.9 MB; with them compacting: 106.8-110.1 MB; neither sweeps nor game methods: 105.1-108.9 MB.
/// Between commits: 89.5 MB before the sweeps, 98.7 MB after them and before the worker, 114.1 MB after it. The
/// worker is where most of the memory went, the sweeps a few MB; each undone gives back load frames: without the
/// worker the first load's slowest frame took 34.6 against 28.7 ms (the fresh-load bench, 6 launches with the
/// profile, as host), without its collections 30.0 ms, and compacting sweeps make the two sweep frames 8-12 ms longer.
/// </para>
/// <para>
/// The worker now compiles only the list the fresh-load bench records (<c>--fresh-load --record-warm-up</c>: what
/// the loads compile and make with nothing compiled ahead, about 1,020 lines). Resident memory after 200 s without
/// a page, three runs of two rounds (the first with the first load's list alone), load 13-70: 4c1048e 83.4-91.5 MB,
/// main 103.5-115.5, new 85.4-91.3: 4.4-5.0 MB below 4c1048e's in three rounds, 1.8-4.5 MB above it in three.
/// Runtime heaps 10.7-10.9 MB against main's 17.0-17.3 and 4c1048e's 10.3-12.7, code 1.9-2.0 against 4.0-4.1 and
/// 1.7-2.4; anonymous 25.7-32.0 against 4c1048e's 21.1-25.2, which main without any worker shares (88.5-92.6 MB in
/// all). The first load beside it (fresh-load, as host, with the profile, 6-8 launches each in turn): slowest frame
/// median 26.8 against main's 28.8 ms and 29.8 against 29.8 (4c1048e 20.4), the load's frames together 114 against
/// 133 ms and 117 against 140 (4c1048e 79); without the profile (4 launches) 39.8 against 49.3 ms (4c1048e 124),
/// together 137 against 171 (221). The second load's slowest frame went from 14.2 to 19.5 ms, none of it compiling:
/// with the runtime's call-counting delay at nought (DOTNET_TC_CallCountingDelayMs=0) both take 15.4-15.8, so it is
/// how soon the load's code reaches the runtime's faster tier. Tried and left: the native allocator's free pages
/// handed back after the load, no change; every launch's compiles in the list (2,717 lines), 95-101 MB.
/// </para>
/// <para>
/// Where a page host's idle time goes (perf at 2 kHz for 45 s on main's host with one page, 1.44 % of a core while
/// sampled, load about 80): the frame on the main thread 50 % of it, of which the page's end of frame 15 % (the send
/// 6.6, finding what changed 5.8), the player state's frame 5.3 % (the clock 3.5, the stamp check 2.5), the HUD's
/// badges 4.3 %, the unlock watcher 4.2 % (3.2 of it the medal unlock's look over the troop grid); the runtime's
/// compiler, still tiering, 10 %; the kernel 25 % (waits and the page's sends).
/// </para>
/// <para>
/// Since the troop grid's answer is kept until the grid changes, the stored times are looked at only after a load or
/// a restore and the page's end of frame visits only the widgets under what changed: 4c1048e, main before them and
/// main after them at once, three runs of three rounds of 60 s, medians (load 45-64 / 11-30 / 12-21; the first run's
/// new build without this round's other changes), % of a core: without a page 0.77 / 0.75 / 0.67, 0.88 / 0.85 /
/// 0.72, 0.83 / 0.80 / 0.70; with one 1.17 / 1.15 / 1.10, 1.37 / 1.20 / 1.27, 1.25 / 1.23 / 1.13; the page host's
/// main thread 1.01-1.03 / 1.00-1.09 / 0.84-0.93, 1.15-1.23 / 0.98-1.14 / 0.97-1.08, 1.03-1.10 / 0.99-1.08 /
/// 0.91-0.95. The same perf on main before and after, one run: the page's end of frame 19.4 / 15.3 % (finding what
/// changed 7.5 / 3.6, the send 9.0 / 8.2), the grid's look for the medal unlock and the re-founding badge 3.2 / 0.2,
/// the unlock watcher 3.2 / 1.0, the stored times' look 1.3 / none; the kernel 27 / 28 % is left: the frame's sleep
/// and wake 60 times a second and the page's sends 30 times a second, with the send's own work what stands between a
/// page host and 1 %.
/// </para>
/// <para>
/// What a page costs at rest (main screen, one page, a soldier or two walking; strace and perf on the page host):
/// a diff of one or two moving sprites, 140-250 bytes, at the page's 30 a second, one message a pass and none when
/// nothing moved; each pass finds what changed in 10-25 µs, and each send costs about 25 µs in the WebSocket, the
/// web server's pipe and the socket's call and 35 µs in the kernel, where the loopback delivers it and wakes the
/// browser. The frame's wait was two calls a frame (the runtime's sleep wakes a lock before its timed wait): one
/// kernel sleep a frame took an empty 60-a-second loop from 0.32-0.35 to 0.23-0.28 % of a core. With the default
/// 20 s settle the page host is still compiling: the web server's once-a-second work and the page's receive reach
/// the faster code 30-240 s in (0.10-0.15 % of a core in the first minutes); after 240 s (<c>--settle 240</c>),
/// 4c1048e / main / new with the one-sleep wait, two runs of two rounds of 60 s at load 8-18, % of a core: no page
/// 0.73, 0.75, 0.77, 0.80 / 0.67, 0.68, 0.65, 0.72 / 0.62, 0.63, 0.62, 0.67; with a page 1.15, 1.08, 1.15, 1.12 /
/// 0.97, 0.97, 0.93, 1.02 / 0.92, 0.93, 0.93, 0.95. With the 20 s settle, three rounds at load 6-18: no page 0.83,
/// 0.82, 0.88 / 0.68, 0.68, 0.70 / 0.65, 0.67, 0.65; with a page 1.25, 1.32, 1.12 / 1.07, 1.17, 1.20 / 1.03, 1.07,
/// 1.05. Once the host's engine code was made ahead, main before the one-sleep wait against main with it, one round
/// each at load 7-10: after 240 s no page 0.77 / 0.68 / 0.58, with a page 1.07 / 0.95 / 0.85; after 20 s no page
/// 0.83 / 0.67 / 0.60, with a page 1.22 / 1.03 / 1.02.
/// </para>
/// </remarks>
internal static partial class IdleBench
{
    public static int Run(BenchArguments args)
    {
        var hosts = args.Hosts();
        var seconds = args.Int("--seconds", 60);
        var rounds = args.Int("--rounds", 3);
        // The first minutes still compile: what a page runs once a second or less reaches the runtime's faster code
        // only after thirty calls, so a longer settle measures the idle a player who stays sees.
        var settle = TimeSpan.FromSeconds(args.Int("--settle", 20));
        var inGame = !args.Has("--title");
        var browser = args.Value("--browser") ?? "chromium";
        var shares = new Dictionary<string, List<double>>();
        var residents = new Dictionary<string, List<double>>();
        Console.WriteLine($"Idle in the {(inGame ? "main screen" : "title")} over {seconds} s after {settle.TotalSeconds} s, {rounds} rounds, every host of a round at once:");
        for (var round = 1; round <= rounds; round++)
        {
            var runs = new List<IdleHost>();
            try
            {
                foreach (var (name, program) in hosts)
                {
                    runs.Add(IdleHost.Start(name + " no page", program, inGame, browser: null));
                    runs.Add(IdleHost.Start(name + " page", program, inGame, browser));
                }
                Thread.Sleep(settle);
                var before = runs.Select(r => r.Snapshot()).ToArray();
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                var after = runs.Select(r => r.Snapshot()).ToArray();
                Console.WriteLine($"round {round}, load average {BenchArguments.LoadAverage()}:");
                for (var i = 0; i < runs.Count; i++)
                {
                    var share = (after[i].Cpu - before[i].Cpu).TotalSeconds * 100 / seconds;
                    var connected = runs[i].HasPage ? $" (pages connected: {before[i].Pages}, then {after[i].Pages})" : "";
                    var (resident, anonymous, heaps, code) = after[i].Memory;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {runs[i].Name,-20} {share,6:F2} % of a core, resident {resident,6:F1} MB (anonymous {anonymous:F1}, runtime heaps {heaps:F1}, code {code:F1}){connected}"));
                    if (!shares.TryGetValue(runs[i].Name, out var list))
                    {
                        shares[runs[i].Name] = list = [];
                        residents[runs[i].Name] = [];
                    }
                    list.Add(share);
                    residents[runs[i].Name].Add(resident);
                    if (args.Has("--threads") && runs[i].HasPage)
                    {
                        PrintThreads(before[i], after[i], seconds);
                    }
                }
            }
            finally
            {
                foreach (var r in runs)
                {
                    r.Dispose();
                }
            }
        }
        Console.WriteLine("median of the rounds:");
        foreach (var (name, list) in shares)
        {
            var sorted = list.Order().ToArray();
            var resident = residents[name].Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-20} {sorted[sorted.Length / 2],6:F2} % of a core, resident {resident[resident.Length / 2],6:F1} MB"));
        }
        return 0;
    }

    private static void PrintThreads(IdleHost.Sample before, IdleHost.Sample after, int seconds)
    {
        var rows = new List<(string Name, double Share)>();
        var threadsTotal = 0.0;
        foreach (var (id, (name, cpu)) in after.Threads)
        {
            var start = before.Threads.TryGetValue(id, out var b) ? b.Cpu : TimeSpan.Zero;
            var share = (cpu - start).TotalSeconds * 100 / seconds;
            threadsTotal += share;
            rows.Add((name, share));
        }
        foreach (var group in rows.GroupBy(r => DigitsAtEnd().Replace(r.Name, "")).OrderByDescending(g => g.Sum(r => r.Share)))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"      {group.Key,-20} {group.Sum(r => r.Share),6:F3} % ({group.Count()} threads)"));
        }
        var whole = (after.Cpu - before.Cpu).TotalSeconds * 100 / seconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"      {"threads that ended",-20} {Math.Max(0, whole - threadsTotal),6:F3} % (about)"));
    }

    [GeneratedRegex("[ _#]*[0-9]+$")]
    private static partial Regex DigitsAtEnd();

    /// <summary>One host running for the bench, with its page's browser when it has one.</summary>
    private sealed partial class IdleHost : IDisposable
    {
        private readonly Process _host;
        private readonly string _folder;
        private Process? _browser;
        private int _port;

        private IdleHost(string name, Process host, string folder)
        {
            Name = name;
            _host = host;
            _folder = folder;
        }

        public string Name { get; }

        public bool HasPage => _browser is not null;

        public readonly record struct Sample(TimeSpan Cpu, int Pages, Dictionary<int, (string Name, TimeSpan Cpu)> Threads,
            (double Resident, double Anonymous, double RuntimeHeaps, double Code) Memory);

        public static IdleHost Start(string name, string program, bool inGame, string? browser)
        {
            var folder = HostProcess.NewDataFolder(consented: inGame);
            var host = Process.Start(HostProcess.StartInfo(program, folder))!;
            var run = new IdleHost(name, host, folder);
            var address = new TaskCompletionSource<string>();
            void Read(object? sender, DataReceivedEventArgs e)
            {
                if (e.Data is { } line && Address().Match(line) is { Success: true } m)
                {
                    address.TrySetResult(m.Value);
                }
            }
            host.OutputDataReceived += Read;
            host.ErrorDataReceived += Read;
            host.BeginOutputReadLine();
            host.BeginErrorReadLine();
            if (!address.Task.Wait(TimeSpan.FromMinutes(1)))
            {
                run.Dispose();
                throw new TimeoutException($"The host {program} named no page address within a minute.");
            }
            var url = new Uri(address.Task.Result);
            run._port = url.Port;
            if (browser is not null)
            {
                var info = new ProcessStartInfo(browser) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { "--headless=new", "--no-sandbox", "--disable-gpu", "--no-first-run", "--user-data-dir=" + Path.Combine(folder, "browser"), url.ToString() })
                {
                    info.ArgumentList.Add(a);
                }
                run._browser = Process.Start(info)!;
                run._browser.OutputDataReceived += (_, _) => { };
                run._browser.ErrorDataReceived += (_, _) => { };
                run._browser.BeginOutputReadLine();
                run._browser.BeginErrorReadLine();
            }
            return run;
        }

        public Sample Snapshot() => new(HostProcess.Cpu(_host.Id), HasPage ? HostProcess.EstablishedTo(_port) : 0, HostProcess.Threads(_host.Id), HostProcess.Memory(_host.Id));

        public void Dispose()
        {
            if (_browser is not null)
            {
                _browser.Kill(entireProcessTree: true);
                _browser.WaitForExit();
                _browser.Dispose();
            }
            _host.Kill();
            _host.WaitForExit();
            _host.Dispose();
            HostProcess.DeleteFolder(_folder);
        }

        [GeneratedRegex(@"http://127\.0\.0\.1:[0-9]+/")]
        private static partial Regex Address();
    }
}
