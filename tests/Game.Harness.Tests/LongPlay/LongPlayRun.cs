using System.Diagnostics;
using System.Globalization;
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>
/// Plays the game for a number of days from a seed: each day ends with a restart on the same store, the game is
/// killed in a child process at planned moments and started again, and once the state is backed up and restored
/// on a second device where play goes on. After every step, at every quit and around the backup and the restore
/// it judges the invariants, and it stops on the first breach with the seed and the step.
/// </summary>
internal sealed class LongPlayRun
{
    /// <summary>09:00 in Seoul on the first day.</summary>
    public static readonly DateTimeOffset Begin = new(2026, 12, 18, 0, 0, 0, TimeSpan.Zero);

    private readonly LongPlayOptions _options;
    private readonly string _cloud;
    private readonly Ledger _ledger = new();
    private readonly HashSet<string> _features = new(StringComparer.Ordinal);
    private readonly Invariants _checks;
    private readonly Random _plan;
    private readonly LocalQuillfair _quillfair;
    private readonly HashSet<(string Device, DateTime Day)> _childDays = [];
    private readonly Dictionary<(string Device, DateTime Day), int> _logins = [];
    private int _loginsSeen;
    private string _device;
    private LongWorld? _world;
    private ScriptedPlayer? _player;
    private int _step;
    private int _restarts;
    private int _kills;
    private int _plannedKills;
    private int _restores;
    private int _refoundings;
    private int _days;
    private readonly FrameLog _log = new();
    private readonly FrameBudget _budget;
    private double _longestLoad;
    private long _frames;
    private double _longestChildFrame;
    private PlayedGame? _game;
    private int _playedAgain;

    public LongPlayRun(LongPlayOptions options)
    {
        _options = options;
        _cloud = Path.Combine(options.Folder, "cloud");
        _device = Path.Combine(options.Folder, "device-a");
        _plan = new Random(options.Seed);
        _quillfair = new LocalQuillfair(LocalDay);
        _checks = new Invariants();
        _budget = new FrameBudget(options.PlayBudgetMs);
    }

    public static DateTime LocalDay() => Engine.Now.Date;

    /// <summary>Nine hours west of Seoul, where the flight lands.</summary>
    private static readonly TimeZoneInfo West = TimeZoneInfo.CreateCustomTimeZone("UTC+00", TimeSpan.Zero, "UTC+00", "UTC+00");

    private static DateTime Seoul(DateTimeOffset utc) => utc.ToOffset(TimeSpan.FromHours(9)).Date;

    public static int StepSeed(int seed, int step) => unchecked((seed * 1_000_003) + step);

    public static int GameSeed(int seed, int step) => unchecked((seed * 7919) + step);

    /// <summary>A kill in the middle of a step falls at one of the store's first so many writes from the kill's step on.</summary>
    private const int KillWrites = 40;

    public LongPlaySummary Run()
    {
        var watch = Stopwatch.StartNew();
        string? breach = null;
        try
        {
            Play();
        }
        catch (Breach e)
        {
            breach = "seed " + _options.Seed.ToString(CultureInfo.InvariantCulture) + ", step " + _step.ToString(CultureInfo.InvariantCulture)
                + " (" + (_player?.LastAction is { Length: > 0 } action ? action : "start") + "): " + e.Message;
        }
        finally
        {
            _world?.Dispose();
            _world = null;
        }
        return new LongPlaySummary(_options.Seed, _days, [.. _features.Order(StringComparer.Ordinal)], _restarts, _kills, _restores,
            _checks.Checks + _ledger.Checks, _step, _ledger, breach, watch.Elapsed,
            new FrameFigures(_frames, _log.Slowest, _longestLoad, _log.CollectedFrames, _log.SlowestCollected, _longestChildFrame,
                _budget.Noted, _playedAgain, _budget.PlayMs));
    }

