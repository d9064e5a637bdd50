/*
 * Drives the medal screen inside a started ShopWorld: buying, upgrading and reselling medals, the
 * bonus text, and the members that stroll on the screen. A test first puts honour, stars and owned
 * medals straight into the player, then shows the screen, so the rows are built from that state.
 * It presses a row's button, answers the dialog through the world's Confirm, and compares the
 * player, the row texts and the stored record. The bonus text tests skip the screen and call
 * UIMedalSlot.BonusText directly.
 */
using Game.Tests.Layout;
using Platform;

namespace Game.Tests.Screens;

public sealed class MedalScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// world and Dispose ends it again.
    /// </summary>
    private readonly ShopWorld _world = ShopWorld.Start();

    public void Dispose() => _world.Dispose();

    private UIMedalSlotManager ShowList() => _world.Show<UIMedal>(UIType.MEDAL).UISlotManager!;

    /// <summary>
    /// Adds medals without paying for them. The order of the arguments becomes the order of the
    /// rows: after Own((2, 1), (7, 4)), row 1 of the list is medal 7. Call it before ShowList.
    /// </summary>
    private void Own(params (int Id, int Level)[] medals)
    {
        foreach (var (id, level) in medals)
        {
            _world.Player.MedalList.Add(new MedalInfo(id) { nLevel = level });
        }
    }

    [Fact]
    public void A_medal_is_bought_for_the_honour_of_the_next_price_row_and_shown_in_the_first_row()
    {
        // 200 covers the first price of 150 but leaves 50, which is less than the next price of
        // 170; the disabled button at the end depends on that.
        _world.Player.nHonor = 200;
        var list = ShowList();
        var buy = list.BuyMedalSlot!;
        Assert.Equal("150", buy.TXT_Buy_Price!.Text);
        Assert.True(buy.BTN_Buy!.IsEnabled);
        Assert.All(list.cMedalSlotList, r => Assert.False(r.GameObject.ActiveSelf));

        // The queued draw of 4 makes the purchase yield medal 5, which the later checks on nIndex,
        // dicSR and the stored index rely on. It has to be queued before the purchase is
        // confirmed.
        _world.Random.QueueInts(4);
        buy.BTN_Buy.PerformClick();
        // Confirm answers the open dialog and hands it back, so its text can still be read after
        // the purchase has gone through.
        var dialog = _world.Confirm();

        Assert.Equal("150 명예를 소모하여\n훈장을 구입하시겠습니까?", dialog.cPopUpSetData.sInfo);
        Assert.Equal(50, _world.Player.nHonor);
        var medal = Assert.Single(_world.Player.MedalList);
        Assert.Equal((5, 1), (medal.nIndex, medal.nLevel));
        Assert.True(list.cMedalSlotList[0].GameObject.ActiveSelf);
        Assert.Equal(medal.TM!.sName + "(Lv.1)", list.cMedalSlotList[0].TXT_Upgrade_Descript!.Text);
        Assert.True(list.dicSR[5].GameObject.ActiveSelf);
        Assert.Equal("1_5|", ShopWorld.Stored("Medal_Index"));
        Assert.Equal("170", buy.TXT_Buy_Price.Text);
        ShopWorld.Top<PopUpMissionSuccess>();

        // The button's enabled state follows the honour in the frame update, so one more frame is
        // needed before it can be seen as disabled.
        _world.Run(ShopWorld.Frame);
        Assert.False(buy.BTN_Buy.IsEnabled);
    }

    /// <summary>
    /// With two medals owned, the last price row is the second, worth 170. A level 4 medal also
    /// gives back its three upgrades from levels 1, 2 and 3: 170 + 40 + 44 + 48 = 302.
    /// </summary>
    [Theory]
    [InlineData(1, 170)]
    [InlineData(4, 170 + 40 + 44 + 48)]
    public void A_resale_costs_the_stars_of_the_last_price_row_and_refunds_its_buy_price_and_the_levels_paid(int level, int refund)
    {
        Own((2, 1), (7, level));
        _world.Player.nStar = 50;
        _world.Player.nHonor = 0;
        var list = ShowList();

        list.cMedalSlotList[1].BTN_Sell!.PerformClick();
        var dialog = _world.Confirm();

        Assert.Equal("50스타를 소모하여\n재판매하시겠습니까?\n\n<honor> 획득 가능 : " + refund + "개", dialog.cPopUpSetData.sInfo);
        Assert.Equal(0, _world.Player.nStar);
        Assert.Equal(refund, _world.Player.nHonor);
        Assert.Equal(2, Assert.Single(_world.Player.MedalList).nIndex);
        Assert.False(list.cMedalSlotList[1].GameObject.ActiveSelf);
        Assert.Equal("<honor> 획득 명예 : " + refund + "개", ShopWorld.Top<PopUpMessage>().TXT_Info!.Text);
    }

    [Fact]
    public void Two_resale_dialogs_for_one_medal_sell_it_once()
    {
        Own((3, 1));
        _world.Player.nStar = 100;
        _world.Player.nHonor = 0;
        var row = ShowList().cMedalSlotList[0];

        // Sell is called twice before either dialog is answered, so both ask about a medal that is
        // still owned.
        row.Sell();
        row.Sell();
        _world.Run(0.3f);
        // ToList takes a copy of the dialogs first, because pressing one can change the stack
        // while the loop is running.
        foreach (var dialog in PopUpManager.cStack.OfType<PopUpDefault>().ToList())
        {
            dialog.BTN_Check_1!.PerformClick();
        }
        _world.Run(0.3f);

        Assert.Empty(_world.Player.MedalList);
        // One sale costs 40 stars and refunds 150 honour. A second payout would show as 20 stars
        // and 300 honour.
        Assert.Equal(100 - 40, _world.Player.nStar);
        Assert.Equal(150, _world.Player.nHonor);
    }

    /// <summary>
    /// Covers the last step to the top level: 1000 - 580 leaves 420 honour, level 29 becomes 30,
    /// and the row must then lose both its price and its working button.
    /// </summary>
    [Fact]
    public void A_medal_at_level_29_is_raised_once_more_and_then_shows_the_top_level_without_a_price()
    {
        Own((1, 29));
        _world.Player.nHonor = 1000;
        var row = ShowList().cMedalSlotList[0];
        Assert.Equal("580", row.TXT_Upgrade_Price!.Text);

        row.BTN_Upgrade!.PerformClick();
        var dialog = _world.Confirm();

        Assert.Equal("<honor> 580 명예를 소모하여\n업그레이드 하시겠습니까?", dialog.cPopUpSetData.sInfo);
        Assert.Equal(420, _world.Player.nHonor);
        Assert.Equal(30, _world.Player.MedalList[0].nLevel);
        Assert.Equal("최대 레벨", row.TXT_Upgrade_Title!.Text);
        Assert.False(row.BTN_Upgrade.IsEnabled);
        Assert.False(row.OBJ_Upgrade_Price!.ActiveSelf);
        Assert.Contains("LEVEL.1\":\"30\"", ShopWorld.Stored(RecordManager.Instance!.MedalName(1)) ?? "", StringComparison.Ordinal);
    }

    [Fact]
    public void With_every_medal_owned_the_buy_row_reads_complete_and_stays_disabled()
    {
        foreach (var row in TableManager.Instance!.cTableMedalList)
        {
            Own((row.nId, 1));
        }
        // Far more honour than a medal costs, so a disabled button can't be put down to a missing
        // price.
        _world.Player.nHonor = 1_000_000;
        var buy = ShowList().BuyMedalSlot!;
        _world.Run(0.2f);

        Assert.Equal(("완료", "모든 훈장을 획득하였습니다."), (buy.TXT_Buy_Title!.Text, buy.TXT_Buy_Descript!.Text));
        Assert.False(buy.BTN_Buy!.IsEnabled);
        // Called directly because the button is disabled; this reaches the refusal inside Buy
        // itself.
        buy.Buy();
        Assert.Equal("모든 훈장을\n보유하고 있습니다.", ShopWorld.Top<PopUpMessage>().TXT_Info!.Text);
    }

    [Theory]
    [InlineData(1, 20, 10, 3, "훈련 +50\n전체 +5")]
    [InlineData(1, -20, 10, 1, "훈련 -10\n전체 3")]
    [InlineData(2, 1500, 500, 3, "훈련 +3%\n전체 +5")]
    [InlineData(2, -1500, 500, 1, "훈련 -1%\n전체 3")]
    public void The_bonus_lines_follow_the_level_and_the_sign_of_the_first_amount(int attribute, int amount, int perLevel, int level, string expected)
    {
        var medal = new Table_Medal
        {
            sBonusInfo1 = "훈련 ", nBonusAttribute1 = attribute, nBonusAmount1 = amount, nBonusAmountPerLevel1 = perLevel,
            sBonusInfo2 = "전체 ", nBonusAttribute2 = 1, nBonusAmount2 = 2, nBonusAmountPerLevel2 = 1,
        };

        Assert.Equal(expected, UIMedalSlot.BonusText(medal, level));
    }

    [Theory]
    [InlineData(1, 1, "훈련 전투력 +30\n전체 전투력 +3")]
    [InlineData(4, 2, "업무 코인 +7%\n전체 전투력 +4")]
    [InlineData(19, 3, "진급 비용 -6%\n전체 전투력 5")]
    public void Shipped_medals_show_each_sign_once(int nId, int level, string expected)
    {
        var row = TableManager.Instance!.cTableMedalList.Single(r => r.nId == nId);

        Assert.Equal(expected, UIMedalSlot.BonusText(row, level));
    }

    [Fact]
    public void No_shipped_medal_shows_its_sign_twice()
    {
        Assert.All(TableManager.Instance!.cTableMedalList, row => Assert.DoesNotContain("++", UIMedalSlot.BonusText(row, 1), StringComparison.Ordinal));
    }

    /// <summary>
    /// The medal screen's strolling members are drawn the size the errand field draws them, on the frame, and walk
    /// their lanes: along them, never off them.
    /// </summary>
    [Fact]
    public void The_medal_screens_members_stand_as_large_as_the_errand_fields_and_walk_their_lanes_on_the_frame()
    {
        var errand = _world.Show<UIErrand>(UIType.ERRAND).GameObject.GetComponentInChildren<ErrandField>(true)!;
        // Single after Distinct also demands that the errand field draws its members in one size;
        // that size is the yardstick for the medal screen.
        var size = Assert.Single(errand.CharacterList.Select(c => Size(c)).Distinct());
        var medal = _world.Show<UIMedal>(UIType.MEDAL).UIEtcField!;
        Assert.NotEmpty(medal.CharacterList);

        // Starting positions are kept per member, as both the lane check and the movement check
        // measure against them.
        var start = medal.CharacterList.ToDictionary(c => c, c => LayoutCheck.Page(c.MyWidget!.WorldBounds));
        var moved = new HashSet<CharacterAni>();
        var wrong = new List<string>();
        // Thirty samples, one per second. Failures are collected rather than asserted at once, so
        // the final message can list up to five different ones.
        for (var second = 0; second < 30; second++)
        {
            _world.Run(1f);
            foreach (var c in medal.CharacterList)
            {
                var now = LayoutCheck.Page(c.MyWidget!.WorldBounds);
                // A lane is horizontal: X may change freely within the frame, while a change in Y
                // of more than 1 counts as leaving the lane.
                if (Size(c) != size || now.X < 0f || now.Right > LayoutCheck.Frame.Right || now.Y < 0f || now.Top > LayoutCheck.Frame.Top
                    || MathF.Abs(now.Y - start[c].Y) > 1f)
                {
                    wrong.Add(c.GameObject.Name + " at " + now + " (" + size + " wanted)");
                }
                if (MathF.Abs(now.X - start[c].X) > 1f)
                {
                    moved.Add(c);
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join('\n', wrong.Distinct().Take(5)));
        // One member that has moved is enough, since some may stand still during the walk.
        Assert.NotEmpty(moved);
    }

    /// <summary>
    /// Rounds to whole units so that small floating-point differences don't make equal sizes
    /// compare as different.
    /// </summary>
    private static (float, float) Size(CharacterAni c)
    {
        var r = c.MyWidget!.WorldBounds;
        return (MathF.Round(r.Width), MathF.Round(r.Height));
    }

    [Fact]
    public void Members_wander_on_the_medal_screen_while_it_is_shown()
    {
        var screen = _world.Show<UIMedal>(UIType.MEDAL);
        Assert.Equal(_world.Player.SoldierList.Count, screen.UIEtcField!.CharacterList.Count);

        // Showing another screen must empty the medal screen's list of members.
        _world.Show<UIErrand>(UIType.ERRAND);

        Assert.Empty(screen.UIEtcField.CharacterList);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(100_000)]
    public void A_frame_in_which_nothing_changed_redraws_the_rows_without_allocating(int honour)
    {
        // One medal can still be upgraded and the other is at the top level, so both kinds of row
        // are measured, with little honour and with plenty.
        Own((1, 3), (2, NC.MEDAL_MAX_UPGRADE));
        _world.Player.nHonor = honour;
        var list = ShowList();
        var rows = list.cMedalSlotList.Take(2).Append(list.BuyMedalSlot!).ToList();
        var panel = _world.Show<UIPX>(UIType.PX).GetComponentInChildren<UIPXMain>()!;
        void Frame()
        {
            foreach (var row in rows)
            {
                if (row.bBuySlot)
                {
                    row.BuyCheck();
                }
                else
                {
                    row.UpgradeCheck();
                }
            }
            _ = PXRefresh.IsDue();
        }
        // An unmeasured first pass, so that texts and other things created once are not counted in
        // the loop below.
        Frame();
        panel.fSlotTimer = 0f;

        // The counter covers the current thread alone, so allocations on other threads don't
        // disturb the result. Anything added between the two readings that allocates will fail the
        // comparison with zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Frame();
            panel.SlotCheck();
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
