/*
 * Tests the two enemy projectiles, the straight BulletEnemy and the homing BulletDuoiPlayer, from
 * spawn to removal. Straight and Homing spawn them through the pool, and the tests then step the
 * world and watch position, age and removal. How a projectile ends depends on its template: one
 * listed in the pool's StartList is switched off and handed out again, while one made on the spot
 * is destroyed, so tests look at ActiveSelf or IsDestroyed accordingly. Ship hits and homing
 * flight also depend on the manager's gameOver flag.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Physics;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Tests.Enemies;

public sealed class EnemyProjectileTests
{
    /// <summary>
    /// Start, target and speed must be set before the next step, because the flight is measured on
    /// the projectile's first frame. Without a template each call makes a new one the pool does not
    /// know; reuse needs the same Template instance passed both times.
    /// </summary>
    private static BulletEnemy Straight(EnemyWorld w, Vector3 start, Vector3 target, float speed, Template? template = null)
    {
        var b = w.Pool.Spawn(template ?? EnemyWorld.Egg(), start).GetComponent<BulletEnemy>()!;
        b.startPosition = start;
        b.targetPosition = target;
        b.speed = speed;
        return b;
    }

    /// <summary>
    /// The lifetime only goes into the template built here. A template passed in keeps its own
    /// timeDieBullet, whatever this argument says.
    /// </summary>
    private static BulletDuoiPlayer Homing(EnemyWorld w, Vector3 position, float lifetime, Template? template = null)
    {
        template ??= EnemyWorld.Named("Homing", o =>
        {
            o.Add(new CircleCollider { Radius = 0.1f });
            o.Add(new BulletDuoiPlayer { timeDieBullet = lifetime });
        });
        return w.Pool.Spawn(template, position).GetComponent<BulletDuoiPlayer>()!;
    }

    // ---- straight flight ----------------------------------------------------------------------

    [Theory]
    // start, target; removed on the frame it is at the target (true) or before it (false)
    [InlineData(1f, 0f, 1f, -3f, true)]
    [InlineData(3f, 0f, 5f, 0f, false)]
    [InlineData(-3f, 0f, -5f, 0f, false)]
    [InlineData(1f, -5f, 1f, -8f, false)]
    public void A_straight_projectile_flies_at_its_speed_and_goes_at_its_target_or_the_fields_edge(float sx, float sy, float tx, float ty, bool atTarget)
    {
        var w = new EnemyWorld();
        var start = new Vector3(sx, sy, 1f);
        var target = new Vector3(tx, ty, 1f);
        var b = Straight(w, start, target, 6f);

        w.Step();
        Assert.Equal(start, b.Owner.Position);   // its clock starts at its first frame
        w.Step();
        Assert.Equal(6f * w.World.Clock.FrameTime, Vector3.Distance(start, b.Owner.Position), 4);

        Vector3 last = default;
        for (var i = 0; i < 120 && !b.Owner.IsDestroyed; i++)
        {
            // Keeps the position before each step, so the last check can show that the projectile
            // was still inside the field one frame before it went.
            last = b.Owner.Position;
            w.Step();
        }
        Assert.True(b.Owner.IsDestroyed);
        var final = b.Owner.Position;
        // Compared without tolerance: a projectile that arrives must stop exactly on its target,
        // not overshoot it by part of a step.
        Assert.Equal(atTarget, final == target);
        if (!atTarget) Assert.True(final.X > 3.4f || final.X < -3.4f || final.Y < -5.5f);
        Assert.True(last.X is >= -3.4f and <= 3.4f && last.Y >= -5.5f);
    }

    [Fact]
    public void A_pooled_projectile_restarts_its_flight_from_its_new_start()
    {
        var egg = EnemyWorld.Egg();
        var w = new EnemyWorld(build: e => e.Pool.StartList.Add(new PoolEntry(egg, 1)));
        var b = Straight(w, new Vector3(2f, 0f, 1f), new Vector3(2f, -1f, 1f), 6f, egg);
        for (var i = 0; i < 60 && b.Owner.ActiveSelf; i++) w.Step();
        Assert.False(b.Owner.ActiveSelf);
        Assert.Equal(1, w.Pool.FreeCount(egg));
        // Lets 1.5 s pass between the flights. If the old clock were kept, the second flight would
        // begin about 4.5 units along instead of within one step of 0.05.
        w.Step(90);

        var again = Straight(w, new Vector3(-2f, 3f, 1f), new Vector3(-2f, -7.5f, 1f), 3f, egg);
        Assert.Same(b, again);
        w.Step();
        Assert.True(again.Owner.ActiveSelf);
        // From y 3 down to −7.5, measured anew; the first flight was only 1 unit long.
        Assert.Equal(10.5f, again.distance);
        Assert.InRange(Vector3.Distance(new Vector3(-2f, 3f, 1f), again.Owner.Position), 0f, 3f * w.World.Clock.FrameTime + 1e-5f);
    }

    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(false, 0, true)]
    [InlineData(true, 1, false)]
    public void A_projectile_hits_the_ship_only_while_the_level_runs(bool over, int vibrate, bool hits)
    {
        var w = new EnemyWorld(before: s => s.SetInt(SavedState.Vibrate, vibrate));
        w.Step();
        w.Manager.gameOver = over;
        var burst = EnemyWorld.Named("ShipBurst");
        // Placed on the ship and nearly still, so it touches the ship during the next step. The
        // homing one waits far off, out of reach until it is moved.
        var egg = Straight(w, new Vector3(0f, -3f, 1f), new Vector3(0f, -3.5f, 1f), 0.01f);
        egg.EF_PlayerDie = burst;
        var homing = Homing(w, new Vector3(5f, 5f, 0f), 10f);

        w.Step();
        Assert.Equal(hits, !w.ShipRoot.ActiveSelf);
        Assert.Equal(hits, egg.Owner.IsDestroyed);
        Assert.Equal(hits ? 1 : 0, w.Live("ShipBurst").Count);
        Assert.Equal(hits ? vibrate : 0, w.Platform.Vibrations);
        // True in both cases: either the test set it, or losing the ship ended the level.
        Assert.True(w.Manager.gameOver);

        // The homing kind the same way, on a shielded ship: the shield goes, the projectile too.
        if (over) return;
        // Losing the ship ended the level, so the flag and the ship must both be restored before a
        // second hit can count.
        w.Manager.gameOver = false;
        w.ShipRoot.SetActive(true);
        w.Ship.saveZone = true;
        homing.Owner.Position = w.Ship.Owner.Position;
        w.Step();
        Assert.True(homing.Owner.IsDestroyed);
        Assert.False(w.Ship.saveZone);
        Assert.True(w.ShipRoot.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void PlayParticle_puts_a_burst_on_the_target_and_drops_it_at_once_when_it_is_not_playing(bool plays, int left)
    {
        var w = new EnemyWorld();
        var b = Straight(w, new Vector3(0f, 3f, 1f), new Vector3(1f, -2f, 1f), 1f);
        b.Prefab_BulletDestroy = EnemyWorld.Named("Burst", o => o.Add(new ParticleEffect { PlayOnActivate = plays }));
        // No step follows, so a burst that is not playing must be gone by the time the call
        // returns. The position check uses the target, not the projectile's own place at (0, 3).
        b.PlayParticle();
        var bursts = w.Live("Burst");
        Assert.Equal(left, bursts.Count);
        if (left > 0) Assert.Equal(new Vector3(1f, -2f, 1f), bursts[0].Position);
    }

    // ---- homing ---------------------------------------------------------------------------------

    [Theory]
    // offset from the ship; rotation after one frame (the up side faces the ship)
    [InlineData(2f, 0f, 90f)]
    [InlineData(-2f, 0f, -90f)]
    [InlineData(0f, 3f, -180f)]
    [InlineData(0f, -2f, 0f)]
    [InlineData(-2f, 2f, -135f)]
    public void A_homing_projectile_steps_toward_the_ship_and_turns_its_up_side_to_it(float dx, float dy, float rotation)
    {
        var w = new EnemyWorld();
        w.Step();
        var ship = w.ShipRoot.Position;
        var start = ship + new Vector3(dx, dy, 0f);
        var h = Homing(w, start, 10f);

        w.Step();
        var dt = w.World.Clock.FrameTime;
        Assert.Equal(ship, h.endPosition);
        Assert.Equal(3f * dt, Vector3.Distance(start, h.Owner.Position), 4);
        // The gap shrinks by the whole step of 0.05, which proves that the move goes straight at
        // the ship.
        Assert.Equal(Vector3.Distance(start, ship) - 3f * dt, Vector3.Distance(h.Owner.Position, ship), 4);
        Assert.Equal(rotation, h.Owner.Rotation, 3);
    }

    [Fact]
    public void A_homing_projectile_freezes_while_the_level_is_over_and_ages_without_moving_while_the_ship_is_hidden()
    {
        var w = new EnemyWorld();
        var h = Homing(w, new Vector3(2f, 2f, 0f), 10f);
        w.Step(5);
        var p = h.Owner.Position;
        var age = h.timeCount;

        w.Manager.gameOver = true;
        w.Step(30);
        Assert.Equal(p, h.Owner.Position);
        Assert.Equal(age, h.timeCount);

        w.Manager.gameOver = false;
        w.ShipRoot.SetActive(false);
        w.Step(30);
        Assert.Equal(p, h.Owner.Position);
        // Half a second is added to the age although the projectile stays put, so hiding the ship
        // does not prolong its life.
        Assert.Equal(age + 30 * w.World.Clock.FrameTime, h.timeCount, 4);
    }

    [Fact]
    public void A_homing_projectile_dies_on_the_frame_its_age_reaches_its_lifetime_and_a_pooled_copy_lives_again_in_full()
    {
        var template = EnemyWorld.Named("Homing", o => o.Add(new BulletDuoiPlayer { timeDieBullet = 0.5f }));
        var w = new EnemyWorld(build: e => e.Pool.StartList.Add(new PoolEntry(template, 1)));
        w.FrameTime = 0.1f;
        var h = Homing(w, new Vector3(2f, 2f, 0f), 0.5f, template);

        for (var life = 0; life < 2; life++)
        {
            var frames = 0;
            while (h.Owner.ActiveSelf && frames < 20)
            {
                var before = h.timeCount;
                w.Step();
                frames++;
                // Repeats the projectile's own float sum instead of counting frames. Adding 0.1
                // may land just under or on 0.5, which is why five or six frames are both accepted
                // below.
                var reached = before + w.World.Clock.FrameTime >= 0.5f;
                Assert.Equal(!reached, h.Owner.ActiveSelf);
            }
            Assert.InRange(frames, 5, 6);
            Assert.Equal(1, w.Pool.FreeCount(template));
            // This spawn also starts the next life, so the loop's second round runs on the same
            // object, whose age must be zero before any step.
            Assert.Same(h, Homing(w, new Vector3(-2f, 2f, 0f), 0.5f, template));
            Assert.Equal(0f, h.timeCount);
        }
    }
}
