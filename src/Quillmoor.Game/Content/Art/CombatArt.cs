using System.Collections.ObjectModel;
using System.Numerics;
using System.Runtime.CompilerServices;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using static Quillmoor.Game.Content.Art.CombatArtNames;

namespace Quillmoor.Game.Content.Art;

/// <summary>
/// The pictures of the fight: chickens and their flap frames, eggs and enemy shots, the ship's
/// bullets, the rocket and its blast, the pickups and the small effect sprites. Pictures are
/// painted at about twice their size on screen (96 px per world unit) and keep the aspect of the
/// size they are shown at; those sizes are in <see cref="WorldSize"/>.
/// </summary>
public static class CombatArt
{
    /// <summary>
    /// The size in world units each sprite is meant to be shown at (its picture has the same
    /// aspect), for the templates that show it.
    /// </summary>
    public static readonly ReadOnlyDictionary<string, Vector2> WorldSize = new Dictionary<string, Vector2>
    {
        [ChickenPlainUp] = new(0.7f, 0.6f), [ChickenPlainMid] = new(0.7f, 0.6f), [ChickenPlainDown] = new(0.7f, 0.6f),
        [ChickenItemUp] = new(0.7f, 0.6f), [ChickenItemMid] = new(0.7f, 0.6f), [ChickenItemDown] = new(0.7f, 0.6f),
        [ChickenShooterUp] = new(0.7f, 0.6f), [ChickenShooterMid] = new(0.7f, 0.6f), [ChickenShooterDown] = new(0.7f, 0.6f),
        [Stone] = new(0.7f, 0.6f), [HitFlash] = new(0.7f, 0.6f),
        [EggWhite] = new(0.22f, 0.28f), [EggBrown] = new(0.22f, 0.28f), [EggGolden] = new(0.22f, 0.28f),
        [HomingShot] = new(0.3f, 0.4f),
        [BulletStyle1] = new(0.08f, 0.3f), [BulletStyle2] = new(0.08f, 0.45f),
        [BulletStyle3A] = new(0.18f, 0.25f), [BulletStyle3B] = new(0.24f, 0.33f), [BulletStyle3C] = new(0.31f, 0.43f), [BulletStyle3D] = new(0.4f, 0.56f),
        [BulletStyle4A] = new(0.14f, 0.2f), [BulletStyle4B] = new(0.2f, 0.28f), [BulletStyle4C] = new(0.28f, 0.39f), [BulletStyle4D] = new(0.36f, 0.5f),
        [Rocket] = new(0.35f, 0.8f), [RocketFlame] = new(0.2f, 0.4f), [Blast] = new(3f, 3f),
        [PickupStyle1] = new(0.5f, 0.5f), [PickupStyle2] = new(0.5f, 0.5f), [PickupStyle3] = new(0.5f, 0.5f),
        [PickupStyle4] = new(0.5f, 0.5f), [PickupLevelUp] = new(0.5f, 0.5f), [PickupPower] = new(0.5f, 0.5f),
        [Feather] = new(0.2f, 0.2f), [Spark] = new(0.15f, 0.15f), [Smoke] = new(0.4f, 0.4f), [Debris] = new(0.15f, 0.15f), [Ring] = new(0.6f, 0.6f),
    }.AsReadOnly();

    private static readonly Rgba Ink = new(34, 20, 56);
    private const float InkWidth = 2.6f;

    private enum Wing { Up, Mid, Down }

    private sealed record Look(Rgba Body, Rgba Shadow, Rgba Light, Rgba Belly, Rgba WingTop, Rgba WingUnder, Rgba Comb, Rgba CombShadow, Rgba Beak, Rgba Pupil);

    private static readonly Look Plain = new(
        Body: new(252, 250, 244), Shadow: new(206, 200, 226), Light: new(255, 255, 255), Belly: new(255, 244, 222),
        WingTop: new(244, 240, 236), WingUnder: new(196, 190, 220), Comb: new(236, 52, 60), CombShadow: new(176, 28, 52),
        Beak: new(255, 176, 40), Pupil: new(30, 22, 48));

    private static readonly Look Item = new(
        Body: new(255, 206, 62), Shadow: new(226, 142, 40), Light: new(255, 246, 178), Belly: new(255, 226, 120),
        WingTop: new(255, 196, 58), WingUnder: new(222, 132, 40), Comb: new(236, 52, 60), CombShadow: new(176, 28, 52),
        Beak: new(255, 136, 36), Pupil: new(30, 22, 48));

    private static readonly Look Shooter = new(
        Body: new(190, 48, 100), Shadow: new(124, 30, 90), Light: new(236, 110, 156), Belly: new(212, 84, 128),
        WingTop: new(176, 44, 104), WingUnder: new(108, 28, 88), Comb: new(255, 150, 30), CombShadow: new(214, 88, 20),
        Beak: new(255, 196, 50), Pupil: new(226, 24, 36));

    /// <summary>
    /// Paints every combat picture into <paramref name="pictures"/>. The groups of pictures do
    /// not depend on each other, so they are painted side by side, each into a library of its
    /// own, and then added in one fixed order: the same pictures whichever group ends first, and
    /// nothing runs on once this returns.
    /// </summary>
    public static void Paint(PictureLibrary pictures)
    {
        Action<PictureLibrary>[] groups =
        [
            static l => PaintHitFlash(l, PaintChickenKind(l, Plain, ChickenPlainUp, ChickenPlainMid, ChickenPlainDown)),
            static l => PaintChickenKind(l, Item, ChickenItemUp, ChickenItemMid, ChickenItemDown),
            static l => PaintChickenKind(l, Shooter, ChickenShooterUp, ChickenShooterMid, ChickenShooterDown),
            PaintStone, PaintEggs, PaintHomingShot, PaintBullets, PaintRocket, PaintBlast, PaintPickups, PaintEffects,
        ];
        var painted = new PictureLibrary[groups.Length];
        Parallel.For(0, groups.Length, i => painted[i] = PaintGroup(groups[i]));
        foreach (var group in painted)
            foreach (var picture in group.All)
                pictures.Add(picture);
    }

