using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Content.Art;

/// <summary>
/// The pictures of the play screens and the menus (<see cref="ArtNames"/>), painted at start-up.
/// One palette throughout: deep navy and purple space, a silver-white hero ship with blue trim,
/// gold for power, cyan for shields, and dark translucent navy for the interface. Light falls
/// from the top left. Sizes are about 1.5 to 2 times what the screen shows, so bilinear scaling
/// stays crisp, and no larger, so painting stays quick.
/// </summary>
public static class PlayArt
{
    // ---- palette ------------------------------------------------------------------------------

    private static readonly Rgba SilverLight = new(250, 252, 255);
    private static readonly Rgba Silver = new(188, 198, 218);
    private static readonly Rgba SilverDark = new(118, 128, 156);
    private static readonly Rgba Rim = new(40, 48, 82);
    private static readonly Rgba BlueLight = new(120, 190, 255);
    private static readonly Rgba Blue = new(44, 116, 236);
    private static readonly Rgba BlueDark = new(22, 52, 150);
    private static readonly Rgba Steel = new(120, 130, 152);
    private static readonly Rgba SteelDark = new(52, 58, 78);
    private static readonly Rgba GoldLight = new(255, 240, 170);
    private static readonly Rgba Gold = new(255, 200, 80);
    private static readonly Rgba GoldDark = new(196, 124, 36);
    private static readonly Rgba FlameCore = new(255, 252, 228);
    private static readonly Rgba FlameMid = new(255, 206, 84);
    private static readonly Rgba FlameOuter = new(255, 116, 36);
    private static readonly Rgba Ink = new(10, 14, 36);

    /// <summary>Ship pictures are painted at this many pixels per world unit (the ship is one unit wide).</summary>
    private const float ShipPixels = 160f;

    private static Picture Timed(PictureLibrary l, string n, int w, int h, Action<Painter> a) { var sw = System.Diagnostics.Stopwatch.StartNew(); var r = l.Paint(n, w, h, a); Console.WriteLine($"{n} {sw.Elapsed.TotalMilliseconds:F2}"); return r; }
    public static void Paint(PictureLibrary pictures)
    {
        Timed(pictures, ArtNames.SkyBackground, 135, 240, PaintSky);
        Timed(pictures, ArtNames.Star, 16, 16, PaintStar);

        // The ship's parts share one scale (160 px per unit) and one frame, centred on the ship,
        // so a pod or a flame lines up with the hull as the ship builder places them.
        Timed(pictures, ArtNames.Ship, 160, 160, p => PaintShip(p, new Frame(80, 80, 1f, 0f)));
        Timed(pictures, ArtNames.ShipFlame, 48, 80, p => PaintShipFlame(p, new Frame(24, -48, 1f, 0f)));
        var pod = new Frame(40, 80, 1f, 0f);
        Timed(pictures, ArtNames.GunStyle1, 80, 80, p => PaintTwinBarrels(p, pod));
        Timed(pictures, ArtNames.GunStyle2, 80, 80, p => PaintLaserEmitter(p, pod));
        Timed(pictures, ArtNames.GunStyle3, 80, 80, p => PaintHeavyCannon(p, pod));
        Timed(pictures, ArtNames.GunStyle4, 80, 80, p => PaintPlasmaOrb(p, pod));

        Timed(pictures, ArtNames.PowerAura, 128, 128, PaintAura);
        var right = Timed(pictures, ArtNames.PowerFlameRight, 48, 96, PaintPowerFlame);
        Timed(pictures, ArtNames.PowerFlameLeft, 48, 96, p => CopyMirrored(p, right));
        Timed(pictures, ArtNames.Shield, 176, 176, PaintShield);

        Timed(pictures, ArtNames.HudBar, 64, 32, PaintHudBar);
        Timed(pictures, ArtNames.Heart, 80, 80, PaintHeart);
        Timed(pictures, ArtNames.RocketIcon, 80, 80, p => PaintRocket(p, new Frame(40, 40, 1f, 45f), RocketColours.Icon, true));
        Timed(pictures, ArtNames.RocketButton, 160, 160, PaintRocketButton);
        Timed(pictures, ArtNames.Panel, 184, 132, PaintPanel);
        Timed(pictures, ArtNames.MenuButton, 390, 132, PaintMenuButton);
        Timed(pictures, ArtNames.Title, 360, 360, PaintEmblem);
    }

    // ---- the field ----------------------------------------------------------------------------

    private static void PaintSky(Painter p)
    {
        var w = p.Width;
        var h = p.Height;
        p.VerticalGradient(new Rgba(6, 9, 30), new Rgba(40, 18, 68));
        // A middle band of blue keeps the gradient from going muddy between navy and purple.
        Everywhere(p, (x, y) => new Rgba(22, 30, 84, (byte)(70 * Bump(y / h, 0.45f, 0.3f))));
        // Nebula: two colours of soft cloud, thresholded noise so they come in blotches.
        Everywhere(p, (x, y) =>
        {
            var n = Noise.Fbm(x / 34f, y / 34f, 11);
            var a = Smooth(0.52f, 0.85f, n) * (0.35f + 0.65f * Bump(y / h, 0.3f, 0.35f));
            return new Rgba(150, 58, 170, (byte)(95 * a));
        });
        Everywhere(p, (x, y) =>
        {
            var n = Noise.Fbm(x / 28f + 7.3f, y / 28f + 2.1f, 29);
            var a = Smooth(0.55f, 0.88f, n) * (0.3f + 0.7f * Bump(y / h, 0.72f, 0.3f));
            return new Rgba(46, 126, 190, (byte)(75 * a));
        });
        // A faint darkening toward the sides frames the play.
        Everywhere(p, (x, y) =>
        {
            var u = MathF.Abs(x / w - 0.5f) * 2f;
            return new Rgba(4, 4, 18, (byte)(90 * u * u));
        });
    }

    private static void PaintStar(Painter p)
    {
        p.RadialGradient(8, 8, 8, new Rgba(200, 220, 255, 120), new Rgba(160, 190, 255, 0), 0.6f);
        p.RadialGradient(8, 8, 3.2f, Rgba.White, new Rgba(255, 255, 255, 0), 1.6f);
    }

    // ---- the ship ------------------------------------------------------------------------------

    // Ship geometry, in pixels of the 160 px ship picture, centred, nose toward −y.
    private static readonly Vector2[] Fuselage = Mirror(
        new(0, -78), new(2.5f, -75), new(5, -68), new(8, -56), new(11, -42), new(14, -26),
        new(16, -10), new(17, 10), new(16.5f, 32), new(15, 50), new(12, 60), new(0, 62));

