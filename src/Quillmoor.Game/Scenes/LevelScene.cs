using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Play;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// A level scene. A level with data gets the whole fight: the pool with its start list, the
/// formation "ChickenHouse" with its sway and egg fire, the waves (hidden, in playing order) with
/// their groups, spawners, paths and placed chickens, the armed ship and the HUD. A level not yet
/// authored is a shell with the ship and the HUD and no waves.
/// </summary>
public static class LevelScene
{
    public const string ChickenStartHuntName = "ChickenStartHunt";
    public const string FormationSlotsName = "FormationSlots";
    public const string WavesName = "Waves";
    public const string WavePathsName = "WavePaths";

    public static void Register(Engine.Scenes.SceneManager scenes)
    {
        for (var n = 1; n <= SceneNames.CampaignLevels; n++)
        {
            var level = n;
            if (CampaignLevels.TryGet(level, out var data))
                scenes.RegisterStaged(SceneNames.Level(level), w => Stages(w, data));
            else
                scenes.Register(SceneNames.Level(level), w => BuildShell(w, level));
        }
        // The endless level plays its data once it has some, like a campaign level.
        if (CampaignLevels.TryGet(GameManagerBehavior.EndlessLevel, out var endless))
            scenes.RegisterStaged(SceneNames.Endless, w => Stages(w, endless));
        else
            scenes.Register(SceneNames.Endless, w => BuildShell(w, GameManagerBehavior.EndlessLevel));
    }

    /// <summary>The shell, saying in the log why a level whose data was set aside has nothing to play.</summary>
    private static void BuildShell(World world, int level)
    {
        if (CampaignLevels.Rejected.TryGetValue(level, out var fault))
            world.Log.Error($"level {level} was set aside, its data is wrong:{Environment.NewLine}{fault.Message}");
        Build(world, level);
    }

    /// <summary>
    /// The number of the level a scene name stands for when that level has nothing to play yet
    /// (see <see cref="CampaignLevels.HasContent(int)"/>); null for a level with waves and for
    /// every other scene. The spelling of the name does not matter, as for scene names.
    /// </summary>
    public static int? LevelWithoutContent(string sceneName) => LevelWithoutContent(sceneName, CampaignLevels.All);

    /// <inheritdoc cref="LevelWithoutContent(string)"/>
    public static int? LevelWithoutContent(string sceneName, IReadOnlyDictionary<int, LevelData> levels)
    {
        if (sceneName == null || !sceneName.StartsWith(SceneNames.LevelPrefix, StringComparison.OrdinalIgnoreCase)) return null;
        var digits = sceneName.AsSpan(SceneNames.LevelPrefix.Length);
        if (digits.IsEmpty || digits.Length > 2 || digits[0] == '0') return null;
        foreach (var c in digits)
            if (c is < '0' or > '9') return null;
        var number = int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
        var isLevel = number is >= 1 and <= SceneNames.CampaignLevels || number == GameManagerBehavior.EndlessLevel;
        return isLevel && !CampaignLevels.HasContent(number, levels) ? number : null;
    }

    /// <summary>The shell of a level without data: the field, the managers, the ship and the HUD.</summary>
    public static void Build(World world, int levelNumber)
    {
        Background(world);
        world.CreateObject(ObjectNames.ObjectPool).Add(new ObjectPool());

        var gm = world.CreateObject(ObjectNames.GameManager).Add(new GameManagerBehavior { scenesValue = levelNumber });
        // No waves yet: the manager stays idle, so the shell neither starts a wave nor declares
        // victory at once (a level of no waves would be won on its first frame).
        world.CreateObject(ObjectNames.LevelManager).Add(new LevelManager { Enabled = false });
        world.CreateObject(ObjectNames.ChickenHouse).Add(new RandomBulletEnemy());

        gm.player = ShipBuilder.Build(world, gm);
        HudBuilder.Build(world, gm);
    }

