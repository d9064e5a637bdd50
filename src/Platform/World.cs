
namespace Platform;

/// <summary>All live objects and the per-frame machinery. One world exists at a time; <see cref="Engine.Reset"/> makes a new one.</summary>
internal sealed class World
{
    private readonly List<GameObject> _roots = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Behaviour> _startBatch = [];
    private readonly List<Behaviour?> _update = [];
    private readonly List<Behaviour?> _late = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<GameObject> _destroyBatch = [];
    private readonly List<Behaviour> _componentDestroyQueue = [];
    // The hooks of each phase, by the phase's number: the frame looks its three phases up without a map.
    private readonly List<Action>[] _hooks = [.. Enum.GetValues<FramePhase>().Select(_ => new List<Action>())];
    private readonly List<Behaviour> _deferredActivations = [];
    // The parts and children a teardown walks, a stack of slices: a callback may add or remove parts while the
    // walk goes on, and a nested teardown pushes its own slice above and takes it off again.
    private readonly List<Behaviour> _componentWalk = [];
    private readonly List<GameObject> _childWalk = [];
    private bool _deferActivation;
    private int _updateHoles;
    private int _lateHoles;

    public StepRunner Steps { get; } = new();

    public DelayedCalls Delayed { get; } = new();

    public SceneManager Scenes { get; } = new();

    public long FrameCount => GameTime.FrameCount;

    public IReadOnlyList<GameObject> Roots => _roots;

    public bool InFrame { get; private set; }

    public void AddRoot(GameObject go) => _roots.Add(go);

    public void RemoveRoot(GameObject go) => _roots.Remove(go);

    public void AddHook(FramePhase phase, Action hook) => _hooks[(int)phase].Add(hook);

    public void RemoveHook(FramePhase phase, Action hook) => _hooks[(int)phase].Remove(hook);

