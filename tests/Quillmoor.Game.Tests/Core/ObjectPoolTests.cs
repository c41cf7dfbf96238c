/*
 * Exercises an ObjectPool inside a real World: when copies are built, which one is handed out, and
 * what recycling, destruction and scene loading do to them. Most tests start from SceneWithPool,
 * which loads a scene holding one pool with a single Bullet entry. They then call Spawn and
 * Recycle directly and call world.Step() where a frame must pass, for example before checking that
 * a destroyed object is gone. Only the Bullet template is shared between tests; the worlds and
 * pools are built anew.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Tests.Core;

public sealed class ObjectPoolTests
{
    /// <summary>Counts its hooks and keeps a field value across uses.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Created and FirstFrames should stop at 1 for one copy, while Activated and Deactivated
        /// grow with each use.
        /// </summary>
        public int Created, Activated, FirstFrames, Deactivated;
        /// <summary>
        /// No hook resets this, so a value written in one use shows whether the next use gets the
        /// copy untouched.
        /// </summary>
        public float Remembered;
        protected override void OnCreated() => Created++;
        protected override void OnActivated() => Activated++;
        protected override void OnFirstFrame() => FirstFrames++;
        protected override void OnDeactivated() => Deactivated++;
    }

    private static readonly Template Bullet = new("Bullet", w =>
    {
        var o = w.CreateObject("Bullet");
        o.Add(new Probe());
        return o;
    });

    /// <summary>
    /// The pool is caught from inside the scene builder, so it is set only once LoadNow has run
    /// that builder.
    /// </summary>
    private static (World World, ObjectPool Pool) SceneWithPool(int size, PoolStart when = PoolStart.WhenCreated)
    {
        var world = new World(new RecordingServices().Services);
        ObjectPool? pool = null;
        world.Scenes.Register("Test", w =>
        {
            var o = w.CreateObject(ObjectNames.ObjectPool);
            // Being away from the origin makes local and world positions differ: a copy at world
            // (0, 1, 0) under this parent sits at local (-10, -9, 0).
            o.LocalPosition = new Vector3(10, 10, 0);
            pool = o.Add(new ObjectPool { When = when });
            // The entry joins after Add has returned, so even WhenCreated relies on the pool
            // reading StartList later than Add.
            pool.StartList.Add(new PoolEntry(Bullet, size));
        });
        world.Scenes.LoadNow("Test");
        return (world, pool!);
    }

    [Fact]
    public void Start_list_makes_inactive_copies_under_the_pool_when_the_pool_is_created()
    {
        var (world, pool) = SceneWithPool(3);
        Assert.Equal(3, pool.FreeCount(Bullet));
        Assert.Equal(3, pool.Owner.ChildCount);
        for (var i = 0; i < 3; i++) Assert.False(pool.Owner.GetChild(i).ActiveSelf);
        // Three objects named Bullet exist here, so null means Find passes over inactive ones.
        Assert.Null(world.Find("Bullet"));
    }

    [Theory]
    [InlineData(PoolStart.BeforeFirstFrame, 0, 2)]
    [InlineData(PoolStart.OnRequest, 0, 0)]
    public void Start_list_can_wait_for_the_first_frame_or_a_request(PoolStart when, int afterBuild, int afterStep)
    {
        var (world, pool) = SceneWithPool(2, when);
        Assert.Equal(afterBuild, pool.FreeCount(Bullet));
        world.Step();
        Assert.Equal(afterStep, pool.FreeCount(Bullet));
        // Repeated requests must add nothing. After BeforeFirstFrame both calls are repeats, after
        // OnRequest only the second is, and the count stays 2 either way.
        pool.CreateStartPools();
        pool.CreateStartPools();
        Assert.Equal(2, pool.FreeCount(Bullet));
    }

    [Fact]
    public void Spawn_takes_the_copy_free_the_longest_places_it_unparented_and_unrotated()
    {
        var (world, pool) = SceneWithPool(2);
        var first = pool.Owner.GetChild(0);
        // Without this turn the rotation check below would pass even if Spawn left the old
        // rotation in place.
        first.LocalRotation = 45f;
        var a = pool.Spawn(Bullet, new Vector3(1, 2, 3));
        Assert.Same(first, a);
        Assert.Null(a.Parent);
        Assert.Equal(new Vector3(1, 2, 3), a.Position);
        Assert.Equal(0f, a.Rotation);
        Assert.True(a.ActiveInHierarchy);
        Assert.True(pool.IsHandedOut(a));

        // This takes the last free copy, so the order of the two Recycle calls alone decides what
        // comes next. A last-in, first-out pool would return a.
        var b = pool.Spawn(Bullet, Vector3.Zero);
        pool.Recycle(b);
        pool.Recycle(a);
        // b went back first, so b is the one free the longest.
        Assert.Same(b, pool.Spawn(Bullet));
        Assert.Same(a, pool.Spawn(Bullet));
    }

    [Fact]
    public void An_empty_pool_builds_new_copies_and_takes_them_back()
    {
        var (world, pool) = SceneWithPool(0);
        // The entry has size 0, so nothing is free and Spawn must build. The copy still counts as
        // handed out, and recycling it grows the pool to 1.
        var o = pool.Spawn(Bullet, new Vector3(0, 1, 0));
        Assert.True(pool.IsHandedOut(o));
        pool.Recycle(o);
        Assert.Equal(1, pool.FreeCount(Bullet));
        Assert.Same(pool.Owner, o.Parent);
        Assert.False(o.ActiveSelf);
        // Recycling keeps the world position.
        Assert.Equal(new Vector3(0, 1, 0), o.Position);
    }

    [Fact]
    public void A_reused_copy_keeps_its_fields_and_skips_creation_and_first_frame()
    {
        var (world, pool) = SceneWithPool(1);
        var o = pool.Spawn(Bullet, Vector3.Zero);
        // The first frame has to run before recycling, otherwise the later step could not show
        // that it is skipped on reuse.
        world.Step();
        var probe = o.GetComponent<Probe>()!;
        probe.Remembered = 7.5f;
        pool.Recycle(o);
        world.Step();
        var again = pool.Spawn(Bullet, Vector3.One);
        world.Step();
        Assert.Same(o, again);
        Assert.Equal(7.5f, probe.Remembered);
        // Two spawns give two activations and one recycle gives one deactivation; building the
        // inactive copy beforehand counts as neither.
        Assert.Equal((1, 2, 1, 1), (probe.Created, probe.Activated, probe.FirstFrames, probe.Deactivated));
    }

    [Fact]
    public void Free_copies_destroyed_meanwhile_are_dropped()
    {
        var (world, pool) = SceneWithPool(2);
        var doomed = pool.Owner.GetChild(0);
        world.Destroy(doomed);
        world.Step();
        var o = pool.Spawn(Bullet);
        Assert.NotSame(doomed, o);
        Assert.False(o.IsDestroyed);
        // One of two copies was destroyed and the other is out; a count of 1 would mean the dead
        // one is still held.
        Assert.Equal(0, pool.FreeCount(Bullet));
    }

    [Fact]
    public void Objects_not_from_a_pool_are_built_fresh_and_destroyed_on_recycle()
    {
        var (world, pool) = SceneWithPool(1);
        // This template has no entry in the pool, unlike Bullet with size 0, so its objects are
        // not tracked as handed out.
        var loose = new Template("Loose", w => w.CreateObject("Loose"));
        var o = pool.Spawn(loose, new Vector3(2, 0, 0));
        Assert.False(pool.IsHandedOut(o));
        // An object without components makes this pass null, which Recycle must accept.
        pool.Recycle(o.Components.Count > 0 ? o.Components[0] : null);
        pool.Recycle(o);
        world.Step();
        Assert.True(o.IsDestroyed);
        Assert.Null(world.Find("Loose"));
    }

    [Fact]
    public void Recycling_a_copy_twice_keeps_it_in_the_pool()
    {
        var (world, pool) = SceneWithPool(1);
        var o = pool.Spawn(Bullet);
        pool.Recycle(o);
        // The copy is already free here. It must not be taken for a stray object and destroyed,
        // and the step after it lets a pending destruction show.
        pool.Recycle(o);
        world.Step();
        Assert.False(o.IsDestroyed);
        Assert.Same(o, pool.Spawn(Bullet));
    }

    [Fact]
    public void A_scene_without_a_pool_gets_an_empty_one_at_the_origin()
    {
        var world = new World(new RecordingServices().Services);
        world.Scenes.Register("Bare", _ => { });
        world.Scenes.LoadNow("Bare");
        var pool = ObjectPool.Of(world);
        Assert.Equal(ObjectNames.ObjectPool, pool.Owner.Name);
        Assert.Equal(Vector3.Zero, pool.Owner.Position);
        Assert.Same(pool, ObjectPool.Of(world));
        // A pool made on demand by Of has no start list entries, so it does not know Bullet.
        Assert.False(pool.HasPool(Bullet));

        // A new scene gets a new pool; the old one went with its scene.
        world.Scenes.LoadNow("Bare");
        Assert.NotSame(pool, ObjectPool.Of(world));
    }
}
