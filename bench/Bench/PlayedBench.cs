using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// The host played through a page for minutes on end, as a process of its own on a new game: a player who presses a
/// button every few seconds, mostly in the window on top, now and then anything drawn, and now and then the back key,
/// so he walks through the screens, the windows and the missions, and never answers yes to the quit. The page reads
/// every message the game sends, as the browser's page does. Every host of the run plays at once with the same
/// presses at the same moments, so all meet the same machine. The host's resident memory is printed each minute;
/// budgets: after five minutes at most 110 MB, after an hour at most 128 MB.
/// </summary>
/// <remarks>
/// <c>dotnet run -c Release --project bench/Bench -- played [--old HOST] [--host NAME=HOST]... [--minutes M] [--seed S] [--every S] [--show]</c>:
/// <c>--minutes</c> is how long the game is played (5 unless given; 60 for the hour's budget), counted from the
/// main screen's first picture; <c>--every</c> the mean seconds between presses (3); <c>--show</c> prints
/// each press of the first host. Run it under <c>taskset -c N</c>
/// for the game on one core.
/// </remarks>
internal static partial class PlayedBench
{
    public const string Argument = "played";

    /// <summary>The answers that would end the run or the saved game, never pressed while a question of them is shown.</summary>
    private static readonly string[] Enders = ["종료", "초기화", "불러오기", "삭제"];

