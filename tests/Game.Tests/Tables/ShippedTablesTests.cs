/*
 * Loads the real game tables through TableManager and checks the promises that game rules rely on
 * when they look rows up by id, slot, grade or position. The constructor loads the tables once per
 * test and stops at a load error, so each test can assume complete lists in _tm. Most tests check
 * ids, ranges and references; the last two check balance, namely that prices rise and that early
 * progress takes a sensible time. A failure here usually means that table data and the constants
 * in code no longer agree.
 */
using Platform;

namespace Game.Tests.Tables;

/// <summary>The game content shipped with the game meets every reference the rules make into it.</summary>
public sealed class ShippedTablesTests : IDisposable
{
    private static readonly SoldierGrade[] Grades = [SoldierGrade.SOLDIER, SoldierGrade.NONCOM, SoldierGrade.OFFICER, SoldierGrade.GENERAL];
    private static readonly int[] ItemTypes = [.. Enum.GetValues<ItemType>().Select(t => (int)t)];
    private readonly TableManager _tm;

    /// <summary>
    /// The engine is reset first so that nothing is carried over from another test. LoadError is
    /// read straight after AddComponent, so the tables are loaded by then.
    /// </summary>
    public ShippedTablesTests()
    {
        Engine.Reset();
        _tm = new GameObject("Tables").AddComponent<TableManager>();
        Assert.Null(_tm.LoadError);
    }

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Compares ids in list order, so a gap, a duplicate or a swapped row fails. Three rows with
    /// first 2 must be 2, 3, 4. An empty list passes, so callers that need rows must check that
    /// separately.
    /// </summary>
    private static void AssertIdsRunFromOne<T>(IEnumerable<T> rows, Func<T, int> id, int first = 1)
        => Assert.Equal(Enumerable.Range(first, rows.Count()), rows.Select(id));

    /// <summary>
    /// True for exactly one set bit no higher than MUSIC. n &amp; (n - 1) clears the lowest set
    /// bit: 8 &amp; 7 is 0 and passes, 12 &amp; 11 is 8 and fails. Zero would also give 0, hence
    /// the n &gt; 0 test.
    /// </summary>
    private static bool IsOneFlag(int n) => n > 0 && n <= (int)AbilityType.MUSIC && (n & (n - 1)) == 0;

    [Fact]
    public void The_starting_members_and_every_grade_have_characters()
    {
        // The members a new game starts with are looked up by these fixed ids.
        Assert.All(new[] { 1, 2, 21 }, id => Assert.NotNull(_tm.GetCharacter(id)));
        Assert.All(Grades, g => Assert.Contains(_tm.cTableCharacterList, c => c.nGrade == (int)g));
        Assert.All(_tm.cTableCharacterList, c => Assert.True(IsOneFlag(c.nAbility), $"character {c.nId}"));
        Assert.Equal(_tm.cTableCharacterList.Count, _tm.cTableCharacterList.Select(c => c.nId).Distinct().Count());
        Assert.All(_tm.cTableCharacterList, c => Assert.InRange(c.nTribe, 0, 4));
    }

    [Fact]
    public void Every_grade_has_levels_without_gaps_and_every_rank_has_speech_lines()
    {
        foreach (var grade in Grades)
        {
            var levels = _tm.GetExpGradeList(grade);
            Assert.NotEmpty(levels);
            AssertIdsRunFromOne(levels, l => l.nId);
            // Speech lines are found through the rank of a level, so a rank without lines would
            // leave its soldiers with nothing to say.
            Assert.All(levels, l => Assert.NotEmpty(_tm.GetMents(l.nRank)));
            Assert.All(levels, l => Assert.True(l.nExp > 0 && l.nPower > 0));
            // Selling looks its price up by grade and level together, so each level needs its own
            // row.
            Assert.All(levels, l => Assert.NotNull(_tm.GetPriceSell(grade, l.nId)));
        }
    }

    [Fact]
    public void Errands_run_from_one_and_every_errand_slot_has_errands()
    {
        AssertIdsRunFromOne(_tm.cTableErrandList, e => e.nId);
        // A slot that can be bought but has no errands would earn nothing.
        Assert.All(Enumerable.Range(1, NC.ERRAND_SLOT_NUMBER), s => Assert.NotEmpty(_tm.GetErrandsBySlot(s)));
        Assert.Equal(1, _tm.cTableErrandList[0].nSlot);
        Assert.All(_tm.cTableErrandList, e => Assert.True(e.nTime > 0 && e.nCoinReward > 0));
    }

