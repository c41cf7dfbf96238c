using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Text;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content.Art;

namespace Quillmoor.Game.Tests.Content;

public class PlayArtTests
{
    private static readonly string[] Names = ArtFixture.NamesOf(typeof(ArtNames));

    private static readonly Lazy<PictureLibrary> Painted = ArtFixture.PaintedOnce(PlayArt.Paint);

    private static Picture Get(string name) => ArtFixture.Get(Painted, name);

    [Fact]
    public void Every_art_name_is_painted_with_visible_ink()
    {
        Assert.NotEmpty(Names);
        foreach (var name in Names)
        {
            var p = Get(name);
            Assert.True(p.Width > 0 && p.Height > 0, name);
            var inked = 0;
            for (var i = 3; i < p.Pixels.Length; i += 4)
                if (p.Pixels[i] >= 64) inked++;
            Assert.True(inked >= p.Width * p.Height / 50, $"'{name}' has only {inked} clearly visible pixels");
        }
    }

    /// <summary>
    /// Floating sprites fade out before their picture's edge (a cut-off glow shows as a hard line
    /// when scaled); stretched interface pictures at least keep their rounded corners clear.
    /// </summary>
    [Theory]
    [InlineData(ArtNames.Star, true)]
    [InlineData(ArtNames.Ship, true)]
    [InlineData(ArtNames.ShipFlame, true)]
    [InlineData(ArtNames.GunStyle1, true)]
    [InlineData(ArtNames.GunStyle2, true)]
    [InlineData(ArtNames.GunStyle3, true)]
    [InlineData(ArtNames.GunStyle4, true)]
    [InlineData(ArtNames.PowerAura, true)]
    [InlineData(ArtNames.PowerFlameLeft, true)]
    [InlineData(ArtNames.PowerFlameRight, true)]
    [InlineData(ArtNames.Shield, true)]
    [InlineData(ArtNames.Heart, true)]
    [InlineData(ArtNames.RocketIcon, true)]
    [InlineData(ArtNames.RocketButton, true)]
    [InlineData(ArtNames.Title, true)]
    [InlineData(ArtNames.Panel, false)]
    [InlineData(ArtNames.MenuButton, false)]
    public void Sprites_leave_their_edges_clear(string name, bool wholeBorder)
    {
        var p = Get(name);
        int w = p.Width - 1, h = p.Height - 1;
        foreach (var (x, y) in new[] { (0, 0), (w, 0), (0, h), (w, h) })
            Assert.True(p[x, y].A == 0, $"'{name}' corner ({x}, {y}) has alpha {p[x, y].A}");
        if (!wholeBorder) return;
        var worst = 0;
        for (var x = 0; x <= w; x++) worst = Math.Max(worst, Math.Max(p[x, 0].A, p[x, h].A));
        for (var y = 0; y <= h; y++) worst = Math.Max(worst, Math.Max(p[0, y].A, p[w, y].A));
        Assert.True(worst <= 6, $"'{name}' reaches its border (alpha {worst})");
    }

    [Fact]
    public void Backgrounds_cover_what_they_are_stretched_over()
    {
        var sky = Get(ArtNames.SkyBackground);
        for (var i = 3; i < sky.Pixels.Length; i += 4) Assert.Equal(255, sky.Pixels[i]);

        // The HUD strip is solid along the top and fades out at its bottom edge.
        var bar = Get(ArtNames.HudBar);
        for (var x = 0; x < bar.Width; x++)
        {
            Assert.InRange(bar[x, 0].A, 160, 255);
            Assert.InRange(bar[x, bar.Height - 1].A, 0, 12);
            Assert.Equal(bar[0, bar.Height / 2], bar[x, bar.Height / 2]);
        }
    }

    [Fact]
    public void Ship_is_symmetric_and_the_wing_flames_mirror_each_other()
    {
        var ship = Get(ArtNames.Ship);
        for (var y = 0; y < ship.Height; y++)
            for (var x = 0; x < ship.Width / 2; x++)
                Assert.InRange(ship[x, y].A - ship[ship.Width - 1 - x, y].A, -8, 8);

        var left = Get(ArtNames.PowerFlameLeft);
        var right = Get(ArtNames.PowerFlameRight);
        Assert.Equal((right.Width, right.Height), (left.Width, left.Height));
        for (var y = 0; y < left.Height; y++)
            for (var x = 0; x < left.Width; x++)
                Assert.Equal(right[right.Width - 1 - x, y], left[x, y]);
    }

