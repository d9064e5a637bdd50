using System.Reflection;

namespace Platform;

/// <summary>
/// Plays the states of a <see cref="FrameAnimationSet"/> by name on scaled frame time, times <see cref="Speed"/>.
/// Playing the state that already plays does not restart it; a clip that does not loop holds its last frame
/// (or moves on to its state's next state). Calls of the clip run the named methods of the object's components.
/// </summary>
public sealed class FrameAnimator : Behaviour
{
    private FrameState? _state;
    private float _time;
    private float _transitionLeft;
    private bool _playing;
    private FrameAnimationSet? _states;

    /// <summary>The states it plays; giving a set enters its default state.</summary>
    public FrameAnimationSet? States
    {
        get => _states;
        set
        {
            _states = value;
            _state = null;
            _playing = false;
            EnterDefault();
        }
    }

    public float Speed { get; set; } = 1f;

    /// <summary>Whether a state is running (false after <see cref="Stop"/>).</summary>
    public bool IsPlaying => _playing && _state is not null;

    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds into the current state's clip; counts on past the end for a looping clip.</summary>
    public float StateTime => _time;

    /// <summary>Time in clip lengths: 1 at the end of the first run, 2.5 half-way through a loop's third run.</summary>
    public float NormalizedTime => _state is null || _state.Clip.Length <= 0f ? 1f : _time / _state.Clip.Length;

    /// <summary>Whether the animator is blending into the current state.</summary>
    public bool IsInTransition => _transitionLeft > 0f;

    /// <summary>The current state is the named one.</summary>
    public bool IsPlayingState(string stateName) => _state?.Name == stateName;

    public bool HasState(string stateName) => States?.Find(stateName) is not null;

    /// <summary>Plays the state from its start, unless it is the state already playing.</summary>
    public void Play(string stateName)
    {
        if (_playing && _state?.Name == stateName)
        {
            return;
        }
        Play(stateName, 0f);
    }

    /// <summary>Plays the state from a normalised time, restarting it when it already plays.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        var s = States?.Find(stateName);
        if (s is null)
        {
            Engine.DevConsole.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        Enter(s, normalizedTime * s.Clip.Length);
    }

    /// <summary>Stops playback where it stands.</summary>
    public void Stop() => _playing = false;

    protected internal override void OnEnable() => EnterDefault();

    protected internal override void OnUpdate()
    {
        if (!_playing || _state is null)
        {
            return;
        }
        var dt = GameTime.DeltaTime * Speed * _state.Speed;
        if (dt <= 0f)
        {
            return;
        }
        _transitionLeft -= GameTime.DeltaTime * Speed;
        if (_transitionLeft < 1e-4f)
        {
            _transitionLeft = 0f;
        }
        var state = _state;
        var clip = state.Clip;
        var from = _time;
        var to = from + dt;
        if (!clip.Loop && clip.Length > 0f)
        {
            to = MathF.Min(to, clip.Length);
        }
        _time = to;
        RunCalls(clip, from, to);
        if (!clip.Loop && _time >= clip.Length && ReferenceEquals(_state, state) && state.Next is { } next && States?.Find(next) is { } n)
        {
            Enter(n, 0f);
        }
    }

    private void EnterDefault()
    {
        if (_state is null && _states?.DefaultState is { } d && _states.Find(d) is { } s)
        {
            Enter(s, 0f);
        }
    }

    private void Enter(FrameState s, float time)
    {
        _state = s;
        _time = time;
        _playing = true;
        _transitionLeft = s.TransitionDuration;
    }

    private void RunCalls(FrameClip clip, float from, float to)
    {
        if (clip.Calls.Count == 0 || clip.Length <= 0f)
        {
            return;
        }
        var len = clip.Length;
        var firstLap = (int)MathF.Floor(from / len);
        var lastLap = (int)MathF.Floor(to / len);
        for (var lap = firstLap; lap <= lastLap; lap++)
        {
            foreach (var call in clip.Calls)
            {
                var at = (lap * len) + call.Time;
                if ((at > from && at <= to) || (from == 0f && at == 0f && lap == 0))
                {
                    Send(call);
                }
            }
        }
    }

    private void Send(AnimationCall call)
    {
        foreach (var c in GameObject.GetComponents<Behaviour>())
        {
            var m = Array.Find(
                c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic),
                x => x.Name == call.Method && x.GetParameters().Length == (call.Argument is null ? 0 : 1));
            if (m is null)
            {
                continue;
            }
            try
            {
                m.Invoke(c, call.Argument is null ? null : [call.Argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Engine.DevConsole.Exception(e.InnerException);
            }
        }
    }
}
