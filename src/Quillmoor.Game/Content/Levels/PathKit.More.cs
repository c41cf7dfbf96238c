using System.Numerics;

namespace Quillmoor.Game.Content.Levels;

/// <summary>More shapes of flight: zigzags down the field and figure-eight loops.</summary>
public static class PathKitMore
{
    /// <summary>
    /// In high from one side, then back and forth across the field in <paramref name="legs"/>
    /// legs between <paramref name="top"/> and <paramref name="bottom"/>, each leg ending
    /// <paramref name="reach"/> from the middle on alternate sides.
    /// </summary>
    public static IReadOnlyList<PathPoint> Zigzag(bool fromLeft, float top = 4f, float bottom = 0.5f, int legs = 4, float reach = 2f)
    {
        var control = new Vector2[legs + 2];
        control[0] = new Vector2(-PathKit.OffSide, top);
        for (var k = 0; k <= legs; k++)
        {
            var side = k % 2 == 0 ? -1f : 1f;
            control[k + 1] = new Vector2(side * reach, top - (top - bottom) * k / legs);
        }
        var path = PathKit.Smooth(control, 3);
        return fromLeft ? path : PathKit.Mirror(path);
    }

    /// <summary>
    /// A figure eight round <paramref name="centre"/>, <paramref name="width"/> wide and
    /// <paramref name="height"/> high, entered from above: a looping chicken keeps flying it.
    /// </summary>
    public static IReadOnlyList<PathPoint> Figure8(Vector2 centre, float width, float height, int count = 16, bool mirrored = false)
    {
        var points = new PathPoint[count + 1];
        points[0] = PathPoint.At(centre.X, PathKit.OffTop);
        var side = mirrored ? -1f : 1f;
        for (var k = 0; k < count; k++)
        {
            // Starting at the crossing, so the entry flies straight down into it.
            var t = 2f * MathF.PI * k / count;
            points[k + 1] = PathPoint.At(centre.X + side * 0.5f * width * MathF.Sin(t), centre.Y + 0.5f * height * MathF.Sin(2f * t));
        }
        return points;
    }
}
