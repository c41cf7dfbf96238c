using System.Numerics;
using Quillmoor.Game.Content.Templates;
using static Quillmoor.Game.Content.Levels.PathKit;
using static Quillmoor.Game.Content.Levels.WaveKit;
using static Quillmoor.Game.Content.Templates.CombatTemplates;

namespace Quillmoor.Game.Content.Levels;

// The levels that end in a boss.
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

    // ---- level 5: two formations, a ring of loopers, and the great hen ---------------------------

    private static LevelData Level5()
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
            Loopers(Mix(Plain, 8, (1, Item), (5, Item)), Loop(new Vector2(0f, 2f), 1.4f), begin: 0.5f, every: 0.4f, speed: 3f, heath: 2));

        // 3. A hunting formation with a shooter.
        var g3 = new FormationGrid(3, 6, new Vector2(0f, 2.6f), Gap);
        var w3 = Wave(Hunting(timeHunt: 1.2f, beginAfter: 2.5f, diveScale: 0.75f), g3,
            Park(Mix(Plain, 6, (2, Shooter)), FromTop(-1.4f), Row(g3, 0), begin: 0.5f, every: 0.3f, speed: 4.5f, heath: 2),
            Park(Mix(Plain, 6, (4, Item)), FromTop(1.4f), Row(g3, 1, rightToLeft: true), begin: 0.6f, every: 0.3f, speed: 4.5f, heath: 2),
            Park(Many(Plain, 6), Swoop(fromLeft: true, bottom: 0.8f), Row(g3, 2), begin: 2.6f, every: 0.3f, speed: 4.5f, heath: 2));

        // 4. The great hen: fans from its beak, a sweep from its heart, a full circle, and aimed shots.
        var hen = new BossData(BossTemplates.Hen, Heath: 260, BossSway(1.3f),
        [
            new BossPhaseData(Pattern: 15, FireRate: 0.9f, SpeedBullet: 3.2f, TotalBullet: 4, BossBulletNames.Small),
            new BossPhaseData(Pattern: 4, FireRate: 0.5f, SpeedBullet: 3f, TotalBullet: 1, BossBulletNames.Needle),
            new BossPhaseData(Pattern: 2, FireRate: 0.45f, SpeedBullet: 4f, TotalBullet: 6, BossBulletNames.Large),
            new BossPhaseData(Pattern: 16, FireRate: 1.4f, SpeedBullet: 2.6f, TotalBullet: 2, BossBulletNames.Orb),
            new BossPhaseData(Pattern: 17, FireRate: 0.8f, SpeedBullet: 2.8f, TotalBullet: 4, BossBulletNames.Small),
            new BossPhaseData(Pattern: 18, FireRate: 0.35f, SpeedBullet: 4.2f, TotalBullet: 6, BossBulletNames.Needle, ConstanTimeWait: 0.8f),
            new BossPhaseData(Pattern: 1, FireRate: 0.7f, SpeedBullet: 3f, TotalBullet: 5, BossBulletNames.Small),
        ], Speed: 1.2f, TimeBeginGun: 4f);
        var w4 = new WaveData(Calm, null, [], [], hen);

        return new LevelData(5, fire, [w1, w2, w3, w4]);
    }
}
