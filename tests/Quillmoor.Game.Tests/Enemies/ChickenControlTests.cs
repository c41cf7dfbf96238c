/*
 * Drives a chicken group and the shooting chicken frame by frame in a hand-built EnemyWorld and
 * checks when chickens leave to hunt and when they fire. Wave builds a formation with its
 * ChickenControl, and Hunting skips the two-second wait by registering the chickens and raising
 * beginHunt itself. From then on the group's timeCount decides when a hunter may leave and
 * chickenCount is the next array index to try, so tests preset both to reach a case quickly.
 * Shooter builds the separate set-up for InstanBulletHunt, whose clock controls both the shots and
 * the chicken's opening speed.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Tests.Enemies;

public sealed class ChickenControlTests
{
    /// <summary>
    /// A formation of <paramref name="chickens"/> chickens, parked off centre (x 5) so a chosen
    /// chicken keeps waiting to check in and can be seen; and its group on a spawner object.
    /// </summary>
    private static (EnemyWorld W, ChickenControl Group, List<MoveEnemy> Chickens, SceneObject Hunt) Wave(
        int chickens, bool checkHunt = true, bool willSpawnBullet = false)
    {
        ChickenControl? group = null;
        SceneObject? hunt = null;
        var list = new List<MoveEnemy>();
        // The callback runs while the constructor loads the scene, so group and hunt are set once
        // it returns. Inside it w is still unassigned, so the code there must go through e.
        var w = new EnemyWorld(build: e =>
        {
            e.House.Position = new Vector3(5f, 2f, 0f);
            // Rows of eight, half a unit apart: chicken 9 stands at (3.5, 2.5). The list keeps
            // creation order, which the tests match against the group's array index.
            for (var i = 0; i < chickens; i++)
                list.Add(e.Chicken(new Vector3(3f + i % 8 * 0.5f, 2f + i / 8 * 0.5f, 0f), parent: e.House, touches: false));
            hunt = e.Point(0f, 0f);
            // Starts as the opposite of what the group should set, so the egg fire test can only
            // pass if the group really writes the flag.
            e.Fire.begin = !willSpawnBullet;
            group = e.World.CreateObject("Spawner").Add(new ChickenControl
            {
                ChickenHouse = e.House,
                ChickenStartHunt = hunt,
                checkHunt = checkHunt,
                willSpawnBullet = willSpawnBullet,
                timeHunt = 1.5f,
            });
        });
        return (w, group!, list, hunt!);
    }

    /// <summary>Hunts at once, without the registration's wait.</summary>
    private static void Hunting(EnemyWorld w, ChickenControl group)
    {
        // The group gets its first frame before the array is filled and the flag raised by hand.
        w.Step();
        group.MakeArrayWithChicken();
        group.beginHunt = true;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Before_its_first_frame_the_group_switches_the_formations_egg_fire(bool willSpawnBullet)
    {
        var (w, _, _, _) = Wave(3, willSpawnBullet: willSpawnBullet);
        w.Step();
        Assert.Equal(willSpawnBullet, w.Fire.begin);
    }

    [Theory]
    // chickens, checkHunt; registered, hunting after the wait
    [InlineData(3, true, true, true)]
    [InlineData(3, false, true, false)]
    [InlineData(40, true, true, true)]
    [InlineData(41, true, false, true)]
    [InlineData(0, true, false, true)]
    public void Registration_hands_out_the_dive_shape_and_the_hunt_begins_two_seconds_later(int chickens, bool checkHunt, bool registered, bool hunts)
    {
        var (w, group, list, _) = Wave(chickens, checkHunt);
        var earlier = w.Point(0, 0);
        // A marker goes into a slot to show whether registration writes it: the last slot when
        // fewer than 40 chickens leave it free, otherwise slot 0, which 40 chickens overwrite and
        // a refused 41 do not.
        var kept = chickens < 40 ? 39 : 0;
        group.chicken[kept] = earlier;
        w.Step();
        group.MakeArrayWithChicken();

        for (var i = 0; i < list.Count; i++)
        {
            Assert.Equal(registered ? 0.1f : 0f, list[i].HeSovy);
            Assert.Equal(registered ? 2f : 1.5f, list[i].HeSoelapse_time);
            // With 41 chickens nothing is registered, so even the slots that could have been
            // filled stay null.
            if (i < 40 && i != kept) Assert.Equal(registered ? list[i].Owner : null, group.chicken[i]);
        }
        // Entries the registration does not write keep what they held.
        if (chickens < 40 || !registered) Assert.Same(earlier, group.chicken[kept]);

        // With the step above this makes 116 frames, about 1.93 s. Ten more reach 2.1 s, just past
        // the two-second wait.
        w.Step(115);
        Assert.False(group.beginHunt);
        w.Step(10);
        Assert.Equal(hunts, group.beginHunt);
        // Two more seconds would be time for several hunters, so a group with checkHunt off is
        // shown to send none.
        w.Step(120);
        if (!checkHunt) Assert.All(list, m => Assert.False(m.checkInHunt));
    }

    [Fact]
    public void With_frames_of_0_2_seconds_a_hunter_leaves_every_third_frame_with_its_dive_planned_at_the_ship()
    {
        var (w, group, list, hunt) = Wave(6);
        Hunting(w, group);
        w.FrameTime = 0.2f;
        var sentOn = new List<int>();
        for (var frame = 1; frame <= 12; frame++)
        {
            var before = group.chickenCount;
            w.Step();
            if (group.chickenCount != before) sentOn.Add(frame);
        }
        // The wait is half a second: 0.2 and 0.4 are too short and 0.6 is enough. The even spacing
        // also shows that the clock restarts from zero, since a carried 0.1 would shift the later
        // frames.
        Assert.Equal([3, 6, 9, 12], sentOn);
        Assert.Equal([true, true, true, true, false, false], list.Select(m => m.checkInHunt));

        var first = list[0];
        Assert.Same(w.House, first.ChickenHouse);
        Assert.Same(hunt, first.ChickenStartHunt);
        Assert.Equal(1.5f, first.timeHunt);
        // Planned from the chicken's own position (3, 2) to the ship at (0, −3) in 1.5 s.
        Assert.Equal(new Vector3(3f, 2f, 0f), first.Owner.Position);
        // The plan solves x and y for the flight time: vx = (0 − 3) / 1.5 = −2, and vy = (−5 +
        // 22.275) / 1.5 ≈ 11.52, where 22.275 is the 9.9·t² drop the climb must make up for.
        Assert.Equal(-2f, first.vx, 4);
        Assert.Equal((-5f + 1.5f * 1.5f * 9.9f) / 1.5f, first.vy, 4);
        Assert.Equal(-3f, first.PlayerY);
    }

    [Fact]
    public void Destroyed_entries_are_skipped_in_the_same_frame()
    {
        var (w, group, list, _) = Wave(12);
        Hunting(w, group);
        for (var i = 3; i <= 7; i++) w.World.Destroy(list[i].Owner);
        // The next index to try is the first destroyed chicken, and one frame lifts 0.49 past 0.5.
        // The search must then run over indices 3 to 7 and send 8, leaving the count at 9.
        group.chickenCount = 3;
        group.timeCount = 0.49f;

        w.Step();
        Assert.True(list[8].checkInHunt);
        Assert.Equal(9, group.chickenCount);
        // 31 frames are about 0.52 s, room for one more departure but not two.
        w.Step(31);
        Assert.True(list[9].checkInHunt);
        Assert.False(list[10].checkInHunt);
    }

    [Fact]
    public void No_more_than_35_chickens_hunt_and_none_leaves_while_the_ship_is_gone()
    {
        var (w, group, list, _) = Wave(40);
        Hunting(w, group);
        w.FrameTime = 0.2f;
        w.ShipRoot.SetActive(false);
        // Two seconds pass without a ship. The clock keeps running while the count stays put, so a
        // hunter is already due when the ship returns.
        w.Step(10);
        Assert.Equal(0, group.chickenCount);
        Assert.True(group.timeCount > 0.5f);

        // Back again: the first hunter leaves at once.
        w.ShipRoot.SetActive(true);
        w.Step();
        Assert.True(list[0].checkInHunt);

        // At one departure every three frames, the 34 still allowed need about 102 frames. The
        // remaining frames would be enough for the last five if there were no limit.
        w.Step(200);
        Assert.Equal(35, group.chickenCount);
        Assert.All(list.Take(35), m => Assert.True(m.checkInHunt));
        Assert.All(list.Skip(35), m => Assert.False(m.checkInHunt));
    }

    // ---- the shooting chicken -----------------------------------------------------------------

    private static (EnemyWorld W, MoveEnemy Move, InstanBulletHunt Gun) Shooter()
    {
        var w = new EnemyWorld();
        var shot = EnemyWorld.Named("HuntShot");
        var m = w.Chicken(new Vector3(1f, 2f, 0f), touches: false, setup: c => c.speed = 2f);
        var gun = m.Owner.Add(new InstanBulletHunt { bulletHuntPrefab = shot });
        return (w, m, gun);
    }

    [Fact]
    public void A_shooting_chicken_flies_at_triple_speed_until_its_first_shot_after_1_7_seconds_then_every_1_2()
    {
        var (w, m, _) = Shooter();
        w.Step();
        Assert.Equal(6f, m.speed);
        var dt = w.World.Clock.FrameTime;
        var frames = 1;
        // One frame has already run, so counting starts at 1. The limit of 200 ends the loop if no
        // shot ever comes, and the range check below then fails.
        while (w.Live("HuntShot").Count == 0 && frames < 200)
        {
            Assert.Equal(6f, m.speed);
            w.Step();
            frames++;
        }
        // The shot must come on the first frame that reaches 1.7 s, with a small tolerance for
        // rounding in the summed frame times.
        Assert.InRange(frames * dt, 1.7f - 1e-4f, 1.7f + dt + 1e-4f);
        Assert.True((frames - 1) * dt <= 1.7f + 1e-4f);
        Assert.Equal(2f, m.speed, 5);
        Assert.Equal(m.Owner.Position, w.Live("HuntShot")[0].Position);

        var next = 0;
        while (w.Live("HuntShot").Count == 1 && next < 200)
        {
            w.Step();
            next++;
        }
        Assert.InRange(next * dt, 1.2f - 1e-4f, 1.2f + dt + 1e-4f);
        Assert.Equal(2f, m.speed, 5);
    }

    [Fact]
    public void A_shooting_chicken_keeps_its_triple_speed_when_the_level_ends_before_its_first_shot()
    {
        var (w, m, gun) = Shooter();
        w.Step(30);
        w.Manager.gameOver = true;
        var clock = gun.timeSpawnBullet;
        // 200 frames are over three seconds, well past the 1.7 s wait, so a clock that still ran
        // would have fired and dropped the speed to 2.
        w.Step(200);
        Assert.Equal(6f, m.speed);
        Assert.Equal(clock, gun.timeSpawnBullet);
        Assert.Empty(w.Live("HuntShot"));
    }

    /// <summary>
    /// The float 1.2f is really about 1.20000005, which is above the double 1.2, while 1.1999999f
    /// lies below it.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1)]
    [InlineData(1.1999999f, 0)]
    public void The_shot_clock_is_compared_in_double_so_the_float_nearest_1_2_already_counts(float clock, int shots)
    {
        var (w, _, gun) = Shooter();
        w.Step();
        // With no time passing, the step compares exactly the value written here. The step before
        // it lets the gun start up first, so that its start does not replace that value.
        w.World.TimeScale = 0f;
        gun.timeSpawnBullet = clock;
        w.Step();
        Assert.Equal(shots, w.Live("HuntShot").Count);
        Assert.Equal(shots, gun.count);
    }
}