    public static int Run(BenchArguments args)
    {
        var minutes = args.Int("--minutes", 5);
        var seed = args.Int("--seed", 67);
        var every = args.Int("--every", 3);
        var show = args.Has("--show");
        var hosts = args.Hosts();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Played for {minutes} min, a press every {every} s or so (seed {seed}), every host at once, load average {BenchArguments.LoadAverage()}:"));
        var runs = new List<PlayedHost>();
        try
        {
            foreach (var (name, program) in hosts)
            {
                runs.Add(PlayedHost.Start(name, program));
            }
            foreach (var r in runs)
            {
                r.Page.WaitUntil(p => p.Scene == "InGameScene", "the main screen");
            }
            var players = runs.Select(r => new Player(r.Page, seed)).ToArray();
            var started = Stopwatch.StartNew();
            var random = new Random(seed);
            var nextPress = TimeSpan.FromSeconds(every * 2 * random.NextDouble());
            var minute = 0;
            var fiveMinutes = new double[runs.Count];
            while (minute < minutes)
            {
                var nextMinute = TimeSpan.FromMinutes(minute + 1);
                if (nextPress < nextMinute)
                {
                    Wait(started, nextPress);
                    var draw = random.NextDouble();
                    foreach (var p in players)
                    {
                        p.Press(draw);
                    }
                    if (show)
                    {
                        Console.WriteLine(Invariant($"  {started.Elapsed.TotalSeconds,7:F1} s {runs[0].Name}: {players[0].LastPressed} ({runs[0].Page.Scene})"));
                    }
                    nextPress += TimeSpan.FromSeconds(every * 2 * random.NextDouble());
                    continue;
                }
                Wait(started, nextMinute);
                minute++;
                var line = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"  {minute,3} min, load {BenchArguments.LoadAverage()}:"));
                for (var i = 0; i < runs.Count; i++)
                {
                    if (runs[i].HasEnded)
                    {
                        throw new InvalidOperationException($"The host {runs[i].Name} ended in play, exit code {runs[i].ExitCode}; last pressed: {players[i].LastPressed}.");
                    }
                    var (resident, anonymous, heaps, code) = HostProcess.Memory(runs[i].Id);
                    if (minute == 5)
                    {
                        fiveMinutes[i] = resident;
                    }
                    line.Append(string.Create(CultureInfo.InvariantCulture,
                        $" {runs[i].Name} {resident:F1} MB (anon {anonymous:F1}, heaps {heaps:F1}, code {code:F1}, {players[i].Presses} presses, scene {runs[i].Page.Scene});"));
                }
                Console.WriteLine(line.ToString());
            }
            Console.WriteLine($"resident memory (budgets: {Budgets.Text(BudgetPath.ResidentMemory)}):");
            for (var i = 0; i < runs.Count; i++)
            {
                var end = HostProcess.Memory(runs[i].Id).Resident;
                var five = minutes >= 5 ? Invariant($"after five minutes {fiveMinutes[i]:F1} MB{Over(fiveMinutes[i], Budgets.ResidentMb)}, ") : "";
                var hour = minutes >= 60 ? Over(end, Budgets.ResidentHourMb) : "";
                Console.WriteLine(Invariant($"  {runs[i].Name,-8} {five}after {minutes} min {end:F1} MB{hour}; {players[i].Presses} presses"));
            }
        }
        finally
        {
            foreach (var r in runs)
            {
                r.Dispose();
            }
        }
        return 0;
    }

    private static string Over(double mb, double budget) => mb > budget ? Invariant($" (OVER BUDGET of {budget:F0})") : "";

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static void Wait(Stopwatch started, TimeSpan until)
    {
        var left = until - started.Elapsed;
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
    }

    /// <summary>The scripted player of one host: each press chosen from what its page shows, by a draw every host shares.</summary>
    private sealed class Player(PlayPage page, int seed)
    {
        private readonly Random _random = new(seed);

        public int Presses { get; private set; }

        public string LastPressed { get; private set; } = "";

        public void Press(double draw)
        {
            var pick = _random.NextDouble();
            if (draw < 0.1)
            {
                page.Send("{\"t\":\"key\",\"k\":\"Escape\"}");
                LastPressed = "the back key";
                Presses++;
                return;
            }
            var buttons = page.Buttons(Enders);
            if (buttons.Count == 0)
            {
                return;
            }
            // The window on top is what a player looks at; now and then he presses anything drawn.
            var top = buttons.Max(b => b.Depth);
            var choice = draw < 0.75 ? buttons.Where(b => b.Depth == top).ToList() : buttons;
            var b = choice[(int)(pick * choice.Count)];
            var (x, y) = (Invariant($"{b.X:0.#}"), Invariant($"{b.Y:0.#}"));
            page.Send($"{{\"t\":\"down\",\"x\":{x},\"y\":{y},\"id\":1}}");
            page.Send($"{{\"t\":\"up\",\"x\":{x},\"y\":{y},\"id\":1}}");
            LastPressed = b.Caption.Length > 0 ? b.Caption : Invariant($"a button at {x}, {y}");
            Presses++;
        }
    }

    /// <summary>One host started as a player starts it, with its page.</summary>
    private sealed partial class PlayedHost : IDisposable
    {
        private readonly Process _host;
        private readonly string _folder;

        private PlayedHost(string name, Process host, string folder, PlayPage page)
        {
            Name = name;
            _host = host;
            _folder = folder;
            Page = page;
        }

        public string Name { get; }

        public PlayPage Page { get; }

        public int Id => _host.Id;

        public bool HasEnded => _host.HasExited;

        public int ExitCode => _host.ExitCode;

        public static PlayedHost Start(string name, string program)
        {
            var folder = HostProcess.NewDataFolder(consented: true);
            var host = Process.Start(HostProcess.StartInfo(program, folder))!;
            if (HostProcess.PageAddress(host) is not { } address)
            {
                host.Kill();
                throw new TimeoutException($"The host {program} named no page address within a minute.");
            }
            return new PlayedHost(name, host, folder, PlayPage.Open(address));
        }

        public void Dispose()
        {
            if (!_host.HasExited)
            {
                _host.Kill();
            }
            _host.WaitForExit();
            Page.Dispose();
            _host.Dispose();
            HostProcess.DeleteFolder(_folder);
        }
    }

    /// <summary>A button the page draws: its centre, the depth of the panel it is on, and the words drawn on it.</summary>
    private readonly record struct Pressable(double X, double Y, int Depth, string Caption);

    /// <summary>
    /// A page on the game's socket as the browser's page keeps it: every message read as it comes, every item it
    /// draws kept by its id, the scene kept, the game's close answered, and the page's keep-alive sent.
    /// </summary>
    private sealed class PlayPage : IDisposable
    {
        private static readonly TimeSpan Bound = TimeSpan.FromMinutes(2);
        private readonly ClientWebSocket _socket = new();
        private readonly Dictionary<int, Item> _items = [];
        private readonly Lock _lock = new();
        private readonly SemaphoreSlim _sending = new(1, 1);
        private readonly Task _reading;
        private readonly Timer _alive;

        private PlayPage(Uri address)
        {
            _socket.Options.SetRequestHeader("Origin", address.GetLeftPart(UriPartial.Authority));
            var id = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray())[..24];
            _socket.ConnectAsync(new UriBuilder(address) { Scheme = "ws", Path = "/ws", Query = "page=" + id }.Uri, CancellationToken.None).GetAwaiter().GetResult();
            _reading = Task.Run(ReadAsync);
            _alive = new Timer(_ => Send("{\"t\":\"alive\"}"), null, TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(15));
        }

        private sealed record Item(string Kind, double X, double Y, double W, double H, int Depth, double Alpha, bool Enabled, string? Text);

        public string? Scene { get; private set; }

        public static PlayPage Open(Uri address) => new(address);

        /// <summary>
        /// The enabled buttons drawn and seen, with the words on each; while a question with any of <paramref name="enders"/>
        /// in its words is shown, its "확인" is left out.
        /// </summary>
        public List<Pressable> Buttons(string[] enders)
        {
            lock (_lock)
            {
                var labels = _items.Values.Where(i => i.Text is not null && i.Alpha > 0.05).ToList();
                var ending = labels.Any(l => enders.Any(e => l.Text!.Contains(e, StringComparison.Ordinal)));
                var found = new List<Pressable>();
                foreach (var b in _items.Values)
                {
                    if (b.Kind != "button" || !b.Enabled || b.Alpha < 0.05 || b.W < 4 || b.H < 4 || b.X + b.W < 0 || b.Y + b.H < 0 || b.X > 720 || b.Y > 1280)
                    {
                        continue;
                    }
                    var (cx, cy) = (b.X + (b.W / 2), b.Y + (b.H / 2));
                    // The words on a button: every label over its centre, and every label whose centre lies on it.
                    var caption = string.Join(' ', labels.Where(l => Inside(cx, cy, l) || Inside(l.X + (l.W / 2), l.Y + (l.H / 2), b)).Select(l => l.Text!.ReplaceLineEndings(" ")));
                    if (caption.Contains("게임종료", StringComparison.Ordinal) || (ending && caption.Contains("확인", StringComparison.Ordinal)))
                    {
                        continue;
                    }
                    found.Add(new Pressable(cx, cy, b.Depth, caption));
                }
                return found;
            }
        }

        private static bool Inside(double x, double y, Item b) => x > b.X && x < b.X + b.W && y > b.Y && y < b.Y + b.H;

        /// <summary>Waits, message by message, until what the page has been sent shows what is asked.</summary>
        public void WaitUntil(Func<PlayPage, bool> shown, string what)
        {
            var waited = Stopwatch.StartNew();
            while (true)
            {
                lock (_lock)
                {
                    if (shown(this))
                    {
                        return;
                    }
                }
                if (_reading.IsCompleted || waited.Elapsed > Bound)
                {
                    throw new TimeoutException("The page was never shown " + what + ".");
                }
                Thread.Sleep(100);
            }
        }

        public void Send(string message)
        {
            _sending.Wait();
            try
            {
                if (_socket.State == WebSocketState.Open)
                {
                    _socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();
                }
            }
            catch (WebSocketException)
            {
                // The game is gone; the run says so at its next minute.
            }
            finally
            {
                _sending.Release();
            }
        }

        public void Dispose()
        {
            _alive.Dispose();
            _reading.WaitAsync(Bound).GetAwaiter().GetResult();
            _socket.Dispose();
            _sending.Dispose();
        }

        private async Task ReadAsync()
        {
            var buffer = new byte[1 << 16];
            using var message = new MemoryStream();
            try
            {
                while (true)
                {
                    var r = await _socket.ReceiveAsync(buffer, CancellationToken.None);
                    if (r.MessageType == WebSocketMessageType.Close)
                    {
                        await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                        return;
                    }
                    message.Write(buffer, 0, r.Count);
                    if (r.EndOfMessage)
                    {
                        Take(message.GetBuffer().AsMemory(0, (int)message.Length));
                        message.SetLength(0);
                    }
                }
            }
            catch (WebSocketException)
            {
                // Dropped without a close.
            }
        }

        private void Take(ReadOnlyMemory<byte> text)
        {
            using var json = JsonDocument.Parse(text);
            var root = json.RootElement;
            lock (_lock)
            {
                switch (root.GetProperty("t").GetString())
                {
                    case "scene":
                        Scene = root.GetProperty("name").GetString();
                        break;
                    case "snap":
                        _items.Clear();
                        Add(root.GetProperty("items"));
                        break;
                    case "diff":
                        foreach (var id in root.GetProperty("del").EnumerateArray())
                        {
                            _items.Remove(id.GetInt32());
                        }
                        Add(root.GetProperty("set"));
                        break;
                    default:
                        break;
                }
            }
        }

        private void Add(JsonElement items)
        {
            foreach (var it in items.EnumerateArray())
            {
                _items[it.GetProperty("i").GetInt32()] = new Item(
                    it.GetProperty("k").GetString() ?? "",
                    it.GetProperty("x").GetDouble(), it.GetProperty("y").GetDouble(),
                    it.GetProperty("w").GetDouble(), it.GetProperty("h").GetDouble(),
                    it.GetProperty("o")[0].GetInt32(),
                    it.GetProperty("a").GetDouble(),
                    !it.TryGetProperty("en", out var en) || en.GetBoolean(),
                    it.TryGetProperty("tx", out var tx) ? tx.GetString() : null);
            }
        }
    }
}
