/*
 * Writes a greyscale image as a PNG: the signature, then a header chunk, one data chunk and an end
 * chunk. EncodeGray builds the bodies, and WriteChunk frames them with a length and a CRC taken
 * from the table built when the type is first used.
 */
using System.IO.Compression;
using System.Text;

namespace Quillmoor.Desktop.Tests.Text;

/// <summary>Minimal 8-bit greyscale PNG writer, for eyeballing rasterised glyphs.</summary>
internal static class PngPreview
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes a row-major greyscale image (one byte per pixel) as PNG.</summary>
    public static byte[] EncodeGray(byte[] pixels, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels.Length != width * height)
            throw new ArgumentException("Pixel count does not match width * height.", nameof(pixels));

        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8;  // bit depth
        header[9] = 0;  // colour type: greyscale
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);

        using var compressed = new MemoryStream();
        // Disposed before the bytes are taken, because closing it writes the last compressed block
        // and the checksum.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                zlib.WriteByte(0); // filter: none
                zlib.Write(pixels, y * width, width);
            }
        }

        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>CRC-32 (ISO-HDLC polynomial, as PNG uses) over <paramref name="data"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        // The low byte of the running value, mixed with the next data byte, picks the table entry,
        // which does eight bit steps at once.
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// The CRC covers the type and the data but not the length, so those two are joined in one
    /// buffer and the length is written separately.
    /// </summary>
    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var typeBytes = Encoding.ASCII.GetBytes(type);
        var word = new byte[4];
        WriteBigEndian(word, 0, (uint)data.Length);
        output.Write(word);

        var crcInput = new byte[4 + data.Length];
        typeBytes.CopyTo(crcInput, 0);
        data.CopyTo(crcInput, 4);
        output.Write(crcInput);

        WriteBigEndian(word, 0, Crc32(crcInput));
        output.Write(word);
    }

    /// <summary>
    /// PNG stores numbers with the high byte first: 258 becomes 0, 0, 1, 2.
    /// </summary>
    private static void WriteBigEndian(byte[] buffer, int offset, uint value)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Runs the eight bit steps for one byte value. For 128, seven shifts bring the bit
            // down to 1 and the eighth gives 0xEDB88320.
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }
}
