using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// The host left alone in the game's main screen, with and without a page open in a headless Chromium, as a whole
/// process: its share of one core over a stretch of seconds after a settle, the store commits it makes meanwhile and
/// its resident memory at the end. Every host of a round runs at once, so all meet the same machine. Budgets: with a
/// page, after five minutes, at most 1 % of a core and at most 110 MB resident; at rest, at most one store commit a minute.
/// </summary>
/// <remarks>
/// <c>dotnet run -c Release --project bench/Bench -- idle [--old HOST] [--host NAME=HOST]... [--seconds S] [--settle S] [--rounds R] [--title] [--threads]</c>:
/// <c>--settle</c> is how long the hosts run before the measured stretch (20 s unless given; 300 for the budget);
/// <c>--title</c> stays at the title's terms panel; <c>--threads</c> shows where each page host's time went, by thread.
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
        var commitRates = new Dictionary<string, double>();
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
                var watches = runs.Select(r => r.WatchStore()).ToArray();
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                var after = runs.Select(r => r.Snapshot()).ToArray();
                var commits = watches.Select(w => w.Seen).ToArray();
                foreach (var w in watches)
                {
                    w.Dispose();
                }
                Console.WriteLine($"round {round}, load average {BenchArguments.LoadAverage()}:");
                for (var i = 0; i < runs.Count; i++)
                {
                    var share = (after[i].Cpu - before[i].Cpu).TotalSeconds * 100 / seconds;
                    var connected = runs[i].HasPage ? $" (pages connected: {before[i].Pages}, then {after[i].Pages})" : "";
                    var (resident, anonymous, heaps, code) = after[i].Memory;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {runs[i].Name,-20} {share,6:F2} % of a core, {commits[i] * 60.0 / seconds:F1} store commits a minute, resident {resident,6:F1} MB (anonymous {anonymous:F1}, runtime heaps {heaps:F1}, code {code:F1}){connected}"));
                    if (!shares.TryGetValue(runs[i].Name, out var list))
                    {
                        shares[runs[i].Name] = list = [];
                        residents[runs[i].Name] = [];
                    }
                    list.Add(share);
                    residents[runs[i].Name].Add(resident);
                    commitRates[runs[i].Name] = commitRates.GetValueOrDefault(runs[i].Name) + (commits[i] * 60.0 / seconds / rounds);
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
        Console.WriteLine($"median of the rounds (budgets: {Budgets.Text(BudgetPath.Idle)} after five minutes; {Budgets.Text(BudgetPath.ResidentMemory)}; {Budgets.Text(BudgetPath.AtRest)}):");
        foreach (var (name, list) in shares)
        {
            var sorted = list.Order().ToArray();
            var resident = residents[name].Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-20} {sorted[sorted.Length / 2],6:F2} % of a core, {commitRates[name]:F1} store commits a minute (mean), resident {resident[resident.Length / 2],6:F1} MB (most {resident[^1]:F1}, budget {Budgets.ResidentMb:F0}){(resident[^1] > Budgets.ResidentMb ? ": OVER BUDGET" : "")}"));
        }
        if (settle < TimeSpan.FromMinutes(5))
        {
            Console.WriteLine("The budget holds after five minutes: --settle 300 measures it; a shorter settle still meets the runtime's compiling.");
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
            if (HostProcess.PageAddress(host) is not { } url)
            {
                run.Dispose();
                throw new TimeoutException($"The host {program} named no page address within a minute.");
            }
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

        /// <summary>The host's store, watched for commits from now on.</summary>
        public StoreCommits WatchStore() => new(Path.Combine(_folder, "prefs.db"));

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
    }
}
