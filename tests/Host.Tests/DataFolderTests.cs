using System.Diagnostics;
using System.Security.Cryptography;
using Game;
using Microsoft.Data.Sqlite;
using Platform;

namespace Host.Tests;

/// <summary>The data folder as the host meets it: one game to a folder, and what the store finds there said on the console.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly HostRun _run = HostRun.Create();

    public void Dispose() => _run.Dispose();

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_is_refused_and_writes_nothing_until_the_first_is_gone()
    {
        _run.WriteStore(HostRun.Secret, ("SaveLoaderBASECOIN", "12411"));
        using var first = _run.Start(HostRun.Fast);
        await first.WaitForLineAsync("press Ctrl+C to quit", TimeSpan.FromSeconds(60));
        // Held still, the first game writes nothing while the second tries, so every byte can be compared.
        first.Signal("STOP");
        var before = Files();

        var (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(1, code);
        Assert.Contains("Device:DataPath", output, StringComparison.Ordinal);
        Assert.Contains("in use by another run of the game", output, StringComparison.Ordinal);
        Assert.Equal(before, Files());

        // A kill leaves the lock file behind; the lock itself goes with the process.
        first.Signal("KILL");
        Assert.True(first.WaitForExit(TimeSpan.FromSeconds(30)), "the killed game is still there");
        Assert.True(File.Exists(Path.Combine(_run.DataPath, "game.lock")));
        var (next, nextOutput) = _run.Run(5, HostRun.Fast);
        Assert.Equal(0, next);
        Assert.Contains("Game stopped after 5 frames", nextOutput, StringComparison.Ordinal);
    }

    [Fact]
    public void The_stores_warning_about_rows_of_an_unknown_kind_reaches_the_console()
    {
        _run.WriteStore(HostRun.Secret);
        using (var db = Open())
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "INSERT INTO prefs (k, s, i, kind) VALUES ('stray', 'x', 0, 2);";
            cmd.ExecuteNonQuery();
        }

        var (code, output) = _run.Run(5, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.Contains("holds 1 rows of an unknown kind", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_store_that_cannot_be_written_stops_the_game_naming_its_cause_and_keeps_every_byte()
    {
        _run.WriteStore(HostRun.Secret, ("SaveLoaderBASECOIN", "12411"));
        var before = Files();
        var (code, output) = RunWhileReadOnly(_run.StorePath, HostRun.Frames);

        Assert.Equal(1, code);
        Assert.Contains("Device:DataPath", output, StringComparison.Ordinal);
        Assert.Contains("read-only", output, StringComparison.Ordinal);
        Assert.DoesNotContain("full disk", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        Assert.Equal(before[Path.GetFileName(_run.StorePath)], Files()[Path.GetFileName(_run.StorePath)]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_data_folder_that_takes_no_new_files_stops_the_start_naming_the_setting_and_keeps_the_store(bool lockFileLeft)
    {
        _run.WriteStore(HostRun.Secret, ("SaveLoaderBASECOIN", "12411"));
        if (lockFileLeft)
        {
            File.WriteAllBytes(Path.Combine(_run.DataPath, "game.lock"), []);
        }
        var before = Files();
        var (code, output) = RunWhileReadOnly(_run.DataPath, 5);

        Assert.Equal(1, code);
        Assert.Contains("Device:DataPath", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        if (lockFileLeft)
        {
            // The lock opens in place; it is the store's log beside its file that cannot be made.
            Assert.Contains("read-only", output, StringComparison.Ordinal);
        }
        Assert.Equal(before, Files());
    }

    [Fact]
    public void The_compile_note_an_older_build_left_is_removed_at_the_start_and_nothing_beside_it_is_touched()
    {
        _run.WriteStore(HostRun.Secret, ("SaveLoaderBASECOIN", "12411"));
        var note = Path.Combine(_run.DataPath, "startup.jitprofile");
        File.WriteAllBytes(note, RandomNumberGenerator.GetBytes(109 * 1024));
        // Files of the same name elsewhere, or of a name that begins the same, are not the old build's.
        Directory.CreateDirectory(Path.Combine(_run.DataPath, "persistent"));
        File.WriteAllText(Path.Combine(_run.DataPath, "persistent", "startup.jitprofile"), "kept");
        File.WriteAllText(Path.Combine(_run.DataPath, "startup.jitprofile.bak"), "kept too");
        var others = Files().Where(f => f.Key != "prefs.db" && f.Key != "startup.jitprofile").ToList();

        var (code, output) = _run.Run(5, HostRun.Fast);
        var (next, nextOutput) = _run.Run(5, HostRun.Fast);

        Assert.Equal((0, 0), (code, next));
        Assert.False(File.Exists(note));
        Assert.All(others, f => Assert.Equal(f.Value, Files()[f.Key]));
        Assert.DoesNotContain("older build", output + nextOutput, StringComparison.Ordinal);
        using var prefs = new SqlitePreferences(_run.StorePath);
        Assert.True(prefs.HasKey(RecordManager.StorageKey("SaveLoaderBASECOIN")));
    }

    [Fact]
    public void A_leftover_that_cannot_be_removed_is_named_on_the_console_and_the_game_goes_on()
    {
        _run.WriteStore(HostRun.Secret);
        var note = Path.Combine(_run.DataPath, "startup.jitprofile");
        File.WriteAllText(note, "an old note");
        var (code, output) = RunWhileReadOnly(note, 5);

        Assert.Equal(0, code);
        Assert.Contains("Game stopped after 5 frames", output, StringComparison.Ordinal);
        Assert.Contains($"The file '{note}' an older build left in the data folder could not be removed", output, StringComparison.Ordinal);
        Assert.Equal("an old note", File.ReadAllText(note));
    }

    /// <summary>
    /// Makes the file one nobody may write: as root, whom file modes do not stop, by the immutable attribute;
    /// otherwise by its mode. Answers the command that undoes it.
    /// </summary>
    private static string[] MakeReadOnly(string path)
    {
        var root = Environment.UserName == "root";
        var (code, error) = root ? Tool("chattr", "+i", path) : Tool("chmod", "a-w", path);
        Assert.True(code == 0, "this test makes the store read-only with " + (root ? "chattr +i, which the temporary folder's file system must support: " : "chmod: ") + error);
        return root ? ["chattr", "-i", path] : ["chmod", "u+w", path];
    }

    /// <summary>Runs the host for <paramref name="frames"/> frames while the file or folder at <paramref name="path"/> is one nobody may write.</summary>
    private (int Code, string Output) RunWhileReadOnly(string path, int frames)
    {
        var undo = MakeReadOnly(path);
        try
        {
            return _run.Run(frames, HostRun.Fast);
        }
        finally
        {
            Tool(undo[0], undo[1], undo[2]);
        }
    }

    private static (int Code, string Error) Tool(string name, params string[] args)
    {
        try
        {
            using var tool = Process.Start(new ProcessStartInfo(name, args) { RedirectStandardError = true, UseShellExecute = false })!;
            var error = tool.StandardError.ReadToEnd();
            tool.WaitForExit();
            return (tool.ExitCode, error);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _run.StorePath, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    /// <summary>Every file of the data folder but the lock, which only its holder can read, by its hash.</summary>
    private SortedDictionary<string, string> Files()
        => new(Directory.EnumerateFiles(_run.DataPath, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "game.lock")
            .ToDictionary(f => Path.GetRelativePath(_run.DataPath, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))), StringComparer.Ordinal);
}