    private void Play()
    {
        var kills = new KillPlan(PlanKills());
        _plannedKills = kills.Planned;
        var restoreDay = _options.Restore ? _plan.Next(_options.Days) : -1;
        // Halfway through the run the player flies west while the game runs; the next start is back in Seoul.
        var flightDay = _options.Days / 2;
        Open(Begin);
        var planted = false;
        for (var day = 0; day < _options.Days; day++)
        {
            _log.Day = day;
            var (firstStep, restartsBefore, killsBefore) = (_step, _restarts, _kills);
            var end = Begin.AddDays(day + 1);
            while (_world!.Clock.GetUtcNow() < end)
            {
                if (kills.Due(_step))
                {
                    KillAndStartAgain();
                    continue;
                }
                var flies = day == flightDay && _step > firstStep && !_features.Contains("flight");
                if (flies)
                {
                    _features.Add("flight");
                }
                // The one planted frame, or the stall, falls in the fifth step the day plays, or the first after it.
                var plantsOne = !planted && _step >= firstStep + 4 && day + 1 == Math.Max(_options.PlantSlowFrameOnDay, _options.PlantStallOnDay);
                planted |= plantsOne;
                if (plantsOne && _options.PlantStallOnDay > 0)
                {
                    _world.PlantSlowFrame(_options.PlantedFrameMs);
                }
                var plants = (plantsOne && _options.PlantSlowFrameOnDay > 0) || (_options.PlantSlowFramesFromDay > 0 && day + 1 >= _options.PlantSlowFramesFromDay);
                PlayOneStep(flies, plants);
            }
            if (day == restoreDay)
            {
                BackUpAndRestoreElsewhere();
            }
            RestartAndCompare();
            _days = day + 1;
            _options.Progress?.Invoke(DayLine(day, firstStep, _restarts - restartsBefore, _kills - killsBefore));
        }
        Close();
        _checks.Holds(_kills == _plannedKills, () => _plannedKills + " kills were planned and " + _kills + " made");
        var missing = _options.Required.Where(f => !_features.Contains(f)).ToList();
        _checks.Holds(missing.Count == 0, () => "features the run plays every time were not reached: " + string.Join(", ", missing));
    }

    /// <summary>Kill moments: steps spread over the run, never in the first steps of the game.</summary>
    private List<int> PlanKills()
    {
        var steps = new HashSet<int>();
        // About 29 steps make a game day; the kills fall well inside the steps the run will play.
        var span = Math.Max(10, _options.Days * 22);
        while (steps.Count < _options.Kills)
        {
            steps.Add(5 + _plan.Next(span));
        }
        return [.. steps];
    }

    private void Open(DateTimeOffset utc)
    {
        _log.Step = _step;
        _game = new PlayedGame(Path.Combine(_options.Folder, "again"), _device, _cloud, _options.Seed, _step, utc, _quillfair.Linked);
        _world = LongWorld.Start(_device, _cloud, GameSeed(_options.Seed, _step), utc, _quillfair, _log, _budget);
        _player = new ScriptedPlayer(_world, _ledger, _features) { SlotStarted = _checks.Started, Refounded = Refounded, Pressed = _options.Trace };
        Trace("start of " + Path.GetFileName(_device) + " at step " + _step.ToString(CultureInfo.InvariantCulture) + ", " + Moment(utc) + ", store " + ChildGame.Hash(_world.Dump()));
        _options.Opened?.Invoke(_world);
        Do((_, player) => player.EnterTheGame());
        _checks.After(_world);
        DailyLogins();
    }

    private void Trace(string line) => _options.Trace?.Invoke(line);

    private static string Moment(DateTimeOffset utc) => utc.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fffffff", CultureInfo.InvariantCulture) + "Z";

    /// <summary>The player makes a move in the game under way, noted to be made again if the game is played again.</summary>
    private void Do(Action<LongWorld, ScriptedPlayer> move)
    {
        _game!.Did(move);
        move(_world!, _player!);
    }

    /// <summary>
    /// A start sends the day's login once a local day on each device: never twice, and once on a day no child
    /// game played there, whose logins went to a service of its own.
    /// </summary>
    private void DailyLogins()
    {
        var key = (_device, LocalDay());
        var total = _quillfair.Logins.Values.Sum();
        _logins[key] = _logins.GetValueOrDefault(key) + total - _loginsSeen;
        _loginsSeen = total;
        var sent = _logins[key];
        _checks.Holds(sent == 1 || (sent == 0 && _childDays.Contains(key)), () => sent + " daily logins on " + key.Item2.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
            + " on " + Path.GetFileName(_device) + " where a start sends one a day");
    }

    /// <summary>
    /// The player quits the game: its quit callbacks run and the store is flushed, as the host does; the log is
    /// judged after. A game with frames noted over their budget is then played again, and each is judged by its
    /// time there.
    /// </summary>
    private void Close()
    {
        var world = _world!;
        world.Quit();
        Note(world);
        _checks.NoErrors(world, "at the quit");
        world.Dispose();
        _world = null;
        if (_budget.Waiting.Count > 0 || _options.PlayEveryGameAgain)
        {
            var noted = _budget.Waiting.ToList();
            _budget.Waiting.Clear();
            var again = _game!.Again([.. noted.Select(n => n.GameFrame)], _options.PlayEveryGameAgain ? world.Frames : null);
            _playedAgain++;
            foreach (var frame in noted)
            {
                _checks.Holds(_budget.Again(frame, again[frame.GameFrame], out var reason) != FrameVerdict.Breach,
                    () => "a frame took " + frame.Frame + " of the game's own work, " + reason);
            }
        }
        _game = null;
    }

