using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Content.Art;

/// <summary>
/// The share button (three linked dots on the menu's blue round face) and the promotion card's
/// placeholder icon (a pad on a dark tile), shown until a game's own icon has arrived.
/// </summary>
public static class ShareArt
{
    public const string ShareIcon = "icon_share";
    public const string PromoPlaceholder = "promo_placeholder";

    private const int Size = 112;
    private static readonly Rgba White = new(250, 252, 255);

    public static void Paint(PictureLibrary pictures)
    {
        pictures.Paint(ShareIcon, Size, Size, PaintShare);
        pictures.Paint(PromoPlaceholder, 128, 128, PaintPlaceholder);
    }

    private static void PaintShare(Painter p)
    {
        const float c = Size / 2f;
        var top = new Rgba(110, 188, 255);
        var low = new Rgba(28, 80, 210);
        p.Circle(c, c + 3, c - 2, new Rgba(8, 14, 44, 230));
        p.FillDistance(0, 0, Size, Size, (x, y) => Painter.CircleDistance(x, y, c, c - 1, c - 8),
            (x, y, _) => Rgba.Lerp(top, low, Math.Clamp((y - 8) / (Size - 16f), 0f, 1f)));
        p.Ring(c, c - 1, c - 8, 2.5f, new Rgba(255, 255, 255, 120));
        p.Ellipse(c, c - 22, c - 24, 16, new Rgba(255, 255, 255, 60));
        // One dot on the left sends to two on the right.
        p.Line(c - 16, c, c + 15, c - 16, 6, White);
        p.Line(c - 16, c, c + 15, c + 16, 6, White);
        p.Circle(c - 16, c, 10, White);
        p.Circle(c + 15, c - 16, 10, White);
        p.Circle(c + 15, c + 16, 10, White);
    }

    private static void PaintPlaceholder(Painter p)
    {
        p.RoundedRect(4, 4, 120, 120, 22, new Rgba(24, 34, 84));
        p.RoundedRect(8, 8, 112, 112, 19, new Rgba(40, 60, 140));
        var pad = new Rgba(200, 214, 250);
        p.RoundedRect(24, 46, 80, 40, 18, pad);
        var ink = new Rgba(40, 60, 140);
        p.Rect(38, 62, 18, 6, ink);
        p.Rect(44, 56, 6, 18, ink);
        p.Circle(82, 60, 5, new Rgba(236, 96, 96));
        p.Circle(92, 70, 5, new Rgba(255, 204, 84));
    }
}
