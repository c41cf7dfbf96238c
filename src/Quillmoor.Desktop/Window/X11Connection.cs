using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// A connection of our own to the X display, held while the window is open. Opening the
/// window on a display that refuses connections crashes inside the native library, so the
/// host first makes sure it can connect, retrying for a moment (a virtual X server resets,
/// and refuses clients briefly, whenever its last client leaves, for instance between two
/// windows in a row). Holding the connection also keeps the server from resetting under the
/// window. Without libX11 (or without DISPLAY) there is nothing to check.
/// </summary>
internal sealed partial class X11Connection : IDisposable
{
    private IntPtr display;

    private X11Connection(IntPtr display) => this.display = display;

    /// <summary>Connects, retrying until <paramref name="patience"/> runs out; null when it never succeeds.</summary>
    public static X11Connection? Open(TimeSpan patience, out bool checkable)
    {
        checkable = false;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var deadline = DateTime.UtcNow + patience;
        try
        {
            while (true)
            {
                var d = XOpenDisplay(IntPtr.Zero);
                checkable = true;
                if (d != IntPtr.Zero) return new X11Connection(d);
                if (DateTime.UtcNow >= deadline) return null;
                Thread.Sleep(50);
            }
        }
        catch (DllNotFoundException) { checkable = false; return null; }
        catch (EntryPointNotFoundException) { checkable = false; return null; }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
