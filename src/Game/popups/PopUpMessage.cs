namespace Game;

/// <summary>A notice or a yes/no question: a title, a text, a confirm button with the opener's label and an exit button.</summary>
public class PopUpMessage : IPopUp
{
    public Button? BTN_Exit;
    public Button? BTN_Check;
    public Label? TXT_Title;
    public Label? TXT_Check;
    public Label? TXT_Info;

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, OnClick_Exit);
        SetDelegate(BTN_Check, OnClick_Check);
    }

    public void SetMessage(string title, string check, string info)
    {
        SetText(TXT_Title, title);
        SetText(TXT_Info, info);
        SetText(TXT_Check, check);
    }

    public void OnClick_Exit() => ClickClose(PopUpResultType.EXIT);

    public void OnClick_Check() => ClickClose(PopUpResultType.CHECK);
}
