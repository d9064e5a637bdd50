/*
 * Checks how members gain experience and levels, when they count as maxed, and how grade and
 * ability names are derived. The constructor installs small tables after StartGame, so expected
 * numbers can be worked out from them: soldiers have five levels that hold 10, 50, 100, 40 and 60
 * experience and set the attack to 15 up to 35. Generals read the fourth list, with two levels.
 */
using Game;

namespace Game.Tests.Rules;

public sealed class ExperienceTests : RulesFixture
{
    public ExperienceTests()
    {
        StartGame();
        Tables.cTableExpGradeList1 = ExpList([10, 50, 100, 40, 60], [15, 20, 25, 30, 35]);
        Tables.cTableExpGradeList4 = ExpList([10, 20], [100, 200]);
    }

    private static SoldierInfo Member(SoldierGrade grade, int level, int exp)
        => new() { eGrade = grade, nLevel = level, nExp = exp, nAttack = 1 };

    /// <summary>
    /// A level must be exceeded, not just filled: 90 + 10 stays at level 3. From level 1, 75 pays
    /// 10 and 50 and leaves 15 at level 3 with attack 25. At the top, experience is cut to 60.
    /// </summary>
    [Theory]
    [InlineData(3, 90, 10, false, 3, 100, 1)]
    [InlineData(3, 100, 11, true, 4, 11, 30)]
    [InlineData(1, 0, 75, true, 3, 15, 25)]
    [InlineData(5, 50, 20, false, 5, 60, 1)]
    [InlineData(5, 60, 5, false, 5, 60, 1)]
    [InlineData(4, 0, 1000, true, 5, 60, 35)]
    public void Experience_levels_up_past_each_full_level_and_stops_at_the_top(
        int level, int exp, int amount, bool levelled, int newLevel, int newExp, int attack)
    {
        var m = Member(SoldierGrade.SOLDIER, level, exp);
        Assert.Equal(levelled, Util.UpdateSoldierExp(m, amount));
        Assert.Equal((newLevel, newExp, attack), (m.nLevel, m.nExp, m.nAttack));
    }

    [Fact]
    public void A_level_the_table_lacks_stops_the_levelling()
    {
        var m = Member(SoldierGrade.SOLDIER, 9, 0);
        Assert.False(Util.UpdateSoldierExp(m, 500));
        // With no row there is no limit to cut to, so the full 500 is kept.
        Assert.Equal((9, 500), (m.nLevel, m.nExp));
    }

    [Fact]
    public void A_grade_that_is_not_a_member_grade_gains_nothing()
    {
        var m = Member((SoldierGrade)7, 1, 0);
        Assert.False(Util.UpdateSoldierExp(m, 50));
        Assert.False(Util.CheckSoldierMax(m));
        Assert.Equal(0, m.nExp);
        Assert.Equal("", Util.GetGradeName(m));
    }

    [Theory]
    [InlineData(SoldierGrade.SOLDIER, 5, 60, true)]
    [InlineData(SoldierGrade.SOLDIER, 5, 59, false)]
    [InlineData(SoldierGrade.SOLDIER, 4, 60, false)]
    [InlineData(SoldierGrade.GENERAL, 2, 20, true)]
    public void The_maximum_is_the_top_level_with_full_experience(SoldierGrade grade, int level, int exp, bool max)
        => Assert.Equal(max, Util.CheckSoldierMax(Member(grade, level, exp)));

    /// <summary>
    /// The title is cut at its first space without trimming, so a leading space gives an empty
    /// word.
    /// </summary>
    [Theory]
    [InlineData("이병 1", "이병")]
    [InlineData("상병", "상병")]
    [InlineData(" 병장", "")]
    public void The_grade_word_is_the_first_word_of_the_level_title(string title, string word)
    {
        Tables.cTableExpGradeList1[1].sName = title;
        Assert.Equal(word, Util.GetGradeName(Member(SoldierGrade.SOLDIER, 2, 0)));
    }

    [Fact]
    public void The_card_names_a_signal_character_differently_from_the_badge()
    {
        Tables.cTableCharacterList = [new Table_Character { nId = 5, nAbility = 32 }, new Table_Character { nId = 6, nAbility = 48 }];
        Assert.Equal("법사", Util.GetAbilityName(5));
        // Two methods with nearly the same spelling are compared: for flags 48, GetAbilityName
        // gives empty text and GetAbliityName gives a name.
        Assert.Equal("", Util.GetAbilityName(6));
        Assert.Equal("마법", Util.GetAbliityName(6));
    }
}
