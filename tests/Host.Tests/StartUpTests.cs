/*
 * Runs the host through HostRun with one setting, data path or store file changed, then judges the
 * run by its exit code and the text of its output. A refused start must exit with code 1 and name
 * the setting at fault, and where a store is at stake the tests also check what is left on disk.
 * Files are put in place before the run, since the host meets them while starting. ReadStore takes
 * the snapshots that are compared before and after a run.
 */
using Game;
using Platform;

namespace Host.Tests;

/// <summary>The host refuses to start on settings, data folders and content it cannot work with, and says why.</summary>
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case has its own
    /// HostRun, which Dispose releases.
    /// </summary>
    private readonly HostRun _run = HostRun.Create();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_save_secret_that_opens_none_of_the_records_stops_the_start_and_writes_nothing()
    {
        _run.WriteStore(HostRun.Secret, ("SaveLoaderBASECOIN", "5000"), ("SaveLoaderBASESTAR", "70"), ("Soldier_Index", "1_1|"));
        var before = ReadStore();

        // The rows above were written under HostRun.Secret, so this key reads none of them.
        var (code, output) = _run.Run(300, ("Save:SecretKey", "OTHERKEY"));

        Assert.Equal(1, code);
        Assert.Contains("Save:SecretKey", output, StringComparison.Ordinal);
        Assert.DoesNotContain("OTHERKEY", output, StringComparison.Ordinal);
        Assert.Equal(before, ReadStore());
        // The same store starts with the right secret, which shows that the key alone caused the
        // refusal and that the store is still usable.
        Assert.Equal(0, _run.Run(5, ("Save:SecretKey", HostRun.Secret)).ExitCode);
    }

    [Fact]
    public void The_ad_test_setting_starts_the_host_on_the_ad_test_panel_instead_of_the_title()
    {
        var (code, output) = _run.Run(10, ("Host:AdTestScene", "true"));
        // The control run, without the setting: its output must lack the panel's name, or the
        // match in the first run would prove nothing.
        var (_, title) = _run.Run(10);

        Assert.Equal(0, code);
        Assert.Contains("AdTestPanel : ad network started", output, StringComparison.Ordinal);
        Assert.DoesNotContain("AdTestPanel", title, StringComparison.Ordinal);
    }

    /// <summary>
    /// Being non-empty is not enough: values of nine characters for the save secret and fifteen for
    /// the cipher password are refused as well.
    /// </summary>
    [Theory]
    [InlineData("Save:SecretKey", "")]
    [InlineData("Save:SecretKey", "short")]
    [InlineData("Save:SecretKey", "nine-char")]
    [InlineData("Cipher:Password", "")]
    [InlineData("Cipher:Password", "only15character")]
    public void A_missing_or_malformed_secret_setting_stops_the_start(string key, string value)
    {
        var (code, output) = _run.Run(5, (key, value));

        Assert.Equal(1, code);
        Assert.Contains(key, output, StringComparison.Ordinal);
        // A start refused over a secret must leave no store file behind.
        Assert.False(File.Exists(_run.StorePath));
    }

    [Fact]
    public void Without_a_settings_file_the_start_stops_on_the_save_secret()
    {
        using var bare = HostRun.Create(settingsFile: false);

        var (code, output) = bare.Run(5);

        Assert.Equal(1, code);
        Assert.Contains("Save:SecretKey", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_path_that_is_a_file_stops_the_start_with_a_clear_error()
    {
        // Puts a file where the data folder belongs. The write works only because nothing has
        // created a folder at that path yet.
        File.WriteAllText(_run.DataPath, "not a folder");

        var (code, output) = _run.Run(5);

        Assert.Equal(1, code);
        Assert.Contains("Device:DataPath", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_store_file_that_is_not_a_store_stops_the_start_naming_it_and_keeps_every_byte()
    {
        Directory.CreateDirectory(_run.DataPath);
        // 13 characters repeated 100 times give 1300 bytes, longer than the 100-byte header of an
        // SQLite file, so the content is wrong rather than too short.
        var bytes = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not a store. ", 100)));
        File.WriteAllBytes(_run.StorePath, bytes);

        var (code, output) = _run.Run(5);

        Assert.Equal(1, code);
        Assert.Contains("The game cannot start: the data folder", output, StringComparison.Ordinal);
        Assert.Contains("Device:DataPath", output, StringComparison.Ordinal);
        Assert.Contains("cannot be opened", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(_run.StorePath));
    }

    /// <summary>
    /// Joins the text and the integer reading of each key, so a change in either shows in the
    /// comparison. The store is closed on return, before the next run opens it.
    /// </summary>
    private SortedDictionary<string, string> ReadStore()
    {
        using var prefs = new SqlitePreferences(_run.StorePath);
        return new SortedDictionary<string, string>(prefs.Keys.ToDictionary(k => k, k => prefs.GetString(k) + "/" + prefs.GetInt(k)), StringComparer.Ordinal);
    }
}
