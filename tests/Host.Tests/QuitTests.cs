using System.Net.WebSockets;

namespace Host.Tests;

/// <summary>
/// A stop from the terminal or the system ends the host, open pages or not, with the store flushed; a second stop
/// ends it at once. How fast the first one does it is measured by the quit bench (<c>QuitBench</c>).
/// </summary>
public sealed class QuitTests : IDisposable
{
    /// <summary>Far above any machine's time to quit (a fraction of a second), so only a hang fails.</summary>
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(60);

    private readonly HostRun _run = HostRun.Create();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public async Task A_stop_signal_with_pages_open_tells_them_and_ends_the_host_with_the_store_flushed_though_one_never_answers(string signal)
    {
        using var host = _run.Start(("Save:SecretKey", HostRun.Secret), ("Viewer:Enabled", "true"), ("Viewer:Port", "0"));
        var line = await host.WaitForLineAsync("Open the game in a browser: ", Hang);
        var address = new Uri(line[line.IndexOf("http://", StringComparison.Ordinal)..].Trim());
        // Three pages; the last reads nothing more once served, as a hung tab.
        var pages = new List<ClientWebSocket>();
        using var bound = new CancellationTokenSource(Hang);
        for (var i = 0; i < 3; i++)
        {
            var page = new ClientWebSocket();
            pages.Add(page);
            page.Options.SetRequestHeader("Origin", address.GetLeftPart(UriPartial.Authority));
            await page.ConnectAsync(new Uri("ws://" + address.Authority + "/ws"), bound.Token);
            // The page is served: its first picture has come.
            await page.ReceiveAsync(new byte[1 << 16], bound.Token);
        }

        host.Signal(signal);

        // The pages that read are told that the game stopped, and answer as a browser does.
        foreach (var page in pages[..^1])
        {
            var buffer = new byte[1 << 16];
            while ((await page.ReceiveAsync(buffer, bound.Token)).MessageType != WebSocketMessageType.Close)
            {
            }
            Assert.Equal((Platform.ViewerServer.Stopped, "stopped"), (page.CloseStatus, page.CloseStatusDescription));
            try
            {
                await page.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", bound.Token);
            }
            catch (WebSocketException)
            {
                // The host waits for an answer only its stop time; on a busy machine this page may answer after
                // the host has dropped it, as a slow browser would.
            }
        }
        Assert.True(host.WaitForExit(Hang), "the host still runs " + Hang.TotalSeconds + " s after the signal");
        pages.ForEach(p => p.Dispose());
        Assert.Equal(0, host.ExitCode);
        // Written after the store's last commit.
        Assert.Contains("Game stopped after", host.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("INT", "TERM")]
    [InlineData("TERM", "INT")]
    [InlineData("INT", "INT")]
    public async Task A_second_stop_signal_ends_the_host_at_once_while_the_quit_of_the_first_waits(string first, string second)
    {
        using var console = new HeldConsole(Path.Combine(_run.Root, "console"));
        using var host = _run.StartOnConsole(console.Path, ("Save:SecretKey", HostRun.Secret));
        try
        {
            await console.WaitForLineAsync("press Ctrl+C to quit", () => !host.HasExited, Hang);
            // With its console full, the host's quit cannot write its last line ("Game stopped after"), so the quit
            // the first signal starts waits there for as long as the console is held, however fast the machine.
            console.Hold();
            Signal(host, first);
            await WaitForConsoleWriteAsync(host, console);

            Signal(host, second);

            Assert.True(host.WaitForExit(Hang), "the host still runs " + Hang.TotalSeconds + " s after the second signal");
            Assert.NotEqual(0, host.ExitCode);
            Assert.DoesNotContain("Game stopped after", console.Text, StringComparison.Ordinal);
        }
        finally
        {
            if (!host.HasExited)
            {
                host.Kill(entireProcessTree: true);
                host.WaitForExit();
            }
        }
    }

    /// <summary>
    /// Waits until the host's main thread waits to write on its held console: nothing writes there in the title
    /// scene, so that is the quit the first signal started, come to its last line.
    /// </summary>
    private static async Task WaitForConsoleWriteAsync(System.Diagnostics.Process host, HeldConsole console)
    {
        var wchan = "/proc/" + host.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/wchan";
        var deadline = DateTime.UtcNow + Hang;
        while (!host.HasExited && !File.ReadAllText(wchan).Contains("pipe_write", StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The host's quit never came to its last line.");
            }
            await Task.Delay(20);
        }
        // Read only now: a read would make room, and let the quit go on.
        if (host.HasExited)
        {
            Assert.Fail("the host ended at the first signal:\n" + console.Text);
        }
    }

    private static void Signal(System.Diagnostics.Process host, string name)
    {
        using var kill = System.Diagnostics.Process.Start("kill", ["-s", name, host.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
