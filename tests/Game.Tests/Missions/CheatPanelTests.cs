/*
 * Drives the cheat panel through its buttons and checks what reaches the player state. Most tests
 * build the panel by hand in a PlayWorld: Panel plants the start-up flags, builds the panel and
 * ticks once, and OpenPanel also presses the cheat switch so that the amount groups show. The
 * settings test drops that world and loads the title and in-game scenes instead. Restarting the
 * world is how the tests tell a change held only in memory from a saved one.
 */
using Game.Tests.PlayRules;
using Game.Tests.Startup;
using Platform;

namespace Game.Tests.Missions;

public sealed class CheatPanelTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>The start-up flags as the title scene leaves them, then the panel as the in-game scene makes it.</summary>
    private TabCheat Panel(bool bDeveloper)
    {
        // The object stays inactive while the component is added and bCheat is set, so the flag
        // already has its value when the object is switched on. The panel is built only after
        // that.
        var flags = new GameObject("TopData");
        flags.SetActive(false);
        flags.AddComponent<TopData>().bCheat = bDeveloper;
        flags.SetActive(true);
        var panel = CheatBuild.Build();
        _world.Tick();
        return panel;
    }

    private static void Press(CanvasButton?[] group, int i) => group[i]!.PerformClick();

    /// <summary>
    /// Reads the text of the button's first child, so a label must stay at child index 0.
    /// </summary>
    private static string Label(CanvasButton? button) => button!.GameObject.Children[0].GetComponent<CanvasText>()!.Text;

    /// <summary>Opens the amount groups: the cheat switch also turns the view on.</summary>
    private TabCheat OpenPanel()
    {
        var panel = Panel(true);
        Press(panel.BTN_Cheat, (int)ECHEAT.CHEAT);
        return panel;
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("false", false)]
    [InlineData("true", true)]
    public void The_in_game_panel_shows_only_when_the_settings_turn_the_developer_switch_on(string? sSwitch, bool bShown)
    {
        // This test runs a GameWorld in place of the fixture's PlayWorld, so that one is disposed
        // first. The test class disposes it again at the end, so its Dispose has to stand a second
        // call.
        _world.Dispose();
        using var game = GameWorld.Start(s =>
        {
            // A null case leaves the key unset, which checks that the switch is off by default.
            if (sSwitch is not null)
            {
                s.Set("TopData:Cheat", sSwitch);
            }
        });
        game.Load(GameScenes.TitleScene);
        game.Load(GameScenes.InGameScene);
        game.Tick();

        var panel = Engine.Find("TabCheat")?.GetComponent<TabCheat>();
        Assert.NotNull(panel);
        Assert.Equal(bShown, panel.GameObject.ActiveInHierarchy);
        Assert.Equal(bShown, PlayerInfo.Instance!.CHEAT);
    }

    [Fact]
    public void With_the_developer_switch_off_the_panel_never_shows_and_changes_nothing()
    {
        var panel = Panel(false);
        var coins = _world.Player.uCoin;

        // The handlers are called directly instead of through the buttons, so the test reaches the
        // panel's own refusal to act and not just the fact that it is hidden.
        panel.Click_Cheat((int)ECHEAT.CHEAT);
        panel.Click_Plus((int)EVALUE.COIN_MAX);
        panel.Click_Game((int)EGAME.RESET);
        panel.Click_Slot((int)ESLOT.PX);
        _world.Tick();

        Assert.False(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(coins, _world.Player.uCoin);
        Assert.False(_world.Player.DELSAVEFILE);
        // A missing entry reads as false, so a type never unlocked and one stored as locked both
        // pass.
        Assert.False(_world.Player.dicUnLock.GetValueOrDefault(UnLockType.PX));
    }

    [Fact]
    public void The_panel_opens_from_its_cheat_button_alone()
    {
        var panel = Panel(true);

        Assert.True(panel.GameObject.ActiveInHierarchy);
        // The developer switch only makes the panel visible; cheating itself still starts off, and
        // one press turns on both it and the view.
        Assert.Equal("CHEAT : False", Label(panel.BTN_Cheat[0]));
        Assert.False(panel.BTN_Cheat[1]!.GameObject.ActiveSelf);
        Assert.False(panel.OBJ_Value_Plus!.ActiveSelf);

        Press(panel.BTN_Cheat, (int)ECHEAT.CHEAT);

        Assert.Equal("VIEW : True", Label(panel.BTN_Cheat[1]));
        Assert.True(panel.OBJ_Value_Plus!.ActiveSelf && panel.OBJ_Game!.ActiveSelf);
        Assert.False(panel.OBJ_Slot!.ActiveSelf);
    }

    [Fact]
    public void Coins_added_at_the_start_multiplier_stay_in_memory_until_the_save_button()
    {
        var panel = OpenPanel();
        var coins = _world.Player.uCoin;
        Assert.Equal("Coin\n+10K", Label(panel.BTN_Plus[0]));
        Assert.Equal("Coin\n+10M", Label(panel.BTN_Plus[1]));

        Press(panel.BTN_Plus, (int)EVALUE.COIN_MIN);
        Press(panel.BTN_Plus, (int)EVALUE.COIN_MAX);
        // The labels promise 10K and 10M, so the two presses add 10,000 + 10,000,000 = 10,010,000.
        Assert.Equal(coins + 10_010_000, _world.Player.uCoin);

        // Nothing was saved, so the restart falls back to the starting balance. The second round
        // presses SAVE before restarting and keeps its 10,000.
        _world.Restart();
        Assert.Equal(coins, _world.Player.uCoin);

        panel = OpenPanel();
        Press(panel.BTN_Plus, (int)EVALUE.COIN_MIN);
        Press(panel.BTN_Game, (int)EGAME.SAVE);
        _world.Restart();
        Assert.Equal(coins + 10_000, _world.Player.uCoin);
    }

    [Fact]
    public void Taking_more_than_a_balance_leaves_zero()
    {
        var panel = OpenPanel();
        _world.Player.nStar = 250;
        _world.Player.uCoin = 5;

        // Each button takes more than is held, for example 10,000,000 coins from a balance of 5,
        // and the result stops at zero instead of going negative.
        Press(panel.BTN_Minus, (int)EVALUE.STAR);
        Press(panel.BTN_Minus, (int)EVALUE.COIN_MAX);

        Assert.Equal(0, _world.Player.nStar);
        Assert.Equal(0, _world.Player.uCoin);
    }

    [Fact]
    public void The_multiplier_stays_at_one_below_and_within_whole_numbers_above()
    {
        var panel = OpenPanel();
        // The multiplier starts at 10, as COIN_MAX is 1,000,000 a unit and its first label says
        // +10M. The first press brings it to 1 and the second finds the floor.
        Press(panel.BTN_Cheat, (int)ECHEAT.SUM_MINUS);
        Press(panel.BTN_Cheat, (int)ECHEAT.SUM_MINUS);
        Assert.Equal(1, panel.nSum);
        Assert.Equal("Sum\n*1", Label(panel.BTN_Cheat[3]));

        // Twelve presses are more than the range allows: the multiplier stops at 1,000,000,000,
        // since ten times that would pass the int limit of 2,147,483,647.
        for (var i = 0; i < 12; i++)
        {
            Press(panel.BTN_Cheat, (int)ECHEAT.SUM_PLUS);
        }
        // Five below the int limit, a plain addition would wrap round to a negative number; the
        // star balance must stop at int.MaxValue. Coins have more room and take the full 1,000,000
        // * 1,000,000,000.
        _world.Player.nStar = int.MaxValue - 5;
        Press(panel.BTN_Plus, (int)EVALUE.STAR);
        var coins = _world.Player.uCoin;
        Press(panel.BTN_Plus, (int)EVALUE.COIN_MAX);

        Assert.Equal(1_000_000_000, panel.nSum);
        Assert.Equal(int.MaxValue, _world.Player.nStar);
        Assert.Equal(coins + 1_000_000_000_000_000, _world.Player.uCoin);
    }

    [Fact]
    public void The_game_and_unlock_buttons_switch_the_player_state_without_saving()
    {
        var panel = OpenPanel();

        Press(panel.BTN_Game, (int)EGAME.EXPATT);
        Press(panel.BTN_Game, (int)EGAME.RESET);
        Press(panel.BTN_Game, (int)EGAME.MAXLIB);
        // SLOT opens the group that holds the unlock buttons, so it is pressed before MEDAL.
        Press(panel.BTN_Game, (int)EGAME.SLOT);
        Press(panel.BTN_Slot, (int)ESLOT.MEDAL);

        Assert.True(_world.Player.bFree);
        Assert.True(_world.Player.DELSAVEFILE);
        Assert.All(_world.Player.cLibraryInfo.WorkIndexList, e => Assert.Equal(ReceiveState.RECEPTIABLE, e.eReceiveState));
        Assert.Equal("SLOT : True", Label(panel.BTN_Game[4]));
        Assert.True(panel.OBJ_Slot!.ActiveSelf);
        Assert.True(_world.Player.dicUnLock[UnLockType.MEDAL]);
        _world.Restart();
        Assert.False(_world.Player.dicUnLock.GetValueOrDefault(UnLockType.MEDAL));
    }
}
