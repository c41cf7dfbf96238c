using System.Numerics;
using static Quillmoor.Game.Content.Levels.PathKit;
using static Quillmoor.Game.Content.Levels.WaveKit;
using static Quillmoor.Game.Content.Templates.CombatTemplates;

namespace Quillmoor.Game.Content.Levels;

/// <summary>
/// The authored campaign levels. Level 1 is gentle (slow eggs, no hunting), level 2 brings the
/// hunters, the shooters and the chickens that wait in place, level 3 asks for all of it faster
/// and tougher, and every fourth level ends in a boss. Each level is checked once, the first time the levels are read; a level with a fault is set
/// aside alone.
/// </summary>
public static partial class CampaignLevels
{
    /// <summary>Room between two slots: a chicken is 0.7 × 0.6.</summary>
    private static readonly Vector2 Gap = new(0.72f, 0.6f);

    private static readonly Lazy<Catalogue> Levels = new(() => Catalogue.Read(Makers()));

    /// <summary>
    /// Every level's maker, by number. Each group of levels lives in its own file and adds its
    /// makers here; a group not written yet adds nothing.
    /// </summary>
    private static List<(int Number, Func<LevelData> Make)> Makers()
    {
        var makers = new List<(int, Func<LevelData>)>();
        AddOpeningLevels(makers);
        AddLaterLevels(makers);
        AddEndlessLevel(makers);
        return makers;
    }

    /// <summary>Levels 1 … 16.</summary>
    static partial void AddOpeningLevels(List<(int Number, Func<LevelData> Make)> makers);

    /// <summary>Levels 17 … 32.</summary>
    static partial void AddLaterLevels(List<(int Number, Func<LevelData> Make)> makers);

    /// <summary>The endless level (40).</summary>
    static partial void AddEndlessLevel(List<(int Number, Func<LevelData> Make)> makers);

    static partial void AddOpeningLevels(List<(int Number, Func<LevelData> Make)> makers)
    {
        makers.Add((1, Level1));
        makers.Add((2, Level2));
        makers.Add((3, Level3));
        makers.Add((4, Level4));
        makers.Add((5, Level5));
        makers.Add((6, Level6));
        makers.Add((7, Level7));
        makers.Add((8, Level8));
        makers.Add((9, Level9));
        makers.Add((10, Level10));
        makers.Add((11, Level11));
        makers.Add((12, Level12));
        makers.Add((13, Level13));
        makers.Add((14, Level14));
        makers.Add((15, Level15));
        makers.Add((16, Level16));
    }

    /// <summary>Every authored level that passed its check, by number.</summary>
    public static IReadOnlyDictionary<int, LevelData> All => Levels.Value.Sound;

    /// <summary>
    /// The levels whose data is wrong, by number, with every fault found. Such a level is left out
    /// of <see cref="All"/> alone: the others still play, and its scene logs why it is empty.
    /// </summary>
    public static IReadOnlyDictionary<int, LevelDataException> Rejected => Levels.Value.Faulty;

    public static bool TryGet(int number, out LevelData level) => All.TryGetValue(number, out level!);

    /// <summary>
    /// Whether the level (a campaign level, or 40 for the endless level) has something to play:
    /// authored data with at least one wave. A level without it is only the HUD and the ship.
    /// </summary>
    public static bool HasContent(int number) => HasContent(number, All);

    /// <inheritdoc cref="HasContent(int)"/>
    public static bool HasContent(int number, IReadOnlyDictionary<int, LevelData> levels) =>
        levels.TryGetValue(number, out var level) && level.Waves.Count > 0;

    // ---- level 1: the formation, its eggs, loopers and the first stones -------------------------

