/*
 * Checks the rules that LevelCheck holds level data to, and what follows when a level breaks one.
 * Small builders stack up from path to spawner to wave to level, and their defaults give a level
 * without faults, so a fixture spells out little beyond the value it spoils. LevelCheck.Faults
 * returns the list of faults, while LevelCheck.Check throws a LevelDataException that carries
 * them. The remaining tests cover the pause that WaveKit.Breathing puts between waves and a scene
 * load that meets a faulty level.
 */
using System.Numerics;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Scenes;
using static Quillmoor.Game.Content.Levels.PathPoint;

namespace Quillmoor.Game.Tests.Content;

public sealed class LevelCheckTests
{
    /// <summary>
    /// The egg fixture changes only RateSpawn through a with expression, so the other values here
    /// must stay within the checker's ranges or that case would report extra faults.
    /// </summary>
    private static readonly FormationFire Fire = new(1.5f, 2f, 3f, RateSpawn: 40, RateSpawnItem: 10, RateSpawnPower: 2, MaxPowerSpawn: 1);
    /// <summary>
    /// Two by three gives six slots, numbered 0 to 5. The fixtures count on that: slot 6 is the
    /// first one outside.
    /// </summary>
    private static readonly FormationGrid Grid = new(2, 3, new Vector2(0f, 2.6f), new Vector2(0.72f, 0.6f));

    private static PathData Path(params PathPoint[] points) => new(points);
    /// <summary>
    /// Two points are the fewest a path may have. It ends in no slot, so several chickens can share
    /// it without a slot clash.
    /// </summary>
    private static PathData Entry() => Path(At(-3.4f, 3f), At(-2f, 3f));
    /// <summary>
    /// The slot is the third point, which the messages call point 2: they count points from 0 but
    /// paths from 1.
    /// </summary>
    private static PathData ToSlot(int slot) => Path(At(-3.4f, 3f), At(-2f, 3f), InSlot(slot));

    /// <summary>
    /// Path is the number of a path in the same spawner, counted from 1; 0 would mean the
    /// template's own path, which the checker refuses.
    /// </summary>
    private static ChickenEntry[] Chickens(params (string Template, int Path)[] chickens) =>
        chickens.Select(c => new ChickenEntry(c.Template, c.Path)).ToArray();

    /// <summary>
    /// The last chicken leaves at begin + (count - 1) * every. With the defaults, three chickens
    /// end at 0.5 + 2 * 0.4 = 1.3 s, the time quoted in the message about the closing spawner.
    /// Changing a default therefore changes expected texts too.
    /// </summary>
    private static SpawnerData Spawner(PathData[] paths, ChickenEntry[] chickens, bool closes = true,
        float begin = 0.5f, float every = 0.4f, float speed = 3f, int heath = 1) =>
        new(paths, chickens, begin, every, speed, heath, LastSpawnChicken: closes);

    /// <summary>Three chickens of three kinds into three slots.</summary>
    private static SpawnerData Parking(bool closes = true) =>
        Spawner([ToSlot(0), ToSlot(1), ToSlot(2)], Chickens(("plain", 1), ("stone", 2), ("item", 3)), closes);

    /// <summary>
    /// At least one spawner passed in has to close the wave, or the checker reports that it would
    /// never end.
    /// </summary>
    private static WaveData Wave(params SpawnerData[] spawners) => new(WaveKit.Calm, Grid, spawners, []);

    /// <summary>
    /// The number 9 appears in each expected message and in the exception's Level.
    /// </summary>
    private static LevelData Level(params WaveData[] waves) => new(9, Fire, waves);

    /// <summary>A sound level: every fixture below breaks exactly one thing of it.</summary>
    private static LevelData Sound() => Level(Wave(Parking()), Wave(Parking()));

