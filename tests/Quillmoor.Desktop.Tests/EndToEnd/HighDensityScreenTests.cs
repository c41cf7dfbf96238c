/*
 * Checks that the game finds a screen's density by itself, using a private Xvfb server. The test
 * starts the server, writes a 192 dpi resource on its root window through Xlib, then takes two
 * shots of the menu there, one left to detect the density and one told a scale of 1. Both pictures
 * have the same size, so the sharpness of the title's edges is what tells them apart. The X
 * connection must stay open through both shots.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Quillmoor.Desktop.Tests.Window;
using Quillmoor.Desktop.Window;
using Xunit.Abstractions;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>
/// A screen of twice the density, as a desktop that says so: a virtual display of its own whose
/// resources say 192 dpi, which makes GLFW give the window twice the pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HighDensityScreenTests(ITestOutputHelper output)
{
    /// <summary>
    /// Xlib's window and atom ids are C unsigned longs, hence nuint in these imports.
    /// </summary>
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, byte[] data, int count);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// STRING is a predefined atom with a fixed number, so it needs no XInternAtom call.
    /// </summary>
    private const nuint XaString = 31;

    [DisplayFact]
    public void On_a_screen_of_twice_the_density_the_canvas_is_drawn_at_its_pixels_without_being_told()
    {
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1400x2100x24 -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            // With -displayfd 1 the server picks a free display number and writes it to standard
            // output when it is ready, so this read also waits for the start.
            var number = xvfb.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(number), "Xvfb did not start");
            var display = ":" + number!.Trim();
            // Held open: the server forgets its resources when its last client leaves.
            var connection = XOpenDisplay(display);
            Assert.NotEqual(IntPtr.Zero, connection);
            try
            {
                var resources = "Xft.dpi:\t192\n"u8.ToArray();
                // Format 8 means the length counts bytes, and mode 0 replaces any earlier value.
                XChangeProperty(connection, XDefaultRootWindow(connection), XInternAtom(connection, "RESOURCE_MANAGER", 0), XaString, 8, 0, resources, resources.Length);
                // Xlib buffers requests; without the flush the game could start before the server
                // has the resource.
                XFlush(connection);

                var sharpness = new Dictionary<string, double>();
                foreach (var (name, extra) in new[] { ("screen's", Array.Empty<string>()), ("told 1", new[] { "--dpi-scale", "1" }) })
                {
                    var png = Path.Combine(Path.GetTempPath(), $"quillmoor-density-{name.Replace(' ', '-').Replace("'", "")}-{Environment.ProcessId}.png");
                    // The density variable is removed so that a value set on the test machine
                    // cannot stand in for detection.
                    using var game = Executable.Start(["shot", "--scene", "Main", "--frames", "20", "--out", png, .. extra],
                        new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, [WindowHost.DensityVariable] = null });
                    Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
                    var (w, h, rgba) = ImageFiles.Load(png);
                    File.Delete(png);
                    // The window is 540 x 960 to the desktop and twice that in pixels.
                    Assert.Equal((1080, 1920), (w, h));
                    // The title.
                    sharpness[name] = DensityTests.Sharpness(rgba, w, 240, 880, 840, 1060);
                }
                output.WriteLine($"edge sharpness of the title: {sharpness["screen's"]:0} at the screen's density, {sharpness["told 1"]:0} told 1");
                // With 12 for the run told 1, the detected run must exceed 18.
                Assert.True(sharpness["screen's"] > 1.5 * sharpness["told 1"], "the canvas was stretched rather than drawn at the screen's density");
            }
            finally { XCloseDisplay(connection); }
        }
        finally
        {
            // The server goes last: Xlib's default reaction to a lost connection is to end the
            // calling process, here the test run.
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
    }
}
