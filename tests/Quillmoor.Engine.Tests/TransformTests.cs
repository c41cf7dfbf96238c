/*
 * Checks how objects combine positions, rotations and scales with their parents, how reparenting
 * affects world values, child lists, activation and scene persistence, and how objects and
 * components are found by name, tag or type. Each test builds a small tree in a fresh world and
 * compares results with values worked out by hand. Rotations are in degrees, and a local value
 * passes through the parent's scale, then its rotation, then its position. Most checks follow the
 * change directly, without a step in between.
 */
using System.Numerics;
using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Tests;

public class TransformTests
{
    [Fact]
    public void World_values_compose_through_the_parent_chain()
    {
        var world = Kit.NewWorld(out _);
        var root = world.CreateObject("Root");
        root.LocalPosition = new Vector3(1, 2, 0);
        root.LocalRotation = 90;
        root.LocalScale = new Vector3(2, 2, 1);
        var arm = world.CreateObject("Arm", root);
        arm.LocalPosition = new Vector3(1, 0, 0);     // 2 units along the root's turned x axis: up
        arm.LocalRotation = 45;
        var hand = world.CreateObject("Hand", arm);
        hand.LocalPosition = new Vector3(0, 1, 0);    // 2 units along the arm's y axis, turned 135°

        // The arm's (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2) and added to the
        // root's (1, 2), giving (1, 4). Rotations add up: 90 + 45 = 135.
        Kit.Near(new Vector3(1, 4, 0), arm.Position);
        Kit.Near(135f, arm.Rotation);
        Kit.Near(new Vector3(2, 2, 1), arm.WorldScale);
        // The hand's (0, 1) becomes (0, 2), and turning it by 135 degrees gives (-h, -h), with h
        // about 1.414.
        var h = 2f * MathF.Sqrt(0.5f);
        Kit.Near(new Vector3(1 - h, 4 - h, 0), hand.Position);
        // The hand seen from the root: the arm's (1, 0) plus (0, 1) turned by the arm's own 45
        // degrees. Passing that through the root alone must reach the same world point.
        Kit.Near(hand.Position, root.TransformPoint(new Vector3(1 - MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0)));
        Kit.Near(hand.LocalPosition, arm.InverseTransformPoint(hand.Position));

        hand.Position = new Vector3(5, 5, 0);
        Kit.Near(new Vector3(5, 5, 0), hand.Position);
        hand.Rotation = 10;
        // Setting a world rotation stores the difference from the parent's: 10 - 135 = -125.
        Kit.Near(-125f, hand.LocalRotation);
    }

    [Fact]
    public void SetParent_keeps_world_position_rotation_and_scale()
    {
        var world = Kit.NewWorld(out _);
        var parent = world.CreateObject("Parent");
        parent.LocalPosition = new Vector3(1, 1, 0);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var o = world.CreateObject("O");
        o.LocalPosition = new Vector3(3, 1, 0);
        o.LocalRotation = 10;

        o.SetParent(parent);
        Assert.Same(parent, o.Parent);
        Assert.DoesNotContain(o, world.SceneRoots);
        Kit.Near(new Vector3(3, 1, 0), o.Position);
        Kit.Near(10f, o.Rotation);
        // The world offset from the parent is (2, 0). Turning it back by 90 degrees gives (0, -2),
        // and dividing by the scale of 2 gives (0, -1).
        Kit.Near(new Vector3(0, -1, 0), o.LocalPosition);
        Kit.Near(-80f, o.LocalRotation);
        // The parent doubles x and y, so the child's local scale has to be halved for its world
        // scale to stay 1.
        Kit.Near(Vector3.One, o.WorldScale);

        parent.LocalPosition += new Vector3(0, 1, 0);   // children follow
        Kit.Near(new Vector3(3, 2, 0), o.Position);

        o.SetParent(null);
        Assert.Null(o.Parent);
        Assert.Contains(o, world.SceneRoots);
        Assert.Equal(0, parent.ChildCount);
        Kit.Near(new Vector3(3, 2, 0), o.Position);
        // Without a parent, local and world values are the same, so the local ones must have been
        // rewritten from (0, -1), -80 degrees and the halved scale.
        Kit.Near(new Vector3(3, 2, 0), o.LocalPosition);
        Kit.Near(10f, o.LocalRotation);
        Kit.Near(Vector3.One, o.LocalScale);
    }

