namespace Game;

/// <summary>Coins to let errand slot N (row N - 1) restart by itself.</summary>
public class Table_Price_Errand_Auto
{
    public int nId;
    public string sInfo = "";
    public int nMoneyType;
    public int nMoneyAmount;
}

/// <summary>Price of errand slot N (row N - 1, id N).</summary>
public class Table_Price_Errand_Slot
{
    public int nId;
    public string sInfo1 = "";
    public string sInfo2 = "";
    public int nMoneyType;
    public int nMoneyAmount;
}

/// <summary>Price of work or training slot N.</summary>
public class Table_Price_Slot
{
    public int nId;
    public int nMoneyType;
    public int nMoneyAmount;
    public string sInfo1 = "";
    public string sInfo2 = "";
}

/// <summary>Refill of a mission kind's ready slots; id = mission kind - 1.</summary>
public class Table_Price_Reset
{
    public int nId;
    public string sInfo1 = "";
    public string sInfo2 = "";
    public int nMoneyType;
    public int nAmountPerSlot;
}

/// <summary>Re-founding; only the first row is read.</summary>
public class Table_Price_Recon
{
    public int nNeedFieldEA;
    public int nMoneyType;
    public int nMoneyAmount;
    public int nFieldBonus;
    public int nNoncomBonus;
    public int nOfficerBonus;
    public int nGeneralBonus;
}

/// <summary>Promotion from grade id to the next; the rate is in thousandths of a percent.</summary>
public class Table_Price_Promote
{
    public int nId;
    public string sInfo = "";
    public int nMoneyType;
    public int nMoneyAmount;
    public int nRate;
    public int nFreePass;
}

/// <summary>Coins for retiring a member of a grade and level.</summary>
public class Table_Price_Sell
{
    public int nId;
    public int nGrade;
    public int nLevel;
    public int nMoneyType;
    public int nMoneyAmount;
}

/// <summary>Prices of the K-th medal owned.</summary>
public class Table_Price_Medal
{
    public int nId;
    public int nBuyMoneyType;
    public int nBuyMoenyAmount;
    public int nSellMoneyType;
    public int nSellMoneyAmount;
}

/// <summary>Honour for raising a medal to level id.</summary>
public class Table_Price_Medal_Upgrade
{
    public int nId;
    public int nMoneyType;
    public int nMoneyAmount;
}
