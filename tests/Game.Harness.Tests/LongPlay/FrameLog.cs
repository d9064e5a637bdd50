using System.Globalization;

namespace Game.Tests.LongPlay;

/// <summary>
/// A measured frame of the game's own work: its cost, the step and day it ran in, and where; for a frame a
/// collection ran in, how much of that time the collector held the game paused.
/// </summary>
internal readonly record struct SlowFrame(double Ms, int Step, int Day, string Where, double PauseMs = 0)
{
    public override string ToString()
        => Ms.ToString("0.00", CultureInfo.InvariantCulture) + " ms at step " + Step.ToString(CultureInfo.InvariantCulture)
            + " (day " + (Day + 1).ToString(CultureInfo.InvariantCulture) + ", " + Where + ")"
            + (PauseMs > 0 ? ", the collector's pause " + PauseMs.ToString("0.00", CultureInfo.InvariantCulture) + " ms" : "");
}

/// <summary>One game day's frames: how many, their mean cost and the slowest.</summary>
internal sealed class DayFrames
{
    public long Frames { get; internal set; }

    public double TotalMs { get; internal set; }

    public SlowFrame Slowest { get; internal set; }

    public double MeanMs => Frames == 0 ? 0 : TotalMs / Frames;
}

/// <summary>
/// The frames of the game's own work over a whole run, kept across its restarts: the slowest few with their
/// step, and each day's count, mean and slowest; the frames a collection ran in are counted apart, with their
/// slowest few, and stay out of the days' figures. The run says which step and day are under way.
/// </summary>
internal sealed class FrameLog
{
    public const int Kept = 5;

    private readonly List<SlowFrame> _slowest = new(Kept + 1);
    private readonly List<SlowFrame> _slowestCollected = new(Kept + 1);
    private readonly List<DayFrames> _days = [];
    private readonly Dictionary<string, int> _runs = new(StringComparer.Ordinal);

    public int Step { get; set; }

    public int Day { get; set; }

    /// <summary>What the player is doing, which with the scene names a frame's place for the judge.</summary>
    public string Action { get; private set; } = "start";

    /// <summary>How many times the player has begun <see cref="Action"/> in the run, this time counted.</summary>
    public int ActionRun { get; private set; }

    /// <summary>The player begins an action: the frames from here on are its.</summary>
    public void Begin(string action)
    {
        Action = action;
        ActionRun = _runs[action] = _runs.GetValueOrDefault(action) + 1;
    }

    /// <summary>The slowest frames so far, slowest first.</summary>
    public IReadOnlyList<SlowFrame> Slowest => _slowest;

    /// <summary>The slowest frames in which a collection ran, slowest first.</summary>
    public IReadOnlyList<SlowFrame> SlowestCollected => _slowestCollected;

    /// <summary>The frames in which a collection ran.</summary>
    public long CollectedFrames { get; private set; }

    public IReadOnlyList<DayFrames> Days => _days;

    /// <summary>The day's figures, made when first asked.</summary>
    public DayFrames ForDay(int day)
    {
        while (_days.Count <= day)
        {
            _days.Add(new DayFrames());
        }
        return _days[day];
    }

    /// <summary>Counts a frame of the scene, the world's frame number given for the report.</summary>
    public void Add(double ms, string scene, long frame)
    {
        var day = ForDay(Day);
        day.Frames++;
        day.TotalMs += ms;
        var kept = Keeps(_slowest, ms);
        if (ms <= day.Slowest.Ms && !kept)
        {
            return;
        }
        var slow = Frame(ms, scene, frame);
        if (ms > day.Slowest.Ms)
        {
            day.Slowest = slow;
        }
        if (kept)
        {
            Keep(_slowest, slow);
        }
    }

    /// <summary>Counts a frame in which a collection ran, with the time the collector held the game paused.</summary>
    public void AddCollected(double ms, double pauseMs, string scene, long frame)
    {
        CollectedFrames++;
        if (Keeps(_slowestCollected, ms))
        {
            Keep(_slowestCollected, Frame(ms, scene, frame, pauseMs));
        }
    }

    public SlowFrame Frame(double ms, string scene, long frame, double pauseMs = 0)
        => new(ms, Step, Day, scene + " frame " + frame.ToString(CultureInfo.InvariantCulture), pauseMs);

    private static bool Keeps(List<SlowFrame> slowest, double ms) => slowest.Count < Kept || ms > slowest[^1].Ms;

    private static void Keep(List<SlowFrame> slowest, SlowFrame slow)
    {
        var at = slowest.FindIndex(f => f.Ms < slow.Ms);
        slowest.Insert(at < 0 ? slowest.Count : at, slow);
        if (slowest.Count > Kept)
        {
            slowest.RemoveAt(Kept);
        }
    }
}
