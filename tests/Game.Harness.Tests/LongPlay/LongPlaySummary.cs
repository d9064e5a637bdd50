using System.Globalization;
using System.Text;

namespace Game.Tests.LongPlay;

/// <summary>
/// The frames of a run as measured: the slowest of the game's own work without a collection, with their steps,
/// the longest frame behind a still picture, the frames a collection ran in, counted apart with their slowest and steps,
/// the longest frame of the child games, whose code runs before the runtime has tuned it, and the frames the
/// judge noted over their budget, with their time when their games were played again, and the budget.
/// </summary>
internal sealed record FrameFigures(long Frames, IReadOnlyList<SlowFrame> Slowest, double LongestLoadMs, long CollectionFrames, IReadOnlyList<SlowFrame> SlowestCollected, double LongestChildFrameMs,
    IReadOnlyList<NotedFrame> Noted, int GamesPlayedAgain, double PlayBudgetMs);

/// <summary>What a long play did and found.</summary>
internal sealed record LongPlaySummary(
    int Seed,
    int DaysPlayed,
    IReadOnlyList<string> Features,
    int Restarts,
    int Kills,
    int Restores,
    long InvariantsChecked,
    int Steps,
    Ledger Ledger,
    string? Breach,
    TimeSpan Duration,
    FrameFigures Frame)
{
    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        var f = Frame;
        var sb = new StringBuilder();
        sb.Append(c, $"seed {Seed}: {DaysPlayed} days played in {Steps} steps, {Duration.TotalSeconds:0.0} s").AppendLine();
        sb.Append(c, $"features reached ({Features.Count}): {string.Join(", ", Features)}").AppendLine();
        sb.Append(c, $"restarts {Restarts}, kills {Kills}, restores {Restores}").AppendLine();
        sb.Append(c, $"invariants checked {InvariantsChecked}; presses {Ledger.Presses}, payments {Ledger.Payments}, grants {Ledger.Grants}, refused {Ledger.Refusals}").AppendLine();
        sb.Append(c, $"frames {f.Frames}; longest frame behind a still picture (a scene made, its first frame) {f.LongestLoadMs:0.00} ms; the slowest of the game's own work:").AppendLine();
        foreach (var slow in f.Slowest)
        {
            sb.Append("  ").Append(slow.ToString()).AppendLine();
        }
        sb.Append(c, $"frames with a collection {f.CollectionFrames}, the slowest:").AppendLine();
        foreach (var slow in f.SlowestCollected)
        {
            sb.Append("  ").Append(slow.ToString()).AppendLine();
        }
        sb.Append(c, $"the longest frame of a child game {f.LongestChildFrameMs:0.00} ms").AppendLine();
        sb.Append(c, $"the frame judge: a frame's own work is its time on the thread's clock, less the store's commits and a collection's pause; ")
            .Append(c, $"a frame the player sees move over {f.PlayBudgetMs:0.0} ms is noted (one behind a still picture is not judged: its work counts in the load's wait), and is a breach when its scene and the ")
            .Append("player's action had one over it in each of the action's last two runs before, or when over its budget again where its game, once quit, is played again ")
            .Append("from the store its start found (a stall of the machine strikes one frame anywhere, a slow path of the game each time it runs), or when over four times its budget").AppendLine();
        sb.Append(c, $"frames noted over their budget {f.Noted.Count}, games played again {f.GamesPlayedAgain}").Append(f.Noted.Count == 0 ? "" : ":").AppendLine();
        foreach (var noted in f.Noted)
        {
            sb.Append("  ").Append(noted.ToString()).AppendLine();
        }
        sb.Append(c, $"breaches {(Breach is null ? 0 : 1)}{(Breach is null ? "" : ": " + Breach)}");
        return sb.ToString();
    }
}
