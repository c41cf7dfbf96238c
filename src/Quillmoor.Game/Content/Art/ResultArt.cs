using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Content.Art;

/// <summary>
/// The pictures of the result panels and the in-level shop: an opaque framed panel (drawn as a
/// nine-slice, so it stays crisp at any size), a ribbon for the title painted light so a tint
/// gives it its colour, a gold coin, three reward stars, a soft highlight bar and a star spark
/// for the celebration.
/// </summary>
public static class ResultArt
{
    public const string Panel = "result_panel";
    public const string Ribbon = "result_ribbon";
    public const string Coin = "result_coin";
    public const string Stars = "result_stars";
    public const string Highlight = "result_highlight";
    public const string Spark = "result_spark";

    /// <summary>The panel picture's corners, kept unstretched by the nine-slice.</summary>
    public const float PanelCorner = 34f;

    public static void Paint(PictureLibrary pictures)
    {
        pictures.PaintArt(Panel, 104, 104, PaintPanel);
        pictures.PaintArt(Ribbon, 300, 84, PaintRibbon);
        pictures.PaintArt(Coin, 64, 64, PaintCoin);
        pictures.PaintArt(Stars, 216, 76, PaintStars);
        pictures.PaintArt(Highlight, 96, 32, PaintHighlight);
        pictures.PaintArt(Spark, 24, 24, PaintSpark);
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Deep navy to plum, fully opaque, inside a gold rim with a thin light line.</summary>
    private static void PaintPanel(ArtCanvas p)
    {
        float w = p.Width, h = p.Height;
        var outer = Sdf.Box(w / 2, h / 2, w / 2 - 1, h / 2 - 1, 26);
        var top = new Rgba(30, 40, 96);
        var low = new Rgba(24, 14, 52);
        p.Draw(outer, new Rgba(8, 8, 24));
        p.Draw(outer.Grow(-2.5f), (x, y) => Mix(new Rgba(255, 226, 140), new Rgba(190, 120, 40), y / h));
        p.Draw(outer.Grow(-6f), (x, y) => Mix(top, low, y / h));
        p.Draw(outer.Grow(-9f).Rim(1.2f), new Rgba(150, 170, 240, 150));
    }

    /// <summary>A banner with folded tails, in light greys (the tint colours it).</summary>
    private static void PaintRibbon(ArtCanvas p)
    {
        float w = p.Width, h = p.Height;
        var cy = h / 2;
        var tailL = Sdf.Polygon(new Vector2(2, 18), new Vector2(54, 18), new Vector2(54, h - 6), new Vector2(2, h - 6), new Vector2(18, cy + 6));
        var tailR = Sdf.Polygon(new Vector2(w - 2, 18), new Vector2(w - 18, cy + 6), new Vector2(w - 2, h - 6), new Vector2(w - 54, h - 6), new Vector2(w - 54, 18));
        var shade = new Rgba(150, 150, 150);
        p.Draw(tailL.Grow(2), new Rgba(30, 20, 20));
        p.Draw(tailR.Grow(2), new Rgba(30, 20, 20));
        p.Draw(tailL, shade);
        p.Draw(tailR, shade);
        var band = Sdf.Box(w / 2, cy - 4, w / 2 - 36, cy - 10, 6);
        p.Draw(band.Grow(2.5f), new Rgba(30, 20, 20));
        p.Draw(band, (x, y) => Mix(Rgba.White, new Rgba(196, 196, 196), (y - 6) / (h - 20)));
        p.Draw(Sdf.Box(w / 2, 14, w / 2 - 46, 2, 1), new Rgba(255, 255, 255, 200));
    }

    /// <summary>A gold coin: rim, face, an embossed star and a glint.</summary>
    private static void PaintCoin(ArtCanvas p)
    {
        var c = p.Width / 2f;
        p.Draw(Sdf.Circle(c, c + 1.5f, 29), new Rgba(90, 50, 10));
        p.Draw(Sdf.Circle(c, c, 29), (x, y) => Mix(new Rgba(255, 236, 150), new Rgba(206, 130, 30), (y + x * 0.3f) / 80f));
        p.Draw(Sdf.Circle(c, c, 22), (x, y) => Mix(new Rgba(250, 196, 70), new Rgba(255, 232, 130), (y - 10) / 44f));
        p.Draw(Sdf.Star(c, c + 1, 14, 6, 5), new Rgba(200, 120, 24));
        p.Draw(Sdf.Star(c, c, 13, 5.5f, 5), new Rgba(255, 244, 190));
        p.Draw(Sdf.Ellipse(c - 11, c - 14, 6, 3.5f), new Rgba(255, 255, 255, 170), 2f);
    }

    /// <summary>Three gold stars, the middle one bigger and higher.</summary>
    private static void PaintStars(ArtCanvas p)
    {
        void Star(float cx, float cy, float r)
        {
            var star = Sdf.Star(cx, cy, r, r * 0.46f, 5);
            p.Glow(star, new Rgba(255, 210, 90, 90), 6f);
            p.Draw(star.Grow(2.5f), new Rgba(110, 60, 10));
            p.Draw(star, (x, y) => Mix(new Rgba(255, 248, 190), new Rgba(240, 150, 30), (y - cy + r) / (2 * r)));
            p.Draw(Sdf.Circle(cx - r * 0.22f, cy - r * 0.3f, r * 0.14f), new Rgba(255, 255, 255, 200), 1.5f);
        }
        Star(40, 44, 26);
        Star(p.Width - 40, 44, 26);
        Star(p.Width / 2f, 38, 34);
    }

    /// <summary>A soft gold bar, brightest in its middle, fading to the sides and edges.</summary>
    private static void PaintHighlight(ArtCanvas p)
    {
        float w = p.Width, h = p.Height;
        p.Shade(0, 0, w, h, (x, y) =>
        {
            var u = MathF.Abs(x / w - 0.5f) * 2f;
            var v = MathF.Abs(y / h - 0.5f) * 2f;
            var a = (1f - u * u) * (1f - v * v * v * v);
            return new Rgba(255, 206, 90, (byte)(int)(130f * MathF.Max(a, 0f)));
        });
    }

    private static void PaintSpark(ArtCanvas p)
    {
        var c = p.Width / 2f;
        p.Glow(Sdf.Circle(c, c, 2f), new Rgba(255, 230, 140, 160), 10f);
        p.Draw(Sdf.Star(c, c, 11, 3, 4, 0f), Rgba.White);
    }
}
