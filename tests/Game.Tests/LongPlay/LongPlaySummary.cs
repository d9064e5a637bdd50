/*
 * Carries the figures of a finished long play as one immutable value and turns them into a
 * multi-line text report, built afresh from those values on each ToString call.
 */
using System.Globalization;
using System.Text;

namespace Game.Tests.LongPlay;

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
    double LongestFrameMs,
    string SlowFrame,
    double LongestLoadMs,
    IReadOnlyList<string> Workarounds)
{
    /// <summary>
    /// Replaces the text a record generates for itself, which would call ToString on the two lists
    /// instead of joining their entries.
    /// </summary>
    public override string ToString()
    {
        // Passed to each interpolated append so that 1.5 prints with a point under any machine
        // culture.
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(c, $"seed {Seed}: {DaysPlayed} days played in {Steps} steps, {Duration.TotalSeconds:0.0} s").AppendLine();
        sb.Append(c, $"features reached ({Features.Count}): {string.Join(", ", Features)}").AppendLine();
        sb.Append(c, $"restarts {Restarts}, kills {Kills}, restores {Restores}").AppendLine();
        sb.Append(c, $"invariants checked {InvariantsChecked}; presses {Ledger.Presses}, payments {Ledger.Payments}, grants {Ledger.Grants}, refused {Ledger.Refusals}").AppendLine();
        sb.Append(c, $"longest frame {LongestFrameMs:0.00} ms of the game's own work ({SlowFrame}); longest scene-loading frame {LongestLoadMs:0.00} ms").AppendLine();
        // Adds one line per workaround, and none when the list is empty.
        foreach (var fault in Workarounds)
        {
            sb.Append("pressed around a layout fault: ").Append(fault).AppendLine();
        }
        // A null Breach gives "breaches 0"; any other gives "breaches 1: " and its text, without a
        // closing line break.
        sb.Append(c, $"breaches {(Breach is null ? 0 : 1)}{(Breach is null ? "" : ": " + Breach)}");
        return sb.ToString();
    }
}
