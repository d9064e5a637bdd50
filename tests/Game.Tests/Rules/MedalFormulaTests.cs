/*
 * Checks the bonus formulas of MedalManager for rewards, success rates, promotion, experience and
 * attack. The formulas take their input from shared game state: the player's medals, the open
 * cells in dicTroops and the bonus rows in cTableFieldList. The constructor empties all three, so
 * a result depends only on what a test adds through Own and OpenCell. Amounts are mostly kept in
 * thousandths of a percent, so 5000 means 5 percent, and where the division truncates matters to
 * many expected numbers.
 */
using Game;

namespace Game.Tests.Rules;

public sealed class MedalFormulaTests : RulesFixture
{
    public MedalFormulaTests()
    {
        StartGame();
        Tables.cTableFieldList = [];
        Player.dicTroops.Clear();
        Player.MedalList.Clear();
        for (var tier = 1; tier <= 4; tier++)
        {
            // Every cell starts closed: four tiers with three lines each.
            Player.dicTroops[tier] = new Dictionary<int, bool> { [1] = false, [2] = false, [3] = false };
        }
    }

    /// <summary>Owns a medal of the kind whose value is (first + perLevel1 x level) / 1000 and whose flat bonus is second + perLevel2 x level.</summary>
    private MedalInfo Own(MedalType kind, int first, int perLevel1 = 0, int level = 1, int second = 0, int perLevel2 = 0)
    {
        var medal = new MedalInfo
        {
            TM = new Table_Medal { nId = (int)kind, nBonusAmountPerLevel1 = perLevel1, nBonusAmountPerLevel2 = perLevel2 },
            nIndex = (int)kind,
            eMedalType = kind,
            nLevel = level,
            nFirstAbility = first,
            nSecondAbility = second,
        };
        Player.MedalList.Add(medal);
        return medal;
    }

    /// <summary>
    /// A cell's bonus needs both parts, the open flag on the player and the table row with the
    /// amount.
    /// </summary>
    private void OpenCell(int tier, int line, int bonus)
    {
        Player.dicTroops[tier][line] = true;
        Tables.cTableFieldList.Add(new Table_Field { nUpper = tier, nLine = line, nErrandBonusAmount = bonus });
    }

    /// <summary>
    /// 2500 + 500 x 3 = 4000 gives 4. The sum -1500 gives -1, where rounding down would give -2.
    /// </summary>
    [Theory]
    [InlineData(2500, 500, 3, 4)]
    [InlineData(-3000, 500, 3, -1)]
    [InlineData(999, 0, 1, 0)]
    public void A_medal_value_divides_the_whole_sum_by_1000_truncating_toward_zero(int first, int perLevel, int level, int value)
    {
        Own(MedalType.WORK_SUC_RATE, first, perLevel, level);
        Assert.Equal(value, MedalManager.Value(MedalType.WORK_SUC_RATE));
        Assert.Equal(value, MedalManager.SuccessRate(MissionType.WORK));
        Assert.Equal(0, MedalManager.SuccessRate(MissionType.PLAN));
    }

    [Fact]
    public void Errand_coins_add_the_medal_and_each_open_cells_bonus_divided_on_its_own()
    {
        // The medal gives 5 percent and the cells 2, 1 and 0, together 8, so 1000 becomes 1080.
        // Dividing the sum 9499 once would give 9 percent.
        Own(MedalType.ERRAND_COIN, 5000);
        OpenCell(1, 1, 2500);
        OpenCell(1, 2, 1999);
        OpenCell(1, 3, 0);
        Assert.Equal(1080, MedalManager.RewardCalculate(MissionType.ERRAND, 1000));
        Assert.Equal(8, MedalManager.ErrandCalculate());
        // Asked for ERRAND, the method leaves the cells out and returns the medal's 5 alone.
        Assert.Equal(5, MedalManager.ErrandCalculate(MissionType.ERRAND));
        Assert.Equal(6, MedalManager.ErrandCalculate(MissionType.TRAINING));
    }

    [Fact]
    public void Cell_bonuses_below_1000_add_nothing()
    {
        // Each 600 divides to 0; added first, the two would make 1 percent.
        OpenCell(1, 1, 600);
        OpenCell(1, 2, 600);
        Assert.Equal(777, MedalManager.RewardCalculate(MissionType.ERRAND, 777));
    }

    [Fact]
    public void A_closed_cell_ends_the_lines_walk_even_below_open_tiers()
    {
        OpenCell(1, 1, 1000);
        OpenCell(2, 1, 2000);
        OpenCell(4, 1, 4000);
        Assert.Equal(3, MedalManager.ErrandCalculate(MissionType.WORK));
    }

    /// <summary>
    /// 3 percent of 155 is 4.65, so 4 is added. 10 percent of 123,456,789 is 12,345,678.9, which
    /// single precision holds as 12,345,679. A sum past int.MaxValue stays at that limit instead of
    /// wrapping, and a medal of another kind changes nothing.
    /// </summary>
    [Theory]
    [InlineData(MissionType.PLAN, MedalType.PLAN_COIN, 3000, 155, 159)]
    [InlineData(MissionType.WORK, MedalType.WORK_COIN, 10000, 123_456_789, 135_802_468)]
    [InlineData(MissionType.TRAINING, MedalType.TRAINING_COIN, 10000, int.MaxValue, int.MaxValue)]
    [InlineData(MissionType.NONE, MedalType.WORK_COIN, 10000, 500, 500)]
    [InlineData(MissionType.WORK, MedalType.PLAN_COIN, 10000, 500, 500)]
    public void Mission_rewards_apply_the_kinds_coin_percent_in_single_precision(MissionType type, MedalType medal, int first, int value, int reward)
    {
        Own(medal, first);
        Assert.Equal(reward, MedalManager.RewardCalculate(type, value));
    }

