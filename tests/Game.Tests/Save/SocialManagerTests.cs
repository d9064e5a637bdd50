/*
 * Drives the social manager of a started cloud world through sign-in, the daily login,
 * leaderboards and achievement reports. The outcome is read from three places: the call log of the
 * fake games service, the day stored in the preferences, and the lines of the dev console. xUnit
 * builds a new instance for each test, so a test begins with its own world, store and answer list,
 * and Dispose resets the engine behind it. Tests tick the world between a request and the
 * assertions on its answer.
 */
using Game;
using Platform;

namespace Game.Tests.Save;

public sealed class SocialManagerTests : IDisposable
{
    /// <summary>
    /// The Guid keeps the folders of separate test instances apart, so one test's Dispose cannot
    /// delete what another is using.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "games-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryPreferences _prefs = new();
    private readonly CloudWorld _world;
    /// <summary>
    /// Tests pass _answers.Add as the callback, so the list keeps the answers in order, and an
    /// empty list means the callback did not run.
    /// </summary>
    private readonly List<bool> _answers = [];

    /// <summary>
    /// The world is given _prefs itself, which lets a test plant a stored value before the call and
    /// read the result back without going through the game.
    /// </summary>
    public SocialManagerTests() => _world = CloudWorld.Start(_prefs, _folder);

