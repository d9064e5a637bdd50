/*
 * Checks how the completion overlay of the work tab follows the row held in the player's
 * cSupportSlot. The constructor opens the tab, ticks once and starts mission 1, so each test
 * begins with row 1 supported and its mission running. Most tests then call Finish to complete it,
 * act on the overlay or the tab, and read the result through Row and Overlays.
 */
using Game;

namespace Game.Tests.PlayRules;

public sealed class OverlayTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public OverlayTests()
    {
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        _world.Tick();
        _world.StartMission(MissionType.WORK, 1, 1000, 1000, 1);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Rows count from one, as the missions do: Row(1) reads SlotList[0]. The screen is looked up
    /// at each call, so no row is held across a tab change.
    /// </summary>
    private static UIDefaultSlot Row(int n) => PlayWorld.Screen<UIWork>(UIType.WORK)!.UISlotManger!.SlotList[n - 1];

    /// <summary>
    /// A child without the component gives null, which OfType drops. The list is a snapshot, so
    /// call again after each step.
    /// </summary>
    private static List<PopUpMissionComplete> Overlays() => PopUpManager.Instance!.UIRoot!.Children
        .Where(c => c.IsAlive)
        .Select(c => c.GetComponent<PopUpMissionComplete>())
        .OfType<PopUpMissionComplete>()
        .ToList();

    private void Finish()
    {
        _world.Advance(1);
        _world.Tick(3);
    }

    [Fact]
    public void Starting_the_first_mission_supports_its_row_and_points_the_field_and_tap_overlay_at_it()
    {
        var screen = PlayWorld.Screen<UIWork>(UIType.WORK)!;

        Assert.Same(Row(1), _world.Player.cSupportSlot);
        Assert.Equal(UIDefaultSlotType.MISSION_TAB, Row(1).eType);
        Assert.Same(_world.Slot(MissionType.WORK, 1), screen.UIMTG!.UIMissionComplete!.SlotData);
        Assert.Equal([1], screen.UIField!.CharacterIndexList);
    }

    [Fact]
    public void The_supported_row_that_completes_opens_one_overlay_and_keeps_it()
    {
        Finish();

        Assert.Equal(UIDefaultSlotType.MISSION_COMPLETE, Row(1).eType);
        var overlay = Assert.Single(Overlays());
        Assert.Equal("100", overlay.TXT_Reward!.Text);
        // Further ticks with the row still complete would show a second overlay if completion
        // opened one per tick.
        _world.Tick(5);
        Assert.Single(Overlays());
    }

    [Fact]
    public void Tapping_the_overlay_presses_the_reward_and_leaves_no_overlay_and_no_supported_row()
    {
        Finish();

        Overlays()[0].BTN_Check!.PerformClick();

        Assert.Empty(Overlays());
        Assert.Null(_world.Player.cSupportSlot);
    }

    [Fact]
    public void Closing_with_a_row_that_is_not_the_supported_one_changes_nothing()
    {
        Finish();

        _world.Player.PopUpExit(Row(2));

        Assert.Single(Overlays());
        Assert.Same(Row(1), _world.Player.cSupportSlot);
    }

    [Fact]
    public void Leaving_the_tab_closes_the_overlay_and_coming_back_shows_the_reward_button_only()
    {
        Finish();

        UIManager.Instance!.NextUI(UIType.ERRAND, UIType.NONE);
        _world.Tick();
        Assert.Empty(Overlays());
        UIManager.Instance.NextUI(UIType.WORK, UIType.NONE);
        _world.Tick(3);

        // The row must still be complete, or the missing overlay would prove nothing.
        Assert.Equal(UIDefaultSlotType.MISSION_COMPLETE, Row(1).eType);
        Assert.Empty(Overlays());
    }

    [Fact]
    public void A_completed_row_that_is_not_supported_opens_no_overlay()
    {
        // The constructor left row 1 supported; unless that is undone before Finish, completion
        // opens an overlay.
        _world.Player.PopUpExit();
        _world.Player.cSupportSlot = null;

        Finish();

        Assert.Empty(Overlays());
    }
}
