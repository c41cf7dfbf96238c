using System.Collections.ObjectModel;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Content.Art;

/// <summary>
/// The bosses, each with a white flash of its own outline for a hit, the gun barrels they fire
/// from, and the two far layers of the scrolling background (clouds and a starfield of specks).
/// Painted at 64 px per world unit; the sizes they are shown at are in <see cref="WorldSize"/>.
/// </summary>
public static class BossArt
{
    public const string Hen = "boss_hen";
    public const string Rooster = "boss_rooster";
    public const string Fortress = "boss_fortress";
    public const string Pod = "boss_pod";
    public const string FlashSuffix = "_flash";
    public const string Gun = "boss_gun";
    /// <summary>One puff of the near cloud layer.</summary>
    public const string CloudPuff = "bg_cloud";
    /// <summary>One speck of the far layer; tinted for its brightness.</summary>
    public const string Speck = "bg_speck";

    private const float PxPerUnit = 64f;
    private static readonly Rgba Ink = new(34, 20, 56);

    public static readonly ReadOnlyDictionary<string, Vector2> WorldSize = new Dictionary<string, Vector2>
    {
        [Hen] = new(2.6f, 2.4f),
        [Rooster] = new(3.2f, 3.6f),
        [Fortress] = new(5f, 2.6f),
        [Pod] = new(1.9f, 1.7f),
        [Gun] = new(0.26f, 0.42f),
        [CloudPuff] = new(3.33f, 1.445f),
        [Speck] = new(0.13f, 0.13f),
    }.AsReadOnly();

    public static string FlashOf(string boss) => boss + FlashSuffix;

    public static void Paint(PictureLibrary pictures)
    {
        Action<PictureLibrary>[] groups = [PaintHen, PaintRooster, PaintFortress, PaintPod, PaintGun, PaintClouds, PaintSpecks];
        var painted = new PictureLibrary[groups.Length];
        Parallel.For(0, groups.Length, i =>
        {
            var l = new PictureLibrary();
            groups[i](l);
            painted[i] = l;
        });
        foreach (var group in painted)
            foreach (var picture in group.All)
                pictures.Add(picture);
    }

    private static (int W, int H) Px(string name)
    {
        var s = WorldSize[name];
        return ((int)(s.X * PxPerUnit), (int)(s.Y * PxPerUnit));
    }

    /// <summary>Paints a boss with its ink outline, and its flash: the same outline in white.</summary>
    private static void Boss(PictureLibrary pictures, string name, Action<ArtCanvas> paint)
    {
        var (w, h) = Px(name);
        var pic = pictures.PaintArt(name, w, h, p =>
        {
            paint(p);
            p.Outline(Ink, 3f);
        });
        var flash = new Picture(FlashOf(name), w, h, pic.Scale);
        var src = pic.Pixels;
        var dst = flash.Pixels;
        for (var i = 0; i < dst.Length; i += 4)
        {
            dst[i] = dst[i + 1] = 255;
            dst[i + 2] = 240;
            dst[i + 3] = (byte)(src[i + 3] * 0.85f);
        }
        pictures.Add(flash);
    }

    // A round white hen, red comb and wattle, with a beak cannon and two short barrels under it.
    private static void PaintHen(PictureLibrary pictures) => Boss(pictures, Hen, p =>
    {
        float w = p.Width, h = p.Height, cx = w / 2;
        var body = Sdf.Ellipse(cx, h * 0.52f, w * 0.44f, h * 0.38f);
        p.Draw(Sdf.Ellipse(cx - w * 0.36f, h * 0.5f, w * 0.12f, h * 0.22f).Union(Sdf.Ellipse(cx + w * 0.36f, h * 0.5f, w * 0.12f, h * 0.22f)), new Rgba(214, 208, 230));
        p.Draw(body, new Rgba(250, 248, 240));
        p.Draw(body.Intersect(Sdf.Box(cx, h * 0.82f, w, h * 0.14f)), new Rgba(214, 206, 228));
        p.Draw(Sdf.Ellipse(cx, h * 0.62f, w * 0.22f, h * 0.18f), new Rgba(255, 238, 214));
        p.Draw(Sdf.Circle(cx - w * 0.12f, h * 0.16f, w * 0.07f).Union(Sdf.Circle(cx, h * 0.11f, w * 0.08f)).Union(Sdf.Circle(cx + w * 0.12f, h * 0.16f, w * 0.07f)), new Rgba(232, 44, 58));
        Eyes(p, cx, h * 0.36f, w * 0.13f, w * 0.06f, new Rgba(40, 24, 60));
        p.Draw(Sdf.Polygon(new(cx - w * 0.07f, h * 0.44f), new(cx + w * 0.07f, h * 0.44f), new(cx, h * 0.56f)), new Rgba(255, 170, 40));
        p.Draw(Sdf.Ellipse(cx, h * 0.6f, w * 0.04f, h * 0.05f), new Rgba(220, 40, 54));
    });

