using System.Diagnostics;
using Game;
using Platform;

namespace Game.Host;

/// <summary>Runs the game in real time: builds its scenes, loads the title scene and steps frames at a fixed rate.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var settings = Settings.Load();
        var device = new Device(settings);
        using var prefs = new SqlitePreferences(Path.Combine(device.DataPath, "prefs.db"));
        var console = new DevConsole { Echo = true, IsDebugBuild = Debugger.IsAttached };
        Engine.Reset(new EngineOptions
        {
            Settings = settings,
            Device = device,
            Prefs = prefs,
            Console = console,
            Random = new SeededRandom(Environment.TickCount),
        });

        var fps = Math.Clamp(settings.GetInt("Host:FramesPerSecond", 60), 1, 240);
        var maxFrames = args.Length > 1 && args[0] == "--frames" && long.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : long.MaxValue;
        var stop = false;
        Engine.QuitRequested += () => stop = true;
        System.Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            MainThread.Post(Engine.Quit);
        };

        GameScenes.Register();
        Engine.Scenes.Load(GameScenes.TitleScene);
        console.Log($"Game running at {fps} frames a second; press Ctrl+C to quit.");

        var frame = TimeSpan.FromSeconds(1.0 / fps);
        var clock = Stopwatch.StartNew();
        var next = clock.Elapsed;
        var last = clock.Elapsed;
        long frames = 0;
        while (!stop)
        {
            var now = clock.Elapsed;
            var dt = (float)(now - last).TotalSeconds;
            last = now;
            Engine.Tick(Math.Min(dt, 0.25f));
            if (++frames >= maxFrames)
            {
                Engine.Quit();
            }
            next += frame;
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
            else
            {
                next = clock.Elapsed;
            }
        }
        prefs.Save();
        console.Log("Game stopped.");
        return 0;
    }
}