    /// <summary>The component has become enabled on an active object: creation (once), enable, and a first frame queued.</summary>
    public void Activate(Behaviour c)
    {
        if (c.Destroyed || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (_deferActivation)
        {
            _deferredActivations.Add(c);
            return;
        }
        if (!c.Created)
        {
            c.Created = true;
            Guard(c.OnCreate);
            if (c.Destroyed || !c.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (!c.Enabled || c.EnabledNotified)
        {
            return;
        }
        c.EnabledNotified = true;
        Guard(c.OnEnable);
        if (c.Destroyed || !c.EnabledNotified)
        {
            return;
        }
        if (!c.Started)
        {
            if (!c.StartQueued)
            {
                c.StartQueued = true;
                _pendingStart.Add(c);
            }
        }
        else
        {
            Register(c);
        }
    }

    public void Deactivate(Behaviour c)
    {
        if (!c.EnabledNotified)
        {
            return;
        }
        c.EnabledNotified = false;
        Unregister(c);
        Guard(c.OnDisable);
    }

    public void StopStepsOf(GameObject go)
    {
        if (go.HadSteps)
        {
            Steps.StopAllOn(go);
        }
    }

    /// <summary>
    /// Runs a scene builder with activation held back, then activates what it made in the order it was made:
    /// every field the builder sets is in place before any creation callback runs, as for a template.
    /// </summary>
    public void BuildWithDeferredActivation(Action build)
    {
        _deferActivation = true;
        try
        {
            build();
        }
        finally
        {
            _deferActivation = false;
            // Activate is idempotent, so a component queued twice (toggled in the builder) is created once.
            for (var i = 0; i < _deferredActivations.Count; i++)
            {
                Activate(_deferredActivations[i]);
            }
            _deferredActivations.Clear();
        }
    }

    public void Tick(float dt)
    {
        InFrame = true;
        try
        {
            GameTime.Advance(dt);
            MainThread.Drain();
            RunHooks(FramePhase.Input);
            RunStarts();
            RunUpdates(_update);
            Steps.Run(GameTime.FrameCount, GameTime.Time, GameTime.UnscaledTime);
            Delayed.Run(GameTime.Time);
            RunHooks(FramePhase.Tweens);
            RunLateUpdates(_late);
            Steps.RunEndOfFrame();
            RunHooks(FramePhase.EndOfFrame);
            FlushDestroys();
            Scenes.RunPendingLoad(this);
            Compact();
        }
        finally
        {
            InFrame = false;
        }
    }

    public void QueueDestroy(GameObject go)
    {
        if (go.Destroyed || go.DestroyPending)
        {
            return;
        }
        go.DestroyPending = true;
        _destroyQueue.Add(go);
    }

    public void QueueDestroy(Behaviour c)
    {
        if (!c.Destroyed)
        {
            _componentDestroyQueue.Add(c);
        }
    }

    public void DestroyNow(GameObject go)
    {
        if (go.Destroyed)
        {
            return;
        }
        if (go.IsTemplate)
        {
            go.Destroyed = true;
            go.DetachFromParent();
            return;
        }
        NotifyDisable(go);
        NotifyDestroy(go);
        go.DetachFromParent();
    }

    public void DestroyNow(Behaviour c)
    {
        if (c.Destroyed)
        {
            return;
        }
        if (c.EnabledNotified)
        {
            Deactivate(c);
        }
        NoticeDestroy(c);
        c.GameObject.Components.Remove(c);
        c.GameObject.NoteChange();
    }

    /// <summary>Every live component on active objects, for pause and quit notices.</summary>
    public List<Behaviour> CollectCreated()
    {
        var list = new List<Behaviour>();
        foreach (var root in _roots.ToArray())
        {
            Collect(root, list);
        }
        return list;
    }

    public void DestroyAll()
    {
        foreach (var root in _roots.ToArray())
        {
            DestroyNow(root);
        }
        _roots.Clear();
        Steps.Clear();
        Delayed.Clear();
        _pendingStart.Clear();
        _update.Clear();
        _late.Clear();
        _destroyQueue.Clear();
    }

    internal static void Guard(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Engine.DevConsole.Exception(e);
        }
    }

    private static void Collect(GameObject go, List<Behaviour> list)
    {
        if (go.Destroyed)
        {
            return;
        }
        foreach (var c in go.Components)
        {
            if (c.Created && !c.Destroyed)
            {
                list.Add(c);
            }
        }
        foreach (var child in go.ChildList)
        {
            Collect(child, list);
        }
    }

    private void RunHooks(FramePhase phase)
    {
        var list = _hooks[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            Guard(list[i]);
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        _startBatch.Clear();
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startBatch)
        {
            c.StartQueued = false;
            if (c.Destroyed || c.Started)
            {
                continue;
            }
            if (!c.EnabledNotified)
            {
                // Disabled before its first frame: it starts when it is enabled again.
                continue;
            }
            c.Started = true;
            Guard(c.OnStart);
            if (!c.Destroyed && c.EnabledNotified)
            {
                Register(c);
            }
        }
        _startBatch.Clear();
    }

    /// <summary>
    /// The per-frame callbacks of the components in the list when the pass begins, in order; one that throws is
    /// logged and the pass goes on with the next. A callback may take a later component out (its place turns null)
    /// or add one at the end, which runs from the next frame.
    /// </summary>
    private static void RunUpdates(List<Behaviour?> list)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            try
            {
                list[i]?.OnUpdate();
            }
            catch (Exception e)
            {
                Engine.DevConsole.Exception(e);
            }
        }
    }

