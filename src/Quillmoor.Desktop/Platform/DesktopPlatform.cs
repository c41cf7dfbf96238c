using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>
/// The desktop's answers to what the game asks of its device: the opener, quitting, vibration
/// (a moment's shake of the play field) and keeping the screen awake (the screensaver held off
/// through <c>xdg-screensaver</c> for the game's window, where there is one).
/// </summary>
public sealed class DesktopPlatform : IUrlOpener, IQuit, IVibration, IKeepAwake
{
    public const string ScreensaverTool = "xdg-screensaver";

    private readonly ILog log;
    private readonly Func<string, IReadOnlyList<string>, bool> run;
    private bool toldShake;
    private bool toldNoWindow;
    private bool toldNoTool;
    private bool screenHeld;
    private ulong heldWindow;

    public DesktopPlatform(ILog log) : this(log, null) { }

    /// <param name="run">Starts a program with its arguments, false when it cannot be started
    /// (tests record the calls); by default a process of its own, never through a shell.</param>
    public DesktopPlatform(ILog log, Func<string, IReadOnlyList<string>, bool>? run)
    {
        this.log = log;
        this.run = run ?? ((program, arguments) => DesktopPrograms.Start(log, program, arguments));
        Shake = new FieldShake(static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
    }

    public bool QuitRequested { get; private set; }

    /// <summary>The pad that rumbles with each vibration, while the window reads one (null: none).</summary>
    public Quillmoor.Engine.Input.IPadSource? Pad { get; set; }

    /// <summary>The field's shake, started by each vibration and drawn by the window's renderer.</summary>
    public FieldShake Shake { get; }

    /// <summary>The X11 id of the game's window while it is open; 0 without a window (headless).</summary>
    public ulong WindowId { get; set; }

    /// <summary>Whether the screensaver is held off now.</summary>
    public bool ScreenHeld => screenHeld;

    public void Quit() => QuitRequested = true;

    public void Open(string url)
    {
        if (!WebAddress.IsOpenable(url))
        {
            log.Warn($"not opening '{url}': only http and https addresses are opened");
            return;
        }
        var opener = DesktopPrograms.Opener;
        // The address is one argument of the opener, never part of a shell command line.
        if (run(opener, [url])) log.Info($"opened {url}");
        else log.Warn($"could not open {url}: {opener} could not be started");
    }

    public void Vibrate()
    {
        Shake.Start();
        Pad?.Rumble(0.6f, 0.25f);
        if (toldShake) return;
        toldShake = true;
        log.Info("this desktop cannot vibrate; hits shake the field instead");
    }

    public void KeepScreenAwake(bool awake)
    {
        if (awake == screenHeld) return;
        if (!awake)
        {
            Release();
            return;
        }
        if (WindowId == 0 || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            if (!toldNoWindow) log.Info("no X11 window to hold the screensaver off for; the desktop decides when the screen sleeps");
            toldNoWindow = true;
            return;
        }
        if (!Screensaver("suspend", WindowId)) return;
        screenHeld = true;
        heldWindow = WindowId;
    }

    /// <summary>Lets the screensaver back (the window closing, or the game asking no longer).</summary>
    public void Release()
    {
        if (!screenHeld) return;
        screenHeld = false;
        Screensaver("resume", heldWindow);
    }

    private bool Screensaver(string verb, ulong window)
    {
        if (run(ScreensaverTool, [verb, "0x" + window.ToString("x", CultureInfo.InvariantCulture)])) return true;
        if (!toldNoTool) log.Info($"{ScreensaverTool} is not available; the screensaver is left as it is");
        toldNoTool = true;
        return false;
    }
}
