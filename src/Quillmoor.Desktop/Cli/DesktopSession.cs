using Quillmoor.Desktop.Audio;
using Quillmoor.Desktop.Platform;
using Quillmoor.Desktop.Replays;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Autopilot;
using Raylib_cs;

namespace Quillmoor.Desktop.Cli;

/// <summary>A world shown in the real window, with sound when there is a device.</summary>
public static class DesktopSession
{
    /// <param name="notice">A lasting line over the bottom of the window (null: none).</param>
    /// <param name="frameLog">Where to write a line per drawn frame (null: nowhere).</param>
    /// <param name="displayFile">Where the window's mode, place and size are read at the start and kept at the end (null: the defaults, kept nowhere).</param>
    /// <param name="world">The world to show, asked for once the window is up (it may still be being built).</param>
    public static int Play(Func<World> world, DesktopServices services, string scene, ILog log, TextWriter stderr, bool bot = false, string? notice = null, string? frameLog = null,
        string? displayFile = null, float? density = null)
    {
        WindowRecorder? recorder = null;
        return Open(world, services, scene, log, stderr, frameLog, displayFile, density: density, beforeLoad: host =>
        {
            // Every level played from here on is recorded, the one opened first included.
            if (WindowRecorder.SnapshotOf(host.World.Store) is { } snapshot)
                recorder = new WindowRecorder(host.World, snapshot, services.HostHelper, services.DataFolder, log) { WatchAsked = host.RequestStop };
        }, run: host =>
        {
            host.Notice = notice;
            var steer = bot ? Steering(host.World) : null;
            var drawn = 0;
            try
            {
                while (true)
                {
                    host.Run(beforeStep: steer, afterFrame: _ =>
                    {
                        var frame = drawn++;
                        // Memory at the first frame and once the scene has settled (ten seconds in).
                        // Only when asked for: the figures are read from files, which a frame in play should not do.
                        if (frame == 600 && log.Wants(LogLevel.Debug)) log.Debug("memory after 600 frames: " + MemoryFigures.Describe());
                        if (frame != 0) return;
                        log.Info($"first frame of '{scene}' drawn {WindowHost.SinceStart.TotalMilliseconds:0} ms after start");
                        if (log.Wants(LogLevel.Debug)) log.Debug("memory at the first frame: " + MemoryFigures.Describe());
                    });
                    // "Watch replay" stopped the loop: the run is shown, then play goes on where it was.
                    if (recorder?.TakeWatch() is not { } replay) break;
                    ShowReplay(host, host.World, replay, log);
                }
            }
            finally { recorder?.Finish(); }
            return Commands.Ok;
        });
    }

    /// <summary>Plays a level's run back in the window, apart from the world it was played in, until its end or the back key.</summary>
    private static void ShowReplay(WindowHost host, World world, Replay replay, ILog log)
    {
        var (other, services, _, _) = ReplayRuns.Prepare(replay, log);
        ReplayRuns.BeforeLevel(other, services, replay);
        other.Scenes.LoadNow(replay.Scene);
        try { host.Show(other, replay.Steps, Marker(world)); }
        finally { services.Database.Dispose(); }
        log.Info($"watched the replay of {replay.Scene} ({replay.Steps} steps)");
    }

    /// <summary>The line over a replay being shown, in the language the game is shown in.</summary>
    private static string Marker(World world) =>
        Game.Content.Strings.Show(Game.Scenes.ResultScreens.ReplayMarkerText, Game.Content.GameTexts.Of(world).Language);

    public static int Shot(World world, DesktopServices services, string scene, int frames, string output, int width, int height, ILog log, TextWriter stderr, bool bot = false, string? notice = null, string? frameLog = null,
        float? density = null) =>
        Open(() => world, services, scene, log, stderr, frameLog, null, density: density, run: host =>
        {
            host.Notice = notice;
            if (width != Camera.CanvasWidth || height != Camera.CanvasHeight) Raylib.SetWindowSize(width, height);
            var steer = bot ? Steering(world) : null;
            host.Run(frames, output, beforeStep: steer);
            if (host.ScreenshotWritten && File.Exists(output)) return Commands.Ok;
            stderr.WriteLine($"quillmoor shot: the picture could not be written to {output}");
            return Commands.Failed;
        });

    /// <summary>
    /// Shows a replay: one step per drawn frame, as many as were recorded, so it plays as the
    /// recorded run did; the window then stays on its last frame until it is closed.
    /// </summary>
    public static int Watch(World world, DesktopServices services, Replay replay, ILog log, TextWriter stderr) =>
        Open(() => world, services, replay.Scene, log, stderr, null, null, audioManagers: false, beforeLoad: _ => ReplayRuns.BeforeLevel(world, services, replay), run: host =>
        {
            if (replay.Window == null)
            {
                // The run was recorded headless: the host answered it there, with no cards in a window.
                services.HostHelper.Window = null;
                services.Intermissions.Window = null;
            }
            else host.Notice = Marker(world);
            host.Run((int)Math.Min(replay.Steps, int.MaxValue));
            while (!Raylib.WindowShouldClose() && !world.QuitRequested) host.Redraw();
            return Commands.Ok;
        });

