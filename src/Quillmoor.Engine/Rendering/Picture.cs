using System.Numerics;
using System.Runtime.CompilerServices;
using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Rendering;

/// <summary>
/// An RGBA picture painted by the game's own code; the host packs them into one atlas.
/// <see cref="Width"/> and <see cref="Height"/> are canvas units, what layout and drawing use;
/// the pixels are <see cref="Scale"/> times as many each way, so a screen of twice the density
/// gets a picture painted at its own pixels rather than one stretched.
/// </summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, float scale = 1f)
    {
        if (!(scale > 0f) || !float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "a picture's pixel scale must be a positive number");
        Name = name;
        Width = width;
        Height = height;
        Scale = scale;
        PixelWidth = PixelsFor(width, scale);
        PixelHeight = PixelsFor(height, scale);
        pixels = new byte[PixelWidth * PixelHeight * 4];
    }

    private byte[]? pixels;

    public string Name { get; }

    /// <summary>Size in canvas units.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>Size of <see cref="Pixels"/>.</summary>
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>Pixels for a length of canvas units at a scale: whole pixels, rounded up (a float a hair over a whole number is that number).</summary>
    public static int PixelsFor(int units, float scale) => scale == 1f ? units : Math.Max(0, (int)MathF.Ceiling(units * scale - 1e-3f));

    /// <summary>Row-major RGBA, straight (not premultiplied) alpha.</summary>
    /// <exception cref="InvalidOperationException">The pixels were let go (<see cref="ReleasePixels"/>) and not given back.</exception>
    public byte[] Pixels => pixels ?? throw new InvalidOperationException($"the picture '{Name}' let go of its pixels once a texture held them");

    /// <summary>Whether <see cref="Pixels"/> can be read (false once let go).</summary>
    public bool HasPixels => pixels != null;

    /// <summary>
    /// Lets go of the pixels once the host's texture holds them: the painted pictures are some
    /// 5 MB that nothing reads again while the game runs. The host gives them back
    /// (<see cref="RestorePixels"/>) if it ever needs to pack them anew.
    /// </summary>
    public void ReleasePixels() => pixels = null;

    /// <summary>Gives the picture its pixels back (as the host read them from its texture).</summary>
    public void RestorePixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != PixelWidth * PixelHeight * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not the {PixelWidth} x {PixelHeight} pixels of '{Name}'", nameof(rgba));
        pixels = rgba;
    }

    public Rgba this[int x, int y]
    {
        get
        {
            var i = (y * PixelWidth + x) * 4;
            return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }
}

/// <summary>The named pictures of the game. Filled at start-up, before the host builds the atlas.</summary>
public sealed class PictureLibrary
{
    private readonly Dictionary<string, Picture> pictures = new(StringComparer.Ordinal);
    private readonly List<Picture> ordered = new();
    private readonly List<Action<PictureLibrary>> painters = new();

    /// <summary>Pixels per canvas unit of the pictures <see cref="Paint"/> makes from now on.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Runs <paramref name="paint"/> now and again whenever <see cref="SetScale"/> changes the scale.</summary>
    public void PaintWith(Action<PictureLibrary> paint)
    {
        painters.Add(paint);
        paint(this);
    }

    /// <summary>
    /// Sets the pixel scale and, when it changed, paints again what <see cref="PaintWith"/> painted,
    /// replacing those pictures; pictures added otherwise (downloaded, made while running) stay.
    /// True when anything was painted.
    /// </summary>
    public bool SetScale(float scale)
    {
        if (!(scale > 0f) || !float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "the pixel scale must be a positive number");
        if (scale == Scale) return false;
        Scale = scale;
        foreach (var paint in painters) paint(this);
        return painters.Count > 0;
    }

    public IReadOnlyList<Picture> All => ordered;

    public int Count => ordered.Count;

    /// <summary>Bumped on every change so a host knows to rebuild its atlas.</summary>
    public int Version { get; private set; }

    public void Add(Picture p)
    {
        if (pictures.TryGetValue(p.Name, out var old)) ordered.Remove(old);
        pictures[p.Name] = p;
        ordered.Add(p);
        Version++;
    }

    public bool Contains(string name) => pictures.ContainsKey(name);

    public Picture? Get(string name) => pictures.TryGetValue(name, out var p) ? p : null;

    /// <summary>Paints a picture of <paramref name="width"/> × <paramref name="height"/> canvas units at <see cref="Scale"/> with <paramref name="paint"/> and adds it.</summary>
    public Picture Paint(string name, int width, int height, Action<Painter> paint) => Paint(name, width, height, Scale, paint);

