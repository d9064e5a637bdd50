namespace Game.Tests.LongPlay;

/// <summary>How long to play and how hard to be on the game: days, kills, whether to restore on a second device.</summary>
/// <param name="Folder">Where the two devices' stores and the shared cloud folder are made.</param>
/// <param name="FrameBudgetMs">
/// The longest a frame may take of the game's own work (the store's disk waits left out) on the machine at its
/// best: a frame over it is weighed against a fixed piece of work timed right after it.
/// </param>
/// <param name="Opened">Told of every game the run starts, before the player enters it.</param>
/// <param name="Progress">Told one line at the end of every game day.</param>
internal sealed record LongPlayOptions(int Seed, int Days, int Kills, bool Restore, string Folder, double FrameBudgetMs = 16.0,
    Action<LongWorld>? Opened = null, Action<string>? Progress = null)
{
    /// <summary>Features the run must reach, or it ends with a breach.</summary>
    public IReadOnlyList<string> Required { get; init; } = [];
}
