using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// The page faults the calling thread has met that the system served from memory, without reading a file: on a
/// heap, a page this process writes for the first time (the system clears it then). Zero where the system keeps no
/// such count. One call costs a system call.
/// </summary>
internal static class ThreadFaults
{
    private const int OfThread = 1;

    // The usage record: two times of two longs each, then fourteen longs, the minor faults the fifth of them.
    private const int Longs = 18;
    private const int MinorFaults = 8;

    private static readonly bool Available = OperatingSystem.IsLinux() && Read(out _);

    public static long Count() => Available && Read(out var faults) ? faults : 0;

    private static bool Read(out long faults)
    {
        var usage = new long[Longs];
        try
        {
            if (NativeMethods.getrusage(OfThread, usage) == 0)
            {
                faults = usage[MinorFaults];
                return true;
            }
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
        faults = 0;
        return false;
    }

    private static class NativeMethods
    {
        [DllImport("libc", ExactSpelling = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int getrusage(int who, [Out] long[] usage);
    }
}
