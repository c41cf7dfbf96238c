using System.Collections.Immutable;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;
using static Quillmoor.Game.Enemies.BossPatterns;

namespace Quillmoor.Game.Enemies;

/// <summary>
/// One fire pattern of a boss, on its own phase object. While shown it fires a volley of pattern
/// <see cref="valueStypeGun"/> whenever more than <see cref="fireRate"/> seconds have passed; after
/// <see cref="totalBullet"/> volleys (one cycle) it tells the boss stage on
/// <see cref="bulletBossControl"/> that it is done and how long to pause. Every bullet is a copy of
/// <see cref="bulletPrefab"/> from the pool, set on its straight flight and turned to face it.
/// </summary>
public sealed class BossShot : GameBehaviour, IBossPattern
{
    /// <summary>The wait of every step of a sweep.</summary>
    public const float SweepStepSeconds = 0.07f;

    /// <summary>A drop ends this far below the boss's centre (not below its gun).</summary>
    public const float DropDepth = 10.5f;

    public float fireRate;
    public float speedBullet;
    public float lastShotTime;
    public float ConstanTimeWait = 1f;
    public Template? bulletPrefab;
    public SceneObject? bulletBossControl;
    public SceneObject? Boss;
    public int totalBullet;
    public int countBullet;
    public int valueStypeGun;
    public int count;
    public Vector3 playerPosition;
    public Vector3 startPosition;
    public Vector3 endPosition;

    // The sweeps under way. Each entry is one link of a sweep's chain: it waits its 0.07 s, fires
    // its direction and hands on to the next direction. Kept in a list that is reused rather than
    // as routines, so a sweep allocates nothing once the list has grown to the busiest moment.
    private readonly List<SweepLink> sweeps = new(8);

    private bool warnedControl, warnedBullet, warnedBoss, warnedFlight;

    private struct SweepLink
    {
        public bool FromCentre;   // Wait2 (Sweep 32 from the centre) rather than Wait (Sweep 24 from a gun)
        public float A, B;        // the gun
        public Vector2 Direction;
        public double DueAt;
    }

    // The boss stage's builder sets a phase through these; they are the fields above.
    float IBossPattern.fireRate { get => fireRate; set => fireRate = value; }
    float IBossPattern.speedBullet { get => speedBullet; set => speedBullet = value; }
    float IBossPattern.lastShotTime { get => lastShotTime; set => lastShotTime = value; }
    float IBossPattern.ConstanTimeWait { get => ConstanTimeWait; set => ConstanTimeWait = value; }
    Template? IBossPattern.bulletPrefab { get => bulletPrefab; set => bulletPrefab = value; }
    SceneObject? IBossPattern.bulletBossControl { get => bulletBossControl; set => bulletBossControl = value; }
    SceneObject? IBossPattern.Boss { get => Boss; set => Boss = value; }
    int IBossPattern.totalBullet { get => totalBullet; set => totalBullet = value; }
    int IBossPattern.countBullet { get => countBullet; set => countBullet = value; }
    int IBossPattern.valueStypeGun { get => valueStypeGun; set => valueStypeGun = value; }
    int IBossPattern.count { get => count; set => count = value; }

    /// <summary>Sweeps currently waiting to fire their next bullet (for the gallery and tests).</summary>
    public int SweepsRunning => sweeps.Count;

    protected override void OnActivated()
    {
        if (Saved.GetInt(SavedState.EndLess) != 1) return;
        // Endless bullets slow to two thirds once, however often the pattern is shown again.
        if (count == 0)
        {
            count = 1;
            speedBullet = 2f * speedBullet / 3f;
        }
        ConstanTimeWait = 1f;
    }

    // Hidden, the pattern's sweeps end with it.
    protected override void OnDeactivated() => sweeps.Clear();

    protected override void OnFrame()
    {
        var now = Clock.GameTime;
        if (now - lastShotTime > fireRate && countBullet < totalBullet)
        {
            if (World.Find(ObjectNames.PlayerRoot) != null) Shoot();
            lastShotTime = now;
        }
        RunSweeps();
    }

    // ---- volleys ------------------------------------------------------------------------------

