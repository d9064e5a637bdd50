using System.Net;
using System.Net.WebSockets;

namespace Platform.Tests.Viewer;

/// <summary>A handful of pages at a time: a page beyond them is told how long it waits, and a page quiet too long gives its slot to a new one.</summary>
public sealed class PageSlotsTests : PageServerTest
{
    /// <summary>
    /// Opens one page more than there are slots: it is told in one message that the game is full and how many
    /// seconds remain before it may take the quietest page's slot (none while every page keeps alive), then
    /// closed with "try again later".
    /// </summary>
    private async Task<int?> RefusedFullAsync()
    {
        var (socket, status) = await OpenAsync(OwnOrigin);
        Assert.Equal(HttpStatusCode.SwitchingProtocols, status);
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var buffer = new byte[1024];
        var said = await socket.ReceiveAsync(buffer, bound.Token);
        Assert.Equal(WebSocketMessageType.Text, said.MessageType);
        using var message = System.Text.Json.JsonDocument.Parse(buffer.AsMemory(0, said.Count));
        Assert.Equal(("full", ViewerServer.MaxPages), (message.RootElement.GetProperty("t").GetString(), message.RootElement.GetProperty("pages").GetInt32()));
        var closed = await socket.ReceiveAsync(buffer, bound.Token);
        Assert.Equal((WebSocketMessageType.Close, ViewerServer.TryAgainLater), (closed.MessageType, socket.CloseStatus));
        return message.RootElement.TryGetProperty("wait", out var wait) ? wait.GetInt32() : null;
    }

