namespace Game;

/// <summary>The titled frame around the PX screen's recruit rows, which are part of its template.</summary>
public class PopUpAddSoldier : IPopUp
{
    public Button? BTN_Exit;
    public Label? TXT_Title;

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, OnClick_Exit);
        SetText(TXT_Title, "병력충원");
    }

    public void OnClick_Exit() => ClickClose(PopUpResultType.EXIT);
}
