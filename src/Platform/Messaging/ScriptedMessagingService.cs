namespace Platform;

/// <summary>
/// A messaging service for tests: the dependency check answers <see cref="Status"/> on the next frame
/// (or only when <see cref="CompleteCheck"/> is called while <see cref="HoldCheck"/> is set), tokens and
/// messages are raised on demand, and every analytics event is recorded.
/// </summary>
public sealed class ScriptedMessagingService : IMessagingService
{
    private readonly List<AnalyticsEvent> _events = [];
    private Action<DependencyStatus>? _pending;

    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>Keeps the check unanswered until <see cref="CompleteCheck"/>.</summary>
    public bool HoldCheck { get; set; }

    public int CheckCount { get; private set; }

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public bool HasTokenHandler => TokenReceived is not null;

    public bool HasMessageHandler => MessageReceived is not null;

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public void CheckDependencies(Action<DependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        CheckCount++;
        if (HoldCheck)
        {
            _pending = done;
            return;
        }
        var status = Status;
        MainThread.Post(() => done(status));
    }

    /// <summary>Answers a held check now, from the caller's thread.</summary>
    public void CompleteCheck(DependencyStatus status)
    {
        var done = _pending ?? throw new InvalidOperationException("No dependency check is waiting.");
        _pending = null;
        done(status);
    }

    public void RaiseToken(string token) => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token));

    public void RaiseMessage(string from) => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(from));

    public void LogEvent(string name) => _events.Add(new AnalyticsEvent(name, new Dictionary<string, object>()));

    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters)
        => _events.Add(new AnalyticsEvent(name, new Dictionary<string, object>(parameters)));
}
