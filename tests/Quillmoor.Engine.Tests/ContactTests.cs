/*
 * Checks when the physics reports contacts between colliders, and that the grid broad phase finds
 * the same ones as testing all pairs. The small tests place a few shapes, step the world and
 * compare the lines that Recorder components wrote to a shared log, such as "A.Contact(B)". The
 * large test at the end runs one seeded random scene under each broad phase and compares the
 * contacts as sets. Contacts come out of a world step, so each move, switch or layer change must
 * be followed by a step before the log is read.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;

namespace Quillmoor.Engine.Tests;

public class ContactTests
{
    /// <summary>
    /// The circles overlap from the start: their centres are 0.8 apart and their radii add up to 1.
    /// Both sides record into the same log, so one touch should give two lines.
    /// </summary>
    private static (World World, List<string> Log, SceneObject A, SceneObject B) TwoCircles(BroadPhase phase)
    {
        var world = Kit.NewWorld(out _);
        world.Physics.BroadPhase = phase;
        var log = new List<string>();
        var a = world.Circle("A", 0, 0, 0.5f);
        a.Add(new Recorder(log, "Contact"));
        var b = world.Circle("B", 0.8f, 0, 0.5f);
        b.Add(new Recorder(log, "Contact"));
        return (world, log, a, b);
    }

    /// <summary>
    /// Which side hears first is not part of what the tests demand, so lines are compared in sorted
    /// order. Ordinal sorting keeps that order the same under any culture, and the copy leaves the
    /// log itself as recorded.
    /// </summary>
    private static List<string> Sorted(List<string> log)
    {
        var copy = new List<string>(log);
        copy.Sort(StringComparer.Ordinal);
        return copy;
    }

    [Theory]
    [InlineData(BroadPhase.Grid)]
    [InlineData(BroadPhase.AllPairs)]
    public void A_contact_is_reported_once_per_touch_to_both_sides(BroadPhase phase)
    {
        var (world, log, _, b) = TwoCircles(phase);
        // Five steps of steady overlap must still give just one line for each side.
        world.Steps(5);
        Assert.Equal(["A.Contact(B)", "B.Contact(A)"], Sorted(log));

        log.Clear();
        // At distance 3 the circles are apart. The steps that follow let the physics see the
        // separation, and parting must not be logged as a contact.
        b.LocalPosition = new Vector3(3, 0, 0);
        world.Steps(2);
        Assert.Empty(log);
        // Distance 0.9 is under the radii's sum of 1, so this is a new touch, now from the other
        // side.
        b.LocalPosition = new Vector3(-0.9f, 0, 0);
        world.Steps(3);
        Assert.Equal(["A.Contact(B)", "B.Contact(A)"], Sorted(log));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reactivating_while_overlapping_reports_the_contact_again(bool withinOneStep)
    {
        var (world, log, a, _) = TwoCircles(BroadPhase.Grid);
        world.Step();
        log.Clear();

        a.SetActive(false);
        // When this is skipped, A goes off and on with no step in between, so no step ever runs
        // with A inactive. The contact must be reported anew even then.
        if (!withinOneStep) world.Steps(2);
        a.SetActive(true);
        world.Steps(2);

        Assert.Equal(["A.Contact(B)", "B.Contact(A)"], Sorted(log));
    }

    [Fact]
    public void A_disabled_collider_takes_no_part_until_enabled()
    {
        var (world, log, a, _) = TwoCircles(BroadPhase.Grid);
        var collider = a.GetComponent<CircleCollider>()!;
        // Only the collider is switched off. The object and its Recorder stay active, so an empty
        // log is due to the collider alone.
        collider.Enabled = false;
        world.Steps(3);
        Assert.Empty(log);
        collider.Enabled = true;
        world.Step();
        Assert.Equal(["A.Contact(B)", "B.Contact(A)"], Sorted(log));
    }

    // Shapes exactly touching count as touching; a hair further apart does not. Numbers are
    // chosen to be exact in binary, so "exactly touching" really is exact.
    [Theory]
    // a circle r 0.5 at the origin against a circle
    [InlineData("circle", "circle", 1.0f, 0f, 0.5f, true)]
    [InlineData("circle", "circle", 1.001f, 0f, 0.5f, false)]
    [InlineData("circle", "circle", 0.75f, 1.0f, 0.75f, true)]       // diagonal, distance 1.25
    [InlineData("circle", "circle", 0.76f, 1.0f, 0.75f, false)]
    // a box 1 × 1 at the origin against a box 1 × 1
    [InlineData("box", "box", 1.0f, 0f, 0f, true)]
    [InlineData("box", "box", 1.0f, 1.0f, 0f, true)]                // corners meet
    [InlineData("box", "box", 1.001f, 0.5f, 0f, false)]
    [InlineData("box", "box", 0.5f, -1.001f, 0f, false)]
    // a box 1 × 1 at the origin against a circle
    [InlineData("box", "circle", 1.0f, 0.3f, 0.5f, true)]            // side
    [InlineData("box", "circle", 1.001f, 0.3f, 0.5f, false)]
    [InlineData("box", "circle", 0.3f, -1.0f, 0.5f, true)]           // bottom
    [InlineData("box", "circle", 0.875f, 1.0f, 0.625f, true)]        // corner (0.5, 0.5), distance 0.625
    [InlineData("box", "circle", 0.88f, 1.0f, 0.625f, false)]
    [InlineData("box", "circle", 0.86f, 0.86f, 0.5f, false)]         // bounding boxes overlap, shapes do not
    // a circle r 0.5 at the origin against a box 1 × 1
    [InlineData("circle", "box", -1.0f, 0f, 0f, true)]
    [InlineData("circle", "box", -0.9f, -0.9f, 0f, false)]
    public void Shapes_touch_at_their_edges(string first, string second, float x, float y, float radius, bool touching)
    {
        // Both broad phases must agree at the very edge, where a grid could miss a pair that only
        // just meets.
        foreach (var phase in new[] { BroadPhase.Grid, BroadPhase.AllPairs })
        {
            var world = Kit.NewWorld(out _);
            world.Physics.BroadPhase = phase;
            var log = new List<string>();
            var a = first == "circle" ? world.Circle("A", 0, 0, 0.5f) : world.Box("A", 0, 0, 1, 1);
            if (second == "circle") world.Circle("B", x, y, radius);
            else world.Box("B", x, y, 1, 1);
            // Only A records, so a touch gives exactly one line and a miss gives none.
            a.Add(new Recorder(log, "Contact"));
            world.Step();
            Assert.True(touching == (log.Count == 1), $"{phase}: {first} and {second} at ({x}, {y})");
        }
    }

    [Fact]
    public void Shapes_follow_the_offset_and_the_world_scale()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var parent = world.CreateObject("Parent");
        // Both offset and radius must be scaled for Near to be hit. Unscaled, the circle would
        // reach only x = 1 + 0.5 = 1.5, and without the offset only x = 1, both short of Near's
        // edge at 3.
        parent.LocalScale = new Vector3(2, 2, 1);
        var a = world.CreateObject("A", parent);
        a.Add(new CircleCollider { Radius = 0.5f, Offset = new Vector2(1, 0) });   // world centre (2, 0), radius 1
        a.Add(new Recorder(log, "Contact"));
        world.Box("Near", 3.5f, 0, 1, 1);           // left edge at 3: touches
        world.Box("Far", 2, 1.6f, 1, 1);            // bottom edge at 1.1: does not
        world.Step();
        Assert.Equal(["A.Contact(Near)"], log);
    }

    [Fact]
    public void Layers_that_do_not_meet_never_touch()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        // Set as (1, 2) here and read as (2, 1) below, since the rule must hold in either order.
        // The next line shows that a layer can also be kept from meeting itself.
        world.Physics.SetLayersMeet(1, 2, false);
        world.Physics.SetLayersMeet(3, 3, false);
        world.Circle("One", 0, 0, 1, layer: 1).Add(new Recorder(log, "Contact"));
        world.Circle("Two", 0, 0, 1, layer: 2).Add(new Recorder(log, "Contact"));
        world.Circle("Three", 0, 0, 1, layer: 3).Add(new Recorder(log, "Contact"));
        world.Circle("OtherThree", 0, 0, 1, layer: 3).Add(new Recorder(log, "Contact"));
        world.Step();

        Assert.False(world.Physics.LayersMeet(2, 1));
        Assert.True(world.Physics.LayersMeet(1, 3));
        // Four circles in one place make six pairs. One with Two and Three with OtherThree are
        // ruled out, which leaves four pairs and two lines for each.
        Assert.Equal(
        [
            "One.Contact(OtherThree)", "One.Contact(Three)",
            "OtherThree.Contact(One)", "OtherThree.Contact(Two)",
            "Three.Contact(One)", "Three.Contact(Two)",
            "Two.Contact(OtherThree)", "Two.Contact(Three)",
        ], Sorted(log));
    }

    [Fact]
    public void Two_areas_on_one_object_do_not_touch_each_other()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var o = world.Circle("O", 0, 0, 1);
        // The box lies within the object's own circle, so the two would touch if they belonged to
        // different objects.
        o.Add(new BoxCollider { Size = new Vector2(1, 1) });
        o.Add(new Recorder(log, "Contact"));
        world.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void A_handler_that_destroys_the_other_object_ends_that_objects_contacts()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        // The chickens lie on top of one another. Without this they would report contacts among
        // themselves and run the destroying handler on each other.
        world.Physics.SetLayersMeet(1, 1, false);
        var bullet = world.Circle("Bullet", 0, 0, 0.2f);
        bullet.Add(new Recorder(log, "Contact", "Destroyed"));
        foreach (var name in new[] { "Chicken1", "Chicken2", "Chicken3" })
        {
            var chicken = world.Circle(name, 0, 0.1f, 0.5f, layer: 1);
            chicken.Add(new Hooks
            {
                Contact = (h, other) =>
                {
                    log.Add($"{h.Owner.Name} hit by {other.Owner.Name}");
                    // The bullet is destroyed in the middle of contact handling, while it still
                    // overlaps the other two chickens. Those contacts must not be delivered any
                    // more.
                    h.World.Destroy(other.Owner);
                },
            });
        }
        world.Steps(3);

        // Only one chicken is hit; the bullet hears of that one contact at most.
        Assert.Single(log, l => l.Contains(" hit by Bullet"));
        Assert.Equal("Bullet.Destroyed", log[^1]);
        // The bullet's own handler may or may not run before the chicken's destroys it, so both
        // none and one are accepted.
        Assert.True(log.Count(l => l.StartsWith("Bullet.Contact")) <= 1);
        // The three chickens' colliders remain, and the bullet's must be gone from the physics.
        Assert.Equal(3, world.Physics.ActiveCount);
    }

    // ---- grid against all pairs --------------------------------------------------------------

    private sealed class Drifter : Behaviour
    {
        public Vector2 Velocity;
        /// <summary>
        /// Has no list of its own: whoever creates a Drifter must set this before the first
        /// contact. All Drifters of a scene share one list.
        /// </summary>
        public List<(long Step, int A, int B)> Contacts = null!;

        protected internal override void OnFrame()
        {
            var dt = Clock.FrameTime;
            var p = Owner.LocalPosition;
            p.X += Velocity.X * dt;
            p.Y += Velocity.Y * dt;
            // The object may end a frame slightly past the limit, and the turned velocity brings
            // it back on the next one. A velocity of 0 stays 0, so the big areas placed beyond
            // these limits do not move on that axis.
            if (p.X < -6 || p.X > 6) Velocity.X = -Velocity.X;
            if (p.Y < -10 || p.Y > 10) Velocity.Y = -Velocity.Y;
            Owner.LocalPosition = p;
            // A few objects blink, to mix registration changes in.
            if (World.Random.Range(0, 200) == 0) Owner.SetActive(false);
        }

        /// <summary>
        /// The frame is part of the entry, so a contact found one step late counts as a difference
        /// between the runs.
        /// </summary>
        protected internal override void OnContact(Collider other) =>
            Contacts.Add((Clock.Frame, Owner.Id, other.Owner.Id));
    }

    /// <summary>
    /// Wakes the sleeping objects from outside, on an object that has no Drifter and so is not put
    /// to sleep itself.
    /// </summary>
    private sealed class Waker : Behaviour
    {
        public List<SceneObject> Sleepers = new();

        protected internal override void OnFrame()
        {
            // ActiveSelf is tested first, so a random number is drawn only for a sleeper. The
            // number of draws thus depends on who is asleep, and a difference in one run would
            // shift everything after it.
            foreach (var s in Sleepers)
                if (!s.ActiveSelf && World.Random.Range(0, 20) == 0) s.SetActive(true);
        }
    }

    /// <summary>
    /// Builds and runs the whole scene from the seed alone. The broad phase is the only thing that
    /// differs between two calls with one seed, so any difference in contacts comes from it. The
    /// order of the random draws below decides the scene.
    /// </summary>
    private static (HashSet<(long, int, int)> Contacts, long PairTests) RunRandomScene(BroadPhase phase, int seed)
    {
        var world = Kit.NewWorld(out _, seed);
        world.Physics.BroadPhase = phase;
        world.Physics.CellSize = 0.75f;
        var contacts = new List<(long, int, int)>();
        var rnd = world.Random;
        var waker = world.CreateObject("Waker").AddComponent<Waker>();
        for (var i = 0; i < 300; i++)
        {
            var o = world.CreateObject("O" + i);
            o.LocalPosition = new Vector3(rnd.Range(-6f, 6f), rnd.Range(-10f, 10f), 0);
            // Every tenth object gets its own scale on each axis, and every seventh an offset
            // collider, so that the bounds used by the grid are tried with both.
            if (i % 10 == 0) o.LocalScale = new Vector3(rnd.Range(0.5f, 2f), rnd.Range(0.5f, 2f), 1);
            Collider c = rnd.Range(0, 2) == 0
                ? new CircleCollider { Radius = rnd.Range(0.05f, 0.6f) }
                : new BoxCollider { Size = new Vector2(rnd.Range(0.1f, 1.5f), rnd.Range(0.1f, 1.5f)) };
            if (i % 7 == 0) c.Offset = new Vector2(rnd.Range(-0.5f, 0.5f), rnd.Range(-0.5f, 0.5f));
            c.Layer = rnd.Range(0, 3);
            o.Add(c);
            o.Add(new Drifter { Velocity = new Vector2(rnd.Range(-4f, 4f), rnd.Range(-4f, 4f)), Contacts = contacts });
            waker.Sleepers.Add(o);
        }
        // A few areas spanning far more cells than the grid lets one area cover, reaching the
        // play field with their far ends: a wall, a beam and a huge zone.
        world.Box("Wall", -24, -9.5f, 60, 0.5f).Add(new Drifter { Contacts = contacts });
        world.Box("Beam", 0, -24, 0.3f, 60).Add(new Drifter { Velocity = new Vector2(1.5f, 0), Contacts = contacts });
        world.Circle("Zone", 2, -27, 30).Add(new Drifter { Contacts = contacts });
        world.Physics.SetLayersMeet(1, 2, false);

        long tests = 0;
        for (var s = 0; s < 400; s++)
        {
            world.Step();
            // LastPairTests covers one step, so it is summed after each to get the cost of the
            // whole run.
            tests += world.Physics.LastPairTests;
        }
        // As a set, the order of contacts within a step does not matter, which is free to differ
        // between the broad phases.
        return (contacts.ToHashSet(), tests);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    public void The_grid_finds_exactly_the_contacts_all_pairs_finds(int seed)
    {
        var (grid, gridTests) = RunRandomScene(BroadPhase.Grid, seed);
        var (all, allTests) = RunRandomScene(BroadPhase.AllPairs, seed);

        // Two empty sets would also be equal, so the scene must first prove that it produces
        // enough contacts.
        Assert.True(all.Count > 500, $"only {all.Count} contacts; the scene does not test much");
        // The first difference shows contacts the grid missed, the second those it made up. Both
        // must be empty for the sets to be equal.
        Assert.Empty(all.Except(grid));
        Assert.Empty(grid.Except(all));
        // Equal results alone would not show that the grid saves work: it must need less than a
        // fifth of the shape tests.
        Assert.True(gridTests * 5 < allTests, $"grid made {gridTests} shape tests, all pairs {allTests}");
    }
}
