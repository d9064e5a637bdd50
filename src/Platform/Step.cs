using System.Collections;

namespace Platform;

/// <summary>A resumable step (a routine that yields waits) owned by a component.</summary>
public sealed class Step
{
    internal Step(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }

    internal IEnumerator Routine { get; }

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind Kind;
    internal long ResumeFrame;
    internal double ResumeTime;
    internal Step? Child;
    internal Step? ParentStep;
    internal IWaitCondition? Condition;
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

    public Step Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var step = new Step(owner, routine);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Engine.Console.Warning($"A step cannot start on '{owner.GameObject?.Name}': the object is not active.");
            step.IsDone = true;
            return step;
        }
        _steps.Add(step);
        Advance(step);
        return step;
    }

    public void Stop(Step step)
    {
        if (step.IsDone)
        {
            return;
        }
        step.IsDone = true;
        if (step.Child is not null)
        {
            Stop(step.Child);
        }
        if (step.Routine is IDisposable d)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                Engine.Console.Exception(e);
            }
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
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Engine.Console.Exception(e);
            more = false;
        }
        if (!more || s.IsDone)
        {
            Finish(s);
            return;
        }
        var world = Engine.World;
        s.Child = null;
        s.Condition = null;
        switch (s.Routine.Current)
        {
            case null:
                s.Kind = WaitKind.Frame;
                s.ResumeFrame = world.FrameCount + 1;
                break;
            case WaitSeconds w:
                s.Kind = WaitKind.ScaledSeconds;
                s.ResumeTime = GameTime.Time + w.Seconds;
                s.ResumeFrame = world.FrameCount + 1;
                break;
            case WaitRealSeconds w:
                s.Kind = WaitKind.RealSeconds;
                s.ResumeTime = GameTime.UnscaledTime + w.Seconds;
                s.ResumeFrame = world.FrameCount + 1;
                break;
            case WaitEndOfFrame:
                s.Kind = WaitKind.EndOfFrame;
                break;
            case Step other:
                s.Kind = WaitKind.Step;
                s.Child = other;
                break;
            case IEnumerator nested:
                s.Kind = WaitKind.Step;
                s.Child = Start(s.Owner, nested);
                s.Child.ParentStep = s;
                break;
            case IWaitCondition c:
                s.Kind = WaitKind.Condition;
                s.Condition = c;
                break;
            default:
                s.Kind = WaitKind.Frame;
                s.ResumeFrame = world.FrameCount + 1;
                break;
        }
    }

    private static void Finish(Step s)
    {
        s.IsDone = true;
        if (s.Routine is IDisposable d)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                Engine.Console.Exception(e);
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
