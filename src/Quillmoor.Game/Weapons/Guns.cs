using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Weapons;

/// <summary>Gun style 1: one bullet template, straight and angled bullets.</summary>
public sealed class GunShotStype1 : GameBehaviour
{
    public float fireRate = 0.2f;
    public float lastShotTime;
    public Template? bulletPrefab;
    public SceneObject? Player;
    public GameManagerBehavior? gameManager;
    internal readonly float floatvalue = 0.55f;
    public Vector3 startPosition;
    public Vector3 endPosition;

    public void Shoot()
    {
    }
}

/// <summary>Gun style 2: one template, straight bullets; each volley sets the fire rate.</summary>
public sealed class GunShotStype2 : GameBehaviour
{
    public float fireRate = 0.2f;
    public float lastShotTime;
    public Template? bulletPrefab;
    public SceneObject? Player;
    public GameManagerBehavior? gameManager;
    public Vector3 startPosition;
    public Vector3 endPosition;
    internal readonly float floatvalue = 0.55f;

    public void Shoot()
    {
    }
}

/// <summary>Gun style 3: four templates of growing power, a spread of side bullets.</summary>
public sealed class GunShotStype3 : GameBehaviour
{
    public float fireRate = 0.2f;
    public float lastShotTime;
    public Template?[] bulletPrefab = new Template?[4];
    public SceneObject? Player;
    public GameManagerBehavior? gameManager;
    public Vector3 startPosition;
    public Vector3 endPosition;
    internal readonly float floatvalue = 0.55f;

    public void Shoot()
    {
    }
}

/// <summary>Gun style 4: four templates of growing power, parallel side streams.</summary>
public sealed class GunShotStype4 : GameBehaviour
{
    public float fireRate = 0.2f;
    public float lastShotTime;
    public Template?[] bulletPrefab = new Template?[4];
    public SceneObject? Player;
    public GameManagerBehavior? gameManager;
    public Vector3 startPosition;
    public Vector3 endPosition;
    internal readonly float floatvalue = 0.55f;

    public void Shoot()
    {
    }
}
