/*
 * Pins how the game's timer measures elapsed time and when it calls a limit reached. The tests set
 * the fake clock, reset the shared checker with a start and a limit in milliseconds, then ask
 * whether the limit has passed or how long the timer has run. The summer time test resets once and
 * moves the clock and the zone under the running timer, and the last one covers who holds the
 * checker.
 */
using Game;
using Platform;

namespace Game.Tests.Rules;

public sealed class TimeCheckerTests : RulesFixture
{
    private static readonly DateTime Start = new(2026, 12, 18, 9, 0, 0);

    private TimeChecker Checker => Util.cTimeChecker;

    /// <summary>
    /// Both sides are cut to whole seconds: a limit of 2500 ms counts as 2 s, so 1999 ms falls
    /// short and 2000 ms is enough, while 999 ms counts as 0 s and has passed at once. In the last
    /// case the start lies 1 ms ahead of now, which must not pass although -1 ms cut toward zero
    /// would equal the limit.
    /// </summary>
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
        // One second has elapsed here, although month, day, hour and minute all differ from the
        // start.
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
        // 90 minutes into a limit of 120, with the year changed in between.
        SetNow(new DateTime(2027, 1, 1, 0, 30, 0));
        Checker.Reset(start, 7_200_000);
        Assert.False(Checker.IsPassedTime());
    }

    [Fact]
    public void A_start_after_now_has_not_passed_even_in_an_earlier_month()
    {
        SetNow(new DateTime(2026, 12, 18, 9, 0, 0));
        // January has lower month and day numbers than 18 December, so a comparison that left out
        // the year would take this start for a past one.
        Checker.Reset(new DateTime(2027, 1, 5, 9, 0, 0), 0);
        Assert.False(Checker.IsPassedTime());
    }

    [Fact]
    public void A_timer_counts_the_time_between_instants_whatever_the_zone_and_summer_time_do_meanwhile()
    {
        // +09:00, and +10:00 from 02:00 local on 29 March 2026 (the clock jumps to 03:00) to 03:00 on 25 October
        // (the clock shows 02:00 to 03:00 again).
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2026, 1, 1), new DateTime(2026, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 29),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 25));
        var summer = TimeZoneInfo.CreateCustomTimeZone("Summer+9", TimeSpan.FromHours(9), "Summer+9", "Summer+9", "Summer+10", [rule]);
        var west = TimeZoneInfo.CreateCustomTimeZone("West-5", TimeSpan.FromHours(-5), "West-5", "West-5");
        var start = new DateTimeOffset(2026, 3, 29, 1, 59, 0, TimeSpan.FromHours(9));
        Clock.SetLocalTimeZone(summer);
        // The fake clock's steady reading follows the clock ticks of the time it is set to: always a universal one.
        Clock.SetUtcNow(start.ToUniversalTime());
        // The only reset: each step below is measured from this start, 16:59 UTC on 28 March.
        Checker.Reset(GameClock.Now, 0);

        (DateTimeOffset At, TimeZoneInfo Zone)[] steps =
        [
            // Across the hour summer time skips, a flight west and one back east.
            (new(2026, 3, 29, 3, 1, 0, TimeSpan.FromHours(10)), summer),
            (new(2026, 3, 28, 13, 30, 0, TimeSpan.FromHours(-5)), west),
            (new(2026, 3, 29, 5, 0, 0, TimeSpan.FromHours(10)), TimeZoneInfo.Utc),
            // Into the hour shown twice when summer time ends, its first showing and its second.
            (new(2026, 10, 25, 2, 30, 0, TimeSpan.FromHours(10)), summer),
            (new(2026, 10, 25, 2, 10, 0, TimeSpan.FromHours(9)), summer),
            (new(2026, 10, 25, 2, 40, 0, TimeSpan.FromHours(9)), summer),
        ];
        foreach (var (at, zone) in steps)
        {
            Clock.SetLocalTimeZone(zone);
            Clock.SetUtcNow(at.ToUniversalTime());
            // Subtracting the offsets' times compares UTC instants. The first step is 120,000 ms
            // on, though the local clock moved 62 minutes; the second is 5,460,000 ms on, though
            // its local time reads earlier than the start.
            Assert.Equal((long)(at - start).TotalMilliseconds, Checker.GetPassedMilliseconds());
        }
    }

    /// <summary>
    /// A start 1.5 ms ahead of now reads -1, not -2, and 30 days in milliseconds exceed the largest
    /// int, 2,147,483,647.
    /// </summary>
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
        // Comes last, since it clears the static instance compared above.
        Engine.Reset();
        Assert.Null(Utility.Instance);
    }
}
