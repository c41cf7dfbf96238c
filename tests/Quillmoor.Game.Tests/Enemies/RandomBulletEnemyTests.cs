/*
 * Checks RandomBulletEnemy, which drops eggs from the formation, rolls loot for killed chickens,
 * pays out the shop's boosts and sharpens the fire between endless waves. Formation builds a world
 * whose egg roll comes up each frame; WithLoot builds one whose templates count what they make and
 * runs its first frame, in which bought boosts are spent. Exact counts are used where a rate makes
 * the outcome certain, and ranges around the expected value where chance decides. Rates must be
 * set in the build callback or before the first step to govern that step.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Tests.Enemies;

/// <summary>
/// A loot rate r wins on a roll from 0 to 99 that is at most r, so 99 is certain, -1 is impossible
/// and 9 means 10 in 100.
/// </summary>
public sealed class RandomBulletEnemyTests
{
    /// <summary>Counts how often each template was built (none of them is pooled here).</summary>
    private sealed class Loot
    {
        public readonly Dictionary<string, int> Made = new();
        public readonly List<SceneObject> Objects = new();

        /// <summary>
        /// Carries a MoveItem because the code under test writes the start and target of the fall
        /// into it, and the tests read them back from there.
        /// </summary>
        public Template Pickup(string name) => new(name, w =>
        {
            var o = w.CreateObject(name);
            o.Add(new MoveItem());
            Count(o);
            return o;
        });

        public Template Effect(string name) => new(name, w =>
        {
            var o = w.CreateObject(name);
            Count(o);
            return o;
        });

        /// <summary>
        /// A name that was not built yet reads as 0, which also lets Count add the first one
        /// without preparing the entry.
        /// </summary>
        public int this[string name] => Made.TryGetValue(name, out var n) ? n : 0;

        private void Count(SceneObject o)
        {
            Made[o.Name] = this[o.Name] + 1;
            Objects.Add(o);
        }
    }

    private static (EnemyWorld W, RandomBulletEnemy Fire, Loot Loot) WithLoot(int power, int maxPower, int item, Action<SavedState>? before = null, bool endless = false)
    {
        var loot = new Loot();
        var w = new EnemyWorld(endless, before, e =>
        {
            var f = e.Fire;
            f.rateSpawnPower = power;
            f.MaxPowerSpawn = maxPower;
            f.rateSpawnItem = item;
            f.PowerPrefab = loot.Pickup("Power");
            f.itemPrefab = loot.Pickup("Item");
            f.GunPrefab = [loot.Pickup("Gun0"), loot.Pickup("Gun1"), loot.Pickup("Gun2"), loot.Pickup("Gun3")];
            f.chickenDieEF = loot.Effect("Feathers");
        });
        // The first frame is over when the caller gets the world, so boosts named in the before
        // callback are already in the loot counts.
        w.Step();
        return (w, w.Fire, loot);
    }

    /// <summary>
    /// Leaves out the death effect, which RandonItem makes even when nothing drops.
    /// </summary>
    private static int Pickups(Loot loot) => loot["Power"] + loot["Item"] + loot["Gun0"] + loot["Gun1"] + loot["Gun2"] + loot["Gun3"];

    // ---- formation fire ---------------------------------------------------------------------

    private static EnemyWorld Formation(int children, int rateSpawn, List<Template>? kinds = null)
    {
        // The chickens are plain points under the house at x -2.5, -1.5, -0.5 and so on. No step
        // is run here, so a test can still change the fire before the first roll.
        var w = new EnemyWorld(build: e =>
        {
            for (var i = 0; i < children; i++) e.Point(-2.5f + i, 2f, 0f, e.House);
            e.Fire.begin = true;
            e.Fire.rateSpawn = rateSpawn;
            e.Fire.timeSpawnBullet = 0f;   // a roll every frame
            e.Fire.bulletPrefab = kinds ?? [EnemyWorld.Egg(), EnemyWorld.Egg(), EnemyWorld.Egg()];
        });
        return w;
    }

    /// <summary>
    /// A single chicken drops nothing even at a sure rate. Rate 0 is expected to give no eggs at
    /// all, unlike the loot rates, where 0 still wins one roll in a hundred.
    /// </summary>
    [Theory]
    // children, rateSpawn, eggs in 30 rolls
    [InlineData(1, 100, 0)]
    [InlineData(2, 100, 30)]
    [InlineData(5, 100, 30)]
    [InlineData(5, 0, 0)]
    public void The_formation_drops_eggs_only_with_two_or_more_chickens_and_by_its_rate(int children, int rateSpawn, int eggs)
    {
        var w = Formation(children, rateSpawn);
        w.Step(30);
        Assert.Equal(eggs, w.Live("Egg").Count);
        // The timer is back at 0 after a roll whether or not an egg came of it.
        Assert.Equal(0f, w.Fire.timecount);
    }

    /// <summary>
    /// Rate 100 gives one egg a frame, 300 in all, so each of the three chickens and each of the
    /// three kinds is expected about 100 times; 70 to 130 is more than three standard deviations to
    /// either side.
    /// </summary>
    [Fact]
    public void An_egg_falls_from_a_random_chicken_10_5_below_at_z_1_with_a_random_kind_and_speed()
    {
        var made = new int[3];
        var kinds = new List<Template>();
        for (var k = 0; k < 3; k++)
        {
            var kind = k;
            kinds.Add(EnemyWorld.Named("Egg", o =>
            {
                made[kind]++;
                o.Add(new BulletEnemy());
            }));
        }
        var w = Formation(3, 100, kinds);
        w.Fire.minSpeedBullet = 2f;
        w.Fire.maxSpeedBullet = 4f;
        var chosen = new int[3];
        var starts = new HashSet<Vector3>();
        for (var i = 0; i < 300; i++)
        {
            w.Step();
            chosen[w.Fire.numberGetChild]++;
            foreach (var egg in w.Live("Egg"))
            {
                var b = egg.GetComponent<BulletEnemy>()!;
                // Eggs still falling are met again in later frames; startPosition stays what it
                // was at the drop, and the set absorbs the repeats, so it ends with exactly one
                // entry per chicken, at z 1 although the chickens are at z 0.
                starts.Add(b.startPosition);
                Assert.Equal(b.startPosition - new Vector3(0f, 10.5f, 0f), b.targetPosition);
                Assert.InRange(b.speed, 2f, 4f);
            }
        }
        Assert.All(chosen, n => Assert.InRange(n, 70, 130));
        Assert.All(made, n => Assert.InRange(n, 70, 130));
        Assert.Equal(new HashSet<Vector3> { new(-2.5f, 2f, 1f), new(-1.5f, 2f, 1f), new(-0.5f, 2f, 1f) }, starts);
    }

    /// <summary>
    /// Both conditions are switched off in turn and must each hold the timer at 0. The final ten
    /// frames are a sixth of a second, well short of the one-second interval, so time is counted
    /// but no egg is due.
    /// </summary>
    [Fact]
    public void The_egg_timer_runs_only_while_fire_is_on_and_the_ship_is_there()
    {
        var w = Formation(3, 100);
        w.Fire.timeSpawnBullet = 1f;
        w.Fire.begin = false;
        w.Step(10);
        Assert.Equal(0f, w.Fire.timecount);

        w.Fire.begin = true;
        w.ShipRoot.SetActive(false);
        w.Step(10);
        Assert.Equal(0f, w.Fire.timecount);

        w.ShipRoot.SetActive(true);
        w.Step(10);
        Assert.Equal(10 * w.World.Clock.FrameTime, w.Fire.timecount, 5);
        Assert.Empty(w.Live("Egg"));
    }

    [Fact]
    public void Missing_egg_kinds_drop_nothing()
    {
        var w = Formation(3, 100, [EnemyWorld.Egg()]);
        w.Step(60);
        // The kind is still drawn out of three, so about 20 of the 60 sure rolls produce an egg
        // and the others hit a missing entry.
        Assert.InRange(w.Live("Egg").Count, 5, 40);   // only kind 0 of the three exists
    }

    // ---- loot ---------------------------------------------------------------------------------

    [Fact]
    public void Loot_chances_follow_the_rolls()
    {
        // Of 2000 kills about 200 give power. The other 1800 reach the item roll, where a fifth,
        // about 360, win; half of these become items and half guns, 180 each, or about 45 per gun.
        // The cap of 100000 is out of reach, so it does not distort the shares.
        var (_, fire, loot) = WithLoot(power: 9, maxPower: 100000, item: 19);
        for (var i = 0; i < 2000; i++) fire.RandonItem(new Vector3(0.5f, 2f, 0.25f));

        Assert.Equal(2000, loot["Feathers"]);
        Assert.InRange(loot["Power"], 150, 250);          // 10 in 100
        Assert.Equal(loot["Power"], fire.SpawnedPower);
        // The item roll (20 in 100) only for kills without power; half of those give a gun.
        Assert.InRange(loot["Item"], 130, 230);
        var guns = 0;
        for (var k = 0; k < 4; k++)
        {
            Assert.InRange(loot["Gun" + k], 20, 75);
            guns += loot["Gun" + k];
        }
        Assert.InRange(guns, 130, 230);
    }

    /// <summary>
    /// In 5000 kills a chance of 1 in 100 gives about 50. The rate of -1 shuts the other kind of
    /// drop out, and the last assertion confirms that nothing else fell.
    /// </summary>
    [Theory]
    // power rate, power cap, item rate, the pickup counted
    [InlineData(0, 100000, -1, "Power")]
    [InlineData(-1, 0, 0, "Item")]
    public void A_rate_of_0_still_succeeds_on_a_roll_of_0(int power, int maxPower, int item, string counted)
    {
        var (_, fire, loot) = WithLoot(power, maxPower, item);
        for (var i = 0; i < 5000; i++) fire.RandonItem(Vector3.Zero);
        var n = counted == "Power" ? loot["Power"] : Pickups(loot);
        Assert.InRange(n, 25, 80);   // 1 in 100
        Assert.Equal(n, Pickups(loot));
    }

    [Fact]
    public void A_power_pickup_replaces_the_item_roll_until_the_cap_then_kills_go_to_the_item_roll()
    {
        var (_, fire, loot) = WithLoot(power: 99, maxPower: 2, item: 99);
        for (var i = 0; i < 2; i++)
        {
            fire.RandonItem(Vector3.Zero);
            Assert.Equal(i + 1, loot["Power"]);
            Assert.Equal(i + 1, Pickups(loot));   // one pickup per kill, never both
        }
        // With the cap of 2 reached, these five kills fall through to the item roll, which is sure
        // at 99; the total of 7 counts items and guns together, since which of them drops is still
        // chance.
        for (var i = 0; i < 5; i++) fire.RandonItem(Vector3.Zero);
        Assert.Equal(2, loot["Power"]);
        Assert.Equal(2, fire.SpawnedPower);
        Assert.Equal(7, Pickups(loot));
        Assert.Equal(7, loot["Feathers"]);
    }

    [Fact]
    public void Loot_falls_15_below_at_z_1_and_the_death_effect_keeps_the_chickens_own_z()
    {
        // A sure power roll capped at one pickup makes the first call drop power and the second
        // drop nothing, as the item rate of -1 cannot win.
        var (w, fire, loot) = WithLoot(power: 99, maxPower: 1, item: -1);
        var p = new Vector3(1.25f, 2.5f, -0.75f);
        fire.RandonItem(p);
        var power = loot.Objects.Single(o => o.Name == "Power");
        var move = power.GetComponent<MoveItem>()!;
        Assert.Equal(new Vector3(1.25f, 2.5f, 1f), power.Position);
        Assert.Equal(new Vector3(1.25f, 2.5f, 1f), move.startPosition);
        // 2.5 - 15 = -12.5; x and z stay the same along the fall.
        Assert.Equal(new Vector3(1.25f, -12.5f, 1f), move.targetPosition);
        Assert.Equal(p, loot.Objects.Single(o => o.Name == "Feathers").Position);

        // Nothing rolls: still the effect, and nothing else.
        fire.RandonItem(p);
        Assert.Equal(2, loot["Feathers"]);
        Assert.Equal(1, Pickups(loot));

        // A sure item: no roll, no effect, the power count untouched.
        fire.SpawnItem(p);
        Assert.Equal(1, loot["Item"]);
        Assert.Equal(2, loot["Feathers"]);
        Assert.Equal(1, fire.SpawnedPower);
        var item = loot.Objects.Single(o => o.Name == "Item").GetComponent<MoveItem>()!;
        Assert.Equal(new Vector3(1.25f, -12.5f, 1f), item.targetPosition);
    }

    [Fact]
    public void Missing_loot_templates_drop_nothing_but_the_effect_still_shows()
    {
        // The item roll is sure here, so each kill picks an item or a gun and finds no template
        // for it. The 50 effects belong to the 50 kills, as SpawnItem makes none.
        var (_, fire, loot) = WithLoot(power: -1, maxPower: 0, item: 99);
        fire.GunPrefab = [];
        fire.itemPrefab = null;
        for (var i = 0; i < 50; i++) fire.RandonItem(Vector3.Zero);
        fire.SpawnItem(Vector3.Zero);
        Assert.Equal(0, Pickups(loot));
        Assert.Equal(50, loot["Feathers"]);
    }

    // ---- shop boosts and the endless step -------------------------------------------------------

    [Theory]
    // bought item 1, bought item 2, endless; items, power pickups, rockets
    [InlineData(1, 0, false, 3, 0, 0)]
    [InlineData(0, 1, false, 0, 1, 0)]
    [InlineData(0, 1, true, 0, 0, 1)]
    [InlineData(1, 1, true, 3, 0, 1)]
    [InlineData(0, 0, false, 0, 0, 0)]
    public void The_shops_boosts_come_in_before_the_first_frame_and_are_used_up(int item1, int item2, bool endless, int items, int powers, int rockets)
    {
        // The rates of -1 and the cap of 0 rule out rolled loot, so whatever is counted was
        // bought. The bought power pickup arrives in spite of that cap.
        var (w, _, loot) = WithLoot(-1, 0, -1, s =>
        {
            s.SetInt(SavedState.BoughtItem1, item1);
            s.SetInt(SavedState.BoughtItem2, item2);
        }, endless);

        Assert.Equal(items, loot["Item"]);
        Assert.Equal(powers, loot["Power"]);
        Assert.Equal(rockets, w.Saved.GetInt(SavedState.Rocket));
        Assert.Equal(0, w.Saved.GetInt(SavedState.BoughtItem1));
        Assert.Equal(0, w.Saved.GetInt(SavedState.BoughtItem2));
        Assert.Equal(0, loot["Feathers"]);
        if (endless) Assert.Equal("X " + rockets, w.Manager.text_rocket!.Text);

        var starts = loot.Objects.Where(o => o.Name == "Item").Select(o => o.GetComponent<MoveItem>()!.startPosition);
        // The three items come side by side at z 1, while the bought power pickup below falls from
        // y 6 to -6 at z 0.
        if (items > 0) Assert.Equal(new Vector3[] { new(-0.5f, 6f, 1f), new(0f, 6f, 1f), new(0.5f, 6f, 1f) }, starts);
        if (powers > 0)
        {
            var move = loot.Objects.Single(o => o.Name == "Power").GetComponent<MoveItem>()!;
            Assert.Equal(new Vector3(0f, 6f, 0f), move.startPosition);
            Assert.Equal(new Vector3(0f, -6f, 0f), move.targetPosition);
        }

        // Used up: calling again (the shop's continue) brings nothing more.
        w.Fire.StartInGame();
        Assert.Equal(items, loot["Item"]);
        Assert.Equal(rockets, w.Saved.GetInt(SavedState.Rocket));
    }

    /// <summary>
    /// The interval shrinks by 0.989 a wave and both speeds grow by 1.011: 0.989 cubed is 0.9674
    /// and 1.011 cubed 1.0334, so an interval of 2 becomes about 1.935 and a top speed of 4 about
    /// 4.134. The saved values must equal the live ones exactly, so a resumed run can go on from
    /// them.
    /// </summary>
    [Fact]
    public void Three_cleared_endless_waves_make_the_fire_0_989_cubed_as_slow_and_1_011_cubed_as_fast_and_save_it()
    {
        var w = new EnemyWorld(endless: true);
        var fire = w.Fire;
        fire.timeSpawnBullet = 2f;
        fire.minSpeedBullet = 2f;
        fire.maxSpeedBullet = 4f;
        for (var i = 0; i < 3; i++) fire.ChangeRateSpawnBullet();

        Assert.Equal(0.9674, fire.timeSpawnBullet / 2f, 4);
        Assert.Equal(1.0334, fire.minSpeedBullet / 2f, 4);
        Assert.Equal(1.0334, fire.maxSpeedBullet / 4f, 4);
        Assert.Equal(fire.timeSpawnBullet, w.Saved.GetFloat(SavedState.SaveTimeSpawn));
        Assert.Equal(fire.minSpeedBullet, w.Saved.GetFloat(SavedState.SaveMinSpeed));
        Assert.Equal(fire.maxSpeedBullet, w.Saved.GetFloat(SavedState.SaveMaxSpeed));
    }
}
