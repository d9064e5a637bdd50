/*
 * Checks when the in-game scene opens a feature and how its unlock window behaves. Each test
 * changes the player's slots, members or troop grid and ticks, upon which the watcher sets the
 * flag in dicUnLock and puts a PopUpUnLock on the pop-up stack. The watcher holds back while a
 * pop-up is open, so a window has to be tapped away before a later unlock can follow. That tap
 * counts only once the window has finished opening, which is why the helpers run frames around it.
 */
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Screens;

/// <summary>The feature unlock watcher of the in-game scene and the unlock window it opens.</summary>
public sealed class UnLockTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public UnLockTests() => _world.Tick();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reads the flag by its key, so a type with no entry throws instead of counting as locked.
    /// </summary>
    private bool Open(UnLockType eType) => _world.Player.dicUnLock[eType];

    /// <summary>
    /// Takes the total to reach, not the number to add, and does nothing if the guild is already
    /// that large. The index grows with the count: with ten members present, the next gets 110.
    /// </summary>
    private void AddMembers(int nTotal)
    {
        while (_world.Player.SoldierList.Count < nTotal)
        {
            _world.Player.SoldierList.Add(new SoldierInfo { nIndex = 100 + _world.Player.SoldierList.Count });
        }
    }

    /// <summary>Lets the unlock window open, taps it and waits until it has gone.</summary>
    private void TapAway()
    {
        // A tap is ignored while the window is opening, so frames go by first; the longer run
        // after it covers the leaving transition.
        _world.Tick(20);
        ((PopUpUnLock)PopUpManager.Top!).BTN_Check!.PerformClick();
        _world.Tick(40);
    }

    /// <summary>
    /// The condition is tried before each frame, so one that already holds costs none. After 300
    /// frames the wait ends and the test fails with the message.
    /// </summary>
    private void RunUntil(Func<bool> condition)
    {
        for (var i = 0; i < 300 && !condition(); i++)
        {
            _world.Tick();
        }
        Assert.True(condition(), "the condition did not come true in time");
    }

    [Fact]
    public void The_third_errand_slot_unlocks_the_work_tab_with_its_window_and_the_flag_is_kept()
    {
        _world.Player.uCoin = 1200;
        _world.Player.PurchaseErrandSlot(2);
        _world.Tick();
        Assert.False(Open(UnLockType.WORK));

        _world.Player.PurchaseErrandSlot(3);
        _world.Tick();

        Assert.True(Open(UnLockType.WORK));
        var window = Assert.IsType<PopUpUnLock>(PopUpManager.Top);
        Assert.Equal(("UI_unlock_text_1", "ui_unlock_popup_1"), (window.SR_Title!.SpriteName, window.TEX_Main!.TextureName));
        Assert.False(Engine.DevConsole.Contains("was not found", ConsoleLevel.Warning));
        // The test saves nothing itself, so a flag that is still set after the restart was stored
        // by the unlock.
        _world.Restart();
        Assert.True(_world.Player.dicUnLock[UnLockType.WORK]);
    }

    [Fact]
    public void A_guild_jumping_to_fifteen_unlocks_training_and_tactic_in_one_frame_the_second_without_a_window()
    {
        // Fifteen members pass both marks at once, ten for training and fifteen for the tactic
        // tab.
        AddMembers(15);

        _world.Tick();

        Assert.True(Open(UnLockType.TRAINING) && Open(UnLockType.PLAN));
        var window = Assert.Single(PopUpManager.cStack);
        Assert.StartsWith("작전이 진행됩니다.", ((PopUpUnLock)window).TXT_Message!.Text, StringComparison.Ordinal);
        // Closing the single window leaves the stack empty, so the other unlock was not waiting to
        // show one later.
        TapAway();
        Assert.Empty(PopUpManager.cStack);
    }

    [Fact]
    public void Nothing_unlocks_while_a_window_is_open_and_the_unlock_follows_the_last_close()
    {
        // An ordinary message is enough to hold the watcher back, although ten members are already
        // due the training tab.
        var message = (PopUpMessage)PopUpManager.ExecutePopUp(PopUpType.MESSAGE)!;
        AddMembers(10);
        _world.Tick(20);
        Assert.False(Open(UnLockType.TRAINING));

        message.BTN_Check!.PerformClick();
        // The unlock window may open in the very frame the message goes, so an empty stack might
        // never be seen; either state ends the wait.
        RunUntil(() => PopUpManager.cStack.Count == 0 || PopUpManager.Top is PopUpUnLock);

        _world.Tick();
        Assert.True(Open(UnLockType.TRAINING));
        Assert.False(Open(UnLockType.PLAN));
        Assert.IsType<PopUpUnLock>(PopUpManager.Top);
    }

    [Fact]
    public void The_medal_screen_unlocks_when_the_tenth_tier_of_the_last_troop_line_opens()
    {
        var grid = _world.Player.dicTroops;
        grid.Clear();
        for (var tier = 1; tier <= 10; tier++)
        {
            grid[tier] = new Dictionary<int, bool> { [1] = true, [2] = true, [3] = tier < 10 };
        }
        // The grid was edited in place, and what depends on it is worked out again only after a
        // noted change.
        _world.Player.NoteTroopsChanged();
        _world.Tick();
        Assert.False(Open(UnLockType.MEDAL));

        Utility.Instance!.SetNextTroop(MissionType.PLAN);
        _world.Tick();

        Assert.True(Open(UnLockType.MEDAL));
    }

    [Fact]
    public void The_second_work_slot_unlocks_the_PX_screen_framing_the_rightmost_button()
    {
        _world.Player.uCoin = 1000;
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 2);

        _world.Tick();

        var window = Assert.IsType<PopUpUnLock>(PopUpManager.Top);
        Assert.True(Open(UnLockType.PX));
        Assert.Equal(new System.Numerics.Vector4(320f, -520f, 300f, 300f), window.PN_Mask!.ClipRange);
        Assert.Equal("길드가 오픈되었습니다.  길드원도 충원하고\n버프 및 업그레이드도 진행해보세요. ", window.TXT_Message!.Text);
        Assert.False(window.bDimAlpha);
    }

    [Fact]
    public void The_unlock_window_ignores_a_tap_while_opening_and_closes_once_its_leaving_transition_ends()
    {
        AddMembers(10);
        _world.Tick();
        var window = (PopUpUnLock)PopUpManager.Top!;

        // This tap comes while the window is entering and must leave its state as it is.
        window.BTN_Check!.PerformClick();
        Assert.Equal(MissionSuccessState.ENTER, window.eState);

        RunUntil(() => window.eState == MissionSuccessState.STAY && window.bInputPossible);
        window.BTN_Check.PerformClick();
        Assert.Equal((MissionSuccessState.EXIT, PopUpUnLock.ANIM_EXIT), (window.eState, window.Anim!.CurrentStateName));
        _world.Tick();
        // The tap only starts the leaving transition. The window closes in a frame after that has
        // ended, hence the further tick below.
        Assert.False(window.IsClosing);

        RunUntil(() => !window.Anim.IsInTransition);
        _world.Tick();
        Assert.True(window.IsClosing);
        Assert.Equal(PopUpResultType.CHECK, window.eReturnType);
    }
}
