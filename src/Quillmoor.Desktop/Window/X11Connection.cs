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

    /// <summary>
    /// The id of a window of process <paramref name="pid"/> (its _NET_WM_PID), searched from the
    /// root a few levels down (a window manager puts a frame around it); 0 when there is none.
    /// </summary>
    public unsafe ulong FindWindowOf(int pid)
    {
        if (display == IntPtr.Zero) return 0;
        try
        {
            var atom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
            return atom == 0 ? 0 : Search(XDefaultRootWindow(display), atom, (ulong)pid, depth: 3);
        }
        catch (EntryPointNotFoundException) { return 0; }
    }

    private unsafe ulong Search(ulong window, ulong pidAtom, ulong pid, int depth)
    {
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            var list = (ulong*)children;
            for (var i = 0; i < count; i++)
                if (PidOf(list[i], pidAtom) == pid) return list[i];
            if (depth > 0)
                for (var i = 0; i < count; i++)
                    if (Search(list[i], pidAtom, pid, depth - 1) is var found and not 0) return found;
            return 0;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }

    private unsafe ulong PidOf(ulong window, ulong pidAtom)
    {
        const ulong Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out var format, out var items, out _, out var data) != 0) return 0;
        try { return format == 32 && items == 1 && data != IntPtr.Zero ? *(ulong*)data : 0; }
        finally { if (data != IntPtr.Zero) XFree(data); }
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

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}