    [Fact]
    public void The_troop_grid_has_whole_tiers_with_ids_by_line_and_tier()
    {
        var tiers = _tm.cTableFieldList.Select(f => f.nUpper).Distinct().Order().ToList();
        Assert.Equal(Enumerable.Range(1, tiers.Count), tiers);
        Assert.InRange(tiers.Count, 10, 60);
        foreach (var tier in tiers)
        {
            Assert.Equal([1, 2, 3], _tm.cTableFieldList.Where(f => f.nUpper == tier).Select(f => f.nLine).Order());
        }
        Assert.All(_tm.cTableFieldList, f => Assert.Equal((f.nLine - 1) * 60 + f.nUpper, f.nId));
        Assert.All(new[] { 1, 61, 121 }, id => Assert.Equal(1, _tm.GetField(id)!.nUpper));
        Assert.All(_tm.cTableFieldList, f => Assert.True(f.nMultiAmount > 0));
    }

    [Theory]
    [InlineData(MissionType.WORK)]
    [InlineData(MissionType.TRAINING)]
    [InlineData(MissionType.PLAN)]
    public void Every_troop_cell_offers_missions_of_its_kind(MissionType kind)
    {
        // Ties the mission kinds to the grid: the number of a kind is one above its line, so
        // renumbering the enum would break the match.
        var line = (int)kind - 1;
        foreach (var cell in _tm.cTableFieldList.Where(f => f.nLine == line))
        {
            Assert.NotEmpty(_tm.GetMissionsByField(kind, cell.nField));
        }
        // The first row of each mission table must belong to the tier 1 cell of its line, the cell
        // that is open from the start.
        var first = _tm.GetMission(kind, MissionRows(kind)[0].nId)!;
        Assert.Equal(_tm.GetField(1, line)!.nField, first.nField);
    }

    [Theory]
    [InlineData(MissionType.WORK)]
    [InlineData(MissionType.TRAINING)]
    [InlineData(MissionType.PLAN)]
    public void Missions_ask_for_single_abilities_and_pay_known_items(MissionType kind)
    {
        var rows = MissionRows(kind);
        Assert.Equal(rows.Count, rows.Select(r => r.nId).Distinct().Count());
        // A mission may list several abilities, but each entry has to be a single flag and not a
        // combination.
        Assert.All(rows, r => Assert.All(r.nAbility, a => Assert.True(IsOneFlag(a), $"mission {r.nId}")));
        Assert.All(rows, r => Assert.Contains(r.nRewardType, ItemTypes));
        Assert.All(rows, r => Assert.InRange(r.nMember, 1, 5));
        Assert.All(rows, r => Assert.True(r.nWorkAmount > 0 && r.nRewardAmount > 0 && r.nExpReward > 0));
    }

    [Fact]
    public void Milestones_run_from_one_with_positive_weights()
    {
        foreach (var (_, list) in _tm.cTableMC)
        {
            Assert.NotEmpty(list);
            AssertIdsRunFromOne(list, m => m.nId);
            // A zero weight would mean a milestone that can never be drawn, and a zero target one
            // that is complete at once.
            Assert.All(list, m => Assert.True(m.nAppearRate > 0 && m.nCompleteNumber > 0));
            Assert.All(list, m => Assert.Contains(m.nRewardType, ItemTypes));
        }
    }

    [Fact]
    public void Slot_prices_cover_every_slot_up_to_its_maximum()
    {
        AssertIdsRunFromOne(_tm.cTablePriceErrandSlotList, r => r.nId);
        AssertIdsRunFromOne(_tm.cTablePriceErrandAutoList, r => r.nId);
        AssertIdsRunFromOne(_tm.cTablePriceWorkSlotList, r => r.nId);
        AssertIdsRunFromOne(_tm.cTablePriceTrainningSlotList, r => r.nId);
        // Together with ids that run from one, an equal count means that each slot number up to
        // the maximum has exactly one price row.
        Assert.Equal(NC.ERRAND_SLOT_NUMBER, _tm.cTablePriceErrandSlotList.Count);
        Assert.Equal(NC.ERRAND_SLOT_NUMBER, _tm.cTablePriceErrandAutoList.Count);
        Assert.Equal(NC.WORK_SLOT_NUMBER, _tm.cTablePriceWorkSlotList.Count);
        Assert.Equal(NC.TRAINING_SLOT_NUMBER, _tm.cTablePriceTrainningSlotList.Count);
    }

