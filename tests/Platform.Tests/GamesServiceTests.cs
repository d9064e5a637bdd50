/*
 * Exercises the games service in two classes: sign-in, saved games and achievement records first,
 * then the screens drawn over the game. Answers arrive through callbacks during a later frame, so
 * a test makes a request, runs Engine.Tick and only then looks at the result. The helpers Open,
 * Commit and Read wrap that pattern, and SignedIn supplies a service that is ready to use. Data
 * goes to a uniquely named temporary folder, which Dispose deletes after resetting the engine.
 */
using System.Text;

namespace Platform.Tests;

public sealed class GamesServiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gs-" + Guid.NewGuid().ToString("N"));

    public GamesServiceTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static SavedGame Open(IGamesService gs, string name)
    {
        SavedGame? game = null;
        gs.OpenSavedGame(name, (s, g) =>
        {
            Assert.Equal(SavedGameStatus.Success, s);
            game = g;
        });
        // The callback fills the local variable during this tick; returning earlier would hand
        // back null.
        Engine.Tick();
        return game!;
    }

    private static void Commit(IGamesService gs, SavedGame game, string text, TimeSpan played)
    {
        // Starts as a failure, so a commit that never answers fails the assertion below just as a
        // refused one does.
        var status = SavedGameStatus.InternalError;
        gs.CommitSavedGame(game, Encoding.UTF8.GetBytes(text), played, "d", (s, _) => status = s);
        Engine.Tick();
        Assert.Equal(SavedGameStatus.Success, status);
    }

    private static string Read(IGamesService gs, SavedGame game)
    {
        byte[] data = [];
        gs.ReadSavedGame(game, (_, d) => data = d);
        Engine.Tick();
        return Encoding.UTF8.GetString(data);
    }

    private LocalGamesService SignedIn()
    {
        var gs = new LocalGamesService(_folder, "p1");
        gs.SignIn(_ => { });
        Engine.Tick();
        return gs;
    }

    [Fact]
    public void Sign_in_answers_on_the_next_frame()
    {
        var gs = new LocalGamesService(_folder, "p1");
        bool? result = null;
        gs.SignIn(ok => result = ok);
        // Nothing may arrive inside the SignIn call itself; callers can rely on it returning
        // before their callback runs.
        Assert.Null(result);
        Engine.Tick();
        Assert.True(result);
        Assert.Equal("p1", gs.PlayerId);
    }

    [Fact]
    public void A_saved_game_round_trips_across_a_new_service_and_its_file_name_is_a_hash()
    {
        var gs = SignedIn();
        Commit(gs, Open(gs, "../p1SaveData"), "hello", TimeSpan.FromSeconds(10));

        // A second service on the same folder shares no memory with the first, so the text must
        // come from disk.
        var again = SignedIn();
        Assert.Equal("hello", Read(again, Open(again, "../p1SaveData")));
        // The name contains "../", yet the one file lies directly in the saves folder and its path
        // shows nothing of the name.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(_folder, "saves")));
        Assert.DoesNotContain("SaveData", file, StringComparison.Ordinal);
    }

    [Fact]
    public void A_conflict_keeps_the_version_with_the_longest_played_time()
    {
        var gs = SignedIn();
        var first = Open(gs, "g");
        // Both handles are opened before either commit, so the second commit is based on a version
        // the first has since replaced.
        var second = Open(gs, "g");
        Commit(gs, first, "long", TimeSpan.FromHours(21));
        Commit(gs, second, "short", TimeSpan.FromHours(9));

        // 21 hours beats 9, so the earlier commit stays although the later one also reported
        // success.
        Assert.Equal("long", Read(gs, Open(gs, "g")));
    }

    [Fact]
    public void Scripted_failures_come_once_and_held_answers_wait_for_release()
    {
        var gs = new ScriptedGamesService(_folder).FailNextSignIn();
        var results = new List<bool>();
        gs.SignIn(results.Add);
        Engine.Tick();
        gs.HoldAnswers = true;
        gs.SignIn(results.Add);
        Engine.Tick();
        // The first answer is the scripted failure. The second is held back, so the tick adds
        // nothing to the list.
        Assert.Equal([false], results);

        gs.Release();
        Engine.Tick();
        // The released answer is a success, which shows that the failure was spent on the first
        // sign-in.
        Assert.Equal([false, true], results);

        gs.HoldAnswers = false;
        gs.FailNextOpen(SavedGameStatus.TimeoutError);
        SavedGameStatus? status = null;
        gs.OpenSavedGame("g", (s, _) => status = s);
        Engine.Tick();
        Assert.Equal(SavedGameStatus.TimeoutError, status);
        // Requests are recorded in call order, including those that failed or were held.
        Assert.Equal(["SignIn", "SignIn", "Open g"], gs.Calls);
    }

    [Fact]
    public void The_games_achievements_are_listed_before_any_progress_and_keep_what_was_reported()
    {
        var gs = new LocalGamesService(_folder, "p1", ["a.first", "a.second", ""]);
        gs.SignIn(_ => { });
        Engine.Tick();
        gs.ReportProgress("a.second", 100);
        IReadOnlyList<AchievementRecord> list = [];

        gs.LoadAchievements(l => list = l);
        Engine.Tick();

        // The blank id is left out, an achievement without progress is listed at 0, and 100
        // percent counts as done.
        Assert.Equal([new AchievementRecord("a.first", 0, false), new AchievementRecord("a.second", 100, true)], list);
    }
}

