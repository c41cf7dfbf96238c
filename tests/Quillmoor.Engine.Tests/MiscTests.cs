/*
 * Tests a typed key-value store, a check on web addresses, a seeded random generator and the
 * memory use of a stepping world. No test shares state with another, so they may run in whatever
 * order. The store, address and random tests call their subject directly and compare results at
 * the edges of its range. The last class fills a world with moving colliders, steps it until its
 * buffers have grown, and then counts the bytes allocated over further steps.
 */
using System.Collections;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Services;

namespace Quillmoor.Engine.Tests;

public class StoreTests
{
    [Fact]
    public void Reads_give_the_default_for_missing_keys_and_for_values_of_another_kind()
    {
        var store = new MemoryStore();
        Assert.Equal(7, store.GetInt("Gold", 7));
        Assert.Equal(0.5f, store.GetFloat("Volume", 0.5f));
        Assert.Equal("none", store.GetString("Name", "none"));

        store.SetInt("Gold", 120);
        store.SetFloat("Volume", 0.25f);
        store.SetString("Name", "Ace");
        store.SetInt("Mixed", 3);
        store.SetString("Mixed", "three");    // a later write of another kind replaces the value

        // A value is read back only by the getter of its own kind, with no conversion: Gold holds
        // the int 120, yet GetFloat gives the caller's 0 and GetString the caller's dash.
        Assert.Equal(120, store.GetInt("Gold", 0));
        Assert.Equal(0f, store.GetFloat("Gold", 0f));
        Assert.Equal("-", store.GetString("Gold", "-"));
        Assert.Equal(0.25f, store.GetFloat("Volume", 0f));
        Assert.Equal(-1, store.GetInt("Volume", -1));
        Assert.Equal("Ace", store.GetString("Name", ""));
        Assert.Equal(0, store.GetInt("Name", 0));
        Assert.Equal("three", store.GetString("Mixed", ""));
        Assert.Equal(9, store.GetInt("Mixed", 9));
        Assert.Equal(5, store.GetInt("gold", 5));    // keys are exact

        // Extreme values must come back exactly, so the store cannot reserve one of them to mean a
        // missing key.
        store.SetInt("Gold", int.MinValue);
        store.SetFloat("Volume", float.MaxValue);
        store.SetString("Name", "");
        Assert.Equal(int.MinValue, store.GetInt("Gold", 0));
        Assert.Equal(float.MaxValue, store.GetFloat("Volume", 0f));
        Assert.Equal("", store.GetString("Name", "x"));

        // Eight writes have gone before, so a count of one shows that none of them counted as a
        // flush.
        store.Flush();
        Assert.Equal(1, store.FlushCount);
    }
}

