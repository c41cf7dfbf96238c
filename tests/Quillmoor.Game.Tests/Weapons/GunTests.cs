/*
 * Checks the four gun styles: which bullets a volley places at each gun level, when the timer lets
 * a gun fire, and which sound a gun plays when shown. GunRig builds an arena and four recorded
 * bullet templates, and the bullets made from them collect in Built in the order they were placed.
 * A test sets the ship's valuegun, then calls Shoot itself or steps the arena so that the gun's
 * own timer does it. Placed turns the real bullets into strings, while Volley and Expect build the
 * expected strings through the same Describe, so a test compares two lists, order included.
 */
using System.Globalization;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Tests.Weapons;

public sealed class GunTests
{
    /// <summary>
    /// Height above the ship at which a bullet starts unless a table entry gives another one.
    /// </summary>
    private const float Fv = 0.55f;

    // ---- fixture -----------------------------------------------------------------------------

    private sealed class GunRig
    {
        public readonly Arena Arena = new();
        /// <summary>
        /// Order matters here: tests compare it with the order of the tables, and Built[^1] is
        /// taken as the bullet placed last.
        /// </summary>
        public readonly List<SceneObject> Built = new();
        public readonly Template[] Templates;

        public GunRig()
        {
            Templates = new Template[4];
            // Placed reads the template number back from the last character of the object's name,
            // so the index has to stay a single digit.
            for (var i = 0; i < 4; i++) Templates[i] = Arena.Recorded<BulletBehavior>("Bullet" + i, Built);
        }

        /// <summary>A gun object of the style aimed by the ship body, like the ship's pods.</summary>
        public Component Gun(int style, float fireRate = 0.2f, bool active = true)
        {
            // With active false the gun component is added while its object is hidden, which
            // leaves the first showing to the test.
            var o = Arena.World.CreateObject("Gun" + style, active: active);
            var body = Arena.Body;
            var t = Templates;
            // Styles 1 and 2 take a single prefab, styles 3 and 4 an array of four from which the
            // level picks. A style other than 1, 2 or 3 ends up as style 4.
            return style switch
            {
                1 => o.Add(new GunShotStype1 { Player = body, bulletPrefab = t[0], fireRate = fireRate }),
                2 => o.Add(new GunShotStype2 { Player = body, bulletPrefab = t[0], fireRate = fireRate }),
                3 => o.Add(new GunShotStype3 { Player = body, bulletPrefab = [t[0], t[1], t[2], t[3]], fireRate = fireRate }),
                _ => o.Add(new GunShotStype4 { Player = body, bulletPrefab = [t[0], t[1], t[2], t[3]], fireRate = fireRate }),
            };
        }

        /// <summary>Each bullet placed so far: template, start, target and turn, relative to the ship.</summary>
        public List<string> Placed()
        {
            var list = new List<string>();
            foreach (var o in Built)
            {
                var b = o.GetComponent<BulletBehavior>()!;
                Assert.Equal(b.startPosition, o.Position); // made where its flight starts
                // The digit character minus '0' gives the template number, so "Bullet2" becomes 2.
                // X and Y are made relative to the ship, but both z values are passed as they are,
                // because bullets are expected at world z 0 wherever the ship is.
                list.Add(Describe(o.Name[^1] - '0', b.startPosition - Arena.ShipAt, b.targetPosition - Arena.ShipAt, o.Rotation,
                    b.startPosition.Z, b.targetPosition.Z));
            }
            return list;
        }
    }

    /// <summary>
    /// Picks the Shoot of the concrete class, as callers here hold the gun only as a Component. A
    /// component of another type falls through without firing, and the test would then see an empty
    /// volley.
    /// </summary>
    private static void Shoot(Component gun)
    {
        switch (gun)
        {
            case GunShotStype1 g: g.Shoot(); break;
            case GunShotStype2 g: g.Shoot(); break;
            case GunShotStype3 g: g.Shoot(); break;
            case GunShotStype4 g: g.Shoot(); break;
        }
    }

