/*
 * Checks the errand screen by pressing its buttons or changing the player state and then reading
 * the header and rows. The widgets catch up with coins, slots and the clock on a tick, so the
 * tests tick between acting and asserting. Row takes slot numbers from one and maps them to the
 * zero-based SlotList. Tests that write slot data directly call ShowErrands, which leaves the tab
 * and comes back to it, so that the rows show the new data.
 */
using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Missions;

/// <summary>The errand screen as the player sees it: its header, its rows and their buttons.</summary>
public sealed class ErrandListTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public void Dispose() => _world.Dispose();

    private static UIErrandSlotManager List => PlayWorld.Screen<UIErrand>(UIType.ERRAND)!.UISlotManager!;

    private static UIErrandSlot Header => List.PurchaseSlot!;

    private static UIErrandSlot Row(int n) => List.SlotList[n - 1];

    private void ShowErrands()
    {
        // Going to the work screen first makes the return to the errand screen a real change of
        // screen, even if it was already the one showing.
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        UIManager.Instance.NextUI(UIType.ERRAND, UIType.NONE);
        _world.Tick();
    }

    [Fact]
    public void The_header_offers_automatic_running_of_the_first_slot_and_greys_its_button_while_coins_are_short()
    {
        _world.Tick();

        Assert.Equal((UIErrandSlotType.AUTO_PURCHASE, 1, 100, "자동 1"), (Header.eType, Header.cErrandSlotData.nAutoIndex, Header.cErrandSlotData.nAutoPrice, Header.TXT_AP_Desc!.Text));
        Assert.Equal((false, true, "100"), (Header.BTN_AutoPurchase!.GameObject.ActiveSelf, Header.BTN_AutoPurchaseOFF!.GameObject.ActiveSelf, Header.TXT_AP_Price_OFF!.Text));

        // Exactly the price is enough; the button does not need a coin more than the 100 it asks
        // for.
        _world.Player.uCoin = 100;
        _world.Tick();

        Assert.Equal((true, false), (Header.BTN_AutoPurchase.GameObject.ActiveSelf, Header.BTN_AutoPurchaseOFF.GameObject.ActiveSelf));
    }

    [Fact]
    public void Buying_automatic_running_starts_the_waiting_errand_and_the_header_asks_for_the_next_slot()
    {
        _world.Player.uCoin = 100;
        _world.Tick();

        Header.BTN_AutoPurchase!.PerformClick();
        _world.Tick();

        // The errand runs without its start button being pressed. The header moves on to slot 2,
        // which is not owned yet, so it shows the wait notice asking for that slot to be bought
        // first in place of a buy button.
        Assert.Equal(UIErrandSlotType.MISSION_PLAYING, Row(1).eType);
        Assert.Equal((UIErrandSlotType.AUTO_PURCHASE_WAIT, "2번째 슬롯\n우선 구입", "2번째 심부름 슬롯을 자동으로 진행합니다."), (Header.eType, Header.TXT_AutoPurchase_Wait!.Text, Header.TXT_AP_Desc!.Text));
        Assert.True(Header.UI_AutoPurchase_Wait!.GameObject.ActiveSelf);
        Assert.False(Header.BTN_AutoPurchase.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_every_priced_automatic_run_sold_the_header_is_sold_out()
    {
        _world.Player.uCoin = 10_000;
        // Slots 2 and 3 are bought before their automatic runs, because an automatic run waits for
        // its slot. Slot 1 is owned from the start, so only the second loop begins at 1.
        for (var n = 2; n <= 3; n++)
        {
            _world.Player.PurchaseErrandSlot(n);
        }
        for (var n = 1; n <= 3; n++)
        {
            _world.Player.PurchaseErrandAutoStart(n);
        }

        _world.Tick();

        Assert.Equal(UIErrandSlotType.AUTO_PURCHASE_SOLD_OUT, Header.eType);
        Assert.Equal("모든 심부름이 자동으로 진행됩니다.", Header.TXT_AP_Desc!.Text);
    }

    [Fact]
    public void A_started_errand_counts_down_in_hundredths_and_shows_zero_with_a_full_bar_at_its_end()
    {
        // Mission 2 is the 60 second errand, which the times and bar values below are worked out
        // from.
        _world.Slot(MissionType.ERRAND, 1).nMissionIndex = 2;
        ShowErrands();
        Assert.Equal(("정찰", "60초", "200"), (Row(1).TXT_MS_Desc!.Text, Row(1).TXT_MS_LeadTime!.Text, Row(1).TXT_Reward!.Text));

        Row(1).BTN_MissionStart!.PerformClick();
        // 12.5 of 60 seconds leaves 47.50 on the clock and fills the bar to 12.5 / 60, about
        // 0.208.
        _world.Advance(12.5);
        _world.Tick();

        Assert.Equal((UIErrandSlotType.MISSION_PLAYING, ProgressType.PLAY), (Row(1).eType, _world.Slot(MissionType.ERRAND, 1).eProgressType));
        Assert.Equal(("47.50초", "정찰"), (Row(1).TXT_ING_Time!.Text, Row(1).TXT_ING_Desc!.Text));
        Assert.Equal(12.5f / 60f, Row(1).PB_ING_Time!.Value, 3);
        Assert.False(Row(1).BTN_MissionStart!.GameObject.ActiveSelf);

        // The list draws before the player state completes the errand in this frame's order, or after: either
        // way a row past its end shows no negative time.
        Row(1).cErrandSlotData.nMSLeadTime = 10_000;
        // With 12,500 ms passed, a lead time of 10,000 ms puts the end 2.5 seconds back. Without
        // limits the row would show -2.50 and a bar of 1.25; it has to stop at 0.00 and 1.
        _world.Tick();
        Assert.Equal(("0.00초", 1f), (Row(1).TXT_ING_Time!.Text, Row(1).PB_ING_Time!.Value));
    }

    /// <summary>
    /// The cases are taken from 60,000 ms. 52,495 passed leaves 7.505 seconds, and the half goes up
    /// to 7.51; 59,995 leaves 0.005, shown as 0.01 and not as zero; 4 leaves 59.996, which rounds
    /// back up to 60.00.
    /// </summary>
    [Theory]
    [InlineData(52_495, "7.51초")]
    [InlineData(52_500, "7.50초")]
    [InlineData(59_995, "0.01초")]
    [InlineData(4, "60.00초")]
    public void A_running_errands_seconds_left_are_rounded_to_hundredths(int passedMilliseconds, string text)
    {
        _world.Slot(MissionType.ERRAND, 1).nMissionIndex = 2;
        ShowErrands();
        Row(1).BTN_MissionStart!.PerformClick();

        _world.Clock.Advance(TimeSpan.FromMilliseconds(passedMilliseconds));
        _world.Tick();

        Assert.Equal(text, Row(1).TXT_ING_Time!.Text);
    }

    [Fact]
    public void The_purchase_row_buys_the_next_slot_and_moves_on_and_no_row_is_offered_past_the_price_table()
    {
        // 2,100 is the exact sum of the prices of slots 2 to 4, the first of them 500, so the
        // balance ends at zero.
        _world.Player.uCoin = 2_100;
        _world.Tick();
        Assert.Equal((UIErrandSlotType.SLOT_PURCHASE, "500", true), (Row(2).eType, Row(2).TXT_SP_Price!.Text, Row(2).BTN_SlotPurchase!.GameObject.ActiveSelf));

        for (var n = 2; n <= 4; n++)
        {
            // Row n turns into the purchase row only once slot n - 1 is bought and a tick has
            // redrawn the list, so the tick belongs inside the loop.
            Row(n).BTN_SlotPurchase!.PerformClick();
            _world.Tick();
        }
        ShowErrands();

        // The prices end at slot 4, so the fifth row has type NONE and is hidden instead of
        // offering a purchase.
        Assert.Equal([UIErrandSlotType.MISSION_READY, UIErrandSlotType.MISSION_READY, UIErrandSlotType.MISSION_READY, UIErrandSlotType.MISSION_READY, UIErrandSlotType.NONE], List.SlotList.Take(5).Select(r => r.eType));
        Assert.Equal(0L, _world.Player.uCoin);
        Assert.False(Row(5).GameObject.ActiveSelf);
    }

    [Fact]
    public void An_errand_completed_while_the_tab_is_hidden_shows_its_next_errand_when_the_tab_comes_back()
    {
        _world.Player.ErrandStart(1);
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        // Picks the next errand in advance. It has to be queued before the tick that completes the
        // running one, because the completion draws from it while the tab is hidden.
        _world.Random.QueueInts(0);

        _world.Advance(2);
        _world.Tick();
        UIManager.Instance.NextUI(UIType.ERRAND, UIType.NONE);
        _world.Tick();

        Assert.Equal((UIErrandSlotType.MISSION_READY, "순찰", "1초"), (Row(1).eType, Row(1).TXT_MS_Desc!.Text, Row(1).TXT_MS_LeadTime!.Text));
        Assert.True(Row(1).BTN_MissionStart!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_row_that_nothing_moved_in_draws_without_allocating()
    {
        _world.Player.uCoin = 100;
        // Ticks until the rows have settled, so that the loop below measures only redraws in which
        // no value has changed.
        _world.Tick(3);

        // The counter covers this thread alone and the comparison is exact, so a single string
        // built in any of the 200 draws fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Header.DrawFrame();
            Row(2).DrawFrame();
        }
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(before, after);
    }

    [Fact]
    public void The_errand_field_draws_each_equipped_operations_item_at_its_place_and_clears_empty_places()
    {
        var equip = PlayWorld.Screen<UIErrand>(UIType.ERRAND)!.GameObject.GetComponentInChildren<UIErrandEquipment>()!;
        // Places are keyed from one and the sprites indexed from zero, so place 2 is SR_Equip[1]
        // and place 4 is SR_Equip[3]. An item number of 0 means an empty place; 401 becomes the
        // sprite op_401.
        _world.Player.dicOperateEquip[2] = 0;
        _world.Player.dicOperateEquip[4] = 401;

        ShowErrands();

        Assert.Equal(("op_101", true), (equip.SR_Equip[0]!.SpriteName, equip.SR_Equip[0]!.Enabled));
        Assert.Equal(("", false), (equip.SR_Equip[1]!.SpriteName, equip.SR_Equip[1]!.Enabled));
        Assert.Equal("op_401", equip.SR_Equip[3]!.SpriteName);
        Assert.False(equip.SR_Equip[8]!.Enabled);
    }
}