    private void Refounded()
    {
        _refoundings++;
        if (_refoundings == 2)
        {
            _features.Add("re-founding twice");
        }
    }

    /// <summary>One line for a game day played: its steps, restarts and kills, and its frames.</summary>
    private string DayLine(int day, int firstStep, int restarts, int kills)
    {
        var c = CultureInfo.InvariantCulture;
        var frames = _log.ForDay(day);
        return string.Create(c, $"day {day + 1}/{_options.Days}: steps {firstStep}-{_step - 1}, restarts {restarts}, kills {kills}; ")
            + string.Create(c, $"{frames.Frames} frames, mean {frames.MeanMs:0.000} ms, slowest ")
            + (frames.Frames == 0 ? "none" : frames.Slowest.ToString());
    }

    /// <summary>One step of the player's; on the flight the device's zone moves west first, and a slow frame is planted where asked.</summary>
    private void PlayOneStep(bool flies, bool plants)
    {
        var (step, seed) = (_step, StepSeed(_options.Seed, _step));
        Trace("step " + step.ToString(CultureInfo.InvariantCulture) + " at " + Moment(_world!.Clock.GetUtcNow()));
        Do((world, player) =>
        {
            world.Log.Step = step;
            if (flies)
            {
                world.Clock.Zone = West;
            }
            if (plants)
            {
                world.PlantSlowFrame(_options.PlantedFrameMs);
            }
            player.Reseed(seed);
            player.PlayStep();
        });
        _step++;
        _checks.After(_world!);
    }

    private void Note(LongWorld world)
    {
        _frames += world.Frames;
        _longestLoad = Math.Max(_longestLoad, world.LongestLoadMs);
    }

    /// <summary>The end of a game day: the game quits and starts again on the same store at the same moment, and reads back what it held.</summary>
    private void RestartAndCompare()
    {
        var due = DueAtTheNextStart();
        var before = SavedState.Take(_world!, due);
        var stored = _world!.SavedPlaySeconds ?? 0;
        var at = _world!.Clock.GetUtcNow();
        Close();
        Open(at);
        _restarts++;
        SavedState.Judge(_checks, before, stored, SavedState.Take(_world!, due), GameTime.Time);
        Settled();
    }

    /// <summary>Whether the PX refresh is due as the next start finds it: at this moment, back in Seoul.</summary>
    private bool DueAtTheNextStart()
    {
        var clock = _world!.Clock;
        var zone = clock.Zone;
        clock.Zone = LongClock.Seoul;
        try
        {
            return PXRefresh.IsDue();
        }
        finally
        {
            clock.Zone = zone;
        }
    }

    /// <summary>What a start settles (a purchase waiting for its answer or its completion) is settled once the start has run, the services answering.</summary>
    private void Settled()
    {
        var dump = _world!.Dump();
        foreach (var key in StoredEntries.Starting(AtStart.Settled))
        {
            var left = dump.GetValueOrDefault(key, "s:");
            _checks.Holds(left == "s:", () => "after a start the entry " + key + " still holds " + left);
        }
    }

    /// <summary>A backup from the settings window, then on a second device a restore, a quit and a start on the restored store.</summary>
    private void BackUpAndRestoreElsewhere()
    {
        Do((_, player) => player.BackUp());
        _checks.NoErrors(_world!, "after the backup");
        var due = DueAtTheNextStart();
        var backedUp = SavedState.Take(_world!, due).State;
        var at = _world!.Clock.GetUtcNow();
        Close();
        _device = Path.Combine(_options.Folder, "device-b");
        Open(at);
        Do((_, player) => player.Restore());
        _checks.NoErrors(_world!, "after the restore");
        _checks.Holds(_world!.QuitRequested, () => "the restore did not end the run");
        Close();
        // The restore keeps the day's login this device sent before it: the start after it sends none.
        Open(at);
        _restarts++;
        _restores++;
        // The second device keeps its own no-ads flag, operations-room items and outside records, which a backup
        // does not carry, and its own name in the ledger of settled money.
        var (a, b) = (SavedState.RestoredPart(backedUp), SavedState.RestoredPart(SavedState.Take(_world!, due).State));
        _checks.Holds(a == b, () => "the restored state differs from the backed-up one: " + SavedState.Difference(a, b));
    }

