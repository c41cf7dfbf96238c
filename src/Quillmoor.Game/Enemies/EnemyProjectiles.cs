using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>A straight enemy projectile: eggs and the boss's bullets.</summary>
public sealed class BulletEnemy : GameBehaviour
{
    public float speed = 5f;
    public int damage;
    public Vector3 startPosition;
    public Vector3 targetPosition;
    public Template? Prefab_BulletDestroy;
    public Template? Prefab_EnemyDestroy;
    public Template? EF_PlayerDie;
    public float distance;
    public float startTime;
    public GameManagerBehavior? gameManager;
    public int hit;

    public void PlayParticle()
    {
    }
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
}
