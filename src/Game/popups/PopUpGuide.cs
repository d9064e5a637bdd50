namespace Game;

/// <summary>How to play: two guide pictures flipped by one button; leaving saves the base record.</summary>
public class PopUpGuide : IPopUp
{
    public const string GUIDE_1 = "ui_12";
    public const string GUIDE_2 = "ui_13";

    public Label? TXT_Title;
    public Button? BTN_Exit;
    public Button? BTN_Guide;
    public SpriteWidget? SPR_Guide;

    /// <summary>The first picture is shown.</summary>
    public bool bFirst = true;

    public override void StartDirection()
    {
        SetText(TXT_Title, "게임방법");
        SetDelegate(BTN_Exit, OnClick_Exit);
        SetDelegate(BTN_Guide, OnClick_Guide);
        bFirst = true;
        ShowGuide(GUIDE_1);
    }

    public void OnClick_Guide()
    {
        if (!bInputPossible)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        ShowGuide(bFirst ? GUIDE_2 : GUIDE_1);
        bFirst = !bFirst;
    }

    public void OnClick_Exit()
    {
        if (!bInputPossible)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        Close(PopUpResultType.EXIT);
        RecordManager.Instance?.Save_Base(false);
    }

    /// <summary>The back key leaves as the exit button does, so the base record is saved either way.</summary>
    public override void BackKeyExit()
    {
        Close(PopUpResultType.EXIT);
        RecordManager.Instance?.Save_Base(false);
    }

    private void ShowGuide(string sName)
    {
        if (SPR_Guide is not null)
        {
            SPR_Guide.SpriteName = sName;
        }
    }
}
