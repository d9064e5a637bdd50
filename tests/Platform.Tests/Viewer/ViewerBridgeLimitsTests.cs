using System.Net.WebSockets;
using System.Numerics;

namespace Platform.Tests.Viewer;

/// <summary>What pages send the game: a bad message is logged once a kind for the run, and a flood gets a frame's share of input.</summary>
public sealed class ViewerBridgeLimitsTests : PageServerTest
{
    [Fact]
    public async Task Bad_messages_are_logged_once_per_kind_for_the_run_whichever_page_sends_them_and_the_page_still_plays()
    {
        var clicks = 0;
        var go = new GameObject("BTN");
        go.AddComponent<SpriteWidget>().Size = new Vector2(200, 200);
        go.AddComponent<Button>().Click.Add(() => clicks++);
        var (first, _) = await OpenAsync(OwnOrigin);
        var (second, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(2);

        async Task SendBadAsync(ClientWebSocket socket)
        {
            for (var i = 0; i < 10; i++)
            {
                await SendAsync(socket, "{not json");
                await SendAsync(socket, """{"t":"down"}""");
                await SendAsync(socket, """{"t":"jump","x":1,"y":2}""");
                await socket.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, CancellationToken.None);
                Engine.Tick(1f / 60f);
            }
        }
        await SendBadAsync(first);
        await SendBadAsync(second);
        await WaitForLineAsync("of a kind the game does not know");
        // A page that comes back as a new one starts no new lines either.
        await first.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        await WaitForPagesAsync(1);
        var (again, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(2);
        await SendBadAsync(again);
        await SendAsync(second, """{"t":"down","x":360,"y":640}""");
        await SendAsync(second, """{"t":"up","x":360,"y":640}""");
        var deadline = DateTime.UtcNow + Hang;
        while (clicks == 0 && DateTime.UtcNow < deadline)
        {
            Engine.Tick(1f / 60f);
            await Task.Delay(5);
        }

        Assert.Equal(1, clicks);
        Assert.Equal(1, Lines("that is not JSON"));
        Assert.Equal(1, Lines("missing or wrong field"));
        Assert.Equal(1, Lines("of a kind the game does not know"));
        Assert.Equal(1, Lines("that is not text"));
    }

    [Fact]
    public async Task A_page_flooding_input_gets_a_frames_budget_and_the_rest_is_dropped()
    {
        var (socket, _) = await OpenAsync(OwnOrigin);
        await WaitForPagesAsync(1);

        // No frame runs while the flood arrives: the first budget waits, the rest is dropped unread.
        for (var x = 0; x < 1000; x++)
        {
            await SendAsync(socket, "{\"t\":\"move\",\"x\":" + x + ",\"y\":640}");
        }
        await WaitForLineAsync("more input than a frame takes");
        Engine.Tick(1f / 60f);

        Assert.Equal(ViewerBridge.InputBudget - 1, InputState.PointerPosition.X);
        Assert.Equal(1, Lines("more input than a frame takes"));

        // Once the flood is over the page plays again.
        var deadline = DateTime.UtcNow + Hang;
        while (InputState.PointerPosition.X != 500 && DateTime.UtcNow < deadline)
        {
            await SendAsync(socket, """{"t":"move","x":500,"y":640}""");
            Engine.Tick(1f / 60f);
            await Task.Delay(5);
        }
        Assert.Equal(500, InputState.PointerPosition.X);
    }
}
