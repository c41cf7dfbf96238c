using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content.Art;

namespace Quillmoor.Game.Tests.Content;

public class BackgroundArtTests
{
    private static readonly Lazy<PictureLibrary> Painted = ArtFixture.PaintedOnce(BossArt.Paint);

    /// <summary>
    /// A cloud's quad is blended pixel by pixel over most of the field, so its picture holds the
    /// puff with one clear pixel around it: ink on an edge would show the picture's border as a
    /// hard line, clear rows beyond that one are blended for nothing.
    /// </summary>
    [Fact]
    public void The_cloud_picture_is_its_puff_with_one_clear_pixel_around_it()
    {
        var p = ArtFixture.Get(Painted, BossArt.CloudPuff);
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = 0; y < p.Height; y++)
            for (var x = 0; x < p.Width; x++)
            {
                if (p[x, y].A == 0) continue;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        Assert.Equal((1, 1, p.Width - 2, p.Height - 2), (x0, y0, x1, y1));

        // Shown at the size its pixels ask for: not squashed.
        var size = BossArt.WorldSize[BossArt.CloudPuff];
        Assert.InRange(p.Width / (float)p.Height / (size.X / size.Y), 0.98f, 1.02f);
    }
}
