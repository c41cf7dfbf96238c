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

    /// <summary>
    /// Raw samples taken from the generator since it was seeded: with the seed, where the
    /// sequence stands (a replay of a run that began part-way through it starts from there).
    /// </summary>
    public long Draws { get; private set; }

    public void Reseed(int seed) { Seed = seed; random = new Random(seed); Draws = 0; }

    /// <summary>Seeds the generator and takes <paramref name="draws"/> samples: the state <see cref="Draws"/> said.</summary>
    public void Restore(int seed, long draws)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        Reseed(seed);
        for (var i = 0L; i < draws; i++) random.Next();
        Draws = draws;
    }

    /// <summary>An integer in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // A range wider than int.MaxValue takes two samples.
        Draws += (long)max - min <= int.MaxValue ? 1 : 2;
        return random.Next(min, max);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // Next() spans [0, int.MaxValue), so dividing by MaxValue - 1 reaches exactly 1.
        Draws++;
        var t = random.Next() / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value() => Range(0f, 1f);
}
#pragma warning restore RS0030