    [Fact]
    public void Painting_everything_is_quick()
    {
        // Best of a few runs, so a busy machine or the first JIT does not decide it.
        var best = double.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            var sw = Stopwatch.StartNew();
            PlayArt.Paint(new PictureLibrary());
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        Assert.True(best < 400, $"painting took {best:F0} ms");
    }

    /// <summary>
    /// With QUILLMOOR_ART_PREVIEW set to a directory, writes a contact sheet of every picture
    /// (as painted and at 3x) and two mock screens, for looking at the art.
    /// </summary>
    [Fact]
    public void Writes_a_preview_when_asked()
    {
        var dir = Environment.GetEnvironmentVariable("QUILLMOOR_ART_PREVIEW");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        var lib = Painted.Value;

        File.WriteAllBytes(Path.Combine(dir, "sheet.png"), ContactSheet(lib).ToPng());
        var frame = MockFrames(lib);
        File.WriteAllBytes(Path.Combine(dir, "frame.png"), frame.ToPng());
        File.WriteAllBytes(Path.Combine(dir, "frame_ship.png"), frame.Crop(170, 620, 200, 260).Zoom(3).ToPng());
        File.WriteAllBytes(Path.Combine(dir, "pods.png"), ShipsWithPods(lib).Zoom(2).ToPng());
        var zoomDir = Path.Combine(dir, "zoom");
        Directory.CreateDirectory(zoomDir);
        foreach (var p in lib.All)
        {
            var c = new Canvas(p.Width * 3 + 16, p.Height * 3 + 16);
            c.Checker();
            c.DrawNearest(p, 8, 8, 3);
            File.WriteAllBytes(Path.Combine(zoomDir, p.Name + ".png"), c.ToPng());
        }
    }

    private static Canvas ContactSheet(PictureLibrary lib)
    {
        const int width = 1400, gap = 12;
        // Shelf layout: each picture as painted, then at 3x, side by side.
        var places = new List<(Picture P, int X, int Y)>();
        int x = gap, y = gap, row = 0;
        foreach (var p in lib.All)
        {
            var cellW = p.Width * 4 + gap;
            var cellH = p.Height * 3;
            if (x + cellW > width) { x = gap; y += row + gap; row = 0; }
            places.Add((p, x, y));
            x += cellW + gap;
            row = Math.Max(row, cellH);
        }
        var c = new Canvas(width, y + row + gap);
        c.Checker();
        foreach (var (p, px, py) in places)
        {
            c.DrawNearest(p, px, py, 1);
            c.DrawNearest(p, px + p.Width + gap, py, 3);
        }
        return c;
    }

    /// <summary>The ship with each gun pod, at the pictures' own scale (the pod over the ship's front half).</summary>
    private static Canvas ShipsWithPods(PictureLibrary lib)
    {
        var ship = lib.Get(ArtNames.Ship)!;
        var c = new Canvas(4 * (ship.Width + 10) + 10, ship.Height + 70);
        c.Checker();
        string[] pods = [ArtNames.GunStyle1, ArtNames.GunStyle2, ArtNames.GunStyle3, ArtNames.GunStyle4];
        for (var i = 0; i < 4; i++)
        {
            var x = 10 + i * (ship.Width + 10) + ship.Width / 2f;
            c.Draw(lib.Get(ArtNames.ShipFlame)!, x, 10 + ship.Height / 2f + 0.55f * 160f, 48, 80);
            c.Draw(ship, x, 10 + ship.Height / 2f, ship.Width, ship.Height);
            c.Draw(lib.Get(pods[i])!, x, 10 + ship.Height / 2f - 0.25f * 160f, 80, 80);
        }
        return c;
    }