    [Fact]
    public void Reset_re_founding_promotion_and_guild_rows_exist()
    {
        Assert.All(new[] { MissionType.WORK, MissionType.TRAINING, MissionType.PLAN }, k => Assert.NotNull(_tm.GetPriceReset(k)));
        Assert.NotNull(_tm.GetPriceRecon());
        // GENERAL is left out because there is no higher grade to be promoted to.
        Assert.All(new[] { SoldierGrade.SOLDIER, SoldierGrade.NONCOM, SoldierGrade.OFFICER }, g => Assert.NotNull(_tm.GetPricePromote(g)));
        // Stops one below the maximum, since the highest guild grade has no further upgrade.
        Assert.All(Enumerable.Range(1, NC.MAX_UPGRADE - 1), g => Assert.NotNull(_tm.GetGuildUpgrade(g)));
    }

    [Fact]
    public void Thirty_medals_are_the_medal_kinds_with_prices_for_every_ordinal_and_level()
    {
        AssertIdsRunFromOne(_tm.cTableMedalList, m => m.nId);
        Assert.Equal(30, _tm.cTableMedalList.Count);
        // Prices are looked up by how many medals have been bought, so there must be one for each
        // of the thirty.
        Assert.All(Enumerable.Range(1, _tm.cTableMedalList.Count), k => Assert.NotNull(_tm.GetPriceMedal(k)));
        // Upgrade rows carry the level they lead to, so they begin at 2 and end at the maximum
        // level.
        AssertIdsRunFromOne(_tm.cTablePriceMedalUpgradeList, r => r.nId, first: 2);
        Assert.Equal(NC.MEDAL_MAX_UPGRADE, _tm.cTablePriceMedalUpgradeList[^1].nId);
    }

    [Fact]
    public void The_shop_rows_hold_their_fixed_roles()
    {
        var shop = _tm.cTableShopList;
        AssertIdsRunFromOne(shop, s => s.nId);
        Assert.True(shop.Count >= 13);
        Assert.Equal(0, shop[0].nRewardType);
        Assert.True(shop[0].nBuyLimit > 0);
        // Rules reach shop rows by position. As ids run from one, index 2 is row 3 and index 12 is
        // row 13, so inserting a row in between would shift these roles.
        Assert.All(new[] { shop[2], shop[12] }, s => Assert.True(s.bWait && s.nWaitTime > 0 && s.nBuyLimit > 0, $"shop row {s.nId}"));
        Assert.Equal((int)ItemType.STAR, shop[12].nRewardType);
        Assert.Equal((int)PayType.AD, shop[12].nPayType);
        Assert.All(shop, s => Assert.True(Enum.IsDefined((PayType)s.nPayType)));
    }

    [Fact]
    public void Operations_room_items_are_unique_with_the_three_starting_items_in_places_one_to_three()
    {
        Assert.Equal(_tm.cTableOperate.Count, _tm.cTableOperate.Select(o => o.nId).Distinct().Count());
        // Order matters here: items 101, 201 and 301 must fill places 1, 2 and 3 respectively.
        Assert.Equal([1, 2, 3], new[] { 101, 201, 301 }.Select(id => _tm.GetOperate(id)!.nEquipPos));
        Assert.All(_tm.cTableOperate, o => Assert.InRange(o.nEquipPos, 1, 8));
        Assert.All(_tm.cTableOperate, o => Assert.InRange(o.nType, 1, 4));
    }

    [Fact]
    public void Prices_experience_and_attack_rise_step_by_step()
    {
        // These lists are compared in table order, whereas the troop cells below are first sorted
        // by tier within their line.
        AssertRising(_tm.cTablePriceErrandSlotList.Select(r => (long)r.nMoneyAmount));
        AssertRising(_tm.cTablePriceWorkSlotList.Select(r => (long)r.nMoneyAmount));
        AssertRising(_tm.cTablePriceTrainningSlotList.Select(r => (long)r.nMoneyAmount));
        AssertRising(_tm.cTablePriceMedalList.Select(r => (long)r.nBuyMoenyAmount));
        AssertRising(_tm.cTablePricePromoteList.Select(r => (long)r.nMoneyAmount));
        foreach (var line in new[] { 1, 2, 3 })
        {
            AssertRising(_tm.cTableFieldList.Where(f => f.nLine == line).OrderBy(f => f.nUpper).Select(f => f.nOpenPriceAmonut));
        }
        foreach (var grade in Grades)
        {
            AssertRising(_tm.GetExpGradeList(grade).Select(l => (long)l.nExp));
            AssertRising(_tm.GetExpGradeList(grade).Select(l => (long)l.nPower));
        }
        // Inside a grade, power has already been checked to rise; these lines check the step
        // between grades, so that the first level of a grade beats the last level of the one
        // below.
        Assert.True(_tm.cTableExpGradeList2[0].nPower > _tm.cTableExpGradeList1[^1].nPower);
        Assert.True(_tm.cTableExpGradeList3[0].nPower > _tm.cTableExpGradeList2[^1].nPower);
        Assert.True(_tm.cTableExpGradeList4[0].nPower > _tm.cTableExpGradeList3[^1].nPower);
    }

