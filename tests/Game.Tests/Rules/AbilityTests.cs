/*
 * Checks the ability flag helpers in Util and the percentage success roll. Abilities are bits of
 * one number: bit value 1 is ability 1, 512 is ability 10, and 1023 holds all ten. Draws are
 * queued through Random.QueueInts, which makes redraws and roll limits repeatable; the last test
 * replaces the random source with a recorder to see which range is asked for.
 */
using Game;

namespace Game.Tests.Rules;

public sealed class AbilityTests : RulesFixture
{
    /// <summary>
    /// 48 is 16 + 32, abilities 5 and 6, and the lower one wins. No flags give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(48, 5)]
    [InlineData(512, 10)]
    public void The_lowest_ability_gives_its_number(int flags, int number)
        => Assert.Equal(number, Util.GetAbilityType((AbilityType)flags));

    [Theory]
    [InlineData(513, new[] { 1, 10 })]
    [InlineData(0, new int[0])]
    [InlineData(1023, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void The_ability_list_holds_the_bit_numbers_in_order(int flags, int[] numbers)
    {
        var list = Util.GetAbilityTypeList((AbilityType)flags);
        // The result is the shared static list, so a later call can change a list the caller still
        // holds.
        Assert.Same(Util.cAbilityTypeList, list);
        Assert.Equal(numbers, list);
    }

    [Fact]
    public void Flags_are_appended_to_the_callers_list_without_clearing_it()
    {
        var list = new List<AbilityType> { AbilityType.TANK };
        Util.GetAddAbilityTypeList(AbilityType.INFANTRY | AbilityType.MUSIC, list);
        Assert.Equal([AbilityType.TANK, AbilityType.INFANTRY, AbilityType.MUSIC], list);
    }

    [Fact]
    public void Sets_that_share_an_ability_compare_true()
    {
        Assert.True(Util.AbilityTypeCompare(AbilityType.KITCHEN | AbilityType.MP, AbilityType.MP));
        Assert.False(Util.AbilityTypeCompare(AbilityType.KITCHEN, AbilityType.MP));
    }

    [Fact]
    public void A_new_ability_is_redrawn_until_it_is_one_not_held()
    {
        // Draws 1 and 6 are already held and are thrown away; 3 is the first new one.
        Random.QueueInts(1, 6, 3);
        var flags = Util.AddAbility(AbilityType.INFANTRY | AbilityType.SIGNAL);
        Assert.Equal(AbilityType.INFANTRY | AbilityType.SIGNAL | AbilityType.KITCHEN, flags);
    }

    [Fact]
    public void All_ten_abilities_held_come_back_unchanged()
    {
        // No draw could be new here, so the method has to return without redrawing, or it would
        // loop forever.
        var all = (AbilityType)1023;
        Assert.Equal(all, Util.AddAbility(all));
    }

    /// <summary>
    /// 50 percent is 5000 hundredths, so 5000 succeeds and 5001 fails. 0.009 percent is 0.9
    /// hundredths, below the smallest draw of 1.
    /// </summary>
    [Theory]
    [InlineData(50f, 5000, true)]
    [InlineData(50f, 5001, false)]
    [InlineData(100f, 9999, true)]
    [InlineData(0.009f, 1, false)]
    [InlineData(0f, 1, false)]
    [InlineData(-10f, 1, false)]
    [InlineData(0.01f, 1, true)]
    public void The_success_roll_succeeds_when_the_draw_is_at_most_the_rate_in_hundredths(float percent, int draw, bool success)
    {
        Random.QueueInts(draw);
        Assert.Equal(success, Util.GetResultCalcProbability(percent));
    }

    [Fact]
    public void The_success_roll_draws_from_1_to_9999()
    {
        var draws = new List<int>();
        Platform.Engine.Random = new RecordingRandom(draws);
        for (var i = 0; i < 3; i++)
        {
            Util.GetResultCalcProbability(50f);
        }
        Assert.All(draws, d => Assert.Equal(1, d));
    }

    private sealed class RecordingRandom(List<int> mins) : Platform.IRandomSource
    {
        public int Range(int minInclusive, int maxExclusive)
        {
            // The upper bound is exclusive, so the highest draw is 9999 and a rate of 100 percent
            // cannot fail.
            Assert.Equal(10000, maxExclusive);
            mins.Add(minInclusive);
            return minInclusive;
        }

        public float Range(float min, float max) => min;
    }
}