    private static LevelData Level1()
    {
        var fire = new FormationFire(TimeSpawnBullet: 2f, MinSpeedBullet: 1.8f, MaxSpeedBullet: 2.5f,
            RateSpawn: 35, RateSpawnItem: 12, RateSpawnPower: 2, MaxPowerSpawn: 1);

        // 1. Twelve chickens fly in from both sides and park in two rows; nothing falls yet.
        var g1 = new FormationGrid(2, 6, new Vector2(0f, 2.9f), Gap);
        var w1 = Wave(Calm, g1,
            Park(Many(Plain, 6), FromLeft(3.3f), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.5f, speed: 3f, heath: 1),
            Park(Many(Plain, 6), FromRight(2.7f), Row(g1, 1), begin: 0.7f, every: 0.5f, speed: 3f, heath: 1));

        // 2. Two swoops fill two rows of seven and the eggs begin; two golden chickens carry items.
        var g2 = new FormationGrid(2, 7, new Vector2(0f, 2.9f), Gap);
        var w2 = Wave(EggFire, g2,
            Park(Mix(Plain, 7, (3, Item)), Swoop(fromLeft: true), Row(g2, 0, rightToLeft: true), begin: 0.5f, every: 0.5f, speed: 3.5f, heath: 2),
            Park(Mix(Plain, 7, (3, Item)), Swoop(fromLeft: false), Row(g2, 1), begin: 0.6f, every: 0.5f, speed: 3.5f, heath: 2));

        // 3. Ten chickens circle above the field until shot.
        var w3 = Wave(Calm, null,
            Loopers(Mix(Plain, 10, (4, Item)), Loop(new Vector2(0f, 1.9f), 1.5f), begin: 0.5f, every: 0.5f, speed: 2.4f, heath: 2));

        // 4. Three rows from the top, the middle one golden at its ends, eggs falling.
        var g4 = new FormationGrid(3, 6, new Vector2(0f, 2.7f), Gap);
        var w4 = Wave(EggFire, g4,
            Park(Many(Plain, 6), FromTop(-1.5f), Row(g4, 0), begin: 0.5f, every: 0.5f, speed: 3.5f, heath: 2),
            Park(Mix(Plain, 6, (0, Item), (5, Item)), FromTop(1.5f), Row(g4, 1, rightToLeft: true), begin: 0.6f, every: 0.5f, speed: 3.5f, heath: 2),
            Park(Many(Plain, 6), FromTop(0f), Row(g4, 2), begin: 3.6f, every: 0.5f, speed: 3.5f, heath: 2));

        // 5. Two small rings turning against each other, nothing falling.
        var w5 = Wave(Calm, null,
            Loopers(Mix(Plain, 7, (2, Item)), Loop(new Vector2(-1.1f, 2.1f), 1f, clockwise: true), begin: 0.5f, every: 0.55f, speed: 2.4f, heath: 2),
            Loopers(Many(Plain, 7), Loop(new Vector2(1.1f, 2.1f), 1f, clockwise: false), begin: 0.8f, every: 0.55f, speed: 2.4f, heath: 2));

        // 6. A formation with two stones in its lower row, eggs falling.
        var g6 = new FormationGrid(3, 7, new Vector2(0f, 2.7f), Gap);
        var w6 = Wave(EggFire, g6,
            Park(Many(Plain, 7), FromLeft(3.4f), Row(g6, 0, rightToLeft: true), begin: 0.5f, every: 0.5f, speed: 3.5f, heath: 2),
            Park(Mix(Plain, 7, (3, Item)), FromRight(3f), Row(g6, 1), begin: 0.6f, every: 0.5f, speed: 3.5f, heath: 2),
            Park(Mix(Plain, 7, (1, Stone), (5, Stone)), FromTop(0f), Row(g6, 2, rightToLeft: true), begin: 3.8f, every: 0.5f, speed: 3.5f, heath: 2));

        return new LevelData(1, fire, Breathing(1.5f, w1, w2, w3, w4, w5, w6));
    }

    // ---- level 2: hunt dives, placed chickens, lone hunters, shooters ----------------------------

