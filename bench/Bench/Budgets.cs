using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>The paths the game holds to a budget, as the performance page (docs/performance.md) names them.</summary>
internal enum BudgetPath
{
    Launch,
    PlayFrame,
    LoadFrame,
    Idle,
    AtRest,
    BackupPressOrPricedStep,
    Quit,
}

/// <summary>Each path's budget, written once: the benches print their figures beside these.</summary>
internal static class Budgets
{
    public const double LaunchTimesHelloWorld = 8;
    public const double PlayFrameMs = 16.7;
    public const double LoadFrameMs = 50;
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
        BudgetPath.PlayFrame => Invariant($"a play frame at most {PlayFrameMs} ms"),
        BudgetPath.LoadFrame => Invariant($"a load frame at most {LoadFrameMs} ms"),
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
