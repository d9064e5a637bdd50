namespace Platform;

/// <summary>What put a commit of the durable store on disk.</summary>
public enum PreferencesCommitKind
{
    /// <summary>A write outside a frame and a unit, on disk by itself.</summary>
    Write,

    /// <summary>The writes of a frame, at its end.</summary>
    Frame,

    /// <summary>A unit of <see cref="IPreferences.RunInTransaction"/>, with the frame's writes before it.</summary>
    Unit,

    /// <summary>An explicit <see cref="IPreferences.Save"/>.</summary>
    Save,

    /// <summary>The store's close.</summary>
    Close,
}

/// <summary>A commit of the durable store: what made it and how long the disk took.</summary>
public sealed class PreferencesCommittedEventArgs(PreferencesCommitKind kind, TimeSpan duration) : EventArgs
{
    public PreferencesCommitKind Kind { get; } = kind;

    public TimeSpan Duration { get; } = duration;
}
