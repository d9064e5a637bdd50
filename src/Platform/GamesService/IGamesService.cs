namespace Platform;

/// <summary>How a games-service request ended; the name is what the game writes into its console lines.</summary>
public enum SavedGameStatus
{
    Success,
    AuthenticationError,
    InternalError,
    TimeoutError,
    BadInputError,
}

/// <summary>An opened saved game: a handle for commit and read.</summary>
public sealed class SavedGame
{
    internal SavedGame(string name, long version, TimeSpan playedTime, string description)
    {
        Name = name;
        Version = version;
        PlayedTime = playedTime;
        Description = description;
    }

    public string Name { get; }

    public TimeSpan PlayedTime { get; }

    public string Description { get; }

    internal long Version { get; }
}

public sealed record AchievementRecord(string Id, double Progress, bool Completed);

/// <summary>How the client is set up before first use: whether it keeps saved games and logs its own work.</summary>
public sealed record GamesClientConfiguration(bool SavedGamesEnabled, bool DebugLogging);

/// <summary>
/// The phone's games service: sign-in of the local player, leaderboards, achievements and saved games.
/// Every answer comes back on a later frame, on the main thread.
/// </summary>
public interface IGamesService
{
    /// <summary>
    /// Installs the client's configuration, switches its own debug logging and makes it the active social
    /// platform of the application; an adapter of a real service builds its client here.
    /// </summary>
    void Configure(GamesClientConfiguration configuration);

    bool IsSignedIn { get; }

    /// <summary>The local player's id, or "" while not signed in.</summary>
    string PlayerId { get; }

    /// <summary>The board the leaderboard screen opens on when none is given.</summary>
    string DefaultLeaderboardId { get; set; }

    void SignIn(Action<bool> done);

    void SignOut();

    void ReportScore(string boardId, long score, Action<bool>? done = null);

    void ReportProgress(string achievementId, double progress, Action<bool>? done = null);

    void LoadAchievements(Action<IReadOnlyList<AchievementRecord>> done);

    void ShowLeaderboard(string? boardId = null);

    void ShowAchievements();

    /// <summary>Opens a saved game by name, resolving a conflict in favour of the version with the longest played time.</summary>
    void OpenSavedGame(string name, Action<SavedGameStatus, SavedGame?> done);

    void CommitSavedGame(SavedGame game, byte[] data, TimeSpan playedTime, string description, Action<SavedGameStatus, SavedGame?> done);

    void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]> done);

    /// <summary>Raised when a service screen is asked for: "leaderboard:" + board id, or "achievements".</summary>
    event Action<string>? ScreenRequested;
}
