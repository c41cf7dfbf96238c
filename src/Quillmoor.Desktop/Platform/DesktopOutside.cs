using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>Screen views are counted and written to the debug log; there is no analytics service here.</summary>
public sealed class LoggingAnalytics(ILog log) : IAnalytics
{
    public int Views { get; private set; }

    public void ScreenView(string name)
    {
        Views++;
        log.Debug("screen view: " + name);
    }
}

/// <summary>Copies the window's picture once one is open; a headless run has no screen to copy.</summary>
public sealed class WindowScreenCapture : IScreenCapture
{
    /// <summary>The open window, set while it is up.</summary>
    public WindowHost? Host { get; set; }

    public RgbImage? Capture(out string why)
    {
        why = Host == null ? "no window is open (a headless run has no screen)" : "";
        return Host?.CaptureRgb();
    }
}
