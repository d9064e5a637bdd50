/*
 * Keeps one local player's scores, achievement progress and saved games on disk behind the
 * games-service interface. The constructor loads player.json into two dictionaries; ReportScore
 * and ReportProgress change them and write the file back through Persist. Saved games bypass those
 * dictionaries: open, commit and read go to a JSON file per name, holding a list of numbered
 * versions. The file work happens during the call itself, and just the callback goes through
 * Answer, which a subclass can override to change delivery. Reports and saved-game calls need a
 * completed SignIn first.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Platform;

/// <summary>
/// The games service of this machine: a local player signed in from the settings, scores, achievements and
/// saved games kept as files in the data folder (saved games under a hash of their name, never the raw name).
/// Answers are posted to the main thread and so arrive on the next frame.
/// </summary>
public class LocalGamesService : IGamesService
{
    private readonly string _folder;
    private readonly string _playerId;
    private readonly Dictionary<string, long> _scores = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _progress = new(StringComparer.Ordinal);
    private readonly string[] _achievements;
    /// <summary>
    /// Lowest number NewVersion may hand out next. It starts at 1 because version 0 marks a handle
    /// opened when nothing was stored.
    /// </summary>
    private long _nextVersion = 1;

    /// <param name="achievementIds">The achievements the game has, listed (at 0) before any progress is reported, as a service lists them.</param>
    public LocalGamesService(string folder, string playerId, IEnumerable<string>? achievementIds = null)
    {
        _folder = folder;
        _playerId = playerId;
        // Empty and repeated ids are dropped here, so LoadAchievements lists an unreported
        // achievement once; a null argument gives an empty list.
        _achievements = achievementIds?.Where(id => id.Length > 0).Distinct(StringComparer.Ordinal).ToArray() ?? [];
        Load();
    }

    public bool IsSignedIn { get; private set; }

    /// <summary>The configuration last installed; none until the game configures the client.</summary>
    public GamesClientConfiguration? Configuration { get; private set; }

    /// <summary>Whether the client is the application's active social platform.</summary>
    public bool IsActivePlatform { get; private set; }

    public string PlayerId => IsSignedIn ? _playerId : "";

    public string DefaultLeaderboardId { get; set; } = "";

    public event Action<string>? ScreenRequested;

    public IReadOnlyDictionary<string, long> Scores => _scores;

    public IReadOnlyDictionary<string, double> Progress => _progress;

    public virtual void Configure(GamesClientConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Configuration = configuration;
        IsActivePlatform = true;
    }

    public virtual void SignIn(Action<bool> done)
    {
        // Sign-in succeeds whenever a player id was given. IsSignedIn changes inside the answer,
        // so a caller that checks it straight after SignIn still sees the old value; SignOut, by
        // contrast, acts at once.
        var ok = _playerId.Length > 0;
        Answer(() =>
        {
            IsSignedIn = ok;
            done(ok);
        });
    }

    public void SignOut() => IsSignedIn = false;

    public virtual void ReportScore(string boardId, long score, Action<bool>? done = null)
    {
        var ok = IsSignedIn && boardId.Length > 0;
        // The first score on a board is stored whatever its value, later ones when they beat it.
        // With 500 stored, a report of 400 or 500 writes nothing but is still answered with true,
        // since ok speaks of sign-in and board id alone.
        if (ok && (!_scores.TryGetValue(boardId, out var best) || score > best))
        {
            _scores[boardId] = score;
            Persist();
        }
        Answer(() => done?.Invoke(ok));
    }

    public virtual void ReportProgress(string achievementId, double progress, Action<bool>? done = null)
    {
        var ok = IsSignedIn && achievementId.Length > 0;
        if (ok)
        {
            // Progress is held to 0..100 and does not fall: with 40 stored, a report of 25 leaves
            // 40 and one of 130 gives 100. An id outside the constructor's list is accepted too.
            _progress[achievementId] = Math.Max(Math.Clamp(progress, 0, 100), _progress.GetValueOrDefault(achievementId));
            Persist();
        }
        Answer(() => done?.Invoke(ok));
    }

    public virtual void LoadAchievements(Action<IReadOnlyList<AchievementRecord>> done)
    {
        // Unreported achievements come first at 0, then the reported ones, complete from 100 up.
        // ToList takes a snapshot, so a report made before the answer arrives does not change what
        // the caller receives. Signed out, the list is empty.
        var list = IsSignedIn
            ? _achievements.Where(id => !_progress.ContainsKey(id)).Select(id => new AchievementRecord(id, 0, false))
                .Concat(_progress.Select(p => new AchievementRecord(p.Key, p.Value, p.Value >= 100))).ToList()
            : [];
        Answer(() => done(list));
    }

    /// <summary>Opens the service's leaderboard screen on the board (the default board when none is given).</summary>
    public void ShowLeaderboard(string? boardId = null)
    {
        // Null selects the default board; an empty string is kept and ends up as the screen's
        // no-board line.
        var id = boardId ?? DefaultLeaderboardId;
        // Raised even when ShowsScreens is off, so a listener hears of the request in a headless
        // run.
        ScreenRequested?.Invoke("leaderboard:" + id);
        if (ShowsScreens)
        {
            GamesServiceScreen.OpenLeaderboard(id, PlayerId, _scores.TryGetValue(id, out var best) ? best : null);
        }
    }

    /// <summary>Opens the service's achievements screen.</summary>
    public void ShowAchievements()
    {
        ScreenRequested?.Invoke("achievements");
        if (ShowsScreens)
        {
            // Goes through LoadAchievements, so this screen opens when the answer arrives, unlike
            // the leaderboard, which opens during the call.
            LoadAchievements(list => GamesServiceScreen.OpenAchievements(list));
        }
    }

    /// <summary>Whether the service draws its own screens (the local player's); off for a headless run.</summary>
    public bool ShowsScreens { get; set; } = true;

    public virtual void OpenSavedGame(string name, Action<SavedGameStatus, SavedGame?> done)
    {
        if (!IsSignedIn)
        {
            Answer(() => done(SavedGameStatus.AuthenticationError, null));
            return;
        }
        if (name.Length == 0)
        {
            Answer(() => done(SavedGameStatus.BadInputError, null));
            return;
        }
        SavedGame game;
        try
        {
            var versions = ReadVersions(name);
            // Versions 3 with 10 minutes and 4 with 25 minutes leave 4, though 3 would win if its
            // time were the longer: the number plays no part. On equal times MaxBy keeps the one
            // listed first.
            var best = versions.Count == 0 ? null : versions.MaxBy(v => v.PlayedTicks);
            if (versions.Count > 1 && best is not null)
            {
                // Conflict: the version with the longest played time wins, the others are dropped.
                WriteVersions(name, [best]);
            }
            // With nothing stored the open still succeeds and creates no file; the handle gets
            // version 0, which the first commit then starts from.
            game = best is null
                ? new SavedGame(name, 0, TimeSpan.Zero, "")
                : new SavedGame(name, best.Version, TimeSpan.FromTicks(best.PlayedTicks), best.Description);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Engine.DevConsole.Warning("Saved game could not be opened: " + e.Message);
            Answer(() => done(SavedGameStatus.InternalError, null));
            return;
        }
        Answer(() => done(SavedGameStatus.Success, game));
    }

    public virtual void CommitSavedGame(SavedGame game, byte[] data, TimeSpan playedTime, string description, Action<SavedGameStatus, SavedGame?> done)
    {
        if (!IsSignedIn)
        {
            Answer(() => done(SavedGameStatus.AuthenticationError, null));
            return;
        }
        SavedGame committed;
        try
        {
            // The new number is drawn before the old version is removed, so it lies above the one
            // it replaces. Stored [3] and a handle at 3 give [4]; stored [4] and a handle still at
            // 3 give [4, 5].
            var versions = ReadVersions(game.Name);
            var stored = new StoredVersion
            {
                Version = NewVersion(versions),
                PlayedTicks = playedTime.Ticks,
                Description = description,
                Data = Convert.ToBase64String(data),
            };
            // A commit made from the version that is stored replaces it; one made from an older version is a
            // conflict, kept beside the other until the next open resolves it.
            versions.RemoveAll(v => v.Version == game.Version);
            versions.Add(stored);
            WriteVersions(game.Name, versions);
            // The caller should commit from this new handle next time, because the old one names a
            // version that is no longer stored and would produce a conflict.
            committed = new SavedGame(game.Name, stored.Version, playedTime, description);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Engine.DevConsole.Warning("Saved game could not be written: " + e.Message);
            Answer(() => done(SavedGameStatus.InternalError, null));
            return;
        }
        Answer(() => done(SavedGameStatus.Success, committed));
    }

    public virtual void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]> done)
    {
        if (!IsSignedIn)
        {
            Answer(() => done(SavedGameStatus.AuthenticationError, []));
            return;
        }
        byte[] data;
        try
        {
            // The handle's exact version is looked up. If it was replaced by a commit or dropped
            // by an open, or is 0, the answer is Success with empty data, so callers must handle
            // an empty array.
            var v = ReadVersions(game.Name).FirstOrDefault(x => x.Version == game.Version);
            data = v is null ? [] : Convert.FromBase64String(v.Data);
        }
        catch (Exception e) when (e is IOException or JsonException or FormatException or UnauthorizedAccessException)
        {
            Engine.DevConsole.Warning("Saved game could not be read: " + e.Message);
            Answer(() => done(SavedGameStatus.InternalError, []));
            return;
        }
        Answer(() => done(SavedGameStatus.Success, data));
    }

    /// <summary>Delivers an answer on a later frame.</summary>
    protected virtual void Answer(Action answer) => MainThread.Post(answer);

    /// <summary>The file of a saved game: a hash of its name, so no name can reach outside the folder.</summary>
    public string SavedGamePath(string name)
    {
        // The hash depends on the exact characters, so "Slot" and "slot" get separate files even
        // where the file system ignores case. Changing the hash or encoding would leave existing
        // saves unfound.
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)));
        return Path.Combine(_folder, "saves", hash + ".json");
    }

    /// <summary>
    /// Gives a number above both the stored ones and those already handed out by this instance.
    /// With 7 stored and the counter at 1 it returns 8 and moves on to 9; a different save whose
    /// highest is 2 then gets 9.
    /// </summary>
    private long NewVersion(List<StoredVersion> versions)
    {
        var max = versions.Count == 0 ? 0 : versions.Max(v => v.Version);
        _nextVersion = Math.Max(_nextVersion, max + 1);
        return _nextVersion++;
    }

    /// <summary>
    /// A missing file and a JSON null both count as no versions. Read and parse errors are left to
    /// the callers, which turn them into InternalError.
    /// </summary>
    private List<StoredVersion> ReadVersions(string name)
    {
        var path = SavedGamePath(name);
        if (!File.Exists(path))
        {
            return [];
        }
        return JsonSerializer.Deserialize<List<StoredVersion>>(File.ReadAllText(path)) ?? [];
    }

    private void WriteVersions(string name, List<StoredVersion> versions)
    {
        var path = SavedGamePath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written beside the target and then moved over it, so a write that breaks off leaves the
        // previous versions readable.
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(versions));
        File.Move(tmp, path, overwrite: true);
    }

    private string StatePath => Path.Combine(_folder, "player.json");

    /// <summary>
    /// Runs from the constructor once the folder is set. With no file, or one that cannot be read
    /// or parsed, the dictionaries stay empty and construction goes on.
    /// </summary>
    private void Load()
    {
        try
        {
            if (!File.Exists(StatePath))
            {
                return;
            }
            var state = JsonSerializer.Deserialize<PlayerState>(File.ReadAllText(StatePath));
            if (state is null)
            {
                return;
            }
            // Entries are copied in because the fields are read-only and carry their own ordinal
            // comparers.
            foreach (var (k, v) in state.Scores)
            {
                _scores[k] = v;
            }
            foreach (var (k, v) in state.Progress)
            {
                _progress[k] = v;
            }
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Engine.DevConsole.Warning("Games-service state could not be read: " + e.Message);
        }
    }

    /// <summary>
    /// Writes both dictionaries whole, by way of a temporary file as for saved games. After an
    /// IOException the values stay in memory, and the next call that gets through writes them as
    /// well.
    /// </summary>
    private void Persist()
    {
        try
        {
            Directory.CreateDirectory(_folder);
            var tmp = StatePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new PlayerState { Scores = new(_scores), Progress = new(_progress) }));
            File.Move(tmp, StatePath, overwrite: true);
        }
        catch (IOException e)
        {
            Engine.DevConsole.Warning("Games-service state could not be written: " + e.Message);
        }
    }

    /// <summary>
    /// One entry of a saved game's file: played time in TimeSpan ticks, data as Base64. The
    /// property names are the JSON keys, so renaming one makes existing files load with its
    /// default.
    /// </summary>
    private sealed class StoredVersion
    {
        public long Version { get; set; }
        public long PlayedTicks { get; set; }
        public string Description { get; set; } = "";
        public string Data { get; set; } = "";
    }

    /// <summary>
    /// The shape of player.json. A key absent from the file leaves its empty dictionary in place,
    /// so Load can loop without null checks.
    /// </summary>
    private sealed class PlayerState
    {
        public Dictionary<string, long> Scores { get; set; } = [];
        public Dictionary<string, double> Progress { get; set; } = [];
    }
}
