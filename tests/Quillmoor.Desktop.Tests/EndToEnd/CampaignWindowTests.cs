using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Quillmoor.Desktop.Storage;
using Quillmoor.Desktop.Tests.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using Xunit.Abstractions;

using static Quillmoor.Desktop.Tests.EndToEnd.XdoTool;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>Level 1 played in the real window from the main menu, every screen clicked with xdotool.</summary>
[Collection(WindowCollection.Name)]
public sealed class CampaignWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string data = Path.Combine(Path.GetTempPath(), $"csim-window-{Guid.NewGuid():N}");

    public CampaignWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(data);
    }

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>Where the buttons the player presses lie, in canvas pixels (the window at its first size shows the canvas 1:1).</summary>
    private sealed record Places(Vector2 Play, Vector2 Level1, Vector2 Shield, Vector2 Start, Vector2 Next, RectF Pin1, RectF Pin2);

    /// <summary>The same screens built headless, laid out as the window lays them out.</summary>
    private static Places Measure()
    {
        static World Fresh(int done = 0)
        {
            var store = new MemoryStore();
            store.SetInt(SavedState.TotalLevelDone, done);
            store.SetInt(SavedState.Gold, 20_000);
            return GameSetup.CreateWorld(new RecordingServices(store: store).Services, 1);
        }
        static Vector2 At(World w, Widget b) { w.Ui.UpdateLayout(); return b.Rect.Centre; }
        static RectF Pin(World w) { w.Ui.UpdateLayout(); return w.FindObjectOf<SelectLevel>()!.ImageCheck!.GetComponent<Image>()!.Rect; }

        var menu = Fresh();
        menu.Scenes.LoadNow(SceneNames.Main);
        menu.Step();
        var play = At(menu, menu.FindObjectOf<Main>()!.btn_Start);

        var map = Fresh();
        map.Scenes.LoadNow(SceneNames.MapLevel);
        map.Step();
        var select = map.FindObjectOf<SelectLevel>()!;
        var level1 = At(map, select.btn_Level[0]);
        var pin1 = Pin(map);
        select.OnclickButtonLevel(0);
        map.Step();
        var shop = map.FindObjectOf<BeforePlay>()!;
        var shield = At(map, shop.ButtonOf(3)!);
        var start = At(map, shop.btn_Start!);

        var moved = Fresh(1);
        moved.Scenes.LoadNow(SceneNames.MapLevel);
        moved.Step();
        var pin2 = Pin(moved);

        var level = Fresh();
        level.Scenes.LoadNow(SceneNames.Level(1));
        level.Step();
        var gm = GameManagerBehavior.Find(level)!;
        gm.Score = 100;
        gm.Victory();
        Victory? victory = null;
        for (var i = 0; i < 900 && victory is not { countUnhideBtn: 1 }; i++)
        {
            level.Step();
            victory = level.FindObjectOf<Victory>();
        }
        return new Places(play, level1, shield, start, At(level, victory!.btn_Next!), pin1, pin2);
    }

    private static void Click(string window, Vector2 at) =>
        Xdotool("mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    /// <summary>The saved ints as the game last wrote them to its folder (it writes a second after a change).</summary>
    private Dictionary<string, JsonElement> Saved()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, FileStore.FileName)));
            var all = new Dictionary<string, JsonElement>();
            foreach (var kind in new[] { "int", "string" })
                if (doc.RootElement.TryGetProperty(kind, out var values))
                    foreach (var p in values.EnumerateObject()) all[p.Name] = p.Value.Clone();
            return all;
        }
        catch (Exception e) when (e is IOException or JsonException) { return new(); }
    }

    private int SavedInt(string key) => Saved().TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;

    private string SavedText(string key) => Saved().TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>Waits for a condition on the saved state; false when the time ran out.</summary>
    private static bool WaitFor(Func<bool> condition, TimeSpan most, Action? meanwhile = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > most) return false;
            meanwhile?.Invoke();
            Thread.Sleep(500);
        }
        return true;
    }

    private static int RedPixels(Picture p, RectF box)
    {
        var n = 0;
        for (var y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
            for (var x = (int)box.X; x < (int)(box.X + box.Width); x++)
            {
                var (r, g, b) = p.At(x, y);
                if (r > 200 && g < 100 && b < 110) n++;
            }
        return n;
    }

    [DisplayFact]
    public void Level_1_is_played_from_the_menu_by_clicks_and_the_map_then_opens_level_2_with_the_marker_on_it()
    {
        var places = Measure();
        File.WriteAllText(Path.Combine(data, FileStore.FileName), """{ "format": 1, "int": { "GOLD": 20000 } }""");
        using (var game = Executable.Start(["play", "--bot", "--seed", "3", "--data-dir", data]))
        {
            Assert.True(game.WaitForStderr("first frame of 'Main'", TimeSpan.FromSeconds(40)), game.Stderr);
            var window = GameWindow();
            Thread.Sleep(500);

            // Menu → map: the choice of level 1 is saved as the shop opens.
            Click(window, places.Play);
            Thread.Sleep(1500);
            Click(window, places.Level1);
            Thread.Sleep(800);
            // The shield keeps a stray hit from ending the level; the start pays for it.
            Click(window, places.Shield);
            Thread.Sleep(400);
            Click(window, places.Start);
            Assert.True(WaitFor(() => SavedInt(SavedState.Gold) == 12_000, TimeSpan.FromSeconds(15)), $"the start did not pay for the shield: {SavedInt(SavedState.Gold)}");

            // The autopilot flies the ship; the victory writes the progress.
            Assert.True(WaitFor(() => SavedInt(SavedState.TotalLevelDone) == 1, TimeSpan.FromSeconds(150)), "level 1 was not won\n" + game.Stderr);
            var gold = SavedInt(SavedState.Gold);
            output.WriteLine($"gold after the win: {gold}");
            Assert.True(gold > 12_000, "the victory paid no gold");

            // The panel counts up, then shows its buttons: next goes to the map.
            Assert.True(WaitFor(() => SavedText(SavedState.ScenesName) == SceneNames.MapLevel, TimeSpan.FromSeconds(30),
                () => { Click(window, places.Next); Thread.Sleep(1200); }), "next did not lead to the map");
            Thread.Sleep(1000);
            game.Signal(Executable.SIGTERM);
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        }

        Assert.Equal(1, SavedInt(SavedState.TotalLevelDone));
        // The map on this folder: level 2 open, the marker's pin over it and not over level 1.
        var map = Shots.Take(output, SceneNames.MapLevel, 90, "--data-dir", data);
        var onTwo = RedPixels(map, places.Pin2);
        var onOne = RedPixels(map, places.Pin1);
        output.WriteLine($"red of the pin: {onTwo} over level 2, {onOne} over level 1");
        Assert.True(onTwo > 300, "the marker is not on level 2");
        Assert.True(onOne < 50, "the marker is still on level 1");
    }
}
