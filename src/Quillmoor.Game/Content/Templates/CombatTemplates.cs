using System.Collections.ObjectModel;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;
using Quillmoor.Game.Weapons;
using static Quillmoor.Game.Content.Art.CombatArtNames;

namespace Quillmoor.Game.Content.Templates;

/// <summary>
/// The templates of the fight: the four kinds of chicken, the eggs and the homing shot, the
/// ship's bullets and rocket, the six pickups and the short effects. Templates are recipes, so
/// one set serves every world; the pools are per scene (<see cref="PoolStartList"/>).
/// </summary>
public static class CombatTemplates
{
    // ---- ids the level data names chickens by ---------------------------------------------------

    public const string Plain = "plain";
    public const string Stone = "stone";
    public const string Item = "item";
    public const string Shooter = "shooter";
    public const string Plated = "plated";

    /// <summary>Where a chicken copy appears before its path places it: above the field, unseen.</summary>
    public static readonly Vector3 ChickenHome = new(0f, 8f, 0f);

    public const int ChickenOrder = 10;
    public const int BulletOrder = 12;
    public const int PickupOrder = 14;
    public const int EnemyShotOrder = 16;
    public const int EffectOrder = 30;

    // ---- chickens -----------------------------------------------------------------------------

    /// <summary>A plain chicken; its hit points come from its spawner.</summary>
    public static readonly Template ChickenPlain = Chicken("chicken_plain", ChickenPlainMid, CombatClips.PlainFlap, scoreBonus: 10, heath: 0, value: 0);

    /// <summary>A stone: tougher, plays the stone sound when it breaks.</summary>
    public static readonly Template ChickenStone = Chicken("chicken_stone", CombatArtNames.Stone, null, scoreBonus: 20, heath: StoneHeath, value: 2);

    /// <summary>A golden chicken that always drops an item.</summary>
    public static readonly Template ChickenItem = Chicken("chicken_item", ChickenItemMid, CombatClips.ItemFlap, scoreBonus: 15, heath: 0, value: 3);

    /// <summary>Flies in fast, then fires a homing shot every 1.2 s.</summary>
    public static readonly Template ChickenShooter = Chicken("chicken_shooter", ChickenShooterMid, CombatClips.ShooterFlap, scoreBonus: 20, heath: 0, value: 0, shooter: true);

    /// <summary>A chicken in iron plates: it flies like a plain one but takes four hits, whatever its wave gives.</summary>
    public static readonly Template ChickenPlated = Chicken("chicken_plated", ChickenPlainMid, CombatClips.PlainFlap, scoreBonus: 25, heath: PlatedHeath, value: 0,
        tint: new Rgba(150, 170, 205));

    // ---- enemy projectiles --------------------------------------------------------------------

    public static readonly Template EggWhite = Egg("egg_white", CombatArtNames.EggWhite);
    public static readonly Template EggBrown = Egg("egg_brown", CombatArtNames.EggBrown);
    public static readonly Template EggGolden = Egg("egg_golden", CombatArtNames.EggGolden);

    /// <summary>Follows the ship for four seconds.</summary>
    public static readonly Template HomingShot = new("homing_shot", static w =>
    {
        var o = w.CreateObject("HomingShot");
        o.Tag = Tags.BulletEnemy;
        o.Add(new SpriteRenderer { Sprite = CombatArtNames.HomingShot, Size = SizeOf(CombatArtNames.HomingShot), Order = EnemyShotOrder });
        o.Add(new CircleCollider { Radius = 0.13f, Layer = CollisionLayers.EnemyShot });
        o.Add(new BulletDuoiPlayer { timeDieBullet = 4f, EF_PlayerDie = ShipExplosionEffect });
        return o;
    });

    // ---- the ship's bullets and rocket --------------------------------------------------------

    public static readonly Template BulletStyle1 = Bullet("bullet_style1", CombatArtNames.BulletStyle1, speed: 12f, damage: 1);
    public static readonly Template BulletStyle2 = Bullet("bullet_style2", CombatArtNames.BulletStyle2, speed: 14f, damage: 1);

    /// <summary>Style 3's four bullets of growing power (the gun picks by level).</summary>
    public static readonly IReadOnlyList<Template> BulletStyle3 =
    [
        Bullet("bullet_style3_a", BulletStyle3A, 11f, 1), Bullet("bullet_style3_b", BulletStyle3B, 11f, 2),
        Bullet("bullet_style3_c", BulletStyle3C, 11f, 3), Bullet("bullet_style3_d", BulletStyle3D, 11f, 4),
    ];