    /// <summary>
    /// Quits here, runs the game in a child process on the same store and kills it with SIGKILL a few steps on, at
    /// a point of its play drawn from the seed, so that the run is the same play however busy the machine: every
    /// other kill right after a drawn write of the store, in the middle of whatever the game was doing, the others
    /// right after a frame whose last writes came after its last unit, where the killed store must hold exactly
    /// what the game read at that frame's end. The same steps are replayed in a second child on a copy of the
    /// store, which tells the stored records at every commit the store makes: the killed store must hold one of
    /// those commits, never a frame's saves in part, and none before the last step the killed child finished. Both
    /// children start fresh, so nothing this process ran before them can make them differ.
    /// </summary>
    private void KillAndStartAgain()
    {
        var at = _world!.Clock.GetUtcNow();
        Close();
        var from = _step;
        var copy = Path.Combine(_options.Folder, "replay");
        ChildGame.CopyDevice(_device, copy);
        // The games service keeps its player's achievements and scores in its folder: the replay starts from the same.
        var cloudCopy = Path.Combine(_options.Folder, "replay-cloud");
        ChildGame.CopyDevice(_cloud, cloudCopy);
        var target = 1 + _plan.Next(3);
        var afterAFrame = _kills % 2 == 1;
        var killedRun = afterAFrame
            ? ChildGame.Run(_device, _cloud, _options.Seed, _quillfair.Linked, from, at, steps: 50, commits: false, frameEndStep: from + target - 1, late: _options.HearChildrenLate)
            : ChildGame.Run(_device, _cloud, _options.Seed, _quillfair.Linked, from, at, steps: 50, commits: false,
                atWrite: new ChildGame.WriteKill(from + target, 1 + _plan.Next(KillWrites)), late: _options.HearChildrenLate);
        _kills++;
        _features.Add("killed mid-step");

        var killed = LongWorld.DumpFile(_device);
        if (!afterAFrame)
        {
            _checks.Holds(killedRun.KilledAt is not null, () => "the child came to no write to be killed at in the steps from " + (from + target));
        }
        else
        {
            _checks.Holds(killedRun.KilledAfter is not null, () => "the child found no frame with writes after its last unit in the steps from " + (from + target - 1));
            var end = killedRun.KilledAfter!;
            _checks.Holds(ChildGame.Hash(killed) == end.Hash, () => "a kill right after frame " + end.Frame + " of step " + end.Step
                + " left a store without that frame's writes, which its end should have made durable (records "
                + string.Join(", ", ChildGame.DifferentRecords(ChildGame.Digest(killed), end.Digest)) + ")");
        }

        // The replay: the same start and steps on the copy, to the end of the step the child was killed in.
        var replay = ChildGame.Run(copy, cloudCopy, _options.Seed, _quillfair.Linked, from, at, steps: killedRun.States.Count, commits: true, late: _options.HearChildrenLate);
        Directory.Delete(copy, true);
        Directory.Delete(cloudCopy, true);
        _quillfair.Linked = replay.Linked;
        // A child is a fresh process whose code runs before the runtime has tuned it: its frames are told apart.
        _longestChildFrame = Math.Max(_longestChildFrame, Math.Max(killedRun.LongestFrameMs, replay.LongestFrameMs));
        for (var i = 0; i < killedRun.States.Count; i++)
        {
            var n = i;
            _checks.Holds(n < replay.States.Count && killedRun.States[n].Hash == replay.States[n].Hash, () => "the killed child's step " + (from + n - 1)
                + " saved other records than the same step of the replay (" + (n < replay.States.Count ? string.Join(", ", ChildGame.DifferentRecords(killedRun.States[n].Digest, replay.States[n].Digest)) : "no such step")
                + "); the play is not deterministic");
        }
        // The first state told is the start's; each one after it a finished step.
        var kept = ChildGame.KeptCommit(replay.Commits, ChildGame.Hash(killed), from + killedRun.States.Count - 2);
        // The child started missions this process did not see.
        _checks.Forget();
        // Play goes on from the step after the one the kill cut short, at the moment of the commit the store kept.
        _step = kept.Step + 1;
        Trace("killed in the steps from " + from.ToString(CultureInfo.InvariantCulture)
            + (killedRun.KilledAt is { } w ? " at write " + w.Write.ToString(CultureInfo.InvariantCulture) + " of step " + w.Step.ToString(CultureInfo.InvariantCulture) + ", frame " + w.Frame.ToString(CultureInfo.InvariantCulture) : "")
            + (killedRun.KilledAfter is { } f ? " after frame " + f.Frame.ToString(CultureInfo.InvariantCulture) + " of step " + f.Step.ToString(CultureInfo.InvariantCulture) : "")
            + ": the store kept the commit of step " + kept.Step.ToString(CultureInfo.InvariantCulture) + " at " + Moment(kept.At));
        // The children sent their days' logins to services of their own.
        for (var day = Seoul(at); day <= Seoul(kept.At); day = day.AddDays(1))
        {
            _childDays.Add((_device, day));
        }
        Open(kept.At);
        _restarts++;
    }
}
