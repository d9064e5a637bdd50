namespace Game;

/// <summary>The page of a PX list.</summary>
public enum EPXSLOT
{
    /// <summary>The recall row, then one row per PX item.</summary>
    DEFAULT = 0,
    /// <summary>The items at positions 6 to 12 of the PX list.</summary>
    SHOP = 1,
    /// <summary>The items at positions 2 to 5 of the PX list.</summary>
    ADDSOLDIER = 2,
}
