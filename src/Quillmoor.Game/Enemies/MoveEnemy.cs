using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Physics;
using Quillmoor.Game.Core;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Enemies;

/// <summary>
/// A chicken's (and the boss's) movement: its path, the check-in to the formation, the hunt dive
/// and the return, the lone chase, ramming the ship; and its hit points and score value.
/// Each frame runs, in this order and each on the state the previous left: path, check-in, dive,
/// return, lone chase.
/// </summary>
public sealed class MoveEnemy : GameBehaviour
{
    /// <summary>Downward acceleration of the dive; <see cref="moveparabol"/> uses half of it.</summary>
    private const float DiveGravity = 19.8f;
    private const float CheckInWindow = 0.2f;
    private const float RejoinWindow = 0.01f;
    private const float DiveZ = -1f;
    private const float ReturnZ = 1f;

    /// <summary>The path, shared with the spawner and every chicken on it (not copied).</summary>
    public List<SceneObject?> waypoints = new();
    public int currentWaypoint;
    public int scoreBonus;
    public SceneObject? ChickenHouse;
    public SceneObject? ChickenStartHunt;
    public Template? EF_PlayerDie;
    public GameManagerBehavior? gameManager;
    public int Heath;
    public int ChickenValue;
    public SceneObject? Dot;
    public float HeSovy;
    public float HeSoelapse_time = 1.5f;
    public bool lastSpawnChicken;
    public bool beginMove = true;
    public bool loop;
    public bool huntAlone;
    public bool beginHuntAlone;
    public bool beginHunt;
    public bool checkInHunt;
    public bool checkOutHunt;
    public float speed;
    public float timeHunt;
    public float vx;
    public float vy;
    public float PlayerY;
    public float elapse_time;

    /// <summary>Adds scoreBonus × 5 to the game manager's score and counts the kill.</summary>
    public void ScoreAdd()
    {
        gameManager ??= FindGameManager();
        if (gameManager != null) gameManager.Score = gameManager.Score + scoreBonus * 5;
        CombatStats.AddKill(World);
    }

    /// <summary>Plans a dive from start to the height of end in t seconds.</summary>
    public void moveparabol(Vector3 start, Vector3 end, float t)
    {
        vx = (end.X - start.X) / t;
        vy = (end.Y - start.Y + t * 9.9f * t) / t;
        PlayerY = end.Y;
    }

    // ---- one life per use ----------------------------------------------------------------------

    /// <summary>Which life of a pooled copy this is: 0 for the first, one more each time it comes back.</summary>
    public int Life { get; private set; }

    private LifeStart fresh;

    /// <summary>The fields as the template made them; every life starts from these.</summary>
    private readonly record struct LifeStart(
        List<SceneObject?> Waypoints, int ScoreBonus, SceneObject? House, SceneObject? StartHunt, Template? PlayerDieEffect,
        int Heath, int Value, float HeSovy, float HeSoElapseTime, bool LastSpawn, bool BeginMove, bool Loop, bool HuntAlone,
        float Speed, float TimeHunt);

    protected override void OnCreated() => fresh = new LifeStart(
        waypoints, scoreBonus, ChickenHouse, ChickenStartHunt, EF_PlayerDie, Heath, ChickenValue, HeSovy, HeSoelapse_time,
        lastSpawnChicken, beginMove, loop, huntAlone, speed, timeHunt);

    /// <summary>
    /// A copy back from the pool is a new chicken: the fields go back to the template's values,
    /// and its first-frame step (finding the manager, standing at the start of its path) runs again.
    /// </summary>
    protected override void OnActivated()
    {
        if (!HasStarted) return;
        Life += 1;
        var f = fresh;
        // Its own path list comes back empty, as a new copy's is; a shared path is never cleared.
        f.Waypoints.Clear();
        waypoints = f.Waypoints;
        currentWaypoint = 0;
        scoreBonus = f.ScoreBonus;
        ChickenHouse = f.House;
        ChickenStartHunt = f.StartHunt;
        EF_PlayerDie = f.PlayerDieEffect;
        Heath = f.Heath;
        ChickenValue = f.Value;
        HeSovy = f.HeSovy;
        HeSoelapse_time = f.HeSoElapseTime;
        lastSpawnChicken = f.LastSpawn;
        beginMove = f.BeginMove;
        loop = f.Loop;
        huntAlone = f.HuntAlone;
        beginHuntAlone = beginHunt = checkInHunt = checkOutHunt = false;
        speed = f.Speed;
        timeHunt = f.TimeHunt;
        vx = vy = PlayerY = elapse_time = 0f;
        RunFirstFrameAgain();
    }

    protected override void OnFirstFrame()
    {
        gameManager = FindGameManager();
        var list = waypoints;
        if (list != null && list.Count > 0 && list[0] is { } first) Owner.Position = first.Position;
    }