    /// <summary>
    /// Each row holds a name for the failure output, a function that builds the level when its case
    /// runs, and the exact text of the one fault expected. A fixture must not trip a second rule.
    /// The 41 chickens, for example, loop rather than park, and their spawner is marked as closing,
    /// so that only the group limit is exceeded. In the case of the late spawner, one chicken
    /// leaves at 3 s while the closing spawner is done at 1.3 s.
    /// </summary>
    public static TheoryData<string, Func<LevelData>, string> Faulty => new()
    {
        {
            "unknown template",
            () => Level(Wave(Spawner([Entry()], Chickens(("plain", 1), ("purple", 1))))),
            "Level 9, wave 1, spawner 1: chickens[1] is 'purple', which is not a chicken template"
        },
        {
            "path number past the paths",
            () => Level(Wave(Spawner([Entry(), Entry(), Entry()], Chickens(("plain", 1), ("plain", 2), ("plain", 3), ("plain", 1), ("plain", 5))))),
            "Level 9, wave 1, spawner 1: numberWave[4] is 5 but the spawner has 3 paths"
        },
        {
            "template path",
            () => Level(Wave(Spawner([Entry()], Chickens(("plain", 1), ("plain", 0))))),
            "Level 9, wave 1, spawner 1: numberWave[1] is 0, which keeps the template's own path, and chicken templates carry none"
        },
        {
            "path of one point",
            () => Level(Wave(Spawner([Entry(), Path(At(0f, 0f))], Chickens(("plain", 1), ("plain", 2))))),
            "Level 9, wave 1, spawner 1: path 2 has 1 point; a path needs at least 2"
        },
        {
            "empty path",
            () => Level(Wave(Spawner([Entry(), Entry(), Path()], Chickens(("plain", 1))))),
            "Level 9, wave 1, spawner 1: path 3 has 0 points; a path needs at least 2"
        },
        {
            "no closing spawner",
            () => Level(Wave(Parking()), Wave(Parking(closes: false))),
            "Level 9, wave 2: no spawner closes the wave (none has lastSpawnChicken), so it would never end"
        },
        {
            "closing spawner finishes first",
            () => Level(Wave(Parking(), Spawner([Entry()], Chickens(("plain", 1)), closes: false, begin: 3f))),
            "Level 9, wave 1, spawner 2: its last chicken leaves at 3 s, after the closing spawner 1 at 1.3 s; the wave could end before it is sent"
        },
        {
            "negative delay",
            () => Level(Wave(Spawner([Entry()], Chickens(("plain", 1)), every: -0.1f))),
            "Level 9, wave 1, spawner 1: timeSpawn is -0.1 but must be 0 or more"
        },
        {
            "no speed",
            () => Level(Wave(Spawner([Entry()], Chickens(("plain", 1)), speed: 0f))),
            "Level 9, wave 1, spawner 1: speedChicken is 0 but must be above 0"
        },
        {
            "no hit points",
            () => Level(Wave(Spawner([Entry()], Chickens(("plain", 1)), heath: 0))),
            "Level 9, wave 1, spawner 1: HeathChicken is 0 but its chickens take their hit points from it; it must be 1 or more"
        },
        {
            "no chickens",
            () => Level(Wave(Parking(), Spawner([Entry()], [], closes: false))),
            "Level 9, wave 1, spawner 2: the spawner sends no chickens"
        },
        {
            "eight paths",
            () => Level(Wave(Spawner(Enumerable.Range(0, 8).Select(_ => Entry()).ToArray(), Chickens(("plain", 1))))),
            "Level 9, wave 1, spawner 1: the spawner has 8 paths; at most 7"
        },
        {
            "41 slots",
            () => Level(new WaveData(WaveKit.Calm, new FormationGrid(41, 1, Vector2.Zero, Vector2.One), [Parking()], [])),
            "Level 9, wave 1: the formation has 41 slots; at most 40"
        },
        {
            "41 chickens",
            () => Level(Wave(WaveKit.Loopers(WaveKit.Many("plain", 41), PathKit.Loop(Vector2.Zero, 1f), 0.5f, 0.1f, 3f, 1)[0] with { LastSpawnChicken = true })),
            "Level 9, wave 1: the wave puts 41 chickens into the formation; its group registers at most 40"
        },
        {
            "slot outside the formation",
            () => Level(Wave(Spawner([ToSlot(6)], Chickens(("plain", 1))))),
            "Level 9, wave 1, spawner 1: path 1 point 2 is slot 6, outside the formation's 6 slots"
        },
        {
            "slot without a formation",
            () => Level(new WaveData(WaveKit.Calm, null, [Spawner([ToSlot(0)], Chickens(("plain", 1)))], [])),
            "Level 9, wave 1, spawner 1: path 1 point 2 is slot 0 but the wave has no formation"
        },
        {
            "two chickens in one slot",
            () => Level(Wave(Spawner([ToSlot(1), ToSlot(1)], Chickens(("plain", 1), ("plain", 2))))),
            "Level 9, wave 1, spawner 1, path 2: slot 1 is already taken by spawner 1, path 1"
        },
        {
            "a slot carrying two chickens",
            () => Level(Wave(Spawner([ToSlot(1)], Chickens(("plain", 1), ("plain", 1))))),
            "Level 9, wave 1, spawner 1: path 1 ends in slot 1 and carries 2 chickens; one slot holds one"
        },
        {
            "placed chicken in a taken slot",
            () => Level(new WaveData(WaveKit.Calm, Grid, [Parking()], [new PlacedChicken("plain", 2)])),
            "Level 9, wave 1, placed[0]: slot 2 is already taken by spawner 1, path 3"
        },
        {
            "placed chickens revealed after the wave closes",
            () => Level(new WaveData(WaveKit.Calm, new FormationGrid(6, 5, Vector2.Zero, Vector2.One),
                [Spawner([Entry()], Chickens(("plain", 1)))], WaveKit.Placed(WaveKit.Many("plain", 30), WaveKit.Slots(0, 30)))),
            "Level 9, wave 1: the placed chickens are revealed until 1.5 s but the wave closes at 0.5 s; the late ones would miss the group"
        },
        {
            "hunt without a dive time",
            () => Level(new WaveData(WaveKit.Hunting(timeHunt: 0f), Grid, [Parking()], [])),
            "Level 9, wave 1: timeHunt is 0 but a hunting wave needs it above 0"
        },
        {
            "egg chance over 100",
            () => Sound() with { Fire = Fire with { RateSpawn = 120 } },
            "Level 9: rateSpawn is 120 but must be 0 … 100"
        },
        {
            "no waves",
            () => Level(),
            "Level 9: the level has no waves"
        },
    };

