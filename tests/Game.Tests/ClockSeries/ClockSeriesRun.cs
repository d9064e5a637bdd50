using System.Globalization;
using Game.Tests.KillSeries;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.ClockSeries;

/// <summary>
/// The clock-move series: for each stored time, a child process runs the game on one store file with the device
/// clock at a moment, starts the timer whenever it is idle and takes what is ready, and is killed with SIGKILL
/// after a drawn number of frames. The game then starts on the file in this process at that moment, and again with
/// the clock moved; the next child runs at the moved clock, so every move lands on whatever the moves before it
/// left. The moves make trips: back and forward to where the clock was (the first time past it by part of the
/// timer's length, then on past the timer's end), several restarts in a row below the furthest moment and back to
/// it, moves forward, and once a far trip of more than a year ahead, back and ahead again. The kind's rule judges
/// each move and the whole series against the furthest moment seen so far.
/// </summary>
internal static class ClockSeriesRun
{
    public const string SeriesArgument = "--clock-series";
    public const string ChildArgument = "--clock-child";

    /// <summary>The morning every kind's first child starts at.</summary>
    public static readonly DateTime FirstMoment = TestWorld.Morning;

    /// <summary>How one kind ended: the moves made, how many set the clock back, and the breaches found.</summary>
    public sealed record Outcome(string Kind, int Moves, int Back, IReadOnlyList<string> Breaches)
    {
        public override string ToString() => Kind + ": " + Moves.ToString(CultureInfo.InvariantCulture) + " moves ("
            + Back.ToString(CultureInfo.InvariantCulture) + " back), " + Breaches.Count.ToString(CultureInfo.InvariantCulture) + " breaches"
            + string.Concat(Breaches.Select(b => "\n  " + b));
    }

