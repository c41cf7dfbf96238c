using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Text;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Core;
using Xunit.Abstractions;
using static Quillmoor.Game.Content.Art.CombatArtNames;

namespace Quillmoor.Game.Tests.Content;

public class CombatArtTests(ITestOutputHelper output)
{
    private static readonly string[] Names = ArtFixture.NamesOf(typeof(CombatArtNames));

    private static readonly Lazy<PictureLibrary> Painted = ArtFixture.PaintedOnce(CombatArt.Paint);

    private static Picture Get(string name) => ArtFixture.Get(Painted, name);

    [Fact]
    public void Every_combat_name_is_painted_visible_with_clear_corners_and_its_shown_aspect()
    {
        Assert.NotEmpty(Names);
        foreach (var name in Names)
        {
            var p = Get(name);
            var solid = 0;
            for (var i = 3; i < p.Pixels.Length; i += 4)
                if (p.Pixels[i] >= 128) solid++;
            Assert.True(solid >= p.Width * p.Height / 50, $"{name}: only {solid} solid pixels");
            foreach (var (x, y) in new[] { (0, 0), (p.Width - 1, 0), (0, p.Height - 1), (p.Width - 1, p.Height - 1) })
                Assert.True(p[x, y].A == 0, $"{name}: corner ({x},{y}) is not clear");
            Assert.True(p.Width <= 256 && p.Height <= 256, $"{name} is {p.Width}x{p.Height}");

            // A picture stretched over a differently shaped sprite would look squashed.
            Assert.True(CombatArt.WorldSize.TryGetValue(name, out var size), $"{name} has no world size");
            var aspect = p.Width / (float)p.Height / (size.X / size.Y);
            Assert.InRange(aspect, 0.9f, 1.1f);
        }
    }

    [Theory]
    [InlineData(ChickenPlainUp, ChickenPlainMid, ChickenPlainDown)]
    [InlineData(ChickenItemUp, ChickenItemMid, ChickenItemDown)]
    [InlineData(ChickenShooterUp, ChickenShooterMid, ChickenShooterDown)]
    public void Flap_frames_differ_in_the_wings_but_share_the_body(string up, string mid, string down)
    {
        var frames = new[] { Get(up), Get(mid), Get(down) };
        for (var a = 0; a < 3; a++)
            for (var b = a + 1; b < 3; b++)
                Assert.False(frames[a].Pixels.AsSpan().SequenceEqual(frames[b].Pixels), $"frames {a} and {b} are the same");
        // The centre column (head, face, belly) does not move with the wings.
        var cx = frames[0].Width / 2;
        for (var y = 0; y < frames[0].Height; y++)
            Assert.Equal(frames[1][cx, y], frames[0][cx, y]);
    }

    [Fact]
    public void Chicken_kinds_read_apart_by_body_colour()
    {
        // Mean colour of the opaque pixels of each mid frame and of the stone.
        var plain = Mean(Get(ChickenPlainMid));
        var item = Mean(Get(ChickenItemMid));
        var shooter = Mean(Get(ChickenShooterMid));
        var stone = Mean(Get(Stone));
        Assert.True(plain.Z > 150 && plain.X > 170, $"plain {plain}");           // light
        Assert.True(item.X - item.Z > 60, $"item {item}");                        // golden
        Assert.True(shooter.X < 160 && shooter.X > shooter.Y + 40, $"shooter {shooter}"); // dark red
        Assert.True(MathF.Abs(stone.X - stone.Z) < 30, $"stone {stone}");         // grey
    }

    [Fact]
    public void Painting_everything_is_quick_and_comes_out_the_same_every_time()
    {
        // The first paint includes compiling the painting code, as it does at start-up.
        var watch = Stopwatch.StartNew();
        var first = new PictureLibrary();
        CombatArt.Paint(first);
        var firstMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var again = new PictureLibrary();
        CombatArt.Paint(again);
        var againMs = watch.Elapsed.TotalMilliseconds;
        output.WriteLine($"combat art painted in {firstMs:F1} ms (first), {againMs:F1} ms (again)");
        Assert.True(firstMs < 500, $"painting took {firstMs:F0} ms");

        // The groups are painted side by side: the result must not depend on who finished first.
        Assert.Equal(first.All.Select(p => p.Name), again.All.Select(p => p.Name));
        foreach (var p in first.All)
            Assert.True(p.Pixels.AsSpan().SequenceEqual(again.Get(p.Name)!.Pixels), $"{p.Name} differs between paints");
    }

