namespace Game;

/// <summary>The titled frame around the PX screen's recruit rows, which are part of its template.</summary>
public class PopUpAddSoldier : IPopUp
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
        SetText(TXT_Title, "병력충원");
    }

    public void OnClick_Exit() => ClickClose(PopUpResultType.EXIT);
}
