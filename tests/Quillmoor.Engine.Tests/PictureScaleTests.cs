using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Engine.Tests;

/// <summary>Pictures painted at a pixel scale: shapes in canvas units, edges as sharp as the pixels.</summary>
public sealed class PictureScaleTests
{
    private static readonly Rgba Ink = new(240, 200, 60);

    // How far the halved 2× alpha may be from the 1× alpha, as a share of the ink: a shape in the
    // wrong place or at the wrong size is off by far more. A picture drawn into a picture is
    // sampled bilinearly from texels of their own size, so its 1× edge is softer still.
    public static TheoryData<string, double> Shapes => new()
    {
        { "circle", 0.04 }, { "ring", 0.04 }, { "polygon", 0.04 }, { "distance", 0.04 },
        { "soft distance", 0.04 }, { "gradient", 0.04 }, { "picture", 0.1 },
    };

    private static void Paint(Painter p, string shape)
    {
        switch (shape)
        {
            case "circle": p.Circle(13, 11, 7.5f, Ink); break;
            case "ring": p.Ring(16, 16, 10, 3, Ink); break;
            case "polygon": p.Polygon(new[] { new Vector2(3, 4), new Vector2(28, 9), new Vector2(12, 29) }, Ink); break;
            case "distance": p.FillDistance(0, 0, 32, 32, (x, y) => Painter.RoundedRectDistance(x, y, 4, 6, 22, 18, 5), Ink); break;
            case "soft distance": p.FillDistance(0, 0, 32, 32, (x, y) => Painter.CircleDistance(x, y, 16, 16, 9), Ink, 5f); break;
            case "gradient": p.RadialGradient(12, 18, 11, Ink, Ink with { A = 0 }); break;
            case "picture":
                var dot = new Picture("dot", 12, 12, p.Scale);
                new Painter(dot).Circle(6, 6, 5, Ink);
                p.DrawPicture(dot, 18, 14, 1.5f, 30f, Rgba.White);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_at_two_times_is_the_one_times_shape_with_four_pixels_for_each(string shape, double tolerance)
    {
        var once = new Picture("once", 32, 32);
        var twice = new Picture("twice", 32, 32, 2f);
        Paint(new Painter(once), shape);
        Paint(new Painter(twice), shape);
        Assert.Equal((64, 64), (twice.PixelWidth, twice.PixelHeight));
        double diff = 0, ink = 0;
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
            {
                var a = (twice[2 * x, 2 * y].A + twice[2 * x + 1, 2 * y].A + twice[2 * x, 2 * y + 1].A + twice[2 * x + 1, 2 * y + 1].A) / 4.0;
                diff += Math.Abs(a - once[x, y].A);
                ink += once[x, y].A;
            }
        Assert.True(ink > 0, "nothing painted");
        Assert.True(diff / ink < tolerance, $"{shape}: halved 2× alpha differs from 1× by {diff / ink:P1} of the ink");
    }

    /// <summary>Pixels of one row strictly between clear and opaque, across a left edge at x = 8 units.</summary>
    private static int RampAcross(float scale, float softness)
    {
        var p = new Picture("edge", 32, 4, scale);
        new Painter(p).FillDistance(0, 0, 32, 4, (x, _) => 8f - x, Ink, softness);
        var n = 0;
        for (var x = 0; x < p.PixelWidth; x++)
            if (p[x, 1].A is > 0 and < 255) n++;
        return n;
    }

    [Theory]
    [InlineData(1f, 1f, 1)]
    [InlineData(2f, 1f, 1)] // the antialiasing pixel stays one pixel: the edge is twice as sharp in units
    [InlineData(1f, 5f, 5)]
    [InlineData(2f, 5f, 9)] // blur beyond it is in units, so it keeps its look
    public void An_edge_ramp_is_one_pixel_of_antialiasing_and_the_rest_blur_in_units(float scale, float softness, int pixels)
    {
        Assert.InRange(RampAcross(scale, softness), pixels - 1, pixels + 1);
    }

    [Fact]
    public void A_library_paints_again_at_a_new_scale_and_keeps_pictures_added_otherwise()
    {
        var library = new PictureLibrary();
        var runs = 0;
        library.PaintWith(l => { runs++; l.Paint("disc", 20, 10, p => p.Circle(5, 5, 4, Ink)); });
        library.Add(new Picture("downloaded", 8, 8));
        Assert.False(library.SetScale(1f));
        Assert.Equal(1, runs);
        Assert.True(library.SetScale(2f));
        Assert.Equal(2, runs);
        var disc = library.Get("disc")!;
        Assert.Equal((20, 10, 40, 20), (disc.Width, disc.Height, disc.PixelWidth, disc.PixelHeight));
        Assert.Equal(1f, library.Get("downloaded")!.Scale);
        Assert.Equal(2, library.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => library.SetScale(float.NaN));
    }
}