    [Fact]
    public void Writes_a_preview_when_asked()
    {
        var folder = Environment.GetEnvironmentVariable("QUILLMOOR_ART_PREVIEW");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        var lib = Painted.Value;
        File.WriteAllBytes(Path.Combine(folder, "combat_sheet.png"), ContactSheet(lib).ToPng());
        var scene = MockScene(lib);
        File.WriteAllBytes(Path.Combine(folder, "combat_scene.png"), scene.ToPng());
        File.WriteAllBytes(Path.Combine(folder, "combat_scene_zoom.png"), scene.Crop(20, 60, 300, 300).Zoom(2).ToPng());
        File.WriteAllBytes(Path.Combine(folder, "combat_shots.png"), Strip(lib, 3,
            HomingShot, BulletStyle1, BulletStyle2, BulletStyle3A, BulletStyle3D, BulletStyle4A, BulletStyle4D, Rocket, RocketFlame).ToPng());
        File.WriteAllBytes(Path.Combine(folder, "combat_effects.png"), Strip(lib, 4, Feather, Spark, Smoke, Debris, Ring, EggGolden).ToPng());
    }

    /// <summary>A few pictures side by side at a close zoom, for detail.</summary>
    private static CombatCanvas Strip(PictureLibrary lib, int zoom, params string[] names)
    {
        const int gap = 10;
        var pics = names.Select(n => lib.Get(n)!).ToArray();
        var c = new CombatCanvas(gap + pics.Sum(p => p.Width * zoom + gap), 2 * gap + pics.Max(p => p.Height) * zoom);
        c.Background();
        var x = gap;
        foreach (var p in pics)
        {
            c.Draw(p, x + p.Width * zoom / 2f, c.Height / 2f, p.Width * zoom, p.Height * zoom);
            x += p.Width * zoom + gap;
        }
        return c;
    }

    private static Vector3 Mean(Picture p)
    {
        double r = 0, g = 0, b = 0, n = 0;
        for (var i = 0; i < p.Pixels.Length; i += 4)
        {
            if (p.Pixels[i + 3] < 250) continue;
            r += p.Pixels[i]; g += p.Pixels[i + 1]; b += p.Pixels[i + 2]; n++;
        }
        return new Vector3((float)(r / n), (float)(g / n), (float)(b / n));
    }

    // ---- preview ------------------------------------------------------------------------------

    private static CombatCanvas ContactSheet(PictureLibrary lib)
    {
        const int zoom = 2, gap = 12, width = 1500;
        var rows = new List<List<Picture>>();
        var row = new List<Picture>();
        var x = gap;
        foreach (var name in Names)
        {
            var p = lib.Get(name)!;
            if (x + p.Width * zoom + gap > width) { rows.Add(row); row = new List<Picture>(); x = gap; }
            row.Add(p);
            x += p.Width * zoom + gap;
        }
        rows.Add(row);
        var height = gap + rows.Sum(r => r.Max(p => p.Height) * zoom + gap);
        var sheet = new CombatCanvas(width, height);
        sheet.Background();
        var y = gap;
        foreach (var r in rows)
        {
            x = gap;
            var h = r.Max(p => p.Height) * zoom;
            foreach (var p in r)
            {
                sheet.Draw(p, x + p.Width * zoom / 2f, y + h / 2f, p.Width * zoom, p.Height * zoom);
                x += p.Width * zoom + gap;
            }
            y += h + gap;
        }
        return sheet;
    }

