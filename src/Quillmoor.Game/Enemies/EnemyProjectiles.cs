using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Physics;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>A straight enemy projectile: eggs and the boss's bullets.</summary>
public sealed class BulletEnemy : StraightFlyer
{
    /// <summary>Leaving the field below this height or beyond these sides removes the projectile.</summary>
    public const float BottomEdge = -5.5f;
    public const float SideEdge = 3.4f;

    public float speed = 5f;
    public int damage;
    public Template? Prefab_BulletDestroy;
    public Template? Prefab_EnemyDestroy;
    public Template? EF_PlayerDie;
    public GameManagerBehavior? gameManager;
    public int hit;

    // Set each time the copy is taken (again): a copy reused from the pool must start its new
    // flight from its new start, not jump to where its first flight's clock would put it.

    public void PlayParticle()
    {
        if (Prefab_BulletDestroy == null) return;
        var burst = Pool.Spawn(Prefab_BulletDestroy);
        burst.Position = targetPosition;
        var effect = burst.GetComponentInChildren<ParticleEffect>();
        if (effect != null && !effect.IsPlaying) Pool.Recycle(burst);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        gameManager = FindGameManager();
    }

    protected override void OnFrame()
    {
        var p = Fly(speed);
        // The flight ignores whether the level is over.
        if (Steps.Arrived(p, targetPosition) || p.Y < BottomEdge || p.X < -SideEdge || p.X > SideEdge)
            Pool.Recycle(Owner);
    }

    protected override void OnContact(Collider other) => ShipHit.ProjectileContact(this, other, gameManager, EF_PlayerDie);
}

/// <summary>A homing projectile that follows the ship until its lifetime runs out.</summary>
public sealed class BulletDuoiPlayer : GameBehaviour
{
    public Vector3 endPosition;
    public float speed = 3f;
    public float timeDieBullet;
    public float timeCount;
    public Template? EF_PlayerDie;
    public GameManagerBehavior? gameManager;

    // Each life starts young, also for a copy taken again from the pool.
    protected override void OnActivated() => timeCount = 0f;

    protected override void OnFirstFrame() => gameManager = FindGameManager();

    protected override void OnFrame()
    {
        // Once the level is over the projectile stands still and stops ageing.
        if (gameManager is { gameOver: true }) return;
        var dt = Clock.FrameTime;
        timeCount += dt;
        if (timeCount >= timeDieBullet)
        {
            Pool.Recycle(Owner);
            return;
        }
        var ship = World.Find(ObjectNames.PlayerRoot);
        if (ship == null) return;
        endPosition = ship.Position;
        var p = Steps.StepToward(Owner.Position, endPosition, speed * dt);
        Owner.Position = p;
        var d = endPosition - p;
        // Its up side faces the ship.
        Owner.Rotation = MathF.Atan2(d.Y, d.X) * 180f / 3.1415927f - 90f;
    }

    protected override void OnContact(Collider other) => ShipHit.ProjectileContact(this, other, gameManager, EF_PlayerDie);
}