    /// <summary>
    /// Rounding a tiny negative such as -0.0001 gives negative zero, which would print as "-0.000"
    /// and differ from "0.000"; adding 0.0 turns it into plain zero. The invariant culture keeps
    /// the decimal point the same on every machine.
    /// </summary>
    private static string N(double v) => (Math.Round(v, 3) + 0.0).ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Both the real and the expected bullet pass through here, so float noise disappears on both
    /// sides in the same way. The turn is cut to two decimals before N prints three, which makes
    /// angles the coarser comparison.
    /// </summary>
    private static string Describe(int template, Vector3 s, Vector3 t, double turn, float sz, float tz) =>
        $"#{template} S({N(s.X)}, {N(s.Y)}) T({N(t.X)}, {N(t.Y)}) z({N(sz)}, {N(tz)}) turn {N(Math.Round(turn, 2))}";

    /// <summary>
    /// One expected bullet: start and target offsets from the ship, the target always 10.5 above
    /// it, both at z 0 whatever the ship's z, and the turn of an angled bullet towards its target.
    /// </summary>
    private static string Expect(int template, double sx, double sy, double tx, bool angled)
    {
        // Atan2 measures from the x axis while a turn of 0 points straight up, hence the 90 taken
        // off. For a start at (0, 0.65) and a target x of 1.1 this is atan2(9.85, 1.1) = 83.63
        // degrees, so the turn is -6.37: leaning right is negative.
        var turn = angled ? Math.Atan2(10.5 - sy, tx - sx) * 180.0 / Math.PI - 90.0 : 0.0;
        var s = new Vector3((float)sx, (float)sy, 0f);
        var t = new Vector3((float)tx, 10.5f, 0f);
        return Describe(template, s, t, turn, 0f, 0f);
    }

    /// <summary>
    /// Reads a volley written as "x c" for a straight bullet with offset c and "s a>b" for an angled
    /// one starting at offset a and aimed at offset b, each optionally "@y" for its height
    /// (default 0.55), and resolves it with a style's start and target rule.
    /// </summary>
    private static List<string> Volley(string written, Func<bool, double, double, double, (double Sx, double Sy, double Tx)> rule)
    {
        var list = new List<string>();
        foreach (var token in written.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only a leading 's' makes the bullet angled; another first character is dropped and
            // the bullet is read as straight.
            var angled = token[0] == 's';
            var body = token[1..];
            var y = (double)Fv;
            var at = body.IndexOf('@');
            if (at >= 0)
            {
                // The height is cut off before the offsets are parsed, since "0@.6" is not a
                // number. For "x0@.6" this leaves y = 0.6 and the body "0".
                y = double.Parse(body[(at + 1)..], CultureInfo.InvariantCulture);
                body = body[..at];
            }
            double a, b;
            if (angled)
            {
                // For "s.086>2.486" this gives a start offset of 0.086 and an aim of 2.486. An
                // angled entry without '>' fails on the second part.
                var parts = body.Split('>');
                a = double.Parse(parts[0], CultureInfo.InvariantCulture);
                b = double.Parse(parts[1], CultureInfo.InvariantCulture);
            }
            else a = b = double.Parse(body, CultureInfo.InvariantCulture);
            var (sx, sy, tx) = rule(angled, a, b, y);
            // Template 0 is fixed because the styles whose tables are read here, 1 and 2, have a
            // single prefab.
            list.Add(Expect(0, sx, sy, tx, angled));
        }
        return list;
    }

    // Style 1 lifts every start by 0.1; style 2 starts where it says.
    private static (double, double, double) Style1Rule(bool angled, double a, double b, double y) => (a, y + 0.1, b);
    /// <summary>
    /// Neither rule looks at the angled flag; it is in the signature to fit the delegate Volley
    /// takes. An entry "x0@.6" starts at 0.7 under the first rule and at 0.6 under this one.
    /// </summary>
    private static (double, double, double) Style2Rule(bool angled, double a, double b, double y) => (a, y, b);

    // ---- volley tables -------------------------------------------------------------------------

