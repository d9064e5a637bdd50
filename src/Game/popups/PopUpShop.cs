namespace Game;

/// <summary>The titled frame around the PX screen's shop rows, which are part of its template.</summary>
public class PopUpShop : IPopUp
{
    public Button? BTN_Exit;
    public Label? TXT_Title;

    /// <summary>The rows' scroll panel draws above the frame's own panel.</summary>
    public override void Direction()
    {
        if (GameObject.GetComponentInChildren<UIPXSlotManager>()?.SCROLL_PX?.Panel is { } panel)
        {
            panel.Depth = DEPTH + 1;
        }
    }

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, OnClick_Exit);
        SetText(TXT_Title, "상점");
    }

    public void OnClick_Exit() => ClickClose(PopUpResultType.EXIT);
}
