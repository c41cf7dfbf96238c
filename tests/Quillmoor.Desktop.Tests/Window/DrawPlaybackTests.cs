/*
 * Draws a small UI through a real window and reads the finished canvas back pixel by pixel. The
 * test paints a sprite, builds a panel with a stretched image and a focused button, runs two
 * frames, and then samples points whose colour depends on how the draw list was played back.
 */
using Quillmoor.TestSupport;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>The renderer plays the UI's draw list back: nine-slices keep their borders, focus frames show.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawPlaybackTests
{
    private static Rgba CanvasPixel(byte[] canvas, int x, int y)
    {
        // The canvas is stored row by row from the top, four bytes a pixel in the order R, G, B,
        // A.
        var i = (y * Camera.CanvasWidth + x) * 4;
        return new Rgba(canvas[i], canvas[i + 1], canvas[i + 2], canvas[i + 3]);
    }

    /// <summary>
    /// Each channel may differ by the tolerance, inclusive; alpha is not compared.
    /// </summary>
    private static bool Near(Rgba a, Rgba b, int tolerance = 16) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [DisplayFact]
    public void A_nine_slice_keeps_its_borders_unstretched_and_the_focused_button_gets_its_frame()
    {
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        // A 32 × 32 frame: an 8-pixel red border round a green middle.
        world.Pictures.Paint("frame", 32, 32, p =>
        {
            p.Rect(0, 0, 32, 32, Rgba.Red);
            p.Rect(8, 8, 16, 16, Rgba.Green);
        });
        var canvas = world.CreateObject("canvas");
        canvas.Add(new Canvas());
        var panel = UiBuilder.Build(world, canvas, new PanelNode("root")
        {
            Children =
            [
                new ImageNode("sliced") { Sprite = "frame", Slice = Edges.All(8), Layout = UiLayout.At(Anchors.TopLeft, 300, 100, 100, 100) },
                new ButtonNode("btn_Go") { Tint = new Rgba(40, 90, 230), Handler = "", Layout = UiLayout.At(Anchors.TopLeft, 200, 80, 170, 400) },
            ],
        });
        // Without focus no frame would be drawn, so a refusal has to fail here and not at the
        // pixels below.
        Assert.True(world.Ui.SetFocus(panel.Get<Button>("btn_Go")));

        using var host = new WindowHost(world, log);
        host.Run(maxFrames: 2);
        var px = host.CaptureCanvas();

        // Borders stay 8 pixels wide however far the picture is stretched.
        Assert.True(Near(CanvasPixel(px, 103, 150), Rgba.Red), $"left border: {CanvasPixel(px, 103, 150)}");
        Assert.True(Near(CanvasPixel(px, 396, 150), Rgba.Red), $"right border: {CanvasPixel(px, 396, 150)}");
        Assert.True(Near(CanvasPixel(px, 250, 103), Rgba.Red), $"top border: {CanvasPixel(px, 250, 103)}");
        // The image covers x 100 to 399 and y 100 to 199. Stretched as a whole, its 8-pixel border
        // would grow to 75 pixels across and 25 down, and all four of these points would be red.
        foreach (var (x, y) in new[] { (130, 150), (370, 150), (250, 120), (250, 180) })
            Assert.True(Near(CanvasPixel(px, x, y), Rgba.Green), $"({x},{y}) should be the middle: {CanvasPixel(px, x, y)}");

        // The focus outline sits just outside the button, in the focus colour.
        var focus = world.Ui.FocusColour;
        Assert.True(Near(CanvasPixel(px, 168, 440), focus, 30), $"focus frame: {CanvasPixel(px, 168, 440)}");
        Assert.True(Near(CanvasPixel(px, 270, 398), focus, 30), $"focus frame: {CanvasPixel(px, 270, 398)}");
        // The centre of the button rules out a filled rectangle, which would pass both checks
        // above.
        Assert.False(Near(CanvasPixel(px, 270, 440), focus, 30), "the frame fills the button");
    }
}
