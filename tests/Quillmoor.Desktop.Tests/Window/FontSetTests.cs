using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Raylib_cs;
using Xunit.Abstractions;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>Text layout from real fonts; needs the window's GL context for the glyph textures.</summary>
[Collection(WindowCollection.Name)]
public sealed class FontSetTests
{
    private const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private readonly ITestOutputHelper output;

    public FontSetTests(ITestOutputHelper output) => this.output = output;

    private static WindowHost OpenWindow(MemoryLog log) => new(new World(new RecordingServices(log).Services), log);

    /// <summary>
    /// What a player sees of "分数 : 12345" with whichever CJK font this machine offers (or the
    /// built-in glyphs): one line, the Chinese about a font size tall and level with the digits,
    /// nothing overlapping. Real fonts differ in ink size and in how their outlines round to whole
    /// pixels, so the bounds are proportions of the size plus a pixel of rounding.
    /// </summary>
    [DisplayFact]
    public void Mixed_text_puts_chinese_and_digits_level_on_one_line_without_overlap()
    {
        var log = new MemoryLog();
        using var host = OpenWindow(log);
        var fonts = host.Fonts;
        output.WriteLine($"latin: {fonts.LatinSource}, chinese: {fonts.CjkSource}");
        Assert.Single(log.Lines, l => l.Message.StartsWith("text:", StringComparison.Ordinal));

        foreach (var size in new[] { 16f, 20f, 34f, 57f })
        {
            var layout = new TextLayout();
            fonts.Layout("分数 : 12345", size, layout);
            Assert.Equal(1, layout.LineCount);
            Assert.Equal(8, layout.GlyphCount); // 分 数 : 1 2 3 4 5
            var (chinese, digits) = (Ink(layout, 0, 2), Ink(layout, layout.GlyphCount - 5, layout.GlyphCount));
            output.WriteLine($"{size}: chinese {chinese}, digits {digits}, width {layout.Width}");
            var middleGap = (chinese.Top + chinese.Bottom) / 2 - (digits.Top + digits.Bottom) / 2;
            var rounding = 1.5f;

            // Readable: the Chinese nearly a font size tall (the built-in boxes exactly), the
            // digits about two thirds of it, as capitals are.
            if (fonts.UsesBuiltInCjk) Assert.Equal(size, chinese.Bottom - chinese.Top, 1);
            else Assert.InRange(chinese.Bottom - chinese.Top, size * 0.75f, size * 1.1f + rounding);
            Assert.InRange(digits.Bottom - digits.Top, size * 0.55f, size * 0.8f);
            // Level: both centred on the same middle line.
            Assert.InRange(middleGap, -size * 0.06f - rounding, size * 0.06f + rounding);
            // No overlap: each glyph starts where the one before it ends (a pixel of antialiasing aside).
            for (var i = 1; i < layout.GlyphCount; i++)
                Assert.True(layout.Glyphs[i].X >= layout.Glyphs[i - 1].X + layout.Glyphs[i - 1].W - 1f,
                    $"{size}: glyph {i} overlaps the one before it");
            // Advances add up: five digits, a spaced colon and two full-width characters.
            Assert.InRange(layout.Width, size * 4.5, size * 7);
        }
    }

    private static (float Left, float Top, float Right, float Bottom) Ink(TextLayout layout, int from, int to)
    {
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
        for (var i = from; i < to; i++)
        {
            var g = layout.Glyphs[i];
            l = MathF.Min(l, g.X); t = MathF.Min(t, g.Y); r = MathF.Max(r, g.X + g.W); b = MathF.Max(b, g.Y + g.H);
        }
        return (l, t, r, b);
    }

    /// <summary>
    /// A face keeps one byte a texel: drawn, each texel must come out white with its mask value
    /// as alpha, transparent texels included (gray ink or opaque boxes would show on every text).
    /// </summary>
    [DisplayFact]
    public void A_face_texture_samples_as_white_with_the_mask_as_its_alpha()
    {
        var log = new MemoryLog();
        using var host = OpenWindow(log);
        byte[] mask = [0, 1, 64, 127, 128, 200, 254, 255];
        var face = AlphaTexture.Upload(mask, 4, 2);
        var target = Raylib.LoadRenderTexture(4, 2);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            // Unblended, the sampled colours are written as they are.
            Rlgl.DisableColorBlend();
            Raylib.DrawTexture(face, 0, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                for (var i = 0; i < mask.Length; i++)
                    Assert.Equal(new Color(255, 255, 255, (int)mask[i]), Raylib.GetImageColor(image, i % 4, i / 4));
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadTexture(face);
        }
    }

    [DisplayFact]
    public void Lines_stack_and_unknown_characters_fall_back_with_one_warning()
    {
        var log = new MemoryLog();
        using var host = OpenWindow(log);
        var layout = new TextLayout();
        host.Fonts.Layout("波 3\n无尽 龘龘", 30, layout);
        Assert.Equal(2, layout.LineCount);
        Assert.True(layout.LineHeight > 30);
        Assert.Equal(30 + layout.LineHeight, layout.Height, 3);
        Assert.Equal(layout.LineWidths[1], layout.Width);
        Assert.Single(log.Lines, l => l.Message.Contains("U+9F98"));
        var (_, top, _, bottom) = layout.InkBounds();
        Assert.True(bottom - top > 30 + layout.LineHeight * 0.8, "second line is not below the first");

        var single = host.Fonts.Measure("波 3", 30);
        Assert.Equal(single.X, layout.LineWidths[0], 3);
    }

