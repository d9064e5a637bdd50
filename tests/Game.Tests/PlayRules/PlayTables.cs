/*
 * Supplies the design tables as CSV text keyed by table name, a header row first and the data rows
 * below it. PlayWorld.Boot copies each entry into the engine's text overrides under "Table/" plus
 * the name before it loads the in-game scene, so the table manager finds these rows when it
 * starts. Tables passed to PlayWorld.Start are applied after these, so an entry of the same name
 * replaces the whole text and not single rows.
 */
namespace Game.Tests.PlayRules;

/// <summary>Small design tables with round numbers, put in place of the shipped ones the rules of play read.</summary>
internal static class PlayTables
{
    public static readonly Dictionary<string, string> Tables = new()
    {
        ["table_errand"] = """
            id,name,time,coin_reward,slot
            1,순찰,1500,100,1
            2,보급,999,50,1
            3,정찰,60000,200,2
            4,경계,60000,300,3
            5,호위,60000,300,3
            """,
        ["table_field"] = """
            id,line,upper,field,background,name,script1,script2,errand_bonus_amount,open_money_type,open_money_amount,multi_amount
            1,1,1,11,bg_1,1단계,,,0,1,1000,1
            2,1,2,12,bg_1,2단계,,,0,1,2000,3
            61,2,1,21,bg_2,1단계,,,0,1,1000,1
            62,2,2,22,bg_2,2단계,,,0,1,2000,3
            121,3,1,31,bg_3,1단계,,,0,1,1000,1
            122,3,2,32,bg_3,2단계,,,0,1,2000,3
            """,
        ["table_work"] = """
            id,field,monster,name,work_amount,member,ability,exp_reward,reward_type,reward_amount
            1,11,m1,청소,1000,1,0,10,1,100
            2,11,m1,경비,2000,1,0,20,1,200
            3,11,m1,배달,3000,1,0,30,1,300
            4,12,m1,수송,4000,1,0,40,1,100
            """,
        ["table_trainning"] = """
            id,field,monster,name,work_amount,member,ability,exp_reward,reward_type,reward_amount,grade
            1,21,m1,행군,1000,1,0,10,2,5,0
            2,22,m1,사격,2000,1,0,20,2,5,0
            """,
        ["table_tactic"] = """
            id,field,monster,name,work_amount,member,ability,exp_reward,reward_type,reward_amount,grade
            1,31,m1,매복,1000,1,0,10,3,7,0
            2,31,m1,기습,1000,1,0,10,4,1,0
            3,32,m1,포위,2000,1,0,20,3,7,0
            """,
        ["table_middle_complete_errand"] = Milestones,
        ["table_middle_complete_work"] = Milestones,
        ["table_middle_complete_trainning"] = Milestones,
        ["table_middle_complete_tactic"] = Milestones,
        ["table_price_errand_auto"] = """
            id,script,money_type,money_amount
            1,자동 1,1,100
            2,자동 2,1,200
            3,자동 3,1,300
            """,
        ["table_price_errand_slot"] = """
            id,script1,script2,money_type,money_amount
            1,슬롯 1,구입,1,0
            2,슬롯 2,구입,1,500
            3,슬롯 3,구입,1,700
            4,슬롯 4,구입,1,900
            """,
        ["table_price_work_slot"] = """
            id,money_type,money_amount,script1,script2
            1,1,0,슬롯,구입
            2,1,1000,슬롯,구입
            3,1,1500,슬롯,구입
            """,
        ["table_price_trainning_slot"] = """
            id,money_type,money_amount,script1,script2
            1,1,0,슬롯,구입
            2,1,2000,슬롯,구입
            """,
    };

    // Three milestones of every kind: 1 completion for 100 coins times 2 per member, 3 for 30 stars, 5 for a recruit.
    private const string Milestones = """
        id,script,complete_amount,reward_type,reward_amount,multi_per_member,rate
        1,첫 목표,1,1,100,2,50
        2,둘째 목표,3,2,30,0,30
        3,셋째 목표,5,4,1,0,20
        """;
}
