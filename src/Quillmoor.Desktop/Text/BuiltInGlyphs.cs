namespace Quillmoor.Desktop.Text;

/// <summary>
/// Hand-designed stroke glyphs for the handful of CJK characters the HUD needs, so the
/// labels still read correctly on machines without a CJK font. Pure managed code: no
/// renderer types, so the glyphs can be rasterised and checked headless.
/// </summary>
/// <remarks>
/// Each glyph is drawn on a 16-unit design grid (x to the right, y downwards). A glyph is
/// a list of strokes separated by <c>|</c>; a stroke is a polyline of points separated by
/// spaces, each point <c>x,y</c> or <c>x,y,w</c> where <c>w</c> is the stroke width at that
/// point (default <see cref="DefaultWidth"/>). The width is interpolated along each segment,
/// which is how dots swell, left-falling strokes taper and right-falling strokes end in a
/// broad foot. Keep ink within roughly 1..15 on both axes so it stays clear of the cell
/// edge. To add a character, add one entry to <see cref="Designs"/>.
/// </remarks>
public static class BuiltInGlyphs
{
    /// <summary>Stroke width, in design units, of a point that gives none.</summary>
    public const float DefaultWidth = 1.6f;

    private const float GridSize = 16f;

    // Share of the cell the 16-unit grid is scaled to; the rest is an even margin.
    private const float Fill = 0.88f;

    // Supersampling factor per axis (Samples x Samples samples per pixel).
    private const int Samples = 4;

    // Thinnest stroke, in pixels, so small HUD sizes do not break into gaps.
    private const float MinPixelWidth = 1.1f;

    private const int MaxPixelSize = 2048;

