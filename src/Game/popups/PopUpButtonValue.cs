namespace Game;

/// <summary>The price-confirm dialog: one confirm button under a price given as currency word, "_", amount.</summary>
public class PopUpButtonValue : IPopUp
{
    public Button? BTN_Exit;
    public Button? BTN_Check;
    public SpriteWidget? UI_Coin;
    public SpriteWidget? UI_FreePass;
    public SpriteWidget? UI_Star;
    public SpriteWidget? UI_Honor;
    public Label? TXT_Title;
    public Label? TXT_Info;
    public Label? TXT_Value;
    public Label? TXT_Check;

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, OnClick_Exit);
        SetDelegate(BTN_Check, OnClick_Check);
        ShowIcon(null);
    }

    /// <summary>The price text's word picks the icon ("coin", "freepass", "star", "honor"; any other none) and its amount is shown.</summary>
    public void SetMessage(string title, string check, string price, string info)
    {
        SetText(TXT_Title, title);
        SetText(TXT_Check, check);
        SetText(TXT_Info, info);
        var cut = price?.IndexOf('_', StringComparison.Ordinal) ?? -1;
        var word = cut < 0 ? price ?? "" : price![..cut];
        SetText(TXT_Value, cut < 0 ? "" : price![(cut + 1)..]);
        ShowIcon(word switch
        {
            "coin" => UI_Coin,
            "freepass" => UI_FreePass,
            "star" => UI_Star,
            "honor" => UI_Honor,
            _ => null,
        });
    }

    public void OnClick_Exit() => ClickClose(PopUpResultType.EXIT);

    public void OnClick_Check() => ClickClose(PopUpResultType.CHECK);

    private void ShowIcon(SpriteWidget? icon)
    {
        foreach (var s in (SpriteWidget?[])[UI_Coin, UI_FreePass, UI_Star, UI_Honor])
        {
            s?.GameObject.SetActive(ReferenceEquals(s, icon));
        }
    }
}
