using System.ComponentModel;
using System.Diagnostics;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>Starting the desktop's own programs: the opener for addresses and folders, and helper tools.</summary>
internal static class DesktopPrograms
{
    /// <summary>The program that opens an address or a folder the way the desktop would.</summary>
    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>
    /// Starts <paramref name="program"/> as a process of its own, each argument one argument and
    /// never part of a shell command line; false (with a debug line) when it cannot be started.
    /// </summary>
    public static bool Start(ILog log, string program, IReadOnlyList<string> arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var a in arguments) start.ArgumentList.Add(a);
            using var p = Process.Start(start);
            return p != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Debug($"{program}: {e.Message}");
            return false;
        }
    }
}
