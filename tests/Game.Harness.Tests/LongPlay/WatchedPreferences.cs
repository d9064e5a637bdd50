using Platform;

namespace Game.Tests.LongPlay;

/// <summary>
/// The durable store with an ear on the game's writes: the long play counts them and notes when the statistics
/// record went out, and it times the store's commits on the thread's clock. What the store commits, and when,
/// the store tells itself.
/// </summary>
internal sealed class WatchedPreferences(SqlitePreferences inner) : IPreferences, IFrameBatchedPreferences
{
    /// <summary>The writes and deletions so far.</summary>
    public long Writes { get; private set; }

    /// <summary>
    /// The thread's time in the store's commits so far, in milliseconds: the frame's end, a save and a unit's
    /// own part, less the game's changes inside it. The store's disk work costs the thread time of its own on
    /// the system's side, which a busy disk stretches; it is the platform's, not the game's.
    /// </summary>
    public double CommitMs { get; private set; }

    /// <summary>Told of every text key written, after the write.</summary>
    public Action<string>? Wrote { get; init; }

    /// <summary>Told after every write and deletion, once it is counted.</summary>
    public Action? AfterWrite { get; set; }

    public IReadOnlyCollection<string> Keys => inner.Keys;

    public void SetString(string key, string value)
    {
        inner.SetString(key, value);
        Writes++;
        Wrote?.Invoke(key);
        AfterWrite?.Invoke();
    }

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        Writes++;
        AfterWrite?.Invoke();
    }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public bool HasKey(string key) => inner.HasKey(key);

    public void DeleteKey(string key)
    {
        inner.DeleteKey(key);
        Writes++;
        AfterWrite?.Invoke();
    }

    public void DeleteAll()
    {
        inner.DeleteAll();
        Writes++;
        AfterWrite?.Invoke();
    }

    public void Save()
    {
        var start = ThreadClock.Milliseconds();
        try
        {
            inner.Save();
        }
        finally
        {
            CommitMs += ThreadClock.Milliseconds() - start;
        }
    }

    public void RunInTransaction(Action changes)
    {
        var start = ThreadClock.Milliseconds();
        var inside = 0.0;
        try
        {
            inner.RunInTransaction(() =>
            {
                var from = ThreadClock.Milliseconds();
                try
                {
                    changes();
                }
                finally
                {
                    inside += ThreadClock.Milliseconds() - from;
                }
            });
        }
        finally
        {
            CommitMs += ThreadClock.Milliseconds() - start - inside;
        }
    }

    public void BeginFrame() => inner.BeginFrame();

    public void EndFrame()
    {
        var start = ThreadClock.Milliseconds();
        try
        {
            inner.EndFrame();
        }
        finally
        {
            CommitMs += ThreadClock.Milliseconds() - start;
        }
    }
}