    /// <summary>Fires one volley of the selected pattern.</summary>
    public void Shoot()
    {
        var n = countBullet;
        var c = ConstanTimeWait;
        switch (valueStypeGun)
        {
            case 1:
                FanFromCentre(Fan7);
                Finish(2f * c);
                break;
            case 2:
                var aim = AimFrom(0f, 0f, ShipPosition());
                if (aim is { } d) InstantiateBulletRotate(d.X, d.Y);
                Finish(2f * c);
                break;
            case 3:
                BeginSweep(fromCentre: false, 0f, 0f);
                break;
            case 4:
                BeginSweep(fromCentre: true, 0f, 0f);
                break;
            case 5:
                InstantiateBullet(0f, -1.7f);
                InstantiateBullet(0.92f, -1.55f);
                InstantiateBullet(-0.92f, -1.55f);
                Set(0.92f, -1.55f, RingB);
                Set(-0.92f, -1.55f, RingB);
                Finish(2f * c);
                break;
            case 6:
                Aimed(0f, -1.7f);
                Aimed(-0.92f, -1.55f);
                Aimed(0.92f, -1.55f);
                Finish(null);
                break;
            case 7:
                Aimed(-0.92f, -1.55f);
                InstantiateBulletRotateMAX(0f, -1.7f, -2.6f, -7.5f);
                InstantiateBulletRotateMAX(0f, -1.7f, 2.6f, -7.5f);
                InstantiateBulletRotateMAX(0f, -1.7f, 0f, -8f);
                Finish(2f * c);
                break;
            case 8:
                Set(0.64f, -0.3f, n == 0 ? RingA : RingB);
                Set(-0.64f, -0.3f, n == 0 ? RingA : RingB);
                Set(0f, -1.16f, n == 0 ? RingB : RingA);
                Finish(2f * c);
                break;
            case 9:
                Set(0.64f, -0.3f, Fan7);
                Set(-0.64f, -0.3f, Fan7);
                Aimed(0f, -1.16f);
                Finish(2f * c);
                break;
            case 10:
                Aimed(0f, -1.16f);
                Aimed(-0.64f, -0.3f);
                Aimed(0.64f, -0.3f);
                Finish(2f * c);
                break;
            case 11:
                Set(0f, -1.7f, Fan7);
                Finish(2f * c);
                break;
            case 12:
                Aimed(0f, -1.7f);
                Finish(2f * c);
                break;
            case 13:
                SetAtSpeed(speedBullet + n, 0f, -1.7f, Fan7);
                Finish(2f * c);
                break;
            case 14:
                BeginSweep(fromCentre: false, 0f, -1.7f);
                break;
            case 15:
                Set(0f, -1.1f, Fan7);
                Finish(2.5f * c);
                break;
            case 16:
                Cicle_bullet(0f, -1.1f);
                Finish(3.5f * c);
                break;
            case 17:
                SetAtSpeed(speedBullet + n, 0f, -1.1f, Fan7);
                Finish(2f * c);
                break;
            case 18:
                InstantiateBulletRotateMAX(0f, -1.1f, -1.4f, -7.9f);
                InstantiateBulletRotateMAX(-0.3f, -1.1f, 0f, -8f);
                InstantiateBulletRotateMAX(0.3f, -1.1f, 1.4f, -7.9f);
                Finish(3f);
                break;
            case 19:
                if (n == 0) Cicle_bullet(0f, -0.8f);
                else if (n == 1) Cicle_bullet(-1.65f, -1.2f);
                else if (n == 2) Cicle_bullet(1.65f, -1.2f);
                Finish(3f * c);
                break;
            case 20:
                Aimed(-2.1f, -1.2f);
                Aimed(-1.65f, -1.2f);
                Aimed(2.1f, -1.2f);
                Aimed(1.65f, -1.2f);
                Finish(2f * c);
                break;
            case 21:
                StraightDownSix();
                Finish(2f * c);
                break;
            case 22:
                StraightDownSix();
                Finish(4f);
                break;
            case 23:
                InstantiateBulletRotateMAX(0.7f, -0.65f, 0f, -8f);
                InstantiateBulletRotateMAX(0f, 0.3f, 0f, -8f);
                InstantiateBulletRotateMAX(-0.7f, -0.65f, 0f, -8f);
                Finish(3f);
                break;
            case 24:
                // The whole cycle aims at where the ship was at its first volley.
                if (n == 0 && ShipPosition() is { } p) playerPosition = p;
                Aimed(-0.7f, -0.65f, playerPosition);
                Aimed(0.7f, -0.65f, playerPosition);
                Aimed(0f, -0.3f, playerPosition);
                Finish(2f * c);
                break;
            case 25:
                Aimed(-0.7f, -0.65f);
                Aimed(0.7f, -0.65f);
                Aimed(0f, -0.3f);
                Finish(2f * c);
                break;
            case 26:
                if (n == 0) Cicle_bullet(0f, -0.3f);
                else if (n == 1) Cicle_bullet(-0.7f, -0.65f);
                else if (n == 2) Cicle_bullet(0.7f, -0.65f);
                Finish(2f * c);
                break;
            case 27:
                SetAtSpeed(speedBullet + n / 2, 0f, -0.3f, Fan7);
                Finish(2f * c);
                break;
            case 28:
                Set(0f, -0.3f, Fan9);
                Finish(2.5f * c);
                break;
            case 29:
                InstantiateBullet(0.7f, -0.65f);
                InstantiateBullet(-0.7f, -0.65f);
                Finish(2f * c);
                break;
            default:
                // Not a pattern: nothing is fired and the cycle never ends.
                break;
        }
    }

