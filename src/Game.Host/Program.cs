using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Game;
using Platform;

namespace Game.Host;

/// <summary>
/// Runs the game in real time: builds its scenes, loads the title scene and steps frames at a fixed rate until
/// the game quits, Ctrl+C or a stop signal arrives, or (with <c>--frames N</c>) N frames have run.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!TryReadFrames(args, out var maxFrames))
        {
            System.Console.Error.WriteLine("Usage: Game.Host [--frames N]");
            return 2;
        }
        Settings settings;
        SqlitePreferences prefs;
        Device device;
        DevConsole console;
        DataFolderLock? folder = null;
        PageLaunch? page = null;
        try
        {
            settings = Settings.Load();
            CheckSettings(settings);
            // Before the folder is locked: a start that cannot have its page stops with nothing locked or written.
            page = PageLaunch.Take(settings);
            device = new Device(settings);
            // Before anything reads or writes the folder: a second game on it would undo the first one's saves.
            folder = DataFolderLock.Acquire(device.DataPath);
            // The store speaks as it opens (rows it cannot read), so the console that echoes is in place first.
            console = new DevConsole { Echo = true, IsDebugBuild = HostSettings.DebugBuild.Read(settings) };
            (Engine.Settings, Engine.DevConsole) = (settings, console);
            prefs = OpenStore(device);
        }
        catch (InvalidOperationException e)
        {
            folder?.Dispose();
            Close(page);
            System.Console.Error.WriteLine("The game cannot start: " + e.Message);
            return 1;
        }
        using (folder)
        using (prefs)
        {
            if (!RecordManager.SecretOpensStore(prefs, GameSettings.SaveSecret.Read(settings)))
            {
                Close(page);
                System.Console.Error.WriteLine("The game cannot start: none of the saved records opens with the save secret of the setting "
                    + GameSettings.SaveSecret.Name + "; it is not the secret they were written with. Nothing was written.");
                return 1;
            }
            Leftovers.Remove(device.DataPath, console);
            return Run(settings, device, prefs, console, page, maxFrames);
        }
    }

    /// <summary>
    /// Every setting the layers declare (the engine's, the game's, the host's) is checked before anything runs, so a
    /// bad value is never found mid-game nor taken silently as its default.
    /// </summary>
    private static void CheckSettings(Settings settings)
    {
        PlatformSettings.All.Check(settings);
        GameSettings.All.Check(settings);
        HostSettings.All.Check(settings);
    }

    private static SqlitePreferences OpenStore(Device device)
    {
        try
        {
            return new SqlitePreferences(Path.Combine(device.DataPath, "prefs.db"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            throw new InvalidOperationException($"the data folder '{device.DataPath}' of the setting {PlatformSettings.DataPath.Name} cannot be used: {e.Message}", e);
        }
    }

    private static int Run(Settings settings, Device device, SqlitePreferences prefs, DevConsole console, PageLaunch? page, long maxFrames)
    {
        Engine.Reset(new EngineOptions
        {
            Settings = settings,
            Device = device,
            Prefs = prefs,
            DevConsole = console,
            Random = new SeededRandom(Environment.TickCount),
            // The offline store keeps the purchases the game has not completed, and hands them over at the next start.
            Store = new OfflinePurchasingService(ledgerFile: Path.Combine(device.DataPath, "store-purchases.txt")),
        });

        var fps = HostSettings.FramesPerSecond.Read(settings);
        var stop = new StrongBox<bool>();
        Engine.QuitRequested += () => stop.Value = true;
        // A stop asked from outside runs the game's own quit on the main thread: quit callbacks, then the store flush.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);

        GameScenes.Register();
        // A developer reaches the ad test panel by this setting; players always start at the title.
        Engine.Scenes.Load(HostSettings.AdTestScene.Read(settings) ? GameScenes.AdTestScene : GameScenes.TitleScene);
        page?.Begin(console);
        console.Log($"Game running at {fps} frames a second; press Ctrl+C to quit.");

        var clock = Stopwatch.StartNew();
        long frames = 0;
        void Frame(float dt)
        {
            Engine.Tick(dt);
            page?.Poll();
            if (++frames >= maxFrames)
            {
                Engine.Quit();
            }
        }
        var loop = new FrameLoop(TimeSpan.FromSeconds(1.0 / fps), () => clock.Elapsed, FrameWait.For, Frame) { Shown = page is null ? null : page.ShowsFrame };
        var saved = true;
        try
        {
            Play(loop, stop);
        }
        catch (PreferencesWriteException e)
        {
            // The frame's writes are lost and the store takes no more: playing on would show what is not kept.
            saved = false;
            ReportUnsaved(device, e, page);
        }
        // The store is flushed before the pages are told the game stops, so that they are told whether it kept all.
        if (saved && !FlushStore(device, prefs, page))
        {
            saved = false;
        }
        Close(page);
        console.Log($"Game stopped after {frames} frames.");
        return saved ? Engine.ExitCode : 1;
    }

    /// <summary>
    /// Steps the loop until the game quits. The whole game runs inside this one call, so the runtime would never move
    /// it past its first, counting form, which calls into the runtime at every wake: it is compiled in its final
    /// form at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Play(FrameLoop loop, StrongBox<bool> stop)
    {
        while (!stop.Value)
        {
            loop.Step();
        }
    }

    /// <summary>Gives the page's port back, telling any page that is open that the game stops.</summary>
    private static void Close(PageLaunch? page) => page?.DisposeAsync().AsTask().GetAwaiter().GetResult();

    private static bool FlushStore(Device device, SqlitePreferences prefs, PageLaunch? page)
    {
        try
        {
            prefs.Save();
            return true;
        }
        catch (PreferencesWriteException e)
        {
            ReportUnsaved(device, e, page);
            return false;
        }
    }

    /// <summary>Says on the console why the game stops, and has the pages say it too.</summary>
    private static void ReportUnsaved(Device device, PreferencesWriteException e, PageLaunch? page)
    {
        System.Console.Error.WriteLine($"The game could not be saved and stops: the data folder '{device.DataPath}' of the setting "
            + $"{PlatformSettings.DataPath.Name} takes no more writes: {e.Cause}. What was saved before this moment is kept. {e.Message}");
        if (page is not null)
        {
            page.StopCause = e.IsDiskFull ? ViewerStop.DiskFull : ViewerStop.Unsaved;
        }
    }

    private static int _stopSignals;

    /// <summary>The first stop signal quits the game in order; a second one, sent because that takes too long, ends the process at once.</summary>
    private static void RequestQuit(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _stopSignals) > 1)
        {
            return;
        }
        context.Cancel = true;
        MainThread.Post(Engine.Quit);
    }

    private static bool TryReadFrames(string[] args, out long frames)
    {
        frames = long.MaxValue;
        if (args.Length == 0)
        {
            return true;
        }
        return args.Length == 2 && args[0] == "--frames"
            && long.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) && frames > 0;
    }
}
