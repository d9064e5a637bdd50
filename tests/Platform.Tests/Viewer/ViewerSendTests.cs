using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Numerics;
using System.Text;

namespace Platform.Tests.Viewer;

/// <summary>
/// The frame hands each picture to the page's connection itself while the page keeps up; a page that stops reading
/// holds neither the frames nor the other pages up, and gets the whole picture again once it reads.
/// </summary>
public sealed class ViewerSendTests : IAsyncLifetime
{
    private const int Frames = 400;
    private readonly List<Label> _labels = [];
    private readonly ClientWebSocket _reading = new();
    private readonly Socket _stalled = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
    private ViewerServer _server = null!;
    private ViewerBridge _bridge = null!;

    public async Task InitializeAsync()
    {
        Engine.Reset();
        _server = new ViewerServer(0);
        await _server.StartAsync();
        _bridge = new ViewerBridge(_server);
        var root = new GameObject("UI");
        root.AddComponent<Panel>();
        for (var i = 0; i < 400; i++)
        {
            var label = new GameObject("Row" + i.ToString(CultureInfo.InvariantCulture), root) { LocalPosition = new Vector3(0, 600 - i, 0) }.AddComponent<Label>();
            _labels.Add(label);
        }
    }

    public async Task DisposeAsync()
    {
        _reading.Dispose();
        _stalled.Dispose();
        _bridge.Dispose();
        await _server.DisposeAsync();
        Engine.Reset();
    }

    /// <summary>Every label's text changes: a picture of some 100 KB a frame.</summary>
    private void ChangeAll(int frame)
    {
        var text = new string('가', 60) + frame.ToString(CultureInfo.InvariantCulture);
        foreach (var label in _labels)
        {
            label.Text = text;
        }
    }

    /// <summary>A page that opens its socket, reads the answer's head and then reads nothing more.</summary>
    private async Task OpenStalledAsync()
    {
        await _stalled.ConnectAsync(IPAddress.Loopback, _server.Address!.Port);
        var origin = _server.Address!.GetLeftPart(UriPartial.Authority);
        await _stalled.SendAsync(Encoding.ASCII.GetBytes("GET /ws HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\nOrigin: " + origin + "\r\n\r\n"));
        var head = new byte[1];
        var received = new StringBuilder();
        while (!received.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            Assert.Equal(1, await _stalled.ReceiveAsync(head));
            received.Append((char)head[0]);
        }
        Assert.StartsWith("HTTP/1.1 101", received.ToString(), StringComparison.Ordinal);
    }

    private static int Count(ReadOnlySpan<byte> bytes, ReadOnlySpan<byte> what)
    {
        var count = 0;
        for (var at = bytes.IndexOf(what); at >= 0; at = bytes.IndexOf(what))
        {
            count++;
            bytes = bytes[(at + what.Length)..];
        }
        return count;
    }

    [Fact]
    public async Task A_page_that_stops_reading_holds_no_frame_and_no_other_page_up_and_gets_the_whole_picture_once_it_reads()
    {
        await OpenStalledAsync();
        _reading.Options.SetRequestHeader("Origin", _server.Address!.GetLeftPart(UriPartial.Authority));
        await _reading.ConnectAsync(new UriBuilder(_server.Address!) { Scheme = "ws", Path = "/ws" }.Uri, CancellationToken.None);
        var deadline = DateTime.UtcNow + PageServerTest.Hang;
        while (_server.ClientCount < 2 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.Equal(2, _server.ClientCount);
        var diffs = 0;
        using var stop = new CancellationTokenSource();
        var read = Task.Run(async () =>
        {
            var buffer = new byte[1 << 20];
            while (!stop.IsCancellationRequested)
            {
                var r = await _reading.ReceiveAsync(buffer, stop.Token);
                if (r.Count > 8 && Encoding.UTF8.GetString(buffer, 0, 8).StartsWith("{\"t\":\"d", StringComparison.Ordinal))
                {
                    Interlocked.Increment(ref diffs);
                }
            }
        });

        // Far more than the stalled page's connection buffers and its queue take.
        var frames = Task.Run(() =>
        {
            for (var i = 1; i <= Frames; i++)
            {
                ChangeAll(i);
                Engine.Tick(1f / 30f);
            }
        });
        Assert.True(await Task.WhenAny(frames, Task.Delay(PageServerTest.Hang)) == frames, "the frames waited for a page that does not read");
        deadline = DateTime.UtcNow + PageServerTest.Hang;
        while (Volatile.Read(ref diffs) < Frames && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.Equal(Frames, Volatile.Read(ref diffs));

        // The stalled page reads again: after what its connection held, the whole picture comes once more.
        var snapshots = 0;
        var received = new byte[64 << 20];
        var length = 0;
        deadline = DateTime.UtcNow + PageServerTest.Hang;
        while (snapshots < 2 && DateTime.UtcNow < deadline)
        {
            Engine.Tick(1f / 30f);
            while (_stalled.Available > 0 && length < received.Length)
            {
                length += await _stalled.ReceiveAsync(received.AsMemory(length));
            }
            snapshots = Count(received.AsSpan(0, length), "{\"t\":\"snap\""u8);
            await Task.Delay(5);
        }
        Assert.Equal(2, snapshots);
        await stop.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => read);
    }
}
