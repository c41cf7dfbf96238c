using System.Globalization;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The pattern gallery: a boss that cannot die fires its patterns at a ship that cannot be hit,
/// through the real boss stage, so each pattern can be looked at and measured. "BossPatterns"
/// cycles through all 29; <see cref="NameFor"/> names the scene that repeats one of them.
/// </summary>
public static class BossPatternsScene
{
    public const string Name = "BossPatterns";

    /// <summary>Where the boss hangs: high enough that its lowest guns fire over the whole field.</summary>
    public static readonly Vector3 BossPosition = new(0f, 3.2f, 0f);

    public const string BossName = "Boss";
    public const string StageName = "BulletBossControl";

    /// <summary>The scene that shows pattern <paramref name="pattern"/> alone, again after every pause.</summary>
    public static string NameFor(int pattern) => Name + ":" + pattern.ToString(CultureInfo.InvariantCulture);

    /// <summary>The gallery of all patterns, then the scene of each pattern alone.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            yield return Name;
            for (var n = BossPatterns.FirstPattern; n <= BossPatterns.LastPattern; n++) yield return NameFor(n);
        }
    }

    public static void Register(Engine.Scenes.SceneManager scenes)
    {
        var all = new int[BossPatterns.LastPattern - BossPatterns.FirstPattern + 1];
        for (var i = 0; i < all.Length; i++) all[i] = BossPatterns.FirstPattern + i;
        scenes.Register(Name, w => Build(w, all));
        foreach (var n in all)
        {
            var pattern = n;
            scenes.Register(NameFor(pattern), w => Build(w, [pattern]));
        }
    }

    /// <summary>The gallery scene firing <paramref name="patterns"/> in turn.</summary>
    public static void Build(World world, IReadOnlyList<int> patterns)
    {
        var camera = world.Camera;
        Hierarchy.Sprite(world, "Background", null, new Vector3(0, 0, 10), ArtNames.SkyBackground,
            new Vector2(camera.HalfWidth * 2, camera.HalfHeight * 2), -100);
        CollisionLayers.Apply(world.Physics);
        var pool = world.CreateObject(ObjectNames.ObjectPool).Add(new ObjectPool());
        pool.StartList.AddRange(CombatTemplates.PoolStartList());
        pool.StartList.AddRange(BossBulletTemplates.PoolStartList());

        var gm = world.CreateObject(ObjectNames.GameManager).Add(new GameManagerBehavior { scenesValue = 0 });
        gm.player = ShipBuilder.Build(world, gm);
        // Nothing may end the show: the ship takes no hits.
        var body = gm.player.Owner;
        var shipArea = body.GetComponent<Collider>();
        if (shipArea != null) shipArea.Enabled = false;
        HudBuilder.Build(world, gm);

        // No hit area and no hit points: the boss cannot be hurt.
        var boss = Hierarchy.Sprite(world, BossName, null, BossPosition, CombatArtNames.ChickenShooterMid, new Vector2(2.6f, 2.2f), CombatTemplates.ChickenOrder);
        boss.Tag = Tags.Boss;

        var stage = world.CreateObject(StageName, boss, active: false);
        var phases = new SceneObject?[patterns.Count];
        for (var i = 0; i < patterns.Count; i++)
            phases[i] = Phase(world, stage, boss, patterns[i]);
        stage.Add(new BulletBossControl { Level = phases });
        stage.SetActive(true);
    }

    private static SceneObject Phase(World world, SceneObject stage, SceneObject boss, int pattern)
    {
        var phase = world.CreateObject("Pattern" + pattern.ToString(CultureInfo.InvariantCulture), stage, active: false);
        var (fireRate, total) = Rhythm(pattern);
        phase.Add(new BossShot
        {
            fireRate = fireRate,
            speedBullet = 3.5f,
            totalBullet = total,
            valueStypeGun = pattern,
            bulletPrefab = BulletOf(pattern),
            bulletBossControl = stage,
            Boss = boss,
        });
        // The gun ports of this pattern, shown (and spinning) while it fires.
        foreach (var g in BossPatterns.GunsOf(pattern))
        {
            var port = Hierarchy.Sprite(world, "Gun", phase, new Vector3(g, 0f), BossBulletArt.Muzzle,
                BossBulletArt.WorldSize[BossBulletArt.Muzzle], CombatTemplates.ChickenOrder + 2);
            port.Add(new Enemies.Rotate());
        }
        return phase;
    }

    /// <summary>Seconds between volleys and volleys per cycle: enough to see each pattern's shape and its cycle.</summary>
    private static (float FireRate, int Total) Rhythm(int pattern) => pattern switch
    {
        2 or 12 => (0.25f, 6),
        3 or 4 or 14 => (0.4f, 2),
        16 or 19 or 26 => (0.8f, 3),
        _ => (0.5f, 4),
    };

    /// <summary>Needles for the aimed patterns, orbs for the circles, darts for the rest.</summary>
    private static Template BulletOf(int pattern) => pattern switch
    {
        2 or 6 or 10 or 12 or 20 or 24 or 25 => BossBulletTemplates.Needle,
        16 or 19 or 26 => BossBulletTemplates.Orb,
        5 or 29 => BossBulletTemplates.LargeDart,
        _ => BossBulletTemplates.Dart,
    };
}
