/*
 * Drives the operating room window, where items are previewed, bought, equipped and removed
 * through one action button. Tests open a tab with Open, choose a row with Select and, for a
 * purchase, answer the price dialog through Buy. Results are read from the player's dicOperate
 * (owned items) and dicOperateEquip (the item worn at each place, 0 for none), and from the
 * window's texts and pictures. A place numbered from 1 has its picture in TEX_Equip one index
 * lower, so item 501 at place 5 appears in TEX_Equip[4].
 */
namespace Game.Tests.PopUps;

public sealed class OperateTests : IDisposable
{
    private readonly GuildWindowWorld _world = GuildWindowWorld.Start();

    public void Dispose() => _world.Dispose();

    private PlayerInfo Player => _world.Player;

    /// <summary>
    /// Tab 0 is the one shown on opening, so it needs no switch and no extra frames.
    /// </summary>
    private PopUpOperate Open(int tab = 0)
    {
        var w = _world.Open<PopUpOperate>(PopUpType.OPERATE);
        if (tab != 0)
        {
            w.TOG_Operate[tab].Value = true;
            // The rows are made at the end of this frame and take presses from their first frame on.
            _world.World.Tick(2);
        }
        return w;
    }

    /// <summary>
    /// Finds the row only among those of the tab now shown; an id from another tab makes Single
    /// throw, so the right tab must be opened first.
    /// </summary>
    private static OperateSlot Select(PopUpOperate w, int id)
    {
        var row = w.cOperateList.Single(r => r.cTable!.nId == id);
        row.TOG_Slot!.Value = true;
        return row;
    }

    /// <summary>Presses the action button and answers the price-confirm dialog.</summary>
    private void Buy(PopUpOperate w, bool check)
    {
        w.BTN_Equip!.PerformClick();
        var confirm = Assert.IsType<PopUpButtonValue>(PopUpManager.Top);
        // The dialog takes input only once its opening has run. The second wait lets it close,
        // which is when its answer reaches the window.
        _world.World.RunFor(0.3f);
        (check ? confirm.BTN_Check : confirm.BTN_Exit)!.PerformClick();
        _world.World.RunFor(0.3f);
    }

    [Fact]
    public void A_new_game_wears_the_three_starting_items_and_none_of_them_can_be_removed()
    {
        var w = Open();

        Assert.Equal("길드운영실", w.TXT_Title!.Text);
        Assert.Equal(["운영실", "배경", "요원", "기타"], w.TXT_Operate.Select(l => l.Text));
        Assert.Equal("장착중", w.cOperateList.Single(r => r.cTable!.nId == 101).TXT_Equip!.Text);
        Assert.Equal(PopUpOperate.PICTURE_FOLDER + "op_101", w.TEX_Equip[0].TextureName);
        // No item is worn at place 4 in a new game, so its picture is hidden.
        Assert.False(w.TEX_Equip[3].GameObject.ActiveSelf);
        Assert.False(w.BTN_Equip!.IsEnabled);
        Select(w, 101);

        Assert.False(w.BTN_Equip.IsEnabled);
        Assert.Equal("장착중입니다.", w.TXT_Ask!.Text);
        // Called directly because the button is disabled: the handler itself must also refuse to
        // take off a starting item.
        w.Equip_Operate();
        Assert.Equal(101, Player.dicOperateEquip[1]);
    }

    [Fact]
    public void A_bought_item_is_paid_once_then_equipped_and_removed_by_the_same_button()
    {
        // Enough for the price of 3000 with 2000 left over, so a second charge would show in the
        // balance.
        Player.uCoin = 5000;
        var w = Open(tab: 3);
        var row = Select(w, 501);
        Assert.Equal("[FFFFFF]3000", row.TXT_Price!.Text);
        Assert.Equal("구매하시겠습니까?", w.TXT_Ask!.Text);

        Buy(w, check: true);

        Assert.Equal(2000, Player.uCoin);
        Assert.Equal(("보유", "장착하시겠습니까?"), (row.TXT_Equip!.Text, w.TXT_Ask.Text));
        // With the item owned, the same button equips it at once, with no dialog and no charge.
        w.BTN_Equip!.PerformClick();
        Assert.Equal(2000, Player.uCoin);
        Assert.Equal(("장착중", 501), (row.TXT_Equip.Text, Player.dicOperateEquip[5]));
        Assert.Equal(PopUpOperate.PICTURE_FOLDER + "op_501", w.TEX_Equip[4].TextureName);
        _world.World.RunFor(1.1f);
        Assert.Equal("해제하시겠습니까?", w.TXT_Ask.Text);

        w.BTN_Equip.PerformClick();

        // Removing sets the place to 0 and leaves the item owned, as the restarted player shows
        // below.
        Assert.Equal((0, "보유"), (Player.dicOperateEquip[5], row.TXT_Equip.Text));
        Assert.Null(w.TEX_Equip[4].Texture);
        _world.Restart();
        Assert.True(_world.Player.dicOperate[501]);
        Assert.Equal((0, 2000L), (_world.Player.dicOperateEquip[5], _world.Player.uCoin));
    }

    [Fact]
    public void Another_item_of_place_two_replaces_the_starting_one_which_stays_owned()
    {
        // Grade and ownership are set by hand, so the button equips straight away and no purchase
        // is involved.
        Player.nGuildGrade = 2;
        Player.dicOperate[202] = true;
        var w = Open(tab: 2);

        Select(w, 202);
        w.BTN_Equip!.PerformClick();

        Assert.Equal(202, Player.dicOperateEquip[2]);
        Assert.Equal("보유", w.cOperateList.Single(r => r.cTable!.nId == 201).TXT_Equip!.Text);
        Assert.True(Player.dicOperate[201]);
    }

