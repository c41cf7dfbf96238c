using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Content.Art;

/// <summary>
/// Ready-made animation clips and particle presets of the fight. The clips are made once and
/// allocate nothing when applied.
/// <list type="bullet">
/// <item>Flap clips swap the <see cref="SpriteRenderer.Sprite"/> on the animator's object; bind them
/// with <c>WhileBool(FlapParameter, …)</c> and set that bool once when the chicken is built.</item>
/// <item><see cref="HitFlash"/> (trigger "Hit") shows the <see cref="SpriteRenderer"/> of the
/// chicken's active child named <see cref="FlashChild"/> (picture <c>hit_flash</c>, same size as
/// the body, a higher order, <c>Visible = false</c>) and fades it out; without that child it tints
/// the body's own renderer instead.</item>
/// <item><see cref="FormationSway"/> moves the formation object (the "ChickenHouse") from side to
/// side while its bool "move" is true, and puts it back at x = 0 when stopped.</item>
/// </list>
/// </summary>
public static class CombatClips
{
    /// <summary>The bool a chicken's animator keeps set so its flap clip runs.</summary>
    public const string FlapParameter = "flap";

    /// <summary>Name of the child whose renderer the hit flash shows.</summary>
    public const string FlashChild = "Flash";

    public const float FlapCycle = 0.3f;
    public const float HitFlashSeconds = 0.15f;
    public const float SwayAmplitude = 0.6f;
    public const float SwayPeriod = 4f;

    /// <summary>
    /// A looping wing flap: up, mid, down, mid, a quarter of <see cref="FlapCycle"/> each. Each
    /// chicken starts at its own point of the cycle (from its object id), so a formation does not
    /// flap in lockstep. Stopping it leaves the mid frame.
    /// </summary>
    public static AnimationClip Flap(string up, string mid, string down) =>
        new("flap", FlapCycle, true, (o, t) =>
        {
            var sprite = o.GetComponent<SpriteRenderer>();
            if (sprite == null) return;
            var quarter = (int)(t / FlapCycle * 4f + FlapOffset(o)) & 3;
            sprite.Sprite = quarter == 0 ? up : quarter == 2 ? down : mid;
        })
        {
            Reset = o =>
            {
                var sprite = o.GetComponent<SpriteRenderer>();
                if (sprite != null) sprite.Sprite = mid;
            },
        };

    /// <summary>Where in its flap cycle a chicken starts, in quarters (0 … 4).</summary>
    internal static float FlapOffset(SceneObject o) => (o.Id * 0.618034f) % 1f * 4f;

    public static readonly AnimationClip PlainFlap = Flap(CombatArtNames.ChickenPlainUp, CombatArtNames.ChickenPlainMid, CombatArtNames.ChickenPlainDown);
    public static readonly AnimationClip ItemFlap = Flap(CombatArtNames.ChickenItemUp, CombatArtNames.ChickenItemMid, CombatArtNames.ChickenItemDown);
    public static readonly AnimationClip ShooterFlap = Flap(CombatArtNames.ChickenShooterUp, CombatArtNames.ChickenShooterMid, CombatArtNames.ChickenShooterDown);

    private static readonly Rgba HitTint = new(255, 150, 150);

    /// <summary>
    /// A short white flash when a chicken is hit: the "Flash" child is shown at full strength and
    /// fades out over <see cref="HitFlashSeconds"/>; it is hidden at the end and on reset.
    /// </summary>
    public static readonly AnimationClip HitFlash = new("hit_flash", HitFlashSeconds, false, static (o, t) =>
    {
        var k = t / HitFlashSeconds;
        var flash = o.FindChild(FlashChild)?.GetComponent<SpriteRenderer>();
        if (flash != null)
        {
            flash.Visible = k < 1f;
            flash.Tint = Rgba.White.WithAlpha((byte)(255f * Math.Clamp(1f - k * k, 0f, 1f)));
            return;
        }
        var body = o.GetComponent<SpriteRenderer>();
        if (body != null) body.Tint = k < 1f ? Rgba.Lerp(HitTint, Rgba.White, k) : Rgba.White;
    })
    {
        Reset = static o =>
        {
            var flash = o.FindChild(FlashChild)?.GetComponent<SpriteRenderer>();
            if (flash != null)
            {
                flash.Visible = false;
                flash.Tint = Rgba.White;
                return;
            }
            var body = o.GetComponent<SpriteRenderer>();
            if (body != null) body.Tint = Rgba.White;
        },
    };

