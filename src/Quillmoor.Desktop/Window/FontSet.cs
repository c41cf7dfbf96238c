using System.Numerics;
using Quillmoor.Desktop.Text;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Raylib_cs;

namespace Quillmoor.Desktop.Window;

/// <summary>Where <see cref="FontSet"/> takes its fonts from; the defaults ask fontconfig.</summary>
public sealed record FontSetOptions
{
    /// <summary>A TTF/OTF for Latin text; null finds DejaVu Sans, "" uses raylib's built-in font.</summary>
    public string? LatinFontPath { get; init; }

    /// <summary>A font for the Chinese characters; null searches the system (unless switched off).</summary>
    public FontFile? CjkFont { get; init; }

    /// <summary>Off: the built-in glyphs carry the Chinese even when the system has a CJK font.</summary>
    public bool SearchSystemCjkFont { get; init; } = true;

    /// <summary>More non-Latin characters to load from a CJK font (the built-in set is always loaded).</summary>
    public IReadOnlyCollection<int>? ExtraCodepoints { get; init; }
}

/// <summary>
/// The game's text: Latin letters from a TTF (DejaVu Sans when fontconfig finds it, else raylib's
/// built-in font), Chinese from a system CJK font when there is one, else from the game's own
/// <see cref="BuiltInGlyphs"/>. Both are packed, per pixel size, into one texture (a "face"), so
/// a mixed string such as "分数 : 12345" is one run of quads. Faces are made on first use for
/// a ladder of sizes (<see cref="FaceSizes"/>); text is drawn from the nearest face at or above
/// its size, so it stays crisp without a face per size. Chinese glyph boxes are about the font
/// size tall and centred on the middle of the Latin capitals. Needs the window's GL context.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>The pixel sizes faces are made at.</summary>
    public static readonly int[] FaceSizes =
        { 8, 10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30, 32, 36, 40, 44, 48, 52, 56, 64, 72, 80, 88, 96, 112, 128, 144, 160, 192, 224, 256 };

    private const int Padding = 2;
    private const char Fallback = '?';

    private readonly ILog log;
    private readonly IGlyphSource latin;
    private readonly IGlyphSource cjk;
    private readonly FontFace?[] faces = new FontFace?[FaceSizes.Length];
    private readonly HashSet<int> reportedMissing = new();
    private readonly TextLayout scratch = new();
    private bool disposed;

    public FontSet(ILog log, FontSetOptions? options = null)
    {
        this.log = log;
        options ??= new FontSetOptions();
        latin = OpenLatin(options.LatinFontPath);
        cjk = OpenCjk(options, out var why);
        log.Info($"text: Latin from {latin.Description}; Chinese from {cjk.Description}{why}");
    }

    /// <summary>Which font draws Latin text.</summary>
    public string LatinSource => latin.Description;

    /// <summary>Which font draws Chinese text.</summary>
    public string CjkSource => cjk.Description;

    /// <summary>True when the game's own glyphs draw the Chinese (no CJK font found or wanted).</summary>
    public bool UsesBuiltInCjk => cjk is BuiltInCjk;

    /// <summary>The face size used for text of <paramref name="fontSize"/> pixels.</summary>
    public static int FaceSizeFor(float fontSize)
    {
        foreach (var s in FaceSizes)
            if (s >= fontSize - 0.01f) return s;
        return FaceSizes[^1];
    }

    /// <summary>
    /// Face pixels per text pixel: text is laid out in canvas units and drawn from faces made at
    /// this many times its size, for a canvas that is as many times denser.
    /// </summary>
    public float Density
    {
        get => density;
        set
        {
            // Faces already made are at the old density: the set is told before it draws.
            if (faces.Any(f => f != null)) throw new InvalidOperationException("The density of a font set is set before its first face is made.");
            density = value;
        }
    }

    private float density = 1f;

    /// <summary>The face size text of <paramref name="fontSize"/> canvas units is drawn from, at this set's density.</summary>
    public int FaceSizeOf(float fontSize) => FaceSizeFor(fontSize * Density);

    /// <summary>Whether the face text of <paramref name="fontSize"/> pixels is drawn from is made.</summary>
    public bool IsPrepared(float fontSize) => faces[Array.IndexOf(FaceSizes, FaceSizeOf(fontSize))] != null;

    /// <summary>Makes the face of <paramref name="faceSize"/> face pixels (one of <see cref="FaceSizes"/>, see <see cref="FaceSizeOf"/>).</summary>
    public void PrepareFace(int faceSize) => Face(FaceSizeFor(faceSize));

    /// <summary>Makes the face text of <paramref name="fontSize"/> pixels is drawn from, if it is not made yet.</summary>
    public void Prepare(float fontSize) => Face(FaceSizeOf(fontSize));

    /// <summary>Lays <paramref name="text"/> out at <paramref name="fontSize"/> canvas pixels into <paramref name="into"/>.</summary>
    public void Layout(string? text, float fontSize, TextLayout into) => Layout((text ?? "").AsSpan(), fontSize, into);

    /// <summary>Lays characters out without needing them as a string (a label's counter).</summary>
    public void Layout(ReadOnlySpan<char> text, float fontSize, TextLayout into)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        into.Reset();
        if (!(fontSize > 0f) || !float.IsFinite(fontSize)) fontSize = 1f;
        var face = Face(FaceSizeOf(fontSize));
        var scale = fontSize / face.Size;
        into.Texture = face.Texture;
        into.FontSize = fontSize;
        into.FaceSize = face.Size;
        into.LineHeight = face.LineHeight * scale;

        float x = 0;
        var line = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n')
            {
                into.SetLineWidth(line++, x);
                x = 0;
                continue;
            }
            if (cp == '\r') continue;
            if (cp == '\t') { x += face.SpaceAdvance * 4 * scale; continue; }
            if (!face.Index.TryGetValue(cp, out var gi))
            {
                if (cp < 32) continue;
                if (reportedMissing.Add(cp)) log.Warn($"text: no glyph for U+{cp:X4}; drawn as '{Fallback}'");
                if (!face.Index.TryGetValue(Fallback, out gi)) continue;
            }
            ref var g = ref face.Glyphs[gi];
            if (g.W > 0 && g.H > 0)
            {
                into.Add(new TextLayout.PlacedGlyph
                {
                    Source = g.Source,
                    X = x + g.X * scale,
                    Y = g.Y * scale,
                    W = g.W * scale,
                    H = g.H * scale,
                    Line = line,
                });
            }
            x += g.Advance * scale;
        }
        into.SetLineWidth(line, x);
        into.LineCount = line + 1;
        float widest = 0;
        for (var l = 0; l < into.LineCount; l++) widest = MathF.Max(widest, into.LineWidths[l]);
        into.Width = widest;
        into.Height = fontSize + (into.LineCount - 1) * into.LineHeight;
    }

    /// <summary>Width and height of the text at a size (lays it out into a scratch layout).</summary>
    public Vector2 Measure(string? text, float fontSize)
    {
        Layout(text, fontSize, scratch);
        return new Vector2(scratch.Width, scratch.Height);
    }

    /// <summary>
    /// Draws a layout into the current render target, aligned in <paramref name="rect"/>
    /// (horizontally by <paramref name="align"/>, vertically centred), scaled by
    /// <paramref name="scaleX"/> x <paramref name="scaleY"/> (the label's world scale).
    /// With <paramref name="outline"/> a dark rim of 1-2 pixels is drawn first.
    /// </summary>
    public void Draw(TextLayout layout, RectF rect, TextAlign align, Rgba colour, bool outline, float scaleX = 1f, float scaleY = 1f)
    {
        if (layout.GlyphCount == 0 || colour.A == 0) return;
        var lineHeight = layout.LineHeight * scaleY;
        var firstMiddle = rect.Y + rect.Height * 0.5f - (layout.LineCount - 1) * lineHeight * 0.5f;
        for (var l = 0; l < layout.LineCount; l++)
        {
            var w = layout.LineWidths[l] * scaleX;
            var start = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) * 0.5f,
            };
            layout.LineStarts[l] = MathF.Round(start);
        }
        firstMiddle = MathF.Round(firstMiddle);

        if (outline)
        {
            var d = layout.FontSize * scaleY >= 28f ? 2f : 1f;
            var dark = new Color((byte)14, (byte)10, (byte)24, (byte)(colour.A * 0.85f));
            for (var k = 0; k < 8; k++)
            {
                var (ox, oy) = k switch
                {
                    0 => (-d, 0f), 1 => (d, 0f), 2 => (0f, -d), 3 => (0f, d),
                    4 => (-d * 0.7f, -d * 0.7f), 5 => (d * 0.7f, -d * 0.7f), 6 => (-d * 0.7f, d * 0.7f), _ => (d * 0.7f, d * 0.7f),
                };
                Quads(layout, firstMiddle + oy, lineHeight, ox, scaleX, scaleY, dark);
            }
        }
        Quads(layout, firstMiddle, lineHeight, 0f, scaleX, scaleY, new Color(colour.R, colour.G, colour.B, colour.A));
    }

    private static void Quads(TextLayout layout, float firstMiddle, float lineHeight, float dx, float sx, float sy, Color c)
    {
        var tex = layout.Texture;
        var glyphs = layout.Glyphs;
        for (var i = 0; i < layout.GlyphCount; i++)
        {
            ref var g = ref glyphs[i];
            var dest = new Rectangle(
                layout.LineStarts[g.Line] + dx + g.X * sx,
                firstMiddle + g.Line * lineHeight + g.Y * sy,
                g.W * sx, g.H * sy);
            Raylib.DrawTexturePro(tex, g.Source, dest, Vector2.Zero, 0f, c);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (var i = 0; i < faces.Length; i++)
        {
            if (faces[i] is { } f && f.Texture.Id != 0) Raylib.UnloadTexture(f.Texture);
            faces[i] = null;
        }
    }

    // ---- faces --------------------------------------------------------------------------------

    private FontFace Face(int size)
    {
        var slot = Array.IndexOf(FaceSizes, size);
        return faces[slot] ??= BuildFace(size);
    }

    private FontFace BuildFace(int size)
    {
        var rendered = new List<RenderedGlyph>(256);
        latin.Render(size, rendered);
        var latinCount = rendered.Count;
        cjk.Render(size, rendered);

        var sizes = new (int, int)[rendered.Count];
        for (var i = 0; i < rendered.Count; i++) sizes[i] = (rendered[i].MaskWidth, rendered[i].MaskHeight);
        // A face is never added to, so its page is only as tall as its glyphs: the rows up to the
        // next power of two were a third of all the faces' memory. Text drawn at its face's size
        // samples exactly as from a power-of-two page; scaled text may round a shade differently.
        var packed = ShelfPacker.Pack(sizes, Padding, tight: true);
        var alpha = new byte[packed.Width * packed.Height];
        var glyphs = new FaceGlyph[rendered.Count];
        var index = new Dictionary<int, int>(rendered.Count);
        for (var i = 0; i < rendered.Count; i++)
        {
            var r = rendered[i];
            var slot = packed.Slots[i];
            for (var y = 0; y < r.MaskHeight; y++)
                r.Mask.AsSpan(y * r.MaskWidth, r.MaskWidth).CopyTo(alpha.AsSpan((slot.Y + y) * packed.Width + slot.X));
            glyphs[i] = new FaceGlyph
            {
                Source = new Rectangle(slot.X, slot.Y, r.MaskWidth, r.MaskHeight),
                X = r.X, Y = r.Y, W = r.W, H = r.H, Advance = r.Advance,
            };
            // Latin first: a character both fonts have is drawn in the Latin one, except
            // full-width forms, which belong with the Chinese.
            if (!index.ContainsKey(r.Codepoint) || (i >= latinCount && r.Codepoint >= 0x2E80))
                index[r.Codepoint] = i;
        }

        var texture = UploadMask(alpha, packed.Width, packed.Height);
        log.Debug($"text: face of {size} px, {rendered.Count} glyphs in {packed.Width}x{packed.Height}");
        var space = index.TryGetValue(' ', out var si) ? glyphs[si].Advance : size * 0.3f;
        return new FontFace(size, texture, glyphs, index, space, MathF.Round(size * 1.25f));
    }

    private static Texture2D UploadMask(byte[] alpha, int w, int h)
    {
        var t = AlphaTexture.Upload(alpha, w, h);
        if (t.Id == 0) throw new InvalidOperationException($"a font texture ({w}x{h}) could not be created");
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    internal struct FaceGlyph
    {
        public Rectangle Source;
        public float X, Y, W, H, Advance;
    }

    private sealed record FontFace(int Size, Texture2D Texture, FaceGlyph[] Glyphs, Dictionary<int, int> Index, float SpaceAdvance, float LineHeight);

    // ---- glyph sources ------------------------------------------------------------------------

    /// <summary>
    /// One glyph rendered for a face: an alpha mask and where its box goes, in face pixels,
    /// x from the pen position, y from the line's middle.
    /// </summary>
    internal readonly record struct RenderedGlyph(int Codepoint, byte[] Mask, int MaskWidth, int MaskHeight, float X, float Y, float W, float H, float Advance);

    internal interface IGlyphSource
    {
        string Description { get; }
        void Render(int size, List<RenderedGlyph> into);
    }

    /// <summary>Printable ASCII, Latin-1 and the punctuation and symbols a HUD tends to use.</summary>
    internal static int[] LatinCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x266A });
        return list.ToArray();
    }

    private IGlyphSource OpenLatin(string? path)
    {
        if (path == null) path = FontDiscovery.FindLatinFont();
        if (!string.IsNullOrEmpty(path))
        {
            try
            {
                var source = new TtfLatin(Path.GetFileName(path), new FontFileMap(path, 0), log);
                source.Probe();
                return source;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log.Warn($"text: cannot use '{path}' for Latin text ({e.Message}); using the built-in font");
            }
        }
        return new DefaultLatin();
    }

    private IGlyphSource OpenCjk(FontSetOptions options, out string why)
    {
        why = "";
        var wanted = new SortedSet<int>(BuiltInGlyphs.Codepoints);
        if (options.ExtraCodepoints != null) wanted.UnionWith(options.ExtraCodepoints);
        FontFile? file = options.CjkFont;
        if (file == null && options.SearchSystemCjkFont) file = FontDiscovery.FindCjkFont(BuiltInGlyphs.Codepoints);
        if (file is { } f)
        {
            try
            {
                var source = new TtfCjk(f.ToString(), new FontFileMap(f.Path, f.Index), wanted.ToArray(), log);
                source.Probe();
                return source;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                why = $" ('{f}' could not be used: {e.Message})";
            }
        }
        else if (options.SearchSystemCjkFont && options.CjkFont == null) why = " (no CJK font on this system)";
        return new BuiltInCjk(wanted.Where(BuiltInGlyphs.Has).ToArray());
    }

    /// <summary>Glyph masks from font bytes through raylib's loader (CPU only).</summary>
    private static unsafe List<(int Codepoint, byte[] Mask, int W, int H, int OffX, int OffY, int Advance)> LoadGlyphs(MappedFont font, int pixelSize, int[] codepoints)
    {
        var result = new List<(int, byte[], int, int, int, int, int)>(codepoints.Length);
        GlyphInfo* glyphs;
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(font.Data, font.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException("the font could not be read");
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var img = g.Image;
                // No outline and no advance: the font lacks the character.
                if (img.Data == null && g.AdvanceX == 0) continue;
                var w = img.Data == null ? 0 : img.Width;
                var h = img.Data == null ? 0 : img.Height;
                var mask = new byte[Math.Max(0, w * h)];
                if (w > 0 && h > 0)
                {
                    if (img.Format != PixelFormat.UncompressedGrayscale) throw new InvalidDataException($"unexpected glyph format {img.Format}");
                    new ReadOnlySpan<byte>(img.Data, w * h).CopyTo(mask);
                }
                // A space comes back as an empty image as tall as the font; keep only its advance.
                if (g.Value == ' ') { w = 0; h = 0; mask = Array.Empty<byte>(); }
                result.Add((codepoints[i], mask, w, h, g.OffsetX, g.OffsetY, g.AdvanceX));
            }
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
        return result;
    }

    /// <summary>Rows of the mask holding ink: (first, last + 1), or null when it is empty.</summary>
    private static (int Top, int Bottom)? InkRows(byte[] mask, int w, int h)
    {
        int top = -1, bottom = -1;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                if (mask[y * w + x] > 40) { if (top < 0) top = y; bottom = y + 1; break; }
        return top < 0 ? null : (top, bottom);
    }

    /// <summary>
    /// A font file, mapped only while glyphs are drawn from it: between faces none of its pages
    /// stay with the process. A file gone since start-up (a font package removed while the game
    /// runs) gives the built-in glyphs for the faces still to come, with a line in the log.
    /// </summary>
    private sealed class FontFileMap(string path, int index)
    {
        public MappedFont Map() => MappedFont.Open(path, index);

        public MappedFont? TryMap(ILog log, ref bool warned)
        {
            try
            {
                return Map();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                if (!warned) log.Warn($"text: the font '{path}' can no longer be read ({e.Message}); new text sizes use the built-in glyphs");
                warned = true;
                return null;
            }
        }
    }

    private sealed class TtfLatin : IGlyphSource
    {
        private readonly FontFileMap file;
        private readonly ILog log;
        private readonly int[] codepoints = LatinCodepoints();
        private bool warned;

        public TtfLatin(string name, FontFileMap file, ILog log)
        {
            Description = name;
            this.file = file;
            this.log = log;
        }

        public string Description { get; }

        public void Probe()
        {
            using var font = file.Map();
            var probe = LoadGlyphs(font, 32, new[] { (int)'H', (int)'0' });
            if (probe.Count < 2 || probe[0].W == 0) throw new InvalidDataException("the font has no Latin letters or digits");
        }

        public void Render(int size, List<RenderedGlyph> into)
        {
            using var font = file.TryMap(log, ref warned);
            if (font == null)
            {
                new DefaultLatin().Render(size, into);
                return;
            }
            var glyphs = LoadGlyphs(font, size, codepoints);
            // The line's middle is the middle of the capitals.
            float capMiddle = size * 0.5f;
            foreach (var g in glyphs)
                if (g.Codepoint == 'H' && g.H > 0) capMiddle = MathF.Round(g.OffY + g.H * 0.5f);
            foreach (var g in glyphs)
                into.Add(new RenderedGlyph(g.Codepoint, g.Mask, g.W, g.H, g.OffX, g.OffY - capMiddle, g.W, g.H, g.Advance));
        }
    }

    /// <summary>raylib's small bitmap font, enlarged by whole pixels so it stays sharp.</summary>
    private sealed unsafe class DefaultLatin : IGlyphSource
    {
        public string Description => "raylib's built-in font";

        public void Render(int size, List<RenderedGlyph> into)
        {
            var font = Raylib.GetFontDefault();
            var k = Math.Max(1, (int)MathF.Round(size / (float)font.BaseSize));
            var scale = size / (float)(font.BaseSize * k);
            var masks = new List<(int Cp, byte[] Mask, int W, int H)>();
            float capMiddle = font.BaseSize * k * 0.5f;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                var img = Raylib.ImageCopy(g.Image);
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                int w = img.Width, h = img.Height;
                var src = new ReadOnlySpan<byte>(img.Data, w * h * 4);
                var mask = new byte[w * k * h * k];
                for (var y = 0; y < h * k; y++)
                    for (var x = 0; x < w * k; x++)
                        mask[y * w * k + x] = src[((y / k) * w + x / k) * 4 + 3];
                Raylib.UnloadImage(img);
                if (g.Value == 'H' && InkRows(mask, w * k, h * k) is { } rows) capMiddle = (rows.Top + rows.Bottom) * 0.5f;
                masks.Add((g.Value, mask, w * k, h * k));
            }
            foreach (var (cp, mask, w, h) in masks)
            {
                var adv = (w + k) * scale;
                if (cp == ' ') { into.Add(new RenderedGlyph(cp, Array.Empty<byte>(), 0, 0, 0, 0, 0, 0, adv)); continue; }
                into.Add(new RenderedGlyph(cp, mask, w, h, 0, -capMiddle * scale, w * scale, h * scale, adv));
            }
        }
    }

    /// <summary>The game's own stroke glyphs: full-width boxes one font size tall.</summary>
    private sealed class BuiltInCjk : IGlyphSource
    {
        private readonly int[] codepoints;

        public BuiltInCjk(int[] codepoints) => this.codepoints = codepoints;

        public string Description => "the built-in glyphs";

        public void Render(int size, List<RenderedGlyph> into)
        {
            var top = -(size / 2);
            // Each glyph is sampled many times over; a large face's take a while one after another.
            var masks = new byte[codepoints.Length][];
            Parallel.For(0, codepoints.Length, i => masks[i] = BuiltInGlyphs.Rasterize(codepoints[i], size));
            for (var i = 0; i < codepoints.Length; i++)
                into.Add(new RenderedGlyph(codepoints[i], masks[i], size, size, 0, top, size, size, BuiltInGlyphs.Advance(size)));
        }
    }

    /// <summary>
    /// A system CJK font. Loaded so that one em (the advance of a full-width character) is the
    /// face size, and moved so the middle of the characters' ink sits on the line's middle.
    /// </summary>
    private sealed class TtfCjk : IGlyphSource
    {
        private readonly FontFileMap file;
        private readonly ILog log;
        private bool warned;
        private readonly int[] codepoints;
        private const int EmProbeSize = 256;
        private float pixelsPerEm = 1f;

        public TtfCjk(string description, FontFileMap file, int[] codepoints, ILog log)
        {
            Description = description;
            this.file = file;
            this.log = log;
            this.codepoints = codepoints;
        }

        public string Description { get; }

        public void Probe()
        {
            using var font = file.Map();
            var glyphs = LoadGlyphs(font, 64, codepoints);
            if (glyphs.Count < codepoints.Length || FullWidthAdvance(glyphs) <= 0) throw new InvalidDataException("the font lacks some of the game's Chinese characters");
            // raylib rounds advances down to whole pixels; measured at a large size that costs
            // well under a percent, where at a HUD's 16 px it would scale the glyphs up by 1/15.
            var sample = codepoints.Where(cp => cp >= 0x2E80).Take(8).ToArray();
            var em = FullWidthAdvance(LoadGlyphs(font, EmProbeSize, sample));
            if (em <= 0) throw new InvalidDataException("the font's Chinese characters have no width");
            pixelsPerEm = EmProbeSize / em;
        }

        private static float FullWidthAdvance(List<(int Codepoint, byte[] Mask, int W, int H, int OffX, int OffY, int Advance)> glyphs)
        {
            var advances = new List<int>();
            foreach (var g in glyphs)
                if (g.Codepoint >= 0x2E80 && g.Advance > 0) advances.Add(g.Advance);
            if (advances.Count == 0) return 0;
            advances.Sort();
            return advances[advances.Count / 2];
        }

        public void Render(int size, List<RenderedGlyph> into)
        {
            using var font = file.TryMap(log, ref warned);
            if (font == null)
            {
                new BuiltInCjk(codepoints.Where(BuiltInGlyphs.Has).ToArray()).Render(size, into);
                return;
            }
            var load = Math.Max(1, (int)MathF.Round(size * pixelsPerEm));
            var glyphs = LoadGlyphs(font, load, codepoints);
            // The em at the loaded size comes from the probe: this size's own advances are whole
            // pixels, cut down by up to one.
            var f = size * pixelsPerEm / load;
            var em = FullWidthAdvance(glyphs);
            float sum = 0;
            var n = 0;
            foreach (var g in glyphs)
                if (g.Codepoint >= 0x2E80 && g.H > 0) { sum += g.OffY + g.H * 0.5f; n++; }
            var middle = n > 0 ? sum / n : load * 0.5f;
            foreach (var g in glyphs)
            {
                // Full-width characters advance exactly one em, as the font means them to.
                var advance = g.Codepoint >= 0x2E80 && g.Advance == (int)em ? size : g.Advance * f;
                into.Add(new RenderedGlyph(g.Codepoint, g.Mask, g.W, g.H, g.OffX * f, MathF.Round((g.OffY - middle) * f), g.W * f, g.H * f, advance));
            }
        }
    }
}
