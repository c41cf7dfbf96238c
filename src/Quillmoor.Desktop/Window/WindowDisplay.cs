using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// The settings' fullscreen and vsync switches, on the window while one is open: the same
/// switch as F11, and a change is kept in display.txt at once (a run that is killed later
/// still starts the next time as the player left it). Without a window the choices are only
/// kept in memory.
/// </summary>
public sealed class WindowDisplay(ILog log) : IDisplayMode
{
    private readonly HeadlessDisplay alone = new();

    /// <summary>The open window (null: none).</summary>
    public WindowHost? Host { get; set; }

    /// <summary>Where the window's display settings are kept (null: nowhere).</summary>
    public string? FilePath { get; set; }

    public bool Fullscreen => Host?.Fullscreen ?? alone.Fullscreen;

    public bool Vsync => Host?.Vsync ?? alone.Vsync;

    // GLFW changes the swap interval of the open window at once.
    public bool VsyncChangesAtOnce => true;

    public void SetFullscreen(bool fullscreen)
    {
        if (Host == null) { alone.SetFullscreen(fullscreen); return; }
        Host.Fullscreen = fullscreen;
        Keep();
    }

    public void SetVsync(bool vsync)
    {
        if (Host == null) { alone.SetVsync(vsync); return; }
        Host.Vsync = vsync;
        Keep();
    }

    private void Keep()
    {
        if (Host != null && FilePath != null) Host.Display.Save(FilePath, log);
    }
}
