/*
 * Tests a window host whose canvas has more pixels than canvas units. Small worlds are built in
 * canvas units and drawn at density 1 and 2, then checked for position by dividing pixel
 * measurements by the density. Sharpness is compared on screenshots of one fixed window size, so
 * that both densities are measured on the same pixel grid. The last test covers how a density
 * given as text is accepted or refused.
 */
using System.Numerics;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.TestSupport;
using Raylib_cs;
using Xunit.Abstractions;
using UiImage = Quillmoor.Engine.Widgets.Image;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>The canvas drawn at a screen's pixel density: twice the pixels, the same picture, sharper.</summary>
[Collection(WindowCollection.Name)]
public sealed class DensityTests(ITestOutputHelper output)
{
    /// <summary>A panel with a title over it; the title's text can change (a patched frame).</summary>
    private static (World World, Label Title) Scene()
    {
        var world = new World(new RecordingServices(new MemoryLog()).Services);
        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        // Positions are centres: a 400x100 panel at (270, 120) spans 70 to 470 across and 70 to
        // 170 down, which is what PanelBounds is expected to find.
        var panel = world.CreateObject("panel", canvas);
        panel.LocalPosition = new Vector3(270, 120, 0);
        panel.Add(new UiImage { Size = new Vector2(400, 100), Tint = new Rgba(120, 130, 150) });
        var title = world.CreateObject("title", canvas);
        title.LocalPosition = new Vector3(270, 120, 0);
        return (world, title.Add(new Label { Text = "QUILLMOOR 设置", FontSize = 40, Outline = true, Size = new Vector2(380, 80) }));
    }

