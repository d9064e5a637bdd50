/*
 * Checks the retirement window: picking members, selling them for coins and honour, and reporting
 * who left. A sale goes through a chain of messages: a confirmation, a second question if someone
 * picked is at his grade's last level, and a completion message once the sale is saved. Each
 * Confirm answers one message, so the number of calls has to match the members picked. The window
 * reports the removed numbers when it closes, through the callback set in Open. Later tests sell
 * while cards are still being made, or while saving fails.
 */
using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Members;

public sealed class RetirementTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();
    /// <summary>
    /// Each entry holds the arguments of one callback, so the number of entries tells how often the
    /// window reported.
    /// </summary>
    private readonly List<object[]> _handedBack = [];

    public void Dispose() => _world.Dispose();

    private PopUpCharacterSell Open()
    {
        var w = _world.Open<PopUpCharacterSell>(PopUpType.CHARACTER_SELL);
        w.PopUpDelegate(PopUpResultType.CHECK, (_, v) => _handedBack.Add(v));
        return w;
    }

    [Fact]
    public void Picking_and_unpicking_updates_the_count_and_the_sell_button()
    {
        var a = _world.Member(1);
        var b = _world.Member(2);
        var w = Open();
        // Before the first pick the button has a neutral label. Once the last pick is taken back
        // it shows a prompt to choose someone instead, as the end of this test checks.
        Assert.Equal(("전출 (판매)", "병력 전출"), (w.TXT_Title!.Text, w.TXT_Sell!.Text));

        w.Card(a).Tick(true);
        w.Card(b).Tick(true);
        // Two picks less one leaves one, so the count in the text has to go down as well as up.
        w.Card(b).Tick(false);
        Assert.Equal(("(1명 선택)", "선택된병력\n판매", true), (w.TXT_Select!.Text, w.TXT_Sell.Text, w.BTN_Sell!.IsEnabled));

        w.Card(a).Tick(false);
        Assert.Equal(("", "판매할 병력을\n우선 선택", false), (w.TXT_Select.Text, w.TXT_Sell.Text, w.BTN_Sell.IsEnabled));
    }

    [Fact]
    public void A_busy_member_cannot_be_picked()
    {
        var a = _world.Member(1);
        MemberWorld.Busy(a);
        var w = Open();

        w.Card(a).Tick(true);

        var message = Assert.IsType<PopUpMessage>(PlayWorld.TopPopUp());
        Assert.Equal(("선택 불가", "임무 중인 병력은\n판매할 수 없습니다!"), (message.TXT_Title!.Text, message.TXT_Info!.Text));
        // The refused tick is taken back on the card too, so the card and the list of picks agree.
        Assert.False(w.Card(a).TOG_Check!.Value);
        Assert.Empty(w.cSelectCharacterList);
    }

    [Fact]
    public void Selling_three_of_whom_two_are_at_their_grade_maximum_pays_their_coins_and_two_honour()
    {
        // Honour is paid per member at his grade's last level. These two bring one each, and the
        // third, at level 1, brings coins only.
        var maxSoldier = _world.Member(1, SoldierGrade.SOLDIER, 20);
        var maxNoncom = _world.Member(2, SoldierGrade.NONCOM, 20);
        var plain = _world.Member(3, SoldierGrade.NONCOM, 1);
        var (coins, honour, count) = (_world.Player.uCoin, _world.Player.nHonor, _world.Player.SoldierList.Count);
        var w = Open();
        foreach (var m in new[] { maxSoldier, maxNoncom, plain })
        {
            w.Card(m).Tick(true);
        }

        _world.Press(w.BTN_Sell);
        var check = Assert.IsType<PopUpMessage>(PlayWorld.TopPopUp());
        // The shipped sale prices of the three: 2,120 coins in all.
        Assert.Equal("선택된 3명의 병력을\n2.12K<coin>에\n판매하시겠습니까?", check.TXT_Info!.Text);
        // Answers the price question. Two of the picks are at their last level, so a second
        // question comes before anything is sold.
        _world.Confirm();
        Assert.Equal("최대 레벨 확인", ((PopUpMessage)PlayWorld.TopPopUp()!).TXT_Title!.Text);
        // This answer carries out the sale. The completion message appears after the coins, the
        // honour and the roster have changed.
        _world.Confirm();
        var done = Assert.IsType<PopUpMessage>(PlayWorld.TopPopUp());
        Assert.Equal(("판매 완료", "2.12K<coin>을 획득하였습니다."), (done.TXT_Title!.Text, done.TXT_Info!.Text));
        // What the message tells is already so, and the sold members' cards wait for it to close.
        Assert.Equal((coins + 2120, honour + 2, count - 3), (_world.Player.uCoin, _world.Player.nHonor, _world.Player.SoldierList.Count));
        Assert.Equal(count, w.cCharacterSlotList.Count);
        _world.Confirm();
        Assert.Equal(count - 3, w.cCharacterSlotList.Count);

        // Compared again after the message has closed, to show that closing it pays nothing more.
        // The restart then shows the same figures in the save.
        Assert.Equal((coins + 2120, honour + 2, count - 3), (_world.Player.uCoin, _world.Player.nHonor, _world.Player.SoldierList.Count));
        _world.Restart();
        Assert.Equal((coins + 2120, honour + 2, count - 3), (_world.Player.uCoin, _world.Player.nHonor, _world.Player.SoldierList.Count));
    }

    [Fact]
    public void Cancelling_the_confirmation_sells_nothing_and_keeps_the_picks()
    {
        var a = _world.Member(1);
        var w = Open();
        w.Card(a).Tick(true);

        _world.Press(w.BTN_Sell);
        // Leaves the question by its exit button. The member must stay on the roster and stay
        // picked, so that the player can go on from there.
        _world.Answer(p => ((PopUpMessage)p).BTN_Exit!.PerformClick());

        Assert.Contains(a, _world.Player.SoldierList);
        Assert.Single(w.cSelectCharacterList);
    }

    [Fact]
    public void Two_sales_in_one_visit_hand_back_every_removed_number_in_removal_order_even_through_the_back_key()
    {
        var a = _world.Member(1);
        var b = _world.Member(2);
        var c = _world.Member(3);
        var w = Open();

        w.Card(a).Tick(true);
        w.Card(b).Tick(true);
        _world.Press(w.BTN_Sell);
        // One answer is enough to sell, because neither member is at his last level. The
        // completion message is then left by the back key, and after the second sale by its exit
        // button.
        _world.Confirm();
        _world.Answer(p => p.BackKeyExit());
        w.Card(c).Tick(true);
        _world.Press(w.BTN_Sell);
        _world.Confirm();
        _world.Answer(p => ((PopUpMessage)p).BTN_Exit!.PerformClick());
        w.BackKeyExit();
        _world.Tick(MemberWorld.AnimationFrames);

        // The nested Single calls require one callback with one argument, so both sales are
        // reported together when the window closes.
        var removed = Assert.IsType<List<int>>(Assert.Single(Assert.Single(_handedBack)));
        // Within the first sale b leaves before a, although a was picked first. The second sale's
        // c comes after both.
        Assert.Equal([b.nIndex, a.nIndex, c.nIndex], removed);
        Assert.DoesNotContain(_world.Player.SoldierList, m => removed.Contains(m.nIndex));
    }

    /// <summary>
    /// A sale while a long list is still making its cards, in the retirement window alone or over the member list:
    /// every window ends with one card for each member the sale left, and a member shown on every card he has is
    /// paid once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sale_while_the_cards_are_made_leaves_one_card_a_member_and_pays_each_member_once(bool bOverMemberList)
    {
        // More members than the cards the window makes in the frames the sale's three messages take.
        _world.Player.SoldierList.Clear();
        // Member is called with 1 to 30 over and over, so the cards are told apart by nIndex
        // below.
        for (var i = 0; i < 2400; i++)
        {
            _world.Member(1 + (i % 30));
        }
        // The second case opens the retirement window from the member list, so two windows have to
        // end up matching the roster.
        var list = bOverMemberList ? _world.Open<PopUpCharacter>(PopUpType.CHARACTER) : null;
        list?.SellButton();
        var w = bOverMemberList ? Assert.IsType<PopUpCharacterSell>(PlayWorld.TopPopUp()) : Open();
        _world.Tick(MemberWorld.AnimationFrames);
        // Cards must still be in the making here, and again after the sale. Otherwise the sale
        // would not fall in the middle of the work.
        Assert.True(w.bMakingCards);

        var sold = new[] { w.cCharacterSlotList[0].cSoldierInfo!, w.cCharacterSlotList[1].cSoldierInfo! };
        Sell(w, sold);
        Assert.True(w.bMakingCards, "the sale came after every card was made");
        RunUntilMade(w);

        Assert.DoesNotContain(_world.Player.SoldierList, m => sold.Contains(m));
        OneCardEach(w);
        // Every card a member has picked: he is paid once and leaves once.
        var again = w.cCharacterSlotList.GroupBy(c => c.cSoldierInfo!).MaxBy(g => g.Count())!;
        var (coins, count) = (_world.Player.uCoin, _world.Player.SoldierList.Count);
        // One price is looked up for the member, however many cards show him, and the roster must
        // shrink by one.
        var price = TableManager.Instance!.cTablePriceSellList.Single(r => r.nGrade == (int)again.Key.eGrade && r.nLevel == again.Key.nLevel).nMoneyAmount;
        Sell(w, [.. again.Select(c => c.cSoldierInfo!)]);
        Assert.Equal((coins + price, count - 1), (_world.Player.uCoin, _world.Player.SoldierList.Count));

        if (list is not null)
        {
            // Closing the retirement window returns to the member list, which may still be making
            // its own cards and must end without the sold members.
            w.ExitButton();
            _world.Tick(MemberWorld.AnimationFrames);
            RunUntilMade(list);
            OneCardEach(list);
        }
    }

    /// <summary>
    /// Picks every card that shows one of the members and sells them. The two answers are for the
    /// price question and the completion message, so this fits only members below their last level.
    /// </summary>
    private void Sell(PopUpCharacterSell w, SoldierInfo[] members)
    {
        // ToList fixes the set of cards before the first tick, so ticking cannot disturb the loop.
        foreach (var card in w.cCharacterSlotList.Where(c => members.Contains(c.cSoldierInfo)).ToList())
        {
            card.Tick(true);
        }
        _world.Press(w.BTN_Sell);
        _world.Confirm();
        _world.Confirm();
    }

    private void RunUntilMade(PopUpCardList w)
    {
        for (var i = 0; i < 1000 && w.bMakingCards; i++)
        {
            _world.Tick();
        }
        Assert.False(w.bMakingCards);
    }

    private void OneCardEach(PopUpCardList w)
    {
        // The first check finds a member shown twice, the second one missing or left over. Sorting
        // makes the order of the cards irrelevant.
        var shown = w.cCharacterSlotList.Select(c => c.cSoldierInfo!.nIndex).ToList();
        Assert.Equal(shown.Count, shown.Distinct().Count());
        Assert.Equal(_world.Player.SoldierList.Select(m => m.nIndex).Order(), shown.Order());
    }

    /// <summary>
    /// A sale whose save fails at a write or at its commit pays nothing and keeps every picked member, in memory
    /// and after a restart; the same sale once the disk is writable again pays once.
    /// </summary>
    [Theory]
    [InlineData("coins")]
    [InlineData("commit")]
    public void A_sale_whose_save_fails_pays_nothing_and_keeps_its_members(string failure)
    {
        var top = _world.Member(1, SoldierGrade.SOLDIER, 20);
        var plain = _world.Member(2);
        // Both members are saved first, so that the restart after the failed sale has them to
        // load.
        RecordManager.Instance!.Save_Soldier(top, false, false);
        RecordManager.Instance.Save_Soldier(plain, false, false);
        var (coins, honour, members) = (_world.Player.uCoin, _world.Player.nHonor, _world.Player.SoldierList.Select(m => m.nIndex).Order().ToList());
        var w = Open();
        // Installed after the set-up saves and the opening of the window, so that the failure
        // falls on the sale.
        var store = FailingWrites.Install();
        var coinKey = RecordManager.StorageKey(RecordManager.Instance.BaseName(SaveCategory.COIN));
        // In the "coins" case only the write of the coin record fails. In the "commit" case this
        // condition stays false, and the commit fails instead.
        store.FailOn = key => failure == "coins" && key == coinKey;
        store.FailCommit = failure == "commit";

        w.Card(top).Tick(true);
        w.Card(plain).Tick(true);
        _world.Press(w.BTN_Sell);
        // Two answers are needed because one member is at his last level. A third would have no
        // message to answer, since a failed sale shows no completion.
        _world.Confirm();
        _world.Confirm();

        // No completion message tells of coins the sale did not pay.
        Assert.Same(w, PlayWorld.TopPopUp());
        // Proves that the sale met the failure, so the unchanged figures below are not the result
        // of a sale that never tried to save.
        Assert.True(store.Failures > 0);
        Assert.Equal((coins, honour, members.Count), (_world.Player.uCoin, _world.Player.nHonor, _world.Player.SoldierList.Count));
        Assert.Equal(members.Count, w.cCharacterSlotList.Count);
        // The members the cards show are the roster's own again, so the next sale finds them.
        Assert.Contains(top, _world.Player.SoldierList);
        Assert.Contains(plain, _world.Player.SoldierList);
        // The failing store is removed before the restart, so that loading and the second sale
        // work with normal writes.
        store.Remove();
        _world.Restart();
        Assert.Equal((coins, honour), (_world.Player.uCoin, _world.Player.nHonor));
        Assert.Equal(members, _world.Player.SoldierList.Select(m => m.nIndex).Order());

        var again = Open();
        // Matched by nIndex, because the roster was loaded again and top and plain are objects
        // from before the restart.
        foreach (var card in again.cCharacterSlotList.Where(c => c.cSoldierInfo!.nIndex == top.nIndex || c.cSoldierInfo.nIndex == plain.nIndex))
        {
            card.Tick(true);
        }
        _world.Press(again.BTN_Sell);
        // Three answers this time: the price, the last-level question and the completion message
        // that the failed sale did not show.
        _world.Confirm();
        _world.Confirm();
        _world.Confirm();
        _world.Restart();
        Assert.True(_world.Player.uCoin > coins);
        // Only one of the two was at his last level, so honour rises by 1 while the roster loses
        // 2.
        Assert.Equal((honour + 1, members.Count - 2), (_world.Player.nHonor, _world.Player.SoldierList.Count));
    }
}
