using System.Diagnostics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>The desktop's whole service set, made once per run and handed to its one world.</summary>
public sealed class DesktopServices
{
    /// <param name="dataFolder">The data folder the shared pictures go under (null: a temporary folder).</param>
    public DesktopServices(ILog log, IKeyValueStore store, IWebClient web, string? dataFolder = null)
    {
        Share = new DesktopShare(log, dataFolder);
        Platform = new DesktopPlatform(log);
        Capture = new WindowScreenCapture();
        HostHelper = new LoggingHostHelper(log);
        Analytics = new LoggingAnalytics(log);
        var absent = new NotOnThisDesktop(log);
        Services = new WorldServices
        {
            Log = log,
            Store = store,
            Web = web,
            Opener = Platform,
            Quit = Platform,
            Vibration = Platform,
            KeepAwake = Platform,
            Analytics = Analytics,
            HostHelper = HostHelper,
            RewardedAds = absent,
            Interstitials = absent,
            Billing = absent,
            Leaderboards = absent,
            Share = Share,
            ScreenCapture = Capture,
            MeasuringClock = new MeasuringClock(Stopwatch.GetTimestamp, Stopwatch.Frequency),
        };
    }

    public WorldServices Services { get; }
    public DesktopPlatform Platform { get; }
    public WindowScreenCapture Capture { get; }
    public DesktopShare Share { get; }
    public LoggingHostHelper HostHelper { get; }
    public LoggingAnalytics Analytics { get; }

    /// <summary>A headless set: the given store (in memory if none) and no network, so runs repeat exactly.</summary>
    public static DesktopServices Headless(ILog log, IKeyValueStore? store = null) =>
        new(log, store ?? new MemoryStore(), new OfflineWebClient());
}
