/*
 * Checks the shelf packing and pixel building behind the sprite atlas, and the mapping between
 * window and canvas, as plain calculations. The packing tests turn a flat list of numbers into
 * sizes, pack them, and widen each slot by its padding before comparing, because a slot holds only
 * the corner of the picture itself. Tests that add pictures later carry the packed page on through
 * ShelfSpace.From, which gets the same sizes and padding as the packing did. The pixel test reads
 * single colours back out of the built image, and the letterbox tests follow points from canvas to
 * window and back.
 */
using System.Numerics;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>Packing and atlas pixels, on the CPU only (no window).</summary>
public sealed class AtlasPackingTests
{
    /// <summary>
    /// Each row is a flat list of width, height pairs, so its length must be even. The fourth has a
    /// picture 2044 wide, which takes 2048 columns with 2 of padding on each side. The last makes
    /// 400 pairs, with widths from 8 to 44 and heights from 8 to 36.
    /// </summary>
    public static TheoryData<int[]> SizeSets => new()
    {
        new[] { 32, 32 },
        new[] { 32, 32, 32, 32, 64, 16, 8, 8, 100, 20, 1, 1 },
        new[] { 600, 40, 600, 40, 600, 40, 600, 40 },
        new[] { 2044, 10, 5, 5 },
        Enumerable.Range(0, 400).SelectMany(i => new[] { 8 + i % 37, 8 + i * 7 % 29 }).ToArray(),
    };

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void Packed_rectangles_with_their_padding_never_overlap_and_stay_on_a_power_of_two_page(int[] flat)
    {
        const int pad = SpriteAtlas.Padding;
        var sizes = new (int Width, int Height)[flat.Length / 2];
        for (var i = 0; i < sizes.Length; i++) sizes[i] = (flat[2 * i], flat[2 * i + 1]);
        var result = ShelfPacker.Pack(sizes, pad);

        Assert.True(IsPowerOfTwo(result.Width) && IsPowerOfTwo(result.Height), $"{result.Width}x{result.Height}");
        Assert.InRange(result.Width, 1, ShelfPacker.MaxWidth);
        var boxes = new List<(int X0, int Y0, int X1, int Y1)>();
        for (var i = 0; i < sizes.Length; i++)
        {
            var s = result.Slots[i];
            // The slot is the picture's corner inside its padding, so the box grows by the padding
            // on all four sides: a 32x32 picture at (2, 2) takes (0, 0) to (36, 36).
            var box = (s.X - pad, s.Y - pad, s.X + sizes[i].Width + pad, s.Y + sizes[i].Height + pad);
            Assert.True(box.Item1 >= 0 && box.Item2 >= 0 && box.Item3 <= result.Width && box.Item4 <= result.Height, $"slot {i} {box} leaves the page");
            // Boxes are half-open, so two that only touch pass: one ending at column 36 and one
            // starting there do not overlap. Comparing with the earlier boxes is enough to cover
            // every pair once.
            foreach (var other in boxes)
                Assert.False(box.Item1 < other.X1 && other.X0 < box.Item3 && box.Item2 < other.Y1 && other.Y0 < box.Item4, $"slot {i} overlaps");
            boxes.Add(box);
        }
    }

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void Rectangles_added_to_a_packed_page_go_only_into_its_free_room_until_it_is_full(int[] flat)
    {
        const int pad = SpriteAtlas.Padding;
        var sizes = new (int Width, int Height)[flat.Length / 2];
        for (var i = 0; i < sizes.Length; i++) sizes[i] = (flat[2 * i], flat[2 * i + 1]);
        var packed = ShelfPacker.Pack(sizes, pad);
        var space = ShelfSpace.From(packed, sizes, pad);
        var boxes = new List<(int X0, int Y0, int X1, int Y1)>();
        // The packed pictures go into the list first, so that an added one is checked against them
        // as well as against those added before it.
        for (var i = 0; i < sizes.Length; i++)
            boxes.Add((packed.Slots[i].X - pad, packed.Slots[i].Y - pad, packed.Slots[i].X + sizes[i].Width + pad, packed.Slots[i].Y + sizes[i].Height + pad));

        var added = 0;
        for (var n = 0; n < 2000; n++)
        {
            // Widths run from 4 to 43 and heights from 4 to 33 in a mixed order; n = 1 gives
            // 17x11. The sizes depend on n alone, so a failure repeats exactly.
            var (w, h) = (4 + n * 13 % 40, 4 + n * 7 % 30);
            if (!space.TryPlace(w, h, out var s)) break;
            var box = (s.X - pad, s.Y - pad, s.X + w + pad, s.Y + h + pad);
            Assert.True(box.Item1 >= 0 && box.Item2 >= 0 && box.Item3 <= packed.Width && box.Item4 <= packed.Height, $"added {box} leaves the page");
            foreach (var other in boxes)
                Assert.False(box.Item1 < other.X1 && other.X0 < box.Item3 && box.Item2 < other.Y1 && other.Y0 < box.Item4, $"added {box} overlaps {other}");
            boxes.Add(box);
            added++;
        }
        // The loop ends early only when TryPlace refuses, so a count below 2000 proves that a
        // refusal came.
        Assert.True(added < 2000, "the page never filled up");
        Assert.False(space.TryPlace(packed.Width, 1, out _), "a rectangle wider than the page with its padding was placed");
    }

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void A_tight_page_keeps_the_same_slots_and_ends_with_its_shelves(int[] flat)
    {
        const int pad = SpriteAtlas.Padding;
        var sizes = new (int Width, int Height)[flat.Length / 2];
        for (var i = 0; i < sizes.Length; i++) sizes[i] = (flat[2 * i], flat[2 * i + 1]);
        var full = ShelfPacker.Pack(sizes, pad);
        var tight = ShelfPacker.Pack(sizes, pad, tight: true);

        Assert.Equal(full.Width, tight.Width);
        Assert.Equal(full.Slots, tight.Slots);
        // The lowest padded bottom edge is the least height the page can have. The tight height
        // may exceed it by less than one RowStep, which together with the remainder check below
        // means it is rounded up to the next multiple and no further.
        var lowest = 0;
        for (var i = 0; i < sizes.Length; i++) lowest = Math.Max(lowest, tight.Slots[i].Y + sizes[i].Height + pad);
        Assert.InRange(tight.Height, lowest, Math.Min(full.Height, lowest + ShelfPacker.RowStep - 1));
        Assert.Equal(0, tight.Height % ShelfPacker.RowStep);
    }