    /// <summary>
    /// Guards the fixtures themselves: if the shared builders had a fault of their own, the
    /// single-fault cases would fail for the wrong reason.
    /// </summary>
    [Fact]
    public void The_sound_fixture_has_no_faults() => Assert.Empty(LevelCheck.Faults(Sound()));

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_faulty_level_is_refused_naming_its_level_wave_and_field(string fault, Func<LevelData> fixture, string expected)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelCheck.Check(fixture()));
        // The count is tested first, so the index is reached only when there is exactly one fault.
        // On failure the message lists all that were found.
        Assert.True(e.Faults.Count == 1 && e.Faults[0] == expected, $"{fault}: {string.Join(" | ", e.Faults)}");
        Assert.Equal(9, e.Level);
    }

    /// <summary>
    /// Two waves with one unrelated fault each show that the checker goes on after the first fault
    /// and does not stop at the wave where it found it.
    /// </summary>
    [Fact]
    public void Every_fault_is_reported_at_once()
    {
        var level = Level(Wave(Spawner([Entry()], Chickens(("purple", 1)))), Wave(Parking(closes: false)));
        var e = Assert.Throws<LevelDataException>(() => LevelCheck.Check(level));
        Assert.Equal(2, e.Faults.Count);
        // The exception's message must hold both texts, since that is what ends up in front of
        // whoever edits the level.
        Assert.Contains("wave 1, spawner 1: chickens[0]", e.Message);
        Assert.Contains("wave 2: no spawner closes", e.Message);
    }

    [Fact]
    public void A_breath_between_waves_delays_only_the_waves_that_start_with_an_empty_field()
    {
        // Chickens waiting in place and a boss are on the field from the wave's start: a pause
        // there would only lengthen the fight, so those waves keep their timing, as does the first.
        var placed = new WaveData(WaveKit.Calm, Grid, [Parking()], [new PlacedChicken("plain", 3)]);
        // The boss wave keeps an ordinary spawner as well, because the begin time of that spawner
        // is what the test compares.
        var boss = new WaveData(WaveKit.Calm, Grid, [Parking()], [],
            new BossData(BossTemplates.Hen, 40, Path(At(0f, 7f), At(0f, 3f)), [new BossPhaseData(16, 0.5f, 3f, 2, BossBulletNames.Small)]));
        // The closing spawner comes second and sends its one chicken at 1.5 s, after the first
        // spawner's last at 1.3 s, so the wave is valid before the pause is added.
        var twoFeeds = Wave(Parking(closes: false), Spawner([Entry()], Chickens(("plain", 1)), begin: 1.5f));

        var waves = WaveKit.Breathing(2f, Wave(Parking()), twoFeeds, placed, boss, Wave(Parking()));

        // A pause of 2 s turns 0.5 into 2.5 and 1.5 into 3.5 in the second wave, and 0.5 into 2.5
        // in the last. The first wave, the one with placed chickens and the one with the boss stay
        // at 0.5.
        Assert.Equal([[0.5f], [2.5f, 3.5f], [0.5f], [0.5f], [2.5f]], waves.Select(w => w.Spawners.Select(sp => sp.TimeBeginWaves).ToArray()));
        // Both spawners move by the same 2 s and keep their flags, so the closing one still
        // finishes last.
        Assert.Equal([false, true], waves[1].Spawners.Select(sp => sp.LastSpawnChicken));
        Assert.Empty(LevelCheck.Faults(Level(waves)));
    }

    /// <summary>
    /// The check has to come before anything is built: the load leaves no root objects behind, and
    /// the fault goes to the log instead of out of LoadNow as an exception.
    /// </summary>
    [Fact]
    public void A_faulty_level_builds_nothing_at_all()
    {
        var log = new MemoryLog();
        var world = GameSetup.CreateWorld(new RecordingServices(log).Services);
        world.Scenes.Register("Faulty", w => LevelScene.Build(w, Level(Wave(Parking(closes: false)))));
        world.Scenes.LoadNow("Faulty");
        Assert.Empty(world.SceneRoots);
        Assert.True(log.Contains("Level 9, wave 1: no spawner closes the wave"));
    }
}
