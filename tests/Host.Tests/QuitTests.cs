using System.Diagnostics;
using System.Net.WebSockets;

namespace Host.Tests;

/// <summary>A stop from the terminal or the system ends the host promptly, open pages or not, with the store flushed.</summary>
public sealed class QuitTests : IDisposable
{
    private readonly HostRun _run = HostRun.Create();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public async Task A_stop_signal_with_a_page_open_ends_the_host_within_a_second_with_the_store_flushed(string signal)
    {
        using var host = _run.Start(("Save:SecretKey", "Kx7#mQ2p"), ("Viewer:Enabled", "true"), ("Viewer:Port", "0"));
        var line = await host.WaitForLineAsync("Open the game in a browser: ", TimeSpan.FromSeconds(60));
        var address = new Uri(line[line.IndexOf("http://", StringComparison.Ordinal)..].Trim());
        using var page = new ClientWebSocket();
        page.Options.SetRequestHeader("Origin", address.GetLeftPart(UriPartial.Authority));
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await page.ConnectAsync(new Uri("ws://" + address.Authority + "/ws"), bound.Token);
        // The page is served: its first picture has come.
        await page.ReceiveAsync(new byte[1 << 16], bound.Token);

        var clock = Stopwatch.StartNew();
        host.Signal(signal);
        var ended = host.WaitForExit(TimeSpan.FromSeconds(10));
        var took = clock.Elapsed;

        Assert.True(ended, "the host still runs 10 s after the signal");
        Assert.True(took < TimeSpan.FromSeconds(1), "the host took " + took.TotalMilliseconds + " ms to end");
        Assert.Equal(0, host.ExitCode);
        // Written after the store's last commit.
        Assert.Contains("Game stopped after", host.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_second_stop_signal_ends_the_host_at_once_without_waiting_for_the_quit()
    {
        using var host = _run.Start(("Save:SecretKey", "Kx7#mQ2p"));
        await host.WaitForLineAsync("press Ctrl+C to quit", TimeSpan.FromSeconds(60));

        // Held still, the host gets both signals as it resumes, one right after the other, long before a
        // frame could run the quit the first one asks for. (Two of one kind would merge while held.)
        host.Signal("STOP");
        host.Signal("INT");
        host.Signal("TERM");
        host.Signal("CONT");

        Assert.True(host.WaitForExit(TimeSpan.FromSeconds(10)), "the host still runs 10 s after the signals");
        Assert.NotEqual(0, host.ExitCode);
        Assert.DoesNotContain("Game stopped after", host.Output, StringComparison.Ordinal);
    }
}
