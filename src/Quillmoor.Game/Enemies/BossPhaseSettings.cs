using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;
using Quillmoor.Game.Play;

namespace Quillmoor.Game.Enemies;

/// <summary>
/// A phase's pattern settings with the phase's rhythm but no bullets: volleys are counted at
/// <see cref="fireRate"/> while the ship is there, and after <see cref="totalBullet"/> of them the
/// stage is told the phase is done, with a pause of twice <see cref="ConstanTimeWait"/>. The
/// level builder puts one on each phase object when it is given no firing pattern.
/// </summary>
public sealed class BossPhaseSettings : GameBehaviour, IBossPattern
{
    public float fireRate { get; set; }
    public float speedBullet { get; set; }
    public float lastShotTime { get; set; }
    public float ConstanTimeWait { get; set; } = 1f;
    public Template? bulletPrefab { get; set; }
    public SceneObject? bulletBossControl { get; set; }
    public SceneObject? Boss { get; set; }
    public int totalBullet { get; set; }
    public int countBullet { get; set; }
    public int valueStypeGun { get; set; }
    public int count { get; set; }

    private bool warned;

    protected override void OnFrame()
    {
        var now = Clock.GameTime;
        if (!(now - lastShotTime > fireRate) || countBullet >= totalBullet) return;
        lastShotTime = now;
        if (World.Find(ObjectNames.PlayerRoot) == null) return;
        countBullet += 1;
        if (countBullet < totalBullet) return;
        countBullet = 0;
        var control = bulletBossControl?.GetComponent<BulletBossControl>();
        if (control == null)
        {
            if (!warned) World.Log.Write(Engine.Services.LogLevel.Warning, $"boss phase '{Owner.Name}' has no stage control to report to");
            warned = true;
            return;
        }
        control.spawnedAll = true;
        control.timeWait = 2f * ConstanTimeWait;
    }
}
