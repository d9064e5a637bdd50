/*
 * Checks TabDefaultSlot, the tap that takes work off a running mission: its size with and without
 * the lab buff, the buff's end, the saved tap total, and the slots that take no taps. The
 * constructor starts a mission in WORK slot 1 with an attack of 120 and 10,000 of work, so a plain
 * tap leaves 9,880.
 */
using Game;

namespace Game.Tests.PlayRules;

public sealed class TapTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public TapTests() => _world.StartMission(MissionType.WORK, 1, 120, 10_000, 1);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Read from the world at each use, so after a restart it is the reloaded slot.
    /// </summary>
    private SlotInfo Work => _world.Slot(MissionType.WORK, 1);

    /// <summary>
    /// Grade 4 triples the tap (120 to 360), grades 1 and 2 double it. At grade 2 the buff still
    /// runs at 479 seconds and is over at 480; the tap that finds it over still gets the factor and
    /// then switches it off.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0, 120, false)]
    [InlineData(true, 4, 100, 360, true)]
    [InlineData(true, 1, 301, 240, false)]
    [InlineData(true, 2, 480, 240, false)]
    [InlineData(true, 2, 479, 240, true)]
    public void A_tap_takes_the_crews_attack_times_the_lab_buff_factor_while_the_buff_runs(bool bBuff, int nGrade, int nSecondsAgo, long nTap, bool bStillOn)
    {
        var buff = _world.Player.PXList[0];
        buff.bBuff = bBuff;
        buff.tBuffStartTime = _world.Clock.GetLocalNow().DateTime.AddSeconds(-nSecondsAgo);
        _world.Player.nGuildGrade = nGrade;

        _world.Player.TabDefaultSlot(MissionType.WORK, 1);

        Assert.Equal((10_000 - nTap, nTap), (Work.uTraningValue, Work.uTapValue));
        Assert.Equal(bStillOn, buff.bBuff);
    }

    [Fact]
    public void The_tap_that_ends_the_lab_buff_saves_its_end_so_a_restart_finds_it_over()
    {
        var buff = _world.Player.PXList[0];
        buff.bBuff = true;
        buff.tBuffStartTime = _world.Clock.GetLocalNow().DateTime.AddSeconds(-301);
        // Stored as running first, so the false read after the restart has to come from the tap's
        // own save.
        RecordManager.Instance!.Save_PX(buff, false, false);

        _world.Player.TabDefaultSlot(MissionType.WORK, 1);
        _world.Restart();

        Assert.False(_world.Player.PXList[0].bBuff);
    }

    [Fact]
    public void The_tap_total_is_saved_and_taken_off_the_stored_work_after_a_restart()
    {
        for (var i = 0; i < 5; i++)
        {
            _world.Player.TabDefaultSlot(MissionType.WORK, 1);
        }

        // Five taps of 120, kept in a record apart from the work and subtracted again at the load.
        Assert.Equal("600", PlayWorld.Stored("SaveLoaderTAPWORK.1"));
        _world.Restart();
        Assert.Equal(10_000 - 600, Work.uTraningValue);
    }

    [Fact]
    public void A_tap_past_the_end_leaves_the_result_to_the_next_frame()
    {
        Work.uTraningValue = 100;

        _world.Player.TabDefaultSlot(MissionType.WORK, 1);
        // 100 less 120 leaves the work below zero until the next frame sets it to 0 and moves the
        // slot to its result.
        Assert.Equal((-20L, ProgressType.TAB), (Work.uTraningValue, Work.eProgressType));

        _world.Tick();
        Assert.Equal((0L, ProgressType.RESULT), (Work.uTraningValue, Work.eProgressType));
    }

    [Fact]
    public void A_slot_that_is_not_the_supported_one_takes_no_taps()
    {
        _world.Player.uCoin = 1000;
        _world.Player.PurchaseDefaultSlot(MissionType.WORK, 2);
        // Slot 2 has a running mission with an attack of 50, so a tap that counted would show as
        // 4,950.
        _world.StartMission(MissionType.WORK, 2, 50, 5000, 2);

        _world.Player.TabDefaultSlot(MissionType.WORK, 2);
        _world.Player.TabDefaultSlot(MissionType.TRAINING, 1);

        Assert.Equal((5000L, 0L), (_world.Slot(MissionType.WORK, 2).uTraningValue, _world.Slot(MissionType.WORK, 2).uTapValue));
        Assert.Equal(0L, _world.Slot(MissionType.TRAINING, 1).uTapValue);
    }
}
