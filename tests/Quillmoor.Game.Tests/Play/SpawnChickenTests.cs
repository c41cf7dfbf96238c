/*
 * Checks how a wave's chickens come into play: SpawnChicken makes them from templates over time,
 * and UnhideChickenMain reveals ones already placed. For the first, SpawnField builds a small
 * scene whose wave object starts hidden; a test steps once, shows the wave and advances the clock,
 * because showing it is what starts the spawner. The results are read from the times the template
 * recorded, from the chickens under the formation, and from the level manager and groups. The
 * reveal tests build their own scenes and share only the game's world setup.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;

namespace Quillmoor.Game.Tests.Play;

/// <summary>
/// One hidden wave object with a spawner inside (optionally under a middle object), the formation
/// off the origin so that "keeps its world position" shows, and a chicken template that records
/// when each copy was made and carries its own path, hit points and loop flag.
/// </summary>
internal sealed class SpawnField
{
    public static readonly Vector3 OwnPosition = new(1.5f, 7f, 0f);

    /// <summary>
    /// Game time at which the template built each copy. Entries are only added, so the list also
    /// counts the copies made so far.
    /// </summary>
    public readonly List<float> BuiltAt = new();
    /// <summary>
    /// The template's own path. It is handed to the chickens as this same list and filled when the
    /// scene is built, so a test can tell by identity whether a chicken kept it.
    /// </summary>
    public readonly List<SceneObject?> TemplatePath = new();

    /// <summary>
    /// Builds the world and loads the scene at once, leaving the wave hidden. The template's hit
    /// points and loop flag can be set apart from the spawner's, to see which of the two wins. The
    /// two group flags put a ChickenControl on the wave, on the middle object, or on both.
    /// </summary>
    public SpawnField(int chickens, int templateHeath = 0, bool templateLoop = false, Action<SpawnChicken>? setUp = null,
        bool groupOnWave = false, bool groupInMiddle = false)
    {
        World = GameSetup.CreateWorld(new RecordingServices(Log).Services);
        Chicken = new Template("recorded_chicken", w =>
        {
            BuiltAt.Add(w.Clock.GameTime);
            var o = w.CreateObject("Chicken");
            o.Tag = Tags.Enemy;
            o.LocalPosition = OwnPosition;
            o.Add(new MoveEnemy { Heath = templateHeath, loop = templateLoop, waypoints = TemplatePath, speed = 1f });
            return o;
        }) { Position = OwnPosition };
        // Registering only stores this builder; LoadNow below runs it. The properties it assigns
        // are therefore filled by the time the constructor returns, which is why they can be
        // declared non-null.
        World.Scenes.Register("Spawn", w =>
        {
            w.CreateObject(ObjectNames.ObjectPool).Add(new ObjectPool());
            // The manager is disabled and serves here to receive the spawnedAll flag.
            Manager = w.CreateObject(ObjectNames.LevelManager).Add(new LevelManager { Enabled = false });
            House = w.CreateObject(ObjectNames.ChickenHouse);
            // A chicken that took (1.5, 7) as its place relative to the formation would stand at
            // (1.9, 8) in the world, so this offset makes the two readings differ.
            House.LocalPosition = new Vector3(0.4f, 1f, 0f);
            var start = w.CreateObject("ChickenStartHunt");
            Wave = w.CreateObject("Wave", active: false);
            // The two groups carry different HeSovy values, 0.3 here and 0.7 on the middle object,
            // so a chicken's value tells which group registered it.
            if (groupOnWave) OuterGroup = Wave.Add(new ChickenControl { ChickenHouse = House, ChickenStartHunt = start, HeSovy = 0.3f });
            var middle = w.CreateObject("Middle", Wave);
            if (groupInMiddle) InnerGroup = middle.Add(new ChickenControl { ChickenHouse = House, ChickenStartHunt = start, HeSovy = 0.7f });
            var spawnerObject = w.CreateObject("Spawner", middle);
            for (var i = 0; i < 3; i++) TemplatePath.Add(Point(w, "T" + i, new Vector3(-2f, 4f - i, 0f)));
            // All the entries are the same template, and numberWave is all zeros, which leaves
            // each chicken on the template's path unless setUp changes it. The template's speed is
            // 1 and the spawner's 2.5, so the source of a chicken's speed can be seen.
            Spawner = new SpawnChicken
            {
                waves = new Quillmoor.Game.Play.Wave { enemyPrefab = Enumerable.Repeat(Chicken, chickens).ToArray(), numberWave = new int[chickens] },
                timeBeginWaves = 0.5f,
                timeSpawn = 0.4f,
                speedChicken = 2.5f,
                HeathChicken = 3,
                ChickenHouse = House,
            };
            // Fills the seven shared paths with two points each, with x equal to the path's
            // number, so that no two paths are alike.
            for (var n = 1; n <= 7; n++)
            {
                var path = Spawner.Path(n)!;
                path.Add(Point(w, $"S{n}a", new Vector3(n, 5f, 0f)));
                path.Add(Point(w, $"S{n}b", new Vector3(n, 2f, 0f)));
            }
            // Runs after the defaults and before the spawner joins its object, so a test's changes
            // are in place before the spawner can run.
            setUp?.Invoke(Spawner);
            spawnerObject.Add(Spawner);
        });
        World.Scenes.LoadNow("Spawn");
    }

    private static SceneObject Point(World w, string name, Vector3 at)
    {
        var o = w.CreateObject(name);
        o.LocalPosition = at;
        return o;
    }

    public World World { get; }
    public MemoryLog Log { get; } = new();
    public Template Chicken { get; }
    public LevelManager Manager { get; private set; } = null!;
    public SceneObject House { get; private set; } = null!;
    public SceneObject Wave { get; private set; } = null!;
    public SpawnChicken Spawner { get; private set; } = null!;
    public ChickenControl? OuterGroup { get; private set; }
    public ChickenControl? InnerGroup { get; private set; }

    /// <summary>The spawned chickens, in spawn order.</summary>
    public List<MoveEnemy> Spawned()
    {
        var list = new List<MoveEnemy>();
        // The order of the formation's children stands for the spawn order, and children without a
        // MoveEnemy are passed over.
        for (var i = 0; i < House.ChildCount; i++)
            if (House.GetChild(i).GetComponent<MoveEnemy>() is { } m) list.Add(m);
        return list;
    }

    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++) World.Step();
    }

    /// <summary>
    /// Rounds up to whole steps, so at least the asked time passes, give or take the small
    /// allowance. The allowance keeps float error from adding a step: a quotient of 30.0001 gives
    /// 30 steps, not 31.
    /// </summary>
    public void Advance(float seconds) => Step((int)MathF.Ceiling(seconds / Clock.StepSeconds - 1e-3f));
}

public sealed class SpawnChickenTests
{
    [Fact]
    public void Five_chickens_leave_at_half_a_second_then_every_0_4_s_each_wait_at_most_a_frame_late()
    {
        var f = new SpawnField(5);
        f.Step();
        var shownAt = f.World.Clock.GameTime;
        f.Wave.SetActive(true);
        f.Advance(3f);

        float[] planned = [0.5f, 0.9f, 1.3f, 1.7f, 2.1f];
        Assert.Equal(5, f.BuiltAt.Count);
        for (var k = 0; k < 5; k++)
        {
            // A wait can end only on a frame, and the next one starts from there, so lateness may
            // add up: one step for the first chicken, up to five for the fifth. The 1e-4 on both
            // sides is for rounding.
            var late = f.BuiltAt[k] - shownAt - planned[k];
            Assert.InRange(late, -1e-4f, (k + 1) * Clock.StepSeconds + 1e-4f);
        }
    }

    /// <summary>
    /// Zero hit points on the template means it has none of its own. Any other number stands, even
    /// when lower than the spawner's, as 1 against 9 shows.
    /// </summary>
    [Theory]
    // template's hit points, the spawner's; the chicken's
    [InlineData(0, 3, 3)]
    [InlineData(5, 3, 5)]
    [InlineData(1, 9, 1)]
    public void The_spawners_hit_points_fill_in_only_a_template_that_has_none(int templateHeath, int heathChicken, int expected)
    {
        var f = new SpawnField(1, templateHeath, setUp: s => s.HeathChicken = heathChicken);
        f.Step();
        f.Wave.SetActive(true);
        // 0.6 seconds is past the first chicken's half second, so the only one in the list has
        // been made.
        f.Advance(0.6f);
        Assert.Equal(expected, Assert.Single(f.Spawned()).Heath);
    }

    /// <summary>
    /// A flag ends up true if either the template or the spawner sets it. The third row shows that
    /// a spawner's false does not clear the template's loop.
    /// </summary>
    [Theory]
    // the spawner's loop and huntAlone, the template's loop; the chicken's loop and huntAlone
    [InlineData(false, false, false, false, false)]
    [InlineData(true, true, false, true, true)]
    [InlineData(false, false, true, true, false)]
    public void Every_chicken_gets_the_wave_speed_and_the_spawner_only_raises_loop_and_hunt_alone(
        bool loop, bool huntAlone, bool templateLoop, bool loops, bool hunts)
    {
        var f = new SpawnField(1, templateLoop: templateLoop, setUp: s => { s.loop = loop; s.huntAlone = huntAlone; });
        f.Step();
        f.Wave.SetActive(true);
        f.Advance(0.6f);
        var chicken = Assert.Single(f.Spawned());
        Assert.Equal((2.5f, loops, hunts), (chicken.speed, chicken.loop, chicken.huntAlone));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(-1)]
    public void Path_numbers_1_to_7_pick_the_spawners_shared_path_and_others_keep_the_templates(int number)
    {
        var f = new SpawnField(1, setUp: s => s.waves.numberWave[0] = number);
        f.Step();
        f.Wave.SetActive(true);
        f.Advance(0.6f);
        var chicken = Assert.Single(f.Spawned());
        // Assert.Same compares the list itself and not its points, so chickens on one path must
        // share one list. 0, 8 and -1 lie just outside the range or below it and fall back to the
        // template's path.
        Assert.Same(number is >= 1 and <= 7 ? f.Spawner.Path(number) : f.TemplatePath, chicken.waypoints);
    }

    [Fact]
    public void A_chicken_appears_at_its_templates_own_position_under_the_formation()
    {
        var f = new SpawnField(1);
        f.Step();
        f.Wave.SetActive(true);
        // Stop on the step that made it, before its first frame takes it to its path.
        for (var i = 0; i < 120 && f.BuiltAt.Count == 0; i++) f.Step();
        var chicken = Assert.Single(f.Spawned()).Owner;
        Assert.Same(f.House, chicken.Parent);
        Assert.Equal(SpawnField.OwnPosition, chicken.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_closing_spawner_marks_its_last_chicken_tells_the_level_and_registers_the_nearest_group(bool closing)
    {
        var f = new SpawnField(3, setUp: s => s.lastSpawnChicken = closing, groupOnWave: true, groupInMiddle: true);
        f.Step();
        f.Wave.SetActive(true);
        // The chickens are due at 0.5, 0.9 and 1.3 seconds. At 1.2 two are out and the level must
        // not yet be told; 0.2 later the third has come.
        f.Advance(1.2f);
        Assert.False(f.Manager.spawnedAll);
        Assert.Equal(2, f.Spawned().Count);
        f.Advance(0.2f);

        var chickens = f.Spawned();
        Assert.Equal(3, chickens.Count);
        Assert.Equal([false, false, closing], chickens.Select(c => c.lastSpawnChicken));
        Assert.Equal(closing, f.Manager.spawnedAll);
        // Registered by the group on the spawner's parent, not by the one above it.
        Assert.Equal(closing ? 3 : 0, f.InnerGroup!.chicken.Count(c => c != null));
        Assert.All(f.OuterGroup!.chicken, Assert.Null);
        // Only the closing spawner registers its chickens, so without it the group stays empty and
        // HeSovy keeps its 0.
        Assert.Equal(closing ? 0.7f : 0f, chickens[0].HeSovy);
    }

    [Fact]
    public void Showing_the_wave_again_starts_the_spawner_over()
    {
        var f = new SpawnField(2);
        f.Step();
        f.Wave.SetActive(true);
        f.Advance(0.7f);
        Assert.Single(f.BuiltAt);
        f.Wave.SetActive(false);
        f.Advance(1f);
        Assert.Single(f.BuiltAt);
        f.Wave.SetActive(true);
        f.Advance(1f);
        // One chicken came before the wave was hidden. Shown again, the spawner waits its half
        // second and makes both, at 0.5 and 0.9, which gives three. Carrying on where it stopped
        // would have given two.
        Assert.Equal(3, f.BuiltAt.Count);
    }
}

public sealed class UnhideChickenMainTests
{
    [Fact]
    public void Placed_chickens_are_revealed_one_every_twentieth_of_a_second()
    {
        var world = GameSetup.CreateWorld(new RecordingServices().Services);
        var hidden = new SceneObject?[4];
        SceneObject? wave = null;
        world.Scenes.Register("Reveal", w =>
        {
            wave = w.CreateObject("Wave", active: false);
            // The component is given this same array, so it must be filled before the step that
            // shows the wave.
            for (var i = 0; i < hidden.Length; i++) hidden[i] = w.CreateObject("Placed" + i, wave, active: false);
            wave.Add(new UnhideChickenMain { chicken = hidden });
        });
        world.Scenes.LoadNow("Reveal");
        world.Step();
        wave!.SetActive(true);
        var start = world.Clock.GameTime;
        var revealedAt = new float?[hidden.Length];
        for (var step = 0; step < 40; step++)
        {
            world.Step();
            // Only the first step on which a chicken is seen active is noted; a null time means it
            // is still hidden.
            for (var i = 0; i < hidden.Length; i++)
                if (revealedAt[i] == null && hidden[i]!.ActiveSelf) revealedAt[i] = world.Clock.GameTime - start;
        }
        // Here the allowance is two steps for every chicken, the fourth included, so lateness must
        // not pile up over the reveals. The loop below also holds each gap to 0.05 seconds and at
        // most one step more.
        for (var k = 0; k < hidden.Length; k++)
            Assert.InRange(revealedAt[k]!.Value, (k + 1) * 0.05f, (k + 1) * 0.05f + 2 * Clock.StepSeconds);
        for (var k = 1; k < hidden.Length; k++)
            Assert.InRange(revealedAt[k]!.Value - revealedAt[k - 1]!.Value, 0.05f - 1e-4f, 0.05f + Clock.StepSeconds + 1e-4f);
    }

    [Fact]
    public void An_empty_list_reveals_nothing_and_fails_nothing()
    {
        var log = new MemoryLog();
        var world = GameSetup.CreateWorld(new RecordingServices(log).Services);
        // The component keeps its default list and its object is active from the start, so it runs
        // during the ten steps. A failure is looked for as an error line in the log the world was
        // given.
        world.Scenes.Register("Reveal", w => w.CreateObject("Wave").Add(new UnhideChickenMain()));
        world.Scenes.LoadNow("Reveal");
        for (var i = 0; i < 10; i++) world.Step();
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
