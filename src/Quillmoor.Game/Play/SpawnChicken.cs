using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Play;

/// <summary>The chickens a spawner sends: one template and one path number per chicken.</summary>
public sealed class Wave
{
    public Template[] enemyPrefab = [];
    /// <summary>1 … 7 choose the spawner's path; any other value keeps the template's own path.</summary>
    public int[] numberWave = [];
}

/// <summary>
/// Sends a wave's chickens one after another along its paths into the formation: chicken k
/// leaves <see cref="timeBeginWaves"/> + k × <see cref="timeSpawn"/> seconds after the wave is
/// shown (each wait may end up to one frame late). The closing spawner
/// (<see cref="lastSpawnChicken"/>) tells the level manager and the wave's group when it is done.
/// </summary>
public sealed class SpawnChicken : GameBehaviour
{
    public List<SceneObject?> waypoints = new();
    public List<SceneObject?> waypoints2 = new();
    public List<SceneObject?> waypoints3 = new();
    public List<SceneObject?> waypoints4 = new();
    public List<SceneObject?> waypoints5 = new();
    public List<SceneObject?> waypoints6 = new();
    public List<SceneObject?> waypoints7 = new();
    public Wave waves = new();
    public float timeBeginWaves = 0.5f;
    public float speedChicken;
    public int HeathChicken;
    private bool check_NextWave;
    public float timeSpawn;
    public SceneObject? ChickenHouse;
    public bool lastSpawnChicken;
    public bool loop;
    public bool huntAlone;
    private int i;

    // The two waits' ends, made once: starting a wait with them allocates nothing.
    private readonly Action waveBegins, nextChicken;

    public SpawnChicken()
    {
        waveBegins = WaveBegins;
        nextChicken = NextChicken;
    }

    /// <summary>Path 1 … 7 (the lists themselves, shared with the chickens flying them).</summary>
    public List<SceneObject?>? Path(int number) => number switch
    {
        1 => waypoints,
        2 => waypoints2,
        3 => waypoints3,
        4 => waypoints4,
        5 => waypoints5,
        6 => waypoints6,
        7 => waypoints7,
        _ => null,
    };

    protected override void OnActivated()
    {
        i = 0;
        check_NextWave = false;
        StartDelayed(timeBeginWaves, waveBegins);
    }

    // WaitTimeBeginWave's end.
    private void WaveBegins() => check_NextWave = true;

    // WaitBetween2Chicken's end.
    private void NextChicken()
    {
        i += 1;
        check_NextWave = true;
    }

    protected override void OnFrame()
    {
        var prefabs = waves.enemyPrefab;
        if (!check_NextWave || i >= prefabs.Length) return;

        var template = prefabs[i];
        var copy = Pool.Spawn(template, template.Position);
        var chicken = copy.GetComponent<MoveEnemy>();
        if (chicken != null)
        {
            chicken.speed = speedChicken;
            if (chicken.Heath == 0) chicken.Heath = HeathChicken;
            if (loop) chicken.loop = true;
            if (huntAlone) chicken.huntAlone = true;
        }
        if (ChickenHouse != null) copy.SetParent(ChickenHouse, keepWorldPosition: true);
        // A list shorter than the chickens reads as "keep the template's path" for the rest.
        var number = i < waves.numberWave.Length ? waves.numberWave[i] : 0;
        var path = Path(number);
        if (chicken != null && path != null) chicken.waypoints = path;
        check_NextWave = false;

        if (i + 1 < prefabs.Length)
        {
            StartDelayed(timeSpawn, nextChicken);
            return;
        }
        if (!lastSpawnChicken) return;
        if (chicken != null) chicken.lastSpawnChicken = true;
        var manager = World.Find(ObjectNames.LevelManager)?.GetComponent<LevelManager>();
        if (manager != null) manager.spawnedAll = true;
        NearestGroup()?.MakeArrayWithChicken();
    }

    /// <summary>The group on this spawner's object or its nearest ancestor that has one.</summary>
    private ChickenControl? NearestGroup()
    {
        for (var o = Owner; o != null; o = o.Parent)
        {
            var group = o.GetComponent<ChickenControl>();
            if (group != null) return group;
        }
        return null;
    }
}

/// <summary>Reveals pre-placed chickens one by one, one every 0.05 s.</summary>
public sealed class UnhideChickenMain : GameBehaviour
{
    public const float RevealSeconds = 0.05f;

    public SceneObject?[] chicken = [];

    private int next;
    private readonly Action reveal;

    public UnhideChickenMain() => reveal = Reveal;

    protected override void OnFirstFrame()
    {
        // Nothing to reveal: starting the cascade would only reach for an entry that is not there.
        if (chicken.Length > 0) StartDelayed(RevealSeconds, reveal);
    }

    // Each wait reveals the next entry, starting the wait for the one after it first.
    private void Reveal()
    {
        var k = next++;
        if (k < chicken.Length - 1) StartDelayed(RevealSeconds, reveal);
        Show(chicken[k]);
    }
}
