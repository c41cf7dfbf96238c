using System.Buffers.Binary;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// TrueType/OpenType collections (.ttc/.otc). The font loader only reads a single font that
/// starts at offset 0, so the chosen member is rebuilt as a stand-alone font: its table
/// directory first, then a copy of each of its tables. Every offset and length read from the
/// file is checked; a malformed file throws <see cref="InvalidDataException"/>.
/// </summary>
internal static class TrueTypeCollection
{
    private const uint CollectionTag = 0x74746366; // 'ttcf'
    private const int MaxTables = 512;

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    public static int FontCount(ReadOnlySpan<byte> data)
    {
        if (!IsCollection(data)) return 1;
        var n = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (n == 0 || n > 10_000 || 12 + 4L * n > data.Length) throw new InvalidDataException("bad font collection header");
        return (int)n;
    }

    /// <summary>True for CFF-flavoured fonts ('OTTO'), which want the .otf file type.</summary>
    public static bool IsCff(ReadOnlySpan<byte> font) =>
        font.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(font) == 0x4F54544F;

    /// <summary>
    /// The font at <paramref name="index"/> as stand-alone bytes; a plain font file (not a
    /// collection) is returned as it is for index 0.
    /// </summary>
    public static byte[] ExtractFont(byte[] data, int index)
    {
        if (!IsCollection(data))
        {
            if (index != 0) throw new InvalidDataException($"font index {index} asked of a single font");
            return data;
        }
        var (fontOffset, tables) = ReadMember(data, index);
        var dirLength = 12 + 16 * tables.Length;
        long total = dirLength;
        foreach (var t in tables) total += (t.Length + 3) & ~3;
        if (total > int.MaxValue) throw new InvalidDataException("font too large");

        var output = new byte[total];
        // Offset table: the member's own sfnt version and search fields.
        data.AsSpan(fontOffset, 12).CopyTo(output);
        var at = dirLength;
        for (var i = 0; i < tables.Length; i++)
        {
            var (tag, checksum, offset, length) = tables[i];
            var rec = 12 + 16 * i;
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec), tag);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec + 4), checksum);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec + 12), (uint)length);
            data.AsSpan(offset, length).CopyTo(output.AsSpan(at));
            at += (length + 3) & ~3;
        }
        return output;
    }

    /// <summary>
    /// Where the member at <paramref name="index"/> of a collection has its table directory, and its
    /// tables (offsets from the start of the file), each checked to lie inside the file.
    /// </summary>
    public static (int FontOffset, (uint Tag, uint Checksum, int Offset, int Length)[] Tables) ReadMember(ReadOnlySpan<byte> data, int index)
    {
        var count = FontCount(data);
        if ((uint)index >= (uint)count) throw new InvalidDataException($"font index {index} is not in a collection of {count}");

        var fontOffset = ReadU32(data, 12 + 4 * index);
        var numTables = ReadU16(data, fontOffset + 4);
        if (numTables == 0 || numTables > MaxTables) throw new InvalidDataException($"bad table count {numTables}");
        Check(data, fontOffset, 12 + 16 * numTables);

        var tables = new (uint Tag, uint Checksum, int Offset, int Length)[numTables];
        for (var i = 0; i < numTables; i++)
        {
            var rec = fontOffset + 12 + 16 * i;
            var tag = BinaryPrimitives.ReadUInt32BigEndian(data[rec..]);
            var checksum = BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 4)..]);
            var offset = ReadU32(data, rec + 8);
            var length = ReadU32(data, rec + 12);
            Check(data, offset, length);
            tables[i] = (tag, checksum, offset, length);
        }
        return (fontOffset, tables);
    }

    private static int ReadU16(ReadOnlySpan<byte> data, int offset)
    {
        Check(data, offset, 2);
        return BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);
    }

    /// <summary>An offset or length: must fit a non-negative int.</summary>
    private static int ReadU32(ReadOnlySpan<byte> data, int offset)
    {
        Check(data, offset, 4);
        var v = BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
        if (v > int.MaxValue) throw new InvalidDataException("offset out of range");
        return (int)v;
    }

    private static void Check(ReadOnlySpan<byte> data, int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > data.Length)
            throw new InvalidDataException($"font data out of range ({offset}+{length} of {data.Length})");
    }
}
