using System.Diagnostics;
using Quillmoor.Engine.Core;
using Quillmoor.Desktop.Storage;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>The desktop's whole service set, made once per run and handed to its one world.</summary>
public sealed class DesktopServices
{
    /// <param name="dataFolder">The data folder: the purchases and leaderboards database and the shared pictures go there (none: the database in memory, the pictures in a temporary folder).</param>
    /// <param name="host">The host helper (by default one that shows reward cards in the window).</param>
    public DesktopServices(ILog log, IKeyValueStore store, IWebClient web, string? dataFolder = null, DesktopHost? host = null)
    {
        DataFolder = dataFolder;
        Share = new DesktopShare(log, dataFolder);
        Platform = new DesktopPlatform(log);
        Database = dataFolder == null ? GameDatabase.InMemory() : GameDatabase.Open(dataFolder, log);
        Billing = new SandboxBilling(Database, store, log, () => DateTime.UtcNow);
        Leaderboards = new LocalLeaderboards(Database, [.. Game.Services.GPPS.Boards.Select(b => new BoardInfo(b.Id, b.Title))], log, () => DateTime.UtcNow);
        Capture = new WindowScreenCapture();
        HostHelper = host ?? new DesktopHost(log);
        Intermissions = new DesktopIntermissions(log);
        Analytics = new LoggingAnalytics(log);
        Display = new Window.WindowDisplay(log);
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
            Billing = Billing,
            Leaderboards = Leaderboards,
            Share = Share,
            ScreenCapture = Capture,
            Display = Display,
            MeasuringClock = new MeasuringClock(Stopwatch.GetTimestamp, Stopwatch.Frequency),
        };
    }

    public WorldServices Services { get; }

    /// <summary>The data folder given (null: nothing is kept on disk).</summary>
    public string? DataFolder { get; }
    public GameDatabase Database { get; }
    public SandboxBilling Billing { get; }
    public LocalLeaderboards Leaderboards { get; }

    /// <summary>Lets the services that show dialogs show them over <paramref name="world"/>, the one world they serve.</summary>
    public void Attach(World world)
    {
        var screens = new ServiceScreensOnWorld(world);
        Billing.Screens = screens;
        Leaderboards.Screens = screens;
    }

    public DesktopPlatform Platform { get; }
    public WindowScreenCapture Capture { get; }
    public DesktopShare Share { get; }
    public DesktopHost HostHelper { get; }
    public DesktopIntermissions Intermissions { get; }
    public LoggingAnalytics Analytics { get; }
    public Window.WindowDisplay Display { get; }

    /// <summary>A headless set: the given store (in memory if none), the database of the data folder (in memory if none) and no network, so runs repeat exactly.</summary>
    /// <param name="host">The host helper; by default one that pays no reward (no player to watch an ad).</param>
    public static DesktopServices Headless(ILog log, IKeyValueStore? store = null, string? dataFolder = null, DesktopHost? host = null) =>
        new(log, store ?? new MemoryStore(), new OfflineWebClient(), dataFolder, host ?? new DesktopHost(log, rewards: HostRewards.Deny));
}
