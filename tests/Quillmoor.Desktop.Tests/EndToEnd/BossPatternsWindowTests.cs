/*
 * Tests the boss pattern gallery in two ways: headless through sim, where the JSON report and the
 * refusals are read as text, and in the window, where pictures are compared by counting green
 * pixels. The window test takes one picture before the first volley and one after it, so the boss
 * and the sky are the same kind of background in both and the bullets make the difference.
 */
using Quillmoor.Desktop.Cli;
using Quillmoor.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>The boss pattern gallery on the command line and in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class BossPatternsWindowTests
{
    private readonly ITestOutputHelper output;

    public BossPatternsWindowTests(ITestOutputHelper output) => this.output = output;

    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Commands.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Sim_runs_the_one_pattern_it_is_given()
    {
        var (code, stdout, _) = Run("sim", "--scene", "bosspatterns", "--pattern", "16", "--frames", "120", "--json");
        Assert.Equal(Commands.Ok, code);
        // The scene was typed in lower case; the report gives its own spelling, followed by the
        // pattern number.
        Assert.Contains("\"scene\":\"BossPatterns:16\"", stdout);
        // The first circle (a volley after 0.8 s) is in flight: 31 bullets, each with its hit area.
        Assert.Matches("\"activeColliders\":(3[1-9]|[4-9][0-9])", stdout);
    }

    /// <summary>
    /// The first two rows pair --pattern with other scenes; 30 and 0 are the nearest numbers
    /// outside the range 1 to 29.
    /// </summary>
    [Theory]
    [InlineData(new[] { "sim", "--scene", "Main", "--pattern", "3", "--frames", "1" }, "quillmoor sim: --pattern goes with --scene BossPatterns, not 'Main'")]
    [InlineData(new[] { "shot", "--scene", "Level1", "--pattern", "3", "--frames", "1", "--out", "x.png" }, "quillmoor shot: --pattern goes with --scene BossPatterns, not 'Level1'")]
    [InlineData(new[] { "sim", "--scene", "BossPatterns", "--pattern", "30", "--frames", "1" }, "quillmoor sim: option --pattern must be a whole number from 1 to 29, not '30'")]
    [InlineData(new[] { "sim", "--scene", "BossPatterns", "--pattern", "0", "--frames", "1" }, "quillmoor sim: option --pattern must be a whole number from 1 to 29, not '0'")]
    public void A_pattern_outside_the_gallery_or_the_29_is_refused(string[] args, string expected)
    {
        var (code, _, stderr) = Run(args);
        Assert.Equal(Commands.BadUsage, code);
        Assert.StartsWith(expected, stderr.Trim());
    }

    [DisplayFact]
    public void The_boss_bullets_read_as_their_own_bright_green_against_the_sky()
    {
        // Pattern 1 fires fans of green darts from the boss's centre, the first after 0.5 s.
        var before = Shots.Take(output, "BossPatterns", 20, "--pattern", "1");
        var during = Shots.Take(output, "BossPatterns", 90, "--pattern", "1");
        // Below the boss: nothing green before the first fan, rows of green darts after.
        var y0 = before.Height * 35 / 100;
        // The band runs from 35 to 75 percent of the height: in a picture 720 pixels high, rows
        // 252 to 539.
        var y1 = before.Height * 75 / 100;
        // The wide gap between the two limits, under 20 and over 400, leaves room for a few stray
        // green pixels and for darts at other places.
        Assert.True(Lime(before, y0, y1) < 20, $"{Lime(before, y0, y1)} green pixels before the first volley");
        Assert.True(Lime(during, y0, y1) > 400, $"{Lime(during, y0, y1)} green pixels with fans in flight");
    }

    private static int Lime(Picture p, int y0, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = 0; x < p.Width; x++)
            {
                var (r, g, b) = p.At(x, y);
                // Green must be bright and clearly above both other channels. (100, 220, 90)
                // counts; white does not, as its red is as high as its green, nor does (120, 200,
                // 240), where blue is higher.
                if (g > 170 && g > r + 40 && g > b + 60) n++;
            }
        return n;
    }
}
