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
        var warning = Assert.Single(output.Split('\n'), l => l.Contains("The viewer page could not start: ", StringComparison.Ordinal));
        Assert.Contains("port " + port + " of the setting Viewer:Port", warning, StringComparison.Ordinal);
        Assert.Contains("Start it again with Viewer:Port set to a free port.", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("Open the game in a browser", output, StringComparison.Ordinal);
        Assert.Contains("Game stopped after 30 frames.", output, StringComparison.Ordinal);
    }

    /// <summary>A port setting that is no port stops the start naming the setting and its value, from the environment or the settings file.</summary>
    [Theory]
    [InlineData("70000", false)]
    [InlineData("65536", false)]
    [InlineData("-1", false)]
    [InlineData("abc", false)]
    [InlineData("", false)]
    [InlineData("70000", true)]
    [InlineData("\"abc\"", true)]
    public void A_port_that_is_no_port_stops_the_start_naming_the_setting_and_its_value(string value, bool inFile)
    {
        (string, string)[] settings = inFile ? [("Viewer:Enabled", "true")] : [("Viewer:Enabled", "true"), ("Viewer:Port", value)];
        if (inFile)
        {
            WriteSettingsFile("\"Port\": 5080", "\"Port\": " + value);
        }

        var (code, output) = _run.Run(5, settings);

        Assert.Equal(1, code);
        Assert.Contains("The game cannot start: the setting Viewer:Port must be a port number from 0 to 65535", output, StringComparison.Ordinal);
        Assert.Contains("it is '" + value.Trim('"') + "'.", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_run.DataPath));
    }

    [Theory]
    [InlineData("65535")]
    [InlineData("0")]
    public void A_port_at_the_ends_of_the_range_is_taken(string value)
    {
        var (code, output) = _run.Run(5, ("Viewer:Enabled", "true"), ("Viewer:Port", value));

        Assert.Equal(0, code);
        Assert.DoesNotContain("The game cannot start", output, StringComparison.Ordinal);
        Assert.Contains("Game stopped after 5 frames.", output, StringComparison.Ordinal);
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

    /// <summary>The host's settings file, in the test's own folder, with one text of it replaced.</summary>
    private void WriteSettingsFile(string text, string replacement)
    {
        var file = Path.Combine(_run.AppFolder, "appsettings.json");
        var json = File.ReadAllText(file);
        Assert.Contains(text, json, StringComparison.Ordinal);
        File.Delete(file);
        File.WriteAllText(file, json.Replace(text, replacement, StringComparison.Ordinal));
    }
}
