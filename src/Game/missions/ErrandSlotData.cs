namespace Game;

/// <summary>What one errand row shows; made anew for every fill and owned by the row.</summary>
public class ErrandSlotData
{
    /// <summary>The slot number, from 1.</summary>
    public int nIndex;

    /// <summary>The errand's 0-based position in the errand table.</summary>
    public int nMissionIndex;

    public string sMSDesc = "";

    /// <summary>The errand's duration in milliseconds.</summary>
    public int nMSLeadTime;

    /// <summary>Milliseconds passed since the errand started.</summary>
    public int nINGPassedTime;

    /// <summary>Coin reward after the errand bonus.</summary>
    public int nReward;

    /// <summary>Price and texts of the slot a purchase row offers.</summary>
    public int nSlotPrice;
    public string sSPDesc = "";
    public string sSPDescDetail = "";

    /// <summary>The slot number the header offers automatic running for, its price and its text.</summary>
    public int nAutoIndex;
    public int nAutoPrice;
    public string sAPDesc = "";
}
