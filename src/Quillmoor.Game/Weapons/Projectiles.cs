using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Weapons;

/// <summary>A bullet of the ship: flies straight, used up by its first hit.</summary>
public sealed class BulletBehavior : GameBehaviour
{
    public float speed = 5f;
    public int damage = 1;
    public Vector3 startPosition;
    public Vector3 targetPosition;
    public Template? BossDie_EF;
    public float distance;
    public float startTime;
    public GameManagerBehavior? gameManager;
}

/// <summary>The rocket bomb: passes through everything, clears enemy projectiles, one blast.</summary>
public sealed class Rocket : GameBehaviour
{
    public float speed = 4f;
    public int damage = 1;
    public int count;
    public Vector3 startPosition;
    public Vector3 targetPosition;
    public Template? BossDie_EF;
    public Template? EF_rocket;
    public float distance;
    public float startTime;
    public GameManagerBehavior? gameManager;
}
