using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Bench;

/// <summary>
/// The player's quit as he meets it: the real host in the game's main screen, a page open on it that does what a
/// browser's page does (it reads every frame the game sends, presses and keys as the page sends them, and answers
/// the game's close), and the time from the quit to the process's end, the store flushed. The quit is Ctrl+C in
/// the host's terminal, timed from the signal; or in the page the back key and "확인" to the game's question
/// "게임을 종료하시겠습니까?", timed from the question window's last frame: the last picture the page was sent with the
/// window on it, at the end of its close animation, which the player watches. The time from the press's release is
/// printed beside it. The two quits take turns. Budget: <see cref="Budgets.QuitMs"/> (<see cref="Budgets.Text"/>).
/// </summary>
/// <remarks><c>dotnet run -c Release --project bench/Bench -- quit [--runs 10]</c></remarks>
internal static class QuitBench
{
    public const string Argument = "quit";

    private const string Question = "게임을 종료하시겠습니까?";
    private const string Yes = "확인";
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(2);

    public static int Run(BenchArguments args)
    {
        var runs = args.Int("--runs", 10);
        var signal = new List<double>();
        var fromLastFrame = new List<double>();
        var fromPress = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            signal.Add(QuitBySignal());
            var (last, press) = QuitByQuestion();
            fromLastFrame.Add(last);
            fromPress.Add(press);
        }
        Console.WriteLine($"The quit in the main screen with a page, to the process's end, {runs} quits each, load average {BenchArguments.LoadAverage()}; budget: {Budgets.Text(BudgetPath.Quit)}");
        Console.WriteLine(Line("a stop signal, from the signal", signal));
        Console.WriteLine(Line("the back key and yes, from the question window's last frame", fromLastFrame));
        Console.WriteLine(Line("the back key and yes, from the press's release", fromPress));
        return 0;
    }

    private static string Line(string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"  {what}: mean {ms.Average():0.0} ms, least {sorted[0]:0.0}, median {sorted[sorted.Length / 2]:0.0}, most {sorted[^1]:0.0}; over {Budgets.QuitMs:0} ms: {ms.Count(m => m > Budgets.QuitMs)} of {ms.Count}");
    }

    /// <summary>Ctrl+C: milliseconds from the signal to the process's end.</summary>
    private static double QuitBySignal()
    {
        using var game = InGame.Start();
        var sent = Stopwatch.GetTimestamp();
        _ = NativeMethods.kill(game.Host.Id, 2);
        return Stopwatch.GetElapsedTime(sent, game.WaitForEnd()).TotalMilliseconds;
    }

    /// <summary>The back key and "확인": milliseconds from the question window's last frame, and from the press, to the process's end.</summary>
    private static (double FromLastFrame, double FromPress) QuitByQuestion()
    {
        using var game = InGame.Start();
        var page = game.Page;
        page.Send("{\"t\":\"key\",\"k\":\"Escape\"}");
        // The question's window grows open and takes no press until it stands: its button's label has stopped moving.
        page.WaitUntil(p => p.Has(Question) && p.Standing(Yes) is not null, "the quit question");
        var (x, y) = page.Standing(Yes)!.Value;
        var (tx, ty) = (x.ToString("0.#", CultureInfo.InvariantCulture), y.ToString("0.#", CultureInfo.InvariantCulture));
        page.Send($"{{\"t\":\"down\",\"x\":{tx},\"y\":{ty},\"id\":1}}");
        page.Send($"{{\"t\":\"up\",\"x\":{tx},\"y\":{ty},\"id\":1}}");
        var released = Stopwatch.GetTimestamp();
        var end = game.WaitForEnd();
        var last = page.LastShown(Question) ?? throw new InvalidOperationException("The page was never shown the quit question.");
        return (Stopwatch.GetElapsedTime(last, end).TotalMilliseconds, Stopwatch.GetElapsedTime(released, end).TotalMilliseconds);
    }

    /// <summary>The real host started on a data folder of its own, in the game's main screen with a page open on it.</summary>
    private sealed class InGame : IDisposable
    {
        private readonly string _data;

        private InGame(string data, Process host, GamePage page) => (_data, Host, Page) = (data, host, page);

        public Process Host { get; }

        public GamePage Page { get; }

        public static InGame Start()
        {
            var data = HostProcess.NewDataFolder(consented: true);
            var host = Process.Start(HostProcess.StartInfo(HostProcess.ThisBuild, data))!;
            // The host writes its console on the error stream; the page's address is on one of its first lines.
            var served = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            host.ErrorDataReceived += (_, e) =>
            {
                if (e.Data?.Contains("Open the game in a browser: ", StringComparison.Ordinal) == true)
                {
                    served.TrySetResult(e.Data);
                }
            };
            host.OutputDataReceived += (_, _) => { };
            host.BeginErrorReadLine();
            host.BeginOutputReadLine();
            var line = served.Task.WaitAsync(Bound).GetAwaiter().GetResult();
            var page = GamePage.Open(new Uri(line[line.IndexOf("http://", StringComparison.Ordinal)..].Trim()));
            page.WaitUntil(p => p.Scene == "InGameScene", "the main screen");
            return new InGame(data, host, page);
        }

        /// <summary>Waits for the host's end and gives its moment; the host must end well.</summary>
        public long WaitForEnd()
        {
            if (!Host.WaitForExit(Bound))
            {
                Host.Kill();
                throw new TimeoutException("The host did not end within " + Bound.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s of the quit.");
            }
            var end = Stopwatch.GetTimestamp();
            if (Host.ExitCode != 0)
            {
                throw new InvalidOperationException("The host ended with exit code " + Host.ExitCode.ToString(CultureInfo.InvariantCulture));
            }
            return end;
        }

        public void Dispose()
        {
            if (!Host.HasExited)
            {
                Host.Kill();
                Host.WaitForExit();
            }
            Page.Dispose();
            Host.Dispose();
            HostProcess.DeleteFolder(_data);
        }
    }

    /// <summary>
    /// A page on the game's socket as the browser's page keeps it: every message read as it comes, the labels it
    /// draws and the scene kept, and the game's close answered.
    /// </summary>
    private sealed class GamePage : IDisposable
    {
        private readonly ClientWebSocket _socket = new();
        private static readonly TimeSpan Still = TimeSpan.FromSeconds(0.5);
        private readonly Dictionary<int, (string Text, double X, double Y, double W, double H, long Since)> _labels = [];
        private readonly Dictionary<string, long> _lastShown = new(StringComparer.Ordinal);
        private readonly object _lock = new();
        private readonly Task _reading;

        private GamePage(Uri address)
        {
            _socket.Options.SetRequestHeader("Origin", address.GetLeftPart(UriPartial.Authority));
            var id = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray())[..24];
            _socket.ConnectAsync(new UriBuilder(address) { Scheme = "ws", Path = "/ws", Query = "page=" + id }.Uri, CancellationToken.None).GetAwaiter().GetResult();
            _reading = Task.Run(ReadAsync);
        }

        public string? Scene { get; private set; }

        public static GamePage Open(Uri address) => new(address);

        /// <summary>Whether a label that reads <paramref name="text"/> is drawn.</summary>
        public bool Has(string text) => _labels.Values.Any(l => l.Text == text);

        /// <summary>The centre of the label that reads <paramref name="text"/>, once it has stood still for half a second.</summary>
        public (double, double)? Standing(string text)
            => _labels.Values.Where(l => l.Text == text && Stopwatch.GetElapsedTime(l.Since) > Still)
                .Select(l => ((double, double)?)(l.X + (l.W / 2), l.Y + (l.H / 2))).FirstOrDefault();

        /// <summary>When the last message came after which a label that reads <paramref name="text"/> was drawn, or null.</summary>
        public long? LastShown(string text)
        {
            lock (_lock)
            {
                return _lastShown.TryGetValue(text, out var at) ? at : null;
            }
        }

        /// <summary>Waits, message by message, until what the page has been sent shows what is asked.</summary>
        public void WaitUntil(Func<GamePage, bool> shown, string what)
        {
            var waited = Stopwatch.StartNew();
            lock (_lock)
            {
                while (!shown(this))
                {
                    if (_reading.IsCompleted || waited.Elapsed > Bound)
                    {
                        throw new TimeoutException("The page was never shown " + what + ".");
                    }
                    Monitor.Wait(_lock, TimeSpan.FromSeconds(0.1));
                }
            }
        }

        public void Send(string message)
            => _socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();

        public void Dispose()
        {
            _reading.WaitAsync(Bound).GetAwaiter().GetResult();
            _socket.Dispose();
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
                        Take(message.ToArray());
                        message.SetLength(0);
                    }
                }
            }
            catch (WebSocketException)
            {
                // Dropped without a close.
            }
            finally
            {
                lock (_lock)
                {
                    Monitor.PulseAll(_lock);
                }
            }
        }

        private void Take(byte[] text)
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
                        _labels.Clear();
                        Add(root.GetProperty("items"));
                        break;
                    case "diff":
                        if (root.TryGetProperty("del", out var gone))
                        {
                            foreach (var id in gone.EnumerateArray())
                            {
                                _labels.Remove(id.GetInt32());
                            }
                        }
                        if (root.TryGetProperty("set", out var set))
                        {
                            Add(set);
                        }
                        break;
                }
                var now = Stopwatch.GetTimestamp();
                foreach (var label in _labels.Values)
                {
                    _lastShown[label.Text] = now;
                }
                Monitor.PulseAll(_lock);
            }
        }

        private void Add(JsonElement items)
        {
            foreach (var item in items.EnumerateArray())
            {
                var id = item.GetProperty("i").GetInt32();
                if (item.TryGetProperty("tx", out var tx))
                {
                    _labels[id] = (tx.GetString() ?? "", item.GetProperty("x").GetDouble(), item.GetProperty("y").GetDouble(),
                        item.GetProperty("w").GetDouble(), item.GetProperty("h").GetDouble(), Stopwatch.GetTimestamp());
                }
                else
                {
                    _labels.Remove(id);
                }
            }
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", ExactSpelling = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int kill(int pid, int signal);
    }
}
