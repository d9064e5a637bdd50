using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// The heap's memory that no object has taken yet, backed by the system ahead of the objects that will take it.
/// The runtime hands new objects their memory in order from where the last one went, and the first write to each
/// page the process has never written stops the writer while the system clears a page for it: a frame that makes
/// a scene meets hundreds of them. Backed from a worker beforehand, the frame finds them ready. Of use only while
/// nothing is collected (a no-collection region), as a collection moves where new objects go. Backing changes no
/// byte: memory not yet taken reads as zeros before and after. Linux only; elsewhere nothing is backed.
/// </summary>
public static class FreshHeap
{
    // Fault the pages in as a write would, without writing (Linux 5.14 and later).
    private const int PopulateWrite = 23;

    /// <summary>Where the calling thread's next objects go: just past a small one made now.</summary>
    public static nint Frontier()
    {
        var marker = GCHandle.Alloc(new byte[1], GCHandleType.Pinned);
        try
        {
            return marker.AddrOfPinnedObject();
        }
        finally
        {
            marker.Free();
        }
    }

    /// <summary>
    /// Has the system back <paramref name="bytes"/> of memory from the page after <paramref name="from"/>. False when
    /// it did not back all of it: another system, an older one, or a stretch that runs past the memory the runtime
    /// has taken from the system (the pages before that point are backed all the same).
    /// </summary>
    public static bool Back(nint from, long bytes)
    {
        if (!OperatingSystem.IsLinux() || bytes <= 0)
        {
            return false;
        }
        var page = (nint)Environment.SystemPageSize;
        var start = (from + page) & ~(page - 1);
        try
        {
            return NativeMethods.madvise(start, (nuint)bytes, PopulateWrite) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", ExactSpelling = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int madvise(nint address, nuint length, int advice);
    }
}