    private static readonly Dictionary<int, string> Designs = new()
    {
        ['关'] =
            "4.6,1.3,1.1 6.2,3.6,1.9" +
            "|11.4,1.3,1.1 9.8,3.6,1.9" +
            "|3.6,5.4 12.4,5.4" +
            "|1.8,9 14.2,9" +
            "|8,5.4 8,9 6.6,12 4.5,13.9,1.2 1.6,15.1,0.7" +
            "|8.4,9.4 10.8,12.2 13,13.9,2 14.8,14.8,2.1",

        ['卡'] =
            "7.3,1 7.3,15.2" +
            "|7.3,4.2 12.6,4.2" +
            "|1.4,8 14.6,8" +
            "|8.8,10.2,1.1 11.2,12.3,1.9",

        ['分'] =
            "6.4,1.2 5.6,3.6 4,5.8,1.2 1.5,7.7,0.7" +
            "|9.6,1.2 11,3.8 12.8,5.9,1.9 14.9,7.5,2" +
            "|3.6,8.9 12.7,8.9 12.5,13.8 11.7,15,1.4 10,14.3,0.9" +
            "|7.6,8.9 7.3,11.6 5.8,13.6,1.2 2.6,15.2,0.7",

        ['数'] =
            "2,1.6,1 3,3.2,1.7" +
            "|6.6,1.5,1 5.7,3.2,1.7" +
            "|1.2,4.4 7.4,4.4" +
            "|4.3,1 4.3,7.4" +
            "|4.1,4.8 3,6.3,1.2 1.4,7.4,0.7" +
            "|4.7,5.2 6,6.3,1.5 7,6.9,1.6" +
            "|4.3,8 3.1,11.4 5,13 7,14.6,1.9" +
            "|6.1,10.2 5.3,12.4 4,13.9,1.2 1.5,15,0.7" +
            "|1.1,11 7.6,11" +
            "|11.4,1 10.6,3.5 9.2,6,0.8" +
            "|10.5,4 15,4" +
            "|13.6,4 12.9,8.2 11.4,11.6,1.3 9,14.9,0.7" +
            "|10.3,7.6 12,10.9 13.6,13.4,2 15,14.6,2.1",

        ['时'] =
            "1.8,3.3 1.8,12.6" +
            "|1.8,3.3 5.6,3.3 5.6,12.6" +
            "|1.8,7.8 5.6,7.8" +
            "|1.8,12 5.6,12" +
            "|7.5,5 15,5" +
            "|12.6,1 12.6,14 11.8,15,1.4 9.8,14.2,0.9" +
            "|8.8,8.4,1.1 10.6,10.7,1.9",

        ['间'] =
            "2.1,0.9,1.1 3.5,2.4,1.7" +
            "|1.9,4.5 1.9,15.1" +
            "|5.2,2.2 14.3,2.2 14.3,14.1 13.4,15,1.4 11.6,14.3,0.9" +
            "|5.8,5.7 5.8,12.3" +
            "|5.8,5.7 10.3,5.7 10.3,12.3" +
            "|5.8,9 10.3,9" +
            "|5.8,12 10.3,12",

        ['威'] =
            "2.8,4.4 14.6,4.4" +
            "|2.8,4.4 2.8,10 2.2,12.9,1.2 1.2,15,0.7" +
            "|4.6,6.8 9.2,6.8" +
            "|6.4,8.4 5.2,11.6 7,12.9 9.4,14.5,1.9" +
            "|8.6,10.2 7.8,12.4 6.4,13.8,1.2 4.2,14.8,0.7" +
            "|4,11 9.8,11" +
            "|9.7,1 10.3,6.6 11.6,10.6 13.2,13.4 14.3,14.6,1.4 14.9,12.8,0.9" +
            "|15,8.6 13.4,10.8 11.4,12.8,0.8" +
            "|12.2,1.4,1.1 13.6,3,1.9",

        ['力'] =
            "2,5 13.8,5 13.6,13.4 12.7,15,1.4 10.6,14.2,0.9" +
            "|8,1 7.9,6.8 6.8,10.6,1.4 4.6,13.3,1.1 1.6,15.1,0.7",

        ['波'] =
            "1.5,2,1.1 3,3.6,1.9" +
            "|1.1,6,1.1 2.7,7.6,1.9" +
            "|1.4,14.6,1.3 4,9.6,0.8" +
            "|6.2,4 6.2,9.5 5.6,12.5,1.2 4.4,15,0.7" +
            "|6.2,4 14.2,4 13.2,5.8,0.9" +
            "|10,1 10,7.6" +
            "|7.2,8 13.4,8 11.6,11.2,1.4 9.2,13.5,1.1 6,15,0.7" +
            "|8.6,10 11.2,12.8 13.2,14.1,2 15,14.7,2.1",

        ['无'] =
            "3.2,2.8 12.8,2.8" +
            "|1.6,8 14.4,8" +
            "|7.6,2.8 7.4,8.6 6.4,11.6,1.4 4.4,13.8,1.1 1.6,15.1,0.7" +
            "|9.6,8 9.6,13.8 10.6,14.7 14.2,14.7 14.7,12.4,1",

        ['尽'] =
            "3.2,1.5 12.8,1.5 12.8,5.5" +
            "|3.2,5.5 12.8,5.5" +
            "|3.2,1.5 3.2,8.4 2.6,11,1.3 1.3,13.8,0.7" +
            "|6.8,5.5 9.8,8.5 12.4,10.3,2 14.6,11.2,2.1" +
            "|5.3,9.3,1.1 6.7,10.8,1.9" +
            "|6.9,12.7,1.1 8.7,14.8,1.9",
    };

    private static readonly Dictionary<int, Stroke[]> Glyphs = ParseAll();

    /// <summary>Every codepoint that has a built-in glyph.</summary>
    public static IReadOnlyCollection<int> Codepoints => Glyphs.Keys;

    /// <summary>Whether <paramref name="codepoint"/> has a built-in glyph.</summary>
    public static bool Has(int codepoint) => Glyphs.ContainsKey(codepoint);

    /// <summary>Horizontal advance for a glyph drawn at <paramref name="pixelSize"/>: the glyphs are full-width.</summary>
    public static int Advance(int pixelSize) => pixelSize;

    /// <summary>
    /// Rasterises a glyph into a <paramref name="pixelSize"/> x <paramref name="pixelSize"/>
    /// alpha mask (row-major, 0 = empty, 255 = full ink), antialiased by 4x4 supersampling.
    /// A codepoint without a built-in glyph yields an all-zero mask of the same size, so a
    /// caller that does not check <see cref="Has"/> first draws a blank cell.
    /// </summary>
    public static byte[] Rasterize(int codepoint, int pixelSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelSize, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pixelSize, MaxPixelSize);

        var mask = new byte[pixelSize * pixelSize];
        if (!Glyphs.TryGetValue(codepoint, out var strokes))
            return mask;

        int sampleSize = pixelSize * Samples;
        var covered = new bool[sampleSize * sampleSize];

