/*
 * Checks two shared rules of Util: which character a recruit item draws, and whether a balance
 * covers a price. Draws are scripted through Random.QueueInts, so each row fixes the numbers the
 * rule consumes and names the character id that must come out. The affordability rows go through
 * both the enum and the int overload, which must agree.
 */
using Game;

namespace Game.Tests.Rules;

public sealed class RecruitDrawTests : RulesFixture
{
    private readonly SoundManager _sound;

    public RecruitDrawTests()
    {
        StartGame();
        _sound = Managers.AddComponent<SoundManager>();
        _sound.cSoundTableDataList.Add(new SoundTableData { sName = SC.GET_SOLDIER });
        // Character 21 sits between the two of grade 1, so a draw of 1 must count only that
        // grade's characters and land on id 2.
        Tables.cTableCharacterList =
        [
            new Table_Character { nId = 1, nGrade = 1 },
            new Table_Character { nId = 21, nGrade = 2 },
            new Table_Character { nId = 2, nGrade = 1 },
            new Table_Character { nId = 31, nGrade = 3 },
            new Table_Character { nId = 41, nGrade = 4 },
        ];
    }

    /// <summary>
    /// An application form consumes two numbers, first the grade and then the place within it. The
    /// grade turns between 94 and 95: SECOND_APP_FORM goes from grade 1 to 2, SPECIAL_APP_FORM from
    /// 3 to 2.
    /// </summary>
    [Theory]
    [InlineData(ItemType.RAND_SOLDIER, new[] { 1 }, 2)]
    [InlineData(ItemType.RAND_NONCOM, new[] { 0 }, 21)]
    [InlineData(ItemType.RAND_OFFICER, new[] { 0 }, 31)]
    [InlineData(ItemType.SECOND_APP_FORM, new[] { 94, 0 }, 1)]
    [InlineData(ItemType.SECOND_APP_FORM, new[] { 95, 0 }, 21)]
    [InlineData(ItemType.FIRST_APP_FORM, new[] { 94, 0 }, 21)]
    [InlineData(ItemType.FIRST_APP_FORM, new[] { 95, 0 }, 31)]
    [InlineData(ItemType.SPECIAL_APP_FORM, new[] { 94, 0 }, 31)]
    [InlineData(ItemType.SPECIAL_APP_FORM, new[] { 95, 0 }, 21)]
    public void Each_recruit_kind_draws_its_grade_among_the_characters_in_table_order(ItemType kind, int[] draws, int id)
    {
        Random.QueueInts(draws);
        Assert.Equal(id, Util.AddSoldier(kind));
    }

    [Fact]
    public void A_kind_that_is_no_recruit_plays_the_sound_and_draws_nobody()
    {
        Assert.Equal(0, Util.AddSoldier(ItemType.COIN));
        Assert.True(_sound.AudioDic.ContainsKey("character"));
        Assert.Empty(Player.SoldierList);
    }

    /// <summary>
    /// 4,294,967,446 is 2^32 + 150, so cutting it to 32 bits would leave 150 and wrongly pass.
    /// RAND_SOLDIER passes at any size tried because no balance limits it.
    /// </summary>
    [Theory]
    [InlineData(ItemType.COIN, 5_000_000_000L, true)]
    [InlineData(ItemType.COIN, 5_000_000_001L, false)]
    [InlineData(ItemType.STAR, 150L, true)]
    [InlineData(ItemType.STAR, 151L, false)]
    [InlineData(ItemType.STAR, 4_294_967_446L, false)]
    [InlineData(ItemType.HONOR, 350L, true)]
    [InlineData(ItemType.FREE_PASS, 6L, false)]
    [InlineData(ItemType.RAND_SOLDIER, long.MaxValue, true)]
    public void Affordability_compares_the_balance_in_64_bits(ItemType kind, long amount, bool affordable)
    {
        Player.uCoin = 5_000_000_000L;
        Assert.Equal(affordable, Util.CheckPurchaseProduct(kind, amount));
        Assert.Equal(affordable, Util.CheckPurchaseProduct((int)kind, amount));
    }
}
