using System.Runtime;

namespace Quillmoor.TestSupport;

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
        End();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
        // Another test's thread may have started one meanwhile: then that one covers this too.
        try { GC.TryStartNoGCRegion(Budget); }
        catch (InvalidOperationException) { }
        return default;
    }

    public void Dispose() => End();

    private static void End()
    {
        // A region that a collection ended (too much allocated, or one induced) throws here.
        try
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        catch (InvalidOperationException) { }
    }
}
