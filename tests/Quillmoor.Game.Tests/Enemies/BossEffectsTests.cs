/*
 * Runs several small behaviours in an EnemyWorld and checks what they leave behind after a number
 * of frames. Objects that belong to the scene are added in the build callback, while effects and
 * moving objects are spawned through w.Pool afterwards. Most tests concern DesTroyParticle, which
 * waits for the ParticleEffect on its object to stop, spawns its follow-ups and takes the object
 * out of play. Those tests step far past the effect's short life, so they do not depend on the
 * exact frame it ends.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Physics;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Tests.Enemies;

public class BossEffectsTests
{
    [Fact]
    public void The_background_lands_exactly_on_its_end_and_jumps_back_that_frame()
    {
        MapMove map = null!;
        var w = new EnemyWorld(build: e =>
        {
            var o = e.World.CreateObject("Map");
            o.Position = new Vector3(0, 10, 5);
            map = o.Add(new MapMove { startPotion = new Vector3(0, 10, 5), endPosition = new Vector3(0, 9, 5), speed = 0.7f });
        });
        // A coarse frame gives steps of 0.35 that do not divide the path of 1 evenly: unchecked,
        // the third step would reach 8.95, below the end at 9.
        w.FrameTime = 0.5f;
        w.Step(); // first step: 0.35 down
        w.Step();
        Assert.Equal(9.3f, map.Owner.Position.Y, 5);
        Assert.Equal(5f, map.Owner.Position.Z);
        w.Step(); // 0.3 left, step 0.35: lands and jumps back
        // The comparison is exact because the jump goes to the start itself; carrying over the
        // 0.05 of overshoot would give 9.95.
        Assert.Equal(new Vector3(0, 10, 5), map.Owner.Position);
    }

    /// <summary>
    /// The rows fit a cell of 0.2. 0.1 is 0.5 cells and goes to 0, 0.3 is 1.5 cells and goes to 2,
    /// 0.5 is 2.5 cells and also goes to 2. -0.29 is -1.45 cells and goes to -1, which is -0.2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.3f, 0.4f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(-0.29f, -0.2f)]
    public void The_grid_snaps_to_the_nearest_cell_halfway_to_the_even_one(float at, float snapped)
    {
        EditorGrid grid = null!;
        var w = new EnemyWorld(build: e =>
        {
            var o = e.World.CreateObject("Grid");
            o.Position = new Vector3(at, at, 3f);
            grid = o.Add(new EditorGrid());
        });
        w.Step();
        Assert.Equal(snapped, grid.Owner.Position.X, 5);
        Assert.Equal(snapped, grid.Owner.Position.Y, 5);
        // Only X and Y snap; 3 is no multiple of interest here, it just has to come through
        // unchanged.
        Assert.Equal(3f, grid.Owner.Position.Z);
        Assert.Equal((grid.x, grid.y, grid.z), (grid.Owner.Position.X, grid.Owner.Position.Y, 3f));
    }

    [Fact]
    public void A_grid_of_no_size_leaves_the_object_where_it_is_and_logs_once()
    {
        EditorGrid grid = null!;
        var w = new EnemyWorld(build: e =>
        {
            var o = e.World.CreateObject("Grid");
            o.Position = new Vector3(0.33f, 1f, 0f);
            grid = o.Add(new EditorGrid { cell_size = 0f });
        });
        // Several frames are needed to tell a message logged once from one logged each frame.
        w.Step(5);
        Assert.Equal(new Vector3(0.33f, 1f, 0f), grid.Owner.Position);
        Assert.Single(w.Log.Lines, l => l.Message.Contains("cell size"));
    }

    /// <summary>
    /// Equal LifeMin and LifeMax take chance out of the timing: 0.1 seconds of playing plus 0.2 of
    /// particle life ends the effect within about 0.3 seconds. The extra step runs last, so
    /// behaviours it adds come after the effect.
    /// </summary>
    private static Template Burst(string name, Action<SceneObject>? more = null) => EnemyWorld.Named(name, o =>
    {
        o.Add(new ParticleEffect { Burst = 4, Duration = 0.1f, LifeMin = 0.2f, LifeMax = 0.2f });
        more?.Invoke(o);
    });

    /// <summary>
    /// The offset is the X of the spawn point, 2, and counts only when places are relative to the
    /// effect. Smoke then lands at 1 + 2 = 3 instead of 1, and Debris at 1 instead of -1.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void Follow_up_effects_appear_at_their_places_once_the_effect_stops(bool fromSelf, float offsetX)
    {
        var smoke = Burst("Smoke");
        var debris = Burst("Debris");
        var main = Burst("Main", o => o.Add(new DesTroyParticle
        {
            particle = [smoke, debris],
            place = [new Vector3(1, 1, 0), new Vector3(-1, 0, 0)],
            placeFromSelf = fromSelf,
        }));
        var w = new EnemyWorld();
        var fx = w.Pool.Spawn(main, new Vector3(2, 0, 0));
        // Three frames are too few for the effect to end, so nothing may have been spawned yet.
        w.Step(3);
        Assert.Empty(w.Live("Smoke"));
        Assert.True(fx.ActiveInHierarchy);
        w.Step(40);
        Assert.False(fx.ActiveInHierarchy);
        // Smoke and Debris carry no DesTroyParticle of their own, so they are still live to be
        // found long after their particles are gone.
        Assert.Equal(new Vector3(1 + offsetX, 1, 0), Assert.Single(w.Live("Smoke")).Position);
        Assert.Equal(new Vector3(-1 + offsetX, 0, 0), Assert.Single(w.Live("Debris")).Position);
    }

    [Fact]
    public void An_effect_back_from_the_pool_plays_again_and_leaves_its_follow_ups_again()
    {
        var smoke = Burst("Smoke");
        // Started by the follow-up behaviour alone, not by its activation.
        var main = EnemyWorld.Named("Main", o =>
        {
            o.Add(new ParticleEffect { Burst = 4, Duration = 0.1f, LifeMin = 0.2f, LifeMax = 0.2f, PlayOnActivate = false });
            o.Add(new DesTroyParticle { particle = [smoke], place = [Vector3.Zero], placeFromSelf = true });
        });
        // The pool entry is what makes the second Spawn return the same object; without it the
        // used effect would be destroyed and a new one built.
        var w = new EnemyWorld(build: e => e.Pool.StartList.Add(new PoolEntry(main, 1)));
        var first = w.Pool.Spawn(main, new Vector3(-1, 0, 0));
        w.Step(40);
        Assert.False(first.ActiveInHierarchy);

        var again = w.Pool.Spawn(main, new Vector3(1, 0, 0));
        Assert.Same(first, again);
        w.Step();
        Assert.True(again.GetComponent<ParticleEffect>()!.IsPlaying);
        w.Step(40);
        Assert.False(again.ActiveInHierarchy);
        // One smoke from each use, at the place of that use. A single entry would mean the reused
        // effect did not leave its follow-up again.
        Assert.Equal([-1f, 1f], w.Live("Smoke").Select(o => o.Position.X).Order());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_effect_throws_out_its_burst_once_each_time_it_is_shown_whoever_starts_it(bool playsOnActivate)
    {
        var main = EnemyWorld.Named("Main", o =>
        {
            o.Add(new ParticleEffect { Burst = 4, Duration = 0.1f, LifeMin = 0.5f, LifeMax = 0.5f, PlayOnActivate = playsOnActivate });
            o.Add(new DesTroyParticle());
        });
        var w = new EnemyWorld(build: e => e.Pool.StartList.Add(new PoolEntry(main, 1)));
        var first = w.Pool.Spawn(main, Vector3.Zero);
        // No frame passes between Spawn and this count, so the burst must go out during Spawn. A
        // count of 8 would mean both behaviours started it, 0 that neither did.
        Assert.Equal(4, first.GetComponent<ParticleEffect>()!.AliveCount);
        w.Step(40);
        Assert.False(first.ActiveInHierarchy);

        var again = w.Pool.Spawn(main, Vector3.Zero);
        Assert.Same(first, again);
        Assert.Equal(4, again.GetComponent<ParticleEffect>()!.AliveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pooled_effect_fires_its_burst_once_on_its_first_use_as_on_every_later_one(bool pooled)
    {
        // A pooled copy wakes on its first use: its effect starts itself on activation, and the
        // follow-up behaviour must not start it a second time.
        var main = Burst("Main", o => o.Add(new DesTroyParticle()));
        // Without the entry both spawns build a new object; with it both use the one copy made in
        // advance.
        var w = new EnemyWorld(build: e => { if (pooled) e.Pool.StartList.Add(new PoolEntry(main, 1)); });
        var fx = w.Pool.Spawn(main, Vector3.Zero);
        Assert.Equal(4, fx.GetComponent<ParticleEffect>()!.AliveCount);
        w.Step(40);
        var again = w.Pool.Spawn(main, Vector3.Zero);
        Assert.Equal(4, again.GetComponent<ParticleEffect>()!.AliveCount);
    }

    [Fact]
    public void An_effect_with_no_follow_ups_only_removes_itself()
    {
        var w = new EnemyWorld();
        var fx = w.Pool.Spawn(Burst("Main", o => o.Add(new DesTroyParticle())), Vector3.Zero);
        w.Step(40);
        Assert.False(fx.ActiveInHierarchy);
        // Follow-up lists left at their defaults are a normal setup and must not be logged as a
        // problem.
        Assert.DoesNotContain(w.Log.Lines, l => l.Level >= Engine.Services.LogLevel.Warning);
    }

    [Fact]
    public void The_removal_zone_recycles_whatever_touches_it()
    {
        var w = new EnemyWorld(build: e =>
        {
            var zone = e.World.CreateObject("Zone");
            // The box is 1 high, so it covers Y from -8.5 to -7.5. The near rock spans -8.4 to
            // -8.0 and lies inside, while the far one is 8 units above.
            zone.Position = new Vector3(0, -8, 0);
            zone.Add(new BoxCollider { Size = new Vector2(20, 1) });
            zone.Add(new OnDestroyObj());
        });
        var rock = EnemyWorld.Named("Rock", o => o.Add(new CircleCollider { Radius = 0.2f }));
        var egg = w.Pool.Spawn(EnemyWorld.Egg(), new Vector3(3, -8, 0));
        var near = w.Pool.Spawn(rock, new Vector3(-3, -8.2f, 0));
        var far = w.Pool.Spawn(rock, new Vector3(3, 0, 0));
        w.Step(2);
        Assert.False(egg.ActiveInHierarchy);
        // Rock has no pool entry, so recycling destroys it. For the egg only leaving play is
        // checked.
        Assert.True(near.IsDestroyed);
        Assert.True(far.ActiveInHierarchy);
    }

    [Fact]
    public void Stop_animation_lowers_the_hit_bool()
    {
        StopHitBullet stop = null!;
        Animator ani = null!;
        var w = new EnemyWorld(build: e =>
        {
            var o = e.World.CreateObject("Boss");
            ani = o.Add(new Animator());
            stop = o.Add(new StopHitBullet());
        });
        w.Step();
        // Raised first, so that the false below comes from stop_animation and not from the bool's
        // starting value.
        ani.SetBool(AnimationParameters.Hit, true);
        stop.stop_animation();
        Assert.False(ani.GetBool(AnimationParameters.Hit));
        // The test never sets ani, so the behaviour must have found the Animator on its own
        // object.
        Assert.Same(ani, stop.ani);
    }
}
