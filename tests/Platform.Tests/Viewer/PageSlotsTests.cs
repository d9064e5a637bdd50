using System.Net;
using System.Net.WebSockets;
using System.Text;

namespace Platform.Tests.Viewer;

/// <summary>
/// A handful of pages at a time: a page beyond them waits on its open socket, is told the truth whenever it
/// changes, and plays on that socket the moment a place comes to it; a page quiet too long gives its place to it.
/// </summary>
public sealed class PageSlotsTests : PageServerTest
{
    /// <summary>Opens one page more than there are places, as the page of the id given: the first thing it is told.</summary>
    private async Task<(ClientWebSocket Socket, string Told)> WaitingAsync(string? page = null)
    {
        var (socket, status) = await OpenAsync(OwnOrigin, page: page);
        Assert.Equal(HttpStatusCode.SwitchingProtocols, status);
        return (socket, await ToldAsync(socket));
    }

    /// <summary>The next message a waiting page is sent: the word that it waits, and why.</summary>
    private static async Task<string> ToldAsync(ClientWebSocket socket)
    {
        using var bound = new CancellationTokenSource(Hang);
        var buffer = new byte[4096];
        var said = await socket.ReceiveAsync(buffer, bound.Token);
        Assert.Equal(WebSocketMessageType.Text, said.MessageType);
        var text = Encoding.UTF8.GetString(buffer, 0, said.Count);
        Assert.StartsWith("{\"t\":\"full\"", text, StringComparison.Ordinal);
        return text;
    }

