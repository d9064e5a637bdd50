using Platform;

namespace Game.Tests.RewardPoints;

public sealed class QFWindowTests : IDisposable
{
    private readonly QFWorld _world = QFWorld.Start();

    public void Dispose() => _world.Dispose();

    private QFPopUp Open()
    {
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
    [InlineData("{\"result\":10300}", "link", null)]
    [InlineData("{\"result\":1001}", "none", "오류가 발생하였습니다.")]
    public void The_windows_button_leads_to_the_app_the_link_page_or_an_error_toast(string reply, string opened, string? toast)
    {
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
        PlayerInfo.Instance!.nStar = 49;

        Open().ClickBuyQF();
        _world.Tick(2);

        Assert.Empty(_world.Web.Requests);
        Assert.Equal(["골드가 부족합니다."], _world.Toasts());
    }

    [Fact]
    public void A_toast_removes_itself_when_its_animation_ends()
    {
        _world.QF.CreateToast("인터넷에 연결해주세요.");
        _world.QF.CreateGetQFPoint(1, EQFToast.DONE);
        _world.Tick();
        Assert.Equal(["인터넷에 연결해주세요.", "UI_qf_get_1"], _world.Toasts());

        _world.RunFor(2.2f);

        Assert.Empty(_world.Toasts());
    }
}
