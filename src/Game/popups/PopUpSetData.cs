namespace Game;

/// <summary>What the two-choice dialog shows: title, text, one or two choices, each optionally priced.</summary>
[CopyOnInstantiate]
public sealed class PopUpSetData
{
    public TextAlignment alignment = TextAlignment.Center;
    public string sTitle = "";
    /// <summary>Label of choice 1, always shown.</summary>
    public string sCheck_1 = "";
    /// <summary>Label of choice 2; the choice is shown only when this is not empty.</summary>
    public string sCheck_2 = "";
    /// <summary>Currency of choice 1's price; NONE for no price.</summary>
    public ItemType eType_1 = ItemType.NONE;
    public ItemType eType_2 = ItemType.NONE;
    /// <summary>Price text shown on choice 1, formatted by the opener.</summary>
    public string sValue_1 = "";
    public string sValue_2 = "";
    public string sInfo = "";
    /// <summary>Amount tested for choice 1's affordability.</summary>
    public long nValue_1;
    public int nValue_2;
}
