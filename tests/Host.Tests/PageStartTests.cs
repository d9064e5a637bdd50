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

    /// <summary>
    /// A port another program holds stops the start in one line naming the port and its setting, before the data
    /// folder is made, locked or written: no game plays on that nobody can see, holding the folder against the next.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_port_already_taken_stops_the_start_in_one_line_with_the_data_folder_untouched(bool earlierGame)
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (earlierGame)
        {
            _run.WriteStore(HostRun.Secret, ("SaveLoaderBASECOIN", "48210"), ("Soldier_Index", "1_5|2_5|"));
        }
        var before = Files();

        var (code, output) = _run.Run(30, ("Viewer:Enabled", "true"), ("Viewer:Port", port));

        Assert.Equal(1, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The game cannot start: the page's port " + port + " of the setting Viewer:Port cannot be taken (", line, StringComparison.Ordinal);
        Assert.Contains("set Viewer:Port to a free port", line, StringComparison.Ordinal);
        Assert.Contains("or Viewer:Enabled to false to play without the page.", line, StringComparison.Ordinal);
        Assert.Equal(before, Files());
        Assert.False(File.Exists(Path.Combine(_run.DataPath, "game.lock")));
    }

    /// <summary>
    /// The port is the game's from its launch to its end: a second game asking for it is refused while the first
    /// plays, and the first serves its page on it after that.
    /// </summary>
    [Fact]
    public async Task A_port_a_running_game_holds_stops_a_second_start_and_the_first_serves_its_page_on_it()
    {
        using var first = _run.Start(("Save:SecretKey", HostRun.Secret), ("Viewer:Enabled", "true"), ("Viewer:Port", "0"));
        var line = await first.WaitForLineAsync("Open the game in a browser: ", Hang);
        var address = new Uri(line[line.IndexOf("http://", StringComparison.Ordinal)..].Trim());
        var port = address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var second = HostRun.Create();

        var (code, output) = second.Run(30, ("Viewer:Enabled", "true"), ("Viewer:Port", port));

        Assert.Equal(1, code);
        Assert.Contains("The game cannot start: the page's port " + port + " of the setting Viewer:Port cannot be taken", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(second.DataPath));
        using var client = new HttpClient { Timeout = Hang };
        Assert.Contains("<canvas", await client.GetStringAsync(address), StringComparison.Ordinal);
        first.Signal("INT");
        Assert.True(first.WaitForExit(Hang), "the host still runs " + Hang.TotalSeconds + " s after the signal");
        Assert.Equal(0, first.ExitCode);
    }

    /// <summary>
    /// A setting that is no value of its kind stops the start naming the setting and its value, from the environment
    /// or (the port; the tests' host is always told its switch by the environment) the settings file.
    /// </summary>
    [Theory]
    [InlineData("Viewer:Port", "70000", false)]
    [InlineData("Viewer:Port", "65536", false)]
    [InlineData("Viewer:Port", "-1", false)]
    [InlineData("Viewer:Port", "abc", false)]
    [InlineData("Viewer:Port", "", false)]
    [InlineData("Viewer:Port", "70000", true)]
    [InlineData("Viewer:Port", "\"abc\"", true)]
    [InlineData("Viewer:Enabled", "flase", false)]
    [InlineData("Viewer:Enabled", "", false)]
    [InlineData("Host:FramesPerSecond", "0", false)]
    [InlineData("Host:FramesPerSecond", "241", false)]
    [InlineData("Host:FramesPerSecond", "sixty", false)]
    [InlineData("Host:AdTestScene", "yes", false)]
    [InlineData("Host:DebugBuild", "2", false)]
    [InlineData("Device:InternetReachable", "no", false)]
    [InlineData("TopData:Reset", "ture", false)]
    [InlineData("TopData:Cheat", "on", false)]
    [InlineData("TopData:GeoLookup", "-1", false)]
    [InlineData("TopData:Quillfair", "", false)]
    [InlineData("QF:Test", "t", false)]
    [InlineData("QF:Encryption", "10", false)]
    [InlineData("LogMail:TimeoutSeconds", "0", false)]
    [InlineData("LogMail:TimeoutSeconds", "600.5", false)]
    [InlineData("LogMail:TimeoutSeconds", "ten", false)]
    public void A_setting_that_is_no_value_of_its_kind_stops_the_start_naming_the_setting_and_its_value(string key, string value, bool inFile)
    {
        (string, string)[] settings = [("Viewer:Enabled", "true"), ("Viewer:Port", "0")];
        if (inFile)
        {
            settings = [.. settings.Where(s => s.Item1 != key)];
            WriteSettingsFile("\"Port\": 5080", "\"Port\": " + value);
        }
        else
        {
            settings = [.. settings.Where(s => s.Item1 != key), (key, value)];
        }

        var (code, output) = _run.Run(5, settings);

        Assert.Equal(1, code);
        Assert.Contains("The game cannot start: the setting " + key + " must be ", output, StringComparison.Ordinal);
        Assert.Contains("it is '" + value.Trim('"') + "'.", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_run.DataPath));
    }

    /// <summary>The ends of a number's range, and a switch's words and digits, are taken.</summary>
    [Theory]
    [InlineData("Host:FramesPerSecond", "240")]
    [InlineData("Host:FramesPerSecond", "1")]
    [InlineData("LogMail:TimeoutSeconds", "600")]
    [InlineData("LogMail:TimeoutSeconds", "0.5")]
    [InlineData("TopData:GeoLookup", "FALSE")]
    [InlineData("Device:InternetReachable", " 1 ")]
    public void A_setting_at_the_ends_of_its_values_is_taken(string key, string value)
    {
        var (code, output) = _run.Run(2, ("Viewer:Enabled", "false"), (key, value));

        Assert.Equal(0, code);
        Assert.DoesNotContain("The game cannot start", output, StringComparison.Ordinal);
        Assert.Contains("Game stopped after 2 frames.", output, StringComparison.Ordinal);
    }

    /// <summary>The ends of the port's range are ports, and the switch reads as the words and digits of on and off.</summary>
    [Theory]
    [InlineData("Viewer:Port", "65535", true)]
    [InlineData("Viewer:Port", "0", true)]
    [InlineData("Viewer:Enabled", "TRUE", true)]
    [InlineData("Viewer:Enabled", "1", true)]
    [InlineData("Viewer:Enabled", "0", false)]
    public void A_page_setting_at_the_ends_of_its_values_is_taken(string key, string value, bool served)
    {
        (string, string)[] settings = [("Viewer:Enabled", "true"), ("Viewer:Port", "0")];
        var (code, output) = _run.Run(5, [.. settings.Where(s => s.Item1 != key), (key, value)]);

        // Another program may hold the last port: then the start stops on it, as at any port taken.
        if (value == "65535" && output.Contains("The game cannot start: the page's port 65535 of the setting Viewer:Port cannot be taken", StringComparison.Ordinal))
        {
            Assert.Equal(1, code);
            return;
        }
        Assert.Equal(0, code);
        Assert.DoesNotContain("The game cannot start", output, StringComparison.Ordinal);
        Assert.Contains("Game stopped after 5 frames.", output, StringComparison.Ordinal);
        Assert.Equal(served, output.Contains("Open the game in a browser: ", StringComparison.Ordinal));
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

    /// <summary>Every file of the data folder by its bytes' hash; none while there is no folder.</summary>
    private SortedDictionary<string, string> Files()
        => new(!Directory.Exists(_run.DataPath) ? [] : Directory.EnumerateFiles(_run.DataPath, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(_run.DataPath, f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))), StringComparer.Ordinal);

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
