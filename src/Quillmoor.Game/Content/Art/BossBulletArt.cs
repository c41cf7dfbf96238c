using System.Collections.ObjectModel;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Content.Art;

/// <summary>
/// The boss's bullets. They must read at a glance against the night-blue and magenta sky and
/// never be taken for the formation's eggs (white, brown, gold ovals) or the red homing shot: a
/// lime-green plasma dart (small or large), a hot-pink needle and a pink orb ringed in gold, each with a white-hot core, a dark rim and a
/// point at the top, which the game turns to face the flight.
/// </summary>
public static class BossBulletArt
{
    public const string Dart = "boss_bullet_dart";
    public const string Needle = "boss_bullet_needle";
    public const string Orb = "boss_bullet_orb";

    /// <summary>A gun port on a boss: where its bullets come from, a spinning ring with a green eye.</summary>
    public const string Muzzle = "boss_gun_muzzle";

    /// <summary>The size each picture is shown at, in world units.</summary>
    public static readonly ReadOnlyDictionary<string, Vector2> WorldSize = new Dictionary<string, Vector2>
    {
        [Dart] = new(0.26f, 0.36f),
        [Needle] = new(0.2f, 0.44f),
        [Orb] = new(0.36f, 0.36f),
        [Muzzle] = new(0.3f, 0.3f),
    }.AsReadOnly();

    private static readonly Rgba Ink = new(20, 16, 40);

    public static void Paint(PictureLibrary pictures)
    {
        PaintDart(pictures);
        PaintNeedle(pictures);
        PaintOrb(pictures);
        PaintMuzzle(pictures);
    }

    private static void PaintOrb(PictureLibrary pictures) =>
        pictures.PaintArt(Orb, 56, 56, p =>
        {
            const float c = 28f;
            p.Glow(Sdf.Circle(c, c, 15f), new Rgba(255, 120, 230, 170), 11f, 1.5f);
            p.Draw(Sdf.Circle(c, c, 17f), Ink);
            p.Draw(Sdf.Circle(c, c, 15f), (x, y) => Rgba.Lerp(new Rgba(255, 236, 255), new Rgba(220, 40, 190), MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / 15f));
            p.Draw(Sdf.Circle(c, c, 15f).Rim(2f), new Rgba(255, 200, 90));
            p.Draw(Sdf.Circle(c - 5f, c - 6f, 3.5f), new Rgba(255, 255, 255, 230), 1.5f);
        });

    private static void PaintMuzzle(PictureLibrary pictures) =>
        pictures.PaintArt(Muzzle, 48, 48, p =>
        {
            const float c = 24f;
            p.Draw(Sdf.Star(c, c, 21f, 15f, 6), Ink);
            p.Draw(Sdf.Star(c, c, 19f, 13.5f, 6), new Rgba(120, 110, 150));
            p.Draw(Sdf.Circle(c, c, 11f), Ink);
            p.Glow(Sdf.Circle(c, c, 5f), new Rgba(150, 255, 80, 230), 5f, 1.5f);
            p.Draw(Sdf.Circle(c, c, 4.5f), new Rgba(230, 255, 200));
            // A notch, so the spin shows.
            p.Draw(Sdf.Circle(c, c - 16f, 2.5f), new Rgba(230, 220, 255));
        });

    private static void PaintDart(PictureLibrary pictures) =>
        pictures.PaintArt(Dart, 52, 72, p =>
        {
            const float cx = 26f, cy = 28f;
            // Faint trail behind (below); the tip leads.
            p.Glow(Sdf.Tapered(cx, cy, 11f, cx, 66f, 1.5f), new Rgba(120, 255, 90, 90), 4f);
            p.Glow(Sdf.Circle(cx, cy, 13f), new Rgba(150, 255, 80, 200), 9f, 1.4f);
            var body = Sdf.Tapered(cx, cy + 2f, 12f, cx, 6f, 3f);
            p.Draw(body.Grow(2.2f), Ink);
            p.Draw(body, (x, y) => Rgba.Lerp(new Rgba(220, 255, 150), new Rgba(60, 200, 40), MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / 14f));
            p.Draw(Sdf.Tapered(cx, cy + 1f, 6f, cx, 12f, 1.5f), new Rgba(255, 255, 235));
            p.Draw(Sdf.Circle(cx - 4f, cy - 3f, 2f), new Rgba(255, 255, 255, 230), 1.5f);
        });

    private static void PaintNeedle(PictureLibrary pictures) =>
        pictures.PaintArt(Needle, 32, 80, p =>
        {
            const float cx = 16f;
            p.Glow(Sdf.Tapered(cx, 30f, 7f, cx, 76f, 1f), new Rgba(255, 90, 210, 150), 5f);
            p.Glow(Sdf.Tapered(cx, 34f, 8f, cx, 5f, 2f), new Rgba(255, 120, 230, 200), 6f, 1.5f);
            var body = Sdf.Tapered(cx, 34f, 8f, cx, 5f, 2f);
            p.Draw(body.Grow(2f), Ink);
            p.Draw(body, (x, y) => Rgba.Lerp(new Rgba(255, 220, 250), new Rgba(255, 60, 190), (y - 5f) / 38f));
            p.Draw(Sdf.Tapered(cx, 32f, 4.5f, cx, 9f, 1.2f), new Rgba(255, 252, 255));
        });
}
