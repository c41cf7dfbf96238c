using System.Diagnostics;
using Quillmoor.Desktop.Tests.Window;
using Quillmoor.Desktop.Window;
using Xunit.Abstractions;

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

    private sealed record Picture(int Width, int Height, byte[] Rgba)
    {
        public (byte R, byte G, byte B) At(int x, int y)
        {
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }

        /// <summary>Pixels in a box that are far brighter than the dark sandbox sky.</summary>
        public int BrightPixels(int x0, int y0, int x1, int y1)
        {
            var n = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var (r, g, b) = At(x, y);
                    if (r + g + b > 450) n++;
                }
            return n;
        }

        public int DifferingPixels(Picture other, int x0, int y0, int x1, int y1)
        {
            var n = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var (r, g, b) = At(x, y);
                    var (r2, g2, b2) = other.At(x, y);
                    if (Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(b - b2) > 60) n++;
                }
            return n;
        }
    }

    private static string Executable => Path.Combine(AppContext.BaseDirectory, "quillmoor.dll");

    private Process StartShot(string png, int frames, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { Executable, "shot", "--scene", "Sandbox", "--frames", frames.ToString(), "--out", png }) start.ArgumentList.Add(a);
        foreach (var a in extra) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    private Picture Finish(Process p, string png)
    {
        Assert.True(p.WaitForExit(60_000), "the shot did not finish within a minute");
        var err = p.StandardError.ReadToEnd();
        output.WriteLine(err);
        Assert.Equal(0, p.ExitCode);
        var (w, h, rgba) = ImageFiles.Load(png);
        return new Picture(w, h, rgba);
    }

    private static string TempPng(string name) =>
        Path.Combine(Path.GetTempPath(), $"quillmoor-{name}-{Environment.ProcessId}.png");

    [DisplayFact]
    public void The_sandbox_window_shows_the_chinese_label_and_letterboxes_a_wide_window()
    {
        var tall = TempPng("tall");
        var picture = Finish(StartShot(tall, 20), tall);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // "分数 : 12345" is drawn in white over a dark sky: its box holds plenty of bright ink,
        // on the left (the Chinese) as well as on the right (the digits).
        Assert.True(picture.BrightPixels(40, ScoreLabelY - 30, 200, ScoreLabelY + 30) > 300, "the Chinese part of the score label is missing");
        Assert.True(picture.BrightPixels(300, ScoreLabelY - 30, 500, ScoreLabelY + 30) > 300, "the digits of the score label are missing");

        var wide = TempPng("wide");
        var widePicture = Finish(StartShot(wide, 10, "--width", "1200", "--height", "700"), wide);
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
        var before = TempPng("unclicked");
        var unclicked = Finish(StartShot(before, 90), before);

        var after = TempPng("clicked");
        var game = StartShot(after, 240);
        var window = Xdotool("search", "--sync", "--name", "^Quillmoor$").Trim().Split('\n')[0];
        Thread.Sleep(700);
        Xdotool("mousemove", "--window", window, ButtonX.ToString(), ButtonY.ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        var clicked = Finish(game, after);

        // The status line changed from "Not pressed yet" to "Pressed 1".
        var changed = clicked.DifferingPixels(unclicked, 20, StatusLabelY - 22, 520, StatusLabelY + 22);
        output.WriteLine($"{changed} pixels of the status line changed");
        Assert.True(changed > 200, "the button did not react to the click");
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
