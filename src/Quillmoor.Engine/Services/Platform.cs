namespace Quillmoor.Engine.Services;

/// <summary>Hands a web address to the system's opener (the default browser).</summary>
public interface IUrlOpener
{
    /// <summary>Only call with <see cref="WebAddress.IsOpenable"/> addresses.</summary>
    void Open(string url);
}

/// <summary>Ends the application; the host leaves its loop after the current step.</summary>
public interface IQuit
{
    void Quit();
}

/// <summary>One short buzz of the device (a hit, a kill).</summary>
public interface IVibration
{
    void Vibrate();
}

/// <summary>Whether the screen may dim and lock while the game is left untouched.</summary>
public interface IKeepAwake
{
    void KeepScreenAwake(bool awake);
}

public static class WebAddress
{
    /// <summary>
    /// Only absolute http and https addresses with a host are handed to the system; anything
    /// else (file:, javascript:, a command line) could make the opener do something other than
    /// showing a page.
    /// </summary>
    public static bool IsOpenable(string? url) =>
        url != null
        && url.Length <= 2048
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host)
        && !url.Any(char.IsControl);
}
