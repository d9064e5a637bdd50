using Xunit.Abstractions;

namespace Game.Tests.ClockSeries;

/// <summary>The short form of the clock-move series: two moves, one back and one forward, of every stored time.</summary>
public sealed class ClockSeriesTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "clock-series-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void A_game_killed_and_started_again_with_the_clock_moved_pays_nothing_twice_and_loses_nothing_that_runs()
    {
        var outcomes = ClockSeriesRun.Run(ClockKinds.All, moves: 2, seed: 3, _folder, output.WriteLine);

        Assert.Equal(ClockKinds.All.Select(k => k.Name), outcomes.Select(o => o.Kind));
        Assert.All(outcomes, o => Assert.Equal(1, o.Back));
        Assert.Empty(outcomes.SelectMany(o => o.Breaches));
    }
}
