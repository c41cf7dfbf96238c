/*
 * Composes preview images on the CPU from the pictures in a PictureLibrary. Each ArtPreviews
 * method works out a canvas size, fills an ArtCanvas with a checkerboard or night sky, then draws
 * pictures in painter's order, later ones over earlier ones. The background has to come first
 * because it overwrites pixels, while the drawing methods blend onto them. Canvas coordinates are
 * pixels from the top left with y going down; the mock frames convert from world units with y
 * going up. Colours stay premultiplied by alpha inside the canvas until ToRgba turns them into
 * plain bytes.
 */
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content.Art;
using static Quillmoor.Game.Content.Art.CombatArtNames;

namespace Quillmoor.Desktop.Cli;

/// <summary>
/// Pictures for looking at the painted art outside the game: contact sheets, mock frames at the
/// game's scale and close-ups, drawn on the CPU.
/// </summary>
internal static class ArtPreviews
{
    /// <summary>Every picture as painted and at 3x, shelf after shelf, on a checkerboard.</summary>
    public static ArtCanvas PlaySheet(PictureLibrary lib)
    {
        const int width = 1400, gap = 12;
        var places = new List<(Picture P, int X, int Y)>();
        int x = gap, y = gap, row = 0;
        foreach (var p in lib.All)
        {
            // A cell holds the picture at 1x, a gap and the picture at 3x, hence four widths and
            // one gap. A picture 64 wide takes 4 * 64 + 12 = 268, and its large copy starts 76
            // pixels into the cell.
            var cellW = p.Width * 4 + gap;
            var cellH = p.Height * 3;
            // A cell that would pass the right edge starts a new shelf below the tallest cell of
            // the current one; row then starts again from zero.
            if (x + cellW > width) { x = gap; y += row + gap; row = 0; }
            places.Add((p, x, y));
            x += cellW + gap;
            row = Math.Max(row, cellH);
        }
        // The height is known only once every picture has a place, which is why placing and
        // drawing are two passes.
        var c = new ArtCanvas(width, y + row + gap);
        c.Checker();
        foreach (var (p, px, py) in places)
        {
            c.DrawNearest(p, px, py, 1);
            c.DrawNearest(p, px + p.Width + gap, py, 3);
        }
        return c;
    }

    /// <summary>One picture at 3x on a checkerboard, with a margin.</summary>
    public static ArtCanvas Zoomed(Picture p)
    {
        // The extra 16 pixels are the margin of 8 on both sides, matching the offset the picture
        // is drawn at.
        var c = new ArtCanvas(p.Width * 3 + 16, p.Height * 3 + 16);
        c.Checker();
        c.DrawNearest(p, 8, 8, 3);
        return c;
    }

    /// <summary>The ship with each gun pod, at the pictures' own scale (the pod over the ship's front half).</summary>
    public static ArtCanvas ShipsWithPods(PictureLibrary lib)
    {
        var ship = lib.Get(ArtNames.Ship)!;
        // Four columns of ship width plus 10, and 10 more before the first. The ship starts 10
        // from the top, which leaves 60 rows below it for the flame.
        var c = new ArtCanvas(4 * (ship.Width + 10) + 10, ship.Height + 70);
        c.Checker();
        string[] pods = [ArtNames.GunStyle1, ArtNames.GunStyle2, ArtNames.GunStyle3, ArtNames.GunStyle4];
        for (var i = 0; i < 4; i++)
        {
            // Draw takes centres, so half the ship's width is added to the column's left edge.
            var x = 10 + i * (ship.Width + 10) + ship.Width / 2f;
            // These are the offsets and sizes PlayFrames uses, at 160 pixels per world unit: the
            // flame sits 0.55 * 160 = 88 below the ship's centre and measures 0.3 by 0.5 units, or
            // 48 by 80. It is drawn before the ship so that the hull covers its top, and the pod
            // comes last to lie over both.
            c.Draw(lib.Get(ArtNames.ShipFlame)!, x, 10 + ship.Height / 2f + 0.55f * 160f, 48, 80);
            c.Draw(ship, x, 10 + ship.Height / 2f, ship.Width, ship.Height);
            c.Draw(lib.Get(pods[i])!, x, 10 + ship.Height / 2f - 0.25f * 160f, 80, 80);
        }
        return c;
    }

