/*
 * Checks Sha256.Hash in two ways: against fixed hex digests of short ASCII texts, and against the
 * runtime's SHA256.HashData on repeatable random bytes. The second covers lengths for which no
 * digest is written down.
 */
using System.Security.Cryptography;
using System.Text;
using Quillmoor.Desktop.Replays;

namespace Quillmoor.Desktop.Tests.Replays;

public sealed class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Known_digests(string text, string hex) =>
        Assert.Equal(hex, Convert.ToHexStringLower(Sha256.Hash(Encoding.ASCII.GetBytes(text))));

    [Fact]
    public void Agrees_with_the_runtime_at_every_length_around_the_block_edges()
    {
        // The padding takes one block or two depending on the tail: 55, 56 and 63, 64 are the edges.
        var random = new Random(5);
        // 119 and 120 are 55 and 56 plus one 64-byte block, so the padding edge is met again after
        // a full block.
        foreach (var n in (int[])[1, 54, 55, 56, 57, 63, 64, 65, 119, 120, 127, 128, 129, 1000, 65_537])
        {
            var data = new byte[n];
            random.NextBytes(data);
            Assert.Equal(SHA256.HashData(data), Sha256.Hash(data));
        }
    }
}