public sealed class GamesServiceScreenTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gss-" + Guid.NewGuid().ToString("N"));

    public GamesServiceScreenTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_leaderboard_screen_shows_the_best_score_above_the_game_and_closes_with_its_button()
    {
        var gs = new LocalGamesService(_folder, "p1");
        gs.SignIn(_ => { });
        Engine.Tick();
        gs.ReportScore("attack", 900);
        gs.ReportScore("attack", 12345);
        gs.ReportScore("attack", 100);
        Engine.Tick();

        gs.ShowLeaderboard("attack");
        Engine.Tick();
        var screen = GamesServiceScreen.Current;
        Assert.NotNull(screen);
        Assert.Equal("순위표", screen.Title);
        // The row shows the highest of the three scores, not the last one reported, with a
        // thousands separator.
        Assert.Contains("1. p1  12,345", screen.Rows);

        screen.CloseButton!.PerformClick();
        Engine.Tick();
        Assert.Null(GamesServiceScreen.Current);
    }

    /// <summary>
    /// Stands in for a game that reads the back key in its update, counting the frames in which the
    /// press is visible to it.
    /// </summary>
    private sealed class BackWatcher : Behaviour
    {
        public int Seen { get; private set; }

        protected internal override void OnUpdate()
        {
            if (InputState.BackPressed)
            {
                Seen++;
            }
        }
    }

    [Fact]
    public void The_back_key_closes_the_service_screen_without_reaching_the_game_and_then_reaches_it_again()
    {
        var gs = new LocalGamesService(_folder, "p1", ["first"]);
        gs.SignIn(_ => { });
        var game = new GameObject("Game").AddComponent<BackWatcher>();
        Engine.Tick();
        gs.ShowAchievements();
        Engine.Tick();
        Assert.NotNull(GamesServiceScreen.Current);

        InputState.PressBack();
        Engine.Tick();
        Assert.Null(GamesServiceScreen.Current);
        // The screen used up this press: it closed, and the game's update in the same frame saw no
        // back key.
        Assert.Equal(0, game.Seen);

        InputState.PressBack();
        Engine.Tick();
        // With the screen gone, the next press reaches the game as usual.
        Assert.Equal(1, game.Seen);
    }

    [Fact]
    public void The_achievements_screen_ticks_the_done_ones()
    {
        var gs = new LocalGamesService(_folder, "p1", ["first", "second"]);
        gs.SignIn(_ => { });
        Engine.Tick();
        gs.ReportProgress("first", 100);
        gs.ShowAchievements();
        Engine.Tick();
        Engine.Tick();

        // The unfinished achievement is expected above the finished one, although the service was
        // given them the other way round.
        Assert.Equal(["second  0%", "✓ first  100%"], GamesServiceScreen.Current!.Rows);
    }
}
