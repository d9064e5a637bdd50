/*
 * Checks QFManager against scripted service answers: serial lookups, awards, the enciphered
 * protocol, and the link page and companion app. The Lookup and Award handlers record what they
 * are given, so a test can compare both the results and the number of callbacks. Plain tests use
 * the world made for the instance, while enciphered ones dispose it and start another with
 * encryption on. There a lookup must come first, since its answer carries the key for the next
 * award, and a readable award answer carries the key after that.
 */
using Platform;

namespace Game.Tests.RewardPoints;

public sealed class QFManagerTests : IDisposable
{
    private const string LookupUrl = QFWorld.Api + "/GameGetDAccount?CSN=11&GSN=22&GameAccountType=2&GameAccountTypeID=TestPlayer";

    /// <summary>
    /// One entry for each callback, so a handler called twice or not at all fails the comparison as
    /// well as a wrong value.
    /// </summary>
    private readonly List<(bool, long, EQFError)> _lookups = [];
    private readonly List<(bool, int, EQFType, EQFError)> _awards = [];
    /// <summary>
    /// Not readonly, because the enciphered tests replace it; Dispose then ends whichever world is
    /// current.
    /// </summary>
    private QFWorld _world = QFWorld.Start();

    public void Dispose() => _world.Dispose();

    private void Lookup(bool open, long serial, EQFError error) => _lookups.Add((open, serial, error));

    /// <summary>
    /// The two over-limit figures are not recorded, so no test here checks them.
    /// </summary>
    private void Award(bool success, int points, EQFType type, EQFError error, int overGame, int overUser) => _awards.Add((success, points, type, error));

    private QFManager QF => _world.QF;

    /// <summary>
    /// The sprite shown on the button now, which is how the HUD tells the player whether there is a
    /// link.
    /// </summary>
    private static string HudPicture => UIManager.Instance!.MainUI!.BTN_QF!.GetComponent<SpriteWidget>()!.SpriteName;

    [Fact]
    public void A_signed_in_player_never_linked_is_told_to_link_and_stays_unlinked()
    {
        // The world begins with a stored link to 777, so the 10300 answer has something to clear:
        // the serial must become "0" and bQF false.
        _world.SignIn().Linked(777).Reply("{\"result\":10300,\"dAccountSN\":0,\"data\":\"\"}");

        QF.QFClick(Lookup);
        _world.Tick(2);

        Assert.Equal(LookupUrl, _world.LastRequest.Url);
        Assert.Equal("GET", _world.LastRequest.Method);
        Assert.Equal([(false, 0L, EQFError.NotInterlock)], _lookups);
        Assert.Equal("0", _world.Prefs.GetString(QFManager.SerialKey));
        Assert.False(QF.bQF);
        Assert.True(Engine.DevConsole.Contains("@@@QF : 계정 정보가 존재하지 않습니다. 계정을 연동 해 주세요."));
    }

    [Fact]
    public void A_linked_lookup_stores_the_serial_and_a_network_error_leaves_the_link_and_the_HUD_as_they_were()
    {
        _world.SignIn().Reply("{\"result\":1,\"dAccountSN\":12345,\"data\":\"\"}");
        QF.QFResume(Lookup);
        _world.Tick(2);
        Assert.Equal("12345", _world.Prefs.GetString(QFManager.SerialKey));
        Assert.True(QF.bQF);
        Assert.Equal("UI_qf_connect", HudPicture);

        // The next request fails on the network, which tells nothing about the link, so serial,
        // flag and picture must all stay.
        _world.Web.FailNext();
        // A null handler is accepted: the lookup still runs and nobody is told, which is why one
        // recorded lookup remains below.
        QF.QFResume(null);
        _world.Tick(2);

        Assert.Equal([(true, 12345L, EQFError.Success)], _lookups);
        Assert.Equal("12345", _world.Prefs.GetString(QFManager.SerialKey));
        Assert.True(QF.bQF);
        Assert.Equal("UI_qf_connect", HudPicture);
    }

