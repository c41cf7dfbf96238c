using System.Diagnostics;
using Quillmoor.Desktop.Storage;
using Quillmoor.Desktop.Tests.Window;
using Xunit.Abstractions;

using static Quillmoor.Desktop.Tests.EndToEnd.XdoTool;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>The level map in the real window: the marker where the progress is, a level opened by a click, the wheel.</summary>
[Collection(WindowCollection.Name)]
public sealed class MapWindowTests
{
    private readonly ITestOutputHelper output;

    public MapWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A saved state with the given progress, in a folder of its own.</summary>
    private static string DataWith(int totalLevelDone)
    {
        var data = Path.Combine(Path.GetTempPath(), $"quillmoor-map-data-{totalLevelDone}-{Environment.ProcessId}");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, FileStore.FileName), $$"""{ "format": 1, "int": { "TotalLevelDone": {{totalLevelDone}}, "GOLD": 4321 } }""");
        return data;
    }

    /// <summary>Pixels of the marker's red in a box (brighter than the barns' red).</summary>
    private static int RedPixels(Picture p, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (r > 200 && g < 100 && b < 110) n++;
            }
        return n;
    }

    [DisplayTheory]
    // "TotalLevelDone", then the marker's pin (over the newest open level) is in the left or the right half, mid-height
    [InlineData(0, "right")]
    [InlineData(5, "left")]
    [InlineData(16, "right")]
    public void The_map_opens_with_the_marker_on_the_newest_open_level(int done, string side)
    {
        var data = DataWith(done);
        try
        {
            var map = Shots.Take(output, "Map_Level", 90, "--data-dir", data);
            var left = RedPixels(map, 0, 360, 270, 470);
            var right = RedPixels(map, 270, 360, 540, 470);
            output.WriteLine($"red pixels: {left} left, {right} right");
            Assert.True((side == "left" ? left : right) > 300, "the marker is not where the progress is");
            Assert.True((side == "left" ? right : left) < 50, "a marker on the other side too");
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [DisplayFact]
    public void A_click_on_an_open_level_opens_the_shop_and_the_wheel_scrolls_the_map()
    {
        var data = DataWith(2);
        try
        {
            var before = Shots.Take(output, "Map_Level", 90, "--data-dir", data);

            var png = Shots.TempPng("map-clicked");
            var game = Shots.Start("Map_Level", png, 240, "--data-dir", data);
            var window = GameWindow();
            Thread.Sleep(1200);
            // Level 2, open, just below level 3 and its marker.
            Xdotool("mousemove", "--window", window, "415", "330", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
            var shop = Shots.Finish(output, game, png);
            var changed = shop.DifferingPixels(before, 60, 260, 480, 700);
            output.WriteLine($"{changed} pixels changed under the shop");
            Assert.True(changed > 60_000, "the shop did not open");

            png = Shots.TempPng("map-wheel");
            game = Shots.Start("Map_Level", png, 240, "--data-dir", data);
            window = GameWindow();
            Thread.Sleep(1200);
            Xdotool("mousemove", "--window", window, "270", "600");
            for (var i = 0; i < 4; i++) Xdotool("click", "--window", window, "4");
            var scrolled = Shots.Finish(output, game, png);
            changed = scrolled.DifferingPixels(before, 0, 100, 540, 960);
            output.WriteLine($"{changed} pixels changed after the wheel");
            Assert.True(changed > 60_000, "the wheel did not scroll the map");
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
