using System.Diagnostics;
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>
/// The durable store with a stopwatch around it: the time a frame spends waiting on the disk is not the game's
/// own work, so the frame budget is measured without it.
/// </summary>
internal sealed class TimedPreferences(SqlitePreferences inner) : IPreferences, IFrameBatchedPreferences, IDisposable
{
    private long _ticks;

    public SqlitePreferences Inner { get; } = inner;

    /// <summary>Told after every commit of the durable store: the states a crash can leave behind.</summary>
    public Action? Committed { get; set; }

    /// <summary>Stopwatch ticks spent in the store so far.</summary>
    public long StoreTicks => _ticks;

    public IReadOnlyCollection<string> Keys => Inner.Keys;

    public void SetString(string key, string value) => Timed(() => Inner.SetString(key, value));

    public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Timed(() => Inner.SetInt(key, value));

    public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);

    public bool HasKey(string key) => Inner.HasKey(key);

    public void DeleteKey(string key) => Timed(() => Inner.DeleteKey(key));

    public void DeleteAll() => Timed(Inner.DeleteAll);

    public void Save()
    {
        Timed(Inner.Save);
        Committed?.Invoke();
    }

    public void BeginFrame() => Inner.BeginFrame();

    public void EndFrame()
    {
        Timed(Inner.EndFrame);
        Committed?.Invoke();
    }

    public void RunInTransaction(Action changes)
    {
        var start = Stopwatch.GetTimestamp();
        var inside = _ticks;
        try
        {
            Inner.RunInTransaction(changes);
        }
        finally
        {
            // The changes' own writes counted themselves; the commit is what is left.
            var spent = Stopwatch.GetTimestamp() - start;
            _ticks = inside + spent;
        }
        Committed?.Invoke();
    }

    /// <summary>Every key and value, in key order: what a restart reads back.</summary>
    public SortedDictionary<string, string> Dump()
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var k in Inner.Keys)
        {
            all[k] = Inner.HasKey(k) && Inner.GetString(k, "\u0000") is var s && s != "\u0000"
                ? "s:" + s
                : "i:" + Inner.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return all;
    }

    public void Dispose() => Inner.Dispose();

    private void Timed(Action write)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            write();
        }
        finally
        {
            _ticks += Stopwatch.GetTimestamp() - start;
        }
    }
}
