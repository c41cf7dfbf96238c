using System.Numerics;
using Quillmoor.Game.Content.Templates;
using static Quillmoor.Game.Content.Levels.PathKit;
using static Quillmoor.Game.Content.Levels.PathKitMore;
using static Quillmoor.Game.Content.Levels.WaveKit;
using static Quillmoor.Game.Content.Templates.CombatTemplates;

namespace Quillmoor.Game.Content.Levels;

// The levels that end in a boss: the hen, the pod, the rooster and the fortress in turn.
public static partial class CampaignLevels
{
    /// <summary>Where a boss hovers while it fights: high in the field, clear of the HUD bar and its health bar.</summary>
    private const float BossY = 2.3f;

    /// <summary>
    /// In from above to the middle, then a slow sway from side to side (the loop skips entry 0).
    /// </summary>
    private static PathData BossSway(float reach, float y = BossY) => new(
    [
        PathPoint.At(0f, OffTop + 1.6f), PathPoint.At(0f, y),
        PathPoint.At(-reach, y + 0.25f), PathPoint.At(0f, y), PathPoint.At(reach, y + 0.25f),
    ]);

    // ---- level 4: two formations, a ring of loopers, lone hunters and the great hen ---------------------------

    private static LevelData Level4()
    {
        var fire = new FormationFire(TimeSpawnBullet: 1.3f, MinSpeedBullet: 2.5f, MaxSpeedBullet: 3.4f,
            RateSpawn: 50, RateSpawnItem: 14, RateSpawnPower: 3, MaxPowerSpawn: 2);

        // 1. Two rows in from the sides, eggs from the start: arm up before the boss.
        var g1 = new FormationGrid(2, 7, new Vector2(0f, 2.8f), Gap);
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plain, 7, (2, Item), (5, Item)), FromLeft(3.4f), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.3f, speed: 4f, heath: 2),
            Park(Mix(Plain, 7, (3, Stone)), FromRight(3f), Row(g1, 1), begin: 0.6f, every: 0.3f, speed: 4f, heath: 2));

        // 2. A ring of loopers, two of them golden.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 10, (1, Item), (5, Item)), Loop(new Vector2(0f, 2f), 1.4f), begin: 0.5f, every: 0.4f, speed: 3f, heath: 2));

        // 3. A hunting formation with a shooter.
        var g3 = new FormationGrid(3, 6, new Vector2(0f, 2.6f), Gap);
        var w3 = Wave(Hunting(timeHunt: 1.2f, beginAfter: 2.5f, diveScale: 0.75f), g3,
            Park(Mix(Plain, 6, (2, Shooter)), FromTop(-1.4f), Row(g3, 0), begin: 0.5f, every: 0.3f, speed: 4.5f, heath: 2),
            Park(Mix(Plain, 6, (4, Item)), FromTop(1.4f), Row(g3, 1, rightToLeft: true), begin: 0.6f, every: 0.3f, speed: 4.5f, heath: 2),
            Park(Many(Plain, 6), Swoop(fromLeft: true, bottom: 0.8f), Row(g3, 2), begin: 2.6f, every: 0.3f, speed: 4.5f, heath: 2));

        // 4. Eight lone hunters, two of them golden.
        var w4 = Wave(Calm, null,
            Hunters(Mix(Plain, 8, (1, Item), (4, Item)), Join(FromTop(1.2f, 3.2f), [PathPoint.At(-1.2f, 2.6f)]), begin: 0.5f, every: 1.1f, speed: 2.5f, heath: 2));

        // 5. Two rows drop in from the top under the eggs: the last chance to arm up.
        var g4b = new FormationGrid(2, 7, new Vector2(0f, 2.9f), Gap);
        var w4b = Wave(EggFire, g4b,
            Park(Mix(Plain, 7, (3, Item)), FromTop(-1.4f), Row(g4b, 0), begin: 0.5f, every: 0.3f, speed: 4.5f, heath: 2),
            Park(Mix(Plain, 7, (1, Stone), (5, Stone)), FromTop(1.4f), Row(g4b, 1, rightToLeft: true), begin: 0.6f, every: 0.3f, speed: 4.5f, heath: 2));

        // 6. The great hen: fans from its beak, a sweep from its heart, a full circle, and aimed shots.
        var hen = new BossData(BossTemplates.Hen, Heath: 380, BossSway(1.3f),
        [
            new BossPhaseData(Pattern: 15, FireRate: 0.9f, SpeedBullet: 3.2f, TotalBullet: 4, BossBulletNames.Small),
            new BossPhaseData(Pattern: 4, FireRate: 0.5f, SpeedBullet: 2.6f, TotalBullet: 1, BossBulletNames.Needle),
            new BossPhaseData(Pattern: 2, FireRate: 0.45f, SpeedBullet: 4f, TotalBullet: 6, BossBulletNames.Large),
            new BossPhaseData(Pattern: 16, FireRate: 1.4f, SpeedBullet: 2.6f, TotalBullet: 2, BossBulletNames.Orb),
            new BossPhaseData(Pattern: 17, FireRate: 0.8f, SpeedBullet: 2.8f, TotalBullet: 4, BossBulletNames.Small),
            new BossPhaseData(Pattern: 18, FireRate: 0.35f, SpeedBullet: 4.2f, TotalBullet: 6, BossBulletNames.Needle, ConstanTimeWait: 0.8f),
            new BossPhaseData(Pattern: 1, FireRate: 0.7f, SpeedBullet: 3f, TotalBullet: 5, BossBulletNames.Small),
        ], Speed: 1.2f, TimeBeginGun: 4f);
        var w5 = new WaveData(Calm, null, [], [], hen);

        return new LevelData(4, fire, Breathing(1.5f, w1, w2, w3, w4, w4b, w5));
    }

    // ---- level 8: zigzags, figure eights, tough hunters, a diving formation, and the pod --------

    private static LevelData Level8()
    {
        var fire = new FormationFire(TimeSpawnBullet: 1f, MinSpeedBullet: 2.9f, MaxSpeedBullet: 4f,
            RateSpawn: 60, RateSpawnItem: 14, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. A formation that zigzags in, eggs from the start.
        var g1 = new FormationGrid(3, 7, new Vector2(0f, 2.6f), Gap);
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plain, 7, (1, Item), (5, Item)), Zigzag(fromLeft: true), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.28f, speed: 5f, heath: 2),
            Park(Mix(Plain, 7, (3, Stone)), Zigzag(fromLeft: false), Row(g1, 1), begin: 0.6f, every: 0.28f, speed: 5f, heath: 2),
            Park(Mix(Plain, 7, (3, Item)), FromTop(0f), Row(g1, 2), begin: 3f, every: 0.28f, speed: 5f, heath: 2));

        // 2. Two figure eights of loopers crossing each other.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 8, (2, Item), (6, Shooter)), Figure8(new Vector2(0f, 2.1f), 4f, 1.6f), begin: 0.5f, every: 0.45f, speed: 3.2f, heath: 2),
            Loopers(Mix(Plain, 8, (4, Item)), Figure8(new Vector2(0f, 2.1f), 4f, 1.6f, mirrored: true), begin: 0.7f, every: 0.45f, speed: 3.2f, heath: 2));

        // 3. Tough lone hunters: slow, and back again after every chase.
        var w3 = Wave(EggFire, null,
            Hunters(Mix(Plain, 8, (1, Item), (4, Item)), Join(FromTop(-1.5f, 3.2f), [PathPoint.At(1.3f, 2.6f)]), begin: 0.5f, every: 1f, speed: 2.2f, heath: 5));

        // 4. Two rings of loopers turning against each other, stones among them.
        var w3b = Wave(EggFire, null,
            Loopers(Mix(Plain, 7, (2, Stone), (5, Item)), Loop(new Vector2(-1.1f, 2.2f), 1f, clockwise: true), begin: 0.5f, every: 0.45f, speed: 3.2f, heath: 2),
            Loopers(Mix(Plain, 7, (3, Stone)), Loop(new Vector2(1.1f, 2.2f), 1f, clockwise: false), begin: 0.7f, every: 0.45f, speed: 3.2f, heath: 2));

        // 5. A diving formation half waiting in place.
        var g4 = new FormationGrid(4, 7, new Vector2(0f, 2.5f), Gap);
        var w4 = Wave(Hunting(timeHunt: 1.1f, beginAfter: 2f, diveScale: 0.85f), g4,
            Placed(Mix(Plain, 14, (3, Item), (8, Stone), (10, Shooter)), Slots(0, 14), heath: 2, speed: 4f),
            Park(Mix(Plain, 14, (2, Item), (9, Shooter)), Swoop(fromLeft: false, bottom: 0.4f), Slots(14, 14), begin: 0.8f, every: 0.25f, speed: 5f, heath: 2));

        // 6. The pod: quick and small, straight lines, aimed triples, fans and three circles.
        var pod = new BossData(BossTemplates.Pod, Heath: 600, BossSway(1.8f),
        [
            new BossPhaseData(Pattern: 25, FireRate: 0.8f, SpeedBullet: 3.2f, TotalBullet: 3, BossBulletNames.Small),
            new BossPhaseData(Pattern: 23, FireRate: 0.7f, SpeedBullet: 3.6f, TotalBullet: 5, BossBulletNames.Needle),
            new BossPhaseData(Pattern: 28, FireRate: 1.4f, SpeedBullet: 2.4f, TotalBullet: 2, BossBulletNames.Small),
            new BossPhaseData(Pattern: 26, FireRate: 1.9f, SpeedBullet: 2.2f, TotalBullet: 3, BossBulletNames.Small),
            new BossPhaseData(Pattern: 24, FireRate: 0.6f, SpeedBullet: 3.4f, TotalBullet: 3, BossBulletNames.Needle),
            new BossPhaseData(Pattern: 27, FireRate: 1f, SpeedBullet: 2.6f, TotalBullet: 3, BossBulletNames.Small),
            new BossPhaseData(Pattern: 29, FireRate: 0.45f, SpeedBullet: 3.2f, TotalBullet: 6, BossBulletNames.Large),
            new BossPhaseData(Pattern: 3, FireRate: 0.5f, SpeedBullet: 3f, TotalBullet: 1, BossBulletNames.Small),
        ], Speed: 1.6f, TimeBeginGun: 3.5f);
        var w5 = new WaveData(Calm, null, [], [], pod);

        return new LevelData(8, fire, Breathing(1.5f, w1, w2, w3, w3b, w4, w5));
    }

    // ---- level 12: shooters behind stones, lone hunters, a spiral, then the rooster --------------

    private static LevelData Level12()
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.85f, MinSpeedBullet: 3.2f, MaxSpeedBullet: 4.4f,
            RateSpawn: 66, RateSpawnItem: 14, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Five rows: a wall of stones in front of shooters, diving.
        var g1 = new FormationGrid(5, 7, new Vector2(0f, 2.4f), Gap);
        var w1 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 2f, diveScale: 0.9f), g1,
            Park(Mix(Plain, 7, (0, Item), (6, Item)), FromLeft(3.6f), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.22f, speed: 5.5f, heath: 3),
            Park(Mix(Plain, 7, (3, Item)), FromRight(3.4f), Row(g1, 1), begin: 0.6f, every: 0.22f, speed: 5.5f, heath: 3),
            Park(Mix(Plain, 7, (2, Item), (4, Stone)), Zigzag(fromLeft: true, bottom: 0.3f), Row(g1, 2, rightToLeft: true), begin: 2.2f, every: 0.22f, speed: 5.5f, heath: 3),
            Park(Mix(Stone, 7, (3, Plain)), FromTop(-1f), Row(g1, 3), begin: 2.4f, every: 0.22f, speed: 5.5f, heath: 3),
            Park(Mix(Plain, 7, (1, Item), (5, Item)), FromTop(1f), Row(g1, 4, rightToLeft: true), begin: 4f, every: 0.22f, speed: 5.5f, heath: 3));

        // 2. Twelve lone hunters, shooters among them, chasing from both corners.
        var w2 = Wave(EggFire, null,
            Hunters(Mix(Plain, 12, (2, Shooter), (5, Item), (7, Shooter), (10, Item)), Join(FromTop(-1.6f, 3.3f), [PathPoint.At(1.4f, 2.4f), PathPoint.At(-0.4f, 3f)]),
                begin: 0.5f, every: 0.7f, speed: 3.1f, heath: 3));

        // 3. Two rings turning under the eggs, one of stones.
        var w2b = Wave(EggFire, null,
            Loopers(Mix(Stone, 7, (3, Item)), Loop(new Vector2(-1.2f, 2.3f), 1f, clockwise: false), begin: 0.5f, every: 0.45f, speed: 3f, heath: 3),
            Loopers(Mix(Plain, 7, (1, Stone), (5, Stone)), Loop(new Vector2(1.2f, 2.3f), 1f, clockwise: true), begin: 0.7f, every: 0.45f, speed: 3f, heath: 3));

        // 4. A spiral formation that dives hard.
        var g3 = new FormationGrid(4, 8, new Vector2(0f, 2.5f), Gap8);
        var spiral = Join(FromTop(0f, 4f), Spiral(new Vector2(0f, 1.6f), 2.2f, 0.6f, 1.25f));
        var w3 = Wave(Hunting(timeHunt: 1f, beginAfter: 1.8f, diveScale: 0.95f), g3,
            Park(Mix(Plain, 16, (3, Stone), (7, Item), (12, Stone)), spiral, Slots(0, 16), begin: 0.5f, every: 0.22f, speed: 5.5f, heath: 3),
            Park(Mix(Plain, 16, (2, Shooter), (8, Item), (13, Shooter)), Mirror(spiral), Slots(16, 16), begin: 0.6f, every: 0.22f, speed: 5.5f, heath: 3));

        // 5. The rooster: rings and fans from its wings and chest, sweeps and aimed shots, each
        // phase followed by a longer pause than the earlier bosses leave.
        var rooster = new BossData(BossTemplates.Rooster, Heath: 950, BossSway(1f, 2.8f),
        [
            new BossPhaseData(Pattern: 11, FireRate: 1.3f, SpeedBullet: 2.4f, TotalBullet: 2, BossBulletNames.Small, ConstanTimeWait: 1.8f),
            new BossPhaseData(Pattern: 12, FireRate: 0.7f, SpeedBullet: 3.6f, TotalBullet: 4, BossBulletNames.Needle, ConstanTimeWait: 1.8f),
            new BossPhaseData(Pattern: 9, FireRate: 1.2f, SpeedBullet: 2.8f, TotalBullet: 3, BossBulletNames.Small, ConstanTimeWait: 1.8f),
            new BossPhaseData(Pattern: 5, FireRate: 1.5f, SpeedBullet: 2.5f, TotalBullet: 2, BossBulletNames.Small, ConstanTimeWait: 1.8f),
            new BossPhaseData(Pattern: 13, FireRate: 1f, SpeedBullet: 2.8f, TotalBullet: 3, BossBulletNames.Small, ConstanTimeWait: 1.8f),
            new BossPhaseData(Pattern: 14, FireRate: 0.6f, SpeedBullet: 3f, TotalBullet: 1, BossBulletNames.Needle, ConstanTimeWait: 1.8f),
            new BossPhaseData(Pattern: 7, FireRate: 0.9f, SpeedBullet: 3f, TotalBullet: 4, BossBulletNames.Small, ConstanTimeWait: 1.8f),
            new BossPhaseData(Pattern: 8, FireRate: 1.8f, SpeedBullet: 2.4f, TotalBullet: 2, BossBulletNames.Orb, ConstanTimeWait: 1.8f),
            new BossPhaseData(Pattern: 10, FireRate: 0.7f, SpeedBullet: 3.5f, TotalBullet: 4, BossBulletNames.Needle, ConstanTimeWait: 1.8f),
        ], Speed: 1.1f, TimeBeginGun: 4f);
        var w4 = new WaveData(Calm, null, [], [], rooster);

        return new LevelData(12, fire, Breathing(1.5f, w1, w2, w2b, w3, w4));
    }

    // ---- level 16: everything so far, then the fortress -----------------------------------------

    private static LevelData Level16()
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.75f, MinSpeedBullet: 3.4f, MaxSpeedBullet: 4.7f,
            RateSpawn: 70, RateSpawnItem: 14, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Four rows waiting in place, a fifth zigzagging in, diving at once.
        var g1 = new FormationGrid(5, 8, new Vector2(0f, 2.3f), Gap8);
        var w1 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 2.5f, diveScale: 0.9f), g1,
            Placed(Mix(Plain, 32, (2, Item), (5, Item), (9, Stone), (14, Stone), (18, Item), (21, Stone), (27, Item)), Slots(0, 32), heath: 3, speed: 4.5f),
            Park(Mix(Plain, 8, (1, Item), (6, Item)), Zigzag(fromLeft: false, bottom: 0.2f), Row(g1, 4), begin: 1.8f, every: 0.22f, speed: 6f, heath: 3));

        // 2. Three rings of loopers, the middle one of stones.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 7, (3, Item)), Loop(new Vector2(-1.3f, 2.4f), 0.9f, clockwise: true), begin: 0.5f, every: 0.4f, speed: 3.3f, heath: 3),
            Loopers(Mix(Stone, 5, (2, Item)), Loop(new Vector2(0f, 1.2f), 0.9f, clockwise: false), begin: 1f, every: 0.6f, speed: 2.8f, heath: 3),
            Loopers(Mix(Plain, 7, (3, Item)), Loop(new Vector2(1.3f, 2.4f), 0.9f, clockwise: false), begin: 0.7f, every: 0.4f, speed: 3.3f, heath: 3));

        // 3. Two spirals into a diving formation of shooters and stones.
        var g3 = new FormationGrid(4, 8, new Vector2(0f, 2.5f), Gap8);
        var spiral = Join(FromTop(0f, 4f), Spiral(new Vector2(0f, 1.6f), 2.2f, 0.6f, 1.25f, clockwise: false));
        var w3 = Wave(Hunting(timeHunt: 1f, beginAfter: 1.5f, diveScale: 1f), g3,
            Park(Mix(Plain, 16, (1, Shooter), (4, Stone), (7, Item), (11, Stone), (14, Shooter)), spiral, Slots(0, 16), begin: 0.5f, every: 0.2f, speed: 6f, heath: 3),
            Park(Mix(Plain, 16, (3, Item), (6, Shooter), (9, Shooter), (12, Item)), Mirror(spiral), Slots(16, 16), begin: 0.6f, every: 0.2f, speed: 6f, heath: 3));

        // 4. Two rows zigzag in under the eggs, stones at their ends.
        var g3b = new FormationGrid(2, 8, new Vector2(0f, 2.9f), Gap8);
        var w3b = Wave(EggFire, g3b,
            Park(Mix(Plain, 8, (0, Stone), (4, Item)), Zigzag(fromLeft: true), Row(g3b, 0, rightToLeft: true), begin: 0.5f, every: 0.25f, speed: 6f, heath: 3),
            Park(Mix(Plain, 8, (2, Item), (7, Stone)), Zigzag(fromLeft: false), Row(g3b, 1), begin: 0.6f, every: 0.25f, speed: 6f, heath: 3));

        // 5. Lone hunters from both corners before the boss.
        var w4 = Wave(EggFire, null,
            Hunters(Mix(Plain, 8, (1, Item), (5, Item)), Join(FromTop(-1.6f, 3.3f), [PathPoint.At(1.4f, 2.4f), PathPoint.At(-0.4f, 3f)]), begin: 0.5f, every: 0.8f, speed: 3f, heath: 3));

        // 6. The fortress: aimed shots and curtains from the turrets at both ends, circles from
        // its heart and hull, a sweep and a fan from its centre.
        var fortress = new BossData(BossTemplates.Fortress, Heath: 850, BossSway(0.35f, 2.4f),
        [
            new BossPhaseData(Pattern: 20, FireRate: 1.4f, SpeedBullet: 2.6f, TotalBullet: 3, BossBulletNames.Small),
            new BossPhaseData(Pattern: 21, FireRate: 1.4f, SpeedBullet: 2.6f, TotalBullet: 3, BossBulletNames.Needle),
            new BossPhaseData(Pattern: 19, FireRate: 1.8f, SpeedBullet: 2.4f, TotalBullet: 3, BossBulletNames.Small),
            new BossPhaseData(Pattern: 2, FireRate: 0.5f, SpeedBullet: 4f, TotalBullet: 6, BossBulletNames.Large),
            new BossPhaseData(Pattern: 22, FireRate: 1.3f, SpeedBullet: 3f, TotalBullet: 4, BossBulletNames.Needle),
            new BossPhaseData(Pattern: 4, FireRate: 0.5f, SpeedBullet: 3f, TotalBullet: 1, BossBulletNames.Small),
            new BossPhaseData(Pattern: 1, FireRate: 0.8f, SpeedBullet: 3.2f, TotalBullet: 4, BossBulletNames.Small),
        ], Speed: 0.9f, TimeBeginGun: 4.5f);
        var w5 = new WaveData(Calm, null, [], [], fortress);

        return new LevelData(16, fire, Breathing(1.5f, w1, w2, w3, w3b, w4, w5));
    }
}
