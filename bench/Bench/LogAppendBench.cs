using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>A log line kept in memory only (no file, no console) must stay cheap however long the run has been.</summary>
[MemoryDiagnoser]
public class LogAppendBench
{
    [Params(0, 200_000)]
    public int LinesAlready { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        Engine.Reset();
        HDL.bLogSendMail = false;
        HDL.bLogToConsole = false;
        for (var i = 0; i < LinesAlready; i++)
        {
            HDL.Log("=============SAVE ALL=============", i);
        }
    }

    [GlobalCleanup]
    public void CleanUp() => Engine.Reset();

    [Benchmark]
    public void Log_one_line() => HDL.Log("SLOT", 3, "PLAYING");
}
