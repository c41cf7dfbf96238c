/*
 * Holds an immutable colour whose operations each return a new value: float channels are scaled by
 * 255 and rounded, while blending and tinting work on the bytes and drop the fraction.
 */
namespace Quillmoor.Engine.Core;

/// <summary>A colour with 8-bit channels.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(230, 41, 55);
    public static readonly Rgba Green = new(0, 200, 80);
    public static readonly Rgba Yellow = new(253, 220, 60);
    public static readonly Rgba Grey = new(128, 128, 128);

    public static Rgba FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public Rgba WithAlpha(byte a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Keeps the mix between the two ends, so no channel below can leave the byte range.
        t = Math.Clamp(t, 0f, 1f);
        // The casts cut the fraction: 0 to 255 at t = 0.5 gives 127.5, stored as 127.
        return new Rgba(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>Channel-wise product, as a tint applies to a picture.</summary>
    public static Rgba operator *(Rgba a, Rgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>
    /// Clamped before narrowing: 1.2 becomes 306 and then 255, where a bare unchecked cast would
    /// wrap to 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
