/*
 * Tests the preference stores through IPreferences: the in-memory one and SqlitePreferences, which
 * keeps its rows in a database file under a temporary folder of the test's own. Tests of shared
 * behaviour take the store's kind as a parameter and get it from Open; the rest look at the file
 * through a second connection, a copy of the files or a child process that is killed while
 * writing. Tests about frames install the store with Engine.Reset, put their writes in a
 * FrameProbe and run them with Engine.Tick. A store from OpenSqlite is closed in Dispose, before
 * the folder is deleted.
 */
using System.Diagnostics;
using System.Globalization;

namespace Platform.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so that no test meets another's
    /// database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stores to close at the end. A test may also dispose one itself, so a store must bear being
    /// disposed twice.
    /// </summary>
    private readonly List<IDisposable> _open = [];

    public PreferencesTests() => Engine.Reset();

    public void Dispose()
    {
        // The stores go first, as an open database file can keep the folder from being deleted.
        foreach (var d in _open)
        {
            d.Dispose();
        }
        Engine.Reset();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The folder "sub" does not exist at first. Tests that open a store without creating it rely
    /// on the store to make the missing folders.
    /// </summary>
    private string DbPath => Path.Combine(_folder, "sub", "prefs.db");

    /// <summary>
    /// Without a path it opens the test's main database. A second call gives another store on the
    /// same file while the first is still open, which is how tests read what really reached the
    /// file.
    /// </summary>
    private SqlitePreferences OpenSqlite(string? path = null)
    {
        var p = new SqlitePreferences(path ?? DbPath);
        _open.Add(p);
        return p;
    }

    /// <summary>
    /// Any kind but "sqlite" gives the memory store, so a misspelt kind would quietly test the
    /// wrong one.
    /// </summary>
    private IPreferences Open(string kind) => kind == "sqlite" ? OpenSqlite() : new MemoryPreferences();

    // A snapshot reads every row as the store did when it was taken, a number as a number and an empty text as a
    // text, whatever is written, deleted or erased after; a store of another maker's gets the same from the
    // interface's own copy.
    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    [InlineData("another store")]
    public void A_snapshot_keeps_every_row_as_it_stood_whatever_the_store_does_after(string kind)
    {
        // OtherStore defines no Snapshot of its own, so the call below runs the interface's
        // default method over its keys and getters.
        var prefs = kind == "another store" ? new OtherStore(new MemoryPreferences()) : Open(kind);
        prefs.SetString("text", "길드");
        prefs.SetString("empty", "");
        prefs.SetInt("number", -5);
        prefs.SetInt("zero", 0);

        var snapshot = prefs.Snapshot();
        prefs.SetString("text", "later");
        prefs.SetInt("number", 6);
        prefs.DeleteKey("empty");
        prefs.SetString("new", "x");
        // Made into a list at once, since the next line empties the store.
        var after = prefs.Keys.Order(StringComparer.Ordinal).ToList();
        prefs.DeleteAll();

        Assert.Equal(["empty", "number", "text", "zero"], snapshot.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(("길드", -5, 0), (snapshot.GetString("text"), snapshot.GetInt("number"), snapshot.GetInt("zero", 9)));
        // An empty text is a stored value, so it comes back as "" and not as the default "none". A
        // read of the wrong type gives the default: 3 for the number of "empty", "none" for the
        // text of "number", 8 for the number of "text".
        Assert.Equal(("", 3, "none", 8), (snapshot.GetString("empty", "none"), snapshot.GetInt("empty", 3), snapshot.GetString("number", "none"), snapshot.GetInt("text", 8)));
        Assert.Equal(["new", "number", "text", "zero"], after);
    }

    /// <summary>A store that gives its snapshot through the interface's own copy.</summary>
    private sealed class OtherStore(IPreferences inner) : IPreferences
    {
        public IReadOnlyCollection<string> Keys => inner.Keys;

        public void SetString(string key, string value) => inner.SetString(key, value);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void DeleteAll() => inner.DeleteAll();

        public void Save() => inner.Save();

        public void RunInTransaction(Action changes) => inner.RunInTransaction(changes);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Strings_and_integers_are_set_read_with_defaults_tested_and_deleted(string kind)
    {
        var prefs = Open(kind);
        // The quotes and the SQL in this text must come back unchanged, which they would not if
        // values were pasted into a statement.
        prefs.SetString("name", "길드 \"1\"; DROP TABLE prefs;");
        prefs.SetInt("Agree", 1);
        prefs.SetInt("big", int.MinValue);

        Assert.Equal("길드 \"1\"; DROP TABLE prefs;", prefs.GetString("name"));
        Assert.Equal(1, prefs.GetInt("Agree"));
        Assert.Equal(int.MinValue, prefs.GetInt("big"));
        Assert.Equal(7, prefs.GetInt("missing", 7));
        Assert.Equal("none", prefs.GetString("missing", "none"));
        // The key exists but holds a text, so the integer read falls back to its default just as
        // for a missing key.
        Assert.Equal(3, prefs.GetInt("name", 3));
        Assert.True(prefs.HasKey("Agree"));

        prefs.DeleteKey("Agree");
        Assert.False(prefs.HasKey("Agree"));
        // Deletes while walking Keys, so a store must hand out a collection that bears removal
        // during the walk.
        foreach (var key in prefs.Keys)
        {
            prefs.DeleteKey(key);
        }
        Assert.Empty(prefs.Keys);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_transaction_that_throws_keeps_nothing_of_its_changes(string kind)
    {
        var prefs = Open(kind);
        prefs.SetString("a", "old");
        prefs.SetInt("b", 1);

        Assert.Throws<InvalidOperationException>(() => prefs.RunInTransaction(() =>
        {
            // Erasing everything is part of the unit too: after the throw both old rows must be
            // back, not only the overwritten one.
            prefs.DeleteAll();
            prefs.SetString("a", "new");
            throw new InvalidOperationException("restore failed half way");
        }));

        Assert.Equal("old", prefs.GetString("a"));
        Assert.Equal(1, prefs.GetInt("b"));
        prefs.RunInTransaction(() =>
        {
            prefs.DeleteAll();
            prefs.SetString("a", "new");
        });
        // The same erase in a unit that returns does last: "b" is gone and only the row written
        // after it remains.
        Assert.Equal(["a"], prefs.Keys);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_unit_that_throws_inside_another_loses_only_its_own_writes_and_the_outer_one_keeps_the_rest(string kind)
    {
        var prefs = Open(kind);
        prefs.SetString("a", "old");

        prefs.RunInTransaction(() =>
        {
            prefs.SetString("outer", "1");
            // The exception is caught inside the outer unit, which therefore carries on and
            // commits. Uncaught, it would undo the outer unit as well.
            var heard = Record.Exception(() => prefs.RunInTransaction(() =>
            {
                prefs.SetString("a", "inner");
                prefs.SetString("inner", "1");
                throw new InvalidOperationException("the inner step failed");
            }));
            Assert.IsType<InvalidOperationException>(heard);
            // The inner unit's write is undone as soon as it fails, while the outer unit is still
            // open, and not only at the outer commit.
            Assert.Equal("old", prefs.GetString("a"));
            prefs.RunInTransaction(() => prefs.SetString("kept", "1"));
        });

        // For SQLite a second store reads the file, so the check does not rest on what the first
        // one holds in memory. The memory store has no file and is asked directly.
        var stored = kind == "sqlite" ? OpenSqlite() : prefs;
        Assert.Equal(("old", "1", "1", false), (stored.GetString("a"), stored.GetString("outer"), stored.GetString("kept"), stored.HasKey("inner")));
    }

    [Fact]
    public void A_reopened_store_sees_every_write_and_a_rolled_back_transaction_left_no_trace()
    {
        var prefs = OpenSqlite();
        prefs.SetString("s", "값");
        prefs.SetInt("i", 42);
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");
        try
        {
            prefs.RunInTransaction(() =>
            {
                prefs.SetInt("i", 0);
                throw new InvalidOperationException();
            });
        }
        catch (InvalidOperationException)
        {
        }
        // The first store is still open, so its writes must have reached the file without being
        // closed or saved.
        var second = OpenSqlite();

        Assert.Equal("값", second.GetString("s"));
        Assert.Equal(42, second.GetInt("i"));
        Assert.False(second.HasKey("gone"));
    }

    [Fact]
    public void The_store_keeps_a_write_ahead_log_and_an_image_of_its_files_taken_mid_transaction_opens_to_the_state_before()
    {
        var prefs = OpenSqlite();
        prefs.SetString("record", "before");
        var image = Path.Combine(_folder, "image", "prefs.db");

        prefs.RunInTransaction(() =>
        {
            prefs.SetString("record", new string('x', 100_000));
            prefs.SetString("other", "new");
            // Copied after the writes but before the commit, which is the state a crash at this
            // point would leave on disk.
            CopyFiles(DbPath, image);
        });
        var afterImage = Path.Combine(_folder, "after", "prefs.db");
        // Copied while the store is still open, when the committed rows may still be only in the
        // log file. That is why CopyFiles takes the log along.
        CopyFiles(DbPath, afterImage);

        // Database header bytes 18 and 19 are 2 for a write-ahead-logged file.
        var header = new byte[20];
        // The store has the file open, so sharing must allow for its writing or the open may be
        // refused.
        using (var f = new FileStream(DbPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            f.ReadExactly(header);
        }
        Assert.Equal(2, header[18]);
        // Opening the first image must ignore the uncommitted part of the log, so "record" has its
        // old text and "other" is absent.
        var crashed = OpenSqlite(image);
        Assert.Equal("before", crashed.GetString("record"));
        Assert.False(crashed.HasKey("other"));
        var committed = OpenSqlite(afterImage);
        Assert.Equal(100_000, committed.GetString("record").Length);
        Assert.Equal("new", committed.GetString("other"));
    }

    /// <summary>
    /// Copies the database and, if there is one, its write-ahead log. SQLite's shared-memory index
    /// is left out because SQLite rebuilds it from the log on opening.
    /// </summary>
    private static void CopyFiles(string db, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        foreach (var suffix in new[] { "", "-wal" })
        {
            if (File.Exists(db + suffix))
            {
                using var source = new FileStream(db + suffix, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var target = File.Create(to + suffix);
                source.CopyTo(target);
            }
        }
    }

    [Fact]
    public void A_damaged_store_file_stops_with_a_clear_error_and_is_left_as_it_was()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        // A page of one repeated byte lacks the header every SQLite file begins with, so it cannot
        // be read as a database.
        var junk = new byte[4096];
        Array.Fill(junk, (byte)0x5A);
        File.WriteAllBytes(DbPath, junk);

        // Throws accepts this exact type only, so an error from the database library has to arrive
        // wrapped, with the path in its message.
        var e = Assert.Throws<InvalidOperationException>(() => OpenSqlite());

        Assert.Contains(DbPath, e.Message, StringComparison.Ordinal);
        // The file must be byte for byte the same: a store that replaced a file it cannot read
        // with a new one would destroy what might be rescued.
        Assert.Equal(junk, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void Rows_of_an_unknown_kind_are_present_read_as_empty_and_named_once_at_open()
    {
        // Opened and closed only to have the store create its table, which the raw connection
        // below then fills.
        OpenSqlite().Dispose();
        // Without pooling the connection really closes at the end of the block and keeps no hold
        // on the file.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Kinds 7 and 9 are the two unknown ones that the warning counts. "blank" has a known
            // kind but no value, and "number" is a number row with a stray text beside it.
            cmd.CommandText = "INSERT INTO prefs (k, s, i, kind) VALUES ('odd', 'text', 5, 7), ('odd2', NULL, 6, 9), ('blank', NULL, NULL, 0), ('number', 'text', 8, 1);";
            cmd.ExecuteNonQuery();
        }

        var prefs = OpenSqlite();

        Assert.All(new[] { "odd", "odd2", "blank", "number" }, k => Assert.True(prefs.HasKey(k)));
        Assert.Equal(("", -1, "", -1), (prefs.GetString("odd"), prefs.GetInt("odd", -1), prefs.GetString("blank"), prefs.GetInt("blank", -1)));
        // The kind decides which column counts: the number 8 is read, while the stray text is not
        // returned.
        Assert.Equal(("", 8), (prefs.GetString("number"), prefs.GetInt("number")));
        // Passes only if exactly one warning matches, so the two odd rows must be reported
        // together and not one by one.
        Assert.Single(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Warning && l.Text.Contains("2 rows of an unknown kind", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_writer_killed_mid_run_leaves_whole_records_and_whole_transactions()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        // The child is started through the dotnet host. If the test process is that host its own
        // path is used, otherwise the one found on the search path.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        // The test assembly itself is run as a program. The argument after it picks what the
        // writer does, and the last one names the database to write.
        start.ArgumentList.Add(typeof(StoreWriterProcess).Assembly.Location);
        start.ArgumentList.Add(StoreWriterProcess.Argument);
        start.ArgumentList.Add(DbPath);
        using (var child = Process.Start(start)!)
        {
            try
            {
                // A guard against a writer that never starts, not a pause: the child says when it is ready.
                var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.Equal("ready", line);
            }
            finally
            {
                // Killed without warning, so it gets no chance to close the store. This stands in
                // the finally block so that no child outlives a failed wait, and the exit is
                // awaited before the file is opened again.
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
            }
        }

        var prefs = OpenSqlite();
        var count = prefs.GetInt("count", -1);
        // The default of -1 makes a missing count fail here too, as does a kill that lost the
        // records written before "ready".
        Assert.True(count >= 20);
        // The count and the record are two rows, and they agree only if both come from the same
        // write of the child.
        Assert.Equal(StoreWriterProcess.Record(count), prefs.GetString("record"));
        foreach (var key in prefs.Keys.Where(k => k.StartsWith("slot", StringComparison.Ordinal)))
        {
            var value = prefs.GetString(key);
            // A slot's text begins with its record number up to the first colon. Building that
            // record anew and comparing the whole text shows up a value that was cut short or
            // mixed.
            var n = int.Parse(value[..value.IndexOf(':', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
            Assert.Equal(StoreWriterProcess.Record(n), value);
        }
    }

    [Fact]
    public async Task A_game_killed_part_way_through_a_frame_keeps_every_whole_frame_and_nothing_of_that_one()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        // Each round goes on with the database the last kill left behind, so opening after a crash
        // is tested along with the writing.
        for (var round = 0; round < 3; round++)
        {
            var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(typeof(StoreWriterProcess).Assembly.Location);
            start.ArgumentList.Add(StoreWriterProcess.FramesArgument);
            start.ArgumentList.Add(DbPath);
            using var child = Process.Start(start)!;
            try
            {
                var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.Equal("ready", line);
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
            }

            // Closed at the end of the round, before the next child opens the same file.
            using var prefs = new SqlitePreferences(DbPath);
            var values = Enumerable.Range(0, StoreWriterProcess.GroupSize).Select(k => prefs.GetString("group" + k.ToString(CultureInfo.InvariantCulture))).ToList();
            // Rules out the empty case: with every row missing all values would be "" and the
            // comparison below would pass.
            Assert.NotEqual("", values[0]);
            // One frame gives every row of the group the same value, so two different values would
            // mean that part of a frame was kept.
            Assert.All(values, v => Assert.Equal(values[0], v));
        }
    }

    [Fact]
    public void A_unit_inside_a_frame_is_on_disk_when_it_returns_and_one_that_throws_undoes_only_its_own_writes()
    {
        var prefs = OpenSqlite();
        // Makes this store the engine's own, so that writes made during a tick are gathered into
        // that frame's commit.
        Engine.Reset(new EngineOptions { Prefs = prefs });
        var seen = new List<string>();
        new GameObject("Writer").AddComponent<FrameProbe>().Work = () =>
        {
            prefs.SetString("before", "1");
            prefs.RunInTransaction(() => prefs.SetString("unit", "2"));
            // Another connection sees the unit and the frame's writes before it while the frame still runs.
            using (var other = new SqlitePreferences(DbPath))
            {
                seen.Add(other.GetString("before") + other.GetString("unit"));
            }
            // Written after the unit, so it waits for the end of the frame and the other
            // connection must not see it yet.
            prefs.SetString("after", "3");
            // The failed unit takes back "failed" only. The pending write of "after" made before
            // it has to survive into the frame's commit.
            Assert.Throws<InvalidOperationException>(() => prefs.RunInTransaction(() =>
            {
                prefs.SetString("failed", "4");
                throw new InvalidOperationException("no");
            }));
            using (var other = new SqlitePreferences(DbPath))
            {
                seen.Add(other.GetString("after", "-"));
            }
        };

        Engine.Tick();

        // "12" joins the values of "before" and "unit", both on disk once the unit returned. "-"
        // is the default, as "after" was not yet there.
        Assert.Equal(["12", "-"], seen);
        Assert.False(prefs.HasKey("failed"));
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal(("1", "2", "3", false), (reopened.GetString("before"), reopened.GetString("unit"), reopened.GetString("after"), reopened.HasKey("failed")));
    }

    [Fact]
    public void The_store_tells_each_commit_that_put_writes_on_disk_and_what_made_it()
    {
        var prefs = OpenSqlite();
        Engine.Reset(new EngineOptions { Prefs = prefs });
        var told = new List<string>();
        // The handler lists the keys through a second connection, so every entry shows what was on
        // disk at that moment and not what the store remembers.
        prefs.Committed += (_, e) =>
        {
            using var other = new SqlitePreferences(DbPath);
            // Each commit is on disk by the time it is told.
            told.Add(e.Kind + ":" + string.Join("", other.Keys.Order(StringComparer.Ordinal)));
        };
        // One action per frame, in this order: nothing at all, an empty unit, plain writes, a
        // write followed by a unit, and a unit followed by a delete.
        var work = new Queue<Action>([
            () => { },
            () => prefs.RunInTransaction(() => { }),
            () => { prefs.SetString("a", "1"); prefs.SetString("b", "1"); },
            () => { prefs.SetString("c", "1"); prefs.RunInTransaction(() => prefs.SetString("d", "1")); },
            () => { prefs.RunInTransaction(() => prefs.SetString("e", "1")); prefs.DeleteKey("a"); },
        ]);
        var probe = new GameObject("Writer").AddComponent<FrameProbe>();

        // Made outside any tick, so it is committed by itself and told as a Write.
        prefs.SetString("x", "1");
        while (work.TryDequeue(out var frame))
        {
            probe.Work = frame;
            Engine.Tick();
        }
        prefs.DeleteKey("x");
        prefs.Save();

        // The first two frames wrote nothing and are not told. The fourth is told once, since its
        // unit commits "c" along with "d" and leaves the frame nothing. The fifth is told twice:
        // the unit with "e", then the frame with "a" deleted. Save finds nothing pending and adds
        // no entry, which leaves six commits.
        Assert.Equal(["Write:x", "Frame:abx", "Unit:abcdx", "Unit:abcdex", "Frame:bcdex", "Write:bcde"], told);
        Assert.Equal(6, prefs.Commits);
    }

    [Fact]
    public void The_disk_time_is_the_commits_and_leaves_out_the_work_done_inside_a_unit()
    {
        var prefs = OpenSqlite();
        var told = TimeSpan.Zero;
        prefs.Committed += (_, e) => told += e.Duration;
        var work = TimeSpan.FromMilliseconds(100);

        var whole = Stopwatch.StartNew();
        prefs.RunInTransaction(() =>
        {
            var watch = Stopwatch.StartNew();
            // Keeps the unit busy for at least 100 ms, time that must not be counted as disk time.
            while (watch.Elapsed < work)
            {
                Thread.SpinWait(100);
            }
            prefs.SetString("k", "v");
        });
        whole.Stop();

        Assert.Equal(1, prefs.Commits);
        // The total must be exactly the sum of the durations told with the commits.
        Assert.Equal(told, prefs.DiskTime);
        // The unit's work and the store's own timings lie apart inside the whole call, however slow the disk is.
        Assert.True(prefs.DiskTime <= whole.Elapsed - work, $"the disk time {prefs.DiskTime} holds the unit's own work (whole call {whole.Elapsed})");
    }

    [Theory]
    [InlineData("FAIL")]
    [InlineData("ROLLBACK")]
    public void A_unit_whose_write_fails_leaves_the_cache_equal_to_the_file_and_keeps_the_frames_earlier_writes(string raise)
    {
        var prefs = OpenSqlite();
        prefs.SetString("coins", "100");
        // Another connection makes one write fail as a full disk does; ROLLBACK ends the whole transaction, as SQLite may then.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // Only an insert of "member" fails, so the unit's earlier write of "coins" succeeds
            // and has to be undone. FAIL stops the statement and leaves the transaction open,
            // while ROLLBACK ends it under the store's hands.
            cmd.CommandText = "CREATE TRIGGER full BEFORE INSERT ON prefs WHEN NEW.k = 'member' BEGIN SELECT RAISE(" + raise + ", 'database or disk is full'); END;";
            cmd.ExecuteNonQuery();
        }
        Engine.Reset(new EngineOptions { Prefs = prefs });
        Exception? heard = null;
        new GameObject("Writer").AddComponent<FrameProbe>().Work = () =>
        {
            // Still uncommitted when the unit starts. It belongs to the frame, so it must not be
            // lost with the unit, even when SQLite drops the whole transaction.
            prefs.SetString("tap", "1");
            heard = Record.Exception(() => prefs.RunInTransaction(() =>
            {
                prefs.SetString("coins", "0");
                prefs.SetString("member", "new");
            }));
        };

        Engine.Tick();

        Assert.NotNull(heard);
        // Asked of the store that saw the failure, then below of a new one on the same file. Equal
        // answers show that its cache and the file did not drift apart.
        Assert.Equal(("100", "1", false), (prefs.GetString("coins"), prefs.GetString("tap"), prefs.HasKey("member")));
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal(("100", "1", false), (reopened.GetString("coins"), reopened.GetString("tap"), reopened.HasKey("member")));
    }

    /// <summary>
    /// Runs one piece of work inside the next tick's update, so that its writes count as made
    /// during a frame. The work is cleared after it returns, so later ticks do nothing until a new
    /// one is set.
    /// </summary>
    private sealed class FrameProbe : Behaviour
    {
        public Action? Work;

        protected internal override void OnUpdate()
        {
            Work?.Invoke();
            Work = null;
        }
    }
}
