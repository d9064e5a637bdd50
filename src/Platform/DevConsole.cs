namespace Platform;

public enum ConsoleLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The developer console: lines go to standard error when <see cref="Echo"/> is on, to <see cref="Logged"/>
/// listeners, and to a short ring of recent lines that tests read. Secrets read from the settings are masked
/// before a line goes anywhere.
/// </summary>
public sealed class DevConsole
{
    private const int Keep = 2000;
    private readonly Queue<(ConsoleLevel Level, string Text)> _recent = new();
    private readonly Lock _lock = new();

    public bool Echo { get; set; }

    /// <summary>Whether this is a developer build (the phone's debug-build flag).</summary>
    public bool IsDebugBuild { get; set; }

    public event Action<ConsoleLevel, string>? Logged;

    public void Log(string text) => Write(ConsoleLevel.Info, text);

    public void Warning(string text) => Write(ConsoleLevel.Warning, text);

    public void Error(string text) => Write(ConsoleLevel.Error, text);

    public void Exception(Exception e) => Write(ConsoleLevel.Error, e.GetType().Name + ": " + e.Message + Environment.NewLine + e.StackTrace);

    public IReadOnlyList<(ConsoleLevel Level, string Text)> Recent
    {
        get
        {
            lock (_lock)
            {
                return [.. _recent];
            }
        }
    }

    public bool Contains(string fragment, ConsoleLevel? level = null)
    {
        lock (_lock)
        {
            foreach (var (l, t) in _recent)
            {
                if ((level is null || l == level) && t.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    public void ClearRecent()
    {
        lock (_lock)
        {
            _recent.Clear();
        }
    }

    private void Write(ConsoleLevel level, string text)
    {
        text = Engine.Settings.Redact(text);
        lock (_lock)
        {
            _recent.Enqueue((level, text));
            while (_recent.Count > Keep)
            {
                _recent.Dequeue();
            }
        }
        if (Echo)
        {
            var tag = level switch
            {
                ConsoleLevel.Warning => "[warn] ",
                ConsoleLevel.Error => "[error] ",
                _ => "",
            };
            System.Console.Error.WriteLine(tag + text);
        }
        Logged?.Invoke(level, text);
    }
}
