using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>Start-up reads all 35 design tables from the content folder; the target is under 20 ms.</summary>
[MemoryDiagnoser]
public class TableLoadBench
{
    private TableManager _tm = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        _tm = new GameObject("Tables").AddComponent<TableManager>();
        if (_tm.LoadError is not null)
        {
            throw _tm.LoadError;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark]
    public int LoadAllTables()
    {
        _tm.LoadAll();
        return _tm.cTableFieldList.Count;
    }
}
