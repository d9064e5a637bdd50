using Xunit.Abstractions;

namespace Game.Tests.ClockSeries;

/// <summary>
/// The short form of the clock-move series: for every stored time, a flight west into a zone whose summer time ends,
/// the hour shown twice and the flight back east; a trip back and forward past where the clock was by part of the
/// timer's length, a move on past its end; and a far trip of more than a year ahead, back to the right date with
/// minutes of play, and ahead again, judged against the furthest moment of the game's time seen; and for the
/// calendar days, the zone set by hand east and west, each day judged on the phone's clock.
/// </summary>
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
    public void A_game_killed_and_started_again_on_trips_of_the_clock_pays_no_wait_twice_and_loses_nothing_that_runs()
    {
        var outcomes = ClockSeriesRun.Run(ClockKinds.All, moves: 9, seed: 3, _folder, output.WriteLine);

        Assert.Equal(ClockKinds.All.Select(k => k.Name), outcomes.Select(o => o.Kind));
        Assert.All(outcomes, o => Assert.Equal(2, o.Back));
        Assert.Empty(outcomes.SelectMany(o => o.Breaches));
    }

    [Fact]
    public void The_calendar_days_fall_due_on_the_phones_clock_when_its_zone_is_set_by_hand_east_and_west()
    {
        // The first nine moves, then the zone set by hand east and west of the series' own, with a start just
        // before and just after the next day falls due on the phone's clock in each.
        var kinds = ClockKinds.All.Where(k => k.Name is "px-refresh" or "daily-login").ToList();
        var outcomes = ClockSeriesRun.Run(kinds, moves: 16, seed: 3, _folder, output.WriteLine);

        Assert.Equal(["px-refresh", "daily-login"], outcomes.Select(o => o.Kind));
        Assert.Empty(outcomes.SelectMany(o => o.Breaches));
    }
}
