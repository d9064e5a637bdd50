namespace Platform;

/// <summary>
/// The key-value preferences store of strings and integers. A key holds one kind at a time; reading it as the
/// other kind gives the default.
/// </summary>
public interface IPreferences
{
    void SetString(string key, string value);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    int GetInt(string key, int defaultValue = 0);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes every write so far durable (they already are, for the durable store).</summary>
    void Save();

    /// <summary>
    /// Runs the changes as one unit: all of them are kept, or none when the action throws or the unit cannot be
    /// made durable. Then the exception reaches the caller, and what the store reads equals what it holds.
    /// </summary>
    void RunInTransaction(Action changes);

    /// <summary>A copy of every key, for snapshots and tests; deleting while going through it is safe.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>
    /// A store in memory holding every row as it stands now, texts and numbers alike, which no later write to this
    /// store changes: another thread may read it while this one goes on writing.
    /// </summary>
    MemoryPreferences Snapshot()
    {
        var copy = new MemoryPreferences();
        foreach (var key in Keys)
        {
            // A number row answers with its own value whatever the default; a text row with the default.
            if (GetInt(key, 1) == GetInt(key, 2))
            {
                copy.SetInt(key, GetInt(key));
            }
            else
            {
                copy.SetString(key, GetString(key));
            }
        }
        return copy;
    }
}

/// <summary>A store that gathers the writes of one frame into one commit; the frame loop opens and closes each frame's batch.</summary>
public interface IFrameBatchedPreferences
{
    void BeginFrame();

    /// <summary>Commits the frame's writes, unless a unit of <see cref="IPreferences.RunInTransaction"/> is still open.</summary>
    void EndFrame();
}

/// <summary>A store kept in memory, for tests.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private Dictionary<string, (string? S, long I, bool IsInt)> _values;

    public MemoryPreferences() => _values = new(StringComparer.Ordinal);

    /// <summary>A store holding these rows, which it owns from now on.</summary>
    internal MemoryPreferences(Dictionary<string, (string? S, long I, bool IsInt)> values) => _values = values;

    public int WriteCount { get; private set; }

    public IReadOnlyCollection<string> Keys => [.. _values.Keys];

    public void SetString(string key, string value)
    {
        _values[key] = (value, 0, false);
        WriteCount++;
    }

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && !v.IsInt ? v.S ?? defaultValue : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = (null, value, true);
        WriteCount++;
    }

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.IsInt ? (int)v.I : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public void Save()
    {
    }

    public MemoryPreferences Snapshot() => new(new Dictionary<string, (string? S, long I, bool IsInt)>(_values, StringComparer.Ordinal));

    public void RunInTransaction(Action changes)
    {
        var before = new Dictionary<string, (string? S, long I, bool IsInt)>(_values, StringComparer.Ordinal);
        try
        {
            changes();
        }
        catch
        {
            _values = before;
            throw;
        }
    }
}
