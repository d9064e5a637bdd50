using System.Net.WebSockets;
using Platform;

namespace Bench;

/// <summary>
/// One browser page held open on a viewer server of its own, reading (and dropping) everything it is sent, so a
/// benchmark's frames pay the page's whole cost: finding what changed, writing it out and sending it.
/// </summary>
internal sealed class OpenPage : IDisposable
{
    private readonly ViewerServer _server;
    private readonly ViewerBridge _bridge;
    private readonly ClientWebSocket _page = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _drain;

    public OpenPage()
    {
        _server = new ViewerServer(0);
        _server.StartAsync().GetAwaiter().GetResult();
        _bridge = new ViewerBridge(_server) { SendRate = 60 };
        _page.Options.SetRequestHeader("Origin", _server.Address!.GetLeftPart(UriPartial.Authority));
        _page.ConnectAsync(new UriBuilder(_server.Address!) { Scheme = "ws", Path = "/ws" }.Uri, CancellationToken.None).GetAwaiter().GetResult();
        _drain = Task.Run(DrainAsync);
        while (_server.ClientCount == 0)
        {
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _drain.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
        }
        _page.Dispose();
        _bridge.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _stop.Dispose();
    }

    private async Task DrainAsync()
    {
        var buffer = new byte[1 << 20];
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                await _page.ReceiveAsync(buffer, _stop.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
    }
}
