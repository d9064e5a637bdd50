/*
 * Checks the options window: its switches, data reset, quitting, backup and restore, outside links
 * and the statistics window it opens. The toggles run opposite to the settings they stand for, so
 * a Value of true means switched off. Tests that care about saving close the window and restart
 * the world before reading the player again. Questions come up as message windows over the
 * options, and Answer presses yes or no on the one on top.
 */
using Platform;

namespace Game.Tests.PopUps;

public sealed class OptionTests : IDisposable
{
    /// <summary>
    /// Both addresses are set before the world starts, so the link buttons have something to open
    /// unless a test clears them.
    /// </summary>
    private readonly GuildWindowWorld _world = GuildWindowWorld.Start(s => s
        .Set(PopUpOption.ContactMailSetting, "help@example.com")
        .Set(PopUpOption.PrivacyUrlSetting, "https://example.com/privacy"));

    public void Dispose() => _world.Dispose();

    private PlayerInfo Player => _world.Player;

    [Fact]
    public void Opening_shows_each_switch_by_its_setting_and_changes_none()
    {
        Player.bSNEF = false;
        // Opened directly and not through the world's Open, so that the window can be looked at
        // before it takes input.
        var w = (PopUpOption)PopUpManager.ExecutePopUp(PopUpType.OPTION)!;
        _world.World.Tick();
        Assert.False(w.bInputPossible);

        _world.World.RunFor(0.3f);

        // A toggle is true when its setting is off: only the sound effects were switched off, so
        // only their toggle is true.
        Assert.Equal((false, true, false), (w.TOG_BGM!.Value, w.TOG_SNEF!.Value, w.TOG_Alert!.Value));
        // Setting the toggles during opening must not run back into the settings, or showing the
        // window would flip them.
        Assert.Equal((true, false, true), (Player.bBGM, Player.bSNEF, Player.bAlert));
        Assert.Equal(("배경음 on", "효과음 off"), (w.TXT_BGM!.Text, w.TXT_SNEF!.Text));
        Assert.Equal(PopUpOption.OffColour, w.TXT_SNEF.Color);
        // Opening the window also reports the tap count, 0 in a new game, to its leaderboard.
        Assert.Contains("ReportScore board.tap 0", _world.World.Games.Calls);
    }

    [Fact]
    public void Music_switched_off_silences_the_music_and_is_kept_after_the_exit_button()
    {
        var w = _world.Open<PopUpOption>(PopUpType.OPTION);

        // True switches the music off. The effects are then switched off and on again, which must
        // bring their volume back to 1 and not leave it at 0.
        w.TOG_BGM!.Value = true;
        w.TOG_SNEF!.Value = true;
        w.TOG_SNEF.Value = false;

        Assert.Equal((false, 0f), (Player.bBGM, Player.fBGMVolume));
        Assert.Equal((true, 1f), (Player.bSNEF, Player.fSNEFVolume));
        Assert.Equal("배경음 off", w.TXT_BGM!.Text);
        Assert.Equal(PopUpOption.OffColour, w.TXT_BGM.Color);
        w.BTN_Exit!.PerformClick();
        _world.World.RunFor(0.3f);
        Assert.False(w.Exists());
        _world.Restart();
        Assert.Equal((false, 0f, true), (_world.Player.bBGM, _world.Player.fBGMVolume, _world.Player.bSNEF));
    }

    [Fact]
    public void A_switch_changed_before_the_back_key_closes_the_window_is_kept()
    {
        var w = _world.Open<PopUpOption>(PopUpType.OPTION);
        w.TOG_Alert!.Value = true;

        // The back key leaves by another way than the exit button, and the changed switch has to
        // be saved there too.
        InputState.PressBack();
        _world.World.RunFor(0.3f);

        Assert.False(w.Exists());
        _world.Restart();
        Assert.False(_world.Player.bAlert);
    }

