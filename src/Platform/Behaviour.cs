using System.Collections;

namespace Platform;

/// <summary>
/// A component on a <see cref="GameObject"/>. Override the callbacks that matter; the loop calls only the
/// ones a type overrides. Creation runs at the first activation, the first-frame callback once on the next
/// frame, and per-frame callbacks only while the component is enabled and its object active.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    internal bool Created;
    internal bool EnabledNotified;
    internal bool Started;
    internal bool StartQueued;
    internal bool Destroyed;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal CallbackSet Callbacks;
    // Whether a step or a timed call was ever started for the component: a teardown need not look for either otherwise.
    internal bool HadSteps;
    internal bool HadTimedCalls;

    // While a template copy is made: the copy it belongs to and where its own copy sits in that copy's map.
    internal long CopyStamp;
    internal int CopyIndex;

    protected Behaviour()
    {
        Callbacks = CallbackSet.Of(GetType());
    }

    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !Destroyed && GameObject is not null && !GameObject.Destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (GameObject is not null && GameObject.ActiveInHierarchy && !Destroyed)
            {
                if (value)
                {
                    Engine.World.Activate(this);
                }
                else
                {
                    Engine.World.Deactivate(this);
                }
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && GameObject.ActiveInHierarchy;

    public string Name => GameObject.Name;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called once, at the first activation of the object (at once when it is created active).</summary>
    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Called once, on the first frame after creation, before the first per-frame callback.</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnLateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a resumable step owned by this component; it runs to its first yield at once.</summary>
    public Step StartStep(IEnumerator routine) => Engine.World.Steps.Start(this, routine);

    public void StopStep(Step? step)
    {
        if (step is not null)
        {
            Engine.World.Steps.Stop(step);
        }
    }

    public void StopAllSteps() => Engine.World.Steps.StopAll(this);

    /// <summary>
    /// Starts the routine method of this name (returning <see cref="IEnumerator"/>, taking these arguments) as a
    /// step; <see cref="StopStep(string)"/> stops it by the same name. An unknown name is an error line and a done step.
    /// </summary>
    public Step StartStep(string methodName, params object?[] args)
    {
        // A lone null argument arrives as a null array.
        args ??= [null];
        IEnumerator? routine = null;
        try
        {
            routine = StepMethods.Invoke(this, methodName, args);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            Engine.DevConsole.Exception(e.InnerException);
        }
        if (routine is null)
        {
            return Engine.World.Steps.Start(this, StepMethods.Empty(), methodName);
        }
        return Engine.World.Steps.Start(this, routine, methodName);
    }

    /// <summary>Stops every step of this component started by this method name.</summary>
    public void StopStep(string methodName) => Engine.World.Steps.StopNamed(this, methodName);

    /// <summary>Calls the parameterless method of this name after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Engine.World.Delayed.Add(this, methodName, delay, -1f);

    /// <summary>Calls the method after the delay and then every <paramref name="rate"/> seconds until cancelled.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => Engine.World.Delayed.Add(this, methodName, delay, rate);

    public void CancelInvoke() => Engine.World.Delayed.Cancel(this, null);

    public void CancelInvoke(string methodName) => Engine.World.Delayed.Cancel(this, methodName);

    public bool IsInvoking() => Engine.World.Delayed.IsPending(this, null);

    public bool IsInvoking(string methodName) => Engine.World.Delayed.IsPending(this, methodName);

    /// <summary>On a fresh copy of a component for a template instance, forgets the original's life in the world; the engine fixes its references afterwards.</summary>
    internal void ResetAsCopy()
    {
        Created = false;
        EnabledNotified = false;
        Started = false;
        StartQueued = false;
        Destroyed = false;
        UpdateSlot = -1;
        LateSlot = -1;
        GameObject = null!;
        CopyStamp = 0;
        HadSteps = false;
        HadTimedCalls = false;
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;
}

/// <summary>Which callbacks a component type overrides, found once per type.</summary>
internal readonly struct CallbackSet
{
    private static readonly Dictionary<Type, CallbackSet> Cache = [];
    private static readonly Lock CacheLock = new();

    public bool Update { get; init; }
    public bool Late { get; init; }

    public static CallbackSet Of(Type t)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue(t, out var set))
            {
                return set;
            }
            set = new CallbackSet
            {
                Update = Overrides(t, nameof(Behaviour.OnUpdate)),
                Late = Overrides(t, nameof(Behaviour.OnLateUpdate)),
            };
            Cache[t] = set;
            return set;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