    /// <param name="progress">Told each kind's outcome as soon as its moves are done.</param>
    public static List<Outcome> Run(IEnumerable<ClockKind> kinds, int moves, int seed, string folder, Action<string>? progress = null)
    {
        var outcomes = new List<Outcome>();
        var n = 0;
        foreach (var kind in kinds)
        {
            var dir = Path.Combine(folder, kind.Name);
            Directory.CreateDirectory(dir);
            var store = Path.Combine(dir, "game.db");
            var random = new Random(seed + (1000 * n++));
            var ledger = new ClockLedger(FirstMoment);
            var breaches = new List<string>();
            var back = 0;
            var moment = FirstMoment;
            var i = 0;
            foreach (var (trip, move) in Trips(random, kind.Length).Take(moves))
            {
                i++;
                var frames = random.Next(1, 60);
                var (_, error) = KillSeriesRun.RunChildAndKill(frames, ChildArgument, kind.Name, dir, Ticks(moment));
                var (before, beforeNow) = Start(kind, store, moment);
                var breach = error ?? Restarted(beforeNow, ledger);
                back += move < TimeSpan.Zero ? 1 : 0;
                var (after, afterNow) = Start(kind, store, moment + move);
                ledger.See(moment + move);
                breach ??= Restarted(afterNow, ledger) ?? kind.Check(before, after, afterNow - beforeNow, ledger);
                if (breach is not null)
                {
                    breaches.Add("move " + i.ToString(CultureInfo.InvariantCulture) + " (" + trip + ") from " + moment.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
                        + " by " + move.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s: " + breach);
                }
                moment += move;
            }
            outcomes.Add(new Outcome(kind.Name, moves, back, breaches));
            progress?.Invoke(outcomes[^1].ToString());
        }
        return outcomes;
    }

    /// <summary>
    /// The moves, trip by trip: back, and forward past where the clock was by more than half the timer's length
    /// and less than all of it, so that a timer which runs fast has ended and one that stands or runs slow shows
    /// it in the time it has left; on past the timer's end by less than its length again, so that a timer which
    /// runs at half speed is still waiting; a far trip of more than a year ahead, back and ahead again; then in
    /// turn a move forward, several restarts in a row below the furthest moment and back to it, another move
    /// forward, and again back and forward.
    /// </summary>
    private static IEnumerable<(string Trip, TimeSpan Move)> Trips(Random random, TimeSpan length)
    {
        var d = Draw(random, length);
        var part = Part(random, length, 0.55, 0.85);
        yield return ("back and past", -d);
        yield return ("back and past", d + part);
        yield return ("past the end", length - part + Part(random, length, 0.15, 0.85));
        var far = TimeSpan.FromDays(366 + random.Next(40)) + Draw(random, length);
        yield return ("far trip", far);
        yield return ("far trip", -far);
        yield return ("far trip", far);
        while (true)
        {
            yield return ("forward", Draw(random, length));
            var (d1, d2) = (Draw(random, length), Draw(random, length));
            yield return ("restarts", -d1);
            yield return ("restarts", TimeSpan.Zero);
            yield return ("restarts", -d2);
            yield return ("restarts", d1 + d2);
            yield return ("forward", Draw(random, length));
            d = Draw(random, length);
            yield return ("back and forward", -d);
            yield return ("back and forward", d);
        }
    }

    /// <summary>
    /// A move of a drawn number of whole seconds: most within three lengths of the timer, some by days, as a player
    /// who sets a wrong date right.
    /// </summary>
    private static TimeSpan Draw(Random random, TimeSpan length)
    {
        var span = random.Next(4) == 0 ? TimeSpan.FromDays(4) : 3 * length;
        return TimeSpan.FromSeconds((long)(random.NextDouble() * span.TotalSeconds) + 1);
    }

    /// <summary>A drawn part of the length between two fractions of it, in whole seconds.</summary>
    private static TimeSpan Part(Random random, TimeSpan length, double from, double to)
        => TimeSpan.FromSeconds(Math.Round((from + ((to - from) * random.NextDouble())) * length.TotalSeconds));

    /// <summary>
    /// The game started on the store at a moment: what every start does, a few frames, the kind read, and the
    /// game's time then.
    /// </summary>
    private static (ClockState State, DateTime Now) Start(ClockKind kind, string store, DateTime moment)
    {
        using var w = PlayWorld.Start(moment, storeFile: store);
        kind.AtStart(w);
        w.Tick(3);
        return (kind.Read(w), GameClock.Now);
    }

    /// <summary>
    /// A start after a kill takes the furthest moment on disk, which the killed game stored with its last write or
    /// within the write's interval after it: its time is never beyond the furthest moment seen (the clock does not
    /// move while a start runs here), and never further behind it than that interval.
    /// </summary>
    private static string? Restarted(DateTime now, ClockLedger ledger)
    {
        if (now > ledger.Furthest)
        {
            return "a start's time is " + (now - ledger.Furthest).TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s beyond the furthest moment seen";
        }
        return ledger.Furthest - now > GameClock.KeepInterval
            ? "a start's time is " + (ledger.Furthest - now).TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s behind the furthest moment seen, more than the furthest moment's write interval"
            : null;
    }

    private static string Ticks(DateTime moment) => moment.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>The child's side: the game on the kind's store at the moment, the kind's action every frame, a line after each.</summary>
    public static int Child(string kindName, string dir, string ticks)
    {
        var kind = Array.Find(ClockKinds.All, k => k.Name == kindName);
        if (kind is null)
        {
            return 2;
        }
        var output = Console.Out;
        using var w = PlayWorld.Start(new DateTime(long.Parse(ticks, CultureInfo.InvariantCulture), DateTimeKind.Unspecified), storeFile: Path.Combine(dir, "game.db"));
        kind.AtStart(w);
        output.WriteLine("ready");
        output.Flush();
        while (true)
        {
            kind.Act(w);
            w.Tick();
            output.WriteLine("f");
            output.Flush();
        }
    }

    /// <summary>The command: <c>--clock-series [--moves N] [--seed S] [--kinds a,b]</c>, or the child's <c>--clock-child kind folder ticks</c>.</summary>
    public static int Command(string[] args)
    {
        if (args.Length == 4 && args[0] == ChildArgument)
        {
            return Child(args[1], args[2], args[3]);
        }
        var moves = KillSeriesRun.Option(args, "--moves", 20);
        var seed = KillSeriesRun.Option(args, "--seed", 1);
        var i = Array.IndexOf(args, "--kinds");
        var names = i >= 0 && i + 1 < args.Length ? args[i + 1].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : null;
        var unknown = names?.Where(n => !Array.Exists(ClockKinds.All, k => k.Name == n)).ToList() ?? [];
        if (unknown.Count > 0 || (i >= 0 && (names is null || names.Length == 0)))
        {
            Console.Error.WriteLine((unknown.Count > 0 ? "Unknown clock kinds: " + string.Join(", ", unknown) : "--kinds names no kinds")
                + ". The kinds are: " + string.Join(", ", ClockKinds.All.Select(k => k.Name)) + ".");
            return 2;
        }
        var kinds = ClockKinds.All.Where(k => names is null || names.Contains(k.Name)).ToList();
        var folder = Path.Combine(Path.GetTempPath(), "clock-series-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var outcomes = Run(kinds, moves, seed, folder, Console.Out.WriteLine);
            var total = outcomes.Sum(o => o.Breaches.Count);
            Console.Out.WriteLine(outcomes.Sum(o => o.Moves).ToString(CultureInfo.InvariantCulture) + " moves, "
                + outcomes.Sum(o => o.Back).ToString(CultureInfo.InvariantCulture) + " back, " + total.ToString(CultureInfo.InvariantCulture) + " breaches");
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
}