    /// <summary>
    /// Two error results, a success without a serial, a success with serial 0, and text that is not
    /// JSON. None of them says "not linked" as 10300 does, so the stored serial 12345 has to
    /// survive.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":1001,\"dAccountSN\":0,\"data\":\"\"}", EQFError.Error)]
    [InlineData("{\"result\":777,\"dAccountSN\":0,\"data\":\"\"}", EQFError.Error)]
    [InlineData("{\"result\":1}", EQFError.Error)]
    [InlineData("{\"result\":1,\"dAccountSN\":0,\"data\":\"\"}", EQFError.Error)]
    [InlineData("Service Unavailable", EQFError.Error)]
    public void A_wrong_or_unreadable_lookup_reply_is_an_error_that_leaves_the_link(string reply, EQFError expected)
    {
        _world.SignIn().Linked().Reply(reply);

        QF.QFClick(Lookup);
        _world.Tick(2);

        Assert.Equal([(false, 0L, expected)], _lookups);
        Assert.True(QF.bQF);
        Assert.Equal("12345", _world.Prefs.GetString(QFManager.SerialKey));
    }

    [Fact]
    public void A_success_without_a_member_serial_links_nobody()
    {
        // Here nobody is linked beforehand, so this shows that a result of 1 with serial 0 does
        // not create a link.
        _world.SignIn().Reply("{\"result\":1,\"dAccountSN\":0,\"data\":\"\"}");

        QF.QFClick(Lookup);
        _world.Tick(2);

        Assert.Equal([(false, 0L, EQFError.Error)], _lookups);
        Assert.False(QF.bQF);
    }

    [Fact]
    public void A_lookup_while_signed_out_signs_in_first_and_a_resume_never_does()
    {
        // A resume while signed out ends without a request, and its handler is not called either:
        // the one recorded lookup below comes from the click.
        QF.QFResume(Lookup);
        _world.Tick(2);
        Assert.Empty(_world.Web.Requests);

        _world.Reply("{\"result\":1,\"dAccountSN\":5,\"data\":\"\"}");
        QF.QFClick(Lookup);
        // One frame more than the other lookups get, because the click has to sign in before it
        // can ask.
        _world.Tick(3);

        Assert.Equal(LookupUrl, Assert.Single(_world.Web.Requests).Url);
        Assert.Equal([(true, 5L, EQFError.Success)], _lookups);
    }

    /// <summary>
    /// In the second row 3 points are asked for and 5 are answered, and it is the answer that
    /// reaches the handler and the toast. Three points show a picture and five show text. The last
    /// row has its points in quotes, which is read as an error and not as 3.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":1,\"qf\":3,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}", true, 3, EQFError.Success, "UI_qf_get_3")]
    [InlineData("{\"result\":1,\"qf\":5,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}", true, 5, EQFError.Success, "5 포인트를\n획득하셨습니다.")]
    [InlineData("{\"result\":10201,\"qf\":0,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}", false, 0, EQFError.MaxGameQF, "해당게임의 QF최대치를\n획득하셨습니다.")]
    [InlineData("{\"result\":10202,\"qf\":0,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}", false, 0, EQFError.MaxUserQF, "오늘 획득 가능한 QF를\n모두 얻었습니다.")]
    [InlineData("{\"result\":10200,\"qf\":0,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}", false, 0, EQFError.NotInterlock, null)]
    [InlineData("{\"result\":1001,\"qf\":0,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}", false, 0, EQFError.Error, null)]
    [InlineData("{\"result\":1,\"qf\":\"3\"}", false, 0, EQFError.Error, null)]
    public void A_plain_award_posts_its_body_and_answers_its_handler_then_shows_its_toast(string reply, bool success, int points, EQFError error, string? toast)
    {
        _world.SignIn().Linked().Reply(reply);

        QF.GetQFPoint(Award, 3, EQFType.Star3);
        _world.Tick(2);

        var request = _world.LastRequest;
        Assert.Equal(QFWorld.Api + "/GameQFUPD", request.Url);
        Assert.Equal("application/json", request.ContentType);
        Assert.Equal(3, request.Timeout);
        Assert.Equal("{\"cSN\":11,\"gSN\":22,\"qf\":3,\"GameAccountTypeID\":\"TestPlayer\",\"GameAccountType\":2,\"dAccountSN\":12345}", request.Body);
        Assert.Equal([(success, points, EQFType.Star3, error)], _awards);
        // Both limits are explained to the player, while a missing link and a general error give
        // no toast from here.
        Assert.Equal(toast is null ? [] : [toast], _world.Toasts());
        // Either limit, the game's or the player's, sets the flag; other failures leave it unset,
        // so later awards may still be tried.
        Assert.Equal(error is EQFError.MaxGameQF or EQFError.MaxUserQF, QF.bTodayLimit);
    }

