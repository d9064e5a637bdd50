/*
 * Forwards every call to the SQLite store it wraps, which holds all the data and the batching
 * state, and adds only a counter.
 */
using Platform;

namespace Game.Tests.Save;

/// <summary>A store over another that counts the look-ups of a key (<see cref="IPreferences.HasKey"/>) made through it.</summary>
internal sealed class LookUpCountingPreferences(SqlitePreferences inner) : IPreferences, IFrameBatchedPreferences
{
    /// <summary>
    /// Never goes down, even on DeleteAll, so one step's look-ups are the difference between two
    /// readings.
    /// </summary>
    public int LookUps { get; private set; }

    public IReadOnlyCollection<string> Keys => inner.Keys;

    public bool HasKey(string key)
    {
        // Counted before the inner call, so a look-up that finds nothing counts too.
        LookUps++;
        return inner.HasKey(key);
    }

    public void SetString(string key, string value) => inner.SetString(key, value);

    /// <summary>
    /// Reads leave the count alone, even when they fall back to the default.
    /// </summary>
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) => inner.SetInt(key, value);

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public void DeleteAll() => inner.DeleteAll();

    public void Save() => inner.Save();

    public void RunInTransaction(Action changes) => inner.RunInTransaction(changes);

    public void BeginFrame() => inner.BeginFrame();

    public void EndFrame() => inner.EndFrame();
}