    /// <summary>
    /// The formation's sway: x = <see cref="SwayAmplitude"/> · sin(2πt / <see cref="SwayPeriod"/>),
    /// so x passes through 0 twice a cycle (the hunt waits for that); reset puts x back to 0.
    /// </summary>
    public static readonly AnimationClip FormationSway = new("formation_sway", SwayPeriod, true, static (o, t) =>
        o.LocalPosition.X = SwayAmplitude * MathF.Sin(2f * MathF.PI * t / SwayPeriod))
    {
        Reset = static o => o.LocalPosition.X = 0f,
    };

    // ---- particle presets -----------------------------------------------------------------------
    // Sizes and speeds are world units; directions are degrees (90 is up); gravity pulls in world
    // units per second squared. Each returns the effect it configured.

    /// <summary>A dozen feathers tumbling down from a chicken that was shot (0.6 … 1 s).</summary>
    public static ParticleEffect FeatherBurst(ParticleEffect e)
    {
        Burst(e, CombatArtNames.Feather, 12, 0.6f, 1f);
        e.SpeedMin = 1f; e.SpeedMax = 2.6f;
        e.SizeStart = 0.24f; e.SizeEnd = 0.16f;
        e.ColourStart = Rgba.White; e.ColourEnd = new Rgba(255, 255, 255, 0);
        e.Gravity = new Vector2(0f, -4f);
        e.SpinMax = 420f;
        e.Direction = 90f; e.Spread = 180f;
        return e;
    }

    /// <summary>
    /// The ship blowing up (about 1.2 s): hot sparks, with metal shards and a smoke cloud on
    /// <paramref name="debris"/> and <paramref name="smoke"/> when the template has those effects.
    /// </summary>
    public static ParticleEffect ShipExplosion(ParticleEffect sparks, ParticleEffect? debris = null, ParticleEffect? smoke = null)
    {
        Burst(sparks, CombatArtNames.Spark, 30, 0.4f, 0.9f);
        sparks.SpeedMin = 2f; sparks.SpeedMax = 6.5f;
        sparks.SizeStart = 0.3f; sparks.SizeEnd = 0.05f;
        sparks.ColourStart = new Rgba(255, 236, 150); sparks.ColourEnd = new Rgba(255, 70, 30, 0);
        sparks.Gravity = new Vector2(0f, -2f);
        sparks.Direction = 90f; sparks.Spread = 180f;
        if (debris != null) Debris(debris, 10, 0.8f, 1.2f, 1.5f, 4.5f, 0.2f, 0.12f, -6f, 600f);
        if (smoke != null) Smoke(smoke, 8, 0.8f, 1.2f, 0.3f, 1.2f, 0.4f, 1f, new Rgba(150, 130, 160, 210), new Rgba(70, 56, 84, 0), 0.6f, 90f);
        return sparks;
    }

    /// <summary>A quick golden twinkle where a pickup is taken (0.4 s).</summary>
    public static ParticleEffect PickupSparkle(ParticleEffect e)
    {
        Burst(e, CombatArtNames.Spark, 12, 0.25f, 0.4f);
        e.SpeedMin = 1f; e.SpeedMax = 2.5f;
        e.SizeStart = 0.2f; e.SizeEnd = 0.03f;
        e.ColourStart = new Rgba(255, 232, 110); e.ColourEnd = new Rgba(255, 180, 40, 0);
        e.Gravity = Vector2.Zero;
        e.SpinMax = 0f;
        e.Direction = 90f; e.Spread = 180f;
        return e;
    }

    /// <summary>A small yellow and white splat where an egg breaks (0.3 s).</summary>
    public static ParticleEffect EggSplat(ParticleEffect e)
    {
        Burst(e, CombatArtNames.Spark, 10, 0.18f, 0.3f);
        e.SpeedMin = 1f; e.SpeedMax = 2.6f;
        e.SizeStart = 0.16f; e.SizeEnd = 0.05f;
        e.ColourStart = new Rgba(255, 252, 236); e.ColourEnd = new Rgba(255, 206, 50, 0);
        e.Gravity = new Vector2(0f, -5f);
        e.SpinMax = 0f;
        e.Direction = 90f; e.Spread = 180f;
        return e;
    }

