namespace Game.Tests.LongPlay;

/// <summary>How long to play and how hard to be on the game: days, kills, whether to restore on a second device.</summary>
/// <param name="Folder">Where the two devices' stores and the shared cloud folder are made.</param>
/// <param name="FrameBudgetMs">The longest a frame may take of the game's own work (the store's disk waits left out).</param>
/// <param name="Opened">Told of every game the run starts, before the player enters it.</param>
internal sealed record LongPlayOptions(int Seed, int Days, int Kills, bool Restore, string Folder, double FrameBudgetMs = 16.0,
    Action<LongWorld>? Opened = null)
{
    /// <summary>Features the run must reach, or it ends with a breach.</summary>
    public IReadOnlyList<string> Required { get; init; } = [];
}
