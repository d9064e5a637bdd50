using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Game;
using Platform;

namespace Host.Tests;

/// <summary>
/// The real host in a process of its own, started the way a player starts it, from a folder that holds the host's
/// build output (linked, not copied) with the changes a test asks for, and its own data folder.
/// </summary>
internal sealed class HostRun : IDisposable
{
    /// <summary>The save secret every host test writes its stores with.</summary>
    public const string Secret = "Kx7#mQ2p";

    /// <summary>Enough frames at the fast rate for the logo and the title to pass and the in-game start to run.</summary>
    public const int Frames = 2400;

    /// <summary>The secret and the fast frame rate a store test runs the host with.</summary>
    public static readonly (string, string)[] Fast = [("Save:SecretKey", Secret), ("Host:FramesPerSecond", "240")];

    /// <summary>The host's build output, which every run links.</summary>
    public static readonly string HostDirectory = typeof(HostRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "HostDirectory").Value!;

    private HostRun(string root)
    {
        Root = root;
        AppFolder = Path.Combine(root, "app");
        DataPath = Path.Combine(root, "data");
    }

    public string Root { get; }

    public string AppFolder { get; }

    /// <summary>The data folder the host is pointed at (not created until the host makes it).</summary>
    public string DataPath { get; }

    public string StorePath => Path.Combine(DataPath, "prefs.db");

    /// <summary>
    /// A folder with the host's output; without <paramref name="settingsFile"/> it has no appsettings.json, and each
    /// entry of <paramref name="tables"/> replaces that design table's text (null leaves the table out).
    /// </summary>
    public static HostRun Create(bool settingsFile = true, IReadOnlyDictionary<string, string?>? tables = null)
    {
        var run = new HostRun(Path.Combine(Path.GetTempPath(), "host-run-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(run.AppFolder);
        foreach (var entry in new DirectoryInfo(HostDirectory).EnumerateFileSystemInfos())
        {
            var target = Path.Combine(run.AppFolder, entry.Name);
            if (entry.Name == "appsettings.json" && !settingsFile)
            {
                continue;
            }
            if (entry.Name == "Resources" && tables is not null)
            {
                LinkTables(entry.FullName, target, tables);
                continue;
            }
            if (entry.Name.StartsWith("Game.Host.", StringComparison.Ordinal))
            {
                // The runtime takes the program's folder from the real path of its assembly, so that one is copied.
                File.Copy(entry.FullName, target);
            }
            else if (entry is DirectoryInfo)
            {
                Directory.CreateSymbolicLink(target, entry.FullName);
            }
            else
            {
                File.CreateSymbolicLink(target, entry.FullName);
            }
        }
        return run;
    }

    /// <summary>A store in the data folder that has been through the consent panel, with the records given, enciphered with the secret.</summary>
    public void WriteStore(string secret, params (string Name, string Text)[] records)
    {
        Directory.CreateDirectory(DataPath);
        using var gate = EngineGate.Enter();
        using var prefs = new SqlitePreferences(StorePath);
        Engine.Reset(new EngineOptions { Prefs = prefs, Settings = new Settings().Set("Save:SecretKey", secret) });
        prefs.SetInt("Agree", 1);
        foreach (var (name, text) in records)
        {
            RecordManager.SaveInfo(name, text);
        }
        Engine.Reset();
    }

    /// <summary>
    /// Starts the game's in-game scene in this process on the host's store, with the host's settings and its games
    /// service in the data folder, runs <paramref name="play"/>, and closes the store.
    /// </summary>
    public void InGame(Action<SqlitePreferences> play)
    {
        using var gate = EngineGate.Enter();
        using var store = new SqlitePreferences(StorePath);
        var settings = new Settings()
            .Set("Save:SecretKey", Secret)
            .Set("Cipher:Password", "uO7eKce6qkG6EMfRXZEaXTQ9vpqRTmpg4")
            .Set("Device:Culture", "ko-KR")
            .Set("Device:DataPath", DataPath);
        // Work handed off the main thread ends before the next frame, so a wait for a message counts frames alone.
        Engine.Reset(new EngineOptions { Prefs = store, Settings = settings, Device = new Device(settings), Workers = new ManualTaskScheduler() });
        try
        {
            GameScenes.Register();
            Engine.Scenes.Load(GameScenes.InGameScene);
            Tick(1);
            new GameObject("Services").AddComponent<SocialManager>();
            Tick(1);
            play(store);
        }
        finally
        {
            Engine.Reset();
        }
    }

    /// <summary>
    /// The rows of the store that <paramref name="keep"/> takes by key, each with its stored text (a number row as
    /// "#" and its value), under its record name where that is one of <paramref name="names"/>, by key otherwise.
    /// </summary>
    public static SortedDictionary<string, string> Rows(SqlitePreferences store, Func<string, bool> keep, IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(store);
        var named = names.ToDictionary(RecordManager.StorageKey, n => n, StringComparer.Ordinal);
        var rows = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in store.Keys.Where(keep))
        {
            rows[named.GetValueOrDefault(key, key)] = store.GetString(key, "#" + store.GetInt(key).ToString(CultureInfo.InvariantCulture));
        }
        return rows;
    }

    /// <summary>Runs <paramref name="n"/> frames of the game in this process, 1/30 s each.</summary>
    public static void Tick(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Engine.Tick(1f / 30f);
        }
    }