    /// <summary>A level frame (field, ship with everything on, HUD) and a menu frame, side by side.</summary>
    private static Canvas MockFrames(PictureLibrary lib)
    {
        const int w = 540, h = 960;
        const float ppu = 96f;
        var c = new Canvas(w * 2, h);
        Picture P(string n) => lib.Get(n)!;
        void World(string name, float wx, float wy, float sw, float sh, float alpha = 1f, int offset = 0) =>
            c.Draw(P(name), offset + w / 2f + wx * ppu, h / 2f - wy * ppu, sw * ppu, sh * ppu, alpha);

        foreach (var off in new[] { 0, w })
        {
            c.Draw(P(ArtNames.SkyBackground), off + w / 2f, h / 2f, w, h);
            var rng = new Random(7);
            for (var i = 0; i < 70; i++)
            {
                var s = 3f + (float)rng.NextDouble() * 7f;
                c.Draw(P(ArtNames.Star), off + (float)rng.NextDouble() * w, (float)rng.NextDouble() * h, s, s, 0.4f + 0.6f * (float)rng.NextDouble());
            }
        }

        // Level: the ship at (0, −3) with power-up and shield, a plain one beside it, the HUD.
        var sx = 0f;
        var sy = -3f;
        World(ArtNames.PowerAura, sx, sy, 1.6f, 1.6f);
        World(ArtNames.PowerFlameLeft, sx - 0.42f, sy - 0.3f, 0.35f, 0.7f);
        World(ArtNames.PowerFlameRight, sx + 0.42f, sy - 0.3f, 0.35f, 0.7f);
        World(ArtNames.ShipFlame, sx, sy - 0.55f, 0.3f, 0.5f);
        World(ArtNames.Ship, sx, sy, 1f, 1f);
        World(ArtNames.GunStyle1, sx, sy + 0.25f, 0.5f, 0.5f);
        World(ArtNames.Shield, sx, sy, 1.5f, 1.5f);
        string[] pods = [ArtNames.GunStyle1, ArtNames.GunStyle2, ArtNames.GunStyle3, ArtNames.GunStyle4];
        for (var i = 0; i < 4; i++)
        {
            var px = -2.1f + i * 1.4f;
            World(ArtNames.ShipFlame, px, 0.5f - 0.55f, 0.3f, 0.5f);
            World(ArtNames.Ship, px, 0.5f, 1f, 1f);
            World(pods[i], px, 0.75f, 0.5f, 0.5f);
        }
        c.Draw(P(ArtNames.HudBar), w / 2f, 55, w, 110);
        c.Draw(P(ArtNames.Heart), 44, h - 100, 44, 44);
        c.Draw(P(ArtNames.RocketIcon), 44, h - 48, 44, 44);
        c.Draw(P(ArtNames.RocketButton), w - 70, h - 70, 104, 104);
        c.Draw(P(ArtNames.Panel), w / 2f, 300, 440, 220);

        // Menu: the emblem and two buttons.
        c.Draw(P(ArtNames.Title), w + w / 2f, 300, 300, 300);
        c.Draw(P(ArtNames.MenuButton), w + w / 2f, 660, 280, 90);
        c.Draw(P(ArtNames.MenuButton), w + w / 2f, 780, 280, 90);
        return c;
    }

    /// <summary>A premultiplied RGBA canvas for previews: bilinear drawing, crops, zoom and PNG output.</summary>
    private sealed class Canvas(int width, int height)
    {
        public readonly int Width = width, Height = height;
        private readonly float[] px = new float[width * height * 4];

        public void Checker()
        {
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                {
                    var v = ((x >> 3) + (y >> 3)) % 2 == 0 ? 0.11f : 0.17f;
                    var i = (y * Width + x) * 4;
                    px[i] = v; px[i + 1] = v; px[i + 2] = v * 1.15f; px[i + 3] = 1f;
                }
        }

        private void Over(int x, int y, float r, float g, float b, float a)
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
            var i = (y * Width + x) * 4;
            var k = 1f - a;
            px[i] = r + px[i] * k; px[i + 1] = g + px[i + 1] * k; px[i + 2] = b + px[i + 2] * k; px[i + 3] = a + px[i + 3] * k;
        }

