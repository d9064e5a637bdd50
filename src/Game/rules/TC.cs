/*
 * Holds the names by which the design tables are loaded, and the list that fixes their load order.
 * The names carry no folder and no extension; TableLoad puts its own folder in front before it
 * asks for the text. ALL repeats the constants by hand in the order they are declared, so a new
 * table needs both a constant and an entry in ALL, plus a loader in TableLoad that knows its
 * columns.
 */
namespace Game;

/// <summary>The design tables' file names, in load order.</summary>
public static class TC
{
    /// <summary>
    /// The value is part of the content path: with TableLoad.FOLDER it becomes
    /// "Table/table_character". Renaming a table therefore means changing the string here together
    /// with the content.
    /// </summary>
    public const string CHARACTER = "table_character";
    public const string ERRAND = "table_errand";
    public const string EXP_GRADE_1 = "table_exp_grade1";
    public const string EXP_GRADE_2 = "table_exp_grade2";
    public const string EXP_GRADE_3 = "table_exp_grade3";
    public const string EXP_GRADE_4 = "table_exp_grade4";
    public const string FIELD = "table_field";
    public const string INDEX_ABILITY = "table_index_ability";
    public const string INDEX_FIELD = "table_index_field";
    public const string INDEX_GRADE = "table_index_grade";
    public const string INDEX_REWARD_TYPE = "table_index_reward_type";
    public const string MEDAL = "table_medal";
    public const string MIDDLE_COMPLETE_ERRAND = "table_middle_complete_errand";
    public const string MIDDLE_COMPLETE_WORK = "table_middle_complete_work";
    /// <summary>
    /// The constant is spelled with one N and the file name with two; the load depends on the
    /// string, so its spelling has to stay equal to the content's name.
    /// </summary>
    public const string MIDDLE_COMPLETE_TRAINING = "table_middle_complete_trainning";
    public const string MIDDLE_COMPLETE_TACTIC = "table_middle_complete_tactic";
    public const string ERRAND_AUTO = "table_price_errand_auto";
    public const string ERRAND_SLOT = "table_price_errand_slot";
    /// <summary>
    /// The price constants leave out the "price" of their file names, so this one is the medal
    /// price table, while MEDAL is the table of the medals themselves.
    /// </summary>
    public const string MEDAL_BUYSELL = "table_price_medal";
    public const string MEDAL_UPGRADE = "table_price_medal_upgrade";
    public const string PROMOTE = "table_price_promote";
    public const string RECON = "table_price_recon";
    public const string RESET = "table_price_reset";
    public const string SELL = "table_price_sell";
    public const string TRAINNING_SLOT = "table_price_trainning_slot";
    public const string WORK_SLOT = "table_price_work_slot";
    public const string PROB_CHARACTER = "table_prob_character";
    public const string RECORD = "table_record";
    public const string SHOP = "table_shop";
    public const string TACTIC = "table_tactic";
    public const string TRAINNING = "table_trainning";
    public const string WORK = "table_work";
    public const string MENT = "table_ment";
    public const string OPERATE = "table_operate";
    public const string GUILD_UPGRADE = "table_guild_upgrade";

    /// <summary>Every table, in load order.</summary>
    public static readonly IReadOnlyList<string> ALL =
    [
        CHARACTER, ERRAND, EXP_GRADE_1, EXP_GRADE_2, EXP_GRADE_3, EXP_GRADE_4, FIELD, INDEX_ABILITY, INDEX_FIELD,
        INDEX_GRADE, INDEX_REWARD_TYPE, MEDAL, MIDDLE_COMPLETE_ERRAND, MIDDLE_COMPLETE_WORK, MIDDLE_COMPLETE_TRAINING,
        MIDDLE_COMPLETE_TACTIC, ERRAND_AUTO, ERRAND_SLOT, MEDAL_BUYSELL, MEDAL_UPGRADE, PROMOTE, RECON, RESET, SELL,
        TRAINNING_SLOT, WORK_SLOT, PROB_CHARACTER, RECORD, SHOP, TACTIC, TRAINNING, WORK, MENT, OPERATE, GUILD_UPGRADE,
    ];
}
