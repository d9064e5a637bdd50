/*
 * Presses the HUD's Quillfair button and checks what follows from the connection, the sign-in and
 * the link. Click_Quillfair leads to a toast, a sign-in, a serial lookup or a window, and Tick or
 * RunFor carries these steps on. The last test sends a real press through InputState to check the
 * button's picture.
 */
using Platform;

namespace Game.Tests.RewardPoints;

public sealed class QFHudTests : IDisposable
{
    private readonly QFWorld _world = QFWorld.Start();

    public void Dispose() => _world.Dispose();

    private static UIMain Hud => UIManager.Instance!.MainUI!;

    [Fact]
    public void The_button_without_internet_only_asks_for_a_connection()
    {
        Engine.Device.InternetReachable = false;

        Hud.Click_Quillfair();
        _world.Tick(2);

        Assert.Equal(["인터넷에 연결해주세요."], _world.Toasts());
        Assert.Empty(_world.Web.Requests);
        // Calls beginning with Configure are set aside; any other would mean that a sign-in was
        // tried without a connection.
        Assert.DoesNotContain(_world.Game.Games.Calls, c => !c.StartsWith("Configure", StringComparison.Ordinal));
    }

    [Fact]
    public void A_linked_player_gets_the_service_window()
    {
        _world.SignIn().Reply("{\"result\":1,\"dAccountSN\":12345,\"data\":\"\"}");

        Hud.Click_Quillfair();
        var window = _world.Window<QFPopUp>();

        Assert.Equal("12345", window.txt_userSN!.Text);
    }

    [Fact]
    public void A_player_signed_out_and_not_linked_signs_in_and_is_asked_to_link()
    {
        _world.Reply(QFWire.Lookup(10300));

        Hud.Click_Quillfair();
        // More frames than a plain lookup gets, since the sign-in has to finish before the lookup
        // can be sent.
        _world.Tick(4);
        var question = _world.Window<PopUpDefault>();
        Assert.Equal("계정 정보가 존재하지 않습니다.\n계정을 연동하시겠습니까?", question.TXT_Info!.Text);
        question.OnClick_Check_1();
        _world.RunFor(0.5f);

        Assert.Single(_world.Game.Games.Calls, c => c == "SignIn");
        Assert.StartsWith("https://127.0.0.1:21040/ZMLGame/?CSN=11&GSN=22&GameAccountType=2&GameAccountTypeID=TestPlayer", Assert.Single(Engine.Device.OpenedUrls), StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_sign_in_from_the_button_leaves_the_link_and_does_not_ask_again()
    {
        _world.Linked();
        _world.Game.Games.FailNextSignIn();

        Hud.Click_Quillfair();
        _world.Tick(4);

        Assert.Single(_world.Game.Games.Calls, c => c == "SignIn");
        // A refused sign-in says nothing about the link, so the stored link stays and no lookup is
        // sent.
        Assert.True(_world.QF.bQF);
        Assert.Empty(_world.Web.Requests);
    }

    [Fact]
    public void The_linked_picture_stays_on_the_button_through_a_press_and_release()
    {
        // Offline, the press ends in a toast, so no lookup answer can set the picture again and
        // hide a lost one.
        Engine.Device.InternetReachable = false;
        Hud.CheckQFImg(true, 12345, EQFError.Success);
        // The picture has to be the button's normal sprite, because a release goes back to that
        // one.
        Assert.Equal("UI_qf_connect", Hud.BTN_QF!.NormalSprite);
        var plate = Hud.BTN_QF.GetComponent<SpriteWidget>()!;
        var page = PageGeometry.PageRect(plate);

        // The centre of the button, with y flipped because the page and the pointer measure height
        // from opposite edges.
        InputState.Press(page.X + (page.Width / 2f), Display.DefaultHeight - (page.Y + (page.Height / 2f)));
        _world.Tick(1);
        Assert.Equal(ButtonState.Pressed, Hud.BTN_QF.State);
        InputState.Release();
        _world.Tick(1);

        Assert.Equal(["인터넷에 연결해주세요."], _world.Toasts());
        Assert.Equal("UI_qf_connect", plate.SpriteName);
    }
}