    /// <summary>
    /// Where the first question is refused the second never appears, so secondCheck has no effect
    /// in that row.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void A_data_reset_left_at_either_question_changes_nothing(bool firstCheck, bool secondCheck)
    {
        var w = _world.Open<PopUpOption>(PopUpType.OPTION);
        w.BTN_Reset!.PerformClick();
        Assert.Equal("모든 게임 데이터가 지워지고\n처음부터 게임을 다시 시작합니다.\n신중하게 결정하십시오!", _world.TopMessage().TXT_Info!.Text);

        _world.Answer(firstCheck);
        if (firstCheck)
        {
            Assert.Equal("정말 초기화를 진행하시겠습니까?", _world.TopMessage().TXT_Info!.Text);
            _world.Answer(secondCheck);
        }

        Assert.False(Player.DELSAVEFILE);
        Assert.False(Engine.IsQuitting);
        // After a refusal the message is gone and the options window is on top again, ready for
        // use.
        Assert.Same(w, PopUpManager.Top);
    }

    [Fact]
    public void Two_yeses_to_the_reset_quit_at_once_and_erase_the_store()
    {
        var w = _world.Open<PopUpOption>(PopUpType.OPTION);
        w.BTN_Reset!.PerformClick();
        _world.Answer(true);

        _world.Answer(true);

        Assert.True(Engine.IsQuitting);
        // The store must still be empty after the quit, so nothing saved on the way out may fill
        // it again.
        Assert.Empty(_world.World.Prefs.Keys);
    }

