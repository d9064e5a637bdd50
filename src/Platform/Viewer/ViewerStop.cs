namespace Platform;

/// <summary>Why the game stops, as its pages are told.</summary>
public enum ViewerStop
{
    /// <summary>The game quit, or was asked to stop.</summary>
    Quit,

    /// <summary>The store took no more writes because the disk is full; what was saved before is kept.</summary>
    DiskFull,

    /// <summary>The store took no more writes for another cause; what was saved before is kept.</summary>
    Unsaved,
}