    [Fact]
    public void An_item_above_the_guild_grade_is_locked_with_its_opening_grade()
    {
        // Money is plentiful, so only the guild grade can be what holds the item back.
        Player.uCoin = 100000;
        var w = Open();

        var row = Select(w, 102);
        w.BTN_Equip!.PerformClick();

        Assert.Equal("잠김", row.TXT_Equip!.Text);
        Assert.True(row.OBJ_Lock!.ActiveSelf);
        Assert.Equal("LV2에 오픈됩니다.", w.TXT_Ask!.Text);
        Assert.False(w.BTN_Equip.IsEnabled);
        Assert.False(Player.dicOperate[102]);
    }

    [Fact]
    public void A_price_the_player_cannot_pay_is_red_refused_and_never_charged()
    {
        // One coin short of the price of 3000, which turns the price text from white to red.
        Player.uCoin = 2999;
        var w = Open(tab: 3);
        var row = Select(w, 401);
        Assert.Equal("[FF0000]3000", row.TXT_Price!.Text);
        Assert.False(w.BTN_Equip!.IsEnabled);

        Player.uCoin = 3000;
        // The row is not chosen again: the window notices the new balance by itself within this
        // time.
        _world.World.RunFor(1.1f);
        Assert.True(w.BTN_Equip.IsEnabled);
        Buy(w, check: false);
        Assert.False(Player.dicOperate[401]);

        w.BTN_Equip.PerformClick();
        // The balance drops while the price dialog is already open, so the price has to be checked
        // again when it is confirmed. Otherwise the item would be handed over for money the player
        // no longer has.
        Player.uCoin = 2999;
        var confirm = (PopUpButtonValue)PopUpManager.Top!;
        _world.World.RunFor(0.3f);
        confirm.BTN_Check!.PerformClick();
        _world.World.RunFor(0.3f);

        Assert.False(Player.dicOperate[401]);
        Assert.Equal(2999, Player.uCoin);
        Assert.Equal(("구매실패", "재화가 부족합니다."), (_world.TopMessage().TXT_Title!.Text, ((PopUpMessage)PopUpManager.Top!).TXT_Info!.Text));
    }

    [Fact]
    public void An_item_with_a_second_spot_shows_in_both_and_leaves_both_when_removed()
    {
        Player.nGuildGrade = 2;
        Player.dicOperate[702] = true;
        var w = Open(tab: 3);

        Select(w, 702);
        w.BTN_Equip!.PerformClick();
        // Item 702 belongs to place 7 and is drawn a second time at index 8; both pictures must go
        // when it is removed.
        Assert.Equal(PopUpOperate.PICTURE_FOLDER + "op_702", w.TEX_Equip[8].TextureName);
        Assert.Equal(w.TEX_Equip[6].TextureName, w.TEX_Equip[8].TextureName);
        w.BTN_Equip.PerformClick();

        Assert.Null(w.TEX_Equip[6].Texture);
        Assert.Null(w.TEX_Equip[8].Texture);
    }

    [Fact]
    public void The_developer_preview_steps_through_the_characters_both_ways_and_leaves_with_the_window()
    {
        var plain = Open();
        // Without CHEAT neither the button nor a direct call of its handler may bring up a figure.
        plain.BTN_Right!.PerformClick();
        plain.Click_Right();
        Assert.Null(plain.Character);
        plain.BTN_Exit!.PerformClick();
        _world.World.RunFor(0.3f);
        Player.CHEAT = true;
        var rows = TableManager.Instance!.cTableCharacterList;
        var w = Open();

        // The first press shows the first character whichever way it points. The next one to the
        // left wraps round to the last, and one to the right wraps back to the first.
        w.BTN_Left!.PerformClick();
        Assert.Equal(rows[0].nId, w.Character!.nIndex);
        w.BTN_Left.PerformClick();
        Assert.Equal(rows[^1].nId, w.Character!.nIndex);
        w.BTN_Right!.PerformClick();
        var figure = w.Character!;
        Assert.Equal(rows[0].nId, figure.nIndex);
        Platform.InputState.PressBack();
        _world.World.Tick();

        // Checked one frame after the back key: the figure goes at once and does not wait for the
        // window to finish closing.
        Assert.Null(w.Character);
        Assert.False(figure.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_previewed_item_stays_in_the_picture_until_the_tab_changes()
    {
        var w = Open(tab: 3);

        // Neither item is owned; choosing a row is enough to put its picture in the room.
        Select(w, 401);
        Select(w, 601);

        Assert.Equal(PopUpOperate.PICTURE_FOLDER + "op_401", w.TEX_Equip[3].TextureName);
        Assert.Equal(PopUpOperate.PICTURE_FOLDER + "op_601", w.TEX_Equip[5].TextureName);
        // The pictures of both previews stay, but only the place of the row chosen last, index 5
        // for item 601, is marked.
        Assert.Equal([false, false, false, false, false, true, false, false, false, false], w.OBJ_EquipPos.Select(m => m.ActiveSelf));
        // Changing the tab drops the previews and the chosen row, so cTable is null again.
        w.TOG_Operate[0].Value = true;
        _world.World.Tick();
        Assert.False(w.TEX_Equip[3].GameObject.ActiveSelf);
        Assert.Null(w.cTable);
    }
}
