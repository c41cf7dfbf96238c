using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Play;

/// <summary>The chickens a spawner sends: one template and one path number per chicken.</summary>
public sealed class Wave
{
    public Template[] enemyPrefab = [];
    /// <summary>1 … 7 choose the spawner's path; any other value keeps the template's own path.</summary>
    public int[] numberWave = [];
}

/// <summary>Sends a wave's chickens one after another along its paths into the formation.</summary>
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
    public float timeSpawn;
    public SceneObject? ChickenHouse;
    public bool lastSpawnChicken;
    public bool loop;
    public bool huntAlone;
}

/// <summary>Reveals pre-placed chickens one by one, one every 0.05 s.</summary>
public sealed class UnhideChickenMain : GameBehaviour
{
    public SceneObject?[] chicken = [];
}
