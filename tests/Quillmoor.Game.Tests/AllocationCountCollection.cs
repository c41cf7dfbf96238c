using System.Runtime;

namespace Quillmoor.Game.Tests;

/// <summary>
/// The allocation count is taken on this test's thread, but a collection that another test's
/// thread sets off retires this thread's allocation buffer and can add its unused part to the
/// count: measured alone, after the parallel tests, the count is exact.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "allocation counts";
}

/// <summary>
/// Holds off collections while a short measured stretch runs. Even alone, a background collection
/// that this test's own set-up started can still be running, and when it retires this thread's
/// allocation buffer the count jumps by the buffer's unused part (a few KB) on a frame that made
/// nothing. A full blocking collection first and no collection during the stretch keep the count
/// exact. A stretch that allocates more than the budget simply ends the quiet early.
/// </summary>
public readonly struct NoCollections : IDisposable
{
    private const long Budget = 32L << 20;

    public static NoCollections Begin()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
        GC.TryStartNoGCRegion(Budget);
        return default;
    }

    public void Dispose()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
    }
}
