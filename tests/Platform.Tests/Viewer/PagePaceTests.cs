using System.Globalization;
using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace Platform.Tests.Viewer;

/// <summary>
/// The real-time loop with a page open, on a clock of the test's own: it wakes for the frames whose picture the page
/// gets, and the page gets the same pictures, from the same frames, as when every frame woke at its own time. A press
/// the page sends while a frame is put off is taken in that frame, no later than before, and answered in the same picture.
/// </summary>
public sealed class PagePaceTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 60);
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(100);

    // Page x 160, y 640 is over the button.
    private static readonly string Down = Pointer("down");
    private static readonly string Up = Pointer("up");

    /// <summary>What the page sends, and when: taps at moments all through a picture's two frames, and a press held a while.</summary>
    private static readonly (double Seconds, string[] Messages)[] Script =
    [
        (0.205, [Down, Up]),
        (0.517, [Down, Up]),
        (0.760, [Down]),
        (0.905, [Up]),
        (1.107, [Down, Up]),
        (1.262, [Down, Up]),
    ];

    private static string Pointer(string kind) => "{\"t\":\"" + kind + "\",\"id\":1,\"x\":160,\"y\":640}";

    /// <summary>What one play gave: every message the page got, the frames that took the presses, the frames and the wakes.</summary>
    private sealed record Play(List<string> Pictures, List<long> Presses, long Frames, long Wakes);

    [Fact]
    public async Task The_page_gets_the_pictures_and_answers_it_got_when_every_frame_woke()
    {
        var paced = await PlayAsync(putOff: true, frames: 90);
        var everyFrame = await PlayAsync(putOff: false, frames: paced.Frames);

        Assert.Contains(everyFrame.Pictures, p => p.Contains("\"tx\":\"pressed 5\"", StringComparison.Ordinal));
        Assert.Equal(everyFrame.Pictures, paced.Pictures);
        Assert.Equal(5, paced.Presses.Count);
        Assert.All(paced.Presses.Zip(everyFrame.Presses), p => Assert.True(p.First <= p.Second, $"a press taken in frame {p.First}, when every frame woke in {p.Second}"));
        Assert.True(paced.Wakes * 3 < everyFrame.Wakes * 2, $"{paced.Wakes} wakes, when every frame woke {everyFrame.Wakes}");
    }

    /// <summary>How late each wake comes, in milliseconds, over and over: on time, steady, and late by less and then more.</summary>
    public static TheoryData<double[]> Lateness => new()
    {
        { [0] },
        { [0.4] },
        { [0.4, 0.1] },
        { [0.05, 0.9, 0.3, 0.6, 0.02] },
        { [2.5, 0.1, 6, 0.2, 4] },
    };

    [Theory]
    [MemberData(nameof(Lateness))]
    public async Task A_page_gets_every_second_frame_however_late_the_wakes_come(double[] lateness)
    {
        var play = await PlayAsync(putOff: true, frames: 240, [], lateness);

        // Every frame changes the picture: each picture names its frame, and two frames make each picture.
        var shown = play.Pictures.Select(FrameOf).OfType<long>().ToList();
        var gaps = shown.Zip(shown.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.All(g => g == 2), "frames between pictures: " + string.Join(",", gaps));
        Assert.InRange(shown.Count, 119, 121);
        Assert.InRange(play.Wakes, 119, 122);
    }

    private static long? FrameOf(string picture)
    {
        var set = JsonNode.Parse(picture[(picture.IndexOf('{', StringComparison.Ordinal))..])!["set"] as JsonArray;
        return set?.Select(item => (string?)item!["tx"]).FirstOrDefault(tx => long.TryParse(tx, CultureInfo.InvariantCulture, out _)) is { } frame
            ? long.Parse(frame, CultureInfo.InvariantCulture)
            : null;
    }

    /// <summary>Plays the frames with a page open; the loop puts off the frames the page is not shown, or wakes for every frame.</summary>
    private static async Task<Play> PlayAsync(bool putOff, long frames) => await PlayAsync(putOff, frames, Script, [0]);

    /// <summary>The same, with the page's script given, and each wake as late as the next of <paramref name="latenessMs"/>.</summary>
    private static async Task<Play> PlayAsync(bool putOff, long frames, (double Seconds, string[] Messages)[] pageScript, double[] latenessMs)
    {
        Engine.Reset();
        var server = new ViewerServer(0);
        await server.StartAsync();
        var bridge = new ViewerBridge(server);
        using var page = new ClientWebSocket();
        try
        {
            var received = 0;
            server.MessageReceived += (_, _) => Interlocked.Increment(ref received);
            var presses = new List<long>();
            Build(presses);
            page.Options.SetRequestHeader("Origin", server.Address!.GetLeftPart(UriPartial.Authority));
            await page.ConnectAsync(new UriBuilder(server.Address!) { Scheme = "ws", Path = "/ws" }.Uri, CancellationToken.None);
            Assert.True(SpinWait.SpinUntil(() => server.ClientCount == 1, TimeSpan.FromSeconds(10)), "the page never opened");

            var now = Start;
            var script = new Queue<(double Seconds, string[] Messages)>(pageScript);
            var wakes = 0;
            void Wait(TimeSpan span)
            {
                var end = now + span + TimeSpan.FromMilliseconds(latenessMs[wakes++ % latenessMs.Length]);
                while (script.TryPeek(out var next) && Start + TimeSpan.FromSeconds(next.Seconds) <= end)
                {
                    script.Dequeue();
                    now = Start + TimeSpan.FromSeconds(next.Seconds);
                    var expected = Volatile.Read(ref received) + next.Messages.Length;
                    foreach (var m in next.Messages)
                    {
                        page.SendAsync(Encoding.UTF8.GetBytes(m), WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();
                    }
                    Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref received) >= expected, TimeSpan.FromSeconds(10)), "the bridge never had the page's input");
                }
                now = end;
            }
            var ranAt = new Dictionary<long, TimeSpan>();
            void Tick(float dt)
            {
                Engine.Tick(dt);
                ranAt[GameTime.FrameCount] = now;
            }
            var loop = new FrameLoop(Frame, () => now, Wait, Tick) { Shown = putOff ? bridge.ShowsFrame : _ => true };
            while (GameTime.FrameCount < frames)
            {
                loop.Step();
            }

            server.Broadcast("{\"t\":\"end\"}"u8);
            return new Play(await ReadUntilEndAsync(page, ranAt), presses, GameTime.FrameCount, loop.Wakes);
        }
        finally
        {
            bridge.Dispose();
            await server.DisposeAsync();
            Engine.Reset();
        }
    }

    /// <summary>A button, the frame's number on a label, and a label that counts the button's clicks.</summary>
    private static void Build(List<long> presses)
    {
        var root = new GameObject("UI");
        root.AddComponent<Panel>();
        var button = new GameObject("Button", root) { LocalPosition = new Vector3(-200, 0, 0) };
        button.AddComponent<SpriteWidget>().Size = new Vector2(200, 200);
        var clicks = new GameObject("Clicks", root) { LocalPosition = new Vector3(0, 300, 0) }.AddComponent<Label>();
        button.AddComponent<Button>().Click.Add(() =>
        {
            presses.Add(GameTime.FrameCount);
            clicks.Text = "pressed " + presses.Count.ToString(CultureInfo.InvariantCulture);
        });
        new GameObject("Frame", root) { LocalPosition = new Vector3(0, -300, 0) }.AddComponent<FrameNumber>();
    }

    /// <summary>The page's messages, each after the moment its frame ran (the frame is the number its picture shows).</summary>
    private static async Task<List<string>> ReadUntilEndAsync(ClientWebSocket page, Dictionary<long, TimeSpan> ranAt)
    {
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var buffer = new byte[1 << 16];
        var messages = new List<string>();
        while (true)
        {
            var text = new StringBuilder();
            WebSocketReceiveResult r;
            do
            {
                r = await page.ReceiveAsync(buffer, bound.Token);
                text.Append(Encoding.UTF8.GetString(buffer, 0, r.Count));
            }
            while (!r.EndOfMessage);
            var message = JsonNode.Parse(text.ToString())!.AsObject();
            if ((string?)message["t"] == "end")
            {
                return messages;
            }
            // A picture's items go out in the order their changes were noted; the page draws them the same in any order.
            var moment = "";
            if (message["set"] is JsonArray set)
            {
                message["set"] = new JsonArray([.. set.OrderBy(item => (int)item!["i"]!).Select(item => item!.DeepClone())]);
                if (set.Select(item => (string?)item!["tx"]).FirstOrDefault(tx => long.TryParse(tx, CultureInfo.InvariantCulture, out _)) is { } frame)
                {
                    moment = ranAt[long.Parse(frame, CultureInfo.InvariantCulture)].TotalMilliseconds.ToString("F3", CultureInfo.InvariantCulture) + " ms: ";
                }
            }
            messages.Add(moment + message.ToJsonString());
        }
    }

    /// <summary>Shows the frame's number: every frame changes the picture.</summary>
    private sealed class FrameNumber : Behaviour
    {
        private Label? _label;

        protected internal override void OnCreate() => _label = GameObject.AddComponent<Label>();

        protected internal override void OnUpdate() => _label!.Text = GameTime.FrameCount.ToString(CultureInfo.InvariantCulture);
    }
}