    [Theory]
    [InlineData(1, 1, "x0")]
    [InlineData(2, 2, "x.08 x-.08")]
    [InlineData(3, 3, "x.15 x-.15 x0")]
    [InlineData(4, 3, "s0>1.1 s0>-1.1 x0")]
    [InlineData(5, 4, "s0>1.8 s0>-1.8 s0>.6 s0>-.6")]
    [InlineData(6, 5, "s0>2.4 s0>-2.4 s0>1.2 s0>-1.2 x0@.6")]
    [InlineData(7, 6, "s0>2.4 s0>-2.4 s0>1.2 s0>-1.2 x.1 x-.1")]
    [InlineData(8, 7, "s0>2.4 s0>-2.4 s0>1.2 s0>-1.2 x.15 x-.15 x0")]
    [InlineData(9, 8, "s0>2.4 s0>-2.4 s.083>1.283 s-.083>1.117 s-.083>-1.283 s.083>-1.117 x.08 x-.08")]
    [InlineData(10, 10, "s.086>2.486 s-.086>2.314 s-.086>-2.486 s.086>-2.314 " +
                        "s.083>1.283 s-.083>1.117 s-.083>-1.283 s.083>-1.117 x.08 x-.08")]
    [InlineData(11, 12, "s.086>3.086 s-.086>2.914 s-.086>-3.086 s.086>-2.914 " +
                        "s.082>1.882 s-.082>1.718 s-.082>-1.882 s.082>-1.718 " +
                        "s.08>.68 s-.08>.52 s-.08>-.68 s.08>-.52")]
    [InlineData(12, 14, "s.089>3.689 s-.089>3.511 s-.089>-3.689 s.089>-3.511 " +
                        "s.086>2.486 s-.086>2.314 s-.086>-2.486 s.086>-2.314 " +
                        "s.083>1.283 s-.083>1.117 s-.083>-1.283 s.083>-1.117 x.08 x-.08")]
    public void Style_1_volley_at_each_level(int level, int bullets, string written)
    {
        var rig = new GunRig();
        var gun = (GunShotStype1)rig.Gun(1);
        // The level has to be set before Shoot, which reads it when it builds the volley.
        rig.Arena.Ship.valuegun = level;
        gun.Shoot();
        // Pairs such as "s.083>1.283 s-.083>1.117" are two parallel bullets: both cover 1.2
        // sideways (1.283 - 0.083 and 1.117 + 0.083) over a height of 9.85, so both turn by -6.95
        // degrees.
        var expected = Volley(written, Style1Rule);
        // Guards the table itself: a token lost or added in the written volley shows up here and
        // not as a puzzling list difference.
        Assert.Equal(bullets, expected.Count);
        Assert.Equal(expected, rig.Placed());
        // The gun keeps the start and target of the bullet placed last.
        var last = rig.Built[^1].GetComponent<BulletBehavior>()!;
        Assert.Equal((last.startPosition, last.targetPosition), (gun.startPosition, gun.endPosition));
    }

    /// <summary>
    /// The pattern stops growing at level 5 with five bullets; from level 6 on only the fire rate
    /// changes, falling from 0.1 to 0.045 at level 12.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f, "x0")]
    [InlineData(2, 0.1f, "x.1 x-.1")]
    [InlineData(3, 0.1f, "x.2@.45 x-.2@.45 x0")]
    [InlineData(4, 0.1f, "x.24@.45 x-.24@.45 x.08 x-.08")]
    [InlineData(5, 0.1f, "x.24@.4 x-.24@.4 x.12@.47 x-.12@.47 x0")]
    [InlineData(6, 0.091f, "x.24@.4 x-.24@.4 x.12@.47 x-.12@.47 x0")]
    [InlineData(7, 0.083f, "x.24@.4 x-.24@.4 x.12@.47 x-.12@.47 x0")]
    [InlineData(8, 0.075f, "x.24@.4 x-.24@.4 x.12@.47 x-.12@.47 x0")]
    [InlineData(9, 0.067f, "x.24@.4 x-.24@.4 x.12@.47 x-.12@.47 x0")]
    [InlineData(10, 0.059f, "x.24@.4 x-.24@.4 x.12@.47 x-.12@.47 x0")]
    [InlineData(11, 0.051f, "x.24@.4 x-.24@.4 x.12@.47 x-.12@.47 x0")]
    [InlineData(12, 0.045f, "x.24@.4 x-.24@.4 x.12@.47 x-.12@.47 x0")]
    public void Style_2_volley_and_fire_rate_at_each_level(int level, float fireRate, string written)
    {
        var rig = new GunRig();
        // The gun starts at 0.5, a rate found in no row, so the final check passes only if the
        // volley itself has set the rate.
        var gun = (GunShotStype2)rig.Gun(2, fireRate: 0.5f);
        rig.Arena.Ship.valuegun = level;
        gun.Shoot();
        Assert.Equal(Volley(written, Style2Rule), rig.Placed());
        Assert.Equal(fireRate, gun.fireRate);
    }

