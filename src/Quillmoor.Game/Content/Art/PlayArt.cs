using System.Collections.Immutable;
using System.Numerics;
using System.Runtime.CompilerServices;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Col = System.Numerics.Vector4;

namespace Quillmoor.Game.Content.Art;

/// <summary>
/// The pictures of the play screens and the menus (<see cref="ArtNames"/>), painted at start-up.
/// One palette throughout: deep navy and purple space, a silver-white hero ship with blue trim,
/// gold for power, cyan for shields, and dark translucent navy for the interface; light falls
/// from the top left. The sprites are painted at 1.4 to 1.8 times the size the 540 × 960 canvas
/// shows them, so bilinear scaling stays crisp; smooth glows and the sky less, and the large
/// interface pictures (menu button, emblem) at about the canvas size, to keep start-up quick.
/// </summary>
/// <remarks>
/// Shapes are signed distance fields (<see cref="Painter.FillDistance(float, float, float, float, Func{float, float, float}, Func{float, float, float, Rgba}, float)"/>)
/// shaded per pixel; shading works in <see cref="Col"/> (r, g, b, a on 0 … 255) and turns into
/// <see cref="Rgba"/> once per pixel.
/// </remarks>
public static class PlayArt
{
    // ---- palette ------------------------------------------------------------------------------

    private static readonly Col SilverLight = C(250, 252, 255);
    private static readonly Col Silver = C(188, 198, 218);
    private static readonly Col SilverDark = C(112, 122, 152);
    private static readonly Col Rim = C(36, 44, 80);
    private static readonly Col BlueLight = C(120, 192, 255);
    private static readonly Col Blue = C(44, 116, 236);
    private static readonly Col BlueDark = C(20, 50, 148);
    private static readonly Col Steel = C(124, 134, 156);
    private static readonly Col SteelDark = C(50, 56, 78);
    private static readonly Col GoldLight = C(255, 240, 170);
    private static readonly Col Gold = C(255, 200, 80);
    private static readonly Col GoldDark = C(196, 124, 36);
    private static readonly Col FlameCore = C(255, 252, 228);
    private static readonly Col FlameMid = C(255, 206, 84);
    private static readonly Col FlameOuter = C(255, 116, 36);
    private static readonly Col Ink = C(10, 14, 36);
    private static readonly Col White = C(255, 255, 255);

    public static void Paint(PictureLibrary pictures)
    {
        pictures.Paint(ArtNames.SkyBackground, 90, 160, PaintSky);
        pictures.Paint(ArtNames.Star, 16, 16, PaintStar);

        // The ship's pictures share one scale (160 px per world unit) and a frame centred on the
        // hull, so a pod or a flame lines up with the ship where the ship builder puts it: the pod
        // (0.5 units at 0.25 above the centre) sees ship x −40 … 40, y −80 … 0; the flame
        // (0.3 × 0.5 at 0.55 below) sees x −24 … 24, y 48 … 128.
        var ship = pictures.Paint(ArtNames.Ship, 160, 160, p => PaintShip(p, new Frame(80, 80, 1f, 0f)));
        var pod = new Frame(40, 80, 1f, 0f);
        pictures.Paint(ArtNames.GunStyle1, 80, 80, p => PaintTwinBarrels(p, pod));
        pictures.Paint(ArtNames.GunStyle2, 80, 80, p => PaintLaserEmitter(p, pod));
        pictures.Paint(ArtNames.GunStyle3, 80, 80, p => PaintHeavyCannon(p, pod));
        pictures.Paint(ArtNames.GunStyle4, 80, 80, p => PaintPlasmaOrb(p, pod));
        pictures.Paint(ArtNames.PowerAura, 112, 112, PaintAura);
        var rightFlame = pictures.Paint(ArtNames.PowerFlameRight, 48, 96, PaintPowerFlame);
        pictures.Paint(ArtNames.PowerFlameLeft, 48, 96, p => CopyMirrored(p, rightFlame));
        pictures.Paint(ArtNames.Shield, 160, 160, PaintShield);
        var flame = pictures.Paint(ArtNames.ShipFlame, 48, 80, p => PaintShipFlame(p, new Frame(24, -48, 1f, 0f)));

        pictures.Paint(ArtNames.HudBar, 64, 32, PaintHudBar);
        pictures.Paint(ArtNames.Heart, 80, 80, PaintHeart);
        pictures.Paint(ArtNames.RocketIcon, 80, 80, p => PaintRocket(p, new Frame(40, 40, 1f, 45f), RocketColours.Icon, true));
        pictures.Paint(ArtNames.RocketButton, 144, 144, PaintRocketButton);
        pictures.Paint(ArtNames.Panel, 128, 96, PaintPanel);
        pictures.Paint(ArtNames.MenuButton, 280, 96, PaintMenuButton);
        pictures.Paint(ArtNames.Title, 300, 300, p => PaintEmblem(p, ship, flame));
        ResultArt.Paint(pictures);
        ShopArt.Paint(pictures);
    }

    /// <summary>
    /// For the helpers every pixel runs through: compiled optimised at once, since painting is over
    /// before the runtime would get round to recompiling them.
    /// </summary>
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    // ---- the field ----------------------------------------------------------------------------

    private static void PaintSky(Painter p)
    {
        float w = p.Width, h = p.Height;
        var top = C(6, 9, 30);
        var middle = C(18, 24, 70);
        var bottom = C(42, 18, 70);
        var magenta = C(150, 60, 172);
        var teal = C(46, 126, 192);
        Everywhere(p, [MethodImpl(Hot)] (x, y) =>
        {
            var t = y / h;
            var c = t < 0.45f ? Mix(top, middle, Smooth(0f, 0.45f, t)) : Mix(middle, bottom, Smooth(0.45f, 1f, t));
            // Nebula: two colours of cloud, thresholded noise so they come in soft blotches.
            var n1 = Noise.Fbm(x / 24f, y / 24f, 11);
            c = Mix(c, magenta, Smooth(0.5f, 0.86f, n1) * (0.14f + 0.26f * Bump(t, 0.3f, 0.35f)));
            var n2 = Noise.Fbm(x / 19f + 7.3f, y / 19f + 2.1f, 29);
            c = Mix(c, teal, Smooth(0.54f, 0.88f, n2) * (0.1f + 0.24f * Bump(t, 0.72f, 0.3f)));
            // A faint darkening toward the sides frames the play.
            var u = MathF.Abs(x / w - 0.5f) * 2f;
            return Mix(c, C(4, 4, 18), 0.35f * u * u);
        });
    }

    private static void PaintStar(Painter p)
    {
        p.RadialGradient(8, 8, 8, new Rgba(200, 220, 255, 120), new Rgba(160, 190, 255, 0), 0.6f);
        p.RadialGradient(8, 8, 3.2f, Rgba.White, new Rgba(255, 255, 255, 0), 1.6f);
    }

    // ---- the ship ------------------------------------------------------------------------------

    // Ship geometry in pixels of the 160 px ship picture, centred, nose toward −y. Pieces that come
    // in pairs are given for the right side and drawn mirrored.
    private static readonly ImmutableArray<Vector2> Fuselage = Mirror(
        new(0, -78), new(2.5f, -75), new(5, -68), new(8, -56), new(11, -42), new(14, -26),
        new(16, -10), new(17, 10), new(16.5f, 32), new(15, 50), new(12, 60), new(0, 62));

