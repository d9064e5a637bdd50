using System.Text.Json;
using Game.Tests.RewardPoints;
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>
/// A local reward-points service on the plain protocol: the link page links the player who opens it, the
/// lookup answers the linked serial or "not linked", awards are granted and the daily login is answered.
/// Answers come on the next frame, as the network's would. It keeps its own ledger of points by day; it sets
/// no daily cap, so a step plays the same in a child process and in its replay.
/// </summary>
internal sealed class LocalQuillfair : IWebTransport
{
    public const long Serial = 424242;

    private readonly Func<DateTime> _today;

    public LocalQuillfair(Func<DateTime> today) => _today = today;

    public bool Linked { get; set; }

    /// <summary>Points granted, by local day.</summary>
    public Dictionary<DateTime, int> Granted { get; } = [];

    /// <summary>Daily logins received, by local day.</summary>
    public Dictionary<DateTime, int> Logins { get; } = [];

    /// <summary>The link page: opening it links the account, as a player who finishes it would.</summary>
    public void OnUrl(string url)
    {
        if (url.Contains("/ZMLGame/", StringComparison.Ordinal))
        {
            Linked = true;
        }
    }

    public Task Send(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var answer = Answer(request);
        MainThread.Post(() => request.Complete(200, answer));
        return Task.CompletedTask;
    }

    private string Answer(WebRequest request)
    {
        var path = new Uri(request.Url).AbsolutePath;
        switch (path)
        {
            case "/GameGetDAccount":
                return Linked ? QFWire.Lookup(1, Serial) : QFWire.Lookup(10300);
            case "/GameQFUPD":
            {
                if (!Linked)
                {
                    return QFWire.Award(10200);
                }
                using var body = JsonDocument.Parse(request.Body ?? "{}");
                var points = body.RootElement.GetProperty("qf").GetInt32();
                var day = _today().Date;
                Granted[day] = Granted.GetValueOrDefault(day) + points;
                return QFWire.Award(1, points);
            }
            case "/DailyLogin":
                Logins[_today().Date] = Logins.GetValueOrDefault(_today().Date) + 1;
                return "{\"result\":1}";
            default:
                return QFWire.Award(1001);
        }
    }
}
