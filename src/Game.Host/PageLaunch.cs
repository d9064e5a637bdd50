using System.Net.Sockets;
using Game;
using Platform;

namespace Game.Host;

/// <summary>
/// The page's server. The launch only takes its port, so the address is known and a port in use is said at once;
/// the web server itself starts on a pool thread when the first page knocks, and serves that page and every page
/// after it. A launch no page asks for never pays the web server's start.
/// </summary>
internal sealed class PageLaunch : IAsyncDisposable
{
    private readonly ViewerServer _server;
    private readonly DevConsole _console;
    private Task? _start;
    private ViewerBridge? _bridge;
    private bool _settled;

    private PageLaunch(ViewerServer server, DevConsole console)
    {
        _server = server;
        _console = console;
    }

    /// <summary>Takes the page's port unless the settings turn the page off; the game runs the same without it.</summary>
    public static PageLaunch? Begin(Settings settings, DevConsole console)
    {
        if (!settings.GetBool("Viewer:Enabled", true))
        {
            return null;
        }
        // The looks file is read here, on the main thread, with the game's other content; the looks are made from
        // it when the first page asks.
        var server = new ViewerServer(settings.GetInt("Viewer:Port", 5080)) { Looks = PageLooks.WhenAsked() };
        try
        {
            server.Listen();
        }
        catch (SocketException e)
        {
            console.Warning("The viewer page could not start: " + e.Message);
            return null;
        }
        console.Log("Open the game in a browser: " + server.Address);
        return new PageLaunch(server, console);
    }

    /// <summary>
    /// Called on the main thread after each frame: the web server is started once a page waits on the port, and
    /// connected to the game once it serves.
    /// </summary>
    public void Poll()
    {
        if (_start is null)
        {
            if (_server.HasWaitingConnection)
            {
                _start = Task.Run(_server.StartAsync);
            }
        }
        else if (!_settled && _start.IsCompleted)
        {
            Settle();
        }
    }

    /// <summary>Why the game stops, as the pages are told when it does; a quit unless set.</summary>
    public ViewerStop StopCause
    {
        set => _server.StopCause = value;
    }

    /// <summary>Waits for a start still under way, then stops serving: the game is going away and waits for no page.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_start is not null && !_settled)
        {
            await Task.WhenAny(_start).ConfigureAwait(false);
            Settle();
        }
        _bridge?.Dispose();
        await _server.DisposeAsync().ConfigureAwait(false);
    }

    private void Settle()
    {
        _settled = true;
        try
        {
            _start!.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidOperationException)
        {
            _console.Warning("The viewer page could not start: " + e.Message);
            return;
        }
        _bridge = new ViewerBridge(_server);
    }
}
