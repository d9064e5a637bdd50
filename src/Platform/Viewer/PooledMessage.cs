using System.Buffers;
using System.Collections.Concurrent;

namespace Platform;

/// <summary>
/// A message's bytes in a pooled array, shared by every page that sends it: each queue holds a reference, and
/// the array goes back to the pool when the last page has sent it, so a frame's picture allocates nothing.
/// </summary>
internal sealed class PooledMessage
{
    private static readonly ConcurrentQueue<PooledMessage> Free = new();
    private byte[] _array = [];
    private int _length;
    private int _refs;

    public ReadOnlyMemory<byte> Bytes => new(_array, 0, _length);

    public static PooledMessage Rent(ReadOnlySpan<byte> utf8)
    {
        if (!Free.TryDequeue(out var m))
        {
            m = new PooledMessage();
        }
        m._array = ArrayPool<byte>.Shared.Rent(Math.Max(1, utf8.Length));
        utf8.CopyTo(m._array);
        m._length = utf8.Length;
        m._refs = 1;
        return m;
    }

    public void AddRef() => Interlocked.Increment(ref _refs);

    public void Release()
    {
        if (Interlocked.Decrement(ref _refs) != 0)
        {
            return;
        }
        ArrayPool<byte>.Shared.Return(_array);
        _array = [];
        _length = 0;
        Free.Enqueue(this);
    }
}
