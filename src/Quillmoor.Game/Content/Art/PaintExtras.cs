using System.Numerics;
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
        new((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, cx - r, cy - r, cx + r, cy + r);

    /// <summary>An ellipse (distance close to exact near the outline, which is all antialiasing needs).</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) =>
        new((x, y) => EllipseDistance(x - cx, y - cy, rx, ry), cx - rx, cy - ry, cx + rx, cy + ry);

    /// <summary>An egg, wider below its centre line: <paramref name="ryTop"/> above, <paramref name="ryBottom"/> below.</summary>
    public static Sdf Egg(float cx, float cy, float rx, float ryTop, float ryBottom) =>
        new((x, y) => EllipseDistance(x - cx, y - cy, rx, y < cy ? ryTop : ryBottom), cx - rx, cy - ryTop, cx + rx, cy + ryBottom);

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
        return new Sdf((x, y) =>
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
        return new Sdf((x, y) =>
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
        return new Sdf((x, y) =>
        {
            var best = float.MaxValue;
            var inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[i];
                var b = pts[j];
                var ex = b.X - a.X;
                var ey = b.Y - a.Y;
                var wx = x - a.X;
                var wy = y - a.Y;
                var len2 = ex * ex + ey * ey;
                var t = len2 == 0f ? 0f : Math.Clamp((wx * ex + wy * ey) / len2, 0f, 1f);
                var qx = wx - ex * t;
                var qy = wy - ey * t;
                best = MathF.Min(best, qx * qx + qy * qy);
                if ((a.Y > y) != (b.Y > y) && x < ex * (y - a.Y) / ey + a.X) inside = !inside;
            }
            var d = MathF.Sqrt(best);
            return inside ? -d : d;
        }, x0, y0, x1, y1);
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
        return new Sdf((x, y) => MathF.Min(a(x, y), b(x, y)),
            MathF.Min(X0, other.X0), MathF.Min(Y0, other.Y0), MathF.Max(X1, other.X1), MathF.Max(Y1, other.Y1));
    }

    /// <summary>A union that melts the two shapes together over about <paramref name="k"/> pixels.</summary>
    public Sdf SmoothUnion(Sdf other, float k)
    {
        var a = Distance;
        var b = other.Distance;
        return new Sdf((x, y) =>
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
        return new Sdf((x, y) => MathF.Max(a(x, y), b(x, y)),
            MathF.Max(X0, other.X0), MathF.Max(Y0, other.Y0), MathF.Min(X1, other.X1), MathF.Min(Y1, other.Y1));
    }

    public Sdf Subtract(Sdf other)
    {
        var a = Distance;
        var b = other.Distance;
        return new Sdf((x, y) => MathF.Max(a(x, y), -b(x, y)), X0, Y0, X1, Y1);
    }

    /// <summary>The shape grown outwards by <paramref name="r"/> pixels (shrunk when negative).</summary>
    public Sdf Grow(float r)
    {
        var a = Distance;
        return new Sdf((x, y) => a(x, y) - r, X0 - r, Y0 - r, X1 + r, Y1 + r);
    }

    /// <summary>Only the band of width <paramref name="width"/> just inside the outline.</summary>
    public Sdf Rim(float width)
    {
        var a = Distance;
        return new Sdf((x, y) =>
        {
            var d = a(x, y);
            return MathF.Max(d, -d - width);
        }, X0, Y0, X1, Y1);
    }

    public Sdf Shift(float dx, float dy)
    {
        var a = Distance;
        return new Sdf((x, y) => a(x - dx, y - dy), X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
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
        return new Sdf((x, y) =>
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

/// <summary>Painting with distance shapes, glows and outlines, on top of <see cref="Painter"/>.</summary>
public static class PaintExtras
{
    /// <summary>Fills the shape, antialiased over <paramref name="soft"/> pixels (more for a soft edge).</summary>
    public static void Draw(this Painter p, Sdf shape, Rgba c, float soft = 1f)
    {
        if (c.A == 0) return;
        Each(p, shape.X0 - soft, shape.Y0 - soft, shape.X1 + soft, shape.Y1 + soft, (x, y, px, py) =>
        {
            var cover = Math.Clamp(0.5f - shape.Distance(px, py) / soft, 0f, 1f);
            if (cover > 0f) p.Blend(x, y, c, cover);
        });
    }

    /// <summary>Fills the shape with a colour that varies over the picture (a gradient or a pattern).</summary>
    public static void Draw(this Painter p, Sdf shape, Func<float, float, Rgba> colour, float soft = 1f) =>
        Each(p, shape.X0 - soft, shape.Y0 - soft, shape.X1 + soft, shape.Y1 + soft, (x, y, px, py) =>
        {
            var cover = Math.Clamp(0.5f - shape.Distance(px, py) / soft, 0f, 1f);
            if (cover > 0f) p.Blend(x, y, colour(px, py), cover);
        });

    /// <summary>
    /// A glow around (and inside) the shape: full strength inside, fading to nothing
    /// <paramref name="radius"/> pixels out, with the fade's curve set by <paramref name="power"/>.
    /// </summary>
    public static void Glow(this Painter p, Sdf shape, Rgba c, float radius, float power = 2f) =>
        Each(p, shape.X0 - radius, shape.Y0 - radius, shape.X1 + radius, shape.Y1 + radius, (x, y, px, py) =>
        {
            var d = shape.Distance(px, py);
            if (d >= radius) return;
            var f = d <= 0f ? 1f : MathF.Pow(1f - d / radius, power);
            p.Blend(x, y, c, f);
        });

    /// <summary>Blends a colour worked out per pixel (its alpha is the coverage) over a box of the picture.</summary>
    public static void Shade(this Painter p, float x0, float y0, float x1, float y1, Func<float, float, Rgba> colour) =>
        Each(p, x0, y0, x1, y1, (x, y, px, py) =>
        {
            var c = colour(px, py);
            if (c.A > 0) p.Blend(x, y, c, 1f);
        });

    /// <summary>
    /// Puts an outline of <paramref name="width"/> pixels around everything painted so far, under
    /// it, so a sprite reads as one clear silhouette on any background.
    /// </summary>
    public static void Outline(Picture picture, Rgba colour, float width)
    {
        int w = picture.Width, h = picture.Height;
        var px = picture.Pixels;
        var reach = (int)MathF.Ceiling(width + 0.5f);
        var weights = new List<(int Dx, int Dy, float W)>();
        for (var dy = -reach; dy <= reach; dy++)
            for (var dx = -reach; dx <= reach; dx++)
            {
                var wgt = Math.Clamp(width + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (wgt > 0f) weights.Add((dx, dy, wgt));
            }
        var ring = new byte[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (px[(y * w + x) * 4 + 3] == 255) { ring[y * w + x] = 255; continue; }
                var best = 0f;
                foreach (var (dx, dy, wgt) in weights)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                    var a = px[(ny * w + nx) * 4 + 3] * wgt;
                    if (a > best) best = a;
                }
                ring[y * w + x] = (byte)MathF.Min(255f, best);
            }
        for (var i = 0; i < w * h; i++)
        {
            var oa = ring[i] / 255f * (colour.A / 255f);
            if (oa <= 0f) continue;
            var k = i * 4;
            var sa = px[k + 3] / 255f;
            var a = sa + oa * (1f - sa);
            px[k] = (byte)MathF.Round((px[k] * sa + colour.R * oa * (1f - sa)) / a);
            px[k + 1] = (byte)MathF.Round((px[k + 1] * sa + colour.G * oa * (1f - sa)) / a);
            px[k + 2] = (byte)MathF.Round((px[k + 2] * sa + colour.B * oa * (1f - sa)) / a);
            px[k + 3] = (byte)MathF.Round(a * 255f);
        }
    }

    private static void Each(Painter p, float x0, float y0, float x1, float y1, Action<int, int, float, float> pixel)
    {
        var ix0 = Math.Max(0, (int)MathF.Floor(x0));
        var iy0 = Math.Max(0, (int)MathF.Floor(y0));
        var ix1 = Math.Min(p.Width - 1, (int)MathF.Ceiling(x1));
        var iy1 = Math.Min(p.Height - 1, (int)MathF.Ceiling(y1));
        for (var y = iy0; y <= iy1; y++)
            for (var x = ix0; x <= ix1; x++)
                pixel(x, y, x + 0.5f, y + 0.5f);
    }
}
