using System.Diagnostics;
using System.Globalization;

namespace Host.Tests;

/// <summary>The host waits out each frame's share of the second: frames never run back to back, however the wait is made.</summary>
public sealed class FramePaceTests : IDisposable
{
    private readonly HostRun _run = HostRun.Create();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(60, 120)]
    [InlineData(240, 480)]
    public void Frames_take_at_least_their_share_of_the_second(int rate, int frames)
    {
        var clock = Stopwatch.StartNew();

        var (code, output) = _run.Run(frames, ("Save:SecretKey", HostRun.Secret), ("Host:FramesPerSecond", rate.ToString(CultureInfo.InvariantCulture)));

        Assert.Equal(0, code);
        Assert.Contains($"Game stopped after {frames} frames.", output, StringComparison.Ordinal);
        // Only a floor: a busy machine makes the run longer, never shorter. One frame's wait is left for the start.
        var floor = TimeSpan.FromSeconds((frames - 1.0) / rate);
        Assert.True(clock.Elapsed >= floor, $"{frames} frames at {rate} a second took {clock.Elapsed.TotalSeconds:F2} s, under {floor.TotalSeconds:F2} s");
    }
}
