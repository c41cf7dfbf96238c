using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Physics;
using Quillmoor.Game.Core;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Autopilot;

/// <summary>
/// Plays the ship through the same input a player uses: the arrow keys. Before each step it
/// tries a row of places along the ship's line: for each it plays the next second forward — the
/// ship steering there at its keyboard speed, every projectile and chicken carrying on at the
/// speed it was last seen moving — and scores it: a collision on the way is very bad (the sooner
/// the worse), pickups crossing the line and enemies overhead are good, and moving costs a
/// little. It keeps no randomness, so a seeded level plays the same every time.
/// </summary>
public sealed class Autopilot
{
    private const int Lanes = 29;
    private const float Horizon = 1.1f;
    private const float TimeStep = 0.05f;
    private const float Margin = 0.12f;
    private const float RoundMargin = 0.04f;

    private readonly World world;
    private readonly List<SceneObject> found = new();
    private readonly List<MoveItem> pickups = new();
    private readonly Dictionary<int, Vector3> lastSeen = new();
    private readonly Dictionary<int, Vector3> seenNow = new();
    private static ReadOnlySpan<float> Heights => [-3.6f, -4.5f, -3.1f];
    private readonly float[] score = new float[Lanes];
    private readonly int[] bestHeight = new int[Lanes];
    private Threat[] threats = new Threat[64];
    private int threatCount;