    private static readonly Vector2[] Wings = Mirror(
        new(0, -32), new(13, -24), new(72, 24), new(77, 33), new(76, 43), new(67, 46),
        new(27, 38), new(19, 46), new(0, 46));

    private static readonly Vector2[] WingBand = Mirror(
        new(26.8f, -5f), new(62.8f, 24.9f), new(59f, 29.5f), new(23f, -0.3f));

    private static readonly Vector2[] WingTip = Mirror(
        new(68, 20.6f), new(72, 24), new(77, 33), new(76, 43), new(67, 46), new(68, 45.6f));

    private static readonly Vector2[] Fins = Mirror(
        new(10, 34), new(27, 52), new(31, 65), new(25, 69), new(10, 61));

    private static readonly Vector2[] Intakes = Mirror(
        new(10, -6), new(15.5f, -13), new(16.4f, 6), new(11, 6));

    private static readonly Vector2[] Nozzle = [new(-9, 62), new(9, 62), new(11.5f, 75), new(-11.5f, 75)];

    /// <summary>The hero fighter, nose up: wings, fins, fuselage, engine, canopy.</summary>
    private static void PaintShip(Painter p, Frame f)
    {
        // Wings: lit from the top left, darker toward the trailing edge, a dark rim for a clean read.
        Polygon(p, f, Wings, (x, y, d) =>
        {
            var c = Mix(new Rgba(236, 240, 250), SilverDark, Smooth(-18, 50, y + x * 0.15f));
            return Edge(Tilt(c, x), d, 1.8f);
        });
        Polygon(p, f, WingBand, (x, y, d) => Edge(Mix(BlueLight, Blue, Smooth(-4, 30, y)), d, 1.2f, BlueDark));
        Polygon(p, f, WingTip, (x, y, d) => Edge(Mix(Blue, BlueDark, Smooth(24, 46, y)), d, 1.6f));
        Polygon(p, f, Fins, (x, y, d) => Edge(Tilt(Mix(BlueLight, BlueDark, Smooth(36, 68, y)), x), d, 1.6f));

        // The engine housing and nozzle, under the fuselage's tail.
        Layer(p, f, -13, 44, 13, 70, (x, y) => Painter.RoundedRectDistance(x, y, -12.5f, 44, 25, 24, 6),
            (x, y, d) => Edge(Cylinder(x / 12.5f, new Rgba(196, 204, 222), Steel, SteelDark), d, 1.5f));
        Polygon(p, f, Nozzle, (x, y, d) => Edge(Cylinder(x / 11f, Steel, SteelDark, new Rgba(30, 32, 46)), d, 1.4f));
        Layer(p, f, -9, 69, 9, 76, (x, y) => Painter.EllipseDistance(x, y, 0, 73.2f, 7.5f, 2.2f),
            (x, y, d) => Mix(FlameMid, FlameOuter, Smooth(-2, 0, d)));

        // The fuselage: a polished cylinder with a specular streak, a blue nose tip and spine.
        Polygon(p, f, Fuselage, (x, y, d) =>
        {
            var u = x / 17f;
            var c = Cylinder(u, SilverLight, Silver, SilverDark);
            c = Mix(c, SilverDark, Smooth(10, 62, y) * 0.45f);
            c = Mix(c, Blue, Smooth(-62.5f, -63.5f, y));
            c = Add(c, Gauss(u, -0.42f, 0.16f) * 0.55f);
            return Edge(c, d, 1.8f);
        });
        Layer(p, f, -4, -2, 4, 44, (x, y) => Painter.RoundedRectDistance(x, y, -2.6f, -2, 5.2f, 44, 2.6f),
            (x, y, d) => Edge(Mix(BlueLight, BlueDark, Smooth(0, 44, y)), d, 1f, BlueDark));
        Polygon(p, f, Intakes, (x, y, d) => Edge(Mix(new Rgba(40, 52, 96), new Rgba(16, 20, 44), Smooth(-12, 6, y)), d, 1f, Ink));

        // Canopy: a dark frame, deep glass, a bright sky reflection at the top, two glints.
        Layer(p, f, -11, -41, 11, 1, (x, y) => Painter.EllipseDistance(x, y, 0, -20, 10, 20.5f), (_, _, d) => Edge(SteelDark, d, 1.2f, Ink));
        Layer(p, f, -9, -38, 9, -2, (x, y) => Painter.EllipseDistance(x, y, 0, -20, 7.8f, 17.8f), (x, y, d) =>
        {
            var c = Mix(new Rgba(150, 232, 255), new Rgba(40, 124, 226), Smooth(-36, -18, y));
            c = Mix(c, new Rgba(12, 28, 88), Smooth(-20, -4, y));
            return Mix(c, new Rgba(10, 20, 60), Smooth(-3f, 0f, d) * 0.6f);
        });
        Layer(p, f, -7, -36, 1, -17, (x, y) => Painter.EllipseDistance(x, y, -3.1f, -27, 2.1f, 7.5f), new Rgba(255, 255, 255, 215), 1.5f);
        Layer(p, f, 0, -12, 6, -5, (x, y) => Painter.CircleDistance(x, y, 3.2f, -8.5f, 1.6f), new Rgba(255, 255, 255, 130), 1.2f);
    }

    /// <summary>The ship's outline (union of its parts), for shadows.</summary>
    private static float ShipSilhouette(float x, float y) =>
        MathF.Min(MathF.Min(Painter.PolygonDistance(Fuselage, x, y), Painter.PolygonDistance(Wings, x, y)),
            MathF.Min(Painter.PolygonDistance(Fins, x, y), Painter.PolygonDistance(Nozzle, x, y)));

    /// <summary>The main engine's exhaust: a teardrop from the nozzle, white-hot inside.</summary>
    private static void PaintShipFlame(Painter p, Frame f)
    {
        // Nozzle at y 73 in ship pixels; the flame's round top hides under it.
        Flame(p, f, 0, 66, 0, 126, 11f, 8.5f, 1f);
    }

