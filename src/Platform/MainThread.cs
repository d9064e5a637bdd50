using System.Collections.Concurrent;

namespace Platform;

/// <summary>Work posted from other threads, run on the main thread at the start of the next frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    public static void Post(Action action) => Queue.Enqueue(action);

    /// <summary>Nothing waits for the next frame.</summary>
    internal static bool IsEmpty => Queue.IsEmpty;

    internal static void Drain()
    {
        // Most frames find nothing: the empty look is cheaper than the count.
        if (Queue.IsEmpty)
        {
            return;
        }
        // Only what was queued before this frame began runs now; later posts wait a frame.
        var n = Queue.Count;
        while (n-- > 0 && Queue.TryDequeue(out var a))
        {
            World.Guard(a);
        }
    }

    internal static void Clear() => Queue.Clear();
}