    /// <summary>
    /// A level from its data, checked first: a faulty level throws before anything is built, so
    /// it never half-loads. <paramref name="scenesValue"/> overrides the level number the game
    /// manager shows (40 plays the data as the endless level).
    /// </summary>
    public static void Build(World world, LevelData data, int? scenesValue = null)
    {
        foreach (var stage in Stages(world, data, scenesValue)) stage();
    }

    /// <summary>
    /// The same build in steps, for a load in the background: the field, the pool, the managers
    /// and the formation, each wave, then the ship and the HUD. Run in order they make exactly
    /// what <see cref="Build(World, LevelData, int?)"/> makes. The data is checked here, before
    /// any step.
    /// </summary>
    public static IReadOnlyList<Action> Stages(World world, LevelData data, int? scenesValue = null)
    {
        LevelCheck.Check(data);
        var b = new Builder(world, data, scenesValue ?? data.Number);
        var stages = new List<Action> { b.Field, b.Pool, b.Managers };
        for (var w = 0; w < data.Waves.Count; w++)
        {
            var index = w;
            stages.Add(() => b.Wave(index));
        }
        stages.Add(b.ShipAndHud);
        return stages;
    }

    /// <summary>What the steps of one level build share between them.</summary>
    private sealed class Builder(World world, LevelData data, int scenesValue)
    {
        private GameManagerBehavior gm = null!;
        private LevelManager manager = null!;
        private SceneObject house = null!, slots = null!, startHunt = null!, waves = null!, paths = null!;
        private readonly SceneObject?[] level = new SceneObject?[data.Waves.Count];

        public void Field()
        {
            Background(world);
            CollisionLayers.Apply(world.Physics);
        }

        public void Pool()
        {
            var pool = world.CreateObject(ObjectNames.ObjectPool).Add(new ObjectPool());
            pool.StartList.AddRange(CombatTemplates.PoolStartList());
            pool.StartList.AddRange(BossBulletTemplates.PoolStartList());
            pool.StartList.AddRange(CombatTemplates.ChickenPools(data));
            // An endless run goes on after a lost life, so the ship's explosion can still play
            // when a boss's wreck sets off its two; a campaign level ends with the ship.
            if (data.Number == GameManagerBehavior.EndlessLevel) pool.StartList.Add(new PoolEntry(CombatTemplates.ShipExplosionEffect, 1));
            // Built now, so the step that shows the victory panel does not build it as well.
            pool.StartList.Add(new PoolEntry(ResultScreens.Celebration, 1));
            GiveHuntersTheirMarkers(pool);
        }

        /// <summary>
        /// A lone hunter aims each leg at a marker of its own. A pooled chicken keeps its marker
        /// from one life to the next, so making one here for every pooled copy means no chase in
        /// play ever builds an object. The markers sit under one holder, out of the scene's roots.
        /// </summary>
        private void GiveHuntersTheirMarkers(ObjectPool pool)
        {
            var hunts = false;
            foreach (var wave in data.Waves)
                foreach (var spawner in wave.Spawners)
                    hunts |= spawner.HuntAlone;
            if (!hunts) return;
            // The copies are made when the pool wakes, at the end of the build; make them now.
            pool.CreateStartPools();
            var holder = world.CreateObject("HuntMarkers");
            var copies = pool.Owner;
            holder.ReserveChildren(copies.ChildCount);
            for (var i = 0; i < copies.ChildCount; i++)
                if (copies.GetChild(i).GetComponent<MoveEnemy>() is { Dot: null } chicken)
                    chicken.Dot = world.CreateObject("Dot", holder);
        }

