namespace Platform;

/// <summary>What the phone told about itself and the few things it did on request. Values come from settings.</summary>
public class Device
{
    private readonly List<string> _openedUrls = [];
    private readonly List<string> _launched = [];

    public Device()
        : this(new Settings())
    {
    }

    public Device(Settings settings)
    {
        InstallerPackageName = settings.GetString("Device:InstallerPackageName", "");
        SystemLanguage = settings.GetString("Device:SystemLanguage", "Korean");
        CultureName = settings.GetString("Device:Culture", "ko-KR");
        InternetReachable = PlatformSettings.InternetReachable.Read(settings);
        DeviceModel = settings.GetString("Device:Model", "Desktop");
        OperatingSystem = settings.GetString("Device:OperatingSystem", System.Runtime.InteropServices.RuntimeInformation.OSDescription);
        ApplicationIdentifier = settings.GetString("Device:ApplicationIdentifier", "com.example.guild");
        DataPath = PlatformSettings.DataPath.Read(settings) ?? DefaultDataPath();
        PersistentDataPath = Path.Combine(DataPath, "persistent");
        foreach (var app in settings.GetString("Device:InstalledApplications", "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            InstalledApplications.Add(app);
        }
    }

    /// <summary>The package name of the store that installed the game, or "" when unknown.</summary>
    public string InstallerPackageName { get; set; }

    /// <summary>The system language in words ("Korean", "English", …).</summary>
    public string SystemLanguage { get; set; }

    /// <summary>The device culture used for dates the game writes in the device's own form.</summary>
    public string CultureName { get; set; }

    public bool InternetReachable { get; set; }

    public string DeviceModel { get; set; }

    public string OperatingSystem { get; set; }

    public string ApplicationIdentifier { get; set; }

    /// <summary>The folder of the game's own files (the preferences store, saved games, the log file).</summary>
    public string DataPath { get; set; }

    public string PersistentDataPath { get; set; }

    public bool NeverSleep { get; set; }

    public bool RunInBackground { get; set; }

    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public event Action<string>? UrlOpened;

    public virtual void OpenUrl(string url)
    {
        _openedUrls.Add(url);
        // The query may carry a player's serial or a key, so the log line stops before it.
        var q = url.IndexOfAny(['?', '#']);
        Engine.DevConsole.Log("Open URL: " + (q < 0 ? url : url[..q]));
        UrlOpened?.Invoke(url);
    }

    /// <summary>Package names of the other applications the package manager knows; none here unless set.</summary>
    public HashSet<string> InstalledApplications { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<string> LaunchedApplications => _launched;

    public bool IsApplicationInstalled(string packageName) => InstalledApplications.Contains(packageName);

    /// <summary>Starts another application by its package name; false, and nothing started, when it is not installed.</summary>
    public virtual bool LaunchApplication(string packageName)
    {
        if (!IsApplicationInstalled(packageName))
        {
            return false;
        }
        _launched.Add(packageName);
        Engine.DevConsole.Log("Launch application: " + packageName);
        return true;
    }

    /// <summary>Ends the application: quit callbacks, store flush, host stop.</summary>
    public virtual void Quit() => Engine.Quit();

    public System.Globalization.CultureInfo Culture
    {
        get
        {
            try
            {
                return System.Globalization.CultureInfo.GetCultureInfo(CultureName);
            }
            catch (System.Globalization.CultureNotFoundException)
            {
                return System.Globalization.CultureInfo.InvariantCulture;
            }
        }
    }

    private static string DefaultDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (root.Length == 0)
        {
            root = Path.GetTempPath();
        }
        return Path.Combine(root, "guild-idle");
    }
}