    [Fact]
    public void SetParent_without_keeping_the_world_position_keeps_the_local_one()
    {
        var world = Kit.NewWorld(out _);
        var parent = world.CreateObject("Parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        var o = world.CreateObject("O");
        o.LocalPosition = new Vector3(1, 2, 0);
        o.SetParent(parent, keepWorldPosition: false);
        Kit.Near(new Vector3(1, 2, 0), o.LocalPosition);
        // The local position stays as it was, so the parent's shift of 10 now adds to x: 10 + 1 =
        // 11.
        Kit.Near(new Vector3(11, 2, 0), o.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Children_taken_out_in_any_order_leave_the_others_whole_in_order_or_not(bool keepsOrder)
    {
        var world = Kit.NewWorld(out _);
        var store = world.CreateObject("Store");
        // With order kept, the remaining children must stay in sequence; without it, only which
        // children remain is checked.
        store.KeepsChildOrder = keepsOrder;
        var other = world.CreateObject("Other");
        var left = Enumerable.Range(0, 12).Select(i => world.CreateObject("C" + i, store)).ToList();

        // Out, back in and out again, so moved children are taken out from their new places.
        foreach (var i in new[] { 3, 0, 8, 5, 5, 1 })
        {
            var c = left[i];
            // An even index moves the child under the other object, an odd one makes it a root, so
            // both ways of leaving are covered.
            c.SetParent(i % 2 == 0 ? other : null);
            left.RemoveAt(i);
            // The list mirrors the store: a child put back joins at the end. The run ends with C1,
            // C4, C5, C6, C9, C11, C7, C8.
            if (i == 5) { c.SetParent(store); left.Add(c); }
        }
        // Copied into a list, so that moving the children out below does not change what is being
        // looped over.
        var kept = Enumerable.Range(0, store.ChildCount).Select(store.GetChild).ToList();

        if (keepsOrder) Assert.Equal(left, kept);
        else Assert.Equal(left.OrderBy(o => o.Id), kept.OrderBy(o => o.Id));
        Assert.All(kept, c => Assert.Same(store, c.Parent));
        // Every child can still leave from wherever it now sits.
        var before = other.ChildCount;
        foreach (var c in kept) c.SetParent(other);
        Assert.Equal(0, store.ChildCount);
        // C0 and C10 went to the other object earlier, so it goes from 2 children to 10.
        Assert.Equal(before + kept.Count, other.ChildCount);
    }

    [Fact]
    public void SetParent_rejects_cycles_and_leaves_the_tree_as_it_was()
    {
        var world = Kit.NewWorld(out _);
        var a = world.CreateObject("A");
        var b = world.CreateObject("B", a);
        var c = world.CreateObject("C", b);

        // The three refused moves are under a grandchild, under itself and under a direct child.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Throws<InvalidOperationException>(() => b.SetParent(c));
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Same(b, c.Parent);
        // A refused move must not leave a trace: A is still the sole scene root and the links
        // below it are unchanged.
        Assert.Equal([a], world.SceneRoots);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_and_back_out_activates()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var hidden = world.CreateObject("Hidden", active: false);
        var o = world.CreateObject("O");
        o.Add(new Recorder(log, "Activated", "Deactivated"));
        o.SetParent(hidden);
        Assert.False(o.ActiveInHierarchy);
        // The object's own flag stays true; it is inactive only through its parent, which is why
        // moving it out is enough to activate it again.
        Assert.True(o.ActiveSelf);
        o.SetParent(null);
        Assert.True(o.ActiveInHierarchy);
        // The first entry comes from adding the recorder to an object that is already active; the
        // other two come from the moves.
        Assert.Equal(["O.Activated", "O.Deactivated", "O.Activated"], log);
    }

    [Fact]
    public void A_child_taken_off_an_object_kept_across_scenes_stays_kept()
    {
        var world = Kit.NewWorld(out _);
        // The next scene builds nothing, so objects that remain after the load were carried over.
        world.Scenes.Register("Next", _ => { });
        var keeper = world.CreateObject("Keeper");
        world.KeepAcrossScenes(keeper);
        var child = world.CreateObject("Child", keeper);
        var local = world.CreateObject("Local");
        Assert.True(child.IsPersistent);

        child.SetParent(null);
        local.SetParent(keeper);     // joins the kept tree
        Assert.True(child.IsPersistent);
        Assert.True(local.IsPersistent);
        world.Scenes.LoadNow("Next");

        Assert.False(child.IsDestroyed);
        Assert.False(local.IsDestroyed);
        // Once off the keeper, the child is a root of its own, and it must be listed with the
        // persistent roots, not the scene's.
        Assert.Contains(child, world.PersistentRoots);
        Assert.DoesNotContain(child, world.SceneRoots);
    }
}

public class FindTests
{
    /// <summary>
    /// Lets the finds be tried with an interface type as well as with the class that implements it.
    /// </summary>
    private interface IMarker
    {
    }

    private sealed class Marked : Behaviour, IMarker
    {
    }

    [Fact]
    public void Finds_see_active_objects_only()
    {
        var world = Kit.NewWorld(out _);
        var parent = world.CreateObject("Parent");
        var child = world.CreateObject("Ship", parent);
        child.Tag = "Player";
        var marked = child.AddComponent<Marked>();

        Assert.Same(child, world.Find("Ship"));
        Assert.Same(child, world.FindWithTag("Player"));
        Assert.Same(marked, world.FindObjectOf<Marked>());
        Assert.Same(marked, world.FindObjectOf<IMarker>());
        Assert.Null(world.Find("ship"));                // names are exact

        parent.SetActive(false);
        // Only the parent was switched off, so the finds must go by activity in the whole
        // hierarchy.
        Assert.Null(world.Find("Ship"));
        Assert.Null(world.FindWithTag("Player"));
        Assert.Null(world.FindObjectOf<Marked>());
        Assert.Equal(0, world.CountWithTag("Player"));

        parent.SetActive(true);
        marked.Enabled = false;
        // Disabling the component hides it from the type lookup alone; its object is still active
        // and found by name.
        Assert.Same(child, world.Find("Ship"));
        Assert.Null(world.FindObjectOf<Marked>());      // a disabled component is not found
    }

    [Fact]
    public void Renaming_and_retagging_update_the_finds()
    {
        var world = Kit.NewWorld(out _);
        var o = world.CreateObject("Old");
        o.Tag = "enemy";
        var other = world.CreateObject("Other");
        other.Tag = "enemy";

        o.Name = "New";
        o.Tag = "boss";
        Assert.Null(world.Find("Old"));
        Assert.Same(o, world.Find("New"));
        Assert.Same(o, world.FindWithTag("boss"));
        Assert.Same(other, world.FindWithTag("enemy"));
        // Retagging must also remove the object from its former tag, taking the count from 2 to 1.
        Assert.Equal(1, world.CountWithTag("enemy"));

        o.Tag = "";
        Assert.Null(world.FindWithTag("boss"));
        var all = new List<SceneObject>();
        world.FindAllWithTag("enemy", all);
        Assert.Equal([other], all);
    }

    [Fact]
    public void A_destroyed_object_is_not_found_then_or_later()
    {
        var world = Kit.NewWorld(out _);
        var first = world.CreateObject("Twin");
        first.Tag = "enemy";
        first.AddComponent<Marked>();
        var second = world.CreateObject("Twin");
        second.Tag = "enemy";
        var secondMarked = second.AddComponent<Marked>();

        world.Destroy(first);
        // Checked before any step: a destroyed object drops out of the finds at once, and the
        // other object with the same name is found instead.
        Assert.Same(second, world.Find("Twin"));
        Assert.Same(secondMarked, world.FindObjectOf<Marked>());
        world.Step();
        world.Destroy(second);
        Assert.Null(world.Find("Twin"));
        Assert.Null(world.FindWithTag("enemy"));
        Assert.Null(world.FindObjectOf<Marked>());
        world.Step();
        second.Name = "Renamed";                        // a late rename does not bring it back
        Assert.Null(world.Find("Renamed"));
        var found = new List<Marked>();
        // Collects into the caller's list, which stays empty because both marked components went
        // with their objects.
        world.FindAllOf(found);
        Assert.Empty(found);
    }
}