    /// <summary>A flame from (ax, ay) of half-width <paramref name="r"/> tapering to a point at (bx, by).</summary>
    private static void Flame(Painter p, Frame f, float ax, float ay, float bx, float by, float r, float glow, float tipR)
    {
        var len = by - ay;
        // Outer glow, the orange body, the yellow middle and the white core, each shorter and thinner.
        Capsule(p, f, ax, ay - 2, bx, by + 2, r + glow * 0.5f, tipR + 2, new Rgba(255, 120, 40, 90), glow);
        Capsule(p, f, ax, ay, bx, by, r, tipR, (x, y, d) => Mix(FlameOuter.WithAlpha(235), new Rgba(230, 60, 30, 120), Smooth(ay, by, y)), 1.8f);
        Capsule(p, f, ax, ay + 1, ax + (bx - ax) * 0.68f, ay + len * 0.68f, r * 0.7f, tipR, (x, y, d) => Mix(FlameMid, FlameOuter, Smooth(ay + len * 0.2f, ay + len * 0.7f, y)), 1.6f);
        Capsule(p, f, ax, ay + 1, ax + (bx - ax) * 0.36f, ay + len * 0.36f, r * 0.42f, tipR, (x, y, d) => Mix(FlameCore, FlameMid, Smooth(ay + len * 0.12f, ay + len * 0.36f, y)), 1.4f);
    }

    // ---- gun pods (ship coordinates; the pod picture covers x −40 … 40, y −80 … 0) ------------------

