/*
 * Checks how the sprite atlas follows a picture library that changes after the window has opened.
 * Pictures are painted into the world's library, WindowHost draws one or two frames, and the tests
 * then look both at the atlas's bookkeeping (places, handles, rebuild count, opacity) and at
 * pixels read back from the canvas or the texture. An addition or a same-size replacement should
 * keep the texture and the other places, while a picture that does not fit causes one rebuild.
 * They need a real display, since the atlas is a GPU texture.
 */
using Quillmoor.TestSupport;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Raylib_cs;
using UiImage = Quillmoor.Engine.Widgets.Image;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>Pictures made while the game runs join the atlas that is already on the GPU.</summary>
[Collection(WindowCollection.Name)]
public sealed class AtlasAdditionTests
{
    private static readonly Rgba Magenta = new(230, 40, 200);

    /// <summary>
    /// The capture holds four bytes per pixel, row by row, so a row starts at y * CanvasWidth * 4.
    /// </summary>
    private static Rgba CanvasPixel(byte[] canvas, int x, int y)
    {
        var i = (y * Camera.CanvasWidth + x) * 4;
        return new Rgba(canvas[i], canvas[i + 1], canvas[i + 2], canvas[i + 3]);
    }

    /// <summary>
    /// Compares the colour channels one by one and leaves alpha out; the tolerance allows for
    /// rounding in drawing.
    /// </summary>
    private static bool Near(Rgba a, Rgba b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Fails the test when the name has no place in the atlas, so calling it and dropping the
    /// result is itself a check.
    /// </summary>
    private static Rectangle Source(SpriteAtlas atlas, string name)
    {
        Assert.True(atlas.TryGetSource(atlas.Resolve(name), out var r), $"'{name}' is not in the atlas");
        return r;
    }

    /// <summary>
    /// The atlas's pixels are packed while the window opens; a library changed after that
    /// packing must not be shown as it was before.
    /// </summary>
    [DisplayFact]
    public void Pixels_packed_before_the_library_changed_are_packed_again()
    {
        var log = new MemoryLog();
        // Opened for its graphics context, without which the atlas below could not create its
        // texture.
        using var host = new WindowHost(new World(new RecordingServices(log).Services), log);
        var pictures = new PictureLibrary();
        pictures.Paint("red", 32, 32, p => p.Rect(0, 0, 32, 32, Rgba.Red));
        // Packed while the library holds just "red". Painting "late" afterwards makes this packing
        // out of date.
        var stale = SpriteAtlas.Pack(pictures, log);
        pictures.Paint("late", 40, 40, p => p.Rect(0, 0, 40, 40, Rgba.Green));
        // Is handed the outdated packing and has to notice that the library's version has moved
        // on; using it as it is would leave "late" out.
        using var rebuilt = new SpriteAtlas(pictures, log, stale);
        Assert.True(rebuilt.Contains("red"));
        Assert.True(rebuilt.Contains("late"));
        Assert.Equal(pictures.Version, rebuilt.BuiltVersion);
    }

    [DisplayFact]
    public void A_picture_added_or_replaced_later_goes_into_the_current_texture_and_draws_there()
    {
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        world.Pictures.Paint("red", 32, 32, p => p.Rect(0, 0, 32, 32, Rgba.Red));
        world.Pictures.Paint("bar", 48, 12, p => p.Rect(0, 0, 48, 12, Rgba.Yellow));
        // A tall picture makes a page with room left on its one shelf.
        world.Pictures.Paint("mast", 8, 200, p => p.Rect(0, 0, 8, 200, Rgba.White));
        var canvas = world.CreateObject("canvas");
        canvas.Add(new Canvas());
        // Asks for the picture before it exists: its handle draws nothing until then.
        world.CreateObject("picture", canvas).Add(new UiImage { Sprite = "late", Layout = UiLayout.Centred(200, 200) });

        using var host = new WindowHost(world, log);
        // One frame builds the atlas. The texture id, the rebuild count and the places noted next
        // are the baseline for the later steps.
        host.Run(maxFrames: 1);
        var atlas = host.Atlas;
        var textureId = atlas.Texture.Id;
        var rebuilds = atlas.Rebuilds;
        var red = Source(atlas, "red");
        var bar = Source(atlas, "bar");
        var mast = Source(atlas, "mast");
        var white = atlas.WhiteSource;
        // Taken while the picture is missing and kept, to check that the same handle starts
        // working once the picture is painted.
        var late = atlas.Resolve("late");
        Assert.False(atlas.TryGetSource(late, out _));
        Assert.True(Near(CanvasPixel(host.CaptureCanvas(), 270, 480), Renderer.Background, 3));

        world.Pictures.Paint("late", 40, 40, p => p.Rect(0, 0, 40, 40, Rgba.Green));
        host.Run(maxFrames: 1);
        // The same texture and rebuild count show that the picture was added to the existing page
        // and the atlas was not packed again.
        Assert.Equal(textureId, atlas.Texture.Id);
        Assert.Equal(rebuilds, atlas.Rebuilds);
        // The earlier places must not move, or sprites using them would show the wrong part of the
        // texture.
        Assert.Equal((red, bar, mast, white), (Source(atlas, "red"), Source(atlas, "bar"), Source(atlas, "mast"), atlas.WhiteSource));
        var placed = Source(atlas, "late");
        Assert.True(atlas.TryGetSource(late, out var viaHandle) && viaHandle.Equals(placed), "the handle taken before the picture existed does not draw it");
        Assert.True(Near(CanvasPixel(host.CaptureCanvas(), 270, 480), Rgba.Green), $"green expected, got {CanvasPixel(host.CaptureCanvas(), 270, 480)}");

        // Same name, same size: uploaded again where it was.
        world.Pictures.Paint("late", 40, 40, p => p.Rect(0, 0, 40, 40, Magenta));
        host.Run(maxFrames: 1);
        Assert.Equal(textureId, atlas.Texture.Id);
        Assert.Equal(placed, Source(atlas, "late"));
        Assert.Equal((red, bar), (Source(atlas, "red"), Source(atlas, "bar")));
        Assert.True(Near(CanvasPixel(host.CaptureCanvas(), 270, 480), Magenta), $"magenta expected, got {CanvasPixel(host.CaptureCanvas(), 270, 480)}");

        // No room left on the page: packed again, bigger, and everything still draws.
        world.Pictures.Paint("huge", 900, 700, p => p.Rect(0, 0, 900, 700, Rgba.White));
        host.Run(maxFrames: 1);
        // Exactly one rebuild is expected for the picture that does not fit, and the page must be
        // at least its 900 pixels plus padding on both sides.
        Assert.Equal(rebuilds + 1, atlas.Rebuilds);
        Assert.True(atlas.Width >= 900 + 2 * SpriteAtlas.Padding);
        foreach (var name in new[] { "red", "bar", "mast", "late", "huge" }) Source(atlas, name);
        Assert.True(Near(CanvasPixel(host.CaptureCanvas(), 270, 480), Magenta), "the late picture is lost after the rebuild");
    }
    [DisplayFact]
    public void The_window_lets_the_pictures_go_of_their_pixels_and_a_whole_repack_gets_them_back_from_the_texture()
    {
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        // Soft edges (partly transparent ink) and a fully opaque one.
        var disc = world.Pictures.Paint("disc", 30, 30, p => p.Circle(15, 15, 11, new Rgba(40, 200, 90, 200)));
        var solid = world.Pictures.Paint("solid", 16, 16, p => p.Rect(0, 0, 16, 16, Rgba.Red));
        // Copied before the window opens, because the pictures no longer hold their pixels after
        // the first frame.
        var discPixels = (byte[])disc.Pixels.Clone();
        var solidPixels = (byte[])solid.Pixels.Clone();

        using var host = new WindowHost(world, log);
        host.Run(maxFrames: 1);
        var atlas = host.Atlas;
        Assert.False(disc.HasPixels);
        Assert.False(solid.HasPixels);
        // What drawing still asks of them was noted before they let go, for handles made later too.
        Assert.True(atlas.IsOpaque(atlas.Resolve("solid")));
        Assert.False(atlas.IsOpaque(atlas.Resolve("disc")));

        var rebuilds = atlas.Rebuilds;
        // The pictures have no pixels left at this point, so the new packing has to get them from
        // the current texture.
        atlas.Rebuild();
        Assert.Equal(rebuilds + 1, atlas.Rebuilds);
        Assert.False(disc.HasPixels, "let go again after the repack");
        Assert.True(atlas.IsOpaque(atlas.Resolve("solid")));

        // Read back from the new texture: every pixel with ink is as painted.
        var image = Raylib.LoadImageFromTexture(atlas.Texture);
        // The image is a copy in main memory that Raylib does not free by itself, hence the
        // finally.
        try
        {
            // Both pictures are square, so one number serves as width and height.
            foreach (var (name, original, w) in new[] { ("disc", discPixels, 30), ("solid", solidPixels, 16) })
            {
                var r = Source(atlas, name);
                for (var y = 0; y < w; y++)
                    for (var x = 0; x < w; x++)
                    {
                        var o = (y * w + x) * 4;
                        // Pixels without ink are skipped, since their colour cannot be seen. The
                        // others must match exactly, alpha included, so a copy that blended the
                        // disc's alpha of 200 would be caught.
                        if (original[o + 3] == 0) continue;
                        var got = Raylib.GetImageColor(image, (int)r.X + x, (int)r.Y + y);
                        Assert.True(got.R == original[o] && got.G == original[o + 1] && got.B == original[o + 2] && got.A == original[o + 3],
                            $"{name} ({x}, {y}) is {got.R},{got.G},{got.B},{got.A} after the repack");
                    }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void A_large_opaque_sprite_covers_and_the_translucent_ones_over_it_still_blend()
    {
        var log = new MemoryLog();
        var world = new World(new RecordingServices(log).Services);
        var blue = new Rgba(20, 40, 230);
        world.Pictures.Paint("sky", 90, 160, p => p.Rect(0, 0, 90, 160, blue));
        world.Pictures.Paint("glass", 64, 64, p => p.Rect(0, 0, 64, 64, new Rgba(240, 20, 20, 128)));
        var camera = world.Camera;
        var sky = world.CreateObject("sky");
        sky.LocalPosition = new System.Numerics.Vector3(0, 0, 10);
        // Twice the half sizes fills the camera's view, and the low order puts the sky behind the
        // glass.
        sky.Add(new SpriteRenderer { Sprite = "sky", Size = new(camera.HalfWidth * 2, camera.HalfHeight * 2), Order = -100 });
        world.CreateObject("glass").Add(new SpriteRenderer { Sprite = "glass", Size = new(2, 2) });
        using var host = new WindowHost(world, log);
        host.Run(maxFrames: 2);

        var atlas = host.Atlas;
        Assert.True(atlas.IsOpaque(atlas.Resolve("sky")));
        Assert.False(atlas.IsOpaque(atlas.Resolve("glass")));
        var canvas = host.CaptureCanvas();
        Assert.True(Near(CanvasPixel(canvas, 20, 20), blue), $"sky expected in the corner, got {CanvasPixel(canvas, 20, 20)}");
        // An alpha of 128 is about half: red 240 and 20 give 130, green 20 and 40 give 30, blue 20
        // and 230 give 125. If the sky were drawn over the glass, or the glass drawn as opaque,
        // the result would be far from this.
        var mixed = CanvasPixel(canvas, Camera.CanvasWidth / 2, Camera.CanvasHeight / 2);
        Assert.True(Near(mixed, new Rgba(130, 30, 125), 16), $"the glass over the sky should blend with it, got {mixed}");
        // Drawing translucent ink must not make the canvas itself translucent.
        Assert.Equal(255, mixed.A);

        // Replaced by a picture with a hole, the sky is no longer taken as covering.
        world.Pictures.Paint("sky", 90, 160, p => p.Rect(0, 0, 90, 150, blue));
        // The new picture leaves its bottom 10 of 160 rows empty. Stretched over the view, that is
        // the lowest sixteenth of the canvas, where the pixel 3 rows from the bottom is read.
        host.Redraw();
        // Opacity has to be worked out again for a replaced picture. With the old answer the sky
        // would still count as covering what is behind it.
        Assert.False(atlas.IsOpaque(atlas.Resolve("sky")));
        Assert.True(Near(CanvasPixel(host.CaptureCanvas(), 20, Camera.CanvasHeight - 3), Renderer.Background, 3), "the hole shows the background");
    }
}
