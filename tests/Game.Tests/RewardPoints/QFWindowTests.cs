/*
 * Drives the QUILLFAIR pop-up inside a running game world and checks what the player would notice:
 * labels, launched apps, opened pages, toasts, stars and counted points. A test sets up sign-in
 * and link through QFWorld, queues scripted replies, presses a button and ticks frames so that
 * requests and answers are worked through. Setting Web.Hold keeps requests unanswered until
 * Release, which lets a test look at the state while one is in flight.
 */
using Platform;

namespace Game.Tests.RewardPoints;

public sealed class QFWindowTests : IDisposable
{
    private readonly QFWorld _world = QFWorld.Start();

    public void Dispose() => _world.Dispose();

    private QFPopUp Open()
    {
        // The pop-up has to be created before Window can find it on top; Window then runs the
        // opening to its end, so a click right after Open is accepted.
        Assert.NotNull(PopUpManager.ExecutePopUp(PopUpType.QUILLFAIR));
        return _world.Window<QFPopUp>();
    }

    [Fact]
    public void The_window_before_any_award_today_shows_the_serial_and_no_points()
    {
        _world.Linked(12345);

        var window = Open();

        Assert.Equal(("퀼 페어 확인하러 가기", "12345", "0QF"), (window.txt_Join!.Text, window.txt_userSN!.Text, window.txt_todayQF!.Text));
    }

    [Theory]
    [InlineData("{\"result\":1,\"dAccountSN\":12345,\"data\":\"\"}", "app", null)]
    [InlineData("{\"result\":10300,\"dAccountSN\":0,\"data\":\"\"}", "link", null)]
    [InlineData("{\"result\":1001,\"dAccountSN\":0,\"data\":\"\"}", "none", "오류가 발생하였습니다.")]
    public void The_windows_button_leads_to_the_app_the_link_page_or_an_error_toast(string reply, string opened, string? toast)
    {
        // The player is signed in but not linked, so the scripted lookup reply decides: 1 leads to
        // the app, 10300 to the link page and 1001 to the toast.
        _world.SignIn().Reply(reply);
        Engine.Device.InstalledApplications.Add("app.quill");

        Open().ClickQuillfair();
        _world.Tick(2);

        Assert.Equal(opened == "app" ? ["app.quill"] : [], Engine.Device.LaunchedApplications);
        Assert.Equal(opened == "link", Engine.Device.OpenedUrls.Count == 1);
        Assert.Equal(toast is null ? [] : [toast], _world.Toasts());
    }

    [Fact]
    public void Buying_points_without_fifty_stars_only_says_so()
    {
        _world.SignIn().Linked();
        // One star short of the price of 50 that the tests below see leaving (120 to 70, 60 to
        // 10).
        PlayerInfo.Instance!.nStar = 49;

        Open().ClickBuyQF();
        _world.Tick(2);

        Assert.Empty(_world.Web.Requests);
        Assert.Equal(["골드가 부족합니다."], _world.Toasts());
    }

    [Fact]
    public void Points_bought_while_an_award_is_in_flight_are_sent_after_its_answer_and_both_answers_count()
    {
        _world.SignIn().Linked();
        var player = PlayerInfo.Instance!;
        player.nStar = 120;
        _world.Web.Hold = true;
        // A watched video's point goes out first; the purchase is pressed before its answer.
        QFData.GetQF(EQFType.AdView, EQF.AdView);
        Open().btn_buy!.PerformClick();
        _world.Tick(2);
        Assert.Single(_world.Web.Requests);
        // The stars are already paid while the purchase still waits behind the video's point,
        // whose request is the only one sent.
        Assert.Equal(70, player.nStar);

        // Replies are used in order: the first answers the video's point, the second the purchase.
        _world.Reply("{\"result\":1,\"qf\":1,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}")
            .Reply("{\"result\":1,\"qf\":3,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}");
        // Hold goes off before Release, so the purchase's request, sent after the first answer, is
        // not held in turn.
        _world.Web.Hold = false;
        _world.Web.Release();
        _world.Tick(4);

        Assert.Equal(2, _world.Web.Requests.Count);
        Assert.Contains("\"qf\":3,", _world.Web.Requests[1].Body, StringComparison.Ordinal);
        // Today's total is 1 + 3 = 4, only the purchase's 3 count as bought, and the stars are not
        // charged again.
        Assert.Equal((4, 3, 70), (QFData.GetI().nTodayQF, QFData.GetI().nBuyQF, player.nStar));
    }

    // A refused purchase and one whose answer never came both give their stars back at once: the service's lookup
    // tells nothing about a grant, so a lost answer is the game's loss, never the player's.
    [Theory]
    [InlineData("refused")]
    [InlineData("lost")]
    [InlineData("unreadable")]
    public void Bought_points_take_their_stars_as_the_request_goes_and_give_them_back_unless_granted(string ending)
    {
        _world.SignIn().Linked();
        var player = PlayerInfo.Instance!;
        player.nStar = 60;
        _world.Web.Hold = true;

        Open().btn_buy!.PerformClick();
        _world.Tick(2);
        Assert.Equal(10, player.nStar);
        // Counted while the answer is outstanding, so the last assertion proves that no retry or
        // lookup follows any of the endings.
        var requests = _world.Web.Requests.Count;

        switch (ending)
        {
            case "refused":
                _world.Reply(QFWire.Award(1001));
                break;
            case "lost":
                _world.Web.FailNext("The request timed out");
                break;
            default:
                _world.Reply("<html>gateway</html>");
                break;
        }
        _world.Web.Hold = false;
        _world.Web.Release();
        _world.Tick(2);

        Assert.Equal((60, 0), (player.nStar, QFData.GetI().nBuyQF));
        Assert.False(_world.Prefs.HasKey(QFData.PendingBuyKey));
        Assert.Equal(requests, _world.Web.Requests.Count);
    }

    [Fact]
    public void A_toast_removes_itself_when_its_animation_ends()
    {
        _world.QF.CreateToast("인터넷에 연결해주세요.");
        _world.QF.CreateGetQFPoint(1, EQFToast.DONE);
        _world.Tick();
        Assert.Equal(["인터넷에 연결해주세요.", "UI_qf_get_1"], _world.Toasts());

        // Long enough to outlast the animations of both toasts.
        _world.RunFor(2.2f);

        Assert.Empty(_world.Toasts());
    }
}
