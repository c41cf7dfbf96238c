/*
 * Checks the combat pictures, and the animation clips and particle presets that show them. The
 * picture tests paint the set and measure raw pixels: solid area, clear corners, proportions,
 * colours. The animator tests build a bare world through Rig, bind a clip to a parameter, set the
 * parameter and step the world, reading sprite, tint or position as they go. Setting or clearing a
 * parameter takes effect before the next step, and several checks rely on that. The particle tests
 * configure effects on an inactive object, since activating it starts the emission.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Core;
using static Quillmoor.Game.Content.Art.CombatArtNames;

namespace Quillmoor.Game.Tests.Content;

public class CombatArtTests
{
    /// <summary>
    /// Read from the constants by reflection, so a name added there is checked here without any
    /// change to the test.
    /// </summary>
    private static readonly string[] Names = ArtFixture.NamesOf(typeof(CombatArtNames));

    private static readonly Lazy<PictureLibrary> Painted = ArtFixture.PaintedOnce(CombatArt.Paint);

    private static Picture Get(string name) => ArtFixture.Get(Painted, name);

    [Fact]
    public void Every_combat_name_is_painted_visible_with_clear_corners_and_its_shown_aspect()
    {
        // Without this the loop would pass over an empty list and prove nothing.
        Assert.NotEmpty(Names);
        foreach (var name in Names)
        {
            var p = Get(name);
            var solid = 0;
            // Pixels hold four bytes each with alpha last, so the walk starts at byte 3 and goes
            // in fours. Alpha of 128 or more counts as solid, and a fiftieth of the area is
            // enough: a 100 by 100 picture needs 200 solid pixels.
            for (var i = 3; i < p.Pixels.Length; i += 4)
                if (p.Pixels[i] >= 128) solid++;
            Assert.True(solid >= p.Width * p.Height / 50, $"{name}: only {solid} solid pixels");
            foreach (var (x, y) in new[] { (0, 0), (p.Width - 1, 0), (0, p.Height - 1), (p.Width - 1, p.Height - 1) })
                Assert.True(p[x, y].A == 0, $"{name}: corner ({x},{y}) is not clear");
            Assert.True(p.Width <= 256 && p.Height <= 256, $"{name} is {p.Width}x{p.Height}");

            // A picture stretched over a differently shaped sprite would look squashed.
            Assert.True(CombatArt.WorldSize.TryGetValue(name, out var size), $"{name} has no world size");
            // Ratio of the picture's proportions to those it is shown at: 80 by 40 pixels shown at
            // 2 by 1 units gives 1, shown at 1 by 1 gives 2 and fails.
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
        // X, Y and Z are mean red, green and blue from 0 to 255. High blue along with high red
        // means near white, red far above blue means yellowish, and red close to blue means no
        // strong tint.
        Assert.True(plain.Z > 150 && plain.X > 170, $"plain {plain}");           // light
        Assert.True(item.X - item.Z > 60, $"item {item}");                        // golden
        Assert.True(shooter.X < 160 && shooter.X > shooter.Y + 40, $"shooter {shooter}"); // dark red
        Assert.True(MathF.Abs(stone.X - stone.Z) < 30, $"stone {stone}");         // grey
    }

    [Fact]
    public void Painting_everything_comes_out_the_same_every_time()
    {
        var first = new PictureLibrary();
        CombatArt.Paint(first);
        var again = new PictureLibrary();
        CombatArt.Paint(again);

        // The groups are painted side by side: the result must not depend on who finished first.
        Assert.Equal(first.All.Select(p => p.Name), again.All.Select(p => p.Name));
        foreach (var p in first.All)
            Assert.True(p.Pixels.AsSpan().SequenceEqual(again.Get(p.Name)!.Pixels), $"{p.Name} differs between paints");
    }

    /// <summary>
    /// Only nearly opaque pixels count, so a soft outline does not shift the mean. If there were
    /// none, 0 / 0 gives NaN and the caller's comparisons come out false, which fails the test.
    /// </summary>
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
}

public class CombatClipsTests
{
    private static (World World, SceneObject Obj, Animator Animator) Rig(string name = "obj")
    {
        var world = RecordingServices.World();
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
        // Mid stands at places 1 and 3 of the cycle, so one frame does not fix the start and two
        // are compared: mid then down starts at 1, mid then up at 3.
        var start = Enumerable.Range(0, 4).First(k => order[k] == seen[0] && order[(k + 1) % 4] == seen[1]);
        // Two cycles hold eight quarters; seven leaves room for a change lost at either end.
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
        // The clip finds the child by this name; the next test leaves it out and gets a tinted
        // body instead.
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
        // The height of 3 is there to be left alone: the sway may change only x.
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
            // Sign gives 0 for exactly 0, so a sample that lands on zero between two sides counts
            // as two changes. Two periods from zero cross it at a half, one and one and a half,
            // which is three, and the range up to 5 leaves room for such samples and for the end.
            if (i > 0 && MathF.Sign(x) != MathF.Sign(previous)) crossings++;
            // The hunt checks in while |x| < 0.2 and re-joins while |x| < 0.01: both windows come round.
            previous = x;
        }
        // Steps can miss the very peak of the swing, so a little under 0.6 is accepted but nothing
        // above it.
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
        // Applies the clips directly, without the animator. The time is wrapped to the clip's
        // length for the flap and the flash but runs on for the sway.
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
        // The first run takes the one-time costs, such as compiling the methods, so the second
        // measures only the clips. The counter is for this thread alone, so tests running beside
        // this one do not disturb it.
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
        var world = RecordingServices.World();
        CombatArt.Paint(world.Pictures);
        // Inactive while the preset is applied and the handler attached, because activating it
        // emits at once and the handler must be in place by then.
        var o = world.CreateObject(label, active: false);
        var e = o.Add(new ParticleEffect());
        preset(e);
        Assert.True(world.Pictures.Contains(e.Sprite), $"{label}: '{e.Sprite}' is not painted");
        Assert.True(e.LifeMin > 0f && e.LifeMin <= e.LifeMax && e.LifeMax <= 1.5f, $"{label}: life {e.LifeMin} … {e.LifeMax}");
        var stopped = false;
        e.Stopped += _ => stopped = true;
        o.SetActive(true);
        Assert.True(e.AliveCount > 0, $"{label}: nothing emitted");
        // Particle lives are at most 1.5 seconds, so 2.5 is ample; the limit keeps an endless
        // effect from hanging the test.
        for (var i = 0; i * Clock.StepSeconds < 2.5f && !stopped; i++) world.Step();
        Assert.True(stopped, $"{label} never stopped");
    }

    [Fact]
    public void Explosion_layers_take_their_own_pictures()
    {
        var world = RecordingServices.World();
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