    /// <summary>
    /// Paints a picture at a pixel scale of its own: 1 for art written pixel by pixel, which the
    /// renderer then stretches like any picture.
    /// </summary>
    public Picture Paint(string name, int width, int height, float scale, Action<Painter> paint)
    {
        var p = new Picture(name, width, height, scale);
        paint(new Painter(p));
        Add(p);
        return p;
    }
}

/// <summary>
/// Antialiased shapes on a picture, blended over what is there. Shape coordinates are canvas
/// units, origin top-left, mapped to the picture's pixels by its <see cref="Picture.Scale"/>, so a
/// picture painted at 2× has edges as sharp as its pixels; <see cref="Blend"/> alone takes pixels.
/// Shapes are sampled 4 × 4 per pixel, which is plenty for sprites of a few dozen pixels.
/// </summary>
public sealed class Painter
{
    private const int Samples = 4;
    private readonly Picture target;
    // Pixels per unit and units per pixel; at 1 every product with them is exact, so 1× pictures
    // come out exactly as they did when coordinates were pixels.
    private readonly float scale;
    private readonly float unit;

    public Painter(Picture target)
    {
        this.target = target;
        scale = target.Scale;
        unit = 1f / scale;
    }

    /// <summary>Size in canvas units, the coordinates shapes take.</summary>
    public int Width => target.Width;
    public int Height => target.Height;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => scale;
    public int PixelWidth => target.PixelWidth;
    public int PixelHeight => target.PixelHeight;

    /// <summary>
    /// An edge ramp of <paramref name="softness"/> units in pixels: the one pixel of antialiasing
    /// stays one pixel at any scale (so edges get sharper), what is more than that is blur and scales.
    /// </summary>
    public static float SoftnessInPixels(float softness, float scale) =>
        scale == 1f || softness <= 1f ? softness : 1f + (softness - 1f) * scale;

    public void Clear(Rgba c)
    {
        var px = target.Pixels;
        for (var i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A; }
    }

    /// <summary>Blends <paramref name="c"/> at coverage 0 … 1 over one pixel (pixel coordinates, not units).</summary>
    public void Blend(int x, int y, Rgba c, float coverage)
    {
        if ((uint)x >= (uint)target.PixelWidth || (uint)y >= (uint)target.PixelHeight || coverage <= 0f) return;
        var px = target.Pixels;
        var i = (y * target.PixelWidth + x) * 4;
        var sa = c.A / 255f * MathF.Min(coverage, 1f);
        var da = px[i + 3] / 255f;
        var oa = sa + da * (1f - sa);
        if (oa <= 0f) return;
        px[i] = (byte)MathF.Round((c.R * sa + px[i] * da * (1f - sa)) / oa);
        px[i + 1] = (byte)MathF.Round((c.G * sa + px[i + 1] * da * (1f - sa)) / oa);
        px[i + 2] = (byte)MathF.Round((c.B * sa + px[i + 2] * da * (1f - sa)) / oa);
        px[i + 3] = (byte)MathF.Round(oa * 255f);
    }

    /// <summary>Fills every pixel whose samples fall inside <paramref name="inside"/>, within a bounding box.</summary>
    public void Fill(float x0, float y0, float x1, float y1, Func<float, float, bool> inside, Rgba c)
    {
        PixelBox(x0, y0, x1, y1, out var ix0, out var iy0, out var ix1, out var iy1);
        const float step = 1f / Samples;
        for (var y = iy0; y <= iy1; y++)
            for (var x = ix0; x <= ix1; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                        if (inside((x + (sx + 0.5f) * step) * unit, (y + (sy + 0.5f) * step) * unit)) hits++;
                if (hits > 0) Blend(x, y, c, hits / (float)(Samples * Samples));
            }
    }

    /// <summary>The pixels a box of units touches, clipped to the picture.</summary>
    private void PixelBox(float x0, float y0, float x1, float y1, out int ix0, out int iy0, out int ix1, out int iy1)
    {
        ix0 = Math.Max(0, (int)MathF.Floor(x0 * scale));
        iy0 = Math.Max(0, (int)MathF.Floor(y0 * scale));
        ix1 = Math.Min(target.PixelWidth - 1, (int)MathF.Ceiling(x1 * scale));
        iy1 = Math.Min(target.PixelHeight - 1, (int)MathF.Ceiling(y1 * scale));
    }