        public void Managers()
        {
            gm = world.CreateObject(ObjectNames.GameManager).Add(new GameManagerBehavior { scenesValue = scenesValue });
            manager = world.CreateObject(ObjectNames.LevelManager).Add(new LevelManager());

            house = world.CreateObject(ObjectNames.ChickenHouse);
            house.Add(new Animator()).WhileBool(AnimationParameters.Move, CombatClips.FormationSway);
            var fire = data.Fire;
            house.Add(new RandomBulletEnemy
            {
                timeSpawnBullet = fire.TimeSpawnBullet,
                minSpeedBullet = fire.MinSpeedBullet,
                maxSpeedBullet = fire.MaxSpeedBullet,
                rateSpawn = fire.RateSpawn,
                bulletPrefab = [.. CombatTemplates.Eggs],
                rateSpawnItem = fire.RateSpawnItem,
                rateSpawnPower = fire.RateSpawnPower,
                MaxPowerSpawn = fire.MaxPowerSpawn,
                GunPrefab = [.. CombatTemplates.GunPickups],
                itemPrefab = CombatTemplates.PickupLevelUp,
                PowerPrefab = CombatTemplates.PickupPower,
                chickenDieEF = CombatTemplates.FeatherBurstEffect,
            });
            // Right after the formation: each frame it follows the formation's sway before any
            // chicken moves (see FollowFormation).
            slots = world.CreateObject(FormationSlotsName);
            slots.Add(new FollowFormation { Formation = house });
            startHunt = world.CreateObject(ChickenStartHuntName);
            // A wave's chickens gather under the formation, and its divers under the start of the hunt.
            house.ReserveChildren(2 * ChickenControl.MaxRegistered);
            startHunt.ReserveChildren(2 * ChickenControl.MaxRegistered);

            waves = world.CreateObject(WavesName);
            paths = world.CreateObject(WavePathsName);
            manager.Level = level;
        }

        public void Wave(int w) => level[w] = BuildWave(world, data.Waves[w], w + 1, waves, house, slots, startHunt, paths);

        public void ShipAndHud()
        {
            gm.player = ShipBuilder.Build(world, gm);
            ShipBuilder.Arm(gm.player);
            HudBuilder.Build(world, gm);

            // A bar of its own for each boss wave: a bar goes away a second after its boss.
            for (var w = 0; w < level.Length; w++)
            {
                var bossWave = level[w]?.GetComponent<BossWave>();
                if (bossWave != null) bossWave.healthBar = BossBuilder.BuildHealthBar(world, world.Find(HudBuilder.CanvasName)!);
            }
        }
    }

    internal static void Background(World world)
    {
        var camera = world.Camera;
        Hierarchy.Sprite(world, "Background", null, new Vector3(0, 0, 10), ArtNames.SkyBackground,
            new Vector2(camera.HalfWidth * 2, camera.HalfHeight * 2), -100);
        // Two layers slide down at different speeds over the sky, so the field feels like
        // flight: far specks slowly, near clouds faster.
        FlightLayers.Build(world, SpeckSpeed, CloudSpeed);
    }

    public const float SpeckSpeed = 0.35f;
    public const float CloudSpeed = 1.1f;

