using System.Numerics;

namespace Quillmoor.Game.Content.Levels;

/// <summary>
/// Shapes the later levels add to the kit: entries that come low across the field before they
/// climb to their slots, zigzags down from the top, and a figure of eight for loopers.
/// </summary>
public static class LaterPathKit
{
    /// <summary>
    /// In from the left high up, down across the field to <paramref name="low"/> near the far
    /// side, and back up towards the middle (from the right it is the mirror image). The low
    /// pass is what makes it dangerous: the chickens cross the ship's eggs' way in.
    /// </summary>
    public static IReadOnlyList<PathPoint> Dip(bool fromLeft, float top = 3.6f, float low = 0.6f)
    {
        Vector2[] control =
        [
            new(-PathKit.OffSide, top), new(-1.6f, top - 0.4f), new(-0.2f, (top + low) * 0.5f), new(1.4f, low),
            new(2f, low + 0.6f), new(1f, (top + low) * 0.5f + 0.4f),
        ];
        var path = PathKit.Smooth(control, 3);
        return fromLeft ? path : PathKit.Mirror(path);
    }

    /// <summary>Down from above the top at <paramref name="x"/>, swinging <paramref name="width"/> either side <paramref name="legs"/> times, to <paramref name="to"/>.</summary>
    public static IReadOnlyList<PathPoint> Zigzag(float x, float width = 1.2f, int legs = 4, float to = 1.4f)
    {
        var points = new List<PathPoint> { PathPoint.At(x, PathKit.OffTop) };
        for (var k = 1; k <= legs; k++)
        {
            var y = PathKit.OffTop - (PathKit.OffTop - to) * k / legs;
            var side = k % 2 == 1 ? -1f : 1f;
            points.Add(PathPoint.At(Math.Clamp(x + side * width, -2.5f, 2.5f), y));
        }
        return points;
    }

    /// <summary>
    /// A looping path: in from above the top to the crossing of a figure of eight round
    /// <paramref name="centre"/>, then round both lobes again and again.
    /// </summary>
    public static IReadOnlyList<PathPoint> Figure8(Vector2 centre, float halfWidth, float halfHeight, int count = 16)
    {
        var points = new PathPoint[count + 1];
        points[0] = PathPoint.At(centre.X, PathKit.OffTop);
        for (var k = 0; k < count; k++)
        {
            var t = 2f * MathF.PI * k / count;
            points[k + 1] = PathPoint.At(centre.X + halfWidth * MathF.Sin(t), centre.Y + halfHeight * MathF.Sin(2f * t));
        }
        return points;
    }
}
