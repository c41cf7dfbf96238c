using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Physics;

namespace Quillmoor.Bench;

/// <summary>
/// A crowd of objects drifting and bouncing in a box, each with a trigger area and a behaviour
/// that counts its contacts: the engine's step under a heavy, even load.
/// </summary>
public static class CrowdScene
{
    public const float HalfSize = 20f;

    public static World Build(int objects, int seed = 7, BroadPhase broadPhase = BroadPhase.Grid)
    {
        var world = new World(Quillmoor.Desktop.Platform.DesktopServices.Headless(new Quillmoor.Engine.Services.MemoryLog()).Services, seed);
        world.Physics.BroadPhase = broadPhase;
        world.Scenes.Register("Crowd", w =>
        {
            var rnd = w.Random;
            for (var i = 0; i < objects; i++)
            {
                var o = w.CreateObject("Mover");
                o.LocalPosition = new Vector3(rnd.Range(-HalfSize, HalfSize), rnd.Range(-HalfSize, HalfSize), 0);
                o.Add(new CircleCollider { Radius = 0.2f });
                o.Add(new Drifter { Velocity = new Vector2(rnd.Range(-2f, 2f), rnd.Range(-2f, 2f)) });
            }
        });
        world.Scenes.LoadNow("Crowd");
        return world;
    }

    /// <summary>Total contacts reported to every drifter so far.</summary>
    public static long Contacts(World world)
    {
        var list = new List<Drifter>();
        world.FindAllOf(list);
        long n = 0;
        foreach (var d in list) n += d.Contacts;
        return n;
    }
}

public sealed class Drifter : Behaviour
{
    public Vector2 Velocity;
    public int Contacts;

    protected override void OnFrame()
    {
        var dt = Clock.FrameTime;
        var p = Owner.LocalPosition;
        p.X += Velocity.X * dt;
        p.Y += Velocity.Y * dt;
        if (p.X < -CrowdScene.HalfSize || p.X > CrowdScene.HalfSize) Velocity.X = -Velocity.X;
        if (p.Y < -CrowdScene.HalfSize || p.Y > CrowdScene.HalfSize) Velocity.Y = -Velocity.Y;
        Owner.LocalPosition = p;
    }

    protected override void OnContact(Collider other) => Contacts++;
}