    /// <summary>
    /// The side pair comes before the centre bullet in the expected order. Levels 1 and 2 have a
    /// centre bullet alone, which the -1 marks.
    /// </summary>
    [Theory]
    // level, template of the side pair (-1: none), template of the centre bullet
    [InlineData(1, -1, 0)]
    [InlineData(2, -1, 1)]
    [InlineData(3, 0, 0)]
    [InlineData(4, 0, 1)]
    [InlineData(5, 0, 2)]
    [InlineData(6, 1, 1)]
    [InlineData(7, 1, 2)]
    [InlineData(8, 1, 3)]
    [InlineData(9, 2, 2)]
    [InlineData(10, 2, 3)]
    [InlineData(11, 3, 2)]
    [InlineData(12, 3, 3)]
    public void Styles_3_and_4_volleys_at_each_level(int level, int side, int centre)
    {
        foreach (var style in new[] { 3, 4 })
        {
            // A fresh rig for each style keeps the bullets of style 3 out of the list compared for
            // style 4.
            var rig = new GunRig();
            var gun = rig.Gun(style);
            rig.Arena.Ship.valuegun = level;
            Shoot(gun);
            var expected = new List<string>();
            if (side >= 0)
            {
                // Style 3 spreads its sides towards ±1.2; style 4's fly straight up from ±0.27.
                var aim = style == 3 ? 1.2 : 0.27;
                // The angled flag holds for both styles. Style 3 covers 0.93 sideways over 9.95
                // upwards and turns by -5.34 degrees; for style 4 start and aim coincide, so
                // atan2(9.95, 0) is 90 and the turn comes out as 0.
                expected.Add(Expect(side, 0.27, Fv, aim, angled: true));
                expected.Add(Expect(side, -0.27, Fv, -aim, angled: true));
            }
            expected.Add(Expect(centre, 0, Fv, 0, angled: false));
            Assert.Equal(expected, rig.Placed());
        }
    }

    /// <summary>
    /// Both guns fire into the same rig, so Built[0] belongs to style 1 and Built[1] to style 4.
    /// The first argument is the aim and the third the start, both as sideways offsets from the
    /// ship.
    /// </summary>
    [Fact]
    public void Angled_bullets_lean_towards_their_target()
    {
        var rig = new GunRig();
        ((GunShotStype1)rig.Gun(1)).InstantiateBulletRotate(1.1f, Fv, 0f);
        Assert.Equal(-6.37, rig.Built[0].Rotation, 2); // atan2(9.85, 1.1) in degrees, less 90
        ((GunShotStype4)rig.Gun(4)).InstantiateBulletRotate(1.2f, Fv, 0.27f, rig.Templates[0]);
        // The call passes 1.2 against a start of 0.27, yet a style 4 bullet has to stay upright
        // whatever aim it is given.
        Assert.Equal(0f, rig.Built[1].Rotation);
    }

    /// <summary>
    /// Tries the levels just below and just above the valid range. Style 2 also sets its fire rate
    /// when it shoots, so the untouched 0.5 shows that such a level leaves the timer alone as well.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    public void A_gun_level_outside_1_to_12_places_nothing(int level)
    {
        var rig = new GunRig();
        var gun = (GunShotStype2)rig.Gun(2, fireRate: 0.5f);
        rig.Arena.Ship.valuegun = level;
        gun.Shoot();
        Assert.Empty(rig.Built);
        Assert.Equal(0.5f, gun.fireRate);
    }

    // ---- timer ---------------------------------------------------------------------------------

    /// <summary>The game time the clock will read after <paramref name="steps"/> more steps.</summary>
    private static float TimeAfter(World world, int steps)
    {
        var t = world.Clock.GameTimeExact;
        // Adds one step at a time, because a single multiplication could round differently in the
        // last digit, and the timer test depends on exact equality with the clock.
        for (var i = 0; i < steps; i++) t += Clock.StepSeconds;
        return (float)t;
    }

