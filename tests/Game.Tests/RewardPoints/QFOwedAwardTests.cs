using Platform;

namespace Game.Tests.RewardPoints;

/// <summary>
/// Awards the game decided are kept in the store until they go out: one queued behind an unanswered award when
/// the game closes goes out at the next start's sign-in, once, and the one that was out is never sent again.
/// </summary>
public sealed class QFOwedAwardTests : IDisposable
{
    private const string Granted = "{\"result\":1,\"qf\":1,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}";

    private readonly string _path = Path.Combine(Path.GetTempPath(), "qf-owed-" + Guid.NewGuid().ToString("N") + ".db");
    private SqlitePreferences? _prefs;
    private QFWorld? _world;

    private string Killed => _path + "-killed.db";

    private string Games => _path + "-games";

    public void Dispose()
    {
        _world?.Dispose();
        _prefs?.Dispose();
        foreach (var f in new[] { _path, Killed })
        {
            StoreFile.Delete(f);
        }
        if (Directory.Exists(Games))
        {
            Directory.Delete(Games, true);
        }
    }

    /// <summary>What a kill at the end of the frame in which the award request count reaches <paramref name="sent"/> leaves on disk: the store file as its commits so far left it.</summary>
    private void KillCopyWhenSent(int sent)
    {
        void Copy()
        {
            if (Awards().Count != sent || File.Exists(Killed))
            {
                return;
            }
            File.Copy(_path, Killed);
            if (File.Exists(_path + "-wal"))
            {
                File.Copy(_path + "-wal", Killed + "-wal");
            }
        }
        Engine.AddFrameHook(FramePhase.EndOfFrame, Copy);
    }

    /// <summary>
    /// Starts the game on the store file, signed in at the start as the logo's hand-over does it (to the games-service
    /// account <paramref name="player"/>, unless that sign-in fails), after <paramref name="before"/>.
    /// </summary>
    private QFWorld Start(string? path = null, bool encryption = false, bool signInFails = false, string player = "TestPlayer", Action<QFWorld>? before = null)
    {
        _world?.Dispose();
        _prefs?.Dispose();
        _prefs = new SqlitePreferences(path ?? _path);
        _world = QFWorld.Start(encryption: encryption, prefs: _prefs, games: new ScriptedGamesService(Games, player),
            configure: static s => s.Set("Cipher:Password", "uO7eKce6qkG6EMfRXZEaXTQ9vpqRTmpg4"));
        if (signInFails)
        {
            _world.Game.Games.FailNextSignIn();
        }
        before?.Invoke(_world);
        GameScenes.StartSignIn(SocialManager.Instance!);
        _world.Tick(3);
        return _world;
    }

    private List<WebRequest> Awards() => [.. _world!.Web.Requests.Where(r => r.Url == _world.QF.sURLGetQF)];


    /// <summary>A linked player earns two awards: the first goes out and is never answered, the second waits behind it.</summary>
    private QFWorld OneOutOneOwed()
    {
        var w = Start();
        w.Linked();
        w.Web.Hold = true;
        QFData.GetQF(EQFType.Star1, EQF.Star1);
        QFData.GetQF(EQFType.Star2, EQF.Star2);
        w.Tick(3);
        Assert.Single(Awards());
        return w;
    }

    /// <summary>One award went out in this run, of these points, for the account it was earned under.</summary>
    private void SentOnce(EQF point, string account = "TestPlayer")
    {
        var body = Assert.Single(Awards()).Body;
        Assert.Contains("\"qf\":" + ((int)point).ToString(System.Globalization.CultureInfo.InvariantCulture), body, StringComparison.Ordinal);
        Assert.Contains("\"GameAccountTypeID\":\"" + account + "\"", body, StringComparison.Ordinal);
    }