    /// <summary>Style 4's four bullets of growing power.</summary>
    public static readonly IReadOnlyList<Template> BulletStyle4 =
    [
        Bullet("bullet_style4_a", BulletStyle4A, 12f, 1), Bullet("bullet_style4_b", BulletStyle4B, 12f, 2),
        Bullet("bullet_style4_c", BulletStyle4C, 12f, 3), Bullet("bullet_style4_d", BulletStyle4D, 12f, 4),
    ];

    public static readonly Vector3 RocketStart = new(0f, -6f, 0f);
    public static readonly Vector3 RocketTarget = new(0f, 12f, 0f);

    /// <summary>
    /// The rocket bomb: rises from below the field, bursts once above the middle and sweeps on to
    /// the top with its wide trigger area. Child 0 is what is seen of it (the body and its flame),
    /// hidden at the burst, so the rocket vanishes into its blast.
    /// </summary>
    public static readonly Template Rocket = new("rocket", static w =>
    {
        var o = w.CreateObject("Rocket");
        o.LocalPosition = RocketStart;
        var body = w.CreateObject("Body", o);
        body.Add(new SpriteRenderer { Sprite = CombatArtNames.Rocket, Size = SizeOf(CombatArtNames.Rocket), Order = BulletOrder + 1 });
        var flame = w.CreateObject("Flame", body);
        flame.LocalPosition = new Vector3(0f, -0.55f, 0f);
        flame.Add(new SpriteRenderer { Sprite = RocketFlame, Size = SizeOf(RocketFlame), Order = BulletOrder });
        o.Add(new CircleCollider { Radius = 1.4f, Layer = CollisionLayers.Rocket });
        o.Add(new Weapons.Rocket
        {
            speed = 7f,
            damage = 20,
            startPosition = RocketStart,
            targetPosition = RocketTarget,
            BossDie_EF = BossExplosionEffect,
            EF_rocket = RocketBlastEffect,
        });
        return o;
    });

    // ---- pickups ------------------------------------------------------------------------------

    public static readonly Template PickupStyle1 = Pickup("pickup_style1", CombatArtNames.PickupStyle1, 0);
    public static readonly Template PickupStyle2 = Pickup("pickup_style2", CombatArtNames.PickupStyle2, 1);
    public static readonly Template PickupStyle3 = Pickup("pickup_style3", CombatArtNames.PickupStyle3, 2);
    public static readonly Template PickupStyle4 = Pickup("pickup_style4", CombatArtNames.PickupStyle4, 5);
    public static readonly Template PickupLevelUp = Pickup("pickup_levelup", CombatArtNames.PickupLevelUp, 3);
    public static readonly Template PickupPower = Pickup("pickup_power", CombatArtNames.PickupPower, 4);

    /// <summary>The gun-style pickups in style order (the loot's gun roll picks 0 … 3).</summary>
    public static readonly IReadOnlyList<Template> GunPickups = [PickupStyle1, PickupStyle2, PickupStyle3, PickupStyle4];

    /// <summary>The egg kinds the formation drops (its roll picks 0 … 2).</summary>
    public static readonly IReadOnlyList<Template> Eggs = [EggWhite, EggBrown, EggGolden];

    // ---- effects ------------------------------------------------------------------------------

    /// <summary>Feathers of a chicken that was shot.</summary>
    public static readonly Template FeatherBurstEffect = Effect("fx_feathers", static e => CombatClips.FeatherBurst(e[0]), 1);
    /// <summary>The ship blowing up: sparks, shards and smoke.</summary>
    public static readonly Template ShipExplosionEffect = Effect("fx_ship_explosion", static e => CombatClips.ShipExplosion(e[0], e[1], e[2]), 3);
    public static readonly Template PickupSparkleEffect = Effect("fx_pickup_sparkle", static e => CombatClips.PickupSparkle(e[0]), 1);
    public static readonly Template EggSplatEffect = Effect("fx_egg_splat", static e => CombatClips.EggSplat(e[0]), 1);
    public static readonly Template RocketBlastEffect = Effect("fx_rocket_blast", static e => CombatClips.RocketBlast(e[0], e[1]), 2);
    public static readonly Template BossExplosionEffect = Effect("fx_boss_explosion", static e => CombatClips.BossExplosion(e[0], e[1], e[2]), 3);