    [Fact]
    public void A_picture_added_later_goes_under_a_shorter_picture_of_a_shelf()
    {
        const int pad = SpriteAtlas.Padding;
        // One shelf: a mast 104 rows tall with its padding, and a bar of 24 beside it.
        var sizes = new[] { (30, 100), (80, 20) };
        // With padding the mast takes 34x104 and the bar 84x24, so 80 rows stay free under the
        // bar. The page is exactly as tall as the mast's box, which puts both slots at Y = 2.
        var packed = ShelfPacker.Pack(sizes, pad, tight: true);
        Assert.Equal(packed.Slots[0].Y, packed.Slots[1].Y);
        Assert.Equal(104, packed.Height);
        var space = ShelfSpace.From(packed, sizes, pad);

        Assert.True(space.TryPlace(60, 60, out var slot), "no room found under the bar");
        // The new picture's padding starts where the bar's ends: 2 + 20 + 4 gives Y = 26.
        Assert.Equal(new PackedSlot(packed.Slots[1].X, packed.Slots[1].Y + 20 + 2 * pad), slot);
        // The room under the bar is now taken down to 24 + 64 rows: 16 are left there, and none elsewhere.
        Assert.True(space.TryPlace(60, 12, out var below));
        // Here Y is 26 + 60 + 4 = 90, and 12 rows and the lower padding end at 104, the bottom of
        // the page. That uses up the last 16 rows, so the same size is refused next.
        Assert.Equal(slot.Y + 60 + 2 * pad, below.Y);
        Assert.False(space.TryPlace(60, 12, out _));
    }

    /// <summary>
    /// The game's own pictures, at the densities a screen gives: the page has room for the
    /// downloaded promotion icon, so showing it is one small upload and not a whole repack.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void The_games_pictures_leave_room_for_a_downloaded_icon(float density)
    {
        var library = new PictureLibrary();
        library.PaintWith(Quillmoor.Game.GameSetup.PaintArt);
        library.SetScale(density);
        var image = SpriteAtlas.BuildImage(library.All);

        var icon = Quillmoor.Game.Services.Loaddatajson.IconSize;
        // Space is the room left after the game's pictures were packed, so this places the icon
        // without building the image again.
        Assert.True(image.Space.TryPlace(icon, icon, out _), $"no room for a {icon} px icon on the {image.Width}x{image.Height} page");
    }

    [Fact]
    public void A_picture_wider_than_the_widest_atlas_is_refused()
    {
        // The width equals MaxWidth, yet the padding on both sides makes it too wide for the
        // widest page.
        Assert.Throws<ArgumentException>(() => ShelfPacker.Pack(new[] { (ShelfPacker.MaxWidth, 4) }, SpriteAtlas.Padding));
    }

