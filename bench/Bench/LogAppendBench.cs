using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// A log line must stay cheap however long the run has been: kept in memory only (no file, no console), or in memory
/// and in the log file as a run with the log-mail switch on keeps it.
/// </summary>
/// <remarks>
/// The file kept open between lines (each line one write and a look that the file is still there) against opened,
/// written and closed for every line (main before it), short job, one build after the other at load 9: 7.0 / 7.3 µs
/// against 21.1 / 19.8 µs a line with 0 / 200,000 lines before. The in-game scene's first frame logs about 20 lines
/// to the file, so it gains some 0.3 ms: within the spread of the fresh loads as host (20 launches of each build in
/// turn at load 5-19, that frame's median 21.8 ms before against 23.0, least 14.9 against 13.9); the launch to the
/// title's first frame is level (12 launches each at load 19, 0.278 against 0.284 s median, least 0.238 against 0.230).
/// Each line written at the file's end as it is then (one more look at the file's length, so a file emptied or added to
/// by another gets no gap), against written where the last line ended (main before it), short job, the builds in turn
/// twice at load 5-12: 9.1 / 6.6 and 7.6 / 9.0 µs against 7.7 / 5.1 and 7.1 / 7.5 µs a line with 0 / 200,000 lines before.
/// </remarks>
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
