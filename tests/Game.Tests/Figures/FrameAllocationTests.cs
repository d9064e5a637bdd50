/*
 * Proves that twenty wandering figures and an idle preview monster run for 20 s of game time
 * without allocating managed memory, using the pools as the game fills them.
 */
using System.Numerics;
using Game;
using Platform;

namespace Game.Tests.Figures;

public sealed class FrameAllocationTests : IDisposable
{
    private readonly FigureWorld _world = new(fullPools: true);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Wandering_figures_and_an_idle_monster_allocate_nothing_per_frame()
    {
        var lane = new FieldArea { vStrPos = new Vector3(-3f, 0f, 1f), vDstPos = new Vector3(3f, 0f, 1f) };
        var ids = TableManager.Instance!.cTableCharacterList.Take(20).Select(r => r.nId).ToList();
        foreach (var id in ids)
        {
            FigureWorld.Figure(id, MissionType.ERRAND, cArea: lane);
        }
        var monster = FigureWorld.Mix.CreateMonster(false, -2, new GameObject("Field"), Vector3.Zero, MissionType.WORK, 1f, FigureWorld.Player.dicSlot[MissionType.WORK][0], true, null);
        Assert.NotNull(monster);
        // A second of warm-up keeps first-use allocations out of the measurement.
        FigureWorld.Run(1f);

        // The counter covers only the current thread, which is the one that runs the frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        FigureWorld.Run(20f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
