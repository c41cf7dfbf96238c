using System.Security.Cryptography;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Tests.Content;

/// <summary>The game's pictures at one pixel per canvas unit, and painted at a higher density.</summary>
public sealed class ArtDensityTests
{
    // Every picture of the game at 1x, as painted before pictures had a pixel scale: a change to
    // the painters must leave the 1x art exactly as it was.
    private const string OneTimesHash = "AECBCE315F0BACC76694E4F7F4CCC4686FCF0CE79ECE0946DB3674F0DD785317";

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
}