    /// <summary>A frame of play at the game's own scale: 96 px per world unit on the 540 × 960 canvas.</summary>
    private static CombatCanvas MockScene(PictureLibrary lib)
    {
        const float ppu = 96f;
        var c = new CombatCanvas(540, 960);
        c.Background();
        void Put(string name, float wx, float wy, float scale = 1f, float alpha = 1f)
        {
            var size = CombatArt.WorldSize[name] * scale;
            c.Draw(lib.Get(name)!, 270 + wx * ppu, 480 - wy * ppu, size.X * ppu, size.Y * ppu, alpha);
        }
        string[][] rows =
        [
            [ChickenShooterUp, ChickenShooterMid, ChickenShooterDown, ChickenShooterMid, ChickenShooterUp],
            [ChickenItemMid, ChickenPlainDown, ChickenPlainUp, ChickenPlainMid, ChickenItemDown],
            [ChickenPlainUp, Stone, ChickenPlainDown, Stone, ChickenPlainMid],
        ];
        for (var r = 0; r < rows.Length; r++)
            for (var i = 0; i < rows[r].Length; i++)
                Put(rows[r][i], -1.8f + i * 0.9f, 3.6f - r * 0.75f);
        Put(HitFlash, 0f, 2.85f, 1f, 0.8f);
        Put(EggWhite, -1.7f, 1.3f); Put(EggBrown, 0.2f, 0.9f); Put(EggGolden, 1.1f, 1.6f);
        Put(HomingShot, -0.8f, 0.4f);
        Put(BulletStyle1, -2.2f, -0.4f); Put(BulletStyle1, -2.2f, 0.4f);
        Put(BulletStyle2, -1.5f, -0.3f); Put(BulletStyle2, -1.5f, 0.5f);
        Put(BulletStyle3A, 0.1f, -0.6f); Put(BulletStyle3B, 0.5f, -0.4f); Put(BulletStyle3C, 0.95f, -0.2f); Put(BulletStyle3D, 1.5f, 0.05f);
        Put(BulletStyle4A, 0.1f, -1.5f); Put(BulletStyle4B, 0.5f, -1.3f); Put(BulletStyle4C, 0.95f, -1.1f); Put(BulletStyle4D, 1.5f, -0.85f);
        Put(PickupStyle1, -2.2f, -2.2f); Put(PickupStyle2, -1.55f, -2.2f); Put(PickupStyle3, -0.9f, -2.2f);
        Put(PickupStyle4, -2.2f, -2.85f); Put(PickupLevelUp, -1.55f, -2.85f); Put(PickupPower, -0.9f, -2.85f);
        Put(Blast, 1.3f, -2.7f, 0.7f);
        Put(RocketFlame, -0.1f, -3.9f); Put(Rocket, -0.1f, -3.35f);
        Put(Feather, -0.5f, 2.2f); Put(Feather, 0.3f, 2.0f, 0.8f); Put(Spark, 0.6f, 2.3f); Put(Smoke, -2.0f, -3.9f);
        Put(Debris, -1.4f, -3.8f); Put(Ring, 1.8f, -4.2f);
        return c;
    }
}

public class CombatClipsTests
{
    private static (World World, SceneObject Obj, Animator Animator) Rig(string name = "obj")
    {
        var world = new World();
        var o = world.CreateObject(name);
        return (world, o, o.Add(new Animator()));
    }

    [Fact]
    public void Flap_cycles_up_mid_down_mid_in_quarters_and_stops_on_mid()
    {
        var (world, o, animator) = Rig();
        var sprite = o.Add(new SpriteRenderer { Sprite = ChickenPlainMid });
        animator.WhileBool(CombatClips.FlapParameter, CombatClips.PlainFlap);
        animator.SetBool(CombatClips.FlapParameter, true);
        var seen = new List<string>();
        var steps = (int)MathF.Round(CombatClips.FlapCycle * 2f / Clock.StepSeconds);
        for (var i = 0; i < steps; i++)
        {
            world.Step();
            if (seen.Count == 0 || seen[^1] != sprite.Sprite) seen.Add(sprite.Sprite);
        }
        // Two cycles from wherever this chicken starts: the frames keep the order up, mid, down, mid.
        string[] order = [ChickenPlainUp, ChickenPlainMid, ChickenPlainDown, ChickenPlainMid];
        var start = Enumerable.Range(0, 4).First(k => order[k] == seen[0] && order[(k + 1) % 4] == seen[1]);
        Assert.True(seen.Count >= 7, string.Join(",", seen));
        for (var i = 0; i < seen.Count; i++) Assert.Equal(order[(start + i) % 4], seen[i]);

        animator.SetBool(CombatClips.FlapParameter, false);
        Assert.Equal(ChickenPlainMid, sprite.Sprite);
    }

    [Fact]
    public void Hit_flash_shows_the_flash_child_then_hides_it()
    {
        var (world, chicken, animator) = Rig("chicken");
        chicken.Add(new SpriteRenderer { Sprite = ChickenPlainMid });
        var flash = world.CreateObject(CombatClips.FlashChild, chicken).Add(new SpriteRenderer { Sprite = HitFlash, Visible = false });
        animator.OnTrigger(AnimationParameters.Hit, CombatClips.HitFlash);

        animator.SetTrigger(AnimationParameters.Hit);
        Assert.True(flash.Visible);
        Assert.Equal(255, flash.Tint.A);
        world.Step();
        Assert.True(flash.Visible);
        Assert.InRange(flash.Tint.A, 1, 254);
        for (var i = 0; i * Clock.StepSeconds < CombatClips.HitFlashSeconds + 0.05f; i++) world.Step();
        Assert.False(flash.Visible);
        Assert.False(animator.IsPlaying(AnimationParameters.Hit));
    }

