/*
 * Turns each of four buttons into its own closing result and stores nothing itself. QFData opens
 * the window and receives the result in QFAlert, which saves the lasting or one-day refusal or
 * starts the link lookup.
 */
namespace Game;

/// <summary>Tells a player who is not linked that points cannot be earned: link now, never again, or not today.</summary>
public class POP_QFAlert : IPopUp
{
    public Button? BTN_Exit;
    public Button? btn_Interlock;
    public Button? btn_AlwaysNot;
    public Button? btn_TodayNot;
    public Label? txt_Title;
    public Label? txt_Info;
    public Label? txt_Interlock;
    public Label? txt_AlwaysNot;
    public Label? txt_TodayNot;

    public override void StartDirection()
    {
        SetText(txt_Title, "퀼페어");
        SetText(txt_Info, "퀼페어 연동이 되지 않아\nQF 포인트를 획득활 수 없습니다.");
        SetText(txt_Interlock, "연동하기");
        SetText(txt_AlwaysNot, "다시 안 보기");
        SetText(txt_TodayNot, "하루 안 보기");
        SetDelegate(BTN_Exit, ClickExit);
        SetDelegate(btn_Interlock, ClickInterlock);
        SetDelegate(btn_AlwaysNot, ClickAlwaysNot);
        SetDelegate(btn_TodayNot, ClickTodayNot);
    }

    /// <summary>
    /// QFAlert does nothing for EXIT, so the alert may come up again at the next award that finds
    /// no link.
    /// </summary>
    public void ClickExit() => ClickClose(PopUpResultType.EXIT);

    /// <summary>
    /// The window closes first; the lookup, and the link page if there is no link, follow from the
    /// callback.
    /// </summary>
    public void ClickInterlock() => ClickClose(PopUpResultType.INTERLOCK);

    public void ClickAlwaysNot() => ClickClose(PopUpResultType.ALWAYS_NOT);

    public void ClickTodayNot() => ClickClose(PopUpResultType.TODAY_NOT);
}
