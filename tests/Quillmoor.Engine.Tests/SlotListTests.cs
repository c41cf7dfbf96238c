/*
 * Checks a list whose items carry their own index, first by itself and then through a world's
 * sprites, sounds and colliders. Random runs compare it with a simple model after each change: a
 * hash set for the list, the active objects for the world. The seeds are fixed, so a failing run
 * can be repeated.
 */
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Engine.Tests;

public class SlotListTests
{
    /// <summary>
    /// N tells items apart in the checks. Slot is written by the list that holds the item, and -1
    /// means that it is in none.
    /// </summary>
    private sealed class Item(int n) : ISlotted
    {
        public int N { get; } = n;
        public int Slot { get; set; } = -1;
        public override string ToString() => $"#{N}@{Slot}";
    }

    /// <summary>
    /// Checks that items fill the slots from 0 without gaps, that each knows its index and that
    /// those outside hold -1. Both sides are sorted by N first because removal may change the
    /// order.
    /// </summary>
    private static void AssertMatches(SlotList<Item> list, HashSet<Item> expected, Item[] all)
    {
        Assert.Equal(expected.Count, list.Count);
        var span = list.AsSpan();
        for (var i = 0; i < span.Length; i++) Assert.Equal(i, span[i].Slot);
        Assert.Equal(expected.OrderBy(x => x.N), list.OrderBy(x => x.N));
        foreach (var item in all)
            if (!expected.Contains(item)) Assert.Equal(-1, item.Slot);
    }

    /// <summary>
    /// With 40 items, a capacity of 4 has to grow while 256 never does. The hash set's own results
    /// say whether each add or remove should report a change.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    [InlineData(3, 256)]
    public void Every_item_keeps_its_slot_through_adds_removes_and_growth(int seed, int capacity)
    {
        var list = new SlotList<Item>(capacity);
        var all = Enumerable.Range(0, 40).Select(n => new Item(n)).ToArray();
        var expected = new HashSet<Item>();
        var rnd = new Random(seed);
        for (var step = 0; step < 3000; step++)
        {
            var item = all[rnd.Next(all.Length)];
            // Adds outweigh removals early on so the list grows past its first array.
            if (rnd.Next(100) < (step < 200 ? 80 : 50))
                Assert.Equal(expected.Add(item), list.Add(item));
            else
                Assert.Equal(expected.Remove(item), list.Remove(item));
            AssertMatches(list, expected, all);
        }
    }

    [Fact]
    public void Removing_twice_or_adding_twice_changes_nothing_more()
    {
        var list = new SlotList<Item>(4);
        var (a, b, c) = (new Item(1), new Item(2), new Item(3));
        list.Add(a); list.Add(b); list.Add(c);

        Assert.False(list.Add(b));
        Assert.True(list.Remove(a));
        Assert.False(list.Remove(a));
        Assert.False(list.Remove(new Item(9)));
        // The last item fills the gap, so c has moved from slot 2 to slot 0 while b stays in slot
        // 1, now the last.
        AssertMatches(list, [b, c], [a, b, c]);

        // The last item leaving moves nothing.
        Assert.True(list.Remove(b));
        Assert.True(list.Remove(c));
        Assert.False(list.Remove(c));
        Assert.Empty(list);
        Assert.True(list.Add(a));
        Assert.Equal(0, a.Slot);
    }

    /// <summary>
    /// Both items hold slot 0, each in its own list, so an index within range is not proof of
    /// membership. Remove has to check that the item in that slot is the one asked for, and must
    /// leave b's slot alone.
    /// </summary>
    [Fact]
    public void An_item_of_another_list_is_not_taken_out_of_this_one()
    {
        var (one, other) = (new SlotList<Item>(4), new SlotList<Item>(4));
        var (a, b) = (new Item(1), new Item(2));
        one.Add(a);
        other.Add(b);

        Assert.False(one.Remove(b));
        Assert.Equal([a], one.ToArray());
        Assert.Equal(0, b.Slot);
    }

    [Fact]
    public void Nothing_is_allocated_once_the_list_has_grown()
    {
        var list = new SlotList<Item>(4);
        var items = Enumerable.Range(0, 500).Select(n => new Item(n)).ToArray();
        // Fills the list to 500 and empties it again before measuring, so that growth is not
        // counted.
        foreach (var item in items) list.Add(item);
        foreach (var item in items) list.Remove(item);
        var sum = 0;

        // Counts this thread alone, so tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            foreach (var item in items) list.Add(item);
            // The enumerator must not be allocated on the heap either, or this loop would show in
            // the count.
            foreach (var item in list) sum += item.N;
            for (var i = 0; i < items.Length; i += 2) list.Remove(items[i]);
            for (var i = 0; i < list.Count; i++) sum += list[i].N;
            for (var i = 1; i < items.Length; i += 2) list.Remove(items[i]);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The numbers 0 to 499 add up to 124750, and the odd ones left after the first removals to
        // 250 × 250 = 62500.
        Assert.Equal(20 * (124750 + 62500), sum);
    }

    /// <summary>
    /// Objects are hidden, shown and destroyed at random, and the three systems must then hold just
    /// those that are active.
    /// </summary>
    [Fact]
    public void Sprites_areas_and_players_of_the_world_follow_what_is_active()
    {
        var world = Kit.NewWorld(out _);
        var objects = new List<SceneObject>();
        for (var i = 0; i < 300; i++)
        {
            var o = world.CreateObject("O" + i);
            o.Add(new SpriteRenderer());
            o.Add<Collider>(new CircleCollider { Radius = 0.1f });
            o.Add(new SoundPlayer());
            objects.Add(o);
        }
        var rnd = new Random(5);
        for (var step = 0; step < 40; step++)
        {
            for (var k = 0; k < 30; k++)
            {
                var o = objects[rnd.Next(objects.Count)];
                if (rnd.Next(10) == 0) { world.Destroy(o); objects.Remove(o); }
                else o.SetActive(!o.ActiveSelf);
            }
            world.Step();

            var active = objects.Where(o => o.ActiveInHierarchy).ToHashSet();
            Assert.Equal(active, world.Sprites.Active.ToArray().Select(r => r.Owner).ToHashSet());
            // The sets above would hide an object listed twice, so the counts are compared as
            // well.
            Assert.Equal(active.Count, world.Sprites.Count);
            Assert.Equal(active, world.Audio.ActivePlayers.Select(p => p.Owner).ToHashSet());
            Assert.Equal(active.Count, world.Audio.ActivePlayers.Count);
            Assert.Equal(active.Count, world.Physics.ActiveCount);
        }
    }
}
