using Quillmoor.Game.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>The formation's random fire. For now only the rates an endless resume restores.</summary>
public sealed class RandomBulletEnemy : GameBehaviour
{
    /// <summary>Seconds between releases.</summary>
    public float timeSpawnBullet = 2f;
    public float minSpeedBullet = 2f;
    public float maxSpeedBullet = 4f;
}