    /// <summary>
    /// The rocket's big fiery burst (0.8 s); <paramref name="ring"/>, when given, adds a shock ring
    /// that sweeps out to the blast's size.
    /// </summary>
    public static ParticleEffect RocketBlast(ParticleEffect fire, ParticleEffect? ring = null)
    {
        Burst(fire, CombatArtNames.Spark, 40, 0.5f, 0.8f);
        fire.SpeedMin = 3f; fire.SpeedMax = 9f;
        fire.SizeStart = 0.7f; fire.SizeEnd = 0.15f;
        fire.ColourStart = new Rgba(255, 240, 170); fire.ColourEnd = new Rgba(255, 60, 20, 0);
        fire.Gravity = Vector2.Zero;
        fire.SpinMax = 0f;
        fire.Direction = 90f; fire.Spread = 180f;
        if (ring != null)
        {
            Burst(ring, CombatArtNames.Ring, 1, 0.5f, 0.5f);
            ring.SpeedMin = ring.SpeedMax = 0f;
            ring.SizeStart = 0.5f; ring.SizeEnd = 3.5f;
            ring.ColourStart = new Rgba(255, 226, 160, 230); ring.ColourEnd = new Rgba(255, 120, 40, 0);
            ring.Gravity = Vector2.Zero;
            ring.SpinMax = 0f;
        }
        return fire;
    }

    /// <summary>
    /// The boss going up (1.5 s): a long rolling fireball, with shards and smoke on
    /// <paramref name="debris"/> and <paramref name="smoke"/> when given.
    /// </summary>
    public static ParticleEffect BossExplosion(ParticleEffect fire, ParticleEffect? debris = null, ParticleEffect? smoke = null)
    {
        Burst(fire, CombatArtNames.Spark, 50, 0.6f, 0.9f);
        fire.Rate = 60f;
        fire.Duration = 0.6f;
        fire.SpeedMin = 1.5f; fire.SpeedMax = 7f;
        fire.SizeStart = 0.9f; fire.SizeEnd = 0.2f;
        fire.ColourStart = new Rgba(255, 244, 180); fire.ColourEnd = new Rgba(240, 50, 30, 0);
        fire.Gravity = Vector2.Zero;
        fire.SpinMax = 0f;
        fire.Direction = 90f; fire.Spread = 180f;
        if (debris != null) Debris(debris, 20, 1f, 1.5f, 2f, 6f, 0.3f, 0.18f, -5f, 540f);
        if (smoke != null) Smoke(smoke, 14, 1f, 1.5f, 0.4f, 1.6f, 0.8f, 2f, new Rgba(150, 126, 160, 200), new Rgba(60, 46, 76, 0), 0.5f, 60f);
        return fire;
    }

    /// <summary>Metal shards flung out in every direction, falling and spinning.</summary>
    private static void Debris(ParticleEffect e, int count, float lifeMin, float lifeMax, float speedMin, float speedMax,
        float sizeStart, float sizeEnd, float gravityY, float spin)
    {
        Burst(e, CombatArtNames.Debris, count, lifeMin, lifeMax);
        e.SpeedMin = speedMin; e.SpeedMax = speedMax;
        e.SizeStart = sizeStart; e.SizeEnd = sizeEnd;
        e.ColourStart = new Rgba(220, 224, 240); e.ColourEnd = new Rgba(120, 120, 150, 0);
        e.Gravity = new Vector2(0f, gravityY);
        e.SpinMax = spin;
        e.Direction = 90f; e.Spread = 180f;
    }

    /// <summary>A slow cloud that swells and rises as it fades.</summary>
    private static void Smoke(ParticleEffect e, int count, float lifeMin, float lifeMax, float speedMin, float speedMax,
        float sizeStart, float sizeEnd, Rgba from, Rgba to, float rise, float spin)
    {
        Burst(e, CombatArtNames.Smoke, count, lifeMin, lifeMax);
        e.SpeedMin = speedMin; e.SpeedMax = speedMax;
        e.SizeStart = sizeStart; e.SizeEnd = sizeEnd;
        e.ColourStart = from; e.ColourEnd = to;
        e.Gravity = new Vector2(0f, rise);
        e.SpinMax = spin;
        e.Direction = 90f; e.Spread = 180f;
    }

    /// <summary>One burst of <paramref name="count"/> particles, no stream, no looping.</summary>
    private static void Burst(ParticleEffect e, string sprite, int count, float lifeMin, float lifeMax)
    {
        e.Sprite = sprite;
        e.AtlasHandle = -1;
        e.Burst = count;
        e.Rate = 0f;
        e.Duration = 0.05f;
        e.Loop = false;
        e.LifeMin = lifeMin;
        e.LifeMax = lifeMax;
    }
}
