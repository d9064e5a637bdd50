using System.Runtime.InteropServices;

namespace Game.Host;

/// <summary>
/// The frame loop's wait for the next frame. On Linux it is the kernel's own sleep, one call a frame: the
/// runtime's <see cref="Thread.Sleep(TimeSpan)"/> takes a lock and a condition around the same timed wait and
/// wakes the lock at every call, which at 60 waits a second cost an idle game about a quarter more than the
/// sleep itself, and it rounds the wait down to whole milliseconds.
/// </summary>
internal static partial class FrameWait
{
    private const int ClockMonotonic = 1;
    private const int Interrupted = 4;
    private const long NanosecondsPerSecond = 1_000_000_000;

    /// <summary>Sleeps for <paramref name="wait"/>, a positive time. A signal may end it early, which the next frame's wait makes up.</summary>
    public static void For(TimeSpan wait)
    {
        if (OperatingSystem.IsLinux())
        {
            var nanoseconds = wait.Ticks * TimeSpan.NanosecondsPerTick;
            var request = new Timespec((nint)(nanoseconds / NanosecondsPerSecond), (nint)(nanoseconds % NanosecondsPerSecond));
            var error = NativeMethods.clock_nanosleep(ClockMonotonic, 0, in request, 0);
            // A kernel that refuses the call at once must not leave the loop running frames back to back.
            if (error is 0 or Interrupted)
            {
                return;
            }
        }
        Thread.Sleep(wait);
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Timespec(nint Seconds, nint Nanoseconds);

    // Declared for the source generator: the call it writes passes plain values and a pointer, which the compiler
    // makes into a direct call, where the runtime's own marshalling of the reference went through a stub at every wait.
    private static partial class NativeMethods
    {
        /// <summary>Returns 0, or the error number itself (not -1 and errno).</summary>
        [LibraryImport("libc")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static partial int clock_nanosleep(int clock, int flags, in Timespec request, nint remaining);
    }
}
