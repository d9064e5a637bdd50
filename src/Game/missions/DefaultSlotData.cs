namespace Game;

/// <summary>What one row of a work, training or tactic list shows; a new one is made whenever the row is refilled.</summary>
public class DefaultSlotData
{
    /// <summary>The slot number, from 1; 0 for the rows that stand for no slot.</summary>
    public int nIndex;

    /// <summary>Id of the mission in the kind's mission table.</summary>
    public int nMissionIndex;

    /// <summary>Coin price of the slot a purchase row offers.</summary>
    public int nSlotPrice;

    /// <summary>The currency (an <see cref="ItemType"/> number) and the price per ready slot of the reset row.</summary>
    public int nResetPriceType;
    public int nResetPrice;

    /// <summary>The two texts of the purchase row.</summary>
    public string sSPDesc = "";
    public string sSPDescDetail = "";

    /// <summary>Coin price of the kind's next troop tier, the troop row's texts and mark, and whether the line has no tier left.</summary>
    public long nUpgradePrice;
    public string sUpgradeDesc = "";
    public string sUpgradeDescDetail = "";
    public string sUpgradeMark = "";
    public bool bUpgradeComplete;

    /// <summary>The slot itself, shared with the player state.</summary>
    public SlotInfo Info;

    public Table_Main TableInfo;
    public Table_Field FieldTable;

    public DefaultSlotData()
    {
        Info = new SlotInfo();
        TableInfo = new Table_Main();
        FieldTable = new Table_Field();
    }
}
