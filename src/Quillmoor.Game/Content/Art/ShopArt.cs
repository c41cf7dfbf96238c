using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Content.Art;

/// <summary>
/// The pictures of the shop and the in-level controls: the plate a boost sits on, the green tick
/// of a bought boost, and the round pause and gun-style buttons, painted like the rocket button
/// (a silver bezel round a coloured face) so the three read as one set.
/// </summary>
public static class ShopArt
{
    public const string BoostPlate = "shop_boost_plate";
    public const string Tick = "shop_tick";
    public const string PauseButton = "btn_pause";
    public const string StyleButton = "btn_gunstyle";

    /// <summary>The plate's corners, kept unstretched by the nine-slice.</summary>
    public const float PlateCorner = 22f;

    public static void Paint(PictureLibrary pictures)
    {
        pictures.PaintArt(BoostPlate, 64, 64, PaintPlate);
        pictures.PaintArt(Tick, 56, 56, PaintTick);
        pictures.PaintArt(PauseButton, 112, 112, p => PaintRound(p, new Rgba(96, 170, 255), new Rgba(24, 60, 170), PauseSymbol));
        pictures.PaintArt(StyleButton, 112, 112, p => PaintRound(p, new Rgba(214, 150, 255), new Rgba(96, 34, 170), StyleSymbol));
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>A light, rounded plate with a darker rim: the tint of the boost's state colours it.</summary>
    private static void PaintPlate(ArtCanvas p)
    {
        float w = p.Width, h = p.Height;
        var outer = Sdf.Box(w / 2, h / 2, w / 2 - 1, h / 2 - 1, 18);
        p.Draw(outer, new Rgba(200, 206, 230));
        p.Draw(outer.Grow(-3f), (x, y) => Mix(new Rgba(92, 110, 190), new Rgba(44, 40, 110), y / h));
        p.Draw(outer.Grow(-5f).Rim(1.2f), new Rgba(220, 230, 255, 140));
    }

    /// <summary>A green disc with a white tick and a dark edge.</summary>
    private static void PaintTick(ArtCanvas p)
    {
        var c = p.Width / 2f;
        p.Draw(Sdf.Circle(c, c + 1.5f, 25), new Rgba(10, 40, 20, 200));
        p.Draw(Sdf.Circle(c, c, 25), new Rgba(16, 70, 30));
        p.Draw(Sdf.Circle(c, c, 22), (x, y) => Mix(new Rgba(120, 236, 120), new Rgba(30, 150, 60), y / p.Height));
        var tick = Sdf.Capsule(c - 11, c + 1, c - 3, c + 9, 3.4f).Union(Sdf.Capsule(c - 3, c + 9, c + 12, c - 9, 3.4f));
        p.Draw(tick.Grow(1.5f), new Rgba(10, 60, 20));
        p.Draw(tick, Rgba.White);
    }

    private static Sdf PauseSymbol(float c, float k) =>
        Sdf.Box(c - 11 * k, c, 6 * k, 20 * k, 2 * k).Union(Sdf.Box(c + 11 * k, c, 6 * k, 20 * k, 2 * k));

    /// <summary>Two arrows chasing round a circle: switch.</summary>
    private static Sdf StyleSymbol(float c, float k)
    {
        var ring = Sdf.Circle(c, c, 17 * k).Rim(3.2f * k);
        var cutA = Sdf.Box(c + 12 * k, c - 12 * k, 9 * k, 7 * k);
        var cutB = Sdf.Box(c - 12 * k, c + 12 * k, 9 * k, 7 * k);
        var headA = Sdf.Polygon(new Vector2(c + 8 * k, c - 26 * k), new Vector2(c + 8 * k, c - 8 * k), new Vector2(c + 20 * k, c - 17 * k));
        var headB = Sdf.Polygon(new Vector2(c - 8 * k, c + 26 * k), new Vector2(c - 8 * k, c + 8 * k), new Vector2(c - 20 * k, c + 17 * k));
        return ring.Subtract(cutA).Subtract(cutB).Union(headA).Union(headB);
    }

    /// <summary>A round button: shadow, silver bezel, a face from light to deep, gloss and a white symbol.</summary>
    private static void PaintRound(ArtCanvas p, Rgba light, Rgba deep, Func<float, float, Sdf> symbol)
    {
        var c = p.Width / 2f;
        var k = p.Width / 112f;
        p.Draw(Sdf.Circle(c, c + 2.5f * k, 52 * k), new Rgba(0, 0, 10, 120), 4f);
        p.Draw(Sdf.Circle(c, c, 52 * k), (x, y) => Mix(new Rgba(236, 240, 250), new Rgba(92, 102, 134), (y + x * 0.3f) / p.Height));
        p.Draw(Sdf.Circle(c, c, 46 * k), (x, y) => Mix(light, deep, y / p.Height));
        p.Draw(Sdf.Ellipse(c, c - 22 * k, 34 * k, 16 * k), new Rgba(255, 255, 255, 60), 6f);
        var s = symbol(c, k);
        p.Draw(s.Grow(2f * k).Shift(0, 1.5f * k), new Rgba(0, 0, 20, 120));
        p.Draw(s, Rgba.White);
    }
}
