using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Enemies;

/// <summary>
/// On the formation object "ChickenHouse": drops eggs from random chickens, makes the loot of dead
/// chickens, brings in the shop's boosts, and steps up the fire after each endless wave.
/// Template lists shorter than the entries a roll picks, and unset templates, drop nothing.
/// </summary>
public sealed class RandomBulletEnemy : GameBehaviour
{
    /// <summary>How far below its chicken an egg's flight ends.</summary>
    public const float EggFall = 10.5f;
    /// <summary>How far below its chicken a pickup's fall ends.</summary>
    public const float LootFall = 15f;
    /// <summary>Eggs and falling pickups fly at this depth.</summary>
    public const float DropZ = 1f;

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

    private static readonly Vector3 BoostPowerStart = new(0f, 6f, 0f);
    private static readonly Vector3 BoostPowerTarget = new(0f, -6f, 0f);

    /// <summary>Brings in the boosts bought in the shop (each purchase is used up here).</summary>
    public void StartInGame()
    {
        if (Saved.GetInt(SavedState.BoughtItem1) == 1)
        {
            Saved.SetInt(SavedState.BoughtItem1, 0);
            SpawnItem(new Vector3(-0.5f, 6f, 0f));
            SpawnItem(new Vector3(0f, 6f, 0f));
            SpawnItem(new Vector3(0.5f, 6f, 0f));
        }
        if (Saved.GetInt(SavedState.BoughtItem2) == 1)
        {
            Saved.SetInt(SavedState.BoughtItem2, 0);
            if (Saved.GetInt(SavedState.EndLess) != 0)
            {
                var rockets = Saved.AddInt(SavedState.Rocket, 1);
                gameManager ??= FindGameManager();
                Hud.Write(gameManager?.text_rocket, Hud.StockPrefix, rockets);
            }
            else if (PowerPrefab != null)
            {
                // Made at its start point rather than the origin, so it is never seen for a frame
                // in the middle of the field before its fall begins.
                var power = Pool.Spawn(PowerPrefab, BoostPowerStart);
                SetFall(power, BoostPowerStart, BoostPowerTarget);
            }
        }
    }

    /// <summary>Drops one egg from <paramref name="value"/>, straight down.</summary>
    public void InstantiateBullet(Vector3 value)
    {
        var start = new Vector3(value.X, value.Y, DropZ);
        var target = new Vector3(value.X, value.Y - EggFall, DropZ);
        var template = Pick(bulletPrefab, World.Random.Range(0, 3));
        if (template == null) return;
        var egg = Pool.Spawn(template, start);
        var bullet = egg.GetComponent<BulletEnemy>();
        if (bullet != null)
        {
            bullet.speed = World.Random.Range(minSpeedBullet, maxSpeedBullet);
            bullet.startPosition = start;
            bullet.targetPosition = target;
        }
        SoundManager.Sound?.Sound_DropBoom();
    }

    /// <summary>The loot of a dead chicken: at most one pickup, and always the death effect.</summary>
    public void RandonItem(Vector3 positionChicken)
    {
        var p = positionChicken;
        var start = new Vector3(p.X, p.Y, DropZ);
        var target = new Vector3(p.X, p.Y - LootFall, DropZ);
        var powered = false;
        if (SpawnedPower < MaxPowerSpawn && World.Random.Range(0, 100) <= rateSpawnPower)
        {
            // A successful power roll replaces the item roll, pickup made or not.
            powered = true;
            if (SpawnFalling(PowerPrefab, start, target)) SpawnedPower += 1;
        }
        if (!powered && World.Random.Range(0, 100) <= rateSpawnItem)
        {
            var pickup = World.Random.Range(0, 100) <= 49 ? Pick(GunPrefab, World.Random.Range(0, 4)) : itemPrefab;
            SpawnFalling(pickup, start, target);
        }
        if (chickenDieEF != null) Pool.Spawn(chickenDieEF, p);
    }

    /// <summary>One item pickup, always; no death effect.</summary>
    public void SpawnItem(Vector3 positionChicken)
    {
        var p = positionChicken;
        SpawnFalling(itemPrefab, new Vector3(p.X, p.Y, DropZ), new Vector3(p.X, p.Y - LootFall, DropZ));
    }

    /// <summary>Endless difficulty step after a cleared wave; the new values are saved for a resume.</summary>
    public void ChangeRateSpawnBullet()
    {
        timeSpawnBullet *= 0.989f;
        minSpeedBullet *= 1.011f;
        maxSpeedBullet *= 1.011f;
        Saved.SetFloat(SavedState.SaveTimeSpawn, timeSpawnBullet);
        Saved.SetFloat(SavedState.SaveMinSpeed, minSpeedBullet);
        Saved.SetFloat(SavedState.SaveMaxSpeed, maxSpeedBullet);
    }

    protected override void OnFirstFrame()
    {
        gameManager = FindGameManager();
        StartInGame();
    }

    /// <summary>Formation fire: every interval one roll, and maybe an egg from a random chicken.</summary>
    protected override void OnFrame()
    {
        if (!begin || World.Find(ObjectNames.PlayerRoot) == null) return;
        timecount += Clock.FrameTime;
        if (timecount < timeSpawnBullet) return;
        numberRandom = World.Random.Range(0, 100);
        if (numberRandom < rateSpawn && Owner.ChildCount >= 2)
        {
            numberGetChild = World.Random.Range(0, Owner.ChildCount);
            var chicken = Owner.GetChild(numberGetChild);
            if (!chicken.IsDestroyed) InstantiateBullet(chicken.Position);
        }
        timecount = 0f;
    }

    private bool SpawnFalling(Template? template, Vector3 start, Vector3 target)
    {
        if (template == null) return false;
        SetFall(Pool.Spawn(template, start), start, target);
        return true;
    }

    private static void SetFall(SceneObject pickup, Vector3 start, Vector3 target)
    {
        var move = pickup.GetComponent<MoveItem>();
        if (move == null) return;
        move.startPosition = start;
        move.targetPosition = target;
    }

    private static Template? Pick(List<Template>? templates, int index) =>
        templates != null && index < templates.Count ? templates[index] : null;
}