    [DisplayFact]
    public void A_font_inside_a_collection_loads_like_the_stand_alone_file()
    {
        if (!File.Exists(DejaVuBold) || !File.Exists(DejaVu)) { output.WriteLine("DejaVu fonts missing: skipped"); return; }
        var log = new MemoryLog();
        using var host = OpenWindow(log);
        var dir = Directory.CreateTempSubdirectory("quillmoor-ttc-");
        try
        {
            var ttc = Path.Combine(dir.FullName, "pair.ttc");
            File.WriteAllBytes(ttc, FontFileTests.BuildCollection(File.ReadAllBytes(DejaVuBold), File.ReadAllBytes(DejaVu)));

            using var fromCollection = new FontSet(log, new FontSetOptions { LatinFontPath = ttc, CjkFont = new FontFile(ttc, 1) });
            using var fromFile = new FontSet(log, new FontSetOptions { LatinFontPath = DejaVuBold, SearchSystemCjkFont = false });
            using var regular = new FontSet(log, new FontSetOptions { LatinFontPath = DejaVu, SearchSystemCjkFont = false });

            foreach (var l in log.Lines) output.WriteLine(l.Message);
            Assert.Equal("pair.ttc", fromCollection.LatinSource);
            var bold = fromFile.Measure("Quillmoor 12345", 32).X;
            Assert.Equal(bold, fromCollection.Measure("Quillmoor 12345", 32).X);
            Assert.NotEqual(bold, regular.Measure("Quillmoor 12345", 32).X);

            // Member 1 is a Latin font without the Chinese: the built-in glyphs step in, and the log says why.
            Assert.True(fromCollection.UsesBuiltInCjk);
            Assert.Contains(log.Lines, l => l.Message.Contains("pair.ttc#1") && l.Message.Contains("could not be used"));
        }
        finally { dir.Delete(recursive: true); }
    }

    [DisplayFact]
    public void A_font_file_gone_while_the_game_runs_leaves_new_sizes_to_the_built_in_font_with_one_warning()
    {
        if (!File.Exists(DejaVu)) { output.WriteLine("DejaVu font missing: skipped"); return; }
        var log = new MemoryLog();
        using var host = OpenWindow(log);
        var dir = Directory.CreateTempSubdirectory("quillmoor-gone-");
        try
        {
            var copy = Path.Combine(dir.FullName, "latin.ttf");
            File.Copy(DejaVu, copy);
            using var fonts = new FontSet(log, new FontSetOptions { LatinFontPath = copy, SearchSystemCjkFont = false });
            using var builtIn = new FontSet(log, new FontSetOptions { LatinFontPath = "", SearchSystemCjkFont = false });
            var made = fonts.Measure("Quillmoor 123", 32).X;
            Assert.NotEqual(builtIn.Measure("Quillmoor 123", 32).X, made);

            File.Delete(copy);
            // The face made before stays as it was; sizes made now come from the built-in font.
            Assert.Equal(made, fonts.Measure("Quillmoor 123", 32).X);
            Assert.Equal(builtIn.Measure("Quillmoor 123", 48).X, fonts.Measure("Quillmoor 123", 48).X);
            Assert.Equal(builtIn.Measure("Quillmoor 123", 64).X, fonts.Measure("Quillmoor 123", 64).X);
            Assert.Single(log.Lines, l => l.Message.Contains("latin.ttf") && l.Message.Contains("can no longer be read"));
        }
        finally { dir.Delete(recursive: true); }
    }

    [DisplayFact]
    public void Without_a_ttf_the_built_in_font_still_lays_out_latin_and_chinese()
    {
        var log = new MemoryLog();
        using var host = OpenWindow(log);
        using var fonts = new FontSet(log, new FontSetOptions { LatinFontPath = "", SearchSystemCjkFont = false });
        Assert.Contains("raylib", fonts.LatinSource);
        var layout = new TextLayout();
        fonts.Layout("分数 : 12345", 40, layout);
        Assert.Equal(8, layout.GlyphCount); // 分 数 : 1 2 3 4 5
        var digits = Ink(layout, layout.GlyphCount - 5, layout.GlyphCount);
        var chinese = Ink(layout, 0, 2);
        Assert.InRange((chinese.Top + chinese.Bottom) / 2 - (digits.Top + digits.Bottom) / 2, -3, 3);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("U+"));
    }

    [Theory]
    [InlineData(1f, 8)]
    [InlineData(8f, 8)]
    [InlineData(8.5f, 10)]
    [InlineData(40f, 40)]
    [InlineData(41f, 44)]
    [InlineData(1000f, 256)]
    public void Text_uses_the_nearest_face_at_or_above_its_size(float size, int face)
    {
        Assert.Equal(face, FontSet.FaceSizeFor(size));
    }
}
