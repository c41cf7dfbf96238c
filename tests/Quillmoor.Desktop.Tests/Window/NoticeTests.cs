/*
 * Checks text that WindowHost draws itself, by opening a real window over a small world and
 * counting pixels in the captured canvas. One test sets Notice, runs frames, then clears it; the
 * other calls ShowMessage, which holds the caller until its time is up or the world quits. Count
 * turns a band of rows into numbers the asserts can bound, with Yellowish picking out notice text
 * and White message text. Membership in the shared window collection keeps these tests from
 * overlapping other window tests.
 */
using System.Diagnostics;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Services;
using Xunit.Abstractions;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>Text the window itself puts over the game: a lasting notice, a message shown alone.</summary>
[Collection(WindowCollection.Name)]
public sealed class NoticeTests
{
    private readonly ITestOutputHelper output;

    public NoticeTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Scans full-width rows from y0 up to but not including y1, four bytes a pixel. The ink test
    /// comes first, so a pixel lands in one count at most; Other takes what differs from the
    /// background by more than 12, summed over the three channels.
    /// </summary>
    private static (int Ink, int Other) Count(byte[] canvas, int y0, int y1, Func<byte, byte, byte, bool> isInk)
    {
        int ink = 0, other = 0;
        for (var y = y0; y < y1; y++)
            for (var x = 0; x < Camera.CanvasWidth; x++)
            {
                var i = (y * Camera.CanvasWidth + x) * 4;
                var (r, g, b) = (canvas[i], canvas[i + 1], canvas[i + 2]);
                if (isInk(r, g, b)) ink++;
                else if (Math.Abs(r - Renderer.Background.R) + Math.Abs(g - Renderer.Background.G) + Math.Abs(b - Renderer.Background.B) > 12) other++;
            }
        return (ink, other);
    }

    private void Save(byte[] canvas, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), "quillmoor-window-tests", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Assert.True(ImageFiles.Save(canvas, Camera.CanvasWidth, Camera.CanvasHeight, path));
        output.WriteLine($"canvas picture: {path}");
    }

    /// <summary>
    /// The cap on blue keeps this apart from White: (255, 255, 255) fails here because 255 is not
    /// below 170.
    /// </summary>
    private static bool Yellowish(byte r, byte g, byte b) => r > 180 && g > 150 && b < 170;
    private static bool White(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    [DisplayFact]
    public void A_notice_stays_over_the_bottom_of_every_frame_until_taken_away()
    {
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        using var host = new WindowHost(world, log);
        host.Notice = "Progress is not being saved: the data folder cannot be written, and this line is long enough to wrap";
        host.Run(maxFrames: 3);
        var shown = host.CaptureCanvas();
        Save(shown, "notice");

        var bottom = Count(shown, 880, 960, Yellowish);
        Assert.True(bottom.Ink > 300, $"too little notice ink: {bottom.Ink}");
        // Two lines of it, the band behind them: the rows above the band are untouched.
        Assert.True(Count(shown, 880, 920, Yellowish).Ink > 100, "the long notice was not wrapped onto a second line");
        // The world holds no objects, so above the band both counts must be zero, not just the
        // yellow one.
        Assert.Equal((0, 0), Count(shown, 0, 850, Yellowish));

        host.Notice = null;
        host.Run(maxFrames: 1);
        Assert.Equal(0, Count(host.CaptureCanvas(), 880, 960, Yellowish).Ink);
    }

    [DisplayFact]
    public void A_message_is_shown_alone_for_its_time_and_ends_early_when_the_world_quits()
    {
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        var o = world.CreateObject("ball");
        world.Pictures.Paint("ball", 32, 32, p => p.Circle(16, 16, 14, Rgba.Red));
        o.Add(new SpriteRenderer { Sprite = "ball" });
        using var host = new WindowHost(world, log);

        var clock = Stopwatch.StartNew();
        host.ShowMessage("Another copy of Quillmoor is already using the data folder \"/somewhere/Quillmoor\". Close the other copy and start the game again.", TimeSpan.FromMilliseconds(600));
        var took = clock.Elapsed;
        var shown = host.CaptureCanvas();
        Save(shown, "message");

        Assert.InRange(took, TimeSpan.FromMilliseconds(550), TimeSpan.FromSeconds(10));
        var middle = Count(shown, 330, 630, White);
        Assert.True(middle.Ink > 800, $"too little message ink: {middle.Ink}");
        // Only the message: the world's red ball in the middle is not drawn, the top is plain background.
        Assert.Equal((0, 0), Count(shown, 0, 300, White));
        // No step ran while the message was up, so the world's clock has not moved.
        Assert.Equal(0, world.Clock.Frame);
        Assert.Null(host.Notice);

        // The quit is requested before the call, so a 30 second message has to return within 5.
        world.Quit();
        clock.Restart();
        host.ShowMessage("never seen for long", TimeSpan.FromSeconds(30));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the message did not end when the world quit");
    }
}