        public void DrawNearest(Picture p, int x0, int y0, int zoom)
        {
            for (var y = 0; y < p.Height * zoom; y++)
                for (var x = 0; x < p.Width * zoom; x++)
                {
                    var s = p[x / zoom, y / zoom];
                    var a = s.A / 255f;
                    Over(x0 + x, y0 + y, s.R / 255f * a, s.G / 255f * a, s.B / 255f * a, a);
                }
        }

        /// <summary>Draws a picture centred at (cx, cy) stretched to w × h, sampled bilinearly.</summary>
        public void Draw(Picture p, float cx, float cy, float w, float h, float alpha = 1f)
        {
            var x0 = cx - w / 2f;
            var y0 = cy - h / 2f;
            for (var y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y0 + h); y++)
                for (var x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x0 + w); x++)
                {
                    var u = (x + 0.5f - x0) / w * p.Width - 0.5f;
                    var v = (y + 0.5f - y0) / h * p.Height - 0.5f;
                    if (u < -0.5f || v < -0.5f || u > p.Width - 0.5f || v > p.Height - 0.5f) continue;
                    Sample(p, u, v, out var r, out var g, out var b, out var a);
                    Over(x, y, r * alpha, g * alpha, b * alpha, a * alpha);
                }
        }

        private static void Sample(Picture p, float u, float v, out float r, out float g, out float b, out float a)
        {
            var ix = (int)MathF.Floor(u);
            var iy = (int)MathF.Floor(v);
            var fx = u - ix;
            var fy = v - iy;
            r = g = b = a = 0f;
            for (var j = 0; j < 2; j++)
                for (var i = 0; i < 2; i++)
                {
                    var wgt = (i == 0 ? 1f - fx : fx) * (j == 0 ? 1f - fy : fy);
                    var s = p[Math.Clamp(ix + i, 0, p.Width - 1), Math.Clamp(iy + j, 0, p.Height - 1)];
                    var sa = s.A / 255f * wgt;
                    r += s.R / 255f * sa; g += s.G / 255f * sa; b += s.B / 255f * sa; a += sa;
                }
        }

        public Canvas Crop(int x0, int y0, int w, int h)
        {
            var c = new Canvas(w, h);
            for (var y = 0; y < h; y++) Array.Copy(px, ((y0 + y) * Width + x0) * 4, c.px, y * w * 4, w * 4);
            return c;
        }

        public Canvas Zoom(int k)
        {
            var c = new Canvas(Width * k, Height * k);
            for (var y = 0; y < c.Height; y++)
                for (var x = 0; x < c.Width; x++)
                    Array.Copy(px, ((y / k) * Width + x / k) * 4, c.px, (y * c.Width + x) * 4, 4);
            return c;
        }

        public byte[] ToPng()
        {
            var raw = new byte[Height * (Width * 4 + 1)];
            for (var y = 0; y < Height; y++)
            {
                var o = y * (Width * 4 + 1);
                for (var x = 0; x < Width; x++)
                {
                    var i = (y * Width + x) * 4;
                    var a = px[i + 3];
                    for (var ch = 0; ch < 3; ch++)
                        raw[o + 1 + x * 4 + ch] = (byte)Math.Clamp((int)(a > 0 ? px[i + ch] / a * 255f + 0.5f : 0), 0, 255);
                    raw[o + 1 + x * 4 + 3] = (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
                }
            }
            return PreviewPng.Encode(raw, Width, Height);
        }
    }
}

/// <summary>The distance-field and picture-drawing primitives the play art is painted with.</summary>
public class PainterPrimitiveTests
{
    private static Picture Paint(int w, int h, Action<Painter> paint)
    {
        var p = new Picture("t", w, h);
        paint(new Painter(p));
        return p;
    }