    [Fact]
    public void Hit_flash_without_a_flash_child_tints_the_body_and_restores_it()
    {
        var (world, chicken, animator) = Rig("chicken");
        var body = chicken.Add(new SpriteRenderer { Sprite = ChickenPlainMid });
        animator.OnTrigger(AnimationParameters.Hit, CombatClips.HitFlash);
        animator.SetTrigger(AnimationParameters.Hit);
        Assert.NotEqual(Rgba.White, body.Tint);
        for (var i = 0; i * Clock.StepSeconds < CombatClips.HitFlashSeconds + 0.05f; i++) world.Step();
        Assert.Equal(Rgba.White, body.Tint);
    }

    [Fact]
    public void Formation_sway_sweeps_through_zero_both_ways_and_resets_to_zero()
    {
        var (world, house, animator) = Rig("ChickenHouse");
        house.LocalPosition = new Vector3(0f, 3f, 0f);
        animator.WhileBool(AnimationParameters.Move, CombatClips.FormationSway);
        animator.SetBool(AnimationParameters.Move, true);
        float min = 0, max = 0, previous = 0;
        var crossings = 0;
        var steps = (int)MathF.Round(2f * CombatClips.SwayPeriod / Clock.StepSeconds);
        for (var i = 0; i < steps; i++)
        {
            world.Step();
            var x = house.LocalPosition.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            if (i > 0 && MathF.Sign(x) != MathF.Sign(previous)) crossings++;
            // The hunt checks in while |x| < 0.2 and re-joins while |x| < 0.01: both windows come round.
            previous = x;
        }
        Assert.InRange(max, 0.59f, 0.6f);
        Assert.InRange(min, -0.6f, -0.59f);
        Assert.InRange(crossings, 3, 5);
        Assert.Equal(3f, house.LocalPosition.Y);

        animator.SetBool(AnimationParameters.Move, false);
        Assert.Equal(0f, house.LocalPosition.X);
    }

