using System.Diagnostics;
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>
/// The durable store with a stopwatch around it: the time a frame spends waiting on the disk is not the game's
/// own work, so the frame budget is measured without it. The game's work inside a unit is the game's, not the
/// store's.
/// </summary>
internal sealed class TimedPreferences(SqlitePreferences inner) : IPreferences, IFrameBatchedPreferences, IDisposable
{
    private long _ticks;
    private bool _inFrame;
    private int _units;
    private bool _dirty;

    public SqlitePreferences Inner { get; } = inner;

    /// <summary>Told after every commit that changed the durable store: the states a crash can leave behind.</summary>
    public Action? Committed { get; set; }

    /// <summary>Stopwatch ticks spent in the store so far.</summary>
    public long StoreTicks => _ticks;

    public IReadOnlyCollection<string> Keys => Inner.Keys;

    /// <summary>Told of every key written, after the write.</summary>
    public Action<string>? Wrote { get; set; }

    public void SetString(string key, string value)
    {
        Written(() => Inner.SetString(key, value));
        Wrote?.Invoke(key);
    }

    public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Written(() => Inner.SetInt(key, value));

    public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);

    public bool HasKey(string key) => Inner.HasKey(key);

    public void DeleteKey(string key) => Written(() => Inner.DeleteKey(key));

    public void DeleteAll() => Written(Inner.DeleteAll);

    public void Save()
    {
        Timed(Inner.Save);
        if (_units == 0)
        {
            Commit();
        }
    }

    public void BeginFrame()
    {
        _inFrame = true;
        Inner.BeginFrame();
    }

    public void EndFrame()
    {
        _inFrame = false;
        Timed(Inner.EndFrame);
        if (_units == 0)
        {
            Commit();
        }
    }

    public void RunInTransaction(Action changes)
    {
        var start = Stopwatch.GetTimestamp();
        var inside = _ticks;
        long game = 0;
        _units++;
        try
        {
            Inner.RunInTransaction(() =>
            {
                var from = Stopwatch.GetTimestamp();
                var writes = _ticks;
                try
                {
                    changes();
                }
                finally
                {
                    // The changes are the game's own work, less the writes they made, which timed themselves.
                    game = Stopwatch.GetTimestamp() - from - (_ticks - writes);
                }
            });
        }
        finally
        {
            _units--;
            // The store's time is the unit's, less the game's work inside it.
            _ticks = inside + (Stopwatch.GetTimestamp() - start) - game;
        }
        if (_units == 0)
        {
            Commit();
        }
    }

    private void Commit()
    {
        if (_dirty)
        {
            _dirty = false;
            Committed?.Invoke();
        }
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

    private void Written(Action write)
    {
        Timed(write);
        _dirty = true;
        // Outside a frame and a unit every write is its own commit.
        if (!_inFrame && _units == 0)
        {
            Commit();
        }
    }
}
