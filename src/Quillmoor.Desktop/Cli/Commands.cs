using Quillmoor.Desktop.Platform;
using Quillmoor.Desktop.Storage;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game;
using Quillmoor.Game.Content;
using Quillmoor.Game.Content.Sounds;

namespace Quillmoor.Desktop.Cli;

/// <summary>The command line: play (no subcommand), sim, shot.</summary>
public static class Commands
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    private static readonly HashSet<string> CommandNames = new(StringComparer.Ordinal) { "play", "sim", "shot", "sounds", "art" };
    private static readonly HashSet<string> Switches = new(StringComparer.Ordinal) { "json", "verbose", "bot", "phases" };

    public const string MainHelp = """
        Quillmoor — a portrait vertical shoot-'em-up.

        usage: quillmoor [play] [--scene NAME] [--data-dir DIR] [--seed S] [--verbose]
               quillmoor sim --scene NAME --frames N [--seed S] [--data-dir DIR] [--json]
               quillmoor sim --level N --bot [--seed S] [--max-seconds T] [--json]
               quillmoor shot --scene NAME --frames N --out FILE.png [--width W --height H]
               quillmoor sounds --out DIR
               quillmoor art --out DIR

        With no command the game opens in a window. Each command explains itself with --help.

        Controls: drag the ship with the left mouse button (or move it with the arrow keys or
        WASD); Escape is the back key; F11 toggles fullscreen.
        """;

    public const string PlayHelp = """
        usage: quillmoor [play] [--scene NAME] [--data-dir DIR] [--seed S] [--verbose] [--bot]

        Opens the game in a window (540 × 960 at start, resizable, letterboxed).
          --bot            let the autopilot fly the ship (a demonstration)
          --scene NAME     scene to open instead of the first one
          --data-dir DIR   folder of the saved state (default: Quillmoor in the user's data folder)
          --seed S         seed of the game's random source (default: from the clock)
          --verbose        write debug lines to the log as well
        """;

    public const string SimHelp = """
        usage: quillmoor sim --scene NAME --frames N [--seed S] [--data-dir DIR] [--json]
               quillmoor sim --level N --bot [--frames N] [--max-seconds T] [--seed S] [--json]
               (both take --phases)

        Runs a scene headless for N fixed steps of 1/60 s and reports what happened and what a
        step cost (timed after a short warm-up). With --bot the autopilot plays the level through
        the keys, until it is won or lost, or the game time or the frames run out; the report then
        adds the outcome ("victory", "defeat" or "timeout"), the waves cleared and the kills.
          --scene NAME     scene to run
          --level N        the level scene of campaign level N (1 … 32), or 40 for endless
          --frames N       steps to run (1 … 10000000; with --bot the most steps to run)
          --bot            let the autopilot play
          --max-seconds T  with --bot: the most game seconds to play (default 900)
          --phases         also report the time of each phase of the step ("phaseMicros")
          --seed S         seed of the random source (default 1), so runs repeat exactly
          --data-dir DIR   use the saved state in DIR (default: an empty in-memory store)
          --json           print one JSON object instead of a line of text
        """;

    public const string ShotHelp = """
        usage: quillmoor shot --scene NAME --frames N --out FILE.png [--width W --height H] [--bot]

        Opens the real window, runs N frames of a scene (one step per frame) and writes a PNG of
        the whole window, letterbox bars included. With --bot the autopilot plays meanwhile.
          --scene NAME     scene to show
          --frames N       frames to run before the picture (1 … 100000)
          --out FILE.png   where to write the picture
          --width W        window width in pixels (default 540)
          --height H       window height in pixels (default 960)
          --seed S         seed of the random source (default 1)
          --data-dir DIR   use the saved state in DIR (default: an empty in-memory store)
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        Arguments a;
        try
        {
            a = Arguments.Parse(args, CommandNames, Switches);
        }
        catch (UsageException e)
        {
            stderr.WriteLine("quillmoor: " + e.Message);
            return BadUsage;
        }

        try
        {
            return a.Command switch
            {
                "sim" => a.WantsHelp ? Help(stdout, SimHelp) : Sim(a, stdout, stderr),
                "shot" => a.WantsHelp ? Help(stdout, ShotHelp) : Shot(a, stderr),
                "play" => a.WantsHelp ? Help(stdout, PlayHelp) : Play(a, stderr),
                "sounds" => a.WantsHelp ? Help(stdout, SoundsCommand.Help) : Sounds(a, stdout),
                "art" => a.WantsHelp ? Help(stdout, ArtCommand.Help) : Art(a, stdout),
                _ => a.WantsHelp ? Help(stdout, MainHelp) : Play(a, stderr),
            };
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"quillmoor{(a.Command.Length > 0 ? " " + a.Command : "")}: {e.Message}");
            return BadUsage;
        }
        catch (StoreLockedException e)
        {
            stderr.WriteLine("quillmoor: " + e.Message);
            return Failed;
        }
        catch (WindowOpenException e)
        {
            stderr.WriteLine("quillmoor: cannot open a window: " + e.Message);
            return Failed;
        }
    }

    private static int Help(TextWriter stdout, string text)
    {
        stdout.WriteLine(text);
        return Ok;
    }

    /// <summary>A level that is only the HUD and the ship is not offered as if it could be played.</summary>
    private static void RefuseLevelWithoutContent(string scene)
    {
        if (Game.Scenes.LevelScene.LevelWithoutContent(scene) is { } level)
            throw new UsageException($"level {level} has no content yet");
    }

    private static int Sounds(Arguments a, TextWriter stdout)
    {
        var output = a.RequiredString("out");
        a.RejectUnknown();
        return SoundsCommand.Run(output, stdout);
    }

    private static int Art(Arguments a, TextWriter stdout)
    {
        var output = a.RequiredString("out");
        a.RejectUnknown();
        return ArtCommand.Run(output, stdout);
    }

    private static int Sim(Arguments a, TextWriter stdout, TextWriter stderr)
    {
        var bot = a.Flag("bot");
        var level = a.Int("level", 1, 40);
        var framesArg = a.Int("frames", 1, 10_000_000);
        var maxSeconds = a.Int("max-seconds", 1, 1_000_000) ?? 900;
        var seed = a.Int("seed", int.MinValue, int.MaxValue) ?? 1;
        var json = a.Flag("json");
        var phases = a.Flag("phases");
        var dataDir = a.String("data-dir");
        var sceneOption = a.String("scene");
        a.RejectUnknown();
        if (level != null && sceneOption != null) throw new UsageException("give --scene or --level, not both");
        if (level is > 32 and not 40) throw new UsageException($"--level must be a campaign level 1 … 32 or 40 (endless), not {level}");
        var sceneArg = sceneOption ?? (level != null ? Game.Scenes.SceneNames.Level(level.Value) : throw new UsageException("option --scene (or --level) is required"));
        if (!bot && framesArg == null) throw new UsageException("option --frames is required");
        var frames = framesArg ?? 10_000_000;
        var scene = ResolveScene(sceneArg, seed);

        var log = new ConsoleLog(LogLevel.Warning);
        using var store = dataDir == null ? null : FileStore.Open(dataDir, log);
        var world = GameSetup.CreateWorld(new WorldServices
        {
            Log = log,
            Store = store ?? (IKeyValueStore)new MemoryStore(),
        }, seed);
        world.Scenes.LoadNow(scene);
        var report = bot ? SimRunner.RunBot(world, frames, maxSeconds, phases) : SimRunner.Run(world, frames, phases);
        stdout.WriteLine(json ? report.ToJson() : report.ToText());
        return Ok;
    }

    private static int Shot(Arguments a, TextWriter stderr)
    {
        var frames = a.Int("frames", 1, 100_000) ?? throw new UsageException("option --frames is required");
        var output = a.RequiredString("out");
        var width = a.Int("width", 100, 8192) ?? 540;
        var height = a.Int("height", 100, 8192) ?? 960;
        var seed = a.Int("seed", int.MinValue, int.MaxValue) ?? 1;
        var dataDir = a.String("data-dir");
        var sceneArg = a.RequiredString("scene");
        var bot = a.Flag("bot");
        a.RejectUnknown();
        if (!output.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--out must name a .png file, not '{Arguments.Echo(output)}'");
        var picture = OutputFile.Check("out", output);
        var scene = ResolveScene(sceneArg, seed);

        var log = new ConsoleLog(LogLevel.Warning);
        using var store = dataDir == null ? null : FileStore.Open(dataDir, log);
        var world = GameSetup.CreateWorld(new WorldServices
        {
            Log = log,
            Store = store ?? (IKeyValueStore)new MemoryStore(),
            Platform = new DesktopPlatform(log),
        }, seed);
        // The picture shows what a player with this data folder would see.
        var notice = store is { IsPersistent: false } ? NotSavingNotice : null;
        return DesktopSession.Shot(world, scene, frames, picture, width, height, log, stderr, bot, notice);
    }

    private static int Play(Arguments a, TextWriter stderr)
    {
        var dataDir = a.String("data-dir") ?? DataFolder.Default();
        var seed = a.Int("seed", int.MinValue, int.MaxValue) ?? Environment.TickCount;
        var verbose = a.Flag("verbose");
        var bot = a.Flag("bot");
        var sceneArg = a.String("scene");
        a.RejectUnknown();

        var log = new ConsoleLog(verbose ? LogLevel.Debug : LogLevel.Info);
        var scene = sceneArg == null ? GameSetup.FirstScene : ResolveScene(sceneArg, seed);

        // The sound bank is synthesised on the thread pool while the store opens and the window
        // comes up; the first scene waits for it only if it is not ready by then.
        var sounds = Task.Run(SoundBank.Build);
        using var store = OpenOrSayWhyNot(dataDir, log, stderr);
        if (store == null) return Failed;
        using var web = new DesktopWebClient(log);
        var world = GameSetup.CreateWorld(new WorldServices
        {
            Log = log,
            Store = store,
            Platform = new DesktopPlatform(log),
            Web = web,
        }, seed, () => GameAudio.From(sounds.Result));
        // Without a usable folder the store has said why it keeps everything in memory.
        if (store.IsPersistent) log.Info($"saved state: {store.FilePath}");
        var notice = store.IsPersistent ? null : NotSavingNotice;
        using var signals = new QuitSignals(world.Quit, () =>
        {
            log.Warn("the game did not stop after the signal; saving and leaving");
            store.Flush();
        });
        EventHandler onExit = (_, _) => store.Flush();
        AppDomain.CurrentDomain.ProcessExit += onExit;
        try
        {
            return DesktopSession.Play(world, scene, log, stderr, bot, notice);
        }
        finally
        {
            AppDomain.CurrentDomain.ProcessExit -= onExit;
            store.Flush();
        }
    }

    public const string NotSavingNotice = "Progress is not being saved: the data folder cannot be written";

    /// <summary>The store, or null when another copy holds the folder: said on stderr and, given a display, in a window.</summary>
    private static FileStore? OpenOrSayWhyNot(string dataDir, ILog log, TextWriter stderr)
    {
        try
        {
            return FileStore.Open(dataDir, log);
        }
        catch (StoreLockedException e)
        {
            stderr.WriteLine("quillmoor: " + e.Message);
            DesktopSession.ShowRefusal(e.Message, log);
            return null;
        }
    }

    /// <summary>The scene's name as registered; checked before the data folder is opened, so a bad name creates and locks nothing.</summary>
    /// <summary>The scene named, refused when unknown or a level without content yet.</summary>
    private static string ResolveScene(string sceneArg, int seed)
    {
        var probe = GameSetup.CreateWorld(new WorldServices(), seed);
        var scene = probe.Scenes.Resolve(sceneArg)
            ?? throw new UsageException($"unknown scene '{Arguments.Echo(sceneArg)}' (scenes: {string.Join(", ", probe.Scenes.Names)})");
        RefuseLevelWithoutContent(scene);
        return scene;
    }
}
