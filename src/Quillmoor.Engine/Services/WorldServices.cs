using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Services;

/// <summary>
/// Everything the game reaches outside itself, handed to the world once. Every member is
/// required: a platform that lacks one says so in its own implementation (through the
/// interface's failure path), so a forgotten service is a start-up error, never a silent
/// stand-in.
/// </summary>
public sealed record WorldServices
{
    public required ILog Log { get; init; }
    public required IKeyValueStore Store { get; init; }
    public required IWebClient Web { get; init; }
    public required IUrlOpener Opener { get; init; }
    public required IQuit Quit { get; init; }
    public required IVibration Vibration { get; init; }
    public required IKeepAwake KeepAwake { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required IHostHelper HostHelper { get; init; }
    public required IInterstitialAds Interstitials { get; init; }
    public required IBilling Billing { get; init; }
    public required ILeaderboards Leaderboards { get; init; }
    public required IShare Share { get; init; }
    public required IScreenCapture ScreenCapture { get; init; }

    /// <summary>The window's fullscreen and vsync switches; a world without a window keeps them only.</summary>
    public IDisplayMode Display { get; init; } = new HeadlessDisplay();

    /// <summary>The clock that times steps for a profile; null where nothing is measured.</summary>
    public MeasuringClock? MeasuringClock { get; init; }

    /// <summary>Throws naming the first member that was set to null (required only stops a member being left out).</summary>
    public void Validate()
    {
        Check(Log, nameof(Log));
        Check(Store, nameof(Store));
        Check(Web, nameof(Web));
        Check(Opener, nameof(Opener));
        Check(Quit, nameof(Quit));
        Check(Vibration, nameof(Vibration));
        Check(KeepAwake, nameof(KeepAwake));
        Check(Analytics, nameof(Analytics));
        Check(HostHelper, nameof(HostHelper));
        Check(Interstitials, nameof(Interstitials));
        Check(Billing, nameof(Billing));
        Check(Leaderboards, nameof(Leaderboards));
        Check(Share, nameof(Share));
        Check(ScreenCapture, nameof(ScreenCapture));
        Check(Display, nameof(Display));
    }

    private static void Check(object? service, string name)
    {
        if (service == null) throw new ArgumentException($"the world needs the service '{name}' and none was given", name);
    }
}
