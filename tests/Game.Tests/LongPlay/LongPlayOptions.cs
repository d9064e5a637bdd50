namespace Game.Tests.LongPlay;

/// <summary>How long to play and how hard to be on the game: days, kills, whether to restore on a second device.</summary>
/// <param name="Folder">Where the two devices' stores and the shared cloud folder are made.</param>
/// <param name="PlayBudgetMs">The longest a play frame may take of the game's own work (the store's commits left out).</param>
/// <param name="LoadBudgetMs">The longest a frame behind the loading screen may take of the game's own work.</param>
/// <param name="Opened">Told of every game the run starts, before the player enters it.</param>
/// <param name="Progress">Told one line at the end of every game day.</param>
internal sealed record LongPlayOptions(int Seed, int Days, int Kills, bool Restore, string Folder, double PlayBudgetMs = 16.7, double LoadBudgetMs = 50.0,
    Action<LongWorld>? Opened = null, Action<string>? Progress = null)
{
    /// <summary>Features the run must reach, or it ends with a breach.</summary>
    public IReadOnlyList<string> Required { get; init; } = [];

    /// <summary>
    /// The game day (1 for the first) from which on the first frame of every step takes <see cref="PlantedFrameMs"/>
    /// of work more, a slow path planted for the frame judge to find, or 0 for none.
    /// </summary>
    public int PlantSlowFrameOnDay { get; init; }

    /// <summary>The work a planted frame spins the thread for, in milliseconds of the thread's own clock.</summary>
    public const double PlantedFrameMs = 40.0;
}
