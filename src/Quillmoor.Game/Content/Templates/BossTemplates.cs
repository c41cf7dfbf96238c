using System.Collections.Immutable;
using System.Collections.ObjectModel;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Content.Templates;

/// <summary>
/// The four bosses as templates: each its picture and hit flash, the barrels at the gun offsets
/// its patterns fire from, a trigger area, its hit points (filled in by the level) and the wreck
/// it leaves. The level gives path, hit points and phases.
/// </summary>
public static class BossTemplates
{
    public const string Hen = "hen";
    public const string Rooster = "rooster";
    public const string Fortress = "fortress";
    public const string Pod = "pod";

    public const int BossOrder = 11;

    /// <summary>Where a boss copy waits before its path places it: above the field.</summary>
    public static readonly Vector3 Home = new(0f, 9f, 0f);

    /// <summary>The boss going down: the big blast, then smaller blasts and debris around it.</summary>
    public static readonly Template Wreck = new("boss_wreck", static w =>
    {
        var o = w.CreateObject("BossWreck");
        var flash = o.Add(new ParticleEffect { Order = CombatTemplates.EffectOrder });
        var debris = o.Add(new ParticleEffect { Order = CombatTemplates.EffectOrder });
        var smoke = o.Add(new ParticleEffect { Order = CombatTemplates.EffectOrder });
        CombatClips.BossExplosion(flash, debris, smoke);
        o.Add(new DesTroyParticle
        {
            placeFromSelf = true,
            particle = [CombatTemplates.RocketBlastEffect, CombatTemplates.ShipExplosionEffect, CombatTemplates.ShipExplosionEffect, CombatTemplates.BossExplosionEffect],
            place = [new(0f, 0f, 0f), new(-0.9f, 0.4f, 0f), new(0.9f, -0.3f, 0f), new(0.2f, 0.6f, 0f)],
        });
        return o;
    });

    /// <summary>A boss's look and worth; its barrels sit at offsets the patterns fire from (<see cref="BossPatterns.GunsOf"/>).</summary>
    private sealed record Kind(string Sprite, float Radius, int ScoreBonus, ImmutableArray<Vector2> Guns);

    private static readonly ReadOnlyDictionary<string, Kind> Kinds = new Dictionary<string, Kind>(StringComparer.Ordinal)
    {
        // Fires from its centre and from the beak cannon and its side barrels at y −1.1.
        [Hen] = new(BossArt.Hen, 1.05f, 400, [new(0f, -1.1f), new(-0.3f, -1.1f), new(0.3f, -1.1f)]),
        // The tall one: chest and shoulder guns, and the wing guns higher up.
        [Rooster] = new(BossArt.Rooster, 1.3f, 600,
            [new(0f, -1.7f), new(-0.92f, -1.55f), new(0.92f, -1.55f), new(0f, -1.16f), new(-0.64f, -0.3f), new(0.64f, -0.3f)]),
        // The wide one: four turrets at its ends, two under its hull, one at its heart.
        [Fortress] = new(BossArt.Fortress, 1.4f, 800,
            [new(-2.1f, -1.2f), new(-1.65f, -1.2f), new(1.65f, -1.2f), new(2.1f, -1.2f), new(-0.5f, -1.25f), new(0.5f, -1.25f), new(0f, -0.8f)]),
        // The small one: three nozzles and a top vent.
        [Pod] = new(BossArt.Pod, 0.8f, 300, [new(-0.7f, -0.65f), new(0.7f, -0.65f), new(0f, -0.3f), new(0f, 0.3f)]),
    }.AsReadOnly();

    private static readonly ReadOnlyDictionary<string, Template> Templates = new Dictionary<string, Template>(StringComparer.Ordinal)
    {
        [Hen] = Make(Hen),
        [Rooster] = Make(Rooster),
        [Fortress] = Make(Fortress),
        [Pod] = Make(Pod),
    }.AsReadOnly();

    public static IReadOnlyCollection<string> Ids => Templates.Keys;

    public static bool TryGet(string id, out Template template) => Templates.TryGetValue(id ?? "", out template!);

    /// <summary>The gun offsets a boss shows barrels at.</summary>
    public static ImmutableArray<Vector2> GunsOf(string id) => Kinds[id].Guns;

    private static Template Make(string id)
    {
        var kind = Kinds[id];
        return new Template("boss_" + id, w =>
        {
            var o = w.CreateObject("Boss_" + id);
            o.Tag = Tags.Boss;
            o.LocalPosition = Home;
            var size = BossArt.WorldSize[kind.Sprite];
            o.Add(new SpriteRenderer { Sprite = kind.Sprite, Size = size, Order = BossOrder });
            var flashObject = w.CreateObject("Flash", o);
            var flash = flashObject.Add(new SpriteRenderer { Sprite = BossArt.FlashOf(kind.Sprite), Size = size, Order = BossOrder + 2, Visible = false });
            foreach (var gun in kind.Guns)
            {
                var g = w.CreateObject("Gun", o);
                g.LocalPosition = new Vector3(gun.X, gun.Y + 0.12f, 0f);
                g.Add(new SpriteRenderer { Sprite = BossArt.Gun, Size = BossArt.WorldSize[BossArt.Gun], Order = BossOrder + 1 });
            }
            o.Add(new CircleCollider { Radius = kind.Radius, Layer = CollisionLayers.Enemy });
            o.Add(new Animator()).AddBool(AnimationParameters.Hit);
            o.Add(new MoveEnemy { scoreBonus = kind.ScoreBonus, EF_PlayerDie = CombatTemplates.ShipExplosionEffect });
            o.Add(new StopHitBullet());
            o.Add(new BossHitFlash { flash = flash });
            o.Add(new BossWreck { wreck = Wreck });
            return o;
        }) { Position = Home };
    }
}
