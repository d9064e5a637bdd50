/*
 * Tests the item rows of the shop and recruit windows: purchases with stars and coins, rewarded
 * videos, star packs, recruits and the recall of members. The constructor opens both windows and
 * builds a separate full list, and Row picks the right window by an item's position, which is also
 * its index in the player's PXList. After changing the player or a table, most tests run the world
 * for a little over a second so the rows catch up, then press a button and compare the player, the
 * row and the top message. For videos, HoldAnswers keeps a report back until Release delivers it.
 */
using Platform;

namespace Game.Tests.Screens;

public sealed class PXRowTests : IDisposable
{
    private readonly ShopWorld _world = ShopWorld.Start();
    private readonly UIPXSlotManager _shop;
    private readonly UIPXSlotManager _recruit;
    private readonly UIPXSlotManager _all;

    public PXRowTests()
    {
        _shop = List(PopUpType.SHOP);
        _recruit = List(PopUpType.ADDSOLDIER);
        // A list built outside the two windows, used for the recall row.
        _all = ShopTemplates.PXList(new GameObject("Every item"), EPXSLOT.DEFAULT);
        _world.Run(0.3f);
    }

    private static UIPXSlotManager List(PopUpType type) => PopUpManager.ExecutePopUp(type)!.GetComponentInChildren<UIPXSlotManager>()!;

    public void Dispose() => _world.Dispose();

    private PlayerInfo Player => _world.Player;

    /// <summary>
    /// Positions 0 to 5 come from the recruit window and later ones from the shop. Both lists are
    /// indexed by the overall item position, so no offset is subtracted.
    /// </summary>
    private UIPXSlot Row(int position) => (position < 6 ? _recruit : _shop).cPXSlotList[position];

    /// <summary>
    /// Found as the first child of the grid, so it depends on the order of the children there and
    /// not on an index in PXList.
    /// </summary>
    private UIPXSlot RecallRow => _all.GRID_PX!.GameObject.Children[0].GetComponent<UIPXSlot>()!;

    [Fact]
    public void An_item_bought_up_to_its_daily_limit_shows_the_count_and_waits_for_the_next_refresh()
    {
        Player.nStar = 400;
        var row = Row(7);
        _world.Run(1.1f);

        row.BTN_Buy!.PerformClick();
        row.BTN_Buy.PerformClick();
        // The third press is one over the daily limit of 2. Two purchases at 130 each leave 400 -
        // 260 = 140 stars and add 2 × 5 passes to the 5 already held.
        row.BTN_Buy.PerformClick();

        Assert.Equal((140, 5 + 10), (Player.nStar, Player.nFreePass));
        Assert.Equal("상품 구입 완료", ShopWorld.Top<PopUpMessage>().TXT_Title!.Text);
        Assert.Equal("프리패스 5장 [4D743C](2/2)", row.TXT_Buy_Descript!.Text);
        Assert.Equal("구입한도 초과\n(06시 초기화)", row.TXT_Buy_Title!.Text);
        Assert.False(row.BTN_Buy.IsEnabled);

        // Moves the clock past the 06:00 reset named in the row's text; the count goes back to 0
        // once the world runs again.
        _world.Clock.Advance(TimeSpan.FromHours(21));
        _world.Run(1.1f);

        Assert.Equal(0, Player.PXList[7].nCount);
        Assert.Equal("프리패스 5장 [4D743C](0/2)", row.TXT_Buy_Descript.Text);
        Assert.True(row.BTN_Buy.IsEnabled);
    }

    [Fact]
    public void The_advertisement_star_item_grows_by_video_and_waits_between_videos()
    {
        var row = Row(12);
        Assert.Equal("광고를 보고 스타를 받습니다+10\n5분마다 받을 수 있습니다", row.TXT_Buy_Descript_Detail!.Text);
        var stars = Player.nStar;
        // Each video pays 5 stars more than the one before, up to the limit of three.
        int[] grants = [10, 15, 20];
        foreach (var grant in grants)
        {
            // The answer has to be arranged before the press, as the press is what starts the
            // video.
            _world.Ads.CompleteNextVideo();
            row.BTN_Buy!.PerformClick();
            _world.Run(0.1f);
            stars += grant;
            Assert.Equal(stars, Player.nStar);
            Assert.Equal("광고 대기 중\n5분 ", row.TXT_Buy_Title!.Text);
            Assert.False(row.BTN_Buy.IsEnabled);

            // 300 seconds are the five minutes of waiting. After the third video the same wait
            // ends at the daily limit, so the limit text appears in place of an enabled button.
            _world.Pass(300f);
        }

        Assert.Equal("무료 스타 [4D743C](3/3)", row.TXT_Buy_Descript!.Text);
        Assert.Equal("구입한도 초과\n(06시 초기화)", row.TXT_Buy_Title!.Text);
        Assert.Equal(3, _world.Ads.Count("ShowRewardedVideo"));
    }

