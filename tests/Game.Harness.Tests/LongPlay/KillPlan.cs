namespace Game.Tests.LongPlay;

/// <summary>
/// The planned kills of a run, by step. A kill is due at the first step at or after its plan: a kill plays a few
/// steps in its child, so the run may go on past the next planned step, and that kill must still happen.
/// </summary>
internal sealed class KillPlan(IEnumerable<int> steps)
{
    private readonly SortedSet<int> _left = [.. steps];

    public int Planned { get; } = steps.Distinct().Count();

    /// <summary>Whether a kill is due at this step; a due kill is taken from the plan.</summary>
    public bool Due(int step)
    {
        if (_left.Count == 0 || _left.Min > step)
        {
            return false;
        }
        _left.Remove(_left.Min);
        return true;
    }
}
