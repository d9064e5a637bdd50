/*
 * Covers the member list window: its order and counter, buying places, and its refresh after the
 * retire and promotion windows opened from it. The tests build on a starting roster of three
 * members and 50 places, which is where texts such as 4/50 come from. State is set on the player
 * first, the window is opened, and buttons are then pressed through helpers that also tick the
 * animations. The last two tests deal with scrolling, where bEmpty tells a list that fits its
 * panel from one that does not.
 */
using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Members;

public sealed class MemberListTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_list_shows_idle_members_first_each_group_in_roster_order_and_counts_the_places()
    {
        var roster = _world.Player.SoldierList;
        var extra = _world.Member(4);
        var busy1 = roster[0];
        var busy2 = roster[2];
        // The first and third of four members are made busy, so a plain roster order would fail:
        // idle ones move ahead, and both groups keep their own order.
        MemberWorld.Busy(busy1);
        MemberWorld.Busy(busy2);

        var w = _world.Open<PopUpCharacter>(PopUpType.CHARACTER);

        Assert.Equal([roster[1], extra, busy1, busy2], w.cCharacterSlotList.Select(c => c.cSoldierInfo));
        Assert.Equal(("병력 관리", "4/50"), (w.TXT_Title!.Text, w.TXT_EA!.Text));
        Assert.True(w.Card(busy1).UI_Mission!.GameObject.ActiveSelf);
        Assert.False(w.Card(extra).UI_Mission!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_expansion_at_107_places_reaches_110_and_disables_the_button()
    {
        // Three places short of 110, so the expansion is cut to 3 while the price stays 150,
        // leaving 50 of the 200 stars.
        _world.Player.nMaxSoldier = 107;
        _world.Player.nStar = 200;
        var w = _world.Open<PopUpCharacter>(PopUpType.CHARACTER);

        _world.Press(w.BTN_EA);
        var dialog = Assert.IsType<PopUpDefault>(PlayWorld.TopPopUp());
        Assert.Equal(("내무반 신설", "병력 최대 보유량을\n3만큼 추가합니다.", "150"), (dialog.TXT_Title!.Text, dialog.TXT_Info!.Text, dialog.TXT_Value_1!.Text));
        _world.Confirm();

        Assert.Equal((110, 50), (_world.Player.nMaxSoldier, _world.Player.nStar));
        Assert.False(w.BTN_EA!.IsEnabled);
        Assert.Equal("3/110", w.TXT_EA!.Text);
        _world.Restart();
        Assert.Equal((110, 50), (_world.Player.nMaxSoldier, _world.Player.nStar));
    }

    [Fact]
    public void A_confirmed_expansion_the_stars_no_longer_cover_adds_no_places()
    {
        var w = _world.Open<PopUpCharacter>(PopUpType.CHARACTER);
        // One star below the price of 150.
        _world.Player.nStar = 149;

        // Calls the dialog's answer directly, as if the stars had dropped between question and
        // confirmation. The handler has to check the price again and change nothing.
        w.MsgReturn_AddSoldierMax(PopUpResultType.CHECK, []);

        Assert.Equal((50, 149), (_world.Player.nMaxSoldier, _world.Player.nStar));
    }

    [Fact]
    public void Retiring_two_members_drops_their_cards_and_the_count_and_keeps_the_others_in_order()
    {
        var a = _world.Member(1);
        var b = _world.Member(2);
        var w = _world.Open<PopUpCharacter>(PopUpType.CHARACTER);
        // The expected rest is copied before the sale; ToList keeps it from following the window's
        // list as that changes.
        var keep = w.cCharacterSlotList.Select(c => c.cSoldierInfo).Where(m => m != a && m != b).ToList();

        _world.Press(w.BTN_Sell);
        // The list is hidden while the retire window lies over it and has to come back when that
        // one closes.
        Assert.False(w.SCROLL_Character!.GameObject.ActiveSelf);
        var sell = Assert.IsType<PopUpCharacterSell>(PlayWorld.TopPopUp());
        sell.Card(a).Tick(true);
        sell.Card(b).Tick(true);
        _world.Press(sell.BTN_Sell);
        _world.Confirm();
        // Retiring brings up two dialogs in a row, so a second confirmation is needed before the
        // retire window can be left.
        _world.Confirm();
        _world.Press(sell.BTN_Exit);

        Assert.True(w.SCROLL_Character.GameObject.ActiveSelf);
        Assert.Equal("3/50", w.TXT_EA!.Text);
        Assert.Equal(keep, w.cCharacterSlotList.Select(c => c.cSoldierInfo));
    }

    [Fact]
    public void After_a_promotion_the_list_shows_the_member_in_his_new_grade()
    {
        var m = _world.Member(1, SoldierGrade.SOLDIER, 20);
        _world.Player.nFreePass = 5;
        var w = _world.Open<PopUpCharacter>(PopUpType.CHARACTER);

        _world.Press(w.BTN_Upgrade);
        var up = Assert.IsType<PopUpCharacterUpgrade>(PlayWorld.TopPopUp());
        up.Card(m).Tick(true);
        _world.Press(up.BTN_Freepass);
        _world.Confirm();
        // The result window is closed through its own button by way of Answer, and the extra
        // frames after it let the upgrade window take over again.
        _world.Answer(p => ((PopUpMissionSuccess)p).BTN_Check!.PerformClick());
        _world.Tick(MemberWorld.AnimationFrames);
        _world.Press(up.BTN_Exit);

        // The first step of the non-commissioned grade.
        Assert.Equal("하사 1호봉", w.Card(m).TXT_Grade!.Text);
    }

    [Fact]
    public void A_short_list_dragged_down_springs_back_to_its_top()
    {
        var w = _world.Open<PopUpCharacter>(PopUpType.CHARACTER);
        Assert.True(w.bEmpty);

        // Pulls the contents 200 units away from the top; EndDrag then starts the way back, which
        // gets 120 frames and a tolerance of 1 unit.
        w.SV!.MoveContents(new System.Numerics.Vector2(0f, -200f));
        w.EndDrag();
        _world.Tick(120);

        Assert.Equal(0f, w.SV.GameObject.LocalPosition.Y, 1f);
    }

    [Fact]
    public void A_list_longer_than_its_panel_scrolls_as_the_toolkit_does()
    {
        // Twelve more members make fifteen, enough to overflow the panel.
        for (var i = 0; i < 12; i++)
        {
            _world.Member(1);
        }

        var w = _world.Open<PopUpCharacter>(PopUpType.CHARACTER);

        Assert.False(w.bEmpty);
    }
}
