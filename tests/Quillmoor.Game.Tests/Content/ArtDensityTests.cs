using System.Security.Cryptography;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content.Art;

namespace Quillmoor.Game.Tests.Content;

/// <summary>The game's pictures at one pixel per canvas unit, and painted at a higher density.</summary>
public sealed class ArtDensityTests
{
    // Every picture of the game at 1x, as painted before pictures had a pixel scale (with the
    // cloud puff trimmed to its ovals since): a change to the painters must leave the 1x art
    // exactly as it was.
    private const string OneTimesHash = "0C0FEBEA8E7D475DE0422E1BBADE9921A4F6FB83E8B9F6EF79D9AC15D4D3D3F4";

    private static string HashOf(PictureLibrary library)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var p in library.All)
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes($"{p.Name}:{p.Width}x{p.Height};"));
            sha.AppendData(p.Pixels);
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    [Fact]
    public void Pictures_at_one_times_are_byte_for_byte_what_they_were()
    {
        var library = new PictureLibrary();
        GameSetup.PaintArt(library);
        Assert.Equal(OneTimesHash, HashOf(library));
    }

    private static readonly Lazy<PictureLibrary> OneTimes = ArtFixture.PaintedOnce(GameSetup.PaintArt);

    private static readonly Lazy<PictureLibrary> TwoTimes = new(() =>
    {
        var library = new PictureLibrary();
        library.PaintWith(GameSetup.PaintArt);
        library.SetScale(2f);
        return library;
    });

    /// <summary>Alpha of a 2× picture averaged over each 2 × 2 block: what it looks like at 1×.</summary>
    private static double MeanAlphaDifferenceFromHalved(Picture twice, Picture once)
    {
        double sum = 0;
        for (var y = 0; y < once.PixelHeight; y++)
            for (var x = 0; x < once.PixelWidth; x++)
            {
                var a = (twice[2 * x, 2 * y].A + twice[2 * x + 1, 2 * y].A + twice[2 * x, 2 * y + 1].A + twice[2 * x + 1, 2 * y + 1].A) / 4.0;
                sum += Math.Abs(a - once[x, y].A);
            }
        return sum / (once.PixelWidth * once.PixelHeight);
    }

    [Fact]
    public void At_two_times_every_picture_keeps_its_size_in_units_and_its_shape_only_with_more_pixels()
    {
        var once = OneTimes.Value;
        var twice = TwoTimes.Value;
        Assert.Equal(once.All.Select(p => p.Name), twice.All.Select(p => p.Name));
        var worst = new List<string>();
        foreach (var p1 in once.All)
        {
            var p2 = twice.Get(p1.Name)!;
            Assert.Equal((p1.Width, p1.Height), (p2.Width, p2.Height));
            if (p2.Scale == 1f)
            {
                // Painted pixel by pixel and kept at 1×: the same picture.
                Assert.True(p1.Pixels.AsSpan().SequenceEqual(p2.Pixels), $"{p1.Name} kept at 1× differs");
                continue;
            }
            Assert.Equal(2f, p2.Scale);
            Assert.Equal((2 * p1.Width, 2 * p1.Height), (p2.PixelWidth, p2.PixelHeight));
            // A shape put in the wrong place, a quarter painted, a loop still walking units: all
            // show as alpha that does not match the 1× picture once halved.
            var diff = MeanAlphaDifferenceFromHalved(p2, p1);
            if (diff > 6) worst.Add($"{p1.Name}: {diff:0.0}");
        }
        Assert.True(worst.Count == 0, "pictures at 2× unlike their 1× selves: " + string.Join(", ", worst));
    }

    /// <summary>How sharp the outline is: the mean squared step of alpha between neighbouring pixels.</summary>
    private static double Sharpness(Func<int, int, byte> alpha, int w, int h)
    {
        double sum = 0;
        for (var y = 0; y < h - 1; y++)
            for (var x = 0; x < w - 1; x++)
            {
                var a = alpha(x, y);
                double dx = alpha(x + 1, y) - a, dy = alpha(x, y + 1) - a;
                sum += dx * dx + dy * dy;
            }
        return sum / (w * h);
    }

    [Theory]
    [InlineData(ArtNames.Ship)]
    [InlineData(CombatArtNames.ChickenPlainMid)]
    [InlineData(BossArt.Hen)]
    [InlineData(MenuArt.Settings)]
    public void A_sprite_painted_at_two_times_has_sharper_edges_than_its_one_times_picture_stretched(string name)
    {
        var p1 = ArtFixture.Get(OneTimes, name);
        var p2 = ArtFixture.Get(TwoTimes, name);
        int w = p2.PixelWidth, h = p2.PixelHeight;
        // The 1× picture stretched bilinearly to the 2× pixels, as the renderer did before.
        byte Stretched(int x, int y)
        {
            var u = Math.Clamp((x + 0.5f) / 2f - 0.5f, 0f, p1.PixelWidth - 1f);
            var v = Math.Clamp((y + 0.5f) / 2f - 0.5f, 0f, p1.PixelHeight - 1f);
            int u0 = (int)u, v0 = (int)v, u1 = Math.Min(u0 + 1, p1.PixelWidth - 1), v1 = Math.Min(v0 + 1, p1.PixelHeight - 1);
            float fu = u - u0, fv = v - v0;
            var top = p1[u0, v0].A * (1 - fu) + p1[u1, v0].A * fu;
            var bottom = p1[u0, v1].A * (1 - fu) + p1[u1, v1].A * fu;
            return (byte)MathF.Round(top * (1 - fv) + bottom * fv);
        }
        var stretched = Sharpness(Stretched, w, h);
        var painted = Sharpness((x, y) => p2[x, y].A, w, h);
        Assert.True(painted > 1.5 * stretched, $"{name} at 2× is not sharper: {painted:0} against {stretched:0} stretched");
    }
}