    /// <summary>Runs frames of the game in this process until a message window shows, then closes it by its button and returns its title.</summary>
    public static string AwaitMessage()
    {
        for (var i = 0; i < 60 && PopUpManager.Top is not PopUpMessage; i++)
        {
            Tick(1);
        }
        var message = Assert.IsType<PopUpMessage>(PopUpManager.Top);
        var title = message.TXT_Title!.Text;
        Tick(15);
        message.BTN_Check!.PerformClick();
        Tick(15);
        return title;
    }

    /// <summary>
    /// In game: the player signs in to the games service, backs the game up and restores it, then gives the consent
    /// again, which the restore took with the device's other plain entries; the two messages' titles.
    /// <paramref name="restored"/> looks at the store between the restore and the consent.
    /// </summary>
    public static string[] BackUpAndRestore(SqlitePreferences store, Action? restored = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        var social = SocialManager.Instance!;
        social.Authenticate(null);
        Tick(3);
        social.DataSave();
        var saved = AwaitMessage();
        social.DataLoad();
        var loaded = AwaitMessage();
        restored?.Invoke();
        store.SetInt("Agree", 1);
        return [saved, loaded];
    }

    /// <summary>In game: the player signs in to the games service and backs the game up; the message's title.</summary>
    public static string BackUp()
    {
        var social = SocialManager.Instance!;
        social.Authenticate(null);
        Tick(3);
        social.DataSave();
        return AwaitMessage();
    }

    /// <summary>
    /// In game: the player signs in to the games service and restores the backup it holds, then gives the consent
    /// again, which the restore took with the device's other plain entries; the message's title.
    /// </summary>
    public static string Restore(SqlitePreferences store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var social = SocialManager.Instance!;
        social.Authenticate(null);
        Tick(3);
        social.DataLoad();
        var loaded = AwaitMessage();
        store.SetInt("Agree", 1);
        return loaded;
    }

    /// <summary>
    /// Plays a first start, lets <paramref name="play"/> change the game in game and backs it up; then, on this device
    /// and on <paramref name="second"/> (set up, and taking the backup at its first start), starts the host twice,
    /// both starts ending well, and hands whether it was the restore and the two starts' output to
    /// <paramref name="starts"/>, then looks at the game with <paramref name="check"/>.
    /// </summary>
    public void BackUpAndStartOnBothDevices(HostRun second, Action play, Action<bool, string, string> starts, Action check)
    {
        ArgumentNullException.ThrowIfNull(second);
        WriteStore(Secret);
        Assert.Equal(0, Run(Frames, Fast).ExitCode);
        InGame(_ =>
        {
            play();
            Assert.Equal("저장하기 완료", BackUp());
        });

        foreach (var (run, restore) in new[] { (this, false), (second, true) })
        {
            if (restore)
            {
                // A second device the game was set up on, which takes the backup at its first start.
                run.WriteStore(Secret);
                run.TakeSavedGamesOf(this);
                run.InGame(store => Assert.Equal("불러오기 완료", Restore(store)));
            }

            var (first, next) = (run.Run(Frames, Fast), run.Run(Frames, Fast));

            Assert.Equal((0, 0), (first.ExitCode, next.ExitCode));
            starts(restore, first.Output, next.Output);
            run.InGame(_ => check());
        }
    }

