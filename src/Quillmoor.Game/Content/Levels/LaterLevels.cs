using System.Numerics;
using static Quillmoor.Game.Content.Levels.LaterPathKit;
using static Quillmoor.Game.Content.Levels.PathKit;
using static Quillmoor.Game.Content.Levels.WaveKit;
using static Quillmoor.Game.Content.Templates.CombatTemplates;

namespace Quillmoor.Game.Content.Levels;

/// <summary>
/// Levels 17 … 32, the second half of the campaign. They start where the first half leaves off
/// and ask more each level: tougher chickens (the plated ones arrive at 17), faster and thicker
/// eggs, deeper dives, and waves that mix what came before (loopers over a diving formation,
/// lone hunters among shooters). Every fourth level ends in a boss (see LaterBossLevels.cs).
/// </summary>
public static partial class CampaignLevels
{
    /// <summary>Room between two slots of a seven-wide row (a chicken is 0.7 × 0.6).</summary>
    private static readonly Vector2 LaterGap = new(0.72f, 0.6f);

    /// <summary>Room between two slots of an eight-wide row: a little tighter, so the sway stays on the field.</summary>
    private static readonly Vector2 TightGap = new(0.64f, 0.58f);

    static partial void AddLaterLevels(List<(int Number, Func<LevelData> Make)> makers)
    {
        makers.Add((17, Level17));
        makers.Add((18, Level18));
        makers.Add((19, Level19));
        makers.Add((20, Level20));
        makers.Add((21, Level21));
        makers.Add((22, Level22));
        makers.Add((23, Level23));
        makers.Add((24, Level24));
        makers.Add((25, Level25));
        makers.Add((26, Level26));
        makers.Add((27, Level27));
        makers.Add((28, Level28));
        makers.Add((29, Level29));
        makers.Add((30, Level30));
        makers.Add((31, Level31));
        makers.Add((32, Level32));
    }

    private static FormationGrid Grid(int rows, int columns, float y) =>
        new(rows, columns, new Vector2(0f, y), columns > 7 ? TightGap : LaterGap);

    /// <summary>
    /// The second wave of every later level: three rows that park without eggs or dives, three of
    /// them golden, and a small ring of loopers under them, so the gun can climb again after the
    /// opening wave. Each level brings the first two rows in its own way; the third drops in from
    /// the top last.
    /// </summary>
    private static WaveData Breather(int level)
    {
        var g = Grid(3, 7, 2.7f);
        var heath = level < 23 ? 2 : 3;
        var (top, bottom) = (level % 4) switch
        {
            0 => (Dip(fromLeft: true), Dip(fromLeft: false)),
            1 => (Swoop(fromLeft: true, bottom: 0.8f), Swoop(fromLeft: false, bottom: 0.8f)),
            2 => (Zigzag(-1.2f, 1f, 3, 2.8f), Zigzag(1.2f, 1f, 3, 2.8f)),
            _ => (FromLeft(3.4f), FromRight(3f)),
        };
        return Wave(Calm, g,
            Park(Mix(Plain, 7, (1, Item), (5, Item), (level % 7, Plated)), top, Row(g, 0, rightToLeft: level % 2 == 0), begin: 0.5f, every: 0.3f, speed: 5f, heath: heath),
            Park(Mix(Plain, 7, (3, Item)), bottom, Row(g, 1, rightToLeft: level % 2 == 1), begin: 0.6f, every: 0.3f, speed: 5f, heath: heath),
            Park(Many(Plain, 7), FromTop(0f), Row(g, 2, rightToLeft: level % 2 == 0), begin: 2.8f, every: 0.3f, speed: 5f, heath: heath),
            Loopers(Many(Plain, 6), Loop(new Vector2(0f, 1.2f), 0.8f, clockwise: level % 2 == 0, count: 10), begin: 1.5f, every: 0.45f, speed: 3f, heath: heath));
    }

    // ---- level 17: the plated chickens ----------------------------------------------------------

