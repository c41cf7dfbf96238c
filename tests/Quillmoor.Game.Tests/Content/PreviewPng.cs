/*
 * Wraps ready-made pixel rows into a PNG byte array: signature, then the header, data and end
 * chunks, each written by Chunk with its length and checksum.
 */
using System.IO.Compression;
using System.Text;

namespace Quillmoor.Game.Tests.Content;

/// <summary>Minimal RGBA PNG encoder for the art previews (rows already prefixed with their filter byte).</summary>
internal static class PreviewPng
{
    /// <summary>
    /// CRC-32 table: each byte value is pushed through eight shifts, so Chunk can take a byte per
    /// lookup.
    /// </summary>
    private static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// The rows must hold height × (1 + 4 × width) bytes; a 2 × 3 picture needs 27.
    /// </summary>
    public static byte[] Encode(byte[] filteredRows, int width, int height)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);
        using var compressed = new MemoryStream();
        // The inner stream has to be disposed before ToArray, as that writes the end of the
        // compressed data; leaveOpen keeps the buffer usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(filteredRows);
        Chunk(output, "IDAT", compressed.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var word = new byte[4];
        BigEndian(word, 0, (uint)data.Length);
        s.Write(word);
        // The checksum covers type and data, but the length written above counts the data alone.
        var body = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(body, 0);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = 0xFFFFFFFFu;
        foreach (var b in body) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BigEndian(word, 0, crc ^ 0xFFFFFFFFu);
        s.Write(word);
    }

    private static void BigEndian(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }
}
