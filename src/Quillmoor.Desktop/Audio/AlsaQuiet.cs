using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Audio;

/// <summary>
/// On a machine without a sound card the ALSA library prints a screenful of lines to stderr while
/// the device is probed. The game says the one thing that matters itself ("runs silent"), so
/// ALSA's own error printer is replaced by one that drops the text.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool done;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA's handler is variadic; the extra arguments are simply never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this system: nothing to quiet.
        }
    }
}