    private static readonly ImmutableArray<Vector2> Wings = Mirror(
        new(0, -34), new(14, -26), new(64, 14), new(75, 28), new(77, 38), new(71, 44),
        new(30, 38), new(20, 46), new(0, 46));

    private static readonly ImmutableArray<Vector2> FinRight = [new(10, 34), new(27, 52), new(31, 65), new(25, 69), new(10, 61)];
    private static readonly ImmutableArray<Vector2> IntakeRight = [new(10.5f, -6), new(15.4f, -14), new(16.4f, 6), new(11, 6)];
    private static readonly ImmutableArray<Vector2> Nozzle = [new(-9, 62), new(9, 62), new(11.5f, 75), new(-11.5f, 75)];

    /// <summary>The hero fighter, nose up: wings, fins, engine, fuselage, canopy.</summary>
    private static void PaintShip(Painter p, Frame f)
    {
        var panelLine = C(150, 160, 190);
        // Wings: lit from the top left, darker toward the trailing edge; a blue stripe inside the
        // leading edge, blue tips, and a dark rim for a clean read against the sky.
        Layer(p, f, Shape.Poly(Wings), (x, y, d) =>
        {
            var ax = MathF.Abs(x);
            var c = Tilt(Mix(C(236, 240, 250), SilverDark, Smooth(-22, 48, y + ax * 0.1f)), x);
            // Distance in from the leading edge (the line through (14, −26) and (64, 14)).
            var inward = ((ax - 14f) * -0.625f + (y + 26f) * 0.781f);
            c = Mix(c, Mix(BlueLight, Blue, Smooth(0, 34, y)), Smooth(5.6f, 6.6f, inward) * Smooth(11.6f, 10.6f, inward) * Smooth(20, 26, ax));
            c = Mix(c, panelLine, Gauss(ax, 44f, 0.7f) * Smooth(4, 8, inward) * 0.6f);
            c = Mix(c, Mix(Blue, BlueDark, Smooth(22, 44, y)), Smooth(63.5f, 64.5f, ax));
            return Edge(c, d, 1.8f);
        });
        Layer(p, f, Shape.Pair(FinRight), (x, y, d) => Edge(Tilt(Mix(BlueLight, BlueDark, Smooth(36, 68, y)), x), d, 1.6f));

        // The engine housing and nozzle under the fuselage's tail, glowing inside.
        Layer(p, f, Shape.Box(-12.5f, 44, 25, 24, 6),
            (x, y, d) => Edge(Cylinder(x / 12.5f, C(196, 204, 222), Steel, SteelDark), d, 1.5f));
        Layer(p, f, Shape.Poly(Nozzle), (x, y, d) => Edge(Mix(Cylinder(x / 11f, Steel, SteelDark, C(30, 32, 46)), SteelDark, Gauss(y, 68, 1f) * 0.7f), d, 1.4f));
        Layer(p, f, Shape.Ellipse(0, 73.2f, 7.6f, 2.2f),
            (x, y, d) => Mix(FlameMid, FlameOuter, Smooth(-2, 0, d)));

        // The fuselage: a polished cylinder with a specular streak, a blue nose tip and a seam.
        Layer(p, f, Shape.Poly(Fuselage), (x, y, d) =>
        {
            var u = x / 17f;
            var c = Cylinder(u, SilverLight, Silver, SilverDark);
            c = Mix(c, SilverDark, Smooth(10, 62, y) * 0.45f);
            c = Mix(c, Mix(BlueLight, Blue, Smooth(-76, -66, y)), Smooth(-62.5f, -63.5f, y));
            c = Add(c, Gauss(u, -0.42f, 0.16f) * 0.55f);
            c = Mix(c, panelLine, Gauss(y, 36f, 0.6f) * 0.8f);
            return Edge(c, d, 1.8f);
        });
        Layer(p, f, Shape.Box(-2.6f, -2, 5.2f, 44, 2.6f),
            (x, y, d) => Edge(Mix(BlueLight, BlueDark, Smooth(0, 44, y)), d, 1f, BlueDark));
        Layer(p, f, Shape.Pair(IntakeRight), (x, y, d) => Edge(Mix(C(44, 58, 104), C(14, 18, 42), Smooth(-12, 6, y)), d, 1f, Ink));

        // Canopy: a dark frame, deep glass lit at the top, a long glint and a small one.
        Layer(p, f, Shape.Ellipse(0, -20, 10, 20.5f), (_, _, d) => Edge(SteelDark, d, 1.2f, Ink));
        Layer(p, f, Shape.Ellipse(0, -20, 7.8f, 17.8f), (x, y, d) =>
        {
            var c = Mix(C(150, 232, 255), C(40, 124, 226), Smooth(-36, -18, y));
            c = Mix(c, C(12, 28, 88), Smooth(-20, -4, y));
            return Mix(c, C(10, 20, 60), Smooth(-3f, 0f, d) * 0.6f);
        });
        Layer(p, f, Shape.Ellipse(-3.1f, -27, 2.1f, 7.5f), new Rgba(255, 255, 255, 215), 1.5f);
        Layer(p, f, Shape.Circle(3.2f, -8.5f, 1.6f), new Rgba(255, 255, 255, 130), 1.2f);
    }

    /// <summary>The main engine's exhaust: a teardrop whose round top hides behind the nozzle (y 62 … 75), white-hot inside.</summary>
    private static void PaintShipFlame(Painter p, Frame f) => Flame(p, f, 0, 70, 0, 118, 11f, 6f);

    /// <summary>A flame from (ax, ay), <paramref name="r"/> wide each side, to a point at (bx, by) below.</summary>
    private static void Flame(Painter p, Frame f, float ax, float ay, float bx, float by, float r, float glow)
    {
        var len = by - ay;
        Vector2 At(float t) => new(ax + (bx - ax) * t, ay + len * t);
        // Outer glow, the orange body, the yellow middle and the white core, each shorter and thinner.
        Layer(p, f, Shape.Capsule(ax, ay - 2, bx, by + 1, r + glow * 0.5f, 3f), new Rgba(255, 120, 40, 90), glow);
        Layer(p, f, Shape.Capsule(ax, ay, bx, by, r, 1f), (x, y, d) => Mix(WithA(FlameOuter, 235), C(230, 60, 30, 110), Smooth(ay, by, y)), 1.8f);
        var mid = At(0.68f);
        Layer(p, f, Shape.Capsule(ax, ay + 1, mid.X, mid.Y, r * 0.7f, 1f), (x, y, d) => Mix(FlameMid, FlameOuter, Smooth(ay + len * 0.2f, ay + len * 0.68f, y)), 1.6f);
        var core = At(0.36f);
        Layer(p, f, Shape.Capsule(ax, ay + 1, core.X, core.Y, r * 0.42f, 1f), (x, y, d) => Mix(FlameCore, FlameMid, Smooth(ay + len * 0.12f, ay + len * 0.36f, y)), 1.4f);
    }

    // ---- gun pods (ship coordinates; the pod sees x −40 … 40, y −80 … 0) ----------------------------

