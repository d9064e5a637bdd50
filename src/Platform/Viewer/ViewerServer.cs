using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Reflection;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Platform;

/// <summary>
/// A local web page that shows the running game: it serves the page on 127.0.0.1 and keeps one WebSocket per
/// open page. The main thread hands it messages to broadcast; each page has its own send queue, so a slow or
/// closed page never holds the frame loop up. Messages from pages arrive on pool threads.
/// </summary>
public sealed class ViewerServer : IAsyncDisposable
{
    private const int QueueLimit = 240;
    private readonly ConcurrentDictionary<int, Client> _clients = new();
    private readonly int _port;
    private WebApplication? _app;
    private int _nextId;

    public ViewerServer(int port) => _port = port;

    /// <summary>The page's address once started.</summary>
    public Uri? Address { get; private set; }

    public int ClientCount => _clients.Count;

    /// <summary>A page sent a message (input); raised on a pool thread.</summary>
    public event Action<string>? MessageReceived;

    public async Task StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, _port));
        var app = builder.Build();
        app.UseWebSockets();
        var page = LoadPage();
        app.MapGet("/", () => Results.Content(page, "text/html; charset=utf-8"));
        app.Map("/ws", HandleSocket);
        await app.StartAsync().ConfigureAwait(false);
        _app = app;
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var address = addresses?.FirstOrDefault() ?? $"http://127.0.0.1:{_port}";
        Address = new Uri(address);
    }

    /// <summary>Ids of pages that joined or fell behind and need the whole picture again.</summary>
    public List<int> TakeClientsNeedingSnapshot()
    {
        var list = new List<int>();
        foreach (var (id, c) in _clients)
        {
            if (Interlocked.Exchange(ref c.NeedsSnapshot, 0) == 1)
            {
                c.Clear();
                list.Add(id);
            }
        }
        return list;
    }

    /// <summary>Queues a message for one page.</summary>
    public void Send(int clientId, string message)
    {
        if (_clients.TryGetValue(clientId, out var c))
        {
            c.Enqueue(message);
        }
    }

    /// <summary>Queues a message for every page that is up to date.</summary>
    public void Broadcast(string message)
    {
        foreach (var c in _clients.Values)
        {
            if (Volatile.Read(ref c.NeedsSnapshot) == 0)
            {
                c.Enqueue(message);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients.Values)
        {
            c.Close();
        }
        if (_app is not null)
        {
            await _app.StopAsync().ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
            _app = null;
        }
    }

    private async Task HandleSocket(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var id = Interlocked.Increment(ref _nextId);
        var client = new Client(socket);
        _clients[id] = client;
        try
        {
            var sending = client.PumpAsync(context.RequestAborted);
            await ReceiveAsync(socket, context.RequestAborted).ConfigureAwait(false);
            client.Close();
            await sending.ConfigureAwait(false);
            if (socket.State == WebSocketState.CloseReceived)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", context.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // A page that went away just stops getting frames.
        }
        finally
        {
            _clients.TryRemove(id, out _);
            client.Close();
            client.Dispose();
        }
    }

    private async Task ReceiveAsync(WebSocket socket, CancellationToken cancel)
    {
        var buffer = new byte[4096];
        var text = new StringBuilder();
        while (socket.State == WebSocketState.Open)
        {
            var r = await socket.ReceiveAsync(buffer, cancel).ConfigureAwait(false);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                break;
            }
            text.Append(Encoding.UTF8.GetString(buffer, 0, r.Count));
            if (text.Length > 65536)
            {
                break;
            }
            if (r.EndOfMessage)
            {
                var message = text.ToString();
                text.Clear();
                MessageReceived?.Invoke(message);
            }
        }
    }

    private static string LoadPage()
    {
        var asm = Assembly.GetExecutingAssembly();
        using var stream = asm.GetManifestResourceStream("Platform.Viewer.viewer.html")
            ?? throw new InvalidOperationException("The viewer page is missing from the platform assembly.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private sealed class Client(WebSocket socket) : IDisposable
    {
        private readonly ConcurrentQueue<string> _queue = new();
        private readonly SemaphoreSlim _signal = new(0);
        private volatile bool _closed;
        public int NeedsSnapshot = 1;

        public void Enqueue(string message)
        {
            if (_closed)
            {
                return;
            }
            if (_queue.Count >= QueueLimit)
            {
                // Too far behind: drop the backlog and send the whole picture again.
                Interlocked.Exchange(ref NeedsSnapshot, 1);
                return;
            }
            _queue.Enqueue(message);
            _signal.Release();
        }

        public void Clear()
        {
            while (_queue.TryDequeue(out _))
            {
            }
        }

        public void Close()
        {
            if (_closed)
            {
                return;
            }
            _closed = true;
            _signal.Release();
        }

        public void Dispose() => _signal.Dispose();

        public async Task PumpAsync(CancellationToken cancel)
        {
            try
            {
                while (!_closed && !cancel.IsCancellationRequested)
                {
                    await _signal.WaitAsync(cancel).ConfigureAwait(false);
                    while (_queue.TryDequeue(out var message))
                    {
                        if (socket.State != WebSocketState.Open)
                        {
                            return;
                        }
                        await socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, cancel).ConfigureAwait(false);
                    }
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
            {
                // The page went away.
            }
        }
    }
}
