using System.Net;
using System.Net.Sockets;

namespace Host.Tests;

/// <summary>
/// The launch takes the page's port and says its address; the web server starts when the first page knocks. The
/// game plays its frames whether it serves or not.
/// </summary>
public sealed class PageStartTests : IDisposable
{
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(60);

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
    public void A_quit_that_no_page_asked_for_gives_the_address_and_stops(int frames)
    {
        var (code, output) = _run.Run(frames, ("Viewer:Enabled", "true"), ("Viewer:Port", "0"));

        Assert.Equal(0, code);
        Assert.Contains("Open the game in a browser: http://127.0.0.1:", output, StringComparison.Ordinal);
        Assert.Contains($"Game stopped after {frames} frames.", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_page_asked_for_as_soon_as_the_address_is_given_is_served_and_the_game_stops_with_it_open()
    {
        using var host = _run.Start(("Save:SecretKey", HostRun.Secret), ("Viewer:Enabled", "true"), ("Viewer:Port", "0"));
        var line = await host.WaitForLineAsync("Open the game in a browser: ", Hang);
        var address = new Uri(line[line.IndexOf("http://", StringComparison.Ordinal)..].Trim());

        using var client = new HttpClient { Timeout = Hang };
        Assert.Contains("<canvas", await client.GetStringAsync(address), StringComparison.Ordinal);
        Assert.StartsWith("{", await client.GetStringAsync(new Uri(address, "/looks.json")), StringComparison.Ordinal);

        host.Signal("INT");
        Assert.True(host.WaitForExit(Hang), "the host still runs " + Hang.TotalSeconds + " s after the signal");
        Assert.Equal(0, host.ExitCode);
        Assert.Contains("Game stopped after", host.Output, StringComparison.Ordinal);
    }
}