    // ---- lookups ------------------------------------------------------------------------------

    // A read-only view over a dictionary nothing else holds.
    private static readonly ReadOnlyDictionary<string, Template> ChickensById = new Dictionary<string, Template>(StringComparer.Ordinal)
    {
        [Plain] = ChickenPlain,
        [Stone] = ChickenStone,
        [Item] = ChickenItem,
        [Shooter] = ChickenShooter,
        [Plated] = ChickenPlated,
    }.AsReadOnly();

    /// <summary>The chicken ids level data may use.</summary>
    public static IReadOnlyCollection<string> ChickenIds => ChickensById.Keys;

    public static bool TryGetChicken(string id, out Template template) => ChickensById.TryGetValue(id ?? "", out template!);

    public static Template ChickenById(string id) =>
        TryGetChicken(id, out var t) ? t : throw new KeyNotFoundException($"'{id}' is not a chicken template");

    /// <summary>Hit points a chicken's template gives it (0 lets its spawner decide).</summary>
    public static int TemplateHeath(string id) => id switch
    {
        Stone => StoneHeath,
        Plated => PlatedHeath,
        _ => 0,
    };

    private const int StoneHeath = 6;
    private const int PlatedHeath = 4;

    /// <summary>
    /// The short-lived templates a level keeps ready, with how many copies: enough for the busiest
    /// moment (a top-level style-2 volley stream, a full formation's eggs, a rocket's clearing),
    /// so a level never builds a copy in play.
    /// Chickens are pooled too, sized by each level (see <see cref="ChickenPools"/>).
    /// </summary>
    public static IReadOnlyList<PoolEntry> PoolStartList() =>
    [
        new(BulletStyle1, 80),
        new(BulletStyle2, 80),
        new(BulletStyle3[0], 16), new(BulletStyle3[1], 16), new(BulletStyle3[2], 16), new(BulletStyle3[3], 16),
        new(BulletStyle4[0], 16), new(BulletStyle4[1], 16), new(BulletStyle4[2], 16), new(BulletStyle4[3], 16),
        new(Rocket, 2),
        // The busiest moment keeps about 30 of each kind falling at once.
        new(EggWhite, 40), new(EggBrown, 40), new(EggGolden, 40),
        new(HomingShot, 10),
        new(PickupStyle1, 4), new(PickupStyle2, 3), new(PickupStyle3, 3), new(PickupStyle4, 3),
        new(PickupLevelUp, 12), new(PickupPower, 3),
        // A full style-2 volley through a dense formation brings down a chicken every few frames.
        new(FeatherBurstEffect, 32),
        new(ShipExplosionEffect, 2),
        new(PickupSparkleEffect, 8),
        new(EggSplatEffect, 6),
        new(RocketBlastEffect, 2),
        // A boss going down shows two at once: the killing shot's blast and its wreck's.
        new(BossExplosionEffect, 2),
    ];

