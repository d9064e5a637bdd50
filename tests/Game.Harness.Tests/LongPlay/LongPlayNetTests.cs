using System.Diagnostics;
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>The long play's own checks, each given a state it must call a breach.</summary>
public sealed class LongPlayNetTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "long-play-net-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Engine.Reset();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    private static readonly ChildGame.Commit[] Commits =
    [
        new("a", 4, LongPlayRun.Begin), new("b", 5, LongPlayRun.Begin), new("c", 5, LongPlayRun.Begin), new("d", 6, LongPlayRun.Begin),
    ];

    [Theory]
    [InlineData("c", "c")]
    [InlineData("d", "d")]
    [InlineData("b", "a step the game had finished was lost")]
    [InlineData("a", "a step the game had finished was lost")]
    [InlineData("x", "kept in part")]
    public void A_killed_store_must_hold_a_commit_at_or_after_the_last_step_the_child_finished(string killed, string outcome)
    {
        if (outcome.Length == 1)
        {
            Assert.Equal(outcome, ChildGame.KeptCommit(Commits, killed, lastFinished: 5).Hash);
            return;
        }
        Assert.Contains(outcome, Assert.Throws<Breach>(() => ChildGame.KeptCommit(Commits, killed, lastFinished: 5)).Message);
    }

    [Fact]
    public void A_kill_whose_step_was_played_past_fires_at_the_next_step()
    {
        var plan = new KillPlan([5, 7]);
        var fired = new List<int>();
        foreach (var step in new[] { 0, 3, 6, 7, 8, 9 })
        {
            if (plan.Due(step))
            {
                fired.Add(step);
            }
        }

        Assert.Equal([6, 7], fired);
    }

    [Theory]
    [InlineData(ProgressType.PLAY, 29.5, false)]
    [InlineData(ProgressType.PLAY, 31.5, true)]
    [InlineData(ProgressType.READY, 300.0, false)]
    public void An_errand_still_running_a_second_after_its_time_is_a_breach(ProgressType progress, double secondsAgo, bool breach)
    {
        var now = new DateTime(2026, 12, 18, 9, 0, 0);
        var slots = new Dictionary<MissionType, List<SlotInfo>>
        {
            [MissionType.ERRAND] = [new SlotInfo { nIndex = 1, nMissionIndex = 2, eProgressType = progress, MSTime = now.AddSeconds(-secondsAgo) }],
        };
        var checks = new Invariants();

        var e = Record.Exception(() => checks.Slots(slots, LongPlayRun.Begin, now, i => i == 2 ? 30_000 : null));

        Assert.Equal(breach, e is Breach);
    }

    [Fact]
    public void An_error_line_at_a_quit_is_a_breach()
    {
        var options = new LongPlayOptions(Seed: 3, Days: 0, Kills: 0, Restore: false, _folder, LongPlayOptions.RulesOnlyBudgetMs,
            Opened: _ => Engine.QuitRequested += () => Engine.DevConsole.Error("the quit could not write a record"));

        var summary = new LongPlayRun(options).Run();

        Assert.Contains("at the quit: the quit could not write a record", summary.Breach);
    }

    [Theory]
    [InlineData(1, new string[0], "1 kills were planned and 0 made")]
    [InlineData(0, new[] { "mission failure" }, "were not reached: mission failure")]
    public void A_run_that_did_not_make_its_kills_or_reach_its_features_is_a_breach(int kills, string[] required, string breach)
    {
        var summary = new LongPlayRun(new LongPlayOptions(Seed: 3, Days: 0, kills, Restore: false, _folder, LongPlayOptions.RulesOnlyBudgetMs) { Required = required }).Run();

        Assert.Contains(breach, summary.Breach);
    }

    [Theory]
    [InlineData("16.7", "Within")]
    [InlineData("16.71", "Noted")]
    [InlineData("66.8", "Noted")]
    [InlineData("66.81", "Breach")]
    [InlineData("20@a#1 20@a#2", "Noted")]
    [InlineData("20@a#1 20@a#2 20@a#3", "Breach")]
    [InlineData("20@a#1 20@a#1 20@a#1 20@a#2", "Noted")]
    [InlineData("20@a#1 20@a#2 20@b#1 20@a#3", "Breach")]
    [InlineData("20@a#1 20@a#3 20@a#4", "Noted")]
    [InlineData("20@a#1 16.7@a#2 20@a#3", "Noted")]
    [InlineData("20@a#1 20@a#2 20@b#3", "Noted")]
    public void A_frame_over_its_budget_is_a_breach_when_over_four_times_it_or_in_three_runs_of_its_action_in_a_row(string frames, string verdict)
    {
        // Each frame is its own work in milliseconds, then its place and the run of the action at that place.
        var budget = new FrameBudget(playMs: 16.7);
        var last = FrameVerdict.Within;
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split('@', '#');
            var ms = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            var (place, run) = parts.Length > 1 ? (parts[1], int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture)) : ("here", 1);
            last = budget.Judge(new SlowFrame(ms, 1, 0, "InGameScene frame 1"), 1, place, run, out _);
        }

        Assert.Equal(verdict, last.ToString());
    }

    [Theory]
    [InlineData(16.7, "Noted")]
    [InlineData(16.71, "Breach")]
    [InlineData(null, "Noted")]
    public void A_noted_frame_is_a_breach_when_over_its_budget_again_where_its_game_is_played_again(double? againMs, string verdict)
    {
        var budget = new FrameBudget(playMs: 16.7);
        Assert.Equal(FrameVerdict.Noted, budget.Judge(new SlowFrame(60.0, 1, 0, "InGameScene frame 7"), 7, "here", 1, out _));
        var noted = Assert.Single(budget.Waiting);

        Assert.Equal(verdict, budget.Again(noted, againMs, out var reason).ToString());
        Assert.Equal(verdict == "Breach", reason.Contains("at the same frame when its game was played again", StringComparison.Ordinal));
        Assert.Equal(7, noted.GameFrame);
    }

    [Theory]
    [InlineData(240.0, "noted")]
    [InlineData(480.0, "breach")]
    public void A_frame_of_the_logo_is_held_to_the_play_budget(double ms, string verdict)
    {
        // The frames of the second half of the logo's hold in the first game spin the thread for the time given: the
        // player sees the logo, so each is a frame he sees move. A frame that compiles code is left out of the
        // judge, so many frames are planted; a game played again for its noted frames plants nothing, as a stall
        // strikes once.
        var planted = 0;
        var first = true;
        var options = new LongPlayOptions(Seed: 3, Days: 0, Kills: 0, Restore: false, _folder, LongPlayOptions.JudgeTestBudgetMs,
            Opened: world =>
            {
                var plants = first;
                first = false;
                world.AfterFrame = () =>
                {
                    if (plants && Engine.FindObjectOfType<LogoUI>() is { nRevers: 1 } logo && GameTime.Time - logo.fTime > 0.5)
                    {
                        planted++;
                        world.PlantSlowFrame(ms);
                    }
                };
            });

        var summary = new LongPlayRun(options).Run();

        Assert.InRange(planted, 1, int.MaxValue);
        if (verdict == "breach")
        {
            Assert.Contains("LogoScene", summary.Breach);
            Assert.Contains("over four times the play budget", summary.Breach);
        }
        else
        {
            Assert.True(summary.Breach is null, summary.Breach);
            Assert.Contains(summary.Frame.Noted, n => n.Frame.Ms >= ms && n.Frame.Where.Contains("LogoScene", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Only_the_frames_that_make_a_scene_and_run_its_first_frame_are_behind_the_still_picture()
    {
        // Frame by frame from the title to play: the scene, the logo's step while it shows, and whether the frame
        // was left to the load's wait instead of the play budget.
        var frames = new List<(string Scene, int? Logo, bool Still)>();
        var first = true;
        var options = new LongPlayOptions(Seed: 3, Days: 0, Kills: 0, Restore: false, _folder,
            Opened: world =>
            {
                var records = first;
                first = false;
                world.AfterFrame = () =>
                {
                    if (records)
                    {
                        frames.Add((Engine.Scenes.ActiveSceneName, Engine.FindObjectOfType<LogoUI>()?.nRevers, world.BehindStillPicture));
                    }
                };
            });

        new LongPlayRun(options).Run();

        // The logo shows three seconds, its fade in, hold and fade out: all but the frame that makes its scene and
        // the scene's first frame, which starts the fade from nothing, are frames the player sees move.
        var logo = frames.Where(f => f.Logo is >= 0 and <= 2).ToList();
        Assert.InRange(logo.Count, (int)(2.5f / LongWorld.Frame), (int)(3.5f / LongWorld.Frame));
        Assert.Equal([true, true, false], logo.Take(3).Select(f => f.Still));
        Assert.DoesNotContain(logo.Skip(2), f => f.Still);
        var inGame = frames.FindIndex(f => f.Scene == GameScenes.InGameScene);
        Assert.Equal([true, true, false, false], frames.Skip(inGame).Take(4).Select(f => f.Still));
        Assert.False(frames[inGame - 1].Still);
        Assert.DoesNotContain(frames.Skip(inGame + 2), f => f.Still);
    }

    [Fact]
    public void A_frame_over_the_budget_with_a_collection_in_it_is_a_breach_as_any_other()
    {
        // Every play frame collects and then spends nearly five play budgets of the thread's own time allocating,
        // the collector's pauses not counted, until the judge calls one a breach.
        var options = new LongPlayOptions(Seed: 3, Days: 0, Kills: 0, Restore: false, _folder,
            Opened: world => Engine.AddFrameHook(FramePhase.EndOfFrame, () =>
            {
                if (world.OverBudget is null && !world.BehindStillPicture)
                {
                    Spend(80.0);
                }
            }));

        var summary = new LongPlayRun(options).Run();

        Assert.Contains("a frame took", summary.Breach);
        Assert.Contains("beside a collection's pause", summary.Breach);
        Assert.Contains("over four times the play budget", summary.Breach);
        Assert.InRange(summary.Frame.SlowestCollected[0].Ms, 80.0, double.MaxValue);
    }

    [Fact]
    public void A_frame_whose_time_is_the_collectors_pause_is_no_breach()
    {
        // The first in-game frames collect again and again until nearly three budgets of the thread's time have
        // gone, nearly all of it the collector's: its pause is the heap's and the machine's, not the frame's own work.
        var frames = 0;
        var options = new LongPlayOptions(Seed: 3, Days: 0, Kills: 0, Restore: false, _folder, LongPlayOptions.JudgeTestBudgetMs,
            Opened: world => Engine.AddFrameHook(FramePhase.EndOfFrame, () =>
            {
                if (Engine.Scenes.ActiveSceneName == GameScenes.InGameScene && frames++ < 30)
                {
                    var start = ThreadClock.Milliseconds();
                    while (ThreadClock.Milliseconds() - start < 288.0)
                    {
                        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                    }
                }
            }));

        var summary = new LongPlayRun(options).Run();

        Assert.True(summary.Breach is null, summary.ToString());
        // Not even noted: with the pause counted as the frame's work, each would be over its budget.
        Assert.DoesNotContain(summary.Frame.Noted, n => n.Frame.Where.Contains(GameScenes.InGameScene, StringComparison.Ordinal));
        Assert.InRange(summary.Frame.SlowestCollected[0].Ms, 288.0, double.MaxValue);
        Assert.InRange(summary.Frame.SlowestCollected[0].PauseMs, 144.0, double.MaxValue);
    }

    [Fact]
    public void The_stores_commit_time_leaves_out_the_games_changes_inside_a_unit()
    {
        Directory.CreateDirectory(_folder);
        using var store = new SqlitePreferences(LongWorld.StorePath(_folder));
        var prefs = new WatchedPreferences(store);

        prefs.RunInTransaction(() =>
        {
            var start = ThreadClock.Milliseconds();
            while (ThreadClock.Milliseconds() - start < 100.0)
            {
                prefs.SetString("k", "v");
            }
        });

        // The unit's commit costs the thread some time of its own, and a stall of the machine may add to it; the
        // 100 ms of changes before it are the game's.
        Assert.InRange(prefs.CommitMs, double.Epsilon, 50.0);
        Assert.Equal(1, store.Commits);
    }

    [Fact]
    public void The_thread_clock_moves_in_steps_well_under_a_millisecond()
    {
        var steps = new List<double>();
        var last = ThreadClock.Milliseconds();
        var watch = Stopwatch.StartNew();
        while (steps.Count < 20 && watch.ElapsedMilliseconds < 2000)
        {
            var now = ThreadClock.Milliseconds();
            if (now != last)
            {
                steps.Add(now - last);
                last = now;
            }
        }

        Assert.Equal(20, steps.Count);
        // The typical step, not the largest: on a busy machine one step can hold an interrupt or a tier-up of this
        // very loop, while a clock of 4 ms ticks moves by 4 ms every time.
        steps.Sort();
        Assert.True(steps[steps.Count / 2] < 0.5, "the clock moved by " + string.Join(", ", steps));
    }

    private const string State = "{\"tTomorrowTime\":\"2026-12-19T06:00:00\",\"PXList\":[{\"nIndex\":1,\"nCount\":2,\"bBuff\":false}],\"cStatsInfo\":{\"nTotalPlayTime\":5}}|device={\"bNoAds\":false}";

    [Theory]
    [InlineData("\"nCount\":2", "\"nCount\":0", true)]
    [InlineData("2026-12-19T06:00:00", "2026-12-20T06:00:00", true)]
    [InlineData("\"bBuff\":false", "\"bBuff\":true", false)]
    [InlineData("\"nIndex\":1", "\"nIndex\":2", false)]
    public void The_daily_refresh_hides_only_the_counts_and_the_refresh_moment(string from, string to, bool hidden)
        => Assert.Equal(hidden, SavedState.WithoutRefresh(State) == SavedState.WithoutRefresh(State.Replace(from, to, StringComparison.Ordinal)));

    [Theory]
    [InlineData(95UL, null)]
    [InlineData(3UL, "play seconds")]
    [InlineData(140UL, "play seconds")]
    public void Play_seconds_after_a_restart_lie_between_the_stored_and_the_played(ulong after, string? breach)
    {
        var outside = new SortedDictionary<string, string>(StringComparer.Ordinal) { ["Agree"] = "i:1" };
        var before = new SavedState.Picture("s", 100, outside);

        var e = Record.Exception(() => SavedState.Judge(new Invariants(), before, stored: 90, before with { PlaySeconds = after }, startSeconds: 10.2));

        Assert.Equal(breach, (e as Breach)?.Message is { } m && m.Contains("play seconds", StringComparison.Ordinal) ? "play seconds" : null);
    }

    [Fact]
    public void A_record_outside_the_snapshot_that_changes_at_a_restart_is_a_breach()
    {
        var before = new SavedState.Picture("s", 10, new SortedDictionary<string, string>(StringComparer.Ordinal) { ["IAP_CREDITED"] = "s:t1" });
        var after = before with { Outside = new SortedDictionary<string, string>(StringComparer.Ordinal) { ["IAP_CREDITED"] = "(none)" } };

        var e = Assert.Throws<Breach>(() => SavedState.Judge(new Invariants(), before, 10, after, 1.0));

        Assert.Contains("IAP_CREDITED", e.Message);
    }

    /// <summary>Collects, then spends the thread's own time allocating, the time the collector held it paused left out.</summary>
    private static void Spend(double ms)
    {
        var start = ThreadClock.Milliseconds();
        var paused = GC.GetTotalPauseDuration();
        GC.Collect(0);
        var kept = new List<object>();
        while (ThreadClock.Milliseconds() - start - (GC.GetTotalPauseDuration() - paused).TotalMilliseconds < ms)
        {
            kept.Add(new byte[256]);
        }
        kept.Clear();
    }
}
