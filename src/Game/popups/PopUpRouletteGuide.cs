namespace Game;

/// <summary>The roulette's odds window: the prizes and, line for line beside them, their chances.</summary>
public class PopUpRouletteGuide : IPopUp
{
    public Button? BTN_Exit;
    public Label? TXT_Title;
    public Label? TXT_Sub;
    public Label? TXT_Desc;

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, ExitButton);
        SetText(TXT_Title, "룰렛 확률");
        SetText(TXT_Sub, "꽝\n스타포인트 5개\n스타포인트 10개\n스타포인트 20개\n명예포인트 10개\n명예포인트 30개\n진급 프리패스권");
        SetText(TXT_Desc, "30%\n30%\n15%\n8%\n7%\n5%\n5%");
    }

    public void ExitButton() => ClickClose(PopUpResultType.EXIT);
}
