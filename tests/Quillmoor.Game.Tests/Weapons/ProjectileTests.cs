/*
 * Checks bullets and the rocket in flight: speed, screen edges, hits on chickens and the boss, the
 * rocket's blast, and reuse from a pool. Rig records bullets, deaths and loot for the bullet
 * tests, while RocketRig does the same for rockets and blasts and can build its arena with a
 * pooled template. Most tests place a target, step once, launch a projectile on or below it, step
 * again and read hit points, score, sounds and recorded objects. Where a level is to have ended,
 * gameOver is set before the launch.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Tests.Weapons;

public sealed class ProjectileTests
{
    /// <summary>
    /// Far enough above the start that a bullet launched with it does not reach its target within
    /// the few steps of these tests.
    /// </summary>
    private static readonly Vector3 Up = new(0, 10, 0);

    private sealed class Rig
    {
        public readonly Arena Arena = new();
        public readonly List<SceneObject> Bullets = new();
        public readonly List<SceneObject> BossDeaths = new();
        public readonly List<SceneObject> ChickenDeaths = new();
        public readonly List<SceneObject> Items = new();
        public readonly Template BossDie;

        public Rig()
        {
            BossDie = Arena.Marker("BossDie", BossDeaths);
            // Gives dying chickens somewhere to drop loot: ChickenDeaths collects the random rolls
            // and Items the sure drops.
            Arena.LootHouse(ChickenDeaths, Items);
        }

        public Template Bullet(int damage) =>
            Arena.Recorded<BulletBehavior>("Bullet", Bullets, b => { b.damage = damage; b.BossDie_EF = BossDie; });

        /// <summary>
        /// Launches the bullet right where the enemy stands, so the next step already brings the
        /// hit.
        /// </summary>
        public SceneObject Fire(int damage, Vector3 at) => Arena.Launch(Bullet(damage), at, at + Up);
    }

    /// <summary>
    /// The edges themselves, 3.4 to either side and 5.1 at the top, still count as inside; 0.01
    /// further is outside.
    /// </summary>
    [Theory]
    // start x, start y, gone after its first frame
    [InlineData(3.4f, 0f, false)]
    [InlineData(3.41f, 0f, true)]
    [InlineData(-3.4f, 0f, false)]
    [InlineData(-3.41f, 0f, true)]
    [InlineData(0f, 5.1f, false)]
    [InlineData(0f, 5.11f, true)]
    public void A_bullet_leaves_the_box_only_when_past_its_edges(float x, float y, bool gone)
    {
        var rig = new Rig();
        var start = new Vector3(x, y, 0);
        var bullet = rig.Arena.Launch(rig.Bullet(1), start, start + Up);
        rig.Arena.Step();
        // The first frame leaves a bullet at its start, so the edge check sees exactly the
        // coordinates of the row.
        Assert.Equal(start, bullet.Position);
        Assert.Equal(!gone, bullet.ActiveInHierarchy);
    }

    /// <summary>
    /// One unit at speed 5 takes 0.2 seconds. After 0.1 the bullet is halfway, and after 0.21 it is
    /// past due, so it has to stop exactly on the target and not overshoot.
    /// </summary>
    [Fact]
    public void A_bullet_flies_at_its_speed_and_is_removed_on_reaching_its_target()
    {
        var rig = new Rig();
        var bullet = rig.Arena.Launch(rig.Bullet(1), new Vector3(-1, 0, 0), new Vector3(-1, 1, 0));
        rig.Arena.Step();
        rig.Arena.Advance(0.1f);
        Assert.Equal(0.5f, bullet.Position.Y, 3); // speed 5
        Assert.True(bullet.ActiveInHierarchy);
        rig.Arena.Advance(0.11f);
        Assert.Equal(new Vector3(-1, 1, 0), bullet.Position);
        Assert.False(bullet.ActiveInHierarchy);
    }

    /// <summary>
    /// Damage is not cut off at zero: in the second row 3 hit points go to 1 and then to -1, and
    /// the chicken dies on the second hit.
    /// </summary>
    [Theory]
    // chicken's hit points, bullet damage, hits to kill
    [InlineData(1, 1, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(2, 5, 1)]
    public void Bullets_wear_a_chicken_down_and_the_killing_one_scores_once(int heath, int damage, int hitsToKill)
    {
        var rig = new Rig();
        var at = new Vector3(-1, 2, 0);
        var chicken = rig.Arena.Enemy(at, heath, scoreBonus: 7);
        rig.Arena.Step();
        for (var hit = 1; hit <= hitsToKill; hit++)
        {
            var bullet = rig.Fire(damage, at);
            rig.Arena.Step();
            Assert.False(bullet.ActiveInHierarchy); // used up by the hit
            Assert.Equal(heath - hit * damage, chicken.Heath);
            Assert.Equal(hit, Arena.Hits(chicken));
            // Checked after each hit, so a chicken that dies too early fails just like one that
            // survives the last hit.
            Assert.Equal(hit == hitsToKill, chicken.Owner.IsDestroyed);
        }
        // The bonus of 7 counts five times over, 7 * 5 = 35; a second scoring would give 70.
        Assert.Equal(35, rig.Arena.Manager.Score); // scored once
        Assert.Equal(at, Assert.Single(rig.ChickenDeaths).Position); // one loot roll, where it died
    }

    [Theory]
    // kind of chicken, its death sound, loot through the sure drop rather than the random roll
    [InlineData(0, "squawk", false)]
    [InlineData(2, "effect11", false)] // stone
    [InlineData(3, "squawk", true)]
    public void A_dying_chicken_sounds_and_drops_by_its_kind(int chickenValue, string clip, bool sureDrop)
    {
        var rig = new Rig();
        var at = new Vector3(1, 1, 0);
        rig.Arena.Enemy(at, 1, chickenValue);
        rig.Arena.Step();
        // Marked just before the shot, so the list holds only what the hit and the death play,
        // which has to be a single sound.
        var mark = rig.Arena.SoundMark;
        rig.Fire(1, at);
        rig.Arena.Step();
        Assert.Equal([clip], rig.Arena.SoundsFrom(mark));
        // Exactly one of the two lists gets an object: a sure drop skips the random roll, and a
        // roll leaves Items empty.
        Assert.Equal((sureDrop ? 0 : 1, sureDrop ? 1 : 0), (rig.ChickenDeaths.Count, rig.Items.Count));
        if (sureDrop) Assert.Equal((at.X, at.Y), (rig.Items[0].Position.X, rig.Items[0].Position.Y));
    }

    /// <summary>
    /// Both enemies have a single hit point, so one hit getting through would show in Heath. The
    /// bullets must also stay in flight, as a hit would use them up.
    /// </summary>
    [Fact]
    public void After_the_level_has_ended_bullets_fly_through_enemies()
    {
        var rig = new Rig();
        var at = new Vector3(1, 1, 0);
        var chicken = rig.Arena.Enemy(at, 1);
        var boss = rig.Arena.Enemy(new Vector3(-1, 1, 0), 1, tag: Tags.Boss);
        rig.Arena.Step();
        rig.Arena.Manager.gameOver = true;
        var a = rig.Fire(1, at);
        var b = rig.Fire(1, boss.Owner.Position);
        rig.Arena.Step(3);
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);
        Assert.Equal((1, 1, 0), (chicken.Heath, boss.Heath, Arena.Hits(chicken)));
    }

    [Fact]
    public void A_bullet_ignores_a_tagged_object_without_hit_points_and_anything_untagged()
    {
        var rig = new Rig();
        var at = new Vector3(1, 1, 0);
        // Carries the enemy tag and a collider but no component with hit points, so the tag alone
        // must not use up the bullet or remove the object.
        var fake = rig.Arena.World.CreateObject("Decoy");
        fake.Tag = Tags.Enemy;
        fake.LocalPosition = at;
        fake.Add(new Engine.Physics.CircleCollider { Radius = 0.3f });
        var bullet = rig.Fire(1, at);
        rig.Arena.Step(2);
        Assert.True(bullet.ActiveInHierarchy);
        Assert.True(fake.ActiveInHierarchy);
    }

    /// <summary>
    /// Boss and bar go down by the same amounts, 5 to 2 to -1, and neither is held at zero.
    /// </summary>
    [Fact]
    public void Every_hit_on_the_boss_lowers_its_health_bar_too_and_the_last_one_ends_it()
    {
        var rig = new Rig();
        var at = new Vector3(0, 3, 0);
        var boss = rig.Arena.Enemy(at, 5, scoreBonus: 100, tag: Tags.Boss);
        // Added before the first step, so the bar is in place when the first hit lands.
        var bar = rig.Arena.World.CreateObject("BossHealth").Add(new HealthBar());
        rig.Arena.Step();
        var mark = rig.Arena.SoundMark;

        var first = rig.Fire(3, at);
        rig.Arena.Step();
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal((2, 2), (boss.Heath, bar.currentHealth));
        Assert.False(boss.Owner.IsDestroyed);

        rig.Fire(3, at);
        rig.Arena.Step();
        Assert.Equal((-1, -1), (boss.Heath, bar.currentHealth));
        Assert.True(boss.Owner.IsDestroyed);
        // The same factor as for chickens: 100 * 5.
        Assert.Equal(500, rig.Arena.Manager.Score);
        Assert.Equal(at, Assert.Single(rig.BossDeaths).Position);
        // Covers both hits, so the first one, which does not kill, has to be silent.
        Assert.Equal(["effect5"], rig.Arena.SoundsFrom(mark));
        Assert.Equal(0, Arena.Hits(boss)); // the boss gets no hit animation
    }

    // ---- rocket --------------------------------------------------------------------------------

    private sealed class RocketRig
    {
        /// <summary>
        /// Set last in the constructor, because a pooled arena needs the finished template.
        /// </summary>
        public readonly Arena Arena;
        public readonly List<SceneObject> Rockets = new();
        public readonly List<SceneObject> Blasts = new();
        public readonly Template Template;

        public RocketRig(bool pooled = false)
        {
            // Marker and Recorded belong to the Arena type and not to an instance, so they work
            // here while the field of that name is still unset.
            var blast = Arena.Marker("Blast", Blasts);
            Template = Arena.Recorded<Rocket>("Rocket", Rockets, r => { r.EF_rocket = blast; r.damage = 1; }, radius: 0.3f);
            // The wrapped template replaces the plain one before the arena gets it, so pooled
            // copies have the body too.
            Template = WithBody(Template);
            Arena = pooled ? new Arena(Template) : new Arena();
        }

        // Child 0 is what the blast hides.
        private static Template WithBody(Template inner) => new(inner.Name, w =>
        {
            var o = inner.Build(w);
            // Made directly after the inner build so that it takes index 0, the child the tests
            // look up.
            w.CreateObject("Body", o);
            return o;
        });
    }

    [Theory]
    [InlineData(-1f)] // one of its frames lands exactly on 0, which is not above it
    [InlineData(1f)]  // already above 0 at its start
    public void The_rocket_blasts_once_on_its_first_frame_above_0(float startY)
    {
        var rig = new RocketRig();
        var start = new Vector3(-1.5f, startY, 0);
        var rocket = rig.Arena.Launch(rig.Template, start, new Vector3(-1.5f, 6, 0));
        var mark = rig.Arena.SoundMark;
        var below = true;
        var onZero = false;
        // Steps frame by frame and checks the blast count each time: 0 up to and including height
        // 0, then 1 in the very frame that first ends above it.
        while (below)
        {
            rig.Arena.Step();
            below = rocket.Position.Y <= 0f;
            onZero |= rocket.Position.Y == 0f;
            Assert.Equal(below ? 0 : 1, rig.Blasts.Count);
        }
        // Proves that the run from -1 really did land on exactly 0, without which the boundary
        // would go untested.
        Assert.Equal(startY < 0f, onZero);
        var blast = Assert.Single(rig.Blasts);
        Assert.Equal(rocket.Position, blast.Position);
        Assert.False(rocket.GetChild(0).ActiveSelf);
        Assert.Equal(["effect3"], rig.Arena.SoundsFrom(mark));

        // Long enough to finish the flight to 6, during which no second blast may appear.
        rig.Arena.Advance(4f);
        Assert.Single(rig.Blasts);
        Assert.Equal(1, rocket.GetComponent<Rocket>()!.count);
        Assert.False(rocket.ActiveInHierarchy); // returned on reaching its target
    }

    [Fact]
    public void The_rocket_passes_through_killing_chickens_and_clearing_enemy_fire()
    {
        var rig = new RocketRig();
        var arena = rig.Arena;
        var x = -1.5f;
        var deaths = new List<SceneObject>();
        // RocketRig sets up no loot, so this test adds the loot house that records the deaths.
        arena.LootHouse(deaths, new List<SceneObject>());
        var weak = new[] { arena.Enemy(new Vector3(x, -3, 0), 1), arena.Enemy(new Vector3(x, -1, 0), 1), arena.Enemy(new Vector3(x, 2, 0), 1) };
        // Two hit points against a damage of 1: this one has to survive the rocket passing over
        // it.
        var tough = arena.Enemy(new Vector3(x, 3.5f, 0), 2);
        var egg = arena.World.CreateObject("Egg");
        egg.Tag = Tags.BulletEnemy;
        egg.LocalPosition = new Vector3(x, 0.5f, 0);
        egg.Add(new Engine.Physics.CircleCollider { Radius = 0.1f });
        var rocket = arena.Launch(rig.Template, new Vector3(x, -4.5f, 0), new Vector3(x, 6, 0));
        // Enough time to pass the chicken at 3.5 but not to reach the target at 6, so the rocket
        // still being active shows that the hits did not use it up.
        arena.Advance(2.5f);

        Assert.True(rocket.ActiveInHierarchy);
        Assert.All(weak, c => Assert.True(c.Owner.IsDestroyed));
        // The three chickens killed are worth 30 together, times five; the surviving one adds
        // nothing.
        Assert.Equal(30 * 5, arena.Manager.Score);
        Assert.Equal(3, deaths.Count);
        Assert.True(egg.IsDestroyed);
        Assert.Contains(arena.Log.Lines, l => l is { Level: LogLevel.Debug, Message: "enemy" });
        // Touched once, hit once: staying inside the rocket's area costs nothing more.
        Assert.Equal((1, 1), (tough.Heath, Arena.Hits(tough)));
        Assert.False(tough.Owner.IsDestroyed);
    }

    /// <summary>
    /// The rocket's path leads through a chicken, a boss and enemy fire. Each enemy has one hit
    /// point, so a single touch that counted would show.
    /// </summary>
    [Fact]
    public void A_rocket_after_the_level_has_ended_harms_nothing()
    {
        var rig = new RocketRig();
        var arena = rig.Arena;
        var chicken = arena.Enemy(new Vector3(-1.5f, 1, 0), 1);
        var boss = arena.Enemy(new Vector3(-1.5f, 2, 0), 1, tag: Tags.Boss);
        var egg = arena.World.CreateObject("Egg");
        egg.Tag = Tags.BulletEnemy;
        egg.LocalPosition = new Vector3(-1.5f, 3, 0);
        egg.Add(new Engine.Physics.CircleCollider { Radius = 0.1f });
        arena.Step();
        arena.Manager.gameOver = true;
        arena.Launch(rig.Template, new Vector3(-1.5f, 0, 0), new Vector3(-1.5f, 6, 0));
        arena.Advance(2f);
        Assert.Equal((1, 1), (chicken.Heath, boss.Heath));
        Assert.False(egg.IsDestroyed);
    }

    // ---- pooled copies -------------------------------------------------------------------------

    [Fact]
    public void A_pooled_bullet_taken_again_flies_from_its_new_start()
    {
        var bullets = new List<SceneObject>();
        var template = Arena.Recorded<BulletBehavior>("Bullet", bullets);
        var arena = new Arena(template);
        var first = arena.Launch(template, new Vector3(0, 0, 0), new Vector3(0, 1, 0));
        // The flight of one unit takes 0.2 seconds, so the bullet is back in the pool well before
        // this ends.
        arena.Advance(0.5f);
        Assert.False(first.ActiveInHierarchy);

        var second = arena.Launch(template, new Vector3(1, -2, 0), new Vector3(1, 2, 0));
        Assert.Same(first, second);
        arena.Step();
        Assert.Equal(new Vector3(1, -2, 0), second.Position);
        arena.Advance(0.2f);
        // One unit up from -2 after 0.2 seconds at speed 5. With its target at 2, the bullet must
        // still be flying.
        Assert.Equal(-1f, second.Position.Y, 2);
        Assert.True(second.ActiveInHierarchy);
    }

    /// <summary>
    /// The first flight starts above 0 and blasts at once, which hides its body. The second has to
    /// undo that and be ready to blast again.
    /// </summary>
    [Fact]
    public void A_pooled_rocket_taken_again_flies_anew_and_blasts_again()
    {
        var rig = new RocketRig(pooled: true);
        var arena = rig.Arena;
        var first = arena.Launch(rig.Template, new Vector3(0, 1, 0), new Vector3(0, 2, 0));
        arena.Advance(0.5f);
        Assert.False(first.ActiveInHierarchy);

        var second = arena.Launch(rig.Template, new Vector3(0, -1, 0), new Vector3(0, 3, 0));
        Assert.Same(first, second);
        // Checked before a step is run, so taking the copy from the pool must itself bring the
        // body back.
        Assert.True(second.GetChild(0).ActiveSelf);
        arena.Step();
        Assert.Equal(new Vector3(0, -1, 0), second.Position);
        arena.Advance(0.5f);
        // One blast from each flight: a blast counter kept from the first use would hold back the
        // second.
        Assert.Equal(2, rig.Blasts.Count);
        Assert.False(second.GetChild(0).ActiveSelf);
    }
}
