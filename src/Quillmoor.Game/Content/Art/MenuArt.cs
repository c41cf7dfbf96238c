/*
 * Paints the menu's pictures into a PictureLibrary under the names held in the constants. Paint is
 * the only way in: for the round buttons it pairs the shared disc from Round with one symbol
 * method, while the switch, lock and feather have painters of their own. Symbols are laid out from
 * the middle of an IconSize square, and later shapes cover earlier ones, so the order of calls
 * within a picture matters. The only shared data are fixed colours and the icon size.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Content.Art;

/// <summary>
/// The menu's own pictures: round icon buttons (settings, rate, leaderboard, free coins, exit,
/// close), the two faces of a switch, the endless lock and a drifting feather for the backdrop.
/// Same palette as the play screens: deep navy, blue faces lit from the top, gold for reward.
/// </summary>
public static class MenuArt
{
    public const string Settings = "icon_settings";
    public const string Rate = "icon_rate";
    public const string Leaderboard = "icon_leaderboard";
    public const string FreeCoins = "icon_freecoins";
    public const string Exit = "icon_exit";
    public const string Close = "icon_close";
    public const string SwitchOn = "switch_on";
    public const string SwitchOff = "switch_off";
    public const string Lock = "icon_lock";
    public const string Feather = "feather";

    /// <summary>
    /// The symbols take their centre from this size, but their radii and offsets are fixed numbers.
    /// A larger value would grow the disc and leave the symbols as they are.
    /// </summary>
    private const int IconSize = 112;

    private static readonly Rgba Ink = new(12, 18, 52);
    private static readonly Rgba White = new(250, 252, 255);
    private static readonly Rgba Gold = new(255, 204, 84);
    private static readonly Rgba GoldDark = new(190, 120, 34);

    public static void Paint(PictureLibrary pictures)
    {
        // Round must run first in these callbacks, because its opaque face would bury the symbol.
        pictures.Paint(Settings, IconSize, IconSize, p => { Round(p, Face.Blue); Gear(p); });
        pictures.Paint(Rate, IconSize, IconSize, p => { Round(p, Face.Blue); StarIcon(p); });
        pictures.Paint(Leaderboard, IconSize, IconSize, p => { Round(p, Face.Blue); Trophy(p); });
        pictures.Paint(FreeCoins, IconSize, IconSize, p => { Round(p, Face.Gold); Coin(p); });
        pictures.Paint(Exit, IconSize, IconSize, p => { Round(p, Face.Red); Power(p); });
        pictures.Paint(Close, IconSize, IconSize, p => { Round(p, Face.Red); Cross(p); });
        pictures.Paint(SwitchOn, 168, 76, p => Switch(p, on: true));
        pictures.Paint(SwitchOff, 168, 76, p => Switch(p, on: false));
        pictures.Paint(Lock, 72, 72, PaintLock);
        pictures.Paint(Feather, 48, 112, PaintFeather);
    }

    private enum Face { Blue, Gold, Red }

    /// <summary>A raised round button: a dark rim, a face lit from the top, a gloss on its upper half.</summary>
    private static void Round(Painter p, Face face)
    {
        // Blue has no arm of its own and takes the default, so a new Face value would come out
        // blue until it gets one.
        var (top, low) = face switch
        {
            Face.Gold => (new Rgba(255, 226, 120), new Rgba(214, 136, 30)),
            Face.Red => (new Rgba(255, 128, 120), new Rgba(196, 40, 56)),
            _ => (new Rgba(110, 188, 255), new Rgba(28, 80, 210)),
        };
        const float c = IconSize / 2f;
        p.Circle(c, c + 3, c - 2, new Rgba(8, 14, 44, 230));
        // With c = 56 the face is centred at y 55 with radius 48 and spans 7 to 103. The blend
        // runs from y 8 to 104, and the clamp keeps it in range at the edges.
        p.FillDistance(0, 0, IconSize, IconSize, (x, y) => Painter.CircleDistance(x, y, c, c - 1, c - 8),
            (x, y, _) => Rgba.Lerp(top, low, Math.Clamp((y - 8) / (IconSize - 16f), 0f, 1f)));
        p.Ring(c, c - 1, c - 8, 2.5f, new Rgba(255, 255, 255, 120));
        p.Ellipse(c, c - 22, c - 24, 16, new Rgba(255, 255, 255, 60));
    }

    private static void Gear(Painter p)
    {
        const float c = IconSize / 2f;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            var o = new Vector2(c, c - 1);
            // Here d points outwards and n across the tooth, which narrows from 14 wide at radius
            // 20 to 10 at radius 31. For i = 0 the corners are (76, 62), (87, 60), (87, 50) and
            // (76, 48).
            p.Polygon([o + d * 20 + n * 7, o + d * 31 + n * 5, o + d * 31 - n * 5, o + d * 20 - n * 7], White);
        }
        // The body's radius of 23 covers the roots of the teeth, which start at 20.
        p.Circle(c, c - 1, 23, White);
        // The hole is a blue disc painted on top, not a gap, so it suits only a blue face.
        p.Circle(c, c - 1, 10, new Rgba(40, 100, 220));
    }

    private static void StarIcon(Painter p)
    {
        const float c = IconSize / 2f;
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = (-90f + 36f * i) * MathF.PI / 180f;
            var r = i % 2 == 0 ? 32f : 13f;
            pts[i] = new Vector2(c + r * MathF.Cos(a), c + 1 + r * MathF.Sin(a));
        }
        p.Polygon(pts, Gold);
        // The same array is pulled 55% of the way out from the centre for the inner highlight, so
        // the gold star has to be painted before this. The top tip moves from y 25 to about 39.
        for (var i = 0; i < 10; i++) pts[i] = Vector2.Lerp(new Vector2(c, c), pts[i], 0.55f);
        p.Polygon(pts, new Rgba(255, 240, 170));
    }

    private static void Trophy(Painter p)
    {
        const float c = IconSize / 2f;
        // The handles are full rings; the cup painted after them covers their inner parts.
        p.Ring(c - 21, c - 10, 11, 5, Gold);
        p.Ring(c + 21, c - 10, 11, 5, Gold);
        p.Polygon([new(c - 22, c - 26), new(c + 22, c - 26), new(c + 16, c + 4), new(c + 6, c + 12), new(c - 6, c + 12), new(c - 16, c + 4)], Gold);
        // The stem overlaps the cup by 2 units and the foot by 1, so no seam opens between them.
        p.Rect(c - 5, c + 10, 10, 12, GoldDark);
        p.RoundedRect(c - 18, c + 21, 36, 10, 3, Gold);
        p.Polygon([new(c - 12, c - 22), new(c - 4, c - 22), new(c - 8, c + 2)], new Rgba(255, 244, 190, 200));
    }

    private static void Coin(Painter p)
    {
        const float c = IconSize / 2f;
        p.Circle(c + 2, c + 2, 28, new Rgba(120, 66, 10, 160));
        p.Circle(c, c, 28, Gold);
        p.Ring(c, c, 22, 3, GoldDark);
        // A plus: coins to be had.
        p.RoundedRect(c - 4, c - 13, 8, 26, 3, GoldDark);
        p.RoundedRect(c - 13, c - 4, 26, 8, 3, GoldDark);
    }

    private static void Power(Painter p)
    {
        const float c = IconSize / 2f;
        // An open ring with a bar through its gap: the usual sign for switching off.
        p.Fill(c - 30, c - 27, c + 30, c + 33, (x, y) =>
        {
            var d = MathF.Abs(Painter.CircleDistance(x, y, c, c + 3, 24));
            // The first test keeps a band 9 wide around radius 24. Atan2 gets x first and y
            // negated, so 0 means straight up and the sign tells the side; dropping angles up to
            // 0.62 radians leaves a gap of about 71 degrees at the top. The point (80, 59) has
            // angle 1.57 and is filled, while (56, 35) has 0 and is not.
            return d <= 4.5f && MathF.Abs(MathF.Atan2(x - c, -(y - c - 3))) > 0.62f;
        }, White);
        p.RoundedRect(c - 4.5f, c - 30, 9, 32, 4.5f, White);
    }

    private static void Cross(Painter p)
    {
        const float c = IconSize / 2f;
        // Both bars cross at (c, c - 1), the centre of the face that Round paints.
        p.Line(c - 18, c - 19, c + 18, c + 17, 10, White);
        p.Line(c + 18, c - 19, c - 18, c + 17, 10, White);
    }

    /// <summary>A pill switch: on is green with the knob to the right, off grey with it to the left.</summary>
    private static void Switch(Painter p, bool on)
    {
        float w = p.Width, h = p.Height;
        var top = on ? new Rgba(120, 236, 140) : new Rgba(120, 128, 150);
        var low = on ? new Rgba(26, 150, 70) : new Rgba(58, 64, 88);
        // A corner radius of half the height turns the box into a pill.
        p.RoundedRect(2, 5, w - 4, h - 6, (h - 6) / 2, new Rgba(6, 10, 30, 220));
        p.FillDistance(0, 0, w, h, (x, y) => Painter.RoundedRectDistance(x, y, 4, 3, w - 8, h - 10, (h - 10) / 2),
            (x, y, _) => Rgba.Lerp(top, low, Math.Clamp(y / h, 0f, 1f)));
        var r = (h - 18) / 2;
        // The knob keeps 10 units from its end of the picture. At 168 by 76 its radius is 29, so
        // its centre is at x 129 when on and 39 when off.
        var kx = on ? w - 10 - r : 10 + r;
        p.Circle(kx, h / 2 + 1, r + 1, new Rgba(0, 0, 0, 90));
        p.FillDistance(0, 0, w, h, (x, y) => Painter.CircleDistance(x, y, kx, h / 2 - 1, r),
            (x, y, _) => Rgba.Lerp(White, new Rgba(196, 206, 226), Math.Clamp((y - 8) / (h - 16), 0f, 1f)));
    }

    private static void PaintLock(Painter p)
    {
        p.Circle(36, 38, 34, new Rgba(8, 12, 36, 210));
        p.Ring(36, 28, 14, 6, new Rgba(214, 220, 236));
        p.Rect(18, 28, 36, 2, new Rgba(0, 0, 0, 0));
        // The body covers the lower half of the ring and leaves the shackle; the keyhole comes
        // last, on top of both golds.
        p.RoundedRect(16, 30, 40, 30, 6, Gold);
        p.RoundedRect(16, 30, 40, 8, 4, new Rgba(255, 240, 170));
        p.Circle(36, 44, 5, Ink);
        p.Rect(34, 44, 4, 9, Ink);
    }

    /// <summary>A quill feather, vane to the top, for the title screen's drifting backdrop.</summary>
    private static void PaintFeather(Painter p)
    {
        float w = p.Width, h = p.Height;
        var cx = w / 2;
        // A long vane, narrowing toward the top, with faint slanted barbs across it.
        static float Half(float t) => 17f * MathF.Sin(Math.Clamp(t, 0f, 1f) * MathF.PI) * (0.6f + 0.4f * t);
        p.Fill(0, 0, w, h, (x, y) =>
        {
            // t is 0 at y 6 and 1 at y 88 in a picture 112 tall, so the vane ends there and the
            // bare quill goes on to 108. Half clamps t, so the range test is what ends the vane.
            var t = (y - 6) / (h - 30);
            return t >= 0 && t <= 1 && MathF.Abs(x - cx) <= Half(t);
        }, new Rgba(255, 232, 170, 200));
        for (var y = 14f; y < h - 28; y += 7f)
        {
            // The barbs reach 90% of the vane's half width, measured at their root, and rise 7
            // units. At y 49 the half is about 12.4, so the left barb ends near (11.6, 42).
            var half = Half((y - 6) / (h - 30)) * 0.9f;
            p.Line(cx, y, cx - half, y - 7, 1.2f, new Rgba(226, 160, 80, 150));
            p.Line(cx, y, cx + half, y - 7, 1.2f, new Rgba(226, 160, 80, 150));
        }
        // The quill is painted last to cover the roots of the barbs.
        p.Line(cx, 8, cx, h - 4, 2.2f, new Rgba(255, 248, 220, 230));
    }
}