    [Fact]
    public void The_quit_button_asks_even_while_the_window_opens_and_quits_on_yes()
    {
        // No frame has run yet, so the window does not take input, but the quit button has to work
        // all the same.
        var w = (PopUpOption)PopUpManager.ExecutePopUp(PopUpType.OPTION)!;
        w.BTN_Quit!.PerformClick();
        var question = _world.TopMessage();
        Assert.Equal(("게임 종료", "게임을 종료하시겠습니까?"), (question.TXT_Title!.Text, question.TXT_Info!.Text));

        _world.Answer(true);

        Assert.True(Engine.IsQuitting);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Backup_and_restore_start_only_after_their_question_is_confirmed(bool upload)
    {
        // Signing in finishes during the next frame, so the world is ticked before the window
        // opens.
        Services.Games.SignIn(_ => { });
        _world.World.Tick();
        var w = _world.Open<PopUpOption>(PopUpType.OPTION);
        (upload ? w.BTN_Upload : w.BTN_Download)!.PerformClick();
        Assert.Equal(upload ? "현재 플레이 데이터를\n서버에 업로드합니다." : "저장된 데이터를 불러옵니다.\n(플레이 중인 데이터는 삭제)", _world.TopMessage().TXT_Info!.Text);
        _world.Answer(false);
        // A refused question must leave no call beginning with "Open" in the log. The same check
        // after the confirmed one then cannot pass on a leftover call.
        Assert.DoesNotContain(_world.World.Games.Calls, c => c.StartsWith("Open", StringComparison.Ordinal));

        (upload ? w.BTN_Upload : w.BTN_Download)!.PerformClick();
        _world.Answer(true);

        Assert.Contains(_world.World.Games.Calls, c => c.StartsWith("Open", StringComparison.Ordinal));
        Assert.IsType<PopUpWait>(PopUpManager.Top);
    }

    [Fact]
    public void The_contact_link_carries_the_device_escaped_with_blanks_as_percent_twenty()
    {
        // The model name holds a blank and Korean letters, which covers both cases of escaping:
        // the blank becomes %20 and each of the two letters three escaped UTF-8 bytes.
        Engine.Device.DeviceModel = "Pixel 9 프로";
        Engine.Device.OperatingSystem = "Android 15";
        var w = (PopUpOption)PopUpManager.ExecutePopUp(PopUpType.OPTION)!;

        w.BTN_Contact!.PerformClick();
        w.BTN_Terms!.PerformClick();

        // The mail link was opened before the privacy page, so it is the last but one in the list.
        var mail = Engine.Device.OpenedUrls[^2];
        Assert.StartsWith("mailto:help@example.com?subject=" + PopUpOption.EscapeURL("버그 리포트 / 기타 문의사항") + "&body=", mail, StringComparison.Ordinal);
        Assert.Contains("Pixel%209%20%ED%94%84%EB%A1%9C", mail, StringComparison.Ordinal);
        Assert.Contains("Device%20OS%20%3A%20Android%2015", mail, StringComparison.Ordinal);
        // Form encoding would write a blank as '+', which a mail program shows as a plus sign.
        Assert.DoesNotContain("+", mail, StringComparison.Ordinal);
        Assert.Equal("https://example.com/privacy", Engine.Device.OpenedUrls[^1]);
    }

    [Theory]
    [InlineData(PopUpOption.ContactMailSetting, PopUpOption.NoMailNotice)]
    [InlineData(PopUpOption.PrivacyUrlSetting, Terms.NoPageNotice)]
    public void A_link_without_an_address_says_so_in_a_message_window_and_opens_nothing(string setting, string notice)
    {
        // Removes the address given when the world was started, one setting per case, so only the
        // button under test has nothing to open.
        Engine.Settings.Set(setting, null);
        var w = _world.Open<PopUpOption>(PopUpType.OPTION);

        (setting == PopUpOption.ContactMailSetting ? w.BTN_Contact : w.BTN_Terms)!.PerformClick();

        var message = _world.TopMessage();
        Assert.Equal(Terms.NoticeTitle, message.TXT_Title!.Text);
        Assert.Equal(notice, message.TXT_Info!.Text);
        Assert.Empty(Engine.Device.OpenedUrls);
        _world.Answer(check: true);
        Assert.Same(w, PopUpManager.Top);
    }

    [Fact]
    public void The_statistics_show_each_figure_on_the_line_of_its_label()
    {
        var stats = Player.cStatsInfo;
        // The figures differ from one another, so a value that lands on another label's line is
        // noticed.
        stats.nTabCount = 12345;
        stats.nTotalPlayTime = 3725;
        stats.nPromotionGeneralCount = 2;
        stats.nErrandCount = 1500;
        stats.nBestAttack = 98765;
        var option = _world.Open<PopUpOption>(PopUpType.OPTION);
        option.BTN_Stats!.PerformClick();
        var w = Assert.IsType<PopUpStats>(PopUpManager.Top);

        // Labels and values are two separate texts matched only by line number. An extra or
        // missing line in either would shift all figures below it, hence the check that both have
        // 26.
        var labels = w.TXT_Sub!.Text.Split('\n');
        var values = w.TXT_Desc!.Text.Split('\n');

        Assert.Equal("통계", w.TXT_Title!.Text);
        Assert.Equal(26, labels.Length);
        Assert.Equal(26, values.Length);
        Assert.Equal("+0", values[1]);
        Assert.Equal("[F4AD0C]12345[-]", values[2]);
        // 3725 seconds are 1 hour (3600), 2 minutes (120) and 5 seconds.
        Assert.Equal("1시간 2분 5초", values[3]);
        // The blank line between groups must stand at the same place in both texts.
        Assert.Equal(("", ""), (labels[4], values[4]));
        Assert.Equal(Player.cLibraryInfo.Complete(LibraryType.SOLDIER) + "%", values[5]);
        Assert.Equal("[F4AD0C]2[-]", values[18]);
        // The errand count is shortened, 1500 to 1.50K, while the best attack below is written out
        // in full.
        Assert.Equal(("완료한 업무", "1.50K"), (labels[20], values[20]));
        Assert.Equal(("임무 중 최고 전투력", "98765"), (labels[24], values[24]));
    }
}
