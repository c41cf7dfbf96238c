using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Ship = Quillmoor.Game.Play.Player;

namespace Quillmoor.Game.Weapons;

/// <summary>
/// What every gun style has: its fire timer (a volley whenever strictly more than
/// <see cref="fireRate"/> seconds of game time have passed and the level is still on), the
/// ship body it reads its level from, and the start and target of the bullet placed last.
/// </summary>
public abstract class Gun : GameBehaviour
{
    public float fireRate = 0.2f;
    public float lastShotTime;
    // The ship body this gun reads its level from; hides the base's class-wide ship reference,
    // which a gun reaches through GunFiring instead.
    public new SceneObject? Player;
    public GameManagerBehavior? gameManager;
    public Vector3 startPosition;
    public Vector3 endPosition;

    /// <summary>Height above the ship at which a volley starts.</summary>
    internal readonly float floatvalue = GunVolleys.StartHeight;

    protected override void OnActivated() => PlayStyleSound();

    protected override void OnFirstFrame() => gameManager = FindGameManager() ?? gameManager;

    protected override void OnFrame()
    {
        var now = Clock.GameTime;
        if (!GunFiring.Due(now, lastShotTime, fireRate, gameManager)) return;
        Shoot();
        lastShotTime = now;
    }

    /// <summary>Fires one volley for the ship's current gun level.</summary>
    public abstract void Shoot();

    /// <summary>The style's firing sound, when the gun object becomes active.</summary>
    protected abstract void PlayStyleSound();

    /// <summary>Places one bullet from the ship-relative start to the ship-relative target.</summary>
    protected void Place(Template? bullet, float startX, float startY, float targetX, bool angled)
    {
        if (!GunFiring.TryShipPosition(World, Player, out var ship)) return;
        startPosition = new Vector3(ship.X + startX, ship.Y + startY, 0f);
        endPosition = new Vector3(ship.X + targetX, ship.Y + GunVolleys.TargetHeight, 0f);
        GunFiring.Place(World, bullet, startPosition, endPosition, angled);
    }
}

/// <summary>Gun style 1: one bullet template, straight and angled bullets.</summary>
public sealed class GunShotStype1 : Gun
{
    public Template? bulletPrefab;

    /// <summary>Style 1 starts its bullets this much above the volley's height.</summary>
    public const float StartLift = 0.1f;

    protected override void PlayStyleSound() => SoundManager.Sound?.Sound_GunStype1();

    public override void Shoot()
    {
        var volley = GunVolleys.Style1(GunFiring.GunLevel(World, Player));
        for (var i = 0; i < volley.Length; i++)
        {
            var shot = volley[i];
            if (shot.Kind == ShotKind.Angled) InstantiateBulletRotate(shot.Target, shot.Y, shot.Start);
            else InstantiateBullet(shot.Target, shot.Y);
        }
    }

    /// <summary>A straight bullet from (x, y + 0.1) above the ship to (x, 10.5).</summary>
    public void InstantiateBullet(float x, float y) => Place(bulletPrefab, x, y + StartLift, x, angled: false);

    /// <summary>An angled bullet from (z, y + 0.1) above the ship to (x, 10.5).</summary>
    public void InstantiateBulletRotate(float x, float y, float z) => Place(bulletPrefab, z, y + StartLift, x, angled: true);
}

/// <summary>Gun style 2: one template, straight bullets; each volley sets the fire rate.</summary>
public sealed class GunShotStype2 : Gun
{
    public Template? bulletPrefab;

    protected override void PlayStyleSound() => SoundManager.Sound?.Sound_GunStype2();

    public override void Shoot()
    {
        var level = GunFiring.GunLevel(World, Player);
        // The new rate governs the wait before the next volley; the first one waited for the scene's.
        if (GunVolleys.IsLevel(level)) fireRate = GunVolleys.Style2FireRate(level);
        var volley = GunVolleys.Style2(level);
        for (var i = 0; i < volley.Length; i++) InstantiateBullet(volley[i].Target, volley[i].Y);
    }

    /// <summary>A straight bullet from (x, y) above the ship to (x, 10.5).</summary>
    public void InstantiateBullet(float x, float y) => Place(bulletPrefab, x, y, x, angled: false);
}

