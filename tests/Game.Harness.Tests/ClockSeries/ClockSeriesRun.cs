using System.Globalization;
using Game.Tests.KillSeries;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.ClockSeries;

/// <summary>
/// A move of the clock-move series: the trip it belongs to, how far the device clock's instant moves, the zone the
/// device is in after it (none: the same), made from the moment it lands on, and how long the player then plays.
/// </summary>
internal readonly record struct ClockMove(string Trip, TimeSpan By, Func<DateTime, TimeZoneInfo>? Zone = null, TimeSpan Play = default)
{
    /// <summary>Where the move lands from a moment of the series' zone, given the kind as a start there read it, when not by <see cref="By"/>.</summary>
    public Func<DateTime, ClockState, DateTime>? To { get; init; }
}

/// <summary>
/// The clock-move series: for each stored time, a child process runs the game on one store file with the device
/// clock at a moment, starts the timer whenever it is idle and takes what is ready, and is killed with SIGKILL
/// after a drawn number of frames. The game then starts on the file in this process at that moment, and again with
/// the clock moved; the next child runs at the moved clock, so every move lands on whatever the moves before it
/// left. The moves make trips: back and forward to where the clock was (the first time past it by part of the
/// timer's length, then on past the timer's end), several restarts in a row below the furthest moment and back to
/// it, moves forward, once a far trip of more than a year ahead, back and ahead again, and the zone set by hand
/// east and west with a start on each side of the next moment due on the phone's clock. The kind's rule judges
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
            var zone = TestWorld.Zone;
            var i = 0;
            foreach (var move in Trips(random, kind.Length).Take(moves))
            {
                i++;
                var frames = random.Next(1, 60);
                var (_, error) = KillSeriesRun.RunChildAndKill(frames, ChildArgument, kind.Name, dir, Ticks(moment), zone.ToSerializedString(),
                    frames.ToString(CultureInfo.InvariantCulture));
                // The child played its frames with the device clock moving a frame each: time the game lived through.
                ledger.See(moment);
                moment += frames * FrameTime;
                ledger.Ran(frames * FrameTime);
                var (_, before, beforeNow) = Start(kind, store, moment, zone, TimeSpan.Zero);
                var breach = error ?? Restarted(beforeNow, ledger);
                var to = move.To?.Invoke(moment, before) ?? moment + move.By;
                back += to < moment ? 1 : 0;
                var toZone = move.Zone?.Invoke(to) ?? zone;
                var (found, after, afterNow) = Start(kind, store, to, toZone, move.Play);
                ledger.See(to);
                ledger.Ran(move.Play);
                breach ??= Restarted(afterNow, ledger) ?? kind.Check(before, found, after, afterNow - beforeNow, ledger);
                if (breach is not null)
                {
                    breaches.Add("move " + i.ToString(CultureInfo.InvariantCulture) + " (" + move.Trip + ") from " + moment.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
                        + " by " + (to - moment).TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s" + (toZone == zone ? "" : " into " + toZone.Id)
                        + (move.Play > TimeSpan.Zero ? ", then " + move.Play.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s of play" : "") + ": " + breach);
                }
                (moment, zone) = (to + move.Play, toZone);
            }
            outcomes.Add(new Outcome(kind.Name, moves, back, breaches));
            progress?.Invoke(outcomes[^1].ToString());
        }
        return outcomes;
    }

    /// <summary>
    /// The moves, trip by trip: a flight west at the same instant into a zone whose summer time ends half an hour
    /// on, an hour on through that end, the clock showing the same hour again, and the flight back east; back, and
    /// forward past where the clock was by more than half the timer's length and less than all of it, so that a
    /// timer which runs fast has ended and one that stands or runs slow shows it in the time it has left; on past
    /// the timer's end by less than its length again, so that a timer which runs at half speed is still waiting; a
    /// far trip of more than a year ahead, back to the right date with minutes of play there, and ahead again; the
    /// zone set by hand east and west (<see cref="ZonesByHand"/>); then in turn a move forward, several restarts in
    /// a row below the furthest moment and back to it, another move forward, again back and forward, a flight nine
    /// hours west and back, each at the same instant, and the zone set by hand again.
    /// </summary>
    private static IEnumerable<ClockMove> Trips(Random random, TimeSpan length)
    {
        yield return new("summer time", TimeSpan.Zero, SummerTimeEnding);
        yield return new("summer time", TimeSpan.FromHours(1));
        yield return new("summer time", TimeSpan.Zero, _ => TestWorld.Zone);
        var d = Draw(random, length);
        var part = Part(random, length, 0.55, 0.85);
        yield return new("back and past", -d);
        yield return new("back and past", d + part);
        yield return new("past the end", length - part + Part(random, length, 0.15, 0.85));
        var far = TimeSpan.FromDays(366 + random.Next(40)) + Draw(random, length);
        yield return new("far trip", far);
        yield return new("far trip", -far, Play: TimeSpan.FromSeconds(90 + random.Next(90)));
        yield return new("far trip", far);
        foreach (var move in ZonesByHand(random))
        {
            yield return move;
        }
        while (true)
        {
            yield return new("forward", Draw(random, length));
            var (d1, d2) = (Draw(random, length), Draw(random, length));
            yield return new("restarts", -d1);
            yield return new("restarts", TimeSpan.Zero);
            yield return new("restarts", -d2);
            yield return new("restarts", d1 + d2);
            yield return new("forward", Draw(random, length));
            d = Draw(random, length);
            yield return new("back and forward", -d);
            yield return new("back and forward", d);
            yield return new("flight", TimeSpan.Zero, _ => West);
            yield return new("flight", TimeSpan.Zero, _ => TestWorld.Zone);
            foreach (var move in ZonesByHand(random))
            {
                yield return move;
            }
        }
    }

    /// <summary>
    /// The zone set by hand, as a player sets the phone's, at the same instant: east to a zone up to the date line,
    /// then on to a drawn minute short of the moment the kind next falls due as the phone's clock there reads it (the
    /// PX day's 06:00, the next date's daily login, a timer's end), and a quarter of an hour on; then west, hours to
    /// more than a day back (to the day before across the date line, or to a zone west of the series' own), with its
    /// two starts around the next moment due there too; and home. The zones lie a quarter of an hour or more from the
    /// series' own, in whole, half and quarter hours, so that a rule that reads its day on another clock than the
    /// phone's (the store's, or one of whole hours) meets one of the two starts on the wrong side of its day.
    /// </summary>
    private static IEnumerable<ClockMove> ZonesByHand(Random random)
    {
        foreach (var offsets in new[] { EastOffsets, WestOffsets })
        {
            var zone = Zone(offsets[random.Next(offsets.Length)]);
            var shortOf = TimeSpan.FromSeconds(random.Next(60, 14 * 60));
            yield return new("zone by hand", TimeSpan.Zero, _ => zone);
            yield return new("zone by hand", TimeSpan.Zero) { To = (moment, state) => moment + (state.Remaining > shortOf ? state.Remaining - shortOf : TimeSpan.Zero) };
            yield return new("zone by hand", TimeSpan.FromMinutes(15));
        }
        yield return new("zone by hand", TimeSpan.Zero, _ => TestWorld.Zone);
    }

    /// <summary>Offsets east of the series' own zone, up to the date line: whole, half and quarter hours.</summary>
    private static readonly TimeSpan[] EastOffsets = [.. new[] { "14:00", "13:45", "13:00", "12:45", "10:30", "09:30", "09:15" }.Select(Offset)];

    /// <summary>Offsets west of the series' own zone, across the date line and short of it: whole, half and quarter hours.</summary>
    private static readonly TimeSpan[] WestOffsets = [.. new[] { "-12:00", "-11:00", "-09:30", "-03:30", "-02:30", "00:00", "05:45", "08:45" }.Select(Offset)];

    private static TimeSpan Offset(string text) => TimeSpan.ParseExact(text.TrimStart('-'), @"hh\:mm", CultureInfo.InvariantCulture) * (text.StartsWith('-') ? -1 : 1);

    /// <summary>A zone of one offset all year, named by it, as a phone set by hand to a fixed offset reads.</summary>
    private static TimeZoneInfo Zone(TimeSpan offset)
    {
        var name = "UTC" + (offset < TimeSpan.Zero ? "-" : "+") + offset.Duration().ToString(@"hh\:mm", CultureInfo.InvariantCulture);
        return TimeZoneInfo.CreateCustomTimeZone(name, offset, name, name);
    }

    /// <summary>Nine hours west of the series' own zone.</summary>
    private static readonly TimeZoneInfo West = TimeZoneInfo.CreateCustomTimeZone("UTC+00", TimeSpan.Zero, "UTC+00", "UTC+00");

    /// <summary>
    /// A zone seven hours west of the series' own in its summer time, which ends half an hour after the moment: the
    /// clock then shows the same hour again.
    /// </summary>
    private static TimeZoneInfo SummerTimeEnding(DateTime moment)
    {
        var local = Instant(moment).ToOffset(TimeSpan.FromHours(2)).DateTime;
        var end = new DateTime(local.Year, local.Month, local.Day, local.Hour, local.Minute, 0, DateTimeKind.Unspecified).AddMinutes(30);
        var begin = end.AddDays(-40);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0, DateTimeKind.Unspecified), begin.Month, Math.Min(begin.Day, 28)),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, end.Hour, end.Minute, 0, DateTimeKind.Unspecified), end.Month, end.Day));
        return TimeZoneInfo.CreateCustomTimeZone("summer", TimeSpan.FromHours(1), "summer", "winter", "summer", [rule]);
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
    /// The game started on the store at a moment of the series' zone with the device in a zone: the kind read as the
    /// start found it, then what every start does, a few frames and any play (a second of the clock a frame, and a
    /// quit after it), the kind read again, and the game's time then.
    /// </summary>
    private static (ClockState Found, ClockState State, DateTime Now) Start(ClockKind kind, string store, DateTime moment, TimeZoneInfo zone, TimeSpan play)
    {
        using var w = PlayWorld.StartIn(Instant(moment), zone, store);
        var found = kind.Read(w);
        kind.AtStart(w);
        w.Tick(3);
        for (var played = TimeSpan.Zero; played < play; played += TimeSpan.FromSeconds(1))
        {
            w.Advance(1);
            w.Tick();
        }
        var (state, now) = (kind.Read(w), GameClock.Now);
        if (play > TimeSpan.Zero)
        {
            // A player who played leaves the game by quitting, which keeps the time played.
            Engine.Quit();
        }
        return (found, state, now);
    }

    /// <summary>The instant a moment of the series' zone names.</summary>
    private static DateTimeOffset Instant(DateTime moment) => new(moment, TestWorld.Zone.BaseUtcOffset);

    /// <summary>The clock time of one frame of a child.</summary>
    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(TestWorld.Frame);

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

    /// <summary>
    /// The child's side: the game on the kind's store at the moment with the device in the zone, the kind's action
    /// every frame, a line after each; the device clock moves a frame each of the first frames, then stands.
    /// </summary>
    public static int Child(string kindName, string dir, string ticks, string zone, string moving)
    {
        var kind = Array.Find(ClockKinds.All, k => k.Name == kindName);
        if (kind is null)
        {
            return 2;
        }
        var output = Console.Out;
        var moment = new DateTime(long.Parse(ticks, CultureInfo.InvariantCulture), DateTimeKind.Unspecified);
        using var w = PlayWorld.StartIn(Instant(moment), TimeZoneInfo.FromSerializedString(zone), Path.Combine(dir, "game.db"));
        var frames = int.Parse(moving, CultureInfo.InvariantCulture);
        kind.AtStart(w);
        output.WriteLine("ready");
        output.Flush();
        for (var n = 0; ; n++)
        {
            kind.Act(w);
            if (n < frames)
            {
                w.Clock.Advance(FrameTime);
            }
            w.Tick();
            output.WriteLine("f");
            output.Flush();
        }
    }

    /// <summary>The command: <c>--clock-series [--moves N] [--seed S] [--kinds a,b]</c>, or the child's <c>--clock-child kind folder ticks zone frames</c>.</summary>
    public static int Command(string[] args)
    {
        if (args.Length == 6 && args[0] == ChildArgument)
        {
            return Child(args[1], args[2], args[3], args[4], args[5]);
        }
        var moves = KillSeriesRun.Option(args, "--moves", 26);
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
