using BenchmarkDotNet.Attributes;
using Game;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Bench;

/// <summary>
/// The player state's first frame over a large save in the durable store, where a start with one stray record must
/// cost what one without it does. The console echoes its lines as the host's does, one write a line, into the null
/// device. <see cref="Stray"/> puts one record beside the guild that no list names: a medal row a table update took
/// away, a troop tier far past the table's, or a record of a kind a newer build writes. Budget: a part of the
/// in-game load's wait behind the still picture, at most 400 ms in all.
/// </summary>
[Budget(BudgetPath.InGameLoad)]
[MemoryDiagnoser]
public class StartUpLoadBench
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "bench-startup-" + Environment.ProcessId + ".db");
    private SqlitePreferences _prefs = null!;
    private FakeTimeProvider _clock = null!;
    private GameObject _managers = null!;
    private GameObject? _player;
    private TextWriter _stderr = null!;

    [Params(110, 1000, 8000)]
    public int Members { get; set; }

    [Params("none", "medal gone", "tier 999", "new kind")]
    public string Stray { get; set; } = "none";

    [GlobalSetup]
    public void Setup()
    {
        _clock = LargeSave.Clock();
        _prefs = new SqlitePreferences(_path);
        _prefs.DeleteAll();
        LargeSave.Write(_prefs, _clock, Members);
        _managers = LargeSave.Managers(_prefs, _clock);
        var records = RecordManager.Instance!;
        _ = Stray switch
        {
            "medal gone" => RecordManager.SaveInfo(records.MedalName(TableManager.Instance!.cTableMedalList[^1].nId + 1), "{}"),
            "tier 999" => RecordManager.SaveInfo(records.TroopName(999, 1), "true"),
            "new kind" => RecordManager.SaveInfo(SC.SAVE_KEY + "COLLECTION1", "{\"" + SC.SAVE_KEY + "COLLECTIONINDEX.1\":\"1\"}"),
            _ => "",
        };
        Engine.DevConsole.Echo = true;
        _stderr = Console.Error;
        Console.SetError(new StreamWriter(new FileStream(OperatingSystem.IsWindows() ? "NUL" : "/dev/null", FileMode.Open, FileAccess.Write)) { AutoFlush = true });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.Error.Dispose();
        Console.SetError(_stderr);
        Engine.Reset();
        _prefs.Dispose();
        foreach (var f in new[] { _path, _path + "-wal", _path + "-shm" })
        {
            File.Delete(f);
        }
    }

    [Benchmark]
    public int StartUpOverLargeSave()
    {
        Engine.DestroyImmediate(_player);
        _player = new GameObject("Player", _managers);
        var p = _player.AddComponent<PlayerInfo>();
        p.ResetInit();
        return p.SoldierList.Count;
    }
}
