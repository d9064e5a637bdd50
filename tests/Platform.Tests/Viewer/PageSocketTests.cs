using System.Net;
using System.Net.WebSockets;
using System.Text;

namespace Platform.Tests.Viewer;

/// <summary>One page's socket: a message begun is finished in time, or the page is dropped.</summary>
public sealed class PageSocketTests : PageServerTest
{
    [Fact]
    public async Task A_page_that_starts_a_message_and_never_finishes_it_is_dropped()
    {
        var (socket, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(1);

        await socket.SendAsync("{\"t\":\"mo"u8.ToArray(), WebSocketMessageType.Text, endOfMessage: false, CancellationToken.None);
        var dropped = DroppedAsync(socket);
        // The clock moves on until the page is dropped: the server may take its time to read the part sent.
        var deadline = DateTime.UtcNow + Hang;
        while (!dropped.IsCompleted && DateTime.UtcNow < deadline)
        {
            Clock.Advance(TimeSpan.FromSeconds(1));
            await Task.Delay(20);
        }

        Assert.True(await dropped);
        await WaitForPagesAsync(0);
        Assert.Equal(1, Lines("too slow to finish a message"));
    }

    [Fact]
    public async Task A_page_that_finishes_a_split_message_in_time_plays_on()
    {
        var heard = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Server.MessageReceived += (_, text) => heard.Enqueue(text);
        var (socket, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(1);

        await socket.SendAsync("{\"t\":\"mo"u8.ToArray(), WebSocketMessageType.Text, endOfMessage: false, CancellationToken.None);
        await Task.Delay(50);
        Clock.Advance(TimeSpan.FromSeconds(3));
        await socket.SendAsync("ve\",\"x\":1,\"y\":2}"u8.ToArray(), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
        var deadline = DateTime.UtcNow + Hang;
        while (heard.IsEmpty && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        // Long after, the time limit of that message is no limit on the next one.
        Clock.Advance(TimeSpan.FromSeconds(20));
        await socket.SendAsync("{\"t\":\"mo"u8.ToArray(), WebSocketMessageType.Text, endOfMessage: false, CancellationToken.None);
        await Task.Delay(50);
        await socket.SendAsync("ve\",\"x\":3,\"y\":4}"u8.ToArray(), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
        while (heard.Count < 2 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }

        Assert.Equal(["""{"t":"move","x":1,"y":2}""", """{"t":"move","x":3,"y":4}"""], heard);
        // Still open: what the page sends next is heard.
        await SendAsync(socket, """{"t":"move","x":5,"y":6}""");
        while (heard.Count < 3 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public async Task A_page_that_announces_a_huge_frame_and_sends_it_a_byte_at_a_time_is_dropped()
    {
        var stream = await ConnectRawAsync();
        var upgrade = "GET /ws HTTP/1.1\r\nHost: 127.0.0.1:" + Port + "\r\n" + WebSocketHeaders.Replace("|", "\r\n", StringComparison.Ordinal)
            + "\r\nOrigin: " + OwnOrigin + "\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(upgrade));
        var head = new StringBuilder();
        var buffer = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(buffer) == 1)
        {
            head.Append((char)buffer[0]);
        }
        Assert.StartsWith("HTTP/1.1 101", head.ToString(), StringComparison.Ordinal);
        await WaitForPagesAsync(1);

        // A masked text frame of 100 MB, by its 64-bit length, and the first byte of it.
        byte[] frame = [0x81, 0x80 | 127, 0, 0, 0, 0, 0x05, 0xF5, 0xE1, 0x00, 1, 2, 3, 4, (byte)'{' ^ 1];
        await stream.WriteAsync(frame);
        var closed = stream.ReadAsync(new byte[4096]).AsTask();
        var reset = false;
        var deadline = DateTime.UtcNow + Hang;
        for (var i = 0; !closed.IsCompleted && !reset && DateTime.UtcNow < deadline; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(1));
            if (i % 2 == 0)
            {
                try
                {
                    await stream.WriteAsync(new byte[] { (byte)'"' ^ 2 });
                }
                catch (IOException)
                {
                    // The server dropped the page between our last look and this byte.
                    reset = true;
                }
            }
            await Task.Delay(20);
        }

        Assert.True(closed.IsCompleted || reset, "the page still holds its slot");
        await WaitForPagesAsync(0);
    }
}
