/*
 * Checks what a frame does with passed time: when it counts, how much of it counts, and what it
 * costs. The tests move two separate clocks: _world.Advance moves the time that starts and waits
 * are measured against, while Engine.Tick and Engine.RunFor pass frame time, which play seconds
 * are counted from. The last test skips the engine and calls FrameStep on the player directly, so
 * that only the step's own allocations are measured.
 */
using Game;
using Platform;

namespace Game.Tests.PlayRules;

public sealed class FrameLoopTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Outside_the_in_game_scene_nothing_advances()
    {
        _world.Player.ErrandStart(1);
        _world.StartMission(MissionType.WORK, 1, 50, 1000, 1);
        // Loading a scene would otherwise take the player away with the old one, and the checks
        // would say nothing about a player who is present but outside the game.
        Engine.KeepAcrossLoads(_world.Player.GameObject);
        Engine.Scenes.Register("LogoScene", () => { });
        Engine.Scenes.Load("LogoScene");
        _world.Tick();
        var seconds = _world.Player.cStatsInfo.nTotalPlayTime;

        // Ten seconds would finish the errand and take work off the mission in play, so unchanged
        // values mean the frames did no work.
        _world.Advance(10);
        Engine.RunFor(3f);

        Assert.Equal(ProgressType.PLAY, _world.Slot(MissionType.ERRAND, 1).eProgressType);
        Assert.Equal(1000, _world.Slot(MissionType.WORK, 1).uTraningValue);
        Assert.Equal(seconds, _world.Player.cStatsInfo.nTotalPlayTime);
    }

    [Fact]
    public void A_long_frame_counts_one_play_second_and_a_paused_game_counts_none()
    {
        var seconds = _world.Player.cStatsInfo.nTotalPlayTime;

        // A frame of 2.5 seconds counts as one second and its remainder is dropped. Had even 0.5
        // been kept, the next 0.6 would make 1.1 and add a second.
        Engine.Tick(2.5f);
        Assert.Equal(seconds + 1, _world.Player.cStatsInfo.nTotalPlayTime);
        Engine.Tick(0.6f);
        Assert.Equal(seconds + 1, _world.Player.cStatsInfo.nTotalPlayTime);

        Engine.SetPaused(true);
        Engine.RunFor(5f);
        Assert.Equal(seconds + 1, _world.Player.cStatsInfo.nTotalPlayTime);
    }

    [Fact]
    public void A_taken_pet_bonus_comes_back_half_an_hour_later_and_is_saved()
    {
        _world.Player.CompletePet(UIType.MEDAL);
        var pet = _world.Player.PetList.Single(p => p.eType == UIType.MEDAL);

        // One second short of the 1,800 that make half an hour; the next second reaches the limit
        // exactly and must be enough.
        _world.Advance(1799);
        _world.Tick();
        Assert.False(pet.bBonus);

        _world.Advance(1);
        _world.Tick();
        Assert.True(pet.bBonus);
        _world.Restart();
        Assert.True(_world.Player.PetList.Single(p => p.eType == UIType.MEDAL).bBonus);
    }

    [Fact]
    public void A_played_mini_game_comes_back_half_an_hour_later_and_is_saved()
    {
        _world.Player.cMiniGameInfo.bActive = false;
        // The wait is measured from this moment, so it is set by hand together with the inactive
        // flag, as if the game had just been played.
        _world.Player.cMiniGameInfo.dTime = _world.Clock.GetLocalNow().DateTime;

        _world.Advance(1800);
        _world.Tick();

        Assert.True(_world.Player.cMiniGameInfo.bActive);
        _world.Restart();
        Assert.True(_world.Player.cMiniGameInfo.bActive);
    }

    [Fact]
    public void A_clock_moved_back_takes_no_work_off_and_adds_none()
    {
        _world.StartMission(MissionType.WORK, 1, 50, 1000, 1);
        // A start an hour ahead makes the elapsed time negative. Used as it is, it would add to
        // the 1,000 of work left instead of taking from it.
        _world.Slot(MissionType.WORK, 1).MSTime = _world.Clock.GetLocalNow().DateTime.AddHours(1);

        _world.Tick();

        Assert.Equal(1000, _world.Slot(MissionType.WORK, 1).uTraningValue);
    }

    /// <summary>
    /// Fills the errand list to twelve slots and work to eight, all running, since a step that
    /// allocates for each slot would do so on every frame.
    /// </summary>
    [Fact]
    public void A_frame_with_every_slot_running_allocates_nothing()
    {
        var player = _world.Player;
        for (var n = 2; n <= 12; n++)
        {
            player.dicSlot[MissionType.ERRAND].Add(new SlotInfo { nIndex = n, eMissionType = MissionType.ERRAND, nMissionIndex = 2 });
        }
        foreach (var slot in player.dicSlot[MissionType.ERRAND])
        {
            (slot.eProgressType, slot.MSTime) = (ProgressType.PLAY, Engine.Now);
        }
        for (var n = 2; n <= 8; n++)
        {
            player.dicSlot[MissionType.WORK].Add(new SlotInfo { nIndex = n, eMissionType = MissionType.WORK });
        }
        foreach (var eType in new[] { MissionType.WORK, MissionType.TRAINING, MissionType.PLAN })
        {
            foreach (var slot in player.dicSlot[eType])
            {
                (slot.eProgressType, slot.uTraningValue, slot.nTotalAttack, slot.MSTime) = (ProgressType.PLAY, 1_000_000_000, 1000, Engine.Now);
            }
        }
        // One step before measuring, so that whatever is set up once on first use is not counted.
        player.FrameStep();

        // Counts this thread's allocations only, so other tests running at the same time do not
        // disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            player.FrameStep();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
