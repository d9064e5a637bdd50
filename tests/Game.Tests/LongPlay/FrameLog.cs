using System.Globalization;

namespace Game.Tests.LongPlay;

/// <summary>A measured frame of the game's own work: its cost, the step and day it ran in, and where.</summary>
internal readonly record struct SlowFrame(double Ms, int Step, int Day, string Where)
{
    public override string ToString()
        => Ms.ToString("0.00", CultureInfo.InvariantCulture) + " ms at step " + Step.ToString(CultureInfo.InvariantCulture)
            + " (day " + (Day + 1).ToString(CultureInfo.InvariantCulture) + ", " + Where + ")";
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
/// step, and each day's count, mean and slowest. The run says which step and day are under way.
/// </summary>
internal sealed class FrameLog
{
    public const int Kept = 5;

    private readonly List<SlowFrame> _slowest = new(Kept + 1);
    private readonly List<DayFrames> _days = [];

    public int Step { get; set; }

    public int Day { get; set; }

    /// <summary>The slowest frames so far, slowest first.</summary>
    public IReadOnlyList<SlowFrame> Slowest => _slowest;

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
        var kept = _slowest.Count < Kept || ms > _slowest[^1].Ms;
        if (ms <= day.Slowest.Ms && !kept)
        {
            return;
        }
        var slow = new SlowFrame(ms, Step, Day, scene + " frame " + frame.ToString(CultureInfo.InvariantCulture));
        if (ms > day.Slowest.Ms)
        {
            day.Slowest = slow;
        }
        if (kept)
        {
            var at = _slowest.FindIndex(f => f.Ms < ms);
            _slowest.Insert(at < 0 ? _slowest.Count : at, slow);
            if (_slowest.Count > Kept)
            {
                _slowest.RemoveAt(Kept);
            }
        }
    }
}
