using System.Numerics;
using Quillmoor.Game.Content.Templates;
using static Quillmoor.Game.Content.Levels.LaterPathKit;
using static Quillmoor.Game.Content.Levels.PathKit;
using static Quillmoor.Game.Content.Levels.WaveKit;
using static Quillmoor.Game.Content.Templates.CombatTemplates;

namespace Quillmoor.Game.Content.Levels;

// Levels 20, 24, 28 and 32: the four bosses again, each with a harder set of patterns than its
// first fight, and from 24 on with chickens fighting beside it.
public static partial class CampaignLevels
{
    /// <summary>Where a later boss hovers: high, clear of the HUD bar and its health bar.</summary>
    private const float LaterBossY = 2.3f;

    /// <summary>
    /// In from above to the middle, then side to side, dipping a little at each end (the loop
    /// skips entry 0, the entrance).
    /// </summary>
    private static PathData SideToSide(float reach, float y = LaterBossY, float dip = 0.35f) => new(
    [
        PathPoint.At(0f, OffTop + 1.6f), PathPoint.At(0f, y),
        PathPoint.At(-reach, y - dip), PathPoint.At(0f, y + 0.2f), PathPoint.At(reach, y - dip), PathPoint.At(0f, y + 0.2f),
    ]);

    /// <summary>In from above, then round a flat figure of eight: for the small, quick boss.</summary>
    private static PathData Weave(float halfWidth, float halfHeight, float y = LaterBossY) =>
        new(Figure8(new Vector2(0f, y), halfWidth, halfHeight, count: 16));

    /// <summary>A boss wave; the chickens sent beside the boss must be cleared too.</summary>
    private static WaveData BossWave(BossData boss, GroupSettings group, params IReadOnlyList<SpawnerData>[] escort) =>
        escort.Length == 0 ? new WaveData(group, null, [], [], boss) : Wave(group, null, escort) with { Boss = boss };

    // ---- level 20: the rooster ------------------------------------------------------------------

