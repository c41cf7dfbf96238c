using System.Runtime.InteropServices;

namespace Quillmoor.Desktop;

/// <summary>
/// How the C heap treats large blocks. glibc maps a block of more than 128 KB on its own and
/// unmaps it when freed, but each such block freed raises that threshold to its size: after the
/// GL driver, the window and the first textures have come and gone, blocks of several MB (a song's
/// mixing buffers, a texture's staging copy) are carved from the heap instead, and their memory
/// stays with the process once freed, some 8-15 MB for the rest of the run. Fixing the threshold
/// keeps large blocks mapped on their own, so freeing one gives it back.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThresholdOption = -3; // M_MMAP_THRESHOLD
    public const int LargeBlockBytes = 128 * 1024;

    /// <summary>Call first thing in the process; a setting the player made in the environment is kept.</summary>
    public static void KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") != null) return;
        try
        {
            _ = MallOpt(MmapThresholdOption, LargeBlockBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its own ways.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);
}