    public void Circle(float cx, float cy, float r, Rgba c) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r, c);

    public void Ellipse(float cx, float cy, float rx, float ry, Rgba c) =>
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            var dx = (x - cx) / rx;
            var dy = (y - cy) / ry;
            return dx * dx + dy * dy <= 1f;
        }, c);

    public void Ring(float cx, float cy, float r, float width, Rgba c) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (x, y) =>
        {
            var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return d <= r && d >= r - width;
        }, c);

    public void Rect(float x, float y, float w, float h, Rgba c) =>
        Fill(x, y, x + w, y + h, (px, py) => px >= x && px <= x + w && py >= y && py <= y + h, c);

    public void RoundedRect(float x, float y, float w, float h, float radius, Rgba c) =>
        Fill(x, y, x + w, y + h, (px, py) =>
        {
            var qx = MathF.Max(MathF.Abs(px - (x + w / 2)) - (w / 2 - radius), 0f);
            var qy = MathF.Max(MathF.Abs(py - (y + h / 2)) - (h / 2 - radius), 0f);
            return qx * qx + qy * qy <= radius * radius;
        }, c);

    /// <summary>A filled polygon (any winding; even-odd rule).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Rgba c)
    {
        var pts = points.ToArray();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        Fill(x0, y0, x1, y1, (x, y) =>
        {
            var inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[i];
                var b = pts[j];
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }, c);
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float width, Rgba c)
    {
        var h = width / 2f;
        Fill(MathF.Min(ax, bx) - h, MathF.Min(ay, by) - h, MathF.Max(ax, bx) + h, MathF.Max(ay, by) + h, (x, y) =>
        {
            var dx = bx - ax;
            var dy = by - ay;
            var len2 = dx * dx + dy * dy;
            var t = len2 == 0f ? 0f : Math.Clamp(((x - ax) * dx + (y - ay) * dy) / len2, 0f, 1f);
            var px = ax + t * dx - x;
            var py = ay + t * dy - y;
            return px * px + py * py <= h * h;
        }, c);
    }

    // ---- distance-field shapes ----------------------------------------------------------------
    //
    // The shapes below are given by a signed distance in pixels (negative inside, positive
    // outside). One evaluation per pixel antialiases the edge from the distance itself, which is
    // many times cheaper than 4 × 4 sampling on pictures of a few hundred pixels, and the distance
    // also tells a shader how deep inside the shape a pixel is (for bevels, rims and inner glows).
    // Nothing here allocates per pixel.

    /// <summary>
    /// Fills the shape whose signed distance (pixels, negative inside) at a pixel centre is
    /// <paramref name="distance"/>(x, y), within a bounding box. <paramref name="shade"/>(x, y, d) gives
    /// the colour there, its alpha scaled by the edge coverage. <paramref name="softness"/> is the
    /// width in pixels of the ramp across the edge: 1 for a crisp antialiased edge, more to blur it.
    /// The box is walked in blocks of <see cref="DistanceBlock"/> pixels and a block whose centre
    /// lies farther outside than the block reaches is skipped whole, so the distance must not
    /// overstate how far a point is from the shape (true distances, or underestimates, as the
    /// distance helpers below give, are right).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillDistance(float x0, float y0, float x1, float y1, Func<float, float, float> distance,
        Func<float, float, float, Rgba> shade, float softness = 1f)
    {
        PixelBox(x0, y0, x1, y1, out var ix0, out var iy0, out var ix1, out var iy1);
        softness = SoftnessInPixels(MathF.Max(softness, 1e-3f), scale);
        var inv = 1f / softness;
        // A block's centre is within this of every pixel centre in it; the edge ramp adds half the
        // softness, and a pixel more spares distances that are close estimates rather than exact.
        var reach = DistanceBlock * 0.7072f + 0.5f * softness + 1f;
        for (var by = iy0; by <= iy1; by += DistanceBlock)
        {
            var ey = Math.Min(iy1, by + DistanceBlock - 1);
            for (var bx = ix0; bx <= ix1; bx += DistanceBlock)
            {
                var ex = Math.Min(ix1, bx + DistanceBlock - 1);
                if (distance((bx + ex + 1) * 0.5f * unit, (by + ey + 1) * 0.5f * unit) * scale >= reach) continue;
                for (var y = by; y <= ey; y++)
                {
                    var cy = (y + 0.5f) * unit;
                    for (var x = bx; x <= ex; x++)
                    {
                        var cx = (x + 0.5f) * unit;
                        var d = distance(cx, cy);
                        var coverage = 0.5f - d * scale * inv;
                        if (!(coverage > 0f)) continue; // outside, or a distance that came out NaN
                        BlendOver(x, y, shade(cx, cy, d), coverage);
                    }
                }
            }
        }
    }

    /// <summary>Side of the square blocks <see cref="FillDistance(float, float, float, float, Func{float, float, float}, Func{float, float, float, Rgba}, float)"/> skips whole.</summary>
    public const int DistanceBlock = 8;

    /// <summary>What <see cref="Blend"/> does, for a pixel known to be inside the picture, with fewer divisions.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BlendOver(int x, int y, Rgba c, float coverage)
    {
        var px = target.Pixels;
        var i = (y * target.PixelWidth + x) * 4;
        var sa = c.A * (1f / 255f) * MathF.Min(coverage, 1f);
        if (px[i + 3] == 0)
        {
            // Over a clear pixel the colour is the ink's own and only the alpha needs working out.
            var a = (byte)(sa * 255f + 0.5f);
            if (a == 0) return;
            px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = a;
            return;
        }
        var keep = px[i + 3] * (1f / 255f) * (1f - sa);
        var oa = sa + keep;
        var k = 1f / oa;
        px[i] = (byte)((c.R * sa + px[i] * keep) * k + 0.5f);
        px[i + 1] = (byte)((c.G * sa + px[i + 1] * keep) * k + 0.5f);
        px[i + 2] = (byte)((c.B * sa + px[i + 2] * keep) * k + 0.5f);
        px[i + 3] = (byte)(oa * 255f + 0.5f);
    }

    /// <summary>A solid-colour <see cref="FillDistance(float, float, float, float, Func{float, float, float}, Func{float, float, float, Rgba}, float)"/>.</summary>
    public void FillDistance(float x0, float y0, float x1, float y1, Func<float, float, float> distance, Rgba c, float softness = 1f) =>
        FillDistance(x0, y0, x1, y1, distance, (_, _, _) => c, softness);

    /// <summary>
    /// A radial glow: within <paramref name="radius"/> of the centre, blends the colour going from
    /// <paramref name="inner"/> at the centre to <paramref name="outer"/> at the radius (alpha included,
    /// so a transparent <paramref name="outer"/> fades out). <paramref name="falloff"/> bends the ramp:
    /// the mix is (distance / radius) ^ falloff, so above 1 keeps the inner colour longer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RadialGradient(float cx, float cy, float radius, Rgba inner, Rgba outer, float falloff = 1f)
    {
        PixelBox(cx - radius, cy - radius, cx + radius, cy + radius, out var ix0, out var iy0, out var ix1, out var iy1);
        for (var y = iy0; y <= iy1; y++)
            for (var x = ix0; x <= ix1; x++)
            {
                var dx = (x + 0.5f) * unit - cx;
                var dy = (y + 0.5f) * unit - cy;
                var t = MathF.Sqrt(dx * dx + dy * dy) / radius;
                if (t >= 1f) continue;
                BlendOver(x, y, Rgba.Lerp(inner, outer, falloff == 1f ? t : MathF.Pow(t, falloff)), 1f);
            }
    }

    /// <summary>
    /// Draws another picture centred at (cx, cy), scaled by <paramref name="scale"/> and turned by
    /// <paramref name="degrees"/> (clockwise on screen), sampled bilinearly and blended over what is
    /// here. <paramref name="tint"/> multiplies it channel by channel, as a sprite tint does: white
    /// keeps it as it is, black with some alpha makes a shadow of its shape.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawPicture(Picture source, float cx, float cy, float scale, float degrees, Rgba tint)
    {
        var a = degrees * MathF.PI / 180f;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        var hw = source.Width * scale / 2f;
        var hh = source.Height * scale / 2f;
        var ex = MathF.Abs(cos) * hw + MathF.Abs(sin) * hh;
        var ey = MathF.Abs(sin) * hw + MathF.Abs(cos) * hh;
        PixelBox(cx - ex, cy - ey, cx + ex, cy + ey, out var ix0, out var iy0, out var ix1, out var iy1);
        var inv = 1f / scale;
        var texels = source.Scale;
        float tr = tint.R / 255f, tg = tint.G / 255f, tb = tint.B / 255f, ta = tint.A / 255f;
        var src = source.Pixels;
        int sw = source.PixelWidth, sh = source.PixelHeight;
        for (var y = iy0; y <= iy1; y++)
            for (var x = ix0; x <= ix1; x++)
            {
                // Into the source's pixels (texel centres at +0.5), then the four texels around.
                var dx = (x + 0.5f) * unit - cx;
                var dy = (y + 0.5f) * unit - cy;
                var u = (cos * dx + sin * dy) * inv * texels + sw / 2f - 0.5f;
                var v = (-sin * dx + cos * dy) * inv * texels + sh / 2f - 0.5f;
                if (u <= -1f || v <= -1f || u >= sw || v >= sh) continue;
                var u0 = (int)MathF.Floor(u);
                var v0 = (int)MathF.Floor(v);
                var fu = u - u0;
                var fv = v - v0;
                float r = 0f, g = 0f, b = 0f, al = 0f;
                for (var j = 0; j < 2; j++)
                {
                    var sy = v0 + j;
                    if ((uint)sy >= (uint)sh) continue;
                    var wy = j == 0 ? 1f - fv : fv;
                    for (var i = 0; i < 2; i++)
                    {
                        var sx = u0 + i;
                        if ((uint)sx >= (uint)sw) continue;
                        var k = (sy * sw + sx) * 4;
                        var w = wy * (i == 0 ? 1f - fu : fu) * src[k + 3];
                        r += src[k] * w; g += src[k + 1] * w; b += src[k + 2] * w; al += w;
                    }
                }
                if (al <= 0f) continue;
                // Averaged with alpha weights (premultiplied), so clear texels add no dark fringe.
                var c = new Rgba((byte)(r / al * tr + 0.5f), (byte)(g / al * tg + 0.5f), (byte)(b / al * tb + 0.5f), 255);
                BlendOver(x, y, c, al / 255f * ta);
            }
    }

    /// <summary>Signed distance from (x, y) to a circle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float CircleDistance(float x, float y, float cx, float cy, float r)
    {
        var dx = x - cx;
        var dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    /// <summary>Signed distance from (x, y) to an axis-aligned ellipse; a close estimate near the edge, where antialiasing needs it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float EllipseDistance(float x, float y, float cx, float cy, float rx, float ry)
    {
        var px = (x - cx) / rx;
        var py = (y - cy) / ry;
        var k0 = MathF.Sqrt(px * px + py * py);
        if (k0 < 1e-4f) return -MathF.Min(rx, ry);
        var qx = px / rx;
        var qy = py / ry;
        var k1 = MathF.Sqrt(qx * qx + qy * qy);
        return k0 * (k0 - 1f) / k1;
    }

    /// <summary>Signed distance from (x, y) to a rectangle at (rx, ry) of size w × h with corners rounded by <paramref name="radius"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoundedRectDistance(float x, float y, float rx, float ry, float w, float h, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) / 2f);
        var qx = MathF.Abs(x - (rx + w / 2f)) - (w / 2f - radius);
        var qy = MathF.Abs(y - (ry + h / 2f)) - (h / 2f - radius);
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>Distance from (x, y) to the segment a–b (never negative; subtract a half width for a round-ended line).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        var dx = bx - ax;
        var dy = by - ay;
        var len2 = dx * dx + dy * dy;
        var t = len2 == 0f ? 0f : Math.Clamp(((x - ax) * dx + (y - ay) * dy) / len2, 0f, 1f);
        var px = ax + t * dx - x;
        var py = ay + t * dy - y;
        return MathF.Sqrt(px * px + py * py);
    }

    /// <summary>Signed distance from (x, y) to a closed polygon (any winding; inside by the even-odd rule).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float PolygonDistance(ReadOnlySpan<Vector2> points, float x, float y)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            var ex = b.X - a.X;
            var ey = b.Y - a.Y;
            var wx = x - a.X;
            var wy = y - a.Y;
            var len2 = ex * ex + ey * ey;
            var t = len2 == 0f ? 0f : Math.Clamp((wx * ex + wy * ey) / len2, 0f, 1f);
            var px = wx - ex * t;
            var py = wy - ey * t;
            best = MathF.Min(best, px * px + py * py);
            if ((a.Y > y) != (b.Y > y) && x < ex * (y - a.Y) / ey + a.X) inside = !inside;
        }
        var d = MathF.Sqrt(best);
        return inside ? -d : d;
    }

    /// <summary>A vertical gradient over the whole picture, replacing what is there.</summary>
    public void VerticalGradient(Rgba top, Rgba bottom)
    {
        var px = target.Pixels;
        int w = target.PixelWidth, h = target.PixelHeight;
        for (var y = 0; y < h; y++)
        {
            var c = Rgba.Lerp(top, bottom, h == 1 ? 0f : y / (float)(h - 1));
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A;
            }
        }
    }
}