    /// <summary>Where the panel's grey lies in a canvas of <paramref name="width"/> pixels, in canvas units.</summary>
    private static RectF PanelBounds(byte[] rgba, int width, float density)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // Only pixels within 4 steps of the panel's tint on each channel count, so the title
            // drawn over it is passed by. The result is the box around all matches, which the
            // panel's edges still fix.
            if (Math.Abs(rgba[i] - 120) > 4 || Math.Abs(rgba[i + 1] - 130) > 4 || Math.Abs(rgba[i + 2] - 150) > 4) continue;
            var (x, y) = (i / 4 % width, i / 4 / width);
            (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
        }
        // x1 and y1 are the last matching pixels, hence the + 1. At density 2 the panel fills
        // columns 140 to 939, giving 70 for the left edge and (939 + 1 - 140) / 2 = 400 for the
        // width.
        return new RectF(x0 / density, y0 / density, (x1 + 1 - x0) / density, (y1 + 1 - y0) / density);
    }

    [DisplayTheory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void At_a_density_the_canvas_and_the_faces_have_that_many_pixels_and_the_picture_stays_in_place(float density)
    {
        var (world, title) = Scene();
        var log = new MemoryLog();
        using var host = new WindowHost(world, log, density: density);
        host.Run(maxFrames: 3);
        Assert.Equal(density, host.Density);
        Assert.Equal(((int)(540 * density), (int)(960 * density)), host.CanvasPixelSize);
        Assert.Equal(FontSet.FaceSizeFor(40 * density), host.Fonts.FaceSizeOf(40));
        // Text keeps its size in canvas units: only its pixels are more.
        using (var plain = new FontSet(log))
            Assert.Equal(plain.Measure("QUILLMOOR", 40).X, host.Fonts.Measure("QUILLMOOR", 40).X, 0.04f * plain.Measure("QUILLMOOR", 40).X);

        var canvas = host.CaptureCanvas();
        Assert.Equal(host.CanvasPixelSize.Width * host.CanvasPixelSize.Height * 4, canvas.Length);
        var panel = PanelBounds(canvas, host.CanvasPixelSize.Width, density);
        Assert.Equal(new RectF(70, 70, 400, 100), panel);

        // A changed title is drawn again only where it changed, under a scissor in the
        // texture's pixels: the patched frame is the whole frame drawn afresh.
        title.Text = "QUILLMOOR 全屏";
        // The counter must rise by exactly one; otherwise the comparison below would set one whole
        // frame against another and prove nothing about the scissor.
        var patchedBefore = host.Renderer.FramesPatched;
        host.Redraw();
        Assert.Equal(patchedBefore + 1, host.Renderer.FramesPatched);
        var patched = host.CaptureCanvas();
        host.Renderer.Invalidate();
        host.Redraw();
        Assert.True(patched.AsSpan().SequenceEqual(host.CaptureCanvas()), "the patched frame differs from the whole frame");
    }

    /// <summary>How sharp the picture's edges are: the mean squared step between neighbouring pixels' brightness.</summary>
    internal static double Sharpness(byte[] rgba, int width, int x0, int y0, int x1, int y1)
    {
        static double Lum(byte[] p, int i) => 0.3 * p[i] + 0.59 * p[i + 1] + 0.11 * p[i + 2];
        double sum = 0;
        var n = 0;
        // Each pixel is compared with its right and lower neighbours, so the area must end at
        // least one pixel short of the image's right and bottom edges. It must not be empty
        // either, since the sum is divided by the count. A brightness step of 10 to the right and
        // none downwards adds 100, so one hard edge weighs more than the same change spread over
        // several pixels.
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * width + x) * 4;
                var dx = Lum(rgba, i + 4) - Lum(rgba, i);
                var dy = Lum(rgba, i + width * 4) - Lum(rgba, i);
                sum += dx * dx + dy * dy;
                n++;
            }
        return sum / n;
    }

    [DisplayFact]
    public void A_window_twice_the_canvas_shows_sharper_text_at_density_2_than_the_canvas_stretched_at_1()
    {
        var folder = Directory.CreateTempSubdirectory("xdensity-").FullName;
        try
        {
            var sharpness = new Dictionary<float, double>();
            foreach (var density in new[] { 1f, 2f })
            {
                var (world, _) = Scene();
                using var host = new WindowHost(world, new MemoryLog(), density: density);
                // The window is twice the canvas in both runs: at density 1 each canvas pixel is
                // stretched over 2x2 window pixels, at density 2 they match one to one.
                Raylib.SetWindowSize(1080, 1920);
                host.Run(maxFrames: 3);
                var path = Path.Combine(folder, $"density-{density}.png");
                host.SaveScreenshot(path);
                Assert.True(host.ScreenshotWritten);
                var (w, h, rgba) = ImageFiles.Load(path);
                Assert.Equal((1080, 1920), (w, h));
                // The title, in window pixels.
                sharpness[density] = Sharpness(rgba, w, 2 * 80, 2 * 85, 2 * 460, 2 * 155);
            }
            output.WriteLine($"edge sharpness: {sharpness[1f]:0} at 1 (the canvas stretched), {sharpness[2f]:0} at 2");
            Assert.True(sharpness[2f] > 1.5 * sharpness[1f], $"density 2 is not sharper: {sharpness[2f]:0} against {sharpness[1f]:0}");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>A disc and a framed panel (a nine-slice whose red border is 6 units wide), painted at the window's density.</summary>
    private static World PictureScene()
    {
        var world = new World(new RecordingServices(new MemoryLog()).Services);
        // The pictures are handed over as a painting routine because the world exists before the
        // host that sets its scale. They can then be painted at the host's density, which the test
        // checks through the size of the atlas source.
        world.Pictures.PaintWith(pictures =>
        {
            pictures.Paint("test_disc", 40, 40, p => p.Circle(20, 20, 18, Rgba.White));
            pictures.Paint("test_frame", 48, 48, p =>
            {
                p.Rect(0, 0, 48, 48, new Rgba(255, 0, 0));
                p.Rect(6, 6, 36, 36, new Rgba(0, 0, 255));
            });
        });
        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var disc = world.CreateObject("disc", canvas);
        disc.LocalPosition = new Vector3(150, 200, 0);
        disc.Add(new UiImage { Sprite = "test_disc", Size = new Vector2(200, 200) });
        var frame = world.CreateObject("frame", canvas);
        frame.LocalPosition = new Vector3(270, 600, 0);
        // The slice of 12 takes in the 6 units of red and 6 of blue, so the border lies wholly in
        // the part that is not stretched across its thickness.
        frame.Add(new UiImage { Sprite = "test_frame", Slice = Edges.All(12), Size = new Vector2(300, 200) });
        return world;
    }

    [DisplayFact]
    public void At_density_2_pictures_are_painted_at_its_pixels_sharper_than_stretched_and_nine_slice_edges_keep_their_units()
    {
        var folder = Directory.CreateTempSubdirectory("xdensity-").FullName;
        try
        {
            var sharpness = new Dictionary<float, double>();
            foreach (var density in new[] { 1f, 2f })
            {
                var world = PictureScene();
                using var host = new WindowHost(world, new MemoryLog(), density: density);
                Assert.Equal(density, world.Pictures.Scale);
                Assert.True(host.Atlas.TryGetSource(host.Atlas.Resolve("test_disc"), out var src));
                Assert.Equal((40 * density, 40 * density), (src.Width, src.Height));

                host.Run(maxFrames: 3);
                // The frame's red border along its middle row, in canvas units: 6 at any density.
                var canvas = host.CaptureCanvas();
                var width = host.CanvasPixelSize.Width;
                // The frame spans 120 to 420 across, and row 600 is its middle. The scan stops at
                // 270, so it meets the left border only: about 6 red pixels at density 1 and 12 at
                // density 2, both 6 units. The range of 5 to 7 leaves room for blended edge
                // pixels.
                var row = (int)(600 * density);
                var red = 0;
                for (var x = (int)(100 * density); x < (int)(270 * density); x++)
                {
                    var i = (row * width + x) * 4;
                    if (canvas[i] > 200 && canvas[i + 2] < 60) red++;
                }
                Assert.InRange(red / density, 5f, 7f);

                Raylib.SetWindowSize(1080, 1920);
                host.Redraw();
                var path = Path.Combine(folder, $"pictures-{density}.png");
                host.SaveScreenshot(path);
                var (w, _, rgba) = ImageFiles.Load(path);
                // The disc's left edge, in window pixels.
                sharpness[density] = Sharpness(rgba, w, 2 * 40, 2 * 150, 2 * 80, 2 * 250);
            }
            output.WriteLine($"disc edge sharpness: {sharpness[1f]:0} at 1 (the picture stretched), {sharpness[2f]:0} at 2");
            Assert.True(sharpness[2f] > 1.5 * sharpness[1f], $"density 2 is not sharper: {sharpness[2f]:0} against {sharpness[1f]:0}");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData("2", 2f)]
    [InlineData("1.5", 1.5f)]
    [InlineData(" ", null)]
    [InlineData(null, null)]
    [InlineData("0.5", null)]
    [InlineData("9", null)]
    [InlineData("NaN", null)]
    [InlineData("two", null)]
    public void A_density_given_for_a_run_is_used_only_when_it_is_one_to_four(string? text, float? expected)
    {
        var log = new MemoryLog();
        Assert.Equal(expected, WindowHost.ParseDensity(text, log));
        var warned = log.Lines.Any(l => l.Level == LogLevel.Warning);
        // Blank or missing text means no density was asked for and stays silent, while "9" or
        // "two" was asked for and refused, so it must leave a warning. An accepted value must
        // leave none.
        Assert.Equal(expected == null && !string.IsNullOrWhiteSpace(text), warned);
    }
}