    private static PictureLibrary PaintGroup(Action<PictureLibrary> paint)
    {
        var library = new PictureLibrary();
        paint(library);
        return library;
    }

    /// <summary>Paints, then rings what was painted with the dark outline all sprites share.</summary>
    private static Picture Inked(PictureLibrary pictures, string name, int w, int h, Action<ArtCanvas> paint, float width = InkWidth) =>
        pictures.PaintArt(name, w, h, p =>
        {
            paint(p);
            p.Outline(Ink, width);
        });

    private static Func<float, float, Rgba> Vertical(float y0, Rgba top, float y1, Rgba bottom) =>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, y) => Rgba.Lerp(top, bottom, (y - y0) / (y1 - y0));

    private static Func<float, float, Rgba> Radial(float cx, float cy, float r, Rgba inner, Rgba outer) =>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Rgba.Lerp(inner, outer, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);

    // ---- chickens ------------------------------------------------------------------------------

    private const int ChickenW = 112, ChickenH = 96;

    /// <summary>The three flap frames of one kind of chicken; returns the mid frame.</summary>
    private static Picture PaintChickenKind(PictureLibrary pictures, Look look, string up, string mid, string down)
    {
        // The body is the same in every frame; only the wings move.
        var body = new Picture("chicken_body", ChickenW, ChickenH, pictures.Scale);
        PaintChickenBody(new ArtCanvas(body), look);
        Inked(pictures, up, ChickenW, ChickenH, p => { PaintWings(p, look, Wing.Up); p.Over(body); });
        var m = Inked(pictures, mid, ChickenW, ChickenH, p => { PaintWings(p, look, Wing.Mid); p.Over(body); });
        Inked(pictures, down, ChickenW, ChickenH, p => { PaintWings(p, look, Wing.Down); p.Over(body); });
        return m;
    }

    /// <summary>Both wings, hinged at the shoulders: the right one painted, the left its mirror image.</summary>
    private static void PaintWings(ArtCanvas p, Look look, Wing wing)
    {
        var angle = wing switch { Wing.Up => -38f, Wing.Mid => 6f, _ => 44f };
        var at = new Vector2(ChickenW / 2f + 20f, wing == Wing.Up ? 54f : 56f);
        var shape = WingShape().Place(at.X, at.Y, angle);
        p.Draw(shape, look.WingTop);
        p.Draw(shape.Intersect(WingUnderside().Place(at.X, at.Y, angle)), look.WingUnder);
        foreach (var (u, v) in new[] { (21f, -1.2f), (20f, 5.6f) })
            p.Draw(Sdf.Capsule(u - 7f, v * 0.7f, u + 4f, v, 0.8f).Place(at.X, at.Y, angle), look.WingUnder);
        p.MirrorRightToLeft();
    }

    private static void PaintChickenBody(ArtCanvas p, Look look)
    {
        const float cx = ChickenW / 2f;

        // Feet dangling under the body.
        foreach (var side in new[] { -1f, 1f })
        {
            var fx = cx + side * 11f;
            p.Draw(Sdf.Capsule(fx, 80f, fx, 86f, 2.2f), look.Beak);
            for (var k = -1; k <= 1; k++)
                p.Draw(Sdf.Capsule(fx, 86f, fx + k * 4.5f, 91.5f, 2f), look.Beak);
        }

        // Comb peeking over the head.
        var comb = Sdf.Circle(cx - 8f, 17f, 6f).Union(Sdf.Circle(cx, 12.5f, 7.5f)).Union(Sdf.Circle(cx + 8f, 17f, 6f));
        p.Draw(comb, look.Comb);
        p.Draw(comb.Intersect(Sdf.Box(cx, 20f, 20f, 4f)), look.CombShadow);

        // Head and body melted into one round shape, shaded from the top left.
        var body = Sdf.Ellipse(cx, 61f, 28f, 26f).SmoothUnion(Sdf.Circle(cx, 35f, 19f), 10f);
        p.Draw(body, look.Body);
        p.Draw(body.Subtract(body.Shift(-5f, -4f)), look.Shadow, 2.5f);
        p.Draw(Oval(cx - 9f, 24f, 6f, 3.5f, -30f), look.Light.WithAlpha(200), 1.5f);
        p.Draw(Sdf.Ellipse(cx - 18f, 56f, 4f, 8f), look.Light.WithAlpha(150), 2f);

        if (look == Item) PaintGift(p, cx);
        else if (look == Shooter) PaintCannon(p, cx, look);
        else p.Draw(Sdf.Ellipse(cx, 68f, 16f, 13f), look.Belly.WithAlpha(220), 3f);

        // Face.
        foreach (var side in new[] { -1f, 1f })
        {
            var ex = cx + side * 7.5f;
            p.Draw(Sdf.Ellipse(cx + side * 13f, 42f, 4.5f, 2.6f), new Rgba(255, 110, 140, 120), 1.5f);
            p.Draw(Sdf.Ellipse(ex, 32f, 6.8f, 7.8f), Ink);
            p.Draw(Sdf.Ellipse(ex, 32f, 5.3f, 6.3f), Rgba.White);
            p.Draw(Sdf.Circle(ex - side * 1.2f, 33.5f, 3.4f), look.Pupil);
            if (look == Shooter) p.Draw(Sdf.Circle(ex - side * 1.2f, 33.5f, 1.5f), Ink);
            p.Draw(Sdf.Circle(ex - side * 0.2f, 31.6f, 1.3f), Rgba.White);
            if (look == Shooter)
                p.Draw(Sdf.Capsule(cx + side * 15f, 22.5f, cx + side * 3f, 27.5f, 2.4f), Ink);
        }
        var beak = Sdf.Polygon(new(cx - 6f, 40f), new(cx + 6f, 40f), new(cx, 47f));
        p.Draw(beak.Grow(2.8f), Ink);
        p.Draw(beak.Grow(1.4f), look.Beak);
        p.Draw(beak.Grow(1.4f).Intersect(Sdf.Box(cx, 38f, 10f, 3.2f)), Rgba.Lerp(look.Beak, Rgba.White, 0.45f));
        p.Draw(Sdf.Tapered(cx, 52f, 3f, cx, 49f, 1.5f), look.Comb);
    }

    private static Sdf WingShape() =>
        // A rounded root and three flight feathers fanning out at the tip.
        Sdf.Ellipse(11f, 0f, 12f, 8.5f)
            .SmoothUnion(Sdf.Tapered(12f, -3.5f, 5f, 29f, -5.5f, 3.3f), 3f)
            .SmoothUnion(Sdf.Tapered(12f, 1f, 5f, 30f, 2.5f, 3.3f), 3f)
            .SmoothUnion(Sdf.Tapered(10f, 5f, 4.5f, 25f, 9.5f, 3f), 3f);

    private static Sdf WingUnderside() => Sdf.Box(16f, 12f, 20f, 9f).Union(Sdf.Circle(28f, 1f, 5f));

    private static void PaintGift(ArtCanvas p, float cx)
    {
        p.Glow(Sdf.Box(cx, 68f, 10f, 9f, 3f), new Rgba(255, 255, 220, 200), 9f, 1.6f);
        var box = Sdf.Box(cx, 71f, 11f, 8.5f, 2f);
        var lid = Sdf.Box(cx, 61.5f, 13f, 3.5f, 1.5f);
        p.Draw(box.Union(lid).Grow(1.6f), Ink);
        p.Draw(box, Vertical(62f, new Rgba(250, 80, 170), 80f, new Rgba(196, 40, 140)));
        p.Draw(lid, new Rgba(255, 110, 190));
        p.Draw(Sdf.Box(cx, 70f, 2.6f, 11.5f), new Rgba(255, 240, 120));
        foreach (var side in new[] { -1f, 1f })
            p.Draw(Oval(cx + side * 4.5f, 55.5f, 4.5f, 3f, side * 25f).Rim(2.2f), new Rgba(255, 240, 120));
        p.Draw(Sdf.Circle(cx, 57f, 2.2f), new Rgba(255, 250, 190));
        p.Draw(Sdf.Star(cx + 15f, 56f, 4.5f, 1.2f, 4), Rgba.White);
        p.Draw(Sdf.Star(cx - 15f, 76f, 3.5f, 1f, 4), Rgba.White);
    }

    private static void PaintCannon(ArtCanvas p, float cx, Look look)
    {
        var barrel = Sdf.Box(cx, 80f, 5.5f, 9f, 2f);
        var mount = Sdf.Box(cx, 70f, 11f, 5f, 4f);
        p.Draw(barrel.Union(mount).Grow(1.6f), Ink);
        p.Draw(barrel, new Rgba(150, 156, 176));
        p.Draw(barrel.Intersect(Sdf.Box(cx + 4f, 80f, 2.5f, 10f)), new Rgba(100, 104, 128));
        p.Draw(Sdf.Box(cx - 2.5f, 80f, 1.2f, 7f, 1.2f), new Rgba(210, 216, 232));
        p.Draw(Sdf.Box(cx, 87.5f, 7f, 2.6f, 1.2f), new Rgba(96, 100, 124));
        p.Draw(Sdf.Ellipse(cx, 88.5f, 3.6f, 1.4f), Ink);
        p.Draw(mount, new Rgba(120, 124, 150));
        p.Draw(Sdf.Box(cx, 68.5f, 10f, 2f, 1f), new Rgba(176, 182, 204));
        foreach (var side in new[] { -6f, 0f, 6f })
            p.Draw(Sdf.Circle(cx + side, 72f, 1.3f), look.Comb);
    }

    /// <summary>A white silhouette of a chicken with a soft halo, laid over a chicken that was hit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintHitFlash(PictureLibrary pictures, Picture chicken)
    {
        var pic = new Picture(HitFlash, chicken.Width, chicken.Height, chicken.Scale);
        var src = chicken.Pixels;
        var dst = pic.Pixels;
        for (var i = 0; i < dst.Length; i += 4)
        {
            dst[i] = dst[i + 1] = dst[i + 2] = 255;
            dst[i + 3] = src[i + 3];
        }
        PaintExtras.Outline(pic, new Rgba(255, 250, 230, 110), 3f);
        pictures.Add(pic);
    }

    private static void PaintStone(PictureLibrary pictures) =>
        Inked(pictures, Stone, ChickenW, ChickenH, p =>
        {
            var rock = Sdf.Polygon(
                new(22, 40), new(36, 18), new(58, 11), new(80, 17), new(94, 34),
                new(97, 58), new(86, 80), new(62, 88), new(36, 86), new(19, 66)).Grow(4f);
            p.Draw(rock, new Rgba(138, 136, 156));
            p.Draw(rock.Intersect(Sdf.Polygon(new(10, 10), new(100, 10), new(86, 44), new(52, 50), new(14, 58))), new Rgba(172, 170, 190));
            p.Draw(rock.Intersect(Sdf.Polygon(new(36, 14), new(84, 12), new(74, 28), new(46, 32))), new Rgba(198, 196, 214));
            p.Draw(rock.Intersect(Sdf.Polygon(new(14, 70), new(46, 64), new(72, 70), new(104, 56), new(104, 100), new(10, 100))), new Rgba(100, 98, 122));
            p.Draw(rock.Subtract(rock.Shift(-4f, -4f)), new Rgba(78, 76, 100), 2f);
            var crack = new Rgba(58, 54, 80);
            p.Draw(Sdf.Capsule(60, 30, 66, 44, 1.3f).Union(Sdf.Capsule(66, 44, 61, 56, 1.3f)).Union(Sdf.Capsule(66, 44, 76, 50, 1.1f)), crack);
            p.Draw(Sdf.Capsule(32, 56, 40, 62, 1.2f).Union(Sdf.Capsule(40, 62, 38, 72, 1.1f)), crack);
            foreach (var (x, y, r) in new[] { (44f, 44f, 2.2f), (78f, 64f, 2.6f), (52f, 74f, 1.8f), (30f, 36f, 1.6f), (84f, 40f, 1.8f) })
            {
                p.Draw(Sdf.Circle(x, y, r), new Rgba(96, 94, 118));
                p.Draw(Sdf.Circle(x - 0.6f, y - 0.8f, r * 0.55f), new Rgba(200, 198, 216, 160));
            }
            p.Draw(Sdf.Ellipse(42, 26, 7, 3.2f), new Rgba(236, 236, 248, 170), 1.6f);
        });

    // ---- enemy fire ----------------------------------------------------------------------------

    private static void PaintEggs(PictureLibrary pictures)
    {
        PaintEgg(pictures, EggWhite, new(252, 250, 242), new(204, 198, 226), false, false);
        PaintEgg(pictures, EggBrown, new(214, 142, 84), new(158, 92, 60), true, false);
        PaintEgg(pictures, EggGolden, new(255, 210, 56), new(220, 132, 24), false, true);
    }

    private static void PaintEgg(PictureLibrary pictures, string name, Rgba body, Rgba shadow, bool speckled, bool shiny) =>
        Inked(pictures, name, 44, 56, p =>
        {
            var egg = Sdf.Egg(22f, 31f, 17f, 25f, 20f);
            p.Draw(egg, body);
            p.Draw(egg.Subtract(egg.Shift(-3.5f, -3.5f)), shadow, 2.5f);
            if (speckled)
                foreach (var (x, y, r) in new[] { (14f, 24f, 1.6f), (27f, 16f, 1.3f), (30f, 36f, 1.8f), (18f, 42f, 1.3f), (24f, 28f, 1.1f), (11f, 33f, 1.1f) })
                    p.Draw(Sdf.Circle(x, y, r), new Rgba(150, 86, 52));
            if (shiny)
            {
                p.Draw(egg.Rim(3f).Intersect(Sdf.Box(10f, 20f, 12f, 18f)), new Rgba(255, 250, 200, 200), 2f);
                p.Draw(Sdf.Star(30f, 20f, 7f, 1.6f, 4), Rgba.White);
                p.Draw(Sdf.Star(14f, 40f, 4f, 1.1f, 4), new Rgba(255, 255, 255, 220));
            }
            p.Draw(Oval(14f, 19f, 3.6f, 6.5f, 25f), new Rgba(255, 255, 255, shiny ? (byte)240 : (byte)210), 1.5f);
        });

    private static void PaintHomingShot(PictureLibrary pictures) =>
        pictures.PaintArt(HomingShot, 54, 72, p =>
        {
            const float cx = 27f, cy = 24f;
            // The tail trails behind (down); the game turns the shot so its top faces the ship.
            p.Glow(Sdf.Tapered(cx, cy, 13f, cx, 66f, 2f), new Rgba(255, 40, 60, 120), 5f);
            p.Draw(Sdf.Tapered(cx, cy, 12f, cx, 68f, 1.5f), Vertical(cy, new Rgba(255, 60, 70, 240), 68f, new Rgba(150, 10, 60, 0)), 1.5f);
            p.Draw(Sdf.Tapered(cx, cy, 7f, cx, 56f, 1f), Vertical(cy, new Rgba(255, 210, 130, 230), 56f, new Rgba(255, 60, 60, 0)), 1.5f);
            p.Glow(Sdf.Circle(cx, cy, 15f), new Rgba(255, 30, 60, 170), 10f, 1.6f);
            p.Draw(Sdf.Star(cx, cy, 21f, 13.5f, 10, -72f), new Rgba(110, 6, 36));
            p.Draw(Sdf.Star(cx, cy, 19f, 12.5f, 10, -72f), new Rgba(214, 24, 54));
            p.Draw(Sdf.Circle(cx, cy, 13.5f), Radial(cx - 3f, cy - 4f, 16f, new Rgba(255, 236, 190), new Rgba(230, 24, 44)));
            // A slit of an eye, glaring at the ship.
            p.Draw(Sdf.Ellipse(cx, cy + 1f, 9f, 4f), new Rgba(80, 0, 24));
            p.Draw(Sdf.Ellipse(cx, cy + 1f, 2.4f, 3.4f), new Rgba(255, 250, 150));
            p.Draw(Sdf.Capsule(cx - 10f, cy - 6f, cx - 2f, cy - 3f, 1.6f).Union(Sdf.Capsule(cx + 10f, cy - 6f, cx + 2f, cy - 3f, 1.6f)), new Rgba(80, 0, 24));
            p.Draw(Sdf.Circle(cx - 5.5f, cy - 8f, 2.2f), new Rgba(255, 255, 255, 220), 1.5f);
        });

    // ---- the ship's bullets ---------------------------------------------------------------------

    private static void PaintBullets(PictureLibrary pictures)
    {
        pictures.PaintArt(BulletStyle1, 16, 60, p =>
        {
            var needle = Sdf.Tapered(8f, 4f, 0.6f, 8f, 20f, 4.2f).Union(Sdf.Tapered(8f, 20f, 4.2f, 8f, 57f, 0.8f));
            p.Glow(needle, new Rgba(255, 210, 50, 190), 4f, 1.3f);
            p.Draw(needle, Vertical(4f, new Rgba(255, 250, 200), 57f, new Rgba(255, 170, 20, 160)));
            p.Draw(Sdf.Tapered(8f, 8f, 0.6f, 8f, 20f, 1.8f).Union(Sdf.Tapered(8f, 20f, 1.8f, 8f, 42f, 0.4f)), Rgba.White);
        });

        pictures.PaintArt(BulletStyle2, 16, 88, p =>
        {
            var bolt = Sdf.Capsule(8f, 8f, 8f, 80f, 4.6f);
            p.Glow(bolt, new Rgba(40, 200, 255, 150), 3.2f, 1.3f);
            p.Draw(bolt, Vertical(8f, new Rgba(120, 240, 255), 80f, new Rgba(30, 150, 255, 200)));
            p.Draw(Sdf.Capsule(8f, 9f, 8f, 72f, 2.1f), Rgba.White);
            p.Draw(Sdf.Circle(8f, 10f, 3.2f), Rgba.White, 1.5f);
        });

        string[] fire = [BulletStyle3A, BulletStyle3B, BulletStyle3C, BulletStyle3D];
        string[] plasma = [BulletStyle4A, BulletStyle4B, BulletStyle4C, BulletStyle4D];
        for (var level = 0; level < 4; level++)
        {
            var lv = level;
            var fs = WorldSize[fire[level]] * 180f;
            pictures.PaintArt(fire[level], (int)MathF.Round(fs.X), (int)MathF.Round(fs.Y), p => PaintFireball(p, lv));
            var ps = WorldSize[plasma[level]] * 180f;
            pictures.PaintArt(plasma[level], (int)MathF.Round(ps.X), (int)MathF.Round(ps.Y), p => PaintPlasma(p, lv));
        }
    }

    /// <summary>A fireball flying up, its flames trailing down; hotter and busier with each level.</summary>
    private static void PaintFireball(ArtCanvas p, int level)
    {
        float w = p.Width, h = p.Height, cx = w / 2f;
        var r = w * 0.34f;
        var cy = w * 0.46f;
        var pad = w * 0.1f;
        var tail = h - pad * 1.6f;
        var outer = Sdf.Tapered(cx, cy, r, cx, tail, r * 0.12f);
        if (level >= 1)
            foreach (var side in new[] { -1f, 1f })
                outer = outer.SmoothUnion(Sdf.Tapered(cx + side * r * 0.5f, cy + r * 0.2f, r * 0.5f,
                    cx + side * r * 0.85f, cy + (tail - cy) * (side < 0 ? 0.72f : 0.6f), r * 0.08f), r * 0.3f);
        p.Glow(outer, new Rgba(255, 70, 20, (byte)(90 + level * 30)), pad * 0.95f, 1.6f);
        p.Draw(outer, Vertical(cy - r, new Rgba(255, 120, 30), h, new Rgba(210, 30, 20, 60)), 1.2f);
        var mid = Sdf.Tapered(cx, cy + r * 0.05f, r * 0.78f, cx, tail - r * 0.5f, r * 0.1f);
        p.Draw(mid, Vertical(cy - r, new Rgba(255, 190, 50), tail, new Rgba(255, 110, 20, 80)), 1.2f);
        var hot = Sdf.Tapered(cx, cy + r * 0.1f, r * 0.5f, cx, cy + r * (1.2f + level * 0.25f), r * 0.08f);
        p.Draw(hot, new Rgba(255, 236, 120), 1.2f);
        if (level >= 2) p.Draw(Sdf.Circle(cx, cy + r * 0.05f, r * (0.18f + level * 0.06f)), new Rgba(255, 255, 235), 1.5f);
        if (level >= 3)
            foreach (var (dx, dy) in new[] { (-1.05f, 1.55f), (1.0f, 1.35f), (-0.55f, 2.05f) })
                p.Draw(Sdf.Circle(cx + dx * r, cy + dy * r, r * 0.1f), new Rgba(255, 220, 90, 230), 1.2f);
    }

    /// <summary>A plasma diamond in a violet shell; later levels add side prongs and a crackling ring.</summary>
    private static void PaintPlasma(ArtCanvas p, int level)
    {
        float w = p.Width, h = p.Height, cx = w / 2f, cy = h * 0.46f;
        var hw = w * 0.3f;
        var hh = h * 0.36f;
        var pad = w * 0.14f;
        var diamond = Sdf.Polygon(new(cx, cy - hh), new(cx + hw, cy), new(cx, cy + hh), new(cx - hw, cy));
        var shell = diamond.Grow(w * 0.07f);
        if (level >= 1)
            foreach (var side in new[] { -1f, 1f })
                shell = shell.Union(Sdf.Polygon(
                    new(cx + side * hw * 0.6f, cy - hh * 0.1f), new(cx + side * (hw + pad * 0.25f), cy + hh * 0.32f),
                    new(cx + side * hw * 0.5f, cy + hh * 0.55f)).Grow(w * 0.035f));
        p.Glow(shell, new Rgba(160, 60, 255, (byte)(100 + level * 25)), pad * 0.85f, 1.6f);
        p.Draw(shell, new Rgba(150, 60, 240));
        p.Draw(diamond, Radial(cx, cy - hh * 0.2f, hh, new Rgba(230, 255, 200), new Rgba(60, 230, 90)));
        p.Draw(Sdf.Polygon(new(cx, cy - hh * 0.55f), new(cx + hw * 0.35f, cy), new(cx, cy + hh * 0.4f), new(cx - hw * 0.35f, cy)), new Rgba(250, 255, 240), 1.2f);
        if (level >= 2)
        {
            var ring = Sdf.Ellipse(0f, 0f, hw * 1.35f, hh * 0.28f).Rim(MathF.Max(1.4f, w * 0.035f)).Place(cx, cy + hh * 0.1f, -18f);
            p.Draw(ring.Subtract(diamond.Grow(w * 0.02f).Intersect(Sdf.Box(cx, cy - hh * 0.5f, w, hh * 0.5f))), new Rgba(200, 255, 170, 230));
        }
        if (level >= 3)
            foreach (var (dx, dy) in new[] { (-0.5f, 1.25f), (0.45f, 1.4f), (0f, 1.7f) })
                p.Draw(Sdf.Circle(cx + dx * hw, cy + dy * hh * 0.8f, w * 0.04f), new Rgba(190, 255, 170, 220), 1.2f);
    }

    // ---- rocket and blast ---------------------------------------------------------------------

    private static void PaintRocket(PictureLibrary pictures)
    {
        Inked(pictures, Rocket, 56, 128, p =>
        {
            const float cx = 28f;
            var red = new Rgba(232, 52, 64);
            var redDark = new Rgba(166, 28, 56);
            foreach (var mirror in new[] { false, true })
            {
                var fin = Sdf.Polygon(new(0, 0), new(-6, 2), new(-14, 28), new(-13, 38), new(0, 30)).Place(mirror ? cx + 9f : cx - 9f, 76f, 0f, mirror);
                p.Draw(fin, mirror ? redDark : red);
            }
            var nozzle = Sdf.Polygon(new(cx - 7f, 104f), new(cx + 7f, 104f), new(cx + 10f, 118f), new(cx - 10f, 118f));
            p.Draw(nozzle, new Rgba(110, 112, 136));
            p.Draw(nozzle.Intersect(Sdf.Box(cx + 6f, 111f, 5f, 8f)), new Rgba(76, 78, 104));
            var body = Sdf.Egg(cx, 58f, 12.5f, 52f, 48f).Intersect(Sdf.Box(cx, 58f, 14f, 48f));
            p.Draw(body, new Rgba(238, 238, 248));
            p.Draw(body.Intersect(Sdf.Box(cx + 9f, 60f, 5f, 60f)), new Rgba(190, 190, 214));
            p.Draw(body.Intersect(Sdf.Box(cx - 7f, 60f, 2f, 60f)), Rgba.White);
            var nose = body.Intersect(Sdf.Box(cx, 20f, 16f, 14f));
            p.Draw(nose, red);
            p.Draw(nose.Intersect(Sdf.Box(cx + 9f, 20f, 5f, 16f)), redDark);
            p.Draw(body.Intersect(Sdf.Box(cx, 88f, 16f, 4f)), red);
            p.Draw(body.Intersect(Sdf.Box(cx + 9f, 88f, 5f, 4f)), redDark);
            p.Draw(Sdf.Capsule(cx, 76f, cx, 118f, 1.8f).Intersect(Sdf.Box(cx, 110f, 3f, 4f)), new Rgba(60, 60, 84));
            p.Draw(Sdf.Circle(cx, 52f, 8f), new Rgba(76, 80, 110));
            p.Draw(Sdf.Circle(cx, 52f, 5.6f), Radial(cx - 2f, 50f, 7f, new Rgba(190, 250, 255), new Rgba(40, 150, 220)));
            p.Draw(Sdf.Circle(cx - 2f, 50f, 1.6f), Rgba.White);
        });

        pictures.PaintArt(RocketFlame, 40, 80, p =>
        {
            p.Glow(Sdf.Tapered(20f, 14f, 12f, 20f, 70f, 2f), new Rgba(255, 90, 20, 110), 6f, 1.5f);
            p.Draw(Sdf.Tapered(20f, 14f, 12f, 20f, 74f, 1.5f), Vertical(4f, new Rgba(255, 120, 30), 74f, new Rgba(220, 40, 20, 40)), 1.3f);
            p.Draw(Sdf.Tapered(20f, 12f, 8.5f, 20f, 58f, 1.2f), Vertical(4f, new Rgba(255, 210, 70), 58f, new Rgba(255, 130, 30, 60)), 1.3f);
            p.Draw(Sdf.Tapered(20f, 10f, 5f, 20f, 38f, 1f), new Rgba(255, 250, 220), 1.3f);
        });
    }

    /// <summary>The rocket's blast: a jagged ring of fire round a white-hot heart, with flying embers.</summary>
    private static void PaintBlast(PictureLibrary pictures) =>
        pictures.PaintArt(Blast, 192, 192, p =>
        {
            const float c = 96f, scale = 96f;
            // The ragged edge and the flame streaks depend on the angle only: look them up.
            const int bins = 720;
            var edges = new float[bins + 1];
            var streaks = new float[bins + 1];
            for (var i = 0; i <= bins; i++)
            {
                var a = (i / (float)bins * 2f - 1f) * MathF.PI;
                edges[i] = 0.74f + 0.07f * MathF.Sin(9f * a) + 0.045f * MathF.Sin(14f * a + 1.3f) + 0.03f * MathF.Sin(23f * a + 2.1f);
                streaks[i] = 0.5f + 0.5f * MathF.Sin(17f * a);
            }
            p.Shade(0, 0, 192, 192, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
            {
                var dx = (x - c) / scale;
                var dy = (y - c) / scale;
                var r2 = dx * dx + dy * dy;
                if (r2 > 1f) return Rgba.Clear;
                var r = MathF.Sqrt(r2);
                var bin = (int)((MathF.Atan2(dy, dx) / MathF.PI + 1f) * 0.5f * bins);
                var t = r / edges[bin];
                var streak = streaks[bin];
                Rgba col;
                float alpha;
                if (t < 0.32f) { col = Rgba.Lerp(new Rgba(255, 255, 240), new Rgba(255, 236, 130), t / 0.32f); alpha = 0.92f; }
                else if (t < 0.7f) { col = Rgba.Lerp(new Rgba(255, 236, 130), new Rgba(255, 150, 40), (t - 0.32f) / 0.38f); alpha = 0.95f; }
                else if (t < 1f) { col = Rgba.Lerp(new Rgba(255, 150, 40), new Rgba(220, 50, 30), (t - 0.7f) / 0.3f); alpha = 1f - 0.25f * streak * (t - 0.7f) / 0.3f; }
                else
                {
                    col = Rgba.Lerp(new Rgba(210, 44, 40), new Rgba(120, 20, 60), (t - 1f) / 0.3f);
                    alpha = MathF.Max(0f, 1f - (t - 1f) / 0.3f);
                    alpha = 0.75f * alpha * alpha;
                }
                // Soft clearing at the very edge of the picture so the corners stay empty.
                alpha *= Math.Clamp((1f - r) * 8f, 0f, 1f);
                return col.WithAlpha((byte)(alpha * 255f));
            });
            foreach (var (ang, dist, rad) in new[] { (0.3f, 0.9f, 2.6f), (1.4f, 0.86f, 2.1f), (2.3f, 0.93f, 2.4f), (3.3f, 0.88f, 2f), (4.2f, 0.92f, 2.6f), (5.2f, 0.87f, 2.1f), (5.9f, 0.95f, 1.8f) })
            {
                var (s, co) = MathF.SinCos(ang);
                var ex = c + co * dist * scale;
                var ey = c + s * dist * scale;
                p.Glow(Sdf.Circle(ex, ey, rad), new Rgba(255, 200, 80, 200), rad * 2.2f);
                p.Draw(Sdf.Circle(ex, ey, rad), new Rgba(255, 250, 210));
            }
        });

    // ---- pickups ------------------------------------------------------------------------------

    private const int PickupSize = 80;

    private static void PaintPickups(PictureLibrary pictures)
    {
        PaintGem(pictures, PickupStyle1, new(255, 214, 60), new(196, 128, 20), p => p.Draw(
            Sdf.Tapered(40f, 24f, 0.8f, 40f, 33f, 3.8f).Union(Sdf.Tapered(40f, 33f, 3.8f, 40f, 56f, 0.8f)), new Rgba(255, 250, 190)));
        PaintGem(pictures, PickupStyle2, new(70, 216, 255), new(24, 110, 210), p =>
        {
            p.Draw(Sdf.Capsule(40f, 26f, 40f, 54f, 4.6f), new Rgba(150, 240, 255));
            p.Draw(Sdf.Capsule(40f, 27f, 40f, 50f, 2f), Rgba.White);
        });
        PaintGem(pictures, PickupStyle3, new(255, 128, 40), new(196, 48, 24), p =>
        {
            p.Draw(Sdf.Tapered(40f, 36f, 9f, 40f, 56f, 1.5f), new Rgba(255, 170, 40));
            p.Draw(Sdf.Tapered(40f, 36f, 5.5f, 40f, 48f, 1f), new Rgba(255, 240, 140));
            p.Draw(Sdf.Circle(40f, 36f, 2.6f), Rgba.White);
        });
        PaintGem(pictures, PickupStyle4, new(120, 232, 96), new(130, 50, 210), p =>
        {
            var d = Sdf.Polygon(new(40f, 24f), new(48f, 39f), new(40f, 56f), new(32f, 39f));
            p.Draw(d.Grow(2.2f), new Rgba(170, 80, 255));
            p.Draw(d, new Rgba(170, 255, 140));
            p.Draw(Sdf.Polygon(new(40f, 31f), new(43f, 39f), new(40f, 48f), new(37f, 39f)), Rgba.White);
        });

        Inked(pictures, PickupLevelUp, PickupSize, PickupSize, p =>
        {
            const float c = 40f;
            var disc = Sdf.Circle(c, c, 33f);
            p.Draw(disc, new Rgba(30, 120, 60));
            p.Draw(Sdf.Circle(c, c, 29.5f), Vertical(10f, new Rgba(130, 240, 110), 70f, new Rgba(40, 170, 80)));
            p.Draw(Sdf.Ellipse(c, 24f, 20f, 11f), new Rgba(255, 255, 255, 70), 2f);
            var arrow = Sdf.Polygon(new(c, 13f), new(c + 16f, 30f), new(c + 6f, 30f), new(c + 6f, 41f), new(c - 6f, 41f), new(c - 6f, 30f), new(c - 16f, 30f));
            var plus = Sdf.Box(c - 9f, 55f, 7f, 2.4f, 1f).Union(Sdf.Box(c - 9f, 55f, 2.4f, 7f, 1f));
            var one = Sdf.Box(c + 8f, 55f, 2.8f, 9f, 1f).Union(Sdf.Capsule(c + 8f, 46.6f, c + 3.6f, 50.4f, 2.2f)).Union(Sdf.Box(c + 8f, 63f, 5.5f, 1.6f, 0.8f));
            var glyphs = arrow.Union(plus).Union(one);
            p.Draw(glyphs.Grow(2.4f), new Rgba(20, 90, 44));
            p.Draw(glyphs, Rgba.White);
            p.Draw(arrow.Intersect(Sdf.Box(c + 10f, 30f, 8f, 20f)), new Rgba(210, 240, 220));
        });

        Inked(pictures, PickupPower, PickupSize, PickupSize, p =>
        {
            const float c = 40f;
            p.Glow(Sdf.Circle(c, c, 30f).Rim(5f), new Rgba(255, 200, 60, 170), 6f, 1.6f);
            p.Draw(Sdf.Circle(c, c, 29f), Radial(c, c - 6f, 30f, new Rgba(110, 60, 170), new Rgba(40, 20, 80)));
            p.Draw(Sdf.Circle(c, c, 33f).Rim(6.5f), Vertical(8f, new Rgba(255, 240, 140), 72f, new Rgba(230, 140, 30)));
            p.Draw(Sdf.Circle(c, c, 33f).Rim(6.5f).Intersect(Sdf.Box(c, 14f, 30f, 8f)), new Rgba(255, 255, 220, 140), 2f);
            var bolt = Sdf.Polygon(new(c + 6f, 10f), new(c - 13f, 43f), new(c - 1f, 43f), new(c - 6f, 70f), new(c + 14f, 34f), new(c + 2f, 34f));
            p.Draw(bolt.Grow(2.6f), new Rgba(150, 70, 10));
            p.Draw(bolt, Vertical(10f, new Rgba(255, 252, 190), 70f, new Rgba(255, 190, 30)));
            p.Draw(Sdf.Polygon(new(c + 4.5f, 15f), new(c - 8f, 39f), new(c - 4f, 39f)), Rgba.White);
        });
    }

    /// <summary>A gun-style pickup: a faceted hexagonal gem in the style's colour with its bullet inside.</summary>
    private static void PaintGem(PictureLibrary pictures, string name, Rgba colour, Rgba deep, Action<ArtCanvas> symbol) =>
        Inked(pictures, name, PickupSize, PickupSize, p =>
        {
            const float c = 40f;
            p.Draw(Sdf.Hexagon(c, c, 32f).Grow(2f), deep);
            var face = Sdf.Hexagon(c, c, 28f).Grow(1f);
            p.Draw(face, Vertical(8f, Rgba.Lerp(colour, Rgba.White, 0.35f), 72f, colour));
            // Facets: a darker lower right and a lighter upper left.
            p.Draw(face.Intersect(Sdf.Box(c + 20f, c + 20f, 20f, 20f)), Rgba.Lerp(colour, deep, 0.45f));
            p.Draw(face.Intersect(Sdf.Box(c - 20f, c - 20f, 20f, 20f)), Rgba.Lerp(colour, Rgba.White, 0.55f));
            p.Draw(Sdf.Circle(c, c, 19f), deep);
            p.Draw(Sdf.Circle(c, c, 17f), Radial(c, c - 4f, 18f, new Rgba(60, 40, 110), new Rgba(24, 14, 48)));
            symbol(p);
            p.Draw(Oval(c - 10f, 18f, 9f, 4f, -28f), new Rgba(255, 255, 255, 190), 1.5f);
        });

    // ---- effects ------------------------------------------------------------------------------

    private static void PaintEffects(PictureLibrary pictures)
    {
        pictures.PaintArt(Feather, 40, 40, p =>
        {
            // A vane curved along a bent spine from the quill (lower left) to the tip (upper right).
            const int n = 14;
            var left = new Vector2[n + 1];
            var right = new Vector2[n + 1];
            var spine = new Vector2[n + 1];
            Vector2 quill = new(8f, 35f), bend = new(12f, 9f), tip = new(35f, 5f);
            for (var i = 0; i <= n; i++)
            {
                var t = i / (float)n;
                var s = Bezier(quill, bend, tip, t);
                var tangent = Vector2.Normalize(Bezier(quill, bend, tip, MathF.Min(t + 0.01f, 1f)) - Bezier(quill, bend, tip, MathF.Max(t - 0.01f, 0f)));
                var normal = new Vector2(-tangent.Y, tangent.X);
                var width = t < 0.18f ? 0f : 8f * MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * (t - 0.18f) / 0.82f)), 0.6f);
                spine[i] = s;
                left[i] = s + normal * width * 1.1f;
                right[n - i] = s - normal * width * 0.8f;
            }
            var vane = Sdf.Polygon([.. left, .. right]).Grow(0.6f);
            // Notches that split the vane into barbs.
            var notches = Nick(spine[9], left[8]).Union(Nick(spine[6], right[n - 5])).Union(Nick(spine[11], right[n - 10]));
            p.Draw(vane.Subtract(notches), new Rgba(255, 255, 255));
            p.Draw(vane.Subtract(notches).Intersect(Sdf.Polygon([.. spine, .. right.AsSpan(0, n + 1).ToArray()])), new Rgba(214, 214, 230));
            for (var i = 1; i <= n; i++)
                p.Draw(Sdf.Capsule(spine[i - 1].X, spine[i - 1].Y, spine[i].X, spine[i].Y, 0.9f), new Rgba(170, 170, 190));
            p.Draw(Sdf.Capsule(spine[0].X, spine[0].Y, 5f, 37.5f, 0.9f), new Rgba(170, 170, 190));
        });

        pictures.PaintArt(Spark, 32, 32, p =>
        {
            p.Glow(Sdf.Circle(16f, 16f, 2f), new Rgba(255, 255, 255, 200), 13f, 2.2f);
            p.Draw(Sdf.Circle(16f, 16f, 4f), Rgba.White, 2f);
        });

        pictures.PaintArt(Smoke, 48, 48, p =>
        {
            var puff = Sdf.Circle(24f, 28f, 12f).SmoothUnion(Sdf.Circle(16f, 22f, 9f), 6f)
                .SmoothUnion(Sdf.Circle(31f, 19f, 10f), 6f).SmoothUnion(Sdf.Circle(22f, 15f, 8f), 6f);
            p.Draw(puff, Vertical(6f, new Rgba(236, 236, 244, 230), 42f, new Rgba(176, 176, 194, 200)), 5f);
            p.Draw(Sdf.Circle(20f, 16f, 5f), new Rgba(255, 255, 255, 90), 4f);
        });

        pictures.PaintArt(Debris, 32, 32, p =>
        {
            var shard = Sdf.Polygon(new(5f, 13f), new(19f, 3f), new(28f, 15f), new(22f, 27f), new(10f, 24f));
            p.Draw(shard.Grow(1.6f), new Rgba(48, 50, 72));
            p.Draw(shard, new Rgba(150, 156, 178));
            p.Draw(shard.Intersect(Sdf.Polygon(new(0f, 0f), new(32f, 0f), new(16f, 15f), new(0f, 18f))), new Rgba(204, 210, 228));
            p.Draw(Sdf.Capsule(9f, 13f, 19f, 6f, 0.9f), Rgba.White);
            p.Draw(Sdf.Circle(19f, 19f, 1.6f), new Rgba(80, 84, 108));
        });

        pictures.PaintArt(Ring, 64, 64, p =>
        {
            var ring = Sdf.Circle(32f, 32f, 28f).Rim(3f);
            p.Glow(ring, new Rgba(255, 255, 255, 90), 3.5f, 1.5f);
            p.Draw(ring, Rgba.White);
        });
    }

    /// <summary>An ellipse turned by <paramref name="degrees"/> about its centre.</summary>
    private static Sdf Oval(float cx, float cy, float rx, float ry, float degrees) => Sdf.Ellipse(0f, 0f, rx, ry).Place(cx, cy, degrees);

    /// <summary>A short cut into a feather's edge, from halfway out along the barb to past the edge.</summary>
    private static Sdf Nick(Vector2 spine, Vector2 edge)
    {
        var from = Vector2.Lerp(spine, edge, 0.45f);
        var to = edge + (edge - spine) * 0.4f;
        return Sdf.Tapered(from.X, from.Y, 0.3f, to.X, to.Y, 1.1f);
    }

    private static Vector2 Bezier(Vector2 a, Vector2 b, Vector2 c, float t) =>
        (1f - t) * (1f - t) * a + 2f * (1f - t) * t * b + t * t * c;
}
