using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// One record written (a tap total, as every tap writes), in the durable store and in memory: the memory store
/// shows the record layer's own share (digest, cipher, text), the rest is the store's commit. Budget: a play frame,
/// at most 16.7 ms.
/// </summary>
[Budget(BudgetPath.MovingFrame)]
[MemoryDiagnoser]
public class RecordWriteBench
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "bench-write-" + Environment.ProcessId + ".db");
    private IPreferences _prefs = null!;
    private SlotInfo _slot = null!;

    [Params(true, false)]
    public bool Durable { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _prefs = Durable ? new SqlitePreferences(_path) : new MemoryPreferences();
        var root = LargeSave.Managers(_prefs, LargeSave.Clock());
        var p = root.AddComponent<PlayerInfo>();
        Engine.Tick();
        _slot = p.dicSlot[MissionType.WORK][0];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.Reset();
        (_prefs as IDisposable)?.Dispose();
        foreach (var f in new[] { _path, _path + "-wal", _path + "-shm" })
        {
            File.Delete(f);
        }
    }

    [Benchmark]
    public long TapRecordWrite()
    {
        _slot.uTapValue++;
        RecordManager.Instance!.Save_Tap(MissionType.WORK, _slot, false);
        return _slot.uTapValue;
    }
}
