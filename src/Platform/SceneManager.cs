namespace Platform;

/// <summary>Scenes registered by name with a builder that creates their objects.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _titles = new(StringComparer.Ordinal);
    private string? _pending;
    private SceneLoadOperation? _pendingAsync;
    private readonly List<SceneLoadOperation> _async = [];
    private int _asyncLoadFrames = 3;

    /// <summary>Frames over which an asynchronous load's progress climbs to 0.9; its scene is made at the end of the frame after.</summary>
    public int AsyncLoadFrames
    {
        get => _asyncLoadFrames;
        set => _asyncLoadFrames = Math.Max(1, value);
    }

    public string ActiveSceneName { get; private set; } = "";

    public event Action<string>? SceneLoaded;

    public void Register(string name, Action builder) => _builders[name] = builder;

    /// <summary>Registers a scene with the name it goes by for the player (the page's tab shows it), in the game's words.</summary>
    public void Register(string name, Action builder, string title)
    {
        _builders[name] = builder;
        _titles[name] = title;
    }

    /// <summary>The name a scene goes by for the player; empty for a scene registered without one.</summary>
    public string TitleOf(string name) => _titles.GetValueOrDefault(name, "");

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads the scene at the end of the current frame (or of the next frame, outside one).</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Engine.DevConsole.Error($"Scene '{name}' is not registered.");
            return;
        }
        _pending = name;
    }

    /// <summary>Starts an asynchronous load: progress grows each frame, then the scene is made at the end of a frame.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!_builders.ContainsKey(name))
        {
            Engine.DevConsole.Error($"Scene '{name}' is not registered.");
            op.Complete();
            return op;
        }
        _async.Add(op);
        return op;
    }

    internal void RunPendingLoad(World world)
    {
        for (var i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            if (op.FramesElapsed < AsyncLoadFrames)
            {
                op.FramesElapsed++;
                op.Progress = 0.9f * op.FramesElapsed / AsyncLoadFrames;
            }
            else if (_pendingAsync is null && _pending is null)
            {
                _pendingAsync = op;
                _async.RemoveAt(i);
                i--;
            }
        }
        if (_pending is not null)
        {
            var name = _pending;
            _pending = null;
            Make(world, name);
        }
        else if (_pendingAsync is not null)
        {
            var op = _pendingAsync;
            _pendingAsync = null;
            Make(world, op.SceneName);
            op.Complete();
        }
    }

    private void Make(World world, string name)
    {
        foreach (var root in world.Roots.ToArray())
        {
            if (!root.KeepMark)
            {
                world.DestroyNow(root);
            }
        }
        ActiveSceneName = name;
        try
        {
            world.BuildWithDeferredActivation(_builders[name]);
        }
        catch (Exception e)
        {
            Engine.DevConsole.Exception(e);
        }
        SceneLoaded?.Invoke(name);
    }
}

/// <summary>A scene being loaded in the background; a step can yield it to wait until it is done.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 to 0.9 while loading, 1 once the scene is made.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    internal int FramesElapsed;

    public bool KeepWaiting => !IsDone;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }
}
