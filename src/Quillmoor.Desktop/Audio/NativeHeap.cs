using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Audio;

/// <summary>
/// Gives the C heap's free memory back to the system. Making a song takes some 11 MB of scratch
/// buffers for a moment; once freed, glibc keeps them (its threshold for mapping large blocks on
/// their own grows with each one freed) for the rest of the run unless asked to trim.
/// </summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without malloc_trim (musl): the memory stays with the process.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
