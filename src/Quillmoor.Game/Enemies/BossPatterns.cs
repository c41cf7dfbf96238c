using System.Collections.Immutable;
using System.Numerics;

namespace Quillmoor.Game.Enemies;

/// <summary>
/// The direction sets the boss's patterns fire, in firing order. A direction is the vector from a
/// bullet's start point to its end point (world units); the bullet flies the whole vector.
/// </summary>
public static class BossPatterns
{
    /// <summary>The pattern numbers a boss phase may name.</summary>
    public const int FirstPattern = 1;
    public const int LastPattern = 29;

    public static bool IsPattern(int number) => number is >= FirstPattern and <= LastPattern;

    /// <summary>Seven downward directions, 240° to 300°.</summary>
    public static readonly ImmutableArray<Vector2> Fan7 =
    [
        new(-4f, -6.92f), new(-2.6f, -7.5f), new(-1.4f, -7.9f), new(0f, -8f), new(1.4f, -7.9f), new(2.6f, -7.5f), new(4f, -6.92f),
    ];

    /// <summary>Fan 7 widened by one direction on each side, 230° to 310°.</summary>
    public static readonly ImmutableArray<Vector2> Fan9 = [new(-5.15f, -6.13f), .. Fan7, new(5.15f, -6.13f)];

    /// <summary>Nine directions, mostly to the right: 280°, 320°, 0°, 40°, 80°, 240°, 200°, 160°, 120°.</summary>
    public static readonly ImmutableArray<Vector2> RingA =
    [
        new(1.4f, -7.9f), new(6.13f, -5.15f), new(8f, 0f), new(6.13f, 5.15f), new(1.4f, 7.9f),
        new(-4f, -6.92f), new(-7.5f, -2.73f), new(-7.5f, 2.73f), new(-4f, 6.92f),
    ];

    /// <summary>Ring A mirrored left to right.</summary>
    public static readonly ImmutableArray<Vector2> RingB =
    [
        new(-1.4f, -7.9f), new(-6.13f, -5.15f), new(-8f, 0f), new(-6.13f, 5.15f), new(-1.4f, 7.9f),
        new(4f, -6.92f), new(7.5f, -2.73f), new(7.5f, 2.73f), new(4f, 6.92f),
    ];

    /// <summary>
    /// Thirty-one directions about every 10° from 190° through 0° to 60°, then from 180° back to
    /// 120°: nothing flies straight up, where the boss's own body is.
    /// </summary>
    public static readonly ImmutableArray<Vector2> Circle31 =
    [
        new(-7.9f, -1.4f), new(-7.5f, -2.6f), new(-6.9f, -4f), new(-6.13f, -5.15f), new(-5.15f, -6.13f), new(-4f, -6.92f),
        new(-2.6f, -7.5f), new(-1.4f, -7.9f), new(0f, -8f), new(1.4f, -7.9f), new(2.6f, -7.5f), new(4f, -6.92f),
        new(5.15f, -6.13f), new(6.13f, -5.15f), new(6.9f, -4f), new(7.5f, -2.6f), new(7.9f, -1.4f), new(8f, 0f),
        new(7.9f, 1.4f), new(7.5f, 2.6f), new(6.9f, 4f), new(6.13f, 5.15f), new(5.15f, 6.13f), new(4f, 6.92f),
        new(-8f, 0f), new(-7.9f, 1.4f), new(-7.5f, 2.6f), new(-6.9f, 4f), new(-6.13f, 5.15f), new(-5.15f, 6.13f), new(-4f, 6.92f),
    ];

    /// <summary>The first 24 directions of Circle 31: one sweep from 190° through 0° to 60°.</summary>
    public static readonly ImmutableArray<Vector2> Sweep24 = Circle31[..24];

    /// <summary>
    /// Out from 190° to 350° along Circle 31, then back to 199°. The return leg's vectors differ
    /// slightly from the outward leg's, so that every entry is distinct: the sweep finds its next
    /// direction by comparing with the entries.
    /// </summary>
    public static readonly ImmutableArray<Vector2> Sweep32 =
    [
        .. Circle31[..17],
        new(7.51f, -2.61f), new(6.91f, -4.01f), new(6.131f, -5.151f), new(5.151f, -6.131f), new(4.01f, -6.921f),
        new(2.61f, -7.51f), new(1.41f, -7.91f), new(0.01f, -8.01f), new(-1.41f, -7.91f), new(-2.61f, -7.51f),
        new(-4.01f, -6.921f), new(-5.151f, -6.131f), new(-6.131f, -5.151f), new(-6.91f, -4.01f), new(-7.51f, -2.61f),
    ];

    /// <summary>
    /// The guns each pattern fires from (offsets from the boss's centre), so a boss can show a
    /// gun port wherever its patterns fire; entry 0 is pattern 1.
    /// </summary>
    public static readonly ImmutableArray<ImmutableArray<Vector2>> Guns = MakeGuns();

    /// <summary>The guns of pattern <paramref name="number"/>; none for a number that is not a pattern.</summary>
    public static ImmutableArray<Vector2> GunsOf(int number) => IsPattern(number) ? Guns[number - FirstPattern] : [];

    private static ImmutableArray<ImmutableArray<Vector2>> MakeGuns()
    {
        ImmutableArray<Vector2> centre = [Vector2.Zero];
        ImmutableArray<Vector2> low = [new(0f, -1.7f), new(0.92f, -1.55f), new(-0.92f, -1.55f)];
        ImmutableArray<Vector2> wide = [new(0.64f, -0.3f), new(-0.64f, -0.3f), new(0f, -1.16f)];
        ImmutableArray<Vector2> nose = [new(0f, -1.7f)];
        ImmutableArray<Vector2> chin = [new(0f, -1.1f)];
        ImmutableArray<Vector2> wings = [new(-2.1f, -1.2f), new(-1.65f, -1.2f), new(2.1f, -1.2f), new(1.65f, -1.2f)];
        ImmutableArray<Vector2> wingsAndCheeks = [.. wings, new(-0.5f, -1.25f), new(0.5f, -1.25f)];
        ImmutableArray<Vector2> trio = [new(-0.7f, -0.65f), new(0.7f, -0.65f), new(0f, -0.3f)];
        ImmutableArray<Vector2> mouth = [new(0f, -0.3f)];
        return
        [
            centre, centre, centre, centre,                                   // 1 … 4
            low, low, [new(-0.92f, -1.55f), new(0f, -1.7f)],                  // 5 … 7
            wide, wide, wide,                                                 // 8 … 10
            nose, nose, nose, nose,                                           // 11 … 14
            chin, chin, chin, [new(0f, -1.1f), new(-0.3f, -1.1f), new(0.3f, -1.1f)], // 15 … 18
            [new(0f, -0.8f), new(-1.65f, -1.2f), new(1.65f, -1.2f)],           // 19
            wings, wingsAndCheeks, wingsAndCheeks,                            // 20 … 22
            [new(0.7f, -0.65f), new(0f, 0.3f), new(-0.7f, -0.65f)],            // 23
            trio, trio, trio,                                                 // 24 … 26
            mouth, mouth,                                                     // 27, 28
            [new(0.7f, -0.65f), new(-0.7f, -0.65f)],                          // 29
        ];
    }

    /// <summary>The index of <paramref name="direction"/> in <paramref name="set"/> by exact equality, or −1.</summary>
    public static int IndexOf(ImmutableArray<Vector2> set, Vector2 direction)
    {
        for (var i = 0; i < set.Length; i++)
            if (set[i].X == direction.X && set[i].Y == direction.Y) return i;
        return -1;
    }
}