    /// <summary>A level frame (field, ship with everything on, HUD) and a menu frame, side by side.</summary>
    public static ArtCanvas PlayFrames(PictureLibrary lib)
    {
        const int w = 540, h = 960;
        const float ppu = 96f;
        var c = new ArtCanvas(w * 2, h);
        Picture P(string n) => lib.Get(n)!;
        // Places a picture in the left half, with world (0, 0) at pixel (270, 480) and y turned
        // over. The ship at (0, -3) lands on (270, 768); the crop ArtCommand takes for
        // frame_ship.png is fixed to that spot, so moving the ship means moving the crop.
        void World(string name, float wx, float wy, float sw, float sh) =>
            c.Draw(P(name), w / 2f + wx * ppu, h / 2f - wy * ppu, sw * ppu, sh * ppu);

        foreach (var off in new[] { 0, w })
        {
            c.Draw(P(ArtNames.SkyBackground), off + w / 2f, h / 2f, w, h);
            // Seeding inside the loop gives both halves the same stars, and the same picture on
            // each run. The order of the NextDouble calls (size, x, y, alpha) is part of that
            // result.
            var rng = new Random(7);
            for (var i = 0; i < 70; i++)
            {
                var s = 3f + (float)rng.NextDouble() * 7f;
                c.Draw(P(ArtNames.Star), off + (float)rng.NextDouble() * w, (float)rng.NextDouble() * h, s, s, 0.4f + 0.6f * (float)rng.NextDouble());
            }
        }

        // Level: the ship at (0, −3) with power-up and shield, a plain one of each pod beside it, the HUD.
        const float sx = 0f, sy = -3f;
        // Drawn from back to front: the aura and flames go under the ship, the pod and then the
        // shield over it.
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
            // The four ships stand at -2.1, -0.7, 0.7 and 2.1, evenly spread about the centre of
            // the frame.
            var px = -2.1f + i * 1.4f;
            World(ArtNames.ShipFlame, px, 0.5f - 0.55f, 0.3f, 0.5f);
            World(ArtNames.Ship, px, 0.5f, 1f, 1f);
            World(pods[i], px, 0.75f, 0.5f, 0.5f);
        }
        // The HUD is placed in canvas pixels, not world units. The bar is centred at 55 with a
        // height of 110, so it fills the top 110 rows.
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

    /// <summary>Every combat picture at 2x on the night sky, in rows.</summary>
    public static ArtCanvas CombatSheet(PictureLibrary lib)
    {
        const int zoom = 2, gap = 12, width = 1500;
        var rows = new List<List<Picture>>();
        var row = new List<Picture>();
        var x = gap;
        foreach (var p in lib.All)
        {
            // The row.Count test keeps a picture wider than the sheet from closing an empty row,
            // on which Max would throw further down.
            if (x + p.Width * zoom + gap > width && row.Count > 0) { rows.Add(row); row = new List<Picture>(); x = gap; }
            row.Add(p);
            x += p.Width * zoom + gap;
        }
        // The loop closes a row only when the next picture does not fit, so the last one is added
        // here. The library must hold at least one picture, as Max needs a row with something in
        // it.
        rows.Add(row);
        // Each row adds twice its tallest picture plus a gap. Rows with tallest pictures of 40 and
        // 64 give 12 + 92 + 140 = 244.
        var height = gap + rows.Sum(r => r.Max(p => p.Height) * zoom + gap);
        var sheet = new ArtCanvas(width, height);
        sheet.NightSky();
        var y = gap;
        foreach (var r in rows)
        {
            x = gap;
            var h = r.Max(p => p.Height) * zoom;
            foreach (var p in r)
            {
                // Half the row height puts shorter pictures on the row's middle line, not at its
                // top.
                sheet.Draw(p, x + p.Width * zoom / 2f, y + h / 2f, p.Width * zoom, p.Height * zoom);
                x += p.Width * zoom + gap;
            }
            y += h + gap;
        }
        return sheet;
    }

    /// <summary>A few pictures side by side at a close zoom, for detail.</summary>
    public static ArtCanvas CombatStrip(PictureLibrary lib, int zoom, params string[] names)
    {
        const int gap = 10;
        var pics = names.Select(n => lib.Get(n)!).ToArray();
        // The width is summed from the pictures themselves, so a strip never wraps; the height
        // fits the tallest one with a gap above and below.
        var c = new ArtCanvas(gap + pics.Sum(p => p.Width * zoom + gap), 2 * gap + pics.Max(p => p.Height) * zoom);
        c.NightSky();
        var x = gap;
        foreach (var p in pics)
        {
            c.Draw(p, x + p.Width * zoom / 2f, c.Height / 2f, p.Width * zoom, p.Height * zoom);
            x += p.Width * zoom + gap;
        }
        return c;
    }

    public static ArtCanvas CombatShots(PictureLibrary lib) => CombatStrip(lib, 3,
        HomingShot, BulletStyle1, BulletStyle2, BulletStyle3A, BulletStyle3D, BulletStyle4A, BulletStyle4D, Rocket, RocketFlame);

    public static ArtCanvas CombatEffects(PictureLibrary lib) => CombatStrip(lib, 4, Feather, Spark, Smoke, Debris, Ring, EggGolden);

