/*
 * Checks that a recycled chicken carries nothing over from its former life, neither in its own
 * fields nor in a group that still lists it. PooledWorld stocks one copy per template, so spawning
 * again after a recycle must hand back the same object, which the tests confirm before trusting
 * the rest. Spawned then sets up each life as a spawner would. The main test compares the reused
 * chicken with a control copy in a second world, and the others follow a stale group entry and a
 * shooter's clock.
 */
using System.Numerics;
using System.Reflection;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Tests.Enemies;

/// <summary>Chickens come from the pool: each life starts as a new copy does, whatever the last one did.</summary>
public sealed class ChickenReuseTests
{
    private static EnemyWorld PooledWorld(params Template[] chickens) => new(build: e =>
    {
        foreach (var t in chickens) e.Pool.StartList.Add(new PoolEntry(t, 1));
    });

    /// <summary>
    /// Read by reflection, so a public field added to MoveEnemy later joins the comparison without
    /// a change here.
    /// </summary>
    private static readonly FieldInfo[] ChickenFields =
        typeof(MoveEnemy).GetFields(BindingFlags.Instance | BindingFlags.Public);

    /// <summary>A spawner's setup: the copy's path (shared), speed and the hit points of its spawner.</summary>
    private static MoveEnemy Spawned(EnemyWorld w, Template template, List<SceneObject?> path)
    {
        var copy = w.Pool.Spawn(template, template.Position);
        var m = copy.GetComponent<MoveEnemy>()!;
        m.speed = 2f;
        // Hit points the template brings along are kept; 3 is only filled in where it has none.
        if (m.Heath == 0) m.Heath = 3;
        m.waypoints = path;
        copy.SetParent(w.House, keepWorldPosition: true);
        return m;
    }

    [Theory]
    [InlineData(CombatTemplates.Plain)]
    [InlineData(CombatTemplates.Stone)]
    public void A_chicken_back_from_the_pool_starts_where_and_as_a_new_copy_does(string id)
    {
        var template = CombatTemplates.ChickenById(id);
        var w = PooledWorld(template);
        List<SceneObject?> path = [w.Point(-2f, 6f), w.Point(-2f, 2f), w.Point(1f, 2f)];

        // The first life: hit, sent looping and hunting, mid-dive when it dies.
        var first = Spawned(w, template, path);
        // Dirties as much state as possible before the recycle: flags here, then lost hit points
        // and a dive broken off after 10 of its 60 frames. Whatever is not reset should show up
        // against the control copy.
        first.loop = first.huntAlone = first.lastSpawnChicken = true;
        w.Step(40);
        first.Heath -= 2;
        first.checkInHunt = true;
        first.moveparabol(first.Owner.Position, new Vector3(0f, -3f, 0f), 1f);
        w.Step(10);
        w.Pool.Recycle(first.Owner);
        w.Step();

        var again = Spawned(w, template, path);
        Assert.Same(first, again);
        // A copy the pool has never seen, set up the same way, in a world of its own.
        var fresh = new EnemyWorld();
        // The control needs waypoints of its own at the same places, because scene objects belong
        // to the world that created them.
        var control = Spawned(fresh, template, [fresh.Point(-2f, 6f), fresh.Point(-2f, 2f), fresh.Point(1f, 2f)]);
        w.Step(20);
        fresh.Step(20);

        Assert.Equal(1, again.Life);
        Assert.Equal(control.Owner.Position, again.Owner.Position);
        foreach (var f in ChickenFields)
        {
            // These fields hold objects of one world, so they differ between the two worlds even
            // when the reset is right. The manager is therefore checked on its own below.
            if (f.FieldType == typeof(GameManagerBehavior) || f.FieldType == typeof(SceneObject) || f.FieldType == typeof(List<SceneObject?>)) continue;
            Assert.True(Equals(f.GetValue(control), f.GetValue(again)), $"{f.Name}: new copy {f.GetValue(control)}, reused {f.GetValue(again)}");
        }
        Assert.Same(w.Manager, again.gameManager);
    }

    [Fact]
    public void A_group_passes_over_its_chicken_once_it_lives_again_in_another_wave()
    {
        var template = CombatTemplates.ChickenPlain;
        var w = PooledWorld(template, CombatTemplates.ChickenItem);
        var hunt = w.Point(0f, 0f);
        w.House.Position = new Vector3(5f, 2f, 0f);
        List<SceneObject?> path = [w.Point(3f, 2f), w.Point(3f, 2f)];
        var a = Spawned(w, template, path);
        var b = Spawned(w, CombatTemplates.ChickenItem, path);
        var group = w.World.CreateObject("Wave1").Add(new ChickenControl { ChickenHouse = w.House, ChickenStartHunt = hunt, timeHunt = 1.5f });
        w.Step(2);
        group.MakeArrayWithChicken();

        // The plain chicken dies and comes back for another wave before its old group reaches it.
        w.Pool.Recycle(a.Owner);
        w.Step();
        var later = Spawned(w, template, path);
        Assert.Same(a, later);
        // One frame lifts the clock past half a second, so the group tries slot 0, which still
        // holds the object now flying for another wave.
        group.beginHunt = true;
        group.timeCount = 0.49f;
        w.Step(2);

        Assert.False(later.checkInHunt);
        // The stale entry uses up its turn: the count moves on by one only, and b leaves after a
        // further half second. A destroyed chicken, in contrast, is passed over within the same
        // frame.
        Assert.Equal(1, group.chickenCount);
        w.Step(31);
        Assert.True(b.checkInHunt);
    }

    [Fact]
    public void A_shooter_back_from_the_pool_starts_fast_again_and_shoots_on_its_new_clock()
    {
        var template = CombatTemplates.ChickenShooter;
        var w = PooledWorld(template, CombatTemplates.HomingShot);
        List<SceneObject?> path = [w.Point(0f, 4f), w.Point(0f, 4f)];
        var first = Spawned(w, template, path);
        w.Step(2);
        Assert.Equal(6f, first.speed);
        // 122 frames are about 2.03 s, past the first shot at 1.7 s, so the speed has dropped back
        // and the gun holds used state when it is recycled.
        w.Step(120);
        Assert.Equal(2f, first.speed);
        w.Pool.Recycle(first.Owner);
        w.Step();

        var again = Spawned(w, template, path);
        var hunt = again.Owner.GetComponent<InstanBulletHunt>()!;
        w.Step(2);
        // Spawned sets the speed back to 2 and the new start triples it again.
        Assert.Equal(6f, again.speed);
        Assert.Equal(0, hunt.count);
        // The clock fires at 1.2, so it has to start below zero for the first shot to take 1.7 s.
        // A clock left over from the former life would be positive here.
        Assert.True(hunt.timeSpawnBullet < 0f);
    }
}
