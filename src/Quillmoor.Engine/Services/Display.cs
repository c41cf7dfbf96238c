namespace Quillmoor.Engine.Services;

/// <summary>
/// How the game's window is shown, as the settings switch it: fullscreen or windowed, and
/// whether frames wait for the screen's refresh. The host owns the window; the game only asks.
/// </summary>
public interface IDisplayMode
{
    /// <summary>Fullscreen now (the host's own key may have changed it since the last call).</summary>
    bool Fullscreen { get; }

    void SetFullscreen(bool fullscreen);

    /// <summary>Vsync as chosen (shown from the next start where <see cref="VsyncChangesAtOnce"/> is false).</summary>
    bool Vsync { get; }

    void SetVsync(bool vsync);

    /// <summary>Whether a vsync change shows at once; false: from the next start.</summary>
    bool VsyncChangesAtOnce { get; }
}

/// <summary>A world without a window: the choices are kept and nothing is shown.</summary>
public sealed class HeadlessDisplay : IDisplayMode
{
    public bool Fullscreen { get; private set; }
    public bool Vsync { get; private set; } = true;
    public bool VsyncChangesAtOnce => true;

    public void SetFullscreen(bool fullscreen) => Fullscreen = fullscreen;
    public void SetVsync(bool vsync) => Vsync = vsync;
}
