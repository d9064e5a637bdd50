/*
 * Checks that ViewerServer takes its port in Listen, separately from serving on it in StartAsync.
 * Listen fixes the address and lets connections queue, HasWaitingConnection tells whether one is
 * queued, and StartAsync then serves it. The other two tests cover a port that is already held and
 * a server disposed without ever being started.
 */
using System.Net;
using System.Net.Sockets;

namespace Platform.Tests;

/// <summary>The page's port is taken before the web server starts: a page that connects in between waits and is served once it does.</summary>
public sealed class PageListenTests : IDisposable
{
    /// <summary>
    /// Upper bound for both the polling loop and the HTTP client, so that a broken server fails the
    /// test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(60);

    public PageListenTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public async Task A_page_that_connects_before_the_server_starts_waits_on_the_port_and_is_served_once_it_does()
    {
        await using var server = new ViewerServer(0);
        server.Listen();
        Assert.Equal("http://127.0.0.1:" + server.Address!.Port + "/", server.Address.ToString());
        Assert.False(server.HasWaitingConnection);

        using var client = new HttpClient { Timeout = Hang };
        // Not awaited yet: it cannot complete before StartAsync, so awaiting here would only run
        // into the time-out.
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

    [Fact]
    public async Task A_port_another_program_holds_is_refused_when_taken_and_no_address_is_given()
    {
        // Holds the port for the whole test, so Listen must fail in the bind itself.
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
        int port;
        await using (var server = new ViewerServer(0))
        {
            server.Listen();
            port = server.Address!.Port;
        }

        // The check is that Start does not throw: it would if the disposed server still held the
        // port.
        using var again = new TcpListener(IPAddress.Loopback, port);
        again.Start();
    }
}
