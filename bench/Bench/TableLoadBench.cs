using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using BenchmarkDotNet.Jobs;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// The design tables, as a run meets them. Once a run the first in-game load reads and parses all 35 files from the
/// content folder; each in-game load after it asks for them again, and meets only the files' sizes and write times
/// and the rows kept from that parse. The parse is measured warm and as the run's first call (each figure from a
/// fresh process, the compiling of the reader's methods included). Budget: a part of the in-game load's wait behind the still picture, at most 400 ms in all.
/// </summary>
[Budget(BudgetPath.InGameLoad)]
[Config(typeof(FirstCallToo))]
[MemoryDiagnoser]
public class TableLoadBench
{
    private sealed class FirstCallToo : ManualConfig
    {
        public FirstCallToo()
        {
            AddJob(Job.Default.WithId("Warm"));
            AddJob(Job.Default.WithId("FirstCall")
                .WithStrategy(RunStrategy.ColdStart)
                .WithLaunchCount(10)
                .WithWarmupCount(0)
                .WithIterationCount(1));
        }
    }

    private TableManager _tm = null!;

    /// <summary>A fresh run: no text read yet and no rows parsed.</summary>
    [IterationSetup(Target = nameof(Parse_all_tables_as_the_first_load_does))]
    public void FreshRun() => Engine.Reset();

    [GlobalSetup(Target = nameof(Load_all_tables_again_in_a_later_load))]
    public void ParsedOnce()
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
    public int Parse_all_tables_as_the_first_load_does()
        => new GameObject("Tables").AddComponent<TableManager>().cTableFieldList.Count;

    [Benchmark]
    public int Load_all_tables_again_in_a_later_load()
    {
        _tm.LoadAll();
        return _tm.cTableFieldList.Count;
    }
}