    /// <summary>A frame of play at the game's own scale: 96 px per world unit on the 540 × 960 canvas.</summary>
    public static ArtCanvas CombatScene(PictureLibrary lib)
    {
        const float ppu = 96f;
        var c = new ArtCanvas(540, 960);
        c.NightSky();
        // Takes the size from CombatArt.WorldSize and not from the picture's pixels, so things
        // keep the proportions they have in the world. World (-1.8, 3.6) lands on pixel (97.2,
        // 134.4).
        void Put(string name, float wx, float wy, float scale = 1f, float alpha = 1f)
        {
            var size = CombatArt.WorldSize[name] * scale;
            c.Draw(lib.Get(name)!, 270 + wx * ppu, 480 - wy * ppu, size.X * ppu, size.Y * ppu, alpha);
        }
        string[][] rows =
        [
            [ChickenShooterUp, ChickenShooterMid, ChickenShooterDown, ChickenShooterMid, ChickenShooterUp],
            [ChickenItemMid, ChickenPlainDown, ChickenPlainUp, ChickenPlainMid, ChickenItemDown],
            [ChickenPlainUp, Stone, ChickenPlainDown, Stone, ChickenPlainMid],
        ];
        // Columns run from -1.8 to 1.8 in steps of 0.9, and the three rows lie at 3.6, 2.85 and
        // 2.1.
        for (var r = 0; r < rows.Length; r++)
            for (var i = 0; i < rows[r].Length; i++)
                Put(rows[r][i], -1.8f + i * 0.9f, 3.6f - r * 0.75f);
        // Lies on the middle picture of the second row, so it has to follow the grid and move with
        // it.
        Put(HitFlash, 0f, 2.85f, 1f, 0.8f);
        Put(EggWhite, -1.7f, 1.3f); Put(EggBrown, 0.2f, 0.9f); Put(EggGolden, 1.1f, 1.6f);
        Put(HomingShot, -0.8f, 0.4f);
        Put(BulletStyle1, -2.2f, -0.4f); Put(BulletStyle1, -2.2f, 0.4f);
        Put(BulletStyle2, -1.5f, -0.3f); Put(BulletStyle2, -1.5f, 0.5f);
        Put(BulletStyle3A, 0.1f, -0.6f); Put(BulletStyle3B, 0.5f, -0.4f); Put(BulletStyle3C, 0.95f, -0.2f); Put(BulletStyle3D, 1.5f, 0.05f);
        Put(BulletStyle4A, 0.1f, -1.5f); Put(BulletStyle4B, 0.5f, -1.3f); Put(BulletStyle4C, 0.95f, -1.1f); Put(BulletStyle4D, 1.5f, -0.85f);
        Put(PickupStyle1, -2.2f, -2.2f); Put(PickupStyle2, -1.55f, -2.2f); Put(PickupStyle3, -0.9f, -2.2f);
        Put(PickupStyle4, -2.2f, -2.85f); Put(PickupLevelUp, -1.55f, -2.85f); Put(PickupPower, -0.9f, -2.85f);
        Put(Blast, 1.3f, -2.7f, 0.7f);
        // The flame goes first so that the rocket covers the end where they meet.
        Put(RocketFlame, -0.1f, -3.9f); Put(Rocket, -0.1f, -3.35f);
        Put(Feather, -0.5f, 2.2f); Put(Feather, 0.3f, 2.0f, 0.8f); Put(Spark, 0.6f, 2.3f); Put(Smoke, -2.0f, -3.9f);
        Put(Debris, -1.4f, -3.8f); Put(Ring, 1.8f, -4.2f);
        return c;
    }
}

/// <summary>A premultiplied RGBA canvas for previews: bilinear drawing, crops, zoom and RGBA output.</summary>
internal sealed class ArtCanvas(int width, int height)
{
    public readonly int Width = width, Height = height;
    /// <summary>
    /// Four floats per pixel (red, green, blue, alpha), row after row from the top. Colours are
    /// already multiplied by alpha, and a new canvas is fully transparent.
    /// </summary>
    private readonly float[] px = new float[width * height * 4];

