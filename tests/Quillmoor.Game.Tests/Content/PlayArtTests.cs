/*
 * Checks the painted play art pixel by pixel, and the drawing primitives it is made with.
 * PlayArtTests reads finished pictures from one lazily painted library that its tests share and
 * only read, and looks at alpha, borders and symmetry. PainterPrimitiveTests draws small pictures
 * of its own through Paint and compares them with known distances, with another way of filling the
 * same shape, or with the source picture. Tolerances appear where two methods may round
 * differently; copies and mirrored pictures have to match exactly.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content.Art;

namespace Quillmoor.Game.Tests.Content;

public class PlayArtTests
{
    /// <summary>
    /// Taken from the ArtNames type, so the ink test follows that type and needs no list of its
    /// own.
    /// </summary>
    private static readonly string[] Names = ArtFixture.NamesOf(typeof(ArtNames));

    /// <summary>
    /// Painted on first use and then kept, since several tests read the same pictures. A test that
    /// drew on one would change what the others see.
    /// </summary>
    private static readonly Lazy<PictureLibrary> Painted = ArtFixture.PaintedOnce(PlayArt.Paint);

    private static Picture Get(string name) => ArtFixture.Get(Painted, name);

    [Fact]
    public void Every_art_name_is_painted_with_visible_ink()
    {
        // Without this an empty name list would let the loop below pass with nothing checked.
        Assert.NotEmpty(Names);
        foreach (var name in Names)
        {
            var p = Get(name);
            Assert.True(p.Width > 0 && p.Height > 0, name);
            var inked = 0;
            // Pixels are four bytes each with alpha last, so the walk starts at 3 and goes on in
            // fours.
            for (var i = 3; i < p.Pixels.Length; i += 4)
                if (p.Pixels[i] >= 64) inked++;
            // At least one pixel in fifty has to be clearly visible: a 100 × 100 picture needs 200
            // of them.
            Assert.True(inked >= p.Width * p.Height / 50, $"'{name}' has only {inked} clearly visible pixels");
        }
    }

    /// <summary>
    /// Floating sprites fade out before their picture's edge (a cut-off glow shows as a hard line
    /// when scaled); stretched interface pictures at least keep their rounded corners clear.
    /// </summary>
    [Theory]
    [InlineData(ArtNames.Star, true)]
    [InlineData(ArtNames.Ship, true)]
    [InlineData(ArtNames.ShipFlame, true)]
    [InlineData(ArtNames.GunStyle1, true)]
    [InlineData(ArtNames.GunStyle2, true)]
    [InlineData(ArtNames.GunStyle3, true)]
    [InlineData(ArtNames.GunStyle4, true)]
    [InlineData(ArtNames.PowerAura, true)]
    [InlineData(ArtNames.PowerFlameLeft, true)]
    [InlineData(ArtNames.PowerFlameRight, true)]
    [InlineData(ArtNames.Shield, true)]
    [InlineData(ArtNames.Heart, true)]
    [InlineData(ArtNames.RocketIcon, true)]
    [InlineData(ArtNames.RocketButton, true)]
    [InlineData(ArtNames.Title, true)]
    [InlineData(ArtNames.Panel, false)]
    [InlineData(ArtNames.MenuButton, false)]
    public void Sprites_leave_their_edges_clear(string name, bool wholeBorder)
    {
        var p = Get(name);
        // These are the last valid indices, not the sizes, which is why the loops below run with
        // <=.
        int w = p.Width - 1, h = p.Height - 1;
        foreach (var (x, y) in new[] { (0, 0), (w, 0), (0, h), (w, h) })
            Assert.True(p[x, y].A == 0, $"'{name}' corner ({x}, {y}) has alpha {p[x, y].A}");
        if (!wholeBorder) return;
        // Finds the strongest alpha along all four sides. The corners are visited twice, which
        // does no harm to a maximum.
        var worst = 0;
        for (var x = 0; x <= w; x++) worst = Math.Max(worst, Math.Max(p[x, 0].A, p[x, h].A));
        for (var y = 0; y <= h; y++) worst = Math.Max(worst, Math.Max(p[0, y].A, p[w, y].A));
        // An alpha of 6 out of 255 is about 2 %, too faint to show as an edge.
        Assert.True(worst <= 6, $"'{name}' reaches its border (alpha {worst})");
    }

    [Fact]
    public void Backgrounds_cover_what_they_are_stretched_over()
    {
        var sky = Get(ArtNames.SkyBackground);
        // One pixel that is not fully opaque would let whatever lies behind the sky show through.
        for (var i = 3; i < sky.Pixels.Length; i += 4) Assert.Equal(255, sky.Pixels[i]);

        // The HUD strip is solid along the top and fades out at its bottom edge.
        var bar = Get(ArtNames.HudBar);
        for (var x = 0; x < bar.Width; x++)
        {
            Assert.InRange(bar[x, 0].A, 160, 255);
            Assert.InRange(bar[x, bar.Height - 1].A, 0, 12);
            // The middle row has to be the same colour in each column, so stretching the strip
            // sideways cannot show there.
            Assert.Equal(bar[0, bar.Height / 2], bar[x, bar.Height / 2]);
        }
    }

    [Fact]
    public void Ship_is_symmetric_and_the_wing_flames_mirror_each_other()
    {
        var ship = Get(ArtNames.Ship);
        // Only alpha is compared, with a play of 8 either way, so shading may differ between the
        // halves. Column 0 is held against the last column, and so on inward; a middle column has
        // no partner and is skipped.
        for (var y = 0; y < ship.Height; y++)
            for (var x = 0; x < ship.Width / 2; x++)
                Assert.InRange(ship[x, y].A - ship[ship.Width - 1 - x, y].A, -8, 8);

        var left = Get(ArtNames.PowerFlameLeft);
        var right = Get(ArtNames.PowerFlameRight);
        // The sizes are checked first because the mirrored index below is computed from the right
        // picture's width. Unlike the ship, the flames have to match exactly, colour included.
        Assert.Equal((right.Width, right.Height), (left.Width, left.Height));
        for (var y = 0; y < left.Height; y++)
            for (var x = 0; x < left.Width; x++)
                Assert.Equal(right[right.Width - 1 - x, y], left[x, y]);
    }
}

/// <summary>The distance-field and picture-drawing primitives the play art is painted with.</summary>
public class PainterPrimitiveTests
{
    private static Picture Paint(int w, int h, Action<Painter> paint)
    {
        var p = new Picture("t", w, h);
        paint(new Painter(p));
        return p;
    }

    /// <summary>
    /// Values are negative inside a shape, zero on its outline and positive outside. For the box,
    /// (13, 14) lies 3 and 4 past the corner, so 5. The rounded box measures from its corner centre
    /// (8, 8): the point (12, 12) is 5.656854 away, less the radius 2 gives 3.656854. A segment has
    /// no inside, and (-4, 0) is measured to its nearer end.
    /// </summary>
    [Theory]
    [InlineData("circle", 18f, 10f, 3f)]
    [InlineData("circle", 10f, 10f, -5f)]
    [InlineData("box", 5f, 5f, -5f)]
    [InlineData("box", 15f, 5f, 5f)]
    [InlineData("box", 13f, 14f, 5f)]
    [InlineData("rounded box", 12f, 12f, 3.656854f)]
    [InlineData("polygon", 5f, 5f, -5f)]
    [InlineData("polygon", 15f, 5f, 5f)]
    [InlineData("polygon", 13f, 14f, 5f)]
    [InlineData("ellipse", 16f, 0f, 6f)]
    [InlineData("ellipse", 0f, -9f, 5f)]
    [InlineData("segment", 5f, 3f, 3f)]
    [InlineData("segment", -4f, 0f, 4f)]
    public void Distance_helpers_are_signed_distances(string shape, float x, float y, float expected)
    {
        Vector2[] square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        var d = shape switch
        {
            "circle" => Painter.CircleDistance(x, y, 10, 10, 5),
            "box" => Painter.RoundedRectDistance(x, y, 0, 0, 10, 10, 0),
            "rounded box" => Painter.RoundedRectDistance(x, y, 0, 0, 10, 10, 2),
            "polygon" => Painter.PolygonDistance(square, x, y),
            "ellipse" => Painter.EllipseDistance(x, y, 0, 0, 10, 4),
            _ => Painter.SegmentDistance(x, y, 0, 0, 10, 0),
        };
        Assert.Equal(expected, d, 3);
    }

    /// <summary>
    /// One sample per pixel from the distance should cover what the 4 × 4 sampled fill covers, and
    /// skipping far blocks must not lose any of it, thin shapes across block corners included.
    /// </summary>
    [Fact]
    public void FillDistance_covers_what_the_sampled_fill_covers()
    {
        var white = Rgba.White;
        var sampled = Paint(48, 48, p =>
        {
            p.Circle(20.3f, 22.7f, 13.4f, white);
            p.Line(2, 46, 46, 3, 1.2f, white);
        });
        var field = Paint(48, 48, p =>
        {
            p.FillDistance(0, 0, 48, 48, (x, y) => Painter.CircleDistance(x, y, 20.3f, 22.7f, 13.4f), white);
            p.FillDistance(0, 0, 48, 48, (x, y) => Painter.SegmentDistance(x, y, 2, 46, 46, 3) - 0.6f, white);
        });
        long a = 0, b = 0;
        for (var y = 0; y < 48; y++)
            for (var x = 0; x < 48; x++)
            {
                // Single edge pixels may differ by up to 70, as one sample there only estimates
                // the coverage; the sums below have to agree within 3 %, so the errors must not
                // all lean one way.
                Assert.InRange(field[x, y].A - sampled[x, y].A, -70, 70);
                a += field[x, y].A;
                b += sampled[x, y].A;
            }
        Assert.InRange(a / (double)b, 0.97, 1.03);
    }

    [Fact]
    public void FillDistance_leaves_pixels_whose_distance_is_not_a_number()
    {
        var blue = new Rgba(20, 40, 200);
        var p = Paint(16, 16, q =>
        {
            q.Clear(blue);
            // Ordered comparisons with NaN are all false, so a fill that only skips large
            // distances would paint these pixels. The left half is NaN and must keep its blue,
            // while the right half lies 4 inside and must be painted.
            q.FillDistance(0, 0, 16, 16, (x, _) => x < 8 ? float.NaN : -4f, new Rgba(200, 10, 10));
        });
        Assert.Equal(blue, p[3, 5]);
        Assert.Equal(new Rgba(200, 10, 10), p[12, 5]);
    }

    [Fact]
    public void DrawPicture_copies_at_its_own_size_turns_and_tints()
    {
        // One opaque pixel in a corner and one half-transparent pixel off the diagonal: no turn or
        // mirroring maps this pattern onto itself.
        var source = Paint(8, 8, p =>
        {
            p.Blend(0, 0, new Rgba(250, 40, 40), 1f);
            p.Blend(5, 6, new Rgba(40, 250, 40, 128), 1f);
        });

        // Drawn around its own centre (4, 4) at scale 1, without a turn and with a white tint, so
        // each pixel has to land where it came from.
        var copy = Paint(8, 8, p => p.DrawPicture(source, 4, 4, 1f, 0f, Rgba.White));
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                Assert.Equal(source[x, y], copy[x, y]);

        // A quarter turn clockwise takes the top-left pixel to the top right.
        var turned = Paint(8, 8, p => p.DrawPicture(source, 4, 4, 1f, 90f, Rgba.White));
        // Measured from the centre, the pixel's middle moves from (-3.5, -3.5) to (3.5, -3.5),
        // which is column 7 of row 0.
        Assert.Equal(new Rgba(250, 40, 40), turned[7, 0]);
        Assert.Equal(0, turned[0, 0].A);

        // A dark tint keeps the shape and its alpha (scaled), not the colour.
        var shadow = Paint(8, 8, p => p.DrawPicture(source, 4, 4, 1f, 0f, new Rgba(0, 0, 0, 128)));
        Assert.Equal(new Rgba(0, 0, 0, 128), shadow[0, 0]);
        Assert.Equal(new Rgba(0, 0, 0, 64), shadow[5, 6]);
    }
}
