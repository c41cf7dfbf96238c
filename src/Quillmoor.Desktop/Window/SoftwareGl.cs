using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// Settings for Mesa's software rasteriser (llvmpipe), which draws when there is no GPU driver
/// (a virtual display, a remote session). By default it spreads every frame over one thread per
/// core; for a 540 x 960 canvas the hand-off between them costs more than it gains, so two
/// threads draw the same 60 frames a second for about two thirds of the CPU. A value the player
/// set is kept, and a GPU driver ignores the variable.
/// </summary>
internal static partial class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const string Threads = "2";

    /// <summary>Call before the window (and its GL context) is made.</summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null) return;
        // Mesa reads the C environment, which Environment.SetEnvironmentVariable does not touch.
        try { _ = SetEnv(ThreadsVariable, Threads, 0); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