    private static LevelData Level20()
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.9f, MinSpeedBullet: 3f, MaxSpeedBullet: 4.1f,
            RateSpawn: 60, RateSpawnItem: 15, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Three rows with plenty of golden chickens: arm up for the boss.
        var g1 = Grid(3, 7, 2.6f);
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plain, 7, (1, Item), (5, Item)), FromLeft(3.5f), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.25f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (3, Item)), FromRight(3.1f), Row(g1, 1), begin: 0.6f, every: 0.25f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (0, Plated), (6, Plated)), Dip(fromLeft: true, low: 0f), Row(g1, 2, rightToLeft: true), begin: 2.4f, every: 0.25f, speed: 5.5f, heath: 2));

        // 2. Crossing rings of loopers.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 7, (2, Item), (5, Shooter)), Loop(new Vector2(-0.6f, 2.1f), 1.3f, clockwise: true), begin: 0.5f, every: 0.45f, speed: 3.2f, heath: 2),
            Loopers(Mix(Plain, 7, (3, Item), (6, Plated)), Loop(new Vector2(0.6f, 2.1f), 1.3f, clockwise: false), begin: 0.7f, every: 0.45f, speed: 3.2f, heath: 2));

        // 3. A diving formation with shooters.
        var g3 = Grid(3, 7, 2.6f);
        var w3 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 2f, diveScale: 0.9f), g3,
            Park(Mix(Plain, 7, (3, Shooter)), Zigzag(-1.2f, 1f, 3, 2.6f), Row(g3, 0), begin: 0.5f, every: 0.25f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (2, Item), (4, Plated)), Zigzag(1.2f, 1f, 3, 2.6f), Row(g3, 1, rightToLeft: true), begin: 0.6f, every: 0.25f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (1, Item), (5, Item)), Swoop(fromLeft: true, bottom: 0.5f), Row(g3, 2), begin: 2.6f, every: 0.25f, speed: 5.5f, heath: 2));

        // 4. A figure of eight of loopers, a shooter and a plated one among them.
        var w3b = Wave(EggFire, null,
            Loopers(Mix(Plain, 10, (2, Item), (4, Shooter), (7, Plated)), Figure8(new Vector2(0f, 2.1f), 1.9f, 0.8f), begin: 0.5f, every: 0.4f, speed: 3.3f, heath: 2));

        // 5. The rooster: rings from its wings, fans from its chest, a sweep, and speeding fans.
        var rooster = new BossData(BossTemplates.Rooster, Heath: 900, SideToSide(1.1f, dip: 0.15f),
        [
            new BossPhaseData(Pattern: 10, FireRate: 0.6f, SpeedBullet: 3.6f, TotalBullet: 5, BossBulletNames.Needle),
            new BossPhaseData(Pattern: 14, FireRate: 0.6f, SpeedBullet: 3.4f, TotalBullet: 1, BossBulletNames.Needle),
            new BossPhaseData(Pattern: 12, FireRate: 0.4f, SpeedBullet: 4f, TotalBullet: 6, BossBulletNames.Small),
            new BossPhaseData(Pattern: 9, FireRate: 1.1f, SpeedBullet: 2.8f, TotalBullet: 2, BossBulletNames.Small),
            new BossPhaseData(Pattern: 7, FireRate: 0.6f, SpeedBullet: 3.5f, TotalBullet: 5, BossBulletNames.Needle),
            new BossPhaseData(Pattern: 13, FireRate: 0.8f, SpeedBullet: 2.8f, TotalBullet: 4, BossBulletNames.Small),
            new BossPhaseData(Pattern: 5, FireRate: 1.2f, SpeedBullet: 2.8f, TotalBullet: 1, BossBulletNames.Small),
        ], Speed: 1.3f, TimeBeginGun: 4.5f);
        var w4 = BossWave(rooster, Calm);

        return new LevelData(20, fire, Breathing(1.5f, w1, Breather(20), w2, w3, w3b, w4));
    }

    // ---- level 24: the fortress, with an escort -------------------------------------------------

    private static LevelData Level24()
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.8f, MinSpeedBullet: 3.2f, MaxSpeedBullet: 4.4f,
            RateSpawn: 64, RateSpawnItem: 15, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Placed rows and a swooping third, diving: a quick start.
        var g1 = Grid(3, 7, 2.6f);
        var w1 = Wave(Hunting(timeHunt: 1.1f, beginAfter: 2.5f, diveScale: 0.85f), g1,
            Placed(Mix(Plain, 14, (2, Item), (5, Plated), (9, Item), (11, Plated)), Slots(0, 14), heath: 2, speed: 4.5f),
            Park(Mix(Plain, 7, (3, Item)), Swoop(fromLeft: false, bottom: 0.5f), Row(g1, 2), begin: 0.8f, every: 0.25f, speed: 6f, heath: 2));

        // 2. Lone hunters spiralling down.
        var hunt = Join(FromTop(-0.8f, 3.4f), Spiral(new Vector2(0f, 2.4f), 1.1f, 0.5f, 0.75f, startDegrees: 180f));
        var w2 = Wave(Calm, null,
            Hunters(Mix(Plain, 8, (1, Item), (3, Plated), (5, Shooter), (6, Item)), hunt, begin: 0.5f, every: 0.8f, speed: 3.3f, heath: 3));

        // 3. Four rows, a row of shooters among them, eggs and dives.
        var g3 = Grid(4, 7, 2.5f);
        var w3 = Wave(Hunting(timeHunt: 0.95f, beginAfter: 1.8f, diveScale: 1f), g3,
            Park(Mix(Plain, 7, (2, Item), (4, Item)), FromLeft(3.5f), Row(g3, 0, rightToLeft: true), begin: 0.5f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Plain, 7, (3, Shooter)), FromRight(3.1f), Row(g3, 1), begin: 0.6f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Plain, 7, (0, Plated), (6, Plated)), Dip(fromLeft: true, low: 0f), Row(g3, 2, rightToLeft: true), begin: 2.2f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Plain, 7, (3, Item)), Dip(fromLeft: false, low: 0f), Row(g3, 3), begin: 2.3f, every: 0.22f, speed: 6f, heath: 2));

        // 4. Two rows come in from the sides under the eggs, golden ones among them: arm up.
        var g3b = Grid(2, 7, 2.9f);
        var w3b = Wave(EggFire, g3b,
            Park(Mix(Plain, 7, (1, Item), (5, Plated)), FromLeft(3.5f), Row(g3b, 0, rightToLeft: true), begin: 0.5f, every: 0.25f, speed: 6f, heath: 2),
            Park(Mix(Plain, 7, (3, Item)), FromRight(3.1f), Row(g3b, 1), begin: 0.6f, every: 0.25f, speed: 6f, heath: 2));

        // 5. The fortress: rings from its turrets, aimed shots from four barrels, walls of bullets;
        //    a ring of loopers circles below it and must go too.
        var fortress = new BossData(BossTemplates.Fortress, Heath: 700, SideToSide(0.5f, dip: 0.25f),
        [
            new BossPhaseData(Pattern: 20, FireRate: 0.8f, SpeedBullet: 3.6f, TotalBullet: 4, BossBulletNames.Needle),
            new BossPhaseData(Pattern: 4, FireRate: 0.5f, SpeedBullet: 3.2f, TotalBullet: 1, BossBulletNames.Small),
            new BossPhaseData(Pattern: 22, FireRate: 0.5f, SpeedBullet: 4f, TotalBullet: 5, BossBulletNames.Needle, ConstanTimeWait: 0.8f),
            new BossPhaseData(Pattern: 19, FireRate: 1.2f, SpeedBullet: 2.4f, TotalBullet: 1, BossBulletNames.Small),
            new BossPhaseData(Pattern: 2, FireRate: 0.45f, SpeedBullet: 4.2f, TotalBullet: 6, BossBulletNames.Needle),
            new BossPhaseData(Pattern: 20, FireRate: 0.6f, SpeedBullet: 3.8f, TotalBullet: 5, BossBulletNames.Small),
        ], Speed: 0.9f, TimeBeginGun: 6f);
        var w4 = BossWave(fortress, Calm,
            Loopers(Mix(Plain, 8, (1, Item), (4, Item), (6, Item)), Loop(new Vector2(0f, 0.4f), 1.2f, clockwise: false, count: 12), begin: 4f, every: 0.6f, speed: 2.8f, heath: 3));

        return new LevelData(24, fire, Breathing(1.5f, w1, Breather(24), w2, w3, w3b, w4));
    }

    // ---- level 28: the pod, weaving, with hunters -----------------------------------------------

    private static LevelData Level28()
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.75f, MinSpeedBullet: 3.4f, MaxSpeedBullet: 4.7f,
            RateSpawn: 68, RateSpawnItem: 15, RateSpawnPower: 3, MaxPowerSpawn: 4);

        // 1. Four rows zigzag in and drop eggs.
        var g1 = Grid(4, 7, 2.5f);
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plain, 14, (2, Item), (5, Plated), (8, Plated), (11, Item)), Zigzag(-1.3f, 1f, 4, 2.4f), Slots(0, 14), begin: 0.5f, every: 0.2f, speed: 6.5f, heath: 2),
            Park(Mix(Plain, 14, (1, Item), (4, Item), (9, Plated), (12, Item)), Zigzag(1.3f, 1f, 4, 2.4f), Slots(14, 14), begin: 0.6f, every: 0.2f, speed: 6.5f, heath: 2));

        // 2. A figure of eight of loopers, plated and shooters among them.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 10, (1, Item), (3, Plated), (5, Shooter), (7, Plated), (9, Item)), Figure8(new Vector2(0f, 2.1f), 2f, 0.8f),
                begin: 0.5f, every: 0.4f, speed: 3.5f, heath: 3));

        // 3. A full formation waits and dives, a dipping row joins it.
        var g3 = Grid(4, 8, 2.5f);
        var w3 = Wave(Hunting(timeHunt: 0.9f, beginAfter: 1.5f, diveScale: 1.05f), g3,
            Placed(Mix(Plain, 24, (1, Stone), (4, Item), (6, Stone), (10, Plated), (13, Plated), (20, Item)), Slots(0, 24), heath: 2, speed: 5f),
            Park(Mix(Plain, 8, (2, Item), (5, Item)), Dip(fromLeft: true, low: -0.2f), Row(g3, 3, rightToLeft: true), begin: 1.4f, every: 0.2f, speed: 6.5f, heath: 2));

        // 4. Two rings of loopers turning against each other, plated ones among them.
        var w3b = Wave(EggFire, null,
            Loopers(Mix(Plain, 7, (2, Plated), (5, Item)), Loop(new Vector2(-1.2f, 2.3f), 0.9f, clockwise: true, count: 10), begin: 0.5f, every: 0.45f, speed: 3.3f, heath: 3),
            Loopers(Mix(Plain, 7, (3, Item), (6, Plated)), Loop(new Vector2(1.2f, 2.3f), 0.9f, clockwise: false, count: 10), begin: 0.7f, every: 0.45f, speed: 3.3f, heath: 3));

        // 5. The pod weaves a figure of eight, firing from its nozzles and its vent, while lone
        //    hunters come down at the ship.
        var pod = new BossData(BossTemplates.Pod, Heath: 500, Weave(1.3f, 0.45f),
        [
            new BossPhaseData(Pattern: 25, FireRate: 0.6f, SpeedBullet: 4f, TotalBullet: 5, BossBulletNames.Needle),
            new BossPhaseData(Pattern: 26, FireRate: 1.2f, SpeedBullet: 2.5f, TotalBullet: 1, BossBulletNames.Small),
            new BossPhaseData(Pattern: 24, FireRate: 0.45f, SpeedBullet: 4.4f, TotalBullet: 5, BossBulletNames.Small),
            new BossPhaseData(Pattern: 28, FireRate: 0.8f, SpeedBullet: 3.2f, TotalBullet: 4, BossBulletNames.Small),
            new BossPhaseData(Pattern: 23, FireRate: 0.4f, SpeedBullet: 4.2f, TotalBullet: 6, BossBulletNames.Needle, ConstanTimeWait: 0.7f),
            new BossPhaseData(Pattern: 27, FireRate: 0.8f, SpeedBullet: 2.8f, TotalBullet: 5, BossBulletNames.Small),
            new BossPhaseData(Pattern: 29, FireRate: 0.4f, SpeedBullet: 3.6f, TotalBullet: 6, BossBulletNames.Needle),
            new BossPhaseData(Pattern: 3, FireRate: 0.5f, SpeedBullet: 3.4f, TotalBullet: 1, BossBulletNames.Needle),
        ], Speed: 1.6f, TimeBeginGun: 3.5f);
        var w4 = BossWave(pod, Calm,
            Hunters(Mix(Plain, 6, (1, Item), (3, Plated), (5, Item)), Join(FromTop(-1.8f, 1.4f), [PathPoint.At(1.6f, 0.8f)]),
                begin: 6f, every: 3f, speed: 3.2f, heath: 3));

        return new LevelData(28, fire, Breathing(1.5f, w1, Breather(28), w2, w3, w3b, w4));
    }

    // ---- level 32: the great hen, last and hardest ----------------------------------------------

    private static LevelData Level32()
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.65f, MinSpeedBullet: 3.7f, MaxSpeedBullet: 5.1f,
            RateSpawn: 74, RateSpawnItem: 15, RateSpawnPower: 3, MaxPowerSpawn: 4);

        // 1. Five rows dip in from both sides and dive.
        var g1 = Grid(5, 7, 2.3f);
        var w1 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 2.2f, diveScale: 0.9f), g1,
            Park(Mix(Plain, 18, (1, Item), (4, Plated), (7, Item), (10, Item), (13, Plated), (16, Item)), Dip(fromLeft: true), Slots(0, 18), begin: 0.5f, every: 0.18f, speed: 7f, heath: 2),
            Park(Mix(Plain, 17, (0, Stone), (3, Item), (6, Plated), (9, Item), (12, Item), (15, Plated)), Dip(fromLeft: false), Slots(18, 17), begin: 0.6f, every: 0.18f, speed: 7f, heath: 2));

        // 2. Three rings of loopers and hunters through them.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 6, (1, Item), (4, Shooter)), Loop(new Vector2(-1.4f, 2.6f), 0.8f, clockwise: true, count: 10), begin: 0.5f, every: 0.45f, speed: 3.3f, heath: 3),
            Loopers(Mix(Plain, 6, (2, Plated), (5, Item)), Loop(new Vector2(1.4f, 2.6f), 0.8f, clockwise: false, count: 10), begin: 0.7f, every: 0.45f, speed: 3.3f, heath: 3),
            Hunters(Mix(Plated, 6, (2, Item)), Join(FromTop(0f, 3.4f), [PathPoint.At(1.2f, 1.6f), PathPoint.At(-1.2f, 1.6f)]), begin: 2f, every: 0.9f, speed: 3.6f, heath: 3));

        // 3. The hen's guard: a full formation waiting in place, diving deep.
        var g3 = Grid(5, 8, 2.3f);
        var w3 = Wave(Hunting(timeHunt: 0.8f, beginAfter: 1.3f, diveScale: 1.15f), g3,
            Placed(Mix(Plain, 32, (0, Plated), (3, Item), (7, Plated), (10, Shooter), (13, Item), (16, Stone), (19, Item), (23, Stone), (26, Plated), (29, Item)), Slots(0, 32), heath: 2, speed: 5.5f),
            Park(Mix(Plated, 8, (2, Item), (5, Item)), Swoop(fromLeft: false, bottom: 0.2f), Row(g3, 4, rightToLeft: true), begin: 1.8f, every: 0.2f, speed: 7f, heath: 2));

        // 4. The great hen once more, its patterns faster and closer together, while plated lone
        //    hunters come down at the ship now and then.
        var hen = new BossData(BossTemplates.Hen, Heath: 520, SideToSide(1.3f, dip: 0f),
        [
            new BossPhaseData(Pattern: 15, FireRate: 0.8f, SpeedBullet: 3.4f, TotalBullet: 5, BossBulletNames.Small, ConstanTimeWait: 0.8f),
            new BossPhaseData(Pattern: 4, FireRate: 0.45f, SpeedBullet: 3.2f, TotalBullet: 1, BossBulletNames.Needle, ConstanTimeWait: 0.8f),
            new BossPhaseData(Pattern: 2, FireRate: 0.4f, SpeedBullet: 4.4f, TotalBullet: 8, BossBulletNames.Large, ConstanTimeWait: 0.8f),
            new BossPhaseData(Pattern: 16, FireRate: 1.3f, SpeedBullet: 2.8f, TotalBullet: 2, BossBulletNames.Orb, ConstanTimeWait: 0.8f),
            new BossPhaseData(Pattern: 17, FireRate: 0.7f, SpeedBullet: 3f, TotalBullet: 5, BossBulletNames.Small, ConstanTimeWait: 0.8f),
            new BossPhaseData(Pattern: 18, FireRate: 0.3f, SpeedBullet: 4.4f, TotalBullet: 8, BossBulletNames.Needle, ConstanTimeWait: 0.6f),
            new BossPhaseData(Pattern: 3, FireRate: 0.4f, SpeedBullet: 3.4f, TotalBullet: 1, BossBulletNames.Needle, ConstanTimeWait: 0.8f),
            new BossPhaseData(Pattern: 1, FireRate: 0.6f, SpeedBullet: 3.2f, TotalBullet: 5, BossBulletNames.Small, ConstanTimeWait: 0.8f),
        ], Speed: 1.2f, TimeBeginGun: 4f);
        var w4 = BossWave(hen, Calm,
            Hunters(Mix(Plated, 4, (1, Item), (3, Item)), Join(FromTop(1.8f, 1.2f), [PathPoint.At(-1.6f, 0.8f)]),
                begin: 8f, every: 4f, speed: 3f, heath: 4));

        return new LevelData(32, fire, Breathing(1.5f, w1, Breather(32), w2, w3, w4));
    }
}
