using Game;
using Platform;

namespace Game.Tests.Rules;

public sealed class TimeCheckerTests : RulesFixture
{
    private static readonly DateTime Start = new(2026, 12, 18, 9, 0, 0);

    private TimeChecker Checker => Util.cTimeChecker;

    [Theory]
    [InlineData(2500, 1999, false)]
    [InlineData(2500, 2000, true)]
    [InlineData(999, 0, true)]
    [InlineData(1_800_000, 1_799_999, false)]
    [InlineData(1_800_000, 1_800_000, true)]
    [InlineData(0, -1, false)]
    public void The_limit_is_kept_in_whole_seconds_and_judged_on_whole_elapsed_seconds(int limitMs, int elapsedMs, bool passed)
    {
        SetNow(Start);
        Checker.Reset(Start.AddMilliseconds(-elapsedMs), limitMs);
        Assert.Equal(passed, Checker.IsPassedTime());
    }

    [Fact]
    public void A_timer_across_a_month_end_runs_its_full_length()
    {
        var start = new DateTime(2026, 11, 30, 23, 59, 59);
        SetNow(new DateTime(2026, 12, 1, 0, 0, 0));
        Checker.Reset(start, 1_800_000);
        Assert.False(Checker.IsPassedTime());

        SetNow(start.AddMinutes(30));
        Checker.Reset(start, 1_800_000);
        Assert.True(Checker.IsPassedTime());
    }

    [Fact]
    public void A_timer_across_new_year_runs_its_full_length()
    {
        var start = new DateTime(2026, 12, 31, 23, 0, 0);
        SetNow(new DateTime(2027, 1, 1, 0, 30, 0));
        Checker.Reset(start, 7_200_000);
        Assert.False(Checker.IsPassedTime());
    }

    [Fact]
    public void A_start_after_now_has_not_passed_even_in_an_earlier_month()
    {
        SetNow(new DateTime(2026, 12, 18, 9, 0, 0));
        Checker.Reset(new DateTime(2027, 1, 5, 9, 0, 0), 0);
        Assert.False(Checker.IsPassedTime());
    }

    [Fact]
    public void Each_start_takes_its_own_offset_across_a_summer_time_change_whatever_was_asked_before()
    {
        // +09:00, then +10:00 from 02:00 local on 29 March 2026 (the clock jumps to 03:00).
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2026, 1, 1), new DateTime(2026, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 29),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 25));
        Checker.Reset(new DateTime(2026, 3, 29, 3, 0, 0), 0);
        Assert.False(Checker.IsPassedTime());
        Clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Summer+9", TimeSpan.FromHours(9), "Summer+9", "Summer+9", "Summer+10", [rule]));
        Clock.SetUtcNow(new DateTimeOffset(2026, 3, 29, 3, 1, 0, TimeSpan.FromHours(10)));

        (DateTime Start, long Ms)[] timers =
        [
            (new DateTime(2026, 3, 29, 3, 0, 0), 60_000),
            (new DateTime(2026, 3, 29, 1, 59, 0), 120_000),
            (new DateTime(2026, 3, 29, 3, 0, 30), 30_000),
            (new DateTime(2026, 3, 29, 1, 59, 30), 90_000),
        ];
        foreach (var (start, ms) in timers)
        {
            Checker.Reset(start, 0);
            Assert.Equal(ms, Checker.GetPassedMilliseconds());
        }
    }

    [Theory]
    [InlineData(1999.0, 1999L)]
    [InlineData(-1.5, -1L)]
    [InlineData(30 * 86_400_000.0, 2_592_000_000L)]
    public void Elapsed_milliseconds_are_truncated_toward_zero_in_64_bits(double elapsedMs, long expected)
    {
        SetNow(Start);
        Checker.Reset(Start.AddTicks(-(long)(elapsedMs * TimeSpan.TicksPerMillisecond)), 99999);
        Assert.Equal(expected, Checker.GetPassedMilliseconds());
    }

    [Fact]
    public void The_component_owns_one_checker_and_clears_its_instance_on_reset()
    {
        Assert.Same(Util, Utility.Instance);
        Assert.NotNull(Util.cTimeChecker);
        Engine.Reset();
        Assert.Null(Utility.Instance);
    }
}
