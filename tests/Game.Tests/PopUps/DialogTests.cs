/*
 * Drives the message, two-choice, price-confirm and wait windows through real button presses in
 * the in-game scene, and checks which answers come back. Open shows a window and hooks its answer
 * to one shared list, so comparing the whole list also catches an extra or out-of-order answer.
 * Presses count only after the opening animation, so a test runs frames before it clicks and again
 * before it reads the answers. The test framework builds a new instance for each test, which gives
 * each a fresh world and an empty list.
 */
using Game.Tests.Startup;
using Platform;

namespace Game.Tests.PopUps;

public sealed class DialogTests : IDisposable
{
    private readonly GameWorld _world = GameWorld.Start();
    private readonly List<PopUpResultType> _answers = [];

    public DialogTests()
    {
        _world.Load(GameScenes.InGameScene);
        _world.Tick();
    }

    public void Dispose() => _world.Dispose();

    private T Open<T>(PopUpType type) where T : IPopUp
    {
        var w = (T)PopUpManager.ExecutePopUp(type)!;
        // The callback records whatever result the window ends with: EXIT and CHECK_2 arrive here
        // too, although CHECK is the value passed at registration.
        w.PopUpDelegate(PopUpResultType.CHECK, (r, _) => _answers.Add(r));
        return w;
    }

    [Fact]
    public void A_button_takes_no_press_until_the_window_has_opened()
    {
        var w = Open<PopUpMessage>(PopUpType.MESSAGE);
        w.SetMessage("알림", "좋아요", "본문");
        // This press comes before any frame has run, so it must be dropped and not kept for later:
        // half a second on, the window is still there, and the final list holds EXIT alone.
        w.BTN_Check!.PerformClick();
        _world.RunFor(0.5f);
        Assert.True(w.Exists());
        Assert.Equal("좋아요", w.TXT_Check!.Text);

        w.BTN_Exit!.PerformClick();
        _world.RunFor(0.3f);

        Assert.Equal([PopUpResultType.EXIT], _answers);
    }

    [Fact]
    public void Two_messages_stay_open_and_the_newer_answers_first()
    {
        var older = Open<PopUpMessage>(PopUpType.MESSAGE);
        var newer = Open<PopUpMessage>(PopUpType.MESSAGE);
        _world.RunFor(0.3f);

        newer.BTN_Check!.PerformClick();
        _world.RunFor(0.3f);

        Assert.Equal([PopUpResultType.CHECK], _answers);
        Assert.True(older.Exists());
        // Closing the newer window must leave the older one open and make it the top of the stack
        // again.
        Assert.Same(older, PopUpManager.Top);
    }

    [Fact]
    public void A_two_choice_dialog_without_a_second_label_shows_one_choice()
    {
        var w = Open<PopUpDefault>(PopUpType.DEFAULT);
        // With sCheck_2 left unset, the second button is hidden and the remaining one still
        // answers CHECK.
        w.SetMessage(new PopUpSetData { sTitle = "초기화", sCheck_1 = "확인", sInfo = "다시 뽑을까요?" });
        _world.RunFor(0.3f);

        Assert.False(w.BTN_Check_2!.GameObject.ActiveSelf);
        Assert.False(w.UI_Check_1!.GameObject.ActiveSelf);
        Assert.True(w.BTN_Check_1!.IsEnabled);
        w.BTN_Check_1.PerformClick();
        _world.RunFor(0.3f);
        Assert.Equal([PopUpResultType.CHECK], _answers);
    }