    [Fact]
    public void An_award_queued_behind_an_unanswered_one_goes_out_at_the_next_start_once_and_the_unanswered_one_never_again()
    {
        var w = Start();
        w.Linked();
        w.Web.Hold = true;
        // Two watched videos for stars from the HUD: the first video's award goes out and is never answered, the
        // second's waits behind it when the game closes.
        var hud = UIManager.Instance!.MainUI!;
        for (var i = 0; i < 2; i++)
        {
            hud.BTN_Ad!.PerformClick();
            w.Tick(3);
        }
        Assert.Single(Awards());
        Assert.True(w.Prefs.HasKey(QFManager.OwedKey));

        // The player quits by the back key and its question; the next start signs in and sends what is owed.
        var quit = false;
        Engine.QuitRequested += () => quit = true;
        InputState.PressBack();
        w.RunFor(0.5f);
        Assert.Equal("게임을 종료하시겠습니까?", Assert.IsType<PopUpMessage>(PopUpManager.Top).TXT_Info!.Text);
        ((PopUpMessage)PopUpManager.Top!).BTN_Check!.PerformClick();
        w.RunFor(0.5f);
        Assert.True(quit);
        w = Start();
        w.Reply(Granted);
        w.Tick(3);
        Assert.Single(Awards());
        Assert.Contains("\"qf\":" + ((int)EQF.AdView).ToString(System.Globalization.CultureInfo.InvariantCulture), Awards()[0].Body, StringComparison.Ordinal);
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));

        w = Start();
        Assert.Empty(Awards());
    }

    [Fact]
    public void Awards_owed_to_a_player_unlinked_since_are_dropped_at_the_start_without_a_word()
    {
        var w = OneOutOneOwed();
        w.Prefs.SetString(QFManager.SerialKey, "0");

        w = Start();

        Assert.Empty(Awards());
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));
        Assert.DoesNotContain(PopUpManager.cStack, p => p is not null && p.TYPE == PopUpType.QUILLFAIR_ALERT);
    }

    [Fact]
    public void An_award_of_a_step_that_is_undone_is_neither_kept_nor_sent()
    {
        var w = Start();
        w.Linked();

        Assert.False(RecordManager.RunUnit("a milestone whose save fails", () =>
        {
            QFData.GetQF(EQFType.Star1, EQF.Star1);
            throw new IOException("the disk is full");
        }));
        w.Tick(3);

        Assert.Empty(Awards());
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));
        w = Start();
        Assert.Empty(Awards());
    }

    [Fact]
    public void An_award_is_out_of_the_store_on_disk_before_its_request_goes_out_so_a_kill_in_that_frame_sends_it_once()
    {
        var w = OneOutOneOwed();

        // The first award's answer comes; the second goes out in that frame, and the game is killed before its end.
        KillCopyWhenSent(2);
        w.Reply(Granted);
        w.Web.Release();
        w.Tick(3);
        Assert.Equal(2, Awards().Count);
        Assert.True(File.Exists(Killed));

        w = Start(Killed);
        w.Tick(3);
        Assert.Empty(Awards());
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));
    }

    [Fact]
    public void An_award_waiting_for_the_services_key_when_the_game_closes_goes_out_at_the_next_start()
    {
        var w = Start(encryption: true);
        w.Reply(QFManagerTests.Envelope(1, "{\"dAccountSN\":12345,\"auk\":\"" + QFManagerTests.Key2 + "\"}", QFWorld.Key));
        w.QF.QFClick(null);
        w.Tick(2);
        // The first award's answer is lost: the next one first looks the key up, and the game closes meanwhile.
        w.Web.FailNext("The request timed out");
        QFData.GetQF(EQFType.Star1, EQF.Star1);
        w.Tick(2);
        w.Web.Hold = true;
        QFData.GetQF(EQFType.Star2, EQF.Star2);
        w.Tick(2);
        Assert.Equal(QFWorld.Api + "/GameGetDAccountZmcry", w.LastRequest.Url);

        w = Start();
        w.Reply(Granted);
        w.Tick(3);
        SentOnce(EQF.Star2);
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));
    }

    [Fact]
    public void An_award_whose_removal_from_the_store_cannot_be_committed_is_not_sent_and_goes_out_at_the_next_start_once()
    {
        var w = OneOutOneOwed();

        // The disk fills up as the first award's answer comes: the second cannot be taken out of the store.
        var full = PlayRules.FailingWrites.Install();
        full.FailCommit = true;
        w.Reply(Granted);
        w.Web.Release();
        w.Tick(3);
        full.Remove();
        Assert.Single(Awards());
        Assert.True(full.Failures > 0);

        w = Start();
        w.Reply(Granted);
        w.Tick(3);
        SentOnce(EQF.Star2);
        w = Start();
        Assert.Empty(Awards());
    }

    [Fact]
    public void An_award_earned_while_the_sign_in_failed_goes_out_at_the_next_start_beside_one_an_earlier_run_left_owed_each_once()
    {
        // Three awards: the first is answered, the second is out and never answered, the third still owed when the
        // game ends, so the one left in the store is not the first it numbered.
        var w = OneOutOneOwed();
        QFData.GetQF(EQFType.Star3, EQF.Star3);
        w.Reply(Granted);
        w.Web.Release();
        w.Tick(3);
        Assert.Equal(2, Awards().Count);

        // The next run's sign-in fails; a video watched from the HUD earns its award all the same.
        w = Start(signInFails: true);
        Assert.False(Services.Games.IsSignedIn);
        UIManager.Instance!.MainUI!.BTN_Ad!.PerformClick();
        w.Tick(3);
        Assert.Empty(Awards());

        // Both go out at the next signed-in starts, each once: the first of them is out and never answered when
        // the game ends again, and the one behind it is still in the store.
        Start(before: static w => w.Web.Hold = true);
        SentOnce(EQF.Star3);
        w = Start();
        SentOnce(EQF.AdView);
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));
        Start();
        Assert.Empty(Awards());
    }

    [Fact]
    public void A_press_of_the_reward_points_button_whose_sign_in_fails_leaves_the_link_and_the_next_start_sends_what_is_owed()
    {
        OneOutOneOwed();

        var w = Start(signInFails: true);
        w.Game.Games.FailNextSignIn();
        UIManager.Instance!.MainUI!.Click_Quillfair();
        w.Tick(4);
        Assert.Equal(2, w.Game.Games.Calls.Count(static c => c == "SignIn"));
        Assert.Equal(("12345", true), (w.Prefs.GetString(QFManager.SerialKey), w.QF.bQF));

        Start();
        SentOnce(EQF.Star2);
    }

    [Fact]
    public void An_owed_award_goes_only_to_the_games_service_account_it_was_earned_under()
    {
        EarnTwoUnderTheFirstAccount();

        // A start signed in to another account sends none of them, nor one it earns before its own lookup answers;
        // that lookup's "not linked" drops only its own.
        var w = Start(player: "OtherPlayer", before: static w => w.Web.Hold = true);
        QFData.GetQF(EQFType.Star1, EQF.Star1);
        w.Tick(3);
        w.Reply(QFWire.Lookup(10300));
        w.Web.Release();
        w.Tick(3);
        Assert.Contains(w.Web.Requests, static r => r.Url.Contains("GameAccountTypeID=OtherPlayer", StringComparison.Ordinal));
        Assert.Empty(Awards());
        Assert.Single(w.Prefs.GetString(QFManager.OwedKey).Split('\n', StringSplitOptions.RemoveEmptyEntries));

        // Back on the first account, its lookup links it again and the award goes out for it, once.
        w = Start(before: static w => w.Reply(QFWire.Lookup(1, 12345)));
        SentOnce(EQF.Star2);
        Start();
        Assert.Empty(Awards());
    }

    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, true)]
    [InlineData(false, "OtherPlayer", true)]
    [InlineData(false, "TestPlayer", false)]
    public void An_award_earned_before_this_accounts_lookup_answered_stays_owed_until_a_lookup_links_or_unlinks_it(bool signInFails, string? unlinkedAccount, bool owed)
    {
        // No link was ever stored (a fresh install, a restore), or the service's "not linked" was for an account.
        // The sign-in fails, or the lookup asks and hears nothing.
        var w = Start(signInFails: signInFails, before: w =>
        {
            w.Web.Hold = true;
            if (unlinkedAccount is not null)
            {
                w.Prefs.SetString(QFManager.SerialKey, "0");
                w.Prefs.SetString(QFManager.LinkAccountKey, unlinkedAccount);
                w.QF.QFInterlock();
            }
        });
        UIManager.Instance!.MainUI!.BTN_Ad!.PerformClick();
        w.Tick(3);
        Assert.Empty(Awards());
        Assert.Equal(owed, w.Prefs.HasKey(QFManager.OwedKey));

        // The next start's lookup links the player: what is still owed goes out for him, once.
        Start(before: static w => w.Reply(QFWire.Lookup(1, 12345)));
        if (owed)
        {
            SentOnce(EQF.AdView);
        }
        else
        {
            Assert.Empty(Awards());
        }
        Start();
        Assert.Empty(Awards());
    }

    [Fact]
    public void An_owed_award_an_older_version_stored_without_its_account_goes_out_at_the_next_start_once()
    {
        Start(before: static w =>
        {
            w.Linked();
            w.Prefs.SetString(QFManager.OwedKey, "5;" + ((int)EQFType.Star2).ToString(System.Globalization.CultureInfo.InvariantCulture) + ";2\n");
        });

        SentOnce(EQF.Star2);
        Start();
        Assert.Empty(Awards());
    }

    [Fact]
    public void An_owed_award_stays_with_its_account_while_another_linked_account_is_signed_in_and_goes_out_for_its_own_once()
    {
        EarnTwoUnderTheFirstAccount();

        // Another account, linked to its own member, signs in on the same device and earns a video's award before
        // its lookup answers. The lookup links it: its own award goes out for it, the first account's stays owed.
        var w = Start(player: "OtherPlayer", before: static w => w.Web.Hold = true);
        UIManager.Instance!.MainUI!.BTN_Ad!.PerformClick();
        w.Tick(3);
        Assert.Empty(Awards());
        w.Reply(QFWire.Lookup(1, 67890));
        w.Web.Release();
        w.Web.Hold = false;
        w.Tick(3);
        Assert.Equal(("67890", "OtherPlayer"), (w.Prefs.GetString(QFManager.SerialKey), w.Prefs.GetString(QFManager.LinkAccountKey)));
        SentOnce(EQF.AdView, "OtherPlayer");
        Assert.Single(w.Prefs.GetString(QFManager.OwedKey).Split('\n', StringSplitOptions.RemoveEmptyEntries));

        // A restart on that account sends nothing; back on the first, its lookup links it and its award goes out once.
        Start(player: "OtherPlayer", before: static w => w.Reply("").Reply(QFWire.Lookup(1, 67890)));
        Assert.Empty(Awards());
        w = Start(before: static w => w.Reply(QFWire.Lookup(1, 12345)));
        SentOnce(EQF.Star2);
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));
    }

    /// <summary>
    /// Two awards earned while signed in to one account, whose link the start's lookup stored (after the day's login):
    /// the first goes out and is never answered, the second is still owed when the game ends.
    /// </summary>
    private void EarnTwoUnderTheFirstAccount()
    {
        var w = Start(before: static w => w.Reply("").Reply(QFWire.Lookup(1, 12345)));
        w.Web.Hold = true;
        QFData.GetQF(EQFType.Star1, EQF.Star1);
        QFData.GetQF(EQFType.Star2, EQF.Star2);
        w.Tick(3);
        Assert.Single(Awards());
    }

    /// <summary>The points of each award a start sends, in order.</summary>
    private List<int> SentPoints()
        => [.. Awards().Select(static r => int.Parse(System.Text.RegularExpressions.Regex.Match(r.Body!, "\"qf\":(-?\\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))];

    private static int DropLines() => HDL.sLog.Split('\n').Count(static l => l.Contains("QFManager : ", StringComparison.Ordinal) && l.Contains("dropped", StringComparison.Ordinal));

    // An owed line of each kind the game awards (a video 1, a guild upgrade or a milestone 1 or 2, the largest 3)
    // goes out at its kind's points, just as written; any other line is dropped with one log line, and the line
    // behind it (a re-founding's 2 points) still goes out.
    [Theory]
    [InlineData("7;1;1;TestPlayer", new[] { 1, 2 })]
    [InlineData("7;2;1;TestPlayer", new[] { 1, 2 })]
    [InlineData("7;3;2;TestPlayer", new[] { 2, 2 })]
    [InlineData("7;4;3;TestPlayer", new[] { 3, 2 })]
    [InlineData("7;2;1", new[] { 1, 2 })]
    [InlineData("7;2;500;TestPlayer", new[] { 2 })]
    [InlineData("7;2;2;TestPlayer", new[] { 2 })]
    [InlineData("7;4;4;TestPlayer", new[] { 2 })]
    [InlineData("7;3;1;TestPlayer", new[] { 2 })]
    [InlineData("7;1;0;TestPlayer", new[] { 2 })]
    [InlineData("7;3;-2;TestPlayer", new[] { 2 })]
    [InlineData("7;2;one;TestPlayer", new[] { 2 })]
    [InlineData("7;2;;TestPlayer", new[] { 2 })]
    [InlineData("7;9;1;TestPlayer", new[] { 2 })]
    [InlineData("7;0;0;TestPlayer", new[] { 2 })]
    [InlineData("7;8;1;TestPlayer", new[] { 2 })]
    [InlineData("7;5;3;TestPlayer", new[] { 2 })]
    [InlineData("7;2;1;TestPlayer;5", new[] { 2 })]
    [InlineData("7;2", new[] { 2 })]
    [InlineData("8;2;1;TestPlayer", new[] { 1 })]
    public void An_owed_award_asks_for_its_kinds_points_and_a_line_that_does_not_is_dropped_once(string line, int[] sent)
    {
        var stars = 0;
        var w = Start(before: w =>
        {
            w.Linked();
            w.Prefs.SetString(QFManager.OwedKey, line + "\n8;3;2;TestPlayer\n");
            stars = PlayerInfo.Instance!.nStar;
        });
        w.Tick(10);

        Assert.Equal(sent, SentPoints());
        Assert.Equal(sent.Length == 2 ? 0 : 1, DropLines());
        Assert.Equal(stars, PlayerInfo.Instance!.nStar);
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));

        // Logged once: what is left is owed and read again at the next start without a word.
        w = Start();
        w.Tick(10);
        Assert.Empty(Awards());
        Assert.Equal(0, DropLines());
    }

    // The store keeps the newest awards up to its bound when it is read as when it is written: one line past it
    // is dropped, the oldest, with one log line.
    [Theory]
    [InlineData(QFManager.OWED_KEPT, 1, 0)]
    [InlineData(QFManager.OWED_KEPT + 1, 2, 1)]
    public void Owed_awards_past_the_number_kept_are_dropped_when_read_the_oldest_first(int lines, int first, int dropped)
    {
        var w = Start(before: w =>
        {
            w.Linked();
            w.Web.Hold = true;
            w.Prefs.SetString(QFManager.OwedKey, string.Concat(Enumerable.Range(1, lines).Select(static n => n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";2;1;TestPlayer\n")));
        });

        Assert.Single(Awards());
        Assert.Equal(dropped, DropLines());
        var left = w.Prefs.GetString(QFManager.OwedKey).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal((QFManager.OWED_KEPT - 1, (first + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ";2;1;TestPlayer"), (left.Length, left[0]));
    }

    // An award earned while the store holds as many as it keeps (a long time signed out) drops the oldest, with one
    // log line, as a read past the bound does; the one earned is kept.
    [Fact]
    public void An_award_earned_with_the_store_full_drops_the_oldest_with_one_log_line()
    {
        var w = Start(signInFails: true, before: static w =>
        {
            w.Linked();
            w.Prefs.SetString(QFManager.OwedKey, string.Concat(Enumerable.Range(1, QFManager.OWED_KEPT).Select(static n => n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";2;1;TestPlayer\n")));
        });

        QFData.GetQF(EQFType.Star2, EQF.Star2);
        w.Tick(3);

        Assert.Empty(Awards());
        Assert.Equal(1, DropLines());
        var left = w.Prefs.GetString(QFManager.OwedKey).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal((QFManager.OWED_KEPT, "2;2;1;TestPlayer", "65;3;2;"), (left.Length, left[0], left[^1]));
    }

    // An award the game asks for at other points than its kind's is neither owed nor sent.
    [Theory]
    [InlineData(EQFType.Star1, 1, true)]
    [InlineData(EQFType.Star1, 500, false)]
    [InlineData(EQFType.Star2, 1, false)]
    [InlineData(EQFType.AdView, 0, false)]
    [InlineData(EQFType.Cash, 1, false)]
    public void An_award_asked_for_at_other_points_than_its_kinds_is_not_sent(EQFType kind, int points, bool sent)
    {
        var w = Start(before: static w => w.Linked());
        w.Web.Hold = true;

        QFData.GetQF(kind, points);
        w.Tick(3);

        Assert.Equal(sent ? new List<int> { points } : [], SentPoints());
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));
        Assert.Equal(sent, !HDL.sLog.Contains("other points than its kind's", StringComparison.Ordinal));
    }

    // A stored line numbered as high as a number goes (a store edited by hand) leaves no number past it: the awards
    // earned after it are each numbered apart all the same, none is dropped as another's double, and each goes out once.
    [Fact]
    public void Awards_earned_behind_a_line_numbered_as_high_as_a_number_goes_are_each_numbered_apart_and_sent_once()
    {
        Start(before: static w =>
        {
            w.Prefs.SetString(QFManager.OwedKey, long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";2;1;TestPlayer\n");
            w.Web.Hold = true;
        });
        QFData.GetQF(EQFType.Star2, EQF.Star2);
        QFData.GetQF(EQFType.Star3, EQF.Star3);
        _world!.Tick(3);
        Assert.Empty(Awards());

        var w = Start(before: static w => w.Reply(QFWire.Lookup(1, 12345)));
        w.Tick(10);
        Assert.Equal([1, 2, 3], SentPoints());
        Assert.Equal(0, DropLines());
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));
    }

    // A purchase of points names the stored link's member: pressed while another account's link is stored (this
    // account's lookup has not answered), it pays nothing and sends nothing; once the lookup links this account it
    // goes out for it, with its own member.
    [Fact]
    public void Points_bought_while_another_accounts_link_is_stored_are_neither_paid_nor_sent_until_this_accounts_lookup()
    {
        Start(before: static w => w.Reply("").Reply(QFWire.Lookup(1, 12345)));
        var w = Start(player: "OtherPlayer", before: static w => w.Web.Hold = true);
        var player = PlayerInfo.Instance!;
        player.nStar = 120;

        QFData.GetQF(EQFType.Buy, EQF.Buy);
        w.Tick(3);
        Assert.Empty(Awards());
        Assert.Equal(120, player.nStar);
        Assert.False(w.Prefs.HasKey(QFData.PendingBuyKey));

        w.Reply(QFWire.Lookup(1, 67890)).Reply(QFWire.Award(1, 3));
        w.Web.Release();
        w.Web.Hold = false;
        w.Tick(3);
        QFData.GetQF(EQFType.Buy, EQF.Buy);
        w.Tick(3);
        var body = Assert.Single(Awards()).Body;
        Assert.Contains("\"GameAccountTypeID\":\"OtherPlayer\"", body, StringComparison.Ordinal);
        Assert.Contains("\"dAccountSN\":67890", body, StringComparison.Ordinal);
        Assert.Equal(120 - (int)EQF.Price_Buy, player.nStar);
    }

    // A restore keeps the device's owed awards, which no backup carries, as they stand in the store: the next start
    // linked again sends the one the game wrote, once, and drops the one asking for other points with one line.
    [Fact]
    public void Owed_awards_a_restore_keeps_go_out_as_the_game_wrote_them_once_and_a_line_asking_for_other_points_is_dropped()
    {
        var w = Start(before: static w =>
        {
            w.Web.Hold = true;
            w.Prefs.SetString(QFManager.OwedKey, "4;2;500;TestPlayer\n5;3;2;TestPlayer\n");
        });
        Assert.Equal("저장하기 완료", Save.SettingsWindow.BackUp(w.Tick).Title);
        Assert.Equal("불러오기 완료", Save.SettingsWindow.Restore(w.Tick).Title);
        Assert.True(w.Prefs.HasKey(QFManager.OwedKey));
        Assert.Empty(Awards());

        w = Start(before: static w => w.Reply(QFWire.Lookup(1, 12345)));
        w.Tick(3);
        Assert.Equal([2], SentPoints());
        Assert.Equal(1, DropLines());
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));

        Start();
        Assert.Empty(Awards());
        Assert.Equal(0, DropLines());
    }

    [Fact]
    public void Two_presses_of_the_video_button_in_one_frame_show_one_video_and_send_its_award_once()
    {
        var w = Start(before: static w => w.Linked());
        w.Web.Hold = true;
        var hud = UIManager.Instance!.MainUI!;
        hud.BTN_Ad!.PerformClick();
        hud.BTN_Ad!.PerformClick();
        w.Tick(5);
        Assert.Single(w.Game.Ads.Calls, static c => c.StartsWith("ShowRewardedVideo", StringComparison.Ordinal));
        Assert.Single(Awards());
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));
    }

    // An award waiting behind an unanswered one whose line the store drops meanwhile (the service said this account
    // is no longer linked) is not sent: it is owed no longer.
    [Fact]
    public void An_award_waiting_behind_an_unanswered_one_is_not_sent_once_the_store_has_dropped_it()
    {
        var w = OneOutOneOwed();
        w.Web.Hold = false;
        w.Reply(QFWire.Lookup(10300));
        w.QF.QFClick(null);
        w.Tick(3);
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));

        w.Reply(Granted);
        w.Web.Release();
        w.Tick(5);

        Assert.Single(Awards());
        w = Start();
        Assert.Empty(Awards());
    }

    private List<WebRequest> EncipheredAwards() => [.. _world!.Web.Requests.Where(static r => r.Url == QFWorld.Api + "/GameQFUPDZmcry")];

    private static string EncipheredLookup(string key) => QFManagerTests.Envelope(1, "{\"dAccountSN\":12345,\"auk\":\"" + key + "\"}", QFWorld.Key);

    // An enciphered award needs the key the run's enciphered lookup hands over. One owed at the start, or earned
    // before that lookup answers, cannot go out yet: it stays owed, and the lookup's answer sends it, once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_enciphered_award_with_no_key_yet_stays_owed_and_goes_out_once_the_lookup_hands_the_key_over(bool earnedNow)
    {
        var w = Start(encryption: true, before: w =>
        {
            w.Linked();
            w.Prefs.SetString(QFManager.LinkAccountKey, "TestPlayer");
            if (!earnedNow)
            {
                w.Prefs.SetString(QFManager.OwedKey, "3;3;2;TestPlayer\n");
            }
            w.Web.Hold = true;
        });
        if (earnedNow)
        {
            QFData.GetQF(EQFType.Star2, EQF.Star2);
            w.Tick(3);
        }
        Assert.Empty(EncipheredAwards());
        Assert.True(w.Prefs.HasKey(QFManager.OwedKey));

        // The day's login hears nothing; the lookup hands the key over, and the award goes out with it.
        w.Reply("").Reply(EncipheredLookup(QFManagerTests.Key2));
        w.Web.Hold = false;
        w.Web.Release();
        w.Tick(4);
        var award = Assert.Single(EncipheredAwards());
        Assert.Contains("\"qf\":2,", QFManagerTests.Inner(award.Body!, 12345, QFManagerTests.Key2), StringComparison.Ordinal);
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));

        w = Start(encryption: true, before: static w => w.Reply("").Reply(EncipheredLookup(QFManagerTests.Key2)));
        w.Tick(3);
        Assert.Empty(EncipheredAwards());
    }

    [Fact]
    public void A_video_reported_after_a_restore_was_written_pays_nothing_and_sends_no_award()
    {
        var w = Start(before: static w => w.Linked());
        var stars = PlayerInfo.Instance!.nStar;
        Assert.Equal("저장하기 완료", Save.SettingsWindow.BackUp(w.Tick).Title);

        // A video asked for from the HUD goes unreported past its time-out (the game went to the back and came
        // back); the restore is written, and the report comes while its last message waits for the quit.
        w.Game.Ads.HoldAnswers = true;
        UIManager.Instance!.MainUI!.BTN_Ad!.PerformClick();
        w.RunFor(0.1f);
        Engine.SetPaused(true);
        w.RunFor(0.1f);
        Engine.SetPaused(false);
        w.RunFor(AdsManager.FRONT_GRACE + 0.5f);
        SocialManager.Instance!.DataLoad();
        w.Game.RunUntil(static () => Save.SettingsWindow.Top() is not null, maxSeconds: 300);
        Assert.Equal("불러오기 완료", Save.SettingsWindow.Top()!.Value.Title);
        w.Game.Ads.HoldAnswers = false;
        w.Game.Ads.Release();
        w.Tick(3);
        Assert.Contains(w.Game.Ads.Calls, static c => c.StartsWith("ShowRewardedVideo", StringComparison.Ordinal));
        Assert.Equal(stars, PlayerInfo.Instance.nStar);
        Assert.Empty(Awards());

        // The next start, linked again by its lookup, holds the backup's stars and owes nothing.
        w = Start(before: static w => w.Reply("").Reply(QFWire.Lookup(1, 12345)));
        Assert.Equal(stars, PlayerInfo.Instance!.nStar);
        Assert.Empty(Awards());
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));
    }
}
