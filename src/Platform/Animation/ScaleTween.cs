using System.Numerics;

namespace Platform;

/// <summary>The shape of a tween when it has no curve of its own.</summary>
public enum Easing
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}

/// <summary>
/// Scales its object from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/> seconds after
/// <see cref="Delay"/>, shaped by <see cref="Curve"/> (or <see cref="Easing"/>), forward or back, then tells
/// <see cref="Finished"/>. An object has one scale tween: <see cref="Begin"/> replaces the running one and
/// its notice. It is frozen while its object is inactive and runs on unscaled time unless told otherwise.
/// </summary>
public sealed class ScaleTween : Behaviour
{
    private const float Epsilon = 1e-4f;

    private float _elapsed;
    private bool _forward = true;

    internal int RunnerSlot = -1;

    public Vector3 From { get; set; } = Vector3.One;

    public Vector3 To { get; set; } = Vector3.One;

    public float Duration { get; set; } = 1f;

    public float Delay { get; set; }

    /// <summary>Maps the share of time done (0 to 1) to the share of the way (may overshoot); <see cref="Easing"/> when none.</summary>
    public Curve? Curve { get; set; }

    public Easing Easing { get; set; } = Easing.Linear;

    public bool IgnoreTimeScale { get; set; } = true;

    public WidgetEvent Finished { get; private set; } = new();

    public bool IsPlaying { get; private set; }

    public bool IsForward => _forward;

    /// <summary>Share of the way from <see cref="From"/> (0) to <see cref="To"/> (1) at the current time, before shaping.</summary>
    public float Progress => Duration <= 0f ? (_forward ? 1f : 0f) : Math.Clamp(_elapsed / Duration, 0f, 1f);

    /// <summary>
    /// Scales the object from its present scale to <paramref name="to"/>: the object's tween is reused, its
    /// curve, delay and notice cleared, and it plays forward from the start.
    /// </summary>
    public static ScaleTween Begin(GameObject go, float duration, Vector3 to)
    {
        var t = go.GetComponent<ScaleTween>() ?? go.AddComponent<ScaleTween>();
        t.From = go.LocalScale;
        t.To = to;
        t.Duration = duration;
        t.Delay = 0f;
        t.Curve = null;
        t.Easing = Easing.Linear;
        t.Finished.Clear();
        t.Enabled = true;
        t.Play(forward: true, restart: true);
        return t;
    }

    public void PlayForward() => Play(forward: true, restart: false);

    public void PlayReverse() => Play(forward: false, restart: false);

    /// <summary>Plays in a direction, from its end when <paramref name="restart"/>, else from where it stands.</summary>
    public void Play(bool forward, bool restart)
    {
        _forward = forward;
        if (restart)
        {
            _elapsed = forward ? -Delay : Duration + Delay;
        }
        IsPlaying = true;
        TweenRunner.Add(this);
    }

    /// <summary>Stops where it stands, without a notice.</summary>
    public void Stop()
    {
        IsPlaying = false;
        TweenRunner.Remove(this);
    }

    /// <summary>Jumps to an end (1 = <see cref="To"/>) without a notice.</summary>
    public void Sample(float share)
    {
        _elapsed = share * Duration;
        Apply(share);
    }

    internal void Advance(float unscaledDt)
    {
        var dt = IgnoreTimeScale ? unscaledDt : unscaledDt * GameTime.TimeScale;
        _elapsed += _forward ? dt : -dt;
        // Frame times do not add up exactly: a few microseconds short of the end count as the end.
        var done = _forward ? _elapsed >= Duration - Epsilon : _elapsed <= Epsilon;
        if (_forward ? _elapsed < 0f : _elapsed > Duration)
        {
            return;
        }
        var share = done ? (_forward ? 1f : 0f) : Math.Clamp(_elapsed / Duration, 0f, 1f);
        Apply(share);
        if (done)
        {
            IsPlaying = false;
            TweenRunner.Remove(this);
            Finished.Invoke(this);
        }
    }

    protected internal override void OnDestroy() => TweenRunner.Remove(this);

    private void Apply(float share)
    {
        var f = Curve?.Evaluate(share) ?? Shape(share);
        GameObject.LocalScale = From + ((To - From) * f);
    }

    private float Shape(float t) => Easing switch
    {
        Easing.EaseIn => 1f - MathF.Cos(t * MathF.PI / 2f),
        Easing.EaseOut => MathF.Sin(t * MathF.PI / 2f),
        Easing.EaseInOut => 0.5f - (0.5f * MathF.Cos(t * MathF.PI)),
        _ => t,
    };
}
