using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;

namespace Quillmoor.Game.Weapons;

/// <summary>A bullet of the ship: flies straight, used up by its first hit.</summary>
public sealed class BulletBehavior : StraightFlyer
{
    public float speed = 5f;

    /// <summary>Hit points taken per hit; only the template gives it.</summary>
    public int damage;
    public Template? BossDie_EF;
    public GameManagerBehavior? gameManager;

    /// <summary>A bullet above this height has left the screen.</summary>
    public const float TopBound = 5.1f;

    /// <summary>A bullet further than this to either side has left the screen.</summary>
    public const float SideBound = 3.4f;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        gameManager = FindGameManager() ?? gameManager;
    }

    protected override void OnFrame()
    {
        var p = Fly(speed);
        if (Steps.Arrived(p, targetPosition) || p.Y > TopBound || p.X < -SideBound || p.X > SideBound)
            Pool.Recycle(Owner);
    }

    protected override void OnContact(Collider other)
    {
        if (EnemyHits.IsOver(gameManager)) return;
        var o = other.Owner;
        if (o.Tag == Tags.Enemy)
        {
            var chicken = o.GetComponent<MoveEnemy>();
            if (chicken == null) return;
            EnemyHits.HitChicken(World, chicken, damage);
            Pool.Recycle(Owner);
        }
        else if (o.Tag == Tags.Boss)
        {
            var boss = o.GetComponent<MoveEnemy>();
            if (boss == null) return;
            EnemyHits.HitBoss(World, boss, damage, BossDie_EF);
            Pool.Recycle(Owner);
        }
    }
}

/// <summary>The rocket bomb: passes through everything, clears enemy projectiles, one blast.</summary>
public sealed class Rocket : StraightFlyer
{
    public float speed = 4f;

    /// <summary>Hit points taken per contact; only the template gives it.</summary>
    public int damage;
    public int count;
    public Template? BossDie_EF;
    public Template? EF_rocket;
    public GameManagerBehavior? gameManager;

    private bool bodyHidden;

    protected override void OnActivated()
    {
        base.OnActivated();
        // A copy taken again from the pool is a new rocket: it gets its blast and its body back.
        if (!HasStarted) return;
        count = 0;
        if (bodyHidden && Owner.ChildCount > 0) Owner.GetChild(0).SetActive(true);
        bodyHidden = false;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        gameManager = FindGameManager() ?? gameManager;
    }

    protected override void OnFrame()
    {
        var p = Fly(speed);
        // Arriving returns it, but the blast check below still runs in this frame.
        if (Steps.Arrived(p, targetPosition)) Pool.Recycle(Owner);
        if (p.Y > 0f && count == 0) Blast(p);
    }

    private void Blast(Vector3 at)
    {
        if (EF_rocket != null) Pool.Spawn(EF_rocket, at);
        if (Owner.ChildCount > 0)
        {
            Owner.GetChild(0).SetActive(false);
            bodyHidden = true;
        }
        SoundManager.Sound?.Sound_Rocket();
        count += 1;
    }

    protected override void OnContact(Collider other)
    {
        var o = other.Owner;
        // Each check runs whatever the earlier ones found; the rocket itself flies on.
        if (o.Tag == Tags.Enemy && !EnemyHits.IsOver(gameManager))
        {
            var chicken = o.GetComponent<MoveEnemy>();
            if (chicken != null) EnemyHits.HitChicken(World, chicken, damage);
        }
        if (o.Tag == Tags.Boss && !EnemyHits.IsOver(gameManager))
        {
            var boss = o.GetComponent<MoveEnemy>();
            if (boss != null) EnemyHits.HitBoss(World, boss, damage, BossDie_EF);
        }
        if (o.Tag == Tags.BulletEnemy && !EnemyHits.IsOver(gameManager))
        {
            World.Log.Debug("enemy");
            Pool.Recycle(o);
        }
    }
}
