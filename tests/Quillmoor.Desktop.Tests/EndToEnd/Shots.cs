/*
 * Starts the game's executable as a child process that writes a PNG, then reads that PNG back as a
 * Picture whose pixel counts the tests hold against thresholds. Start returns while the game still
 * runs, so a test can send keys or clicks before it calls Finish with the same path. Take joins
 * the two for a shot that needs no input.
 */
using System.Diagnostics;
using Quillmoor.Desktop.Window;
using Xunit.Abstractions;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>A PNG the game wrote, read back for checking pixels.</summary>
public sealed record Picture(int Width, int Height, byte[] Rgba)
{
    public (byte R, byte G, byte B) At(int x, int y)
    {
        // Four bytes a pixel, row after row: at width 540, (10, 2) starts at byte (2 * 540 + 10) *
        // 4 = 4360. An x past the width reads the next row instead of failing.
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Pixels in a box that are near white (text ink over the dark field).</summary>
    public int BrightPixels(int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                if (r + g + b > 600) n++;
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
                // The three channel differences are summed: 20 in each makes 60 and is ignored, 21
                // in each makes 63 and counts.
                if (Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(b - b2) > 60) n++;
            }
        return n;
    }
}

/// <summary>Runs the game's own executable with the shot command.</summary>
public static class Shots
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, "quillmoor.dll");

    public static Process Start(string scene, string png, int frames, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { Executable, "shot", "--scene", scene, "--frames", frames.ToString(), "--out", png }) start.ArgumentList.Add(a);
        foreach (var a in extra) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    public static Picture Finish(ITestOutputHelper output, Process p, string png)
    {
        Assert.True(p.WaitForExit(60_000), "the shot did not finish within a minute");
        // Written out before the exit code is checked, so a failed shot leaves its error text in
        // the test output.
        output.WriteLine(p.StandardError.ReadToEnd());
        Assert.Equal(0, p.ExitCode);
        var (w, h, rgba) = ImageFiles.Load(png);
        return new Picture(w, h, rgba);
    }

    public static Picture Take(ITestOutputHelper output, string scene, int frames, params string[] extra)
    {
        var png = TempPng(scene.ToLowerInvariant());
        return Finish(output, Start(scene, png, frames, extra), png);
    }

    /// <summary>
    /// The process id keeps test runs apart; the same name within one run gives the same path
    /// again.
    /// </summary>
    public static string TempPng(string name) =>
        Path.Combine(Path.GetTempPath(), $"quillmoor-{name}-{Environment.ProcessId}.png");
}
