using Game;
using Platform;

namespace Game.Host;

/// <summary>
/// The page's server, started on a pool thread beside the title's first frames rather than before them: a browser
/// cannot ask for the page in the first half second anyway. The main thread takes the server up once it serves.
/// </summary>
internal sealed class PageLaunch : IAsyncDisposable
{
    private readonly ViewerServer _server;
    private readonly DevConsole _console;
    private readonly Task _start;
    private ViewerBridge? _bridge;
    private bool _settled;

    private PageLaunch(ViewerServer server, DevConsole console)
    {
        _server = server;
        _console = console;
        _start = Task.Run(server.StartAsync);
    }

    /// <summary>Starts serving the page unless the settings turn it off; the game runs the same without it.</summary>
    public static PageLaunch? Begin(Settings settings, DevConsole console)
    {
        if (!settings.GetBool("Viewer:Enabled", true))
        {
            return null;
        }
        // The looks file is read here, on the main thread, with the game's other content; the looks are made from
        // it when the first page asks.
        var server = new ViewerServer(settings.GetInt("Viewer:Port", 5080)) { Looks = PageLooks.WhenAsked() };
        return new PageLaunch(server, console);
    }

    /// <summary>Called on the main thread after each frame: once the server serves, the page is announced and connected to the game.</summary>
    public void Poll()
    {
        if (!_settled && _start.IsCompleted)
        {
            Settle();
        }
    }

    /// <summary>Waits for a start still under way, then stops serving: the game is going away and waits for no page.</summary>
    public async ValueTask DisposeAsync()
    {
        if (!_settled)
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
            _start.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            _console.Warning("The viewer page could not start: " + e.Message);
            return;
        }
        _console.Log("Open the game in a browser: " + _server.Address);
        _bridge = new ViewerBridge(_server);
    }
}
