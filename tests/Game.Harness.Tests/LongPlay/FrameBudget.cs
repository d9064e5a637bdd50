using System.Globalization;

namespace Game.Tests.LongPlay;

/// <summary>What the judge makes of one frame.</summary>
internal enum FrameVerdict
{
    /// <summary>Inside its budget.</summary>
    Within,

    /// <summary>
    /// Over its budget, by less than four times it, and not yet in runs enough of its action in a row: noted, and
    /// timed again when its game is played again.
    /// </summary>
    Noted,

    /// <summary>Over four times its budget, or over its budget in as many runs of its action in a row as make a breach.</summary>
    Breach,
}

/// <summary>
/// The frame judge of a run. Every frame the player sees move is held to the play budget; a frame behind a still
/// picture (a load's scene made, and its first frame) is not judged here: its work counts in the load's wait, a
/// figure of a fresh process that the fresh-load bench holds. The work is timed on the thread's own clock, which leaves out the time
/// other programs held the processor, but not a stall of the machine under the thread: a virtual machine's host
/// holding its processor, or work of the host's on the guest's behalf, counts as the thread's time. Beside busy
/// loops such a stall has added up to some 42 ms to a frame, about once a run, striking one frame anywhere, the
/// longer frames more often: one frame of the game's over its budget cannot be told from it by its time alone.
/// So a frame over its budget is noted and its game, once it has quit, is played again from the store its start
/// found (the play is the same from the same store, seed and moment): a slow path of the game is slow again at
/// the same frame, and a stall does not strike the same frame twice. A noted frame is a breach when it is over
/// its budget again there, or when its place (its scene and the player's action) had a frame over the budget in
/// each of the action's last runs before; a frame over four times its budget, beyond any stall seen, is a breach
/// at once.
/// </summary>
internal sealed class FrameBudget(double playMs)
{
    /// <summary>The runs of an action in a row, each with a frame over the budget at one place, that make a breach.</summary>
    public const int RunsInARow = 3;

    /// <summary>How many budgets a frame takes to be a breach on its own.</summary>
    public const int AtOnce = 4;

    private readonly Dictionary<string, Streak> _streaks = new(StringComparer.Ordinal);

    public double PlayMs { get; } = playMs;

    /// <summary>The frames over their budget that were noted, in the order they came.</summary>
    public List<NotedFrame> Noted { get; } = [];

    /// <summary>The frames noted in the game under way, to be timed again when it is played again.</summary>
    public List<NotedFrame> Waiting { get; } = [];

    /// <summary>
    /// Judges a frame of the game's own work, the given frame of its game, at its place in the given run of the
    /// action under way (the run's count of that action, from 1); a breach comes with its reason.
    /// </summary>
    public FrameVerdict Judge(SlowFrame frame, long gameFrame, string place, int run, out string reason)
    {
        reason = "";
        if (frame.Ms <= PlayMs)
        {
            return FrameVerdict.Within;
        }
        var kind = Kind();
        if (frame.Ms > AtOnce * PlayMs)
        {
            reason = "over four times the " + kind;
            return FrameVerdict.Breach;
        }
        var streak = _streaks.GetValueOrDefault(place);
        var goesOn = streak.Runs > 0 && (streak.LastRun == run || streak.LastRun == run - 1);
        // Two frames over the budget in one run of the action count once.
        streak = new Streak(run, !goesOn ? 1 : streak.LastRun == run ? streak.Runs : streak.Runs + 1, goesOn ? streak.First : frame);
        _streaks[place] = streak;
        if (streak.Runs >= RunsInARow)
        {
            reason = "over the " + kind + " at " + place + " in " + streak.Runs.ToString(CultureInfo.InvariantCulture)
                + " runs of it in a row, the first " + streak.First;
            return FrameVerdict.Breach;
        }
        var noted = new NotedFrame(frame, gameFrame);
        Noted.Add(noted);
        Waiting.Add(noted);
        return FrameVerdict.Noted;
    }

    /// <summary>
    /// Judges a noted frame by its work when its game was played again, null where it compiled code there (its
    /// time then is the compiler's, and the frame passes): a breach, with its reason, when over its budget again.
    /// </summary>
    public FrameVerdict Again(NotedFrame noted, double? againMs, out string reason)
    {
        ArgumentNullException.ThrowIfNull(noted);
        noted.PlayedAgain = true;
        noted.AgainMs = againMs;
        reason = "";
        if (againMs is not { } ms || ms <= PlayMs)
        {
            return FrameVerdict.Noted;
        }
        reason = "over the " + Kind() + ", and " + ms.ToString("0.00", CultureInfo.InvariantCulture)
            + " ms at the same frame when its game was played again from the store its start found";
        return FrameVerdict.Breach;
    }

    private string Kind() => "play budget of " + PlayMs.ToString("0.0", CultureInfo.InvariantCulture) + " ms";

    /// <summary>The runs of an action in a row, up to the last, with a frame over the budget at a place, and the first such frame.</summary>
    private readonly record struct Streak(int LastRun, int Runs, SlowFrame First);
}

/// <summary>A frame the judge noted over its budget: the frame, its number in its game, and its work when played again.</summary>
internal sealed class NotedFrame(SlowFrame frame, long gameFrame)
{
    public SlowFrame Frame { get; } = frame;

    public long GameFrame { get; } = gameFrame;

    /// <summary>The frame's work when its game was played again, or null before that or when it compiled code there.</summary>
    public double? AgainMs { get; set; }

    /// <summary>Whether its game has been played again.</summary>
    public bool PlayedAgain { get; set; }

    public override string ToString()
        => Frame + (!PlayedAgain ? ""
            : AgainMs is { } ms ? ", " + ms.ToString("0.00", CultureInfo.InvariantCulture) + " ms when played again"
            : ", compiling code when played again");
}
