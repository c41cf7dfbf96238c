using System.Diagnostics;
using Quillmoor.Desktop.Tests.Window;
using Quillmoor.Desktop.Window;
using Xunit.Abstractions;

using static Quillmoor.Desktop.Tests.EndToEnd.XdoTool;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>
/// The game's own executable in the real window: the sandbox pictured through the shot command,
/// and a click sent by xdotool as a player would make it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SandboxWindowTests
{
    // Where the sandbox puts its widgets, in canvas pixels.
    private const int ScoreLabelY = 70;
    private const int StatusLabelY = 780;
    private const int ButtonX = 270, ButtonY = 870;

    private readonly ITestOutputHelper output;

    public SandboxWindowTests(ITestOutputHelper output) => this.output = output;

    [DisplayFact]
    public void The_sandbox_window_shows_the_chinese_label_and_letterboxes_a_wide_window()
    {
        var tall = Shots.TempPng("tall");
        var picture = Shots.Finish(output, Shots.Start("Sandbox", tall, 20), tall);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // "分数 : 12345" is drawn in white over a dark sky: its box holds plenty of bright ink,
        // on the left (the Chinese) as well as on the right (the digits).
        Assert.True(picture.BrightPixels(40, ScoreLabelY - 30, 200, ScoreLabelY + 30) > 300, "the Chinese part of the score label is missing");
        Assert.True(picture.BrightPixels(300, ScoreLabelY - 30, 500, ScoreLabelY + 30) > 300, "the digits of the score label are missing");

        var wide = Shots.TempPng("wide");
        var widePicture = Shots.Finish(output, Shots.Start("Sandbox", wide, 10, "--width", "1200", "--height", "700"), wide);
        Assert.Equal((1200, 700), (widePicture.Width, widePicture.Height));
        // The canvas is 700 × 960/540 ≈ 394 wide, centred: black bars of ~403 px either side.
        for (var y = 0; y < 700; y += 50)
        {
            Assert.Equal((0, 0, 0), widePicture.At(20, y));
            Assert.Equal((0, 0, 0), widePicture.At(1180, y));
        }
        Assert.NotEqual((0, 0, 0), widePicture.At(600, 350));
    }

    [DisplayFact]
    public void A_click_on_the_button_changes_the_label()
    {
        var before = Shots.TempPng("unclicked");
        var unclicked = Shots.Finish(output, Shots.Start("Sandbox", before, 90), before);

        var after = Shots.TempPng("clicked");
        var game = Shots.Start("Sandbox", after, 240);
        var window = Xdotool("search", "--sync", "--name", "^Quillmoor$").Trim().Split('\n')[0];
        Thread.Sleep(700);
        Xdotool("mousemove", "--window", window, ButtonX.ToString(), ButtonY.ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        var clicked = Shots.Finish(output, game, after);

        // The status line changed from "Not pressed yet" to "Pressed 1".
        var changed = clicked.DifferingPixels(unclicked, 20, StatusLabelY - 22, 520, StatusLabelY + 22);
        output.WriteLine($"{changed} pixels of the status line changed");
        Assert.True(changed > 200, "the button did not react to the click");
    }
}