    /// <summary>
    /// Sets the fire rate to the time the clock shows after two steps. At that step the elapsed
    /// time equals the rate and nothing may fire; the third step is the first one past it.
    /// </summary>
    [Fact]
    public void The_timer_fires_only_when_strictly_more_than_the_fire_rate_has_passed()
    {
        var rig = new GunRig();
        var world = rig.Arena.World;
        // The first volley waits for the scene's rate, counted from game time 0.
        var gun = (GunShotStype1)rig.Gun(1, fireRate: TimeAfter(world, 2));
        rig.Arena.Step(2);
        Assert.Empty(rig.Built); // exactly the fire rate has passed: not yet
        rig.Arena.Step();
        Assert.Single(rig.Built);
        Assert.Equal(world.Clock.GameTime, gun.lastShotTime);

        // A level change shows in the very next volley.
        gun.fireRate = 0f;
        // With the rate at 0 the next step is already late enough to fire. Level 3 places three
        // bullets, which with the one from before makes four.
        rig.Arena.Ship.valuegun = 3;
        rig.Arena.Step();
        Assert.Equal(4, rig.Built.Count);
    }

    [Fact]
    public void A_paused_or_ended_level_fires_nothing_and_firing_resumes_after()
    {
        var rig = new GunRig();
        var arena = rig.Arena;
        // Shoot is not called in this test: the volleys come from the gun's own timer as the arena
        // advances.
        rig.Gun(1, fireRate: 0.05f);
        arena.Advance(0.5f);
        Assert.NotEmpty(rig.Built);

        var before = rig.Built.Count;
        arena.World.TimeScale = 0f;
        // The steps still run, but at a time scale of 0 game time stands still, so the wait since
        // the last shot does not grow.
        arena.Step(60);
        Assert.Equal(before, rig.Built.Count);
        arena.World.TimeScale = 1f;
        arena.Advance(0.2f);
        Assert.True(rig.Built.Count > before);

        // The count is taken again because the gun has fired since the pause ended.
        before = rig.Built.Count;
        arena.Manager.gameOver = true;
        // Game time does run here, for twenty times the fire rate, so it is the ended level alone
        // that holds the gun back.
        arena.Advance(1f);
        Assert.Equal(before, rig.Built.Count);
        arena.Manager.gameOver = false;
        arena.Advance(0.2f);
        Assert.True(rig.Built.Count > before);
    }

    [Fact]
    public void Style_2_waits_for_the_scene_rate_once_then_for_its_own()
    {
        var rig = new GunRig();
        var arena = rig.Arena;
        var gun = (GunShotStype2)rig.Gun(2, fireRate: 0.3f);
        var volleys = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            var count = rig.Built.Count;
            arena.Step();
            // A step in which the count grew is a volley, and its game time is noted. The 40 steps
            // have to hold at least two volleys for the checks below.
            if (rig.Built.Count > count) volleys.Add(arena.World.Clock.GameTime);
        }
        // A volley falls on the first frame past the wait, so it may come up to one step late.
        Assert.InRange(volleys[0], 0.3f, 0.3f + Clock.StepSeconds);
        // The first volley has replaced 0.3 by the gun's own 0.1. The 1.01 leaves room for the
        // rounding of two float times subtracted from each other.
        Assert.InRange(volleys[1] - volleys[0], 0.1f, 0.1f + Clock.StepSeconds * 1.01f);

        // At level 12 the wait is shorter than a frame three times as long: one volley every frame.
        arena.Ship.valuegun = 12;
        arena.World.TimeScale = 3f;
        // The gun is still waiting on its former rate when the level changes; these steps let it
        // fire once and take over 0.045 before frames are counted.
        arena.Step(3);
        for (var i = 0; i < 5; i++)
        {
            var count = rig.Built.Count;
            arena.Step();
            Assert.Equal(count + 5, rig.Built.Count);
        }
        Assert.Equal(0.045f, gun.fireRate);
    }

    [Theory]
    [InlineData(1, "effect8")]
    [InlineData(2, "effect9")]
    [InlineData(3, "effect10")]
    [InlineData(4, "effect13")]
    public void Showing_a_gun_plays_its_style_sound_each_time(int style, string clip)
    {
        var rig = new GunRig();
        var gun = rig.Gun(style, active: false);
        // Marked after the hidden gun is made, so only sounds from the two showings are compared.
        // The exact list also shows that hiding the gun is silent.
        var mark = rig.Arena.SoundMark;
        gun.Owner.SetActive(true);
        gun.Owner.SetActive(false);
        gun.Owner.SetActive(true);
        Assert.Equal([clip, clip], rig.Arena.SoundsFrom(mark));
    }
}
