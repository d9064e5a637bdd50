/*
 * Drives the PX tab's panel in a running ShopWorld and checks what its presses, videos and daily
 * refresh do to the player and to the panel's texts and buttons. Each test sets the player up
 * first, opens the panel with ShowPanel, then presses a button or moves time. The wall clock and
 * the frame clock are separate: Run moves frames only, Clock.Advance moves the date only, and Pass
 * moves both. xUnit makes a new instance for each test, so _world is fresh; a test that needs
 * another start date disposes it and puts a new world in the field.
 */
using Platform;

namespace Game.Tests.Screens;

public sealed class PXScreenTests : IDisposable
{
    private ShopWorld _world = ShopWorld.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The panel is handed back only after 1.1 further seconds of frames, the same wait the tests
    /// use after changing the stars or the date under an open panel. The date stands still
    /// meanwhile.
    /// </summary>
    private UIPXMain ShowPanel()
    {
        var panel = _world.Show<UIPX>(UIType.PX).GetComponentInChildren<UIPXMain>()!;
        _world.Run(1.1f);
        return panel;
    }

    /// <summary>
    /// Read through _world on each use, so it follows the field when a test swaps the world. Entry
    /// 0 counts the lab videos and entry 1 the roulette spins.
    /// </summary>
    private List<PXInfo> Items => _world.Player.PXList;

    [Fact]
    public void The_refresh_waits_for_six_oclock_then_clears_every_count_and_moves_to_six_the_next_day()
    {
        _world.Dispose();
        // One second before the refresh is due. ShowPanel runs frames without moving the date, so
        // the count still reads 1/1 when it returns.
        _world = ShopWorld.Start(new DateTime(2026, 12, 19, 5, 59, 59));
        _world.Player.tTomorrowTime = new DateTime(2026, 12, 19, 6, 0, 0);
        Items.ForEach(i => i.nCount = 1);
        var panel = ShowPanel();
        Assert.Equal("재화 랜덤 획득\n(1/1)", panel.TXT_Roulette_Desc!.Text);

        // Brings the date to exactly 06:00:00, equal to the stored moment, so the refresh has to
        // act on reaching it and not only after passing it.
        _world.Clock.Advance(TimeSpan.FromSeconds(1));
        _world.Run(1.1f);

        Assert.All(Items, i => Assert.Equal(0, i.nCount));
        Assert.Equal(new DateTime(2026, 12, 20, 6, 0, 0), _world.Player.tTomorrowTime);
        Assert.Equal("재화 랜덤 획득\n(0/1)", panel.TXT_Roulette_Desc.Text);
        Assert.Equal("5분간 전투력\n2배 증가 (0/3)", panel.TXT_Lap_Desc!.Text);
    }

    [Fact]
    public void The_refresh_is_saved_with_the_next_moment_and_every_cleared_count()
    {
        _world.Player.tTomorrowTime = new DateTime(2026, 12, 18, 6, 0, 0);
        Items.ForEach(i => i.nCount = 2);
        // Puts the counts of 2 in the store first. The zeros read after the restart then show that
        // the cleared counts were saved, not only changed in memory.
        RecordManager.Instance!.Save_PX(false);

        _world.Show<UIPX>(UIType.PX);
        _world.Clock.Advance(TimeSpan.FromHours(20));
        _world.Restart();

        Assert.Equal(new DateTime(2026, 12, 19, 6, 0, 0), _world.Player.tTomorrowTime);
        Assert.All(Items, i => Assert.Equal(0, i.nCount));
    }

