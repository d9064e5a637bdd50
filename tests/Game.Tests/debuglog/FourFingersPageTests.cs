/*
 * Follows a touch count from a WebSocket message through ViewerServer and ViewerBridge to
 * KX_Debug, whose mail lands in a recording transport. Messages arrive in real time, while frames
 * advance only when the test runs the engine, so TouchesAsync waits for delivery before any frame
 * runs.
 */
using System.Net.WebSockets;
using System.Text;
using Platform;

namespace Game.Tests.debuglog;

/// <summary>The page's "4 fingers" button, through the page's socket and the bridge: one press mails the log once.</summary>
public sealed class FourFingersPageTests : IAsyncLifetime
{
    private readonly MailTestWorld _world = MailTestWorld.Start();
    private readonly RecordingMailTransport _mail = new();
    private readonly ClientWebSocket _socket = new();
    private ViewerServer _server = null!;
    private ViewerBridge _bridge = null!;
    /// <summary>
    /// Raised from the server's message handler and read by the test, hence the Interlocked and
    /// Volatile access.
    /// </summary>
    private int _received;

    public async Task InitializeAsync()
    {
        _world.Mail.Via = _mail;
        // Port 0 lets the system choose a free port, so Address is read only after StartAsync.
        _server = new ViewerServer(0);
        await _server.StartAsync();
        _bridge = new ViewerBridge(_server);
        // Added after the bridge is built: handlers run in the order they were added, so one the
        // bridge added in its constructor finishes before the count rises.
        _server.MessageReceived += (_, _) => Interlocked.Increment(ref _received);
        _socket.Options.SetRequestHeader("Origin", _server.Address!.GetLeftPart(UriPartial.Authority));
        await _socket.ConnectAsync(new UriBuilder(_server.Address!) { Scheme = "ws", Path = "/ws" }.Uri, CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        _socket.Dispose();
        _bridge.Dispose();
        await _server.DisposeAsync();
        _world.Dispose();
    }

    /// <summary>Sends a touch count as the page's button does and waits until the bridge holds it, without running a frame.</summary>
    private async Task TouchesAsync(int n)
    {
        // Read before sending; if read afterwards, the message might already be counted and the
        // loop would wait for one more.
        var expected = Volatile.Read(ref _received) + 1;
        await _socket.SendAsync(Encoding.UTF8.GetBytes("{\"t\":\"touches\",\"n\":" + n + "}"), WebSocketMessageType.Text, true, CancellationToken.None);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref _received) < expected)
        {
            Assert.True(DateTime.UtcNow < deadline, "the bridge never got the touches");
            await Task.Delay(2);
        }
    }

    [Fact]
    public async Task One_press_of_four_fingers_on_the_page_mails_the_log_once()
    {
        var template = GameObject.CreateTemplate("KX_Debug");
        template.AddComponent<KX_Debug>().bLogSendMail = true;
        Engine.Instantiate<KX_Debug>(template);
        MailTestWorld.Tick();

        await TouchesAsync(4);
        Engine.RunFor(0.4f, 0.1f);
        await TouchesAsync(0);
        // Twelve seconds outlast the cool-down, so a press that was not released would send
        // further mails.
        Engine.RunFor(12f, 0.1f);

        Assert.Single(_mail.Sent);
        // 0.4 seconds in steps of 0.1 is four frames, or five if the float sum falls just short.
        Assert.InRange(Engine.DevConsole.Recent.Count(r => r.Text.StartsWith("TOUCH : ", StringComparison.Ordinal)), 4, 5);
    }
}