    [Fact]
    public void A_failed_video_says_so_and_grants_nothing()
    {
        var stars = Player.nStar;
        _world.Ads.FailNextVideo();

        Row(12).BTN_Buy!.PerformClick();
        _world.Run(0.1f);

        Assert.Equal(stars, Player.nStar);
        // A failed video must not use up one of the day's views either.
        Assert.Equal(0, Player.PXList[12].nCount);
        Assert.Equal("무료 스타\n오류가 발생하여\n구입에 실패하였습니다.", ShopWorld.Top<PopUpMessage>().TXT_Info!.Text);
    }

    /// <summary>
    /// Covers two ways for a request to end without a report: 3.5 seconds after the game returns to
    /// the front, or 91 seconds with the game left running.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_unreported_by_its_time_out_says_nothing_failed_lets_the_next_video_play_and_pays_when_it_reports(bool backAtTheFront)
    {
        var row = Row(12);
        var stars = Player.nStar;
        _world.Ads.HoldAnswers = true;
        row.BTN_Buy!.PerformClick();
        _world.Run(0.1f);

        if (backAtTheFront)
        {
            Engine.SetPaused(true);
            _world.Run(0.1f);
            Engine.SetPaused(false);
            _world.Run(3.5f);
        }
        else
        {
            _world.Run(91f);
        }

        Assert.IsNotType<PopUpMessage>(Game.Tests.PlayRules.PlayWorld.TopPopUp());
        // Turned off before the second press, so the second video is answered straight away while
        // the first one's report is still held back.
        _world.Ads.HoldAnswers = false;
        row.BTN_Buy.PerformClick();
        _world.Run(0.1f);
        Assert.Equal(stars + 10, Player.nStar);
        Assert.Equal(2, _world.Ads.Count("ShowRewardedVideo"));

        // The first video's late completion is paid to the row that asked for it.
        _world.Ads.Release();
        _world.Run(0.1f);
        // The late report is the second payout of this item, so the stars must rise again beyond
        // the first 10.
        Assert.True(Player.nStar > stars + 10);
        Assert.IsNotType<PopUpMessage>(Game.Tests.PlayRules.PlayWorld.TopPopUp());
    }

    [Fact]
    public void A_video_reported_after_its_time_out_with_its_requester_gone_pays_its_item_and_says_nothing()
    {
        var row = Row(12);
        var stars = Player.nStar;
        _world.Ads.HoldAnswers = true;
        row.BTN_Buy!.PerformClick();
        _world.Run(91f);
        // Destroyed after the time-out and before the report, so the reward has to reach the
        // player without the row that asked for it.
        Engine.DestroyImmediate(row.GameObject);

        _world.Ads.HoldAnswers = false;
        _world.Ads.Release();
        _world.Run(0.1f);

        Assert.Equal((stars + 10, 1), (Player.nStar, Player.PXList[12].nCount));
        Assert.IsNotType<PopUpMessage>(Game.Tests.PlayRules.PlayWorld.TopPopUp());
    }

    [Fact]
    public void A_negative_price_is_refused_and_pays_the_player_nothing()
    {
        Player.nStar = 10;
        var passes = Player.nFreePass;
        var row = Row(7);
        // Subtracting a price of -500 would add 500 stars, so the payment itself has to be
        // refused.
        row.TS!.nMoneyAmount = -500;
        _world.Run(1.1f);

        row.BTN_Buy!.PerformClick();
        // Called directly as well, so the refusal is checked in the purchase step and not just at
        // the button.
        row.MsgReturn_BuyItem_Coin();

        Assert.Equal((10, passes, 0), (Player.nStar, Player.nFreePass, Player.PXList[7].nCount));
        Assert.True(Engine.DevConsole.Contains("payment of a negative amount refused"));
    }

