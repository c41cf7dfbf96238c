using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.TestSupport;

/// <summary>
/// A crowd of small sprites drifting and turning over the whole field, bouncing off its edges:
/// the drawing load the window test and the benchmark measure. The same seed gives the same crowd.
/// </summary>
public static class SpriteCrowd
{
    public const string Sprite = "ball";

    /// <summary>Paints the ball picture and adds <paramref name="count"/> drifting sprites of it.</summary>
    public static void Add(World world, int count, int seed = 7)
    {
        world.Pictures.Paint(Sprite, 32, 32, p => p.Circle(16, 16, 14, Rgba.Red));
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var o = world.CreateObject("mover");
            o.LocalPosition = new Vector3(random.NextSingle() * 5.4f - 2.7f, random.NextSingle() * 9.6f - 4.8f, 0);
            o.Add(new SpriteRenderer { Sprite = Sprite, Size = new Vector2(0.33f, 0.33f), Tint = new Rgba(255, (byte)random.Next(256), 80) });
            o.Add(new Drift { Velocity = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) });
        }
    }

    private sealed class Drift : Behaviour
    {
        public Vector2 Velocity;

        protected override void OnFrame()
        {
            var p = Owner.LocalPosition + new Vector3(Velocity * World.Clock.FrameTime, 0);
            if (MathF.Abs(p.X) > 2.8f) Velocity.X = -Velocity.X;
            if (MathF.Abs(p.Y) > 5f) Velocity.Y = -Velocity.Y;
            Owner.LocalPosition = p;
            Owner.LocalRotation += 90f * World.Clock.FrameTime;
        }
    }
}
