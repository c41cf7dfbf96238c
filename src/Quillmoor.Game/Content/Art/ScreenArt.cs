using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Content.Art;

/// <summary>
/// The pictures of the loading screen and the level list, painted at start-up in the palette of
/// the play screens: dark translucent navy plates with a light rim, gold for what fills up.
/// The plates are drawn as nine-slices (<see cref="PlateSlice"/> pixels kept at each edge), the
/// bar's fill is a gloss that only runs top to bottom, so stretching it sideways never shows.
/// </summary>
public static class ScreenArt
{
    public const string BarFrame = "loading_bar_frame";
    public const string BarFill = "loading_bar_fill";
    public const string Glow = "loading_glow";
    public const string Plate = "screen_plate";
    public const string PlateLocked = "screen_plate_locked";
    public const string Lock = "icon_lock";

    /// <summary>Border of <see cref="BarFrame"/>, <see cref="Plate"/> and <see cref="PlateLocked"/> left unstretched.</summary>
    public const float PlateSlice = 20f;

    public static void Paint(PictureLibrary pictures)
    {
        pictures.Paint(BarFrame, 96, 48, PaintBarFrame);
        pictures.Paint(BarFill, 16, 32, PaintBarFill);
        pictures.Paint(Glow, 64, 64, p => p.RadialGradient(32, 32, 32, new Rgba(255, 236, 170, 230), new Rgba(255, 170, 60, 0), 0.8f));
        pictures.Paint(Plate, 96, 64, p => PaintPlate(p, new Rgba(40, 70, 150, 236), new Rgba(14, 22, 60, 240), new Rgba(150, 196, 255)));
        pictures.Paint(PlateLocked, 96, 64, p => PaintPlate(p, new Rgba(44, 46, 62, 220), new Rgba(20, 20, 30, 230), new Rgba(96, 100, 120)));
        pictures.Paint(Lock, 48, 48, PaintLock);
    }

    private static void PaintBarFrame(Painter p)
    {
        float w = p.Width, h = p.Height;
        // A dark well with a light rim: the fill runs inside it.
        p.FillDistance(0, 0, w, h, (x, y) => Painter.RoundedRectDistance(x, y, 1, 1, w - 2, h - 2, 18), new Rgba(170, 200, 255, 240));
        p.FillDistance(0, 0, w, h, (x, y) => Painter.RoundedRectDistance(x, y, 4, 4, w - 8, h - 8, 15),
            (_, y, _) => Rgba.Lerp(new Rgba(6, 8, 24, 250), new Rgba(24, 30, 70, 250), y / h));
    }

    private static void PaintBarFill(Painter p)
    {
        float h = p.PixelHeight;
        for (var y = 0; y < p.PixelHeight; y++)
        {
            var t = (y + 0.5f) / h;
            // Light on the top third, a deep gold below, a bright line where they meet.
            var c = t < 0.35f
                ? Rgba.Lerp(new Rgba(255, 246, 196), new Rgba(255, 214, 96), t / 0.35f)
                : Rgba.Lerp(new Rgba(250, 180, 60), new Rgba(196, 110, 30), (t - 0.35f) / 0.65f);
            for (var x = 0; x < p.PixelWidth; x++) p.Blend(x, y, c, 1f);
        }
    }

    private static void PaintPlate(Painter p, Rgba top, Rgba low, Rgba rim)
    {
        float w = p.Width, h = p.Height;
        p.FillDistance(0, 0, w, h, (x, y) => Painter.RoundedRectDistance(x, y, 1, 1, w - 2, h - 2, 16), rim);
        p.FillDistance(0, 0, w, h, (x, y) => Painter.RoundedRectDistance(x, y, 3.5f, 3.5f, w - 7, h - 7, 13.5f),
            (_, y, _) => Rgba.Lerp(top, low, y / h));
        // A soft gloss over the upper half.
        p.FillDistance(0, 0, w, h * 0.5f, (x, y) => Painter.RoundedRectDistance(x, y, 8, 6, w - 16, h * 0.36f, 10),
            (_, y, _) => new Rgba(255, 255, 255, (byte)(40 * (1f - y / (h * 0.45f)))), 3f);
    }

    private static void PaintLock(Painter p)
    {
        var shackle = new Rgba(200, 206, 224);
        var body = new Rgba(150, 156, 176);
        p.Ring(24, 20, 10, 4.5f, shackle);
        p.FillDistance(0, 0, 48, 48, (x, y) => Painter.RoundedRectDistance(x, y, 9, 20, 30, 24, 5),
            (_, y, _) => Rgba.Lerp(new Rgba(214, 220, 236), body, (y - 20) / 24f));
        p.Circle(24, 30, 3.5f, new Rgba(40, 44, 60));
        p.Rect(22.5f, 31, 3, 7, new Rgba(40, 44, 60));
    }
}
