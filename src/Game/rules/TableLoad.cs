/*
 * Turns the text of the design tables into typed row objects. Each public loader takes a table
 * name and hands Fill a delegate that builds one row; Fill reads the text, wraps each data line in
 * TableCells for the delegate and appends what it returns to the caller's list. Tables with equal
 * columns share a builder: ExpGrade, PriceSlot, or Mission, which HighMission extends. Parsed rows
 * stay in a static cache common to all instances, so an unchanged text yields the same row objects
 * again until an engine reset empties it. No loader relies on another having run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Game;

/// <summary>
/// One loader per design table: each clears its list and appends one row object per data line, in file order.
/// A table that is missing or has a cell that does not fit throws <see cref="TableLoadException"/>.
/// </summary>
public class TableLoad
{
    /// <summary>
    /// Put before the table name without a separator, so the slash at the end is needed. The joined
    /// path is also what load errors report as the file and what the cache uses in its key.
    /// </summary>
    public const string FOLDER = "Table/";

    /// <summary>
    /// The cells are read in the order written here, so a line with several bad cells is reported
    /// by the first of them in this order, not by the first in the file. As in the other loaders,
    /// the list object passed by ref is filled in place and never replaced.
    /// </summary>
    public void Load_Charcter(ref List<Table_Character> list, string sFileName) => Fill(list, sFileName, c => new Table_Character
    {
        nId = c.Int("id"),
        sName = c.Text("name"),
        sFamily = c.Text("fam_name"),
        nProjectile = c.Int("projectile"),
        nTribe = c.Int("tribe"),
        nGrade = c.Int("grade"),
        nAbility = c.Int("ability"),
        nType = c.Int("type"),
        nHat = c.Int("hat"),
        nHand = c.Int("hand"),
        nHead = c.Int("head"),
        nBody = c.Int("body"),
        nWeapon = c.Int("weapon"),
        nLeg1 = c.Int("leg1"),
        nLeg2 = c.Int("leg2"),
        nBack = c.Int("back"),
        nVehicle = c.Int("vehicle"),
        nShadow = c.Int("shadow"),
    });

    /// <summary>
    /// The order of the lines matters here: an errand slot's nMissionIndex is a 0-based position in
    /// this list, not an id, so a line inserted at the top would shift each slot to the errand
    /// before its own.
    /// </summary>
    public void Load_Errand(ref List<Table_Errand> list, string sFileName) => Fill(list, sFileName, c => new Table_Errand
    {
        nId = c.Int("id"),
        sName = c.Text("name"),
        nTime = c.Int("time"),
        nCoinReward = c.Int("coin_reward"),
        nSlot = c.Int("slot"),
    });

    /// <summary>
    /// The four grade loaders pass the same ExpGrade method, so only the path in the cache key
    /// keeps their rows apart.
    /// </summary>
    public void Load_Exp_Grade1(ref List<Table_EXP_Grade> list, string sFileName) => Fill(list, sFileName, ExpGrade);

    public void Load_Exp_Grade2(ref List<Table_EXP_Grade> list, string sFileName) => Fill(list, sFileName, ExpGrade);

    public void Load_Exp_Grade3(ref List<Table_EXP_Grade> list, string sFileName) => Fill(list, sFileName, ExpGrade);

    public void Load_Exp_Grade4(ref List<Table_EXP_Grade> list, string sFileName) => Fill(list, sFileName, ExpGrade);

    /// <summary>
    /// The opening price is read with Long because it may exceed 32 bits: a cell of 3000000000
    /// loads with every digit, whereas Int would throw for it.
    /// </summary>
    public void Load_Field(ref List<Table_Field> list, string sFileName) => Fill(list, sFileName, c => new Table_Field
    {
        nId = c.Int("id"),
        nLine = c.Int("line"),
        nUpper = c.Int("upper"),
        nField = c.Int("field"),
        sBackground = c.Text("background"),
        sName = c.Text("name"),
        sScript1 = c.Text("script1"),
        sScript2 = c.Text("script2"),
        nErrandBonusAmount = c.Int("errand_bonus_amount"),
        nOpenPriceType = c.Int("open_money_type"),
        nOpenPriceAmonut = c.Long("open_money_amount"),
        nMultiAmount = c.Int("multi_amount"),
    });

    /// <summary>
    /// Text columns accept numbers too: a cell held as a number is written back as text in the
    /// invariant culture, so a script of 5 loads as "5" on any system language.
    /// </summary>
    public void Load_Index_Ability(ref List<Table_Index_Ability> list, string sFileName) => Fill(list, sFileName, c => new Table_Index_Ability
    {
        nId = c.Int("id"),
        sInfo1 = c.Text("script1"),
        sInfo2 = c.Text("script2"),
    });

    public void Load_Index_Field(ref List<Table_Index_Field> list, string sFileName) => Fill(list, sFileName, c => new Table_Index_Field
    {
        nId = c.Int("id"),
        sFieldName = c.Text("script"),
    });

    public void Load_Index_Grade(ref List<Table_Index_Grade> list, string sFileName) => Fill(list, sFileName, c => new Table_Index_Grade
    {
        nId = c.Int("id"),
        sName = c.Text("name"),
    });

    public void Load_Index_Reward_Type(ref List<Table_Index_Reward_Type> list, string sFileName) => Fill(list, sFileName, c => new Table_Index_Reward_Type
    {
        nId = c.Int("id"),
        sInfo = c.Text("script"),
    });

    /// <summary>
    /// The id is stored as read and is not checked against MedalType, so a wrong id in the table
    /// shows up only where the medal is looked up.
    /// </summary>
    public void Load_Medal(ref List<Table_Medal> list, string sFileName) => Fill(list, sFileName, c => new Table_Medal
    {
        nId = c.Int("id"),
        sName = c.Text("name"),
        sBonusInfo1 = c.Text("bonus1_script"),
        nBonusAttribute1 = c.Int("bonus1_attr"),
        nBonusAmount1 = c.Int("bonus1_amount"),
        nBonusAmountPerLevel1 = c.Int("bonus1_amount_per_level"),
        sBonusInfo2 = c.Text("bonus2_script"),
        nBonusAttribute2 = c.Int("bonus2_attr"),
        nBonusAmount2 = c.Int("bonus2_amount"),
        nBonusAmountPerLevel2 = c.Int("bonus2_amount_per_level"),
    });

    /// <summary>
    /// One loader serves any table with these columns, and the caller's file name decides which
    /// kind of mission the rows belong to. Int rounds halves to the even neighbour, so a rate of
    /// 12.5 loads as 12 and 13.5 as 14.
    /// </summary>
    public void Load_Middle_Complete(ref List<Table_Middle_Complete> list, string sFileName) => Fill(list, sFileName, c => new Table_Middle_Complete
    {
        nId = c.Int("id"),
        sTitle = c.Text("script"),
        nCompleteNumber = c.Int("complete_amount"),
        nRewardType = c.Int("reward_type"),
        nReward = c.Int("reward_amount"),
        nCoinBonusPerMember = c.Int("multi_per_member"),
        nAppearRate = c.Int("rate"),
    });

    public void Load_Price_Errand_Auto(ref List<Table_Price_Errand_Auto> list, string sFileName) => Fill(list, sFileName, c => new Table_Price_Errand_Auto
    {
        nId = c.Int("id"),
        sInfo = c.Text("script"),
        nMoneyType = c.Int("money_type"),
        nMoneyAmount = c.Int("money_amount"),
    });

    /// <summary>
    /// Reads the same columns as PriceSlot but fills a row class of its own, so a column change for
    /// slot prices has to be made in both places.
    /// </summary>
    public void Load_Price_Errand_Slot(ref List<Table_Price_Errand_Slot> list, string sFileName) => Fill(list, sFileName, c => new Table_Price_Errand_Slot
    {
        nId = c.Int("id"),
        sInfo1 = c.Text("script1"),
        sInfo2 = c.Text("script2"),
        nMoneyType = c.Int("money_type"),
        nMoneyAmount = c.Int("money_amount"),
    });

    public void Load_Price_Medal(ref List<Table_Price_Medal> list, string sFileName) => Fill(list, sFileName, c => new Table_Price_Medal
    {
        nId = c.Int("id"),
        nBuyMoneyType = c.Int("buy_money_type"),
        nBuyMoenyAmount = c.Int("buy_money_amount"),
        nSellMoneyType = c.Int("resale_money_type"),
        nSellMoneyAmount = c.Int("resale_money_amount"),
    });

    public void Load_Price_Medal_Upgrade(ref List<Table_Price_Medal_Upgrade> list, string sFileName) => Fill(list, sFileName, c => new Table_Price_Medal_Upgrade
    {
        nId = c.Int("id"),
        nMoneyType = c.Int("money_type"),
        nMoneyAmount = c.Int("money_amount"),
    });

    public void Load_Price_Promote(ref List<Table_Price_Promote> list, string sFileName) => Fill(list, sFileName, c => new Table_Price_Promote
    {
        nId = c.Int("id"),
        sInfo = c.Text("script"),
        nMoneyType = c.Int("money_type"),
        nMoneyAmount = c.Int("money_amount"),
        nRate = c.Int("rate"),
        nFreePass = c.Int("freepass"),
    });

    /// <summary>
    /// These rows have no id; min_field_num, the number of fields a row asks for, is the first
    /// value read, and an id column in the file would simply be ignored.
    /// </summary>
    public void Load_Price_Recon(ref List<Table_Price_Recon> list, string sFileName) => Fill(list, sFileName, c => new Table_Price_Recon
    {
        nNeedFieldEA = c.Int("min_field_num"),
        nMoneyType = c.Int("double_money_type"),
        nMoneyAmount = c.Int("double_money_amount"),
        nFieldBonus = c.Int("field_bonus"),
        nNoncomBonus = c.Int("grade2_bonus"),
        nOfficerBonus = c.Int("grade3_bonus"),
        nGeneralBonus = c.Int("grade4_multi"),
    });

    public void Load_Price_Reset(ref List<Table_Price_Reset> list, string sFileName) => Fill(list, sFileName, c => new Table_Price_Reset
    {
        nId = c.Int("id"),
        sInfo1 = c.Text("script1"),
        sInfo2 = c.Text("script2"),
        nMoneyType = c.Int("money_type"),
        nAmountPerSlot = c.Int("amount_per_slot"),
    });

    public void Load_Price_Sell(ref List<Table_Price_Sell> list, string sFileName) => Fill(list, sFileName, c => new Table_Price_Sell
    {
        nId = c.Int("id"),
        nGrade = c.Int("grade"),
        nLevel = c.Int("level"),
        nMoneyType = c.Int("money_type"),
        nMoneyAmount = c.Int("money_amount"),
    });

    /// <summary>
    /// Shares PriceSlot with the work slots; the two tables stay separate in the cache through
    /// their paths.
    /// </summary>
    public void Load_Price_Trainning_Slot(ref List<Table_Price_Slot> list, string sFileName) => Fill(list, sFileName, PriceSlot);

    public void Load_Price_Work_Slot(ref List<Table_Price_Slot> list, string sFileName) => Fill(list, sFileName, PriceSlot);

    /// <summary>
    /// Only grade1 to grade3 are looked up, so a grade4 column would load without error and have no
    /// effect.
    /// </summary>
    public void Load_Prob_Character(ref List<Table_Prob_Character> list, string sFileName) => Fill(list, sFileName, c => new Table_Prob_Character
    {
        nId = c.Int("id"),
        nGrade1 = c.Int("grade1"),
        nGrade2 = c.Int("grade2"),
        nGrade3 = c.Int("grade3"),
    });

    public void Load_Record(ref List<Table_Record> list, string sFileName) => Fill(list, sFileName, c => new Table_Record
    {
        nId = c.Int("id"),
        sInfo = c.Text("record"),
        nUnit = c.Int("unit"),
        nLeaboardCheck = c.Int("leaderboard_check"),
    });

    /// <summary>
    /// The pay, money and reward types stay plain numbers here and are not checked against their
    /// enums. The wait cell may be a number, where 0 is false and anything else true, or the text
    /// true or false; other text throws.
    /// </summary>
    public void Load_Shop(ref List<Table_Shop> list, string sFileName) => Fill(list, sFileName, c => new Table_Shop
    {
        nId = c.Int("id"),
        nPayType = c.Int("type"),
        nBuyLimit = c.Int("limit"),
        nMoneyType = c.Int("money_type"),
        nMoneyAmount = c.Int("money_amount"),
        sName = c.Text("script1"),
        sInfo = c.Text("script2"),
        sDesc = c.Text("script3"),
        nRewardType = c.Int("reward_type"),
        nRewardAmount = c.Int("reward_amount"),
        nRewardAmountAdd = c.Int("amount_per_time"),
        bWait = c.Bool("wait"),
        nWaitTime = c.Int("wait_time"),
    });

    /// <summary>
    /// HighMission fills the new row it is given and returns it, so the type of the object created
    /// here sets the type of the list's rows.
    /// </summary>
    public void Load_Tactic(ref List<Table_Tactic> list, string sFileName) => Fill(list, sFileName, c => HighMission(c, new Table_Tactic()));

    public void Load_Trainning(ref List<Table_Trainning> list, string sFileName) => Fill(list, sFileName, c => HighMission(c, new Table_Trainning()));

    /// <summary>
    /// Uses Mission directly, so a work table needs no grade column, while the tactic and training
    /// tables fail to load without one.
    /// </summary>
    public void Load_Work(ref List<Table_Work> list, string sFileName) => Fill(list, sFileName, c => Mission(c, new Table_Work()));

    public void Load_Ment(ref List<Table_Ment> list, string sFileName) => Fill(list, sFileName, c => new Table_Ment
    {
        nId = c.Int("id"),
        nGradeDetail = c.Int("grade_detail"),
        sScript1 = c.Text("ment_script1"),
        sScript2 = c.Text("ment_script2"),
    });

    /// <summary>
    /// The id comes from the column "index", not "id" as in the other tables that have one.
    /// </summary>
    public void Load_Operate(ref List<Table_Operate> list, string sFileName) => Fill(list, sFileName, c => new Table_Operate
    {
        nId = c.Int("index"),
        sName = c.Text("name"),
        nType = c.Int("type"),
        nEquipPos = c.Int("equip_pos"),
        nEquipSecondPos = c.Int("equip_pos_second"),
        nOpenLV = c.Int("open"),
        sEqupImg = c.Text("equip_img"),
        sViewImg = c.Text("view_img"),
        nPriceType = c.Int("money_type"),
        nPrice = c.Int("pay"),
    });

    /// <summary>
    /// The cast accepts any number: a pay_type of 7 loads as an ItemType without a name instead of
    /// throwing, so code that switches on it needs to cope with unknown values.
    /// </summary>
    public void Load_Guild_Ugrade(ref List<Table_Guild_Upgrade> list, string sFileName) => Fill(list, sFileName, c => new Table_Guild_Upgrade
    {
        nId = c.Int("id"),
        sName = c.Text("name"),
        ePayType = (ItemType)c.Int("pay_type"),
        nPayAmount = c.Int("pay_amount"),
    });

    /// <summary>
    /// A named method instead of a lambda, so the four grade loaders cannot drift apart in their
    /// columns. The column grade_detail goes to nRank.
    /// </summary>
    private static Table_EXP_Grade ExpGrade(TableCells c) => new()
    {
        nId = c.Int("id"),
        sName = c.Text("name"),
        nExp = c.Int("exp"),
        nPower = c.Int("power"),
        nRank = c.Int("grade_detail"),
    };

    private static Table_Price_Slot PriceSlot(TableCells c) => new()
    {
        nId = c.Int("id"),
        nMoneyType = c.Int("money_type"),
        nMoneyAmount = c.Int("money_amount"),
        sInfo1 = c.Text("script1"),
        sInfo2 = c.Text("script2"),
    };

    /// <summary>
    /// Fills the columns common to work, training and tactic rows into the row passed in, and
    /// returns that same object so the call can serve as a delegate's result.
    /// </summary>
    private static T Mission<T>(TableCells c, T row) where T : Table_Main
    {
        row.nId = c.Int("id");
        row.nField = c.Int("field");
        row.sMonster = c.Text("monster");
        row.sName = c.Text("name");
        row.nWorkAmount = c.Int("work_amount");
        row.nMember = c.Int("member");
        // List appends to the row's own list, so its result is not needed, but the row must arrive
        // with an empty list. A cell of "2_5" adds 2 and 5, "0" adds nothing, and "2_0_5" stops at
        // the 0 and adds only 2.
        c.List("ability", row.nAbility);
        row.nExpReward = c.Int("exp_reward");
        row.nRewardType = c.Int("reward_type");
        row.nRewardAmount = c.Int("reward_amount");
        return row;
    }

    /// <summary>
    /// The constraint is narrower than Mission's because nGrade exists only from Table_High_Mission
    /// on.
    /// </summary>
    private static T HighMission<T>(TableCells c, T row) where T : Table_High_Mission
    {
        // The returned row is the object passed in, so it can be dropped here.
        Mission(c, row);
        c.List("grade", row.nGrade);
        return row;
    }

    /// <summary>
    /// Common path of all loaders. On failure the list does not keep its old rows: it is empty if
    /// the text could not be had, and holds the rows before the bad line if a cell did not fit.
    /// </summary>
    private static void Fill<T>(List<T> list, string sFileName, Func<TableCells, T> make)
    {
        // Cleared before anything can fail, and needed because both ways below append; without it
        // a second load would double the table.
        list.Clear();
        var path = FOLDER + sFileName;
        string? text;
        try
        {
            text = Engine.Content.LoadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TableLoadException(path, 0, "", "the table file cannot be read: " + e.Message);
        }
        if (text is null)
        {
            throw new TableLoadException(path, 0, "", "the table file is missing");
        }
        // The builder's method is part of the key because it fixes the row type: if one path were
        // loaded through two loaders, the path alone could return rows of the wrong type and the
        // cast below would fail.
        var key = (path, make.Method);
        // Compares the whole text by content, so a table whose text changed during the run is
        // parsed again without the cache being cleared.
        if (Parsed.TryGetValue(key, out var known) && known.Text == text)
        {
            // Copies references, not rows: lists from different loads hold the same objects, and a
            // change to one row would show in all of them and in later loads.
            list.AddRange((T[])known.Rows);
            return;
        }
        foreach (var row in CSVReader.ReadRows(text))
        {
            list.Add(make(new TableCells(path, row)));
        }
        // Reached only when every line was built. The array is a copy, so the caller clearing or
        // changing its list later leaves the cached rows intact; an entry for an older text is
        // replaced.
        Parsed[key] = new ParsedTable(text, list.ToArray());
    }

    /// <summary>
    /// The rows each table file gave the last time in this run, with the text they came from: every in-game load
    /// reads the tables again, and a text that has not changed is not parsed again. Rows are read-only, so the
    /// loads of a run share them; a new run (an engine reset) parses afresh. Only a table that loaded whole is
    /// kept, so a broken one is reported at every load.
    /// </summary>
    private static readonly ConcurrentDictionary<(string Path, MethodInfo Make), ParsedTable> Parsed = new();

    /// <summary>
    /// Runs once, before the class is first used and after Parsed has been created, so the reset
    /// handler is registered a single time however many instances exist.
    /// </summary>
    static TableLoad() => Engine.OnReset(Parsed.Clear);

    /// <summary>
    /// Rows is a plain Array because one dictionary holds tables of all row types; its real type is
    /// the T[] that Fill stored and casts back to.
    /// </summary>
    private sealed record ParsedTable(string Text, Array Rows);
}
