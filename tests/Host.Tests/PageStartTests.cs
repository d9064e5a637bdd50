using System.Net;
using System.Net.Sockets;

namespace Host.Tests;

/// <summary>The page's server starts beside the title's first frames; the game plays its frames whether it serves or not.</summary>
public sealed class PageStartTests : IDisposable
{
    private readonly HostRun _run = HostRun.Create();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_port_already_taken_is_one_warning_and_the_game_runs_all_its_frames()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var (code, output) = _run.Run(30, ("Viewer:Enabled", "true"), ("Viewer:Port", port));

        Assert.Equal(0, code);
        Assert.Single(output.Split('\n'), l => l.Contains("The viewer page could not start", StringComparison.Ordinal));
        Assert.DoesNotContain("Open the game in a browser", output, StringComparison.Ordinal);
        Assert.Contains("Game stopped after 30 frames.", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(60)]
    public void A_quit_before_or_after_the_page_serves_waits_for_its_start_and_stops_it(int frames)
    {
        var (code, output) = _run.Run(frames, ("Viewer:Enabled", "true"), ("Viewer:Port", "0"));

        Assert.Equal(0, code);
        Assert.Contains("Open the game in a browser: http://127.0.0.1:", output, StringComparison.Ordinal);
        Assert.Contains($"Game stopped after {frames} frames.", output, StringComparison.Ordinal);
    }
}
