using System.Collections;

namespace Platform;

/// <summary>A resumable step (a routine that yields waits) owned by a component.</summary>
public sealed class Step
{
    private List<Step>? _waiters;

    internal Step(Behaviour owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Routine = routine;
        Name = name;
    }

    public Behaviour Owner { get; }

    /// <summary>The method name the step was started by, or none.</summary>
    public string? Name { get; }

    internal IEnumerator Routine { get; }

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind Kind;
    internal long ResumeFrame;
    internal double ResumeTime;
    internal Step? Child;
    internal Step? ParentStep;
    internal IWaitCondition? Condition;
    internal bool Advancing;

    internal void AddWaiter(Step waiter) => (_waiters ??= []).Add(waiter);

    internal List<Step>? TakeWaiters()
    {
        var w = _waiters;
        _waiters = null;
        return w;
    }
}

internal enum WaitKind
{
    None,
    Frame,
    ScaledSeconds,
    RealSeconds,
    EndOfFrame,
    Step,
    Condition,
}

/// <summary>Something a step can wait on: it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Waits this many seconds of scaled time (frozen while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of unscaled time.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes at the end of the current frame, after the late per-frame callbacks.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Waits until the predicate is true; tested once a frame.</summary>
public sealed class WaitUntil(Func<bool> predicate) : IWaitCondition
{
    public bool KeepWaiting => !predicate();
}

/// <summary>Waits while the predicate is true; tested once a frame.</summary>
public sealed class WaitWhile(Func<bool> predicate) : IWaitCondition
{
    public bool KeepWaiting => predicate();
}

internal sealed class StepRunner
{
    private readonly List<Step> _steps = [];
    private readonly List<Step> _endOfFrame = [];

    public int Count => _steps.Count;

