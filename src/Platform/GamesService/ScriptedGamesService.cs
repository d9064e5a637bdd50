/*
 * Wraps the local games service so that a test can steer and observe it. An override notes its
 * call in Calls, then either answers with a scripted failure or passes on to the base class, which
 * does the real work in the given folder. The FailNext methods arm one failure each, used up by
 * the next matching call. Answers from both routes meet in Answer, which posts them or, while
 * HoldAnswers is set, collects them until Release.
 */
namespace Platform;

/// <summary>
/// A games service for tests: the local service in a folder of its own, with scripted failures, a sign-out,
/// answers that can be held back, and a record of every call.
/// </summary>
public sealed class ScriptedGamesService : LocalGamesService
{
    /// <summary>
    /// Holds callbacks, not work: scores and saves are already written when an answer lands here.
    /// Sign-in differs, as IsSignedIn is set inside the answer and so waits for Release.
    /// </summary>
    private readonly List<Action> _held = [];
    /// <summary>
    /// Null means no failure is armed. Arming again before the call replaces the status, as
    /// failures do not queue up.
    /// </summary>
    private SavedGameStatus? _failOpen;
    private SavedGameStatus? _failCommit;
    private SavedGameStatus? _failRead;
    private bool _failSignIn;

    public ScriptedGamesService(string folder, string playerId = "TestPlayer", IEnumerable<string>? achievementIds = null)
        : base(folder, playerId, achievementIds)
    {
    }

    public List<string> Calls { get; } = [];

    /// <summary>While set, answers wait until <see cref="Release"/>.</summary>
    public bool HoldAnswers { get; set; }

    public int HeldCount => _held.Count;

    /// <summary>
    /// Returns the service itself, as the other FailNext methods do, so several failures can be
    /// armed in one chained expression.
    /// </summary>
    public ScriptedGamesService FailNextSignIn()
    {
        _failSignIn = true;
        return this;
    }

    public ScriptedGamesService FailNextOpen(SavedGameStatus status)
    {
        _failOpen = status;
        return this;
    }

    public ScriptedGamesService FailNextCommit(SavedGameStatus status)
    {
        _failCommit = status;
        return this;
    }

    public ScriptedGamesService FailNextRead(SavedGameStatus status)
    {
        _failRead = status;
        return this;
    }

    /// <summary>Posts every held answer; they arrive on the next frame.</summary>
    public void Release()
    {
        // Posted in the order they were held. HoldAnswers keeps its value, so answers made after
        // this are still collected while it is set.
        foreach (var a in _held)
        {
            MainThread.Post(a);
        }
        _held.Clear();
    }

    public override void Configure(GamesClientConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Calls.Add($"Configure SavedGames={configuration.SavedGamesEnabled} DebugLogging={configuration.DebugLogging}");
        base.Configure(configuration);
    }

    public override void SignIn(Action<bool> done)
    {
        // Recorded before the failure check, so calls that are made to fail appear in Calls too.
        Calls.Add("SignIn");
        if (_failSignIn)
        {
            _failSignIn = false;
            // Skips the base class, so IsSignedIn keeps its value: a player already signed in
            // stays so. Going through Answer lets a failure be held like a success.
            Answer(() => done(false));
            return;
        }
        base.SignIn(done);
    }

    public override void ReportScore(string boardId, long score, Action<bool>? done = null)
    {
        Calls.Add($"ReportScore {boardId} {score}");
        base.ReportScore(boardId, score, done);
    }

    public override void ReportProgress(string achievementId, double progress, Action<bool>? done = null)
    {
        // The invariant culture makes 12.5 read "12.5" on any machine, so tests can compare the
        // text.
        Calls.Add($"ReportProgress {achievementId} {progress.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        base.ReportProgress(achievementId, progress, done);
    }

    public override void LoadAchievements(Action<IReadOnlyList<AchievementRecord>> done)
    {
        // ShowAchievements also comes through here when ShowsScreens is on, and then adds this
        // entry as well.
        Calls.Add("LoadAchievements");
        base.LoadAchievements(done);
    }

    public override void OpenSavedGame(string name, Action<SavedGameStatus, SavedGame?> done)
    {
        Calls.Add("Open " + name);
        // Checked before the base class looks at sign-in or the name, so the armed status wins
        // over AuthenticationError and BadInputError, and no conflict is resolved on disk.
        if (_failOpen is { } s)
        {
            _failOpen = null;
            Answer(() => done(s, null));
            return;
        }
        base.OpenSavedGame(name, done);
    }

    public override void CommitSavedGame(SavedGame game, byte[] data, TimeSpan playedTime, string description, Action<SavedGameStatus, SavedGame?> done)
    {
        Calls.Add("Commit " + game.Name);
        if (_failCommit is { } s)
        {
            _failCommit = null;
            // Nothing is written, so the stored versions and the caller's handle still match and
            // the commit can be repeated.
            Answer(() => done(s, null));
            return;
        }
        base.CommitSavedGame(game, data, playedTime, description, done);
    }

    public override void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]> done)
    {
        Calls.Add("Read " + game.Name);
        if (_failRead is { } s)
        {
            _failRead = null;
            Answer(() => done(s, []));
            return;
        }
        base.ReadSavedGame(game, done);
    }

    protected override void Answer(Action answer)
    {
        // Decided when the answer is made: turning HoldAnswers off later lets new answers through
        // but leaves those already held waiting for Release.
        if (HoldAnswers)
        {
            _held.Add(answer);
        }
        else
        {
            base.Answer(answer);
        }
    }
}
