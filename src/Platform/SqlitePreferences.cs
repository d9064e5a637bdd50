using Microsoft.Data.Sqlite;

namespace Platform;

/// <summary>
/// The durable preferences store: one SQLite file with a write-ahead log and full synchronous commits, so a
/// killed process or a power cut leaves no torn record. Outside a frame each write is on disk before it
/// returns; the writes of one frame are committed together at its end, so a crash part-way through a frame
/// keeps every write of the frames before and none of that frame's; <see cref="RunInTransaction"/> and
/// <see cref="Save"/> commit at once, with the frame's writes so far.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IFrameBatchedPreferences, IDisposable
{
    /// <summary>The savepoint of a unit inside a frame's batch.</summary>
    private const string Unit = "unit";

    private readonly SqliteConnection _db;
    private readonly SqliteCommand _set;
    private readonly SqliteCommand _delete;
    private readonly Dictionary<string, (string? S, long I, bool IsInt)> _cache = new(StringComparer.Ordinal);
    private SqliteTransaction? _transaction;
    private bool _inFrame;
    private int _units;
    private bool _disposed;

    public SqlitePreferences(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        FilePath = path;
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            _db.Open();
            var mode = Scalar("PRAGMA journal_mode=WAL;");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                Engine.Console.Warning($"The preferences store runs without a write-ahead log here (journal mode {mode}); commits stay synchronous.");
            }
            Exec("PRAGMA synchronous=FULL;");
            // Where the system's sync does not reach the disk itself, ask for the full flush.
            Exec("PRAGMA fullfsync=ON;");
            Exec("PRAGMA checkpoint_fullfsync=ON;");
            Exec("CREATE TABLE IF NOT EXISTS prefs (k TEXT PRIMARY KEY NOT NULL, s TEXT, i INTEGER, kind INTEGER NOT NULL) WITHOUT ROWID;");
            _set = Prepare("INSERT INTO prefs (k, s, i, kind) VALUES ($k, $s, $i, $kind) ON CONFLICT(k) DO UPDATE SET s = excluded.s, i = excluded.i, kind = excluded.kind;", "$k", "$s", "$i", "$kind");
            _delete = Prepare("DELETE FROM prefs WHERE k = $k;", "$k");
            ReadAll();
        }
        catch (SqliteException e)
        {
            _set?.Dispose();
            _delete?.Dispose();
            _db.Dispose();
            // The file is left as it is, so nothing saved is lost to a start that could not read it.
            throw new InvalidOperationException($"The preferences store '{path}' cannot be opened: {e.Message}", e);
        }
    }

    public string FilePath { get; }

    public IReadOnlyCollection<string> Keys => [.. _cache.Keys];

    public void SetString(string key, string value) => Write(key, value, 0, false);

    public string GetString(string key, string defaultValue = "")
        => _cache.TryGetValue(key, out var v) && !v.IsInt ? v.S ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Write(key, null, value, true);

    public int GetInt(string key, int defaultValue = 0)
        => _cache.TryGetValue(key, out var v) && v.IsInt ? (int)v.I : defaultValue;

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public void DeleteKey(string key)
    {
        Begin();
        _delete.Parameters[0].Value = key;
        _delete.Transaction = _transaction;
        _delete.ExecuteNonQuery();
        _cache.Remove(key);
    }

    public void DeleteAll()
    {
        Begin();
        using var cmd = _db.CreateCommand();
        cmd.Transaction = _transaction;
        cmd.CommandText = "DELETE FROM prefs;";
        cmd.ExecuteNonQuery();
        _cache.Clear();
    }

    public void Save()
    {
        if (_units > 0)
        {
            return;
        }
        CommitPending();
        Exec("PRAGMA wal_checkpoint(PASSIVE);");
    }

    public void BeginFrame() => _inFrame = true;

    public void EndFrame()
    {
        _inFrame = false;
        if (_units == 0 && !_disposed)
        {
            CommitPending();
        }
    }

    public void RunInTransaction(Action changes)
    {
        if (_units > 0)
        {
            changes();
            return;
        }
        var before = new Dictionary<string, (string? S, long I, bool IsInt)>(_cache, StringComparer.Ordinal);
        var pending = _transaction is not null;
        _transaction ??= _db.BeginTransaction();
        _transaction.Save(Unit);
        _units++;
        try
        {
            changes();
        }
        catch
        {
            _units--;
            UndoUnit(before, pending);
            throw;
        }
        _units--;
        try
        {
            _transaction.Release(Unit);
            // A unit is on disk when it returns, so a caller may tell another party that it is done.
            CommitPending();
        }
        catch (SqliteException)
        {
            // A commit that did not reach the disk (a full disk) loses the whole batch: the cache goes back to
            // what the file holds, and the frame's writes before the unit are written again for the frame's end.
            ReviveFrame(before);
            throw;
        }
    }

    /// <summary>
    /// Undoes a unit that threw: only its own writes go; the frame's writes before it stay, to be committed with
    /// the frame. When the error already ended the whole transaction (SQLite does so on a full disk), the batch is
    /// rebuilt from the cache as it stood before the unit.
    /// </summary>
    private void UndoUnit(Dictionary<string, (string? S, long I, bool IsInt)> before, bool pending)
    {
        try
        {
            _transaction!.Rollback(Unit);
            _transaction.Release(Unit);
            if (!pending)
            {
                _transaction.Rollback();
                _transaction.Dispose();
                _transaction = null;
            }
            RestoreCache(before);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            ReviveFrame(before);
        }
    }

    /// <summary>
    /// After the batch was lost: the cache is read back from the file, then the writes of the frame before the
    /// failed unit (the difference between <paramref name="before"/> and the file) are written again into a new
    /// batch. If even that fails, the cache stays what the file holds.
    /// </summary>
    private void ReviveFrame(Dictionary<string, (string? S, long I, bool IsInt)> before)
    {
        DropTransaction();
        ReadAll();
        var stored = new Dictionary<string, (string? S, long I, bool IsInt)>(_cache, StringComparer.Ordinal);
        try
        {
            foreach (var (k, v) in before)
            {
                if (!stored.TryGetValue(k, out var s) || s != v)
                {
                    Write(k, v.S, v.I, v.IsInt);
                }
            }
            foreach (var k in stored.Keys)
            {
                if (!before.ContainsKey(k))
                {
                    DeleteKey(k);
                }
            }
            if (!_inFrame)
            {
                CommitPending();
            }
        }
        catch (SqliteException e)
        {
            Engine.Console.Error("The preferences store could not keep the frame's earlier writes after a failed unit: " + e.Message);
            DropTransaction();
            ReadAll();
        }
    }

    private void DropTransaction()
    {
        if (_transaction is null)
        {
            return;
        }
        try
        {
            _transaction.Rollback();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // The error that brought us here ended the transaction already.
        }
        _transaction.Dispose();
        _transaction = null;
    }

    private void RestoreCache(Dictionary<string, (string? S, long I, bool IsInt)> values)
    {
        _cache.Clear();
        foreach (var (k, v) in values)
        {
            _cache[k] = v;
        }
    }

    private void ReadAll()
    {
        _cache.Clear();
        using var all = _db.CreateCommand();
        all.CommandText = "SELECT k, s, i, kind FROM prefs;";
        using var r = all.ExecuteReader();
        while (r.Read())
        {
            var isInt = r.GetInt32(3) == 1;
            _cache[r.GetString(0)] = (r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? 0 : r.GetInt64(2), isInt);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            CommitPending();
        }
        finally
        {
            _set.Dispose();
            _delete.Dispose();
            _db.Dispose();
        }
    }

    /// <summary>Opens the transaction that gathers the frame's writes, when inside a frame and none is open.</summary>
    private void Begin()
    {
        if (_transaction is null && _inFrame)
        {
            _transaction = _db.BeginTransaction();
        }
    }

    private void CommitPending()
    {
        if (_transaction is null)
        {
            return;
        }
        try
        {
            _transaction.Commit();
        }
        finally
        {
            _transaction.Dispose();
            _transaction = null;
        }
    }

    private void Write(string key, string? s, long i, bool isInt)
    {
        Begin();
        _set.Parameters[0].Value = key;
        _set.Parameters[1].Value = (object?)s ?? DBNull.Value;
        _set.Parameters[2].Value = i;
        _set.Parameters[3].Value = isInt ? 1 : 0;
        _set.Transaction = _transaction;
        _set.ExecuteNonQuery();
        _cache[key] = (s, i, isInt);
    }

    private string? Scalar(string sql)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Exec(string sql)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] names)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var n in names)
        {
            cmd.Parameters.Add(new SqliteParameter { ParameterName = n });
        }
        cmd.Prepare();
        return cmd;
    }
}