        // Design unit -> sample units; a sample's centre is at (i + 0.5).
        float scale = pixelSize * Fill / GridSize * Samples;
        float offset = pixelSize * (1f - Fill) / 2f * Samples;
        float minRadius = MinPixelWidth * Samples / 2f;

        foreach (var stroke in strokes)
        {
            var pts = stroke.Points;
            if (pts.Length == 1)
            {
                var p = pts[0];
                float x = offset + p.X * scale, y = offset + p.Y * scale;
                float r = MathF.Max(p.Width * scale / 2f, minRadius);
                FillSegment(covered, sampleSize, x, y, r, x, y, r);
                continue;
            }

            for (int i = 0; i + 1 < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[i + 1];
                FillSegment(covered, sampleSize,
                    offset + a.X * scale, offset + a.Y * scale, MathF.Max(a.Width * scale / 2f, minRadius),
                    offset + b.X * scale, offset + b.Y * scale, MathF.Max(b.Width * scale / 2f, minRadius));
            }
        }

        const int full = Samples * Samples;
        for (int py = 0; py < pixelSize; py++)
        {
            for (int px = 0; px < pixelSize; px++)
            {
                int count = 0;
                int baseIndex = py * Samples * sampleSize + px * Samples;
                for (int sy = 0; sy < Samples; sy++)
                {
                    int row = baseIndex + sy * sampleSize;
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        if (covered[row + sx])
                            count++;
                    }
                }

                mask[py * pixelSize + px] = (byte)((count * 255 + full / 2) / full);
            }
        }

        return mask;
    }

    /// <summary>
    /// Marks every sample within the swept disc from (ax, ay, ar) to (bx, by, br): the
    /// radius is interpolated along the segment at the sample's projection.
    /// </summary>
    private static void FillSegment(bool[] covered, int size, float ax, float ay, float ar, float bx, float by, float br)
    {
        float maxR = MathF.Max(ar, br);
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ax, bx) - maxR));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(ax, bx) + maxR));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ay, by) - maxR));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(ay, by) + maxR));

        float dx = bx - ax, dy = by - ay;
        float lengthSq = dx * dx + dy * dy;
        float invLengthSq = lengthSq > 1e-6f ? 1f / lengthSq : 0f;

        for (int y = y0; y <= y1; y++)
        {
            float cy = y + 0.5f;
            int row = y * size;
            for (int x = x0; x <= x1; x++)
            {
                if (covered[row + x])
                    continue;
                float cx = x + 0.5f;
                float t = ((cx - ax) * dx + (cy - ay) * dy) * invLengthSq;
                t = Math.Clamp(t, 0f, 1f);
                float ex = cx - (ax + t * dx);
                float ey = cy - (ay + t * dy);
                float r = ar + t * (br - ar);
                if (ex * ex + ey * ey <= r * r)
                    covered[row + x] = true;
            }
        }
    }

    private static Dictionary<int, Stroke[]> ParseAll()
    {
        var result = new Dictionary<int, Stroke[]>(Designs.Count);
        foreach (var (codepoint, design) in Designs)
            result[codepoint] = Parse(codepoint, design);
        return result;
    }

    private static Stroke[] Parse(int codepoint, string design)
    {
        var strokeTexts = design.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var strokes = new Stroke[strokeTexts.Length];
        for (int s = 0; s < strokeTexts.Length; s++)
        {
            var pointTexts = strokeTexts[s].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var points = new StrokePoint[pointTexts.Length];
            for (int p = 0; p < pointTexts.Length; p++)
            {
                var parts = pointTexts[p].Split(',');
                if (parts.Length is not (2 or 3))
                    throw new FormatException($"Glyph U+{codepoint:X4}, stroke {s}: bad point '{pointTexts[p]}'.");
                float x = ParseNumber(codepoint, parts[0]);
                float y = ParseNumber(codepoint, parts[1]);
                float w = parts.Length == 3 ? ParseNumber(codepoint, parts[2]) : DefaultWidth;
                points[p] = new StrokePoint(x, y, w);
            }

            strokes[s] = new Stroke(points);
        }

        return strokes;
    }

    private static float ParseNumber(int codepoint, string text) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"Glyph U+{codepoint:X4}: bad number '{text}'.");

    private readonly record struct StrokePoint(float X, float Y, float Width);

    private sealed record Stroke(StrokePoint[] Points);
}