    /// <summary>A dark checkerboard, so transparent parts show.</summary>
    public void Checker()
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                // Shifting by 3 divides by 8, so the squares are 8 pixels wide; a slightly
                // stronger blue tints the grey.
                var v = ((x >> 3) + (y >> 3)) % 2 == 0 ? 0.11f : 0.17f;
                Set(x, y, v, v, v * 1.15f);
            }
    }

    /// <summary>The play field's night sky: navy at the top to purple at the bottom.</summary>
    public void NightSky()
    {
        for (var y = 0; y < Height; y++)
        {
            // Runs from 0 on the top row to 1 on the bottom one; Max avoids dividing by zero on a
            // canvas one row high. The colour goes from (16, 20, 54) to (46, 24, 70).
            var t = y / (float)Math.Max(1, Height - 1);
            for (var x = 0; x < Width; x++) Set(x, y, (16 + 30 * t) / 255f, (20 + 4 * t) / 255f, (54 + 16 * t) / 255f);
        }
    }

    /// <summary>
    /// Overwrites a pixel as fully opaque and checks no bounds: callers must stay within the
    /// canvas.
    /// </summary>
    private void Set(int x, int y, float r, float g, float b)
    {
        var i = (y * Width + x) * 4;
        px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 1f;
    }

    /// <summary>
    /// Blends a colour already multiplied by its alpha over what is there. Half-transparent white
    /// (0.5 in all four) over opaque black gives 0.5 + 0 * 0.5 = 0.5 and an alpha of 0.5 + 1 * 0.5
    /// = 1.
    /// </summary>
    private void Over(int x, int y, float r, float g, float b, float a)
    {
        // As uint a negative coordinate becomes a huge one, so a single comparison tests both
        // ends. Pictures hanging over the edge are clipped here.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        var k = 1f - a;
        px[i] = r + px[i] * k; px[i + 1] = g + px[i + 1] * k; px[i + 2] = b + px[i + 2] * k; px[i + 3] = a + px[i + 3] * k;
    }

    /// <summary>
    /// Unlike Draw, takes the top left corner and a whole-number zoom. Integer division repeats
    /// each source pixel as a hard-edged square: at zoom 3, columns 0 to 2 read source column 0.
    /// </summary>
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
                // Maps the centre of the canvas pixel to a position where whole numbers are
                // centres of source pixels. A picture 2 wide drawn 4 wide from x0 = 0 gives -0.25,
                // 0.25, 0.75 and 1.25.
                var u = (x + 0.5f - x0) / w * p.Width - 0.5f;
                var v = (y + 0.5f - y0) / h * p.Height - 0.5f;
                // The loops cover each pixel the rectangle touches; those whose centre lies
                // outside it are left out.
                if (u < -0.5f || v < -0.5f || u > p.Width - 0.5f || v > p.Height - 0.5f) continue;
                Sample(p, u, v, out var r, out var g, out var b, out var a);
                // With premultiplied colour, fading means scaling all four channels alike.
                Over(x, y, r * alpha, g * alpha, b * alpha, a * alpha);
            }
    }

    /// <summary>
    /// Mixes the four nearest source pixels by distance. Each colour is weighted by its own alpha
    /// too, so the hidden colour of transparent pixels does not bleed into the edges; the result is
    /// premultiplied, as Over needs.
    /// </summary>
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
                // Clamping repeats the border pixel. At u = -0.25 the two columns are -1 and 0,
                // both read as column 0.
                var s = p[Math.Clamp(ix + i, 0, p.Width - 1), Math.Clamp(iy + j, 0, p.Height - 1)];
                var sa = s.A / 255f * wgt;
                r += s.R / 255f * sa; g += s.G / 255f * sa; b += s.B / 255f * sa; a += sa;
            }
    }

    /// <summary>
    /// Copies whole row segments and clips nothing, so the rectangle must lie inside the canvas:
    /// one too wide would pick up pixels from the next row.
    /// </summary>
    public ArtCanvas Crop(int x0, int y0, int w, int h)
    {
        var c = new ArtCanvas(w, h);
        for (var y = 0; y < h; y++) Array.Copy(px, ((y0 + y) * Width + x0) * 4, c.px, y * w * 4, w * 4);
        return c;
    }

    /// <summary>
    /// Repeats each pixel as a k by k block without smoothing; k must be at least 1.
    /// </summary>
    public ArtCanvas Zoom(int k)
    {
        var c = new ArtCanvas(Width * k, Height * k);
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++)
                Array.Copy(px, ((y / k) * Width + x / k) * 4, c.px, (y * c.Width + x) * 4, 4);
        return c;
    }

    /// <summary>Top-row-first RGBA bytes with straight alpha, as image files store them.</summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[Width * Height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // Divides the alpha back out of the colours; a fully transparent pixel becomes black
            // instead of dividing by zero. Adding 0.5 before the cast rounds: a colour of 0.25 at
            // alpha 0.5 gives 127.5 + 0.5 = 128.
            var a = px[i + 3];
            for (var ch = 0; ch < 3; ch++)
                rgba[i + ch] = (byte)Math.Clamp((int)(a > 0 ? px[i + ch] / a * 255f + 0.5f : 0), 0, 255);
            rgba[i + 3] = (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
        }
        return rgba;
    }
}
