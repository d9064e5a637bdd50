using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Bench;

/// <summary>
/// The player's quit as he meets it: the real host in the game's main screen, a page open on it that does what a
/// browser's page does (it reads every frame the game sends, presses and keys as the page sends them, and answers
/// the game's close), and the time from the quit to the process's end, the store flushed. The quit is Ctrl+C in
/// the host's terminal, or in the page the back key and "확인" to the game's question "게임을 종료하시겠습니까?",
/// timed from the press's release. Budget: <see cref="Budgets.QuitMs"/> (<see cref="Budgets.Text"/>).
/// </summary>
[Budget(BudgetPath.Quit)]
[Config(typeof(OneQuitEach))]
public class QuitBench
{
    public enum Quit
    {
        StopSignal,
        BackKeyAndYes,
    }

    private sealed class OneQuitEach : ManualConfig
    {
        public OneQuitEach() => AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithWarmupCount(1)
            .WithIterationCount(10)
            .WithInvocationCount(1)
            .WithUnrollFactor(1));
    }

    private const string Question = "게임을 종료하시겠습니까?";
    private const string Yes = "확인";
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(2);

    private string _data = "";
    private Process _host = null!;
    private GamePage _page = null!;
    private (double X, double Y) _yes;

    [Params(Quit.StopSignal, Quit.BackKeyAndYes)]
    public Quit By { get; set; }

    [IterationSetup]
    public void StartInGame()
    {
        _data = HostProcess.NewDataFolder(consented: true);
        _host = Process.Start(HostProcess.StartInfo(HostProcess.ThisBuild, _data))!;
        // The host writes its console on the error stream; the page's address is on one of its first lines.
        var served = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _host.ErrorDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Open the game in a browser: ", StringComparison.Ordinal) == true)
            {
                served.TrySetResult(e.Data);
            }
        };
        _host.OutputDataReceived += (_, _) => { };
        _host.BeginErrorReadLine();
        _host.BeginOutputReadLine();
        var line = served.Task.WaitAsync(Bound).GetAwaiter().GetResult();
        _page = GamePage.Open(new Uri(line[line.IndexOf("http://", StringComparison.Ordinal)..].Trim()));
        _page.WaitUntil(p => p.Scene == "InGameScene", "the main screen");
        if (By == Quit.BackKeyAndYes)
        {
            _page.Send("{\"t\":\"key\",\"k\":\"Escape\"}");
            // The question's window grows open and takes no press until it stands: its button's label has stopped moving.
            _page.WaitUntil(p => p.Has(Question) && p.Standing(Yes) is not null, "the quit question");
            _yes = _page.Standing(Yes)!.Value;
        }
    }

    [Benchmark]
    public int QuitToEnd()
    {
        if (By == Quit.StopSignal)
        {
            _ = NativeMethods.kill(_host.Id, 2);
        }
        else
        {
            var (x, y) = (_yes.X.ToString("0.#", CultureInfo.InvariantCulture), _yes.Y.ToString("0.#", CultureInfo.InvariantCulture));
            _page.Send($"{{\"t\":\"down\",\"x\":{x},\"y\":{y},\"id\":1}}");
            _page.Send($"{{\"t\":\"up\",\"x\":{x},\"y\":{y},\"id\":1}}");
        }
        if (!_host.WaitForExit(Bound))
        {
            _host.Kill();
            throw new TimeoutException("The host did not end within " + Bound.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s of the quit.");
        }
        return _host.ExitCode;
    }

    [IterationCleanup]
    public void EndHost()
    {
        _page.Dispose();
        if (_host.ExitCode != 0)
        {
            throw new InvalidOperationException("The host ended with exit code " + _host.ExitCode.ToString(CultureInfo.InvariantCulture));
        }
        _host.Dispose();
        HostProcess.DeleteFolder(_data);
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
