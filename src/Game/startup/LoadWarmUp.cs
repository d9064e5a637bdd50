using System.Collections;
using System.Diagnostics;

namespace Game;

/// <summary>
/// Spends the logo's waits on what the first in-game load would otherwise do cold, a little each frame: the
/// stored records are deciphered and read and dropped, and the copy rules of every component type are readied. It
/// stops when the logo hands over, so nothing of it lands in a load frame; whatever it did not reach is done by the
/// load as before.
/// </summary>
public class LoadWarmUp : Behaviour
{
    /// <summary>
    /// Wall-clock time the warm-up may take in one frame, in milliseconds: half the host's frame of 1/60 s, so the
    /// logo keeps its pace and the records and copy rules are all done well inside its three seconds.
    /// </summary>
    public const double SLICE_BUDGET_MS = 8.0;

    public LogoUI? cLogo;

    protected override void OnStart() => StartStep(Run());

    private bool bLogoShowing => cLogo.Exists() && cLogo!.nRevers < 3;

    private IEnumerator Run()
    {
        // In slices of the frame's budget.
        foreach (var phase in new[] { RecordManager.WarmUp(), PrepareCopies() })
        {
            using var steps = phase.GetEnumerator();
            var more = true;
            while (more && bLogoShowing)
            {
                more = RunForBudget(steps);
                yield return null;
            }
        }
        if (bLogoShowing)
        {
            // The warm-up's garbage goes now, in a frame of the logo, rather than in a collection inside the load.
            GC.Collect();
        }
    }

    /// <summary>Steps <paramref name="steps"/> at least once and on while the frame's budget lasts; false when it has ended.</summary>
    private static bool RunForBudget(IEnumerator<int> steps)
    {
        var start = Stopwatch.GetTimestamp();
        do
        {
            if (!steps.MoveNext())
            {
                return false;
            }
        }
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < SLICE_BUDGET_MS);
        return true;
    }

    /// <summary>
    /// The copy rules of every component type of the game's and the engine's (the widgets), templates or not: rows
    /// are copied from screen objects too.
    /// </summary>
    private static IEnumerable<int> PrepareCopies()
    {
        var prepared = 0;
        foreach (var type in GameTypes())
        {
            if (type.IsSubclassOf(typeof(Behaviour)))
            {
                Engine.PrepareCopies(type);
                yield return ++prepared;
            }
        }
    }

    private static IEnumerable<Type> GameTypes()
        => typeof(LoadWarmUp).Assembly.GetTypes().Concat(typeof(Engine).Assembly.GetTypes());
}
