using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// One priced step of a loaded guild: a coin paid and its record written as one saved unit, with the state taken
/// for its undo. The store is in memory, so the row is the game's own work. Budget: within one frame (16.7 ms) at
/// 8,000 members.
/// </summary>
[Budget(BudgetPath.BackupPressOrPricedStep)]
[MemoryDiagnoser]
public class PricedStepBench
{
    private PlayerInfo _player = null!;

    [Params(110, 2000, 8000)]
    public int Members { get; set; }

    [GlobalSetup]
    public void Setup() => _player = LoadedGuild.Start(Members);

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark]
    public bool PricedStep() => RecordManager.RunUnit("bench step", () =>
    {
        _player.uCoin++;
        RecordManager.Instance!.Save_Base(SaveCategory.COIN, false, false);
    });
}
