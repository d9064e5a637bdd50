/*
 * Holds the game's design tables as public row lists and fills them through one shared loader. On
 * creation the manager publishes itself in a static field, then empties the lists, creates the
 * milestone lists and runs the table loads in a fixed sequence. A load that throws ends the
 * sequence, and the creation step then undoes what was loaded and asks the engine to quit. The
 * lookups and the rule code read these lists directly, some by key and some by row position, so
 * the order of rows is part of the data.
 */
using System.Collections;

namespace Game;

/// <summary>
/// Every design table of the game, loaded once when the manager is created and read-only afterwards. Rows are
/// found by a linear search in row order, first match.
/// </summary>
public partial class TableManager : Behaviour
{
    /// <summary>
    /// Null before creation, after a failed load and once the current manager is destroyed, so
    /// callers test it first; Utility.ExpTable, for example, returns null then.
    /// </summary>
    public static TableManager? Instance;

    /// <summary>
    /// The loads pass the list fields to it by ref, which is why those fields cannot be readonly.
    /// </summary>
    public TableLoad cTableLoad = new();

    public List<Table_Character> cTableCharacterList = [];
    /// <summary>
    /// Row order matters: GetErrand reads this list by 0-based position, so sorting it would make
    /// stored positions point at other errands.
    /// </summary>
    public List<Table_Errand> cTableErrandList = [];
    /// <summary>
    /// In the four experience lists a row's nId is the level, and the last row must be the top
    /// level, because AddSoldierExp and CheckSoldierMax take table[^1] as the cap.
    /// </summary>
    public List<Table_EXP_Grade> cTableExpGradeList1 = [];
    public List<Table_EXP_Grade> cTableExpGradeList2 = [];
    public List<Table_EXP_Grade> cTableExpGradeList3 = [];
    public List<Table_EXP_Grade> cTableExpGradeList4 = [];
    /// <summary>
    /// Searched by nId alone or by the pair nUpper and nLine; the first matching row wins if a key
    /// is repeated.
    /// </summary>
    public List<Table_Field> cTableFieldList = [];
    public List<Table_Index_Ability> cTableIndexAbilityList = [];
    public List<Table_Index_Field> cTableIndexFieldList = [];
    public List<Table_Index_Grade> cTableIndexGradeList = [];
    public List<Table_Index_Reward_Type> cTableIndexRewardType = [];
    public List<Table_Medal> cTableMedalList = [];
    /// <summary>
    /// Milestone rows by mission kind. A kind without an entry makes GetMiddleComplete return null
    /// instead of throwing.
    /// </summary>
    public Dictionary<MissionType, List<Table_Middle_Complete>> cTableMC = [];
    /// <summary>
    /// Read by position, not by id: slot 1 takes row 0, while slot 0 gives position -1 and
    /// therefore no row.
    /// </summary>
    public List<Table_Price_Errand_Auto> cTablePriceErrandAutoList = [];
    public List<Table_Price_Errand_Slot> cTablePriceErrandSlotList = [];
    public List<Table_Price_Medal> cTablePriceMedalList = [];
    public List<Table_Price_Medal_Upgrade> cTablePriceMedalUpgradeList = [];
    public List<Table_Price_Promote> cTablePricePromoteList = [];
    /// <summary>
    /// GetPriceRecon reads only row 0, so further rows have no effect on that lookup.
    /// </summary>
    public List<Table_Price_Recon> cTablePriceReconList = [];
    public List<Table_Price_Reset> cTablePriceResetList = [];
    /// <summary>
    /// A row is found by grade and level together, so each pair needs its own row.
    /// </summary>
    public List<Table_Price_Sell> cTablePriceSellList = [];
    public List<Table_Price_Slot> cTablePriceTrainningSlotList = [];
    public List<Table_Price_Slot> cTablePriceWorkSlotList = [];
    public List<Table_Prob_Character> cTableProbCharacterList = [];
    public List<Table_Record> cTableRecordList = [];
    public List<Table_Shop> cTableShopList = [];
    public List<Table_Tactic> cTableTacticList = [];
    public List<Table_Trainning> cTableTrainningList = [];
    public List<Table_Work> cTableWorkList = [];
    public List<Table_Ment> cTableMent = [];
    public List<Table_Operate> cTableOperate = [];
    public List<Table_Guild_Upgrade> cTableGuildUpgrade = [];

