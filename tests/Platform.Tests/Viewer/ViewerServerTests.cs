using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;

namespace Platform.Tests.Viewer;

/// <summary>The server's connections: one that sends no whole request is let go, and a stop tells every page and waits for none that reads nothing.</summary>
public sealed class ViewerServerTests : PageServerTest
{
    [Fact]
    public async Task Silent_and_slow_connections_neither_lock_the_page_out_nor_stay_open()
    {
        var silent = new List<NetworkStream>();
        for (var i = 0; i < 40; i++)
        {
            var s = await ConnectRawAsync();
            if (i % 2 == 1)
            {
                // A request whose headers never end.
                await s.WriteAsync("GET / HTTP/1.1\r\nHost: 127.0.0.1\r\n"u8.ToArray());
            }
            silent.Add(s);
        }

        using var client = new HttpClient { Timeout = Hang };
        using var page = await client.GetAsync(Server.Address);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);

        // A connection that sends no whole request is let go after a few seconds.
        using var bound = new CancellationTokenSource(Hang);
        var buffer = new byte[4096];
        foreach (var s in silent)
        {
            // A request half sent may first get its time-out answer.
            while (await s.ReadAsync(buffer, bound.Token) > 0)
            {
            }
        }
    }

    [Fact]
    public async Task Stopping_tells_every_page_the_game_stopped_and_drops_a_page_that_reads_nothing_and_a_half_sent_request()
    {
        // How fast it stops is measured in the benchmarks (ViewerStopBench); here only a hang fails.
        var (first, _) = await OpenAsync(OwnOrigin);
        var (second, _) = await OpenAsync(OwnOrigin);
        var (deaf, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(3);
        var slow = await ConnectRawAsync();
        await slow.WriteAsync("GET / HTTP/1.1\r\nHost: 127.0.0.1\r\n"u8.ToArray());

        var stop = Server.DisposeAsync().AsTask();
        // The two pages answer the close as a browser does; the third reads nothing until the stop is over.
        var answers = new[] { AnswerCloseAsync(first), AnswerCloseAsync(second) };
        await stop.WaitAsync(Hang);

        foreach (var (status, reason) in await Task.WhenAll(answers))
        {
            Assert.Equal((ViewerServer.Stopped, "stopped"), (status, reason));
        }
        Assert.True(await DroppedAsync(deaf));
        using var bound = new CancellationTokenSource(Hang);
        Assert.Equal(0, await ReadOrEndAsync(slow, new byte[4096], bound.Token));
    }

    [Fact]
    public async Task A_page_that_opens_while_the_game_stops_is_told_the_game_stopped_too()
    {
        // A page that reads nothing holds the stop for its whole time; meanwhile a page's request ends its headers.
        var (deaf, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(1);
        var late = await ConnectRawAsync();
        var upgrade = "GET /ws HTTP/1.1\r\nHost: 127.0.0.1:" + Port + "\r\n" + WebSocketHeaders.Replace("|", "\r\n", StringComparison.Ordinal)
            + "\r\nOrigin: " + OwnOrigin + "\r\n";
        await late.WriteAsync(Encoding.ASCII.GetBytes(upgrade));

        var stop = Server.DisposeAsync().AsTask();
        await late.WriteAsync("\r\n"u8.ToArray());
        var answer = new List<byte>();
        var buffer = new byte[4096];
        using var bound = new CancellationTokenSource(Hang);
        for (int n; (n = await ReadOrEndAsync(late, buffer, bound.Token)) > 0;)
        {
            answer.AddRange(buffer.AsSpan(0, n));
        }
        await stop.WaitAsync(Hang);

        // Refused outright if it came after the server stopped listening; if it was let in, it heard why it ends.
        var text = Encoding.ASCII.GetString([.. answer]);
        if (text.StartsWith("HTTP/1.1 101", StringComparison.Ordinal))
        {
            var frame = answer.Skip(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4).ToArray();
            // An unmasked close frame: its status, then the reason.
            Assert.True(frame.Length >= 4 && frame[0] == 0x88, "no close frame after the upgrade: " + Convert.ToHexString(frame));
            Assert.Equal(((int)ViewerServer.Stopped, "stopped"), ((frame[2] << 8) | frame[3], Encoding.UTF8.GetString(frame, 4, frame[1] - 2)));
        }
        Assert.True(await DroppedAsync(deaf));
    }
}
