using System.Numerics;
using System.Runtime.CompilerServices;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Content.Art;

/// <summary>
/// A shape given by its signed distance in pixels (negative inside) and the box it lies in.
/// Distance shapes antialias from one sample per pixel, combine with union, intersection and
/// subtraction, and can be grown, softened and turned, so a sprite of a few dozen shapes paints
/// in well under a millisecond.
/// </summary>
public sealed class Sdf
{
    public Sdf(Func<float, float, float> distance, float x0, float y0, float x1, float y1)
    {
        Distance = distance;
        X0 = x0; Y0 = y0; X1 = x1; Y1 = y1;
    }

    public Func<float, float, float> Distance { get; }
    public float X0 { get; }
    public float Y0 { get; }
    public float X1 { get; }
    public float Y1 { get; }

    public float this[float x, float y] => Distance(x, y);

    public static Sdf Circle(float cx, float cy, float r) =>
        new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, cx - r, cy - r, cx + r, cy + r);

    /// <summary>An ellipse (distance close to exact near the outline, which is all antialiasing needs).</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) =>
        new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => EllipseDistance(x - cx, y - cy, rx, ry), cx - rx, cy - ry, cx + rx, cy + ry);

    /// <summary>An egg, wider below its centre line: <paramref name="ryTop"/> above, <paramref name="ryBottom"/> below.</summary>
    public static Sdf Egg(float cx, float cy, float rx, float ryTop, float ryBottom) =>
        new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => EllipseDistance(x - cx, y - cy, rx, y < cy ? ryTop : ryBottom), cx - rx, cy - ryTop, cx + rx, cy + ryBottom);

    /// <summary>A segment with round ends of radius <paramref name="r"/>.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => Tapered(ax, ay, r, bx, by, r);

    /// <summary>A segment whose round ends have different radii (a cone with round caps).</summary>
    public static Sdf Tapered(float ax, float ay, float ra, float bx, float by, float rb)
    {
        var dx = bx - ax;
        var dy = by - ay;
        var h = MathF.Sqrt(dx * dx + dy * dy);
        if (h <= MathF.Abs(ra - rb)) return ra >= rb ? Circle(ax, ay, ra) : Circle(bx, by, rb);
        var ux = dx / h;
        var uy = dy / h;
        var b = (ra - rb) / h;
        var a = MathF.Sqrt(1f - b * b);
        return new Sdf([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var px = x - ax;
            var py = y - ay;
            var along = px * ux + py * uy;
            var across = MathF.Abs(px * uy - py * ux);
            var k = -b * across + a * along;
            if (k < 0f) return MathF.Sqrt(across * across + along * along) - ra;
            if (k > a * h) return MathF.Sqrt(across * across + (along - h) * (along - h)) - rb;
            return a * across + b * along - ra;
        }, MathF.Min(ax - ra, bx - rb), MathF.Min(ay - ra, by - rb), MathF.Max(ax + ra, bx + rb), MathF.Max(ay + ra, by + rb));
    }

    /// <summary>A box centred on (cx, cy) with half sizes and rounded corners.</summary>
    public static Sdf Box(float cx, float cy, float hw, float hh, float radius = 0f)
    {
        radius = MathF.Min(radius, MathF.Min(hw, hh));
        return new Sdf([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var qx = MathF.Abs(x - cx) - (hw - radius);
            var qy = MathF.Abs(y - cy) - (hh - radius);
            var ox = MathF.Max(qx, 0f);
            var oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        }, cx - hw, cy - hh, cx + hw, cy + hh);
    }

    /// <summary>A polygon (any winding, even-odd inside).</summary>
    public static Sdf Polygon(params Vector2[] points)
    {
        var pts = (Vector2[])points.Clone();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return new Sdf((x, y) => Painter.PolygonDistance(pts, x, y), x0, y0, x1, y1);
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing at <paramref name="startDegrees"/> (−90 is up).</summary>
    public static Sdf Star(float cx, float cy, float outer, float inner, int points, float startDegrees = -90f)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var r = (i & 1) == 0 ? outer : inner;
            var a = (startDegrees + 180f * i / points) * (MathF.PI / 180f);
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>A regular hexagon standing on a corner, with circumradius <paramref name="r"/> (exact and cheap).</summary>
    public static Sdf Hexagon(float cx, float cy, float r)
    {
        var apothem = r * 0.8660254f;
        return new Sdf([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // Folded into one sixth, with the flat sides left and right.
            var px = MathF.Abs(y - cy);
            var py = MathF.Abs(x - cx);
            var fold = 2f * MathF.Min(-0.8660254f * px + 0.5f * py, 0f);
            px -= fold * -0.8660254f;
            py -= fold * 0.5f;
            var half = 0.57735027f * apothem;
            px -= Math.Clamp(px, -half, half);
            py -= apothem;
            var d = MathF.Sqrt(px * px + py * py);
            return py < 0f ? -d : d;
        }, cx - apothem, cy - r, cx + apothem, cy + r);
    }

    /// <summary>A regular polygon of <paramref name="sides"/> corners, the first at <paramref name="startDegrees"/>.</summary>
    public static Sdf Regular(float cx, float cy, float r, int sides, float startDegrees = -90f)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = (startDegrees + 360f * i / sides) * (MathF.PI / 180f);
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    public Sdf Union(Sdf other)
    {
        var a = Distance;
        var b = other.Distance;
        return new Sdf([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Min(a(x, y), b(x, y)),
            MathF.Min(X0, other.X0), MathF.Min(Y0, other.Y0), MathF.Max(X1, other.X1), MathF.Max(Y1, other.Y1));
    }

    /// <summary>A union that melts the two shapes together over about <paramref name="k"/> pixels.</summary>
    public Sdf SmoothUnion(Sdf other, float k)
    {
        var a = Distance;
        var b = other.Distance;
        return new Sdf([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var da = a(x, y);
            var db = b(x, y);
            var h = MathF.Max(k - MathF.Abs(da - db), 0f) / k;
            return MathF.Min(da, db) - h * h * k * 0.25f;
        }, MathF.Min(X0, other.X0) - k, MathF.Min(Y0, other.Y0) - k, MathF.Max(X1, other.X1) + k, MathF.Max(Y1, other.Y1) + k);
    }

    public Sdf Intersect(Sdf other)
    {
        var a = Distance;
        var b = other.Distance;
        return new Sdf([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(a(x, y), b(x, y)),
            MathF.Max(X0, other.X0), MathF.Max(Y0, other.Y0), MathF.Min(X1, other.X1), MathF.Min(Y1, other.Y1));
    }

    public Sdf Subtract(Sdf other)
    {
        var a = Distance;
        var b = other.Distance;
        return new Sdf([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(a(x, y), -b(x, y)), X0, Y0, X1, Y1);
    }

    /// <summary>The shape grown outwards by <paramref name="r"/> pixels (shrunk when negative).</summary>
    public Sdf Grow(float r)
    {
        var a = Distance;
        return new Sdf([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => a(x, y) - r, X0 - r, Y0 - r, X1 + r, Y1 + r);
    }

    /// <summary>Only the band of width <paramref name="width"/> just inside the outline.</summary>
    public Sdf Rim(float width)
    {
        var a = Distance;
        return new Sdf([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var d = a(x, y);
            return MathF.Max(d, -d - width);
        }, X0, Y0, X1, Y1);
    }

    public Sdf Shift(float dx, float dy)
    {
        var a = Distance;
        return new Sdf([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => a(x - dx, y - dy), X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
    }

    /// <summary>
    /// The shape drawn in its own frame, placed with its origin at (px, py), turned by
    /// <paramref name="degrees"/> (clockwise on the picture, whose y runs down) and, with
    /// <paramref name="mirror"/>, flipped left to right first.
    /// </summary>
    public Sdf Place(float px, float py, float degrees, bool mirror = false)
    {
        var a = Distance;
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var side = mirror ? -1f : 1f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector2> corners = [new(X0, Y0), new(X1, Y0), new(X0, Y1), new(X1, Y1)];
        foreach (var c in corners)
        {
            var wx = px + side * (c.X * cos - c.Y * sin);
            var wy = py + c.X * sin + c.Y * cos;
            x0 = MathF.Min(x0, wx); y0 = MathF.Min(y0, wy); x1 = MathF.Max(x1, wx); y1 = MathF.Max(y1, wy);
        }
        return new Sdf([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var dx = (x - px) * side;
            var dy = y - py;
            return a(dx * cos + dy * sin, -dx * sin + dy * cos);
        }, x0, y0, x1, y1);
    }

    internal static float EllipseDistance(float px, float py, float rx, float ry)
    {
        var k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        var k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    }
}

/// <summary>
/// Paints distance shapes, glows and outlines straight into a picture's pixels. The per-pixel
/// paths are compiled fully optimised at once, because the pictures are painted at start-up,
/// before the runtime would get round to optimising them.
/// </summary>
/// <remarks>
/// Shapes, boxes and widths are canvas units, mapped to the picture's pixels by its scale (at 1
/// the products are exact, so 1× pictures are what they were); <see cref="Blend"/> takes pixels.
/// </remarks>
public sealed class ArtCanvas
{
    private readonly byte[] px;
    private readonly int pw, ph;
    private readonly float scale, unit;
    private Painter? painter;

    public ArtCanvas(Picture picture)
    {
        Picture = picture;
        px = picture.Pixels;
        Width = picture.Width;
        Height = picture.Height;
        pw = picture.PixelWidth;
        ph = picture.PixelHeight;
        scale = picture.Scale;
        unit = 1f / scale;
    }

    public Picture Picture { get; }

    /// <summary>Size in canvas units.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>The engine's painter on the same picture, for its own primitives.</summary>
    public Painter Painter => painter ??= new Painter(Picture);

    /// <summary>Fills the shape, antialiased over <paramref name="soft"/> pixels (more for a soft edge).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Sdf shape, Rgba c, float soft = 1f)
    {
        if (c.A == 0) return;
        Clip(shape.X0 - soft, shape.Y0 - soft, shape.X1 + soft, shape.Y1 + soft, out var x0, out var y0, out var x1, out var y1);
        var d = shape.Distance;
        soft = Painter.SoftnessInPixels(soft, scale);
        var inv = 1f / soft;
        var reach = soft * 0.5f;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var dist = d((x + 0.5f) * unit, (y + 0.5f) * unit) * scale;
                if (dist >= reach) { x += Skip(dist - reach); continue; }
                Blend(x, y, c, 0.5f - dist * inv);
            }
    }

    /// <summary>Fills the shape with a colour that varies over the picture (a gradient or a pattern).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Sdf shape, Func<float, float, Rgba> colour, float soft = 1f)
    {
        Clip(shape.X0 - soft, shape.Y0 - soft, shape.X1 + soft, shape.Y1 + soft, out var x0, out var y0, out var x1, out var y1);
        var d = shape.Distance;
        soft = Painter.SoftnessInPixels(soft, scale);
        var inv = 1f / soft;
        var reach = soft * 0.5f;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                float fx = (x + 0.5f) * unit, fy = (y + 0.5f) * unit;
                var dist = d(fx, fy) * scale;
                if (dist >= reach) { x += Skip(dist - reach); continue; }
                Blend(x, y, colour(fx, fy), 0.5f - dist * inv);
            }
    }

    /// <summary>
    /// A glow around (and inside) the shape: full strength inside, fading to nothing
    /// <paramref name="radius"/> pixels out, the fade's curve set by <paramref name="power"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(Sdf shape, Rgba c, float radius, float power = 2f)
    {
        Clip(shape.X0 - radius, shape.Y0 - radius, shape.X1 + radius, shape.Y1 + radius, out var x0, out var y0, out var x1, out var y1);
        var d = shape.Distance;
        radius *= scale;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var dist = d((x + 0.5f) * unit, (y + 0.5f) * unit) * scale;
                if (dist >= radius) { x += Skip(dist - radius); continue; }
                Blend(x, y, c, dist <= 0f ? 1f : MathF.Pow(1f - dist / radius, power));
            }
    }

    /// <summary>Blends a colour worked out per pixel (its alpha is the coverage) over a box of the picture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade(float x0, float y0, float x1, float y1, Func<float, float, Rgba> colour)
    {
        Clip(x0, y0, x1, y1, out var ix0, out var iy0, out var ix1, out var iy1);
        for (var y = iy0; y <= iy1; y++)
            for (var x = ix0; x <= ix1; x++)
            {
                var c = colour((x + 0.5f) * unit, (y + 0.5f) * unit);
                if (c.A > 0) Blend(x, y, c, 1f);
            }
    }

    /// <summary>Blends <paramref name="c"/> at coverage 0 … 1 over one pixel (pixel coordinates; straight alpha, as the painter does).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Blend(int x, int y, Rgba c, float coverage)
    {
        var i = (y * pw + x) * 4;
        var sa = c.A * (1f / 255f) * MathF.Min(coverage, 1f);
        if (sa <= 0f) return;
        var da = px[i + 3] * (1f / 255f);
        var keep = da * (1f - sa);
        var oa = sa + keep;
        var inv = 1f / oa;
        px[i] = (byte)(int)((c.R * sa + px[i] * keep) * inv + 0.5f);
        px[i + 1] = (byte)(int)((c.G * sa + px[i + 1] * keep) * inv + 0.5f);
        px[i + 2] = (byte)(int)((c.B * sa + px[i + 2] * keep) * inv + 0.5f);
        px[i + 3] = (byte)(int)(oa * 255f + 0.5f);
    }

    /// <summary>
    /// Puts an outline of <paramref name="width"/> pixels around everything painted so far, under
    /// it, so a sprite reads as one clear silhouette on any background.
    /// </summary>
    public void Outline(Rgba colour, float width) => PaintExtras.Outline(Picture, colour, width);

    /// <summary>Lays another picture of the same size over this one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Over(Picture layer)
    {
        if (layer.PixelWidth != pw || layer.PixelHeight != ph) throw new ArgumentException("Layers must be the same size.", nameof(layer));
        var src = layer.Pixels;
        for (var i = 0; i < src.Length; i += 4)
        {
            var a = src[i + 3];
            if (a == 0) continue;
            if (a == 255) { px[i] = src[i]; px[i + 1] = src[i + 1]; px[i + 2] = src[i + 2]; px[i + 3] = 255; continue; }
            var p = i / 4;
            Blend(p % pw, p / pw, new Rgba(src[i], src[i + 1], src[i + 2], a), 1f);
        }
    }

    /// <summary>Copies the right half of the picture, mirrored, over the left half.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MirrorRightToLeft()
    {
        for (var y = 0; y < ph; y++)
        {
            var row = y * pw * 4;
            for (var x = 0; x < pw / 2; x++)
            {
                int to = row + x * 4, from = row + (pw - 1 - x) * 4;
                px[to] = px[from]; px[to + 1] = px[from + 1]; px[to + 2] = px[from + 2]; px[to + 3] = px[from + 3];
            }
        }
    }

    /// <summary>
    /// Pixels to the right that are surely still outside, when this one is <paramref name="gap"/>
    /// pixels clear of the shape. Distances here never change faster than one per pixel (the
    /// ellipses' estimate a little faster), so a safety margin keeps the skip short of the edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Skip(float gap) => gap > 2f ? (int)(gap * 0.8f) - 1 : 0;

    private void Clip(float fx0, float fy0, float fx1, float fy1, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor(fx0 * scale));
        y0 = Math.Max(0, (int)MathF.Floor(fy0 * scale));
        x1 = Math.Min(pw - 1, (int)MathF.Ceiling(fx1 * scale));
        y1 = Math.Min(ph - 1, (int)MathF.Ceiling(fy1 * scale));
    }
}

/// <summary>Painting helpers on top of the engine's picture library.</summary>
public static class PaintExtras
{
    /// <summary>Paints a picture on an <see cref="ArtCanvas"/> and adds it to the library.</summary>
    public static Picture PaintArt(this PictureLibrary pictures, string name, int width, int height, Action<ArtCanvas> paint) =>
        PaintArt(pictures, name, width, height, pictures.Scale, paint);

    /// <summary>A picture painted at a pixel scale of its own: 1 for art written pixel by pixel.</summary>
    public static Picture PaintArt(this PictureLibrary pictures, string name, int width, int height, float scale, Action<ArtCanvas> paint)
    {
        var pic = new Picture(name, width, height, scale);
        paint(new ArtCanvas(pic));
        pictures.Add(pic);
        return pic;
    }

    /// <summary>
    /// Puts an outline of <paramref name="width"/> pixels around everything painted on the
    /// picture so far, under it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Outline(Picture picture, Rgba colour, float width)
    {
        int w = picture.PixelWidth, h = picture.PixelHeight;
        var px = picture.Pixels;
        width *= picture.Scale;
        var reach = (int)MathF.Ceiling(width + 0.5f);
        // The neighbours that can cast outline here and how strongly, nearest first, so a pixel
        // right next to solid ink is settled by its first few.
        var side = 2 * reach + 1;
        var kx = new int[side * side];
        var ky = new int[side * side];
        var kw = new float[side * side];
        var kd = new int[side * side];
        var n = 0;
        for (var dy = -reach; dy <= reach; dy++)
            for (var dx = -reach; dx <= reach; dx++)
            {
                var wgt = Math.Clamp(width + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (wgt <= 0f) continue;
                var d2 = dx * dx + dy * dy;
                var at = n++;
                while (at > 0 && kd[at - 1] > d2)
                {
                    kx[at] = kx[at - 1]; ky[at] = ky[at - 1]; kw[at] = kw[at - 1]; kd[at] = kd[at - 1];
                    at--;
                }
                kx[at] = dx; ky[at] = dy; kw[at] = wgt; kd[at] = d2;
            }

        // Rows and columns of the box around the ink, so the far-away empty pixels are skipped.
        var alpha = new byte[w * h];
        int minX = w, minY = h, maxX = -1, maxY = -1;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var a = px[(y * w + x) * 4 + 3];
                alpha[y * w + x] = a;
                if (a == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        if (maxX < 0) return;
        // Whether any ink lies within reach along the row, then along the column: a square test.
        var near = new byte[w * h];
        for (var y = minY; y <= maxY; y++)
        {
            var run = -1000;
            for (var x = 0; x < w; x++) { if (alpha[y * w + x] != 0) run = x; if (x - run <= reach) near[y * w + x] = 1; }
            run = 1000 + w;
            for (var x = w - 1; x >= 0; x--) { if (alpha[y * w + x] != 0) run = x; if (run - x <= reach) near[y * w + x] = 1; }
        }
        var nearBox = new byte[w * h];
        for (var x = 0; x < w; x++)
        {
            var run = -1000;
            for (var y = 0; y < h; y++) { if (near[y * w + x] != 0) run = y; if (y - run <= reach) nearBox[y * w + x] = 1; }
            run = 1000 + h;
            for (var y = h - 1; y >= 0; y--) { if (near[y * w + x] != 0) run = y; if (run - y <= reach) nearBox[y * w + x] = 1; }
        }

        var oc = colour.A / 255f;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                if (nearBox[i] == 0 || alpha[i] == 255) continue;
                var best = 0f;
                for (var k = 0; k < n; k++)
                {
                    int nx = x + kx[k], ny = y + ky[k];
                    if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                    var a = alpha[ny * w + nx] * kw[k];
                    if (a > best) { best = a; if (best >= 255f) break; }
                }
                var oa = MathF.Min(best, 255f) / 255f * oc;
                if (oa <= 0f) continue;
                var p = i * 4;
                var sa = px[p + 3] / 255f;
                var under = oa * (1f - sa);
                var total = sa + under;
                px[p] = (byte)(int)((px[p] * sa + colour.R * under) / total + 0.5f);
                px[p + 1] = (byte)(int)((px[p + 1] * sa + colour.G * under) / total + 0.5f);
                px[p + 2] = (byte)(int)((px[p + 2] * sa + colour.B * under) / total + 0.5f);
                px[p + 3] = (byte)(int)(total * 255f + 0.5f);
            }
    }
}
