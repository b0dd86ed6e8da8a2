using System.Runtime;

namespace Tessaro.Tests.Sound;

/// <summary>
/// What a piece of code allocates on the calling thread. A collection in the middle (which any
/// other thread of the test run can set off) retires the thread's allocation buffer and counts
/// its unused rest as allocated, so the count is taken with collections held off, and taken again
/// should one happen all the same.
/// </summary>
internal static class Allocations
{
    public static long Of(Action run)
    {
        long bytes = 0;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            bool held = GC.TryStartNoGCRegion(32L << 20);
            int collections = GC.CollectionCount(0);
            try
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                run();
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            finally
            {
                if (held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
                    GC.EndNoGCRegion();
            }
            if (GC.CollectionCount(0) == collections)
                return bytes;
        }
        return bytes;
    }
}
