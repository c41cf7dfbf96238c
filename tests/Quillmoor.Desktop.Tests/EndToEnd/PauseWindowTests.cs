using System.Diagnostics;
using Quillmoor.Desktop.Tests.Window;
using Xunit.Abstractions;

using static Quillmoor.Desktop.Tests.EndToEnd.XdoTool;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>The pause panel and its shop in the real window, reached with the keys and the mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class PauseWindowTests
{
    // The pause panel's shop button and the shop's first boost, in canvas pixels.
    private const int CentreX = 270, ShopButtonY = 540, FirstBoostY = 358;

    private readonly ITestOutputHelper output;

    public PauseWindowTests(ITestOutputHelper output) => this.output = output;

    [DisplayFact]
    public void P_pauses_the_level_under_its_panel_and_the_panels_shop_button_opens_the_shop()
    {
        var playing = Shots.Take(output, "Level1", 240);

        var pausedPng = Shots.TempPng("paused");
        var game = Shots.Start("Level1", pausedPng, 240);
        var window = GameWindow();
        Thread.Sleep(1500);
        Xdotool("windowfocus", "--sync", window);
        Xdotool("keydown", "p", "sleep", "0.15", "keyup", "p");
        var paused = Shots.Finish(output, game, pausedPng);
        // The panel covers the middle of the field.
        var covered = paused.DifferingPixels(playing, 90, 300, 450, 700);
        output.WriteLine($"{covered} pixels of the middle changed with the pause");
        Assert.True(covered > 60_000, "no pause panel after P");

        var shopPng = Shots.TempPng("pause-shop");
        game = Shots.Start("Level1", shopPng, 300);
        window = GameWindow();
        Thread.Sleep(1500);
        Xdotool("windowfocus", "--sync", window);
        Xdotool("keydown", "p", "sleep", "0.15", "keyup", "p", "sleep", "0.5",
            "mousemove", "--window", window, CentreX.ToString(), ShopButtonY.ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.5",
            "mousemove", "--window", window, CentreX.ToString(), FirstBoostY.ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        var shop = Shots.Finish(output, game, shopPng);
        // The shop is taller than the pause panel: its boosts and buttons reach the bottom of the field.
        var lower = shop.DifferingPixels(paused, 40, 720, 500, 900);
        output.WriteLine($"{lower} pixels of the lower field differ between the shop and the pause panel");
        Assert.True(lower > 30_000, "the pause panel's shop button opened no shop");
    }

    [DisplayFact]
    public void The_level_pauses_itself_when_its_window_loses_the_focus_and_stays_paused_when_it_comes_back()
    {
        var playing = Shots.Take(output, "Level1", 300);

        var png = Shots.TempPng("focus-lost");
        var game = Shots.Start("Level1", png, 300);
        var window = GameWindow();
        Thread.Sleep(1500);
        Xdotool("windowfocus", "--sync", window);
        Thread.Sleep(500);
        // The focus goes to the desktop (the root window) and comes back.
        var root = Xdotool("search", "--maxdepth", "0", "").Trim().Split('\n')[0];
        Xdotool("windowfocus", root);
        Thread.Sleep(500);
        Xdotool("windowfocus", "--sync", window);
        var paused = Shots.Finish(output, game, png);
        var covered = paused.DifferingPixels(playing, 90, 300, 450, 700);
        output.WriteLine($"{covered} pixels of the middle changed after the focus left and came back");
        Assert.True(covered > 60_000, "the level did not pause when its window lost the focus");
    }
}
