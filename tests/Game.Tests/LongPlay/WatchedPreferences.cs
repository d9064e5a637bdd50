using Platform;

namespace Game.Tests.LongPlay;

/// <summary>
/// The durable store with an ear on the game's writes: the long play counts them and notes when the statistics
/// record went out. What the store commits, and when, the store tells itself.
/// </summary>
internal sealed class WatchedPreferences(SqlitePreferences inner) : IPreferences, IFrameBatchedPreferences
{
    /// <summary>The writes and deletions so far.</summary>
    public long Writes { get; private set; }

    /// <summary>Told of every text key written, after the write.</summary>
    public Action<string>? Wrote { get; init; }

    public IReadOnlyCollection<string> Keys => inner.Keys;

    public void SetString(string key, string value)
    {
        inner.SetString(key, value);
        Writes++;
        Wrote?.Invoke(key);
    }

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        Writes++;
    }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public bool HasKey(string key) => inner.HasKey(key);

    public void DeleteKey(string key)
    {
        inner.DeleteKey(key);
        Writes++;
    }

    public void DeleteAll()
    {
        inner.DeleteAll();
        Writes++;
    }

    public void Save() => inner.Save();

    public void RunInTransaction(Action changes) => inner.RunInTransaction(changes);

    public void BeginFrame() => inner.BeginFrame();

    public void EndFrame() => inner.EndFrame();
}