    /// <summary>Opens every place's page, one after the other (as the pages of the ids given, or of none), so that their ids are in the order of <see cref="Sockets"/>.</summary>
    private async Task<List<ClientWebSocket>> FillAsync(params string[] ids)
    {
        for (var i = 0; i < ViewerServer.MaxPages; i++)
        {
            Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin, page: ids.Length > i ? ids[i] : null)).Status);
            await WaitForPagesAsync(i + 1);
        }
        return [.. Sockets];
    }

    private int _inputs;

    /// <summary>
    /// The page is heard from now: its keep-alive, then an input, which the server is seen to have read, so the
    /// keep-alive before it is read too before the clock moves on.
    /// </summary>
    private async Task HeardAsync(ClientWebSocket socket)
    {
        if (_inputs == 0)
        {
            Server.MessageReceived += (_, _) => Interlocked.Increment(ref _inputs);
        }
        var before = Volatile.Read(ref _inputs);
        await SendAsync(socket, ViewerServer.KeepAlive);
        await SendAsync(socket, """{"t":"move","x":1,"y":1}""");
        var deadline = DateTime.UtcNow + Hang;
        while (Volatile.Read(ref _inputs) == before && DateTime.UtcNow < deadline)
        {
            await Task.Delay(2);
        }
        Assert.NotEqual(before, Volatile.Read(ref _inputs));
    }

    private static Task CloseAsync(ClientWebSocket socket) => socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);

    [Fact]
    public async Task Pages_beyond_the_cap_wait_open_and_the_one_waiting_longest_plays_when_a_place_frees()
    {
        var pages = await FillAsync();
        var first = await WaitingAsync();
        var second = await WaitingAsync();

        Assert.Equal(("""{"t":"full","pages":4}""", """{"t":"full","pages":4,"ahead":1}"""), (first.Told, second.Told));
        Assert.Equal(ViewerServer.MaxPages, Server.ClientCount);
        Assert.Equal(1, Lines("open at once"));

        // A page that names no id has no place kept: its place goes at once to the page waiting longest, on the socket it waited on.
        await CloseAsync(pages[0]);
        Assert.Equal("""{"t":"full","pages":4}""", await ToldAsync(second.Socket));
        await WaitForPagesAsync(ViewerServer.MaxPages);
        await HeardAsync(first.Socket);
        Assert.Equal(WebSocketState.Open, second.Socket.State);
    }

    /// <summary>
    /// A playing page goes away and its place is kept for its reload: the page waiting is told that three pages
    /// play and a place is kept, counted to its end; the reload has its place back and the word is withdrawn;
    /// the next time the reload does not come, the waiting page plays when the place is no longer kept.
    /// </summary>
    [Fact]
    public async Task While_a_place_is_kept_for_a_reload_the_waiting_page_is_told_so_and_plays_when_it_runs_out()
    {
        var pages = await FillAsync("page-a-00", "page-b-00", "page-c-00", "page-d-00");
        var (waiting, told) = await WaitingAsync("page-e-00");
        Assert.Equal("""{"t":"full","pages":4}""", told);

        await CloseAsync(pages[0]);
        Assert.Equal("""{"t":"full","pages":3,"wait":10,"kept":1}""", await ToldAsync(waiting));
        Clock.Advance(TimeSpan.FromSeconds(4));
        Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin, page: "page-a-00")).Status);
        Assert.Equal("""{"t":"full","pages":4}""", await ToldAsync(waiting));

        await CloseAsync(pages[1]);
        Assert.Equal("""{"t":"full","pages":3,"wait":10,"kept":1}""", await ToldAsync(waiting));
        Clock.Advance(TimeSpan.FromSeconds(9.5));
        Assert.Equal(ViewerServer.MaxPages - 1, Server.ClientCount);
        Clock.Advance(TimeSpan.FromSeconds(0.5));
        await WaitForPagesAsync(ViewerServer.MaxPages);
        await HeardAsync(waiting);
    }

    /// <summary>A waiting tab that closes leaves the line at once: the page behind it is next, and plays as soon as a place frees.</summary>
    [Fact]
    public async Task A_waiting_page_that_closes_leaves_the_line_and_holds_up_no_page_behind_it()
    {
        var pages = await FillAsync();
        var (gone, _) = await WaitingAsync("page-e-00");
        var (behind, told) = await WaitingAsync("page-f-00");
        Assert.Equal("""{"t":"full","pages":4,"ahead":1}""", told);

        await CloseAsync(gone);
        Assert.Equal("""{"t":"full","pages":4}""", await ToldAsync(behind));
        await CloseAsync(pages[0]);
        await WaitForPagesAsync(ViewerServer.MaxPages);
        await HeardAsync(behind);
    }

    [Fact]
    public async Task The_page_keeps_alive_at_the_interval_the_take_over_counts_on_and_names_the_servers_cap()
    {
        using var client = new HttpClient { Timeout = Hang };
        var page = await client.GetStringAsync(Server.Address);

        var ms = ((int)ViewerServer.KeepAliveInterval.TotalMilliseconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains("setInterval(() => send({ t: \"alive\" }), " + ms + ");", page, StringComparison.Ordinal);
        Assert.Contains("const maxPages = " + ViewerServer.MaxPages.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";", page, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every page keeps alive, each at another moment of its interval, for two and a half minutes: the waiting page
    /// is told nothing new, so the next word it gets is that of the first page to close.
    /// </summary>
    [Fact]
    public async Task While_every_page_keeps_alive_a_waiting_page_is_told_to_wait_for_one_to_close_however_long_they_have_been_open()
    {
        var pages = await FillAsync("page-a-00");
        var (waiting, told) = await WaitingAsync();
        Assert.Equal("""{"t":"full","pages":4}""", told);

        var step = ViewerServer.KeepAliveInterval / 3;
        for (var n = 1; n <= 30; n++)
        {
            Clock.Advance(step);
            for (var i = 0; i < pages.Count; i++)
            {
                if ((n + i) % 3 == 0)
                {
                    await HeardAsync(pages[i]);
                }
            }
        }
        await CloseAsync(pages[0]);
        Assert.Equal("""{"t":"full","pages":3,"wait":10,"kept":1}""", await ToldAsync(waiting));
        Assert.Equal(ViewerServer.MaxPages - 1, Server.ClientCount);
    }

    [Fact]
    public async Task A_page_that_stops_keeping_alive_is_counted_down_to_its_take_over_once_it_misses_its_keep_alive_whatever_the_others_send()
    {
        var pages = await FillAsync();
        var (silent, others) = (pages[1], pages.Where(p => p != pages[1]).ToList());
        var closed = new System.Collections.Concurrent.ConcurrentQueue<int>();
        Server.PageClosed += closed.Enqueue;
        var (waiting, told) = await WaitingAsync();
        Assert.Equal("""{"t":"full","pages":4}""", told);

        var now = 0;
        foreach (var t in new[] { 15, 29, 30, 45, 59 })
        {
            Clock.Advance(TimeSpan.FromSeconds(t - now));
            now = t;
            foreach (var p in others)
            {
                await HeardAsync(p);
            }
            if (t == 30)
            {
                // Until it has missed a keep-alive nothing says it is going; from then on the count is true.
                Assert.Equal("""{"t":"full","pages":4,"wait":30}""", await ToldAsync(waiting));
            }
        }

        Clock.Advance(TimeSpan.FromSeconds(1));
        await WaitForLineAsync("to make room for a new one");
        // It is told why, so that it does not say it lost the game, nor come back for another's place.
        Assert.Equal((ViewerServer.TakenOver, "taken"), await AnswerCloseAsync(silent));
        await WaitForPagesAsync(ViewerServer.MaxPages);
        await HeardAsync(waiting);
        var deadline = DateTime.UtcNow + Hang;
        while (closed.IsEmpty && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.Equal([2], closed);
    }

    [Fact]
    public async Task A_page_that_comes_back_just_before_its_take_over_keeps_its_place_and_the_count_is_withdrawn()
    {
        var pages = await FillAsync();
        var (silent, others) = (pages[1], pages.Where(p => p != pages[1]).ToList());
        var (waiting, _) = await WaitingAsync();
        for (var n = 1; n <= 3; n++)
        {
            Clock.Advance(TimeSpan.FromSeconds(15));
            foreach (var p in others)
            {
                await HeardAsync(p);
            }
            if (n == 2)
            {
                // Read before the clock moves on: the count is said at the moment the keep-alive is missed.
                Assert.Equal("""{"t":"full","pages":4,"wait":30}""", await ToldAsync(waiting));
            }
        }
        Clock.Advance(TimeSpan.FromSeconds(14));

        // Its keep-alive comes a second before its place would go: the count said "if it stays quiet", and it did not.
        await HeardAsync(silent);
        Assert.Equal("""{"t":"full","pages":4}""", await ToldAsync(waiting));
        Clock.Advance(TimeSpan.FromSeconds(1));
        await HeardAsync(silent);
        Assert.Equal(WebSocketState.Open, silent.State);
        Assert.Equal(ViewerServer.MaxPages, Server.ClientCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Two_new_pages_in_the_same_moment_take_the_places_of_the_pages_quiet_longest_each_once(int quiet)
    {
        var pages = await FillAsync();
        var closed = new System.Collections.Concurrent.ConcurrentQueue<int>();
        Server.PageClosed += closed.Enqueue;
        // The first page is never heard from, the second last at 5 s, the third at 10 s; the rest throughout.
        for (var t = 5; t <= 75; t += 5)
        {
            Clock.Advance(TimeSpan.FromSeconds(5));
            for (var i = 0; i < pages.Count; i++)
            {
                if (i >= quiet || t == 5 * i)
                {
                    await HeardAsync(pages[i]);
                }
            }
        }

        var newcomers = await Task.WhenAll(OpenAsync(OwnOrigin), OpenAsync(OwnOrigin));
        Assert.All(newcomers, n => Assert.Equal(HttpStatusCode.SwitchingProtocols, n.Status));
        var taken = Math.Min(quiet, newcomers.Length);
        foreach (var p in pages.Take(taken))
        {
            Assert.Equal((ViewerServer.TakenOver, "taken"), await AnswerCloseAsync(p));
        }
        var deadline = DateTime.UtcNow + Hang;
        while (closed.Count < taken && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.Equal(Enumerable.Range(1, taken), closed.Order());
        await WaitForPagesAsync(ViewerServer.MaxPages);
        Assert.All(pages.Skip(taken), p => Assert.Equal(WebSocketState.Open, p.State));

        // Every place was passed on once: with all of today's pages closed, four open again and a fifth waits.
        foreach (var s in Sockets.Where(s => s.State == WebSocketState.Open))
        {
            await CloseAsync(s);
        }
        await WaitForPagesAsync(0);
        await FillAsync();
        Assert.Equal("""{"t":"full","pages":4}""", (await WaitingAsync()).Told);
    }

    [Fact]
    public async Task New_pages_take_the_places_of_quiet_pages_in_the_order_they_fell_quiet()
    {
        var pages = await FillAsync();
        var closed = new System.Collections.Concurrent.ConcurrentQueue<int>();
        Server.PageClosed += closed.Enqueue;

        // The second page is never heard from, the third last at 5 s, the first last at 10 s, the fourth throughout.
        for (var t = 5; t <= 75; t += 5)
        {
            Clock.Advance(TimeSpan.FromSeconds(5));
            if (t == 5)
            {
                await HeardAsync(pages[2]);
            }
            if (t == 10)
            {
                await HeardAsync(pages[0]);
            }
            await HeardAsync(pages[3]);
        }

        var expected = new List<int>();
        foreach (var id in new[] { 2, 3, 1 })
        {
            Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
            expected.Add(id);
            var deadline = DateTime.UtcNow + Hang;
            while (closed.Count < expected.Count && DateTime.UtcNow < deadline)
            {
                await Task.Delay(5);
            }
            Assert.Equal(expected, closed);
        }
        // Now the pages that hold the places are the one that kept alive and three just opened.
        Assert.Equal("""{"t":"full","pages":4}""", (await WaitingAsync()).Told);
        await WaitForPagesAsync(ViewerServer.MaxPages);
    }

    [Fact]
    public async Task A_new_page_takes_the_place_of_a_page_long_silent_but_never_of_an_idle_one_that_keeps_alive()
    {
        var heard = 0;
        Server.MessageReceived += (_, _) => Interlocked.Increment(ref heard);
        var pages = await FillAsync();
        var (idle, silent) = (pages[0], pages[1..]);

        // A moment's quiet is no reason to lose a place.
        Clock.Advance(TimeSpan.FromSeconds(5));
        var (waiting, _) = await WaitingAsync();

        // The idle player's page sends only its keep-alive, as the page does while nobody touches it.
        var step = TimeSpan.FromSeconds(15);
        for (var t = TimeSpan.Zero; t <= ViewerServer.DefaultQuietBeforeTakeover; t += step)
        {
            Clock.Advance(step);
            await SendAsync(idle, ViewerServer.KeepAlive);
            await Task.Delay(20);
        }
        // The page that waited took one silent page's place when its minute was up; two newcomers take the others.
        for (var i = 0; i < silent.Count - 1; i++)
        {
            Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
        }
        foreach (var s in silent)
        {
            Assert.True(await DroppedAsync(s));
        }
        // Now every place holds a page heard from lately.
        Assert.Equal("""{"t":"full","pages":4}""", (await WaitingAsync()).Told);
        Assert.Equal(WebSocketState.Open, idle.State);
        Assert.Equal(WebSocketState.Open, waiting.State);
        await WaitForPagesAsync(ViewerServer.MaxPages);
        Assert.Equal(1, Lines("to make room for a new one"));
        // The keep-alive is no input for the game.
        Assert.Equal(0, heard);
        Assert.Equal(0, Lines("Viewer: page"));
    }

    /// <summary>A waiting page's presses are no input for the game: only a page that plays is heard.</summary>
    [Fact]
    public async Task A_waiting_page_sends_no_input_to_the_game()
    {
        var heard = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var refused = new System.Collections.Concurrent.ConcurrentQueue<int>();
        Server.MessageReceived += (_, text) => heard.Enqueue(text);
        Server.MessageRefused += (id, _) => refused.Enqueue(id);
        var pages = await FillAsync();
        var (waiting, _) = await WaitingAsync();

        // A press, then a message the server is seen to read (and refuse), so the press was read before it.
        await SendAsync(waiting, """{"t":"down","x":1,"y":1}""");
        await waiting.SendAsync(new byte[] { 1 }, WebSocketMessageType.Binary, true, CancellationToken.None);
        var deadline = DateTime.UtcNow + Hang;
        while (refused.IsEmpty && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
        Assert.Single(refused);
        await CloseAsync(pages[0]);
        await WaitForPagesAsync(ViewerServer.MaxPages);
        await SendAsync(waiting, """{"t":"up","x":3,"y":3}""");
        while (heard.IsEmpty && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }

        Assert.Equal(["""{"t":"up","x":3,"y":3}"""], heard);
    }
}
