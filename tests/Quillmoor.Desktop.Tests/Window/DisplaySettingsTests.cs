/*
 * Checks that display settings survive being saved and loaded as text, that a file which can't be
 * understood gives the defaults and one warning, that frame times are summed up into one overlay
 * line, and that a real window follows the settings. The file tests each work in a temporary
 * folder of their own and read warnings back from an in-memory log. The window tests open a host
 * from settings, change a switch, run two frames, and then compare the screen, the host's Display
 * or the saved file. Those window tests sit in one xunit collection, so they do not run in
 * parallel with each other.
 */
using System.Text;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Services;
using Raylib_cs;

namespace Quillmoor.Desktop.Tests.Window;

public sealed class DisplaySettingsTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so each row of a theory starts with an empty
    /// folder and an empty log, and Dispose removes the folder after it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("xdisp-").FullName;
    private readonly MemoryLog log = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => DisplaySettings.PathIn(folder);

    private string[] Warnings() => log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();

    /// <summary>
    /// The rows cover the defaults, a portrait size with a negative x (a place left of the main
    /// screen), and the smallest allowed window at (0, 0). Position is nullable, so (0, 0) has to
    /// come back as a real place and not as a missing one.
    /// </summary>
    public static TheoryData<DisplaySettings> Kept => new()
    {
        DisplaySettings.Default,
        new DisplaySettings { Fullscreen = true, Vsync = false, Width = 1080, Height = 1920, Position = (-1200, 40) },
        new DisplaySettings { Width = DisplaySettings.MinWidth, Height = DisplaySettings.MinHeight, Position = (0, 0) },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void What_is_saved_is_what_the_next_start_reads(DisplaySettings settings)
    {
        Assert.True(settings.Save(FilePath, log));
        Assert.Equal(settings, DisplaySettings.Load(FilePath, log));
        Assert.Empty(Warnings());
        // A save that succeeded must leave no neighbour with the .new suffix in the settings
        // folder.
        Assert.False(File.Exists(FilePath + ".new"));
    }

    [Fact]
    public void No_file_yet_is_the_defaults_without_a_word()
    {
        Assert.Equal(DisplaySettings.Default, DisplaySettings.Load(FilePath, log));
        // This looks at lines of every level, not just warnings, because a first start without a
        // file is normal and must stay silent.
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("mode=fullscreen\nsize=banana\n", "line 2")]
    [InlineData("mode=sideways\n", "line 1")]
    [InlineData("vsync=yes\n", "line 1")]
    [InlineData("size=100x100\n", "line 1")]              // smaller than the window may be
    [InlineData("size=540x99999999999\n", "line 1")]      // beyond an int
    [InlineData("size=540x960\nposition=10\n", "line 2")]
    [InlineData("colour=blue\n", "line 1")]
    [InlineData("\u0000\u0001\u00ff garbage", "line 1")]
    public void A_file_not_understood_falls_back_to_the_defaults_and_says_which_line(string text, string where)
    {
        File.WriteAllText(FilePath, text);
        Assert.Equal(DisplaySettings.Default, DisplaySettings.Load(FilePath, log));
        // Single also guards against several warnings for one file.
        var warning = Assert.Single(Warnings());
        Assert.Contains(where, warning);
        Assert.Contains("defaults", warning);
    }

    [Fact]
    public void A_huge_file_is_not_read_and_an_unwritable_place_is_reported_not_thrown()
    {
        // A line that begins with # is a comment, so this content would parse without complaint if
        // it were read. The warning can therefore only come from the size of the file.
        File.WriteAllBytes(FilePath, Encoding.ASCII.GetBytes(new string('#', 100_000)));
        Assert.Equal(DisplaySettings.Default, DisplaySettings.Load(FilePath, log));
        Assert.Single(Warnings());

        // The folder "gone" is never created, so the save has nowhere to write. It must answer
        // false and log, which brings the count to two: one warning from the load above and one
        // from this save.
        var inMissingFolder = Path.Combine(folder, "gone", DisplaySettings.FileName);
        Assert.False(DisplaySettings.Default.Save(inMissingFolder, log));
        Assert.Equal(2, Warnings().Length);
    }

    [Fact]
    public void Hand_written_lines_may_have_spaces_comments_and_any_order()
    {
        // The text mixes CRLF line ends, a blank line, and spaces around the equals sign and the
        // x. Fullscreen is left out of the expected value because windowed is the default.
        File.WriteAllText(FilePath, "# mine\r\n  size = 700 x 1200 \r\nvsync=off\r\n\r\nposition= 5,-6\r\nmode=windowed\r\n");
        Assert.Equal(new DisplaySettings { Vsync = false, Width = 700, Height = 1200, Position = (5, -6) }, DisplaySettings.Load(FilePath, log));
        Assert.Empty(Warnings());
    }
}

public sealed class FrameStatsOverlayTests
{
    private static string Line(FrameStatsOverlay overlay) => Encoding.UTF8.GetString(overlay.Line);

    [Theory]
    [InlineData(1.0 / 60, "60 fps  16.7 ms  max 16.7 ms")]
    [InlineData(1.0 / 144, "144 fps  6.9 ms  max 6.9 ms")]
    [InlineData(0.1, "10 fps  100.0 ms  max 100.0 ms")]
    public void The_line_gives_the_rate_and_the_frame_times_of_the_last_half_second(double frame, string expected)
    {
        var overlay = new FrameStatsOverlay();
        // The extra half frame in the limit makes the loop record one frame more than nominally
        // fills the period: with 0.1 s frames and a 0.5 s period it records six, not five.
        // Rounding in the summed times then can't leave the line unwritten.
        for (var t = 0.0; t < FrameStatsOverlay.Period + frame / 2; t += frame) overlay.Record(frame);
        Assert.Equal(expected, Line(overlay));
    }