    /// <summary>
    /// A player who keeps every owned errand running and always buys the cheapest next errand slot or troop
    /// cell reaches tier 10 on all three lines, the gate of medals and re-founding, within a few hours on
    /// errand coins alone (missions only speed this up).
    /// </summary>
    [Fact]
    public void Errand_coins_alone_open_tier_ten_on_every_line_within_a_few_hours()
    {
        var slots = 1;
        var tier = new Dictionary<int, int> { [1] = 1, [2] = 1, [3] = 1 };
        double coins = 0, seconds = 0;
        while (tier.Values.Min() < 10)
        {
            // Sums the bonus of each tier opened so far on the three lines as a percentage: a
            // total of 50 multiplies the income by 1.5.
            var bonus = tier.Sum(t => Enumerable.Range(1, t.Value).Sum(u => _tm.GetField(u, t.Key)!.nErrandBonusAmount / 1000));
            var income = Enumerable.Range(1, slots).Sum(ErrandCoinsPerSecond) * (1 + bonus / 100.0);
            var (cost, line) = slots < NC.ERRAND_SLOT_NUMBER ? (_tm.GetPriceErrandSlot(slots + 1)!.nMoneyAmount, 0) : (long.MaxValue, 0);
            // Lines already at tier 10 are left out, so coins go only to what still has to be
            // opened. While the loop runs, at least one line qualifies.
            foreach (var (l, t) in tier.Where(t => t.Value < 10))
            {
                var price = _tm.GetField(t + 1, l)!.nOpenPriceAmonut;
                if (price < cost)
                {
                    (cost, line) = (price, l);
                }
            }
            // Waits only for the missing coins. With a cost of 100, 40 coins in hand and an income
            // of 2 a second, that is 30 s, and the coins then come to 40 + 60 - 100 = 0.
            var wait = Math.Max(0, cost - coins) / income;
            seconds += wait;
            coins += wait * income - cost;
            if (line == 0)
            {
                slots++;
            }
            else
            {
                tier[line]++;
            }
        }
        // The lower bound matters too: under one hour the early game would be over too quickly.
        Assert.InRange(TimeSpan.FromSeconds(seconds).TotalHours, 1, 5);
    }

    /// <summary>
    /// Errands of a slot are counted as run one after another, so total coins are divided by total
    /// time, with nTime in milliseconds. 10 coins in 2000 and 20 in 3000 give 30 / 5 = 6 a second.
    /// Needs a slot with errands of positive time, which the errand test checks.
    /// </summary>
    private double ErrandCoinsPerSecond(int slot)
    {
        var errands = _tm.GetErrandsBySlot(slot);
        return errands.Sum(e => (double)e.nCoinReward) / errands.Sum(e => e.nTime / 1000.0);
    }

    /// <summary>
    /// Pairs each value with its successor and demands a strict rise, so equal neighbours fail.
    /// Lists with fewer than two values pass.
    /// </summary>
    private static void AssertRising(IEnumerable<long> values)
    {
        var list = values.ToList();
        Assert.All(list.Zip(list.Skip(1)), p => Assert.True(p.Second > p.First, $"{p.First} then {p.Second}"));
    }

    /// <summary>
    /// Copies the rows of each kind into a list of their common base type, so one test body serves
    /// all three. Any kind other than WORK and TRAINING gets the tactic table.
    /// </summary>
    private List<Table_Main> MissionRows(MissionType kind) => kind switch
    {
        MissionType.WORK => [.. _tm.cTableWorkList],
        MissionType.TRAINING => [.. _tm.cTableTrainningList],
        _ => [.. _tm.cTableTacticList],
    };
}
