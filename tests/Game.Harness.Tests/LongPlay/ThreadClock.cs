using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Game.Tests.LongPlay;

/// <summary>
/// The time the calling thread has run, to the nanosecond where the system keeps a thread clock, so that other
/// programs on a busy machine do not count as the game's work; the wall clock elsewhere. One call costs a
/// system call, not a file read.
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3;

    private static readonly bool Available = OperatingSystem.IsLinux() && Read(out _);

    /// <summary>Milliseconds this thread has run (or of the wall clock where no thread clock is kept).</summary>
    public static double Milliseconds()
        => Available && Read(out var ms) ? ms : Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    private static bool Read(out double ms)
    {
        try
        {
            if (NativeMethods.clock_gettime(ThreadCpuTime, out var t) == 0)
            {
                ms = (t.Seconds * 1e3) + (t.Nanoseconds / 1e6);
                return true;
            }
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
        ms = 0;
        return false;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private static class NativeMethods
    {
        [DllImport("libc", ExactSpelling = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int clock_gettime(int clock, out TimeSpec time);
    }
}
