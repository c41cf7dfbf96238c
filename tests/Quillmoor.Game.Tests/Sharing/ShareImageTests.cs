/*
 * Tests the share button from press to share sheet, using a faked screen capture, file store and
 * log. Menu loads the main scene over a small known screen; a press only marks the component busy,
 * and the next world step captures, saves and shares. The tests therefore always step the world
 * before looking at the recorded shares. ReadPng decodes the saved file independently of the code
 * that wrote it, apart from the engine's checksum routine, so its pixels can be compared with the
 * captured ones.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Tests.Sharing;

/// <summary>The share button: the picture it keeps, what it hands to the share sheet, and presses while busy.</summary>
public sealed class ShareImageTests
{
    private sealed record Fixture(World World, RecordingServices Fakes, MemoryLog Log, ShareImage Share);

    /// <summary>The main menu with a 6 x 4 screen to capture, its pixels all different.</summary>
    private static Fixture Menu()
    {
        var log = new MemoryLog();
        var fakes = new RecordingServices(log);
        var pixels = new byte[6 * 4 * 3];
        // 37 is odd, so the 72 values stay distinct even after wrapping at 256 (11, 48, 85 and, at
        // i = 7, 14). A swapped row, column or channel therefore shows.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 + 11);
        fakes.Capture.Screen = new RgbImage(6, 4, pixels);
        var world = GameSetup.CreateWorld(fakes.Services, 1);
        world.Scenes.LoadNow(SceneNames.Main);
        world.Step();
        return new Fixture(world, fakes, log, world.FindObjectOf<ShareImage>()!);
    }

    [Theory]
    [InlineData(2020, 2, 1, 23, 5, 9, "2020-02-01-230509.png")]
    [InlineData(2026, 12, 31, 0, 0, 0, "2026-12-31-000000.png")]
    [InlineData(1999, 7, 4, 12, 59, 59, "1999-07-04-125959.png")]
    public void The_picture_is_named_by_the_local_date_and_time_on_a_24_hour_clock(int y, int mo, int d, int h, int mi, int s, string name)
    {
        Assert.Equal(name, ShareImage.FileName(new DateTime(y, mo, d, h, mi, s)));
    }

    [Fact]
    public void A_press_shares_the_drawn_screen_as_an_rgb_png_with_the_invitation()
    {
        var f = Menu();
        f.Share.shareImage();
        // The screen is copied once the frame has been drawn, not at the press.
        Assert.Equal(0, f.Fakes.Capture.Captures);
        // The busy flag is set by the press itself, before any capture, which is what lets a
        // second press in the same frame be ignored.
        Assert.True(f.Share.isProcessing);
        f.World.Step();

        var (path, text, subject) = Assert.Single(f.Fakes.Share.Shares);
        Assert.Equal("/data/2020-02-01-230509.png", path);
        Assert.Equal("Awesome!\nDownload Quillmoor on play store at \n" + BuildSettings.StorePage, text);
        Assert.Equal(":D", subject);
        Assert.False(f.Share.isProcessing);
        Assert.Contains(f.Log.Lines, l => l.Message == path);

        // The fake keys saved files by bare name, while the share sheet gets the full path.
        var (width, height, colourType, rgb) = ReadPng(f.Fakes.Share.Files["2020-02-01-230509.png"]);
        // Colour type 2 is RGB without alpha, the one layout ReadPng unpacks.
        Assert.Equal((6, 4, 2), (width, height, colourType));
        Assert.Equal(f.Fakes.Capture.Screen!.Pixels, rgb);
    }

    [Fact]
    public void Two_presses_in_one_frame_make_one_share_and_a_later_press_makes_another()
    {
        var f = Menu();
        f.Share.shareImage();
        f.Share.shareImage();
        f.World.Step();
        // The extra step would bring out a second share that had merely been queued.
        f.World.Step();
        Assert.Single(f.Fakes.Share.Shares);
        Assert.Equal(1, f.Fakes.Capture.Captures);

        f.Share.shareImage();
        f.World.Step();
        Assert.Equal(2, f.Fakes.Share.Shares.Count);
    }

    [Theory]
    [InlineData(false, "nothing to share: no screen in this test")]
    [InlineData(true, "the screenshot could not be saved: disk full")]
    public void Without_a_screen_or_a_saved_file_nothing_is_shared_and_the_button_works_again(bool screen, string said)
    {
        var f = Menu();
        // One case fails at the capture and the other at the save; both must log their reason and
        // clear the busy flag, or the button would stay dead.
        if (!screen) f.Fakes.Capture.Screen = null;
        else f.Fakes.Share.SaveFailure = "disk full";
        f.Share.shareImage();
        f.World.Step();

        Assert.Empty(f.Fakes.Share.Shares);
        Assert.False(f.Share.isProcessing);
        Assert.Contains(f.Log.Lines, l => l.Message == said);
    }

    [Fact]
    public void The_menu_share_button_starts_a_share()
    {
        var f = Menu();
        var button = f.World.Find(MenuCorners.ShareButtonName)!.GetComponent<Quillmoor.Engine.Widgets.Button>()!;
        f.World.Ui.UpdateLayout();
        f.World.Input.SetPointer(true, button.Rect.Centre);
        f.World.Step();
        f.World.Input.SetPointer(false, button.Rect.Centre);
        f.World.Step();
        // The release starts the share, and this further step gives it a drawn frame to finish in.
        f.World.Step();
        Assert.Single(f.Fakes.Share.Shares);
    }

    /// <summary>Reads a PNG the way a viewer would: size, colour type and the unfiltered pixels (8-bit, filters None/Sub/Up).</summary>
    private static (int Width, int Height, byte ColourType, byte[] Pixels) ReadPng(byte[] png)
    {
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var at = 8;
        int width = 0, height = 0;
        byte colourType = 0;
        var data = new MemoryStream();
        while (at < png.Length)
        {
            // A chunk is a 4-byte big-endian length, a 4-byte type, the body and a 4-byte
            // checksum, hence the advance by 12 + length. The header chunk, with a 13-byte body,
            // takes the position from 8 to 33.
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            // The checksum covers type and body but not the length field, so the span starts at
            // the type and is 4 longer than the body.
            Assert.Equal(Quillmoor.Engine.Rendering.Png.Crc32.Of(png.AsSpan(at + 4, length + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(8, body[8]);
                colourType = body[9];
            }
            // The compressed stream may be split over several IDAT chunks, so the pieces are
            // joined before inflating.
            if (type == "IDAT") data.Write(body);
            at += 12 + length;
        }
        data.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();
        var stride = width * 3;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each row starts with one filter byte, so rows lie stride + 1 apart: at width 6 the
            // stride is 18 and the filter bytes are at 0, 19, 38 and 57.
            var filter = rows[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var v = rows[y * (stride + 1) + 1 + x];
                var left = x >= 3 ? pixels[y * stride + x - 3] : 0;
                var up = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                // Filters add to bytes already restored: the same channel one pixel to the left,
                // or the byte above, with 0 beyond the edge. The cast wraps at 256, so 250 + 10
                // gives 4. Other filter types throw, so an encoder that starts using them needs
                // this reader extended.
                pixels[y * stride + x] = (byte)(filter switch { 0 => v, 1 => v + left, 2 => v + up, _ => throw new InvalidDataException("filter " + filter) });
            }
        }
        return (width, height, colourType, pixels);
    }
}
