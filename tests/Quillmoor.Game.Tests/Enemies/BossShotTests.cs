/*
 * Runs boss fire patterns, chosen by valueStypeGun, in a stepped test world and compares the
 * bullets with tables written out here. The pattern tests build a BossFixture, which sets up boss,
 * ship, stage and phase, then call Shoot themselves or step the clock until the pattern fires.
 * Expected volleys are made of Legs, with positions relative to the boss, and are matched to fired
 * bullets by index. Bullets() has to run before Gone is read, because that call updates it.
 * Gallery tests load game scenes instead, and the last class compares the allocations of firing
 * and silent patterns.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Enemies;

public sealed class BossShotTests
{
    // The boss and the ship sit off the axes, so a gun offset taken from the wrong origin shows.
    private static readonly Vector3 B = new(0.5f, 2f, 0f);
    /// <summary>
    /// Relative to the boss the ship is at (0.7, -5.5). Both coordinates are non-zero, so an aimed
    /// shot matches no tabled straight-down direction by accident.
    /// </summary>
    private static readonly Vector3 P = new(1.2f, -3.5f, 0f);
    private const float Speed = 3f;
    private const float C = 1.25f;   // the pattern's time unit; 2C, 2.5C, 3C, 3.5C and the fixed 3 s and 4 s all differ
    /// <summary>
    /// A marker written into timeWait before a volley. It equals none of the tabled pauses, so
    /// finding it afterwards proves the pattern left the pause alone.
    /// </summary>
    private const float HeldPause = 99f;
    private const string BulletName = "BossBullet";

    // ---- the direction sets, as tabled --------------------------------------------------------

    private static readonly Vector2[] Fan7 = [new(-4, -6.92f), new(-2.6f, -7.5f), new(-1.4f, -7.9f), new(0, -8), new(1.4f, -7.9f), new(2.6f, -7.5f), new(4, -6.92f)];
    /// <summary>
    /// Static fields are initialised in textual order, so Fan7 has to stay above this line, and
    /// Circle31 above the two sweeps cut from it.
    /// </summary>
    private static readonly Vector2[] Fan9 = [new(-5.15f, -6.13f), .. Fan7, new(5.15f, -6.13f)];
    private static readonly Vector2[] RingA = [new(1.4f, -7.9f), new(6.13f, -5.15f), new(8, 0), new(6.13f, 5.15f), new(1.4f, 7.9f), new(-4, -6.92f), new(-7.5f, -2.73f), new(-7.5f, 2.73f), new(-4, 6.92f)];
    /// <summary>
    /// Ring A mirrored left to right, entry by entry: each x changes sign and the order stays the
    /// same.
    /// </summary>
    private static readonly Vector2[] RingB = [new(-1.4f, -7.9f), new(-6.13f, -5.15f), new(-8, 0), new(-6.13f, 5.15f), new(-1.4f, 7.9f), new(4, -6.92f), new(7.5f, -2.73f), new(7.5f, 2.73f), new(4, 6.92f)];
    /// <summary>
    /// Directions about 8 units long, in firing order. The first 24 run counter-clockwise from the
    /// left through straight down to the upper right; the last 7 climb the left side from (-8, 0).
    /// The sector around straight up has no entry.
    /// </summary>
    private static readonly Vector2[] Circle31 =
    [
        new(-7.9f, -1.4f), new(-7.5f, -2.6f), new(-6.9f, -4), new(-6.13f, -5.15f), new(-5.15f, -6.13f), new(-4, -6.92f), new(-2.6f, -7.5f), new(-1.4f, -7.9f),
        new(0, -8), new(1.4f, -7.9f), new(2.6f, -7.5f), new(4, -6.92f), new(5.15f, -6.13f), new(6.13f, -5.15f), new(6.9f, -4), new(7.5f, -2.6f),
        new(7.9f, -1.4f), new(8, 0), new(7.9f, 1.4f), new(7.5f, 2.6f), new(6.9f, 4), new(6.13f, 5.15f), new(5.15f, 6.13f), new(4, 6.92f),
        new(-8, 0), new(-7.9f, 1.4f), new(-7.5f, 2.6f), new(-6.9f, 4), new(-6.13f, 5.15f), new(-5.15f, 6.13f), new(-4, 6.92f),
    ];
    private static readonly Vector2[] Sweep24 = Circle31[..24];
    /// <summary>
    /// Out along the first 17 directions of the circle, then 15 back the other way, 32 in all. The
    /// way back differs from the way out by 0.001 to 0.01 per coordinate, which is more than the
    /// 1e-4 tolerance of AssertNear, so the two passes cannot be mistaken for each other.
    /// </summary>
    private static readonly Vector2[] Sweep32 =
    [
        .. Circle31[..17],
        new(7.51f, -2.61f), new(6.91f, -4.01f), new(6.131f, -5.151f), new(5.151f, -6.131f), new(4.01f, -6.921f), new(2.61f, -7.51f), new(1.41f, -7.91f),
        new(0.01f, -8.01f), new(-1.41f, -7.91f), new(-2.61f, -7.51f), new(-4.01f, -6.921f), new(-5.151f, -6.131f), new(-6.131f, -5.151f), new(-6.91f, -4.01f), new(-7.51f, -2.61f),
    ];
    private static readonly Vector2[] Down = [new(0, -8)];

    // ---- expected bullets ---------------------------------------------------------------------

    /// <summary>One bullet as expected: start and end relative to the boss, and its speed.</summary>
    public readonly record struct Expected(Vector2 Start, Vector2 End, float Speed);

    /// <summary>A piece of a volley, in firing order.</summary>
    public sealed record Leg(Func<Expected[]> Bullets)
    {
        /// <summary>
        /// A record would print the delegate's type here; the bullet count tells one leg from
        /// another.
        /// </summary>
        public override string ToString() => Bullets().Length + " bullets";
    }

    /// <summary>
    /// The set holds offsets from the gun, not from the boss, so the gun position is added to both
    /// ends. Gun(0.64, -0.3, RingA) starts at (0.64, -0.3) and its first bullet ends at (2.04,
    /// -8.2).
    /// </summary>
    private static Leg Gun(float x, float y, Vector2[] set, float speed = Speed) =>
        new(() => [.. set.Select(d => new Expected(new(x, y), new Vector2(x, y) + d, speed))]);

    private static Leg Centre(Vector2[] set) => new(() => [.. set.Select(d => new Expected(Vector2.Zero, d, Speed))]);

    /// <summary>
    /// The end height is fixed relative to the boss, so the length of the flight depends on the
    /// gun: from y = -1.55 it is 8.95 units, from y = -0.65 it is 9.85.
    /// </summary>
    private static Leg Drop(float x, float y) => new(() => [new Expected(new(x, y), new(x, -10.5f), Speed)]);

    /// <summary>An aimed shot from gun g: it passes through the ship at the middle of its line.</summary>
    private static Leg Aim(float x, float y) => new(() =>
    {
        var ship = new Vector2(P.X - B.X, P.Y - B.Y);
        var g = new Vector2(x, y);
        // Mirrors the gun through the ship, which makes the ship the midpoint. From the gun (0,
        // -1.7) the end is (1.4, -11 + 1.7) = (1.4, -9.3).
        return [new Expected(g, 2f * ship - g, Speed)];
    });

    /// <summary>
    /// The order is part of the expectation: the three left guns from the outside in, then the
    /// three right ones likewise.
    /// </summary>
    private static Leg[] SixDown =>
    [
        Gun(-2.1f, -1.2f, Down), Gun(-1.65f, -1.2f, Down), Gun(-0.5f, -1.25f, Down),
        Gun(2.1f, -1.2f, Down), Gun(1.65f, -1.2f, Down), Gun(0.5f, -1.25f, Down),
    ];

    /// <summary>
    /// Packs a row as untyped objects. Volleys casts them back by position, so a change of order or
    /// type here has to be repeated in that loop.
    /// </summary>
    private static object[] V(int pattern, int n, int bullets, string pause, params Leg[] legs) => [pattern, n, bullets, pause, legs];

    /// <summary>Every pattern's volley (at the volley index n where the pattern depends on it), its bullet count and its pause.</summary>
    public static TheoryData<int, int, int, string, Leg[]> Volleys()
    {
        // The second column is the volley index within the cycle, needed where the form or speed
        // changes with it. Pattern 8 swaps its rings between index 0 and 1, pattern 13 at index 2
        // fires at 3 + 2 = 5, and patterns 19 and 26 have rows with no legs because those volleys
        // are silent.
        var rows = new List<object[]>
        {
            V(1, 0, 7, "2C", Centre(Fan7)),
            V(2, 0, 1, "2C", Aim(0, 0)),
            V(5, 0, 21, "2C", Drop(0, -1.7f), Drop(0.92f, -1.55f), Drop(-0.92f, -1.55f), Gun(0.92f, -1.55f, RingB), Gun(-0.92f, -1.55f, RingB)),
            V(6, 0, 3, "held", Aim(0, -1.7f), Aim(-0.92f, -1.55f), Aim(0.92f, -1.55f)),
            V(7, 0, 4, "2C", Aim(-0.92f, -1.55f), Gun(0, -1.7f, [new(-2.6f, -7.5f), new(2.6f, -7.5f), new(0, -8)])),
            V(8, 0, 27, "2C", Gun(0.64f, -0.3f, RingA), Gun(-0.64f, -0.3f, RingA), Gun(0, -1.16f, RingB)),
            V(8, 1, 27, "2C", Gun(0.64f, -0.3f, RingB), Gun(-0.64f, -0.3f, RingB), Gun(0, -1.16f, RingA)),
            V(9, 0, 15, "2C", Gun(0.64f, -0.3f, Fan7), Gun(-0.64f, -0.3f, Fan7), Aim(0, -1.16f)),
            V(10, 0, 3, "2C", Aim(0, -1.16f), Aim(-0.64f, -0.3f), Aim(0.64f, -0.3f)),
            V(11, 0, 7, "2C", Gun(0, -1.7f, Fan7)),
            V(12, 0, 1, "2C", Aim(0, -1.7f)),
            V(13, 2, 7, "2C", Gun(0, -1.7f, Fan7, Speed + 2)),
            V(15, 0, 7, "2.5C", Gun(0, -1.1f, Fan7)),
            V(16, 0, 31, "3.5C", Gun(0, -1.1f, Circle31)),
            V(17, 1, 7, "2C", Gun(0, -1.1f, Fan7, Speed + 1)),
            V(18, 0, 3, "3", Gun(0, -1.1f, [new(-1.4f, -7.9f)]), Gun(-0.3f, -1.1f, Down), Gun(0.3f, -1.1f, [new(1.4f, -7.9f)])),
            V(19, 0, 31, "3C", Gun(0, -0.8f, Circle31)),
            V(19, 1, 31, "3C", Gun(-1.65f, -1.2f, Circle31)),
            V(19, 2, 31, "3C", Gun(1.65f, -1.2f, Circle31)),
            V(19, 3, 0, "3C"),
            V(20, 0, 4, "2C", Aim(-2.1f, -1.2f), Aim(-1.65f, -1.2f), Aim(2.1f, -1.2f), Aim(1.65f, -1.2f)),
            V(21, 0, 6, "2C", SixDown),
            V(22, 0, 6, "4", SixDown),
            V(23, 0, 3, "3", Gun(0.7f, -0.65f, Down), Gun(0, 0.3f, Down), Gun(-0.7f, -0.65f, Down)),
            V(24, 0, 3, "2C", Aim(-0.7f, -0.65f), Aim(0.7f, -0.65f), Aim(0, -0.3f)),
            V(25, 0, 3, "2C", Aim(-0.7f, -0.65f), Aim(0.7f, -0.65f), Aim(0, -0.3f)),
            V(26, 0, 31, "2C", Gun(0, -0.3f, Circle31)),
            V(26, 1, 31, "2C", Gun(-0.7f, -0.65f, Circle31)),
            V(26, 2, 31, "2C", Gun(0.7f, -0.65f, Circle31)),
            V(26, 4, 0, "2C"),
            V(27, 3, 7, "2C", Gun(0, -0.3f, Fan7, Speed + 1)),
            V(28, 0, 9, "2.5C", Gun(0, -0.3f, Fan9)),
            V(29, 0, 2, "2C", Drop(0.7f, -0.65f), Drop(-0.7f, -0.65f)),
        };
        var data = new TheoryData<int, int, int, string, Leg[]>();
        foreach (var r in rows) data.Add((int)r[0], (int)r[1], (int)r[2], (string)r[3], (Leg[])r[4]);
        return data;
    }

    /// <summary>
    /// Turns the table's label into seconds, so "2C" is 2.5 and "3.5C" is 4.375. "held" gives back
    /// the marker the test stored beforehand, and an unknown label throws instead of passing as
    /// some default.
    /// </summary>
    private static float PauseOf(string pause) => pause switch
    {
        "2C" => 2f * C,
        "2.5C" => 2.5f * C,
        "3C" => 3f * C,
        "3.5C" => 3.5f * C,
        "3" => 3f,
        "4" => 4f,
        "held" => HeldPause,
        _ => throw new ArgumentException(pause),
    };

    [Theory]
    [MemberData(nameof(Volleys))]
    public void Each_pattern_fires_its_tabled_volley_and_ends_its_cycle_with_its_pause(int pattern, int n, int count, string pause, Leg[] legs)
    {
        // Starting at index n with a total of n + 1 makes the next volley the last of its cycle,
        // so a single Shoot shows both the bullets and the end of the cycle.
        var boss = new BossFixture(pattern, s => { s.countBullet = n; s.totalBullet = n + 1; });
        boss.Control.timeWait = HeldPause;

        boss.Shot.Shoot();

        var expected = legs.SelectMany(l => l.Bullets()).ToArray();
        // Checks the table against itself first: a leg missing from a row fails here, before the
        // pattern is blamed.
        Assert.Equal(count, expected.Length);
        var fired = boss.Bullets();
        Assert.Equal(count, fired.Count);
        for (var i = 0; i < count; i++)
        {
            // Pairs by index, so a volley with the right bullets in another order fails.
            var (e, b) = (expected[i], fired[i]);
            var flight = b.GetComponent<BulletEnemy>()!;
            AssertNear(B + new Vector3(e.Start, 0f), flight.startPosition, $"start of bullet {i}");
            AssertNear(B + new Vector3(e.End, 0f), flight.targetPosition, $"end of bullet {i}");
            // No step has run since Shoot, so the bullet must still stand exactly at its start.
            AssertNear(flight.startPosition, b.Position, $"place of bullet {i}");
            Assert.Equal(e.Speed, flight.speed, 4);
            AssertFacesFlight(b, e.End - e.Start, i);
            // The gallery's gun ports stand where the pattern fires from.
            Assert.Contains(BossPatterns.GunsOf(pattern), g => Vector2.Distance(g, e.Start) < 1e-5f);
        }

        // The volley finished the cycle: the stage is told, and given the pause (pattern 6 leaves it).
        Assert.True(boss.Control.spawnedAll);
        // The count returns to 0 at the end of a cycle, so the next volley is index 0 again.
        Assert.Equal(0, boss.Shot.countBullet);
        Assert.Equal(PauseOf(pause), boss.Control.timeWait, 4);
    }

    /// <summary>
    /// Two volleys of three leave the cycle open: the count rises to 2, while spawnedAll and the
    /// pause stay untouched.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(6)]
    public void A_volley_before_the_cycles_last_only_counts(int pattern)
    {
        var boss = new BossFixture(pattern, s => s.totalBullet = 3);
        boss.Control.timeWait = HeldPause;
        boss.Shot.Shoot();
        boss.Shot.Shoot();
        Assert.Equal(2, boss.Shot.countBullet);
        Assert.False(boss.Control.spawnedAll);
        Assert.Equal(HeldPause, boss.Control.timeWait);
    }

    [Fact]
    public void A_stage_builder_setting_the_pattern_through_its_phase_view_sets_the_pattern()
    {
        // The setup runs after the fixture's defaults, so what is written through the interface
        // replaces pattern 1, speed 3 and time unit 1.25. A count of 1 out of 2 makes the next
        // volley the last.
        var boss = new BossFixture(1, s =>
        {
            IBossPattern view = s;
            view.valueStypeGun = 28;
            view.speedBullet = 4.5f;
            view.totalBullet = 2;
            view.countBullet = 1;
            view.ConstanTimeWait = 2f;
        });
        boss.Shot.Shoot();
        var fired = boss.Bullets();
        Assert.Equal(9, fired.Count);   // Fan 9
        Assert.All(fired, b => Assert.Equal(4.5f, b.GetComponent<BulletEnemy>()!.speed));
        Assert.True(boss.Control.spawnedAll);
        // Pattern 28 pauses for 2.5 time units, and the unit was set to 2 through the view: 2.5 x
        // 2 = 5.
        Assert.Equal(5f, boss.Control.timeWait);
    }

    // ---- sweeps -------------------------------------------------------------------------------

    public static TheoryData<int, float, float, bool> Sweeps() => new()
    {
        { 3, 0f, 0f, false },
        { 14, 0f, -1.7f, false },
        { 4, 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_sweep_fires_its_set_one_bullet_every_0_07_seconds_then_finishes_the_cycle(int pattern, float gx, float gy, bool fromCentre)
    {
        // The flag picks the direction set, not the origin: pattern 3 starts at the boss's centre
        // as well, yet fires the 24 directions.
        var set = fromCentre ? Sweep32 : Sweep24;
        var boss = new BossFixture(pattern, s => s.totalBullet = 1);
        boss.Control.timeWait = HeldPause;
        boss.Shot.Shoot();
        // The volley only begins the sweep and counts.
        Assert.Empty(boss.Bullets());
        Assert.Equal(1, boss.Shot.countBullet);
        Assert.False(boss.Control.spawnedAll);

        // Taken before any step, so the first bullet's gap is measured from the volley that began
        // the sweep.
        var begun = boss.W.World.Clock.GameTimeExact;
        // Each bullet as it appears: when, where from, where to and how turned.
        var fired = new List<(double Time, Vector3 Start, Vector3 End, SceneObject Copy)>();
        // The live list repeats earlier bullets on every step. Add returns true for a new one
        // alone, so each is recorded once, at the time it appeared and before later steps can
        // change it.
        var known = new HashSet<SceneObject>();
        // The cap stops a stalled sweep from looping for ever. The longest accepted gap is about
        // 0.087 s, so 32 bullets need at most some 2.8 s, well inside 300 steps or 5 s.
        for (var step = 0; step < 300 && fired.Count < set.Length; step++)
        {
            boss.W.Step();
            foreach (var b in boss.Bullets())
                if (known.Add(b))
                {
                    var f = b.GetComponent<BulletEnemy>()!;
                    fired.Add((boss.W.World.Clock.GameTimeExact, f.startPosition, f.targetPosition, b));
                }
        }
        Assert.Equal(set.Length, fired.Count);
        var frame = 1.0 / 60.0;
        var previous = begun;
        for (var i = 0; i < set.Length; i++)
        {
            var gap = fired[i].Time - previous;
            // A bullet can appear only on a frame, so it may come up to one frame late but not
            // early. At 60 frames a second 0.07 s is 4.2 frames.
            Assert.InRange(gap, SweepStep - 1e-6, SweepStep + frame + 1e-6);
            previous = fired[i].Time;
            var start = B + new Vector3(gx, gy, 0f);
            AssertNear(start, fired[i].Start, $"start of sweep bullet {i}");
            AssertNear(start + new Vector3(set[i], 0f), fired[i].End, $"end of sweep bullet {i}");
            AssertFacesFlight(fired[i].Copy, set[i], i);
        }
        // The end of the cycle comes with the sweep's last bullet, not with the volley that began
        // it.
        Assert.True(boss.Control.spawnedAll);
        Assert.Equal(0, boss.Shot.countBullet);
        Assert.Equal(2f * C, boss.Control.timeWait, 4);

        boss.W.Step(30);
        // Live bullets plus those gone is the total ever seen, so bullets leaving during the half
        // second cannot hide new ones. C# evaluates the left operand first, which refreshes Gone
        // before it is read.
        Assert.Equal(set.Length, boss.Bullets().Count + boss.Gone);   // nothing more: the chain has ended
    }

    private const double SweepStep = 0.07;

    [Fact]
    public void Sweeps_run_side_by_side_until_hiding_the_pattern_ends_them()
    {
        // Without a stage to hide it, the pattern keeps going: two sweeps 0.3 s apart overlap.
        var boss = new BossFixture(3, s => { s.totalBullet = 2; s.fireRate = 0.3f; }, control: false);
        // By now about 0.85 s have passed: volleys fell just after 0.3 s and 0.6 s, and a third is
        // not due until after 0.9 s. A sweep of 24 takes at least 24 x 0.07 = 1.68 s, so both are
        // still running.
        boss.W.Step(50);
        Assert.Equal(2, boss.Shot.SweepsRunning);
        var before = boss.Bullets().Count;

        boss.Phase.SetActive(false);
        // Ten frames are about 0.17 s, longer than two sweep intervals, so a sweep that survived
        // hiding would have fired.
        boss.W.Step(10);
        boss.Phase.SetActive(true);
        Assert.Equal(0, boss.Shot.SweepsRunning);
        Assert.Equal(before, boss.Bullets().Count);
    }

    [Fact]
    public void The_stage_hides_a_sweep_pattern_when_its_first_sweep_ends_and_shows_it_again_after_the_pause()
    {
        // Volleys 0.2 s apart start all three sweeps long before the first one, at least 32 x 0.07
        // = 2.24 s long, can finish.
        var boss = new BossFixture(4, s => { s.totalBullet = 3; s.fireRate = 0.2f; });
        var stepsToEnd = 0;
        while (!boss.Control.spawnedAll && stepsToEnd++ < 400) boss.W.Step();
        Assert.True(boss.Control.spawnedAll);
        // The stage saw it in the same frame and hid the pattern: the other sweeps end with it.
        Assert.False(boss.Phase.ActiveInHierarchy);
        Assert.Equal(0, boss.Shot.SweepsRunning);
        var fired = boss.Bullets().Count + boss.Gone;
        for (var i = 0; i < 30; i++)
        {
            // Stepping one frame at a time and counting after each catches a stray bullet on the
            // very frame it appears.
            boss.W.Step();
            Assert.Equal(fired, boss.Bullets().Count + boss.Gone);
        }
        // The pause is 2 x 1.25 = 2.5 s, or 150 frames. With the 30 already stepped this makes 30
        // + 125 = 155, a few frames past its end.
        boss.W.Step((int)(2f * C * 60f) - 25);
        Assert.True(boss.Phase.ActiveInHierarchy);
    }

    // ---- the firing rhythm --------------------------------------------------------------------

    [Fact]
    public void Volleys_come_only_when_strictly_more_than_the_rate_has_passed()
    {
        // A 1-second rate with 0.3-second frames: 1.2 s apart, the first on the first frame past 1 s.
        var boss = new BossFixture(12, s => { s.fireRate = 1f; s.totalBullet = 100; });
        // Three frames are 0.9 s and do not exceed the 1-second rate; the fourth, at 1.2 s, does.
        boss.W.FrameTime = 0.3f;
        var volleys = new List<float>();
        for (var i = 0; i < 16; i++)
        {
            // Counts the gone bullets too, because one leaving the field in the frame of a new
            // shot would keep the live count level and hide the volley.
            var before = boss.Bullets().Count + boss.Gone;
            boss.W.Step();
            if (boss.Bullets().Count + boss.Gone > before) volleys.Add(boss.W.World.Clock.GameTime);
        }
        Assert.True(volleys.Count >= 3);
        // The first on the first frame past the rate (lastShotTime starts at 0).
        Assert.InRange(volleys[0], 1f, 1.3f);
        for (var i = 1; i < volleys.Count; i++) Assert.Equal(1.2f, volleys[i] - volleys[i - 1], 3);
    }

    [Fact]
    public void No_ship_no_volley_and_the_rhythm_restarts_from_that_moment()
    {
        var boss = new BossFixture(12, s => { s.fireRate = 0.5f; s.totalBullet = 100; });
        boss.W.ShipRoot.SetActive(false);
        boss.W.Step(40);
        Assert.Empty(boss.Bullets());
        Assert.Equal(0, boss.Shot.countBullet);
        // The time of the last attempt moves on even though nothing was fired or counted, and the
        // rest of this test depends on that.
        var tried = boss.Shot.lastShotTime;
        Assert.True(tried > 0.5f);

        boss.W.ShipRoot.SetActive(true);
        boss.W.Step();
        Assert.Empty(boss.Bullets());   // the last attempt was less than 0.5 s ago
        // The failed attempt was just after 0.5 s, so the next falls just after 1 s and the one
        // after that past 1.5 s. These steps end at about 1.2 s, which leaves room for exactly one
        // bullet.
        boss.W.Step(31);
        Assert.Single(boss.Bullets());
    }

    // ---- the edge cases ---------------------------------------------------------------------

    [Theory]
    [InlineData(8, 0.64f, -0.3f, 1.4f, -7.9f)]   // Ring A first, as at volley 0
    [InlineData(19, 0f, -0.8f, -7.9f, -1.4f)]
    [InlineData(26, 0f, -0.3f, -7.9f, -1.4f)]
    public void A_one_volley_cycle_always_fires_the_first_form(int pattern, float gx, float gy, float dx, float dy)
    {
        // With a total of 1 the count goes back to 0 after each volley, so a pattern that picks
        // its form by the count stays at the first form.
        var boss = new BossFixture(pattern, s => s.totalBullet = 1);
        for (var volley = 0; volley < 3; volley++)
        {
            // Without clearing, Bullets()[0] would still be a bullet of the volley before.
            boss.Clear();
            boss.Shot.Shoot();
            var first = boss.Bullets()[0].GetComponent<BulletEnemy>()!;
            AssertNear(B + new Vector3(gx, gy, 0), first.startPosition, $"volley {volley}");
            AssertNear(B + new Vector3(gx + dx, gy + dy, 0), first.targetPosition, $"volley {volley}");
            Assert.Equal(0, boss.Shot.countBullet);
        }
    }

    [Theory]
    [InlineData(19)]
    [InlineData(26)]
    public void Volleys_past_the_third_are_silent_and_the_pause_comes_after_the_last(int pattern)
    {
        var boss = new BossFixture(pattern, s => s.totalBullet = 5);
        var counts = new List<int>();
        for (var v = 0; v < 5; v++)
        {
            boss.Clear();
            // Asserted before each volley, so that the cycle cannot be reported as ended early,
            // for instance by the silent fourth one.
            Assert.False(boss.Control.spawnedAll);
            boss.Shot.Shoot();
            counts.Add(boss.Bullets().Count);
        }
        Assert.Equal([31, 31, 31, 0, 0], counts);
        Assert.True(boss.Control.spawnedAll);
    }

    /// <summary>
    /// Patterns 13 and 17 add 1 per volley to the base speed of 3. Pattern 27 adds 1 per two
    /// volleys, rounded down: index 3 gives 3 + 1 = 4 and index 4 gives 3 + 2 = 5.
    /// </summary>
    [Theory]
    [InlineData(13, new[] { 3f, 4f, 5f, 6f, 7f })]
    [InlineData(17, new[] { 3f, 4f, 5f, 6f, 7f })]
    [InlineData(27, new[] { 3f, 3f, 4f, 4f, 5f })]
    public void Speeding_fans_gain_speed_volley_by_volley(int pattern, float[] speeds)
    {
        // The total is above the five volleys fired, so the count is not reset halfway through the
        // speeds.
        var boss = new BossFixture(pattern, s => s.totalBullet = 10);
        foreach (var speed in speeds)
        {
            boss.Clear();
            boss.Shot.Shoot();
            Assert.All(boss.Bullets(), b => Assert.Equal(speed, b.GetComponent<BulletEnemy>()!.speed));
        }
    }

    [Fact]
    public void A_drop_from_the_lowest_gun_flies_8_8_units_to_10_5_below_the_boss()
    {
        var boss = new BossFixture(5, s => s.totalBullet = 5);
        boss.Shot.Shoot();
        // The first bullet of pattern 5 comes from the gun at y = -1.7, hence 10.5 - 1.7 = 8.8.
        var drop = boss.Bullets()[0].GetComponent<BulletEnemy>()!;
        Assert.Equal(8.8f, Vector3.Distance(drop.startPosition, drop.targetPosition), 4);
        Assert.Equal(B.Y - 10.5f, drop.targetPosition.Y, 4);
    }

    [Fact]
    public void Pattern_24_aims_a_whole_cycle_at_where_the_ship_was_at_its_first_volley()
    {
        // Two volleys make a cycle: the first stores the ship's position, the second reuses it
        // after the ship has moved, and the third begins a new cycle.
        var boss = new BossFixture(24, s => s.totalBullet = 2);
        boss.Shot.Shoot();
        // Index 2 is the middle gun at (0, -0.3), the last of the three to fire.
        var firstAim = boss.Bullets()[2].GetComponent<BulletEnemy>()!;
        Assert.Equal(P, boss.Shot.playerPosition);
        boss.W.ShipRoot.Position = new Vector3(-2f, -4f, P.Z);
        boss.Clear();
        boss.Shot.Shoot();
        var second = boss.Bullets()[2].GetComponent<BulletEnemy>()!;
        // Both pass through the remembered position halfway.
        AssertNear(P, (firstAim.startPosition + firstAim.targetPosition) / 2f, "first");
        AssertNear(P, (second.startPosition + second.targetPosition) / 2f, "second");

        // The next cycle remembers afresh.
        boss.Clear();
        boss.Shot.Shoot();
        Assert.Equal(new Vector3(-2f, -4f, P.Z), boss.Shot.playerPosition);
    }

    [Fact]
    public void In_endless_mode_bullets_slow_to_two_thirds_once_and_the_time_unit_is_1()
    {
        // Each showing sets the time unit to 1 again, but the speed is cut once: 6 x 2/3 = 4.
        // Cutting it at each of the loop's three showings would leave less than 1.8.
        var boss = new BossFixture(11, s => { s.speedBullet = 6f; s.ConstanTimeWait = 2.5f; }, endless: true);
        for (var i = 0; i < 3; i++)
        {
            boss.Phase.SetActive(false);
            boss.Shot.ConstanTimeWait = 2.5f;
            boss.Phase.SetActive(true);
        }
        Assert.Equal(4f, boss.Shot.speedBullet, 5);
        Assert.Equal(1, boss.Shot.count);
        Assert.Equal(1f, boss.Shot.ConstanTimeWait);
    }

    [Fact]
    public void A_campaign_level_keeps_the_patterns_speed_and_time_unit()
    {
        var boss = new BossFixture(11, s => { s.speedBullet = 6f; s.ConstanTimeWait = 2.5f; });
        boss.Phase.SetActive(false);
        boss.Phase.SetActive(true);
        Assert.Equal(6f, boss.Shot.speedBullet);
        Assert.Equal(2.5f, boss.Shot.ConstanTimeWait);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(-3)]
    public void A_number_outside_1_to_29_fires_nothing_and_never_ends_its_cycle(int pattern)
    {
        // Two seconds at a rate of 0.1 s give the pattern more than a dozen chances to fire. As
        // nothing is counted, the total of 2 is not reached.
        var boss = new BossFixture(pattern, s => { s.fireRate = 0.1f; s.totalBullet = 2; });
        boss.W.Step(120);
        Assert.Empty(boss.Bullets());
        Assert.Equal(0, boss.Shot.countBullet);
        Assert.False(boss.Control.spawnedAll);
    }

    [Fact]
    public void A_bullet_without_a_flight_is_only_turned_by_a_gun_and_named_once_by_the_other_makers()
    {
        // This template has a name but no BulletEnemy, so its copies have no start, end or speed
        // to be given.
        var still = EnemyWorld.Named(BulletName);
        var boss = new BossFixture(11, s => s.totalBullet = 10, bullet: still);
        boss.Shot.Shoot();
        var copies = boss.Bullets();
        Assert.Equal(7, copies.Count);
        AssertFacesFlight(copies[0], Fan7[0], 0);
        boss.W.Step(5);
        Assert.Equal(B + new Vector3(0, -1.7f, 0), copies[0].Position);   // it never moves

        // Calls three further bullet makers directly. The check after them searches the whole log,
        // so together with the volley above they may leave exactly one such line.
        boss.Shot.InstantiateBullet(0, -1.7f);
        boss.Shot.InstantiateBulletRotate(1, -8);
        boss.Shot.InstantiateBulletRotateMAXSPEED(4, 0, 0, 1, -8);
        Assert.Single(boss.W.Log.Lines, l => l.Message.Contains("no straight flight"));
    }

    [Fact]
    public void A_pattern_without_a_stage_still_fires_and_ends_its_cycles_and_says_so_once()
    {
        // A total of 1 ends a cycle with each volley, so the missing stage is met several times
        // within the second, and the warning must still appear once.
        var boss = new BossFixture(11, s => { s.totalBullet = 1; s.fireRate = 0.1f; }, control: false);
        boss.W.Step(60);
        Assert.True(boss.Bullets().Count + boss.Gone >= 7 * 4);
        Assert.Equal(0, boss.Shot.countBullet);
        Assert.Single(boss.W.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no boss stage"));
    }

    // ---- pooling ------------------------------------------------------------------------------

    [Fact]
    public void A_pooled_bullet_taken_again_flies_its_new_line_from_its_new_start()
    {
        // The rate of 100 s keeps timed volleys out. At 30 units a second a flight of 8 units
        // lasts about 0.27 s, or 16 frames, so 40 steps are enough for the copies to return.
        var boss = new BossFixture(11, s => { s.totalBullet = 100; s.fireRate = 100f; s.speedBullet = 30f; },
            bullet: BossBulletTemplates.Dart, pool: true);
        boss.Shot.Shoot();
        boss.W.Step(40);   // the fan reaches its ends (or the field's) and goes back to the pool
        Assert.Empty(boss.W.Live(BossBulletTemplates.Dart.Name));
        Assert.Equal(120, boss.W.Pool.FreeCount(BossBulletTemplates.Dart));

        // Both place and speed change, so leftovers from the first flight show: two frames at the
        // old 30 units a second cover 1 unit, while the check allows 0.05.
        boss.BossObject.Position = new Vector3(-1f, 1f, 0f);
        boss.Shot.speedBullet = 1.5f;
        boss.Shot.Shoot();
        var again = boss.W.Live(BossBulletTemplates.Dart.Name);
        Assert.Equal(7, again.Count);
        boss.W.Step(2);
        foreach (var b in again)
        {
            var start = new Vector3(-1f, 1f - 1.7f, 0f);
            // Two frames at 1.5 units a second from the new gun, not at the old end.
            Assert.InRange(Vector3.Distance(start, b.Position), 0f, 1.5f * 2f / 60f + 1e-4f);
            Assert.True(boss.W.Pool.IsHandedOut(b));
        }
    }

    // ---- the spinner --------------------------------------------------------------------------

    [Theory]
    [InlineData(1f, 60, 100f)]
    [InlineData(0.5f, 60, 50f)]
    [InlineData(0f, 60, 0f)]      // paused: game time stands still, and so does the spinner
    public void The_spinner_turns_counter_clockwise_100_degrees_per_second_of_game_time(float timeScale, int steps, float degrees)
    {
        // Assigned inside the build callback, which the world has run by the time the rotation is
        // read. The start angle of 10 shows that the spinner adds to its rotation and does not
        // overwrite it.
        Engine.Core.Behaviour? spinner = null;
        var w = new EnemyWorld(build: e =>
        {
            var o = e.World.CreateObject("Spinner");
            o.LocalRotation = 10f;
            spinner = o.Add(new Rotate());
        });
        w.World.TimeScale = timeScale;
        w.Step(steps);
        Assert.Equal(10f + degrees, spinner!.Owner.LocalRotation, 2);
    }

    // ---- the gallery --------------------------------------------------------------------------

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(16)]
    [InlineData(20)]
    public void The_gallery_repeats_one_pattern_from_a_boss_that_nothing_can_end(int pattern)
    {
        var world = GameSetup.CreateWorld(new RecordingServices().Services);
        world.Scenes.LoadNow(BossPatternsScene.NameFor(pattern));
        var shot = world.FindObjectOf<BossShot>()!;
        Assert.Equal(pattern, shot.valueStypeGun);
        var cycles = 0;
        var wasShown = true;
        for (var i = 0; i < 60 * 20; i++)
        {
            world.Step();
            var shown = shot.Owner.ActiveInHierarchy;
            // Counts the change from shown to hidden, so a pattern that stays hidden for many
            // frames counts once.
            if (wasShown && !shown) cycles++;
            wasShown = shown;
        }
        // A second hiding needs the pattern to have been shown again in between, which is what
        // proves the repeat.
        Assert.True(cycles >= 2, $"{cycles} cycles");
        Assert.NotNull(world.Find(ObjectNames.PlayerRoot));
        Assert.NotNull(world.FindWithTag(Tags.Boss));
        var manager = GameManagerBehavior.Find(world)!;
        Assert.False(manager.gameOver);
    }

    [Fact]
    public void The_gallery_of_all_patterns_shows_them_in_turn()
    {
        var world = GameSetup.CreateWorld(new RecordingServices().Services);
        world.Scenes.LoadNow(BossPatternsScene.Name);
        var seen = new HashSet<int>();
        for (var i = 0; i < 60 * 40; i++)
        {
            world.Step();
            // The pattern is looked up again on every step, because the one shown changes; a step
            // on which none is found adds nothing.
            if (world.FindObjectOf<BossShot>() is { } s) seen.Add(s.valueStypeGun);
        }
        // Patterns beyond the fifth may turn up within the 40 seconds, so the first five have to
        // be among those seen rather than be the whole set.
        Assert.Superset(new HashSet<int> { 1, 2, 3, 4, 5 }, seen);
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>The copy's up side (turned counter-clockwise by its rotation) points along its flight.</summary>
    private static void AssertFacesFlight(SceneObject bullet, Vector2 direction, int index)
    {
        var a = bullet.Rotation * MathF.PI / 180f;
        // Turning (0, 1) counter-clockwise by a gives (-sin a, cos a): at 180 degrees (0, -1), at
        // -90 degrees (1, 0). Comparing vectors rather than angles lets -90 and 270 count as the
        // same facing.
        var up = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var d = Vector2.Normalize(direction);
        Assert.True(Vector2.Distance(up, d) < 1e-4f, $"bullet {index} faces {up}, flies {d}");
    }

    /// <summary>
    /// A boss at <see cref="B"/> with one pattern on a phase of a boss stage (or of a bare object),
    /// the ship at <see cref="P"/> that nothing can hit, and a bullet template of its own.
    /// </summary>
    internal sealed class BossFixture
    {
        private readonly Template bullet;
        /// <summary>
        /// Holds the bullets met by Bullets() since the last Clear. A bullet that appears and
        /// vanishes between two calls is missed, so tests that count totals have to call it often
        /// enough.
        /// </summary>
        private readonly HashSet<SceneObject> seen = new();

        public BossFixture(int pattern, Action<BossShot>? setup = null, Template? bullet = null, bool control = true, bool endless = false, bool pool = false)
        {
            // Set before the world is built, because NewShot reads this field from inside the
            // build callback.
            this.bullet = bullet ?? EnemyWorld.Named(BulletName, o => o.Add(new BulletEnemy()));
            // The callback works on its parameter w, since W is not assigned until this
            // constructor call returns.
            W = new EnemyWorld(endless, before: s => s.SetInt(SavedState.EndLess, endless ? 1 : 0), build: w =>
            {
                if (pool)
                {
                    w.Pool.StartList.AddRange(BossBulletTemplates.PoolStartList());
                    w.Pool.CreateStartPools();
                }
                w.ShipRoot.Position = P;
                w.Ship.Owner.GetComponent<Collider>()!.Enabled = false;
                BossObject = w.World.CreateObject("Boss");
                BossObject.Tag = Tags.Boss;
                BossObject.Position = B;
                // Stage and phase start inactive, so the components get their references and
                // settings before they are switched on.
                Stage = w.World.CreateObject("Stage", BossObject, active: false);
                Phase = w.World.CreateObject("Phase", Stage, active: false);
                Shot = Phase.Add(NewShot(pattern, setup));
                if (control)
                {
                    // The phase is not activated here: showing and hiding it is left to the
                    // control, through Level.
                    Control = Stage.Add(new BulletBossControl { Level = [Phase] });
                    Stage.SetActive(true);
                }
                else
                {
                    // This control is attached to no object; it just keeps the property non-null.
                    // The Stage handed to the pattern then carries no BulletBossControl, and the
                    // phase has to be switched on by hand.
                    Control = new BulletBossControl();
                    Stage.SetActive(true);
                    Phase.SetActive(true);
                }
            });
            // One frame has passed by the time a test receives the fixture, which matters when
            // counting steps against a rate.
            W.Step();
        }

        private BossShot NewShot(int pattern, Action<BossShot>? setup)
        {
            // BossObject and Stage must exist by now, as their references are copied here. The
            // huge rate keeps timed volleys out, so bullets come from a test's own Shoot calls
            // unless the setup lowers it.
            var shot = new BossShot
            {
                fireRate = 1_000_000f,
                speedBullet = Speed,
                ConstanTimeWait = C,
                totalBullet = 1,
                valueStypeGun = pattern,
                bulletPrefab = bullet,
                bulletBossControl = Stage,
                Boss = BossObject,
            };
            // Runs last, so a test can override any of the defaults above.
            setup?.Invoke(shot);
            return shot;
        }

        /// <summary>A second pattern on its own object beside the first, firing the same bullet.</summary>
        public BossShot AddPattern(int pattern, Action<BossShot> setup)
        {
            // This object is not in the control's Level, so the stage does not show or hide it; it
            // follows the first pattern only through their common parent.
            var o = W.World.CreateObject("Phase2", Stage, active: false);
            var shot = o.Add(NewShot(pattern, setup));
            o.SetActive(true);
            return shot;
        }

        public EnemyWorld W { get; }
        public SceneObject BossObject { get; private set; } = null!;
        public SceneObject Stage { get; private set; } = null!;
        public SceneObject Phase { get; private set; } = null!;
        public BossShot Shot { get; private set; } = null!;
        public BulletBossControl Control { get; private set; } = null!;

        /// <summary>Bullets fired so far that are no longer flying.</summary>
        public int Gone { get; private set; }

        /// <summary>The live bullets, in firing order (the pool puts new copies last among the top-level objects).</summary>
        public List<SceneObject> Bullets()
        {
            var live = W.Live(bullet.Name);
            foreach (var b in live) seen.Add(b);
            Gone = seen.Count - live.Count;
            return live;
        }

        /// <summary>Removes the bullets fired so far.</summary>
        public void Clear()
        {
            foreach (var b in W.Live(bullet.Name)) W.World.Destroy(b);
            // Steps a frame so that the destroyed copies are out of the world before the next
            // volley is counted. Game time moves on by that frame.
            W.World.Step();
            seen.Clear();
            Gone = 0;
        }
    }
}

/// <summary>Boss fire counted for allocations, alone (see <see cref="AllocationCountCollection"/>).</summary>
[Collection(AllocationCountCollection.Name)]
public sealed class BossShotAllocationTests
{
    [Fact]
    public void Firing_circles_and_sweeps_allocates_nothing_per_step_after_warm_up()
    {
        // Measured against the same world with a boss that fires nothing, so that whatever the
        // rest of the level allocates (its clock labels, say) counts on both sides.
        static long Allocated(int circle, int sweep)
        {
            // Pattern 0 fires nothing but builds the same boss, pool and phases, which makes it
            // the baseline. The total of a million keeps cycles from ending during the run.
            var boss = new BossShotTests.BossFixture(circle, s => { s.totalBullet = 1_000_000; s.fireRate = 0.25f; }, bullet: BossBulletTemplates.Dart, pool: true, control: false);
            var second = boss.AddPattern(sweep, s => { s.totalBullet = 1_000_000; s.fireRate = 0.3f; });
            // Long enough for the two rhythms to meet at their busiest (the pool grows to that once).
            boss.W.Step(1800);
            // Guards against an empty measurement: if the sweep had stopped, a match with the idle
            // world would prove nothing.
            if (sweep == 4) Assert.True(second.SweepsRunning > 0);
            // The world's own steps: the fixture's log check would count its own enumerator.
            using var quiet = NoCollections.Begin();
            // The counter covers this thread alone, so allocations on other threads do not blur
            // the difference.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 600; i++) boss.W.World.Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var idle = Allocated(0, 0);
        // Asks for equality without a tolerance: a single object allocated by a volley or a sweep
        // step during the 600 frames makes the two totals differ.
        Assert.Equal(idle, Allocated(16, 4));
    }
}
