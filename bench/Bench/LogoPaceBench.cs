using System.Diagnostics;
using System.Globalization;
using Game;
using Game.Tests.LongPlay;
using Platform;

namespace Bench;

/// <summary>
/// The logo's pace as the player sees it, each launch a fresh process on the guild at the member cap stored by an
/// earlier process (the first start after an update): the frames run in real time as the host runs them (each
/// frame's step the clock's time since the last, a quarter second at most; what a frame leaves of its 1/60 s slept),
/// so a slow frame shows the logo for fewer frames. Its fade in, hold and fade out take a second each: 180 frames at
/// 60 a second. Printed for each launch: the frames the logo was shown, the frames that came more than 25 ms after
/// the one before (a frame the player sees dropped), and the frames whose own work on the main thread was over the
/// budget of a frame the player sees move (16.7 ms); the logo scene's first frame, which runs the scene's first-frame
/// callbacks and starts the fade from nothing, is behind the still picture and printed apart. <c>--busy</c> runs a busy loop beside the launches on the same
/// cores: under <c>taskset -c N</c>, one core shared with one busy process.
/// <c>dotnet run -c Release --project bench/Bench -- logo [--launches 8] [--busy]</c>
/// </summary>
internal static class LogoPaceBench
{
    public const string Argument = "logo";
    private const string Child = "--child";

    /// <summary>A frame that comes this long after the one before shows the picture before it twice at 60 a second.</summary>
    private const double DroppedMs = 25;

    private const int LogoFrames = 180;

    private sealed record Launch(int Shown, int Dropped, int OverBudget, double SlowestMs, double CpuMs, double FirstMs, string Where);

    public static int Run(BenchArguments args)
    {
        if (args.Value(Child) is { } folder)
        {
            return Measure(folder);
        }
        var launches = args.Int("--launches", 8);
        var busy = args.Has("--busy");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the logo's pace: {launches} launches on a guild an earlier process stored, {Environment.ProcessorCount} cores allowed, {(busy ? "a busy loop beside" : "nothing busy beside")}, load average {BenchArguments.LoadAverage()}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"budget: {Budgets.Text(BudgetPath.MovingFrame)}; the logo shows its {LogoFrames} frames, none more than {DroppedMs} ms after the one before"));
        using var loop = busy ? Process.Start(new ProcessStartInfo("sh", ["-c", "while :; do :; done"]) { UseShellExecute = false }) : null;
        var all = new List<Launch>();
        try
        {
            StoredGuild.Launch(launches, Argument, Child, (i, lines) =>
            {
                var line = lines.Single(l => l.StartsWith("logo ", StringComparison.Ordinal));
                var parts = line.Split(' ');
                var f = parts[1..7].Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
                var launch = new Launch((int)f[0], (int)f[1], (int)f[2], f[3], f[4], f[5], parts.Length > 7 ? parts[7] : "");
                all.Add(launch);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  launch {i + 1,2}: {launch.Shown} of {LogoFrames} frames shown, {launch.Dropped} more than {DroppedMs} ms after the one before, {launch.OverBudget} over {Budgets.MovingFrameMs} ms of work (slowest {launch.SlowestMs:0.00} ms; the scene's first frame {launch.FirstMs:0.0} ms; the logo's main thread {launch.CpuMs:0} ms in all){(launch.Where.Length > 0 ? "; over at the logo's frames " + launch.Where : "")}"));
            });
        }
        finally
        {
            if (loop is not null)
            {
                loop.Kill();
                loop.WaitForExit();
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames shown {all.Min(l => l.Shown)}-{all.Max(l => l.Shown)} of {LogoFrames}; more than {DroppedMs} ms after the one before {all.Min(l => l.Dropped)}-{all.Max(l => l.Dropped)}; over {Budgets.MovingFrameMs} ms of work {all.Min(l => l.OverBudget)}-{all.Max(l => l.OverBudget)} (launches with one: {all.Count(l => l.OverBudget > 0)} of {all.Count}); slowest {all.Max(l => l.SlowestMs):0.00} ms; the scene's first frame {all.Min(l => l.FirstMs):0.0}-{all.Max(l => l.FirstMs):0.0} ms; load average {BenchArguments.LoadAverage()}"));
        return 0;
    }

    /// <summary>One launch, in its process: the start, then the frames in real time until the logo hands over.</summary>
    private static int Measure(string folder)
    {
        using var prefs = StoredGuild.Start(folder);
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        var clock = Stopwatch.StartNew();
        var next = clock.Elapsed;
        var last = clock.Elapsed;
        TimeSpan? before = null;
        var (shown, dropped, over, slowest, total, first) = (0, 0, 0, 0.0, 0.0, 0.0);
        var where = new List<string>();
        for (var f = 0; f < 3000; f++)
        {
            var logo = Engine.FindObjectOfType<LogoUI>() is { nRevers: <= 2 };
            if (!logo && shown > 0)
            {
                break;
            }
            var now = clock.Elapsed;
            var dt = (float)Math.Min((now - last).TotalSeconds, 0.25);
            last = now;
            var cpu = ThreadClock.Milliseconds();
            Engine.Tick(dt);
            var ms = ThreadClock.Milliseconds() - cpu;
            if (logo)
            {
                if (before is { } b && (now - b).TotalMilliseconds > DroppedMs)
                {
                    dropped++;
                }
                shown++;
                total += ms;
                if (shown == 1)
                {
                    first = ms;
                }
                else if (ms > Budgets.MovingFrameMs)
                {
                    over++;
                    where.Add(string.Create(CultureInfo.InvariantCulture, $"{shown - 1}:{ms:0.0}"));
                }
                slowest = shown == 1 ? slowest : Math.Max(slowest, ms);
            }
            before = now;
            next += frame;
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
            else
            {
                next = clock.Elapsed;
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"logo {shown} {dropped} {over} {slowest:0.000} {total:0.000} {first:0.000} {string.Join(',', where)}"));
        Engine.Reset();
        return 0;
    }
}
