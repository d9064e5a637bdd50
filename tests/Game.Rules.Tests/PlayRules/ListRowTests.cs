/*
 * Runs the world with its screens on and checks that the rows of the errand and work lists follow
 * the player's slots. The tests act on the player or the slots, and the rows are read back through
 * ErrandRows and WorkRows, which look up the current screen on each use. The work tests open their
 * screen through NextUI before reading it. Row positions start at 0 and slot numbers at 1, so row
 * 1 shows slot 2.
 */
using Game;

namespace Game.Tests.PlayRules;

/// <summary>What the errand and mission lists show as the player state changes their slots.</summary>
public sealed class ListRowTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public void Dispose() => _world.Dispose();

    private static List<UIErrandSlot> ErrandRows => PlayWorld.Screen<UIErrand>(UIType.ERRAND)!.UISlotManager!.SlotList;

    private static List<UIDefaultSlot> WorkRows => PlayWorld.Screen<UIWork>(UIType.WORK)!.UISlotManger!.SlotList;

    [Fact]
    public void The_errand_list_shows_each_slot_and_offers_the_next_one()
    {
        // One owned slot, then the next one for sale, then an empty row: there is one purchase row
        // at a time.
        Assert.Equal([UIErrandSlotType.MISSION_READY, UIErrandSlotType.SLOT_PURCHASE, UIErrandSlotType.NONE], ErrandRows.Take(3).Select(r => r.eType));
        Assert.Equal((2, 500), (ErrandRows[1].cErrandSlotData.nIndex, ErrandRows[1].cErrandSlotData.nSlotPrice));
    }

    [Fact]
    public void A_bought_errand_slot_fills_its_row_and_moves_the_purchase_row_on()
    {
        // Exactly the price of slot 2, so the purchase leaves nothing over.
        _world.Player.uCoin = 500;

        _world.Player.PurchaseErrandSlot(2);

        Assert.Equal([UIErrandSlotType.MISSION_READY, UIErrandSlotType.MISSION_READY, UIErrandSlotType.SLOT_PURCHASE], ErrandRows.Take(3).Select(r => r.eType));
        Assert.Equal("정찰", ErrandRows[1].cErrandSlotData.sMSDesc);
    }

    [Fact]
    public void An_errand_row_shows_playing_while_it_runs_and_its_next_errand_when_it_completes()
    {
        _world.Player.uCoin = 100;
        _world.Player.PurchaseErrandAutoStart(1);
        Assert.Equal(UIErrandSlotType.MISSION_PLAYING, ErrandRows[0].eType);
        // Queued after the errand has started, so that the roll is there for the draw made when it
        // completes.
        _world.Random.QueueInts(1);

        _world.Advance(2);
        _world.Tick();

        // The row is playing again without another start call, because the automatic start was
        // bought for this slot.
        Assert.Equal((UIErrandSlotType.MISSION_PLAYING, 1, 50), (ErrandRows[0].eType, ErrandRows[0].cErrandSlotData.nMissionIndex, ErrandRows[0].cErrandSlotData.nReward));
    }

    [Fact]
    public void A_second_started_mission_plays_beside_the_supported_one_which_keeps_the_field()
    {
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        // 1000 coins are the full price of the second work slot.
        _world.Player.uCoin = 1000;
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 2);
        Assert.Equal(UIDefaultSlotType.SLOT_PURCHASE, WorkRows[2].eType);

        _world.StartMission(MissionType.WORK, 1, 30, 1000, 1);
        _world.StartMission(MissionType.WORK, 2, 20, 1000, 2);

        Assert.Equal([UIDefaultSlotType.MISSION_TAB, UIDefaultSlotType.MISSION_PLAYING], WorkRows.Take(2).Select(r => r.eType));
        var screen = PlayWorld.Screen<UIWork>(UIType.WORK)!;
        // Both the mission panel and the field follow the supported slot: starting slot 2 with
        // member 2 leaves slot 1 and member 1 there.
        Assert.Same(_world.Slot(MissionType.WORK, 1), screen.UIMTG!.UIMissionComplete!.SlotData);
        Assert.Equal([1], screen.UIField!.CharacterIndexList);
    }

    [Fact]
    public void A_rebuilt_list_supports_the_first_running_slot_when_none_is_supported()
    {
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        _world.Player.uCoin = 1000;
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 2);
        _world.StartMission(MissionType.WORK, 1, 30, 1000, 1);
        _world.StartMission(MissionType.WORK, 2, 20, 1000, 2);
        // Set directly on the slot, past the support logic, so that both slots run and neither is
        // supported.
        _world.Slot(MissionType.WORK, 1).eProgressType = ProgressType.PLAY;

        // Leaving for the errand screen and coming back makes the work list build its rows again.
        UIManager.Instance.NextUI(UIType.ERRAND, UIType.NONE);
        UIManager.Instance.NextUI(UIType.WORK, UIType.NONE);

        Assert.Equal([UIDefaultSlotType.MISSION_TAB, UIDefaultSlotType.MISSION_PLAYING], WorkRows.Take(2).Select(r => r.eType));
        Assert.Equal(ProgressType.TAB, _world.Slot(MissionType.WORK, 1).eProgressType);
        // The player's support slot is the list row itself, not the slot data behind it.
        Assert.Same(WorkRows[0], _world.Player.cSupportSlot);
    }

    [Fact]
    public void Re_founding_rebuilds_the_mission_lists_from_the_single_slot_left()
    {
        _world.Player.uCoin = 1000;
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 2);

        _world.Player.ResetData();
        _world.Player.ShowReset();
        _world.Tick();
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);

        // The bought second slot is gone, so its row offers the purchase again.
        Assert.Equal([UIDefaultSlotType.MISSION_READY, UIDefaultSlotType.SLOT_PURCHASE, UIDefaultSlotType.NONE], WorkRows.Take(3).Select(r => r.eType));
    }
}