    /// <summary>How many lines of the host's <paramref name="output"/> hold <paramref name="line"/>.</summary>
    public static int Lines(string output, string line) => output.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    /// <summary>Hands this device the games service's saved games of <paramref name="device"/>, as the service hands a backup to a second device of the player's.</summary>
    public void TakeSavedGamesOf(HostRun device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var from = new DirectoryInfo(Path.Combine(device.DataPath, "games"));
        foreach (var file in from.EnumerateFiles("*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(DataPath, "games", Path.GetRelativePath(from.FullName, file.FullName));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            file.CopyTo(target, overwrite: true);
        }
    }

    /// <summary>Runs the host for at most <paramref name="frames"/> frames with the settings given as environment overrides.</summary>
    public (int ExitCode, string Output) Run(int frames, params (string Key, string Value)[] settings)
        => Run(frames, fileSizeLimitKb: null, settings);

    /// <summary>
    /// Like <see cref="Run(int, (string Key, string Value)[])"/>, with no file of the host allowed to grow past
    /// <paramref name="fileSizeLimitKb"/> KB when given (a full disk as the store meets it).
    /// </summary>
    public (int ExitCode, string Output) Run(int frames, int? fileSizeLimitKb, params (string Key, string Value)[] settings)
    {
        using var child = Process.Start(StartInfo(frames, fileSizeLimitKb, settings))!;
        var output = child.StandardOutput.ReadToEndAsync();
        var error = child.StandardError.ReadToEndAsync();
        var bound = HangBound(frames, settings);
        if (!child.WaitForExit(bound))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException("The host did not stop within " + bound.TotalSeconds + " s.");
        }
        return (child.ExitCode, output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
    }

    /// <summary>
    /// How long a run of <paramref name="frames"/> frames may take before it counts as hung: ten times their time at
    /// the host's frame rate, plus a minute for the start, whatever the machine's load.
    /// </summary>
    private static TimeSpan HangBound(int frames, (string Key, string Value)[] settings)
    {
        // A rate the host refuses runs no frame; the bound of the slowest rate it takes holds its refusal too.
        var rate = settings.Where(s => s.Key == "Host:FramesPerSecond")
            .Select(s => int.TryParse(s.Value, System.Globalization.CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 1).DefaultIfEmpty(60).Last();
        return TimeSpan.FromSeconds(60 + (10.0 * frames / rate));
    }

    /// <summary>Starts the host with the settings given, to run until it is stopped (ten minutes at most).</summary>
    public RunningHost Start(params (string Key, string Value)[] settings) => new(StartInfo(36000, null, settings));

    /// <summary>Starts the host like <see cref="Start"/>, with no file of the host allowed to grow past <paramref name="fileSizeLimitKb"/> KB.</summary>
    public RunningHost Start(int fileSizeLimitKb, params (string Key, string Value)[] settings) => new(StartInfo(36000, fileSizeLimitKb, settings));

    /// <summary>
    /// Starts the host like <see cref="Start"/> on a disk of its own that holds the data folder as it is now and
    /// <paramref name="freeKb"/> KB more, then is full: a small memory file system mounted on the data folder in a
    /// mount namespace of the host's own, so that a write past it is refused as a full disk refuses it.
    /// </summary>
    public RunningHost StartOnSmallDisk(int freeKb, params (string Key, string Value)[] settings)
    {
        var seed = Path.Combine(Root, "seed");
        Directory.Move(DataPath, seed);
        Directory.CreateDirectory(DataPath);
        var used = new DirectoryInfo(seed).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => (f.Length + 4095) / 4096 * 4);
        var start = StartInfo(36000, null, settings);
        var command = new List<string> { start.FileName };
        command.AddRange(start.ArgumentList);
        start.FileName = "unshare";
        start.ArgumentList.Clear();
        foreach (var part in new[] { "--user", "--map-root-user", "--mount", "/bin/bash", "-c",
            "mount -t tmpfs -o size=\"$3\"k tmpfs \"$1\" && cp -a \"$2/.\" \"$1/\" && shift 3 && exec \"$@\"", "small-disk",
            DataPath, seed, (used + freeKb).ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(part);
        }
        foreach (var part in command)
        {
            start.ArgumentList.Add(part);
        }
        return new RunningHost(start);
    }

    /// <summary>Whether this machine lets a process mount a small disk of its own (<see cref="StartOnSmallDisk"/>): a user and mount namespace.</summary>
    public static readonly bool SmallDisks = ReadSmallDisks();

    private static bool ReadSmallDisks()
    {
        var check = new ProcessStartInfo("unshare") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var part in new[] { "--user", "--map-root-user", "--mount", "mount", "-t", "tmpfs", "-o", "size=4k", "tmpfs", Path.GetTempPath() })
        {
            check.ArgumentList.Add(part);
        }
        try
        {
            using var run = Process.Start(check)!;
            run.StandardOutput.ReadToEnd();
            run.StandardError.ReadToEnd();
            run.WaitForExit();
            return run.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Starts the host like <see cref="Start"/> with its console (both streams) written into the named pipe
    /// <paramref name="console"/> instead, whose reader can stop taking lines and so hold the host at its next one.
    /// </summary>
    public Process StartOnConsole(string console, params (string Key, string Value)[] settings)
    {
        var start = StartInfo(36000, null, settings);
        start.RedirectStandardOutput = false;
        start.RedirectStandardError = false;
        var command = new List<string> { start.FileName };
        command.AddRange(start.ArgumentList);
        start.FileName = "/bin/bash";
        start.ArgumentList.Clear();
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("exec \"$@\" >\"$0\" 2>&1");
        start.ArgumentList.Add(console);
        foreach (var part in command)
        {
            start.ArgumentList.Add(part);
        }
        return Process.Start(start)!;
    }

    private ProcessStartInfo StartInfo(int frames, int? fileSizeLimitKb, (string Key, string Value)[] settings)
    {
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(fileSizeLimitKb is not null ? "/bin/bash" : StopSignalsIgnored ? "/usr/bin/env" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Root,
        };
        if (fileSizeLimitKb is null && StopSignalsIgnored)
        {
            start.ArgumentList.Add("--default-signal=INT,TERM");
            start.ArgumentList.Add(dotnet);
        }
        if (fileSizeLimitKb is { } limit)
        {
            start.ArgumentList.Add("-c");
            // Ignored, the signal of a write past the limit stays ignored across the exec, and the write fails as on a full disk.
            start.ArgumentList.Add("trap '' XFSZ && ulimit -f " + limit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " && exec \"$0\" \"$@\"");
            start.ArgumentList.Add(dotnet);
            // The runtime's double-mapped code pages are files of their own, which the limit would refuse.
            start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        }
        start.ArgumentList.Add(Path.Combine(AppFolder, "Game.Host.dll"));
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("GAME_", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(name);
        }
        start.Environment["GAME_Viewer__Enabled"] = "false";
        start.Environment["GAME_Device__DataPath"] = DataPath;
        foreach (var (key, value) in settings)
        {
            start.Environment["GAME_" + key.Replace(":", "__", StringComparison.Ordinal)] = value;
        }
        return start;
    }

    /// <summary>
    /// Whether this test run was started with Ctrl+C or SIGTERM ignored (a background job of a shell without job
    /// control, or nohup). The host would inherit that and never see the stop a player sends it, so it is then
    /// started through env with those signals back at their defaults, as a terminal gives them.
    /// </summary>
    private static readonly bool StopSignalsIgnored = ReadStopSignalsIgnored();

    private static bool ReadStopSignalsIgnored()
    {
        const string status = "/proc/self/status";
        var line = File.Exists(status) ? File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
        if (line is null)
        {
            return false;
        }
        var ignored = ulong.Parse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        // Bit n - 1 stands for signal n: SIGINT is 2, SIGTERM 15.
        return (ignored & ((1UL << 1) | (1UL << 14))) != 0;
    }

    /// <summary>Resets the engine a test ran the game on in this process, and deletes the folders.</summary>
    public void Dispose()
    {
        using (EngineGate.Enter())
        {
            Engine.Reset();
        }
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void LinkTables(string source, string target, IReadOnlyDictionary<string, string?> tables)
    {
        foreach (var dir in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, dir)));
        }
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            var name = Path.GetFileNameWithoutExtension(file);
            var link = Path.Combine(target, relative);
            if (!tables.TryGetValue(name, out var text))
            {
                File.CreateSymbolicLink(link, file);
            }
            else if (text is not null)
            {
                File.WriteAllText(link, text);
            }
        }
    }
}