    private static LevelData Level17()
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.85f, MinSpeedBullet: 2.9f, MaxSpeedBullet: 4f,
            RateSpawn: 66, RateSpawnItem: 13, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Three rows from the sides and the top; plated chickens hold the front row's ends.
        var g1 = Grid(3, 7, 2.6f);
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plain, 7, (2, Item), (5, Item)), FromLeft(3.5f), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.28f, speed: 5f, heath: 2),
            Park(Many(Plain, 7), FromRight(3.1f), Row(g1, 1), begin: 0.6f, every: 0.28f, speed: 5f, heath: 2),
            Park(Mix(Plain, 7, (0, Plated), (6, Plated)), FromTop(0f), Row(g1, 2), begin: 2.6f, every: 0.28f, speed: 5f, heath: 2));

        // 2. Ten loopers weave a figure of eight, two of them plated.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 10, (2, Item), (4, Plated), (7, Item), (9, Plated)), Figure8(new Vector2(0f, 2f), 1.9f, 0.9f),
                begin: 0.5f, every: 0.4f, speed: 3.4f, heath: 2));

        // 3. Two rows wait in place, plated in the middle; a third dips low across the field; then the dives.
        var g3 = Grid(3, 7, 2.6f);
        var w3 = Wave(Hunting(timeHunt: 1f, beginAfter: 1.5f, diveScale: 1f), g3,
            Placed(Mix(Plain, 14, (3, Plated), (9, Item), (10, Plated)), Slots(0, 14), heath: 3, speed: 4f),
            Park(Mix(Plain, 7, (3, Shooter)), Dip(fromLeft: true), Row(g3, 2, rightToLeft: true), begin: 0.8f, every: 0.3f, speed: 5f, heath: 3));

        // 4. Eight lone hunters zigzag down and chase the ship; two of them shoot.
        var w4 = Wave(Calm, null,
            Hunters(Mix(Plated, 8, (2, Shooter), (5, Item), (6, Shooter)), Join(Zigzag(-1f, 1f, 3, 2.6f), [PathPoint.At(0.8f, 3f)]),
                begin: 0.5f, every: 0.8f, speed: 3f, heath: 2));

        // 5. Four rows, the back one plated, diving steadily.
        var g5 = Grid(4, 7, 2.4f);
        var w5 = Wave(Hunting(timeHunt: 0.95f, beginAfter: 1.3f, diveScale: 1.05f), g5,
            Park(Many(Plated, 7), FromLeft(3.5f), Row(g5, 0, rightToLeft: true), begin: 0.5f, every: 0.25f, speed: 5.5f, heath: 3),
            Park(Mix(Plain, 7, (1, Shooter), (5, Shooter)), FromRight(3.2f), Row(g5, 1), begin: 0.6f, every: 0.25f, speed: 5.5f, heath: 3),
            Park(Mix(Plain, 7, (1, Item), (5, Item)), Swoop(fromLeft: true, bottom: 0.4f), Row(g5, 2, rightToLeft: true), begin: 2.4f, every: 0.25f, speed: 5.5f, heath: 3),
            Park(Mix(Plain, 7, (3, Stone)), Swoop(fromLeft: false, bottom: 0.4f), Row(g5, 3), begin: 2.5f, every: 0.25f, speed: 5.5f, heath: 3));

        return new LevelData(17, fire, Breathing(1.5f, w1, Breather(17), w2, w3, w4, w5));
    }

    // ---- level 18: low passes and shooters ------------------------------------------------------

    private static LevelData Level18()
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.9f, MinSpeedBullet: 3f, MaxSpeedBullet: 4.1f,
            RateSpawn: 62, RateSpawnItem: 13, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Two rows dip low across the field from both sides before they climb to their slots.
        var g1 = Grid(2, 7, 2.9f);
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plain, 7, (1, Item), (5, Item)), Dip(fromLeft: true), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.3f, speed: 5f, heath: 2),
            Park(Mix(Plain, 7, (3, Plated)), Dip(fromLeft: false), Row(g1, 1), begin: 0.6f, every: 0.3f, speed: 5f, heath: 2));

        // 2. Two rings of loopers turning against each other, a shooter in each.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 7, (3, Shooter), (5, Item)), Loop(new Vector2(-1.2f, 1.9f), 1.05f, clockwise: false), begin: 0.5f, every: 0.45f, speed: 3f, heath: 2),
            Loopers(Mix(Plain, 7, (2, Item), (4, Plated)), Loop(new Vector2(1.2f, 1.9f), 1.05f, clockwise: true), begin: 0.7f, every: 0.45f, speed: 3f, heath: 2));

        // 3. Four rows zigzag down from the top and dive.
        var g3 = Grid(4, 7, 2.4f);
        var w3 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 2f, diveScale: 0.9f), g3,
            Park(Mix(Plain, 14, (3, Item), (10, Plated)), Zigzag(-1.3f, 1f, 4, 2.6f), Slots(0, 14), begin: 0.5f, every: 0.22f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 14, (0, Stone), (6, Item), (13, Stone)), Zigzag(1.3f, 1f, 4, 2.6f), Slots(14, 14), begin: 0.6f, every: 0.22f, speed: 5.5f, heath: 2));

        // 4. A ring of loopers overhead while lone hunters come down through it.
        var w4 = Wave(Calm, null,
            Loopers(Mix(Plain, 8, (2, Item), (6, Shooter)), Loop(new Vector2(0f, 2.2f), 1.4f), begin: 0.5f, every: 0.4f, speed: 3f, heath: 2),
            Hunters(Mix(Plain, 6, (3, Item)), Join(FromTop(1.6f, 3.2f), [PathPoint.At(-1.2f, 2.6f)]), begin: 3.5f, every: 1f, speed: 3f, heath: 2));

        // 5. Four rows wait in place; a fifth of shooters dips in, and the dives begin.
        var g5 = Grid(5, 7, 2.3f);
        var w5 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 1.8f, diveScale: 0.9f), g5,
            Placed(Mix(Plain, 28, (3, Item), (8, Plated), (12, Plated), (17, Item), (22, Stone), (24, Item)), Slots(0, 28), heath: 2, speed: 4.5f),
            Park(Mix(Plain, 7, (1, Shooter), (3, Shooter), (5, Shooter)), Dip(fromLeft: false, low: -0.2f), Row(g5, 4, rightToLeft: true),
                begin: 1.6f, every: 0.3f, speed: 5.5f, heath: 2));

        return new LevelData(18, fire, Breathing(1.5f, w1, Breather(18), w2, w3, w4, w5));
    }

    // ---- level 19: the stone wall ---------------------------------------------------------------

    private static LevelData Level19()
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.85f, MinSpeedBullet: 3f, MaxSpeedBullet: 4.2f,
            RateSpawn: 64, RateSpawnItem: 12, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. A wall of stones waits at the back; two rows swoop in below it and the eggs fall.
        var g1 = Grid(4, 7, 2.5f);
        var w1 = Wave(EggFire, g1,
            Placed(Mix(Stone, 7, (3, Item)), Row(g1, 0), heath: 2),
            Park(Mix(Plain, 7, (2, Item)), Swoop(fromLeft: true, bottom: 0.5f), Row(g1, 1, rightToLeft: true), begin: 0.5f, every: 0.26f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (4, Plated)), Swoop(fromLeft: false, bottom: 0.5f), Row(g1, 2), begin: 0.6f, every: 0.26f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (0, Plated), (6, Plated)), FromTop(0f), Row(g1, 3, rightToLeft: true), begin: 2.6f, every: 0.26f, speed: 5.5f, heath: 2));

        // 2. Plated lone hunters: slow to bring down, so keep moving.
        var w2 = Wave(Calm, null,
            Hunters(Mix(Plated, 7, (3, Item)), Join(FromTop(-1.8f, 3.3f), [PathPoint.At(1.5f, 2.5f), PathPoint.At(-0.6f, 3.1f)]),
                begin: 0.5f, every: 0.9f, speed: 3f, heath: 2));

        // 3. A formation spirals in from both sides and dives.
        var g3 = Grid(4, 7, 2.5f);
        var spiral = Join(FromTop(0f, 4f), Spiral(new Vector2(0f, 1.4f), 2.2f, 0.5f, 1.25f));
        var w3 = Wave(Hunting(timeHunt: 1f, beginAfter: 2f, diveScale: 0.9f), g3,
            Park(Mix(Plain, 14, (4, Stone), (9, Item)), spiral, Slots(0, 14), begin: 0.5f, every: 0.22f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 14, (2, Item), (7, Shooter), (12, Plated)), Mirror(spiral), Slots(14, 14), begin: 0.6f, every: 0.22f, speed: 5.5f, heath: 2));

        // 4. A small formation parks while a figure of eight of loopers weaves in front of it.
        var g4 = Grid(2, 7, 3.1f);
        var w4 = Wave(EggFire, g4,
            Park(Mix(Plain, 7, (3, Shooter)), FromLeft(3.5f), Row(g4, 0, rightToLeft: true), begin: 0.5f, every: 0.3f, speed: 5f, heath: 2),
            Park(Mix(Plain, 7, (1, Item), (5, Item)), FromRight(3.1f), Row(g4, 1), begin: 0.6f, every: 0.3f, speed: 5f, heath: 2),
            Loopers(Mix(Plain, 8, (2, Plated), (6, Plated)), Figure8(new Vector2(0f, 1.1f), 1.8f, 0.7f), begin: 1.5f, every: 0.45f, speed: 3.2f, heath: 2));

        // 5. Five rows of eight, tight, diving.
        var g5 = Grid(5, 8, 2.3f);
        var w5 = Wave(Hunting(timeHunt: 1f, beginAfter: 1.6f, diveScale: 0.95f), g5,
            Park(Mix(Plain, 8, (0, Stone), (7, Stone)), FromLeft(3.5f), Row(g5, 0, rightToLeft: true), begin: 0.5f, every: 0.2f, speed: 6f, heath: 2),
            Park(Mix(Plain, 8, (3, Shooter), (6, Shooter)), FromRight(3.3f), Row(g5, 1), begin: 0.6f, every: 0.2f, speed: 6f, heath: 2),
            Park(Mix(Plain, 8, (2, Item), (5, Item)), Swoop(fromLeft: true, bottom: 0.3f), Row(g5, 2, rightToLeft: true), begin: 2.4f, every: 0.2f, speed: 6f, heath: 2),
            Park(Mix(Plain, 8, (1, Plated), (6, Plated)), Swoop(fromLeft: false, bottom: 0.3f), Row(g5, 3), begin: 2.5f, every: 0.2f, speed: 6f, heath: 2),
            Park(Mix(Plain, 8, (4, Shooter)), FromTop(0f), Row(g5, 4, rightToLeft: true), begin: 4.4f, every: 0.2f, speed: 6f, heath: 3));

        return new LevelData(19, fire, Breathing(1.5f, w1, Breather(19), w2, w3, w4, w5));
    }

    // ---- level 21: hunting packs ----------------------------------------------------------------

    private static LevelData Level21()
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.85f, MinSpeedBullet: 3.1f, MaxSpeedBullet: 4.3f,
            RateSpawn: 64, RateSpawnItem: 12, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. A quick formation that soon starts diving, without eggs: the dives are the danger.
        var g1 = Grid(3, 7, 2.6f);
        var w1 = Wave(Hunting(timeHunt: 1.1f, beginAfter: 2.5f, diveScale: 0.85f, eggs: false), g1,
            Park(Mix(Plain, 7, (2, Item), (4, Item)), FromTop(-1.5f), Row(g1, 0), begin: 0.5f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Plain, 7, (5, Item)), FromTop(1.5f), Row(g1, 1, rightToLeft: true), begin: 0.6f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Plain, 7, (3, Plated)), Dip(fromLeft: true), Row(g1, 2), begin: 2.2f, every: 0.22f, speed: 6f, heath: 2));

        // 2. Two packs of lone hunters, one from each top corner.
        var w2 = Wave(Calm, null,
            Hunters(Mix(Plain, 6, (2, Item), (5, Shooter)), Join(FromTop(-2f, 3.4f), [PathPoint.At(-0.4f, 2.4f)]), begin: 0.5f, every: 0.7f, speed: 3.3f, heath: 2, mirrorEveryOther: false),
            Hunters(Mix(Plain, 6, (1, Shooter), (4, Plated)), Join(FromTop(2f, 3.4f), [PathPoint.At(0.4f, 2.4f)]), begin: 0.85f, every: 0.7f, speed: 3.3f, heath: 2, mirrorEveryOther: false));

        // 3. Placed rows with the loopers circling over them, diving and dropping eggs.
        var g3 = Grid(3, 7, 2.2f);
        var w3 = Wave(Hunting(timeHunt: 1f, beginAfter: 2f, diveScale: 0.95f), g3,
            Placed(Mix(Plain, 21, (3, Item), (8, Plated), (12, Plated), (17, Item)), Slots(0, 21), heath: 3, speed: 4.5f),
            Loopers(Mix(Plain, 7, (2, Item)), Loop(new Vector2(0f, 3f), 0.7f, count: 10), begin: 0.5f, every: 0.5f, speed: 2.6f, heath: 3));

        // 4. Shooters swoop into three rows: homing shots from every row.
        var g4 = Grid(3, 7, 2.6f);
        var w4 = Wave(EggFire, g4,
            Park(Mix(Plain, 7, (1, Shooter), (5, Shooter)), Swoop(fromLeft: true, bottom: 0.4f), Row(g4, 0, rightToLeft: true), begin: 0.5f, every: 0.25f, speed: 5.5f, heath: 3),
            Park(Mix(Plain, 7, (3, Shooter), (6, Item)), Swoop(fromLeft: false, bottom: 0.4f), Row(g4, 1), begin: 0.6f, every: 0.25f, speed: 5.5f, heath: 3),
            Park(Mix(Plain, 7, (0, Item), (2, Shooter), (4, Shooter)), FromTop(0f), Row(g4, 2, rightToLeft: true), begin: 2.6f, every: 0.25f, speed: 5.5f, heath: 3));

        // 5. The pack: five rows, deep dives coming fast.
        var g5 = Grid(5, 7, 2.3f);
        var w5 = Wave(Hunting(timeHunt: 0.95f, beginAfter: 1.4f, diveScale: 1f), g5,
            Park(Mix(Plain, 7, (0, Plated), (6, Plated)), FromLeft(3.5f), Row(g5, 0, rightToLeft: true), begin: 0.5f, every: 0.2f, speed: 6f, heath: 3),
            Park(Mix(Plain, 7, (3, Shooter)), FromRight(3.3f), Row(g5, 1), begin: 0.6f, every: 0.2f, speed: 6f, heath: 3),
            Park(Mix(Plain, 7, (2, Item), (4, Item)), Zigzag(-1.2f, 1f, 3, 2.4f), Row(g5, 2, rightToLeft: true), begin: 2f, every: 0.2f, speed: 6f, heath: 3),
            Park(Mix(Plain, 7, (1, Stone), (5, Stone)), Zigzag(1.2f, 1f, 3, 2.4f), Row(g5, 3), begin: 2.1f, every: 0.2f, speed: 6f, heath: 3),
            Park(Mix(Plain, 7, (3, Plated)), FromTop(0f), Row(g5, 4, rightToLeft: true), begin: 3.8f, every: 0.2f, speed: 6f, heath: 3));

        return new LevelData(21, fire, Breathing(1.5f, w1, Breather(21), w2, w3, w4, w5));
    }

    // ---- level 22: whirls -----------------------------------------------------------------------

    private static LevelData Level22()
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.75f, MinSpeedBullet: 3.2f, MaxSpeedBullet: 4.4f,
            RateSpawn: 65, RateSpawnItem: 12, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Two spirals wind the formation in, turning opposite ways.
        var g1 = Grid(3, 7, 2.7f);
        var left = Join(FromLeft(3.4f, 1.4f), Spiral(new Vector2(-0.8f, 1.6f), 1.4f, 0.4f, 1f, startDegrees: 180f, clockwise: false));
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plain, 11, (2, Item), (8, Plated)), left, Slots(0, 11), begin: 0.5f, every: 0.24f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 10, (4, Item), (6, Plated)), Mirror(left), Slots(11, 10), begin: 0.6f, every: 0.24f, speed: 5.5f, heath: 2));

        // 2. Three rings of loopers, the middle one plated.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 5, (2, Item)), Loop(new Vector2(-1.5f, 2.3f), 0.85f, clockwise: true, count: 10), begin: 0.5f, every: 0.45f, speed: 3.3f, heath: 2),
            Loopers(Mix(Plated, 5, (3, Item)), Loop(new Vector2(0f, 1.5f), 0.85f, clockwise: false, count: 10), begin: 0.7f, every: 0.45f, speed: 3.3f, heath: 2),
            Loopers(Mix(Plain, 5, (4, Item)), Loop(new Vector2(1.5f, 2.3f), 0.85f, clockwise: true, count: 10), begin: 0.9f, every: 0.45f, speed: 3.3f, heath: 2));

        // 3. A hunting formation that spirals in to the middle.
        var g3 = Grid(4, 7, 2.5f);
        var spiral = Join(FromTop(0f, 4f), Spiral(new Vector2(0f, 1.2f), 2.2f, 0.4f, 1.5f));
        var w3 = Wave(Hunting(timeHunt: 0.95f, beginAfter: 1.5f, diveScale: 1f), g3,
            Park(Mix(Plain, 14, (1, Shooter), (6, Item), (12, Plated)), spiral, Slots(0, 14), begin: 0.5f, every: 0.2f, speed: 6f, heath: 4),
            Park(Mix(Plain, 14, (3, Item), (8, Plated), (11, Shooter)), Mirror(spiral), Slots(14, 14), begin: 0.6f, every: 0.2f, speed: 6f, heath: 4));

        // 4. Lone hunters that spiral down before each chase.
        var hunt = Join(FromTop(0f, 3.4f), Spiral(new Vector2(0f, 2.4f), 1f, 0.6f, 0.75f));
        var w4 = Wave(Calm, null,
            Hunters(Mix(Plain, 9, (2, Item), (4, Shooter), (7, Shooter)), hunt, begin: 0.5f, every: 0.8f, speed: 3.4f, heath: 4));

        // 5. A figure of eight of plated loopers over a diving formation.
        var g5 = Grid(3, 7, 2.9f);
        var w5 = Wave(Hunting(timeHunt: 0.95f, beginAfter: 1.5f, diveScale: 1f), g5,
            Park(Mix(Plain, 7, (3, Shooter)), FromLeft(3.6f), Row(g5, 0, rightToLeft: true), begin: 0.5f, every: 0.22f, speed: 6f, heath: 4),
            Park(Mix(Plain, 7, (1, Item), (5, Item)), FromRight(3.2f), Row(g5, 1), begin: 0.6f, every: 0.22f, speed: 6f, heath: 4),
            Park(Mix(Plain, 7, (0, Stone), (3, Shooter), (6, Stone)), Swoop(fromLeft: true, bottom: 0.5f), Row(g5, 2, rightToLeft: true), begin: 2.2f, every: 0.22f, speed: 6f, heath: 4),
            Loopers(Mix(Plated, 8, (4, Item)), Figure8(new Vector2(0f, 0.9f), 1.9f, 0.6f), begin: 1.2f, every: 0.45f, speed: 3.2f, heath: 2));

        return new LevelData(22, fire, Breathing(1.5f, w1, Breather(22), w2, w3, w4, w5));
    }

    // ---- level 23: the gun line ------------------------------------------------------------------

    private static LevelData Level23()
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.8f, MinSpeedBullet: 3.3f, MaxSpeedBullet: 4.5f,
            RateSpawn: 66, RateSpawnItem: 12, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. A row of shooters behind two rows of stones: the shots come over the stones.
        var g1 = Grid(3, 7, 2.7f);
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plain, 7, (3, Item)), FromTop(0f), Row(g1, 0), begin: 0.5f, every: 0.3f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (0, Stone), (2, Stone), (4, Stone), (6, Stone)), FromLeft(3.2f), Row(g1, 1, rightToLeft: true), begin: 0.6f, every: 0.3f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (2, Item), (4, Item)), FromRight(2.8f), Row(g1, 2), begin: 0.7f, every: 0.3f, speed: 5.5f, heath: 2));

        // 2. Zigzagging lone hunters in two files.
        var w2 = Wave(Calm, null,
            Hunters(Mix(Plain, 10, (2, Item), (5, Plated), (7, Plated), (9, Item)), Join(Zigzag(-1.4f, 1.1f, 4, 2.4f), [PathPoint.At(1f, 3f)]),
                begin: 0.5f, every: 0.7f, speed: 3.4f, heath: 3));

        // 3. Five rows of eight wait in place and dive; the eggs fall fast.
        var g3 = Grid(5, 8, 2.3f);
        var w3 = Wave(Hunting(timeHunt: 0.95f, beginAfter: 2f, diveScale: 1f), g3,
            Placed(Mix(Plain, 32, (1, Plated), (6, Plated), (10, Item), (19, Stone), (21, Item), (26, Plated), (29, Item)), Slots(0, 32), heath: 3, speed: 5f),
            Park(Mix(Plain, 8, (2, Plated), (5, Plated)), Dip(fromLeft: true, low: -0.2f), Row(g3, 4), begin: 1.8f, every: 0.22f, speed: 6f, heath: 3));

        // 4. Loopers with shooters among them, two rings stacked.
        var w4 = Wave(EggFire, null,
            Loopers(Mix(Plain, 8, (1, Shooter), (5, Shooter), (3, Item)), Loop(new Vector2(0f, 2.6f), 1.6f, clockwise: true, count: 14), begin: 0.5f, every: 0.4f, speed: 3.4f, heath: 3),
            Loopers(Mix(Plated, 6, (2, Item)), Loop(new Vector2(0f, 1.2f), 0.9f, clockwise: false, count: 10), begin: 0.8f, every: 0.5f, speed: 3f, heath: 2));

        // 5. The gun line dives: a hunting formation with a row of shooters.
        var g5 = Grid(4, 7, 2.5f);
        var w5 = Wave(Hunting(timeHunt: 0.95f, beginAfter: 1.5f, diveScale: 1f), g5,
            Park(Mix(Shooter, 7, (1, Plain), (3, Item), (5, Plain)), FromLeft(3.6f), Row(g5, 0, rightToLeft: true), begin: 0.5f, every: 0.22f, speed: 6f, heath: 3),
            Park(Mix(Plain, 7, (0, Plated), (6, Plated)), FromRight(3.2f), Row(g5, 1), begin: 0.6f, every: 0.22f, speed: 6f, heath: 3),
            Park(Mix(Plain, 7, (2, Item), (4, Item)), Swoop(fromLeft: true, bottom: 0.4f), Row(g5, 2, rightToLeft: true), begin: 2.3f, every: 0.22f, speed: 6f, heath: 3),
            Park(Mix(Plain, 7, (3, Stone)), Swoop(fromLeft: false, bottom: 0.4f), Row(g5, 3), begin: 2.4f, every: 0.22f, speed: 6f, heath: 3));

        return new LevelData(23, fire, Breathing(1.5f, w1, Breather(23), w2, w3, w4, w5));
    }
}