    /// <summary>Opens every slot's page, one after the other, so that their ids are in the order of <see cref="Sockets"/>.</summary>
    private async Task<List<ClientWebSocket>> FillAsync()
    {
        for (var i = 0; i < ViewerServer.MaxPages; i++)
        {
            Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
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

    [Fact]
    public async Task Pages_beyond_the_cap_are_refused_until_one_closes()
    {
        for (var i = 0; i < ViewerServer.MaxPages; i++)
        {
            Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
        }
        await WaitForPagesAsync(ViewerServer.MaxPages);

        for (var i = 0; i < 20; i++)
        {
            await RefusedFullAsync();
        }
        Assert.Equal(ViewerServer.MaxPages, Server.ClientCount);
        Assert.Equal(1, Lines("open at once"));

        await Sockets[0].CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        await WaitForPagesAsync(ViewerServer.MaxPages - 1);
        Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
        await WaitForPagesAsync(ViewerServer.MaxPages);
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

    [Fact]
    public async Task While_every_page_keeps_alive_a_refused_page_is_told_to_wait_for_one_to_close_however_long_they_have_been_open()
    {
        var pages = await FillAsync();

        // Each page sends its keep-alive every interval, each at another moment of it, for two and a half minutes.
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
            Assert.Null(await RefusedFullAsync());
        }
        Assert.Equal(ViewerServer.MaxPages, Server.ClientCount);
    }

    [Fact]
    public async Task A_page_that_stops_keeping_alive_is_counted_down_to_its_take_over_second_by_second_whatever_the_others_send()
    {
        var pages = await FillAsync();
        var (silent, others) = (pages[1], pages.Where(p => p != pages[1]).ToList());
        var closed = new System.Collections.Concurrent.ConcurrentQueue<int>();
        Server.PageClosed += closed.Enqueue;

        var said = new List<int?>();
        var now = 0;
        foreach (var t in new[] { 5, 15, 30, 31, 45, 50, 55 })
        {
            Clock.Advance(TimeSpan.FromSeconds(t - now));
            now = t;
            foreach (var p in others)
            {
                await HeardAsync(p);
            }
            said.Add(await RefusedFullAsync());
        }
        // Until it has missed a keep-alive nothing says it is going; from then on each second counts.
        Assert.Equal([null, null, null, 29, 15, 10, 5], said);

        Clock.Advance(TimeSpan.FromSeconds(4.5));
        Assert.Equal(1, await RefusedFullAsync());

        Clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
        await WaitForLineAsync("to make room for a new one");
        // It is told why, so that it does not say it lost the game, nor come back for another's slot.
        Assert.Equal((ViewerServer.TakenOver, "taken"), await AnswerCloseAsync(silent));
        await WaitForPagesAsync(ViewerServer.MaxPages);
        Assert.Equal([2], closed);
    }

    [Fact]
    public async Task A_page_that_comes_back_just_before_its_take_over_keeps_its_slot_and_the_count_is_withdrawn()
    {
        var pages = await FillAsync();
        var (silent, others) = (pages[1], pages.Where(p => p != pages[1]).ToList());
        for (var n = 0; n < 3; n++)
        {
            Clock.Advance(TimeSpan.FromSeconds(15));
            foreach (var p in others)
            {
                await HeardAsync(p);
            }
        }
        Clock.Advance(TimeSpan.FromSeconds(14));
        Assert.Equal(1, await RefusedFullAsync());

        // Its keep-alive comes a second before its slot would go: the count said "if it stays quiet", and it did not.
        await HeardAsync(silent);
        Assert.Null(await RefusedFullAsync());
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Null(await RefusedFullAsync());
        Assert.Equal(WebSocketState.Open, silent.State);
        Assert.Equal(ViewerServer.MaxPages, Server.ClientCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Two_new_pages_in_the_same_moment_take_the_slots_of_the_pages_quiet_longest_each_once(int quiet)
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

        // Every slot was passed on once: with all of today's pages closed, four open again and a fifth is refused.
        foreach (var s in Sockets.Where(s => s.State == WebSocketState.Open))
        {
            await s.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        }
        await WaitForPagesAsync(0);
        await FillAsync();
        Assert.Null(await RefusedFullAsync());
    }

    [Fact]
    public async Task New_pages_take_the_slots_of_quiet_pages_in_the_order_they_fell_quiet()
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
        // Now the pages that hold the slots are the one that kept alive and three just opened.
        Assert.Null(await RefusedFullAsync());
        await WaitForPagesAsync(ViewerServer.MaxPages);
    }

    [Fact]
    public async Task A_new_page_takes_the_slot_of_a_page_long_silent_but_never_of_an_idle_one_that_keeps_alive()
    {
        var heard = 0;
        Server.MessageReceived += (_, _) => Interlocked.Increment(ref heard);
        for (var i = 0; i < ViewerServer.MaxPages; i++)
        {
            Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
        }
        await WaitForPagesAsync(ViewerServer.MaxPages);
        var (idle, silent) = (Sockets[0], Sockets[1..]);

        // A moment's quiet is no reason to lose a slot.
        Clock.Advance(TimeSpan.FromSeconds(5));
        await RefusedFullAsync();

        // The idle player's page sends only its keep-alive, as the page does while nobody touches it.
        var step = TimeSpan.FromSeconds(15);
        for (var t = TimeSpan.Zero; t <= ViewerServer.DefaultQuietBeforeTakeover; t += step)
        {
            Clock.Advance(step);
            await SendAsync(idle, ViewerServer.KeepAlive);
            await Task.Delay(20);
        }
        for (var i = 0; i < silent.Count; i++)
        {
            Assert.Equal(HttpStatusCode.SwitchingProtocols, (await OpenAsync(OwnOrigin)).Status);
        }
        // Now every slot holds a page heard from lately.
        await RefusedFullAsync();

        foreach (var s in silent)
        {
            Assert.True(await DroppedAsync(s));
        }
        Assert.Equal(WebSocketState.Open, idle.State);
        await WaitForPagesAsync(ViewerServer.MaxPages);
        Assert.Equal(1, Lines("to make room for a new one"));
        // The keep-alive is no input for the game.
        Assert.Equal(0, heard);
        Assert.Equal(0, Lines("Viewer: page"));
    }
}