    public void Dispose()
    {
        // Engine state is static and outlives the instance, so it is reset whether or not a folder
        // was created.
        Engine.Reset();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    private SocialManager Social => _world.Social;

    /// <summary>
    /// Matches the whole entry, so a failed attempt counts as well: one failure and one success
    /// make 2.
    /// </summary>
    private int SignIns => _world.Games.Calls.Count(c => c == "SignIn");

    /// <summary>
    /// A lazy query that runs again at each use, so the same property is empty before a report and
    /// holds it afterwards.
    /// </summary>
    private IEnumerable<string> Reports => _world.Games.Calls.Where(c => c.StartsWith("ReportProgress", StringComparison.Ordinal));

    [Fact]
    public void A_sign_in_while_signed_in_warns_and_never_answers()
    {
        // This sign-in is the one that SignIns counts below; a count still at 1 shows that
        // Authenticate sent no request of its own.
        _world.SignIn();

        Social.Authenticate(_answers.Add);
        _world.Tick(2);

        Assert.Empty(_answers);
        Assert.Equal(1, SignIns);
        Assert.True(Engine.DevConsole.Contains("Ignoring repeated call to Authenticate().", ConsoleLevel.Warning));
    }

    [Fact]
    public void A_failed_sign_in_answers_false_and_the_next_call_asks_again()
    {
        _world.Games.FailNextSignIn();
        Social.Authenticate(_answers.Add);
        _world.Tick(2);
        // The flag is down after a failure and, as the last assertion shows, stays up after a
        // success. The second call therefore gets through and adds true after false.
        Assert.False(Social.mAuthenticating);

        Social.Authenticate(_answers.Add);
        _world.Tick(2);

        Assert.Equal([false, true], _answers);
        Assert.Equal(2, SignIns);
        Assert.True(Social.mAuthenticating);
    }

    [Fact]
    public void After_a_sign_in_of_this_run_a_sign_out_leaves_sign_in_and_the_achievements_screen_alone()
    {
        var screens = new List<string>();
        _world.Games.ScreenRequested += screens.Add;
        _world.SignIn();
        // Signing out at the service leaves mAuthenticating up, so Authenticate sends nothing and
        // the achievements call opens no screen.
        _world.Games.SignOut();

        Social.Authenticate(_answers.Add);
        Social.ShowAchievements();
        _world.Tick(2);

        Assert.Empty(_answers);
        Assert.Empty(screens);
        Assert.Equal(1, SignIns);
        Assert.True(Social.mAuthenticating);
    }

    [Fact]
    public void The_client_is_set_up_with_saved_games_and_its_own_logging_on_the_first_frame_before_any_sign_in()
    {
        Social.StartStep(Social.Init());
        _world.Tick(3);

        // Taking the first two calls fixes their order: configuration, then sign-in. The later
        // Assert.Single shows that the three frames did not configure the client again.
        Assert.Equal(["Configure SavedGames=True DebugLogging=True", "SignIn"], _world.Games.Calls.Take(2));
        Assert.True(_world.Games.IsActivePlatform);
        Assert.Single(_world.Games.Calls, c => c.StartsWith("Configure", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_up_sign_in_runs_once_however_often_it_is_started_and_sends_the_days_login()
    {
        Social.StartStep(Social.Init());
        // Started twice before a frame has run, the step must still lead to one sign-in.
        Social.StartStep(Social.Init());
        _world.Tick(3);

        Assert.Equal(1, SignIns);
        Assert.Equal((2026, 12, 18), DailyDate());
    }

    [Fact]
    public void A_player_already_signed_in_at_start_still_gets_the_days_login()
    {
        // Signed in beforehand, the start-up step has no sign-in left to make, yet the stored date
        // shows that it still goes on to the daily login.
        _world.SignIn();

        Social.StartStep(Social.Init());
        _world.Tick(2);

        Assert.Equal(1, SignIns);
        Assert.Equal((2026, 12, 18), DailyDate());
    }

    [Theory]
    [InlineData(true, "Player1")]
    [InlineData(false, "Guest")]
    public void The_sign_in_result_sends_one_daily_login_a_day_with_the_player_id_or_Guest(bool signedIn, string account)
    {
        // A second world with its own store, settings and scripted transport; its dates are
        // therefore read from the local prefs and not through DailyDate.
        var prefs = new MemoryPreferences();
        var web = new ScriptedWebTransport();
        var world = CloudWorld.Start(prefs, _folder, configure: s => s.Set("QF:LoginHost", "login.example").Set("QF:CompanySerial", "11").Set("QF:GameSerial", "22"), web: web);
        if (!signedIn)
        {
            world.Games.FailNextSignIn();
        }

        Social.StartStep(Social.Init());
        world.Tick(3);
        // The start-up step and this call fall on the same day, so Assert.Single allows one
        // request between the two of them.
        Social.CheckQF(signedIn);
        world.Tick();

        var login = Assert.Single(web.Requests);
        Assert.Equal("https://login.example:41050/DailyLogin", login.Url);
        Assert.Equal("{\"cSN\":11,\"gSN\":22,\"GameAccountType\":2,\"GameAccountTypeID\":\"" + account + "\"}", login.Body);
        Assert.True(Engine.DevConsole.Contains("@@@QF DailyLogin error : No scripted answer"));

        // Fifteen hours carry the clock from the 18th to the 19th, so the next check counts as a
        // new day and sends the second request.
        world.Clock.Advance(TimeSpan.FromHours(15));
        Social.CheckQF(signedIn);
        Assert.Equal(2, web.Requests.Count);
        Assert.Equal((2026, 12, 19), (prefs.GetInt(QFManager.DailyYearKey), prefs.GetInt(QFManager.DailyMonthKey), prefs.GetInt(QFManager.DailyDayKey)));
    }

    [Fact]
    public void A_stored_login_day_that_is_no_date_counts_as_not_done_and_today_replaces_it()
    {
        _prefs.SetInt(QFManager.DailyYearKey, 2026);
        // Month 13 makes the three stored numbers no date. The check logs the error, goes on as if
        // no login had been done, and overwrites year, month and day together.
        _prefs.SetInt(QFManager.DailyMonthKey, 13);
        _prefs.SetInt(QFManager.DailyDayKey, 1);

        Social.CheckQF(false);

        Assert.True(Engine.DevConsole.Contains("QFDAILY ERROR : "));
        Assert.True(Engine.DevConsole.Contains("GetDailyLogin : GO"));
        Assert.Equal((2026, 12, 18), (_prefs.GetInt(QFManager.DailyYearKey), _prefs.GetInt(QFManager.DailyMonthKey), _prefs.GetInt(QFManager.DailyDayKey)));
    }

    /// <summary>
    /// A kind without a configured achievement gives an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData(AchievementType.ERRAND, CloudWorld.ErrandAchievement)]
    [InlineData(AchievementType.MEDAL, CloudWorld.MedalAchievement)]
    [InlineData(AchievementType.ATTACK, "")]
    [InlineData(AchievementType.PROMOTION_SOLDIER, "")]
    [InlineData(AchievementType.NONCOM, "")]
    public void Each_kind_has_the_achievement_of_its_setting_or_none(AchievementType kind, string id)
        => Assert.Equal(id, Social.GetAchievementsID(kind));

    [Fact]
    public void Scores_go_to_the_board_of_their_kind_and_the_screen_opens_on_it()
    {
        var screens = new List<string>();
        _world.Games.ScreenRequested += screens.Add;
        _world.SignIn();

        Social.SetBestScore(SocialManager.LeaderBoardType.TOTAL_ATTACK, 500);
        Social.SetBestScore(SocialManager.LeaderBoardType.TAP_COUNT, 42);
        // Opening a board also makes it the default one, which the last assertion reads.
        Social.ShowLeaderBoard(SocialManager.LeaderBoardType.TOTAL_ATTACK);

        Assert.Contains("ReportScore board.attack 500", _world.Games.Calls);
        Assert.Contains("ReportScore board.tap 42", _world.Games.Calls);
        Assert.Equal(["leaderboard:board.attack"], screens);
        Assert.Equal("board.attack", _world.Games.DefaultLeaderboardId);
    }

    [Fact]
    public void The_ranking_sign_in_shows_the_board_only_after_a_success()
    {
        var screens = new List<string>();
        _world.Games.ScreenRequested += screens.Add;

        // The failed attempt comes first, so the single screen in the list at the end can come
        // only from the second, successful one.
        _world.Games.FailNextSignIn();
        Social.GameCenterLoginCheck(SocialManager.LeaderBoardType.TAP_COUNT);
        _world.Tick(2);
        Assert.Empty(screens);

        Social.GameCenterLoginCheck(SocialManager.LeaderBoardType.TAP_COUNT);
        _world.Tick(2);
        Assert.Equal(["leaderboard:board.tap"], screens);
        Assert.True(Social.mAuthenticating);
    }

    [Fact]
    public void Progress_is_reported_only_while_signed_in_and_its_answer_is_written()
    {
        // A report made while signed out is dropped, not queued: after the sign-in the log holds
        // just the one made then.
        Social.ReportProgress(AchievementType.ERRAND, 100);
        Assert.Empty(Reports);

        _world.SignIn();
        Social.ReportProgress(AchievementType.ERRAND, 100);
        _world.Tick();

        Assert.Equal(["ReportProgress ach.errand 100"], Reports);
        Assert.True(Engine.DevConsole.Contains("*** HandleProgressReported: success = True"));
    }

    [Fact]
    public void An_achievement_reached_while_signed_out_is_reported_at_the_next_check_after_a_sign_in()
    {
        var stats = _world.Player.cStatsInfo;
        // Every check adds one to the errand count, so these 100 reach the achievement while
        // signed out, and the two further checks below bring the count to 102.
        for (var i = 0; i < 100; i++)
        {
            stats.CheckAchievement(AchievementType.ERRAND, 0);
        }
        Assert.Empty(Reports);

        _world.SignIn();
        _world.Tick();
        stats.CheckAchievement(AchievementType.ERRAND, 0);
        _world.Tick();
        // This check comes after the report has been answered and must not send it a second time.
        stats.CheckAchievement(AchievementType.ERRAND, 0);
        _world.Tick();

        Assert.Equal(["ReportProgress ach.errand 100"], Reports);
        Assert.Equal(102ul, stats.nErrandCount);
    }

    [Fact]
    public void The_first_medal_reports_its_achievement_and_later_ones_only_check()
    {
        _world.SignIn();
        var stats = _world.Player.cStatsInfo;

        stats.CheckAchievement(AchievementType.MEDAL, 0);
        _world.Tick();
        stats.CheckAchievement(AchievementType.MEDAL, 0);
        _world.Tick();

        Assert.Equal(["ReportProgress ach.medal 100"], Reports);
    }

    [Fact]
    public void The_logo_hand_over_starts_the_sign_in()
    {
        var host = new GameObject("Logo").AddComponent<Host>();
        GameScenes.StartSignIn(host);
        _world.Tick(2);

        Assert.True(Social.LoadFlag);
        Assert.Equal(1, SignIns);
    }

    /// <summary>
    /// An empty component, needed because StartSignIn takes a behaviour to run on.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Reads the constructor's store as year, month and day, so one tuple comparison covers all
    /// three keys.
    /// </summary>
    private (int, int, int) DailyDate()
        => (_prefs.GetInt(QFManager.DailyYearKey), _prefs.GetInt(QFManager.DailyMonthKey), _prefs.GetInt(QFManager.DailyDayKey));
}