    private void StraightDownSix()
    {
        InstantiateBulletRotateMAX(-2.1f, -1.2f, 0f, -8f);
        InstantiateBulletRotateMAX(-1.65f, -1.2f, 0f, -8f);
        InstantiateBulletRotateMAX(-0.5f, -1.25f, 0f, -8f);
        InstantiateBulletRotateMAX(2.1f, -1.2f, 0f, -8f);
        InstantiateBulletRotateMAX(1.65f, -1.2f, 0f, -8f);
        InstantiateBulletRotateMAX(0.5f, -1.25f, 0f, -8f);
    }

    /// <summary>The finishing step of a volley; a null pause leaves the stage's pause as it is.</summary>
    private void Finish(float? pause)
    {
        countBullet += 1;
        if (countBullet < totalBullet) return;
        var control = Control();
        if (control != null) control.spawnedAll = true;
        countBullet = 0;
        if (control != null && pause is { } p) control.timeWait = p;
    }

    private BulletBossControl? Control()
    {
        var control = bulletBossControl?.GetComponent<BulletBossControl>();
        if (control == null && !warnedControl)
        {
            warnedControl = true;
            World.Log.Warn($"boss pattern on '{Owner.Name}' has no boss stage to report to; its cycles end unseen");
        }
        return control;
    }

    private void FanFromCentre(ImmutableArray<Vector2> set)
    {
        foreach (var d in set) InstantiateBulletRotate(d.X, d.Y);
    }

    private void Set(float x, float y, ImmutableArray<Vector2> set)
    {
        foreach (var d in set) InstantiateBulletRotateMAX(x, y, d.X, d.Y);
    }

    private void SetAtSpeed(float speed, float x, float y, ImmutableArray<Vector2> set)
    {
        foreach (var d in set) InstantiateBulletRotateMAXSPEED(speed, x, y, d.X, d.Y);
    }

    /// <summary>Fires the 31 directions of Circle 31 from gun (x, y).</summary>
    public void Cicle_bullet(float x, float y) => Set(x, y, Circle31);

    /// <summary>An aimed shot from gun (gx, gy) at the ship's present position.</summary>
    private void Aimed(float gx, float gy)
    {
        if (ShipPosition() is { } p) Aimed(gx, gy, p);
    }

    /// <summary>An aimed shot from gun (gx, gy) through <paramref name="target"/>.</summary>
    private void Aimed(float gx, float gy, Vector3 target)
    {
        if (AimFrom(gx, gy, target) is { } d) InstantiateBulletRotateMAX(gx, gy, d.X, d.Y);
    }

    /// <summary>
    /// The direction from gun g that passes through <paramref name="target"/> halfway and flies on
    /// as far again.
    /// </summary>
    private Vector2? AimFrom(float gx, float gy, Vector3? target)
    {
        if (target is not { } p || BossPosition() is not { } b) return null;
        return new Vector2(2f * ((p.X - b.X) - gx), 2f * ((p.Y - b.Y) - gy));
    }

    private Vector3? ShipPosition() => World.Find(ObjectNames.PlayerRoot)?.Position;

    private Vector3? BossPosition()
    {
        if (Boss != null) return Boss.Position;
        if (!warnedBoss)
        {
            warnedBoss = true;
            World.Log.Warn($"boss pattern on '{Owner.Name}' has no boss to fire from");
        }
        return null;
    }

    // ---- the bullet makers --------------------------------------------------------------------

    /// <summary>A drop from gun (x, y): straight down to 10.5 below the boss's centre.</summary>
    public SceneObject? InstantiateBullet(float x, float y)
    {
        if (BossPosition() is not { } b) return null;
        return Make(new Vector3(b.X + x, b.Y + y, 0f), new Vector3(b.X + x, b.Y - DropDepth, 0f), speedBullet, needsFlight: true);
    }

    /// <summary>From the boss's centre along direction (x, y).</summary>
    public SceneObject? InstantiateBulletRotate(float x, float y)
    {
        if (BossPosition() is not { } b) return null;
        return Make(new Vector3(b.X, b.Y, 0f), new Vector3(b.X + x, b.Y + y, 0f), speedBullet, needsFlight: true);
    }

