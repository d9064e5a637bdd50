/*
 * Drives QFData and the daily login check of QFManager through a started game world, covering
 * point counts, stars paid for points, the link alert and the three stored days. A test queues
 * service answers with Reply, acts through QFData.GetQF, a window or a game event, and calls Tick
 * so that requests and answers are worked off. It then reads preferences, toasts, popups or the
 * requests sent. The expected days rest on the world's clock standing on 2026-12-18. QFData,
 * PlayerInfo and PopUpManager are reached through static members, so a test that starts a second
 * world reads that world's state through them.
 */
using Platform;

namespace Game.Tests.RewardPoints;

public sealed class QFDataTests : IDisposable
{
    /// <summary>
    /// A granted award of 3 points; queue one for each purchase that is to succeed.
    /// </summary>
    private const string Done3 = "{\"result\":1,\"qf\":3,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so counts, days and toasts do not
    /// carry over from one test to the next.
    /// </summary>
    private readonly QFWorld _world = QFWorld.Start();

    public void Dispose() => _world.Dispose();

    private IPreferences Prefs => _world.Prefs;

    /// <summary>
    /// Reads a stored day from its three keys. A day that was never stored reads as (0, 0, 0),
    /// which the alert's tests use to show that nothing was written.
    /// </summary>
    private (int, int, int) Day(string y, string m, string d) => (Prefs.GetInt(y), Prefs.GetInt(m), Prefs.GetInt(d));

    [Fact]
    public void The_first_award_of_a_new_day_drops_yesterdays_counts_and_keeps_only_its_own()
    {
        _world.SignIn().Linked();
        // Counts dated the 17th, one day before the clock. Had they been kept, the award of 2
        // would give 11 and the bought count would still be 3.
        Prefs.SetString(QFData.DataKey, "{\"TodayQF\":9,\"BuyQF\":3}");
        Prefs.SetInt(QFData.DayYearKey, 2026);
        Prefs.SetInt(QFData.DayMonthKey, 12);
        Prefs.SetInt(QFData.DayDayKey, 17);
        _world.Reply("{\"result\":1,\"qf\":2,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}");

        QFData.GetQF(EQFType.Star2, EQF.Star2);
        // The old counts go when the award is asked for, not when it is answered. The key comes
        // back during Tick, holding just the 2 points of the answer.
        Assert.False(Prefs.HasKey(QFData.DataKey));
        _world.Tick(2);

        Assert.Equal("{\n  \"TodayQF\": 2,\n  \"BuyQF\": 0\n}", Prefs.GetString(QFData.DataKey));
        Assert.Equal((2026, 12, 18), Day(QFData.DayYearKey, QFData.DayMonthKey, QFData.DayDayKey));
        Assert.Equal(2, QFData.GetI().nTodayQF);
    }

    /// <summary>
    /// Each year key stands for its whole trio of year, month and day, so one string is enough to
    /// name the day under test.
    /// </summary>
    public static TheoryData<string> StoredDays => [.. StoredTimes.Named(AheadOfClock.NotANewDay)];

    // A day stored ahead of the clock (a login, an award or a hidden alert while the clock stood ahead, then set
    // back) is no new day: the login is not sent again, the day's counts are kept, the alert stays hidden.
    [Theory]
    [MemberData(nameof(StoredDays))]
    public void A_day_stored_ahead_of_a_clock_set_back_is_no_new_day(string yearKey)
    {
        var (y, m, d) = yearKey switch
        {
            QFManager.DailyYearKey => (QFManager.DailyYearKey, QFManager.DailyMonthKey, QFManager.DailyDayKey),
            QFData.DayYearKey => (QFData.DayYearKey, QFData.DayMonthKey, QFData.DayDayKey),
            _ => (QFData.InterlockYearKey, QFData.InterlockMonthKey, QFData.InterlockDayKey),
        };
        // The 20th is two days ahead of the clock's 18th.
        Prefs.SetInt(y, 2026);
        Prefs.SetInt(m, 12);
        Prefs.SetInt(d, 20);
        Prefs.SetString(QFData.DataKey, "{\"TodayQF\":4,\"BuyQF\":3}");
        // Taken before the check runs, so that a login sent by it would show as one request more.
        var requests = _world.Web.Requests.Count;

        switch (yearKey)
        {
            case QFManager.DailyYearKey:
                _world.QF.DailyCheck();
                break;
            case QFData.DayYearKey:
                Assert.False(QFData.GetI().TodayCheck());
                // Had the day passed for a new one, the stored 4 would not outlast this call.
                QFData.GetI().TodayDataSet();
                Assert.Equal(4, QFData.GetI().nTodayQF);
                break;
            default:
                Assert.False(QFData.GetI().InterlockTodayCheck());
                break;
        }
        _world.Tick(2);

        // The stored day must not be pulled back to the 18th either, or the 20th would count as
        // new a second time once the clock reaches it.
        Assert.Equal((2026, 12, 20), Day(y, m, d));
        Assert.Equal(requests, _world.Web.Requests.Count);
    }

