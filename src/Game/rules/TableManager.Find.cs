namespace Game;

/// <summary>The row lookups: linear searches in row order, first match, none when nothing matches.</summary>
public partial class TableManager
{
    public Table_Character? GetCharacter(int nId) => cTableCharacterList.Find(r => r.nId == nId);

    /// <summary>The experience list of a member grade.</summary>
    public List<Table_EXP_Grade> GetExpGradeList(SoldierGrade eGrade) => eGrade switch
    {
        SoldierGrade.SOLDIER => cTableExpGradeList1,
        SoldierGrade.NONCOM => cTableExpGradeList2,
        SoldierGrade.OFFICER => cTableExpGradeList3,
        SoldierGrade.GENERAL => cTableExpGradeList4,
        _ => throw new ArgumentOutOfRangeException(nameof(eGrade), eGrade, "not a member grade"),
    };

    public Table_EXP_Grade? GetExpGrade(SoldierGrade eGrade, int nLevel) => GetExpGradeList(eGrade).Find(r => r.nId == nLevel);

    /// <summary>Every speech line of a rank.</summary>
    public List<Table_Ment> GetMents(int nGradeDetail) => cTableMent.FindAll(r => r.nGradeDetail == nGradeDetail);

    /// <summary>The errand at a 0-based position, the way an errand slot keeps it.</summary>
    public Table_Errand? GetErrand(int nPosition) => At(cTableErrandList, nPosition);

    /// <summary>Every errand of an errand slot (from 1).</summary>
    public List<Table_Errand> GetErrandsBySlot(int nSlot) => cTableErrandList.FindAll(r => r.nSlot == nSlot);

    public Table_Work? GetWork(int nId) => cTableWorkList.Find(r => r.nId == nId);

    public Table_Trainning? GetTrainning(int nId) => cTableTrainningList.Find(r => r.nId == nId);

    public Table_Tactic? GetTactic(int nId) => cTableTacticList.Find(r => r.nId == nId);

    /// <summary>A work, training or tactic mission by id; none for other kinds.</summary>
    public Table_Main? GetMission(MissionType eType, int nId) => eType switch
    {
        MissionType.WORK => GetWork(nId),
        MissionType.TRAINING => GetTrainning(nId),
        MissionType.PLAN => GetTactic(nId),
        _ => null,
    };

    /// <summary>Every mission of a kind offered on a field number.</summary>
    public List<Table_Main> GetMissionsByField(MissionType eType, int nField)
    {
        var result = new List<Table_Main>();
        switch (eType)
        {
            case MissionType.WORK:
                AddByField(cTableWorkList, nField, result);
                break;
            case MissionType.TRAINING:
                AddByField(cTableTrainningList, nField, result);
                break;
            case MissionType.PLAN:
                AddByField(cTableTacticList, nField, result);
                break;
            default:
                break;
        }
        return result;
    }

    public Table_Field? GetField(int nId) => cTableFieldList.Find(r => r.nId == nId);

    /// <summary>The troop cell of a tier on a line (line = mission kind - 1).</summary>
    public Table_Field? GetField(int nUpper, int nLine) => cTableFieldList.Find(r => r.nUpper == nUpper && r.nLine == nLine);

    public Table_Middle_Complete? GetMiddleComplete(MissionType eType, int nId)
        => cTableMC.TryGetValue(eType, out var list) ? list.Find(r => r.nId == nId) : null;

    /// <summary>The automatic-restart price of errand slot N (from 1), by position.</summary>
    public Table_Price_Errand_Auto? GetPriceErrandAuto(int nSlot) => At(cTablePriceErrandAutoList, nSlot - 1);

    public Table_Price_Errand_Slot? GetPriceErrandSlot(int nId) => cTablePriceErrandSlotList.Find(r => r.nId == nId);

    /// <summary>The price of work or training slot N; tactic slots cannot be bought.</summary>
    public Table_Price_Slot? GetPriceSlot(MissionType eType, int nId) => eType switch
    {
        MissionType.WORK => cTablePriceWorkSlotList.Find(r => r.nId == nId),
        MissionType.TRAINING => cTablePriceTrainningSlotList.Find(r => r.nId == nId),
        _ => null,
    };

    /// <summary>The refill price of a mission kind's list (row id = kind - 1).</summary>
    public Table_Price_Reset? GetPriceReset(MissionType eType) => cTablePriceResetList.Find(r => r.nId == (int)eType - 1);

    /// <summary>The re-founding prices: the first row.</summary>
    public Table_Price_Recon? GetPriceRecon() => At(cTablePriceReconList, 0);

    /// <summary>The price of promoting a member from his current grade.</summary>
    public Table_Price_Promote? GetPricePromote(SoldierGrade eGrade) => cTablePricePromoteList.Find(r => r.nId == (int)eGrade);

    public Table_Price_Sell? GetPriceSell(SoldierGrade eGrade, int nLevel)
        => cTablePriceSellList.Find(r => r.nGrade == (int)eGrade && r.nLevel == nLevel);

    /// <summary>The prices of the K-th medal owned.</summary>
    public Table_Price_Medal? GetPriceMedal(int nId) => cTablePriceMedalList.Find(r => r.nId == nId);

    /// <summary>The price of raising a medal to a level.</summary>
    public Table_Price_Medal_Upgrade? GetPriceMedalUpgrade(int nLevel) => cTablePriceMedalUpgradeList.Find(r => r.nId == nLevel);

    /// <summary>The shop row of that id. A plain loop: the HUD's PX badge asks for it every frame.</summary>
    public Table_Shop? GetShop(int nId)
    {
        foreach (var row in cTableShopList)
        {
            if (row.nId == nId)
            {
                return row;
            }
        }
        return null;
    }

    public Table_Operate? GetOperate(int nId) => cTableOperate.Find(r => r.nId == nId);

    /// <summary>Every operations-room item of a window tab.</summary>
    public List<Table_Operate> GetOperatesByType(int nType) => cTableOperate.FindAll(r => r.nType == nType);

    /// <summary>The price of the guild upgrade from a grade.</summary>
    public Table_Guild_Upgrade? GetGuildUpgrade(int nGrade) => cTableGuildUpgrade.Find(r => r.nId == nGrade);

    public Table_Medal? GetMedal(int nId) => cTableMedalList.Find(r => r.nId == nId);

    private static T? At<T>(List<T> list, int nPosition) where T : class
        => nPosition >= 0 && nPosition < list.Count ? list[nPosition] : null;

    private static void AddByField<T>(List<T> list, int nField, List<Table_Main> result) where T : Table_Main
    {
        foreach (var row in list)
        {
            if (row.nField == nField)
            {
                result.Add(row);
            }
        }
    }
}
