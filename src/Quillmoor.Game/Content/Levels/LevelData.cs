using System.Numerics;

namespace Quillmoor.Game.Content.Levels;

/// <summary>
/// A level as data: its number, the formation's egg fire and loot, and its waves in playing
/// order. <see cref="LevelCheck"/> checks it before a scene is built from it.
/// </summary>
public sealed record LevelData(int Number, FormationFire Fire, IReadOnlyList<WaveData> Waves);

/// <summary>The formation's egg fire and loot (the random enemy fire of the "ChickenHouse").</summary>
/// <param name="TimeSpawnBullet">Seconds between egg rolls.</param>
/// <param name="MinSpeedBullet">Slowest egg, world units per second.</param>
/// <param name="MaxSpeedBullet">Fastest egg.</param>
/// <param name="RateSpawn">Percent chance that an egg roll drops an egg.</param>
/// <param name="RateSpawnItem">Item roll threshold: (value + 1) in 100 kills drop a pickup.</param>
/// <param name="RateSpawnPower">Power roll threshold: (value + 1) in 100 kills drop a power-up.</param>
/// <param name="MaxPowerSpawn">Most power-ups the level's kills can drop.</param>
public sealed record FormationFire(
    float TimeSpawnBullet, float MinSpeedBullet, float MaxSpeedBullet,
    int RateSpawn, int RateSpawnItem, int RateSpawnPower, int MaxPowerSpawn);

/// <summary>The wave's group (its chicken control): egg fire on or off and the hunt dives.</summary>
/// <param name="CheckHunt">The formation sends hunters down at the ship.</param>
/// <param name="WillSpawnBullet">The formation drops eggs during this wave.</param>
/// <param name="TimeHunt">Planned duration of a dive, seconds (never 0).</param>
/// <param name="TimeBeginHunt">Delay from the wave's last chicken to the first hunter.</param>
/// <param name="HeSovy">Vertical scale of the dives.</param>
/// <param name="HeSoElapseTime">Rate of the dive clock.</param>
public sealed record GroupSettings(
    bool CheckHunt, bool WillSpawnBullet, float TimeHunt = 1f, float TimeBeginHunt = 2f,
    float HeSovy = 0.1f, float HeSoElapseTime = 2f);

/// <summary>
/// The formation's slots: a grid of <see cref="Rows"/> × <see cref="Columns"/> places around
/// <see cref="Centre"/> (the formation at rest), slot 0 top left, row by row.
/// </summary>
public sealed record FormationGrid(int Rows, int Columns, Vector2 Centre, Vector2 Spacing)
{
    /// <summary>The formation can hold no more chickens than its group registers.</summary>
    public const int MaxSlots = 40;

    public int SlotCount => Rows * Columns;

    /// <summary>Where slot <paramref name="slot"/> lies while the formation is at rest.</summary>
    public Vector2 SlotPosition(int slot)
    {
        var row = slot / Columns;
        var column = slot % Columns;
        return new Vector2(
            Centre.X + (column - (Columns - 1) * 0.5f) * Spacing.X,
            Centre.Y - (row - (Rows - 1) * 0.5f) * Spacing.Y);
    }
}

/// <summary>One wave: its group, its formation, its spawners and any chickens placed in advance.</summary>
/// <param name="Placed">Chickens waiting hidden in their slots, revealed one every 0.05 s when the
/// wave is shown. Such a wave still needs a closing spawner.</param>
/// <param name="Boss">The wave's boss, if any. A boss wave needs no spawners: it ends when the
/// boss (and any chickens its spawners send) is destroyed.</param>
public sealed record WaveData(
    GroupSettings Group, FormationGrid? Formation, IReadOnlyList<SpawnerData> Spawners,
    IReadOnlyList<PlacedChicken> Placed, BossData? Boss = null);

