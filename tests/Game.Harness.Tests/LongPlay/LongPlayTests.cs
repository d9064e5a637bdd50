using Platform;
using Xunit.Abstractions;

namespace Game.Tests.LongPlay;

/// <summary>
/// The short form of the long play: two game days of every open feature, two kills of the game in a child
/// process, one restore on a second device, with every invariant checked after every step.
/// </summary>
public sealed class LongPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "long-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void Two_days_with_two_kills_and_a_restore_elsewhere_lose_nothing_and_pay_nothing_twice()
    {
        var summary = new LongPlayRun(new LongPlayOptions(Seed: 19, Days: 2, Kills: 2, Restore: true, _folder, LongPlayOptions.RulesOnlyBudgetMs, Progress: output.WriteLine)).Run();

        output.WriteLine(summary.ToString());
        Assert.True(summary.Breach is null, summary.ToString());
        Assert.Equal((2, 2, 1), (summary.DaysPlayed, summary.Kills, summary.Restores));
        Assert.Contains("cloud restore", summary.Features);
        foreach (var device in new[] { "device-a", "device-b" })
        {
            Assert.Empty(UndeclaredKeys(Path.Combine(_folder, device)));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_restart_or_a_restore_back_in_Seoul_after_the_flight_west_finds_what_the_quit_left(int seed)
    {
        // Two days make the second the flight's; the first seed ends it with the restart, the second with the restore.
        var summary = new LongPlayRun(new LongPlayOptions(seed, Days: 2, Kills: 0, Restore: true, _folder, LongPlayOptions.RulesOnlyBudgetMs)).Run();

        Assert.True(summary.Breach is null, summary.ToString());
        Assert.Contains("flight", summary.Features);
    }

    [Fact]
    public void Two_days_with_a_slow_frame_planted_in_every_step_of_the_second_stop_at_its_third()
    {
        var summary = new LongPlayRun(new LongPlayOptions(Seed: 19, Days: 2, Kills: 0, Restore: false, _folder, LongPlayOptions.JudgeTestBudgetMs, Progress: output.WriteLine) { PlantSlowFramesFromDay = 2 }).Run();

        output.WriteLine(summary.ToString());
        Assert.Equal(1, summary.DaysPlayed);
        Assert.Matches(PlantedMs + @" ms at step \d+ \(day 2, InGameScene frame \d+\) of the game's own work, over the play budget of 100.0 ms at InGameScene time away in 3 runs of it in a row", summary.Breach);
    }

    [Fact]
    public void Two_days_with_one_slow_frame_planted_stop_when_its_game_played_again_is_as_slow_there()
    {
        var summary = new LongPlayRun(new LongPlayOptions(Seed: 19, Days: 2, Kills: 0, Restore: false, _folder, LongPlayOptions.JudgeTestBudgetMs, Progress: output.WriteLine) { PlantSlowFrameOnDay = 2 }).Run();

        output.WriteLine(summary.ToString());
        Assert.Equal(1, summary.DaysPlayed);
        Assert.Matches(PlantedMs + @" ms at step \d+ \(day 2, InGameScene frame \d+\) of the game's own work, over the play budget of 100.0 ms, "
            + @"and (2[4-9]\d|[3-9]\d\d)\.\d\d ms at the same frame when its game was played again from the store its start found", summary.Breach);
    }

    [Fact]
    public void A_planted_stall_that_its_game_played_again_does_not_meet_passes_and_playing_every_game_again_changes_nothing()
    {
        var (plainTrace, againTrace) = (new List<string>(), new List<string>());
        var options = new LongPlayOptions(Seed: 19, Days: 2, Kills: 0, Restore: true, Path.Combine(_folder, "plain"), LongPlayOptions.JudgeTestBudgetMs) { Trace = plainTrace.Add };
        var plain = new LongPlayRun(options).Run();
        var again = new LongPlayRun(options with { Folder = Path.Combine(_folder, "again"), Progress = output.WriteLine, PlantStallOnDay = 2, PlayEveryGameAgain = true, Trace = againTrace.Add }).Run();

        output.WriteLine(again.ToString());
        Assert.True(again.Breach is null, again.ToString());
        // A stall of this machine's own may be noted beside the planted one: it too passes, as the run shows.
        var stall = Assert.Single(again.Frame.Noted, n => n.Frame.Day == 1 && n.Frame.Ms >= options.PlantedFrameMs);
        Assert.InRange(stall.AgainMs ?? double.MaxValue, 0, options.PlayBudgetMs);
        Assert.Equal(1 + again.Restarts + again.Restores, again.Frame.GamesPlayedAgain);
        // Played again or not, the run made the same steps, payments and grants, and left the same stores.
        Assert.Null(plain.Breach);
        Assert.Equal((plain.Steps, plain.Restarts, plain.Kills, plain.Ledger.Presses, plain.Ledger.Payments, plain.Ledger.Grants),
            (again.Steps, again.Restarts, again.Kills, again.Ledger.Presses, again.Ledger.Payments, again.Ledger.Grants));
        Assert.Equal(plainTrace, againTrace);
        foreach (var device in new[] { "device-a", "device-b" })
        {
            Assert.Equal(LongWorld.DumpFile(Path.Combine(options.Folder, device)), LongWorld.DumpFile(Path.Combine(_folder, "again", device)));
        }
    }

    [Fact]
    public void Two_days_with_two_kills_are_the_same_play_when_the_run_hears_its_children_only_once_they_have_ended()
    {
        // Each kill falls at a point of the child's play drawn from the seed: however far a child has got before the
        // run hears it, as on a busy machine, the store it leaves and every step after it are the same. The play is
        // what is compared, so no frame's time stops either run.
        var (prompt, late) = (new List<string>(), new List<string>());
        var options = new LongPlayOptions(Seed: 19, Days: 2, Kills: 2, Restore: true, Path.Combine(_folder, "prompt"), LongPlayOptions.RulesOnlyBudgetMs) { Trace = prompt.Add };
        var first = new LongPlayRun(options).Run();
        var second = new LongPlayRun(options with { Folder = Path.Combine(_folder, "late"), HearChildrenLate = true, Trace = late.Add }).Run();

        Assert.True(first.Breach is null, first.ToString());
        Assert.True(second.Breach is null, second.ToString());
        Assert.Equal(2, first.Kills);
        Assert.Equal(2, prompt.Count(l => l.StartsWith("killed ", StringComparison.Ordinal)));
        Assert.Contains(prompt, l => l.StartsWith("killed ", StringComparison.Ordinal) && l.Contains(" at write ", StringComparison.Ordinal));
        Assert.Equal(prompt, late);
        foreach (var device in new[] { "device-a", "device-b" })
        {
            Assert.Equal(LongWorld.DumpFile(Path.Combine(options.Folder, device)), LongWorld.DumpFile(Path.Combine(_folder, "late", device)));
        }
    }

    [Fact]
    public void Every_game_of_two_days_with_two_kills_and_a_restore_elsewhere_makes_the_same_frames_when_played_again()
    {
        var summary = new LongPlayRun(new LongPlayOptions(Seed: 19, Days: 2, Kills: 2, Restore: true, _folder, LongPlayOptions.RulesOnlyBudgetMs) { PlayEveryGameAgain = true }).Run();

        output.WriteLine(summary.ToString());
        Assert.True(summary.Breach is null, summary.ToString());
        Assert.Equal((2, 1), (summary.Kills, summary.Restores));
        Assert.Equal(1 + summary.Restarts + summary.Restores, summary.Frame.GamesPlayedAgain);
    }

    /// <summary>A planted frame's 240 ms or more, under the 400 ms that four judge-test budgets make a breach at once.</summary>
    private const string PlantedMs = @"a frame took (2[4-9]\d|3\d\d)\.\d\d";

    /// <summary>The keys of a device's store that are neither a record the game reads nor a declared plain entry.</summary>
    private static List<string> UndeclaredKeys(string device)
    {
        using var prefs = new SqlitePreferences(LongWorld.StorePath(device));
        var keys = prefs.Keys.ToList();
        try
        {
            Save.SaveWorld.StartGame(prefs);
            Engine.Tick(TestWorld.Frame);
            var records = new HashSet<string>(RecordManager.Instance!.RecordNames().Select(RecordManager.StorageKey), StringComparer.Ordinal);
            return keys.Where(k => !StoredEntries.IsPlain(k) && !records.Contains(k)).ToList();
        }
        finally
        {
            Engine.Reset();
        }
    }
}