    [Fact]
    public void Applying_the_clips_allocates_nothing()
    {
        var (_, o, _) = Rig("chicken");
        o.Add(new SpriteRenderer());
        o.World.CreateObject(CombatClips.FlashChild, o).Add(new SpriteRenderer());
        void Run()
        {
            for (var i = 0; i < 200; i++)
            {
                var t = i * 0.01f;
                CombatClips.ShooterFlap.Apply(o, t % CombatClips.FlapCycle);
                CombatClips.HitFlash.Apply(o, t % CombatClips.HitFlashSeconds);
                CombatClips.FormationSway.Apply(o, t);
            }
            CombatClips.HitFlash.Reset!(o);
            CombatClips.FormationSway.Reset!(o);
        }
        Run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    public static TheoryData<string, Action<ParticleEffect>> Presets => new()
    {
        { "feathers", e => CombatClips.FeatherBurst(e) },
        { "ship", e => CombatClips.ShipExplosion(e) },
        { "sparkle", e => CombatClips.PickupSparkle(e) },
        { "splat", e => CombatClips.EggSplat(e) },
        { "rocket", e => CombatClips.RocketBlast(e) },
        { "boss", e => CombatClips.BossExplosion(e) },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Particle_presets_use_painted_effect_pictures_and_finish(string label, Action<ParticleEffect> preset)
    {
        var world = new World();
        CombatArt.Paint(world.Pictures);
        var o = world.CreateObject(label, active: false);
        var e = o.Add(new ParticleEffect());
        preset(e);
        Assert.True(world.Pictures.Contains(e.Sprite), $"{label}: '{e.Sprite}' is not painted");
        Assert.True(e.LifeMin > 0f && e.LifeMin <= e.LifeMax && e.LifeMax <= 1.5f, $"{label}: life {e.LifeMin} … {e.LifeMax}");
        var stopped = false;
        e.Stopped += _ => stopped = true;
        o.SetActive(true);
        Assert.True(e.AliveCount > 0, $"{label}: nothing emitted");
        for (var i = 0; i * Clock.StepSeconds < 2.5f && !stopped; i++) world.Step();
        Assert.True(stopped, $"{label} never stopped");
    }

    [Fact]
    public void Explosion_layers_take_their_own_pictures()
    {
        var world = new World();
        var o = world.CreateObject("boom", active: false);
        var sparks = o.Add(new ParticleEffect());
        var debris = o.Add(new ParticleEffect());
        var smoke = o.Add(new ParticleEffect());
        CombatClips.ShipExplosion(sparks, debris, smoke);
        Assert.Equal([Spark, CombatArtNames.Debris, CombatArtNames.Smoke], new[] { sparks.Sprite, debris.Sprite, smoke.Sprite });
        CombatClips.BossExplosion(sparks, debris, smoke);
        Assert.Equal([Spark, CombatArtNames.Debris, CombatArtNames.Smoke], new[] { sparks.Sprite, debris.Sprite, smoke.Sprite });
    }
}

/// <summary>An RGBA canvas for art previews: straight-alpha compositing with bilinear scaling.</summary>
internal sealed class CombatCanvas(int width, int height)
{
    public readonly int Width = width, Height = height;
    private readonly float[] px = new float[width * height * 4];

    /// <summary>The play field's night sky: navy at the top to purple at the bottom.</summary>
    public void Background()
    {
        for (var y = 0; y < Height; y++)
        {
            var t = y / (float)(Height - 1);
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                px[i] = 16 + 30 * t; px[i + 1] = 20 + 4 * t; px[i + 2] = 54 + 16 * t; px[i + 3] = 255;
            }
        }
    }

    /// <summary>Draws the picture centred on (cx, cy), scaled to w × h.</summary>
    public void Draw(Picture p, float cx, float cy, float w, float h, float alpha = 1f)
    {
        var x0 = (int)MathF.Floor(cx - w / 2);
        var y0 = (int)MathF.Floor(cy - h / 2);
        for (var y = Math.Max(0, y0); y < Math.Min(Height, (int)MathF.Ceiling(cy + h / 2)); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, (int)MathF.Ceiling(cx + w / 2)); x++)
            {
                var u = (x + 0.5f - (cx - w / 2)) / w * p.Width - 0.5f;
                var v = (y + 0.5f - (cy - h / 2)) / h * p.Height - 0.5f;
                Sample(p, u, v, out var r, out var g, out var b, out var a);
                a *= alpha;
                if (a <= 0f) continue;
                var i = (y * Width + x) * 4;
                px[i] = r * a + px[i] * (1 - a);
                px[i + 1] = g * a + px[i + 1] * (1 - a);
                px[i + 2] = b * a + px[i + 2] * (1 - a);
            }
    }

    private static void Sample(Picture p, float u, float v, out float r, out float g, out float b, out float a)
    {
        int ix = (int)MathF.Floor(u), iy = (int)MathF.Floor(v);
        float fx = u - ix, fy = v - iy;
        r = g = b = a = 0;
        for (var k = 0; k < 4; k++)
        {
            int sx = ix + (k & 1), sy = iy + (k >> 1);
            var wgt = ((k & 1) == 1 ? fx : 1 - fx) * ((k >> 1) == 1 ? fy : 1 - fy);
            if ((uint)sx >= (uint)p.Width || (uint)sy >= (uint)p.Height || wgt == 0f) continue;
            var c = p[sx, sy];
            var pa = c.A / 255f * wgt;
            r += c.R * pa; g += c.G * pa; b += c.B * pa; a += pa;
        }
        if (a > 0) { r /= a; g /= a; b /= a; }
    }

    public CombatCanvas Crop(int x0, int y0, int w, int h)
    {
        var c = new CombatCanvas(w, h);
        for (var y = 0; y < h; y++)
            Array.Copy(px, ((y0 + y) * Width + x0) * 4, c.px, y * w * 4, w * 4);
        return c;
    }

    public CombatCanvas Zoom(int k)
    {
        var c = new CombatCanvas(Width * k, Height * k);
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++)
                Array.Copy(px, ((y / k) * Width + x / k) * 4, c.px, (y * c.Width + x) * 4, 4);
        return c;
    }

    public byte[] ToPng()
    {
        var rows = new byte[Height * (Width * 4 + 1)];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width * 4; x++)
                rows[y * (Width * 4 + 1) + 1 + x] = (byte)Math.Clamp((int)MathF.Round(px[y * Width * 4 + x]), 0, 255);
        return PreviewPng.Encode(rows, Width, Height);
    }
}
