using System.Runtime.CompilerServices;

namespace Game.Tests.LongPlay;

/// <summary>
/// The frame budget of a run, set against the machine it runs on: a frame over the budget is weighed against a
/// fixed piece of work timed on the same thread right after it, in proportion to the fastest that work has run
/// in this run. On a busy machine the work slows as the frame did and the frame passes; a frame that costs more
/// than the budget on a machine running at its own best is the game's.
/// </summary>
internal sealed class FrameBudget
{
    private static long _sink;

    private readonly Func<double> _timeWork;
    private double _fastestMs = double.MaxValue;

    /// <param name="timeWork">Times the fixed work once, in milliseconds; the thread's own clock unless a test says otherwise.</param>
    public FrameBudget(double budgetMs, Func<double>? timeWork = null)
    {
        BudgetMs = budgetMs;
        _timeWork = timeWork ?? TimeWork;
        for (var i = 0; i < 5; i++)
        {
            Calibrate();
        }
    }

    public double BudgetMs { get; }

    /// <summary>Whether the frame is over the budget once the machine's slowdown at this moment is taken out.</summary>
    /// <param name="slowdown">How much slower than its best the machine ran the fixed work just now (1 when not asked).</param>
    public bool Over(double ms, out double slowdown)
    {
        slowdown = 1.0;
        if (ms <= BudgetMs)
        {
            return false;
        }
        slowdown = Math.Max(1.0, Calibrate() / _fastestMs);
        return ms / slowdown > BudgetMs;
    }

    /// <summary>Times the fixed work three times and keeps the fastest; answers this moment's time.</summary>
    private double Calibrate()
    {
        var now = double.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            now = Math.Min(now, _timeWork());
        }
        _fastestMs = Math.Max(1e-3, Math.Min(_fastestMs, now));
        return Math.Max(1e-3, now);
    }

    private static double TimeWork()
    {
        var start = ThreadClock.Milliseconds();
        Work();
        return ThreadClock.Milliseconds() - start;
    }

    /// <summary>About a millisecond of what a frame does: small objects, a dictionary, a sort and some text.</summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void Work()
    {
        var random = new Random(11);
        var table = new Dictionary<int, string>();
        var values = new int[4000];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = random.Next();
            if ((i & 7) == 0)
            {
                table[values[i]] = values[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        Array.Sort(values);
        long sum = 0;
        foreach (var v in values)
        {
            sum += table.TryGetValue(v, out var s) ? s.Length : v & 3;
        }
        _sink += sum;
    }
}
