/*
 * Builds whole level scenes from data and checks that objects, settings and behaviour match that
 * data. DataLevel registers a scene around LevelScene.Build, loads it at once and keeps the world,
 * the log, the formation's house and the level manager for the test to read. Some tests inspect
 * the scene as built, with its waves still hidden; others step the clock until chickens appear,
 * park or hunt. The small level from PlacedAndParked serves several of them, while others take
 * levels from the campaign or write their own.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Weapons;
using static Quillmoor.Game.Content.Levels.WaveKit;

namespace Quillmoor.Game.Tests.Content;

/// <summary>A level scene built from data, and what a test looks at in it.</summary>
internal sealed class DataLevel
{
    /// <summary>
    /// The order matters: the scene must be registered before it is loaded, and loaded before its
    /// objects can be found. Log is set by its initializer, which runs before this body, so the
    /// services can already write to it.
    /// </summary>
    public DataLevel(LevelData data)
    {
        World = GameSetup.CreateWorld(new RecordingServices(Log).Services);
        World.Scenes.Register("Data", w => LevelScene.Build(w, data));
        World.Scenes.LoadNow("Data");
        House = World.Find(ObjectNames.ChickenHouse)!;
        Manager = World.Find(ObjectNames.LevelManager)!.GetComponent<LevelManager>()!;
    }

    public World World { get; }
    public MemoryLog Log { get; } = new();
    public SceneObject House { get; }
    public LevelManager Manager { get; }

    /// <summary>
    /// Rounds up to whole steps, so at least the asked time passes. The small margin keeps float
    /// error from adding a step: a quotient of 30.0001 gives 30 steps, while 30.4 gives 31.
    /// </summary>
    public void Advance(float seconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Clock.StepSeconds - 1e-3f); i++) World.Step();
    }

    /// <summary>Puts the ship at the right edge, where its bullets pass by the formation.</summary>
    public void MoveShipAside() => World.Find(ObjectNames.PlayerRoot)!.LocalPosition = new Vector3(2.6f, -3f, Player.ShipZ);

    /// <summary>
    /// Makes a new list on each call, so a caller can hold on to one while the world steps on.
    /// </summary>
    public List<MoveEnemy> Chickens()
    {
        var list = new List<MoveEnemy>();
        World.FindAllOf(list);
        return list;
    }
}

public sealed class LevelSceneTests
{
    /// <summary>
    /// Two by four gives slots 0 to 7, enough for the two placed and three parked chickens with
    /// some left empty.
    /// </summary>
    private static readonly FormationGrid Grid = new(2, 4, new Vector2(0f, 2.6f), new Vector2(0.72f, 0.6f));
    /// <summary>
    /// All seven values differ, so two settings swapped on their way into the formation would show
    /// up in the comparison.
    /// </summary>
    private static readonly FormationFire Fire = new(1.7f, 2.1f, 2.9f, RateSpawn: 33, RateSpawnItem: 11, RateSpawnPower: 4, MaxPowerSpawn: 2);

    /// <summary>One wave: two chickens wait in slots 0 and 1, three more fly into slots 4 … 6.</summary>
    private static LevelData PlacedAndParked(GroupSettings group) => new(5, Fire,
    [
        Wave(group, Grid, Placed([CombatTemplates.Plain, CombatTemplates.Item], [0, 1], heath: 4),
            Park(Many(CombatTemplates.Plain, 3), PathKit.FromLeft(3f), Slots(4, 3), begin: 0.5f, every: 0.3f, speed: 6f, heath: 2)),
    ]);

    /// <summary>
    /// Levels whose data has no content are left out, since the test that uses these numbers
    /// requires path points to be there.
    /// </summary>
    public static TheoryData<int> LevelsWithContent()
    {
        var levels = new TheoryData<int>();
        foreach (var n in CampaignLevels.All.Keys.Order())
            if (CampaignLevels.HasContent(n)) levels.Add(n);
        return levels;
    }

    /// <summary>
    /// Showing or hiding a wave walks every object under it; the points of the spawners' paths
    /// are the bulk of a level's objects and only mark places, so they must not be under it.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelsWithContent))]
    public void The_points_a_wave_s_chickens_fly_through_lie_outside_the_wave(int number)
    {
        var level = new DataLevel(CampaignLevels.All[number]);
        var points = 0;
        // The waves are still hidden here, as nothing has been stepped since the load.
        foreach (var wave in level.Manager.Level)
        {
            var spawners = new List<SpawnChicken>();
            Collect(wave!, spawners);
            foreach (var spawner in spawners)
                for (var p = 1; p <= 7; p++)
                    foreach (var point in spawner.Path(p)!)
                    {
                        // Climbs from the point to the root of its tree; meeting the wave anywhere
                        // on the way means that toggling the wave would walk this point too.
                        for (var o = point; o != null; o = o.Parent) Assert.NotSame(wave, o);
                        points++;
                    }
        }
        // Without this, a level where no points were found would pass with nothing checked.
        Assert.True(points > 0, $"level {number} has no path points");

        // Goes through the children by index, which reaches objects under a hidden wave as well.
        static void Collect(SceneObject o, List<SpawnChicken> into)
        {
            if (o.GetComponent<SpawnChicken>() is { } s) into.Add(s);
            for (var i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), into);
        }
    }

    [Fact]
    public void A_level_without_data_is_a_shell_that_neither_starts_nor_ends_a_wave()
    {
        // Every level has its data now; a level whose data was set aside gets this shell.
        var level = new LevelFixture(SceneNames.Main);
        level.World.Scenes.Register("Shell", w => LevelScene.Build(w, 31));
        level.World.Scenes.LoadNow("Shell");
        // Five seconds is longer than the roughly three that a level with data takes to show its
        // first chickens, so a wave that wrongly started would be noticed.
        level.Advance(5f);
        Assert.False(level.Manager.gameOver);
        Assert.Equal(0, level.Manager.MaxWave);
        Assert.Empty(level.World.Find(ObjectNames.LevelManager)!.GetComponent<LevelManager>()!.Level);
        Assert.Equal(0, level.World.CountWithTag(Tags.Enemy));
    }

    /// <summary>
    /// The numbers come from the Fire fixture above, the templates from CombatTemplates. Each gun
    /// must also point back to the ship that carries it.
    /// </summary>
    [Fact]
    public void The_formation_carries_the_levels_fire_and_loot_and_the_ship_its_four_guns()
    {
        var level = new DataLevel(PlacedAndParked(Calm));
        var fire = level.House.GetComponent<RandomBulletEnemy>()!;
        Assert.Equal((1.7f, 2.1f, 2.9f, 33, 11, 4, 2),
            (fire.timeSpawnBullet, fire.minSpeedBullet, fire.maxSpeedBullet, fire.rateSpawn, fire.rateSpawnItem, fire.rateSpawnPower, fire.MaxPowerSpawn));
        Assert.Equal(CombatTemplates.Eggs, fire.bulletPrefab);
        Assert.Equal(CombatTemplates.GunPickups, fire.GunPrefab);
        Assert.NotNull(fire.itemPrefab);
        Assert.NotNull(fire.PowerPrefab);
        Assert.NotNull(fire.chickenDieEF);
        Assert.NotNull(level.World.Find(LevelScene.ChickenStartHuntName));

        var ship = level.World.FindWithTag(Tags.Player)!.GetComponent<Player>()!;
        var guns = ship.StypeGun;
        var one = guns[0]!.GetComponent<GunShotStype1>()!;
        var two = guns[1]!.GetComponent<GunShotStype2>()!;
        var three = guns[2]!.GetComponent<GunShotStype3>()!;
        var four = guns[3]!.GetComponent<GunShotStype4>()!;
        Assert.Equal((0.18f, 0.1f, 0.2f, 0.2f), (one.fireRate, two.fireRate, three.fireRate, four.fireRate));
        Assert.All(new[] { one.Player, two.Player, three.Player, four.Player }, p => Assert.Same(ship.Owner, p));
        Assert.Equal(CombatTemplates.BulletStyle3, three.bulletPrefab.Cast<Template>());
        Assert.Equal(CombatTemplates.BulletStyle4, four.bulletPrefab.Cast<Template>());

        // The shown gun fires on its own.
        level.Advance(0.5f);
        // Half a second is longer than the slowest gun's interval of 0.2 s, so bullets must be out
        // although the test gives no input.
        var bullets = new List<BulletBehavior>();
        level.World.FindAllOf(bullets);
        Assert.NotEmpty(bullets);
    }

    /// <summary>
    /// The slots are not children of the house, yet they must follow it, because parked chickens
    /// take their places from them.
    /// </summary>
    [Fact]
    public void Slots_sway_with_the_formation_without_being_its_members()
    {
        var level = new DataLevel(PlacedAndParked(Calm));
        level.World.Step();
        Assert.Equal(0, level.House.ChildCount);
        var slot = level.World.Find(LevelScene.FormationSlotsName)!.GetChild(0).GetChild(5);
        // The resting place is read before the Move animation is switched on, so later positions
        // should equal it plus the house's own offset.
        var rest = slot.Position;
        level.House.GetComponent<Animator>()!.SetBool(AnimationParameters.Move, true);
        for (var i = 0; i < 20; i++)
        {
            level.World.Step();
            Assert.Equal(rest.X + level.House.Position.X, slot.Position.X, 5);
        }
        // Proves that the house really moved; with an offset of zero the comparisons in the loop
        // would hold even for slots that never sway.
        Assert.NotEqual(0f, level.House.Position.X);
    }

    [Fact]
    public void Placed_chickens_join_the_formation_as_they_appear_and_hunt_with_the_parked_ones()
    {
        var level = new DataLevel(PlacedAndParked(Hunting(beginAfter: 0.5f)));
        // All five chickens must live long enough to be counted, so the ship's bullets have to
        // miss them.
        level.MoveShipAside();
        level.Advance(3.02f);
        Assert.Equal(0, level.World.CountWithTag(Tags.Enemy));
        // The wave opens about 3 s after the load: at 3.02 s no enemy is out, and by 3.14 s both
        // placed chickens are. The parked ones start 0.5 s into the wave, so they cannot be in
        // this count yet.
        level.Advance(0.12f);
        var placed = level.Chickens();
        Assert.Equal(2, placed.Count);
        Assert.All(placed, c => Assert.Same(level.House, c.Owner.Parent));
        Assert.Equal([4, 4], placed.Select(c => c.Heath));

        // The last parked chicken leaves 0.5 + 2 * 0.3 = 1.1 s into the wave, so 3 s more is
        // enough for all five to be registered with the group.
        level.Advance(3f);
        var group = level.Manager.Level[0]!.GetComponent<ChickenControl>()!;
        Assert.Equal(5, group.chicken.Count(c => c != null));
        Assert.True(level.Manager.spawnedAll);
        // Everyone sits in its slot, moving with the formation.
        var slots = level.World.Find(LevelScene.FormationSlotsName)!.GetChild(0);
        // Chickens still flying in or in some stage of a hunt are skipped, as they are away from
        // their slots.
        foreach (var c in level.Chickens().Where(c => !c.beginMove && !c.checkInHunt && !c.beginHunt && !c.checkOutHunt))
        {
            // A parked chicken's last waypoint is the slot object itself, not a copied position,
            // which is how it keeps up with the sway.
            var slot = c.waypoints[^1]!;
            Assert.Same(slots, slot.Parent);
            Assert.Equal(slot.Position.X, c.Owner.Position.X, 4);
            Assert.Equal(slot.Position.Y, c.Owner.Position.Y, 4);
        }
        Assert.DoesNotContain(level.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_lone_hunter_chases_a_marker_made_with_the_level_so_the_chase_builds_nothing_in_play()
    {
        // The wave needs no formation because the hunters take no slots, and 50 hit points keep
        // them alive through the chase.
        var data = new LevelData(5, Fire,
        [
            Wave(Calm, null, Hunters(Many(CombatTemplates.Plain, 3), PathKit.Join(PathKit.FromTop(0f, 3f), [PathPoint.At(1f, 2.5f)]),
                begin: 0.5f, every: 0.3f, speed: 6f, heath: 50)),
        ]);
        var level = new DataLevel(data);
        var pool = level.World.Find(ObjectNames.ObjectPool)!;
        // Records each pooled chicken's marker before play begins. IsType also fails on null, so
        // each copy must already have one.
        var made = new Dictionary<MoveEnemy, SceneObject>();
        for (var i = 0; i < pool.ChildCount; i++)
            if (pool.GetChild(i).GetComponent<MoveEnemy>() is { } copy)
                made[copy] = Assert.IsType<SceneObject>(copy.Dot);
        Assert.Equal(3, made.Count);

        level.MoveShipAside();
        level.Advance(6f);
        // A chicken is chasing once its second waypoint is its marker; the count is tested first
        // because the list may be shorter.
        var chasing = level.Chickens().Where(c => c.huntAlone && c.waypoints.Count > 1 && c.waypoints[1] == c.Dot).ToList();
        Assert.NotEmpty(chasing);
        // The lookup would throw for a chicken that was not in the pool at load, so this shows
        // that both chicken and marker are reused.
        Assert.All(chasing, c => Assert.Same(made[c], c.Dot));
    }

    [Fact]
    public void Each_wave_gets_its_group_spawners_and_paths_as_the_data_says()
    {
        var data = CampaignLevels.All[2];
        var level = new DataLevel(data);
        var waves = level.Manager.Level;
        Assert.Equal(data.Waves.Count, waves.Length);
        for (var w = 0; w < waves.Length; w++)
        {
            var wave = waves[w]!;
            Assert.False(wave.ActiveSelf);
            var group = wave.GetComponent<ChickenControl>()!;
            Assert.Equal(data.Waves[w].Group.CheckHunt, group.checkHunt);
            Assert.Equal(data.Waves[w].Group.WillSpawnBullet, group.willSpawnBullet);
            Assert.Same(level.House, group.ChickenHouse);
            Assert.Equal(LevelScene.ChickenStartHuntName, group.ChickenStartHunt!.Name);

            var spawners = new List<SpawnChicken>();
            // Inactive objects must be included, as the waves are hidden. The spawners are then
            // compared by index, so they have to come in the order of the data.
            wave.GetComponentsInChildren(spawners, includeInactive: true);
            Assert.Equal(data.Waves[w].Spawners.Count, spawners.Count);
            for (var s = 0; s < spawners.Count; s++)
            {
                var spawner = spawners[s];
                var given = data.Waves[w].Spawners[s];
                Assert.Same(level.House, spawner.ChickenHouse);
                Assert.Equal((given.LastSpawnChicken, given.Loop, given.HuntAlone), (spawner.lastSpawnChicken, spawner.loop, spawner.huntAlone));
                Assert.Equal(given.Chickens.Select(c => c.Path), spawner.waves.numberWave);
                // Data paths are indexed from 0 but the spawner numbers them from 1, so Paths[0]
                // is compared with Path(1).
                for (var p = 0; p < given.Paths.Count; p++)
                    Assert.Equal(given.Paths[p].Points.Count, spawner.Path(p + 1)!.Count);
            }
        }
    }
}