    private static void PaintTwinBarrels(Painter p, Frame f)
    {
        var yellowLight = new Rgba(255, 244, 170);
        var yellow = new Rgba(252, 206, 52);
        var yellowDark = new Rgba(176, 112, 18);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var cx = 23f * side;
            // A strut to the fuselage, the housing, the barrel and its muzzle ring.
            Layer(p, f, cx - 10, -34, cx + 10, -20, (x, y) => Painter.RoundedRectDistance(x, y, side < 0 ? cx : 10, -31, 13, 8, 2.5f),
                (x, y, d) => Edge(Mix(Steel, SteelDark, Smooth(-31, -23, y)), d, 1.2f));
            Layer(p, f, cx - 7, -48, cx + 7, -12, (x, y) => Painter.RoundedRectDistance(x, y, cx - 5.5f, -46, 11, 32, 5),
                (x, y, d) => Edge(Mix(Cylinder((x - cx) / 5.5f, yellowLight, yellow, yellowDark), yellowDark, Smooth(-30, -12, y) * 0.4f), d, 1.5f));
            Layer(p, f, cx - 4, -74, cx + 4, -44, (x, y) => Painter.RoundedRectDistance(x, y, cx - 2.7f, -72, 5.4f, 28, 1.5f),
                (x, y, d) => Edge(Cylinder((x - cx) / 2.7f, new Rgba(230, 234, 244), Steel, SteelDark), d, 1.2f));
            Layer(p, f, cx - 5, -76, cx + 5, -64, (x, y) => Painter.RoundedRectDistance(x, y, cx - 3.8f, -75, 7.6f, 8, 2),
                (x, y, d) => Edge(Cylinder((x - cx) / 3.8f, yellowLight, yellow, yellowDark), d, 1.2f));
            Layer(p, f, cx - 3, -77, cx + 3, -72, (x, y) => Painter.EllipseDistance(x, y, cx, -74.6f, 1.8f, 1.2f), Ink);
            // Band of dark vents on the housing.
            Layer(p, f, cx - 5, -24, cx + 5, -16, (x, y) => Painter.RoundedRectDistance(x, y, cx - 4, -22, 8, 4, 1.5f), new Rgba(96, 60, 12, 200));
        }
    }

    private static void PaintLaserEmitter(Painter p, Frame f)
    {
        var cyan = new Rgba(90, 240, 255);
        // Glow behind everything, a collar on the nose, two prongs, and the crystal between them.
        p.RadialGradient(f.Ox, f.Oy - 62, 22, new Rgba(120, 240, 255, 150), new Rgba(60, 200, 255, 0), 0.8f);
        Layer(p, f, -15, -52, 15, -40, (x, y) => Painter.RoundedRectDistance(x, y, -13.5f, -50, 27, 9, 4),
            (x, y, d) => Edge(Mix(Steel, SteelDark, Smooth(-50, -41, y)), d, 1.3f));
        Layer(p, f, -12, -47, 12, -44, (x, y) => Painter.RoundedRectDistance(x, y, -11, -46.6f, 22, 2.2f, 1.1f), cyan);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var prong = new Vector2[] { new(5 * side, -49), new(10.5f * side, -50), new(9.5f * side, -74), new(7 * side, -76), new(5.2f * side, -70) };
            Polygon(p, f, prong, (x, y, d) => Edge(Mix(new Rgba(220, 226, 240), Steel, Smooth(-76, -50, y)), d, 1.3f));
            Layer(p, f, 6 * side - 3, -78, 8.5f * side + 3, -71, (x, y) => Painter.CircleDistance(x, y, 8.2f * side, -74.2f, 1.8f), cyan, 1.2f);
        }
        var crystal = new Vector2[] { new(0, -74), new(4.2f, -62), new(0, -51), new(-4.2f, -62) };
        Polygon(p, f, crystal, (x, y, d) => Edge(Mix(new Rgba(230, 255, 255), cyan, Smooth(-3.5f, 0, x + (y + 62) * 0.2f)), d, 1.2f, new Rgba(20, 120, 170)));
        Layer(p, f, -3, -71, 1, -60, (x, y) => Painter.EllipseDistance(x, y, -1.3f, -65, 0.9f, 3.5f), new Rgba(255, 255, 255, 220), 1.2f);
    }

    private static void PaintHeavyCannon(Painter p, Frame f)
    {
        var red = new Rgba(226, 58, 40);
        var redLight = new Rgba(255, 138, 90);
        var redDark = new Rgba(118, 20, 22);
        var orange = new Rgba(255, 150, 40);
        // Shoulder plates, the wide breech, the thick barrel with heat bands and the muzzle brake.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var plate = new Vector2[] { new(10 * side, -52), new(21 * side, -44), new(22 * side, -34), new(12 * side, -36) };
            Polygon(p, f, plate, (x, y, d) => Edge(Mix(orange, GoldDark, Smooth(-52, -34, y)), d, 1.4f));
        }
        var breech = new Vector2[] { new(-11, -58), new(11, -58), new(15.5f, -44), new(13, -38), new(-13, -38), new(-15.5f, -44) };
        Polygon(p, f, breech, (x, y, d) => Edge(Mix(Cylinder(x / 15.5f, redLight, red, redDark), redDark, Smooth(-50, -38, y) * 0.5f), d, 1.6f));
        Layer(p, f, -8, -77, 8, -55, (x, y) => Painter.RoundedRectDistance(x, y, -6.3f, -75, 12.6f, 19, 2),
            (x, y, d) =>
            {
                var c = Cylinder(x / 6.3f, new Rgba(214, 220, 234), Steel, SteelDark);
                var band = Smooth(0.9f, 0.45f, MathF.Abs(((y + 75) / 5f) % 1f - 0.5f) * 2f);
                c = Mix(c, Mix(orange, redDark, Smooth(-72, -56, y)), band * Smooth(-58, -64, y) * 0.85f);
                return Edge(c, d, 1.3f);
            });
        Layer(p, f, -10, -80, 10, -68, (x, y) => Painter.RoundedRectDistance(x, y, -8.6f, -79, 17.2f, 9, 2.5f),
            (x, y, d) => Edge(Cylinder(x / 8.6f, redLight, red, redDark), d, 1.4f));
        Layer(p, f, -4, -80, 4, -74, (x, y) => Painter.EllipseDistance(x, y, 0, -77.6f, 3.4f, 1.4f), Ink);
        Layer(p, f, -12, -76, 12, -72, (x, y) => Painter.RoundedRectDistance(x, y, -11.5f, -75.5f, 23, 2.6f, 1.2f), new Rgba(60, 12, 14));
    }

    private static void PaintPlasmaOrb(Painter p, Frame f)
    {
        var purple = new Rgba(160, 80, 224);
        var purpleLight = new Rgba(214, 170, 255);
        var purpleDark = new Rgba(70, 28, 116);
        const float oy = -60f;
        // A stem and a claw cradle in purple, the green orb in its glow, and sparks.
        Layer(p, f, -6, -48, 6, -36, (x, y) => Painter.RoundedRectDistance(x, y, -4.5f, -48, 9, 12, 2),
            (x, y, d) => Edge(Cylinder(x / 4.5f, purpleLight, purple, purpleDark), d, 1.2f));
        p.RadialGradient(f.Ox, f.Oy + oy, 24, new Rgba(150, 255, 140, 170), new Rgba(80, 230, 120, 0), 0.9f);
        Layer(p, f, -18, oy - 18, 18, oy + 18, (x, y) =>
        {
            // A ring open at the top: the ring's band cut by a wedge.
            var ring = MathF.Abs(Painter.CircleDistance(x, y, 0, oy, 13.5f)) - 2.6f;
            var wedge = (y - oy) + MathF.Abs(x) * 0.25f + 8f;
            return MathF.Max(ring, -wedge);
        }, (x, y, d) => Edge(Mix(purpleLight, purpleDark, Smooth(oy - 12, oy + 14, y + x * 0.4f)), d, 1.3f));
        Layer(p, f, -10, oy - 10, 10, oy + 10, (x, y) => Painter.CircleDistance(x, y, 0, oy, 8.6f), (x, y, d) =>
        {
            var r = MathF.Sqrt((x + 2.5f) * (x + 2.5f) + (y - oy + 2.5f) * (y - oy + 2.5f)) / 11f;
            return Mix(Mix(new Rgba(236, 255, 220), new Rgba(90, 232, 100), Smooth(0f, 0.6f, r)), new Rgba(20, 130, 60), Smooth(0.6f, 1.1f, r));
        });
        Layer(p, f, -6, oy - 7, 0, oy - 1, (x, y) => Painter.EllipseDistance(x, y, -3, oy - 4, 2.4f, 1.6f), new Rgba(255, 255, 255, 200), 1.2f);
        foreach (var (sx, sy, r) in (ReadOnlySpan<(float, float, float)>)[(-15f, oy - 12f, 1.6f), (14f, oy - 15f, 1.3f), (0f, oy - 19f, 1.2f)])
            p.RadialGradient(f.Ox + sx, f.Oy + sy, r * 2.6f, new Rgba(236, 200, 255), new Rgba(180, 110, 255, 0), 1f);
    }

    // ---- power-up and shield ----------------------------------------------------------------------

    private static void PaintAura(Painter p)
    {
        var c = p.Width / 2f;
        Everywhere(p, (x, y) =>
        {
            var dx = x - c;
            var dy = y - c;
            var r = MathF.Sqrt(dx * dx + dy * dy) / c;
            if (r >= 1f) return Rgba.Clear;
            var fade = 1f - Smooth(0.7f, 1f, r);
            var body = MathF.Pow(1f - r, 1.4f) * 0.5f;
            var ring = Gauss(r, 0.7f, 0.09f) * 0.4f;
            var rays = MathF.Pow(0.5f + 0.5f * MathF.Cos(12f * MathF.Atan2(dy, dx)), 6f) * (1f - r) * 0.28f * Smooth(0.15f, 0.4f, r);
            var a = (body + ring + rays) * fade;
            var col = Mix(new Rgba(255, 248, 210), Gold, Smooth(0f, 0.6f, r));
            return col.WithAlpha(ToByte(a));
        });
    }

    private static void PaintPowerFlame(Painter p)
    {
        // A jet from under the right wing tip, leaning a little outward; the left one is its mirror.
        var f = new Frame(0, 0, 1f, 0f);
        Flame(p, f, 27, 34, 31, 92, 8.5f, 6f, 1f);
        p.RadialGradient(27, 38, 12, new Rgba(255, 250, 220, 160), new Rgba(255, 210, 100, 0), 0.8f);
    }

    private static void PaintShield(Painter p)
    {
        var c = p.Width / 2f;
        var rim = c - 6f;
        Everywhere(p, (x, y) =>
        {
            var dx = x - c;
            var dy = y - c;
            var dist = MathF.Sqrt(dx * dx + dy * dy);
            var r = dist / rim;
            // A faint body that thickens toward the rim, the rim line, and a glow outside it.
            var inside = r <= 1f ? 0.1f + 0.42f * MathF.Pow(r, 5f) : 0f;
            var line = Gauss(dist - rim, 0f, 1.9f);
            var glow = dist > rim ? MathF.Exp(-(dist - rim) / 2.6f) * 0.45f * (1f - Smooth(c - 2, c, dist)) : 0f;
            var a = MathF.Min(1f, inside + line * 0.95f + glow);
            var col = Mix(new Rgba(70, 150, 255), new Rgba(140, 220, 255), Smooth(0.6f, 1f, r));
            col = Mix(col, new Rgba(225, 250, 255), line);
            // Lit more at the top left.
            col = Mix(col, new Rgba(200, 240, 255), Smooth(0.3f, -0.8f, (dx + dy) / rim) * 0.4f);
            return col.WithAlpha(ToByte(a));
        });
        // A curved glint at the top left.
        var g = new Frame(c, c, 1f, 0f);
        Layer(p, g, -c, -c, 0, 0, (x, y) =>
        {
            var band = MathF.Abs(Painter.CircleDistance(x, y, 0, 0, rim - 10f)) - 3.2f;
            var a = MathF.Atan2(y, x);
            var arc = MathF.Abs(a - (-2.3f)) - 0.5f;
            return MathF.Max(band, arc * (rim - 10f));
        }, (x, y, d) => new Rgba(255, 255, 255, ToByte(0.55f * Smooth(0.5f, -2.5f, d))), 2f);
        Layer(p, g, -c, -c, 0, 0, (x, y) => Painter.CircleDistance(x, y, -0.38f * rim, -0.58f * rim, 3.2f), new Rgba(255, 255, 255, 190), 2f);
    }

    // ---- interface ---------------------------------------------------------------------------------

    private static void PaintHudBar(Painter p)
    {
        var h = p.Height;
        Everywhere(p, (x, y) =>
        {
            var t = y / h;
            var a = 0.86f * (1f - Smooth(0.7f, 1f, t));
            return Mix(new Rgba(8, 11, 32), new Rgba(18, 24, 60), t).WithAlpha(ToByte(a));
        });
        // A thin blue light along the bottom of the solid part.
        Everywhere(p, (x, y) => new Rgba(110, 170, 255, ToByte(0.75f * Gauss(y, 22.6f, 0.8f))));
    }

    private static void PaintHeart(Painter p)
    {
        var f = new Frame(40, 40, 1f, 0f);
        const float s = 62f;
        Func<float, float, float> heart = (x, y) => Heart(x / s, (34f - y) / s) * s;
        // A soft shadow, the body with a dark rim, a gloss on the left lobe and a glint.
        Layer(p, new Frame(41, 42.5f, 1f, 0f), -40, -40, 40, 40, heart, new Rgba(40, 0, 10, 110), 4f);
        Layer(p, f, -40, -40, 40, 40, heart, (x, y, d) =>
        {
            var c = Mix(new Rgba(255, 112, 124), new Rgba(214, 28, 56), Smooth(-30, 8, y + x * 0.3f));
            c = Mix(c, new Rgba(150, 10, 38), Smooth(6, 34, y) * 0.6f);
            return Edge(c, d, 2f, new Rgba(96, 6, 26));
        });
        Layer(p, f, -30, -32, -4, -10, (x, y) => Painter.EllipseDistance(x, y, -15, -19, 9.5f, 6.2f),
            (x, y, d) => new Rgba(255, 255, 255, ToByte(0.7f * Smooth(1f, -4f, d))), 1.5f);
        Layer(p, f, 8, -30, 22, -16, (x, y) => Painter.CircleDistance(x, y, 15, -22, 2.4f), new Rgba(255, 220, 225, 150), 1.5f);
    }

    /// <summary>Signed distance to a heart with its point at the origin and lobes up (+y), about 1.2 wide and 1.1 tall.</summary>
    private static float Heart(float x, float y)
    {
        x = MathF.Abs(x);
        if (y + x > 1f) return Length(x - 0.25f, y - 0.75f) - MathF.Sqrt(2f) / 4f;
        var m = 0.5f * MathF.Max(x + y, 0f);
        var d = MathF.Min(Length(x, y - 1f), Length(x - m, y - m));
        return x > y ? d : -d;
    }

    private enum RocketColours { Icon, Symbol }

    /// <summary>A small rocket, pointing toward −y in its frame: body, nose, fins, window, flame.</summary>
    private static void PaintRocket(Painter p, Frame f, RocketColours colours, bool flame)
    {
        var icon = colours == RocketColours.Icon;
        var bodyLight = icon ? new Rgba(252, 252, 255) : Rgba.White;
        var body = icon ? new Rgba(196, 204, 224) : new Rgba(236, 228, 232);
        var bodyDark = icon ? SilverDark : new Rgba(196, 176, 186);
        var accent = icon ? new Rgba(236, 56, 56) : new Rgba(255, 214, 90);
        var accentDark = icon ? new Rgba(140, 16, 30) : GoldDark;
        var rim = icon ? Rim : new Rgba(110, 20, 30);
        // The rocket spans y −26 … 24 and its flame reaches 36; shifted so the whole sits centred.
        const float o = RocketShift;
        if (flame)
        {
            Capsule(p, f, 0, 18 + o, 0, 36 + o, 6.5f, 1f, new Rgba(255, 130, 40, 110), 3f);
            Capsule(p, f, 0, 18 + o, 0, 33 + o, 4.6f, 1f, (x, y, d) => Mix(FlameCore, FlameOuter, Smooth(20 + o, 32 + o, y)), 1.4f);
        }
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var fin = new Vector2[] { new(7 * side, 2 + o), new(17 * side, 14 + o), new(18 * side, 24 + o), new(7 * side, 19 + o) };
            Polygon(p, f, fin, (x, y, d) => Edge(Mix(accent, accentDark, Smooth(4 + o, 24 + o, y)), d, 1.4f, rim));
        }
        Layer(p, f, -7, 15 + o, 7, 23 + o, (x, y) => Painter.RoundedRectDistance(x, y, -5.5f, 16 + o, 11, 6, 1.5f), (x, y, d) => Edge(Steel, d, 1.2f, rim));
        Layer(p, f, -11, -32 + o, 11, 20 + o, (x, y) => RocketBody(x, y - o), (x, y, d) =>
        {
            var c = Cylinder(x / 10f, bodyLight, body, bodyDark);
            c = Mix(c, Cylinder(x / 10f, Mix(accent, Rgba.White, 0.35f), accent, accentDark), Smooth(-14.5f, -15.5f, y - o));
            return Edge(c, d, 1.5f, rim);
        });
        Layer(p, f, -7, -9 + o, 7, 5 + o, (x, y) => Painter.CircleDistance(x, y, 0, -2 + o, 5.4f), (x, y, d) => Edge(Steel, d, 1.1f, rim));
        Layer(p, f, -5, -7 + o, 5, 3 + o, (x, y) => Painter.CircleDistance(x, y, 0, -2 + o, 3.8f),
            (x, y, d) => Mix(new Rgba(140, 220, 255), BlueDark, Smooth(-5, 2, y - o + x * 0.5f)));
        Layer(p, f, -3, -6 + o, 0, -2 + o, (x, y) => Painter.CircleDistance(x, y, -1.4f, -3.6f + o, 1.2f), new Rgba(255, 255, 255, 220), 1.2f);
    }

    private const float RocketShift = -5f;

    /// <summary>The rocket's body: an ogive nose (tip at y −26) to a straight tail at y 20, 20 wide.</summary>
    private static float RocketBody(float x, float y)
    {
        // The intersection of two big circles gives the pointed nose; straight sides and a box the tail.
        const float r = 38f;
        var sides = y < 0f ? Painter.CircleDistance(MathF.Abs(x), y, 10f - r, 0, r) : MathF.Abs(x) - 10f;
        var box = Painter.RoundedRectDistance(x, y, -10, -30, 20, 50, 3);
        return MathF.Max(sides, box);
    }

    private static void PaintRocketButton(Painter p)
    {
        var f = new Frame(80, 80, 1f, 0f);
        // A drop shadow, a silver bezel, a red-orange face with a gloss, and the rocket in white.
        Layer(p, new Frame(80, 83, 1f, 0f), -80, -80, 80, 80, (x, y) => Painter.CircleDistance(x, y, 0, 0, 74), new Rgba(0, 0, 10, 120), 5f);
        Layer(p, f, -78, -78, 78, 78, (x, y) => Painter.CircleDistance(x, y, 0, 0, 74), (x, y, d) =>
            Edge(Mix(new Rgba(236, 240, 250), new Rgba(92, 102, 134), Smooth(-60, 64, y + x * 0.3f)), d, 1.5f, Rim));
        Layer(p, f, -70, -70, 70, 70, (x, y) => Painter.CircleDistance(x, y, 0, 0, 66), (x, y, d) =>
        {
            var c = Mix(new Rgba(255, 128, 72), new Rgba(176, 24, 40), Smooth(-60, 60, y));
            return Mix(c, new Rgba(90, 8, 24), Smooth(-6, 0, d) * 0.7f);
        });
        Layer(p, f, -56, -64, 56, 4, (x, y) => Painter.EllipseDistance(x, y, 0, -30, 52, 32),
            (x, y, d) => new Rgba(255, 255, 255, ToByte(0.34f * Smooth(4, -50, y) * Smooth(0, -3, d))), 1.5f);
        var rocket = new Frame(80, 78, 1.62f, 35f);
        Layer(p, new Frame(83, 82, 1.62f, 35f), -20, -34, 20, 40, (x, y) => RocketBody(x, y - RocketShift), new Rgba(80, 0, 16, 110), 4f);
        PaintRocket(p, rocket, RocketColours.Symbol, false);
    }

    private static void PaintPanel(Painter p)
    {
        float w = p.Width, h = p.Height;
        Layer(p, new Frame(0, 0, 1f, 0f), 0, 0, w, h, (x, y) => Painter.RoundedRectDistance(x, y, 1, 1, w - 2, h - 2, 22), (x, y, d) =>
        {
            var t = y / h;
            var fill = Mix(new Rgba(28, 38, 84, 226), new Rgba(10, 14, 38, 232), t);
            // A glossier top third inside the border.
            fill = Mix(fill, new Rgba(46, 60, 120, 232), Smooth(0.36f, 0f, t) * 0.35f);
            var border = Mix(new Rgba(170, 200, 255, 240), new Rgba(72, 96, 180, 240), t);
            var c = Mix(fill, border, Smooth(-7.5f, -6.5f, d));
            c = Mix(c, new Rgba(200, 220, 255, 230), Gauss(d, -8.2f, 0.6f) * 0.45f);
            return Mix(c, new Rgba(6, 8, 22, 240), Smooth(-2.2f, -1.2f, d));
        });
    }

    private static void PaintMenuButton(Painter p)
    {
        float w = p.Width, h = p.Height;
        var f = new Frame(0, 0, 1f, 0f);
        // A darker base below makes the face stand raised.
        Layer(p, f, 0, 0, w, h, (x, y) => Painter.RoundedRectDistance(x, y, 2, 8, w - 4, h - 10, 46), (x, y, d) => Edge(new Rgba(14, 34, 110), d, 2f, Ink));
        Layer(p, f, 0, 0, w, h - 8, (x, y) => Painter.RoundedRectDistance(x, y, 2, 2, w - 4, h - 12, 46), (x, y, d) =>
        {
            var t = (y - 2) / (h - 12);
            var c = Mix(new Rgba(104, 184, 255), new Rgba(30, 84, 214), Smooth(0.05f, 0.95f, t));
            // Light bouncing up inside the bottom edge, and a bright lip along the top.
            c = Mix(c, new Rgba(84, 170, 255), Smooth(0.7f, 1f, t) * Smooth(-12, -4, d) * 0.8f);
            c = Mix(c, new Rgba(210, 236, 255), Gauss(d, -3.6f, 1.1f) * Smooth(0.5f, 0.1f, t) * 0.8f);
            return Edge(c, d, 2.4f, new Rgba(10, 30, 96));
        });
        Layer(p, f, 14, 6, w - 14, 66, (x, y) => Painter.RoundedRectDistance(x, y, 16, 8, w - 32, 54, 30),
            (x, y, d) => new Rgba(255, 255, 255, ToByte(Mix(0.5f, 0.06f, Smooth(8, 62, y)))), 2f);
    }

    private static void PaintEmblem(Painter p)
    {
        var c = p.Width / 2f;
        var f = new Frame(c, c, 1f, 0f);
        const float r = 160f;
        // A navy medallion in a gold ring, with a soft outer halo.
        p.RadialGradient(c, c, c, new Rgba(90, 110, 255, 90), new Rgba(120, 80, 255, 0), 1f);
        Layer(p, f, -r - 2, -r - 2, r + 2, r + 2, (x, y) => Painter.CircleDistance(x, y, 0, 0, r), (x, y, d) =>
        {
            var inner = Mix(new Rgba(36, 48, 120), new Rgba(10, 12, 40), Smooth(0, r, Length(x + 30, y + 40)));
            var gold = Mix(GoldLight, GoldDark, Smooth(-r, r, y + x * 0.4f));
            var c2 = Mix(inner, gold, Smooth(-9.5f, -8.5f, d));
            c2 = Mix(c2, Mix(Gold, GoldDark, Smooth(-r, r, y)), Gauss(d, -15f, 0.9f) * 0.8f);
            return Edge(c2, d, 1.6f, new Rgba(92, 52, 14));
        });
        foreach (var (sx, sy, s) in (ReadOnlySpan<(float, float, float)>)[(-92f, -70f, 7f), (96f, 58f, 5f), (-60f, 100f, 4f), (70f, -108f, 4.5f), (-116f, 24f, 3.5f), (112f, -30f, 3f)])
            Sparkle(p, f.Ox + sx, f.Oy + sy, s);

        // The feather, tip to the top right; then the ship, nose to the top left, crossing it.
        var feather = new Frame(c + 4, c + 2, 1f, 38f);
        PaintFeather(p, feather);
        var ship = new Frame(c - 6, c + 10, 1.22f, -34f);
        Layer(p, new Frame(ship.Ox + 8, ship.Oy + 10, ship.Scale, -34f), -80, -80, 80, 80, ShipSilhouette, new Rgba(0, 0, 16, 120), 7f);
        PaintShipFlame(p, ship);
        PaintShip(p, ship);
    }

    /// <summary>A four-pointed twinkle.</summary>
    private static void Sparkle(Painter p, float x, float y, float s)
    {
        p.RadialGradient(x, y, s * 2.2f, new Rgba(255, 244, 200, 120), new Rgba(255, 230, 160, 0), 1f);
        var f = new Frame(x, y, 1f, 0f);
        Layer(p, f, -s * 2, -s * 2, s * 2, s * 2, (lx, ly) =>
        {
            var ax = MathF.Abs(lx);
            var ay = MathF.Abs(ly);
            // A star of four thin diamonds: the lesser of the two axis-aligned lozenges.
            var h = (ax / (s * 0.28f) + ay / (s * 1.8f)) - 1f;
            var v = (ay / (s * 0.28f) + ax / (s * 1.8f)) - 1f;
            return MathF.Min(h, v) * s * 0.25f;
        }, new Rgba(255, 250, 226), 1f);
    }

    /// <summary>A golden quill feather along its frame's y axis, tip toward −y, about 290 px long.</summary>
    private static void PaintFeather(Painter p, Frame f)
    {
        const float tip = -146f, vaneEnd = 76f, baseEnd = 146f;
        static float Shaft(float y) => 7f * (1f - (y / 146f) * (y / 146f));
        static float Half(float y, float side)
        {
            var t = Math.Clamp((y - tip) / (vaneEnd - tip), 0f, 1f);
            var w = side > 0 ? 36f : 30f;
            return w * MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(t, 0.62f)), 0.75f);
        }

        float Vane(float x, float y)
        {
            var u = x - Shaft(y);
            var side = u >= 0 ? 1f : -1f;
            var d = MathF.Abs(u) - Half(y, side);
            d = MathF.Max(d, MathF.Max(tip - y, y - vaneEnd));
            // Two notches where the barbs have parted.
            var n1 = Painter.SegmentDistance(u, y, 40f, -26f, 14f, -14f) - 1.6f;
            var n2 = Painter.SegmentDistance(u, y, -34f, 30f, -12f, 40f) - 1.4f;
            return MathF.Max(d, -MathF.Min(n1, n2));
        }

        Layer(p, f, -44, tip - 2, 50, vaneEnd + 2, Vane, (x, y, d) =>
        {
            var u = x - Shaft(y);
            var side = u >= 0 ? 1f : -1f;
            var across = MathF.Abs(u) / MathF.Max(Half(y, side), 1f);
            var c = Mix(new Rgba(255, 250, 232), Gold, Smooth(0.1f, 1f, across));
            c = Mix(c, GoldDark, Smooth(20, vaneEnd, y) * 0.35f + (side > 0 ? 0.12f : 0f));
            // Barbs: fine diagonal lines sweeping back from the shaft.
            var phase = (y - MathF.Abs(u) * 0.9f) / 6.5f;
            var line = Smooth(0.22f, 0f, MathF.Abs(phase - MathF.Floor(phase) - 0.5f) - 0.28f);
            c = Mix(c, new Rgba(186, 118, 40), line * 0.45f * Smooth(0.08f, 0.3f, across));
            return Edge(c, d, 1.6f, new Rgba(150, 88, 26));
        });
        // Down near the base, the hollow quill and its shaft.
        foreach (var (ox, oy, len, side) in (ReadOnlySpan<(float, float, float, float)>)[(0f, 80f, 20f, 1f), (0f, 84f, 16f, -1f), (0f, 90f, 12f, 1f)])
            Layer(p, f, -24, 70, 24, 110, (x, y) => Painter.SegmentDistance(x - Shaft(y), y, ox, oy, ox + len * side, oy - len * 0.55f) - 1.2f,
                new Rgba(255, 236, 190, 190), 1.4f);
        Layer(p, f, -8, tip, 12, baseEnd + 1, (x, y) =>
        {
            var t = (y - tip) / (baseEnd - tip);
            var hw = 1.2f + 3.4f * t;
            return MathF.Max(MathF.Abs(x - Shaft(y)) - hw, MathF.Max(tip + 6 - y, y - baseEnd));
        }, (x, y, d) => Edge(Mix(new Rgba(255, 248, 224), new Rgba(226, 196, 140), Smooth(tip, baseEnd, y)), d, 1.2f, new Rgba(140, 92, 40)));
    }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>
    /// Where a drawing sits in a picture: the picture position of its local origin, pixels per
    /// local unit, and a rotation (degrees, clockwise on screen).
    /// </summary>
    private readonly struct Frame
    {
        public readonly float Ox, Oy, Scale, Cos, Sin;

        public Frame(float ox, float oy, float scale, float degrees)
        {
            Ox = ox;
            Oy = oy;
            Scale = scale;
            var a = degrees * MathF.PI / 180f;
            Cos = MathF.Cos(a);
            Sin = MathF.Sin(a);
        }

        public Vector2 ToLocal(float px, float py)
        {
            var dx = (px - Ox) / Scale;
            var dy = (py - Oy) / Scale;
            return new Vector2(Cos * dx + Sin * dy, -Sin * dx + Cos * dy);
        }

        public Vector2 ToPicture(float lx, float ly) =>
            new(Ox + Scale * (Cos * lx - Sin * ly), Oy + Scale * (Sin * lx + Cos * ly));
    }

    /// <summary>Fills a shape given in a frame's local units; the shade sees local coordinates and local depth.</summary>
    private static void Layer(Painter p, Frame f, float lx0, float ly0, float lx1, float ly1,
        Func<float, float, float> distance, Func<float, float, float, Rgba> shade, float softness = 1f)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (cx, cy) in (ReadOnlySpan<(float, float)>)[(lx0, ly0), (lx1, ly0), (lx0, ly1), (lx1, ly1)])
        {
            var q = f.ToPicture(cx, cy);
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        var pad = 1f + softness;
        var scale = f.Scale;
        p.FillDistance(x0 - pad, y0 - pad, x1 + pad, y1 + pad,
            (x, y) => { var l = f.ToLocal(x, y); return distance(l.X, l.Y) * scale; },
            (x, y, d) => { var l = f.ToLocal(x, y); return shade(l.X, l.Y, d / scale); },
            softness);
    }

    private static void Layer(Painter p, Frame f, float lx0, float ly0, float lx1, float ly1,
        Func<float, float, float> distance, Rgba c, float softness = 1f) =>
        Layer(p, f, lx0, ly0, lx1, ly1, distance, (_, _, _) => c, softness);

    private static void Polygon(Painter p, Frame f, Vector2[] pts, Func<float, float, float, Rgba> shade, float softness = 1f)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in pts) { x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y); }
        Layer(p, f, x0, y0, x1, y1, (x, y) => Painter.PolygonDistance(pts, x, y), shade, softness);
    }

    /// <summary>A round-topped shape from a circle of radius <paramref name="r1"/> at a to one of <paramref name="r2"/> at b (b below a).</summary>
    private static void Capsule(Painter p, Frame f, float ax, float ay, float bx, float by, float r1, float r2,
        Func<float, float, float, Rgba> shade, float softness)
    {
        var r = MathF.Max(r1, r2);
        Layer(p, f, MathF.Min(ax, bx) - r, ay - r, MathF.Max(ax, bx) + r, by + r,
            (x, y) => UnevenCapsule(x, y, ax, ay, bx, by, r1, r2), shade, softness);
    }

    private static void Capsule(Painter p, Frame f, float ax, float ay, float bx, float by, float r1, float r2, Rgba c, float softness) =>
        Capsule(p, f, ax, ay, bx, by, r1, r2, (_, _, _) => c, softness);

    /// <summary>Signed distance to the hull of two circles (r1 at a, r2 at b).</summary>
    private static float UnevenCapsule(float x, float y, float ax, float ay, float bx, float by, float r1, float r2)
    {
        // Into the frame where a is the origin and b lies on +y.
        var ex = bx - ax;
        var ey = by - ay;
        var h = MathF.Sqrt(ex * ex + ey * ey);
        var ux = ey / h;
        var uy = -ex / h;
        var wx = x - ax;
        var wy = y - ay;
        var px = MathF.Abs(wx * ux + wy * uy);
        var py = (wx * ex + wy * ey) / h;
        var b = (r1 - r2) / h;
        var a = MathF.Sqrt(1f - b * b);
        var k = -b * px + a * py;
        if (k < 0f) return Length(px, py) - r1;
        if (k > a * h) return Length(px, py - h) - r2;
        return a * px + b * py - r1;
    }

    /// <summary>Shades every pixel of the picture.</summary>
    private static void Everywhere(Painter p, Func<float, float, Rgba> shade) =>
        p.FillDistance(0, 0, p.Width, p.Height, static (_, _) => -1f, (x, y, _) => shade(x, y));

    /// <summary>Paints <paramref name="source"/> mirrored left to right.</summary>
    private static void CopyMirrored(Painter p, Picture source)
    {
        for (var y = 0; y < source.Height; y++)
            for (var x = 0; x < source.Width; x++)
            {
                var c = source[source.Width - 1 - x, y];
                if (c.A > 0) p.Blend(x, y, c, 1f);
            }
    }

    /// <summary>A symmetric polygon from its right half, listed top to bottom.</summary>
    private static Vector2[] Mirror(params Vector2[] right)
    {
        var all = new List<Vector2>(right);
        for (var i = right.Length - 1; i >= 0; i--)
            if (right[i].X != 0f) all.Add(new Vector2(-right[i].X, right[i].Y));
        return all.ToArray();
    }

    /// <summary>Darkens a colour toward the rim colour within <paramref name="width"/> of the edge.</summary>
    private static Rgba Edge(Rgba c, float d, float width) => Edge(c, d, width, Rim);

    private static Rgba Edge(Rgba c, float d, float width, Rgba rim) =>
        Mix(c, rim.WithAlpha(c.A), Smooth(-width, -width * 0.25f, d));

    /// <summary>Light to dark across a cylinder; u runs −1 (lit left side) to 1.</summary>
    private static Rgba Cylinder(float u, Rgba light, Rgba mid, Rgba dark) =>
        u < -0.35f ? Mix(mid, light, Smooth(-1.05f, -0.35f, u) * 0.6f + 0.4f) : Mix(light, Mix(mid, dark, Smooth(0.3f, 1.05f, u)), Smooth(-0.35f, 0.35f, u));

    /// <summary>A little lighter on the left of the ship, a little darker on the right.</summary>
    private static Rgba Tilt(Rgba c, float x) => Add(c, -x / 80f * 0.08f);

    private static Rgba Add(Rgba c, float amount) => amount >= 0
        ? Mix(c, Rgba.White.WithAlpha(c.A), amount)
        : Mix(c, Rgba.Black.WithAlpha(c.A), -amount);

    private static Rgba Mix(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, t);

    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Smoothstep from e0 to e1 (either order).</summary>
    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Gauss(float x, float centre, float width)
    {
        var t = (x - centre) / width;
        return MathF.Exp(-t * t);
    }

    /// <summary>1 at <paramref name="centre"/>, falling smoothly to 0 at ± <paramref name="halfWidth"/>.</summary>
    private static float Bump(float x, float centre, float halfWidth) => Smooth(halfWidth, 0f, MathF.Abs(x - centre));

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static byte ToByte(float a) => (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);

    /// <summary>Smooth value noise, fixed by a seed so the sky is the same every run.</summary>
    private static class Noise
    {
        private static float Hash(int x, int y, int seed)
        {
            unchecked
            {
                var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
                h = (h ^ (h >> 13)) * 1274126177u;
                return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
            }
        }

        private static float Value(float x, float y, int seed)
        {
            var ix = (int)MathF.Floor(x);
            var iy = (int)MathF.Floor(y);
            var fx = x - ix;
            var fy = y - iy;
            fx = fx * fx * (3f - 2f * fx);
            fy = fy * fy * (3f - 2f * fy);
            var a = Hash(ix, iy, seed);
            var b = Hash(ix + 1, iy, seed);
            var c = Hash(ix, iy + 1, seed);
            var d = Hash(ix + 1, iy + 1, seed);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        /// <summary>Four octaves of value noise, 0 … 1.</summary>
        public static float Fbm(float x, float y, int seed)
        {
            var sum = 0f;
            var amp = 0.5f;
            for (var i = 0; i < 4; i++)
            {
                sum += Value(x, y, seed + i) * amp;
                x = x * 2.03f + 1.7f;
                y = y * 2.03f + 3.1f;
                amp *= 0.5f;
            }
            return sum / 0.9375f;
        }
    }
}
