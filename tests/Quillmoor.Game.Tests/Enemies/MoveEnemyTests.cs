/*
 * Drives chickens frame by frame in an EnemyWorld and checks how they move: along a waypoint path,
 * in a lone chase of the ship, out of the formation into a dive and back, and into the ship
 * itself. A test sets state flags on the component in the setup callback, steps the world, then
 * reads back position, parent and flags. The flags hand over to one another: beginMove ends at the
 * last waypoint of an open path, checkInHunt turns into beginHunt, and beginHunt into
 * checkOutHunt. The numbers rest on 60 steps a second, so a speed of 6 is 0.1 unit a frame.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Tests.Enemies;

public sealed class MoveEnemyTests
{
    /// <summary>
    /// Drops z, because a chicken arriving at a waypoint takes its x and y but sits at z 0;
    /// comparing against the raw waypoint position would fail for the z 3 points that Path makes.
    /// </summary>
    private static Vector3 Flat(SceneObject o) => new(o.Position.X, o.Position.Y, 0f);

    /// <summary>A path of <paramref name="entries"/> points, zig-zagging up the screen at z 3.</summary>
    private static List<SceneObject?> Path(EnemyWorld w, int entries)
    {
        // Four entries give (-1.5, 1), (-0.5, 2), (0.5, 1) and (1.5, 2), so neighbouring points
        // are about 1.414 apart and the way back from entry 3 to entry 1 is a flat 2 units.
        var list = new List<SceneObject?>();
        for (var i = 0; i < entries; i++) list.Add(w.Point(-1.5f + i, 1f + i % 2, 3f));
        return list;
    }

    /// <summary>
    /// Entry 0 is the starting point and is missing from the expected visits, even in the loop,
    /// where entry 3 is followed by entry 1.
    /// </summary>
    [Theory]
    [InlineData(2, false, new[] { 1 })]
    [InlineData(4, false, new[] { 1, 2, 3 })]
    [InlineData(4, true, new[] { 1, 2, 3, 1, 2, 3, 1 })]
    public void A_path_visits_entries_1_to_the_last_in_order_and_a_loop_goes_back_to_entry_1(int entries, bool loop, int[] expected)
    {
        var w = new EnemyWorld();
        var path = Path(w, entries);
        var m = w.Chicken(Vector3.Zero, setup: c => { c.waypoints = path; c.beginMove = true; c.loop = loop; c.speed = 6f; });

        w.Step();
        var reached = new List<int>();
        // At 0.1 unit a frame a diagonal leg takes about 15 frames and the loop's way back about
        // 20, so the seven visits of the longest row need roughly 115 frames; 240 is a bound that
        // ends a stuck run.
        for (var frame = 0; frame < 240 && reached.Count < expected.Length; frame++)
        {
            for (var j = 0; j < entries; j++)
            {
                // Arrival lands exactly on the waypoint (z 0 whatever the waypoint's own z).
                if (m.Owner.Position == Flat(path[j]!) && (reached.Count == 0 || reached[^1] != j)) reached.Add(j);
            }
            w.Step();
        }

        Assert.Equal(expected, reached);
        if (!loop)
        {
            // Thirty more frames show that the chicken has parked: beginMove is off and it has not
            // drifted from the last waypoint.
            w.Step(30);
            Assert.False(m.beginMove);
            Assert.Equal(Flat(path[^1]!), m.Owner.Position);
        }
    }

    /// <summary>
    /// The overshoot of a leg is thrown away, not carried round the corner: the first frame stops
    /// at x 0.1 although 0.15 of its step is left, and the second adds a full 0.25 to give 0.35,
    /// not 0.5. After the landing currentWaypoint is 1, the entry from which the next leg starts.
    /// </summary>
    [Fact]
    public void A_step_longer_than_the_rest_of_a_leg_lands_on_the_waypoint_and_turns_on_the_next_frame()
    {
        var w = new EnemyWorld();
        List<SceneObject?> path = [w.Point(0, 0), w.Point(0.1f, 0), w.Point(1.1f, 0)];
        // A quarter of a unit per frame, more than the 0.1 left to entry 1.
        var m = w.Chicken(Vector3.Zero, setup: c => { c.waypoints = path; c.beginMove = true; c.speed = 0.25f * 60f; });

        w.Step();
        Assert.Equal(new Vector3(0.1f, 0, 0), m.Owner.Position);
        Assert.Equal(1, m.currentWaypoint);
        w.Step();
        Assert.Equal(0.1f + 0.25f, m.Owner.Position.X, 4);
    }

    /// <summary>
    /// The last-bit difference matters because an arrival test that compared the position read back
    /// with the waypoint for equality could miss it, and the chicken would not go on to the next
    /// leg.
    /// </summary>
    [Fact]
    public void A_chicken_flying_inside_the_formation_still_arrives_at_every_waypoint()
    {
        var w = new EnemyWorld();
        // Positions read back through the parent differ from the ones set in the last bit.
        w.House.Position = new Vector3(3.3f, 5.1f, 0f);
        List<SceneObject?> path = [w.Point(0.13f, 0.1f), w.Point(-0.31f, 0.05f), w.Point(0.1f, 0.13f)];
        var m = w.Chicken(Vector3.Zero, parent: w.House, setup: c => { c.waypoints = path; c.beginMove = true; c.speed = 6f; });

        // The path is under one unit long, about ten frames at this speed, so 120 frames leave
        // ample time to park. currentWaypoint stays at 1, the start of the last leg, and the
        // position is compared to five decimals because of the parent's rounding.
        w.Step(120);
        Assert.False(m.beginMove);
        Assert.Equal(1, m.currentWaypoint);
        Assert.Equal(0.1f, m.Owner.Position.X, 5);
        Assert.Equal(0.13f, m.Owner.Position.Y, 5);
    }

    /// <summary>
    /// The sway needs both conditions: the chicken carries lastSpawnChicken, and its path is open,
    /// since a looping chicken does not park.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_last_chicken_of_a_wave_starts_the_formation_sway_when_it_parks(bool last, bool loop, bool sways)
    {
        var w = new EnemyWorld();
        var path = Path(w, 2);
        w.Chicken(Vector3.Zero, setup: c => { c.waypoints = path; c.beginMove = true; c.loop = loop; c.lastSpawnChicken = last; c.speed = 6f; });

        // The single leg of about 1.414 units takes some 15 frames, so after 10 the chicken is
        // still flying and the sway must be off in the looping and non-looping rows alike; 60 more
        // frames cover the arrival.
        w.Step(10);
        Assert.False(w.Sway.GetBool(AnimationParameters.Move));
        w.Step(60);
        Assert.Equal(sways, w.Sway.GetBool(AnimationParameters.Move));
        Assert.Equal(sways, w.Sway.IsPlaying(AnimationParameters.Move));
    }

    /// <summary>
    /// Both chickens hold the same list object. When the chaser reaches the end of its path it
    /// writes itself into entry 0 and its marker into entry 1 and restarts at waypoint 0, so the
    /// slower chicken finds the changed entries too. Entry 2 is left as it was.
    /// </summary>
    [Fact]
    public void A_lone_chaser_rewrites_the_shared_path_so_every_chicken_on_it_heads_for_its_marker()
    {
        var w = new EnemyWorld();
        var path = Path(w, 3);
        var a = path[0]!;
        var fast = w.Chicken(Vector3.Zero, setup: c => { c.waypoints = path; c.beginMove = true; c.huntAlone = true; c.speed = 60f; }, touches: false);
        var slow = w.Chicken(Vector3.Zero, setup: c => { c.waypoints = path; c.beginMove = true; c.speed = 3f; }, touches: false);

        // At one unit a frame the fast chicken finishes its two legs within a few frames; the
        // marker appears when the chase starts, so the loop stops on the frame where the list has
        // been rewritten.
        for (var i = 0; i < 20 && fast.Dot == null; i++) w.Step();
        var dot = fast.Dot;
        Assert.NotNull(dot);
        Assert.Same(path, fast.waypoints);
        Assert.Same(path, slow.waypoints);
        Assert.Same(fast.Owner, path[0]);
        Assert.Same(dot, path[1]);
        Assert.Equal("Dot", dot.Name);
        Assert.Equal(w.ShipRoot.Position, dot.Position);
        // The old first waypoint is gone from the list, replaced by the chaser itself, which lets
        // the new leg begin wherever the chicken happens to be.
        Assert.NotSame(a, path[0]);
        Assert.Equal(0, fast.currentWaypoint);
        Assert.True(fast.beginMove);

        // The marker stays where the ship was when the leg began.
        var firstMark = Flat(dot);
        // Moving the ship now separates the two possible targets: the running leg must still end
        // at the old mark, and the new place may show up in the marker only when the next chase
        // begins.
        w.ShipRoot.Position = new Vector3(1.5f, -3f, -2f);
        var legs = new List<Vector3>();
        for (var i = 0; i < 60; i++)
        {
            w.Step();
            var p = fast.Owner.Position;
            // The marker's position is read afresh each frame because a new chase moves it.
            // Comparing with the last recorded leg keeps a chicken that rests on a point from
            // being listed twice.
            if (p == Flat(dot) || p == Flat(path[2]!)) if (legs.Count == 0 || legs[^1] != p) legs.Add(p);
        }
        // Marker, then on along the rest of the path from entry 2, then a new chase.
        Assert.Equal(firstMark, legs[0]);
        Assert.Equal(Flat(path[2]!), legs[1]);
        Assert.Equal(new Vector3(1.5f, -3f, -2f), dot.Position);

        // The slower chicken on the same list now flies to the chaser's marker.
        for (var i = 0; i < 600 && slow.Owner.Position != Flat(dot); i++) w.Step();
        Assert.Equal(Flat(dot), slow.Owner.Position);
    }

    /// <summary>
    /// Walks the chase through its three edge cases in one run: no active ship, a marker destroyed
    /// from outside, and the chicken's own removal.
    /// </summary>
    [Fact]
    public void A_lone_chase_waits_for_the_ship_remakes_a_lost_marker_and_takes_its_marker_along_when_it_goes()
    {
        var w = new EnemyWorld();
        var path = Path(w, 2);
        var m = w.Chicken(Vector3.Zero, setup: c => { c.waypoints = path; c.beginMove = true; c.huntAlone = true; c.speed = 60f; }, touches: false);
        w.ShipRoot.SetActive(false);

        // The path is one short leg, finished within a couple of frames at speed 60. With the ship
        // inactive the chicken keeps beginHuntAlone set and makes no marker, so the request is
        // still pending when the ship returns.
        w.Step(10);
        Assert.True(m.beginHuntAlone);
        Assert.Null(m.Dot);

        w.ShipRoot.SetActive(true);
        w.Step();
        Assert.False(m.beginHuntAlone);
        var first = m.Dot!;
        Assert.Equal(w.ShipRoot.Position, first.Position);

        // The component still refers to the destroyed marker, so the next chase has to notice that
        // and build another one, which the loop waits for.
        w.World.Destroy(first);
        for (var i = 0; i < 30 && m.Dot == first; i++) w.Step();
        Assert.NotSame(first, m.Dot);
        Assert.False(m.Dot!.IsDestroyed);

        var second = m.Dot;
        w.World.Destroy(m.Owner);
        // The marker is an object of its own, not removed with the chicken by the call above; the
        // test allows one step before it expects the marker to be gone.
        w.Step();
        Assert.True(second.IsDestroyed);
    }

    /// <summary>
    /// The limit is exclusive on both sides: 0.2 and -0.2 keep the chicken waiting, while 0.1999
    /// lets it go. The house stands at y 2, so a check on its full distance from the origin would
    /// fail in each row; x alone decides.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(-0.2f, false)]
    [InlineData(0.1999f, true)]
    [InlineData(-0.1999f, true)]
    [InlineData(0f, true)]
    public void A_chosen_chicken_checks_in_only_while_the_formation_is_strictly_inside_0_2_of_the_centre(float houseX, bool checksIn)
    {
        var w = new EnemyWorld();
        var hunt = w.Point(0, 0);
        w.House.Position = new Vector3(houseX, 2f, 0f);
        var m = w.Chicken(new Vector3(1f, 2f, 0f), parent: w.House, setup: c =>
        {
            c.checkInHunt = true;
            c.PlayerY = -10f;
        });
        m.ChickenHouse = w.House;
        m.ChickenStartHunt = hunt;

        w.Step();
        // The hand-over is a swap: either beginHunt is set, checkInHunt cleared and the parent
        // changed to the hunt object, or none of the three has happened and the chicken is tried
        // again later.
        Assert.Equal(checksIn, m.beginHunt);
        Assert.Equal(!checksIn, m.checkInHunt);
        Assert.Same(checksIn ? hunt : w.House, m.Owner.Parent);
    }

    /// <summary>
    /// The slot is the last entry of the chicken's path, here (1, 2), reached at z 1. Rejoining
    /// also waits for the house to be within 0.01 of x 0, exclusive, so at exactly 0.01 the chicken
    /// holds its place with checkOutHunt still set.
    /// </summary>
    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(-0.01f, false)]
    [InlineData(0.0099f, true)]
    [InlineData(0f, true)]
    public void A_returning_chicken_flies_to_its_slot_at_z_1_and_rejoins_only_strictly_inside_0_01(float houseX, bool rejoins)
    {
        var w = new EnemyWorld();
        var hunt = w.Point(0, 0);
        List<SceneObject?> path = [w.Point(-2, 4), w.Point(1, 2)];
        w.House.Position = new Vector3(houseX, 0f, 0f);
        var m = w.Chicken(new Vector3(0f, -2f, -1f), parent: hunt, setup: c => { c.waypoints = path; c.checkOutHunt = true; c.speed = 30f; });
        m.ChickenHouse = w.House;

        // The way is about 4.6 units, some ten frames at half a unit a frame, so the chicken has
        // long arrived and the rows differ only in whether it has rejoined.
        w.Step(40);
        var p = m.Owner.Position;
        Assert.Equal(1f, p.X, 5);
        Assert.Equal(2f, p.Y, 5);
        Assert.Equal(1f, p.Z, 5);
        Assert.Equal(!rejoins, m.checkOutHunt);
        Assert.Same(rejoins ? w.House : hunt, m.Owner.Parent);
    }

    /// <summary>
    /// The plan is vx = (ex - sx) / t and vy = (ey - sy) / t + 9.9 * t, with PlayerY taken from the
    /// end's y. First row: -2 / 1.5 = -1.3333, and -5 / 1.5 + 9.9 * 1.5 = -3.3333 + 14.85 =
    /// 11.5167. In the last row start and end coincide, which leaves only the 4.95 of the arc.
    /// </summary>
    [Theory]
    // start x, y; end x, y; t; vx, vy, PlayerY
    [InlineData(1f, 2f, -1f, -3f, 1.5f, -1.3333334f, 11.516667f, -3f)]
    [InlineData(0f, 0f, 2f, -4f, 1f, 2f, 5.9f, -4f)]
    [InlineData(0f, 1f, 0f, 1f, 0.5f, 0f, 4.95f, 1f)]
    public void Moveparabol_plans_the_arc_under_half_of_19_8(float sx, float sy, float ex, float ey, float t, float vx, float vy, float playerY)
    {
        var w = new EnemyWorld();
        var m = w.Chicken(Vector3.Zero);
        m.moveparabol(new Vector3(sx, sy, 0f), new Vector3(ex, ey, -2f), t);
        Assert.Equal(vx, m.vx, 4);
        Assert.Equal(vy, m.vy, 4);
        Assert.Equal(playerY, m.PlayerY);
    }

    /// <summary>
    /// A dive frame first compares the height with PlayerY, then moves by the velocity less 19.8
    /// times elapse_time, and advances that clock last, by HeSoelapse_time times the frame time.
    /// </summary>
    [Fact]
    public void A_dive_ends_on_the_first_frame_that_starts_at_or_below_the_ship_and_its_clock_is_never_reset()
    {
        var w = new EnemyWorld();
        // Speed 0 keeps the chicken still once it turns back, so the end of the dive can be seen.
        var m = w.Chicken(new Vector3(0f, 2f, 0f), setup: c =>
        {
            c.beginHunt = true;
            c.vx = 0.6f;
            c.vy = 1f;
            c.HeSovy = 1f;
            c.HeSoelapse_time = 2f;
            c.PlayerY = 1f;
        });

        w.Step();
        var dt = w.World.Clock.FrameTime;
        // The first frame moves with the clock still at 0.
        Assert.Equal(0.6f * dt, m.Owner.Position.X, 5);
        Assert.Equal(2f + dt, m.Owner.Position.Y, 5);
        Assert.Equal(-1f, m.Owner.Position.Z);
        Assert.Equal(2f * dt, m.elapse_time, 6);

        // The list holds the height before the dive and after each frame, so its last two entries
        // show the closing frame and the one before it.
        var heights = new List<float> { 2f, m.Owner.Position.Y };
        var frames = 1;
        while (m.beginHunt && frames < 600)
        {
            w.Step();
            frames++;
            heights.Add(m.Owner.Position.Y);
        }
        Assert.True(m.checkOutHunt);
        var n = heights.Count;
        Assert.Equal(heights[n - 2], heights[n - 1]);   // the last frame found it low enough and did not move it
        Assert.True(heights[n - 2] <= 1f);
        Assert.True(heights[n - 3] > 1f);
        var clock = m.elapse_time;
        // One frame less than were run, because the closing frame only switches the flags and does
        // not advance the clock.
        Assert.Equal((frames - 1) * 2f * dt, clock, 3);

        // A second dive starts with the clock where the first left it.
        m.checkOutHunt = false;
        m.Owner.Position = new Vector3(0f, 2f, 0f);
        m.beginHunt = true;
        w.Step();
        // The leftover clock enters the fall at once, so a second dive from the same height drops
        // from its first frame, where the first dive rose by one frame's worth of vy.
        Assert.Equal(2f + dt * (1f - 19.8f * clock), m.Owner.Position.Y, 5);
        Assert.Equal(clock + 2f * dt, m.elapse_time, 5);
    }

    /// <summary>
    /// Turned by 90 degrees, the chicken's own x axis points up the screen, so vx 6 shows up as a
    /// rise of 0.1 in y and leaves x at 0. One step is enough, and keeps the fall out of the sum,
    /// since the clock is still at 0.
    /// </summary>
    [Fact]
    public void A_dive_moves_along_the_chickens_own_axes()
    {
        var w = new EnemyWorld();
        var m = w.Chicken(new Vector3(0f, 2f, 0f), setup: c => { c.beginHunt = true; c.vx = 6f; c.PlayerY = -5f; });
        m.Owner.Rotation = 90f;
        w.Step();
        var dt = w.World.Clock.FrameTime;
        Assert.Equal(0f, m.Owner.Position.X, 5);
        Assert.Equal(2f + 6f * dt, m.Owner.Position.Y, 5);
    }

    /// <summary>
    /// A shield takes the hit alone: no burst, no lost life, no game over. Endless costs one life,
    /// and the ship is hidden only when the count drops below 0, as in the row from 0 to -1. A
    /// campaign hit is fatal and leaves the endless lives at 2. A chicken tagged Boss survives its
    /// own ram.
    /// </summary>
    [Theory]
    // shield, endless, lives before, tag, vibrate; ship hidden, game over, lives after, chicken removed, bursts, vibrations
    [InlineData(false, false, 2, Tags.Enemy, 1, true, true, 2, true, 1, 1)]
    [InlineData(true, false, 2, Tags.Enemy, 1, false, false, 2, true, 0, 1)]
    [InlineData(false, true, 3, Tags.Enemy, 0, false, false, 2, true, 1, 0)]
    [InlineData(false, true, 0, Tags.Enemy, 1, true, true, -1, true, 1, 1)]
    [InlineData(false, true, 1, Tags.Enemy, 1, false, true, 0, true, 1, 1)]   // the last life: over, but the ship is not hidden here
    [InlineData(false, false, 2, Tags.Boss, 1, true, true, 2, false, 1, 1)]
    public void A_ramming_chicken_hits_the_ship(bool shield, bool endless, int lives, string tag, int vibrate,
        bool hidden, bool over, int livesAfter, bool removed, int bursts, int vibrations)
    {
        var w = new EnemyWorld(endless, s => s.SetInt(SavedState.Vibrate, vibrate));
        w.Step();
        w.Manager.healthPlayerEndless = lives;
        if (shield)
        {
            w.Ship.saveZone = true;
            w.Ship.SaveZone!.SetActive(true);
        }
        var burst = EnemyWorld.Named("ShipBurst");
        var m = w.Chicken(new Vector3(0f, -3f, 0f), tag: tag, setup: c => c.EF_PlayerDie = burst);

        w.Step();
        Assert.Equal(hidden, !w.ShipRoot.ActiveSelf);
        Assert.Equal(over, w.Manager.gameOver);
        Assert.Equal(livesAfter, w.Manager.healthPlayerEndless);
        Assert.Equal(removed, m.Owner.IsDestroyed);
        // Holds in the unshielded rows too, where both were off from the start.
        Assert.False(w.Ship.saveZone);
        Assert.False(w.Ship.SaveZone!.ActiveSelf);
        var made = w.Live("ShipBurst");
        Assert.Equal(bursts, made.Count);
        if (bursts > 0) Assert.Equal(w.Ship.Owner.Position, made[0].Position);
        Assert.Equal(vibrations, w.Platform.Vibrations);
    }

    /// <summary>
    /// The empty tag gives the second chicken a touch that must not count as the ship's. After that
    /// the first chicken is moved onto the ship with gameOver already set, and the ram still
    /// removes it and hides the ship.
    /// </summary>
    [Fact]
    public void A_chicken_rams_even_after_the_level_is_over_but_only_the_ship_counts()
    {
        var w = new EnemyWorld();
        w.Step();
        var m = w.Chicken(new Vector3(0f, 1f, 0f));
        w.Chicken(new Vector3(0f, 1f, 0f), tag: "");   // another chicken's touch is ignored
        w.Step();
        Assert.False(m.Owner.IsDestroyed);

        w.Manager.gameOver = true;
        m.Owner.Position = new Vector3(0f, -3f, 0f);
        w.Step();
        Assert.True(m.Owner.IsDestroyed);
        Assert.False(w.ShipRoot.ActiveSelf);
    }

    /// <summary>
    /// One kill is worth 5 * 20000 = 100000 points, exactly one rocket step, so two kills give
    /// 200000 points and two rockets. Kills are counted per world, which is why a new world reads
    /// 0.
    /// </summary>
    [Fact]
    public void A_kill_adds_five_times_the_bonus_through_the_score_setter_and_is_counted()
    {
        var w = new EnemyWorld(endless: true);
        w.Step();
        var m = w.Chicken(Vector3.Zero, setup: c => c.scoreBonus = 20000);
        w.Step();
        var before = CombatStats.Kills(w.World);
        m.ScoreAdd();
        m.ScoreAdd();
        Assert.Equal(200000, w.Manager.Score);
        // The setter's endless bonus ran: one rocket per 100000 points, one per setting.
        Assert.Equal(2, w.Saved.GetInt(SavedState.Rocket));
        Assert.Equal(before + 2, CombatStats.Kills(w.World));
        Assert.Equal(0, CombatStats.Kills(new EnemyWorld().World));
    }

    /// <summary>
    /// The placing on entry 0 happens without beginMove and keeps the waypoint's own z of 0.5,
    /// unlike an arrival in flight, which ends at z 0. Without a path there is nothing to fly
    /// along, so beginMove is cleared.
    /// </summary>
    [Fact]
    public void Before_its_first_frame_a_chicken_goes_to_the_start_of_its_path_or_stays_without_one()
    {
        var w = new EnemyWorld();
        List<SceneObject?> path = [w.Point(2, 3, 0.5f), w.Point(2, 0)];
        var onPath = w.Chicken(Vector3.Zero, setup: c => c.waypoints = path);
        var without = w.Chicken(new Vector3(1, 1, 0), setup: c => c.beginMove = true);
        w.Step();
        Assert.Equal(new Vector3(2, 3, 0.5f), onPath.Owner.Position);
        Assert.Same(w.Manager, onPath.gameManager);
        Assert.Equal(new Vector3(1, 1, 0), without.Owner.Position);
        Assert.False(without.beginMove);
    }
}