    protected override void OnFrame()
    {
        var dt = Clock.FrameTime;
        if (beginMove) FlyPath(dt);
        if (checkInHunt) CheckIn();
        if (beginHunt) Dive(dt);
        if (checkOutHunt) Return(dt);
        if (huntAlone && beginHuntAlone) StartLoneLeg();
    }

    private void FlyPath(float dt)
    {
        var list = waypoints;
        if (list == null) return;
        var next = currentWaypoint + 1;
        if (next >= 0 && next < list.Count && list[next] is { } waypoint)
        {
            var p = waypoint.Position;
            var target = new Vector3(p.X, p.Y, 0f);
            var moved = Steps.StepToward(Owner.Position, target, speed * dt);
            Owner.Position = moved;
            // Tested on the stepped value: read back through a moving parent, the position can
            // differ from the target in the last bit and the chicken would never arrive.
            if (!Steps.Arrived(moved, target)) return;
        }
        // A missing entry (a path shorter than two entries, an emptied slot) counts as reached,
        // so the chicken ends its path where it stands instead of failing every frame.

        if (currentWaypoint < list.Count - 2)
        {
            currentWaypoint += 1;
        }
        else
        {
            if (loop)
            {
                currentWaypoint = 0;
            }
            else
            {
                if (lastSpawnChicken)
                {
                    // A bool, not a trigger: the sway runs while it is set, and the level manager clears it when the wave is cleared.
                    World.Find(ObjectNames.ChickenHouse)?.GetComponent<Animator>()?.SetBool(AnimationParameters.Move, true);
                }
                beginMove = false;
            }
            if (huntAlone) beginHuntAlone = true;
        }
    }

    private void CheckIn()
    {
        if (ChickenHouse == null) return;
        var x = ChickenHouse.Position.X;
        if (!(x > -CheckInWindow && x < CheckInWindow)) return;
        Owner.SetParent(ChickenStartHunt, keepWorldPosition: true);
        beginHunt = true;
        checkInHunt = false;
    }

    private void Dive(float dt)
    {
        var p = Owner.Position;
        if (p.Y > PlayerY)
        {
            var move = new Vector2(vx * dt, HeSovy * (dt * (vy - DiveGravity * elapse_time)));
            // Along the chicken's own axes; for an unrotated chicken these are the world axes.
            move = SceneObject.Rotate(move, Owner.Rotation);
            Owner.Position = new Vector3(p.X + move.X, p.Y + move.Y, DiveZ);
            elapse_time += dt * HeSoelapse_time;
        }
        else
        {
            beginHunt = false;
            checkOutHunt = true;
        }
    }

    private void Return(float dt)
    {
        var list = waypoints;
        var slot = list != null && list.Count > 0 ? list[^1] : null;
        // Without a slot the chicken re-joins where it stands.
        var s = slot != null ? slot.Position : Owner.Position;
        var target = new Vector3(s.X, s.Y, ReturnZ);
        var moved = Steps.StepToward(Owner.Position, target, speed * dt);
        Owner.Position = moved;
        if (!Steps.Arrived(moved, target) || ChickenHouse == null) return;
        var x = ChickenHouse.Position.X;
        if (!(x > -RejoinWindow && x < RejoinWindow)) return;
        Owner.SetParent(ChickenHouse, keepWorldPosition: true);
        checkOutHunt = false;
    }

    private void StartLoneLeg()
    {
        var ship = World.Find(ObjectNames.PlayerRoot);
        if (ship == null) return;
        var list = waypoints;
        if (list == null) waypoints = list = new List<SceneObject?>(2);
        currentWaypoint = 0;
        // The list is shared: every chicken on this path now starts its next leg from here.
        SetEntry(list, 0, Owner);
        if (Dot == null || Dot.IsDestroyed) Dot = World.CreateObject("Dot");
        Dot.Position = ship.Position;
        SetEntry(list, 1, Dot);
        beginMove = true;
        beginHuntAlone = false;
    }

    private static void SetEntry(List<SceneObject?> list, int index, SceneObject value)
    {
        while (list.Count <= index) list.Add(null);
        list[index] = value;
    }

    protected override void OnContact(Collider other)
    {
        if (other.Owner.Tag != Tags.Player) return;
        var ship = other.Owner.GetComponent<Player>();
        if (ship == null) return;
        // Unlike the projectiles, a chicken rams whether or not the level is over.
        ShipHit.Run(World, ship, EF_PlayerDie);
        if (Saved.GetInt(SavedState.Vibrate) == 1) World.Services.Vibration.Vibrate();
        if (Owner.Tag == Tags.Enemy) Pool.Recycle(Owner);
    }

    protected override void OnDestroyed()
    {
        // A marker never comes from the pool, so recycling destroys it. When the whole scene goes,
        // the marker is already on its way out.
        if (Dot != null && !Dot.IsDestroyed) Pool.Recycle(Dot);
    }
}