/// <summary>A boss: its look, its hit points, the path it flies and its attack phases in order.</summary>
/// <param name="Template">A boss template id (see <c>BossTemplates</c>).</param>
/// <param name="Path">Entry 0 is where it appears; it flies on through the rest. With
/// <paramref name="Loop"/> it then flies entries 1 … n again and again, so entry 0 is its entrance.</param>
/// <param name="Speed">Path speed, world units per second.</param>
/// <param name="TimeBeginGun">Seconds from the boss's appearance to its first phase.</param>
public sealed record BossData(
    string Template, int Heath, PathData Path, IReadOnlyList<BossPhaseData> Phases,
    float Speed = 1.5f, bool Loop = true, float TimeBeginGun = 4f);

/// <summary>One attack phase: a fire pattern (1 … 29) with its settings.</summary>
/// <param name="Pattern">The pattern number (valueStypeGun).</param>
/// <param name="FireRate">Seconds between volleys.</param>
/// <param name="SpeedBullet">Bullet speed, world units per second.</param>
/// <param name="TotalBullet">Volleys per cycle.</param>
/// <param name="Bullet">A boss bullet template name (see <c>BossBulletNames</c>).</param>
/// <param name="ConstanTimeWait">Unit of the pause after the phase.</param>
public sealed record BossPhaseData(
    int Pattern, float FireRate, float SpeedBullet, int TotalBullet, string Bullet, float ConstanTimeWait = 1f)
{
    public const int FirstPattern = 1;
    public const int LastPattern = 29;
}

/// <summary>One spawner: up to seven paths and the chickens it sends along them.</summary>
/// <param name="Paths">Paths 1 … 7, each at least two points.</param>
/// <param name="Chickens">In spawn order: template id and path number (1 … 7).</param>
/// <param name="TimeBeginWaves">Delay from the wave's start to the first chicken.</param>
/// <param name="TimeSpawn">Delay between two chickens.</param>
/// <param name="SpeedChicken">Flying speed of every chicken.</param>
/// <param name="HeathChicken">Hit points of chickens whose template has none.</param>
/// <param name="LastSpawnChicken">This spawner closes the wave.</param>
/// <param name="Loop">The chickens fly their path in a loop.</param>
/// <param name="HuntAlone">The chickens chase the ship alone at the end of each path.</param>
public sealed record SpawnerData(
    IReadOnlyList<PathData> Paths, IReadOnlyList<ChickenEntry> Chickens,
    float TimeBeginWaves, float TimeSpawn, float SpeedChicken, int HeathChicken,
    bool LastSpawnChicken = false, bool Loop = false, bool HuntAlone = false)
{
    public const int MaxPaths = 7;

    /// <summary>Seconds from the wave's start to this spawner's last chicken (frame delays aside).</summary>
    public float LastChickenTime => TimeBeginWaves + Math.Max(Chickens.Count - 1, 0) * TimeSpawn;
}

/// <summary>One chicken of a spawner: its template id and its path number.</summary>
public readonly record struct ChickenEntry(string Template, int Path);

/// <summary>A path: the points a chicken flies through, in order.</summary>
public sealed record PathData(IReadOnlyList<PathPoint> Points)
{
    /// <summary>The formation slot this path ends in, or −1.</summary>
    public int EndSlot => Points.Count > 0 ? Points[^1].Slot : -1;
}

/// <summary>
/// A point of a path: a fixed place on the field, or a formation slot (which sways with the
/// formation, so a chicken parks in it and a returning hunter finds it).
/// </summary>
public readonly record struct PathPoint(Vector2 Position, int Slot = -1)
{
    public bool IsSlot => Slot >= 0;

    public static PathPoint At(float x, float y) => new(new Vector2(x, y));

    public static PathPoint InSlot(int slot) => new(Vector2.Zero, slot);
}

/// <summary>A chicken waiting hidden in a slot of its wave's formation.</summary>
/// <param name="Heath">Hit points when its template has none.</param>
/// <param name="Speed">Its speed when it flies back from a hunt dive.</param>
public sealed record PlacedChicken(string Template, int Slot, int Heath = 1, float Speed = 3f);