    public Step Start(Behaviour owner, IEnumerator routine, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var step = new Step(owner, routine, name);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Engine.DevConsole.Warning($"A step cannot start on '{owner.GameObject?.Name}': the object is not active.");
            step.IsDone = true;
            return step;
        }
        owner.HadSteps = true;
        owner.GameObject.HadSteps = true;
        _steps.Add(step);
        Advance(step);
        return step;
    }

    /// <summary>Stops the step and the nested step it waits in, innermost first, so every <c>finally</c> runs.</summary>
    public void Stop(Step step)
    {
        if (step.IsDone)
        {
            return;
        }
        step.IsDone = true;
        if (step.Child is not null && ReferenceEquals(step.Child.ParentStep, step))
        {
            Stop(step.Child);
        }
        // A routine that stops itself is disposed once it has returned to its wait, so its finally runs once.
        if (!step.Advancing)
        {
            Dispose(step);
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            if (ReferenceEquals(_steps[i].Owner, owner))
            {
                Stop(_steps[i]);
            }
        }
    }

    public void StopNamed(Behaviour owner, string name)
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            var s = _steps[i];
            if (ReferenceEquals(s.Owner, owner) && s.Name == name)
            {
                Stop(s);
            }
        }
    }

    public void StopAllOn(GameObject go)
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            var s = _steps[i];
            if (!s.IsDone && ReferenceEquals(s.Owner.GameObject, go))
            {
                Stop(s);
            }
        }
    }

    /// <summary>Resumes every step whose wait is over; steps started during this pass wait for the next frame.</summary>
    public void Run(long frame, double scaledTime, double realTime)
    {
        var count = _steps.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _steps[i];
            if (s.IsDone || s.Kind == WaitKind.EndOfFrame)
            {
                continue;
            }
            if (IsReady(s, frame, scaledTime, realTime))
            {
                Advance(s);
            }
        }
        Compact();
    }

    public void RunEndOfFrame()
    {
        _endOfFrame.Clear();
        for (var i = 0; i < _steps.Count; i++)
        {
            var s = _steps[i];
            if (!s.IsDone && s.Kind == WaitKind.EndOfFrame)
            {
                _endOfFrame.Add(s);
            }
        }
        for (var i = 0; i < _endOfFrame.Count; i++)
        {
            if (!_endOfFrame[i].IsDone)
            {
                Advance(_endOfFrame[i]);
            }
        }
        _endOfFrame.Clear();
    }

    public void Clear()
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            Stop(_steps[i]);
        }
        _steps.Clear();
    }

    private static bool IsReady(Step s, long frame, double scaledTime, double realTime) => s.Kind switch
    {
        WaitKind.None => true,
        WaitKind.Frame => frame >= s.ResumeFrame,
        WaitKind.ScaledSeconds => scaledTime >= s.ResumeTime && frame >= s.ResumeFrame,
        WaitKind.RealSeconds => realTime >= s.ResumeTime && frame >= s.ResumeFrame,
        WaitKind.Step => s.Child is null || s.Child.IsDone,
        WaitKind.Condition => s.Condition is null || !s.Condition.KeepWaiting,
        _ => false,
    };

    private void Advance(Step s)
    {
        s.Advancing = true;
        try
        {
            AdvanceUntilWait(s);
        }
        finally
        {
            s.Advancing = false;
        }
    }

    private void AdvanceUntilWait(Step s)
    {
        // A nested routine that ends without waiting hands back at once, so nesting costs no frame.
        while (true)
        {
            bool more;
            try
            {
                more = s.Routine.MoveNext();
            }
            catch (Exception e)
            {
                Engine.DevConsole.Exception(e);
                more = false;
            }
            if (s.IsDone)
            {
                Dispose(s);
                return;
            }
            if (!more)
            {
                Finish(s);
                return;
            }
            s.Child = null;
            s.Condition = null;
            switch (s.Routine.Current)
            {
                case null:
                    s.Kind = WaitKind.Frame;
                    s.ResumeFrame = GameTime.FrameCount + 1;
                    return;
                case WaitSeconds w:
                    s.Kind = WaitKind.ScaledSeconds;
                    s.ResumeTime = GameTime.Time + w.Seconds;
                    s.ResumeFrame = GameTime.FrameCount + 1;
                    return;
                case WaitRealSeconds w:
                    s.Kind = WaitKind.RealSeconds;
                    s.ResumeTime = GameTime.UnscaledTime + w.Seconds;
                    s.ResumeFrame = GameTime.FrameCount + 1;
                    return;
                case WaitEndOfFrame:
                    s.Kind = WaitKind.EndOfFrame;
                    return;
                case Step other:
                    if (other.IsDone)
                    {
                        continue;
                    }
                    s.Kind = WaitKind.Step;
                    s.Child = other;
                    other.AddWaiter(s);
                    return;
                case IEnumerator nested:
                    var child = new Step(s.Owner, nested, null) { ParentStep = s };
                    s.Kind = WaitKind.Step;
                    s.Child = child;
                    child.AddWaiter(s);
                    _steps.Add(child);
                    Advance(child);
                    if (s.IsDone)
                    {
                        // Stopped from inside the nested routine's first run.
                        Dispose(s);
                        return;
                    }
                    if (child.IsDone)
                    {
                        continue;
                    }
                    return;
                case IWaitCondition c:
                    s.Kind = WaitKind.Condition;
                    s.Condition = c;
                    return;
                default:
                    s.Kind = WaitKind.Frame;
                    s.ResumeFrame = GameTime.FrameCount + 1;
                    return;
            }
        }
    }

    /// <summary>A step that ends by itself resumes the steps waiting on it in the same pass, as one sequence.</summary>
    private void Finish(Step s)
    {
        s.IsDone = true;
        Dispose(s);
        var waiters = s.TakeWaiters();
        if (waiters is null)
        {
            return;
        }
        foreach (var w in waiters)
        {
            // A parent still inside the call that started this child goes on there instead.
            if (!w.IsDone && !w.Advancing && w.Kind == WaitKind.Step && ReferenceEquals(w.Child, s))
            {
                Advance(w);
            }
        }
    }

    private static void Dispose(Step s)
    {
        if (s.Routine is IDisposable d)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                Engine.DevConsole.Exception(e);
            }
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _steps.Count; r++)
        {
            if (!_steps[r].IsDone)
            {
                _steps[w++] = _steps[r];
            }
        }
        if (w < _steps.Count)
        {
            _steps.RemoveRange(w, _steps.Count - w);
        }
    }
}