/// <summary>
/// Styles 3 and 4: four templates of growing power; each volley is an optional pair of side
/// bullets and a centre bullet, the templates chosen by the gun level.
/// </summary>
public abstract class PoweredGun : Gun
{
    public Template?[] bulletPrefab = new Template?[4];

    public override void Shoot()
    {
        var volley = GunVolleys.Style34(GunFiring.GunLevel(World, Player));
        for (var i = 0; i < volley.Length; i++)
        {
            var shot = volley[i];
            var bullet = GunFiring.TemplateAt(bulletPrefab, shot.Template);
            if (shot.Kind == ShotKind.Angled) InstantiateBulletRotate(shot.Target, shot.Y, shot.Start, bullet);
            else InstantiateBullet(shot.Target, shot.Y, bullet);
        }
    }

    /// <summary>A bullet from (0, y) above the ship to (x, 10.5).</summary>
    public void InstantiateBullet(float x, float y, Template? bullet) => Place(bullet, 0f, y, x, angled: false);

    /// <summary>A side bullet starting at (z, y) above the ship.</summary>
    public abstract void InstantiateBulletRotate(float x, float y, float z, Template? bullet);
}

/// <summary>Gun style 3: its side bullets spread out.</summary>
public sealed class GunShotStype3 : PoweredGun
{
    protected override void PlayStyleSound() => SoundManager.Sound?.Sound_GunStype3();

    /// <summary>An angled bullet from (z, y) above the ship to (x, 10.5).</summary>
    public override void InstantiateBulletRotate(float x, float y, float z, Template? bullet) => Place(bullet, z, y, x, angled: true);
}

/// <summary>Gun style 4: its side bullets fly straight up in parallel streams.</summary>
public sealed class GunShotStype4 : PoweredGun
{
    protected override void PlayStyleSound() => SoundManager.Sound?.Sound_GunStype4();

    /// <summary>
    /// A side bullet from (z, y) above the ship straight up to (z, 10.5): this style's side
    /// bullets keep their x, so <paramref name="x"/> is not used and the turn comes out 0.
    /// </summary>
    public override void InstantiateBulletRotate(float x, float y, float z, Template? bullet) => Place(bullet, z, y, z, angled: true);
}

/// <summary>What the four guns do alike: the timer, the ship they read, placing one bullet.</summary>
internal static class GunFiring
{
    /// <summary>Strictly more than the fire rate since the last volley, and the level still running.</summary>
    internal static bool Due(float now, float lastShotTime, float fireRate, GameManagerBehavior? gameManager) =>
        now - lastShotTime > fireRate && gameManager is not { gameOver: true };

    /// <summary>The ship's gun level: from the gun's ship body, else the current ship; 0 without one.</summary>
    internal static int GunLevel(World world, SceneObject? shipBody) =>
        (shipBody?.GetComponent<Ship>() ?? Ship.Of(world))?.valuegun ?? 0;

    internal static bool TryShipPosition(World world, SceneObject? shipBody, out Vector3 position)
    {
        var body = shipBody ?? Ship.Of(world)?.Owner;
        position = body?.Position ?? default;
        return body != null;
    }

    internal static Template? TemplateAt(Template?[]? templates, int index) =>
        templates != null && index >= 0 && index < templates.Length ? templates[index] : null;

    /// <summary>
    /// The turn of a bullet flying from <paramref name="start"/> to <paramref name="target"/>, in
    /// degrees: 0 straight up, negative leaning right.
    /// </summary>
    internal static float BulletAngle(Vector3 start, Vector3 target) =>
        (float)(Math.Atan2(target.Y - start.Y, target.X - start.X) * 180.0 / Math.PI - 90.0);

    /// <summary>Takes a copy of the bullet template at the start, unturned, and sends it off.</summary>
    internal static SceneObject? Place(World world, Template? template, Vector3 start, Vector3 target, bool angled)
    {
        if (template == null) return null;
        var copy = ObjectPool.Of(world).Spawn(template, start);
        var bullet = copy.GetComponent<BulletBehavior>();
        if (bullet != null)
        {
            bullet.startPosition = start;
            bullet.targetPosition = target;
        }
        if (angled) copy.LocalRotation = BulletAngle(start, target);
        return copy;
    }
}
