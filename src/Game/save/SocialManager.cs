using System.Collections;

namespace Game;

/// <summary>
/// The game's client of the phone's games service: the sign-in at start and on demand, the two leaderboard
/// scores, achievement progress, the service's own screens, and the cloud backup and restore.
/// </summary>
public partial class SocialManager : Behaviour
{
    public enum LeaderBoardType
    {
        TAP_COUNT = 0,
        GENERAL_UPGRADE = 1,
        TOTAL_ATTACK = 2,
    }

    public delegate void BoolDelegate(bool b);

    /// <summary>The settings section that holds the identifiers the games service issued for this game.</summary>
    public const string SettingsSection = "GamesService:";

    public static SocialManager? Instance;

    /// <summary>The wait window of the running backup or restore.</summary>
    public PopUpWait? PopUp;

    /// <summary>A sign-in of this run has succeeded; never cleared while the process runs.</summary>
    public bool mAuthenticating;

    /// <summary>No caller reports to this board; it has no identifier unless the settings give one.</summary>
    public string GeneralLeaderboardId = "";

    /// <summary>Total attack; also the board the service's leaderboard screen opens on.</summary>
    public string AttackLeaderboardId = "";

    public string TabLeaderboardId = "";
    public string AchievementErrand = "";
    public string AchievementWork = "";
    public string AchievementTrainning = "";
    public string AchievementTactic = "";
    public string AchievementMedal = "";
    public string AchievementNoncom = "";
    public string AchievementOfficer = "";
    public string AchievementGeneral = "";

    /// <summary>The player's achievements as the service last listed them, loaded after each successful sign-in.</summary>
    public List<AchievementRecord> cIAchievementList = [];

    /// <summary><see cref="Init"/> has started the first sign-in.</summary>
    public bool LoadFlag;

    /// <summary>The snapshot of the running backup or restore.</summary>
    public RecordData? cRecordData;

    /// <summary>A backup or restore is running (or a restore has ended the run): another one is ignored.</summary>
    public bool bCloudBusy;

    // IOSLeaderboardId, ReCnt and bSaving come with the object's fields; nothing reads them.
    public string IOSLeaderboardId = "BestScore";
    public int ReCnt;
    public bool bSaving;

    /// <summary>The service's local player is signed in.</summary>
    public bool Authenticated => Services.Games.IsSignedIn;

    protected override void OnCreate()
    {
        Instance = this;
        var s = Engine.Settings;
        GeneralLeaderboardId = s.GetString(SettingsSection + nameof(GeneralLeaderboardId));
        AttackLeaderboardId = s.GetString(SettingsSection + nameof(AttackLeaderboardId));
        TabLeaderboardId = s.GetString(SettingsSection + nameof(TabLeaderboardId));
        AchievementErrand = s.GetString(SettingsSection + nameof(AchievementErrand));
        AchievementWork = s.GetString(SettingsSection + nameof(AchievementWork));
        AchievementTrainning = s.GetString(SettingsSection + nameof(AchievementTrainning));
        AchievementTactic = s.GetString(SettingsSection + nameof(AchievementTactic));
        AchievementMedal = s.GetString(SettingsSection + nameof(AchievementMedal));
        AchievementNoncom = s.GetString(SettingsSection + nameof(AchievementNoncom));
        AchievementOfficer = s.GetString(SettingsSection + nameof(AchievementOfficer));
        AchievementGeneral = s.GetString(SettingsSection + nameof(AchievementGeneral));
    }

    /// <summary>Sets the games-service client up: saved games on, its own debug logging on, the active platform.</summary>
    protected override void OnStart() => Services.Games.Configure(new GamesClientConfiguration(SavedGamesEnabled: true, DebugLogging: true));

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The start-up sign-in, once per object however often it is started; then one frame.</summary>
    public IEnumerator Init()
    {
        if (!LoadFlag)
        {
            LoadFlag = true;
            if (Authenticated || mAuthenticating)
            {
                // The sign-in would be ignored, but the run's daily login still follows from it.
                CheckQF(Authenticated);
            }
            else
            {
                Authenticate(CheckQF);
            }
        }
        yield return null;
    }

    /// <summary>The start-up sign-in's result: the daily login whatever it is, then the HUD's reward-points button.</summary>
    public void CheckQF(bool b)
    {
        QFManager.Instance?.DailyCheck();
        if (b)
        {
            QFManager.Instance?.SendOwedAwards();
        }
        if (b && UIManager.Instance is { } ui)
        {
            ui.MainUI?.CheckQF();
        }
    }