    /// <summary>
    /// A pool for each chicken template a level spawns, as large as the most copies of it one wave
    /// spawns: a wave starts only once the last is cleared, so that many are never out at once.
    /// Placed chickens are built with the level and not counted.
    /// </summary>
    public static IReadOnlyList<PoolEntry> ChickenPools(Levels.LevelData level)
    {
        var most = new Dictionary<string, int>(StringComparer.Ordinal);
        var wave = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var w in level.Waves)
        {
            wave.Clear();
            foreach (var spawner in w.Spawners)
                foreach (var c in spawner.Chickens)
                    wave[c.Template] = wave.GetValueOrDefault(c.Template) + 1;
            foreach (var (id, n) in wave) most[id] = Math.Max(most.GetValueOrDefault(id), n);
        }
        return [.. most.OrderBy(static kv => kv.Key, StringComparer.Ordinal).Select(static kv => new PoolEntry(ChickenById(kv.Key), kv.Value))];
    }

    // ---- builders -----------------------------------------------------------------------------

    private static Vector2 SizeOf(string sprite) =>
        CombatArt.WorldSize.TryGetValue(sprite, out var size) ? size : new Vector2(0.5f, 0.5f);

    private static Template Chicken(string name, string sprite, AnimationClip? flap, int scoreBonus, int heath, int value, bool shooter = false,
        Rgba? tint = null)
    {
        var template = new Template(name, w =>
        {
            var o = w.CreateObject(name);
            o.Tag = Tags.Enemy;
            o.LocalPosition = ChickenHome;
            var size = SizeOf(sprite);
            o.Add(new SpriteRenderer { Sprite = sprite, Size = size, Order = ChickenOrder, Tint = tint ?? Rgba.White });
            var flash = w.CreateObject(CombatClips.FlashChild, o);
            flash.Add(new SpriteRenderer { Sprite = HitFlash, Size = size, Order = ChickenOrder + 1, Visible = false });
            o.Add(new CircleCollider { Radius = 0.3f, Layer = CollisionLayers.Enemy });
            var animator = o.Add(new Animator { FreshOnReuse = true });
            if (flap != null)
            {
                animator.WhileBool(CombatClips.FlapParameter, flap);
                animator.SetBool(CombatClips.FlapParameter, true);
            }
            animator.OnTrigger(AnimationParameters.Hit, CombatClips.HitFlash);
            // The lone chase's marker is made with the chicken, so a pooled chicken's first chase
            // builds nothing in play.
            var dot = w.CreateObject("Dot");
            o.Add(new MoveEnemy { scoreBonus = scoreBonus, Heath = heath, ChickenValue = value, EF_PlayerDie = ShipExplosionEffect, Dot = dot });
            if (shooter) o.Add(new InstanBulletHunt { bulletHuntPrefab = HomingShot });
            return o;
        }) { Position = ChickenHome };
        return template;
    }

    private static Template Egg(string name, string sprite) => new(name, w =>
    {
        var o = w.CreateObject(name);
        o.Tag = Tags.BulletEnemy;
        o.Add(new SpriteRenderer { Sprite = sprite, Size = SizeOf(sprite), Order = EnemyShotOrder });
        o.Add(new CircleCollider { Radius = 0.11f, Layer = CollisionLayers.EnemyShot });
        o.Add(new BulletEnemy { EF_PlayerDie = ShipExplosionEffect, Prefab_BulletDestroy = EggSplatEffect, Prefab_EnemyDestroy = EggSplatEffect });
        return o;
    });

    private static Template Bullet(string name, string sprite, float speed, int damage) => new(name, w =>
    {
        var o = w.CreateObject(name);
        var size = SizeOf(sprite);
        o.Add(new SpriteRenderer { Sprite = sprite, Size = size, Order = BulletOrder });
        // Thin bullets get a slightly wider area than they look, so a grazing shot still counts.
        o.Add(new BoxCollider { Size = new Vector2(MathF.Max(size.X, 0.14f), size.Y), Layer = CollisionLayers.PlayerShot });
        o.Add(new BulletBehavior { speed = speed, damage = damage, BossDie_EF = BossExplosionEffect });
        return o;
    });

    private static Template Pickup(string name, string sprite, int valueItem) => new(name, w =>
    {
        var o = w.CreateObject(name);
        o.Add(new SpriteRenderer { Sprite = sprite, Size = SizeOf(sprite), Order = PickupOrder });
        o.Add(new CircleCollider { Radius = 0.3f, Layer = CollisionLayers.Pickup });
        o.Add(new MoveItem { speed = 2f, valueItem = valueItem, EF_TakeItem = PickupSparkleEffect });
        return o;
    });

    /// <summary>An effect object: <paramref name="layers"/> particle effects set up by a preset, and its recycler.</summary>
    private static Template Effect(string name, Action<ParticleEffect[]> preset, int layers) => new(name, w =>
    {
        var o = w.CreateObject(name);
        var effects = new ParticleEffect[layers];
        for (var i = 0; i < layers; i++) effects[i] = o.Add(new ParticleEffect { Order = EffectOrder });
        preset(effects);
        for (var i = 0; i < layers; i++) effects[i].Order = EffectOrder;
        o.Add(new EffectRecycler());
        return o;
    });
}

/// <summary>
/// Returns its effect object to the pool once every particle effect on it has stopped, so an
/// effect copy is ready again as soon as it has played out.
/// </summary>
public sealed class EffectRecycler : GameBehaviour, IParticleStoppedHandler
{
    public void OnParticlesStopped(ParticleEffect effect)
    {
        var comps = Owner.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleEffect { IsPlaying: true }) return;
        Pool.Recycle(Owner);
    }
}
