namespace Quillmoor.Engine.Core;

// The one place System.Random may be used: always with the world's seed.
#pragma warning disable RS0030

/// <summary>
/// The one random source of a world, seeded, so a run with the same seed plays the same.
/// Integer ranges exclude the upper bound; float ranges include both bounds.
/// </summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed) { Seed = seed; random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; random = new Random(seed); }

    /// <summary>An integer in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // Next() spans [0, int.MaxValue), so dividing by MaxValue - 1 reaches exactly 1.
        var t = random.Next() / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value() => Range(0f, 1f);
}
#pragma warning restore RS0030
