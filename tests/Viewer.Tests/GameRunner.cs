using System.Diagnostics;
using Microsoft.Playwright;
using Platform;

namespace Viewer.Tests;

/// <summary>
/// Runs the engine's frame loop on a thread of its own at 60 frames a second, as the host does, with the
/// viewer page served on a free local port. Game state is read on the loop's thread through <see cref="OnMainAsync{T}"/>.
/// </summary>
public sealed class GameRunner : IAsyncDisposable
{
    private readonly Thread _thread;
    private volatile bool _stop;

    private GameRunner(ViewerServer server, ViewerBridge bridge)
    {
        Server = server;
        Bridge = bridge;
        _thread = new Thread(Loop) { IsBackground = true, Name = "game loop" };
    }

    public ViewerServer Server { get; }

    public ViewerBridge Bridge { get; }

    public Uri Address => Server.Address!;

    /// <summary>
    /// Starts the loop; <paramref name="build"/> runs on the loop's thread before the first frame. The page is
    /// served on <paramref name="port"/> (a free one unless told), its time limits on <paramref name="clock"/>.
    /// </summary>
    public static async Task<GameRunner> StartAsync(Action build, EngineOptions? options = null, int port = 0, TimeProvider? clock = null)
    {
        Engine.Reset(options);
        var server = new ViewerServer(port, clock) { Looks = Game.PageLooks.WhenAsked() };
        await server.StartAsync();
        var runner = new GameRunner(server, new ViewerBridge(server));
        build();
        runner._thread.Start();
        return runner;
    }

    public Task<T> OnMainAsync<T>(Func<T> read)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThread.Post(() =>
        {
            try
            {
                done.SetResult(read());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    /// <summary>
    /// Asks the loop's thread until the condition holds, or fails once it counts as hung (<see cref="Browser.Hang"/>:
    /// far above the few seconds the slowest wait, the first in-game load, takes on a quiet machine).
    /// </summary>
    public async Task WaitUntilAsync(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!await OnMainAsync(condition))
        {
            if (clock.Elapsed > Browser.Hang)
            {
                throw new TimeoutException("The game never reached: " + what);
            }
            await Task.Delay(20);
        }
    }

    /// <summary>Clicks the page at the middle of the widget <paramref name="find"/> gives, found on the loop's thread.</summary>
    public async Task ClickAsync(IPage page, Func<Widget?> find)
    {
        var rect = await OnMainAsync(() => find() is { } w ? PageGeometry.PageRect(w) : (Bounds2?)null);
        Assert.NotNull(rect);
        var box = await page.Locator("canvas").BoundingBoxAsync();
        var scale = box!.Width / Display.DefaultWidth;
        await page.Mouse.ClickAsync((float)(box.X + (rect.Value.Center.X * scale)), (float)(box.Y + (rect.Value.Center.Y * scale)));
    }

    public async ValueTask DisposeAsync()
    {
        _stop = true;
        _thread.Join();
        Bridge.Dispose();
        await Server.DisposeAsync();
        Engine.Reset();
    }

    private void Loop()
    {
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        var clock = Stopwatch.StartNew();
        var next = clock.Elapsed;
        while (!_stop)
        {
            Engine.Tick(1f / 60f);
            next += frame;
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
            else
            {
                next = clock.Elapsed;
            }
        }
    }
}
