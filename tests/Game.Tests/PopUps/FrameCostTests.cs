/*
 * Checks that 60 frames with a priced dialog open and music playing allocate no managed memory.
 * The one-second run before the measurement finishes the opening animation and gets first-use
 * allocations out of the way.
 */
using Game.Tests.Startup;
using Platform;

namespace Game.Tests.PopUps;

public sealed class FrameCostTests : IDisposable
{
    private readonly GameWorld _world = GameWorld.Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_open_priced_dialog_over_a_playing_tune_allocates_nothing_per_frame()
    {
        var sound = new GameObject("SoundManager").AddComponent<SoundManager>();
        sound.cSoundTableDataList = SoundTable.Rows();
        var manager = new GameObject("PopUpManager").AddComponent<PopUpManager>();
        _world.Tick();
        sound.RegisterBGM(SC.MUSIC);
        sound.PlayBGM();
        var dialog = (PopUpDefault)PopUpManager.ExecutePopUp(PopUpType.DEFAULT)!;
        dialog.SetMessage(new PopUpSetData { sCheck_1 = "구매", eType_1 = ItemType.STAR, sValue_1 = "30", nValue_1 = 30 });
        _world.RunFor(1f);
        Assert.True(dialog.bInputPossible);
        Assert.NotNull(manager);

        // The counter covers the current thread only, so the frames must run on the thread that
        // reads it. Keep other work, asserts included, outside the two readings, since a single
        // allocated object fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Tick(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
