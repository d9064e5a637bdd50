/*
 * Checks how the player's currencies and recruits change through PlusItem, ReceiveItem, ItemCheck
 * and PurchaseProduct, on a new world for each case. The expected numbers rest on the starting
 * state: no coins, 150 stars, 350 honor, 5 free passes and three members. Balances are read from
 * the live player and records through PlayWorld.Stored, where null means that the record has not
 * been written. Recruits are checked by the member count and the top pop-up.
 */
using Game;

namespace Game.Tests.PlayRules;

public sealed class GainTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Coins go past the 32-bit range and are stored whole. The star amount is 2^32 + 5, of which
    /// only the 5 arrives: 150 + 5 = 155.
    /// </summary>
    [Theory]
    [InlineData(ItemType.COIN, 3_000_000_000L, "SaveLoaderBASECOIN", "3000000000")]
    [InlineData(ItemType.STAR, 4_294_967_301L, "SaveLoaderBASESTAR", "155")]
    [InlineData(ItemType.HONOR, 50L, "SaveLoaderBASEHONOR", "400")]
    [InlineData(ItemType.FREE_PASS, 2L, "SaveLoaderBASEFREEPASS", "7")]
    public void A_gain_adds_to_its_currency_and_saves_its_base_record(ItemType eType, long nAmount, string sRecord, string sStored)
    {
        _world.Player.PlusItem(eType, nAmount, false);

        Assert.Equal(sStored, PlayWorld.Stored(sRecord));
    }

    /// <summary>
    /// 4,294,967,295 is 2^32 - 1, which reads as -1 in 32 bits, so it has to be refused like the
    /// plain negative amounts.
    /// </summary>
    [Theory]
    [InlineData(ItemType.COIN, -500L)]
    [InlineData(ItemType.STAR, -1L)]
    [InlineData(ItemType.STAR, 4_294_967_295L)]
    [InlineData(ItemType.HONOR, -400L)]
    [InlineData(ItemType.FREE_PASS, int.MinValue)]
    public void A_gain_of_a_negative_amount_takes_nothing_and_writes_no_record(ItemType eType, long nAmount)
    {
        var before = (_world.Player.uCoin, _world.Player.nStar, _world.Player.nHonor, _world.Player.nFreePass);

        _world.Player.ReceiveItem(eType, nAmount, false);

        Assert.Equal(before, (_world.Player.uCoin, _world.Player.nStar, _world.Player.nHonor, _world.Player.nFreePass));
        // The free pass record name drops the underscore of its enum name; the other three use the
        // enum name as it is.
        Assert.Null(PlayWorld.Stored("SaveLoaderBASE" + (eType == ItemType.FREE_PASS ? "FREEPASS" : eType.ToString())));
    }

    [Fact]
    public void A_coin_gain_keeps_the_best_single_coin_gain()
    {
        _world.Player.ReceiveItem(ItemType.COIN, 700, false);
        _world.Player.ReceiveItem(ItemType.COIN, 300, false);

        Assert.Equal(1000, _world.Player.uCoin);
        // The best gain is a maximum: the later 300 neither replaces the 700 nor adds to it.
        Assert.Equal(700u, _world.Player.cStatsInfo.nBestCoinReward);
    }

    [Theory]
    [InlineData(ItemType.COIN, 10L, false)]
    [InlineData(ItemType.STAR, 151L, false)]
    [InlineData(ItemType.STAR, 150L, true)]
    [InlineData(ItemType.HONOR, 351L, false)]
    [InlineData(ItemType.FREE_PASS, 5L, true)]
    [InlineData(ItemType.RAND_SOLDIER, 1_000_000L, true)]
    public void A_payment_is_taken_only_when_the_balance_allows_it(ItemType eType, long nPrice, bool bPaid)
    {
        var before = (_world.Player.uCoin, _world.Player.nStar, _world.Player.nHonor, _world.Player.nFreePass);

        // ItemCheck must only look. If it took the 150 stars itself, the purchase on the next line
        // would be refused.
        Assert.Equal(bPaid, _world.Player.ItemCheck(eType, nPrice));
        Assert.Equal(bPaid, _world.Player.PurchaseProduct(eType, nPrice));

        var after = (_world.Player.uCoin, _world.Player.nStar, _world.Player.nHonor, _world.Player.nFreePass);
        // A recruit type has no balance behind it, so its price of 1,000,000 passes the check and
        // changes none of the four currencies.
        Assert.Equal(bPaid && eType is not ItemType.RAND_SOLDIER, before != after);
    }

    /// <summary>Each currency at its limit: a price of the whole balance is paid down to nothing, one more is refused.</summary>
    [Theory]
    [InlineData(ItemType.COIN, 0, true)]
    [InlineData(ItemType.COIN, 1, false)]
    [InlineData(ItemType.STAR, 0, true)]
    [InlineData(ItemType.STAR, 1, false)]
    [InlineData(ItemType.HONOR, 0, true)]
    [InlineData(ItemType.HONOR, 1, false)]
    [InlineData(ItemType.FREE_PASS, 0, true)]
    [InlineData(ItemType.FREE_PASS, 1, false)]
    public void A_price_of_the_whole_balance_is_paid_and_one_more_is_refused(ItemType eType, long nOver, bool bPaid)
    {
        // Seven billion coins do not fit in 32 bits, so the comparison of price and balance has to
        // be done in 64.
        var p = _world.Player;
        (p.uCoin, p.nStar, p.nHonor, p.nFreePass) = (7_000_000_000L, 150, 350, 5);
        // Kept in a local because Balance reads the live player, which holds 0 once the price is
        // paid.
        var balance = Balance(eType);

        Assert.Equal(bPaid, p.ItemCheck(eType, balance + nOver));
        Assert.Equal(bPaid, p.PurchaseProduct(eType, balance + nOver));

        Assert.Equal(bPaid ? 0 : balance, Balance(eType));
    }

    /// <summary>
    /// Anything that is not coin, star or honor falls through to the free passes, so a new currency
    /// needs its own arm here.
    /// </summary>
    private long Balance(ItemType eType) => eType switch
    {
        ItemType.COIN => _world.Player.uCoin,
        ItemType.STAR => _world.Player.nStar,
        ItemType.HONOR => _world.Player.nHonor,
        _ => _world.Player.nFreePass,
    };

    /// <summary>
    /// A payment of zero goes through the normal path and saves the unchanged 150, while a refused
    /// one leaves before the save.
    /// </summary>
    [Fact]
    public void A_short_balance_writes_no_record_and_a_zero_payment_still_writes_one()
    {
        Assert.False(_world.Player.PurchaseProduct(ItemType.STAR, 151));
        Assert.Null(PlayWorld.Stored("SaveLoaderBASESTAR"));

        Assert.True(_world.Player.PurchaseProduct(ItemType.STAR, 0));
        Assert.Equal("150", PlayWorld.Stored("SaveLoaderBASESTAR"));
    }

    [Fact]
    public void A_star_gain_that_would_pass_the_range_stops_at_its_end()
    {
        // 150 + 2,147,483,647 would overflow an int; the sum is held at int.MaxValue instead of
        // wrapping to a negative balance.
        _world.Player.ReceiveItem(ItemType.STAR, int.MaxValue, false);

        Assert.Equal(int.MaxValue, _world.Player.nStar);
    }

    [Fact]
    public void A_full_guild_refuses_a_recruit_with_the_capacity_message()
    {
        // Setting the capacity to the current count of three leaves no free place.
        _world.Player.nMaxSoldier = _world.Player.SoldierList.Count;

        _world.Player.PlusItem(ItemType.RAND_SOLDIER, 1, true);

        var message = Assert.IsType<PopUpMessage>(PlayWorld.TopPopUp());
        Assert.Equal("병력 구입 실패", message.TXT_Title!.Text);
        Assert.Equal("더 이상 병력을 구입 할 수 없습니다.\n구입을 원하실 경우 병력을 전출시켜주십시오.", message.TXT_Info!.Text);
        Assert.Equal(3, _world.Player.SoldierList.Count);
    }

    [Fact]
    public void A_recruit_with_the_show_flag_adds_one_member_whatever_the_amount_and_shows_it()
    {
        _world.Player.PlusItem(ItemType.RAND_SOLDIER, 3, true);

        Assert.Equal(4, _world.Player.SoldierList.Count);
        // A recruit is added at the end of the list, so the last entry is the new one.
        var recruit = _world.Player.SoldierList[^1];
        var window = Assert.IsType<PopUpMissionSuccess>(PlayWorld.TopPopUp());
        Assert.Equal(PopUpShowType.BUY_SOLDIER, window.eShowType);
        Assert.Equal(recruit.nTableIndex, window.nCharacterId);
        Assert.EndsWith(" " + TableManager.Instance!.GetCharacter(recruit.nTableIndex)!.sName, window.TXT_Message!.Text);
    }

    /// <summary>
    /// The same call that recruits with the flag set does nothing without it: no member and no
    /// window.
    /// </summary>
    [Fact]
    public void A_recruit_without_the_show_flag_adds_nobody()
    {
        _world.Player.PlusItem(ItemType.RAND_OFFICER, 1, false);

        Assert.Equal(3, _world.Player.SoldierList.Count);
        Assert.Null(PlayWorld.TopPopUp());
    }
}