    /// <summary>
    /// The bot loop the headless runs use, driven by the window: the session steers before each
    /// step the window runs. Once the level is over the window keeps steering, so a demonstration
    /// goes on flying the ship (in the result panels it only moves the ship under them).
    /// </summary>
    private static Action Steering(World world)
    {
        var session = new BotSession(world);
        return session.Steer;
    }

    /// <summary>How long the window that refuses to start stays up, unless closed sooner.</summary>
    public static readonly TimeSpan RefusalTime = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Shows why the game does not start (a window with only that message, for
    /// <see cref="RefusalTime"/> or until closed or Escape), for a player who started it from a
    /// desktop and sees no terminal. Without a display, or when no window opens, the message on
    /// stderr has to do.
    /// </summary>
    public static void ShowRefusal(string message, ILog log)
    {
        if (!WindowHost.DisplayAvailable()) return;
        // The game's world was not built (its store is refused); this one only carries the message.
        var world = new World(DesktopServices.Headless(log).Services);
        try
        {
            using var signals = new QuitSignals(world.Quit, () => { });
            using var host = new WindowHost(world, log);
            host.ShowMessage(message, RefusalTime);
        }
        catch (WindowOpenException e)
        {
            log.Warn($"cannot open a window to say so: {e.Message}");
        }
    }

    /// <param name="audioManagers">
    /// Whether a level opened straight gets the audio managers the main menu would have made.
    /// A replay recorded headless had none, and they change how a level plays (they draw on the
    /// world's random source), so it is shown without them, silent.
    /// </param>
    /// <param name="density">The canvas's pixel density (null: the screen's, see <see cref="WindowHost"/>).</param>
    /// <param name="beforeLoad">Called once the window is open, just before the first scene is loaded.</param>
    private static int Open(Func<World> getWorld, DesktopServices services, string scene, ILog log, TextWriter stderr, string? frameLogPath, string? displayFile, Func<WindowHost, int> run, bool audioManagers = true,
        float? density = null, Action<WindowHost>? beforeLoad = null)
    {
        if (!WindowHost.DisplayAvailable())
        {
            stderr.WriteLine("quillmoor: no display to open a window on (DISPLAY is not set); run it in a desktop session, under xvfb-run, or use the headless 'sim' command");
            return Commands.Failed;
        }
        using var frameLog = frameLogPath == null ? null : FrameLog.Create(frameLogPath);
        var display = displayFile == null ? null : DisplaySettings.Load(displayFile, log);
        // The sound device (a sound server's answer can take some 50 ms) opens while the window
        // does; it needs nothing of the window's.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var opening = Task.Run(() => RaylibAudioBackend.TryOpen(log));
        WindowHost host;
        try
        {
            host = new WindowHost(getWorld, log, display: display, density: density) { FrameLog = frameLog };
        }
        catch
        {
            ((IAsyncResult)opening).AsyncWaitHandle.WaitOne();
            if (opening.IsCompletedSuccessfully) opening.Result?.Dispose();
            throw;
        }
        using var hostScope = host;
        var world = host.World;
        using var audio = opening.GetAwaiter().GetResult();
        world.Audio.Backend = audio;
        services.Capture.Host = host;
        services.Display.Host = host;
        services.Display.FilePath = displayFile;
        services.Share.World = world;
        services.Share.Clipboard = Raylib.SetClipboardText;
        host.Renderer.Shake = services.Platform.Shake;
        services.Platform.WindowId = host.NativeWindowId;
        services.Platform.Pad = host.Pad;
        if (services.DataFolder is { } folder)
        {
            host.Controls = Input.DesktopControls.Open(Path.Combine(folder, Input.DesktopControls.FileName), log);
            host.ScreenshotFolder = Path.Combine(folder, "screenshots");
        }
        // The cards a phone's ads would be are drawn in this window.
        services.HostHelper.Window = world;
        services.Intermissions.Window = world;
        try
        {
            // Opened straight on a level: the audio managers the main menu would have made first.
            if (audioManagers && !string.Equals(scene, Game.GameSetup.FirstScene, StringComparison.OrdinalIgnoreCase))
                Game.GameSetup.StartAudioManagers(world);
            beforeLoad?.Invoke(host);
            world.Scenes.LoadNow(scene);
            return run(host);
        }
        finally
        {
            if (displayFile != null) host.Display.Save(displayFile, log);
            services.Platform.Release();
            services.Platform.WindowId = 0;
            services.Platform.Pad = null;
            services.Capture.Host = null;
            services.Display.Host = null;
            services.Display.FilePath = null;
            services.Share.World = null;
            services.Share.Clipboard = null;
            services.HostHelper.Window = null;
            services.Intermissions.Window = null;
            world.Audio.Backend = null;
        }
    }
}