    // A tall red rooster: green-black tail plumes, a big orange comb, armour on the chest.
    private static void PaintRooster(PictureLibrary pictures) => Boss(pictures, Rooster, p =>
    {
        float w = p.Width, h = p.Height, cx = w / 2;
        for (var i = -2; i <= 2; i++)
            p.Draw(Sdf.Capsule(cx, h * 0.45f, cx + i * w * 0.19f, h * 0.06f, w * 0.06f), i % 2 == 0 ? new Rgba(30, 120, 90) : new Rgba(24, 70, 80));
        var body = Sdf.Egg(cx, h * 0.5f, w * 0.32f, h * 0.3f, h * 0.34f);
        p.Draw(body, new Rgba(196, 44, 40));
        p.Draw(body.Intersect(Sdf.Box(cx, h * 0.75f, w, h * 0.1f)), new Rgba(140, 28, 40));
        p.Draw(Sdf.Box(cx, h * 0.62f, w * 0.18f, h * 0.12f, 8f), new Rgba(120, 126, 150));
        p.Draw(Sdf.Box(cx, h * 0.62f, w * 0.12f, h * 0.07f, 5f), new Rgba(178, 184, 206));
        p.Draw(Sdf.Star(cx, h * 0.2f, w * 0.16f, w * 0.08f, 5), new Rgba(255, 140, 20));
        Eyes(p, cx, h * 0.34f, w * 0.11f, w * 0.045f, new Rgba(255, 220, 40));
        p.Draw(Sdf.Polygon(new(cx - w * 0.06f, h * 0.4f), new(cx + w * 0.06f, h * 0.4f), new(cx, h * 0.5f)), new Rgba(255, 200, 50));
        // Shoulder barrels, matching the side guns.
        p.Draw(Sdf.Circle(cx - w * 0.29f, h * 0.9f, w * 0.07f).Union(Sdf.Circle(cx + w * 0.29f, h * 0.9f, w * 0.07f)), new Rgba(90, 92, 112));
    });

    // A wide steel fortress: a hull with four side turrets, cyan lights and a hen's head on top.
    private static void PaintFortress(PictureLibrary pictures) => Boss(pictures, Fortress, p =>
    {
        float w = p.Width, h = p.Height, cx = w / 2;
        var hull = Sdf.Polygon(new(w * 0.04f, h * 0.45f), new(w * 0.2f, h * 0.25f), new(w * 0.8f, h * 0.25f), new(w * 0.96f, h * 0.45f),
            new(w * 0.9f, h * 0.8f), new(w * 0.1f, h * 0.8f)).Grow(3f);
        p.Draw(hull, new Rgba(108, 116, 138));
        p.Draw(hull.Intersect(Sdf.Box(cx, h * 0.74f, w, h * 0.08f)), new Rgba(70, 76, 98));
        p.Draw(Sdf.Box(cx, h * 0.42f, w * 0.34f, h * 0.06f, 4f), new Rgba(150, 158, 180));
        for (var i = 0; i < 6; i++)
            p.Draw(Sdf.Circle(w * (0.22f + i * 0.112f), h * 0.58f, h * 0.035f), new Rgba(70, 230, 240));
        foreach (var x in new[] { 0.08f, 0.17f, 0.83f, 0.92f })
            p.Draw(Sdf.Box(w * x, h * 0.82f, w * 0.035f, h * 0.09f, 4f), new Rgba(80, 84, 104));
        var head = Sdf.Ellipse(cx, h * 0.2f, w * 0.1f, h * 0.17f);
        p.Draw(head, new Rgba(250, 248, 240));
        p.Draw(Sdf.Circle(cx, h * 0.05f, w * 0.035f), new Rgba(232, 44, 58));
        Eyes(p, cx, h * 0.18f, w * 0.04f, w * 0.018f, new Rgba(240, 40, 40));
    });

