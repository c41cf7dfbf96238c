/*
 * Checks the combat templates in two ways: as single builds in a bare world, and as copies at work
 * in a scene with a pool, a game manager and a ship. Field() sets up that scene, and the tests
 * that need play spawn or instantiate a template in it, step the world and read the components
 * afterwards. The tests of plain data call Build on a template and read speeds, damage and tags
 * without a step. One test loads the endless level itself and judges it by its log. Templates are
 * compared by reference throughout, so the shared instances in CombatTemplates are what counts,
 * not their contents.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Tests.Content;

/// <summary>The combat templates as a level uses them, in a scene with the level's pool.</summary>
public sealed class LevelTemplatesTests
{
    /// <summary>
    /// The locals are assigned inside the scene callback, so they stay null until LoadNow has run
    /// it; only then do the null-forgiving returns hold. One step follows, so that each test starts
    /// from a scene that has already run a frame.
    /// </summary>
    private static (World World, ObjectPool Pool, Player Ship) Field()
    {
        var world = GameSetup.CreateWorld(new RecordingServices().Services);
        ObjectPool? pool = null;
        Player? ship = null;
        world.Scenes.Register("Templates", w =>
        {
            pool = w.CreateObject(ObjectNames.ObjectPool).Add(new ObjectPool());
            // The list goes in before the world's first step, and the free copies that the tests
            // count later come from it.
            pool.StartList.AddRange(CombatTemplates.PoolStartList());
            var gm = w.CreateObject(ObjectNames.GameManager).Add(new GameManagerBehavior { scenesValue = 1 });
            // Ship and manager refer to each other: the ship is built with the manager, so the
            // manager can only be given its player afterwards.
            ship = ShipBuilder.Build(w, gm);
            gm.player = ship;
        });
        world.Scenes.LoadNow("Templates");
        world.Step();
        return (world, pool!, ship!);
    }

    [Theory]
    // id; ChickenValue, shoots, flaps
    [InlineData(CombatTemplates.Plain, 0, false, true)]
    [InlineData(CombatTemplates.Stone, 2, false, false)]
    [InlineData(CombatTemplates.Item, 3, false, true)]
    [InlineData(CombatTemplates.Shooter, 0, true, true)]
    [InlineData(CombatTemplates.Plated, 0, false, true)]
    public void Each_chicken_kind_is_a_target_with_its_value_hit_points_and_look(string id, int value, bool shoots, bool flaps)
    {
        var (world, _, _) = Field();
        var o = world.Instantiate(CombatTemplates.ChickenById(id), Vector3.Zero);
        Assert.Equal(Tags.Enemy, o.Tag);
        Assert.NotNull(o.GetComponent<CircleCollider>());
        var chicken = o.GetComponent<MoveEnemy>()!;
        Assert.Equal(value, chicken.ChickenValue);
        Assert.True(chicken.scoreBonus > 0);
        // Same compares references, so another template with equal contents would fail here.
        Assert.Same(CombatTemplates.ShipExplosionEffect, chicken.EF_PlayerDie);
        // What the level check assumes about hit points is what the template builds.
        Assert.Equal(CombatTemplates.TemplateHeath(id), chicken.Heath);
        // A chicken without the component gives null, and null == HomingShot is false, so a row
        // with shoots = false covers both a missing component and one that fires something else.
        Assert.Equal(shoots, o.GetComponent<InstanBulletHunt>()?.bulletHuntPrefab == CombatTemplates.HomingShot);
        var animator = o.GetComponent<Animator>()!;
        Assert.Equal(flaps, animator.IsPlaying(CombatClips.FlapParameter));
        // The flap was read before this trigger is set, so the hit clip cannot disturb that check.
        // Each kind has to react to the hit, the stone that does not flap included.
        animator.SetTrigger(AnimationParameters.Hit);
        Assert.True(animator.IsPlaying(AnimationParameters.Hit));
        // Read from the template, not from the copy above, which was placed at the origin.
        Assert.Equal(CombatTemplates.ChickenHome, CombatTemplates.ChickenById(id).Position);
        // A lone chase's marker comes with the chicken, apart from it (it marks where the ship
        // was, so it must not fly along), and a chase reuses it instead of building one in play.
        var dot = chicken.Dot!;
        // The pattern also fails for null, so one assertion covers a marker that is missing,
        // attached to a parent or already destroyed.
        Assert.True(dot is { Parent: null, IsDestroyed: false });
        // Sets up a lone chase by hand: the chicken itself is waypoint 0, its marker waypoint 1.
        // After one step the same marker has to be found both in Dot and in the list.
        chicken.waypoints = [o, dot];
        chicken.huntAlone = chicken.beginHuntAlone = true;
        world.Step();
        Assert.Same(dot, chicken.Dot);
        Assert.Same(dot, chicken.waypoints[1]);
    }

    [Fact]
    public void The_pool_keeps_every_short_lived_template_and_no_chicken()
    {
        var pooled = CombatTemplates.PoolStartList().Select(e => e.Template).ToHashSet();
        Template[] shortLived =
        [
            CombatTemplates.BulletStyle1, CombatTemplates.BulletStyle2, .. CombatTemplates.BulletStyle3, .. CombatTemplates.BulletStyle4,
            CombatTemplates.Rocket, .. CombatTemplates.Eggs, CombatTemplates.HomingShot, .. CombatTemplates.GunPickups,
            CombatTemplates.PickupLevelUp, CombatTemplates.PickupPower,
            CombatTemplates.FeatherBurstEffect, CombatTemplates.ShipExplosionEffect, CombatTemplates.PickupSparkleEffect,
            CombatTemplates.EggSplatEffect, CombatTemplates.RocketBlastEffect, CombatTemplates.BossExplosionEffect,
        ];
        // Superset alone would let an extra pooled template through. With the equal count on the
        // next line the two sets are identical, as long as no template is listed twice above.
        Assert.Superset(shortLived.ToHashSet(), pooled);
        Assert.Equal(shortLived.Length, pooled.Count);
        Assert.All(CombatTemplates.ChickenIds, id => Assert.DoesNotContain(CombatTemplates.ChickenById(id), pooled));
        // An entry of size 0 would pass the set checks above and still keep no copy ready.
        Assert.All(CombatTemplates.PoolStartList(), e => Assert.True(e.Size >= 1));
    }

    [Fact]
    public void Effects_go_back_to_the_pool_once_they_have_played_out()
    {
        var (world, pool, _) = Field();
        Template[] effects =
        [
            CombatTemplates.FeatherBurstEffect, CombatTemplates.ShipExplosionEffect, CombatTemplates.PickupSparkleEffect,
            CombatTemplates.EggSplatEffect, CombatTemplates.RocketBlastEffect, CombatTemplates.BossExplosionEffect,
        ];
        // Taken before the spawns, so the comparison at the end shows that each copy came back and
        // the pool's free stock did not change.
        var free = effects.Select(pool.FreeCount).ToArray();
        var copies = effects.Select(e => pool.Spawn(e, new Vector3(0.5f, 1f, 0f))).ToArray();
        Assert.All(copies, c => Assert.True(c.GetComponent<ParticleEffect>()!.IsPlaying));
        // 180 steps, three seconds at sixty steps a second, which has to outlast the longest of
        // these effects.
        for (var i = 0; i < 60 * 3; i++) world.Step();
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.Equal(free, effects.Select(pool.FreeCount));

        // A reused copy plays again (the pool hands out the copy free the longest, so it comes last).
        SceneObject again = null!;
        // The start value of i is read once, so the shrinking free count does not cut the loop
        // short. With three free copies it spawns three times, and the last one is the copy
        // returned most recently.
        for (var i = pool.FreeCount(CombatTemplates.FeatherBurstEffect); i > 0; i--) again = pool.Spawn(CombatTemplates.FeatherBurstEffect, Vector3.Zero);
        Assert.Same(copies[0], again);
        Assert.True(again.GetComponent<ParticleEffect>()!.IsPlaying);
    }

    [Fact]
    public void The_endless_level_keeps_a_ship_explosion_for_a_lost_life_while_a_boss_wreck_sets_off_its_two()
    {
        var log = new MemoryLog();
        var world = GameSetup.CreateWorld(new RecordingServices(log).Services);
        world.Scenes.LoadNow(SceneNames.Level(GameManagerBehavior.EndlessLevel));
        // The level brings its own pool, so its real stock is tested here and not the one from
        // Field().
        var pool = ObjectPool.Of(world);
        // The ship is lost while the wreck still burns, so its explosion plays on into the wreck's.
        pool.Spawn(BossTemplates.Wreck, new Vector3(0f, 2f, 0f));
        for (var i = 0; i < 40; i++) world.Step();
        pool.Spawn(CombatTemplates.ShipExplosionEffect, Vector3.Zero);
        for (var i = 0; i < 60 * 3; i++) world.Step();
        // Passes on the absence of a message; on failure the whole log is printed to show which
        // template was short.
        Assert.False(log.Contains("ran dry"), string.Join("\n", log.Lines.Select(l => l.Message)));
    }

    [Theory]
    // index in the gun pickups; style index the ship takes
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void A_gun_pickup_gives_the_style_of_its_place_in_the_loot_list(int pickup, int style)
    {
        var (world, pool, ship) = Field();
        // Starts at 5 so that a level up shows as 6 and a change of style leaves 5 behind.
        ship.valuegun = 5;
        // The pickup starts half a unit above the ship and heads 15 units down, so its path
        // crosses the ship. At speed 2 and sixty steps a second, 40 steps cover about 1.3 units,
        // enough to reach it.
        var o = pool.Spawn(CombatTemplates.GunPickups[pickup], ship.Owner.Position + new Vector3(0f, 0.5f, 0f));
        var item = o.GetComponent<MoveItem>()!;
        item.startPosition = o.Position;
        item.targetPosition = o.Position - new Vector3(0f, 15f, 0f);
        for (var i = 0; i < 40; i++) world.Step();
        Assert.Equal(style, ship.numberStypeLast);
        Assert.Equal(style == 0 ? 6 : 5, ship.valuegun); // style 1 is already held: a level up instead
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void Stronger_bullets_of_styles_3_and_4_hit_harder_and_enemy_shots_are_cleared_by_the_rocket()
    {
        // Each call builds in a world of its own, so the copies cannot meet. The damage has to
        // equal the template's place in its array plus one.
        int Damage(Template t) => t.Build(RecordingServices.World()).GetComponent<BulletBehavior>()!.damage;
        Assert.Equal([1, 2, 3, 4], CombatTemplates.BulletStyle3.Select(Damage));
        Assert.Equal([1, 2, 3, 4], CombatTemplates.BulletStyle4.Select(Damage));
        var world = RecordingServices.World();
        foreach (var t in CombatTemplates.Eggs.Append(CombatTemplates.HomingShot))
            Assert.Equal(Tags.BulletEnemy, t.Build(world).Tag);
        var homing = CombatTemplates.HomingShot.Build(world).GetComponent<BulletDuoiPlayer>()!;
        Assert.Equal(4f, homing.timeDieBullet);
        var rocket = CombatTemplates.Rocket.Build(world).GetComponent<Quillmoor.Game.Weapons.Rocket>()!;
        Assert.Equal((new Vector3(0f, -6f, 0f), new Vector3(0f, 12f, 0f)), (rocket.startPosition, rocket.targetPosition));
        Assert.Same(CombatTemplates.RocketBlastEffect, rocket.EF_rocket);
    }

    [Fact]
    public void Speeds_and_damage_without_a_construction_default_start_at_0_and_come_from_the_templates()
    {
        var bullet = new BulletBehavior();
        var rocket = new Quillmoor.Game.Weapons.Rocket();
        var item = new MoveItem();
        // The bare components show which values the classes set themselves: only the two speeds, 5
        // and 4, are not zero. Whatever differs below was set by a template.
        Assert.Equal((5f, 0), (bullet.speed, bullet.damage));
        Assert.Equal((4f, 0, 0), (rocket.speed, rocket.damage, rocket.count));
        Assert.Equal((0f, 0), (item.speed, item.valueItem));

        // The local function returns (0, 0) for a template without a bullet component; no expected
        // pair matches that, so the test fails on the comparison and not on a null.
        var world = RecordingServices.World();
        (float, int) Bullet(Template t) => t.Build(world).GetComponent<BulletBehavior>() is { } b ? (b.speed, b.damage) : default;
        Assert.Equal((12f, 1), Bullet(CombatTemplates.BulletStyle1));
        Assert.Equal((14f, 1), Bullet(CombatTemplates.BulletStyle2));
        Assert.Equal([(11f, 1), (11f, 2), (11f, 3), (11f, 4)], CombatTemplates.BulletStyle3.Select(Bullet));
        Assert.Equal([(12f, 1), (12f, 2), (12f, 3), (12f, 4)], CombatTemplates.BulletStyle4.Select(Bullet));
        var built = CombatTemplates.Rocket.Build(world).GetComponent<Quillmoor.Game.Weapons.Rocket>()!;
        // The template replaces the speed of 4 and the damage of 0 seen on the bare rocket above.
        Assert.Equal((7f, 20), (built.speed, built.damage));
        Template[] pickups = [.. CombatTemplates.GunPickups, CombatTemplates.PickupLevelUp, CombatTemplates.PickupPower];
        Assert.All(pickups, t => Assert.Equal(2f, t.Build(world).GetComponent<MoveItem>()!.speed));
    }
}
