using Quillmoor.Engine.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>
/// What the boss stage knows of a phase's fire pattern: the settings a level gives it and the
/// counters the stage and the pattern share. A phase starts when its object is shown and ends
/// when the pattern sets the stage's <c>spawnedAll</c>; the stage never calls into the pattern.
/// </summary>
public interface IBossPattern
{
    float fireRate { get; set; }
    float speedBullet { get; set; }
    float lastShotTime { get; set; }
    float ConstanTimeWait { get; set; }
    Template? bulletPrefab { get; set; }
    SceneObject? bulletBossControl { get; set; }
    SceneObject? Boss { get; set; }
    int totalBullet { get; set; }
    int countBullet { get; set; }
    int valueStypeGun { get; set; }
    int count { get; set; }
}
