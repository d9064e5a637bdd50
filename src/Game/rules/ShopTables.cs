namespace Game;

/// <summary>One PX item of the guild shop.</summary>
public class Table_Shop
{
    public int nId;

    /// <summary>A <see cref="PayType"/> value.</summary>
    public int nPayType;
    public int nBuyLimit;
    public int nMoneyType;
    public int nMoneyAmount;
    public string sName = "";
    public string sInfo = "";
    public string sDesc = "";
    public int nRewardType;
    public int nRewardAmount;
    public int nRewardAmountAdd;
    public bool bWait;

    /// <summary>Waiting time after a take, in seconds.</summary>
    public int nWaitTime;
}

/// <summary>One item of the operations room.</summary>
public class Table_Operate
{
    public int nId;
    public string sName = "";
    public int nType;
    public int nEquipPos;
    public int nEquipSecondPos;
    public int nOpenLV;
    public string sEqupImg = "";
    public string sViewImg = "";
    public int nPriceType;
    public int nPrice;
}

/// <summary>Price of the guild upgrade from grade id to the next.</summary>
public class Table_Guild_Upgrade
{
    public int nId;
    public string sName = "";
    public ItemType ePayType;
    public int nPayAmount;
}

/// <summary>One medal; its id is its <c>MedalType</c>.</summary>
public class Table_Medal
{
    public int nId;
    public string sName = "";
    public string sBonusInfo1 = "";
    public int nBonusAttribute1;
    public int nBonusAmount1;
    public int nBonusAmountPerLevel1;
    public string sBonusInfo2 = "";
    public int nBonusAttribute2;
    public int nBonusAmount2;
    public int nBonusAmountPerLevel2;
}

public class Table_Record
{
    public int nId;
    public string sInfo = "";
    public int nUnit;
    public int nLeaboardCheck;
}
