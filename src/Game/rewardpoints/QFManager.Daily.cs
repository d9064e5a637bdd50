using System.Collections;
using System.Globalization;

namespace Game;

public partial class QFManager
{
    public const string DailyYearKey = "QFDAILY_Y";
    public const string DailyMonthKey = "QFDAILY_M";
    public const string DailyDayKey = "QFDAILY_D";

    /// <summary>Sends the daily login when none was sent today, and marks today as done at once, whatever the answer.</summary>
    public void DailyCheck()
    {
        if (!DailyDue())
        {
            return;
        }
        HDL.Log("DailyCheck1 : " + _gameAccountTypeID);
        _gameAccountTypeID = SignedIn ? Services.Games.PlayerId : Guest;
        HDL.Log("DailyCheck2 : " + _gameAccountTypeID);
        GetDailyLogin();
        QFDays.StoreToday(DailyYearKey, DailyMonthKey, DailyDayKey);
    }

    /// <summary>
    /// Due with no stored day, or a stored day before today. A stored day that is no date counts as not done, so
    /// one damaged key does not end the daily login for good: the send stores today over it.
    /// </summary>
    private static bool DailyDue()
    {
        var prefs = Engine.Prefs;
        var (y, m, d) = (prefs.GetInt(DailyYearKey), prefs.GetInt(DailyMonthKey), prefs.GetInt(DailyDayKey));
        if (y == 0 && m == 0 && d == 0)
        {
            return true;
        }
        if (!QFDays.TryDaysSince(DailyYearKey, y, m, d, out var days, out var error))
        {
            HDL.Log("QFDAILY ERROR : " + error);
            return true;
        }
        HDL.Log("QFDAILY", QFDays.Text(y, m, d), QFDays.TodayText(), days);
        return days > 0;
    }

    private void GetDailyLogin()
    {
        HDL.Log("GetDailyLogin : GO");
        HDL.Log("QF Active", GameObject.ActiveInHierarchy);
        cb_bDLCBFN = null;
        if (sURLGetDailyLogin.Length == 0)
        {
            HDL.Log("@@@QF DailyLogin error : no login host is set");
            return;
        }
        StartStep(DailyLogin());
    }

    private IEnumerator DailyLogin()
    {
        var body = QFPacket.LoginBody(_cSN, _gSN, _gameAccountTypeID);
        HDL.Log("@@@QF DailyLogin : " + body);
        using var request = WebRequest.Post(sURLGetDailyLogin, body, QFPacket.ContentType);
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
}
