/*
 * Sends requests and socket handshakes with chosen Host and Origin headers to the server of the
 * base class, then checks the status, the headers, the count of clients and the warnings. Most
 * tests go through OpenAsync, while the widest one writes its own bytes through RequestRawAsync.
 * That helper finds the end of the first answer with HeadEnd, sends something more on the same
 * connection and lets Answered recognise the reply. A reply proves the connection was kept; an end
 * of stream or a failed write proves it closed.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;

namespace Platform.Tests.Viewer;

/// <summary>Only the page itself plays: a request names this machine, a socket comes from the page's own origin, and every answer forbids framing.</summary>
public sealed class PageGuardTests : PageServerTest
{
    /// <summary>
    /// The rows differ from the page's own origin in one way each: another host, the own address as
    /// the start of a longer name, another scheme, another port, the word null that browsers send
    /// for an opaque origin, and no Origin header at all. The port is known only at run time and
    /// attributes take constants, so {port} is filled in by the test.
    /// </summary>
    [Theory]
    [InlineData("http://evil.example")]
    [InlineData("http://127.0.0.1.evil.example")]
    [InlineData("https://127.0.0.1:{port}")]
    [InlineData("http://127.0.0.1:1")]
    [InlineData("http://localhost:{port}.evil.example")]
    [InlineData("null")]
    [InlineData(null)]
    public async Task A_socket_from_another_site_is_refused_before_the_upgrade(string? origin)
    {
        var (socket, status) = await OpenAsync(origin?.Replace("{port}", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.NotEqual(WebSocketState.Open, socket.State);
        Assert.Equal(0, Server.ClientCount);
    }

    [Theory]
    [InlineData("evil.example")]
    [InlineData("127.0.0.1.nip.example")]
    public async Task A_request_naming_another_host_is_refused_even_from_the_pages_origin(string host)
    {
        var (_, status) = await OpenAsync(OwnOrigin, host);
        Assert.Equal(HttpStatusCode.Forbidden, status);

        // HttpClient takes the Host header from the URI, so this plain page request names the
        // other host just as the handshake above did.
        using var client = new HttpClient(Loopback());
        using var page = await client.GetAsync(new Uri("http://" + host + ":" + Port + "/"));
        Assert.Equal(HttpStatusCode.Forbidden, page.StatusCode);
        Assert.Equal(0, Server.ClientCount);
    }

    [Theory]
    [InlineData("http://127.0.0.1:{port}", "127.0.0.1")]
    [InlineData("http://localhost:{port}", "localhost")]
    public async Task The_pages_own_origin_on_either_name_plays(string origin, string host)
    {
        var (socket, status) = await OpenAsync(origin.Replace("{port}", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), host);

        Assert.Equal(HttpStatusCode.SwitchingProtocols, status);
        Assert.Equal(WebSocketState.Open, socket.State);
        await WaitForPagesAsync(1);
    }

    /// <summary>
    /// The columns are path, Host, extra headers parted by '|', status, and a piece of the expected
    /// warning, empty where none may be logged. Where a port follows the host name, the piece stops
    /// before it, as the number is not known here.
    /// </summary>
    [Theory]
    [InlineData("/", "127.0.0.1:{port}", "", "200", "")]
    [InlineData("/looks.json", "localhost:{port}", "", "200", "")]
    [InlineData("/", "LocalHost", "", "200", "")]
    [InlineData("/ws", "127.0.0.1:{port}", WebSocketHeaders + "|Origin: http://127.0.0.1:{port}", "101", "")]
    [InlineData("/", "evil.example:{port}", "", "403", "for another host name (evil.example")]
    [InlineData("/ws", "127.0.0.1:{port}", WebSocketHeaders + "|Origin: http://evil.example", "403", "a socket from another site")]
    [InlineData("/ws", "127.0.0.1:{port}", "", "400", "")]
    [InlineData("/nothing-here", "127.0.0.1:{port}", "", "404", "")]
    // Names that are no valid international name, which the decoded host cannot even be read from.
    [InlineData("/", "xn--a", "", "403", "for another host name (xn--a)")]
    [InlineData("/", "xn--localhost-:{port}", "", "403", "for another host name (xn--localhost-")]
    [InlineData("/ws", "localhost.xn--a:{port}", WebSocketHeaders + "|Origin: http://localhost:{port}", "403", "for another host name (localhost.xn--a")]
    public async Task Every_answer_forbids_framing_and_an_openers_handle_and_a_refusal_closes_its_connection_with_one_warning(string path, string host, string headers, string status, string warning)
    {
        var port = Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (head, closed) = await RequestRawAsync(path, host.Replace("{port}", port, StringComparison.Ordinal),
            headers.Replace("{port}", port, StringComparison.Ordinal).Split('|', StringSplitOptions.RemoveEmptyEntries));

        Assert.StartsWith("HTTP/1.1 " + status, head, StringComparison.Ordinal);
        Assert.Contains("X-Frame-Options: DENY", head, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("Content-Security-Policy: frame-ancestors 'none'", head, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("Referrer-Policy: no-referrer", head, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("X-Content-Type-Options: nosniff", head, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("Cross-Origin-Opener-Policy: same-origin", head, StringComparison.OrdinalIgnoreCase);
        // The 400 and 404 rows must close too, although they log no warning; only a served page
        // and an opened socket keep their connection.
        Assert.Equal(status is not ("200" or "101"), closed);
        Assert.Equal(warning.Length > 0 ? 1 : 0, Lines("Viewer: refused"));
        if (warning.Length > 0)
        {
            // The count above shows there is one refusal line; this one ties it to the right
            // reason.
            Assert.Equal(1, Lines(warning));
        }
    }

    /// <summary>
    /// One request on a connection of its own, as a browser or a script would send it: the answer's head, and
    /// whether the server closed the connection after it. A connection kept open answers what comes next on it (the
    /// same request again, or a ping on an opened page), so neither answer waits on a time-out.
    /// </summary>
    private async Task<(string Head, bool Closed)> RequestRawAsync(string path, string host, params string[] headers)
    {
        // The request is written by hand so that a Host such as xn--a goes out exactly as given.
        // The last line break makes the empty line that ends the head.
        var stream = await ConnectRawAsync();
        var request = Encoding.ASCII.GetBytes("GET " + path + " HTTP/1.1\r\nHost: " + host + "\r\n" + string.Concat(headers.Select(h => h + "\r\n")) + "\r\n");
        await stream.WriteAsync(request);
        // One time limit covers all the reads and the second write together, not each of them
        // anew.
        using var bound = new CancellationTokenSource(Hang);
        var received = new List<byte>();
        var buffer = new byte[16384];
        int end;
        while ((end = HeadEnd(received)) < 0)
        {
            var n = await ReadOrEndAsync(stream, buffer, bound.Token);
            // An end before the head is complete is returned with whatever came, and the caller's
            // check of the status line then decides.
            if (n == 0)
            {
                return (Encoding.ASCII.GetString(received.ToArray()), true);
            }
            received.AddRange(buffer.AsSpan(0, n));
        }
        var head = Encoding.ASCII.GetString(received.ToArray(), 0, end);
        var upgraded = head.StartsWith("HTTP/1.1 101", StringComparison.Ordinal);
        try
        {
            // A masked ping with no payload; an open page's socket answers it with a pong.
            await stream.WriteAsync(upgraded ? new byte[] { 0x89, 0x80, 1, 2, 3, 4 } : request, bound.Token);
        }
        catch (IOException)
        {
            // The server may have closed already, in which case writing can fail before any read
            // sees the end; that counts as closed.
            return (head, true);
        }
        // Skips the four bytes of the empty line and keeps the rest, since the read that completed
        // the head may also have brought part of the body.
        var after = received.Skip(end + 4).ToList();
        // For a plain request the rest of the first body goes by before a second status line shows
        // up. For a socket the sign is 0x8A, the first byte of a whole pong frame: 0x80 for the
        // final frame plus opcode 0xA.
        while (!Answered(after, upgraded))
        {
            var n = await ReadOrEndAsync(stream, buffer, bound.Token);
            if (n == 0)
            {
                return (head, true);
            }
            after.AddRange(buffer.AsSpan(0, n));
        }
        return (head, false);
    }

    /// <summary>
    /// Gives the index of the first CR LF CR LF, or -1 while it has not arrived. Six bytes "ab", CR
    /// LF, CR LF give 2. The caller passes all the bytes so far, so a mark split over two reads is
    /// still found.
    /// </summary>
    private static int HeadEnd(List<byte> received)
    {
        for (var i = 0; i + 3 < received.Count; i++)
        {
            if (received[i] == '\r' && received[i + 1] == '\n' && received[i + 2] == '\r' && received[i + 3] == '\n')
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Whether what came after the first answer holds the answer to what was sent next.</summary>
    private static bool Answered(List<byte> after, bool upgraded)
        => upgraded ? after.Contains(0x8A) : Encoding.ASCII.GetString(after.ToArray()).Contains("HTTP/1.1 ", StringComparison.Ordinal);
}
