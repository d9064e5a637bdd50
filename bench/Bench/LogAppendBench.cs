using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// A log line however long the run has been: kept in memory only (no file, no console), or in memory and in the log
/// file as a run with the log-mail switch on keeps it. Budget: a play frame that logs, at most 16.7 ms.
/// </summary>
[Budget(BudgetPath.MovingFrame)]
[MemoryDiagnoser]
public class LogAppendBench
{
    [Params(0, 200_000)]
    public int LinesAlready { get; set; }

    [Params(false, true)]
    public bool ToFile { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        Engine.Reset();
        HDL.bLogSendMail = ToFile;
        HDL.bLogToConsole = false;
        for (var i = 0; i < LinesAlready; i++)
        {
            HDL.Log("=============SAVE ALL=============", i);
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        var folder = Path.GetDirectoryName(HDL.GetPath(HDL.LogFileName))!;
        Engine.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Log_one_line() => HDL.Log("SLOT", 3, "PLAYING");
}
