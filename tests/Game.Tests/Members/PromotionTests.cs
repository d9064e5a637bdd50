/*
 * Checks the promotion window from the list it offers, through previews and prices, to the outcome
 * of a paid promotion. xUnit builds a new instance for each test, so each one starts with its own
 * PlayWorld and disposes it afterwards. The usual path is to add members, set coins and free
 * passes, open the window, tick a card, press a price button and answer the confirmation. Where
 * chance matters, the draw is queued just before that answer.
 */
using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Members;

public sealed class PromotionTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Only_members_at_the_last_level_of_a_grade_below_general_are_listed()
    {
        // The starting roster is emptied so that the exact list asserted below can hold only the
        // members added here.
        _world.Player.SoldierList.Clear();
        var top = _world.Member(1, SoldierGrade.SOLDIER, 20);
        _world.Member(2, SoldierGrade.SOLDIER, 19);
        _world.Member(3, SoldierGrade.GENERAL, 20);
        // The last level depends on the grade: 24 for an officer, 20 for a soldier. That is why
        // the list cannot simply compare the level with one number.
        var busyOfficer = _world.Member(4, SoldierGrade.OFFICER, 24);
        // Being on a mission does not keep a member off this list, unlike the retirement window,
        // where a busy member cannot be picked.
        MemberWorld.Busy(busyOfficer);

        var w = _world.Open<PopUpCharacterUpgrade>(PopUpType.CHARACTER_UPGRADE);

        Assert.Equal([top, busyOfficer], w.cCharacterSlotList.Select(c => c.cSoldierInfo));
        Assert.Equal("", w.TXT_Caution!.Text);
    }

    [Fact]
    public void With_nobody_to_promote_the_window_says_so()
    {
        // No member is added, so this relies on the starting roster holding nobody who is ready
        // for promotion.
        var w = _world.Open<PopUpCharacterUpgrade>(PopUpType.CHARACTER_UPGRADE);

        Assert.Empty(w.cCharacterSlotList);
        Assert.Equal("진급할 병력이 없습니다.", w.TXT_Caution!.Text);
    }

    [Fact]
    public void Selecting_shows_both_previews_the_prices_and_the_rate_with_plates_by_balance()
    {
        var m = _world.Member(1, SoldierGrade.SOLDIER, 20);
        var row = TableManager.Instance!.GetPricePromote(SoldierGrade.SOLDIER)!;
        // Coins equal to the price and no free passes put the two buttons in opposite states
        // within one test.
        _world.Player.uCoin = row.nMoneyAmount;
        _world.Player.nFreePass = 0;
        var w = _world.Open<PopUpCharacterUpgrade>(PopUpType.CHARACTER_UPGRADE);

        w.Card(m).Tick(true);

        Assert.True(w.OBJ_SelectInfo!.ActiveSelf);
        // The shipped table's 70,000 thousandths of a percent.
        Assert.Equal("성공률:70%", w.TXT_Rate!.Text);
        // The shipped row: 5,000 coins or one free pass.
        Assert.Equal(("1", "5.00K"), (w.TXT_Freepass_Value!.Text, w.TXT_Coin_Value!.Text));
        // No passes against a price of one disables this button, while a balance exactly equal to
        // the coin price is enough to enable the other.
        Assert.Equal(("UI_un_button_2", false), (w.UI_Freepass!.SpriteName, w.BTN_Freepass!.IsEnabled));
        Assert.Equal(("UI_errand_button_2", true), (w.UI_Upgrade!.SpriteName, w.BTN_Upgrade!.IsEnabled));
        // The second preview shows the next grade at its first level. The member himself keeps his
        // grade, because ticking a card only selects him.
        Assert.Equal("하사 1호봉", w.cNextCharacterSlot!.TXT_Grade!.Text);
        Assert.Equal(SoldierGrade.SOLDIER, m.eGrade);
    }

    /// <summary>
    /// The two draws sit on either side of the threshold. The row's 70,000 divided by 1,000 gives
    /// 70, so a draw of 69 is below it and succeeds, while 70 is not and fails.
    /// </summary>
    [Theory]
    [InlineData(69, true)]
    [InlineData(70, false)]
    public void A_coin_promotion_succeeds_for_draws_below_the_rate_and_spends_the_coins_either_way(int nDraw, bool bSuccess)
    {
        var m = _world.Member(1, SoldierGrade.SOLDIER, 20, 285, AbilityType.INFANTRY);
        var row = TableManager.Instance!.GetPricePromote(SoldierGrade.SOLDIER)!;
        Assert.Equal(70, row.nRate / 1000);
        // The 7 extra coins show that exactly the price is taken: 5,007 less 5,000 leaves 7,
        // whichever way the draw falls.
        _world.Player.uCoin = row.nMoneyAmount + 7;
        var w = _world.Open<PopUpCharacterUpgrade>(PopUpType.CHARACTER_UPGRADE);
        w.Card(m).Tick(true);

        _world.Press(w.BTN_Upgrade);
        var confirm = Assert.IsType<PopUpButtonValue>(PlayWorld.TopPopUp());
        Assert.Equal(("진급 확인", "<coin> 5.00K를 소모하여\n진급하시겠습니까?\n(70% 확률로 성공하며,\n실패 시 코인은 사라집니다.)"), (confirm.TXT_Title!.Text, confirm.TXT_Info!.Text));
        // Queued once the confirmation is already open, so that no earlier step can use the draw
        // up.
        _world.Random.QueueInts(nDraw);
        _world.Confirm();

        Assert.Equal(7, _world.Player.uCoin);
        if (bSuccess)
        {
            // A promoted member starts again at level 1 with no experience, and his attack comes
            // from the new grade's row. His specialty stays as it was.
            var lvl1 = TableManager.Instance.GetExpGrade(SoldierGrade.NONCOM, 1)!;
            Assert.Equal((SoldierGrade.NONCOM, 1, 0, lvl1.nPower, AbilityType.INFANTRY), (m.eGrade, m.nLevel, m.nExp, m.nAttack, m.eAbilityType));
            var shown = Assert.IsType<PopUpMissionSuccess>(PlayWorld.TopPopUp());
            Assert.Equal("하사 김민준", shown.TXT_Message!.Text);
            Assert.Equal("Texture/Effect/UI_promote_text_2", shown.SR_Title!.SpriteName);
            // The list is checked one frame later. He was the only member ready for promotion, so
            // the empty-list caution comes back.
            _world.Tick();
            Assert.DoesNotContain(w.cCharacterSlotList, c => c.cSoldierInfo == m);
            Assert.Equal("진급할 병력이 없습니다.", w.TXT_Caution!.Text);
        }
        else
        {
            Assert.Equal((SoldierGrade.SOLDIER, 20), (m.eGrade, m.nLevel));
            Assert.Equal("Texture/Effect/UI_promote_text_1", Assert.IsType<PopUpMissionFail>(PlayWorld.TopPopUp()).TEX_Title!.TextureName);
            // The game ships no art: a picture it lacks is drawn by its name, without a warning line.
            Assert.False(Engine.DevConsole.Contains("was not found", ConsoleLevel.Warning));
            // After a failure the member is still at level 20 and stays selected.
            Assert.Same(m, w.cSelectCharacter!.cSoldierInfo);
        }
    }

    [Theory]
    [InlineData(SoldierGrade.NONCOM, 20)]
    [InlineData(SoldierGrade.OFFICER, 24)]
    public void A_free_pass_promotion_always_succeeds_costs_no_coins_and_from_officer_up_adds_a_specialty(SoldierGrade eFrom, int nTop)
    {
        var m = _world.Member(1, eFrom, nTop, 0, AbilityType.INFANTRY);
        var cost = TableManager.Instance!.GetPricePromote(eFrom)!.nFreePass;
        // Passes equal to the price and no coins show that the whole cost is paid in passes, down
        // to a balance of 0.
        _world.Player.nFreePass = cost;
        _world.Player.uCoin = 0;
        var w = _world.Open<PopUpCharacterUpgrade>(PopUpType.CHARACTER_UPGRADE);
        w.Card(m).Tick(true);

        _world.Press(w.BTN_Freepass);
        var confirm = Assert.IsType<PopUpButtonValue>(PlayWorld.TopPopUp());
        Assert.Equal("프리패스 " + cost + "장을 사용하여\n진급하시겠습니까?\n(코인 소모 없음. 100% 성공)", confirm.TXT_Info!.Text);
        // This draw settles the added specialty, not the success. The member ends with KITCHEN
        // combined with the INFANTRY he already had.
        _world.Random.QueueInts(3);
        _world.Confirm();

        Assert.Equal((eFrom + 1, 0, 0L), (m.eGrade, _world.Player.nFreePass, _world.Player.uCoin));
        Assert.Equal(AbilityType.INFANTRY | AbilityType.KITCHEN, m.eAbilityType);
        Assert.Equal("0", w.TXT_Freepass_EA!.Text);
        // The restart shows that the promotion was saved. The member is found again by nIndex, so
        // the check reads the reloaded roster and not the object held in m.
        _world.Restart();
        Assert.Equal(eFrom + 1, _world.Player.SoldierList.Single(s => s.nIndex == m.nIndex).eGrade);
    }

    [Fact]
    public void Pressing_a_price_button_without_the_balance_says_what_is_missing_and_pays_nothing()
    {
        var m = _world.Member(1, SoldierGrade.SOLDIER, 20);
        _world.Player.uCoin = 0;
        _world.Player.nFreePass = 0;
        var w = _world.Open<PopUpCharacterUpgrade>(PopUpType.CHARACTER_UPGRADE);
        w.Card(m).Tick(true);
        // The button is enabled by hand because a short balance disables it. The press then
        // reaches the balance check behind the button.
        w.BTN_Upgrade!.IsEnabled = true;

        _world.Press(w.BTN_Upgrade);

        var message = Assert.IsType<PopUpMessage>(PlayWorld.TopPopUp());
        Assert.Equal(("진급 실패", "코인이 모자랍니다"), (message.TXT_Title!.Text, message.TXT_Info!.Text));
        Assert.Equal(SoldierGrade.SOLDIER, m.eGrade);
    }

    [Fact]
    public void Ticking_another_card_selects_that_member_and_clears_the_first_tick()
    {
        var a = _world.Member(1, SoldierGrade.SOLDIER, 20);
        var b = _world.Member(2, SoldierGrade.NONCOM, 20);
        var w = _world.Open<PopUpCharacterUpgrade>(PopUpType.CHARACTER_UPGRADE);

        w.Card(a).Tick(true);
        w.Card(b).Tick(true);

        Assert.Same(b, w.cSelectCharacter!.cSoldierInfo);
        Assert.False(w.Card(a).TOG_Check!.Value);
        // Clearing the first card's tick must not hide the details, since the second card is now
        // the selected one.
        Assert.True(w.OBJ_SelectInfo!.ActiveSelf);
    }

    /// <summary>
    /// A promotion while a long list is still making its cards takes the promoted member off the list with his
    /// card: the cards made after it show each member still to promote once, and the promoted member on none.
    /// </summary>
    [Fact]
    public void A_promotion_while_the_cards_are_made_leaves_one_card_for_each_member_still_to_promote()
    {
        _world.Player.SoldierList.Clear();
        // The roster is made long enough for card making to spread over many frames, so the
        // promotion can fall in the middle of it.
        for (var i = 0; i < 2400; i++)
        {
            _world.Member(1 + (i % 30), SoldierGrade.SOLDIER, 20);
        }
        // Paying by free pass makes success certain, so no success draw has to be queued.
        _world.Player.nFreePass = 10;
        var w = _world.Open<PopUpCharacterUpgrade>(PopUpType.CHARACTER_UPGRADE);
        // Kept before the promotion, because his card leaves the list with him.
        var promoted = w.cCharacterSlotList[0].cSoldierInfo!;

        w.cCharacterSlotList[0].Tick(true);
        _world.Press(w.BTN_Freepass);
        _world.Confirm();
        // Without this guard the test could pass with all cards already made, and the case it is
        // for would not be exercised.
        Assert.True(w.bMakingCards, "the promotion came after every card was made");
        // The limit of 1,000 frames turns card making that does not end into a failed assertion
        // instead of a hang.
        for (var i = 0; i < 1000 && w.bMakingCards; i++)
        {
            _world.Tick();
        }

        Assert.False(w.bMakingCards);
        Assert.Equal(SoldierGrade.NONCOM, promoted.eGrade);
        var shown = w.cCharacterSlotList.Select(c => c.cSoldierInfo!).ToList();
        Assert.Equal(shown.Count, shown.Distinct().Count());
        // Everyone began as a soldier at level 20, so whoever is still a soldier is still to
        // promote. Both sides are sorted because only membership matters here, not the order of
        // the cards.
        Assert.Equal(_world.Player.SoldierList.Where(m => m.eGrade == SoldierGrade.SOLDIER).Select(m => m.nIndex).Order(), shown.Select(m => m.nIndex).Order());
    }
}
