using Quillmoor.Engine.Core;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The busiest boss moment held still, for measuring: the gallery's boss that cannot die fires
/// Circle 31 without pause, so that three volleys are always in flight, while the ship fires gun
/// style 2 at its top level and takes no hits.
/// </summary>
public static class BossStressScene
{
    public const string Name = "BossStress";

    /// <summary>The Circle 31 pattern.</summary>
    public const int Pattern = 16;

    /// <summary>Volleys in flight at once, and the bullets the pool holds for them.</summary>
    public const int VolleysInFlight = 3;
    public static readonly int PoolSize = VolleysInFlight * BossPatterns.Circle31.Length;

    /// <summary>
    /// Seconds between volleys: a volley's longest-lived bullets fly their whole 8 units at 3.5 per
    /// second (about 2.29 s), so a volley every 0.7 s keeps three in flight, and the fourth only
    /// starts once the first is down to its last few bullets.
    /// </summary>
    public const float FireRate = 0.7f;

    public static void Build(World world)
    {
        BossPatternsScene.Build(world, [Pattern]);

        // The pools are made when the build ends, so the orb pool can still be sized here.
        var pool = world.Find(ObjectNames.ObjectPool)!.GetComponent<ObjectPool>()!;
        var orbs = pool.StartList.FindIndex(e => e.Template == BossBulletTemplates.Orb);
        var entry = new PoolEntry(BossBulletTemplates.Orb, PoolSize);
        if (orbs < 0) pool.StartList.Add(entry);
        else pool.StartList[orbs] = entry;

        // The cycle never ends: no pause between cycles breaks the held moment.
        var shot = world.Find(BossPatternsScene.StageName)!.GetComponentInChildren<BossShot>(includeInactive: true)!;
        shot.fireRate = FireRate;
        shot.totalBullet = int.MaxValue;

        // The gallery's ship only watches; this one fires its top gun as well.
        ShipBuilder.Arm(GameManagerBehavior.Find(world)!.player!);
        world.CreateObject("BossStressSetup").Add(new StressScene.TopGun());
    }
}