    /// <summary>The late per-frame callbacks, as <see cref="RunUpdates"/> runs the per-frame ones.</summary>
    private static void RunLateUpdates(List<Behaviour?> list)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            try
            {
                list[i]?.OnLateUpdate();
            }
            catch (Exception e)
            {
                Engine.DevConsole.Exception(e);
            }
        }
    }

    private void Register(Behaviour c)
    {
        if (c.Callbacks.Update && c.UpdateSlot < 0)
        {
            c.UpdateSlot = _update.Count;
            _update.Add(c);
        }
        if (c.Callbacks.Late && c.LateSlot < 0)
        {
            c.LateSlot = _late.Count;
            _late.Add(c);
        }
    }

    private void Unregister(Behaviour c)
    {
        if (c.UpdateSlot >= 0)
        {
            _update[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            _updateHoles++;
        }
        if (c.LateSlot >= 0)
        {
            _late[c.LateSlot] = null;
            c.LateSlot = -1;
            _lateHoles++;
        }
    }

    private void Compact()
    {
        if (_updateHoles > 0)
        {
            CompactList(_update, late: false);
            _updateHoles = 0;
        }
        if (_lateHoles > 0)
        {
            CompactList(_late, late: true);
            _lateHoles = 0;
        }
    }

    private static void CompactList(List<Behaviour?> list, bool late)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null)
            {
                continue;
            }
            if (late)
            {
                c.LateSlot = w;
            }
            else
            {
                c.UpdateSlot = w;
            }
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private void FlushDestroys()
    {
        while (_componentDestroyQueue.Count > 0)
        {
            var c = _componentDestroyQueue[^1];
            _componentDestroyQueue.RemoveAt(_componentDestroyQueue.Count - 1);
            DestroyNow(c);
        }
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var go in _destroyBatch)
            {
                DestroyNow(go);
            }
        }
        _destroyBatch.Clear();
    }

    /// <summary>Nothing under an object that is not active in the hierarchy is active, so such a subtree is skipped whole.</summary>
    private void NotifyDisable(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        WalkComponents(go, destroy: false);
        go.MarkInactiveInHierarchy();
        StopStepsOf(go);
        WalkChildren(go, destroy: false);
    }

    private void NotifyDestroy(GameObject go)
    {
        go.Destroyed = true;
        WalkComponents(go, destroy: true);
        WalkChildren(go, destroy: true);
    }

    /// <summary>Disables or destroys the parts as they are now, each at most once; a notice may add or remove parts.</summary>
    private void WalkComponents(GameObject go, bool destroy)
    {
        var start = _componentWalk.Count;
        try
        {
            _componentWalk.AddRange(go.Components);
            var end = _componentWalk.Count;
            for (var i = start; i < end; i++)
            {
                var c = _componentWalk[i];
                if (c.Destroyed)
                {
                    continue;
                }
                if (destroy)
                {
                    NoticeDestroy(c);
                }
                else
                {
                    Deactivate(c);
                }
            }
        }
        finally
        {
            _componentWalk.RemoveRange(start, _componentWalk.Count - start);
        }
    }

    /// <summary>Marks the component destroyed, takes it out of the frame's calls, its steps and timed calls, and tells it.</summary>
    private void NoticeDestroy(Behaviour c)
    {
        c.Destroyed = true;
        Unregister(c);
        CancelTimed(c);
        if (c.Created)
        {
            Guard(c.OnDestroy);
        }
    }

    /// <summary>Visits the children as they are now; a visit may add or remove children while the walk goes on.</summary>
    private void WalkChildren(GameObject go, bool destroy)
    {
        if (go.ChildList.Count == 0)
        {
            return;
        }
        var start = _childWalk.Count;
        try
        {
            _childWalk.AddRange(go.ChildList);
            var end = _childWalk.Count;
            for (var i = start; i < end; i++)
            {
                if (destroy)
                {
                    NotifyDestroy(_childWalk[i]);
                }
                else
                {
                    NotifyDisable(_childWalk[i]);
                }
            }
        }
        finally
        {
            _childWalk.RemoveRange(start, _childWalk.Count - start);
        }
    }

    /// <summary>Stops the component's steps and cancels its timed calls; one that never had either is passed at once.</summary>
    private void CancelTimed(Behaviour c)
    {
        if (c.HadSteps)
        {
            Steps.StopAll(c);
        }
        if (c.HadTimedCalls)
        {
            Delayed.Cancel(c, null);
        }
    }
}