    [Theory]
    [InlineData(8, "com.morvek.tessavorna_star_1100", EIAP.CASH1, 100, false)]
    [InlineData(10, "com.morvek.tessavorna_star_11000", EIAP.CASH3, 1200, true)]
    [InlineData(11, "com.morvek.tessavorna_star_22000", EIAP.CASH4, 2500, true)]
    public void A_star_pack_buys_its_product_and_credits_its_stars(int position, string product, EIAP kind, int stars, bool noAds)
    {
        var row = Row(position);
        var before = Player.nStar;

        Assert.Equal(product, row.InAppProductID());
        // Reports a successful purchase straight to the row, without going through a store. The
        // two larger packs also switch ads off, and a star pack doesn't raise the item's count.
        row.ProcessPurchase(true, kind);

        Assert.Equal(before + stars, Player.nStar);
        Assert.Equal(noAds, Player.bNoAds);
        Assert.Equal(0, Player.PXList[position].nCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recruit_item_is_paid_only_when_the_guild_has_room(bool full)
    {
        Player.uCoin = 10_000;
        var members = Player.SoldierList.Count;
        // A limit equal to the present number of members means full; one more leaves exactly one
        // free place.
        Player.nMaxSoldier = full ? members : members + 1;
        _world.Run(1.1f);

        Row(3).BTN_Buy!.PerformClick();

        if (full)
        {
            // The full guild is noticed before the price of 5,000 coins is taken.
            Assert.Equal(10_000L, Player.uCoin);
            Assert.Equal(members, Player.SoldierList.Count);
            Assert.Equal("병력 구입 실패", ShopWorld.Top<PopUpMessage>().TXT_Title!.Text);
        }
        else
        {
            Assert.Equal(5_000L, Player.uCoin);
            Assert.Equal(members + 1, Player.SoldierList.Count);
            ShopWorld.Top<PopUpMissionSuccess>();
        }
    }

    [Fact]
    public void A_video_recruit_finding_the_guild_full_when_the_video_ends_adds_nobody_and_counts_nothing()
    {
        var members = Player.SoldierList.Count;
        // One free place lets the press through and the video start; the room has to be checked
        // again when the report arrives.
        Player.nMaxSoldier = members + 1;
        _world.Run(1.1f);
        _world.Ads.HoldAnswers = true;
        Row(2).BTN_Buy!.PerformClick();
        _world.Run(0.1f);
        // The last place is taken while the video plays.
        Player.AddSoldier(TableManager.Instance!.cTableCharacterList[0].nId);

        _world.Ads.HoldAnswers = false;
        _world.Ads.Release();
        _world.Run(0.1f);

        // The one extra member is the one added by hand. With no count and no waiting time, the
        // row can be used again.
        Assert.Equal((members + 1, 0, false), (Player.SoldierList.Count, Player.PXList[2].nCount, Player.PXList[2].bWait));
        Assert.Equal("병력 구입 실패", ShopWorld.Top<PopUpMessage>().TXT_Title!.Text);
    }

    [Fact]
    public void A_coin_recruit_whose_character_row_is_missing_gets_its_price_back_and_is_not_counted()
    {
        Player.uCoin = 10_000;
        var members = Player.SoldierList.Count;
        Player.nMaxSoldier = members + 1;
        // Removing the characters of grades 1 and 2 leaves this recruit item nobody to pick, so
        // the purchase fails although there is money and room.
        TableManager.Instance!.cTableCharacterList.RemoveAll(r => r.nGrade is 1 or 2);
        _world.Run(1.1f);

        Row(3).BTN_Buy!.PerformClick();

        Assert.Equal((10_000L, members, 0), (Player.uCoin, Player.SoldierList.Count, Player.PXList[3].nCount));
        // The restart shows that the returned price was also stored, not just put back in memory.
        _world.Restart();
        Assert.Equal(10_000L, _world.Player.uCoin);
    }

    [Fact]
    public void The_recall_row_with_exactly_five_stars_frees_every_member_and_leaves_none()
    {
        Player.nStar = 5;
        // Sends one member on a mission, so the row has somebody to call back.
        Player.SoldierList[1].cMissionInfo.eMissionType = MissionType.PLAN;
        _world.Run(1.1f);
        Assert.True(RecallRow.BTN_Buy!.IsEnabled);
        Assert.Equal("모든 병력 복귀", RecallRow.TXT_Buy_Descript!.Text);

        RecallRow.BTN_Buy.PerformClick();
        _world.Confirm();

        Assert.Equal(0, Player.nStar);
        Assert.All(Player.SoldierList, s => Assert.Equal(MissionType.NONE, s.cMissionInfo.eMissionType));
        _world.Run(1.1f);
        // With no stars left and no member away, the row turns itself off at its next refresh.
        Assert.False(RecallRow.BTN_Buy.IsEnabled);
    }

    [Theory]
    [InlineData(PopUpType.SHOP, 6, 12)]
    [InlineData(PopUpType.ADDSOLDIER, 2, 5)]
    public void The_shop_and_recruit_windows_list_their_pages_of_items(PopUpType type, int first, int last)
    {
        var list = type == PopUpType.SHOP ? _shop : _recruit;

        var shown = Enumerable.Range(0, list.cPXSlotList.Count).Where(i => list.cPXSlotList[i].GameObject.ActiveSelf);

        // Compares the positions of the active rows with an unbroken range, so a missing row, an
        // extra one or a gap fails.
        Assert.Equal(Enumerable.Range(first, last - first + 1), shown);
        // The rows and the player's PXList must keep the same order, since Row and the tests use
        // one position for both.
        Assert.Equal(Player.PXList[first].nIndex, list.cPXSlotList[first].TS!.nId);
    }
}
