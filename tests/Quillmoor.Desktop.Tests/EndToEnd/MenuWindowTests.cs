using System.Diagnostics;
using Quillmoor.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>The main menu in the real window, clicked with xdotool.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests
{
    // The endless button and its "coming soon" line, in canvas pixels.
    private const int EndlessX = 270, EndlessY = 780, ComingSoonY = 842;

    private readonly ITestOutputHelper output;

    public MenuWindowTests(ITestOutputHelper output) => this.output = output;

    [DisplayFact]
    public void A_click_on_the_endless_button_that_is_coming_soon_leaves_the_menu_as_it_was()
    {
        var before = Shots.TempPng("menu");
        var menu = Shots.Finish(output, Shots.Start("Main", before, 200), before);
        Assert.True(menu.BrightPixels(180, ComingSoonY - 14, 360, ComingSoonY + 14) > 40, "the coming-soon line is missing");

        var after = Shots.TempPng("menu-clicked");
        var game = Shots.Start("Main", after, 200);
        var window = Xdotool("search", "--sync", "--name", "^Quillmoor$").Trim().Split('\n')[0];
        Thread.Sleep(700);
        Xdotool("mousemove", "--window", window, EndlessX.ToString(), EndlessY.ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        var clicked = Shots.Finish(output, game, after);

        // Still the menu: an endless level would have put its HUD bar over the top of the screen
        // and its ship at the bottom.
        var changed = clicked.DifferingPixels(menu, 0, 0, 540, 960);
        output.WriteLine($"{changed} pixels changed after the click");
        Assert.True(changed < 200, "the click on the disabled button left the menu");
    }

    [DisplayFact]
    public void Tab_then_enter_opens_level_1_from_the_menu()
    {
        var png = Shots.TempPng("menu-keys");
        var game = Shots.Start("Main", png, 360);
        var window = Xdotool("search", "--sync", "--name", "^Quillmoor$").Trim().Split('\n')[0];
        Thread.Sleep(1500);
        // Keys go to the focused window; each press spans frames (a bare "key" is missed).
        Xdotool("windowfocus", "--sync", window);
        Xdotool("keydown", "Tab", "sleep", "0.15", "keyup", "Tab", "sleep", "0.3", "keydown", "Return", "sleep", "0.15", "keyup", "Return");
        var level = Shots.Finish(output, game, png);

        // Level 1's HUD: the level counter at the top left, where the menu has nothing.
        Assert.True(level.BrightPixels(22, 16, 80, 54) > 150, "still on the menu after Tab and Enter");
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), "xdotool did not answer");
        Assert.True(p.ExitCode == 0, "xdotool failed: " + p.StandardError.ReadToEnd());
        return text;
    }
}
