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
/// the close as a browser does; with <see cref="HungPage"/>, all four places are open and one of the pages reads
/// nothing (a hung tab), so the stop runs to its bound (<see cref="ViewerServer.StopTime"/>), never to the web
/// server's own header time-out of five seconds. Budget: the quit, this stop within it, at most <see cref="Budgets.QuitMs"/> ms.
/// </summary>
[Budget(BudgetPath.Quit)]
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

    private readonly List<ClientWebSocket> _pages = [];
    private readonly List<Task> _answers = [];
    private ViewerServer _server = null!;
    private TcpClient _slow = null!;

    [Params(false, true)]
    public bool HungPage { get; set; }

    [IterationSetup]
    public void Open()
    {
        _server = new ViewerServer(0);
        _server.StartAsync().GetAwaiter().GetResult();
        var count = HungPage ? ViewerServer.MaxPages : 1;
        for (var i = 0; i < count; i++)
        {
            var page = new ClientWebSocket();
            page.Options.SetRequestHeader("Origin", _server.Address!.GetLeftPart(UriPartial.Authority));
            page.ConnectAsync(new UriBuilder(_server.Address!) { Scheme = "ws", Path = "/ws" }.Uri, CancellationToken.None).GetAwaiter().GetResult();
            _pages.Add(page);
            // The last of four reads nothing.
            if (!HungPage || i < count - 1)
            {
                _answers.Add(AnswerCloseAsync(page));
            }
        }
        while (_server.ClientCount < count)
        {
            Thread.Yield();
        }
        _slow = new TcpClient();
        _slow.Connect(System.Net.IPAddress.Loopback, _server.Address!.Port);
        _slow.GetStream().Write("GET / HTTP/1.1\r\nHost: 127.0.0.1\r\n"u8);
    }

    [Benchmark]
    public void StopWithAPageAndAHalfSentRequest() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [IterationCleanup]
    public void Close()
    {
        Task.WhenAll(_answers).GetAwaiter().GetResult();
        _answers.Clear();
        foreach (var page in _pages)
        {
            page.Dispose();
        }
        _pages.Clear();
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
