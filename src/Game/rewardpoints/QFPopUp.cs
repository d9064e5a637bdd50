using System.Globalization;

namespace Game;

/// <summary>The reward-points service's window: the member serial and today's points, the way to the companion app, and points bought with stars.</summary>
public class QFPopUp : IPopUp
{
    public const string ErrorText = "오류가 발생하였습니다.";
    public const string NoStarText = "골드가 부족합니다.";

    public Button? btn_exit;
    public Button? btn_qf;
    public Button? btn_buy;
    public Label? txt_Join;
    public Label? txt_userSN;
    public Label? txt_todayQF;

    public override void StartDirection()
    {
        SetText(txt_Join, "퀼 페어 확인하러 가기");
        SetDelegate(btn_exit, ClickExit);
        SetDelegate(btn_qf, ClickQuillfair);
        SetDelegate(btn_buy, ClickBuyQF);
        var data = QFData.GetI();
        data.TodayDataSet();
        SetText(txt_userSN, Engine.Prefs.GetString(QFManager.SerialKey, "0"));
        SetText(txt_todayQF, data.nTodayQF.ToString(CultureInfo.InvariantCulture) + "QF");
    }

    public void ClickExit() => ClickClose(PopUpResultType.EXIT);

    public void ClickQuillfair()
    {
        if (!bInputPossible)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        QFManager.Instance?.QFClick(OpenQF);
    }

    /// <summary>The lookup asked for by the window: linked opens the companion app, not linked the link page.</summary>
    public void OpenQF(bool bOpen, long lSN, EQFError eError)
    {
        UIManager.Instance?.MainUI?.CheckQFImg(bOpen, lSN, eError);
        if (QFManager.Instance is not { } manager)
        {
            return;
        }
        if (eError == EQFError.NotInterlock)
        {
            manager.GoQuillfair();
        }
        else if (bOpen)
        {
            manager.OpenQFApp();
        }
        else
        {
            manager.CreateToast(ErrorText);
        }
    }

    /// <summary>Buys points with stars: paid as the request goes out, given back when the points are not granted.</summary>
    public void ClickBuyQF()
    {
        if (PlayerInfo.Instance is { } player && player.ItemCheck(ItemType.STAR, (int)EQF.Price_Buy))
        {
            QFData.GetQF(EQFType.Buy, EQF.Buy);
        }
        else
        {
            QFManager.Instance?.CreateToast(NoStarText);
        }
    }
}
