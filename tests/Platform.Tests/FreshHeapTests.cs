/*
 * Checks that FreshHeap.Back can prepare memory beyond the heap's frontier without altering
 * existing objects or leaving data in new ones. A no-GC region is held throughout, so no
 * collection moves the objects between taking the frontier and inspecting the arrays.
 */
using System.Runtime;

namespace Platform.Tests;

public sealed class FreshHeapTests
{
    [Fact]
    public void Memory_backed_ahead_in_a_quiet_stretch_changes_no_object_and_new_objects_find_it_empty()
    {
        Assert.True(GC.TryStartNoGCRegion(16L * 1024 * 1024));
        try
        {
            var last = new byte[64];
            Array.Fill(last, (byte)0xA5);
            var from = FreshHeap.Frontier();

            Assert.Equal(OperatingSystem.IsLinux(), FreshHeap.Back(from, 256 * 1024));

            var made = new byte[64][];
            for (var i = 0; i < made.Length; i++)
            {
                made[i] = new byte[4000];
            }
            // IndexOfAnyExcept gives -1 when no other byte occurs. The 64 arrays hold 256,000
            // bytes, a little under the 262,144 asked for.
            Assert.All(made, a => Assert.Equal(-1, a.AsSpan().IndexOfAnyExcept((byte)0)));
            Assert.Equal(-1, last.AsSpan().IndexOfAnyExcept((byte)0xA5));
        }
        finally
        {
            // EndNoGCRegion throws if the region has already ended, which would hide a failed
            // assertion.
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }
        }
    }

    [Theory]
    [InlineData(0L, 4096L)]
    [InlineData(0L, 0L)]
    public void A_stretch_that_is_not_the_heaps_is_not_backed_and_throws_nothing(long from, long bytes)
        => Assert.False(FreshHeap.Back((nint)from, bytes));
}
