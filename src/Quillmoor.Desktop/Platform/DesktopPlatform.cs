using System.Diagnostics;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>The desktop's answers to what the game asks of its device: the opener, quitting, vibration, keeping awake.</summary>
public sealed class DesktopPlatform : IUrlOpener, IQuit, IVibration, IKeepAwake
{
    private readonly ILog log;
    private bool toldNoVibration;
    private bool toldScreenAwake;

    public DesktopPlatform(ILog log) => this.log = log;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void Open(string url)
    {
        if (!WebAddress.IsOpenable(url))
        {
            log.Warn($"not opening '{url}': only http and https addresses are opened");
            return;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            // The address is one argument of the opener, never part of a shell command line.
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true };
            start.ArgumentList.Add(url);
            using var p = Process.Start(start);
            log.Info($"opened {url}");
        }
        catch (Exception e)
        {
            log.Warn($"could not open {url} with {opener}: {e.Message}");
        }
    }

    public void Vibrate()
    {
        if (toldNoVibration) return;
        toldNoVibration = true;
        log.Info("this desktop cannot vibrate; hits are felt through sound only");
    }

    public void KeepScreenAwake(bool awake)
    {
        if (toldScreenAwake) return;
        toldScreenAwake = true;
        log.Info("keeping the screen awake is left to the desktop (no such switch here)");
    }
}
