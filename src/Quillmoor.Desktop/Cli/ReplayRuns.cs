using Quillmoor.Desktop.Platform;
using Quillmoor.Desktop.Replays;
using Quillmoor.Desktop.Storage;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Desktop.Cli;

/// <summary>Recording level runs into the data folder, and playing them back.</summary>
public static class ReplayRuns
{
    /// <summary>A level scene ("Level" and its number), the runs that are kept as replays.</summary>
    public static bool IsLevel(string scene) =>
        scene.Length > SceneNames.LevelPrefix.Length && scene.StartsWith(SceneNames.LevelPrefix, StringComparison.Ordinal)
        && char.IsAsciiDigit(scene[SceneNames.LevelPrefix.Length]);

    /// <summary>A headless run being recorded; <see cref="Save"/> keeps it once it is over.</summary>
    public sealed class Recording(Replay start, InputRecorder recorder, string dataFolder)
    {
        public InputRecorder Recorder => recorder;

        /// <summary>Writes the replay; returns its path (null when it could not be written).</summary>
        public string? Save(ILog log)
        {
            var tape = recorder.ToTape();
            return ReplayFolder.Save(dataFolder, start with { Steps = recorder.Steps, Tape = tape }, log);
        }
    }

    /// <summary>
    /// Starts recording a sim run of a level, before the level is loaded: what it will read from
    /// the saved state is taken now. Null when there is nothing to record into (no data folder)
    /// or the scene is no level.
    /// </summary>
    public static Recording? BeginSim(World world, FileStore? store, string scene, int seed, bool bot, int frames, int maxSeconds,
        DesktopHost host, IReadOnlyList<(string Button, int Step)> presses)
    {
        if (store is not { IsPersistent: true } || !IsLevel(scene)) return null;
        var start = new Replay(ReplayFile.CurrentBuild, scene, seed, bot ? ReplayMode.Bot : ReplayMode.Steps, frames, maxSeconds,
            host.Present, host.Rewards, [.. presses], [.. store.Snapshot()], 0, []);
        var recorder = new InputRecorder();
        world.Input.Tap = recorder;
        return new Recording(start, recorder, store.Folder);
    }

    /// <summary>Reads a replay file; every way it can be wrong is a <see cref="ReplayException"/>.</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayException($"no replay file at '{Cli.UserText.Echo(path)}'");
            if (info.Length > ReplayFile.MaxFileBytes) throw new ReplayException("the file is far larger than any replay; it is not one");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"the replay file cannot be read: {e.Message}");
        }
        var replay = ReplayFile.Read(bytes);
        // The scene comes from the file: only the game's own level names are taken.
        if (GameSetup.ResolveScene(replay.Scene) is not { } scene || scene != replay.Scene || !IsLevel(scene)
            || LevelScene.LevelWithoutContent(scene) != null)
            throw new ReplayException("the replay names no level this build has");
        return replay;
    }

    /// <summary>The world of a replay at its start: the same services, saved state and seed as the recorded run.</summary>
    public static (World World, DesktopServices Services, DesktopHost Host, InputPlayer Player) Prepare(Replay replay, ILog log)
    {
        var host = new DesktopHost(log, replay.HostPresent, replay.Rewards);
        var store = new MemoryStore();
        foreach (var (key, value) in replay.Store)
        {
            switch (value.Kind)
            {
                case StoredKind.Int: store.SetInt(key, value.Int); break;
                case StoredKind.Float: store.SetFloat(key, value.Float); break;
                default: store.SetString(key, value.String ?? ""); break;
            }
        }
        var services = DesktopServices.Headless(log, store, null, host);
        // Silent clips for a run played in the window, as many as it had: picking one draws on the random sequence.
        var world = GameSetup.CreateWorld(services.Services, replay.Seed, replay.Window is { } w ? WindowRecorder.Silent(w.Clips) : null);
        services.Attach(world);
        Game.Services.PromoSettings.Use(world, null, null);
        var player = new InputPlayer(replay.Tape);
        world.Input.Tap = player;
        return (world, services, host, player);
    }

    /// <summary>
    /// What a run played in the window began from besides the saved state, put in place just
    /// before its level is loaded: the cards answer in the world as the window's did, the sound
    /// managers and an intermission card are there if they were, and the clock and the random
    /// sequence stand where they stood. Nothing for a run recorded headless.
    /// </summary>
    public static void BeforeLevel(World world, DesktopServices services, Replay replay)
    {
        if (replay.Window is not { } w) return;
        services.HostHelper.Window = world;
        services.Intermissions.Window = world;
        // The panels looked as they did in the window, "Watch replay" offered; here it leads nowhere.
        Game.Services.ReplayViewer.Use(world, new Playback());
        if (w.AudioManagers) GameSetup.StartAudioManagers(world);
        if (w.IntermissionUp) Game.Services.HostCards.ShowIntermission(world, seen: true);
        world.Clock.Restore(w.GameTime, w.RealTime, w.Frame, w.FrameTime, w.TimeScale);
        world.Random.Restore(replay.Seed, w.Draws);
    }

    private static SimReport LevelTime(SimReport report, World world, WindowStart start) =>
        report with { GameTime = (float)(world.Clock.GameTimeExact - start.GameTime) };

    private sealed class Playback : Game.Services.IReplayViewer
    {
        public bool CanWatch => true;
        public void Watch() { }
    }

    /// <summary>Plays a replay headless; the report is the recorded run's (its timings aside).</summary>
    public static SimReport PlayHeadless(Replay replay, ILog log)
    {
        var (world, services, host, player) = Prepare(replay, log);
        BeforeLevel(world, services, replay);
        world.Scenes.LoadNow(replay.Scene);
        var report = replay.Mode switch
        {
            ReplayMode.Bot => SimRunner.RunBot(world, replay.Frames, replay.MaxSeconds, steer: false),
            // The level's own time, as a run of sim that began with it would count it.
            ReplayMode.Window => LevelTime(SimRunner.RunWatched(world, replay.Frames), world, replay.Window!),
            _ => SimRunner.Run(world, replay.Frames, replay.Presses),
        };
        if (report.Frames != replay.Steps)
            throw new ReplayException($"the replay did not play as recorded: it ended after {report.Frames} steps instead of {replay.Steps}");
        return report with { HostEvents = host.Events, Rewards = [.. host.Delivered] };
    }
}
