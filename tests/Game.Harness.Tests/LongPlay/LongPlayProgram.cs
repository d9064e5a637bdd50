using System.Globalization;

namespace Game.Tests.LongPlay;

/// <summary>
/// The entry point of this assembly when it runs as a program: the full long play with a seed
/// (<c>--long-play --seed N [--days D] [--kills K] [--plant-slow-frame DAY | --plant-stall DAY] [--trace FILE]</c>, the
/// plants putting 40 ms of work in the first frame of one step that day: a slow path for the frame judge to catch, or a
/// stall of the machine that its game played again does not meet, for the judge to let pass; the trace writing the
/// play's steps and presses to the file), the game as a child
/// process that the long play kills, or the kill series' and the clock series' runs and children.
/// </summary>
public static class LongPlayProgram
{
    public const string ChildArgument = "--play-child";
    public const string LongPlayArgument = "--long-play";

    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] is KillSeries.KillSeriesRun.SeriesArgument or KillSeries.KillSeriesRun.ChildArgument)
        {
            return KillSeries.KillSeriesRun.Command(args);
        }
        if (args.Length >= 1 && args[0] is ClockSeries.ClockSeriesRun.SeriesArgument or ClockSeries.ClockSeriesRun.ChildArgument)
        {
            return ClockSeries.ClockSeriesRun.Command(args);
        }
        if (args.Length == 12 && args[0] == ChildArgument)
        {
            return ChildGame.Play(args[1], args[2], Int(args[3]), Int(args[4]),
                new DateTimeOffset(long.Parse(args[5], CultureInfo.InvariantCulture), TimeSpan.Zero), args[6] == "linked", Int(args[7]), args[8] == "commits", Int(args[9]),
                Int(args[10]) is var killStep and >= 0 ? new ChildGame.WriteKill(killStep, Int(args[11])) : null);
        }
        if (args.Length >= 1 && args[0] == LongPlayArgument)
        {
            var seed = Option(args, "--seed", 1);
            var days = Option(args, "--days", 30);
            var kills = Option(args, "--kills", 6);
            var plant = Option(args, "--plant-slow-frame", 0);
            var stall = Option(args, "--plant-stall", 0);
            var tracePath = Array.IndexOf(args, "--trace") is var t && t >= 0 && t + 1 < args.Length ? args[t + 1] : null;
            using var trace = tracePath is null ? null : new StreamWriter(tracePath);
            var folder = Path.Combine(Path.GetTempPath(), "long-play-" + seed.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
            try
            {
                var summary = new LongPlayRun(new LongPlayOptions(seed, days, kills, Restore: true, folder, Progress: Console.Out.WriteLine)
                {
                    Required = Required(days, kills),
                    PlantSlowFrameOnDay = plant,
                    PlantStallOnDay = stall,
                    Trace = trace is null ? null : trace.WriteLine,
                }).Run();
                Console.Out.WriteLine(summary);
                return summary.Breach is null ? 0 : 1;
            }
            finally
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, true);
                }
            }
        }
        Console.Error.WriteLine("Usage: " + LongPlayArgument + " --seed N [--days D] [--kills K] [--plant-slow-frame DAY | --plant-stall DAY] [--trace FILE]");
        return 2;
    }

    /// <summary>
    /// The features thirty days play on every seed (a failed promotion, at its rate, and a second re-founding
    /// are not among them); a shorter run is held to none, and one without kills to all but the kill.
    /// </summary>
    private static string[] Required(int days, int kills) => days < 30 ? [] : [.. Features.Where(f => kills > 0 || f != "killed mid-step")];

    private static readonly string[] Features =
    [
        "PX daily refresh", "PX row", "PX shop", "barracks expansion", "book entry", "book reward-all", "cloud backup", "cloud restore",
        "collection book", "consent", "crew picker", "errand", "errand auto start", "errand slot", "field taps", "flight", "guild upgrade",
        "killed mid-step", "lab", "medal bought", "medal resale", "medal upgrade", "member list", "milestone", "mission failure",
        "mission slot", "mission success", "operations item bought", "operations item equipped", "operations room", "promotion",
        "re-founding", "re-founding window", "recruits", "result overlay", "retirement", "reward points bought",
        "reward-points link", "reward-points window", "rewarded video", "rewarded video row", "roulette", "roulette blank",
        "roulette win", "short-handed start", "slot reset", "star pack", "star shop", "supported mission", "tactic", "training",
        "troop upgrade", "unlock window", "work",
    ];

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? Int(args[i + 1]) : fallback;
    }
}