    [Fact]
    public void A_priced_choice_is_usable_only_while_the_player_can_pay()
    {
        var player = PlayerInfo.Instance!;
        player.nStar = 30;
        var w = Open<PopUpDefault>(PopUpType.DEFAULT);
        w.SetMessage(new PopUpSetData
        {
            sCheck_1 = "구매",
            eType_1 = ItemType.STAR,
            sValue_1 = "30",
            nValue_1 = 30,
            sCheck_2 = "광고",
            eType_2 = ItemType.COIN,
            sValue_2 = "1K",
            nValue_2 = 1000,
        });
        // Read with no frame in between, so SetMessage itself must set the button states. A
        // balance equal to the price is enough: 30 stars pay for 30.
        Assert.True(w.BTN_Check_1!.IsEnabled);
        Assert.Equal(PopUpDefault.PlateOn, w.UI_Check_1!.SpriteName);
        Assert.Equal("UI_icon_star_coin", w.UI_Icon_1!.SpriteName);
        Assert.Equal("30", w.TXT_Value_1!.Text);
        Assert.Equal(17f, w.TXT_Check_1!.GameObject.LocalPosition.Y);
        Assert.False(w.BTN_Check_2!.IsEnabled);
        Assert.Equal(PopUpDefault.PlateOff, w.UI_Check_2!.SpriteName);

        player.nStar = 29;
        // The balance changed behind the open window, so one frame is needed for it to compare
        // again: 29 is below 30 and the button goes off.
        _world.Tick();
        Assert.False(w.BTN_Check_1.IsEnabled);
        Assert.Equal(ButtonState.Disabled, w.BTN_Check_1.State);
        Assert.Equal(PopUpDefault.PlateOff, w.UI_Check_1.SpriteName);

        player.nStar = 30;
        player.uCoin = 1000;
        _world.RunFor(0.3f);
        Assert.True(w.BTN_Check_1.IsEnabled && w.BTN_Check_2.IsEnabled);
        w.BTN_Check_2.PerformClick();
        _world.RunFor(0.3f);
        Assert.Equal([PopUpResultType.CHECK_2], _answers);
    }

    [Fact]
    public void A_price_without_an_amount_to_test_is_always_affordable()
    {
        PlayerInfo.Instance!.uCoin = 0;
        var w = Open<PopUpDefault>(PopUpType.DEFAULT);

        // Only the shown text has a price; nValue_1 stays 0, so a balance of 0 coins still covers
        // it. The tick checks that the frame update doesn't switch the button off either.
        w.SetMessage(new PopUpSetData { sCheck_1 = "구매", eType_1 = ItemType.COIN, sValue_1 = "500" });
        _world.Tick();

        Assert.True(w.BTN_Check_1!.IsEnabled);
        Assert.Equal("500", w.TXT_Value_1!.Text);
    }

    [Theory]
    [InlineData("coin_1.5K", "UI_Coin", "1.5K")]
    [InlineData("freepass_3", "UI_FreePass", "3")]
    [InlineData("star_20", "UI_Star", "20")]
    [InlineData("honor_400", "UI_Honor", "400")]
    [InlineData("member_1", null, "1")]
    [InlineData("broken", null, "")]
    public void The_price_confirm_shows_the_icon_of_its_word_and_the_amount(string price, string? icon, string amount)
    {
        var w = Open<PopUpButtonValue>(PopUpType.BUTTON_VALUE);

        w.SetMessage("진급", "진급", price, "진급하시겠습니까?");

        // Collects every active icon, so the comparison fails on a second icon as well as on a
        // wrong one. An unknown word such as "member_1" shows no icon but keeps its amount "1",
        // while "broken", with no underscore, gives an empty amount.
        var shown = new[] { w.UI_Coin!, w.UI_FreePass!, w.UI_Star!, w.UI_Honor! }.Where(s => s.GameObject.ActiveSelf).Select(s => s.GameObject.Name);
        Assert.Equal(icon is null ? [] : [icon], shown);
        Assert.Equal(amount, w.TXT_Value!.Text);
        Assert.True(w.BTN_Check!.IsEnabled);
    }

    [Fact]
    public void The_wait_window_stays_through_the_back_key_until_its_opener_ends_it()
    {
        var w = Open<PopUpWait>(PopUpType.WAIT);
        Assert.Equal(Priority.RANK_2, w.PRIORITY);
        InputState.PressBack();
        _world.RunFor(0.5f);
        Assert.True(w.Exists());

        // No frame runs between this call and the checks, so the close and its EXIT answer must
        // both happen within the call.
        w.DirectClose();

        Assert.Equal([PopUpResultType.EXIT], _answers);
        Assert.False(w.Exists());
    }
}
