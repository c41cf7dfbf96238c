using Quillmoor.Desktop.Cli;
using Quillmoor.Desktop.Platform;
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;

namespace Quillmoor.Desktop.Replays;

/// <summary>
/// Records every level played in the window. As a level scene is switched in, what decides its
/// run is taken: the saved state, where the world's random sequence and clock stand (a level
/// entered from the menus begins part-way through both), the host's settings and what is up over
/// it; then the input of each step it runs, however many steps a frame takes. When the level is
/// left, or the window closes, the run is kept in the data folder's replays. It is the world's
/// replay viewer too: the result panels' "Watch replay" asks it for the run under way.
/// </summary>
public sealed class WindowRecorder : IReplayViewer
{
    private readonly World world;
    private readonly Func<IReadOnlyDictionary<string, StoredValue>> snapshot;
    private readonly DesktopHost host;
    private readonly string? dataFolder;
    private readonly ILog log;
    private readonly InputRecorder recorder = new();
    private Replay? start;
    private bool watchAsked;

    /// <param name="snapshot">The saved state as it stands (a copy).</param>
    /// <param name="dataFolder">Where the replays are kept (null: nowhere; the run can still be watched).</param>
    public WindowRecorder(World world, Func<IReadOnlyDictionary<string, StoredValue>> snapshot, DesktopHost host, string? dataFolder, ILog log)
    {
        this.world = world;
        this.snapshot = snapshot;
        this.host = host;
        this.dataFolder = dataFolder;
        this.log = log;
        world.Scenes.Entering = Entering;
        ReplayViewer.Use(world, this);
    }

    /// <summary>Called when "Watch replay" was pressed: the window's loop should stop for the playback.</summary>
    public Action? WatchAsked { get; set; }

    /// <summary>The replay last kept in the data folder (null: none yet).</summary>
    public string? LastSaved { get; private set; }

    /// <summary>A level's run is being recorded.</summary>
    public bool Recording => start != null;

    public bool CanWatch => start != null && recorder.Steps > 0;

    public void Watch()
    {
        if (!CanWatch) return;
        watchAsked = true;
        WatchAsked?.Invoke();
    }

    /// <summary>The run so far, once "Watch replay" was asked for (then not again until asked anew); null otherwise.</summary>
    public Replay? TakeWatch()
    {
        if (!watchAsked) return null;
        watchAsked = false;
        return Current();
    }

    /// <summary>The run so far, as a replay (null: no level is being recorded).</summary>
    public Replay? Current() =>
        start is { } s && recorder.Steps > 0 ? Complete(s, recorder.Steps, recorder.ToTape()) : null;

    private void Entering(string scene)
    {
        // The step that switched scenes belongs to the level that is left only in that it left it.
        if (start != null) Keep(dropLast: true);
        if (!ReplayRuns.IsLevel(scene) || LevelScene.LevelWithoutContent(scene) != null) return;
        var clock = world.Clock;
        var window = new WindowStart(world.Random.Draws, clock.GameTimeExact, clock.RealTime, clock.Frame, clock.FrameTime, clock.TimeScale,
            MusicManager.Of(world) != null && SoundManager.Of(world) != null, world.FindObjectOf<IntermissionCard>() != null, ClipsOf(world));
        start = new Replay(ReplayFile.CurrentBuild, scene, world.Random.Seed, ReplayMode.Window, 1, 1, host.Present, host.Rewards,
            [], [.. snapshot()], 0, [], window);
        recorder.Clear();
        world.Input.Tap = recorder;
    }

    /// <summary>How the recorder copies the saved state of <paramref name="store"/> (null: a store it cannot copy).</summary>
    public static Func<IReadOnlyDictionary<string, StoredValue>>? SnapshotOf(IKeyValueStore store) => store switch
    {
        Storage.FileStore file => file.Snapshot,
        MemoryStore memory => () => new Dictionary<string, StoredValue>(memory.Values, StringComparer.Ordinal),
        _ => null,
    };

    /// <summary>The clips of the world's sound managers, counted (none without them).</summary>
    public static ClipCounts ClipsOf(World world)
    {
        var music = MusicManager.Of(world);
        var sound = SoundManager.Of(world);
        return new ClipCounts(sound?.audioSound.Count ?? 0, sound?.soundChickendie.Count ?? 0, sound?.soundPlayerDie.Count ?? 0,
            music?.audioMusic.Count ?? 0, music?.Music_LevelClip.Count ?? 0, music?.sound_Boss.Count ?? 0);
    }

    /// <summary>Silent clips, as many of each kind as the recorded run's managers had.</summary>
    public static GameAudio Silent(ClipCounts c)
    {
        var clip = new SoundClip("silent", []);
        return new GameAudio
        {
            Effects = Enumerable.Repeat(clip, c.Effects).ToArray(), ChickenDeaths = Enumerable.Repeat(clip, c.ChickenDeaths).ToArray(),
            ShipHits = Enumerable.Repeat(clip, c.ShipHits).ToArray(), MenuMusic = Enumerable.Repeat(clip, c.MenuMusic).ToArray(),
            LevelTracks = Enumerable.Repeat(clip, c.LevelTracks).ToArray(), BossTracks = Enumerable.Repeat(clip, c.BossTracks).ToArray(),
        };
    }

    /// <summary>Keeps the run under way (the window is closing); nothing when no level is being recorded.</summary>
    public void Finish()
    {
        if (start != null) Keep(dropLast: false);
    }

    private void Keep(bool dropLast)
    {
        var s = start!;
        start = null;
        if (ReferenceEquals(world.Input.Tap, recorder)) world.Input.Tap = null;
        if (dropLast) recorder.DropLast();
        var steps = recorder.Steps;
        if (steps == 0) return;
        if (steps > ReplayFile.MaxSteps)
        {
            log.Info($"the run of {s.Scene} was too long to keep as a replay ({steps} steps)");
            return;
        }
        if (dataFolder == null) return;
        LastSaved = ReplayFolder.Save(dataFolder, Complete(s, steps, recorder.ToTape()), log) ?? LastSaved;
    }

    private static Replay Complete(Replay s, long steps, byte[] tape) =>
        s with { Frames = (int)Math.Min(steps, int.MaxValue), MaxSeconds = (int)Math.Clamp(steps / 60 + 1, 1, ReplayFile.MaxRunSeconds), Steps = steps, Tape = tape };
}
