using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Platform;

/// <summary>
/// The durable preferences store: one SQLite file with a write-ahead log and full synchronous commits, so a
/// killed process or a power cut leaves no torn record. Outside a frame each write is on disk before it
/// returns; the writes of one frame are committed together at its end. <see cref="RunInTransaction"/> and
/// <see cref="Save"/> commit at once, and take the frame's writes so far with them: a crash part-way through a
/// frame keeps every write of the frames before, and of that frame the writes up to its last unit or save, none
/// after. A commit that fails (a full disk, a file-size limit) loses the writes it carried; from then on the
/// store refuses every write with <see cref="PreferencesWriteException"/>, so no later commit can keep a frame
/// without the ones before it. A write that fails inside a unit is undone with that unit (the frame's earlier
/// writes are kept) and the store goes on; a unit inside another that throws is undone alone, and the outer one
/// goes on. <see cref="Committed"/> tells every commit that put writes on disk, so a caller that must know what a
/// crash can leave behind asks the store instead of guessing its rule.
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
    private PreferencesWriteException? _failure;
    private bool _written;
    private bool _innerLost;
    private long _diskTicks;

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
                Engine.DevConsole.Warning($"The preferences store runs without a write-ahead log here (journal mode {mode}); commits stay synchronous.");
            }
            Exec("PRAGMA synchronous=FULL;");
            // Where the system's sync does not reach the disk itself, ask for the full flush.
            Exec("PRAGMA fullfsync=ON;");
            Exec("PRAGMA checkpoint_fullfsync=ON;");
            Exec("CREATE TABLE IF NOT EXISTS prefs (k TEXT PRIMARY KEY NOT NULL, s TEXT, i INTEGER, kind INTEGER NOT NULL) WITHOUT ROWID;");
            _set = Prepare("INSERT INTO prefs (k, s, i, kind) VALUES ($k, $s, $i, $kind) ON CONFLICT(k) DO UPDATE SET s = excluded.s, i = excluded.i, kind = excluded.kind;", "$k", "$s", "$i", "$kind");
            _delete = Prepare("DELETE FROM prefs WHERE k = $k;", "$k");
            var unknown = ReadAll();
            if (unknown > 0)
            {
                Engine.DevConsole.Warning($"The preferences store holds {unknown} rows of an unknown kind; they read as empty texts.");
            }
        }
        catch (SqliteException e)
        {
            _set?.Dispose();
            _delete?.Dispose();
            _db.Dispose();
            // The file is left as it is, so nothing saved is lost to a start that could not read it.
            throw new InvalidOperationException($"The preferences store '{path}' cannot be opened: {CauseOf(e)}. {e.Message}", e);
        }
    }

    public string FilePath { get; }

    /// <summary>Raised after every commit that put writes on disk, on the thread that made them.</summary>
    public event EventHandler<PreferencesCommittedEventArgs>? Committed;

    /// <summary>The commits that put writes on disk since the store was opened.</summary>
    public long Commits { get; private set; }

    /// <summary>The time spent waiting on the disk so far: commits and the log's checkpoints.</summary>
    public TimeSpan DiskTime => Stopwatch.GetElapsedTime(0, _diskTicks);

    public IReadOnlyCollection<string> Keys => [.. _cache.Keys];

    /// <summary>Every row as this store reads it now, a text of an unknown kind as an empty text.</summary>
    public MemoryPreferences Snapshot() => new(new Dictionary<string, (string? S, long I, bool IsInt)>(_cache, StringComparer.Ordinal));

    public void SetString(string key, string value) => Write(key, value, 0, false);

    /// <summary>A text row's text; a number row, as the interface has it, gives the default (see <see cref="HasKey"/>).</summary>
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
        Statement(_delete.ExecuteNonQuery, PreferencesCommitKind.Write);
        _cache.Remove(key);
    }

    public void DeleteAll()
    {
        Begin();
        using var cmd = _db.CreateCommand();
        cmd.Transaction = _transaction;
        cmd.CommandText = "DELETE FROM prefs;";
        Statement(cmd.ExecuteNonQuery, PreferencesCommitKind.Write);
        _cache.Clear();
    }

    public void Save()
    {
        if (_failure is not null)
        {
            throw _failure;
        }
        if (_units > 0)
        {
            return;
        }
        CommitPending(PreferencesCommitKind.Save);
        var start = Stopwatch.GetTimestamp();
        try
        {
            Exec("PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException e)
        {
            // The committed writes are safe in the log; the file takes them in at a later checkpoint.
            Engine.DevConsole.Warning($"The preferences store '{FilePath}' could not take its log into the file: {e.Message}");
        }
        finally
        {
            _diskTicks += Stopwatch.GetTimestamp() - start;
        }
    }

    public void BeginFrame() => _inFrame = true;

    /// <summary>Commits the frame's writes; throws <see cref="PreferencesWriteException"/> when they could not be kept.</summary>
    public void EndFrame()
    {
        _inFrame = false;
        if (_failure is not null)
        {
            throw _failure;
        }
        if (_units == 0 && !_disposed)
        {
            CommitPending(PreferencesCommitKind.Frame);
        }
    }

    public void RunInTransaction(Action changes)
    {
        if (_units > 0)
        {
            RunInner(changes);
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
            _innerLost = false;
            UndoUnit(before, pending);
            throw;
        }
        _units--;
        if (_innerLost)
        {
            _innerLost = false;
            UndoUnit(before, pending);
            throw new PreferencesWriteException($"The preferences store '{FilePath}' could not undo a unit inside the one being kept.");
        }
        try
        {
            _transaction.Release(Unit);
            // A unit is on disk when it returns, so a caller may tell another party that it is done.
            CommitPending(PreferencesCommitKind.Unit);
        }
        catch (Exception e) when (e is SqliteException or PreferencesWriteException)
        {
            // A commit that did not reach the disk (a full disk) loses the whole batch and stops the store: the
            // cache goes back to what the file holds, so nothing in memory claims more than was kept.
            ReviveFrame(before);
            throw;
        }
    }

    /// <summary>
    /// A unit inside another: a savepoint of its own, so that when it throws (and its caller goes on) only its own
    /// writes go, and the outer unit commits the rest. When the error ended the whole transaction, the outer unit
    /// can keep nothing and fails at its end.
    /// </summary>
    private void RunInner(Action changes)
    {
        var before = new Dictionary<string, (string? S, long I, bool IsInt)>(_cache, StringComparer.Ordinal);
        var name = Unit + _units.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _transaction!.Save(name);
        _units++;
        try
        {
            changes();
        }
        catch
        {
            _units--;
            try
            {
                _transaction.Rollback(name);
                _transaction.Release(name);
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                _innerLost = true;
            }
            RestoreCache(before);
            throw;
        }
        _units--;
        _transaction.Release(name);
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
                _written = false;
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
        if (_failure is not null)
        {
            // The store has stopped: it takes no more writes, so the frame's earlier ones cannot be kept either.
            return;
        }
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
                CommitPending(PreferencesCommitKind.Write);
            }
        }
        catch (Exception e) when (e is SqliteException or PreferencesWriteException)
        {
            Engine.DevConsole.Error("The preferences store could not keep the frame's earlier writes after a failed unit: " + e.Message);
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
        _written = false;
    }

    private void RestoreCache(Dictionary<string, (string? S, long I, bool IsInt)> values)
    {
        _cache.Clear();
        foreach (var (k, v) in values)
        {
            _cache[k] = v;
        }
    }

    /// <summary>Fills the cache from the file; answers how many rows are of a kind the store does not know.</summary>
    private int ReadAll()
    {
        _cache.Clear();
        using var all = _db.CreateCommand();
        all.CommandText = "SELECT k, s, i, kind FROM prefs;";
        using var r = all.ExecuteReader();
        var unknown = 0;
        while (r.Read())
        {
            // Kind 1 is a number row, kind 0 a text row; a row of another kind was written by nothing of ours
            // and reads as an empty text, so the reader that owns the key sees it and can report it.
            var kind = r.GetInt64(3);
            var isInt = kind == 1;
            unknown += kind is 0 or 1 ? 0 : 1;
            _cache[r.GetString(0)] = (kind != 0 || r.IsDBNull(1) ? null : r.GetString(1), isInt && !r.IsDBNull(2) ? r.GetInt64(2) : 0, isInt);
        }
        return unknown;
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
            if (_failure is null)
            {
                CommitPending(PreferencesCommitKind.Close);
            }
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
        if (_failure is not null)
        {
            throw _failure;
        }
        if (_transaction is null && _inFrame)
        {
            _transaction = _db.BeginTransaction();
        }
    }

    private void CommitPending(PreferencesCommitKind kind)
    {
        if (_transaction is null)
        {
            return;
        }
        var transaction = _transaction;
        var written = _written;
        _transaction = null;
        _written = false;
        var start = Stopwatch.GetTimestamp();
        try
        {
            Guarded(transaction.Commit);
            var ticks = Stopwatch.GetTimestamp() - start;
            _diskTicks += ticks;
            if (written)
            {
                Told(kind, ticks);
            }
        }
        finally
        {
            try
            {
                transaction.Dispose();
            }
            catch (SqliteException)
            {
                // The failed commit has ended the transaction itself; its own failure is the one reported.
            }
        }
    }

    /// <summary>
    /// Runs one statement of the store; a failure to write stops the store for good, since what the cache holds
    /// is then more than the file does.
    /// </summary>
    private void Guarded(Action statement)
    {
        try
        {
            statement();
        }
        catch (SqliteException e)
        {
            var failure = new PreferencesWriteException($"The preferences store '{FilePath}' could not keep its writes: {e.Message}", CauseOf(e), e);
            // A write inside a unit is undone with its unit, which puts the cache back; anywhere else the cache
            // would hold more than the file, so the store stops.
            if (_units == 0)
            {
                _failure = failure;
            }
            throw failure;
        }
    }

    private void Guarded(Func<int> statement) => Guarded(() => { statement(); });

    /// <summary>The cause of a failed write in words, by SQLite's primary result code.</summary>
    private static string CauseOf(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        // SQLITE_FULL
        13 => PreferencesWriteException.DiskFullCause,
        // SQLITE_READONLY, SQLITE_PERM
        8 or 3 => "the store's file or its folder is read-only",
        // SQLITE_IOERR: the system refused a write, as it does past a file-size limit
        10 => "the system refused a write (a file-size limit or a failing disk)",
        // SQLITE_CANTOPEN: the file, or the write-ahead log beside it, could not be opened or made
        14 => "the store's file or its folder cannot be opened for writing (read-only or not permitted)",
        _ => PreferencesWriteException.UnknownCause + " (SQLite error " + e.SqliteErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")",
    };

    /// <summary>A write's statement: inside a batch it waits for the batch's commit; outside it is a commit of its own.</summary>
    private void Statement(Func<int> statement, PreferencesCommitKind kind)
    {
        if (_transaction is not null)
        {
            Guarded(statement);
            _written = true;
            return;
        }
        var start = Stopwatch.GetTimestamp();
        Guarded(statement);
        var ticks = Stopwatch.GetTimestamp() - start;
        _diskTicks += ticks;
        Told(kind, ticks);
    }

    private void Told(PreferencesCommitKind kind, long ticks)
    {
        Commits++;
        Committed?.Invoke(this, new PreferencesCommittedEventArgs(kind, Stopwatch.GetElapsedTime(0, ticks)));
    }

    private void Write(string key, string? s, long i, bool isInt)
    {
        Begin();
        _set.Parameters[0].Value = key;
        _set.Parameters[1].Value = (object?)s ?? DBNull.Value;
        _set.Parameters[2].Value = i;
        _set.Parameters[3].Value = isInt ? 1 : 0;
        _set.Transaction = _transaction;
        Statement(_set.ExecuteNonQuery, PreferencesCommitKind.Write);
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