    private static LevelData Level2()
    {
        var fire = new FormationFire(TimeSpawnBullet: 1.4f, MinSpeedBullet: 2.4f, MaxSpeedBullet: 3.3f,
            RateSpawn: 50, RateSpawnItem: 10, RateSpawnPower: 2, MaxPowerSpawn: 2);

        // 1. Three rows come in from the sides and the top; eggs from the start.
        var g1 = new FormationGrid(3, 6, new Vector2(0f, 2.6f), Gap);
        var w1 = Wave(EggFire, g1,
            Park(Many(Plain, 6), FromLeft(3.4f), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.3f, speed: 4f, heath: 2),
            Park(Mix(Plain, 6, (2, Item)), FromRight(3f), Row(g1, 1), begin: 0.6f, every: 0.3f, speed: 4f, heath: 2),
            Park(Many(Plain, 6), FromTop(0f), Row(g1, 2), begin: 2.6f, every: 0.3f, speed: 4f, heath: 2));

        // 2. Two rows are waiting when the wave starts, a third swoops in, and then they dive.
        var g2 = new FormationGrid(3, 7, new Vector2(0f, 2.6f), Gap);
        var w2 = Wave(Hunting(timeHunt: 1.2f, beginAfter: 2.5f, diveScale: 0.7f), g2,
            Placed(Mix(Plain, 14, (3, Item), (10, Stone)), Slots(0, 14)),
            Park(Many(Plain, 7), Swoop(fromLeft: true, bottom: 0.8f), Row(g2, 2, rightToLeft: true), begin: 0.6f, every: 0.35f, speed: 4.2f, heath: 1));

        // 3. Six lone hunters drop in from the top, chase the ship and climb back to chase again.
        var w3 = Wave(Calm, null,
            Hunters(Mix(Plain, 6, (3, Item)), Join(FromTop(-1.2f, 3.2f), [PathPoint.At(1.2f, 2.6f)]),
                begin: 0.5f, every: 1.2f, speed: 2.4f, heath: 2));

        // 4. A shooter in a parked formation: it fires a homing shot every 1.2 s.
        var g4 = new FormationGrid(3, 7, new Vector2(0f, 2.6f), Gap);
        var w4 = Wave(EggFire, g4,
            Park(Mix(Plain, 7, (3, Shooter)), FromLeft(3.5f), Row(g4, 0, rightToLeft: true), begin: 0.5f, every: 0.3f, speed: 4f, heath: 2),
            Park(Many(Plain, 7), FromRight(3.1f), Row(g4, 1), begin: 0.6f, every: 0.3f, speed: 4f, heath: 2),
            Park(Mix(Plain, 7, (3, Item)), Swoop(fromLeft: false, bottom: 0.8f), Row(g4, 2), begin: 2.8f, every: 0.3f, speed: 4f, heath: 2));

        // 5. Two rows swoop in from both sides under the eggs, a shooter at the end of one.
        var g4b = new FormationGrid(2, 7, new Vector2(0f, 2.9f), Gap);
        var w4b = Wave(EggFire, g4b,
            Park(Mix(Plain, 7, (2, Item)), Swoop(fromLeft: true, bottom: 0.8f), Row(g4b, 0, rightToLeft: true), begin: 0.5f, every: 0.3f, speed: 4f, heath: 2),
            Park(Mix(Plain, 7, (6, Shooter)), Swoop(fromLeft: false, bottom: 0.8f), Row(g4b, 1), begin: 0.6f, every: 0.3f, speed: 4f, heath: 2));

        // 6. The big one: stones, hunting and eggs together.
        var g5 = new FormationGrid(3, 7, new Vector2(0f, 2.6f), Gap);
        var w5 = Wave(Hunting(timeHunt: 1.15f, beginAfter: 2f, diveScale: 0.8f), g5,
            Park(Many(Plain, 7), FromTop(-1.8f), Row(g5, 0), begin: 0.5f, every: 0.3f, speed: 4.5f, heath: 2),
            Park(Mix(Plain, 7, (2, Stone), (4, Stone)), FromTop(1.8f), Row(g5, 1, rightToLeft: true), begin: 0.6f, every: 0.3f, speed: 4.5f, heath: 2),
            Park(Mix(Plain, 7, (3, Item)), Swoop(fromLeft: true, bottom: 0.8f), Row(g5, 2), begin: 2.8f, every: 0.3f, speed: 4.5f, heath: 2));

        return new LevelData(2, fire, Breathing(1.5f, w1, w2, w3, w4, w4b, w5));
    }

    // ---- level 3: everything, faster and tougher --------------------------------------------------

