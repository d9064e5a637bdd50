using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Game;
using Platform;

namespace Game.Host;

/// <summary>
/// The page's server. The launch only takes its port, so the address is known and a port in use stops the start at once;
/// the web server itself starts on a pool thread when the first page knocks, and serves that page and every page
/// after it. A launch no page asks for never pays the web server's start.
/// </summary>
internal sealed class PageLaunch : IAsyncDisposable
{
    private readonly ViewerServer _server;
    private DevConsole? _console;
    private Task? _start;
    private ViewerBridge? _bridge;
    private bool _settled;

    private PageLaunch(ViewerServer server) => _server = server;

    /// <summary>
    /// Takes the page's port unless the settings turn the page off, and keeps it until the game ends; throws, naming
    /// the port and its setting, when another program holds it, so that the start stops before the data folder is
    /// locked or written rather than play a game nobody can see. Port 0 takes a free one.
    /// </summary>
    public static PageLaunch? Take(Settings settings)
    {
        if (!HostSettings.PageEnabled.Read(settings))
        {
            return null;
        }
        var port = HostSettings.PagePort.Read(settings);
        var server = new ViewerServer(port);
        try
        {
            server.Listen();
        }
        catch (SocketException e)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"the page's port {port} of the setting {HostSettings.PagePort.Name} cannot be taken ({e.Message}); set {HostSettings.PagePort.Name} to a free port (0 takes one), or {HostSettings.PageEnabled.Name} to false to play without the page."), e);
        }
        return new PageLaunch(server);
    }

    /// <summary>
    /// Gives the page its looks and says its address, once the game's content is read and its first scene loaded;
    /// the console is the one the page's later warnings go to.
    /// </summary>
    public void Begin(DevConsole console)
    {
        _console = console;
        // The looks file is read here, on the main thread, with the game's other content; the looks are made from
        // it when the first page asks.
        _server.Looks = PageLooks.WhenAsked();
        console.Log("Open the game in a browser: " + _server.Address);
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

    /// <summary>Whether the end of a frame of the given seconds, run next, would send a page its picture; no page is shown a frame before it is served.</summary>
    public bool ShowsFrame(float seconds) => _bridge?.ShowsFrame(seconds) ?? false;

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
            (_console ?? Engine.DevConsole).Warning("The viewer page could not start: " + e.Message);
            return;
        }
        _bridge = new ViewerBridge(_server);
    }
}