    private struct Threat
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public Vector2 Half;
        /// <summary>A boss bullet's radius (0: judged by its box, with room to spare).</summary>
        public float Radius;
        /// <summary>Chases the ship at this speed instead of flying straight (0: straight).</summary>
        public float Homing;
        public Vector2 Now;
    }

    public Autopilot(World world) => this.world = world;

    /// <summary>Where the ship keeps its height when nothing makes it move up or down.</summary>
    public float HoldY { get; set; } = -3.6f;

    /// <summary>The keyboard speed of the ship in world units per second.</summary>
    public float ShipSpeed { get; set; } = 6f;

    public float ShipRadius { get; set; } = 0.3f;

    /// <summary>Sets the keys for the coming step.</summary>
    public void Steer()
    {
        var input = world.Input;
        input.SetKey(Key.Left, false);
        input.SetKey(Key.Right, false);
        input.SetKey(Key.Up, false);
        input.SetKey(Key.Down, false);

        var root = world.Find(ObjectNames.PlayerRoot);
        if (root == null) { Remember(); return; }
        var ship = root.Position;
        var half = world.Camera.HalfWidth - 0.4f;

        GatherThreats();
        for (var i = 0; i < Lanes; i++)
        {
            var x = LaneX(i, half);
            // The best of a few heights for this lane: rising or dropping out of a chaser's way.
            var laneBest = float.NegativeInfinity;
            for (var j = 0; j < Heights.Length; j++)
            {
                var y = Heights[j];
                var value = -0.2f * MathF.Abs(x - ship.X) - 4f * MathF.Abs(y - HoldY) - Collision(ship, x, y);
                if (value > laneBest) { laneBest = value; bestHeight[i] = j; }
            }
            // Corners leave no way out.
            score[i] = laneBest - (MathF.Abs(x) > half - 0.5f ? 1.5f : 0f);
        }
        AddPickups(ship, half);
        AddTargets(ship, half);

        var best = 0;
        for (var i = 1; i < Lanes; i++)
            if (score[i] > score[best]) best = i;
        var targetX = LaneX(best, half);
        var targetY = Heights[bestHeight[best]];

        var step = ShipSpeed * Clock.StepSeconds;
        if (targetX > ship.X + step * 0.5f) input.SetKey(Key.Right, true);
        else if (targetX < ship.X - step * 0.5f) input.SetKey(Key.Left, true);
        if (targetY > ship.Y + step * 0.5f) input.SetKey(Key.Up, true);
        else if (targetY < ship.Y - step * 0.5f) input.SetKey(Key.Down, true);
        Remember();
    }

    private static float LaneX(int lane, float half) => -half + 2f * half * lane / (Lanes - 1);

    private void GatherThreats()
    {
        threatCount = 0;
        found.Clear();
        world.FindAllWithTag(Tags.BulletEnemy, found);
        world.FindAllWithTag(Tags.Enemy, found);
        world.FindAllWithTag(Tags.Boss, found);
        foreach (var o in found)
        {
            var p = o.Position;
            var v = lastSeen.TryGetValue(o.Id, out var before) ? (p - before) / Clock.StepSeconds : Vector3.Zero;
            seenNow[o.Id] = p;
            // A jump (a pooled copy placed anew) is not a speed.
            if (v.LengthSquared() > 400f) v = Vector3.Zero;
            var area = o.GetComponent<Collider>();
            var h = area?.HalfExtents ?? new Vector2(0.3f, 0.3f);
            var homing = o.GetComponent<Enemies.BulletDuoiPlayer>();
            if (threatCount == threats.Length) Array.Resize(ref threats, threatCount * 2);
            threats[threatCount++] = new Threat
            {
                Position = new Vector2(p.X, p.Y),
                Velocity = new Vector2(v.X, v.Y),
                Half = h,
                // Boss bullets come in fans and rings whose gaps only a round judgement finds.
                Radius = area is CircleCollider c && Content.Templates.BossBulletTemplates.TryGet(o.Name, out _) ? c.Radius : 0f,
                Homing = homing != null ? homing.speed : 0f,
            };
        }
    }

    /// <summary>
    /// Plays the next moments forward with the ship heading for (x, y): the cost of what it runs
    /// into, the sooner and the deeper the worse, so even when every choice is close the one that
    /// gets out of the way soonest wins.
    /// </summary>
    private float Collision(Vector3 ship, float targetX, float targetY)
    {
        var sx = ship.X;
        var sy = ship.Y;
        var cost = 0f;
        for (var k = 0; k < threatCount; k++) threats[k].Now = threats[k].Position;
        for (var t = 0f; t <= Horizon; t += TimeStep)
        {
            for (var k = 0; k < threatCount; k++)
            {
                ref var th = ref threats[k];
                var p = th.Now;
                if (th.Radius > 0f)
                {
                    // Round shots by their distance: a box round them closes the gaps in a fan.
                    var reach = ShipRadius + th.Radius + RoundMargin;
                    var dx = p.X - sx;
                    var dy = p.Y - sy;
                    var d2 = dx * dx + dy * dy;
                    if (d2 < reach * reach) cost += 400f * (Horizon + 0.2f - t) * (0.3f + reach - MathF.Sqrt(d2));
                }
                else
                {
                    var ox = ShipRadius + th.Half.X + Margin - MathF.Abs(p.X - sx);
                    var oy = ShipRadius + th.Half.Y + Margin - MathF.Abs(p.Y - sy);
                    if (ox > 0f && oy > 0f) cost += 400f * (Horizon + 0.2f - t) * (0.3f + MathF.Min(ox, oy));
                }
                if (th.Homing > 0f)
                {
                    // A homing shot turns after the ship wherever it goes.
                    var d = new Vector2(sx, sy) - p;
                    var len = d.Length();
                    th.Now = len <= th.Homing * TimeStep ? new Vector2(sx, sy) : p + d / len * (th.Homing * TimeStep);
                }
                else th.Now = p + th.Velocity * TimeStep;
            }
            // The keys move the ship at its speed, diagonals included.
            var to = new Vector2(targetX - sx, targetY - sy);
            var left = to.Length();
            var move = ShipSpeed * TimeStep;
            if (left <= move) { sx = targetX; sy = targetY; }
            else { sx += to.X / left * move; sy += to.Y / left * move; }
        }
        return cost;
    }

    /// <summary>Falling pickups pull the ship towards where they will cross its line.</summary>
    private void AddPickups(Vector3 ship, float half)
    {
        pickups.Clear();
        world.FindAllOf(pickups);
        foreach (var item in pickups)
        {
            var p = item.Owner.Position;
            if (p.Y < ship.Y - 0.3f || p.Y > 5f) continue;
            for (var i = 0; i < Lanes; i++)
            {
                var dx = MathF.Abs(LaneX(i, half) - p.X);
                if (dx < 1.6f) score[i] += 8f * (1.6f - dx);
            }
        }
    }

    /// <summary>Standing under enemies keeps the gun on them; the lowest ones matter most.</summary>
    private void AddTargets(Vector3 ship, float half)
    {
        found.Clear();
        world.FindAllWithTag(Tags.Enemy, found);
        world.FindAllWithTag(Tags.Boss, found);
        foreach (var e in found)
        {
            var p = e.Position;
            if (p.Y < ship.Y + 1.2f || p.Y > 5.2f) continue;
            var weight = 1f + (5.2f - p.Y) * 0.2f;
            for (var i = 0; i < Lanes; i++)
            {
                var dx = MathF.Abs(LaneX(i, half) - p.X);
                if (dx < 0.9f) score[i] += 1.5f * weight * (0.9f - dx);
            }
        }
    }

    private void Remember()
    {
        lastSeen.Clear();
        foreach (var (id, p) in seenNow) lastSeen[id] = p;
        seenNow.Clear();
    }
}