    /// <summary>Signs the player in, unless signed in or a sign-in of this run has succeeded (then no callback).</summary>
    public void Authenticate(BoolDelegate? callback)
    {
        if (Authenticated || mAuthenticating)
        {
            Engine.DevConsole.Warning("Ignoring repeated call to Authenticate().");
            return;
        }
        var games = Services.Games;
        games.DefaultLeaderboardId = AttackLeaderboardId;
        games.SignIn(success =>
        {
            callback?.Invoke(success);
            if (success)
            {
                SignedIn();
            }
            else
            {
                Engine.DevConsole.Warning("Failed to sign in with the games service.");
            }
        });
    }

    public void SetBestScore(LeaderBoardType type, long score)
        => RecordManager.SendAfterCommit(() => Services.Games.ReportScore(Board(type), score));

    public void ShowLeaderBoard(LeaderBoardType type) => Services.Games.ShowLeaderboard(Board(type));

    /// <summary>The ranking button before any sign-in of this run: signs in directly and shows the board on success.</summary>
    public void GameCenterLoginCheck(LeaderBoardType type)
    {
        Services.Games.SignIn(success =>
        {
            if (success)
            {
                SignedIn();
                ShowLeaderBoard(type);
            }
        });
    }

    /// <summary>Reports progress (0 to 100) of the kind's achievement; nothing while signed out.</summary>
    public void ReportProgress(AchievementType type, double progress)
    {
        if (!Authenticated)
        {
            return;
        }
        var id = GetAchievementsID(type);
        RecordManager.SendAfterCommit(() => Services.Games.ReportProgress(id, progress, success =>
        {
            Engine.DevConsole.Log("*** HandleProgressReported: success = " + (success ? "True" : "False"));
            if (success && progress >= 100)
            {
                MarkCompleted(id);
            }
        }));
    }

    /// <summary>Reports the kind's achievement complete when the service lists it as not yet completed.</summary>
    public void AchievementCheck(AchievementType type)
    {
        if (!Authenticated)
        {
            return;
        }
        var id = GetAchievementsID(type);
        foreach (var a in cIAchievementList)
        {
            if (string.Equals(a.Id, id, StringComparison.Ordinal))
            {
                if (!a.Completed)
                {
                    ReportProgress(type, 100);
                }
                return;
            }
        }
    }

    public void ShowAchievements()
    {
        if (Authenticated)
        {
            Services.Games.ShowAchievements();
            return;
        }
        Authenticate(success =>
        {
            if (success)
            {
                Services.Games.ShowAchievements();
            }
        });
    }

    public string GetAchievementsID(AchievementType type) => type switch
    {
        AchievementType.ERRAND => AchievementErrand,
        AchievementType.WORK => AchievementWork,
        AchievementType.TRAINNING => AchievementTrainning,
        AchievementType.TACTIC => AchievementTactic,
        AchievementType.MEDAL => AchievementMedal,
        AchievementType.PROMOTION_NONCOM => AchievementNoncom,
        AchievementType.PROMOTION_OFFICER => AchievementOfficer,
        AchievementType.PROMOTION_GENERAL => AchievementGeneral,
        _ => "",
    };

    private string Board(LeaderBoardType type) => type switch
    {
        LeaderBoardType.TOTAL_ATTACK => AttackLeaderboardId,
        LeaderBoardType.GENERAL_UPGRADE => GeneralLeaderboardId,
        _ => TabLeaderboardId,
    };

    /// <summary>
    /// After a successful sign-in: the flag, and the player's achievements, so that one reached while signed out
    /// is reported at its next check.
    /// </summary>
    private void SignedIn()
    {
        mAuthenticating = true;
        Services.Games.LoadAchievements(list =>
        {
            cIAchievementList.Clear();
            cIAchievementList.AddRange(list);
        });
    }

    private void MarkCompleted(string id)
    {
        for (var i = 0; i < cIAchievementList.Count; i++)
        {
            if (string.Equals(cIAchievementList[i].Id, id, StringComparison.Ordinal))
            {
                cIAchievementList[i] = cIAchievementList[i] with { Progress = 100, Completed = true };
            }
        }
    }
}
