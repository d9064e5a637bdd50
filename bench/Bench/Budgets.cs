using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// The paths the game holds to a budget, as the performance page (docs/performance.md) names them: what the player
/// meets, a frame he sees move, a wait he sits through, the memory and the CPU a start costs his device. A frame behind
/// a still picture has no budget of its own; its work counts in the wait.
/// </summary>
internal enum BudgetPath
{
    Launch,
    MovingFrame,
    WindowFirstOpening,
    InGameLoad,
    ResidentMemory,
    Idle,
    AtRest,
    BackupPressOrPricedStep,
    Quit,
}

/// <summary>Each path's budget, written once: the benches print their figures beside these.</summary>
internal static class Budgets
{
    public const double LaunchTimesHelloWorld = 8;

    /// <summary>A frame the player sees move: a play frame, the logo's fades and hold, the loading indicator's turns.</summary>
    public const double MovingFrameMs = 16.7;

    /// <summary>A window's first opening in a process, the frame it opens in.</summary>
    public const double WindowFirstOpeningMs = 50;

    /// <summary>
    /// The in-game load behind the still picture, on the first start after an update: the main thread's time from the
    /// loader's start after its half-second wait to the first in-game frame.
    /// </summary>
    public const double InGameLoadMs = 400;

    /// <summary>The host's resident memory with a page after five minutes of play.</summary>
    public const double ResidentMb = 110;

    /// <summary>The host's resident memory with a page after an hour of play.</summary>
    public const double ResidentHourMb = 128;

    public const double IdleShareOfCore = 1;
    public const int RestCommitsPerMinute = 1;
    public const double OneFrameMs = 16.7;

    /// <summary>
    /// The bound the host gives its pages to answer the close when the game stops (<c>ViewerServer.StopTime</c>, 250 ms),
    /// and as long again for the last frame, the store's flush and the web server's own stop.
    /// </summary>
    public const double QuitMs = 500;

    public static string Text(BudgetPath path) => path switch
    {
        BudgetPath.Launch => Invariant($"the launch at most {LaunchTimesHelloWorld} times a hello world's CPU"),
        BudgetPath.MovingFrame => Invariant($"a frame the player sees move at most {MovingFrameMs} ms"),
        BudgetPath.WindowFirstOpening => Invariant($"a window's first opening in a process at most {WindowFirstOpeningMs} ms"),
        BudgetPath.InGameLoad => Invariant($"the in-game load after an update at most {InGameLoadMs} ms of the main thread"),
        BudgetPath.ResidentMemory => Invariant($"resident with a page after five minutes of play at most {ResidentMb} MB, after an hour at most {ResidentHourMb} MB"),
        BudgetPath.Idle => Invariant($"idle with a page at most {IdleShareOfCore} % of a core"),
        BudgetPath.AtRest => Invariant($"at rest at most {RestCommitsPerMinute} store commit a minute"),
        BudgetPath.BackupPressOrPricedStep => Invariant($"within one frame ({OneFrameMs} ms) at 8,000 members"),
        BudgetPath.Quit => Invariant($"the quit at most {QuitMs} ms"),
        _ => throw new ArgumentOutOfRangeException(nameof(path), path, null),
    };

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The budgeted path a benchmark's work is part of.</summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class BudgetAttribute(BudgetPath path) : Attribute
{
    public BudgetPath Path { get; } = path;
}

/// <summary>A summary column that names, beside each benchmark, the budget of the path its work is part of.</summary>
internal sealed class BudgetColumn : IColumn
{
    public string Id => nameof(BudgetColumn);

    public string ColumnName => "Budget";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => false;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "The budget of the path the benchmark's work is part of (docs/performance.md)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        => benchmarkCase.Descriptor.Type.GetCustomAttribute<BudgetAttribute>() is { } budget ? Budgets.Text(budget.Path) : "none named";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