    [Fact]
    public void Atlas_pixels_hold_each_picture_with_extruded_edges_and_no_dark_fringe()
    {
        var library = new PictureLibrary();
        // Opaque corners of four colours, so the extrusion direction shows.
        library.Paint("corners", 4, 4, p =>
        {
            p.Rect(0, 0, 2, 2, Rgba.Red);
            p.Rect(2, 0, 2, 2, Rgba.Green);
            p.Rect(0, 2, 2, 2, Rgba.Yellow);
            p.Rect(2, 2, 2, 2, Rgba.White);
        });
        library.Paint("dot", 12, 12, p => p.Circle(6, 6, 3, Rgba.Red));
        var image = SpriteAtlas.BuildImage(library.All);

        Rgba At(int x, int y)
        {
            // Pixels lie row by row from the top, four bytes each in the order red, green, blue,
            // alpha.
            var i = (y * image.Width + x) * 4;
            return new Rgba(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
        }

        var c = image.Sources["corners"];
        int x0 = (int)c.X, y0 = (int)c.Y;
        Assert.Equal((4f, 4f), (c.Width, c.Height));
        Assert.Equal(Rgba.Red, At(x0, y0));
        Assert.Equal(Rgba.White, At(x0 + 3, y0 + 3));
        // Padding repeats the nearest edge pixel, corners included.
        Assert.Equal(Rgba.Red, At(x0 - 2, y0 - 2));
        // A point outside the 4x4 picture takes the colour of the nearest pixel inside: (5, -1)
        // falls back to (3, 0), which is green, and (-1, 5) below to (0, 3), which is yellow.
        Assert.Equal(Rgba.Green, At(x0 + 5, y0 - 1));
        Assert.Equal(Rgba.Yellow, At(x0 - 1, y0 + 5));
        Assert.Equal(Rgba.White, At(x0 + 5, y0 + 5));

        // Transparent pixels beside the dot's ink carry its colour, still at alpha 0.
        var d = image.Sources["dot"];
        // The dot's ink spans about columns 3 to 9 on row 6, so column 2 lies just outside it. Its
        // hidden colour matters when filtering blends neighbouring pixels, where black would show
        // as a dark rim.
        var beside = At((int)d.X + 2, (int)d.Y + 6);
        Assert.Equal(0, beside.A);
        Assert.Equal((Rgba.Red.R, Rgba.Red.G, Rgba.Red.B), (beside.R, beside.G, beside.B));

        // The test paints no white picture itself, so the atlas must hold one under this name
        // anyway.
        var white = image.Sources[SpriteAtlas.WhiteName];
        Assert.Equal(Rgba.White, At((int)white.X + 1, (int)white.Y + 1));
    }

    /// <summary>
    /// Clearing the lowest set bit leaves nothing only for a power of two: 64 &amp; 63 is 0, but 96
    /// &amp; 95 is 64. Zero would pass that test too, hence the check for v &gt; 0.
    /// </summary>
    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;
}

/// <summary>Where the canvas sits in a window, and pointer positions mapped into it.</summary>
public sealed class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of w / 540 and h / 960, and the spare room is split evenly. At
    /// 1200x700 the height decides: the scale is about 0.729, the canvas 393.75 wide, and 403.125
    /// stays free on each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1.0, 0, 0)]
    [InlineData(1080, 1920, 2.0, 0, 0)]
    [InlineData(1200, 700, 700 / 960.0, (1200 - 540 * 700 / 960.0) / 2, 0)]
    [InlineData(540, 1200, 1.0, 0, 120)]
    [InlineData(270, 480, 0.5, 0, 0)]
    public void The_canvas_is_scaled_uniformly_and_centred(int w, int h, double scale, double offsetX, double offsetY)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 3);
        Assert.Equal(offsetY, box.OffsetY, 3);

        // The canvas corners land on the box, and back.
        var bottomRight = box.CanvasToWindow(new Vector2(Camera.CanvasWidth, Camera.CanvasHeight));
        // Centring leaves equal margins on both sides, so the far corner lies one offset in from
        // the window's far edges.
        Assert.Equal(w - offsetX, bottomRight.X, 2);
        Assert.Equal(h - offsetY, bottomRight.Y, 2);
        var back = box.WindowToCanvas(new Vector2(w / 2f, h / 2f));
        Assert.Equal(270f, back.X, 2);
        Assert.Equal(480f, back.Y, 2);
    }

    [Fact]
    public void A_window_of_no_size_does_not_divide_by_zero()
    {
        // Both sides are zero, so the scale worked out from them would be zero as well, and
        // mapping back divides by the scale.
        var box = Letterbox.For(0, 0);
        Assert.True(float.IsFinite(box.WindowToCanvas(new Vector2(10, 10)).X));
    }
}
