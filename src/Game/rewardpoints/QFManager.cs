using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Game;

/// <summary>
/// The client of the companion reward-points service. The games-service sign-in at start, successful or not,
/// has it send the daily login, once per calendar day, with the player id or "Guest".
/// </summary>
public class QFManager : Behaviour
{
    /// <summary>The settings section of the service's address and this game's serials.</summary>
    public const string SettingsSection = "QF:";

    public const string DailyYearKey = "QFDAILY_Y";
    public const string DailyMonthKey = "QFDAILY_M";
    public const string DailyDayKey = "QFDAILY_D";

    /// <summary>The kind of account sent: a games-service account.</summary>
    private const int _gameAccountType = 2;

    public static QFManager? Instance;

    /// <summary>The service's company serial and game serial for this game.</summary>
    private long _cSN;
    private long _gSN;

    private string sURLGetDailyLogin = "";

    /// <summary>The games-service player id while signed in, otherwise "Guest".</summary>
    private string _gameAccountTypeID = "Guest";

    protected override void OnCreate()
    {
        Instance = this;
        var s = Engine.Settings;
        _cSN = Serial(s.GetString(SettingsSection + "CompanySerial"));
        _gSN = Serial(s.GetString(SettingsSection + "GameSerial"));
        var host = s.GetString(SettingsSection + "LoginHost");
        sURLGetDailyLogin = host.Length == 0 ? "" : "https://" + host + ":41050/DailyLogin";
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Sends the daily login when none was sent today, and marks today as done at once, whatever the answer.</summary>
    public void DailyCheck()
    {
        if (!DailyDue())
        {
            return;
        }
        HDL.Log("DailyCheck1 : " + _gameAccountTypeID);
        var games = Services.Games;
        _gameAccountTypeID = games.IsSignedIn ? games.PlayerId : "Guest";
        HDL.Log("DailyCheck2 : " + _gameAccountTypeID);
        GetDailyLogin();
        var today = Engine.Now;
        Engine.Prefs.SetInt(DailyYearKey, today.Year);
        Engine.Prefs.SetInt(DailyMonthKey, today.Month);
        Engine.Prefs.SetInt(DailyDayKey, today.Day);
    }

    /// <summary>Due with no stored day, or a stored day before today; a stored day that is no date is not due.</summary>
    private static bool DailyDue()
    {
        var prefs = Engine.Prefs;
        var (y, m, d) = (prefs.GetInt(DailyYearKey), prefs.GetInt(DailyMonthKey), prefs.GetInt(DailyDayKey));
        if (y == 0 && m == 0 && d == 0)
        {
            return true;
        }
        DateTime stored;
        try
        {
            stored = new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Unspecified);
        }
        catch (ArgumentOutOfRangeException e)
        {
            HDL.Log("QFDAILY ERROR : " + e.Message);
            return false;
        }
        var today = Engine.Now.Date;
        var days = (today - stored).Days;
        HDL.Log("QFDAILY", stored.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), days);
        return days > 0;
    }

    private void GetDailyLogin()
    {
        HDL.Log("GetDailyLogin : GO");
        HDL.Log("QF Active", GameObject.ActiveInHierarchy);
        if (sURLGetDailyLogin.Length == 0)
        {
            HDL.Log("@@@QF DailyLogin error : no login host is set");
            return;
        }
        StartStep(DailyLogin());
    }

    private IEnumerator DailyLogin()
    {
        var body = JsonSerializer.Serialize(new
        {
            cSN = _cSN,
            gSN = _gSN,
            GameAccountType = _gameAccountType,
            GameAccountTypeID = _gameAccountTypeID,
        });
        HDL.Log("@@@QF DailyLogin : " + body);
        using var request = WebRequest.Post(sURLGetDailyLogin, body);
        request.Timeout = 3;
        _ = request.Send();
        yield return request;
        if (request.IsNetworkError || request.IsHttpError)
        {
            HDL.Log("@@@QF DailyLogin responeCode : " + request.ResponseCode.ToString(CultureInfo.InvariantCulture));
            HDL.Log("@@@QF DailyLogin error : " + request.Error);
        }
        else
        {
            HDL.Log("@@@QF DailyLogin : Post complete! RespLength:" + request.Text.Length.ToString(CultureInfo.InvariantCulture));
            HDL.Log("@@@QF DailyLogin login :" + request.Text);
        }
    }

    private static long Serial(string text)
        => long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
