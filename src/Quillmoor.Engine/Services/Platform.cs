namespace Quillmoor.Engine.Services;

/// <summary>What the game asks of the device it runs on.</summary>
public interface IPlatform
{
    void Quit();

    /// <summary>Hands an address to the system's opener. Only call with <see cref="WebAddress.IsOpenable"/> ones.</summary>
    void OpenUrl(string url);

    void Vibrate();

    void KeepScreenAwake(bool awake);
}

/// <summary>A platform that does nothing but remember what it was asked (headless runs, tests).</summary>
public sealed class NullPlatform : IPlatform
{
    public bool QuitCalled { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public int Vibrations { get; private set; }
    public bool ScreenKeptAwake { get; private set; }

    public void Quit() => QuitCalled = true;
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Vibrate() => Vibrations++;
    public void KeepScreenAwake(bool awake) => ScreenKeptAwake = awake;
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
