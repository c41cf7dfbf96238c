using System.Diagnostics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>The desktop's whole service set, made once per run and handed to its one world.</summary>
public sealed class DesktopServices
{
    /// <param name="dataFolder">The data folder the shared pictures go under (null: a temporary folder).</param>
    /// <param name="host">The host helper (by default one that shows reward cards in the window).</param>
    public DesktopServices(ILog log, IKeyValueStore store, IWebClient web, string? dataFolder = null, DesktopHost? host = null)
    {
        Share = new DesktopShare(log, dataFolder);
        Platform = new DesktopPlatform(log);
        Capture = new WindowScreenCapture();
        HostHelper = host ?? new DesktopHost(log);
        Intermissions = new DesktopIntermissions(log);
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
            Interstitials = Intermissions,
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
    public DesktopHost HostHelper { get; }
    public DesktopIntermissions Intermissions { get; }
    public LoggingAnalytics Analytics { get; }

    /// <summary>A headless set: the given store (in memory if none) and no network, so runs repeat exactly.</summary>
    /// <param name="host">The host helper; by default one that pays no reward (no player to watch an ad).</param>
    public static DesktopServices Headless(ILog log, IKeyValueStore? store = null, DesktopHost? host = null) =>
        new(log, store ?? new MemoryStore(), new OfflineWebClient(), host: host ?? new DesktopHost(log, rewards: HostRewards.Deny));
}