    /// <summary>From gun (x, y) along direction (a, b). A bullet template without a flight is only turned.</summary>
    public SceneObject? InstantiateBulletRotateMAX(float x, float y, float a, float b) =>
        FromGun(speedBullet, x, y, a, b, needsFlight: false);

    /// <summary>From gun (x, y) along direction (a, b) at its own speed <paramref name="z"/>.</summary>
    public SceneObject? InstantiateBulletRotateMAXSPEED(float z, float x, float y, float a, float b) =>
        FromGun(z, x, y, a, b, needsFlight: true);

    private SceneObject? FromGun(float speed, float x, float y, float a, float b, bool needsFlight)
    {
        if (BossPosition() is not { } boss) return null;
        var start = new Vector3(boss.X + x, boss.Y + y, 0f);
        return Make(start, new Vector3(start.X + a, start.Y + b, 0f), speed, needsFlight);
    }

    private SceneObject? Make(Vector3 start, Vector3 end, float speed, bool needsFlight)
    {
        if (bulletPrefab == null)
        {
            if (!warnedBullet) World.Log.Warn($"boss pattern on '{Owner.Name}' has no bullet template; it fires nothing");
            warnedBullet = true;
            return null;
        }
        startPosition = start;
        endPosition = end;
        var copy = Pool.Spawn(bulletPrefab, start);
        var flight = copy.GetComponent<BulletEnemy>();
        if (flight != null)
        {
            flight.speed = speed;
            flight.startPosition = start;
            flight.targetPosition = end;
        }
        else if (needsFlight && !warnedFlight)
        {
            // The other makers expect a flight; without one the copy stays where it was made.
            warnedFlight = true;
            World.Log.Warn($"boss bullet '{bulletPrefab.Name}' of '{Owner.Name}' has no straight flight; it stays where it appears");
        }
        // Its up side faces its flight.
        var d = end - start;
        copy.Rotation = MathF.Atan2(d.Y, d.X) * 180f / 3.1415927f - 90f;
        return copy;
    }

    // ---- sweeps -------------------------------------------------------------------------------

    private void BeginSweep(bool fromCentre, float a, float b)
    {
        var set = fromCentre ? Sweep32 : Sweep24;
        if (fromCentre) Wait2(set[0].X, set[0].Y);
        else Wait(a, b, set[0].X, set[0].Y);
        // A sweep volley only counts; the sweep's last bullet finishes the cycle.
        countBullet += 1;
    }

    /// <summary>Begins the Sweep 24 link in direction (x, y) from gun (a, b): it fires 0.07 s from now.</summary>
    public void Wait(float a, float b, float x, float y) => Link(false, a, b, new Vector2(x, y));

    /// <summary>Begins the Sweep 32 link in direction (x, y) from the centre: it fires 0.07 s from now.</summary>
    public void Wait2(float x, float y) => Link(true, 0f, 0f, new Vector2(x, y));

    private void Link(bool fromCentre, float a, float b, Vector2 direction)
    {
        if (!Owner.ActiveInHierarchy) return;
        sweeps.Add(new SweepLink { FromCentre = fromCentre, A = a, B = b, Direction = direction, DueAt = Clock.GameTimeExact + SweepStepSeconds });
    }

    private void RunSweeps()
    {
        var now = Clock.GameTimeExact;
        // Links begun while this runs wait their 0.07 s from now, so they are not due yet.
        for (var i = 0; i < sweeps.Count; i++)
        {
            var link = sweeps[i];
            if (now < link.DueAt) continue;
            sweeps.RemoveAt(i--);
            Fire(link);
            // Hidden by what the last bullet finished: the other sweeps have ended.
            if (!Owner.ActiveInHierarchy) return;
        }
    }

    private void Fire(SweepLink link)
    {
        var set = link.FromCentre ? Sweep32 : Sweep24;
        var d = link.Direction;
        if (link.FromCentre) InstantiateBulletRotate(d.X, d.Y);
        else InstantiateBulletRotateMAX(link.A, link.B, d.X, d.Y);

        var index = BossPatterns.IndexOf(set, d);
        if (index < 0) return;
        if (index + 1 < set.Length)
        {
            var next = set[index + 1];
            if (link.FromCentre) Wait2(next.X, next.Y);
            else Wait(link.A, link.B, next.X, next.Y);
            return;
        }
        var control = Control();
        if (control != null) control.spawnedAll = true;
        countBullet = 0;
        if (control != null) control.timeWait = 2f * ConstanTimeWait;
    }
}
