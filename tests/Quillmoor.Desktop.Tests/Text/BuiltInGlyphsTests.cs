/*
 * Checks the glyphs drawn by BuiltInGlyphs: which characters have one, how each mask fills its
 * cell, and that no two look nearly alike. The masks are square, row by row, with one coverage
 * byte per pixel, from 0 for empty to 255 for full ink. Strings are split by EnumerateCodepoints,
 * so that characters outside the basic plane count as one. A preview sheet of the glyphs is also
 * written as PNG through PngPreview and read back by DecodeGray, which parses the chunks on its
 * own instead of sharing the writer's layout code.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Quillmoor.Desktop.Text;

namespace Quillmoor.Desktop.Tests.Text;

public class BuiltInGlyphsTests
{
    /// <summary>
    /// The digits, spaces and colons in these are ASCII, which the test using them leaves out; just
    /// the Chinese characters must have a glyph.
    /// </summary>
    public static TheoryData<string> HudTexts => new()
    {
        "分数 : 12345",
        "关卡 : 3",
        "时间 : 42",
        "威力 : 2",
        "波 3 ",
        "波 : 7",
        "无尽",
    };

    /// <summary>
    /// Gives two cases per codepoint, sorted so that the cases keep the same order between runs.
    /// </summary>
    public static TheoryData<int, int> GlyphsAtSizes()
    {
        var data = new TheoryData<int, int>();
        foreach (int cp in BuiltInGlyphs.Codepoints.Order())
        {
            data.Add(cp, 32);
            data.Add(cp, 64);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(HudTexts))]
    public void Every_non_ascii_character_of_the_hud_texts_has_a_glyph(string text)
    {
        // 0x7F is the last ASCII code. The missing codepoints are turned back into text so that a
        // failure shows the characters themselves.
        var missing = EnumerateCodepoints(text)
            .Where(cp => cp > 0x7F && !BuiltInGlyphs.Has(cp))
            .Select(cp => char.ConvertFromUtf32(cp))
            .ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void Every_chinese_text_of_the_string_table_has_its_glyphs()
    {
        // Walks the table by its keys, so a new Chinese text with a character that has no glyph
        // fails here without this test being edited.
        var missing = Game.Content.Strings.Keys
            .Select(k => Game.Content.Strings.Show(k, Game.Content.Language.Chinese))
            .SelectMany(EnumerateCodepoints)
            .Where(cp => cp > 0x7F && !BuiltInGlyphs.Has(cp))
            .Distinct()
            .Select(cp => char.ConvertFromUtf32(cp))
            .ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void Codepoints_and_Has_agree_on_the_designed_set()
    {
        // The HUD's characters, then those of the menus and panels.
        var expected = EnumerateCodepoints("关卡分数时间威力波无尽" + "终下中主乐停出利动否商回图地场失始店开录戏振放效文新是暂最有未没游火片玩箭纪继续置胜言设试语败返退重音页升级次强化得到护盾免费金币观看视频购买在佳高奖励总计更多沙草原冰山法拖飞船或用方向键道具空格发射好自可能保打完即加载" + "确定取消闭已家名字个选排换秒后提示按任意前敌鸡王蛋公左右城每塔上又小快不种要群会冲减少截手柄钮滚轮移享件复制夹" + "全屏垂直同步启").ToHashSet();

        // Compared as sorted sequences, so an extra glyph fails as well as a missing one. Adding a
        // glyph means adding its character to the list above; repeats there are dropped by the
        // set.
        Assert.Equal(expected.Order(), BuiltInGlyphs.Codepoints.Order());
        Assert.All(BuiltInGlyphs.Codepoints, cp => Assert.True(BuiltInGlyphs.Has(cp)));
    }

    [Theory]
    [MemberData(nameof(GlyphsAtSizes))]
    public void Glyph_fills_its_cell_without_touching_the_border(int codepoint, int size)
    {
        var mask = BuiltInGlyphs.Rasterize(codepoint, size);
        Assert.Equal(size * size, mask.Length);

        // The minimums start past the cell and the maximums before it, so the first inked pixel
        // sets all four. A blank mask keeps these values and gets a negative span, at size 32 -1 -
        // 32 + 1 = -32, which fails the ranges below.
        int minX = size, minY = size, maxX = -1, maxY = -1, inked = 0;
        bool partial = false;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                byte a = mask[y * size + x];
                if (a == 0)
                    continue;
                // The outermost ring of pixels must stay empty, so the widest ink possible at size
                // 32 is 30 pixels.
                bool border = x == 0 || y == 0 || x == size - 1 || y == size - 1;
                Assert.False(border, $"ink on the border at ({x},{y})");
                inked++;
                partial |= a < 255;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }

        // Full-width glyphs: the ink spans most of the cell one way and a good part of it the
        // other (a character such as 无 is naturally shorter than it is wide).
        int spanX = maxX - minX + 1, spanY = maxY - minY + 1;
        // At size 32 the longer side needs at least 26 pixels (25.6) and the shorter at least 21
        // (20.8).
        Assert.InRange(Math.Max(spanX, spanY), size * 0.8, size);
        Assert.InRange(Math.Min(spanX, spanY), size * 0.65, size);
        // Strokes, not a blob and not hairlines.
        Assert.InRange(inked / (double)(size * size), 0.12, 0.6);
        Assert.True(partial, "edges should be antialiased");
    }

    [Fact]
    public void Glyphs_are_pairwise_distinct()
    {
        // Small enough to compare each glyph with the others quickly, as the work grows with the
        // square of their number.
        const int size = 24;
        var glyphs = BuiltInGlyphs.Codepoints.ToDictionary(cp => cp, cp => Binarise(BuiltInGlyphs.Rasterize(cp, size)));

        var tooSimilar = new List<string>();
        foreach (var (a, maskA) in glyphs)
        {
            foreach (var (b, maskB) in glyphs)
            {
                // Skips a glyph against itself and the second visit of a pair, so each pair is
                // measured once.
                if (a >= b)
                    continue;
                int both = 0, either = 0;
                for (int i = 0; i < maskA.Length; i++)
                {
                    both += maskA[i] && maskB[i] ? 1 : 0;
                    either += maskA[i] || maskB[i] ? 1 : 0;
                }

                // Shared ink divided by combined ink: 100 pixels in both and 160 in either give
                // 0.625, which passes. Two blank masks would give NaN, which is not above the
                // limit; blank glyphs are caught by the cell test instead.
                double overlap = both / (double)either;
                // Characters that share a frame or a side (回 and 图, 效 and 败) overlap by
                // about two thirds; a glyph copied by mistake overlaps far more.
                if (overlap > 0.75)
                    tooSimilar.Add($"{char.ConvertFromUtf32(a)}/{char.ConvertFromUtf32(b)}: {overlap:P0}");
            }
        }

        Assert.Empty(tooSimilar);
    }

    [Theory]
    [InlineData('A')]
    [InlineData('龍')]
    [InlineData(0x1F600)]
    [InlineData(-1)]
    public void Unknown_codepoint_has_no_glyph_and_rasterises_blank(int codepoint)
    {
        Assert.False(BuiltInGlyphs.Has(codepoint));

        // An unknown codepoint gives an empty mask of the full 20 x 20 size and no exception, even
        // for -1, so callers can rasterise without asking Has first.
        var mask = BuiltInGlyphs.Rasterize(codepoint, 20);

        Assert.Equal(400, mask.Length);
        Assert.All(mask, a => Assert.Equal(0, a));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Non_positive_pixel_size_is_rejected(int size)
    {
        // The character has a glyph, so the exception can come from the size alone.
        Assert.Throws<ArgumentOutOfRangeException>(() => BuiltInGlyphs.Rasterize('关', size));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(17)]
    public void Tiny_and_odd_sizes_rasterise_inside_the_cell(int size)
    {
        // Just the length is checked here: a 1-pixel cell is all border, so the rule about an
        // empty edge cannot hold.
        foreach (int cp in BuiltInGlyphs.Codepoints)
            Assert.Equal(size * size, BuiltInGlyphs.Rasterize(cp, size).Length);
    }

    [Fact]
    public void Advance_is_full_width()
    {
        Assert.Equal(24, BuiltInGlyphs.Advance(24));
        Assert.Equal(64, BuiltInGlyphs.Advance(64));
    }

    /// <summary>
    /// Writes every glyph at 64, 24 and 16 px to glyphs.png in the temp folder for a visual
    /// check, and verifies the file is a well-formed PNG holding exactly that image.
    /// </summary>
    [Fact]
    public void Preview_sheet_is_a_valid_png()
    {
        var codepoints = BuiltInGlyphs.Codepoints.Order().ToArray();
        int[] sizes = [64, 24, 16];
        const int gap = 6;
        // Columns are 64 + 6 = 70 pixels apart. The height comes to 6 + 70 + 30 + 22 = 128 for the
        // three rows.
        int width = gap + codepoints.Length * (64 + gap);
        int height = gap + sizes.Sum(s => s + gap);
        var sheet = new byte[width * height];
        Array.Fill(sheet, (byte)255);

        int top = gap;
        foreach (int size in sizes)
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var mask = BuiltInGlyphs.Rasterize(codepoints[i], size);
                // The smaller sizes keep the 64-pixel column step, so the same character stands in
                // one column at its three sizes.
                int left = gap + i * (64 + gap);
                for (int y = 0; y < size; y++)
                    for (int x = 0; x < size; x++)
                        sheet[(top + y) * width + left + x] = (byte)(255 - mask[y * size + x]);
            }

            top += size + gap;
        }

        var png = PngPreview.EncodeGray(sheet, width, height);
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "glyphs.png"), png);

        Assert.Equal(sheet, DecodeGray(png, out int decodedWidth, out int decodedHeight));
        Assert.Equal((width, height), (decodedWidth, decodedHeight));
    }

    [Fact]
    public void Png_crc_matches_the_standard_check_value()
    {
        // DecodeGray checks the chunks with the same Crc32 that wrote them, so a mistake in it
        // would cancel out there. This published check value does not depend on the writer.
        Assert.Equal(0xCBF43926u, PngPreview.Crc32("123456789"u8));
    }

    private static IEnumerable<int> EnumerateCodepoints(string text)
    {
        // Moves on by two chars over a surrogate pair. A lone surrogate makes ConvertToUtf32
        // throw.
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            yield return char.ConvertToUtf32(text, i);
    }

    /// <summary>
    /// A pixel counts as ink from half coverage up, so faint edges do not affect the comparison.
    /// </summary>
    private static bool[] Binarise(byte[] mask) => mask.Select(a => a >= 128).ToArray();

    /// <summary>Reads back an unfiltered 8-bit greyscale PNG, checking every chunk's CRC.</summary>
    private static byte[] DecodeGray(byte[] png, out int width, out int height)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        width = height = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        string type;
        do
        {
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC. The length
            // counts the body alone, while the CRC covers type and body, hence length + 4 below
            // and 12 + length for the step.
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            type = Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            Assert.Equal(PngPreview.Crc32(png.AsSpan(pos + 4, length + 4)), crc);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                Assert.Equal(new byte[] { 8, 0, 0, 0, 0 }, body[8..13].ToArray());
            }
            else if (type == "IDAT")
            {
                // Image data may be split over several chunks that form one zlib stream, so the
                // bodies are joined before inflating.
                idat.Write(body);
            }

            pos += 12 + length;
        }
        while (type != "IEND");
        // Nothing may follow the end chunk.
        Assert.Equal(png.Length, pos);

        idat.Position = 0;
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var rows = raw.ToArray();
        Assert.Equal((width + 1) * height, rows.Length);

        var pixels = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            // Each row starts with its filter type. Type 0 means plain pixel bytes, so the row can
            // be copied without undoing a filter.
            Assert.Equal(0, rows[y * (width + 1)]);
            Array.Copy(rows, y * (width + 1) + 1, pixels, y * width, width);
        }

        return pixels;
    }
}
