using System.Numerics;

namespace Platform;

/// <summary>
/// The engine's entry points: the frame loop, object creation and destruction, scenes, templates and the
/// services the game reaches (clock, random source, preferences, settings, device, console, content).
/// </summary>
public static class Engine
{
    private static readonly List<Action> ResetActions = [];
    private static readonly Lock ResetLock = new();

    internal static World World { get; private set; } = new();

    public static SceneManager Scenes => World.Scenes;

    public static Templates Templates { get; private set; } = new();

    /// <summary>The wall clock for every timed rule of the game (local date and time).</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The local date and time of <see cref="Clock"/>.</summary>
    public static DateTime Now => Clock.GetLocalNow().DateTime;

    public static IRandomSource Random { get; set; } = new SeededRandom(Environment.TickCount);

    public static IPreferences Prefs { get; set; } = new MemoryPreferences();

    public static Settings Settings { get; set; } = new();

    public static Device Device { get; set; } = new();

    /// <summary>The developer console: every log line of the game and the platform.</summary>
    public static DevConsole DevConsole { get; set; } = new();

    public static Content Content { get; set; } = new();

    /// <summary>Where work handed off the main thread runs: the thread pool, unless the engine was given another.</summary>
    public static TaskScheduler Workers { get; set; } = TaskScheduler.Default;

    public static bool IsPaused { get; private set; }

