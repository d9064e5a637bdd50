namespace Game.Tests.LongPlay;

/// <summary>How long to play and how hard to be on the game: days, kills, whether to restore on a second device.</summary>
/// <param name="Folder">Where the two devices' stores and the shared cloud folder are made.</param>
/// <param name="PlayBudgetMs">The longest a frame the player sees move may take of the game's own work (the store's commits left out).</param>
/// <param name="Opened">Told of every game the run starts, before the player enters it.</param>
/// <param name="Progress">Told one line at the end of every game day.</param>
internal sealed record LongPlayOptions(int Seed, int Days, int Kills, bool Restore, string Folder, double PlayBudgetMs = 16.7,
    Action<LongWorld>? Opened = null, Action<string>? Progress = null)
{
    /// <summary>Features the run must reach, or it ends with a breach.</summary>
    public IReadOnlyList<string> Required { get; init; } = [];

    /// <summary>
    /// The game day (1 for the first) on which the first frame of one step, the fifth the day plays, takes
    /// <see cref="PlantedFrameMs"/> of work more, a slow path planted for the frame judge to find, or 0 for none.
    /// </summary>
    public int PlantSlowFrameOnDay { get; init; }

    /// <summary>
    /// The game day from which on the first frame of every step takes <see cref="PlantedFrameMs"/> of work more,
    /// or 0 for none.
    /// </summary>
    public int PlantSlowFramesFromDay { get; init; }

    /// <summary>
    /// The game day on which the first frame of the fifth step takes <see cref="PlantedFrameMs"/> of work more in
    /// this play only and not when its game is played again, as a stall of the machine would, or 0 for none.
    /// </summary>
    public int PlantStallOnDay { get; init; }

    /// <summary>
    /// Told the run's play as it goes, a line at a time: each step with its moment, each press, drag and back press
    /// with its frame, each start and kill with the store it found; two runs of a seed tell the same lines.
    /// </summary>
    public Action<string>? Trace { get; init; }

    /// <summary>
    /// Whether the run takes in what each child game told only once the child has ended, as a run held up by a busy
    /// machine would; the play must be the same.
    /// </summary>
    public bool HearChildrenLate { get; init; }

    /// <summary>Whether every game the run quits is played again to its end, which must make the same frames, or only those with a frame noted.</summary>
    public bool PlayEveryGameAgain { get; init; }

    /// <summary>
    /// The work a planted frame spins the thread for, in milliseconds of the thread's own clock: 2.4 budgets (40 ms at
    /// the player's), over its budget and under four times it, where the judge must weigh it.
    /// </summary>
    public double PlantedFrameMs => PlayBudgetMs * 2.4;

    /// <summary>
    /// The budget the frame judge's own tests play with: six times the player's, so that no frame of the game's, nor a
    /// stall of a busy machine (49 ms the longest seen), comes near it, and only the planted frames are weighed.
    /// </summary>
    public const double JudgeTestBudgetMs = 100.0;

    /// <summary>
    /// A play budget no frame reaches, however busy the machine: a play that tests the rules, not the frame judge, runs
    /// with it, so that a frame slowed by the machine never stops it. The frame judge's own tests and the harness keep
    /// the budget of a frame the player sees move.
    /// </summary>
    public const double RulesOnlyBudgetMs = 1000.0;
}
