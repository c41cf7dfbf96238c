using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Game.Core;
using Quillmoor.Game.Weapons;

namespace Quillmoor.Game.Autopilot;

/// <summary>
/// Plays the ship through the same input a player uses: the arrow keys. Before each step it
/// looks at the field, scores a row of places along the ship's line — away from what falls or
/// flies at the ship, towards pickups, under the enemies — and steers to the best one.
/// It keeps no randomness, so a seeded level plays the same every time.
/// </summary>
public sealed class Autopilot
{
    private const int Lanes = 25;
    private const float LookAhead = 0.9f;
    private const float ShipRadius = 0.42f;
    private const float Speed = 6f;

    private readonly World world;
    private readonly List<SceneObject> threats = new();
    private readonly List<SceneObject> enemies = new();
    private readonly List<MoveItem> pickups = new();
    private readonly Dictionary<int, Vector3> lastSeen = new();
    private readonly Dictionary<int, Vector3> seenNow = new();
    private readonly float[] score = new float[Lanes];
    private float holdY = -3.6f;

    public Autopilot(World world) => this.world = world;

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
        var camera = world.Camera;
        var half = camera.HalfWidth - 0.4f;

        threats.Clear();
        world.FindAllWithTag(Tags.BulletEnemy, threats);
        enemies.Clear();
        world.FindAllWithTag(Tags.Enemy, enemies);
        world.FindAllWithTag(Tags.Boss, enemies);
        pickups.Clear();
        world.FindAllOf(pickups);

        for (var i = 0; i < Lanes; i++)
        {
            var x = -half + 2f * half * i / (Lanes - 1);
            score[i] = -0.15f * MathF.Abs(x - ship.X); // moving costs a little
        }

        AddDanger(threats, ship, half, 1f);
        AddDanger(enemies, ship, half, 1.4f);
        AddPickups(ship, half);
        AddTargets(ship, half);

        var best = 0;
        for (var i = 1; i < Lanes; i++)
            if (score[i] > score[best]) best = i;
        var targetX = -half + 2f * half * best / (Lanes - 1);

        var step = Speed * Engine.Core.Clock.StepSeconds;
        if (targetX > ship.X + step * 0.5f) input.SetKey(Key.Right, true);
        else if (targetX < ship.X - step * 0.5f) input.SetKey(Key.Left, true);
        if (ship.Y < holdY - step) input.SetKey(Key.Up, true);
        else if (ship.Y > holdY + step) input.SetKey(Key.Down, true);
        Remember();
    }

    /// <summary>Places where something will pass the ship's line soon score badly.</summary>
    private void AddDanger(List<SceneObject> objects, Vector3 ship, float half, float weight)
    {
        foreach (var o in objects)
        {
            var p = o.Position;
            var v = lastSeen.TryGetValue(o.Id, out var before) ? (p - before) / Engine.Core.Clock.StepSeconds : Vector3.Zero;
            seenNow[o.Id] = p;
            // Sample its path over the look-ahead; what comes near the ship's height marks lanes.
            for (var k = 0; k <= 6; k++)
            {
                var t = LookAhead * k / 6f;
                var q = p + v * t;
                var dy = MathF.Abs(q.Y - ship.Y);
                if (dy > 1.1f) continue;
                var urgency = (1.2f - dy) * (1.5f - t) * weight;
                for (var i = 0; i < Lanes; i++)
                {
                    var x = -half + 2f * half * i / (Lanes - 1);
                    var dx = MathF.Abs(x - q.X);
                    if (dx < ShipRadius + 0.35f) score[i] -= 40f * urgency * (1f - dx / (ShipRadius + 0.35f) * 0.5f);
                }
            }
        }
    }

    /// <summary>Falling pickups pull the ship towards where they will cross its line.</summary>
    private void AddPickups(Vector3 ship, float half)
    {
        foreach (var item in pickups)
        {
            var p = item.Owner.Position;
            if (p.Y < ship.Y - 0.5f || p.Y > 5.5f) continue;
            for (var i = 0; i < Lanes; i++)
            {
                var x = -half + 2f * half * i / (Lanes - 1);
                var dx = MathF.Abs(x - p.X);
                if (dx < 1.5f) score[i] += 6f * (1.5f - dx);
            }
        }
    }

    /// <summary>Standing under enemies keeps the gun on them; the lowest ones matter most.</summary>
    private void AddTargets(Vector3 ship, float half)
    {
        foreach (var e in enemies)
        {
            var p = e.Position;
            if (p.Y < ship.Y + 0.8f || p.Y > 5.2f) continue;
            var weight = 1f + (5.2f - p.Y) * 0.15f;
            for (var i = 0; i < Lanes; i++)
            {
                var x = -half + 2f * half * i / (Lanes - 1);
                var dx = MathF.Abs(x - p.X);
                if (dx < 0.8f) score[i] += 1.5f * weight * (0.8f - dx);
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
