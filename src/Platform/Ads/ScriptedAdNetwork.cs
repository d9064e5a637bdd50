namespace Platform;

/// <summary>
/// The ad network for tests: the offline one with every call recorded, units that find no ad when told,
/// and answers that wait for <see cref="Release"/> while <see cref="HoldAnswers"/> is set.
/// </summary>
public sealed class ScriptedAdNetwork : OfflineAdNetwork
{
    private readonly List<Action> _held = [];
    private readonly HashSet<string> _empty = new(StringComparer.Ordinal);

    public List<string> Calls { get; } = [];

    public bool HoldAnswers { get; set; }

    public int HeldCount => _held.Count;

    /// <summary>Loads of the unit find no ad from now on.</summary>
    public ScriptedAdNetwork NoFill(string adUnitId)
    {
        _empty.Add(adUnitId);
        return this;
    }

    /// <summary>Posts every held answer; they arrive on the next frame.</summary>
    public void Release()
    {
        foreach (var a in _held)
        {
            MainThread.Post(a);
        }
        _held.Clear();
    }

    protected override void Note(string call) => Calls.Add(call);

    protected override void Answer(Action answer)
    {
        if (HoldAnswers)
        {
            _held.Add(answer);
        }
        else
        {
            base.Answer(answer);
        }
    }

    protected override bool Fills(string adUnitId) => !_empty.Contains(adUnitId);
}