    [Fact]
    public void Promotion_price_and_rate_take_their_medals()
    {
        Own(MedalType.RANK_UP_PRICE, -3000);
        Own(MedalType.RANK_UP_RATE, 7000);
        // 3 percent of 999 is 29.97, cut to 29 before it is taken off, hence 970 and not 969.
        Assert.Equal(970, MedalManager.UpgradePay(999));
        // The rate medal adds 7 points to 50; it does not scale it by 7 percent.
        Assert.Equal(57, MedalManager.UpgradeRate(50));
    }

    [Theory]
    [InlineData(SoldierGrade.GENERAL, 10, 10)]
    [InlineData(SoldierGrade.OFFICER, 100, 120)]
    public void Experience_takes_only_the_medal_of_the_members_grade(SoldierGrade grade, int exp, int result)
    {
        Own(MedalType.OFFICER_EXP, 20000);
        Assert.Equal(result, MedalManager.ExpRate(grade, exp));
    }

    [Fact]
    public void Without_medals_the_attack_is_the_base_attack()
    {
        var m = new SoldierInfo { nAttack = 150, eGrade = SoldierGrade.SOLDIER };
        Assert.Equal(150, MedalManager.AttackCalculate(m, false));
        Assert.Equal(150, m.nAttackFinal);
        Assert.Equal(0, MedalManager.AttackCalculate());
    }

    [Fact]
    public void Attack_adds_flat_bonuses_to_the_final_attack_and_percents_only_to_the_result()
    {
        // The flat 5 is stored in nAttackFinal as 155. The 3 percent, cut to 4, goes only into the
        // returned 159.
        Own(MedalType.SOLDIER_ATK, 3000, second: 5);
        var m = new SoldierInfo { nAttack = 150, eGrade = SoldierGrade.SOLDIER };
        Assert.Equal(159, MedalManager.AttackCalculate(m, false));
        Assert.Equal(155, m.nAttackFinal);
    }

    [Fact]
    public void Ability_medals_count_for_members_holding_the_ability()
    {
        Own(MedalType.SIGNAL_ATK, 10000);
        Own(MedalType.MUSIC_ATK, 20000);
        var signal = new SoldierInfo { nAttack = 100, eAbilityType = AbilityType.SIGNAL | AbilityType.TANK };
        // This member holds both abilities, so 10 and 20 percent add up to 130.
        var music = new SoldierInfo { nAttack = 100, eAbilityType = AbilityType.MUSIC | AbilityType.SIGNAL };
        Assert.Equal(110, MedalManager.AttackCalculate(signal, false));
        Assert.Equal(130, MedalManager.AttackCalculate(music, false));
    }

    [Fact]
    public void Mission_attack_medals_count_for_an_idle_member_only_in_the_all_kinds_total()
    {
        // At level 2 the first amount is 40 + 5 x 2 = 50 and the flat one 1 + 2 x 2 = 5. The 5
        // counts in all three results; the 50, here not divided by 1000, only joins when the
        // second argument is true.
        Own(MedalType.WORK_ATK, 40, perLevel1: 5, level: 2, second: 1, perLevel2: 2);
        var m = new SoldierInfo { nAttack = 100 };
        Assert.Equal(105, MedalManager.AttackCalculate(m, false));
        Assert.Equal(155, MedalManager.AttackCalculate(m, true));
        Assert.Equal(5, MedalManager.AttackCalculate());
    }

    [Fact]
    public void Formulas_read_the_medals_again_on_every_call()
    {
        var medal = Own(MedalType.PLAN_COIN, 0, perLevel1: 1000, level: 1);
        Assert.Equal(101, MedalManager.RewardCalculate(MissionType.PLAN, 100));
        // Going from level 1 to 5 raises the bonus from 1 to 5 percent; a value cached at the
        // first call would still give 101.
        medal.nLevel = 5;
        Assert.Equal(105, MedalManager.RewardCalculate(MissionType.PLAN, 100));
    }

    [Fact]
    public void The_developer_switch_fixes_attack_and_experience_only()
    {
        Player.bFree = true;
        Own(MedalType.WORK_COIN, 10000);
        var m = new SoldierInfo { nAttack = 7, nAttackFinal = 3 };
        Assert.Equal(1_000_000, MedalManager.ExpRate(SoldierGrade.NONCOM, 10));
        Assert.Equal(1_000_000, MedalManager.AttackCalculate(m, false));
        // The fixed attack is only returned: nAttackFinal keeps its 3, so code reading that field
        // does not see the million.
        Assert.Equal(3, m.nAttackFinal);
        Assert.Equal(110, MedalManager.RewardCalculate(MissionType.WORK, 100));
    }

    [Fact]
    public void A_bought_medal_starts_at_level_1_with_its_rows_base_amounts()
    {
        var row = Tables.cTableMedalList[2];
        var medal = new MedalInfo(row.nId);
        // The medal refers to the table row itself, not to a copy, so a change to the row shows in
        // the medal's TM.
        Assert.Same(row, medal.TM);
        Assert.Equal((row.nId, 1, (MedalType)row.nId, false), (medal.nIndex, medal.nLevel, medal.eMedalType, medal.bOpen));
        Assert.Equal((row.nBonusAmount1, row.nBonusAmount2), (medal.nFirstAbility, medal.nSecondAbility));
    }
}
