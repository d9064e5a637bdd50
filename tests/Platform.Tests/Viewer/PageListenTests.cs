/*
 * Takes a port with Listen, lets clients connect while nothing serves them yet, and checks what
 * they are answered after StartAsync. The order matters: Address has its port once Listen has run,
 * and a test waits for HasWaitingConnection before it starts the server, or the request might
 * arrive after the start and prove nothing. AskAsync speaks HTTP over a bare TCP connection, so a
 * test can choose any Host and Origin. The last tests cover a port already held and a port given
 * back.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Viewer;

/// <summary>The page's port is taken before the web server starts: a page that connects in between waits and is served once it does.</summary>
public sealed class PageListenTests : IDisposable
{
    /// <summary>
    /// Bounds each wait, so that an answer that never comes fails the test instead of stalling the
    /// run.
    /// </summary>
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit makes a new instance for each case, so the engine's static state is reset before and
    /// after every one.
    /// </summary>
    public PageListenTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public async Task A_page_that_connects_before_the_server_starts_waits_on_the_port_and_is_served_once_it_does()
    {
        // Port 0 has the system pick a free port, which is read back from Address after Listen.
        await using var server = new ViewerServer(0);
        server.Listen();
        Assert.Equal("http://127.0.0.1:" + server.Address!.Port + "/", server.Address.ToString());
        Assert.False(server.HasWaitingConnection);

        using var client = new HttpClient { Timeout = Hang };
        // Not awaited here: the answer cannot come before StartAsync below, so awaiting it now
        // would only run into the time-out.
        var early = client.GetStringAsync(server.Address);
        var deadline = DateTime.UtcNow + Hang;
        while (!server.HasWaitingConnection && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.True(server.HasWaitingConnection, "the page's connection never reached the port");
        Assert.False(early.IsCompleted);

        await server.StartAsync();

        Assert.Contains("<canvas", await early, StringComparison.Ordinal);
        Assert.Contains("<canvas", await client.GetStringAsync(server.Address), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a page naming another host", "403")]
    [InlineData("a page naming this machine", "200")]
    [InlineData("two pages at once", "200 200")]
    [InlineData("a knock that goes away before the start, then a page", "200")]
    [InlineData("the page's socket", "101")]
    [InlineData("a socket from another site", "403")]
    public async Task What_knocks_before_the_server_starts_is_answered_once_it_does_as_it_would_be_after(string knock, string answers)
    {
        await using var server = new ViewerServer(0);
        server.Listen();
        var own = "127.0.0.1:" + server.Address!.Port.ToString(CultureInfo.InvariantCulture);
        // The answers are joined in the order the tasks were added, whichever finishes first, as
        // Task.WhenAll keeps that order.
        var early = new List<Task<string>>();
        switch (knock)
        {
            case "a page naming another host":
                early.Add(AskAsync(server, "evil.example"));
                break;
            case "a page naming this machine":
                early.Add(AskAsync(server, own));
                break;
            case "the page's socket":
                early.Add(AskAsync(server, own, "/ws", SocketHeaders + "Origin: http://" + own + "\r\n"));
                break;
            case "a socket from another site":
                early.Add(AskAsync(server, own, "/ws", SocketHeaders + "Origin: http://evil.example\r\n"));
                break;
            case "two pages at once":
                early.Add(AskAsync(server, own));
                early.Add(AskAsync(server, own));
                break;
            default:
                // This knock connects and closes without sending a byte, and leaves the list of
                // early requests empty.
                using (var gone = new TcpClient())
                {
                    await gone.ConnectAsync(IPAddress.Loopback, server.Address.Port);
                }
                break;
        }
        var deadline = DateTime.UtcNow + Hang;
        while (!server.HasWaitingConnection && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.True(server.HasWaitingConnection, "the knock never reached the port");

        await server.StartAsync();

        // Only the knock that went away gets here. A page asked for now shows that the dead
        // connection did not keep the server from serving the next.
        if (early.Count == 0)
        {
            early.Add(AskAsync(server, own));
        }
        Assert.Equal(answers, string.Join(" ", await Task.WhenAll(early).WaitAsync(Hang)));
    }

    /// <summary>
    /// Each header ends with its own line break, so a caller can append an Origin line directly;
    /// AskAsync adds the empty line that ends the head.
    /// </summary>
    private const string SocketHeaders = "Upgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n";

    /// <summary>Asks for the path naming <paramref name="host"/> and returns the answer's status code.</summary>
    private static async Task<string> AskAsync(ViewerServer server, string host, string path = "/", string headers = "Connection: close\r\n")
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Address!.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET " + path + " HTTP/1.1\r\nHost: " + host + "\r\n" + headers + "\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // Only the status line is read: "HTTP/1.1 200 OK" split at spaces has 200 at index 1. A
        // connection that ends without an answer gives an empty line with no index 1, and the
        // exception fails the test.
        var status = await reader.ReadLineAsync() ?? "";
        return status.Split(' ')[1];
    }

    [Fact]
    public async Task A_port_another_program_holds_is_refused_when_taken_and_no_address_is_given()
    {
        // The listener is started before its endpoint is read, because port 0 becomes a real
        // number only then.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        await using var server = new ViewerServer(((IPEndPoint)taken.LocalEndpoint).Port);

        Assert.Equal(SocketError.AddressAlreadyInUse, Assert.Throws<SocketException>(server.Listen).SocketErrorCode);
        Assert.Null(server.Address);
        Assert.False(server.HasWaitingConnection);
    }

    [Fact]
    public async Task A_server_stopped_before_it_served_closes_its_port()
    {
        // Declared outside the block because the server is disposed at the block's end, before the
        // port is tried again.
        int port;
        await using (var server = new ViewerServer(0))
        {
            server.Listen();
            port = server.Address!.Port;
        }

        // Start throws if the port is still held, so reaching the end of the test is the check.
        using var again = new TcpListener(IPAddress.Loopback, port);
        again.Start();
    }
}