    /// <summary>Style 1: two yellow gun barrels on the wing roots.</summary>
    private static void PaintTwinBarrels(Painter p, Frame f)
    {
        var light = C(255, 246, 176);
        var yellow = C(252, 204, 44);
        var dark = C(172, 108, 16);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var cx = 24f * side;
            // A strut to the fuselage, the housing with vents, the steel barrel and a yellow muzzle ring.
            Layer(p, f, Shape.Box(side < 0 ? cx : 10, -32, 14, 9, 2.5f),
                (x, y, d) => Edge(Mix(Steel, SteelDark, Smooth(-32, -23, y)), d, 1.2f));
            Layer(p, f, Shape.Box(cx - 6.5f, -50, 13, 36, 6),
                (x, y, d) =>
                {
                    var c = Mix(Cylinder((x - cx) / 6.5f, light, yellow, dark), dark, Smooth(-34, -14, y) * 0.45f);
                    c = Mix(c, C(110, 64, 10), Smooth(0.6f, 0.2f, MathF.Abs((y + 26f) / 3f % 1f - 0.5f) * 2f) * Bump(y, -23, 5) * Bump(x - cx, 0, 4.5f));
                    return Edge(c, d, 1.6f);
                });
            Layer(p, f, Shape.Box(cx - 3f, -74, 6f, 28, 1.5f),
                (x, y, d) => Edge(Cylinder((x - cx) / 3f, C(232, 236, 246), Steel, SteelDark), d, 1.2f));
            Layer(p, f, Shape.Box(cx - 4.4f, -78, 8.8f, 9, 2.5f),
                (x, y, d) => Edge(Cylinder((x - cx) / 4.4f, light, yellow, dark), d, 1.3f));
            Layer(p, f, Shape.Ellipse(cx, -76.8f, 2f, 1.2f), new Rgba(40, 24, 6));
        }
    }

    /// <summary>Style 2: a cyan laser crystal in a forked emitter on the nose, with lit side fins.</summary>
    private static void PaintLaserEmitter(Painter p, Frame f)
    {
        var cyan = C(90, 240, 255);
        var steelLight = C(222, 228, 242);
        // Glow, side fins with light strips, the collar, the prongs, and the crystal between them.
        p.RadialGradient(f.Ox, f.Oy - 62, 18, new Rgba(120, 240, 255, 150), new Rgba(60, 200, 255, 0), 0.8f);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            ImmutableArray<Vector2> fin = [new(14 * side, -30), new(26 * side, -44), new(29 * side, -40), new(27 * side, -16), new(15 * side, -14)];
            Layer(p, f, Shape.Poly(fin), (x, y, d) => Edge(Mix(steelLight, Steel, Smooth(-44, -14, y)), d, 1.3f));
            Layer(p, f, Shape.Capsule(22.5f * side, -38, 21.5f * side, -20, 1.4f, 1.4f), ToRgba(cyan), 1.2f);
        }
        Layer(p, f, Shape.Box(-15f, -52, 30, 10, 4.5f),
            (x, y, d) => Edge(Mix(steelLight, SteelDark, Smooth(-52, -42, y)), d, 1.3f));
        Layer(p, f, Shape.Box(-12.5f, -48.4f, 25, 2.4f, 1.2f), ToRgba(cyan));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            ImmutableArray<Vector2> prong = [new(5 * side, -50), new(12 * side, -51), new(11 * side, -75), new(8 * side, -78), new(6 * side, -72)];
            Layer(p, f, Shape.Poly(prong), (x, y, d) => Edge(Mix(steelLight, Steel, Smooth(-76, -50, y)), d, 1.3f));
            Layer(p, f, Shape.Circle(9.5f * side, -75.8f, 1.9f), ToRgba(cyan), 1.2f);
        }
        ImmutableArray<Vector2> crystal = [new(0, -77), new(5, -63), new(0, -49), new(-5, -63)];
        Layer(p, f, Shape.Poly(crystal), (x, y, d) => Edge(Mix(C(235, 255, 255), cyan, Smooth(-4f, 1f, x + (y + 63) * 0.2f)), d, 1.3f, C(20, 120, 170)));
        Layer(p, f, Shape.Ellipse(-1.5f, -66, 1f, 4.2f), new Rgba(255, 255, 255, 230), 1.2f);
    }

    /// <summary>Style 3: one heavy red cannon on the nose, with orange shoulder plates and heat bands.</summary>
    private static void PaintHeavyCannon(Painter p, Frame f)
    {
        var red = C(226, 58, 40);
        var redLight = C(255, 140, 92);
        var redDark = C(116, 20, 22);
        var orange = C(255, 152, 40);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            ImmutableArray<Vector2> plate = [new(12 * side, -58), new(27 * side, -48), new(29 * side, -32), new(14 * side, -36)];
            Layer(p, f, Shape.Poly(plate), (x, y, d) => Edge(Mix(orange, GoldDark, Smooth(-58, -32, y)), d, 1.5f));
        }
        ImmutableArray<Vector2> breech = [new(-12, -64), new(12, -64), new(18, -50), new(15, -42), new(-15, -42), new(-18, -50)];
        Layer(p, f, Shape.Poly(breech), (x, y, d) =>
        {
            var c = Mix(Cylinder(x / 18f, redLight, red, redDark), redDark, Smooth(-56, -42, y) * 0.5f);
            return Edge(c, d, 1.7f);
        });
        Layer(p, f, Shape.Box(-7.5f, -74, 15f, 14, 2),
            (x, y, d) =>
            {
                var c = Cylinder(x / 7.5f, C(214, 220, 234), Steel, SteelDark);
                var band = Smooth(0.9f, 0.45f, MathF.Abs((y + 76f) / 4.5f % 1f - 0.5f) * 2f);
                return Edge(Mix(c, Mix(orange, red, Smooth(-72, -62, y)), band * 0.85f), d, 1.3f);
            });
        Layer(p, f, Shape.Box(-10.5f, -77f, 21, 9, 2.5f),
            (x, y, d) => Edge(Cylinder(x / 10.5f, redLight, red, redDark), d, 1.4f));
        Layer(p, f, Shape.Ellipse(0, -75.2f, 4f, 1.5f), ToRgba(Ink));
    }

    /// <summary>Style 4: a green plasma orb held in a purple claw on the nose.</summary>
    private static void PaintPlasmaOrb(Painter p, Frame f)
    {
        var purple = C(160, 80, 224);
        var purpleLight = C(214, 170, 255);
        var purpleDark = C(70, 28, 116);
        const float oy = -57f;
        p.RadialGradient(f.Ox, f.Oy + oy, 22, new Rgba(150, 255, 140, 170), new Rgba(80, 230, 120, 0), 0.9f);
        Layer(p, f, Shape.Box(-5.5f, -42, 11, 13, 2.5f),
            (x, y, d) => Edge(Cylinder(x / 5.5f, purpleLight, purple, purpleDark), d, 1.3f));
        Layer(p, f, Shape.Custom(-22, oy - 22, 22, oy + 22, (x, y) =>
        {
            // A ring open at the top: the ring's band cut by a wedge, with two spikes at the opening.
            var ring = MathF.Abs(Painter.CircleDistance(x, y, 0, oy, 17f)) - 3.4f;
            var wedge = (y - oy) + MathF.Abs(x) * 0.3f + 10f;
            return MathF.Max(ring, -wedge);
        }), (x, y, d) => Edge(Mix(purpleLight, purpleDark, Smooth(oy - 16, oy + 18, y + x * 0.4f)), d, 1.4f));
        Layer(p, f, Shape.Circle(0, oy, 11.5f), (x, y, d) =>
        {
            var r = Length(x + 3.5f, y - oy + 3.5f) / 15f;
            return Mix(Mix(C(236, 255, 220), C(90, 234, 100), Smooth(0f, 0.6f, r)), C(20, 130, 60), Smooth(0.6f, 1.1f, r));
        });
        Layer(p, f, Shape.Ellipse(-4, oy - 5, 3.2f, 2f), new Rgba(255, 255, 255, 210), 1.2f);
        foreach (var (sx, sy, r) in (ReadOnlySpan<(float, float, float)>)[(-20f, oy - 16f, 1.8f), (19f, oy - 18f, 1.5f), (-10f, oy - 17f, 1.3f)])
            p.RadialGradient(f.Ox + sx, f.Oy + sy, r * 2.6f, new Rgba(236, 200, 255), new Rgba(180, 110, 255, 0), 1f);
    }

    // ---- power-up and shield ----------------------------------------------------------------------

    private static void PaintAura(Painter p)
    {
        var c = p.Width / 2f;
        var centre = C(255, 248, 210);
        Everywhere(p, [MethodImpl(Hot)] (x, y) =>
        {
            var dx = x - c;
            var dy = y - c;
            var r = Length(dx, dy) / c;
            if (r >= 1f) return default;
            var body = (1f - r) * MathF.Sqrt(1f - r) * 0.5f;
            var ring = Gauss(r, 0.7f, 0.09f) * 0.4f;
            // Eight broad, soft rays: cos(8θ) from the angle's cosine by the Chebyshev recurrence.
            var cos = dx / (r * c + 1e-4f);
            float t0 = 1f, t1 = cos;
            for (var k = 2; k <= 8; k++) (t0, t1) = (t1, 2f * cos * t1 - t0);
            var ray = 0.5f + 0.5f * t1;
            var rays = ray * ray * (1f - r) * 0.2f * Smooth(0.2f, 0.5f, r);
            var a = (body + ring + rays) * (1f - Smooth(0.7f, 1f, r));
            return WithA(Mix(centre, Gold, Smooth(0f, 0.6f, r)), a * 255f);
        });
    }

    private static void PaintPowerFlame(Painter p)
    {
        // A jet from under the right wing tip, leaning a little outward; the left one is its mirror.
        var f = new Frame(0, 0, 1f, 0f);
        Flame(p, f, 27, 34, 31, 86, 8.5f, 6f);
        p.RadialGradient(27, 38, 12, new Rgba(255, 250, 220, 160), new Rgba(255, 210, 100, 0), 0.8f);
    }

    private static void PaintShield(Painter p)
    {
        var c = p.Width / 2f;
        var rim = c - 6f;
        var deep = C(70, 150, 255);
        var edge = C(140, 220, 255);
        var line = C(225, 250, 255);
        var lit = C(200, 240, 255);
        Everywhere(p, [MethodImpl(Hot)] (x, y) =>
        {
            var dx = x - c;
            var dy = y - c;
            var dist = Length(dx, dy);
            if (dist >= c) return default;
            var r = dist / rim;
            // A faint body that thickens toward the rim (r⁵), the rim line, and a glow outside it.
            var r2 = r * r;
            var inside = r <= 1f ? 0.1f + 0.42f * r2 * r2 * r : 0f;
            var ring = MathF.Abs(dist - rim) < 8f ? Gauss(dist - rim, 0f, 1.9f) : 0f;
            var glow = dist > rim ? MathF.Exp(-(dist - rim) / 2.6f) * 0.45f * (1f - Smooth(c - 2, c, dist)) : 0f;
            var a = MathF.Min(1f, inside + ring * 0.95f + glow);
            var col = Mix(Mix(deep, edge, Smooth(0.6f, 1f, r)), line, ring);
            // Lit more at the top left.
            col = Mix(col, lit, Smooth(0.3f, -0.8f, (dx + dy) / rim) * 0.4f);
            return WithA(col, a * 255f);
        });
        // A curved glint at the top left and a bright spot.
        var g = new Frame(c, c, 1f, 0f);
        var arcR = rim - 10f;
        Layer(p, g, Shape.Custom(-c, -c, 0, 0, (x, y) =>
        {
            // A band along the rim, cut to an arc half a radian either side of the top left.
            var band = MathF.Abs(Painter.CircleDistance(x, y, 0, 0, arcR)) - 3f;
            var cut = (MathF.Abs(MathF.Atan2(y, x) + 2.3f) - 0.5f) * arcR;
            return MathF.Max(band, cut);
        }), (x, y, d) => WithA(White, 140f * Smooth(0.5f, -2.5f, d)), 2f);
        Layer(p, g, Shape.Circle(-0.36f * rim, -0.6f * rim, 3f), new Rgba(255, 255, 255, 190), 2f);
    }

    // ---- interface ---------------------------------------------------------------------------------

    private static void PaintHudBar(Painter p)
    {
        var h = p.Height;
        var top = C(8, 11, 32);
        var low = C(18, 24, 60);
        var light = C(110, 170, 255);
        Everywhere(p, (x, y) =>
        {
            var t = y / h;
            var c = WithA(Mix(top, low, t), 219f * (1f - Smooth(0.7f, 1f, t)));
            // A thin blue light along the bottom of the solid part.
            return Over(c, WithA(light, 190f * Gauss(y, 22.6f, 0.8f)));
        });
    }

    private static void PaintHeart(Painter p)
    {
        var f = new Frame(40, 40, 1f, 0f);
        const float s = 56f;
        var heart = Shape.Custom(-38, -38, 38, 38, (x, y) => Heart(x / s, (34f - y) / s) * s);
        // A soft shadow, the body with a dark rim, a gloss on the left lobe and a glint.
        Layer(p, new Frame(41, 42.5f, 1f, 0f), heart, new Rgba(40, 0, 10, 110), 4f);
        Layer(p, f, heart, (x, y, d) =>
        {
            var c = Mix(C(255, 112, 124), C(214, 28, 56), Smooth(-30, 8, y + x * 0.3f));
            c = Mix(c, C(150, 10, 38), Smooth(6, 34, y) * 0.6f);
            return Edge(c, d, 2f, C(96, 6, 26));
        });
        Layer(p, f, Shape.Ellipse(-15, -19, 9.5f, 6.2f),
            (x, y, d) => WithA(White, 180f * Smooth(1f, -4f, d)), 1.5f);
        Layer(p, f, Shape.Circle(15, -22, 2.4f), new Rgba(255, 220, 225, 150), 1.5f);
    }

    /// <summary>Signed distance to a heart with its point at the origin and lobes up (+y), about 1.2 wide and 1.1 tall.</summary>
    [MethodImpl(Hot)]
    private static float Heart(float x, float y)
    {
        x = MathF.Abs(x);
        if (y + x > 1f) return Length(x - 0.25f, y - 0.75f) - MathF.Sqrt(2f) / 4f;
        var m = 0.5f * MathF.Max(x + y, 0f);
        var d = MathF.Sqrt(MathF.Min(Length2(x, y - 1f), Length2(x - m, y - m)));
        return x > y ? d : -d;
    }

    private enum RocketColours { Icon, Symbol }

    /// <summary>The rocket's body is y −26 … 20 and its flame reaches 36; drawn shifted by this so it sits centred.</summary>
    private const float RocketShift = -5f;

    private static readonly Shape RocketShape = Shape.Custom(-11, -28 + RocketShift, 11, 21 + RocketShift, (x, y) => RocketBody(x, y - RocketShift));

    /// <summary>A small rocket pointing toward −y in its frame: flame, fins, nozzle, body with nose cone, window.</summary>
    private static void PaintRocket(Painter p, Frame f, RocketColours colours, bool flame)
    {
        var icon = colours == RocketColours.Icon;
        var bodyLight = icon ? C(252, 252, 255) : White;
        var body = icon ? C(196, 204, 224) : C(240, 232, 236);
        var bodyDark = icon ? SilverDark : C(200, 180, 190);
        var accent = icon ? C(236, 56, 56) : C(255, 214, 90);
        var accentDark = icon ? C(140, 16, 30) : GoldDark;
        var rim = icon ? Rim : C(110, 20, 30);
        const float o = RocketShift;
        if (flame)
        {
            Layer(p, f, Shape.Capsule(0, 18 + o, 0, 36 + o, 6.5f, 1f), new Rgba(255, 130, 40, 110), 3f);
            Layer(p, f, Shape.Capsule(0, 18 + o, 0, 33 + o, 4.6f, 1f), (x, y, d) => Mix(FlameCore, FlameOuter, Smooth(20 + o, 32 + o, y)), 1.4f);
        }
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            ImmutableArray<Vector2> fin = [new(7 * side, 2 + o), new(17 * side, 14 + o), new(18 * side, 24 + o), new(7 * side, 19 + o)];
            Layer(p, f, Shape.Poly(fin), (x, y, d) => Edge(Mix(accent, accentDark, Smooth(4 + o, 24 + o, y)), d, 1.4f, rim));
        }
        Layer(p, f, Shape.Box(-5.5f, 16 + o, 11, 6, 1.5f), (x, y, d) => Edge(Steel, d, 1.2f, rim));
        Layer(p, f, RocketShape, (x, y, d) =>
        {
            var c = Cylinder(x / 10f, bodyLight, body, bodyDark);
            c = Mix(c, Cylinder(x / 10f, Mix(accent, White, 0.35f), accent, accentDark), Smooth(-14.5f, -15.5f, y - o));
            return Edge(c, d, 1.5f, rim);
        });
        Layer(p, f, Shape.Circle(0, -2 + o, 5.4f), (x, y, d) => Edge(Steel, d, 1.1f, rim));
        Layer(p, f, Shape.Circle(0, -2 + o, 3.8f),
            (x, y, d) => Mix(C(140, 220, 255), BlueDark, Smooth(-5, 2, y - o + x * 0.5f)));
        Layer(p, f, Shape.Circle(-1.4f, -3.6f + o, 1.2f), new Rgba(255, 255, 255, 220), 1.2f);
    }

    /// <summary>The rocket's body: an ogive nose (tip at y −26) to a straight tail at y 20, 20 wide.</summary>
    [MethodImpl(Hot)]
    private static float RocketBody(float x, float y)
    {
        // Two big circles meeting at the tip make the nose; straight sides and a box the rest.
        const float r = 38f;
        var sides = y < 0f ? Painter.CircleDistance(MathF.Abs(x), y, 10f - r, 0, r) : MathF.Abs(x) - 10f;
        var box = Painter.RoundedRectDistance(x, y, -10, -30, 20, 50, 3);
        return MathF.Max(sides, box);
    }

    private static void PaintRocketButton(Painter p)
    {
        var c = p.Width / 2f;
        var k = p.Width / 160f;
        var f = new Frame(c, c, k, 0f);
        var bezelLight = C(236, 240, 250);
        var bezelDark = C(92, 102, 134);
        var faceTop = C(255, 128, 72);
        var faceLow = C(176, 24, 40);
        var faceRim = C(90, 8, 24);
        // A drop shadow, then one pass for the silver bezel, the red-orange face and its gloss.
        Layer(p, new Frame(c, c + 2.5f * k, k, 0f), Shape.Circle(0, 0, 72.5f), new Rgba(0, 0, 10, 120), 5f);
        Layer(p, f, Shape.Circle(0, 0, 74), (x, y, d) =>
        {
            var bezel = Edge(Mix(bezelLight, bezelDark, Smooth(-60, 64, y + x * 0.3f)), d, 1.5f);
            var face = Mix(faceTop, faceLow, Smooth(-60, 60, y));
            face = Mix(face, faceRim, Smooth(-14, -8, d) * 0.7f);
            var gloss = Painter.EllipseDistance(x, y, 0, -30, 52, 32);
            face = Mix(face, White, 0.34f * Smooth(4, -50, y) * Smooth(0, -3, gloss));
            return Mix(bezel, face, Smooth(-7.5f, -8.5f, d));
        });
        Layer(p, new Frame(c + 3 * k, c + 4 * k, 1.62f * k, 35f), RocketShape, new Rgba(80, 0, 16, 110), 4f);
        PaintRocket(p, new Frame(c, c - 2 * k, 1.62f * k, 35f), RocketColours.Symbol, false);
    }

    private static void PaintPanel(Painter p)
    {
        float w = p.Width, h = p.Height;
        var fillTop = C(28, 38, 84, 226);
        var fillLow = C(10, 14, 38, 232);
        var sheen = C(46, 60, 120, 232);
        var borderTop = C(170, 200, 255, 240);
        var borderLow = C(72, 96, 180, 240);
        var inner = C(200, 220, 255, 230);
        var outer = C(6, 8, 22, 240);
        Layer(p, new Frame(0, 0, 1f, 0f), Shape.Box(1, 1, w - 2, h - 2, 16), [MethodImpl(Hot)] (x, y, d) =>
        {
            var t = y / h;
            // A deep fill, glossier in its top third, inside a light border with a thin inner line.
            var c = Mix(Mix(fillTop, fillLow, t), sheen, Smooth(0.36f, 0f, t) * 0.35f);
            c = Mix(c, Mix(borderTop, borderLow, t), Smooth(-5.5f, -4.5f, d));
            c = Mix(c, inner, Gauss(d, -6.1f, 0.5f) * 0.4f);
            return Mix(c, outer, Smooth(-1.8f, -0.9f, d));
        });
    }

    private static void PaintMenuButton(Painter p)
    {
        float w = p.Width, h = p.Height;
        const float lip = 6f, radius = 36f;
        var baseColour = C(14, 34, 110);
        var top = C(104, 184, 255);
        var low = C(30, 84, 214);
        var bounce = C(84, 170, 255);
        var shine = C(210, 236, 255);
        var faceRim = C(10, 30, 96);
        // One pass: a darker base showing below the face makes it stand raised; the face has a
        // gradient, light bouncing up its bottom edge, a bright lip and a gloss on its top half.
        Layer(p, new Frame(0, 0, 1f, 0f), Shape.Box(1.5f, 1.5f, w - 3, h - 3, radius), [MethodImpl(Hot)] (x, y, d) =>
        {
            var face = Painter.RoundedRectDistance(x, y, 1.5f, 1.5f, w - 3, h - 3 - lip, radius);
            var t = (y - 1.5f) / (h - 3 - lip);
            var c = Mix(top, low, Smooth(0.05f, 0.95f, t));
            c = Mix(c, bounce, Smooth(0.7f, 1f, t) * Smooth(-10, -3, face) * 0.8f);
            c = Mix(c, shine, Gauss(face, -3f, 0.9f) * Smooth(0.5f, 0.1f, t) * 0.8f);
            var gloss = Painter.RoundedRectDistance(x, y, 12, 6, w - 24, (h - lip) * 0.5f - 2, radius * 0.75f);
            c = Over(c, WithA(White, Mix(128f, 16f, Smooth(6, (h - lip) * 0.5f, y)) * Smooth(0.8f, -0.8f, gloss)));
            c = Edge(c, face, 2f, faceRim);
            var under = Edge(baseColour, d, 2f, Ink);
            return Mix(under, c, Smooth(0.6f, -0.6f, face));
        });
    }

    private static void PaintEmblem(Painter p, Picture shipPicture, Picture flamePicture)
    {
        // Laid out on a 360 grid and scaled to the picture.
        var k = p.Width / 360f;
        var c = p.Width / 2f;
        var f = new Frame(c, c, k, 0f);
        const float r = 160f;
        var innerLight = C(36, 48, 120);
        var innerDark = C(10, 12, 40);
        var halo = C(100, 100, 255);
        var ringShade = C(92, 52, 14);
        // One pass for the halo, the navy medallion and its gold rings; most of the disc is plain
        // fill, so the rings are only worked out near the rim.
        var edge = 0.5f / k;
        Everywhere(p, [MethodImpl(Hot)] (px, py) =>
        {
            var x = (px - c) / k;
            var y = (py - c) / k;
            var d = Length(x, y) - r;
            var outside = WithA(halo, 90f * (1f - (d + r) / 180f));
            if (d >= edge) return d >= 180f - r ? default : outside;
            var disc = Mix(innerLight, innerDark, Smooth(0, r, Length(x + 30, y + 40)));
            if (d < -18f) return disc;
            disc = Mix(disc, Mix(GoldLight, GoldDark, Smooth(-r, r, y + x * 0.4f)), Smooth(-9.5f, -8.5f, d));
            disc = Mix(disc, Mix(Gold, GoldDark, Smooth(-r, r, y)), Gauss(d, -15f, 0.9f) * 0.8f);
            disc = Edge(disc, d, 1.6f, ringShade);
            return d <= -edge ? disc : Over(outside, WithA(disc, disc.W * Smooth(edge, -edge, d)));
        });
        foreach (var (sx, sy, s) in (ReadOnlySpan<(float, float, float)>)[(-92f, -70f, 7f), (96f, 58f, 5f), (-60f, 100f, 4f), (70f, -108f, 4.5f), (-116f, 24f, 3.5f), (112f, -30f, 3f)])
            Sparkle(p, f, sx, sy, s);

        // The feather, tip to the top right; then the ship, nose to the top left, crossing it.
        PaintFeather(p, new Frame(c + 6 * k, c, k, 40f));
        // The ship is the game's own ship picture (and its flame) turned and scaled, over a shadow of itself.
        const float angle = -34f;
        var ship = new Frame(c - 14 * k, c + 24 * k, 1.06f * k, angle);
        var scale = ship.Scale;
        p.DrawPicture(shipPicture, ship.Ox + 8 * k, ship.Oy + 10 * k, scale, angle, new Rgba(0, 0, 12, 120));
        var flameAt = ship.ToPicture(0, 88);
        p.DrawPicture(flamePicture, flameAt.X, flameAt.Y, scale, angle, Rgba.White);
        p.DrawPicture(shipPicture, ship.Ox, ship.Oy, scale, angle, Rgba.White);
    }

    /// <summary>A four-pointed twinkle of size <paramref name="s"/> at (x, y) in the frame.</summary>
    private static void Sparkle(Painter p, Frame f, float x, float y, float s)
    {
        var at = f.ToPicture(x, y);
        p.RadialGradient(at.X, at.Y, s * 2.2f * f.Scale, new Rgba(255, 244, 200, 120), new Rgba(255, 230, 160, 0), 1f);
        Layer(p, new Frame(at.X, at.Y, f.Scale, 0f), Shape.Custom(-s * 2, -s * 2, s * 2, s * 2, (lx, ly) =>
        {
            // Two thin lozenges across each other; the scale keeps it an underestimate of the distance.
            var ax = MathF.Abs(lx);
            var ay = MathF.Abs(ly);
            var h = ax / (s * 0.28f) + ay / (s * 1.8f) - 1f;
            var v = ay / (s * 0.28f) + ax / (s * 1.8f) - 1f;
            return MathF.Min(h, v) * s * 0.25f;
        }), new Rgba(255, 250, 226), 1f);
    }

    /// <summary>A golden quill feather along its frame's y axis, tip toward −y, 300 long.</summary>
    private static void PaintFeather(Painter p, Frame f)
    {
        const float tip = -150f, vaneEnd = 84f, baseEnd = 150f;
        // The vane is a lens: on each side of the shaft, a big circle through the tip and the vane's end.
        const float mid = (tip + vaneEnd) / 2f, half = (vaneEnd - tip) / 2f;
        const float wr = 46f, wl = 40f;
        const float rr = (half * half + wr * wr) / (2f * wr), rl = (half * half + wl * wl) / (2f * wl);
        static float Shaft(float y) => 7f * (1f - (y / 150f) * (y / 150f));

        static float Vane(float x, float y)
        {
            var u = x - Shaft(y);
            var d = u >= 0
                ? Painter.CircleDistance(u, y, wr - rr, mid, rr)
                : Painter.CircleDistance(-u, y, wl - rl, mid, rl);
            // Two wedge notches where the barbs have parted.
            var n1 = UnevenCapsule(u, y, 52f, -44f, 20f, -26f, 3.2f, 0.6f);
            var n2 = UnevenCapsule(u, y, -36f, 24f, -15f, 40f, 2.8f, 0.6f);
            d = MathF.Max(d, -MathF.Min(n1, n2));
            // Toward the base the barbs come loose: a ragged, softer edge. The wobble makes the
            // field steeper, so it is scaled down there to stay an underestimate.
            var loose = Smooth(20f, vaneEnd, y);
            return (d + 2.2f * loose * MathF.Sin(y * 0.8f + MathF.Abs(u) * 0.25f)) * (1f - 0.6f * loose);
        }

        var cream = C(255, 250, 232);
        var barb = C(186, 118, 40);
        var edge = C(150, 88, 26);
        Layer(p, f, Shape.Custom(-42, tip - 2, 54, vaneEnd + 4, Vane), (x, y, d) =>
        {
            var u = x - Shaft(y);
            var right = u >= 0;
            var across = MathF.Min(1f, -d / (right ? wr : wl) * 1.6f);
            var c = Mix(Gold, cream, Smooth(0.05f, 1f, across));
            c = Mix(c, GoldDark, Smooth(10, vaneEnd, y) * 0.3f + (right ? 0.12f : 0f));
            // Barbs: fine lines sweeping back from the shaft.
            var phase = (y - MathF.Abs(u) * 0.9f) / 6f;
            var line = Smooth(0.2f, 0f, MathF.Abs(phase - MathF.Floor(phase) - 0.5f) - 0.3f);
            c = Mix(c, barb, line * 0.4f * Smooth(0.5f, 4f, MathF.Abs(u)));
            return Edge(c, d, 1.4f, edge);
        });
        var quillTop = C(255, 248, 224);
        var quillLow = C(226, 196, 140);
        var quillEdge = C(140, 92, 40);
        Layer(p, f, Shape.Custom(-6, tip + 4, 12, baseEnd + 1, (x, y) =>
        {
            var hw = 1.2f + 3.6f * (y - tip) / (baseEnd - tip);
            return MathF.Max(MathF.Abs(x - Shaft(y)) - hw, MathF.Max(tip + 6 - y, y - baseEnd));
        }), (x, y, d) => Edge(Mix(quillTop, quillLow, Smooth(tip, baseEnd, y)), d, 1.2f, quillEdge));
    }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>
    /// Where a drawing sits in a picture: the picture position of its local origin, pixels per
    /// local unit, and a rotation (degrees, clockwise on screen).
    /// </summary>
    private readonly struct Frame
    {
        public readonly float Ox, Oy, Scale, Cos, Sin;
        private readonly float inverse;

        public Frame(float ox, float oy, float scale, float degrees)
        {
            Ox = ox;
            Oy = oy;
            Scale = scale;
            inverse = 1f / scale;
            var a = degrees * MathF.PI / 180f;
            Cos = MathF.Cos(a);
            Sin = MathF.Sin(a);
        }

        [MethodImpl(Hot)]
        public Vector2 ToLocal(float px, float py)
        {
            var dx = (px - Ox) * inverse;
            var dy = (py - Oy) * inverse;
            return new Vector2(Cos * dx + Sin * dy, -Sin * dx + Cos * dy);
        }

        [MethodImpl(Hot)]
        public Vector2 ToPicture(float lx, float ly) =>
            new(Ox + Scale * (Cos * lx - Sin * ly), Oy + Scale * (Sin * lx + Cos * ly));
    }

    /// <summary>
    /// A shape in a frame's local units, as a signed distance, with the box it lies in. The common
    /// kinds are worked out in one place (<see cref="Distance"/>) rather than each by a delegate.
    /// </summary>
    private readonly struct Shape
    {
        private enum Kind { Circle, Ellipse, Box, Polygon, Pair, Capsule, Custom }

        private readonly Kind kind;
        private readonly float a, b, c, d, e, f;
        private readonly ImmutableArray<Vector2> points;
        private readonly Func<float, float, float>? custom;
        public readonly float X0, Y0, X1, Y1;

        private Shape(Kind kind, float x0, float y0, float x1, float y1, float a = 0, float b = 0, float c = 0, float d = 0, float e = 0, float f = 0,
            ImmutableArray<Vector2> points = default, Func<float, float, float>? custom = null)
        {
            this.kind = kind;
            (X0, Y0, X1, Y1) = (x0, y0, x1, y1);
            (this.a, this.b, this.c, this.d, this.e, this.f) = (a, b, c, d, e, f);
            this.points = points;
            this.custom = custom;
        }

        public static Shape Circle(float cx, float cy, float r) => new(Kind.Circle, cx - r, cy - r, cx + r, cy + r, cx, cy, r);

        public static Shape Ellipse(float cx, float cy, float rx, float ry) => new(Kind.Ellipse, cx - rx, cy - ry, cx + rx, cy + ry, cx, cy, rx, ry);

        /// <summary>A rectangle at (x, y), w × h, with rounded corners.</summary>
        public static Shape Box(float x, float y, float w, float h, float radius) => new(Kind.Box, x, y, x + w, y + h, x, y, w, h, radius);

        public static Shape Poly(ImmutableArray<Vector2> pts)
        {
            var (x0, y0, x1, y1) = BoundsOf(pts);
            return new(Kind.Polygon, x0, y0, x1, y1, points: pts);
        }

        /// <summary>A polygon given on the right of x = 0 and its mirror image on the left.</summary>
        public static Shape Pair(ImmutableArray<Vector2> right)
        {
            var (x0, y0, x1, y1) = BoundsOf(right);
            var reach = MathF.Max(MathF.Abs(x0), MathF.Abs(x1));
            return new(Kind.Pair, -reach, y0, reach, y1, points: right);
        }

        /// <summary>The hull of a circle of radius <paramref name="r1"/> at a and one of <paramref name="r2"/> at b: a rounded line, or a teardrop.</summary>
        public static Shape Capsule(float ax, float ay, float bx, float by, float r1, float r2)
        {
            var r = MathF.Max(r1, r2);
            return new(Kind.Capsule, MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r, ax, ay, bx, by, r1, r2);
        }

        /// <summary>Any other distance, within a given box; it must not overstate the distance to the shape.</summary>
        public static Shape Custom(float x0, float y0, float x1, float y1, Func<float, float, float> distance) =>
            new(Kind.Custom, x0, y0, x1, y1, custom: distance);

        [MethodImpl(Hot)]
        public float Distance(float x, float y) => kind switch
        {
            Kind.Circle => Painter.CircleDistance(x, y, a, b, c),
            Kind.Ellipse => Painter.EllipseDistance(x, y, a, b, c, d),
            Kind.Box => Painter.RoundedRectDistance(x, y, a, b, c, d, e),
            Kind.Polygon => Painter.PolygonDistance(points.AsSpan(), x, y),
            Kind.Pair => Painter.PolygonDistance(points.AsSpan(), MathF.Abs(x), y),
            Kind.Capsule => UnevenCapsule(x, y, a, b, c, d, e, f),
            _ => custom!(x, y),
        };

        private static (float, float, float, float) BoundsOf(ImmutableArray<Vector2> pts)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var q in pts) { x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y); }
            return (x0, y0, x1, y1);
        }
    }

    /// <summary>Fills a shape placed by a frame; the shade gets local coordinates and the depth in local units.</summary>
    private static void Layer(Painter p, Frame f, Shape shape, Func<float, float, float, Col> shade, float softness = 1f)
    {
        var (x0, y0, x1, y1) = Bounds(f, shape, softness);
        var scale = f.Scale;
        p.FillDistance(x0, y0, x1, y1,
            [MethodImpl(Hot)] (x, y) => { var l = f.ToLocal(x, y); return shape.Distance(l.X, l.Y) * scale; },
            [MethodImpl(Hot)] (x, y, d) => { var l = f.ToLocal(x, y); return ToRgba(shade(l.X, l.Y, d / scale)); },
            softness);
    }

    private static void Layer(Painter p, Frame f, Shape shape, Rgba c, float softness = 1f)
    {
        var (x0, y0, x1, y1) = Bounds(f, shape, softness);
        var scale = f.Scale;
        p.FillDistance(x0, y0, x1, y1, [MethodImpl(Hot)] (x, y) => { var l = f.ToLocal(x, y); return shape.Distance(l.X, l.Y) * scale; }, c, softness);
    }

    /// <summary>The picture box around a shape's box, with room for the edge ramp.</summary>
    private static (float, float, float, float) Bounds(Frame f, Shape shape, float softness)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (cx, cy) in (ReadOnlySpan<(float, float)>)[(shape.X0, shape.Y0), (shape.X1, shape.Y0), (shape.X0, shape.Y1), (shape.X1, shape.Y1)])
        {
            var q = f.ToPicture(cx, cy);
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        var pad = 1f + softness;
        return (x0 - pad, y0 - pad, x1 + pad, y1 + pad);
    }

    /// <summary>Signed distance to the hull of two circles (r1 at a, r2 at b).</summary>
    [MethodImpl(Hot)]
    private static float UnevenCapsule(float x, float y, float ax, float ay, float bx, float by, float r1, float r2)
    {
        // Into the frame where a is the origin and b lies along +y.
        var ex = bx - ax;
        var ey = by - ay;
        var h = MathF.Sqrt(ex * ex + ey * ey);
        var wx = x - ax;
        var wy = y - ay;
        var px = MathF.Abs((wx * ey - wy * ex) / h);
        var py = (wx * ex + wy * ey) / h;
        var b = (r1 - r2) / h;
        var a = MathF.Sqrt(1f - b * b);
        var k = -b * px + a * py;
        if (k < 0f) return Length(px, py) - r1;
        if (k > a * h) return Length(px, py - h) - r2;
        return a * px + b * py - r1;
    }

    /// <summary>Shades every pixel of the picture.</summary>
    private static void Everywhere(Painter p, Func<float, float, Col> shade) =>
        p.FillDistance(0, 0, p.Width, p.Height, static (_, _) => -1f, (x, y, _) => ToRgba(shade(x, y)));

    /// <summary>Paints <paramref name="source"/> mirrored left to right.</summary>
    private static void CopyMirrored(Painter p, Picture source)
    {
        // Pixel for pixel: both are painted at the library's scale.
        for (var y = 0; y < source.PixelHeight; y++)
            for (var x = 0; x < source.PixelWidth; x++)
            {
                var c = source[source.PixelWidth - 1 - x, y];
                if (c.A > 0) p.Blend(x, y, c, 1f);
            }
    }

    /// <summary>A symmetric outline from its right half, listed top to bottom.</summary>
    private static ImmutableArray<Vector2> Mirror(params Vector2[] right)
    {
        var all = ImmutableArray.CreateBuilder<Vector2>(right.Length * 2);
        all.AddRange(right);
        for (var i = right.Length - 1; i >= 0; i--)
            if (right[i].X != 0f) all.Add(new Vector2(-right[i].X, right[i].Y));
        return all.ToImmutable();
    }

    // ---- colour and shaping ------------------------------------------------------------------------

    [MethodImpl(Hot)]
    private static Col C(float r, float g, float b, float a = 255f) => new(r, g, b, a);

    [MethodImpl(Hot)]
    private static Col WithA(Col c, float a) => new(c.X, c.Y, c.Z, a);

    [MethodImpl(Hot)]
    private static Rgba ToRgba(Col c)
    {
        c = Col.Clamp(c, Col.Zero, new Col(255f)) + new Col(0.5f);
        return new Rgba((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
    }

    [MethodImpl(Hot)]
    private static Col Mix(Col a, Col b, float t) => Col.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    [MethodImpl(Hot)]
    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    /// <summary><paramref name="top"/> over <paramref name="below"/>, both straight alpha.</summary>
    [MethodImpl(Hot)]
    private static Col Over(Col below, Col top)
    {
        var ta = top.W / 255f;
        var ba = below.W / 255f * (1f - ta);
        var a = ta + ba;
        if (a <= 0f) return default;
        var rgb = (new Col(top.X, top.Y, top.Z, 0) * ta + new Col(below.X, below.Y, below.Z, 0) * ba) / a;
        return WithA(rgb, a * 255f);
    }

    /// <summary>Darkens a colour toward the rim colour within <paramref name="width"/> of the edge.</summary>
    [MethodImpl(Hot)]
    private static Col Edge(Col c, float d, float width) => Edge(c, d, width, Rim);

    [MethodImpl(Hot)]
    private static Col Edge(Col c, float d, float width, Col rim) =>
        Mix(c, WithA(rim, c.W), Smooth(-width, -width * 0.25f, d));

    /// <summary>Light to dark across a cylinder; u runs −1 (the lit left side) to 1.</summary>
    [MethodImpl(Hot)]
    private static Col Cylinder(float u, Col light, Col mid, Col dark) =>
        u < -0.35f
            ? Mix(mid, light, Smooth(-1.05f, -0.35f, u) * 0.6f + 0.4f)
            : Mix(light, Mix(mid, dark, Smooth(0.3f, 1.05f, u)), Smooth(-0.35f, 0.35f, u));

    /// <summary>A little lighter on the left of the ship, a little darker on the right.</summary>
    [MethodImpl(Hot)]
    private static Col Tilt(Col c, float x) => Add(c, -x / 80f * 0.08f);

    [MethodImpl(Hot)]
    private static Col Add(Col c, float amount) => amount >= 0
        ? Mix(c, WithA(White, c.W), amount)
        : Mix(c, C(0, 0, 0, c.W), -amount);

    /// <summary>Smoothstep from e0 to e1 (either order).</summary>
    [MethodImpl(Hot)]
    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    [MethodImpl(Hot)]
    private static float Gauss(float x, float centre, float width)
    {
        var t = (x - centre) / width;
        return MathF.Exp(-t * t);
    }

    /// <summary>1 at <paramref name="centre"/>, falling smoothly to 0 at ± <paramref name="halfWidth"/>.</summary>
    [MethodImpl(Hot)]
    private static float Bump(float x, float centre, float halfWidth) => Smooth(halfWidth, 0f, MathF.Abs(x - centre));

    [MethodImpl(Hot)]
    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    [MethodImpl(Hot)]
    private static float Length2(float x, float y) => x * x + y * y;

    /// <summary>Smooth value noise, fixed by a seed so the sky is the same every run.</summary>
    private static class Noise
    {
        [MethodImpl(Hot)]
        private static float Hash(int x, int y, int seed)
        {
            unchecked
            {
                var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
                h = (h ^ (h >> 13)) * 1274126177u;
                return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
            }
        }

        [MethodImpl(Hot)]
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

        /// <summary>Three octaves of value noise, 0 … 1.</summary>
        [MethodImpl(Hot)]
        public static float Fbm(float x, float y, int seed)
        {
            var sum = 0f;
            var amp = 0.5f;
            for (var i = 0; i < 3; i++)
            {
                sum += Value(x, y, seed + i) * amp;
                x = x * 2.03f + 1.7f;
                y = y * 2.03f + 3.1f;
                amp *= 0.5f;
            }
            return sum / 0.875f;
        }
    }
}
