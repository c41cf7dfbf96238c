/*
 * Opens the real raylib window over small worlds and checks what reaches the canvas, the screen,
 * the log and the world's clock. A typical test builds a world, often with BuildScene, hands it to
 * a WindowHost, runs a bounded number of frames, captures the canvas and probes single pixels or
 * the bounds of drawn ink. State carries over between runs of the same host, so many tests change
 * something after the first run and compare. The display attributes skip these tests where no
 * window can open, and the collection keeps two windows from being open at once. Pictures are also
 * saved to a temporary folder for a person to look at.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Raylib_cs;
using Xunit.Abstractions;
using UiImage = Quillmoor.Engine.Widgets.Image;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>A fact that needs a display to open the real window on; skipped without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// The check runs when xunit constructs the attribute, before the test body; a Skip that is not
    /// null makes the runner report the test as skipped with that text.
    /// </summary>
    public DisplayFactAttribute()
    {
        if (!WindowHost.DisplayAvailable()) Skip = "no display (run under xvfb-run)";
    }
}

/// <summary>
/// The same display check for tests with data rows, which xunit expands only for a TheoryAttribute.
/// </summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!WindowHost.DisplayAvailable()) Skip = "no display (run under xvfb-run)";
    }
}

/// <summary>Only one raylib window per process: the window tests run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>
    /// xunit matches a test class to its collection by this string, so each class that opens a
    /// window must name it in its Collection attribute to be kept from running in parallel.
    /// </summary>
    public const string Name = "Window";
}

/// <summary>The real window under a display: pictures of the canvas and the screen, checked.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowHostTests
{
    /// <summary>
    /// Serves both as a tint and as the expected pixel colour. Its red of 40 also keeps it out of
    /// the bright-text filters, which ask for more than 200 in each channel.
    /// </summary>
    private static readonly Rgba Blue = new(40, 90, 230);
    private readonly ITestOutputHelper output;

    public WindowHostTests(ITestOutputHelper output) => this.output = output;

    // ---- the test scene -------------------------------------------------------------------

    private sealed class Scene
    {
        /// <summary>
        /// These are the parts a test reads or changes after the build; required makes the compiler
        /// insist that BuildScene fills in each one.
        /// </summary>
        public required World World;
        public required MemoryLog Log;
        public required Label Score;
        public required Button Button;
        public required Label ButtonLabel;
    }

    /// <summary>
    /// Three red balls at (0,0), (-2,3), (2,-3) world units; a score label at the top; a blue
    /// button with a label at the bottom.
    /// </summary>
    private static Scene BuildScene()
    {
        // One log serves the world's services and, through Scene.Log, the host, so lines from both
        // end up in the same list.
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        // The radius of 14 in a 32 pixel picture leaves a 2 pixel clear margin, so the drawn ball
        // is smaller than its sprite; the size probes depend on that.
        world.Pictures.Paint("ball", 32, 32, p => p.Circle(16, 16, 14, Rgba.Red));
        foreach (var at in new[] { new Vector3(0, 0, 0), new Vector3(-2, 3, 0), new Vector3(2, -3, 0) })
        {
            // The three balls share one name, so Find("ball") in Change returns one of them; the
            // still-frame test needs only that some ball changes.
            var o = world.CreateObject("ball");
            o.LocalPosition = at;
            o.Add(new SpriteRenderer { Sprite = "ball" });
        }

        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        // A light panel behind the score, so its dark outline shows.
        var panel = world.CreateObject("panel", canvas);
        // Created before the score under the same canvas, so that it lies behind the text. Its 520
        // x 70 is larger than the label's 500 x 60, which leaves the label's whole rectangle on
        // the panel.
        panel.LocalPosition = new Vector3(270, 60, 0);
        panel.Add(new UiImage { Size = new Vector2(520, 70), Tint = new Rgba(120, 130, 150) });
        var scoreObject = world.CreateObject("score", canvas);
        scoreObject.LocalPosition = new Vector3(270, 60, 0);
        var score = scoreObject.Add(new Label { Text = "分数 : 12345", FontSize = 40, Outline = true, Size = new Vector2(500, 60) });

        var buttonObject = world.CreateObject("button", canvas);
        // Widget positions are canvas pixels with y growing downwards, and a rectangle is centred
        // on its position: 240 x 70 at (270, 880) covers x 150..390 and y 845..915, the numbers
        // the button and mouse tests use.
        buttonObject.LocalPosition = new Vector3(270, 880, 0);
        var button = buttonObject.Add(new Button { Size = new Vector2(240, 70), Tint = Blue });
        // A child of the button with no position of its own, so it shares the button's centre and,
        // at the same size, covers the same rectangle.
        var labelObject = world.CreateObject("button-label", buttonObject);
        var buttonLabel = labelObject.Add(new Label { Text = "关卡 : 3", FontSize = 32, Size = new Vector2(240, 70) });
        return new Scene { World = world, Log = log, Score = score, Button = button, ButtonLabel = buttonLabel };
    }

    /// <summary>
    /// Rows lie one after another, four bytes a pixel: in a canvas 540 wide, (270, 480) starts at
    /// (480 * 540 + 270) * 4 = 1037880. An x outside the width would read a pixel of a neighbouring
    /// row rather than fail.
    /// </summary>
    private static Rgba Pixel(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    private static Rgba CanvasPixel(byte[] canvas, int x, int y) => Pixel(canvas, Camera.CanvasWidth, x, y);

    /// <summary>
    /// Compares each channel by itself and ignores alpha. With the default tolerance (130, 140,
    /// 160) is near (120, 130, 150), as each channel is off by 10; with a tolerance of 3 it is not.
    /// </summary>
    private static bool Near(Rgba a, Rgba b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Tighter than the default, so that faint blended edges count as something drawn.
    /// </summary>
    private static bool IsBackground(Rgba c) => Near(c, Renderer.Background, 3);

    /// <summary>
    /// Must equal the panel tint in BuildScene: the label test takes whatever is not near this
    /// colour as ink, so a change to one without the other would turn the whole panel into ink.
    /// </summary>
    private static readonly Rgba Panel = new(120, 130, 150);

    /// <summary>Saves part of the canvas enlarged (nearest pixel) for looking at text closely.</summary>
    private void SaveZoomed(byte[] canvas, string name, int x0, int y0, int w, int h, int zoom)
    {
        // The loops walk the enlarged picture and find the source pixel by integer division, so
        // each source pixel fills a zoom x zoom block: at zoom 4, target columns 0..3 copy column
        // x0 and 4..7 copy x0 + 1. The source rectangle must lie inside the canvas. The folder is
        // made by SaveCanvas, which the caller runs first.
        var big = new byte[w * zoom * h * zoom * 4];
        for (var y = 0; y < h * zoom; y++)
            for (var x = 0; x < w * zoom; x++)
                Array.Copy(canvas, ((y0 + y / zoom) * Camera.CanvasWidth + x0 + x / zoom) * 4, big, (y * w * zoom + x) * 4, 4);
        var path = TempPng(name);
        Assert.True(ImageFiles.Save(big, w * zoom, h * zoom, path));
        output.WriteLine($"zoomed picture: {path}");
    }

    private static string TempPng(string name) => Path.Combine(Path.GetTempPath(), "quillmoor-window-tests", name + ".png");

    /// <summary>
    /// Takes a fresh capture of the host, so the picture shows the canvas at the time of this call
    /// and not an array the test captured earlier.
    /// </summary>
    private void SaveCanvas(WindowHost host, string name)
    {
        var path = TempPng(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Assert.True(ImageFiles.Save(host.CaptureCanvas(), Camera.CanvasWidth, Camera.CanvasHeight, path));
        output.WriteLine($"canvas picture: {path}");
    }

    /// <summary>Ink (non-background pixels) inside a canvas rectangle: bounds and per-column rows.</summary>
    private static (int Left, int Top, int Right, int Bottom, int Count) InkBox(byte[] canvas, int x0, int y0, int x1, int y1, Func<Rgba, bool>? isInk = null)
    {
        // Without a filter, whatever is not background counts. The x1 and y1 limits are exclusive
        // but the returned Right and Bottom are inclusive, so ink in columns 20..29 gives 20 and
        // 29 and a width needs + 1. If nothing matches, Count is 0, Left and Top stay int.MaxValue
        // and Right and Bottom stay -1, so check Count before trusting the bounds.
        isInk ??= c => !IsBackground(c);
        int l = int.MaxValue, t = int.MaxValue, r = -1, b = -1, n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                if (!isInk(CanvasPixel(canvas, x, y))) continue;
                l = Math.Min(l, x); r = Math.Max(r, x); t = Math.Min(t, y); b = Math.Max(b, y); n++;
            }
        return (l, t, r, b, n);
    }

    // ---- sprites ------------------------------------------------------------------------------

    [DisplayFact]
    public void Sprites_appear_at_their_camera_positions_at_their_size()
    {
        var scene = BuildScene();
        using var host = new WindowHost(scene.World, scene.Log);
        host.Run(maxFrames: 2);
        var canvas = host.CaptureCanvas();
        SaveCanvas(host, "scene");

        // One world unit is 96 canvas pixels; a ball of size 1 has a 14/16 radius = 42 px.
        foreach (var (x, y) in new[] { (270, 480), (78, 192), (462, 768) })
        {
            // World y grows upwards and canvas y downwards from the centre (270, 480): the ball at
            // (-2, 3) lands at 270 - 2 * 96 = 78 and 480 - 3 * 96 = 192.
            Assert.True(Near(CanvasPixel(canvas, x, y), Rgba.Red), $"red expected at ({x},{y}), got {CanvasPixel(canvas, x, y)}");
            // Probes 4 pixels inside and 4 pixels outside the 42 pixel radius bracket the ball's
            // size; the wider tolerance here allows for softening near the edge.
            Assert.True(Near(CanvasPixel(canvas, x + 38, y), Rgba.Red, 40), $"ball too small at ({x},{y})");
            Assert.True(IsBackground(CanvasPixel(canvas, x + 46, y)), $"ball too big at ({x},{y})");
            Assert.True(IsBackground(CanvasPixel(canvas, x, y - 46)));
        }
        Assert.True(IsBackground(CanvasPixel(canvas, 270, 330)));
        // Only the balls count: the panel, labels and button of the same scene are not included in
        // SpritesDrawn.
        Assert.Equal(3, host.Renderer.SpritesDrawn);
        // The canvas stays opaque where translucent edges were blended in.
        Assert.Equal(255, CanvasPixel(canvas, 270 + 42, 480).A);
    }

    [DisplayFact]
    public void The_screen_capture_service_gives_the_drawn_screen_as_rgb_while_the_window_is_open()
    {
        var scene = BuildScene();
        var capture = new Quillmoor.Desktop.Platform.WindowScreenCapture();
        // With no Host set there is nothing to capture and the result is null. The host is
        // attached only after frames have been drawn, so the second call has a picture to read.
        Assert.Null(capture.Capture(out _));
        using var host = new WindowHost(scene.World, scene.Log);
        host.Run(maxFrames: 2);
        capture.Host = host;

        var image = capture.Capture(out _)!;
        Assert.Equal((Camera.CanvasWidth, Camera.CanvasHeight), (image.Width, image.Height));
        Assert.Equal(image.Width * image.Height * 3, image.Pixels.Length);
        // This picture has three bytes a pixel, not the canvas's four. The window still has the
        // canvas's size here, as the size assert shows, so (270, 480) is the centre in both.
        var i = (480 * image.Width + 270) * 3;
        Assert.True(Near(new Rgba(image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]), Rgba.Red), "the ball at the centre is not red in the capture");
    }

    [DisplayTheory]
    [InlineData(0f, false, "right")]
    [InlineData(90f, false, "top")]
    [InlineData(-90f, false, "bottom")]
    [InlineData(180f, false, "left")]
    [InlineData(0f, true, "left")]
    [InlineData(90f, true, "bottom")]
    public void Rotation_is_counter_clockwise_and_flip_mirrors(float rotation, bool flipX, string blueSide)
    {
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        // Left half yellow, right half blue.
        world.Pictures.Paint("halves", 32, 32, p =>
        {
            p.Rect(0, 0, 16, 32, Rgba.Yellow);
            p.Rect(16, 0, 16, 32, Blue);
        });
        var o = world.CreateObject("halves");
        // The cases also fix the order of the two effects. At 90 degrees blue turns from right to
        // top; with the flip it starts on the left, and the same counter-clockwise turn brings it
        // to the bottom, so the mirror comes before the rotation.
        o.LocalRotation = rotation;
        o.Add(new SpriteRenderer { Sprite = "halves", FlipX = flipX, Size = new Vector2(2, 2) });

        using var host = new WindowHost(world, log);
        host.Run(maxFrames: 1);
        var canvas = host.CaptureCanvas();
        // At 2 units the sprite is 192 pixels across and reaches 96 from the centre, so a probe 60
        // pixels out falls well inside one half.
        var probes = new Dictionary<string, (int X, int Y)>
        {
            ["right"] = (270 + 60, 480), ["left"] = (270 - 60, 480), ["top"] = (270, 480 - 60), ["bottom"] = (270, 480 + 60),
        };
        // The far side is checked for yellow as well, so a sprite drawn blue all over cannot pass.
        var opposite = blueSide switch { "right" => "left", "left" => "right", "top" => "bottom", _ => "top" };
        var (bx, by) = probes[blueSide];
        var (yx, yy) = probes[opposite];
        Assert.True(Near(CanvasPixel(canvas, bx, by), Blue), $"blue expected on the {blueSide}, got {CanvasPixel(canvas, bx, by)}");
        Assert.True(Near(CanvasPixel(canvas, yx, yy), Rgba.Yellow), $"yellow expected on the {opposite}, got {CanvasPixel(canvas, yx, yy)}");
    }

    [DisplayFact]
    public void Pictures_added_later_rebuild_the_atlas_and_unknown_names_draw_nothing()
    {
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        world.Pictures.Paint("ball", 16, 16, p => p.Circle(8, 8, 7, Rgba.Red));
        var late = world.CreateObject("late");
        late.LocalPosition = new Vector3(1.5f, 0, 0);
        // No picture has this name yet. The object sits 1.5 units right of the centre, which is
        // 144 canvas pixels.
        late.Add(new SpriteRenderer { Sprite = "square" });

        using var host = new WindowHost(world, log);
        host.Run(maxFrames: 3);
        var before = host.CaptureCanvas();
        Assert.True(IsBackground(CanvasPixel(before, 270 + 144, 480)));
        // Three frames met the missing picture, yet the log names it once: the report must not
        // repeat each frame.
        Assert.Single(log.Lines, l => l.Message.Contains("'square'"));

        // Painted after the host has already drawn, so the same host has to notice the new picture
        // on its next frame.
        world.Pictures.Paint("square", 8, 8, p => p.Clear(Rgba.Green));
        host.Run(maxFrames: 1);
        var after = host.CaptureCanvas();
        Assert.True(Near(CanvasPixel(after, 270 + 144, 480), Rgba.Green), $"got {CanvasPixel(after, 270 + 144, 480)}");
        Assert.Single(log.Lines, l => l.Message.Contains("'square'"));
    }

    [DisplayFact]
    public void Particles_draw_among_the_sprites_by_their_order()
    {
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        world.Pictures.Paint("ball", 16, 16, p => p.Circle(8, 8, 7.5f, Rgba.White));
        world.Pictures.Paint("square", 8, 8, p => p.Clear(Rgba.White));
        // Below the particles on the left, above them on the right.
        var below = world.CreateObject("below");
        // Orders 10, 50 and 90 put this square under the particles and the other one over them.
        // Half a unit is 48 pixels, so the probes at 270 - 48 and 270 + 48 hit the middle of each
        // square.
        below.LocalPosition = new Vector3(-0.5f, 0, 0);
        below.Add(new SpriteRenderer { Sprite = "square", Tint = Blue, Order = 10 });
        var above = world.CreateObject("above");
        above.LocalPosition = new Vector3(0.5f, 0, 0);
        above.Add(new SpriteRenderer { Sprite = "square", Tint = Rgba.Yellow, Order = 90 });
        var fx = world.CreateObject("fx");
        // Zero speed, equal start and end size and a life of 5 keep the ten particles whole and
        // stacked at the centre for both frames, so the pixels do not depend on chance.
        fx.Add(new Quillmoor.Engine.Effects.ParticleEffect
        {
            Sprite = "ball", Order = 50, Burst = 10, SpeedMin = 0, SpeedMax = 0, SizeStart = 2f, SizeEnd = 2f,
            LifeMin = 5, LifeMax = 5, ColourStart = Rgba.Green, ColourEnd = Rgba.Green,
        });

        using var host = new WindowHost(world, log);
        host.Run(maxFrames: 2);
        var canvas = host.CaptureCanvas();
        Assert.Equal(10, host.Renderer.ParticlesDrawn);
        Assert.True(Near(CanvasPixel(canvas, 270 - 48, 480), Rgba.Green), $"particles should cover the low sprite, got {CanvasPixel(canvas, 270 - 48, 480)}");
        Assert.True(Near(CanvasPixel(canvas, 270 + 48, 480), Rgba.Yellow), "the high sprite should cover the particles");
        // Two units are 192 pixels, and a radius of 7.5 in a 16 pixel picture scales to 90, so a
        // probe 80 pixels down is covered; at one unit the reach would be only 45.
        Assert.True(Near(CanvasPixel(canvas, 270, 480 + 80), Rgba.Green), "particles are 2 units across");
    }

    // ---- widgets ------------------------------------------------------------------------------

    [DisplayFact]
    public void Score_label_is_centred_in_its_rect_and_the_chinese_sits_level_with_the_digits()
    {
        var scene = BuildScene();
        using var host = new WindowHost(scene.World, scene.Log);
        host.Run(maxFrames: 1);
        var canvas = host.CaptureCanvas();
        SaveCanvas(host, "score-label");

        SaveZoomed(canvas, "score-label-zoom", 150, 30, 240, 60, 4);

        // Label rect: x 20..520, y 30..90, on a panel 10..530 x 25..95.
        var ink = InkBox(canvas, 20, 30, 520, 90, c => !Near(c, Panel, 3));
        output.WriteLine($"label ink {ink}");
        Assert.True(ink.Count > 400, "the label drew (almost) nothing");
        // The middle of the ink's bounds may be 4 pixels off the label's centre of (270, 60), in
        // each direction.
        Assert.InRange((ink.Left + ink.Right) / 2.0, 266, 274);
        Assert.InRange((ink.Top + ink.Bottom) / 2.0, 56, 64);

        // Bright ink only (the text, not its outline): Chinese on the left, digits on the right.
        static bool Bright(Rgba c) => c.R > 200 && c.G > 200 && c.B > 200;
        // At font size 40 the two leading Chinese characters take about 80 pixels, so this window
        // holds them and leaves out the digits. The digits are sought in the last 100 pixels, with
        // + 1 because ink.Right is itself an ink column and the limit is exclusive.
        var chinese = InkBox(canvas, ink.Left, 30, ink.Left + 80, 90, Bright);
        var digits = InkBox(canvas, ink.Right - 100, 30, ink.Right + 1, 90, Bright);
        output.WriteLine($"chinese {chinese}, digits {digits}");
        var chineseMiddle = (chinese.Top + chinese.Bottom) / 2.0;
        var digitsMiddle = (digits.Top + digits.Bottom) / 2.0;
        // Compares vertical middles, not top edges, because the two kinds of glyph differ in
        // height.
        Assert.InRange(chineseMiddle - digitsMiddle, -2.5, 2.5);
        // About one font size tall, taller than the digits (cap height).
        Assert.InRange(chinese.Bottom - chinese.Top + 1, 30, 42);
        Assert.InRange(digits.Bottom - digits.Top + 1, 24, 32);

        // The outline: dark pixels right next to the text.
        var dark = InkBox(canvas, 20, 30, 520, 90, c => c.R < 45 && c.G < 45 && c.B < 60);
        Assert.True(dark.Count > 100, "no outline around the label");
    }

    [DisplayFact]
    public void Button_without_sprite_is_a_rounded_rectangle_under_its_label()
    {
        var scene = BuildScene();
        using var host = new WindowHost(scene.World, scene.Log);
        host.Run(maxFrames: 1);
        var canvas = host.CaptureCanvas();

        // Rect x 150..390, y 845..915.
        Assert.True(Near(CanvasPixel(canvas, 160, 880), Blue), $"got {CanvasPixel(canvas, 160, 880)}");
        // This point is 5 pixels below the top edge at mid-width. The next probe is only 1 pixel
        // inside both the left and the top edge, where a square corner would be blue and a rounded
        // one shows background.
        Assert.True(Near(CanvasPixel(canvas, 270, 850), Blue));
        Assert.True(IsBackground(CanvasPixel(canvas, 151, 846)), "corner should be rounded off");
        Assert.True(IsBackground(CanvasPixel(canvas, 145, 880)));
        var label = InkBox(canvas, 160, 850, 380, 910, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(label.Count > 150, "button label missing");
        Assert.InRange((label.Left + label.Right) / 2.0, 266, 274);

        // Changed between two runs of the same host, so the dimming must show in the very next
        // frame: blue has to fall from 230 to below 200.
        scene.Button.Interactable = false;
        host.Run(maxFrames: 1);
        var greyed = CanvasPixel(host.CaptureCanvas(), 160, 880);
        Assert.True(greyed.B < Blue.B - 30, $"not-interactable button should be dimmer, got {greyed}");
    }

    [DisplayFact]
    public void Image_fill_amount_and_scroll_view_clipping()
    {
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        var canvasObject = world.CreateObject("canvas");
        canvasObject.AddComponent<Canvas>();

        var bar = world.CreateObject("bar", canvasObject);
        // The bar spans x 70..470; a quarter of its 400 pixels ends at 170, which the probes at
        // 165 and 175 bracket.
        bar.LocalPosition = new Vector3(270, 100, 0);
        bar.Add(new UiImage { Size = new Vector2(400, 40), Tint = Rgba.Green, FillAmount = 0.25f });

        // A view 200 px tall at y 300..500 with content 600 px tall: content sticks out far below.
        var viewObject = world.CreateObject("view", canvasObject);
        viewObject.LocalPosition = new Vector3(270, 400, 0);
        var view = viewObject.Add(new ScrollView { Size = new Vector2(300, 200) });
        var content = world.CreateObject("content", viewObject);
        content.LocalPosition = Vector3.Zero;
        content.Add(new UiImage { Size = new Vector2(300, 600), Tint = Blue });
        view.Content = content;
        // Puts the top of the content at the top of the view. Unclipped it would cover y 300..900,
        // so the probes at 505 and 650 see background only if the view cuts it at 500.
        view.NormalizedPosition = 1f;
        // Drawn after the view's subtree: must not be clipped.
        var after = world.CreateObject("after", canvasObject);
        after.LocalPosition = new Vector3(270, 700, 0);
        after.Add(new UiImage { Size = new Vector2(100, 40), Tint = Rgba.Yellow });

        using var host = new WindowHost(world, log);
        host.Run(maxFrames: 1);
        var canvas = host.CaptureCanvas();
        SaveCanvas(host, "widgets");

        Assert.True(Near(CanvasPixel(canvas, 80, 100), Rgba.Green));
        Assert.True(Near(CanvasPixel(canvas, 165, 100), Rgba.Green));
        Assert.True(IsBackground(CanvasPixel(canvas, 175, 100)), "fill should stop at a quarter");
        Assert.True(Near(CanvasPixel(canvas, 270, 310), Blue));
        Assert.True(Near(CanvasPixel(canvas, 270, 495), Blue));
        Assert.True(IsBackground(CanvasPixel(canvas, 270, 505)), "content below the view should be clipped");
        Assert.True(IsBackground(CanvasPixel(canvas, 270, 650)));
        Assert.True(Near(CanvasPixel(canvas, 270, 700), Rgba.Yellow), "a widget after the view must not be clipped");
    }

    // ---- the loop -----------------------------------------------------------------------------

    private sealed class DrawWatcher : Behaviour
    {
        /// <summary>
        /// A host needs its world first, so the test sets this after building both and before the
        /// first Run; Watch uses it without a null check.
        /// </summary>
        public WindowHost? Host;
        /// <summary>
        /// One pair for each resume: the world's step count and the host's count of drawn frames at
        /// that moment.
        /// </summary>
        public readonly List<(long Step, long FramesDrawn)> Resumed = new();

        protected override void OnFirstFrame() => StartRoutine(Watch());

        /// <summary>
        /// The routine has no end of its own; it goes on waiting for as long as the world is run.
        /// </summary>
        private IEnumerator Watch()
        {
            while (true)
            {
                yield return WaitForDrawnFrame.Instance;
                Resumed.Add((World.Clock.Frame, Host!.FramesDrawn));
            }
        }
    }

    [DisplayFact]
    public void Fixed_run_steps_once_per_frame_and_drawn_frame_waits_resume_after_the_draw()
    {
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        var watcher = world.CreateObject("watcher").AddComponent<DrawWatcher>();
        using var host = new WindowHost(world, log);
        watcher.Host = host;
        var seen = new List<int>();
        host.Run(maxFrames: 6, afterFrame: seen.Add);

        // With maxFrames given, each frame runs one step however long it really took, so six
        // frames give exactly six steps, while the callback's frame index starts at 0.
        Assert.Equal(6, world.Clock.Frame);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, seen);
        // Needed because Assert.All passes on an empty list. In the check after it, a routine
        // resumed before its frame was drawn would see FramesDrawn one short of its step.
        Assert.NotEmpty(watcher.Resumed);
        // Each resume happens after the frame of its own step was drawn.
        Assert.All(watcher.Resumed, r => Assert.Equal(r.Step, r.FramesDrawn));
    }

    [DisplayFact]
    public void Quitting_ends_the_loop_and_a_free_running_loop_keeps_real_time()
    {
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        using var host = new WindowHost(world, log);
        var frames = 0;
        var clock = Stopwatch.StartNew();
        // Without maxFrames the loop paces itself by real time and ends only when the world quits,
        // which this callback requests once a second has passed.
        host.Run(afterFrame: f =>
        {
            frames = f + 1;
            if (clock.Elapsed.TotalSeconds >= 1.0) world.Quit();
        });
        // The step range scales with the time measured: for exactly 1.0 s it accepts 51 to 68
        // steps, the + 2 allowing for steps at the edges.
        var elapsed = clock.Elapsed.TotalSeconds;
        output.WriteLine($"{frames} frames, {world.Clock.Frame} steps in {elapsed:F2} s");
        Assert.True(world.QuitRequested);
        // Steps follow real time (60 a second); frames are paced, not drawn as fast as the
        // machine can (how many it manages is the benchmark's concern).
        Assert.InRange(world.Clock.Frame, (long)(elapsed * 60 * 0.85), (long)(elapsed * 60 * 1.1) + 2);
        Assert.InRange(frames, 1, 80);
    }

    [DisplayFact]
    public void Wide_window_shows_the_canvas_letterboxed_in_the_screenshot()
    {
        var scene = BuildScene();
        using var host = new WindowHost(scene.World, scene.Log);
        host.Run(maxFrames: 1);
        // Resizing needs an open window, hence the host first. The second run has five frames, so
        // the new size can take effect before the picture is taken.
        Raylib.SetWindowSize(1200, 700);
        var path = TempPng("letterbox");
        // Removes a picture left by an earlier run, so the Exists check can only be met by this
        // one.
        File.Delete(path);
        host.Run(maxFrames: 5, screenshotPath: path);
        output.WriteLine($"screenshot: {path}");
        Assert.True(File.Exists(path));

        var (w, h, px) = ImageFiles.Load(path);
        Assert.Equal((1200, 700), (w, h));
        // Height limits the scale: 700 / 960 = 0.729, so the canvas is 393.75 pixels wide and each
        // bar is (1200 - 393.75) / 2 = 403.1.
        var box = Letterbox.For(w, h);
        Assert.InRange(box.OffsetX, 400, 405);
        static bool Black(Rgba c) => c.R < 3 && c.G < 3 && c.B < 3;
        for (var y = 0; y < h; y += 50)
        {
            // Columns 395 and w - 396 = 804 lie just outside the canvas, which covers about
            // 403..797, so bars that are too narrow fail here.
            Assert.True(Black(Pixel(px, w, 5, y)) && Black(Pixel(px, w, 395, y)), $"left bar missing at y {y}");
            Assert.True(Black(Pixel(px, w, w - 5, y)) && Black(Pixel(px, w, w - 396, y)), $"right bar missing at y {y}");
            // Holds in background rows too, because the game's background is itself not as dark as
            // the bars.
            Assert.False(Black(Pixel(px, w, w / 2, y)), $"canvas missing at y {y}");
        }
        // The middle ball, scaled: canvas (270, 480) is at the window's centre.
        var centre = box.CanvasToWindow(new Vector2(270, 480));
        Assert.True(Near(Pixel(px, w, (int)centre.X, (int)centre.Y), Rgba.Red));
    }

    // ---- input end to end ---------------------------------------------------------------------

    private static bool XdotoolAvailable() => FontDiscoveryProbe.Run("xdotool", "version") != null;

    private static class FontDiscoveryProbe
    {
        /// <summary>
        /// Returns what the tool printed if it exits with 0. A tool that cannot be started, a
        /// failing exit code and a tool still running 5 seconds after it closed its output all give
        /// null. Arguments go through ArgumentList, so callers need no quoting.
        /// </summary>
        public static string? Run(string tool, params string[] args)
        {
            try
            {
                var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in args) info.ArgumentList.Add(a);
                using var p = Process.Start(info)!;
                var text = p.StandardOutput.ReadToEnd();
                if (!p.WaitForExit(5000)) { p.Kill(); return null; }
                return p.ExitCode == 0 ? text : null;
            }
            catch (System.ComponentModel.Win32Exception) { return null; }
        }
    }

    [DisplayFact]
    public void Mouse_clicks_reach_a_button_through_the_letterbox_and_escape_is_the_back_key()
    {
        // Without the tool the test ends here and passes, leaving a line in the output.
        if (!XdotoolAvailable()) { output.WriteLine("xdotool missing: skipped"); return; }
        var scene = BuildScene();
        var clicks = 0;
        scene.Button.AddListener(() => clicks++);
        var backs = 0;
        using var host = new WindowHost(scene.World, scene.Log);
        host.Run(maxFrames: 1);
        Raylib.SetWindowSize(1000, 800);
        host.Run(maxFrames: 5);
        // --sync makes xdotool wait until a window matches, and the anchored pattern rules out
        // titles that merely contain the word. The first id printed is used.
        var id = FontDiscoveryProbe.Run("xdotool", "search", "--sync", "--name", "^Quillmoor$")?.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Assert.NotNull(id);

        // Read after the resize has had frames to settle, since the click position is worked out
        // from it. At 1000 x 800 the scale is 800 / 960 = 0.833 and the side bars are 275 wide, so
        // (200, 880) becomes window point (441, 733).
        var box = WindowHost.CurrentLetterbox;
        var at = box.CanvasToWindow(new Vector2(200, 880)); // on the button, left of its label
        Process? driver = null;
        // The 240 frames are only a limit: if the input never arrives the loop still ends, and the
        // counts below fail the test.
        host.Run(maxFrames: 240, afterFrame: f =>
        {
            if (scene.World.Input.BackPressed) backs++;
            // The tool is started from inside the loop and not waited for, because the window must
            // go on running frames to receive the events. The short sleeps hold the button and the
            // key down long enough for some frame to see them.
            if (f == 2)
                driver = Process.Start("xdotool", $"mousemove --window {id} {(int)at.X} {(int)at.Y} sleep 0.1 mousedown 1 sleep 0.1 mouseup 1 sleep 0.1 keydown Escape sleep 0.1 keyup Escape");
            // Waits for the tool to finish as well as for both events, so that the key release is
            // sent while the window is still open.
            if (f > 2 && driver is { HasExited: true } && clicks > 0 && backs > 0) scene.World.Quit();
        });
        driver?.WaitForExit(5000);
        // Exactly one of each: a held button or key must not be counted again on later frames.
        Assert.Equal(1, clicks);
        Assert.Equal(1, backs);
        Assert.False(Raylib.WindowShouldClose(), "Escape must not close the window");
    }

    // ---- performance --------------------------------------------------------------------------

    [DisplayFact]
    public void Two_thousand_sprites_draw_without_allocating()
    {
        var scene = BuildScene();
        var world = scene.World;
        // These join the three balls of the scene, and the last assert asks for more than 1900
        // drawn, which leaves room for some out of view.
        SpriteCrowd.Add(world, 2000);
        using var host = new WindowHost(world, scene.Log);
        // Warms up first, so that one-time costs such as compiling methods and growing buffers
        // fall outside the measurement.
        host.Run(maxFrames: 30);

        long allocated;
        using (NoCollections.Begin())
        {
            // The counter covers this thread only, so allocations on other threads do not disturb
            // the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++) host.Redraw();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        output.WriteLine($"drawing 60 frames allocated {allocated} bytes");
        // The limit is for all 60 frames together: a single small object of 24 bytes in each frame
        // would make 1440 and fail.
        Assert.True(allocated < 1024, $"drawing allocates {allocated} bytes per 60 frames");

        // Unlike the redraws above, these frames also step the world; their figure is written out
        // but not asserted.
        var beforeRun = GC.GetAllocatedBytesForCurrentThread();
        host.Run(maxFrames: 180);
        output.WriteLine($"180 frames with their steps allocated {GC.GetAllocatedBytesForCurrentThread() - beforeRun} bytes");
        SaveCanvas(host, "many-sprites");
        // The frame rate this holds is measured by the benchmark.
        Assert.True(host.Renderer.SpritesDrawn > 1900);
    }

    [DisplayFact]
    public void A_hidden_panel_finds_its_text_faces_made_in_the_first_frames_and_opens_without_allocating()
    {
        var scene = BuildScene();
        var world = scene.World;
        var canvas = world.CreateObject("PanelCanvas");
        canvas.Add(new Canvas());
        var panel = world.CreateObject("Panel", canvas, active: false);
        // The scene's other labels use sizes 40 and 32, so what IsPrepared says about 150 depends
        // on this hidden label alone.
        var big = panel.Add(new Label { Text = "VICTORY 12345", FontSize = 150f, Size = new Vector2(500, 160) });
        using var host = new WindowHost(world, scene.Log);
        // Creating the host is not enough to prepare the size; the frames that follow do it while
        // the panel is still inactive.
        Assert.False(host.Fonts.IsPrepared(150f));
        host.Run(maxFrames: 10);
        Assert.True(host.Fonts.IsPrepared(150f));

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Inside the measured span, so the cost of activating the panel counts together with its
        // first draw.
        panel.SetActive(true);
        host.Redraw();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A new label's layout is a few small lists; a face would be megabytes of glyphs.
        Assert.True(allocated < 16 * 1024, $"opening the panel allocated {allocated} bytes");
    }

    [DisplayFact]
    public void Only_one_window_at_a_time()
    {
        var log = new MemoryLog();
        using (var host = new WindowHost(RecordingServices.World(), log))
        {
            // The refused second window must leave the first one usable, which the Run after it
            // checks.
            var e = Assert.Throws<InvalidOperationException>(() => new WindowHost(RecordingServices.World(), log));
            Assert.Contains("already open", e.Message);
            host.Run(maxFrames: 1);
        }
        // The block above has disposed the first host, so opening another must work again in the
        // same process.
        using var again = new WindowHost(RecordingServices.World(), log);
        again.Run(maxFrames: 1);
    }

    /// <summary>
    /// The world is built while the window comes up; a build that fails must still come out of
    /// the constructor as itself and leave no window open behind it.
    /// </summary>
    [DisplayFact]
    public void A_world_that_fails_to_build_closes_the_window_and_its_error_comes_out()
    {
        var log = new MemoryLog();
        // Assert.Throws accepts only this exact type, so an error wrapped in another exception
        // would fail.
        var e = Assert.Throws<InvalidDataException>(() => new WindowHost(() => throw new InvalidDataException("no world today"), log));
        Assert.Equal("no world today", e.Message);
        Assert.False(Raylib.IsWindowReady());
        // A closed window is not the whole claim: the one-window rule must be released too, or
        // this constructor would throw.
        using var again = new WindowHost(RecordingServices.World(), log);
        again.Run(maxFrames: 1);
    }
    // ---- still frames ---------------------------------------------------------------------

    public static TheoryData<string> Changes => new() { "label text", "sprite moved", "sprite tint", "sprite hidden", "button tint", "notice" };

    /// <summary>
    /// Makes one change, named by an entry of Changes; a new entry needs its own case here or it
    /// throws. Each case goes through a different kind of state, so a kind the redraw check
    /// overlooks fails under its own name.
    /// </summary>
    private static void Change(Scene scene, WindowHost host, string change)
    {
        var ball = scene.World.Find("ball")!;
        switch (change)
        {
            // Only the last digit differs from the scene's text, so length and layout stay nearly
            // the same and the content itself has to be noticed.
            case "label text": scene.Score.Text = "分数 : 12346"; break;
            case "sprite moved": ball.LocalPosition += new Vector3(0.5f, 0, 0); break;
            case "sprite tint": ball.GetComponent<SpriteRenderer>()!.Tint = new Rgba(0, 255, 0); break;
            case "sprite hidden": ball.GetComponent<SpriteRenderer>()!.Visible = false; break;
            case "button tint": scene.Button.Tint = new Rgba(230, 90, 40); break;
            case "notice": host.Notice = "a line over the game"; break;
            default: throw new ArgumentOutOfRangeException(nameof(change));
        }
    }

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void A_still_frame_keeps_the_canvas_and_any_change_draws_it_again(string change)
    {
        var scene = BuildScene();
        using var host = new WindowHost(scene.World, scene.Log);
        // Nothing in the scene moves, so after the first frame there is already a matching picture
        // to keep.
        host.Run(maxFrames: 3);
        var still = host.CaptureCanvas();
        // Later checks count from here: if this is 2, it becomes 3 after the idle redraw, stays 3
        // after the change and reaches 4 when the changed picture is reused.
        var reused = host.Renderer.FramesReused;
        Assert.True(reused >= 1, "a frame that drew the same as the one before drew it again");
        host.Redraw();
        Assert.Equal(reused + 1, host.Renderer.FramesReused);

        Change(scene, host, change);
        host.Redraw();
        // An unchanged counter means this redraw really drew; the byte comparison then shows that
        // the change reached the canvas.
        Assert.Equal(reused + 1, host.Renderer.FramesReused);
        var changed = host.CaptureCanvas();
        Assert.False(still.AsSpan().SequenceEqual(changed), $"the {change} did not reach the canvas");
        // What is reused afterwards is the changed picture.
        host.Redraw();
        Assert.Equal(reused + 2, host.Renderer.FramesReused);
        Assert.True(changed.AsSpan().SequenceEqual(host.CaptureCanvas()));
    }
}
