/*
 * Paints the level map's pictures into a PictureLibrary, where other code can fetch them by name.
 * Paint drives the work: it walks the Regions table for the grounds and fades, then hands the
 * library a name, a size and a painting callback for the landmarks, nodes, marker and icons. A
 * region's position in Regions is also its fade number and the seed of its ground, so the table's
 * order shapes the pictures. The painting methods keep no state between them; they draw back to
 * front on the Painter they are given, in coordinates fixed to the size that Paint asks for.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Content.Art;

/// <summary>
/// The level map's pictures. Each region's ground is one small opaque picture stretched over the
/// region (soft shapes only, so the stretch never shows), and everything crisp is a small
/// sprite on top: landmarks, the stones of the path, the level nodes and the marker. So a frame
/// of the map blends about one screen of pixels, not a stack of see-through layers.
/// </summary>
public static class MapArt
{
    /// <summary>
    /// These names are the keys under which Paint stores the pictures, so a lookup must use the
    /// same constant.
    /// </summary>
    public const string NodeLocked = "map_node_locked";
    public const string NodeOpen = "map_node_open";
    public const string NodeFace = "map_node_face";
    public const string Marker = "map_marker";
    public const string MarkerGlow = "map_marker_glow";
    public const string Dot = "map_dot";
    public const string AddCoin = "map_icon_addcoin";
    public const string AddAdCoin = "map_icon_adcoin";
    public const string Back = "map_icon_back";

    /// <summary>The soft edge laid over the foot of the region above region <paramref name="r"/>.</summary>
    public static string Fade(int r) => "map_fade_" + r.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// PaintGround's dune ridges count on this height: the last one sits at 12 + 8 * 26 = 220,
    /// inside 240.
    /// </summary>
    public const int GroundWidth = 108;
    public const int GroundHeight = 240;

    /// <summary>One region of the map: its name, the colours of its ground and nodes, and its landmarks.</summary>
    public sealed record Region(string Title, string Ground, Rgba Light, Rgba Deep, Rgba Accent, Rgba NodeTint, string[] Landmarks);

    /// <summary>
    /// The order matters: the index goes to PaintGround as its seed and to Fade as its number, and
    /// PaintGround's switch picks dunes, ice or lava by 1, 2 or 3. The landmark names repeat the
    /// literals in Paint and the compiler does not compare them, so rename both together.
    /// </summary>
    public static readonly IReadOnlyList<Region> Regions =
    [
        new("Clover Meadows", "map_ground_meadow", new(122, 196, 92), new(52, 128, 58), new(196, 232, 120), new(170, 240, 150),
            ["map_tree", "map_barn", "map_hay"]),
        new("Amber Dunes", "map_ground_dunes", new(244, 210, 132), new(206, 150, 72), new(255, 236, 180), new(255, 220, 140),
            ["map_cactus", "map_pyramid", "map_palm"]),
        new("Frostfang Peaks", "map_ground_frost", new(226, 240, 252), new(140, 178, 222), new(255, 255, 255), new(170, 220, 255),
            ["map_pine", "map_peak", "map_igloo"]),
        new("Ember Wastes", "map_ground_ember", new(112, 60, 52), new(48, 22, 28), new(255, 120, 40), new(255, 160, 110),
            ["map_rock", "map_volcano", "map_deadtree"]),
    ];

    public static void Paint(PictureLibrary pictures)
    {
        for (var r = 0; r < Regions.Count; r++)
        {
            var region = Regions[r];
            // The callback captures this copy, not the loop variable, which the whole loop shares
            // and which would have moved on if the callback ran later.
            var index = r;
            // Drawn pixel by pixel in places and stretched five times anyway: painted at 1× at any density.
            pictures.Paint(region.Ground, GroundWidth, GroundHeight, 1f, p => PaintGround(p, region, index));
        }
        for (var r = 0; r < Regions.Count; r++)
        {
            var light = Regions[r].Light;
            // The loops run over pixels, not canvas units, so the ramp fills the picture at any
            // density. With 32 rows the alpha is 0 in the top row, 85 in row 15 and 249 in the
            // bottom row; the 1.5 power keeps the upper part faint.
            pictures.Paint(Fade(r), 4, 32, p =>
            {
                // The region's own top colour, fading out upwards over the region above.
                for (var y = 0; y < p.PixelHeight; y++)
                    for (var x = 0; x < p.PixelWidth; x++)
                        p.Blend(x, y, light with { A = (byte)(255 * MathF.Pow((y + 0.5f) / p.PixelHeight, 1.5f)) }, 1f);
            });
        }
        // The painters below use absolute coordinates, so a size changed here needs its painter's
        // numbers changed as well.
        pictures.Paint("map_tree", 96, 96, PaintTree);
        pictures.Paint("map_barn", 144, 128, PaintBarn);
        pictures.Paint("map_hay", 80, 64, PaintHay);
        pictures.Paint("map_cactus", 72, 96, PaintCactus);
        pictures.Paint("map_pyramid", 160, 112, PaintPyramid);
        pictures.Paint("map_palm", 96, 112, PaintPalm);
        pictures.Paint("map_pine", 72, 112, PaintPine);
        pictures.Paint("map_peak", 176, 128, PaintPeak);
        pictures.Paint("map_igloo", 112, 72, PaintIgloo);
        pictures.Paint("map_rock", 88, 64, PaintRock);
        pictures.Paint("map_volcano", 176, 136, PaintVolcano);
        pictures.Paint("map_deadtree", 80, 104, PaintDeadTree);

        pictures.Paint(NodeLocked, 96, 96, PaintLockedNode);
        pictures.Paint(NodeOpen, 96, 96, PaintOpenNode);
        pictures.Paint(NodeFace, 96, 96, PaintFace);
        pictures.Paint(Marker, 96, 120, PaintMarker);
        pictures.Paint(MarkerGlow, 64, 64, p => p.RadialGradient(32, 32, 32, new Rgba(255, 240, 170, 200), new Rgba(255, 200, 80, 0), 0.9f));
        // The faint disc reaches 3 units beyond the solid one and makes a halo; it ends at 22.5 of
        // 24, which leaves room for its soft edge.
        pictures.Paint(Dot, 24, 24, p => { p.Circle(12, 12, 10.5f, new Rgba(255, 255, 255, 90)); p.Circle(12, 12, 7.5f, Rgba.White); });
        // The two coin icons share one gold disc and differ only in the sign on it. RoundIcon goes
        // first, because its face would cover the sign.
        pictures.Paint(AddCoin, 80, 80, p => { RoundIcon(p, new(255, 226, 120), new(206, 128, 28)); Plus(p); });
        pictures.Paint(AddAdCoin, 80, 80, p => { RoundIcon(p, new(255, 226, 120), new(206, 128, 28)); PlayBadge(p); });
        pictures.Paint(Back, 80, 80, p => { RoundIcon(p, new(110, 188, 255), new(28, 80, 210)); BackArrow(p); });
    }

    // ---- grounds ------------------------------------------------------------------------------

    /// <summary>A cheap deterministic hash of a cell, 0 … 1.</summary>
    private static float Hash(int x, int y, int seed)
    {
        // Wrapping is part of the hash: x * 374761393 already passes the int range at x = 6, and a
        // checked build would throw there.
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // The low 24 bits fit a float exactly, so the result runs from 0 to 1 with both ends
            // possible.
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>
    /// Patches and marks come from Hash alone, so a region's ground looks the same on every run.
    /// </summary>
    private static void PaintGround(Painter p, Region region, int seed)
    {
        float w = p.Width, h = p.Height;
        // Opaque from here on: every later shape blends over a full-alpha ground.
        p.VerticalGradient(region.Light, Rgba.Lerp(region.Light, region.Deep, 0.45f));
        // Broad soft patches: they stay soft when the picture is stretched five times.
        for (var i = 0; i < 26; i++)
        {
            // Hash's second argument works as a channel: 1 to 4 give a patch its x, y, size and
            // colour, and the marks further down use 5 to 7. Reusing a number would tie two
            // properties together.
            var cx = Hash(i, 1, seed) * w;
            var cy = Hash(i, 2, seed) * h;
            // Radii run from 6 to 20 units.
            var r = 6f + Hash(i, 3, seed) * 14f;
            var dark = Hash(i, 4, seed) < 0.6f;
            var c = dark ? region.Deep with { A = 70 } : region.Accent with { A = 60 };
            // The box is 3 units larger than the radius, so the 4-unit soft edge can fade out
            // before the box cuts it off.
            p.FillDistance(cx - r - 3, cy - r - 3, cx + r + 3, cy + r + 3, (x, y) => Painter.EllipseDistance(x, y, cx, cy, r, r * 0.7f), c, 4f);
        }
        // The seed is the region's index here. Region 0, the meadows, has no case and keeps just
        // its patches.
        switch (seed)
        {
            case 1:
                // Dune ridges.
                for (var k = 0; k < 9; k++)
                {
                    var y0 = 12 + k * 26f;
                    // x counts canvas units while Blend takes pixels; the two agree only because
                    // Paint asks for grounds at scale 1.
                    for (var x = 0; x < p.Width; x++)
                    {
                        // Adding k shifts the wave by one radian per ridge, so neighbours do not
                        // run parallel. One wave is about 70 pixels long, and the rows stay
                        // between 8 and 225.
                        var y = y0 + 4f * MathF.Sin(x * 0.09f + k);
                        // A dark row with a light one right below it reads as a lit crest.
                        p.Blend(x, (int)y, region.Deep with { A = 90 }, 1f);
                        p.Blend(x, (int)y + 1, region.Accent with { A = 70 }, 1f);
                    }
                }
                break;
            case 2:
                // Cracks in the ice.
                for (var k = 0; k < 7; k++)
                {
                    // A crack drops 10 units and drifts at most 7 to either side, since the hash
                    // less 0.5 lies between -0.5 and 0.5.
                    var x0 = Hash(k, 5, seed) * w;
                    var y0 = Hash(k, 6, seed) * h;
                    p.Line(x0, y0, x0 + 14 * (Hash(k, 7, seed) - 0.5f), y0 + 10, 1f, region.Deep with { A = 120 });
                }
                break;
            case 3:
                // Glowing lava seams.
                for (var k = 0; k < 6; k++)
                {
                    var x0 = Hash(k, 5, seed) * w;
                    var y0 = Hash(k, 6, seed) * h;
                    var x1 = x0 + 30 * (Hash(k, 7, seed) - 0.5f);
                    // The wide orange line must come before the thin yellow one: the yellow then
                    // leaves about 0.65 units of glow on both sides.
                    p.Line(x0, y0, x1, y0 + 14, 2.2f, new Rgba(255, 110, 30, 140));
                    p.Line(x0, y0, x1, y0 + 14, 0.9f, new Rgba(255, 220, 120, 200));
                }
                break;
        }
    }

    // ---- landmarks ----------------------------------------------------------------------------

    private static readonly Rgba Shadow = new(0, 0, 0, 60);

    private static void PaintTree(Painter p)
    {
        // The shadow comes first so that the trunk stands on it; its centre, y 88, is where the
        // trunk ends (56 + 32).
        p.Ellipse(48, 88, 26, 6, Shadow);
        p.Rect(43, 56, 10, 32, new Rgba(110, 70, 40));
        // The crown reaches down to y 70 and hides the trunk's top at 56. The smaller, lighter
        // discs follow the big dark one, as they would vanish beneath it.
        p.Circle(48, 40, 30, new Rgba(40, 120, 50));
        p.Circle(36, 46, 18, new Rgba(50, 140, 60));
        p.Circle(60, 34, 16, new Rgba(70, 168, 72));
        p.Circle(44, 28, 12, new Rgba(110, 196, 96));
    }

    private static void PaintBarn(Painter p)
    {
        p.Ellipse(72, 118, 64, 9, Shadow);
        p.Polygon([new(20, 52), new(72, 14), new(124, 52), new(124, 116), new(20, 116)], new Rgba(186, 48, 40));
        // The points trace the roof band along its upper edge and back along the lower one;
        // another order would fold the band over itself.
        p.Polygon([new(12, 56), new(72, 8), new(132, 56), new(124, 60), new(72, 20), new(20, 60)], new Rgba(240, 236, 226));
        p.Rect(52, 72, 40, 44, new Rgba(120, 30, 28));
        // The braces join the door's corners: 52 + 40 = 92 and 72 + 44 = 116. Move them with the
        // door.
        p.Line(52, 72, 92, 116, 3, new Rgba(240, 236, 226));
        p.Line(92, 72, 52, 116, 3, new Rgba(240, 236, 226));
        p.Rect(64, 36, 16, 14, new Rgba(250, 230, 150));
    }

    private static void PaintHay(Painter p)
    {
        p.Ellipse(40, 56, 34, 6, Shadow);
        // The colour runs from the bale's top at y 14 to its foot at 54, hence the 14 and the 40.
        p.FillDistance(0, 0, 80, 64, (x, y) => Painter.RoundedRectDistance(x, y, 8, 14, 64, 40, 14),
            (_, y, _) => Rgba.Lerp(new Rgba(250, 220, 110), new Rgba(200, 150, 50), (y - 14) / 40f));
        for (var k = 0; k < 4; k++) p.Line(16 + k * 16, 18, 20 + k * 16, 50, 1.5f, new Rgba(170, 120, 40, 160));
    }

    private static void PaintCactus(Painter p)
    {
        var green = new Rgba(58, 150, 76);
        p.Ellipse(36, 90, 22, 5, Shadow);
        // The elbows overlap both trunk and arms. With one opaque green the joins do not show; a
        // see-through green would darken them.
        p.RoundedRect(28, 14, 16, 76, 8, green);
        p.RoundedRect(8, 36, 12, 30, 6, green);
        p.RoundedRect(8, 58, 26, 10, 5, green);
        p.RoundedRect(52, 26, 12, 30, 6, green);
        p.RoundedRect(38, 48, 26, 10, 5, green);
        p.Line(36, 18, 36, 86, 2, new Rgba(110, 200, 110, 180));
    }

    private static void PaintPyramid(Painter p)
    {
        p.Ellipse(80, 104, 76, 7, Shadow);
        p.Polygon([new(80, 8), new(154, 104), new(6, 104)], new Rgba(232, 186, 100));
        // The shaded side shares the apex and the right base corner with the full triangle, and is
        // laid over it.
        p.Polygon([new(80, 8), new(154, 104), new(96, 104)], new Rgba(196, 140, 70));
        for (var k = 1; k < 6; k++)
        {
            var y = 8 + k * 16f;
            // The course's half width follows the slope: 74 is half the base and 96 the height. At
            // k = 3, y is 56 and half is 37, so the line runs from 43 to 117. New corners need new
            // numbers here.
            var half = (y - 8) * 74f / 96f;
            p.Line(80 - half, y, 80 + half, y, 1.2f, new Rgba(150, 100, 50, 120));
        }
        p.Polygon([new(74, 104), new(74, 88), new(80, 82), new(86, 88), new(86, 104)], new Rgba(80, 50, 30));
    }

    private static void PaintPalm(Painter p)
    {
        p.Ellipse(48, 104, 26, 6, Shadow);
        // The trunk is a column of shrinking discs. The top two have radii 4.7 and 4.4 and centres
        // about 9.04 apart, so they barely overlap; a wider step would break the trunk into beads.
        for (var k = 0; k < 8; k++) p.Circle(46 + k * 0.8f, 100 - k * 9, 6.5f - k * 0.3f, new Rgba(140, 96, 52));
        var leaf = new Rgba(50, 150, 70);
        // The fronds fan out from (52, 30) and cover the trunk's top; the brown disc painted last
        // covers the point where they meet.
        p.Polygon([new(52, 30), new(10, 26), new(22, 40)], leaf);
        p.Polygon([new(52, 30), new(90, 24), new(80, 40)], leaf);
        p.Polygon([new(52, 30), new(28, 6), new(40, 28)], new Rgba(70, 176, 86));
        p.Polygon([new(52, 30), new(76, 6), new(64, 30)], new Rgba(70, 176, 86));
        p.Polygon([new(52, 30), new(16, 56), new(34, 40)], leaf);
        p.Polygon([new(52, 30), new(88, 58), new(70, 40)], leaf);
        p.Circle(50, 34, 4, new Rgba(120, 80, 40));
    }

    private static void PaintPine(Painter p)
    {
        p.Ellipse(36, 106, 22, 5, Shadow);
        p.Rect(32, 86, 8, 20, new Rgba(100, 70, 50));
        var green = new Rgba(36, 96, 82);
        var snow = new Rgba(245, 250, 255);
        // The tiers are 40 tall but start 24 apart, so each lower one covers the last 16 units of
        // the one above. That needs the top-down order.
        for (var k = 0; k < 3; k++)
        {
            var top = 6 + k * 24f;
            var half = 16 + k * 6f;
            p.Polygon([new(36, top), new(36 + half, top + 40), new(36 - half, top + 40)], green);
            // The cap's middle point is 4 units higher than its sides, which gives a notched lower
            // edge. At 0.45 of the half width it overhangs the green a little, which is 0.4 wide
            // at that height.
            p.Polygon([new(36, top), new(36 + half * 0.45f, top + 16), new(36, top + 12), new(36 - half * 0.45f, top + 16)], snow);
        }
    }

    private static void PaintPeak(Painter p)
    {
        p.Ellipse(88, 122, 84, 6, Shadow);
        // One outline holds both summits, (64, 30) and (124, 12); the shade and the two snow caps
        // reuse those points and must follow if a summit moves.
        p.Polygon([new(6, 122), new(64, 30), new(100, 70), new(124, 12), new(172, 122)], new Rgba(120, 146, 186));
        p.Polygon([new(124, 12), new(172, 122), new(124, 122), new(112, 60)], new Rgba(92, 114, 160));
        p.Polygon([new(124, 12), new(140, 40), new(128, 36), new(118, 46), new(112, 34)], new Rgba(250, 252, 255));
        p.Polygon([new(64, 30), new(78, 52), new(66, 48), new(56, 56), new(52, 48)], new Rgba(250, 252, 255));
    }

    private static void PaintIgloo(Painter p)
    {
        p.Ellipse(56, 66, 52, 5, Shadow);
        // Taking the larger of two distances keeps only what is inside both shapes: the ellipse
        // and everything above y 64. So the dome is cut flat at the ground; its top is at 64 - 52
        // = 12.
        p.FillDistance(0, 0, 112, 72, (x, y) => MathF.Max(Painter.EllipseDistance(x, y, 56, 64, 46, 52), y - 64),
            (_, y, _) => Rgba.Lerp(new Rgba(255, 255, 255), new Rgba(190, 214, 240), y / 64f));
        for (var k = 1; k < 4; k++) p.Line(14, 64 - k * 14, 98, 64 - k * 14, 1, new Rgba(150, 180, 220, 150));
        // The doorway has the same cut at 64, so it ends level with the dome.
        p.FillDistance(0, 0, 112, 72, (x, y) => MathF.Max(Painter.EllipseDistance(x, y, 56, 66, 13, 22), y - 64), new Rgba(60, 80, 120));
    }

    private static void PaintRock(Painter p)
    {
        p.Ellipse(44, 58, 38, 5, Shadow);
        p.Polygon([new(8, 58), new(18, 26), new(40, 12), new(66, 20), new(82, 58)], new Rgba(70, 50, 52));
        p.Polygon([new(40, 12), new(66, 20), new(82, 58), new(52, 58)], new Rgba(50, 34, 38));
        p.Line(30, 30, 44, 50, 2, new Rgba(255, 120, 40, 200));
    }

    private static void PaintVolcano(Painter p)
    {
        p.Ellipse(88, 130, 84, 6, Shadow);
        p.Polygon([new(6, 130), new(70, 34), new(106, 34), new(170, 130)], new Rgba(84, 48, 46));
        p.Polygon([new(88, 34), new(106, 34), new(170, 130), new(110, 130)], new Rgba(60, 32, 34));
        // The crater spans x 69 to 107 and hides the cone's flat top, 70 to 106. The lava follows,
        // so that it spills over the rim.
        p.Ellipse(88, 34, 19, 6, new Rgba(255, 120, 30));
        p.Polygon([new(80, 36), new(96, 36), new(102, 80), new(86, 70), new(76, 96), new(74, 60)], new Rgba(255, 110, 30, 220));
        p.Circle(80, 14, 9, new Rgba(90, 80, 80, 160));
        p.Circle(96, 6, 7, new Rgba(90, 80, 80, 120));
    }

    private static void PaintDeadTree(Painter p)
    {
        var bark = new Rgba(40, 26, 28);
        p.Ellipse(40, 100, 22, 4, Shadow);
        // The limbs start on the trunk or where an earlier limb ends, and thin from 6 to 4 to 2.5;
        // move a shared end in both calls.
        p.Line(40, 100, 40, 40, 6, bark);
        p.Line(40, 60, 18, 34, 4, bark);
        p.Line(40, 52, 62, 26, 4, bark);
        p.Line(18, 34, 12, 14, 2.5f, bark);
        p.Line(62, 26, 70, 10, 2.5f, bark);
        p.Line(40, 40, 44, 12, 3, bark);
    }

    // ---- nodes and marker ---------------------------------------------------------------------

    private static void PaintLockedNode(Painter p)
    {
        p.Ellipse(48, 86, 34, 8, new Rgba(0, 0, 0, 80));
        p.Circle(48, 48, 40, new Rgba(40, 42, 52));
        // The face lies 2 units higher than the dark disc, so 3 units of rim show above it and 7
        // below, which reads as thickness.
        p.FillDistance(0, 0, 96, 96, (x, y) => Painter.CircleDistance(x, y, 48, 46, 35),
            (_, y, _) => Rgba.Lerp(new Rgba(150, 152, 162), new Rgba(92, 94, 106), y / 96f));
        // Chips in the stone.
        p.Circle(30, 34, 4, new Rgba(120, 122, 134));
        p.Circle(66, 62, 5, new Rgba(110, 112, 124));
        var metal = new Rgba(60, 62, 76);
        // The ring is painted before the lock's body, which hides its lower part and leaves the
        // arch of a shackle.
        p.Ring(48, 38, 10, 4, metal);
        p.RoundedRect(34, 40, 28, 22, 4, metal);
        p.Circle(48, 49, 3.2f, new Rgba(170, 172, 184));
        p.Rect(46.8f, 50, 2.4f, 7, new Rgba(170, 172, 184));
    }

    /// <summary>The open node under its face: a light disc with a rim, tinted by its region.</summary>
    private static void PaintOpenNode(Painter p)
    {
        p.Ellipse(48, 88, 34, 7, new Rgba(0, 0, 0, 90));
        p.Circle(48, 48, 42, new Rgba(255, 255, 255));
        // The disc is shaded in neutral greys so that the region's tint supplies the colour; a hue
        // painted here would mix with it.
        p.FillDistance(0, 0, 96, 96, (x, y) => Painter.CircleDistance(x, y, 48, 47, 36),
            (_, y, _) => Rgba.Lerp(new Rgba(250, 250, 250), new Rgba(170, 170, 170), y / 96f));
        p.Ring(48, 47, 36, 3, new Rgba(80, 80, 80, 200));
    }

    /// <summary>A won level: a gold coin face with a star over the number.</summary>
    private static void PaintFace(Painter p)
    {
        p.Circle(48, 50, 40, new Rgba(120, 70, 16));
        p.FillDistance(0, 0, 96, 96, (x, y) => Painter.CircleDistance(x, y, 48, 47, 38),
            (_, y, _) => Rgba.Lerp(new Rgba(255, 236, 140), new Rgba(222, 148, 34), y / 96f));
        p.Ring(48, 47, 31, 2.5f, new Rgba(170, 100, 20, 200));
        // The star sits on the top of the ring, at 47 - 31 = 16, so it has to be painted after it.
        Star(p, 48, 16, 11, 4.5f, new Rgba(255, 255, 240));
    }

    /// <summary>A red pin whose round head carries the level number; its tip is at the bottom centre.</summary>
    private static void PaintMarker(Painter p)
    {
        // The tail's upper corners lie inside the round head and have its colour, so the two merge
        // into one pin. The tip ends 4 units above the picture's foot.
        p.Polygon([new(20, 56), new(48, 116), new(76, 56)], new Rgba(150, 20, 36));
        p.Circle(48, 44, 40, new Rgba(150, 20, 36));
        p.FillDistance(0, 0, 96, 120, (x, y) => Painter.CircleDistance(x, y, 48, 42, 36),
            (_, y, _) => Rgba.Lerp(new Rgba(255, 110, 100), new Rgba(206, 34, 48), y / 84f));
        p.Circle(48, 42, 27, new Rgba(255, 250, 240));
        p.Ellipse(36, 18, 14, 6, new Rgba(255, 255, 255, 110));
    }

    private static void Star(Painter p, float cx, float cy, float outer, float inner, Rgba c)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            // The start at minus a quarter turn points the first tip up, since y runs down. Ten
            // steps of 36 degrees alternate outer and inner radius: for PaintFace's star, k = 0
            // gives (48, 5) and k = 5 the inner point (48, 20.5).
            var a = -MathF.PI / 2 + k * MathF.PI / 5;
            var r = k % 2 == 0 ? outer : inner;
            pts[k] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        p.Polygon(pts, c);
    }

    // ---- top bar icons ------------------------------------------------------------------------

    private static void RoundIcon(Painter p, Rgba top, Rgba low)
    {
        p.Circle(40, 42, 37, new Rgba(8, 14, 44, 230));
        // The face spans y 6 to 72, so the blend is 0 at its top, 0.5 at 39 and 1 at its foot; the
        // clamp holds the end colours on the soft edge.
        p.FillDistance(0, 0, 80, 80, (x, y) => Painter.CircleDistance(x, y, 40, 39, 33),
            (_, y, _) => Rgba.Lerp(top, low, Math.Clamp((y - 6) / 66f, 0f, 1f)));
        p.Ellipse(40, 22, 20, 9, new Rgba(255, 255, 255, 60));
    }

    private static void Plus(Painter p)
    {
        var ink = new Rgba(120, 60, 10);
        p.RoundedRect(34, 20, 12, 40, 4, ink);
        p.RoundedRect(20, 34, 40, 12, 4, ink);
    }

    private static void PlayBadge(Painter p)
    {
        var ink = new Rgba(120, 60, 10);
        p.RoundedRect(18, 24, 44, 32, 6, ink);
        // The triangle must follow the plate, which is opaque and would hide it.
        p.Polygon([new(34, 31), new(50, 40), new(34, 49)], new Rgba(255, 236, 160));
    }

    private static void BackArrow(Painter p)
    {
        var white = new Rgba(250, 252, 255);
        // Seven points from the tip at the left, mirrored about y 40; keep both halves equal when
        // changing it.
        p.Polygon([new(18, 40), new(40, 20), new(40, 32), new(60, 32), new(60, 48), new(40, 48), new(40, 60)], white);
    }
}