    [Fact]
    public void A_second_lookup_before_the_first_answer_takes_the_handler_and_the_later_answer_reaches_none()
    {
        _world.SignIn();
        // Holding the answers keeps the first lookup open while the second is asked for.
        _world.Web.Hold = true;
        var second = new List<long>();
        QF.GetMemberSN(Lookup);
        QF.GetMemberSN((_, serial, _) => second.Add(serial));
        _world.Reply("{\"result\":1,\"dAccountSN\":1,\"data\":\"\"}").Reply("{\"result\":1,\"dAccountSN\":2,\"data\":\"\"}");

        _world.Web.Release();
        _world.Tick(3);

        Assert.Empty(_lookups);
        // There is one place for a handler, and the second lookup takes it over. The first answer,
        // serial 1, therefore goes to the second handler and empties the place, and serial 2 finds
        // nobody to tell.
        Assert.Equal([1L], second);
    }

    [Fact]
    public void The_enciphered_lookup_hands_over_the_rolling_key_that_each_award_replaces()
    {
        _world.Dispose();
        // The constructor's world speaks the plain protocol, so it is ended and one with
        // encryption takes its place.
        _world = QFWorld.Start(encryption: true);
        _world.SignIn();
        // The lookup's answer is enciphered with the fixed key and brings Key2 as "auk", the key
        // for the award that follows.
        _world.Reply(Envelope(1, "{\"dAccountSN\":12345,\"auk\":\"" + Key2 + "\"}", QFWorld.Key));
        QF.QFClick(Lookup);
        _world.Tick(2);

        var lookup = _world.LastRequest;
        Assert.Equal(QFWorld.Api + "/GameGetDAccountZmcry", lookup.Url);
        // A lookup goes out under the game's serial, 22, as there is no member serial yet. Awards
        // go out under the member's, 12345.
        Assert.Equal("{\"cSN\":11,\"gSN\":22,\"gameAccountType\":2,\"gameAccountTypeID\":\"TestPlayer\"}", Inner(lookup.Body!, 22, QFWorld.Key));
        Assert.Equal([(true, 12345L, EQFError.Success)], _lookups);

        // Answered under Key2, the key the award was sent with, and hands over Key3 for the next
        // one.
        _world.Reply(Envelope(1, "{\"qf\":3,\"overUserQF\":0,\"overGameQF\":0,\"auk\":\"" + Key3 + "\"}", Key2));
        QF.GetQFPoint(Award, 3, EQFType.Buy);
        _world.Tick(2);
        Assert.Equal(QFWorld.Api + "/GameQFUPDZmcry", _world.LastRequest.Url);
        Assert.Equal("{\"cSN\":11,\"GSN\":22,\"gameAccountType\":2,\"gameAccountTypeID\":\"TestPlayer\",\"qf\":3,\"dAccountSN\":0}",
            Inner(_world.LastRequest.Body!, 12345, Key2));

        // A refusal without enciphered data brings no new key, so Key3 stays in force.
        _world.Reply(QFWire.Award(10201));
        QF.GetQFPoint(Award, 1, EQFType.AdView);
        _world.Tick(2);
        // Enciphered with Key2 while the game holds Key3, so it cannot be read. The award fails
        // and the "x" inside must not be taken as the new key.
        _world.Reply("{\"result\":1,\"data\":\"" + QFPacket.Encipher("{\"qf\":1,\"auk\":\"x\"}", Key2) + "\"}");
        QF.GetQFPoint(Award, 1, EQFType.AdView);
        _world.Tick(2);

        Assert.Equal("{\"cSN\":11,\"GSN\":22,\"gameAccountType\":2,\"gameAccountTypeID\":\"TestPlayer\",\"qf\":1,\"dAccountSN\":0}",
            Inner(_world.LastRequest.Body!, 12345, Key3));
        // The unreadable answer has a result of 1 and still reaches the handler as an error with 0
        // points.
        Assert.Equal(
            [(true, 3, EQFType.Buy, EQFError.Success), (false, 0, EQFType.AdView, EQFError.MaxGameQF), (false, 0, EQFType.AdView, EQFError.Error)],
            _awards);
        Assert.True(Engine.DevConsole.Contains("@@@QF Exception : "));
    }

