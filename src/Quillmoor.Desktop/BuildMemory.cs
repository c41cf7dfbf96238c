namespace Quillmoor.Desktop;

/// <summary>
/// Gives the memory a start-up or a scene build left behind back to the system, once the scene's
/// first frame is done. Painting the art, synthesising the sounds and building a scene make some
/// 100 MB of short-lived buffers; the collector would keep that much committed for as long as the
/// game runs, while the frames that follow allocate (nearly) nothing. Compacting also packs the
/// scene's objects, made among those buffers, close together, so a step that first reaches some
/// of them (a boss's first volley from its pool) finds them near one another. One collection
/// costs a few tens of milliseconds, once per scene; headless runs do the same, so they measure
/// the steps the window runs.
/// </summary>
internal static class BuildMemory
{
    public static void Return() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
