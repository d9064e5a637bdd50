namespace Game;

/// <summary>One errand; a slot keeps its 0-based position in the errand table.</summary>
public class Table_Errand
{
    public int nId;
    public string sName = "";

    /// <summary>Duration in milliseconds.</summary>
    public int nTime;
    public int nCoinReward;

    /// <summary>Errand slot (from 1) whose next errand is drawn among the rows of this slot.</summary>
    public int nSlot;
}

/// <summary>A work, training or tactic mission; a row made with no data serves as the empty mission.</summary>
public class Table_Main
{
    public int nId;
    public int nField;
    public string sMonster = "";
    public string sName = "";
    public int nWorkAmount;
    public int nMember;

    /// <summary>Abilities asked for, each one <see cref="AbilityType"/> flag value.</summary>
    public List<int> nAbility;
    public int nExpReward;
    public int nRewardType;
    public int nRewardAmount;

    public Table_Main() => nAbility = [];
}

public class Table_Work : Table_Main
{
}

public class Table_High_Mission : Table_Main
{
    public List<int> nGrade;

    public Table_High_Mission() => nGrade = [];
}

public class Table_Trainning : Table_High_Mission
{
}

public class Table_Tactic : Table_High_Mission
{
}

/// <summary>One troop-grid cell: line 1 work, 2 training, 3 tactic; tiers open one by one.</summary>
public class Table_Field
{
    public int nId;
    public int nLine;
    public int nUpper;
    public int nField;
    public string sBackground = "";
    public string sName = "";
    public string sScript1 = "";
    public string sScript2 = "";

    /// <summary>Errand coin bonus of the open cell, in thousandths of a percent.</summary>
    public int nErrandBonusAmount;
    public int nOpenPriceType;
    public long nOpenPriceAmonut;

    /// <summary>Multiplies the work, the experience and the coin reward of missions run in this cell.</summary>
    public int nMultiAmount;
}

/// <summary>One milestone of a mission kind.</summary>
public class Table_Middle_Complete
{
    public int nId;
    public string sTitle = "";
    public int nCompleteNumber;
    public int nRewardType;
    public int nReward;
    public int nCoinBonusPerMember;

    /// <summary>Weight of the row in the draw of the next milestone.</summary>
    public int nAppearRate;
}

public class Table_Index_Field
{
    public int nId;
    public string sFieldName = "";
}

public class Table_Index_Reward_Type
{
    public int nId;
    public string sInfo = "";
}