    [Fact]
    public void A_slow_frame_shows_as_the_worst_and_nonsense_times_are_not_counted()
    {
        var overlay = new FrameStatsOverlay();
        Assert.Equal("", Line(overlay));
        // Had either of these two been counted, the frame count, the average and the rate expected
        // below would all come out different.
        overlay.Record(double.NaN);
        overlay.Record(-1);
        overlay.Record(0.1);
        for (var i = 0; i < 30; i++) overlay.Record(1.0 / 60);
        // 26 frames over 0.517 s: the line is written at the first frame past half a second.
        Assert.Equal("50 fps  19.9 ms  max 100.0 ms", Line(overlay));
    }

    [Fact]
    public void Recording_frames_allocates_nothing()
    {
        var overlay = new FrameStatsOverlay { Visible = true };
        // A frame longer than the period makes the overlay write its line once before measuring
        // starts, so one-time allocations are not counted.
        overlay.Record(0.6);
        using var quiet = NoCollections.Begin();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // These frames add up to about 214 seconds, so the line is rewritten several hundred times
        // and formatting is measured along with the summing. The counter covers this thread only,
        // so work on other threads does not disturb it.
        for (var i = 0; i < 10_000; i++) overlay.Record(i % 7 == 0 ? 0.05 : 1.0 / 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>The window opened as the settings say, and what it keeps for the next start.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowDisplayTests
{
    [DisplayFact]
    public void The_window_opens_at_the_kept_size_and_going_fullscreen_and_back_restores_it()
    {
        var log = new MemoryLog();
        var world = new Quillmoor.Engine.Core.World(new Quillmoor.TestSupport.RecordingServices(log).Services);
        var kept = new DisplaySettings { Width = 600, Height = 1000, Vsync = false, Position = (30, 40) };
        using var host = new WindowHost(world, log, display: kept);
        host.Run(maxFrames: 2);
        Assert.Equal((600, 1000), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Assert.False(host.Vsync);

        host.Fullscreen = true;
        host.Run(maxFrames: 2);
        Assert.True(host.Fullscreen);
        // Fullscreen keeps the window the player had, to go back to it and for the next start.
        Assert.Equal((600, 1000, true), (host.Display.Width, host.Display.Height, host.Display.Fullscreen));

        host.Fullscreen = false;
        host.Vsync = true;
        host.Run(maxFrames: 2);
        Assert.False(host.Fullscreen);
        Assert.Equal((600, 1000), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        // Position is taken from the host's own answer, so this compares everything except the
        // place, which may differ from the one asked for.
        Assert.Equal(kept with { Vsync = true, Position = host.Display.Position }, host.Display);
    }

    [DisplayFact]
    public void The_settings_switches_reach_the_window_and_are_kept_in_the_file_for_the_next_start()
    {
        var folder = Directory.CreateTempSubdirectory("xdisp-switch-").FullName;
        try
        {
            var file = DisplaySettings.PathIn(folder);
            var log = new MemoryLog();
            // This object outlives both hosts. Host is set once a window is open and cleared
            // before that window is disposed, so the switches never reach a closed one.
            var display = new WindowDisplay(log) { FilePath = file };
            using (var host = new WindowHost(new Quillmoor.Engine.Core.World(new Quillmoor.TestSupport.RecordingServices(log).Services), log, display: DisplaySettings.Load(file, log)))
            {
                display.Host = host;
                host.Run(maxFrames: 2);
                Assert.Equal((false, true), (display.Fullscreen, display.Vsync));
                display.SetVsync(false);
                display.SetFullscreen(true);
                host.Run(maxFrames: 2);
                Assert.Equal((true, false), (host.Fullscreen, host.Vsync));
                // Kept at once: a run killed from here on starts the next time as it was left.
                var kept = DisplaySettings.Load(file, log);
                // The size is still the windowed 540 x 960 and not that of the screen, even though
                // the file was written while going fullscreen.
                Assert.Equal((true, false, 540, 960), (kept.Fullscreen, kept.Vsync, kept.Width, kept.Height));
                display.Host = null;
            }
            using (var host = new WindowHost(new Quillmoor.Engine.Core.World(new Quillmoor.TestSupport.RecordingServices(log).Services), log, display: DisplaySettings.Load(file, log)))
            {
                display.Host = host;
                host.Run(maxFrames: 2);
                Assert.Equal((true, false), (display.Fullscreen, display.Vsync));
                display.SetFullscreen(false);
                host.Run(maxFrames: 2);
                // This host started in fullscreen, so the size it returns to can only have come
                // from the file.
                Assert.Equal((540, 960), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
                Assert.False(DisplaySettings.Load(file, log).Fullscreen);
                display.Host = null;
            }
            // Without a window the switches only remember; nothing is written.
            File.Delete(file);
            display.SetFullscreen(true);
            Assert.True(display.Fullscreen);
            Assert.False(File.Exists(file));
            Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [DisplayFact]
    public void A_kept_place_no_screen_shows_any_more_is_not_used()
    {
        var log = new MemoryLog();
        var world = new Quillmoor.Engine.Core.World(new Quillmoor.TestSupport.RecordingServices(log).Services);
        using var host = new WindowHost(world, log, display: new DisplaySettings { Position = (-30_000, 40_000) });
        host.Run(maxFrames: 2);
        var (x, y) = host.Display.Position!.Value;
        // The ranges are loose because the new place depends on the screen; they only have to rule
        // out the kept one.
        Assert.InRange(x, -100, 1600);
        Assert.InRange(y, -100, 1200);
    }
}
