using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// A durable store whose first frame to end after a unit has returned is lost: its file is copied as it stands
/// at that frame's end, before the frame's own commit, which is what a failed commit (a full disk) or a kill
/// there leaves. The copy holds only what was on disk: what the unit committed, and nothing written after it or
/// beside it outside a unit. Installed over the engine's SQLite store between two frames.
/// </summary>
internal sealed class FrameLostAfterUnit : IPreferences, IFrameBatchedPreferences
{
    private readonly SqlitePreferences _inner;
    private readonly string _copy;
    private bool _unitReturned;

    private FrameLostAfterUnit(SqlitePreferences inner, string copy) => (_inner, _copy) = (inner, copy);

    /// <summary>Whether a frame has ended after a unit, and the file was copied as it stood.</summary>
    public bool Copied { get; private set; }

    public IReadOnlyCollection<string> Keys => _inner.Keys;

    /// <summary>Puts itself over the engine's store; the file is copied to <paramref name="copy"/> (with its log).</summary>
    public static FrameLostAfterUnit Install(string copy)
    {
        var store = new FrameLostAfterUnit((SqlitePreferences)Engine.Prefs, copy);
        Engine.Prefs = store;
        return store;
    }

    /// <summary>The game's own store again.</summary>
    public void Remove() => Engine.Prefs = _inner;

    public void SetString(string key, string value) => _inner.SetString(key, value);

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) => _inner.SetInt(key, value);

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public void DeleteAll() => _inner.DeleteAll();

    public void Save() => _inner.Save();

    public void RunInTransaction(Action changes)
    {
        _inner.RunInTransaction(changes);
        _unitReturned = true;
    }

    public void BeginFrame() => _inner.BeginFrame();

    public void EndFrame()
    {
        if (_unitReturned && !Copied)
        {
            // The log holds the committed frames; any frame of the open batch it holds has no commit mark, so
            // opening the copy reads past it as a restart after a crash does.
            File.Copy(_inner.FilePath, _copy, overwrite: true);
            if (File.Exists(_inner.FilePath + "-wal"))
            {
                File.Copy(_inner.FilePath + "-wal", _copy + "-wal", overwrite: true);
            }
            Copied = true;
        }
        _inner.EndFrame();
    }

    /// <summary>Deletes the copy and its log.</summary>
    public static void Delete(string copy)
    {
        foreach (var f in new[] { copy, copy + "-wal", copy + "-shm" })
        {
            File.Delete(f);
        }
    }
}
