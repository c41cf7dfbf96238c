using Quillmoor.Desktop.Cli;
using Quillmoor.Desktop.Platform;
using Quillmoor.Desktop.Replays;
using Quillmoor.Desktop.Storage;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game;
using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Content;
using Quillmoor.Game.Core;
using Quillmoor.Game.Screens;

namespace Quillmoor.Desktop.Tests.Replays;

/// <summary>Whole levels played twice each: run alone, so that the tests timing real answers on loopback do not starve beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeLevelsCollection
{
    public const string Name = "Whole levels";
}

/// <summary>Levels played as the window plays them, recorded and played back headless to the same end.</summary>
[Collection(WholeLevelsCollection.Name)]
public sealed class WindowReplayTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "xwrep-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog log = new();

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>What the level showed after its last recorded step.</summary>
    private sealed record Seen(long Steps, LevelSnapshot? Level, ResultSnapshot? Panel, BotOutcome Outcome);

    /// <summary>
    /// A world as the window makes it (cards drawn in it, the host answering through them, the
    /// sound managers with clips to pick from), the campaign bot pressing its way from the menu
    /// into level 1 after some time on the menu, and each frame running 1 to 4 steps.
    /// </summary>
    private (WindowRecorder Recorder, FileStore Store, Seen Seen) PlayFromTheMenu(int seed, int menuSteps)
    {
        var store = FileStore.Open(data, log);
        var host = new DesktopHost(log);
        var services = new DesktopServices(log, store, new OfflineWebClient(), data, host);
        var world = GameSetup.CreateWorld(services.Services, seed, Clips(2, 3, 4));
        services.Attach(world);
        services.HostHelper.Window = world;
        services.Intermissions.Window = world;
        var recorder = new WindowRecorder(world, store.Snapshot, host, data, log);
        world.Scenes.LoadNow("Main");
        for (var i = 0; i < menuSteps; i++) world.Step();

        var bot = new CampaignBot(world, lastLevel: 1, maxAttempts: 1);
        Seen seen = new(0, null, null, BotOutcome.Timeout);
        var frame = 0;
        while (recorder.LastSaved == null && frame < 200_000 && bot.BeforeStep())
        {
            for (var i = 0; i < 1 + frame % 4 && recorder.LastSaved == null; i++)
            {
                var inLevel = world.CurrentScene.Name == "Level1";
                world.Step();
                if (inLevel && world.CurrentScene.Name == "Level1")
                    seen = new(seen.Steps + 1, LevelSnapshot.Of(world), ResultSnapshot.Of(world), BotRun.OutcomeOf(world));
            }
            frame++;
        }
        // Stopped on the level (the window closed): the run so far is kept.
        recorder.Finish();
        return (recorder, store, seen);
    }

    [Fact]
    public void Watch_replay_on_the_panel_of_a_level_opened_straight_gives_its_run_so_far_and_keeps_the_level_waiting()
    {
        using var store = FileStore.Open(data, log);
        var host = new DesktopHost(log);
        var services = new DesktopServices(log, store, new OfflineWebClient(), data, host);
        var world = GameSetup.CreateWorld(services.Services, 5, Clips(3, 2, 2));
        services.Attach(world);
        services.HostHelper.Window = world;
        services.Intermissions.Window = world;
        // As the window opens a level named on the command line: the sound managers first, then the level.
        GameSetup.StartAudioManagers(world);
        var recorder = new WindowRecorder(world, store.Snapshot, host, data, log);
        world.Scenes.LoadNow("Level1");
        Assert.True(recorder.Recording);

        var bot = new BotSession(world);
        var steps = 0;
        Victory? victory = null;
        Defeat? defeat = null;
        while (steps < 60 * 600)
        {
            victory = world.FindObjectOf<Victory>();
            defeat = world.FindObjectOf<Defeat>();
            if (victory?.countUnhideBtn == 1 || defeat?.countUnHideBtn == 1) break;
            if (!bot.IsOver) bot.Steer();
            world.Step();
            steps++;
        }
        var watch = (victory?.countUnhideBtn == 1 ? victory.btn_WatchReplay : defeat?.btn_WatchReplay)!;
        Assert.True(watch.Owner.ActiveInHierarchy, "Watch replay is not offered");
        var seen = (LevelSnapshot.Of(world), ResultSnapshot.Of(world));

        // Pressed with the pointer, as a player would, once the intermission card over the panel is put away.
        void Click()
        {
            world.Ui.UpdateLayout();
            world.Input.SetPointer(true, watch.Rect.Centre);
            world.Step();
            world.Input.SetPointer(false, watch.Rect.Centre);
            world.Step();
            steps += 2;
        }
        Assert.NotNull(world.FindObjectOf<Game.Services.IntermissionCard>());
        Click();
        Assert.Null(world.FindObjectOf<Game.Services.IntermissionCard>());
        Assert.Null(recorder.TakeWatch());
        Click();
        var replay = recorder.TakeWatch();
        Assert.NotNull(replay);
        Assert.Null(recorder.TakeWatch());
        Assert.Equal(steps, replay.Steps);

        var savedBefore = store.Snapshot();
        var report = ReplayRuns.PlayHeadless(replay, log);
        Assert.Equal(seen.Item1!.Score, report.Level!.Score);
        Assert.Equal(seen.Item1.Time, report.Level.Time);
        Assert.Equal(seen.Item2?.Values, report.Panel?.Values);
        Assert.Equal(bot.Outcome, report.Bot!.Outcome);
        Assert.Equal(savedBefore, store.Snapshot());
        // The level is still on its panel, and still recorded, for play to go on after the playback.
        Assert.Equal("Level1", world.CurrentScene.Name);
        Assert.True(recorder.Recording);
    }

    /// <summary>Silent clips, several of the kinds a level picks from at random.</summary>
    private static GameAudio Clips(int chickens, int levelTracks, int effects)
    {
        var clip = new Engine.Audio.SoundClip("c", new short[16]);
        return new GameAudio
        {
            Effects = Enumerable.Repeat(clip, 14).ToArray(), ChickenDeaths = Enumerable.Repeat(clip, chickens).ToArray(),
            ShipHits = Enumerable.Repeat(clip, effects).ToArray(), MenuMusic = [clip, clip],
            LevelTracks = Enumerable.Repeat(clip, levelTracks).ToArray(), BossTracks = [clip, clip],
        };
    }

    [Theory]
    [InlineData(3, 90)]
    [InlineData(8, 241)]
    public void A_level_entered_from_the_menus_part_way_through_the_world_replays_headless_to_the_same_end(int seed, int menuSteps)
    {
        var (recorder, store, seen) = PlayFromTheMenu(seed, menuSteps);
        using var _ = store;
        var file = recorder.LastSaved;
        Assert.NotNull(file);
        Assert.InRange(new FileInfo(file).Length, 1, 8 * 1024);
        var replay = ReplayRuns.Load(file);
        Assert.Equal(ReplayMode.Window, replay.Mode);
        // The level began well into the world's random sequence and its clock.
        Assert.True(replay.Window!.Draws > 0 && replay.Window.GameTime > menuSteps / 60.0, $"{replay.Window}");
        Assert.True(seen.Steps > 600, $"only {seen.Steps} steps in the level");

        var savedBefore = store.Snapshot();
        var report = ReplayRuns.PlayHeadless(replay, log);

        Assert.Equal(seen.Steps, report.Frames);
        Assert.Equal("Level1", report.Scene);
        Assert.NotNull(seen.Level);
        Assert.NotNull(report.Level);
        Assert.Equal(seen.Level, report.Level with { Labels = seen.Level.Labels });
        Assert.Equal(seen.Level.Labels, report.Level.Labels);
        Assert.Equal(seen.Outcome, report.Bot!.Outcome);
        Assert.Equal(seen.Panel?.Panel, report.Panel?.Panel);
        Assert.Equal(seen.Panel?.Values, report.Panel?.Values);
        // Played in a world of its own: nothing of the saved state was paid or kept again.
        Assert.Equal(savedBefore, store.Snapshot());
    }
}