    [Fact]
    public void Two_enciphered_awards_asked_for_together_go_one_after_the_other_each_with_the_key_the_last_answer_left()
    {
        _world.Dispose();
        _world = QFWorld.Start(encryption: true);
        _world.SignIn();
        _world.Reply(Envelope(1, "{\"dAccountSN\":12345,\"auk\":\"" + Key2 + "\"}", QFWorld.Key));
        QF.QFClick(Lookup);
        _world.Tick(2);
        // Held after the lookup, so that both awards are asked for before either has an answer.
        _world.Web.Hold = true;

        QF.GetQFPoint(Award, 3, EQFType.Star3);
        QF.GetQFPoint(Award, 1, EQFType.AdView);
        _world.Tick(2);
        // The lookup and the first award. The second has to wait, because the key it needs comes
        // with the first one's answer.
        Assert.Equal(2, _world.Web.Requests.Count);
        Assert.Contains("\"qf\":3,", Inner(_world.LastRequest.Body!, 12345, Key2), StringComparison.Ordinal);

        _world.Reply(Envelope(1, "{\"qf\":3,\"overUserQF\":0,\"overGameQF\":0,\"auk\":\"" + Key3 + "\"}", Key2))
            .Reply(Envelope(1, "{\"qf\":1,\"overUserQF\":0,\"overGameQF\":0,\"auk\":\"" + Key2 + "\"}", Key3));
        // Lifted before the release, so that the second award, sent later, is answered without
        // being held.
        _world.Web.Hold = false;
        _world.Web.Release();
        _world.Tick(4);

        Assert.Equal(3, _world.Web.Requests.Count);
        // Key3 came with the first answer, so reading the second award with it proves the order.
        Assert.Contains("\"qf\":1,", Inner(_world.LastRequest.Body!, 12345, Key3), StringComparison.Ordinal);
        Assert.Equal([(true, 3, EQFType.Star3, EQFError.Success), (true, 1, EQFType.AdView, EQFError.Success)], _awards);
    }

    [Fact]
    public void After_an_enciphered_award_whose_answer_was_lost_the_next_one_first_takes_the_services_current_key()
    {
        _world.Dispose();
        _world = QFWorld.Start(encryption: true);
        _world.SignIn();
        _world.Reply(Envelope(1, "{\"dAccountSN\":12345,\"auk\":\"" + Key2 + "\"}", QFWorld.Key));
        QF.QFClick(Lookup);
        _world.Tick(2);
        // The award goes out but its answer is lost, and with it the next key, so the game can no
        // longer rely on Key2.
        _world.Web.FailNext("The request timed out");
        QF.GetQFPoint(Award, 1, EQFType.AdView);
        _world.Tick(2);

        // The service granted the lost award and moved its key on; the enciphered lookup hands over where it is.
        _world.Reply(Envelope(1, "{\"dAccountSN\":12345,\"auk\":\"" + Key3 + "\"}", QFWorld.Key))
            .Reply(Envelope(1, "{\"qf\":1,\"overUserQF\":0,\"overGameQF\":0,\"auk\":\"" + Key2 + "\"}", Key3));
        QF.GetQFPoint(Award, 1, EQFType.AdView);
        _world.Tick(4);

        // The request before last is a lookup that nobody called for: the award made it first, to
        // fetch Key3, and then went out with that key.
        Assert.Equal(QFWorld.Api + "/GameGetDAccountZmcry", _world.Web.Requests[^2].Url);
        Assert.Contains("\"qf\":1,", Inner(_world.LastRequest.Body!, 12345, Key3), StringComparison.Ordinal);
        // The lost award is reported as failed and is not sent again; the success belongs to the
        // second call.
        Assert.Equal([(false, 0, EQFType.AdView, EQFError.Error), (true, 1, EQFType.AdView, EQFError.Success)], _awards);
    }

    [Fact]
    public void An_enciphered_award_before_any_enciphered_lookup_fails_without_a_request()
    {
        _world.Dispose();
        _world = QFWorld.Start(encryption: true);
        _world.SignIn();

        QF.GetQFPoint(Award, 1, EQFType.AdView);
        _world.Tick(2);

        // Without a lookup there is no key to encipher with, so nothing is sent, yet the handler
        // still gets its error.
        Assert.Empty(_world.Web.Requests);
        Assert.Equal([(false, 0, EQFType.AdView, EQFError.Error)], _awards);
    }

