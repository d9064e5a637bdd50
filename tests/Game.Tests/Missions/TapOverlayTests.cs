/*
 * Checks the overlay that lies over the supported mission on the work screen: the opening flash,
 * the progress bar and texts, and the rule for which taps count. Two theories call the static
 * rules for taps and progress directly with made-up data. The other tests start missions in a
 * world with the work screen open, step frames, and read the overlay's widgets and the player's
 * tap count. The overlay follows its slot's state from frame to frame, so a test that changes the
 * slot by hand ticks before it looks.
 */
using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Missions;

/// <summary>The tap overlay of the work screen: what it shows of the supported slot and which taps it takes.</summary>
public sealed class TapOverlayTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public TapOverlayTests()
    {
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        _world.Tick();
    }

    public void Dispose() => _world.Dispose();

    private static UIMissionComplete Overlay => PlayWorld.Screen<UIWork>(UIType.WORK)!.UIMTG!.UIMissionComplete!;

    /// <summary>
    /// A board is known by its UITabBoard component. A row differs from any other object made here
    /// by its name alone, so IsTap has to go by that name.
    /// </summary>
    private static RayHit Hit(string sKind)
    {
        var go = new GameObject(sKind == "row" ? "UI_Default_Slot(Clone)" : sKind);
        var box = go.AddComponent<HitBox>();
        if (sKind == "board")
        {
            go.AddComponent<UITabBoard>();
        }
        return new RayHit(box, default, 0f);
    }

    /// <summary>
    /// Exactly one board is needed, at most a row may come with it, and their order makes no
    /// difference. Anything else under the pointer spoils the tap.
    /// </summary>
    [Theory]
    [InlineData("board", true)]
    [InlineData("board,row", true)]
    [InlineData("row,board", true)]
    [InlineData("board,other", false)]
    [InlineData("board,row,other", false)]
    [InlineData("board,board", false)]
    [InlineData("row", false)]
    [InlineData("", false)]
    public void A_tap_counts_on_the_board_alone_or_on_the_board_and_one_mission_row(string sHits, bool bTap)
    {
        // Dropping empty entries turns the empty string into no hits at all, instead of one hit
        // with an empty name.
        var hits = sHits.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Hit).ToArray();

        Assert.Equal(bTap, UIMissionComplete.IsTap(hits));
    }

    /// <summary>
    /// The share is 1 - left / (work x multiplier): 250 left of 1000 gives 0.75. More left than the
    /// whole, 1200 of 1000, stops at 0. The last case has a whole of 5,000,000,000, beyond an int,
    /// so the product must be made in a wider type.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, 250, 0.75f)]
    [InlineData(1000, 1, 1000, 0f)]
    [InlineData(1000, 1, 1200, 0f)]
    [InlineData(100_000_000, 50, 2_500_000_000, 0.5f)]
    public void The_bar_shows_the_share_of_the_work_done(int nWork, int nMulti, long nLeft, float fBar)
        => Assert.Equal(fBar, UIDefaultSlot.Progress(new Table_Main { nWorkAmount = nWork }, new Table_Field { nMultiAmount = nMulti }, nLeft));

    [Fact]
    public void A_newly_supported_slot_flashes_up_in_eight_frames_and_down_in_three_then_shows_its_bar_and_texts()
    {
        _world.StartMission(MissionType.WORK, 1, 10, 1000, 1);
        var alphas = new List<float>();
        // The flash's steps grow with the frame's length: this counts the host's frames of 1/60 s.
        for (var i = 0; i < 11; i++)
        {
            Engine.Tick(1f / 60f);
            alphas.Add(Overlay.TEX_Fade!.Alpha);
        }

        // Index 7 is the eighth frame, the peak; index 10 is the eleventh, three frames later. The
        // neighbours checked with them show that neither end is reached early.
        Assert.Equal(1f, alphas[7]);
        Assert.True(alphas[6] < 1f);
        Assert.Equal(0f, alphas[10]);
        Assert.True(alphas[9] > 0f);
        Assert.Equal(FadeInOutState.MAX, Overlay.eFadeState);
        Assert.True(Overlay.PB_MC_Bar!.GameObject.ActiveSelf);
        Assert.Equal(("청소", "1.00K"), (Overlay.TXT_MC_Title!.Text, Overlay.TXT_Work!.Text));
    }

    [Fact]
    public void A_slot_whose_crew_has_no_attack_shows_an_unknown_time_on_the_overlay_and_its_row()
    {
        _world.StartMission(MissionType.WORK, 1, 10, 1000, 1);
        _world.Tick(12);
        // The time left comes from dividing work by attack, which has no answer at 0, so a
        // question mark takes its place.
        _world.Slot(MissionType.WORK, 1).nTotalAttack = 0;

        _world.Tick();

        var row = PlayWorld.Screen<UIWork>(UIType.WORK)!.UISlotManger!.SlotList[0];
        Assert.Equal(("?", "?"), (Overlay.TXT_Time!.Text, row.TXT_ING_Time!.Text));
    }

    [Fact]
    public void A_completed_slot_empties_the_texts_fills_the_bar_and_takes_no_taps()
    {
        _world.StartMission(MissionType.WORK, 1, 1000, 1000, 1);
        _world.Advance(2);
        _world.Tick(2);

        // The height follows the overlay's own position, so that the completed slot, and not a
        // miss, is what keeps the count at 0.
        InputState.Tap(360f, 640f + Overlay.GameObject.Position.Y);
        _world.Tick();

        Assert.Equal(("", "", 1f), (Overlay.TXT_Work!.Text, Overlay.TXT_Time!.Text, Overlay.PB_MC_Bar!.Value));
        Assert.False(Overlay.bTab);
        Assert.Equal(0, _world.Player.cStatsInfo.nTabCount);
    }

    [Fact]
    public void Supporting_another_slot_hides_the_overlay_until_it_is_pointed_at_the_new_slot_with_a_new_flash()
    {
        // Slot 2 has to be bought before a mission can start on it, so the coins come first.
        _world.Player.uCoin = 1000;
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 2);
        _world.StartMission(MissionType.WORK, 1, 10, 1000, 1);
        _world.StartMission(MissionType.WORK, 2, 10, 1000, 2);
        _world.Tick(12);

        // PLAY leaves slot 1 running but no longer supported, which the overlay finds on the next
        // frame.
        _world.Slot(MissionType.WORK, 1).eProgressType = ProgressType.PLAY;
        _world.Tick();
        Assert.False(Overlay.bShow);
        Assert.False(Overlay.PB_MC_Bar!.GameObject.ActiveSelf);
        Assert.Equal("", Overlay.TXT_MC_Title!.Text);

        _world.Player.SupportDefaultSlot(MissionType.WORK, _world.Slot(MissionType.WORK, 2));

        // No frame has run since the call, so the flash is at its very start: fading in, with
        // alpha still 0.
        Assert.Equal((true, FadeInOutState.IN, 0f), (Overlay.bShow, Overlay.eFadeState, Overlay.TEX_Fade!.Alpha));
        Assert.Same(_world.Slot(MissionType.WORK, 2), Overlay.SlotData);
    }

    [Fact]
    public void A_tap_while_a_window_is_open_is_left_to_the_window()
    {
        _world.StartMission(MissionType.WORK, 1, 10, 1000, 1);
        PopUpManager.ExecutePopUp(PopUpType.MESSAGE);
        // The window is given a frame to be open before the tap arrives.
        _world.Tick();

        InputState.Tap(360f, 640f + PlayWorld.Screen<UIWork>(UIType.WORK)!.UIField!.GameObject.Position.Y);
        _world.Tick();

        Assert.Equal(0, _world.Player.cStatsInfo.nTabCount);
    }
}
