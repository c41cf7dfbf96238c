using System.Collections.ObjectModel;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Content.Templates;

/// <summary>
/// The boss's bullets: straight enemy projectiles with a look of their own (see
/// <see cref="BossBulletArt"/>), tagged as enemy shots so the rocket clears them too. Pooled:
/// a boss fires dozens a second, and a copy taken again restarts its flight from its new start.
/// </summary>
public static class BossBulletTemplates
{
    // The names boss data gives its bullets by.
    public const string SmallId = "boss_bullet_small";
    public const string LargeId = "boss_bullet_large";
    public const string NeedleId = "boss_bullet_needle";
    public const string OrbId = "boss_bullet_orb";

    /// <summary>The common bullet: a small green dart.</summary>
    public static readonly Template Dart = Bullet(SmallId, BossBulletArt.Dart, BossBulletArt.WorldSize[BossBulletArt.Dart], radius: 0.1f);
    public static readonly Template LargeDart = Bullet(LargeId, BossBulletArt.Dart, BossBulletArt.WorldSize[BossBulletArt.Dart] * 1.5f, radius: 0.15f);
    public static readonly Template Needle = Bullet(NeedleId, BossBulletArt.Needle, BossBulletArt.WorldSize[BossBulletArt.Needle], radius: 0.07f);
    public static readonly Template Orb = Bullet(OrbId, BossBulletArt.Orb, BossBulletArt.WorldSize[BossBulletArt.Orb], radius: 0.15f);

    private static readonly ReadOnlyDictionary<string, Template> ById = new Dictionary<string, Template>(StringComparer.Ordinal)
    {
        [SmallId] = Dart,
        [LargeId] = LargeDart,
        [NeedleId] = Needle,
        [OrbId] = Orb,
    }.AsReadOnly();

    /// <summary>The bullet ids boss data may name.</summary>
    public static IReadOnlyCollection<string> Ids => ById.Keys;

    public static bool TryGet(string id, out Template template) => ById.TryGetValue(id ?? "", out template!);

    /// <summary>
    /// Copies a boss scene keeps ready: three Circle 31 volleys and a sweep in flight at once.
    /// More are made when a moment needs them, and kept.
    /// </summary>
    /// <summary>The boss bullets a level keeps ready, and the wreck a boss leaves (one boss at a time).</summary>
    public static IReadOnlyList<PoolEntry> PoolStartList() =>
        [new(Dart, 120), new(LargeDart, 40), new(Needle, 40), new(Orb, 40), new(BossTemplates.Wreck, 1)];

    private static Template Bullet(string name, string sprite, Vector2 size, float radius) => new(name, w =>
    {
        var o = w.CreateObject(name);
        o.Tag = Tags.BulletEnemy;
        o.Add(new SpriteRenderer { Sprite = sprite, Size = size, Order = CombatTemplates.EnemyShotOrder + 1 });
        o.Add(new CircleCollider { Radius = radius, Layer = CollisionLayers.EnemyShot });
        o.Add(new BulletEnemy
        {
            EF_PlayerDie = CombatTemplates.ShipExplosionEffect,
            Prefab_BulletDestroy = CombatTemplates.EggSplatEffect,
            Prefab_EnemyDestroy = CombatTemplates.EggSplatEffect,
        });
        return o;
    });
}