    [Theory]
    [InlineData("circle", 18f, 10f, 3f)]
    [InlineData("circle", 10f, 10f, -5f)]
    [InlineData("box", 5f, 5f, -5f)]
    [InlineData("box", 15f, 5f, 5f)]
    [InlineData("box", 13f, 14f, 5f)]
    [InlineData("rounded box", 12f, 12f, 3.656854f)]
    [InlineData("polygon", 5f, 5f, -5f)]
    [InlineData("polygon", 15f, 5f, 5f)]
    [InlineData("polygon", 13f, 14f, 5f)]
    [InlineData("ellipse", 16f, 0f, 6f)]
    [InlineData("ellipse", 0f, -9f, 5f)]
    [InlineData("segment", 5f, 3f, 3f)]
    [InlineData("segment", -4f, 0f, 4f)]
    public void Distance_helpers_are_signed_distances(string shape, float x, float y, float expected)
    {
        Vector2[] square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        var d = shape switch
        {
            "circle" => Painter.CircleDistance(x, y, 10, 10, 5),
            "box" => Painter.RoundedRectDistance(x, y, 0, 0, 10, 10, 0),
            "rounded box" => Painter.RoundedRectDistance(x, y, 0, 0, 10, 10, 2),
            "polygon" => Painter.PolygonDistance(square, x, y),
            "ellipse" => Painter.EllipseDistance(x, y, 0, 0, 10, 4),
            _ => Painter.SegmentDistance(x, y, 0, 0, 10, 0),
        };
        Assert.Equal(expected, d, 3);
    }

    /// <summary>
    /// One sample per pixel from the distance should cover what the 4 × 4 sampled fill covers, and
    /// skipping far blocks must not lose any of it, thin shapes across block corners included.
    /// </summary>
    [Fact]
    public void FillDistance_covers_what_the_sampled_fill_covers()
    {
        var white = Rgba.White;
        var sampled = Paint(48, 48, p =>
        {
            p.Circle(20.3f, 22.7f, 13.4f, white);
            p.Line(2, 46, 46, 3, 1.2f, white);
        });
        var field = Paint(48, 48, p =>
        {
            p.FillDistance(0, 0, 48, 48, (x, y) => Painter.CircleDistance(x, y, 20.3f, 22.7f, 13.4f), white);
            p.FillDistance(0, 0, 48, 48, (x, y) => Painter.SegmentDistance(x, y, 2, 46, 46, 3) - 0.6f, white);
        });
        long a = 0, b = 0;
        for (var y = 0; y < 48; y++)
            for (var x = 0; x < 48; x++)
            {
                Assert.InRange(field[x, y].A - sampled[x, y].A, -70, 70);
                a += field[x, y].A;
                b += sampled[x, y].A;
            }
        Assert.InRange(a / (double)b, 0.97, 1.03);
    }

    [Fact]
    public void FillDistance_leaves_pixels_whose_distance_is_not_a_number()
    {
        var blue = new Rgba(20, 40, 200);
        var p = Paint(16, 16, q =>
        {
            q.Clear(blue);
            q.FillDistance(0, 0, 16, 16, (x, _) => x < 8 ? float.NaN : -4f, new Rgba(200, 10, 10));
        });
        Assert.Equal(blue, p[3, 5]);
        Assert.Equal(new Rgba(200, 10, 10), p[12, 5]);
    }

    [Fact]
    public void DrawPicture_copies_at_its_own_size_turns_and_tints()
    {
        var source = Paint(8, 8, p =>
        {
            p.Blend(0, 0, new Rgba(250, 40, 40), 1f);
            p.Blend(5, 6, new Rgba(40, 250, 40, 128), 1f);
        });

        var copy = Paint(8, 8, p => p.DrawPicture(source, 4, 4, 1f, 0f, Rgba.White));
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                Assert.Equal(source[x, y], copy[x, y]);

        // A quarter turn clockwise takes the top-left pixel to the top right.
        var turned = Paint(8, 8, p => p.DrawPicture(source, 4, 4, 1f, 90f, Rgba.White));
        Assert.Equal(new Rgba(250, 40, 40), turned[7, 0]);
        Assert.Equal(0, turned[0, 0].A);

        // A dark tint keeps the shape and its alpha (scaled), not the colour.
        var shadow = Paint(8, 8, p => p.DrawPicture(source, 4, 4, 1f, 0f, new Rgba(0, 0, 0, 128)));
        Assert.Equal(new Rgba(0, 0, 0, 128), shadow[0, 0]);
        Assert.Equal(new Rgba(0, 0, 0, 64), shadow[5, 6]);
    }
}
