using System.Globalization;

namespace Game.Tests.LongPlay;

/// <summary>What the judge makes of one frame.</summary>
internal enum FrameVerdict
{
    /// <summary>Inside its budget.</summary>
    Within,

    /// <summary>Over its budget, by less than four times it, and not yet in runs enough of its action in a row: noted.</summary>
    Noted,

    /// <summary>Over four times its budget, or over its budget in as many runs of its action in a row as make a breach.</summary>
    Breach,
}

/// <summary>
/// The frame judge of a run. A play frame's own work is held to the play budget, a load frame's (behind the
/// loading screen) to the load budget. The work is timed on the thread's own clock, which leaves out the time
/// other programs held the processor, but not a stall of the machine under the thread: a virtual machine's host
/// holding its processor, or work of the host's on the guest's behalf, counts as the thread's time. Beside busy
/// loops such a stall has added up to some 42 ms to a frame, about once a run, striking one frame anywhere, the
/// longer frames more often: one frame of the game's over its budget cannot be told from it. So a frame over its
/// budget is noted, and is a breach when its place (its scene and the player's action) had a frame over the budget
/// in each of the action's last runs before, as a slow path of the game does every time it runs and a stall does
/// not; a frame over four times its budget, beyond any stall seen, is a breach at once.
/// </summary>
internal sealed class FrameBudget(double playMs, double loadMs)
{
    /// <summary>The runs of an action in a row, each with a frame over the budget at one place, that make a breach.</summary>
    public const int RunsInARow = 3;

    /// <summary>How many budgets a frame takes to be a breach on its own.</summary>
    public const int AtOnce = 4;

    private readonly Dictionary<string, Streak> _streaks = new(StringComparer.Ordinal);

    public double PlayMs { get; } = playMs;

    public double LoadMs { get; } = loadMs;

    /// <summary>The frames over their budget that were noted, in the order they came.</summary>
    public List<SlowFrame> Noted { get; } = [];

    /// <summary>
    /// Judges a frame of the game's own work at its place in the given run of the action under way (the run's
    /// count of that action, from 1); a breach comes with its reason.
    /// </summary>
    public FrameVerdict Judge(SlowFrame frame, bool loading, string place, int run, out string reason)
    {
        reason = "";
        var budget = loading ? LoadMs : PlayMs;
        if (frame.Ms <= budget)
        {
            return FrameVerdict.Within;
        }
        var kind = (loading ? "load" : "play") + " budget of " + budget.ToString("0.0", CultureInfo.InvariantCulture) + " ms";
        if (frame.Ms > AtOnce * budget)
        {
            reason = "over four times the " + kind;
            return FrameVerdict.Breach;
        }
        var key = (loading ? "load " : "play ") + place;
        var streak = _streaks.GetValueOrDefault(key);
        var goesOn = streak.Runs > 0 && (streak.LastRun == run || streak.LastRun == run - 1);
        // Two frames over the budget in one run of the action count once.
        streak = new Streak(run, !goesOn ? 1 : streak.LastRun == run ? streak.Runs : streak.Runs + 1, goesOn ? streak.First : frame);
        _streaks[key] = streak;
        if (streak.Runs >= RunsInARow)
        {
            reason = "over the " + kind + " at " + place + " in " + streak.Runs.ToString(CultureInfo.InvariantCulture)
                + " runs of it in a row, the first " + streak.First;
            return FrameVerdict.Breach;
        }
        Noted.Add(frame);
        return FrameVerdict.Noted;
    }

    /// <summary>The runs of an action in a row, up to the last, with a frame over the budget at a place, and the first such frame.</summary>
    private readonly record struct Streak(int LastRun, int Runs, SlowFrame First);
}
