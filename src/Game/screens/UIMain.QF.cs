using System.Collections;

namespace Game;

public partial class UIMain
{
    public const string NoInternetText = "인터넷에 연결해주세요.";

    /// <summary>
    /// Shows the reward-points button only while that service is on and the PX tab is not chosen, and has the
    /// client re-check the link, without signing in, for the button's picture.
    /// </summary>
    public void CheckQF()
    {
        var on = QuillfairOn() && QFManager.Instance is not null;
        BTN_QF?.GameObject.SetActive(on && eType != UIType.PX);
        if (on)
        {
            QFManager.Instance!.QFResume(CheckQFImg);
        }
    }

    /// <summary>A member-serial lookup's result: the button shows the linked picture while a serial is known.</summary>
    public void CheckQFImg(bool bOpen, long lSN, EQFError eError)
    {
        var picture = lSN != 0 ? tex_QFConnect : tex_QFDisconnect;
        if (BTN_QF is not null && picture is not null)
        {
            BTN_QF.NormalSprite = picture.SpriteName;
        }
    }

    /// <summary>The reward-points button: the service's window for a linked player, the link question otherwise.</summary>
    public void Click_Quillfair()
    {
        if (QFManager.Instance is not { } qf)
        {
            return;
        }
        if (!Engine.Device.InternetReachable)
        {
            qf.CreateToast(NoInternetText);
            return;
        }
        if (Services.Games.IsSignedIn)
        {
            qf.QFClick(OpenQF);
        }
        else
        {
            SocialManager.Instance?.Authenticate(QFSignCheck);
        }
    }

    /// <summary>The sign-in the button asked for; a refused sign-in is not asked again at once.</summary>
    public void QFSignCheck(bool b)
    {
        if (QFManager.Instance is not { } qf)
        {
            return;
        }
        qf.QFInit(b);
        if (b)
        {
            qf.QFClick(OpenQF);
        }
    }

    public void OpenQF(bool bOpen, long lSN, EQFError eError)
    {
        CheckQFImg(bOpen, lSN, eError);
        if (bOpen)
        {
            PopUpManager.ExecutePopUp(PopUpType.QUILLFAIR);
        }
        else if (eError == EQFError.NotInterlock)
        {
            StartStep(DelayOpenQF());
        }
        else
        {
            QFManager.Instance?.CreateToast(QFPopUp.ErrorText);
        }
    }

    /// <summary>Asks, a frame later, whether to link the account.</summary>
    public IEnumerator DelayOpenQF()
    {
        yield return null;
        if (PopUpManager.ExecutePopUp(PopUpType.DEFAULT) is PopUpDefault popUp)
        {
            popUp.SetMessage(new PopUpSetData
            {
                sTitle = "퀼페어",
                sCheck_1 = "예",
                sCheck_2 = "아니오",
                sInfo = "계정 정보가 존재하지 않습니다.\n계정을 연동하시겠습니까?",
            });
            popUp.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_Quillfair);
        }
    }

    public void MsgReturn_Quillfair(PopUpResultType eResult, object[] values)
    {
        SoundManager.Instance?.CreateSound(SC.SUCCESS);
        QFManager.Instance?.RegQF(eResult == PopUpResultType.CHECK);
    }
}
