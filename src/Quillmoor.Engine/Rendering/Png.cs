using System.Buffers.Binary;
using System.Collections.Immutable;
using System.IO.Compression;
using Quillmoor.Engine.Services;

namespace Quillmoor.Engine.Rendering;

/// <summary>
/// Encodes pictures as PNG files: 8 bits a channel, no interlace, every row filtered "Up"
/// (screens are mostly flat colour and gradients, which that filter turns into runs of zeros).
/// </summary>
public static class Png
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Colour type 2: truecolour, three bytes a pixel, no alpha.</summary>
    public const byte ColourTypeRgb = 2;

    /// <summary>A 24-bit RGB PNG of <paramref name="image"/>.</summary>
    public static byte[] EncodeRgb(RgbImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentOutOfRangeException.ThrowIfLessThan(image.Width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(image.Height, 1);
        var stride = image.Width * 3;
        if (image.Pixels.Length != stride * image.Height)
            throw new ArgumentException($"{image.Pixels.Length} bytes do not make a {image.Width} x {image.Height} RGB picture", nameof(image));

        var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8;
        header[9] = ColourTypeRgb;
        // Compression, filter method and interlace are all 0.
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(image.Pixels, stride, image.Height));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static byte[] Compress(byte[] pixels, int stride, int height)
    {
        var packed = new MemoryStream(pixels.Length / 4 + 64);
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            row[0] = 2; // Up
            for (var y = 0; y < height; y++)
            {
                var at = y * stride;
                if (y == 0) pixels.AsSpan(0, stride).CopyTo(row.AsSpan(1));
                else
                    for (var i = 0; i < stride; i++) row[i + 1] = (byte)(pixels[at + i] - pixels[at - stride + i]);
                z.Write(row);
            }
        }
        return packed.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (var i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(data);
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>The CRC-32 of PNG chunks (and zip), table-driven.</summary>
    public static class Crc32
    {
        private static readonly ImmutableArray<uint> Table = MakeTable();

        private static ImmutableArray<uint> MakeTable()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return [.. t];
        }

        /// <summary>Runs the register over <paramref name="data"/>; start with all ones and invert at the end.</summary>
        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data) crc = Table[(int)((crc ^ b) & 0xFF)] ^ (crc >> 8);
            return crc;
        }

        public static uint Of(ReadOnlySpan<byte> data) => Update(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;
    }
}