    // A small purple egg pod with a single yellow eye and three nozzles.
    private static void PaintPod(PictureLibrary pictures) => Boss(pictures, Pod, p =>
    {
        float w = p.Width, h = p.Height, cx = w / 2;
        p.Draw(Sdf.Capsule(cx - w * 0.3f, h * 0.62f, cx - w * 0.46f, h * 0.86f, w * 0.05f).Union(Sdf.Capsule(cx + w * 0.3f, h * 0.62f, cx + w * 0.46f, h * 0.86f, w * 0.05f)), new Rgba(90, 40, 110));
        var shell = Sdf.Egg(cx, h * 0.5f, w * 0.38f, h * 0.42f, h * 0.36f);
        p.Draw(shell, new Rgba(150, 60, 190));
        p.Draw(shell.Intersect(Sdf.Box(cx, h * 0.8f, w, h * 0.08f)), new Rgba(104, 40, 140));
        p.Draw(Sdf.Capsule(cx - w * 0.3f, h * 0.44f, cx + w * 0.3f, h * 0.44f, h * 0.035f), new Rgba(230, 120, 240));
        p.Draw(Sdf.Circle(cx, h * 0.42f, w * 0.16f), new Rgba(255, 230, 60));
        p.Draw(Sdf.Circle(cx, h * 0.43f, w * 0.07f), new Rgba(40, 20, 50));
        p.Draw(Sdf.Circle(cx - w * 0.04f, h * 0.38f, w * 0.025f), new Rgba(255, 255, 255));
    });

    private static void Eyes(ArtCanvas p, float cx, float y, float apart, float r, Rgba pupil)
    {
        p.Draw(Sdf.Circle(cx - apart, y, r * 1.5f).Union(Sdf.Circle(cx + apart, y, r * 1.5f)), new Rgba(255, 255, 255));
        p.Draw(Sdf.Circle(cx - apart, y + r * 0.3f, r).Union(Sdf.Circle(cx + apart, y + r * 0.3f, r)), pupil);
        // Angry brows.
        p.Draw(Sdf.Capsule(cx - apart * 1.7f, y - r * 2.4f, cx - apart * 0.4f, y - r * 1.4f, r * 0.4f)
            .Union(Sdf.Capsule(cx + apart * 1.7f, y - r * 2.4f, cx + apart * 0.4f, y - r * 1.4f, r * 0.4f)), new Rgba(40, 24, 60));
    }

    // A dark barrel pointing down, a hot glow at the muzzle.
    private static void PaintGun(PictureLibrary pictures)
    {
        var (w, h) = Px(Gun);
        pictures.PaintArt(Gun, w, h, p =>
        {
            p.Draw(Sdf.Box(w / 2f, h * 0.42f, w * 0.3f, h * 0.38f, 3f), new Rgba(64, 66, 84));
            p.Draw(Sdf.Box(w / 2f - w * 0.1f, h * 0.4f, w * 0.07f, h * 0.32f, 2f), new Rgba(130, 134, 160));
            p.Draw(Sdf.Circle(w / 2f, h * 0.84f, w * 0.22f), new Rgba(255, 150, 60));
            p.Outline(Ink, 1.5f);
        });
    }

    // One puff: four overlapping ovals, faint white, on a see-through picture just its size.
    private static void PaintClouds(PictureLibrary pictures)
    {
        // The ovals keep one clear pixel to every edge, so no edge of the picture shows, and
        // no more: software GL blends every pixel of a cloud's quad, clear or not, and the
        // clouds cross most of the field each frame.
        pictures.Paint(CloudPuff, 60, 26, p =>
        {
            p.Clear(Rgba.Clear);
            var c = new Rgba(255, 255, 255, 46);
            for (var k = 0; k < 4; k++)
                p.Ellipse(18f + k * 10f, 11f + (k % 2) * 4f, 17f - 2f * k, 10f, c);
        });
    }

    /// <summary>Where entry <paramref name="i"/> of a scattered layer lies on its tile, x and y in [0, 1).</summary>
    public static (float X, float Y) Scatter(int i, int saltX, int saltY) => (Hash(i, saltX), Hash(i, saltY));

    /// <summary>A speck's brightness and size in [0, 1), fixed per entry.</summary>
    public static (float Alpha, float Size) SpeckLook(int i) => (Hash(i, 6), Hash(i, 5));

    /// <summary>A fixed scatter in [0, 1) for entry i: the same layers on every start.</summary>
    private static float Hash(int i, int salt)
    {
        var h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777216f;
    }

    private static void PaintSpecks(PictureLibrary pictures)
    {
        pictures.Paint(Speck, 8, 8, p =>
        {
            p.Clear(Rgba.Clear);
            p.Circle(4f, 4f, 3.2f, new Rgba(255, 255, 240));
        });
    }
}
