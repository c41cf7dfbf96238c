/*
 * Fills the space under its owner with 36 stars and 5 feathers and moves them by hand. OnCreated
 * fixes each sprite's look and speed and stores its motion values in drifters; OnFrame replays
 * that list, changing only positions and feather angles. Sprites are reused by wrapping, so the
 * list keeps its length.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Content.Art;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The title screen's moving backdrop: stars sliding down at three depths, as if the ship were
/// climbing, and a few feathers drifting down past them, swaying and turning. What leaves at the
/// bottom comes back at the top at a new place.
/// </summary>
public sealed class MenuBackdrop : Behaviour
{
    private const int Stars = 36;
    private const int Feathers = 5;

    /// <summary>
    /// Sway is 0 for a star, which is how OnFrame tells it from a feather. Phase is in radians and
    /// keeps feathers out of step.
    /// </summary>
    private readonly List<(SceneObject Object, float Speed, float Sway, float Phase)> drifters = new();
    private float time;

    protected override void OnCreated()
    {
        var camera = World.Camera;
        var random = World.Random;
        for (var i = 0; i < Stars + Feathers; i++)
        {
            var feather = i >= Stars;
            // Stars cycle through depths 1/3, 2/3 and 1. The nearest are largest, brightest and
            // fastest: size 0.22 and speed 0.65, against 0.14 and about 0.32 for the farthest.
            var depth = feather ? 1f : (i % 3 + 1) / 3f;
            var size = feather ? random.Range(0.45f, 0.7f) : 0.1f + 0.12f * depth;
            var at = new Vector3(random.Range(-camera.HalfWidth, camera.HalfWidth), random.Range(-camera.HalfHeight, camera.HalfHeight), 5);
            var o = Hierarchy.Sprite(World, feather ? "Feather" : "Star", Owner, at,
                feather ? MenuArt.Feather : ArtNames.Star, feather ? new Vector2(size * 0.43f, size) : new Vector2(size, size), feather ? -80 : -90);
            var sprite = o.GetComponent<SpriteRenderer>()!;
            sprite.Tint = feather ? new Rgba(255, 255, 255, 200) : new Rgba(255, 255, 255, (byte)(90 + 150 * depth));
            o.LocalRotation = feather ? random.Range(-40f, 40f) : 0f;
            var speed = feather ? random.Range(0.25f, 0.45f) : 0.15f + 0.5f * depth;
            drifters.Add((o, speed, feather ? random.Range(0.2f, 0.45f) : 0f, random.Range(0f, 6.28f)));
        }
    }

    protected override void OnFrame()
    {
        var dt = World.Clock.FrameTime;
        time += dt;
        var camera = World.Camera;
        var top = camera.HalfHeight + 0.6f;
        for (var i = 0; i < drifters.Count; i++)
        {
            var (o, speed, sway, phase) = drifters[i];
            var p = o.LocalPosition;
            p.Y -= speed * dt;
            if (sway > 0f)
            {
                // Sway is a peak sideways speed, not a distance: 0.45 swings 0.45 / 0.9 = 0.5
                // units either way. The tilt's sine follows that offset, so a feather leans most
                // at the ends of its swing.
                p.X += MathF.Cos(time * 0.9f + phase) * sway * dt;
                o.LocalRotation = 30f * MathF.Sin(time * 0.9f + phase);
            }
            if (p.Y < -top)
            {
                p.Y = top;
                p.X = World.Random.Range(-camera.HalfWidth, camera.HalfWidth);
            }
            o.LocalPosition = p;
        }
    }
}
