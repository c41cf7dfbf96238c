using System.Collections.Immutable;

namespace Quillmoor.Game.Weapons;

/// <summary>How a bullet of a volley is placed.</summary>
public enum ShotKind : byte
{
    /// <summary>Flies straight up; keeps the spawn rotation.</summary>
    Straight,
    /// <summary>Turned to face its line of flight.</summary>
    Angled,
}

/// <summary>
/// One bullet of a volley, as the arguments of the gun's placing call: <see cref="Start"/> is the
/// start offset of an angled bullet (z), <see cref="Target"/> the offset passed as x (for a straight
/// bullet the only one, so both hold it), <see cref="Y"/> the height above the ship, and
/// <see cref="Template"/> the template index for the guns that carry several.
/// </summary>
public readonly record struct VolleyShot(ShotKind Kind, float Start, float Target, float Y, int Template = 0);

/// <summary>
/// The volley of every gun style at every gun level, read afresh at each shot. Each style's gun
/// turns these arguments into start and target points its own way (see the guns).
/// </summary>
public static class GunVolleys
{
    /// <summary>Height above the ship at which a volley starts.</summary>
    public const float StartHeight = 0.55f;

    /// <summary>Every bullet aims this far above the ship, whatever its start height.</summary>
    public const float TargetHeight = 10.5f;

    public const int TopLevel = 12;

    private const float Fv = StartHeight;

    private static VolleyShot X(float x, float y = Fv, int template = 0) => new(ShotKind.Straight, x, x, y, template);

    private static VolleyShot S(float start, float target, float y = Fv, int template = 0) => new(ShotKind.Angled, start, target, y, template);

    private static readonly ImmutableArray<ImmutableArray<VolleyShot>> Style1Table =
    [
        /* 1 */ [X(0f)],
        /* 2 */ [X(0.08f), X(-0.08f)],
        /* 3 */ [X(0.15f), X(-0.15f), X(0f)],
        /* 4 */ [S(0f, 1.1f), S(0f, -1.1f), X(0f)],
        /* 5 */ [S(0f, 1.8f), S(0f, -1.8f), S(0f, 0.6f), S(0f, -0.6f)],
        /* 6 */ [S(0f, 2.4f), S(0f, -2.4f), S(0f, 1.2f), S(0f, -1.2f), X(0f, 0.6f)],
        /* 7 */ [S(0f, 2.4f), S(0f, -2.4f), S(0f, 1.2f), S(0f, -1.2f), X(0.1f), X(-0.1f)],
        /* 8 */ [S(0f, 2.4f), S(0f, -2.4f), S(0f, 1.2f), S(0f, -1.2f), X(0.15f), X(-0.15f), X(0f)],
        /* 9 */ [S(0f, 2.4f), S(0f, -2.4f),
                 S(0.083f, 1.283f), S(-0.083f, 1.117f), S(-0.083f, -1.283f), S(0.083f, -1.117f),
                 X(0.08f), X(-0.08f)],
        /* 10 */ [S(0.086f, 2.486f), S(-0.086f, 2.314f), S(-0.086f, -2.486f), S(0.086f, -2.314f),
                  S(0.083f, 1.283f), S(-0.083f, 1.117f), S(-0.083f, -1.283f), S(0.083f, -1.117f),
                  X(0.08f), X(-0.08f)],
        /* 11 */ [S(0.086f, 3.086f), S(-0.086f, 2.914f), S(-0.086f, -3.086f), S(0.086f, -2.914f),
                  S(0.082f, 1.882f), S(-0.082f, 1.718f), S(-0.082f, -1.882f), S(0.082f, -1.718f),
                  S(0.08f, 0.68f), S(-0.08f, 0.52f), S(-0.08f, -0.68f), S(0.08f, -0.52f)],
        /* 12 */ [S(0.089f, 3.689f), S(-0.089f, 3.511f), S(-0.089f, -3.689f), S(0.089f, -3.511f),
                  S(0.086f, 2.486f), S(-0.086f, 2.314f), S(-0.086f, -2.486f), S(0.086f, -2.314f),
                  S(0.083f, 1.283f), S(-0.083f, 1.117f), S(-0.083f, -1.283f), S(0.083f, -1.117f),
                  X(0.08f), X(-0.08f)],
    ];

    private static readonly ImmutableArray<VolleyShot> Style2Wide =
        [X(0.24f, Fv - 0.15f), X(-0.24f, Fv - 0.15f), X(0.12f, Fv - 0.08f), X(-0.12f, Fv - 0.08f), X(0f)];

    private static readonly ImmutableArray<ImmutableArray<VolleyShot>> Style2Table =
    [
        /* 1 */ [X(0f)],
        /* 2 */ [X(0.1f), X(-0.1f)],
        /* 3 */ [X(0.2f, Fv - 0.1f), X(-0.2f, Fv - 0.1f), X(0f)],
        /* 4 */ [X(0.24f, Fv - 0.1f), X(-0.24f, Fv - 0.1f), X(0.08f), X(-0.08f)],
        Style2Wide, Style2Wide, Style2Wide, Style2Wide, Style2Wide, Style2Wide, Style2Wide, Style2Wide,
    ];

    // Constant data: the span reads the assembly's own bytes, no array is made.
    private static ReadOnlySpan<float> Style2FireRates =>
        [0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.091f, 0.083f, 0.075f, 0.067f, 0.059f, 0.051f, 0.045f];

    // Styles 3 and 4 share one table: an optional side pair (a spread for style 3, parallel streams
    // for style 4, which ignores the side bullets' target offset), then the centre bullet.
    private static readonly ImmutableArray<ImmutableArray<VolleyShot>> Style34Table = BuildStyle34();

    private static ImmutableArray<ImmutableArray<VolleyShot>> BuildStyle34()
    {
        ReadOnlySpan<int> side = [-1, -1, 0, 0, 0, 1, 1, 1, 2, 2, 3, 3];
        ReadOnlySpan<int> centre = [0, 1, 0, 1, 2, 1, 2, 3, 2, 3, 2, 3];
        var table = ImmutableArray.CreateBuilder<ImmutableArray<VolleyShot>>(TopLevel);
        for (var i = 0; i < TopLevel; i++)
        {
            table.Add(side[i] < 0
                ? [X(0f, template: centre[i])]
                : [S(0.27f, 1.2f, template: side[i]), S(-0.27f, -1.2f, template: side[i]), X(0f, template: centre[i])]);
        }
        return table.MoveToImmutable();
    }

    public static bool IsLevel(int level) => level >= 1 && level <= TopLevel;

    /// <summary>Style 1's volley at a gun level; empty outside 1 … 12.</summary>
    public static ReadOnlySpan<VolleyShot> Style1(int level) => IsLevel(level) ? Style1Table[level - 1].AsSpan() : default;

    /// <summary>Style 2's volley at a gun level; empty outside 1 … 12.</summary>
    public static ReadOnlySpan<VolleyShot> Style2(int level) => IsLevel(level) ? Style2Table[level - 1].AsSpan() : default;

    /// <summary>The wait style 2 sets with each volley, for the next one.</summary>
    public static float Style2FireRate(int level) => IsLevel(level) ? Style2FireRates[level - 1] : 0f;

    /// <summary>The volley of styles 3 and 4 at a gun level; empty outside 1 … 12.</summary>
    public static ReadOnlySpan<VolleyShot> Style34(int level) => IsLevel(level) ? Style34Table[level - 1].AsSpan() : default;
}