    private static SceneObject BuildWave(World world, WaveData data, int number, SceneObject parent,
        SceneObject house, SceneObject slotsRoot, SceneObject startHunt, SceneObject pathsRoot)
    {
        var wave = world.CreateObject("Wave" + number, parent, active: false);
        var group = data.Group;
        wave.Add(new ChickenControl
        {
            ChickenHouse = house,
            ChickenStartHunt = startHunt,
            checkHunt = group.CheckHunt,
            willSpawnBullet = group.WillSpawnBullet,
            timeHunt = group.TimeHunt,
            timeBeginHunt = group.TimeBeginHunt,
            HeSovy = group.HeSovy,
            HeSoElapse_time = group.HeSoElapseTime,
            chicken = new SceneObject?[FormationGrid.MaxSlots],
        });

        // The slots sway with the formation; they hang under the follower, not the formation.
        var slots = Array.Empty<SceneObject>();
        if (data.Formation is { } grid)
        {
            var holder = world.CreateObject("Wave" + number + "Slots", slotsRoot);
            slots = new SceneObject[grid.SlotCount];
            for (var i = 0; i < slots.Length; i++)
            {
                slots[i] = world.CreateObject("Slot" + i, holder);
                slots[i].LocalPosition = new Vector3(grid.SlotPosition(i), 0f);
            }
        }

        // The points of the paths are many and only mark places, so they hang outside the wave as
        // the slots do: showing or hiding a wave then walks its few working objects, not them all.
        var pathsHolder = world.CreateObject("Wave" + number + "Paths", pathsRoot);
        for (var s = 0; s < data.Spawners.Count; s++)
            BuildSpawner(world, data.Spawners[s], s + 1, wave, house, slots, pathsHolder);

        if (data.Boss != null)
        {
            BossBuilder.Build(world, data.Boss, wave, static () => new BossShot());
            var closed = false;
            foreach (var spawner in data.Spawners) closed |= spawner.LastSpawnChicken;
            wave.Add(new BossWave { closesWave = !closed });
        }

        if (data.Placed.Count > 0)
        {
            var reveal = world.CreateObject("Placed", wave);
            var hidden = new SceneObject?[data.Placed.Count];
            for (var p = 0; p < data.Placed.Count; p++)
                hidden[p] = BuildPlaced(world, data.Placed[p], reveal, house, slots);
            reveal.Add(new UnhideChickenMain { chicken = hidden });
        }
        return wave;
    }

    private static void BuildSpawner(World world, SpawnerData data, int number, SceneObject wave, SceneObject house, SceneObject[] slots,
        SceneObject pathsHolder)
    {
        var o = world.CreateObject("Spawner" + number, wave);
        var spawner = new SpawnChicken
        {
            waves = new Wave
            {
                enemyPrefab = new Template[data.Chickens.Count],
                numberWave = new int[data.Chickens.Count],
            },
            timeBeginWaves = data.TimeBeginWaves,
            speedChicken = data.SpeedChicken,
            HeathChicken = data.HeathChicken,
            timeSpawn = data.TimeSpawn,
            ChickenHouse = house,
            lastSpawnChicken = data.LastSpawnChicken,
            loop = data.Loop,
            huntAlone = data.HuntAlone,
        };
        for (var c = 0; c < data.Chickens.Count; c++)
        {
            spawner.waves.enemyPrefab[c] = CombatTemplates.ChickenById(data.Chickens[c].Template);
            spawner.waves.numberWave[c] = data.Chickens[c].Path;
        }
        for (var p = 0; p < data.Paths.Count; p++)
        {
            var list = spawner.Path(p + 1)!;
            var points = data.Paths[p].Points;
            var pathObject = world.CreateObject("Spawner" + number + "Path" + (p + 1), pathsHolder);
            for (var k = 0; k < points.Count; k++)
            {
                var point = points[k];
                if (point.IsSlot)
                {
                    list.Add(slots[point.Slot]);
                    continue;
                }
                var w = world.CreateObject("P" + k, pathObject);
                w.LocalPosition = new Vector3(point.Position, 0f);
                list.Add(w);
            }
        }
        o.Add(spawner);
    }

    private static SceneObject BuildPlaced(World world, PlacedChicken data, SceneObject reveal, SceneObject house, SceneObject[] slots)
    {
        var slot = slots[data.Slot];
        var o = world.Instantiate(CombatTemplates.ChickenById(data.Template), slot.Position);
        o.SetActive(false);
        o.SetParent(reveal, keepWorldPosition: true);
        var chicken = o.GetComponent<MoveEnemy>();
        if (chicken != null)
        {
            // Its path is its slot: it appears there and parks at once.
            chicken.waypoints = [slot, slot];
            chicken.speed = data.Speed;
            if (chicken.Heath == 0) chicken.Heath = data.Heath;
        }
        o.Add(new JoinFormationWhenShown { Formation = house });
        return o;
    }
}
