using Raylib_cs;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// A line (or lines) of text laid out by <see cref="FontSet.Layout"/>: glyph quads in canvas
/// pixels, relative to the start of their line and to the line's middle (the cap-height middle
/// of the Latin letters, which is also the middle of the Chinese glyph boxes). Reused between
/// layouts, so laying out again allocates nothing once the buffers are big enough.
/// </summary>
public sealed class TextLayout
{
    internal struct PlacedGlyph
    {
        public Rectangle Source;
        public float X, Y, W, H;
        public int Line;
    }

    internal PlacedGlyph[] Glyphs = new PlacedGlyph[16];
    internal float[] LineWidths = new float[2];
    internal float[] LineStarts = new float[2];
    internal Texture2D Texture;

    /// <summary>Widest line, in canvas pixels at the laid-out size.</summary>
    public float Width { get; internal set; }

    /// <summary>Height of the block of lines, in canvas pixels.</summary>
    public float Height { get; internal set; }

    public int LineCount { get; internal set; }

    /// <summary>Distance between line middles.</summary>
    public float LineHeight { get; internal set; }

    /// <summary>Glyphs with ink (spaces take room but have none).</summary>
    public int GlyphCount { get; internal set; }

    public float FontSize { get; internal set; }

    /// <summary>Pixel size of the font face the glyphs come from.</summary>
    public int FaceSize { get; internal set; }

    internal void Reset()
    {
        GlyphCount = 0;
        LineCount = 0;
        Width = 0;
        Height = 0;
    }

    internal void Add(in PlacedGlyph g)
    {
        if (GlyphCount == Glyphs.Length) Array.Resize(ref Glyphs, Glyphs.Length * 2);
        Glyphs[GlyphCount++] = g;
    }

    internal void SetLineWidth(int line, float width)
    {
        if (line >= LineWidths.Length)
        {
            Array.Resize(ref LineWidths, Math.Max(line + 1, LineWidths.Length * 2));
            Array.Resize(ref LineStarts, LineWidths.Length);
        }
        LineWidths[line] = width;
    }

    /// <summary>Ink bounds of the glyphs, relative to the first line's start and middle (tests, tools).</summary>
    public (float Left, float Top, float Right, float Bottom) InkBounds()
    {
        if (GlyphCount == 0) return (0, 0, 0, 0);
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
        for (var i = 0; i < GlyphCount; i++)
        {
            ref var g = ref Glyphs[i];
            var y = g.Y + g.Line * LineHeight;
            l = MathF.Min(l, g.X); t = MathF.Min(t, y);
            r = MathF.Max(r, g.X + g.W); b = MathF.Max(b, y + g.H);
        }
        return (l, t, r, b);
    }
}