    // The phone set by hand to twelve hours behind universal time, where it is still yesterday, and back home: the
    // daily login sent and an award counted there take no day back, so home is still the day they were done, not a
    // new one (a second day in one), and the day's counts stand.
    [Theory]
    [InlineData(QFManager.DailyYearKey)]
    [InlineData(QFData.DayYearKey)]
    public void A_day_done_at_home_stays_done_after_its_step_is_taken_again_a_day_west(string yearKey)
    {
        var (y, m, d) = Keys(yearKey);
        _world.SignIn().Linked();
        TakeTheDaysStep(yearKey);
        Assert.Equal((2026, 12, 18), Day(y, m, d));

        // At twelve hours behind universal time the same instant falls on the 17th, one day before
        // the day just stored.
        _world.Game.Clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("W", TimeSpan.FromHours(-12), "W", "W"));
        TakeTheDaysStep(yearKey);
        _world.Game.Clock.SetLocalTimeZone(TestWorld.Zone);

        Assert.Equal((2026, 12, 18), Day(y, m, d));
        Assert.False(IsNewDay(yearKey));
        if (yearKey == QFData.DayYearKey)
        {
            // One point awarded at home and one in the west make 2. A count restarted by either
            // change of zone would come out lower.
            QFData.GetI().TodayDataSet();
            Assert.Equal(2, QFData.GetI().nTodayQF);
        }
    }

    // The daily login, or an award of a point as the service answers it.
    private void TakeTheDaysStep(string yearKey)
    {
        if (yearKey == QFManager.DailyYearKey)
        {
            _world.QF.DailyCheck();
        }
        else
        {
            // The answer has to be queued before the Tick below, which is where the request is
            // answered and the point counted.
            _world.Reply("{\"result\":1,\"qf\":1,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}");
            QFData.GetQF(EQFType.Star1, EQF.Star1);
        }
        _world.Tick(2);
    }

    /// <summary>
    /// Pairs each key with a year two ahead of the clock and with 9999. The tests store 31
    /// December, and in 9999 that is the last date a DateTime can hold, so adding a day to it would
    /// throw.
    /// </summary>
    public static TheoryData<string, int> FarDays()
    {
        var data = new TheoryData<string, int>();
        foreach (var yearKey in StoredTimes.Named(AheadOfClock.NotANewDay))
        {
            data.Add(yearKey, 2028);
            data.Add(yearKey, 9999);
        }
        return data;
    }

    // A day after the furthest day the game has seen cannot come from this game's clock (another device's, or
    // damage): whatever its distance it is read as that day, so today stays done and the next day is new, once.
    [Theory]
    [MemberData(nameof(FarDays))]
    public void A_day_stored_beyond_the_furthest_day_is_read_as_that_day_whatever_its_distance(string yearKey, int nYear)
    {
        var (y, m, d) = Keys(yearKey);
        Prefs.SetInt(y, nYear);
        Prefs.SetInt(m, 12);
        Prefs.SetInt(d, 31);

        // The stored day is read as the 18th, which is today, so nothing is new yet. One day later
        // the clock stands on the 19th and the same stored value has to give a new day.
        Assert.False(IsNewDay(yearKey));
        _world.Game.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(IsNewDay(yearKey));
        // Asking about the login also performs it, so the call above has already stored the 19th
        // and a second call on that day must find nothing new. The other two days are not written
        // by this test, so "once" is checked for the login alone.
        if (yearKey == QFManager.DailyYearKey)
        {
            Assert.Equal((2026, 12, 19), Day(y, m, d));
            Assert.False(IsNewDay(yearKey));
        }
    }

    /// <summary>
    /// The last arm takes any other key for the alert's day, so a further kind of day needs its own
    /// arm here and in IsNewDay.
    /// </summary>
    private static (string, string, string) Keys(string yearKey) => yearKey switch
    {
        QFManager.DailyYearKey => (QFManager.DailyYearKey, QFManager.DailyMonthKey, QFManager.DailyDayKey),
        QFData.DayYearKey => (QFData.DayYearKey, QFData.DayMonthKey, QFData.DayDayKey),
        _ => (QFData.InterlockYearKey, QFData.InterlockMonthKey, QFData.InterlockDayKey),
    };

    // The daily login is new when the check sends it; the other two days answer their own check.
    private bool IsNewDay(string yearKey)
    {
        switch (yearKey)
        {
            case QFManager.DailyYearKey:
                // There is no plain question to ask for the login: DailyCheck sends it, and a
                // grown request count is the sign that the day was new. This changes the stored
                // day, so two calls on one new day return true, then false.
                var requests = _world.Web.Requests.Count;
                _world.QF.DailyCheck();
                _world.Tick(2);
                return _world.Web.Requests.Count > requests;
            case QFData.DayYearKey:
                return QFData.GetI().TodayCheck();
            default:
                return QFData.GetI().InterlockTodayCheck();
        }
    }

    [Fact]
    public void After_the_players_limit_every_award_of_the_run_shows_the_limit_and_sends_nothing_even_after_midnight()
    {
        // Result 10202 is the player's own limit for the day, which QFManager reports as
        // MaxUserQF.
        _world.SignIn().Linked().Reply(QFWire.Award(10202));
        QFData.GetQF(EQFType.AdView, EQF.AdView);
        _world.Tick(2);

        // Sixteen hours carry the clock past midnight. The limit is held for the run and not by
        // date, so the new day does not lift it.
        _world.Game.Clock.Advance(TimeSpan.FromHours(16));
        QFData.GetQF(EQFType.Star1, EQF.Star1);
        _world.Tick();

        // The single request belongs to the first award. The second toast is shown from the
        // remembered limit, without asking the service.
        Assert.Single(_world.Web.Requests);
        Assert.Equal(["오늘 획득 가능한 QF를\n모두 얻었습니다.", "오늘 획득 가능한 QF를\n모두 얻었습니다."], _world.Toasts());
    }

    [Fact]
    public void Points_bought_twice_in_a_day_cap_the_bought_count_and_take_their_stars_only_on_success()
    {
        _world.SignIn().Linked();
        var player = PlayerInfo.Instance!;
        player.nStar = 120;
        // Answers are used in the order they are queued: two grants, then a refusal for a third
        // request.
        _world.Reply(Done3).Reply(Done3).Reply(QFWire.Award(1001));

        for (var i = 0; i < 3; i++)
        {
            QFData.GetQF(EQFType.Buy, EQF.Buy);
            _world.Tick(2);
        }

        // Two grants of 3 points make 6 for the day, while the bought count stops at 3 instead of
        // following to 6.
        Assert.Equal("{\n  \"TodayQF\": 6,\n  \"BuyQF\": 3\n}", Prefs.GetString(QFData.DataKey));
        // A purchase costs 50 stars, so two of them take 120 down to 20, and the third press
        // leaves that figure as it was.
        Assert.Equal(20, player.nStar);
    }

    /// <summary>
    /// What the next start may meet: a lookup that finds the member, one that finds no link, no
    /// lookup at all, and a client that is switched off. The refund must be the same in all four.
    /// </summary>
    public static TheoryData<bool, string?> NextStarts => new()
    {
        { true, QFWire.Lookup(1, 12345) },
        { true, QFWire.Lookup(10300) },
        { true, null },
        { false, null },
    };

    // Nothing the service sends tells whether the points were granted: the stars come back, whatever it answers.
    [Theory]
    [MemberData(nameof(NextStarts))]
    public void Points_bought_by_a_game_closed_before_the_answer_are_refunded_once_at_the_next_start(bool active, string? lookup)
    {
        // One store handed to both worlds plays the part of the disk that outlives the closed
        // game.
        var prefs = new MemoryPreferences();
        using (var first = QFWorld.Start(prefs: prefs))
        {
            first.SignIn().Linked();
            PlayerInfo.Instance!.nStar = 60;
            // Writes the 60 stars to the store, so that the next start has a saved balance to
            // load.
            RecordManager.Instance!.Save_Base(SaveCategory.STAR, false, false);
            // The answer is held back and the world is disposed before it arrives, so the purchase
            // stays open with its pending note.
            first.Web.Hold = true;
            QFData.GetQF(EQFType.Buy, EQF.Buy);
            first.Tick(2);
            // The 50 stars are taken when the purchase is sent, before any answer; that is why a
            // game closed here owes them back.
            Assert.Equal(10, PlayerInfo.Instance.nStar);
        }

        using var again = QFWorld.Start(active, prefs: prefs);
        if (lookup is not null)
        {
            again.SignIn().Reply(lookup);
            again.QF.GetMemberSN(again.QF.GetSNDelegate);
            again.Tick(2);
        }
        // Further frames give a second refund the chance to happen. It would show as 110 stars
        // instead of 60.
        again.Tick();
        again.Tick();

        // No points are counted as bought, even where the lookup finds the member, because the
        // purchase is undone and not completed.
        Assert.Equal((60, 0), (PlayerInfo.Instance!.nStar, QFData.GetI().nBuyQF));
        Assert.False(prefs.HasKey(QFData.PendingBuyKey));
    }

    /// <summary>
    /// Both priced units of a purchase of points, each followed by a lost frame: the payment with its pending note
    /// (the next start refunds it), and the answer's settling, the note's end with the points counted or the stars
    /// given back (the next start settles nothing twice).
    /// </summary>
    [Theory]
    [InlineData("paid", 60, 0)]
    [InlineData("granted", 10, 3)]
    [InlineData("refused", 60, 0)]
    public void Points_bought_are_on_disk_with_their_note_when_each_unit_returns_though_the_rest_of_that_frame_is_lost(string lostAfter, int stars, int bought)
    {
        // A name of its own for each case keeps parallel or aborted runs from opening the same
        // database.
        var file = Path.Combine(Path.GetTempPath(), "qf-buy-" + Guid.NewGuid().ToString("N") + ".db");
        var lostFrame = file + ".lost.db";
        try
        {
            using (var prefs = new SqlitePreferences(file))
            using (var first = QFWorld.Start(prefs: prefs))
            {
                first.SignIn().Linked();
                PlayerInfo.Instance!.nStar = 60;
                RecordManager.Instance!.Save_Base(SaveCategory.STAR, false, false);
                first.Web.Hold = true;
                // The hook copies the store when a unit returns, so where it is installed decides
                // which unit is caught. For "paid" it has to be in place before the press, to
                // catch the payment and its note.
                var lost = lostAfter == "paid" ? Game.Tests.PlayRules.FrameLostAfterUnit.Install(lostFrame) : null;
                // Pressed inside a frame, as a player's press is: a write beside the unit waits for the frame's commit.
                MainThread.Post(() => QFData.GetQF(EQFType.Buy, EQF.Buy));
                first.Tick(2);
                Assert.Equal(10, PlayerInfo.Instance.nStar);
                if (lostAfter != "paid")
                {
                    // Installed once the payment is through, so that the copy is taken after the
                    // unit that settles the answer.
                    lost = Game.Tests.PlayRules.FrameLostAfterUnit.Install(lostFrame);
                    first.Reply(lostAfter == "granted" ? Done3 : QFWire.Award(1001));
                    first.Web.Hold = false;
                    first.Web.Release();
                    first.Tick(2);
                }
                lost!.Remove();
                // Without a copy the second half would start from an empty store and prove nothing
                // about the lost frame.
                Assert.True(lost.Copied);
            }

            // The next start runs on the copy, not on the finished file, so whatever the first
            // game wrote after the unit is gone.
            using var copy = new SqlitePreferences(lostFrame);
            using var again = QFWorld.Start(prefs: copy);
            again.Tick(2);

            // "paid" finds 10 stars and the note, and the start gives 50 back. "granted" keeps 10
            // stars and 3 points, and "refused" already holds the returned 60, which must not
            // become 110.
            Assert.Equal((stars, bought), (PlayerInfo.Instance!.nStar, QFData.GetI().nBuyQF));
            Assert.False(copy.HasKey(QFData.PendingBuyKey));
        }
        finally
        {
            // Both stores are closed by now, as their using scopes end inside the try block, so
            // the files are free to be deleted.
            StoreFile.Delete(file);
            StoreFile.Delete(lostFrame);
        }
    }

    [Fact]
    public void A_second_purchase_of_points_waits_until_the_first_has_its_answer()
    {
        _world.SignIn().Linked();
        var player = PlayerInfo.Instance!;
        player.nStar = 120;
        _world.Reply(Done3).Reply(Done3);

        QFData.GetQF(EQFType.Buy, EQF.Buy);
        // Pressed again while the first purchase has no answer: it neither pays nor sends, so one
        // request is out and 120 stars become 70, not 20.
        QFData.GetQF(EQFType.Buy, EQF.Buy);
        _world.Tick(2);
        Assert.Single(_world.Web.Requests);
        Assert.Equal(70, player.nStar);

        // With the first answer settled, a new press pays and sends as usual.
        QFData.GetQF(EQFType.Buy, EQF.Buy);
        _world.Tick(2);
        Assert.Equal(2, _world.Web.Requests.Count);
        Assert.Equal(20, player.nStar);
    }

    /// <summary>
    /// The client switched off with a signed-in player, then the client on with a signed-out one.
    /// Both are linked, so a missing link cannot be the reason that nothing is sent.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void No_award_is_asked_for_while_the_client_is_off_or_the_player_signed_out(bool active, bool signedIn)
    {
        using var world = QFWorld.Start(active);
        if (signedIn)
        {
            world.SignIn();
        }
        world.Linked();

        QFData.GetQF(EQFType.Star1, 1);
        world.Tick(2);

        Assert.Empty(world.Web.Requests);
        // The award is dropped in silence: a linked player gets neither the alert nor a toast.
        Assert.Null(PopUpManager.Top);
        Assert.Empty(world.Toasts());
    }

    [Fact]
    public void An_unlinked_award_offers_the_alert_and_not_today_hides_it_until_the_next_day()
    {
        _world.SignIn();
        QFData.GetQF(EQFType.Star1, 1);
        _world.Window<POP_QFAlert>().ClickTodayNot();
        // Half a second of frames lets the window close, so that Top shows what is left.
        _world.RunFor(0.5f);
        Assert.Null(PopUpManager.Top);
        // "Not today" stores the date of the press, and the alert stays away while that date is
        // today. After one day the same award offers it again.
        Assert.Equal((2026, 12, 18), Day(QFData.InterlockYearKey, QFData.InterlockMonthKey, QFData.InterlockDayKey));

        QFData.GetQF(EQFType.Star1, 1);
        _world.Tick();
        Assert.Null(PopUpManager.Top);

        _world.Game.Clock.Advance(TimeSpan.FromDays(1));
        QFData.GetQF(EQFType.Star1, 1);
        Assert.IsType<POP_QFAlert>(PopUpManager.Top);
        Assert.Empty(_world.Web.Requests);
    }

    [Fact]
    public void A_re_founding_asks_for_its_award_after_its_message_so_the_alert_stands_above_the_message()
    {
        _world.SignIn();
        foreach (var lines in PlayerInfo.Instance!.dicTroops.Values)
        {
            // The keys are copied to a list first, so the loop does not walk the dictionary it is
            // writing to.
            foreach (var line in lines.Keys.ToList())
            {
                lines[line] = true;
            }
        }
        // The lines were set directly in the dictionaries, so the player has to be told of the
        // change before the window opens.
        PlayerInfo.Instance.NoteTroopsChanged();
        var window = Assert.IsType<PopUpReTroops>(PopUpManager.ExecutePopUp(PopUpType.RE_TROOPS));
        _world.RunFor(0.5f);

        window.BTN_Re_Free!.PerformClick();

        // The alert is on top because the award is asked for after the message opens; in the
        // reverse order the message would cover it.
        Assert.IsType<POP_QFAlert>(PopUpManager.Top);
        Assert.Contains(PopUpManager.cStack, static w => w is PopUpMessage m && m.TXT_Title!.Text == "재창단 완료");
    }

    [Theory]
    [InlineData("exit", 0, true)]
    [InlineData("always", 1, false)]
    public void The_alerts_exit_changes_nothing_and_never_again_hides_it_for_good(string button, int alwaysNot, bool offeredAgain)
    {
        // Nobody is signed in here: the missing link alone is enough to bring up the alert.
        QFData.GetQF(EQFType.AdView, 1);
        var alert = _world.Window<POP_QFAlert>();
        Assert.Equal(("퀼페어", "퀼페어 연동이 되지 않아\nQF 포인트를 획득활 수 없습니다."), (alert.txt_Title!.Text, alert.txt_Info!.Text));
        if (button == "exit")
        {
            alert.ClickExit();
        }
        else
        {
            alert.ClickAlwaysNot();
        }
        _world.RunFor(0.5f);

        // Three days rule out the "not today" rule as the reason for a hidden alert. What is left
        // is the stored "always" mark, 1 after that button and 0 after the exit.
        _world.Game.Clock.Advance(TimeSpan.FromDays(3));
        QFData.GetQF(EQFType.AdView, 1);

        Assert.Equal(alwaysNot, Prefs.GetInt(QFData.AlwaysNotKey));
        Assert.Equal((0, 0, 0), Day(QFData.InterlockYearKey, QFData.InterlockMonthKey, QFData.InterlockDayKey));
        Assert.Equal(offeredAgain, PopUpManager.Top is POP_QFAlert);
    }

    [Fact]
    public void Linking_from_the_alert_looks_the_serial_up_and_opens_the_link_page_when_none_is_found()
    {
        _world.SignIn();
        QFData.GetQF(EQFType.AdView, 1);
        // Result 10300 means that no link was found, which is what sends the player on to the link
        // page after the lookup.
        _world.Reply(QFWire.Lookup(10300));

        _world.Window<POP_QFAlert>().ClickInterlock();
        _world.RunFor(0.5f);

        Assert.EndsWith("/GameGetDAccount?CSN=11&GSN=22&GameAccountType=2&GameAccountTypeID=TestPlayer", Assert.Single(_world.Web.Requests).Url, StringComparison.Ordinal);
        Assert.StartsWith("https://127.0.0.1:21040/ZMLGame/?", Assert.Single(Engine.Device.OpenedUrls), StringComparison.Ordinal);
    }

    [Fact]
    public void A_watched_video_awards_one_point_after_the_requester_has_its_success()
    {
        _world.SignIn().Linked().Reply(Done3);
        // Records the result together with the number of requests sent at that moment. "SUCCESS/0"
        // therefore proves that the requester was told before the award went out.
        var order = new List<string>();
        _world.Game.Ads.CompleteNextVideo("Net");
        AdsManager.Instance!.AdsDelegate(EAdsType.BUFF, (r, _) => order.Add(r + "/" + _world.Web.Requests.Count));
        _world.Tick(3);

        Assert.Equal(["SUCCESS/0"], order);
        Assert.Contains("\"qf\":1,", Assert.Single(_world.Web.Requests).Body, StringComparison.Ordinal);
    }

    /// <summary>
    /// First a count cut off in mid-text under today's valid date, then a readable count under
    /// month 13, day 40. Either fault alone must give zero counts and no exception.
    /// </summary>
    [Theory]
    [InlineData("{\"TodayQF\":", 2026, 12, 18)]
    [InlineData("{\"TodayQF\":4,\"BuyQF\":1}", 2026, 13, 40)]
    public void A_broken_stored_count_or_day_loads_as_no_counts(string stored, int y, int m, int d)
    {
        Prefs.SetString(QFData.DataKey, stored);
        Prefs.SetInt(QFData.DayYearKey, y);
        Prefs.SetInt(QFData.DayMonthKey, m);
        Prefs.SetInt(QFData.DayDayKey, d);

        var data = QFData.GetI();

        Assert.Equal((0, 0), (data.nTodayQF, data.nBuyQF));
    }

    [Theory]
    [InlineData("guild", 1)]
    [InlineData("work milestone", 1)]
    [InlineData("tactic milestone", 2)]
    public void Game_events_award_their_points(string gameEvent, int points)
    {
        _world.SignIn().Linked();
        var player = PlayerInfo.Instance!;
        switch (gameEvent)
        {
            case "guild":
                // Ample coins, stars and honour, so that no price can stand in the way of the
                // upgrade.
                player.uCoin = 1_000_000_000;
                player.nStar = 1_000_000;
                player.nHonor = 1_000_000;
                UIManager.Instance!.NextUI(UIType.PX, UIType.NONE);
                _world.Tick();
                // Calls the upgrade's handler directly, without going through the window's
                // buttons.
                UIManager.Instance.GetUI(UIType.PX)!.GameObject.GetComponentInChildren<UIPXMain>(true)!.MsgReturn_Upgrade_Coin();
                break;
            // Both milestones come through here: WORK gives 1 point and PLAN gives 2. Any other
            // name would run as PLAN.
            default:
                UIMiddleComplete.WaitAds(gameEvent == "work milestone" ? MissionType.WORK : MissionType.PLAN);
                break;
        }
        _world.Tick(2);

        Assert.Contains("\"qf\":" + points + ",", Assert.Single(_world.Web.Requests).Body, StringComparison.Ordinal);
    }
}