public class WebAddressTests
{
    [Theory]
    [InlineData("https://example.com", true)]
    [InlineData("http://example.com/path?q=1#top", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("https://play.example.com:8443/store/apps/details?id=game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("example.com", false)]
    [InlineData("//example.com/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("https://", false)]
    [InlineData("http:///path", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("https://example.com/\u0000", false)]
    [InlineData("https://exa\tmple.com", false)]
    public void Only_absolute_web_addresses_with_a_host_are_openable(string? url, bool openable)
    {
        // The rows vary one thing at a time: the scheme (in either case), a missing host, and
        // control characters, which rule out an address that would otherwise pass.
        Assert.Equal(openable, WebAddress.IsOpenable(url));
    }

    [Fact]
    public void An_overlong_address_is_not_openable()
    {
        // The address is 3020 characters long and well formed otherwise, so only its length can
        // get it refused.
        Assert.False(WebAddress.IsOpenable("https://example.com/" + new string('a', 3000)));
    }
}

public class RandomTests
{
    [Fact]
    public void Integer_ranges_exclude_the_upper_bound_and_reach_every_other_value()
    {
        var r = new GameRandom(5);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(r.Range(-2, 3));
        // A HashSet promises no order, hence the sort. The seed is fixed, so the 2000 draws give
        // the same set on each run.
        Assert.Equal([-2, -1, 0, 1, 2], seen.Order());
        Assert.Equal(4, r.Range(4, 4));
        // An upper bound at or below the lower one is no error: the lower bound comes back.
        Assert.Equal(4, r.Range(4, 1));
    }

    [Fact]
    public void Float_ranges_stay_within_both_bounds_and_can_reach_each_of_them()
    {
        var r = new GameRandom(11);
        for (var i = 0; i < 100_000; i++)
        {
            var v = r.Range(0.93f, 1.07f);
            Assert.InRange(v, 0.93f, 1.07f);
            var u = r.Value();
            Assert.InRange(u, 0f, 1f);
        }
        // Between two neighbouring floats the draw rounds to one end or the other: both come up.
        var low = 1f;
        var high = MathF.BitIncrement(low);
        var seen = new HashSet<float>();
        for (var i = 0; i < 1000; i++) seen.Add(r.Range(low, high));
        Assert.Equal([low, high], seen.Order());
        Assert.Equal(3f, r.Range(3f, 3f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        // Alternating whole and float draws checks that both kinds advance one sequence in step
        // with the seed.
        static List<float> Draw(GameRandom r) =>
            Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(0, 1000) : r.Range(-5f, 5f)).ToList();

        var a = Draw(new GameRandom(42));
        var b = Draw(new GameRandom(42));
        var c = Draw(new GameRandom(43));
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);

        var reseeded = new GameRandom(1);
        // One draw first, so the generator has moved on and Reseed has a position to set back as
        // well as a seed.
        reseeded.Range(0, 10);
        reseeded.Reseed(42);
        Assert.Equal(a, Draw(reseeded));
        Assert.Equal(42, reseeded.Seed);
    }
}

public class AllocationTests
{
    private sealed class Mover : Behaviour
    {
        public Vector2 Velocity;
        public int Contacts;
        public int Ticks;
        /// <summary>
        /// One wait object serves every pass of Pulse; a new one each time would allocate inside
        /// the measured steps.
        /// </summary>
        private readonly WaitSeconds pause = new(0.25f);

        protected internal override void OnFirstFrame()
        {
            StartRoutine(Pulse());
            // The delegate for Tick is made here, once, during the warm-up.
            CallRepeating(Tick, 0.1f, 0.1f);
        }

        private void Tick() => Ticks++;

        protected internal override void OnFrame()
        {
            // The position is a struct, so the change is made on a copy and takes effect only when
            // it is assigned back below.
            var p = Owner.LocalPosition;
            p.X += Velocity.X * Clock.FrameTime;
            p.Y += Velocity.Y * Clock.FrameTime;
            // Nothing clamps the position; turning round is enough. At 0.05 a frame, 2.98 goes to
            // 3.03 and the velocity flips, and the next frame is back at 2.98, so it does not flip
            // again.
            if (p.X is < -3 or > 3) Velocity.X = -Velocity.X;
            if (p.Y is < -5 or > 5) Velocity.Y = -Velocity.Y;
            Owner.LocalPosition = p;
            Owner.Rotate(1f);
        }

        protected internal override void OnContact(Collider other) => Contacts++;

        /// <summary>
        /// Goes through three kinds of wait in turn, so that resuming from each of them falls
        /// within the measured steps.
        /// </summary>
        private IEnumerator Pulse()
        {
            while (true)
            {
                yield return null;
                yield return pause;
                yield return WaitForDrawnFrame.Instance;
            }
        }
    }

    [Fact]
    public void Stepping_a_busy_world_allocates_nothing()
    {
        var world = Kit.NewWorld(out _);
        var rnd = world.Random;
        var movers = new List<Mover>();
        for (var i = 0; i < 500; i++)
        {
            var o = world.CreateObject("O" + i);
            o.Tag = i % 2 == 0 ? "enemy" : "bulletenemy";
            o.LocalPosition = new Vector3(rnd.Range(-3f, 3f), rnd.Range(-5f, 5f), 0);
            // Every third object gets a box and the rest circles, so contacts between unlike
            // shapes can occur too.
            o.Add<Collider>(i % 3 == 0
                ? new BoxCollider { Size = new Vector2(0.3f, 0.3f) }
                : new CircleCollider { Radius = rnd.Range(0.05f, 0.25f) });
            movers.Add(o.Add(new Mover { Velocity = new Vector2(rnd.Range(-3f, 3f), rnd.Range(-3f, 3f)) }));
        }
        var sink = 0;
        void Draw() => sink++;
        // The delegate is made once and kept, since converting the local function at each call
        // would allocate in the loop and spoil the count.
        Action draw = Draw;
        for (var i = 0; i < 300; i++) world.Step(draw);   // warm-up: buffers grow to the scene

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) world.Step(draw);
        // Read before the assertions, because the sum and the messages below may allocate
        // themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Contacts and ticks are counted over all 500 steps, warm-up included. They guard against
        // a pass that means nothing because the scene stood still.
        Assert.True(movers.Sum(m => m.Contacts) > 100, "the scene had too few contacts to mean much");
        Assert.True(movers[0].Ticks > 40);
        // 300 warm-up steps and 200 measured ones, with one draw call for each.
        Assert.Equal(500, sink);
    }
}
