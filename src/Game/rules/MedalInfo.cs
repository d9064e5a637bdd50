namespace Game;

/// <summary>An owned medal.</summary>
public partial class MedalInfo
{
    /// <summary>The medal's design-table row; linked again when the medal is loaded.</summary>
    public Table_Medal? TM;

    public bool bOpen;

    /// <summary>The medal's number: the id of its medal-table row.</summary>
    public int nIndex;

    public int nLevel;
    public MedalType eMedalType;

    /// <summary>Base amount of the first bonus, copied from the row when bought.</summary>
    public int nFirstAbility;

    /// <summary>Base amount of the second bonus, copied from the row when bought.</summary>
    public int nSecondAbility;

    public MedalInfo()
    {
    }
}
