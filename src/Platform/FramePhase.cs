namespace Platform;

/// <summary>Places in the frame where platform services hook their own work.</summary>
public enum FramePhase
{
    /// <summary>After the main-thread queue, before the first-frame callbacks: input is read and dispatched here.</summary>
    Input,

    /// <summary>After the delayed calls: tweens advance here and their end notices run.</summary>
    Tweens,

    /// <summary>After the late per-frame callbacks and end-of-frame steps, before deferred destroys.</summary>
    EndOfFrame,
}
