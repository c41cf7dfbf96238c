/*
 * Checks falling pickups: what each kind does to the ship, when one is removed below the screen,
 * and how a pooled copy starts over. Rig prepares an arena with a current ship and records the
 * items dropped and the take effects shown. Tests launch an item with Drop or DropOnShip, step the
 * arena so that it moves and touches, then read the ship's state and the recorded lists. The
 * pooling test builds its own arena, because the template has to be handed to the constructor.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Tests.Weapons;

public sealed class PickupTests
{
    private sealed class Rig
    {
        public readonly Arena Arena = new();
        public readonly List<SceneObject> Items = new();
        public readonly List<SceneObject> Takes = new();
        /// <summary>
        /// Shared by the items of a rig, so the number of objects in Takes is the number of pickups
        /// taken.
        /// </summary>
        private readonly Template take;

        public Rig()
        {
            take = Arena.Marker("TakeItem", Takes);
            Arena.Step(); // the ship's first frame makes it the current ship
        }

        /// <summary>
        /// Makes a new template for each call, which lets kind and speed differ between drops of
        /// one test.
        /// </summary>
        public SceneObject Drop(int valueItem, Vector3 from, Vector3 to, float speed = 3f) =>
            Arena.Launch(Arena.Recorded<MoveItem>("Item", Items, m =>
            {
                m.valueItem = valueItem;
                m.speed = speed;
                m.EF_TakeItem = take;
            }, radius: 0.2f), from, to);

        /// <summary>
        /// Starting on the ship's own position makes the item touch it in the next step; the target
        /// 15 below only gives it somewhere to fall.
        /// </summary>
        public SceneObject DropOnShip(int valueItem) =>
            Drop(valueItem, Arena.Body.Position, Arena.Body.Position - new Vector3(0, 15, 0));
    }

    /// <summary>
    /// Kinds 0, 1 and 2 select the style of the same number and kind 5 selects style 3. Kind 3 adds
    /// one level, and kind 4 goes to level 12 with the power-up on.
    /// </summary>
    [Theory]
    // kind, style held before, level before, level has ended → style, level, power-up after
    [InlineData(0, 1, 4, false, 0, 4, false)]
    [InlineData(1, 0, 4, false, 1, 4, false)]
    [InlineData(2, 0, 4, false, 2, 4, false)]
    [InlineData(5, 0, 4, false, 3, 4, false)]
    [InlineData(1, 1, 4, false, 1, 5, false)] // the style already held: one level more
    [InlineData(3, 0, 4, false, 0, 5, false)]
    [InlineData(3, 0, 4, true, 0, 5, false)]  // pickups ignore the end of the level
    [InlineData(4, 2, 4, false, 2, 12, true)]
    [InlineData(6, 2, 4, false, 2, 4, false)] // unknown kinds do nothing but are still taken
    [InlineData(-1, 2, 4, false, 2, 4, false)]
    public void Touching_the_ship_applies_the_kind_with_effect_and_sound(
        int kind, int style, int level, bool ended, int styleAfter, int levelAfter, bool powered)
    {
        var rig = new Rig();
        var ship = rig.Arena.Ship;
        ship.ChangeStypeGun(style);
        ship.valuegun = level;
        rig.Arena.Manager.gameOver = ended;
        // Taken after the style is set up, so sounds made by that change do not count.
        var mark = rig.Arena.SoundMark;

        var item = rig.DropOnShip(kind);
        rig.Arena.Step();

        Assert.Equal((styleAfter, levelAfter, powered), (ship.numberStypeLast, ship.valuegun, ship.Power));
        Assert.False(item.ActiveInHierarchy);
        Assert.Equal(rig.Arena.Body.Position, Assert.Single(rig.Takes).Position);
        // Checks that the sound is among those played, not that it is the only one, as switching
        // to another gun style can sound too.
        Assert.Contains("effect7", rig.Arena.SoundsFrom(mark));
    }

    /// <summary>
    /// Both items overlap the ship in the same step, and neither may swallow the other: 2 + 1 + 1 =
    /// 4.
    /// </summary>
    [Fact]
    public void Two_pickups_touched_in_one_frame_both_take_effect()
    {
        var rig = new Rig();
        rig.Arena.Ship.valuegun = 2;
        rig.DropOnShip(3);
        rig.DropOnShip(3);
        rig.Arena.Step();
        Assert.Equal(4, rig.Arena.Ship.valuegun);
        Assert.Equal(2, rig.Takes.Count);
    }

    /// <summary>
    /// The limit is strict: an item resting at exactly -6 stays.
    /// </summary>
    [Theory]
    // a loot drop falls 15 below a chicken; the shop's power pickup comes to rest at -6
    [InlineData(3f, -12f, true)]
    [InlineData(6f, -6f, false)]
    public void A_pickup_is_removed_in_the_first_frame_it_is_below_minus_6(float fromY, float toY, bool removed)
    {
        var rig = new Rig();
        var item = rig.Drop(3, new Vector3(-2, fromY, 0), new Vector3(-2, toY, 0), speed: 5f);
        var last = item.Position.Y;
        // The cap ends the loop for the item that comes to rest. The falling one needs about 1.8
        // seconds for the 9 units from 3 to -6 at speed 5.
        for (var i = 0; i < 400 && item.ActiveInHierarchy; i++)
        {
            // Holds the height before the step, so after removal it is the last height at which
            // the item was still allowed.
            last = item.Position.Y;
            rig.Arena.Step();
        }
        if (removed)
        {
            Assert.False(item.ActiveInHierarchy);
            Assert.True(item.Position.Y < -6f);
            Assert.True(last >= -6f);
        }
        else
        {
            Assert.True(item.ActiveInHierarchy);
            Assert.Equal(-6f, item.Position.Y);
        }
    }

    [Fact]
    public void A_pooled_pickup_taken_again_falls_from_its_new_start()
    {
        var items = new List<SceneObject>();
        // Kind 9 has no effect on the ship, and the template exists before the arena because the
        // arena is built with it.
        var template = Arena.Recorded<MoveItem>("Item", items, m => { m.speed = 5f; m.valueItem = 9; });
        var arena = new Arena(template);
        var first = arena.Launch(template, new Vector3(-2, 0, 0), new Vector3(-2, -15, 0));
        // At speed 5 this is a fall of 7.5, well past -6, so the item is back in the pool.
        arena.Advance(1.5f);
        Assert.False(first.ActiveInHierarchy);

        var second = arena.Launch(template, new Vector3(2, 4, 0), new Vector3(2, -11, 0));
        Assert.Same(first, second);
        arena.Step();
        // Flight time left over from the first use would show here as a position further along the
        // path.
        Assert.Equal(new Vector3(2, 4, 0), second.Position);
        arena.Advance(0.2f);
        // A fifth of a second at speed 5 is one unit down from 4.
        Assert.Equal(3f, second.Position.Y, 2);
    }
}
