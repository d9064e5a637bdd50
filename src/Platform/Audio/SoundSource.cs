namespace Platform;

/// <summary>
/// Plays a <see cref="SoundClip"/> as state: waiting for its delay, playing, paused, stopped; a clip that does
/// not loop ends after its length in real time. No sound device is needed; tests read the state.
/// </summary>
public sealed class SoundSource : Behaviour
{
    private float _delayLeft;
    private float _volume = 1f;

    public SoundClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public float Pitch { get; set; } = 1f;

    public bool PlayOnEnable { get; set; }

    /// <summary>Playing or waiting for its delay, and not paused.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Seconds left before the clip starts.</summary>
    public float DelayLeft => _delayLeft;

    public float ClipLength => Clip?.Length ?? 0f;

    /// <summary>Raised when a clip that does not loop has played to its end.</summary>
    public event Action<SoundSource>? Finished;

    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip from its beginning after the delay in seconds.</summary>
    public void PlayDelayed(float delay)
    {
        if (Clip is null)
        {
            Engine.DevConsole.Warning($"Sound source on '{Name}' has no clip to play.");
            return;
        }
        _delayLeft = MathF.Max(0f, delay);
        Time = 0f;
        IsPlaying = true;
        IsPaused = false;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    /// <summary>Goes on from where <see cref="Pause"/> stopped.</summary>
    public void Resume()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
        _delayLeft = 0f;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnUpdate()
    {
        if (!IsPlaying || Clip is null)
        {
            return;
        }
        var dt = GameTime.UnscaledDeltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        Time += dt * MathF.Abs(Pitch);
        var length = Clip.Length;
        if (length <= 0f)
        {
            return;
        }
        if (Loop)
        {
            Time %= length;
            return;
        }
        if (Time >= length - 1e-4f)
        {
            Time = length;
            IsPlaying = false;
            Finished?.Invoke(this);
        }
    }
}
