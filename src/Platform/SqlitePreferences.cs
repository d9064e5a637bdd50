using Microsoft.Data.Sqlite;

namespace Platform;

/// <summary>
/// The durable preferences store: one SQLite file with a write-ahead log and full synchronous commits, so each
/// write is on disk before it returns and a killed process or a power cut leaves no torn record.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _set;
    private readonly SqliteCommand _delete;
    private readonly Dictionary<string, (string? S, long I, bool IsInt)> _cache = new(StringComparer.Ordinal);
    private SqliteTransaction? _transaction;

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
            using var all = _db.CreateCommand();
            all.CommandText = "SELECT k, s, i, kind FROM prefs;";
            using var r = all.ExecuteReader();
            while (r.Read())
            {
                var isInt = r.GetInt32(3) == 1;
                _cache[r.GetString(0)] = (r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? 0 : r.GetInt64(2), isInt);
            }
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
        _delete.Parameters[0].Value = key;
        _delete.Transaction = _transaction;
        _delete.ExecuteNonQuery();
        _cache.Remove(key);
    }

    public void DeleteAll()
    {
        using var cmd = _db.CreateCommand();
        cmd.Transaction = _transaction;
        cmd.CommandText = "DELETE FROM prefs;";
        cmd.ExecuteNonQuery();
        _cache.Clear();
    }

    public void Save()
    {
        if (_transaction is null)
        {
            Exec("PRAGMA wal_checkpoint(PASSIVE);");
        }
    }

    public void RunInTransaction(Action changes)
    {
        if (_transaction is not null)
        {
            changes();
            return;
        }
        var before = new Dictionary<string, (string? S, long I, bool IsInt)>(_cache, StringComparer.Ordinal);
        _transaction = _db.BeginTransaction();
        try
        {
            changes();
            _transaction.Commit();
        }
        catch
        {
            _transaction.Rollback();
            _cache.Clear();
            foreach (var (k, v) in before)
            {
                _cache[k] = v;
            }
            throw;
        }
        finally
        {
            _transaction.Dispose();
            _transaction = null;
        }
    }

    public void Dispose()
    {
        _set.Dispose();
        _delete.Dispose();
        _db.Dispose();
    }

    private void Write(string key, string? s, long i, bool isInt)
    {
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
