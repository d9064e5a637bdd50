/*
 * Covers the device facade: its values from settings, opening addresses, starting other
 * applications, and the order of steps in a quit. The quit test swaps in CountingPrefs, which logs
 * its flush to the same Calls list as the probe and the host callback, so their relative order can
 * be compared. The other tests use Engine.Device from the base class's world or build a Device
 * directly.
 */
namespace Platform.Tests;

public sealed class DeviceTests : EngineTest
{
    private sealed class CountingPrefs : IPreferences
    {
        private readonly MemoryPreferences _inner = new();

        public int Saves { get; private set; }

        public IReadOnlyCollection<string> Keys => _inner.Keys;

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public bool HasKey(string key) => _inner.HasKey(key);

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        /// <summary>
        /// Logs and counts the flush instead of forwarding it, while the other members pass
        /// straight through to the in-memory store.
        /// </summary>
        public void Save()
        {
            Calls.Add("store flushed");
            Saves++;
        }

        public void RunInTransaction(Action changes) => _inner.RunInTransaction(changes);
    }

    [Fact]
    public void Quit_runs_the_quit_callbacks_then_flushes_the_store_then_stops_the_host_once()
    {
        var prefs = new CountingPrefs();
        // The reset has to come before the probe is made, because the quit callback is expected
        // from an object living in the engine that holds these preferences.
        Engine.Reset(new EngineOptions { Prefs = prefs });
        Make<Probe>("a");
        Engine.QuitRequested += () => Calls.Add("host stops");
        Calls.Clear();

        Engine.Device.Quit();
        // A second quit, by the other entry point, must add nothing: the expected log has one
        // entry per step.
        Engine.Quit();

        Assert.Equal(["a.quit", "store flushed", "host stops"], Calls);
        Assert.True(Engine.IsQuitting);
    }

    [Fact]
    public void Device_values_come_from_the_settings_with_defaults_that_run_out_of_the_box()
    {
        var defaults = new Device();
        Assert.Equal("", defaults.InstallerPackageName);
        Assert.Equal("Korean", defaults.SystemLanguage);
        Assert.True(defaults.InternetReachable);
        // With no path configured, the persistent folder is derived from the data path.
        Assert.Equal(Path.Combine(defaults.DataPath, "persistent"), defaults.PersistentDataPath);

        var set = new Device(new Settings()
            .Set("Device:InstallerPackageName", "com.android.vending")
            .Set("Device:SystemLanguage", "English")
            .Set("Device:InternetReachable", "false")
            .Set("Device:Model", "Phone")
            .Set("Device:DataPath", "/tmp/game-data")
            .Set("Device:InstalledApplications", "com.example.points, com.example.other"));

        Assert.Equal("com.android.vending", set.InstallerPackageName);
        Assert.Equal("English", set.SystemLanguage);
        Assert.False(set.InternetReachable);
        Assert.Equal("Phone", set.DeviceModel);
        Assert.Equal("/tmp/game-data", set.DataPath);
        // Looks up the second name in the list, which is found only if the space after the comma
        // is dropped.
        Assert.True(set.IsApplicationInstalled("com.example.other"));
    }

    [Fact]
    public void Opening_a_url_is_recorded_and_its_log_line_leaves_out_the_query()
    {
        Engine.Device.OpenUrl("https://points.example/link?serial=S3CRET");

        // The record keeps the full address, query included; only the console line is shortened.
        Assert.Equal(["https://points.example/link?serial=S3CRET"], Engine.Device.OpenedUrls);
        Assert.True(Engine.DevConsole.Contains("https://points.example/link"));
        Assert.False(Engine.DevConsole.Contains("S3CRET"));
    }

    [Fact]
    public void Another_application_starts_only_when_it_is_installed()
    {
        Assert.False(Engine.Device.LaunchApplication("com.example.points"));

        Engine.Device.InstalledApplications.Add("com.example.points");

        Assert.True(Engine.Device.LaunchApplication("com.example.points"));
        // The refused first attempt leaves no entry, so one launch is recorded.
        Assert.Equal(["com.example.points"], Engine.Device.LaunchedApplications);
    }
}
