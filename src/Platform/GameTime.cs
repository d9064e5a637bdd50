namespace Platform;

/// <summary>The frame clock: owned by the loop, stepped by <see cref="Engine.Tick"/>.</summary>
public static class GameTime
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start; frozen while the time scale is 0.</summary>
    public static double Time { get; private set; }

    public static double UnscaledTime { get; private set; }

    public static long FrameCount { get; private set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal static void Advance(float dt)
    {
        if (dt < 0)
        {
            dt = 0;
        }
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        UnscaledTime += dt;
        Time += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        Time = 0;
        UnscaledTime = 0;
        FrameCount = 0;
    }
}