    [Fact]
    public void Coming_back_from_the_link_page_looks_the_serial_up_once()
    {
        _world.SignIn();
        QF.GoQuillfair();
        Assert.Equal("https://127.0.0.1:21040/ZMLGame/?CSN=11&GSN=22&GameAccountType=2&GameAccountTypeID=TestPlayer&GameMarketType=1",
            Assert.Single(Engine.Device.OpenedUrls));

        // Going to the link page sets bOpenQF. Pausing and returning starts the lookup and clears
        // the flag, so a later return would not look it up again on its account.
        Engine.SetPaused(true);
        Engine.SetPaused(false);
        _world.Tick(2);

        Assert.False(QF.bOpenQF);
        Assert.Equal(LookupUrl, Assert.Single(_world.Web.Requests).Url);
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "https://127.0.0.1/store/quill")]
    public void The_companion_app_starts_when_installed_else_its_store_page_opens(bool installed, string? page)
    {
        if (installed)
        {
            Engine.Device.InstalledApplications.Add("app.quill");
        }

        QF.OpenQFApp();

        Assert.Equal(installed ? ["app.quill"] : [], Engine.Device.LaunchedApplications);
        Assert.Equal(page is null ? [] : [page], Engine.Device.OpenedUrls);
        // The flag is set on both ways, whether the app was launched or its store page opened.
        Assert.True(QF.bOpenQFApp);
    }

    [Fact]
    public void The_test_switch_moves_every_endpoint_the_serials_and_the_key_together()
    {
        _world.Dispose();
        // One setting has to move everything at once; a mixture would send test serials to the
        // live addresses or use the wrong key.
        _world = QFWorld.Start(encryption: true, configure: s => s.Set("QF:Test", "true"));
        _world.SignIn();
        // With the companion app not installed, OpenQFApp opens the store page, whose address is
        // one of those that must change.
        Engine.Device.InstalledApplications.Clear();

        QF.GoQuillfair();
        QF.OpenQFApp();
        QF.GetMemberSN(Lookup);
        _world.Tick(2);

        Assert.Equal(["http://localhost:21040/ZMLGame/?CSN=33&GSN=44&GameAccountType=2&GameAccountTypeID=TestPlayer&GameMarketType=1",
            "https://127.0.0.1/store-test/quill"], Engine.Device.OpenedUrls);
        var lookup = _world.LastRequest;
        Assert.Equal("https://localhost:21050/GameGetDAccountZmcry", lookup.Url);
        // The envelope's id is the test game's serial, 44 instead of 22, and it opens with the
        // test key.
        Assert.Equal("{\"cSN\":33,\"gSN\":44,\"gameAccountType\":2,\"gameAccountTypeID\":\"TestPlayer\"}", Inner(lookup.Body!, 44, QFWorld.TestKey));
        Assert.Equal("http://localhost:21050/GameGetDAccount", QF.sURLGetMemberSNumber);
        Assert.Equal("http://localhost:21050/GameQFUPD", QF.sURLGetQF);
        Assert.Equal("https://localhost:41050/DailyLogin", QF.sURLGetDailyLogin);
        Assert.Equal("https://localhost:21050/GameQFUPDZmcry", QF.sGameQFUPDcryUrl);
    }

    /// <summary>
    /// Key2 and Key3 are both 32 characters long and differ, so a message read with the wrong one
    /// of the two does not pass unnoticed.
    /// </summary>
    internal const string Key2 = "k2k2k2k2k2k2k2k2k2k2k2k2k2k2k2k2";
    private const string Key3 = "k3k3k3k3k3k3k3k3k3k3k3k3k3k3k3k3";

    /// <summary>
    /// Builds a service answer: the result stays readable outside and the inner JSON is enciphered
    /// as "data". The key must be the one the game holds when the answer arrives, or the answer
    /// counts as unreadable.
    /// </summary>
    internal static string Envelope(int result, string inner, string key)
        => "{\"result\":" + result + ",\"data\":\"" + QFPacket.Encipher(inner, key) + "\"}";

    /// <summary>Opens a sent envelope: checks its id and deciphers its data with the key.</summary>
    internal static string Inner(string body, long id, string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(body);
        // The id is outside the enciphered part, so it is compared before the key is tried. A
        // missing id or data property throws and fails the test.
        Assert.Equal(id, doc.RootElement.GetProperty("id").GetInt64());
        return QFPacket.Decipher(doc.RootElement.GetProperty("data").GetString()!, key);
    }
}