    /// <summary>
    /// The next moment is the first six o'clock after now, not the stored one plus a day. In the
    /// first row that sum would give 16 December 06:00, already two hours past, so the 17th is
    /// expected; the second row does the same across a year's end.
    /// </summary>
    [Theory]
    [InlineData("2026-12-15 06:00", "2026-12-16 08:00", "2026-12-17 06:00")]
    [InlineData("2026-12-31 06:00", "2027-01-02 10:00", "2027-01-03 06:00")]
    public void However_long_the_game_was_away_one_refresh_is_made_on_showing(string stored, string now, string next)
    {
        _world.Dispose();
        _world = ShopWorld.Start(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        _world.Player.tTomorrowTime = DateTime.Parse(stored, System.Globalization.CultureInfo.InvariantCulture);
        Items[1].nCount = 1;
        Items[12].nCount = 2;

        _world.Show<UIPX>(UIType.PX);

        Assert.Equal(DateTime.Parse(next, System.Globalization.CultureInfo.InvariantCulture), _world.Player.tTomorrowTime);
        Assert.All(Items, i => Assert.Equal(0, i.nCount));
    }

    [Fact]
    public void A_lab_video_starts_the_buff_of_the_guild_grade_and_counts_it()
    {
        // Grade 4 gives 15 minutes at three times the power, where the starting grade 1 gives 5
        // minutes at twice.
        _world.Player.nGuildGrade = 4;
        var panel = ShowPanel();
        Assert.Equal("15분간 전투력\n3배 증가 (0/3)", panel.TXT_Lap_Desc!.Text);
        Assert.True(panel.UI_New_Lap!.GameObject.ActiveSelf);

        // The video's outcome is scripted before the press that asks for it, and the short run
        // after the press lets the result arrive.
        _world.Ads.CompleteNextVideo();
        panel.BTN_Lap!.PerformClick();
        _world.Run(0.1f);
        _world.Pass(60f);

        Assert.True(Items[0].bBuff);
        Assert.Equal(1, Items[0].nCount);
        Assert.Equal("버프 적용 중 : 14분 \n전투력3배", panel.TXT_Lap_Desc.Text);
        Assert.False(panel.BTN_Lap.IsEnabled);
        Assert.False(panel.UI_New_Lap.GameObject.ActiveSelf);

        // 60 + 840 seconds make up the full 15 minutes, so the buff must be over at this point.
        _world.Pass(840f);
        Assert.False(Items[0].bBuff);
    }

    [Theory]
    [InlineData("skip", "연구소 버프\n광고를 스킵하여\n구입에 실패하였습니다.")]
    [InlineData("fail", "연구소 버프\n오류가 발생하여\n구입에 실패하였습니다.")]
    public void A_lab_video_not_watched_to_its_end_says_why_and_starts_nothing(string ending, string text)
    {
        var panel = ShowPanel();
        // The discard only turns the conditional into a statement; one outcome is scripted for the
        // coming press.
        _ = ending == "skip" ? _world.Ads.SkipNextVideo() : _world.Ads.FailNextVideo();

        panel.BTN_Lap!.PerformClick();
        _world.Run(0.1f);

        Assert.False(Items[0].bBuff);
        Assert.Equal(0, Items[0].nCount);
        Assert.Equal(text, ShopWorld.Top<PopUpMessage>().TXT_Info!.Text);
    }

    [Fact]
    public void The_guild_upgrade_pays_its_row_and_raises_the_grade_and_with_it_the_spins()
    {
        // Exactly the price of grade 2, so the press leaves 0 coins. The one spin of grade 1 is
        // already used, and the button can come back only because grade 2 allows two.
        _world.Player.uCoin = 20_000;
        Items[1].nCount = 1;
        var panel = ShowPanel();
        Assert.True(panel.BTN_Roulette!.State == ButtonState.Disabled);
        Assert.Equal("20000", panel.TXT_Upgrade_Price!.Text);

        panel.BTN_Upgrade!.PerformClick();

        Assert.Equal((2, 0L), (_world.Player.nGuildGrade, _world.Player.uCoin));
        Assert.Equal("재화 랜덤 획득\n(1/2)", panel.TXT_Roulette_Desc!.Text);
        Assert.True(panel.BTN_Roulette.IsEnabled);
        Assert.Equal("200000", panel.TXT_Upgrade_Price.Text);
        // The next price is 200000 and no coins are left.
        Assert.False(panel.BTN_Upgrade.IsEnabled);
        Assert.Equal("level2", panel.SA!.GetCurrent(0)!.Animation);
    }

    [Fact]
    public void The_last_guild_upgrade_leaves_no_price_and_the_top_level_title()
    {
        _world.Player.nGuildGrade = 4;
        _world.Player.uCoin = 20_000_000;
        var panel = ShowPanel();

        panel.BTN_Upgrade!.PerformClick();
        // The grade is already 5 and the coins are spent, so this press must neither raise the
        // grade nor take the coins below zero.
        panel.BTN_Upgrade.PerformClick();

        Assert.Equal((5, 0L), (_world.Player.nGuildGrade, _world.Player.uCoin));
        Assert.Equal(("최고레벨", "업그레이드 모두 완료", ""), (panel.TXT_Upgrade_Title!.Text, panel.TXT_Upgrade_Descript!.Text, panel.TXT_Upgrade_Price!.Text));
        Assert.Equal("UI_blank", panel.UI_Upgrade_Price_Icon!.SpriteName);
        Assert.Equal("level5", panel.SA!.GetCurrent(0)!.Animation);
    }

    [Fact]
    public void The_emergency_call_frees_every_member_for_five_stars()
    {
        _world.Player.nStar = 4;
        _world.Player.SoldierList[0].cMissionInfo.eMissionType = MissionType.WORK;
        var panel = ShowPanel();
        // With four stars the button keeps its normal look but takes no press, so State and
        // IsEnabled are checked apart.
        Assert.Equal(ButtonState.Normal, panel.BTN_Alert!.State);
        Assert.False(panel.BTN_Alert.IsEnabled);

        _world.Player.nStar = 5;
        // The stars changed under an open panel, and the button takes a press only once the panel
        // has caught up in these frames.
        _world.Run(1.1f);
        panel.BTN_Alert.PerformClick();
        _world.Confirm();

        Assert.Equal(0, _world.Player.nStar);
        Assert.All(_world.Player.SoldierList, s => Assert.Equal(MissionType.NONE, s.cMissionInfo.eMissionType));
    }

    [Fact]
    public void A_recall_confirmed_after_the_stars_were_spent_frees_nobody()
    {
        _world.Player.nStar = 4;
        _world.Player.SoldierList[0].cMissionInfo.eMissionType = MissionType.WORK;
        var panel = ShowPanel();

        // Hands the dialog's answer straight to its handler, since the button takes no press at
        // four stars. The handler must therefore count the stars itself and not rely on the check
        // made before the dialog opened.
        panel.MsgReturn_SoldierMissionReset(PopUpResultType.CHECK, []);

        Assert.Equal(4, _world.Player.nStar);
        Assert.Equal(MissionType.WORK, _world.Player.SoldierList[0].cMissionInfo.eMissionType);
    }
}