    private static LevelData Level3()
    {
        var fire = new FormationFire(TimeSpawnBullet: 1f, MinSpeedBullet: 2.8f, MaxSpeedBullet: 3.9f,
            RateSpawn: 60, RateSpawnItem: 10, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. A quick formation of three rows that soon starts diving.
        var g1 = new FormationGrid(3, 7, new Vector2(0f, 2.6f), Gap);
        var w1 = Wave(Hunting(timeHunt: 1.15f, beginAfter: 2.5f, diveScale: 0.8f), g1,
            Park(Mix(Plain, 7, (3, Item)), FromLeft(3.5f), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.25f, speed: 5f, heath: 2),
            Park(Many(Plain, 7), FromRight(3.1f), Row(g1, 1), begin: 0.6f, every: 0.25f, speed: 5f, heath: 2),
            Park(Mix(Plain, 7, (1, Stone), (5, Stone)), FromTop(0f), Row(g1, 2), begin: 2.4f, every: 0.25f, speed: 5f, heath: 2));

        // 2. Two rings of loopers turning against each other, dropping eggs as they go.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 7, (2, Item)), Loop(new Vector2(-1.1f, 2f), 1.1f, clockwise: true), begin: 0.5f, every: 0.45f, speed: 3f, heath: 2),
            Loopers(Mix(Plain, 7, (5, Item)), Loop(new Vector2(1.1f, 2f), 1.1f, clockwise: false), begin: 0.7f, every: 0.45f, speed: 3f, heath: 2));

        // 3. Four rows wait in place, a fifth of shooters swoops in, and the dives begin.
        var g3 = new FormationGrid(5, 7, new Vector2(0f, 2.3f), Gap);
        var w3 = Wave(Hunting(timeHunt: 1.1f, beginAfter: 2f, diveScale: 0.85f), g3,
            Placed(Mix(Plain, 28, (3, Item), (8, Stone), (12, Stone), (17, Item), (24, Item)), Slots(0, 28), heath: 2, speed: 4f),
            Park(Mix(Plain, 7, (1, Shooter), (3, Shooter), (5, Shooter)), Swoop(fromLeft: false, bottom: 0.2f), Row(g3, 4, rightToLeft: true),
                begin: 1.5f, every: 0.3f, speed: 5f, heath: 2));

        // 4. Ten lone hunters, two of them shooters, from both top corners.
        var w4 = Wave(Calm, null,
            Hunters(Mix(Plain, 10, (4, Shooter), (7, Item), (9, Shooter)), Join(FromTop(-1.6f, 3.3f), [PathPoint.At(1.4f, 2.4f), PathPoint.At(-0.4f, 3f)]),
                begin: 0.5f, every: 0.8f, speed: 2.9f, heath: 2));

        // 5. A formation that spirals in, with stones and items, eggs falling fast and deep dives.
        var g5 = new FormationGrid(4, 7, new Vector2(0f, 2.6f), Gap);
        var spiral = Join(FromTop(0f, 4f), Spiral(new Vector2(0f, 1.6f), 2.2f, 0.6f, 1.25f));
        var w5 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 2f, diveScale: 0.9f), g5,
            Park(Mix(Plain, 14, (3, Stone), (10, Stone)), spiral, Slots(0, 14), begin: 0.5f, every: 0.25f, speed: 5f, heath: 2),
            Park(Mix(Plain, 14, (2, Item), (6, Shooter), (11, Item)), Mirror(spiral), Slots(14, 14), begin: 0.6f, every: 0.25f, speed: 5f, heath: 2));

        // 6. The last stand: five rows of everything, diving hard.
        var g6 = new FormationGrid(5, 7, new Vector2(0f, 2.3f), Gap);
        var w6 = Wave(Hunting(timeHunt: 1f, beginAfter: 1.5f, diveScale: 1f), g6,
            Park(Mix(Plain, 7, (0, Stone), (6, Stone)), FromLeft(3.5f), Row(g6, 0, rightToLeft: true), begin: 0.5f, every: 0.22f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (3, Shooter)), FromRight(3.3f), Row(g6, 1), begin: 0.6f, every: 0.22f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (2, Item), (4, Item)), Swoop(fromLeft: true, bottom: 0.2f), Row(g6, 2, rightToLeft: true), begin: 2.2f, every: 0.22f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (1, Shooter), (5, Shooter)), Swoop(fromLeft: false, bottom: 0.2f), Row(g6, 3), begin: 2.3f, every: 0.22f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (3, Stone)), FromTop(0f), Row(g6, 4, rightToLeft: true), begin: 4f, every: 0.22f, speed: 5.5f, heath: 3));

        return new LevelData(3, fire, Breathing(1.5f, w1, w2, w3, w4, w5, w6));
    }
}
