using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>
/// On the formation object "ChickenHouse": drops eggs from random chickens, makes the loot of dead
/// chickens, brings in the shop's boosts, and steps up the fire after each endless wave.
/// </summary>
public sealed class RandomBulletEnemy : GameBehaviour
{
    public float timecount;
    /// <summary>Seconds between egg rolls.</summary>
    public float timeSpawnBullet = 2f;
    public float minSpeedBullet = 2f;
    public float maxSpeedBullet = 4f;
    public GameManagerBehavior? gameManager;
    public int rateSpawn;
    public int numberRandom;
    public List<Template> bulletPrefab = new();
    public int rateSpawnItem;
    public int rateSpawnPower;
    public int MaxPowerSpawn;
    public int SpawnedPower;
    public List<Template> GunPrefab = new();
    public Template? itemPrefab;
    public Template? PowerPrefab;
    public Template? chickenDieEF;
    public int numberGetChild;
    public bool begin;

    public void StartInGame()
    {
    }

    public void InstantiateBullet(Vector3 value)
    {
    }

    public void RandonItem(Vector3 positionChicken)
    {
    }

    public void SpawnItem(Vector3 positionChicken)
    {
    }

    public void ChangeRateSpawnBullet()
    {
    }
}
