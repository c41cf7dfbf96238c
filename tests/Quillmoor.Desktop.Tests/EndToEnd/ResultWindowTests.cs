using Quillmoor.Desktop.Platform;
using Quillmoor.Desktop.Storage;
using Quillmoor.Desktop.Tests.Window;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Services;
using Quillmoor.Game;
using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using Xunit.Abstractions;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>The result panels in the real window, over a level the autopilot has played.</summary>
[Collection(WindowCollection.Name)]
public sealed class ResultWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string root = Path.Combine(Path.GetTempPath(), $"quillmoor-results-{Guid.NewGuid():N}");

    public ResultWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(root);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Count-up frames that may make something: the panel's first two, each of the three rows
    /// shown for the first time, and the burst's end over two frames. How long the level took
    /// decides whether the burst ends on a row's frame or on frames of its own.
    /// </summary>
    private const int OneOffFrames = 7;

    [DisplayFact]
    public void Level_1_won_by_the_autopilot_counts_up_in_the_window_to_the_numbers_in_the_store_file()
    {
        var log = new MemoryLog();
        var data = Path.Combine(root, "data");
        var store = FileStore.Open(data, log);
        var world = GameSetup.CreateWorld(DesktopServices.Headless(log, store).Services, seed: 3);
        world.Scenes.LoadNow(SceneNames.Level(1));
        // The level is flown headless up to its end, as the sim command does; the panel opens in the window.
        var bot = BotRun.Play(world, maxSeconds: 300);
        Assert.Equal(BotOutcome.Victory, bot.Outcome);
        var gm = GameManagerBehavior.Find(world)!;
        var victory = gm.panel_Victory!.GetComponent<Victory>()!;

        var png = Path.Combine(root, "victory.png");
        var allocated = new long[400];
        var counting = new bool[400];
        long last = 0;
        using (var host = new WindowHost(world, log))
        {
            last = GC.GetAllocatedBytesForCurrentThread();
            host.Run(allocated.Length, png, afterFrame: f =>
            {
                var now = GC.GetAllocatedBytesForCurrentThread();
                allocated[f] = now - last;
                counting[f] = victory.IsActive && victory.countUnhideBtn == 0;
                last = GC.GetAllocatedBytesForCurrentThread();
            });
        }
        output.WriteLine(png);
        Assert.True(ResultSnapshot.Settled(world), "the count-up did not end");
        var snapshot = ResultSnapshot.Of(world)!;
        foreach (var (name, value) in snapshot.Values) output.WriteLine($"{name} {value}");
        int Shown(string name) => snapshot.Values.Single(v => v.Key == name).Value;

        // Every frame of the count-up but a few one-offs makes nothing.
        var frames = Enumerable.Range(0, allocated.Length).Where(f => counting[f]).ToArray();
        Assert.True(frames.Length > 60, $"only {frames.Length} frames of counting");
        var allocating = frames.Where(f => allocated[f] > 0).ToArray();
        foreach (var f in allocating) output.WriteLine($"frame {f}: {allocated[f]} bytes");
        Assert.True(allocating.Length <= OneOffFrames, $"{allocating.Length} of {frames.Length} counting frames allocated");

        // The panel's numbers are the level's, and what the store file keeps.
        Assert.Equal(gm.Score, Shown("score"));
        Assert.Equal(gm.Score - 10 * gm.TIME, victory.bonusScore);
        Assert.Equal(gm.Score + victory.bonusScore, Shown("total"));
        store.Dispose();
        using var written = FileStore.Open(data, new MemoryLog());
        Assert.Equal(Shown("total"), written.GetInt(SavedState.HighScoreKey(1), -1));
        Assert.Equal(Shown("gold"), written.GetInt(SavedState.Gold, -1));
        Assert.Equal(Shown("goldBonus"), Shown("gold"));
        Assert.Equal(1, written.GetInt(SavedState.TotalLevelDone, -1));
        Assert.Equal(1, written.GetInt(SavedState.CountVictory, -1));

        // The picture: the gold title ribbon, the three buttons, and the field covered.
        var (w, h, rgba) = ImageFiles.Load(png);
        var p = new Picture(w, h, rgba);
        Assert.True(Ink(p, 70, 180, 470, 280, (r, g, b) => r > 200 && g > 150 && b < 120) > 8000, "the gold title ribbon is missing");
        Assert.True(Ink(p, 40, 750, 500, 820, (r, g, b) => b > 200 && r < 140) > 4000, "the buttons are missing");
        Assert.True(p.BrightPixels(60, 390, 480, 420) > 150, "the score row is missing");
    }

    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_result_panel_is_drawn_over_the_level_in_its_colour_and_hides_the_field_under_it(bool won)
    {
        var log = new MemoryLog();
        var world = GameSetup.CreateWorld(new RecordingServices(log).Services);
        GameSetup.StartAudioManagers(world);
        world.Scenes.LoadNow(SceneNames.Level(1));
        // Bright things drifting all over the field, under the panel as much as around it.
        SpriteCrowd.Add(world, 600);
        var png = Path.Combine(root, won ? "victory-over.png" : "defeat-over.png");
        var later = Path.Combine(root, won ? "victory-later.png" : "defeat-later.png");
        using (var host = new WindowHost(world, log))
        {
            host.Run(60, png, afterFrame: frame =>
            {
                if (frame != 0) return;
                var gm = world.Find(ObjectNames.GameManager)!.GetComponent<GameManagerBehavior>()!;
                if (won) gm.Victory();
                else gm.Defeat();
            });
            host.Run(40, later);
        }
        output.WriteLine(png);
        var (w, h, rgba) = ImageFiles.Load(png);
        var p = new Picture(w, h, rgba);
        var ribbon = won ? Ink(p, 70, 180, 470, 280, (r, g, b) => r > 200 && g > 150 && b < 120)
            : Ink(p, 70, 200, 470, 300, (r, g, b) => r > 180 && g < 110 && b < 110);
        Assert.True(ribbon > 8000, $"the {(won ? "victory" : "defeat")} ribbon is missing ({ribbon} pixels of its ink)");
        // The field moves on under the backdrop, but nothing of it shows through the panel: a
        // strip of the panel clear of its rows stays exactly the same.
        var (_, _, after) = ImageFiles.Load(later);
        var q = new Picture(w, h, after);
        Assert.True(p.DifferingPixels(q, 0, 330, 26, 700) > 100, "the field under the backdrop did not move");
        Assert.Equal(0, Changed(p, q, 40, 420, 66, 680));
    }

    /// <summary>Pixels that differ at all: a panel only nearly opaque lets a bright sprite tint it.</summary>
    private static int Changed(Picture p, Picture q, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (p.At(x, y) != q.At(x, y)) n++;
        return n;
    }

    private static int Ink(Picture p, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> isInk)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (isInk(r, g, b)) n++;
            }
        return n;
    }
}
