/*
 * Builds small fake fonts and collections in memory and checks how single fonts are taken out of
 * them, either as a copy or through a mapped file, and how a system font is picked from a text
 * listing. FakeFont makes a font, BuildCollection joins several, and Tables reads a result back so
 * it can be compared with the font that went in. The malformed cases start from a valid collection
 * and damage one thing at a time, and must end in InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;
using Quillmoor.Desktop.Window;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>Font collections and fontconfig answers, on bytes and strings only (no window).</summary>
public sealed class FontFileTests
{
    /// <summary>A minimal sfnt: the directory and tables of the given tags filled with a byte pattern.</summary>
    internal static byte[] FakeFont(uint version, params (string Tag, int Length, byte Fill)[] tables)
    {
        // The directory is a 12-byte header and 16 bytes for each table, so three tables start
        // their data at byte 60.
        var dir = 12 + 16 * tables.Length;
        // Each table is padded to a multiple of four: 37 bytes take up 40. The record still stores
        // the unpadded length.
        var size = dir + tables.Sum(t => (t.Length + 3) & ~3);
        var font = new byte[size];
        BinaryPrimitives.WriteUInt32BigEndian(font, version);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), (ushort)tables.Length);
        var at = dir;
        for (var i = 0; i < tables.Length; i++)
        {
            var rec = 12 + 16 * i;
            Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(font, rec);
            // Checksums use all 32 bits.
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(rec + 4), 0xF0000000u + (uint)i);
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(rec + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(rec + 12), (uint)tables[i].Length);
            // The pattern wraps past 255, so a fill of 11 over 250 bytes ends at 4.
            for (var k = 0; k < tables[i].Length; k++) font[at + k] = (byte)(tables[i].Fill + k);
            at += (tables[i].Length + 3) & ~3;
        }
        return font;
    }

    /// <summary>Puts stand-alone fonts into one collection the way collection files are laid out.</summary>
    internal static byte[] BuildCollection(params byte[][] fonts)
    {
        // All directories come before all table data. Three fonts with 3, 2 and 4 tables give a
        // 24-byte header and directories of 60, 44 and 76 bytes, so the data starts at 204.
        var header = 12 + 4 * fonts.Length;
        var dirSizes = fonts.Select(f => 12 + 16 * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4))).ToArray();
        var dataStart = header + dirSizes.Sum();
        using var data = new MemoryStream();
        var output = new byte[dataStart];
        BinaryPrimitives.WriteUInt32BigEndian(output, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(8), (uint)fonts.Length);
        var dirAt = header;
        for (var f = 0; f < fonts.Length; f++)
        {
            var font = fonts[f];
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + 4 * f), (uint)dirAt);
            font.AsSpan(0, 12).CopyTo(output.AsSpan(dirAt));
            var n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            for (var i = 0; i < n; i++)
            {
                var rec = 12 + 16 * i;
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12));
                // The record is copied whole and then only its offset is replaced; tag, checksum
                // and length stay as they were.
                font.AsSpan(rec, 16).CopyTo(output.AsSpan(dirAt + rec));
                // Offsets count from the start of the collection, not of the member. This must run
                // before the table is written, while data.Length is still the place where the
                // table will begin.
                BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(dirAt + rec + 8), (uint)(dataStart + data.Length));
                data.Write(font, offset, length);
                while (data.Length % 4 != 0) data.WriteByte(0);
            }
            dirAt += dirSizes[f];
        }
        return output.Concat(data.ToArray()).ToArray();
    }

    private static Dictionary<string, byte[]> Tables(byte[] font)
    {
        var n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var result = new Dictionary<string, byte[]>();
        for (var i = 0; i < n; i++)
        {
            var rec = 12 + 16 * i;
            var tag = Encoding.ASCII.GetString(font, rec, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12));
            // Fails the test with the table's name if an offset is unaligned or the table runs
            // past the end, before the slice below could throw.
            Assert.True(offset % 4 == 0 && offset + length <= font.Length, $"table {tag} at {offset}+{length}");
            result[tag] = font.AsSpan(offset, length).ToArray();
        }
        return result;
    }

    /// <summary>
    /// Every member has a cmap table, but with its own length and fill, so a table taken from the
    /// wrong member shows up in the comparison.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_member_of_a_collection_comes_out_as_a_font_with_exactly_its_own_tables(int index)
    {
        var fonts = new[]
        {
            FakeFont(0x00010000, ("cmap", 37, 1), ("glyf", 100, 50), ("head", 54, 9)),
            FakeFont(0x4F54544F, ("CFF ", 77, 3), ("cmap", 13, 200)),
            FakeFont(0x00010000, ("OS/2", 96, 7), ("cmap", 5, 90), ("hmtx", 1, 4), ("name", 250, 11)),
        };
        var collection = BuildCollection(fonts);
        Assert.True(TrueTypeCollection.IsCollection(collection));
        Assert.Equal(3, TrueTypeCollection.FontCount(collection));

        var extracted = TrueTypeCollection.ExtractFont(collection, index);
        Assert.False(TrueTypeCollection.IsCollection(extracted));
        Assert.Equal(fonts[index].AsSpan(0, 4).ToArray(), extracted.AsSpan(0, 4).ToArray());
        Assert.Equal(index == 1, TrueTypeCollection.IsCff(extracted));
        var want = Tables(fonts[index]);
        var got = Tables(extracted);
        // The names are sorted because only the set of tables matters here, not their order in the
        // directory.
        Assert.Equal(want.Keys.Order(), got.Keys.Order());
        foreach (var (tag, bytes) in want) Assert.Equal(bytes, got[tag]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_member_mapped_in_place_reads_as_its_own_font_and_the_file_is_left_as_it_was(int index)
    {
        var fonts = new[]
        {
            FakeFont(0x00010000, ("cmap", 37, 1), ("glyf", 100, 50), ("head", 54, 9)),
            FakeFont(0x4F54544F, ("CFF ", 77, 3), ("cmap", 13, 200)),
            FakeFont(0x00010000, ("OS/2", 96, 7), ("cmap", 5, 90), ("hmtx", 1, 4), ("name", 250, 11)),
        };
        var collection = BuildCollection(fonts);
        var path = Path.Combine(Directory.CreateTempSubdirectory("quillmoor-font-").FullName, "all.ttc");
        File.WriteAllBytes(path, collection);
        try
        {
            using (var mapped = MappedFont.Open(path, index))
            {
                var view = mapped.Span.ToArray();
                // The view spans the whole collection, yet Tables reads it from byte 0 as a single
                // font. The member's header and directory therefore have to appear at the front,
                // while its table offsets still point into the file.
                Assert.Equal(collection.Length, mapped.Length);
                Assert.False(TrueTypeCollection.IsCollection(view));
                Assert.Equal(index == 1, TrueTypeCollection.IsCff(view));
                var want = Tables(fonts[index]);
                var got = Tables(view);
                Assert.Equal(want.Keys.Order(), got.Keys.Order());
                foreach (var (tag, bytes) in want) Assert.Equal(bytes, got[tag]);
            }
            // Making the member readable from byte 0 changes what the view shows, and none of that
            // may reach the disk.
            Assert.Equal(collection, File.ReadAllBytes(path));

            // A plain font maps as it is, for index 0 only; what is not a font is refused.
            File.WriteAllBytes(path, fonts[0]);
            using (var plain = MappedFont.Open(path, 0)) Assert.Equal(fonts[0], plain.Span.ToArray());
            Assert.Throws<InvalidDataException>(() => MappedFont.Open(path, 1));
            // Cut off inside the last member's tables.
            File.WriteAllBytes(path, collection[..(collection.Length - 100)]);
            // The file now ends inside the 250-byte name table of member 2, with its directory
            // intact, so only a check of the table's range can notice.
            Assert.Throws<InvalidDataException>(() => MappedFont.Open(path, 2));
            File.WriteAllBytes(path, []);
            Assert.Throws<InvalidDataException>(() => MappedFont.Open(path, 0));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    /// <summary>
    /// The collection used here is 540 bytes long: a 20-byte header, directories of 44 and 28
    /// bytes, then table data from byte 92.
    /// </summary>
    [Fact]
    public void Malformed_collections_are_refused_with_invalid_data()
    {
        var collection = BuildCollection(FakeFont(0x00010000, ("cmap", 40, 1), ("glyf", 400, 2)), FakeFont(0x00010000, ("cmap", 8, 3)));

        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFont(collection, 2));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFont(collection, -1));
        // Cut off inside the first member's table data.
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFont(collection[..(collection.Length - 420)], 0));
        // A table that claims to run past the end of the file.
        var lying = (byte[])collection.Clone();
        var firstDir = (int)BinaryPrimitives.ReadUInt32BigEndian(lying.AsSpan(12));
        // The first 12 skips the directory's header and the second reaches the length in its first
        // record. Added to the table's offset of 92, this length goes beyond int.MaxValue, so a
        // range check summed in int would wrap to a negative number and let it pass.
        BinaryPrimitives.WriteUInt32BigEndian(lying.AsSpan(firstDir + 12 + 12), 0x7FFFFFF0);
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFont(lying, 0));
        // A font count far beyond the header.
        var counted = (byte[])collection.Clone();
        // A header for 5000 fonts would need 20,012 bytes. Member 0 itself is still intact, so it
        // is the count that must cause the refusal.
        BinaryPrimitives.WriteUInt32BigEndian(counted.AsSpan(8), 5000);
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFont(counted, 0));
    }

    [Fact]
    public void A_plain_font_passes_through_for_index_zero_only()
    {
        var font = FakeFont(0x00010000, ("cmap", 20, 1));
        // The very same array comes back, not a copy, so a caller that changes the result changes
        // its input too.
        Assert.Same(font, TrueTypeCollection.ExtractFont(font, 0));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFont(font, 1));
    }

    [Fact]
    public void The_cjk_pick_prefers_a_regular_existing_font_and_reads_the_index()
    {
        var dir = Directory.CreateTempSubdirectory("quillmoor-fonts-");
        try
        {
            // The file holds a single zero byte, so the pick can't depend on the contents being a
            // real font.
            string Touch(string name)
            {
                var p = Path.Combine(dir.FullName, name);
                File.WriteAllBytes(p, new byte[] { 0 });
                return p;
            }
            var bold = Touch("b-bold.ttc");
            var regular = Touch("c-regular.ttc");
            var other = Touch("d-regular.otf");
            var listing = string.Join('\n',
                $"{bold}#0#Bold",
                "garbage line",
                $"{Path.Combine(dir.FullName, "a-missing.ttf")}#0#Regular",
                $"{other}#0#Regular,標準",
                $"{regular}#{(1 << 16) | 2}#Regular",
                $"{Touch("e.pcf")}#0#Regular",
                "");

            // The expected font stands after d-regular.otf in the listing, so the first regular
            // line does not simply win. Its index is written as 65538, of which only the low 16
            // bits count, giving 2.
            Assert.Equal(new FontFile(regular, 2), FontDiscovery.Pick(listing));
            // A bold font is still taken when nothing better is listed.
            Assert.Equal(new FontFile(bold, 0), FontDiscovery.Pick($"{bold}#0#Bold\n"));
            Assert.Null(FontDiscovery.Pick(""));
            Assert.Null(FontDiscovery.Pick(null));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_missing_tool_finds_nothing_instead_of_throwing()
    {
        // The random suffix makes sure no such program exists on the machine. Pick accepts the
        // null that comes back and answers null itself.
        Assert.Null(FontDiscovery.Run("quillmoor-no-such-tool-" + Guid.NewGuid().ToString("N")));
    }
}
