using System.Net.Sockets;
using System.Net.WebSockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Platform;

namespace Bench;

/// <summary>
/// Stopping the viewer server with one page open and one request half sent, as a quit meets them: the page answers
/// the close as a browser does. The target is well under a second (the web server's own header time-out, five
/// seconds, must not be waited for; the stop's own bound is <see cref="ViewerServer.StopTime"/>).
/// </summary>
[Config(typeof(OneStopEach))]
public class ViewerStopBench
{
    private sealed class OneStopEach : ManualConfig
    {
        public OneStopEach() => AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithWarmupCount(1)
            .WithIterationCount(15)
            .WithInvocationCount(1)
            .WithUnrollFactor(1));
    }

    private ViewerServer _server = null!;
    private ClientWebSocket _page = null!;
    private TcpClient _slow = null!;
    private Task _answer = Task.CompletedTask;

    [IterationSetup]
    public void Open()
    {
        _server = new ViewerServer(0);
        _server.StartAsync().GetAwaiter().GetResult();
        _page = new ClientWebSocket();
        _page.Options.SetRequestHeader("Origin", _server.Address!.GetLeftPart(UriPartial.Authority));
        _page.ConnectAsync(new UriBuilder(_server.Address!) { Scheme = "ws", Path = "/ws" }.Uri, CancellationToken.None).GetAwaiter().GetResult();
        while (_server.ClientCount == 0)
        {
            Thread.Yield();
        }
        _answer = AnswerCloseAsync(_page);
        _slow = new TcpClient();
        _slow.Connect(System.Net.IPAddress.Loopback, _server.Address!.Port);
        _slow.GetStream().Write("GET / HTTP/1.1\r\nHost: 127.0.0.1\r\n"u8);
    }

    [Benchmark]
    public void StopWithAPageAndAHalfSentRequest() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [IterationCleanup]
    public void Close()
    {
        _answer.GetAwaiter().GetResult();
        _page.Dispose();
        _slow.Dispose();
    }

    /// <summary>Reads a page's socket to its close and answers it, as a browser does when the game stops.</summary>
    internal static async Task AnswerCloseAsync(ClientWebSocket page)
    {
        var buffer = new byte[1 << 16];
        try
        {
            while ((await page.ReceiveAsync(buffer, CancellationToken.None)).MessageType != WebSocketMessageType.Close)
            {
            }
            await page.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        }
        catch (WebSocketException)
        {
            // Dropped without a close.
        }
    }
}
