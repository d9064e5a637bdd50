using Microsoft.Data.Sqlite;

namespace Bench;

/// <summary>
/// The commits another process makes to a store file, as a second connection sees them: the store's data version
/// changes with every commit of another connection, and it is looked at ten times a second, so two commits closer
/// than that count once.
/// </summary>
internal sealed class StoreCommits : IDisposable
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);

    private readonly SqliteConnection _db;
    private readonly SqliteCommand _version;
    private readonly Timer _timer;
    private readonly Lock _gate = new();
    private long _last;
    private long _seen;

    public StoreCommits(string path)
    {
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        _db.Open();
        _version = _db.CreateCommand();
        _version.CommandText = "PRAGMA data_version;";
        _last = Version();
        _timer = new Timer(_ => Look(), null, Interval, Interval);
    }

    /// <summary>The commits seen since this watch began.</summary>
    public long Seen
    {
        get
        {
            lock (_gate)
            {
                return _seen;
            }
        }
    }

    public void Dispose()
    {
        using (var stopped = new ManualResetEvent(false))
        {
            // Waits for a look under way, so the connection is not closed beneath it.
            _timer.Dispose(stopped);
            stopped.WaitOne();
        }
        lock (_gate)
        {
            _version.Dispose();
            _db.Dispose();
        }
    }

    private void Look()
    {
        lock (_gate)
        {
            try
            {
                var version = Version();
                if (version != _last)
                {
                    _last = version;
                    _seen++;
                }
            }
            catch (SqliteException)
            {
                // The host holds the file for a checkpoint or has ended; the next look tries again.
            }
        }
    }

    private long Version() => (long)_version.ExecuteScalar()!;
}
