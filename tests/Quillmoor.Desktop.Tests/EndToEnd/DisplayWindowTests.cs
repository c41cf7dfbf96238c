/*
 * Runs the real game twice on one temporary data folder and checks that its window switches act at
 * once and survive a restart. Start launches the game and returns after the first frame;
 * GameWindow then gives the window id that Click and Size hand to xdotool. Stop ends a run and
 * demands exit code 0, so the settings file is read only once the process is gone. The first run
 * turns vsync off and fullscreen on; the second must open fullscreen and leaves it by F11.
 */
using Quillmoor.Desktop.Tests.Window;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Services;
using Xunit.Abstractions;

using static Quillmoor.Desktop.Tests.EndToEnd.XdoTool;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>The settings' window switches in the real game, clicked with xdotool, kept across a restart.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayWindowTests(ITestOutputHelper output)
{
    // In canvas pixels: the first-steps card's button, the settings icon, the list, and the two
    // switches once the list is scrolled to its end.
    private const int FirstStepsCloseX = 270, FirstStepsCloseY = 764, SettingsX = 78, IconsY = 907;
    private const int ListX = 270, ListY = 700, SwitchX = 385, FullscreenY = 760, VsyncY = 880;

    private static void Click(string window, int x, int y)
    {
        // Holding the button for a tenth of a second lets the press span frames; the pause after
        // it gives the window time to react before a caller measures it.
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        Thread.Sleep(700);
    }

    private static (int Width, int Height) Size(string window)
    {
        // From a line such as "Geometry: 540x960" the part after the colon, cut at the x, gives
        // 540 and 960.
        var geometry = Xdotool("getwindowgeometry", window).Split('\n').First(l => l.Contains("Geometry:")).Split(':')[1].Trim().Split('x');
        return (int.Parse(geometry[0]), int.Parse(geometry[1]));
    }

    private static (int Width, int Height) Screen()
    {
        var size = Xdotool("getdisplaygeometry").Trim().Split(' ');
        return (int.Parse(size[0]), int.Parse(size[1]));
    }

    private Executable Start(string data)
    {
        var game = Executable.Start(["play", "--data-dir", data]);
        Assert.True(game.WaitForStderr("first frame of 'Main'", TimeSpan.FromSeconds(40)), game.Stderr);
        Thread.Sleep(700);
        return game;
    }

    private void Stop(Executable game)
    {
        game.Signal(Executable.SIGTERM);
        var code = game.WaitForExit(TimeSpan.FromSeconds(20));
        output.WriteLine(game.Stderr);
        Assert.Equal(0, code);
    }

    [DisplayFact]
    public void The_switches_change_the_window_at_once_and_the_next_start_opens_as_they_were_left()
    {
        var data = Directory.CreateTempSubdirectory("quillmoor-display-").FullName;
        var file = DisplaySettings.PathIn(data);
        try
        {
            using (var game = Start(data))
            {
                var window = GameWindow();
                Click(window, FirstStepsCloseX, FirstStepsCloseY);
                Click(window, SettingsX, IconsY);
                Xdotool("mousemove", "--window", window, ListX.ToString(), ListY.ToString());
                for (var i = 0; i < 5; i++) Xdotool("mousedown", "5", "sleep", "0.05", "mouseup", "5", "sleep", "0.05");
                Thread.Sleep(500);
                // Vsync goes first, while the window is still 540 x 960 and canvas pixels equal
                // window pixels; in fullscreen these constants may miss the switch.
                Click(window, SwitchX, VsyncY);
                Assert.Equal((540, 960), Size(window));
                Click(window, SwitchX, FullscreenY);
                Assert.Equal(Screen(), Size(window));
                Stop(game);
            }
            var kept = DisplaySettings.Load(file, new MemoryLog());
            // Though the game ended in fullscreen, the size kept is the windowed one, which F11
            // returns to in the second run.
            Assert.Equal((true, false, 540, 960), (kept.Fullscreen, kept.Vsync, kept.Width, kept.Height));

            using (var game = Start(data))
            {
                var window = GameWindow();
                Assert.Equal(Screen(), Size(window));
                // F11 takes the window back to the size it had, and that is kept too.
                Xdotool("windowfocus", "--sync", window);
                Xdotool("keydown", "F11", "sleep", "0.15", "keyup", "F11");
                Thread.Sleep(700);
                Assert.Equal((540, 960), Size(window));
                Stop(game);
            }
            kept = DisplaySettings.Load(file, new MemoryLog());
            Assert.Equal((false, false), (kept.Fullscreen, kept.Vsync));
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
