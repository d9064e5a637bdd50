namespace Platform;

/// <summary>
/// The service on a machine without one: the check passes from a worker thread (as the phone's does), no
/// token or message ever arrives, and analytics events go to the developer console.
/// </summary>
public sealed class OfflineMessagingService : IMessagingService
{
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add { }
        remove { }
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add { }
        remove { }
    }

    public void CheckDependencies(Action<DependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        ThreadPool.QueueUserWorkItem(_ => done(DependencyStatus.Available));
    }

    public void LogEvent(string name) => Engine.DevConsole.Log("Analytics event: " + name);

    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        Engine.DevConsole.Log("Analytics event: " + name + " (" + parameters.Count + " parameters)");
    }
}
