namespace Platform;

/// <summary>Outcome of the messaging and analytics service's dependency check; only <see cref="Available"/> lets it run.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdateRequired,
    UnavailableOther,
}

/// <summary>A push registration token handed out by the messaging service.</summary>
public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>A push message that arrived while the game runs.</summary>
public sealed class MessageReceivedEventArgs(string from, IReadOnlyDictionary<string, string>? data = null) : EventArgs
{
    public string From { get; } = from;

    public IReadOnlyDictionary<string, string> Data { get; } = data ?? new Dictionary<string, string>();
}

/// <summary>One analytics event as it was sent.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters);

/// <summary>
/// The phone's push-messaging and analytics service. The dependency check and both events may report on
/// any thread: whoever handles them posts their work to <see cref="MainThread"/>.
/// </summary>
public interface IMessagingService
{
    /// <summary>Starts the dependency check; <paramref name="done"/> gets its status once, possibly on another thread.</summary>
    void CheckDependencies(Action<DependencyStatus> done);

    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyDictionary<string, object> parameters);
}