    /// <summary>The data folder of an engine made without a device: a folder of this process under the temp folder.</summary>
    public static string ScratchDataPath { get; } = Path.Combine(Path.GetTempPath(), "guild-idle-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static bool IsQuitting { get; private set; }

    /// <summary>The exit code the host ends with: 0 unless a quit asked for another.</summary>
    public static int ExitCode { get; private set; }

    /// <summary>Raised once the quit callbacks have run and the store is flushed; the host stops its loop.</summary>
    public static event Action? QuitRequested;

    public static IReadOnlyList<GameObject> Roots => World.Roots;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    /// <remarks>
    /// One frame, in this order: the frame clock advances; work posted with <see cref="MainThread.Post"/> runs;
    /// the <see cref="FramePhase.Input"/> hooks; the first-frame callbacks of components made since the last frame,
    /// in creation order; the per-frame callbacks; the resumable steps whose wait is over; the delayed calls that
    /// are due, by due time then by order of scheduling; the <see cref="FramePhase.Tweens"/> hooks; the late
    /// per-frame callbacks; the steps waiting for the end of the frame; the <see cref="FramePhase.EndOfFrame"/>
    /// hooks; the deferred destroys; a pending scene load. docs/platform.md tells the rest.
    /// </remarks>
    public static void Tick(float deltaSeconds = 1f / 60f)
    {
        if (World.InFrame)
        {
            throw new InvalidOperationException("A frame cannot be run from inside a frame.");
        }
        // A frame's saves are committed together at its end, so what one callback pays and grants is kept together
        // or not at all; a unit or a save inside the frame commits the frame's writes so far with it. A commit that
        // fails throws out of the frame: the game must not go on as if the frame were kept.
        var batch = Prefs as IFrameBatchedPreferences;
        batch?.BeginFrame();
        try
        {
            World.Tick(deltaSeconds);
        }
        finally
        {
            batch?.EndFrame();
        }
    }

    /// <summary>Runs frames of <paramref name="deltaSeconds"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public static void RunFor(float seconds, float deltaSeconds = 1f / 60f)
    {
        var frames = (int)Math.Ceiling(seconds / deltaSeconds - 1e-4);
        for (var i = 0; i < frames; i++)
        {
            Tick(deltaSeconds);
        }
    }

    /// <summary>
    /// Copies the tree (a template or a live object) under <paramref name="parent"/>, or as a root: components
    /// with their field values, lists, arrays and maps copied, references into the tree redirected to the copy,
    /// active and enabled flags kept. The copy's root is named original name + "(Clone)"; <paramref name="position"/>
    /// and <paramref name="scale"/>, when given, are its local position and scale. Every creation callback of the
    /// copy runs inside this call, parent before children; the first-frame callbacks come on the next frame.
    /// </summary>
    public static GameObject Instantiate(GameObject original, GameObject? parent = null, Vector3? position = null, Vector3? scale = null)
        => Cloner.Instantiate(original, parent, position, scale);

    /// <summary>Instantiates and returns the first component of the kind on the copy's root.</summary>
    public static T? Instantiate<T>(GameObject original, GameObject? parent = null) where T : class
        => Cloner.Instantiate(original, parent, null, null).GetComponent<T>();

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go is not null)
        {
            World.QueueDestroy(go);
        }
    }

    public static void Destroy(Behaviour? component)
    {
        if (component is not null)
        {
            World.QueueDestroy(component);
        }
    }

    public static void DestroyImmediate(GameObject? go)
    {
        if (go is not null)
        {
            World.DestroyNow(go);
        }
    }

    public static void DestroyImmediate(Behaviour? component)
    {
        if (component is not null)
        {
            World.DestroyNow(component);
        }
    }

    /// <summary>Marks the object's root to survive scene loads.</summary>
    public static void KeepAcrossLoads(GameObject go) => go.Root.KeepMark = true;

    /// <summary>Adds platform work at a fixed place in every frame.</summary>
    public static void AddFrameHook(FramePhase phase, Action hook) => World.AddHook(phase, hook);

    public static void RemoveFrameHook(FramePhase phase, Action hook) => World.RemoveHook(phase, hook);

    /// <summary>A root object by name, or a path from a root ("Root/Panel/Title").</summary>
    public static GameObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in World.Roots)
        {
            if (!root.Destroyed && root.Name == rootName)
            {
                if (slash < 0)
                {
                    return root;
                }
                var found = root.Find(path[(slash + 1)..]);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>The first live component of the kind on an active object in the world.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in World.Roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Sends the pause or resume notice to every component.</summary>
    public static void SetPaused(bool paused)
    {
        IsPaused = paused;
        foreach (var c in World.CollectCreated())
        {
            if (!c.Destroyed)
            {
                World.Guard(() => c.OnApplicationPause(paused));
            }
        }
    }

    /// <summary>Quits with an exit code for the host; a code other than 0 stays even when a quit is already under way.</summary>
    public static void Quit(int exitCode)
    {
        if (exitCode != 0)
        {
            ExitCode = exitCode;
        }
        Quit();
    }

    /// <summary>Quits: runs every quit callback, flushes the preferences store and asks the host to stop.</summary>
    public static void Quit()
    {
        if (IsQuitting)
        {
            return;
        }
        IsQuitting = true;
        foreach (var c in World.CollectCreated())
        {
            if (!c.Destroyed)
            {
                World.Guard(c.OnApplicationQuit);
            }
        }
        World.Guard(Prefs.Save);
        QuitRequested?.Invoke();
    }

    /// <summary>Registers work that <see cref="Reset"/> runs, such as clearing a static log or cache.</summary>
    public static void OnReset(Action action)
    {
        lock (ResetLock)
        {
            ResetActions.Add(action);
        }
    }

    /// <summary>
    /// Destroys every object (their destroy callbacks clear the managers' instances), clears scenes, templates,
    /// steps, delayed calls and the main-thread queue, and puts the given services in place, defaults for the rest
    /// (the phone's services of <see cref="Services"/> too).
    /// </summary>
    public static void Reset(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        World.DestroyAll();
        World = new World();
        Templates = new Templates();
        GameTime.Reset();
        MainThread.Clear();
        IsPaused = false;
        IsQuitting = false;
        ExitCode = 0;
        QuitRequested = null;
        Clock = options.Clock ?? TimeProvider.System;
        Random = options.Random ?? new SeededRandom(0);
        Prefs = options.Prefs ?? new MemoryPreferences();
        Settings = options.Settings ?? new Settings();
        // A fresh engine without a device of its own (a test) keeps its files in a scratch folder of this process,
        // never in the player's data folder, unless its settings name a folder.
        Device = options.Device ?? (PlatformSettings.DataPath.Read(Settings) is not null ? new Device(Settings) : new Device(Settings)
        {
            DataPath = ScratchDataPath,
            PersistentDataPath = Path.Combine(ScratchDataPath, "persistent"),
        });
        DevConsole = options.DevConsole ?? new DevConsole();
        Content = options.Content ?? new Content();
        Workers = options.Workers ?? TaskScheduler.Default;
        Services.Reset(options);
        Action[] actions;
        lock (ResetLock)
        {
            actions = [.. ResetActions];
        }
        foreach (var a in actions)
        {
            a();
        }
    }
}

/// <summary>
/// The services a fresh engine starts with; anything left out gets its default: the system clock, a random source
/// seeded with 0, a memory store, empty settings, a scratch data folder, and the offline (or local) stand-ins of
/// the phone's services, made when first asked for.
/// </summary>
public sealed class EngineOptions
{
    public TimeProvider? Clock { get; init; }
    public IRandomSource? Random { get; init; }
    public IPreferences? Prefs { get; init; }
    public Settings? Settings { get; init; }
    public Device? Device { get; init; }
    public DevConsole? DevConsole { get; init; }
    public Content? Content { get; init; }

    /// <summary>The games service (<see cref="Services.Games"/>).</summary>
    public IGamesService? Games { get; init; }

    /// <summary>The outgoing mail (<see cref="Services.Mail"/>).</summary>
    public IMailTransport? Mail { get; init; }

    /// <summary>The ads mediation service (<see cref="Services.Ads"/>).</summary>
    public IAdsService? Ads { get; init; }

    /// <summary>The ad network reached directly (<see cref="Services.AdNetwork"/>).</summary>
    public IAdNetwork? AdNetwork { get; init; }

    /// <summary>The in-app purchasing service (<see cref="Services.Store"/>).</summary>
    public IPurchasingService? Store { get; init; }

    /// <summary>Push messages and analytics (<see cref="Services.Messaging"/>).</summary>
    public IMessagingService? Messaging { get; init; }

    /// <summary>The transport of web requests (<see cref="Services.Web"/>).</summary>
    public IWebTransport? Web { get; init; }

    /// <summary>Where work handed off the main thread runs (<see cref="Engine.Workers"/>).</summary>
    public TaskScheduler? Workers { get; init; }
}

public static class LivenessExtensions
{
    /// <summary>True for an object that is there and not destroyed; the game tests this everywhere.</summary>
    public static bool Exists(this GameObject? go) => go is not null && go.IsAlive;

    public static bool Exists(this Behaviour? component) => component is not null && component.IsAlive;
}