    /// <summary>Why the tables could not be loaded; none once they loaded.</summary>
    public TableLoadException? LoadError { get; private set; }

    /// <summary>
    /// Loads every table. A broken table leaves every list empty, clears <see cref="Instance"/>, logs one error
    /// naming file, line and column and quits, so the game never runs on half-loaded content.
    /// </summary>
    protected override void OnCreate()
    {
        // Set before loading starts, so Instance is already visible while the lists are still
        // being filled; the catch block takes it back.
        Instance = this;
        try
        {
            LoadAll();
            LoadError = null;
        }
        catch (TableLoadException e)
        {
            // Tables loaded before the broken one still hold rows at this point, so everything is
            // emptied, not just the table that failed.
            ClearAll();
            LoadError = e;
            Instance = null;
            // The message names line and column only when the exception's line is above 0;
            // otherwise it gives just the file and the reason.
            HDL.LogError(e.Message);
            Engine.Quit(1);
        }
    }

    protected override void OnDestroy()
    {
        // A manager created later overwrites Instance, so destroying an older one must not clear
        // the newer reference. After a failed load this test does not match either, as Instance is
        // already null.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Empties every list and reloads all 35 tables in load order; throws on the first broken table.</summary>
    public void LoadAll()
    {
        ClearAll();
        // Must come after ClearAll, which removes the dictionary's keys, and before the loads,
        // since LoadMilestones indexes the dictionary and would throw on a missing key.
        NewMilestoneLists();
        foreach (var load in TableLoads())
        {
            // An exception leaves the loop at once and the later tables stay empty. It passes
            // through to the caller; only OnCreate turns it into LoadError and a quit.
            load();
        }
    }

    /// <summary>The 35 table loads in load order.</summary>
    private Action[] TableLoads() =>
        [
            () => cTableLoad.Load_Charcter(ref cTableCharacterList, TC.CHARACTER),
            () => cTableLoad.Load_Errand(ref cTableErrandList, TC.ERRAND),
            () => cTableLoad.Load_Exp_Grade1(ref cTableExpGradeList1, TC.EXP_GRADE_1),
            () => cTableLoad.Load_Exp_Grade2(ref cTableExpGradeList2, TC.EXP_GRADE_2),
            () => cTableLoad.Load_Exp_Grade3(ref cTableExpGradeList3, TC.EXP_GRADE_3),
            () => cTableLoad.Load_Exp_Grade4(ref cTableExpGradeList4, TC.EXP_GRADE_4),
            () => cTableLoad.Load_Field(ref cTableFieldList, TC.FIELD),
            () => cTableLoad.Load_Index_Ability(ref cTableIndexAbilityList, TC.INDEX_ABILITY),
            () => cTableLoad.Load_Index_Field(ref cTableIndexFieldList, TC.INDEX_FIELD),
            () => cTableLoad.Load_Index_Grade(ref cTableIndexGradeList, TC.INDEX_GRADE),
            () => cTableLoad.Load_Index_Reward_Type(ref cTableIndexRewardType, TC.INDEX_REWARD_TYPE),
            () => cTableLoad.Load_Medal(ref cTableMedalList, TC.MEDAL),
            () => LoadMilestones(MissionType.ERRAND, TC.MIDDLE_COMPLETE_ERRAND),
            () => LoadMilestones(MissionType.WORK, TC.MIDDLE_COMPLETE_WORK),
            () => LoadMilestones(MissionType.TRAINING, TC.MIDDLE_COMPLETE_TRAINING),
            () => LoadMilestones(MissionType.PLAN, TC.MIDDLE_COMPLETE_TACTIC),
            () => cTableLoad.Load_Price_Errand_Auto(ref cTablePriceErrandAutoList, TC.ERRAND_AUTO),
            () => cTableLoad.Load_Price_Errand_Slot(ref cTablePriceErrandSlotList, TC.ERRAND_SLOT),
            () => cTableLoad.Load_Price_Medal(ref cTablePriceMedalList, TC.MEDAL_BUYSELL),
            () => cTableLoad.Load_Price_Medal_Upgrade(ref cTablePriceMedalUpgradeList, TC.MEDAL_UPGRADE),
            () => cTableLoad.Load_Price_Promote(ref cTablePricePromoteList, TC.PROMOTE),
            () => cTableLoad.Load_Price_Recon(ref cTablePriceReconList, TC.RECON),
            () => cTableLoad.Load_Price_Reset(ref cTablePriceResetList, TC.RESET),
            () => cTableLoad.Load_Price_Sell(ref cTablePriceSellList, TC.SELL),
            () => cTableLoad.Load_Price_Trainning_Slot(ref cTablePriceTrainningSlotList, TC.TRAINNING_SLOT),
            () => cTableLoad.Load_Price_Work_Slot(ref cTablePriceWorkSlotList, TC.WORK_SLOT),
            () => cTableLoad.Load_Prob_Character(ref cTableProbCharacterList, TC.PROB_CHARACTER),
            () => cTableLoad.Load_Record(ref cTableRecordList, TC.RECORD),
            () => cTableLoad.Load_Shop(ref cTableShopList, TC.SHOP),
            () => cTableLoad.Load_Tactic(ref cTableTacticList, TC.TACTIC),
            () => cTableLoad.Load_Trainning(ref cTableTrainningList, TC.TRAINNING),
            () => cTableLoad.Load_Work(ref cTableWorkList, TC.WORK),
            () => cTableLoad.Load_Ment(ref cTableMent, TC.MENT),
            () => cTableLoad.Load_Operate(ref cTableOperate, TC.OPERATE),
            () => cTableLoad.Load_Guild_Ugrade(ref cTableGuildUpgrade, TC.GUILD_UPGRADE),
        ];

    /// <summary>
    /// Covers exactly the four kinds that TableLoads passes to LoadMilestones; a further kind needs
    /// an entry here as well as a load.
    /// </summary>
    private void NewMilestoneLists()
    {
        cTableMC[MissionType.ERRAND] = [];
        cTableMC[MissionType.WORK] = [];
        cTableMC[MissionType.TRAINING] = [];
        cTableMC[MissionType.PLAN] = [];
    }

    private void LoadMilestones(MissionType eType, string sFileName)
    {
        // A dictionary element cannot be passed by ref, hence the local. It refers to the same
        // list object, so rows added to it show up in the dictionary, but a new list assigned
        // through the ref would reach only the local.
        var list = cTableMC[eType];
        cTableLoad.Load_Middle_Complete(ref list, sFileName);
    }

    /// <summary>
    /// Each list is emptied in place, so a reference handed out earlier, such as the one from
    /// GetExpGradeList, is emptied too. A new table field must be added here, or its rows would
    /// survive a failed load.
    /// </summary>
    private void ClearAll()
    {
        cTableCharacterList.Clear();
        cTableErrandList.Clear();
        cTableExpGradeList1.Clear();
        cTableExpGradeList2.Clear();
        cTableExpGradeList3.Clear();
        cTableExpGradeList4.Clear();
        cTableFieldList.Clear();
        cTableIndexAbilityList.Clear();
        cTableIndexFieldList.Clear();
        cTableIndexGradeList.Clear();
        cTableIndexRewardType.Clear();
        cTableMedalList.Clear();
        // Drops the keys along with their lists, without emptying the lists themselves, so
        // milestone lookups return null until NewMilestoneLists and the loads have run again.
        cTableMC.Clear();
        cTablePriceErrandAutoList.Clear();
        cTablePriceErrandSlotList.Clear();
        cTablePriceMedalList.Clear();
        cTablePriceMedalUpgradeList.Clear();
        cTablePricePromoteList.Clear();
        cTablePriceReconList.Clear();
        cTablePriceResetList.Clear();
        cTablePriceSellList.Clear();
        cTablePriceTrainningSlotList.Clear();
        cTablePriceWorkSlotList.Clear();
        cTableProbCharacterList.Clear();
        cTableRecordList.Clear();
        cTableShopList.Clear();
        cTableTacticList.Clear();
        cTableTrainningList.Clear();
        cTableWorkList.Clear();
        cTableMent.Clear();
        cTableOperate.Clear();
        cTableGuildUpgrade.Clear();
    }
}
